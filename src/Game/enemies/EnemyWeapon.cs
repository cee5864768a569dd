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
    IntervalTimer _interval;

    public bool CanShoot => _canShoot && (Engine == null || _interval.IsReady(Time.TimeD));

    /// <summary>Game time of the last round fired; negative before the first.</summary>
    public double LastShotTime { get; private set; } = -1;

    public void Fire(Vector3 positionWhereToFire)
    {
        _interval.Use(Time.TimeD, ShootFrequency, Time.FrameDelta);
        LastShotTime = Time.TimeD;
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
