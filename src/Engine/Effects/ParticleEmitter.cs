using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Emits particles in bursts and/or at a steady rate over an emission cycle of <see cref="Duration"/> seconds
/// (once, or again and again when <see cref="Looping"/>), moves them under gravity and drag, changes their size
/// and colour over their life and draws them as camera-facing billboards. Particles live in fixed arrays of
/// <see cref="MaxParticles"/>; nothing is allocated per frame. Simulated at the end of every frame in game
/// time (time scale 0 freezes them), by the <see cref="EffectsSystem"/>.
/// </summary>
/// <remarks>
/// Play, Stop and IsPlaying act on child emitters too unless asked not to, so an effect built from several
/// emitters is driven through its root. Play on an emitter that has finished its cycle starts a new one while
/// the old particles live out their lives.
/// </remarks>
public sealed class ParticleEmitter : Component
{
    // ---- settings ----

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    /// <summary>Seconds between Play and the start of the cycle.</summary>
    public float StartDelay { get; set; }
    /// <summary>Starts when its object becomes active or the emitter is switched on.</summary>
    public bool PlayOnEnable { get; set; } = true;

    public ValueRange Lifetime { get; set; } = 1f;
    public ValueRange Speed { get; set; } = 2f;
    public ValueRange Size { get; set; } = 0.3f;
    /// <summary>Start rotation in degrees.</summary>
    public ValueRange Rotation { get; set; } = 0f;
    /// <summary>Degrees per second.</summary>
    public ValueRange Spin { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle's start colour is picked between <see cref="StartColor"/> and this.</summary>
    public Color? StartColor2 { get; set; }
    /// <summary>Multiples of 9.81 m/s² downwards (negative floats up, like smoke).</summary>
    public float Gravity { get; set; }
    /// <summary>Fraction of speed lost per second (0 = none).</summary>
    public float Drag { get; set; }
    /// <summary>Particles move in the world (they stay behind when the emitter moves); otherwise they move with it.</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Particles per second while the cycle runs.</summary>
    public float Rate { get; set; }
    public List<ParticleBurst> Bursts { get; } = new();

    public EmitterShape Shape { get; set; } = EmitterShape.Sphere;
    /// <summary>Particles start within this distance of the emitter.</summary>
    public float Radius { get; set; }
    /// <summary>Local direction of cones and hemispheres.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    /// <summary>Half-angle of the cone, degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public LifeCurve? SizeOverLife { get; set; }
    public LifeGradient? ColorOverLife { get; set; }
    /// <summary>Null draws the shared soft dot.</summary>
    public Texture? Texture { get; set; }
    public bool Additive { get; set; }

    int _max = 100;
    /// <summary>The pool size; particles beyond it are not emitted. Changing it clears the emitter.</summary>
    public int MaxParticles
    {
        get => _max;
        set
        {
            value = Math.Max(1, value);
            if (value == _max) return;
            _max = value;
            _count = 0;
            _pos = null;
        }
    }

    // ---- state ----

    Vector3[]? _pos;
    Vector3[] _vel = Array.Empty<Vector3>();
    float[] _age = Array.Empty<float>(), _life = Array.Empty<float>(), _size = Array.Empty<float>();
    float[] _rot = Array.Empty<float>(), _spin = Array.Empty<float>();
    Color[] _col = Array.Empty<Color>();
    bool[] _burstFired = Array.Empty<bool>();
    int _count;
    bool _emitting;
    bool _cycleStarted;
    float _time;
    float _rateAccum;
    ParticleRandom _rng;
    bool _seeded;
    internal EffectsSystem? System;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;
    /// <summary>The cycle is running (or waiting out its start delay).</summary>
    public bool IsEmitting => _emitting;
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleStarted ? _time : 0f;
    /// <summary>Longest time a non-looping play lasts: delay, cycle and the longest life.</summary>
    public float TotalDuration => StartDelay + Duration + Lifetime.Max;

    /// <summary>The longest <see cref="TotalDuration"/> of this emitter and every emitter under it: how long to
    /// keep a one-off effect before destroying it.</summary>
    public float TotalDurationWithChildren => IsAttached ? LongestIn(Transform) : TotalDuration;

    static float LongestIn(Transform t)
    {
        float best = 0f;
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleEmitter e && !e.IsDestroyed) best = MathF.Max(best, e.TotalDuration);
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) best = MathF.Max(best, LongestIn(kids[i]));
        return best;
    }

    /// <summary>Emitting or with particles alive (this emitter and, by default, its children).</summary>
    public bool IsPlaying(bool withChildren = true)
    {
        if (_emitting || _count > 0) return true;
        if (!withChildren || !IsAttached) return false;
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
            if (AnyPlaying(kids[i])) return true;
        return false;
    }

    static bool AnyPlaying(Transform t)
    {
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleEmitter e && !e.IsDestroyed && (e._emitting || e._count > 0)) return true;
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++)
            if (AnyPlaying(kids[i])) return true;
        return false;
    }

    /// <summary>Starts a cycle unless one is running.</summary>
    public void Play(bool withChildren = true)
    {
        if (!_emitting)
        {
            EnsurePool();
            _emitting = true;
            _cycleStarted = false;
            _time = 0f;
            _rateAccum = 0f;
            Array.Clear(_burstFired);
        }
        if (withChildren) ForChildren(static (e, _) => e.Play(false), false);
    }

    /// <summary>Stops emitting; live particles die out unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
        if (withChildren) ForChildren(static (e, c) => e.Stop(false, c), clear);
    }

    /// <summary>Removes every live particle (emission goes on if running).</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static (e, _) => e.Clear(false), false);
    }

    /// <summary>Stops, clears and plays again.</summary>
    public void Restart()
    {
        Stop(true, true);
        Play(true);
    }

    /// <summary>Emits particles now, whether the cycle runs or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        for (int i = 0; i < count; i++) EmitOne();
    }

    void ForChildren(Action<ParticleEmitter, bool> act, bool arg)
    {
        if (!IsAttached) return;
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) ForTree(kids[i], act, arg);
    }

    static void ForTree(Transform t, Action<ParticleEmitter, bool> act, bool arg)
    {
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleEmitter e && !e.IsDestroyed) act(e, arg);
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) ForTree(kids[i], act, arg);
    }

    void EnsurePool()
    {
        if (_pos != null && _burstFired.Length == Bursts.Count) return;
        if (_pos == null)
        {
            _pos = new Vector3[_max];
            _vel = new Vector3[_max];
            _age = new float[_max];
            _life = new float[_max];
            _size = new float[_max];
            _rot = new float[_max];
            _spin = new float[_max];
            _col = new Color[_max];
        }
        if (_burstFired.Length != Bursts.Count) _burstFired = new bool[Bursts.Count];
    }

    void Seed()
    {
        if (_seeded) return;
        _seeded = true;
        uint n = System?.NextSeed() ?? 1u;
        _rng = new ParticleRandom(n * 2654435761u + 0x68E31DA4u);
    }

    /// <summary>Advances by <paramref name="dt"/> game seconds: ages and moves live particles, then emits.</summary>
    internal void Simulate(float dt)
    {
        if (_pos == null) { if (!_emitting) return; EnsurePool(); }
        if (_burstFired.Length != Bursts.Count) EnsurePool(); // bursts were added after Play
        var pos = _pos!;
        // Age and move; dead ones are swapped out with the last live particle.
        if (_count > 0 && dt > 0f)
        {
            var g = new Vector3(0f, -9.81f * Gravity, 0f);
            if (!WorldSpace && IsAttached) g = Transform.InverseTransformDirection(g);
            float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
            for (int i = 0; i < _count; i++)
            {
                _age[i] += dt;
                if (_age[i] >= _life[i])
                {
                    Kill(i);
                    i--;
                    continue;
                }
                _vel[i] = (_vel[i] + g * dt) * keep;
                pos[i] += _vel[i] * dt;
                _rot[i] += _spin[i] * dt;
            }
        }

        if (!_emitting) return;
        float prev, cur;
        if (!_cycleStarted)
        {
            // The frame Play was called in: the cycle begins now, with no time gone yet.
            _cycleStarted = true;
            _time = -MathF.Max(0f, StartDelay);
            prev = cur = _time;
        }
        else
        {
            prev = _time;
            _time += dt;
            cur = _time;
        }
        if (cur < 0f) return;
        EmitBetween(MathF.Max(prev, 0f), cur);
        if (cur >= Duration)
        {
            if (Looping && Duration > 0f)
            {
                _time = (cur - Duration) % Duration;
                Array.Clear(_burstFired);
                EmitBetween(0f, _time);
            }
            else _emitting = false;
        }
    }

    /// <summary>Bursts due by cycle time <paramref name="to"/>, and the steady rate over the part of [from, to] inside the cycle.</summary>
    void EmitBetween(float from, float to)
    {
        for (int b = 0; b < Bursts.Count; b++)
        {
            if (_burstFired[b] || to < Bursts[b].Time || Bursts[b].Time > Duration) continue;
            _burstFired[b] = true;
            for (int k = 0; k < Bursts[b].Count; k++) EmitOne();
        }
        if (Rate > 0f)
        {
            float span = MathF.Min(to, Duration) - from;
            if (span > 0f) _rateAccum += Rate * span;
            while (_rateAccum >= 1f) { _rateAccum -= 1f; EmitOne(); }
        }
    }

    void Kill(int i)
    {
        int last = --_count;
        if (i == last) return;
        _pos![i] = _pos[last]; _vel[i] = _vel[last]; _age[i] = _age[last]; _life[i] = _life[last];
        _size[i] = _size[last]; _rot[i] = _rot[last]; _spin[i] = _spin[last]; _col[i] = _col[last];
    }

    void EmitOne()
    {
        if (_count >= _max) return;
        Seed();
        int i = _count++;
        Vector3 dir;
        var axis = Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        switch (Shape)
        {
            case EmitterShape.Cone:
            {
                // A direction within the cone: tilt the axis by a random angle up to the half-angle.
                float maxA = Math.Clamp(ConeAngle, 0f, 180f) * MathF.PI / 180f;
                float cosMax = MathF.Cos(maxA);
                float z = 1f - _rng.Value * (1f - cosMax);
                float a = _rng.Value * MathF.Tau;
                float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                var local = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
                dir = Vector3.Transform(local, Transform.FromToRotation(Vector3.UnitZ, axis));
                break;
            }
            case EmitterShape.Hemisphere:
                dir = _rng.OnSphere();
                if (Vector3.Dot(dir, axis) < 0f) dir = -dir;
                break;
            default:
                dir = _rng.OnSphere();
                break;
        }
        var p = Radius > 0f ? dir * (Radius * MathF.Cbrt(_rng.Value)) : Vector3.Zero;
        var v = dir * _rng.Range(Speed);
        if (WorldSpace && IsAttached)
        {
            p = Transform.TransformPoint(p);
            v = Transform.TransformDirection(v);
        }
        _pos![i] = p;
        _vel[i] = v;
        _age[i] = 0f;
        _life[i] = MathF.Max(1e-3f, _rng.Range(Lifetime));
        _size[i] = _rng.Range(Size);
        _rot[i] = _rng.Range(Rotation);
        _spin[i] = _rng.Range(Spin);
        _col[i] = StartColor2 is { } c2 ? Color.Lerp(StartColor, c2, _rng.Value) : StartColor;
    }

    /// <summary>Adds this frame's billboards.</summary>
    internal void Draw(List<Billboard> output)
    {
        if (_count == 0) return;
        var tex = Texture ?? ParticleTextures.SoftDot;
        bool local = !WorldSpace && IsAttached;
        var m = local ? Transform.LocalToWorld : Matrix4x4.Identity;
        for (int i = 0; i < _count; i++)
        {
            float t = _age[i] / _life[i];
            float s = _size[i] * (SizeOverLife?.Evaluate(t) ?? 1f);
            var c = _col[i];
            if (ColorOverLife != null) c *= ColorOverLife.Evaluate(t);
            if (c.A <= 0.002f || s <= 0f) continue;
            output.Add(new Billboard
            {
                Position = local ? Vector3.Transform(_pos![i], m) : _pos![i],
                Size = new Vector2(s, s),
                Rotation = _rot[i],
                Color = c,
                Texture = tex,
                Additive = Additive,
            });
        }
    }

    /// <summary>The live particles' positions (world space, or local when not <see cref="WorldSpace"/>), for tests and tools.</summary>
    public ReadOnlySpan<Vector3> Positions => _pos == null ? ReadOnlySpan<Vector3>.Empty : _pos.AsSpan(0, _count);
    public ReadOnlySpan<Vector3> Velocities => _pos == null ? ReadOnlySpan<Vector3>.Empty : _vel.AsSpan(0, _count);

    protected internal override void OnEffective()
    {
        System = Engine!.GetOrAddSystem<EffectsSystem>();
        System.AddEmitter(this);
        Seed();
        if (PlayOnEnable) Play(withChildren: false);
    }

    protected internal override void OnIneffective()
    {
        _emitting = false;
        _count = 0;
        System?.RemoveEmitter(this);
    }
}
