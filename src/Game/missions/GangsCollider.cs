using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>
/// A gang's area: the player walking in hears the group talk and whistle. Its object's name is "Gang_NAME": the
/// part after the first "_" names the gang.
/// </summary>
public class GangsCollider : Behaviour
{
    /// <summary>The player is inside a gang's area, and which one.</summary>
    public static bool isPlayerInsideGangCollider
    {
        get => GameSession.Of<State>().Inside;
        set => GameSession.Of<State>().Inside = value;
    }

    public static string gangColliderName
    {
        get => GameSession.Of<State>().Name;
        set => GameSession.Of<State>().Name = value;
    }

    public sealed class State { public bool Inside; public string Name = ""; }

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
        isPlayerInsideGangCollider = true;
        gangColliderName = GangName(SceneObject.Name);
        Log.Debug("col names : " + gangColliderName);
        soundmanager_in_game.mee?.play("grouptalking");
        soundmanager_in_game.mee?.play("whistle");
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (other.SceneObject.CompareTag("Player")) isPlayerInsideGangCollider = false;
    }
}
