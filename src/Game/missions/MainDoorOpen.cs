using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>A door that swings open while enabled: a quarter turn either way (0, 1) or a half turn (2).</summary>
public class MainDoorOpen : Behaviour
{
    public int doors;
    Quaternion _shut;
    bool _known;

    protected override void OnCreated()
    {
        _shut = Transform.LocalRotation;
        _known = true;
    }

    public Quaternion OpenRotation
    {
        get
        {
            if (!_known) _shut = Transform.LocalRotation;
            float yaw = doors switch { 0 => 90f, 1 => -90f, _ => 180f };
            return _shut * Transform.FromEuler(0f, yaw, 0f);
        }
    }

    protected override void OnFrame() =>
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, OpenRotation, 0.05f);
}
