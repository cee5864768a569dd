/*
 * Switches a menu between its pages by turning their scene objects on and off, with a click sound
 * on each change. Each method sets just the pages it names, and the others keep their state.
 * LocationPreview enters through BuyWeaponPreviewOn after storing the chosen scene.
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
        // The weapon and location pages start switched on; LocationPreview does its setup on its
        // first frame and then switches its own object off.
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
        // Saved before the quit, since preferences changed in memory would otherwise be lost.
        SaveLoad.SavePlayerPreferences();
        Engine?.Application.Quit();
    }
}
