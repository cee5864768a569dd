using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.UI;

public class GamepadNavigationTests
{
    static void Tap(UiFixture f, GamepadButton b)
    {
        var pad = f.Engine.Input.Gamepad;
        pad.Connected = true;
        pad.SetButton(b, true);
        f.Host.Step();
        pad.SetButton(b, false);
        f.Host.Step();
    }

    static UiButton Button(UiFixture f, SceneObject parent, string label, float x, float y, List<string> clicks)
    {
        var b = Ui.Button(parent, label, label, new Vector2(x, y), new Vector2(200, 50), Color.Gray);
        b.Clicked += () => clicks.Add(label);
        return b;
    }

    [Fact]
    public void The_pad_moves_focus_by_direction_presses_with_A_and_goes_back_with_B()
    {
        var f = new UiFixture();
        f.System.BackLabels.Add("Back");
        var clicks = new List<string>();
        // A column of three and one to the right of the middle one.
        var start = Button(f, f.Canvas, "Start", 0, 100, clicks);
        var options = Button(f, f.Canvas, "Options", 0, 0, clicks);
        var side = Button(f, f.Canvas, "Side", 300, 10, clicks);
        var back = Button(f, f.Canvas, "Back", 0, -100, clicks);
        var toggle = Ui.Toggle(f.Canvas, "Shake", "Shake", new Vector2(0, -200), 40, false, Color.Gray, Color.Green);
        f.Host.Step();

        Assert.Null(f.System.Focused);
        Tap(f, GamepadButton.DPadDown);
        Assert.Same(start, f.System.Focused); // the first move focuses the top control
        Tap(f, GamepadButton.DPadDown);
        Assert.Same(options, f.System.Focused);
        Tap(f, GamepadButton.DPadRight);
        Assert.Same(side, f.System.Focused);
        Tap(f, GamepadButton.DPadRight); // nothing further right: focus stays
        Assert.Same(side, f.System.Focused);
        Tap(f, GamepadButton.South);
        Assert.Equal(new[] { "Side" }, clicks);
        Tap(f, GamepadButton.DPadLeft);
        Tap(f, GamepadButton.DPadDown);
        Tap(f, GamepadButton.DPadDown);
        Assert.Same(toggle, f.System.Focused);
        Tap(f, GamepadButton.South);
        Assert.True(toggle.IsOn);

        // B presses the back button wherever focus is.
        Tap(f, GamepadButton.DPadUp);
        Tap(f, GamepadButton.DPadUp);
        Tap(f, GamepadButton.East);
        Assert.Equal(new[] { "Side", "Back" }, clicks);

        // The highlight is drawn round the focused control.
        f.System.Focus(options);
        f.Host.Step();
        var color = f.System.FocusColor;
        Assert.Contains(f.Overlay.Commands, c => c.Kind == Draw2DKind.Rect && c.Color == color);
    }

    [Fact]
    public void A_pop_up_over_the_page_takes_focus_and_hidden_or_locked_controls_do_not()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        Button(f, f.Canvas, "Under", 0, 0, clicks);
        var popup = Ui.Image(f.Canvas, "Popup", Vector2.Zero, new Vector2(600, 400), Color.Black);
        var yes = Button(f, popup.SceneObject, "Yes", 0, -100, clicks);
        f.Host.Step();

        Tap(f, GamepadButton.DPadUp);
        Assert.Same(yes, f.System.Focused);
        Tap(f, GamepadButton.DPadUp); // "Under" is covered by the pop-up: not reachable
        Assert.Same(yes, f.System.Focused);
        Tap(f, GamepadButton.South);
        Assert.Equal(new[] { "Yes" }, clicks);

        popup.SceneObject.SetActive(false);
        f.Host.Step();
        Assert.Null(f.System.Focused); // the focused control went away with its pop-up

        // With mouse look the pad plays the game, not the menu.
        f.Engine.Input.PointerLocked = true;
        Tap(f, GamepadButton.DPadDown);
        Tap(f, GamepadButton.South);
        Assert.Null(f.System.Focused);
        Assert.Equal(new[] { "Yes" }, clicks);
    }

    [Fact]
    public void A_panel_on_a_higher_canvas_takes_the_first_focus_and_B_closes_it_before_the_screen_behind()
    {
        var f = new UiFixture();
        f.System.BackLabels.AddRange(new[] { "Back", "Resume" });
        var clicks = new List<string>();
        // The screen's own Back at the top left, and a pause panel on a canvas above it.
        Button(f, f.Canvas, "Back", -500, 300, clicks);
        var top = Ui.Canvas("Panels", sortOrder: 20);
        f.Engine.Spawn(top);
        var panel = Ui.Image(top, "Pause", Vector2.Zero, new Vector2(400, 300), Color.Black);
        var resume = Button(f, panel.SceneObject, "Resume", 0, 60, clicks);
        Button(f, panel.SceneObject, "Home", 0, -20, clicks);
        f.Host.Step();

        Tap(f, GamepadButton.DPadDown);
        Assert.Same(resume, f.System.Focused);
        Tap(f, GamepadButton.DPadDown); // Home
        Tap(f, GamepadButton.East);
        Assert.Equal(new[] { "Resume" }, clicks);

        // Nothing focused: the topmost canvas still goes first.
        panel.SceneObject.SetActive(true);
        Tap(f, GamepadButton.East);
        Assert.Equal(new[] { "Resume", "Resume" }, clicks);
        // The screen's Back is reachable too, and B then presses it.
        top.SetActive(false);
        f.Host.Step();
        Tap(f, GamepadButton.East);
        Assert.Equal(new[] { "Resume", "Resume", "Back" }, clicks);
    }

    [Fact]
    public void A_held_stick_repeats_and_left_right_change_a_focused_slider()
    {
        var f = new UiFixture(); // 0.125 s frames
        var clicks = new List<string>();
        for (int i = 0; i < 5; i++) Button(f, f.Canvas, "B" + i, 0, 250 - i * 70, clicks);
        var slider = Ui.Slider(f.Canvas, "Volume", new Vector2(0, -200), new Vector2(300, 20), 0f, 1f, 0.5f, Color.Gray, Color.Green, Color.White);
        f.Host.Step();
        var pad = f.Engine.Input.Gamepad;
        pad.Connected = true;
        pad.SetAxis(GamepadAxis.LeftY, 0.9f); // down
        f.Host.Step(); // B0
        f.Host.Step(3); // within the repeat delay: still B0
        Assert.Equal("B0", f.System.Focused!.SceneObject.Name);
        f.Host.Step(3); // past the delay, then every repeat interval
        Assert.NotEqual("B0", f.System.Focused!.SceneObject.Name);
        f.Host.Step(10);
        Assert.Same(slider, f.System.Focused);
        pad.SetAxis(GamepadAxis.LeftY, 0f);
        f.Host.Step();
        pad.SetButton(GamepadButton.DPadRight, true);
        f.Host.Step();
        pad.SetButton(GamepadButton.DPadRight, false);
        f.Host.Step();
        Assert.Equal(0.55f, slider.Value, 3);
        Assert.Same(slider, f.System.Focused);
    }
}
