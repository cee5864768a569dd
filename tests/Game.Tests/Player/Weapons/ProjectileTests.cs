/*
 * Runs bullets, impact marks and grenades in a headless engine and reads their state after
 * stepping it. Bullet tests build a Range, which holds an engine and one wall, then call Fire and
 * step the host until the hit or its effects can be read. Thrown and held grenades use a
 * WeaponWorld, where a hero is driven through the keyboard and mouse. The tag and fuse tests need
 * only a bare engine. Time passes only while the host steps, so a test sets up, fires, steps and
 * then asserts.
 */
using System.Numerics;
using Korvane.Content.Weapons;
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Player.Weapons;

public class ProjectileTests
{
    /// <summary>An engine with physics, a wall across +Z at <paramref name="wallZ"/> and nothing else.</summary>
    sealed class Range : IDisposable
    {
        public readonly GameEngine Engine = new();
        public readonly HeadlessHost Host;
        public readonly BoxCollider Wall;

        public Range(float wallZ, PhysicsMaterial? material = null, bool dynamicWall = false)
        {
            Host = new HeadlessHost(Engine);
            Engine.Physics();
            var wall = new SceneObject("Wall") { Tag = "Building" };
            // The box is one unit deep and centred half a unit further on, so wallZ is its near
            // face: 20 gives a wall from 20 to 21.
            wall.Transform.Position = new Vector3(0, 0, wallZ + 0.5f);
            Wall = wall.AddComponent(new BoxCollider(new Vector3(20, 20, 1)) { SharedMaterial = material });
            // Without gravity the wall hangs in place, so a velocity read later comes from the
            // shot.
            if (dynamicWall) wall.AddComponent(new RigidBody { Mass = 5f, UseGravity = false });
            Engine.Spawn(wall);
            Host.Step();
        }

        /// <summary>A bullet fired the way a gun does: from the pool, put back after its life time.</summary>
        public PlayerBullet Fire(float life = 1f)
        {
            var pool = Engine.Pool();
            var o = pool.Take(WeaponTemplates.Bullet, Vector3.Zero, Quaternion.Identity);
            // The return is booked at once with the life time as its delay, so a bullet that meets
            // nothing still leaves play. The component stays readable afterwards, which lets a
            // test check IsFlying.
            pool.Return(o, life);
            return o.GetComponent<PlayerBullet>()!;
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void A_wall_twenty_units_ahead_is_hit_in_the_first_physics_step_where_the_bullet_is()
    {
        using var r = new Range(20f);
        var b = r.Fire();
        // A frame need not contain a physics step, so the loop runs frames until the count moves.
        // The equality after it then proves that exactly one step was enough for the hit.
        int steps = r.Engine.Clock.PhysicsStepCount;
        while (r.Engine.Clock.PhysicsStepCount == steps) r.Host.Step();
        Assert.Equal(steps + 1, r.Engine.Clock.PhysicsStepCount);
        Assert.True(b.WasHit);
        Assert.True(b.Transform.Position.Z < 1f, "the bullet stops where the look-ahead saw the wall");
    }

    /// <summary>
    /// The times follow from 100 units a second and a look-ahead of 30: (100 - 30) / 100 = 0.7 s
    /// and (125 - 30) / 100 = 0.95 s. A wall at 135 would need 1.05 s, more than the one second of
    /// life.
    /// </summary>
    public static TheoryData<float, float?> Flights => new()
    {
        { 100f, 0.7f },   // seen 30 units before the bullet gets there
        { 125f, 0.95f },
        { 135f, null },   // beyond what one second of flight plus the look-ahead reaches
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void Far_walls_are_hit_at_speed_minus_the_look_ahead_and_never_beyond_the_life_time(float wallZ, float? hitAfter)
    {
        using var r = new Range(wallZ);
        var b = r.Fire();
        double start = r.Engine.Clock.FixedTime;
        double? hitAt = null;
        // 90 frames are 1.5 s at 60 a second, which outlasts the bullet's life, so a null hitAt
        // means a miss and not a loop that ended too early.
        for (int f = 0; f < 90 && hitAt == null; f++)
        {
            r.Host.Step();
            if (b.WasHit) hitAt = r.Engine.Clock.FixedTime - start;
        }
        if (hitAfter == null)
        {
            Assert.Null(hitAt);
            Assert.False(b.IsFlying); // back in the pool after its second
        }
        else
        {
            Assert.NotNull(hitAt);
            // The hit is noticed only after a whole frame and in steps of physics time, hence a
            // margin of just under two frames.
            Assert.InRange(hitAt!.Value, hitAfter.Value - 0.03, hitAfter.Value + 0.03);
        }
    }

    [Fact]
    public void A_hit_pushes_a_rigid_body_along_the_shot()
    {
        using var r = new Range(10f, dynamicWall: true);
        r.Fire();
        // The wall at 10 is already within the look-ahead, so the hit falls in the first physics
        // step and the rest of the six frames let the push show up as velocity.
        r.Host.Step(6);
        Assert.True(r.Wall.AttachedRigidBody!.Velocity.Z > 0.5f);
    }

    /// <summary>
    /// Pairs a surface with the name of the decal template it should leave; null means that no mark
    /// may appear.
    /// </summary>
    public static TheoryData<string, string?> Marks => new()
    {
        { "concrete", "Weapons/Decals/ConcreteHole" },
        { "concrete copy", "Weapons/Decals/ConcreteHole" },
        { "metal copy", "Weapons/Decals/MetalHole" },
        { "glass", "Weapons/Decals/GlassCrack" },
        { "plastic", null },
        { "none", null },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void Marks_follow_the_surface_material_and_its_run_time_copies(string surface, string? mark)
    {
        // "plastic" is a material outside the known surfaces, while "none" falls through to null
        // and leaves the wall with no material. Both have to end without a mark.
        PhysicsMaterial? m = surface switch
        {
            "concrete" => Surfaces.Concrete,
            "concrete copy" => Surfaces.Concrete.Instance(),
            "metal copy" => Surfaces.Metal.Instance(),
            "glass" => Surfaces.Glass,
            "plastic" => new PhysicsMaterial("Plastic"),
            _ => null,
        };
        using var r = new Range(5f, m);
        r.Fire();
        r.Host.Step(4);
        var pool = r.Engine.Pool();
        var holes = new[] { WeaponTemplates.ConcreteHole, WeaponTemplates.MetalHole, WeaponTemplates.WoodHole, WeaponTemplates.GlassCrack, WeaponTemplates.GrassDirt };
        // Counts every listed template and not only the expected one, so a wrong or second mark
        // fails too. With a null mark each count has to be 0.
        foreach (var t in holes)
            Assert.Equal(t.Name == mark ? 1 : 0, pool.InUseCount(t));
        if (mark == null) return;
        // The decal is looked up among the wall's children because a mark is parented to what was
        // hit.
        var decal = r.Wall.Transform.Children.First(c => c.SceneObject.GetComponent<Decal>() != null);
        // Lies on the wall's face, facing back along the shot.
        Assert.InRange(decal.Position.Z, 4.9f, 5.1f);
        Assert.True(decal.Up.Z < -0.99f);
        // Fades, then goes back to the pool when the decal time is up.
        r.Host.StepSeconds(7.6f);
        Assert.Equal(0, pool.InUseCount(holes.First(t => t.Name == mark)));
    }

    [Fact]
    public void A_bullet_not_tagged_as_one_reports_it()
    {
        using var e = new GameEngine();
        // The object gets no tag, and the message is expected straight after Spawn, without a
        // frame being stepped.
        var o = new SceneObject("Stray");
        o.AddComponent(new PlayerBullet());
        e.Spawn(o);
        Assert.True(e.Log.Contains("PlayerBullet: has to be tagged as PlayerBullet."));
    }

    /// <summary>
    /// Seconds are cut off, not rounded: 5.9 shows 5, and 0.4 already shows 0 although the fuse is
    /// still running.
    /// </summary>
    public static TheoryData<float, string> Fuses => new()
    {
        { 5.9f, "Explode in 5" },
        { 2.5f, "Explode in 2" },
        { 0.4f, "Explode in 0" },
    };

    [Theory]
    [MemberData(nameof(Fuses))]
    public void The_fuse_text_shows_the_whole_seconds_left(float delay, string text)
    {
        using var e = new GameEngine();
        var host = new HeadlessHost(e);
        var g = e.Instantiate(WeaponTemplates.Grenade, new Vector3(0, 50, 0), Quaternion.Identity);
        var grenade = g.GetComponent<PlayerGrenade>()!;
        // Kinematic, the grenade is not moved by gravity and stays up at height 50 while the text
        // is read.
        g.GetComponent<RigidBody>()!.IsKinematic = true;
        grenade._delay = delay + 1f / 60f; // one frame of fuse runs before the text is read
        host.Step();
        Assert.Equal(text, g.GetComponent<GrenadeExplosionDelay>()!._delayText!.Text);
    }

    [Fact]
    public void A_grenade_held_for_five_seconds_explodes_in_the_hand_and_kills_the_hero()
    {
        using var w = new WeaponWorld(gun: 1);
        bool died = false;
        w.Player.OnDiedEvent += () => died = true;
        w.Keys.Set(Key.G, true);
        // 4.9 s and the later 0.3 s lie on either side of the five-second fuse, so the same held
        // key is seen first with a living hero and then after the blast.
        w.Seconds(4.9f);
        Assert.True(w.Player.IsAlive);
        // Fetched before the blast, because Exploded is read from this reference after the scene
        // object has been destroyed.
        var grenade = w.Engine.FindComponent<PlayerGrenade>()!;
        Assert.NotNull(grenade);
        Assert.True(grenade.Transform.IsChildOf(w.Player.Transform));
        w.Seconds(0.3f);
        Assert.True(grenade.Exploded);
        Assert.True(grenade.SceneObject.IsDestroyed);
        Assert.False(w.Player.IsAlive);
        Assert.True(died);
    }

    [Fact]
    public void A_thrown_grenade_flies_off_and_its_blast_throws_crates_but_spares_the_hero_far_away()
    {
        // Assigned inside the callback while the world is being built, so it is set by the time
        // the test body uses it.
        RigidBody? crate = null;
        using var w = new WeaponWorld(gun: 1, extra: scene =>
        {
            var c = new SceneObject("Crate");
            c.Transform.Position = new Vector3(0, 0.5f, 40f);
            c.AddComponent(new BoxCollider(Vector3.One));
            crate = c.AddComponent(new RigidBody { Mass = 2f });
            scene.Add(c);
        });
        w.Keys.Set(Key.G, true);
        w.Step(20);
        // Releasing the key is what throws; the 20 frames before it hold the grenade for a third
        // of a second.
        w.Keys.Set(Key.G, false);
        w.Seconds(1f);
        Assert.False(w.Player.IsThrowingGrenade);
        var grenade = w.Engine.FindComponent<PlayerGrenade>()!;
        Assert.False(grenade.Transform.IsChildOf(w.Player.Transform));
        Assert.False(grenade.GetComponent<RigidBody>()!.IsKinematic);
        var landed = grenade.Transform.Position - w.Player.Transform.Position;
        Assert.True(landed.Z > 5f && MathF.Abs(landed.X) < 2f, $"the grenade landed at {landed} from the hero, who looks along +Z");
        // Move the crate next to where it lies and let the fuse run out.
        crate!.Transform.Position = grenade.Transform.Position + new Vector3(1.5f, 0.5f, 0);
        // Hold, flight and this wait add up to 0.33 + 1 + 4.5 = 5.83 s since the key went down,
        // which is past the five-second fuse.
        w.Seconds(4.5f);
        Assert.True(grenade.Exploded);
        Assert.True(w.Player.IsAlive);
        // The crate may have come to rest again by now, so distance counts as well as speed. It
        // was put about 1.58 away (1.5 aside, 0.5 up), so more than 2 means it was moved.
        Assert.True(crate.Velocity.Length() > 1f || (crate.Transform.Position - grenade.Transform.Position).Length() > 2f);
    }

    /// <summary>
    /// Each row is the whole mouse travel, the frame rate and the gun slot. Opposite signs turn the
    /// camera both ways, and low frame rates make each step coarser.
    /// </summary>
    [Theory]
    [InlineData(0f, 60, 1)]
    [InlineData(300f, 60, 1)]
    [InlineData(-300f, 60, 1)]
    [InlineData(600f, 15, 1)]
    [InlineData(-600f, 15, 1)]
    [InlineData(450f, 30, 0)] // the AK's hero starts with his hands free: the throwing hand is further out
    [InlineData(0f, 20, 0)]
    public void A_thrown_grenade_lands_under_the_crosshair_after_the_camera_turned(float mouseX, int fps, int gun)
    {
        using var w = new WeaponWorld(gun: gun);
        w.Host.FrameTime = 1f / fps;
        var cam = w.Engine.GetSystem<RenderWorld>()!.MainCamera!.Transform;
        w.Keys.Set(Key.G, true);
        // The turn is spread over ten frames while the grenade is held, 30 a frame for a travel of
        // 300, so the throw has to follow the view as it is at release.
        for (int i = 0; i < 10; i++) { w.Mouse.AddDelta(new System.Numerics.Vector2(mouseX / 10, 0)); w.Step(); }
        w.Step(10);
        w.Keys.Set(Key.G, false);
        // Even at 15 frames a second the hold lasts only 20 / 15 = 1.33 s, so after these two
        // seconds the fuse has not run out and the grenade can still be measured.
        w.Seconds(2f);
        var grenade = w.Engine.FindComponent<PlayerGrenade>()!;
        // Sideways distance of where it lies from the line of sight through the crosshair, on the ground.
        var f = cam.Forward; var ahead = Vector3.Normalize(new Vector3(f.X, 0, f.Z));
        // Height is dropped here and in the view direction, so camera height and pitch do not
        // count as distance.
        var offset = grenade.Transform.Position - cam.Position; offset.Y = 0;
        float along = Vector3.Dot(offset, ahead);
        // Up crossed with ahead points to the side: looking along +Z it is +X, so an offset of
        // (0.3, 0, 8) gives along 8 and side 0.3, which would fail.
        float side = Vector3.Dot(offset, Vector3.Normalize(Vector3.Cross(Vector3.UnitY, ahead)));
        Assert.True(along > 5f, $"landed only {along:0.0} m ahead");
        // Thrown from the hand along the view it came down 0.45 m to the side at every range.
        Assert.True(MathF.Abs(side) < 0.1f, $"landed {side:0.00} m beside the line of sight (camera turned by mouse {mouseX})");
    }
}
