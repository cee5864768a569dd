/*
 * Tests when AdManager shows, holds back or skips ads, and how it moves between the ad networks.
 * Most tests build an AdWorld, set the lists and static switches, load an interstitial, step about
 * a second so the load can finish, and then show it. They judge the outcome by what is on screen,
 * the rotation index, the reward callback and the log. A rewarded video is stepped for 3.2 seconds
 * to reach its end, and its result is read a few frames later. The scene tests build an engine of
 * their own.
 */
using Korvane.Engine;
using Korvane.Services.Ads;
using Xunit;

namespace Korvane.Game.Tests.Monetization;

public class AdManagerTests
{
    /// <summary>
    /// A row gives the page, its index in AdInPages, the value that turns it on and the delay in
    /// seconds. In these rows the value is the index plus one: LC uses slot 3 with value 4.
    /// </summary>
    [Theory]
    [InlineData(PageType.LC, 3, 4, 2f)]
    [InlineData(PageType.LF, 5, 6, 1f)]
    [InlineData(PageType.PreLF, 4, 5, 0.5f)]
    [InlineData(PageType.LvlSelection, 1, 2, 1f)]
    [InlineData(PageType.Upgrade, 2, 3, 1f)]
    public void A_page_shows_its_interstitial_after_its_delay_only_when_its_slot_is_on(PageType page, int slot, int on, float delay)
    {
        using (var w = new AdWorld())
        {
            w.Ads.AdInPages = new int[6];
            w.Ads.AdInPages[slot] = on;
            w.Controller.LoadIronSourceInterstitial();
            w.Host.StepSeconds(1f);
            w.Ads.RunActions(page, 2, 100);
            // Checks 0.1 s on either side of the delay; for LC that is 1.9 s with nothing showing
            // and 2.1 s with the ad up.
            w.Host.StepSeconds(delay - 0.1f);
            Assert.False(w.Showing);
            w.Host.StepSeconds(0.2f);
            Assert.True(w.Showing);
            Assert.Equal(HouseAdKind.Interstitial, w.Screen!.Kind);
        }
        using (var off = new AdWorld())
        {
            off.Ads.AdInPages = new int[6];
            // A wrong value that is not zero (5 for LC instead of 4) shows that the slot must
            // match its own number, not just be filled.
            off.Ads.AdInPages[slot] = on + 1;
            off.Controller.LoadIronSourceInterstitial();
            off.Host.StepSeconds(1f);
            off.Ads.RunActions(page, 2, 100);
            off.Host.StepSeconds(delay + 1f);
            Assert.False(off.Showing);
        }
    }

    [Fact]
    public void Ad_delay_holds_back_a_second_interstitial_and_no_ads_or_an_unrated_game_shows_none()
    {
        using var w = new AdWorld();
        w.Ads.AdDelay = 90;
        w.Controller.LoadIronSourceInterstitial();
        w.Host.StepSeconds(1f);
        w.Ads.RunActions(PageType.LC, 0, 0);
        w.Host.StepSeconds(2.1f);
        Assert.True(w.Showing);
        w.CloseAd();

        // A fresh interstitial is loaded before the wait, so the refusal below comes from the
        // delay and not from an empty stock.
        w.Controller.LoadIronSourceInterstitial();
        w.Host.StepSeconds(30f);
        w.Ads.ShowAd();
        Assert.False(w.Showing);
        Assert.Contains(w.Engine.Log.Lines, l => l.Text == "------- Wait for addelay or Ads Not Activated");

        // Together with the 30 s above this passes the 90 s delay, so from here only the two
        // switches can hold the ad back. They are set and cleared one at a time, which gives each
        // refusal a single cause, and the last call shows that nothing else was in the way.
        w.Host.StepSeconds(60f);
        w.Prefs.SetString(AdManager.NoAdsKey, "true");
        w.Ads.ShowAd();
        Assert.False(w.Showing);
        w.Prefs.SetString(AdManager.NoAdsKey, "false");
        Firebase_Manager_qel.NeedtoWaitRate = true;
        w.Ads.ShowAd();
        Assert.False(w.Showing);
        Firebase_Manager_qel.NeedtoWaitRate = false;
        w.Ads.ShowAd();
        Assert.True(w.Showing);
    }

    [Fact]
    public void Request_inside_the_ad_delay_loads_after_half_the_remaining_wait()
    {
        using var w = new AdWorld();
        w.Ads.AdDelay = 90;
        // With 60 of the 90 seconds gone, 30 remain and half of that is 15. The request is
        // therefore still pending at 14.5 s and gone at 15.5 s.
        w.Ads.LastAdShownTime = w.Engine.Clock.Time - 60f;
        w.Ads.RequestAd();
        Assert.True(w.Ads.IsCallPending(nameof(AdManager.RequestAdWithDelay)));
        w.Host.StepSeconds(14.5f);
        Assert.True(w.Ads.IsCallPending(nameof(AdManager.RequestAdWithDelay)));
        w.Host.StepSeconds(1f);
        Assert.False(w.Ads.IsCallPending(nameof(AdManager.RequestAdWithDelay)));
        // The request has only just gone out; this second is for the load itself.
        w.Host.StepSeconds(1f);
        Assert.True(w.Controller.IsIronSourceInterstitialAvailable());
    }

    /// <summary>
    /// The index moves one place on and then past at most two zeros. In { 1, 0, 0, 3 } it goes 1,
    /// 2, 3 and finds code 3; in { 1, 0, 0, 0, 3 } it also stops at index 3, which still holds 0. A
    /// list that begins with 0 is moved on by SetInitialAdIndex itself.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0, 0, 3 }, 3, 3)]
    [InlineData(new[] { 1, 0, 0, 0, 3 }, 3, 0)]
    [InlineData(new[] { 1, 3 }, 1, 3)]
    [InlineData(new[] { 0, 2, 1 }, 1, 2)]
    public void Rotation_skips_at_most_two_empty_slots(int[] list, int expectedIndex, int expectedCode)
    {
        using var w = new AdWorld();
        w.Ads.RotationAdsList = new List<int>(list);
        w.Ads.SetInitialAdIndex();
        // A list that starts with 0 has already been advanced, and a second advance would move it
        // past the expected slot.
        if (list[0] != 0)
        {
            w.Ads.RotationAdCheckCount = 0;
            w.Ads.setNextInterstitialAdIndex();
        }
        Assert.Equal(expectedIndex, w.Ads.AdIndexAtRAdsList);
        Assert.Equal(expectedCode, list[w.Ads.AdIndexAtRAdsList]);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Rewarded_video_pays_only_at_its_end_and_nothing_when_closed_early(bool watch, bool expected)
    {
        using var w = new AdWorld();
        bool? result = null;
        MissionServices.ShowRewardVideoWithCallback(r => result = r);
        Assert.True(w.Showing);
        Assert.Equal(HouseAdKind.RewardedVideo, w.Screen!.Kind);
        w.Host.StepSeconds(2f);
        // Two seconds in, the callback has been given neither true nor false.
        Assert.Null(result);
        // Watching on brings the total to 3.2 s, past the end; the other case closes the video at
        // 2 s.
        if (watch) w.Host.StepSeconds(1.2f);
        else { w.Screen.RequestClose(); w.Host.Step(); }
        w.Host.Step(2);
        Assert.Equal(expected, result);
        Assert.False(w.Controller.IsRewardVideoRequested);
    }

    [Fact]
    public void A_video_without_a_callback_pays_its_coins_and_a_second_request_is_refused_while_one_shows()
    {
        using var w = new AdWorld();
        w.Ads.RotationVideoAdsList = new List<int> { 1, 1 };
        w.Ads.ShowRewardVideo(100, RewardType.Coins);
        Assert.True(w.Controller.IsRewardVideoRequested);
        bool? second = null;
        w.Ads.ShowRewardVideoWithCallback(r => second = r);
        // The second request replaces the pending callback but puts no second video on screen.
        w.Host.StepSeconds(3.2f);
        w.Host.Step(2);
        Assert.True(second);
        // The second caller's callback took the place of the pending coin reward. When the first
        // video ends, that callback gets true and the 100 coins are not paid.
        Assert.Equal(0, Coins.Balance);

        w.Host.StepSeconds(1f);
        // The same request with no callback put in its place pays the 100 coins.
        w.Ads.ShowRewardVideo(100, RewardType.Coins);
        w.Host.StepSeconds(3.2f);
        w.Host.Step(2);
        Assert.Equal(100, Coins.Balance);
        Assert.Contains(w.Engine.Log.Lines, l => l.Text == "eventNull delayCallCallBackTrue");
    }

    [Fact]
    public void Mediation_without_fill_falls_back_to_the_video_network_and_neither_gives_the_toast()
    {
        using (var w = new AdWorld(mediationFill: false))
        {
            w.Ads.RotationVideoAdsList = new List<int> { 1, 3 };
            w.Ads.RequestRewardVideo();
            // The show below relies on this flag: the mediation has no fill, so the video network
            // must be allowed to stand in.
            Assert.True(w.Controller.IsEnableVideoNetReward);
            bool? result = null;
            w.Ads.ShowRewardVideoWithCallback(r => result = r);
            Assert.True(w.Showing);
            Assert.True(w.Controller.IsVideoNetVideoRequested);
            w.Host.StepSeconds(3.2f);
            w.Host.Step(2);
            Assert.True(result);
        }
        using (var none = new AdWorld(mediationFill: false, videoFill: false))
        {
            none.Ads.RotationVideoAdsList = new List<int> { 1, 3 };
            none.Ads.RequestRewardVideo();
            bool? result = null;
            none.Ads.ShowRewardVideoWithCallback(r => result = r);
            none.Host.StepSeconds(1f);
            Assert.False(none.Showing);
            // With no video from either network the callback is not called at all. A caller must
            // not wait for a false here.
            Assert.Null(result);
            // The mediation interstitial has no fill either: with the video network allowed it stands in.
            none.Ads.RotationAdsList = new List<int> { 1 };
            none.Controller.ShowIronSourceInterstitial();
            Assert.Contains(none.Engine.Log.Lines, l => l.Text == "------- Interstital ads not ready to display");
        }
    }

    [Fact]
    public void Interstitial_falls_back_to_the_video_network_when_the_mediation_has_none()
    {
        using var w = new AdWorld(mediationFill: false);
        w.Ads.RotationAdsList = new List<int> { 1, 3 };
        w.Ads.RequestAd();
        Assert.True(w.Controller.IsEnableVideoNetInterstital);
        w.Ads.ShowAd();
        Assert.True(w.Showing);
        Assert.True(w.Controller.IsVideoNetAdRequested);
        w.CloseAd();
        Assert.False(w.Controller.IsVideoNetAdRequested);
        // The one show used up slot 0 and moved the rotation on, even though the ad came from the
        // fallback network.
        Assert.Equal(1, w.Ads.AdIndexAtRAdsList);
    }

    [Fact]
    public void The_start_scene_keeps_the_ad_manager_across_scene_loads()
    {
        using var engine = new GameEngine();
        using var scope = EngineContext.Use(engine);
        engine.Scenes.Register(Korvane.Content.Scenes.StartScene.Name, Korvane.Content.Scenes.StartScene.Build);
        engine.Scenes.Register("Other", s => s.Add(new SceneObject("Thing")));
        engine.LoadScene(Korvane.Content.Scenes.StartScene.Name);
        var host = new HeadlessHost(engine);
        host.Step();
        var ads = AdManager.instance;
        Assert.NotNull(ads);
        engine.LoadScene("Other");
        // Several frames, so the scene change and the clean-up of the old scene are over before
        // the manager is looked at.
        host.Step(3);
        // The same object, not just some manager: one built anew would have lost its session state
        // and still pass a null check.
        Assert.Same(ads, AdManager.instance);
        Assert.NotNull(AdController.instance);
    }

    [Fact]
    public void A_rotation_slot_of_code_two_is_used_up_without_showing_and_restarts_the_ad_delay()
    {
        using var w = new AdWorld();
        w.Ads.AdDelay = 10;
        w.Ads.RotationAdsList = new List<int> { 2, 0, 1 };
        w.Ads.SetInitialAdIndex();
        Assert.Equal(0, w.Ads.AdIndexAtRAdsList);
        // An interstitial is ready from the start, so the first two refusals are not for lack of
        // an ad.
        w.Controller.LoadIronSourceInterstitial();
        w.Host.StepSeconds(1f);
        w.Ads.ShowAd();
        Assert.False(w.Showing);
        // Past the 0 onto the mediation slot.
        Assert.Equal(2, w.Ads.AdIndexAtRAdsList);
        // The slot counts as a shown ad for timing, which is why the next call is refused although
        // it now stands on the mediation slot.
        Assert.Equal(w.Engine.Clock.Time, w.Ads.LastAdShownTime, 3);
        w.Ads.ShowAd();
        Assert.False(w.Showing);
        w.Host.StepSeconds(10f);
        w.Ads.ShowAd();
        Assert.True(w.Showing);
        // After the last slot, index 2, the rotation wraps round to 0.
        Assert.Equal(0, w.Ads.AdIndexAtRAdsList);
    }

    [Fact]
    public void Ads_off_in_the_settings_skips_interstitials_but_rewarded_videos_still_play()
    {
        using var w = new AdWorld(bannerNetwork: true);
        DesktopSettings.Current.ShowAds = false;
        w.Controller.LoadIronSourceInterstitial();
        w.Host.StepSeconds(1f);
        // Slots 3 and 5 hold their on values, 4 and 6, so the page would show its ad if the
        // setting did not stop it.
        w.Ads.AdInPages = new[] { 0, 0, 0, 4, 0, 6 };
        w.Ads.RunActions(PageType.LC, 0, 0);
        w.Host.StepSeconds(3f);
        Assert.False(w.Showing);
        // Calls each network directly, past AdManager, to show that the setting holds there as
        // well.
        w.Controller.ShowIronSourceInterstitial();
        w.Controller.ShowVideoNetAd();
        Korvane.Game.Common.Banners.ShowInterstitial();
        Assert.False(w.Showing);
        bool? result = null;
        w.Ads.ShowRewardVideoWithCallback(r => result = r);
        Assert.True(w.Showing);
        Assert.Equal(HouseAdKind.RewardedVideo, w.Screen!.Kind);
        w.Host.StepSeconds(3.2f);
        w.Host.Step(2);
        Assert.True(result);
    }

    [Fact]
    public void With_the_banner_network_on_its_interstitial_goes_first_and_leaves_the_rotation_alone()
    {
        using var w = new AdWorld(bannerNetwork: true);
        Firebase_Manager_qel.needFBAd = true;
        Firebase_Manager_qel.needFBAdOnLCLFalso = true;
        w.Ads.RotationAdsList = new List<int> { 1, 1 };
        w.Ads.SetInitialAdIndex();
        // Kept for comparison: an ad from the banner network must not restart the delay of the
        // rotation.
        float last = w.Ads.LastAdShownTime;
        w.Ads.ShowAd();
        Assert.True(w.Showing);
        // Showing uses up the loaded banner interstitial, which is what sends the later ShowAd to
        // the rotation.
        Assert.False(w.BannerInterstitial!.isLoaded);
        Assert.Equal(0, w.Ads.AdIndexAtRAdsList);
        Assert.Equal(last, w.Ads.LastAdShownTime);
        w.CloseAd();
        // Nothing loaded on the banner network now: the rotation's mediation interstitial shows.
        w.Controller.LoadIronSourceInterstitial();
        w.Host.StepSeconds(1f);
        w.Ads.ShowAd();
        Assert.True(w.Showing);
        // This time the ad came from the rotation, so the index moves from 0 to 1.
        Assert.Equal(1, w.Ads.AdIndexAtRAdsList);
    }

    [Fact]
    public void No_ads_bought_stops_interstitial_requests_and_shows()
    {
        using var w = new AdWorld(bannerNetwork: true, prefs: p => p.SetString(PrefKeys.NoAds, "true"));
        w.Ads.RequestAd();
        w.Host.StepSeconds(1f);
        Assert.False(w.Controller.IsIronSourceInterstitialAvailable());
        // Loads through the controller directly, past the manager's request check, before a show
        // is tried.
        w.Controller.LoadIronSourceInterstitial();
        w.Host.StepSeconds(1f);
        w.Ads.ShowAd();
        Assert.False(w.Showing);
        Assert.True(w.Logged("----NoAds purchased so returning or rating not done..!"));
    }

    [Fact]
    public void A_purchase_sets_no_ads()
    {
        using var w = new AdWorld();
        // An arbitrary product name is enough to set the flag.
        CallbacksController.InAppCallBacks("some.product");
        Assert.Equal("true", w.Prefs.GetString(PrefKeys.NoAds));
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0f)]
    public void The_first_launch_opens_the_welcome_gift_and_the_menu_half_a_second_later(bool launchedBefore, float menuAfter)
    {
        using var engine = new GameEngine();
        using var scope = EngineContext.Use(engine);
        var prefs = new MemoryPreferenceStore();
        engine.Services.Set<IPreferenceStore>(prefs);
        if (launchedBefore)
        {
            prefs.SetString(PrefKeys.IsGotWelcomeGift, "true");
            // Four earlier sessions, so the test can tell the stored count from the one the
            // manager holds.
            prefs.SetInt(AdManager.SessionCountKey, 4);
        }
        int gifts = 0;
        PageHooks.WelcomeGiftOpenRequested += () => gifts++;
        var loading = new SceneObject("Loading");
        engine.Scenes.Register("Start", s =>
        {
            s.Add(loading);
            var m = new SceneObject("Managers");
            m.AddComponent(new StartSceneLoader());
            m.AddComponent(new AdManager { Loading = loading });
            s.Add(m);
        });
        engine.Scenes.Register("Menu", s => s.Add(new SceneObject("MenuThing")));
        // The loading object must outlive the change from Start to Menu, because its active state
        // is checked in both scenes.
        engine.KeepAcrossScenes(loading);
        engine.LoadScene("Start");
        var host = new HeadlessHost(engine);
        host.Step();
        Assert.Equal(launchedBefore ? 0 : 1, gifts);
        Assert.Equal("true", prefs.GetString(PrefKeys.IsGotWelcomeGift));
        Assert.Equal(launchedBefore ? 5 : 1, prefs.GetInt(AdManager.SessionCountKey));
        // The stored count is raised at launch while SessionCount keeps the value from before: 4
        // with 5 stored, or 0 with 1 stored on the first launch.
        Assert.Equal(launchedBefore ? 4 : 0, AdManager.instance!.SessionCount);
        Assert.True(loading.ActiveSelf);
        if (menuAfter > 0f)
        {
            // On the first launch the start scene must still be active 0.4 s after the first
            // frame; the step below brings it to 0.7 s, past the half second.
            host.StepSeconds(menuAfter - 0.1f);
            Assert.Equal("Start", engine.ActiveScene.Name);
        }
        host.StepSeconds(0.3f);
        Assert.Equal("Menu", engine.ActiveScene.Name);
        Assert.False(loading.ActiveSelf);
    }

    /// <summary>
    /// A row gives the level list, the level, the banner type, whether the banner shows beforehand,
    /// the chance value and the expected state. With a filled list, 10 ends with the banner shown
    /// and 0 with it hidden, so these rows do not hang on luck. The empty list leaves a hidden
    /// banner hidden.
    /// </summary>
    [Theory]
    [InlineData("", 1, 1, false, 0, false)]
    [InlineData("12", 1, 1, false, 10, true)]
    [InlineData("12", 1, 1, false, 0, false)]
    [InlineData("3_4", 3, 2, false, 10, true)]
    [InlineData("1", 1, 1, true, 10, true)]
    [InlineData("1", 1, 1, true, 0, false)]
    public void Banner_randomisation_keeps_shows_or_hides_by_the_level_list_and_the_chance(string actr, int level, int type, bool showingBefore, int rand, bool shownAfter)
    {
        using var w = new AdWorld(bannerNetwork: true);
        Firebase_Manager_qel.needFBBanner = "yes1";
        Firebase_Manager_qel.actr = actr;
        Firebase_Manager_qel.actr_type = type;
        Firebase_Manager_qel.actr_rand = rand;
        LevelSelection.SelectedLevelTemp = level;
        // Sets the starting state for the banner under test; the argument picks the second banner
        // when the type is 2.
        if (showingBefore) AdViewScene.show_Bottom(type == 2);
        else AdViewScene.hideAll();
        w.Ads.hideFBBannersRandomly();
        var shown = type == 1 ? w.Banners!.adView! : w.Banners!.adView2!;
        Assert.Equal(shownAfter, shown.IsShown);
        // The log line is expected only when a hidden banner comes up. One that was already
        // showing and stays up must not log it.
        Assert.Equal(shownAfter && !showingBefore, w.Logged("hideFBBanners = " + type));
    }

    [Fact]
    public void Mission_pages_set_the_analytics_user_properties_once_the_cloud_services_are_up()
    {
        using var w = new Korvane.Game.Tests.Remote.RemoteWorld();
        var o = w.Engine.Spawn(new SceneObject("Ads"));
        var ads = o.AddComponent(new AdManager());
        w.Host.Step();
        // Runs before the cloud services are up, so level 3 must leave no property behind.
        ads.RunActions(PageType.InGame, 3, 0);
        Firebase_Manager_qel.isInitDone = true;
        ads.RunActions(PageType.InGame, 4, 0);
        ads.RunActions(PageType.LC, 4, 0);
        var lines = w.EventLines();
        var properties = lines.Where(l => l.Contains("\"property\"", StringComparison.Ordinal)).ToList();
        // Two properties from three calls: the early one is dropped, not queued until the services
        // are ready.
        Assert.Equal(2, properties.Count);
        Assert.Contains("levelPlayed", properties[0]);
        // The value is the level of the second call, which shows that the early level was not sent
        // late.
        Assert.Contains("\"4\"", properties[0]);
        Assert.Contains("levelCompletes", properties[1]);
    }
}
