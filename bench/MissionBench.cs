using Korvane.Content;
using Korvane.Content.Missions;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// A whole mission simulated headless at 60 frames a second: the test pilot plays level index 1 (eight soldiers,
/// four to kill) in the city from the moment it presses Continue to the result panel. Measured on the second
/// play of the run, after a first one has warmed the code.
/// </summary>
[Benchmark("mission", "the pilot playing level 1 in the city: frame cost, p99, allocations")]
public sealed class MissionBench : IBenchmark
{
    public BenchResult Run(string[] args)
    {
        int level = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1;
        var engine = new GameEngine();
        using var scope = EngineContext.Use(engine);
        var store = new MemoryPreferenceStore();
        engine.Services.Set<IPreferenceStore>(store);
        store.SetInt(GameEnum.TotalUnlockedLevels, level + 1);
        LevelSelection.SelectedLevelTemp = level;
        KorvaneContent.Register(engine);
        var host = new HeadlessHost(engine);
        // The first play warms the code up (tiered compilation), as a replay of the mission would find it.
        Play(engine, host, null, out _);
        var stats = new FrameStats(60 * 200);
        var pilot = Play(engine, host, stats, out var manager);
        bool won = M_GameManager.mee?.GameOverText?.Text == "Mission Completed";
        double median = FrameStats.Median(stats.SimMs);
        double p99 = FrameStats.Percentile(stats.SimMs, 0.99);
        int kills = M_GameManager.enemiesCount;
        Console.WriteLine($"level {level}: {(won ? "won" : "not won")} in {pilot.PlayedSeconds:0.0} s of play ({stats.SimMs.Count} frames), {kills} kills");
        Console.WriteLine($"frame: median {median:0.000} ms, p99 {p99:0.000} ms, steady alloc {stats.SteadyAllocPerFrame} B/frame");
        engine.Dispose();
        return new BenchResult { MedianMs = median, AllocBytesPerFrame = stats.SteadyAllocPerFrame }
            .Add("level", level).Add("won", won).Add("p99_ms", Math.Round(p99, 3)).Add("frames", stats.SimMs.Count)
            .Add("kills", kills).Add("play_seconds", Math.Round(pilot.PlayedSeconds, 1));
    }

    static MissionPilot Play(GameEngine engine, HeadlessHost host, FrameStats? stats, out GameManager manager)
    {
        var pilot = new MissionPilot();
        host.InputSource = pilot;
        engine.LoadScene(KorvaneContent.KorvaneScene);
        manager = engine.FindWithTag("GameManager")!.GetComponent<GameManager>()!;
        int guard = 0;
        while (pilot.State < MissionPilot.Phase.Playing && guard++ < 60 * 60) host.Step();
        host.Stats = stats;
        guard = 0;
        while (!manager.IsGameFinished && guard++ < 60 * 190) host.Step();
        host.Stats = null;
        return pilot;
    }
}
