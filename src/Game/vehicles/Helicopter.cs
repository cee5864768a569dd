using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>
/// The missions' scripted helicopter: it flies straight ahead for a leg, turns round on the spot and flies back,
/// for ever, with its rotor spinning. It can drop a box (for animation events).
/// </summary>
public class Helicopter : Behaviour
{
    public Transform? _rotor;
    public float _distance = 300f;
    public float _velocity = 40f;
    public ObjectTemplate? dropbox;
    public Vector3 _startPoint;
    public float _rotationY;
    public float _rotorSpeed = 440f;
    public bool canGoForward = true;

    protected override void OnFirstFrame()
    {
        _startPoint = Transform.Position;
        _rotationY = Transform.EulerAngles.Y;
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (_rotor != null)
        {
            var spin = Quaternion.CreateFromAxisAngle(Transform.Up, _rotorSpeed * dt * MathF.PI / 180f);
            _rotor.Rotation = Quaternion.Normalize(spin * _rotor.Rotation);
        }
        if (canGoForward)
        {
            if (Vector3.Distance(_startPoint, Transform.Position) > _distance)
            {
                _rotationY = Transform.EulerAngles.Y;
                canGoForward = false;
            }
            Transform.Position += Transform.Forward * (_velocity * dt);
        }
        else
        {
            // Raw yaw values are compared, so a turn that wraps past 360° ends early; the legs still alternate.
            if (MathF.Abs(Transform.EulerAngles.Y - _rotationY) > 180f)
            {
                _startPoint = Transform.Position;
                canGoForward = true;
            }
            Transform.Rotate(new Vector3(0f, _velocity * dt, 0f));
        }
    }

    public void DropBox()
    {
        if (dropbox == null) return;
        var box = dropbox.Build();
        box.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        Engine!.Spawn(box);
    }
}
