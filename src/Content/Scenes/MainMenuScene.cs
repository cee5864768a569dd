/*
 * Builds the menu as one canvas around a Main_menu_manager, which is created first so that the
 * buttons can call its methods and the finished widgets can be stored in its fields. Widgets added
 * later lie over earlier ones, so the order of the blocks in Build is also the drawing order, from
 * the wallpapers up to the toast. The options and loading panels are built complete, handed to the
 * manager and only then hidden. AddSettingsPanel adds the larger settings page, and Wallpaper
 * draws one city backdrop from its three colours.
 */
using System.Numerics;
using Korvane.Content.Audio;
using Korvane.Content.Gameplay;
using Korvane.Engine;

namespace Korvane.Content.Scenes;

/// <summary>
/// The main menu "DUVMainMenu": three city wallpapers that fade into each other, the title, Start, Options and
/// Quit, the option panel with the music volume and the control settings, and the loading panel.
/// </summary>
public static class MainMenuScene
{
    public const string Name = ScreenMoves.MainMenu;

    public static void Build(Scene scene)
    {
        scene.Add(ScreenKit.Camera("Main Camera", new Color(0.03f, 0.03f, 0.06f)));

        var music = ScreenKit.MusicGroup(scene);
        var soundObj = new SceneObject("SoundManager");
        var sm = soundObj.AddComponent(new SoundManager());
        ScreenKit.AddSound(sm, "music", SoundBank.Music2, 0.4f, loop: true, output: music);
        ScreenKit.AddSound(sm, "Button", SoundBank.Click, 0.8f);
        scene.Add(soundObj);

        var canvas = Ui.Canvas("MenuCanvas");
        var menu = canvas.AddComponent(new Main_menu_manager { MusicMixer = ScreenKit.MusicMixer(scene), levelInfo = Missions.MissionBriefings.Build() });
        canvas.AddComponent(new FullScreenController());

        // Wallpapers, bottom layer first: layer 0 lies on top.
        var palettes = new[]
        {
            (new Color(0.05f, 0.08f, 0.2f), new Color(0.1f, 0.16f, 0.34f), new Color(1f, 0.85f, 0.4f)),   // night
            (new Color(0.55f, 0.2f, 0.12f), new Color(0.95f, 0.55f, 0.25f), new Color(1f, 0.95f, 0.7f)),  // sunset
            (new Color(0.22f, 0.1f, 0.3f), new Color(0.45f, 0.25f, 0.55f), new Color(0.6f, 1f, 0.95f)),   // dusk
        };
        // Built from index 2 down to 0 but stored by index: layer 0 is added last and lies on top,
        // while the list given to the menu still runs 0, 1, 2.
        var layers = new UiGroup[3];
        for (int i = 2; i >= 0; i--) layers[i] = Wallpaper(canvas, i, palettes[i].Item1, palettes[i].Item2, palettes[i].Item3);
        menu.mainmenu_Bgs.AddRange(layers);
        // Added after the list of backgrounds is filled, since it works through the menu that
        // holds them.
        canvas.AddComponent(new MenuBackgroundStarter { menu = menu });

        var title = Ui.Text(canvas, "Title", "KORVANE CITY", new Vector2(0, -110), new Vector2(900, 110), 84, Color.White,
                            TextAnchor.MiddleCenter, new Vector2(0.5f, 1));
        title.Bold = true;
        title.Shadow = true;
        var tag = Ui.Text(canvas, "Tagline", "Dress up. Gear up. Take the city.", new Vector2(0, -180), new Vector2(900, 40), 26,
                          new Color(1f, 0.85f, 0.55f), TextAnchor.MiddleCenter, new Vector2(0.5f, 1));
        tag.Shadow = true;

        // The menu panel with its buttons.
        var panel = Ui.Element(canvas, "MenuPanel", new Vector2(0, -60), new Vector2(420, 320));
        panel.SceneObject.AddComponent(new mainmenu_qel());
        var bar = Ui.Element(panel.SceneObject, "Main_buttons_Bar", Vector2.Zero, new Vector2(420, 320));
        var labels = new List<UiText>();
        // Makes a menu button whose label starts fully transparent and is collected in labels for
        // MainMenuTween. A label left out of that list would have nothing here to make it visible.
        UiButton Button(string name, string label, float y, Color c, Action click)
        {
            var b = Ui.Button(bar.SceneObject, name, label, new Vector2(0, y), new Vector2(320, 66), c);
            b.Clicked += click;
            var t = b.SceneObject.GetComponentInChildren<UiText>()!;
            t.Bold = true;
            t.Opacity = 0f;
            labels.Add(t);
            return b;
        }
        // The buttons are 66 high and 85 apart, which leaves gaps of 19; a further one below Quit
        // needs a taller panel.
        Button("Start", "Start", 95, ScreenKit.Accent, menu.Start_button);
        Button("Options", "Options", 10, ScreenKit.Blue, menu.Options);
        Button("Quit", "Quit", -75, ScreenKit.Blue, menu.Quit);
        bar.SceneObject.AddComponent(new MainMenuTween { buttons = labels });
        menu.MenuPanel = panel.SceneObject;
        menu.Main_buttons_Bar = bar.SceneObject;

        // Options: music volume and the control settings.
        var options = Ui.Image(canvas, "OptionsPanel", new Vector2(0, -40), new Vector2(520, 470), ScreenKit.Panel);
        options.SceneObject.AddComponent(new Options());
        var ot = Ui.Text(options.SceneObject, "Title", "OPTIONS", new Vector2(0, 195), new Vector2(480, 60), 38, Color.White);
        ot.Bold = true;
        Ui.Text(options.SceneObject, "MusicLabel", "Music volume", new Vector2(0, 140), new Vector2(400, 30), 22, Color.White);
        // Runs from 0 to 1 and starts at 1. The menu gets the slider itself, so reading and
        // applying the volume is its task.
        menu.VolumeSlider = Ui.Slider(options.SceneObject, "VolumeSlider", new Vector2(0, 108), new Vector2(380, 18), 0f, 1f, 1f,
                                      new Color(0.2f, 0.22f, 0.26f), ScreenKit.Accent, Color.White);
        MenuPages.AddSettingsControls(options.SceneObject, 50, click: null);
        var close = Ui.Button(options.SceneObject, "Close", "Close", new Vector2(-120, -185), new Vector2(220, 56), ScreenKit.Blue);
        // The three handlers run in the order they are added: the panel closes, then the player
        // preferences are saved, then the desktop settings. The log is looked up at the click and
        // may be null when no engine context is current.
        close.Clicked += menu.OptionsClose;
        close.Clicked += SaveLoad.SavePlayerPreferences;
        close.Clicked += () => DesktopSettings.Save(EngineContext.Current?.Log);
        // Gets no click handler here; it is passed to AddSettingsPanel further down as the button
        // that opens the settings page.
        var all = Ui.Button(options.SceneObject, "AllSettings", "All settings", new Vector2(120, -185), new Vector2(220, 56), ScreenKit.Blue);
        menu.OptionsPanel = options.SceneObject;
        // Hidden only after its children exist and the menu holds a reference, which is how the
        // panel is reached again.
        options.SceneObject.SetActive(false);

        // Loading.
        var loading = MenuPages.LoadingPanel(canvas, "LoadingPanel", out var lbar, out var percent);
        var icon = Ui.Image(loading, "LoadingIcon", new Vector2(0, -130), new Vector2(44, 44), ScreenKit.Accent);
        // The icon is decoration and must not catch the pointer.
        icon.PointerTarget = false;
        loading.AddComponent(new Loading { loadingParent = lbar.SceneObject, loadingIcon = icon.SceneObject });
        menu.LoadingPanel = loading;
        menu.loadingBar = lbar;
        menu.loadingText = percent;
        loading.SetActive(false);

        // The small buttons of the pop-up pages: rating, sharing and the social links.
        var extras = Ui.Element(canvas, "PageButtons", new Vector2(130, 110), new Vector2(240, 150), new Vector2(0, 0));
        Ui.Button(extras.SceneObject, "RateUs", "Rate us", new Vector2(0, 50), new Vector2(200, 42), ScreenKit.Blue).Clicked +=
            menu.RateButtonClicked;
        Ui.Button(extras.SceneObject, "ShareGame", "Share", new Vector2(0, 0), new Vector2(200, 42), ScreenKit.Blue).Clicked +=
            menu.ShareButtonClicked;
        // The ad manager is looked up at the click, not while building, so one that appears later
        // is still found; if there is none, the click does nothing.
        Ui.Button(extras.SceneObject, "FollowUs", "Follow us", new Vector2(0, -50), new Vector2(200, 42), ScreenKit.Blue).Clicked +=
            () => AdManager.instance?.ShowSocialBtns();

        var hint = Ui.Text(canvas, "Version", "Desktop edition", new Vector2(-110, 24), new Vector2(200, 24), 16,
                           new Color(1, 1, 1, 0.6f), TextAnchor.MiddleRight, new Vector2(1, 0));
        hint.PointerTarget = false;

        // The house video, bottom left; it shows only in the levels the remote list names.
        Gameplay.HouseAds.AddVideoPlacement(canvas, new Vector2(190, 130), new Vector2(0, 0));
        // Over the menu's own buttons and the video, under the pop-up and the toast.
        AddSettingsPanel(canvas, options.SceneObject, all);

        ScreenKit.AddPopup(canvas);
        ScreenKit.AddToast(canvas);
        scene.Add(canvas);
    }

    /// <summary>
    /// The same settings as the pause panel's (look, sound, graphics, keys, display), opened from the options
    /// panel and saved when left; its music slider is the options panel's music volume.
    /// </summary>
    static void AddSettingsPanel(SceneObject canvas, SceneObject options, UiButton open)
    {
        // The title is placed from this size, at 620 / 2 - 50 = 260 above the centre, so it keeps
        // its distance from the top edge when the height changes.
        var size = new Vector2(1000, 620);
        // Opaque: the menu's buttons stay behind it.
        var solid = new Color(ScreenKit.Panel.R, ScreenKit.Panel.G, ScreenKit.Panel.B, 1f);
        var settings = Ui.Image(canvas, "SettingsPanel", Vector2.Zero, size, solid).SceneObject;
        Ui.Text(settings, "Title", "SETTINGS", new Vector2(0, size.Y / 2 - 50), new Vector2(size.X, 60), 40, Color.White).Bold = true;
        MenuPages.AddSettingsPage(canvas, settings, options, open, solid, touchControls: false);
    }

    /// <summary>One wallpaper: a sky in two bands and a skyline of lit towers, in a group of its own.</summary>
    static UiGroup Wallpaper(SceneObject canvas, int index, Color sky, Color horizon, Color windows)
    {
        // Starts with no size and is then stretched over the canvas, so the sky follows the
        // window.
        var root = Ui.Element(canvas, "Wallpaper" + index, Vector2.Zero, Vector2.Zero);
        root.Fill();
        // The group gathers the whole picture under one component, so the menu can fade it as a
        // unit; it doesn't block the pointer for what lies beneath.
        var group = root.SceneObject.AddComponent(new UiGroup { BlocksPointer = false });
        var top = Ui.Image(root.SceneObject, "Sky", Vector2.Zero, Vector2.Zero, sky);
        top.GetComponent<UiRect>()!.Fill();
        var low = Ui.Image(root.SceneObject, "Horizon", new Vector2(0, 0), new Vector2(2600, 330), horizon, new Vector2(0.5f, 0));
        // With the pivot on its lower edge the band stands on the bottom of the screen and grows
        // upwards; the towers below do the same.
        low.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0);
        // A fixed seed for each layer, 17, 48 and 79, gives the three wallpapers different
        // skylines that stay the same at every start. All sizes and windows draw from this one
        // sequence, so an added or removed draw changes everything after it.
        var rng = new Random(17 + index * 31);
        float x = -40;
        var tower = new Color(sky.R * 0.35f, sky.G * 0.35f, sky.B * 0.35f);
        // Towers are set from left to right, beginning a little outside the left edge, until one
        // would start at 1320 or beyond.
        while (x < 1320)
        {
            float w = 50 + (float)rng.NextDouble() * 90;
            // Heights run from 120 up to 460, but only to 380 in layer 1, whose skyline stays
            // lower.
            float h = 120 + (float)rng.NextDouble() * (index == 1 ? 260 : 340);
            var b = Ui.Image(root.SceneObject, "Tower", new Vector2(x + w / 2, 0), new Vector2(w, h), tower, new Vector2(0, 0));
            b.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0);
            // The window grid keeps clear of the tower's edges. A tower 50 wide and 120 high gets
            // columns at 8 and 30 and rows at 18, 48 and 78, so six places.
            for (float wy = 18; wy < h - 14; wy += 30)
                for (float wx = 8; wx < w - 10; wx += 22)
                {
                    // About six places in ten stay dark; the others get a window of random
                    // brightness.
                    if (rng.NextDouble() < 0.6) continue;
                    // Windows are anchored to the tower's bottom centre, so the column, counted
                    // from the left edge, is shifted by half the width: in a tower 50 wide, column
                    // 8 lands at 8 + 4 - 25 = -13.
                    var win = Ui.Image(b.SceneObject, "Window", new Vector2(wx + 4 - w / 2, wy), new Vector2(9, 13),
                                       windows.WithAlpha(0.55f + 0.45f * (float)rng.NextDouble()), new Vector2(0.5f, 0));
                    win.PointerTarget = false;
                }
            // Leaves a gap of 6 to 20 before the next tower. The step is at least 56, so the loop
            // ends.
            x += w + 6 + (float)rng.NextDouble() * 14;
        }
        // Covers sky, horizon and towers too, so no part of a wallpaper takes clicks meant for the
        // menu.
        foreach (var img in root.SceneObject.GetComponentsInChildren<UiImage>(true)) img.PointerTarget = false;
        return group;
    }
}
