/*
 * Checks how StaticBatcher merges static items into larger meshes: by material, by square cell on
 * the ground and by draw distance, with oversized meshes kept apart. The tests pass small
 * hand-placed lists to Build and count batches, sources, vertices and triangles, so lost or
 * doubled geometry shows. They also check that merged vertices are in world space and face
 * outward.
 */
using System.Numerics;
using Korvane.Desktop;
using Korvane.Engine;
using Xunit;

namespace Korvane.Desktop.Tests;

public class StaticBatcherTests
{
    static readonly Material Red = new("Red", Color.Red), Blue = new("Blue", Color.Blue);

    /// <summary>
    /// Places an item on the ground plane, with the unit box unless another mesh is given.
    /// </summary>
    static StaticItem At(Material m, float x, float z, Mesh? mesh = null) =>
        new(mesh ?? Mesh.Box, m, Matrix4x4.CreateTranslation(x, 0, z));

    [Fact]
    public void GroupsByMaterialAndCellAndKeepsEveryTriangle()
    {
        var items = new List<StaticItem>
        {
            At(Red, 1, 1), At(Red, 10, 5), At(Blue, 2, 2),
            At(Red, 70, 1),   // next cell along X
            At(Red, -3, -3),  // cell -1,-1
        };
        var batches = StaticBatcher.Build(items, cellSize: 64f);

        // Two reds share cell 0,0; the blue, the red at x = 70 and the red at -3,-3 make three
        // more. Rounding must go down: -3 / 64 cut toward zero would land in cell 0.
        Assert.Equal(4, batches.Count);
        var redHome = Assert.Single(batches, b => b.Material == Red && b.CellX == 0 && b.CellZ == 0);
        Assert.Equal(2, redHome.SourceCount);
        Assert.Equal(2 * Mesh.Box.Indices.Length, redHome.Mesh.Indices.Length);
        Assert.Single(batches, b => b.Material == Blue && b.SourceCount == 1);
        Assert.Single(batches, b => b.Material == Red && b.CellX == 1);
        Assert.Single(batches, b => b.Material == Red && b.CellX == -1 && b.CellZ == -1);
        Assert.Equal(items.Count * Mesh.Box.TriangleCount, batches.Sum(b => b.Mesh.TriangleCount));
    }

    [Fact]
    public void DetailsWithADrawDistanceAndWholeChunksGetBatchesOfTheirOwn()
    {
        var chunk = MeshBuilder.Box(new Vector3(50f, 10f, 50f)).Build("Chunk");
        var items = new List<StaticItem>
        {
            At(Red, 1, 1), At(Red, 2, 2),
            new(Mesh.Box, Red, Matrix4x4.CreateTranslation(3, 0, 3), 160f),   // a bench: drops out far off
            new(chunk, Red, Matrix4x4.CreateTranslation(10, 0, 10)),           // a city chunk, merged already
            new(chunk, Red, Matrix4x4.CreateTranslation(20, 0, 20)),
        };
        var batches = StaticBatcher.Build(items, cellSize: 64f);

        // The two plain boxes merge into one batch, the bench is alone because of its 160 limit,
        // and each chunk stays alone although both share material and cell.
        Assert.Equal(4, batches.Count);
        Assert.Single(batches, b => b.SourceCount == 2 && float.IsPositiveInfinity(b.MaxDistance));
        Assert.Single(batches, b => b.MaxDistance == 160f && b.SourceCount == 1);
        Assert.Equal(2, batches.Count(b => b.Mesh.LocalBounds.Extents.X > 20f && b.SourceCount == 1));
    }

    [Fact]
    public void MergedVerticesAreInWorldSpaceWithFacesStillOutward()
    {
        var scaled = Matrix4x4.CreateScale(2, 4, 1) * Matrix4x4.CreateTranslation(5, 2, 0);
        // A negative scale reverses the winding of every triangle, so the merge has to swap
        // indices or the faces would point inward.
        var mirrored = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(20, 0, 0);
        var batches = StaticBatcher.Build(new[] { new StaticItem(Mesh.Box, Red, scaled), new StaticItem(Mesh.Box, Red, mirrored) });
        var mesh = Assert.Single(batches).Mesh;

        // Relies on the merge keeping input order: the scaled box's vertices come first and the
        // mirrored box's follow.
        var first = mesh.Vertices.Take(Mesh.Box.Vertices.Length).ToArray();
        // Scale applies before translation: x is 5 ± 1, y is 2 ± 2 and z is ± 0.5, giving corners
        // (4, 0, -0.5) and (6, 4, 0.5).
        Assert.True(Vector3.Distance(new Vector3(4, 0, -0.5f), first.Aggregate(Vector3.Min)) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(6, 4, 0.5f), first.Aggregate(Vector3.Max)) < 1e-4f);
        var second = mesh.Vertices.Skip(Mesh.Box.Vertices.Length).ToArray();
        Assert.True(Vector3.Distance(new Vector3(19.5f, -0.5f, -0.5f), second.Aggregate(Vector3.Min)) < 1e-4f);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int i0 = mesh.Indices[t], i1 = mesh.Indices[t + 1], i2 = mesh.Indices[t + 2];
            var cross = Vector3.Cross(mesh.Vertices[i1] - mesh.Vertices[i0], mesh.Vertices[i2] - mesh.Vertices[i0]);
            // The triangle's own cross product must agree with its stored normal, which ties
            // winding and normals together.
            Assert.True(Vector3.Dot(cross, mesh.Normals[i0]) > 0, $"triangle {t / 3} faces inward");
            Assert.Equal(1f, mesh.Normals[i0].Length(), 3);
        }
    }

    [Fact]
    public void SplitsAGroupBeforeItPassesSixteenBitIndices()
    {
        var big = MeshBuilder.Sphere(1f, 64, 48).Build("Big"); // ~3,200 vertices
        // 45 spheres of about 3,200 vertices make roughly 144,000, far more than the 65,536 a
        // 16-bit index can address.
        var items = Enumerable.Range(0, 45).Select(i => At(Red, i * 0.5f, 0, big)).ToList();
        var batches = StaticBatcher.Build(items);

        Assert.True(batches.Count >= 2);
        Assert.All(batches, b => Assert.True(b.Mesh.Vertices.Length <= StaticBatcher.MaxVertices));
        Assert.All(batches, b => Assert.True(b.Mesh.Indices.All(i => i < b.Mesh.Vertices.Length)));
        Assert.Equal(45, batches.Sum(b => b.SourceCount));
        // The totals show that splitting neither drops nor repeats a source.
        Assert.Equal(45 * big.Vertices.Length, batches.Sum(b => b.Mesh.Vertices.Length));
    }
}
