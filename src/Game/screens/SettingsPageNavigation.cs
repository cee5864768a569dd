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
        if (settingsPage != null && settingsPage.ActiveSelf) desktopSettings?.Save();
        settingsPage?.SetActive(false);
    }
}
