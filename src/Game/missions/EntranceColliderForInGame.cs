using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>The club's street door: walking through it goes back to the city.</summary>
public class EntranceColliderForInGame : Behaviour
{
    public SceneObject? FadeImage;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        Log.Debug("------------------------");
        gotoIngame();
    }

    public void gotoIngame()
    {
        FadeImage?.SetActive(true);
        ScreenMoves.LoadAsync(this, ScreenMoves.Korvane);
    }
}
