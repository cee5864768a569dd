/*
 * Defines input codes for keyboard, mouse and gamepad, and converts keyboard keys to and from
 * text. TryParse tries a single digit, then fixed aliases, then the enum's member names, so
 * renaming a Key member changes the text it accepts. Name goes the other way. Both rely on the
 * order of Key's members.
 */
namespace Korvane.Engine;

/// <summary>Keyboard keys, named as printed on the key.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    /// <summary>
    /// Must stay consecutive and ascending: KeyNames reaches a digit key by its offset from Digit0.
    /// </summary>
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    /// <summary>
    /// Exclusive upper bound for TryParse, so new keys go above it.
    /// </summary>
    Count
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

public enum GamepadAxis { LeftX = 0, LeftY = 1, RightX = 2, RightY = 3, LeftTrigger = 4, RightTrigger = 5 }

public enum GamepadButton { South = 0, East, West, North, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick, DPadUp, DPadDown, DPadLeft, DPadRight, Count }

public static class KeyNames
{
    /// <summary>Parses a key as printed on it: "W", "Space", "LeftShift", "Escape", "1"... Case is ignored.</summary>
    public static bool TryParse(string text, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrEmpty(text)) return false;
        // "7" gives Digit0 + 7, which is Digit7.
        if (text.Length == 1 && char.IsAsciiDigit(text[0])) { key = Key.Digit0 + (text[0] - '0'); return true; }
        switch (text.ToLowerInvariant())
        {
            case "esc": key = Key.Escape; return true;
            case "return": key = Key.Enter; return true;
            // Text that names no side gets the left-hand key.
            case "shift": key = Key.LeftShift; return true;
            case "ctrl": case "control": key = Key.LeftControl; return true;
            case "alt": key = Key.LeftAlt; return true;
            case "uparrow": key = Key.Up; return true;
            case "downarrow": key = Key.Down; return true;
            case "leftarrow": key = Key.Left; return true;
            case "rightarrow": key = Key.Right; return true;
        }
        // Names only: Enum.TryParse would also take numbers ("7", "٣") and read them as key codes.
        if (char.IsAsciiLetter(text[0]) && Enum.TryParse(text, true, out key) && key is > Key.None and < Key.Count) return true;
        // "None" and "Count" parse as enum names but fail the range test, so key may hold Count
        // here.
        key = Key.None;
        return false;
    }

    /// <summary>
    /// Digit3 becomes "3", which TryParse reads back.
    /// </summary>
    public static string Name(Key key) => key is >= Key.Digit0 and <= Key.Digit9 ? ((char)('0' + (key - Key.Digit0))).ToString() : key.ToString();
}
