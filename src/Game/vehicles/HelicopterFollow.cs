using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>Keeps its object behind and above the player, easing its heading and height, and looks at him.</summary>
public class HelicopterFollow : Behaviour
{
    public Transform? target;
    public float distance = 15f;
    public float height = 5f;
    public float heightDamping = 3f;
    public float rotationDamping = 3f;

    protected override void OnFirstFrame()
    {
        // The player of the mission; without a mission manager, the hero of the scene.
        target ??= M_GameManager.mee?.playerBehaviour?.Transform ?? FindComponent<PlayerBehaviour>()?.Transform;
    }

    protected override void OnFrame()
    {
        if (target == null) return;
        float dt = Time.Delta;
        float yaw = LerpAngle(Transform.EulerAngles.Y, target.EulerAngles.Y, rotationDamping * dt);
        float y = Lerp(Transform.Position.Y, target.Position.Y + height, heightDamping * dt);
        var back = Vector3.Transform(Vector3.UnitZ, Transform.FromEuler(0f, yaw, 0f)) * distance;
        var p = target.Position - back;
        Transform.Position = new Vector3(p.X, y, p.Z);
        Transform.LookAt(target.Position);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    static float LerpAngle(float a, float b, float t) => a + Utils_qel.DeltaAngle(a, b) * Math.Clamp(t, 0f, 1f);
}
