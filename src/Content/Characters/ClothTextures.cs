using Korvane.Engine;

namespace Korvane.Content.Characters;

/// <summary>
/// Cloth patterns drawn in code for the texture screen: stripes, checks, plaid, camouflage, dots, star prints,
/// zigzags, denim and plain weave. Each box face of a garment shows one tile, so a tile holds a few repeats.
/// Made once per name and shared.
/// </summary>
public static class ClothTextures
{
    public const int Size = 64;
    static readonly Dictionary<string, Texture> Cache = new();

    static Texture Make(string name, Func<int, int, Color> paint)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var t)) return t;
            t = new Texture("Cloth/" + name, Size, Size);
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                    t.SetPixel(x, y, paint(x, y));
            Cache[name] = t;
            return t;
        }
    }

    /// <summary>A faint weave so even a plain cloth is not flat.</summary>
    static Color Weave(Color c, int x, int y) => (c * (((x + y) & 1) == 0 ? 1f : 0.94f)) with { A = 1f };

    public static Texture Plain(string name, Color c) => Make(name, (x, y) => Weave(c, x, y));

    public static Texture Stripes(string name, Color a, Color b, int repeats, bool vertical) =>
        Make(name, (x, y) => ((vertical ? x : y) * repeats / Size) % 2 == 0 ? Weave(a, x, y) : Weave(b, x, y));

    public static Texture Checks(string name, Color a, Color b, int cells) =>
        Make(name, (x, y) => ((x * cells / Size) + (y * cells / Size)) % 2 == 0 ? Weave(a, x, y) : Weave(b, x, y));

    /// <summary>Tartan: broad bands of two colours crossing, thin lines of a third.</summary>
    public static Texture Plaid(string name, Color ground, Color band, Color line) => Make(name, (x, y) =>
    {
        bool bx = x % 32 < 12, by = y % 32 < 12;
        var c = bx && by ? Color.Lerp(band, Color.Black, 0.25f) : bx || by ? band : ground;
        if (x % 32 == 22 || y % 32 == 22) c = line;
        return Weave(c, x, y);
    });

    /// <summary>Blotches of four colours from smooth noise; the same seed gives the same pattern.</summary>
    public static Texture Camo(string name, Color[] colors, int seed) => Make(name, (x, y) =>
    {
        float v = Noise(x, y, 16, seed) * 0.65f + Noise(x, y, 8, seed + 7) * 0.35f;
        int i = Math.Clamp((int)(v * colors.Length), 0, colors.Length - 1);
        return Weave(colors[i], x, y);
    });

    public static Texture Dots(string name, Color ground, Color dot, int spacing, float radius) => Make(name, (x, y) =>
    {
        int row = y / spacing;
        float cx = (x + (row % 2) * spacing * 0.5f) % spacing - spacing * 0.5f, cy = y % spacing - spacing * 0.5f;
        return cx * cx + cy * cy <= radius * radius ? dot : Weave(ground, x, y);
    });

    /// <summary>A print of five-pointed stars on a ground.</summary>
    public static Texture Stars(string name, Color ground, Color star) => Make(name, (x, y) =>
    {
        const int cell = 16;
        int row = y / cell;
        float px = (x + (row % 2) * cell * 0.5f) % cell - cell * 0.5f + 0.5f, py = y % cell - cell * 0.5f + 0.5f;
        float r = MathF.Sqrt(px * px + py * py);
        float a = MathF.Atan2(py, px) + MathF.PI / 2f;
        // Radius of a star edge at this angle: between the inner and outer points.
        float k = MathF.Abs(((a / (2f * MathF.PI / 5f)) % 1f + 1f) % 1f - 0.5f) * 2f;
        float edge = 2.6f + 3.6f * k;
        return r <= edge ? star : Weave(ground, x, y);
    });

    public static Texture Zigzag(string name, Color a, Color b) => Make(name, (x, y) =>
    {
        int tri = Math.Abs(x % 16 - 8);
        return ((y + tri) / 8) % 2 == 0 ? Weave(a, x, y) : Weave(b, x, y);
    });

    /// <summary>Twill: fine diagonal lines and flecks over a blue.</summary>
    public static Texture Denim(string name, Color c, int seed) => Make(name, (x, y) =>
    {
        float twill = ((x + y) % 4) < 2 ? 1f : 0.82f;
        float fleck = 0.9f + Noise(x, y, 4, seed) * 0.2f;
        return (c * (twill * fleck)) with { A = 1f };
    });

    /// <summary>Value noise in 0..1 from a lattice of <paramref name="cell"/> pixels, tiling over the texture.</summary>
    static float Noise(int x, int y, int cell, int seed)
    {
        int n = Size / cell;
        float fx = (float)x / cell, fy = (float)y / cell;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
        float Lat(int i, int j) => Hash(((i % n) + n) % n, ((j % n) + n) % n, seed);
        float a = Lat(x0, y0) + (Lat(x0 + 1, y0) - Lat(x0, y0)) * tx;
        float b = Lat(x0, y0 + 1) + (Lat(x0 + 1, y0 + 1) - Lat(x0, y0 + 1)) * tx;
        return a + (b - a) * ty;
    }

    static float Smooth(float t) => t * t * (3f - 2f * t);

    static float Hash(int i, int j, int seed)
    {
        uint h = (uint)(i * 374761393 + j * 668265263 + seed * 2246822519u);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
