using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// The rectangle of a UI element, placed inside its parent's rectangle (or the canvas).
/// Units are canvas units (pixels of the 1280×720 reference); +X right, +Y up. Anchors and pivot are fractions
/// of the parent's and the own rectangle, (0, 0) the lower-left corner. Local scale and the turn about the
/// screen axis (counter-clockwise degrees, <see cref="Transform"/>'s Z angle) come from the object's transform;
/// the transform's local position is not used for UI elements.
/// </summary>
public sealed class UiRect : Component
{
    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    Vector2 _size = new(100, 100), _anchoredPosition;
    bool _clip;

    // Cached layout; recomputed only when something it depends on changed.
    bool _dirty = true;
    int _seenTransformVersion = -1;
    int _seenParentStamp = -1;
    internal int Stamp;
    Vector2 _rectSize;
    Vector2 _parentMin, _parentSize;
    Matrix3x2 _toScreen = Matrix3x2.Identity;
    Matrix3x2 _fromScreen = Matrix3x2.Identity;
    bool _invertible = true;

    /// <summary>Lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; _dirty = true; } }
    /// <summary>Upper-right anchor; equal to <see cref="AnchorMin"/> for a fixed-size element.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; _dirty = true; } }
    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 Anchor { set { _anchorMin = _anchorMax = value; _dirty = true; } }
    /// <summary>The point of the own rectangle that sits at the anchored position, and that it scales and turns about.</summary>
    public Vector2 Pivot { get => _pivot; set { _pivot = value; _dirty = true; } }
    /// <summary>Added to the span between the anchors; with both anchors at one point it is the whole size.</summary>
    public Vector2 Size { get => _size; set { _size = value; _dirty = true; } }
    /// <summary>Offset of the pivot from the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; _dirty = true; } }
    /// <summary>Children are cut to this rectangle when drawn (screen-aligned bounds).</summary>
    public bool ClipChildren { get => _clip; set => _clip = value; }

    /// <summary>Width and height of the rectangle in its own units, as of the last layout.</summary>
    public Vector2 RectSize => _rectSize;
    public float Width => _rectSize.X;
    public float Height => _rectSize.Y;
    /// <summary>The rectangle in its own local space: origin at the pivot.</summary>
    public Vector2 RectMin => -_pivot * _rectSize;

    /// <summary>Position of the pivot in the parent's local space (origin at the parent's pivot).</summary>
    public Vector2 LocalPosition
    {
        get => _parentMin + Lerp(_anchorMin, _anchorMax, _pivot) * _parentSize + _anchoredPosition;
        set => AnchoredPosition = value - (_parentMin + Lerp(_anchorMin, _anchorMax, _pivot) * _parentSize);
    }

    /// <summary>Own local units to window pixels (origin top-left, +Y down), as of the last layout.</summary>
    public Matrix3x2 LocalToScreen => _toScreen;

    /// <summary>Stretches to fill the parent with the given margins (left, bottom, right, top).</summary>
    public void Fill(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _size = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        _dirty = true;
    }

    /// <summary>Converts a window pixel point into this rectangle's local space (origin at the pivot, +Y up).
    /// False when the rectangle is collapsed (a zero scale) and no point maps into it.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (!_invertible) { local = default; return false; }
        local = Vector2.Transform(screenPoint, _fromScreen);
        return true;
    }

    public Vector2 LocalToScreenPoint(Vector2 local) => Vector2.Transform(local, _toScreen);

    /// <summary>The rectangle's centre in window pixels.</summary>
    public Vector2 ScreenCentre => LocalToScreenPoint(RectMin + RectSize * 0.5f);

    /// <summary>True when the window pixel point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!ScreenToLocal(screenPoint, out var p)) return false;
        var min = RectMin;
        return p.X >= min.X && p.Y >= min.Y && p.X <= min.X + _rectSize.X && p.Y <= min.Y + _rectSize.Y;
    }

    /// <summary>Screen-aligned bounds in window pixels (top-left, size).</summary>
    public (Vector2 position, Vector2 size) ScreenBounds()
    {
        var min = RectMin;
        var a = LocalToScreenPoint(min);
        var b = LocalToScreenPoint(min + new Vector2(_rectSize.X, 0));
        var c = LocalToScreenPoint(min + _rectSize);
        var d = LocalToScreenPoint(min + new Vector2(0, _rectSize.Y));
        var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return (lo, hi - lo);
    }

    static Vector2 Lerp(Vector2 a, Vector2 b, Vector2 t) => a + (b - a) * t;

    /// <summary>Lays the rectangle out inside a parent frame unless nothing it depends on changed.</summary>
    internal void Layout(in UiFrame parent)
    {
        var tr = Transform;
        if (!_dirty && tr.Version == _seenTransformVersion && parent.Stamp == _seenParentStamp) return;
        _dirty = false;
        _seenTransformVersion = tr.Version;
        _seenParentStamp = parent.Stamp;
        Stamp++;

        _parentMin = parent.Min;
        _parentSize = parent.Size;
        _rectSize = parent.Size * (_anchorMax - _anchorMin) + _size;
        var pivotPos = LocalPosition;
        var s = tr.LocalScale;
        float angle = tr.LocalEulerAngles.Z * MathF.PI / 180f;
        var local = Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotPos);
        _toScreen = local * parent.ToScreen;
        _invertible = Matrix3x2.Invert(_toScreen, out _fromScreen);
    }

    internal UiFrame AsParent() => new(RectMin, _rectSize, _toScreen, Stamp);
}

/// <summary>What a child rectangle is laid out in: the parent's rectangle (in the parent's local space) and its screen transform.</summary>
internal readonly struct UiFrame(Vector2 min, Vector2 size, Matrix3x2 toScreen, int stamp)
{
    public readonly Vector2 Min = min;
    public readonly Vector2 Size = size;
    public readonly Matrix3x2 ToScreen = toScreen;
    public readonly int Stamp = stamp;
}
