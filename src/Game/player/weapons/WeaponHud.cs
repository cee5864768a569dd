/*
 * Drives the crosshair, reload hint, hit markers and scope motion, and hands the menu hero his
 * saved gun. The behaviours do not call one another: crosshair, sway and bob look up the objects
 * tagged Player and Input on the first frame, then poll them. The reload hint waits for the hero's
 * fire event, and a hit marker appears on a call to CreateHitMarkerObject. Sway and bob measure
 * from the local position stored on their first frame, so the resting pose has to be set by then.
 */
using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player.Weapons;

/// <summary>Peaceful or enemy crosshair, following what the aim ray hits.</summary>
public class PlayerCrosshair : Behaviour
{
    public UiImage? peacefuCrosshair, enemyCrosshair;
    public bool showCrosshairWhileRunning = true;
    PlayerBehaviour? _playerBehaviour;
    InputController? _inputController;

    protected override void OnFirstFrame()
    {
        _playerBehaviour = FindWithTag("Player")?.GetComponent<PlayerBehaviour>();
        _inputController = FindWithTag("Input")?.GetComponent<InputController>();
    }

    protected override void OnFrame()
    {
        var p = _playerBehaviour;
        // A dead hero leaves both images as they last were, since nothing below runs.
        if (p == null || !p.IsAlive) return;
        bool hideForScope = p.IsScoping && p.CurrentWeaponBehaviour != null && p.CurrentWeaponBehaviour.ScopeSettings.HideAim;
        bool visible = (showCrosshairWhileRunning || !p.IsRunning) && !p.IsUnarmedMode && !p.IsThrowingGrenade
                       && !p.IsDrivingVehicle && !hideForScope;
        // Case-sensitive substring test, so a tag that merely contains Enemy counts; while the
        // crosshair is hidden this is false and both images go off.
        bool enemy = visible && _inputController != null && _inputController.HitObjectTag.Contains("Enemy", StringComparison.Ordinal);
        Show(enemyCrosshair, visible && enemy);
        Show(peacefuCrosshair, visible && !enemy);
    }

    static void Show(UiImage? img, bool on)
    {
        if (img != null && img.SceneObject.ActiveSelf != on) img.SceneObject.SetActive(on);
    }
}

/// <summary>Shows the reload hint for a while after the shot that empties the magazine.</summary>
public class ShowReloadUI : Behaviour
{
    public SceneObject? _reloadUI;
    public float _shownReloadUITime = 1.4f;
    PlayerBehaviour? _playerBehaviour;
    Routine? _routine;

    protected override void OnFirstFrame()
    {
        _playerBehaviour = FindWithTag("Player")?.GetComponent<PlayerBehaviour>();
        if (_playerBehaviour != null) _playerBehaviour.OnGunFireEvent += OnFire;
    }

    protected override void OnDestroyed()
    {
        if (_playerBehaviour != null) _playerBehaviour.OnGunFireEvent -= OnFire;
    }

    void OnFire()
    {
        var w = _playerBehaviour?.CurrentWeaponBehaviour;
        if (w == null || w.BulletsInMag != 0 || _reloadUI == null) return;
        // A newer emptying shot cancels the running countdown, which would otherwise hide the hint
        // before the new full time is up.
        StopRoutine(_routine);
        _routine = StartRoutine(ShowFor());
    }

    IEnumerator ShowFor()
    {
        _reloadUI!.SetActive(true);
        float left = _shownReloadUITime;
        while (left > 0f)
        {
            yield return null;
            left -= Time.Delta;
        }
        _reloadUI.SetActive(false);
    }
}

/// <summary>A marker around the crosshair pointing at whoever just hit the hero.</summary>
public class PlayerHitMarker : Behaviour
{
    public Transform? hitImgParent;
    public ObjectTemplate? hitImgTemplate;

    /// <summary>Set-up check for content: the parent must be a UI element and the template must carry a UI image.</summary>
    public void Validate(Logger log)
    {
        if (hitImgParent != null && hitImgParent.SceneObject.GetComponent<UiRect>() == null)
        {
            log.Error("PlayerHitMarker: DamageImgParent has to be a UI element.");
            hitImgParent = null;
        }
        if (hitImgTemplate != null && hitImgTemplate.Build().GetComponentInChildren<UiImage>(true) == null)
        {
            log.Error("PlayerHitMarker: the hit marker template has to carry a UI image.");
            hitImgTemplate = null;
        }
    }

    public void CreateHitMarkerObject(Transform hitTransform)
    {
        var hero = FindWithTag("Player");
        if (hero == null || hitImgTemplate == null || hitImgParent == null) return;
        var p = hero.Transform.InverseTransformPoint(hitTransform.Position);
        // Local coordinates make the angle relative to where the hero faces, and height is
        // ignored. A hitter along local +Z gives 0, along +X 90, along -Z 180; the sign is flipped
        // for the marker's Z rotation.
        float angle = MathF.Atan2(p.X, p.Z) * 180f / MathF.PI;
        var marker = Engine!.Instantiate(hitImgTemplate, hitImgParent.Position, Quaternion.Identity, hitImgParent);
        marker.Transform.LocalEulerAngles = new Vector3(0, 0, -angle);
        Destroy(marker, 1f);
    }
}

/// <summary>The scope drifts a little against the look input.</summary>
public class WeaponSway : Behaviour
{
    public float _amount = 0.005f;
    public float _maxAmount = 0.03f;
    public float _smooth = 6f;
    /// <summary>
    /// True once the resting position has been restored, so outside the scope it is written once
    /// and then left alone.
    /// </summary>
    public bool onceSet;
    Vector3 _initialPosition;
    Vector3 _currentVelocity;
    InputController? _inputController;
    PlayerBehaviour? _playerBehaviour;

    protected override void OnFirstFrame()
    {
        _initialPosition = Transform.LocalPosition;
        _inputController = FindWithTag("Input")?.GetComponent<InputController>();
        _playerBehaviour = FindWithTag("Player")?.GetComponent<PlayerBehaviour>();
    }

    protected override void OnAfterFrame()
    {
        if (_playerBehaviour == null || _inputController == null) return;
        if (_playerBehaviour.IsScoping)
        {
            // The offset runs against the look input and is capped per axis: with the defaults an
            // input of 4 gives -0.02, and from 6 upwards it stays at -0.03.
            var target = _initialPosition + new Vector3(
                Math.Clamp(-_inputController.HorizontalRotationVar * _amount, -_maxAmount, _maxAmount),
                Math.Clamp(-_inputController.VerticalRotationVar * _amount, -_maxAmount, _maxAmount), 0);
            // The smoothing time is _smooth frames long: at the default 6, x in SmoothDamp is 2 /
            // 6 = 0.33 at ordinary frame times, and a step from rest leaves about 96% of the
            // distance.
            Transform.LocalPosition = SmoothDamp(Transform.LocalPosition, target, ref _currentVelocity, Time.Delta * _smooth, Time.Delta);
            onceSet = false;
        }
        else if (!onceSet)
        {
            Transform.LocalPosition = _initialPosition;
            onceSet = true;
        }
    }

    /// <summary>Critically damped follow (the usual spring approximation).</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        if (dt <= 0f) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e^-x without an exponential call: at x = 1/3 it gives 0.7167 against the
        // exact 0.7165.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}

/// <summary>The scope bobs while the hero walks scoped.</summary>
public class HeadBob : Behaviour
{
    public float _bobbingSpeed = 12f;
    public float _bobbingAmount = 0.1f;
    float _timer;
    Vector3 _startLocalPosition;
    InputController? _inputController;
    PlayerBehaviour? _playerBehaviour;

    protected override void OnFirstFrame()
    {
        _inputController = FindWithTag("Input")?.GetComponent<InputController>();
        _playerBehaviour = FindWithTag("Player")?.GetComponent<PlayerBehaviour>();
        _startLocalPosition = Transform.LocalPosition;
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        // With a zero frame time the bob term below would vanish and pull the scope to its resting
        // height, so such a frame is skipped.
        if (_playerBehaviour == null || _inputController == null || !_playerBehaviour.IsScoping || dt == 0f) return;
        float h = _inputController.HorizontalMovementVar, v = _inputController.VerticalMovementVar;
        var lp = Transform.LocalPosition;
        if (h == 0f && v == 0f)
        {
            // Restarting the phase makes the next walk begin at resting height, as sin(0) = 0.
            _timer = 0f;
            Transform.LocalPosition = new Vector3(lp.X, _startLocalPosition.Y, lp.Z);
            return;
        }
        float s = MathF.Sin(_timer);
        _timer += _bobbingSpeed * dt;
        // Keeps the phase within one turn and carries the remainder over, so the wave does not
        // jump; at speed 12 a turn takes about 0.52 s.
        if (_timer > MathF.PI * 2f) _timer -= MathF.PI * 2f;
        // The peak is amount times frame time, 0.1 * 0.02 = 0.002 at a 0.02 s frame. Both axes are
        // summed and capped at 1, so a diagonal of 1 and 1 bobs no more than walking straight.
        float y = s == 0f ? _startLocalPosition.Y
            : _startLocalPosition.Y + s * _bobbingAmount * dt * Math.Clamp(MathF.Abs(h) + MathF.Abs(v), 0f, 1f);
        Transform.LocalPosition = new Vector3(lp.X, y, lp.Z);
    }
}

/// <summary>The menu's hero model holds the gun saved in the preferences.</summary>
public class PlayerMenuWeapon : Behaviour
{
    protected override void OnFirstFrame()
    {
        int index = SaveLoad.WeaponIndex;
        if (index == -1) return;
        var hero = FindWithTag("Player")?.GetComponent<PlayerBehaviour>();
        if (hero == null) return;
        var slots = hero.weaponSettings.AllWeapons;
        // The range is tested before the slot is read, so an index past the array cannot throw
        // here; it goes on to SetCurrentWeapon.
        if (index >= 0 && index < slots.Length && slots[index] != null && slots[index] == hero.weaponSettings.CurrentWeapon) return;
        hero.SetCurrentWeapon(index);
    }
}
