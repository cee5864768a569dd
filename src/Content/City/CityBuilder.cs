/*
 * Builds the whole district in one pass. Roads, blocks, buildings and props are first appended to
 * shared mesh builders picked by chunk, material and draw distance. Those builders then become
 * meshes, get their corners darkened and are wrapped in renderers, and only after that can
 * collision boxes be matched to the ground objects that now exist. The sea, the land around and
 * the skyline are separate meshes that bypass the chunks and the darkening. The finished tree
 * joins the scene at the very end.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Content.City;

/// <summary>
/// Turns a <see cref="CityLayout"/> into scene objects: merged static meshes by chunk and material, one empty
/// tagged static object per collision box (colliders attach there), the sea, the sun and an overview camera.
/// </summary>
public static class CityBuilder
{
    public const string RootName = "Korvane District";

    /// <summary>
    /// Corners, wall feet and what stands under a canopy get darker vertex colours, once, from the merged chunks
    /// (in world space already).
    /// </summary>
    static void BakeAmbientOcclusion(List<Mesh> meshes)
    {
        // The vertices are already in world space, so each mesh is paired with the identity
        // matrix.
        var items = meshes.Select(m => (m, Matrix4x4.Identity)).ToList();
        // Darken changes the given meshes in place. When HeightField returns null, they keep their
        // colours.
        AmbientOcclusionBake.HeightField(items)?.Darken(meshes);
    }

    /// <summary>
    /// Returns the CityMap component on the new root. It receives the collision holders in the same
    /// order as layout.StaticBoxes, so entry i of one belongs to entry i of the other.
    /// </summary>
    public static CityMap Build(Scene scene, CityLayout layout)
    {
        var s = layout.Settings;
        var palette = new CityPalette();
        var root = new SceneObject(RootName) { IsStatic = true };
        // One block a chunk: the camera is at street level, so finer chunks leave more of the city out of view.
        var chunks = new ChunkedGeometry(s.Pitch, layout.Extent.MinX, layout.Extent.MinZ);
        // Shared by the buildings in list order, so reordering layout.Buildings or changing how
        // many numbers one building draws alters the ones after it.
        var rng = new EngineRandom(s.Seed ^ 0x5eed);

        BuildRoads(layout, chunks, palette);
        BuildBlocks(layout, chunks, palette);
        foreach (var b in layout.Buildings)
        {
            // The footprint's centre alone picks the chunk, so a building that crosses a chunk
            // border still goes whole into one.
            var at = b.Footprint.CenterAt(0);
            // The estimate lets At open a new batch before the limit: 59,000 vertices held plus
            // 1,500 expected passes 60,000, so a fresh builder is used. An estimate that is too
            // low eats into the 5,535 vertices left below the 16-bit limit.
            int n = CityMeshes.EstimateVertices(b);
            CityMeshes.Building(chunks.At(at, palette.Painted, n), chunks.At(at, palette.Glass, n), b, rng);
        }
        foreach (var p in layout.Props)
        {
            var m = CityMeshes.PropMatrix(p);
            var tint = CityMeshes.PropTint(p);
            // The distance is part of the chunk key, so props with different distances never share
            // a batch, and small ones can vanish without taking big ones along.
            float far = CityMeshes.PropDrawDistance(p.Kind);
            foreach (var (mesh, slot) in CityMeshes.Prop(p.Kind))
                chunks.At(p.Position, slot == CityMeshes.Slot.Lamp ? palette.Lamp : palette.Painted, mesh.Vertices.Length, far).Append(mesh, m, tint);
        }

        var render = new SceneObject("Render", root) { IsStatic = true };
        var groundBatches = new Dictionary<(int, int), SceneObject>();
        // Build is lazy and creates its meshes while being enumerated. The list fixes one set, so
        // the meshes darken on the next line are the same ones that get renderers below;
        // enumerating twice would build them twice.
        var built = chunks.Build("Chunk").ToList();
        // Lamp meshes are left out, so they keep their full vertex colours.
        BakeAmbientOcclusion(built.Where(c => c.material != palette.Lamp).Select(c => c.mesh).ToList());
        foreach (var (name, key, mesh, material, far) in built)
        {
            // The material alone decides layer, tag and shadow, so whatever is appended with
            // palette.Ground counts as ground and is tagged "Road", sidewalks and lawns included.
            bool ground = material == palette.Ground;
            var o = new SceneObject(name, render) { IsStatic = true, Layer = ground ? Layers.Ground : Layers.Default, Tag = ground ? "Road" : SceneObject.Untagged };
            o.AddComponent(new MeshRenderer(mesh, material) { CastsShadow = !ground, MaxDrawDistance = far });
            // A chunk can have several ground batches once it has been split. TryAdd keeps the
            // first as the chunk's collision holder.
            if (ground) groundBatches.TryAdd(key, o);
        }
        BuildSea(layout, render, palette);

        // Ground boxes share the drawn ground object of their chunk. A null answer makes
        // BuildStaticObjects create a separate holder for the box.
        var boxes = BuildStaticObjects(layout, root, box =>
        {
            if (box.Layer != Layers.Ground) return null;
            if (groundBatches.TryGetValue(chunks.KeyOf(box.Center), out var o)) return o;
            // A box whose centre falls in a chunk with no ground drawn: the nearest batch will do.
            SceneObject? best = null;
            float bd = float.MaxValue;
            foreach (var (k, g) in groundBatches)
            {
                // Chunk centres lie at height 0, so the box's own height adds the same amount to
                // each distance and doesn't affect which is nearest.
                float d = Vector3.DistanceSquared(chunks.CenterOf(k), box.Center);
                if (d < bd) { bd = d; best = g; }
            }
            // Still null when no ground was drawn at all, in which case the box gets its own
            // holder.
            return best;
        });
        var map = root.AddComponent(new CityMap(layout, boxes));
        // Added last, so the scene receives the tree with its renderers, holders and CityMap
        // already in place.
        scene.Add(root);
        return map;
    }

    // ---- roads ----

    static void BuildRoads(CityLayout layout, ChunkedGeometry chunks, CityPalette pal)
    {
        var s = layout.Settings;
        float h = s.RoadWidth * 0.5f;
        const float my = 0.02f; // markings float just over the tarmac
        // Junctions and roads are both laid at height 0, and the markings go on top at my.
        foreach (var x in layout.Intersections)
            CityMeshes.Ground(chunks.At(x.Center, pal.Ground), x.Area, 0f, CityPalette.AsphaltLight);
        foreach (var r in layout.Roads)
        {
            var mid = (r.Start + r.End) * 0.5f;
            // The road's midpoint picks one builder for its tarmac and markings together. The 4000
            // reserves room for all of them, because At isn't asked again for this road.
            var g = chunks.At(mid, pal.Ground, 4000);
            CityMeshes.Ground(g, r.Area, 0f, CityPalette.Asphalt);
            var d = r.Direction;
            // A road heading +Z gives a side of +X, and one heading +X gives -Z.
            var side = new Vector3(d.Z, 0, -d.X); // to the right of Start→End
            // Bounds the dashes below, which are 3 long, start every 6 and keep 7 clear at both
            // ends. A length of 40 gives dashes at 7, 13, 19 and 25; one at 31 would end past 33.
            float len = r.Length;
            // Double yellow centre line, clear of the zebras.
            foreach (float off in new[] { -0.18f, 0.18f })
                Strip(g, r.Start + d * 6f + side * off, r.End - d * 6f + side * off, 0.12f, my, CityPalette.LineYellow);
            // Dashed lines between the inner and outer lanes.
            foreach (float off in new[] { -3f, 3f })
                for (float t = 7f; t + 3f <= len - 7f; t += 6f)
                    Strip(g, r.Start + d * t + side * off, r.Start + d * (t + 3f) + side * off, 0.12f, my, CityPalette.LineWhite);
            // Stop lines across the lanes that arrive at each end.
            Strip(g, r.End - d * 5.6f, r.End - d * 5.6f + side * (h - 0.3f), 0.4f, my, CityPalette.LineWhite);
            // Traffic reaching Start drives against d, so its right-hand half lies on the negative
            // side, hence the minus here and the plus at End.
            Strip(g, r.Start + d * 5.6f, r.Start + d * 5.6f - side * (h - 0.3f), 0.4f, my, CityPalette.LineWhite);
        }
        // Zebra crossings: stripes along the traffic, set across the road.
        foreach (var c in layout.Crossings)
        {
            var g = chunks.At(c.CenterAt(0), pal.Ground, 300);
            // A crossing is longest across the road, so a greater depth in Z means the road runs
            // along X.
            bool roadAlongX = c.Depth > c.Width;
            float across = roadAlongX ? c.Depth : c.Width;
            // Stripes are 0.55 wide with equal gaps. For a 10 wide road they start at 0.6, 1.7 and
            // so on up to 8.3, which makes eight.
            for (float t = 0.6f; t + 0.5f <= across - 0.4f; t += 1.1f)
            {
                var r = roadAlongX
                    ? new GroundRect(c.MinX, c.MinZ + t, c.MaxX, c.MinZ + t + 0.55f)
                    : new GroundRect(c.MinX + t, c.MinZ, c.MinX + t + 0.55f, c.MaxZ);
                CityMeshes.Ground(g, r, my, CityPalette.LineWhite);
            }
        }
    }

    /// <summary>A painted strip of some width whose length runs from a to e (axis-aligned roads only).</summary>
    static void Strip(MeshBuilder b, Vector3 a, Vector3 e, float width, float y, Color c)
    {
        var minX = MathF.Min(a.X, e.X); var maxX = MathF.Max(a.X, e.X);
        var minZ = MathF.Min(a.Z, e.Z); var maxZ = MathF.Max(a.Z, e.Z);
        // The longer extent is taken as the length and width is applied to the other axis. From
        // (10, 5) to (30, 5) in X and Z with width 0.12, the strip covers X 10 to 30 and Z 4.94 to
        // 5.06.
        bool alongX = maxX - minX >= maxZ - minZ;
        var r = alongX
            ? new GroundRect(minX, (minZ + maxZ) * 0.5f - width * 0.5f, maxX, (minZ + maxZ) * 0.5f + width * 0.5f)
            : new GroundRect((minX + maxX) * 0.5f - width * 0.5f, minZ, (minX + maxX) * 0.5f + width * 0.5f, maxZ);
        CityMeshes.Ground(b, r, y, c);
    }

    // ---- blocks ----

    static void BuildBlocks(CityLayout layout, ChunkedGeometry chunks, CityPalette pal)
    {
        var s = layout.Settings;
        float kh = s.KerbHeight, kw = s.KerbWidth;
        foreach (var b in layout.Blocks)
        {
            var o = b.Outer;
            var g = chunks.At(o.CenterAt(0), pal.Ground, 2000);
            // The promenade is recognised by its row number. It is paved whole, so it skips the
            // ring, the joints and the lot surface below.
            bool promenade = b.Row == -2;
            // The sidewalk ring round the lot; surfaces never overlap, so nothing flickers at a distance.
            if (promenade) CityMeshes.Ground(g, o.Inset(kw), kh, CityPalette.Paving);
            else
            {
                var ring = o.Inset(kw);
                var lotR = b.Lot;
                // Two strips take the full width with the corners, and the other two fill only the
                // stretch beside the lot, so no corner is covered twice.
                CityMeshes.Ground(g, new GroundRect(ring.MinX, ring.MinZ, ring.MaxX, lotR.MinZ), kh, CityPalette.Sidewalk);
                CityMeshes.Ground(g, new GroundRect(ring.MinX, lotR.MaxZ, ring.MaxX, ring.MaxZ), kh, CityPalette.Sidewalk);
                CityMeshes.Ground(g, new GroundRect(ring.MinX, lotR.MinZ, lotR.MinX, lotR.MaxZ), kh, CityPalette.Sidewalk);
                CityMeshes.Ground(g, new GroundRect(lotR.MaxX, lotR.MinZ, ring.MaxX, lotR.MaxZ), kh, CityPalette.Sidewalk);
            }
            // Paving joints every two metres along the sidewalk ring.
            if (!promenade)
            {
                // Starts 2 in from the outer edge and stops at least 0.5 before the far one: a
                // block from 0 to 10 gets joints at 2, 4, 6 and 8. They lie 0.012 above the
                // sidewalk so the two surfaces don't flicker.
                for (float x = o.MinX + 2f; x < o.MaxX - 0.5f; x += 2f)
                {
                    CityMeshes.Ground(g, new GroundRect(x - 0.04f, o.MinZ + kw, x + 0.04f, b.Lot.MinZ), kh + 0.012f, CityPalette.SidewalkJoint);
                    CityMeshes.Ground(g, new GroundRect(x - 0.04f, b.Lot.MaxZ, x + 0.04f, o.MaxZ - kw), kh + 0.012f, CityPalette.SidewalkJoint);
                }
                for (float z = o.MinZ + 2f; z < o.MaxZ - 0.5f; z += 2f)
                {
                    CityMeshes.Ground(g, new GroundRect(o.MinX + kw, z - 0.04f, b.Lot.MinX, z + 0.04f), kh + 0.012f, CityPalette.SidewalkJoint);
                    CityMeshes.Ground(g, new GroundRect(b.Lot.MaxX, z - 0.04f, o.MaxX - kw, z + 0.04f), kh + 0.012f, CityPalette.SidewalkJoint);
                }
            }
            // Kerb stones.
            var p = chunks.At(o.CenterAt(0), pal.Ground, 200);
            // The kerb stands on height 0 and rises 0.004 above the sidewalk. With a kerb height
            // of 0.15, the box is 0.154 tall and centred at 0.077.
            float ky = (kh + 0.004f) * 0.5f, kt = kh + 0.004f;
            CityMeshes.Box(p, new Vector3(o.Center.X, ky, o.MinZ + kw * 0.5f), new Vector3(o.Width, kt, kw), CityPalette.Kerb);
            CityMeshes.Box(p, new Vector3(o.Center.X, ky, o.MaxZ - kw * 0.5f), new Vector3(o.Width, kt, kw), CityPalette.Kerb);
            // Shortened by a kerb width at each end, where the two long kerbs already fill the
            // corners. Center is two-dimensional, so its Y is the world's Z.
            CityMeshes.Box(p, new Vector3(o.MinX + kw * 0.5f, ky, o.Center.Y), new Vector3(kw, kt, o.Depth - 2 * kw), CityPalette.Kerb);
            CityMeshes.Box(p, new Vector3(o.MaxX - kw * 0.5f, ky, o.Center.Y), new Vector3(kw, kt, o.Depth - 2 * kw), CityPalette.Kerb);

            float ly = kh;
            switch (b.Kind)
            {
                case BlockKind.Buildings:
                // The condition belongs to Edge alone. A promenade of that kind matches no case
                // here and keeps the paving it got above.
                case BlockKind.Edge when !promenade:
                    // Find gives the first landmark on this block, or null when the whole lot is a
                    // plain plot.
                    var reserved = layout.Landmarks.Find(l => l.Block == b.Index);
                    if (reserved == null) CityMeshes.Ground(g, b.Lot, ly, CityPalette.Plot);
                    else
                    {
                        // Plot surface covers the lot beyond the landmark's far Z edge. This split
                        // fits a landmark that takes the lot's full width from its MinZ side.
                        CityMeshes.Ground(g, new GroundRect(b.Lot.MinX, reserved.Lot.MaxZ, b.Lot.MaxX, b.Lot.MaxZ), ly, CityPalette.Plot);
                        CityMeshes.Ground(g, reserved.Lot, ly, CityPalette.Stone);
                    }
                    break;
                case BlockKind.Park:
                    BuildPark(b, g, chunks.At(o.CenterAt(0), pal.Painted, 2000), ly);
                    break;
                case BlockKind.CarPark:
                    CityMeshes.Ground(g, b.Lot, ly, CityPalette.Asphalt);
                    foreach (var sp in layout.SpawnPoints)
                    {
                        // Bays come from the parking spawn points inside this lot, so a car placed
                        // on one stands between its lines.
                        if (sp.Kind != SpawnKind.Parking || !b.Lot.Contains(sp.Position.X, sp.Position.Z)) continue;
                        // Half sizes of a bay centred on the spawn point. The two lines run along
                        // Z, one on each side in X.
                        float hx = CityGenerator.BayWidth * 0.5f, hz = CityGenerator.BayLength * 0.5f;
                        CityMeshes.Ground(g, new GroundRect(sp.Position.X - hx - 0.06f, sp.Position.Z - hz, sp.Position.X - hx + 0.06f, sp.Position.Z + hz), ly + 0.02f, CityPalette.LineWhite);
                        CityMeshes.Ground(g, new GroundRect(sp.Position.X + hx - 0.06f, sp.Position.Z - hz, sp.Position.X + hx + 0.06f, sp.Position.Z + hz), ly + 0.02f, CityPalette.LineWhite);
                    }
                    break;
            }
        }
        // Landmark plots (paved darker above): a painted border, waiting for their buildings.
        foreach (var l in layout.Landmarks)
        {
            // Matched by its exact name, so renaming that landmark would give it the yellow
            // border.
            if (l.Name == "Garage") continue;
            var g = chunks.At(l.Lot.CenterAt(0), pal.Ground);
            var r = l.Lot;
            CityMeshes.Ground(g, new GroundRect(r.MinX, r.MinZ, r.MaxX, r.MinZ + 0.3f), kh + 0.02f, CityPalette.LineYellow);
            CityMeshes.Ground(g, new GroundRect(r.MinX, r.MaxZ - 0.3f, r.MaxX, r.MaxZ), kh + 0.02f, CityPalette.LineYellow);
            CityMeshes.Ground(g, new GroundRect(r.MinX, r.MinZ, r.MinX + 0.3f, r.MaxZ), kh + 0.02f, CityPalette.LineYellow);
            CityMeshes.Ground(g, new GroundRect(r.MaxX - 0.3f, r.MinZ, r.MaxX, r.MaxZ), kh + 0.02f, CityPalette.LineYellow);
        }
        // Piers on posts, and the boats by them.
        foreach (var deck in layout.Piers)
        {
            var pp = chunks.At(deck.CenterAt(0), pal.Painted, 2000);
            // The deck uses the ground material and thus ends up on the ground layer, unlike its
            // posts. It is 0.4 thick and centred 0.2 below kerb height, which puts its top level
            // with the quay.
            CityMeshes.Box(chunks.At(deck.CenterAt(0), pal.Ground, 24), deck.CenterAt(kh - 0.2f), new Vector3(deck.Width, 0.4f, deck.Depth), CityPalette.Timber);
            for (float z = deck.MaxZ - 3f; z > deck.MinZ; z -= 5f)
                for (int side = -1; side <= 1; side += 2)
                {
                    pp.CurrentColor = CityPalette.Timber * 0.8f;
                    // A post 6 tall centred at kh - 3.2 ends at kh - 0.2, hidden inside the deck.
                    pp.AddCylinder(0.18f, 0.18f, 6f, 6, new Vector3(deck.Center.X + side * (deck.Width * 0.5f - 0.3f), kh - 3.2f, z));
                }
        }
        foreach (var (pos, size, _) in layout.Boats)
        {
            var bp = chunks.At(pos, pal.Painted, 200);
            CityMeshes.Box(bp, pos, size, CityPalette.Hull);
            // The size works out to 0.2 tall and 0.04 wider than the hull, so the stripe stands
            // out by 0.02 on each side instead of lying in the hull's faces.
            CityMeshes.Box(bp, pos + new Vector3(0, size.Y * 0.5f - 0.35f, 0), size + new Vector3(0.04f, -size.Y + 0.2f, 0.04f), CityPalette.HullStripe);
            // Half of its 1.2 height is 0.6, so the cabin rests on the hull's top.
            CityMeshes.Box(bp, pos + new Vector3(0, size.Y * 0.5f + 0.6f, -size.Z * 0.12f), new Vector3(size.X * 0.7f, 1.2f, size.Z * 0.35f), CityPalette.Hull * 0.92f);
            var gb = chunks.At(pos, pal.Glass, 24);
            // Slightly wider and deeper than the cabin, so the glass shows as a band around it.
            CityMeshes.Box(gb, pos + new Vector3(0, size.Y * 0.5f + 0.75f, -size.Z * 0.12f), new Vector3(size.X * 0.72f, 0.45f, size.Z * 0.36f), CityPalette.ShopGlass);
        }
        // The quay wall's face down to the sea bed.
        var pr = layout.Promenade;
        var q = chunks.At(pr.CenterAt(0), pal.Painted, 100);
        // Runs from -6 up to 0.01 below kerb height, just under the paving so the two don't fight.
        // At a kerb height of 0.15 the box is 6.14 tall and centred at -2.93.
        CityMeshes.Box(q, new Vector3(pr.Center.X, (kh - 0.01f - 6f) * 0.5f, pr.MinZ + 1f), new Vector3(pr.Width, kh - 0.01f + 6f, 2f), CityPalette.Stone);
    }

    /// <summary>
    /// Lawns and paths go to g and the fountain to p, with y as the height of the lot's surface.
    /// The lot centre is two-dimensional, so c.Y is a Z coordinate.
    /// </summary>
    static void BuildPark(CityBlock b, MeshBuilder g, MeshBuilder p, float y)
    {
        var lot = b.Lot;
        var c = lot.Center;
        float hw = CityGenerator.ParkPathWidth * 0.5f;
        // Four lawns round a cross of paths.
        CityMeshes.Ground(g, new GroundRect(lot.MinX, lot.MinZ, c.X - hw, c.Y - hw), y, CityPalette.Grass);
        CityMeshes.Ground(g, new GroundRect(c.X + hw, lot.MinZ, lot.MaxX, c.Y - hw), y, CityPalette.Grass);
        CityMeshes.Ground(g, new GroundRect(lot.MinX, c.Y + hw, c.X - hw, lot.MaxZ), y, CityPalette.Grass);
        CityMeshes.Ground(g, new GroundRect(c.X + hw, c.Y + hw, lot.MaxX, lot.MaxZ), y, CityPalette.Grass);
        CityMeshes.Ground(g, new GroundRect(lot.MinX, c.Y - hw, lot.MaxX, c.Y + hw), y, CityPalette.Path);
        // The path along X is one full piece, so this one is laid in two halves that stop at it
        // and the crossing isn't covered twice.
        CityMeshes.Ground(g, new GroundRect(c.X - hw, lot.MinZ, c.X + hw, c.Y - hw), y, CityPalette.Path);
        CityMeshes.Ground(g, new GroundRect(c.X - hw, c.Y + hw, c.X + hw, lot.MaxZ), y, CityPalette.Path);
        float r = CityGenerator.FountainRadius;
        var fc = new Vector3(c.X, y, c.Y);
        p.CurrentColor = CityPalette.Stone;
        p.AddCylinder(r, r, 0.7f, 14, fc + new Vector3(0, 0.35f, 0));
        p.CurrentColor = CityPalette.WaterShallow;
        // The stone basin is a solid cylinder 0.7 high. The water disc tops out at 0.705, just
        // above it, or it would be hidden inside.
        p.AddCylinder(r - 0.35f, r - 0.35f, 0.05f, 14, fc + new Vector3(0, 0.68f, 0));
        p.CurrentColor = CityPalette.Stone;
        // CurrentColor stays set until changed, so the column and the bowl both come out in stone.
        // The column spans 0.5 to 2.1 above y, from inside the basin to the middle of the bowl.
        p.AddCylinder(0.35f, 0.3f, 1.6f, 8, fc + new Vector3(0, 1.3f, 0));
        p.AddCylinder(1.2f, 0.9f, 0.25f, 10, fc + new Vector3(0, 2.1f, 0));
    }

    /// <summary>
    /// Adds the sea, the land and the skyline under parent. None of them casts a shadow or gets a
    /// collision holder here.
    /// </summary>
    static void BuildSea(CityLayout layout, SceneObject parent, CityPalette pal)
    {
        var e = layout.Extent;
        var sea = new MeshBuilder();
        CityMeshes.Ground(sea, new GroundRect(e.MinX - 900f, layout.QuayEdgeZ - 1100f, e.MaxX + 900f, layout.QuayEdgeZ + 0.5f), layout.SeaLevel, Color.White);
        var o = new SceneObject("Sea", parent) { IsStatic = true, Layer = Layers.Water };
        o.AddComponent(new MeshRenderer(sea.Build("Sea"), pal.Water) { CastsShadow = false });
        // Land past the district's edges, so the view ends in fog rather than in the void.
        var land = new MeshBuilder();
        // Three pieces surround the district on the sides away from the sea and meet the water at
        // QuayEdgeZ + 0.5. The side pieces run on to the far edge, so the last one only fills the
        // width between them.
        CityMeshes.Ground(land, new GroundRect(e.MinX - 900f, layout.QuayEdgeZ + 0.5f, e.MinX, e.MaxZ + 900f), -0.05f, CityPalette.Land);
        CityMeshes.Ground(land, new GroundRect(e.MaxX, layout.QuayEdgeZ + 0.5f, e.MaxX + 900f, e.MaxZ + 900f), -0.05f, CityPalette.Land);
        CityMeshes.Ground(land, new GroundRect(e.MinX, e.MaxZ, e.MaxX, e.MaxZ + 900f), -0.05f, CityPalette.Land);
        var lo = new SceneObject("Hinterland", parent) { IsStatic = true, Layer = Layers.Ground };
        lo.AddComponent(new MeshRenderer(land.Build("Hinterland"), pal.Ground) { CastsShadow = false });

        // Out-of-reach blocks beyond the district's walls, paled towards the fog, so the city seems to go on.
        var rng = new EngineRandom(layout.Settings.Seed ^ 0x51e7);
        var sky = new MeshBuilder();
        var fog = new Color(0.76f, 0.84f, 0.92f);
        // Fills a band behind the line between two points with boxes, in rows from 45 to under 300
        // outward. The three calls share rng, so their order affects the result.
        void Row(Vector3 from, Vector3 to, Vector3 outward)
        {
            var dir = Vector3.Normalize(to - from);
            float len = Vector3.Distance(from, to);
            for (float depth = 45f; depth < 300f; depth += rng.Range(30f, 55f))
                for (float t = rng.Range(0f, 20f); t < len; t += rng.Range(24f, 46f))
                {
                    // The height limit grows with depth so that far rows show over near ones: up
                    // to 36.75 at depth 45 and 60 at depth 200.
                    var size = new Vector3(rng.Range(14f, 34f), rng.Range(10f, 30f + depth * 0.15f), rng.Range(14f, 30f));
                    var p = from + dir * t + outward * (depth + rng.Range(-8f, 8f));
                    // The share of fog rises with distance, from 0.2 at depth 45 to nearly 0.48 at
                    // 300.
                    var c = Color.Lerp(CityPalette.Facade(rng.Range(0, CityPalette.FacadeCount)) * 0.8f, fog, 0.15f + depth / 900f);
                    // The base sits at -0.05, the same height as the land.
                    CityMeshes.Box(sky, p + Vector3.UnitY * (size.Y * 0.5f - 0.05f), size, c);
                }
        }
        // Extended by 250 at both ends to cover the corners. The seaward side gets no row, which
        // leaves the view over the water open.
        Row(new Vector3(e.MinX - 250f, 0, e.MaxZ), new Vector3(e.MaxX + 250f, 0, e.MaxZ), Vector3.UnitZ);
        Row(new Vector3(e.MinX, 0, layout.QuayEdgeZ + 30f), new Vector3(e.MinX, 0, e.MaxZ), -Vector3.UnitX);
        Row(new Vector3(e.MaxX, 0, layout.QuayEdgeZ + 30f), new Vector3(e.MaxX, 0, e.MaxZ), Vector3.UnitX);
        var so = new SceneObject("Skyline", parent) { IsStatic = true };
        so.AddComponent(new MeshRenderer(sky.Build("Skyline"), pal.Painted) { CastsShadow = false });
    }

    // ---- collision holders ----

    static List<SceneObject> BuildStaticObjects(CityLayout layout, SceneObject root, Func<StaticBox, SceneObject?> sharedHolder)
    {
        // A group is made when the first box of its kind needs a holder, so kinds served wholly by
        // shared ground objects get none.
        var groups = new Dictionary<StaticKind, SceneObject>();
        var list = new List<SceneObject>(layout.StaticBoxes.Count);
        var statics = new SceneObject("Static", root) { IsStatic = true };
        foreach (var box in layout.StaticBoxes)
        {
            if (sharedHolder(box) is { } shared)
            {
                // The same object can appear many times in the list. It isn't moved to the box, so
                // its transform doesn't tell where the box is; the box itself does.
                list.Add(shared);
                continue;
            }
            if (!groups.TryGetValue(box.Kind, out var group))
                groups[box.Kind] = group = new SceneObject(box.Kind.ToString(), statics) { IsStatic = true };
            var o = new SceneObject(box.Name, group) { IsStatic = true, Tag = box.Tag, Layer = box.Layer };
            o.Transform.SetPositionAndRotation(box.Center, box.Rotation);
            list.Add(o);
        }
        return list;
    }
}
