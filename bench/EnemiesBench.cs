using System.Diagnostics;
using System.Numerics;
using Korvane.Content;
using Korvane.Content.Enemies;
using Korvane.Content.Gameplay;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// Twenty soldiers round the hero on a lot with walls: half see him and attack, half hear him behind the walls
/// and search toward him while he circles, so their paths are planned again and again. Headless, 60 frames per
/// second; the same lot and hero with no soldiers is the baseline. Also times raw path queries across the city.
/// </summary>
[Benchmark("enemies", "20 soldiers attacking and searching: frame cost, allocations, path queries; median_ms: one frame")]
public sealed class EnemiesBench : IBenchmark
{
    public BenchResult Run(string[] args)
    {
        int soldiers = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 1200;

        var (baseStats, _, _, _, _) = RunLot(0, frames);
        var (stats, queries, attackers, physicsMs, animMs) = RunLot(soldiers, frames);
        double seconds = frames / 60.0;
        double median = FrameStats.Median(stats.SimMs);
        double baseMedian = FrameStats.Median(baseStats.SimMs);
        double p95 = FrameStats.Percentile(stats.SimMs, 0.95);
        Console.WriteLine($"soldiers {soldiers} ({attackers} attacking at the end), frames {frames}");
        Console.WriteLine($"frame: median {median:0.000} ms (baseline without soldiers {baseMedian:0.000} ms), p95 {p95:0.000} ms, steady alloc {stats.SteadyAllocPerFrame} B/frame");
        Console.WriteLine($"of which: physics step {physicsMs:0.000} ms per frame, animation {animMs:0.000} ms");
        Console.WriteLine($"path queries in play: {queries} ({queries / seconds:0.0} per simulated second)");

        var (cityQps, bakeMs, cells) = CityQueries();
        Console.WriteLine($"city: bake {bakeMs:0} ms for {cells} cells, {cityQps:0} path queries per second across the district");
        return new BenchResult { MedianMs = median, AllocBytesPerFrame = stats.SteadyAllocPerFrame }
            .Add("warmup", "300 frames of the fight before measuring (paths planned, pools filled)").Add("soldiers", soldiers).Add("physics_ms", Math.Round(physicsMs, 3)).Add("animation_ms", Math.Round(animMs, 3)).Add("baseline_median_ms", baseMedian).Add("p95_ms", p95)
            .Add("path_queries_per_sim_second", Math.Round(queries / seconds, 1)).Add("attacking", attackers)
            .Add("city_bake_ms", Math.Round(bakeMs)).Add("city_path_queries_per_second", Math.Round(cityQps));
    }

    static (FrameStats stats, long queries, int attackers, double physicsMs, double animMs) RunLot(int soldiers, int frames)
    {
        var engine = new GameEngine();
        // The mission reads and pays coins: the city needs a store.
        engine.Services.Set<IPreferenceStore>(new MemoryPreferenceStore());
        var host = new HeadlessHost(engine);
        KorvaneContent.Register(engine);
        GameplayRigParts rig = null!;
        var list = new List<EnemyBehaviour>();
        engine.Scenes.Register("Lot", scene =>
        {
            EnemyContent.ConfigurePhysics(engine);
            var ground = new SceneObject("Ground") { IsStatic = true, Tag = "Road" };
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider(new Vector3(200, 1, 200)));
            scene.Add(ground);
            // Walls a few metres out to the east and west; the searchers stand behind them.
            foreach (float x in new[] { -9f, 9f })
            {
                var wall = new SceneObject("Wall") { IsStatic = true, Tag = "Building" };
                wall.Transform.Position = new Vector3(x, 3, 0);
                wall.AddComponent(new BoxCollider(new Vector3(1, 6, 24)));
                scene.Add(wall);
            }
            for (int i = 0; i < soldiers; i++)
            {
                bool searcher = i % 2 == 1;
                float a = i * MathF.PI * 2f / soldiers;
                Vector3 at = searcher
                    ? new Vector3(i % 4 == 1 ? -14f : 14f, 0, -8f + (i % 5) * 4f)
                    : new Vector3(MathF.Sin(a) * 6f, 0, 14f + MathF.Cos(a) * 4f);
                var s = SoldierRagdoll.Build(i, ragdolled: i % 3 == 0);
                s.Transform.Position = at;
                s.Transform.Rotation = Transform.LookRotation(-at with { Y = 0 });
                list.Add(s.GetComponent<EnemyBehaviour>()!);
                scene.Add(s);
            }
            rig = GameplayRig.AddTo(scene, Vector3.Zero, 0f, touch: false);
        });
        engine.LoadScene("Lot");
        var hp = rig.Hero.GetComponent<PlayerHP>()!;
        rig.Player.IsDrivingVehicle = soldiers > 0; // an engine's noise: every soldier within 30 m hears him
        int frame = 0;
        void Tick(int count)
        {
            for (int k = 0; k < count; k++, frame++)
            {
                // He circles slowly, so the searchers' destination keeps moving; he never dies.
                float t = frame / 60f;
                rig.Hero.Transform.Position = new Vector3(MathF.Sin(t * 0.5f) * 3f, 0, MathF.Cos(t * 0.5f) * 3f - 3f);
                hp._hp = 100f;
                host.Step();
            }
        }
        Tick(300); // warm up: paths planned, bullets pooled by the engine's own caches
        long q0 = engine.Navigation().IsBaked ? engine.Navigation().Grid.Queries : 0;
        var stats = new FrameStats(frames);
        host.Stats = stats;
        Tick(frames);
        host.Stats = null;
        long queries = (engine.Navigation().IsBaked ? engine.Navigation().Grid.Queries : 0) - q0;
        int attacking = 0;
        foreach (var e in list) if (e.State == EnemyState.Attack) attacking++;

        // The two engine passes on their own, run again over the same state (physics steps 5 in 6 frames at 60 fps).
        var physics = engine.Physics();
        var anim = engine.GetSystem<AnimationSystem>();
        var ph = new List<double>();
        var an = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < 200; i++)
        {
            sw.Restart(); physics.PhysicsStep(engine.Clock.FixedDelta); sw.Stop(); ph.Add(sw.Elapsed.TotalMilliseconds * (50.0 / 60.0));
            if (anim != null) { sw.Restart(); anim.BeforeAfterFrame(); sw.Stop(); an.Add(sw.Elapsed.TotalMilliseconds); }
        }
        engine.Dispose();
        return (stats, queries, attacking, BenchMath.Median(ph), an.Count > 0 ? BenchMath.Median(an) : 0);
    }

    /// <summary>Raw planning cost on the baked district: random street-to-street queries.</summary>
    static (double qps, double bakeMs, int cells) CityQueries()
    {
        var engine = new GameEngine();
        // The mission reads and pays coins: the city needs a store.
        engine.Services.Set<IPreferenceStore>(new MemoryPreferenceStore());
        var host = new HeadlessHost(engine);
        KorvaneContent.Register(engine);
        engine.LoadScene(KorvaneContent.KorvaneScene);
        host.Step(2);
        var nav = engine.Navigation();
        var grid = nav.Grid;
        double bakeMs = nav.LastBakeSeconds * 1000;
        var rng = new Random(7);
        var points = new List<Vector3>();
        var min = grid.Origin;
        while (points.Count < 200)
        {
            var p = new Vector3(min.X + (float)rng.NextDouble() * grid.Width * grid.CellSize, 0, min.Y + (float)rng.NextDouble() * grid.Depth * grid.CellSize);
            if (grid.IsWalkable(p)) points.Add(p);
        }
        var corners = new List<Vector3>(64);
        // Soldiers plan within a block or two: pairs of points no more than 60 m apart.
        var pairs = new List<(Vector3, Vector3)>();
        for (int i = 0; i < points.Count && pairs.Count < 400; i++)
            for (int j = 0; j < points.Count && pairs.Count < 400; j++)
                if (i != j && Vector3.Distance(points[i], points[j]) < 60f) pairs.Add((points[i], points[j]));
        foreach (var (a, b) in pairs) grid.FindPath(a, b, corners);
        var sw = Stopwatch.StartNew();
        int done = 0;
        while (sw.Elapsed.TotalSeconds < 1.0)
            foreach (var (a, b) in pairs) { grid.FindPath(a, b, corners); done++; }
        double qps = done / sw.Elapsed.TotalSeconds;
        int cells = grid.Width * grid.Depth;
        engine.Dispose();
        return (qps, bakeMs, cells);
    }
}
