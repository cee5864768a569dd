using System.Diagnostics;
using System.Numerics;
using Korvane.Content;
using Korvane.Content.City;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// The hero at the wheel of a saloon, driven round a loop of the city's streets at up to 70 km/h for 20 simulated
/// seconds by a gamepad (stick and triggers) that steers at the lane ahead: engine sound, the driving camera and
/// the HUD as in play, the parked cars around; once with the city's traffic, pedestrians and police and once with
/// them switched off (the result's own figures). Reports the physics step's share.
/// </summary>
[Benchmark("driving", "the hero driving through the city: simulation per frame, allocations, physics share")]
public sealed class DrivingBench : IBenchmark
{
    public BenchResult Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 1200;
        // The city with its traffic, pedestrians and police, and again with those switched off: the second is what
        // driving itself costs, the first what the city costs around it.
        var withTraffic = RunOnce(frames, traffic: true);
        var alone = RunOnce(frames, traffic: false);
        return alone.Add("median_ms_with_traffic", withTraffic.MedianMs)
                    .Add("alloc_bytes_per_frame_with_traffic", withTraffic.AllocBytesPerFrame);
    }

    static BenchResult RunOnce(int frames, bool traffic)
    {
        Console.WriteLine(traffic ? "-- with the city's traffic" : "-- traffic, pedestrians and police switched off");
        var engine = new GameEngine();
        // The game manager wants a store for the coins, as the app gives it.
        engine.Services.Set<IPreferenceStore>(new MemoryPreferenceStore());
        var host = new HeadlessHost(engine);
        KorvaneContent.Register(engine);
        engine.LoadScene(KorvaneContent.KorvaneScene);
        host.Step(30);
        if (!traffic) SwitchOffTraffic(engine);

        var layout = engine.FindComponent<CityMap>()!.Layout;
        var route = layout.Routes[1];
        var path = route.LeftPath();
        var ability = engine.FindWithTag("Player")!.GetComponent<PlayerVehicleAbility>()!;
        var hp = ability.SceneObject.GetComponent<PlayerHP>()!;
        var car = FindCar(engine);
        // Put the car on the loop, facing along it, and seat the hero as the use input would.
        var dir = Vector3.Normalize(path[1] - path[0]);
        car.Transform.SetPositionAndRotation(path[0] + new Vector3(0, 0.7f, 0), Transform.LookRotation(dir));
        host.Step(30);
        var input = engine.FindWithTag("Input")!.GetComponent<InputController>()!;
        input.HitOjbect = car.Transform.GetChild(car.Transform.ChildCount - 1).SceneObject;
        foreach (var c in car.GetComponentsInChildren<Collider>()) { input.HitOjbect = c.SceneObject; break; }
        ability.SceneObject.GetComponent<AnimationController>()!.Enabled = false;
        ability.GetInVehicle();
        var pad = engine.Input.Gamepad;
        pad.Connected = true;

        int node = 1;
        var vehicle = car.GetComponent<Vehicle>()!;
        void Drive()
        {
            var p = car.Transform.Position;
            while (Vector3.Distance(Flat(p), Flat(path[node])) < 12f) node = (node + 1) % path.Length;
            var local = car.Transform.InverseTransformPoint(path[node]);
            float steer = Math.Clamp(MathF.Atan2(local.X, local.Z) * 2.2f, -1f, 1f);
            float corner = MathF.Abs(MathF.Atan2(local.X, local.Z));
            float want = corner > 0.35f ? 35f : 70f;
            float kmh = vehicle.Speed * 3.6f;
            pad.SetAxis(GamepadAxis.LeftX, steer == 0f ? 0f : MathF.Sign(steer) * (MathF.Abs(steer) * 0.85f + 0.15f));
            pad.SetAxis(GamepadAxis.RightTrigger, kmh < want ? 1f : 0f);
            pad.SetAxis(GamepadAxis.LeftTrigger, kmh > want + 10f ? 0.7f : 0f);
            hp._hp = 100f; // the soldiers' fire does not end the run
        }

        for (int i = 0; i < 240; i++) { Drive(); host.Step(); } // warm up: up to speed, caches filled
        var stats = new FrameStats(frames);
        host.Stats = stats;
        float top = 0f, distance = 0f;
        var last = car.Transform.Position;
        for (int i = 0; i < frames; i++)
        {
            Drive();
            host.Step();
            top = MathF.Max(top, vehicle.Speed * 3.6f);
            distance += Vector3.Distance(last, car.Transform.Position);
            last = car.Transform.Position;
        }
        host.Stats = null;
        double median = FrameStats.Median(stats.SimMs);
        double p99 = FrameStats.Percentile(stats.SimMs, 0.99);

        // The physics step alone, run again over the same state (5 steps in 6 frames at 60 fps).
        var physics = engine.Physics();
        var ph = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < 200; i++)
        {
            sw.Restart(); physics.PhysicsStep(engine.Clock.FixedDelta); sw.Stop();
            ph.Add(sw.Elapsed.TotalMilliseconds * (50.0 / 60.0));
        }
        double physicsMs = BenchMath.Median(ph);
        bool engineOn = vehicle.IdleSound!.IsPlaying;
        int cars = 0, awake = 0;
        foreach (var o in engine.RootObjects)
            if (o.GetComponent<WheelDrive>() != null) { cars++; if (!o.GetComponent<RigidBody>()!.IsSleeping) awake++; }
        Console.WriteLine($"driving: {frames} frames, median {median:0.000} ms, p99 {p99:0.000} ms, steady alloc {stats.SteadyAllocPerFrame} B/frame");
        Console.WriteLine($"physics step {physicsMs:0.000} ms per frame ({physicsMs / median * 100:0}% of the frame); {cars} cars, {awake} awake");
        foreach (var line in engine.Log.Lines) if (line.Level == LogLevel.Error) Console.WriteLine("error line: " + line.Text);
        Console.WriteLine($"drove {distance:0} m, top {top:0} km/h, engine sound {(engineOn ? "on" : "off")}, pitch {vehicle.IdleSound.Pitch:0.00}, errors {engine.Log.ErrorCount}");
        var result = new BenchResult { MedianMs = median, AllocBytesPerFrame = stats.SteadyAllocPerFrame }
            .Add("p99_ms", p99).Add("physics_ms", Math.Round(physicsMs, 3)).Add("physics_share", Math.Round(physicsMs / median, 3))
            .Add("distance_m", Math.Round(distance)).Add("top_kmh", Math.Round(top)).Add("cars", cars).Add("cars_awake", awake)
            .Add("errors", engine.Log.ErrorCount);
        engine.Dispose();
        return result;
    }

    static void SwitchOffTraffic(GameEngine engine)
    {
        var pool = engine.FindComponent<Cars_Char_PoolManager>();
        if (pool != null)
        {
            foreach (var d in pool.allWheelDrives) d?.SceneObject.SetActive(false);
            foreach (var p in pool.allRealCharacters) p?.SceneObject.SetActive(false);
            pool.Enabled = false;
        }
        var controller = engine.FindComponent<AI_TrafficController>();
        if (controller != null) controller.Enabled = false;
        foreach (var o in engine.RootObjects)
            if (o.GetComponent<AI_police_car>() != null || o.GetComponent<RagDollAndCharacter_qel2>() != null) o.SetActive(false);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    static SceneObject FindCar(GameEngine engine)
    {
        foreach (var o in engine.RootObjects)
            if (o.GetComponent<Vehicle>() != null && o.Name == "Saloon") return o;
        throw new InvalidOperationException("no saloon parked in the city");
    }
}
