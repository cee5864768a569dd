/*
 * Checks how the hero gets into and out of a car, from aiming at it to standing on the street
 * again. Tests that need a real car build a CarLot, use its controls, step the engine and then
 * read the ability, the vehicle and the HUD, which have to agree. The reach and wall tests need
 * only a HeroWorld with a box in the aim. Whenever a test moves the hero or a car, it steps a few
 * frames before going on, so that detection works from the new positions.
 */
using System.Numerics;
using Korvane.Content.Vehicles;
using Korvane.Engine;
using Korvane.Game.Tests.Player;
using Xunit;

namespace Korvane.Game.Tests.Vehicles;

public class VehicleAbilityTests
{
    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(3.0f, false)]
    public void A_car_is_in_reach_below_3_units(float distance, bool detected)
    {
        // "A car is any object tagged Car": a plain box in the aim at an exact distance from the hero.
        SceneObject box = null!;
        // The box is only created while the scene is built. It gets its place afterwards, because
        // the distance has to be measured from where the hero stands once the world has settled.
        using var w = new HeroWorld(extra: scene =>
        {
            box = new SceneObject("Box car") { Tag = "Car", Layer = Layers.Vehicle };
            // One unit deep, so at a centre distance of 3.0 the near face is only 2.5 away and the
            // car still counts as out of reach: the limit applies to the object's position, not to
            // its surface.
            box.AddComponent(new BoxCollider(new Vector3(3f, 4f, 1f)));
            scene.Add(box);
        });
        var hero = w.Player.Transform.Position;
        box.Transform.Position = hero + new Vector3(0, 0, distance);
        w.Step(2);
        var ability = w.Player.GetComponent<PlayerVehicleAbility>()!;
        // Shows that the aim does hit the box in both cases, so a false result at 3.0 comes from
        // the distance and not from a missed ray.
        Assert.Equal("Car", w.Input.HitObjectTag);
        // Guards the boundary: if the hero had drifted during the two steps, 2.9 and 3.0 could
        // fall on the wrong side of the limit.
        Assert.Equal(distance, Vector3.Distance(w.Player.Transform.Position, box.Transform.Position), 3);
        Assert.Equal(detected, ability.CheckNearbyVehicles());
        Assert.Equal(detected, ability.IsCarDetected);
    }

    [Fact]
    public void The_prompt_shows_in_reach_F_gets_in_and_out_and_the_hud_follows()
    {
        using var lot = new CarLot();
        var hud = lot.World.Rig.Hud;
        var ui = hud.GetComponent<VehicleDetectionUI>()!;
        Assert.True(lot.Ability.IsCarDetected);
        Assert.True(ui._carGetInUI!.ActiveSelf);
        Assert.Equal(VehicleDetectionUI.KeyboardGetIn, ui._getInText!.Text);

        lot.Use();
        Assert.True(lot.Ability.IsDriving);
        Assert.True(lot.World.Player.IsDrivingVehicle);
        Assert.True(lot.Vehicle.IsPlayerIn);
        Assert.True(lot.Vehicle.IdleSound!.IsPlaying);
        Assert.False(ui._carGetInUI.ActiveSelf);
        Assert.True(ui._carGetOutUI!.ActiveSelf);
        Assert.False(lot.World.Player.Animator!.Enabled);
        Assert.False(lot.Ability.skin!.ActiveSelf);
        // The car's tag and the hero's place in the seat are read one frame later than the flags
        // above.
        lot.Step();
        Assert.Equal("Player", lot.Car.Tag);
        // He rides in the seat.
        Assert.True(Vector3.Distance(lot.World.Player.Transform.Position, lot.Vehicle.PlayerSit!.Position) < 0.01f);

        lot.Hold(Key.W, true);
        lot.Seconds(2f);
        // The label starts with the number, followed by a space, so the first piece is parsed.
        // Both speeds are rounded to whole km/h before they are compared: 41.6 matches a shown 42.
        Assert.Equal(lot.SpeedKmh, float.Parse(ui._speedText!.Text.Split(' ')[0]), 0);
        lot.Hold(Key.W, false);

        lot.Use();
        Assert.False(lot.Ability.IsDriving);
        Assert.False(lot.Vehicle.IsPlayerIn);
        Assert.False(lot.Vehicle.IdleSound.IsPlaying);
        Assert.False(ui._carGetOutUI.ActiveSelf);
        Assert.True(lot.World.Player.Animator!.Enabled);
        Assert.True(lot.Ability.skin!.ActiveSelf);
        lot.Step();
        Assert.Equal("Car", lot.Car.Tag);
        Assert.All(lot.Drive.m_Wheels, wh => Assert.Equal(lot.Drive.brakeTorque, wh.BrakeTorque)); // left braked
    }

    [Fact]
    public void Use_in_the_frame_of_getting_in_does_not_get_out()
    {
        using var lot = new CarLot();
        // Hold leaves the key down over the following steps, so only the first of them sees a new
        // press.
        lot.Hold(Key.F, true);
        lot.Step();
        Assert.True(lot.Ability.IsDriving);
        lot.Step(5); // still held: no new press
        Assert.True(lot.Ability.IsDriving);
        // The release needs a frame of its own, or the Use below would not count as a fresh press.
        lot.Hold(Key.F, false);
        lot.Step();
        lot.Use();
        Assert.False(lot.Ability.IsDriving);
    }

    [Fact]
    public void An_exploded_car_is_never_detected_and_use_does_nothing()
    {
        using var lot = new CarLot();
        // Establishes that the car was in reach, so the loss of detection below is due to the
        // explosion and not to where the car stands.
        Assert.True(lot.Ability.IsCarDetected);
        lot.Hp.Explode();
        lot.Step();
        Assert.False(lot.Ability.IsCarDetected);
        Assert.False(lot.World.Rig.Hud.GetComponent<VehicleDetectionUI>()!._carGetInUI!.ActiveSelf);
        lot.Use();
        Assert.False(lot.Ability.IsDriving);
        Assert.False(lot.Vehicle.IsPlayerIn);
    }

    [Fact]
    public void Use_while_looking_at_a_wall_does_nothing()
    {
        SceneObject wall = null!;
        using var w = new HeroWorld(extra: scene =>
        {
            // The wall stands across the aim and differs from a car by its tag, which is what has
            // to keep F from doing anything.
            wall = new SceneObject("Wall") { Tag = "Building" };
            wall.Transform.Position = new Vector3(0, 1, 2);
            wall.AddComponent(new BoxCollider(new Vector3(4, 4, 0.3f)));
            scene.Add(wall);
        });
        w.Press(Key.F);
        Assert.False(w.Player.GetComponent<PlayerVehicleAbility>()!.IsDriving);
        Assert.False(w.Player.IsDrivingVehicle);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    [InlineData(90f)]
    public void Getting_out_puts_him_3_units_toward_negative_world_z_whatever_the_heading(float carYaw)
    {
        // At 90 degrees the lot's own default place is used. The other headings turn the car's
        // length toward the hero, so they need a place of their own.
        using var lot = new CarLot(carYaw: carYaw, carAt: carYaw == 90f ? null : new Vector3(0, 0, 2.3f));
        if (carYaw != 90f)
        {
            // Facing north or south, the car's length is along the aim: walk up to its end.
            lot.World.Player.Transform.Position = lot.Car.Transform.Position + new Vector3(0, -0.5f, -2.5f - CarModel.Saloon.Length * 0.5f + 2.4f);
            lot.Step(3);
        }
        lot.GetIn();
        // Keeps the press that gets him out clear of the frame in which he got in.
        lot.Step(5);
        lot.Use();
        var stand = lot.Vehicle.PlayerStand!;
        // Placed in the frame of getting out (before gravity moves him again).
        var expected = stand.Position + new Vector3(0, 1.5f, -3f);
        Assert.True(Vector3.Distance(expected, lot.World.Player.Transform.Position) < 0.3f,
                    $"at {lot.World.Player.Transform.Position}, expected {expected}");
        // The stand is scaled by 10 along X, while the offset expected above is added in plain
        // world units and takes nothing from that scale or from the car's heading.
        Assert.Equal(10f, stand.LocalScale.X, 3);
        // Only pitch and roll are checked; the heading he gets out with is left open.
        var e = lot.World.Player.Transform.EulerAngles;
        Assert.True(MathF.Abs(Angles.Delta(0f, e.X)) < 0.5f && MathF.Abs(Angles.Delta(0f, e.Z)) < 0.5f, "stands upright");
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(0f)]
    public void Let_out_of_a_car_he_lands_on_the_street_instead_of_falling_through_it(float carYaw)
    {
        using var lot = new CarLot(carYaw: carYaw, carAt: carYaw == 90f ? null : new Vector3(0, 0, 2.3f));
        if (carYaw != 90f)
        {
            // The terms add up to half the car's length plus 0.1 (2.5 - 2.4), so he stands just
            // short of its end, half a unit below its origin.
            lot.World.Player.Transform.Position = lot.Car.Transform.Position + new Vector3(0, -0.5f, -2.5f - CarModel.Saloon.Length * 0.5f + 2.4f);
            lot.Step(3);
        }
        lot.GetIn();
        lot.Step(60); // a second at the wheel
        lot.Use();
        // Two seconds, long enough to drop from the exit point and come to rest.
        lot.Step(120);
        // Above the lot's ground (its top is at 0) and not sinking: the street, or at worst the car's roof.
        var y = lot.World.Player.Transform.Position.Y;
        Assert.True(y > -0.1f, $"fell to {y:0.00}");
        // One height reading cannot tell standing from slow sinking, so another second passes, in
        // which he may lose less than 0.05.
        lot.Step(60);
        Assert.True(lot.World.Player.Transform.Position.Y > y - 0.05f, "still sinking");
    }

    [Fact]
    public void Touch_controls_switch_to_driving_and_the_exit_button_gets_out()
    {
        // The touch camera keeps its level aim here: a van is tall enough to be in it.
        using var lot = new CarLot(CarModel.Van, touch: true);
        var m = (MobileInputController)lot.World.Input;
        Assert.True(lot.Ability.IsCarDetected);
        Assert.Equal(VehicleDetectionUI.TouchGetIn, lot.World.Rig.Hud.GetComponent<VehicleDetectionUI>()!._getInText!.Text);
        // The touch button only registers the use; the step after it carries it out.
        m.Use();
        lot.Step();
        Assert.True(lot.Ability.IsDriving);
        Assert.All(m.PlayerInCarObjects, o => Assert.True(o.ActiveSelf));
        Assert.All(m.PlayerOutCarObjects, o => Assert.False(o.ActiveSelf));
        // Touch buttons stay down until their Deactivate call, so the car accelerates and steers
        // right for the whole two seconds.
        m.CarFwdActivate();
        m.CarRightActivate();
        lot.Seconds(2f);
        Assert.True(lot.SpeedKmh > 10f);
        m.CarFwdDeactivate();
        m.CarRightDeactivate();
        m.Use();
        lot.Step();
        Assert.False(lot.Ability.IsDriving);
        Assert.All(m.PlayerOutCarObjects, o => Assert.True(o.ActiveSelf));
        Assert.All(m.PlayerInCarObjects, o => Assert.False(o.ActiveSelf));
    }
}
