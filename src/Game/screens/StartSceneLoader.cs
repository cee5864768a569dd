using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>
/// The start scene's object that lives for the whole run: it survives scene loads. The ad manager under it
/// opens the main menu (after the welcome gift on the first launch); without one, this opens it on the first frame.
/// </summary>
public class StartSceneLoader : Behaviour
{
    protected override void OnCreated() => Engine!.KeepAcrossScenes(SceneObject);

    protected override void OnFirstFrame()
    {
        if (AdManager.instance == null) Engine!.LoadScene(1);
    }
}
