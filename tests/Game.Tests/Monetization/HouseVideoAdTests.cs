/*
 * Runs the house ads through a real engine on a headless host, so an ad is requested, drawn,
 * clocked and closed as in the game. World owns the engine, preferences and a platform backend
 * that records opened links; SpawnAds adds the ad manager with its two full-screen scenes, leaving
 * the banner network as the one source with fill. VideoWorld builds on World for the placements,
 * where a shared video player feeds a picture inside a UI button. The clip is decoded by a
 * separate process, so tests must wait in real time as well as step frames. Several settings and
 * the current placement are static, and the world has to exist before they are used.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Services.Ads;
using Xunit;

namespace Korvane.Game.Tests.Monetization;

/// <summary>
/// The banner network's holders in the ad manager's flow (the rewarded video paying only at its end), the
/// full-screen ads playing the real house clip, and the house video placements.
/// </summary>
public class HouseVideoAdTests
{
    /// <summary>
    /// Resolved against the folder the tests run from, so the clip has to be copied there with the
    /// test binaries.
    /// </summary>
    static string Clip => Path.Combine(AppContext.BaseDirectory, GameAddresses.HouseVideo);

    /// <summary>
    /// Owns the engine and the scope that makes it current. A test creates one with using, calls
    /// SpawnAds if it needs the ad manager, then steps Host to let time pass.
    /// </summary>
    sealed class World : IDisposable
    {
        public readonly GameEngine Engine = new();
        public readonly HeadlessHost Host;
        public readonly MemoryPreferenceStore Prefs = new();
        public readonly HeadlessPlatformBackend Opened = new();
        public AdManager Ads = null!;
        public AdController Controller = null!;
        public RewardedVideoAdScene Rewarded = null!;
        public InterstitialAdScene Interstitial = null!;
        readonly IDisposable _scope;

        public World()
        {
            // Made current first, so that code below which looks up the engine through its context
            // finds this one.
            _scope = EngineContext.Use(Engine);
            Engine.Services.Set<IPreferenceStore>(Prefs);
            Platform.Install(Engine, Opened);
            // This flag is static and outlives a world, so it is set here rather than left to
            // whatever ran before.
            Firebase_Manager_qel.NeedtoWaitRate = false;
            Host = new HeadlessHost(Engine);
        }

        /// <summary>
        /// Mediation and Video get no fill, so a full-screen ad in these tests can come from
        /// BannerFullScreen alone. The scenes share one settings object, and videoSeconds becomes
        /// the network's length for a rewarded video.
        /// </summary>
        public void SpawnAds(bool bannerFill = true, float videoSeconds = 3f)
        {
            var net = new AdNetworkSettings { Fill = bannerFill, LoadSeconds = 0.5f, CloseAfterSeconds = 1f, VideoSeconds = videoSeconds };
            var settings = new AdSettings { Mediation = new AdNetworkSettings { Fill = false }, Video = new AdNetworkSettings { Fill = false }, BannerFullScreen = net };
            var o = Engine.Spawn(new SceneObject("Managers"));
            Controller = o.AddComponent(new AdController { Settings = settings });
            Ads = o.AddComponent(new AdManager());
            Interstitial = o.AddComponent(new InterstitialAdScene { Settings = settings });
            Rewarded = o.AddComponent(new RewardedVideoAdScene { Settings = settings });
            // One second covers the 0.5 s load time, so with fill on, both full-screen ads are
            // loaded when this returns.
            Host.StepSeconds(1f);
        }

        public HouseAdScreen Screen => Engine.GetOrAddSystem<HouseAdScreen>();

        /// <summary>Frames until <paramref name="ready"/>, giving up once <paramref name="maxSeconds"/> of frames and as
        /// many of real time have both passed (the decoder is a process of its own: on a loaded machine it starts late).</summary>
        public void FramesUntil(Func<bool> ready, float maxSeconds)
        {
            var until = DateTime.UtcNow.AddSeconds(maxSeconds);
            // The loop goes on while either budget is left. With maxSeconds 15 that is at least
            // 900 frames and at least 15 real seconds, unless ready() turns true first. Running
            // out throws nothing, so the caller has to assert the state it waited for.
            for (int i = 0; !ready() && (i < (int)(maxSeconds * 60f) || DateTime.UtcNow < until); i++)
            {
                Host.Step();
                // Gives the decoder process time to work; frames stepped back to back could use up
                // the frame budget before it has started.
                Thread.Sleep(8);
            }
        }

        /// <summary>
        /// Frames that take no game time, until the ad's clip has its first picture or has failed: the decoder is a
        /// process of its own, and a loaded machine can take seconds to start it while the ad's clock would run out.
        /// </summary>
        public void UntilTheClipStarts(float maxRealSeconds = 20f)
        {
            var until = DateTime.UtcNow.AddSeconds(maxRealSeconds);
            float frameTime = Host.FrameTime;
            // A zero frame time lets the engine poll the decoder without advancing the ad's clock.
            // The old value is put back below, otherwise the Frames calls that follow would never
            // move the ad forward.
            Host.FrameTime = 0f;
            // Leaves the loop on the first state other than Preparing, so a failed clip ends the
            // wait as well as a playing one. A null Video doesn't match the pattern and ends it at
            // once.
            while (Screen.Video is { State: VideoState.Preparing } && DateTime.UtcNow < until)
            {
                Host.Step();
                Thread.Sleep(8);
            }
            Host.FrameTime = frameTime;
        }

        /// <summary>Frames of the game at 60 a second, each given its real sixtieth of a second so the decoder keeps pace.</summary>
        public void Frames(float seconds)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < (int)(seconds * 60f); i++)
            {
                Host.Step();
                // Each frame is due at a time counted from the start, not from the frame before.
                // Frame 30 is due at 0.5 s; if it comes late the wait is negative, no sleep
                // happens, and later frames catch up instead of adding to the delay.
                var wait = TimeSpan.FromSeconds((i + 1) / 60.0) - clock.Elapsed;
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            }
        }

        public void Dispose()
        {
            // The engine goes first, while it is still the current one, and the scope is released
            // after it.
            Engine.Dispose();
            _scope.Dispose();
        }
    }

    /// <summary>
    /// Follows one rewarded video from loaded to shown, paid and loaded again. The callback's
    /// answers are collected in a list, so a second payment would fail the test as surely as a
    /// missing one.
    /// </summary>
    [Fact]
    public void The_banner_networks_rewarded_video_plays_the_clip_and_pays_only_at_its_end()
    {
        using var w = new World();
        w.SpawnAds(videoSeconds: 3f);
        Assert.True(w.Rewarded.isLoaded);
        var results = new List<bool>();
        w.Ads.ShowRewardVideoWithCallback(r => results.Add(r));
        Assert.True(w.Screen.Showing);
        Assert.Equal(HouseAdKind.RewardedVideo, w.Screen.Kind);
        // The game is paused behind the ad, yet the ad still advances, as the progress check below
        // shows: its clock doesn't follow the game's scale.
        Assert.Equal(0f, w.Engine.Clock.Scale);

        // Has to come before the timed frames, or a slow decoder start would eat into the 3 s of
        // the ad and too few pictures would have arrived.
        w.UntilTheClipStarts();
        w.Frames(2.5f);
        // The real clip is on screen: frames of the recorded city have arrived in the texture.
        var video = w.Screen.Video!;
        Assert.True(video.IsPlaying, video.LastError);
        Assert.True(video.FramesShown > 3, $"{video.FramesShown} frames shown"); // a loaded machine decodes late, but frames keep coming
        Assert.Equal((480, 270), (video.Texture!.Width, video.Texture.Height));
        // 2.5 s of a 3 s video is about 0.83, near the end but not at it, which is why no result
        // may have come yet.
        Assert.InRange(w.Screen.Progress, 0.5f, 0.99f);
        Assert.Empty(results);

        // 2.5 s and 0.8 s make 3.3 s, past the 3 s length, so the screen closes by itself.
        w.Frames(0.8f);
        Assert.False(w.Screen.Showing);
        w.Host.Step(2);
        Assert.Equal(new[] { true }, results);
        Assert.Equal(1f, w.Engine.Clock.Scale);
        Assert.False(w.Rewarded.isLoaded);
        // The next video loads 10 s after the show.
        w.Host.StepSeconds(10.6f);
        Assert.True(w.Rewarded.isLoaded);
    }

    /// <summary>
    /// The network allows 15 s but the clip is about 6 s, so the shorter of the two has to end the
    /// ad, and the viewer is still paid.
    /// </summary>
    [Fact]
    public void A_rewarded_video_ends_with_its_clip_when_the_clip_is_shorter_than_the_networks_length()
    {
        using var w = new World();
        w.SpawnAds(videoSeconds: 15f);
        var results = new List<bool>();
        w.Ads.ShowRewardVideoWithCallback(r => results.Add(r));
        Assert.True(w.Screen.Showing);
        // The length is unknown until the decoder has opened the clip, so the test waits for a
        // value above zero before reading it.
        w.FramesUntil(() => w.Screen.Video is { Length: > 0 }, 15f);
        var clip = w.Screen.Video!;
        // The house clip is six seconds long.
        Assert.True(clip.Length is >= 5.5 and <= 6.5, $"length {clip.Length}, {clip.State}: {clip.LastError}");
        // The screen has replaced the network's 15 s with the clip's own length.
        Assert.Equal((float)clip.Length, w.Screen.VideoLength);
        w.FramesUntil(() => !w.Screen.Showing, 12f);
        Assert.False(w.Screen.Showing);
        // Elapsed keeps its last value after the screen has closed, and shows that the ad ran for
        // the clip's length and not for 15 s.
        Assert.InRange(w.Screen.Elapsed, 5.5f, 6.6f);
        w.Host.Step(2);
        Assert.Equal(new[] { true }, results);
    }

    /// <summary>
    /// Goes through the coin route, where the manager pays the balance itself, in three requests:
    /// closed early, not loaded, and watched to the end.
    /// </summary>
    [Fact]
    public void Closing_the_rewarded_video_early_pays_nothing_and_coins_are_paid_only_for_a_watched_one()
    {
        using var w = new World();
        w.SpawnAds(videoSeconds: 3f);
        w.Ads.ShowRewardVideo(100, RewardType.Coins);
        Assert.True(w.Screen.Showing);
        w.Frames(1f);
        // Asked for after 1 s of a 3 s video, so the video counts as unwatched.
        w.Screen.RequestClose();
        w.Host.Step(3);
        Assert.False(w.Screen.Showing);
        Assert.Equal(0, Coins.Balance);

        // A second request before the next video has loaded shows nothing and pays nothing.
        w.Ads.ShowRewardVideo(100, RewardType.Coins);
        Assert.False(w.Screen.Showing);

        // 11 s is more than the 10.5 s of waiting and loading, so this time a video is ready. The
        // 3.2 s below then outlast its 3 s.
        w.Host.StepSeconds(11f);
        w.Ads.ShowRewardVideo(100, RewardType.Coins);
        w.Host.StepSeconds(3.2f);
        w.Host.Step(2);
        Assert.Equal(100, Coins.Balance);
    }

    [Fact]
    public void With_ads_bought_off_the_banner_networks_rewarded_video_counts_as_watched_without_showing()
    {
        using var w = new World();
        w.SpawnAds();
        // The purchase is stored as the text "true", not as a number or a flag.
        w.Prefs.SetString(AdManager.NoAdsKey, "true");
        bool? result = null;
        w.Ads.ShowRewardVideoWithCallback(r => result = r);
        w.Host.Step(2);
        Assert.False(w.Screen.Showing);
        // The nullable result also catches a callback that never ran: null fails this check just
        // as false does.
        Assert.True(result);
    }

    [Fact]
    public void The_banner_networks_interstitial_goes_first_outside_the_rotation_and_loads_again_10_s_later()
    {
        using var w = new World();
        w.SpawnAds();
        w.Ads.ShowAd();
        Assert.True(w.Screen.Showing);
        Assert.Equal(HouseAdKind.Interstitial, w.Screen.Kind);
        // Outside the rotation: its delay and position are untouched.
        Assert.Equal(-w.Ads.AdDelay, w.Ads.LastAdShownTime);
        // The network's close delay is 1 s, so the request to close comes just after it has
        // passed.
        w.Host.StepSeconds(1.1f);
        w.Screen.RequestClose();
        w.Host.Step();
        Assert.False(w.Screen.Showing);
        Assert.True(w.Interstitial.didClose);
        // Nothing can show now: the interstitial has been used and is waiting to load again, and
        // the other two networks have no fill.
        w.Ads.ShowAd();
        Assert.False(w.Screen.Showing);
        Assert.Equal(0f, w.Ads.LastAdShownTime, 1f);
        w.Host.StepSeconds(10.6f);
        Assert.True(w.Interstitial.isLoaded);

        // The interstitial is loaded and the last show is moved far into the past, so neither a
        // missing ad nor the delay accounts for the refusal below. It comes from this flag.
        Firebase_Manager_qel.needFBAdOnLCLFalso = false;
        w.Ads.LastAdShownTime = -1000f;
        w.Ads.ShowAd();
        Assert.False(w.Screen.Showing);
    }

    [Fact]
    public void A_full_screen_ad_whose_clip_cannot_play_shows_the_poster_and_still_runs_its_time()
    {
        using var w = new World();
        w.SpawnAds(videoSeconds: 1.5f);
        // Set before the ad is requested, so the show itself starts with a clip that doesn't
        // exist.
        w.Screen.VideoUrl = "Ads/no-such-clip.mp4";
        bool? result = null;
        w.Ads.ShowRewardVideoWithCallback(r => result = r);
        // Returns once the clip has failed, since it waits only while the state is Preparing.
        w.UntilTheClipStarts();
        w.Frames(0.3f);
        Assert.Equal(VideoState.Failed, w.Screen.Video!.State);
        Assert.True(w.Engine.Log.Contains("HouseAdScreen: the house clip can't play", LogLevel.Warning));
        // The poster is drawn in the clip's place.
        Assert.Contains(w.Engine.GetOrAddSystem<RenderWorld>().Overlay.Commands, c => c.Kind == Draw2DKind.Text && c.Text == "KORVANE CITY");
        // 0.3 s and 1.4 s make 1.7 s, past the 1.5 s length: the ad runs on its own clock and
        // still pays without a picture.
        w.Frames(1.4f);
        w.Host.Step(2);
        Assert.True(result);
    }

    // ---- the house video placements ----

    sealed class VideoWorld : IDisposable
    {
        public readonly World W = new();
        public readonly Korvane_VideoAd_qel Ad;
        public readonly VideoPlayer Player;

        public VideoWorld()
        {
            var o = new SceneObject("KorvaneVideoAd");
            Player = o.AddComponent(new VideoPlayer { isLooping = true });
            Ad = o.AddComponent(new Korvane_VideoAd_qel { myvideoPlayer = Player });
            W.Engine.Spawn(o);
            // Levels are listed as text. Level 2 is left out and level 3 is in, which the test of
            // unlisted levels relies on.
            Firebase_Manager_qel.korvaneVinThisLevels = new[] { "0", "3" };
        }

        /// <summary>
        /// Builds a placement on a canvas that is already spawned. The image, the button and the ad
        /// mark are put in place before the placement component, which works on them. Tests step
        /// one frame afterwards, before they use it. Without a canvas argument the placement gets
        /// one of its own; placements that are to be chosen between share one.
        /// </summary>
        public KorvaneVideoAdButton Button(string name, bool highPriority, SceneObject? canvas = null)
        {
            canvas ??= W.Engine.Spawn(Ui.Canvas("Canvas"));
            var rect = Ui.Element(canvas, name, Vector2.Zero, new Vector2(320, 180));
            rect.SceneObject.AddComponent(new UiRawImage());
            rect.SceneObject.AddComponent(new UiButton());
            var mark = Ui.Element(rect.SceneObject, "AdSymbol", Vector2.Zero, new Vector2(30, 18));
            return rect.SceneObject.AddComponent(new KorvaneVideoAdButton { HighPriority = highPriority, adSymbol = mark.SceneObject });
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void The_house_video_plays_inside_the_chosen_placement_and_its_click_opens_the_link_through_the_platform()
    {
        using var v = new VideoWorld();
        var canvas = v.W.Engine.Spawn(Ui.Canvas("Canvas"));
        var first = v.Button("First", highPriority: false, canvas);
        var second = v.Button("Second", highPriority: true, canvas);
        v.W.Host.Step();
        Korvane_VideoAd_qel.SetKorvanevideoLink(Clip);
        // The placement is chosen within the call, while the picture comes later, once the player
        // has prepared the clip.
        Korvane_VideoAd_qel.KorvaneVideoAdNow(forExit: true);
        // Two placements, the first not high-priority: the exit asks for the second.
        Assert.Same(second, Korvane_VideoAd_qel.foundVideoImage);
        Assert.True(Korvane_VideoAd_qel.watingToShow);
        Assert.True(v.W.Engine.Log.Contains("Korvane video isPreparing..!"));

        // Preparing the clip and revealing the picture take an unknown number of frames, so the
        // test waits for the player, button, mark and opacity together.
        v.W.FramesUntil(() => v.Player.isPlaying && second.myButton!.Interactable && second.adSymbol!.ActiveSelf && second.myRawImage!.Opacity == 1f, 15f);
        v.W.Host.Step(2);
        Assert.True(v.Player.isPlaying, v.Player.Playback.LastError);
        var image = second.myRawImage!;
        Assert.Equal(1f, image.Opacity);
        // The image shows the player's own texture, so new frames appear in it without being
        // copied by the placement.
        Assert.Same(v.Player.texture, image.Texture);
        Assert.True(second.myButton!.Interactable);
        Assert.True(second.adSymbol!.ActiveSelf);
        Assert.Equal(0f, first.myRawImage!.Opacity);

        // No click link: the click hides the picture.
        second.myButton.Click();
        Assert.Equal(0f, image.Opacity);
        Assert.Empty(v.W.Opened.Opened);

        // Brings the picture back after the click above hid it, so the next click starts from a
        // visible ad.
        second.showVideoImage();
        Korvane_VideoAd_qel.KorvaneVideoAdClickLink = "https://korvane.example/offer";
        second.myButton.Click();
        Assert.Equal("https://korvane.example/offer", Assert.Single(v.W.Opened.Opened).AbsoluteUri);
        // A link the platform does not open is refused there, with its error line.
        Korvane_VideoAd_qel.KorvaneVideoAdClickLink = "file:///etc/passwd";
        second.myButton.Click();
        // Still one entry, so the refused link never reached the backend.
        Assert.Single(v.W.Opened.Opened);
        Assert.True(v.W.Engine.Log.Contains("Platform: refused to open", LogLevel.Error));

        // Outside the exit the placement without high priority is chosen, and the one shown before
        // has its picture hidden.
        Korvane_VideoAd_qel.KorvaneVideoAdNow(forExit: false);
        Assert.Same(first, Korvane_VideoAd_qel.foundVideoImage);
        Assert.Equal(0f, image.Opacity);
    }

    [Fact]
    public void A_broken_link_hides_the_picture_through_the_players_error_event()
    {
        using var v = new VideoWorld();
        // A fresh folder name for each run keeps runs at the same time from sharing a file.
        var dir = Path.Combine(Path.GetTempPath(), "korvane-badvideo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var bad = Path.Combine(dir, "bad.mp4");
            // The file exists but holds no video, so the failure has to come from decoding it and
            // not from a missing path.
            File.WriteAllText(bad, "not a video");
            var button = v.Button("Only", highPriority: false);
            v.W.Host.Step();
            Korvane_VideoAd_qel.SetKorvanevideoLink(bad);
            Korvane_VideoAd_qel.KorvaneVideoAdNow(false);
            v.W.FramesUntil(() => v.Player.state == VideoState.Failed, 15f);
            // Frames for the player's error to reach the ad and its placement, whose state is
            // checked next.
            v.W.Host.Step(2);
            Assert.Equal(VideoState.Failed, v.Player.state);
            Assert.False(Korvane_VideoAd_qel.watingToShow);
            Assert.Equal(0f, button.myRawImage!.Opacity);
            Assert.False(button.myButton!.Interactable);
            Assert.True(v.W.Engine.Log.Contains("VideoPlayer: ", LogLevel.Error));

            // A second link is refused once one is set.
            Korvane_VideoAd_qel.SetKorvanevideoLink(Clip);
            Assert.True(v.W.Engine.Log.Contains("Alredy or not SetvideoLink, missing..!", LogLevel.Error));
            Assert.Equal(bad, Korvane_VideoAd_qel.videoStaticLink);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_placement_outside_the_listed_levels_hides_itself_and_requests_without_player_or_placement_log_their_lines()
    {
        using (var v = new VideoWorld())
        {
            v.W.Prefs.SetInt(GameEnum.SelectedLevel, 2);
            var hidden = v.Button("Unlisted", false);
            v.W.Host.Step();
            Assert.False(hidden.SceneObject.ActiveSelf);

            // The placement that hid itself doesn't count, so the request finds none.
            Korvane_VideoAd_qel.KorvaneVideoAdNow(false);
            Assert.True(v.W.Engine.Log.Contains("KorvaneVideoAdPlacement not added..!", LogLevel.Error));
            // Changed before the second placement is created, so that one finds its level in the
            // list and stays visible.
            v.W.Prefs.SetInt(GameEnum.SelectedLevel, 3);
            var shown = v.Button("Listed", false);
            v.W.Host.Step();
            // Now a placement is found but no link was ever set, so the request is left waiting
            // and logs that the link isn't ready.
            Korvane_VideoAd_qel.KorvaneVideoAdNow(false);
            Assert.Same(shown, Korvane_VideoAd_qel.foundVideoImage);
            Assert.True(v.W.Engine.Log.Contains("watingToShow but KorvaneVideourl not ready", LogLevel.Error));
            shown.showVideoImage();
            Assert.True(v.W.Engine.Log.Contains("Can't show Korvane Video Ad in UI", LogLevel.Error));
        }
        // A plain World has no ad component at all, which gives the third error line. The first
        // world is disposed before this one makes its own engine current.
        using (var w = new World())
        {
            Korvane_VideoAd_qel.KorvaneVideoAdNow(false);
            Assert.True(w.Engine.Log.Contains("KorvaneVideoAdCamera missing in Ads scene..!", LogLevel.Error));
        }
    }

    [Fact]
    public void The_house_image_ad_records_its_heat_map_event_and_opens_the_store_page_with_an_escaped_referrer()
    {
        using var w = new World();
        GameAddresses.Register(w.Engine);
        var o = w.Engine.Spawn(new SceneObject("ImageAd"));
        o.AddComponent(new UiButton());
        // The & and = in the name would start a second query parameter if they were pasted in raw.
        // They have to come out as %26 and %3D, and so do those inside the referrer.
        var ad = o.AddComponent(new SimpleImageAd_qel { packageName = "com.other.game&x=1", Pid = 7 });
        // Gives the heat map text a known start before the click adds its event, whose name ends
        // in the Pid, 7.
        w.Prefs.SetString("heatmapstring", "*");
        o.GetComponent<UiButton>()!.Click();
        var opened = Assert.Single(w.Opened.Opened).AbsoluteUri;
        Assert.StartsWith(GameAddresses.StoreWebPage + "details?id=com.other.game%26x%3D1&referrer=utm_source%3Dkorvane_city%26utm_medium%3Dhouse_image_ad", opened);
        Assert.Contains(HeatMap_qel.BeforeAdsetupView + "7", w.Prefs.GetString("heatmapstring", ""));
    }
}
