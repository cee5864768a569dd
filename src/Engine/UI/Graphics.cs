using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Something a UI element draws in its rectangle. A graphic with <see cref="PointerTarget"/> set catches the
/// pointer over its rectangle: it blocks the world and whatever UI lies under it.
/// </summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>False lets the pointer pass through to what lies under it.</summary>
    public bool PointerTarget { get; set; } = true;
    /// <summary>The colour's alpha; what opacity tweens change.</summary>
    public float Opacity
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>State tint set by a button or other control that uses this graphic as its look.</summary>
    internal Color StateTint = Color.White;

    internal Color DrawColor(float groupAlpha)
    {
        var c = Color * StateTint;
        return c.WithAlpha(c.A * groupAlpha);
    }

    internal abstract void Emit(DrawList2D list, UiRect rect, float groupAlpha);

    /// <summary>Draws a part of the element's rectangle (own local units) as a screen rect that turns with the element.</summary>
    internal static void EmitRect(DrawList2D list, UiRect rect, Vector2 min, Vector2 size, Color color, Texture? texture, Vector4 uv)
    {
        var m = rect.LocalToScreen;
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        var screenSize = new Vector2(size.X * ax.Length(), size.Y * ay.Length());
        if (screenSize.X <= 0f || screenSize.Y <= 0f || color.A <= 0f) return;
        // The local top-left corner: local +Y is up, the screen's is down.
        var topLeft = Vector2.Transform(new Vector2(min.X, min.Y + size.Y), m);
        float angle = MathF.Atan2(ax.Y, ax.X) * (180f / MathF.PI);
        if (MathF.Abs(angle) < 1e-3f) angle = 0f;
        if (texture == null) list.Rect(topLeft, screenSize, color, angle, Vector2.Zero);
        else list.TexturedRect(texture, topLeft, screenSize, color, uv, angle, Vector2.Zero);
    }
}

public enum FillKind { None, Horizontal, Vertical, Radial }

/// <summary>
/// A coloured or textured rectangle. With a fill kind it shows only <see cref="FillAmount"/> of itself: from the
/// left (or right), from the bottom (or top), or as a pie clockwise from the top (counter-clockwise when
/// <see cref="FillFromEnd"/>); a radial fill with <see cref="RingInner"/> above 0 is a ring. Radial fills are
/// drawn as flat-coloured triangles (no texture).
/// </summary>
public sealed class UiImage : UiGraphic
{
    float _fill = 1f;

    public Texture? Texture { get; set; }
    public FillKind Fill { get; set; }
    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
    /// <summary>Fill from the right, from the top, or counter-clockwise.</summary>
    public bool FillFromEnd { get; set; }
    /// <summary>Inner radius of a radial fill as a fraction of the outer one (0 = a full pie).</summary>
    public float RingInner { get; set; }
    /// <summary>Triangle segments of a full radial fill.</summary>
    public int RadialSegments { get; set; } = 48;

    internal override void Emit(DrawList2D list, UiRect rect, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        var min = rect.RectMin;
        var size = rect.RectSize;
        switch (Fill)
        {
            case FillKind.None:
                EmitRect(list, rect, min, size, color, Texture, new Vector4(0, 0, 1, 1));
                break;
            case FillKind.Horizontal:
            {
                if (_fill <= 0f) return;
                float w = size.X * _fill;
                var m = FillFromEnd ? new Vector2(min.X + size.X - w, min.Y) : min;
                var uv = FillFromEnd ? new Vector4(1 - _fill, 0, _fill, 1) : new Vector4(0, 0, _fill, 1);
                EmitRect(list, rect, m, new Vector2(w, size.Y), color, Texture, uv);
                break;
            }
            case FillKind.Vertical:
            {
                if (_fill <= 0f) return;
                float h = size.Y * _fill;
                var m = FillFromEnd ? new Vector2(min.X, min.Y + size.Y - h) : min;
                // Texture rows run top to bottom.
                var uv = FillFromEnd ? new Vector4(0, 0, 1, _fill) : new Vector4(0, 1 - _fill, 1, _fill);
                EmitRect(list, rect, m, new Vector2(size.X, h), color, Texture, uv);
                break;
            }
            case FillKind.Radial:
                EmitRadial(list, rect, min, size, color);
                break;
        }
    }

    void EmitRadial(DrawList2D list, UiRect rect, Vector2 min, Vector2 size, Color color)
    {
        if (_fill <= 0f || color.A <= 0f) return;
        int segs = Math.Max(3, (int)MathF.Ceiling(Math.Max(3, RadialSegments) * _fill));
        var m = rect.LocalToScreen;
        var centre = min + size * 0.5f;
        var radius = size * 0.5f;
        float inner = Math.Clamp(RingInner, 0f, 0.999f);
        float sweep = _fill * MathF.Tau * (FillFromEnd ? 1f : -1f);
        float start = MathF.PI / 2f; // the top, in +Y-up local space
        int first = list.BeginTriangles();
        var prevOuter = Vector2.Transform(centre + Dir(start) * radius, m);
        var prevInner = Vector2.Transform(centre + Dir(start) * radius * inner, m);
        var c = Vector2.Transform(centre, m);
        for (int i = 1; i <= segs; i++)
        {
            float a = start + sweep * i / segs;
            var outer = Vector2.Transform(centre + Dir(a) * radius, m);
            if (inner <= 0f)
            {
                list.Vertex(c, color);
                list.Vertex(prevOuter, color);
                list.Vertex(outer, color);
            }
            else
            {
                var inn = Vector2.Transform(centre + Dir(a) * radius * inner, m);
                list.Vertex(prevInner, color);
                list.Vertex(prevOuter, color);
                list.Vertex(outer, color);
                list.Vertex(prevInner, color);
                list.Vertex(outer, color);
                list.Vertex(inn, color);
                prevInner = inn;
            }
            prevOuter = outer;
        }
        list.EndTriangles(first);
    }

    static Vector2 Dir(float a) => new(MathF.Cos(a), MathF.Sin(a));
}

/// <summary>A texture shown through a UV window (x, y, width, height in 0..1, rows top to bottom).</summary>
public sealed class UiRawImage : UiGraphic
{
    public Texture? Texture { get; set; }
    public Vector4 UvRect { get; set; } = new(0, 0, 1, 1);

    internal override void Emit(DrawList2D list, UiRect rect, float groupAlpha) =>
        EmitRect(list, rect, rect.RectMin, rect.RectSize, DrawColor(groupAlpha), Texture, UvRect);
}

/// <summary>
/// Text inside the element's rectangle: aligned, optionally wrapped at word breaks, "\n" starts a new line.
/// Font size is in canvas units. Lines are laid out again only when the text, size or width changes; the glyphs
/// follow the element's position and scale but are not turned with it.
/// </summary>
public sealed class UiText : UiGraphic
{
    string _text = "";
    readonly List<string> _lines = new();
    readonly List<float> _widths = new();
    string? _laidText;
    float _laidSize = -1, _laidWidth = -1;
    bool _laidWrap, _laidBold;

    public UiText() { PointerTarget = false; }

    public string Text { get => _text; set => _text = value ?? ""; }
    public float FontSize { get; set; } = 24f;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }
    public bool Shadow { get; set; }
    /// <summary>Distance between line tops as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>The lines of the last layout (for tests and measuring).</summary>
    public IReadOnlyList<string> Lines => _lines;

    internal void LayoutLines(float width)
    {
        if (string.Equals(_laidText, _text, StringComparison.Ordinal) && _laidSize == FontSize && _laidWidth == width && _laidWrap == Wrap && _laidBold == Bold)
            return;
        _laidText = _text;
        _laidSize = FontSize;
        _laidWidth = width;
        _laidWrap = Wrap;
        _laidBold = Bold;
        _lines.Clear();
        _widths.Clear();
        _measure = TextMeasure.Of(Engine);
        int start = 0;
        while (start <= _text.Length)
        {
            int nl = _text.IndexOf('\n', start);
            int end = nl < 0 ? _text.Length : nl;
            BreakParagraph(start, end, width);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    void BreakParagraph(int start, int end, float width)
    {
        if (!Wrap || width <= 0f)
        {
            AddLine(start, end);
            return;
        }
        if (start == end)
        {
            AddLine(start, end);
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            int fit = -1, i = lineStart;
            while (true)
            {
                int wordEnd = _text.IndexOf(' ', i, end - i);
                if (wordEnd < 0) wordEnd = end;
                // The first word always stays, even when it alone is wider than the box.
                if (fit >= 0 && Measure(lineStart, wordEnd) > width) break;
                fit = wordEnd;
                if (wordEnd >= end) break;
                i = wordEnd + 1;
            }
            AddLine(lineStart, fit);
            lineStart = fit;
            while (lineStart < end && _text[lineStart] == ' ') lineStart++;
        }
    }

    ITextMeasure _measure = TextMeasure.Estimated;

    float Measure(int from, int to) => _measure.Measure(_text.Substring(from, to - from), FontSize, Bold).X;

    void AddLine(int from, int to)
    {
        var s = _text.Substring(from, to - from);
        _lines.Add(s);
        _widths.Add(_measure.Measure(s, FontSize, Bold).X);
    }

    internal override void Emit(DrawList2D list, UiRect rect, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        if (color.A <= 0f || _text.Length == 0) return;
        var size = rect.RectSize;
        LayoutLines(size.X);
        var min = rect.RectMin;
        var m = rect.LocalToScreen;
        float screenScale = new Vector2(m.M21, m.M22).Length();
        if (screenScale <= 0f) return;
        float lineStep = FontSize * LineSpacing;
        float block = (_lines.Count - 1) * lineStep + FontSize;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = min.Y + size.Y - row * (size.Y - block) / 2f;
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].Length == 0) continue;
            float x = min.X + col * (size.X - _widths[i]) / 2f;
            var p = Vector2.Transform(new Vector2(x, top - i * lineStep), m);
            list.Text(_lines[i], p, FontSize * screenScale, color, Bold, Shadow);
        }
    }
}
