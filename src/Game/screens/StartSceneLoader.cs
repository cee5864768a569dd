using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>
/// The start scene's object that lives for the whole run: it survives scene loads and opens the main menu, the
/// second scene of the build order, on the first frame.
/// </summary>
public class StartSceneLoader : Behaviour
{
    protected override void OnCreated() => Engine!.KeepAcrossScenes(SceneObject);

    protected override void OnFirstFrame() => Engine!.LoadScene(1);
}
