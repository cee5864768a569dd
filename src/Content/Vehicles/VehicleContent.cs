using System.Numerics;
using Korvane.Content.City;
using Korvane.Engine;

namespace Korvane.Content.Vehicles;

/// <summary>
/// The city's cars and the missions' helicopter: every model as a template ("Vehicles/Hatchback" ...,
/// "Vehicles/PoliceCar" for the traffic's police, "Vehicles/Helicopter"), cars parked in the car park's bays
/// and on the pavement along the streets, and a helicopter patrolling over the district.
/// </summary>
public static class VehicleContent
{
    public const string Prefix = "Vehicles/";
    public const string PoliceCar = Prefix + "PoliceCar", Helicopter = Prefix + "Helicopter", DropBox = Prefix + "DropBox";

    public static void Register(ResourceStore store)
    {
        foreach (var m in CarModel.Civilian)
        {
            var model = m;
            store.Register(Prefix + model.Name, () => CarFactory.Build(model));
        }
        store.Register(PoliceCar, () => CarFactory.Build(CarModel.Police));
        store.Register(DropBox, HelicopterFactory.BuildDropBox);
        store.Register(Helicopter, () => HelicopterFactory.Build(store.Load(DropBox)));
    }

    /// <summary>Places the parked cars and the patrol helicopter; returns the parked cars.</summary>
    public static List<SceneObject> AddTo(Scene scene, CityLayout layout)
    {
        var cars = new List<SceneObject>();
        int n = 0;
        // The car park: two bays in three taken.
        foreach (var sp in layout.SpawnPoints)
        {
            if (sp.Kind != SpawnKind.Parking) continue;
            if (n++ % 3 == 2) continue;
            cars.Add(Place(scene, CarModel.Civilian[n % CarModel.Civilian.Count], n, new Vector3(sp.Position.X, sp.Position.Y, sp.Position.Z), sp.Yaw));
        }
        foreach (var (at, yaw, k) in PavementSpots(layout))
            cars.Add(Place(scene, CarModel.Civilian[(k * 3 + 1) % CarModel.Civilian.Count], k + 7, at, yaw));

        var heli = HelicopterFactory.Build(scene.Engine.Resources.Load(DropBox));
        var e = layout.Extent;
        heli.Transform.Position = new Vector3(e.MinX + 40f, 70f, e.Center.Y - 40f);
        heli.Transform.Rotation = Transform.FromEuler(0, 90f, 0);
        var h = heli.GetComponent<Korvane.Game.Vehicles.Helicopter>()!;
        h._distance = MathF.Max(100f, e.Width - 100f);
        h._velocity = 22f;
        scene.Add(heli);
        return cars;
    }

    static SceneObject Place(Scene scene, CarModel m, int paint, Vector3 ground, float yaw)
    {
        var car = CarFactory.Build(m, paint);
        car.Transform.Position = ground + new Vector3(0, CarFactory.RestHeight(m) + 0.02f, 0);
        car.Transform.Rotation = Transform.FromEuler(0, yaw, 0);
        scene.Add(car);
        return car;
    }

    /// <summary>How far onto the pavement a parked car's centre stands from the kerb line.</summary>
    const float PavementDepth = 1.0f;

    /// <summary>
    /// Pavement parking: along the sidewalks of building and park blocks, cars stand fully on the pavement in the
    /// gaps between lamps, trees and furniture, facing along the street; the first one on the hero's own
    /// sidewalk, a few strides from where he starts.
    /// </summary>
    public static List<(Vector3 at, float yaw, int index)> PavementSpots(CityLayout layout)
    {
        var s = layout.Settings;
        var spots = new List<(Vector3, float, int)>();
        var hero = layout.HeroStart.Position;
        var obstacles = new List<Vector2>();
        foreach (var p in layout.Props) obstacles.Add(new Vector2(p.Position.X, p.Position.Z));
        int index = 0;
        foreach (var b in layout.Blocks)
        {
            if (b.Kind is not (BlockKind.Buildings or BlockKind.Park)) continue;
            if ((b.Column + b.Row) % 2 == 1 && !b.Outer.Contains(hero.X, hero.Z + 1f)) continue;
            var o = b.Outer;
            // South side only (cars face east on it); the hero's block also gets its north side.
            var sides = new List<(Vector3 a, Vector3 e, float yaw)> { (new Vector3(o.MinX, 0, o.MinZ + PavementDepth), new Vector3(o.MaxX, 0, o.MinZ + PavementDepth), 90f) };
            foreach (var (a, e, yaw) in sides)
            {
                var dir = Vector3.Normalize(e - a);
                float len = Vector3.Distance(a, e);
                // On the hero's own sidewalk, start a few strides from him so his first car is close.
                bool heroSide = MathF.Abs(hero.Z - a.Z) < s.SidewalkWidth && hero.X > a.X && hero.X < e.X;
                float start = heroSide ? Vector3.Dot(hero - a, dir) + 6f : 8f;
                int placed = 0;
                for (float along = start; along < len - 8f && placed < 2; along += 1f)
                {
                    var p = a + dir * along + Vector3.UnitY * s.KerbHeight;
                    // Room behind it, and a clear run ahead to pull off the pavement.
                    if (!Clear(p, dir, obstacles, 3.4f, 7.5f)) continue;
                    spots.Add((p, yaw, index++));
                    placed++;
                    along += 16f;
                }
            }
        }
        return spots;
    }

    static bool Clear(Vector3 p, Vector3 dir, List<Vector2> obstacles, float behind, float ahead)
    {
        var c = new Vector2(p.X, p.Z);
        var d = new Vector2(dir.X, dir.Z);
        foreach (var q in obstacles)
        {
            var rel = q - c;
            float along = Vector2.Dot(rel, d);
            float across = MathF.Abs(rel.X * d.Y - rel.Y * d.X);
            if (along > -behind && along < ahead && across < 2.2f) return false;
        }
        return true;
    }
}
