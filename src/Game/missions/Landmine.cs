using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>A land mine: it blows when the player steps on it and, a second later, opens the save-me ring.</summary>
public class Landmine : Behaviour
{
    public ObjectTemplate? fireParticle;
    bool _fired;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag != "Player" || _fired) return;
        // One blast per mine, even when the player walks off and on again before it hides.
        _fired = true;
        soundmanager_in_game.mee?.play("Blast");
        Log.Debug("LandmineActivated");
        if (fireParticle != null) Instantiate(fireParticle, Transform.Position, Transform.Rotation);
        CallLater(nameof(delayCallPreLevelFail), 1f);
    }

    public void delayCallPreLevelFail()
    {
        M_GameManager.mee?.LevelFailed();
        SceneObject.SetActive(false);
        Time.Scale = 1f;
    }
}
