using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>A shown gun turns slowly so its whole shape reads.</summary>
public class GunTurntable : Behaviour
{
    public float degreesPerSecond = 25f;

    protected override void OnFrame() =>
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * Time.FrameDelta * MathF.PI / 180f) * Transform.Rotation;
}
