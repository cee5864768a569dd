/*
 * Computes small effect images pixel by pixel, without loading any asset. Each property builds its
 * texture on first read and returns that same instance afterwards, so a change made to one shows
 * wherever it is used. The makers measure each pixel's distance from the centre, and mostly its
 * angle too, then turn them into soft edges through Smooth. No random numbers are used, so the
 * images are the same every run.
 */
using Korvane.Engine;

namespace Korvane.Content.Effects;

/// <summary>Small procedural textures for particles and decals, made once and shared.</summary>
public static class EffectTextures
{
    /// <summary>
    /// Null until the matching property is first read.
    /// </summary>
    static Texture? _puff, _flash, _bill, _hole, _splat;

    /// <summary>A lumpy soft blob for smoke and dust.</summary>
    public static Texture Puff => _puff ??= MakePuff(48);
    /// <summary>A bright core with four rays, for muzzle flashes and explosion flashes.</summary>
    public static Texture Flash => _flash ??= MakeFlash(48);
    /// <summary>A green bank note.</summary>
    public static Texture Bill => _bill ??= MakeBill(32, 16);
    /// <summary>A dark hole with a torn rim, tinted by the decal colour.</summary>
    public static Texture BulletHole => _hole ??= MakeHole(32);
    /// <summary>An irregular splash with drops round it.</summary>
    public static Texture Splat => _splat ??= MakeSplat(64);

    /// <summary>
    /// An S-shaped ramp from 0 to 1: 0.25 gives about 0.16 and 0.5 stays 0.5. The clamp makes
    /// everything outside the range exactly 0 or 1, so callers can pass scaled distances as they
    /// are.
    /// </summary>
    static float Smooth(float x) { x = Math.Clamp(x, 0f, 1f); return x * x * (3f - 2f * x); }

    static Texture MakePuff(int n)
    {
        // The size must be above 1, since the half width c is a divisor below.
        var t = new Texture("Effect/Puff", n, n);
        float c = (n - 1) * 0.5f;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float dx = (x - c) / c, dy = (y - c) / c;
            // The sines below use whole multiples of this angle, so the outline closes without a
            // seam where it jumps from pi to -pi.
            float a = MathF.Atan2(dy, dx);
            // The rim wobbles with the angle so puffs do not read as perfect discs.
            float rim = 0.8f + 0.12f * MathF.Sin(a * 3f + 0.5f) + 0.08f * MathF.Sin(a * 7f);
            // The rim stays between 0.6 and 1, so the division is sound and the alpha reaches 0
            // before or at the image border, leaving no square edge.
            float d = MathF.Sqrt(dx * dx + dy * dy) / rim;
            float shade = 0.85f + 0.15f * MathF.Sin(dx * 5f + dy * 4f);
            t.SetPixel(x, y, new Color(shade, shade, shade, Smooth(1f - d) * 0.9f));
        }
        return t;
    }

    static Texture MakeFlash(int n)
    {
        var t = new Texture("Effect/Flash", n, n);
        float c = (n - 1) * 0.5f;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float dx = (x - c) / c, dy = (y - c) / c;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            // The core fades out at a distance of about 0.45, well inside the glow, which reaches
            // 1.
            float core = Smooth(1f - d * 2.2f);
            // Each ray is a narrow strip that ends 1/9 from its axis, multiplied by a fade along
            // its length. The larger of the two is taken so the crossing is not counted twice.
            float rays = MathF.Max(Smooth(1f - MathF.Abs(dx) * 9f) * Smooth(1f - MathF.Abs(dy)), Smooth(1f - MathF.Abs(dy) * 9f) * Smooth(1f - MathF.Abs(dx)));
            float glow = Smooth(1f - d) * 0.35f;
            // Near the centre the three parts add up to about 2.15, hence the clamp. The colour
            // stays white and only alpha carries the shape.
            t.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(core + rays * 0.8f + glow, 0f, 1f)));
        }
        return t;
    }

    static Texture MakeBill(int w, int h)
    {
        var t = new Texture("Effect/Bill", w, h) { PointFilter = true };
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            bool border = x == 0 || y == 0 || x == w - 1 || y == h - 1;
            // Both axes are divided by the same length, taken from the height, so the seal is
            // round although the note is not square. At a height of 16 its radius is 4.8 pixels.
            float cx = (x - (w - 1) * 0.5f) / (h * 0.3f), cy = (y - (h - 1) * 0.5f) / (h * 0.3f);
            bool seal = cx * cx + cy * cy < 1f;
            // The border is tested first, so it would stay whole even at a size where the seal
            // reached it.
            var c = border ? new Color(0.12f, 0.38f, 0.16f) : seal ? new Color(0.75f, 0.9f, 0.7f) : new Color(0.3f, 0.7f, 0.35f);
            t.SetPixel(x, y, c);
        }
        return t;
    }

    static Texture MakeHole(int n)
    {
        var t = new Texture("Decal/BulletHole", n, n);
        float c = (n - 1) * 0.5f;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float dx = (x - c) / c, dy = (y - c) / c;
            float a = MathF.Atan2(dy, dx);
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float torn = 0.55f + 0.1f * MathF.Sin(a * 5f) + 0.06f * MathF.Sin(a * 11f + 1f);
            // Solid up to about 0.22 from the centre and gone at 0.3.
            float hole = Smooth((0.3f - d) * 12f);
            float rim = Smooth((torn - d) * 6f) * 0.55f;
            // The larger alpha wins, so the hole blends into the rim without a gap. At 0.25 the
            // hole gives about 0.65 and the rim at most 0.55.
            float k = MathF.Max(hole, rim);
            // The switch to near black happens halfway through the hole's fade, at a distance of
            // about 0.26.
            float v = hole > 0.5f ? 0.05f : 0.35f;
            t.SetPixel(x, y, new Color(v, v, v, k));
        }
        return t;
    }

    static Texture MakeSplat(int n)
    {
        var t = new Texture("Decal/Splat", n, n);
        float c = (n - 1) * 0.5f;
        // Fixed drop places so the splat is the same every run.
        (float x, float y, float r)[] drops = { (0.62f, 0.1f, 0.1f), (-0.55f, 0.45f, 0.08f), (0.2f, -0.7f, 0.07f), (-0.7f, -0.35f, 0.06f), (0.75f, 0.6f, 0.05f) };
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float dx = (x - c) / c, dy = (y - c) / c;
            float a = MathF.Atan2(dy, dx);
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float edge = 0.42f + 0.1f * MathF.Sin(a * 4f + 0.7f) + 0.07f * MathF.Sin(a * 9f);
            // The blob's edge varies between 0.25 and 0.59, and the alpha climbs to full over the
            // 0.1 inside it.
            float k = Smooth((edge - d) * 10f);
            foreach (var dr in drops)
            {
                float ex = dx - dr.x, ey = dy - dr.y;
                // Taking the maximum joins drops and blob without exceeding 1. The fade is only
                // 1/30 wide, so even the smallest drop, with radius 0.05, keeps a solid middle.
                k = MathF.Max(k, Smooth((dr.r - MathF.Sqrt(ex * ex + ey * ey)) * 30f));
            }
            // Brightest at the centre and down to 0.8 from a distance of 0.5, so the outlying
            // drops all get the darker shade.
            float shade = 0.8f + 0.2f * Smooth(1f - d * 2f);
            t.SetPixel(x, y, new Color(shade, shade, shade, k));
        }
        return t;
    }
}
