/*
 * Checks how a soldier dies and what its death leads to: damage and hit zones, the fall of body
 * and rifle, and the credit that finishes a mission. Apart from the lookup by level, each test
 * builds its world through Behind and steps it before using a soldier, then hurts soldiers
 * directly or through a spawned bullet, grenade or car. Credited kills add up in the static
 * M_GameManager.enemiesCount, and a finished mission shows as OnGameFinishedEvent, so tests that
 * ran side by side would disturb each other's counts.
 */
using System.Numerics;
using Korvane.Content.Enemies;
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Enemies;

// Shares the hero's settings file and the mission statics with the other hero tests: run them one at a time.
public class EnemyDeathTests
{
    // Soldiers stand behind a wall so they leave the hero alone while the test shoots them.
    static EnemyWorld Behind(int soldiers, int level = 0, bool ragdolled = false) => new((w, scene) =>
    {
        // The wall covers x from -30 to 30. The line from the hero at the origin to the outermost
        // of five soldiers, at x = 16 and z = 20, crosses it at x = 4, so it hides the whole row.
        EnemyWorld.Wall(scene, new Vector3(0, 5, 5), new Vector3(60, 10, 1));
        for (int i = 0; i < soldiers; i++) w.Soldier(scene, new Vector3(-16 + i * 8, 0, 20), yaw: 0f, ragdolled: ragdolled, seed: i);
    }, level: level);

    /// <summary>
    /// A soldier starts with 100 hit points: 100 damage leaves exactly 0 and kills, while 99.99
    /// leaves a sliver and he lives.
    /// </summary>
    [Theory]
    [InlineData(100f, true)]
    [InlineData(99.99f, false)]
    public void Exactly_zero_hit_points_kills(float damage, bool dies)
    {
        using var w = Behind(1);
        w.Step();
        var s = w.Soldiers[0];
        int died = 0;
        s.DiedEvent += () => died++;
        s.ApplyDamage(damage, s.Transform.Position);
        Assert.Equal(!dies, s.IsAlive);
        Assert.Equal(dies ? 1 : 0, died);
        if (!dies) return;
        // Further damage and deaths of a dead soldier change nothing.
        s.ApplyDamage(50f, s.Transform.Position);
        // Calling the death directly goes round the damage path, so it has to respect an earlier
        // death too, or DiedEvent would fire twice.
        s.EnemyDie();
        Assert.Equal(1, died);
        Assert.Equal(0f, s.HP);
    }

    [Fact]
    public void Hero_bullet_hits_the_head_zone_with_its_multiplier_and_bleeds_at_the_hit()
    {
        using var w = Behind(1);
        w.Step();
        var s = w.Soldiers[0];
        var head = s.SceneObject.Transform.FindDeep("Head")!;
        // The shot starts 3 m behind the soldier's back, at about z = 17, which is already past
        // the wall.
        var from = head.Position + new Vector3(0, 0.1f, -3f);
        var bullet = new SceneObject("Bullet") { Tag = "PlayerBullet" };
        bullet.Transform.Position = from;
        bullet.Transform.LookAt(head.TransformPoint(new Vector3(0, 0.1f, 0)));
        // EnemyBase is a layer index, hence the shift. Without its bit the bullet ignores the
        // soldier's outer capsule and reaches the head zone inside it.
        var pb = bullet.AddComponent(new PlayerBullet { _damage = 10f, _layerMask = PhysicsWorld.DefaultQueryMask & ~(1 << Layers.EnemyBase) });
        w.Engine.Spawn(bullet);
        w.Step(3);
        Assert.True(pb.WasHit);
        Assert.Equal(100f - 10f * SoldierRagdoll.HeadMultiplier, s.HP, 3);
        Assert.Equal("EnemyDamagable", head.SceneObject.Tag);
        Assert.True(Vector3.Distance(s.BloodEffect!.Transform.Position, head.Position) < 0.35f, "blood is not at the hit");
        Assert.True(s.BloodEffect.IsPlaying());
    }

    [Fact]
    public void Hero_bullets_pass_the_soldiers_rifle()
    {
        using var w = Behind(1);
        w.Step();
        var s = w.Soldiers[0];
        var rifle = s.DeathSettings.Items[0];
        Assert.NotEqual(Layers.EnemyDamagable, rifle.SceneObject.Layer);
        // Straight down through the rifle's middle: of what a hero bullet may hit, the rifle's layer aside, the
        // rifle comes first on the line.
        var mask = Korvane.Content.Weapons.WeaponTemplates.HeroBulletMask;
        var through = rifle.TransformPoint(new Vector3(0, 0.04f, 0.1f));
        var physics = w.Engine.Physics();
        // This first ray is the control: it proves that the line really meets the rifle. Without
        // it the second ray could pass just by missing.
        Assert.True(physics.RayCast(through + Vector3.UnitY * 2f, -Vector3.UnitY, out var any, 4f, mask | Layers.MaskOf(rifle.SceneObject.Layer), TriggerQuery.Ignore));
        Assert.Same(rifle.SceneObject, any.SceneObject);
        bool hit = physics.RayCast(through + Vector3.UnitY * 2f, -Vector3.UnitY, out var h, 4f, mask, TriggerQuery.Ignore);
        Assert.True(!hit || h.SceneObject != rifle.SceneObject, "the hero's bullet stops on the rifle");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Death_falls_as_a_rag_doll_or_plays_the_die_animation_drops_the_rifle_and_is_removed_later(bool ragdolled)
    {
        using var w = Behind(1, ragdolled: ragdolled);
        w.Step(10);
        var s = w.Soldiers[0];
        var hips = s.SceneObject.Transform.FindDeep("Hips")!;
        var rifle = s.DeathSettings.Items[0];
        float hipsY = hips.Position.Y;
        s.ApplyDamage(100f, hips.Position);
        // No step runs between the damage and these checks, so steering, mover, capsule and rifle
        // must all be switched over within the ApplyDamage call itself.
        Assert.False(s.Agent!.Enabled);
        Assert.False(s.GetComponent<CapsuleMover>()!.Enabled);
        Assert.False(s.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.Null(rifle.Parent);
        Assert.False(rifle.SceneObject.GetComponent<RigidBody>()!.IsKinematic);
        var anim = s.GetComponent<AnimationController>()!;
        w.Seconds(2f);
        Assert.True(hips.Position.Y < hipsY - 0.5f, $"the body did not fall ({hips.Position.Y} from {hipsY})");
        Assert.True(rifle.Position.Y < 0.3f, "the rifle did not drop");
        if (ragdolled)
        {
            Assert.False(anim.Enabled);
            Assert.False(hips.SceneObject.GetComponent<RigidBody>()!.IsKinematic);
        }
        else
        {
            Assert.True(anim.Enabled);
            Assert.True(anim.IsInState("Die"));
        }
        // EnemyDieTime counts from the death and 2 s of it have passed, so only the rest is waited
        // for, plus 0.2 s of margin.
        w.Seconds(s.DeathSettings.EnemyDieTime - 2f + 0.2f);
        Assert.True(s.SceneObject.IsDestroyed);
        // The rifle left the soldier's hierarchy at death, so removing the body does not take it
        // along; it has to be removed as well.
        Assert.True(rifle.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Level_one_finishes_on_the_fourth_credited_kill_and_again_on_the_fifth()
    {
        using var w = Behind(5, level: 1);
        w.Step();
        int finished = 0;
        w.World.Manager.OnGameFinishedEvent += () => finished++;
        // Total of finish events after each kill: level 1 needs four, and the fifth raises the
        // event once more because reaching the goal does not silence later kills.
        var expected = new[] { 0, 0, 0, 1, 2 };
        for (int i = 0; i < 5; i++)
        {
            w.Soldiers[i].ApplyDamage(200f, w.Soldiers[i].Transform.Position);
            Assert.Equal(i + 1, M_GameManager.enemiesCount);
            Assert.Equal(expected[i], finished);
        }
    }

    /// <summary>
    /// A plain lookup that needs no world. Level 11 asks for a single kill, which the grenade and
    /// car test relies on.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(7, 3)]
    [InlineData(11, 1)]
    [InlineData(6, 0)]
    public void Kills_that_finish_a_mission_by_level(int level, int kills) =>
        Assert.Equal(kills, EnemyBehaviour.KillsToFinish(level));

    [Fact]
    public void Grenade_and_run_over_kills_give_no_credit()
    {
        // On level 11 one credited kill would already finish the mission, so a wrongly given
        // credit shows in both the count and the event.
        using var w = Behind(2, level: 11);
        w.Step();
        int finished = 0;
        w.World.Manager.OnGameFinishedEvent += () => finished++;
        // A hero grenade beside the first soldier.
        var g = new SceneObject("Grenade");
        // The blast is about 1 m from the first soldier, while the second stands 8 m further along
        // the row and must survive it.
        g.Transform.Position = w.Soldiers[0].Transform.Position + new Vector3(1, 0.5f, 0);
        g.AddComponent(new PlayerGrenade { _delay = 0f });
        w.Engine.Spawn(g);
        w.Step(2);
        Assert.False(w.Soldiers[0].IsAlive);
        Assert.True(w.Soldiers[1].IsAlive);

        // A car rolls into the second while the hero drives.
        w.Player.IsDrivingVehicle = true;
        var car = new SceneObject("Car") { Tag = "Car", Layer = Layers.Vehicle };
        // The 4 m long box starts with its front 3 m from the soldier. At 0.25 m a step it reaches
        // his centre after 12 steps, well within the 30 allowed.
        car.Transform.Position = w.Soldiers[1].Transform.Position + new Vector3(0, 0.8f, 5f);
        car.AddComponent(new BoxCollider(new Vector3(1.8f, 1.4f, 4f)));
        car.AddComponent(new RigidBody { IsKinematic = true });
        w.Engine.Spawn(car);
        w.Step();
        for (int i = 0; i < 30 && w.Soldiers[1].IsAlive; i++)
        {
            car.Transform.Position += new Vector3(0, 0, -0.25f);
            w.Step();
        }
        Assert.False(w.Soldiers[1].IsAlive);
        Assert.Equal(0, M_GameManager.enemiesCount);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void Car_of_a_hero_on_foot_does_not_run_a_soldier_over()
    {
        using var w = Behind(1);
        w.Step();
        var car = new SceneObject("Car") { Tag = "Car", Layer = Layers.Vehicle };
        // Only half a metre off, the box overlaps the soldier from the start, so contact is
        // certain and the hero not driving is what spares him.
        car.Transform.Position = w.Soldiers[0].Transform.Position + new Vector3(0, 0.8f, 0.5f);
        car.AddComponent(new BoxCollider(new Vector3(1.8f, 1.4f, 4f)));
        car.AddComponent(new RigidBody { IsKinematic = true });
        w.Engine.Spawn(car);
        w.Step(5);
        Assert.True(w.Soldiers[0].IsAlive);
    }
}
