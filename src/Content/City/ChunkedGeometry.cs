using System.Numerics;
using Korvane.Engine;

namespace Korvane.Content.City;

/// <summary>
/// Collects static city geometry into one mesh per square chunk of ground and per material, so the backend
/// draws a few dozen batches and can still cull whole chunks out of view. A chunk's mesh is split before it
/// outgrows 16-bit indices.
/// </summary>
public sealed class ChunkedGeometry
{
    /// <summary>Vertices a batch may hold before a new one starts (16-bit indices allow 65,535).</summary>
    public const int MaxVertices = 60000;

    readonly float _chunkSize;
    readonly float _originX, _originZ;
    readonly Dictionary<(int x, int z, Material m, float far), List<MeshBuilder>> _chunks = new();
    readonly List<(int x, int z, Material m, float far)> _order = new();

    public ChunkedGeometry(float chunkSize, float originX, float originZ)
    {
        _chunkSize = chunkSize;
        _originX = originX;
        _originZ = originZ;
    }

    /// <summary>The chunk a point falls in.</summary>
    public (int x, int z) KeyOf(Vector3 p) =>
        ((int)MathF.Floor((p.X - _originX) / _chunkSize), (int)MathF.Floor((p.Z - _originZ) / _chunkSize));

    public Vector3 CenterOf((int x, int z) key) =>
        new(_originX + (key.x + 0.5f) * _chunkSize, 0, _originZ + (key.z + 0.5f) * _chunkSize);

    /// <summary>
    /// The builder for geometry around a point; pass how many vertices are about to go in, and for small details
    /// the distance beyond which they need not be drawn (they get batches of their own).
    /// </summary>
    public MeshBuilder At(Vector3 p, Material m, int expectedVertices = 256, float maxDistance = float.PositiveInfinity)
    {
        var (cx, cz) = KeyOf(p);
        var key = (cx, cz, m, maxDistance);
        if (!_chunks.TryGetValue(key, out var list))
        {
            _chunks[key] = list = new List<MeshBuilder> { new() };
            _order.Add(key);
        }
        var b = list[^1];
        if (b.VertexCount > 0 && b.VertexCount + expectedVertices > MaxVertices)
        {
            b = new MeshBuilder();
            list.Add(b);
        }
        return b;
    }

    /// <summary>Every non-empty batch with a name, in the order chunks were first used.</summary>
    public IEnumerable<(string name, (int x, int z) chunk, Mesh mesh, Material material, float maxDistance)> Build(string prefix)
    {
        foreach (var key in _order)
        {
            var list = _chunks[key];
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].VertexCount == 0) continue;
                string name = $"{prefix} {key.x},{key.z} {key.m.Name}{(float.IsFinite(key.far) ? " details" : "")}{(i > 0 ? " " + i : "")}";
                yield return (name, (key.x, key.z), list[i].Build(name), key.m, key.far);
            }
        }
    }
}
