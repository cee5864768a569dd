using Korvane.Engine;
using Korvane.Services.Ads;
using Xunit;

namespace Korvane.Game.Tests.Monetization;

public class AdManagerTests
{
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
            w.Host.StepSeconds(delay - 0.1f);
            Assert.False(w.Showing);
            w.Host.StepSeconds(0.2f);
            Assert.True(w.Showing);
            Assert.Equal(HouseAdKind.Interstitial, w.Screen!.Kind);
        }
        using (var off = new AdWorld())
        {
            off.Ads.AdInPages = new int[6];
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

        w.Controller.LoadIronSourceInterstitial();
        w.Host.StepSeconds(30f);
        w.Ads.ShowAd();
        Assert.False(w.Showing);
        Assert.Contains(w.Engine.Log.Lines, l => l.Text == "------- Wait for addelay or Ads Not Activated");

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
        w.Ads.LastAdShownTime = w.Engine.Clock.Time - 60f;
        w.Ads.RequestAd();
        Assert.True(w.Ads.IsCallPending(nameof(AdManager.RequestAdWithDelay)));
        w.Host.StepSeconds(14.5f);
        Assert.True(w.Ads.IsCallPending(nameof(AdManager.RequestAdWithDelay)));
        w.Host.StepSeconds(1f);
        Assert.False(w.Ads.IsCallPending(nameof(AdManager.RequestAdWithDelay)));
        w.Host.StepSeconds(1f);
        Assert.True(w.Controller.IsIronSourceInterstitialAvailable());
    }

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
        Assert.Null(result);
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
        Assert.Equal(0, Coins.Balance);

        w.Host.StepSeconds(1f);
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
        host.Step(3);
        Assert.Same(ads, AdManager.instance);
        Assert.NotNull(AdController.instance);
    }
}
