using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>
/// An offer page of an unlock-all purchase: it alternates between the full-price and the discount version on
/// successive openings, unless the ad manager sets <see cref="IsShowDiscountPop"/> first.
/// </summary>
public abstract class InAppOfferPage : Behaviour, IBackKeyPage
{
    public SceneObject? PopUp, CloseBtn, UnlockAllPop, DiscountPop, Panel;
    public Vector2 PanelRest;
    public UiText? UnlockAllDesc, DiscountDesc, OriginalPrice, DiscountPrice;
    /// <summary>The price shown by the full-price version.</summary>
    public UiText? FullPrice;
    public bool IsShowDiscountPop;

    double _showCloseAt = double.NaN;

    public bool IsOpen => PopUp != null && PopUp.ActiveSelf;
    public void BackKeyClose() => Close();

    /// <summary>Product index of the full-price and the discount product in the non-consumable list.</summary>
    protected abstract int FullIndex { get; }
    protected abstract int DiscountIndex { get; }
    protected virtual string? FullText => null;
    protected virtual string? DiscountText => null;
    /// <summary>True: the close button pops up after 2 s; false: it grows in over 0.5 s after 2 s.</summary>
    protected abstract bool CloseAppearsAtOnce { get; }

    protected override void OnCreated()
    {
        ExitPopUp.RegisterPage(this);
        PopUp?.SetActive(false);
    }

    protected override void OnDestroyed() => ExitPopUp.UnregisterPage(this);

    public void Open()
    {
        PopUp?.SetActive(true);
        UnlockAllPop?.SetActive(false);
        DiscountPop?.SetActive(false);
        if (CloseAppearsAtOnce) CloseBtn?.SetActive(false);
        if (IsShowDiscountPop)
        {
            DiscountPop?.SetActive(true);
            if (DiscountText != null && DiscountDesc != null) DiscountDesc.Text = DiscountText;
            Price(OriginalPrice, FullIndex);
            Price(DiscountPrice, DiscountIndex);
            IsShowDiscountPop = false;
        }
        else
        {
            UnlockAllPop?.SetActive(true);
            if (FullText != null && UnlockAllDesc != null) UnlockAllDesc.Text = FullText;
            Price(FullPrice, FullIndex);
            IsShowDiscountPop = true;
        }
        PageSlide.In(Panel, PanelRest, 0.4f);
        if (CloseAppearsAtOnce) _showCloseAt = Time.UnscaledTimeD + 2.0;
        else PageSlide.GrowIn(CloseBtn, 2f, 0.5f);
    }

    public void OpenDiscountPop() => Open();

    public void Close()
    {
        _showCloseAt = double.NaN;
        PopUp?.SetActive(false);
    }

    /// <summary>The buy buttons: the shown version's product. The page steps aside for the store's confirmation.</summary>
    public void BuyFull() { Close(); Purchases.BuyProductID(FullIndex, true); }
    public void BuyDiscount() { Close(); Purchases.BuyProductID(DiscountIndex, true); }

    protected override void OnFrame()
    {
        if (!PageSlide.Due(ref _showCloseAt, Time.UnscaledTimeD) || CloseBtn == null) return;
        CloseBtn.Transform.LocalScale = Vector3.One;
        CloseBtn.SetActive(true);
    }

    /// <summary>The stored store price, only when the store has written one; else the label keeps its text.</summary>
    static void Price(UiText? label, int index)
    {
        if (label == null) return;
        var key = PrefKeys.NonConsumablePrice(index);
        var prefs = Preferences.Current;
        if (!prefs.HasKey(key)) return;
        label.Text = prefs.GetString(key, "BUY");
    }

    protected static InAppController? Store => InAppController.instance;
}
