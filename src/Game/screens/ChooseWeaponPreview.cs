/*
 * Shows one weapon model at a time from a list, and starts loading the location picked in
 * LocationPreview with the shown index stored in SaveLoad. The first frame switches every listed
 * model off, shows the one at the current index, then deactivates its own scene object. The two
 * step methods switch the old model off, move the index and call Refresh, which switches the new
 * one on. Refresh hides no model itself, so the old one must be off before the index moves.
 */
using System.Collections;
using System.Globalization;
using Korvane.Engine;

namespace Korvane.Game.Screens;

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
    SceneLoadOperation? _ao;

    public int CurrentWeaponIndex => _currentWeaponIndex;

    protected override void OnFirstFrame()
    {
        foreach (var m in _weaponModels) m.SetActive(false);
        Refresh();
        SceneObject.SetActive(false);
    }

    void Refresh()
    {
        if (_weaponModels.Count == 0) return;
        var cur = _weaponModels[_currentWeaponIndex];
        cur.SetActive(true);
        if (_weaponNameText != null) _weaponNameText.Text = string.Format(CultureInfo.InvariantCulture, "{0}", cur.Name);
        // Both buttons come back on first, because the previous step may have hidden one at an end
        // of the list.
        _previousButton?.SetActive(true);
        _nextButton?.SetActive(true);
        if (_currentWeaponIndex == 0) _previousButton?.SetActive(false);
        else if (_currentWeaponIndex == _weaponModels.Count - 1) _nextButton?.SetActive(false);
    }

    public void ShowNextWeapon()
    {
        _click?.Play();
        if (_weaponModels.Count == 0) return;
        _weaponModels[_currentWeaponIndex].SetActive(false);
        _currentWeaponIndex = (_currentWeaponIndex + 1) % _weaponModels.Count;
        Refresh();
    }

    public void ShowPreviousWeapon()
    {
        _click?.Play();
        if (_weaponModels.Count == 0) return;
        _weaponModels[_currentWeaponIndex].SetActive(false);
        // Adding the count keeps the index from going negative, since -1 % 4 is -1 in C#: with
        // four models, index 0 gives (0 - 1 + 4) % 4 = 3.
        _currentWeaponIndex = (_currentWeaponIndex - 1 + _weaponModels.Count) % _weaponModels.Count;
        Refresh();
    }

    public void DownloadPlayScene()
    {
        _click?.Play();
        SaveLoad.SavePlayerPreferences();
        SaveLoad.WeaponIndex = _currentWeaponIndex;
        _downloadingPreview?.SetActive(true);
        StartRoutine(Load(LocationPreview.DowndloadedScene));
    }

    IEnumerator Load(int buildIndex) =>
        SceneLoadProgress.Run(Engine!, buildIndex, wholePercent: true, _progressSlider, _progressText,
                              op => _ao = op, ready: () => SceneObject.SetActive(false));
}
