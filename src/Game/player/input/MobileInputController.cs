/*
 * Turns touches into the input variables inherited from InputController. Button handlers write
 * their variable the moment they are called, while UpdateInputVariables polls the look pads and
 * the joystick. SetupInput has to run first: it starts the routine that clears the one-shot flags
 * and subscribes to the vehicle events that swap the two button sets. OnDestroyed undoes that
 * subscription.
 */
using System.Collections;
using Korvane.Engine;

namespace Korvane.Game.Player.Input;

/// <summary>
/// The touch controls: an on-screen joystick, look areas and buttons. Buttons set level-held values or one-shot
/// flags; the one-shot flags are cleared at the end of every frame, so every reader sees them for one frame.
/// </summary>
public partial class MobileInputController : InputController
{
    public GameManager? gameManager;
    public List<SceneObject> _independentObjects = new();
    public List<SceneObject> _playerOutCarObjects = new();
    public List<SceneObject> _playerInCarObjects = new();
    public VirtualJoystick? _joystick;
    public List<Touchpad> _touchpads = new();
    public bool _isAutoShoot;
    public SceneObject? _scopeButton;
    public bool _useSavedData = true;
    public int _weaponIndex;

    public IReadOnlyList<SceneObject> IndependentObjects => _independentObjects;
    public IReadOnlyList<SceneObject> PlayerOutCarObjects => _playerOutCarObjects;
    public IReadOnlyList<SceneObject> PlayerInCarObjects => _playerInCarObjects;
    public SceneObject? ScopeButton => _scopeButton;

    /// <summary>
    /// Expects one call per instance: a second would add the vehicle handlers again, and
    /// OnDestroyed removes only one of each.
    /// </summary>
    public override void SetupInput()
    {
        ShowOutCarUI();
        if (_useSavedData) _isAutoShoot = SaveLoad.IsAutoShoot;
        SubscribeToVehicleAbility();
        StartRoutine(ResetInputValues());
        StartRoutine(FindWeaponIndex());
    }

    PlayerVehicleAbility? _vehicleAbility;

    /// <summary>The driving controls come up when the hero gets in a car and go when he gets out.</summary>
    void SubscribeToVehicleAbility()
    {
        _vehicleAbility = FindWithTag("Player")?.GetComponent<PlayerVehicleAbility>();
        if (_vehicleAbility == null) return;
        _vehicleAbility.OnPlayerGetInVehicleEvent += ShowCarUI;
        _vehicleAbility.OnPlayerGetOutVehicleEvent += ShowOutCarUI;
    }

    protected override void OnDestroyed()
    {
        if (_vehicleAbility == null) return;
        _vehicleAbility.OnPlayerGetInVehicleEvent -= ShowCarUI;
        _vehicleAbility.OnPlayerGetOutVehicleEvent -= ShowOutCarUI;
    }

    IEnumerator ResetInputValues()
    {
        while (true)
        {
            // Only one-shot flags belong below. Fire, brake and the car axes last until their
            // release handlers change them; clearing them here would cut a held button to one
            // frame.
            yield return Wait.EndOfFrame;
            IsUsePressed = false;
            IsJumpPressed = false;
            IsCrouchPressed = false;
            IsGrenadeThrowingStart = false;
            IsGrenadeThrow = false;
            IsScopeActivatedPressed = false;
            IsScopeDeactivatedPressed = false;
            IsReloadPressed = false;
            IsChangeWeaponPressed = false;
            IsDropWeaponPressed = false;
            IsGameStoppedPressed = false;
        }
    }

    IEnumerator FindWeaponIndex()
    {
        yield return null;
        var player = FindWithTag("Player")?.GetComponent<PlayerBehaviour>();
        // Read once, a frame after set-up. An index of 2 stays 2, but -1 becomes 0, so
        // HideShowWeapon does not pass on -1.
        if (player != null) _weaponIndex = player.CurrentWeaponIndex == -1 ? 0 : player.CurrentWeaponIndex;
    }

    public override void UpdateInputVariables()
    {
        base.UpdateInputVariables();

        for (int i = 0; i < _touchpads.Count; i++)
        {
            var pad = _touchpads[i];
            // The first pressed pad in list order wins, and the break keeps the zeros below from
            // overwriting it. Reading a pad's value uses up its drag step, so read each value only
            // once per pass.
            if (pad.IsPressed)
            {
                VerticalRotationVar = pad.VertivalValue;
                HorizontalRotationVar = pad.HorizontalValue;
                break;
            }
            VerticalRotationVar = 0f;
            HorizontalRotationVar = 0f;
        }
        // The loop body does not run for an empty list, so without this the look values would keep
        // their last setting.
        if (_touchpads.Count == 0)
        {
            VerticalRotationVar = 0f;
            HorizontalRotationVar = 0f;
        }

        if (_joystick != null)
        {
            HorizontalMovementVar = _joystick.HorizontalValue;
            VerticalMovementVar = _joystick.VerticalValue;
            IsRun = _joystick.IsRun;
        }

        // With auto-shoot on, this replaces whatever the fire button set. The match is partial and
        // case-sensitive: "EnemyHead" fires, "enemy" does not.
        if (_isAutoShoot) IsFirePressed = HitObjectTag.Contains("Enemy", StringComparison.Ordinal);
    }

    void Click() => soundmanager_in_game.mee?.play("click");

    public void FirePressedTrue() => IsFirePressed = true;
    public void FirePressedFalse() => IsFirePressed = false;
    public void Jump() { IsJumpPressed = true; Click(); }
    public void Crouch() => IsCrouchPressed = true;
    public void Reload() { IsReloadPressed = true; Click(); }
    /// <summary>
    /// One button serves both directions: the scope state is not tracked here, so both flags go up
    /// and the reader has to choose.
    /// </summary>
    public void ScopePressed() { IsScopeActivatedPressed = true; IsScopeDeactivatedPressed = true; }
    public void HideShowWeapon() { IsChangeWeaponPressed = true; WeaponIndex = _weaponIndex; Click(); }
    public void DropWeapon() => IsDropWeaponPressed = true;
    public void GrenadeStart() { IsGrenadeThrowingStart = true; Click(); }

    public void GrenadeThrow()
    {
        IsGrenadeThrow = true;
        // Level 5 counts thrown grenades and finishes on the tenth.
        M_GameManager.mee?.CountGrenade(gameManager);
    }

    public void Use() => IsUsePressed = true;
    public void StopGamePressed() { IsGameStoppedPressed = true; Click(); }
    /// <summary>
    /// The forward and backward handlers share one axis, so the latest call wins: 1, -1, or 0 on
    /// either release. Left and right work the same way on the horizontal axis.
    /// </summary>
    public void CarFwdActivate() => VerticalCarMovementVar = 1f;
    public void CarFwdDeactivate() => VerticalCarMovementVar = 0f;
    public void CarBwdActivate() => VerticalCarMovementVar = -1f;
    public void CarBwdDeactivate() => VerticalCarMovementVar = 0f;
    public void CarRightActivate() => HorizontalCarMovementVar = 1f;
    public void CarRightDeactivate() => HorizontalCarMovementVar = 0f;
    public void CarLeftActivate() => HorizontalCarMovementVar = -1f;
    public void CarLeftDeactivate() => HorizontalCarMovementVar = 0f;
    public void BrakePressed() => IsBrakePressed = true;
    public void BrakeDontPressed() => IsBrakePressed = false;

    /// <summary>
    /// Hiding comes after showing, so an object listed in both sets ends up hidden; ShowOutCarUI
    /// keeps the same order.
    /// </summary>
    public void ShowCarUI()
    {
        foreach (var o in _playerInCarObjects) o.SetActive(true);
        foreach (var o in _playerOutCarObjects) o.SetActive(false);
    }

    public void ShowOutCarUI()
    {
        foreach (var o in _playerOutCarObjects) o.SetActive(true);
        foreach (var o in _playerInCarObjects) o.SetActive(false);
    }
}
