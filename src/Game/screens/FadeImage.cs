using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>A full-screen cover shown just before a scene change; it takes itself away after a while.</summary>
public class FadeImage : Behaviour
{
    public float timeToDisable = 2f;

    protected override void OnEnabled() => CallLater(nameof(Disable), timeToDisable);

    public void Disable() => SceneObject.SetActive(false);
}
