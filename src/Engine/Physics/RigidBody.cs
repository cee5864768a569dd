using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JMotion = Jitter2.Dynamics.MotionType;

namespace Korvane.Engine;

public enum ForceMode
{
    /// <summary>Newtons, spread over the physics step.</summary>
    Force,
    /// <summary>Newton-seconds, at once.</summary>
    Impulse,
    /// <summary>Metres per second added at once, whatever the mass.</summary>
    VelocityChange,
    /// <summary>Metres per second squared, whatever the mass.</summary>
    Acceleration,
}

/// <summary>
/// Makes an object move under physics. Colliders on the object and on children without a rigid body of their own
/// make its shape. Its transform follows the body after every physics step; moving the transform from code
/// teleports the body. Kinematic bodies are moved by code (<see cref="MovePosition"/>) and push dynamic ones.
/// </summary>
public sealed class RigidBody : Component
{
    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    bool _useGravity = true;
    bool _isKinematic;
    bool _ccd;
    Vector3 _velocity, _angularVelocity;

    internal PhysicsBody? Body;
    internal PhysicsWorld? World;

    /// <summary>Kilograms.</summary>
    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(1e-4f, value); Body?.UpdateMass(); }
    }

    /// <summary>Linear drag, 1/s: velocity shrinks by e^(-drag·t).</summary>
    public float Drag { get => _drag; set { _drag = MathF.Max(0f, value); Body?.UpdateDamping(); } }
    public float AngularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0f, value); Body?.UpdateDamping(); } }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body != null) Body.J.AffectedByGravity = value; }
    }

    /// <summary>Kinematic bodies ignore forces and gravity; switching back makes them fall again.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Body?.UpdateMotionType();
        }
    }

    /// <summary>Rendered between physics steps: from the after-frame steps on, the transform shows the pose between the
    /// last two steps (it goes back to the physics pose before the next frame's steps, so game code sees physics).</summary>
    public bool Interpolate { get; set; }

    /// <summary>Sweeps fast bodies (bullets, thrown props) so they do not pass through thin walls.</summary>
    public bool ContinuousCollision { get => _ccd; set { _ccd = value; if (Body != null) Body.J.EnableCcd = value; } }

    /// <summary>Metres per second, world space.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? (Vector3)Body.J.Velocity : _velocity;
        set
        {
            if (!NonFiniteGuard.Check(SceneObject, value, "velocity")) return;
            _velocity = value;
            if (Body != null) { Body.J.Velocity = value; if (value != Vector3.Zero) Body.J.SetActivationState(true); }
        }
    }

    /// <summary>Radians per second, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? (Vector3)Body.J.AngularVelocity : _angularVelocity;
        set
        {
            if (!NonFiniteGuard.Check(SceneObject, value, "angular velocity")) return;
            _angularVelocity = value;
            if (Body != null) { Body.J.AngularVelocity = value; if (value != Vector3.Zero) Body.J.SetActivationState(true); }
        }
    }

    /// <summary>The body's pose as physics sees it (the transform catches up after the step).</summary>
    public Vector3 Position => Body != null ? (Vector3)Body.J.Position : Transform.Position;
    public Quaternion Rotation => Body != null ? (Quaternion)Body.J.Orientation : Transform.Rotation;

    /// <summary>True while the body rests and takes no part in the solver.</summary>
    public bool IsSleeping => Body != null && !Body.J.IsActive;
    public void Sleep() => Body?.J.SetActivationState(false);
    public void WakeUp() => Body?.J.SetActivationState(true);

    /// <summary>World velocity of a point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var b = Body;
        if (b == null || _isKinematic || !NonFiniteGuard.Check(SceneObject, force, "force")) return;
        JVector f = force;
        switch (mode)
        {
            case ForceMode.Force: b.J.AddForce(f); break;
            case ForceMode.Acceleration: f *= b.J.Mass; b.J.AddForce(f); break;
            case ForceMode.Impulse: b.J.ApplyImpulse(f); break;
            case ForceMode.VelocityChange: b.J.Velocity += f; b.J.SetActivationState(true); break;
        }
    }

    /// <summary>A force (or impulse) at a world point: it pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        var b = Body;
        if (b == null || _isKinematic || !NonFiniteGuard.Check(SceneObject, force, "force") || !NonFiniteGuard.Check(SceneObject, worldPoint, "force point")) return;
        JVector f = force, p = worldPoint;
        switch (mode)
        {
            case ForceMode.Force: b.J.AddForce(f, p); break;
            case ForceMode.Acceleration: f *= b.J.Mass; b.J.AddForce(f, p); break;
            case ForceMode.Impulse: b.J.ApplyImpulse(f, p); break;
            case ForceMode.VelocityChange: f *= b.J.Mass; b.J.ApplyImpulse(f, p); break;
        }
    }

    public void AddTorque(Vector3 torque)
    {
        var b = Body;
        if (b == null || _isKinematic || !NonFiniteGuard.Check(SceneObject, torque, "torque")) return;
        b.J.Torque += (JVector)torque;
        b.J.SetActivationState(true);
    }

    /// <summary>
    /// An explosion at <paramref name="center"/>: a push away from it of <paramref name="force"/> newton-seconds
    /// (with <see cref="ForceMode.Impulse"/>) that falls off linearly to zero at <paramref name="radius"/> and is
    /// nothing beyond. <paramref name="upwardsModifier"/> moves the centre down by that many metres, so bodies are
    /// thrown up as well.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Impulse)
    {
        if (Body == null || _isKinematic || radius <= 0f) return;
        var pos = Position;
        float dist = Vector3.Distance(pos, center);
        if (dist >= radius) return;
        var from = center - new Vector3(0, upwardsModifier, 0);
        var dir = pos - from;
        dir = dir.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(dir);
        float k = 1f - dist / radius;
        AddForce(dir * (force * k), mode);
    }

    /// <summary>Moves a kinematic body to a pose by the next physics step, pushing what is in the way.
    /// A dynamic body is simply placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (Body == null) { Transform.Position = position; return; }
        Body.SetTarget(position, Body.HasTarget ? Body.TargetRotation : Rotation);
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (Body == null) { Transform.Rotation = rotation; return; }
        Body.SetTarget(Body.HasTarget ? Body.TargetPosition : Position, rotation);
    }

    internal Vector3 PendingVelocity => _velocity;
    internal Vector3 PendingAngularVelocity => _angularVelocity;

    protected internal override void OnEffective() => Engine?.GetOrAddSystem<PhysicsWorld>().AddRigidBody(this);
    protected internal override void OnIneffective() => World?.RemoveRigidBody(this);

    protected internal override void OnHierarchyChanged()
    {
        if (World == null) return;
        var w = World;
        w.RemoveRigidBody(this);
        w.AddRigidBody(this);
    }
}

/// <summary>One Jitter body and the colliders that make its shape.</summary>
internal sealed class PhysicsBody
{
    public readonly PhysicsWorld World;
    public readonly JBody J;
    public readonly SceneObject Owner;
    public readonly RigidBody? Component;
    public readonly Collider? SoleOwner;
    public readonly List<Collider> Colliders = new();
    public readonly List<Wheel> Wheels = new();
    public int Version = -1;
    public int Depth;
    public bool IsMover;
    public bool HasJointIgnores;
    public bool HasTarget;
    public bool KinematicMoved;
    public Vector3 TargetPosition;
    public Quaternion TargetRotation = Quaternion.Identity;
    public VehicleSettings? Vehicle;
    bool _materialDirty = true;

    public PhysicsBody(PhysicsWorld world, JBody j, SceneObject owner, RigidBody? component, Collider? sole)
    {
        World = world;
        J = j;
        Owner = owner;
        Component = component;
        SoleOwner = sole;
        j.Tag = this;
        for (var t = owner.Transform.Parent; t != null; t = t.Parent) Depth++;
    }

    public bool IsStatic => Component == null && !IsMover;
    public bool IsDynamic => Component != null && !Component.IsKinematic;

    public bool HasChildColliders;
    public Vector3 PrevPosition;
    public Quaternion PrevRotation = Quaternion.Identity;
    public bool Interpolated;

    public void MarkMaterialDirty() => _materialDirty = true;

    /// <summary>Remembers the transform versions the body now agrees with.</summary>
    public void RecordVersions()
    {
        Version = Owner.Transform.Version;
        if (!HasChildColliders) return;
        foreach (var c in Colliders) c.SyncedVersion = c.Transform.Version;
    }

    public bool LayersChanged()
    {
        foreach (var c in Colliders) if (c.SceneObject.Layer != c.SyncedLayer) return true;
        return false;
    }

    public bool ScaleChanged()
    {
        foreach (var c in Colliders) if (Vector3.DistanceSquared(c.Transform.LossyScale, c.SyncedScale) > 1e-10f) return true;
        return false;
    }

    /// <summary>A child collider's transform changed since the body last agreed with it, and not because the body moved.</summary>
    public bool ChildMoved()
    {
        bool ownerSame = Owner.Transform.Version == Version;
        foreach (var c in Colliders)
        {
            if (c.SceneObject == Owner || c.Transform.Version == c.SyncedVersion) continue;
            // Moving the owner bumps every child too; only a child that moved on its own counts then.
            if (ownerSame) return true;
            var rel = Vector3.Transform(c.Transform.Position - Owner.Transform.Position, Quaternion.Inverse(IsMover ? Quaternion.Identity : Owner.Transform.Rotation));
            if (!c.LocalOffsetKnown || Vector3.DistanceSquared(rel, c.LocalOffset) > 1e-8f) return true;
        }
        return false;
    }

    public void UpdateMaterial()
    {
        if (!_materialDirty) return;
        _materialDirty = false;
        float friction = 0f, bounce = 0f;
        int n = 0;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger) continue;
            var m = c.EffectiveMaterial;
            friction += m.Friction;
            bounce = MathF.Max(bounce, m.Bounciness);
            n++;
        }
        J.Friction = n > 0 ? friction / n : PhysicsMaterial.Default.Friction;
        J.Restitution = bounce;
    }

    public void UpdateMass()
    {
        if (Component == null || J.MotionType != JMotion.Dynamic) return;
        try { J.SetMassInertia(Component.Mass); }
        catch (ArgumentException) { J.SetMassInertia(JSymmetricMatrix.Identity, Component.Mass); }
    }

    public void UpdateDamping()
    {
        if (Component == null) return;
        float dt = World.LastStep;
        J.Damping = (Math.Clamp(1f - MathF.Exp(-Component.Drag * dt), 0f, 1f), Math.Clamp(1f - MathF.Exp(-Component.AngularDrag * dt), 0f, 1f));
    }

    public void UpdateMotionType()
    {
        if (Component == null) return;
        if (Component.IsKinematic)
        {
            J.MotionType = JMotion.Kinematic;
            J.Velocity = JVector.Zero;
            J.AngularVelocity = JVector.Zero;
        }
        else
        {
            J.MotionType = JMotion.Dynamic;
            UpdateMass();
            HasTarget = false;
            J.SetActivationState(true);
        }
    }

    public void SetTarget(Vector3 p, Quaternion q)
    {
        if (!NonFiniteGuard.Check(Owner, p, "position") || !NonFiniteGuard.Check(Owner, q, "rotation")) return;
        if (Component != null && !Component.IsKinematic)
        {
            J.Position = p;
            J.Orientation = q;
            return;
        }
        HasTarget = true;
        TargetPosition = p;
        TargetRotation = q;
        J.SetActivationState(true);
    }
}
