using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player.Weapons;

/// <summary>
/// Points the guns in the hero's hand at what he aims at. The arm clips hold the gun roughly; this turns the
/// holder after the animation and the spine have had their say, so the barrel, the flash and the tracer line
/// up with the crosshair. Off while the arms do something else (reload, change, grenade).
/// </summary>
public sealed class HeldGunAim : Behaviour
{
    public PlayerBehaviour? hero;
    /// <summary>How fast the gun swings onto the aim when the arms come back to it, per second.</summary>
    public float Blend = 10f;
    InputController? _input;
    float _weight;

    protected override void OnFirstFrame() => _input = FindWithTag("Input")?.GetComponent<InputController>();

    protected override void OnAfterFrame()
    {
        var p = hero;
        if (p == null) return;
        bool aiming = p.IsAlive && p.IsAiming && !p.IsChangingWeapon && !p.IsDrivingVehicle;
        float goal = aiming ? 1f : 0f;
        float step = Blend * Time.Delta;
        _weight = goal > _weight ? MathF.Min(goal, _weight + step) : MathF.Max(goal, _weight - step);
        Transform.LocalRotation = Quaternion.Identity;
        if (_weight <= 0f) return;
        var target = _input != null ? _input.PositionWhereToFire : Vector3.Zero;
        if (target == Vector3.Zero && p.IkSettings.LookAt != null) target = p.IkSettings.LookAt.Position;
        var dir = target - Transform.Position;
        if (dir.LengthSquared() < 0.25f) return;
        var aim = Transform.LookRotation(Vector3.Normalize(dir), p.Transform.Up);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, aim, _weight);
    }
}
