using Korvane.Engine;

namespace Korvane.Game.Player.Input;

/// <summary>
/// Keyboard and mouse. Nothing is stored: every read asks the devices at that moment, and reads give false or
/// 0 while the variables are not updating, except the car values and the stop key (so the same key resumes).
/// </summary>
public class DesktopInputController : InputController
{
    /// <summary>Overrides the saved mouse sensitivity when set (tests, tools).</summary>
    public float? _mouseSensitivity;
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
    /// <summary>Gamepad: get in and out, and the hand brake while driving.</summary>
    public GamepadButton _useButton = GamepadButton.North;
    public GamepadButton _carBrakeButton = GamepadButton.South;
    /// <summary>Keyboard steering eases toward full lock at this rate (per second) and back faster.</summary>
    public float _carSteerRate = 2.4f, _carSteerReturnRate = 5f;

    float _carSteer;
    PlayerBehaviour? _player;
    bool _lookedForPlayer;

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
    public override float VerticalRotationVar { get => On ? Axis(InputAxes.MouseY) * LookSensitivity * (DesktopSettings.Current.InvertY ? -1f : 1f) : 0f; set => Refuse(nameof(VerticalRotationVar)); }
    public override float HorizontalRotationVar { get => On ? Axis(InputAxes.MouseX) * LookSensitivity : 0f; set => Refuse(nameof(HorizontalRotationVar)); }

    /// <summary>The saved sensitivity, the aim one while the hero looks through a scope.</summary>
    public float LookSensitivity
    {
        get
        {
            var s = DesktopSettings.Current;
            if (!_lookedForPlayer)
            {
                _lookedForPlayer = true;
                _player = FindWithTag("Player")?.GetComponent<PlayerBehaviour>();
            }
            if (_player != null && _player.IsScoping) return s.AimSensitivity;
            return _mouseSensitivity ?? s.MouseSensitivity;
        }
    }
    public override bool IsRun { get => Down(_runKeyCode); set => Refuse(nameof(IsRun)); }
    public override bool IsJumpPressed { get => Pressed(_jumpKeyCode); set => Refuse(nameof(IsJumpPressed)); }
    public override bool IsCrouchPressed { get => Pressed(_crouchKeyCode); set => Refuse(nameof(IsCrouchPressed)); }
    public override bool IsReloadPressed { get => Pressed(_reloadKeyCode); set => Refuse(nameof(IsReloadPressed)); }
    public override bool IsDropWeaponPressed { get => Pressed(_dropWeaponKeyCode); set => Refuse(nameof(IsDropWeaponPressed)); }
    public override bool IsUsePressed { get => Pressed(_useKeyCode) || (On && Input.Gamepad.WasPressed(_useButton)); set => Refuse(nameof(IsUsePressed)); }
    public override bool IsGrenadeThrowingStart { get => Pressed(_grenadeKeyCode); set => Refuse(nameof(IsGrenadeThrowingStart)); }
    public override bool IsGrenadeThrow { get => On && Input.Keyboard.WasReleased(_grenadeKeyCode); set => Refuse(nameof(IsGrenadeThrow)); }
    public override bool IsFirePressed { get => On && Input.Mouse.IsDown(MouseButton.Left); set => Refuse(nameof(IsFirePressed)); }
    public override bool IsScopeActivatedPressed { get => On && Input.Mouse.WasPressed(MouseButton.Right); set => Refuse(nameof(IsScopeActivatedPressed)); }
    public override bool IsScopeDeactivatedPressed { get => On && Input.Mouse.WasReleased(MouseButton.Right); set => Refuse(nameof(IsScopeDeactivatedPressed)); }
    public override bool IsBrakePressed { get => Down(_carBrakeKeyCode) || (On && Input.Gamepad.IsDown(_carBrakeButton)); set => Refuse(nameof(IsBrakePressed)); }
    public override float VerticalCarMovementVar { get => CarThrottle(); set => Refuse(nameof(VerticalCarMovementVar)); }
    public override float HorizontalCarMovementVar { get => _carSteer; set => Refuse(nameof(HorizontalCarMovementVar)); }

    /// <summary>Keys, else the gamepad's triggers (right drives, left brakes and backs up), else its stick.</summary>
    float CarThrottle()
    {
        var k = Input.Keyboard;
        if (k.IsDown(Key.W) || k.IsDown(Key.S) || k.IsDown(Key.Up) || k.IsDown(Key.Down)) return Axis(InputAxes.Vertical);
        var pad = Input.Gamepad;
        if (pad.Connected)
        {
            float triggers = pad.Axis(GamepadAxis.RightTrigger) - pad.Axis(GamepadAxis.LeftTrigger);
            if (MathF.Abs(triggers) > 0.05f) return Math.Clamp(triggers, -1f, 1f);
        }
        return Axis(InputAxes.Vertical);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        StepCarSteer(Time.UnscaledDelta);
    }

    /// <summary>
    /// A stick steers in proportion, as the hands hold it; keys are all or nothing, so their steering eases
    /// toward full lock like hands turning a wheel, and comes back to centre faster.
    /// </summary>
    void StepCarSteer(float dt)
    {
        var k = Input.Keyboard;
        bool keys = k.IsDown(Key.A) || k.IsDown(Key.D) || k.IsDown(Key.Left) || k.IsDown(Key.Right);
        float raw = Axis(InputAxes.Horizontal);
        if (!keys && raw != 0f)
        {
            _carSteer = raw;
            return;
        }
        float rate = raw == 0f || raw * _carSteer < 0f ? _carSteerReturnRate : _carSteerRate;
        float step = rate * dt;
        _carSteer = MathF.Abs(raw - _carSteer) <= step ? raw : _carSteer + MathF.Sign(raw - _carSteer) * step;
    }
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
        Log.Debug("DesktopInputController: Gamepad: Y to get in or out of a car, triggers to drive and brake, A for the hand brake.");
        Log.Debug("Press 1, 2, 3...9 to change weapons");
    }

    void Line(Key key, string what) => Log.Debug("DesktopInputController: Press Key: " + KeyNames.Name(key) + what);

    public void LockCursor() => Input.PointerLocked = true;
    public void UnlockCursor() => Input.PointerLocked = false;
}
