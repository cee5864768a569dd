using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// The raw input of one engine: keyboard, mouse, one gamepad and touch pointers. Hosts and scripted runs
/// set the "down" state and add motion before a frame; the engine latches edges at the start of the frame,
/// so "pressed" and "released" are true for exactly one frame.
/// </summary>
public sealed class InputDevices
{
    public Keyboard Keyboard { get; } = new();
    public Mouse Mouse { get; } = new();
    public Gamepad Gamepad { get; } = new();
    public TouchScreen Touch { get; } = new();

    /// <summary>The host applies this: true hides and locks the cursor (mouse look).</summary>
    public bool PointerLocked { get; set; }

    /// <summary>Window size in pixels, for pointer and UI conversions.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    internal void Latch()
    {
        Keyboard.Latch();
        Mouse.Latch();
        Gamepad.Latch();
        Touch.Latch();
    }

    internal void EndFrame() { }

    /// <summary>
    /// Blanks this frame's latched input (keys, buttons, motion, touches) for everyone who reads it after the
    /// call: something covering the game (a full-screen ad) has taken the input. The pointer position stays.
    /// </summary>
    public void HoldThisFrame()
    {
        Keyboard.Blank();
        Mouse.Blank();
        Gamepad.Blank();
        Touch.Blank();
    }
}

public sealed class Keyboard
{
    readonly bool[] _pending = new bool[(int)Key.Count];
    readonly bool[] _down = new bool[(int)Key.Count];
    readonly bool[] _was = new bool[(int)Key.Count];
    readonly bool[] _pressedPending = new bool[(int)Key.Count];
    // A down edge since the last latch, even when the key was already down then (released and pressed again).
    readonly bool[] _pressedEdge = new bool[(int)Key.Count];

    /// <summary>Host side: the key's physical state now.</summary>
    public void Set(Key key, bool down)
    {
        if (key <= Key.None || key >= Key.Count) return;
        if (down && !_pending[(int)key]) _pressedPending[(int)key] = true;
        _pending[(int)key] = down;
    }

    public void ReleaseAll() => Array.Clear(_pending);

    // What the last latch read, whatever a hold blanked since: a key held through the end of a hold is not a
    // new press after it (the Escape that closed an ad must not also pause the game).
    readonly bool[] _latched = new bool[(int)Key.Count];

    internal void Latch()
    {
        Array.Copy(_latched, _was, _down.Length);
        for (int i = 0; i < _down.Length; i++)
        {
            // A tap that went down and up between two frames still counts as one press.
            _down[i] = _pending[i] || _pressedPending[i];
            _pressedEdge[i] = _pressedPending[i];
            _pressedPending[i] = false;
        }
        Array.Copy(_down, _latched, _down.Length);
    }

    internal void Blank()
    {
        Array.Clear(_down);
        Array.Clear(_was);
        Array.Clear(_pressedEdge);
    }

    public bool IsDown(Key key) => _down[(int)key];
    public bool WasPressed(Key key) => _down[(int)key] && (!_was[(int)key] || _pressedEdge[(int)key]);
    public bool WasReleased(Key key) => !_down[(int)key] && _was[(int)key];
    public bool AnyPressed
    {
        get
        {
            for (int i = 1; i < _down.Length; i++) if (_down[i] && (!_was[i] || _pressedEdge[i])) return true;
            return false;
        }
    }
}

public sealed class Mouse
{
    readonly bool[] _pending = new bool[3];
    readonly bool[] _pressedPending = new bool[3];
    readonly bool[] _pressedEdge = new bool[3];
    readonly bool[] _down = new bool[3];
    readonly bool[] _was = new bool[3];
    Vector2 _pendingDelta;
    float _pendingWheel;

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 Position { get; private set; }
    public Vector2 PendingPosition { get; private set; }
    /// <summary>Motion since the last frame in pixels (+X right, +Y down).</summary>
    public Vector2 Delta { get; private set; }
    public float Wheel { get; private set; }

    public void SetButton(MouseButton b, bool down)
    {
        if (down && !_pending[(int)b]) _pressedPending[(int)b] = true;
        _pending[(int)b] = down;
    }

    // Non-finite motion (a broken driver, a bad script) is dropped: it would turn the camera and the hero into NaN.
    public void SetPosition(Vector2 position) { if (Finite(position)) PendingPosition = position; }
    public void AddDelta(Vector2 delta) { if (Finite(delta)) _pendingDelta += delta; }
    public void AddWheel(float wheel) { if (float.IsFinite(wheel)) _pendingWheel += wheel; }

    static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    // What the last latch read, whatever a hold blanked since (a click that closed an ad is not a click after it).
    readonly bool[] _latched = new bool[3];

    internal void Latch()
    {
        Array.Copy(_latched, _was, 3);
        for (int i = 0; i < 3; i++)
        {
            _down[i] = _pending[i] || _pressedPending[i];
            _pressedEdge[i] = _pressedPending[i];
            _pressedPending[i] = false;
        }
        Array.Copy(_down, _latched, 3);
        Position = PendingPosition;
        Delta = _pendingDelta;
        Wheel = _pendingWheel;
        _pendingDelta = Vector2.Zero;
        _pendingWheel = 0f;
    }

    internal void Blank()
    {
        Array.Clear(_down);
        Array.Clear(_was);
        Array.Clear(_pressedEdge);
        Delta = Vector2.Zero;
        Wheel = 0f;
    }

    public bool IsDown(MouseButton b) => _down[(int)b];
    public bool WasPressed(MouseButton b) => _down[(int)b] && (!_was[(int)b] || _pressedEdge[(int)b]);
    public bool WasReleased(MouseButton b) => !_down[(int)b] && _was[(int)b];
}

public sealed class Gamepad
{
    readonly float[] _axes = new float[6];
    readonly float[] _pendingAxes = new float[6];
    readonly bool[] _pending = new bool[(int)GamepadButton.Count];
    readonly bool[] _down = new bool[(int)GamepadButton.Count];
    readonly bool[] _was = new bool[(int)GamepadButton.Count];

    public bool Connected { get; set; }
    /// <summary>Rumble the host should play: strength 0..1 until the given unscaled time.</summary>
    public float RumbleStrength { get; private set; }
    public double RumbleUntil { get; private set; }

    /// <summary>A non-finite value is ignored: the axis keeps what it had.</summary>
    public void SetAxis(GamepadAxis axis, float value)
    {
        if (float.IsFinite(value)) _pendingAxes[(int)axis] = Math.Clamp(value, -1f, 1f);
    }
    public void SetButton(GamepadButton b, bool down) => _pending[(int)b] = down;

    readonly bool[] _latched = new bool[(int)GamepadButton.Count];

    internal void Latch()
    {
        Array.Copy(_pendingAxes, _axes, _axes.Length);
        Array.Copy(_latched, _was, _down.Length);
        Array.Copy(_pending, _down, _down.Length);
        Array.Copy(_down, _latched, _down.Length);
    }

    internal void Blank()
    {
        Array.Clear(_axes);
        Array.Clear(_down);
        Array.Clear(_was);
    }

    public float Axis(GamepadAxis axis) => _axes[(int)axis];
    public bool IsDown(GamepadButton b) => _down[(int)b];
    public bool WasPressed(GamepadButton b) => _down[(int)b] && !_was[(int)b];

    public void Rumble(float strength, double until)
    {
        RumbleStrength = strength;
        RumbleUntil = until;
    }
}

public enum TouchPhase { Began, Moved, Stationary, Ended }

public struct TouchPoint
{
    public int Id;
    public Vector2 Position;
    public Vector2 Delta;
    public TouchPhase Phase;
}

/// <summary>Touch pointers as the platform reports them (none on most desktops).</summary>
public sealed class TouchScreen
{
    readonly List<TouchPoint> _pending = new();
    readonly List<TouchPoint> _current = new();
    public IReadOnlyList<TouchPoint> Points => _current;
    public void Report(TouchPoint p)
    {
        if (float.IsFinite(p.Position.X) && float.IsFinite(p.Position.Y) && float.IsFinite(p.Delta.X) && float.IsFinite(p.Delta.Y))
            _pending.Add(p);
    }

    internal void Blank() => _current.Clear();

    internal void Latch()
    {
        _current.Clear();
        _current.AddRange(_pending);
        _pending.Clear();
    }
}
