/*
 * Keeps the player's input as properties and works out what the centre of the screen is aiming at.
 * The first frame runs SetupInput; after that OnFrame calls UpdateInputVariables while
 * IsVariablesUpdating is true, and the base version stores the result of a camera ray in the aim
 * properties. The properties here are backed by fields, so a value stays until something writes it
 * again. DesktopInputController replaces many of them with getters that ask the devices and
 * setters that only log an error.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player.Input;

/// <summary>
/// The one shared input state of the gameplay scene, on the object tagged "Input". Gameplay code reads the
/// player's intent here and never from devices. Every accessor is virtual so a concrete controller can compute
/// values straight from the devices instead of storing them.
/// </summary>
public abstract class InputController : Behaviour
{
    /// <summary>
    /// Starts from all layers and clears three bits, so the aim ray passes through anything on
    /// those layers; with the Player bit left in, a player collider in front of the camera could
    /// take the hit.
    /// </summary>
    public int _shootingLayers = Layers.AllMask & ~(1 << Layers.IgnoreRaycast) & ~(1 << Layers.UI) & ~(1 << Layers.Player);

    float _verticalMovementVar, _horizontalMovementVar, _verticalRotationVar, _horizontalRotationVar;
    bool _isRun, _isJumpPressed, _isCrouchPressed, _isFirePressed, _isReloadPressed;
    bool _isScopeActivatedPressed, _isScopeDeactivatedPressed, _isChangeWeaponPressed, _isDropWeaponPressed;
    int _weaponIndex;
    bool _isUsePressed, _isGrenadeThrowingStart, _isGrenadeThrow;
    float _verticalCarMovementVar, _horizontalCarMovementVar;
    bool _isBrakePressed;
    Vector3 _positionWhereToFire;
    SceneObject? _hitOjbect;
    /// <summary>
    /// Empty rather than null before the first cast, the same as after a miss.
    /// </summary>
    string _hitObjectName = "";
    string _hitObjectTag = "";
    bool _isGameStoppedPressed;
    /// <summary>
    /// While false, the aim values stay as the last cast left them.
    /// </summary>
    public bool _isVariablesUpdating = true;

    public virtual float VerticalMovementVar { get => _verticalMovementVar; set => _verticalMovementVar = value; }
    public virtual float HorizontalMovementVar { get => _horizontalMovementVar; set => _horizontalMovementVar = value; }
    public virtual float VerticalRotationVar { get => _verticalRotationVar; set => _verticalRotationVar = value; }
    public virtual float HorizontalRotationVar { get => _horizontalRotationVar; set => _horizontalRotationVar = value; }
    public virtual bool IsRun { get => _isRun; set => _isRun = value; }
    public virtual bool IsJumpPressed { get => _isJumpPressed; set => _isJumpPressed = value; }
    public virtual bool IsCrouchPressed { get => _isCrouchPressed; set => _isCrouchPressed = value; }
    /// <summary>
    /// A held state despite the name: DesktopInputController answers true for as long as the key is
    /// down, while its IsJumpPressed answers only to a new press.
    /// </summary>
    public virtual bool IsFirePressed { get => _isFirePressed; set => _isFirePressed = value; }
    public virtual bool IsReloadPressed { get => _isReloadPressed; set => _isReloadPressed = value; }
    public virtual bool IsScopeActivatedPressed { get => _isScopeActivatedPressed; set => _isScopeActivatedPressed = value; }
    public virtual bool IsScopeDeactivatedPressed { get => _isScopeDeactivatedPressed; set => _isScopeDeactivatedPressed = value; }
    public virtual bool IsChangeWeaponPressed { get => _isChangeWeaponPressed; set => _isChangeWeaponPressed = value; }
    public virtual bool IsDropWeaponPressed { get => _isDropWeaponPressed; set => _isDropWeaponPressed = value; }
    /// <summary>
    /// Counts from 0. DesktopInputController sets it inside the IsChangeWeaponPressed getter (Gun1
    /// gives 0, Gun9 gives 8), so read that property first.
    /// </summary>
    public virtual int WeaponIndex { get => _weaponIndex; set => _weaponIndex = value; }
    public virtual bool IsUsePressed { get => _isUsePressed; set => _isUsePressed = value; }
    public virtual bool IsGrenadeThrowingStart { get => _isGrenadeThrowingStart; set => _isGrenadeThrowingStart = value; }
    /// <summary>
    /// On the desktop this is the release of the key whose press gives IsGrenadeThrowingStart.
    /// </summary>
    public virtual bool IsGrenadeThrow { get => _isGrenadeThrow; set => _isGrenadeThrow = value; }
    public virtual float VerticalCarMovementVar { get => _verticalCarMovementVar; set => _verticalCarMovementVar = value; }
    public virtual float HorizontalCarMovementVar { get => _horizontalCarMovementVar; set => _horizontalCarMovementVar = value; }
    public virtual bool IsBrakePressed { get => _isBrakePressed; set => _isBrakePressed = value; }
    public virtual Vector3 PositionWhereToFire { get => _positionWhereToFire; set => _positionWhereToFire = value; }
    public virtual SceneObject? HitOjbect { get => _hitOjbect; set => _hitOjbect = value; }
    public virtual string HitObjectName { get => _hitObjectName; set => _hitObjectName = value; }
    public virtual string HitObjectTag { get => _hitObjectTag; set => _hitObjectTag = value; }
    public virtual bool IsGameStoppedPressed { get => _isGameStoppedPressed; set => _isGameStoppedPressed = value; }
    public virtual bool IsVariablesUpdating { get => _isVariablesUpdating; set => _isVariablesUpdating = value; }

    /// <summary>Lets go of running and firing when the game finishes. A controller whose flags come from devices
    /// overrides this with nothing: it reads them as released once it stops updating.</summary>
    public virtual void ReleaseRunAndFire()
    {
        // Goes through the virtual setters, so a subclass whose setters refuse writes has to
        // override this method too.
        IsRun = false;
        IsFirePressed = false;
    }

    /// <summary>Called once before the controller's first frame.</summary>
    public abstract void SetupInput();

    /// <summary>Refreshes the variables; the base version casts the aim ray through the screen centre.</summary>
    public virtual void UpdateInputVariables()
    {
        var world = Engine?.GetSystem<RenderWorld>();
        var cam = world?.MainCamera;
        // Without a camera the previous aim values stay. Past this point Engine cannot be null,
        // since the camera came from it.
        if (cam == null) return;
        var size = Input.ScreenSize;
        // The cast comes before the division, so the centre is a whole pixel: 1365 x 768 gives
        // (682, 384).
        var ray = cam.ScreenPointToRay(new Vector2((int)size.X / 2, (int)size.Y / 2));
        var physics = Engine!.GetSystem<PhysicsWorld>();
        if (physics != null && physics.RayCast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity,
                                               _shootingLayers, TriggerQuery.Ignore))
        {
            PositionWhereToFire = hit.Point;
            HitOjbect = hit.SceneObject;
            HitObjectTag = hit.SceneObject.Tag;
            HitObjectName = hit.SceneObject.Name;
        }
        else
        {
            // Also reached without a physics world. Zero is a real position too, so it does not
            // prove a miss by itself.
            PositionWhereToFire = Vector3.Zero;
            HitObjectTag = "";
            HitObjectName = "";
        }
    }

    protected override void OnFirstFrame() => SetupInput();

    protected override void OnFrame()
    {
        // The flag gates only this call; DesktopInputController's OnFrame goes on to step the
        // steering either way.
        if (IsVariablesUpdating) UpdateInputVariables();
    }
}
