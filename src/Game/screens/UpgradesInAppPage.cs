/*
 * Supplies the upgrade offer's store indexes and close-button choice to InAppOfferPage, which it
 * extends.
 */
namespace Korvane.Game.Screens;

/// <summary>The unlock-all-upgrades offer.</summary>
public class UpgradesInAppPage : InAppOfferPage
{
    public static UpgradesInAppPage? instance => Published<UpgradesInAppPage>.Value;

    protected override void OnCreated()
    {
        // Published before the base set-up and withdrawn after the base clean-up, so the instance
        // is published during both.
        Published<UpgradesInAppPage>.Publish(Engine!, this);
        base.OnCreated();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Published<UpgradesInAppPage>.Withdraw(Engine!, this);
    }

    /// <summary>
    /// Without a store, indexes 6 and 7 apply.
    /// </summary>
    protected override int FullIndex => Store?.UnlockAllUpgradesIndex ?? 6;
    protected override int DiscountIndex => Store?.UpgradesDiscountIndex ?? 7;
    protected override bool CloseAppearsAtOnce => true;
}
