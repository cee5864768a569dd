/*
 * Builds the club in one pass: the fixed room, the dance floor, the sounds, the guests, the
 * player's rig, the exits and the canvas. Behaviour lives in the scripts attached here, and
 * Build's main job is to hand them the objects they drive: tiles and lights to ClubLights,
 * speakers and voices to the sound manager, hero, popup and fade cover to ClubController. The rig
 * must exist before the controller is filled, and the canvas comes last because its buttons call
 * the controller.
 */
using System.Numerics;
using Korvane.Content.Audio;
using Korvane.Content.Characters;
using Korvane.Content.Gameplay;
using Korvane.Engine;

namespace Korvane.Content.Scenes;

/// <summary>
/// "ModernHotel_Club_Scene": the club inside. A bar with stools along the west wall, a lit dance floor in the
/// middle, speakers in the corners, guests who react when bumped, the street door behind the player's start and
/// an exit at the back that asks first.
/// </summary>
public static class ClubScene
{
    public const string Name = ScreenMoves.Club;
    /// <summary>
    /// Walls, ceiling and exits are placed from these sizes, but the bar, stools, speakers, guests
    /// and dance floor use fixed numbers. Changing a size means moving those by hand.
    /// </summary>
    public const float Width = 20f, Depth = 18f, Height = 4.5f;
    /// <summary>
    /// Used with yaw 0, so the player looks along +z, toward the wall with the exit door.
    /// </summary>
    public static readonly Vector3 PlayerStart = new(0f, 0f, -6.5f);

    /// <summary>
    /// These materials are static, so they outlive the scene and are shared by the pieces that use
    /// them and by later builds. Changing one at run time would show on all of those; tiles and
    /// bottles, which need colours of their own, get new materials in Build.
    /// </summary>
    static readonly Material Floor = new("Club floor", new Color(0.1f, 0.09f, 0.12f));
    static readonly Material Walls = new("Club walls", new Color(0.2f, 0.12f, 0.26f));
    static readonly Material BarWood = new("Bar", new Color(0.35f, 0.16f, 0.08f));
    static readonly Material BarTop = new("Bar top", new Color(0.75f, 0.7f, 0.6f));
    static readonly Material Stool = new("Stool", new Color(0.7f, 0.1f, 0.15f));
    static readonly Material Speaker = new("Speaker", new Color(0.05f, 0.05f, 0.06f));
    static readonly Material Ceiling = new("Club ceiling", new Color(0.06f, 0.05f, 0.08f));
    static readonly Material Exit = new("Exit sign", new Color(0.1f, 0.9f, 0.3f)) { Emission = 1f };

    public static void Build(Scene scene)
    {
        scene.Render.Ambient = new Color(0.32f, 0.26f, 0.4f);
        scene.Render.Fog = false;
        scene.Add(ScreenKit.Sun(70f, 10f, 0.35f));
        var room = new SceneObject("Room") { IsStatic = true };
        ScreenKit.Block(room, "Floor", new Vector3(0, -0.5f, 0), new Vector3(Width, 1f, Depth), Floor).Tag = "Road";
        // The centre lies 0.1 above Height and the slab is 0.2 thick, so its underside meets the
        // wall tops at 4.5. The shift of -1.5 and the extra 3 of length stretch it from z = -12 to
        // 9, the same span as the side walls.
        ScreenKit.Block(room, "Ceiling", new Vector3(0, Height + 0.1f, -1.5f), new Vector3(Width, 0.2f, Depth + 3f), Ceiling, collide: false);
        ScreenKit.Block(room, "NorthWall", new Vector3(0, Height / 2f, Depth / 2f), new Vector3(Width, Height, 0.3f), Walls);
        ScreenKit.Block(room, "SouthWall", new Vector3(0, Height / 2f, -Depth / 2f - 3f), new Vector3(Width, Height, 0.3f), Walls);
        ScreenKit.Block(room, "WestWall", new Vector3(-Width / 2f, Height / 2f, -1.5f), new Vector3(0.3f, Height, Depth + 3f), Walls);
        ScreenKit.Block(room, "EastWall", new Vector3(Width / 2f, Height / 2f, -1.5f), new Vector3(0.3f, Height, Depth + 3f), Walls);
        // The entrance hall: a short passage south to the street door.
        ScreenKit.Block(room, "HallWallW", new Vector3(-3f, Height / 2f, -Depth / 2f), new Vector3(14f, Height, 0.3f), Walls);
        ScreenKit.Block(room, "HallWallE", new Vector3(6.5f, Height / 2f, -Depth / 2f), new Vector3(7f, Height, 0.3f), Walls);
        // The bar.
        ScreenKit.Block(room, "Bar", new Vector3(-7.5f, 0.55f, 1f), new Vector3(1f, 1.1f, 9f), BarWood);
        // The bar ends at y = 1.1 and this slab runs from 1.10 to 1.16, overhanging by 0.1 on each
        // side. It needs no collider, as the bar below already blocks the way.
        ScreenKit.Block(room, "BarTop", new Vector3(-7.5f, 1.13f, 1f), new Vector3(1.2f, 0.06f, 9.2f), BarTop, collide: false);
        ScreenKit.Block(room, "Shelf", new Vector3(-9.6f, 1.8f, 1f), new Vector3(0.4f, 0.08f, 8f), BarWood, collide: false);
        // The fixed seed gives the same bottle colours on each build. Each bottle draws twice, red
        // then green, so an extra draw would recolour the ones after it.
        var rng = new Random(5);
        for (int i = 0; i < 24; i++)
        {
            var bottle = new Material("Bottle", new Color(0.2f + 0.6f * (float)rng.NextDouble(), 0.3f + 0.5f * (float)rng.NextDouble(), 0.3f)) { Emission = 0.3f };
            // The shelf's top is at 1.84 and a bottle 0.32 tall centred at 2.0 starts right there.
            // The last one stands at z = -2.6 + 23 * 0.31 = 4.53, still short of the shelf's end
            // at 5.
            ScreenKit.Block(room, "Bottle", new Vector3(-9.6f, 2.0f, -2.6f + i * 0.31f), new Vector3(0.09f, 0.32f, 0.09f), bottle, collide: false);
        }
        for (int i = 0; i < 6; i++)
        {
            var s = new SceneObject("Stool", room) { IsStatic = true };
            // The stools stand at z = -2.5, -1.1, 0.3, 1.7, 3.1 and 4.5. The three guests at the
            // bar use the second, fourth and sixth of these values, so move both together.
            s.Transform.LocalPosition = new Vector3(-6.4f, 0.35f, -2.5f + i * 1.4f);
            s.Transform.LocalScale = new Vector3(0.45f, 0.35f, 0.45f);
            s.AddComponent(new MeshRenderer(Mesh.Cylinder, Stool));
        }
        scene.Add(room);

        // Dance floor: a grid of tiles the lights cycle through.
        var dance = new SceneObject("DanceFloor");
        var tiles = new List<Material>();
        for (int x = 0; x < 6; x++)
            for (int z = 0; z < 6; z++)
            {
                // One material per tile lets ClubLights colour tiles separately; a shared one
                // would change the whole floor at once. The list is filled with z running fastest,
                // so tile (x, z) has index x * 6 + z: tile (2, 3) is number 15.
                var m = new Material("Tile", new Color(0.5f, 0.1f, 0.6f)) { Emission = 0.9f };
                tiles.Add(m);
                var t = new SceneObject("Tile", dance);
                // Subtracting 2.5 centres the six tiles on (1.5, 2). With a step of 1.2 the
                // centres run from x = -1.5 to 4.5, and the size of 1.12 leaves a gap of 0.08
                // between tiles.
                t.Transform.LocalPosition = new Vector3(1.5f + (x - 2.5f) * 1.2f, 0.01f, 2f + (z - 2.5f) * 1.2f);
                t.Transform.LocalScale = new Vector3(1.12f, 0.02f, 1.12f);
                t.AddComponent(new MeshRenderer(Mesh.Box, m) { CastsShadow = false });
            }
        var lights = new List<Light>();
        foreach (var (lx, lz) in new[] { (-2f, -1f), (5f, -1f), (-2f, 5f), (5f, 5f) })
        {
            var l = new SceneObject("ClubLight", dance);
            l.Transform.LocalPosition = new Vector3(lx, 3.8f, lz);
            lights.Add(l.AddComponent(new Light { Kind = LightKind.Point, Intensity = 1.6f, Range = 9f }));
        }
        dance.AddComponent(new ClubLights { tiles = tiles, lights = lights });
        scene.Add(dance);

        // Sounds: speakers in the corners, and one object per voice line.
        var soundObj = new SceneObject("Soundmanager_in_club");
        var sm = soundObj.AddComponent(new Soundmanager_in_club
        {
            ClubMusic = new[] { SoundBank.Get(SoundBank.Music1), SoundBank.Get(SoundBank.Music2), SoundBank.Get(SoundBank.Music3) },
        });
        var speakers = new List<AudioSource>();
        foreach (var (sx, sz) in new[] { (-9.2f, 8.2f), (9.2f, 8.2f), (9.2f, -8.2f) })
        {
            var sp = new SceneObject("Speaker", soundObj);
            sp.Transform.Position = new Vector3(sx, 1f, sz);
            sp.Transform.LocalScale = new Vector3(0.9f, 2f, 0.9f);
            sp.AddComponent(new MeshRenderer(Mesh.Box, Speaker));
            // No clip is set here: the tracks are in the manager's ClubMusic, and it gets these
            // sources through Speakers after the loop.
            speakers.Add(sp.AddComponent(new AudioSource { Loop = true, Volume = 0.5f, SpatialBlend = 0.3f, Output = ScreenKit.MusicGroup(scene) }));
        }
        sm.Speakers = speakers.ToArray();
        // A voice line is an object that starts switched off and whose source plays on enable, so
        // activating the object speaks the line, and repeating it takes switching off and on
        // again. It is switched off before soundObj joins the scene, so loading the club does not
        // set the voices off.
        SceneObject Voice(string name, string clip)
        {
            var v = new SceneObject(name, soundObj);
            v.AddComponent(new AudioSource { Clip = SoundBank.Get(clip), PlayOnEnable = true, SpatialBlend = 1f, Volume = 1f });
            v.SetActive(false);
            return v;
        }
        sm.male_character_Hello = Voice("male_character_Hello", SoundBank.CrowdTalk);
        sm.Fiu_Fiu_sound = Voice("Fiu_Fiu_sound", SoundBank.Whistle);
        sm.Coward_Man = Voice("Coward_Man", SoundBank.CrowdTalk);
        sm.WrongHouseSound = Voice("WrongHouseSound", SoundBank.CrowdTalk);
        sm.female_compalining1 = Voice("female_compalining1", SoundBank.Scream);
        sm.female_compalining2 = Voice("female_compalining2", SoundBank.CrowdTalk);
        sm.female_compalining3 = Voice("female_compalining3", SoundBank.Scream);
        sm.female_compalining4 = Voice("female_compalining4", SoundBank.CrowdTalk);
        scene.Add(soundObj);

        // Guests: at the bar and round the dance floor.
        var spots = new (Vector3 at, float yaw, int seed)[]
        {
            (new Vector3(-6.4f, 0, -1.1f), -90f, 2), (new Vector3(-6.4f, 0, 1.7f), -90f, 3), (new Vector3(-6.3f, 0, 4.5f), -90f, 4),
            (new Vector3(0f, 0, 3f), 30f, 6), (new Vector3(3f, 0, 1f), -120f, 7), (new Vector3(2.5f, 0, 4.5f), 180f, 9),
            (new Vector3(7f, 0, 6f), 200f, 10), (new Vector3(6.5f, 0, -3f), 250f, 11),
        };
        foreach (var (at, yaw, seed) in spots)
        {
            var g = CharacterFactory.Pedestrian(seed);
            g.Name = "Guest";
            g.Transform.Position = at;
            g.Transform.Rotation = Transform.FromEuler(0, yaw, 0);
            // Relies on the factory giving each pedestrian an AnimationController; without one the
            // next line would throw.
            var anim = g.GetComponent<AnimationController>()!;
            anim.SetFloat("Forward", 0f);
            g.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
            // The solid capsule has radius 0.35 and this trigger 0.75, so a player walking up
            // overlaps the trigger before the body stops him.
            g.AddComponent(new SphereCollider { Radius = 0.75f, Center = new Vector3(0, 0.9f, 0), IsTrigger = true });
            // The seed that makes the pedestrian also sets the type by parity: 6 gives 0 and 7
            // gives 1. Swapping an even seed for an odd one therefore changes both.
            g.AddComponent(new BarCharecters_Hitting { _charType = (seed & 1) == 0 ? 0 : 1 });
            scene.Add(g);
        }

        // Without LaunchSettings among the services, the rig is built without touch.
        bool touch = scene.Engine.Services.Get<LaunchSettings>()?.Touch ?? false;
        bool female = CharacterCutomize.IsFemale;
        var rig = GameplayRig.AddTo(scene, PlayerStart, 0f, touch, female ? CharacterBuild.Female : CharacterBuild.Male, armed: false);

        var controllerObj = new SceneObject("ClubController");
        var cc = controllerObj.AddComponent(new ClubController());
        // Only the pair that matches the built hero is filled here, so code that reads the other
        // pair must allow for it being unset. The choice is read once, during Build.
        if (female) { cc.femaleCharacter = rig.Hero; cc.femaleCharacterCamera = rig.CameraRig; }
        else { cc.maleCharacter = rig.Hero; cc.maleCharacterCamera = rig.CameraRig; }
        scene.Add(controllerObj);

        // The exit at the back asks first; the street door behind the start leaves at once.
        var exitSign = new SceneObject("ExitSign");
        exitSign.Transform.Position = new Vector3(6f, 3.1f, Depth / 2f - 0.2f);
        exitSign.AddComponent(new TextMesh { CharacterSize = 0.45f, Text = "EXIT", Color = new Color(0.2f, 1f, 0.4f) });
        scene.Add(exitSign);
        // The panel is flush with the inner face of the north wall at z = 8.85. It has no collider
        // because the wall behind it does the stopping, and no parent, so it is added to the scene
        // by itself.
        var exitDoor = ScreenKit.Block(null, "ExitDoor", new Vector3(6f, 1.2f, Depth / 2f - 0.18f), new Vector3(1.6f, 2.4f, 0.06f), Exit, collide: false);
        scene.Add(exitDoor);
        var exitZone = new SceneObject("ExitZone");
        // The trigger covers z = 7.0 to 8.6, in front of the door, so it is entered before the
        // wall is reached. The nearest guest, at z = 6, has a trigger that ends at 6.75, just
        // clear of it.
        exitZone.Transform.Position = new Vector3(6f, 1f, Depth / 2f - 1.2f);
        exitZone.AddComponent(new BoxCollider(new Vector3(2.4f, 2f, 1.6f)) { IsTrigger = true });
        exitZone.AddComponent(new ExitCollidersInClub());
        scene.Add(exitZone);

        var street = new SceneObject("StreetDoor");
        street.Transform.Position = new Vector3(0f, 1f, -Depth / 2f - 2.2f);
        street.AddComponent(new BoxCollider(new Vector3(3f, 2f, 1f)) { IsTrigger = true });
        var entrance = street.AddComponent(new EntranceColliderForInGame());
        scene.Add(street);

        var canvas = Ui.Canvas("ClubCanvas", sortOrder: 5);
        var popup = Ui.Image(canvas, "ExitSurePopup", Vector2.Zero, new Vector2(480, 240), ScreenKit.Panel);
        Ui.Text(popup.SceneObject, "Question", "Leave the club?", new Vector2(0, 50), new Vector2(440, 60), 34, Color.White).Bold = true;
        Ui.Button(popup.SceneObject, "Yes", "Yes", new Vector2(-100, -50), new Vector2(170, 56), ScreenKit.Green).Clicked += cc.yesClickOnExitPopup;
        Ui.Button(popup.SceneObject, "No", "No", new Vector2(100, -50), new Vector2(170, 56), ScreenKit.Red).Clicked += cc.NoClickOnExitPopup;
        popup.SceneObject.AddComponent(new FreePointerWhileShown());
        // Starts hidden; the controller gets the object in the next line so that it can show it.
        // Hiding comes after the children and the pointer script are attached, so they go on and
        // off with the popup.
        popup.SceneObject.SetActive(false);
        cc.exitSurePopup = popup.SceneObject;
        // One cover serves both ways out, as the street door's script gets the same image below.
        // Both scripts joined the scene earlier without it, so it must be assigned before Build
        // returns.
        cc.fadeImage = ScreenKit.AddFadeCover(canvas, out _, out _);
        entrance.FadeImage = cc.fadeImage;
        var hint = Ui.Text(canvas, "Hint", "Mingle, then leave by the EXIT at the back or the street door behind you", new Vector2(0, -40),
                           new Vector2(900, 30), 18, new Color(1, 1, 1, 0.85f), TextAnchor.MiddleCenter, new Vector2(0.5f, 1));
        hint.Shadow = true;
        scene.Add(canvas);
    }
}
