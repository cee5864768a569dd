/*
 * Counts a fuse down each frame and then sets off the blast once. Explode is public, so it can
 * also be called before the fuse ends. It releases the effect and sound objects, pushes nearby
 * bodies, hands the colliders to the subclass through AbstractImpact and destroys the grenade
 * last.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player.Weapons;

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
        // The blast comes on the frame after the fuse runs out: 0.01 left minus a 0.016 step gives
        // -0.006, and the next frame explodes. Delay can therefore read slightly below 0.
        if (_delay > 0f) _delay -= Time.Delta;
        else Explode();
    }

    public void Explode()
    {
        if (_exploded) return;
        // Set before any effect runs, so a call that leads back here during the blast returns at
        // once.
        _exploded = true;
        var center = Transform.Position;
        if (_explosionParticle != null)
        {
            // Detached first, because a child would be destroyed along with the grenade before it
            // had played out. The sound object is handled the same way.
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
        // Goes by collider, so a body with two colliders in range is pushed twice; colliders
        // without a body are skipped.
        for (int i = 0; i < _nearby.Count; i++)
            _nearby[i].AttachedRigidBody?.AddExplosionForce(_explosionForce, center, _explosionRadius);
        AbstractImpact(_nearby);
        Destroy(SceneObject);
    }

    /// <summary>
    /// Runs once, after the push and before the grenade is destroyed. The list is empty when
    /// nothing was in range or there is no physics system.
    /// </summary>
    public abstract void AbstractImpact(List<Collider> nearbyColliders);
}
