using System.Text.Json;
using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>Everything the keyboard and mouse can do in the game, each with one bound key or mouse button.</summary>
public enum GameAction
{
    MoveForward, MoveBack, MoveLeft, MoveRight, Run, Jump, Crouch, Reload, Grenade, Use, DropGun,
    Gun1, Gun2, Gun3, Gun4, Gun5, Gun6, Gun7, Gun8, Gun9, Scope, Fire, Pause,
    CarAccelerate, CarReverse, SteerLeft, SteerRight, HandBrake, Horn,
    Count
}

/// <summary>When an action is read: on foot, in a car, or always. Two actions clash only when both can be read at once.</summary>
public enum ActionContext { OnFoot, Driving, Always }

/// <summary>A key, or a mouse button ("MouseLeft", "MouseRight", "MouseMiddle").</summary>
public readonly record struct Binding(Key Key, MouseButton Button, bool IsMouse)
{
    public static Binding Of(Key key) => new(key, default, false);
    public static Binding Of(MouseButton button) => new(Key.None, button, true);

    public bool IsNone => !IsMouse && Key == Key.None;
    public string Name => IsMouse ? "Mouse" + Button : Key == Key.None ? "None" : KeyNames.Name(Key);

    public bool IsDown(InputDevices input) => IsMouse ? input.Mouse.IsDown(Button) : Key != Key.None && input.Keyboard.IsDown(Key);
    public bool WasPressed(InputDevices input) => IsMouse ? input.Mouse.WasPressed(Button) : Key != Key.None && input.Keyboard.WasPressed(Key);
    public bool WasReleased(InputDevices input) => IsMouse ? input.Mouse.WasReleased(Button) : Key != Key.None && input.Keyboard.WasReleased(Key);

    public static bool TryParse(string? text, out Binding binding)
    {
        binding = default;
        if (string.IsNullOrEmpty(text)) return false;
        switch (text.ToLowerInvariant())
        {
            case "mouseleft": binding = Of(MouseButton.Left); return true;
            case "mouseright": binding = Of(MouseButton.Right); return true;
            case "mousemiddle": binding = Of(MouseButton.Middle); return true;
            // An action left without a key when a swap had nothing to give it.
            case "none": binding = default; return true;
        }
        if (!KeyNames.TryParse(text, out var key)) return false;
        binding = Of(key);
        return true;
    }
}

/// <summary>
/// The player's bindings: one key or mouse button per action, never the same one for two actions that can be
/// read at the same moment. Rebinding onto a key another action holds swaps the two, so the set stays whole.
/// </summary>
public sealed class KeyBindings
{
    public const int ActionCount = (int)GameAction.Count;
    readonly Binding[] _map = new Binding[ActionCount];

    /// <summary>Grows with every change, so labels and hints can tell when to redraw.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The settings page is waiting for a key (or let go of one in frame <see cref="CaptureEndedFrame"/>): that key
    /// is the page's, so the pause key does not also close the page.
    /// </summary>
    public bool Capturing { get; set; }
    public int CaptureEndedFrame { get; set; } = -1;
    public bool TakesKeys(int frame) => Capturing || frame <= CaptureEndedFrame + 1;

    public KeyBindings() => Reset();

    public static Binding Default(GameAction a) => a switch
    {
        GameAction.MoveForward => Binding.Of(Key.W),
        GameAction.MoveBack => Binding.Of(Key.S),
        GameAction.MoveLeft => Binding.Of(Key.A),
        GameAction.MoveRight => Binding.Of(Key.D),
        GameAction.Run => Binding.Of(Key.LeftShift),
        GameAction.Jump => Binding.Of(Key.Space),
        GameAction.Crouch => Binding.Of(Key.C),
        GameAction.Reload => Binding.Of(Key.R),
        GameAction.Grenade => Binding.Of(Key.G),
        GameAction.Use => Binding.Of(Key.F),
        GameAction.DropGun => Binding.Of(Key.K),
        >= GameAction.Gun1 and <= GameAction.Gun9 => Binding.Of(Key.Digit1 + (a - GameAction.Gun1)),
        GameAction.Scope => Binding.Of(MouseButton.Right),
        GameAction.Fire => Binding.Of(MouseButton.Left),
        GameAction.Pause => Binding.Of(Key.Escape),
        GameAction.CarAccelerate => Binding.Of(Key.W),
        GameAction.CarReverse => Binding.Of(Key.S),
        GameAction.SteerLeft => Binding.Of(Key.A),
        GameAction.SteerRight => Binding.Of(Key.D),
        GameAction.HandBrake => Binding.Of(Key.B),
        GameAction.Horn => Binding.Of(Key.H),
        _ => default,
    };

    public static ActionContext ContextOf(GameAction a) => a switch
    {
        GameAction.Use or GameAction.Pause => ActionContext.Always,
        >= GameAction.CarAccelerate => ActionContext.Driving,
        _ => ActionContext.OnFoot,
    };

    /// <summary>What the settings page shows for the action.</summary>
    public static string Label(GameAction a) => a switch
    {
        GameAction.MoveForward => "Move forward",
        GameAction.MoveBack => "Move back",
        GameAction.MoveLeft => "Move left",
        GameAction.MoveRight => "Move right",
        GameAction.DropGun => "Drop gun",
        >= GameAction.Gun1 and <= GameAction.Gun9 => "Gun " + (1 + (a - GameAction.Gun1)),
        GameAction.Use => "Use / get in car",
        GameAction.CarAccelerate => "Car: drive",
        GameAction.CarReverse => "Car: brake / reverse",
        GameAction.SteerLeft => "Car: steer left",
        GameAction.SteerRight => "Car: steer right",
        GameAction.HandBrake => "Car: hand brake",
        GameAction.Horn => "Car: horn",
        _ => a.ToString(),
    };

    static bool Overlap(GameAction a, GameAction b)
    {
        var ca = ContextOf(a);
        var cb = ContextOf(b);
        return ca == ActionContext.Always || cb == ActionContext.Always || ca == cb;
    }

    public Binding this[GameAction a] => _map[(int)a];

    public void Reset()
    {
        for (int i = 0; i < ActionCount; i++) _map[i] = Default((GameAction)i);
        Version++;
    }

    /// <summary>The other action that would be read at the same time as <paramref name="action"/> and holds <paramref name="binding"/>.</summary>
    public GameAction? ConflictWith(GameAction action, Binding binding)
    {
        for (int i = 0; i < ActionCount; i++)
        {
            var other = (GameAction)i;
            if (other != action && _map[i] == binding && Overlap(action, other)) return other;
        }
        return null;
    }

    /// <summary>
    /// Binds the action. Another action that can be read at the same time and held that binding takes the
    /// action's old one (or its own default, or none, when that would clash in turn) and is returned, so the
    /// caller can say so. An action read always (Use, Pause) may displace one on foot and one in the car.
    /// </summary>
    public GameAction? Rebind(GameAction action, Binding binding)
    {
        if (binding.IsNone) return null;
        var old = _map[(int)action];
        _map[(int)action] = binding;
        GameAction? first = null;
        for (int i = 0; i < ActionCount; i++)
        {
            var other = (GameAction)i;
            if (other == action || _map[i] != binding || !Overlap(action, other)) continue;
            first ??= other;
            _map[i] = default;
            _map[i] = ConflictWith(other, old) == null ? old : FreeDefault(other);
        }
        Version++;
        return first;
    }

    Binding FreeDefault(GameAction a)
    {
        var d = Default(a);
        return ConflictWith(a, d) == null ? d : default;
    }

    /// <summary>The first pair of actions that clash, if any.</summary>
    public (GameAction First, GameAction Second)? FindClash()
    {
        for (int i = 0; i < ActionCount; i++)
        for (int j = i + 1; j < ActionCount; j++)
            if (!_map[i].IsNone && _map[i] == _map[j] && Overlap((GameAction)i, (GameAction)j)) return ((GameAction)i, (GameAction)j);
        return null;
    }

    public void CopyFrom(KeyBindings other)
    {
        Array.Copy(other._map, _map, ActionCount);
        Version++;
    }

    /// <summary>
    /// Reads a JSON object of action names to key names. An unknown action, an unknown key or a key that
    /// clashes with another action's gets an error line and the default; if defaults still clash, all go back.
    /// </summary>
    public static KeyBindings Read(JsonElement e, Logger? log)
    {
        var k = new KeyBindings();
        if (e.ValueKind != JsonValueKind.Object)
        {
            log?.Error("DesktopSettings: Keys is not an object; using the default keys.");
            return k;
        }
        var stored = new bool[ActionCount];
        foreach (var p in e.EnumerateObject())
        {
            if (!Enum.TryParse<GameAction>(p.Name, false, out var a) || a == GameAction.Count || !Enum.IsDefined(a) || char.IsAsciiDigit(p.Name[0]))
            {
                log?.Error($"DesktopSettings: unknown action '{LogText.Quote(p.Name, 40)}' in Keys; ignored.");
                continue;
            }
            if (p.Value.ValueKind != JsonValueKind.String || !Binding.TryParse(p.Value.GetString(), out var b))
            {
                log?.Error($"DesktopSettings: key of {a} is not a key name; using {Default(a).Name}.");
                continue;
            }
            k._map[(int)a] = b;
            stored[(int)a] = true;
        }
        // A stored key that clashes gives way; the one kept is the earlier action's or the default.
        for (int pass = 0; pass < ActionCount && k.FindClash() is { } clash; pass++)
        {
            var (first, second) = clash;
            var key = k[first];
            // The later stored key gives way, unless its default is the very key (then the other can't keep it).
            var loser = stored[(int)second] && Default(second) != key ? second : first;
            log?.Error($"DesktopSettings: {first} and {second} both use {k[first].Name}; {loser} takes its default {Default(loser).Name}.");
            k._map[(int)loser] = Default(loser);
            stored[(int)loser] = false;
        }
        if (k.FindClash() != null)
        {
            log?.Error("DesktopSettings: the stored keys clash; using the default keys.");
            k.Reset();
        }
        return k;
    }

    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        for (int i = 0; i < ActionCount; i++) w.WriteString(((GameAction)i).ToString(), _map[i].Name);
        w.WriteEndObject();
    }
}
