/*
 * Runs click actions from input scripts against a small canvas. Each test builds a Screen, which
 * joins an engine, a host fed by the script and a set of visible, inactive, covered and textless
 * controls; it then steps the host and reads which controls reported a click. A label that cannot
 * be clicked must leave an error in the engine's log without stopping later actions.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Core;

/// <summary>"FRAME click LABEL": press and release over the centre of the visible button or toggle of that text.</summary>
public class ScriptedClickTests
{
    [Fact]
    public void The_label_is_the_rest_of_the_line_and_a_click_needs_one()
    {
        var s = InputScript.Parse("3 click   Unlock all  levels ", out var error)!;
        Assert.Null(error);
        // Path holds the label. Spaces around it are dropped, while the two inside it are kept.
        Assert.Equal("Unlock all  levels", s.Actions[0].Path);
        Assert.Null(InputScript.Parse("4 click", out error, "s.txt"));
        Assert.StartsWith("s.txt:1:", error);
    }

    sealed class Screen
    {
        public readonly GameEngine Engine = new();
        public readonly HeadlessHost Host;
        public readonly UiButton Play, Icon, Hidden, Covered;
        public readonly UiToggle Sound;
        public readonly List<string> Clicks = new();

        public Screen(string script)
        {
            Host = new HeadlessHost(Engine) { InputSource = InputScript.Parse(script, out _)! };
            var canvas = Ui.Canvas();
            Play = Ui.Button(canvas, "PlayButton", "Play", new Vector2(0, 100), new Vector2(200, 60), Color.White);
            // A bare image turned into a button has no text, so a script can reach it only by its
            // object name, "Settings".
            Icon = Ui.Image(canvas, "Settings", new Vector2(300, 100), new Vector2(60, 60), Color.White).SceneObject.AddComponent(new UiButton());
            Hidden = Ui.Button(canvas, "HiddenButton", "Shop", new Vector2(0, 0), new Vector2(200, 60), Color.White);
            Hidden.SceneObject.SetActive(false);
            Covered = Ui.Button(canvas, "CoveredButton", "Quit", new Vector2(0, -100), new Vector2(200, 60), Color.White);
            // Placed after the Quit button at the same centre, this 300 by 100 image hides all of
            // its 200 by 60 area.
            Ui.Image(canvas, "Cover", new Vector2(0, -100), new Vector2(300, 100), Color.Black);
            Sound = Ui.Toggle(canvas, "SoundToggle", "Sound", new Vector2(-300, 0), 40, false, Color.White, Color.Black);
            Play.Clicked += () => Clicks.Add("Play");
            Icon.Clicked += () => Clicks.Add("Settings");
            Hidden.Clicked += () => Clicks.Add("Shop");
            Covered.Clicked += () => Clicks.Add("Quit");
            Engine.Spawn(canvas);
        }
    }

    [Fact]
    public void Clicks_reach_buttons_by_text_textless_buttons_by_name_and_toggles()
    {
        var s = new Screen("2 click Play\n5 click Settings\n8 click Sound\n");
        // Frame 2 presses and frame 3 releases; Clicked is raised only on the release.
        s.Host.Step(2);
        Assert.Empty(s.Clicks); // pressed, not yet released
        Assert.True(s.Engine.Input.Mouse.IsDown(MouseButton.Left));
        s.Host.Step();
        Assert.Equal(new[] { "Play" }, s.Clicks);
        Assert.False(s.Engine.Input.Mouse.IsDown(MouseButton.Left));
        // Up to frame 9: the clicks of frames 5 and 8 are released in 6 and 9.
        s.Host.Step(6);
        Assert.Equal(new[] { "Play", "Settings" }, s.Clicks);
        Assert.True(s.Sound.IsOn);
        Assert.Equal(0, s.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_label_with_nothing_visible_to_click_is_an_error_line_and_the_run_goes_on()
    {
        var s = new Screen("2 click Shop\n4 click Quit\n6 click Nothing\n8 click Play\n");
        s.Host.Step(10);
        Assert.Equal(new[] { "Play" }, s.Clicks);
        var errors = s.Engine.Log.Texts(LogLevel.Error);
        Assert.Equal(3, errors.Count);
        Assert.Contains("'Shop'", errors[0]);   // inactive
        Assert.Contains("'Quit'", errors[1]);   // under another image
        Assert.Contains("'Nothing'", errors[2]);
    }

    [Fact]
    public void A_locked_pointer_cannot_click()
    {
        var s = new Screen("2 click Play\n");
        // Play is visible and uncovered, so the lock alone is what makes this click fail.
        s.Engine.Input.PointerLocked = true;
        s.Host.Step(4);
        Assert.Empty(s.Clicks);
        Assert.Single(s.Engine.Log.Texts(LogLevel.Error));
    }
}
