using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Engine;

/// <summary>Surface properties of a collider. Friction 0..1 (and above for sticky tyres), bounciness 0..1.</summary>
public sealed class PhysicsMaterial
{
    public string Name { get; set; }
    public float Friction { get; set; } = 0.6f;
    public float Bounciness { get; set; }

    public PhysicsMaterial(string name, float friction = 0.6f, float bounciness = 0f)
    {
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
    }

    /// <summary>A copy that keeps the name with an " (Instance)" suffix, as run-time copies do.</summary>
    public PhysicsMaterial Instance() => new(Name + " (Instance)", Friction, Bounciness);

    public static readonly PhysicsMaterial Default = new("Default");
}

/// <summary>
/// A shape that takes part in physics: contacts, triggers and queries. It belongs to the nearest rigid body on
/// its object or above it; without one it is static level geometry (moving its transform still moves it).
/// The object's layer decides what it collides with (see <see cref="PhysicsWorld.SetLayerCollision"/>).
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;
    Vector3 _center;
    PhysicsMaterial? _shared;
    PhysicsMaterial? _instance;

    internal readonly int Id = Interlocked.Increment(ref _nextId);
    static int _nextId;
    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    internal RigidBody? LastRigidBody;
    internal int SyncedVersion = -1;
    internal int SyncedLayer;
    internal Vector3 SyncedScale;
    internal Vector3 LocalOffset;
    internal bool LocalOffsetKnown;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal int TriggerIndex = -1;

    /// <summary>Triggers report enter and exit but never push anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; Rebuild(); } }
    }

    /// <summary>
    /// A trigger that ray, sphere and overlap queries hit even when they leave triggers out: a person's contact
    /// volume, which cars pass into and bullets strike. Movers still pass through it.
    /// </summary>
    public bool HitByQueries { get; set; }

    /// <summary>Offset of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; Rebuild(); } }
    }

    /// <summary>The material this collider shares with others; null means <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? SharedMaterial
    {
        get => _shared;
        set { _shared = value; _instance = null; Body?.MarkMaterialDirty(); }
    }

    /// <summary>This collider's own copy of its material, made on first use; changing it affects no other collider.</summary>
    public PhysicsMaterial Material
    {
        get => _instance ??= (_shared ?? PhysicsMaterial.Default).Instance();
        set { _instance = value; Body?.MarkMaterialDirty(); }
    }

    internal PhysicsMaterial EffectiveMaterial => _instance ?? _shared ?? PhysicsMaterial.Default;

    public int Layer => SceneObject.Layer;

    /// <summary>The rigid body this collider moves with, or null for static geometry.</summary>
    public RigidBody? AttachedRigidBody => Body?.Component;

    /// <summary>Registered with the physics world (live, enabled, active).</summary>
    public bool IsInWorld => World != null;

    /// <summary>World bounds of the collider's shapes, as the broad phase sees them.</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (Shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var box = JBoundingBox.SmallBox;
            foreach (var s in Shapes)
            {
                var b = s.WorldBoundingBox;
                JBoundingBox.AddPointInPlace(ref box, b.Min);
                JBoundingBox.AddPointInPlace(ref box, b.Max);
            }
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    /// <summary>Movers own a kinematic body of their own and never join a rigid body.</summary>
    internal virtual bool OwnsKinematicBody => false;
    /// <summary>Off: nothing collides with it (a mover with collision detection switched off).</summary>
    internal virtual bool CollisionsEnabled => true;

    /// <summary>Builds the Jitter shapes in body space. <paramref name="rotation"/> and <paramref name="offset"/> place the
    /// collider's object in the body; <paramref name="scale"/> is the object's world scale.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 offset, Vector3 scale);

    internal RigidBodyShape Place(RigidBodyShape inner, Quaternion rotation, Vector3 offset, Vector3 scale, Quaternion shapeRotation)
    {
        var center = offset + Vector3.Transform(_center * scale, rotation);
        var rot = Quaternion.Normalize(rotation * shapeRotation);
        if (center.LengthSquared() < 1e-12f && MathF.Abs(rot.W) > 0.999999f) return inner;
        var m = JMatrix.CreateFromQuaternion(rot);
        return new OwnedTransformed(this, inner, center, m);
    }

    /// <summary>Shape properties changed: the shapes are built again.</summary>
    protected void Rebuild() => World?.RebuildCollider(this);

    protected internal override void OnEffective() => Engine?.GetOrAddSystem<PhysicsWorld>().AddCollider(this);
    protected internal override void OnIneffective() => World?.RemoveCollider(this);

    protected internal override void OnHierarchyChanged()
    {
        if (World == null) return;
        var w = World;
        w.RemoveCollider(this);
        w.AddCollider(this);
    }
}

/// <summary>A box of <see cref="Size"/> (full extents, object space, scaled with the object).</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; Rebuild(); } }
    }

    public BoxCollider() { }
    public BoxCollider(Vector3 size, Vector3 center = default) { _size = size; Center = center; }

    internal override void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 offset, Vector3 scale)
    {
        var s = Vector3.Abs(_size * scale);
        s = Vector3.Max(s, new Vector3(1e-3f));
        into.Add(Place(new OwnedBox(this, s.X, s.Y, s.Z), rotation, offset, scale, Quaternion.Identity));
    }
}

public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; Rebuild(); } }
    }

    public SphereCollider() { }
    public SphereCollider(float radius, Vector3 center = default) { _radius = radius; Center = center; }

    internal override void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 offset, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float r = MathF.Max(1e-3f, _radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        into.Add(Place(new OwnedSphere(this, r), rotation, offset, scale, Quaternion.Identity));
    }
}

public enum CapsuleAxis { X, Y, Z }

/// <summary>A capsule: <see cref="Height"/> is the full length including both caps, along <see cref="Axis"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;
    CapsuleAxis _axis = CapsuleAxis.Y;

    public float Radius { get => _radius; set { if (_radius != value) { _radius = value; Rebuild(); } } }
    public float Height { get => _height; set { if (_height != value) { _height = value; Rebuild(); } } }
    public CapsuleAxis Axis { get => _axis; set { if (_axis != value) { _axis = value; Rebuild(); } } }

    public CapsuleCollider() { }
    public CapsuleCollider(float radius, float height, CapsuleAxis axis = CapsuleAxis.Y, Vector3 center = default)
    {
        _radius = radius; _height = height; _axis = axis; Center = center;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 offset, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float along = _axis switch { CapsuleAxis.X => a.X, CapsuleAxis.Z => a.Z, _ => a.Y };
        float across = _axis switch { CapsuleAxis.X => MathF.Max(a.Y, a.Z), CapsuleAxis.Z => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = MathF.Max(1e-3f, _radius * across);
        float len = MathF.Max(0f, _height * along - 2f * r);
        var turn = _axis switch
        {
            CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        into.Add(Place(new OwnedCapsule(this, r, len), rotation, offset, scale, turn));
    }
}

/// <summary>
/// Static triangles for level geometry (roads, terrain, merged blocks). Meant for objects without a rigid body;
/// on a moving body the triangles follow it but add no mass.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? _mesh;

    public Mesh? Mesh { get => _mesh; set { _mesh = value; Rebuild(); } }

    public MeshCollider() { }
    public MeshCollider(Mesh mesh) { _mesh = mesh; }

    internal override void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 offset, Vector3 scale)
    {
        if (_mesh == null || _mesh.Indices.Length < 3) return;
        var verts = new JVector[_mesh.Vertices.Length];
        for (int i = 0; i < verts.Length; i++)
            verts[i] = offset + Vector3.Transform((_mesh.Vertices[i] + Center) * scale, rotation);
        // Degenerate triangles (zero area) would make the mesh throw; drop them.
        var idx = new List<int>(_mesh.Indices.Length);
        var ind = _mesh.Indices;
        for (int t = 0; t + 2 < ind.Length; t += 3)
        {
            Vector3 a = verts[ind[t]], b = verts[ind[t + 1]], c = verts[ind[t + 2]];
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) continue;
            idx.Add(ind[t]); idx.Add(ind[t + 1]); idx.Add(ind[t + 2]);
        }
        if (idx.Count == 0) return;
        var tm = new TriangleMesh(verts, idx.ToArray());
        for (int i = 0; i < tm.Indices.Length; i++) into.Add(new OwnedTriangle(this, tm, i));
    }
}

/// <summary>A contact between two colliders, from the point of view of the receiver. The engine reuses the
/// instance: read it during the callback, do not keep it.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider? Collider { get; internal set; }
    /// <summary>The collider of the receiving side.</summary>
    public Collider? ThisCollider { get; internal set; }
    public SceneObject? SceneObject => Collider?.SceneObject;
    public Transform? Transform => Collider?.Transform;
    public RigidBody? RigidBody => Collider?.AttachedRigidBody;
    /// <summary>World contact point.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Points from the other collider towards the receiver.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>Velocity of the receiver relative to the other side at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}

/// <summary>Whether a query reports trigger volumes.</summary>
public enum TriggerQuery { UseDefault, Ignore, Collide }

/// <summary>What a ray or sphere cast hit.</summary>
public struct RayHit
{
    public Vector3 Point;
    /// <summary>Outward surface normal of what was hit.</summary>
    public Vector3 Normal;
    /// <summary>Metres from the cast's origin (for a sphere cast, how far the sphere's centre travelled).</summary>
    public float Distance;
    public Collider Collider;
    public readonly SceneObject SceneObject => Collider.SceneObject;
    public readonly Transform Transform => Collider.Transform;
    public readonly RigidBody? RigidBody => Collider.AttachedRigidBody;
}
