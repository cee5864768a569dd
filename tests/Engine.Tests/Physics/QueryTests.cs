/*
 * Tests the world's queries (ray casts, sphere casts, cast-all and overlap) against one fixed
 * scene. Build creates that scene afresh for each test and each data row, and steps once before
 * anything is queried. The two data tables feed the cast tests, where a null name means that a
 * miss is expected. Expected distances follow from the box and sphere sizes in Build, so moving or
 * resizing an object there changes them.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The default mask with one layer's bit cleared. The wall and the gate are both on the default
    /// layer, so this mask hides them together.
    /// </summary>
    static readonly int NoDefault = PhysicsWorld.DefaultQueryMask & ~Layers.MaskOf(Layers.Default);
    static readonly int NoPedestrian = PhysicsWorld.DefaultQueryMask & ~Layers.MaskOf(Layers.Pedestrian);
    const int All = PhysicsWorld.DefaultQueryMask;

    static PhysicsFixture Build()
    {
        var f = new PhysicsFixture();
        f.Ground();
        // Near faces along z from the origin: the wall at 5 - 0.25 = 4.75 and the gate, a trigger
        // in front of it, at 2 - 0.1 = 1.9.
        f.StaticBox("Wall", new Vector3(0, 2, 5), new Vector3(4, 4, 0.5f));
        f.StaticBox("Gate", new Vector3(0, 1, 2), new Vector3(2, 2, 0.2f), trigger: true);
        var ball = new SceneObject("Ball") { Layer = Layers.Pedestrian };
        ball.Transform.Position = new Vector3(5, 1, 0);
        ball.AddComponent(new SphereCollider(0.5f));
        ball.AddComponent(new RigidBody { IsKinematic = true });
        f.Engine.Spawn(ball);
        var hidden = new SceneObject("Hidden") { Layer = Layers.IgnoreRaycast };
        hidden.Transform.Position = new Vector3(-3, 1, 0);
        hidden.AddComponent(new BoxCollider(Vector3.One));
        f.Engine.Spawn(hidden);
        // Far from the origin, where float precision gets thin.
        f.StaticBox("Far", new Vector3(4000, 1, 4000), Vector3.One);
        f.Host.Step();
        return f;
    }

    /// <summary>
    /// Columns are label, origin, direction, maximum distance, layer mask, trigger handling,
    /// expected name and distance. The lengths 4.7 and 4.8 bracket the wall's face at 4.75. The
    /// direction of length 3 must still give 1.9, so distances are in metres and not in multiples
    /// of the direction.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, TriggerQuery, string?, float> RayCases => new()
    {
        { "wall ahead, triggers ignored", new(0, 1, 0), Vector3.UnitZ, float.PositiveInfinity, All, TriggerQuery.Ignore, "Wall", 4.75f },
        { "trigger in front counts when asked", new(0, 1, 0), Vector3.UnitZ, float.PositiveInfinity, All, TriggerQuery.Collide, "Gate", 1.9f },
        { "default reports triggers", new(0, 1, 0), Vector3.UnitZ * 3f, float.PositiveInfinity, All, TriggerQuery.UseDefault, "Gate", 1.9f },
        { "masked layer is invisible", new(0, 1, 0), Vector3.UnitZ, float.PositiveInfinity, NoDefault, TriggerQuery.Collide, null, 0f },
        { "too short misses", new(0, 1, 0), Vector3.UnitZ, 4.7f, All, TriggerQuery.Ignore, null, 0f },
        { "just long enough hits", new(0, 1, 0), Vector3.UnitZ, 4.8f, All, TriggerQuery.Ignore, "Wall", 4.75f },
        { "down onto ground", new(0, 3, 0), -Vector3.UnitY, float.PositiveInfinity, All, TriggerQuery.Ignore, "Ground", 3f },
        { "sphere on its layer", new(0, 1, 0), Vector3.UnitX, float.PositiveInfinity, All, TriggerQuery.Ignore, "Ball", 4.5f },
        { "sphere's layer masked", new(0, 1, 0), Vector3.UnitX, 20f, NoPedestrian, TriggerQuery.Ignore, null, 0f },
        { "ignore-raycast layer skipped by default", new(0, 1, 0), -Vector3.UnitX, 20f, All, TriggerQuery.Ignore, null, 0f },
        { "ignore-raycast layer hit with every layer", new(0, 1, 0), -Vector3.UnitX, 20f, Layers.AllMask, TriggerQuery.Ignore, "Hidden", 2.5f },
        { "nothing behind", new(0, 1, 0), -Vector3.UnitZ, float.PositiveInfinity, All, TriggerQuery.Collide, null, 0f },
        { "zero direction gives no hit", new(0, 1, 0), Vector3.Zero, 10f, All, TriggerQuery.Collide, null, 0f },
        { "far from the origin", new(4000, 5, 4000), -Vector3.UnitY, 10f, All, TriggerQuery.Ignore, "Far", 3.5f },
    };

    [Theory, MemberData(nameof(RayCases))]
    public void Ray_cast(string why, Vector3 origin, Vector3 dir, float max, int mask, TriggerQuery triggers, string? expected, float distance)
    {
        var f = Build();
        bool hit = f.World.RayCast(origin, dir, out var h, max, mask, triggers);
        Assert.True(hit == (expected != null), why);
        // Leaving here on an expected miss keeps the hit data unread, and keeps the zero direction
        // away from Normalize, which would yield NaN.
        if (expected == null) return;
        Assert.Equal(expected, h.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 2);
        var unit = Vector3.Normalize(dir);
        Assert.True(Vector3.Distance(origin + unit * distance, h.Point) < 0.02f, why);
        // The normal must point back against the ray, within about 25 degrees.
        Assert.True(Vector3.Dot(h.Normal, unit) < -0.9f, $"{why}: normal {h.Normal} faces the ray");
    }

    /// <summary>
    /// The distance is how far the sphere's centre travels: 4.75 - 0.5 = 4.25 to the wall. In the
    /// grazing case the centre passes 0.6 beside the wall's edge, so a radius of 0.8 touches after
    /// 4.75 - sqrt(0.64 - 0.36), about 4.22, while a radius of 0.3 misses.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3, TriggerQuery, string?, float> SphereCases => new()
    {
        { "wall, triggers ignored", new(0, 1, 0), 0.5f, Vector3.UnitZ, TriggerQuery.Ignore, "Wall", 4.25f },
        { "trigger first when asked", new(0, 1, 0), 0.5f, Vector3.UnitZ, TriggerQuery.Collide, "Gate", 1.4f },
        { "down onto ground", new(0, 3, 0), 0.5f, -Vector3.UnitY, TriggerQuery.Ignore, "Ground", 2.5f },
        { "a wide sphere grazes the wall's edge", new(2.6f, 1, 0), 0.8f, Vector3.UnitZ, TriggerQuery.Ignore, "Wall", 4.2f },
        { "a thin sphere passes beside it", new(2.6f, 1, 0), 0.3f, Vector3.UnitZ, TriggerQuery.Ignore, null, 0f },
        { "starting inside the ball ignores it and finds the ground", new(5, 1, 0), 0.3f, -Vector3.UnitY, TriggerQuery.Ignore, "Ground", 0.7f },
        { "starting inside the wall sees nothing beyond", new(0, 2, 5), 0.3f, Vector3.UnitZ, TriggerQuery.Ignore, null, 0f },
    };

    [Theory, MemberData(nameof(SphereCases))]
    public void Sphere_cast(string why, Vector3 origin, float radius, Vector3 dir, TriggerQuery triggers, string? expected, float distance)
    {
        var f = Build();
        bool hit = f.World.SphereCast(origin, radius, dir, out var h, 20f, All, triggers);
        Assert.True(hit == (expected != null), why);
        if (expected == null) return;
        Assert.Equal(expected, h.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 1);
    }

    [Fact]
    public void Ray_hit_carries_object_transform_body_and_normal()
    {
        var f = Build();
        Assert.True(f.World.RayCast(new Vector3(0, 1, 0), Vector3.UnitX, out var h, 10f, All, TriggerQuery.Ignore));
        Assert.Equal(Layers.Pedestrian, h.SceneObject.Layer);
        Assert.Same(h.SceneObject.Transform, h.Transform);
        Assert.NotNull(h.RigidBody);
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), h.Normal) < 1e-3f);

        Assert.True(f.World.RayCast(new Vector3(0, 1, 0), Vector3.UnitZ, out var w, 10f, All, TriggerQuery.Ignore));
        // The wall has only a collider, so the hit has no body; the kinematic ball above does have
        // one.
        Assert.Null(w.RigidBody);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), w.Normal) < 1e-3f);
    }

    [Fact]
    public void Ray_cast_all_lists_every_hit_nearest_first()
    {
        var f = Build();
        var hits = new List<RayHit>();
        f.World.RayCastAll(new Vector3(0, 1, -3), Vector3.UnitZ, hits, 50f, All, TriggerQuery.Collide);
        Assert.Equal(new[] { "Gate", "Wall" }, hits.Select(h => h.SceneObject.Name).ToArray());
        Assert.True(hits[0].Distance < hits[1].Distance);
        // Emptied so that the second result stands on its own.
        hits.Clear();
        f.World.RayCastAll(new Vector3(0, 1, -3), Vector3.UnitZ, hits, 50f, All, TriggerQuery.Ignore);
        Assert.Equal(new[] { "Wall" }, hits.Select(h => h.SceneObject.Name).ToArray());
    }

    [Fact]
    public void Overlap_sphere_finds_touching_colliders_only()
    {
        var f = Build();
        var found = new List<Collider>();
        // The sphere reaches back to z = 2.05 and the gate ends at 2.1, so they overlap by 5 cm;
        // the wall and the ground are out of reach.
        f.World.OverlapSphere(new Vector3(0, 1, 2.3f), 0.25f, found, All, TriggerQuery.Collide);
        Assert.Equal(new[] { "Gate" }, found.Select(c => c.Name).ToArray());
        found.Clear();
        f.World.OverlapSphere(new Vector3(0, 1, 2.3f), 0.25f, found, All, TriggerQuery.Ignore);
        Assert.Empty(found);
        found.Clear();
        // The ground is 0.6 below the centre, within the 0.65 radius. The ball's centre is about
        // 0.72 away, less than the radii's sum of 1.15. Names are sorted before comparing, so the
        // test does not depend on the order of the results.
        f.World.OverlapSphere(new Vector3(4.4f, 0.6f, 0), 0.65f, found, All, TriggerQuery.Ignore);
        Assert.Equal(new[] { "Ball", "Ground" }, found.Select(c => c.Name).OrderBy(n => n).ToArray());
        found.Clear();
        f.World.OverlapSphere(new Vector3(4.4f, 0.6f, 0), 0.65f, found, Layers.MaskOf(Layers.Ground), TriggerQuery.Ignore);
        Assert.Equal(new[] { "Ground" }, found.Select(c => c.Name).ToArray());
    }

    [Fact]
    public void Moving_a_static_collider_moves_what_queries_see()
    {
        var f = Build();
        var wall = f.Engine.FindByName("Wall")!;
        wall.Transform.Position = new Vector3(0, 2, 8);
        f.Host.Step();
        Assert.True(f.World.RayCast(new Vector3(0, 1, 0), Vector3.UnitZ, out var h, 20f, All, TriggerQuery.Ignore));
        // The wall's near face has moved with it, to 8 - 0.25 = 7.75.
        Assert.Equal(7.75f, h.Distance, 2);
    }
}
