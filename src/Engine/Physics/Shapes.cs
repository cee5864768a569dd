using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Engine;

/// <summary>A Jitter shape that knows which of our colliders it belongs to, so filters and queries need no lookups.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class OwnedBox(Collider owner, float x, float y, float z) : BoxShape(x, y, z), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedSphere(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedCapsule(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>A shape placed off the body's origin (compound bodies, collider centres).</summary>
internal sealed class OwnedTransformed(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>Support function of an upright capsule or a sphere (half length 0) around the origin, for overlap tests.</summary>
internal readonly struct CapsuleSupport(float radius, float halfLength) : Jitter2.Collision.ISupportMappable
{
    readonly float _r = radius;
    readonly float _h = halfLength;

    public void SupportMap(in JVector direction, out JVector result)
    {
        float len = direction.Length();
        var n = len > 1e-9f ? direction * (1f / len) : new JVector(0, 1, 0);
        result = n * _r;
        result.Y += direction.Y >= 0 ? _h : -_h;
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
