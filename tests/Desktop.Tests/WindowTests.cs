using System.Diagnostics;
using System.Text.Json;
using Xunit;
using Xunit.Abstractions;

namespace Korvane.Desktop.Tests;

/// <summary>Starts the real game in a window on a virtual X server and looks at what it drew.</summary>
public class WindowTests
{
    readonly ITestOutputHelper _out;
    public WindowTests(ITestOutputHelper output) { _out = output; }

    static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, exe);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The App's own build output next to this test's (same configuration).</summary>
    static string FindAppDll()
    {
        var bin = new DirectoryInfo(AppContext.BaseDirectory);
        string tfm = bin.Name, config = bin.Parent!.Name;
        for (var d = bin; d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Korvane.sln"))) continue;
            var dll = Path.Combine(d.FullName, "src", "App", "bin", config, tfm, "Korvane.App.dll");
            if (File.Exists(dll)) return dll;
            throw new FileNotFoundException("the App is not built", dll);
        }
        throw new DirectoryNotFoundException("no Korvane.sln above " + AppContext.BaseDirectory);
    }

    [Fact]
    public async Task WindowRunsThePlaceholderSceneAndItsScreenshotShowsAPicture()
    {
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb == null)
        {
            _out.WriteLine("SKIPPED: xvfb-run is not installed, so no X server can be started for the window test.");
            return;
        }
        var dir = Path.Combine(Path.GetTempPath(), "korvane-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var report = Path.Combine(dir, "report.json");
            var scripted = Path.Combine(dir, "shots", "frame10.png");
            var script = Path.Combine(dir, "input.txt");
            File.WriteAllText(script, $"5 key-down W\n10 screenshot {scripted}\n12 key-up W\n");
            var psi = new ProcessStartInfo(xvfb)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = dir,
            };
            foreach (var a in new[]
            {
                "-a", "-s", "-screen 0 1280x720x24", "dotnet", FindAppDll(), "--scene", "Placeholder", "--frames", "30",
                "--screenshot", shot, "--report", report, "--script", script, "--data-dir", Path.Combine(dir, "data"),
            })
                psi.ArgumentList.Add(a);
            // xvfb-run -a can lose the race for a display number to another run on the machine; only a failure to
            // get a display is retried, never a failure of the game itself.
            int exitCode = -1;
            string err = "";
            for (int attempt = 1; attempt <= 3; attempt++)
            {
                using var p = Process.Start(psi)!;
                var stdout = p.StandardOutput.ReadToEndAsync();
                var stderr = p.StandardError.ReadToEndAsync();
                using (var cts = new CancellationTokenSource(TimeSpan.FromMinutes(3)))
                {
                    try { await p.WaitForExitAsync(cts.Token); }
                    catch (OperationCanceledException)
                    {
                        p.Kill(entireProcessTree: true);
                        Assert.Fail("the window run did not finish in 3 minutes");
                    }
                }
                err = await stderr;
                string said = await stdout;
                _out.WriteLine(said);
                _out.WriteLine(err);
                exitCode = p.ExitCode;
                // Raylib reports a display it could not open on standard output.
                bool noDisplay = exitCode != 0 && (err.Contains("Failed to initialize GLFW") || said.Contains("Failed to initialize GLFW")
                                                   || err.Contains("can't open the window") || err.Contains("xvfb-run: error"));
                if (!noDisplay) break;
                await Task.Delay(1000 * attempt);
            }
            Assert.True(exitCode == 0, $"exit code {exitCode}: {err}");

            using (var json = JsonDocument.Parse(File.ReadAllText(report)))
            {
                var r = json.RootElement;
                Assert.Equal(30, r.GetProperty("frames").GetInt32());
                Assert.Equal(JsonValueKind.Number, r.GetProperty("render_ms_median").ValueKind);
                Assert.Equal(0, r.GetProperty("errors").GetArrayLength());
            }

            // The script's own screenshot, taken mid-run into a folder that did not exist.
            var mid = PngReader.Read(scripted);
            Assert.Equal((1280, 720), (mid.Width, mid.Height));

            var png = PngReader.Read(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            var colours = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < png.Height; y += 4)
                for (int x = 0; x < png.Width; x += 4)
                    colours.Add(png.Pixel(x, y));
            Assert.True(colours.Count >= 50, $"only {colours.Count} distinct colours: the picture looks blank");

            // The title is drawn in white near the top-left corner; nothing else there is that bright.
            int white = 0;
            for (int y = 18; y < 60; y++)
                for (int x = 24; x < 280; x++)
                {
                    var (r, g, b) = png.Pixel(x, y);
                    if (r > 235 && g > 235 && b > 235) white++;
                }
            Assert.True(white > 200, $"only {white} white pixels where the title text should be");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
