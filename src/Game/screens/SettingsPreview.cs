/*
 * Fills three controls from the stored preferences on the first frame, then copies each later
 * change straight into SaveLoad's values. Nothing here writes them to storage.
 */
using System.Collections;
using System.Globalization;
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>Auto-shoot and the two touch sensitivities; changes stay in memory until the next save.</summary>
public class SettingsPreview : Behaviour
{
    public UiToggle? _autoShootToggle;
    public UiSlider? _touchpadSensitivitySlider, _touchpadAimingSensitivitySlider;
    public AudioSource? _click;

    protected override void OnFirstFrame()
    {
        // Loading has to come first, because the controls below are filled from the values it puts
        // in SaveLoad.
        SaveLoad.LoadPlayerPreferences();
        _autoShootToggle?.SetWithoutNotify(SaveLoad.IsAutoShoot);
        _touchpadSensitivitySlider?.SetValueWithoutNotify(SaveLoad.TouchpadSensitivity);
        _touchpadAimingSensitivitySlider?.SetValueWithoutNotify(SaveLoad.TouchpadAimingSensitivity);
        // Handlers are attached after the silent fill, so showing the stored values neither writes
        // them back nor plays the click. The event's argument is ignored; each method reads the
        // control itself.
        if (_autoShootToggle != null) _autoShootToggle.Changed += _ => AutoShootToggleChanged();
        if (_touchpadSensitivitySlider != null) _touchpadSensitivitySlider.ValueChanged += _ => TouchpadSensitivityChanged();
        if (_touchpadAimingSensitivitySlider != null) _touchpadAimingSensitivitySlider.ValueChanged += _ => TouchpadAimingSensitivityChanged();
    }

    public void TouchpadSensitivityChanged()
    {
        if (_touchpadSensitivitySlider != null) SaveLoad.TouchpadSensitivity = _touchpadSensitivitySlider.Value;
    }

    public void TouchpadAimingSensitivityChanged()
    {
        if (_touchpadAimingSensitivitySlider != null) SaveLoad.TouchpadAimingSensitivity = _touchpadAimingSensitivitySlider.Value;
    }

    public void AutoShootToggleChanged()
    {
        if (_autoShootToggle != null) SaveLoad.IsAutoShoot = _autoShootToggle.IsOn;
        _click?.Play();
    }
}
