/*
 * Builds a menu scene in one pass: a small stage with light, floor, hero and camera, then one
 * canvas that holds the pages. MenuPreview on the canvas gets a reference to each page, and the
 * buttons call it, LocationPreview or ChooseWeaponPreview, which leads from home to location to
 * weapon to loading. These scripts and the settings controls share one click sound. Things that
 * others refer to are made first, and the canvas joins the scene last, when the references are in
 * place.
 */
using System.Numerics;
using Korvane.Content.Audio;
using Korvane.Content.Characters;
using Korvane.Content.Gameplay;
using Korvane.Engine;

namespace Korvane.Content.Scenes;

/// <summary>
/// The preview menu test scene: home, location, weapon and settings pages over a turning hero, loading the
/// chosen location with the chosen gun.
/// </summary>
public static class AdvancedMobileScene
{
    public const string Name = "Advanced (Mobile)";

    static readonly Color PanelColor = new(0.08f, 0.1f, 0.14f, 0.88f);
    static readonly Color Blue = new(0.2f, 0.45f, 0.85f);
    static readonly Color Accent = MenuPages.Accent;

    /// <summary>
    /// Filling the location page reads scene.Engine, so the scene must already belong to an engine
    /// whose scene list is filled.
    /// </summary>
    public static void Build(Scene scene)
    {
        scene.Render.Ambient = new Color(0.5f, 0.52f, 0.6f);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.FromEuler(45f, -30f, 0f);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Intensity = 1f });
        scene.Add(sun);
        var floor = new SceneObject("Floor") { IsStatic = true };
        floor.Transform.LocalScale = new Vector3(12, 0.2f, 12);
        // Half of the 0.2 thickness below zero puts the floor's top at y = 0, where the hero
        // stands, as his position is left at the origin.
        floor.Transform.Position = new Vector3(0, -0.1f, 0);
        floor.AddComponent(new MeshRenderer(Mesh.Box, new Material("Stage", new Color(0.3f, 0.32f, 0.36f))));
        scene.Add(floor);
        var hero = CharacterFactory.Hero(CharacterBuild.Male, withGun: true);
        hero.Transform.Rotation = Transform.FromEuler(0, 200, 0);
        scene.Add(hero);
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // Eye and look-at point share x = -1.3, so the hero at the origin stands 1.3 off the
        // centre line instead of in the middle. Page shifts the panels sideways as well, so change
        // the two together.
        cam.Transform.Position = new Vector3(-1.3f, 1.4f, -3.6f);
        cam.Transform.LookAt(new Vector3(-1.3f, 1.1f, 0));
        cam.AddComponent(new Camera { IsMain = true, FieldOfView = 50f });
        scene.Add(cam);

        var clickObj = new SceneObject("Click");
        var click = clickObj.AddComponent(new AudioSource { Clip = SoundBank.Get(SoundBank.Click) });
        scene.Add(clickObj);

        var canvas = Ui.Canvas("Menu");
        var menu = canvas.AddComponent(new MenuPreview { _click = click });

        // Home.
        var home = Page(canvas, "HomePreview", "KORVANE CITY");
        menu._homePreview = home;
        // Settings.
        var settings = Page(canvas, "SettingsPreview", "SETTINGS");
        MenuPages.AddSettingsControls(settings, 60, click);
        MenuPages.AddQualityControl(settings, 110, click);
        Ui.Button(settings, "Back", "Back", new Vector2(0, -150), new Vector2(220, 50), Blue).Clicked += menu.HomePreviewOn;
        menu._settingsPreview = settings;

        // Locations.
        var locations = Page(canvas, "LocationPreview", "LOCATION");
        // The script gets the menu itself because its Choose button leads to a page that only the
        // menu holds. That page is assigned further down, which is early enough since no click can
        // arrive while Build runs.
        var lp = locations.AddComponent(new LocationPreview { _click = click, _menuScript = menu });
        lp._locationInformationText = Ui.Text(locations, "Info", "", new Vector2(0, -40), new Vector2(460, 60), 20, Color.White);
        foreach (var (name, info) in new[] { (KorvaneScene.Name, "Korvane: the harbour district.") })
        {
            // A name that the engine's scene list does not know falls back to build index 0.
            int index = scene.Engine.Scenes.Find(name)?.BuildIndex ?? 0;
            // The position does not depend on the entry, so a second location would lie exactly
            // over the first and only one may be active at a time.
            var loc = Ui.Image(locations, name, new Vector2(0, 40), new Vector2(300, 100), new Color(0.25f, 0.4f, 0.55f));
            Ui.Text(loc.SceneObject, "Name", name, Vector2.Zero, new Vector2(300, 100), 30, Color.White);
            var li = loc.SceneObject.AddComponent(new LocationInformation { _sceneIndex = index, _information = info });
            lp._locations.Add(li);
        }
        var prev = Ui.Button(locations, "Previous", "<", new Vector2(-200, 40), new Vector2(50, 50), Blue);
        prev.Clicked += lp.PreviousLocation;
        var next = Ui.Button(locations, "Next", ">", new Vector2(200, 40), new Vector2(50, 50), Blue);
        next.Clicked += lp.NextLocation;
        lp._previousButton = prev.SceneObject;
        lp._nextButton = next.SceneObject;
        Ui.Button(locations, "Choose", "Choose weapon", new Vector2(0, -130), new Vector2(260, 50), Accent).Clicked += lp.ShowBuyWeaponPreview;
        menu._locationPreview = locations;

        // Loading page shared by the weapon page.
        var loading = MenuPages.LoadingPanel(canvas, "DownloadingPreview", out var slider, out var percent);
        menu._downloadingPreview = loading;

        // Weapons.
        var weapons = Page(canvas, "BuyWeaponPreview", "WEAPON");
        var cw = weapons.AddComponent(new ChooseWeaponPreview
        {
            _click = click, _downloadingPreview = loading, _progressText = percent, _progressSlider = slider,
        });
        cw._weaponNameText = Ui.Text(weapons, "Name", "", new Vector2(0, 40), new Vector2(300, 60), 34, Accent);
        foreach (var gun in new[] { "AK", "AUG", "M4A1", "VAL", "Mini Gun" })
        {
            // The images differ only in object name and in their place in the list, so those two
            // alone tell the guns apart.
            var model = Ui.Image(weapons, gun, new Vector2(0, -20), new Vector2(220, 40), new Color(0.3f, 0.3f, 0.34f));
            cw._weaponModels.Add(model.SceneObject);
        }
        var wPrev = Ui.Button(weapons, "Previous", "<", new Vector2(-200, 40), new Vector2(50, 50), Blue);
        wPrev.Clicked += cw.ShowPreviousWeapon;
        var wNext = Ui.Button(weapons, "Next", ">", new Vector2(200, 40), new Vector2(50, 50), Blue);
        wNext.Clicked += cw.ShowNextWeapon;
        cw._previousButton = wPrev.SceneObject;
        cw._nextButton = wNext.SceneObject;
        Ui.Button(weapons, "Play", "Play", new Vector2(0, -130), new Vector2(220, 50), Accent).Clicked += cw.DownloadPlayScene;
        menu._buyWeaponPreview = weapons;

        // Home buttons.
        Ui.Button(home, "Play", "Play", new Vector2(0, 40), new Vector2(260, 56), Accent).Clicked += menu.LocationPreviewOn;
        Ui.Button(home, "Settings", "Settings", new Vector2(0, -30), new Vector2(260, 56), Blue).Clicked += menu.SettingsPreviewOn;
        Ui.Button(home, "Exit", "Exit", new Vector2(0, -100), new Vector2(260, 56), Blue).Clicked += menu.Exit;

        scene.Add(canvas);
    }

    /// <summary>
    /// Makes a titled panel and returns its object for content. The pages share one spot and Build
    /// switches none of them off, so which one shows is up to the menu. The title covers y 130 to
    /// 190 of a panel that ends at 210, so content belongs below 130.
    /// </summary>
    static SceneObject Page(SceneObject canvas, string name, string title)
    {
        var p = Ui.Image(canvas, name, new Vector2(-300, 0), new Vector2(520, 420), PanelColor);
        var t = Ui.Text(p.SceneObject, "Title", title, new Vector2(0, 160), new Vector2(500, 60), 36, Color.White);
        t.Bold = true;
        return p.SceneObject;
    }
}
