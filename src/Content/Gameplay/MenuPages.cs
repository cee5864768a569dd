using System.Numerics;
using Korvane.Engine;

namespace Korvane.Content.Gameplay;

/// <summary>The pages that look the same wherever they appear: the settings controls and the loading panel.</summary>
public static class MenuPages
{
    public static readonly Color Accent = new(0.95f, 0.62f, 0.15f);
    static readonly Color Track = new(0.2f, 0.22f, 0.26f);

    /// <summary>
    /// The settings page on a 1000×620 <paramref name="settings"/> panel, the same wherever it opens: look, camera
    /// and sound on the left, graphics (and with <paramref name="touchControls"/> the touch controls) on the right,
    /// Back, the key-binding and display pages, and the navigation between them and <paramref name="pausePanel"/>
    /// on <paramref name="host"/>. Built hidden.
    /// </summary>
    public static void AddSettingsPage(SceneObject host, SceneObject settings, SceneObject pausePanel, UiButton open, Color subPageColor,
                                       bool touchControls, GameManager? gameManager = null)
    {
        var desktop = AddDesktopSettingsControls(settings, 180, 250, click: null);
        AddQualityControl(settings, -35, click: null, x: 250);
        if (touchControls) AddSettingsControls(settings, -95, click: null, x: 250);
        // Under the left column, whose last row (Show ads) comes down to y −158.
        var back = Ui.Button(settings, "Back", "Back", new Vector2(-250, -265), new Vector2(240, 56), Korvane.Content.Scenes.ScreenKit.Blue);
        var sub = SettingsSubPages.Add(host, settings, new Vector2(-250, -205), new Vector2(1000, 620), subPageColor, click: null);
        host.AddComponent(new SettingsPageNavigation
        {
            pausePanel = pausePanel, settingsPage = settings, openButton = open, backButton = back, gameManager = gameManager,
            desktopSettings = desktop, subPages = { sub.KeysPage, sub.DisplayPage },
        });
        settings.SetActive(false);
    }

    /// <summary>Auto-shoot and the two touch sensitivity sliders on a page, the toggle at <paramref name="top"/>,
    /// the column centred at <paramref name="x"/>.</summary>
    public static SettingsPreview AddSettingsControls(SceneObject page, float top, AudioSource? click, float x = 0f)
    {
        var sp = page.AddComponent(new SettingsPreview { _click = click });
        sp._autoShootToggle = Ui.Toggle(page, "AutoShoot", "Auto-shoot", new Vector2(x - 120, top), 36, false, Track, Accent);
        Ui.Text(page, "SensLabel", "Touch sensitivity", new Vector2(x, top - 50), new Vector2(400, 30), 20, Color.White);
        sp._touchpadSensitivitySlider = Ui.Slider(page, "Sensitivity", new Vector2(x, top - 80), new Vector2(360, 16), SaveLoad.MinSensitivity, SaveLoad.MaxSensitivity, 30,
                                                  Track, Accent, Color.White);
        Ui.Text(page, "AimLabel", "Aiming sensitivity", new Vector2(x, top - 120), new Vector2(400, 30), 20, Color.White);
        sp._touchpadAimingSensitivitySlider = Ui.Slider(page, "AimSensitivity", new Vector2(x, top - 150), new Vector2(360, 16), SaveLoad.MinSensitivity, SaveLoad.MaxSensitivity, 14,
                                                        Track, Accent, Color.White);
        return sp;
    }

    /// <summary>
    /// The desktop settings in two columns: look and camera on the left (centred at -<paramref name="columnX"/>),
    /// sound on the right, rows going down from <paramref name="top"/>.
    /// </summary>
    public static DesktopSettingsPage AddDesktopSettingsControls(SceneObject page, float top, float columnX, AudioSource? click)
    {
        var d = new DesktopSettingsPage { click = click };
        float l = -columnX, r = columnX, step = 64f;
        d.mouseSensitivity = Row(page, "MouseSensitivity", l, top, DesktopSettings.MinSensitivity, DesktopSettings.MaxSensitivity, out d.mouseLabel);
        d.aimSensitivity = Row(page, "AimSensitivity2", l, top - step, DesktopSettings.MinSensitivity, DesktopSettings.MaxSensitivity, out d.aimLabel);
        d.fieldOfView = Row(page, "FieldOfView", l, top - 2 * step, DesktopSettings.MinFieldOfView, DesktopSettings.MaxFieldOfView, out d.fovLabel);
        d.fieldOfView.WholeNumbers = true;
        d.invertY = Ui.Toggle(page, "InvertY", "Invert look (Y)", new Vector2(l - 150, top - 3 * step), 28, false, Track, Accent);
        d.cameraShake = Ui.Toggle(page, "CameraShake", "Camera shake", new Vector2(l - 150, top - 3 * step - 44), 28, true, Track, Accent);
        d.pauseOnFocusLoss = Ui.Toggle(page, "PauseOnFocusLoss", "Pause when window loses focus", new Vector2(l - 150, top - 3 * step - 88), 28, true, Track, Accent);
        // The focus toggle's label is long: give it room.
        var focusLabel = d.pauseOnFocusLoss.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<UiRect>();
        if (focusLabel != null) { focusLabel.Size = new Vector2(320, 28); focusLabel.AnchoredPosition = new Vector2(28 * 0.75f + 160f, 0); }
        d.showAds = Ui.Toggle(page, "ShowAds", "Show ads", new Vector2(l - 150, top - 3 * step - 132), 28, true, Track, Accent);
        d.masterVolume = Row(page, "MasterVolume", r, top, 0f, 1f, out d.masterLabel);
        d.musicVolume = Row(page, "MusicVolume", r, top - step, 0f, 1f, out d.musicLabel);
        d.effectsVolume = Row(page, "EffectsVolume", r, top - 2 * step, 0f, 1f, out d.effectsLabel);
        return page.AddComponent(d);
    }

    /// <summary>A label above a slider; the label's text is the page's to fill in with the value.</summary>
    static UiSlider Row(SceneObject page, string name, float x, float y, float min, float max, out UiText label)
    {
        label = Ui.Text(page, name + "Label", name, new Vector2(x, y), new Vector2(360, 26), 19, Color.White);
        label.PointerTarget = false;
        return Ui.Slider(page, name, new Vector2(x, y - 28), new Vector2(320, 14), min, max, min, Track, Accent, Color.White);
    }

    /// <summary>The graphics quality button (low, medium, high), centred at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static QualitySetting AddQualityControl(SceneObject page, float y, AudioSource? click, float x = 0f)
    {
        var button = Ui.Button(page, "Quality", "Graphics", new Vector2(x, y), new Vector2(300, 36), Track);
        var q = page.AddComponent(new QualitySetting { _button = button, _click = click });
        q._label = button.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<UiText>();
        return q;
    }

    /// <summary>A full-screen loading panel with a progress bar (0 to 100) and a percent text.</summary>
    public static SceneObject LoadingPanel(SceneObject parent, string name, out UiSlider bar, out UiText percent)
    {
        var loading = Ui.Image(parent, name, Vector2.Zero, Vector2.Zero, new Color(0.05f, 0.06f, 0.09f, 1f));
        loading.GetComponent<UiRect>()!.Fill();
        Ui.Text(loading.SceneObject, "Title", "LOADING", new Vector2(0, 60), new Vector2(600, 70), 44, Color.White).Bold = true;
        bar = Ui.Slider(loading.SceneObject, "Progress", new Vector2(0, -10), new Vector2(560, 18), 0, 100, 0, Track, Accent, Accent);
        bar.Interactable = false;
        percent = Ui.Text(loading.SceneObject, "Percent", "0%", new Vector2(0, -60), new Vector2(300, 50), 30, Color.White);
        return loading.SceneObject;
    }
}
