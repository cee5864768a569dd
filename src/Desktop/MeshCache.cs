using System.Numerics;
using Korvane.Engine;
using RlMesh = Raylib_cs.Mesh;

namespace Korvane.Desktop;

/// <summary>A mesh's copy on the GPU and the mesh version it was made from.</summary>
public sealed class GpuMesh
{
    public RlMesh Handle;
    public int Version;
}

/// <summary>
/// Uploads engine meshes once and keeps them by mesh instance (in <see cref="Mesh.BackendData"/>); a mesh whose
/// version moved on is uploaded again. Everything it made is freed on dispose.
/// </summary>
public sealed class MeshCache : IDisposable
{
    readonly List<Mesh> _owned = new();

    public int Count => _owned.Count;

    public GpuMesh Get(Mesh mesh)
    {
        if (mesh.BackendData is GpuMesh g)
        {
            if (g.Version == mesh.Version) return g;
            Raylib_cs.Raylib.UnloadMesh(g.Handle);
            g.Handle = Upload(mesh);
            g.Version = mesh.Version;
            return g;
        }
        g = new GpuMesh { Handle = Upload(mesh), Version = mesh.Version };
        mesh.BackendData = g;
        _owned.Add(mesh);
        return g;
    }

    /// <summary>Frees one mesh's GPU copy now (a rebuilt static batch).</summary>
    public void Release(Mesh mesh)
    {
        if (mesh.BackendData is not GpuMesh g) return;
        Raylib_cs.Raylib.UnloadMesh(g.Handle);
        mesh.BackendData = null;
        _owned.Remove(mesh);
    }

    static unsafe RlMesh Upload(Mesh m)
    {
        // Raylib indexes with 16 bits; larger meshes are drawn unindexed.
        bool indexed = m.Vertices.Length <= StaticBatcher.MaxVertices;
        int count = indexed ? m.Vertices.Length : m.Indices.Length;
        var rm = new RlMesh(count, m.Indices.Length / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.AllocColors();
        var v = rm.VerticesAs<Vector3>();
        var n = rm.NormalsAs<Vector3>();
        var uv = rm.TexCoordsAs<Vector2>();
        var c = rm.ColorsAs<Raylib_cs.Color>();
        for (int k = 0; k < count; k++)
        {
            int s = indexed ? k : m.Indices[k];
            v[k] = m.Vertices[s];
            n[k] = s < m.Normals.Length ? m.Normals[s] : Vector3.UnitY;
            uv[k] = m.UVs != null && s < m.UVs.Length ? m.UVs[s] : Vector2.Zero;
            c[k] = m.Colors != null && s < m.Colors.Length ? Convert.ToRaylib(m.Colors[s]) : new Raylib_cs.Color(255, 255, 255, 255);
        }
        if (indexed && m.Indices.Length > 0)
        {
            rm.AllocIndices();
            var idx = rm.IndicesAs<ushort>();
            for (int k = 0; k < m.Indices.Length; k++) idx[k] = (ushort)m.Indices[k];
        }
        Raylib_cs.Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    public void Dispose()
    {
        foreach (var m in _owned)
        {
            if (m.BackendData is GpuMesh g) Raylib_cs.Raylib.UnloadMesh(g.Handle);
            m.BackendData = null;
        }
        _owned.Clear();
    }
}

static class Convert
{
    public static Raylib_cs.Color ToRaylib(Korvane.Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
