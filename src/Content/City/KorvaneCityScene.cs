using System.Numerics;
using Korvane.Engine;

namespace Korvane.Content.City;

/// <summary>The city scene "Korvane": the first district, lit, with an overview camera until the hero brings its own.</summary>
public static class KorvaneCityScene
{
    public const string SceneName = "Korvane";

    public static void Build(Scene scene) => Build(scene, new CitySettings());

    public static CityMap Build(Scene scene, CitySettings settings, bool overviewCamera = true)
    {
        var layout = CityGenerator.Generate(settings);
        var r = scene.Render;
        r.SkyTop = new Color(0.34f, 0.56f, 0.88f);
        r.SkyHorizon = new Color(0.8f, 0.87f, 0.94f);
        r.Ambient = new Color(0.46f, 0.48f, 0.56f);
        r.Fog = true;
        r.FogColor = new Color(0.76f, 0.84f, 0.92f);
        r.FogStart = 180f;
        r.FogEnd = 750f;

        var map = CityBuilder.Build(scene, layout);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.FromEuler(52f, -38f, 0f);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Intensity = 1.05f, Color = new Color(1f, 0.95f, 0.86f) });
        scene.Add(sun);

        if (!overviewCamera) return map;
        // High over the sea to the south-west, looking across the waterfront into the district.
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var e = layout.Extent;
        cam.Transform.Position = new Vector3(e.MinX + 40f, 150f, layout.QuayEdgeZ - 120f);
        cam.Transform.LookAt(new Vector3(e.Center.X + 20f, 0f, e.Center.Y + 10f));
        cam.AddComponent(new Camera { IsMain = true, FieldOfView = 55f, Near = 0.3f, Far = 1500f });
        scene.Add(cam);
        return map;
    }
}
