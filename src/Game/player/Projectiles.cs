using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>Which marks a bullet leaves on which surface.</summary>
[Serializable]
public sealed class DecalProperty
{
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
/// ray looks 30 units past the next position, so close targets are hit in the first step.
/// </summary>
public abstract class AbstractBullet : Behaviour
{
    public float _startSpeed = 100f;
    public float _damage = 1f;
    public int _layerMask = PhysicsWorld.DefaultQueryMask;
    public BulletDecals? _bulletDecals;
    protected double _shootTime;
    protected Vector3 _startingPosition;
    protected Vector3 _startingAngle;
    protected Vector3 _newPos;
    protected bool _wasHit;
    protected RigidBody? _rigidbody;

    public float Damage => _damage;
    public bool WasHit => _wasHit;

    protected override void OnFirstFrame()
    {
        _rigidbody = SceneObject.GetComponent<RigidBody>();
        if (_rigidbody != null) _rigidbody.IsKinematic = true;
        var col = SceneObject.GetComponent<Collider>();
        if (col != null) col.IsTrigger = true;
        _shootTime = Time.FixedTime;
        _startingPosition = Transform.Position;
        _startingAngle = Transform.Forward;
    }

    protected override void OnPhysicsStep()
    {
        if (_wasHit || (_rigidbody != null && !_rigidbody.IsKinematic)) return;
        // Before the first frame step the start is not captured yet.
        if (_startingAngle == Vector3.Zero) return;
        _newPos = _startingPosition + _startingAngle * (_startSpeed * (float)(Time.FixedTime - _shootTime));
        var pos = Transform.Position;
        if (_newPos != pos) Transform.LookAt(_newPos);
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
        if (_bulletDecals == null) return;
        var rotation = FromToRotation(Vector3.UnitY, hit.Normal);
        var surface = hit.Collider.SharedMaterial?.Name ?? "";
        foreach (var prop in _bulletDecals.decalProperties)
        {
            var want = prop.surfacePhysicMaterial?.Name;
            if (want == null || !surface.Contains(want, StringComparison.Ordinal)) continue;
            foreach (var template in prop.decalTemplates)
            {
                var decal = Engine!.Instantiate(template, hit.Point, rotation, hit.Transform);
                var fx = decal.GetComponent<ParticleEmitter>();
                Destroy(decal, fx != null ? fx.Duration : _bulletDecals.defaultDecalDestroyTime);
            }
        }
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitZ, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    public abstract void CollisiionImpact(RayHit hit);
}

/// <summary>The hero's bullet: pushes bodies, damages enemies and pedestrians, and puffs by surface tag.</summary>
public partial class PlayerBullet : AbstractBullet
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
        DamageTargets(hit);
        switch (obj.Tag)
        {
            case "Car": case "Road": Puff(ImpactEffects.Misc, hit.Point); break;
            case "Building": case "Trees": Puff(ImpactEffects.Concrete, hit.Point); break;
            case "cones": case "poles": Puff(ImpactEffects.Smoke, hit.Point); break;
        }
    }

    /// <summary>Enemy and pedestrian damage (connected as those arrive).</summary>
    partial void DamageTargets(RayHit hit);

    void Puff(ObjectTemplate? effect, Vector3 at)
    {
        if (effect == null) return;
        var fx = Engine!.Instantiate(effect, at, Quaternion.Identity);
        fx.GetComponent<ParticleEmitter>()?.Play();
    }
}

/// <summary>
/// The impact effects a hero bullet leaves, normally the mission manager's; the city scene sets them so the
/// bullets work before missions exist.
/// </summary>
public static class ImpactEffects
{
    public static ObjectTemplate? Misc, Concrete, Smoke;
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
            var fx = _explosionParticle.GetComponent<ParticleEmitter>();
            fx?.Play();
            Destroy(_explosionParticle, fx?.Duration ?? 2f);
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
        foreach (var c in _nearby) c.AttachedRigidBody?.AddExplosionForce(_explosionForce, center, _explosionRadius);
        AbstractImpact(_nearby);
        Destroy(SceneObject);
    }

    public abstract void AbstractImpact(List<Collider> nearbyColliders);
}

/// <summary>The hero's grenade: kills enemies, blows up cars, and the hero too when he is in range.</summary>
public partial class PlayerGrenade : AbstractGrenade
{
    public override void AbstractImpact(List<Collider> nearbyColliders)
    {
        foreach (var c in nearbyColliders)
        {
            var obj = c.SceneObject;
            ImpactOtherKinds(c);
            if (obj.Tag == "Player") obj.GetComponent<PlayerBehaviour>()?.Die();
        }
    }

    /// <summary>Enemies and cars (connected as those arrive).</summary>
    partial void ImpactOtherKinds(Collider c);
}

/// <summary>"Explode in N" over the grenade.</summary>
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
