/*
 * Copies the state of raylib's keyboard, mouse and gamepad 0 into the engine's input devices each
 * time Poll is called. Keys and buttons go through an InputForwarder, which remembers the last
 * physical state and passes on changes, while axes are written directly. The fields hold what the
 * previous poll saw, so one instance must live as long as the window loop.
 */
using System.Numerics;
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>Reads raylib's keyboard, mouse and first gamepad into the engine's devices once per frame.</summary>
public sealed class DesktopInput
{
    static readonly Key[] Keys = BuildKeys();
    readonly InputForwarder _forward = new();
    /// <summary>
    /// NaN compares unequal to everything, so the first poll always sets the pointer position.
    /// </summary>
    Vector2 _lastMouse = new(float.NaN);
    bool _locked;
    /// <summary>
    /// True while a gamepad was present at the last poll, so that its removal is handled once.
    /// </summary>
    bool _padSeen;

    static Key[] BuildKeys()
    {
        // Holds the values 1 to Count - 1; value 0 is left out, which is why the array is one
        // shorter than Count.
        var k = new Key[(int)Key.Count - 1];
        for (int i = 0; i < k.Length; i++) k[i] = (Key)(i + 1);
        return k;
    }

    public void Poll(InputDevices input)
    {
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        // The cursor calls are made only when the engine's wish changes, not every frame.
        if (input.PointerLocked != _locked)
        {
            _locked = input.PointerLocked;
            if (_locked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
        }

        var kb = input.Keyboard;
        for (int i = 0; i < Keys.Length; i++)
        {
            var rk = KeyMap.ToRaylib(Keys[i]);
            // Keys without a raylib counterpart are skipped, so the physical keyboard never
            // touches them.
            if (rk == KeyboardKey.Null) continue;
            // The pressed flag is passed along with the held state because a quick tap can already
            // be up again by the time of the poll.
            _forward.ForwardKey(kb, Keys[i], Raylib.IsKeyDown(rk), Raylib.IsKeyPressed(rk));
        }

        var mouse = input.Mouse;
        for (int b = 0; b < 3; b++)
        {
            var rb = (Raylib_cs.MouseButton)b;
            _forward.ForwardMouseButton(mouse, (Engine.MouseButton)b, Raylib.IsMouseButtonDown(rb), Raylib.IsMouseButtonPressed(rb));
        }
        var pos = Raylib.GetMousePosition();
        // Only real motion moves the pointer, so a scripted position is not snapped back every frame.
        if (pos != _lastMouse)
        {
            mouse.SetPosition(pos);
            _lastMouse = pos;
        }
        var delta = Raylib.GetMouseDelta();
        if (delta != Vector2.Zero) mouse.AddDelta(delta);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) mouse.AddWheel(wheel);

        var pad = input.Gamepad;
        bool avail = Raylib.IsGamepadAvailable(0);
        if (avail)
        {
            _padSeen = true;
            pad.Connected = true;
            for (int a = 0; a < KeyMap.GamepadAxes.Length; a++)
            {
                // The index doubles as the engine's axis value, so KeyMap.GamepadAxes must keep
                // that order with the triggers last. A trigger reading of -1, 0 or 1 becomes 0,
                // 0.5 or 1; a stick reading under 0.12 either way becomes 0, which hides drift at
                // rest.
                float v = Raylib.GetGamepadAxisMovement(0, KeyMap.GamepadAxes[a]);
                // Raylib's triggers rest at -1; ours run 0..1.
                if (a >= (int)Engine.GamepadAxis.LeftTrigger) v = (v + 1f) * 0.5f;
                else if (MathF.Abs(v) < 0.12f) v = 0f;
                pad.SetAxis((Engine.GamepadAxis)a, v);
            }
            for (int b = 0; b < KeyMap.GamepadButtons.Length; b++)
                _forward.ForwardPadButton(pad, (Engine.GamepadButton)b, Raylib.IsGamepadButtonDown(0, KeyMap.GamepadButtons[b]));
        }
        else if (_padSeen)
        {
            // Runs once after an unplug: axes are zeroed and held buttons released, as otherwise
            // the last stick position or button would stay active.
            _padSeen = false;
            pad.Connected = false;
            for (int a = 0; a < KeyMap.GamepadAxes.Length; a++) pad.SetAxis((Engine.GamepadAxis)a, 0f);
            for (int b = 0; b < KeyMap.GamepadButtons.Length; b++) _forward.ForwardPadButton(pad, (Engine.GamepadButton)b, false);
        }
    }
}
