/*
 * Converts a finger position on the pad into two movement axes and a run flag, which stay set
 * until the next drag or the release, so they can be polled at any time. Press and drag share
 * OnDrag, which measures the finger from the pad's centre, picks a zone and then moves the knob.
 * The zone limits come from the pad size read once in OnCreated.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player.Input;

/// <summary>
/// The on-screen movement pad. Outputs snap to the pad's zones (the larger component is always ±1); pushing
/// past the top edge near the middle runs. The knob only shows where the finger is.
/// </summary>
public class VirtualJoystick : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public UiImage? _imgBackground, _imgJoystick;
    Vector3 _inputVector;
    float _imageWidth, _imageHeight;
    float _minImageMovingWidth, _minImageMovingHeight, _minImageRunHeight, _minImageRunWidth;
    float _fingerPositionX, _fingerPostionY;
    bool _isRun;

    public float HorizontalValue => _fingerPositionX;
    public float VerticalValue => _fingerPostionY;
    public bool IsRun => _isRun;

    protected override void OnCreated()
    {
        if (_imgBackground != null && !_imgBackground.PointerTarget)
            Log.Error("VirtualJoystick: ImgBackground has to be a raycast target.");
        if (_imgJoystick != null && !_imgJoystick.PointerTarget)
            Log.Error("VirtualJoystick: ImgJoystick has to be a raycast target.");
        // On a 200 by 200 pad the limits become 25 for moving, 100 for the run height and about
        // 66.7 for the run width. Without a pad they are all 0.
        var size = PadRect?.Size ?? Vector2.Zero;
        _imageWidth = size.X;
        _imageHeight = size.Y;
        _minImageMovingWidth = size.X * 0.125f;
        _minImageMovingHeight = size.Y * 0.125f;
        _minImageRunHeight = size.Y * 0.5f;
        _minImageRunWidth = size.X / 3f;
    }

    UiRect? PadRect => _imgBackground?.SceneObject.GetComponent<UiRect>();

    /// <summary>
    /// Handled as a drag so that a touch counts before the finger moves.
    /// </summary>
    public void OnPointerDown(PointerEvent e) => OnDrag(e);

    public void OnDrag(PointerEvent e)
    {
        var pad = PadRect;
        // When the point can't be converted, the outputs and the knob keep their last state.
        if (pad == null || !pad.ScreenToLocal(e.ScreenPosition, out var local)) return;
        float w = _imageWidth, h = _imageHeight;
        // Moves the origin from the pad's lower right corner to its centre: on a 200 by 200 pad,
        // local (-100, 100) becomes (0, 0).
        float x = local.X + w / 2f, y = local.Y - h / 2f;
        _fingerPositionX = x;
        _fingerPostionY = y;

        if (y > _minImageRunHeight && MathF.Abs(x) < _minImageRunWidth)
        {
            _isRun = true;
            _fingerPositionX = 0f;
            _fingerPostionY = 1f;
        }
        else
        {
            _isRun = false;
            float ax = MathF.Abs(x), ay = MathF.Abs(y);
            // Off both axes, the smaller component is divided by the larger and keeps its sign: x
            // = 40, y = 80 gives (0.5, 1). Both sizes exceed their limits here, so the divisor is
            // not 0.
            if (ax > _minImageMovingWidth && ay > _minImageMovingHeight)
            {
                if (ax < ay) { _fingerPositionX = x / ay; _fingerPostionY = GetNormalizedValue(y); }
                else { _fingerPositionX = GetNormalizedValue(x); _fingerPostionY = y / ax; }
            }
            else if (ax > _minImageMovingWidth && ay < _minImageMovingHeight)
            {
                _fingerPositionX = GetNormalizedValue(x);
                _fingerPostionY = 0f;
            }
            else
            {
                _fingerPositionX = 0f;
                _fingerPostionY = GetNormalizedValue(y);
            }
        }

        if (w > 0f && h > 0f)
        {
            float u = local.X / w, v = local.Y / h;
            _inputVector = new Vector3(2f * u + 1f, 0f, 2f * v - 1f);
            if (_inputVector.Length() > 1f) _inputVector = Vector3.Normalize(_inputVector);
        }
        PlaceKnob(local);
    }

    /// <summary>
    /// The knob sits under the finger, kept inside the pad. The pad's pivot (its lower right corner) is the origin
    /// of both the finger's local point and the knob's anchor, so the pad's centre is (−w/2, h/2) there.
    /// </summary>
    void PlaceKnob(Vector2? finger)
    {
        var knob = _imgJoystick?.SceneObject.GetComponent<UiRect>();
        if (knob == null) return;
        var centre = new Vector2(-_imageWidth / 2f, _imageHeight / 2f);
        if (finger == null) { knob.AnchoredPosition = centre; return; }
        var off = finger.Value - centre;
        // The knob's centre may travel half the difference between the pad's shorter side and the
        // knob's longer side: pad 200 and knob 80 give 60. A knob larger than the pad gives 0 and
        // stays centred.
        float reach = MathF.Max(0f, (MathF.Min(_imageWidth, _imageHeight) - MathF.Max(knob.Size.X, knob.Size.Y)) / 2f);
        if (off.Length() > reach && off.LengthSquared() > 0f) off = Vector2.Normalize(off) * reach;
        knob.AnchoredPosition = centre + off;
    }

    /// <summary>
    /// The outputs are held values, so without this reset the hero would keep moving after the
    /// finger lifts.
    /// </summary>
    public void OnPointerUp(PointerEvent e)
    {
        _inputVector = Vector3.Zero;
        PlaceKnob(null);
        _isRun = false;
        _fingerPositionX = 0f;
        _fingerPostionY = 0f;
    }

    /// <summary>
    /// Zero also maps to -1, so an axis rests at 0 only where OnDrag or OnPointerUp assigns it.
    /// </summary>
    public static float GetNormalizedValue(float a) => a > 0f ? 1f : -1f;
}
