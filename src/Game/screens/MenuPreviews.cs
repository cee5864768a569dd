/*
 * Runs a menu that leads from the home page through a location and a weapon to loading the scene,
 * with a settings page beside it. MenuPreview switches the pages, LocationPreview stores the
 * chosen scene index in the GameSession state, and ChooseWeaponPreview loads that scene. The order
 * matters: DownloadPlayScene uses whatever index was stored last, so ShowBuyWeaponPreview has to
 * run before it. SettingsPreview passes values between its controls and SaveLoad, which the exit
 * and the scene load both save.
 */
using System.Collections;
using System.Globalization;
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>The preview menu: home, location, weapon, settings and loading pages.</summary>
public class MenuPreview : Behaviour
{
    public SceneObject? _homePreview, _settingsPreview, _locationPreview, _buyWeaponPreview, _downloadingPreview;
    public AudioSource? _click;

    protected override void OnCreated()
    {
        _homePreview?.SetActive(true);
        // Both pages start on: LocationPreview and ChooseWeaponPreview fill themselves on their
        // first frame and then switch their own objects off.
        _buyWeaponPreview?.SetActive(true);
        _locationPreview?.SetActive(true);
        _settingsPreview?.SetActive(false);
        _downloadingPreview?.SetActive(false);
    }

    void Click() => _click?.Play();

    public void HomePreviewOn()
    {
        Click();
        _homePreview?.SetActive(true);
        _locationPreview?.SetActive(false);
        _settingsPreview?.SetActive(false);
        _buyWeaponPreview?.SetActive(false);
    }

    public void LocationPreviewOn()
    {
        Click();
        _locationPreview?.SetActive(true);
        _homePreview?.SetActive(false);
        _buyWeaponPreview?.SetActive(false);
    }

    public void SettingsPreviewOn()
    {
        Click();
        _homePreview?.SetActive(false);
        _settingsPreview?.SetActive(true);
    }

    public void BuyWeaponPreviewOn()
    {
        Click();
        _locationPreview?.SetActive(false);
        _homePreview?.SetActive(false);
        _downloadingPreview?.SetActive(false);
        _buyWeaponPreview?.SetActive(true);
    }

    public void Exit()
    {
        Click();
        // SettingsPreview changes values in SaveLoad without saving them, so they have to be
        // written before the quit.
        SaveLoad.SavePlayerPreferences();
        Engine?.Application.Quit();
    }
}

/// <summary>What one selectable location shows.</summary>
public class LocationInformation : Behaviour
{
    public SceneObject? _availableSceneImage;
    /// <summary>
    /// Ends up as the buildIndex that ChooseWeaponPreview.Load hands to SceneLoadProgress.Run.
    /// </summary>
    public int _sceneIndex;
    public string _information = "";
}

/// <summary>Steps through the locations and remembers which scene to load.</summary>
public class LocationPreview : Behaviour
{
    public List<LocationInformation> _locations = new();
    public UiText? _locationInformationText;
    public SceneObject? _previousButton, _nextButton;
    public AudioSource? _click;
    public MenuPreview? _menuScript;
    int _currentLocationIndex;
    /// <summary>The value behind the static, one per engine.</summary>
    public sealed class DownloadState { public int DownloadedScene; }

    static int _downloadedScene { get => GameSession.Of<DownloadState>().DownloadedScene; set => GameSession.Of<DownloadState>().DownloadedScene = value; }

    /// <summary>
    /// Static, so ChooseWeaponPreview can read the choice without a reference to this page; it is 0
    /// in a fresh DownloadState.
    /// </summary>
    public static int DowndloadedScene => _downloadedScene;
    public int CurrentLocationIndex => _currentLocationIndex;

    protected override void OnFirstFrame()
    {
        _currentLocationIndex = 0;
        Refresh();
        SceneObject.SetActive(false);
    }

    void Refresh()
    {
        // Hiding the whole list first means Refresh need not know which location was shown before.
        foreach (var l in _locations) l.SceneObject.SetActive(false);
        if (_locations.Count == 0) return;
        var cur = _locations[_currentLocationIndex];
        cur.SceneObject.SetActive(true);
        cur._availableSceneImage?.SetActive(true);
        if (_locationInformationText != null) _locationInformationText.Text = cur._information;
        _previousButton?.SetActive(true);
        _nextButton?.SetActive(true);
        // Both arrows were just switched on, so only the ends need handling: with 3 locations,
        // index 0 hides previous, 1 keeps both and 2 hides next.
        if (_currentLocationIndex == 0) _previousButton?.SetActive(false);
        else if (_currentLocationIndex == _locations.Count - 1) _nextButton?.SetActive(false);
    }

    public void NextLocation()
    {
        _click?.Play();
        if (_locations.Count == 0) return;
        // Wraps past the end: with 3 locations, index 2 gives 3 % 3 = 0.
        _currentLocationIndex = (_currentLocationIndex + 1) % _locations.Count;
        Refresh();
    }

    public void PreviousLocation()
    {
        _click?.Play();
        if (_locations.Count == 0) return;
        // In C# -1 % 3 is -1, which would be an invalid index; adding Count first turns a step
        // back from 0 into 2.
        _currentLocationIndex = (_currentLocationIndex - 1 + _locations.Count) % _locations.Count;
        Refresh();
    }

    public void ShowBuyWeaponPreview()
    {
        _click?.Play();
        // Stored before the weapon page opens, because loading from there reads it; an empty list
        // leaves the earlier value.
        if (_locations.Count > 0) _downloadedScene = _locations[_currentLocationIndex]._sceneIndex;
        _menuScript?.BuyWeaponPreviewOn();
    }
}

/// <summary>Steps through the weapon models and loads the chosen location with the chosen gun.</summary>
public class ChooseWeaponPreview : Behaviour
{
    public AudioSource? _click;
    public List<SceneObject> _weaponModels = new();
    public UiText? _weaponNameText;
    public SceneObject? _previousButton, _nextButton, _downloadingPreview;
    public UiText? _progressText;
    public UiSlider? _progressSlider;
    int _currentWeaponIndex;
    /// <summary>
    /// The running load, handed over by the callback in Load.
    /// </summary>
    SceneLoadOperation? _ao;

    public int CurrentWeaponIndex => _currentWeaponIndex;

    protected override void OnFirstFrame()
    {
        // Every model is hidden once here because Refresh, unlike the one in LocationPreview, only
        // switches the current model on.
        foreach (var m in _weaponModels) m.SetActive(false);
        Refresh();
        SceneObject.SetActive(false);
    }

    void Refresh()
    {
        if (_weaponModels.Count == 0) return;
        var cur = _weaponModels[_currentWeaponIndex];
        cur.SetActive(true);
        // The label is the model object's own name, so renaming the object changes what the player
        // reads.
        if (_weaponNameText != null) _weaponNameText.Text = string.Format(CultureInfo.InvariantCulture, "{0}", cur.Name);
        _previousButton?.SetActive(true);
        _nextButton?.SetActive(true);
        if (_currentWeaponIndex == 0) _previousButton?.SetActive(false);
        else if (_currentWeaponIndex == _weaponModels.Count - 1) _nextButton?.SetActive(false);
    }

    public void ShowNextWeapon()
    {
        _click?.Play();
        if (_weaponModels.Count == 0) return;
        // The outgoing model must go off before the index moves; afterwards nothing here would
        // remember which one was showing.
        _weaponModels[_currentWeaponIndex].SetActive(false);
        _currentWeaponIndex = (_currentWeaponIndex + 1) % _weaponModels.Count;
        Refresh();
    }

    public void ShowPreviousWeapon()
    {
        _click?.Play();
        if (_weaponModels.Count == 0) return;
        _weaponModels[_currentWeaponIndex].SetActive(false);
        // Steps back with wrap-around: with 4 models, index 0 gives (0 - 1 + 4) % 4 = 3.
        _currentWeaponIndex = (_currentWeaponIndex - 1 + _weaponModels.Count) % _weaponModels.Count;
        Refresh();
    }

    public void DownloadPlayScene()
    {
        _click?.Play();
        SaveLoad.SavePlayerPreferences();
        SaveLoad.WeaponIndex = _currentWeaponIndex;
        _downloadingPreview?.SetActive(true);
        // The scene index is read at this moment, so a location chosen later does not affect a
        // load already started.
        StartRoutine(Load(LocationPreview.DowndloadedScene));
    }

    /// <summary>
    /// Progress goes to the slider and text, and the ready callback hides this page.
    /// </summary>
    IEnumerator Load(int buildIndex) =>
        SceneLoadProgress.Run(Engine!, buildIndex, wholePercent: true, _progressSlider, _progressText,
                              op => _ao = op, ready: () => SceneObject.SetActive(false));
}

/// <summary>Auto-shoot and the two touch sensitivities; changes stay in memory until the next save.</summary>
public class SettingsPreview : Behaviour
{
    public UiToggle? _autoShootToggle;
    public UiSlider? _touchpadSensitivitySlider, _touchpadAimingSensitivitySlider;
    public AudioSource? _click;

    protected override void OnFirstFrame()
    {
        // Loaded before the controls are filled, so they show the saved values. Filling them
        // without notification, and subscribing only afterwards, keeps this setup from writing
        // back to SaveLoad or playing the click.
        SaveLoad.LoadPlayerPreferences();
        _autoShootToggle?.SetWithoutNotify(SaveLoad.IsAutoShoot);
        _touchpadSensitivitySlider?.SetValueWithoutNotify(SaveLoad.TouchpadSensitivity);
        _touchpadAimingSensitivitySlider?.SetValueWithoutNotify(SaveLoad.TouchpadAimingSensitivity);
        if (_autoShootToggle != null) _autoShootToggle.Changed += _ => AutoShootToggleChanged();
        if (_touchpadSensitivitySlider != null) _touchpadSensitivitySlider.ValueChanged += _ => TouchpadSensitivityChanged();
        if (_touchpadAimingSensitivitySlider != null) _touchpadAimingSensitivitySlider.ValueChanged += _ => TouchpadAimingSensitivityChanged();
    }

    public void TouchpadSensitivityChanged()
    {
        // Takes the value from the slider, not from the event, so the method can also be called
        // directly.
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
