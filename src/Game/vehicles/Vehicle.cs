using System.Collections;
using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>
/// A car the hero can take: where he sits and where he steps out, the engine sound, and what happens to the
/// car when he gets in (engine on, brakes off) and out (engine off, brakes on).
/// </summary>
public class Vehicle : Behaviour
{
    public Transform? PlayerSit;
    public Transform? PlayerStand;
    public AudioSource? IdleSound;
    public RigidBody? _rigidbody;
    public WheelDrive? _wheelDrive;

    bool _isPlayerIn;
    Routine? _pitch;

    public bool IsPlayerIn { get => _isPlayerIn; set => _isPlayerIn = value; }

    /// <summary>The car body's speed, metres per second.</summary>
    public float Speed => _rigidbody?.Velocity.Length() ?? 0f;

    protected override void OnCreated()
    {
        _rigidbody ??= GetComponent<RigidBody>();
        _wheelDrive ??= GetComponent<WheelDrive>();
    }

    public void PlayerGetIn()
    {
        _isPlayerIn = true;
        IdleSound?.Play();
        _wheelDrive?.DeactivateBrake();
        StopRoutine(_pitch);
        _pitch = StartRoutine(ChangeSoundPitch());
    }

    public void PlayerGetOut()
    {
        _isPlayerIn = false;
        IdleSound?.Stop();
        _wheelDrive?.Brake();
    }

    /// <summary>Engine pitch follows the body's speed while the player drives; ends the first frame he is out.</summary>
    public IEnumerator ChangeSoundPitch()
    {
        while (_isPlayerIn)
        {
            if (IdleSound != null) IdleSound.Pitch = EnginePitch(Speed);
            yield return null;
        }
    }

    /// <summary>1 at rest, rising 0.05 per metre per second, never above 2 (reached at 20 m/s).</summary>
    public static float EnginePitch(float speed) => MathF.Min(2f, 1f + 0.05f * speed);
}
