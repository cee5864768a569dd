/*
 * Checks the CityLayout returned by CityGenerator.Generate directly, with no engine running: first
 * the ground tiling, then the lane and sidewalk graphs, buildings, collision boxes, props, routes
 * and spawn points. Most tests read one default layout through L, so they must never change it;
 * the seed and grid-size tests generate their own. Tarmac and OnTarmac are the common yardstick
 * for what counts as road, and OnTarmac also holds the layout's own IsOnRoad to the same answer.
 * Most rules are geometric, with X and Z as the ground plane, Y as height, and the sea towards
 * lower Z.
 */
using System.Numerics;
using Korvane.Content.City;
using Korvane.Engine;
using Xunit;

namespace Korvane.Content.Tests.City;

/// <summary>The district as data: what traffic, pedestrians, physics and missions will rely on.</summary>
public class CityLayoutTests
{
    /// <summary>
    /// Lazy runs the generator once, on first use, even if tests ask from several threads. It also
    /// keeps an exception from the factory, so if generation fails, each test that reads L fails
    /// with that same error.
    /// </summary>
    static readonly Lazy<CityLayout> Shared = new(() => CityGenerator.Generate(new CitySettings()));
    static CityLayout L => Shared.Value;

    /// <summary>
    /// The result is a deferred query that walks both lists again on each enumeration, so callers
    /// that compare in nested loops copy it into a list first.
    /// </summary>
    static IEnumerable<GroundRect> Tarmac(CityLayout l) => l.Roads.Select(r => r.Area).Concat(l.Intersections.Select(x => x.Area));

    /// <summary>
    /// Only X and Z count; height is ignored. The embedded assertion means a call can fail a test
    /// by itself when IsOnRoad disagrees with the rectangles, even where the caller expects false.
    /// </summary>
    static bool OnTarmac(CityLayout l, Vector3 p)
    {
        bool onTarmac = Tarmac(l).Any(r => r.Contains(p.X, p.Z));
        Assert.Equal(onTarmac, l.IsOnRoad(p.X, p.Z));
        return onTarmac;
    }

    [Fact]
    public void Grid_has_at_least_six_by_six_blocks_between_roads()
    {
        // Blocks of other kinds are left out because the demand for a road on all four sides
        // applies to these three only.
        var core = L.Blocks.Where(b => b.Kind is BlockKind.Buildings or BlockKind.Park or BlockKind.CarPark).ToList();
        Assert.True(core.Select(b => b.Column).Distinct().Count() >= 6);
        Assert.True(core.Select(b => b.Row).Distinct().Count() >= 6);
        Assert.Single(L.Blocks, b => b.Kind == BlockKind.Park);
        // Every core block has a road on each of its four sides.
        foreach (var b in core)
        {
            var o = b.Outer;
            // Each probe sits one unit outside the middle of an edge. Center is two-dimensional,
            // so its Y holds the world Z.
            var probes = new[] { new Vector3(o.Center.X, 0, o.MinZ - 1), new Vector3(o.Center.X, 0, o.MaxZ + 1), new Vector3(o.MinX - 1, 0, o.Center.Y), new Vector3(o.MaxX + 1, 0, o.Center.Y) };
            Assert.All(probes, p => Assert.True(OnTarmac(L, p), $"block {b.Index} lacks a road at {p}"));
        }
        // Blocks, roads and crossroads tile the ground without overlapping.
        var pieces = L.Blocks.Select(b => b.Outer).Concat(Tarmac(L)).ToList();
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
                Assert.False(pieces[i].Overlaps(pieces[j]), $"{pieces[i]} overlaps {pieces[j]}");
        // Given that no two pieces overlap, a total area equal to the extent's means there are no
        // gaps either. The tolerance is a ten-thousandth of the extent's area: 100 square units
        // for a 1000 by 1000 extent, which absorbs float rounding in the sum.
        float area = pieces.Sum(p => p.Width * p.Depth);
        Assert.Equal(L.Extent.Width * L.Extent.Depth, area, L.Extent.Width * L.Extent.Depth * 1e-4f);
    }

    [Fact]
    public void Lane_graph_links_every_lane_both_ways_through_every_crossroads()
    {
        var g = L.LaneGraph;
        Assert.True(g.Count > L.Roads.Count * 4);
        Assert.True(g.IsStronglyConnected(), "a car could get stuck: some lane cannot reach every other");
        for (int i = 0; i < g.Count; i++)
        {
            var p = g.Position(i);
            Assert.True(OnTarmac(L, p), $"lane node {i} at {p} is off the road");
            Assert.NotEmpty(g.Next(i));
        }
        // Right-hand traffic: each lane step runs with the road on its left, i.e. the node sits right of the centre line.
        foreach (var r in L.Roads)
        {
            var d = r.Direction;
            // Turns the direction a quarter turn on the ground: a road heading (0, 0, 1) gets
            // right = (1, 0, 0), and one heading (1, 0, 0) gets (0, 0, -1).
            var right = new Vector3(d.Z, 0, -d.X);
            var mid = (r.Start + r.End) * 0.5f;
            int n = g.Nearest(mid + right * CityGenerator.LaneOffset);
            // Nearest gives the closest node however far off it is, so the distance is checked
            // before the node is taken to belong to this lane.
            Assert.True(Vector3.Distance(g.Position(n), mid + right * CityGenerator.LaneOffset) < 7f);
            int next = g.Next(n)[0];
            Assert.True(Vector3.Dot(g.Position(next) - g.Position(n), d) > 0, $"road {r.Index}: lane on the right runs backwards");
        }
    }

    [Fact]
    public void Sidewalk_graph_is_one_network_and_keeps_walkers_off_the_traffic_except_on_zebras()
    {
        var g = L.SidewalkGraph;
        Assert.True(g.IsStronglyConnected(), "some sidewalk is cut off from the rest");
        for (int i = 0; i < g.Count; i++)
        {
            var p = g.Position(i);
            // Zebra nodes are the only ones allowed on the tarmac. The negative inset grows each
            // crossing by 0.01, so a node lying exactly on its edge still counts.
            if (g.Kind(i) == WaypointKind.Crossing)
                Assert.Contains(L.Crossings, c => c.Inset(-0.01f).Contains(p.X, p.Z));
            else
            {
                Assert.False(OnTarmac(L, p), $"sidewalk node {i} at {p} is on the road");
                Assert.Equal(L.Settings.KerbHeight, p.Y, 3);
                Assert.DoesNotContain(L.Buildings, b => b.Footprint.Contains(p.X, p.Z));
            }
        }
        Assert.All(L.PedestrianLoops, loop => Assert.True(loop.Points.Length >= 4));
    }

    [Fact]
    public void Buildings_stand_on_their_lots_clear_of_roads_crossings_and_each_other()
    {
        Assert.True(L.Buildings.Count >= 100);
        // Crossings are added so that buildings keep clear of them as well as of the roads.
        var tarmac = Tarmac(L).Concat(L.Crossings).ToList();
        foreach (var b in L.Buildings)
        {
            // Block is used as an index into L.Blocks, so the order of that list must match the
            // numbers stored in the buildings.
            Assert.True(L.Blocks[b.Block].Lot.Contains(b.Footprint), $"building {b.Index} leaves its lot");
            Assert.DoesNotContain(tarmac, t => t.Overlaps(b.Footprint));
            Assert.DoesNotContain(L.Landmarks, l => l.Lot.Overlaps(b.Footprint));
        }
        for (int i = 0; i < L.Buildings.Count; i++)
            for (int j = i + 1; j < L.Buildings.Count; j++)
                Assert.False(L.Buildings[i].Footprint.Overlaps(L.Buildings[j].Footprint), $"buildings {i} and {j} overlap");
        // Varied: several heights, colours and footprints.
        Assert.True(L.Buildings.Select(b => b.Floors).Distinct().Count() >= 8);
        Assert.True(L.Buildings.Select(b => b.ColorIndex).Distinct().Count() >= 6);
        Assert.True(L.Buildings.Max(b => b.Footprint.Width * b.Footprint.Depth) > 3 * L.Buildings.Min(b => b.Footprint.Width * b.Footprint.Depth));
        Assert.Contains(L.Buildings, b => b.Tower != null);
    }

    [Fact]
    public void Collision_boxes_cover_buildings_kerbs_roads_and_props()
    {
        var boxes = L.StaticBoxes;
        // Unique names let the lookups below find one exact box per building and per tower.
        Assert.Equal(boxes.Count, boxes.Select(b => b.Name).Distinct().Count());
        foreach (var b in L.Buildings)
        {
            var box = Assert.Single(boxes, x => x.Name == $"Building {b.Index}");
            Assert.Equal("Building", box.Tag);
            // Two rectangles that contain each other are the same rectangle, so this compares
            // footprints without relying on exact float equality of their fields. The tower and
            // road checks use the same trick.
            Assert.True(box.Footprint.Contains(b.Footprint) && b.Footprint.Contains(box.Footprint));
            Assert.Equal(b.BaseY, box.Bottom, 3);
            // The main box stops at the podium's top. With BaseY 0.2, podium height 10 and height
            // 40, it spans 0.2 to 10.2 and the tower's box 0.2 to 40.2. Without a tower, the
            // podium height must equal the full height, so one box covers everything.
            Assert.Equal(b.BaseY + b.PodiumHeight, box.Top, 3);
            if (b.Tower is { } t)
            {
                // The tower's own box rises from the ground through the podium to the full height.
                var tb = Assert.Single(boxes, x => x.Name == $"Building {b.Index} tower");
                Assert.True(tb.Footprint.Contains(t) && t.Contains(tb.Footprint) && b.Footprint.Contains(t));
                Assert.Equal(b.BaseY, tb.Bottom, 3);
                Assert.Equal(b.BaseY + b.Height, tb.Top, 3);
                Assert.True(b.PodiumHeight < b.Height - 3f);
            }
            else Assert.Equal(b.Height, b.PodiumHeight, 3);
        }
        float kh = L.Settings.KerbHeight;
        foreach (var blk in L.Blocks)
        {
            var kerbs = boxes.Where(x => x.Kind == StaticKind.Kerb && blk.Outer.Contains(x.Footprint)).ToList();
            Assert.Equal(4, kerbs.Count);
            Assert.All(kerbs, k => Assert.Equal(kh, k.Top, 3));
            // The kerbs run the whole way round: every point just inside the outline is in one.
            var o = blk.Outer;
            // t runs 0.05, 0.15 and so on up to 0.95, giving ten samples per side and forty per
            // block. Each sample lies 0.1 inside the outline, so a kerb must reach at least that
            // close to the edge.
            for (float t = 0.05f; t < 1f; t += 0.1f)
            {
                var edge = new[]
                {
                    (o.MinX + o.Width * t, o.MinZ + 0.1f), (o.MinX + o.Width * t, o.MaxZ - 0.1f),
                    (o.MinX + 0.1f, o.MinZ + o.Depth * t), (o.MaxX - 0.1f, o.MinZ + o.Depth * t),
                };
                foreach (var (x, z) in edge) Assert.Contains(kerbs, k => k.Footprint.Contains(x, z));
            }
        }
        foreach (var r in Tarmac(L))
            Assert.Contains(boxes, x => x.Kind == StaticKind.Road && x.Tag == "Road" && MathF.Abs(x.Top) < 1e-4f && x.Footprint.Contains(r) && r.Contains(x.Footprint));
        // One box per prop, tagged as the game expects.
        var expected = new Dictionary<PropKind, string> { [PropKind.StreetLight] = "poles", [PropKind.Cone] = "cones", [PropKind.Tree] = "Trees", [PropKind.Bollard] = "poles" };
        // Street lights and bollards share the tag "poles", so the tag alone cannot tell them
        // apart and the name prefix is matched too. The space after the kind stops a longer name
        // that begins with the same letters from being counted.
        foreach (var (kind, tag) in expected)
        {
            int props = L.Props.Count(p => p.Kind == kind);
            Assert.True(props > 0, $"no {kind}");
            Assert.Equal(props, boxes.Count(x => x.Name.StartsWith(kind + " ", StringComparison.Ordinal) && x.Tag == tag));
        }
        Assert.Contains(boxes, x => x.Kind == StaticKind.QuayWall);
        Assert.Equal(3, boxes.Count(x => x.Kind == StaticKind.Boundary));
    }

    [Fact]
    public void Props_stand_where_they_belong()
    {
        foreach (var p in L.Props)
        {
            // The rectangle is grown by 0.2, so a prop must stand that far clear of the walls, not
            // merely outside them.
            Assert.DoesNotContain(L.Buildings, b => b.Footprint.Inset(-0.2f).Contains(p.Position.X, p.Position.Z));
            bool road = OnTarmac(L, p.Position);
            switch (p.Kind)
            {
                case PropKind.Cone:
                    // On the road only in the inner lanes, well clear of the traffic lines at 5 m.
                    if (!road) break;
                    // Only road segments are searched, not crossroads. First throws when none
                    // contains the point, so a cone in the middle of a crossroads fails the test
                    // here.
                    var seg = L.Roads.First(r => r.Area.Contains(p.Position.X, p.Position.Z));
                    var d = seg.Direction;
                    // Projects the offset from the road's start onto its sideways direction, which
                    // gives the distance from the centre line. For a road heading +Z from (10, 0,
                    // 0), a cone at (12, 0, 30) has the offset (2, 0, 30) and a lateral distance
                    // of 2.
                    float lateral = MathF.Abs(Vector3.Dot(p.Position - seg.Start, new Vector3(d.Z, 0, -d.X)));
                    Assert.True(lateral < CityGenerator.LaneOffset - 2f, $"cone at {p.Position} sits in a traffic lane");
                    Assert.Equal(0f, p.Position.Y);
                    break;
                default:
                    // Everything that is not a cone, traffic lights included, must stand off the
                    // tarmac at kerb height.
                    Assert.False(road, $"{p.Kind} at {p.Position} is on the road");
                    Assert.Equal(L.Settings.KerbHeight, p.Position.Y, 3);
                    break;
            }
        }
        // Four signals at each inner crossroads, each hanging over the lane that drives up to it.
        int inner = L.Intersections.Count(x => x.Column > 0 && x.Row > 0 && x.Column < L.Settings.BlocksX && x.Row < L.Settings.BlocksZ);
        var signals = L.Props.Where(p => p.Kind == PropKind.TrafficLight).ToList();
        // Crossroads on the outer rim carry no signals. A 2 by 2 grid has nine crossroads but one
        // inner one, hence four signals.
        Assert.Equal(inner * 4, signals.Count);
        foreach (var sig in signals)
        {
            // Yaw is the way the controlled traffic travels, found by turning local +Z. The lamp
            // hangs three units along local -X: at yaw 0 traffic heads +Z, the pole stands on its
            // right and the arm reaches left over the lane.
            var heading = Vector3.Transform(Vector3.UnitZ, Transform.FromEuler(0, sig.Yaw, 0));
            var head = sig.Position + Vector3.Transform(new Vector3(-3f, 0, 0), Transform.FromEuler(0, sig.Yaw, 0));
            int n = L.LaneGraph.Nearest(head with { Y = 0 });
            var lanePoint = L.LaneGraph.Position(n);
            Assert.True(Vector3.Distance(lanePoint with { Y = 0 }, head with { Y = 0 }) < 2.5f, $"signal at {sig.Position} hangs off its lane");
            // A positive dot product means the lane's next step goes along the signal's heading. A
            // signal placed over the opposite lane would give a negative one.
            Assert.True(Vector3.Dot(L.LaneGraph.Position(L.LaneGraph.Next(n)[0]) - lanePoint, heading) > 0, $"signal at {sig.Position} faces away from its traffic");
        }
        Assert.Contains(L.Props, p => p.Kind == PropKind.Bench);
        Assert.Contains(L.Props, p => p.Kind == PropKind.TrashCan);
        var park = L.Blocks.Single(b => b.Kind == BlockKind.Park);
        Assert.True(L.Props.Count(p => p.Kind == PropKind.Tree && park.Lot.Contains(p.Position.X, p.Position.Z)) >= 12);
    }

    [Fact]
    public void Traffic_routes_cover_every_road_and_drive_on_the_tarmac()
    {
        foreach (var r in L.Roads)
        {
            var mid = (r.Start + r.End) * 0.5f;
            // Zipping the nodes with themselves shifted by one, plus the first node again, yields
            // the edges of a closed loop: A, B, C gives A-B, B-C and C-A. A road is covered when
            // its midpoint lies on one of those edges, so route nodes follow the centre lines.
            Assert.Contains(L.Routes, route => route.Nodes.Zip(route.Nodes.Skip(1).Append(route.Nodes[0]))
                .Any(e => DistanceToSegment(mid, e.First, e.Second) < 0.01f));
        }
        foreach (var route in L.Routes)
        {
            var left = route.LeftPath();
            var right = route.RightPath();
            Assert.All(left.Concat(right), p => Assert.True(OnTarmac(L, p), $"{route.Name}: path point {p} off the road"));
            Assert.NotEmpty(route.Slots);
            foreach (var slot in route.Slots)
            {
                // StartIndex refers to the path on the slot's own side, so the left and right
                // paths cannot be swapped. The car must already face the point at that index, or
                // it would set off at an angle.
                var path = slot.IsLeft ? left : right;
                Assert.Contains(path, p => Vector3.Distance(p, slot.Position) < 1e-3f);
                var toStart = path[slot.StartIndex] - slot.Position;
                float yaw = CityGenerator.Yaw(toStart);
                Assert.Equal(yaw, slot.EulerDegrees.Y, 2);
            }
        }
        // Slots of all routes are pooled because cars from different routes could otherwise start
        // inside each other.
        var all = L.Routes.SelectMany(r => r.Slots).ToList();
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                Assert.True(Vector3.Distance(all[i].Position, all[j].Position) >= 10f, "two car slots on top of each other");
        // Every zone names the routes through its crossroads.
        Assert.All(L.Zones, z => Assert.NotEmpty(z.Routes));
        Assert.All(L.Zones, z => Assert.NotEmpty(z.PedestrianLoops));
    }

    /// <summary>
    /// Projects p onto the segment and clamps to its ends. For a = (0, 0, 0) and b = (10, 0, 0), p
    /// = (3, 0, 4) gives t = 0.3 and distance 4, while p = (-3, 0, 4) clamps to t = 0 and gives 5.
    /// The tiny floor on the divisor avoids dividing by zero when a equals b; the result is then
    /// the distance to a.
    /// </summary>
    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    [Fact]
    public void Spawn_points_waterfront_and_reserved_lots()
    {
        var hero = L.HeroStart;
        Assert.False(OnTarmac(L, hero.Position));
        Assert.NotNull(CityGenerator.BlockAt(L, hero.Position.X, hero.Position.Z));
        Assert.DoesNotContain(L.Buildings, b => b.Footprint.Contains(hero.Position.X, hero.Position.Z));

        var parking = L.SpawnPoints.Where(s => s.Kind == SpawnKind.Parking).ToList();
        Assert.True(parking.Count >= 20);
        var garage = L.FindLandmark("Garage")!;
        Assert.All(parking, s => Assert.True(garage.Lot.Contains(s.Position.X, s.Position.Z)));
        // Bays side by side are exactly one width apart at the closest, so the 0.01 only forgives
        // rounding.
        for (int i = 0; i < parking.Count; i++)
            for (int j = i + 1; j < parking.Count; j++)
                Assert.True(Vector3.Distance(parking[i].Position, parking[j].Position) >= CityGenerator.BayWidth - 0.01f);
        Assert.Contains(L.SpawnPoints, s => s.Kind == SpawnKind.Police && L.FindLandmark("PoliceStation")!.Lot.Contains(s.Position.X, s.Position.Z));

        foreach (var name in new[] { "PoliceStation", "LevelSelection", "Club", "GunShop", "ClothesShop", "Garage" })
        {
            var l = L.FindLandmark(name);
            Assert.NotNull(l);
            Assert.False(OnTarmac(L, l!.Door));
            // The door is on a sidewalk right in front of its lot.
            Assert.True(l.Door.Z < l.Lot.MinZ && l.Door.Z > l.Lot.MinZ - L.Settings.SidewalkWidth);
        }

        // Gang areas stand on walkable ground, clear of traffic and buildings, named the way their trigger reads them.
        Assert.NotEmpty(L.GangAreas);
        foreach (var (name, vol) in L.GangAreas)
        {
            // At least one letter and a second underscore must follow the prefix: "GangArea_Abc_1"
            // passes, "GangArea_1" does not.
            Assert.Matches("^GangArea_[A-Za-z]+_", name);
            Assert.False(OnTarmac(L, vol.Center));
            // The volume is flattened to its ground rectangle, so an overlap counts whatever the
            // heights.
            Assert.DoesNotContain(L.Buildings, b => b.Footprint.Overlaps(new GroundRect(vol.Min.X, vol.Min.Z, vol.Max.X, vol.Max.Z)));
            Assert.True(vol.Min.Y <= L.Settings.KerbHeight + 0.01f);
        }

        // The sea lies beyond the quay, south of everything built, and below the promenade.
        float quay = L.QuayEdgeZ;
        // Z falls towards the sea, so being inland means having even the lowest Z edge above the
        // quay's.
        Assert.All(L.Buildings, b => Assert.True(b.Footprint.MinZ > quay));
        Assert.All(L.Roads, r => Assert.True(r.Area.MinZ > quay));
        Assert.True(L.SeaLevel < 0f);
        Assert.True(L.SeaVolume.Max.Z <= quay && L.SeaVolume.Max.Y > L.SeaLevel);
        Assert.Equal(quay, L.Promenade.MinZ);
        // Piers reach out from the quay above the water that catches fallers; boats lie in the sea by them.
        Assert.NotEmpty(L.Piers);
        foreach (var pier in L.Piers)
        {
            Assert.Equal(quay, pier.MaxZ, 3);
            Assert.True(L.Promenade.Contains(pier.Center.X, quay + 0.1f));
            Assert.Contains(L.StaticBoxes, b => b.Kind == StaticKind.Pier && b.Footprint.Contains(pier) && MathF.Abs(b.Top - L.Settings.KerbHeight) < 1e-3f);
            // The pier deck is at kerb height, and the volume's top must stay more than one unit
            // below it. Otherwise someone walking on the pier would already be inside the sea
            // volume.
            Assert.True(L.SeaVolume.Max.Y < L.Settings.KerbHeight - 1f);
            // A bollard within the pier's X range would block the way onto it.
            Assert.DoesNotContain(L.Props, p => p.Kind == PropKind.Bollard && p.Position.X > pier.MinX && p.Position.X < pier.MaxX);
        }
        // The position is the boat's centre, so half the size is added to find its landward edge
        // and subtracted to find its underside, which has to be under water.
        Assert.All(L.Boats, b => Assert.True(b.position.Z + b.size.Z * 0.5f < quay && b.position.Y - b.size.Y * 0.5f < L.SeaLevel));
    }

    [Fact]
    public void Same_seed_same_district_other_seed_other_buildings()
    {
        // Joins the items in list order, so a changed order counts as a difference just like a
        // changed value. Anything random added to the layout outside these three lists needs
        // adding here to be covered.
        static string Fingerprint(CityLayout l) => string.Join(";",
            l.Buildings.Select(b => $"{b.Footprint}:{b.Floors}:{b.ColorIndex}")
                .Concat(l.Props.Select(p => $"{p.Kind}{p.Position}{p.Yaw}"))
                .Concat(l.StaticBoxes.Select(b => $"{b.Name}{b.Center}{b.Size}")));
        var a = CityGenerator.Generate(new CitySettings());
        var b = CityGenerator.Generate(new CitySettings());
        var c = CityGenerator.Generate(new CitySettings { Seed = 99 });
        Assert.Equal(Fingerprint(a), Fingerprint(b));
        Assert.NotEqual(Fingerprint(a), Fingerprint(c));
        // The streets do not depend on the seed, only what stands between them.
        Assert.Equal(a.Roads.Select(r => r.Area), c.Roads.Select(r => r.Area));
    }

    /// <summary>
    /// The expected counts follow from the grid: 3 by 7 blocks need 4 * 8 = 32 crossroads, 4 * 7 +
    /// 8 * 3 = 52 road segments and 3 + 7 = 10 routes. The uneven size would expose columns and
    /// rows being mixed up.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 7)]
    [InlineData(8, 8)]
    public void Other_grid_sizes_stay_consistent(int bx, int bz)
    {
        var l = CityGenerator.Generate(new CitySettings { BlocksX = bx, BlocksZ = bz });
        Assert.Equal((bx + 1) * (bz + 1), l.Intersections.Count);
        Assert.Equal((bx + 1) * bz + (bz + 1) * bx, l.Roads.Count);
        Assert.True(l.LaneGraph.IsStronglyConnected());
        Assert.True(l.SidewalkGraph.IsStronglyConnected());
        Assert.Equal(bx + bz, l.Routes.Count);
        Assert.All(l.Buildings, b => Assert.DoesNotContain(Tarmac(l), t => t.Overlaps(b.Footprint)));
    }
}
