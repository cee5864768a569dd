using System.Numerics;
using Korvane.Content.Enemies;
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Enemies;

// Shares the hero's settings file and the mission statics with the other hero tests: run them one at a time.
public class EnemyBehaviourTests
{
    // The hero stands at the origin facing +Z; a tall wall at z = 5 hides everything beyond it.
    static readonly Vector3 WallCenter = new(0, 5, 5), WallSize = new(30, 10, 1);

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(4, false)]
    public void Patrol_walks_its_waypoints_and_logs_short_loops(int count, bool logs)
    {
        var corners = new[] { new Vector3(-4, 0, 20), new Vector3(4, 0, 20), new Vector3(4, 0, 28), new Vector3(-4, 0, 28) };
        using var w = new EnemyWorld((w, scene) =>
        {
            EnemyWorld.Wall(scene, WallCenter, WallSize);
            var pts = EnemyWorld.Points(scene, corners[..count]);
            w.Soldier(scene, new Vector3(-4, 0, 24), yaw: 0f, waypoints: pts);
        });
        var s = w.Soldiers[0];
        var start = s.Transform.Position;
        w.Seconds(12f);
        Assert.Equal(logs, w.Engine.Log.Contains("EnemyBehaviour: PatrollingSettings amount of waypoints has to be more than 2 or equal 0", LogLevel.Error));
        Assert.Equal(EnemyState.Patrol, s.State);
        if (count == 0)
        {
            // Nothing to do: the animation inputs keep their values and the soldier stays where it stood.
            Assert.Equal(0f, s._forward);
            Assert.True(Vector3.Distance(start, s.Transform.Position) < 0.05f);
            return;
        }
        // It walked, and it moved on from its first waypoint.
        Assert.True(Vector3.Distance(start, s.Transform.Position) > 1f, "the soldier did not walk");
        // Every waypoint was reached at some point: its index went round.
        int seen = 0;
        var reached = new bool[count];
        for (int f = 0; f < 60 * 40 && seen < count; f++)
        {
            w.Step();
            for (int i = 0; i < count; i++)
                if (!reached[i] && Vector3.Distance(s.Transform.Position, corners[i]) <= 1.6f) { reached[i] = true; seen++; }
        }
        Assert.Equal(count, seen);
    }

    [Fact]
    public void Soldier_looking_away_hears_the_hero_run_but_not_stand()
    {
        // Four metres behind the hero's back... and the soldier looks the other way.
        using var w = new EnemyWorld((w, scene) => w.Soldier(scene, new Vector3(0, 0, -4), yaw: 180f));
        var s = w.Soldiers[0];
        w.Seconds(1f);
        Assert.Equal(EnemyState.Patrol, s.State);
        Assert.False(s.PlayerVisionNotice());
        // Running away from him: the hero's noise (5 m) covers the gap for the first steps.
        w.World.Keys.Set(Key.W, true);
        w.World.Keys.Set(Key.LeftShift, true);
        bool heard = false;
        for (int i = 0; i < 30 && !heard; i++)
        {
            w.Step();
            heard = s.State == EnemyState.Attack;
        }
        Assert.True(w.Player.Noise >= 5f);
        Assert.True(heard, "the running hero was not heard");
    }

    [Fact]
    public void Noise_behind_a_wall_sends_the_soldier_searching_toward_the_hero_not_attacking()
    {
        using var w = new EnemyWorld((w, scene) =>
        {
            EnemyWorld.Wall(scene, WallCenter, WallSize);
            w.Soldier(scene, new Vector3(0, 0, 14), yaw: 180f);
        });
        var s = w.Soldiers[0];
        w.Seconds(0.5f);
        Assert.Equal(EnemyState.Patrol, s.State); // the hero at rest makes no noise and the wall hides him
        w.Player.IsDrivingVehicle = true;          // an engine is loud: 30 m
        w.Step();
        Assert.Equal(EnemyState.Search, s.State);
        Assert.Equal(w.Player.Transform.Position, s._previousPlayerPosition);
        Assert.Equal(w.Player.Transform.Position + Vector3.UnitY, s.LastRayTarget);
        // It goes round the wall toward him, never through it, and holds fire.
        float hpBefore = w.World.Player.GetComponent<PlayerHP>()!.HP;
        for (int i = 0; i < 120; i++)
        {
            w.Step();
            Assert.NotEqual(EnemyState.Attack, s.State);
        }
        Assert.True(s._forward > 0.5f, "searching soldier does not walk");
        Assert.True(s.Agent!.HasPath);
        Assert.True(MathF.Abs(s.Agent.SteeringTarget.X) > 14f, "the path does not go round the wall");
        Assert.Equal(hpBefore, w.World.Player.GetComponent<PlayerHP>()!.HP);
    }

    [Fact]
    public void Seen_hero_is_attacked_with_shots_aimed_one_and_a_half_metres_above_him()
    {
        Vector3 heroAt = Vector3.Zero;
        using var w = new EnemyWorld((w, scene) => w.Soldier(scene, new Vector3(12, 0, 0), yaw: -90f));
        var s = w.Soldiers[0];
        // A cone of no width: every round leaves along the aim line.
        s.WeaponSettings.FirstShotSpread = 0f;
        s.WeaponSettings.Weapon!.Spread = 0f;
        var marker = AddHitMarker(w);
        var hp = w.Player.GetComponent<PlayerHP>()!;
        var gun = s.WeaponSettings.Weapon!;
        var muzzle = gun.BulletPosition!;
        bool checkedShot = false;
        for (int i = 0; i < 120; i++)
        {
            double lastShot = gun.LastShotTime;
            w.Step();
            if (gun.LastShotTime != lastShot && !checkedShot)
            {
                // The muzzle turned toward the recorded position raised by 1.5 m.
                var aim = s._previousFirePlayerPosition + Vector3.UnitY * 1.5f;
                var dir = Vector3.Normalize(aim - muzzle.Position);
                Assert.True(Vector3.Dot(dir, muzzle.Forward) > 0.9999f);
                heroAt = w.Player.Transform.Position;
                Assert.True(Vector3.Distance(s._previousFirePlayerPosition, heroAt) < 0.05f);
                checkedShot = true;
            }
        }
        Assert.True(checkedShot, "the soldier never fired");
        Assert.Equal(EnemyState.Attack, s.State);
        Assert.Equal(w.Player.Transform.Position + Vector3.UnitY, s.LastRayTarget);
        Assert.True(hp.HP < 100f, "no bullet hurt the hero");
        // The hit marker points at the shooter, on the hero's right: turned by -90 degrees about the screen axis.
        Assert.True(marker.Transform.ChildCount > 0);
        Assert.Equal(-90f, Transform.Wrap360(marker.Transform.GetChild(0).LocalEulerAngles.Z) - 360f, 1);
    }

    [Fact]
    public void A_soldiers_bullets_come_from_the_pool_and_go_back_to_it()
    {
        using var w = new EnemyWorld((w, scene) => w.Soldier(scene, new Vector3(12, 0, 0), yaw: -90f));
        var gun = w.Soldiers[0].WeaponSettings.Weapon!;
        var hp = w.Player.GetComponent<PlayerHP>()!;
        int shots = 0;
        for (int i = 0; i < 600; i++)
        {
            double lastShot = gun.LastShotTime;
            hp._hp = 100f; // he stands in the open for ten seconds
            w.Step();
            if (gun.LastShotTime != lastShot) shots++;
        }
        Assert.True(shots >= 10, $"only {shots} shots in ten seconds");
        // A bullet lives a second at most: a handful of them serve every shot, none is made per shot.
        int made = w.Engine.Pool().CountOf(gun.BulletTemplate!);
        Assert.InRange(made, 1, 12);
    }

    [Fact]
    public void Fighting_soldiers_allocate_nothing_per_frame_once_warm()
    {
        using var w = new EnemyWorld((w, scene) =>
        {
            w.Soldier(scene, new Vector3(12, 0, 0), yaw: -90f, seed: 1);
            w.Soldier(scene, new Vector3(-12, 0, 2), yaw: 90f, seed: 2, ragdolled: true);
        });
        var hp = w.Player.GetComponent<PlayerHP>()!;
        // The hero is kept alive from the start: two soldiers kill him within two seconds, and then nobody fires.
        for (int i = 0; i < 300; i++) { hp._hp = 100f; w.Step(); }
        var weapons = w.Soldiers.Select(s => s.WeaponSettings.Weapon!).ToArray();
        var lastShots = weapons.Select(g => g.LastShotTime).ToArray();
        var m = Korvane.TestSupport.Measure.Frames(w.Engine, 240, prepare: _ => hp._hp = 100f);
        Assert.All(w.Soldiers, s => Assert.Equal(EnemyState.Attack, s.State));
        Assert.All(Enumerable.Range(0, weapons.Length), i => Assert.True(weapons[i].LastShotTime > lastShots[i], $"soldier {i} did not fire"));
        Assert.Equal(0, m.SteadyAllocBytes);
        // Shots come a few times a second, not every frame: no frame with one may allocate either (one frame is
        // allowed for the block the runtime now and then charges to an idle thread; the shots are many more).
        Assert.True(m.AllocatingCount <= 1, $"{m.AllocatingCount} of {m.Count} frames allocated, at most {m.MaxAllocBytes} B");
    }

    static SceneObject AddHitMarker(EnemyWorld w)
    {
        // The armed hero's rig brings its own marker; use it when it is there.
        var existing = w.Player.SceneObject.GetComponent<PlayerHitMarker>();
        if (existing?.hitImgParent != null) return existing.hitImgParent.SceneObject;
        var parent = new SceneObject("HitMarkers");
        w.Engine.Spawn(parent);
        var template = new ObjectTemplate("HitImg", () => new SceneObject("HitImg"));
        w.Player.SceneObject.AddComponent(new PlayerHitMarker { hitImgParent = parent.Transform, hitImgTemplate = template });
        return parent;
    }

    [Fact]
    public void Later_shots_go_where_the_hero_was_time_before_shot_earlier()
    {
        using var w = new EnemyWorld((w, scene) => w.Soldier(scene, new Vector3(0, 0, 20), yaw: 180f));
        var s = w.Soldiers[0];
        var gun = s.WeaponSettings.Weapon!;
        var hero = w.Player.Transform;
        var history = new List<(double t, Vector3 p)>();
        var shots = new List<(double t, Vector3 aim)>();
        for (int i = 0; i < 240; i++)
        {
            // Slide the hero sideways at 2 m/s so every aim point differs.
            hero.Position = new Vector3(MathF.Sin(i / 60f) * 3f, 0, 0);
            double lastShot = gun.LastShotTime;
            history.Add((w.Engine.Clock.GameTime, hero.Position));
            w.Step();
            if (gun.LastShotTime != lastShot) shots.Add((w.Engine.Clock.GameTime, s._previousFirePlayerPosition));
        }
        Assert.True(shots.Count >= 4, $"only {shots.Count} shots");
        for (int k = 1; k < shots.Count; k++)
        {
            // The aim froze when the delayed call ran, TimeBeforeShot before the gun was ready.
            var (t, aim) = shots[k];
            int best = 0;
            for (int j = 0; j < history.Count; j++)
                if (Vector3.Distance(history[j].p, aim) < Vector3.Distance(history[best].p, aim)) best = j;
            double lag = t - history[best].t;
            Assert.InRange(lag, 0.1 - 0.02, 0.1 + 0.05);
        }
    }

    [Theory]
    [InlineData(AttackMotion.Strafe)]
    [InlineData(AttackMotion.None)]
    public void Attacking_soldier_strafes_in_legs_of_half_a_second_to_1_2_seconds_or_stands(AttackMotion motion)
    {
        using var w = new EnemyWorld((w, scene) => w.Soldier(scene, new Vector3(0, 0, 25), yaw: 180f, motion: motion));
        var s = w.Soldiers[0];
        w.Step(5);
        var legs = new List<float>();
        float sign = s._strafe, len = 0f;
        var hp = w.Player.GetComponent<PlayerHP>()!;
        for (int i = 0; i < 60 * 10; i++)
        {
            hp._hp = 100f;
            w.Step();
            Assert.Equal(EnemyState.Attack, s.State);
            Assert.Equal(0f, s._forward);
            if (motion == AttackMotion.None) { Assert.Equal(0f, s._strafe); continue; }
            Assert.Equal(1f, MathF.Abs(s._strafe));
            if (s._strafe != sign) { legs.Add(len); len = 0f; sign = s._strafe; }
            len += 1f / 60f;
        }
        if (motion == AttackMotion.None) return;
        Assert.True(legs.Count >= 8, $"{legs.Count} legs");
        // The first leg was already running when we started counting.
        foreach (var leg in legs.Skip(1)) Assert.InRange(leg, 0.5f, 1.2f + 2f / 60f);
    }
}
