using Korvane.Content.Characters;
using Korvane.Engine;
using Korvane.TestSupport;
using Korvane.TestSupport.Characters;
using Korvane.TestSupport.Scenes;

namespace Korvane.Bench;

/// <summary>
/// Frame cost of 50 animated characters (heroes walking circles with the arms layer and left-hand reach, soldiers
/// reacting, pedestrians walking), headless, 60 frames per second. Reports the whole engine frame and the share of
/// the animation pass alone.
/// </summary>
[Benchmark("characters", "50 animated characters: engine frame cost and allocations; median_ms: one frame")]
public sealed class CharacterAnimBench : IBenchmark
{
    public BenchResult Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 50;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 1200;
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        CharacterBench.Spawn(engine, count);
        // warm up: every graph state and reaction seen at least once, the JIT promotes the frame code
        string warm = BenchWarmup.Run(() => host.Step(), 240);

        var anim = engine.GetSystem<AnimationSystem>()!;
        var stats = new FrameStats(frames);
        host.Stats = stats;
        host.Step(frames);

        // The animation pass on its own: the same evaluations, timed without the rest of the frame.
        var animMs = new List<double>(frames);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = new System.Diagnostics.Stopwatch();
        for (int i = 0; i < frames / 4; i++)
        {
            sw.Restart();
            anim.BeforeAfterFrame();
            sw.Stop();
            animMs.Add(sw.Elapsed.TotalMilliseconds);
        }
        long animAlloc = (GC.GetAllocatedBytesForCurrentThread() - a0) / Math.Max(1, frames / 4);

        double median = FrameStats.Median(stats.SimMs);
        double p95 = FrameStats.Percentile(stats.SimMs, 0.95);
        Console.WriteLine($"characters: {count}, animated controllers {anim.Count}, frames {frames}");
        Console.WriteLine($"engine frame: median {median:0.000} ms, p95 {p95:0.000} ms, steady alloc {stats.SteadyAllocPerFrame} B/frame");
        Console.WriteLine($"animation pass: median {BenchMath.Median(animMs):0.000} ms, alloc {animAlloc} B/frame");
        return new BenchResult { MedianMs = median, AllocBytesPerFrame = stats.SteadyAllocPerFrame }
            .Add("warmup", warm).Add("characters", count).Add("p95_ms", p95).Add("animation_median_ms", BenchMath.Median(animMs))
            .Add("animation_alloc_bytes_per_frame", animAlloc).Add("errors", engine.Log.ErrorCount);
    }
}
