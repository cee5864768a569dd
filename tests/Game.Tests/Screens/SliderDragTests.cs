using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Player;
using Xunit;

namespace Korvane.Game.Tests.Screens;

/// <summary>A settings slider follows the mouse while the button is held, from a press on its knob or its track.</summary>
public class SliderDragTests
{
    static UiSlider OpenSensitivity(HeroWorld w)
    {
        w.Press(Key.Escape);
        w.Manager._pauseObject!.Transform.Find("Settings")!.SceneObject.GetComponent<UiButton>()!.Click();
        w.Step();
        var page = w.Rig.Panels.Transform.Find("SettingsPanel")!.SceneObject;
        return page.Transform.Find("Sensitivity")!.SceneObject.GetComponent<UiSlider>()!;
    }

    [Theory]
    [InlineData(0f)]    // on the knob's middle
    [InlineData(0.7f)]  // on the knob where it stands out above the thin track
    public void Dragging_the_knob_moves_the_value_with_the_pointer_frame_by_frame(float knobHeightFraction)
    {
        using var w = new HeroWorld();
        var slider = OpenSensitivity(w);
        var mouse = w.Engine.Input.Mouse;
        var track = slider.GetComponent<UiRect>()!;
        var (pos, size) = track.ScreenBounds();
        var knob = slider.HandleRect!.ScreenBounds();
        float y = knob.Item1.Y + knob.Item2.Y * (0.5f - knobHeightFraction * 0.5f) + 0.5f;
        var start = new Vector2(knob.Item1.X + knob.Item2.X / 2, y);
        float startValue = slider.Value, startAt = slider.NormalizedValue;
        mouse.SetPosition(start);
        mouse.SetButton(MouseButton.Left, true);
        w.Step();
        Assert.Equal(startValue, slider.Value, 1); // a press on the knob itself does not jump
        var seen = new List<float>();
        for (int i = 1; i <= 10; i++)
        {
            // Right along the track, and a little off it, as a hand drags.
            mouse.SetPosition(new Vector2(start.X + size.X * 0.04f * i, y + i));
            w.Step();
            seen.Add(slider.NormalizedValue);
        }
        mouse.SetButton(MouseButton.Left, false);
        w.Step();
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1], $"step {i}: {seen[i - 1]:0.000} then {seen[i]:0.000}");
        // Four tenths of the track to the right: four tenths of the range up.
        Assert.Equal(Math.Clamp(startAt + 0.4f, 0f, 1f), slider.NormalizedValue, 2);
        // Let go, the pointer moving on leaves it where it was.
        float left = slider.Value;
        mouse.SetPosition(new Vector2(pos.X, y));
        w.Step();
        Assert.Equal(left, slider.Value);
    }

    [Fact]
    public void A_press_on_the_track_jumps_there_and_a_drag_then_follows_the_pointer()
    {
        using var w = new HeroWorld();
        var slider = OpenSensitivity(w);
        var mouse = w.Engine.Input.Mouse;
        var (pos, size) = slider.GetComponent<UiRect>()!.ScreenBounds();
        float y = pos.Y + size.Y / 2;
        mouse.SetPosition(new Vector2(pos.X + size.X * 0.9f, y));
        mouse.SetButton(MouseButton.Left, true);
        w.Step();
        Assert.Equal(0.9f, slider.NormalizedValue, 2);
        mouse.SetPosition(new Vector2(pos.X + size.X * 0.2f, y));
        w.Step();
        Assert.Equal(0.2f, slider.NormalizedValue, 2);
        mouse.SetPosition(new Vector2(pos.X - 50f, y));
        w.Step();
        Assert.Equal(0f, slider.NormalizedValue);
        mouse.SetButton(MouseButton.Left, false);
        w.Step();
    }
}
