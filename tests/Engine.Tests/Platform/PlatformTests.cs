/*
 * Checks what the platform layer lets through to the host system: opened addresses, the device
 * identifier, vibration, and focus, pause and quit. Most tests call Make, which joins a fresh
 * engine to a HeadlessPlatformBackend that records what it is asked to do, then act on the
 * platform and look at the backend and the engine's log. The opener tests use the desktop opener
 * with a different program in place, and the identifier tests work in temporary folders.
 */
using Korvane.TestSupport;
using System.Diagnostics;
using Korvane.Desktop;
using Xunit;

namespace Korvane.Engine.Tests.Platform;

public class PlatformTests
{
    const string StorePage = "https://play.google.com/store/apps/";

    /// <summary>
    /// Sets the data folder and the store page on the engine first and installs the platform after
    /// that, so it starts with both in place. The backend is returned too, so a test can see what
    /// got through.
    /// </summary>
    static (GameEngine engine, Engine.Platform platform, HeadlessPlatformBackend backend) Make(string? dataFolder = null)
    {
        var engine = new GameEngine();
        if (dataFolder != null) engine.DataFolder = dataFolder;
        PlatformSettings.Of(engine).StoreWebPage = StorePage;
        var backend = new HeadlessPlatformBackend();
        return (engine, Engine.Platform.Install(engine, backend), backend);
    }

    /// <summary>
    /// The cases cover other schemes in either letter case, addresses with no scheme, blanks and
    /// line breaks inside or in front, and web or market addresses with nothing usable after the
    /// scheme.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("FILE:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(document.cookie)")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end")]
    [InlineData("ftp://example.com/file")]
    [InlineData("/etc/passwd")]
    [InlineData("example.com")]
    [InlineData("")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\n--help")]
    [InlineData(" https://example.com/")]
    [InlineData("https://")]
    [InlineData("market:")]
    [InlineData("market://?id=x")]
    [InlineData("market://../../../evil")]
    public void Refused_addresses_reach_nothing_and_leave_an_error_line(string address)
    {
        var (engine, platform, backend) = Make();
        Assert.False(platform.OpenAddress(address));
        Assert.Empty(backend.Opened);
        // One refusal gives one line, even for the case whose address itself contains a line
        // break.
        var line = Assert.Single(engine.Log.Texts(LogLevel.Error));
        Assert.StartsWith("Platform: refused to open '", line);
        Assert.DoesNotContain('\n', line);
    }

    /// <summary>
    /// The scheme and host come out in lower case with a slash added. A market address keeps its
    /// path and query behind the store page, and escapes stay as they are: decoding %26 would split
    /// the referrer into two parameters.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/page?a=1&b=2", "https://example.com/page?a=1&b=2")]
    [InlineData("HTTP://Example.COM", "http://example.com/")]
    [InlineData("market://details?id=com.korvane.city", "https://play.google.com/store/apps/details?id=com.korvane.city")]
    [InlineData("market://details?id=com.korvane.city&referrer=utm_source%3Dhouse%26utm_medium%3Dbanner",
        "https://play.google.com/store/apps/details?id=com.korvane.city&referrer=utm_source%3Dhouse%26utm_medium%3Dbanner")]
    public void Web_and_store_addresses_are_handed_on(string address, string expected)
    {
        var (engine, platform, backend) = Make();
        Assert.True(platform.OpenAddress(address));
        Assert.Equal(expected, Assert.Single(backend.Opened).AbsoluteUri);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void The_store_page_is_a_setting()
    {
        var engine = new GameEngine();
        var backend = new HeadlessPlatformBackend();
        // This page has no trailing slash, unlike StorePage, and the joined address must still
        // have exactly one before "details".
        var platform = Engine.Platform.Install(engine, backend, new PlatformSettings { StoreWebPage = "https://store.example.org/apps" });
        Assert.True(platform.OpenAddress("market://details?id=x.y"));
        Assert.Equal("https://store.example.org/apps/details?id=x.y", backend.Opened[0].AbsoluteUri);

        // The engine names no store of its own: until the game sets the page, market links go nowhere.
        var bare = new GameEngine();
        var none = new HeadlessPlatformBackend();
        Assert.False(Engine.Platform.Install(bare, none).OpenAddress("market://details?id=x.y"));
        Assert.Empty(none.Opened);
        Assert.Contains("no store web page is set", Assert.Single(bare.Log.Texts(LogLevel.Error)));
    }

    [Fact]
    public void Shell_metacharacters_in_an_address_run_nothing()
    {
        // The test runs /bin/echo and relies on Unix shell syntax.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        // Each touch would create a file, m1 to m5, if a shell ever read this text. ${IFS} stands
        // for a blank in a shell, which lets the address do without real spaces, as those are
        // refused.
        const string address = "https://example.com/a;touch${IFS}m1|touch${IFS}m2&&touch${IFS}m3`touch${IFS}m4`$(touch${IFS}m5)'\"";
        var uri = AddressRules.Prepare(address, StorePage, out var reason);
        Assert.True(uri != null, reason);

        // The real opener's start info, with echo in place of xdg-open: it must receive the address as one argument.
        var opener = new SystemAddressOpener { Program = "/bin/echo" };
        var psi = opener.StartInfo(uri!);
        // Redirecting the output below also requires this to be false; Process.Start throws
        // otherwise.
        Assert.False(psi.UseShellExecute);
        Assert.Equal(uri!.AbsoluteUri, Assert.Single(psi.ArgumentList));
        psi.RedirectStandardOutput = true;
        // Files made by a stray touch would land here, where the last assertion looks for them.
        psi.WorkingDirectory = dir.Path;
        using var p = Process.Start(psi)!;
        // Read to the end before waiting for the exit; the other way round can hang when the
        // output fills the pipe.
        string printed = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(uri.AbsoluteUri + "\n", printed);
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public void An_opener_that_cannot_start_is_an_error_not_a_success()
    {
        var engine = new GameEngine();
        // No program exists at this path, so the start itself fails, and that must come back as
        // false with a logged error.
        var backend = new DesktopPlatformBackend(new SystemAddressOpener { Program = "/nonexistent/korvane-opener" });
        var platform = Engine.Platform.Install(engine, backend);
        Assert.False(platform.OpenAddress("https://example.com/"));
        Assert.Contains("did not start", Assert.Single(engine.Log.Texts(LogLevel.Error)));
    }

    [Fact]
    public void The_device_identifier_is_made_once_and_kept_in_the_data_folder()
    {
        using var dir = new TempFolder();
        var (_, first, _) = Make(dir.Path);
        string id = first.DeviceUniqueIdentifier;
        Assert.True(DeviceIdentity.IsValid(id), id);
        Assert.Equal(id, first.DeviceUniqueIdentifier);
        Assert.Equal(id, File.ReadAllText(dir.File(DeviceIdentity.FileName)));

        // A second engine on the same folder stands for the next run of the game and must read
        // back the stored identifier; a different folder must give a different one.
        var (_, second, _) = Make(dir.Path);
        Assert.Equal(id, second.DeviceUniqueIdentifier);

        using var other = new TempFolder();
        Assert.NotEqual(id, Make(other.Path).platform.DeviceUniqueIdentifier);
    }

    [Fact]
    public void A_damaged_identifier_file_is_replaced_with_a_warning()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(DeviceIdentity.FileName), "not-an-id\n");
        var (engine, platform, _) = Make(dir.Path);
        string id = platform.DeviceUniqueIdentifier;
        Assert.True(DeviceIdentity.IsValid(id));
        Assert.Single(engine.Log.Texts(LogLevel.Warning));
        // Loading straight from the folder shows that the replacement was written to disk and not
        // just held in memory.
        Assert.Equal(id, DeviceIdentity.LoadOrCreate(dir.Path));
    }

    [Fact]
    public void An_unwritable_data_folder_still_gives_an_identifier_for_the_run()
    {
        using var dir = new TempFolder();
        // A plain file stands where a parent folder is needed, so the data folder cannot be
        // created, whatever rights the user running the tests has.
        string blocker = dir.File("blocker");
        File.WriteAllText(blocker, "");
        var (engine, platform, _) = Make(Path.Combine(blocker, "data"));
        Assert.True(DeviceIdentity.IsValid(platform.DeviceUniqueIdentifier));
        Assert.Contains("for this run only", Assert.Single(engine.Log.Texts(LogLevel.Error)));
    }

    [Fact]
    public void Vibration_shakes_the_camera_and_rumbles_only_a_connected_gamepad()
    {
        var (engine, platform, backend) = Make();
        var shakes = new List<CameraShake>();
        platform.ShakeRequested += shakes.Add;

        // No gamepad is connected yet, so the request shakes the camera but must not reach the
        // backend.
        platform.Vibrate();
        Assert.Single(shakes);
        Assert.True(shakes[0].Strength > 0 && shakes[0].Duration > 0);
        Assert.Empty(backend.Rumbles);
        Assert.Equal(0f, engine.Input.Gamepad.RumbleStrength);

        engine.Input.Gamepad.Connected = true;
        // Moves the clock on, so that RumbleUntil is checked as the current time plus the
        // duration.
        new HeadlessHost(engine).Step(3);
        platform.Vibrate();
        Assert.Equal(2, shakes.Count);
        var s = platform is Engine.Platform p ? p.Settings : new PlatformSettings();
        Assert.Equal((s.RumbleStrength, s.RumbleDuration), Assert.Single(backend.Rumbles));
        Assert.Equal(s.RumbleStrength, engine.Input.Gamepad.RumbleStrength);
        Assert.Equal(engine.Clock.UnscaledTimeD + s.RumbleDuration, engine.Input.Gamepad.RumbleUntil, 6);
    }

    /// <summary>
    /// Writes its entries in the same form as the event handlers in the test below, so both lists
    /// can be compared with one expected sequence.
    /// </summary>
    sealed class FocusWatcher : Behaviour
    {
        public readonly List<string> Seen = new();
        protected override void OnFocusChanged(bool focused) => Seen.Add("focus " + focused);
        protected override void OnPauseChanged(bool paused) => Seen.Add("pause " + paused);
    }

    [Fact]
    public void Focus_pause_full_screen_background_and_quit_go_through_the_application_state()
    {
        var (engine, platform, backend) = Make();
        var host = new HeadlessHost(engine);
        var watcher = engine.CreateObject("w").AddComponent<FocusWatcher>();
        var events = new List<string>();
        platform.FocusChanged += f => events.Add("focus " + f);
        platform.PauseChanged += p => events.Add("pause " + p);

        // No frame is stepped between these calls and the assertions, so listeners and behaviours
        // must be told within the calls themselves, in the same order.
        engine.Application.SetFocus(false);
        engine.Application.SetPaused(true);
        engine.Application.SetPaused(false);
        engine.Application.SetFocus(true);
        var expected = new[] { "focus False", "pause True", "pause False", "focus True" };
        Assert.Equal(expected, events);
        Assert.Equal(expected, watcher.Seen);

        platform.FullScreen = true;
        Assert.True(engine.Application.FullScreen);
        Assert.True(backend.FullScreen);
        platform.FullScreen = false;
        Assert.False(backend.FullScreen);

        // Losing focus stops the stepping here because running in the background has been turned
        // off first.
        platform.RunInBackground = false;
        engine.Application.SetFocus(false);
        Assert.False(engine.Application.ShouldStep);

        host.Step(2);
        int frames = engine.Clock.FrameCount;
        platform.Quit();
        host.Step(5);
        Assert.Equal(frames, engine.Clock.FrameCount);
    }

    [Fact]
    public void Without_a_host_platform_the_engine_gets_a_headless_one()
    {
        var engine = new GameEngine();
        engine.Input.ScreenSize = new System.Numerics.Vector2(800, 600);
        // The first call has to create the platform, as none was installed; the second must return
        // that same instance.
        var p = Engine.Platform.Of(engine);
        Assert.Same(p, Engine.Platform.Of(engine));
        Assert.Equal("Headless", p.DeviceModel);
        Assert.Equal(new System.Numerics.Vector2(800, 600), p.ScreenSize);
        Assert.True(p.OpenAddress("https://example.com/"));
        Assert.Equal(0, engine.Log.ErrorCount);
    }
}
