using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>Launches homing blasts at the player while he is within range, a few seconds apart, up to a count.</summary>
public class MissileBattery : Behaviour
{
    public ObjectTemplate? missile;
    public float range = 60f;
    public float interval = 3f;
    public int count = 4;
    public int launched;

    float _wait;
    Transform? _player;

    protected override void OnFrame()
    {
        if (missile == null || launched >= count || !M_GameManager.PlayerCharAlive) return;
        _player ??= (M_GameManager.mee?.PlayerCharacter ?? FindByName("Player"))?.Transform;
        if (_player == null) return;
        _wait -= Time.Delta;
        if (_wait > 0f || Vector3.DistanceSquared(_player.Position, Transform.Position) > range * range) return;
        _wait = interval;
        launched++;
        Instantiate(missile, Transform.Position, Transform.Rotation);
    }
}
