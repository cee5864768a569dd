/*
 * Checks how InputDevices turns raw keyboard, stick and mouse state into named axis values, and
 * which texts KeyNames accepts. Device values are set first and read after engine.Frame has run,
 * so tests of axes follow that order. The expectations also fix the signs: up is positive on the
 * axes, while stick and mouse report down as positive.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Input;

public class InputAxesTests
{
    /// <summary>
    /// Every call uses a new engine, so keys held in one call are not held in the next.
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

        // The stick is fully left at -1 and D gives 1. The result is 1 and not 0, so the key
        // replaces the stick and is not added to it.
        input = Latched(i => { i.Gamepad.Connected = true; i.Gamepad.SetAxis(GamepadAxis.LeftX, -1f); i.Keyboard.Set(Key.D, true); });
        Assert.Equal(1f, input.Get(InputAxes.Horizontal));
    }

    /// <summary>
    /// The values between the ends are rescaled, not just cut: -0.575 giving -0.5 fits a linear
    /// scale from a dead zone of 0.15, as (0.575 - 0.15) / 0.85 = 0.5.
    /// </summary>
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
        // An unknown axis name reads as 0 and does not throw.
        Assert.Equal(0f, input.Get("No Such Axis"));
    }

    [Fact]
    public void Non_finite_device_values_are_ignored_and_the_last_good_one_stays()
    {
        // Two frames are needed, one to latch good values and one for the bad ones, so Latched
        // does not fit here.
        var engine = new GameEngine();
        var input = engine.Input;
        input.Gamepad.Connected = true;
        input.Gamepad.SetAxis(GamepadAxis.LeftX, 0.5f);
        input.Mouse.SetPosition(new Vector2(10, 20));
        engine.Frame(1f / 60f);
        input.Gamepad.SetAxis(GamepadAxis.LeftX, float.NaN);
        input.Gamepad.SetAxis(GamepadAxis.RightX, float.PositiveInfinity);
        // A vector with one bad part is dropped whole: the delta ends as (3, 4), not (3, 5), and
        // the position below keeps its Y of 20.
        input.Mouse.AddDelta(new Vector2(float.NaN, 1));
        input.Mouse.AddDelta(new Vector2(3, 4));
        input.Mouse.SetPosition(new Vector2(float.NegativeInfinity, 0));
        input.Mouse.AddWheel(float.NaN);
        engine.Frame(1f / 60f);
        Assert.Equal(0.5f, input.Gamepad.Axis(GamepadAxis.LeftX));
        // RightX never had a good value, so it stays at 0.
        Assert.Equal(0f, input.Gamepad.Axis(GamepadAxis.RightX));
        Assert.Equal(new Vector2(3, 4), input.Mouse.Delta);
        Assert.Equal(new Vector2(10, 20), input.Mouse.Position);
        Assert.Equal(0f, input.Mouse.Wheel);
        foreach (var axis in new[] { InputAxes.Horizontal, InputAxes.Vertical, InputAxes.MouseX, InputAxes.MouseY })
            Assert.True(float.IsFinite(input.Get(axis)), axis);
    }

    /// <summary>
    /// char.IsDigit accepts the first two characters and Enum.TryParse takes "42" as a number, so
    /// neither would hold this rule alone.
    /// </summary>
    [Theory]
    [InlineData("\u0663")] // Arabic-Indic three
    [InlineData("\uFF15")] // full-width five
    [InlineData("7x")]
    [InlineData("42")]
    public void Only_ascii_digits_and_names_are_keys(string text) => Assert.False(KeyNames.TryParse(text, out _));
}
