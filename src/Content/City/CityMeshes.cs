using System.Numerics;
using Korvane.Engine;

namespace Korvane.Content.City;

/// <summary>Low-poly pieces of the city: ground quads, building shells with window bands and roof clutter, props.</summary>
public static class CityMeshes
{
    // ---- flat pieces ----

    /// <summary>An upward quad over a ground rectangle.</summary>
    public static void Ground(MeshBuilder b, GroundRect r, float y, Color c)
    {
        // The builder takes its colour from CurrentColor when a shape is added, so it has to be
        // set before the quad.
        b.CurrentColor = c;
        // Going from -X-Z to -X+Z to +X+Z gives a right-hand normal of +Y. Reversing the corners
        // would turn the face downwards.
        b.FlatQuad(new(r.MinX, y, r.MinZ), new(r.MinX, y, r.MaxZ), new(r.MaxX, y, r.MaxZ), new(r.MaxX, y, r.MinZ), new Vector2(r.Width, r.Depth));
    }

    /// <summary>A vertical quad facing along a ground normal, centred on a base point.</summary>
    public static void Wall(MeshBuilder b, Vector3 baseCenter, Vector3 normal, float width, float y0, float y1, Color c)
    {
        // The normal must be horizontal and of unit length, because the quad's width is scaled by
        // it. The Y of the base point is ignored: y0 and y1 replace it on all four corners.
        b.CurrentColor = c;
        // The normal turned a quarter about Y gives the direction along the wall. For +Z and a
        // width of 4 this is (2, 0, 0), so the quad starts at the +X end and its right-hand normal
        // comes out as +Z.
        var e = new Vector3(normal.Z, 0, -normal.X) * (width * 0.5f);
        var p0 = baseCenter - e;
        var p1 = baseCenter + e;
        b.FlatQuad(p1 with { Y = y0 }, p1 with { Y = y1 }, p0 with { Y = y1 }, p0 with { Y = y0 }, new Vector2(width, y1 - y0));
    }

    /// <summary>
    /// Used where the underside can be seen, as with overhead arms and the shop ledge; Block leaves
    /// that face out.
    /// </summary>
    public static void Box(MeshBuilder b, Vector3 center, Vector3 size, Color c)
    {
        b.CurrentColor = c;
        b.AddBox(size, center);
    }

    /// <summary>A box standing on something: its underside is never seen, so it has none.</summary>
    public static void Block(MeshBuilder b, Vector3 center, Vector3 size, Color c)
    {
        // The centre is the middle of the volume, so to rest on a surface its Y must be the
        // surface height plus half the block's height.
        var h = size * 0.5f;
        float y0 = center.Y - h.Y, y1 = center.Y + h.Y;
        Wall(b, new Vector3(center.X, 0, center.Z + h.Z), Vector3.UnitZ, size.X, y0, y1, c);
        Wall(b, new Vector3(center.X, 0, center.Z - h.Z), -Vector3.UnitZ, size.X, y0, y1, c);
        Wall(b, new Vector3(center.X + h.X, 0, center.Z), Vector3.UnitX, size.Z, y0, y1, c);
        Wall(b, new Vector3(center.X - h.X, 0, center.Z), -Vector3.UnitX, size.Z, y0, y1, c);
        Ground(b, new GroundRect(center.X - h.X, center.Z - h.Z, center.X + h.X, center.Z + h.Z), y1, c);
    }

    /// <summary>A flat-sided upright prism (or frustum) from its foot; a lid only when asked.</summary>
    public static void Prism(MeshBuilder b, Vector3 foot, float bottomRadius, float topRadius, float height, int segments, Color c, bool lid = true)
    {
        // Fewer than one segment adds nothing. The foot has no cap in any case, so it should stand
        // on or in something.
        b.CurrentColor = c;
        var top = foot + Vector3.UnitY * height;
        for (int k = 0; k < segments; k++)
        {
            // Angles are measured from +Z towards +X, and neighbouring facets compute their shared
            // edge from the same k, so the sides meet. The last facet ends at a full turn.
            float a0 = MathF.Tau * k / segments, a1 = MathF.Tau * (k + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            b.FlatQuad(foot + d1 * bottomRadius, top + d1 * topRadius, top + d0 * topRadius, foot + d0 * bottomRadius);
            // The lid is a fan of one triangle per facet around the top centre. It is skipped for
            // a near-pointed top, where the triangles would have almost no area.
            if (lid && topRadius > 0.01f) b.FlatTriangle(top, top + d0 * topRadius, top + d1 * topRadius);
        }
    }

    // ---- buildings ----

    /// <summary>Vertices a building will add at most (for batch splitting).</summary>
    public static int EstimateVertices(BuildingSpec s) =>
        24 * 24 + 4 * 4 * (s.Floors + 1) * (int)MathF.Ceiling(MathF.Max(s.Footprint.Width, s.Footprint.Depth) / 2.4f) + 200;

    /// <summary>
    /// A building: its podium (or whole body) and, above that, its tower. Each part is a shell with window
    /// bands or rows of windows per floor, a parapet, a roof and a few boxes on it.
    /// </summary>
    public static void Building(MeshBuilder painted, MeshBuilder glass, BuildingSpec s, EngineRandom rng)
    {
        // Facade wraps its index, so any ColorIndex gives a colour, as does the index plus 3 used
        // for the tower below.
        var colour = CityPalette.Facade(s.ColorIndex);
        // The parapet is part of the given height, so it comes off before the rest is shared
        // equally among the floors. Floors must be above zero.
        float fh = (s.Height - CityGenerator.BuildingParapet) / s.Floors;
        // Bands of glass are the cheapest facade (one quad a floor), so they are the most common.
        int style = rng.Value < 0.5f ? 0 : rng.Range(1, 3);
        // Without a tower the footprint is one shell over the full height, with a shop floor only
        // from three floors up.
        if (s.Tower is not { } tower)
        {
            Shell(painted, glass, s.Footprint, s.BaseY, s.Floors, fh, colour, shops: s.Floors >= 3, style, rng, clutter: true);
            return;
        }
        // The podium gets no roof clutter because the tower stands on its roof.
        Shell(painted, glass, s.Footprint, s.BaseY, s.PodiumFloors, fh, colour, shops: true, style, rng, clutter: false);
        var towerColour = rng.Value < 0.5f ? colour : CityPalette.Facade(s.ColorIndex + 3);
        // The tower starts at the podium's roof and takes the remaining floors: 12 floors with a
        // podium of 3 leave 9, starting at 3 * fh. Its style is the next in the cycle, 0 to 1, 1
        // to 2 and 2 to 0, so its windows differ from the podium's.
        Shell(painted, glass, tower, s.BaseY + s.PodiumFloors * fh, s.Floors - s.PodiumFloors, fh, towerColour, shops: false, (style + 1) % 3, rng, clutter: true);
    }

    static void Shell(MeshBuilder painted, MeshBuilder glass, GroundRect f, float baseY, int floors, float fh, Color colour, bool shops, int style, EngineRandom rng, bool clutter)
    {
        var trim = colour * 0.82f;
        float bodyTop = baseY + floors * fh;
        float w = f.Width, d = f.Depth;
        var c = f.Center;
        // Four walls and a roof: the underside is never seen, and the roof takes its own colour without a second layer.
        Wall(painted, new Vector3(c.X, 0, f.MaxZ), Vector3.UnitZ, w, baseY, bodyTop, colour);
        Wall(painted, new Vector3(c.X, 0, f.MinZ), -Vector3.UnitZ, w, baseY, bodyTop, colour);
        Wall(painted, new Vector3(f.MaxX, 0, c.Y), Vector3.UnitX, d, baseY, bodyTop, colour * 0.96f);
        Wall(painted, new Vector3(f.MinX, 0, c.Y), -Vector3.UnitX, d, baseY, bodyTop, colour * 0.96f);
        Ground(painted, f, bodyTop, CityPalette.Roof);

        // Parapet and roof.
        const float pt = 0.3f;
        float py = bodyTop + CityGenerator.BuildingParapet * 0.5f, ph = CityGenerator.BuildingParapet;
        Block(painted, new Vector3(c.X, py, f.MinZ + pt * 0.5f), new Vector3(w, ph, pt), trim);
        Block(painted, new Vector3(c.X, py, f.MaxZ - pt * 0.5f), new Vector3(w, ph, pt), trim);
        Block(painted, new Vector3(f.MinX + pt * 0.5f, py, c.Y), new Vector3(pt, ph, d - 2 * pt), trim);
        Block(painted, new Vector3(f.MaxX - pt * 0.5f, py, c.Y), new Vector3(pt, ph, d - 2 * pt), trim);

        // A ledge over the shop floor.
        if (shops) Box(painted, new Vector3(c.X, baseY + fh, c.Y), new Vector3(w + 0.3f, 0.22f, d + 0.3f), trim);

        var faces = new (Vector3 n, float width, float offset)[]
        {
            (Vector3.UnitZ, w, f.MaxZ), (-Vector3.UnitZ, w, f.MinZ), (Vector3.UnitX, d, f.MaxX), (-Vector3.UnitX, d, f.MinX),
        };
        var tint = CityPalette.GlassTint;
        foreach (var (n, width, offset) in faces)
        {
            var centre = n.X != 0 ? new Vector3(offset + n.X * 0.05f, 0, c.Y) : new Vector3(c.X, 0, offset + n.Z * 0.05f);
            var along = new Vector3(n.Z, 0, -n.X);
            for (int fl = 0; fl < floors; fl++)
            {
                float y0 = baseY + fl * fh;
                var g = Color.Lerp(tint, CityPalette.LineWhite, rng.Range(0f, 0.18f));
                if (fl == 0 && shops)
                {
                    Wall(glass, centre, n, width - 1.6f, y0 + 0.35f, y0 + fh - 0.5f, CityPalette.ShopGlass);
                    // The shop's sign over its window: a coloured board with a pale strip of lettering.
                    var sign = CityPalette.Signs[rng.Range(0, CityPalette.Signs.Length)];
                    float sw = MathF.Min(width - 2f, MathF.Max(3f, width * rng.Range(0.4f, 0.7f)));
                    var at = centre + along * rng.Range(-(width - sw) * 0.4f, (width - sw) * 0.4f) + n * 0.07f;
                    Wall(painted, at, n, sw, y0 + fh - 0.46f, y0 + fh - 0.06f, sign);
                    Wall(painted, at + n * 0.02f, n, sw * rng.Range(0.5f, 0.8f), y0 + fh - 0.34f, y0 + fh - 0.18f, CityPalette.SignLetters);
                    continue;
                }
                if (style == 0)
                {
                    Wall(glass, centre, n, width - 1.4f, y0 + fh * 0.3f, y0 + fh * 0.78f, g);
                    continue;
                }
                float pitch = style == 1 ? 2.4f : 3.2f;
                float win = style == 1 ? 1.3f : 2.2f;
                int count = Math.Max(1, (int)((width - 1.2f) / pitch));
                float start = -(count - 1) * pitch * 0.5f;
                for (int k = 0; k < count; k++)
                    Wall(glass, centre + along * (start + k * pitch), n, win, y0 + fh * 0.28f, y0 + fh * 0.8f, g);
            }
        }
        if (!clutter) return;

        // Roof clutter: plant boxes, a stair house, sometimes a water tank or a mast.
        int boxes = rng.Range(1, 4);
        for (int k = 0; k < boxes; k++)
        {
            var size = new Vector3(rng.Range(1.2f, 2.4f), rng.Range(0.8f, 1.4f), rng.Range(1f, 2f));
            if (size.X > w - 2 || size.Z > d - 2) continue;
            float x = rng.Range(f.MinX + 1 + size.X * 0.5f, f.MaxX - 1 - size.X * 0.5f);
            float z = rng.Range(f.MinZ + 1 + size.Z * 0.5f, f.MaxZ - 1 - size.Z * 0.5f);
            Block(painted, new Vector3(x, bodyTop + size.Y * 0.5f, z), size, CityPalette.RoofDetail);
        }
        if (w > 8 && d > 8)
        {
            float x = rng.Range(f.MinX + 2.5f, f.MaxX - 2.5f), z = rng.Range(f.MinZ + 2.5f, f.MaxZ - 2.5f);
            Block(painted, new Vector3(x, bodyTop + 1.3f, z), new Vector3(3f, 2.6f, 3f), trim);
            if (rng.Value < 0.35f)
                Prism(painted, new Vector3(c.X, bodyTop + 0.2f, c.Y + (z > c.Y ? -2.5f : 2.5f)), 1.1f, 1.1f, 2f, 8, CityPalette.Metal);
        }
        if (floors >= 10) Block(painted, new Vector3(c.X, bodyTop + 3f, c.Y), new Vector3(0.15f, 6f, 0.15f), CityPalette.Metal);
    }

    // ---- props ----

    /// <summary>Which shared material a prop part uses.</summary>
    public enum Slot { Painted, Lamp }

    /// <summary>
    /// How far off a prop is still drawn: benches, bins, bollards, cones and the thin poles of lights are a pixel or
    /// two beyond a couple of blocks (and in the fog); trees are part of the skyline and always drawn.
    /// </summary>
    public static float PropDrawDistance(PropKind kind) => kind == PropKind.Tree ? float.PositiveInfinity : DetailDrawDistance;

    public const float DetailDrawDistance = 160f;

    /// <summary>
    /// Holds the finished parts per kind. Callers receive the stored array itself, so they must not
    /// change its entries.
    /// </summary>
    static readonly Dictionary<PropKind, (Mesh mesh, Slot slot)[]> _props = new();
    static readonly object _lock = new();

    /// <summary>The parts of a prop in its own frame: foot at the origin, facing +Z.</summary>
    public static (Mesh mesh, Slot slot)[] Prop(PropKind kind)
    {
        // Lookup and build share one lock, so two threads asking for the same new kind cannot both
        // build it.
        lock (_lock)
        {
            if (!_props.TryGetValue(kind, out var parts)) _props[kind] = parts = BuildProp(kind);
            return parts;
        }
    }

    /// <summary>
    /// Kinds with glowing parts return early with a second mesh for the Lamp slot; the others leave
    /// the switch and return a single painted mesh.
    /// </summary>
    static (Mesh, Slot)[] BuildProp(PropKind kind)
    {
        var b = new MeshBuilder();
        switch (kind)
        {
            case PropKind.StreetLight:
            {
                Prism(b, Vector3.Zero, 0.16f, 0.07f, 7.1f, 4, CityPalette.Metal, lid: false);
                Box(b, new Vector3(0, 7f, 0.8f), new Vector3(0.08f, 0.08f, 1.6f), CityPalette.Metal);
                Box(b, new Vector3(0, 7.05f, 1.55f), new Vector3(0.36f, 0.12f, 0.64f), CityPalette.Metal);
                var lamp = new MeshBuilder();
                // The glowing underside of the head, facing down.
                lamp.CurrentColor = Color.White;
                // Lies 0.005 below the head's underside at 6.99 so the two do not coincide. The
                // corner order is the reverse of Ground's, which turns the face down.
                lamp.FlatQuad(new(-0.15f, 6.985f, 1.27f), new(0.15f, 6.985f, 1.27f), new(0.15f, 6.985f, 1.83f), new(-0.15f, 6.985f, 1.83f));
                return new[] { (b.Build("Street light"), Slot.Painted), (lamp.Build("Street lamp"), Slot.Lamp) };
            }
            case PropKind.TrafficLight:
            {
                // Faces the traffic it serves (which drives along +Z); the arm reaches left over its lane.
                Block(b, new Vector3(0, 0.2f, 0), new Vector3(0.34f, 0.4f, 0.34f), CityPalette.Metal);
                Prism(b, new Vector3(0, 0.4f, 0), 0.11f, 0.09f, 5.5f, 5, CityPalette.Metal, lid: false);
                Box(b, new Vector3(-2.3f, 5.8f, 0), new Vector3(4.6f, 0.12f, 0.12f), CityPalette.Metal);
                Box(b, new Vector3(-3f, 5.25f, 0), new Vector3(0.36f, 1f, 0.3f), CityPalette.SignalBox);
                Box(b, new Vector3(0, 2.6f, -0.22f), new Vector3(0.28f, 0.5f, 0.22f), CityPalette.SignalBox);
                var lamps = new MeshBuilder();
                var colours = new[] { new Color(1f, 0.15f, 0.1f), new Color(1f, 0.7f, 0.1f), new Color(0.2f, 1f, 0.4f) };
                for (int k = 0; k < 3; k++)
                    Wall(lamps, new Vector3(-3f, 0, -0.16f), -Vector3.UnitZ, 0.2f, 5.53f - k * 0.3f, 5.73f - k * 0.3f, colours[k]);
                // Like the three lamps above, this one sits 0.01 in front of its box, whose face
                // is at z = -0.33.
                Wall(lamps, new Vector3(0, 0, -0.34f), -Vector3.UnitZ, 0.18f, 2.45f, 2.75f, colours[0]);
                return new[] { (b.Build("Traffic light"), Slot.Painted), (lamps.Build("Traffic lamps"), Slot.Lamp) };
            }
            case PropKind.Cone:
                Block(b, new Vector3(0, 0.02f, 0), new Vector3(0.45f, 0.04f, 0.45f), CityPalette.ConeOrange);
                Prism(b, new Vector3(0, 0.04f, 0), 0.19f, 0.03f, 0.7f, 6, CityPalette.ConeOrange, lid: false);
                // The band is a little wider than the cone it wraps: 0.125 against about 0.121 at
                // its lower edge, and 0.1 against 0.094 at its upper edge.
                Prism(b, new Vector3(0, 0.34f, 0), 0.125f, 0.1f, 0.12f, 6, CityPalette.LineWhite, lid: false);
                break;
            case PropKind.Bench:
                Block(b, new Vector3(0, 0.45f, 0.03f), new Vector3(1.8f, 0.07f, 0.45f), CityPalette.Wood);
                // The backrest is on the -Z side, so the sitter faces +Z, and it begins at 0.6,
                // where the legs end.
                Block(b, new Vector3(0, 0.78f, -0.22f), new Vector3(1.8f, 0.36f, 0.06f), CityPalette.Wood);
                Block(b, new Vector3(-0.78f, 0.3f, -0.05f), new Vector3(0.07f, 0.6f, 0.5f), CityPalette.Metal);
                Block(b, new Vector3(0.78f, 0.3f, -0.05f), new Vector3(0.07f, 0.6f, 0.5f), CityPalette.Metal);
                break;
            case PropKind.TrashCan:
                // The open top is covered by the wider metal cap that follows.
                Prism(b, Vector3.Zero, 0.24f, 0.26f, 0.88f, 6, CityPalette.BinGreen, lid: false);
                Prism(b, new Vector3(0, 0.88f, 0), 0.28f, 0.26f, 0.07f, 6, CityPalette.Metal);
                break;
            case PropKind.Tree:
                Prism(b, Vector3.Zero, 0.2f, 0.14f, 3f, 5, CityPalette.Bark, lid: false);
                b.CurrentColor = CityPalette.Leaves;
                // The crown reaches down to 2.0 and hides the top of the trunk at 3, which
                // therefore needs no lid.
                b.AddSphere(1.7f, 6, 4, new Vector3(0, 3.7f, 0));
                b.CurrentColor = CityPalette.Leaves * 1.12f;
                b.AddSphere(1.15f, 5, 3, new Vector3(0.3f, 4.9f, -0.2f));
                break;
            case PropKind.Bollard:
                Prism(b, Vector3.Zero, 0.16f, 0.13f, 0.8f, 6, CityPalette.Metal);
                break;
        }
        return new[] { (b.Build(kind.ToString()), Slot.Painted) };
    }

    /// <summary>Where a prop's parts go: scale, then turn about Y, then move.</summary>
    public static Matrix4x4 PropMatrix(PropPlacement p) =>
        Matrix4x4.CreateScale(p.Scale) * Matrix4x4.CreateFromQuaternion(Transform.FromEuler(0, p.Yaw, 0)) * Matrix4x4.CreateTranslation(p.Position);

    /// <summary>Trees get a little colour of their own.</summary>
    public static Color PropTint(PropPlacement p)
    {
        if (p.Kind != PropKind.Tree) return Color.White;
        // The shade depends only on position, so a tree keeps it from call to call. It runs from
        // 0.85 to 1.15, and red and blue are scaled down a little to keep the tint green.
        float k = 0.85f + 0.3f * (MathF.Abs(MathF.Sin(p.Position.X * 0.37f + p.Position.Z * 0.11f)));
        return new Color(k * 0.95f, k, k * 0.9f);
    }
}
