/*
 * Runs one scripted walk through the city twice, first headless inside the test process and then
 * in a real window as a child process on a virtual display. Both runs write a JSON report, and the
 * digests in the two reports must match. Frame count, fixed time step, seed and script are shared,
 * so a difference comes from how the simulation ran and not from its input.
 */
using System.Diagnostics;
using System.Text.Json;
using Korvane.App;
using Xunit;
using Xunit.Abstractions;

namespace Korvane.Desktop.Tests;

/// <summary>The same script and seed replay the same simulation in the window as headless, digest for digest.</summary>
public class DigestWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each line starts with the frame on which its input happens. The last one, 170, falls inside
    /// the 200 frames of the run.
    /// </summary>
    const string Script = "1 key-down W\n20 mouse-move 60 0\n40 mouse-down left\n70 mouse-up left\n100 key-up W\n130 key-down A\n170 key-up A\n";

    [Fact]
    public async Task The_city_gives_the_same_digests_in_the_window_as_headless()
    {
        var display = await VirtualDisplay.StartAsync(output.WriteLine);
        if (display == null) return; // no Xvfb on this developer's machine (CI fails instead)
        string dir = Path.Combine(Path.GetTempPath(), "korvane-digest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string script = Path.Combine(dir, "walk.txt");
            File.WriteAllText(script, Script);
            // Only the report name and the data folder differ between the runs; separate folders
            // keep saves made by the first from reaching the second.
            string[] Common(string name) => new[] { "--scene", "Korvane", "--frames", "200", "--fixed-dt", "0.016666668", "--digest", "40", "--seed", "777",
                "--script", script, "--report", Path.Combine(dir, name + ".json"), "--data-dir", Path.Combine(dir, name) };

            var o = AppOptions.Parse(Common("headless").Prepend("--headless").ToArray(), out var error);
            Assert.True(o != null, error);
            Assert.Equal(0, Program.Run(o!));

            int exit = -1;
            string err = "";
            // A display the app could not open (a busy machine's X servers come and go) is replaced, up to three
            // times; a failure of the game itself is never retried.
            for (int attempt = 1; attempt <= 3; attempt++)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
                psi.Environment["DISPLAY"] = display.Name;
                psi.ArgumentList.Add(typeof(Program).Assembly.Location);
                foreach (var a in Common("window")) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                // Both pipes are drained before the wait, because a child that fills an unread
                // pipe blocks and never exits.
                var stderr = p.StandardError.ReadToEndAsync();
                var stdout = p.StandardOutput.ReadToEndAsync();
                using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(4));
                try { await p.WaitForExitAsync(cts.Token); }
                catch (OperationCanceledException)
                {
                    p.Kill(entireProcessTree: true);
                    Assert.Fail("the window run did not finish in 4 minutes");
                }
                err = await stderr;
                string outText = await stdout;
                exit = p.ExitCode;
                // Success ends the loop, and so does any failure that does not mention the
                // display, so a crash in the game reaches the assertion below with its own error
                // text.
                if (exit == 0 || !(outText.Contains("Failed to open display") || err.Contains("Failed to open display"))) break;
                output.WriteLine($"display {display.Name} could not be opened; trying another");
                display.Dispose();
                display = (await VirtualDisplay.StartAsync(output.WriteLine))!;
            }
            Assert.True(exit == 0, $"exit {exit}: {err}");

            var headless = Digests(Path.Combine(dir, "headless.json"));
            var window = Digests(Path.Combine(dir, "window.json"));
            output.WriteLine(string.Join(", ", headless));
            // One digest every 40 frames over 200 frames gives 5. The count also stops two empty
            // lists from passing as equal.
            Assert.Equal(5, headless.Count);
            Assert.Equal(headless, window);
        }
        finally
        {
            display.Dispose();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Joins frame and hash, so equal hashes taken on different frames still count as a mismatch.
    /// </summary>
    static List<string> Digests(string report)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.GetProperty("digests").EnumerateArray()
            .Select(d => $"{d.GetProperty("frame").GetInt32()}:{d.GetProperty("hash").GetString()}").ToList();
    }
}
