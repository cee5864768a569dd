using System.Numerics;
using Korvane.Content.Audio;
using Korvane.Content.Characters;
using Korvane.Engine;

namespace Korvane.Content.Gameplay;

/// <summary>What a built gameplay rig hands back to the scene builder and to tests.</summary>
public sealed class GameplayRigParts
{
    public required SceneObject Input, GameManager, Hero, CameraRig, Hud, Sound;
    /// <summary>The canvas of full-screen panels (pause, settings, results, loading), drawn over the HUD.</summary>
    public required SceneObject Panels;
    public required PlayerBehaviour Player;
    public required TPSCamera Camera;
}

/// <summary>
/// Everything a gameplay scene needs around its world: the shared input on "Input", the game manager with its
/// panels on "GameManager", the hero on "Player", the third-person camera rig, the HUD and the sound manager.
/// </summary>
public static class GameplayRig
{
    /// <summary>Draw order of the panel canvas: over the HUD (10) and world labels (12).</summary>
    public const int PanelsSortOrder = 100;

    static readonly Color PanelColor = new(0.08f, 0.1f, 0.14f, 0.86f);
    static readonly Color Accent = MenuPages.Accent;
    static readonly Color Blue = new(0.2f, 0.45f, 0.85f);

    /// <summary>The rig with the hero of <paramref name="build"/>; an unarmed hero (the level selection) carries no guns.</summary>
    public static GameplayRigParts AddTo(Scene scene, Vector3 heroStart, float heroHeading, bool touch,
                                         CharacterBuild build = CharacterBuild.Male, bool armed = true)
    {
        var sound = BuildSoundManager();
        scene.Add(sound);

        var hud = Ui.Canvas("HUD", sortOrder: 10);
        // Above the HUD and the labels over things in the world: an open panel hides them.
        var panels = Ui.Canvas("Panels", sortOrder: PanelsSortOrder);

        // Input comes first so its aim ray is fresh when the hero reads it.
        var input = new SceneObject("Input") { Tag = "Input" };
        InputController controller;
        if (touch)
        {
            var mobile = input.AddComponent(new MobileInputController());
            input.AddComponent(new MobileInputControllerGN());
            controller = mobile;
            BuildTouchControls(hud, mobile);
        }
        else
        {
            controller = input.AddComponent(new DesktopInputController());
            input.AddComponent(new DesktopInputControllerGN());
        }
        scene.Add(input);

        var gm = new SceneObject("GameManager") { Tag = "GameManager" };
        var manager = gm.AddComponent(new GameManager());
        BuildPanels(panels, manager);
        scene.Add(gm);

        var hero = BuildHero(heroStart, heroHeading, hud, build, out var player);
        if (armed) Weapons.HeroArsenal.Arm(scene, hero, player, hud, touch);
        scene.Add(hero);

        var rig = BuildCameraRig(hero, heroHeading, player, out var camera);
        scene.Add(rig);

        if (!touch) BuildDesktopHints(hud);
        AddVehicleAbility(hero, hud, camera, touch);
        if (controller is MobileInputController m) m.gameManager = manager;
        scene.Add(hud);
        scene.Add(panels);

        return new GameplayRigParts
        {
            Input = input, GameManager = gm, Hero = hero, CameraRig = rig, Hud = hud, Panels = panels, Sound = sound,
            Player = player, Camera = camera,
        };
    }

    /// <summary>
    /// May return null when the bank has no such clip. Most uses pass that on; the footstep list
    /// further down asserts that its clip exists.
    /// </summary>
    static AudioClip? Clip(string name) => SoundBank.Get(name);

    /// <summary>
    /// Fills the sound manager in two ways: a list of named sounds, and positional sounds that live
    /// on child objects and start when switched on.
    /// </summary>
    static SceneObject BuildSoundManager()
    {
        var o = new SceneObject("SoundManager");
        var sm = o.AddComponent(new soundmanager_in_game());
        // The first name is the manager's own and the second the bank's, and they can differ:
        // "Blast" plays the Explosion clip. A blend of 0 makes the sound flat, equally loud
        // wherever the listener stands.
        void Add(string name, string clip, float volume, bool loop = false, float blend = 0f) =>
            sm.sounds.Add(new sound { name = name, clip = Clip(clip), volume = volume, pitch = 1f, loop = loop, blend = blend });
        Add("Music1", SoundBank.Music1, 0.35f, loop: true);
        Add("Music2", SoundBank.Music2, 0.35f, loop: true);
        Add("Music3", SoundBank.Music3, 0.35f, loop: true);
        Add("Beep", SoundBank.Beep, 0.8f);
        Add("Blast", SoundBank.Explosion, 1f);
        Add("Cash", SoundBank.Cash, 0.9f);
        Add("click", SoundBank.Click, 0.8f);
        Add("grouptalking", SoundBank.CrowdTalk, 0.6f, loop: true);
        Add("whistle", SoundBank.Whistle, 0.8f);

        // Makes a 3D sound that is triggered by activation: the source plays on enable and the
        // object is left inactive, so SetActive(true) is heard as a play. To hear it again the
        // object must be switched off first. Dropping the SetActive(false) would sound these clips
        // as the scene loads.
        SceneObject Positional(string name, string clip)
        {
            var p = new SceneObject(name);
            p.AddComponent(new AudioSource { Clip = Clip(clip), PlayOnEnable = true, SpatialBlend = 1f, Volume = 1f });
            p.Transform.SetParent(o.Transform, false);
            p.SetActive(false);
            return p;
        }
        sm.Prop_Pole_sound_object = Positional("Prop_Pole_sound_object", SoundBank.Click);
        sm.Prop_Trash_sound_object = Positional("Prop_Trash_sound_object", SoundBank.Click);
        sm.Char_sound_scream_2 = Positional("Char_sound_scream_2", SoundBank.Scream);
        sm.Char_sound_Scream_1 = Positional("Char_sound_Scream_1", SoundBank.Scream);
        sm.char_Sound_die = Positional("char_Sound_die", SoundBank.Scream);
        sm.Watchout_Sound = Positional("Watchout_Sound", SoundBank.Whistle);
        var horn = new SceneObject("Car_horn_sound");
        horn.AddComponent(new AudioSource { Clip = Clip(SoundBank.Horn), SpatialBlend = 1f });
        horn.Transform.SetParent(o.Transform, false);
        sm.Car_horn_sound = horn;
        return o;
    }

    static SceneObject BuildHero(Vector3 at, float heading, SceneObject hud, CharacterBuild build, out PlayerBehaviour player)
    {
        // The hero wears what the player chose in the clothing shop.
        var hero = CharacterFactory.Hero(build, ClothingCatalogue.Chosen(build), withGun: false);
        hero.Name = "Player";
        hero.Tag = "Player";
        hero.Layer = Layers.Player;
        hero.Transform.Position = at;
        hero.Transform.Rotation = Transform.FromEuler(0, heading, 0);
        hero.AddComponent(new CapsuleMover { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0), StepOffset = 0.35f });
        var voice = hero.AddComponent(new AudioSource { SpatialBlend = 0f, Volume = 0.8f });
        var body = hero.GetComponent<CharacterBody>()!;

        var lookAt = new SceneObject("AimPoint");
        lookAt.Transform.SetParent(hero.Transform, false);
        lookAt.Transform.LocalPosition = new Vector3(0, 1.45f, 20f);

        player = hero.AddComponent(new PlayerBehaviour());
        player.sounds.Source = voice;
        player.sounds.JumpSound = Clip(SoundBank.Footstep);
        player.sounds.LandSound = Clip(SoundBank.Footstep);
        player.sounds.ZoomInSound = Clip(SoundBank.Click);
        player.sounds.ZoomOutSound = Clip(SoundBank.Click);
        player.sounds.ChangeWeaponSound = Clip(SoundBank.Click);
        player.IkSettings.LookAt = lookAt.Transform;
        player.IkSettings.Spine = body.Bone(HumanBones.Chest);
        // The ground probe reaches half the capsule's height below the hips: crouched, it must still touch.
        player.crouchSettings.CharacterHeightCrouching = 1.3f;
        player.crouchSettings.CharacterCenterCrouching = new Vector3(0, 0.65f, 0);

        // Health bar, top left.
        var barBack = Ui.Image(hud, "HealthBar", new Vector2(150, -40), new Vector2(240, 22), new Color(0, 0, 0, 0.55f), new Vector2(0, 1));
        barBack.PointerTarget = false;
        var bar = Ui.Image(barBack.SceneObject, "Fill", Vector2.Zero, Vector2.Zero, new Color(0.3f, 0.85f, 0.35f));
        bar.GetComponent<UiRect>()!.Fill(2, 2, 2, 2);
        bar.Fill = FillKind.Horizontal;
        bar.FillAmount = 1f;
        bar.PointerTarget = false;
        var hpLabel = Ui.Text(barBack.SceneObject, "Label", "HEALTH", Vector2.Zero, new Vector2(240, 22), 14, Color.White);
        hpLabel.Bold = true;
        hpLabel.PointerTarget = false;
        // The grunt comes from the hero himself.
        var pain = hero.AddComponent(new AudioSource { Clip = Clip(SoundBank.Pain), Volume = 0.8f, SpatialBlend = 1f, PlayOnEnable = false });
        var hp = hero.AddComponent(new PlayerHP { healthBarImage = bar, painSource = pain });
        hp.disappearingUI.Add(barBack.SceneObject);

        AddFootsteps(hero, PhysicsWorld.DefaultQueryMask & ~(1 << Layers.Player));

        var gn = hero.AddComponent(new PlayerBehaviourGN());
        gn.disappearingUI.Add(barBack.SceneObject);
        return hero;
    }

    /// <summary>Steps on the ground below, played by the walk clips' footstep events.</summary>
    public static FootstepSounds AddFootsteps(SceneObject character, int groundLayers)
    {
        var steps = character.AddComponent(new FootstepSounds { audioSource = character.AddComponent(new AudioSource { Volume = 0.5f }) });
        steps.footsetpData = new FootsetpData
        {
            textureTypes = new[] { new TextureType { name = "City", footstepSounds = new[] { Clip(SoundBank.Footstep)! } } },
        };
        steps.footstepLayers = groundLayers;
        return steps;
    }

    /// <summary>Taking cars: the ability on the hero, the get-in prompt under the crosshair and the get-out panel
    /// with the speed; the crosshair, ammo and on-foot hints go while he drives.</summary>
    static void AddVehicleAbility(SceneObject hero, SceneObject hud, TPSCamera camera, bool touch)
    {
        var body = hero.GetComponent<CharacterBody>()!;
        var ability = hero.AddComponent(new PlayerVehicleAbility { skin = body.Hips.SceneObject, tpsCamera = camera });
        foreach (var name in new[] { "Crosshair", "BulletCount", "WeaponHints", "ReloadHint", "Hints" })
        {
            var t = hud.Transform;
            for (int i = 0; i < t.ChildCount; i++)
                if (t.GetChild(i).SceneObject.Name == name) ability.disappearingUI.Add(t.GetChild(i).SceneObject);
        }

        var prompt = Ui.Image(hud, "CarGetIn", new Vector2(0, -90), new Vector2(300, 44), new Color(0.05f, 0.07f, 0.1f, 0.72f));
        prompt.PointerTarget = false;
        var promptText = Ui.Text(prompt.SceneObject, "Label", VehicleDetectionUI.KeyboardGetIn, Vector2.Zero, Vector2.Zero, 22, Color.White);
        promptText.GetComponent<UiRect>()!.Fill();
        promptText.Bold = true;

        // Bottom centre: between the touch pads, under the mission's timer and clear of the radar.
        var panel = Ui.Image(hud, "CarGetOut", new Vector2(0, 70), new Vector2(340, 92), new Color(0.05f, 0.07f, 0.1f, 0.7f), new Vector2(0.5f, 0f));
        panel.PointerTarget = false;
        var speed = Ui.Text(panel.SceneObject, "Speed", "0 km/h", new Vector2(0, 16), new Vector2(320, 48), 38, Color.White);
        speed.Bold = true;
        speed.Shadow = true;
        var hint = Ui.Text(panel.SceneObject, "Hint", VehicleDetectionUI.KeyboardGetOut, new Vector2(0, -26), new Vector2(320, 28), 17,
                           new Color(1f, 1f, 1f, 0.85f));
        if (!touch)
        {
            var keys = Ui.Text(panel.SceneObject, "Keys", "W/S drive and brake · A/D steer · B hand brake",
                               new Vector2(0, -62), new Vector2(520, 24), 15, new Color(1f, 1f, 1f, 0.75f));
            keys.Shadow = true;
        }

        var ui = hud.AddComponent(new VehicleDetectionUI
        {
            _carGetInUI = prompt.SceneObject, _carGetOutUI = panel.SceneObject, _getInText = promptText, _getOutText = hint, _speedText = speed,
        });
        _ = ui;
    }

    /// <summary>
    /// Nests four objects: root at the hero's feet, pivot at head height, container for the
    /// shoulder offset, and the camera. Turning the pivot swings the camera round the hero, while
    /// the container sets distance and side. The root is no child of the hero, so his turning does
    /// not drag the view along; TPSCamera gets him as target.
    /// </summary>
    static SceneObject BuildCameraRig(SceneObject hero, float heading, PlayerBehaviour player, out TPSCamera cam)
    {
        var root = new SceneObject("TPSCamera");
        root.Transform.Position = hero.Transform.Position;
        var pivot = new SceneObject("Pivot");
        pivot.Transform.SetParent(root.Transform, false);
        pivot.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        // Looks along the hero's heading with an 8 degree tilt. The root is not rotated, so this
        // world rotation is the local one as well.
        pivot.Transform.Rotation = Transform.FromEuler(8f, heading, 0);
        var container = new SceneObject("CameraContainer");
        container.Transform.SetParent(pivot.Transform, false);
        // Over the right shoulder (the container turns with the pivot), far enough out that the crosshair
        // clears the hero's head.
        container.Transform.LocalPosition = new Vector3(0.75f, 0.15f, -3.2f);
        var camObj = new SceneObject("MainCamera") { Tag = "MainCamera" };
        camObj.Transform.SetParent(container.Transform, false);
        camObj.AddComponent(new Camera { FieldOfView = 60f, Near = 0.1f, Far = 900f, IsMain = true });
        // The listener sits on the camera, so 3D sounds are placed by what the player sees and not
        // by where the hero stands.
        camObj.AddComponent(new AudioListener());
        cam = root.AddComponent(new TPSCamera
        {
            target = hero.Transform, pivot = pivot.Transform, cameraContainer = container.Transform, cameraTransform = camObj.Transform,
        });
        // Only the world's layers count as walls. With the player layer in the mask, the hero
        // himself could block his own camera.
        cam.playerCameraSettings.wallLayers = (1 << Layers.Default) | (1 << Layers.Ground);
        cam.vehicleCameraSettings.wallLayers = (1 << Layers.Default) | (1 << Layers.Ground);
        return root;
    }

    /// <summary>
    /// A centred panel with its title 50 below the top edge: at height 400 the title sits at y =
    /// 150. Offsets of buttons placed on it are measured from the centre.
    /// </summary>
    static SceneObject MakePanel(SceneObject hud, string name, string title, Vector2 size)
    {
        var p = Ui.Image(hud, name, Vector2.Zero, size, PanelColor);
        var t = Ui.Text(p.SceneObject, "Title", title, new Vector2(0, size.Y / 2 - 50), new Vector2(size.X, 60), 40, Color.White);
        t.Bold = true;
        return p.SceneObject;
    }

    static void BuildPanels(SceneObject hud, GameManager gm)
    {
        var pause = MakePanel(hud, "PausePanel", "PAUSED", new Vector2(420, 400));
        Ui.Button(pause, "Resume", "Resume", new Vector2(0, 75), new Vector2(300, 60), Blue).Clicked += gm.ResumeGame;
        Ui.Button(pause, "Replay", "Replay", new Vector2(0, 0), new Vector2(300, 60), Blue).Clicked += gm.Replay;
        var settingsButton = Ui.Button(pause, "Settings", "Settings", new Vector2(0, -75), new Vector2(300, 60), Blue);
        // Leaving asks first where there is something to give up (the exit page's question for the scene).
        Ui.Button(pause, "Home", "Home", new Vector2(0, -150), new Vector2(300, 60), Blue).Clicked += () => ExitPopUp.LeaveFromPause(gm);
        gm._pauseObject = pause;
        // The pause page's ads: the bottom banner and the banner network's interstitial while paused. Built
        // hidden, so they come only when the game is paused, not when the scene starts.
        pause.AddComponent(new pause_qel());
        pause.SetActive(false);

        // The settings page opens over the pause panel and saves when left.
        // Two columns fit every setting on one page at 1280×720: look, camera and focus on the left; sound,
        // graphics and the touch controls on the right.
        var settings = MakePanel(hud, "SettingsPanel", "SETTINGS", new Vector2(1000, 620));
        // The navigation on the HUD itself, which stays active while the pages come and go.
        MenuPages.AddSettingsPage(hud, settings, pause, settingsButton, PanelColor, touchControls: true, gm);

        var over = MakePanel(hud, "GameOverPanel", "GAME OVER", new Vector2(420, 260));
        Ui.Button(over, "Replay", "Replay", new Vector2(0, 0), new Vector2(300, 60), Accent).Clicked += gm.Replay;
        Ui.Button(over, "Home", "Home", new Vector2(0, -75), new Vector2(300, 60), Blue).Clicked += gm.LoadHomeScreen;
        gm._gameOverObject = over;

        gm._downloadObject = MenuPages.LoadingPanel(hud, "LoadingPanel", out var bar, out var percent);
        gm._progressBar = bar;
        gm._progressText = percent;
    }

    static void BuildDesktopHints(SceneObject hud)
    {
        var t = Ui.Text(hud, "Hints", "WASD move · Shift run · Space jump · C crouch · F get in a car · Mouse look · Esc pause",
                        new Vector2(0, 24), new Vector2(900, 30), 16, new Color(1, 1, 1, 0.85f), TextAnchor.MiddleCenter,
                        new Vector2(0.5f, 0));
        t.Shadow = true;
        t.PointerTarget = false;
        // The line follows the player's keys.
        t.SceneObject.AddComponent(new KeyHintText { text = t, template = "{Move} move · {Run} run · {Jump} jump · {Crouch} crouch · {Use} get in a car · Mouse look · {Pause} pause" });
    }

    static void BuildTouchControls(SceneObject hud, MobileInputController m)
    {
        // Look area: the right half of the screen, under the buttons.
        var look = Ui.Image(hud, "Touchpad", new Vector2(-320, 0), new Vector2(640, 720), new Color(1, 1, 1, 0.0f), new Vector2(1, 0.5f));
        var pad = look.SceneObject.AddComponent(new Touchpad { _saveData = true });
        m._touchpads.Add(pad);
        m._independentObjects.Add(look.SceneObject);

        // Joystick, bottom left. Its pivot is the lower right corner, as the zone maths expects.
        var back = Ui.Image(hud, "Joystick", new Vector2(330, 90), new Vector2(230, 230), new Color(1, 1, 1, 0.18f), new Vector2(0, 0));
        var backRect = back.GetComponent<UiRect>()!;
        backRect.Pivot = new Vector2(1, 0);
        var knob = Ui.Image(back.SceneObject, "Knob", new Vector2(-115, 115), new Vector2(90, 90), new Color(1, 1, 1, 0.5f),
                            new Vector2(1, 0));
        var stick = back.SceneObject.AddComponent(new VirtualJoystick { _imgBackground = back, _imgJoystick = knob });
        knob.PointerTarget = true;
        m._joystick = stick;
        m._playerOutCarObjects.Add(back.SceneObject);

        PressRelease Btn(string name, string label, Vector2 pos, float size, Color c)
        {
            var b = Control(hud, name, label, pos, new Vector2(size, size), c, new Vector2(1, 0));
            m._playerOutCarObjects.Add(b.SceneObject);
            return b;
        }
        var blue = new Color(0.2f, 0.6f, 0.9f, 0.75f);
        var grey = new Color(0.35f, 0.35f, 0.4f, 0.75f);
        var red = new Color(0.85f, 0.25f, 0.2f, 0.75f);
        var green = new Color(0.3f, 0.7f, 0.35f, 0.75f);
        Btn("Jump", "JUMP", new Vector2(-90, 110), 110, blue).Down = m.Jump;
        Btn("Crouch", "CROUCH", new Vector2(-220, 70), 90, grey).Down = m.Crouch;
        var fire = Btn("Fire", "FIRE", new Vector2(-110, 250), 100, red);
        fire.Down = m.FirePressedTrue;
        fire.Up = m.FirePressedFalse;
        Btn("Reload", "RELOAD", new Vector2(-230, 190), 80, grey).Down = m.Reload;
        // The radar and the minimap hold the top of the right-hand column (down to 395 px at 1280×720): the
        // buttons stay below them, the pause button goes top left beside the health bar, the rounds bottom centre.
        var scope = Btn("Scope", "SCOPE", new Vector2(-250, 280), 80, grey);
        scope.Down = m.ScopePressed;
        m._scopeButton = scope.SceneObject;
        var grenade = Btn("Grenade", "NADE", new Vector2(-350, 285), 80, grey);
        grenade.Down = m.GrenadeStart;
        grenade.Up = m.GrenadeThrow;
        Btn("Weapon", "GUN", new Vector2(-350, 170), 70, grey).Down = m.HideShowWeapon;
        Btn("Drop", "DROP", new Vector2(-440, 60), 70, grey).Down = m.DropWeapon;
        Btn("Use", "USE", new Vector2(-330, 60), 80, green).Down = m.Use;

        // Driving controls, shown only in a car.
        PressRelease Car(string name, string label, Vector2 pos, Vector2 anchor, float size, Color c)
        {
            var b = Control(hud, name, label, pos, new Vector2(size, size), c, anchor);
            m._playerInCarObjects.Add(b.SceneObject);
            return b;
        }
        var gas = Car("CarForward", "GAS", new Vector2(-90, 200), new Vector2(1, 0), 110, green);
        gas.Down = m.CarFwdActivate;
        gas.Up = m.CarFwdDeactivate;
        var rev = Car("CarBack", "REV", new Vector2(-90, 70), new Vector2(1, 0), 100, grey);
        rev.Down = m.CarBwdActivate;
        rev.Up = m.CarBwdDeactivate;
        var brake = Car("Brake", "BRAKE", new Vector2(-220, 70), new Vector2(1, 0), 100, red);
        brake.Down = m.BrakePressed;
        brake.Up = m.BrakeDontPressed;
        var left = Car("CarLeft", "<", new Vector2(90, 90), new Vector2(0, 0), 110, grey);
        left.Down = m.CarLeftActivate;
        left.Up = m.CarLeftDeactivate;
        var right = Car("CarRight", ">", new Vector2(220, 90), new Vector2(0, 0), 110, grey);
        right.Down = m.CarRightActivate;
        right.Up = m.CarRightDeactivate;
        Car("CarUse", "EXIT", new Vector2(-220, 200), new Vector2(1, 0), 90, blue).Down = m.Use;

        var pause = Control(hud, "Pause", "II", new Vector2(330, -45), new Vector2(64, 64), new Color(0, 0, 0, 0.5f), new Vector2(0, 1));
        pause.Down = m.StopGamePressed;
        m._independentObjects.Add(pause.SceneObject);
    }

    /// <summary>An on-screen control pad: an image with a label that reports press and release.</summary>
    static PressRelease Control(SceneObject parent, string name, string label, Vector2 pos, Vector2 size, Color color, Vector2 anchor)
    {
        var img = Ui.Image(parent, name, pos, size, color, anchor);
        // The text is 30% of the button's height but at most 24: a 70 button gets 21, and from 80
        // upwards it stays at 24. Zero size is fine because Fill stretches the label over the
        // button.
        var t = Ui.Text(img.SceneObject, "Label", label, Vector2.Zero, Vector2.Zero, MathF.Min(size.Y * 0.3f, 24f), Color.White);
        t.GetComponent<UiRect>()!.Fill();
        t.Bold = true;
        return img.SceneObject.AddComponent(new PressRelease());
    }
}
