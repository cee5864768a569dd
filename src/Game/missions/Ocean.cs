using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>The sea: whoever falls in gets the save-me ring.</summary>
public class Ocean : Behaviour
{
    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag != "Player") return;
        Log.Debug("In to the ocean");
        M_GameManager.mee?.LevelFailed();
    }
}
