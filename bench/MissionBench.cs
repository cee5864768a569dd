using Korvane.Content;
using Korvane.Content.Missions;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// A whole mission simulated headless at 60 frames a second: the test pilot plays level index 1 (eight soldiers,
/// four to kill) in the city from the moment it presses Continue to the result panel.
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
        var pilot = new MissionPilot();
        var host = new HeadlessHost(engine) { InputSource = pilot };
        KorvaneContent.Register(engine);
        engine.LoadScene(KorvaneContent.KorvaneScene);
        var manager = engine.FindWithTag("GameManager")!.GetComponent<GameManager>()!;

        int guard = 0;
        while (pilot.State < MissionPilot.Phase.Playing && guard++ < 60 * 60) host.Step();
        var stats = new FrameStats(60 * 200);
        host.Stats = stats;
        while (!manager.IsGameFinished && stats.SimMs.Count < 60 * 190) host.Step();
        host.Stats = null;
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
}
