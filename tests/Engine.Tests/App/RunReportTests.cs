/*
 * Checks what becomes of a run's JSON report when its path is good, is unusable from the start, or
 * fails at the write. Two tests go through AppOptions.Parse and Program.Run and judge by the exit
 * code and what is on disk; the third calls RunReport directly on an engine that has stepped no
 * frames. Each test works in its own TempFolder, where MakeFile and MakePipe set up the obstacles.
 */
using Korvane.TestSupport;
using System.Text.Json;
using Korvane.App;
using Xunit;

namespace Korvane.Engine.Tests.App;

public class RunReportTests
{
    public static TheoryData<string> Unwritable => new() { "folder", "under a file", "pipe" };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_report_path_that_cannot_be_written_is_refused_before_the_run(string kind)
    {
        using var dir = new TempFolder();
        // "plain" is an ordinary file, so a path beneath it has no folder to be created in.
        string path = kind switch
        {
            "folder" => dir.Path,
            "under a file" => Path.Combine(MakeFile(dir.File("plain")), "report.json"),
            _ => MakePipe(dir.File("pipe")),
        };
        if (path == "") return; // no named pipes on this machine
        string data = dir.File("data");
        var o = AppOptions.Parse(new[] { "--headless", "--frames", "3", "--data-dir", data, "--report", path }, out var error);
        Assert.True(o != null, error);
        Assert.Equal(2, Program.Run(o!));
        // The test only names this folder and never creates it, so its absence shows that Run
        // returned 2 before setting up its data.
        Assert.False(Directory.Exists(data)); // refused before anything ran
    }

    [Fact]
    public void A_report_write_that_fails_after_the_run_says_why_instead_of_crashing()
    {
        using var dir = new TempFolder();
        using var engine = new GameEngine();
        var stats = new FrameStats();
        Assert.False(RunReport.Write(Path.Combine(MakeFile(dir.File("plain")), "r.json"), engine, stats, true, out var error));
        Assert.NotEqual("", error);
        // The same report is still there to be printed.
        using var doc = JsonDocument.Parse(RunReport.Json(engine, stats, true));
        Assert.Equal(0, doc.RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void A_good_report_path_gets_the_report_and_no_leftovers()
    {
        using var dir = new TempFolder();
        // "sub" does not exist yet, so the run has to create it.
        string path = Path.Combine(dir.Path, "sub", "r.json");
        var o = AppOptions.Parse(new[] { "--headless", "--frames", "3", "--data-dir", dir.File("data"), "--report", path }, out var error);
        Assert.Equal(0, Program.Run(o!));
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(3, doc.RootElement.GetProperty("frames").GetInt32());
        // Comparing the whole listing makes a temporary file left beside the report fail the test.
        Assert.Equal(new[] { "r.json" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    static string MakeFile(string path)
    {
        File.WriteAllText(path, "x");
        return path;
    }

    /// <summary>
    /// Returns the path once mkfifo exits with 0, or an empty string elsewhere than Linux or on
    /// another exit code; callers must check for that.
    /// </summary>
    internal static string MakePipe(string path)
    {
        if (!OperatingSystem.IsLinux()) return "";
        using var p = System.Diagnostics.Process.Start("mkfifo", path);
        p.WaitForExit();
        return p.ExitCode == 0 ? path : "";
    }
}
