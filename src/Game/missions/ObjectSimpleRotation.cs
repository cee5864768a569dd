using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>A constant spinner: a fixed step of degrees per frame about its own forward or up axis.</summary>
public class ObjectSimpleRotation : Behaviour
{
    public float speed = 1f;
    public bool isCorrectRotation;

    protected override void OnFrame()
    {
        var axis = isCorrectRotation ? Vector3.UnitZ : Vector3.UnitY;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(axis, speed * MathF.PI / 180f);
    }
}
