using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>One static renderer as the batcher sees it.</summary>
public readonly record struct StaticItem(Mesh Mesh, Material Material, Matrix4x4 World, float MaxDistance = float.PositiveInfinity);

/// <summary>Merged geometry of static renderers that share a material and a ground cell.</summary>
public sealed class StaticBatch
{
    public required Material Material { get; init; }
    public required Mesh Mesh { get; init; }
    public int CellX { get; init; }
    public int CellZ { get; init; }
    public int SourceCount { get; init; }
    /// <summary>The batch is not drawn beyond this distance (its renderers' own limit).</summary>
    public float MaxDistance { get; init; } = float.PositiveInfinity;
}

/// <summary>
/// Merges static geometry in world space: one mesh per material per ground cell, so the city costs a few draw
/// calls and whole cells still drop out of view. A batch holds at most <see cref="MaxVertices"/> vertices
/// (16-bit indices); a bigger group is split.
/// </summary>
public static class StaticBatcher
{
    public const int MaxVertices = 65535;

    public static List<StaticBatch> Build(IReadOnlyList<StaticItem> items, float cellSize = 64f)
    {
        var order = new List<(Material mat, int cx, int cz, float far)>();
        var groups = new Dictionary<(Material, int, int, float), List<int>>();
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            var box = it.Mesh.LocalBounds.Transformed(it.World);
            var c = box.Center;
            // Content that comes merged already (a city chunk) stays its own batch, so culling keeps its grain.
            bool big = MathF.Max(box.Extents.X, box.Extents.Z) * 2f >= cellSize * 0.5f;
            var key = big ? (it.Material, i, int.MinValue, it.MaxDistance)
                          : (it.Material, (int)MathF.Floor(c.X / cellSize), (int)MathF.Floor(c.Z / cellSize), it.MaxDistance);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<int>();
                order.Add(key);
            }
            list.Add(i);
        }

        var result = new List<StaticBatch>();
        var acc = new Accumulator();
        foreach (var key in order)
        {
            foreach (int i in groups[key])
            {
                var it = items[i];
                if (acc.VertexCount > 0 && acc.VertexCount + it.Mesh.Vertices.Length > MaxVertices) Flush();
                acc.Append(it.Mesh, it.World);
                acc.Sources++;
            }
            Flush();

            void Flush()
            {
                if (acc.VertexCount == 0) return;
                result.Add(new StaticBatch
                {
                    Material = key.mat, CellX = key.cx, CellZ = key.cz, SourceCount = acc.Sources, MaxDistance = key.far,
                    Mesh = acc.Build($"Static {key.mat.Name} [{key.cx},{key.cz}]#{result.Count}"),
                });
                acc.Clear();
            }
        }
        return result;
    }

    sealed class Accumulator
    {
        readonly List<Vector3> _v = new(), _n = new();
        readonly List<Vector2> _uv = new();
        readonly List<Color> _c = new();
        readonly List<int> _i = new();
        public int Sources;
        public int VertexCount => _v.Count;

        public void Append(Mesh mesh, Matrix4x4 world)
        {
            int b = _v.Count;
            // Normals go through the inverse transpose so non-uniform scale keeps them perpendicular.
            Matrix4x4.Invert(world, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            for (int k = 0; k < mesh.Vertices.Length; k++)
            {
                _v.Add(Vector3.Transform(mesh.Vertices[k], world));
                var n = k < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[k], nm) : Vector3.UnitY;
                _n.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
                _uv.Add(mesh.UVs != null && k < mesh.UVs.Length ? mesh.UVs[k] : Vector2.Zero);
                _c.Add(mesh.Colors != null && k < mesh.Colors.Length ? mesh.Colors[k] : Color.White);
            }
            // A mirroring transform turns the winding round; swap two corners to keep faces facing out.
            bool mirrored = world.GetDeterminant() < 0f;
            var idx = mesh.Indices;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                _i.Add(b + idx[t]);
                _i.Add(b + (mirrored ? idx[t + 2] : idx[t + 1]));
                _i.Add(b + (mirrored ? idx[t + 1] : idx[t + 2]));
            }
        }

        public Mesh Build(string name) => new(name, _v.ToArray(), _n.ToArray(), _i.ToArray(), _uv.ToArray(), _c.ToArray());

        public void Clear()
        {
            _v.Clear(); _n.Clear(); _uv.Clear(); _c.Clear(); _i.Clear();
            Sources = 0;
        }
    }
}
