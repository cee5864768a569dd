/*
 * Exercises the text scripts that drive input by frame number, and the device state they feed. The
 * parsing tests expect bad text to give null and an error that names the source and line. The
 * playback test hands a parsed script to a headless host and checks the devices after each step.
 * The last two use no script: they set keys and buttons directly between steps, to pin down how
 * presses are counted per frame.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Core;

public class InputScriptTests
{
    [Theory]
    [InlineData("1 key-down Q1", 1)]
    [InlineData("0 key-down W", 1)]
    [InlineData("# comment\n\n5 jump", 3)]
    [InlineData("3 mouse-move 4", 1)]
    [InlineData("3 mouse-down both", 1)]
    [InlineData("2 key-up W\nx key-up W", 2)]
    [InlineData("4 gamepad-axis Wobble 1", 1)]
    [InlineData("1 mouse-move NaN NaN", 1)]
    [InlineData("1 key-down W\n2 pointer-down Infinity 3", 2)]
    [InlineData("1 pointer-drag 1e309 0", 1)]
    [InlineData("1 mouse-move 4e38 0", 1)]
    [InlineData("1 gamepad-axis LeftX NaN", 1)]
    [InlineData("1 gamepad-axis LeftX -Infinity", 1)]
    [InlineData("1 gamepad-axis 2 0.5", 1)]
    [InlineData("1 key-down \u0663", 1)]
    [InlineData("1 key-down 65", 1)]
    public void A_bad_line_is_reported_with_its_line_number(string text, int line)
    {
        Assert.Null(InputScript.Parse(text, out var error, "s.txt"));
        Assert.StartsWith($"s.txt:{line}:", error);
    }

    [Fact]
    public void An_error_cuts_a_huge_line_and_escapes_its_control_characters()
    {
        string line = "1 key-down \u001b[31m" + new string('x', 1_000_000) + "\r";
        Assert.Null(InputScript.Parse(line, out var error, "s.txt"));
        Assert.True(error!.Length < 300, $"{error.Length} characters");
        Assert.DoesNotContain('\u001b', error);
        Assert.Contains("\\x1B[31m", error);
        // The prefix has 16 characters, counting the escape as one, and 1,000,000 follow:
        // 1,000,016. The carriage return at the end is not counted.
        Assert.Contains("(1000016 characters)", error);
    }

    [Fact]
    public async Task A_script_path_that_is_a_named_pipe_is_refused_at_once()
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = Path.Combine(Path.GetTempPath(), "korvane-script-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string pipe = Path.Combine(dir, "input.txt");
            using (var p = System.Diagnostics.Process.Start("mkfifo", pipe)) p.WaitForExit();
            string? error = null;
            var load = Task.Run(() => InputScript.Load(pipe, out error));
            // Opening a pipe that nobody writes to can block for good, so the load runs as a task
            // and races a 20 s delay. A hang then fails the test and does not stall the whole run.
            Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))) == load, "the load hung on the pipe");
            Assert.Null(await load);
            Assert.Contains("not a regular file", error);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Actions_feed_the_devices_before_their_frame()
    {
        // Actions for frame 3 stand after those for later frames, so playback has to go by the
        // frame number, not by the order of the lines.
        var script = InputScript.Parse("""
            2 key-down W
            2 key-down LeftShift
            4 key-up W
            3 mouse-move 10 -5
            5 pointer-down 100 200
            6 pointer-drag 110 190
            7 pointer-up 110 190
            3 gamepad-axis LeftX 0.5
            """, out var error)!;
        Assert.Null(error);
        var e = new GameEngine();
        var h = new HeadlessHost(e) { InputSource = script };
        var kb = e.Input.Keyboard;
        // The first step is frame 1, for which the script has no action.
        h.Step();
        Assert.False(kb.IsDown(Key.W));
        h.Step();
        Assert.True(kb.WasPressed(Key.W) && kb.IsDown(Key.LeftShift));
        h.Step();
        Assert.False(kb.WasPressed(Key.W));
        Assert.Equal(new Vector2(10, -5), e.Input.Mouse.Delta);
        Assert.Equal(0.5f, e.Input.Gamepad.Axis(GamepadAxis.LeftX));
        h.Step();
        Assert.True(kb.WasReleased(Key.W));
        Assert.Equal(Vector2.Zero, e.Input.Mouse.Delta);
        h.Step();
        Assert.True(e.Input.Mouse.WasPressed(MouseButton.Left));
        Assert.Equal(new Vector2(100, 200), e.Input.Mouse.Position);
        h.Step();
        // The drag goes from (100, 200) to (110, 190), which makes the delta (10, -10).
        Assert.Equal(new Vector2(10, -10), e.Input.Mouse.Delta);
        h.Step();
        Assert.True(e.Input.Mouse.WasReleased(MouseButton.Left));
    }

    [Fact]
    public void A_tap_between_two_frames_still_counts_as_one_press()
    {
        var e = new GameEngine();
        var h = new HeadlessHost(e);
        // Both changes come before the step, so the key is already up when the frame starts. The
        // press still has to show in that frame, and the release is reported in the one after.
        e.Input.Keyboard.Set(Key.Space, true);
        e.Input.Keyboard.Set(Key.Space, false);
        h.Step();
        Assert.True(e.Input.Keyboard.WasPressed(Key.Space));
        h.Step();
        Assert.False(e.Input.Keyboard.IsDown(Key.Space));
        Assert.True(e.Input.Keyboard.WasReleased(Key.Space));
    }

    [Fact]
    public void Released_and_pressed_again_between_frames_is_a_new_press_but_holding_is_not()
    {
        var e = new GameEngine();
        var h = new HeadlessHost(e);
        var k = e.Input.Keyboard;
        k.Set(Key.Escape, true);
        h.Step();
        Assert.True(k.WasPressed(Key.Escape));
        k.Set(Key.Escape, true); // still held
        h.Step();
        Assert.False(k.WasPressed(Key.Escape));
        // The key is down at the end of both frames, so comparing only those two states would miss
        // the new press.
        k.Set(Key.Escape, false);
        k.Set(Key.Escape, true);
        h.Step();
        Assert.True(k.WasPressed(Key.Escape));
        Assert.True(k.AnyPressed);

        e.Input.Mouse.SetButton(MouseButton.Left, true);
        h.Step();
        e.Input.Mouse.SetButton(MouseButton.Left, false);
        e.Input.Mouse.SetButton(MouseButton.Left, true);
        h.Step();
        Assert.True(e.Input.Mouse.WasPressed(MouseButton.Left));
    }
}
