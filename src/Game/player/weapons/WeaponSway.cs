/*
 * Shifts the object's local position against the look input while the player is scoping, and puts
 * it back at rest once scoping ends. OnFirstFrame stores the rest position and finds the input and
 * the player by tag; OnAfterFrame does nothing unless both were found.
 */
using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player.Weapons;

/// <summary>The scope drifts a little against the look input.</summary>
public class WeaponSway : Behaviour
{
    public float _amount = 0.005f;
    public float _maxAmount = 0.03f;
    public float _smooth = 6f;
    /// <summary>
    /// True once the rest position is restored, so later unscoped frames leave the position alone;
    /// scoping clears it.
    /// </summary>
    public bool onceSet;
    Vector3 _initialPosition;
    Vector3 _currentVelocity;
    InputController? _inputController;
    PlayerBehaviour? _playerBehaviour;

    protected override void OnFirstFrame()
    {
        _initialPosition = Transform.LocalPosition;
        _inputController = FindWithTag("Input")?.GetComponent<InputController>();
        _playerBehaviour = FindWithTag("Player")?.GetComponent<PlayerBehaviour>();
    }

    protected override void OnAfterFrame()
    {
        if (_playerBehaviour == null || _inputController == null) return;
        if (_playerBehaviour.IsScoping)
        {
            // With the default amounts an input of 4 gives -0.02, while 10 would give -0.05 and is
            // held at -0.03.
            var target = _initialPosition + new Vector3(
                Math.Clamp(-_inputController.HorizontalRotationVar * _amount, -_maxAmount, _maxAmount),
                Math.Clamp(-_inputController.VerticalRotationVar * _amount, -_maxAmount, _maxAmount), 0);
            // The smoothing time is counted in frames: at 6, omega * dt is 2 / 6 whatever the
            // frame length.
            Transform.LocalPosition = SmoothDamp(Transform.LocalPosition, target, ref _currentVelocity, Time.Delta * _smooth, Time.Delta);
            onceSet = false;
        }
        else if (!onceSet)
        {
            Transform.LocalPosition = _initialPosition;
            onceSet = true;
        }
    }

    /// <summary>Critically damped follow (the usual spring approximation).</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        if (dt <= 0f) return current;
        // The floor keeps the division below finite when the smoothing time is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
