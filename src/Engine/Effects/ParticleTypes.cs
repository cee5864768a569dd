using System.Numerics;

namespace Korvane.Engine;

/// <summary>A value picked at random between two ends for each particle.</summary>
public readonly record struct ValueRange(float Min, float Max)
{
    public static implicit operator ValueRange(float v) => new(v, v);
    public float Lerp(float t) => Min + (Max - Min) * t;
}

/// <summary>A burst of particles at a time into the emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Where new particles start and which way they fly.</summary>
public enum EmitterShape
{
    /// <summary>From the centre (or within <see cref="ParticleEmitter.Radius"/>), flying out in every direction.</summary>
    Sphere,
    /// <summary>Flying along <see cref="ParticleEmitter.Direction"/>, spread by up to <see cref="ParticleEmitter.ConeAngle"/> degrees.</summary>
    Cone,
    /// <summary>Upper half of a sphere around <see cref="ParticleEmitter.Direction"/>.</summary>
    Hemisphere,
}

/// <summary>A multiplier over a particle's life (0 = born, 1 = dies), linear between up to four keys.</summary>
public sealed class LifeCurve
{
    readonly float[] _t;
    readonly float[] _v;

    public LifeCurve(params (float t, float value)[] keys)
    {
        if (keys.Length == 0) keys = new[] { (0f, 1f) };
        if (keys.Length > 4) throw new ArgumentException("At most four keys.", nameof(keys));
        var sorted = keys.OrderBy(k => k.t).ToArray();
        _t = sorted.Select(k => Math.Clamp(k.t, 0f, 1f)).ToArray();
        _v = sorted.Select(k => k.value).ToArray();
    }

    public static LifeCurve Constant(float v) => new((0f, v));
    public static LifeCurve Linear(float from, float to) => new((0f, from), (1f, to));

    public float Evaluate(float t)
    {
        if (t <= _t[0]) return _v[0];
        int last = _t.Length - 1;
        if (t >= _t[last]) return _v[last];
        for (int i = 1; i <= last; i++)
        {
            if (t > _t[i]) continue;
            float span = _t[i] - _t[i - 1];
            float k = span > 1e-6f ? (t - _t[i - 1]) / span : 1f;
            return _v[i - 1] + (_v[i] - _v[i - 1]) * k;
        }
        return _v[last];
    }
}

/// <summary>A colour (with alpha) over a particle's life, linear between up to four keys; it multiplies the start colour.</summary>
public sealed class LifeGradient
{
    readonly float[] _t;
    readonly Color[] _c;

    public LifeGradient(params (float t, Color color)[] keys)
    {
        if (keys.Length == 0) keys = new[] { (0f, Color.White) };
        if (keys.Length > 4) throw new ArgumentException("At most four keys.", nameof(keys));
        var sorted = keys.OrderBy(k => k.t).ToArray();
        _t = sorted.Select(k => Math.Clamp(k.t, 0f, 1f)).ToArray();
        _c = sorted.Select(k => k.color).ToArray();
    }

    /// <summary>White throughout, fading out from <paramref name="fadeFrom"/> of the life to the end.</summary>
    public static LifeGradient FadeOut(float fadeFrom = 0.5f) => new((0f, Color.White), (fadeFrom, Color.White), (1f, Color.White.WithAlpha(0f)));

    public Color Evaluate(float t)
    {
        if (t <= _t[0]) return _c[0];
        int last = _t.Length - 1;
        if (t >= _t[last]) return _c[last];
        for (int i = 1; i <= last; i++)
        {
            if (t > _t[i]) continue;
            float span = _t[i] - _t[i - 1];
            float k = span > 1e-6f ? (t - _t[i - 1]) / span : 1f;
            return Color.Lerp(_c[i - 1], _c[i], k);
        }
        return _c[last];
    }
}

/// <summary>Shared procedural particle textures (made once, on first use).</summary>
public static class ParticleTextures
{
    static Texture? _softDot;

    /// <summary>A white disc with a soft edge; alpha falls off to the rim.</summary>
    public static Texture SoftDot => _softDot ??= MakeSoftDot(32);

    static Texture MakeSoftDot(int n)
    {
        var t = new Texture("Particle/SoftDot", n, n);
        float c = (n - 1) * 0.5f;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            float a = Math.Clamp(1f - d, 0f, 1f);
            t.SetPixel(x, y, new Color(1, 1, 1, a * a * (3f - 2f * a)));
        }
        return t;
    }
}

/// <summary>A small fast generator of an emitter's own, so effects do not draw from the game's random sequence.</summary>
internal struct ParticleRandom
{
    uint _s;
    public ParticleRandom(uint seed) { _s = seed == 0 ? 0x9E3779B9u : seed; }

    public float Value
    {
        get
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s >> 8) * (1f / 16777216f);
        }
    }

    public float Range(ValueRange r) => r.Min + (r.Max - r.Min) * Value;

    public Vector3 OnSphere()
    {
        float z = Value * 2f - 1f;
        float a = Value * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
