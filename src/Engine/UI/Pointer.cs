using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// One pointer event as the UI delivers it. The object is reused for every event of its pointer: read it inside
/// the handler, do not keep it.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>-1 for the mouse, otherwise the touch's id.</summary>
    public int PointerId { get; internal set; }
    /// <summary>Where the pointer is, in window pixels (origin top-left, +Y down).</summary>
    public Vector2 ScreenPosition { get; internal set; }
    /// <summary>Where the press began, in window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Motion since the previous drag event of this press (or since the press), in window pixels with
    /// +X right and +Y up, the way UI rectangles count.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>The rectangle the press landed on (the topmost pointer target under it).</summary>
    public UiRect? PressedRect { get; internal set; }
    /// <summary>The rectangle under the pointer now, or null.</summary>
    public UiRect? CurrentRect { get; internal set; }
}

/// <summary>A component (usually a behaviour) told when a press lands on its element or one of its children.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }

/// <summary>Told when a press that went down on this element ends, wherever the pointer is then.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }

/// <summary>Told every frame the pointer moves while a press that began on this element is held.</summary>
public interface IDragHandler { void OnDrag(PointerEvent e); }

/// <summary>Told when a press is released over the same element it went down on.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
