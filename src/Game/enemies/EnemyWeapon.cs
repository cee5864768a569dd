using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Enemies;

/// <summary>
/// The soldier's rifle: fires a bullet toward a point, then is not ready for <see cref="ShootFrequency"/> seconds.
/// It fires in bursts of <see cref="BurstLength"/> rounds with <see cref="BurstPause"/> between them, and each
/// round leaves within <see cref="Spread"/> degrees of the aim, so a fight has gaps to move in and misses.
/// </summary>
public class EnemyWeapon : Behaviour
{
    public ObjectTemplate? BulletTemplate;
    public Transform? BulletPosition;
    public float BulletLifeTime = 1f;
    public float ShootFrequency = 0.14f;
    public AudioSource? FireSound;
    public ParticleEmitter? FireParticleSystem;
    public bool _canShoot = true;
    /// <summary>Half-angle of the cone, in degrees, that a round leaves in around the aim line once the aim has settled.</summary>
    public float Spread;
    /// <summary>Rounds per burst; 0 or 1 fires every round at <see cref="ShootFrequency"/>.</summary>
    public int BurstLength;
    /// <summary>Seconds between the last round of a burst and the first of the next.</summary>
    public float BurstPause;
    IntervalTimer _interval;
    int _burstShots;

    public bool CanShoot => _canShoot && (Engine == null || _interval.IsReady(Time.TimeD));

    /// <summary>Game time of the last round fired; negative before the first.</summary>
    public double LastShotTime { get; private set; } = -1;

    /// <summary>How long the rifle is not ready after its last round: the round interval, or the pause after a burst.</summary>
    public float LastWait { get; private set; }

    public void Fire(Vector3 positionWhereToFire) => Fire(positionWhereToFire, Spread);

    /// <summary>Fires with a cone of its own: a soldier's aim is wide at first and settles as he keeps aiming.</summary>
    public void Fire(Vector3 positionWhereToFire, float spreadDegrees)
    {
        float wait = ShootFrequency;
        if (BurstLength > 1 && ++_burstShots >= BurstLength)
        {
            _burstShots = 0;
            wait = MathF.Max(BurstPause, ShootFrequency);
        }
        _interval.Use(Time.TimeD, wait, Time.FrameDelta);
        LastWait = wait;
        LastShotTime = Time.TimeD;
        if (FireSound != null) { FireSound.Stop(); FireSound.Play(); }
        if (FireParticleSystem != null) { FireParticleSystem.Stop(); FireParticleSystem.Play(); }
        var muzzle = BulletPosition ?? Transform;
        muzzle.LookAt(Scatter(muzzle.Position, positionWhereToFire, spreadDegrees));
        if (BulletTemplate == null) return;
        // Bullets come from the pool and go back when their life is over (or when they stop on something).
        var pool = Engine!.Pool();
        var bullet = pool.Take(BulletTemplate, muzzle.Position, muzzle.Rotation);
        var eb = bullet.GetComponent<EnemyBullet>();
        if (eb != null) eb.MasterOfBullet = Transform;
        pool.Return(bullet, BulletLifeTime);
    }

    /// <summary>Starts a new burst (the soldier lost sight of his target).</summary>
    public void ResetBurst() => _burstShots = 0;

    /// <summary>A point on the plane through <paramref name="target"/> square to the aim line, within the cone.</summary>
    Vector3 Scatter(Vector3 from, Vector3 target, float spread)
    {
        if (spread <= 0f) return target;
        var line = target - from;
        float dist = line.Length();
        if (dist < 1e-4f) return target;
        var dir = line / dist;
        var side = Vector3.Cross(Vector3.UnitY, dir);
        side = side.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(side);
        var up = Vector3.Cross(dir, side);
        // Uniform over the disc: the radius grows with the distance, as a cone does.
        var d = Random.InsideUnitCircle * (MathF.Tan(MathF.Min(spread, 45f) * MathF.PI / 180f) * dist);
        return target + side * d.X + up * d.Y;
    }
}
