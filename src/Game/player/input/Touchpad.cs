using Korvane.Engine;

namespace Korvane.Game.Player.Input;

/// <summary>
/// A look area. A drag step is delivered once, to the first read after it; a finger held still gives 0.
/// </summary>
public class Touchpad : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public float _sensitivity = 20f;
    public float _scopeSensitivity = 6f;
    public bool _saveData;
    bool _isPressed;
    float _horizontalValue, _vertivalValue;
    float _currentSensitivity;
    float _previousHorizontalValue, _previousVerticalValue;
    PlayerBehaviour? _player;

    public bool IsPressed => _isPressed;
    public float CurrentSensitivity => _currentSensitivity;

    public float HorizontalValue
    {
        get
        {
            if (_horizontalValue == _previousHorizontalValue) return 0f;
            _previousHorizontalValue = _horizontalValue;
            return _horizontalValue;
        }
    }

    public float VertivalValue
    {
        get
        {
            if (_vertivalValue == _previousVerticalValue) return 0f;
            _previousVerticalValue = _vertivalValue;
            return _vertivalValue;
        }
    }

    bool _scoped;

    protected override void OnCreated()
    {
        ReadSaved();
        _currentSensitivity = _sensitivity;
    }

    // Every look pad follows the scope, whatever its image does with the pointer: the aiming sensitivity is the
    // point of the setting.
    protected override void OnFirstFrame()
    {
        _player = FindWithTag("Player")?.GetComponent<PlayerBehaviour>();
        if (_player == null) return;
        _player.OnScopeActivatedEvent += OnScopeActived;
        _player.OnScopeDeactivatedEvent += OnScopeDisactivated;
    }

    /// <summary>A pad that follows the settings takes them again at each touch and scope change, so a slider
    /// moved on the pause page applies at once.</summary>
    void ReadSaved()
    {
        if (!_saveData) return;
        _sensitivity = SaveLoad.TouchpadSensitivity;
        _scopeSensitivity = SaveLoad.TouchpadAimingSensitivity;
    }

    void Choose()
    {
        ReadSaved();
        _currentSensitivity = _scoped ? _scopeSensitivity : _sensitivity;
    }

    protected override void OnDestroyed()
    {
        if (_player == null) return;
        _player.OnScopeActivatedEvent -= OnScopeActived;
        _player.OnScopeDeactivatedEvent -= OnScopeDisactivated;
    }

    public void OnScopeActived() { _scoped = true; Choose(); }
    public void OnScopeDisactivated() { _scoped = false; Choose(); }

    public void OnPointerDown(PointerEvent e)
    {
        _isPressed = true;
        Choose();
    }

    public void OnPointerUp(PointerEvent e)
    {
        _isPressed = false;
        _horizontalValue = 0f;
        _vertivalValue = 0f;
    }

    public void OnDrag(PointerEvent e)
    {
        _horizontalValue = e.Delta.X * 0.0061f * _currentSensitivity;
        _vertivalValue = e.Delta.Y * 0.0061f * _currentSensitivity;
    }
}
