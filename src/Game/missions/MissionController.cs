using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>Sits on a helicopter target: publishes itself and carries the camera that watches the take-off.</summary>
public class MissionController : Behaviour
{
    public static MissionController? mee { get => Published<MissionController>.Value; set => Published<MissionController>.Value = value; }

    public Camera? Helicoptercamera;

    protected override void OnCreated() => Published<MissionController>.Publish(Engine!, this);

    protected override void OnDestroyed()
    {
        if (Engine != null) Published<MissionController>.Withdraw(Engine, this);
    }
}
