using System.Numerics;

namespace Korvane.Engine;

/// <summary>How a decal looks and how long it stays.</summary>
public sealed class DecalStyle
{
    public string Name { get; set; } = "Decal";
    /// <summary>Width and height on the surface, metres.</summary>
    public Vector2 Size { get; set; } = new(0.15f, 0.15f);
    /// <summary>Each decal gets a size between this fraction of <see cref="Size"/> and the full size.</summary>
    public float MinSizeFraction { get; set; } = 1f;
    public Color Color { get; set; } = new(0.08f, 0.08f, 0.08f, 0.9f);
    public Texture? Texture { get; set; }
    /// <summary>Seconds before it starts to fade.</summary>
    public float Lifetime { get; set; } = 7.5f;
    /// <summary>Seconds of fading at the end of its life.</summary>
    public float FadeTime { get; set; } = 1f;
    /// <summary>Turns each decal by a random angle about the normal.</summary>
    public bool RandomRoll { get; set; } = true;
}

/// <summary>
/// A mark on a surface: a quad drawn by the <see cref="MeshRenderer"/> on the same object or a child, which fades out over
/// <see cref="FadeTime"/> at the end of its <see cref="Lifetime"/> (game seconds) and then goes: pooled decals
/// are put away, others are destroyed with their object. At most <see cref="DecalSystem.MaxDecals"/> live at a
/// time; the oldest makes way.
/// </summary>
public sealed class Decal : Component
{
    public float Lifetime { get; set; } = 7.5f;
    public float FadeTime { get; set; } = 1f;
    /// <summary>Colour before fading; read from the renderer's material when it is first switched on, unless set.</summary>
    public Color? BaseColor { get; set; }
    /// <summary>Seconds since it was last placed or switched on.</summary>
    public float Age { get; internal set; }
    internal bool Pooled;
    internal long Order;
    MeshRenderer? _renderer;
    Material? _own;
    DecalSystem? _system;

    /// <summary>The alpha factor now: 1 until the fade starts, 0 at the end of life.</summary>
    public float Fade => FadeTime <= 0f ? (Age < Lifetime ? 1f : 0f) : Math.Clamp((Lifetime + FadeTime - Age) / FadeTime, 0f, 1f);

    public bool Expired => Age >= Lifetime + MathF.Max(0f, FadeTime);

    internal void Restart() { Age = 0f; Apply(); }

    internal void Apply()
    {
        if (_renderer == null)
        {
            _renderer = SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
            if (_renderer?.Material != null && _own == null)
            {
                // Fading changes the colour: each decal needs a material of its own.
                _own = _renderer.Material.Clone();
                _own.Transparent = true;
                _renderer.Material = _own;
            }
        }
        if (_own == null) return;
        BaseColor ??= _own.Color;
        var c = BaseColor.Value;
        _own.Color = c.WithAlpha(c.A * Fade);
    }

    protected internal override void OnEffective()
    {
        _system = Engine!.GetOrAddSystem<DecalSystem>();
        Age = 0f;
        Apply();
        _system.Add(this);
    }

    protected internal override void OnIneffective() => _system?.Remove(this);
}

/// <summary>
/// Keeps the decals of the world: ages and fades them every frame, holds their number to <see cref="MaxDecals"/>
/// and places pooled decals with <see cref="Place"/> (no allocation once the pool is built).
/// </summary>
public sealed class DecalSystem : EngineSystem
{
    readonly List<Decal> _live = new();
    readonly List<Decal> _pool = new();
    long _order;
    int _poolSize = 128;
    ParticleRandom _rng;
    bool _seeded;

    public override int Order => 960;

    /// <summary>Decals alive at once (pooled and those from templates); when another comes, the oldest goes.</summary>
    public int MaxDecals { get; set; } = 200;
    /// <summary>Objects kept for <see cref="Place"/>; when all are in use the oldest is moved.</summary>
    public int PoolSize { get => _poolSize; set => _poolSize = Math.Max(1, value); }
    /// <summary>How far off the surface the quad floats, so it does not flicker with it.</summary>
    public float SurfaceOffset { get; set; } = 0.01f;

    public IReadOnlyList<Decal> Live => _live;
    public int LiveCount => _live.Count;

    internal void Add(Decal d)
    {
        d.Order = ++_order;
        if (!_live.Contains(d)) _live.Add(d);
        while (_live.Count > MaxDecals) Expire(Oldest());
    }

    internal void Remove(Decal d) => _live.Remove(d);

    Decal Oldest()
    {
        var best = _live[0];
        for (int i = 1; i < _live.Count; i++) if (_live[i].Order < best.Order) best = _live[i];
        return best;
    }

    void Expire(Decal d)
    {
        _live.Remove(d);
        if (d.Pooled) d.SceneObject.SetActive(false);
        else Engine.Destroy(d.SceneObject);
    }

    /// <summary>
    /// Puts a decal on a surface at a point, facing along the surface normal, optionally riding on a transform
    /// (a car door, a wall that may move). Returns the decal, or null for a zero normal.
    /// </summary>
    public Decal? Place(Vector3 point, Vector3 normal, DecalStyle style, Transform? parent = null)
    {
        if (normal.LengthSquared() < 1e-10f || float.IsNaN(normal.X)) return null;
        normal = Vector3.Normalize(normal);
        var d = TakeFromPool();
        var o = d.SceneObject;
        var r = o.GetComponent<MeshRenderer>()!;
        // Each pooled decal has a material of its own (it fades); the style only sets its look.
        r.Material!.Color = style.Color;
        r.Material.Texture = style.Texture;
        r.Material.Name = style.Name;
        d.BaseColor = style.Color;
        d.Lifetime = style.Lifetime;
        d.FadeTime = style.FadeTime;

        var up = MathF.Abs(normal.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        // The quad faces -Z: look into the surface.
        var rot = Transform.LookRotation(-normal, up);
        // A generator of its own: marks on walls must not change what the game's random sequence gives next.
        if (!_seeded) { _seeded = true; _rng = new ParticleRandom(unchecked((uint)Engine.Random.Seed * 747796405u + 2891336453u)); }
        if (style.RandomRoll) rot *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _rng.Value * MathF.Tau);
        float min = Math.Clamp(style.MinSizeFraction, 0f, 1f);
        float k = min >= 1f ? 1f : min + (1f - min) * _rng.Value;

        o.SetActive(false);
        if (parent != null && !parent.SceneObject.IsDestroyed) o.Transform.SetParent(parent, false);
        else if (o.Parent != null) o.Transform.SetParent(null, false);
        o.Transform.Position = point + normal * SurfaceOffset;
        o.Transform.Rotation = rot;
        var ls = new Vector3(style.Size.X * k, style.Size.Y * k, 1f);
        if (parent != null)
        {
            // Keep the decal's world size whatever the parent's scale.
            var ps = parent.LossyScale;
            ls = new Vector3(ls.X / NonZero(ps.X), ls.Y / NonZero(ps.Y), 1f);
        }
        o.Transform.LocalScale = ls;
        o.SetActive(true);
        d.Restart();
        return d;
    }

    static float NonZero(float v) => MathF.Abs(v) < 1e-4f ? 1f : MathF.Abs(v);

    Decal TakeFromPool()
    {
        // Objects destroyed with their parent or their scene are dropped here and rebuilt.
        _pool.RemoveAll(static d => d.IsDestroyed || d.SceneObject.IsDestroyed);
        for (int i = 0; i < _pool.Count; i++)
            if (!_pool[i].SceneObject.ActiveSelf) return _pool[i];
        if (_pool.Count < _poolSize)
        {
            var o = new SceneObject("Decal");
            o.AddComponent(new MeshRenderer(Mesh.Quad, new Material("Decal", Color.White) { Transparent = true }) { CastsShadow = false });
            var d = o.AddComponent(new Decal { Pooled = true });
            o.SetActive(false);
            Engine.Spawn(o);
            _pool.Add(d);
            return d;
        }
        var oldest = _pool[0];
        for (int i = 1; i < _pool.Count; i++) if (_pool[i].Order < oldest.Order) oldest = _pool[i];
        _live.Remove(oldest);
        return oldest;
    }

    public override void EndFrame()
    {
        float dt = Engine.Clock.FrameDelta;
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            if (i >= _live.Count) continue;
            var d = _live[i];
            if (dt > 0f)
            {
                d.Age += dt;
                d.Apply();
            }
            if (d.Expired) Expire(d);
        }
    }
}
