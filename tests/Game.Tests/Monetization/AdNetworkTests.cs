/*
 * Checks the mediation and video ad networks against a headless engine, where time moves only when
 * the test steps the host. Each test builds an engine, a host and a network, initialises the
 * network, steps past the load time, shows an ad and then drives the engine's one HouseAdScreen.
 * That screen is shared by every network on the engine, which is why a second ad can be refused.
 * The tests read results from network events or callbacks, and from the clock, audio and input the
 * ad takes over while it covers the game. The last test covers the settings file alone and needs
 * no engine.
 */
using Korvane.Engine;
using Korvane.Services.Ads;
using Xunit;

namespace Korvane.Game.Tests.Monetization;

public class AdNetworkTests
{
    /// <summary>
    /// The waits in the tests are these times plus a small margin: 0.6 s passes the 0.5 s load, 2.1
    /// s the 2 s close delay and 4.2 s the 4 s video. Change a value here and the matching waits
    /// must change too.
    /// </summary>
    static AdNetworkSettings Fast(bool fill = true) => new() { Fill = fill, LoadSeconds = 0.5f, CloseAfterSeconds = 2f, VideoSeconds = 4f };

    [Fact]
    public void Interstitial_loads_after_its_time_pauses_the_game_and_closes_only_once_the_button_shows()
    {
        using var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var audio = engine.GetOrAddSystem<AudioSystem>();
        var net = new MediationAdNetwork(engine, Fast());
        int closed = 0;
        net.InterstitialClosed += () => closed++;
        net.Init("85460dcd", MediationAdNetwork.InterstitialUnit);
        net.LoadInterstitial();
        // Loading takes engine time, so the ad cannot be ready in the same frame as the request.
        Assert.False(net.IsInterstitialReady());
        host.StepSeconds(0.6f);
        Assert.True(net.IsInterstitialReady());

        net.ShowInterstitial();
        var screen = engine.GetSystem<HouseAdScreen>()!;
        Assert.True(screen.Showing);
        // Game time stands still during the ad, yet the close button still appears 2 s later, so
        // the ad's own timer must not depend on the scaled clock.
        Assert.Equal(0f, engine.Clock.Scale);
        Assert.True(audio.Paused);
        // Showing uses up the loaded ad; another needs a new LoadInterstitial.
        Assert.False(net.IsInterstitialReady());

        // A request made before the button shows has no effect, and the ad stays up after the step
        // that would have handled it.
        screen.RequestClose();
        host.Step();
        Assert.True(screen.Showing);
        Assert.False(screen.CloseVisible);

        host.StepSeconds(2.1f);
        Assert.True(screen.CloseVisible);
        // The same request now works because 2.1 s is past the 2 s delay. The step after it closes
        // the screen, raises the closed event once and gives back clock and audio.
        screen.RequestClose();
        host.Step();
        Assert.False(screen.Showing);
        Assert.Equal(1, closed);
        Assert.Equal(1f, engine.Clock.Scale);
        Assert.False(audio.Paused);
    }

    [Fact]
    public void Input_is_held_from_the_game_while_an_ad_covers_it()
    {
        using var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var net = new MediationAdNetwork(engine, Fast());
        // A rewarded unit starts loading from Init itself, unlike an interstitial, which also
        // needs a load call.
        net.Init("k", MediationAdNetwork.RewardedVideoUnit);
        host.StepSeconds(0.6f);
        net.ShowRewardedVideo();
        // The key goes down at the device, but the game reads it as up while the ad holds input.
        engine.Input.Keyboard.Set(Key.W, true);
        host.Step();
        Assert.False(engine.Input.Keyboard.IsDown(Key.W));
        // 4.2 s outlasts the 4 s video, which ends and closes without a close request.
        host.StepSeconds(4.2f);
        Assert.False(engine.GetSystem<HouseAdScreen>()!.Showing);
        // Input comes back to the game on the step after the ad has closed, so the key is read
        // only then.
        host.Step();
        Assert.True(engine.Input.Keyboard.IsDown(Key.W));
        // Held through the whole ad: down again after it, but not a fresh press.
        Assert.False(engine.Input.Keyboard.WasPressed(Key.W));
    }

    [Fact]
    public void The_escape_or_click_that_closes_an_ad_is_not_a_press_for_the_game_after_it()
    {
        using var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var net = new MediationAdNetwork(engine, Fast());
        net.Init("k", MediationAdNetwork.InterstitialUnit);
        net.LoadInterstitial();
        host.StepSeconds(0.6f);
        net.ShowInterstitial();
        host.StepSeconds(2.1f);
        // Escape counts as the close button once the 2 s delay is over, so one step closes the ad.
        engine.Input.Keyboard.Set(Key.Escape, true);
        host.Step();
        Assert.False(engine.GetSystem<HouseAdScreen>()!.Showing);
        host.Step();
        Assert.True(engine.Input.Keyboard.IsDown(Key.Escape));
        // The key is still held, so it reads as down, but its press belonged to the ad. Were it
        // reported as new, the same keystroke would also act on the game's page underneath.
        Assert.False(engine.Input.Keyboard.WasPressed(Key.Escape));
        // Releasing and pressing again must give a real press, which shows that only the closing
        // keystroke is swallowed and not the key for good.
        engine.Input.Keyboard.Set(Key.Escape, false);
        host.Step();
        engine.Input.Keyboard.Set(Key.Escape, true);
        host.Step();
        Assert.True(engine.Input.Keyboard.WasPressed(Key.Escape));

        net.LoadInterstitial();
        host.StepSeconds(0.6f);
        net.ShowInterstitial();
        host.StepSeconds(2.1f);
        // The point 46 units in from the right edge and 40 from the top lies on the close button,
        // so it follows the screen's width. Moving the button means changing this point.
        engine.Input.Mouse.SetPosition(new System.Numerics.Vector2(engine.Input.ScreenSize.X - 46f, 40f));
        engine.Input.Mouse.SetButton(MouseButton.Left, true);
        host.Step();
        Assert.False(engine.GetSystem<HouseAdScreen>()!.Showing);
        host.Step();
        Assert.False(engine.Input.Mouse.WasPressed(MouseButton.Left));
    }

    /// <summary>
    /// The two rows differ only after the halfway point: one lets the video finish, the other
    /// closes it there.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Rewarded_video_rewards_only_when_watched_to_the_end(bool watchToEnd, bool rewarded)
    {
        using var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var net = new MediationAdNetwork(engine, Fast());
        var events = new List<string>();
        net.RewardedVideoOpened += () => events.Add("opened");
        net.RewardedVideoRewarded += () => events.Add("rewarded");
        net.RewardedVideoClosed += () => events.Add("closed");
        net.Init("k", MediationAdNetwork.RewardedVideoUnit);
        host.StepSeconds(0.6f);
        Assert.True(net.IsRewardedVideoAvailable());
        net.ShowRewardedVideo();
        var screen = engine.GetSystem<HouseAdScreen>()!;
        host.StepSeconds(2f);
        // 2 s of a 4 s video is a progress of 0.5; the range leaves room for frame rounding.
        Assert.InRange(screen.Progress, 0.4f, 0.6f);
        Assert.DoesNotContain("rewarded", events);
        // 2 + 2.2 = 4.2 s passes the end of the video, so it closes itself.
        if (watchToEnd) host.StepSeconds(2.2f);
        else { screen.RequestClose(); host.Step(); }
        Assert.False(screen.Showing);
        // The order matters as well as the content: the reward comes before the close, so a
        // listener that settles the outcome on closing already knows whether to pay.
        Assert.Equal(rewarded ? new[] { "opened", "rewarded", "closed" } : new[] { "opened", "closed" }, events);
    }

    [Fact]
    public void No_fill_fails_loads_and_a_second_ad_is_refused_while_one_shows()
    {
        using var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var empty = new MediationAdNetwork(engine, Fast(fill: false));
        string? failed = null;
        empty.InterstitialLoadFailed += m => failed = m;
        empty.Init("k", MediationAdNetwork.InterstitialUnit, MediationAdNetwork.RewardedVideoUnit);
        // Only the interstitial is requested here; the rewarded unit was already tried by Init and
        // must come out empty too.
        empty.LoadInterstitial();
        host.StepSeconds(1f);
        Assert.Equal("no fill", failed);
        Assert.False(empty.IsInterstitialReady());
        Assert.False(empty.IsRewardedVideoAvailable());

        var video = new VideoAdNetwork(engine, Fast());
        video.Initialize("1234567");
        host.StepSeconds(0.6f);
        // Null means no callback has arrived, so each result can be told apart from a real
        // outcome.
        ShowResult? first = null, second = null;
        video.Show(VideoAdNetwork.RewardedPlacement, r => first = r);
        var other = new VideoAdNetwork(engine, Fast());
        other.Initialize("7654321");
        host.StepSeconds(0.6f);
        // The first network's video still covers the screen, so this one is answered with Failed
        // through its own callback and leaves the first ad running.
        other.Show(r => second = r);
        Assert.Equal(ShowResult.Failed, second);
        // About 0.6 s into a 4 s video the request is honoured, although CloseAfterSeconds is 2:
        // that delay does not hold back a rewarded video. Ending early gives Skipped, not Failed.
        engine.GetSystem<HouseAdScreen>()!.RequestClose();
        host.Step();
        Assert.Equal(ShowResult.Skipped, first);
    }

    [Fact]
    public void Settings_file_is_read_and_a_bad_one_gives_the_defaults_with_an_error()
    {
        var dir = Directory.CreateTempSubdirectory("korvane-ads-").FullName;
        try
        {
            var log = new Logger();
            // The directory is still empty, so a missing file gives the defaults, with fill on.
            Assert.True(AdSettings.Load(dir, log).Mediation.Fill);
            File.WriteAllText(Path.Combine(dir, AdSettings.FileName), """{ "mediation": { "fill": false, "loadSeconds": 2.5 }, "video": { "videoSeconds": -1 } }""");
            var s = AdSettings.Load(dir, log);
            Assert.False(s.Mediation.Fill);
            Assert.Equal(2.5f, s.Mediation.LoadSeconds);
            // A negative length is replaced by the default of 15 for that value alone; the
            // mediation values from the same file are kept.
            Assert.Equal(15f, s.Video.VideoSeconds);
            File.WriteAllText(Path.Combine(dir, AdSettings.FileName), "{ not json");
            // Text that cannot be parsed must not throw or keep the values read before: fill is
            // back to true after having been false.
            Assert.True(AdSettings.Load(dir, log).Mediation.Fill);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Ad settings:") && l.Text.Contains("not valid"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
