/*
 * Measures three audio and effects costs and returns them in one result. Clip synthesis is timed
 * first, then an engine filled with looping sources and emitters is stepped headless, and last the
 * voices of that same engine are mixed into a buffer. The order matters: the mixdown finds voices
 * to mix because the frame stage started them and left them looping. The frame stage alone feeds
 * the median and allocation figures; the other timings travel as extra keys.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Content.Audio;
using Korvane.Content.Effects;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>Synthesis time of every clip; frame cost of many sources and emitters; cost of mixing a device buffer.</summary>
[Benchmark("audio-fx", "clip synthesis time, frame cost of 64 sources + 24 effects, mixdown of 1024 frames; median_ms: one frame of the sources and effects")]
public sealed class AudioEffectsBench : IBenchmark
{
    public BenchResult Run(string[] args)
    {
        var result = new BenchResult();

        // 1. Making the clips (fresh every time, not the cache).
        double total = 0, worst = 0;
        string worstName = "";
        foreach (var name in SoundBank.Names)
        {
            SoundBank.Synthesize(name); // warm the code path
            // The clock covers the second synthesis only, and is read before Get is called for the
            // clip's length.
            var sw = Stopwatch.StartNew();
            SoundBank.Synthesize(name);
            double ms = sw.Elapsed.TotalMilliseconds;
            Console.WriteLine($"  synth {name,-12} {ms,8:0.00} ms  ({SoundBank.Get(name)!.Length:0.00} s)");
            total += ms;
            if (ms > worst) { worst = ms; worstName = name; }
        }
        Console.WriteLine($"  synth total {total:0.0} ms, slowest {worstName} {worst:0.0} ms");

        // 2. Frames with sound and particles.
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, 1f / 60f);
        KorvaneEffects.Register(engine.Resources);
        SoundBank.Register(engine.Resources);
        var ears = new SceneObject("ears");
        ears.AddComponent<AudioListener>();
        engine.Spawn(ears);
        var clips = SoundBank.Names.Select(SoundBank.Get).ToArray();
        for (int i = 0; i < 64; i++)
        {
            var o = new SceneObject("src");
            // An 8 by 8 grid with 4 units between neighbours: source 10 stands at (8, 0, 4) and
            // source 63 at (28, 0, 28).
            o.Transform.Position = new Vector3(i % 8 * 4, 0, i / 8 * 4);
            var s = o.AddComponent(new AudioSource { Clip = clips[i % clips.Length], Loop = true, SpatialBlend = 1f });
            engine.Spawn(o);
            s.Play();
        }
        string[] looping = { KorvaneEffects.Fire, KorvaneEffects.Smoke };
        for (int i = 0; i < 24; i++)
        {
            // Every third emitter loops, alternating fire (0, 6, 12...) and smoke (3, 9, 15...);
            // that makes 8 looping emitters and 16 explosions.
            var path = i % 3 == 0 ? looping[i / 3 % 2] : KorvaneEffects.Explosion;
            engine.InstantiateResource(path, new Vector3(i * 3, 0, 10), Quaternion.Identity);
        }
        host.Step(60);
        int particles = 0;
        var fx = engine.GetSystem<EffectsSystem>()!;
        var m = Measure.Run(600, () => host.Step(), prepare: f =>
        {
            // Keeps the peak, since the live count rises and falls with the bursts, which are
            // restarted every 90 frames (1.5 simulated seconds).
            particles = Math.Max(particles, fx.ParticleCount);
            // Replay the bursts so the pool stays busy.
            if (f % 90 == 0)
                foreach (var e in fx.Emitters) if (!e.IsPlaying(false)) e.Play(false);
        });
        result.MedianMs = m.MedianMs;
        result.AllocBytesPerFrame = m.SteadyAllocBytes;
        Console.WriteLine($"  frame median {result.MedianMs:0.000} ms, peak particles {particles}, alloc/frame {result.AllocBytesPerFrame} B");

        // 3. Mixing what plays into a device buffer.
        var mix = new AudioMixdown(engine.GetSystem<AudioSystem>()!, 44100);
        // Two floats for each of the 1024 frames; at 44100 frames a second that is the 23.2 ms
        // printed below.
        var buf = new float[2048];
        // One untimed render first, so first-call costs stay out of the samples.
        mix.Render(buf, 1024);
        var mt = new double[200];
        for (int i = 0; i < mt.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            mix.Render(buf, 1024);
            mt[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // Sorting in place makes the middle element, index 100 of 200, the median used in both the
        // printout and the result.
        Array.Sort(mt);
        Console.WriteLine($"  mixdown of 1024 frames, {mix.ActiveVoices} voices: {mt[mt.Length / 2]:0.000} ms (buffer lasts 23.2 ms)");

        return result.Add("warmup", "every clip synthesised once first; 60 frames of effects before timing").Add("synth_total_ms", total).Add("synth_slowest_ms", worst).Add("synth_slowest", worstName)
            .Add("peak_particles", particles).Add("mixdown_1024_ms", mt[mt.Length / 2]).Add("mixdown_voices", mix.ActiveVoices);
    }
}
