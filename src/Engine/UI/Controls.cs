using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Settings shared by an element and everything under it: an opacity that multiplies all their colours,
/// whether their controls can be used, and whether their graphics catch the pointer at all.
/// </summary>
public sealed class UiGroup : Component
{
    float _alpha = 1f;

    /// <summary>0..1, multiplied down the hierarchy.</summary>
    public float Opacity
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
    /// <summary>False makes every control below unusable (and shown as disabled).</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>False lets the pointer pass through every graphic below.</summary>
    public bool BlocksPointer { get; set; } = true;
}

/// <summary>
/// A control the pointer can use. It tints its look graphic by state: normal, pressed (while a press that began
/// on it is held) and disabled (not interactable, here or in a group above).
/// </summary>
public abstract class UiSelectable : Component, IPointerDownHandler, IPointerUpHandler
{
    UiGraphic? _look;

    public bool Interactable { get; set; } = true;
    /// <summary>The graphic that shows the state; the graphic on the same object when not set.</summary>
    public UiGraphic? Look { get => _look ?? (IsAttached ? GetComponent<UiGraphic>() : null); set => _look = value; }
    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.72f, 0.72f, 0.72f);
    public Color DisabledTint { get; set; } = new(0.7f, 0.7f, 0.7f, 0.5f);

    /// <summary>A press that began on this control is held.</summary>
    public bool IsPressed { get; private set; }
    /// <summary>Interactable here and in every group above, as of the last UI pass.</summary>
    public bool IsInteractable => Interactable && GroupsAllow && IsActiveAndEnabled;
    internal bool GroupsAllow = true;

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (IsInteractable) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEvent e) => IsPressed = false;

    protected internal override void OnIneffective() => IsPressed = false;

    internal void ApplyTint()
    {
        var look = Look;
        if (look == null) return;
        look.StateTint = !IsInteractable ? DisabledTint : IsPressed ? PressedTint : NormalTint;
    }
}

/// <summary>Runs its click actions when a press is released over it.</summary>
public sealed class UiButton : UiSelectable, IPointerClickHandler
{
    /// <summary>Raised once per click, in the UI pass at the start of the frame.</summary>
    public event Action? Clicked;

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable) return;
        Clicked?.Invoke();
    }

    /// <summary>Runs the click actions as if the button were clicked (scripted input, keyboard shortcuts).</summary>
    public void Click()
    {
        if (IsInteractable) Clicked?.Invoke();
    }
}

/// <summary>An on/off switch; its check mark graphic shows while it is on.</summary>
public sealed class UiToggle : UiSelectable, IPointerClickHandler
{
    bool _on;

    public UiGraphic? CheckMark { get; set; }
    /// <summary>Raised with the new state whenever it changes through <see cref="IsOn"/> or a click.</summary>
    public event Action<bool>? Changed;

    public bool IsOn
    {
        get => _on;
        set
        {
            if (_on == value) return;
            _on = value;
            Refresh();
            Changed?.Invoke(value);
        }
    }

    /// <summary>Sets the state with no change notification (loading saved settings).</summary>
    public void SetWithoutNotify(bool on)
    {
        _on = on;
        Refresh();
    }

    void Refresh()
    {
        if (CheckMark != null) CheckMark.Enabled = _on;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) IsOn = !_on;
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value in a range set by pressing or dragging along the element's rectangle. The fill rectangle's anchors
/// and the handle's anchor follow the value.
/// </summary>
public sealed class UiSlider : UiSelectable, IDragHandler
{
    float _min, _max = 1f, _value;

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }
    public UiRect? FillRect { get; set; }
    public UiRect? HandleRect { get; set; }
    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<float>? ValueChanged;

    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>Where the value sits in the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) ValueChanged?.Invoke(v);
    }

    void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect != null)
        {
            var lo = Vector2.Zero;
            var hi = Vector2.One;
            if (vertical) { if (reverse) lo.Y = 1 - t; else hi.Y = t; }
            else { if (reverse) lo.X = 1 - t; else hi.X = t; }
            FillRect.AnchorMin = lo;
            FillRect.AnchorMax = hi;
        }
        if (HandleRect != null)
        {
            float p = reverse ? 1 - t : t;
            var a = vertical ? new Vector2(0.5f, p) : new Vector2(p, 0.5f);
            HandleRect.AnchorMin = HandleRect.AnchorMax = a;
        }
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable) return;
        // Taken by the knob, the value moves with the pointer from where it was; on the track it jumps there.
        _grab = 0f;
        if (OnHandle(e.ScreenPosition, out float offset)) _grab = offset;
        else SetFromPointer(e.ScreenPosition);
    }

    public void OnDrag(PointerEvent e)
    {
        if (IsInteractable && IsPressed) SetFromPointer(e.ScreenPosition);
    }

    float _grab;

    bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    /// <summary>Whether the point is on the knob, and how far along the track from the knob's centre.</summary>
    bool OnHandle(Vector2 screen, out float offset)
    {
        offset = 0f;
        var rect = GetComponent<UiRect>();
        if (HandleRect == null || rect == null || !HandleRect.IsActiveAndEnabled) return false;
        if (!HandleRect.ContainsScreenPoint(screen)) return false;
        var centre = HandleRect.ScreenCentre;
        if (!rect.ScreenToLocal(screen, out var p) || !rect.ScreenToLocal(centre, out var c)) return false;
        offset = Vertical ? p.Y - c.Y : p.X - c.X;
        return true;
    }

    void SetFromPointer(Vector2 screen)
    {
        var rect = GetComponent<UiRect>();
        if (rect == null || !rect.ScreenToLocal(screen, out var p)) return;
        var min = rect.RectMin;
        var size = rect.RectSize;
        bool vertical = Vertical;
        float len = vertical ? size.Y : size.X;
        if (len <= 0f) return;
        if (vertical) p.Y -= _grab; else p.X -= _grab;
        float t = Math.Clamp(vertical ? (p.Y - min.Y) / len : (p.X - min.X) / len, 0f, 1f);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1 - t;
        NormalizedValue = t;
    }
}
