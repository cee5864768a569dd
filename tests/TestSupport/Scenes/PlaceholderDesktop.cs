/*
 * Builds a group of props that exercises meshes, a texture, transparency, an unlit material, a
 * point light and a repeated mesh, then keeps particles and a 2D panel moving over it. AddTo hangs
 * everything under one root, hands the checker texture and the ring's transform to
 * ShowcaseEffects, and adds the root to the scene last. ShowcaseEffects gets the RenderWorld on
 * its first frame; after that each frame turns the ring and submits its billboards and overlay
 * shapes again.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.TestSupport.Scenes;

/// <summary>What the window backend draws besides boxes: primitives, a texture, glass, particles and 2D shapes.</summary>
public static class PlaceholderDesktop
{
    public static void AddTo(Scene scene)
    {
        var checker = new Texture("Checker", 8, 8) { PointFilter = true };
        // Texel (0,0) has an even sum and is near white, (1,0) has an odd one and is blue, so
        // neighbours alternate.
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                checker.SetPixel(x, y, (x + y) % 2 == 0 ? new Color(0.95f, 0.95f, 0.95f) : new Color(0.2f, 0.45f, 0.85f));

        var root = new SceneObject("Desktop showcase");
        // Captures root, so a prop made here reaches the scene through the single Add at the end.
        void Prop(string name, Mesh mesh, Material mat, Vector3 pos, Vector3 scale)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(root.Transform, false);
            o.Transform.LocalPosition = pos;
            o.Transform.LocalScale = scale;
            o.AddComponent(new MeshRenderer(mesh, mat));
        }
        // Red toward +X, blue toward +Z: a quick check that the picture is not mirrored.
        Prop("Marker +X", Mesh.Cone, new Material("Red", new Color(0.9f, 0.2f, 0.15f)), new Vector3(6f, 1.2f, 0f), new Vector3(1.4f, 2f, 1.4f));
        Prop("Marker +Z", Mesh.Cone, new Material("Blue", new Color(0.2f, 0.35f, 0.95f)), new Vector3(0f, 1.2f, 6f), new Vector3(1.4f, 2f, 1.4f));
        Prop("Ball", Mesh.Sphere, new Material("Checker", Color.White) { Texture = checker, TextureScale = new Vector2(2, 1) }, new Vector3(-4f, 1.7f, -4f), new Vector3(3f, 3f, 3f));
        Prop("Capsule", Mesh.Capsule, new Material("Teal", new Color(0.2f, 0.7f, 0.65f)), new Vector3(4f, 1.2f, -4f), Vector3.One);
        Prop("Pillar", Mesh.Cylinder, new Material("Stone", new Color(0.8f, 0.78f, 0.7f)), new Vector3(-4f, 2.2f, 4f), new Vector3(1f, 2f, 1f));
        Prop("Glass", Mesh.Box, new Material("Glass", new Color(0.6f, 0.85f, 1f, 0.35f)) { Transparent = true }, new Vector3(4f, 1.4f, 4f), new Vector3(2.4f, 2.4f, 2.4f));
        Prop("Lamp", Mesh.Sphere, new Material("Lamp", new Color(1f, 0.85f, 0.4f)) { Unlit = true }, new Vector3(0f, 3.5f, 0f), new Vector3(0.8f, 0.8f, 0.8f));
        // Sits at the same point as the Lamp sphere and the crate ring's centre; move the three
        // together.
        var glow = new SceneObject("Lamp light");
        glow.Transform.SetParent(root.Transform, false);
        glow.Transform.LocalPosition = new Vector3(0f, 3.5f, 0f);
        glow.AddComponent(new Light { Kind = LightKind.Point, Color = new Color(1f, 0.7f, 0.3f), Intensity = 1.6f, Range = 9f });

        // Eight moving copies of one mesh and material: drawn as one instanced call.
        var ring = new SceneObject("Crate ring");
        ring.Transform.SetParent(root.Transform, false);
        ring.Transform.LocalPosition = new Vector3(0f, 3.5f, 0f);
        var crate = new Material("Crate", new Color(0.75f, 0.55f, 0.3f));
        for (int i = 0; i < 8; i++)
        {
            // Eight steps of 45 degrees close the circle: i = 2 gives 90 degrees, so that crate
            // sits at about (0, 0, 2.2).
            float a = i * MathF.PI / 4f;
            var c = new SceneObject($"Ring crate {i}");
            c.Transform.SetParent(ring.Transform, false);
            c.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 2.2f, 0f, MathF.Sin(a) * 2.2f);
            c.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
            c.AddComponent(new MeshRenderer(Mesh.Box, crate));
        }
        root.AddComponent(new ShowcaseEffects { Checker = checker, Ring = ring.Transform });
        scene.Add(root);
    }
}

/// <summary>A looping particle fountain and a small 2D panel, redrawn every frame.</summary>
public sealed class ShowcaseEffects : Behaviour
{
    public Texture? Checker;
    public Transform? Ring;
    RenderWorld? _render;

    protected override void OnFirstFrame() => _render = Engine!.GetOrAddSystem<RenderWorld>();

    protected override void OnFrame()
    {
        if (_render == null) return;
        float t = Time.UnscaledTime;
        // The angle comes from the time itself, not from added-up steps, so the frame rate does
        // not change the speed.
        if (Ring != null) Ring.LocalRotation = Transform.FromEuler(0f, t * 40f, 0f);
        var bb = _render.Billboards;
        for (int i = 0; i < 24; i++)
        {
            // Each particle loops from 0 to 1 in two seconds, offset by its index: at t = 1,
            // number 12 has 0.5 + 0.5 = 1, which wraps to 0 and starts over.
            float life = (t * 0.5f + i / 24f) % 1f;
            // 2.4 radians is about 137.5 degrees, which spreads neighbours round the axis without
            // lining them up.
            float a = i * 2.4f;
            var p = new Vector3(MathF.Cos(a) * life * 1.5f, 4f + life * 5f, MathF.Sin(a) * life * 1.5f);
            // Alpha reaches zero as life nears 1, which hides the jump back to the bottom.
            bb.Add(new Billboard { Position = p, Size = new Vector2(1.2f + life * 2f), Rotation = life * 90f, Color = new Color(0.85f, 0.85f, 0.9f, 0.55f * (1f - life)) });
            // The same path pulled in to 0.6 of the radius and half a unit lower, so the glow
            // stays inside the smoke.
            bb.Add(new Billboard { Position = p * new Vector3(0.6f, 1f, 0.6f) + new Vector3(0, -0.5f, 0), Size = new Vector2(0.35f), Color = new Color(1f, 0.6f, 0.2f, 1f - life), Additive = true });
        }

        var o = _render.Overlay;
        var s = Input.ScreenSize;
        // 112 less the panel's height of 88 leaves a margin of 24, equal to the one on X. Reading
        // the screen size each frame keeps it there after a resize.
        var panel = new Vector2(24, s.Y - 112);
        o.Rect(panel, new Vector2(300, 88), new Color(0.05f, 0.07f, 0.1f, 0.6f));
        // The returned index marks where this batch starts and must go back to EndTriangles after
        // the vertices.
        int first = o.BeginTriangles();
        o.Vertex(panel + new Vector2(16, 20), new Color(1f, 0.8f, 0.2f));
        o.Vertex(panel + new Vector2(44, 34), new Color(1f, 0.4f, 0.1f));
        o.Vertex(panel + new Vector2(16, 48), new Color(1f, 0.8f, 0.2f));
        o.EndTriangles(first);
        if (Checker != null) o.TexturedRect(Checker, panel + new Vector2(58, 18), new Vector2(32, 32), Color.White, new Vector4(0, 0, 1, 1), rotation: t * 30f, pivot: new Vector2(0.5f, 0.5f));
        // The clip spans X 104 to 284 of the 300-wide panel. It must be popped after the texts, or
        // later overlay drawing would be cut too.
        o.PushClip(panel + new Vector2(104, 16), new Vector2(180, 56));
        o.Text("Window backend: clipped text runs past here", panel + new Vector2(106, 18), 18, Color.White);
        o.Text("Größe · Straße · € 12", panel + new Vector2(106, 44), 18, new Color(0.8f, 0.9f, 1f), bold: true);
        o.PopClip();
    }
}
