/*
 * Builds the mission manager and the widgets it drives on top of an existing gameplay rig. AddTo
 * creates the manager first, unattached, then passes it through the helper methods, which make
 * their widgets and store references to them in its fields. Only when those are filled does it
 * attach the manager to its object and add that to the scene. The result and pause helpers extend
 * panels the rig already has, finding their children by name, so those names are part of the
 * contract. The class keeps no state between calls.
 */
using System.Numerics;
using Korvane.Content.Characters;
using Korvane.Content.Gameplay;
using Korvane.Engine;

namespace Korvane.Content.Missions;

/// <summary>
/// The mission manager of a gameplay scene with everything it shows: countdown, coins, distance, minimap, the
/// briefing, the two hints, the save-me ring, the result on the game-over panel, the pause panel's actions and
/// the full-screen fade.
/// </summary>
public static class MissionHud
{
    static readonly Color Panel = new(0.06f, 0.08f, 0.12f, 0.9f);
    static readonly Color Blue = new(0.2f, 0.45f, 0.85f);
    static readonly Color Green = new(0.2f, 0.65f, 0.3f);
    static readonly Color Gold = new(1f, 0.82f, 0.25f);
    static readonly Color Grey = new(0.35f, 0.37f, 0.42f);

    public const string Hint1 = "Watch the clock at the top: finish the job before it reaches zero.";
    public const string Hint2 = "The minimap and the distance marker lead you to the target. Press F by a car to drive.";

    /// <summary>Builds the manager and its HUD on the rig; the level content fills in positions and targets.</summary>
    public static M_GameManager AddTo(Scene scene, GameplayRigParts rig, LevelInfo info, IReadOnlyList<(float x, float z, float w, float d)>? mapRects = null)
    {
        var hud = rig.Hud;
        var gmObj = new SceneObject("M_GameManager");
        // The manager exists as a plain object until the end of the method, so the helpers can
        // fill its fields before it joins the scene.
        var gm = new M_GameManager
        {
            levelInfo = info,
            gameManager = rig.GameManager.GetComponent<GameManager>(),
        };
        // The scene builds the chosen hero only: it fills that hero's pair of fields.
        if (rig.Hero.GetComponent<CharacterBody>()?.Build == CharacterBuild.Female) { gm.femaleCharacter = rig.Hero; gm.femaleCharacterCamera = rig.CameraRig; }
        else { gm.maleCharacter = rig.Hero; gm.maleCharacterCamera = rig.CameraRig; }

        // Countdown, top centre; its pulse is switched on in the last seconds.
        var timer = Ui.Text(hud, "MissionTime", "200", new Vector2(0, -42), new Vector2(160, 56), 44, M_GameManager.Yellow,
                            TextAnchor.MiddleCenter, new Vector2(0.5f, 1));
        timer.Bold = true;
        timer.Shadow = true;
        var pulse = timer.SceneObject.AddComponent(new PingPong { X = 1.2f, Y = 1.2f, time = 0.25f, effectType = Ease.QuadInOut });
        // The manager is given the text but not this component, so code that switches the pulse on
        // has to reach it through the text's object.
        pulse.Enabled = false;
        gm.MissionTimeText = timer;

        // Coins, under the health bar.
        var coins = Ui.Image(hud, "InGameCoins", new Vector2(110, -82), new Vector2(160, 34), new Color(0, 0, 0, 0.5f), new Vector2(0, 1));
        // Display-only images are taken out of pointer handling, so they do not catch clicks meant
        // for something else.
        coins.PointerTarget = false;
        var dot = Ui.Image(coins.SceneObject, "Coin", new Vector2(-62, 0), new Vector2(24, 24), Gold);
        // A radial fill at 1 draws the square image as a full disc; the target marker and the save
        // button use the same trick.
        dot.Fill = FillKind.Radial;
        dot.FillAmount = 1f;
        dot.PointerTarget = false;
        var coinText = Ui.Text(coins.SceneObject, "Value", "0", new Vector2(14, 0), new Vector2(120, 34), 22, Color.White, TextAnchor.MiddleLeft);
        coinText.Bold = true;
        var plus = Ui.Text(hud, "HundredPlus", "+100", new Vector2(240, -82), new Vector2(90, 34), 26, Gold, TextAnchor.MiddleLeft, new Vector2(0, 1));
        plus.Bold = true;
        plus.Shadow = true;
        plus.SceneObject.SetActive(false);
        gm.inGameCoinsObj = coins.SceneObject;
        gm.InGameCoinsText = coinText;
        gm.hunderedPlusText = plus.SceneObject;

        // Distance to the target, under the countdown.
        var dist = Ui.Image(hud, "Distance", new Vector2(0, -96), new Vector2(150, 34), new Color(0, 0, 0, 0.5f), new Vector2(0.5f, 1));
        dist.PointerTarget = false;
        var distText = Ui.Text(dist.SceneObject, "Value", "0m", Vector2.Zero, new Vector2(150, 34), 22, Color.White);
        distText.Bold = true;
        dist.SceneObject.SetActive(false);
        // The manager gets both the box, which starts hidden, and the text inside it, so it can
        // show the one and write the other.
        gm.distanceObject = dist.SceneObject;
        gm.distanceText = distText;

        // AddBriefing and AddRing hang their panels under rig.Panels, which is also the fade's
        // parent. They have to run before the fade is created, or their panels would be drawn over
        // it.
        AddMinimap(scene, hud, gm, rig, mapRects);
        AddBriefing(rig.Panels, gm);
        AddHints(hud, gm);
        AddRing(rig.Panels, gm);
        AddResult(rig, gm);
        AddPause(rig);

        // The money burst of kills and pickups, and the homing blasts' explosion.
        var money = scene.Engine.Resources.Load(Effects.KorvaneEffects.MoneyBurst)?.Build();
        // If the effect cannot be loaded or built, the manager's field simply stays unset and the
        // rest of the HUD is still built. The explosion below is handled the same way.
        if (money != null)
        {
            money.Transform.SetParent(gmObj.Transform, false);
            var burst = money.GetComponent<ParticleEmitter>();
            // Without this the burst would play as soon as its object became active, instead of
            // waiting to be started.
            if (burst != null) burst.PlayOnEnable = false;
            gm.moneyParticleSystem = burst;
        }
        var blast = scene.Engine.Resources.Load(Effects.KorvaneEffects.Explosion)?.Build();
        if (blast != null)
        {
            blast.Transform.SetParent(gmObj.Transform, false);
            var fx = blast.GetComponent<ParticleEmitter>();
            if (fx != null) fx.PlayOnEnable = false;
            gm._ParticleSystem = fx;
        }

        // The fade goes last so it covers everything.
        var fade = Ui.Image(rig.Panels, "FadeImage", Vector2.Zero, Vector2.Zero, Color.Black);
        // The image is created with no size of its own; Fill stretches it over its parent.
        fade.GetComponent<UiRect>()!.Fill();
        // The fade lies over every panel, so as a pointer target it would block their buttons
        // while it is shown.
        fade.PointerTarget = false;
        fade.SceneObject.AddComponent(new ScreenFade());
        fade.SceneObject.SetActive(false);
        gm.FadeImage = fade.SceneObject;

        // Attaching comes last so that any start-up code of the component finds its references in
        // place.
        gmObj.AddComponent(gm);
        scene.Add(gmObj);
        return gm;
    }

    /// <summary>
    /// Draws the road rectangles, given in world x and z, under a single Map element inside a
    /// clipped frame. World z becomes the map's vertical axis, so north, where the N stands, is the
    /// direction of growing z. The 190-wide frame shows about 190 / 0.9 = 211 world units across.
    /// </summary>
    static void AddMinimap(Scene scene, SceneObject hud, M_GameManager gm, GameplayRigParts rig,
        IReadOnlyList<(float x, float z, float w, float d)>? rects)
    {
        var eyeObj = new SceneObject("MinimapEye");
        // The eye starts 120 units straight above the hero and is given the hero's transform as
        // its player.
        eyeObj.Transform.Position = rig.Hero.Transform.Position + new Vector3(0, 120f, 0);
        var eye = eyeObj.AddComponent(new minimap { player = rig.Hero.Transform });
        scene.Add(eyeObj);

        var frame = Ui.Image(hud, "Minimap", new Vector2(-110, -300), new Vector2(190, 190), new Color(0.12f, 0.16f, 0.14f, 0.78f), new Vector2(1, 1));
        frame.PointerTarget = false;
        var frameRect = frame.GetComponent<UiRect>()!;
        // The roads cover more ground than the frame can show; clipping cuts off what falls
        // outside it.
        frameRect.ClipChildren = true;
        var map = Ui.Element(frame.SceneObject, "Map", Vector2.Zero, Vector2.Zero);
        // The roads are laid out with this scale and MinimapView receives the same value, so
        // markers and roads agree. Change it only here.
        const float scale = 0.9f;
        // Without rectangles the minimap still gets its frame and markers, only no roads.
        if (rects != null)
        {
            var road = new Color(0.75f, 0.78f, 0.8f, 0.85f);
            for (int i = 0; i < rects.Count; i++)
            {
                var (x, z, w, d) = rects[i];
                // The floor of 2 keeps narrow strips visible: a road 60 by 1 at x = 100 is placed
                // at 90 and sized 54 by 2, since 1 * 0.9 would be thinner than the minimum.
                var r = Ui.Image(map.SceneObject, "Road", new Vector2(x * scale, z * scale), new Vector2(MathF.Max(w * scale, 2f), MathF.Max(d * scale, 2f)), road);
                r.PointerTarget = false;
            }
        }
        var heroMark = Ui.Image(frame.SceneObject, "Hero", Vector2.Zero, new Vector2(10, 16), new Color(0.2f, 0.6f, 1f));
        heroMark.PointerTarget = false;
        // As a child of the hero marker the nose turns with it. It spans 6 to 12 above the centre
        // while the marker ends at 8, so it sticks out and shows the heading.
        var nose = Ui.Image(heroMark.SceneObject, "Nose", new Vector2(0, 9), new Vector2(6, 6), Color.White);
        nose.PointerTarget = false;
        var targetMark = Ui.Image(frame.SceneObject, "Target", Vector2.Zero, new Vector2(14, 14), new Color(1f, 0.85f, 0.1f));
        targetMark.Fill = FillKind.Radial;
        targetMark.FillAmount = 1f;
        targetMark.PointerTarget = false;
        targetMark.SceneObject.SetActive(false);
        var label = Ui.Text(frame.SceneObject, "North", "N", new Vector2(0, 84), new Vector2(20, 18), 14, Color.White);
        label.Bold = true;
        frame.SceneObject.AddComponent(new MinimapView
        {
            scale = scale, eye = eye, map = map, hero = rig.Hero.Transform,
            heroMarker = heroMark.GetComponent<UiRect>(), targetMarker = targetMark.GetComponent<UiRect>(),
        });
    }

    /// <summary>
    /// Makes the briefing window with an empty body. The text component and the typewriter effect
    /// sit on the same object, and the manager gets both, along with the DialogController that
    /// holds the two buttons; no click handler is attached here.
    /// </summary>
    static void AddBriefing(SceneObject panels, M_GameManager gm)
    {
        var panel = Ui.Image(panels, "MissionDialog", new Vector2(0, 10), new Vector2(760, 360), Panel);
        var title = Ui.Text(panel.SceneObject, "Title", "MISSION BRIEFING", new Vector2(0, 140), new Vector2(700, 50), 32, Gold);
        title.Bold = true;
        var body = Ui.Text(panel.SceneObject, "Text", "", new Vector2(0, 10), new Vector2(680, 200), 23, Color.White, TextAnchor.UpperLeft);
        body.LineSpacing = 1.3f;
        var typer = body.SceneObject.AddComponent(new TypeWriterEffect { delay = 0.012f });
        var cont = Ui.Button(panel.SceneObject, "Continue", "CONTINUE", new Vector2(150, -130), new Vector2(240, 60), Green);
        var cancel = Ui.Button(panel.SceneObject, "Cancel", "LATER", new Vector2(-150, -130), new Vector2(200, 60), Grey);
        var dc = panel.SceneObject.AddComponent(new DialogController { continueButton = cont, cancelButton = cancel });
        // Its buttons must be clickable during mouse look.
        panel.SceneObject.AddComponent(new FreePointerWhileShown());
        // The window is hidden only after its components are added, and stays so until it is
        // activated.
        panel.SceneObject.SetActive(false);
        gm.dialogController = dc;
        gm.typeWriterEffect = typer;
        gm.currentMissionDialog = body;
    }

    /// <summary>
    /// Both hints are built by the same local function at the same spot near the bottom centre, so
    /// they would overlap if they were shown together.
    /// </summary>
    static void AddHints(SceneObject hud, M_GameManager gm)
    {
        SceneObject Hint(string name, string text)
        {
            var box = Ui.Image(hud, name, new Vector2(0, 150), new Vector2(720, 64), new Color(0, 0, 0, 0.6f), new Vector2(0.5f, 0));
            box.PointerTarget = false;
            var t = Ui.Text(box.SceneObject, "Text", text, Vector2.Zero, new Vector2(700, 60), 21, Color.White);
            t.Shadow = true;
            box.SceneObject.SetActive(false);
            return box.SceneObject;
        }
        gm.instructionMsg = Hint("InstructionMsg", Hint1);
        gm.instructionMsg2 = Hint("InstructionMsg2", Hint2);
    }

    /// <summary>
    /// The order of creation is the drawing order: the faint full ring, the red ring that fills
    /// over it, then the button on top.
    /// </summary>
    static void AddRing(SceneObject panels, M_GameManager gm)
    {
        var panel = Ui.Image(panels, "PreLevelFail", Vector2.Zero, Vector2.Zero, new Color(0.1f, 0, 0, 0.55f));
        panel.GetComponent<UiRect>()!.Fill();
        var title = Ui.Text(panel.SceneObject, "Title", "YOU'RE GOING DOWN!", new Vector2(0, 190), new Vector2(700, 60), 40, Color.White);
        title.Bold = true;
        title.Shadow = true;
        var back = Ui.Image(panel.SceneObject, "RingBack", new Vector2(0, 20), new Vector2(230, 230), new Color(1, 1, 1, 0.15f));
        back.Fill = FillKind.Radial;
        back.FillAmount = 1f;
        back.RingInner = 0.78f;
        back.PointerTarget = false;
        var ring = Ui.Image(panel.SceneObject, "Ring", new Vector2(0, 20), new Vector2(230, 230), new Color(0.95f, 0.25f, 0.2f));
        ring.Fill = FillKind.Radial;
        // The hole has a radius of about 0.78 * 115 = 90, which leaves a gap of some 10 around the
        // button's radius of 80. Keep this value equal to that of the back ring so that both line
        // up.
        ring.RingInner = 0.78f;
        // The ring starts empty and is handed to PreLevelFail as its img, with the pale ring
        // behind it showing the full circle.
        ring.FillAmount = 0f;
        ring.PointerTarget = false;
        var save = Ui.Button(panel.SceneObject, "Save", "SAVE ME", new Vector2(0, 20), new Vector2(160, 160), Green);
        var disc = save.GetComponent<UiImage>()!;
        disc.Fill = FillKind.Radial;
        disc.FillAmount = 1f;
        var note = Ui.Text(panel.SceneObject, "Note", "Watch a video to keep playing", new Vector2(0, -150), new Vector2(600, 40), 22, Color.White);
        note.Shadow = true;
        var plf = panel.SceneObject.AddComponent(new PreLevelFail { img = ring, saveButton = save });
        panel.SceneObject.SetActive(false);
        gm.preLevelFail = plf;
    }

    /// <summary>
    /// Reworks the rig's existing game-over panel instead of making a new one. The rig must already
    /// hold a GameManager with its _gameOverObject set, because the null-forgiving marks check
    /// nothing at run time.
    /// </summary>
    static void AddResult(GameplayRigParts rig, M_GameManager gm)
    {
        var manager = rig.GameManager.GetComponent<GameManager>()!;
        var over = manager._gameOverObject!;
        // The aiming HUD has nothing to say over the result: it goes when the mission finishes.
        var aimHud = new List<SceneObject>();
        var hud = rig.Hud.Transform;
        // Collects direct children of the HUD by exact name, once, while the scene is being built.
        // A renamed element, or one added later, would stay on screen over the result without any
        // error.
        for (int i = 0; i < hud.ChildCount; i++)
            if (hud.GetChild(i).SceneObject.Name is "Crosshair" or "HitMarkers" or "BulletCount" or "WeaponHints" or "ReloadHint" or "Hints")
                aimHud.Add(hud.GetChild(i).SceneObject);
        manager.OnGameFinishedEvent += () =>
        {
            foreach (var o in aimHud) o.SetActive(false);
        };
        var rect = over.GetComponent<UiRect>()!;
        // The sizes below depend on this one: the two buttons reach from -235 to 235 within a
        // half-width of 260, with a gap of 30 between them, and end at -183 within a half-height
        // of 210.
        rect.Size = new Vector2(520, 420);
        foreach (var child in over.Transform.Children)
        {
            var r = child.SceneObject.GetComponent<UiRect>();
            if (r == null) continue;
            // Children with other names keep their layout.
            switch (child.SceneObject.Name)
            {
                case "Title": r.AnchoredPosition = new Vector2(0, 160); break;
                case "Replay": r.AnchoredPosition = new Vector2(-125, -155); r.Size = new Vector2(220, 56); break;
                case "Home": r.AnchoredPosition = new Vector2(125, -155); r.Size = new Vector2(220, 56); break;
            }
        }
        // If the panel has no Title with a text on it, this is null and the manager's GameOverText
        // is null too.
        var title = over.Transform.Find("Title")?.SceneObject.GetComponent<UiText>();
        gm.GameOverText = title;
        Ui.Text(over, "RewardLabel", "REWARD", new Vector2(0, 95), new Vector2(300, 34), 22, new Color(0.8f, 0.85f, 0.9f));
        var reward = Ui.Text(over, "Reward", "0", new Vector2(0, 50), new Vector2(300, 56), 46, Gold);
        reward.Bold = true;
        gm.LevelRewardText = reward;
        var dbl = Ui.Button(over, "DoubleCoins", "DOUBLE IT (video)", new Vector2(0, -40), new Vector2(320, 64), new Color(0.85f, 0.55f, 0.1f));
        dbl.Clicked += gm.DoubleCoins;
        // The manager also gets the button's object, so it can show or hide the offer as well as
        // react to the click.
        gm.DoubleCoinsObject = dbl.SceneObject;
    }

    /// <summary>
    /// Adds the controller to the rig's existing pause panel, whose _pauseObject must already be
    /// set. The names differ on the two sides: the child Home serves as the main menu button and
    /// Replay as the restart button.
    /// </summary>
    static void AddPause(GameplayRigParts rig)
    {
        var manager = rig.GameManager.GetComponent<GameManager>()!;
        var pause = manager._pauseObject!;
        // A missing child, or one without a UiButton, gives null instead of an exception, so
        // renaming a button in the panel shows up only as an unset field on the controller.
        UiButton? Button(string name) => pause.Transform.Find(name)?.SceneObject.GetComponent<UiButton>();
        pause.AddComponent(new PauseController
        {
            ResumeButton = Button("Resume"), MainMenuButton = Button("Home"), RestartButton = Button("Replay"),
        });
    }
}
