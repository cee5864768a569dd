/*
 * Checks CapsuleMover by driving it with a small Walker behaviour: standing, sliding, climbing,
 * falling, crouching, and meeting walls and triggers. Setup builds a fixture with ground and a
 * hero that carries both components, and each test then adds its own obstacles and steps time. On
 * every physics step the walker turns its walk velocity and fall speed into one Move call, and the
 * tests read the resulting position and the mover's state. The object's position is at the
 * capsule's feet, so a Y near 0 means standing on the ground.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Physics;

public class MoverTests
{
    /// <summary>Walks with gravity, one move per physics step, as the hero's controller does.</summary>
    sealed class Walker : Behaviour
    {
        public Vector3 Walk;
        public float Fall;
        public CapsuleMover Mover = null!;
        /// <summary>
        /// The mover must sit on the same object; Setup adds it before the walker.
        /// </summary>
        protected override void OnCreated() => Mover = GetComponent<CapsuleMover>()!;
        protected override void OnPhysicsStep()
        {
            float dt = Time.Delta;
            // IsGrounded still reflects the previous Move. On the ground the fall speed is held at
            // -1, which presses the mover down 0.02 m each step so it keeps finding the floor; in
            // the air it gains about 0.2 m/s per step.
            Fall = Mover.IsGrounded ? -1f : Fall - 9.81f * dt;
            Mover.Move((Walk + new Vector3(0, Fall, 0)) * dt);
        }
    }

    static (PhysicsFixture f, Walker w) Setup(Vector3 start, Vector3 walk)
    {
        var f = new PhysicsFixture();
        f.Ground();
        var o = new SceneObject("Hero") { Layer = Layers.Player };
        o.Transform.Position = start;
        o.AddComponent(new CapsuleMover());
        var w = o.AddComponent(new Walker { Walk = walk });
        f.Engine.Spawn(o);
        return (f, w);
    }

    [Fact]
    public void Stands_on_the_ground_and_is_seen_by_ray_casts()
    {
        var (f, w) = Setup(new Vector3(0, 0.5f, 0), Vector3.Zero);
        f.Seconds(1f);
        Assert.True(w.Mover.IsGrounded);
        Assert.InRange(w.Transform.Position.Y, 0f, 0.05f);
        Assert.True(f.World.RayCast(new Vector3(-3, 1, 0), Vector3.UnitX, out var hit, 10f));
        Assert.Equal("Hero", hit.SceneObject.Name);
        Assert.Equal(2.6f, hit.Distance, 1);
        // The hero's ground probe starts inside its own capsule and must see the ground below it.
        var pos = w.Transform.Position;
        Assert.True(f.World.SphereCast(pos + Vector3.UnitY, w.Mover.Radius, -Vector3.UnitY, out var ground, w.Mover.Height / 2f));
        Assert.Equal("Ground", ground.SceneObject.Name);
    }

    [Fact]
    public void Walking_through_a_trigger_volume_enters_and_exits_once()
    {
        var (f, w) = Setup(new Vector3(0, 0, 0), new Vector3(0, 0, 3));
        var zone = f.StaticBox("Zone", new Vector3(0, 1, 3), new Vector3(4, 2, 1), trigger: true).AddComponent<ContactRecorder>();
        var hero = w.SceneObject.AddComponent<ContactRecorder>();
        // Three seconds at 3 m/s are 9 m, well beyond the zone's far face at z = 3.5, so both the
        // enter and the exit have happened.
        f.Seconds(3f);
        Assert.True(w.Transform.Position.Z > 5f, "triggers do not block the mover");
        Assert.Equal(new[] { "enter Hero", "exit Hero" }, zone.Seen);
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, hero.Seen);
    }

    [Fact]
    public void Slides_along_a_wall_it_walks_into_at_an_angle()
    {
        var (f, w) = Setup(new Vector3(0, 0, 0), new Vector3(3, 0, 3));
        f.StaticBox("Wall", new Vector3(0, 2, 2), new Vector3(20, 4, 0.5f));
        f.Seconds(2f);
        var p = w.Transform.Position;
        // The wall's near face is at z = 1.75, so the mover stops 0.40 to 0.45 m short of it.
        // Along x, 3 m/s for 2 s gives up to 6 m if the slide loses no speed.
        Assert.InRange(p.Z, 1.3f, 1.35f);
        Assert.True(p.X > 5f, $"slid along the wall to x={p.X}");
        Assert.True((w.Mover.LastContacts & MoverContacts.Sides) != 0);
    }

    [Fact]
    public void Steps_up_a_kerb_but_not_a_wall()
    {
        var (f, w) = Setup(new Vector3(0, 0, 0), new Vector3(0, 0, 2));
        // The kerb covers z from 2 to 8 with its top at 0.2, so the height range checked below
        // means that the mover has climbed onto it.
        f.StaticBox("Kerb", new Vector3(0, 0.1f, 5), new Vector3(10, 0.2f, 6));
        f.StaticBox("Step", new Vector3(0, 0.45f, 11), new Vector3(10, 0.5f, 4));
        f.Seconds(4f);
        var p = w.Transform.Position;
        Assert.InRange(p.Z, 7.5f - 0.45f, 8.9f - 0.39f);
        Assert.InRange(p.Y, 0.19f, 0.25f);
        Assert.True(w.Mover.IsGrounded);
    }

    [Fact]
    public void Stands_still_on_a_walkable_slope_and_slides_off_a_steep_one()
    {
        var gentle = Transform.FromEuler(-25f, 0, 0);
        var (f, w) = Setup(new Vector3(0, 3f, 0), Vector3.Zero);
        f.StaticBox("Ramp", new Vector3(0, 0, 0), new Vector3(10, 0.5f, 20), rot: gentle);
        f.Seconds(1f);
        // Taken after landing. The walker goes on pressing downwards while grounded, and the slope
        // must not turn that push into more than 2 cm of creep.
        var rest = w.Transform.Position;
        f.Seconds(2f);
        Assert.True(w.Mover.IsGrounded);
        Assert.True(Vector3.Distance(rest, w.Transform.Position) < 0.02f, $"moved from {rest} to {w.Transform.Position}");

        var steep = Transform.FromEuler(-60f, 0, 0);
        // A second fixture keeps the steep slab apart from the gentle ramp.
        var (g, s) = Setup(new Vector3(0, 3f, 0), Vector3.Zero);
        g.StaticBox("Cliff", new Vector3(0, 0, 0), new Vector3(10, 0.5f, 20), rot: steep);
        g.Seconds(3f);
        Assert.True(s.Transform.Position.Y < 0.1f, $"slid down to the foot of the steep face: {s.Transform.Position}");
        Assert.True(rest.Y > 0.3f, "the gentle slope held it up");
    }

    [Fact]
    public void Changing_height_lets_it_pass_under_a_low_beam()
    {
        var (f, w) = Setup(new Vector3(0, 0, 0), new Vector3(0, 0, 2));
        // The beam's underside is at y = 1 and its near face at z = 2.75.
        f.StaticBox("Beam", new Vector3(0, 1.5f, 3), new Vector3(10, 1f, 0.5f));
        f.Seconds(3f);
        Assert.True(w.Transform.Position.Z < 3f - 0.25f - 0.35f, "blocked by the beam at full height");
        w.Mover.Height = 0.9f;
        // The centre is half the new height, which keeps the capsule's bottom at the feet; a
        // height of 0.9 then clears the beam at 1.
        w.Mover.Center = new Vector3(0, 0.45f, 0);
        f.Seconds(3f);
        Assert.True(w.Transform.Position.Z > 4f, $"crouched under it, z={w.Transform.Position.Z}");
        // A ray at 1.2 m passes above the crouched capsule but would strike it at full height.
        // Only a hit on the hero counts as failure, since the ray may meet the beam.
        Assert.False(f.World.RayCast(new Vector3(0, 1.2f, w.Transform.Position.Z - 2f), Vector3.UnitZ, out var h, 1.9f, PhysicsWorld.DefaultQueryMask, TriggerQuery.Ignore) && h.SceneObject.Name == "Hero");
    }

    [Fact]
    public void Falls_off_a_ledge()
    {
        var (f, w) = Setup(new Vector3(0, 3f, 0), new Vector3(0, 0, 2));
        f.StaticBox("Platform", new Vector3(0, 1.5f, 0), new Vector3(4, 3, 4));
        f.Seconds(0.5f);
        Assert.True(w.Mover.IsGrounded);
        Assert.InRange(w.Transform.Position.Y, 3f, 3.05f);
        bool airborne = false;
        // The platform ends at z = 2, about one second's walk away. Waiting for both conditions
        // keeps a brief loss of ground on top from counting as the fall.
        for (int i = 0; i < 100 && !airborne; i++) { f.Host.Step(); airborne = !w.Mover.IsGrounded && w.Transform.Position.Z > 2f; }
        Assert.True(airborne);
        f.Seconds(2f);
        Assert.InRange(w.Transform.Position.Y, 0f, 0.05f);
        Assert.True(w.Mover.Velocity.Z > 1.5f);
    }

    [Theory]
    [InlineData(50f, 0.1f)]
    [InlineData(50f, 0.02f)]
    [InlineData(120f, 0.05f)]
    public void Never_passes_through_a_wall_even_fast(float speed, float thickness)
    {
        // At 50 m/s one step covers 1 m and at 120 m/s 2.4 m, far more than the wall's thickness,
        // so testing the end position alone would jump over it.
        var (f, w) = Setup(new Vector3(0, 0, 0), new Vector3(0, 0, speed));
        f.StaticBox("Wall", new Vector3(0, 2, 3), new Vector3(10, 4, thickness));
        f.Seconds(1f);
        Assert.True(w.Transform.Position.Z < 3f - thickness / 2 - 0.35f, $"z={w.Transform.Position.Z}");
        // The mover must also get close to the wall and not give up early.
        Assert.True(w.Transform.Position.Z > 2f);
    }

    [Fact]
    public void With_collisions_off_it_passes_through_and_nothing_stops_on_it()
    {
        var (f, w) = Setup(new Vector3(0, 0, 0), new Vector3(0, 0, 5));
        f.StaticBox("Wall", new Vector3(0, 2, 3), new Vector3(10, 4, 0.5f));
        w.Mover.DetectCollisions = false;
        w.Walk = new Vector3(0, 1f, 5); // cancel the fall while ghosting
        // 1.2 s at 5 m/s is 6 m, which takes it beyond the wall's far face at 3.25.
        f.Seconds(1.2f);
        Assert.True(w.Transform.Position.Z > 5f);
    }
}
