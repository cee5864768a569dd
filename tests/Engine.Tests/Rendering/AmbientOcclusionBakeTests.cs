using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Rendering;

/// <summary>Sky hidden by static geometry, baked into vertex colours.</summary>
public class AmbientOcclusionBakeTests
{
    /// <summary>Ground in 1 m tiles (so there are vertices everywhere), a 6 m tower and a slab on a post 2.5 m up.</summary>
    static (List<(Mesh, Matrix4x4)> items, Mesh ground) Lot()
    {
        var g = new MeshBuilder();
        for (int x = -10; x < 10; x++)
            for (int z = -10; z < 10; z++)
                g.FlatQuad(new(x, 0, z), new(x, 0, z + 1), new(x + 1, 0, z + 1), new(x + 1, 0, z));
        var ground = g.Build("Ground");
        var tower = MeshBuilder.Box(new Vector3(4f, 6f, 4f), new Vector3(0, 3f, 0)).Build("Tower");
        var slab = MeshBuilder.Box(new Vector3(4f, 0.3f, 4f), new Vector3(6f, 2.5f, -6f)).Build("Slab");
        return (new List<(Mesh, Matrix4x4)> { (ground, Matrix4x4.Identity), (tower, Matrix4x4.Identity), (slab, Matrix4x4.Identity) }, ground);
    }

    [Fact]
    public void A_corner_and_the_ground_under_an_overhang_see_less_sky_than_the_open()
    {
        var (items, _) = Lot();
        var bake = AmbientOcclusionBake.HeightField(items)!;
        var up = Vector3.UnitY;
        float open = bake.Openness(new Vector3(-8f, 0f, 8f), up);
        float atWall = bake.Openness(new Vector3(-2.6f, 0f, 1f), up);   // by the tower's foot, not under its cells
        float corner = bake.Openness(new Vector3(-2f - 0.01f, 0f, -2f - 0.01f), up);
        float under = bake.Openness(new Vector3(6f, 0f, -6f), up);
        float roof = bake.Openness(new Vector3(0f, 6f, 0f), up);
        Assert.True(open > 0.97f, $"open ground {open}");
        Assert.True(roof > 0.97f, $"the tower's roof {roof}");
        Assert.True(atWall < open - 0.15f, $"at the wall {atWall} vs open {open}");
        Assert.True(under < open - 0.25f, $"under the slab {under} vs open {open}");
        // Three metres out from the wall most of the sky is back.
        Assert.True(bake.Openness(new Vector3(-5f, 0f, 1f), up) > atWall + 0.1f);
        Assert.True(corner >= AmbientOcclusionBake.Floor && under >= AmbientOcclusionBake.Floor);
        // a wall's own face is not read as standing in front of it
        Assert.True(bake.Openness(new Vector3(-2f, 5f, 1f), -Vector3.UnitX) > 0.97f);
    }

    [Fact]
    public void Darkening_writes_vertex_colours_and_leaves_open_vertices_as_they_were()
    {
        var (items, ground) = Lot();
        var bake = AmbientOcclusionBake.HeightField(items)!;
        int version = ground.Version;
        int n = bake.Darken(new[] { ground });
        Assert.True(n > 0);
        Assert.NotEqual(version, ground.Version);
        var colors = ground.Colors!;
        int open = -1, atWall = -1;
        for (int i = 0; i < ground.Vertices.Length; i++)
        {
            var v = ground.Vertices[i];
            if (v == new Vector3(-9f, 0f, 9f)) open = i;
            if (v == new Vector3(-2f, 0f, 1f)) atWall = i; // under the wall's line: that cell is the wall's
            if (v == new Vector3(-3f, 0f, 1f)) atWall = i;
        }
        Assert.Equal(1f, colors[open].R, 3);
        Assert.True(colors[atWall].R < 0.9f, $"{colors[atWall]}");
        Assert.Equal(1f, colors[atWall].A, 3);
        Assert.Null(AmbientOcclusionBake.HeightField(new List<(Mesh, Matrix4x4)>()));
        // A wide slab's corner by the same wall keeps its colour: it would spread over the whole slab.
        var slab = MeshBuilder.Plane(20f, 20f).Build("Slab");
        slab.Vertices = slab.Vertices.Select(p => p + new Vector3(-12.6f, 0f, 9f)).ToArray();
        bake.Darken(new[] { slab });
        Assert.All(slab.Colors!, c => Assert.Equal(1f, c.R, 3));
    }
}
