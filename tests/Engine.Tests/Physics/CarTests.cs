/*
 * Drives a four-wheeled test car through its throttle, brake and steering values, or through
 * simulated keys, and checks the motion the physics produces. Most tests start from Setup, which
 * lets the car settle before they set controls and advance simulated time; the controls hold their
 * value until changed. Limits are mostly wide bands around hand-calculated figures, so tuning the
 * car or its wheels can move a result out of range. The last two tests cover sleeping at rest and
 * memory allocation while driving.
 */
using System.Numerics;
using Korvane.Content.Scenes;
using Korvane.Engine;
using Korvane.TestSupport;
using Korvane.TestSupport.Characters;
using Korvane.TestSupport.Scenes;
using Xunit;

namespace Korvane.Engine.Tests.Physics;

public class CarTests
{
    /// <summary>
    /// The ground exists before the car is spawned 0.2 m up, and a second passes so that the drop
    /// and the spring bounce do not leak into what a test measures.
    /// </summary>
    static (PhysicsFixture f, TestCar car, RigidBody body) Setup()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var o = PlaceholderPhysics.BuildTestCar(new Vector3(0, 0.2f, 0), Quaternion.Identity);
        f.Engine.Spawn(o);
        f.Seconds(1f); // settle on the springs
        return (f, o.GetComponent<TestCar>()!, o.GetComponent<RigidBody>()!);
    }

    /// <summary>
    /// Degrees from +Z towards +X: facing +Z gives 0, facing +X gives 90, so a right turn from the
    /// start pose counts up.
    /// </summary>
    static float Heading(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    [Fact]
    public void Rests_on_its_springs_with_wheels_on_the_ground()
    {
        var (f, car, body) = Setup();
        Assert.True(body.Velocity.Length() < 0.05f);
        foreach (var w in new[] { car.FrontLeft, car.FrontRight, car.RearLeft, car.RearRight })
        {
            Assert.True(w.IsGrounded);
            w.GetWorldPose(out var p, out _);
            Assert.Equal(PlaceholderPhysics.WheelRadius, p.Y, 1);
            // 1,200 × 9.81 / 4 is about 2,943 N. A wheel with no ground hit counts as 0 and fails
            // the range.
            Assert.InRange(w.GetGroundHit(out var hit) ? hit.Force : 0f, 2000f, 4000f); // a quarter of 1,200 kg
        }
        Assert.True(car.Transform.Up.Y > 0.999f);
    }

    [Fact]
    public void Accelerates_forward_on_rear_wheel_torque()
    {
        var (f, car, body) = Setup();
        car.Throttle = 1f;
        f.Seconds(4f);
        float v = car.ForwardSpeed;
        // 1,000 N·m / 0.35 m is about 2,857 N, and over 1,200 kg for 4 s that gives roughly 9.5
        // m/s without losses.
        Assert.InRange(v, 6f, 14f); // about 2.4 m/s² from 2 × 500 N·m on 0.35 m wheels
        Assert.True(car.Transform.Position.Z > 10f);
        Assert.InRange(car.Transform.Position.X, -0.3f, 0.3f);
        Assert.True(car.Transform.Up.Y > 0.98f, "stays on its wheels");
        Assert.True(car.RearLeft.Rpm > 100f);
    }

    [Theory]
    [InlineData(5f, 5, 1)]   // the default
    [InlineData(50f, 1, 1)]  // no sub-steps at all
    [InlineData(2f, 12, 15)] // many
    public void Rpm_matches_speed_while_rolling_without_slip(float criticalSpeed, int below, int above)
    {
        var (f, car, body) = Setup();
        // Set through one wheel only, yet the loop below checks the four wheels.
        car.RearLeft.ConfigureVehicleSubsteps(criticalSpeed, below, above);
        car.Throttle = 1f;
        f.Seconds(3f);
        car.Throttle = 0f;
        // A second of coasting lets the slip from the driving torque die away, as the comparison
        // only holds for a freely rolling wheel.
        f.Seconds(1f);
        float kmh = car.ForwardSpeed * 3.6f;
        // The tolerance below is a share of the speed, so near standstill it would shrink to
        // almost nothing.
        Assert.True(kmh > 15f);
        foreach (var w in new[] { car.FrontLeft, car.FrontRight, car.RearLeft, car.RearRight })
        {
            // Circumference times turns per hour, in kilometres: at 0.35 m and 100 rpm this is 2.2
            // × 6,000 / 1,000, about 13.2 km/h.
            float fromRpm = w.Radius * 2f * MathF.PI * w.Rpm * 60f / 1000f;
            Assert.True(MathF.Abs(fromRpm - kmh) < 0.02f * kmh, $"{w.Name}: {fromRpm} km/h from rpm, {kmh} km/h driven");
        }
    }

    [Fact]
    public void Steering_right_turns_the_car_right()
    {
        var (f, car, body) = Setup();
        car.Throttle = 1f;
        f.Seconds(2f);
        car.Throttle = 0.3f;
        car.Steering = 0.7f;
        f.Seconds(3f);
        float h = Heading(car.Transform);
        Assert.True(h > 40f, $"heading {h}°");
        Assert.True(car.Transform.Position.X > 2f);
        Assert.True(car.Transform.Up.Y > 0.95f, "did not roll over");
        Assert.True(car.FrontLeft.SteerAngle > 0f);
        car.FrontLeft.GetWorldPose(out _, out var rot);
        // The axle, which the wheel's roll does not move.
        var axle = Vector3.Transform(Vector3.UnitX, rot);
        // For a level car the Y part of this cross product is the sine of the steer angle,
        // positive to the right; 0.1 is a little under 6°.
        Assert.True(Vector3.Dot(Vector3.Cross(car.Transform.Right, axle), Vector3.UnitY) > 0.1f, "the wheel pose shows the steer");
    }

    [Fact]
    public void Brakes_to_a_stop_and_stays_stopped()
    {
        var (f, car, body) = Setup();
        car.Throttle = 1f;
        f.Seconds(4f);
        float v0 = car.ForwardSpeed;
        var at = car.Transform.Position;
        car.Throttle = 0f;
        car.Brake = 1f;
        f.Seconds(4f);
        Assert.True(MathF.Abs(car.ForwardSpeed) < 0.1f, $"still at {car.ForwardSpeed} m/s");
        float distance = Vector3.Distance(at, car.Transform.Position);
        // Stopping distance is v² / 2a: from 9.5 m/s that allows about 3.8 m at the hard end and
        // 22.6 m at the soft end.
        Assert.InRange(distance, v0 * v0 / (2f * 12f), v0 * v0 / (2f * 2f)); // between 12 and 2 m/s² of braking
        var stopped = car.Transform.Position;
        f.Seconds(1f);
        Assert.True(Vector3.Distance(stopped, car.Transform.Position) < 0.02f);
        Assert.InRange(car.Transform.Position.X, -0.5f, 0.5f);
    }

    [Fact]
    public void A_pedestrian_capsule_stops_the_car_and_both_hear_the_hit()
    {
        var (f, car, body) = Setup();
        var ped = new SceneObject("Pedestrian") { Layer = Layers.Pedestrian };
        ped.Transform.Position = new Vector3(0, 0, 8);
        ped.AddComponent(new CapsuleMover());
        var pedRec = ped.AddComponent<ContactRecorder>();
        f.Engine.Spawn(ped);
        var carRec = car.SceneObject.AddComponent<ContactRecorder>();
        car.Throttle = 1f;
        f.Seconds(4f);
        // The front is taken as 2.1 m ahead of the car's origin, so the origin must stay short of
        // z = 5.6 even with the throttle still held.
        Assert.True(car.Transform.Position.Z + 2.1f < 8f - 0.3f, $"car front at {car.Transform.Position.Z + 2.1f} went through");
        Assert.Contains("hit Pedestrian", carRec.Seen);
        // Only the prefix is compared, so the test does not depend on which of the car's objects
        // gets named.
        Assert.Contains(pedRec.Seen, s => s.StartsWith("hit "));
    }

    [Fact]
    public void Arrow_keys_drive_the_placeholder_car()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var o = PlaceholderPhysics.BuildTestCar(new Vector3(0, 0.2f, 0), Quaternion.Identity);
        o.AddComponent<ArrowKeyDriver>();
        f.Engine.Spawn(o);
        f.Seconds(0.5f);
        f.Engine.Input.Keyboard.Set(Key.Up, true);
        f.Seconds(2f);
        Assert.True(o.Transform.Position.Z > 2f);
        // A key stays down until it is set to false, so Up has to be released before Down can
        // brake.
        f.Engine.Input.Keyboard.Set(Key.Up, false);
        f.Engine.Input.Keyboard.Set(Key.Down, true);
        f.Seconds(3f);
        Assert.True(o.GetComponent<TestCar>()!.ForwardSpeed < 0f, "down brakes, then reverses");
    }
}

public class CarRestTests
{
    [Fact]
    public void A_car_at_rest_on_its_springs_falls_asleep_and_the_motor_wakes_it()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var o = PlaceholderPhysics.BuildTestCar(new Vector3(0, 0.2f, 0), Quaternion.Identity);
        f.Engine.Spawn(o);
        var car = o.GetComponent<TestCar>()!;
        var body = o.GetComponent<RigidBody>()!;
        // The brake holds the car still enough to fall asleep; releasing it later, together with
        // the throttle, is what has to wake the body.
        car.Brake = 1f;
        f.Seconds(3f);
        Assert.True(body.IsSleeping, "a braked car standing still sleeps");
        var at = o.Transform.Position;
        f.Seconds(1f);
        // Exact equality is intended: a sleeping body must not creep at all.
        Assert.Equal(at, o.Transform.Position);
        car.Brake = 0f;
        car.Throttle = 1f;
        f.Seconds(1f);
        Assert.False(body.IsSleeping);
        Assert.True(car.ForwardSpeed > 1f);
    }

    [Fact]
    public void An_interpolated_car_with_child_colliders_steps_without_allocating()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, 1f / 60f);
        var ground = new SceneObject("Ground") { IsStatic = true };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider(new Vector3(400, 1, 400)));
        engine.Spawn(ground);
        var o = PlaceholderPhysics.BuildTestCar(new Vector3(0, 0.2f, 0), Quaternion.Identity);
        o.GetComponent<RigidBody>()!.Interpolate = true;
        engine.Spawn(o);
        var car = o.GetComponent<TestCar>()!;
        car.Throttle = 0.3f;
        // Two seconds of driving come first, so that start-up allocations fall outside the 60
        // measured frames.
        host.Step(120);
        int allocating = Measure.AllocatingCalls(60, () => host.Step());
        Assert.True(allocating <= 1, $"{allocating} of 60 frames allocated: the body's shapes are rebuilt");
        Assert.True(car.ForwardSpeed > 1f);
        engine.Dispose();
    }
}
