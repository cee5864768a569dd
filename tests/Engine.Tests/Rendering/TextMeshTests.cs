/*
 * Checks the mesh that TextMesh builds from a string by counting vertices and measuring bounds,
 * then spawns the component in an engine to see how later changes to its text and colour reach the
 * MeshRenderer beside it.
 */
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Rendering;

public class TextMeshTests
{
    [Fact]
    public void Letters_are_blocks_of_a_dot_font_centred_on_the_object_and_the_colour_goes_to_the_material()
    {
        // "1" lights 10 dots, "8" 17; a block is a box of 24 vertices.
        Assert.Equal(10 * 24, TextMesh.Build("1", 0.7f, 0.05f).Vertices.Length);
        Assert.Equal((10 + 17) * 24, TextMesh.Build("18", 0.7f, 0.05f).Vertices.Length);
        Assert.Equal(TextMesh.Build("ab", 1f, 0.1f).Vertices.Length, TextMesh.Build("AB", 1f, 0.1f).Vertices.Length);
        var m = TextMesh.Build("00", 0.7f, 0.05f);
        m.RecalculateBounds();
        // Centring is measured on two equal glyphs, so a lopsided letter shape can't shift the
        // middle.
        Assert.InRange(MathF.Abs(m.LocalBounds.Center.X), 0f, 0.01f);
        Assert.InRange(m.LocalBounds.Size.Y, 0.64f, 0.7f);

        var engine = new GameEngine();
        var o = new SceneObject("Number");
        var t = o.AddComponent(new TextMesh { Text = "7", Color = Color.White });
        engine.Spawn(o);
        var r = o.GetComponent<MeshRenderer>()!;
        var seven = r.Mesh;
        t.Color = new Color(1, 0, 0);
        Assert.Equal(new Color(1, 0, 0), r.Material!.Color);
        t.Text = "12";
        Assert.NotSame(seven, r.Mesh);
        // The vertex count depends on the dots alone, so the "2" measured here at another size
        // still gives the right number.
        Assert.Equal((10 + TextMesh.Build("2", 0.5f, 0.05f).Vertices.Length / 24) * 24, r.Mesh!.Vertices.Length);
    }
}
