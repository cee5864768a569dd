using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Named axes read by game code: "Horizontal" and "Vertical" (WASD, arrow keys, the gamepad's left stick) in
/// -1..1, and "Mouse X" and "Mouse Y" (the mouse movement of this frame plus the right stick), positive to the
/// right and up. Keys give full deflection at once, so a scripted key-down moves the hero in the same frame.
/// </summary>
public static class InputAxes
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    /// <summary>Axis units per pixel of mouse movement.</summary>
    public const float MouseScale = 0.05f;
    /// <summary>Axis units per second at full right-stick deflection.</summary>
    public const float StickLookRate = 30f;
    const float DeadZone = 0.15f;

    /// <summary>The value of a named axis this frame; 0 and an error-free answer for unknown names.</summary>
    public static float Get(this InputDevices input, string name, float unscaledDelta = 1f / 60f)
    {
        switch (name)
        {
            case Horizontal:
                return Combine(Keys(input.Keyboard, Key.D, Key.Right, Key.A, Key.Left),
                               StickValue(input.Gamepad, GamepadAxis.LeftX));
            case Vertical:
                // Sticks report down as positive.
                return Combine(Keys(input.Keyboard, Key.W, Key.Up, Key.S, Key.Down),
                               -StickValue(input.Gamepad, GamepadAxis.LeftY));
            case MouseX:
                return input.Mouse.Delta.X * MouseScale + StickValue(input.Gamepad, GamepadAxis.RightX) * StickLookRate * unscaledDelta;
            case MouseY:
                return -input.Mouse.Delta.Y * MouseScale - StickValue(input.Gamepad, GamepadAxis.RightY) * StickLookRate * unscaledDelta;
            default:
                return 0f;
        }
    }

    static float Keys(Keyboard k, Key pos, Key pos2, Key neg, Key neg2)
    {
        float v = 0f;
        if (k.IsDown(pos) || k.IsDown(pos2)) v += 1f;
        if (k.IsDown(neg) || k.IsDown(neg2)) v -= 1f;
        return v;
    }

    /// <summary>A stick axis past its dead zone, rescaled to -1..1; 0 with no gamepad.</summary>
    public static float StickValue(Gamepad g, GamepadAxis axis)
    {
        if (!g.Connected) return 0f;
        float v = g.Axis(axis);
        if (MathF.Abs(v) < DeadZone) return 0f;
        // Rescale so the stick leaves the dead zone smoothly instead of jumping to 0.15.
        return MathF.Sign(v) * (MathF.Abs(v) - DeadZone) / (1f - DeadZone);
    }

    static float Combine(float keys, float stick) => Math.Clamp(MathF.Abs(keys) > 0f ? keys : stick, -1f, 1f);
}
