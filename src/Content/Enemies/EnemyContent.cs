using System.Numerics;
using Korvane.Content.City;
using Korvane.Content.Gameplay;
using Korvane.Engine;

namespace Korvane.Content.Enemies;

/// <summary>
/// The soldiers of the district until missions place their own: one patrol of three round a block near the hero's
/// start, a wave spawner of two waves round the next block, and the radar on the HUD.
/// </summary>
public static class EnemyContent
{
    /// <summary>The radar marker of a soldier: a small red dot.</summary>
    public static readonly ObjectTemplate MarkerTemplate = new("RadarMarker", BuildMarker);

    /// <summary>Centre of a soldiers' block from the hero's start, at least.</summary>
    public const float MinBlockDistance = 60f;

    public static void Register(ResourceStore store) => SoldierRagdoll.Register(store);

    static SceneObject BuildMarker()
    {
        var o = new SceneObject("EnemyMarker");
        var rect = o.AddComponent(new UiRect { Size = new Vector2(12, 12) });
        rect.Anchor = new Vector2(0.5f, 0.5f);
        o.AddComponent(new UiImage { Color = new Color(0.95f, 0.15f, 0.12f), Fill = FillKind.Radial, FillAmount = 1f, PointerTarget = false });
        return o;
    }

    /// <summary>Soldiers' own bones and rifles neither push their mover nor each other.</summary>
    public static void ConfigurePhysics(GameEngine engine)
    {
        var w = engine.Physics();
        w.SetLayerCollision(Layers.EnemyBase, Layers.EnemyDamagable, false);
        w.SetLayerCollision(Layers.EnemyDamagable, Layers.EnemyDamagable, false);
        w.SetLayerCollision(Layers.Player, Layers.EnemyDamagable, false);
        // The rifle rides in the hands: it must not push its own soldier or the hero.
        w.SetLayerCollision(Layers.EnemyWeapon, Layers.EnemyBase, false);
        w.SetLayerCollision(Layers.EnemyWeapon, Layers.EnemyDamagable, false);
        w.SetLayerCollision(Layers.EnemyWeapon, Layers.EnemyWeapon, false);
        w.SetLayerCollision(Layers.EnemyWeapon, Layers.Player, false);
    }

    /// <summary>The radar, top right of the HUD, centred on the hero.</summary>
    public static Radar AddRadar(SceneObject hud, Transform player)
    {
        var back = Ui.Image(hud, "Radar", new Vector2(-110, -110), new Vector2(170, 170), new Color(0.05f, 0.12f, 0.08f, 0.7f), new Vector2(1, 1));
        back.Fill = FillKind.Radial;
        back.FillAmount = 1f;
        back.PointerTarget = false;
        back.SceneObject.Tag = "Radar";
        var ring = Ui.Image(back.SceneObject, "Rim", Vector2.Zero, new Vector2(170, 170), new Color(0.5f, 0.9f, 0.55f, 0.5f));
        ring.Fill = FillKind.Radial;
        ring.FillAmount = 1f;
        ring.RingInner = 0.96f;
        ring.PointerTarget = false;
        var me = Ui.Image(back.SceneObject, "Player", Vector2.Zero, new Vector2(10, 10), new Color(1f, 1f, 1f, 0.95f));
        me.Fill = FillKind.Radial;
        me.FillAmount = 1f;
        me.PointerTarget = false;
        var radar = back.SceneObject.AddComponent(new Radar { RadarRadius = 50f, Player = player });
        return radar;
    }

    public static void AddTo(Scene scene, CityMap map, GameplayRigParts rig, bool districtSoldiers = true)
    {
        var engine = scene.Engine;
        ConfigurePhysics(engine);
        var layout = map.Layout;
        var nav = engine.Navigation();
        var e = layout.Extent;
        nav.Settings = new NavBakeSettings
        {
            Area = (new Vector2(e.MinX, e.MinZ), new Vector2(e.MaxX, e.MaxZ)),
            LayerMask = (1 << Layers.Default) | (1 << Layers.Ground),
        };
        AddRadar(rig.Hud, rig.Hero.Transform);
        if (!districtSoldiers) return;

        var templates = engine.Resources;
        var soldier = templates.Load(SoldierRagdoll.Path)!;
        var start = layout.HeroStart.Position;

        // The two nearest blocks a street or more away from the hero, so that he walks up to the patrol.
        var blocks = new List<CityBlock>();
        foreach (var b in layout.Blocks)
            if (b.Kind != BlockKind.Edge && !b.Outer.Contains(start.X, start.Z)
                && Vector2.Distance(b.Outer.Center, new Vector2(start.X, start.Z)) > MinBlockDistance) blocks.Add(b);
        blocks.Sort((a, b) => Vector2.DistanceSquared(a.Outer.Center, new Vector2(start.X, start.Z))
            .CompareTo(Vector2.DistanceSquared(b.Outer.Center, new Vector2(start.X, start.Z))));
        if (blocks.Count < 2)
        {
            engine.Log.Error("EnemyContent: the district has too few blocks for the soldiers.");
            return;
        }

        // Patrol: three soldiers a corner apart walking round the sidewalk of the nearest block.
        var loop = SidewalkLoop(scene, "Patrol", blocks[0]);
        for (int i = 0; i < 3; i++)
        {
            var at = loop[i].Position;
            var s = soldier.Build();
            s.Name = $"Patrol soldier {i + 1}";
            s.Transform.Position = at;
            s.Transform.Rotation = Transform.LookRotation(Flat(loop[(i + 1) % loop.Length].Position - at));
            var enemy = s.GetComponent<EnemyBehaviour>()!;
            PatrolRoute.Assign(enemy, loop, (i + 1) % loop.Length, 2f);
            scene.Add(s);
        }

        // Waves: two soldiers, then three, round the next block; each wave patrols that block.
        var waveLoop = SidewalkLoop(scene, "Wave", blocks[1]);
        var gen = new SceneObject("EnemyGenerator");
        gen.AddComponent(new EnemyGenerator
        {
            generationWaves = new[]
            {
                new GenerationWave { enemyTemplate = soldier, spawnPoints = new[] { waveLoop[0], waveLoop[2] } },
                new GenerationWave { enemyTemplate = soldier, spawnPoints = new[] { waveLoop[1], waveLoop[3], waveLoop[0] } },
            },
        });
        gen.AddComponent(new PatrolRoute { waypoints = waveLoop, waitTime = 2f });
        scene.Add(gen);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Four waypoints at the corners of a block's sidewalk ring, facing round it.</summary>
    static Transform[] SidewalkLoop(Scene scene, string name, CityBlock block)
    {
        var ring = block.Outer.Inset(2f);
        float y = 0.15f;
        var corners = new[]
        {
            new Vector3(ring.MinX, y, ring.MinZ), new Vector3(ring.MaxX, y, ring.MinZ),
            new Vector3(ring.MaxX, y, ring.MaxZ), new Vector3(ring.MinX, y, ring.MaxZ),
        };
        var group = new SceneObject($"{name} waypoints");
        var result = new Transform[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            var w = new SceneObject($"Waypoint {i + 1}", group);
            w.Transform.Position = corners[i];
            w.Transform.Rotation = Transform.LookRotation(Flat(corners[(i + 1) % corners.Length] - corners[i]));
            result[i] = w.Transform;
        }
        scene.Add(group);
        return result;
    }
}
