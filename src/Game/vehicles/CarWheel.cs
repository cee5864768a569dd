using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>A wheel mesh that sits where its wheel physics (in a parent) says the wheel is.</summary>
public class CarWheel : Behaviour
{
    public Wheel? Car_Wheelcollider;
    public Vector3 wheelPos;
    public Quaternion wheelRot = Quaternion.Identity;

    protected override void OnCreated() => Car_Wheelcollider ??= SceneObject.GetComponentInParent<Wheel>();

    protected override void OnFrame()
    {
        if (Car_Wheelcollider == null) return;
        Car_Wheelcollider.GetWorldPose(out wheelPos, out wheelRot);
        Transform.SetPositionAndRotation(wheelPos, wheelRot);
    }
}
