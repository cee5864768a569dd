using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>Follows the player across the ground after every frame, keeping its own height (the minimap's eye).</summary>
public class minimap : Behaviour
{
    public Transform? player;

    protected override void OnFirstFrame()
    {
        var gm = M_GameManager.mee;
        player ??= (gm?.PlayerCharacter ?? FindByName("Player"))?.Transform;
    }

    protected override void OnAfterFrame()
    {
        if (player == null) return;
        var p = player.Position;
        Transform.Position = new Vector3(p.X, Transform.Position.Y, p.Z);
    }
}
