/*
 * Moves this object's local height along a sine wave while the hero is scoping and the movement
 * input is not zero. X and Z are read back each frame and left alone.
 */
using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player.Weapons;

/// <summary>The scope bobs while the hero walks scoped.</summary>
public class HeadBob : Behaviour
{
    public float _bobbingSpeed = 12f;
    public float _bobbingAmount = 0.1f;
    float _timer;
    Vector3 _startLocalPosition;
    InputController? _inputController;
    PlayerBehaviour? _playerBehaviour;

    protected override void OnFirstFrame()
    {
        _inputController = FindWithTag("Input")?.GetComponent<InputController>();
        _playerBehaviour = FindWithTag("Player")?.GetComponent<PlayerBehaviour>();
        _startLocalPosition = Transform.LocalPosition;
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        // A zero time step would scale the offset to 0 and snap the height back to rest, so such
        // frames are skipped.
        if (_playerBehaviour == null || _inputController == null || !_playerBehaviour.IsScoping || dt == 0f) return;
        float h = _inputController.HorizontalMovementVar, v = _inputController.VerticalMovementVar;
        var lp = Transform.LocalPosition;
        if (h == 0f && v == 0f)
        {
            // Restarting the phase makes the next walk begin from the rest height.
            _timer = 0f;
            Transform.LocalPosition = new Vector3(lp.X, _startLocalPosition.Y, lp.Z);
            return;
        }
        float s = MathF.Sin(_timer);
        _timer += _bobbingSpeed * dt;
        if (_timer > MathF.PI * 2f) _timer -= MathF.PI * 2f;
        // With s = 1, full input and a 0.02 step, the offset is 0.1 * 0.02 = 0.002. The clamp
        // stops diagonal input, 1 + 1, from doubling it.
        float y = s == 0f ? _startLocalPosition.Y
            : _startLocalPosition.Y + s * _bobbingAmount * dt * Math.Clamp(MathF.Abs(h) + MathF.Abs(v), 0f, 1f);
        Transform.LocalPosition = new Vector3(lp.X, y, lp.Z);
    }
}
