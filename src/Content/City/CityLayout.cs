using System.Numerics;
using Korvane.Engine;

namespace Korvane.Content.City;

/// <summary>An axis-aligned rectangle on the ground plane (x east, z north), metres.</summary>
public readonly record struct GroundRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public Vector2 Center => new((MinX + MaxX) * 0.5f, (MinZ + MaxZ) * 0.5f);
    public Vector3 CenterAt(float y) => new((MinX + MaxX) * 0.5f, y, (MinZ + MaxZ) * 0.5f);

    public GroundRect Inset(float d) => new(MinX + d, MinZ + d, MaxX - d, MaxZ - d);

    /// <summary>Overlap with a positive area (touching edges do not count).</summary>
    public bool Overlaps(GroundRect o, float tolerance = 1e-3f) =>
        MinX < o.MaxX - tolerance && o.MinX < MaxX - tolerance && MinZ < o.MaxZ - tolerance && o.MinZ < MaxZ - tolerance;

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    public bool Contains(GroundRect o, float tolerance = 1e-3f) =>
        o.MinX >= MinX - tolerance && o.MaxX <= MaxX + tolerance && o.MinZ >= MinZ - tolerance && o.MaxZ <= MaxZ + tolerance;
}

public enum BlockKind { Buildings, Park, CarPark, Edge }

/// <summary>One city block: the raised area between kerbs, its sidewalk ring and the lot inside it.</summary>
public sealed record CityBlock(int Index, int Column, int Row, BlockKind Kind, GroundRect Outer, GroundRect Lot);

/// <summary>
/// A building standing on a lot. Height (above its base, parapet included) is that of its highest part; a
/// building with a tower has a podium of PodiumFloors over the whole footprint and the tower above it.
/// </summary>
public sealed record BuildingSpec(int Index, int Block, GroundRect Footprint, float BaseY, float Height, int Floors, int ColorIndex)
{
    public GroundRect? Tower { get; init; }
    public int PodiumFloors { get; init; }
    public float PodiumHeight => Tower == null ? Height : PodiumFloors * (Height - CityGenerator.BuildingParapet) / Floors + CityGenerator.BuildingParapet;
}

/// <summary>
/// A lot kept free for a special building (club, police, shops, the mission hall) or, for "Garage", the car park.
/// Door is on the sidewalk in front of it; DoorYaw is the way the door faces, out to the street.
/// </summary>
public sealed record Landmark(string Name, int Block, GroundRect Lot, Vector3 Door, float DoorYaw);

/// <summary>A road crossing. Its square of tarmac is Area.</summary>
public sealed record Intersection(int Index, int Column, int Row, Vector3 Center, GroundRect Area);

/// <summary>A straight road piece between two crossings, kerb to kerb.</summary>
public sealed record RoadSegment(int Index, int From, int To, Vector3 Start, Vector3 End, float Width, GroundRect Area)
{
    public Vector3 Direction => Vector3.Normalize(End - Start);
    public float Length => Vector3.Distance(Start, End);
}

public enum WaypointKind { Lane, Junction, Sidewalk, Crossing }

/// <summary>A graph of waypoints. Edges are directed; undirected graphs store both directions.</summary>
public sealed class WaypointGraph
{
    readonly List<Vector3> _positions = new();
    readonly List<WaypointKind> _kinds = new();
    readonly List<List<int>> _out = new();

    public bool Directed { get; }
    public WaypointGraph(bool directed) { Directed = directed; }

    public int Count => _positions.Count;
    public Vector3 Position(int node) => _positions[node];
    public WaypointKind Kind(int node) => _kinds[node];
    public IReadOnlyList<int> Next(int node) => _out[node];
    public int EdgeCount { get { int n = 0; foreach (var l in _out) n += l.Count; return Directed ? n : n / 2; } }

    public int Add(Vector3 p, WaypointKind kind)
    {
        _positions.Add(p);
        _kinds.Add(kind);
        _out.Add(new List<int>(3));
        return _positions.Count - 1;
    }

    public void Link(int a, int b)
    {
        if (a == b) return;
        if (!_out[a].Contains(b)) _out[a].Add(b);
        if (!Directed && !_out[b].Contains(a)) _out[b].Add(a);
    }

    /// <summary>Nodes reachable from a start node (following edge directions).</summary>
    public bool[] Reachable(int start, bool reverse = false)
    {
        var seen = new bool[Count];
        if (Count == 0) return seen;
        List<int>[]? back = null;
        if (reverse)
        {
            back = new List<int>[Count];
            for (int i = 0; i < Count; i++) back[i] = new List<int>();
            for (int i = 0; i < Count; i++) foreach (var j in _out[i]) back[j].Add(i);
        }
        var stack = new Stack<int>();
        stack.Push(start);
        seen[start] = true;
        while (stack.Count > 0)
        {
            int n = stack.Pop();
            foreach (var m in reverse ? back![n] : _out[n])
                if (!seen[m]) { seen[m] = true; stack.Push(m); }
        }
        return seen;
    }

    /// <summary>Every node reaches every other one (for a directed graph: both ways).</summary>
    public bool IsStronglyConnected()
    {
        if (Count == 0) return true;
        return Array.TrueForAll(Reachable(0), x => x) && (!Directed || Array.TrueForAll(Reachable(0, reverse: true), x => x));
    }

    public int Nearest(Vector3 p)
    {
        int best = -1;
        float bd = float.MaxValue;
        for (int i = 0; i < _positions.Count; i++)
        {
            float d = Vector3.DistanceSquared(_positions[i], p);
            if (d < bd) { bd = d; best = i; }
        }
        return best;
    }
}

/// <summary>
/// A closed chain of road nodes driven by traffic cars: cars on the left path go forward through the nodes,
/// cars on the right path backward; both wrap. Each node's yaw is its heading along the chain.
/// </summary>
public sealed record TrafficRoute(int Index, string Name, Vector3[] Nodes, float[] NodeYaws, CarSlot[] Slots)
{
    /// <summary>How far the driven lines sit from the node chain.</summary>
    public const float LaneOffset = 5f;

    /// <summary>The line driven forward: each node moved to its right.</summary>
    public Vector3[] LeftPath() => Offset(-LaneOffset);
    /// <summary>The line driven backward: each node moved to its left.</summary>
    public Vector3[] RightPath() => Offset(LaneOffset);

    Vector3[] Offset(float towardsLeft)
    {
        var r = new Vector3[Nodes.Length];
        for (int i = 0; i < Nodes.Length; i++)
        {
            float a = NodeYaws[i] * MathF.PI / 180f;
            var left = new Vector3(-MathF.Cos(a), 0, MathF.Sin(a));
            r[i] = Nodes[i] + left * towardsLeft;
        }
        return r;
    }
}

/// <summary>A place where a pooled traffic car appears: on the left (forward) or right (backward) path of its route.</summary>
public sealed record CarSlot(Vector3 Position, Vector3 EulerDegrees, bool IsLeft, int StartIndex);

/// <summary>A closed walk for pedestrian walkers (round a block's sidewalk).</summary>
public sealed record PedestrianLoop(int Index, int Block, Vector3[] Points);

/// <summary>A crossroads zone: entering its volume makes these routes and walks live.</summary>
public sealed record TrafficZone(int Index, Bounds Volume, int[] Routes, int[] PedestrianLoops);

public enum SpawnKind { HeroStart, Parking, Police }

public sealed record SpawnPoint(string Name, SpawnKind Kind, Vector3 Position, float Yaw);

public enum StaticKind { Road, Sidewalk, Kerb, Ground, Building, Pole, Cone, Tree, Bench, TrashCan, Bollard, QuayWall, Boundary, Fountain, Pier, Boat }

/// <summary>
/// A static collision box in world space: centre, full size, yaw about the vertical axis (degrees), tag and layer.
/// Walkable ground (layer Ground) belongs on the ground batch drawn over it, so a ray down from a walker finds a
/// renderer on the object it hits; everything else gets an empty object of its own, named after the box.
/// </summary>
public sealed record StaticBox(string Name, StaticKind Kind, Vector3 Center, Vector3 Size, float Yaw, string Tag, int Layer)
{
    public Quaternion Rotation => Transform.FromEuler(0, Yaw, 0);

    /// <summary>Its outline on the ground plane (exact for right-angle yaws, bounding otherwise).</summary>
    public GroundRect Footprint
    {
        get
        {
            float a = Yaw * MathF.PI / 180f, c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
            float hx = (Size.X * c + Size.Z * s) * 0.5f, hz = (Size.X * s + Size.Z * c) * 0.5f;
            return new GroundRect(Center.X - hx, Center.Z - hz, Center.X + hx, Center.Z + hz);
        }
    }

    public float Top => Center.Y + Size.Y * 0.5f;
    public float Bottom => Center.Y - Size.Y * 0.5f;
}

public enum PropKind { StreetLight, Cone, Bench, TrashCan, Tree, Bollard, TrafficLight }

public sealed record PropPlacement(PropKind Kind, Vector3 Position, float Yaw, float Scale);

/// <summary>Everything the city district is made of, as data: what the scene builder draws and what
/// physics, traffic, pedestrians and missions read.</summary>
public sealed class CityLayout
{
    public required CitySettings Settings { get; init; }
    /// <summary>The whole playable ground, quay included.</summary>
    public required GroundRect Extent { get; init; }
    public List<CityBlock> Blocks { get; } = new();
    public List<BuildingSpec> Buildings { get; } = new();
    public List<Landmark> Landmarks { get; } = new();
    public List<Intersection> Intersections { get; } = new();
    public List<RoadSegment> Roads { get; } = new();
    /// <summary>Zebra crossings (tarmac strips pedestrians cross on).</summary>
    public List<GroundRect> Crossings { get; } = new();
    /// <summary>Driving lanes with turns through every crossing.</summary>
    public WaypointGraph LaneGraph { get; } = new(directed: true);
    public WaypointGraph SidewalkGraph { get; } = new(directed: false);
    public List<TrafficRoute> Routes { get; } = new();
    public List<PedestrianLoop> PedestrianLoops { get; } = new();
    public List<TrafficZone> Zones { get; } = new();
    public List<SpawnPoint> SpawnPoints { get; } = new();
    public List<PropPlacement> Props { get; } = new();
    public List<StaticBox> StaticBoxes { get; } = new();
    /// <summary>The promenade along the sea, between the south road's kerb and the quay edge.</summary>
    public required GroundRect Promenade { get; init; }
    /// <summary>Where gangs hang about: the trigger volume's object name carries the area's name after the first "_".</summary>
    public List<(string name, Bounds volume)> GangAreas { get; } = new();
    /// <summary>Wooden piers reaching out from the promenade over the sea (decks at sidewalk height).</summary>
    public List<GroundRect> Piers { get; } = new();
    /// <summary>Boats moored along the piers: hull outline and yaw.</summary>
    public List<(Vector3 position, Vector3 size, float yaw)> Boats { get; } = new();
    /// <summary>Line of the quay edge (z), the sea surface height and the volume below it that catches whoever falls in.</summary>
    public required float QuayEdgeZ { get; init; }
    public required float SeaLevel { get; init; }
    public required Bounds SeaVolume { get; init; }

    public SpawnPoint HeroStart => SpawnPoints.Find(s => s.Kind == SpawnKind.HeroStart)!;
    public Landmark? FindLandmark(string name) => Landmarks.Find(l => l.Name == name);

    /// <summary>On the tarmac of a road or a crossroads.</summary>
    public bool IsOnRoad(float x, float z)
    {
        foreach (var r in Roads) if (r.Area.Contains(x, z)) return true;
        foreach (var i in Intersections) if (i.Area.Contains(x, z)) return true;
        return false;
    }

    /// <summary>The block (or promenade) whose kerbs enclose a point, or null on the road or outside.</summary>
    public CityBlock? BlockAt(float x, float z)
    {
        foreach (var b in Blocks) if (b.Outer.Contains(x, z)) return b;
        return null;
    }
}
