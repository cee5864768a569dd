/*
 * Renders songs written as step patterns into one float buffer that holds exactly one loop. Render
 * walks the steps in order, turns the bar's chord degree into notes and calls a voice method for
 * each hit. The voices mix into the shared buffer through Add, which wraps past the end, and
 * Normalize runs once after all of them. Snare and hat draw from one noise source seeded by the
 * song.
 */
using static Korvane.Content.Audio.Synth;

namespace Korvane.Content.Audio;

/// <summary>
/// Short looping tunes from a tiny step sequencer: drums, bass, a chord pad and an arpeggio over a few bars of a
/// minor key. Notes that ring past the end wrap round to the start, so the loop has no seam.
/// </summary>
internal static class Music
{
    /// <summary>
    /// Each pattern needs at least 16 characters, as Render indexes it by step. Bass and arp digits
    /// must stay within 0 to 3, the size of a chord. ChordDegrees may be shorter than the song,
    /// since it repeats, but not empty.
    /// </summary>
    internal sealed record Song(
        string Name, int Bpm, int Bars, int RootMidi, int[] ChordDegrees,
        string Kick, string Snare, string Hat, string Bass, string Arp,
        float PadLevel, float ArpLevel, float BassCutoff, uint Seed)
    {
        /// <summary>Whole bars, so the loop keeps the beat.</summary>
        public double Seconds => Bars * 4 * 60.0 / Bpm;
        /// <summary>
        /// Cruise has 4 bars of 4 beats at 96 a minute, which is 10 s, or 441,000 frames at a rate
        /// of 44,100.
        /// </summary>
        public int Frames(int rate) => (int)Math.Round(Seconds * rate);
    }

    /// <summary>
    /// Semitones above the root for the seven degrees of the scale.
    /// </summary>
    static readonly int[] Minor = { 0, 2, 3, 5, 7, 8, 10 };

    // Step patterns, 16 steps a bar: 'x' hit, 'o' soft hit, '.' rest. Bass and arp: a digit is the chord tone
    // (0 root, 1 third, 2 fifth, 3 root an octave up).
    public static readonly Song Chase = new("music1", 124, 4, 57, new[] { 0, 5, 2, 6 },
        "x...x...x...x..o", "....x.......x...", "x.x.x.x.x.x.x.xo", "0.00.0.00.0.0.30", "0123012301230123",
        0.18f, 0.16f, 700f, 101);

    public static readonly Song Cruise = new("music2", 96, 4, 50, new[] { 0, 3, 6, 2 },
        "x.......x.x.....", "....x.......x...", ".o.o.o.o.o.o.o.o", "0...0.2.0...3.2.", "0.1.2...3.2.1...",
        0.3f, 0.12f, 500f, 202);

    public static readonly Song Standoff = new("music3", 140, 8, 52, new[] { 0, 0, 5, 6, 0, 0, 3, 4 },
        "x...x...x...x.x.", "....x..o....x...", "xoxoxoxoxoxoxoxo", "0000000000000030", "0.2.3.2.0.2.3.21",
        0.14f, 0.14f, 900f, 303);

    public static float[] Render(Song song, int rate)
    {
        int frames = song.Frames(rate);
        var buf = new float[frames];
        int steps = song.Bars * 16;
        var n = new Noise(song.Seed);
        double stepFrames = frames / (double)steps;
        // Rounds from the exact position each time, so errors don't add up. Chase at 44,100 has
        // 341,419 frames and steps of about 5334.67; adding a rounded 5335 for 64 steps would end
        // 21 frames too late.
        int StepStart(int step) => (int)Math.Round(step * stepFrames);

        for (int step = 0; step < steps; step++)
        {
            int bar = step / 16, s16 = step % 16;
            int start = StepStart(step);
            var chord = Chord(song, song.ChordDegrees[bar % song.ChordDegrees.Length]);
            float lk = Level(song.Kick[s16]), ls = Level(song.Snare[s16]), lh = Level(song.Hat[s16]);
            if (lk > 0f) Kick(buf, start, rate, lk);
            if (ls > 0f) Snare(buf, start, rate, ls, ref n);
            if (lh > 0f) Hat(buf, start, rate, lh * 0.5f, ref n);
            char b = song.Bass[s16];
            // The bass plays an octave below the chord and the arp an octave above. Their notes
            // last 1.8 and 1.5 steps, so they overlap the next step.
            if (char.IsDigit(b))
                Pluck(buf, start, rate, NoteHz(chord[b - '0'] - 12), (float)stepFrames * 1.8f / rate, song.BassCutoff, 0.5f, saw: true);
            char a = song.Arp[s16];
            if (char.IsDigit(a))
                Pluck(buf, start, rate, NoteHz(chord[a - '0'] + 12), (float)stepFrames * 1.5f / rate, 2600f, song.ArpLevel, saw: false);
            // The pad lasts until the next bar's rounded start, so bars meet with no gap; in the
            // last bar that is the end of the buffer.
            if (s16 == 0) Pad(buf, start, rate, chord, StepStart(step + 16) - start, song.PadLevel);
        }
        return Normalize(buf, 0.8f);
    }

    static float Level(char c) => c == 'x' ? 1f : c == 'o' ? 0.5f : 0f;

    /// <summary>Root, third, fifth and the octave of a chord on a degree of the minor scale, as MIDI notes.</summary>
    static int[] Chord(Song song, int degree)
    {
        // Degrees past 6 go on in the next octave. In Chase, degree 5 gives 57 + 8 = 65, degree 7
        // gives 57 + 0 + 12 = 69 and degree 9 gives 57 + 3 + 12 = 72, so the chord is 65, 69, 72,
        // 77.
        int Tone(int d) => song.RootMidi + Minor[d % 7] + 12 * (d / 7);
        return new[] { Tone(degree), Tone(degree + 2), Tone(degree + 4), Tone(degree) + 12 };
    }

    /// <summary>
    /// The position must not be negative; past the end it wraps as often as needed.
    /// </summary>
    static void Add(float[] buf, int at, float x) => buf[at % buf.Length] += x;

    static void Kick(float[] buf, int start, int rate, float level)
    {
        int len = (int)(0.3f * rate);
        float phase = 0f;
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)rate;
            // The pitch falls towards 48 Hz, so the phase is summed sample by sample; time
            // multiplied by a changing frequency would give the wrong pitch.
            phase += (48f + 110f * Decay(t, 0.03f)) / rate;
            Add(buf, start + i, Sine(phase) * Decay(t, 0.12f) * level * 0.9f);
        }
    }

    static void Snare(float[] buf, int start, int rate, float level, ref Noise n)
    {
        int len = (int)(0.2f * rate);
        HighPass hp = default;
        float k = LowPass.Coefficient(1500f, rate);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)rate;
            float x = hp.ProcessWith(n.Next(), k) * Decay(t, 0.06f) + Sine(t * 185f) * Decay(t, 0.03f) * 0.6f;
            Add(buf, start + i, x * level * 0.45f);
        }
    }

    static void Hat(float[] buf, int start, int rate, float level, ref Noise n)
    {
        int len = (int)(0.05f * rate);
        HighPass hp = default;
        float k = LowPass.Coefficient(7000f, rate);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)rate;
            Add(buf, start + i, hp.ProcessWith(n.Next(), k) * Decay(t, 0.012f) * level * 0.35f);
        }
    }

    static void Pluck(float[] buf, int start, int rate, float hz, float seconds, float cutoff, float level, bool saw)
    {
        int len = (int)(seconds * rate);
        LowPass lp = default;
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)rate;
            float ph = t * hz;
            float x = saw ? Saw(ph) : Square(ph, 0.25f);
            // The second factor fades the last 10 ms in a straight line, 441 samples at 44,100,
            // because the decay alone has not reached zero there and the cut would click.
            float env = Decay(t, seconds * 0.35f) * MathF.Min(1f, (len - i) / (rate * 0.01f));
            // The envelope moves the cutoff too, so the note grows duller as it fades, towards 0.4
            // of the given cutoff.
            Add(buf, start + i, lp.Process(x, cutoff * (0.4f + env), rate) * env * level);
        }
    }

    static void Pad(float[] buf, int start, int rate, int[] chord, int len, float level)
    {
        float seconds = len / (float)rate;
        float k = LowPass.Coefficient(1500f, rate);
        // Only root, third and fifth sound here; the fourth entry, the octave, is for bass and
        // arp. Each note starts with a fresh filter, as the filter carries state between samples.
        for (int v = 0; v < 3; v++)
        {
            float hz = NoteHz(chord[v]);
            LowPass lp = default;
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)rate;
                // Two slightly detuned triangles make the pad breathe.
                float x = Triangle(t * hz) + Triangle(t * hz * 1.004f);
                float env = AttackRelease(t, seconds * 0.25f, seconds * 0.3f, seconds);
                Add(buf, start + i, lp.ProcessWith(x, k) * env * level * 0.5f);
            }
        }
    }
}
