using System.Numerics;
using Korvane.Content;
using Korvane.Content.Effects;
using Korvane.Content.Gameplay;
using Korvane.Content.Weapons;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// The hero holds fire with the Mini Gun at a concrete wall for 10 s, headless at 60 frames per second: bullets,
/// holes, chip sprays and impact puffs come and go from the pool while 50 looping effects burn around the range
/// (about 200 decals and effects live at once). A first 10 s burst warms the pools; the magazine is then filled
/// again and the same burst is measured. Reports the engine frame (median, p99) and bytes allocated per frame
/// (median of the second half, as the house measures it) and over the whole burst. <c>--no-camera-recoil</c> takes
/// the camera's recoil off the fire event first, to tell its share of the burst's allocations from the weapons'.
/// </summary>
[Benchmark("weapons", "Mini Gun fire for 10 s among ~200 decals and effects: frame cost and allocations; median_ms: one frame")]
public sealed class WeaponsBench : IBenchmark
{
    public BenchResult Run(string[] args)
    {
        float seconds = args.Length > 0 && float.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 10f;
        int frames = (int)MathF.Round(seconds * 60f);
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        // The gun choice is the engine's own state: set it with that engine current.
        using (EngineContext.Use(engine)) GunSelections.Gunindex = GunCatalog.MiniGun;
        KorvaneContent.Register(engine);
        GameplayRigParts rig = null!;
        engine.Scenes.Register("Range", scene =>
        {
            var ground = new SceneObject("Ground") { IsStatic = true, Tag = "Road" };
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider(new Vector3(300, 1, 300)) { SharedMaterial = Surfaces.Concrete });
            scene.Add(ground);
            var wall = new SceneObject("Wall") { IsStatic = true, Tag = "Building" };
            wall.Transform.Position = new Vector3(0, 4f, 25.5f);
            wall.AddComponent(new BoxCollider(new Vector3(60, 8, 1)) { SharedMaterial = Surfaces.Concrete });
            scene.Add(wall);
            var gm = new SceneObject("M_GameManager");
            gm.AddComponent(new M_GameManager
            {
                miscPArticle = WeaponTemplates.MiscImpact, concrete = WeaponTemplates.ConcreteImpact, smokePuff = WeaponTemplates.SmokeImpact,
            });
            scene.Add(gm);
            for (int i = 0; i < 50; i++)
            {
                var fx = (i % 2 == 0 ? (Func<SceneObject>)KorvaneEffects.BuildFire : KorvaneEffects.BuildSmoke)();
                fx.Transform.Position = new Vector3(-30 + (i % 10) * 6f, 0, 10 + (i / 10) * 3f);
                scene.Add(fx);
            }
            rig = GameplayRig.AddTo(scene, Vector3.Zero, 0f, touch: false);
        });
        engine.LoadScene("Range");
        host.Step(90); // the Mini Gun is drawn by the change clip
        var gun = rig.Player.CurrentWeaponBehaviour ?? throw new InvalidOperationException("the Mini Gun is not in hand");
        int shots = 0;
        rig.Player.OnGunFireEvent += () => shots++;

        void Burst(FrameStats? stats)
        {
            gun.BulletsInMag = gun.MagCapacity;
            gun.BulletsAmount = 600;
            rig.Player.UpdateBulletsCountText();
            engine.Input.Mouse.SetButton(MouseButton.Left, true);
            host.Stats = stats;
            host.Step(frames);
            host.Stats = null;
            engine.Input.Mouse.SetButton(MouseButton.Left, false);
            host.Step(2);
        }

        if (args.Contains("--no-camera-recoil"))
        {
            var f = typeof(PlayerBehaviour).GetField("OnGunFireEvent", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
            var d = (Action?)f.GetValue(rig.Player);
            foreach (var h in d!.GetInvocationList()) if (h.Target is TPSCamera) d = (Action?)Delegate.Remove(d, h);
            f.SetValue(rig.Player, d);
        }
        Burst(null); // warm: pools, ammunition texts, emitters, code paths
        shots = 0;
        var stats = new FrameStats(frames);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        Burst(stats);
        long total = GC.GetAllocatedBytesForCurrentThread() - before;

        var pool = engine.Pool();
        int live = engine.GetSystem<DecalSystem>()?.LiveCount ?? 0;
        int particles = engine.GetSystem<EffectsSystem>()?.ParticleCount ?? 0;
        int emitters = engine.GetSystem<EffectsSystem>()?.Emitters.Count ?? 0;
        double median = FrameStats.Median(stats.SimMs), p99 = FrameStats.Percentile(stats.SimMs, 0.99);
        Console.WriteLine($"  {shots} shots in {seconds:0} s, wall hit {(gun.BulletsInMag < gun.MagCapacity ? "yes" : "no")}");
        Console.WriteLine($"  pooled: bullets {pool.CountOf(WeaponTemplates.Bullet)}, holes {pool.CountOf(WeaponTemplates.ConcreteHole)}, " +
                          $"sprays {pool.CountOf(WeaponTemplates.ChipsPuff)}, puffs {pool.CountOf(WeaponTemplates.ConcreteImpact)}");
        Console.WriteLine($"  live decals {live}, emitters {emitters}, particles {particles}");
        Console.WriteLine($"  frame median {median:0.000} ms, p99 {p99:0.000} ms, alloc/frame {stats.SteadyAllocPerFrame} B " +
                          $"(whole burst {total} B, gen0 collections {GC.CollectionCount(0) - gc0})");
        var result = new BenchResult { MedianMs = median, AllocBytesPerFrame = stats.SteadyAllocPerFrame };
        result.Add("warmup", "a first 10 s burst (pools, texts, emitters, code paths) before the measured one").Add("p99_ms", p99).Add("shots", shots).Add("burst_alloc_bytes", total).Add("live_decals", live)
              .Add("emitters", emitters).Add("bullets_pooled", pool.CountOf(WeaponTemplates.Bullet));
        engine.Dispose();
        return result;
    }
}
