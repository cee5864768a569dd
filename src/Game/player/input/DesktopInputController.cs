using Korvane.Engine;

namespace Korvane.Game.Player.Input;

/// <summary>
/// Keyboard and mouse. Nothing is stored: every read asks the devices at that moment, and reads give false or
/// 0 while the variables are not updating, except the car values and the stop key (so the same key resumes).
/// </summary>
public class DesktopInputController : InputController
{
    public float _mouseSensitivity = 4f;
    public bool _isLockCursor = true;
    public bool _isShowInputInformation = true;
    public Key _runKeyCode = Key.LeftShift;
    public Key _jumpKeyCode = Key.Space;
    public Key _reloadKeyCode = Key.R;
    public Key _dropWeaponKeyCode = Key.K;
    public Key _stopGameKeyCode = Key.Escape;
    public Key _grenadeKeyCode = Key.G;
    public Key _crouchKeyCode = Key.C;
    public Key _carBrakeKeyCode = Key.B;
    public Key _useKeyCode = Key.F;

    static readonly Key[] Digits = { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9 };

    public bool IsLockCursor { get => _isLockCursor; set => _isLockCursor = value; }

    bool On => IsVariablesUpdating;
    float Axis(string name) => Input.Get(name, Time.UnscaledDelta);
    bool Down(Key k) => On && Input.Keyboard.IsDown(k);
    bool Pressed(Key k) => On && Input.Keyboard.WasPressed(k);

    // Run and fire are the keys and the mouse: nothing to let go of, and nothing that may be written.
    public override void ReleaseRunAndFire() { }

    void Refuse(string property) =>
        Log.Error($"DesktopInputController: {property} comes from the keyboard and mouse and cannot be set.");

    public override float VerticalMovementVar { get => On ? Axis(InputAxes.Vertical) : 0f; set => Refuse(nameof(VerticalMovementVar)); }
    public override float HorizontalMovementVar { get => On ? Axis(InputAxes.Horizontal) : 0f; set => Refuse(nameof(HorizontalMovementVar)); }
    public override float VerticalRotationVar { get => On ? Axis(InputAxes.MouseY) * _mouseSensitivity : 0f; set => Refuse(nameof(VerticalRotationVar)); }
    public override float HorizontalRotationVar { get => On ? Axis(InputAxes.MouseX) * _mouseSensitivity : 0f; set => Refuse(nameof(HorizontalRotationVar)); }
    public override bool IsRun { get => Down(_runKeyCode); set => Refuse(nameof(IsRun)); }
    public override bool IsJumpPressed { get => Pressed(_jumpKeyCode); set => Refuse(nameof(IsJumpPressed)); }
    public override bool IsCrouchPressed { get => Pressed(_crouchKeyCode); set => Refuse(nameof(IsCrouchPressed)); }
    public override bool IsReloadPressed { get => Pressed(_reloadKeyCode); set => Refuse(nameof(IsReloadPressed)); }
    public override bool IsDropWeaponPressed { get => Pressed(_dropWeaponKeyCode); set => Refuse(nameof(IsDropWeaponPressed)); }
    public override bool IsUsePressed { get => Pressed(_useKeyCode); set => Refuse(nameof(IsUsePressed)); }
    public override bool IsGrenadeThrowingStart { get => Pressed(_grenadeKeyCode); set => Refuse(nameof(IsGrenadeThrowingStart)); }
    public override bool IsGrenadeThrow { get => On && Input.Keyboard.WasReleased(_grenadeKeyCode); set => Refuse(nameof(IsGrenadeThrow)); }
    public override bool IsFirePressed { get => On && Input.Mouse.IsDown(MouseButton.Left); set => Refuse(nameof(IsFirePressed)); }
    public override bool IsScopeActivatedPressed { get => On && Input.Mouse.WasPressed(MouseButton.Right); set => Refuse(nameof(IsScopeActivatedPressed)); }
    public override bool IsScopeDeactivatedPressed { get => On && Input.Mouse.WasReleased(MouseButton.Right); set => Refuse(nameof(IsScopeDeactivatedPressed)); }
    public override bool IsBrakePressed { get => Down(_carBrakeKeyCode); set => Refuse(nameof(IsBrakePressed)); }
    public override float VerticalCarMovementVar { get => Axis(InputAxes.Vertical); set => Refuse(nameof(VerticalCarMovementVar)); }
    public override float HorizontalCarMovementVar { get => Axis(InputAxes.Horizontal); set => Refuse(nameof(HorizontalCarMovementVar)); }
    public override bool IsGameStoppedPressed { get => Input.Keyboard.WasPressed(_stopGameKeyCode); set => Refuse(nameof(IsGameStoppedPressed)); }

    public override bool IsChangeWeaponPressed
    {
        get
        {
            if (!On) return false;
            for (int i = 0; i < Digits.Length; i++)
            {
                if (!Input.Keyboard.WasPressed(Digits[i])) continue;
                WeaponIndex = i;
                return true;
            }
            return false;
        }
        set => Refuse(nameof(IsChangeWeaponPressed));
    }

    public override void SetupInput()
    {
        if (_isLockCursor) LockCursor();
        if (_isShowInputInformation) PrintInformationAboutKeyCodes();
    }

    public void PrintInformationAboutKeyCodes()
    {
        Line(_jumpKeyCode, " to jump.");
        Line(_reloadKeyCode, " to reload.");
        Line(_dropWeaponKeyCode, " to drop weapon.");
        Line(_stopGameKeyCode, " to stop the game.");
        Line(_grenadeKeyCode, " to throw grenade.");
        Line(_crouchKeyCode, " to crouch.");
        Line(_carBrakeKeyCode, " to brake.");
        Line(_useKeyCode, " to use.");
        Log.Debug("Press 1, 2, 3...9 to change weapons");
    }

    void Line(Key key, string what) => Log.Debug("DesktopInputController: Press Key: " + KeyNames.Name(key) + what);

    public void LockCursor() => Input.PointerLocked = true;
    public void UnlockCursor() => Input.PointerLocked = false;
}
