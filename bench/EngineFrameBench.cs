/*
 * Fills a scene with 10,000 objects whose scripts do next to nothing, so the frame time is mostly
 * the engine's own work on callbacks, timers and routines. Run spawns the objects, steps a
 * headless host to warm up, then passes the same engine to Measure.Frames. The nested behaviours
 * just count, and Run sums their counters at the end to show that the calls and routines really
 * ran.
 */
using System.Collections;
using System.Diagnostics;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>The engine's own cost per frame: many idle behaviours, pending delayed calls and waiting routines.</summary>
[Benchmark("engine-frame", "10,000 behaviours, 1,000 pending delayed calls, 1,000 routines; cost per frame; median_ms: one frame")]
public sealed class EngineFrameBench : IBenchmark
{
    sealed class Idle : Behaviour
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    sealed class Caller : Behaviour
    {
        public int Fired;
        public void Tick() => Fired++;
        /// <summary>
        /// The random start within the 2 s period spreads the calls out: 1,000 callers make about
        /// 500 calls per second of game time, not 1,000 in one frame. The method is passed by name,
        /// so nameof keeps the string right after a rename.
        /// </summary>
        protected internal override void OnFirstFrame() => CallRepeating(nameof(Tick), Random.Range(0f, 2f), 2f);
    }

    sealed class Waiter : Behaviour
    {
        public int Wakes;
        // One wait object per routine, reused: the loop itself must not allocate.
        readonly WaitSeconds _wait = new(0.5f);
        protected internal override void OnFirstFrame() => StartRoutine(Loop());
        IEnumerator Loop()
        {
            // A random first wait puts the routines out of step, so their later wakes do not all
            // land on the same frame.
            yield return new WaitSeconds(Random.Range(0f, 0.5f));
            while (true)
            {
                Wakes++;
                yield return _wait;
            }
        }
    }

    public BenchResult Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 2000;
        var engine = new GameEngine();
        engine.Random.Reseed(1);
        for (int i = 0; i < 10_000; i++)
        {
            var o = new SceneObject("Idle" + i);
            o.AddComponent(new Idle());
            // Indexes 0 to 999 also get a repeating call, 1,000 to 1,999 a routine.
            if (i < 1000) o.AddComponent(new Caller());
            if (i >= 1000 && i < 2000) o.AddComponent(new Waiter());
            engine.Spawn(o);
        }
        var host = new HeadlessHost(engine);
        // warm up: first frames, pools grow to size, the JIT promotes the frame code
        string warm = BenchWarmup.Run(() => host.Step(), 120);

        var m = Measure.Frames(engine, frames);
        // The counters run from the first frame, so both totals include the warm-up.
        int fired = 0, wakes = 0;
        foreach (var c in engine.FindComponents<Caller>()) fired += c.Fired;
        foreach (var w in engine.FindComponents<Waiter>()) wakes += w.Wakes;
        var result = new BenchResult { MedianMs = m.MedianMs, AllocBytesPerFrame = m.SteadyAllocBytes };
        double p99 = m.P99Ms;
        long maxAlloc = m.MaxAllocBytes;
        Console.WriteLine($"engine-frame: {frames} frames, median {result.MedianMs:F4} ms, p99 {p99:F4} ms, " +
                          $"alloc median {result.AllocBytesPerFrame} B/frame, max {maxAlloc} B");
        return result.Add("warmup", warm).Add("frames", frames).Add("p99_ms", p99).Add("max_alloc_bytes", maxAlloc)
                     .Add("behaviours", 10_000).Add("delayed_calls", 1000).Add("routines", 1000)
                     .Add("calls_fired", fired).Add("routine_wakes", wakes);
    }
}
