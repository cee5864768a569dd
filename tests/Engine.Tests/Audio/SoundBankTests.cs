/*
 * Measures the sounds of SoundBank as raw samples, with no engine or audio device involved.
 * Synthesize supplies the float array under test, while Get and the resource store are checked for
 * the clip built around it. One theory takes its cases from SoundBank.Names and so picks up a new
 * sound by itself; the loop theories name their clips by hand, so a new loop must be added there.
 */
using Korvane.Content.Audio;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Audio;

public class SoundBankTests
{
    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var n in SoundBank.Names) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_made_repeatably_audible_and_within_range(string name)
    {
        var clip = SoundBank.Get(name)!;
        Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        var a = SoundBank.Synthesize(name);
        Assert.Equal(clip.Frames, a.Length);
        // The arrays are compared sample by sample with no tolerance, so synthesis must not depend
        // on unseeded randomness or on state left behind by an earlier call.
        Assert.Equal(a, SoundBank.Synthesize(name));

        float peak = 0f;
        double energy = 0;
        foreach (var x in a)
        {
            Assert.False(float.IsNaN(x));
            peak = MathF.Max(peak, MathF.Abs(x));
            energy += x * x;
        }
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(Math.Sqrt(energy / a.Length) > 0.01, "too quiet to hear");
    }

    [Theory]
    [InlineData(SoundBank.EngineLoop)]
    [InlineData(SoundBank.CrowdTalk)]
    [InlineData(SoundBank.Music1)]
    [InlineData(SoundBank.Music2)]
    [InlineData(SoundBank.Music3)]
    public void Loops_join_without_a_jump(string name)
    {
        var a = SoundBank.Synthesize(name);
        // The step across the seam is no bigger than the steps the clip takes anyway.
        float seam = MathF.Abs(a[0] - a[^1]);
        // Holds the largest step between neighbouring samples, not an average, so a clip with
        // sharp attacks allows itself a larger seam.
        float typical = 0f;
        for (int i = 1; i < a.Length; i++) typical = MathF.Max(typical, MathF.Abs(a[i] - a[i - 1]));
        Assert.True(seam <= typical, $"seam {seam} vs largest step {typical}");
    }

    [Theory]
    [InlineData(SoundBank.Music1)]
    [InlineData(SoundBank.Music2)]
    [InlineData(SoundBank.Music3)]
    [InlineData(SoundBank.EngineLoop)]
    public void Loops_have_no_silent_stretch(string name)
    {
        var a = SoundBank.Synthesize(name);
        int window = SoundBank.SampleRate / 4;
        // Goes through whole quarter-second windows; a shorter remainder at the end of the clip is
        // not measured.
        for (int start = 0; start + window <= a.Length; start += window)
        {
            double e = 0;
            for (int i = start; i < start + window; i++) e += a[i] * a[i];
            Assert.True(Math.Sqrt(e / window) > 0.02, $"quiet at {start / (float)SoundBank.SampleRate:0.00} s");
        }
    }

    [Fact]
    public void Music_loops_are_short_and_clips_are_in_the_store_without_being_made()
    {
        foreach (var m in new[] { SoundBank.Music1, SoundBank.Music2, SoundBank.Music3 })
            Assert.InRange(SoundBank.Get(m)!.Length, 7f, 16f);
        var store = new ResourceStore();
        SoundBank.Register(store);
        // Same instance, not just equal content: the store must hand out the clip that Get
        // returns.
        foreach (var n in SoundBank.Names)
            Assert.Same(SoundBank.Get(n), store.LoadAsset<AudioClip>("Audio/" + n));
        Assert.Null(store.LoadAsset<AudioClip>("Audio/nothing"));
    }
}
