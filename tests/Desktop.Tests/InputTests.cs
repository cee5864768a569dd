/*
 * Checks how desktop input reaches the engine: the tables that map engine keys and gamepad
 * controls to raylib codes, and the forwarder that passes polled states on. The forwarder tests
 * feed hand-made polls to ForwardKey or ForwardMouseButton and then step a headless host, since
 * pressed and released are read per frame.
 */
using Korvane.Desktop;
using Korvane.Engine;
using Raylib_cs;
using Xunit;

namespace Korvane.Desktop.Tests;

public class InputTests
{
    [Fact]
    public void EveryKeyHasItsOwnRaylibCode()
    {
        var seen = new HashSet<KeyboardKey>();
        // The walk relies on None and Count enclosing the real keys; both ends must map to Null,
        // as checked after the loop.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var rk = KeyMap.ToRaylib(k);
            Assert.NotEqual(KeyboardKey.Null, rk);
            // Two engine keys on one raylib code would both react to a single physical key.
            Assert.True(seen.Add(rk), $"{k} shares {rk}");
        }
        Assert.Equal(KeyboardKey.Null, KeyMap.ToRaylib(Key.None));
        Assert.Equal(KeyboardKey.Null, KeyMap.ToRaylib(Key.Count));
    }

    [Theory]
    [InlineData(Key.W, KeyboardKey.W)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Equals, KeyboardKey.Equal)]
    [InlineData(Key.Grave, KeyboardKey.Grave)]
    [InlineData(Key.LeftShift, KeyboardKey.LeftShift)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    public void KeysMapAsPrinted(Key key, KeyboardKey expected) => Assert.Equal(expected, KeyMap.ToRaylib(key));

    [Fact]
    public void GamepadTablesFollowOurEnums()
    {
        // The tables are indexed by the enum's value, so a missing or misplaced entry would give
        // later controls the wrong code. The lengths and a few known pairs catch that.
        Assert.Equal((int)Engine.GamepadButton.Count, KeyMap.GamepadButtons.Length);
        Assert.Equal(Enum.GetValues<Engine.GamepadAxis>().Length, KeyMap.GamepadAxes.Length);
        Assert.Equal(Raylib_cs.GamepadButton.RightFaceDown, KeyMap.GamepadButtons[(int)Engine.GamepadButton.South]);
        Assert.Equal(Raylib_cs.GamepadButton.LeftFaceLeft, KeyMap.GamepadButtons[(int)Engine.GamepadButton.DPadLeft]);
        Assert.Equal(Raylib_cs.GamepadAxis.RightTrigger, KeyMap.GamepadAxes[(int)Engine.GamepadAxis.RightTrigger]);
    }

    [Fact]
    public void IdleKeyboardDoesNotReleaseAScriptedHold()
    {
        using var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var fwd = new InputForwarder();
        var kb = engine.Input.Keyboard;

        kb.Set(Key.W, true); // a script holds W
        for (int f = 0; f < 3; f++)
        {
            // The forwarder has seen no press of W itself, so an idle poll is no change. Passing
            // it on as a release would end the script's hold in frame 0.
            fwd.ForwardKey(kb, Key.W, down: false, pressedThisPoll: false);
            host.Step();
            Assert.True(kb.IsDown(Key.W), $"frame {f}");
        }
    }

    [Fact]
    public void RealPressesReleasesAndQuickTapsReachTheGame()
    {
        using var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var fwd = new InputForwarder();
        var kb = engine.Input.Keyboard;

        fwd.ForwardKey(kb, Key.Space, true, true);
        host.Step();
        Assert.True(kb.WasPressed(Key.Space));
        // Still down but not newly pressed: the hold goes on and WasPressed must turn false again.
        fwd.ForwardKey(kb, Key.Space, true, false);
        host.Step();
        Assert.True(kb.IsDown(Key.Space) && !kb.WasPressed(Key.Space));
        fwd.ForwardKey(kb, Key.Space, false, false);
        host.Step();
        Assert.True(kb.WasReleased(Key.Space));

        // down and up again between two polls: still one press
        fwd.ForwardKey(kb, Key.E, false, true);
        // The key is already up when polled, so only the pressed flag tells of the tap. The next
        // poll, with both flags false, must leave the key up.
        host.Step();
        Assert.True(kb.WasPressed(Key.E));
        fwd.ForwardKey(kb, Key.E, false, false);
        host.Step();
        Assert.False(kb.IsDown(Key.E));

        var mouse = engine.Input.Mouse;
        fwd.ForwardMouseButton(mouse, Engine.MouseButton.Left, false, true);
        host.Step();
        Assert.True(mouse.WasPressed(Engine.MouseButton.Left));
    }
}
