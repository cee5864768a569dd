/*
 * Drives the pause panel, the settings, the key bindings and the display page through real input
 * instead of calling their methods. Each test pauses a HeroWorld with Escape and walks from there
 * by clicking labels or by gamepad buttons. Presses are held for one step and released for the
 * next, so the pages see both edges. Results are read from DesktopSettings.Current, from the
 * requests the host received and from whether the game is still stopped.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Player;
using Xunit;

namespace Korvane.Game.Tests.Screens;

/// <summary>The settings pages as a player uses them: clicks on what is drawn, keys pressed, the gamepad.</summary>
public class SettingsPagesTests
{
    /// <summary>
    /// The label is searched among what can be clicked now, and it contains the current value.
    /// Clicking "Crouch: C" therefore also checks that the row shows C, and a wrong binding or a
    /// covered page fails here with the label in the message.
    /// </summary>
    static void Click(HeroWorld w, string label)
    {
        var ui = w.Engine.GetSystem<UiSystem>()!;
        Assert.True(ui.FindClickable(label, out var at), $"'{label}' is on screen");
        var mouse = w.Engine.Input.Mouse;
        mouse.SetPosition(at);
        mouse.SetButton(MouseButton.Left, true);
        w.Step();
        mouse.SetButton(MouseButton.Left, false);
        w.Step();
    }

    static void Tap(HeroWorld w, Key key)
    {
        w.Keys.Set(key, true);
        w.Step();
        w.Keys.Set(key, false);
        w.Step();
    }

    /// <summary>
    /// Looks the panel up by name whether it is open or not; callers check ActiveSelf themselves.
    /// </summary>
    static SceneObject Panel(HeroWorld w, string name) => w.Rig.Panels.Transform.Find(name)!.SceneObject;

    [Fact]
    public void A_row_rebinds_to_the_next_key_a_taken_key_is_named_and_reset_and_saving_work()
    {
        using var w = new HeroWorld();
        var dir = Path.Combine(Path.GetTempPath(), "korvane-keys-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Loads the settings from a folder of this test's own, so that the save on leaving the
            // pages goes there and can be read back.
            DesktopSettings.Load(dir, w.Engine.Log);
            w.Press(Key.Escape);
            w.Step();
            Click(w, "Settings");
            Click(w, "Key bindings");
            var page = Panel(w, "KeyBindingsPanel").GetComponent<KeyBindingsPage>()!;
            Assert.True(page.SceneObject.ActiveSelf);

            Click(w, "Crouch: C");
            // The click only starts the wait: Capturing names the action until the next key, and
            // is null again once that key is bound or the wait is cancelled.
            Assert.Equal(GameAction.Crouch, page.Capturing);
            Tap(w, Key.V);
            Assert.Null(page.Capturing);
            Assert.Equal(Binding.Of(Key.V), DesktopSettings.Current.Keys[GameAction.Crouch]);
            // No action held V, so nothing had to be swapped and no warning appears.
            Assert.Equal("", page.Warning);

            // A key another action holds: the two swap and the warning names the other one.
            Click(w, "Jump: Space");
            Tap(w, Key.R);
            Assert.Equal(Binding.Of(Key.R), DesktopSettings.Current.Keys[GameAction.Jump]);
            Assert.Equal(Binding.Of(Key.Space), DesktopSettings.Current.Keys[GameAction.Reload]);
            Assert.Contains("Reload", page.Warning);
            // The row shows the new key.
            Assert.True(w.Engine.GetSystem<UiSystem>()!.FindClickable("Reload: Space", out _));

            // A mouse button binds too.
            Click(w, "Grenade: G");
            w.Engine.Input.Mouse.SetButton(MouseButton.Middle, true);
            w.Step();
            w.Engine.Input.Mouse.SetButton(MouseButton.Middle, false);
            w.Step();
            Assert.Equal(Binding.Of(MouseButton.Middle), DesktopSettings.Current.Keys[GameAction.Grenade]);

            // Leaving the settings writes the file with the new keys.
            Click(w, "Back");
            Click(w, "Back");
            // Reads the file itself rather than the settings in memory, which proves that the new
            // keys were written.
            var stored = DesktopSettings.Read(Path.Combine(dir, DesktopSettings.FileName), w.Engine.Log);
            Assert.Equal(Binding.Of(Key.R), stored.Keys[GameAction.Jump]);
            Assert.Equal(Binding.Of(Key.V), stored.Keys[GameAction.Crouch]);

            Click(w, "Settings");
            Click(w, "Key bindings");
            Click(w, "Reset to defaults");
            // The reset has to reach both the bindings in memory and the labels of the open page,
            // so one of each is checked.
            Assert.Equal(Binding.Of(Key.Space), DesktopSettings.Current.Keys[GameAction.Jump]);
            Assert.True(w.Engine.GetSystem<UiSystem>()!.FindClickable("Crouch: C", out _));
            Assert.DoesNotContain(w.Engine.Log.Lines, l => l.Level == LogLevel.Error);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_click_away_while_waiting_for_a_key_cancels_without_binding_it()
    {
        using var w = new HeroWorld();
        w.Press(Key.Escape);
        w.Step();
        Click(w, "Settings");
        Click(w, "Key bindings");
        var page = Panel(w, "KeyBindingsPanel").GetComponent<KeyBindingsPage>()!;
        Click(w, "Pause: Escape");
        Assert.Equal(GameAction.Pause, page.Capturing);
        // This corner is away from the rows. Mouse buttons can be bound too, so without a special
        // case the left click would become the new pause key instead of cancelling the wait.
        w.Engine.Input.Mouse.SetPosition(new Vector2(5, 5));
        w.Engine.Input.Mouse.SetButton(MouseButton.Left, true);
        w.Step();
        w.Engine.Input.Mouse.SetButton(MouseButton.Left, false);
        w.Step();
        Assert.Null(page.Capturing);
        Assert.Equal(Binding.Of(Key.Escape), DesktopSettings.Current.Keys[GameAction.Pause]);
        Assert.NotEqual(Binding.Of(MouseButton.Left), DesktopSettings.Current.Keys[GameAction.Pause]);
    }

    [Fact]
    public void Keys_pressed_for_the_page_do_not_pause_or_resume_the_game()
    {
        using var w = new HeroWorld();
        w.Press(Key.Escape);
        w.Step();
        Click(w, "Settings");
        Click(w, "Key bindings");
        var page = Panel(w, "KeyBindingsPanel").GetComponent<KeyBindingsPage>()!;
        // Esc while waiting cancels the wait and leaves the page (and the pause) open.
        Click(w, "Jump: Space");
        // Escape is still the pause key at this point. If the press also reached the game, it
        // would resume and close the page.
        Tap(w, Key.Escape);
        Assert.Null(page.Capturing);
        Assert.True(w.Manager.IsGameStopped);
        Assert.True(page.SceneObject.ActiveSelf);
        Assert.Equal(Binding.Of(Key.Space), DesktopSettings.Current.Keys[GameAction.Jump]);

        // Pause moves to P: the P that binds it does not resume; the next P does.
        Click(w, "Pause: Escape");
        // P becomes the pause key during this very press, so the game must not take the same press
        // as a command to resume.
        Tap(w, Key.P);
        Assert.Equal(Binding.Of(Key.P), DesktopSettings.Current.Keys[GameAction.Pause]);
        Assert.True(w.Manager.IsGameStopped);
        Tap(w, Key.Escape);
        Assert.True(w.Manager.IsGameStopped); // Escape is nobody's now
        Tap(w, Key.P);
        Assert.False(w.Manager.IsGameStopped);
        Assert.False(page.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Display_choices_go_to_the_host_at_once_and_the_cap_wins_over_the_camera()
    {
        using var w = new HeroWorld();
        // The camera asked for 60 on its first frame.
        Assert.Equal(60, w.Engine.Clock.TargetFrameRate);
        w.Press(Key.Escape);
        w.Step();
        Click(w, "Settings");
        Click(w, "Display");
        // Each click moves a choice to its next value, and the label names the value before the
        // click. Window goes from windowed to borderless, the cap from 60 to 120 to 144, vsync is
        // switched off, and the size goes from 1280×720 to 1366×768.
        Click(w, "Window: windowed");
        Click(w, "Frame-rate cap: 60");
        Click(w, "Frame-rate cap: 120");
        Click(w, "Vertical sync (vsync)");
        Click(w, "Resolution: 1280×720 (borderless: desktop size)"); // borderless covers the monitor; the size is kept for the others
        var last = w.Host.DisplayRequests[^1];
        Assert.Equal(new DisplayMode(WindowMode.Borderless, 1366, 768, false, 144), last);
        // The player's cap and the camera's wish are kept apart: pacing follows the 144 chosen
        // here, while TargetFrameRate keeps the 60 that the camera set.
        Assert.Equal(144, w.Engine.Application.PacedFrameRate);
        Assert.Equal(60, w.Engine.Clock.TargetFrameRate);
        Click(w, "Frame-rate cap: 144");
        Assert.Equal(0, w.Engine.Application.PacedFrameRate); // unlimited
        Click(w, "Window: borderless full screen");
        Assert.Equal(WindowMode.FullScreen, w.Host.DisplayRequests[^1].Mode);
        // Each change is one request, in order.
        Assert.Equal(w.Host.DisplayRequests.Count, w.Host.DisplayRequests.Distinct().Count());
    }

    [Fact]
    public void The_gamepad_walks_the_pause_panel_and_the_settings_and_B_goes_back()
    {
        using var w = new HeroWorld();
        w.Press(Key.Escape);
        w.Step();
        var pad = w.Engine.Input.Gamepad;
        void Pad(GamepadButton b) { pad.SetButton(b, true); w.Step(); pad.SetButton(b, false); w.Step(); }
        pad.Connected = true;
        var ui = w.Engine.GetSystem<UiSystem>()!;
        // Nothing has the focus yet, so the first press down lands on the first button, Resume.
        // Two more presses reach Settings.
        Pad(GamepadButton.DPadDown);
        Assert.Equal("Resume", ui.Focused!.SceneObject.Name);
        Pad(GamepadButton.DPadDown);
        Pad(GamepadButton.DPadDown);
        Assert.Equal("Settings", ui.Focused!.SceneObject.Name);
        Pad(GamepadButton.South);
        Assert.True(Panel(w, "SettingsPanel").ActiveSelf);
        // East goes back one level at a time. From the settings it returns to the pause panel with
        // the game still stopped, and only the next press, on the pause panel, resumes.
        Pad(GamepadButton.East);
        Assert.False(Panel(w, "SettingsPanel").ActiveSelf);
        Assert.True(w.Manager._pauseObject!.ActiveSelf);
        Pad(GamepadButton.East); // Resume
        Assert.False(w.Manager.IsGameStopped);
    }
}
