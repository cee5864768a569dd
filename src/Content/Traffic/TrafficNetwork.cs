using System.Numerics;
using Korvane.Content.City;
using Korvane.Engine;

namespace Korvane.Content.Traffic;

/// <summary>What the traffic content put into a scene (tests and benchmarks read it).</summary>
public sealed class TrafficParts
{
    public required SceneObject Root;
    public required AI_TrafficController Controller;
    public required Cars_Char_PoolManager Pool;
    public required List<Pathway> Roads;
    public required List<Chowrasta> Zones;
    public required List<WalkerPath> WalkerPaths;
    public int WalkerCount;
}

/// <summary>How dense the city's traffic is.</summary>
public sealed record TrafficSettings
{
    /// <summary>Metres from the hero within which slots get cars and walkers get pedestrians.</summary>
    public int ShowDistance { get; init; } = 200;
    /// <summary>A car slot every this many road nodes (14 m apart), sides alternating.</summary>
    public int SlotEvery { get; init; } = 3;
    public int CarPool { get; init; } = 32;
    public int PedestrianPool { get; init; } = 48;
    /// <summary>Walkers on each sidewalk ring (two rings a block, one each way).</summary>
    public int WalkersPerRing { get; init; } = 6;
    public bool Cars { get; init; } = true;
    /// <summary>People standing about the park.</summary>
    public int Bystanders { get; init; } = 6;
}

/// <summary>
/// The city's traffic as scene content: a road (node chain) for every route of the layout, car slots along both
/// lanes, a zone at every crossroads holding the roads and sidewalks near it, walker rings on every block's
/// sidewalk (one ring each way) and walks through the park, and the pools with the controller.
/// </summary>
public static class TrafficNetwork
{
    /// <summary>Sidewalk rings sit this far in from the kerb edge: outer ring walks one way, inner the other.</summary>
    public const float OuterRingInset = 1.4f, InnerRingInset = 2.6f;

    public static TrafficParts AddTo(Scene scene, CityLayout layout, TrafficSettings? settings = null)
    {
        var s = settings ?? new TrafficSettings();
        var engine = scene.Engine;
        PedestrianTemplates.ConfigurePhysics(engine);
        var root = new SceneObject("Traffic");

        // Roads: the route's nodes as children, each facing along the chain.
        var roads = new List<Pathway>();
        var taken = new List<Vector3>();
        foreach (var route in layout.Routes)
        {
            var road = new SceneObject($"Road {route.Name}", root);
            for (int i = 0; i < route.Nodes.Length; i++)
            {
                var node = new SceneObject($"Node {i}", road);
                node.Transform.Position = route.Nodes[i];
                node.Transform.Rotation = Transform.FromEuler(0, route.NodeYaws[i], 0);
            }
            var pathway = road.AddComponent(new Pathway { myRealCarsData = Slots(route, s.SlotEvery, taken) });
            roads.Add(pathway);
        }

        // Walker paths, by block.
        var pathsByBlock = new Dictionary<int, List<WalkerPath>>();
        var allPaths = new List<WalkerPath>();
        int walkers = 0;
        var rng = new Random(layout.Settings.Seed ^ 0x5eed);
        var walkRoot = new SceneObject("Walkers", root);
        foreach (var block in layout.Blocks)
        {
            var list = new List<WalkerPath>();
            pathsByBlock[block.Index] = list;
            if (block.Kind == BlockKind.Edge) continue;
            float y = layout.Settings.KerbHeight;
            list.Add(Ring(walkRoot, $"Block {block.Index} outer", block.Outer.Inset(OuterRingInset), y, 1, s.WalkersPerRing, rng, ref walkers));
            list.Add(Ring(walkRoot, $"Block {block.Index} inner", block.Outer.Inset(InnerRingInset), y, -1, s.WalkersPerRing, rng, ref walkers));
            if (block.Kind == BlockKind.Park) list.AddRange(ParkWalks(walkRoot, block, y, rng, ref walkers));
            allPaths.AddRange(list);
        }

        // Bystanders: a few people standing about the park's paths, who fall at a touch and stand again.
        var park = layout.Blocks.Find(b => b.Kind == BlockKind.Park);
        if (park != null && s.Bystanders > 0)
        {
            var c = park.Lot.Center;
            float y = layout.Settings.KerbHeight;
            for (int i = 0; i < s.Bystanders; i++)
            {
                float a = (i + 0.5f) * MathF.PI * 2f / s.Bystanders;
                // Beside the paths, between the benches and the fountain's lamps.
                var at = new Vector3(c.X, y, c.Y) + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 10.5f;
                var person = PedestrianTemplates.Standing(1000 + i, gangster: false);
                person.Name = $"Bystander {i + 1}";
                person.Transform.Position = at;
                person.Transform.Rotation = Transform.LookRotation(new Vector3(c.X - at.X, 0, c.Y - at.Z));
                scene.Add(person);
            }
        }

        // Zones at the crossroads.
        var zones = new List<Chowrasta>();
        var zoneRoot = new SceneObject("Zones", root);
        foreach (var z in layout.Zones)
        {
            // Out of every query's way: eye rays, shots and aims pass through a crossroads.
            var o = new SceneObject($"Chowrasta {z.Index}", zoneRoot) { Layer = Layers.IgnoreRaycast };
            o.Transform.Position = z.Volume.Center;
            o.AddComponent(new BoxCollider(z.Volume.Size) { IsTrigger = true });
            var zone = o.AddComponent(new Chowrasta());
            foreach (int r in z.Routes) zone.myAllRoads.Add(roads[r]);
            foreach (int l in z.PedestrianLoops)
                if (pathsByBlock.TryGetValue(layout.PedestrianLoops[l].Block, out var ps)) zone.myAllCharacterPaths.AddRange(ps);
            zones.Add(zone);
        }

        // Pools and the controller.
        var poolObj = new SceneObject("Cars_Char_PoolManager", root);
        var pool = poolObj.AddComponent(new Cars_Char_PoolManager());
        var people = new RagDollAndCharacter_qel[s.PedestrianPool];
        for (int i = 0; i < people.Length; i++)
        {
            // Seeded by place in the pool: the same city gets the same crowd.
            var p = PedestrianTemplates.Pedestrian(i + 1);
            p.Name = $"Pedestrian {i + 1}";
            p.Transform.Position = new Vector3(0, -50f, 0); // out of the way until the pool places it
            scene.Add(p);
            people[i] = p.GetComponent<RagDollAndCharacter_qel>()!;
        }
        pool.allRealCharacters = people;
        var cars = new WheelDrive[s.Cars ? s.CarPool : 0];
        for (int i = 0; i < cars.Length; i++)
        {
            var car = TrafficCars.TrafficCar(i);
            // Waits far below the city until the pool places it (it hides itself in its first frame).
            car.Transform.Position = new Vector3(i * 8f, -400f, 0);
            scene.Add(car);
            cars[i] = car.GetComponent<WheelDrive>()!;
        }
        pool.allWheelDrives = cars;
        var ctrlObj = new SceneObject("AI_TrafficController", root);
        var controller = ctrlObj.AddComponent(new AI_TrafficController { distanceToShowRealCars = s.ShowDistance });
        var start = layout.HeroStart.Position;
        Chowrasta? nearest = null;
        float best = float.MaxValue;
        foreach (var zone in zones)
        {
            float d = Vector3.DistanceSquared(zone.Transform.Position, start);
            if (d < best) { best = d; nearest = zone; }
        }
        controller.startZone = nearest;
        scene.Add(root);
        return new TrafficParts
        {
            Root = root, Controller = controller, Pool = pool, Roads = roads, Zones = zones, WalkerPaths = allPaths, WalkerCount = walkers,
        };
    }

    /// <summary>Slots every few nodes on alternating lanes, none within 15 m of another (roads are shared by two routes).</summary>
    static RealCarDataFixed[] Slots(TrafficRoute route, int every, List<Vector3> taken)
    {
        var left = route.LeftPath();
        var right = route.RightPath();
        var slots = new List<RealCarDataFixed>();
        int n = route.Nodes.Length;
        for (int k = 1; k < n - 1; k += Math.Max(1, every))
        {
            bool isLeft = (k / Math.Max(1, every)) % 2 == 0;
            var path = isLeft ? left : right;
            int next = isLeft ? (k + 1) % n : k - 1;
            var pos = path[k];
            if (taken.Exists(t => Vector3.Distance(t, pos) < 15f)) continue;
            taken.Add(pos);
            var d = path[next] - pos;
            slots.Add(new RealCarDataFixed
            {
                pos = pos + Vector3.UnitY * 0.6f, rot = new Vector3(0, CityGenerator.Yaw(d), 0), isLeft = isLeft, startIndex = next,
            });
        }
        return slots.ToArray();
    }

    static WalkerPath Ring(SceneObject parent, string name, GroundRect r, float y, int direction, int count, Random rng, ref int walkers)
    {
        var pts = new[] { new Vector3(r.MinX, y, r.MinZ), new Vector3(r.MaxX, y, r.MinZ), new Vector3(r.MaxX, y, r.MaxZ), new Vector3(r.MinX, y, r.MaxZ) };
        return Group(parent, name, pts, WaypointRouteKind.Loop, direction, count, rng, ref walkers);
    }

    /// <summary>The park: back and forth on each arm of the cross of paths, and round the fountain.</summary>
    static IEnumerable<WalkerPath> ParkWalks(SceneObject parent, CityBlock b, float y, Random rng, ref int walkers)
    {
        var c = b.Lot.Center;
        var centre = new Vector3(c.X, y, c.Y);
        var result = new List<WalkerPath>();
        float ring = CityGenerator.FountainRadius + 1.8f;
        float half = b.Lot.Width * 0.5f;
        var arms = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };
        for (int i = 0; i < arms.Length; i++)
        {
            var side = new Vector3(arms[i].Z, 0, -arms[i].X) * 0.6f;
            var pts = new[] { centre + arms[i] * (ring + 0.5f) + side, centre + arms[i] * (half + 2.5f) + side };
            result.Add(Group(parent, $"Park arm {i}", pts, WaypointRouteKind.BackAndForth, 1, 2, rng, ref walkers));
        }
        var round = new Vector3[12];
        for (int k = 0; k < round.Length; k++)
        {
            float a = k * MathF.PI * 2f / round.Length;
            round[k] = centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * ring;
        }
        result.Add(Group(parent, "Park fountain", round, WaypointRouteKind.Loop, 1, 4, rng, ref walkers));
        return result;
    }

    static WalkerPath Group(SceneObject parent, string name, Vector3[] pts, WaypointRouteKind kind, int direction, int count, Random rng, ref int walkers)
    {
        var o = new SceneObject(name, parent);
        var group = o.AddComponent(new WaypointGroup(pts, kind));
        for (int i = 0; i < count; i++)
        {
            var w = new SceneObject($"Walker {i}", o);
            var walker = w.AddComponent(new WaypointWalker { MoveSpeed = 1.1f + (float)rng.NextDouble() * 0.5f });
            group.AddWalker(walker);
            float along = group.Length * (i + (float)rng.NextDouble() * 0.6f) / count;
            walker.PlaceAt(along % MathF.Max(group.Length, 0.01f), direction);
            w.AddComponent(new DummyWalker());
            walkers++;
        }
        return o.AddComponent(new WalkerPath());
    }
}
