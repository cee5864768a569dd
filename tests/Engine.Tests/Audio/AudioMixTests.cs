using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Audio;

public class AudioMixTests
{
    /// <summary>
    /// A 440 Hz sine that peaks close to amp, so the expected level can be reckoned: 0.5 at a gain
    /// of a third gives about 0.167. The sample count is cut to a whole number; 0.5 s at 8000 Hz
    /// makes 4000 samples.
    /// </summary>
    static AudioClip Tone(float seconds, int rate = 8000, float amp = 0.5f)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amp * MathF.Sin(i * 2 * MathF.PI * 440f / rate);
        return new AudioClip("tone", s, rate);
    }

    static (GameEngine engine, HeadlessHost host, AudioSystem audio) World()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, 1f / 60f);
        var listener = new SceneObject("ears");
        listener.AddComponent<AudioListener>();
        engine.Spawn(listener); // at the origin, looking along +Z, right is +X
        return (engine, host, engine.GetOrAddSystem<AudioSystem>());
    }

    /// <summary>
    /// The source comes back already playing and looping, so a test that needs an ending must clear
    /// Loop itself. Its gain and pan still wait for the next host.Step.
    /// </summary>
    static AudioSource Speaker(GameEngine engine, Vector3 at, float blend, AudioClip? clip = null)
    {
        var o = new SceneObject("speaker");
        o.Transform.Position = at;
        var s = o.AddComponent(new AudioSource { Clip = clip ?? Tone(1f), SpatialBlend = blend, Loop = true });
        engine.Spawn(o);
        s.Play();
        return s;
    }

    /// <summary>
    /// The cases fit gain = (1 - blend) + blend * falloff and pan = blend * side. Logarithmic
    /// falloff is 1 / distance with the distance held between 1 and 500: 0.5 gives 1, 10 gives 0.1
    /// and 900 gives 0.002. At distance 10 and blend 0.5 that makes 0.5 + 0.5 * 0.1 = 0.55. Linear
    /// falloff at 250.5 is (500 - 250.5) / 499 = 0.5, and it is 0 past 500.
    /// </summary>
    [Theory]
    // position, blend, rolloff, expected gain, expected pan
    [InlineData(0f, 0f, 10f, 1f, AudioRolloff.Logarithmic, 0.1f, 0f)]
    [InlineData(0f, 0f, 10f, 0f, AudioRolloff.Logarithmic, 1f, 0f)]
    [InlineData(0f, 0f, 10f, 0.5f, AudioRolloff.Logarithmic, 0.55f, 0f)]
    [InlineData(0f, 0f, 0.5f, 1f, AudioRolloff.Logarithmic, 1f, 0f)]
    [InlineData(4f, 0f, 0f, 1f, AudioRolloff.Logarithmic, 0.25f, 1f)]
    [InlineData(-4f, 0f, 0f, 1f, AudioRolloff.Logarithmic, 0.25f, -1f)]
    [InlineData(-4f, 0f, 0f, 0.5f, AudioRolloff.Logarithmic, 0.625f, -0.5f)]
    [InlineData(0f, 0f, 250.5f, 1f, AudioRolloff.Linear, 0.5f, 0f)]
    [InlineData(0f, 0f, 900f, 1f, AudioRolloff.Linear, 0f, 0f)]
    [InlineData(0f, 0f, 900f, 1f, AudioRolloff.Logarithmic, 0.002f, 0f)]
    public void Positional_sources_fade_with_distance_and_pan_to_their_side(
        float x, float y, float z, float blend, AudioRolloff rolloff, float gain, float pan)
    {
        var (engine, host, _) = World();
        var s = Speaker(engine, new Vector3(x, y, z), blend);
        s.Rolloff = rolloff;
        host.Step();
        Assert.Equal(gain, s.EffectiveGain, 3);
        Assert.Equal(pan, s.EffectivePan, 3);
    }

    [Fact]
    public void The_listener_pose_is_followed_as_it_turns()
    {
        var (engine, host, audio) = World();
        var s = Speaker(engine, new Vector3(0, 0, 5), 1f);
        var ears = audio.Listener!.Transform;
        ears.Rotation = Transform.FromEuler(0, 90, 0); // now facing +X: the source is on the left
        host.Step();
        Assert.Equal(-1f, s.EffectivePan, 3);
        // Still facing +X, the listener moves past the source, which now lies 5 units towards -Z
        // and so on its right. The gain is 1 / 5 = 0.2.
        ears.Position = new Vector3(0, 0, 10);
        host.Step();
        Assert.Equal(1f, s.EffectivePan, 3);
        Assert.Equal(0.2f, s.EffectiveGain, 3);
    }

    [Fact]
    public void Mixer_parameters_set_group_levels_in_decibels()
    {
        var (engine, host, audio) = World();
        // The engine's mixer starts with the master only; whoever uses it lays out groups and parameters.
        Assert.Empty(audio.Mixer.Parameters);
        var musicGroup = audio.Mixer.AddGroup("Music");
        audio.Mixer.ExposeVolume("MasterVol", audio.Mixer.Master);
        audio.Mixer.ExposeVolume("MusicVol", musicGroup);
        var music = Speaker(engine, Vector3.Zero, 0f);
        music.Output = musicGroup;
        music.Volume = 0.8f;
        var shot = Speaker(engine, Vector3.Zero, 0f);
        shot.Output = audio.Mixer.AddGroup("Effects");

        // A music slider at 0.1 gives 20·log10(0.1) = -20 dB: a tenth of the level.
        Assert.True(audio.Mixer.SetFloat("MusicVol", 20f * MathF.Log10(0.1f)));
        host.Step();
        Assert.Equal(0.08f, music.EffectiveGain, 4);
        Assert.Equal(1f, shot.EffectiveGain, 4);
        Assert.True(audio.Mixer.GetFloat("MusicVol", out var db));
        Assert.Equal(-20f, db, 3);

        // The master scales every group under it; a slider at 0 (minus infinity) silences its group.
        audio.Mixer.SetFloat("MasterVol", -6.0206f);
        audio.Mixer.SetFloat("MusicVol", float.NegativeInfinity);
        host.Step();
        Assert.Equal(0f, music.EffectiveGain);
        Assert.Equal(0.5f, shot.EffectiveGain, 3);

        Assert.False(audio.Mixer.SetFloat("NoSuchVol", 0f));
        Assert.False(audio.Mixer.SetFloat("MusicVol", float.NaN));
        Assert.False(audio.Mixer.GetFloat("NoSuchVol", out _));
    }

    /// <summary>
    /// Silence must not stop the clock: with both the mute and the master volume at work, 10 frames
    /// still move the position on by 0.167 s.
    /// </summary>
    [Fact]
    public void Muted_or_quiet_sources_keep_their_playing_state()
    {
        var (engine, host, audio) = World();
        var s = Speaker(engine, Vector3.Zero, 0f);
        s.Mute = true;
        audio.MasterVolume = 0f;
        host.Step(10);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.EffectiveGain);
        Assert.Equal(10 / 60f, s.Time, 3);
    }

    [Fact]
    public void The_mixdown_renders_what_plays_and_goes_quiet_when_it_stops()
    {
        var (engine, host, audio) = World();
        var mix = new AudioMixdown(audio, 8000);
        // Two floats per frame, left then right, so the right sample of frame n sits at 2 * n + 1.
        var buffer = new float[2 * 400];
        var right = Speaker(engine, new Vector3(3, 0, 0), 1f, Tone(0.5f));
        right.Loop = false;
        // Works out pan 1 and gain 1 / 3 before the first Render. The tone then peaks near 0.167,
        // which clears the 0.1 limit below.
        host.Step();

        mix.Render(buffer, 400);
        float l = Peak(buffer, 0), r = Peak(buffer, 1);
        Assert.True(r > 0.1f, $"right peak {r}");
        Assert.Equal(0f, l, 3); // hard right
        Assert.Equal(1, mix.ActiveVoices);

        // A pause silences the whole next buffer at once, unlike the stop further down, which
        // fades. Render picks up both without a Step in between.
        right.Pause();
        mix.Render(buffer, 400);
        Assert.Equal(0f, Peak(buffer, 1));
        right.UnPause();

        // The device runs out the clip on its own clock: 0.5 s at 8 kHz is 4000 frames, 400 already played.
        int rendered = 400;
        // Nine more buffers bring the count to 4000. The engine has moved on by a single frame, so
        // the mixdown finds the end by itself, and the extra Render after the loop must be silent.
        while (rendered < 4000) { mix.Render(buffer, 400); rendered += 400; }
        mix.Render(buffer, 400);
        Assert.Equal(0f, Peak(buffer, 1));
        Assert.Equal(0, mix.ActiveVoices);

        right.Play();
        mix.Render(buffer, 400);
        Assert.True(Peak(buffer, 1) > 0.1f);
        right.Stop();
        // A stop fades out over one buffer rather than clicking, then the voice is gone.
        mix.Render(buffer, 400);
        // The last right sample is near zero while the buffer's peak is still audible; the two
        // checks together tell a fade from a cut.
        Assert.True(MathF.Abs(buffer[2 * 399 + 1]) < 0.01f);
        Assert.True(Peak(buffer, 1) > 0.05f);
        mix.Render(buffer, 400);
        Assert.Equal(0f, Peak(buffer, 1));
        Assert.Equal(0, mix.ActiveVoices);
    }

    [Fact]
    public void The_device_starts_a_sound_from_its_attack_and_plays_out_its_tail()
    {
        var (engine, host, audio) = World();
        var mix = new AudioMixdown(audio, 8000);
        var buffer = new float[2 * 800];
        var ramp = new float[800]; // 0.1 s at 8 kHz, rising so the position can be read off the output
        // ramp[400] is 0.2 + 0.7 * 400 / 800 = 0.55. With blend 0 and full gain the samples reach
        // the left channel unscaled, so output and ramp can be compared directly.
        for (int i = 0; i < ramp.Length; i++) ramp[i] = 0.2f + 0.7f * i / ramp.Length;
        var s = Speaker(engine, Vector3.Zero, 0f, new AudioClip("ramp", ramp, 8000));
        s.Loop = false;
        host.Step(3); // the engine is 50 ms in before the device hears of it
        mix.Render(buffer, 400);
        Assert.Equal(0.2f, buffer[0], 3); // from the start, not 50 ms in
        // Seven frames make 0.117 s, past the 0.1 s clip. A natural end must let the voice play
        // its second half at full level, where a Stop would fade it.
        host.Step(4); // the engine has reached the end; the device has 400 frames to go
        Assert.False(s.IsPlaying);
        mix.Render(buffer, 400);
        Assert.Equal(ramp[400], buffer[0], 3);
        Assert.Equal(ramp[799], buffer[2 * 399], 3);
        mix.Render(buffer, 400);
        Assert.Equal(0f, Peak(buffer, 0));

        // A seek is heard where the engine put it.
        s.Play();
        // 0.05 s * 8000 is sample 400, and the very next Render must start there without a Step.
        s.Time = 0.05f;
        mix.Render(buffer, 10);
        Assert.Equal(ramp[400], buffer[0], 3);
    }

    [Fact]
    public void The_mixdown_follows_pitch_and_mixes_one_shots_over_the_main_clip()
    {
        var (engine, host, audio) = World();
        var mix = new AudioMixdown(audio, 8000);
        var buffer = new float[2 * 800];
        var dc = new AudioClip("dc", Enumerable.Repeat(0.25f, 800).ToArray(), 8000); // 0.1 s of a flat level
        var s = Speaker(engine, Vector3.Zero, 0f, dc);
        s.Loop = false;
        s.Pitch = 2f;
        // Stopping before any Render means the mixdown never heard the first Play, so no fading
        // voice adds to the levels measured below.
        s.Stop();
        host.Step(); // gains are worked out; nothing plays yet
        s.Play();
        s.PlayOneShot(dc);
        mix.Render(buffer, 800);
        // At pitch 2 both voices last 400 frames; together they reach 0.5.
        Assert.Equal(0.5f, buffer[2 * 100], 3);
        Assert.Equal(0.5f, buffer[2 * 390], 3);
        Assert.Equal(0f, buffer[2 * 420], 3);
    }

    [Fact]
    public void Long_clips_not_made_yet_are_made_off_the_frame_and_join_in_time()
    {
        var (engine, host, audio) = World();
        int made = 0;
        // Built from a length and a function, the clip is known to last 3 s before it has any
        // samples. The counter uses Interlocked because the function can run on a worker thread.
        var music = new AudioClip("song", 8000 * 3, 8000, 1, () =>
        {
            Interlocked.Increment(ref made);
            return Enumerable.Repeat(0.5f, 8000 * 3).ToArray();
        });
        var s = Speaker(engine, Vector3.Zero, 0f, music);
        host.Step();
        var mix = new AudioMixdown(audio, 8000);
        var buffer = new float[2 * 800];
        mix.Render(buffer, 800);
        Assert.Equal(0f, Peak(buffer, 0)); // not made yet: silent, but its place moves on
        // Waiting here makes the next Render certain to find the samples, whatever the thread
        // timing. The count of 1 then shows that the worker and this read share one result.
        _ = music.Samples; // waits for the worker if it is still making it
        mix.Render(buffer, 800);
        Assert.Equal(0.5f, Peak(buffer, 0), 3);
        Assert.Equal(1, made);
        Assert.True(s.IsPlaying);
    }

    /// <summary>
    /// Steps by two to stay on one channel, 0 for left and 1 for right. It scans the whole array,
    /// so the buffer should have been rendered in full.
    /// </summary>
    static float Peak(float[] buffer, int channel)
    {
        float p = 0f;
        for (int i = channel; i < buffer.Length; i += 2) p = MathF.Max(p, MathF.Abs(buffer[i]));
        return p;
    }

    [Fact]
    public void Frames_with_playing_sources_allocate_nothing()
    {
        var (engine, host, audio) = World();
        var mix = new AudioMixdown(audio, 8000);
        var buffer = new float[2 * 256];
        for (int i = 0; i < 20; i++)
        {
            var s = Speaker(engine, new Vector3(i, 0, 3), 1f);
            s.PlayOneShot(Tone(0.2f));
        }
        host.Step(5);
        mix.Render(buffer, 256);
        Assert.True(Korvane.TestSupport.Measure.AllocatingCalls(100, () =>
        {
            host.Step();
            mix.Render(buffer, 256);
        }) <= 1);
    }
}
