/*
 * Checks the car's wheel drive, engine sound, explosion and prop sounds by running a small
 * simulated world. Each test builds and disposes its own CarLot. The driving tests call GetIn,
 * hold keys and step frames, then read the results from the wheels, the drive and the vehicle.
 * Other tests call Explode or the game manager directly and check the state left behind.
 */
using System.Numerics;
using Korvane.Content.Vehicles;
using Korvane.Engine;
using Korvane.Game.Tests.Player;
using Xunit;
using DriveType = Korvane.Game.Vehicles.DriveType;

namespace Korvane.Game.Tests.Vehicles;

public class WheelDriveTests
{
    /// <summary>
    /// The wheel's world position is turned into the car's local space, so the split holds
    /// whichever way the car faces: local Z above 0 is front, below 0 is rear.
    /// </summary>
    static Wheel[] Front(WheelDrive d) => d.m_Wheels.Where(w => d.Transform.InverseTransformPoint(w.Transform.Position).Z > 0).ToArray();
    static Wheel[] Rear(WheelDrive d) => d.m_Wheels.Where(w => d.Transform.InverseTransformPoint(w.Transform.Position).Z < 0).ToArray();

    [Theory]
    [InlineData(DriveType.RearWheelDrive)]
    [InlineData(DriveType.FrontWheelDrive)]
    [InlineData(DriveType.AllWheelDrive)]
    public void Throttle_and_steering_go_to_the_wheels_of_the_drive_type(DriveType type)
    {
        // The drive type is set while the lot is being built, before anyone gets in or a key is
        // held.
        using var lot = new CarLot(setUpCar: c => c.GetComponent<WheelDrive>()!.driveType = type);
        lot.GetIn();
        lot.Hold(Key.W, true);
        lot.Hold(Key.A, true);
        lot.Step(30);
        var d = lot.Drive;
        // Thirty steps have to be enough for the torque to reach its maximum, to two decimals, and
        // for the steering to pass 10 degrees; left is negative.
        Assert.Equal(d.maxTorque, d.torque, 2);
        Assert.True(d.angle < -10f);
        foreach (var w in Front(d))
        {
            Assert.True(w.SteerAngle < 0f);
            Assert.Equal(type == DriveType.RearWheelDrive ? 0f : d.torque, w.MotorTorque, 2);
        }
        foreach (var w in Rear(d))
        {
            Assert.Equal(0f, w.SteerAngle);
            Assert.Equal(type == DriveType.FrontWheelDrive ? 0f : d.torque, w.MotorTorque, 2);
        }
        // Goes over all of m_Wheels, so a wheel at local Z 0, which Front and Rear both leave out,
        // is checked too.
        if (type == DriveType.RearWheelDrive)
            Assert.All(d.m_Wheels, w => Assert.False(w.SteerAngle != 0f && w.MotorTorque != 0f, "one wheel both steers and drives"));
        if (type == DriveType.AllWheelDrive) Assert.All(d.m_Wheels, w => Assert.Equal(d.torque, w.MotorTorque, 2));
    }

    [Fact]
    public void The_hand_brake_holds_the_rear_wheels_only_and_lets_go_the_next_frame()
    {
        using var lot = new CarLot();
        lot.GetIn();
        lot.Hold(Key.B, true);
        lot.Step();
        Assert.All(Rear(lot.Drive), w => Assert.Equal(lot.Drive.brakeTorque, w.BrakeTorque));
        Assert.All(Front(lot.Drive), w => Assert.Equal(0f, w.BrakeTorque));
        lot.Hold(Key.B, false);
        // One step has to be enough for the release to clear both handBrake and the rear brake
        // torque.
        lot.Step();
        Assert.Equal(0f, lot.Drive.handBrake);
        Assert.All(Rear(lot.Drive), w => Assert.Equal(0f, w.BrakeTorque));
    }

    [Fact]
    public void Engine_pitch_rises_with_speed_and_stays_at_2_from_20_metres_a_second()
    {
        // The expected values fit 1 + speed / 20 capped at 2: 10 gives 1.5, and 35 would give 2.75
        // but stays at 2.
        Assert.Equal(1f, Vehicle.EnginePitch(0f));
        Assert.Equal(1.5f, Vehicle.EnginePitch(10f), 4);
        Assert.Equal(2f, Vehicle.EnginePitch(20f), 4);
        Assert.Equal(2f, Vehicle.EnginePitch(35f), 4);

        using var lot = new CarLot();
        lot.GetIn();
        // The key stays held for the rest of the test, because both loops below end only once the
        // car has reached their speed.
        lot.Hold(Key.W, true);
        while (lot.Vehicle.Speed < 10f) lot.Step();
        // One more frame lets the sound take up the speed just reached. The speed is still
        // changing, hence the comparison to one decimal only.
        lot.Step();
        Assert.Equal(Vehicle.EnginePitch(lot.Vehicle.Speed), lot.Vehicle.IdleSound!.Pitch, 1);
        while (lot.Vehicle.Speed < 24f) lot.Step();
        lot.Step();
        // At 24 the pitch is on its flat part, so further speed changes don't matter and three
        // decimals can be asked for.
        Assert.Equal(2f, lot.Vehicle.IdleSound.Pitch, 3);
    }

    [Fact]
    public void Pause_stops_the_engine_sound_and_resume_starts_it_again_while_he_drives()
    {
        using var lot = new CarLot();
        lot.GetIn();
        var engine = lot.Vehicle.IdleSound!;
        // No step follows the call, so the sound must stop within StopGame itself; the same goes
        // for ResumeGame.
        lot.World.Manager.StopGame();
        Assert.False(engine.IsPlaying);
        lot.World.Manager.ResumeGame();
        Assert.True(engine.IsPlaying);
        // Using the car again gets him out, so the second pause and resume shows that resuming
        // depends on his being in the car.
        lot.Use();
        lot.World.Manager.StopGame();
        lot.World.Manager.ResumeGame();
        Assert.False(engine.IsPlaying); // he is out: it stays off
    }

    [Fact]
    public void The_end_of_the_game_stops_the_engine_sound()
    {
        using var lot = new CarLot();
        lot.GetIn();
        lot.World.Manager.FinishGame();
        Assert.False(lot.Vehicle.IdleSound!.IsPlaying);
    }

    [Fact]
    public void A_car_blows_up_once_burns_and_stays_braked()
    {
        using var lot = new CarLot();
        var hp = lot.Hp;
        hp.Explode();
        Assert.True(hp.WasExplode);
        Assert.True(hp._explosionSound!.IsPlaying);
        Assert.True(hp._flameEffect!.IsPlaying());
        Assert.All(hp.burntRenderers, r => Assert.Same(hp.burntMaterial, r.Material));
        Assert.All(lot.Drive.m_Wheels, w => Assert.Equal(lot.Drive.brakeTorque, w.BrakeTorque));
        // Both effects are stopped by hand so that a second Explode which started them again would
        // show up in the last two asserts.
        hp._explosionSound.Stop();
        hp._flameEffect.Stop();
        hp.Explode();
        Assert.False(hp._explosionSound.IsPlaying);
        Assert.False(hp._flameEffect.IsPlaying());
    }

    [Fact]
    public void The_heros_grenade_blows_up_a_car_tagged_Car()
    {
        using var lot = new CarLot();
        var g = new SceneObject("Grenade");
        // Offsets are along the world axes: 0.3 above the car's position and 1.5 along Z.
        g.Transform.Position = lot.Car.Transform.Position + new Vector3(0, 0.3f, 1.5f);
        var grenade = g.AddComponent(new PlayerGrenade());
        lot.World.Engine.Spawn(g);
        lot.Step();
        grenade.Explode();
        Assert.True(lot.Hp.WasExplode);
        Assert.True(lot.Drive.isBraking);
    }

    [Fact]
    public void Poles_and_cones_knock_with_their_prop_sounds()
    {
        // Assigned inside the set-up callback and kept out here so the last assert can compare its
        // transform.
        SceneObject pole = null!;
        using var lot = new CarLot(extraSetUp: scene =>
        {
            pole = new SceneObject("Pole") { Tag = "poles", IsStatic = true };
            // The box is 3 high, so a centre at 1.5 puts its foot at height 0.
            pole.Transform.Position = new Vector3(14f, 1.5f, 2.6f);
            pole.AddComponent(new BoxCollider(new Vector3(0.3f, 3f, 0.3f)));
            scene.Add(pole);
        });
        lot.GetIn();
        lot.Hold(Key.W, true);
        lot.Seconds(3f);
        var sound = soundmanager_in_game.mee!.Prop_Pole_sound_object!;
        // The knock shows in two ways: the shared sound object is switched on, and it is moved
        // under the pole that was hit.
        Assert.True(sound.ActiveSelf);
        Assert.Same(pole.Transform, sound.Transform.Parent);
    }
}
