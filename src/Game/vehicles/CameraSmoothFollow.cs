using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>A camera that trails its target at the offset it started with, closing a tenth of the gap a frame,
/// and turns as the target turns.</summary>
public class CameraSmoothFollow : Behaviour
{
    public Transform? target;
    public Vector3 target_Offset;

    protected override void OnFirstFrame()
    {
        if (target != null) target_Offset = Transform.Position - target.Position;
    }

    protected override void OnFrame()
    {
        if (target == null) return;
        Transform.Position = Vector3.Lerp(Transform.Position, target.Position + target_Offset, 0.1f);
        Transform.Rotation = target.Rotation;
    }
}
