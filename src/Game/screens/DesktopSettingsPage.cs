/*
 * Ties a page of sliders and toggles to the shared DesktopSettings.Current object in both
 * directions. OnCreated attaches one handler to each control, which stores the new value and then
 * applies the settings to the engine. Enabling the page runs the other way: Show copies the stored
 * values onto the controls and rewrites the labels. Changes stay in memory until Save is called,
 * so whoever closes the page must call it.
 */
using System.Globalization;
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>
/// The desktop settings on a page: each control writes its value and applies it at once; the file is written
/// when the page is left (<see cref="Save"/>).
/// </summary>
public class DesktopSettingsPage : Behaviour
{
    public UiSlider? mouseSensitivity, aimSensitivity, fieldOfView, masterVolume, musicVolume, effectsVolume;
    public UiToggle? invertY, cameraShake, pauseOnFocusLoss, showAds;
    /// <summary>The label above each slider, showing its value.</summary>
    public UiText? mouseLabel, aimLabel, fovLabel, masterLabel, musicLabel, effectsLabel;
    public AudioSource? click;

    protected override void OnCreated()
    {
        // Hooked here and not in OnEnabled, which can run repeatedly: a second subscription would
        // make each change run its handler twice.
        Hook(mouseSensitivity, v => DesktopSettings.Current.MouseSensitivity = v);
        Hook(aimSensitivity, v => DesktopSettings.Current.AimSensitivity = v);
        Hook(fieldOfView, v => DesktopSettings.Current.FieldOfView = v);
        Hook(masterVolume, v => DesktopSettings.Current.MasterVolume = v);
        Hook(musicVolume, v => DesktopSettings.Current.MusicVolume = v);
        Hook(effectsVolume, v => DesktopSettings.Current.EffectsVolume = v);
        Hook(invertY, on => DesktopSettings.Current.InvertY = on);
        Hook(cameraShake, on => DesktopSettings.Current.CameraShake = on);
        Hook(pauseOnFocusLoss, on => DesktopSettings.Current.PauseOnFocusLoss = on);
        Hook(showAds, on =>
        {
            DesktopSettings.Current.ShowAds = on;
            // Switching ads off also calls hideAll at once; switching them on just stores and
            // applies the setting.
            if (!on) AdViewScene.hideAll();
        });
    }

    protected override void OnEnabled() => Show();

    /// <summary>Puts the current values on the controls without firing them.</summary>
    public void Show()
    {
        // The setters that don't notify matter here: a plain set would run the Hook handlers,
        // applying the settings once per control and playing the click for toggles.
        var s = DesktopSettings.Current;
        mouseSensitivity?.SetValueWithoutNotify(s.MouseSensitivity);
        aimSensitivity?.SetValueWithoutNotify(s.AimSensitivity);
        fieldOfView?.SetValueWithoutNotify(s.FieldOfView);
        masterVolume?.SetValueWithoutNotify(s.MasterVolume);
        musicVolume?.SetValueWithoutNotify(s.MusicVolume);
        effectsVolume?.SetValueWithoutNotify(s.EffectsVolume);
        invertY?.SetWithoutNotify(s.InvertY);
        cameraShake?.SetWithoutNotify(s.CameraShake);
        pauseOnFocusLoss?.SetWithoutNotify(s.PauseOnFocusLoss);
        showAds?.SetWithoutNotify(s.ShowAds);
        Labels();
    }

    /// <summary>Writes the settings file; called when the page is left.</summary>
    public void Save() => DesktopSettings.Save(Log);

    void Hook(UiSlider? slider, Action<float> set)
    {
        if (slider == null) return;
        // The value must be stored first, because both Apply and Labels work from DesktopSettings
        // and not from the slider.
        slider.ValueChanged += v =>
        {
            set(v);
            if (Engine != null) DesktopSettings.Apply(Engine);
            Labels();
        };
    }

    /// <summary>
    /// Toggles have no value label to refresh, so this overload plays the click instead.
    /// </summary>
    void Hook(UiToggle? toggle, Action<bool> set)
    {
        if (toggle == null) return;
        toggle.Changed += on =>
        {
            set(on);
            if (Engine != null) DesktopSettings.Apply(Engine);
            click?.Play();
        };
    }

    void Labels()
    {
        var s = DesktopSettings.Current;
        var c = CultureInfo.InvariantCulture;
        if (mouseLabel != null) mouseLabel.Text = "Mouse sensitivity  " + s.MouseSensitivity.ToString("0.0", c);
        if (aimLabel != null) aimLabel.Text = "Aim (scope) sensitivity  " + s.AimSensitivity.ToString("0.0", c);
        if (fovLabel != null) fovLabel.Text = "Field of view  " + s.FieldOfView.ToString("0", c);
        if (masterLabel != null) masterLabel.Text = "Master volume  " + Percent(s.MasterVolume);
        if (musicLabel != null) musicLabel.Text = "Music volume  " + Percent(s.MusicVolume);
        if (effectsLabel != null) effectsLabel.Text = "Effects volume  " + Percent(s.EffectsVolume);
    }

    /// <summary>
    /// Rounds before the cast, which alone would cut the fraction off: 0.756 shows as 76%, not 75%.
    /// Exact halves go to the even number, so 0.125 shows as 12%.
    /// </summary>
    static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
