/*
 * Runs the benchmark program's render check under xvfb-run and judges what it leaves behind: a
 * check.json with one entry for each quality level, and the screenshots those entries name. The
 * pictures are sampled for signs of a blank or wrongly lit frame, then the levels are compared
 * with one another. The test skips itself when xvfb-run is missing, but fails when the benchmarks
 * have not been built.
 */
using System.Diagnostics;
using System.Text.Json;
using Xunit;
using Xunit.Abstractions;

namespace Korvane.Desktop.Tests;

/// <summary>
/// Flies the render benchmark's street path in a real window at each quality level and looks at the pictures and
/// at what each level set.
/// </summary>
// Window runs take turns: two xvfb-run -a started at once can pick the same display number.
[Collection("Window")]
public class RenderPathTests
{
    readonly ITestOutputHelper _out;
    public RenderPathTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// Returns the first match in PATH order, or null; an unset PATH is treated as empty.
    /// </summary>
    static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (File.Exists(Path.Combine(dir, exe))) return Path.Combine(dir, exe);
        return null;
    }

    /// <summary>
    /// Walks up from the test's output folder to the one holding Korvane.sln, then down into the
    /// bench output.
    /// </summary>
    static string FindBenchDll()
    {
        var bin = new DirectoryInfo(AppContext.BaseDirectory);
        // The output path ends in configuration and then framework, so the last two folder names
        // select the bench build that matches this test build.
        string tfm = bin.Name, config = bin.Parent!.Name;
        for (var d = bin; d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Korvane.sln"))) continue;
            var dll = Path.Combine(d.FullName, "bench", "bin", config, tfm, "Korvane.Bench.dll");
            if (File.Exists(dll)) return dll;
            throw new FileNotFoundException("the benchmarks are not built", dll);
        }
        throw new DirectoryNotFoundException("no Korvane.sln above " + AppContext.BaseDirectory);
    }

    [Fact]
    public async Task Each_quality_level_draws_the_street_path_and_changes_what_it_says()
    {
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb == null)
        {
            _out.WriteLine("SKIPPED: xvfb-run is not installed, so no X server can be started for the window test.");
            return;
        }
        var dir = Path.Combine(Path.GetTempPath(), "korvane-render-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
            // -a lets xvfb-run look for a free server number. The text after -s is a single
            // argument that is handed to the server whole; its 1280x720 screen matches the picture
            // size checked below.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24 -noreset", "dotnet", FindBenchDll(), "render", "--check", dir })
                psi.ArgumentList.Add(a);
            int exitCode = -1;
            string err = "";
            for (int attempt = 1; attempt <= 3; attempt++)
            {
                using var p = Process.Start(psi)!;
                // Reading starts before the wait, since a child blocked on a full pipe would never
                // exit.
                var stdout = p.StandardOutput.ReadToEndAsync();
                var stderr = p.StandardError.ReadToEndAsync();
                using (var cts = new CancellationTokenSource(TimeSpan.FromMinutes(4)))
                {
                    try { await p.WaitForExitAsync(cts.Token); }
                    catch (OperationCanceledException)
                    {
                        p.Kill(entireProcessTree: true);
                        Assert.Fail("the render check did not finish in 4 minutes");
                    }
                }
                err = await stderr;
                string outText = await stdout;
                _out.WriteLine(outText);
                _out.WriteLine(err);
                exitCode = p.ExitCode;
                // GLFW reports a display it could not open on standard output.
                bool noDisplay = exitCode != 0 && (err.Contains("Failed to initialize GLFW") || outText.Contains("Failed to open display") || err.Contains("xvfb-run: error"));
                // Only a display failure is tried again. A benchmark that fails for another reason
                // leaves the loop at once and is reported below.
                if (!noDisplay) break;
                // Waits 1 second, then 2, so that a busy machine has longer to recover each time.
                await Task.Delay(1000 * attempt);
            }
            Assert.True(exitCode == 0, $"exit code {exitCode}: {err}");

            using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "check.json")));
            // Clone detaches an element from the document's buffers, so the dictionary does not
            // depend on the document's lifetime.
            var levels = json.RootElement.EnumerateArray().ToDictionary(l => l.GetProperty("level").GetString()!, l => l.Clone());
            // The keys are sorted by name, hence high, low, medium and not the order of quality.
            Assert.Equal(new[] { "high", "low", "medium" }, levels.Keys.Order().ToArray());

            foreach (var (name, l) in levels)
            {
                Assert.Equal(0, l.GetProperty("errors").GetInt32());
                // People walk in the live shadows' square on this stretch of the path.
                Assert.True(l.GetProperty("live_shadow_frames").GetInt32() > 0, $"{name}: no live shadows were drawn");
                var shots = l.GetProperty("screenshots").EnumerateArray().Select(s => s.GetString()!).ToList();
                Assert.True(shots.Count >= 4, $"{name}: only {shots.Count} screenshots");
                foreach (var shot in shots)
                {
                    var png = PngReader.Read(shot);
                    Assert.Equal((1280, 720), (png.Width, png.Height));
                    var colours = new HashSet<(byte, byte, byte)>();
                    int sky = 0, dark = 0;
                    // Looks at every fourth pixel both ways: 320 x 180 = 57,600 samples for each
                    // picture.
                    for (int y = 0; y < png.Height; y += 4)
                        for (int x = 0; x < png.Width; x += 4)
                        {
                            var (r, g, b) = png.Pixel(x, y);
                            colours.Add((r, g, b));
                            // Sky means clearly blue and fairly bright. Grey walls fail the first
                            // condition because their red and blue are close together.
                            if (b > r + 25 && b > 150) sky++;
                            // A sum below 240 means the three channels average under 80.
                            if (r + g + b < 240) dark++;
                        }
                    int samples = (png.Width / 4) * (png.Height / 4);
                    Assert.True(colours.Count >= 200, $"{shot}: only {colours.Count} distinct colours, the frame looks blank");
                    // With 57,600 samples, more than 1,152 must be sky.
                    Assert.True(sky > samples / 50, $"{shot}: hardly any sky ({sky} of {samples})");
                    // Shadows and shade: some of the picture is dark, none of it is all dark.
                    Assert.True(dark > samples / 100 && dark < samples * 9 / 10, $"{shot}: {dark} of {samples} samples dark");
                }
            }

            var low = levels["low"];
            var medium = levels["medium"];
            var high = levels["high"];
            // render scale: low draws the 3D view at three quarters of the window
            Assert.Equal(960, low.GetProperty("view_width").GetInt32());
            Assert.Equal(1280, medium.GetProperty("view_width").GetInt32());
            Assert.Equal(1280, high.GetProperty("view_width").GetInt32());
            // draw distance grows with the level, and what is drawn never shrinks
            Assert.True(low.GetProperty("draw_distance").GetDouble() < medium.GetProperty("draw_distance").GetDouble());
            Assert.True(medium.GetProperty("draw_distance").GetDouble() < high.GetProperty("draw_distance").GetDouble());
            // Equality is allowed because a longer draw distance need not bring in more triangles
            // on this path.
            Assert.True(low.GetProperty("triangles").GetDouble() <= high.GetProperty("triangles").GetDouble());
            // live shadows: a finer map at high
            Assert.Equal(1024, low.GetProperty("live_shadow_size").GetInt32());
            Assert.Equal(2048, high.GetProperty("live_shadow_size").GetInt32());
            // antialiasing: multisampling at high only
            Assert.False(low.GetProperty("multisampled").GetBoolean());
            Assert.False(medium.GetProperty("multisampled").GetBoolean());
            Assert.True(high.GetProperty("multisampled").GetBoolean());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
