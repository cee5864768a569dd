/*
 * Checks how named input axes combine keyboard, gamepad and mouse into one value. Latched applies
 * device changes to a new engine and runs one frame, after which the tests read the axes.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Input;

public class InputAxesTests
{
    /// <summary>
    /// The changes must come before the frame, since the frame is what makes them readable through
    /// the axes.
    /// </summary>
    static InputDevices Latched(Action<InputDevices> set)
    {
        var engine = new GameEngine();
        set(engine.Input);
        engine.Frame(1f / 60f);
        return engine.Input;
    }

    [Theory]
    [InlineData("W", "Vertical", 1f)]
    [InlineData("Down", "Vertical", -1f)]
    [InlineData("A", "Horizontal", -1f)]
    [InlineData("Right", "Horizontal", 1f)]
    [InlineData("W", "Horizontal", 0f)]
    public void Keys_give_full_deflection_in_the_frame_they_go_down(string key, string axis, float expected)
    {
        Assert.True(KeyNames.TryParse(key, out var k));
        var input = Latched(i => i.Keyboard.Set(k, true));
        Assert.Equal(expected, input.Get(axis));
    }

    [Fact]
    public void Opposite_keys_cancel_and_keys_win_over_the_stick()
    {
        var input = Latched(i => { i.Keyboard.Set(Key.A, true); i.Keyboard.Set(Key.D, true); });
        Assert.Equal(0f, input.Get(InputAxes.Horizontal));

        // The stick pushes fully left while D pushes right; a result of 1 rather than 0 shows that
        // the two are not added.
        input = Latched(i => { i.Gamepad.Connected = true; i.Gamepad.SetAxis(GamepadAxis.LeftX, -1f); i.Keyboard.Set(Key.D, true); });
        Assert.Equal(1f, input.Get(InputAxes.Horizontal));
    }

    [Theory]
    [InlineData(0.1f, 0f)]     // inside the dead zone
    [InlineData(1f, 1f)]
    [InlineData(-0.575f, -0.5f)]
    public void Left_stick_has_a_dead_zone_and_reaches_full_scale(float raw, float expected)
    {
        var input = Latched(i => { i.Gamepad.Connected = true; i.Gamepad.SetAxis(GamepadAxis.LeftX, raw); i.Gamepad.SetAxis(GamepadAxis.LeftY, -raw); });
        Assert.Equal(expected, input.Get(InputAxes.Horizontal), 3);
        Assert.Equal(expected, input.Get(InputAxes.Vertical), 3); // stick up is negative on the device
    }

    [Fact]
    public void Mouse_axes_follow_this_frames_movement_with_up_positive()
    {
        var input = Latched(i => i.Mouse.AddDelta(new Vector2(20, 10)));
        Assert.Equal(20 * InputAxes.MouseScale, input.Get(InputAxes.MouseX), 4);
        Assert.Equal(-10 * InputAxes.MouseScale, input.Get(InputAxes.MouseY), 4);
        // An unknown axis name reads as zero instead of throwing.
        Assert.Equal(0f, input.Get("No Such Axis"));
    }
}
