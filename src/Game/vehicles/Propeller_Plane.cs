using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>A propeller or tail rotor turning about its own up axis by a fixed step every frame.</summary>
public class Propeller_Plane : Behaviour
{
    public float duration = 20f;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, duration, 0f));
}
