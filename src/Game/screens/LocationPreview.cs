/*
 * Lets the player browse locations one at a time and hands the chosen scene on to the weapon page.
 * The next and previous methods move the index and call Refresh, which hides the whole list before
 * showing the current entry. ShowBuyWeaponPreview puts that entry's scene index in the GameSession
 * state, where DowndloadedScene reads it, and then opens the weapon page through MenuPreview.
 */
using System.Collections;
using System.Globalization;
using Korvane.Engine;

namespace Korvane.Game.Screens;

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
        foreach (var l in _locations) l.SceneObject.SetActive(false);
        // An empty list has no entry to index, so the text and arrows stay as they are.
        if (_locations.Count == 0) return;
        var cur = _locations[_currentLocationIndex];
        cur.SceneObject.SetActive(true);
        cur._availableSceneImage?.SetActive(true);
        if (_locationInformationText != null) _locationInformationText.Text = cur._information;
        _previousButton?.SetActive(true);
        _nextButton?.SetActive(true);
        if (_currentLocationIndex == 0) _previousButton?.SetActive(false);
        else if (_currentLocationIndex == _locations.Count - 1) _nextButton?.SetActive(false);
    }

    public void NextLocation()
    {
        _click?.Play();
        if (_locations.Count == 0) return;
        _currentLocationIndex = (_currentLocationIndex + 1) % _locations.Count;
        Refresh();
    }

    public void PreviousLocation()
    {
        _click?.Play();
        if (_locations.Count == 0) return;
        // Adding Count keeps the remainder from going negative: with 3 locations, index 0 gives (0
        // - 1 + 3) % 3 = 2.
        _currentLocationIndex = (_currentLocationIndex - 1 + _locations.Count) % _locations.Count;
        Refresh();
    }

    public void ShowBuyWeaponPreview()
    {
        _click?.Play();
        // With no locations the previously stored scene index stays.
        if (_locations.Count > 0) _downloadedScene = _locations[_currentLocationIndex]._sceneIndex;
        _menuScript?.BuyWeaponPreviewOn();
    }
}
