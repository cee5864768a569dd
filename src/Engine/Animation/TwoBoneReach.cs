using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Places the end of a two-bone chain (shoulder, elbow, hand) on a target by turning the upper and lower bones,
/// keeping the plane the limb bends in; the end bone then takes the target's rotation. Weights blend from the
/// animated pose (0) to the target (1). Solved by the controller after its <see cref="AnimationController.Reaching"/> hook.
/// </summary>
public sealed class TwoBoneReach
{
    public Transform? Upper { get; private set; }
    public Transform? Lower { get; private set; }
    public Transform? End { get; private set; }
    /// <summary>0..1: how far the hand moves from the animated pose to the target position.</summary>
    public float PositionWeight { get; set; }
    /// <summary>0..1: how far the hand turns to the target rotation.</summary>
    public float RotationWeight { get; set; }
    /// <summary>World target, used when <see cref="Target"/> is null.</summary>
    public Vector3 TargetPosition { get; set; }
    public Quaternion TargetRotation { get; set; } = Quaternion.Identity;
    /// <summary>Followed when set (a gun's left-hand grip).</summary>
    public Transform? Target { get; set; }
    /// <summary>Direction, in the animated object's space, the elbow leans to when the limb is straight.</summary>
    public Vector3 BendHint { get; set; } = new(0f, -1f, -1f);

    public bool IsBound => Upper != null && Lower != null && End != null;

    public void Bind(Transform? upper, Transform? lower, Transform? end)
    {
        Upper = upper;
        Lower = lower;
        End = end;
    }

    /// <summary>Sets both weights.</summary>
    public void SetWeight(float weight)
    {
        PositionWeight = weight;
        RotationWeight = weight;
    }

    internal void Solve(Transform owner)
    {
        if (Upper == null || Lower == null || End == null) return;
        float pw = Math.Clamp(PositionWeight, 0f, 1f), rw = Math.Clamp(RotationWeight, 0f, 1f);
        if (pw <= 0f && rw <= 0f) return;
        var goalPos = Target?.Position ?? TargetPosition;
        var goalRot = Target?.Rotation ?? TargetRotation;
        if (pw > 0f)
        {
            var a = Upper.Position;
            var b = Lower.Position;
            var c = End.Position;
            var t = Vector3.Lerp(c, goalPos, pw);
            float lab = Vector3.Distance(a, b), lcb = Vector3.Distance(b, c);
            if (lab > 1e-5f && lcb > 1e-5f)
            {
                var ac = c - a;
                var at = t - a;
                float lat = Math.Clamp(at.Length(), MathF.Abs(lab - lcb) + 1e-4f, lab + lcb - 1e-4f);

                float acab0 = Angle(ac, b - a);
                float babc0 = Angle(a - b, c - b);
                float acab1 = MathF.Acos(Math.Clamp((lcb * lcb - lab * lab - lat * lat) / (-2f * lab * lat), -1f, 1f));
                float babc1 = MathF.Acos(Math.Clamp((lat * lat - lab * lab - lcb * lcb) / (-2f * lab * lcb), -1f, 1f));

                var bend = Vector3.Cross(ac, b - a);
                if (bend.LengthSquared() < 1e-10f) bend = Vector3.Cross(ac, owner.TransformDirection(BendHint));
                if (bend.LengthSquared() < 1e-10f) bend = Vector3.UnitX;
                bend = Vector3.Normalize(bend);
                var r0 = Quaternion.CreateFromAxisAngle(bend, acab1 - acab0);
                var r1 = Quaternion.CreateFromAxisAngle(bend, babc1 - babc0);
                var lower0 = Lower.Rotation;
                Upper.Rotation = r0 * Upper.Rotation;
                Lower.Rotation = r0 * r1 * lower0;
                // The limb now spans the right distance; swing it about the shoulder onto the target.
                var r2 = Transform.FromToRotation(End.Position - a, t - a);
                var lower1 = Lower.Rotation;
                Upper.Rotation = r2 * Upper.Rotation;
                Lower.Rotation = r2 * lower1;
            }
        }
        if (rw > 0f) End.Rotation = Quaternion.Slerp(End.Rotation, goalRot, rw);
    }

    static float Angle(Vector3 u, Vector3 v)
    {
        float lu = u.Length(), lv = v.Length();
        if (lu < 1e-8f || lv < 1e-8f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / (lu * lv), -1f, 1f));
    }
}
