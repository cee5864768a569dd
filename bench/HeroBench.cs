using System.Diagnostics;
using Korvane.Content;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>The city scene with the hero walking and turning: the whole simulation's cost per frame.</summary>
[Benchmark("hero", "the Korvane scene with the hero walking and the camera turning; simulation per frame; median_ms: one frame")]
public sealed class HeroBench : IBenchmark
{
    public BenchResult Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 1800;
        var engine = new GameEngine();
        // The mission reads and pays coins: the city needs a store.
        engine.Services.Set<IPreferenceStore>(new MemoryPreferenceStore());
        var host = new HeadlessHost(engine);
        KorvaneContent.Register(engine);
        var t0 = Stopwatch.GetTimestamp();
        engine.LoadScene(KorvaneContent.KorvaneScene);
        double loadMs = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        var keys = engine.Input.Keyboard;
        keys.Set(Key.W, true);
        string warm = BenchWarmup.Run(() => host.Step(), 120);

        // Walk, run now and then, and keep turning so the hero goes round the blocks.
        var m = Measure.Frames(engine, frames, prepare: i =>
        {
            keys.Set(Key.LeftShift, (i / 240) % 2 == 1);
            engine.Input.Mouse.AddDelta(new System.Numerics.Vector2(2f, 0));
        });
        var result = new BenchResult { MedianMs = m.MedianMs, AllocBytesPerFrame = m.SteadyAllocBytes };
        double p99 = m.P99Ms;
        var hero = engine.FindWithTag("Player")!;
        Console.WriteLine($"hero: {frames} frames, median {result.MedianMs:F4} ms, p99 {p99:F4} ms, alloc {result.AllocBytesPerFrame} B/frame, " +
                          $"scene load {loadMs:F0} ms, hero at {hero.Transform.Position}");
        return result.Add("warmup", warm).Add("frames", frames).Add("p99_ms", p99).Add("scene_load_ms", loadMs)
                     .Add("errors", engine.Log.ErrorCount);
    }
}
