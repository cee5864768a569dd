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
    /// <summary>Gamepad: get in and out, and the hand brake while driving.</summary>
    public GamepadButton _useButton = GamepadButton.North;
    public GamepadButton _carBrakeButton = GamepadButton.South;
    public GamepadButton _stopGameButton = GamepadButton.Start;
    /// <summary>Keyboard steering eases toward full lock at this rate (per second) and back faster.</summary>
    public float _carSteerRate = 2.4f, _carSteerReturnRate = 5f;

    float _carSteer;
    PlayerBehaviour? _player;
    bool _lookedForPlayer;

    /// <summary>The player's keys (the settings file's), read at every use so a rebinding takes effect at once.</summary>
    public static KeyBindings Keys => DesktopSettings.Current.Keys;

    public bool IsLockCursor { get => _isLockCursor; set => _isLockCursor = value; }

    bool On => IsVariablesUpdating;
    float Axis(string name) => Input.Get(name, Time.UnscaledDelta);
    bool Down(GameAction a) => On && Keys[a].IsDown(Input);
    bool Pressed(GameAction a) => On && Keys[a].WasPressed(Input);
    bool Released(GameAction a) => On && Keys[a].WasReleased(Input);

    /// <summary>-1, 0 or 1 from two bound keys, or the arrow keys while no action is bound to them.</summary>
    float KeyAxis(GameAction positive, GameAction negative, Key arrowPositive, Key arrowNegative)
    {
        float v = 0f;
        var kb = Input.Keyboard;
        bool arrows = ArrowsFree();
        if (Keys[positive].IsDown(Input) || arrows && kb.IsDown(arrowPositive)) v += 1f;
        if (Keys[negative].IsDown(Input) || arrows && kb.IsDown(arrowNegative)) v -= 1f;
        return v;
    }

    int _arrowsVersion = -1;
    bool _arrowsFree;

    /// <summary>The arrow keys move and drive too, unless the player gave one of them to an action.</summary>
    bool ArrowsFree()
    {
        var k = Keys;
        if (k.Version == _arrowsVersion) return _arrowsFree;
        _arrowsVersion = k.Version;
        _arrowsFree = true;
        for (int i = 0; i < KeyBindings.ActionCount; i++)
            if (k[(GameAction)i] is { IsMouse: false, Key: Key.Up or Key.Down or Key.Left or Key.Right }) _arrowsFree = false;
        return _arrowsFree;
    }

    /// <summary>The bound keys, else the gamepad's left stick (down is positive on a stick).</summary>
    float MoveAxis(GameAction positive, GameAction negative, Key arrowPositive, Key arrowNegative, GamepadAxis stick, float stickSign)
    {
        float k = KeyAxis(positive, negative, arrowPositive, arrowNegative);
        return k != 0f ? k : stickSign * InputAxes.StickValue(Input.Gamepad, stick);
    }

    // Run and fire are the keys and the mouse: nothing to let go of, and nothing that may be written.
    public override void ReleaseRunAndFire() { }

    void Refuse(string property) =>
        Log.Error($"DesktopInputController: {property} comes from the keyboard and mouse and cannot be set.");

    public override float VerticalMovementVar { get => On ? MoveAxis(GameAction.MoveForward, GameAction.MoveBack, Key.Up, Key.Down, GamepadAxis.LeftY, -1f) : 0f; set => Refuse(nameof(VerticalMovementVar)); }
    public override float HorizontalMovementVar { get => On ? MoveAxis(GameAction.MoveRight, GameAction.MoveLeft, Key.Right, Key.Left, GamepadAxis.LeftX, 1f) : 0f; set => Refuse(nameof(HorizontalMovementVar)); }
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
    public override bool IsRun { get => Down(GameAction.Run); set => Refuse(nameof(IsRun)); }
    public override bool IsJumpPressed { get => Pressed(GameAction.Jump); set => Refuse(nameof(IsJumpPressed)); }
    public override bool IsCrouchPressed { get => Pressed(GameAction.Crouch); set => Refuse(nameof(IsCrouchPressed)); }
    public override bool IsReloadPressed { get => Pressed(GameAction.Reload); set => Refuse(nameof(IsReloadPressed)); }
    public override bool IsDropWeaponPressed { get => Pressed(GameAction.DropGun); set => Refuse(nameof(IsDropWeaponPressed)); }
    public override bool IsUsePressed { get => Pressed(GameAction.Use) || (On && Input.Gamepad.WasPressed(_useButton)); set => Refuse(nameof(IsUsePressed)); }
    public override bool IsGrenadeThrowingStart { get => Pressed(GameAction.Grenade); set => Refuse(nameof(IsGrenadeThrowingStart)); }
    public override bool IsGrenadeThrow { get => Released(GameAction.Grenade); set => Refuse(nameof(IsGrenadeThrow)); }
    public override bool IsFirePressed { get => Down(GameAction.Fire); set => Refuse(nameof(IsFirePressed)); }
    public override bool IsScopeActivatedPressed { get => Pressed(GameAction.Scope); set => Refuse(nameof(IsScopeActivatedPressed)); }
    public override bool IsScopeDeactivatedPressed { get => Released(GameAction.Scope); set => Refuse(nameof(IsScopeDeactivatedPressed)); }
    public override bool IsBrakePressed { get => Down(GameAction.HandBrake) || (On && Input.Gamepad.IsDown(_carBrakeButton)); set => Refuse(nameof(IsBrakePressed)); }
    public override float VerticalCarMovementVar { get => CarThrottle(); set => Refuse(nameof(VerticalCarMovementVar)); }
    public override float HorizontalCarMovementVar { get => _carSteer; set => Refuse(nameof(HorizontalCarMovementVar)); }

    /// <summary>Keys, else the gamepad's triggers (right drives, left brakes and backs up), else its stick.</summary>
    float CarThrottle()
    {
        float keys = KeyAxis(GameAction.CarAccelerate, GameAction.CarReverse, Key.Up, Key.Down);
        if (keys != 0f) return keys;
        var pad = Input.Gamepad;
        if (pad.Connected)
        {
            float triggers = pad.Axis(GamepadAxis.RightTrigger) - pad.Axis(GamepadAxis.LeftTrigger);
            if (MathF.Abs(triggers) > 0.05f) return Math.Clamp(triggers, -1f, 1f);
        }
        return -InputAxes.StickValue(pad, GamepadAxis.LeftY);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        StepCarSteer(Time.UnscaledDelta);
        StepHorn();
    }

    /// <summary>The horn of the car the hero drives, through the scene's sound manager.</summary>
    void StepHorn()
    {
        if (!Pressed(GameAction.Horn)) return;
        if (!_lookedForPlayer) _ = LookSensitivity;
        if (_player == null || !_player.IsDrivingVehicle) return;
        var car = _player.GetComponent<PlayerVehicleAbility>()?.currentVechicleBehaviour;
        if (car != null) soundmanager_in_game.play_Car_horn_at(car.Transform);
    }

    /// <summary>
    /// A stick steers in proportion, as the hands hold it; keys are all or nothing, so their steering eases
    /// toward full lock like hands turning a wheel, and comes back to centre faster.
    /// </summary>
    void StepCarSteer(float dt)
    {
        float keyed = KeyAxis(GameAction.SteerRight, GameAction.SteerLeft, Key.Right, Key.Left);
        bool keys = keyed != 0f;
        float raw = keys ? keyed : InputAxes.StickValue(Input.Gamepad, GamepadAxis.LeftX);
        if (!keys && raw != 0f)
        {
            _carSteer = raw;
            return;
        }
        float rate = raw == 0f || raw * _carSteer < 0f ? _carSteerReturnRate : _carSteerRate;
        float step = rate * dt;
        _carSteer = MathF.Abs(raw - _carSteer) <= step ? raw : _carSteer + MathF.Sign(raw - _carSteer) * step;
    }
    public override bool IsGameStoppedPressed { get => !Keys.TakesKeys(Time.FrameCount) && (Keys[GameAction.Pause].WasPressed(Input) || Input.Gamepad.WasPressed(_stopGameButton)); set => Refuse(nameof(IsGameStoppedPressed)); }

    public override bool IsChangeWeaponPressed
    {
        get
        {
            if (!On) return false;
            for (int i = 0; i < 9; i++)
            {
                if (!Keys[GameAction.Gun1 + i].WasPressed(Input)) continue;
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
        Line(GameAction.Jump, " to jump.");
        Line(GameAction.Reload, " to reload.");
        Line(GameAction.DropGun, " to drop weapon.");
        Line(GameAction.Pause, " to stop the game.");
        Line(GameAction.Grenade, " to throw grenade.");
        Line(GameAction.Crouch, " to crouch.");
        Line(GameAction.HandBrake, " to brake.");
        Line(GameAction.Use, " to use.");
        Log.Debug("DesktopInputController: Gamepad: Y to get in or out of a car, triggers to drive and brake, A for the hand brake.");
        Log.Debug($"Press {Keys[GameAction.Gun1].Name}, {Keys[GameAction.Gun2].Name}, {Keys[GameAction.Gun3].Name}...{Keys[GameAction.Gun9].Name} to change weapons");
    }

    void Line(GameAction a, string what) => Log.Debug("DesktopInputController: Press Key: " + Keys[a].Name + what);

    public void LockCursor() => Input.PointerLocked = true;
    public void UnlockCursor() => Input.PointerLocked = false;
}
