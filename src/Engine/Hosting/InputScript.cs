/*
 * Turns a text script into a list of input actions in frame order and plays them into the engine's
 * input devices. Load checks and reads the file, Parse validates each line and sorts the result,
 * and the host calls BeforeFrame ahead of each frame to apply the actions that have come due. The
 * devices hold what they are given as pending until the engine latches it, so the frame about to
 * run is the one that sees it. A click spans two calls: the press in one, the release in a later
 * one. An instance plays its script once, because its cursor only moves forward.
 */
using System.Globalization;
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Timed input from a text file, one action a line: <c>FRAME ACTION ARGS</c>. Blank lines and lines starting
/// with '#' are skipped. It feeds the same devices as the keyboard, mouse and gamepad, before the named frame.
/// </summary>
public sealed class InputScript : IFrameInputSource, IScreenshotRequests
{
    public enum Kind { KeyDown, KeyUp, MouseMove, MouseDown, MouseUp, PointerDown, PointerDrag, PointerUp, GamepadAxis, GamepadDown, GamepadUp, Screenshot, Click }

    /// <summary>
    /// Which fields count depends on Kind; the rest stay at their defaults. Value is a relative
    /// motion for MouseMove, a window position for the pointer kinds, and a single number in X for
    /// the gamepad kinds. Path holds the file of a Screenshot but the label of a Click.
    /// </summary>
    public readonly record struct Action(int Frame, Kind Kind, Key Key, MouseButton Button, GamepadAxis Axis, Vector2 Value, string? Path);

    readonly List<Action> _actions;
    /// <summary>
    /// Index of the first action not yet applied. It relies on _actions being sorted by frame.
    /// </summary>
    int _next;

    /// <summary>Screenshots the script asked for, in order; the window host takes them after the frame.</summary>
    public Queue<string> PendingScreenshots { get; } = new();

    public IReadOnlyList<Action> Actions => _actions;

    /// <summary>
    /// Private, so Parse is the only way in and the list is already sorted when it arrives here.
    /// </summary>
    InputScript(List<Action> actions) { _actions = actions; }

    /// <summary>The largest script file read (a 100,000-frame soak script is under 2 MB).</summary>
    public const long MaxBytes = 64L << 20;

    public static InputScript? Load(string path, out string? error)
    {
        string text;
        // A pipe would hold the start forever and a huge file fill the memory: only a regular file of sane size.
        if (RegularFile.Kind(path) is not (RegularFile.FileKind.Regular or RegularFile.FileKind.Absent))
        {
            error = $"can't read script '{LogText.Quote(path)}': it is not a regular file";
            return null;
        }
        try
        {
            // A missing file skips the size test and fails in ReadAllText, whose exception message
            // becomes the error.
            if (File.Exists(path) && new FileInfo(path).Length > MaxBytes)
            {
                error = $"can't read script '{LogText.Quote(path)}': it is over {MaxBytes / (1 << 20)} MB";
                return null;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception ex)
        {
            error = $"can't read script '{path}': {ex.Message}";
            return null;
        }
        // The path serves as the script's name, so a parse error starts with path and line number.
        return Parse(text, out error, path);
    }

    /// <summary>Parses a script; on a bad line returns null with the line number in the error.</summary>
    public static InputScript? Parse(string text, out string? error, string name = "script")
    {
        error = null;
        var actions = new List<Action>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            // Trim also drops the '\r' that a Windows line ending leaves after the split on '\n'.
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // A null separator splits on any white space, so tabs and runs of spaces work between
            // words.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Bad(string why) => $"{name}:{n + 1}: {why}: '{LogText.Quote(line)}'";
            if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            {
                error = Bad("expected FRAME ACTION ARGS with FRAME a whole number from 1");
                return null;
            }
            string act = parts[1].ToLowerInvariant();
            int argc = parts.Length - 2;
            // The count must match exactly, so an extra word fails the line. Test it before
            // reading parts[2] or beyond: the short-circuit is what keeps those indexes in range.
            bool Args(int k) => argc == k;
            // NaN, infinity and numbers past a float's range are refused: nothing in the game can use them.
            bool TryF(int i, out float v) =>
                float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
            switch (act)
            {
                case "key-down":
                case "key-up":
                    if (!Args(1) || !KeyNames.TryParse(parts[2], out var key)) { error = Bad("unknown key"); return null; }
                    actions.Add(new Action(frame, act == "key-down" ? Kind.KeyDown : Kind.KeyUp, key, default, default, default, null));
                    break;
                case "mouse-move":
                case "pointer-down":
                case "pointer-drag":
                case "pointer-up":
                    if (!Args(2) || !TryF(2, out var x) || !TryF(3, out var y)) { error = Bad("expected two finite numbers"); return null; }
                    var kind = act switch
                    {
                        "mouse-move" => Kind.MouseMove,
                        "pointer-down" => Kind.PointerDown,
                        "pointer-drag" => Kind.PointerDrag,
                        _ => Kind.PointerUp,
                    };
                    actions.Add(new Action(frame, kind, Key.None, default, default, new Vector2(x, y), null));
                    break;
                case "mouse-down":
                case "mouse-up":
                    if (!Args(1)) { error = Bad("expected a button (left or right)"); return null; }
                    MouseButton button;
                    switch (parts[2].ToLowerInvariant())
                    {
                        case "left": button = MouseButton.Left; break;
                        case "right": button = MouseButton.Right; break;
                        case "middle": button = MouseButton.Middle; break;
                        default: error = Bad("expected a button (left or right)"); return null;
                    }
                    actions.Add(new Action(frame, act == "mouse-down" ? Kind.MouseDown : Kind.MouseUp, Key.None, button, default, default, null));
                    break;
                case "gamepad-axis":
                    // The range isn't checked here; Gamepad.SetAxis clamps to -1..1, so a scripted
                    // 5 acts as 1.
                    if (!Args(2) || !TryParseAxis(parts[2], out var axis) || !TryF(3, out var value))
                    { error = Bad("expected an axis (LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger) and a finite value"); return null; }
                    actions.Add(new Action(frame, Kind.GamepadAxis, Key.None, default, axis, new Vector2(value, 0), null));
                    break;
                case "gamepad-down":
                case "gamepad-up":
                {
                    if (!Args(1) || !TryParseButton(parts[2], out var padButton))
                    { error = Bad("expected a gamepad button (South, East, West, North, DPadUp, DPadDown, DPadLeft, DPadRight, Start...)"); return null; }
                    // The button travels in the value's X: the action record has no field of its own for it.
                    actions.Add(new Action(frame, act == "gamepad-down" ? Kind.GamepadDown : Kind.GamepadUp, Key.None, default, default, new Vector2((int)padButton, 0), null));
                    break;
                }
                case "click":
                {
                    if (argc < 1) { error = Bad("expected the label of a button or toggle"); return null; }
                    // The label is the rest of the line, spaces and all.
                    int at = line.IndexOf(parts[1], parts[0].Length, StringComparison.Ordinal) + parts[1].Length;
                    // In "12 click Start Game" the search starts at index 2, past the frame
                    // number, and finds "click" at 3. That makes at 8, and the trimmed rest is
                    // "Start Game".
                    actions.Add(new Action(frame, Kind.Click, Key.None, default, default, default, line[at..].Trim()));
                    break;
                }
                case "screenshot":
                    if (!Args(1)) { error = Bad("expected a file path"); return null; }
                    // The path is a single word; one with a space in it fails the argument count.
                    actions.Add(new Action(frame, Kind.Screenshot, Key.None, default, default, default, parts[2]));
                    break;
                default:
                    error = Bad($"unknown action '{LogText.Quote(parts[1], 40)}'");
                    return null;
            }
        }
        // Lines may come in any order; actions of one frame keep their file order.
        return new InputScript(StableByFrame(actions));
    }

    /// <summary>Presses the pointer on the labelled control now and releases it before the next frame.</summary>
    void Click(GameEngine engine, string label, int frame)
    {
        var ui = engine.GetSystem<UiSystem>();
        // A failed click is logged and dropped without touching the mouse, and the script plays
        // on.
        if (engine.Input.PointerLocked || ui == null || !ui.FindClickable(label, out var centre))
        {
            engine.Log.Error($"InputScript: frame {frame}: no visible button or toggle '{label}' to click.");
            return;
        }
        engine.Input.Mouse.SetPosition(centre);
        engine.Input.Mouse.SetButton(MouseButton.Left, true);
        // A click at frame 10 is released before frame 11.
        _releaseAt = frame + 1;
    }

    /// <summary>
    /// Frames 5, 2, 5 come out as 2, then the first 5, then the second. The index keeps a down and
    /// an up of one frame from trading places.
    /// </summary>
    static List<Action> StableByFrame(List<Action> sorted) =>
        sorted.Select((a, i) => (a, i)).OrderBy(p => p.a.Frame).ThenBy(p => p.i).Select(p => p.a).ToList();

    static bool TryParseButton(string s, out GamepadButton button)
    {
        button = default;
        // Enum.TryParse also accepts numbers, so the first-letter test refuses "3". Count is a
        // defined name too, but as a button it would index past the end of the gamepad's arrays.
        return s.Length > 0 && char.IsAsciiLetter(s[0]) && Enum.TryParse(s, true, out button) && Enum.IsDefined(button) && button != GamepadButton.Count;
    }

    static bool TryParseAxis(string s, out GamepadAxis axis)
    {
        axis = default;
        return s.Length > 0 && char.IsAsciiLetter(s[0]) && Enum.TryParse(s, true, out axis) && Enum.IsDefined(axis);
    }

    /// <summary>
    /// Frame before which a scripted click lets go of the left button; -1 when none is held.
    /// </summary>
    int _releaseAt = -1;

    public void BeforeFrame(GameEngine engine, int frame)
    {
        var input = engine.Input;
        // The release comes before this frame's actions, so clicks on frames 10 and 11 both
        // register: the button goes up first, and the second press makes a new edge.
        if (_releaseAt >= 0 && frame >= _releaseAt)
        {
            _releaseAt = -1;
            input.Mouse.SetButton(MouseButton.Left, false);
        }
        // With <= rather than ==, actions of a frame number that was passed over are applied late
        // instead of blocking the list.
        while (_next < _actions.Count && _actions[_next].Frame <= frame)
        {
            var a = _actions[_next++];
            switch (a.Kind)
            {
                case Kind.KeyDown: input.Keyboard.Set(a.Key, true); break;
                case Kind.KeyUp: input.Keyboard.Set(a.Key, false); break;
                // Adding to PendingPosition, not Position, lets several moves in one frame build
                // up: two of (10, 0) from x 100 end at 120 with a delta of 20.
                case Kind.MouseMove: input.Mouse.AddDelta(a.Value); input.Mouse.SetPosition(input.Mouse.PendingPosition + a.Value); break;
                case Kind.MouseDown: input.Mouse.SetButton(a.Button, true); break;
                case Kind.MouseUp: input.Mouse.SetButton(a.Button, false); break;
                // Sets no delta, so placing the pointer doesn't count as mouse motion.
                case Kind.PointerDown: input.Mouse.SetPosition(a.Value); input.Mouse.SetButton(MouseButton.Left, true); break;
                case Kind.PointerDrag:
                    // The delta must be taken before SetPosition, or it would be zero. From (100,
                    // 100), a drag to (130, 90) gives (30, -10).
                    input.Mouse.AddDelta(a.Value - input.Mouse.PendingPosition);
                    input.Mouse.SetPosition(a.Value);
                    break;
                case Kind.PointerUp: input.Mouse.SetPosition(a.Value); input.Mouse.SetButton(MouseButton.Left, false); break;
                // InputAxes.StickValue reads 0 while the gamepad isn't connected, so a scripted
                // axis has to connect it first.
                case Kind.GamepadAxis: input.Gamepad.Connected = true; input.Gamepad.SetAxis(a.Axis, a.Value.X); break;
                case Kind.GamepadDown: input.Gamepad.Connected = true; input.Gamepad.SetButton((GamepadButton)(int)a.Value.X, true); break;
                case Kind.GamepadUp: input.Gamepad.SetButton((GamepadButton)(int)a.Value.X, false); break;
                case Kind.Screenshot: PendingScreenshots.Enqueue(a.Path!); break;
                case Kind.Click: Click(engine, a.Path!, frame); break;
            }
        }
    }
}
