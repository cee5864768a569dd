using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Enemies;

/// <summary>The soldier's rifle: fires a bullet toward a point, then is not ready for <see cref="ShootFrequency"/> seconds.</summary>
public class EnemyWeapon : Behaviour
{
    public ObjectTemplate? BulletTemplate;
    public Transform? BulletPosition;
    public float BulletLifeTime = 1f;
    public float ShootFrequency = 0.14f;
    public AudioSource? FireSound;
    public ParticleEmitter? FireParticleSystem;
    public bool _canShoot = true;
    // A timer rather than a routine per shot: twenty soldiers fire several shots a frame.
    double _readyAt;

    public bool CanShoot => _canShoot;

    protected override void OnFrame()
    {
        if (!_canShoot && Time.TimeD >= _readyAt) _canShoot = true;
    }

    public void Fire(Vector3 positionWhereToFire)
    {
        _canShoot = false;
        _readyAt = Time.TimeD + ShootFrequency;
        if (FireSound != null) { FireSound.Stop(); FireSound.Play(); }
        if (FireParticleSystem != null) { FireParticleSystem.Stop(); FireParticleSystem.Play(); }
        var muzzle = BulletPosition ?? Transform;
        muzzle.LookAt(positionWhereToFire);
        if (BulletTemplate == null) return;
        // Bullets come from the pool and go back when their life is over (or when they stop on something).
        var pool = Engine!.Pool();
        var bullet = pool.Take(BulletTemplate, muzzle.Position, muzzle.Rotation);
        var eb = bullet.GetComponent<EnemyBullet>();
        if (eb != null) eb.MasterOfBullet = Transform;
        pool.Return(bullet, BulletLifeTime);
    }
}
