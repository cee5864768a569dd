using System.Numerics;
using Korvane.Content.Traffic;
using Korvane.Engine;

namespace Korvane.Content.Scenes;

/// <summary>
/// "PoliceChase": the city streets with their traffic and a police car a block away that comes for the hero at
/// once, without the mission's soldiers, for looking at the chase (missions place the same police car template).
/// </summary>
public static class PoliceChaseScene
{
    public const string Name = "PoliceChase";

    public static void Build(Scene scene)
    {
        KorvaneScene.BuildStreets(scene, out var map, out var rig);
        TrafficNetwork.AddTo(scene, map.Layout);
        var start = map.Layout.HeroStart.Position;
        // The hero out on the road south of the park, by the centre line, facing west; the police car comes
        // along the road from the west.
        float roadZ = NearestRoadZ(map.Layout, start);
        rig.Hero.Transform.Position = new Vector3(start.X, 0.05f, roadZ - 1f);
        rig.Hero.Transform.Rotation = Transform.FromEuler(0, 270f, 0);
        scene.Add(TrafficCars.PoliceCar(new Vector3(start.X - 70f, 0f, roadZ - 3f), 90f));
    }

    static float NearestRoadZ(City.CityLayout layout, Vector3 p)
    {
        float best = float.MaxValue, z = p.Z - 10f;
        foreach (var r in layout.Roads)
        {
            if (MathF.Abs(r.Start.Z - r.End.Z) > 0.1f) continue; // east-west roads only
            float d = MathF.Abs(r.Start.Z - p.Z);
            if (d < best && r.Start.Z < p.Z) { best = d; z = r.Start.Z; }
        }
        return z;
    }
}
