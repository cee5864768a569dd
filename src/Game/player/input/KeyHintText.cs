using System.Text;
using Korvane.Engine;

namespace Korvane.Game.Player.Input;

/// <summary>
/// A hint line that names the player's keys: "{Jump} jump" shows "Space jump" until Jump is rebound, then the new
/// key. "{Move}" is the four movement keys ("WASD"). Rewritten only when the bindings change.
/// </summary>
public class KeyHintText : Behaviour
{
    public UiText? text;
    public string template = "";
    int _shown = -1;

    protected override void OnFrame()
    {
        var keys = DesktopSettings.Current.Keys;
        if (text == null || keys.Version == _shown) return;
        _shown = keys.Version;
        text.Text = Format(template, keys);
    }

    public static string Format(string template, KeyBindings keys)
    {
        var sb = new StringBuilder(template.Length + 16);
        for (int i = 0; i < template.Length; i++)
        {
            int close = template[i] == '{' ? template.IndexOf('}', i + 1) : -1;
            if (close < 0) { sb.Append(template[i]); continue; }
            var name = template.AsSpan(i + 1, close - i - 1);
            if (name.SequenceEqual("Move")) Move(sb, keys);
            else if (name.Length > 0 && char.IsAsciiLetter(name[0]) && Enum.TryParse<GameAction>(name, out var a) && a is >= 0 and < GameAction.Count) sb.Append(Short(keys[a]));
            else sb.Append(template, i, close - i + 1);
            i = close;
        }
        return sb.ToString();
    }

    static void Move(StringBuilder sb, KeyBindings keys)
    {
        var order = new[] { GameAction.MoveForward, GameAction.MoveLeft, GameAction.MoveBack, GameAction.MoveRight };
        bool letters = true;
        foreach (var a in order) letters &= Short(keys[a]).Length == 1;
        for (int i = 0; i < order.Length; i++)
        {
            if (i > 0 && !letters) sb.Append('/');
            sb.Append(Short(keys[order[i]]));
        }
    }

    /// <summary>How a key reads on a hint line: "Shift", "LMB", "Esc"...</summary>
    public static string Short(Binding b) => b switch
    {
        { IsNone: true } => "(no key)",
        { IsMouse: true, Button: MouseButton.Left } => "LMB",
        { IsMouse: true, Button: MouseButton.Right } => "RMB",
        { IsMouse: true } => "MMB",
        { Key: Key.LeftShift or Key.RightShift } => "Shift",
        { Key: Key.LeftControl or Key.RightControl } => "Ctrl",
        { Key: Key.LeftAlt or Key.RightAlt } => "Alt",
        { Key: Key.Escape } => "Esc",
        _ => b.Name,
    };
}
