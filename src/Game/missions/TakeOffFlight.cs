using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>
/// The take-off of a mission helicopter that has no animation of its own: enabled by the target, it lifts off,
/// turns and climbs away, its rotor spinning faster.
/// </summary>
public class TakeOffFlight : Behaviour
{
    public Transform? rotor;
    public float climbRate = 4f;
    public float forwardSpeed = 9f;
    public float turnRate = 12f;
    float _t;

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        _t += dt;
        // A short hover before it noses forward.
        float climb = climbRate * MathF.Min(1f, _t / 1.5f);
        float ahead = _t > 1.5f ? forwardSpeed * MathF.Min(1f, (_t - 1.5f) / 2f) : 0f;
        Transform.Position += new Vector3(0, climb * dt, 0) + Transform.Forward * (ahead * dt);
        if (_t > 1.5f) Transform.Rotation = Transform.FromEuler(0, turnRate * dt, 0) * Transform.Rotation;
        if (rotor != null) rotor.LocalRotation = Transform.FromEuler(0, 1500f * dt, 0) * rotor.LocalRotation;
    }
}
