using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player.Weapons;

/// <summary>
/// A bullet flies straight at a fixed speed; its position is computed from the start every physics step and a
/// ray looks 30 units past the next position, so close targets are hit in the first step. Guns take bullets
/// from the <see cref="GamePool"/>; a bullet made any other way starts on its first frame.
/// </summary>
public abstract class AbstractBullet : Behaviour, IPooledObject
{
    public float _startSpeed = 100f;
    public float _damage = 1f;
    /// <summary>The hero's own layer is left out: the ray starts at the muzzle, next to him.</summary>
    public int _layerMask = PhysicsWorld.DefaultQueryMask & ~(1 << Layers.Player);
    public BulletDecals? _bulletDecals;
    protected double _shootTime;
    protected Vector3 _startingPosition;
    protected Vector3 _startingAngle;
    protected Vector3 _newPos;
    protected bool _wasHit;
    protected RigidBody? _rigidbody;
    bool _flying;
    readonly List<MeshRenderer> _renderers = new(2);

    public float Damage => _damage;
    public bool WasHit => _wasHit;
    public bool IsFlying => _flying;
    public Vector3 StartingPosition => _startingPosition;

    protected override void OnFirstFrame()
    {
        if (!_flying && !_wasHit) Launch();
    }

    /// <summary>Takes the start of the flight from where the bullet is and which way it faces.</summary>
    public void Launch()
    {
        _rigidbody ??= SceneObject.GetComponent<RigidBody>();
        if (_rigidbody != null) _rigidbody.IsKinematic = true;
        var col = SceneObject.GetComponent<Collider>();
        if (col != null) col.IsTrigger = true;
        _shootTime = Time.FixedTime;
        _startingPosition = Transform.Position;
        _startingAngle = Transform.Forward;
        _newPos = _startingPosition;
        _wasHit = false;
        _flying = true;
        ShowRenderers(true);
    }

    public void OnTakenFromPool() => Launch();

    public void OnReturnedToPool()
    {
        _flying = false;
        _wasHit = false;
        ShowRenderers(false);
    }

    void ShowRenderers(bool on)
    {
        if (_renderers.Count == 0) SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].Enabled = on;
    }

    protected override void OnPhysicsStep()
    {
        if (!_flying || _wasHit || (_rigidbody != null && !_rigidbody.IsKinematic)) return;
        _newPos = _startingPosition + _startingAngle * (_startSpeed * (float)(Time.FixedTime - _shootTime));
        var pos = Transform.Position;
        if ((_newPos - pos).LengthSquared() > 1e-10f) Transform.LookAt(_newPos);
        var physics = Engine!.GetSystem<PhysicsWorld>();
        float length = Vector3.Distance(pos, _newPos) + 30f;
        if (physics != null && physics.RayCast(pos, _startingAngle, out var hit, length, _layerMask, TriggerQuery.Ignore))
        {
            _wasHit = true;
            LeaveDecals(hit);
            CollisiionImpact(hit);
            return;
        }
        if (_rigidbody != null) _rigidbody.MovePosition(_newPos);
        else Transform.Position = _newPos;
    }

    void LeaveDecals(RayHit hit)
    {
        var decals = _bulletDecals;
        if (decals == null) return;
        var rotation = Transform.FromToRotation(Vector3.UnitY, hit.Normal);
        var surface = hit.Collider.SharedMaterial?.Name;
        if (surface == null) return;
        var pool = Engine!.Pool();
        var props = decals.decalProperties;
        for (int p = 0; p < props.Length; p++)
        {
            var want = props[p].surfacePhysicMaterial?.Name;
            // Run-time copies carry the material's name with a suffix.
            if (want == null || !surface.Contains(want, StringComparison.Ordinal)) continue;
            var templates = props[p].decalTemplates;
            for (int i = 0; i < templates.Length; i++)
            {
                var decal = pool.Take(templates[i], hit.Point, rotation, hit.Transform);
                var fx = decal.GetComponent<ParticleEmitter>();
                pool.Return(decal, fx != null ? fx.TotalDurationWithChildren : decals.defaultDecalDestroyTime);
            }
        }
    }

    public abstract void CollisiionImpact(RayHit hit);
}
