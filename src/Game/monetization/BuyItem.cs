/*
 * Ties one button to one position in the controller's product lists. Each enable first lets a
 * subclass choose the product, then reads ownership from InAppController and the price text that
 * controller stored in the preferences. A click goes out through Purchases, and the outcome
 * returns through InAppController's two shared callbacks, which the button joins only for a
 * non-consumable and leaves on success, disable or destroy.
 */
using Korvane.Engine;

namespace Korvane.Game.Monetization;

/// <summary>
/// A store button: shows its product's cached price and locks itself once a non-consumable (or its discount
/// variant) is owned. A click buys the product; a bought non-consumable leaves the button locked, a failure
/// frees it again.
/// </summary>
public class BuyItem : Behaviour
{
    public const string DefaultPrice = "BUY";

    public int Index;
    public UiText? PriceTxt;
    public bool ShowPrice = true;
    /// <summary>
    /// Position of the discount variant in the non-consumable list; -1 means none, and Refresh
    /// overwrites it for the unlock-all products.
    /// </summary>
    public int DiscountIndex = -1;
    /// <summary>1 = non-consumable, anything else = consumable.</summary>
    public int inAppCategory;

    UiButton? _button;
    bool _subscribed;

    public bool IsNonConsumable => inAppCategory == 1;
    public bool Clickable => _button?.Interactable ?? false;

    protected override void OnCreated()
    {
        // The click handler reads Index when clicked, so a product chosen later by Prepare is the
        // one bought.
        _button = SceneObject.GetComponent<UiButton>();
        if (_button == null) Log.Error(GetType().Name + ": no button on '" + SceneObject.Name + "'; it buys nothing.");
        else _button.Clicked += () => BuyClicked(Index);
    }

    protected override void OnEnabled()
    {
        Prepare();
        Refresh();
    }

    /// <summary>Lets a variant pick its product before the button reads its state.</summary>
    protected virtual void Prepare() { }

    protected virtual UiText? FindPriceText() => SceneObject.GetComponentInChildren<UiText>(includeInactive: true);

    /// <summary>Reads ownership and the cached price again.</summary>
    public void Refresh()
    {
        if (PriceTxt == null && ShowPrice && SceneObject.Transform.ChildCount > 0) PriceTxt = FindPriceText();
        var iap = InAppController.instance;
        string prefix;
        if (IsNonConsumable)
        {
            // Until the store has connected, ownership is unknown and the button keeps its present
            // state.
            if (iap?.m_StoreController != null)
            {
                SetClickable(true);
                if (iap.IsRestorableProduct(Index))
                {
                    Log.Debug("------------ It is purchased Already");
                    SetClickable(false);
                }
                else
                {
                    // Owning the discount variant also locks the full-price button: with the
                    // default indices, 4 checks 5 and 6 checks 7.
                    if (Index == iap.UnlockAllLevelsIndex) DiscountIndex = iap.LevelsDiscountIndex;
                    else if (Index == iap.UnlockAllUpgradesIndex) DiscountIndex = iap.UpgradesDiscountIndex;
                    if (DiscountIndex != -1 && iap.IsRestorableProduct(DiscountIndex)) SetClickable(false);
                }
            }
            prefix = PrefKeys.NonConsumableProductPrefix;
        }
        else
        {
            SetClickable(true);
            prefix = PrefKeys.ConsumableProductPrefix;
        }
        var prefs = Preferences.Current;
        string key = prefix + Index;
        // The key is prefix plus list position, as InAppController.OnInitialized writes it;
        // without a cached price the label keeps its text.
        if (prefs.HasKey(key) && ShowPrice && PriceTxt != null) PriceTxt.Text = prefs.GetString(key, DefaultPrice);
    }

    void SetClickable(bool on)
    {
        if (_button != null) _button.Interactable = on;
    }

    public virtual void BuyClicked(int InAppIndex)
    {
        Log.Debug("----- BuyClicked");
        if (IsNonConsumable && !_subscribed)
        {
            // Joined before the purchase starts, so a result raised during the call is heard;
            // _subscribed stops repeated clicks from adding the handlers twice.
            InAppController.InAppSuccessCallBack += SuccessCallBack;
            InAppController.InAppSFailCallBack += FailCallBack;
            _subscribed = true;
        }
        Purchases.BuyProductID(InAppIndex, IsNonConsumable, SceneObject);
    }

    void SuccessCallBack()
    {
        Log.Debug("-------------- InAppSuccessCallBack");
        Unsubscribe();
        SetClickable(!IsNonConsumable);
    }

    void FailCallBack()
    {
        Log.Debug("-------------- InAppFailedCallBack");
        // The subscription stays, so a retry reuses it.
        SetClickable(true);
    }

    void Unsubscribe()
    {
        if (!_subscribed) return;
        InAppController.InAppSuccessCallBack -= SuccessCallBack;
        InAppController.InAppSFailCallBack -= FailCallBack;
        _subscribed = false;
    }

    /// <summary>
    /// The callbacks outlive this button, so it must leave them or they would still call it.
    /// </summary>
    protected override void OnDisabled() => Unsubscribe();
    protected override void OnDestroyed() => Unsubscribe();
}
