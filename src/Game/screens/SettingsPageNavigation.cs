using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>
/// The in-game settings page: opened from the pause panel, saved and closed by its Back button (back to the
/// pause panel), and closed when the game resumes by any means.
/// </summary>
public class SettingsPageNavigation : Behaviour
{
    public SceneObject? pausePanel, settingsPage;
    public UiButton? openButton, backButton;
    public GameManager? gameManager;
    public DesktopSettingsPage? desktopSettings;
    /// <summary>Pages opened from the settings page (key bindings, display): closed with it.</summary>
    public List<SceneObject> subPages = new();

    protected override void OnCreated()
    {
        if (openButton != null) openButton.Clicked += Open;
        if (backButton != null) backButton.Clicked += Back;
        if (gameManager != null) gameManager.OnGameResumedEvent += Close;
    }

    protected override void OnDestroyed()
    {
        if (openButton != null) openButton.Clicked -= Open;
        if (backButton != null) backButton.Clicked -= Back;
        if (gameManager != null) gameManager.OnGameResumedEvent -= Close;
    }

    public void Open()
    {
        pausePanel?.SetActive(false);
        settingsPage?.SetActive(true);
    }

    public void Back()
    {
        SaveLoad.SavePlayerPreferences();
        desktopSettings?.Save();
        settingsPage?.SetActive(false);
        pausePanel?.SetActive(true);
    }

    public void Close()
    {
        // Resuming straight from the page leaves it too: keep what was set.
        bool open = settingsPage != null && settingsPage.ActiveSelf;
        foreach (var sub in subPages)
        {
            if (!sub.ActiveSelf) continue;
            open = true;
            sub.SetActive(false);
        }
        if (open) desktopSettings?.Save();
        settingsPage?.SetActive(false);
    }
}
