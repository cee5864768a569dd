/*
 * Measures what city traffic costs per frame by driving the hero's car round a closed lane in a
 * headless city. Run calls RunCity four times: without traffic, with the default settings, with
 * twice the car pool and with twice the walkers. RunCity builds its own engine each time, loads
 * the streets, seats the hero, then lets its local Tick place the car and step the host, first
 * unmeasured and then with statistics attached. At turns the distance driven into a point and a
 * heading on the lane.
 */
using System.Numerics;
using Korvane.Content;
using Korvane.Content.City;
using Korvane.Content.Gameplay;
using Korvane.Content.Scenes;
using Korvane.Content.Traffic;
using Korvane.Content.Vehicles;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// The hero's car going round the city's streets at 12 m/s (moved along a lane, as a kinematic body) among the
/// full traffic: pooled cars driving their lanes, pedestrians on the walkers near him, every walker of the city
/// stepping, and a police car chasing. The same streets and hero with no traffic are the baseline; then twice the
/// cars and twice the walkers.
/// </summary>
[Benchmark("traffic", "hero driving through the city with full traffic: frame cost, counts, growth")]
public sealed class TrafficBench : IBenchmark
{
    public BenchResult Run(string[] args)
    {
        // A missing or non-numeric first argument gives 1800 frames, which is 30 seconds at the 60
        // steps a second that Tick assumes.
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 1800;
        var baseline = RunCity(frames, null);
        var full = RunCity(frames, new TrafficSettings());
        // This run also sets SlotEvery and ShowDistance, so its difference from the full run can
        // reflect all three settings and not the pool size alone.
        var cars2 = RunCity(frames, new TrafficSettings { CarPool = new TrafficSettings().CarPool * 2, SlotEvery = 2, ShowDistance = 260 });
        var walkers2 = RunCity(frames, new TrafficSettings { WalkersPerRing = new TrafficSettings().WalkersPerRing * 2 });
        Console.WriteLine($"baseline (streets, hero, no traffic): median {baseline.median:0.000} ms, p99 {baseline.p99:0.000} ms");
        foreach (var (name, r) in new[] { ("full", full), ("2x cars", cars2), ("2x walkers", walkers2) })
            Console.WriteLine($"{name}: median {r.median:0.000} ms, p99 {r.p99:0.000} ms, {r.alloc} B/frame; cars shown {r.cars:0.0} (of {r.carPool}), pedestrians shown {r.people:0.0}, walkers {r.walkers}, police {r.police}");
        return new BenchResult { MedianMs = full.median, AllocBytesPerFrame = full.alloc }
            .Add("p99_ms", full.p99).Add("baseline_median_ms", baseline.median)
            .Add("cars_shown", Math.Round(full.cars, 1)).Add("car_pool", full.carPool).Add("pedestrians_shown", Math.Round(full.people, 1))
            .Add("walkers", full.walkers).Add("police_cars", full.police)
            .Add("cars2x_median_ms", cars2.median).Add("cars2x_shown", Math.Round(cars2.cars, 1))
            .Add("walkers2x_median_ms", walkers2.median).Add("walkers2x", walkers2.walkers);
    }

    /// <summary>
    /// The cars and people values are averages over the sampled frames, while carPool and walkers
    /// are plain counts and police is 0 or 1.
    /// </summary>
    record struct Run_(double median, double p99, long alloc, double cars, int carPool, double people, int walkers, int police);

    /// <summary>
    /// With null traffic, parts stays null and no police car is added, so the shown averages and
    /// the pool size come out as 0.
    /// </summary>
    static Run_ RunCity(int frames, TrafficSettings? traffic)
    {
        var engine = new GameEngine();
        using var scope = EngineContext.Use(engine);
        var host = new HeadlessHost(engine);
        KorvaneContent.Register(engine);
        TrafficParts? parts = null;
        // The scene builder below fills these captured locals, so they must not be read before
        // LoadScene has run it.
        GameplayRigParts rig = null!;
        CityMap map = null!;
        SceneObject heroCar = null!;
        engine.Scenes.Register("Streets", scene =>
        {
            KorvaneScene.BuildStreets(scene, out map, out rig);
            if (traffic != null) parts = TrafficNetwork.AddTo(scene, map.Layout, traffic);
            heroCar = CarFactory.Build(CarModel.Sports);
            scene.Add(heroCar);
            if (traffic != null)
            {
                var start = map.Layout.HeroStart.Position;
                scene.Add(TrafficCars.PoliceCar(start + new Vector3(-40f, 0, -12f), 90f));
            }
        });
        // The lines below read map, heroCar and rig, so the builder must have finished here. The
        // route is then taken at index Count / 2: with 7 routes, index 3.
        engine.LoadScene("Streets");
        // The hero sits in his car, which goes round a lane of the first route.
        var route = map.Layout.Routes[map.Layout.Routes.Count / 2].LeftPath();
        var body = heroCar.GetComponent<RigidBody>()!;
        // Tick sets the car's pose itself before each step, so the physics must not move the body
        // as well.
        body.IsKinematic = true;
        body.Interpolate = false;
        heroCar.GetComponent<Vehicle>()!.PlayerGetIn();
        var hero = rig.Hero;
        rig.Player.GetInVehicle();
        hero.Transform.SetParent(heroCar.Transform.Find(CarFactory.SeatName), false);
        hero.Transform.LocalPosition = Vector3.Zero;
        float along = 0f;
        float lap = 0f;
        // The modulo adds the closing stretch from the last point to the first, as At does. Four
        // corners of a square with 10 m sides give a lap of 40.
        for (int i = 0; i < route.Length; i++) lap += Vector3.Distance(route[i], route[(i + 1) % route.Length]);
        double cars = 0, people = 0;
        int samples = 0;
        void Tick(int count, bool sample)
        {
            for (int k = 0; k < count; k++)
            {
                // Each step advances 0.2 m, so the 600 warm-up steps cover 120 m. The distance is
                // kept between calls, and the measured part carries on from there.
                along = (along + 12f / 60f) % lap;
                var (p, dir) = At(route, along);
                heroCar.Transform.SetPositionAndRotation(p + Vector3.UnitY * 0.6f, Transform.LookRotation(dir));
                host.Step();
                // Counts are read on each 30th engine frame, so 1800 measured frames give 60
                // samples.
                if (sample && parts != null && engine.Clock.FrameCount % 30 == 0)
                {
                    cars += parts.Pool.ActiveCars;
                    people += parts.Pool.ActivePedestrians;
                    samples++;
                }
            }
        }
        Tick(600, false); // warm up: pools placed, caches grown
        var stats = new FrameStats(frames);
        host.Stats = stats;
        Tick(frames, true);
        host.Stats = null;
        // The result is read before the engine is disposed. Without samples, as in the baseline,
        // the averages fall back to 0 instead of dividing by zero.
        var r = new Run_(FrameStats.Median(stats.SimMs), FrameStats.Percentile(stats.SimMs, 0.99), stats.SteadyAllocPerFrame,
            samples > 0 ? cars / samples : 0, parts?.Pool.allWheelDrives.Length ?? 0, samples > 0 ? people / samples : 0,
            engine.Waypoints().WalkerCount, engine.FindComponent<AI_police_car>() != null ? 1 : 0);
        foreach (var e in engine.Log.Texts(LogLevel.Error)) Console.WriteLine("error: " + e);
        engine.Dispose();
        return r;
    }

    /// <summary>
    /// Walks the closed path, taking each stretch's length off d until the rest fits. With points
    /// (0,0,0), (10,0,0), (10,0,10) and d = 13, the first stretch leaves 3, giving (10,0,3) and a
    /// heading along +Z.
    /// </summary>
    static (Vector3, Vector3) At(Vector3[] path, float d)
    {
        for (int i = 0; i < path.Length; i++)
        {
            var a = path[i];
            var b = path[(i + 1) % path.Length];
            float len = Vector3.Distance(a, b);
            // Two equal neighbouring points make a stretch of length 0; the checks avoid dividing
            // by it and use +Z as the heading.
            if (d <= len) return (Vector3.Lerp(a, b, len > 0 ? d / len : 0), len > 0 ? (b - a) / len : Vector3.UnitZ);
            d -= len;
        }
        // Rounding in the repeated subtraction can leave a small rest after the last stretch; the
        // first point then stands in.
        return (path[0], Vector3.UnitZ);
    }
}
