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

    protected override void OnCreated()
    {
        if (_saveData)
        {
            _sensitivity = SaveLoad.TouchpadSensitivity;
            _scopeSensitivity = SaveLoad.TouchpadAimingSensitivity;
        }
        _currentSensitivity = _sensitivity;
        var image = SceneObject.GetComponent<UiImage>();
        if (image != null && image.PointerTarget) return;
        _player = FindWithTag("Player")?.GetComponent<PlayerBehaviour>();
        if (_player == null) return;
        _player.OnScopeActivatedEvent += OnScopeActived;
        _player.OnScopeDeactivatedEvent += OnScopeDisactivated;
    }

    protected override void OnDestroyed()
    {
        if (_player == null) return;
        _player.OnScopeActivatedEvent -= OnScopeActived;
        _player.OnScopeDeactivatedEvent -= OnScopeDisactivated;
    }

    public void OnScopeActived() => _currentSensitivity = _scopeSensitivity;
    public void OnScopeDisactivated() => _currentSensitivity = _sensitivity;

    public void OnPointerDown(PointerEvent e) => _isPressed = true;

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
