/*
 * Plays the placeholder scene as a user would: it loads the scene headlessly, waits for the panel
 * to arrive, then clicks a button and sets a slider with the mouse. Objects are found by name, so
 * renaming them in the scene breaks the test. Results are read from the text components, the
 * overlay's commands and the log.
 */
using System.Numerics;
using Korvane.Content;
using Korvane.Engine;
using Korvane.TestSupport;
using Korvane.TestSupport.Characters;
using Korvane.TestSupport.Scenes;
using Xunit;

namespace Korvane.Engine.Tests.UI;

public class PlaceholderUiTests
{
    static Vector2 Centre(UiRect r)
    {
        var (pos, size) = r.ScreenBounds();
        return pos + size / 2;
    }

    [Fact]
    public void The_placeholder_buttons_and_slider_work_with_the_mouse_once_the_panel_has_slid_in()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, 1f / 60f);
        TestScenes.Register(engine);
        engine.LoadScene(TestScenes.Placeholder);
        host.Step(60); // the slide-in takes 0.6 s

        var button = engine.FindByName("Counter")!.GetComponent<UiButton>()!;
        var label = button.SceneObject.GetComponentInChildren<UiText>()!;
        var slider = engine.FindByName("Volume")!.GetComponent<UiSlider>()!;
        var valueText = engine.FindByName("Volume Value")!.GetComponent<UiText>()!;
        var mouse = engine.Input.Mouse;

        // Taken after the slide-in, since bounds read earlier would point to where the button was
        // on its way.
        var at = Centre(button.GetComponent<UiRect>()!);
        for (int i = 0; i < 3; i++)
        {
            mouse.SetPosition(at);
            // Press and release each need a step of their own; set both before one step and the
            // button state would end as it began.
            mouse.SetButton(MouseButton.Left, true);
            host.Step();
            mouse.SetButton(MouseButton.Left, false);
            host.Step();
        }
        Assert.Equal("Clicks: 3", label.Text);

        var track = slider.GetComponent<UiRect>()!;
        var (pos, size) = track.ScreenBounds();
        mouse.SetPosition(new Vector2(pos.X + size.X * 0.9f, pos.Y + size.Y / 2));
        mouse.SetButton(MouseButton.Left, true);
        host.Step();
        mouse.SetButton(MouseButton.Left, false);
        host.Step();
        // Precision 0 rounds to whole numbers, so a pixel's error in the position is allowed. The
        // label must show the same rounded value.
        Assert.Equal(90f, slider.Value, 0);
        Assert.Equal("Volume: 90", valueText.Text);
        Assert.Contains(engine.GetSystem<RenderWorld>()!.Overlay.Commands, c => c.Text == "Clicks: 3");
        Assert.Empty(engine.Log.Texts(LogLevel.Error));
    }
}
