/*
 * Renders each effect sample by sample from the oscillators, filters and envelopes of Synth. A
 * maker turns the frame index into seconds, mixes its layers and ends in Normalize, so the layer
 * gains matter only against each other and the last argument sets the peak. Looping makers render
 * extra frames, which FoldLoop blends into the start. Filters and noise are structs that carry
 * state from sample to sample, so each layer needs its own filter variable and the samples must be
 * made in order. Noise seeds are fixed, so equal arguments give equal clips.
 */
using static Korvane.Content.Audio.Synth;

namespace Korvane.Content.Audio;

/// <summary>The game's sound effects, made in code. Each maker fills exactly the frames its length asks for.</summary>
internal static class SoundEffects
{
    public static float[] Gunshot(int rate, int frames)
    {
        var s = new float[frames];
        var n = new Noise(11);
        LowPass lp = default, body = default;
        float phase = 0f;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)rate;
            float x = n.Next();
            // A bright crack that darkens fast, a pressure thump under it, and a short room tail.
            float crack = lp.Process(x, 9000f * Decay(t, 0.03f) + 500f, rate) * Decay(t, 0.045f);
            // The thump's pitch drops from 145 Hz towards 55 Hz; after 0.02 s it is about 88 Hz.
            float f = 55f + 90f * Decay(t, 0.02f);
            // Phase is summed in cycles, not radians, because the pitch moves: multiplying time by
            // a changing frequency would bend the pitch wrongly.
            phase += f / rate;
            float thump = Sine(phase) * Decay(t, 0.07f) * 0.9f;
            float tail = body.Process(x, 1200f, rate) * 0.35f * Decay(t, 0.18f);
            s[i] = crack * 1.4f + thump + tail;
        }
        return Normalize(s, 0.95f);
    }

    public static float[] EmptyClick(int rate, int frames)
    {
        var s = new float[frames];
        var n = new Noise(12);
        BandPass ring = default;
        HighPass hp = default;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)rate;
            // Trigger then hammer: two metal ticks 25 ms apart.
            float tick = Decay(t, 0.002f) + (t >= 0.025f ? 0.8f * Decay(t - 0.025f, 0.003f) : 0f);
            float x = hp.Process(n.Next(), 2500f, rate) * tick;
            // The ring is fed the ticks after their envelope, so it goes on sounding for a moment
            // when a tick has died away.
            s[i] = x + ring.Process(x, 3200f, 12f, rate) * 2f;
        }
        return Normalize(s, 0.6f);
    }

    /// <summary>
    /// The closing fade covers the last 0.3 s, which is 6615 frames at 22050 Hz, and runs after the
    /// mix but before Normalize, so the peak is measured on the faded samples.
    /// </summary>
    public static float[] Explosion(int rate, int frames)
    {
        var s = new float[frames];
        var n = new Noise(13);
        LowPass lp = default, rumble = default, rumble2 = default;
        float phase = 0f;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)rate;
            float x = n.Next();
            float blast = lp.Process(x, 4000f * Decay(t, 0.12f) + 150f, rate) * Decay(t, 0.35f);
            // Two low-passes in a row cut the highs more steeply than one; the factor 6 lifts the
            // little that is left.
            float deep = rumble2.Process(rumble.Process(x, 180f, rate), 120f, rate) * 6f * Decay(t, 0.8f);
            phase += (38f + 60f * Decay(t, 0.08f)) / rate;
            float boom = Sine(phase) * Decay(t, 0.25f);
            s[i] = blast * 1.2f + deep + boom * 0.8f;
        }
        // A gentle fade so the tail does not stop dead.
        for (int i = 0; i < frames; i++) s[i] *= MathF.Min(1f, (frames - i) / (rate * 0.3f));
        return Normalize(s, 0.95f);
    }

    /// <summary>One second of a four-stroke idle at 40 Hz whose firing pulses repeat exactly, so it loops cleanly.</summary>
    public static float[] EngineLoop(int rate, int frames)
    {
        // An extra tenth of a second, 2205 frames at 22050 Hz, for FoldLoop. The tones line up at
        // the seam only when the clip length is a multiple of 0.05 s, one cycle of the 20 Hz
        // lumps.
        int fade = rate / 10;
        var s = new float[frames + fade];
        var n = new Noise(14);
        LowPass lp = default, grit = default;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            // Whole cycles per second only: 40 Hz crank, 20 Hz firing lumps.
            float crank = t * 40f;
            // The negative half of the sine is clipped, so the gain rests at 0.6 and swells to 1
            // twenty times a second.
            float firing = 0.6f + 0.4f * MathF.Max(0f, Sine(t * 20f));
            float tone = Saw(crank) * 0.5f + Square(crank * 2f, 0.3f) * 0.25f + Sine(crank * 3f) * 0.2f;
            float rough = grit.Process(n.Next(), 700f, rate) * 0.6f;
            s[i] = lp.Process(tone * firing + rough * firing, 900f, rate);
        }
        return Normalize(FoldLoop(s, frames), 0.8f);
    }

    /// <summary>
    /// The reeds at 420 and 525 Hz stand in the ratio 1.25, a major third.
    /// </summary>
    public static float[] Horn(int rate, int frames)
    {
        var s = new float[frames];
        LowPass lp = default;
        // In seconds, so that the release ends with the clip whatever length is asked for.
        float length = frames / (float)rate;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)rate;
            // Two reeds a third apart, as car horns are.
            float x = Square(t * 420f, 0.4f) + Square(t * 525f, 0.45f) * 0.8f;
            s[i] = lp.Process(x, 2200f, rate) * AttackRelease(t, 0.015f, 0.06f, length);
        }
        return Normalize(s, 0.8f);
    }

    public static float[] Beep(int rate, int frames)
    {
        var s = new float[frames];
        float length = frames / (float)rate;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)rate;
            // The pitches are fixed, so the phase can come straight from time without a running
            // sum.
            s[i] = (Sine(t * 1000f) + 0.2f * Sine(t * 2000f)) * AttackRelease(t, 0.005f, 0.02f, length);
        }
        return Normalize(s, 0.6f);
    }

    public static float[] Cash(int rate, int frames)
    {
        var s = new float[frames];
        var n = new Noise(15);
        HighPass hp = default;
        // A drawer clunk, then two bell strikes with inharmonic partials.
        float[] bellA = { 2093f, 2637f, 3520f, 5274f };
        float[] bellB = { 2637f, 3322f, 4186f, 6644f };
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)rate;
            float clunk = hp.Process(n.Next(), 800f, rate) * Decay(t, 0.015f) * 0.8f;
            float bell = 0f;
            // The bound must match the length of both bell arrays.
            for (int k = 0; k < 4; k++)
            {
                // Higher partials are both quieter and shorter: for the first bell the fourth has
                // weight 1/4 and decays over 0.0625 s instead of 0.25 s.
                float w = 1f / (k + 1);
                bell += Sine(t * bellA[k]) * w * Decay(t - 0.04f, 0.25f / (k + 1)) * (t >= 0.04f ? 1f : 0f);
                bell += Sine(t * bellB[k]) * w * Decay(t - 0.14f, 0.35f / (k + 1)) * (t >= 0.14f ? 1f : 0f);
            }
            s[i] = clunk + bell * 0.5f;
        }
        return Normalize(s, 0.8f);
    }

    public static float[] Click(int rate, int frames)
    {
        var s = new float[frames];
        var n = new Noise(16);
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)rate;
            // No release is applied: at the bank's length of 0.05 s the tone has already decayed
            // to about 0.0002.
            s[i] = Sine(t * 1800f) * Decay(t, 0.006f) + n.Next() * Decay(t, 0.0015f) * 0.5f;
        }
        return Normalize(s, 0.6f);
    }

    /// <summary>A two-note wolf whistle: a rise, then a rise and fall.</summary>
    public static float[] Whistle(int rate, int frames)
    {
        var s = new float[frames];
        var n = new Noise(17);
        BandPass breath = default;
        float phase = 0f;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)rate;
            float f, amp;
            // The first note climbs from 1100 to 2400 Hz and is silent again by 0.3 s.
            if (t < 0.3f) { f = 1100f + 1300f * (t / 0.3f); amp = AttackRelease(t, 0.03f, 0.05f, 0.3f); }
            else
            {
                // Position within the second note, which runs from 0.38 to 0.88 s. In the gap
                // before it u is negative, but AttackRelease gives 0 there, so the odd pitch is
                // not heard.
                float u = (t - 0.38f) / 0.5f;
                // Rises from 1300 to 2700 Hz at u = 0.4, then falls to 1000 Hz at u = 1; the two
                // branches meet at 2700.
                f = u < 0.4f ? 1300f + 1400f * (u / 0.4f) : 2700f - 1700f * ((u - 0.4f) / 0.6f);
                amp = AttackRelease(t - 0.38f, 0.03f, 0.12f, 0.5f);
            }
            phase += f / rate;
            // The filter's centre follows the note, so the breath noise moves with the whistle.
            float air = breath.Process(n.Next(), f, 6f, rate) * 0.15f;
            s[i] = (Sine(phase) + air) * amp;
        }
        return Normalize(s, 0.7f);
    }

    /// <summary>A short "aah" scream: a buzzing voice through two vowel formants, pitch rising then breaking.</summary>
    public static float[] Scream(int rate, int frames)
    {
        var s = new float[frames];
        var n = new Noise(18);
        BandPass f1 = default, f2 = default, f3 = default;
        float phase = 0f;
        float length = frames / (float)rate;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)rate;
            // Climbs from 520 to 780 Hz in 0.25 s, holds until 0.7 s, then drops 360 Hz per
            // second, reaching 600 Hz at 1.2 s.
            float pitch = 520f + 260f * MathF.Min(1f, t / 0.25f) - 180f * MathF.Max(0f, (t - 0.7f) / 0.5f);
            // Vibrato and jitter multiply the pitch, so their depth stays in proportion: 3.5 % at
            // 6.5 Hz plus up to 1 % at random.
            pitch *= 1f + 0.035f * Sine(t * 6.5f) + 0.01f * n.Next();
            phase += pitch / rate;
            float src = Saw(phase) + 0.25f * n.Next();
            // The filters run side by side on the same source, each picking out one resonance of
            // the voice.
            float v = f1.Process(src, 850f, 5f, rate) + 0.7f * f2.Process(src, 1250f, 6f, rate) + 0.4f * f3.Process(src, 2900f, 8f, rate);
            s[i] = v * AttackRelease(t, 0.04f, 0.3f, length);
        }
        return Normalize(s, 0.85f);
    }

    /// <summary>A man's short "ugh" of pain: a low voice through a dark vowel, falling as the breath goes out.</summary>
    public static float[] Pain(int rate, int frames)
    {
        var s = new float[frames];
        var n = new Noise(23);
        BandPass f1 = default, f2 = default;
        float phase = 0f;
        float length = frames / (float)rate;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)rate;
            // Falls from 165 to 110 Hz over the whole clip, however long it is.
            float pitch = 165f - 55f * (t / length);
            // Draws from n in a fixed order, pitch first and breath second. Adding or moving a
            // draw changes the rest of the sound, although the seed stays the same.
            pitch *= 1f + 0.02f * n.Next();
            phase += pitch / rate;
            float src = Saw(phase) + 0.35f * n.Next();
            float v = f1.Process(src, 560f, 4f, rate) + 0.6f * f2.Process(src, 1000f, 5f, rate);
            s[i] = v * AttackRelease(t, 0.015f, 0.18f, length);
        }
        return Normalize(s, 0.8f);
    }

    /// <summary>Three seconds of a few people talking at once (babble), looping.</summary>
    public static float[] CrowdTalk(int rate, int frames)
    {
        int fade = rate / 4;
        var s = new float[frames + fade];
        var n = new Noise(19);
        const int voices = 6;
        float[] vowelsF1 = { 730f, 530f, 270f, 570f, 440f, 660f };
        float[] vowelsF2 = { 1090f, 1840f, 2290f, 840f, 1020f, 1700f };
        // The voices are added one after another into the same buffer and share one noise source,
        // so a change to one voice also alters those after it.
        for (int v = 0; v < voices; v++)
        {
            BandPass a = default, b = default;
            float basePitch = n.Range(95f, 230f);
            float phase = n.Unit();
            float pos = n.Range(0f, 0.2f);
            // Runs to the end of the buffer, not of the loop, so that there is talk in the tail
            // that FoldLoop blends in.
            while (pos < s.Length / (float)rate)
            {
                // One syllable: a vowel, a pitch contour and a swell.
                float len = n.Range(0.1f, 0.26f);
                // One index serves both formant tables, so they must stay equally long.
                int vowel = n.Below(vowelsF1.Length);
                float p0 = basePitch * n.Range(0.9f, 1.15f), p1 = basePitch * n.Range(0.85f, 1.1f);
                int start = (int)(pos * rate), count = (int)(len * rate);
                // The second test cuts off a syllable that would run past the buffer.
                for (int k = 0; k < count && start + k < s.Length; k++)
                {
                    float u = k / (float)count;
                    phase += (p0 + (p1 - p0) * u) / rate;
                    float src = Saw(phase) * 0.7f + n.Next() * 0.15f;
                    float x = a.Process(src, vowelsF1[vowel], 4f, rate) + 0.6f * b.Process(src, vowelsF2[vowel], 5f, rate);
                    // The half-sine swell starts at 0 and ends near 0, which hides the jump in
                    // vowel and pitch between syllables.
                    s[start + k] += x * MathF.Sin(MathF.PI * u) * 0.5f;
                }
                // One syllable in four, on average, is followed by a pause of 0.15 to 0.5 s; the
                // others by a gap of 10 to 60 ms.
                pos += len + (n.Unit() < 0.25f ? n.Range(0.15f, 0.5f) : n.Range(0.01f, 0.06f));
            }
        }
        return Normalize(FoldLoop(s, frames), 0.7f);
    }

    public static float[] Footstep(int rate, int frames)
    {
        var s = new float[frames];
        var n = new Noise(20);
        LowPass lp = default;
        HighPass hp = default, hpToe = default;
        float phase = 0f;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)rate;
            phase += (70f + 50f * Decay(t, 0.01f)) / rate;
            float thud = Sine(phase) * Decay(t, 0.025f);
            // Low-pass then high-pass leaves a band of roughly 400 to 3000 Hz. The toe has a
            // high-pass of its own, since sharing hp would mix the two layers' states.
            float scuff = hp.Process(lp.Process(n.Next(), 3000f, rate), 400f, rate) * Decay(t, 0.04f) * 0.6f;
            // Heel then toe.
            float toe = t >= 0.05f ? hpToe.Process(n.Next(), 900f, rate) * Decay(t - 0.05f, 0.02f) * 0.35f : 0f;
            s[i] = thud + scuff + toe;
        }
        return Normalize(s, 0.7f);
    }

    /// <summary>A fire's roar and crackle: low rumbling noise with random pops, looping.</summary>
    public static float[] FireLoop(int rate, int frames)
    {
        int fade = rate / 10;
        var s = new float[frames + fade];
        var n = new Noise(31);
        LowPass roar = default, body = default;
        float pop = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            // Each layer takes its own noise draw, so the roar and the hiss above it do not move
            // together.
            float rumble = roar.Process(n.Next(), 260f, rate) * 1.4f + body.Process(n.Next(), 1200f, rate) * 0.25f;
            // The chance per sample is 18 / rate, which makes about 18 pops a second at any usual
            // rate.
            if (n.Unit() < 18f / rate) pop = 1f;
            float crack = pop * n.Next();
            // At 22050 Hz this keeps about 97.3 % per sample, so a pop fades to 1/e in some 1.7
            // ms. The rate must be above 600 for the factor to stay positive.
            pop *= 1f - 600f / rate;
            s[i] = rumble + crack * 0.5f;
        }
        return Normalize(FoldLoop(s, frames), 0.6f);
    }

    /// <summary>A helicopter's rotor: blade slaps at 20 Hz over a turbine whine, looping.</summary>
    public static float[] RotorLoop(int rate, int frames)
    {
        // The 20, 1600 and 2400 Hz parts all complete whole cycles in 0.05 s, so the bank's 1.2 s
        // holds exactly 24 slaps and the loop closes in phase.
        int fade = rate / 10;
        var s = new float[frames + fade];
        var n = new Noise(47);
        LowPass thump = default;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float blade = t * 20f;
            // The sixth power narrows each positive half-wave to a short slap: a sine of 0.5 gives
            // only about 0.016.
            float slap = MathF.Pow(MathF.Max(0f, Sine(blade)), 6f);
            // The air's gain swings between 0.3 at rest and 1.9 at the top of a slap.
            float air = thump.Process(n.Next(), 500f, rate) * (0.3f + slap * 1.6f);
            float whine = Sine(t * 1600f) * 0.04f + Sine(t * 2400f) * 0.02f;
            s[i] = air + whine;
        }
        return Normalize(FoldLoop(s, frames), 0.75f);
    }
}
