/*
 * Feeds seeded random mutations to two text readers, InputScript.Parse and AppOptions.Parse, and
 * checks that every case ends in one of two ways: null with a short printable error, or a result
 * whose values lie in range. Accepted scripts are also played into one engine that lives through
 * the whole loop, so device state carries over from case to case. Each test closes by checking
 * that a fair share of cases was refused and a fair share taken.
 */
using System.Numerics;
using Korvane.App;
using Xunit;
using Xunit.Abstractions;

namespace Korvane.Engine.Tests.Fuzz;

public class ReaderFuzzTests(ITestOutputHelper output)
{
    static readonly string[] ScriptLines =
    {
        "1 key-down W", "30 key-up W", "2 mouse-move 12.5 -3", "3 mouse-down left", "4 mouse-up right", "5 pointer-down 640 360",
        "6 pointer-drag 700 300", "7 pointer-up 700 300", "8 gamepad-axis LeftX 0.75", "9 gamepad-axis RightTrigger 1",
        "10 key-down Space", "11 key-down 1", "12 key-down LeftShift", "# comment", "", "13 screenshot /tmp/x.png",
    };
    static readonly string[] ScriptTokens = { "key-down", "key-up", "mouse-move", "pointer-down", "gamepad-axis", "LeftX", "left", "W", "Escape", "screenshot" };

    [Fact]
    public void The_script_reader_refuses_or_takes_every_mutated_script_cleanly()
    {
        var rng = new Random(Fuzz.Seed(1));
        int cases = Fuzz.Cases(4000), refused = 0;
        var engine = new GameEngine();
        for (int i = 0; i < cases; i++)
        {
            // A line is mutated one time in six, so a one-line script stays whole in 5 of 6 cases
            // and an eight-line one in about 23 of 100.
            int lines = 1 + rng.Next(8);
            // Each line is mutated now and then, so scripts land on both sides of the reader.
            var text = string.Join("\n", Enumerable.Range(0, lines).Select(_ =>
                rng.Next(6) == 0 ? Fuzz.Mutate(rng, Fuzz.Pick(rng, ScriptLines), ScriptTokens) : Fuzz.Pick(rng, ScriptLines)));
            var script = InputScript.Parse(text, out var error, "fuzz");
            if (script == null)
            {
                refused++;
                // The name given to Parse, "fuzz", has to come back as the prefix of the error.
                Assert.True(error != null && error.StartsWith("fuzz:", StringComparison.Ordinal), $"case {i}: '{error}'");
                Assert.True(Fuzz.BadMessage(error) == null, $"case {i}: {Fuzz.BadMessage(error)}");
                continue;
            }
            foreach (var a in script.Actions)
            {
                Assert.True(a.Frame >= 1, $"case {i}");
                Assert.True(float.IsFinite(a.Value.X) && float.IsFinite(a.Value.Y), $"case {i}: {a}");
                // Actions of other kinds pass without a look at their key. For key actions both
                // ends are excluded, so neither Key.None nor Key.Count may come out of the reader.
                Assert.True(a.Kind is not (InputScript.Kind.KeyDown or InputScript.Kind.KeyUp) || a.Key is > Key.None and < Key.Count, $"case {i}: {a}");
            }
            // What it takes, the devices take: every axis stays a number.
            for (int f = 1; f <= 3; f++)
            {
                // The number passed is one past the engine's count because the script must act
                // before that frame runs.
                script.BeforeFrame(engine, engine.Clock.FrameCount + 1);
                engine.Frame(1f / 60f);
                foreach (var axis in new[] { InputAxes.Horizontal, InputAxes.Vertical, InputAxes.MouseX, InputAxes.MouseY })
                    Assert.True(float.IsFinite(engine.Input.Get(axis)), $"case {i}: {axis}");
            }
        }
        // One check after the loop is enough, since the shared engine's log is not cleared between
        // cases.
        Assert.Equal(0, engine.Log.ErrorCount);
        output.WriteLine($"{cases} scripts, {refused} refused");
        // With 4000 cases the refusals must lie between 200 and 3800. Below 20 cases the integer
        // division gives 0 and any count passes.
        Assert.InRange(refused, cases / 20, cases - cases / 20); // the mutations reach both sides
    }

    static readonly string[] Options =
    {
        "--headless", "--touch", "--help", "-h", "--scene", "--frames", "--fixed-dt", "--seed", "--data-dir", "--screenshot", "--report", "--script",
        "--digest", "--cloud", "--link",
    };
    static readonly string[] Values = { "Korvane", "600", "0.0166", "12345", "/tmp/k", "out.png", "r.json", "-5", "1", "0.5", "1e-4",
        "http://127.0.0.1:8080", "https://korvane.example/l?x=1", "javascript:alert(1)", "file:///etc/passwd" };

    [Fact]
    public void The_command_line_refuses_or_takes_every_mutated_argument_list_cleanly()
    {
        var rng = new Random(Fuzz.Seed(2));
        int cases = Fuzz.Cases(5000), refused = 0;
        for (int i = 0; i < cases; i++)
        {
            // Gives 0 to 6 arguments in random order, so the empty list, options without a value
            // and values without an option all come up.
            var args = new string[rng.Next(0, 7)];
            for (int k = 0; k < args.Length; k++)
            {
                string a = rng.Next(3) switch { 0 => Fuzz.Pick(rng, Options), 1 => Fuzz.Pick(rng, Values), _ => Fuzz.Pick(rng, Fuzz.Nasty) };
                args[k] = rng.Next(4) == 0 ? Fuzz.Mutate(rng, a) : a;
            }
            var o = AppOptions.Parse(args, out var error);
            if (o == null)
            {
                refused++;
                Assert.True(Fuzz.BadMessage(error, 200) == null, $"case {i} [{string.Join(" | ", args)}]: {Fuzz.BadMessage(error, 200)}");
                continue;
            }
            string what = $"case {i} [{string.Join(" | ", args)}]";
            // Zero is let through although it lies outside the range; any other step must lie
            // between MinFixedDt and 1.
            Assert.True(o.FixedDt == 0 || (float.IsFinite(o.FixedDt) && o.FixedDt >= AppOptions.MinFixedDt && o.FixedDt <= 1), what);
            Assert.True(o.Frames >= 0, what);
            Assert.True(o.Digest >= 0, what);
            // A text that starts with "--" would mean an option was swallowed as the value of the
            // one before it, as in "--scene --headless". A single dash, as in "-5", is allowed
            // here.
            foreach (var v in new[] { o.Scene, o.DataDir, o.ScreenshotPath, o.ReportPath, o.ScriptPath, o.Cloud, o.Link })
                Assert.True(v == null || (!string.IsNullOrWhiteSpace(v) && !v.StartsWith("--", StringComparison.Ordinal)), what);
        }
        output.WriteLine($"{cases} argument lists, {refused} refused");
        Assert.InRange(refused, cases / 20, cases - cases / 20);
    }
}
