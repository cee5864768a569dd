/*
 * Tests how raw keyboard, mouse and touch input becomes the values the game reads from its input
 * controller, on desktop and on touch screens. Each test builds a HeroWorld of the wanted kind,
 * sets device state, steps a frame so the controller reads it, and checks the controller's
 * properties. Positions for the touch tests are written in canvas units and turned into screen
 * positions by Screen. The last class deals with which look pad turns the view and at what
 * sensitivity.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Player.Input;

public class InputControllerTests
{
    /// <summary>Counts the frames in which a reader saw the jump flag (it runs after the controller).</summary>
    sealed class JumpReader : Behaviour
    {
        /// <summary>
        /// Stays null until the world is built, and frames before that are not counted.
        /// </summary>
        public InputController? Reads;
        public int FramesSeen;
        protected override void OnFrame() { if (Reads != null && Reads.IsJumpPressed) FramesSeen++; }
    }

    [Fact]
    public void Desktop_digit_key_gives_the_weapon_index_in_the_same_read_and_the_stop_key_works_while_stopped()
    {
        using var w = new HeroWorld();
        var input = (DesktopInputController)w.Input;
        w.Keys.Set(Key.Digit3, true);
        w.Step();
        Assert.True(input.IsChangeWeaponPressed);
        // Weapon indexes start at zero, so digit 3 gives 2.
        Assert.Equal(2, input.WeaponIndex);
        w.Keys.Set(Key.Digit3, false);
        w.Step();
        Assert.False(input.IsChangeWeaponPressed);

        // With updating off, the walking axis reads zero, while the car axis and the stop key are
        // still read; without the latter a stopped game could not be resumed by key.
        input.IsVariablesUpdating = false;
        w.Keys.Set(Key.W, true);
        w.Keys.Set(Key.Escape, true);
        w.Engine.Frame(0); // latch without running the game manager's toggle twice
        Assert.Equal(0f, input.VerticalMovementVar);
        Assert.Equal(1f, input.VerticalCarMovementVar);
        Assert.True(input.IsGameStoppedPressed);
    }

    [Fact]
    public void Desktop_controller_logs_its_bindings_in_order_and_refuses_writes()
    {
        using var w = new HeroWorld();
        var lines = w.Engine.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("DesktopInputController: Press Key:") || t.StartsWith("Press 1")).ToList();
        // The lists are compared in sequence, so adding or moving a binding message means changing
        // this list too.
        Assert.Equal(new[]
        {
            "DesktopInputController: Press Key: Space to jump.",
            "DesktopInputController: Press Key: R to reload.",
            "DesktopInputController: Press Key: K to drop weapon.",
            "DesktopInputController: Press Key: Escape to stop the game.",
            "DesktopInputController: Press Key: G to throw grenade.",
            "DesktopInputController: Press Key: C to crouch.",
            "DesktopInputController: Press Key: B to brake.",
            "DesktopInputController: Press Key: F to use.",
            "Press 1, 2, 3...9 to change weapons",
        }, lines);
        Assert.True(w.Engine.Input.PointerLocked);

        int errors = w.Engine.Log.ErrorCount;
        // The desktop run state comes from its key, so a write is logged as an error and changes
        // nothing.
        w.Input.IsRun = true;
        Assert.Equal(errors + 1, w.Engine.Log.ErrorCount);
        Assert.False(w.Input.IsRun);
    }

    [Fact]
    public void Aim_ray_miss_gives_zero_point_and_empty_tag_but_keeps_the_last_object()
    {
        SceneObject? wall = null;
        using var w = new HeroWorld(extra: scene =>
        {
            wall = new SceneObject("Target Wall") { Tag = "Building" };
            wall.Transform.Position = new Vector3(0, 2, 12);
            wall.AddComponent(new BoxCollider(new Vector3(10, 6, 1)));
            scene.Add(wall);
        });
        w.Step();
        Assert.Equal("Building", w.Input.HitObjectTag);
        Assert.Equal("Target Wall", w.Input.HitObjectName);
        Assert.Same(wall, w.Input.HitOjbect);
        // The wall is 1 thick and centred at z 12, so the ray meets its near face at 11.5.
        Assert.InRange(w.Input.PositionWhereToFire.Z, 11f, 12f);

        // Look up into the empty sky.
        w.Engine.Input.Mouse.AddDelta(new Vector2(0, -4000));
        w.Step(20);
        Assert.Equal(Vector3.Zero, w.Input.PositionWhereToFire);
        Assert.Equal("", w.Input.HitObjectTag);
        Assert.Equal("", w.Input.HitObjectName);
        // The object reference outlives a miss, so a reader has to check the tag or name to know
        // whether the ray hits something now.
        Assert.Same(wall, w.Input.HitOjbect);
    }

    /// <summary>
    /// Canvas heights count up from the bottom of a 720-high view and screen heights count down
    /// from the top: canvas (900, 400) becomes screen (900, 320).
    /// </summary>
    static Vector2 Screen(float canvasX, float canvasY) => new(canvasX, 720 - canvasY);

    [Fact]
    public void Touch_button_one_shot_flag_is_seen_for_exactly_one_frame()
    {
        JumpReader? reader = null;
        using var w = new HeroWorld(touch: true, extra: scene =>
        {
            var o = new SceneObject("Reader");
            reader = o.AddComponent(new JumpReader());
            scene.Add(o);
        });
        // Set only now because the extra callback runs before the rig is added, when there is no
        // input controller yet.
        reader!.Reads = w.Input;
        var mouse = w.Engine.Input.Mouse;
        mouse.SetPosition(Screen(1280 - 90, 110)); // the JUMP button
        w.Step();
        mouse.SetButton(MouseButton.Left, true);
        w.Step();
        Assert.Equal(1, reader.FramesSeen);
        // The flag is already cleared when the step returns, so only something running inside the
        // frame, like the reader, can see it.
        Assert.False(w.Input.IsJumpPressed);
        // The button is still held during these frames, which shows that holding does not raise
        // the flag again.
        w.Step(5);
        Assert.Equal(1, reader.FramesSeen);
        mouse.SetButton(MouseButton.Left, false);
        w.Step();
    }

    [Fact]
    public void Joystick_zones_run_forward_above_the_top_and_strafe_far_to_the_side()
    {
        using var w = new HeroWorld(touch: true);
        var m = (MobileInputController)w.Input;
        var mouse = w.Engine.Input.Mouse;
        // The pad spans canvas x 100..330, y 90..320; its centre is (215, 205).
        mouse.SetPosition(Screen(215, 205));
        w.Step();
        mouse.SetButton(MouseButton.Left, true);
        w.Step();
        // A touch in the exact centre already counts as backwards, so the stick never rests while
        // a finger is on it.
        Assert.Equal((0f, -1f), (m.HorizontalMovementVar, m.VerticalMovementVar)); // no dead zone at the centre

        // This is 25 above the pad's top edge: the run zone, where the small sideways offset of 5
        // is dropped.
        mouse.SetPosition(Screen(220, 345));
        w.Step();
        Assert.True(m.IsRun);
        Assert.Equal((0f, 1f), (m.HorizontalMovementVar, m.VerticalMovementVar));

        // An offset of (105, 5) from the centre is near the right edge, so it gives a pure strafe
        // and ends the run.
        mouse.SetPosition(Screen(320, 210));
        w.Step();
        Assert.False(m.IsRun);
        Assert.Equal((1f, 0f), (m.HorizontalMovementVar, m.VerticalMovementVar));

        mouse.SetPosition(Screen(130, 300)); // up-left diagonal: the larger component is ±1
        w.Step();
        Assert.Equal(1f, m.VerticalMovementVar);
        // The offset is (-85, 95), and -85 / 95 is about -0.89, inside the range.
        Assert.InRange(m.HorizontalMovementVar, -1f, -0.5f);

        mouse.SetButton(MouseButton.Left, false);
        w.Step();
        // Letting go must clear both axes and the run flag, or the hero would walk on by himself.
        Assert.Equal((0f, 0f, false), (m.HorizontalMovementVar, m.VerticalMovementVar, m.IsRun));
    }

    [Fact]
    public void Touchpad_turns_once_per_drag_step_and_a_still_finger_gives_zero()
    {
        using var w = new HeroWorld(touch: true);
        var mouse = w.Engine.Input.Mouse;
        mouse.SetPosition(Screen(900, 400));
        w.Step();
        mouse.SetButton(MouseButton.Left, true);
        w.Step();
        mouse.SetPosition(Screen(930, 400));
        w.Step();
        // 30 pixels × 0.0061 × the saved sensitivity (30 by default).
        Assert.Equal(30 * 0.0061f * 30f, w.Input.HorizontalRotationVar, 3);
        w.Step();
        // The finger is still down but has not moved, so the value is the movement of the frame
        // and not a held direction.
        Assert.Equal(0f, w.Input.HorizontalRotationVar);
        mouse.SetButton(MouseButton.Left, false);
        w.Step();
    }
}

public class TouchpadOrderTests
{
    static Vector2 Screen(float canvasX, float canvasY) => new(canvasX, 720 - canvasY);

    [Fact]
    public void The_first_pressed_touchpad_in_the_list_turns_the_view()
    {
        using var w = new HeroWorld(touch: true);
        var m = (MobileInputController)w.Input;
        // A second look area at the top left, listed after the right-half one.
        var hud = w.Rig.Hud;
        var img = Ui.Image(hud, "Touchpad2", new Vector2(200, -150), new Vector2(300, 200), new Color(1, 1, 1, 0), new Vector2(0, 1));
        // A sensitivity of 10 against the first pad's 30 lets the resulting number tell which pad
        // turned the view.
        var second = img.SceneObject.AddComponent(new Touchpad { _sensitivity = 10f });
        // Order in this list is priority: the earliest pressed pad wins, so adding at the end
        // ranks this one last.
        m._touchpads.Add(second);
        w.Step();

        // The mouse on the second pad alone: it turns the view although the first is not pressed.
        var mouse = w.Engine.Input.Mouse;
        mouse.SetPosition(Screen(200, 720 - 150));
        w.Step();
        mouse.SetButton(MouseButton.Left, true);
        w.Step();
        mouse.SetPosition(Screen(220, 720 - 150));
        w.Step();
        // 20 pixels at sensitivity 10 give 1.22.
        Assert.Equal(20 * 0.0061f * 10f, m.HorizontalRotationVar, 3);

        // A finger on the first pad as well: only the first counts.
        void Touch(TouchPhase phase, float x, float y) =>
            w.Engine.Input.Touch.Report(new TouchPoint { Id = 1, Position = Screen(x, y), Phase = phase });
        Touch(TouchPhase.Began, 900, 470);
        w.Step();
        Touch(TouchPhase.Moved, 910, 470);
        // Both pointers move in the same frame. The mouse's 40 pixels would give 2.44 on the
        // second pad, but the expected value is 1.83, from the finger's 10 pixels alone.
        mouse.SetPosition(Screen(260, 720 - 150));
        w.Step();
        Assert.Equal(10 * 0.0061f * 30f, m.HorizontalRotationVar, 3);
        Touch(TouchPhase.Ended, 910, 470);
        mouse.SetButton(MouseButton.Left, false);
        w.Step();
        Assert.Equal(0f, m.HorizontalRotationVar);
    }

    [Fact]
    public void The_shipped_look_pad_turns_at_the_aiming_sensitivity_while_scoped_and_follows_the_sliders()
    {
        using var w = new HeroWorld(touch: true, gun: 2, settleFrames: 80);
        var m = (MobileInputController)w.Input;
        var pad = m._touchpads[0];
        Assert.True(pad.GetComponent<UiImage>()!.PointerTarget);
        Assert.Equal(30f, pad.CurrentSensitivity);
        w.Player.ScopeOn();
        // The change shows at once, with no frame stepped in between.
        Assert.Equal(14f, pad.CurrentSensitivity);
        // Moved on the pause page while scoped: the next touch uses it.
        SaveLoad.TouchpadAimingSensitivity = 20f;
        // A new touch makes the pad read the saved setting again, which is how a slider change
        // reaches it while the scope is up.
        pad.OnPointerDown(new PointerEvent());
        Assert.Equal(20f, pad.CurrentSensitivity);
        w.Player.ScopeOff();
        Assert.Equal(30f, pad.CurrentSensitivity);
    }
}
