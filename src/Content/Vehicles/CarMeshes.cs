using System.Collections.Concurrent;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Content.Vehicles;

/// <summary>The meshes of one car model, built once and shared by every copy (in the car's frame, whose origin
/// is the centre of mass).</summary>
public sealed class CarMeshSet
{
    public required Mesh Paint, Glass, Trim, Lamps, Wheel, FarWheel;
    public Mesh? SirenRed, SirenBlue;
}

/// <summary>
/// Builds car bodies from a model's numbers: a lofted hull with chamfered sides, a cabin whose windows are
/// glass and whose roof is paint, bumpers, grille, plates and mirrors in trim colours, head and tail lamps, and
/// a tyre with its rim. Flat-shaded, a few hundred triangles a car.
/// </summary>
public static class CarMeshes
{
    static readonly ConcurrentDictionary<string, CarMeshSet> Cache = new();

    static readonly Color TrimDark = new(0.1f, 0.1f, 0.11f), TrimGrey = new(0.32f, 0.33f, 0.35f), Chrome = new(0.72f, 0.74f, 0.76f),
        Plate = new(0.92f, 0.9f, 0.78f), HeadLamp = new(1f, 0.97f, 0.85f), TailLamp = new(0.9f, 0.08f, 0.06f), Indicator = new(1f, 0.55f, 0.1f),
        White = new(0.95f, 0.95f, 0.95f), Tyre = new(0.07f, 0.07f, 0.08f), Rim = new(0.62f, 0.63f, 0.66f);

    public static CarMeshSet For(CarModel m) => Cache.GetOrAdd(m.Name, _ => Build(m));

    /// <summary>Ground-frame point to the car's frame.</summary>
    static Vector3 P(CarModel m, float x, float y, float z) => new(x, y - m.CentreOfMassHeight, z - m.CentreOfMassForward);

    static CarMeshSet Build(CarModel m)
    {
        var paint = new MeshBuilder();
        var glass = new MeshBuilder();
        var trim = new MeshBuilder();
        var lamps = new MeshBuilder();

        Hull(m, paint);
        Cabin(m, paint, glass);
        Trim(m, trim, paint);
        Lamps(m, lamps);
        var set = new CarMeshSet
        {
            Paint = paint.Build(m.Name + " paint"), Glass = glass.Build(m.Name + " glass"), Trim = trim.Build(m.Name + " trim"),
            Lamps = lamps.Build(m.Name + " lamps"), Wheel = WheelMesh(m.WheelRadius, m.WheelWidth).Build(m.Name + " wheel"),
            FarWheel = WheelMesh(m.WheelRadius, m.WheelWidth, far: true).Build(m.Name + " far wheel"),
        };
        if (m.Style == CarBodyStyle.Police)
        {
            float y = m.Roof + 0.06f, z = (m.CabinFrontRoof + m.CabinRearRoof) * 0.5f;
            var red = new MeshBuilder().WithColor(new Color(1f, 0.15f, 0.1f));
            Box(red, P(m, -0.32f, y, z), new Vector3(0.56f, 0.12f, 0.26f));
            var blue = new MeshBuilder().WithColor(new Color(0.15f, 0.35f, 1f));
            Box(blue, P(m, 0.32f, y, z), new Vector3(0.56f, 0.12f, 0.26f));
            set.SirenRed = red.Build("Police siren red");
            set.SirenBlue = blue.Build("Police siren blue");
        }
        return set;
    }

    /// <summary>A quad facing away from <paramref name="inside"/> whatever order its corners come in.</summary>
    static void Face(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d, Vector3 inside)
    {
        var n = Vector3.Cross(c1 - a, c2 - a);
        var mid = (a + c1 + c2 + d) * 0.25f;
        if (Vector3.Dot(n, mid - inside) < 0f) b.FlatQuad(d, c2, c1, a);
        else b.FlatQuad(a, c1, c2, d);
    }

    static void Box(MeshBuilder b, Vector3 center, Vector3 size) => b.AddBox(size, center);

    /// <summary>The chamfered cross-section of the hull at one section, rear to front.</summary>
    static Vector3[] Section(CarModel m, float z, float bottom, float top, float halfWidth)
    {
        float hgt = top - bottom;
        return new[]
        {
            P(m, -halfWidth * 0.9f, bottom, z), P(m, halfWidth * 0.9f, bottom, z),
            P(m, halfWidth, bottom + hgt * 0.2f, z), P(m, halfWidth, bottom + hgt * 0.72f, z),
            P(m, halfWidth * 0.93f, top, z), P(m, -halfWidth * 0.93f, top, z),
            P(m, -halfWidth, bottom + hgt * 0.72f, z), P(m, -halfWidth, bottom + hgt * 0.2f, z),
        };
    }

    static void Loft(MeshBuilder b, List<Vector3[]> sections, Vector3 inside, bool capEnds)
    {
        for (int s = 0; s + 1 < sections.Count; s++)
        {
            var a = sections[s];
            var c = sections[s + 1];
            int n = a.Length;
            for (int k = 0; k < n; k++)
            {
                int k1 = (k + 1) % n;
                var local = new Vector3(inside.X, inside.Y, (a[k].Z + c[k].Z) * 0.5f);
                Face(b, a[k], a[k1], c[k1], c[k], local);
            }
        }
        if (!capEnds) return;
        foreach (var sec in new[] { sections[0], sections[^1] })
        {
            var centre = Vector3.Zero;
            foreach (var p in sec) centre += p;
            centre /= sec.Length;
            var behind = centre + (sec == sections[0] ? Vector3.UnitZ : -Vector3.UnitZ);
            for (int k = 0; k < sec.Length; k++)
            {
                int k1 = (k + 1) % sec.Length;
                var n = Vector3.Cross(sec[k1] - sec[k], centre - sec[k]);
                if (Vector3.Dot(n, centre - behind) < 0f) b.FlatTriangle(sec[k1], sec[k], centre);
                else b.FlatTriangle(sec[k], sec[k1], centre);
            }
        }
    }

    static void Hull(CarModel m, MeshBuilder paint)
    {
        var sections = new List<Vector3[]>();
        for (int i = 0; i < m.Hull.Length; i++)
        {
            var (z, bottom, top) = m.Hull[i];
            // The very ends are a little narrower: rounded corners seen from above.
            float hw = i == 0 || i == m.Hull.Length - 1 ? m.HalfWidth * 0.92f : m.HalfWidth;
            sections.Add(Section(m, z, bottom, top, hw));
        }
        var inside = P(m, 0, (m.Hull[1].bottom + m.Belt) * 0.5f, 0);
        Loft(paint, sections, inside, capEnds: true);

        if (m.Style == CarBodyStyle.Pickup)
        {
            // The load bed: side walls and tailgate standing on the hull behind the cabin.
            float z0 = m.Hull[1].z + 0.02f, z1 = m.CabinRearBase;
            float wallTop = m.Belt + 0.32f, t = 0.07f, len = z1 - z0;
            Box(paint, P(m, -m.HalfWidth + t, m.Belt + 0.16f, z0 + len * 0.5f), new Vector3(t * 2f, 0.32f, len));
            Box(paint, P(m, m.HalfWidth - t, m.Belt + 0.16f, z0 + len * 0.5f), new Vector3(t * 2f, 0.32f, len));
            Box(paint, P(m, 0, m.Belt + 0.16f, z0 + t), new Vector3(m.Width - 0.02f, 0.32f, t * 2f));
            _ = wallTop;
        }
        if (m.Style == CarBodyStyle.Sports)
        {
            // A rear wing on two struts.
            var (zr, _, topR) = m.Hull[1];
            Box(paint, P(m, 0, topR + 0.2f, zr + 0.2f), new Vector3(m.Width * 0.86f, 0.05f, 0.32f));
            Box(paint, P(m, -0.5f, topR + 0.09f, zr + 0.22f), new Vector3(0.05f, 0.18f, 0.12f));
            Box(paint, P(m, 0.5f, topR + 0.09f, zr + 0.22f), new Vector3(0.05f, 0.18f, 0.12f));
        }
    }

    static void Cabin(CarModel m, MeshBuilder paint, MeshBuilder glass)
    {
        float hw = m.HalfWidth * 0.9f, top = hw - m.RoofInset;
        float belt = m.Belt - 0.01f;
        Vector3[] Trap(float z, float y, float w) => new[] { P(m, -w, y, z), P(m, w, y, z) };
        var rb = Trap(m.CabinRearBase, belt, hw);
        var rr = Trap(m.CabinRearRoof, m.Roof, top);
        var fr = Trap(m.CabinFrontRoof, m.Roof, top);
        var fb = Trap(m.CabinFrontBase, belt, hw);
        var inside = P(m, 0, (belt + m.Roof) * 0.5f, (m.CabinFrontBase + m.CabinRearBase) * 0.5f);
        // Rear window, windscreen, roof.
        Face(glass, rb[0], rb[1], rr[1], rr[0], inside);
        Face(glass, fb[0], fb[1], fr[1], fr[0], inside);
        Face(paint, rr[0], rr[1], fr[1], fr[0], inside);
        // The sides: glass with a painted pillar between the doors and thin sills.
        for (int side = 0; side < 2; side++)
        {
            Face(glass, rb[side], rr[side], fr[side], fb[side], inside);
            float x = side == 0 ? -1f : 1f;
            float zp = m.CabinRearRoof + (m.CabinFrontRoof - m.CabinRearRoof) * 0.42f;
            float pillarX = x * ((hw + top) * 0.5f + 0.012f);
            var pc = P(m, pillarX, (belt + m.Roof) * 0.5f, zp);
            var tilt = Matrix4x4.CreateRotationZ(-x * MathF.Atan2(hw - top, m.Roof - belt)) * Matrix4x4.CreateTranslation(pc);
            paint.Append(MeshBuilder.Box(new Vector3(0.05f, m.Roof - belt + 0.02f, 0.1f)).Build("pillar"), tilt);
        }
        if (m.Style == CarBodyStyle.Van)
        {
            // Panel van: only the front doors have windows; the load area is paint.
            float zc = m.CabinFrontRoof - 0.9f;
            var lb = Trap(zc, belt, hw);
            var lr = Trap(zc, m.Roof, top);
            for (int side = 0; side < 2; side++)
            {
                var a = rb[side]; var b = rr[side]; var c = lr[side]; var d = lb[side];
                var off = new Vector3(side == 0 ? -0.006f : 0.006f, 0, 0);
                Face(paint, a + off, b + off, c + off, d + off, inside);
            }
        }
    }

    static void Trim(CarModel m, MeshBuilder trim, MeshBuilder paint)
    {
        var (zr, br, _) = m.Hull[0];
        var (zf, bf, _) = m.Hull[^1];
        float bumperH = 0.2f;
        trim.WithColor(TrimGrey);
        Box(trim, P(m, 0, br + bumperH * 0.5f + 0.02f, zr + 0.05f), new Vector3(m.Width * 0.9f, bumperH, 0.16f));
        Box(trim, P(m, 0, bf + bumperH * 0.5f + 0.02f, zf - 0.05f), new Vector3(m.Width * 0.9f, bumperH, 0.16f));
        // Grille and plates.
        trim.WithColor(TrimDark);
        float noseTop = m.Hull[^1].top;
        Box(trim, P(m, 0, (bf + bumperH + noseTop) * 0.5f, zf + 0.005f), new Vector3(m.Width * 0.42f, MathF.Max(0.08f, noseTop - bf - bumperH - 0.06f), 0.03f));
        trim.WithColor(Plate);
        Box(trim, P(m, 0, br + bumperH * 0.5f + 0.03f, zr - 0.04f), new Vector3(0.5f, 0.12f, 0.02f));
        Box(trim, P(m, 0, bf + bumperH * 0.5f + 0.03f, zf + 0.04f), new Vector3(0.5f, 0.12f, 0.02f));
        // Side skirts and mirrors.
        trim.WithColor(TrimDark);
        float mid = (m.Hull[1].z + m.Hull[^2].z) * 0.5f, len = m.Hull[^2].z - m.Hull[1].z - m.WheelRadius * 3.2f;
        for (int side = -1; side <= 1; side += 2)
        {
            Box(trim, P(m, side * (m.HalfWidth + 0.005f), m.Hull[1].bottom + 0.06f, mid), new Vector3(0.03f, 0.1f, MathF.Max(0.4f, len)));
            Box(trim, P(m, side * (m.HalfWidth + 0.09f), m.Belt + 0.1f, m.CabinFrontBase - 0.15f), new Vector3(0.16f, 0.1f, 0.08f));
            // Wheel arches: dark lips over each wheel.
            foreach (float wz in new[] { -m.WheelBase * 0.5f, m.WheelBase * 0.5f })
            {
                float archY = m.WheelRadius * 2f + 0.08f;
                Box(trim, P(m, side * (m.HalfWidth + 0.01f), archY, wz), new Vector3(0.04f, 0.07f, m.WheelRadius * 2.3f));
            }
        }
        if (m.Style == CarBodyStyle.Police)
        {
            // White doors under the windows.
            trim.WithColor(White);
            float doorLen = (m.CabinFrontBase - m.CabinRearBase) * 0.95f, doorMid = (m.CabinFrontBase + m.CabinRearBase) * 0.5f;
            for (int side = -1; side <= 1; side += 2)
                Box(trim, P(m, side * (m.HalfWidth + 0.004f), (m.Belt + m.Hull[1].bottom) * 0.5f + 0.08f, doorMid), new Vector3(0.02f, (m.Belt - m.Hull[1].bottom) * 0.6f, doorLen));
            trim.WithColor(TrimDark);
            Box(trim, P(m, 0, m.Roof + 0.02f, (m.CabinFrontRoof + m.CabinRearRoof) * 0.5f), new Vector3(1.2f, 0.05f, 0.3f));
        }
        _ = paint;
    }

    static void Lamps(CarModel m, MeshBuilder lamps)
    {
        var (zr, br, tr) = m.Hull[0];
        var (zf, bf, tf) = m.Hull[^1];
        float hy = bf + (tf - bf) * 0.62f, ty = br + (tr - br) * 0.7f;
        for (int side = -1; side <= 1; side += 2)
        {
            lamps.WithColor(HeadLamp);
            Box(lamps, P(m, side * m.HalfWidth * 0.66f, hy, zf + 0.01f), new Vector3(0.34f, 0.12f, 0.04f));
            lamps.WithColor(Indicator);
            Box(lamps, P(m, side * m.HalfWidth * 0.86f, hy, zf - 0.01f), new Vector3(0.1f, 0.1f, 0.04f));
            lamps.WithColor(TailLamp);
            Box(lamps, P(m, side * m.HalfWidth * 0.72f, ty, zr - 0.01f), new Vector3(0.3f, 0.13f, 0.04f));
        }
    }

    /// <summary>Beyond this many metres a wheel is a few pixels across and drawn as the far <see cref="WheelMesh"/>.</summary>
    public const float FarWheelDistance = 35f;

    /// <summary>
    /// A tyre with its rim, axle along x, centred on its own origin; <paramref name="far"/>: the wheel from down the
    /// street, a coarser tyre and rim without hub or spokes (a fifth of the triangles).
    /// </summary>
    public static MeshBuilder WheelMesh(float radius, float width, bool far = false)
    {
        var tyre = new MeshBuilder().WithColor(Tyre).AddCylinder(radius, radius, width, far ? 8 : 14, Vector3.Zero).Build("tyre");
        var rim = new MeshBuilder().WithColor(Rim).AddCylinder(radius * 0.62f, radius * 0.62f, width + 0.012f, far ? 6 : 10, Vector3.Zero).Build("rim");
        var b = new MeshBuilder();
        var toX = Matrix4x4.CreateRotationZ(MathF.PI * 0.5f);
        b.Append(tyre, toX);
        b.Append(rim, toX);
        if (far) return b;
        var hub = new MeshBuilder().WithColor(TrimDark).AddCylinder(radius * 0.18f, radius * 0.18f, width + 0.03f, 6, Vector3.Zero).Build("hub");
        b.Append(hub, toX);
        // Spokes, so the turning shows.
        var spoke = MeshBuilder.Box(new Vector3(width + 0.02f, radius * 1.1f, 0.05f)).WithColor(Chrome).Build("spoke");
        for (int k = 0; k < 3; k++)
            b.Append(spoke, Matrix4x4.CreateRotationX(k * MathF.PI / 3f), Chrome);
        return b;
    }
}
