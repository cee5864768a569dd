/*
 * Builds a placeholder town scene in code and gives it a moving camera and a title. Build adds the
 * light, the ground and a five by five grid of blocks, then the camera and title, and last hands
 * the scene to the other placeholder classes for their own objects. Once the scene runs,
 * OrbitCamera moves the view after each frame and TitleLabel draws two fixed lines of text.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.TestSupport.Scenes;

/// <summary>A small lit block of town with an orbiting camera: what the window shows until the real scenes exist.</summary>
public static class Placeholder
{
    public static void Build(Scene scene)
    {
        scene.Render.Ambient = new Color(0.45f, 0.48f, 0.55f);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.FromEuler(50f, -30f, 0f);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Intensity = 1.0f });
        scene.Add(sun);

        var ground = new SceneObject("Ground") { IsStatic = true, Tag = "Road" };
        ground.Transform.LocalScale = new Vector3(120f, 1f, 120f);
        // The box is 1 thick, so a centre at -0.5 puts the road surface at height 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new MeshRenderer(Mesh.Box, new Material("Asphalt", new Color(0.28f, 0.29f, 0.31f))));
        scene.Add(ground);

        // The fixed seed repeats the same layout. Each building draws height, width, Z offset,
        // depth and material in that order, so an added or moved draw changes every building after
        // it.
        var rng = new Random(7);
        var palette = new[]
        {
            new Color(0.85f, 0.55f, 0.35f), new Color(0.55f, 0.7f, 0.85f), new Color(0.9f, 0.85f, 0.6f),
            new Color(0.6f, 0.75f, 0.55f), new Color(0.8f, 0.45f, 0.45f), new Color(0.75f, 0.75f, 0.8f),
        };
        var mats = palette.Select((c, i) => new Material($"Facade{i}", c)).ToArray();
        var sidewalk = new Material("Sidewalk", new Color(0.62f, 0.62f, 0.6f));
        for (int bx = -2; bx <= 2; bx++)
        for (int bz = -2; bz <= 2; bz++)
        {
            // Blocks are 22 apart and sidewalks 16 wide, which leaves streets of 6. The outermost
            // sidewalk ends at 44 + 8 = 52, inside the ground's edge at 60.
            var block = new Vector3(bx * 22f, 0, bz * 22f);
            var walk = new SceneObject($"Sidewalk {bx},{bz}") { IsStatic = true };
            // Half the 0.16 thickness, so the slab rests on the road and its top is at 0.16.
            walk.Transform.Position = block + new Vector3(0, 0.08f, 0);
            walk.Transform.LocalScale = new Vector3(16f, 0.16f, 16f);
            walk.AddComponent(new MeshRenderer(Mesh.Box, sidewalk));
            scene.Add(walk);
            // Comes after the sidewalk is added, so the square is paved but has no buildings.
            if (bx == 0 && bz == 0) continue; // an open square in the middle
            for (int k = 0; k < 2; k++)
            {
                float h = 6f + (float)rng.NextDouble() * 26f;
                // Widths stay below 9, so the outer wall is at most 3.5 + 4.5 = 8 from the block's
                // centre, the sidewalk's edge.
                float w = 5f + (float)rng.NextDouble() * 4f;
                var b = new SceneObject($"Building {bx},{bz},{k}") { IsStatic = true, Tag = "Building" };
                // Half the height plus the sidewalk's 0.16 sets the base on the pavement: a height
                // of 10 gives a centre at 5.16.
                b.Transform.Position = block + new Vector3(k == 0 ? -3.5f : 3.5f, h / 2 + 0.16f, (float)rng.NextDouble() * 4 - 2);
                b.Transform.LocalScale = new Vector3(w, h, 7f + (float)rng.NextDouble() * 4f);
                b.AddComponent(new MeshRenderer(Mesh.Box, mats[rng.Next(mats.Length)]));
                scene.Add(b);
            }
        }

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent(new Camera { IsMain = true, FieldOfView = 55f });
        // The nearest walls begin about 22 - 8 = 14 from the middle, so a larger radius would take
        // the camera into buildings.
        cam.AddComponent(new OrbitCamera { Center = new Vector3(0, 1, 0), Radius = 14f, Height = 9f });
        scene.Add(cam);

        var label = new SceneObject("Title");
        label.AddComponent(new TitleLabel());
        scene.Add(label);
        PlaceholderUi.AddTo(scene);
        PlaceholderStore.AddTo(scene);

        PlaceholderEffects.AddTo(scene);
        PlaceholderDesktop.AddTo(scene);

        PlaceholderCharacters.AddTo(scene);
        PlaceholderPhysics.AddTo(scene);
    }
}

/// <summary>Circles a point, looking at it.</summary>
public sealed class OrbitCamera : Behaviour
{
    public Vector3 Center;
    public float Radius = 50f;
    public float Height = 25f;
    public float DegreesPerSecond = 12f;
    float _angle = 30f;

    protected override void OnAfterFrame()
    {
        // Unscaled time keeps the orbit independent of the game's time scale; at 12 degrees a
        // second a full turn takes 30 seconds.
        _angle += DegreesPerSecond * Time.UnscaledDelta;
        float a = _angle * MathF.PI / 180f;
        // Angle 0 lies on +Z and 90 on +X. At 30 degrees and radius 14 the offset is about (7,
        // 12.1) in X and Z.
        Transform.Position = Center + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        // Must follow the move, since the direction to Center depends on the new position.
        Transform.LookAt(Center);
    }
}

/// <summary>The game's name and frame counter over the view.</summary>
public sealed class TitleLabel : Behaviour
{
    /// <summary>
    /// Null until the first frame has looked it up, hence the null checks when drawing.
    /// </summary>
    RenderWorld? _render;

    protected override void OnFirstFrame() => _render = Engine!.GetOrAddSystem<RenderWorld>();

    protected override void OnFrame()
    {
        _render?.DrawText("Korvane City", new Vector2(24, 18), 40, Color.White, bold: true, shadow: true);
        _render?.DrawText("Placeholder district", new Vector2(26, 64), 20, new Color(0.9f, 0.9f, 0.85f));
    }
}
