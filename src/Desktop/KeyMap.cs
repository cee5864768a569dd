/*
 * Translates the engine's keys, gamepad buttons and gamepad axes into raylib's. Keys go through a
 * table that is built once and indexed by the engine's key value, and ToRaylib guards the lookup.
 * The two gamepad arrays work the other way round: a position in them is the engine's enum value,
 * and DesktopInput casts its loop index to that enum. Reordering either an array or its enum would
 * therefore silently remap the controls.
 */
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>Our keys to raylib's key codes.</summary>
public static class KeyMap
{
    /// <summary>
    /// Indexed by the numeric value of Key; entries that Build doesn't set stay at
    /// KeyboardKey.Null.
    /// </summary>
    static readonly KeyboardKey[] Table = Build();

    /// <summary>
    /// None, Count and values outside that range give Null instead of an index error. Callers take
    /// Null to mean that there is no physical key to read.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => key > Key.None && key < Key.Count ? Table[(int)key] : KeyboardKey.Null;

    static KeyboardKey[] Build()
    {
        // A new array is all zeros, and zero is KeyboardKey.Null, so a key added to the engine is
        // ignored by the desktop input until it gets a line here.
        var t = new KeyboardKey[(int)Key.Count];
        // The three loops rely on letters, digits and function keys being consecutive and in the
        // same order in both enums. For example, i = 2 pairs Key.A + 2 with KeyboardKey.A + 2,
        // which is C; a value inserted into the middle of a run would shift the keys after it.
        for (int i = 0; i < 26; i++) t[(int)Key.A + i] = KeyboardKey.A + i;
        // These are the digits of the main row; raylib has separate codes for the keypad, which
        // aren't mapped here.
        for (int i = 0; i < 10; i++) t[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) t[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        // The remaining keys are paired by name, so their order in either enum doesn't matter.
        t[(int)Key.Space] = KeyboardKey.Space;
        t[(int)Key.Enter] = KeyboardKey.Enter;
        t[(int)Key.Escape] = KeyboardKey.Escape;
        t[(int)Key.Tab] = KeyboardKey.Tab;
        t[(int)Key.Backspace] = KeyboardKey.Backspace;
        t[(int)Key.Delete] = KeyboardKey.Delete;
        t[(int)Key.Insert] = KeyboardKey.Insert;
        t[(int)Key.Home] = KeyboardKey.Home;
        t[(int)Key.End] = KeyboardKey.End;
        t[(int)Key.PageUp] = KeyboardKey.PageUp;
        t[(int)Key.PageDown] = KeyboardKey.PageDown;
        t[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        t[(int)Key.RightShift] = KeyboardKey.RightShift;
        t[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        t[(int)Key.RightControl] = KeyboardKey.RightControl;
        t[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        t[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        t[(int)Key.Up] = KeyboardKey.Up;
        t[(int)Key.Down] = KeyboardKey.Down;
        t[(int)Key.Left] = KeyboardKey.Left;
        t[(int)Key.Right] = KeyboardKey.Right;
        t[(int)Key.Minus] = KeyboardKey.Minus;
        t[(int)Key.Equals] = KeyboardKey.Equal;
        t[(int)Key.Comma] = KeyboardKey.Comma;
        t[(int)Key.Period] = KeyboardKey.Period;
        t[(int)Key.Slash] = KeyboardKey.Slash;
        t[(int)Key.Semicolon] = KeyboardKey.Semicolon;
        t[(int)Key.Apostrophe] = KeyboardKey.Apostrophe;
        t[(int)Key.LeftBracket] = KeyboardKey.LeftBracket;
        t[(int)Key.RightBracket] = KeyboardKey.RightBracket;
        t[(int)Key.Backslash] = KeyboardKey.Backslash;
        t[(int)Key.Grave] = KeyboardKey.Grave;
        return t;
    }

    /// <summary>Raylib's gamepad buttons in the order of our <see cref="GamepadButton"/>.</summary>
    public static readonly Raylib_cs.GamepadButton[] GamepadButtons =
    {
        Raylib_cs.GamepadButton.RightFaceDown, Raylib_cs.GamepadButton.RightFaceRight, Raylib_cs.GamepadButton.RightFaceLeft,
        Raylib_cs.GamepadButton.RightFaceUp, Raylib_cs.GamepadButton.LeftTrigger1, Raylib_cs.GamepadButton.RightTrigger1,
        Raylib_cs.GamepadButton.MiddleLeft, Raylib_cs.GamepadButton.MiddleRight, Raylib_cs.GamepadButton.LeftThumb,
        Raylib_cs.GamepadButton.RightThumb, Raylib_cs.GamepadButton.LeftFaceUp, Raylib_cs.GamepadButton.LeftFaceDown,
        Raylib_cs.GamepadButton.LeftFaceLeft, Raylib_cs.GamepadButton.LeftFaceRight,
    };

    /// <summary>Raylib's gamepad axes in the order of our <see cref="GamepadAxis"/>.</summary>
    public static readonly Raylib_cs.GamepadAxis[] GamepadAxes =
    {
        Raylib_cs.GamepadAxis.LeftX, Raylib_cs.GamepadAxis.LeftY, Raylib_cs.GamepadAxis.RightX,
        Raylib_cs.GamepadAxis.RightY, Raylib_cs.GamepadAxis.LeftTrigger, Raylib_cs.GamepadAxis.RightTrigger,
    };
}
