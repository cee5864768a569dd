using System.Globalization;
using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>A mission room's entry: its object's name is the level index; walking in chooses that mission.</summary>
public class LevelSelectionInSideRoom : Behaviour
{
    /// <summary>Entries counted.</summary>
    public int i;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        if (!int.TryParse(SceneObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level < 0)
        {
            Log.Error($"LevelSelectionInSideRoom: room '{SceneObject.Name}' is not named by a level index.");
            return;
        }
        LevelSelection.SelectedLevelTemp = level;
        CallLater(nameof(enteredIntoLevels), 0.5f);
        // The room's first entry is counted once for the heat map; every entry chooses the mission.
        if (i++ == 0) HeatMap_qel.sendEvent(HeatMapEvents.LevelView, level);
    }

    public void enteredIntoLevels()
    {
        var ls = LevelSelection.mee;
        if (ls == null)
        {
            Log.Error("LevelSelectionInSideRoom: no LevelSelection in the scene.");
            return;
        }
        ls.goto_GunSelection();
    }
}
