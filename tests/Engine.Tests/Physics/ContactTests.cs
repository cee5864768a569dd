/*
 * Exercises rigid bodies and colliders through small scenes: trigger and collision events, layers,
 * forces, kinematic bodies, materials, child colliders and interpolation. A typical test builds a
 * scene with PhysicsFixture, changes something, steps the host, then reads transforms, velocities,
 * ray hits or the events a ContactRecorder has gathered. The step between change and check
 * matters, because transform, collider and layer edits are checked only after the simulation has
 * run. The interpolation tests create their own engine and host instead, as they need frames
 * shorter than a physics step.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Trigger_enter_and_exit_once_per_overlap_over_a_scripted_path()
    {
        var f = new PhysicsFixture();
        var gate = f.StaticBox("Gate", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var gateRec = gate.AddComponent<ContactRecorder>();

        // A kinematic cart whose collider sits on a child: the body's object hears the contacts too.
        var cart = new SceneObject("Cart");
        cart.AddComponent(new RigidBody { IsKinematic = true });
        var cartRec = cart.AddComponent<ContactRecorder>();
        var hull = new SceneObject("Hull", cart);
        var hullCol = hull.AddComponent(new BoxCollider(new Vector3(0.5f)));
        var hullRec = hull.AddComponent<ContactRecorder>();
        cart.Transform.Position = new Vector3(-5, 1, 0);
        f.Engine.Spawn(cart);

        // Teleports the cart and then runs a few frames, so the simulation has seen the new
        // position before the counters are read.
        void At(float x, int frames = 3) { cart.Transform.Position = new Vector3(x, 1, 0); f.Host.Step(frames); }

        At(-5); Assert.Equal(0, gateRec.TriggerEnters);
        // The gate reaches 1 m from its centre and the hull 0.25 m, so they overlap while |x| is
        // below 1.25. These moves stay inside and must not raise a second enter.
        At(0); At(0.3f); At(-0.3f);
        Assert.Equal((1, 0), (gateRec.TriggerEnters, gateRec.TriggerExits));
        Assert.Equal((1, 0), (cartRec.TriggerEnters, cartRec.TriggerExits));
        Assert.Equal((1, 0), (hullRec.TriggerEnters, hullRec.TriggerExits));
        At(5);
        Assert.Equal((1, 1), (gateRec.TriggerEnters, gateRec.TriggerExits));
        At(0);
        // Leaving is not the only way to end an overlap: disabling the collider, deactivating its
        // object and destroying the cart must each give the gate one exit, and switching back on
        // gives a new enter.
        hullCol.Enabled = false; f.Host.Step(2);
        Assert.Equal((2, 2), (gateRec.TriggerEnters, gateRec.TriggerExits));
        hullCol.Enabled = true; f.Host.Step(2);
        hull.SetActive(false); f.Host.Step(2);
        Assert.Equal((3, 3), (gateRec.TriggerEnters, gateRec.TriggerExits));
        hull.SetActive(true); f.Host.Step(2);
        Assert.Equal(4, gateRec.TriggerEnters);
        f.Engine.Destroy(cart); f.Host.Step(2);
        Assert.Equal((4, 4), (gateRec.TriggerEnters, gateRec.TriggerExits));
        // The gate is told the name of the object that carries the collider, Hull, not that of the
        // body above it.
        Assert.Equal(new[] { "enter Hull", "exit Hull" }, gateRec.Seen.Take(2));
        Assert.Equal(3, cartRec.TriggerExits); // the destroyed side hears nothing more
    }

    [Fact]
    public void Two_static_volumes_do_not_report_each_other_but_a_disabled_trigger_releases_its_guest()
    {
        var f = new PhysicsFixture();
        var a = f.StaticBox("A", Vector3.Zero, new Vector3(2), trigger: true).AddComponent<ContactRecorder>();
        f.StaticBox("B", new Vector3(0.5f, 0, 0), new Vector3(2), trigger: true);
        var guest = f.DynamicBox("Guest", new Vector3(0, 0.2f, 0), new Vector3(0.3f));
        // Without gravity the guest stays where it was put, inside the trigger, and can come to
        // rest there.
        guest.GetComponent<RigidBody>()!.UseGravity = false;
        f.Host.Step(3);
        Assert.Equal(new[] { "enter Guest" }, a.Seen);
        f.Seconds(3f); // the guest falls asleep inside: no false exit
        Assert.True(guest.GetComponent<RigidBody>()!.IsSleeping);
        Assert.Equal(new[] { "enter Guest" }, a.Seen);
        // The guest is asleep by now, so the exit has to come from the trigger being switched off
        // and not from movement.
        a.SceneObject.GetComponent<BoxCollider>()!.Enabled = false;
        f.Host.Step(2);
        Assert.Equal(new[] { "enter Guest", "exit Guest" }, a.Seen);
    }

    [Fact]
    public void Collision_enter_reports_the_other_collider_and_a_point_once()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var box = f.DynamicBox("Crate", new Vector3(0, 2, 0), Vector3.One);
        var rec = box.AddComponent<ContactRecorder>();
        // The crate's underside starts 1.5 m up and lands after about 0.55 s; the remaining time
        // would expose repeated enters while it lies there.
        f.Seconds(2f);
        Assert.Equal(1, rec.CollisionEnters);
        Assert.Equal("hit Ground", rec.Seen[0]);
        Assert.InRange(rec.LastPoint.Y, -0.1f, 0.1f);
        Assert.True(rec.LastNormal.Y > 0.9f, $"normal {rec.LastNormal} points from the ground to the crate");
        // Removing the ground from under the resting crate must end the contact with one exit.
        f.Engine.Destroy(f.Engine.FindByName("Ground"));
        f.Seconds(0.5f);
        Assert.Equal(1, rec.CollisionExits);
    }

    [Fact]
    public void Layer_matrix_lets_a_box_fall_through_the_ground()
    {
        var f = new PhysicsFixture();
        f.Ground();
        f.World.SetLayerCollision(Layers.Ground, Layers.Ragdoll, false);
        var ghost = f.DynamicBox("Ghost", new Vector3(0, 1, 0), Vector3.One);
        ghost.Layer = Layers.Ragdoll;
        var solid = f.DynamicBox("Solid", new Vector3(3, 1, 0), Vector3.One);
        f.Seconds(1.5f);
        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.InRange(solid.Transform.Position.Y, 0.4f, 0.6f);
        // Asked with the layers the other way round from the call that set it, so the pair has to
        // be symmetric.
        Assert.False(f.World.GetLayerCollision(Layers.Ragdoll, Layers.Ground));

        // Switching layers at run time takes effect while the bodies already touch.
        solid.Layer = Layers.Ragdoll;
        f.Seconds(1f);
        Assert.True(solid.Transform.Position.Y < -1f);
    }

    [Fact]
    public void Rescaling_a_static_object_resizes_its_collider()
    {
        var f = new PhysicsFixture();
        var wall = f.StaticBox("Wall", new Vector3(0, 0, 5), Vector3.One);
        f.Host.Step();
        Assert.True(f.World.RayCast(Vector3.Zero, Vector3.UnitZ, out var h, 10f));
        // The near face is the centre minus half the depth: 5 − 0.5 = 4.5. Stretched four times
        // along Z it becomes 5 − 2 = 3.
        Assert.Equal(4.5f, h.Distance, 2);
        wall.Transform.LocalScale = new Vector3(1, 1, 4);
        f.Host.Step();
        Assert.True(f.World.RayCast(Vector3.Zero, Vector3.UnitZ, out h, 10f));
        Assert.Equal(3f, h.Distance, 2);
    }
}

public class BodyTests
{
    [Fact]
    public void Kinematic_switch_freezes_and_releases_a_stack()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var boxes = new List<RigidBody>();
        for (int i = 0; i < 4; i++)
        {
            // The boxes start 1 cm apart with the lowest half a metre above the ground, so they
            // stay put only while kinematic.
            var b = f.DynamicBox($"Box{i}", new Vector3(0, 1.0f + i * 1.01f, 0), Vector3.One, 2f).GetComponent<RigidBody>()!;
            b.IsKinematic = true;
            boxes.Add(b);
        }
        f.Seconds(1f);
        for (int i = 0; i < 4; i++) Assert.Equal(1.0f + i * 1.01f, boxes[i].Transform.Position.Y, 3);
        foreach (var b in boxes) b.IsKinematic = false;
        f.Seconds(4f);
        for (int i = 0; i < 4; i++)
        {
            var p = boxes[i].Transform.Position;
            // Once released the boxes settle with centres near 0.5, 1.5, 2.5 and 3.5. The band
            // leaves room for a slight sink or gap, and the next check for a small sideways shift.
            Assert.InRange(p.Y, 0.4f + i, 0.65f + i);
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 0f, 0.25f);
        }
        // Freezing mid-fall holds it in the air.
        boxes[3].Transform.Position = new Vector3(5, 6, 0);
        f.Seconds(0.3f);
        // By now the box has dropped about 0.44 m. The last assertion, y below 6, proves that it
        // was really falling before the freeze.
        boxes[3].IsKinematic = true;
        float y = boxes[3].Transform.Position.Y;
        f.Seconds(1f);
        Assert.Equal(y, boxes[3].Transform.Position.Y, 3);
        Assert.True(y < 6f);
    }

    [Fact]
    public void Explosion_pushes_bodies_inside_the_radius_away_falling_off_with_distance()
    {
        var f = new PhysicsFixture();
        // With no gravity, the velocities read below come from the explosion alone.
        f.World.Gravity = Vector3.Zero;
        var near = f.DynamicBox("Near", new Vector3(1, 0, 0), new Vector3(0.5f)).GetComponent<RigidBody>()!;
        var mid = f.DynamicBox("Mid", new Vector3(0, 0, -3), new Vector3(0.5f)).GetComponent<RigidBody>()!;
        var edge = f.DynamicBox("Edge", new Vector3(-5, 0, 0), new Vector3(0.5f)).GetComponent<RigidBody>()!;
        var far = f.DynamicBox("Far", new Vector3(8, 0, 0), new Vector3(0.5f)).GetComponent<RigidBody>()!;
        f.Host.Step();
        foreach (var b in new[] { near, mid, edge, far }) b.AddExplosionForce(10f, Vector3.Zero, 5f, 0f);
        Assert.True(near.Velocity.X > 0.1f);
        Assert.True(mid.Velocity.Z < -0.1f);
        Assert.True(near.Velocity.Length() > mid.Velocity.Length());
        // The push fades linearly to zero at the radius: 10 × (1 − 1/5) = 8 at 1 m and 10 × (1 −
        // 3/5) = 4 at 3 m. The box at exactly 5 m therefore gets nothing.
        Assert.Equal(10f * (1 - 1f / 5f), near.Velocity.Length(), 2); // mass 1: impulse = velocity change
        Assert.Equal(Vector3.Zero, edge.Velocity);
        Assert.Equal(Vector3.Zero, far.Velocity);

        var lifted = f.DynamicBox("Lifted", new Vector3(2, 0, 0), new Vector3(0.5f)).GetComponent<RigidBody>()!;
        f.Host.Step();
        // The box sits level with the blast, so a last argument of 0 would give it no upward
        // speed; 1 must lift it as well as push it out.
        lifted.AddExplosionForce(10f, Vector3.Zero, 5f, 1f);
        Assert.True(lifted.Velocity.Y > 1f && lifted.Velocity.X > 1f);
    }

    [Fact]
    public void Forces_impulses_and_moving_a_body_by_its_transform()
    {
        var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var b = f.DynamicBox("B", Vector3.Zero, Vector3.One, 2f).GetComponent<RigidBody>()!;
        f.Host.Step();
        // An impulse is divided by the mass, 4 / 2 = 2 m/s, while the velocity change below
        // ignores the mass and adds its full 1 m/s.
        b.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        Assert.Equal(2f, b.Velocity.X, 3);
        b.AddForce(new Vector3(0, 0, 1), ForceMode.VelocityChange);
        Assert.Equal(1f, b.Velocity.Z, 3);
        f.Seconds(1f);
        Assert.InRange(b.Transform.Position.X, 1.9f, 2.1f);
        b.Transform.Position = new Vector3(10, 0, 0);
        f.Host.Step();
        // Moving the transform carries the body along without stopping it; the range allows for
        // the drift of one step at about 2 m/s.
        Assert.InRange(b.Position.X, 10f, 10.1f);
        b.Velocity = Vector3.Zero;
        // Pushing along Z at half a metre along X gives a torque about −Y, hence the absolute
        // value in the check.
        b.AddForceAtPosition(new Vector3(0, 0, 1), b.Position + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        Assert.True(MathF.Abs(b.AngularVelocity.Y) > 0.1f, "an off-centre push turns the body");
    }

    [Fact]
    public void Gravity_can_be_switched_off_per_body()
    {
        var f = new PhysicsFixture();
        var floating = f.DynamicBox("Balloon", new Vector3(0, 5, 0), Vector3.One).GetComponent<RigidBody>()!;
        floating.UseGravity = false;
        var falling = f.DynamicBox("Stone", new Vector3(3, 5, 0), Vector3.One).GetComponent<RigidBody>()!;
        f.Seconds(1f);
        Assert.Equal(5f, floating.Transform.Position.Y, 3);
        // A free fall of one second covers 4.905 m, which leaves the stone near 0.1. There is no
        // ground here, so it keeps falling for the drag check.
        Assert.InRange(falling.Transform.Position.Y, 5f - 0.5f * 9.81f - 0.3f, 5f - 0.5f * 9.81f + 0.3f);
        falling.Drag = 5f;
        float v0 = falling.Velocity.Length();
        f.Seconds(1f);
        // Without drag another second would add about 9.8 m/s, so ending slower than v0 shows that
        // drag outweighs gravity at this speed.
        Assert.True(falling.Velocity.Length() < v0, "drag slows a falling body towards its terminal speed");
    }

    [Fact]
    public void Kinematic_move_pushes_a_dynamic_box()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var pusher = f.DynamicBox("Pusher", new Vector3(-2, 0.5f, 0), Vector3.One).GetComponent<RigidBody>()!;
        pusher.IsKinematic = true;
        var box = f.DynamicBox("Box", new Vector3(0, 0.5f, 0), Vector3.One);
        f.Seconds(0.5f);
        for (int i = 0; i < 100; i++)
        {
            // 100 moves of 4 cm take the pusher from −2 to 2. Its front face ends at 2.5, so a box
            // that was pushed has its centre near 3, and one it passed through would still be near
            // 0.
            pusher.MovePosition(pusher.Position + new Vector3(0.04f, 0, 0));
            f.Host.Step();
        }
        Assert.InRange(pusher.Transform.Position.X, 1.9f, 2.1f);
        Assert.True(box.Transform.Position.X > 2.5f);
    }

    [Theory]
    [InlineData(0.8f, true)]
    [InlineData(0f, false)]
    public void Bounciness_of_the_material_makes_a_ball_bounce(float bounciness, bool bounces)
    {
        var f = new PhysicsFixture();
        f.Ground();
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.AddComponent(new SphereCollider(0.25f) { SharedMaterial = new PhysicsMaterial("Rubber", 0.6f, bounciness) });
        ball.AddComponent(new RigidBody());
        f.Engine.Spawn(ball);
        // Runs until the ball, 0.25 m in radius, is about to touch down, so that the peak measured
        // next is the rebound and not the drop height.
        f.Host.StepUntil(() => ball.Transform.Position.Y < 0.3f, 200);
        float peak = 0f;
        for (int i = 0; i < 60; i++) { f.Host.Step(); peak = MathF.Max(peak, ball.Transform.Position.Y); }
        // A rebound at 0.8 of the impact speed would reach 0.64 of the 2.75 m fall, a centre
        // height of about 2 m; without bounce the centre stays near 0.25 m.
        Assert.Equal(bounces, peak > 1f);
    }

    [Fact]
    public void Material_instances_keep_the_name_with_a_suffix()
    {
        var ice = new PhysicsMaterial("Ice", 0.02f);
        var o = new SceneObject("Rink");
        var c = o.AddComponent(new BoxCollider { SharedMaterial = ice });
        Assert.Equal("Ice (Instance)", c.Material.Name);
        // Reading Material gives the collider its own copy, so this edit must not reach the shared
        // ice material.
        c.Material.Friction = 0.5f;
        Assert.Equal(0.02f, ice.Friction);
    }
}

public class CompoundTests
{
    [Fact]
    public void A_child_collider_belongs_to_the_body_above_and_follows_when_code_moves_it()
    {
        var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var root = new SceneObject("Crane");
        root.AddComponent(new RigidBody { IsKinematic = true });
        var arm = new SceneObject("Arm", root);
        arm.Transform.LocalPosition = new Vector3(3, 0, 0);
        var col = arm.AddComponent(new BoxCollider(Vector3.One));
        f.Engine.Spawn(root);
        f.Host.Step();
        Assert.Same(root.GetComponent<RigidBody>(), col.AttachedRigidBody);
        // The hit names both owners: the object that holds the collider, and the body above it
        // that the collider belongs to.
        Assert.True(f.World.RayCast(new Vector3(3, 5, 0), -Vector3.UnitY, out var h, 10f));
        Assert.Equal("Arm", h.SceneObject.Name);
        Assert.Equal("Crane", h.RigidBody!.Name);

        // Only the child moves, not the body. The ray at the old place must now miss, or the body
        // would still be using the old shape.
        arm.Transform.LocalPosition = new Vector3(-3, 0, 0);
        f.Host.Step();
        Assert.False(f.World.RayCast(new Vector3(3, 5, 0), -Vector3.UnitY, out _, 10f));
        Assert.True(f.World.RayCast(new Vector3(-3, 5, 0), -Vector3.UnitY, out _, 10f));

        root.Transform.Position = new Vector3(0, 0, 10);
        f.Host.Step();
        Assert.True(f.World.RayCast(new Vector3(-3, 5, 10), -Vector3.UnitY, out _, 10f));

        // Without the body the collider stays where it is, as static geometry.
        f.Engine.Destroy(root.GetComponent<RigidBody>()!);
        f.Host.Step();
        Assert.Null(col.AttachedRigidBody);
        Assert.True(f.World.RayCast(new Vector3(-3, 5, 10), -Vector3.UnitY, out _, 10f));
    }
}

public class InterpolationTests
{
    /// <summary>
    /// Returns the X position after each of 30 frames for a puck gliding at 6 m/s without gravity
    /// or drag, so that unevenness can only come from how frames and physics steps line up.
    /// </summary>
    static List<float> Track(bool interpolate)
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, 1f / 60f); // frames faster than the 50 Hz physics
        var o = new SceneObject("Puck");
        o.AddComponent(new SphereCollider(0.2f));
        var rb = o.AddComponent(new RigidBody { UseGravity = false, Drag = 0f, AngularDrag = 0f, Interpolate = interpolate });
        engine.Spawn(o);
        host.Step();
        rb.Velocity = new Vector3(6, 0, 0);
        // Six frames, or 0.1 s, pass first so that the start of the motion is not recorded.
        host.Step(6);
        var xs = new List<float>();
        for (int i = 0; i < 30; i++) { host.Step(); xs.Add(o.Transform.Position.X); }
        return xs;
    }

    [Fact]
    public void Interpolated_bodies_render_smoothly_between_physics_steps()
    {
        var smooth = Track(true);
        var raw = Track(false);
        // Finds the smallest and largest advance between neighbouring frames; equal values mean
        // smooth motion.
        static (float min, float max) Steps(List<float> xs)
        {
            float mn = float.MaxValue, mx = 0f;
            for (int i = 1; i < xs.Count; i++) { float d = xs[i] - xs[i - 1]; mn = MathF.Min(mn, d); mx = MathF.Max(mx, d); }
            return (mn, mx);
        }
        var (rmin, rmax) = Steps(raw);
        var (smin, smax) = Steps(smooth);
        // At 60 frames to 50 steps a second, one frame in six has no step. The raw track therefore
        // mixes advances of 0 and 0.12 m, while the smooth one stays near 0.1 m.
        Assert.Equal(0f, rmin, 3);          // a frame with no physics step stands still
        Assert.Equal(0.12f, rmax, 2);       // one step of 0.02 s at 6 m/s
        Assert.InRange(smin, 0.09f, 0.11f); // every frame moves about 6/60 m
        Assert.InRange(smax, 0.09f, 0.11f);
        // The interpolated track trails the physics pose by less than one step.
        Assert.InRange(raw[^1] - smooth[^1], 0f, 0.121f);
    }

    [Fact]
    public void An_interpolated_body_keeps_the_shapes_of_its_child_colliders_while_it_moves()
    {
        using var engine = new GameEngine();
        var host = new HeadlessHost(engine, 1f / 60f);
        var car = new SceneObject("Car");
        var hull = new SceneObject("Hull", car);
        // The hull sits off the body's origin, so it has to be carried along by both the movement
        // and the turning.
        hull.Transform.LocalPosition = new Vector3(0, 0.5f, 0.3f);
        var box = hull.AddComponent(new BoxCollider(new Vector3(1.8f, 0.6f, 4f)));
        var rb = car.AddComponent(new RigidBody { UseGravity = false, Drag = 0f, AngularDrag = 0f, Interpolate = true });
        car.Transform.Position = new Vector3(-110, 0, 40);
        engine.Spawn(car);
        host.Step();
        rb.Velocity = new Vector3(3, 0, 8);
        rb.AngularVelocity = new Vector3(0, 0.5f, 0);
        // Frames run before measuring keep the first allocations of the moving body out of the
        // count.
        host.Step(3);
        // Building the shapes again allocates them afresh: a second of moving must not.
        int allocating = Korvane.TestSupport.Measure.AllocatingCalls(60, () => host.Step());
        Assert.True(allocating <= 1, $"{allocating} of 60 frames of moving allocated");
        _ = box;
        // Guards against passing with a body that stood still: 63 frames at 8 m/s take it from 40
        // to about 48.4.
        Assert.True(car.Transform.Position.Z > 45f);
    }
}
