using Korvane.Engine;

namespace Korvane.Game.Player;

/// <summary>
/// The get-in prompt and the get-out panel of the HUD. The prompt names the use input of the device the player
/// is using (F on the keyboard, Y on a gamepad, the USE button on the touch screen); the get-out panel shows
/// the car's speed while he drives.
/// </summary>
public class VehicleDetectionUI : Behaviour
{
    public PlayerVehicleAbility? vehicleDetection;
    public SceneObject? _carGetInUI;
    public SceneObject? _carGetOutUI;

    /// <summary>The prompt's and the get-out hint's texts, and the speed readout.</summary>
    public UiText? _getInText, _getOutText, _speedText;

    public const string KeyboardGetIn = "Press F to get in", GamepadGetIn = "Press Y to get in", TouchGetIn = "Tap USE to get in";
    public const string KeyboardGetOut = "F  Get out", GamepadGetOut = "Y  Get out", TouchGetOut = "Tap EXIT to get out";

    PlayerVehicleAbility? _ability;
    bool _touch, _gamepad;
    int _shownSpeed = -1;
    static readonly string[] SpeedTexts = MakeSpeedTexts();

    static string[] MakeSpeedTexts()
    {
        var t = new string[400];
        for (int i = 0; i < t.Length; i++) t[i] = i + " km/h";
        return t;
    }

    public bool UsingGamepad => _gamepad;

    protected override void OnFirstFrame()
    {
        _carGetInUI?.SetActive(false);
        _carGetOutUI?.SetActive(false);
        _touch = FindWithTag("Input")?.GetComponent<MobileInputController>() != null;
        _ability = FindWithTag("Player")?.GetComponent<PlayerVehicleAbility>();
        if (_ability == null)
        {
            Log.Error("CarDetectionUI: has not found PlayerVehicleAbility");
            return;
        }
        _ability.OnVehicleDetectedEvent += ShowGetIn;
        _ability.OnVehicleDeselectedEvent += HideGetIn;
        _ability.OnPlayerGetInVehicleEvent += GotIn;
        _ability.OnPlayerGetOutVehicleEvent += GotOut;
    }

    protected override void OnDestroyed()
    {
        if (_ability == null) return;
        _ability.OnVehicleDetectedEvent -= ShowGetIn;
        _ability.OnVehicleDeselectedEvent -= HideGetIn;
        _ability.OnPlayerGetInVehicleEvent -= GotIn;
        _ability.OnPlayerGetOutVehicleEvent -= GotOut;
    }

    void ShowGetIn()
    {
        if (_getInText != null) _getInText.Text = _touch ? TouchGetIn : _gamepad ? GamepadGetIn : KeyboardGetIn;
        _carGetInUI?.SetActive(true);
    }

    void HideGetIn() => _carGetInUI?.SetActive(false);

    void GotIn()
    {
        _carGetInUI?.SetActive(false);
        if (_getOutText != null) _getOutText.Text = _touch ? TouchGetOut : _gamepad ? GamepadGetOut : KeyboardGetOut;
        _shownSpeed = -1;
        _carGetOutUI?.SetActive(true);
    }

    void GotOut() => _carGetOutUI?.SetActive(false);

    protected override void OnFrame()
    {
        if (!_touch) TrackDevice();
        var car = _ability?.currentVechicleBehaviour;
        if (_speedText == null || _ability == null || !_ability.IsDriving || car == null) return;
        int kmh = Math.Clamp((int)MathF.Round(car.Speed * 3.6f), 0, SpeedTexts.Length - 1);
        if (kmh == _shownSpeed) return;
        _shownSpeed = kmh;
        _speedText.Text = SpeedTexts[kmh];
    }

    /// <summary>Which device the player touched last: the gamepad or the keyboard and mouse.</summary>
    void TrackDevice()
    {
        var pad = Input.Gamepad;
        bool was = _gamepad;
        if (pad.Connected)
        {
            for (int b = 0; b < (int)GamepadButton.Count && !_gamepad; b++) if (pad.IsDown((GamepadButton)b)) _gamepad = true;
            if (MathF.Abs(pad.Axis(GamepadAxis.LeftX)) > 0.5f || MathF.Abs(pad.Axis(GamepadAxis.LeftY)) > 0.5f || pad.Axis(GamepadAxis.RightTrigger) > 0.5f)
                _gamepad = true;
        }
        else _gamepad = false;
        if (Input.Keyboard.AnyPressed || Input.Mouse.Delta.LengthSquared() > 4f) _gamepad = false;
        if (was == _gamepad) return;
        // Re-word what is on screen for the device now in the hands.
        if (_carGetInUI != null && _carGetInUI.ActiveSelf && _getInText != null) _getInText.Text = _gamepad ? GamepadGetIn : KeyboardGetIn;
        if (_carGetOutUI != null && _carGetOutUI.ActiveSelf && _getOutText != null) _getOutText.Text = _gamepad ? GamepadGetOut : KeyboardGetOut;
    }
}
