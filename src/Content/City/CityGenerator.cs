/*
 * Fills a CityLayout step by step from the settings: the grid of crossroads, roads and blocks,
 * then landmarks, buildings and props, then the lanes, walks, routes and zones that run between
 * them. Later steps look up what earlier ones put in the layout's lists, often by list position,
 * so the order of calls in Generate matters. It also matters because one random generator is
 * handed through the steps, and a changed draw shifts what follows. Collision boxes are added
 * along the way, with those of props and buildings last, once their lists are complete.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Content.City;

/// <summary>
/// Lays out the district as data: a grid of blocks between four-lane roads, built-up strips beyond the ring
/// roads on the landward sides and a promenade with a quay along the sea to the south. Pure and repeatable:
/// the same settings give the same layout, and nothing here touches an engine.
/// Axes: x east, z north, y up; the district is centred on the origin, the road surface is y = 0 and
/// sidewalks, lots and promenade are one kerb height above it.
/// </summary>
public static class CityGenerator
{
    /// <summary>Lots kept free for special buildings: name, block column and row. Each takes the south half of its block.</summary>
    static readonly (string name, int col, int row)[] LandmarkLots =
    {
        ("PoliceStation", 1, 1), ("LevelSelection", 3, 2), ("Club", 4, 4), ("GunShop", 1, 4), ("ClothesShop", 3, 5),
    };

    /// <summary>Where the park and the car park go in the shipped grid; smaller grids pull them inside.</summary>
    public const int ParkColumn = 2, ParkRow = 3;
    public const int CarParkColumn = 4, CarParkRow = 1;

    public static CityLayout Generate(CitySettings s)
    {
        // With at least two blocks each way the park's column and row are both 1 or more, so block
        // (0, 0) is free as the car park's fallback.
        if (s.BlocksX < 2 || s.BlocksZ < 2) throw new ArgumentException("The district needs at least 2 x 2 blocks.");
        // The single source of chance for the layout. Adding, dropping or reordering a draw in one
        // step changes the results of the steps after it, even with the same seed.
        var rng = new EngineRandom(s.Seed);
        float h = s.RoadWidth * 0.5f;
        int nx = s.BlocksX, nz = s.BlocksZ;
        // X and Z give the centre lines of the roads, one more than there are blocks. With 4
        // blocks and a pitch of 80 the lines are at -160, -80, 0, 80 and 160.
        float X(int i) => (i - nx * 0.5f) * s.Pitch;
        float Z(int j) => (j - nz * 0.5f) * s.Pitch;

        // Beyond the outer road's centre line come half its width and then the built-up strip. The
        // south side has the promenade's width in place of that strip.
        float west = X(0) - h - s.EdgeDepth, east = X(nx) + h + s.EdgeDepth;
        float north = Z(nz) + h + s.EdgeDepth;
        float quay = Z(0) - h - s.PromenadeWidth;
        var promenade = new GroundRect(west, quay, east, Z(0) - h);
        const float seaLevel = -1.2f;
        var layout = new CityLayout
        {
            Settings = s,
            Extent = new GroundRect(west, quay, east, north),
            Promenade = promenade,
            QuayEdgeZ = quay,
            SeaLevel = seaLevel,
            SeaVolume = Bounds.FromMinMax(new Vector3(west - 400, -12f, quay - 600), new Vector3(east + 400, seaLevel + 0.2f, quay - 0.05f)),
        };

        // ---- roads ----
        var crossingIds = new int[nx + 1, nz + 1];
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                var c = new Vector3(X(i), 0, Z(j));
                // The number is noted before the add, so it equals the crossroads' position in the
                // list. Roads and routes later find their crossings through it.
                crossingIds[i, j] = layout.Intersections.Count;
                layout.Intersections.Add(new Intersection(layout.Intersections.Count, i, j, c, new GroundRect(c.X - h, c.Z - h, c.X + h, c.Z + h)));
            }
        // Roads run from the lower grid index to the higher, so Start is the west or south end.
        // AddRoad depends on this when it uses start and end as the minimum and maximum of the
        // road's area.
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i < nx; i++)
                AddRoad(layout, crossingIds[i, j], crossingIds[i + 1, j], h);
        for (int i = 0; i <= nx; i++)
            for (int j = 0; j < nz; j++)
                AddRoad(layout, crossingIds[i, j], crossingIds[i, j + 1], h);

        // ---- blocks ----
        var parkAt = (Math.Min(ParkColumn, nx - 1), Math.Min(ParkRow, nz - 1));
        var carParkAt = (Math.Min(CarParkColumn, nx - 1), Math.Min(CarParkRow, nz - 1));
        // In a 2 x 2 grid both places are pulled to (1, 1); the car park then moves to (0, 0) so
        // that the park is kept.
        if (carParkAt == parkAt) carParkAt = (0, 0);
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                var kind = (i, j) == parkAt ? BlockKind.Park : (i, j) == carParkAt ? BlockKind.CarPark : BlockKind.Buildings;
                AddBlock(layout, i, j, kind, new GroundRect(X(i) + h, Z(j) + h, X(i + 1) - h, Z(j + 1) - h));
            }
        // The strips round the grid use columns and rows outside it as marks: row nz is the north
        // strip, row -1 the west and east ones and row -2 the promenade. Later steps test these
        // values. The north strip takes both northern corners, so the side strips stop where it
        // begins.
        AddBlock(layout, -1, nz, BlockKind.Edge, new GroundRect(west, Z(nz) + h, east, north));
        AddBlock(layout, -1, -1, BlockKind.Edge, new GroundRect(west, Z(0) - h, X(0) - h, Z(nz) + h));
        AddBlock(layout, nx, -1, BlockKind.Edge, new GroundRect(X(nx) + h, Z(0) - h, east, Z(nz) + h));
        AddBlock(layout, -1, -2, BlockKind.Edge, promenade, lot: false);

        foreach (var b in layout.Blocks) AddBlockSurface(layout, b);
        // The box is 0.5 m thick with its centre at -0.25, which puts its top at the road surface,
        // y = 0.
        foreach (var r in layout.Roads)
            layout.StaticBoxes.Add(new StaticBox($"Road {r.Index}", StaticKind.Road, r.Area.CenterAt(-0.25f), new Vector3(r.Area.Width, 0.5f, r.Area.Depth), 0, "Road", Layers.Ground));
        foreach (var x in layout.Intersections)
            layout.StaticBoxes.Add(new StaticBox($"Crossroads {x.Column},{x.Row}", StaticKind.Road, x.Area.CenterAt(-0.25f), new Vector3(x.Area.Width, 0.5f, x.Area.Depth), 0, "Road", Layers.Ground));

        // ---- what stands on the blocks ----
        foreach (var (name, col, row) in LandmarkLots)
        {
            // The kind is checked too, so a landmark whose block became the park or the car park
            // is dropped just like one outside the grid.
            var b = layout.Blocks.Find(k => k.Column == col && k.Row == row && k.Kind == BlockKind.Buildings);
            if (b == null) continue; // a smaller district has no room for it
            // Center.Y is the world's z. The lot ends 1 m south of the block's middle, which
            // leaves room before the buildings on the north half.
            var lot = new GroundRect(b.Lot.MinX, b.Lot.MinZ, b.Lot.MaxX, b.Lot.Center.Y - 1f);
            // The door point lies in the middle of the south sidewalk, and a yaw of 180 looks
            // south to the road.
            var door = new Vector3(lot.Center.X, s.KerbHeight, b.Outer.MinZ + s.SidewalkWidth * 0.5f);
            layout.Landmarks.Add(new Landmark(name, b.Index, lot, door, 180f));
        }
        // Landmarks have to be known by now, because their lots are taken out before the rest of a
        // block is filled.
        foreach (var b in layout.Blocks)
        {
            switch (b.Kind)
            {
                case BlockKind.Buildings:
                case BlockKind.Edge when b.Row != -2:
                    var free = layout.Landmarks.Find(l => l.Block == b.Index);
                    // The landmark's lot ends 1 m before the middle, so adding 1 m makes the
                    // buildings start exactly on the block's middle line.
                    var lot = free == null ? b.Lot : new GroundRect(b.Lot.MinX, free.Lot.MaxZ + 1f, b.Lot.MaxX, b.Lot.MaxZ);
                    AddBuildings(layout, b, lot, rng);
                    break;
                case BlockKind.Park: AddPark(layout, b, rng); break;
                case BlockKind.CarPark: AddCarPark(layout, b); break;
            }
        }
        // A district without the police station's block gets no police spawn points.
        foreach (var l in layout.Landmarks.Where(l => l.Name == "PoliceStation"))
            for (int k = 0; k < 2; k++)
                layout.SpawnPoints.Add(new SpawnPoint($"Police {k}", SpawnKind.Police, new Vector3(l.Lot.MinX + 6 + k * 4f, s.KerbHeight, l.Lot.MinZ + 5), 180f));

        // Furniture, promenade and roadworks share the generator, so their order is part of the
        // result. Roadworks also look for the Garage landmark, which AddCarPark made in the loop
        // above.
        AddStreetFurniture(layout, rng);
        AddTrafficLights(layout);
        AddPromenade(layout, rng);
        AddRoadworks(layout, rng);
        AddBoundary(layout);

        // ---- the hero starts on the sidewalk south of the park, looking into it ----
        var park = layout.Blocks.First(b => b.Kind == BlockKind.Park);
        // Inserted at the front, so the hero's start is the first spawn point whatever was added
        // before. A yaw of 0 looks north.
        layout.SpawnPoints.Insert(0, new SpawnPoint("Hero", SpawnKind.HeroStart, new Vector3(park.Outer.Center.X + 3f, s.KerbHeight, park.Outer.MinZ + s.SidewalkWidth * 0.5f), 0f));

        // Needs the piers from AddPromenade and the Garage from AddCarPark.
        AddGangAreas(layout);

        // ---- ways through it ----
        BuildLaneGraph(layout);
        // Makes the pedestrian loops, and BuildRoutes the traffic routes. BuildZones collects both
        // for each crossroads, so it has to follow them.
        BuildSidewalks(layout);
        BuildRoutes(layout, crossingIds);
        BuildZones(layout);
        // Runs after the last prop and building has been added; a later one would be drawn but
        // have no collision box.
        AddPropBoxes(layout);
        return layout;
    }

    static void AddRoad(CityLayout layout, int from, int to, float h)
    {
        var a = layout.Intersections[from].Center;
        var b = layout.Intersections[to].Center;
        var d = Vector3.Normalize(b - a);
        var start = a + d * h;
        var end = b - d * h;
        // The grid is axis-aligned, so a direction with any x part runs wholly along x. The area
        // spans the gap between the two crossroads squares and doesn't overlap them.
        var area = d.X != 0
            ? new GroundRect(start.X, a.Z - h, end.X, a.Z + h)
            : new GroundRect(a.X - h, start.Z, a.X + h, end.Z);
        int index = layout.Roads.Count;
        layout.Roads.Add(new RoadSegment(index, from, to, start, end, h * 2, area));
        // Zebra crossings 1..5 m from each crossroads.
        if (d.X != 0)
        {
            layout.Crossings.Add(new GroundRect(start.X + 1, area.MinZ, start.X + 5, area.MaxZ));
            layout.Crossings.Add(new GroundRect(end.X - 5, area.MinZ, end.X - 1, area.MaxZ));
        }
        else
        {
            layout.Crossings.Add(new GroundRect(area.MinX, start.Z + 1, area.MaxX, start.Z + 5));
            layout.Crossings.Add(new GroundRect(area.MinX, end.Z - 5, area.MaxX, end.Z - 1));
        }
    }

    static void AddBlock(CityLayout layout, int col, int row, BlockKind kind, GroundRect outer, bool lot = true)
    {
        var s = layout.Settings;
        // Without a lot the inner rectangle is just the block inside its kerb, so the promenade
        // counts as open ground up to the kerb stones.
        var inner = lot ? outer.Inset(s.SidewalkWidth) : outer.Inset(s.KerbWidth);
        layout.Blocks.Add(new CityBlock(layout.Blocks.Count, col, row, kind, outer, inner));
    }

    /// <summary>The raised slab of a block and the kerb stones round it.</summary>
    static void AddBlockSurface(CityLayout layout, CityBlock b)
    {
        var s = layout.Settings;
        float kh = s.KerbHeight, kw = s.KerbWidth;
        var o = b.Outer;
        var slab = o.Inset(kw);
        string name = b.Row == -2 ? "Promenade" : $"Block {b.Index}";
        // Centre and height together put the top at the kerb height and the bottom at -0.5, as
        // deep as the road boxes. The kerbs use the same heights, so walkers meet no step between
        // kerb and sidewalk.
        layout.StaticBoxes.Add(new StaticBox($"{name} sidewalk", StaticKind.Sidewalk, slab.CenterAt(kh * 0.5f - 0.25f), new Vector3(slab.Width, kh + 0.5f, slab.Depth), 0, "Road", Layers.Ground));
        void Kerb(string side, GroundRect r) =>
            layout.StaticBoxes.Add(new StaticBox($"{name} kerb {side}", StaticKind.Kerb, r.CenterAt(kh * 0.5f - 0.25f), new Vector3(r.Width, kh + 0.5f, r.Depth), 0, "Road", Layers.Ground));
        Kerb("S", new GroundRect(o.MinX, o.MinZ, o.MaxX, o.MinZ + kw));
        Kerb("N", new GroundRect(o.MinX, o.MaxZ - kw, o.MaxX, o.MaxZ));
        // West and east kerbs leave out the corners that the south and north ones already cover.
        Kerb("W", new GroundRect(o.MinX, o.MinZ + kw, o.MinX + kw, o.MaxZ - kw));
        Kerb("E", new GroundRect(o.MaxX - kw, o.MinZ + kw, o.MaxX, o.MaxZ - kw));
    }

    // ---- buildings ----

    static void AddBuildings(CityLayout layout, CityBlock b, GroundRect lot, EngineRandom rng)
    {
        var s = layout.Settings;
        var parcels = new List<GroundRect>();
        Split(lot, rng, parcels, depth: 0);
        // Half the grid's width plus half a pitch. Distance from the origin is measured against
        // this, and anything farther out counts as fully outlying.
        float districtHalf = (s.BlocksX * 0.5f + 0.5f) * s.Pitch;
        foreach (var p in parcels)
        {
            // Drawn for every parcel, even one that is then dropped as too small. Neighbouring
            // buildings end up 0.8 to 2.8 m apart.
            float inset = rng.Range(0.4f, 1.4f);
            var f = p.Inset(inset);
            if (f.Width < 5f || f.Depth < 5f) continue;
            var c = f.Center;
            // Taller towards the middle of the district, low along the sea and at the edges.
            float centrality = 1f - Math.Clamp(new Vector2(c.X, c.Y).Length() / districtHalf, 0f, 1f);
            // The cap rises from MinFloors + 3 at the rim to MaxFloors in the middle. With 2 and
            // 14 floors that is 5 at centrality 0, 10 at 0.5 (9.5 rounded) and 14 at 1. The two
            // lines below lower it again near the sea and on the edge strips.
            int maxFloors = (int)MathF.Round(s.MinFloors + 3 + (s.MaxFloors - s.MinFloors - 3) * centrality);
            if (c.Y < layout.Promenade.MaxZ + s.Pitch) maxFloors = Math.Min(maxFloors, 6);
            if (b.Kind == BlockKind.Edge) maxFloors = Math.Min(maxFloors, 8);
            // The upper end is exclusive, so the + 1 lets maxFloors itself come up. Max keeps the
            // range valid when a cap falls below MinFloors.
            int floors = rng.Range(s.MinFloors, Math.Max(s.MinFloors, maxFloors) + 1);
            float height = floors * s.FloorHeight + BuildingParapet;
            // The index equals the position in Buildings. In the tower test that follows, chance
            // comes last, so a number is drawn only for buildings that are big enough. At the
            // minimum of 15 m a tower inset by up to 4 m is still at least 7 m wide.
            var spec = new BuildingSpec(layout.Buildings.Count, b.Index, f, s.KerbHeight, height, floors, rng.Range(0, CityPalette.FacadeCount));
            // Big tall ones often step back into a tower over a podium of shops and offices.
            if (floors >= 9 && f.Width >= 15f && f.Depth >= 15f && rng.Value < 0.6f)
                spec = spec with { Tower = f.Inset(rng.Range(2.5f, 4f)), PodiumFloors = rng.Range(2, 5) };
            layout.Buildings.Add(spec);
        }
    }

    /// <summary>Height of the low wall round a flat roof (part of a building's height).</summary>
    public const float BuildingParapet = 0.8f;

    /// <summary>
    /// Cuts a lot in two across its longer side, again and again, until a piece is short enough,
    /// and collects the pieces in "into". Together they cover the lot exactly.
    /// </summary>
    static void Split(GroundRect r, EngineRandom rng, List<GroundRect> into, int depth)
    {
        float longest = MathF.Max(r.Width, r.Depth);
        // Drawn anew at each call, so parcels vary in size: a piece 20 m long may stay whole on
        // one branch and be cut on another.
        float limit = rng.Range(13f, 22f);
        // The depth test ends the recursion on very large lots. Pieces at depth 7 are kept as they
        // are, so one lot gives at most 128 parcels.
        if (longest <= limit || depth > 6)
        {
            into.Add(r);
            return;
        }
        // Keeping the cut near the middle avoids slivers. A 40 x 20 m lot cut at 0.5 gives two
        // squares of 20 m.
        float t = rng.Range(0.38f, 0.62f);
        if (r.Width >= r.Depth)
        {
            float x = r.MinX + r.Width * t;
            Split(new GroundRect(r.MinX, r.MinZ, x, r.MaxZ), rng, into, depth + 1);
            Split(new GroundRect(x, r.MinZ, r.MaxX, r.MaxZ), rng, into, depth + 1);
        }
        else
        {
            float z = r.MinZ + r.Depth * t;
            Split(new GroundRect(r.MinX, r.MinZ, r.MaxX, z), rng, into, depth + 1);
            Split(new GroundRect(r.MinX, z, r.MaxX, r.MaxZ), rng, into, depth + 1);
        }
    }

    // ---- park and car park ----

    /// <summary>Width of the park's paths.</summary>
    public const float ParkPathWidth = 3f;
    /// <summary>
    /// Used for both the drawn basin in CityBuilder and the collision box in AddPark, so the two
    /// keep the same size.
    /// </summary>
    public const float FountainRadius = 3.2f;

    static void AddPark(CityLayout layout, CityBlock b, EngineRandom rng)
    {
        float y = layout.Settings.KerbHeight;
        var lot = b.Lot;
        var c = lot.Center;
        float half = ParkPathWidth * 0.5f;
        // Trees on a loose grid over the four lawns, clear of the cross of paths and the fountain.
        for (float x = lot.MinX + 3f; x <= lot.MaxX - 3f; x += 5.5f)
            for (float z = lot.MinZ + 3f; z <= lot.MaxZ - 3f; z += 5.5f)
            {
                float px = x + rng.Range(-1.2f, 1.2f), pz = z + rng.Range(-1.2f, 1.2f);
                // Trees keep 3.5 m from the centre lines of the paths: half the path's width plus
                // 2 m. The test uses the shifted position, as the shift could bring a tree onto a
                // path.
                if (MathF.Abs(px - c.X) < half + 2f || MathF.Abs(pz - c.Y) < half + 2f) continue;
                if (rng.Value < 0.25f) continue; // glades
                if (new Vector2(px - c.X, pz - c.Y).Length() < 8.5f) continue; // fountain and its lamps
                layout.Props.Add(new PropPlacement(PropKind.Tree, new Vector3(px, y, pz), rng.Range(0f, 360f), rng.Range(0.85f, 1.3f)));
            }
        // Benches face the paths, each with a bin beside it.
        for (int arm = 0; arm < 4; arm++)
        {
            // The four arms of the cross; side is to the right of each. Benches and bins thus
            // stand on one side of each arm.
            var dir = arm switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitZ, _ => -Vector3.UnitZ };
            var side = new Vector3(dir.Z, 0, -dir.X);
            foreach (float along in new[] { 8f, 13f })
            {
                var p = new Vector3(c.X, y, c.Y) + dir * along + side * (half + 0.7f);
                // Yaw turns +Z onto a direction, so -side makes the bench look across the path.
                // For the arm along +X the side is -Z and the bench faces +Z, a yaw of 0.
                float yaw = Yaw(-side);
                layout.Props.Add(new PropPlacement(PropKind.Bench, p, yaw, 1f));
                layout.Props.Add(new PropPlacement(PropKind.TrashCan, p + dir * 1.6f, 0f, 1f));
            }
        }
        for (int k = 0; k < 4; k++)
        {
            // The lamps stand on the diagonals, 6 m from the centre. That is about 4.2 m from each
            // path's centre line, so they are on the lawns and clear of the basin.
            float a = MathF.PI * 0.25f + k * MathF.PI * 0.5f;
            layout.Props.Add(new PropPlacement(PropKind.StreetLight, new Vector3(c.X + MathF.Cos(a) * 6f, y, c.Y + MathF.Sin(a) * 6f), Yaw(new Vector3(-MathF.Cos(a), 0, -MathF.Sin(a))), 0.7f));
        }
        // A square box round a round basin, as high as the drawn one.
        layout.StaticBoxes.Add(new StaticBox("Park fountain", StaticKind.Fountain, new Vector3(c.X, y + 0.35f, c.Y), new Vector3(FountainRadius * 2, 0.7f, FountainRadius * 2), 0, "Building", Layers.Default));
    }

    /// <summary>Parking bay size and the car park's two rows.</summary>
    public const float BayWidth = 2.8f, BayLength = 5.4f;

    static void AddCarPark(CityLayout layout, CityBlock b)
    {
        float y = layout.Settings.KerbHeight;
        var lot = b.Lot;
        // The cast drops the part of a bay that doesn't fit, after a margin of 1 m at each side. A
        // 60 m lot gives 58 / 2.8 = 20.7, so 20 bays taking 56 m.
        int bays = (int)((lot.Width - 2f) / BayWidth);
        // Centre of the first bay: half the row's length to the west of the middle, then half a
        // bay back in.
        float x0 = lot.Center.X - bays * BayWidth * 0.5f + BayWidth * 0.5f;
        // Four rows from south to north: one along each edge and two back to back at the middle
        // with 0.2 m between them. The yaws make rows 0 and 1 face each other across one lane, and
        // rows 2 and 3 across the other.
        float[] rows = { lot.MinZ + 1f + BayLength * 0.5f, lot.Center.Y - BayLength * 0.5f - 0.1f, lot.Center.Y + BayLength * 0.5f + 0.1f, lot.MaxZ - 1f - BayLength * 0.5f };
        float[] yaws = { 0f, 180f, 0f, 180f };
        int n = 0;
        for (int r = 0; r < rows.Length; r++)
            for (int k = 0; k < bays; k++)
                layout.SpawnPoints.Add(new SpawnPoint($"Parking {n++}", SpawnKind.Parking, new Vector3(x0 + k * BayWidth, y, rows[r]), yaws[r]));
        var door = new Vector3(lot.Center.X, y, b.Outer.MinZ + layout.Settings.SidewalkWidth * 0.5f);
        // Other steps find the car park through this landmark: the cones and the yard area here
        // and the border test in CityBuilder look for the name "Garage". Its lot is the whole car
        // park.
        layout.Landmarks.Add(new Landmark("Garage", b.Index, lot, door, 180f));
    }

    // ---- street furniture ----

    static void AddStreetFurniture(CityLayout layout, EngineRandom rng)
    {
        var s = layout.Settings;
        float y = s.KerbHeight;
        float kerbSide = s.KerbWidth + 0.5f;     // lights and trees stand just behind the kerb
        float wallSide = s.SidewalkWidth - 0.55f; // benches and bins keep to the lot side
        foreach (var b in layout.Blocks)
        {
            if (b.Row == -2) continue; // the promenade has its own
            var o = b.Outer;
            // Sides of the block with their outward direction; edge strips only furnish their road side.
            var sides = new List<(Vector3 a, Vector3 bEnd, Vector3 outward)>();
            bool edge = b.Kind == BlockKind.Edge;
            bool northStrip = edge && b.Row == s.BlocksZ;
            // The north strip also has column -1, so it has to be ruled out first. Each strip
            // keeps the one side that faces the ring road: north the south side, west the east
            // side and east the west side.
            bool westStrip = edge && !northStrip && b.Column == -1;
            bool eastStrip = edge && b.Column == s.BlocksX;
            if (!edge || northStrip) sides.Add((new(o.MinX, 0, o.MinZ), new(o.MaxX, 0, o.MinZ), -Vector3.UnitZ));
            if (!edge) sides.Add((new(o.MinX, 0, o.MaxZ), new(o.MaxX, 0, o.MaxZ), Vector3.UnitZ));
            if (!edge || eastStrip) sides.Add((new(o.MinX, 0, o.MinZ), new(o.MinX, 0, o.MaxZ), -Vector3.UnitX));
            if (!edge || westStrip) sides.Add((new(o.MaxX, 0, o.MinZ), new(o.MaxX, 0, o.MaxZ), Vector3.UnitX));

            foreach (var (a, e, outward) in sides)
            {
                var dir = Vector3.Normalize(e - a);
                float len = Vector3.Distance(a, e);
                // n is the number of gaps between lights, with 5 m left at each end, so a side
                // gets n + 1 lights. With a spacing of 25 a 60 m side gives n = 2, a step of 25
                // and lights at 5, 30 and 55 m. Max keeps a short side at two lights and avoids a
                // division by zero.
                int n = Math.Max(1, (int)MathF.Floor((len - 10f) / s.LightSpacing));
                float step = (len - 10f) / n;
                // One draw decides for the whole side, so its trees make a full row. Park sides
                // take no draw.
                bool trees = b.Kind != BlockKind.Park && rng.Value < 0.45f;
                for (int k = 0; k <= n; k++)
                {
                    var p = a + dir * (5f + k * step) - outward * kerbSide + Vector3.UnitY * y;
                    layout.Props.Add(new PropPlacement(PropKind.StreetLight, p, Yaw(outward), 1f));
                    // Trees stand halfway between two lights, so the last light has none after it.
                    if (trees && k < n) layout.Props.Add(new PropPlacement(PropKind.Tree, p + dir * (step * 0.5f), rng.Range(0f, 360f), rng.Range(0.7f, 0.9f)));
                }
                // Now and then a bench and a bin near one end of a side, against the lot.
                if (b.Kind == BlockKind.CarPark) continue;
                // One try near each end, with a chance of 0.3. The bin goes on the side of the
                // bench towards the middle of the block, hence the change of sign for k = 1.
                for (int k = 0; k < 2; k++)
                {
                    if (rng.Value < 0.7f) continue;
                    float along = k == 0 ? rng.Range(8f, 12f) : len - rng.Range(8f, 12f);
                    var p = a + dir * along - outward * wallSide + Vector3.UnitY * y;
                    layout.Props.Add(new PropPlacement(PropKind.Bench, p, Yaw(outward), 1f));
                    layout.Props.Add(new PropPlacement(PropKind.TrashCan, p + dir * (k == 0 ? 1.7f : -1.7f), 0f, 1f));
                }
            }
        }
    }

    /// <summary>Signals on the near right corner of every approach to the inner crossroads.</summary>
    static void AddTrafficLights(CityLayout layout)
    {
        var s = layout.Settings;
        // From the crossroads' centre to just behind the kerb. In the table below, northbound
        // traffic gets the south-east corner (1, -1), the near right one for a driver who keeps
        // right; the other three turn the same way.
        float off = s.RoadWidth * 0.5f + s.KerbWidth + 0.6f;
        foreach (var x in layout.Intersections)
        {
            // Crossroads on the ring road are passed over. A 2 x 2 grid keeps one inner crossroads
            // with four signals.
            if (x.Column == 0 || x.Row == 0 || x.Column == s.BlocksX || x.Row == s.BlocksZ) continue;
            // Corner (east or west, south or north) and the heading of the traffic it faces.
            foreach (var (sx, sz, heading) in new[] { (1, -1, Vector3.UnitZ), (-1, -1, Vector3.UnitX), (-1, 1, -Vector3.UnitZ), (1, 1, -Vector3.UnitX) })
                layout.Props.Add(new PropPlacement(PropKind.TrafficLight, x.Center + new Vector3(sx * off, s.KerbHeight, sz * off), Yaw(heading), 1f));
        }
    }

    static void AddPromenade(CityLayout layout, EngineRandom rng)
    {
        var s = layout.Settings;
        var p = layout.Promenade;
        float y = s.KerbHeight;
        // Two piers with a boat or two moored along them.
        foreach (float px in new[] { p.Center.X - 95f, p.Center.X + 105f })
        {
            // The pier is 6 m wide and runs 34 m out to sea from the quay edge.
            var deck = new GroundRect(px - 3f, p.MinZ - 34f, px + 3f, p.MinZ);
            layout.Piers.Add(deck);
            layout.StaticBoxes.Add(new StaticBox($"Pier {layout.Piers.Count - 1}", StaticKind.Pier, deck.CenterAt(y - 0.2f), new Vector3(deck.Width, 0.4f, deck.Depth), 0, "Road", Layers.Ground));
            for (int k = 0; k < 2; k++)
            {
                // The first boat is certain, the second has a chance of 0.6.
                if (k == 1 && rng.Value < 0.4f) continue;
                var size = new Vector3(rng.Range(2.6f, 3.4f), 1.6f, rng.Range(8f, 11f));
                float side = k == 0 ? -1 : 1;
                // The boat lies 0.4 m off the deck's edge. Its bottom is 0.5 m under sea level, so
                // a hull 1.6 m high shows 1.1 m. At 10 to 24 m from the quay even the longest boat
                // stays beside the deck.
                var pos = new Vector3(px + side * (3f + 0.4f + size.X * 0.5f), layout.SeaLevel - 0.5f + size.Y * 0.5f, p.MinZ - rng.Range(10f, 24f));
                layout.Boats.Add((pos, size, 0f));
                layout.StaticBoxes.Add(new StaticBox($"Boat {layout.Boats.Count - 1}", StaticKind.Boat, pos, size, 0, SceneObject.Untagged, Layers.Default));
            }
        }
        // True within 1.5 m of a pier's deck, where a light or a bollard would block the way onto
        // it.
        bool AtPier(float x) => layout.Piers.Exists(d => x > d.MinX - 1.5f && x < d.MaxX + 1.5f);
        for (float x = p.MinX + 6f; x <= p.MaxX - 6f; x += s.LightSpacing)
        {
            // Skips the whole station, with its bench, bin and tree as well as the light.
            if (AtPier(x)) continue;
            layout.Props.Add(new PropPlacement(PropKind.StreetLight, new Vector3(x, y, p.MinZ + 1.6f), 0f, 1f));
            if (rng.Value < 0.6f)
            {
                // A yaw of 180 turns the bench towards the sea.
                layout.Props.Add(new PropPlacement(PropKind.Bench, new Vector3(x + 5f, y, p.MinZ + 2.4f), 180f, 1f));
                if (rng.Value < 0.5f) layout.Props.Add(new PropPlacement(PropKind.TrashCan, new Vector3(x + 7f, y, p.MinZ + 2.4f), 0f, 1f));
            }
            if (rng.Value < 0.5f) layout.Props.Add(new PropPlacement(PropKind.Tree, new Vector3(x + 9.5f, y, p.MaxZ - 2.5f), rng.Range(0f, 360f), rng.Range(0.8f, 1.1f)));
        }
        // Bollards along the quay edge: the sea stays reachable between them.
        for (float x = p.MinX + 2f; x <= p.MaxX - 2f; x += 3f)
            if (!AtPier(x)) layout.Props.Add(new PropPlacement(PropKind.Bollard, new Vector3(x, y, p.MinZ + 0.6f), 0f, 1f));
        // The quay wall below the promenade's edge.
        layout.StaticBoxes.Add(new StaticBox("Quay wall", StaticKind.QuayWall, new Vector3(p.Center.X, (y - 6f) * 0.5f, p.MinZ + 1f), new Vector3(p.Width, y + 6f, 2f), 0, "Building", Layers.Default));
    }

    /// <summary>A few lines of cones closing a lane, as if road works were going on.</summary>
    static void AddRoadworks(CityLayout layout, EngineRandom rng)
    {
        var picked = new HashSet<int>();
        // Never more than there are roads, since the loop below draws until it has that many
        // different ones and could not end otherwise.
        int want = Math.Min(5, layout.Roads.Count);
        while (picked.Count < want) picked.Add(rng.Range(0, layout.Roads.Count));
        // Sorted, so that the cones' random yaws are handed out in an order that doesn't depend on
        // how the set stores its members.
        foreach (int id in picked.Order())
        {
            var r = layout.Roads[id];
            var d = r.Direction;
            var right = new Vector3(d.Z, 0, -d.X);
            // The cones start at 30 % of the road and stand 3 m apart. The first and last are set
            // further out than the four between them.
            float len = r.Length;
            for (int k = 0; k < 6; k++)
            {
                // In the inner lane: the traffic routes keep to the outer ones.
                var p = r.Start + d * (len * 0.3f + k * 3f) + right * (k == 0 || k == 5 ? 2.2f : 1.4f);
                layout.Props.Add(new PropPlacement(PropKind.Cone, p, rng.Range(0f, 360f), 1f));
            }
        }
        // A few more round the car park entrance.
        var cp = layout.FindLandmark("Garage");
        if (cp != null)
            for (int k = 0; k < 3; k++)
                layout.Props.Add(new PropPlacement(PropKind.Cone, new Vector3(cp.Lot.Center.X - 3f + k * 3f, layout.Settings.KerbHeight, cp.Lot.MinZ + 0.5f), 0f, 1f));
    }

    static void AddGangAreas(CityLayout layout)
    {
        var s = layout.Settings;
        float y = s.KerbHeight + 2f;
        var size = new Vector3(6f, 2f, 6f);
        // Each area hangs on something that may be missing, and is left out when its pier, strip
        // or garage isn't there.
        var pier = layout.Piers.Count > 0 ? layout.Piers[0] : (GroundRect?)null;
        // Takes its x from the first pier but its z from the promenade's middle, so the area is on
        // the quay and not out on the deck.
        if (pier is { } d) layout.GangAreas.Add(("GangArea_Docks_0", new Bounds(new Vector3(d.Center.X + 10f, y, layout.Promenade.Center.Y), size)));
        var north = layout.Blocks.Find(b => b.Kind == BlockKind.Edge && b.Row == s.BlocksZ);
        if (north != null) layout.GangAreas.Add(("GangArea_Northside_1", new Bounds(new Vector3(north.Outer.Center.X + 60f, y, north.Outer.MinZ + s.SidewalkWidth * 0.5f), new Vector3(8f, 2f, s.SidewalkWidth * 0.5f))));
        var garage = layout.FindLandmark("Garage");
        if (garage != null) layout.GangAreas.Add(("GangArea_Yard_2", new Bounds(new Vector3(garage.Lot.MaxX - 3f, y, garage.Lot.Center.Y), new Vector3(2.5f, 2f, 3f))));
    }

    static void AddBoundary(CityLayout layout)
    {
        var e = layout.Extent;
        // Walls are 40 m high and centred at 14, so they reach from -6 to 34. There is none on the
        // south side, which is open to the sea.
        const float h = 40f, t = 1f;
        float z0 = layout.QuayEdgeZ;
        // The two side walls run one thickness past each end, which closes the corners with the
        // north wall.
        layout.StaticBoxes.Add(new StaticBox("Boundary W", StaticKind.Boundary, new Vector3(e.MinX - t * 0.5f, h * 0.5f - 6f, (z0 + e.MaxZ) * 0.5f), new Vector3(t, h, e.MaxZ - z0 + 2 * t), 0, SceneObject.Untagged, Layers.Default));
        layout.StaticBoxes.Add(new StaticBox("Boundary E", StaticKind.Boundary, new Vector3(e.MaxX + t * 0.5f, h * 0.5f - 6f, (z0 + e.MaxZ) * 0.5f), new Vector3(t, h, e.MaxZ - z0 + 2 * t), 0, SceneObject.Untagged, Layers.Default));
        layout.StaticBoxes.Add(new StaticBox("Boundary N", StaticKind.Boundary, new Vector3(e.Center.X, h * 0.5f - 6f, e.MaxZ + t * 0.5f), new Vector3(e.Width, h, t), 0, SceneObject.Untagged, Layers.Default));
    }

    // ---- ways ----

    /// <summary>Distance of a driving lane's centre from the road's centre line.</summary>
    public const float LaneOffset = TrafficRoute.LaneOffset;

    static void BuildLaneGraph(CityLayout layout)
    {
        var g = layout.LaneGraph;
        // For each road and direction: first and last node.
        var entries = new List<(int crossing, Vector3 dir, int node)>(); // lane leaving a crossing
        // Each road adds two entries and two exits, one per driving direction. They are paired by
        // crossing number further down.
        var exits = new List<(int crossing, Vector3 dir, int node)>();   // lane arriving at a crossing
        foreach (var r in layout.Roads)
        {
            for (int way = 0; way < 2; way++)
            {
                var a = way == 0 ? r.Start : r.End;
                var b = way == 0 ? r.End : r.Start;
                var d = Vector3.Normalize(b - a);
                // Reversing the direction also reverses right, so the two ways get lanes on
                // opposite sides of the centre line.
                var right = new Vector3(d.Z, 0, -d.X);
                // The lane's nodes start and end 1 m inside the road. A 50 m road leaves 48 m, so
                // n = 4 and there are five nodes 12 m apart.
                float len = Vector3.Distance(a, b) - 2f;
                int n = Math.Max(1, (int)MathF.Ceiling(len / 12f));
                int prev = -1, first = -1;
                for (int k = 0; k <= n; k++)
                {
                    int node = g.Add(a + d * (1f + len * k / n) + right * LaneOffset, WaypointKind.Lane);
                    if (prev >= 0) g.Link(prev, node);
                    else first = node;
                    prev = node;
                }
                // A way begins at the crossing it leaves and ends at the one it reaches, so From
                // and To change places for the way back.
                entries.Add((way == 0 ? r.From : r.To, d, first));
                exits.Add((way == 0 ? r.To : r.From, d, prev));
            }
        }
        foreach (var (crossing, din, e) in exits)
            foreach (var (c2, dout, s) in entries)
            {
                if (c2 != crossing || Vector3.Dot(din, dout) < -0.5f) continue; // no U-turns
                // Directions are parallel, opposite or at right angles, so the dot product is near
                // 1, -1 or 0. Going straight on needs no node in between; what is left is a turn.
                if (Vector3.Dot(din, dout) > 0.5f) { g.Link(e, s); continue; }
                var pe = g.Position(e);
                var ps = g.Position(s);
                // The corner is where the line of the arriving lane meets that of the leaving one.
                var corner = din.X != 0 ? new Vector3(ps.X, 0, pe.Z) : new Vector3(pe.X, 0, ps.Z);
                // The weights give the middle of a quadratic curve from pe to ps with the corner
                // as its control point. From (0, 0, 0) to (8, 0, 8) with the corner at (8, 0, 0)
                // the node lies at (6, 0, 2), which rounds the turn.
                int mid = g.Add(pe * 0.25f + corner * 0.5f + ps * 0.25f, WaypointKind.Junction);
                g.Link(e, mid);
                g.Link(mid, s);
            }
    }

    static void BuildSidewalks(CityLayout layout)
    {
        var s = layout.Settings;
        float y = s.KerbHeight;
        // Distance from a block's edge to the middle of the strip between kerb and lot. Landings
        // and rings both use it, so a landing falls on its block's ring.
        float mid = s.KerbWidth + (s.SidewalkWidth - s.KerbWidth) * 0.5f;
        // Landing points of every zebra crossing, by block.
        var landings = new Dictionary<int, List<Vector3>>();
        var crossingPairs = new List<(Vector3 a, Vector3 b)>();
        foreach (var c in layout.Crossings)
        {
            bool acrossZ = c.Depth > c.Width; // a road running along x is crossed along z
            var cc = c.Center;
            Vector3 a, b;
            if (acrossZ) { a = new(cc.X, y, c.MinZ - mid); b = new(cc.X, y, c.MaxZ + mid); }
            else { a = new(c.MinX - mid, y, cc.Y); b = new(c.MaxX + mid, y, cc.Y); }
            // Both landings must lie on a block; otherwise the crossing gets no link.
            var ba = BlockAt(layout, a.X, a.Z);
            var bb = BlockAt(layout, b.X, b.Z);
            if (ba == null || bb == null) continue;
            Add(ba.Index, a);
            Add(bb.Index, b);
            crossingPairs.Add((a, b));
        }
        void Add(int block, Vector3 p)
        {
            if (!landings.TryGetValue(block, out var l)) landings[block] = l = new List<Vector3>();
            l.Add(p);
        }

        var g = layout.SidewalkGraph;
        var nodeAt = new Dictionary<(int, int), int>();
        int Key(float v) => (int)MathF.Round(v * 10f);
        foreach (var b in layout.Blocks)
        {
            var ring = b.Outer.Inset(mid);
            // Perimeter parameter: 0 at the south-west corner, going east, north, west, south.
            float w = ring.Width, d = ring.Depth, per = 2 * (w + d);
            // Turns a point on the ring into its distance along the perimeter, and At does the
            // reverse. The point has to lie on the ring to within 1 cm; whatever misses the first
            // three sides is taken as being on the west one.
            float Param(Vector3 p)
            {
                if (MathF.Abs(p.Z - ring.MinZ) < 0.01f) return p.X - ring.MinX;
                if (MathF.Abs(p.X - ring.MaxX) < 0.01f) return w + (p.Z - ring.MinZ);
                if (MathF.Abs(p.Z - ring.MaxZ) < 0.01f) return w + d + (ring.MaxX - p.X);
                return w + d + w + (ring.MaxZ - p.Z);
            }
            Vector3 At(float t)
            {
                // Wraps any value into 0 to per; adding per before the second remainder takes care
                // of negative ones.
                t = ((t % per) + per) % per;
                if (t <= w) return new(ring.MinX + t, y, ring.MinZ);
                t -= w;
                if (t <= d) return new(ring.MaxX, y, ring.MinZ + t);
                t -= d;
                if (t <= w) return new(ring.MaxX - t, y, ring.MaxZ);
                t -= w;
                return new(ring.MinX, y, ring.MaxZ - t);
            }
            // The four corners are put in first, so a ring has them even when its sides are too
            // short for points between.
            var ts = new List<float> { 0, w, w + d, w + d + w };
            foreach (var (len, start) in new[] { (w, 0f), (d, w), (w, w + d), (d, w + d + w) })
            {
                // A 50 m side gives n = 4, so it gets three points 12.5 m apart between its
                // corners. A side under 24 m gets none.
                int n = (int)MathF.Floor(len / 12f);
                for (int k = 1; k < n; k++) ts.Add(start + len * k / n);
            }
            if (landings.TryGetValue(b.Index, out var ls)) foreach (var p in ls) ts.Add(Param(p));
            // The values come side by side from corners, spacing and landings, and need sorting
            // before they can be joined in walking order.
            ts.Sort();
            var points = new List<Vector3>();
            foreach (var t in ts)
            {
                var p = At(t);
                // Drops a point less than 0.5 m from the one before, so a landing can give way to
                // its neighbour. The link step below allows 0.6 m for this reason.
                if (points.Count > 0 && Vector3.Distance(points[^1], p) < 0.5f) continue;
                points.Add(p);
            }
            // The last point may also be close to the first across the seam, which the test above
            // doesn't see.
            if (points.Count > 1 && Vector3.Distance(points[0], points[^1]) < 0.5f) points.RemoveAt(points.Count - 1);
            int firstNode = -1, prev = -1;
            foreach (var p in points)
            {
                int node = g.Add(p, WaypointKind.Sidewalk);
                nodeAt[(Key(p.X), Key(p.Z))] = node;
                if (prev >= 0) g.Link(prev, node); else firstNode = node;
                prev = node;
            }
            // Closes the ring. A ring with a single node is not linked to itself.
            if (firstNode >= 0 && prev != firstNode) g.Link(prev, firstNode);
            layout.PedestrianLoops.Add(new PedestrianLoop(layout.PedestrianLoops.Count, b.Index, points.ToArray()));
        }
        foreach (var (a, b) in crossingPairs)
        {
            int na = g.Nearest(a), nb = g.Nearest(b);
            // Nearest gives some node even if it is far off, so a crossing is joined only when
            // both ends are really by their landings.
            if (Vector3.Distance(g.Position(na), a) > 0.6f || Vector3.Distance(g.Position(nb), b) > 0.6f) continue;
            // Crossing nodes keep a walker on the zebra rather than cutting across.
            var across = Vector3.Normalize(b - a) * mid;
            // Going mid metres towards the other side brings the node from the sidewalk's middle
            // to the road's edge, at road level. The chain is walk, edge, edge, walk.
            int ca = g.Add(new Vector3(a.X + across.X, 0, a.Z + across.Z), WaypointKind.Crossing);
            int cb = g.Add(new Vector3(b.X - across.X, 0, b.Z - across.Z), WaypointKind.Crossing);
            g.Link(na, ca);
            g.Link(ca, cb);
            g.Link(cb, nb);
        }
    }

    public static CityBlock? BlockAt(CityLayout layout, float x, float z) => layout.BlockAt(x, z);

    /// <summary>One closed route round every row and every column of blocks, so each road carries traffic.</summary>
    static void BuildRoutes(CityLayout layout, int[,] crossingIds)
    {
        var s = layout.Settings;
        int nx = s.BlocksX, nz = s.BlocksZ;
        // Shared by the routes, so that cars of different routes don't start on top of each other
        // where the routes use the same road.
        var taken = new List<Vector3>();
        // The corners go south-west, south-east, north-east, north-west, which is
        // counter-clockwise seen from above. A row route goes round the full width of the grid, a
        // column route round its full depth.
        for (int j = 0; j < nz; j++)
            AddRoute(layout, $"Row {j}", new[] { crossingIds[0, j], crossingIds[nx, j], crossingIds[nx, j + 1], crossingIds[0, j + 1] }, taken);
        for (int i = 0; i < nx; i++)
            AddRoute(layout, $"Column {i}", new[] { crossingIds[i, 0], crossingIds[i + 1, 0], crossingIds[i + 1, nz], crossingIds[i, nz] }, taken);
    }

    static void AddRoute(CityLayout layout, string name, int[] corners, List<Vector3> taken)
    {
        var s = layout.Settings;
        float h = s.RoadWidth * 0.5f;
        var nodes = new List<Vector3>();
        var yaws = new List<float>();
        for (int c = 0; c < corners.Length; c++)
        {
            var a = layout.Intersections[corners[c]].Center;
            var b = layout.Intersections[corners[(c + 1) % corners.Length]].Center;
            var d = Vector3.Normalize(b - a);
            // Leaves out half a crossroads at each end. Crossroads along the way are part of the
            // leg, so a long leg runs straight through them.
            float len = Vector3.Distance(a, b) - 2 * h;
            int n = Math.Max(1, (int)MathF.Ceiling(len / s.RouteNodeSpacing));
            float yaw = Yaw(d);
            // From just past one crossroads to just before the next; the car turns between the two.
            for (int k = 0; k <= n; k++)
            {
                nodes.Add(a + d * (h + len * k / n));
                yaws.Add(yaw);
            }
        }
        // Built first without slots, because the slots are placed on the left and right paths that
        // the route itself works out. The finished copy is added at the end.
        var route = new TrafficRoute(layout.Routes.Count, name, nodes.ToArray(), yaws.ToArray(), Array.Empty<CarSlot>());
        var left = route.LeftPath();
        var right = route.RightPath();
        var slots = new List<CarSlot>();
        // Starting at 2 and stopping before the last node keeps k - 1 and k + 1 inside the path.
        for (int k = 2; k < nodes.Count - 1; k += 7)
        {
            // The side changes with each slot accepted. After a rejected one the next try is on
            // the same side.
            bool isLeft = slots.Count % 2 == 0;
            var path = isLeft ? left : right;
            // Cars on the left path drive with rising node numbers and those on the right path
            // with falling ones; next is the node the car heads for and faces.
            int next = isLeft ? (k + 1) % path.Length : k - 1;
            var pos = path[k];
            if (taken.Exists(t => Vector3.Distance(t, pos) < 15f)) continue;
            taken.Add(pos);
            slots.Add(new CarSlot(pos, new Vector3(0, Yaw(path[next] - pos), 0), isLeft, next));
        }
        layout.Routes.Add(route with { Slots = slots.ToArray() });
    }

    static void BuildZones(CityLayout layout)
    {
        var s = layout.Settings;
        float reach = s.RoadWidth * 0.5f + s.SidewalkWidth;
        foreach (var x in layout.Intersections)
        {
            var routes = new List<int>();
            // A route belongs to the crossroads if one of its nodes is within a road width on both
            // axes. The break lists it once.
            foreach (var r in layout.Routes)
                foreach (var n in r.Nodes)
                    if (MathF.Abs(n.X - x.Center.X) <= s.RoadWidth && MathF.Abs(n.Z - x.Center.Z) <= s.RoadWidth) { routes.Add(r.Index); break; }
            var loops = new List<int>();
            var zone = new GroundRect(x.Center.X - reach - 1, x.Center.Z - reach - 1, x.Center.X + reach + 1, x.Center.Z + reach + 1);
            // Relies on a block's index being its position in Blocks. The zone reaches 1 m past
            // the sidewalks, so the blocks at the crossroads' corners overlap it.
            foreach (var l in layout.PedestrianLoops)
                if (layout.Blocks[l.Block].Outer.Overlaps(zone)) loops.Add(l.Index);
            var vol = new Bounds(new Vector3(x.Center.X, 2f, x.Center.Z), new Vector3(reach, 3f, reach));
            layout.Zones.Add(new TrafficZone(layout.Zones.Count, vol, routes.ToArray(), loops.ToArray()));
        }
    }

    // ---- props as collision boxes ----

    /// <summary>Collision size of each prop at scale 1 (full extents) and the height of its centre above its foot.</summary>
    public static (Vector3 size, string tag, StaticKind kind) PropShape(PropKind k) => k switch
    {
        PropKind.StreetLight => (new Vector3(0.3f, 7.5f, 0.3f), "poles", StaticKind.Pole),
        PropKind.Cone => (new Vector3(0.45f, 0.75f, 0.45f), "cones", StaticKind.Cone),
        PropKind.Bench => (new Vector3(1.8f, 0.9f, 0.65f), SceneObject.Untagged, StaticKind.Bench),
        PropKind.TrashCan => (new Vector3(0.55f, 0.95f, 0.55f), SceneObject.Untagged, StaticKind.TrashCan),
        PropKind.Tree => (new Vector3(0.5f, 3.4f, 0.5f), "Trees", StaticKind.Tree),
        PropKind.Bollard => (new Vector3(0.35f, 0.8f, 0.35f), "poles", StaticKind.Bollard),
        PropKind.TrafficLight => (new Vector3(0.34f, 6f, 0.34f), "poles", StaticKind.Pole),
        _ => (Vector3.One, SceneObject.Untagged, StaticKind.Ground),
    };

    static void AddPropBoxes(CityLayout layout)
    {
        var counts = new Dictionary<PropKind, int>();
        foreach (var p in layout.Props)
        {
            var (size, tag, kind) = PropShape(p.Kind);
            // Scaled before the centre is worked out, so that the box still stands on the prop's
            // foot. A light at 0.7 is 5.25 m high with its centre 2.625 m up.
            size *= p.Scale;
            // A kind not seen yet gives 0, so names count from 0 within each kind, as in "Tree 0"
            // and "Bench 0".
            counts.TryGetValue(p.Kind, out int n);
            counts[p.Kind] = n + 1;
            layout.StaticBoxes.Add(new StaticBox($"{p.Kind} {n}", kind, p.Position + Vector3.UnitY * (size.Y * 0.5f), size, p.Yaw, tag, Layers.Default));
        }
        foreach (var b in layout.Buildings)
        {
            var f = b.Footprint;
            // The wide box is only as high as the podium. A tower gets a second, narrower box from
            // the ground to the full height, which passes through the podium's.
            float ph = b.PodiumHeight;
            layout.StaticBoxes.Add(new StaticBox($"Building {b.Index}", StaticKind.Building, f.CenterAt(b.BaseY + ph * 0.5f), new Vector3(f.Width, ph, f.Depth), 0, "Building", Layers.Default));
            if (b.Tower is { } t)
                layout.StaticBoxes.Add(new StaticBox($"Building {b.Index} tower", StaticKind.Building, t.CenterAt(b.BaseY + b.Height * 0.5f), new Vector3(t.Width, b.Height, t.Depth), 0, "Building", Layers.Default));
        }
    }

    /// <summary>Yaw in degrees that turns +Z onto a ground direction.</summary>
    public static float Yaw(Vector3 dir) => MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
}
