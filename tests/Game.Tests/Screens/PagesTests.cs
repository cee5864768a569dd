/*
 * Covers the rating page, the welcome gift, the countdown to a start date and the practice entry
 * of the online battle popup. The first class drives pages inside a PageWorld and checks three
 * results together: what is shown, what is stored and how many coins arrive. The second builds its
 * own scene objects on top of such a world. Its Countdown helper fixes the wall clock and the
 * start date before the timer spawns, and hands the world back for the test to dispose.
 */
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Screens;

public class RateAndGiftTests
{
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(3, false)]
    [InlineData(1, false)]
    public void Stars_above_three_offer_the_store_and_the_rest_a_thank_you(int stars, bool rate)
    {
        using var w = new PageWorld();
        var page = RatePage.instance!;
        page.Open();
        page.StarClick(stars);
        Assert.Equal(rate, page.RateBtn!.ActiveSelf);
        Assert.Equal(!rate, page.ThankYouBtn!.ActiveSelf);
        // The stars fill from the left up to the one clicked: for 3, indexes 0 to 2 are filled and
        // 3 and 4 are empty.
        for (int i = 0; i < 5; i++) Assert.Equal(i < stars, page.FillStars[i].ActiveSelf);
    }

    [Fact]
    public void Rating_high_opens_the_games_store_page_and_pays_the_rate_coins_two_seconds_later()
    {
        using var w = new PageWorld(withAds: true);
        int answered = 0;
        RatePage.RateSuccessCallBack += () => answered++;
        var page = RatePage.instance!;
        page.Open();
        page.StarClick(5);
        page.RateClick();
        Assert.False(page.IsOpen);
        Assert.Equal(1, answered);
        Assert.Equal(PrefKeys.True, w.Prefs.GetString(PrefKeys.IsRated));
        Assert.Equal("https://play.google.com/store/apps/details?id=" + GameAddresses.ApplicationIdentifier, Assert.Single(w.Browser.Opened).AbsoluteUri);
        Assert.True(w.Exit.expectedFocus);
        // The 70 coins are the RateCoins that PageWorld gives the manager. Nothing is paid at 1.9
        // seconds, the sum is there at 2.1, and the three extra seconds show that it is paid once.
        w.Host.StepSeconds(1.9f);
        Assert.Equal(0, Coins.Balance);
        w.Host.StepSeconds(0.2f);
        Assert.Equal(70, Coins.Balance);
        w.Host.StepSeconds(3f);
        Assert.Equal(70, Coins.Balance);
    }

    [Fact]
    public void Rating_low_thanks_the_player_stores_the_answer_and_pays_nothing()
    {
        using var w = new PageWorld(withAds: true);
        int answered = 0;
        RatePage.RateSuccessCallBack += () => answered++;
        var page = RatePage.instance!;
        page.Open();
        page.StarClick(2);
        page.ThankYouClick();
        // Steps past the two-second delay of the paying path, so a payment that came late would be
        // noticed.
        w.Host.StepSeconds(3f);
        Assert.False(page.IsOpen);
        Assert.Equal(1, answered);
        Assert.Equal(PrefKeys.True, w.Prefs.GetString(PrefKeys.IsRated));
        Assert.Empty(w.Browser.Opened);
        Assert.Equal(0, Coins.Balance);
    }

    [Fact]
    public void The_back_key_closes_an_open_page_before_it_opens_the_exit_page()
    {
        using var w = new PageWorld();
        RatePage.instance!.Open();
        // One press may do only one thing. The first closes the rating page and must not reach the
        // exit page; the second finds no page open and brings up the exit page.
        w.Press(Key.Escape);
        Assert.False(RatePage.instance.IsOpen);
        Assert.False(w.Exit.isNativeExtiOpened);
        w.Press(Key.Escape);
        Assert.True(w.Exit.isNativeExtiOpened);
    }

    [Fact]
    public void The_welcome_gift_greets_only_the_very_first_launch_and_pays_exactly_its_amount()
    {
        // With freshInstall the gift key is left unset, so the manager treats this as the first
        // launch and opens the gift over the start scene.
        using var w = new PageWorld(withAds: true, firstScene: ScreenMoves.Start, freshInstall: true);
        var gift = WelcomeGiftPage.instance!;
        Assert.True(gift.IsOpen);
        Assert.Equal(WelcomeGiftPage.GiftText(500), gift.Desc!.Text);
        Assert.False(gift.closeButton!.ActiveSelf);
        // The gift is marked as given when the page opens, not when it is claimed. The test that
        // leaves before claiming depends on this.
        Assert.Equal(PrefKeys.True, w.Prefs.GetString(PrefKeys.IsGotWelcomeGift));
        Assert.Equal(ScreenMoves.Start, w.Scene);
        w.Host.StepSeconds(0.7f);
        // The menu loads under the page, which stays for the claim.
        Assert.Equal(ScreenMoves.MainMenu, w.Scene);
        Assert.True(gift.IsOpen);
        // A balance other than zero shows that the claim adds to the coins instead of setting
        // them: 40 + 500 = 540.
        w.Prefs.SetInt(GameEnum.InGameCoins, 40);
        gift.claimBtnClick();
        Assert.False(gift.IsOpen);
        Assert.Equal(540, Coins.Balance);

        // The relaunch begins in the start scene again, but finds the gift key stored and goes to
        // the menu within a few frames without a second payment.
        w.Restart();
        w.Host.Step(3);
        Assert.False(WelcomeGiftPage.instance!.IsOpen);
        Assert.Equal(ScreenMoves.MainMenu, w.Scene);
        Assert.Equal(540, Coins.Balance);
    }

    [Fact]
    public void Leaving_before_claiming_loses_the_gift_for_good()
    {
        using var w = new PageWorld(withAds: true, firstScene: ScreenMoves.Start, freshInstall: true);
        Assert.True(WelcomeGiftPage.instance!.IsOpen);
        // The key was stored at opening, so this relaunch counts as one that has had its gift
        // although no claim was made.
        w.Restart();
        w.Host.Step(3);
        Assert.False(WelcomeGiftPage.instance!.IsOpen);
    }

    [Fact]
    public void The_other_gift_variants_ask_for_a_video_and_pay_no_coins()
    {
        using var w = new PageWorld(withAds: true);
        var gift = WelcomeGiftPage.instance!;
        gift.Open_UnlockNewCar();
        Assert.Equal("Watch Video", gift.ClaimButtonTxt!.Text);
        Assert.True(gift.UnlockAllCarsBtn!.ActiveSelf);
        Assert.False(gift.closeButton!.ActiveSelf);
        // Unlike the coin gift, this variant can be refused: its close button is hidden at first
        // and has appeared by 2.1 seconds.
        w.Host.StepSeconds(2.1f);
        Assert.True(gift.closeButton.ActiveSelf);
        gift.claimBtnClick();
        gift.Open_Booster();
        Assert.Equal("Get Booster", gift.ClaimButtonTxt.Text);
        Assert.True(WelcomeGiftPage.forBooster);
        gift.claimBtnClick();
        w.Host.StepSeconds(1f);
        Assert.Equal(0, Coins.Balance);
    }
}

/// <summary>
/// Tests the countdown against a fixed wall clock, and the level requirement for practice.
/// </summary>
public class CountdownTests
{
    /// <summary>
    /// The timer counts to local midnight of the start date, while the engine clock delivers UTC.
    /// Writing the times as local and converting them keeps the expected hours free of the
    /// machine's offset from UTC.
    /// </summary>
    static DateTime Local(int y, int mo, int d, int h, int mi, int s) => new DateTime(y, mo, d, h, mi, s, DateTimeKind.Local).ToUniversalTime();

    static (PageWorld w, WaitingTime timer) Countdown(string startsDate, DateTime nowUtc)
    {
        var w = new PageWorld();
        // The clock and the date are set before the timer spawns because its first frame reads
        // them. The wall clock then stands still at nowUtc, so the seconds the tests see passing
        // come from engine time.
        w.Engine.Clock.WallClockSource = () => nowUtc;
        Firebase_Manager_qel.ProLevelStartsDate = startsDate;
        var o = new SceneObject("Timer");
        var text = o.AddComponent(new UiText());
        var timer = o.AddComponent(new WaitingTime { txtTimer = text });
        w.Engine.Spawn(o);
        w.Host.Step();
        return (w, timer);
    }

    [Theory]
    [InlineData("STARTS 22/03/2020", 2020, 3, 19, 6, 0, 0, "66:00:00", "65:59:59")]
    [InlineData("STARTS 22/03/2020", 2020, 3, 21, 0, 0, 0, "24:00:00", "23:59:59")]
    // Across midnight: a second before it, the hours are gone.
    [InlineData("STARTS 01/01/2021", 2020, 12, 31, 23, 59, 58, "00:00:02", "00:00:01")]
    // Past its date the countdown holds at nothing left.
    [InlineData("STARTS 22/03/2020", 2020, 3, 25, 10, 0, 0, "00:00:00", "00:00:00")]
    public void The_countdown_shows_every_hour_left_and_ticks_once_a_second(string date, int y, int mo, int d, int h, int mi, int s,
                                                                             string first, string second)
    {
        // From 19 March 06:00 to 22 March 00:00 there are 18 hours left in the first day and two
        // full days after it, 18 + 48 = 66.
        var (w, timer) = Countdown(date, Local(y, mo, d, h, mi, s));
        using (w)
        {
            Assert.Equal(first, timer.txtTimer!.Text);
            // Just over one second, so exactly one tick falls into the step.
            w.Host.StepSeconds(1.01f);
            Assert.Equal(second, timer.txtTimer.Text);
            Assert.Empty(w.Engine.Log.Texts(LogLevel.Error));
        }
    }

    [Fact]
    public void Two_days_and_eighteen_hours_read_sixty_six_hours_and_the_countdown_goes_to_zero_not_below()
    {
        // The days are folded into the hours, 2 × 24 + 18 = 66; showing only the hours part of the
        // span would read 18.
        Assert.Equal("66:00:00", WaitingTime.Format(new TimeSpan(2, 18, 0, 0)));
        var (w, timer) = Countdown("STARTS 01/01/2021", Local(2020, 12, 31, 23, 59, 59));
        using (w)
        {
            // Only one second is left at the start, so about two further ticks pass at zero and
            // would show a negative time if the countdown went on.
            w.Host.StepSeconds(3.05f);
            Assert.Equal("00:00:00", timer.txtTimer!.Text);
        }
    }

    [Fact]
    public void Open_pages_and_a_running_countdown_allocate_nothing_between_the_seconds()
    {
        var (w, _) = Countdown("STARTS 22/03/2020", Local(2020, 3, 19, 6, 0, 0));
        using (w)
        {
            w.Exit.Open();
            RatePage.instance!.Open();
            // The first seconds let the pages open and one-time allocations finish, so that the
            // measurement covers only the steady state.
            w.Host.StepSeconds(3f);
            var m = Korvane.TestSupport.Measure.Frames(w.Engine, 240);
            Assert.Equal(0, m.SteadyAllocBytes);
            // Only the countdown's text, once a second.
            Assert.True(m.AllocatingCount <= 5, $"{m.AllocatingCount} of {m.Count} frames allocated, at most {m.MaxAllocBytes} B");
        }
    }

    /// <summary>
    /// The cases are a date without day and month, a day that February does not have, and letters
    /// in place of the day.
    /// </summary>
    [Theory]
    [InlineData("STARTS 2020")]
    [InlineData("STARTS 31/02/2020")]
    [InlineData("STARTS aa/03/2020")]
    public void A_start_date_that_cannot_be_read_shows_zero_with_an_error_line(string date)
    {
        var (w, timer) = Countdown(date, Local(2020, 3, 19, 6, 0, 0));
        using (w)
        {
            Assert.Equal("00:00:00", timer.txtTimer!.Text);
            Assert.Contains(w.Engine.Log.Texts(LogLevel.Error), l => l.StartsWith("WaitingTime:", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Five levels are required below, so 4 is the last count that is refused and 5 the first that
    /// is accepted.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Practice_needs_the_required_levels_and_then_plays_level_ten(int unlocked, bool plays)
    {
        using var w = new PageWorld(firstScene: ScreenMoves.LevelSelection);
        var ls = new SceneObject("LevelSelection");
        ls.AddComponent(new LevelSelection());
        w.Engine.Spawn(ls);
        var o = new SceneObject("OnlineBattle");
        var popup = new SceneObject("Popup", o);
        var need = new SceneObject("Need", o);
        var page = o.AddComponent(new OnlineBattleWelcome { popupSet = popup, needToComplee = need, needToCompleeText = need.AddComponent(new UiText()) });
        w.Engine.Spawn(o);
        w.Host.Step(2);
        // Written after the page has run its first frames, so the page has to read the count when
        // it is used rather than keep a value from its start.
        w.Prefs.SetInt(GameEnum.TotalUnlockedLevels, unlocked);
        Firebase_Manager_qel.ProLevel_requireLevels = 5;
        // A selection that differs from the practice level shows both outcomes: a refusal must
        // leave it at 2, and a success must replace it.
        LevelSelection.SelectedLevelTemp = 2;
        page.ShowOnlineBattlePopup(false);
        page.onPracticeClick();
        w.Host.StepSeconds(1f);
        // A refusal keeps the popup open with the requirement shown and stays in the level
        // selection; a success closes the popup and moves on to the gun selection.
        Assert.Equal(!plays, need.ActiveSelf);
        Assert.Equal(!plays, popup.ActiveSelf);
        Assert.Equal(plays ? OnlineBattleWelcome.PracticeLevel : 2, LevelSelection.SelectedLevelTemp);
        Assert.Equal(plays ? ScreenMoves.GunSelection : ScreenMoves.LevelSelection, w.Scene);
        if (!plays) Assert.Equal(OnlineBattleWelcome.NeedText(5), page.needToCompleeText!.Text);
    }
}
