/*
 * Checks the pages that sell unlocks and the ad manager's rules for opening pages and paying
 * coins. Each test builds its own PageWorld; those that need an AdManager ask for it with withAds.
 * The offer tests open pages directly or through the manager's visit checks and look at which
 * version is shown. The reward tests step the host just short of and just past the two-second
 * delay, and restart the world on the same folder to see what survives in the preferences. Payment
 * is always read from Coins.Balance.
 */
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Screens;

public class OfferAndRewardTests
{
    [Fact]
    public void An_offer_page_alternates_full_and_discount_and_shows_the_stored_prices()
    {
        using var w = new PageWorld();
        // Product 4 is the full-price levels unlock and product 5 the discounted one. With both
        // prices stored, the full version shows the first and the discount version shows the two
        // side by side.
        w.Prefs.SetString(PrefKeys.NonConsumablePrice(4), "$4.99");
        w.Prefs.SetString(PrefKeys.NonConsumablePrice(5), "$2.49");
        var page = LevelsInAppPage.instance!;
        page.Open();
        Assert.True(page.UnlockAllPop!.ActiveSelf);
        Assert.False(page.DiscountPop!.ActiveSelf);
        Assert.Equal(LevelsInAppPage.FullDesc, page.UnlockAllDesc!.Text);
        Assert.Equal("$4.99", page.FullPrice!.Text);
        page.Close();
        page.Open();
        Assert.False(page.UnlockAllPop.ActiveSelf);
        Assert.True(page.DiscountPop.ActiveSelf);
        Assert.Equal(LevelsInAppPage.DiscountDescText, page.DiscountDesc!.Text);
        Assert.Equal(("$4.99", "$2.49"), (page.OriginalPrice!.Text, page.DiscountPrice!.Text));
        page.Close();
        // The third opening proves that the version flips each time rather than staying on the
        // discount after its first showing: full, discount, full.
        page.Open();
        Assert.True(page.UnlockAllPop.ActiveSelf);
    }

    [Fact]
    public void Without_a_stored_price_the_label_keeps_its_text_and_the_close_buttons_come_late()
    {
        using var w = new PageWorld();
        var up = UpgradesInAppPage.instance!;
        // Set before Open, the flag picks the discount version for this opening. No price is
        // stored for the page in this test, so its label must keep the text it was built with.
        up.IsShowDiscountPop = true;
        up.Open();
        Assert.Equal("BUY", up.DiscountPrice!.Text);
        Assert.False(up.CloseBtn!.ActiveSelf);
        w.Host.StepSeconds(2.1f);
        Assert.True(up.CloseBtn.ActiveSelf);
    }

    [Fact]
    public void The_buy_buttons_buy_the_shown_versions_product()
    {
        using var w = new PageWorld();
        var bought = new List<int>();
        // Stands in for the purchase service and records each product index. The flag must be true
        // in every call, which marks the products as non-consumable. The expected order is levels
        // full and discount (4, 5), then upgrades full and discount (6, 7).
        Purchases.Provider = (i, non) => { Assert.True(non); bought.Add(i); };
        LevelsInAppPage.instance!.BuyFull();
        LevelsInAppPage.instance.BuyDiscount();
        UpgradesInAppPage.instance!.BuyFull();
        UpgradesInAppPage.instance.BuyDiscount();
        Assert.Equal(new[] { 4, 5, 6, 7 }, bought);
    }

    [Fact]
    public void The_upgrade_offer_opens_on_every_second_upgrade_visit_until_its_purchase_is_owned()
    {
        using var w = new PageWorld(withAds: true);
        var page = UpgradesInAppPage.instance!;
        var ads = w.Ads!;
        var opened = new List<int>();
        for (int visit = 1; visit <= 5; visit++)
        {
            ads.CheckUpgradeInAppPopUp(PageType.Upgrade);
            // The page is closed after each hit; left open, it would be counted again on the
            // following visit. Visits 1, 3 and 5 open nothing.
            if (page.IsOpen) { opened.Add(visit); page.Close(); }
        }
        Assert.Equal(new[] { 2, 4 }, opened);
        // Opened by the check it is the full-price version each time.
        Assert.True(page.UnlockAllPop!.ActiveSelf);

        // Once the purchase is owned the check stops before it counts the visit, so the stored
        // counter must stay where it was as well as the page staying closed.
        AdManager.UpgradeUnlocked = 1;
        int count = w.Prefs.GetInt(PrefKeys.UpgradePageNavigationCount);
        for (int visit = 0; visit < 4; visit++) ads.CheckUpgradeInAppPopUp(PageType.Upgrade);
        Assert.False(page.IsOpen);
        Assert.Equal(count, w.Prefs.GetInt(PrefKeys.UpgradePageNavigationCount));
    }

    [Fact]
    public void The_levels_offer_comes_on_the_third_level_screen_visit_and_never_with_a_single_entry_list()
    {
        using var w = new PageWorld(withAds: true);
        var page = LevelsInAppPage.instance!;
        var ads = w.Ads!;
        // Two visits leave the page closed and the third opens it, so the visits are counted
        // across calls.
        ads.CheckLevelsInAppPopUp(PageType.LvlSelection);
        ads.CheckLevelsInAppPopUp(PageType.LvlSelection);
        Assert.False(page.IsOpen);
        ads.CheckLevelsInAppPopUp(PageType.LvlSelection);
        Assert.True(page.IsOpen);
        page.Close();

        // With only one number in the list, six further visits must open nothing, not even the one
        // that the number could be taken to name.
        ads.UnlockPopIn_UP_LS = new[] { 2 };
        for (int i = 0; i < 6; i++) ads.CheckLevelsInAppPopUp(PageType.LvlSelection);
        Assert.False(page.IsOpen);
    }

    [Fact]
    public void The_menu_of_a_listed_launch_opens_the_upgrade_offer_in_its_discount_form_once()
    {
        using var w = new PageWorld(withAds: true);
        // The stored session count decides whether this launch is listed: 3 is in
        // DiscountPopInMenu, so the first menu visit opens the offer and the second, in the same
        // launch, does not.
        w.Prefs.SetInt(PrefKeys.SessionCount, 3);
        var ads = w.Ads!;
        ads.DiscountPopInMenu = new List<int> { 3 };
        var page = UpgradesInAppPage.instance!;
        ads.RunActions(PageType.Menu, 0, 0);
        Assert.True(page.IsOpen);
        Assert.True(page.DiscountPop!.ActiveSelf);
        page.Close();
        ads.RunActions(PageType.Menu, 0, 0);
        Assert.False(page.IsOpen);

        w.Prefs.SetInt(PrefKeys.SessionCount, 4);
        // Clearing the shown flag leaves the unlisted session number 4 as the reason for the page
        // to stay closed; otherwise the flag from the first opening could hide a wrong match.
        ads.IsUpgradeShownInMenu = false;
        ads.RunActions(PageType.Menu, 0, 0);
        Assert.False(page.IsOpen);
    }

    [Fact]
    public void A_listed_level_opens_the_rate_page_after_the_delay_and_once_rated_the_share_page()
    {
        using var w = new PageWorld(withAds: true);
        var ads = w.Ads!;
        ads.RatingPopInLevels = new List<int> { 2 };
        ads.SharingPopInLevels = new List<int> { 2 };
        ads.PopUpDelayTime = 1f;
        // True means a page has been scheduled, not that it is open. With a delay of 1 second it
        // is still closed at 0.9 and open at 1.1.
        Assert.True(ads.CheckAndDisplayPopUp(2));
        w.Host.StepSeconds(0.9f);
        Assert.False(RatePage.instance!.IsOpen);
        w.Host.StepSeconds(0.2f);
        Assert.True(RatePage.instance.IsOpen);
        // The thank-you answer stores the rating without paying coins. The same level then moves
        // on to the share page, and the 30 coins checked later can come only from sharing.
        RatePage.instance.ThankYouClick();

        Assert.True(ads.CheckAndDisplayPopUp(2));
        w.Host.StepSeconds(1.1f);
        Assert.False(RatePage.instance.IsOpen);
        Assert.True(SharePage.instance!.IsOpen);
        var shared = new List<(string, string)>();
        AdManager.ShareRequested += (text, title) => shared.Add((text, title));
        ads.ShareUrl = "https://example.com/korvane";
        SharePage.instance.ShareClick();
        Assert.Equal(("https://example.com/korvane", AdManager.ShareTitle), Assert.Single(shared));
        w.Host.StepSeconds(2.1f);
        Assert.Equal(30, Coins.Balance);
        Assert.Equal(PrefKeys.True, w.Prefs.GetString(PrefKeys.IsFBShared));
        // With both the rating and the share stored, level 2 has nothing left to offer. Level 3 is
        // in neither list.
        Assert.False(ads.CheckAndDisplayPopUp(2));
        Assert.False(ads.CheckAndDisplayPopUp(3));
    }

    [Fact]
    public void With_nothing_to_share_with_the_share_page_stores_and_pays_nothing()
    {
        using var w = new PageWorld(withAds: true);
        // This test sets no ShareUrl and adds no ShareRequested handler, so the click can only
        // show the toast. The page stays open and the share is not marked as done, which leaves
        // the player free to try again.
        SharePage.instance!.Open();
        SharePage.instance.ShareClick();
        w.Host.StepSeconds(3f);
        Assert.True(SharePage.instance.IsOpen);
        Assert.Equal(AdManager.ShareUnavailableToast, w.ToastText);
        Assert.False(w.Prefs.HasKey(PrefKeys.IsFBShared));
        Assert.Equal(0, Coins.Balance);
    }

    [Fact]
    public void A_social_link_opens_its_page_and_pays_later_and_with_no_reward_pays_nothing()
    {
        using var w = new PageWorld(withAds: true);
        var ads = w.Ads!;
        // A reward of 0 still opens the address and stores the link as used; only the payment is
        // left out.
        ads.FBLike(0);
        Assert.Equal(PrefKeys.True, w.Prefs.GetString(PrefKeys.FacebookUsed));
        Assert.Equal(GameAddresses.FacebookPage, Assert.Single(w.Browser.Opened).OriginalString.TrimEnd('/'));
        w.Host.StepSeconds(3f);
        Assert.Equal(0, Coins.Balance);

        ads.InstagramFollow(25);
        Assert.Equal(PrefKeys.True, w.Prefs.GetString(PrefKeys.InstagramUsed));
        w.Host.StepSeconds(1.9f);
        Assert.Equal(0, Coins.Balance);
        w.Host.StepSeconds(0.2f);
        Assert.Equal(25, Coins.Balance);
        // An empty string means that the note of the pending reward was struck after the payment,
        // so the next launch finds nothing to pay.
        Assert.Equal("", w.Prefs.GetString(AdManager.PendingRewardsKey));
    }

    [Fact]
    public void A_delayed_reward_is_not_lost_by_quitting_before_it_is_due_and_is_paid_once()
    {
        using var w = new PageWorld(withAds: true);
        w.Ads!.YoutubeSubscribe(40);
        w.Ads.TwitterFollow(15);
        w.Host.StepSeconds(1f);
        // Quits one second in, before either reward is due. The notes in the preferences carry
        // both over: nothing is paid at launch, and 40 + 15 = 55 arrives within the next 2.1
        // seconds.
        w.Restart();
        Assert.Equal(0, Coins.Balance);
        w.Host.StepSeconds(2.1f);
        Assert.Equal(55, Coins.Balance);
        // A second relaunch shows that the notes were removed when paid; a note left behind would
        // raise the balance above 55.
        w.Restart();
        w.Host.StepSeconds(3f);
        Assert.Equal(55, Coins.Balance);
    }

    /// <summary>
    /// In each stored entry the second number is the coins and the last is the balance noted just
    /// before paying, with -1 when none was noted. The -1 case had not reached payment, so it is
    /// paid in full: 10 + 40 = 50.
    /// </summary>
    [Theory]
    // Noted at balance 10 and the balance is still 10: the coins never went in.
    [InlineData("1:40:2:10", 10, 50)]
    // Noted at 10 and the balance moved to 50: they did, only the note is struck.
    [InlineData("1:40:2:10", 50, 50)]
    [InlineData("1:40:2:-1", 10, 50)]
    public void A_crash_between_paying_and_striking_the_note_neither_loses_nor_doubles_the_reward(string stored, int balance, int after)
    {
        using var w = new PageWorld(withAds: true);
        w.Prefs.SetInt(GameEnum.InGameCoins, balance);
        w.Prefs.SetString(AdManager.PendingRewardsKey, stored);
        // The balance and the note are written first because a launch picks up stored rewards; the
        // restart plays the start after the crash.
        w.Restart();
        w.Host.StepSeconds(2.1f);
        Assert.Equal(after, Coins.Balance);
        Assert.Equal("", w.Prefs.GetString(AdManager.PendingRewardsKey));
    }

    /// <summary>
    /// The cases are text that is no entry at all, a negative number of coins, and an entry with 99
    /// where the accepted ones here have 2.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("1:-5:2:-1")]
    [InlineData("1:40:99:-1")]
    public void A_broken_stored_reward_is_dropped_with_an_error_line(string stored)
    {
        using var w = new PageWorld(withAds: true);
        // A good entry follows the broken one after a semicolon. Its 30 coins must still be paid,
        // so one unreadable entry may not take the rest of the list with it.
        w.Prefs.SetString(AdManager.PendingRewardsKey, stored + ";2:30:2:-1");
        w.Restart();
        w.Host.StepSeconds(2.1f);
        Assert.Equal(30, Coins.Balance);
        Assert.Contains(w.Engine.Log.Texts(LogLevel.Error), l => l.StartsWith("AdManager: a stored pending reward", StringComparison.Ordinal));
    }
}
