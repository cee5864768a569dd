/*
 * Checks when a traffic car stops driving itself or gives its slot back, which device the prompt
 * names, and what the horn, follow camera, tyre and propeller components do as frames pass. The
 * traffic tests set the fields of WheelDrive by hand instead of running a pool, then call its
 * distance check or let frames pass. The camera and spin tests put bare objects into a HeroWorld,
 * where the settle frames already move them and so count toward the expected values.
 */
using System.Numerics;
using Korvane.Content.Vehicles;
using Korvane.Engine;
using Korvane.Game.Tests.Player;
using Xunit;

namespace Korvane.Game.Tests.Vehicles;

/// <summary>The small movers and triggers around cars, and the traffic side's hand-over rules.</summary>
public class VehicleBitsTests
{
    [Fact]
    public void A_traffic_car_the_hero_took_drives_no_more_by_itself()
    {
        // Self-driving is off while the lot is set up, so the car is still in its place when the
        // test switches it on.
        using var lot = new CarLot(setUpCar: c => c.GetComponent<WheelDrive>()!.is_AIVehicle = false);
        var d = lot.Drive;
        d.is_AIVehicle = true; // as if the pool had placed it
        // Gives the car somewhere to go; with an empty path, standing still at the end would prove
        // nothing.
        d.CurrentPathToFollow.AddRange(new[] { new Vector3(50, 0, 2.6f), new Vector3(100, 0, 2.6f) });
        lot.GetIn();
        lot.Step();
        Assert.False(d.is_AIVehicle);
        lot.Use();
        // Getting out must not hand the car back to the traffic, so the flag is read again after
        // two seconds in which it could have driven off.
        lot.Seconds(2f);
        Assert.False(d.is_AIVehicle);
        Assert.True(lot.Vehicle.Speed < 0.2f, "parked and braked, not following its path");
    }

    [Fact]
    public void A_pooled_car_beyond_the_traffic_reach_frees_its_slot_and_hides()
    {
        using var lot = new CarLot();
        var d = lot.Drive;
        // Both indices start at values other than -1, so the -1 read at the end must have been
        // written by the check.
        var slot = new RealCarDataFixed { PathIndex = 2, realCarIndex = 5 };
        d.myRealCarData = slot;
        d.trafficPlayer = lot.World.Player.Transform;
        d.distanceToShowRealCars = 10f;
        d.CheckDistanceToPlayer();
        Assert.True(lot.Car.ActiveSelf); // 2.6 m away: stays
        // The car has not moved; its 2.6 m now exceed the limit, so the same call hides it and
        // frees the slot.
        d.distanceToShowRealCars = 2f;
        d.CheckDistanceToPlayer();
        Assert.False(lot.Car.ActiveSelf);
        Assert.Equal(-1, slot.realCarIndex);
        Assert.Equal(-1, slot.PathIndex);
    }

    [Fact]
    public void A_parked_car_without_a_slot_stays_however_far()
    {
        using var lot = new CarLot();
        lot.Drive.trafficPlayer = lot.World.Player.Transform;
        lot.Drive.distanceToShowRealCars = 1f;
        // Far cars are hidden on every 30th frame, and 61 frames contain at least two of those
        // wherever the count starts.
        lot.Step(61);
        Assert.True(lot.Car.ActiveSelf);
    }

    [Fact]
    public void The_prompt_names_the_gamepad_button_once_the_pad_is_used()
    {
        using var lot = new CarLot(carAt: new Vector3(0, 0, 30f)); // out of reach to start with
        var ui = lot.World.Rig.Hud.GetComponent<VehicleDetectionUI>()!;
        var pad = lot.World.Engine.Input.Gamepad;
        pad.Connected = true;
        // One frame with any pad button is enough to switch the prompt; South is not the button
        // that gets him in, North is.
        pad.SetButton(GamepadButton.South, true);
        lot.Step();
        pad.SetButton(GamepadButton.South, false);
        lot.Step();
        Assert.True(ui.UsingGamepad);
        // Back within the 3 unit reach, at the height where the saloon rests on its wheels.
        lot.Car.Transform.Position = new Vector3(0, CarFactory.RestHeight(CarModel.Saloon), 2.6f);
        lot.Step(3);
        Assert.True(ui._carGetInUI!.ActiveSelf);
        Assert.Equal(VehicleDetectionUI.GamepadGetIn, ui._getInText!.Text);
        pad.SetButton(GamepadButton.North, true);
        lot.Step();
        pad.SetButton(GamepadButton.North, false);
        Assert.True(lot.Ability.IsDriving);
        Assert.Equal(VehicleDetectionUI.GamepadGetOut, ui._getOutText!.Text);
        lot.Press(Key.W); // the keyboard again
        Assert.False(ui.UsingGamepad);
        Assert.Equal(VehicleDetectionUI.KeyboardGetOut, ui._getOutText.Text);
    }

    [Fact]
    public void A_horn_sounds_when_a_car_enters_its_volume()
    {
        SceneObject hornZone = null!;
        AudioSource horn = null!;
        using var lot = new CarLot(extraSetUp: scene =>
        {
            hornZone = new SceneObject("HornZone");
            // With a box 2 wide, the volume spans x = 11 to 13 across the car's way, so the car
            // has to drive into it.
            hornZone.Transform.Position = new Vector3(12f, 1f, 2.6f);
            hornZone.AddComponent(new BoxCollider(new Vector3(2, 2, 4)) { IsTrigger = true });
            var h = new SceneObject("Horn", hornZone);
            horn = h.AddComponent(new AudioSource { Clip = new AudioClip("horn", 2205, 22050, 1, () => new float[2205]) });
            hornZone.AddComponent(new CarHorn { Horn = h });
            scene.Add(hornZone);
        });
        Assert.False(horn.IsPlaying);
        lot.GetIn();
        lot.Hold(Key.W, true);
        int frames = 0;
        // Looks after each frame because the clip lasts only 2205 / 22050 = 0.1 s and could be
        // over by a later check. The limit of 300 frames ends the loop if the horn stays silent,
        // and the assertion then fails.
        while (!horn.IsPlaying && frames < 300) { lot.Step(); frames++; }
        Assert.True(horn.IsPlaying);
    }

    [Fact]
    public void Smooth_follow_closes_a_tenth_of_the_gap_a_frame_and_turns_with_its_target()
    {
        SceneObject target = null!, cam = null!;
        using var w = new HeroWorld(extra: scene =>
        {
            target = new SceneObject("Target");
            cam = new SceneObject("Cam");
            cam.Transform.Position = new Vector3(0, 5, -10);
            scene.Add(target);
            cam.AddComponent(new CameraSmoothFollow { target = target.Transform });
            scene.Add(cam);
        }, settleFrames: 2);
        // Camera and target share x = 0 during the settle frames, so the gap along X is exactly 10
        // when the single step runs. The turn is not eased: all 90 degrees are taken over in that
        // same frame.
        target.Transform.SetPositionAndRotation(new Vector3(10, 0, 0), Transform.FromEuler(0, 90, 0));
        w.Step();
        Assert.Equal(1f, cam.Transform.Position.X, 3); // 0.1 of the 10 m gap
        Assert.True(Transform.Angle(cam.Transform.Rotation, target.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Tyres_spin_a_fixed_step_a_frame_only_in_the_city_and_propellers_turn()
    {
        SceneObject tyre = null!, prop = null!;
        using var w = new HeroWorld(extra: scene =>
        {
            tyre = new SceneObject("Tyre");
            tyre.AddComponent(new rotatetyre());
            prop = new SceneObject("Prop");
            prop.AddComponent(new Propeller_Plane { duration = 10f });
            scene.Add(tyre);
            scene.Add(prop);
        }, settleFrames: 3);
        Assert.False(tyre.GetComponent<rotatetyre>()!.needtorotate); // the lot is not the city
        Assert.Equal(Quaternion.Identity, tyre.Transform.Rotation);
        // The propeller turns by its duration value in degrees a frame: 3 settle frames × 10 = 30,
        // give or take one.
        Assert.InRange(Transform.Angle(Quaternion.Identity, prop.Transform.Rotation), 29f, 31f);
    }
}
