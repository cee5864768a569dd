/*
 * Turns look input, recoil and hero events into a smoothed third-person view. Input and recoil
 * change wanted angles, and a step after the frame's updates eases the pivot towards them, then
 * pulls the view in front of walls. That step branches into an on-foot and a driving mode, and a
 * shared flag lets the first frame of each mode take over from the other. Crouch and scope moves
 * run as routines beside it, so a new move stops the one before. The first-frame setup has to find
 * the hero and the input controller, or the view stays still.
 */
using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player;

/// <summary>
/// Angles are in degrees and pitch is positive looking down, so a minimum of -30 limits looking up
/// and a maximum of 70 limits looking down. The wall field is a bit mask with one bit per layer,
/// not a layer number.
/// </summary>
[Serializable]
public sealed class PlayerCameraSettings
{
    public int wallLayers = 1 << Layers.Default;
    /// <summary>
    /// OnAfterFrame overwrites this with the desktop setting while the hero is alive, so a value
    /// set here does not last.
    /// </summary>
    public float normalFieldOfView = 60f;
    public float standMinAngle = -30f, standMaxAngle = 70f;
    public float crouchMinAngle = -30f, crouchMaxAngle = 55f;
    public Vector3 crouchPivotPositionOffset = new(0, -0.4f, 0);
    public float zoomSpeedIn = 10f, zoomSpeedOut = 20f;
}

[Serializable]
public sealed class VehicleCameraSettings
{
    public float distanceToVehicle = 8f;
    public float normalVehiclePitch = 15f;
    public Vector2 vehiclePitchMinMax = new(-15f, 45f);
    /// <summary>
    /// Seconds without look input before the driving view swings back behind the vehicle.
    /// </summary>
    public float minTouchTime = 1.5f;
    public int wallLayers = 1 << Layers.Default;
}

/// <summary>
/// Over-the-shoulder camera rig: root follows the hero, the pivot turns by heading and pitch, the container
/// holds the offset behind the pivot and the camera sits inside it. Runs after every frame's updates.
/// </summary>
public class TPSCamera : Behaviour
{
    public Transform? target;
    public Transform? pivot, cameraContainer, cameraTransform;
    public int desiredFrameRate = 60;
    public PlayerCameraSettings playerCameraSettings = new();
    public VehicleCameraSettings vehicleCameraSettings = new();

    InputController? _inputController;
    PlayerBehaviour? _playerBehaviour;
    PlayerVehicleAbility? _vehicleAbility;
    Camera? _mainCamera;
    Vector3 _startPivotLocalPosition;
    /// <summary>
    /// Rest offset of the container behind the pivot. WallCheck eases back to it and takes its Z as
    /// the longest camera distance; leaving the scope or a vehicle restores it.
    /// </summary>
    Vector3 _startCamContainterLocalPosition;
    bool _playerWasSitInVehicle;
    bool _isScopeActivated;
    /// <summary>
    /// Wanted heading and pitch on foot, in degrees. The heading adds up without wrapping, so it
    /// can pass 360 and needs TurnToHeading for comparisons; the pitch is clamped in OnFootCamera.
    /// </summary>
    float _newX, _newY;
    Vector3 _currentPivotRotationEuler;
    Transform? _vehicleTransform;
    float _lastTouchDuration;
    float _lastVehicleRotation;
    public float _rotationDamping = 20f;
    float _vehicleNewX, _vehicleNewY;
    bool _vehicleInputNotTouched;
    /// <summary>
    /// Share of the remaining way MovePivot covers per step, not scaled by frame time. It has to be
    /// above 0, or the routine's loop never gets nearer its goal.
    /// </summary>
    public float _pivotUpdatePositionSpeed = 0.1f;
    Vector3 _desiredPivotPosition;
    public float _cameraLocalRotationZ;
    public float _shakeSpeedBack = 3f;
    Routine? _pivotRoutine, _aimRoutine;
    bool _shaking;

    public float WantedPitch => _newY;
    public float WantedHeading => _newX;

    /// <summary>
    /// How far the view has to turn to look at a point, in degrees: X the heading (the shorter way round), Y the
    /// pitch. Scripted players turn by it with the mouse.
    /// </summary>
    public Vector2 TurnTo(Vector3 point)
    {
        // Heading 0 points along +Z and 90 along +X. The pitch is negated because looking up is
        // negative: a point 10 ahead and 10 above gives -45. OnFootCamera subtracts vertical input
        // from the pitch, so the Y returned here has the opposite sign to the input that produces
        // it.
        var to = point - (cameraTransform?.Position ?? Transform.Position);
        float yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI;
        return new Vector2(TurnToHeading(yaw), pitch - WantedPitch);
    }

    /// <summary>How far the view has to turn to face a heading, in degrees, the shorter way round.</summary>
    public float TurnToHeading(float heading)
    {
        // The remainder keeps its sign and stays within one turn, so a single correction is
        // enough. Heading 10 with a wanted 350 gives -340, which becomes 20.
        float err = (heading - WantedHeading) % 360f;
        if (err > 180f) err -= 360f;
        if (err < -180f) err += 360f;
        return err;
    }

    public bool IsScopeActivated => _isScopeActivated;
    public bool VehicleFollowMode => _vehicleInputNotTouched;
    public Camera? MainCamera => _mainCamera;

    protected override void OnFirstFrame()
    {
        Time.TargetFrameRate = desiredFrameRate;
        var input = FindWithTag("Input");
        _inputController = input?.GetComponent<InputController>();
        if (_inputController == null) Log.Error("TPSCameraBehaviour: no inputController found in the game.");
        _playerBehaviour = FindWithTag("Player")?.GetComponent<PlayerBehaviour>();
        if (_playerBehaviour == null) Log.Error("TPSCameraBehaviour: no playerBehaviour found in the game.");
        else
        {
            _playerBehaviour.OnScopeActivatedEvent += OnScopeActived;
            _playerBehaviour.OnScopeDeactivatedEvent += OnScopeDeactivated;
            _playerBehaviour.OnStandEvent += PlayerStand;
            _playerBehaviour.OnCrouchEvent += PlayerCrouch;
            _playerBehaviour.OnGunFireEvent += Recoil;
            _vehicleAbility = _playerBehaviour.SceneObject.GetComponent<PlayerVehicleAbility>();
            if (_vehicleAbility != null)
            {
                _vehicleAbility.OnPlayerGetInVehicleEvent += PlayerGetInVehicle;
                _vehicleAbility.OnPlayerGetOutVehicleEvent += PlayerGetOutVehicle;
            }
        }
        if (pivot != null)
        {
            // Starting from the pivot's own heading keeps the view from swinging round on the
            // first update. The wanted pitch is not taken over and starts at 0.
            _newX = pivot.EulerAngles.Y;
            _startPivotLocalPosition = pivot.LocalPosition;
            _currentPivotRotationEuler = pivot.EulerAngles;
        }
        if (cameraContainer != null) _startCamContainterLocalPosition = cameraContainer.LocalPosition;
        _mainCamera = cameraTransform?.SceneObject.GetComponent<Camera>();
        if (cameraTransform != null && _mainCamera == null)
            Log.Error("TPS Camera: CameraTransform has to have Camera component.");
    }

    /// <summary>
    /// Undoes the subscriptions of OnFirstFrame, so the hero's events no longer call into a
    /// destroyed rig. The vehicle ability is looked up through the hero, so without a hero there is
    /// nothing to undo. An event added there needs its counterpart here.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (_playerBehaviour == null) return;
        _playerBehaviour.OnScopeActivatedEvent -= OnScopeActived;
        _playerBehaviour.OnScopeDeactivatedEvent -= OnScopeDeactivated;
        _playerBehaviour.OnStandEvent -= PlayerStand;
        _playerBehaviour.OnCrouchEvent -= PlayerCrouch;
        _playerBehaviour.OnGunFireEvent -= Recoil;
        if (_vehicleAbility != null)
        {
            _vehicleAbility.OnPlayerGetInVehicleEvent -= PlayerGetInVehicle;
            _vehicleAbility.OnPlayerGetOutVehicleEvent -= PlayerGetOutVehicle;
        }
    }

    /// <summary>
    /// Has to be called before the driving view can work: DrivingCamera returns early, without its
    /// entry setup, while this is null.
    /// </summary>
    public void SetVehicleTransform(Transform vehicleTransform) => _vehicleTransform = vehicleTransform;

    protected override void OnAfterFrame()
    {
        // Runs ahead of the checks below, so a shot's roll still settles after the hero dies and
        // the rest of the rig stops.
        if (_shaking) ShakeBackStep();
        if (_playerBehaviour == null || _inputController == null || pivot == null || cameraContainer == null) return;
        if (!_playerBehaviour.IsAlive) return;
        if (_playerBehaviour.IsDrivingVehicle) DrivingCamera();
        else OnFootCamera();

        if (_mainCamera != null)
        {
            // The player's chosen field of view, applied as it changes.
            playerCameraSettings.normalFieldOfView = DesktopSettings.Current.FieldOfView;
            var scope = _playerBehaviour.CurrentWeaponBehaviour?.ScopeSettings;
            float fov = _isScopeActivated && scope != null ? scope.FieldOfView : playerCameraSettings.normalFieldOfView;
            float rate = _isScopeActivated ? playerCameraSettings.zoomSpeedIn : playerCameraSettings.zoomSpeedOut;
            // Eases by a share of the remaining difference. At 60 frames a second a zoom-in speed
            // of 10 gives 1/6, so going from 60 to 20 degrees the first frame reaches about 53.3.
            _mainCamera.FieldOfView = Lerp(_mainCamera.FieldOfView, fov, Time.Delta * rate);
        }
    }

    void OnFootCamera()
    {
        var s = playerCameraSettings;
        float dt = Time.Delta;
        Transform.Position = target?.Position ?? Transform.Position;

        // First frame after driving: the heading carries on from where the driving view pointed,
        // and the pivot, which DrivingCamera moved in world space, returns to its rest place.
        if (_playerWasSitInVehicle)
        {
            _newX = pivot!.EulerAngles.Y;
            _playerWasSitInVehicle = false;
            pivot.LocalPosition = _startPivotLocalPosition;
        }
        bool crouch = _playerBehaviour!.IsCrouching;
        _newX += _inputController!.HorizontalRotationVar;
        // The limits follow the stance at once, so crouching while looking down at 70 brings the
        // wanted pitch to 55 in the same frame; the smoothing below hides the jump.
        _newY = Math.Clamp(_newY - _inputController.VerticalRotationVar,
                           crouch ? s.crouchMinAngle : s.standMinAngle, crouch ? s.crouchMaxAngle : s.standMaxAngle);
        var wanted = new Vector3(_newY, _newX, 0);
        float k = Math.Clamp(dt * 14f, 0f, 1f);
        // Kept up to date outside the scope too, so that the scoped branch starts from a recent
        // angle instead of an old one.
        _currentPivotRotationEuler = Vector3.Lerp(_currentPivotRotationEuler, wanted, k);
        if (_isScopeActivated) pivot!.EulerAngles = _currentPivotRotationEuler;
        else pivot!.Rotation = Quaternion.Slerp(pivot.Rotation, Transform.FromEuler(wanted), k);

        // The hero faces where the camera looks.
        if (target != null)
        {
            var e = target.EulerAngles;
            target.EulerAngles = new Vector3(e.X, pivot.EulerAngles.Y, e.Z);
        }

        // In the scope the container belongs to MoveToAim; a wall check would pull it back to the
        // rest offset.
        if (!_isScopeActivated) WallCheck();
    }

    void WallCheck()
    {
        var origin = pivot!.Position;
        var d = cameraContainer!.Position - origin;
        float maxDist = MathF.Abs(_startCamContainterLocalPosition.Z);
        var physics = Engine?.GetSystem<PhysicsWorld>();
        // The length test keeps a container sitting on the pivot from being normalized into NaN;
        // that case falls to the branch below, which moves it back out.
        if (physics != null && d.LengthSquared() > 1e-8f &&
            physics.SphereCast(origin, 0.1f, Vector3.Normalize(d), out var hit, maxDist, playerCameraSettings.wallLayers,
                               TriggerQuery.Ignore))
        {
            // Pulled in at once, without easing, so the camera does not spend frames inside the
            // wall.
            cameraContainer.Position = origin + Vector3.Normalize(d) * hit.Distance;
        }
        else
        {
            // The share reaches 1 at 100 frames a second or fewer, so the return takes a single
            // frame there and is gradual only at higher rates.
            cameraContainer.LocalPosition = Vector3.Lerp(cameraContainer.LocalPosition, _startCamContainterLocalPosition,
                                                         Math.Clamp(Time.Delta * 100f, 0f, 1f));
        }
    }

    void DrivingCamera()
    {
        var v = vehicleCameraSettings;
        float dt = Time.Delta;
        var vehicle = _vehicleTransform;
        if (vehicle == null) return;
        float y = vehicle.EulerAngles.Y;
        if (!_playerWasSitInVehicle)
        {
            _playerWasSitInVehicle = true;
            _vehicleInputNotTouched = false;
            // Starting at twice the limit counts as long untouched, so the view goes behind the
            // vehicle right away unless there is look input in this very frame.
            _lastTouchDuration = 2f * v.minTouchTime;
            _vehicleNewX = _newX;
            _vehicleNewY = _newY;
            _lastVehicleRotation = y;
        }
        float h = _inputController!.HorizontalRotationVar, vert = _inputController.VerticalRotationVar;
        if (h != 0f || vert != 0f)
        {
            _vehicleNewX += h;
            _vehicleNewY = Math.Clamp(_vehicleNewY - vert, v.vehiclePitchMinMax.X, v.vehiclePitchMinMax.Y);
            _lastTouchDuration = 0f;
            _vehicleInputNotTouched = false;
        }
        if (_lastTouchDuration > v.minTouchTime)
        {
            _vehicleNewX = y;
            _vehicleNewY = v.normalVehiclePitch;
            _vehicleInputNotTouched = true;
        }
        else
        {
            // Adds the vehicle's turn since the last frame, so a view the player has chosen keeps
            // its angle to the vehicle through bends until the wait runs out.
            _vehicleNewX += DeltaAngle(_lastVehicleRotation, y);
            _lastTouchDuration += dt;
        }
        _lastVehicleRotation = y;

        // Following is five times slower than answering input: with a damping of 20, at 60 frames
        // a second, about 0.07 of the way per frame against 0.33.
        float k = dt * (_vehicleInputNotTouched ? _rotationDamping / 5f : _rotationDamping);
        pivot!.Rotation = Quaternion.Slerp(pivot.Rotation, Transform.FromEuler(_vehicleNewY, _vehicleNewX, 0), Math.Clamp(k, 0f, 1f));

        var origin = vehicle.Position;
        // Uses the pivot's rotation just set above, so the position matches this frame's view.
        var d = -pivot.Forward * v.distanceToVehicle;
        var physics = Engine?.GetSystem<PhysicsWorld>();
        if (physics != null && physics.SphereCast(origin, 0.1f, Vector3.Normalize(d), out var hit, v.distanceToVehicle,
                                                  v.wallLayers, TriggerQuery.Ignore))
            pivot.Position = origin + Vector3.Normalize(d) * hit.Distance;
        else
            pivot.Position = Vector3.Lerp(pivot.Position, origin - pivot.Forward * v.distanceToVehicle, Math.Clamp(dt * 80f, 0f, 1f));
    }

    public void PlayerGetInVehicle()
    {
        // DrivingCamera puts the pivot itself at the full distance from the vehicle, so the
        // container's own offset would be added on top.
        if (cameraContainer != null) cameraContainer.LocalPosition = Vector3.Zero;
    }

    public void PlayerGetOutVehicle()
    {
        if (cameraContainer != null) cameraContainer.LocalPosition = _startCamContainterLocalPosition;
    }

    void PlayerCrouch()
    {
        _desiredPivotPosition = _startPivotLocalPosition + playerCameraSettings.crouchPivotPositionOffset;
        RestartPivotRoutine();
    }

    void PlayerStand()
    {
        _desiredPivotPosition = _startPivotLocalPosition;
        RestartPivotRoutine();
    }

    public void UpdatePivotLocalPosition(Vector3 newPosition)
    {
        _desiredPivotPosition = newPosition;
        RestartPivotRoutine();
    }

    void RestartPivotRoutine()
    {
        // Two routines at once would both move the pivot, doubling its speed.
        StopRoutine(_pivotRoutine);
        _pivotRoutine = StartRoutine(MovePivot());
    }

    IEnumerator MovePivot()
    {
        while (pivot != null && Vector3.Distance(pivot.LocalPosition, _desiredPivotPosition) > 0.001f)
        {
            // At 0.1 per step, the default 0.4 crouch offset takes 57 steps to come within 0.001;
            // the line after the loop then sets the exact place.
            pivot.LocalPosition = Vector3.Lerp(pivot.LocalPosition, _desiredPivotPosition, _pivotUpdatePositionSpeed);
            yield return null;
        }
        if (pivot != null) pivot.LocalPosition = _desiredPivotPosition;
    }

    void Recoil()
    {
        var w = _playerBehaviour?.CurrentWeaponBehaviour;
        if (w == null || cameraTransform == null) return;
        // Recoil moves the wanted angles, not the pivot, so on foot the kick is eased in and
        // clamped by OnFootCamera. Lowering the pitch turns the view up.
        _newY -= Random.Range(w.MinDeviationAlongY, w.MaxDeviationAlongY);
        _newX += Random.Range(-w.DeviationAlongX, w.DeviationAlongX);
        // Recoil still climbs; only the roll of the view is the shake a player may turn off.
        if (!DesktopSettings.Current.CameraShake) return;
        int r = Random.Range(0, 10);
        var e = cameraTransform.LocalEulerAngles;
        // The sum is compared with 5: at a rest roll of 0, an r of 6 rolls the view by plus the
        // force and an r of 5 by minus the force.
        cameraTransform.LocalEulerAngles = new Vector3(e.X, e.Y, _cameraLocalRotationZ + r > 5 ? w.CameraShakeForce : -w.CameraShakeForce);
        // The shake-back runs as a per-frame step rather than a new routine per shot: firing allocates nothing.
        _shaking = true;
        ShakeBackStep();
    }

    void ShakeBackStep()
    {
        if (!_shaking || cameraTransform == null) return;
        var e = cameraTransform.LocalEulerAngles;
        // Easing by shares never quite arrives, so within 0.005 degrees the roll is set exactly
        // and the flag cleared, which ends the per-frame work.
        if (MathF.Abs(DeltaAngle(e.Z, _cameraLocalRotationZ)) >= 0.005f)
        {
            var rest = Transform.FromEuler(e.X, e.Y, _cameraLocalRotationZ);
            cameraTransform.LocalRotation = Quaternion.Lerp(cameraTransform.LocalRotation, rest, Math.Clamp(Time.Delta * _shakeSpeedBack, 0f, 1f));
            return;
        }
        cameraTransform.LocalEulerAngles = new Vector3(e.X, e.Y, _cameraLocalRotationZ);
        _shaking = false;
    }

    void OnScopeActived()
    {
        var scope = _playerBehaviour?.CurrentWeaponBehaviour?.ScopeSettings;
        if (scope == null || !scope.IsScopeAvailable || cameraContainer == null) return;
        _isScopeActivated = true;
        // A scope without a camera position still zooms the field of view and turns the wall check
        // off, but leaves the container where it is.
        if (scope.CameraPosition != null)
        {
            cameraContainer.LocalRotation = scope.CameraPosition.LocalRotation;
            StopRoutine(_aimRoutine);
            _aimRoutine = StartRoutine(MoveToAim(scope.CameraPosition.LocalPosition));
        }
    }

    IEnumerator MoveToAim(Vector3 aim)
    {
        while (cameraContainer != null && Vector3.Distance(cameraContainer.LocalPosition, aim) > 0.01f)
        {
            cameraContainer.LocalPosition = Vector3.Lerp(cameraContainer.LocalPosition, aim, Math.Clamp(Time.Delta * 20f, 0f, 1f));
            yield return null;
        }
        if (cameraContainer != null) cameraContainer.LocalPosition = aim;
    }

    void OnScopeDeactivated()
    {
        var scope = _playerBehaviour?.CurrentWeaponBehaviour?.ScopeSettings;
        if (scope == null || !scope.IsScopeAvailable || cameraContainer == null) return;
        _isScopeActivated = false;
        // Stopped before the container is put back, or an unfinished aim move would go on pulling
        // it to the scope.
        StopRoutine(_aimRoutine);
        cameraContainer.LocalPosition = _startCamContainterLocalPosition;
        cameraContainer.LocalRotation = Quaternion.Identity;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    static float DeltaAngle(float from, float to) => Utils_qel.DeltaAngle(from, to);
}
