using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player.Weapons;

/// <summary>Scope set-up of a gun.</summary>
[Serializable]
public sealed class WeaponScopeSettings
{
    public bool IsScopeAvailable;
    public float FieldOfView = 50f;
    public Vector3 PlayerSpineRotation;
    public Vector3 WeaponRotationShooting = new(-3, 0, 0);
    public bool HideAim = true;
    public Transform? CameraPosition;
    public bool UseCustomHands;
    public SceneObject? Hands;
    public Transform? WeaponParent;
    public Transform? WeaponLocalPositionRotation;
    public Transform? LeftHandIk;
}

/// <summary>
/// A gun in one of the hero's slots: magazine and reserve, fire interval, a straight shot at the aim point,
/// reload, and the optional scope pose. There is no spread: recoil moves the camera, and so the aim point.
/// </summary>
public class PlayerWeapon : Behaviour
{
    public ObjectTemplate? BulletTemplate;
    public Transform? BulletPosition;
    public float BulletLifeTime = 1f;
    public int MagCapacity = 30;
    public int BulletsInMag = 30;
    public int BulletsAmount = 30;
    public float ShootFrequency = 0.14f;
    /// <summary>What one round of this gun takes off a body zone before its multiplier; 0 keeps the bullet's own.</summary>
    public float BulletDamage;
    public float MinDeviationAlongY = 0.1f, MaxDeviationAlongY = 0.3f;
    public float DeviationAlongX = 0.1f;
    public float CameraShakeForce = 3f;
    public AudioSource? FireSound, IdleSound;
    public ParticleEmitter? FireParticleSystem;
    public Transform? LeftHandIk;
    public WeaponScopeSettings ScopeSettings = new();
    Transform? _startParent;
    Vector3 _startLocalPosition, _startLocalRotation;
    InputController? _inputController;
    bool _canShoot = true;
    bool _canReload = true;
    bool _isReloading;
    bool _isScoping;
    public bool canReloadAutomatically;
    public bool autoReloadNow;
    public Vector3 _emptyFireVector = new(-90, 0, 0);
    public float BackSpeed = 0.1f;
    int _addBulletsCount;
    Routine? _backRoutine;

    IntervalTimer _interval;

    /// <summary>Ready to fire: not reloading or clicking empty, and the fire interval has passed.</summary>
    public bool CanShoot => _canShoot && (Engine == null || _interval.IsReady(Time.TimeD));
    public bool CanReload => _canReload;
    public bool IsReloading => _isReloading;
    public bool IsScopePose => _isScoping;
    public int AddedBullets => _addBulletsCount;

    protected override void OnFirstFrame()
    {
        if (BulletsInMag >= 1) _canShoot = true;
        else
        {
            _canShoot = false;
            autoReloadNow = true;
        }
        _inputController = FindWithTag("Input")?.GetComponent<InputController>();
        if (_inputController == null) Log.Error("PlayerWeapon: no InputController found in the game.");
        if (ScopeSettings.IsScopeAvailable) UpdateParent();
    }

    /// <summary>Remembers where the gun sits in the hand, for leaving the scope pose.</summary>
    public void UpdateParent()
    {
        _startParent = Transform.Parent;
        _startLocalPosition = Transform.LocalPosition;
        _startLocalRotation = Transform.LocalEulerAngles;
    }

    /// <summary>Set-up check for content: the kick range must not be upside down.</summary>
    public void Validate(Logger log)
    {
        if (MinDeviationAlongY > MaxDeviationAlongY)
        {
            log.Error("MinDeviationAlongY has to be less than maxDeviationAlongY");
            MaxDeviationAlongY = MinDeviationAlongY;
        }
    }

    public Vector3 GetCollisionPoint() => _inputController?.PositionWhereToFire ?? Vector3.Zero;

    public void Fire(Vector3 positionWhereToFire)
    {
        // Between two rounds a pull does nothing; only an empty or blocked gun clicks.
        if (_canShoot && BulletsInMag > 0 && !_interval.IsReady(Time.TimeD)) return;
        if (!_canShoot || BulletsInMag <= 0)
        {
            _canShoot = false;
            CallLater(nameof(CanShootNow), 0.4f);
            IdleSound?.Play();
            return;
        }
        if (_isScoping && ScopeSettings.WeaponLocalPositionRotation != null)
        {
            Transform.LocalEulerAngles = ScopeSettings.WeaponLocalPositionRotation.LocalEulerAngles + ScopeSettings.WeaponRotationShooting;
            StopRoutine(_backRoutine);
            _backRoutine = StartRoutine(ReturnFromKick());
        }
        _interval.Use(Time.TimeD, ShootFrequency, Time.FrameDelta);
        BulletsInMag -= 1;
        if (FireSound != null) { FireSound.Stop(); FireSound.Play(); }
        if (FireParticleSystem != null) { FireParticleSystem.Stop(); FireParticleSystem.Play(); }

        // Without a muzzle the shot leaves from the gun itself, which is not turned.
        var muzzle = BulletPosition ?? Transform;
        if (BulletPosition != null)
        {
            if (positionWhereToFire != Vector3.Zero) BulletPosition.LookAt(positionWhereToFire);
            else BulletPosition.EulerAngles = _emptyFireVector;
        }

        if (BulletTemplate == null) return;
        // Bullets come from the pool and go back after their life time: a long burst allocates nothing.
        var from = muzzle.Position;
        var aim = positionWhereToFire - from;
        var rotation = positionWhereToFire != Vector3.Zero && aim.LengthSquared() > 1e-8f ? Transform.LookRotation(aim) : muzzle.Rotation;
        var pool = Engine!.Pool();
        var bullet = pool.Take(BulletTemplate, from, rotation);
        // The guns share one pooled bullet: each round carries its own gun's damage.
        if (BulletDamage > 0f && bullet.GetComponent<AbstractBullet>() is { } round) round._damage = BulletDamage;
        pool.Return(bullet, BulletLifeTime);
    }

    IEnumerator ReturnFromKick()
    {
        var pose = ScopeSettings.WeaponLocalPositionRotation;
        while (_isScoping && pose != null &&
               MathF.Abs(DeltaAngle(Transform.LocalEulerAngles.X, pose.LocalEulerAngles.X)) > 0.005f)
        {
            Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, pose.LocalRotation, BackSpeed);
            yield return null;
        }
        if (_isScoping && pose != null) Transform.LocalEulerAngles = pose.LocalEulerAngles;
    }

    public void CanShootNow()
    {
        if (_canReload) _canShoot = true;
    }

    public void Reload()
    {
        _canShoot = false;
        _canReload = false;
        _isReloading = true;
    }

    public void ReloadFinished()
    {
        int n = Math.Min(MagCapacity - BulletsInMag, BulletsAmount);
        _addBulletsCount = n;
        BulletsInMag += n;
        BulletsAmount -= n;
        _canShoot = true;
        _canReload = true;
        _isReloading = false;
    }

    public void ScopeActive()
    {
        var s = ScopeSettings;
        if (!s.IsScopeAvailable || !s.UseCustomHands) return;
        if (s.WeaponParent != null) Transform.SetParent(s.WeaponParent, keepWorldPose: false);
        if (s.WeaponLocalPositionRotation != null)
        {
            Transform.LocalPosition = s.WeaponLocalPositionRotation.LocalPosition;
            Transform.LocalRotation = s.WeaponLocalPositionRotation.LocalRotation;
        }
        s.Hands?.SetActive(true);
        _isScoping = true;
    }

    public void ScopeDisactivate()
    {
        var s = ScopeSettings;
        if (!s.IsScopeAvailable || !s.UseCustomHands) return;
        Transform.SetParent(_startParent, keepWorldPose: false);
        Transform.LocalPosition = _startLocalPosition;
        Transform.LocalEulerAngles = _startLocalRotation;
        s.Hands?.SetActive(false);
        _isScoping = false;
    }

    static float DeltaAngle(float from, float to) => Utils_qel.DeltaAngle(from, to);
}
