/*
 * Plays two menu screens with gamepad buttons alone and checks where the UI focus goes. Pad sends
 * one press at a time, and the tests read UiSystem.Focused to see which control the next press
 * would act on. While the pointer is locked the pad does not move the focus, so the level building
 * has to be paused first.
 */
using Korvane.Content.Scenes;
using Korvane.Engine;
using Xunit;

namespace Korvane.Content.Tests.Scenes;

/// <summary>The screens played with a gamepad only, through the engine UI's focus.</summary>
public class GamepadMenuTests
{
    /// <summary>
    /// Holds the button for one frame and releases it for another, so that two calls with the same
    /// button count as two presses.
    /// </summary>
    static void Pad(GameRun run, GamepadButton b)
    {
        var pad = run.Engine.Input.Gamepad;
        pad.Connected = true;
        pad.SetButton(b, true);
        run.Step();
        pad.SetButton(b, false);
        run.Step();
    }

    [Fact]
    public void In_the_level_building_Start_pauses_B_resumes_and_the_screen_buttons_are_reachable_while_paused()
    {
        using var run = new GameRun(LevelSelectionScene.Name);
        run.Step(30);
        var ui = run.Engine.GetSystem<UiSystem>()!;
        var manager = run.Find<GameManager>();
        Assert.True(run.Engine.Input.PointerLocked);
        Pad(run, GamepadButton.DPadDown); // the pad walks while the pointer is locked
        Assert.Null(ui.Focused);

        Pad(run, GamepadButton.Start);
        Assert.True(manager.IsGameStopped);
        Pad(run, GamepadButton.DPadDown);
        Assert.Equal("Resume", ui.Focused!.SceneObject.Name); // the pause panel first, not the screen behind
        Pad(run, GamepadButton.DPadLeft);
        // These presses may find no neighbour in their direction; the focus must still not get
        // lost.
        Pad(run, GamepadButton.DPadUp);
        Pad(run, GamepadButton.DPadUp);
        Assert.NotNull(ui.Focused);
        Pad(run, GamepadButton.East);
        Assert.False(manager.IsGameStopped);
        Assert.Equal(LevelSelectionScene.Name, run.Scene);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void In_the_gun_shop_A_opens_the_case_and_the_arrows_are_reached_and_pressed()
    {
        using var run = new GameRun(GunSelectionScene.Name);
        run.Step(10);
        var ui = run.Engine.GetSystem<UiSystem>()!;
        Pad(run, GamepadButton.DPadDown);
        Assert.Equal("BriefCaseButton", ui.Focused!.SceneObject.Name);
        Pad(run, GamepadButton.South);
        // Leaves time for the case to open before the arrows are looked for.
        run.Seconds(3f);
        int before = GunSelections.Gunindex;
        // Steer the focus toward ">" as a player would, then press it.
        var next = run.Object("Next").GetComponent<UiRect>()!;
        var target = next.LocalToScreenPoint(next.RectMin + next.RectSize * 0.5f);
        var path = new List<string>();
        // Steers by position and not by a fixed list of presses, so a small layout change does not
        // break the test. Twelve presses are the limit.
        for (int i = 0; i < 12 && ui.Focused?.SceneObject.Name != "Next"; i++)
        {
            if (ui.Focused == null) { Pad(run, GamepadButton.DPadDown); continue; }
            var r = ui.Focused.GetComponent<UiRect>()!;
            var at = r.LocalToScreenPoint(r.RectMin + r.RectSize * 0.5f);
            var d = target - at;
            // Moves along the axis with the larger distance, with Y growing downwards: a distance
            // of (200, -50) presses right, (20, -50) presses up.
            Pad(run, MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? GamepadButton.DPadRight : GamepadButton.DPadLeft)
                                                     : (d.Y > 0 ? GamepadButton.DPadDown : GamepadButton.DPadUp));
            path.Add(ui.Focused?.SceneObject.Name ?? "-");
        }
        // On failure the message lists the controls visited, which shows where the focus got
        // stuck.
        Assert.True(ui.Focused?.SceneObject.Name == "Next", string.Join(" > ", path));
        Pad(run, GamepadButton.South);
        Assert.Equal(before + 1, GunSelections.Gunindex);
    }
}
