using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>
/// The price badge of a clothing slot as a button: it buys the slot's item of the open category for the shown hero
/// straight away. Short of coins it says so, vibrates, and a second later offers the full game.
/// </summary>
public class BuyButton : Behaviour
{
    public const string NotEnoughCoins = CustomizationManager.NotEnoughCoins;

    public UiButton? Mybutton;
    /// <summary>The not-enough-coins notice; the screen's message line when not set.</summary>
    public SceneObject? popup;
    public int PriceOfItem, index;
    public bool bought;

    static void Sound(string name) => Sound_manager_in_CC.mee?.play(name);

    public void OnBuyClick(int _index)
    {
        index = _index;
        var shop = CustomizationManager.instance;
        if (shop == null || shop.UnlockedAll || (uint)index >= CustomizationManager.ItemsPerCategory) return;
        var category = shop.category;
        if (shop.Owns(category, index)) return;
        PriceOfItem = shop.Price(category, index);
        DeductCoinsForBuy(shop, category);
        if (bought)
        {
            HideMyButton();
            bought = false;
        }
        shop.Refresh();
    }

    void DeductCoinsForBuy(CustomizationManager shop, ClothingCategory category)
    {
        if (!ClothingProgress.TryBuy(!shop.isFemale, category, index, PriceOfItem))
        {
            if (popup != null) popup.SetActive(true);
            else Popupin_CharacterCustomization.ShowMessages(NotEnoughCoins, 2f);
            if (Engine != null) Platform.Of(Engine).Vibrate();
            Sound("Back");
            bought = false;
            CancelCall(nameof(BuytoInapp));
            CallLater(nameof(BuytoInapp), 1f);
            return;
        }
        Sound("Buy");
        bought = true;
    }

    public void BuytoInapp() => Purchases.BuyProductID(Purchases.FullGame, true);

    public void ShowButton() => SceneObject.SetActive(true);
    public void HideMyButton() => SceneObject.SetActive(false);
}
