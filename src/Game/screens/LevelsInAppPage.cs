/*
 * Supplies the InAppOfferPage base with the store indices and wording of the unlock-all-levels
 * offer, full price and discounted, and publishes the page under its own type.
 */
namespace Korvane.Game.Screens;

/// <summary>The unlock-all-levels offer.</summary>
public class LevelsInAppPage : InAppOfferPage
{
    public const string FullDesc = "Unlock All Levels And Get More Fun!";
    public const string DiscountDescText = "Unlock All Levels with 50% Discount";

    public static LevelsInAppPage? instance => Published<LevelsInAppPage>.Value;

    protected override void OnCreated()
    {
        // Published before the base setup runs and withdrawn after the base teardown, so instance
        // covers both.
        Published<LevelsInAppPage>.Publish(Engine!, this);
        base.OnCreated();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Published<LevelsInAppPage>.Withdraw(Engine!, this);
    }

    /// <summary>
    /// Without a Store the index is 4, and 5 for the discount below.
    /// </summary>
    protected override int FullIndex => Store?.UnlockAllLevelsIndex ?? 4;
    protected override int DiscountIndex => Store?.LevelsDiscountIndex ?? 5;
    protected override string? FullText => FullDesc;
    protected override string? DiscountText => DiscountDescText;
    protected override bool CloseAppearsAtOnce => false;
}
