using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>The game's side of a waypoint group: its walkers as the traffic controller sees them.</summary>
public sealed class WalkerPath : Behaviour
{
    public WaypointGroup? group;
    public List<DummyWalker> myDummyCarsInThisPath = new();

    protected override void OnCreated()
    {
        group ??= GetComponent<WaypointGroup>();
        if (group == null) { Log.Error("WalkerPath: no waypoint group on the object."); return; }
        if (myDummyCarsInThisPath.Count == 0) SceneObject.GetComponentsInChildren(myDummyCarsInThisPath, includeInactive: true);
    }
}
