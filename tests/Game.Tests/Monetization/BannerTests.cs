/*
 * Checks the banner views, the banner network's full-screen ads and the setting that turns ads
 * off, mostly through AdWorld with its banner holders added. The remote switch and the calls that
 * show or hide banners are static, so a test builds its world first, sets the switch and then
 * calls AdViewScene. What AdViewScene was asked to show and what BannerLayer really draws are
 * checked separately, since a banner that has not loaded is not drawn. Full-screen ads go through
 * the same HouseAdScreen as other networks, so those tests step time to load, watch or close them.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Services.Ads;
using Xunit;

namespace Korvane.Game.Tests.Monetization;

public class BannerTests
{
    /// <summary>
    /// Reads the holder on each call, because hiding a shown banner replaces its view with a new
    /// object.
    /// </summary>
    static BannerView? Rect(AdWorld w) => w.Banners!.adView;
    static BannerView? Strip(AdWorld w) => w.Banners!.adView2;

    /// <summary>
    /// In the unforced rows a 1 in the switch allows the rectangle and a 2 allows the strip at the
    /// top, so "12" gives both. Forcing the small format turns "yes1" from a rectangle into a strip
    /// at the bottom. "x" allows nothing, forced or not.
    /// </summary>
    [Theory]
    [InlineData("yes1", false, true, false, false)]
    [InlineData("12", false, true, true, false)]
    [InlineData("2x", false, false, true, false)]
    [InlineData("yes1", true, false, true, true)]
    [InlineData("x", false, false, false, false)]
    [InlineData("x", true, false, false, false)]
    public void Show_bottom_shows_what_the_remote_switch_allows(string switches, bool forceSmall, bool rect, bool strip, bool stripAtBottom)
    {
        using var w = new AdWorld(bannerNetwork: true);
        // Set after the world has loaded its banners, so the call below has to read the switch at
        // the time of showing.
        Firebase_Manager_qel.needFBBanner = switches;
        AdViewScene.show_Bottom(forceSmall);
        w.Host.Step();
        Assert.Equal(rect, Rect(w)!.IsVisible);
        Assert.Equal(strip, Strip(w)!.IsVisible);
        if (rect) Assert.Equal(BannerPosition.Bottom, Rect(w)!.Position);
        if (strip) Assert.Equal(stripAtBottom ? BannerPosition.Bottom : BannerPosition.Top, Strip(w)!.Position);
        var layer = w.Engine.GetSystem<BannerLayer>()!;
        // The layer's count must agree with the two views: 2 for "12", 1 for "2x", 0 for "x".
        Assert.Equal((rect ? 1 : 0) + (strip ? 1 : 0), layer.VisibleCount);
        if (rect)
        {
            // The rectangle is the 250-high format, at the screen's bottom edge.
            var (at, size) = Rect(w)!.Rect(new Vector2(1280, 720));
            Assert.Equal(250f, size.Y, 3);
            // On a 720-high screen the 250-high rectangle starts at 470 and ends exactly at the
            // edge.
            Assert.Equal(720f, at.Y + size.Y, 3);
        }
    }

    [Fact]
    public void Hide_all_disposes_the_shown_banners_and_prepares_fresh_hidden_ones()
    {
        using var w = new AdWorld(bannerNetwork: true);
        Firebase_Manager_qel.needFBBanner = "12";
        AdViewScene.show_Bottom(false);
        // Kept because the holder will point to another view after hideAll, and the old one must
        // still be checked for disposal.
        var shown = Rect(w)!;
        Assert.True(AdViewScene.forTheFirstLoading);
        AdViewScene.hideAll();
        Assert.True(shown.IsDisposed);
        Assert.False(AdViewScene.showing1 || AdViewScene.showing2);
        Assert.False(AdViewScene.forTheFirstLoading);
        Assert.NotSame(shown, Rect(w));
        // The replacement starts its own load at once but needs 0.5 s, so it is ready only after
        // the next wait, and stays hidden until asked for.
        Assert.False(Rect(w)!.IsLoaded);
        w.Host.StepSeconds(0.6f);
        Assert.True(Rect(w)!.IsLoaded);
        Assert.False(Rect(w)!.IsVisible);
        // Nothing showing: a second hide keeps the prepared views.
        var prepared = Rect(w);
        AdViewScene.hideAll();
        // Disposing here would throw away a finished load and leave the next show without a
        // banner.
        Assert.Same(prepared, Rect(w));
        AdViewScene.show_Bottom(false);
        Assert.True(Rect(w)!.IsVisible);
    }

    [Fact]
    public void A_click_on_a_banner_hides_all_a_second_later_and_the_game_never_sees_the_press()
    {
        using var w = new AdWorld(bannerNetwork: true);
        Firebase_Manager_qel.needFBBanner = "yes1";
        AdViewScene.show_Bottom(false);
        w.Host.Step();
        var (at, size) = Rect(w)!.Rect(w.Engine.Input.ScreenSize);
        var input = w.Engine.Input;
        // The centre of the rectangle, worked out from its real place on the screen, so the click
        // lands on it at any size.
        input.Mouse.SetPosition(at + size * 0.5f);
        input.Mouse.SetButton(MouseButton.Left, true);
        w.Host.Step();
        // Held from everyone after the banner layer this frame.
        Assert.False(input.Mouse.IsDown(MouseButton.Left));
        input.Mouse.SetButton(MouseButton.Left, false);
        // The hide is timed from the click: 0.8 s is still short of the second, and the next 0.4 s
        // brings it to 1.2 s.
        w.Host.StepSeconds(0.8f);
        Assert.True(Rect(w)!.IsVisible);
        w.Host.StepSeconds(0.4f);
        Assert.False(AdViewScene.showing1);
        Assert.Equal(0, w.Engine.GetSystem<BannerLayer>()!.VisibleCount);
    }

    [Fact]
    public void No_ads_bought_or_ads_off_in_the_settings_shows_no_banner_and_a_failed_load_shows_nothing()
    {
        // The purchase is stored before the components start, and must stop both the normal and
        // the forced small banner.
        using (var bought = new AdWorld(bannerNetwork: true, prefs: p => p.SetString(PrefKeys.NoAds, "true")))
        {
            Firebase_Manager_qel.needFBBanner = "12";
            AdViewScene.show_Bottom(false);
            AdViewScene.show_Bottom(true);
            Assert.Equal(0, bought.Engine.GetSystem<BannerLayer>()!.VisibleCount);
        }
        using (var off = new AdWorld(bannerNetwork: true))
        {
            // Switching the setting off is read on the next show call, with no new world or
            // reload.
            DesktopSettings.Current.ShowAds = false;
            Firebase_Manager_qel.needFBBanner = "12";
            AdViewScene.show_Bottom(false);
            Assert.Equal(0, off.Engine.GetSystem<BannerLayer>()!.VisibleCount);
            // Turning ads on again does not bring banners back by itself in this test; the show
            // call below does, and "12" then gives both.
            DesktopSettings.Current.ShowAds = true;
            AdViewScene.show_Bottom(false);
            Assert.Equal(2, off.Engine.GetSystem<BannerLayer>()!.VisibleCount);
        }
        using (var empty = new AdWorld(bannerNetwork: true, bannerFill: false))
        {
            Firebase_Manager_qel.needFBBanner = "12";
            AdViewScene.show_Bottom(false);
            // Shown as asked, but a banner that never loaded is simply not visible.
            Assert.True(AdViewScene.showing1);
            Assert.False(Rect(empty)!.IsLoaded);
            Assert.Equal(0, empty.Engine.GetSystem<BannerLayer>()!.VisibleCount);
        }
    }

    [Fact]
    public void The_premium_switch_shows_the_strip_at_the_bottom_on_its_first_load_only()
    {
        // The world comes without banner holders because its constructor already steps one second.
        // A holder made there would finish its first load before the switch is set.
        using var w = new AdWorld(bannerNetwork: false);
        Firebase_Manager_qel.needFBBanner = "prem";
        var holder = w.Engine.Spawn(new SceneObject("Banners")).AddComponent(new AdViewScene { Settings = new AdNetworkSettings { LoadSeconds = 0.5f } });
        // 0.7 s covers the 0.5 s load, and the strip appears with no show call: the finished load
        // does it.
        w.Host.StepSeconds(0.7f);
        Assert.True(holder.adView2!.IsVisible);
        Assert.Equal(BannerPosition.Bottom, holder.adView2.Position);
        // Hiding replaces the strip and ends the first-load state, so the same wait now gives a
        // loaded but hidden view.
        AdViewScene.hideAll();
        w.Host.StepSeconds(0.7f);
        Assert.True(holder.adView2!.IsLoaded);
        Assert.False(holder.adView2.IsVisible);
    }

    /// <summary>
    /// Game screens call the Banners class, not the holder, so the requests must be passed on to
    /// whichever holder is running.
    /// </summary>
    [Fact]
    public void Screens_reach_the_holder_through_the_banner_requests()
    {
        using var w = new AdWorld(bannerNetwork: true);
        Firebase_Manager_qel.needFBBanner = "yes1";
        Korvane.Game.Common.Banners.ShowBottom(false);
        Assert.True(Rect(w)!.IsVisible);
        Korvane.Game.Common.Banners.HideAll();
        Assert.False(Rect(w)!.IsVisible);
        Korvane.Game.Common.Banners.ShowInterstitial();
        Assert.True(w.Showing);
    }

    [Fact]
    public void The_networks_interstitial_holder_shows_once_reloads_after_ten_seconds_and_skips_for_no_ads_or_ads_off()
    {
        using var w = new AdWorld(bannerNetwork: true);
        var fb = w.BannerInterstitial!;
        Assert.True(fb.isLoaded);
        int focus = 0;
        // Counts the notice that the game is about to lose focus to an ad; one shown ad must give
        // exactly one.
        PageHooks.FocusLossExpected += () => focus++;
        Assert.True(fb.ShowInterstitial());
        Assert.Equal(1, focus);
        Assert.True(w.Showing);
        Assert.False(fb.isLoaded);
        // False tells the caller that there was nothing to show: the only loaded ad is already on
        // the screen.
        Assert.False(fb.ShowInterstitial());
        w.CloseAd();
        Assert.True(fb.didClose);
        // Ten game seconds (the ad itself stopped game time), then the load's half second.
        w.Host.StepSeconds(9.8f);
        // Reload waits 10 s and loading takes 0.5 s more, so nothing is ready at 9.8 s, while 10.8
        // s is past both.
        Assert.False(fb.isLoaded);
        w.Host.StepSeconds(1f);
        Assert.True(fb.isLoaded);

        DesktopSettings.Current.ShowAds = false;
        // True here means the request is dealt with, not that an ad appeared, so a caller has no
        // reason to try another network.
        Assert.True(fb.ShowInterstitial());
        Assert.False(w.Showing);
        DesktopSettings.Current.ShowAds = true;
        w.Prefs.SetString(PrefKeys.NoAds, "true");
        Assert.True(fb.ShowInterstitial());
        Assert.False(w.Showing);
        Assert.True(w.Logged("purchased..!"));
        // Neither skipped request used up the loaded ad.
        Assert.True(fb.isLoaded);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_networks_rewarded_video_goes_first_and_pays_only_when_watched(bool watch, bool expected)
    {
        using var w = new AdWorld(bannerNetwork: true);
        // Lets the banner network take the rewarded request; the check on the controller below
        // shows that the other networks were not asked as well.
        Firebase_Manager_qel.needFBAd = true;
        bool? result = null;
        w.Ads.ShowRewardVideoWithCallback(r => result = r);
        Assert.True(w.Showing);
        Assert.False(w.Controller.IsRewardVideoRequested);
        // Half of the 3 s video: no answer may come while it is still undecided.
        w.Host.StepSeconds(1.5f);
        Assert.Null(result);
        // 1.5 + 1.7 = 3.2 s, just past the end of the video.
        if (watch) w.Host.StepSeconds(1.7f);
        else { w.Screen!.RequestClose(); w.Host.Step(); }
        // The answer is read a little after the ad closes, so the test allows two more frames for
        // it.
        w.Host.Step(2);
        Assert.Equal(expected, result);
    }

    [Fact]
    public void With_no_ads_bought_the_networks_rewarded_video_counts_as_watched_at_once()
    {
        using var w = new AdWorld(bannerNetwork: true, prefs: p => p.SetString(PrefKeys.NoAds, "true"));
        bool? result = null;
        w.Ads.ShowRewardVideoWithCallback(r => result = r);
        Assert.False(w.Showing);
        // The player is paid without an ad, but the answer is still given two frames to arrive.
        w.Host.Step(2);
        Assert.True(result);
    }

    /// <summary>
    /// The valid rows have 15 and 16 digits on both sides of the underscore. The others each break
    /// one rule: a first run of 14, no underscore, a letter as the fifteenth character, and an
    /// empty string, which is refused and does not throw.
    /// </summary>
    [Theory]
    [InlineData("741852963014785_258963147025896", true)]
    [InlineData("7418529630147851_2589631470258961", true)]
    [InlineData("74185296301478_258963147025896", false)]
    [InlineData("741852963014785258963147025896", false)]
    [InlineData("741852963014785_25896314702589a", false)]
    [InlineData("", false)]
    public void Placement_identifiers_are_two_runs_of_fifteen_or_sixteen_digits(string id, bool valid) =>
        Assert.Equal(valid, BannerAdNetwork.IsPlacementId(id));

    [Fact]
    public void Show_ads_is_on_by_default_saved_with_the_settings_and_its_toggle_hides_the_banners_at_once()
    {
        Assert.True(new DesktopSettings().ShowAds);
        // A new name for each run keeps tests that run at the same time out of each other's files.
        var dir = Path.Combine(Path.GetTempPath(), "korvane-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, DesktopSettings.FileName);
            Assert.True(DesktopSettings.Write(new DesktopSettings { ShowAds = false }, path, null));
            Assert.False(DesktopSettings.Read(path, null).ShowAds);
            File.WriteAllText(path, """{"ShowAds":"no"}""");
            var log = new Logger();
            // Text where a true or false belongs falls back to the default, on, and the error
            // names the setting so that the player can find it.
            Assert.True(DesktopSettings.Read(path, log).ShowAds);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("ShowAds"));
        }
        finally { Directory.Delete(dir, true); }

        using var w = new AdWorld(bannerNetwork: true);
        var canvas = w.Engine.Spawn(Ui.Canvas("Settings"));
        var page = Korvane.Content.Gameplay.MenuPages.AddDesktopSettingsControls(canvas, 180, 250, click: null);
        w.Host.Step();
        Assert.True(page.showAds!.IsOn);
        Firebase_Manager_qel.needFBBanner = "12";
        AdViewScene.show_Bottom(false);
        Assert.Equal(2, w.Engine.GetSystem<BannerLayer>()!.VisibleCount);
        // Changing the toggle runs its handler at once: the setting and the layer are checked with
        // no step in between, so the hide cannot wait for the next frame.
        page.showAds.IsOn = false;
        Assert.False(DesktopSettings.Current.ShowAds);
        Assert.Equal(0, w.Engine.GetSystem<BannerLayer>()!.VisibleCount);
        // The setting also blocks later requests, not just the banners that were up when it
        // changed.
        AdViewScene.show_Bottom(false);
        Assert.Equal(0, w.Engine.GetSystem<BannerLayer>()!.VisibleCount);
    }
}
