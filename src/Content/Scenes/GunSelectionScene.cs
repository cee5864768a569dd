/*
 * Builds the gun shop: a lit room, a briefcase with a hinged lid, one hidden model per catalogue
 * gun, a camera on a tilted rig, the sounds and the canvas. GunSelections sits on the canvas and
 * runs the screen; Build hands it the guns, prices, lid and camera, then fills its widget fields
 * and ties the clicks to its methods. Guns, card and shop buttons are all switched off at the end
 * of their setup, so the visitor first meets the closed case and its invisible button. The gun
 * index links models, prices and catalogue, so their order must agree.
 */
using System.Numerics;
using Korvane.Content.Audio;
using Korvane.Content.Weapons;
using Korvane.Engine;

namespace Korvane.Content.Scenes;

/// <summary>
/// "GunSelection": the gun shop. The camera glides down to a briefcase on a table; opening it shows the guns of
/// the catalogue one at a time above the case, with their data card, Next and Previous, Buy, Play and Back.
/// </summary>
public static class GunSelectionScene
{
    public const string Name = ScreenMoves.GunSelection;
    /// <summary>Prices in coins by gun index (gun 0 is free).</summary>
    public static readonly int[] Prices = { 0, 1500, 3000, 4500, 6000 };

    /// <summary>
    /// The materials are static, so they are created once and shared by the parts that use them,
    /// even when the scene is built again.
    /// </summary>
    static readonly Material Wood = new("Shop table", new Color(0.35f, 0.22f, 0.13f));
    static readonly Material Floor = new("Shop floor", new Color(0.22f, 0.22f, 0.25f));
    static readonly Material WallMat = new("Shop wall", new Color(0.62f, 0.58f, 0.52f));
    static readonly Material Case = new("Briefcase", new Color(0.12f, 0.12f, 0.13f));
    static readonly Material Foam = new("Case foam", new Color(0.3f, 0.08f, 0.08f));
    static readonly Material Steel = new("Case steel", new Color(0.6f, 0.6f, 0.62f));
    static readonly Material Rack = new("Gun rack", new Color(0.5f, 0.35f, 0.2f));

    public static void Build(Scene scene)
    {
        scene.Render.Ambient = new Color(0.45f, 0.42f, 0.4f);
        scene.Render.Fog = false;
        scene.Add(ScreenKit.Sun(60f, 20f, 0.9f));
        var lamp = new SceneObject("Lamp");
        lamp.Transform.Position = new Vector3(0, 2.2f, 0.2f);
        lamp.AddComponent(new Light { Kind = LightKind.Point, Intensity = 1.4f, Range = 6f, Color = new Color(1f, 0.9f, 0.75f) });
        scene.Add(lamp);

        var room = new SceneObject("ShopRoom") { IsStatic = true };
        ScreenKit.Block(room, "Floor", new Vector3(0, -0.05f, 1f), new Vector3(8, 0.1f, 8), Floor, collide: false);
        ScreenKit.Block(room, "BackWall", new Vector3(0, 1.5f, 3.2f), new Vector3(8, 3.2f, 0.2f), WallMat, collide: false);
        ScreenKit.Block(room, "Table", new Vector3(0, -0.05f, 1.9f), new Vector3(1.6f, 0.1f, 1f), Wood, collide: false);
        foreach (var x in new[] { -0.7f, 0.7f })
            ScreenKit.Block(room, "TableLeg", new Vector3(x, -0.45f, 1.9f), new Vector3(0.08f, 0.8f, 0.08f), Wood, collide: false);
        // The shelves stand at y 0.9, 1.45 and 2.0. Their backs reach z 3.175, a little inside the
        // wall that starts at 3.1, so no gap shows.
        for (int i = 0; i < 3; i++)
            ScreenKit.Block(room, "Rack", new Vector3(0, 0.9f + 0.55f * i, 3.05f), new Vector3(3.6f, 0.06f, 0.25f), Rack, collide: false);
        scene.Add(room);

        // The case: the lid turns up about its back edge.
        var caseRoot = new SceneObject("BriefCase");
        caseRoot.Transform.Position = new Vector3(0.07f, 0.06f, 1.9f);
        Part(caseRoot, "Shell", new Vector3(0, 0, 0), new Vector3(1.1f, 0.1f, 0.6f), Case);
        Part(caseRoot, "Foam", new Vector3(0, 0.055f, 0), new Vector3(1.02f, 0.02f, 0.52f), Foam);
        Part(caseRoot, "Handle", new Vector3(0, 0.07f, -0.33f), new Vector3(0.22f, 0.04f, 0.05f), Steel);
        var hinge = new SceneObject("Lid", caseRoot);
        // The pivot lies on the shell's top back edge: half its height of 0.1 and half its depth
        // of 0.6. The lid parts are set forward by -0.3 or more, so turning the hinge swings them
        // about that edge.
        hinge.Transform.LocalPosition = new Vector3(0, 0.05f, 0.3f);
        Part(hinge, "LidShell", new Vector3(0, 0.04f, -0.3f), new Vector3(1.1f, 0.08f, 0.6f), Case);
        Part(hinge, "LockL", new Vector3(-0.3f, 0.04f, -0.61f), new Vector3(0.08f, 0.05f, 0.03f), Steel);
        Part(hinge, "LockR", new Vector3(0.3f, 0.04f, -0.61f), new Vector3(0.08f, 0.05f, 0.03f), Steel);
        scene.Add(caseRoot);

        // Slot i holds catalogue model i and is priced by Prices[i], so a gun added to the
        // catalogue needs a price at the same index.
        var guns = new SceneObject[GunCatalog.Count];
        for (int i = 0; i < guns.Length; i++)
        {
            var g = GunCatalog.Model(i);
            // The minigun is shifted by 0.1 and scaled to 0.65 instead of 0.8; the other guns
            // share one pose above the case.
            g.Transform.Position = new Vector3(0.07f + (i == GunCatalog.MiniGun ? 0.1f : 0f), 0.42f, 1.85f);
            g.Transform.Rotation = Transform.FromEuler(0f, 90f, -8f);
            float k = i == GunCatalog.MiniGun ? 0.65f : 0.8f;
            g.Transform.LocalScale = new Vector3(k, k, k);
            g.AddComponent(new GunTurntable());
            // Switched off before it joins the scene, so that the guns, which share nearly the
            // same spot, do not show through each other.
            g.SetActive(false);
            scene.Add(g);
            guns[i] = g;
        }

        var rig = new SceneObject("CameraRig");
        // The camera's resting pose in the rig frames the open case from above the table's front edge.
        rig.Transform.Position = new Vector3(0f, 1.55f, -0.55f);
        rig.Transform.Rotation = Transform.FromEuler(35f, 0, 0);
        var cam = ScreenKit.Camera("ShopCamera", new Color(0.08f, 0.08f, 0.1f));
        cam.GetComponent<Camera>()!.FieldOfView = 45f;
        // The rig holds the tilt and the camera only an offset in the rig's axes. That offset
        // comes from GunSelections, which is also given the camera, so both work from one value.
        cam.Transform.SetParent(rig.Transform, false);
        cam.Transform.LocalPosition = GunSelections.RestingCameraPosition;
        scene.Add(rig);

        var sound = new SceneObject("SoundManager");
        // This screen has its own sound manager class, so AddShopSounds, which creates a
        // Sound_manager_in_CC, does not fit here.
        var sm = sound.AddComponent(new soundManager_in_gunSelection());
        ScreenKit.AddSound(sm, "GunMusic", SoundBank.Music3, 0.3f, loop: true, output: ScreenKit.MusicGroup(scene));
        ScreenKit.AddSound(sm, "Button", SoundBank.Click, 0.8f);
        ScreenKit.AddSound(sm, "Back", SoundBank.Click, 0.8f);
        ScreenKit.AddSound(sm, "Buy", SoundBank.Cash, 0.9f);
        scene.Add(sound);

        var canvas = Ui.Canvas("GunSelectionCanvas", sortOrder: 5);
        // The hinge is passed as the box door, not the lid shell, because only the hinge has its
        // origin on the back edge.
        var shop = canvas.AddComponent(new GunSelections
        {
            originalGuns = guns, GunPrices = Prices, gunBoxDoor = hinge, Camera = cam, GunSelectionCanvas = canvas,
            levelInfo = Missions.MissionBriefings.Build(),
        });

        // The case button covers the middle of the screen, where the case is.
        var caseButton = Ui.Image(canvas, "BriefCaseButton", new Vector2(0, -120), new Vector2(460, 220), new Color(1, 1, 1, 0f));
        // The image has alpha 0 but remains a pointer target. It lets a flat canvas button stand
        // in for clicks on the 3D case, so it has to be moved along with the case or the camera.
        caseButton.SceneObject.AddComponent(new UiButton()).Clicked += shop.BriefCase;
        shop.BriefCaseButton = caseButton.SceneObject;
        var arrow = Ui.Text(canvas, "Arrow", "OPEN THE CASE", new Vector2(0, 30), new Vector2(460, 50), 28, ScreenKit.Accent);
        arrow.Bold = true;
        arrow.Shadow = true;
        shop.arrow = arrow.SceneObject;
        arrow.SceneObject.SetActive(false);

        // The card.
        var card = Ui.Image(canvas, "GunSpecifications", new Vector2(200, 0), new Vector2(360, 300), ScreenKit.Panel, new Vector2(0, 0.5f));
        // Adds one left-aligned, empty text to the card, with y measured from the card's middle.
        // The card is 300 high, so a 40-high line fits while y stays within 130 either way.
        UiText Line(string name, float y, float size, bool bold = false)
        {
            var t = Ui.Text(card.SceneObject, name, "", new Vector2(0, y), new Vector2(330, 40), size, Color.White, TextAnchor.MiddleLeft);
            t.Bold = bold;
            return t;
        }
        shop.GunName = Line("GunName", 115, 34, bold: true);
        shop.GunName.Color = ScreenKit.Accent;
        shop.BarrelLength = Line("BarrelLength", 60, 20);
        shop.Caliber = Line("Caliber", 25, 20);
        shop.Muzzle_Velocity = Line("Muzzle_Velocity", -10, 20);
        shop.Weight = Line("Weight", -45, 20);
        shop.GunPrice = Line("GunPrice", -100, 26, bold: true);
        shop.GunSpecifications = card.SceneObject;
        card.SceneObject.SetActive(false);

        var locked = Ui.Image(canvas, "Locked_Image_for_Gun", new Vector2(0, 40), new Vector2(150, 44), ScreenKit.Red);
        locked.PointerTarget = false;
        Ui.Text(locked.SceneObject, "Label", "LOCKED", Vector2.Zero, new Vector2(150, 44), 24, Color.White).Bold = true;
        shop.Locked_Image_for_Gun = locked;
        // The left column is stacked by hand: the card ends at y -150, Buy spans -161 to -219 and
        // the video unlock starts at -229. Resizing one means moving those below it.
        shop.buy_Gun_Button = Ui.Button(canvas, "Buy", "Buy", new Vector2(200, -190), new Vector2(220, 58), ScreenKit.Green, new Vector2(0, 0.5f));
        shop.buy_Gun_Button.Clicked += shop.OnClickBuy;

        shop.previousButton = Ui.Button(canvas, "Previous", "<", new Vector2(-260, -200), new Vector2(80, 80), ScreenKit.Blue);
        shop.previousButton.Clicked += shop.PreviousButtonClick;
        shop.nextButton = Ui.Button(canvas, "Next", ">", new Vector2(260, -200), new Vector2(80, 80), ScreenKit.Blue);
        shop.nextButton.Clicked += shop.NextButton;
        var play = Ui.Button(canvas, "Play", "Play", new Vector2(-170, 70), new Vector2(260, 72), ScreenKit.Accent, new Vector2(1, 0));
        play.SceneObject.AddComponent(new UiGroup());
        play.Clicked += shop.playbutton;
        // The manager gets the object, not the button, so the group added above can be reached
        // from it as a component.
        shop.MyPlayButton = play.SceneObject;
        var back = Ui.Button(canvas, "Back", "Back", new Vector2(100, -40), new Vector2(160, 50), ScreenKit.Blue, new Vector2(0, 1));
        back.Clicked += shop.BackButtonClick;
        shop.BackButton = back.SceneObject;
        var coins = ScreenKit.AddCoins(canvas);
        shop.ingameCoinText = coins;
        // The text's parent is taken so that the whole coin display is hidden, not just the
        // number. This relies on AddCoins putting the text in a holder: directly on the canvas,
        // the loop below would switch off the canvas itself.
        shop.Coins = coins.SceneObject.Parent;
        var video = Ui.Button(canvas, "WatchVideo", "+100 coins (video)", new Vector2(-150, -105), new Vector2(260, 50), ScreenKit.Green, new Vector2(1, 1));
        video.Clicked += shop.WatchVideoButtonClick;
        shop.watchVideoButton = video.SceneObject;
        var unlockVideo = Ui.Button(canvas, "WatchVideoToUnlock", "Unlock with a video", new Vector2(200, -255), new Vector2(260, 52), ScreenKit.Green, new Vector2(0, 0.5f));
        unlockVideo.Clicked += shop.WatchVideoForGunUnlock;
        shop.WatchVideoToUnlock = unlockVideo.SceneObject;
        var all = Ui.Button(canvas, "UnlockAllGuns", "Unlock all guns", new Vector2(-150, -165), new Vector2(260, 50), ScreenKit.Accent, new Vector2(1, 1));
        all.Clicked += shop.UnlockAllGunsButtonClick;
        shop.UnlockAllGunsButton = all.SceneObject;
        // Runs after the fields it reads have been set. The case button is left out on purpose, as
        // it is the way into the shop; the arrow and the card were switched off above.
        foreach (var o in new[] { shop.previousButton.SceneObject, shop.nextButton.SceneObject, play.SceneObject, back.SceneObject,
                                  shop.Coins!, video.SceneObject, unlockVideo.SceneObject, all.SceneObject, locked.SceneObject,
                                  shop.buy_Gun_Button.SceneObject })
            o.SetActive(false);

        ScreenKit.AddInstruction(canvas);
        // Added after the shop's widgets so that the cover lies over them, with the toast later
        // still and so on top.
        shop.FadeImage = ScreenKit.AddFadeCover(canvas, out var bar, out var percent);
        shop.loadingBar = bar;
        shop.loadingText = percent;
        ScreenKit.AddToast(canvas);
        scene.Add(canvas);
    }

    static void Part(SceneObject parent, string name, Vector3 at, Vector3 size, Material m)
    {
        var p = new SceneObject(name, parent);
        p.Transform.LocalPosition = at;
        // The size goes into the scale of the unit box, and children inherit scale. Parts are
        // therefore leaves: the lid pieces hang under the unscaled hinge, never under another
        // part.
        p.Transform.LocalScale = size;
        p.AddComponent(new MeshRenderer(Mesh.Box, m));
    }
}
