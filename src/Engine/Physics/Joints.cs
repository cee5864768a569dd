using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JConstraint = Jitter2.Dynamics.Constraints.Constraint;

namespace Korvane.Engine;

/// <summary>
/// Ties this object's rigid body to another (or to the world when <see cref="ConnectedBody"/> is null).
/// The joint takes the two bodies' poses at the moment it is built (the first physics step where both exist)
/// as its rest pose, so rag dolls are built in their bind pose. Neighbours it ties do not collide unless
/// <see cref="EnableCollision"/> is set.
/// </summary>
public abstract class Joint : Component
{
    public RigidBody? ConnectedBody { get; set; }
    /// <summary>The pivot, in this object's local space.</summary>
    public Vector3 Anchor { get; set; }
    public bool EnableCollision { get; set; }
    /// <summary>Give of the angular limits (0 = rigid). A little give keeps a limb resting on the ground against
    /// its limit from trembling.</summary>
    public float LimitSoftness { get; set; } = 0.05f;

    internal readonly List<JConstraint> Constraints = new();
    internal bool IsBuilt;
    PhysicsBody? _a, _b;

    internal bool Uses(PhysicsBody b) => IsBuilt && (b == _a || b == _b);

    internal void TryBuild(PhysicsWorld w)
    {
        var own = SceneObject.GetComponent<RigidBody>();
        var a = own?.Body;
        if (a == null) return;
        PhysicsBody? b = null;
        if (ConnectedBody != null)
        {
            b = ConnectedBody.Body;
            if (b == null) return;
        }
        var world = w.JitterWorld;
        var jb = b?.J ?? world.NullBody;
        var anchor = Transform.TransformPoint(Anchor);
        Build(w, a.J, jb, anchor);
        foreach (var c in Constraints) c.Tag = this;
        _a = a;
        _b = b;
        if (b != null && !EnableCollision) w.IgnoreBodyPair(a, b, true);
        IsBuilt = true;
    }

    internal abstract void Build(PhysicsWorld w, Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b, Vector3 anchor);

    internal void Unbuild(PhysicsWorld w, bool bodyGone)
    {
        if (!IsBuilt) return;
        if (!bodyGone)
            foreach (var c in Constraints)
                if (c.IsValid) w.JitterWorld.Remove(c);
        // A body that went away took its constraints with it.
        Constraints.Clear();
        if (_a != null && _b != null) w.IgnoreBodyPair(_a, _b, false);
        _a = _b = null;
        IsBuilt = false;
    }

    protected internal override void OnEffective() => Engine?.GetOrAddSystem<PhysicsWorld>().AddJoint(this);
    protected internal override void OnIneffective() => Engine?.GetSystem<PhysicsWorld>()?.RemoveJoint(this);
}

/// <summary>A ball-and-socket joint (hips, shoulders, neck): the bone may swing up to <see cref="SwingLimit"/> degrees
/// away from its rest direction and twist about it between <see cref="TwistMin"/> and <see cref="TwistMax"/> degrees.</summary>
public sealed class BallSocketJoint : Joint
{
    /// <summary>The bone's long axis in this object's local space (its rest direction).</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;
    public float SwingLimit { get; set; } = 45f;
    public float TwistMin { get; set; } = -30f;
    public float TwistMax { get; set; } = 30f;

    internal override void Build(PhysicsWorld w, Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b, Vector3 anchor)
    {
        var world = w.JitterWorld;
        var axis = Vector3.Normalize(Transform.TransformDirection(Axis));
        var ball = world.CreateConstraint<BallSocket>(a, b);
        ball.Initialize(anchor);
        Constraints.Add(ball);
        var cone = world.CreateConstraint<ConeLimit>(a, b);
        cone.Initialize(axis, AngularLimit.FromDegree(0f, MathF.Max(0f, SwingLimit)));
        cone.Softness = LimitSoftness;
        Constraints.Add(cone);
        if (TwistMax - TwistMin < 359f)
        {
            var twist = world.CreateConstraint<TwistAngle>(a, b);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(TwistMin, TwistMax));
            twist.Softness = LimitSoftness;
            Constraints.Add(twist);
        }
    }
}

/// <summary>A hinge (knees, elbows, doors): turns about <see cref="Axis"/> between <see cref="MinAngle"/> and
/// <see cref="MaxAngle"/> degrees from its rest pose.</summary>
public sealed class HingeJoint : Joint
{
    /// <summary>Hinge axis in this object's local space.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitX;
    public float MinAngle { get; set; } = -90f;
    public float MaxAngle { get; set; } = 0f;

    internal override void Build(PhysicsWorld w, Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b, Vector3 anchor)
    {
        var world = w.JitterWorld;
        var axis = Vector3.Normalize(Transform.TransformDirection(Axis));
        var ball = world.CreateConstraint<BallSocket>(a, b);
        ball.Initialize(anchor);
        Constraints.Add(ball);
        var hinge = world.CreateConstraint<HingeAngle>(a, b);
        hinge.Initialize(axis, AngularLimit.FromDegree(MinAngle, MaxAngle));
        hinge.LimitSoftness = LimitSoftness;
        Constraints.Add(hinge);
    }
}
