/*
 * Builds the mission building in code: ground, walls, doors and room triggers first, then the
 * sound, the hero's rig and the canvas. Build walks the rooms once and fills three arrays, the
 * entry triggers, the door leaves and the number texts, which share one room index, counted from
 * 0. Those arrays, the marker and the canvas widgets are then handed to one LevelSelection
 * component, and the buttons call its methods. WallX, WallZ and Leaf place the solid parts from
 * the constants and from DoorX, so a changed size carries through to walls, lintels, boards and
 * triggers alike.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Content.Audio;
using Korvane.Content.Characters;
using Korvane.Content.Gameplay;
using Korvane.Engine;

namespace Korvane.Content.Scenes;

/// <summary>
/// "LevelSelection": a mission building the hero walks through. Front doors open onto a corridor; along its
/// north side lie the mission rooms, one per level, each with a swinging door and its number above it (green
/// when open, red when locked). Walking into an open room chooses its mission.
/// </summary>
public static class LevelSelectionScene
{
    public const string Name = ScreenMoves.LevelSelection;
    /// <summary>Rooms of the building: one per level of the missions.</summary>
    public const int RoomCount = Missions.MissionBriefings.LevelCount;
    /// <summary>
    /// In world units. The corridor runs from z = 0 to 4 and the rooms from 4 to 9. The gap between
    /// door and wall height, 3.2 - 2.4 = 0.8, is filled by the lintels, so WallHeight must stay
    /// above DoorHeight.
    /// </summary>
    public const float CorridorDepth = 4f, RoomDepth = 5f, WallHeight = 3.2f, DoorWidth = 1.4f, DoorHeight = 2.4f;
    /// <summary>
    /// Outside the building on the path, in line with the entrance at x = 0 and south of the front
    /// door trigger, so the hero doesn't begin inside it.
    /// </summary>
    public static readonly Vector3 HeroStart = new(0f, 0f, -7f);

    /// <summary>Door centre x of each room along the corridor (the first ten at the marker table's places).</summary>
    public static float DoorX(int room) =>
        room < 10 ? LevelSelection.DefaultIndicatorX[room] : 33f + 3.4f * (room - 9);

    static readonly Material Floor = new("Hall floor", new Color(0.55f, 0.52f, 0.48f));
    static readonly Material Wall = new("Hall wall", new Color(0.82f, 0.8f, 0.74f));
    static readonly Material Trim = new("Hall trim", new Color(0.3f, 0.32f, 0.36f));
    static readonly Material DoorWood = new("Door", new Color(0.45f, 0.28f, 0.15f));
    static readonly Material RoomFloor = new("Room floor", new Color(0.32f, 0.36f, 0.45f));
    static readonly Material Grass = new("Grass", new Color(0.3f, 0.5f, 0.26f));
    static readonly Material Path = new("Path", new Color(0.6f, 0.58f, 0.55f));
    static readonly Material Board = new("Mission board", new Color(0.12f, 0.3f, 0.55f)) { Emission = 0.5f };
    static readonly Material Marker = new("Newest room", new Color(1f, 0.8f, 0.15f)) { Emission = 0.8f };

    public static void Build(Scene scene)
    {
        scene.Render.Ambient = new Color(0.5f, 0.5f, 0.55f);
        scene.Add(ScreenKit.Sun(55f, -25f));
        // The hall's ends follow the first and last doors, so more rooms lengthen the building by
        // themselves. The ground below has a fixed size and reaches only from x = -50 to 110.
        float west = DoorX(0) - 4f, east = DoorX(RoomCount - 1) + 2.2f;

        // One unit thick and centred at y = -0.5, so its top lies at y = 0, the level on which
        // doors, walls and hero stand. It is the only floor with a collider: path, hall floor and
        // room floors are thin decoration laid over it.
        var ground = ScreenKit.Block(null, "Ground", new Vector3(30f, -0.5f, 0f), new Vector3(160f, 1f, 80f), Grass);
        ground.Tag = "Road";
        scene.Add(ground);
        var building = new SceneObject("Building") { IsStatic = true };
        scene.Add(building);
        ScreenKit.Block(building, "Path", new Vector3(0, 0.01f, -6f), new Vector3(3f, 0.02f, 8f), Path, collide: false);
        // Its top is at 0.04, just under the room floors, which span 0.05 to 0.07; the gap keeps
        // the two surfaces from coinciding where they overlap.
        ScreenKit.Block(building, "HallFloor", new Vector3((west + east) / 2f, 0.02f, (CorridorDepth + RoomDepth) / 2f),
                        new Vector3(east - west, 0.04f, CorridorDepth + RoomDepth), Floor, collide: false);

        // South front with the entrance at x = 0.
        const float entrance = 1.2f;
        // The entrance constant is half the opening: the two wall pieces stop at x = -1.2 and 1.2
        // and leave a gap 2.4 wide, closed above the doors by the lintel.
        WallX(building, "FrontWall", west, -entrance, 0f);
        WallX(building, "FrontWall", entrance, east, 0f);
        ScreenKit.Block(building, "Lintel", new Vector3(0, (DoorHeight + WallHeight) / 2f, 0), new Vector3(2 * entrance, WallHeight - DoorHeight, 0.2f), Wall);
        WallX(building, "BackWall", west, east, CorridorDepth + RoomDepth);
        WallZ(building, "WestWall", west, 0f, CorridorDepth + RoomDepth);
        WallZ(building, "EastWall", east, 0f, CorridorDepth + RoomDepth);
        var sign = new SceneObject("Sign", building);
        sign.Transform.LocalPosition = new Vector3(0, WallHeight + 1.4f, -0.15f);
        sign.AddComponent(new TextMesh { CharacterSize = 0.6f, Text = "MISSIONS", Color = new Color(1f, 0.75f, 0.2f) });

        // Each leaf covers half the opening, 1.2 wide. The left one hangs at x = -1.2 and reaches
        // right, the right one hangs at 1.2 and reaches left, so they meet at x = 0. They also get
        // different doors values, 1 and 0.
        var left = FrontDoor(scene, "FrontDoorLeft", -entrance, 2 * entrance / 2f, +1, doors: 1);
        var right = FrontDoor(scene, "FrontDoorRight", entrance, 2 * entrance / 2f, -1, doors: 0);
        var frontTrigger = new SceneObject("FrontDoorTrigger");
        // Centred at z = -2 and 3.6 deep, the box covers z = -3.8 to -0.2: the hero coming up the
        // path enters it before reaching the leaves at z = 0.
        frontTrigger.Transform.Position = new Vector3(0, 1f, -2f);
        frontTrigger.AddComponent(new BoxCollider(new Vector3(4f, 2f, 3.6f)) { IsTrigger = true });
        frontTrigger.AddComponent(new OpenLevelSelectionMainDoors { mainDoorOpens = new MainDoorOpen?[] { left, right } });
        scene.Add(frontTrigger);

        // The rooms.
        var entries = new SceneObject[RoomCount];
        // Filled in the loop at the same index as entries and numbers. LevelSelection receives all
        // three, so keep them the same length and in the same order.
        var doors = new MainDoorOpen?[RoomCount];
        var numbers = new TextMesh?[RoomCount];
        // Left end of the next corridor wall piece. It moves to the right edge of each doorway, so
        // the pieces join up only while DoorX rises from room to room.
        float wallStart = west;
        for (int k = 0; k < RoomCount; k++)
        {
            float x = DoorX(k);
            // Wall from the previous doorway to this one. For rooms 10 and 11, with doors at x =
            // 36.4 and 39.8, the doorways end at 37.1 and begin at 39.1, which gives a piece 2
            // long.
            WallX(building, "CorridorWall", wallStart, x - DoorWidth / 2f, CorridorDepth);
            wallStart = x + DoorWidth / 2f;
            ScreenKit.Block(building, "DoorLintel", new Vector3(x, (DoorHeight + WallHeight) / 2f, CorridorDepth),
                            new Vector3(DoorWidth, WallHeight - DoorHeight, 0.2f), Wall);
            // The partition stands halfway between two neighbouring doors, for instance at 38.1
            // between 36.4 and 39.8. The last room has no neighbour, and calling DoorX past it is
            // avoided; the east wall closes that side.
            if (k < RoomCount - 1) WallZ(building, "RoomWall", (x + DoorX(k + 1)) / 2f, CorridorDepth, CorridorDepth + RoomDepth);
            ScreenKit.Block(building, "RoomFloor", new Vector3(x, 0.06f, CorridorDepth + RoomDepth / 2f), new Vector3(2.6f, 0.02f, RoomDepth - 0.4f), RoomFloor, collide: false);
            // The back wall's inner face is at z = 8.9. The board fills 8.82 to 8.88 and its text
            // stands at 8.8, so each lies in front of the one behind it.
            ScreenKit.Block(building, "MissionBoard", new Vector3(x, 1.6f, CorridorDepth + RoomDepth - 0.15f), new Vector3(1.6f, 1f, 0.06f), Board, collide: false);
            var boardText = new SceneObject("BoardText", building);
            boardText.Transform.LocalPosition = new Vector3(x, 1.6f, CorridorDepth + RoomDepth - 0.2f);
            boardText.AddComponent(new TextMesh { CharacterSize = 0.32f, Text = "M" + (k + 1).ToString(CultureInfo.InvariantCulture), Color = Color.White });

            doors[k] = RoomDoor(scene, k, x);
            var num = new SceneObject("RoomNumber" + k.ToString(CultureInfo.InvariantCulture));
            // The lintel's corridor face is at z = 3.9; the number at 3.86 stands just in front of
            // it, readable from the corridor.
            num.Transform.Position = new Vector3(x, DoorHeight + 0.4f, CorridorDepth - 0.14f);
            // Each number starts in the locked colour. The text is kept in the array so that
            // LevelSelection can reach it by room.
            numbers[k] = num.AddComponent(new TextMesh { CharacterSize = 0.45f, Text = (k + 1).ToString(CultureInfo.InvariantCulture), Color = LevelSelection.LockedColor });
            scene.Add(num);

            // The object's name is the bare room index from 0, while the player reads k + 1: the
            // room marked 1 has the entry "0". Keep the name a plain number equal to its place in
            // entries.
            var entry = new SceneObject(k.ToString(CultureInfo.InvariantCulture));
            // The trigger is centred at z = 6.75 and 2 deep, so it starts at 5.75, well past the
            // door line at 4. Walking along the corridor or standing in the doorway doesn't touch
            // it.
            entry.Transform.Position = new Vector3(x, 1f, CorridorDepth + RoomDepth * 0.55f);
            entry.AddComponent(new BoxCollider(new Vector3(2f, 2f, 2f)) { IsTrigger = true });
            entry.AddComponent(new LevelSelectionInSideRoom());
            scene.Add(entry);
            entries[k] = entry;
        }
        // Closes the wall from the last doorway to the east end; the loop only builds the piece
        // before each door.
        WallX(building, "CorridorWall", wallStart, east, CorridorDepth);

        var marker = new SceneObject("LevelIndicator");
        // Built at x = 0 as a starting place. The x for each room goes to LevelSelection as
        // LevelIndicatorX; arrow and text are children, so they follow when this object moves.
        marker.Transform.Position = new Vector3(0f, DoorHeight + 1.15f, CorridorDepth - 0.5f);
        var cone = new SceneObject("Arrow", marker);
        // Turned half a circle about x, so the cone hangs upside down as an arrow.
        cone.Transform.LocalRotation = Transform.FromEuler(180f, 0, 0);
        cone.Transform.LocalScale = new Vector3(0.45f, 0.5f, 0.45f);
        cone.AddComponent(new MeshRenderer(Mesh.Cone, Marker));
        var newText = new SceneObject("NewText", marker);
        newText.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        newText.AddComponent(new TextMesh { CharacterSize = 0.25f, Text = "NEW", Color = new Color(1f, 0.85f, 0.2f) });
        scene.Add(marker);

        var sound = new SceneObject("SoundManager");
        var sm = sound.AddComponent(new SoundManager_in_LevelSelection());
        // The output given here becomes the manager's Master, so the click added next needs none
        // of its own.
        ScreenKit.AddSound(sm, "LevelMusic", SoundBank.Music1, 0.3f, loop: true, output: ScreenKit.MusicGroup(scene));
        ScreenKit.AddSound(sm, "Button", SoundBank.Click, 0.8f);
        scene.Add(sound);

        // Without registered launch settings the game counts as not touch-driven.
        bool touch = scene.Engine.Services.Get<LaunchSettings>()?.Touch ?? false;
        bool female = CharacterCutomize.IsFemale;
        var rig = GameplayRig.AddTo(scene, HeroStart, 0f, touch, female ? CharacterBuild.Female : CharacterBuild.Male, armed: false);

        var canvas = Ui.Canvas("LevelSelectionCanvas", sortOrder: 5);
        // The component is created before the buttons because they subscribe to its methods; the
        // fields still open, such as the coin text and the loading bar, are set further down,
        // before the canvas joins the scene.
        var ls = canvas.AddComponent(new LevelSelection
        {
            LevelSelectionButtons = entries, mainDoorOpens = doors, levelNumberText = numbers, LevelIndicator = marker,
            LevelIndicatorX = Enumerable.Range(0, RoomCount).Select(DoorX).ToArray(),
            LevelSelectionCanvas = canvas, levelInfo = Missions.MissionBriefings.Build(),
        });
        // The rig holds one hero, already built as female or male, so only the matching pair of
        // fields is filled here. Code that reads the other pair must expect it to be unset.
        if (female) { ls.femaleCharacter = rig.Hero; ls.femaleCharacterCamera = rig.CameraRig; }
        else { ls.maleCharacter = rig.Hero; ls.maleCharacterCamera = rig.CameraRig; }
        ls.ingameCoinsText = ScreenKit.AddCoins(canvas);
        // The three right-hand buttons are anchored to the top right corner below the coin
        // counter, 60 apart at a height of 50, which leaves gaps of 10.
        var video = Ui.Button(canvas, "WatchVideo", "+100 coins (video)", new Vector2(-150, -105), new Vector2(260, 50), ScreenKit.Green, new Vector2(1, 1));
        video.Clicked += ls.WatchVideoButtonClick;
        var unlock = Ui.Button(canvas, "UnlockAllLevels", "Unlock all levels", new Vector2(-150, -165), new Vector2(260, 50), ScreenKit.Accent, new Vector2(1, 1));
        unlock.Clicked += ls.UnlockAllLevelsBtnClcik;
        ls.UnlockeLevelsButton = unlock.SceneObject;
        Ui.Button(canvas, "Back", "Back", new Vector2(100, -40), new Vector2(160, 50), ScreenKit.Blue, new Vector2(0, 1)).Clicked += ls.BackButton;
        var battle = Ui.Button(canvas, "OnlineBattle", "Online battle", new Vector2(-150, -225), new Vector2(260, 50), ScreenKit.Red, new Vector2(1, 1));
        battle.Clicked += ls.ProLevelButtonClick;
        var hint = Ui.Text(canvas, "EscHint", "Esc: pause and free the mouse for the buttons", new Vector2(0, 80), new Vector2(700, 26), 16,
                           new Color(1, 1, 1, 0.8f), TextAnchor.MiddleCenter, new Vector2(0.5f, 0));
        hint.Shadow = true;
        ScreenKit.AddInstruction(canvas);
        // Added after the buttons so that the cover lies over them. It starts hidden, and its bar
        // and percent text go to LevelSelection to be driven while loading.
        ls.FadeImage = ScreenKit.AddFadeCover(canvas, out var bar, out var percent);
        ls.loadingBar = bar;
        ls.loadingText = percent;
        ScreenKit.AddToast(canvas);
        scene.Add(canvas);
        scene.Add(OnlineBattlePage());
    }

    /// <summary>The online battle's teaser with its countdown, over the level screen.</summary>
    static SceneObject OnlineBattlePage()
    {
        // On a canvas of its own with the pop-up sort order, so its layer doesn't depend on the
        // order in which the level screen's widgets are added.
        var canvas = Ui.Canvas("OnlineBattleCanvas", sortOrder: PopupPages.SortOrder);
        var dim = Ui.Image(canvas, "OnlineBattle", Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.6f));
        dim.GetComponent<UiRect>()!.Fill();
        var panel = Ui.Image(dim.SceneObject, "Panel", Vector2.Zero, new Vector2(600, 330), PopupPages.PanelColor);
        // Sits inside the dimmed object that the page gets as popupSet, so it is shown and hidden
        // along with it.
        panel.SceneObject.AddComponent(new FreePointerWhileShown());
        var title = Ui.Text(panel.SceneObject, "Title", "ONLINE BATTLE", new Vector2(0, 130), new Vector2(560, 50), 32, Color.White);
        title.Bold = true;
        var info = Ui.Text(panel.SceneObject, "Info", "", new Vector2(0, 55), new Vector2(560, 90), 20, Color.White);
        var date = Ui.Text(panel.SceneObject, "StartsDate", "", new Vector2(0, -10), new Vector2(400, 34), 24, new Color(1f, 0.8f, 0.25f));
        date.Bold = true;
        var timer = Ui.Text(panel.SceneObject, "Timer", "00:00:00", new Vector2(0, -48), new Vector2(300, 40), 30, Color.White);
        timer.Bold = true;
        timer.SceneObject.AddComponent(new WaitingTime { txtTimer = timer });
        // The page component is on the canvas, not on the dimmed object it controls, so hiding
        // that object leaves the component active.
        var page = canvas.AddComponent(new OnlineBattleWelcome { popupSet = dim.SceneObject, popUpInfoText = info, StartsDate = date });
        Ui.Button(panel.SceneObject, "Practice", "Practice", new Vector2(-140, -115), new Vector2(220, 56), ScreenKit.Green).Clicked += page.onPracticeClick;
        Ui.Button(panel.SceneObject, "UnlockAll", "Unlock all levels", new Vector2(140, -115), new Vector2(220, 56), ScreenKit.Accent).Clicked += page.UnlockAllLevels;
        Ui.Button(panel.SceneObject, "Close", "X", new Vector2(272, 138), new Vector2(44, 44), ScreenKit.Dark).Clicked += page.CloseButton;

        // As large as the panel and added last, so while shown it covers the panel's own buttons,
        // the X included. That is why it has an OK button that calls the same CloseButton.
        var need = Ui.Image(panel.SceneObject, "NeedToComplete", Vector2.Zero, new Vector2(600, 330), ScreenKit.Dark);
        page.needToComplee = need.SceneObject;
        page.needToCompleeText = Ui.Text(need.SceneObject, "Text", "", new Vector2(0, 20), new Vector2(560, 150), 22, Color.White);
        Ui.Button(need.SceneObject, "Close", "OK", new Vector2(0, -115), new Vector2(200, 56), ScreenKit.Blue).Clicked += page.CloseButton;
        return canvas;
    }

    /// <summary>
    /// Runs along x from x0 to x1 at depth z. Pieces shorter than 0.01, or with their ends
    /// reversed, are left out, so two openings that touch produce no sliver of wall. The trim is
    /// 0.24 deep against the wall's 0.2 and so stands out 0.02 on both sides.
    /// </summary>
    static void WallX(SceneObject parent, string name, float x0, float x1, float z)
    {
        if (x1 - x0 < 0.01f) return;
        ScreenKit.Block(parent, name, new Vector3((x0 + x1) / 2f, WallHeight / 2f, z), new Vector3(x1 - x0, WallHeight, 0.2f), Wall);
        ScreenKit.Block(parent, name + "Trim", new Vector3((x0 + x1) / 2f, 0.08f, z), new Vector3(x1 - x0, 0.16f, 0.24f), Trim, collide: false);
    }

    /// <summary>
    /// Runs along z and, unlike WallX, has no trim and no length check: z1 must be greater than z0.
    /// </summary>
    static void WallZ(SceneObject parent, string name, float x, float z0, float z1) =>
        ScreenKit.Block(parent, name, new Vector3(x, WallHeight / 2f, (z0 + z1) / 2f), new Vector3(0.2f, WallHeight, z1 - z0), Wall);

    /// <summary>A door leaf on a hinge; the hinge carries the swing and a kinematic body so the leaf's collider moves with it.</summary>
    static MainDoorOpen Leaf(Scene scene, string name, Vector3 hinge, float width, int side, int doors)
    {
        // The hinge is the object that turns, placed at the door's edge. The leaf hangs half its
        // width to one side, so turning the hinge swings it about that edge and not about its
        // middle.
        var h = new SceneObject(name);
        h.Transform.Position = hinge;
        h.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        var leaf = new SceneObject("Leaf", h);
        // With side = +1 and a width of 1.4 the leaf is centred 0.7 from the hinge and 1.36 wide,
        // from 0.02 to 1.38. The small clearance keeps it from touching the frame.
        leaf.Transform.LocalPosition = new Vector3(side * width / 2f, DoorHeight / 2f, 0);
        leaf.Transform.LocalScale = new Vector3(width - 0.04f, DoorHeight - 0.02f, 0.08f);
        leaf.AddComponent(new MeshRenderer(Mesh.Box, DoorWood));
        // A unit box takes its real size from the leaf's scale, as the mesh does.
        leaf.AddComponent(new BoxCollider(Vector3.One));
        // Child of the hinge, not of the leaf, whose uneven scale would flatten the sphere.
        var knob = new SceneObject("Knob", h);
        knob.Transform.LocalPosition = new Vector3(side * (width - 0.15f), 1.05f, -0.07f);
        knob.Transform.LocalScale = new Vector3(0.08f, 0.08f, 0.08f);
        knob.AddComponent(new MeshRenderer(Mesh.Sphere, Trim));
        var d = h.AddComponent(new MainDoorOpen { doors = doors });
        // The door starts with its component disabled. The returned reference is the handle to it:
        // the front trigger holds the front pair, LevelSelection the room doors.
        d.Enabled = false;
        scene.Add(h);
        return d;
    }

    static MainDoorOpen FrontDoor(Scene scene, string name, float hingeX, float width, int side, int doors) =>
        Leaf(scene, name, new Vector3(hingeX, 0, 0), width, side, doors);

    /// <summary>
    /// Hung on the west edge of the doorway, 0.7 left of the door's centre, and reaching right
    /// across the full width.
    /// </summary>
    static MainDoorOpen RoomDoor(Scene scene, int k, float x) =>
        Leaf(scene, "Door" + k.ToString(CultureInfo.InvariantCulture), new Vector3(x - DoorWidth / 2f, 0, CorridorDepth), DoorWidth, +1, doors: 1);
}
