/*
 * Describes triangle geometry with a box around it, and builds it from basic shapes or by merging
 * meshes. MeshBuilder gathers corners and indices in lists: the static factories start a new
 * builder, the Add methods and Append extend an existing one, and the shapes all go through Vertex
 * and Triangle. Build copies the lists into a Mesh, whose constructor works out LocalBounds with
 * Bounds.FromMinMax. The shared shapes on Mesh take that path on first use and hand out the same
 * instance afterwards. Code that edits a mesh's arrays later calls MarkChanged, which refreshes
 * the box and raises Version.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>An axis-aligned box: centre and half extents.</summary>
public struct Bounds
{
    public Vector3 Center;
    /// <summary>
    /// Half the size on each axis, so a box 2 wide has X = 1. A negative value makes Contains false
    /// for every point.
    /// </summary>
    public Vector3 Extents;
    public Bounds(Vector3 center, Vector3 extents) { Center = center; Extents = extents; }
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public Vector3 Size => Extents * 2f;

    /// <summary>
    /// Corners (0,0,0) and (2,4,6) give centre (1,2,3) and extents (1,2,3). Min must not exceed max
    /// on any axis, or the extents turn negative.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>
    /// Points exactly on a face count as inside, so a default box contains the origin and nothing
    /// else.
    /// </summary>
    public bool Contains(Vector3 p) =>
        MathF.Abs(p.X - Center.X) <= Extents.X && MathF.Abs(p.Y - Center.Y) <= Extents.Y && MathF.Abs(p.Z - Center.Z) <= Extents.Z;

    /// <summary>
    /// Grows the box just enough to hold the point. A default box is already a point at the origin,
    /// so growing from it keeps the origin inside; start from the first real point instead.
    /// </summary>
    public void Encapsulate(Vector3 p)
    {
        var min = Vector3.Min(Min, p);
        var max = Vector3.Max(Max, p);
        this = FromMinMax(min, max);
    }

    /// <summary>The box of this one after a transform (its eight corners, re-boxed).</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        // Only the centre takes the matrix's translation; the extents below use its axis rows
        // alone.
        var c = Vector3.Transform(Center, m);
        // Each row is where one local axis ends up. Taking absolute values and adding them gives
        // the furthest reach on each world axis without visiting the corners: a unit box turned
        // 45° about Y gets X and Z extents of 0.5 × 0.707 × 2 = 0.707. The fourth column is not
        // read, so the matrix must not be a projection.
        var ax = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * Extents.X;
        var ay = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * Extents.Y;
        var az = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * Extents.Z;
        return new Bounds(c, ax + ay + az);
    }
}

/// <summary>
/// Triangle geometry in local space. Vertices carry positions, normals, optional UVs and colours.
/// Changing the arrays after first use needs <see cref="MarkChanged"/> so backends upload again.
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; }
    public Vector3[] Vertices;
    /// <summary>
    /// One normal per vertex, at the same position in the array; Append reads it for each vertex
    /// without checking its length.
    /// </summary>
    public Vector3[] Normals;
    public Vector2[]? UVs;
    public Color[]? Colors;
    /// <summary>
    /// Three entries per triangle, each a position in Vertices.
    /// </summary>
    public int[] Indices;
    public Bounds LocalBounds { get; private set; }
    /// <summary>
    /// Starts at 0 and rises only in MarkChanged, so a cached copy is stale when the number it was
    /// made from differs.
    /// </summary>
    public int Version { get; private set; }
    /// <summary>Backend cache slot; the engine never reads it.</summary>
    public object? BackendData;

    /// <summary>
    /// Keeps the arrays it is given without copying them, so a caller that still holds one can
    /// change the mesh through it.
    /// </summary>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Vector2[]? uvs = null, Color[]? colors = null)
    {
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        UVs = uvs;
        Colors = colors;
        RecalculateBounds();
    }

    /// <summary>
    /// Whole triangles only: 7 indices count as 2.
    /// </summary>
    public int TriangleCount => Indices.Length / 3;

    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>
    /// Covers every vertex, including any that no index uses. It leaves Version alone, so after an
    /// edit call MarkChanged rather than this.
    /// </summary>
    public void RecalculateBounds()
    {
        // There is no first vertex to start from here, so an empty mesh gets a zero-size box at
        // the origin.
        if (Vertices.Length == 0) { LocalBounds = default; return; }
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        LocalBounds = Bounds.FromMinMax(min, max);
    }

    // Shared unit primitives: built once, never changed.
    static Mesh? _box, _sphere, _capsule, _cylinder, _plane, _quad, _cone;
    /// <summary>A 1×1×1 box centred on the origin.</summary>
    public static Mesh Box => _box ??= MeshBuilder.Box(Vector3.One).Build("Box");
    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere => _sphere ??= MeshBuilder.Sphere(0.5f, 16, 10).Build("Sphere");
    /// <summary>A capsule 2 tall and 1 wide along +Y.</summary>
    public static Mesh Capsule => _capsule ??= MeshBuilder.Capsule(0.5f, 2f, 16, 6).Build("Capsule");
    /// <summary>A cylinder 2 tall and 1 wide along +Y.</summary>
    public static Mesh Cylinder => _cylinder ??= MeshBuilder.Cylinder(0.5f, 2f, 16).Build("Cylinder");
    /// <summary>A 10×10 plane facing +Y.</summary>
    public static Mesh Plane => _plane ??= MeshBuilder.Plane(10f, 10f).Build("Plane");
    /// <summary>A 1×1 quad facing -Z (towards a camera that looks along +Z).</summary>
    public static Mesh Quad => _quad ??= MeshBuilder.Quad(1f, 1f).Build("Quad");
    /// <summary>
    /// A cone 1 tall and 1 wide at the base, centred on the origin, so the base lies at Y = -0.5
    /// and the tip at +0.5.
    /// </summary>
    public static Mesh Cone => _cone ??= MeshBuilder.Cone(0.5f, 1f, 16).Build("Cone");
}

/// <summary>Collects triangles (flat-shaded: each face gets its own vertices) and builds meshes.</summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// The vertex lists _v, _n, _uv and _c grow together, one entry each per vertex, because an
    /// index in _i addresses all four.
    /// </summary>
    readonly List<Vector3> _v = new();
    readonly List<Vector3> _n = new();
    readonly List<Vector2> _uv = new();
    readonly List<Color> _c = new();
    readonly List<int> _i = new();
    /// <summary>
    /// Stamped on each vertex as Vertex adds it; changing it does not recolour earlier ones, and
    /// Append ignores it.
    /// </summary>
    public Color CurrentColor = Korvane.Engine.Color.White;

    public int VertexCount => _v.Count;

    /// <summary>
    /// The arrays are fresh copies, so the builder can go on growing without touching meshes
    /// already built.
    /// </summary>
    public Mesh Build(string name)
    {
        return new Mesh(name, _v.ToArray(), _n.ToArray(), _i.ToArray(), _uv.ToArray(), _c.ToArray());
    }

    public MeshBuilder WithColor(Color c) { CurrentColor = c; return this; }

    /// <summary>
    /// Returns the new vertex's index, which is what Triangle expects.
    /// </summary>
    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        _v.Add(p); _n.Add(n); _uv.Add(uv); _c.Add(CurrentColor);
        return _v.Count - 1;
    }

    /// <summary>
    /// Indices count from the start of the whole builder, not of the current shape, and are not
    /// checked here.
    /// </summary>
    public void Triangle(int a, int b, int c) { _i.Add(a); _i.Add(b); _i.Add(c); }

    /// <summary>A flat triangle; winding a→b→c is clockwise seen from the front (left-handed).</summary>
    public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        // The cross product's length is twice the triangle's area. When it is about 1e-6 or less
        // the direction is unreliable and normalising zero would give NaN, so the normal falls
        // back to up.
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i0 = Vertex(a, n, new Vector2(0, 0));
        int i1 = Vertex(b, n, new Vector2(1, 0));
        int i2 = Vertex(c, n, new Vector2(1, 1));
        Triangle(i0, i1, i2);
    }

    /// <summary>A flat quad a→b→c→d, clockwise seen from the front.</summary>
    public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2? uvScale = null)
    {
        // The normal comes from a, b and c alone, so d must lie in their plane for the shading to
        // fit.
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        var s = uvScale ?? Vector2.One;
        int i0 = Vertex(a, n, new Vector2(0, 0));
        int i1 = Vertex(b, n, new Vector2(s.X, 0));
        int i2 = Vertex(c, n, new Vector2(s.X, s.Y));
        int i3 = Vertex(d, n, new Vector2(0, s.Y));
        // Both halves share the diagonal a–c and its two vertices: four vertices serve six
        // indices.
        Triangle(i0, i1, i2);
        Triangle(i0, i2, i3);
    }

    /// <summary>Appends another mesh moved by a transform (for merging static geometry).</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        // Taken before anything is added: with 24 vertices already present, index 0 of the
        // appended mesh becomes 24.
        int baseIndex = _v.Count;
        for (int k = 0; k < mesh.Vertices.Length; k++)
        {
            _v.Add(Vector3.Transform(mesh.Vertices[k], transform));
            // Normals go through the same matrix and are only brought back to length 1, and the
            // index order is kept, so this expects rotation, translation and uniform scale.
            var n = Vector3.TransformNormal(mesh.Normals[k], transform);
            _n.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            // Missing or short UV and colour arrays are filled with zero and white, which keeps
            // the vertex lists the same length.
            _uv.Add(mesh.UVs != null && k < mesh.UVs.Length ? mesh.UVs[k] : Vector2.Zero);
            var c = mesh.Colors != null && k < mesh.Colors.Length ? mesh.Colors[k] : Korvane.Engine.Color.White;
            _c.Add(tint is { } t ? c * t : c);
        }
        foreach (var idx in mesh.Indices) _i.Add(baseIndex + idx);
    }

    // ---- primitives ----

    public static MeshBuilder Box(Vector3 size, Vector3? center = null) => new MeshBuilder().AddBox(size, center ?? Vector3.Zero);

    public MeshBuilder AddBox(Vector3 size, Vector3 center)
    {
        var h = size * 0.5f;
        // Turns signs into a corner: with size (2,4,6) around the origin, P(1,-1,1) is (1,-2,3).
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        // Corners listed anticlockwise from outside, so each face is emitted reversed (clockwise = front).
        Q(P(-1, -1, 1), P(-1, 1, 1), P(1, 1, 1), P(1, -1, 1), new Vector2(size.X, size.Y));    // +Z
        Q(P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), P(-1, -1, -1), new Vector2(size.X, size.Y)); // -Z
        Q(P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), P(1, -1, -1), new Vector2(size.Z, size.Y));    // +X
        Q(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), new Vector2(size.Z, size.Y)); // -X
        Q(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), new Vector2(size.X, size.Z));    // +Y
        Q(P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1), P(-1, -1, -1), new Vector2(size.X, size.Z)); // -Y
        void Q(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uv) => FlatQuad(d, c, b, a, uv);
        return this;
    }

    public static MeshBuilder Plane(float width, float depth)
    {
        var b = new MeshBuilder();
        float x = width / 2, z = depth / 2;
        // This corner order makes the cross product in FlatQuad point along +Y.
        b.FlatQuad(new(-x, 0, -z), new(-x, 0, z), new(x, 0, z), new(x, 0, -z), new Vector2(width, depth));
        return b;
    }

    public static MeshBuilder Quad(float width, float height)
    {
        var b = new MeshBuilder();
        float x = width / 2, y = height / 2;
        b.FlatQuad(new(-x, -y, 0), new(-x, y, 0), new(x, y, 0), new(x, -y, 0));
        return b;
    }

    public static MeshBuilder Sphere(float radius, int segments, int rings) => new MeshBuilder().AddSphere(radius, segments, rings, Vector3.Zero);

    /// <summary>A smooth-shaded UV sphere.</summary>
    public MeshBuilder AddSphere(float radius, int segments, int rings, Vector3 center)
    {
        // The builder may already hold other shapes, so the indices below are offset by this.
        int start = _v.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The last column repeats the first position with U = 1 instead of 0, so the texture
            // does not run backwards across the seam. 16 segments and 10 rings give 17 × 11 = 187
            // vertices.
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                Vertex(center + n * radius, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // a is on the upper ring and b directly below it. At the poles a whole ring sits
                // on one spot, so one of the two triangles there has practically no area.
                int a = start + r * row + s, b = a + row;
                Triangle(a, b + 1, a + 1);
                Triangle(a, b, b + 1);
            }
        return this;
    }

    public static MeshBuilder Cylinder(float radius, float height, int segments) =>
        new MeshBuilder().AddCylinder(radius, radius, height, segments, Vector3.Zero);

    /// <summary>
    /// The tip radius is tiny rather than zero, so the shared cylinder code still gives every side
    /// triangle some area; the tip also gets its own small cap.
    /// </summary>
    public static MeshBuilder Cone(float radius, float height, int segments) =>
        new MeshBuilder().AddCylinder(radius, 0.001f, height, segments, Vector3.Zero);

    /// <summary>A smooth-sided cylinder (or cone) along +Y, centred on center, with flat caps.</summary>
    public MeshBuilder AddCylinder(float bottomRadius, float topRadius, float height, int segments, Vector3 center)
    {
        float y0 = center.Y - height / 2, y1 = center.Y + height / 2;
        int start = _v.Count;
        for (int s = 0; s <= segments; s++)
        {
            float th = 2 * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Sin(th), 0, MathF.Cos(th));
            // Tilts the normal to stay square to a sloping side. Equal radii give a level normal;
            // radii 0.5 and 0.001 with height 1 give about 0.89 outwards and 0.45 up.
            var n = Vector3.Normalize(dir * height + Vector3.UnitY * (bottomRadius - topRadius));
            Vertex(new Vector3(center.X, y0, center.Z) + dir * bottomRadius, n, new Vector2((float)s / segments, 0));
            Vertex(new Vector3(center.X, y1, center.Z) + dir * topRadius, n, new Vector2((float)s / segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            // Side vertices come in pairs, bottom then top, so a + 1 is above a, and a + 2 and a +
            // 3 are the next column.
            int a = start + s * 2;
            Triangle(a, a + 3, a + 1);
            Triangle(a, a + 2, a + 3);
        }
        // caps
        for (int cap = 0; cap < 2; cap++)
        {
            float y = cap == 0 ? y0 : y1;
            float rad = cap == 0 ? bottomRadius : topRadius;
            var n = cap == 0 ? -Vector3.UnitY : Vector3.UnitY;
            // Caps get their own vertices because their normals point straight down or up, unlike
            // those of the side at the same rim.
            int c = Vertex(new Vector3(center.X, y, center.Z), n, new Vector2(0.5f, 0.5f));
            int ring = _v.Count;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                Vertex(new Vector3(center.X + MathF.Sin(th) * rad, y, center.Z + MathF.Cos(th) * rad), n, new Vector2(0.5f + MathF.Sin(th) / 2, 0.5f + MathF.Cos(th) / 2));
            }
            for (int s = 0; s < segments; s++)
            {
                // The bottom cap is seen from below, so its order is reversed to keep it clockwise
                // from outside.
                if (cap == 0) Triangle(c, ring + s + 1, ring + s);
                else Triangle(c, ring + s, ring + s + 1);
            }
        }
        return this;
    }

    public static MeshBuilder Capsule(float radius, float height, int segments, int capRings)
    {
        var b = new MeshBuilder();
        // Half the length of the straight part: height 2 and radius 0.5 give 0.5. A height below
        // the diameter gives 0, and the result is a full sphere, taller than asked.
        float half = MathF.Max(0f, height / 2 - radius);
        int start = b._v.Count;
        // rings from top pole to bottom pole; the middle band is the cylinder
        var ringY = new List<(float y, float r, float ny)>();
        for (int k = 0; k <= capRings; k++)
        {
            float phi = MathF.PI / 2 * k / capRings;
            ringY.Add((half + MathF.Cos(phi) * radius, MathF.Sin(phi) * radius, MathF.Cos(phi)));
        }
        // Starts at the equator again, this time at -half; joining it to the previous ring makes
        // the straight side. Six cap rings give 7 + 7 = 14 rings in all.
        for (int k = 0; k <= capRings; k++)
        {
            float phi = MathF.PI / 2 + MathF.PI / 2 * k / capRings;
            ringY.Add((-half + MathF.Cos(phi) * radius, MathF.Sin(phi) * radius, MathF.Cos(phi)));
        }
        for (int k = 0; k < ringY.Count; k++)
        {
            var (y, r, ny) = ringY[k];
            // The level part of a unit normal whose vertical part is ny. Max stops a rounding
            // error from putting a negative number under the root.
            float nr = MathF.Sqrt(MathF.Max(0, 1 - ny * ny));
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(th) * nr, ny, MathF.Cos(th) * nr);
                b.Vertex(new Vector3(MathF.Sin(th) * r, y, MathF.Cos(th) * r), n, new Vector2((float)s / segments, (float)k / (ringY.Count - 1)));
            }
        }
        int row = segments + 1;
        for (int k = 0; k < ringY.Count - 1; k++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + k * row + s, c = a + row;
                b.Triangle(a, c + 1, a + 1);
                b.Triangle(a, c, c + 1);
            }
        return b;
    }
}
