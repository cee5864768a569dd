/*
 * Checks that the matrices handed to OpenGL draw the same picture as the engine's own camera, and
 * that triangle winding agrees with face culling. ThroughGl takes a world point through view,
 * projection and the perspective divide to a pixel, and the camera tests compare that pixel with
 * the expected side of the screen, with WorldToScreenPoint or with the facing of a box triangle.
 * The last test needs no camera: it compares the winding of the primitive meshes with their
 * normals.
 */
using System.Numerics;
using Korvane.Desktop;
using Korvane.Engine;
using Xunit;

namespace Korvane.Desktop.Tests;

public class GlMatricesTests
{
    static Camera MakeCamera(GameEngine engine, Vector3 position, Vector3 euler)
    {
        var o = engine.CreateObject("Cam");
        o.Transform.Position = position;
        o.Transform.Rotation = Transform.FromEuler(euler);
        return o.AddComponent(new Camera { FieldOfView = 60f, Near = 0.1f, Far = 500f });
    }

    /// <summary>Pixel (origin top-left) of a world point through the GL matrices, and its clip w.</summary>
    static (Vector2 pixel, float w, float ndcZ) ThroughGl(Camera cam, Vector3 world, Vector2 screen)
    {
        var view = GlMatrices.View(cam.View);
        var proj = GlMatrices.Projection(cam.FieldOfView, screen.X / screen.Y, cam.Near, cam.Far);
        var clip = GlMatrices.ToClip(world, view, proj);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        // Normalised coordinates run from -1 to 1 with y up, while pixels count down from the top.
        // So y = 1 gives row 0, y = 0 the middle row and y = -1 the full height; x needs no flip.
        return (new Vector2((ndc.X * 0.5f + 0.5f) * screen.X, (0.5f - ndc.Y * 0.5f) * screen.Y), clip.W, ndc.Z);
    }

    [Fact]
    public void ObjectToTheRightAndAboveShowsOnTheRightAndAbove()
    {
        using var engine = new GameEngine();
        var cam = MakeCamera(engine, Vector3.Zero, Vector3.Zero); // looks along +Z
        var screen = engine.Input.ScreenSize;
        // Two units aside at depth 10 is 2 / (10 * tan 30°), about 0.35 of the half extent that a
        // 60° view spans, well past the 50 pixel margin tested below.
        var (right, wr, zr) = ThroughGl(cam, new Vector3(2, 0, 10), screen);
        var (up, _, _) = ThroughGl(cam, new Vector3(0, 2, 10), screen);
        Assert.True(right.X > screen.X / 2 + 50, $"+X landed at x={right.X}");
        Assert.Equal(screen.Y / 2, right.Y, 2);
        Assert.True(up.Y < screen.Y / 2 - 50, $"+Y landed at y={up.Y}");
        Assert.True(wr > 0 && zr > -1 && zr < 1);
        var (_, wBehind, _) = ThroughGl(cam, new Vector3(0, 0, -10), screen);
        Assert.True(wBehind < 0, "a point behind the camera must be clipped");
    }

    [Theory]
    [InlineData(0f, 5f, -20f, 10f, 0f, 0f)]
    [InlineData(30f, 12f, 40f, 25f, 200f, 0f)]
    [InlineData(-8f, 2f, 3f, -15f, 95f, 10f)]
    [InlineData(100f, 50f, -60f, 40f, 315f, -5f)]
    public void GlPictureMatchesTheEnginesOwnProjection(float px, float py, float pz, float pitch, float yaw, float roll)
    {
        using var engine = new GameEngine();
        var cam = MakeCamera(engine, new Vector3(px, py, pz), new Vector3(pitch, yaw, roll));
        var screen = engine.Input.ScreenSize;
        var rng = new Random(3);
        int inFront = 0;
        for (int i = 0; i < 200; i++)
        {
            // Each offset lies between -40 and 40, so the points surround the camera and many fall
            // behind it.
            var p = cam.Transform.Position + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 80f;
            var expected = cam.WorldToScreenPoint(p);
            var (pixel, w, _) = ThroughGl(cam, p, screen);
            // The sign of w must agree with the engine's depth even for points behind the camera,
            // because clipping relies on it.
            Assert.Equal(expected.Z > 0, w > 0);
            // Close to the camera plane the division by a tiny depth magnifies rounding, so pixels
            // are compared from half a unit onwards.
            if (expected.Z < 0.5f) continue;
            inFront++;
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), pixel) < 0.05f,
                $"{p}: engine {expected}, GL {pixel}");
        }
        // Guards against a pass in which nearly all points were skipped.
        Assert.True(inFront > 20);
    }

    [Fact]
    public void FacesTowardTheCameraWindClockwiseInGlSoTheRendererCullsGlFrontFaces()
    {
        using var engine = new GameEngine();
        var cam = MakeCamera(engine, new Vector3(3, 4, -6), Vector3.Zero);
        cam.Transform.LookAt(Vector3.Zero);
        var screen = engine.Input.ScreenSize;
        var box = Mesh.Box;
        int front = 0, back = 0;
        for (int t = 0; t < box.Indices.Length; t += 3)
        {
            var a = box.Vertices[box.Indices[t]];
            var b = box.Vertices[box.Indices[t + 1]];
            var c = box.Vertices[box.Indices[t + 2]];
            var n = box.Normals[box.Indices[t]];
            // Facing is judged from the triangle's centre to the camera, not along the view
            // direction, because under perspective the two can differ near the edges of the
            // picture.
            bool facing = Vector3.Dot(n, cam.Transform.Position - (a + b + c) / 3) > 0;
            // Signed area in GL window space (y up): positive is counter-clockwise, GL's front.
            var pa = ThroughGl(cam, a, screen).pixel * new Vector2(1, -1);
            // Negating y turns the downward pixel rows into y up. The missing height offset does
            // not matter, since the area uses differences only.
            var pb = ThroughGl(cam, b, screen).pixel * new Vector2(1, -1);
            var pc = ThroughGl(cam, c, screen).pixel * new Vector2(1, -1);
            // For (0,0), (1,0), (0,1) this gives 1 * 1 - 0 * 0 = 1, counter-clockwise; swapping
            // the last two points gives -1.
            float area = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
            if (facing) { Assert.True(area < 0, "a face toward the camera came out counter-clockwise"); front++; }
            else { Assert.True(area > 0); back++; }
        }
        // The camera lies beyond the box on three axes, so it sees three faces of two triangles
        // each and the other three face away.
        Assert.True(front >= 6 && back >= 6);
        Assert.Equal(0, GlMatrices.CullGlFront);
    }

    /// <summary>
    /// A new name needs its own arm in the switch below, because a name without one falls through
    /// to the cone.
    /// </summary>
    public static TheoryData<string> Primitives => new() { "Box", "Sphere", "Capsule", "Cylinder", "Plane", "Quad", "Cone" };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void EnginePrimitivesWindClockwiseFromOutside(string name)
    {
        // Back-face culling hides any triangle wound the other way, so every primitive must agree.
        var mesh = name switch
        {
            "Box" => Mesh.Box, "Sphere" => Mesh.Sphere, "Capsule" => Mesh.Capsule, "Cylinder" => Mesh.Cylinder,
            "Plane" => Mesh.Plane, "Quad" => Mesh.Quad, _ => Mesh.Cone,
        };
        int wrong = 0, checkedCount = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int i0 = mesh.Indices[t], i1 = mesh.Indices[t + 1], i2 = mesh.Indices[t + 2];
            var cross = Vector3.Cross(mesh.Vertices[i1] - mesh.Vertices[i0], mesh.Vertices[i2] - mesh.Vertices[i0]);
            // A triangle collapsed to a line or point has no winding to judge.
            if (cross.LengthSquared() < 1e-10f) continue;
            // Corner normals differ on curved surfaces, so their sum stands for the outward
            // direction of the whole triangle.
            var n = mesh.Normals[i0] + mesh.Normals[i1] + mesh.Normals[i2];
            checkedCount++;
            if (Vector3.Dot(cross, n) <= 0) wrong++;
        }
        Assert.True(checkedCount > 0);
        Assert.True(wrong == 0, $"{name}: {wrong} of {checkedCount} triangles wound inwards");
    }
}
