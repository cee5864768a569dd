using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>Sits on a helicopter target: publishes itself and carries the camera that watches the take-off.</summary>
public class MissionController : Behaviour
{
    public static MissionController? mee
    {
        get => GameSession.Of<State>().mee;
        set => GameSession.Of<State>().mee = value;
    }

    public Camera? Helicoptercamera;

    protected override void OnCreated() => mee = this;

    protected override void OnDestroyed()
    {
        if (mee == this) mee = null;
    }

    public sealed class State { public MissionController? mee; }
}
