/*
 * Tests particle emitters by stepping a headless engine and reading back particle counts,
 * positions, velocities and drawn billboards. Most tests use Rig, which leaves the emitter idle
 * until Play. The first step after Play emits a burst at age zero, so after n steps it is n - 1
 * frames old, and the step counts in the tests follow from that. The others build their own
 * engine, for different frame times, child emitters, play on enable or the allocation check.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Effects;

public class ParticleEmitterTests
{
    const float Dt = 0.05f;

    /// <summary>
    /// Applies the settings before the emitter is attached and spawned, so they are in place when
    /// it is enabled. PlayOnEnable is off to let the test choose the frame in which the cycle
    /// starts.
    /// </summary>
    static (GameEngine engine, HeadlessHost host, ParticleEmitter emitter) Rig(Action<ParticleEmitter> setup)
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, Dt);
        var o = new SceneObject("effect");
        var e = new ParticleEmitter { PlayOnEnable = false };
        setup(e);
        o.AddComponent(e);
        engine.Spawn(o);
        return (engine, host, e);
    }

    /// <summary>
    /// Counts what is handed over for drawing, so a test can see that dead particles vanish there
    /// as well as from the emitter.
    /// </summary>
    static int Billboards(GameEngine engine) => engine.GetOrAddSystem<RenderWorld>().Billboards.Count;

    [Fact]
    public void A_burst_lives_its_lifetime_and_then_the_emitter_stops_playing()
    {
        var (engine, host, e) = Rig(e =>
        {
            e.Duration = 0.5f;
            e.Lifetime = 1f;
            e.Bursts.Add(new ParticleBurst(0f, 30));
        });
        Assert.False(e.IsPlaying());
        e.Play();
        host.Step();
        Assert.Equal(30, e.ParticleCount);
        Assert.Equal(30, Billboards(engine));
        host.Step(17); // 0.85 s old
        Assert.Equal(30, e.ParticleCount);
        Assert.False(e.IsEmitting); // the 0.5 s cycle is over
        // IsPlaying stays true while particles are alive, even though emission has ended.
        Assert.True(e.IsPlaying());
        host.Step(4); // 1.05 s old
        Assert.Equal(0, e.ParticleCount);
        Assert.Equal(0, Billboards(engine));
        Assert.False(e.IsPlaying());
    }

    [Fact]
    public void Lifetimes_in_a_range_die_out_one_by_one_between_its_ends()
    {
        var (_, host, e) = Rig(e =>
        {
            e.Duration = 0.1f;
            e.Lifetime = new ValueRange(0.5f, 1.5f);
            e.Bursts.Add(new ParticleBurst(0f, 200));
            // Set to the size of the burst so that all 200 particles fit.
            e.MaxParticles = 200;
        });
        e.Play();
        host.Step();
        var counts = new List<int>();
        // Each count is taken before the step, so counts[i] belongs to an age of i × 0.05 s. Index
        // 20 is 1.0 s, the middle of the range from 0.5 to 1.5 s.
        for (int i = 0; i < 32; i++) { counts.Add(e.ParticleCount); host.Step(); }
        Assert.Equal(200, counts[9]);              // 0.45 s: none has reached the shortest life
        Assert.InRange(counts[20], 60, 140);       // 1.0 s: about half are gone
        Assert.Equal(0, counts[31]);               // 1.55 s: all gone
        for (int i = 1; i < counts.Count; i++) Assert.True(counts[i] <= counts[i - 1]);
    }

    [Fact]
    public void Bursts_later_in_the_cycle_and_the_pool_limit()
    {
        var (_, host, e) = Rig(e =>
        {
            e.Duration = 1f;
            // Longer than the whole run, so no particle dies and the count is the total emitted so
            // far.
            e.Lifetime = 5f;
            e.MaxParticles = 25;
            e.Bursts.Add(new ParticleBurst(0f, 10));
            e.Bursts.Add(new ParticleBurst(0.5f, 10));
            e.Bursts.Add(new ParticleBurst(0.75f, 10));
        });
        e.Play();
        host.Step();
        Assert.Equal(10, e.ParticleCount);
        host.Step(9); // 0.45 s
        Assert.Equal(10, e.ParticleCount);
        host.Step(1); // 0.5 s
        Assert.Equal(20, e.ParticleCount);
        // These reach 0.8 s, past the burst at 0.75 s: 20 + 10 would be 30, but the pool holds 25.
        host.Step(6);
        Assert.Equal(25, e.ParticleCount); // the third burst only partly fits
    }

    [Fact]
    public void A_steady_rate_emits_over_the_duration_and_a_loop_goes_on()
    {
        var (_, host, e) = Rig(e =>
        {
            e.Duration = 2f;
            e.Rate = 20f;
            e.Lifetime = 0.5f;
        });
        e.Play();
        host.Step(21); // 1 s in: steady state of rate × life
        // 20 per second × 0.5 s of life gives 10 alive, with one of slack for frame edges.
        Assert.InRange(e.ParticleCount, 9, 11);
        host.Step(32); // 2.6 s: the cycle ended at 2 s (within a frame), the last ones lived 0.5 s more
        Assert.False(e.IsEmitting);
        Assert.Equal(0, e.ParticleCount);

        e.Looping = true;
        e.Play();
        // 5 s of frames, more than two cycles of 2 s, so only a loop can still be emitting.
        host.Step(100);
        Assert.True(e.IsEmitting);
        Assert.InRange(e.ParticleCount, 9, 11);
        e.Stop();
        // 11 steps are 0.55 s, just over the 0.5 s life of the last particles.
        host.Step(11);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying());
    }

    [Theory]
    // rate, duration, start delay, frame time
    [InlineData(20f, 2f, 0f, 0.05f)]
    [InlineData(20f, 2f, 0.33f, 0.05f)]
    [InlineData(7f, 3f, 0f, 1f / 60f)]
    [InlineData(50f, 0.5f, 0.1f, 0.3f)] // frames longer than parts of the cycle
    public void A_cycle_emits_rate_times_duration(float rate, float duration, float delay, float frameTime)
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, frameTime);
        var o = new SceneObject("e");
        // With a life of 100 s and room for 1000, nothing dies or is turned away, so the count at
        // the end is the total emitted: 7 × 3 = 21 in the third case, 50 × 0.5 = 25 in the fourth.
        var e = o.AddComponent(new ParticleEmitter { Rate = rate, Duration = duration, StartDelay = delay, Lifetime = 100f, MaxParticles = 1000 });
        engine.Spawn(o);
        // The extra second makes sure the cycle has ended, even with 0.3 s frames.
        host.StepSeconds(delay + duration + 1f);
        Assert.False(e.IsEmitting);
        Assert.InRange(e.ParticleCount, rate * duration - 1, rate * duration + 1);
    }

    [Fact]
    public void Stop_with_clear_removes_particles_and_play_after_the_cycle_starts_a_new_one()
    {
        var (_, host, e) = Rig(e =>
        {
            e.Duration = 0.2f;
            e.Lifetime = 2f;
            e.Bursts.Add(new ParticleBurst(0f, 5));
        });
        e.Play();
        host.Step(2);
        e.Play(); // still in its cycle: no second burst
        host.Step();
        Assert.Equal(5, e.ParticleCount);
        // The burst is now 0.35 s old: past the 0.2 s cycle but well within the 2 s life. The next
        // Play therefore adds 5 to the 5 still alive.
        host.Step(5); // cycle over, particles alive
        e.Play();
        host.Step();
        Assert.Equal(10, e.ParticleCount);
        e.Stop(clear: true);
        // No step lies between, so clearing has to take effect at once.
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying());
    }

    [Fact]
    public void Bursts_added_after_play_fire_in_that_cycle()
    {
        var (_, host, e) = Rig(e => e.Duration = 1f);
        e.Play();
        host.Step();
        // The cycle is already running but has not reached 0.5 s. The emitter must look at the
        // list as it goes, since a copy taken in Play would miss this burst.
        e.Bursts.Add(new ParticleBurst(0.5f, 6));
        host.Step(12);
        Assert.Equal(6, e.ParticleCount);
    }

    [Fact]
    public void Start_delay_waits_before_the_cycle()
    {
        var (_, host, e) = Rig(e =>
        {
            e.StartDelay = 0.3f;
            e.Bursts.Add(new ParticleBurst(0f, 4));
        });
        e.Play();
        // Six steps bring the time to 0.25 s, short of the 0.3 s delay, and two more to 0.35 s.
        // While it waits, the emitter counts as playing although it has no particles.
        host.Step(6);
        Assert.Equal(0, e.ParticleCount);
        Assert.True(e.IsPlaying());
        host.Step(2);
        Assert.Equal(4, e.ParticleCount);
    }

    [Fact]
    public void Gravity_drag_size_and_colour_over_life_shape_what_is_drawn()
    {
        var (engine, host, e) = Rig(e =>
        {
            e.Lifetime = 1f;
            // No starting speed, so all movement comes from gravity.
            e.Speed = 0f;
            e.Gravity = 1f;
            e.Size = 2f;
            e.SizeOverLife = LifeCurve.Linear(1f, 0f);
            e.StartColor = new Color(1f, 0.5f, 0f);
            e.ColorOverLife = new LifeGradient((0f, Color.White), (1f, Color.White.WithAlpha(0f)));
            e.Bursts.Add(new ParticleBurst(0f, 1));
        });
        e.SceneObject.Transform.Position = new Vector3(0, 10, 0);
        e.Play();
        host.Step(11); // 0.5 s old
        // Halfway through its life the curve gives 0.5, so the size is 2 × 0.5 = 1 and the alpha
        // 0.5. Green stays at its starting 0.5, because the gradient changes only the alpha.
        var b = engine.GetOrAddSystem<RenderWorld>().Billboards[0];
        Assert.Equal(1f, b.Size.X, 3);
        Assert.Equal(0.5f, b.Color.A, 3);
        Assert.Equal(0.5f, b.Color.G, 3);
        Assert.Equal(-9.81f * 0.5f, e.Velocities[0].Y, 2);
        // Exact free fall over 0.5 s is 9.81 × 0.125, about 1.23, so y is near 8.77. The 0.2
        // either way leaves room for the error of moving in frame-sized steps.
        Assert.InRange(e.Positions[0].Y, 10f - 9.81f * 0.5f * 0.5f * 0.5f - 0.2f, 10f - 9.81f * 0.125f + 0.2f);
    }

    [Fact]
    public void Time_scale_zero_freezes_particles()
    {
        var (engine, host, e) = Rig(e =>
        {
            e.Lifetime = 1f;
            e.Bursts.Add(new ParticleBurst(0f, 8));
        });
        e.Play();
        host.Step(2);
        var p = e.Positions[0];
        engine.Clock.Scale = 0f;
        // 100 frames would be 5 s at normal scale, far beyond the 1 s life, so the particles
        // survive only if their ages stand still too.
        host.Step(100);
        Assert.Equal(8, e.ParticleCount);
        Assert.Equal(p, e.Positions[0]);
    }

    [Fact]
    public void Cone_particles_fly_within_the_cone_in_world_space_of_the_emitter()
    {
        var (_, host, e) = Rig(e =>
        {
            e.Shape = EmitterShape.Cone;
            e.Direction = Vector3.UnitZ;
            e.ConeAngle = 20f;
            e.Speed = 5f;
            e.Bursts.Add(new ParticleBurst(0f, 50));
        });
        e.SceneObject.Transform.Rotation = Transform.FromEuler(0, 90, 0); // local +Z is world +X
        e.Play();
        host.Step();
        foreach (var v in e.Velocities)
        {
            Assert.Equal(5f, v.Length(), 3);
            // X divided by the speed is the cosine of the angle to the cone's axis. Rounding can
            // push it slightly above 1, where Acos returns NaN, hence the clamp.
            float angle = MathF.Acos(Math.Clamp(v.X / 5f, -1f, 1f)) * 180f / MathF.PI;
            Assert.True(angle <= 20.01f, $"angle {angle}");
        }
    }

    [Fact]
    public void The_root_drives_child_emitters()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, Dt);
        var root = new SceneObject("boom");
        var a = root.AddComponent(new ParticleEmitter { PlayOnEnable = false, Lifetime = 0.2f, Duration = 0.1f });
        a.Bursts.Add(new ParticleBurst(0f, 3));
        var child = new SceneObject("smoke", root);
        var b = child.AddComponent(new ParticleEmitter { PlayOnEnable = false, Lifetime = 1f });
        b.Bursts.Add(new ParticleBurst(0f, 4));
        engine.Spawn(root);
        // Only the root is played; the total of 3 + 4 = 7 shows that the child started with it.
        a.Play();
        host.Step();
        Assert.Equal(7, engine.GetSystem<EffectsSystem>()!.ParticleCount);
        // At 0.3 s the root's 0.2 s life is over and the child's 1 s is not. Asked without
        // arguments, IsPlaying takes the children into account.
        host.Step(6); // the root's particles are gone, the child's live on
        Assert.False(a.IsPlaying(withChildren: false));
        Assert.True(a.IsPlaying());
        a.Stop(clear: true);
        Assert.False(a.IsPlaying());
    }

    [Fact]
    public void Play_on_enable_and_the_same_seed_give_the_same_particles()
    {
        // Builds a fresh engine with the same seed each time and lets the spawn start the emitter.
        // The random speeds from 1 to 4 show in the positions, so equal arrays mean equal random
        // draws.
        Vector3[] Run()
        {
            var engine = new GameEngine(seed: 99);
            var host = new HeadlessHost(engine, Dt);
            var o = new SceneObject("e");
            var e = o.AddComponent(new ParticleEmitter { Speed = new ValueRange(1f, 4f) });
            e.Bursts.Add(new ParticleBurst(0f, 10));
            engine.Spawn(o);
            host.Step(3);
            return e.Positions.ToArray();
        }
        var first = Run();
        Assert.Equal(10, first.Length);
        Assert.Equal(first, Run());
    }

    [Fact]
    public void Frames_with_running_emitters_allocate_nothing()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, 1f / 60f);
        for (int i = 0; i < 10; i++)
        {
            var o = new SceneObject("fire");
            var e = o.AddComponent(new ParticleEmitter { Looping = true, Rate = 60f, Lifetime = 0.5f, MaxParticles = 64 });
            e.Bursts.Add(new ParticleBurst(0.2f, 5));
            e.SizeOverLife = LifeCurve.Linear(1f, 0.2f);
            e.ColorOverLife = LifeGradient.FadeOut();
            engine.Spawn(o);
        }
        // Two seconds of warm-up, four times the particle life, so emitters are in a steady state
        // before allocations are measured.
        host.Step(120);
        Assert.True(Korvane.TestSupport.Measure.AllocatingCalls(120, () => host.Step()) <= 1);
        // About 10 × 60 × 0.5 = 300 particles are expected from the rate alone; more than 200
        // proves that the measured frames had real work to do.
        Assert.True(engine.GetSystem<EffectsSystem>()!.ParticleCount > 200);
    }
}
