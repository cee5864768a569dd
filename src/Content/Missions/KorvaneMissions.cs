/*
 * Lays out the missions in the district: soldier positions, scene targets, loadable level targets,
 * the sea and the gangs. AddTo is the entry point: it draws the minimap strips, has MissionHud
 * create the M_GameManager, registers the templates, and lets Place fill the manager's fields.
 * Places come from Spots, which turns block, pier and landmark references into world positions.
 * Level targets are registered as functions and built when loaded, some of them reading the
 * selected level at that moment, while scene targets are built at once and kept hidden with their
 * template attached.
 */
using System.Numerics;
using Korvane.Content.City;
using Korvane.Content.Enemies;
using Korvane.Content.Gameplay;
using Korvane.Engine;

namespace Korvane.Content.Missions;

/// <summary>
/// The twenty missions of Korvane as scene data: the soldiers' positions, the level target templates
/// ("Targets/0thLevelTarget" and the others), the scene targets Level_10_Target … Level_15_Target, the sea, the
/// gangs' helicopters and the gang groups. Every place is on a sidewalk, a road or a pier of the district.
/// </summary>
public static class KorvaneMissions
{
    /// <summary>
    /// The height of the sidewalk, used for piers and the promenade too.
    /// </summary>
    const float Walk = 0.15f;
    /// <summary>
    /// The key under which the mine is registered; the level targets call Mine directly and so get
    /// the same object.
    /// </summary>
    public const string MineTemplatePath = "Targets/Landmine";
    public const string MissilePath = "Targets/HomingBlast";

    /// <summary>
    /// The materials are static and shared by every object built here, so changing one at run time
    /// changes them all.
    /// </summary>
    static readonly Material PadPaint = new("Helipad", new Color(0.25f, 0.27f, 0.3f));
    static readonly Material PadMark = new("HelipadMark", new Color(0.95f, 0.85f, 0.2f)) { Unlit = true };
    static readonly Material HeliBody = new("HelicopterBody", new Color(0.12f, 0.2f, 0.16f));
    static readonly Material HeliGlass = new("HelicopterGlass", new Color(0.45f, 0.6f, 0.7f));
    static readonly Material Beacon = new("TargetBeacon", new Color(1f, 0.8f, 0.15f, 0.55f)) { Unlit = true };
    static readonly Material Cash = new("Cash", new Color(0.3f, 0.8f, 0.35f));
    static readonly Material StarGold = new("Star", new Color(1f, 0.85f, 0.2f)) { Unlit = true };
    static readonly Material MineMetal = new("Mine", new Color(0.3f, 0.32f, 0.25f));
    static readonly Material MineLight = new("MineLight", new Color(1f, 0.15f, 0.1f)) { Unlit = true };
    static readonly Material Missile = new("Missile", new Color(0.85f, 0.3f, 0.1f)) { Unlit = true };
    static readonly Material GangCloth = new("GangCloth", new Color(0.55f, 0.12f, 0.5f));
    static readonly Material Skin = new("GangSkin", new Color(0.62f, 0.45f, 0.34f));

    /// <summary>Mission spots of the shipped district, worked out from its layout.</summary>
    public sealed class Spots
    {
        public required CityLayout Layout;
        public Vector3 HeroStart => Layout.HeroStart.Position;
        /// <summary>
        /// A point on the block's edge, 2 units inside its outer rectangle. The fraction t runs
        /// from west to east on N and S and from south to north on E and W: with edges at x 10 and
        /// 50, 'N' and 0.25 give x 20. It is not clamped, and any letter other than N, S or E means
        /// west.
        /// </summary>
        public Vector3 Sidewalk(int col, int row, char side, float t)
        {
            // A missing block stops the build with its numbers in the message, since no other
            // place would suit.
            var b = Layout.Blocks.Find(k => k.Column == col && k.Row == row) ?? throw new InvalidOperationException($"no block {col},{row}");
            var r = b.Outer.Inset(2f);
            return side switch
            {
                'N' => new Vector3(r.MinX + (r.MaxX - r.MinX) * t, Walk, r.MaxZ),
                'S' => new Vector3(r.MinX + (r.MaxX - r.MinX) * t, Walk, r.MinZ),
                'E' => new Vector3(r.MaxX, Walk, r.MinZ + (r.MaxZ - r.MinZ) * t),
                _ => new Vector3(r.MinX, Walk, r.MinZ + (r.MaxZ - r.MinZ) * t),
            };
        }
        /// <summary>
        /// A landmark the layout lacks gives the hero's start, so the target is still built, but
        /// there.
        /// </summary>
        public Vector3 Door(string landmark) => Layout.FindLandmark(landmark)?.Door ?? HeroStart;
        /// <summary>
        /// The seaward end of a pier, 4 units in from its southern edge. An index that is too high
        /// takes the last pier; the layout must have at least one.
        /// </summary>
        public Vector3 PierEnd(int i)
        {
            var p = Layout.Piers[Math.Min(i, Layout.Piers.Count - 1)];
            return new Vector3(p.Center.X, Walk, p.MinZ + 4f);
        }
        /// <summary>
        /// The promenade's z: ground rectangles are flat, so the Y of their centre is the world's
        /// z.
        /// </summary>
        public float Promenade => Layout.Promenade.Center.Y;
        /// <summary>A crossroads of the grid (0..BlocksX, 0..BlocksZ).</summary>
        public Vector3 Crossing(int i, int j)
        {
            // There is no fallback here: the asked-for crossroads must be in the grid.
            var x = Layout.Intersections.Find(c => c.Column == i && c.Row == j)!;
            return x.Center;
        }
    }

    /// <summary>
    /// Fills the scene with everything the missions need and returns the manager. The order
    /// matters: the HUD step creates the manager that Place then writes to.
    /// </summary>
    public static M_GameManager AddTo(Scene scene, CityMap map, GameplayRigParts rig)
    {
        var layout = map.Layout;
        var spots = new Spots { Layout = layout };
        // The minimap draws each straight street as one strip (crossroads included): a few rectangles, not hundreds.
        var rows = new SortedDictionary<float, GroundRect>();
        var cols = new SortedDictionary<float, GroundRect>();
        // Grows the strip stored under a key until it covers the new piece as well. Pieces from x
        // 0 to 10 and from 20 to 30 become one strip from 0 to 30, with the crossroads between
        // them included.
        void Merge(SortedDictionary<float, GroundRect> lines, float key, GroundRect a) =>
            lines[key] = lines.TryGetValue(key, out var b)
                ? new GroundRect(MathF.Min(a.MinX, b.MinX), MathF.Min(a.MinZ, b.MinZ), MathF.Max(a.MaxX, b.MaxX), MathF.Max(a.MaxZ, b.MaxZ))
                : a;
        foreach (var r in layout.Roads)
        {
            bool eastWest = MathF.Abs(r.Direction.X) > MathF.Abs(r.Direction.Z);
            var area = r.Area;
            // East-west streets are grouped by their z and the others by their x. Rounding joins
            // pieces whose centres differ slightly: 39.9 and 40.2 both go under 40.
            if (eastWest) Merge(rows, MathF.Round(area.Center.Y), area);
            else Merge(cols, MathF.Round(area.Center.X), area);
        }
        var rects = new List<(float, float, float, float)>();
        foreach (var g in rows.Values.Concat(cols.Values))
        {
            // Through the crossroads at both ends.
            var a = g;
            // Merged strips stop where their outermost pieces stop, so half a road's width is
            // added at each end: with roads 12 wide, a strip from -100 to 100 becomes -106 to 106.
            float h = layout.Settings.RoadWidth * 0.5f;
            bool wide = a.Width > a.Depth;
            if (wide) a = a with { MinX = a.MinX - h, MaxX = a.MaxX + h };
            else a = a with { MinZ = a.MinZ - h, MaxZ = a.MaxZ + h };
            // Centre x, centre z, width, depth: the piers and the promenade below follow the same
            // order.
            rects.Add((a.Center.X, a.Center.Y, a.Width, a.Depth));
        }
        foreach (var p in layout.Piers) rects.Add((p.Center.X, p.Center.Y, p.Width, p.Depth));
        rects.Add((layout.Promenade.Center.X, layout.Promenade.Center.Y, layout.Promenade.Width, layout.Promenade.Depth));

        var gm = MissionHud.AddTo(scene, rig, MissionBriefings.Build(), rects);
        // Registration stores functions that hold on to these spots; nothing is built until a
        // template is loaded.
        RegisterTemplates(scene.Engine.Resources, spots);
        Place(scene, gm, spots);
        AddSea(scene, layout);
        // Where level 3's win bursts a second time: over the police station yard it was fought for.
        var confetti = new SceneObject("Confetti");
        confetti.Transform.Position = spots.Sidewalk(1, 1, 'N', 0.5f) + new Vector3(0, 3f, 0);
        scene.Add(confetti);
        // The rig's object must already carry its GameManager component, as there is no check.
        rig.GameManager.GetComponent<GameManager>()!.confettiParticle = confetti;
        return gm;
    }

    // ---- positions and scene targets ----

    static SceneObject?[] Positions(Scene scene, string name, params (Vector3 at, float yaw)[] points)
    {
        // Makes one empty marker for each point under a common parent, turned by its yaw in
        // degrees. The result keeps the order of the points. The parent stays at the origin, so
        // the markers' places are world positions.
        var group = new SceneObject(name);
        var result = new SceneObject?[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var o = new SceneObject($"{name} {i}", group);
            o.Transform.Position = points[i].at;
            o.Transform.Rotation = Transform.FromEuler(0, points[i].yaw, 0);
            result[i] = o;
        }
        scene.Add(group);
        return result;
    }

    /// <summary>Where every level's soldiers stand; level 18 reuses level 1's.</summary>
    public static void Place(Scene scene, M_GameManager gm, Spots s)
    {
        // Around the Mission Hall block, south-east of the park, in pairs.
        gm.level1EnemyPositions = Positions(scene, "level1EnemyPositions",
            (s.Sidewalk(3, 2, 'N', 0.22f), 200f), (s.Sidewalk(3, 2, 'N', 0.45f), 180f),
            (s.Sidewalk(3, 2, 'N', 0.9f), 220f), (s.Sidewalk(3, 2, 'E', 0.7f), 270f),
            (s.Sidewalk(3, 2, 'E', 0.3f), 270f), (s.Sidewalk(3, 2, 'S', 0.7f), 0f),
            (s.Sidewalk(3, 2, 'S', 0.3f), 0f), (s.Sidewalk(3, 2, 'W', 0.4f), 90f));
        gm.level2EnemyPositions = Positions(scene, "level2EnemyPositions",
            (s.Sidewalk(1, 4, 'S', 0.3f), 160f), (s.Sidewalk(1, 4, 'S', 0.65f), 200f));
        // On the police station's block, where the minefield of "3rdLevelTarget" and the confetti
        // are placed too.
        gm.level3EnemyPositions = Positions(scene, "level3EnemyPositions",
            (s.Sidewalk(1, 1, 'N', 0.2f), 20f), (s.Sidewalk(1, 1, 'N', 0.55f), 0f), (s.Sidewalk(1, 1, 'E', 0.8f), 60f));
        gm.level4EnemyPositions = Positions(scene, "level4EnemyPositions",
            (s.Sidewalk(4, 1, 'N', 0.15f), 330f), (s.Sidewalk(4, 1, 'N', 0.5f), 0f), (s.Sidewalk(4, 1, 'W', 0.8f), 300f));
        gm.level5EnemyPositions = Positions(scene, "level5EnemyPositions",
            (s.Sidewalk(4, 4, 'S', 0.1f), 200f), (s.Sidewalk(4, 4, 'S', 0.4f), 180f),
            (s.Sidewalk(4, 4, 'W', 0.2f), 250f), (s.Sidewalk(4, 4, 'S', 0.8f), 160f));
        // The numbers skip 6: no soldier positions are set for that level here.
        gm.level7EnemyPositions = Positions(scene, "level7EnemyPositions",
            (s.Sidewalk(2, 4, 'S', 0.2f), 180f), (s.Sidewalk(2, 4, 'S', 0.55f), 180f),
            (s.Sidewalk(2, 4, 'S', 0.85f), 200f), (s.Sidewalk(2, 4, 'W', 0.3f), 120f));
        gm.level8EnemyPositions = Positions(scene, "level8EnemyPositions", (s.Sidewalk(4, 4, 'S', 0.25f), 200f));

        // Level index 11: the gang boss on the corner north-east of the park.
        var boss = scene.Engine.Resources.Load(SoldierRagdoll.Path)!.Build();
        boss.Name = "Level_10_Target";
        boss.Transform.Position = s.Sidewalk(4, 3, 'W', 0.05f);
        boss.Transform.Rotation = Transform.FromEuler(0, 270f, 0);
        // Hidden until the mission calls for it.
        boss.SetActive(false);
        scene.Add(boss);
        gm.Level_10_Target = boss;

        gm.Level_11_Target = SceneTarget(scene, "Level_11_Target", () => GarageJob(s));
        gm.Level_12_Target = SceneTarget(scene, "Level_12_Target", () => StarRun(s));
        gm.Level_13_Target = SceneTarget(scene, "Level_13_Target", () => StationBreak(s));
        gm.Level_14_Target = SceneTarget(scene, "Level_14_Target", () => Waterfront(s));
        gm.Level_15_Target = SceneTarget(scene, "Level_15_Target", () => Northside(s));

        // The gangs' helicopters circling over the city (levels 10 and 17).
        var gang = new SceneObject("HelicopterForGang");
        for (int i = 0; i < 2; i++)
        {
            var pivot = new SceneObject($"Orbit {i}", gang);
            // The two orbits have their own centres, at heights 55 and 67, which keeps the
            // helicopters apart.
            pivot.Transform.Position = new Vector3(i == 0 ? -40f : 60f, 55f + i * 12f, i == 0 ? 40f : -80f);
            // Turning the pivot carries the helicopter, 70 units out, round in a circle. The
            // second pivot turns the other way, which is why its helicopter is given a half turn.
            pivot.AddComponent(new ObjectSimpleRotation { speed = i == 0 ? 0.35f : -0.3f });
            var heli = Helicopter($"Gang helicopter {i}", out var blades);
            // Raises the idle speed of 4 set by Helicopter, as these two are shown in flight.
            blades.SceneObject.GetComponent<ObjectSimpleRotation>()!.speed = 25f;
            heli.Transform.SetParent(pivot.Transform, false);
            heli.Transform.LocalPosition = new Vector3(70f, 0, 0);
            heli.Transform.LocalRotation = Transform.FromEuler(0, i == 0 ? 0f : 180f, 0);
        }
        // The group is switched as a whole, so both helicopters appear together.
        gang.SetActive(false);
        scene.Add(gang);
        gm.HelicopterForGang = gang;
    }

    /// <summary>A scene object that is the first build of a template, kept hidden; the mission shows a fresh copy.</summary>
    static SceneObject SceneTarget(Scene scene, string name, Func<SceneObject> build)
    {
        // Built once now for the hidden scene object. The template travels with it in CopySource,
        // so that a new copy comes from the build function and not from an object already used in
        // play.
        var template = new ObjectTemplate(name, build);
        var o = template.Build();
        o.Name = name;
        o.AddComponent(new CopySource { template = template });
        o.SetActive(false);
        scene.Add(o);
        return o;
    }

    /// <summary>
    /// Adds the sea as a trigger volume the size of the layout's SeaVolume: bodies can enter it,
    /// which Ocean responds to, and its layer keeps it out of ray casts.
    /// </summary>
    static void AddSea(Scene scene, CityLayout layout)
    {
        var sea = new SceneObject("Ocean") { Layer = Layers.IgnoreRaycast };
        var v = layout.SeaVolume;
        sea.Transform.Position = v.Center;
        sea.AddComponent(new BoxCollider(v.Size) { IsTrigger = true });
        sea.AddComponent(new Ocean());
        scene.Add(sea);
    }

    // ---- the templates ----

    static int Level => LevelSelection.SelectedLevelTemp;

    /// <summary>
    /// Ties each path to its build function. The paths are the keys for loading, so a changed path
    /// must change wherever it is loaded as well. The functions run at load time, so they see the
    /// level selected then.
    /// </summary>
    static void RegisterTemplates(ResourceStore store, Spots s)
    {
        store.Register(MineTemplatePath, Mine);
        store.Register(MissilePath, HomingBlast);
        store.Register("Targets/0thLevelTarget", () => HelicopterPad(s));
        store.Register("Targets/1stLevelTarget", () => FirstTarget(s));
        store.Register("Targets/3rdLevelTarget", () => Minefield(s));
        store.Register("Targets/4thLevelTarget", () => HotPursuit(s));
        store.Register("Targets/6thLevelTarget", () => Docks(s));
        store.Register("Targets/8thLevelTarget", () => ClubDoor(s));
        store.Register("Targets/9thLevelTarget", () => AgainstTheClock(s));
        var areas = s.Layout.GangAreas;
        for (int i = 0; i < M_GameManager.GangSetups.Length; i++)
        {
            // A copy for the function to hold: i is shared by the whole loop and would be past the
            // last setup by the time a gang is built.
            int k = i;
            store.Register(M_GameManager.GangSetups[i], () => GangGroup(s, k));
        }
    }

    /// <summary>The helicopter ending: a pad, a stand-in helicopter that takes off, its camera and the boarding trigger.</summary>
    static SceneObject HelicopterPad(Spots s)
    {
        // One template serves several levels, so the place depends on the level selected when it
        // is built: the second pier for 10, a northern crossroads for 17, the promenade for the
        // rest.
        var at = Level switch
        {
            10 => s.PierEnd(1),
            17 => s.Crossing(3, 6),
            // On the waterfront promenade, straight south of the Mission Hall.
            _ => new Vector3(s.Layout.FindLandmark("LevelSelection")?.Door.X ?? s.HeroStart.X, Walk, s.Promenade),
        };
        var root = new SceneObject("0thLevelTarget");
        root.Transform.Position = at;
        var pad = new SceneObject("Pad", root);
        pad.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        pad.Transform.LocalScale = new Vector3(9f, 0.04f, 9f);
        pad.AddComponent(new MeshRenderer(Mesh.Cylinder, PadPaint));
        // Raised a little above the pad so the marking isn't hidden by the paint beneath it.
        var h = new SceneObject("H", root);
        h.Transform.LocalPosition = new Vector3(0, 0.07f, 0);
        h.Transform.LocalScale = new Vector3(1.2f, 0.02f, 4f);
        h.AddComponent(new MeshRenderer(Mesh.Box, PadMark));

        var heli = Helicopter("Helicopter", out var rotor);
        heli.Transform.SetParent(root.Transform, false);
        heli.Transform.LocalPosition = new Vector3(0, 0.1f, 2f);
        var flight = heli.AddComponent(new TakeOffFlight { rotor = rotor });
        // Off from the start, or the helicopter would leave as soon as the target was loaded.
        flight.Enabled = false;

        var camObj = new SceneObject("Helicoptercamera", root);
        camObj.Transform.LocalPosition = new Vector3(-14f, 6f, -16f);
        // LookAt gets a world position, hence the added at: the camera aims above the helicopter,
        // which stands 2 units north of the root.
        camObj.Transform.LookAt(at + new Vector3(0, 6f, 2f));
        var cam = camObj.AddComponent(new Camera { FieldOfView = 55f, Near = 0.3f, Far = 900f, IsMain = true });
        // This is a main camera, so its object stays off until the ending needs the view.
        camObj.SetActive(false);
        root.AddComponent(new MissionController { Helicoptercamera = cam });

        // The area to step into, south of the helicopter: it reaches from 2 to 5 units south of
        // the root and from the ground up to 2 units.
        var trigger = new SceneObject("Boarding", root) { Layer = Layers.IgnoreRaycast };
        trigger.Transform.LocalPosition = new Vector3(0, 1f, -3.5f);
        trigger.AddComponent(new BoxCollider(new Vector3(6f, 2f, 3f)) { IsTrigger = true });
        trigger.AddComponent(new LevelTargetCollider());
        return root;
    }

    /// <summary>The game's helicopter, held on the ground: its own patrol flight is off, the mission's take-off
    /// (enabled by the target) lifts it, and until then its rotor idles round.</summary>
    static SceneObject Helicopter(string name, out Transform rotor)
    {
        var heli = Vehicles.HelicopterFactory.Build();
        heli.Name = name;
        var patrol = heli.GetComponent<Korvane.Game.Vehicles.Helicopter>()!;
        patrol.Enabled = false;
        // Handed out because callers need it: the take-off flight drives it, and the gang's
        // helicopters speed it up.
        rotor = patrol._rotor!;
        rotor.SceneObject.AddComponent(new ObjectSimpleRotation { speed = 4f });
        return heli;
    }

    /// <summary>The place to reach: a glowing beacon over a trigger.</summary>
    static SceneObject Reach(SceneObject parent, Vector3 at)
    {
        var o = new SceneObject("Target", parent) { Layer = Layers.IgnoreRaycast };
        // A world position, set after parenting, so the place doesn't depend on where the root
        // stands.
        o.Transform.Position = at;
        // The box is centred 1.5 up, so its 3 units of height start at the ground.
        o.AddComponent(new BoxCollider(new Vector3(4f, 3f, 4f), new Vector3(0, 1.5f, 0)) { IsTrigger = true });
        o.AddComponent(new LevelTargetCollider());
        var beam = new SceneObject("Beacon", o);
        beam.Transform.LocalPosition = new Vector3(0, 4f, 0);
        beam.Transform.LocalScale = new Vector3(1.6f, 4f, 1.6f);
        beam.AddComponent(new MeshRenderer(Mesh.Cylinder, Beacon));
        return o;
    }

    /// <summary>
    /// An empty parent for a level target. The helpers below place their objects in world
    /// positions, so the root's own place doesn't shift them.
    /// </summary>
    static SceneObject Root(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o;
    }

    /// <summary>
    /// A spinning bundle of money, lifted 0.8 off the ground. Its collider is a trigger, so the
    /// player walks through it and MoneyForPlayer handles the contact.
    /// </summary>
    static void CashAt(SceneObject parent, Vector3 at)
    {
        var o = new SceneObject("Cash", parent) { Layer = Layers.IgnoreRaycast };
        o.Transform.Position = at + new Vector3(0, 0.8f, 0);
        o.Transform.LocalScale = new Vector3(0.7f, 0.35f, 0.45f);
        o.AddComponent(new MeshRenderer(Mesh.Box, Cash));
        o.AddComponent(new BoxCollider(new Vector3(2.5f, 4f, 3f)) { IsTrigger = true });
        o.AddComponent(new MoneyForPlayer());
        o.AddComponent(new ObjectSimpleRotation { speed = 2f });
    }

    /// <summary>
    /// A pick-up made of two crossed bars. The trigger sits on the unscaled parent, so its radius
    /// of 1.2 holds as written and reaches beyond the bars.
    /// </summary>
    static void StarAt(SceneObject parent, Vector3 at)
    {
        var o = new SceneObject("Star", parent) { Layer = Layers.IgnoreRaycast };
        o.Transform.Position = at + new Vector3(0, 1f, 0);
        var a = new SceneObject("Arm", o);
        a.Transform.LocalScale = new Vector3(0.9f, 0.25f, 0.1f);
        a.AddComponent(new MeshRenderer(Mesh.Box, StarGold));
        var b = new SceneObject("Arm2", o);
        b.Transform.LocalScale = new Vector3(0.25f, 0.9f, 0.1f);
        b.AddComponent(new MeshRenderer(Mesh.Box, StarGold));
        o.AddComponent(new SphereCollider(1.2f) { IsTrigger = true });
        o.AddComponent(new StarCollection());
    }

    static void MineAt(SceneObject parent, Vector3 at)
    {
        var o = Mine();
        // Parent first, then position. The other way round, the world position would be kept as a
        // local offset: a mine meant for x 110 under a root at x 100 would end up at 210.
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.Position = at;
    }

    /// <summary>
    /// A flat disc with a small light on top. Its trigger is 1.2 wide, twice the disc, and reaches
    /// 1 unit up, so it goes off a little before the disc itself is touched.
    /// </summary>
    static SceneObject Mine()
    {
        var o = new SceneObject("Landmine") { Layer = Layers.IgnoreRaycast };
        var disc = new SceneObject("Disc", o);
        disc.Transform.LocalScale = new Vector3(0.6f, 0.06f, 0.6f);
        disc.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        disc.AddComponent(new MeshRenderer(Mesh.Cylinder, MineMetal));
        var light = new SceneObject("Light", o);
        light.Transform.LocalPosition = new Vector3(0, 0.13f, 0);
        light.Transform.LocalScale = new Vector3(0.1f);
        light.AddComponent(new MeshRenderer(Mesh.Sphere, MineLight));
        o.AddComponent(new BoxCollider(new Vector3(1.2f, 1f, 1.2f), new Vector3(0, 0.5f, 0)) { IsTrigger = true });
        o.AddComponent(new Landmine { fireParticle = null });
        return o;
    }

    /// <summary>
    /// A small glowing ball with a trigger. The body is kinematic, so gravity and forces leave it
    /// alone and its movement is up to M_Bullet.
    /// </summary>
    static SceneObject HomingBlast()
    {
        var o = new SceneObject("HomingBlast") { Layer = Layers.IgnoreRaycast };
        o.Transform.LocalScale = new Vector3(0.35f);
        o.AddComponent(new MeshRenderer(Mesh.Sphere, Missile));
        o.AddComponent(new SphereCollider(0.5f) { IsTrigger = true });
        o.AddComponent(new RigidBody { IsKinematic = true });
        o.AddComponent(new M_Bullet());
        return o;
    }

    /// <summary>
    /// A launcher 6 units above the given place. Range and interval are the same for each battery;
    /// callers vary the count, 4 or 5.
    /// </summary>
    static void Battery(SceneObject parent, Vector3 at, int count)
    {
        var o = new SceneObject("Launcher", parent);
        o.Transform.Position = at + new Vector3(0, 6f, 0);
        o.AddComponent(new MissileBattery { missile = new ObjectTemplate(MissilePath, HomingBlast), range = 55f, interval = 3.5f, count = count });
    }

    /// <summary>
    /// Leaves a marker with a place and a heading in degrees, from which PoliceCarSpawn takes over.
    /// </summary>
    static void Police(SceneObject parent, Vector3 at, float yaw)
    {
        var o = new SceneObject("PoliceCarSpawn", parent);
        o.Transform.Position = at;
        o.Transform.Rotation = Transform.FromEuler(0, yaw, 0);
        o.AddComponent(new PoliceCarSpawn());
    }

    // ---- the level targets ----

    static SceneObject FirstTarget(Spots s)
    {
        // Also serves level 18, which adds a place to reach; for other levels the target holds
        // just the cash and the star.
        var root = Root("1stLevelTarget", s.Sidewalk(3, 2, 'N', 0.5f));
        CashAt(root, s.Sidewalk(2, 3, 'S', 0.9f));
        StarAt(root, s.Sidewalk(3, 3, 'S', 0.1f));
        // Level 18 is won by reaching the pick-up point behind the hall, past the soldiers.
        if (Level == 18) Reach(root, s.Sidewalk(3, 2, 'S', 0.5f) + new Vector3(0, 0, -5f));
        return root;
    }

    static SceneObject Minefield(Spots s)
    {
        var root = Root("3rdLevelTarget", s.Sidewalk(1, 1, 'N', 0.5f));
        var lot = s.Layout.FindLandmark("PoliceStation")?.Lot;
        // If the layout has no police station the mines are left out and the rest is still built.
        // Otherwise four mines stand 9 apart, at 6, 15, 24 and 33 units from the lot's west edge,
        // with every second one 4 units further north.
        if (lot is { } l)
            for (int i = 0; i < 4; i++) MineAt(root, new Vector3(l.MinX + 6f + i * 9f, Walk, l.Center.Y + (i % 2) * 4f));
        CashAt(root, s.Sidewalk(1, 1, 'E', 0.95f));
        return root;
    }

    static SceneObject HotPursuit(Spots s)
    {
        var root = Root("4thLevelTarget", s.Sidewalk(4, 1, 'N', 0.5f));
        // The lift of 0.2 keeps the spawn point clear of the road surface.
        Police(root, s.Crossing(4, 2) + new Vector3(0, 0.2f, 0), 270f);
        Police(root, s.Crossing(5, 3) + new Vector3(0, 0.2f, 0), 200f);
        CashAt(root, s.Sidewalk(3, 2, 'E', 0.95f));
        return root;
    }

    static SceneObject Docks(Spots s)
    {
        // Shared by two levels: 19 uses the second pier, any other the first, with the launcher on
        // the opposite side and one missile fewer.
        bool east = Level == 19;
        var end = s.PierEnd(east ? 1 : 0);
        var root = Root("6thLevelTarget", end);
        Reach(root, end);
        Battery(root, new Vector3(end.X + (east ? -30f : 30f), Walk, s.Promenade), east ? 5 : 4);
        CashAt(root, new Vector3(end.X, Walk, s.Promenade));
        return root;
    }

    static SceneObject ClubDoor(Spots s)
    {
        // Without a club in the layout, Door gives the hero's start and the target would be there.
        var door = s.Door("Club");
        var root = Root("8thLevelTarget", door);
        Reach(root, door + new Vector3(0, 0, -1f));
        Police(root, s.Crossing(4, 3) + new Vector3(0, 0.2f, 0), 0f);
        return root;
    }

    static SceneObject AgainstTheClock(Spots s)
    {
        var door = s.Door("ClothesShop");
        var root = Root("9thLevelTarget", door);
        Reach(root, door + new Vector3(0, 0, -1f));
        // Two bundles on the east side of the clothes target's neighbouring block reward a detour,
        // which costs time.
        CashAt(root, s.Sidewalk(2, 4, 'E', 0.2f));
        CashAt(root, s.Sidewalk(2, 4, 'E', 0.8f));
        MineAt(root, s.Sidewalk(3, 5, 'N', 0.8f));
        return root;
    }

    static SceneObject GarageJob(Spots s)
    {
        var at = s.Sidewalk(4, 1, 'E', 0.5f);
        var root = Root("Level_11_Target", at);
        Reach(root, at);
        // Both mines lie on the block's south side, while the target is halfway along the east
        // side.
        MineAt(root, s.Sidewalk(4, 1, 'S', 0.3f));
        MineAt(root, s.Sidewalk(4, 1, 'S', 0.6f));
        return root;
    }

    static SceneObject StarRun(Spots s)
    {
        var door = s.Door("GunShop");
        var root = Root("Level_12_Target", door);
        Reach(root, door + new Vector3(0, 0, -1f));
        // Three stars along the west side, at 0.15, 0.45 and 0.75 of its length; the fourth is on
        // the next block south.
        for (int i = 0; i < 3; i++) StarAt(root, s.Sidewalk(2, 4, 'W', 0.15f + i * 0.3f));
        StarAt(root, s.Sidewalk(2, 3, 'W', 0.5f));
        return root;
    }

    static SceneObject StationBreak(Spots s)
    {
        var at = s.Sidewalk(1, 1, 'S', 0.5f);
        var root = Root("Level_13_Target", at);
        Reach(root, at);
        // Both cars start at crossroads on the north side of the block, while the target is on its
        // south side.
        Police(root, s.Crossing(2, 2) + new Vector3(0, 0.2f, 0), 225f);
        Police(root, s.Crossing(1, 2) + new Vector3(0, 0.2f, 0), 180f);
        return root;
    }

    static SceneObject Waterfront(Spots s)
    {
        var e = s.Layout.Promenade;
        // Everything is measured back from the promenade's east end: if that is at x 200, the
        // target is at 160, the cash at 130 and the launcher at 100.
        var at = new Vector3(e.MaxX - 40f, Walk, e.Center.Y);
        var root = Root("Level_14_Target", at);
        Reach(root, at);
        Battery(root, new Vector3(at.X - 60f, Walk, e.Center.Y), 4);
        CashAt(root, new Vector3(at.X - 30f, Walk, e.Center.Y));
        return root;
    }

    static SceneObject Northside(Spots s)
    {
        var at = s.Crossing(2, 6);
        var root = Root("Level_15_Target", at);
        Reach(root, at);
        // The cash lies on the same street as the target, one and two crossroads before it, and so
        // marks the way north.
        CashAt(root, s.Crossing(2, 4));
        CashAt(root, s.Crossing(2, 5));
        return root;
    }

    /// <summary>A gang standing about (three of them and their area trigger), at the gang areas of the district.</summary>
    static SceneObject GangGroup(Spots s, int k)
    {
        var areas = s.Layout.GangAreas;
        Vector3 at;
        string name;
        // With more gang setups than areas in the layout, the extra groups all go to this one
        // eastern sidewalk, told apart by number.
        if (k < areas.Count) { at = areas[k].volume.Center; name = areas[k].name; }
        else { at = s.Sidewalk(5, 5, 'S', 0.5f); name = $"GangArea_Eastside_{k}"; }
        // An area's centre is that of a volume, so its height is replaced by the sidewalk's.
        at.Y = Walk;
        var root = Root($"CJ_Gang{k + 1}Forsetup", at);
        // The trigger, not the root, carries the area's name. It is the group's one collider, as
        // the gang members are made of meshes alone.
        var zone = new SceneObject(name, root) { Layer = Layers.IgnoreRaycast };
        zone.Transform.LocalPosition = new Vector3(0, 1f, 0);
        zone.AddComponent(new BoxCollider(new Vector3(8f, 2f, 8f)) { IsTrigger = true });
        for (int i = 0; i < 3; i++)
        {
            var man = new SceneObject($"Gang member {i + 1}", root);
            // In radians, about 120 degrees: the three stand at 0, 120 and 241 degrees on a circle
            // of radius 1.6.
            float a = i * 2.1f;
            man.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 1.6f, 0, MathF.Sin(a) * 1.6f);
            // Converted to degrees and turned along with the angle, so each member stands the same
            // way towards the centre; the first, at x 1.6, has a yaw of -90.
            man.Transform.LocalRotation = Transform.FromEuler(0, -a * 180f / MathF.PI - 90f, 0);
            var body = new SceneObject("Body", man);
            body.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
            body.Transform.LocalScale = new Vector3(0.55f, 0.62f, 0.4f);
            body.AddComponent(new MeshRenderer(Mesh.Capsule, GangCloth));
            var head = new SceneObject("Head", man);
            head.Transform.LocalPosition = new Vector3(0, 1.68f, 0);
            head.Transform.LocalScale = new Vector3(0.24f);
            head.AddComponent(new MeshRenderer(Mesh.Sphere, Skin));
        }
        return root;
    }
}
