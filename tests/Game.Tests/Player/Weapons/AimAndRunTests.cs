/*
 * Checks how the camera, the run and the crosshair answer to scoping, shooting and holding a gun.
 * Each test builds its own WeaponWorld with the gun of slot 1, sends keys, mouse buttons or direct
 * player calls, steps the world and reads the result. Eased changes are given seconds to finish,
 * while those that have to be immediate are read without a step.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Player.Weapons;

/// <summary>How aiming, scoping and firing change the view and the hero's gait.</summary>
public class AimAndRunTests
{
    [Fact]
    public void Scoping_moves_the_camera_to_the_guns_pose_and_field_of_view_and_leaving_puts_both_back()
    {
        using var w = new WeaponWorld(gun: 1);
        var cam = w.Rig.Camera;
        var container = cam.cameraContainer!;
        var camera = cam.cameraTransform!.SceneObject.GetComponent<Camera>()!;
        var start = container.LocalPosition;
        var scope = w.Gun!.ScopeSettings;
        Assert.Equal(60f, camera.FieldOfView, 0.5f);

        w.Click(MouseButton.Right);
        // Time for the pose and zoom to ease in; the tolerances below allow for the last bit of
        // the easing.
        w.Seconds(1.5f);
        Assert.True(w.Player.IsScoping);
        Assert.True(Vector3.Distance(scope.CameraPosition!.LocalPosition, container.LocalPosition) < 0.02f, "the camera did not reach the scope pose");
        Assert.Equal(scope.FieldOfView, camera.FieldOfView, 0.5f);

        // Called directly rather than clicked, so no frame passes and the checks below see what
        // the call itself did.
        w.Player.ScopeOff();
        Assert.False(w.Player.IsScoping);
        // The container is back at once, before the next frame; the zoom eases out.
        Assert.True(Vector3.Distance(start, container.LocalPosition) < 1e-4f, "the camera container stayed at the scope pose");
        Assert.Equal(Quaternion.Identity, container.LocalRotation);
        w.Seconds(1.5f);
        Assert.Equal(60f, camera.FieldOfView, 0.5f);
    }

    [Fact]
    public void Each_shot_kicks_the_view_up()
    {
        using var w = new WeaponWorld(gun: 1);
        var view = w.Rig.Camera.cameraTransform!;
        // Lets the view settle, so that the rise measured below comes from the shots.
        w.Step(30);
        for (int shot = 0; shot < 3; shot++)
        {
            // Taken anew for each shot, so every kick has to lift the view from where the last one
            // left it.
            float before = view.Forward.Y;
            w.Player.Shoot();
            w.Step(3);
            Assert.True(view.Forward.Y > before + 1e-4f, $"shot {shot}: the view went from {before} to {view.Forward.Y}");
        }
    }

    [Fact]
    public void Firing_stops_the_run_and_letting_go_runs_again()
    {
        using var w = new WeaponWorld(gun: 1);
        w.Keys.Set(Key.W, true);
        w.Keys.Set(Key.LeftShift, true);
        w.Step(40);
        Assert.True(w.Player.IsRunning);
        // W and Shift stay down throughout, so the run has to resume without a new key press.
        w.Mouse.SetButton(MouseButton.Left, true);
        w.Step();
        Assert.False(w.Player.IsRunning);
        w.Mouse.SetButton(MouseButton.Left, false);
        w.Step(2);
        Assert.True(w.Player.IsRunning);
    }

    [Fact]
    public void The_crosshair_shows_only_while_a_gun_is_in_hand()
    {
        using var w = new WeaponWorld(gun: 1);
        var c = w.Rig.Hud.GetComponentInChildren<PlayerCrosshair>()!;
        bool Shown() => c.peacefuCrosshair!.SceneObject.ActiveSelf || c.enemyCrosshair!.SceneObject.ActiveSelf;
        w.Step();
        Assert.True(Shown());
        // The gun's own slot again puts it away.
        w.Player.SetCurrentWeapon(w.Player.CurrentWeaponIndex);
        // Covers the putting away, which takes time; the crosshair is judged after it.
        w.Seconds(1.2f);
        Assert.True(w.Player.IsUnarmedMode);
        Assert.False(Shown());
    }
}
