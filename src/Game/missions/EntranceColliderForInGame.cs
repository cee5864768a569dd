using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>The club's street door: walking through it goes back to the city.</summary>
public class EntranceColliderForInGame : Behaviour
{
    /// <summary>The cover when the scene has no mission manager (the club).</summary>
    public SceneObject? FadeImage;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        Log.Debug("------------------------");
        gotoIngame();
    }

    public void gotoIngame()
    {
        (M_GameManager.mee?.FadeImage ?? FadeImage)?.SetActive(true);
        ScreenMoves.LoadAsync(this, ScreenMoves.Korvane);
    }
}
