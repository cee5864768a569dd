using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>
/// Passes physical key and button changes to the engine's devices. Only changes go through, so a scripted run
/// that holds a key down is not released by an idle keyboard; a tap that went down and up between two polls
/// still reaches the game as one press.
/// </summary>
public sealed class InputForwarder
{
    readonly bool[] _keys = new bool[(int)Key.Count];
    readonly bool[] _mouse = new bool[3];
    readonly bool[] _pad = new bool[(int)Engine.GamepadButton.Count];

    public void ForwardKey(Keyboard keyboard, Key key, bool down, bool pressedThisPoll)
    {
        ref bool was = ref _keys[(int)key];
        if (down != was)
        {
            keyboard.Set(key, down);
            was = down;
        }
        else if (pressedThisPoll && !down)
        {
            keyboard.Set(key, true);
            keyboard.Set(key, false);
        }
    }

    public void ForwardMouseButton(Mouse mouse, Engine.MouseButton button, bool down, bool pressedThisPoll)
    {
        ref bool was = ref _mouse[(int)button];
        if (down != was)
        {
            mouse.SetButton(button, down);
            was = down;
        }
        else if (pressedThisPoll && !down)
        {
            mouse.SetButton(button, true);
            mouse.SetButton(button, false);
        }
    }

    public void ForwardPadButton(Gamepad pad, Engine.GamepadButton button, bool down)
    {
        ref bool was = ref _pad[(int)button];
        if (down == was) return;
        pad.SetButton(button, down);
        was = down;
    }
}
