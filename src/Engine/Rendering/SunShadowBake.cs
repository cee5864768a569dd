using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// The sun's view of everything static, worked out once on the CPU: a depth map over the whole of the static
/// geometry as the sun sees it. The sun never moves, so the buildings' shadows need not be drawn every frame;
/// the renderer samples this map (with bilinear comparison for soft edges) and draws live shadows only for what
/// moves. <see cref="Visibility"/> answers the same question on the CPU, so tests can see the shadows.
/// </summary>
public sealed class SunShadowBake
{
    /// <summary>Side of the square map, texels.</summary>
    public int Size { get; }
    /// <summary>Nearest static surface along the sun's direction per texel, 0 (towards the sun) to 1; 1 where nothing is.</summary>
    public float[] Depth { get; }
    /// <summary>World point to (u, v, depth), each 0..1 over the map; row-vector order.</summary>
    public Matrix4x4 WorldToMap { get; }
    public Vector3 SunDirection { get; }
    /// <summary>Metres a texel covers (the larger side).</summary>
    public float TexelMetres { get; }
    /// <summary>Metres from the nearest to the farthest depth.</summary>
    public float DepthRange { get; }
    public int TriangleCount { get; }

    SunShadowBake(int size, float[] depth, Matrix4x4 toMap, Vector3 sunDir, float texel, float range, int tris)
    {
        Size = size;
        Depth = depth;
        WorldToMap = toMap;
        SunDirection = sunDir;
        TexelMetres = texel;
        DepthRange = range;
        TriangleCount = tris;
    }

    /// <summary>The static renderers of a render world with their current poses.</summary>
    public static SunShadowBake? FromWorld(RenderWorld world, Vector3 sunDirection, int size = 2048)
    {
        var items = new List<(Mesh, Matrix4x4)>();
        var rs = world.Renderers;
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            if (!r.IsStatic || r.Mesh == null || !r.CastsShadow || (r.Material?.Transparent ?? false)) continue;
            items.Add((r.Mesh, r.Transform.LocalToWorld));
        }
        return Build(items, sunDirection, size);
    }

    /// <summary>Bakes meshes placed by their transforms; null when there is nothing to bake.</summary>
    public static SunShadowBake? Build(IReadOnlyList<(Mesh mesh, Matrix4x4 world)> items, Vector3 sunDirection, int size = 2048)
    {
        if (items.Count == 0 || sunDirection.LengthSquared() < 1e-8f || size < 16) return null;
        var f = Vector3.Normalize(sunDirection);
        var up0 = MathF.Abs(f.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up0, f));
        var up = Vector3.Cross(f, right);

        // Light-space box of all vertices.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int tris = 0;
        foreach (var (mesh, w) in items)
        {
            var v = mesh.Vertices;
            for (int k = 0; k < v.Length; k++)
            {
                var p = Vector3.Transform(v[k], w);
                var l = new Vector3(Vector3.Dot(p, right), Vector3.Dot(p, up), Vector3.Dot(p, f));
                min = Vector3.Min(min, l);
                max = Vector3.Max(max, l);
            }
            tris += mesh.Indices.Length / 3;
        }
        if (tris == 0) return null;
        // A margin of a few texels so edges of the map hold no geometry.
        var ext = max - min;
        float side = MathF.Max(ext.X, ext.Y);
        float margin = side * 4f / size + 0.5f;
        min -= new Vector3(margin, margin, 1f);
        max += new Vector3(margin, margin, 1f);
        ext = max - min;

        // world -> (u, v, d): rows are the light axes scaled into 0..1.
        var toMap = new Matrix4x4(
            right.X / ext.X, up.X / ext.Y, f.X / ext.Z, 0,
            right.Y / ext.X, up.Y / ext.Y, f.Y / ext.Z, 0,
            right.Z / ext.X, up.Z / ext.Y, f.Z / ext.Z, 0,
            -min.X / ext.X, -min.Y / ext.Y, -min.Z / ext.Z, 1);

        var depth = new float[size * size];
        Array.Fill(depth, 1f);
        var scale = new Vector3(size, size, 1f);
        foreach (var (mesh, w) in items)
        {
            var m = w * toMap;
            var v = mesh.Vertices;
            var idx = mesh.Indices;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                var a = Vector3.Transform(v[idx[t]], m) * scale;
                var b = Vector3.Transform(v[idx[t + 1]], m) * scale;
                var c = Vector3.Transform(v[idx[t + 2]], m) * scale;
                Raster(depth, size, a, b, c);
            }
        }
        return new SunShadowBake(size, depth, toMap, f, MathF.Max(ext.X, ext.Y) / size, ext.Z, tris);
    }

    /// <summary>Keeps the nearest depth of a triangle in every texel whose centre it covers (either winding).</summary>
    static void Raster(float[] depth, int size, Vector3 a, Vector3 b, Vector3 c)
    {
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        if (x0 > x1 || y0 > y1) return;
        if (MathF.Abs(area) < 1e-9f)
        {
            // Seen edge-on by the sun (a wall along the light): it still blocks the texels it passes through.
            Line(depth, size, a, b);
            Line(depth, size, b, c);
            return;
        }
        float inv = 1f / area;
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            int row = y * size;
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f;
                float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) * inv;
                float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) * inv;
                float w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                float d = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                if (d < depth[row + x]) depth[row + x] = d;
            }
        }
    }

    static void Line(float[] depth, int size, Vector3 a, Vector3 b)
    {
        int steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y))) + 1;
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)steps);
            int x = (int)p.X, y = (int)p.Y;
            if ((uint)x >= (uint)size || (uint)y >= (uint)size) continue;
            ref float d = ref depth[y * size + x];
            if (p.Z < d) d = p.Z;
        }
    }

    /// <summary>How far a receiving point is pushed out along its normal before the lookup, in texels: a surface at a
    /// slant to the sun would otherwise shadow itself between texel centres.</summary>
    public const float NormalOffsetTexels = 0.8f;
    /// <summary>How far a receiving point is lifted towards the sun before the comparison.</summary>
    public const float DepthBiasMetres = 0.12f;

    /// <summary>
    /// How much of the sun reaches a point of a surface with the given normal, 0 (in a static shadow) to 1, with the
    /// renderer's offsets and filtered over the four nearest texels as the GPU's bilinear comparison does.
    /// </summary>
    public float Visibility(Vector3 world, Vector3 normal)
    {
        var offset = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) * (TexelMetres * NormalOffsetTexels) : Vector3.Zero;
        return Visibility(world + offset, DepthBiasMetres);
    }

    /// <summary>The same at a bare point, lifted <paramref name="biasMetres"/> towards the sun.</summary>
    public float Visibility(Vector3 world, float biasMetres)
    {
        var p = Vector3.Transform(world, WorldToMap);
        if (p.X <= 0f || p.X >= 1f || p.Y <= 0f || p.Y >= 1f) return 1f;
        float z = p.Z - biasMetres / DepthRange;
        float fx = p.X * Size - 0.5f, fy = p.Y * Size - 0.5f;
        int x = (int)MathF.Floor(fx), y = (int)MathF.Floor(fy);
        float tx = fx - x, ty = fy - y;
        float S(int xi, int yi) => z <= Depth[Math.Clamp(yi, 0, Size - 1) * Size + Math.Clamp(xi, 0, Size - 1)] ? 1f : 0f;
        return (S(x, y) * (1 - tx) + S(x + 1, y) * tx) * (1 - ty) + (S(x, y + 1) * (1 - tx) + S(x + 1, y + 1) * tx) * ty;
    }
}
