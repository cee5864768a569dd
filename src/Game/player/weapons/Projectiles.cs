using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player.Weapons;

/// <summary>Which marks a bullet leaves on which surface.</summary>
[Serializable]
public sealed class DecalProperty
{
    /// <summary>Label only.</summary>
    public string name = "";
    public PhysicsMaterial? surfacePhysicMaterial;
    public ObjectTemplate[] decalTemplates = Array.Empty<ObjectTemplate>();
}

[Serializable]
public sealed class BulletDecals
{
    public float defaultDecalDestroyTime = 7.5f;
    public DecalProperty[] decalProperties = Array.Empty<DecalProperty>();
}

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

/// <summary>The hero's bullet: pushes bodies, damages enemies and pedestrians, and puffs by surface tag.</summary>
public class PlayerBullet : AbstractBullet
{
    protected override void OnCreated()
    {
        if (SceneObject.Tag != "PlayerBullet") Log.Error("PlayerBullet: has to be tagged as PlayerBullet.");
    }

    public override void CollisiionImpact(RayHit hit)
    {
        var obj = hit.SceneObject;
        var body = hit.RigidBody;
        if (body != null) body.AddForceAtPosition(Transform.Forward * 1800f, hit.Point);
        obj.GetComponent<IHeroBulletTarget>()?.HitByHeroBullet(this, hit.Point);
        var gm = M_GameManager.mee;
        if (gm == null) return;
        switch (obj.Tag)
        {
            case "Car": case "Road": Puff(gm.miscPArticle, hit); break;
            case "Building": case "Trees": Puff(gm.concrete, hit); break;
            case "cones": case "poles": Puff(gm.smokePuff, hit); break;
        }
    }

    void Puff(ObjectTemplate? effect, RayHit hit)
    {
        if (effect == null) return;
        var pool = Engine!.Pool();
        // Puffs spray along their +Z: away from the surface.
        var fx = pool.Take(effect, hit.Point, Transform.LookRotation(hit.Normal));
        var emitter = fx.GetComponent<ParticleEmitter>();
        emitter?.Play();
        // Put away once played out; left alone they would pile up for the whole mission.
        pool.Return(fx, emitter != null ? emitter.TotalDurationWithChildren : 2f);
    }
}

/// <summary>A grenade: the fuse runs from creation; then effect, sound, blast and its kind's game effects.</summary>
public abstract class AbstractGrenade : Behaviour
{
    public float _delay = 5f;
    public float _explosionRadius = 5f;
    public float _explosionForce = 10f;
    public SceneObject? _explosionParticle;
    public SceneObject? _explosionSound;
    bool _exploded;
    readonly List<Collider> _nearby = new();

    public float Delay => _delay;
    public bool Exploded => _exploded;

    /// <summary>Set-up check for content: an effect object without a particle system or a sound object without an
    /// audio source is reported and dropped.</summary>
    public void Validate(Logger log)
    {
        if (_explosionParticle != null && _explosionParticle.GetComponentInChildren<ParticleEmitter>(true) == null)
        {
            log.Error($"{GetType().Name}: the explosion effect object has to carry a particle system.");
            _explosionParticle = null;
        }
        if (_explosionSound != null && _explosionSound.GetComponent<AudioSource>() == null)
        {
            log.Error($"{GetType().Name}: the explosion sound object has to carry an audio source.");
            _explosionSound = null;
        }
    }

    protected override void OnFrame()
    {
        if (_exploded) return;
        if (_delay > 0f) _delay -= Time.Delta;
        else Explode();
    }

    public void Explode()
    {
        if (_exploded) return;
        _exploded = true;
        var center = Transform.Position;
        if (_explosionParticle != null)
        {
            _explosionParticle.Transform.SetParent(null);
            _explosionParticle.Transform.LocalScale = Vector3.One;
            var fx = _explosionParticle.GetComponent<ParticleEmitter>();
            fx?.Play();
            Destroy(_explosionParticle, fx?.TotalDurationWithChildren ?? 2f);
        }
        if (_explosionSound != null)
        {
            _explosionSound.Transform.SetParent(null);
            var src = _explosionSound.GetComponent<AudioSource>();
            src?.Play();
            Destroy(_explosionSound, src?.Clip?.Length ?? 2f);
        }
        _nearby.Clear();
        var physics = Engine!.GetSystem<PhysicsWorld>();
        physics?.OverlapSphere(center, _explosionRadius, _nearby, PhysicsWorld.DefaultQueryMask, TriggerQuery.Ignore);
        for (int i = 0; i < _nearby.Count; i++)
            _nearby[i].AttachedRigidBody?.AddExplosionForce(_explosionForce, center, _explosionRadius);
        AbstractImpact(_nearby);
        Destroy(SceneObject);
    }

    public abstract void AbstractImpact(List<Collider> nearbyColliders);
}

/// <summary>The hero's grenade: kills enemies, blows up cars, and the hero too when he is in range.</summary>
public class PlayerGrenade : AbstractGrenade
{
    public override void AbstractImpact(List<Collider> nearbyColliders)
    {
        for (int i = 0; i < nearbyColliders.Count; i++)
        {
            var c = nearbyColliders[i];
            var obj = c.SceneObject;
            obj.GetComponent<IGrenadeBlastTarget>()?.CaughtInGrenadeBlast(this);
            if (obj.Tag == "Car" && obj.GetComponentInParent<VehicleHP>() is { } car)
            {
                car.Explode();
                var drive = car.SceneObject.GetComponent<WheelDrive>();
                if (drive != null) drive.isBraking = true;
            }
            if (obj.Tag == "Player") obj.GetComponent<PlayerBehaviour>()?.Die();
        }
    }
}

/// <summary>"Explode in N" for the grenade in hand and in flight.</summary>
public class GrenadeExplosionDelay : Behaviour
{
    public UiText? _delayText;
    PlayerGrenade? _playerGrenade;
    int _shown = int.MinValue;

    protected override void OnFirstFrame() => _playerGrenade = SceneObject.GetComponent<PlayerGrenade>();

    protected override void OnFrame()
    {
        if (_delayText == null || _playerGrenade == null) return;
        int seconds = (int)_playerGrenade.Delay;
        // The text only changes once a second; don't build a new string every frame.
        if (seconds == _shown) return;
        _shown = seconds;
        _delayText.Text = "Explode in " + seconds;
    }
}
