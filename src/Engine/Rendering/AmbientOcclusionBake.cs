using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Darkens the vertex colours of static geometry where the sky is hidden: at the foot of a wall, in an inside
/// corner, under an overhang or a canopy. Done once when a scene is built, on the CPU, from a top-down height
/// field of the same geometry, so the shader pays nothing for it. Each vertex looks along eight directions over
/// the ground for the steepest rise within a few metres, and up for anything above it.
/// </summary>
public sealed class AmbientOcclusionBake
{
    /// <summary>Side of a height-field cell, metres.</summary>
    public const float CellMetres = 0.5f;
    /// <summary>How far a vertex looks for what hides its sky, metres.</summary>
    static readonly float[] Steps = { 0.5f, 1.1f, 2f, 3.5f };
    /// <summary>Start this far off the surface, so a wall's own cells are not read as standing in front of it.</summary>
    const float Lift = 0.6f;
    /// <summary>The darkest a vertex gets (fully closed in).</summary>
    public const float Floor = 0.45f;
    const float Strength = 0.75f;
    /// <summary>Something this far above a vertex's lifted point covers it (a roof, an awning, a canopy).</summary>
    const float CoverMetres = 0.5f;

    static readonly Vector2[] Directions = MakeDirections();

    readonly float[] _height;
    readonly int _w, _h;
    readonly float _x0, _z0;

    AmbientOcclusionBake(float[] height, int w, int h, float x0, float z0)
    {
        _height = height;
        _w = w;
        _h = h;
        _x0 = x0;
        _z0 = z0;
    }

    /// <summary>The highest geometry over a point (top-down), or minus infinity where there is none.</summary>
    public float HeightAt(float x, float z)
    {
        int cx = (int)MathF.Floor((x - _x0) / CellMetres), cz = (int)MathF.Floor((z - _z0) / CellMetres);
        if ((uint)cx >= (uint)_w || (uint)cz >= (uint)_h) return float.NegativeInfinity;
        return _height[cz * _w + cx];
    }

    /// <summary>The height field of these meshes placed in the world; null when there is no geometry.</summary>
    public static AmbientOcclusionBake? HeightField(IReadOnlyList<(Mesh mesh, Matrix4x4 world)> items)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (mesh, world) in items)
        {
            if (mesh.Vertices.Length == 0) continue;
            var b = mesh.LocalBounds.Transformed(world);
            min = Vector2.Min(min, new Vector2(b.Min.X, b.Min.Z));
            max = Vector2.Max(max, new Vector2(b.Max.X, b.Max.Z));
        }
        if (min.X > max.X) return null;
        // A margin of the look-out distance, so edge vertices read open ground rather than nothing.
        float margin = Steps[^1] + Lift + CellMetres;
        min -= new Vector2(margin);
        max += new Vector2(margin);
        int w = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / CellMetres));
        int h = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / CellMetres));
        var height = new float[w * h];
        Array.Fill(height, float.NegativeInfinity);
        var bake = new AmbientOcclusionBake(height, w, h, min.X, min.Y);
        foreach (var (mesh, world) in items)
        {
            var v = mesh.Vertices;
            var idx = mesh.Indices;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                var a = Vector3.Transform(v[idx[t]], world);
                var b = Vector3.Transform(v[idx[t + 1]], world);
                var c = Vector3.Transform(v[idx[t + 2]], world);
                bake.Raise(a, b, c);
            }
        }
        return bake;
    }

    /// <summary>
    /// Every cell under a triangle takes the triangle's height there if higher (walls, being edge-on from above,
    /// raise the cells along their line to their top).
    /// </summary>
    void Raise(Vector3 a, Vector3 b, Vector3 c)
    {
        int x0 = Cell(MathF.Min(a.X, MathF.Min(b.X, c.X)), _x0, _w), x1 = Cell(MathF.Max(a.X, MathF.Max(b.X, c.X)), _x0, _w);
        int z0 = Cell(MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), _z0, _h), z1 = Cell(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)), _z0, _h);
        float area = (b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z);
        bool flat = MathF.Abs(area) > 1e-6f;
        float top = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        // A cell whose centre is within half a cell of the triangle counts (about a metre per 1/√area of the
        // barycentric coordinates), so thin and small triangles still mark the cells they cross.
        float e = flat ? -MathF.Min(0.75f, 0.36f / MathF.Sqrt(MathF.Abs(area))) : 0f;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float y = top;
                if (flat)
                {
                    // the plane's height at the cell's centre, clamped to the triangle's range
                    float px = _x0 + (x + 0.5f) * CellMetres, pz = _z0 + (z + 0.5f) * CellMetres;
                    float u = ((b.X - px) * (c.Z - pz) - (c.X - px) * (b.Z - pz)) / area;
                    float vv = ((c.X - px) * (a.Z - pz) - (a.X - px) * (c.Z - pz)) / area;
                    float ww = 1f - u - vv;
                    if (u < e || vv < e || ww < e) continue;
                    y = Math.Clamp(u * a.Y + vv * b.Y + ww * c.Y, MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), top);
                }
                ref float cell = ref _height[z * _w + x];
                if (y > cell) cell = y;
            }
    }

    static int Cell(float v, float origin, int count) => Math.Clamp((int)MathF.Floor((v - origin) / CellMetres), 0, count - 1);

    /// <summary>How much sky a point on a surface sees, <see cref="Floor"/> (closed in) to 1 (open).</summary>
    public float Openness(Vector3 p, Vector3 n)
    {
        var o = p + n * Lift;
        float above = HeightAt(o.X, o.Z);
        float occluded = 0f, weight = 0f;
        for (int k = 0; k < Directions.Length; k++)
        {
            var d = Directions[k];
            // Directions into the surface see the surface itself.
            float facing = d.X * n.X + d.Y * n.Z;
            if (facing < -0.2f) continue;
            float slope = 0f;
            for (int s = 0; s < Steps.Length; s++)
            {
                float h = HeightAt(o.X + d.X * Steps[s], o.Z + d.Y * Steps[s]);
                slope = MathF.Max(slope, (h - p.Y) / (Steps[s] + Lift));
            }
            occluded += slope / MathF.Sqrt(1f + slope * slope);
            weight += 1f;
        }
        float open = weight > 0f ? 1f - occluded / weight : 1f;
        if (above > o.Y + CoverMetres) open *= 0.6f;
        return Math.Clamp(1f - (1f - open) * Strength, Floor, 1f);
    }

    /// <summary>Multiplies each vertex colour of these world-space meshes by how open it is; returns the vertices darkened.</summary>
    public int Darken(IReadOnlyList<Mesh> meshes)
    {
        int darkened = 0;
        foreach (var mesh in meshes)
        {
            var v = mesh.Vertices;
            var colors = mesh.Colors is { } c && c.Length == v.Length ? c : FillWhite(mesh);
            var edge = LongestEdges(mesh);
            for (int i = 0; i < v.Length; i++)
            {
                var n = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
                // A vertex's colour spreads over its faces: one corner of a wide pavement by a wall would grey the
                // whole slab, so big faces take little of it.
                float reach = Math.Clamp((LargeFace - edge[i]) / (LargeFace - SmallFace), 0f, 1f);
                if (reach <= 0f) continue;
                float a = 1f - (1f - Openness(v[i], n)) * reach;
                if (a >= 0.999f) continue;
                var col = colors[i];
                colors[i] = new Color(col.R * a, col.G * a, col.B * a, col.A);
                darkened++;
            }
            mesh.Colors = colors;
            mesh.MarkChanged();
        }
        return darkened;
    }

    /// <summary>Faces with edges up to this long take a vertex's darkening whole; from <see cref="LargeFace"/> none.</summary>
    const float SmallFace = 2.5f, LargeFace = 8f;

    static float[] LongestEdges(Mesh mesh)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var e = new float[v.Length];
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            float m = MathF.Max(Vector3.Distance(v[a], v[b]), MathF.Max(Vector3.Distance(v[b], v[c]), Vector3.Distance(v[c], v[a])));
            e[a] = MathF.Max(e[a], m);
            e[b] = MathF.Max(e[b], m);
            e[c] = MathF.Max(e[c], m);
        }
        return e;
    }

    static Color[] FillWhite(Mesh mesh)
    {
        var c = new Color[mesh.Vertices.Length];
        Array.Fill(c, Color.White);
        return c;
    }

    static Vector2[] MakeDirections()
    {
        var d = new Vector2[8];
        for (int i = 0; i < d.Length; i++)
        {
            float a = MathF.PI * 2f * i / d.Length;
            d[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return d;
    }
}
