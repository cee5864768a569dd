using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>The building's front doors open when the player walks up to them.</summary>
public class OpenLevelSelectionMainDoors : Behaviour
{
    public MainDoorOpen?[] mainDoorOpens = new MainDoorOpen?[2];

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        foreach (var d in mainDoorOpens)
            if (d != null) d.Enabled = true;
    }
}
