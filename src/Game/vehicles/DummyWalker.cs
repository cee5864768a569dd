using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>The game's side of one walker: its transform and the pedestrian riding on it, if any.</summary>
public sealed class DummyWalker : Behaviour
{
    public WaypointWalker? traveler;
    public Transform? myTrans;
    public RagDollAndCharacter_qel? myRealCharacter;
    /// <summary>The walker's own pace, taken back when a frightened pedestrian leaves it.</summary>
    public float walkSpeed = 1.4f;

    protected override void OnCreated()
    {
        traveler ??= GetComponent<WaypointWalker>();
        myTrans ??= Transform;
        if (traveler != null) walkSpeed = traveler.MoveSpeed;
    }

    /// <summary>Where the walker is now (its transform is only moved while it carries someone).</summary>
    public System.Numerics.Vector3 Position => traveler != null ? traveler.Position : Transform.Position;
}
