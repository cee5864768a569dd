using Korvane.Engine;

namespace Korvane.Game.Monetization;

/// <summary>Which product an offer page's button sells.</summary>
public enum InAppType
{
    None = 0,
    UnlockAllUpgradsType = 1,
    UnlockAllUpgradesDiscountType = 2,
    UnlockAllLevelsType = 3,
    UnlockAllLevelsDiscountType = 4,
}

/// <summary>The buy button of an offer page: its product comes from the controller's unlock-all indices.</summary>
public class InAppPopBuyItem : BuyItem
{
    public InAppType TypeOfProduct;

    protected override void Prepare()
    {
        if (TypeOfProduct == InAppType.None) return;
        var iap = InAppController.instance;
        if (iap == null) return;
        inAppCategory = 1;
        Index = TypeOfProduct switch
        {
            InAppType.UnlockAllUpgradsType => iap.UnlockAllUpgradesIndex,
            InAppType.UnlockAllUpgradesDiscountType => iap.UpgradesDiscountIndex,
            InAppType.UnlockAllLevelsType => iap.UnlockAllLevelsIndex,
            _ => iap.LevelsDiscountIndex,
        };
    }

    protected override UiText? FindPriceText()
    {
        var first = SceneObject.Transform.GetChild(0).SceneObject;
        return first.GetComponent<UiText>();
    }
}
