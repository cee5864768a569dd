using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>
/// A gang's area: the player walking in hears the group talk and whistle. Its object's name is "Gang_NAME": the
/// part after the first "_" names the gang.
/// </summary>
public class GangsCollider : Behaviour
{
    /// <summary>The gang's name in an area's object name: after the first "_", up to the next one.</summary>
    public static string GangName(string objectName)
    {
        int first = objectName.IndexOf('_');
        if (first < 0) return "";
        int next = objectName.IndexOf('_', first + 1);
        return next < 0 ? objectName[(first + 1)..] : objectName[(first + 1)..next];
    }

    protected override void OnCreated()
    {
        if (!SceneObject.Name.Contains('_')) Log.Error($"GangsCollider: area '{SceneObject.Name}' has no '_' before the gang's name.");
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        var gm = M_GameManager.mee;
        string name = GangName(SceneObject.Name);
        if (gm != null)
        {
            gm.isPlayerInsideGangCollider = true;
            gm.gangColliderName = name;
        }
        Log.Debug("col names : " + name);
        soundmanager_in_game.mee?.play("grouptalking");
        soundmanager_in_game.mee?.play("whistle");
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (other.SceneObject.CompareTag("Player") && M_GameManager.mee is { } gm) gm.isPlayerInsideGangCollider = false;
    }
}
