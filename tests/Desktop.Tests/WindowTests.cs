/*
 * Each test runs the built app as a separate dotnet process and judges it from outside, by its
 * exit code, its stderr and the PNG and JSON files it leaves behind. A test first asks for a
 * VirtualDisplay and returns early, which counts as a pass, when it gets null. RunApp then repeats
 * RunOnce while the display cannot be opened, and the test reads the results from a temporary
 * folder of its own. That folder is deleted in a finally block, so everything needed from it must
 * be read before the try block ends.
 */
using System.Diagnostics;
using System.Text.Json;
using Xunit;
using Xunit.Abstractions;

namespace Korvane.Desktop.Tests;

/// <summary>Starts the real game in a window on a virtual X server and looks at what it drew.</summary>
// Window runs take turns: two xvfb-run -a started at once can pick the same display number.
[Collection("Window")]
public class WindowTests
{
    readonly ITestOutputHelper _out;
    public WindowTests(ITestOutputHelper output) { _out = output; }

    /// <summary>The App's own build output next to this test's (same configuration).</summary>
    static string FindAppDll()
    {
        // The last two folders of the test's own output path are the configuration and the target
        // framework. The App is looked up under the same two names, so a Debug test run starts the
        // Debug App.
        var bin = new DirectoryInfo(AppContext.BaseDirectory);
        string tfm = bin.Name, config = bin.Parent!.Name;
        for (var d = bin; d != null; d = d.Parent)
        {
            // Climbs one parent at a time until a folder holds the solution file; only that folder
            // is used as the root for the App's path.
            if (!File.Exists(Path.Combine(d.FullName, "Korvane.sln"))) continue;
            var dll = Path.Combine(d.FullName, "src", "App", "bin", config, tfm, "Korvane.App.dll");
            if (File.Exists(dll)) return dll;
            // Once the solution is found the search ends here: a missing DLL means the App was not
            // built for this configuration, and the exception carries the expected path.
            throw new FileNotFoundException("the App is not built", dll);
        }
        throw new DirectoryNotFoundException("no Korvane.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Runs the app on a display of its own; returns the exit code and what it wrote to stderr. A display that
    /// the app could not open (a busy machine's X servers come and go) is replaced, up to three times; a
    /// failure of the game itself is never retried.
    /// </summary>
    async Task<(int exitCode, string err)> RunApp(VirtualDisplay first, string dir, params string[] args)
    {
        // The caller owns the first display and disposes it with its own using. Only the
        // replacements started below belong to this method.
        var display = first;
        try
        {
            for (int attempt = 1; ; attempt++)
            {
                var (code, outText, err) = await RunOnce(display, dir, args);
                // Both conditions are needed: a run that exits with 0 is accepted even if the
                // message appears, and a non-zero exit without the message is a real failure. The
                // message may come on either stream, so both are searched.
                bool noDisplay = code != 0 && (outText.Contains("Failed to open display") || err.Contains("Failed to open display"));
                // Attempts 1 and 2 may lead to another display; attempt 3 returns its result
                // whatever it was, so the caller sees the last failure.
                if (!noDisplay || attempt == 3) return (code, err);
                _out.WriteLine($"display {display.Name} could not be opened; trying another");
                if (!ReferenceEquals(display, first)) display.Dispose();
                display = (await VirtualDisplay.StartAsync(_out.WriteLine))!;
            }
        }
        finally
        {
            // Also reached when RunOnce throws on its timeout, so a replacement display does not
            // outlive the run.
            if (!ReferenceEquals(display, first)) display.Dispose();
        }
    }

    async Task<(int exitCode, string outText, string err)> RunOnce(VirtualDisplay display, string dir, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dir,
        };
        // Set for the child process only, so the test process keeps its own environment.
        psi.Environment["DISPLAY"] = display.Name;
        // The DLL must come first: dotnet passes what follows it to the app. ArgumentList quotes
        // each entry itself, so paths with spaces stay whole.
        psi.ArgumentList.Add(FindAppDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. If a pipe filled up with nobody draining it, the app
        // would block on its next write and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using (var cts = new CancellationTokenSource(TimeSpan.FromMinutes(3)))
        {
            try { await p.WaitForExitAsync(cts.Token); }
            catch (OperationCanceledException)
            {
                // Kills the children as well, so that nothing keeps using the display or the
                // folder. Assert.Fail throws, so the lines below run only for a process that
                // exited by itself.
                p.Kill(entireProcessTree: true);
                Assert.Fail("the window run did not finish in 3 minutes");
            }
        }
        var err = await stderr;
        var outText = await stdout;
        _out.WriteLine(outText);
        _out.WriteLine(err);
        return (p.ExitCode, outText, err);
    }

    /// <summary>
    /// Samples every fourth pixel in both directions, which is 320 × 180 = 57,600 samples for a
    /// 1280×720 picture. The count is therefore a lower bound on the colours in the picture.
    /// </summary>
    static HashSet<(byte, byte, byte)> Colours(PngReader png)
    {
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4)
                colours.Add(png.Pixel(x, y));
        return colours;
    }

    [Fact]
    public async Task WindowRunsAScriptInTheCityAndItsScreenshotsShowThePictureAndTheHud()
    {
        using var display = await VirtualDisplay.StartAsync(_out.WriteLine);
        if (display == null) return;
        // The random part of the name keeps runs apart, so no run reads a screenshot or report
        // left by another.
        var dir = Path.Combine(Path.GetTempPath(), "korvane-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var report = Path.Combine(dir, "report.json");
            var scripted = Path.Combine(dir, "shots", "frame10.png");
            var script = Path.Combine(dir, "input.txt");
            // W goes down at 5 and up at 12, so the screenshot at 10 falls while the key is held.
            // All three steps lie within the 30 frames asked for.
            File.WriteAllText(script, $"5 key-down W\n10 screenshot {scripted}\n12 key-up W\n");
            var (exitCode, err) = await RunApp(display, dir, "--scene", "Korvane", "--frames", "30",
                "--screenshot", shot, "--report", report, "--script", script, "--data-dir", Path.Combine(dir, "data"));
            // Checked before any file is opened, so a crashed app shows up with its stderr and not
            // as a missing report.
            Assert.True(exitCode == 0, $"exit code {exitCode}: {err}");

            using (var json = JsonDocument.Parse(File.ReadAllText(report)))
            {
                var r = json.RootElement;
                Assert.Equal(30, r.GetProperty("frames").GetInt32());
                // Only the kind of the value is checked, because the time itself depends on the
                // machine.
                Assert.Equal(JsonValueKind.Number, r.GetProperty("render_ms_median").ValueKind);
                Assert.Equal(0, r.GetProperty("errors").GetArrayLength());
            }

            // The script's own screenshot, taken mid-run into a folder that did not exist.
            var mid = PngReader.Read(scripted);
            Assert.Equal((1280, 720), (mid.Width, mid.Height));

            var png = PngReader.Read(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            var colours = Colours(png);
            Assert.True(colours.Count >= 50, $"only {colours.Count} distinct colours: the picture looks blank");

            // The health bar is drawn in green in the top-left corner, over the sky.
            int green = 0;
            // The area is 240 × 24 = 5,760 pixels and a little over a sixth of it must be green,
            // so the bar need not fill the area.
            for (int y = 28; y < 52; y++)
                for (int x = 30; x < 270; x++)
                {
                    var (r, g, b) = png.Pixel(x, y);
                    // Red and blue have upper limits so that bright pale pixels do not count:
                    // white has a high green value too but fails on red.
                    if (g > 150 && r < 120 && b < 140) green++;
                }
            Assert.True(green > 1000, $"only {green} green pixels where the health bar should be");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task One_script_moves_the_hero_the_same_in_the_window_and_headless()
    {
        using var display = await VirtualDisplay.StartAsync(_out.WriteLine);
        if (display == null) return;
        var dir = Path.Combine(Path.GetTempPath(), "korvane-window-same-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A turn to the left, then walking: the heading must hold in the window as it does headless.
            var script = Path.Combine(dir, "turn.txt");
            // W has no key-up, so the hero walks from 30 to the end of the run.
            File.WriteAllText(script, "10 mouse-move -200 0\n11 mouse-move -200 0\n30 key-down W\n");
            // Both runs get the same options except for the report and data folders. The fixed
            // step makes the simulated time independent of drawing speed: 200 × 0.07 = 14 seconds
            // in each. Separate data folders keep the first run's saved files out of the second.
            string[] Args(string report, string data) => new[]
            {
                "--scene", "Korvane", "--script", script, "--fixed-dt", "0.07", "--frames", "200", "--seed", "7",
                "--report", report, "--data-dir", data,
            };
            var windowReport = Path.Combine(dir, "window.json");
            var (exitCode, err) = await RunApp(display, dir, Args(windowReport, Path.Combine(dir, "wdata")));
            Assert.True(exitCode == 0, $"window run: exit code {exitCode}: {err}");

            var headlessReport = Path.Combine(dir, "headless.json");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
            psi.ArgumentList.Add(FindAppDll());
            psi.ArgumentList.Add("--headless");
            foreach (var a in Args(headlessReport, Path.Combine(dir, "hdata"))) psi.ArgumentList.Add(a);
            using (var p = Process.Start(psi)!)
            {
                // Both streams are drained here too, so the process cannot block on a full pipe;
                // only stderr is kept, for the failure message.
                var hErr = p.StandardError.ReadToEndAsync();
                _ = p.StandardOutput.ReadToEndAsync();
                await p.WaitForExitAsync();
                Assert.True(p.ExitCode == 0, $"headless run: exit code {p.ExitCode}: {await hErr}");
            }

            (double x, double z, double yaw) Hero(string path)
            {
                using var json = JsonDocument.Parse(File.ReadAllText(path));
                var h = json.RootElement.GetProperty("player");
                return (h.GetProperty("x").GetDouble(), h.GetProperty("z").GetDouble(), h.GetProperty("yaw").GetDouble());
            }
            var w = Hero(windowReport);
            var h = Hero(headlessReport);
            _out.WriteLine($"window {w}, headless {h}");
            Assert.True(Math.Abs(w.x - h.x) < 0.05 && Math.Abs(w.z - h.z) < 0.05, $"the hero ended at {w} in the window and {h} headless");
            // Compares headings across the 0/360 seam. For 359.8 and 0.1 the difference is 359.7;
            // adding 540 gives 899.7, the remainder by 360 is 179.7, and taking off 180 leaves
            // -0.3, which passes. The 540 also keeps the dividend positive, since % in C# keeps
            // the sign.
            Assert.True(Math.Abs(((w.yaw - h.yaw + 540) % 360) - 180) < 0.5, $"heading {w.yaw} in the window, {h.yaw} headless");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task WindowRunsTheCityWithTheHeroAndItsHud()
    {
        using var display = await VirtualDisplay.StartAsync(_out.WriteLine);
        if (display == null) return;
        var dir = Path.Combine(Path.GetTempPath(), "korvane-window-city-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "city.png");
            var report = Path.Combine(dir, "report.json");
            var (exitCode, err) = await RunApp(display, dir, "--scene", "Korvane", "--frames", "90", "--screenshot", shot, "--report", report,
                "--data-dir", Path.Combine(dir, "data"));
            Assert.True(exitCode == 0, $"exit code {exitCode}: {err}");
            using (var json = JsonDocument.Parse(File.ReadAllText(report)))
            {
                var r = json.RootElement;
                Assert.Equal(90, r.GetProperty("frames").GetInt32());
                Assert.Equal(0, r.GetProperty("errors").GetArrayLength());
            }
            var png = PngReader.Read(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            // Streets, buildings, sky, the hero and the HUD: a city frame has many colours, a failed draw a few.
            var colours = Colours(png);
            Assert.True(colours.Count >= 200, $"only {colours.Count} distinct colours: the city looks blank");
            // The sky fills the top rows and the street the bottom ones: they are not the same colour.
            Assert.NotEqual(png.Pixel(640, 4), png.Pixel(640, 715));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task The_stored_window_size_is_what_the_window_becomes()
    {
        using var display = await VirtualDisplay.StartAsync(_out.WriteLine);
        if (display == null) return;
        var dir = Path.Combine(Path.GetTempPath(), "korvane-window-size-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        // Creates dir as well, as its parent. The settings file has to be in place before the app
        // starts.
        Directory.CreateDirectory(data);
        try
        {
            // The size differs from the 1280×720 the other tests see, so a run that ignored the
            // file would fail the size check.
            File.WriteAllText(Path.Combine(data, "desktop-settings.json"),
                """{"WindowMode":"Windowed","ResolutionWidth":960,"ResolutionHeight":540,"VSync":false,"FrameRateCap":0}""");
            var shot = Path.Combine(dir, "menu.png");
            var (exitCode, err) = await RunApp(display, dir, "--scene", "DUVMainMenu", "--frames", "40", "--screenshot", shot, "--data-dir", data);
            Assert.True(exitCode == 0, $"exit code {exitCode}: {err}");
            // This run asks for no report, so stderr is where logged errors are looked for.
            Assert.DoesNotContain("[Error]", err);
            var png = PngReader.Read(shot);
            // The window opens at 1280×720 and takes the player's size between frames.
            Assert.Equal((960, 540), (png.Width, png.Height));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
