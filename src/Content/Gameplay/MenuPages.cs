using System.Numerics;
using Korvane.Engine;

namespace Korvane.Content.Gameplay;

/// <summary>The pages that look the same wherever they appear: the settings controls and the loading panel.</summary>
public static class MenuPages
{
    public static readonly Color Accent = new(0.95f, 0.62f, 0.15f);
    static readonly Color Track = new(0.2f, 0.22f, 0.26f);

    /// <summary>Auto-shoot and the two sensitivity sliders on a page, the toggle at <paramref name="top"/>.</summary>
    public static SettingsPreview AddSettingsControls(SceneObject page, float top, AudioSource? click)
    {
        var sp = page.AddComponent(new SettingsPreview { _click = click });
        sp._autoShootToggle = Ui.Toggle(page, "AutoShoot", "Auto-shoot", new Vector2(-120, top), 36, false, Track, Accent);
        Ui.Text(page, "SensLabel", "Touch sensitivity", new Vector2(0, top - 50), new Vector2(400, 30), 20, Color.White);
        sp._touchpadSensitivitySlider = Ui.Slider(page, "Sensitivity", new Vector2(0, top - 80), new Vector2(360, 16), SaveLoad.MinSensitivity, SaveLoad.MaxSensitivity, 30,
                                                  Track, Accent, Color.White);
        Ui.Text(page, "AimLabel", "Aiming sensitivity", new Vector2(0, top - 120), new Vector2(400, 30), 20, Color.White);
        sp._touchpadAimingSensitivitySlider = Ui.Slider(page, "AimSensitivity", new Vector2(0, top - 150), new Vector2(360, 16), SaveLoad.MinSensitivity, SaveLoad.MaxSensitivity, 14,
                                                        Track, Accent, Color.White);
        return sp;
    }

    /// <summary>The graphics quality button (low, medium, high), centred at <paramref name="y"/>.</summary>
    public static QualitySetting AddQualityControl(SceneObject page, float y, AudioSource? click)
    {
        var button = Ui.Button(page, "Quality", "Graphics", new Vector2(0, y), new Vector2(300, 36), Track);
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
