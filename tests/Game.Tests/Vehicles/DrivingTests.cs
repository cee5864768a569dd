/*
 * Drives a parked car on the flat lot by setting keys or gamepad axes and stepping the world, then
 * checks speed, distance, heading, roll and the smoothed input values against bounds. Each test
 * makes its own CarLot and calls GetIn first, which throws if the hero is not driving afterwards.
 * Headings wrap at ±180°, so differences between them go through Angles.Delta at the end.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Vehicles;

/// <summary>The hero's car driven through the input state only: keys down and up, as a player would.</summary>
public class DrivingTests
{
    /// <summary>
    /// Yaw from the forward vector: 0° along +Z, 90° along +X and -90° along -X.
    /// </summary>
    static float Heading(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    [Fact]
    public void Reaches_100_kmh_on_a_straight_block_and_brakes_to_a_stop()
    {
        using var lot = new CarLot();
        lot.GetIn();
        var start = lot.Car.Transform.Position;
        lot.Hold(Key.W, true);
        int frames = 0;
        // The cap of 20 seconds ends the loop for a car that never gets there, and the assertion
        // below then reports its speed.
        while (lot.SpeedKmh < 100f && frames < 60 * 20) { lot.Step(); frames++; }
        float run = Vector3.Distance(start, lot.Car.Transform.Position);
        Assert.True(lot.SpeedKmh >= 100f, $"only {lot.SpeedKmh:0} km/h after 20 s");
        Assert.InRange(run, 40f, 200f); // within one of the city's straight streets
        // The lot parks the car at a yaw of 90°, facing +X, so a change in Z is sideways drift.
        Assert.InRange(MathF.Abs(lot.Car.Transform.Position.Z - start.Z), 0f, 3f); // kept its lane

        lot.Hold(Key.W, false);
        lot.Hold(Key.S, true);
        var from = lot.Car.Transform.Position;
        // Metres per second, for the stopping distance v²/2a below. From 100 km/h, v0 is 27.8 m/s
        // and the car must stop within 39 to 79 m.
        float v0 = lot.SpeedKmh / 3.6f;
        frames = 0;
        while (lot.SpeedKmh > 1f && frames < 60 * 10) { lot.Step(); frames++; }
        lot.Hold(Key.S, false);
        float distance = Vector3.Distance(from, lot.Car.Transform.Position);
        // Between 0.5 g and 1 g of braking, as a road car on dry tarmac.
        Assert.InRange(distance, v0 * v0 / (2f * 9.81f), v0 * v0 / (2f * 4.9f));
        Assert.True(lot.Car.Transform.Up.Y > 0.99f);
        lot.Seconds(1.5f);
        // The speed is signed along the car's forward direction, so the absolute value also
        // catches it creeping backwards.
        Assert.True(MathF.Abs(lot.SpeedKmh) < 6f, $"rolls on at {lot.SpeedKmh:0.0} km/h");
    }

    [Fact]
    public void Turns_a_junction_corner_at_40_kmh_without_spinning_and_leans_into_it()
    {
        using var lot = new CarLot();
        lot.GetIn();
        lot.Hold(Key.W, true);
        while (lot.SpeedKmh < 40f) lot.Step();
        lot.Hold(Key.W, false);
        float h0 = Heading(lot.Car.Transform);
        var p0 = lot.Car.Transform.Position;
        lot.Hold(Key.D, true);
        float maxRoll = 0f, maxSlip = 0f;
        int frames = 0;
        float turned = 0f;
        while (turned < 90f && frames < 60 * 5)
        {
            lot.Step();
            frames++;
            // Positive to the right. From a heading of 90° to one of -179° the raw difference is
            // -269°, which Delta turns into 91°, so the loop ends although the heading wrapped.
            turned = Angles.Delta(h0, Heading(lot.Car.Transform));
            var v = lot.Body.Velocity;
            var t = lot.Car.Transform;
            // The slip angle between where the car points and where it moves: 1 m/s sideways at 10
            // m/s forward is 5.7°.
            maxSlip = MathF.Max(maxSlip, MathF.Abs(MathF.Atan2(Vector3.Dot(v, t.Right), Vector3.Dot(v, t.Forward)) * 180f / MathF.PI));
            // Delta from zero folds the Euler angle, so a roll reported as 357° counts as 3°.
            maxRoll = MathF.Max(maxRoll, MathF.Abs(Angles.Delta(0f, t.EulerAngles.Z)));
        }
        lot.Hold(Key.D, false);
        Assert.True(turned >= 90f, $"turned only {turned:0}°");
        var moved = lot.Car.Transform.Position - p0;
        // Round the corner of a 14 m road: a quarter circle of under 20 m radius, not a spin on the spot.
        Assert.InRange(MathF.Sqrt(moved.X * moved.X + moved.Z * moved.Z), 8f, 30f);
        Assert.True(maxSlip < 15f, $"slid {maxSlip:0}° sideways");
        Assert.InRange(maxRoll, 1.5f, 10f); // the body leans out of the turn
        Assert.True(lot.Car.Transform.Up.Y > 0.98f, "stays on its wheels");
        Assert.True(lot.SpeedKmh > 20f);
    }

    [Fact]
    public void Full_lock_at_speed_is_limited_to_what_the_tyres_hold()
    {
        using var lot = new CarLot();
        lot.GetIn();
        lot.Hold(Key.W, true);
        while (lot.SpeedKmh < 90f) lot.Step();
        lot.Hold(Key.D, true);
        lot.Seconds(1.5f);
        var front = lot.Drive.m_Wheels[0];
        Assert.Equal(lot.Drive.maxAngle, lot.Drive.angle, 2); // the wanted angle is full lock
        Assert.InRange(front.SteerAngle, 3f, 12f);            // the wheels get what the speed allows
        Assert.True(lot.Car.Transform.Up.Y > 0.97f, "stays upright");
        // Taken while the car is still turning, so the 60° allowed below covers the turn that
        // remains while the steering unwinds.
        float h = Heading(lot.Car.Transform);
        lot.Hold(Key.D, false);
        lot.Hold(Key.W, false);
        lot.Seconds(2f);
        // Let go, it straightens out instead of spinning on.
        Assert.InRange(MathF.Abs(Angles.Delta(h, Heading(lot.Car.Transform))), 0f, 60f);
    }

    [Fact]
    public void Keyboard_steering_eases_in_and_back_to_centre()
    {
        using var lot = new CarLot();
        lot.GetIn();
        lot.Hold(Key.D, true);
        lot.Step();
        float first = lot.World.Input.HorizontalCarMovementVar;
        // After a single frame the axis must have left zero but not come near full lock; a jump
        // straight to 1 would break the upper bound.
        Assert.InRange(first, 0.01f, 0.2f);
        lot.Seconds(0.6f);
        Assert.Equal(1f, lot.World.Input.HorizontalCarMovementVar, 3);
        lot.Hold(Key.D, false);
        lot.Seconds(0.3f);
        Assert.Equal(0f, lot.World.Input.HorizontalCarMovementVar, 3);
    }

    [Fact]
    public void A_gamepad_steers_in_proportion_and_its_triggers_drive_and_brake()
    {
        using var lot = new CarLot();
        lot.GetIn();
        var pad = lot.World.Engine.Input.Gamepad;
        pad.Connected = true;
        // With a dead zone of 0.15 and a linear rescale, (0.575 - 0.15) / 0.85 gives the 0.5
        // expected below.
        pad.SetAxis(GamepadAxis.LeftX, 0.575f);
        pad.SetAxis(GamepadAxis.RightTrigger, 0.6f);
        lot.Step();
        Assert.Equal(0.5f, lot.World.Input.HorizontalCarMovementVar, 2); // past the dead zone, rescaled
        Assert.Equal(0.6f, lot.World.Input.VerticalCarMovementVar, 3);
        Assert.Equal(0.6f * lot.Drive.maxTorque, lot.Drive.torque, 1);
        // Released before the left trigger is pulled, so the -1 below comes from the brake alone.
        pad.SetAxis(GamepadAxis.RightTrigger, 0f);
        pad.SetAxis(GamepadAxis.LeftTrigger, 1f);
        lot.Step();
        Assert.Equal(-1f, lot.World.Input.VerticalCarMovementVar, 3);
    }
}

static class Angles
{
    /// <summary>Shortest signed turn from one heading to another, degrees.</summary>
    public static float Delta(float from, float to)
    {
        // C#'s remainder keeps the sign of the dividend, so d lies between -360 and 360 and one
        // correction is enough. From 350° to 10° it is -340°, which becomes 20°. An exact half
        // turn keeps its sign.
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
