namespace Korvane.Content.Audio;

/// <summary>Small building blocks for making sounds in code: noise, oscillators, envelopes and one-pole filters.</summary>
internal static class Synth
{
    public const float Tau = MathF.PI * 2f;

    /// <summary>A repeatable white-noise source (xorshift); the same seed always gives the same sound.</summary>
    public struct Noise
    {
        uint _s;
        public Noise(uint seed) { _s = seed == 0 ? 0x2545F491u : seed; }

        /// <summary>-1..1.</summary>
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s >> 8) * (2f / 16777216f) - 1f;
        }

        /// <summary>0..1.</summary>
        public float Unit() => (Next() + 1f) * 0.5f;
        public float Range(float a, float b) => a + (b - a) * Unit();
        public int Below(int n) => Math.Min(n - 1, (int)(Unit() * n));
    }

    /// <summary>One-pole low-pass: cutoff in Hz, changeable per sample.</summary>
    public struct LowPass
    {
        float _y;
        public float Process(float x, float cutoff, int rate) => ProcessWith(x, Coefficient(cutoff, rate));

        /// <summary>The smoothing factor of a cutoff, for filters whose cutoff does not move.</summary>
        public static float Coefficient(float cutoff, int rate) => 1f - MathF.Exp(-Tau * Math.Clamp(cutoff, 1f, rate * 0.45f) / rate);

        public float ProcessWith(float x, float coefficient)
        {
            _y += (x - _y) * coefficient;
            return _y;
        }
    }

    /// <summary>One-pole high-pass (the input minus its low-passed part).</summary>
    public struct HighPass
    {
        LowPass _lp;
        public float Process(float x, float cutoff, int rate) => x - _lp.Process(x, cutoff, rate);
        public float ProcessWith(float x, float coefficient) => x - _lp.ProcessWith(x, coefficient);
    }

    /// <summary>Resonant band-pass (two-pole state-variable filter), for formants and rings.</summary>
    public struct BandPass
    {
        float _low, _band;
        public float Process(float x, float centre, float q, int rate)
        {
            float f = 2f * MathF.Sin(MathF.PI * Math.Clamp(centre, 20f, rate * 0.2f) / rate);
            float damp = 1f / MathF.Max(q, 0.5f);
            _low += f * _band;
            float high = x - _low - damp * _band;
            _band += f * high;
            return _band;
        }
    }

    public static float Sine(float phase) => MathF.Sin(phase * Tau);
    public static float Saw(float phase) => 2f * (phase - MathF.Floor(phase)) - 1f;
    public static float Square(float phase, float duty = 0.5f) => phase - MathF.Floor(phase) < duty ? 1f : -1f;
    public static float Triangle(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
    }

    /// <summary>Exponential decay: 1 at t = 0, 1/e after <paramref name="tau"/> seconds.</summary>
    public static float Decay(float t, float tau) => t < 0f ? 0f : MathF.Exp(-t / tau);

    /// <summary>Linear attack, hold, then linear release to zero at <paramref name="length"/>.</summary>
    public static float AttackRelease(float t, float attack, float release, float length)
    {
        if (t < 0f || t >= length) return 0f;
        if (t < attack) return t / attack;
        if (t > length - release) return (length - t) / release;
        return 1f;
    }

    public static float NoteHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Scales the samples so the loudest is at <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] s, float peak = 0.9f)
    {
        float m = 0f;
        for (int i = 0; i < s.Length; i++) m = MathF.Max(m, MathF.Abs(s[i]));
        if (m < 1e-6f) return s;
        float k = peak / m;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    /// <summary>
    /// Makes a buffer of loopFrames + fadeFrames loop seamlessly: the tail past the loop end is faded over the
    /// start, then cut off.
    /// </summary>
    public static float[] FoldLoop(float[] s, int loopFrames)
    {
        int fade = s.Length - loopFrames;
        var r = new float[loopFrames];
        Array.Copy(s, r, loopFrames);
        for (int i = 0; i < fade && i < loopFrames; i++)
        {
            float k = (i + 0.5f) / fade;
            r[i] = r[i] * k + s[loopFrames + i] * (1f - k);
        }
        return r;
    }
}
