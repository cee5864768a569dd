using System.Numerics;

namespace Korvane.Engine;

/// <summary>Shorthands for building UI trees in scene builders and tests. Positions are anchored positions in canvas units.</summary>
public static class Ui
{
    /// <summary>A canvas root object (not yet spawned or added to a scene).</summary>
    public static SceneObject Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent(new Canvas { SortOrder = sortOrder });
        return o;
    }

    /// <summary>An empty element with a rectangle under a parent (a canvas or another element).</summary>
    public static UiRect Element(SceneObject parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent(new UiRect { Anchor = anchor ?? new Vector2(0.5f, 0.5f), Size = size, AnchoredPosition = position });
        o.Transform.SetParent(parent.Transform, false);
        return r;
    }

    public static UiImage Image(SceneObject parent, string name, Vector2 position, Vector2 size, Color color, Vector2? anchor = null)
    {
        var r = Element(parent, name, position, size, anchor);
        return r.SceneObject.AddComponent(new UiImage { Color = color });
    }

    public static UiText Text(SceneObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? anchor = null)
    {
        var r = Element(parent, name, position, size, anchor);
        return r.SceneObject.AddComponent(new UiText { Text = text, FontSize = fontSize, Color = color, Alignment = alignment });
    }

    /// <summary>A button: a coloured image with a centred label as its child.</summary>
    public static UiButton Button(SceneObject parent, string name, string label, Vector2 position, Vector2 size, Color color,
        Vector2? anchor = null)
    {
        var img = Image(parent, name, position, size, color, anchor);
        var b = img.SceneObject.AddComponent(new UiButton());
        var t = Text(img.SceneObject, "Label", label, Vector2.Zero, Vector2.Zero, MathF.Min(size.Y * 0.45f, 28f), Color.White);
        t.GetComponent<UiRect>()!.Fill();
        return b;
    }

    /// <summary>A horizontal slider: a track image, a fill image and a handle image.</summary>
    public static UiSlider Slider(SceneObject parent, string name, Vector2 position, Vector2 size, float min, float max, float value,
        Color track, Color fill, Color handle, Vector2? anchor = null)
    {
        var bg = Image(parent, name, position, size, track, anchor);
        var fillImg = Image(bg.SceneObject, "Fill", Vector2.Zero, Vector2.Zero, fill);
        fillImg.PointerTarget = false;
        var fillRect = fillImg.GetComponent<UiRect>()!;
        fillRect.Fill();
        // The knob stands out of the thin track: it takes presses too, and they go to the slider above it.
        var knob = Image(bg.SceneObject, "Handle", Vector2.Zero, new Vector2(size.Y * 1.2f, size.Y * 1.6f), handle);
        var s = bg.SceneObject.AddComponent(new UiSlider { FillRect = fillRect, HandleRect = knob.GetComponent<UiRect>(), Look = knob });
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A toggle: a box image with a check mark image inside, and a label to its right.</summary>
    public static UiToggle Toggle(SceneObject parent, string name, string label, Vector2 position, float boxSize, bool on,
        Color box, Color check, Vector2? anchor = null)
    {
        var img = Image(parent, name, position, new Vector2(boxSize, boxSize), box, anchor);
        var mark = Image(img.SceneObject, "Check", Vector2.Zero, new Vector2(boxSize * 0.6f, boxSize * 0.6f), check);
        mark.PointerTarget = false;
        var t = img.SceneObject.AddComponent(new UiToggle { CheckMark = mark });
        t.SetWithoutNotify(on);
        var text = Text(img.SceneObject, "Label", label, new Vector2(boxSize * 0.75f + 100f, 0), new Vector2(200, boxSize), boxSize * 0.7f,
            Color.White, TextAnchor.MiddleLeft);
        text.PointerTarget = false;
        return t;
    }
}
