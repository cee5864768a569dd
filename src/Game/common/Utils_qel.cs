/*
 * Gives game code static helpers for logging, random draws, renderer switching, outlined labels,
 * smoothing and text. The smoothing functions come in two kinds: those with Step in their name
 * return a signed amount that the caller adds to the current value, while SmoothFollow and
 * SmoothVector return the new value itself. The capped steps end in StepTowards and the angle ones
 * go through DeltaAngle, so clipping and wrapping are each decided in one place. The mutable state
 * held here is a pair of ASCII case tables, built by InitlookUp when ToLowerStringFast first needs
 * them.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>
/// Small helpers every part of the game uses: time-stamped debug lines, coin-flip randoms, renderer switches,
/// the outlined label, angle and follow steps for smooth motion, cheap conversions and text helpers.
/// Static code reaches the engine through <see cref="EngineContext.Current"/>.
/// </summary>
public static partial class Utils_qel
{
    /// <summary>
    /// Both tables are indexed by character code 0 to 127 and stay null until InitlookUp runs;
    /// reading the properties does not build them.
    /// </summary>
    static string? _lookupStringL;
    static string? _lookupStringU;

    public static string? LookupStringL => _lookupStringL;
    public static string? LookupStringU => _lookupStringU;

    /// <summary>
    /// Random draws and drawing cannot work without an engine, so they fail here with a clear
    /// message instead of a null reference.
    /// </summary>
    static GameEngine Eng => EngineContext.Current
        ?? throw new InvalidOperationException("Utils_qel: no current engine (EngineContext).");

    // ---- logging ----

    public static void Log(string msg)
    {
        // Unlike Eng, logging without a current engine drops the line silently, so a debug call
        // never throws for that reason.
        var e = EngineContext.Current;
        if (e == null) return;
        e.Log.Debug(e.Clock.Time.ToString(CultureInfo.InvariantCulture) + " : " + msg);
    }

    public static void Log(float msg) => Log(msg.ToString(CultureInfo.InvariantCulture));
    public static void Log(bool msg) => Log(msg.ToString());

    // ---- random ----

    public static int nbRandom(int max) => Eng.Random.Range(0, max);
    public static bool nbRandomIf() => Eng.Random.Range(0, 2) == 1;
    /// <summary>
    /// A random sign to multiply by; zero is never returned.
    /// </summary>
    public static int nbRandomSens() => Eng.Random.Range(0, 2) == 1 ? 1 : -1;

    // ---- renderers and drawing ----

    public static void rendererEnable(SceneObject obj, bool enable)
    {
        // Reaches direct children only: a renderer on obj itself or on a grandchild keeps its
        // state.
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetRenderer(t.GetChild(i).SceneObject, enable);
    }

    public static void rendererLevel2Enable(SceneObject obj, bool enable)
    {
        // Switches the grandchildren alone; the children in between are walked through but not
        // changed.
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            for (int j = 0; j < child.ChildCount; j++) SetRenderer(child.GetChild(j).SceneObject, enable);
        }
    }

    static void SetRenderer(SceneObject o, bool enable)
    {
        // An object without a MeshRenderer is reported and skipped, so the caller's loop still
        // reaches the remaining ones.
        var r = o.GetComponent<MeshRenderer>();
        if (r != null) r.Enabled = enable;
        else (o.Engine ?? EngineContext.Current)?.Log.Error($"Utils_qel: '{o.Name}' has no renderer to switch.");
    }

    /// <summary>
    /// Draws <paramref name="msg"/> with an outline: eight copies in <paramref name="colorOut"/> around the rectangle,
    /// then the text in <paramref name="colorIn"/>; with <paramref name="lowFps"/> only the text. The style keeps
    /// <paramref name="colorIn"/> afterwards.
    /// </summary>
    public static void drawOutline(string style, string msg, GuiRect position, Color colorIn, Color colorOut, int outlineSize, bool lowFps)
    {
        var engine = Eng;
        var skin = GuiSkin.Of(engine);
        if (!skin.TryGetStyle(style, out var s))
            engine.Log.Error($"Utils_qel: no style '{style}' in the interface skin.");
        var gui = engine.GetOrAddSystem<ImmediateGui>();
        if (!lowFps)
        {
            // Draw takes its colour from the style, so the colour must be set before the copies
            // are drawn.
            s.NormalTextColor = colorOut;
            // The four diagonal copies are always one unit away, and only the four straight ones
            // use outlineSize: with 3, the offsets are 1 on the diagonals and 3 on the sides.
            Draw(gui, s, msg, position, -1, -1);
            Draw(gui, s, msg, position, +1, -1);
            Draw(gui, s, msg, position, +1, +1);
            Draw(gui, s, msg, position, -1, +1);
            Draw(gui, s, msg, position, -outlineSize, 0);
            Draw(gui, s, msg, position, +outlineSize, 0);
            Draw(gui, s, msg, position, 0, -outlineSize);
            Draw(gui, s, msg, position, 0, +outlineSize);
        }
        // The inner text comes last so that the outline copies do not cover it.
        s.NormalTextColor = colorIn;
        Draw(gui, s, msg, position, 0, 0);
    }

    static void Draw(ImmediateGui gui, GuiStyle s, string msg, GuiRect r, float dx, float dy) =>
        gui.Label(new Vector2(r.x + dx, r.y + dy), new Vector2(r.width, r.height), msg, s.FontSize, s.NormalTextColor, s.Alignment, s.Bold);

    // ---- angles and following ----

    public static Vector3 normalizeAngle(Vector3 pos, Vector3 pos2, bool shortAngle) => new(
        NormalizeAxis(pos.X, pos2.X, shortAngle),
        NormalizeAxis(pos.Y, pos2.Y, shortAngle),
        NormalizeAxis(pos.Z, pos2.Z, shortAngle));

    static float NormalizeAxis(float from, float to, bool shortAngle)
    {
        float d = to - from;
        if (shortAngle)
        {
            // Moves the target by a full turn so that plain interpolation takes the short way:
            // from 350 to 10 the difference is -340, so the result is 370, a turn of 20.
            if (MathF.Abs(d) > 180f) return d < 0f ? to + 360f : to - 360f;
            return to;
        }
        if (MathF.Abs(d) < 180f && from != to) return to + 360f;
        return to;
    }

    public static float Angle180(float angle)
    {
        // Corrects by one turn at most, so the result lies in -180 to 180 only for inputs from
        // -540 to 540: 270 gives -90 and -200 gives 160.
        if (angle > 180f) return angle - 360f;
        if (angle < -180f) return angle + 360f;
        return angle;
    }

    public static bool IsInRange(float x, float start, float end)
    {
        // Here start is the centre and end the half-width, not two limits: start 4 and end 2
        // accept 2 to 6, both included. A negative end accepts nothing. Doubles keep float
        // rounding out of the limits.
        double dx = x, ds = start, de = end;
        return ds - de <= dx && dx <= ds + de;
    }

    public static float SmoothFollow(float current, float target, float smoothIncrease)
    {
        // When the signs differ, the value first jumps to the target's side of zero and approaches
        // from there on later calls: 3 towards -5 gives -0.0001, and -3 towards 5 gives 0, which
        // counts as positive.
        if (current >= 0f != target >= 0f) return current >= 0f ? -0.0001f : 0f;
        if (current < target) return MathF.Min(current + smoothIncrease, target);
        if (current > target) return MathF.Max(current - smoothIncrease, target);
        return current;
    }

    public static float LerpFollowStep(float current, float target, float InverseSpeed, float maxSpeedFwd, float maxSpeedBack)
    {
        if (Approximately(current, target)) return 0f;
        // For values of the same sign this is the remaining distance divided by InverseSpeed, so
        // the step shrinks near the target. From 2 to 12 with InverseSpeed 5 it is 2, and a
        // maxSpeedFwd of 1 cuts it to 1.
        float step = MathF.Abs(MathF.Abs(current) - MathF.Abs(target)) / InverseSpeed;
        return StepTowards(current, target, MathF.Min(maxSpeedFwd, step), MathF.Min(maxSpeedBack, step));
    }

    public static float LerpFollowStepChangeSign(float current, float target, float InverseSpeed, float maxSpeed, float maxSpeedChange)
    {
        // A target of zero does not count as a sign change, so coming to rest uses the normal
        // slowing step.
        bool changing = !Approximately(target, 0f) && current >= 0f != target >= 0f;
        if (Approximately(current, target)) return 0f;
        float step = MathF.Abs(MathF.Abs(current) - MathF.Abs(target)) / InverseSpeed;
        // While crossing zero the step is maxSpeedChange whatever the distance: from -4 to 6 with
        // 0.5, the result is 0.5.
        float s = changing ? maxSpeedChange : MathF.Min(maxSpeed, step);
        return StepTowards(current, target, s, s);
    }

    static float StepTowards(float current, float target, float fwd, float back)
    {
        // Clips the step so that it lands on the target instead of overshooting: from 9.5 to 10
        // with fwd 1, the result is 0.5. fwd and back are both passed as positive sizes.
        if (current < target) return current + fwd > target ? target - current : fwd;
        if (current > target) return current - back < target ? target - current : -back;
        return 0f;
    }

    public static float DividedFollowAngleStep(float current, float target, float InverseSpeed)
    {
        // Works on the shortest turn, so it crosses the 360 seam: from 350 to 10 with InverseSpeed
        // 4, the turn is 20 and the step 5.
        float d = DeltaAngle(current, target);
        return MathF.Abs(d) < 0.001f ? 0f : d / InverseSpeed;
    }

    public static float DividedFollowStep(float current, float target, float InverseSpeed)
    {
        float d = target - current;
        // A division alone would only creep closer; under 0.001 the step becomes zero and the
        // motion ends, leaving that small gap.
        return MathF.Abs(d) < 0.001f ? 0f : d / InverseSpeed;
    }

    /// <summary>
    /// Gives 1 on the target, falling evenly to 0 at offset degrees away or more: 45 degrees off
    /// with offset 90 gives 0.5. offset must be above zero.
    /// </summary>
    public static float AngleTarget01(float current, float target, float offset) =>
        1f - Math.Clamp(MathF.Abs(DeltaAngle(current, target)) / offset, 0f, 1f);

    public static Vector3 SmoothVector(Vector3 current, Vector3 target, float InverseSpeed) => current + new Vector3(
        DividedFollowStep(current.X, target.X, InverseSpeed),
        DividedFollowStep(current.Y, target.Y, InverseSpeed),
        DividedFollowStep(current.Z, target.Z, InverseSpeed));

    /// <summary>Shortest signed turn from one angle to another, in [-180, 180].</summary>
    internal static float DeltaAngle(float current, float target)
    {
        float d = target - current;
        // Wraps the difference into one positive turn, since Floor rounds downwards for negatives
        // too: 350 to 10 gives -340, then 20. For 10 to 350 it stays 340, and the last line turns
        // it into -20.
        d -= MathF.Floor(d / 360f) * 360f;
        d = Math.Clamp(d, 0f, 360f);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>Equal within one millionth of the larger magnitude.</summary>
    internal static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    // ---- conversions and distance ----

    public static bool IntToBool(int i) => i != 0;
    public static int BoolToInt(bool i) => i ? 1 : 0;
    /// <summary>
    /// Projects onto the ground plane: height is dropped and Z becomes the second coordinate.
    /// </summary>
    public static Vector2 V3ToV2(Vector3 tmp) => new(tmp.X, tmp.Z);
    /// <summary>
    /// Adds the X and Z distances without a square root and ignores height: 3 across and 4 along
    /// gives 7, not 5. Compare it only with limits chosen for this measure.
    /// </summary>
    public static float DistanceFast(Vector3 v1, Vector3 v2) => MathF.Abs(v2.X - v1.X) + MathF.Abs(v2.Z - v1.Z);

    // ---- text ----

    public static string toStringFast(int valuee) =>
        valuee is >= 1 and <= 300 ? SmallNumbers[valuee - 1] : valuee.ToString(CultureInfo.InvariantCulture);

    public static string NbToPos(int nb) => nb switch
    {
        0 => "0",
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => nb.ToString(CultureInfo.InvariantCulture) + "th",
    };

    public static string? goodEscapeString(string? mystr)
    {
        // Empty input gives null as well, so callers must handle a null result even for a non-null
        // string.
        if (string.IsNullOrEmpty(mystr)) return null;
        var sb = new StringBuilder(mystr.Length + 16);
        foreach (char c in mystr)
        {
            // Each input character is replaced once, so the ampersand of an inserted entity is not
            // escaped again; text that was already escaped is.
            switch (c)
            {
                case '&': sb.Append("&amp;"); break;
                case '<': sb.Append("&lt;"); break;
                case '>': sb.Append("&gt;"); break;
                case '"': sb.Append("&quot;"); break;
                case '\'': sb.Append("&apos;"); break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }

    public static string? getEscapedString(string? ToEscape) => goodEscapeString(ToEscape);

    public static string ToLowerStringFast(string ActualString)
    {
        if (_lookupStringL == null || _lookupStringU == null) InitlookUp();
        var table = _lookupStringL!;
        // The text and table travel as state because a static lambda cannot capture locals. ASCII
        // characters other than letters come out as '-': "Level 2" becomes "level--".
        return string.Create(ActualString.Length, (ActualString, table), static (span, st) =>
        {
            for (int i = 0; i < span.Length; i++)
            {
                char c = st.ActualString[i];
                // Past ASCII the table has no entry; such code units are kept as they are.
                span[i] = c < 128 ? st.table[c] : c;
            }
        });
    }

    /// <summary>
    /// Changes ASCII letters only and, unlike the table, returns other characters unchanged.
    /// </summary>
    public static char ToLowerFastIf(char c) => c is >= 'A' and <= 'Z' ? (char)(c + 32) : c;
    public static char ToUpperFastIf(char c) => c is >= 'a' and <= 'z' ? (char)(c - 32) : c;

    public static void InitlookUp()
    {
        var lower = new char[128];
        var upper = new char[128];
        for (int i = 0; i < 128; i++)
        {
            char c = (char)i;
            if (char.IsAsciiLetter(c))
            {
                // Upper and lower case ASCII letters lie 32 codes apart, as 'A' is 65 and 'a' is
                // 97.
                lower[i] = c is >= 'A' and <= 'Z' ? (char)(i + 32) : c;
                upper[i] = c is >= 'a' and <= 'z' ? (char)(i - 32) : c;
            }
            else lower[i] = upper[i] = '-';
        }
        // The fields are set only once both arrays are full, so no reader gets a half-built table;
        // a repeated call builds equal ones.
        _lookupStringL = new string(lower);
        _lookupStringU = new string(upper);
    }
}
