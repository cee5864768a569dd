/*
 * Works the slider, toggle and button through simulated pointer input and checks their values,
 * events and drawn result. UiFixture supplies a canvas and the press, move, release and click
 * calls; f.Screen turns canvas units into window points. Slider and toggle events are collected in
 * lists, so a missing, repeated or unwanted notification changes the compared sequence.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void A_slider_follows_presses_and_drags_and_reports_each_change_once()
    {
        var f = new UiFixture();
        // Track from x = 490 to 790 in canvas units, at the centre height.
        var slider = Ui.Slider(f.Canvas, "Volume", Vector2.Zero, new Vector2(300, 30), 0f, 100f, 10f, Color.Gray, Color.Green, Color.White);
        var values = new List<float>();
        slider.ValueChanged += values.Add;

        // 225 of the track's 300 units is 0.75, which the range 0 to 100 turns into 75.
        f.Press(f.Screen(490 + 225, 360));
        Assert.Equal(75f, slider.Value, 3);
        f.MoveTo(f.Screen(490 + 225, 370)); // sideways of the track direction: same value, no event
        f.MoveTo(f.Screen(2000, 360)); // past the end
        f.Release(f.Screen(2000, 360));
        f.MoveTo(f.Screen(490, 360)); // moving without a press changes nothing
        Assert.Equal(new[] { 75f, 100f }, values);

        // The fill and handle follow the value.
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X, 4);
        Assert.Equal(1f, slider.HandleRect!.AnchorMin.X, 4);

        // Three writes, one event: the silent set, then the same value again, then −5, which
        // clamps to 0 and differs from 20.
        slider.SetValueWithoutNotify(20f);
        slider.Value = 20f;
        slider.Value = -5f;
        Assert.Equal(new[] { 75f, 100f, 0f }, values);
        Assert.Equal(0f, slider.NormalizedValue);
    }

    /// <summary>
    /// The click lands at a given fraction of the track: 0.333 × 10 is 3.33, or 3 in whole numbers.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 10f, 0.333f, 3.33f)]
    [InlineData(true, 0f, 10f, 0.333f, 3f)]
    [InlineData(false, 5f, 5f, 0.9f, 5f)] // an empty range holds its one value
    public void Slider_values_snap_and_clamp(bool whole, float min, float max, float at, float expected)
    {
        var f = new UiFixture();
        var slider = Ui.Slider(f.Canvas, "S", Vector2.Zero, new Vector2(300, 30), min, max, min, Color.Gray, Color.Green, Color.White);
        slider.WholeNumbers = whole;
        f.Click(f.Screen(490 + 300 * at, 360));
        Assert.Equal(expected, slider.Value, 2);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_check_mark()
    {
        var f = new UiFixture();
        var toggle = Ui.Toggle(f.Canvas, "AutoShoot", "Auto shoot", Vector2.Zero, 40, false, Color.Gray, Color.Green);
        var changes = new List<bool>();
        toggle.Changed += changes.Add;
        f.Click(f.Screen(640, 360));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.CheckMark!.Enabled);
        f.Click(f.Screen(640, 360));
        Assert.False(toggle.CheckMark.Enabled);
        // Sets the state without an event, so the list keeps only the two clicks.
        toggle.SetWithoutNotify(true);
        Assert.Equal(new[] { true, false }, changes);
    }

    [Fact]
    public void Button_label_counts_clicks_in_the_same_frame_the_release_arrives()
    {
        var f = new UiFixture();
        var button = Ui.Button(f.Canvas, "Count", "0", Vector2.Zero, new Vector2(200, 80), Color.Blue);
        var label = button.SceneObject.GetComponentInChildren<UiText>()!;
        int n = 0;
        button.Clicked += () => label.Text = (++n).ToString();
        f.Click(f.Screen(640, 360));
        f.Click(f.Screen(640, 360));
        // No further frame is stepped here after the second click, so its handler must have
        // changed the label before that frame was drawn.
        Assert.Contains(f.Overlay.Commands, c => c.Kind == Draw2DKind.Text && c.Text == "2");
    }
}
