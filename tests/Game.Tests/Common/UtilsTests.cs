/*
 * Pins what the static Utils_qel helpers return, edge cases included. The first half covers
 * ordinals, number and angle steps, XML escaping and case mapping, which run without an engine.
 * From Engine() on, the logging, random, renderer and outline helpers need a current engine, so
 * each test makes one with a fixed seed, works inside its scope and checks the log, the components
 * or the overlay commands. The scope has to be disposed, or that engine would stay current after
 * the test.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Common;

public class UtilsTests
{
    /// <summary>
    /// The match is on the whole number, not its last digit, so 21 gives "21th". 0 comes back
    /// without a suffix and a negative number takes "th".
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21th")]
    [InlineData(22, "22th")]
    [InlineData(23, "23th")]
    [InlineData(-1, "-1th")]
    public void NbToPos_gives_only_1_2_and_3_their_own_suffix(int nb, string expected) =>
        Assert.Equal(expected, Utils_qel.NbToPos(nb));

    /// <summary>
    /// 300 and 301 lie on either side of the end of the table of ready texts, and 0 and -5 lie
    /// below its start. int.MinValue has no positive counterpart, so code that negates its input
    /// first would fail on it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(300)]
    [InlineData(301)]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void toStringFast_gives_the_decimal_text(int v) =>
        Assert.Equal(v.ToString(System.Globalization.CultureInfo.InvariantCulture), Utils_qel.toStringFast(v));

    [Fact]
    public void toStringFast_reuses_one_text_from_1_to_300()
    {
        // Assert.Same compares references: a newly formatted text with equal characters would not
        // pass. 1 and 300 are the two ends of the table.
        Assert.Same(Utils_qel.toStringFast(1), Utils_qel.toStringFast(1));
        Assert.Same(Utils_qel.toStringFast(300), Utils_qel.toStringFast(300));
        // Equal string literals are interned into one object, so this holds only while the table
        // entry is a literal too.
        Assert.Same("300", Utils_qel.toStringFast(300)); // the table's own literal
    }

    /// <summary>
    /// Each row holds a label, the computed result and the expected one, so the helpers run while
    /// the data is built. SmoothFollow moves by at most its last argument and stops at the target:
    /// 3 towards 1 by 0.5 gives 2.5. A move that crosses zero halts there first, at -0.0001 going
    /// down and at 0 going up. LerpFollowStep returns the step, not the new value: 10 to 0 divided
    /// by 2 is -5, capped back to -1. The ChangeSign variant uses its last argument as the cap when
    /// the signs differ.
    /// </summary>
    public static TheoryData<string, float, float> FloatCases => new()
    {
        { "Angle180(-190)", Utils_qel.Angle180(-190f), 170f },
        { "Angle180(180)", Utils_qel.Angle180(180f), 180f },
        { "Angle180(-180)", Utils_qel.Angle180(-180f), -180f },
        { "Angle180(600)", Utils_qel.Angle180(600f), 240f },
        { "Angle180(181)", Utils_qel.Angle180(181f), -179f },
        { "SmoothFollow(0.5,-2,1)", Utils_qel.SmoothFollow(0.5f, -2f, 1f), -0.0001f },
        { "SmoothFollow(-0.5,2,1)", Utils_qel.SmoothFollow(-0.5f, 2f, 1f), 0f },
        { "SmoothFollow(0,-2,1)", Utils_qel.SmoothFollow(0f, -2f, 1f), -0.0001f },
        { "SmoothFollow(1,1.5,1)", Utils_qel.SmoothFollow(1f, 1.5f, 1f), 1.5f },
        { "SmoothFollow(3,1,0.5)", Utils_qel.SmoothFollow(3f, 1f, 0.5f), 2.5f },
        { "SmoothFollow(-3,-1,5)", Utils_qel.SmoothFollow(-3f, -1f, 5f), -1f },
        { "SmoothFollow(2,2,1)", Utils_qel.SmoothFollow(2f, 2f, 1f), 2f },
        { "LerpFollowStep(1,1.0000001)", Utils_qel.LerpFollowStep(1f, 1.0000001f, 1f, 10f, 10f), 0f },
        { "LerpFollowStep(0,10,2,100,1) step of magnitudes", Utils_qel.LerpFollowStep(0f, 10f, 2f, 100f, 1f), 5f },
        { "LerpFollowStep(0,10,2,3,1) capped forward", Utils_qel.LerpFollowStep(0f, 10f, 2f, 3f, 1f), 3f },
        { "LerpFollowStep(10,0,2,3,1) capped back", Utils_qel.LerpFollowStep(10f, 0f, 2f, 3f, 1f), -1f },
        { "LerpFollowStep(9,10,0.1,50,50) lands on target", Utils_qel.LerpFollowStep(9f, 10f, 0.1f, 50f, 50f), 1f },
        // Magnitudes, not values: from -4 to 4 the step is 0, whatever the caps.
        { "LerpFollowStep(-4,4,1,10,10)", Utils_qel.LerpFollowStep(-4f, 4f, 1f, 10f, 10f), 0f },
        { "LerpFollowStepChangeSign(2,-3,1,10,0.5)", Utils_qel.LerpFollowStepChangeSign(2f, -3f, 1f, 10f, 0.5f), -0.5f },
        { "LerpFollowStepChangeSign(1,3,1,10,0.5) same sign", Utils_qel.LerpFollowStepChangeSign(1f, 3f, 1f, 10f, 0.5f), 2f },
        { "LerpFollowStepChangeSign(2,0,1,0.5,9) target 0 not a change", Utils_qel.LerpFollowStepChangeSign(2f, 0f, 1f, 0.5f, 9f), -0.5f },
        { "LerpFollowStepChangeSign(-0.2,3,1,10,0.5) lands", Utils_qel.LerpFollowStepChangeSign(-0.2f, 0.1f, 1f, 10f, 0.5f), 0.3f },
        { "DividedFollowStep(0,10,4)", Utils_qel.DividedFollowStep(0f, 10f, 4f), 2.5f },
        { "DividedFollowStep(1,1.0005,4)", Utils_qel.DividedFollowStep(1f, 1.0005f, 4f), 0f },
        { "DividedFollowAngleStep(350,10,2)", Utils_qel.DividedFollowAngleStep(350f, 10f, 2f), 10f },
        { "DividedFollowAngleStep(10,350,2)", Utils_qel.DividedFollowAngleStep(10f, 350f, 2f), -10f },
        { "DividedFollowAngleStep(720,0,2)", Utils_qel.DividedFollowAngleStep(720f, 0f, 2f), 0f },
        { "AngleTarget01(0,0,30)", Utils_qel.AngleTarget01(0f, 0f, 30f), 1f },
        { "AngleTarget01(350,5,30)", Utils_qel.AngleTarget01(350f, 5f, 30f), 0.5f },
        { "AngleTarget01(0,90,30)", Utils_qel.AngleTarget01(0f, 90f, 30f), 0f },
        { "DistanceFast", Utils_qel.DistanceFast(new Vector3(0, 5, 0), new Vector3(3, -7, 4)), 7f },
    };

    /// <summary>
    /// The tolerance is finer than 0.0001, so a SmoothFollow result of -0.0001 can't pass for 0.
    /// Angle180 shifts by one turn at most, so 600 gives 240. The angle steps go the short way: 350
    /// to 10 is 20 degrees, halved to 10. AngleTarget01 falls from 1 to 0 across the given width:
    /// 15 degrees off out of 30 is 0.5. DistanceFast leaves out Y and adds the other two gaps, 3 +
    /// 4 = 7, with no square root.
    /// </summary>
    [Theory]
    [MemberData(nameof(FloatCases))]
    public void Number_helpers(string what, float actual, float expected) =>
        Assert.True(MathF.Abs(actual - expected) < 1e-5f, $"{what}: {actual} instead of {expected}");

    /// <summary>
    /// The third argument acts as a half-width, not as an end point: 10 with 5 accepts 5 to 15,
    /// both included. A width of 0 accepts the start value alone.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 5f, true)]
    [InlineData(4.9f, 10f, 5f, false)]
    [InlineData(15f, 10f, 5f, true)]
    [InlineData(15.0001f, 10f, 5f, false)]
    [InlineData(-3f, -1f, 2f, true)]
    [InlineData(10f, 10f, 0f, true)]
    public void IsInRange_is_a_closed_half_width_around_start(float x, float start, float end, bool expected) =>
        Assert.Equal(expected, Utils_qel.IsInRange(x, start, end));

    /// <summary>
    /// The flag chooses between the short and the long way round from 0. For a target of 350 the
    /// short way is -10 and the long way stays 350; for 10 the short way stays 10 and the long way
    /// is 370.
    /// </summary>
    [Theory]
    [InlineData(true, 350f, 10f, 0f, -10f, 10f, 0f)]
    [InlineData(false, 350f, 10f, 0f, 350f, 370f, 0f)]
    [InlineData(true, 10f, 350f, 0f, 10f, -10f, 0f)]
    [InlineData(false, -20f, 0f, 0f, 340f, 0f, 0f)]  // an axis with no turn stays as it is
    public void normalizeAngle_turns_each_axis_the_asked_way(bool shortAngle, float x, float y, float z, float ex, float ey, float ez)
    {
        var from = new Vector3(0, 0, 0);
        var to = new Vector3(x, y, z);
        Assert.Equal(new Vector3(ex, ey, ez), Utils_qel.normalizeAngle(from, to, shortAngle));
        // Vector3 is a struct passed by value, so the turned angles exist only in the returned
        // vector.
        Assert.Equal(new Vector3(x, y, z), to);
    }

    [Fact]
    public void SmoothVector_steps_each_axis_separately()
    {
        // With a divisor of 2, x covers half of its gap of 4 and z half of its gap of -4. The y
        // gap of 0.0002 is too small to cause a step, so y stays exactly 1.
        var v = Utils_qel.SmoothVector(new Vector3(0, 1, 2), new Vector3(4, 1.0002f, -2), 2f);
        Assert.Equal(new Vector3(2, 1, 0), v);
    }

    [Fact]
    public void Conversions()
    {
        Assert.True(Utils_qel.IntToBool(-1));
        Assert.False(Utils_qel.IntToBool(0));
        Assert.Equal(1, Utils_qel.BoolToInt(true));
        Assert.Equal(0, Utils_qel.BoolToInt(false));
        // The 2D vector takes X and Z; the height is dropped.
        Assert.Equal(new Vector2(1, 3), Utils_qel.V3ToV2(new Vector3(1, 2, 3)));
    }

    /// <summary>
    /// Both methods must agree on each row. The ampersand has to be replaced before the other
    /// characters, or the ampersands of their entities would be escaped again. Text that is already
    /// escaped gets escaped a second time, and null comes back as null.
    /// </summary>
    [Theory]
    [InlineData("a & b < c > d \"e\" 'f'", "a &amp; b &lt; c &gt; d &quot;e&quot; &apos;f&apos;")]
    [InlineData("plain", "plain")]
    [InlineData("&amp;", "&amp;amp;")]
    [InlineData(null, null)]
    [InlineData("", null)]
    public void Xml_escaping(string? input, string? expected)
    {
        Assert.Equal(expected, Utils_qel.goodEscapeString(input));
        Assert.Equal(expected, Utils_qel.getEscapedString(input));
    }

    /// <summary>
    /// ASCII characters other than letters turn into a dash, so the space and the digit at the end
    /// of "Hello World 1" give two. The four signs in the third row sit directly beside the letter
    /// ranges. A character beyond the 128 table entries, such as é, passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("Hello World 1", "hello-world--")]
    [InlineData("ABCxyz", "abcxyz")]
    [InlineData("@[`{", "----")]
    [InlineData("", "")]
    [InlineData("Zé", "zé")]
    public void ToLowerStringFast_maps_through_the_table(string input, string expected) =>
        Assert.Equal(expected, Utils_qel.ToLowerStringFast(input));

    [Fact]
    public void Lookup_strings_hold_letters_and_dashes()
    {
        // Fills both lookup strings, which are nullable until then. They are indexed by character
        // code, so 127 is the last valid position.
        Utils_qel.InitlookUp();
        string l = Utils_qel.LookupStringL!, u = Utils_qel.LookupStringU!;
        Assert.Equal(128, l.Length);
        Assert.Equal(128, u.Length);
        Assert.Equal('a', l['A']);
        Assert.Equal('z', l['z']);
        Assert.Equal('A', u['a']);
        Assert.Equal('Z', u['Z']);
        Assert.Equal('-', l['0']);
        Assert.Equal('-', u[' ']);
        Assert.Equal('-', l[127]);
    }

    /// <summary>
    /// 64 and 91 are the codes just outside A to Z and must stay; inside the range 32 is added, 65
    /// to 97.
    /// </summary>
    [Theory]
    [InlineData(64, 64)]
    [InlineData(65, 97)]
    [InlineData(90, 122)]
    [InlineData(91, 91)]
    public void ToLowerFastIf_touches_only_A_to_Z(int c, int expected) => Assert.Equal((char)expected, Utils_qel.ToLowerFastIf((char)c));

    /// <summary>
    /// The mirror case: 96 and 123 lie just outside a to z, and inside it 32 is subtracted, 97 to
    /// 65.
    /// </summary>
    [Theory]
    [InlineData(96, 96)]
    [InlineData(97, 65)]
    [InlineData(122, 90)]
    [InlineData(123, 123)]
    public void ToUpperFastIf_touches_only_a_to_z(int c, int expected) => Assert.Equal((char)expected, Utils_qel.ToUpperFastIf((char)c));

    // ---- helpers that need an engine ----

    static (GameEngine engine, IDisposable scope) Engine()
    {
        // The fixed seed makes the random draws repeatable from one engine to the next.
        var e = new GameEngine(7);
        return (e, EngineContext.Use(e));
    }

    [Fact]
    public void Log_lines_carry_the_game_time()
    {
        var (engine, scope) = Engine();
        using var _ = scope;
        // Two steps of 0.25 seconds put the clock at 0.5, the prefix of all three lines; no step
        // runs between the log calls.
        new HeadlessHost(engine, 0.25f).Step(2);
        Utils_qel.Log("hello");
        Utils_qel.Log(1.5f);
        Utils_qel.Log(true);
        Assert.Equal(new[] { "0.5 : hello", "0.5 : 1.5", "0.5 : True" }, engine.Log.Texts(LogLevel.Debug));
    }

    [Fact]
    public void Random_helpers_draw_from_the_engine_generator()
    {
        var (engine, scope) = Engine();
        using var _ = scope;
        var draws = new List<int>();
        // The argument is an exclusive upper bound: 5 yields 0 to 4. 400 draws are plenty for all
        // five values to turn up, and the fixed seed keeps the outcome the same on each run.
        for (int i = 0; i < 400; i++) draws.Add(Utils_qel.nbRandom(5));
        Assert.All(draws, d => Assert.InRange(d, 0, 4));
        Assert.Equal(5, draws.Distinct().Count());
        var signs = Enumerable.Range(0, 200).Select(_ => Utils_qel.nbRandomSens()).ToList();
        Assert.Equal(new[] { -1, 1 }, signs.Distinct().OrderBy(x => x));
        var flips = Enumerable.Range(0, 200).Select(_ => Utils_qel.nbRandomIf()).ToList();
        Assert.Contains(true, flips);
        Assert.Contains(false, flips);

        // Same seed, same draws: the helpers use the engine's generator, nothing of their own.
        var (_, scope2) = Engine();
        // The second engine is now the current one and its generator is still unused, so its first
        // 400 draws have to match the first 400 above. The sign and flip draws came after those
        // and don't disturb the comparison.
        using (scope2)
        {
            var replay = new List<int>();
            for (int i = 0; i < 400; i++) replay.Add(Utils_qel.nbRandom(5));
            Assert.Equal(draws, replay);
        }
    }

    [Fact]
    public void rendererEnable_switches_children_and_rendererLevel2Enable_grandchildren()
    {
        var (engine, scope) = Engine();
        using var _ = scope;
        var root = engine.CreateObject("root");
        // Each of the three levels gets renderers of its own, so a helper that reached one level
        // too high or too low would show up.
        var rootRenderer = root.AddComponent(new MeshRenderer());
        var kids = new List<MeshRenderer>();
        var grandkids = new List<MeshRenderer>();
        for (int i = 0; i < 2; i++)
        {
            var child = engine.CreateObject("child" + i, root.Transform);
            kids.Add(child.AddComponent(new MeshRenderer()));
            var gc = engine.CreateObject("grand" + i, child.Transform);
            grandkids.Add(gc.AddComponent(new MeshRenderer()));
        }

        Utils_qel.rendererEnable(root, false);
        Assert.True(rootRenderer.Enabled);
        Assert.All(kids, k => Assert.False(k.Enabled));
        Assert.All(grandkids, g => Assert.True(g.Enabled));

        Utils_qel.rendererLevel2Enable(root, false);
        Assert.All(grandkids, g => Assert.False(g.Enabled));
        Utils_qel.rendererEnable(root, true);
        Assert.All(kids, k => Assert.True(k.Enabled));
        Assert.All(grandkids, g => Assert.False(g.Enabled));

        // A child without a renderer costs one error line with its name, and its siblings are
        // still switched off.
        engine.CreateObject("bare", root.Transform);
        Utils_qel.rendererEnable(root, false);
        Assert.All(kids, k => Assert.False(k.Enabled));
        Assert.Contains("Utils_qel: 'bare' has no renderer", Assert.Single(engine.Log.Texts(LogLevel.Error)));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 9)]
    public void drawOutline_draws_the_outline_then_the_text_through_the_label(bool lowFps, int labels)
    {
        var (engine, scope) = Engine();
        using var _ = scope;
        var overlay = engine.GetOrAddSystem<RenderWorld>().Overlay;
        // Empties the overlay so that only the commands of the call under test are counted.
        overlay.Clear();
        var colorIn = Color.Yellow;
        var colorOut = Color.Black;
        Utils_qel.drawOutline("label", "Mission", new GuiRect(100, 50, 200, 40), colorIn, colorOut, 3, lowFps);

        var texts = overlay.Commands.Where(c => c.Kind == Draw2DKind.Text).ToList();
        // With lowFps only the text itself is drawn; without it eight shifted copies come first,
        // which makes nine.
        Assert.Equal(labels, texts.Count);
        Assert.All(texts, t => Assert.Equal("Mission", t.Text));
        Assert.Equal(colorIn, texts[^1].Color);
        Assert.Equal(new Vector2(100, 50), texts[^1].Position);
        // The style keeps the inner colour after the call. If "label" were missing, the fallback
        // would be the default colour and the check would fail.
        Assert.Equal(colorIn, GuiSkin.Of(engine).TryGetStyle("label", out var s) ? s.NormalTextColor : default);
        if (!lowFps)
        {
            // Subtracting the rectangle's corner leaves the bare shifts, in drawing order: four
            // diagonal ones of 1, then four straight ones of 3, the size passed in.
            var offsets = texts.Take(8).Select(t => t.Position - new Vector2(100, 50)).ToArray();
            Assert.Equal(new[]
            {
                new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1),
                new Vector2(-3, 0), new Vector2(3, 0), new Vector2(0, -3), new Vector2(0, 3),
            }, offsets);
            Assert.All(texts.Take(8), t => Assert.Equal(colorOut, t.Color));
        }
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void drawOutline_with_an_unknown_style_still_draws_and_says_so()
    {
        var (engine, scope) = Engine();
        using var _ = scope;
        var overlay = engine.GetOrAddSystem<RenderWorld>().Overlay;
        overlay.Clear();
        // An unknown style name does not stop the drawing: in lowFps mode the single text still
        // appears, and one error names the style.
        Utils_qel.drawOutline("nope", "x", new GuiRect(0, 0, 10, 10), Color.White, Color.Black, 2, true);
        Assert.Single(overlay.Commands);
        Assert.Contains("Utils_qel: no style 'nope'", Assert.Single(engine.Log.Texts(LogLevel.Error)));
    }
}
