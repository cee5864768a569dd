namespace Korvane.Engine;

/// <summary>Shapes of a tween's progress over time.</summary>
public enum Ease
{
    Linear,
    QuadIn, QuadOut, QuadInOut,
    CubicIn, CubicOut, CubicInOut,
    SineInOut,
    BackIn, BackOut, BackInOut,
    BounceIn, BounceOut,
    /// <summary>Overshoots and settles with a few damped swings.</summary>
    Spring,
}

public static class Eases
{
    // How far the back eases pull past their ends (about 10 % overshoot).
    const float BackPull = 1.70158f;

    /// <summary>Progress 0..1 at time fraction t; exactly 0 at t ≤ 0 and 1 at t ≥ 1 for every ease.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.QuadIn: return t * t;
            case Ease.QuadOut: return t * (2f - t);
            case Ease.QuadInOut: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.CubicIn: return t * t * t;
            case Ease.CubicOut: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.CubicInOut: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.SineInOut: return 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
            case Ease.BackIn: return t * t * ((BackPull + 1f) * t - BackPull);
            case Ease.BackOut: { float u = 1f - t; return 1f - u * u * ((BackPull + 1f) * u - BackPull); }
            case Ease.BackInOut:
                return t < 0.5f ? Evaluate(Ease.BackIn, 2f * t) * 0.5f : 0.5f + Evaluate(Ease.BackOut, 2f * t - 1f) * 0.5f;
            case Ease.BounceOut: return Bounce(t);
            case Ease.BounceIn: return 1f - Bounce(1f - t);
            case Ease.Spring:
            {
                // A swing that decays to nothing exactly at the end.
                float u = 1f - t;
                return 1f - u * u * u * MathF.Cos(t * MathF.PI * 3.5f);
            }
            default: return t;
        }
    }

    // Four parabolic hops of falling height, the last ending at 1.
    static float Bounce(float t)
    {
        const float k = 7.5625f;
        if (t < 1f / 2.75f) return k * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return k * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return k * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return k * t * t + 0.984375f;
    }
}
