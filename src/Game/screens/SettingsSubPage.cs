using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>A page opened from the settings page (key bindings, display): its button opens it in the page's
/// place, its Back button returns to the page. Saving is the settings page's, when it is left.</summary>
public class SettingsSubPage : Behaviour
{
    public SceneObject? settingsPage, subPage;
    public UiButton? openButton, backButton;

    protected override void OnCreated()
    {
        if (openButton != null) openButton.Clicked += Open;
        if (backButton != null) backButton.Clicked += Back;
    }

    protected override void OnDestroyed()
    {
        if (openButton != null) openButton.Clicked -= Open;
        if (backButton != null) backButton.Clicked -= Back;
    }

    public void Open()
    {
        settingsPage?.SetActive(false);
        subPage?.SetActive(true);
    }

    public void Back()
    {
        subPage?.SetActive(false);
        settingsPage?.SetActive(true);
    }
}
