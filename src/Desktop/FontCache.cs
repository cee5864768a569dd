/*
 * Turns a requested text size into one of a few rasterised sizes, then scales that face's glyphs
 * to the exact size asked for. For non-empty text, Measure and Draw both take their face from Get,
 * which loads it into _faces on first use, and both step through the string with NextCodepoint and
 * the same advances, so measured and drawn widths agree. The constructor only stores paths; the
 * first Get creates a texture, so raylib's window must be open by then.
 */
using System.Numerics;
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>
/// DejaVu Sans (regular and bold) rasterised at a few pixel sizes, loaded when first asked for. Text is laid out
/// here glyph by glyph, so drawing a string every frame allocates nothing.
/// </summary>
public sealed class FontCache : IDisposable, ITextMeasure
{
    /// <summary>
    /// Must stay ascending, because Get takes the first entry that is big enough.
    /// </summary>
    static readonly int[] Sizes = { 12, 16, 20, 24, 32, 40, 48, 64, 96 };
    const float LineHeight = 1.18f;

    sealed class Face
    {
        public Font Font;
        /// <summary>
        /// True only for a font loaded from a file; raylib's built-in font is shared, so Dispose
        /// leaves it alone.
        /// </summary>
        public bool Owned;
        /// <summary>
        /// One entry per glyph, in pixels at the font's base size; callers multiply by their scale.
        /// </summary>
        public float[] Advance = Array.Empty<float>();
        public Dictionary<int, int> Index = new();
        public int Fallback;
    }

    readonly Face?[] _faces = new Face?[Sizes.Length * 2];
    readonly string?[] _paths = new string?[2];
    readonly Logger _log;
    static readonly int[] Codepoints = BuildCodepoints();

    public FontCache(Logger log, string? regularPath, string? boldPath)
    {
        _log = log;
        _paths[0] = regularPath;
        // Without a bold file, bold text comes from the regular one but still fills its own slots.
        _paths[1] = boldPath ?? regularPath;
        if (regularPath == null) log.Warning("Desktop: DejaVuSans.ttf not found; using raylib's built-in font.");
    }

    /// <summary>Finds assets/fonts next to the program or in a parent folder (a source checkout).</summary>
    public static string? FindFont(string fileName)
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var p = Path.Combine(dir.FullName, "assets", "fonts", fileName);
                if (File.Exists(p)) return p;
            }
        }
        return null;
    }

    /// <summary>
    /// Picks the first size no more than half a pixel below the request, so glyphs are shrunk
    /// rather than noticeably enlarged: 18 uses 20, and 16.4 uses 16. Requests beyond the table use
    /// 96 and are scaled up.
    /// </summary>
    Face Get(float size, bool bold)
    {
        int b = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= size - 0.5f) { b = i; break; }
        // Regular faces come first, then bold: bold 20 is 9 + 2 = slot 11.
        int slot = (bold ? Sizes.Length : 0) + b;
        return _faces[slot] ??= Load(Sizes[b], bold);
    }

    unsafe Face Load(int px, bool bold)
    {
        var path = _paths[bold ? 1 : 0];
        var face = new Face();
        if (path != null)
        {
            face.Font = Raylib.LoadFontEx(path, px, Codepoints, Codepoints.Length);
            face.Owned = face.Font.GlyphCount > 0 && face.Font.Texture.Id != 0;
            if (!face.Owned) _log.Warning($"Desktop: can't load font '{path}'; using raylib's built-in font.");
        }
        if (!face.Owned) face.Font = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(face.Font.Texture, TextureFilter.Bilinear);
        var f = face.Font;
        face.Advance = new float[f.GlyphCount];
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            // A glyph without an advance uses its atlas width, so the next one doesn't land on top
            // of it.
            face.Advance[i] = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width;
            face.Index.TryAdd(g.Value, i);
        }
        face.Fallback = face.Index.TryGetValue('?', out var q) ? q : 0;
        return face;
    }

    int GlyphOf(Face face, int cp) => face.Index.TryGetValue(cp, out var i) ? i : face.Fallback;

    /// <summary>Width of the widest line and total height, in pixels.</summary>
    public Vector2 Measure(string text, float size, bool bold)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return new Vector2(0, size);
        var face = Get(size, bold);
        float scale = size / face.Font.BaseSize;
        float x = 0, w = 0;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n') { w = MathF.Max(w, x); x = 0; lines++; continue; }
            x += face.Advance[GlyphOf(face, cp)] * scale;
        }
        // The last line has no newline to close it, so its width is compared here. Two lines at
        // size 20 are 20 + 20 * 1.18 = 43.6 high.
        return new Vector2(MathF.Max(w, x), size + (lines - 1) * size * LineHeight);
    }

    public void Draw(string text, Vector2 position, float size, Raylib_cs.Color color, bool bold)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return;
        var face = Get(size, bold);
        float scale = size / face.Font.BaseSize;
        // Snap to whole pixels when the glyphs are drawn at their own size, to keep them crisp.
        if (MathF.Abs(scale - 1f) < 0.01f) position = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        float x = position.X, y = position.Y;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n') { x = position.X; y += size * LineHeight; continue; }
            int g = GlyphOf(face, cp);
            if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(face.Font, cp, new Vector2(x, y), size, color);
            x += face.Advance[g] * scale;
        }
    }

    /// <summary>
    /// Joins a surrogate pair into one codepoint and moves i onto its second half, so the caller's
    /// i++ steps past both. A lone surrogate is returned as it is and ends up on the fallback
    /// glyph.
    /// </summary>
    static int NextCodepoint(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            return char.ConvertToUtf32(c, s[++i]);
        return c;
    }

    /// <summary>
    /// The only characters rasterised from a font file; others take the fallback glyph's advance,
    /// so new symbols must be added here.
    /// </summary>
    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0x25B2, 0x25BC, 0x25B6, 0x25C0 });
        return list.ToArray();
    }

    public void Dispose()
    {
        for (int i = 0; i < _faces.Length; i++)
        {
            if (_faces[i] is { Owned: true } f) Raylib.UnloadFont(f.Font);
            // Cleared so that a second Dispose can't unload the same font again.
            _faces[i] = null;
        }
    }
}
