using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>
/// The pause panel's own button actions, bound before its first frame after the buttons' run-time listeners
/// are dropped. What the scene binds to the buttons (the game manager's resume and home) stays with them.
/// </summary>
public class PauseController : Behaviour
{
    public const string MissionScene = "Korvane";

    public UiButton? ResumeButton, MainMenuButton, RestartButton;

    protected override void OnFirstFrame()
    {
        if (ResumeButton != null) { ResumeButton.Clicked -= resumeButtonClick; ResumeButton.Clicked += resumeButtonClick; }
        if (MainMenuButton != null) { MainMenuButton.Clicked -= mainMenuButtonClick; MainMenuButton.Clicked += mainMenuButtonClick; }
        if (RestartButton != null) { RestartButton.Clicked -= RestartButtonClick; RestartButton.Clicked += RestartButtonClick; }
    }

    public void resumeButtonClick()
    {
        Time.Scale = 1f;
        SceneObject.SetActive(false);
    }

    public void mainMenuButtonClick()
    {
        Time.Scale = 1f;
        SceneObject.SetActive(false);
    }

    public void RestartButtonClick()
    {
        Time.Scale = 1f;
        Engine!.LoadScene(MissionScene);
    }
}
