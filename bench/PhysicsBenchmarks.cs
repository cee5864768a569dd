/*
 * Measures the physics layer in two ways over the same kind of box city, which PhysicsBenchScenes
 * builds from a seed. The ray cast benchmark sends one fixed set of rays through the engine's
 * query layer and through Jitter2's tree, and compares the times. The step benchmark fills a city
 * with props, cars and walkers and runs Measure twice, with sleeping off and then on. Measure
 * returns its medians directly but leaves its allocation counts in static fields, which Run reads
 * after both calls.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Korvane.Content.Scenes;
using Korvane.Engine;
using Korvane.TestSupport;
using Korvane.TestSupport.Characters;
using Korvane.TestSupport.Scenes;

namespace Korvane.Bench;

/// <summary>Shared scene builders of the physics benchmarks.</summary>
static class PhysicsBenchScenes
{
    /// <summary>A city of static boxes on a grid with random heights, on a ground slab.</summary>
    public static void City(GameEngine engine, int boxes, int seed)
    {
        // A fixed seed repeats the city, but just as long as the draws keep their order: height,
        // width, depth for each block. An added draw changes all the blocks after it.
        var rng = new Random(seed);
        var ground = new SceneObject("Ground") { Layer = Layers.Ground, IsStatic = true };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider(new Vector3(2000, 1, 2000)));
        engine.Spawn(ground);
        // The smallest square grid that holds the boxes: 2,000 gives a side of 45, with the last
        // row partly filled.
        int side = (int)MathF.Ceiling(MathF.Sqrt(boxes));
        for (int i = 0; i < boxes; i++)
        {
            int gx = i % side, gz = i / side;
            float h = 4f + (float)rng.NextDouble() * 30f;
            var b = new SceneObject($"Block {i}") { IsStatic = true };
            // Half the height as y stands the block on the ground. Cells are 14 m apart and blocks
            // at most 10 m wide, so at least 4 m stays open between neighbours. With a side of 45,
            // block 0 is at x = z = -308.
            b.Transform.Position = new Vector3((gx - side / 2) * 14f, h / 2, (gz - side / 2) * 14f);
            b.AddComponent(new BoxCollider(new Vector3(6f + (float)rng.NextDouble() * 4f, h, 6f + (float)rng.NextDouble() * 4f)));
            engine.Spawn(b);
        }
    }
}

[Benchmark("physics-raycast", "1,000 ray casts per frame into 2,000 static boxes: our query layer vs raw Jitter2 on the same world; median_ms: one frame of 1,000 casts")]
public sealed class PhysicsRaycastBenchmark : IBenchmark
{
    public BenchResult Run(string[] args)
    {
        const int Rays = 1000, Frames = 300, Warmup = 30;
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, 0.02f);
        PhysicsBenchScenes.City(engine, 2000, 7);
        var physics = engine.Physics();
        host.Step(2);

        var rng = new Random(11);
        var origins = new Vector3[Rays];
        var dirs = new Vector3[Rays];
        for (int i = 0; i < Rays; i++)
        {
            // Origins lie within 300 m of the centre on both axes, over the block grid, and 1 to
            // 41 m up; some may start inside a block.
            origins[i] = new Vector3((float)rng.NextDouble() * 600 - 300, 1f + (float)rng.NextDouble() * 40f, (float)rng.NextDouble() * 600 - 300);
            // The y part runs from -0.8 to 0.4, so more rays point down than up.
            var d = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 1.2f - 0.8f, (float)rng.NextDouble() * 2 - 1);
            // Unit length makes MaxDistance mean metres on both sides and lets the raw lambda be
            // read as a distance.
            dirs[i] = Vector3.Normalize(d);
        }
        // The engine keeps its Jitter world to itself; the benchmark reaches it once, by reflection, for the baseline.
        var jworld = physics.JitterWorld;
        // Both sides query the same world, so the difference in time is the cost of the engine's
        // layer.
        var tree = jworld.DynamicTree;
        const float MaxDistance = 200f;

        var ours = new List<double>();
        var raw = new List<double>();
        var allocs = new List<long>();
        int hitsOurs = 0, hitsRaw = 0;
        // Uses the distances found, so the casts have a result that is printed and cannot be
        // dropped as dead code.
        double checksum = 0;
        var sw = new Stopwatch();
        for (int f = 0; f < Frames + Warmup; f++)
        {
            // Alternate which goes first so neither side always gets the warm cache.
            for (int pass = 0; pass < 2; pass++)
            {
                // On even frames pass 0 is ours and pass 1 is raw; on odd frames it is the other
                // way round. Each side therefore runs once per frame.
                bool doOurs = (pass == 0) == (f % 2 == 0);
                // Counts bytes allocated on this thread alone, and is read outside the timed span.
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                int hits = 0;
                if (doOurs)
                {
                    for (int i = 0; i < Rays; i++)
                        if (physics.RayCast(origins[i], dirs[i], out var h, MaxDistance, PhysicsWorld.DefaultQueryMask, TriggerQuery.Ignore))
                        { hits++; checksum += h.Distance; }
                }
                else
                {
                    for (int i = 0; i < Rays; i++)
                    {
                        // The conversion to Jitter's vectors is inside the timed loop, so it
                        // counts towards the raw time.
                        JVector o = origins[i], d = dirs[i];
                        // The two nulls pass no filters, while our side applies a layer mask and a
                        // trigger rule.
                        if (tree.RayCast(o, d, MaxDistance, null, null, out _, out _, out float lambda)) { hits++; checksum += lambda; }
                    }
                }
                sw.Stop();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                if (f < Warmup) continue;
                // The hit count is overwritten, not summed: rays and boxes stay the same, so the
                // last frame stands for them all.
                if (doOurs) { ours.Add(sw.Elapsed.TotalMilliseconds); allocs.Add(a1 - a0); hitsOurs = hits; }
                else { raw.Add(sw.Elapsed.TotalMilliseconds); hitsRaw = hits; }
            }
        }
        double mo = BenchMath.Median(ours), mr = BenchMath.Median(raw);
        Console.WriteLine($"ours {mo:F3} ms / 1000 rays, raw Jitter2 {mr:F3} ms, hits {hitsOurs} vs {hitsRaw} (checksum {checksum:F0})");
        return new BenchResult { MedianMs = mo, AllocBytesPerFrame = BenchMath.Median(allocs) }
            .Add("warmup", $"{Warmup} frames of both sides before timing").Add("raw_median_ms", mr)
            .Add("overhead_ratio", mo / mr)
            .Add("rays_per_frame", Rays)
            .Add("static_boxes", 2000)
            .Add("hits_ours", hitsOurs)
            .Add("hits_raw", hitsRaw);
    }
}

[Benchmark("physics-step", "a physics step with 300 dynamic bodies, 20 cars on wheels and 60 capsule movers; median_ms: one physics step")]
public sealed class PhysicsStepBenchmark : IBenchmark
{
    /// <summary>Walks in a circle under gravity, as pedestrians do.</summary>
    sealed class CircleWalker : Behaviour
    {
        public float Phase;
        CapsuleMover? _m;
        /// <summary>
        /// Vertical speed in metres a second, negative when falling; kept between steps so that a
        /// fall can speed up.
        /// </summary>
        float _fall;
        protected internal override void OnCreated() => _m = GetComponent<CapsuleMover>();
        protected internal override void OnPhysicsStep()
        {
            if (_m == null) return;
            float dt = Time.Delta;
            // The heading turns 0.6 radians a second at 2 m/s, which makes a circle of about 3.3 m
            // radius.
            Phase += dt * 0.6f;
            // On the ground the speed is reset to a small downward push, so a fall does not build
            // up. In the air gravity adds to it: from -1, one step of 0.02 s gives about -1.196.
            _fall = _m.IsGrounded ? -1f : _fall - 9.81f * dt;
            _m.Move(new Vector3(MathF.Cos(Phase) * 2f, _fall, MathF.Sin(Phase) * 2f) * dt);
        }
    }

    /// <summary>
    /// Written by Measure at the end of a run, one field for each sleep setting, and read by Run
    /// for the result.
    /// </summary>
    static int _allocatingAwake, _allocatingSleepy;
    static (long inside, long total) _insideAwake, _insideSleepy;

    public BenchResult Run(string[] args)
    {
        var awake = Measure(allowSleep: false, out long allocAwake, out long maxAwake, out int bodies);
        var sleepy = Measure(allowSleep: true, out long allocSleepy, out long maxSleepy, out _);
        Console.WriteLine($"median step: {awake:F3} ms with every body awake, {sleepy:F3} ms when resting bodies may sleep; {bodies} bodies");
        // The headline time is the run with sleeping off, where resting piles still cost work; the
        // allocation figure is the larger of the two medians.
        return new BenchResult { MedianMs = awake, AllocBytesPerFrame = Math.Max(allocAwake, allocSleepy) }
            .Add("warmup", "150 steps per run before timing (piles collapse, caches and pools fill)").Add("median_ms_sleeping_allowed", sleepy)
            .Add("alloc_bytes_per_step_awake", allocAwake)
            .Add("alloc_bytes_per_step_sleeping_allowed", allocSleepy)
            .Add("alloc_bytes_worst_step", Math.Max(maxAwake, maxSleepy))
            .Add("allocating_steps_of_500_awake", _allocatingAwake)
            .Add("allocating_steps_of_500_sleeping_allowed", _allocatingSleepy)
            .Add("alloc_bytes_total_500_steps", _insideAwake.total + _insideSleepy.total)
            .Add("alloc_bytes_inside_jitter_step_500_steps", _insideAwake.inside + _insideSleepy.inside)
            .Add("dynamic_bodies", 300)
            .Add("cars", 20)
            .Add("movers", 60);
    }

    /// <summary>
    /// Builds a fresh engine and the same seeded scene on each call, so the two runs differ in the
    /// sleep setting. Returns the median time of 500 steps.
    /// </summary>
    static double Measure(bool allowSleep, out long allocPerStep, out long maxAlloc, out int bodies)
    {
        var engine = new GameEngine(seed: 5);
        var host = new HeadlessHost(engine, 0.02f); // one physics step per frame
        PhysicsBenchScenes.City(engine, 200, 3);
        var physics = engine.Physics();
        physics.AllowSleeping = allowSleep;
        var rng = new Random(9);
        // 300 dynamic props in loose piles in the streets.
        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject($"Prop {i}");
            int pile = i / 15;
            // 20 piles of 15, five to a row, dropped from heights 1.1 m apart. Prop 47 is layer 2
            // of pile 3: x from -11, y = 3.2, z from -53, with up to 1 m of random shift in x and
            // z so that the stack topples.
            o.Transform.Position = new Vector3(-60 + (pile % 5) * 14f + 7f + (float)rng.NextDouble(), 1f + (i % 15) * 1.1f, -60 + (pile / 5) * 14f + 7f + (float)rng.NextDouble());
            // Every third prop is a sphere, which gives 100 spheres and 200 boxes, both 0.8 m
            // across.
            if (i % 3 == 0) o.AddComponent(new SphereCollider(0.4f));
            else o.AddComponent(new BoxCollider(new Vector3(0.8f)));
            o.AddComponent(new RigidBody { Mass = 10f });
            engine.Spawn(o);
        }
        // 20 cars driving in circles.
        var cars = new List<TestCar>();
        for (int i = 0; i < 20; i++)
        {
            // Two rows of ten, 14 m apart, at z = 70 and 84. The throttle and steering set below
            // are not changed again.
            var car = PlaceholderPhysics.BuildTestCar(new Vector3(-63 + (i % 10) * 14f, 0.2f, 70 + (i / 10) * 14f), Quaternion.Identity);
            engine.Spawn(car);
            var c = car.GetComponent<TestCar>()!;
            c.Throttle = 0.4f;
            c.Steering = 0.6f;
            cars.Add(c);
        }
        // 60 pedestrians.
        for (int i = 0; i < 60; i++)
        {
            var p = new SceneObject($"Pedestrian {i}") { Layer = Layers.Pedestrian };
            p.Transform.Position = new Vector3(-70 + (i % 12) * 12f + 7f, 0.05f, -80 + (i / 12) * 2.5f);
            p.AddComponent(new CapsuleMover());
            // A different starting phase gives the walkers different headings, so they do not move
            // in step.
            p.AddComponent(new CircleWalker { Phase = i });
            engine.Spawn(p);
        }
        bodies = physics.BodyCount;
        host.Step(150); // warm up: piles collapse, caches and pools fill
        var times = new List<double>();
        var allocs = new List<long>();
        var jw = physics.JitterWorld;
        long inStep = 0, pre = 0;
        // The two handlers bracket Jitter's own step: the first notes this thread's byte count,
        // the second adds the growth. They are hooked up after the warm-up, so the sum covers the
        // 500 timed steps, and kept in variables so that the same delegates can be removed later.
        Jitter2.World.WorldStep onPre = _ => pre = GC.GetAllocatedBytesForCurrentThread();
        Jitter2.World.WorldStep onPost = _ => inStep += GC.GetAllocatedBytesForCurrentThread() - pre;
        jw.PreStep += onPre;
        jw.PostStep += onPost;
        var sw = new Stopwatch();
        for (int f = 0; f < 500; f++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step();
            sw.Stop();
            // The difference is worked out before Add runs, so growth of the two lists is not
            // counted as allocation by the step.
            allocs.Add(GC.GetAllocatedBytesForCurrentThread() - a0);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        // The median hides a few allocating steps among 500, which is why the maximum and the
        // number of allocating steps are kept too.
        allocPerStep = BenchMath.Median(allocs);
        maxAlloc = allocs.Max();
        // Contact callbacks run inside Jitter's step too, but only touch pre-sized collections.
        Console.WriteLine($"  bytes allocated inside Jitter's own step: {inStep} of {allocs.Sum()} in 500 steps");
        if (allowSleep) _insideSleepy = (inStep, allocs.Sum()); else _insideAwake = (inStep, allocs.Sum());
        jw.PreStep -= onPre;
        jw.PostStep -= onPost;
        int allocating = allocs.Count(a => a > 0);
        if (allowSleep) _allocatingSleepy = allocating; else _allocatingAwake = allocating;
        Console.WriteLine($"  sleep {(allowSleep ? "allowed" : "off")}: median {BenchMath.Median(times):F3} ms, alloc median {allocPerStep} B, max {maxAlloc} B per step");
        // The figures have all been copied out by now, and the next run builds its own engine.
        engine.Dispose();
        return BenchMath.Median(times);
    }
}
