using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Korvane.Engine;

/// <summary>
/// The physics of one engine, on Jitter2: it owns the simulation world, keeps bodies and transforms in step,
/// answers queries through the broad phase and reports trigger and collision contacts to behaviours.
/// It steps single-threaded at the engine's fixed step, after the behaviours' physics steps, so a scripted
/// run repeats exactly.
/// </summary>
/// <remarks>
/// Each physics step: transforms moved by code teleport their bodies; kinematic targets and wheels apply;
/// the world steps; dynamic bodies write their transforms; trigger overlaps are measured; trigger and
/// collision callbacks run (OnTriggerEntered/Exited, OnCollisionEntered/Exited), on the collider's object and
/// on its rigid body's object.
/// </remarks>
public sealed partial class PhysicsWorld : EngineSystem, IDisposable
{
    /// <summary>Masks used when a query names none: everything but the "Ignore Raycast" layer.</summary>
    public const int DefaultQueryMask = ~(1 << LayerTable.IgnoreRaycast);

    readonly World _world;
    readonly DynamicTree _tree;
    readonly List<PhysicsBody> _movable = new();
    readonly List<PhysicsBody> _static = new();
    readonly List<Collider> _triggers = new();
    readonly List<Joint> _joints = new();
    readonly List<Wheel> _wheels = new();
    readonly Dictionary<ulong, Collider> _byShapeId = new();
    readonly int[] _layerCollides = new int[LayerTable.Count];
    readonly HashSet<(ulong, ulong)> _ignoredPairs = new();

    public PhysicsWorld()
    {
        _world = new World();
        // Deterministic: a run does not depend on object hash codes or on what ran before in the process
        // (measured: no slower than the regular mode on our step benchmark).
        _world.SolveMode = SolveMode.Deterministic;
        _world.BroadPhaseFilter = new LayerFilter(this);
        _tree = _world.DynamicTree;
        // All bits set: every layer collides with every other until SetLayerCollision clears a
        // pair.
        Array.Fill(_layerCollides, ~0);
        _onBegin = OnBeginCollide;
        _onEnd = OnEndCollide;
        _rayPre = QueryPre;
        _sweepPre = QueryPre;
    }

    public override int Order => -100;

    /// <summary>Metres per second squared; default (0, -9.81, 0).</summary>
    public Vector3 Gravity { get => _world.Gravity; set => _world.Gravity = value; }

    /// <summary>Whether queries with <see cref="TriggerQuery.UseDefault"/> report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Bodies at rest fall asleep (and cost almost nothing) until something touches them.</summary>
    public bool AllowSleeping { get => _world.AllowDeactivation; set => _world.AllowDeactivation = value; }

    /// <summary>Length of the last physics step, seconds.</summary>
    public float LastStep { get; private set; } = 0.02f;

    public int BodyCount => _movable.Count + _static.Count;

    // ---- layers ----

    /// <summary>Whether colliders on two layers touch each other (both ways). Queries are not affected: they use masks.</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        if ((uint)layerA >= LayerTable.Count || (uint)layerB >= LayerTable.Count) throw new ArgumentOutOfRangeException(nameof(layerA));
        if (collide)
        {
            _layerCollides[layerA] |= 1 << layerB;
            _layerCollides[layerB] |= 1 << layerA;
        }
        else
        {
            _layerCollides[layerA] &= ~(1 << layerB);
            _layerCollides[layerB] &= ~(1 << layerA);
        }
        // Pairs the broad phase already accepted must be judged again.
        foreach (var b in _movable) RebuildShapes(b);
    }

    /// <summary>
    /// Reading one side is enough, because SetLayerCollision changes both entries together.
    /// </summary>
    public bool GetLayerCollision(int layerA, int layerB) => (_layerCollides[layerA] & (1 << layerB)) != 0;

    /// <summary>The layers that collide with a layer, as a mask (what a mover on that layer is blocked by).</summary>
    public int CollisionMaskOf(int layer) => _layerCollides[layer];

    /// <summary>
    /// Asked by the broad phase whether a pair of proxies goes on to the narrow phase; false drops
    /// the pair. It reads the collider's present flags and layer, but a pair accepted earlier is
    /// judged again only once its shapes are rebuilt.
    /// </summary>
    sealed class LayerFilter(PhysicsWorld w) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Proxies that do not belong to a collider are let through, since none of the rules
            // below can be applied to them.
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
            var a = sa.Owner;
            var b = sb.Owner;
            // Triggers are measured by their own overlap pass and never push.
            if (a.IsTrigger || b.IsTrigger) return false;
            if (!a.CollisionsEnabled || !b.CollisionsEnabled) return false;
            if ((w._layerCollides[a.SceneObject.Layer] & (1 << b.SceneObject.Layer)) == 0) return false;
            var ba = a.Body;
            var bb = b.Body;
            // The two flags spare most pairs the hash lookup. They are not cleared when an ignore
            // is lifted, so the set alone decides.
            if (ba != null && bb != null && ba.HasJointIgnores && bb.HasJointIgnores &&
                w._ignoredPairs.Contains(PairOf(ba.J, bb.J))) return false;
            return true;
        }
    }

    /// <summary>
    /// Orders the ids so that both call orders give the same key: bodies 7 and 3 yield (3, 7), as
    /// do 3 and 7.
    /// </summary>
    static (ulong, ulong) PairOf(JBody a, JBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    internal void IgnoreBodyPair(PhysicsBody a, PhysicsBody b, bool ignore)
    {
        var key = PairOf(a.J, b.J);
        if (ignore)
        {
            _ignoredPairs.Add(key);
            a.HasJointIgnores = b.HasJointIgnores = true;
        }
        else _ignoredPairs.Remove(key);
    }

    // ---- registration ----

    PhysicsBody CreateBody(SceneObject owner, RigidBody? component, Collider? sole, Jitter2.Dynamics.MotionType motion)
    {
        var j = _world.CreateRigidBody();
        j.MotionType = motion;
        var t = owner.Transform;
        j.Position = t.Position;
        var body = new PhysicsBody(this, j, owner, component, sole);
        // A mover's body keeps its default orientation. RebuildShapes matches this by taking the
        // body rotation as identity and putting the object's rotation into the shapes instead.
        body.IsMover = sole != null && sole.OwnsKinematicBody;
        if (!body.IsMover) j.Orientation = t.Rotation;
        // Without this the first SyncOne would see a version mismatch and treat the new body as
        // teleported.
        body.Version = t.Version;
        j.BeginCollide += _onBegin;
        j.EndCollide += _onEnd;
        if (motion == Jitter2.Dynamics.MotionType.Static) _static.Add(body);
        else InsertMovable(body);
        return body;
    }

    /// <summary>
    /// Walks back from the end past deeper bodies, so equal depths keep their order of insertion.
    /// With depths 0, 1, 1, 3 a new body of depth 1 goes in at index 3.
    /// </summary>
    void InsertMovable(PhysicsBody b)
    {
        // Parents first, so a bone's transform is written after the bone above it.
        int i = _movable.Count;
        while (i > 0 && _movable[i - 1].Depth > b.Depth) i--;
        _movable.Insert(i, b);
    }

    /// <summary>
    /// Takes a body out in dependency order: contacts and shape ids go while its colliders and
    /// shapes are still listed, joints and wheels let go of it, and only then does the world remove
    /// it.
    /// </summary>
    void DestroyBody(PhysicsBody b)
    {
        ForgetContacts(b);
        foreach (var s in b.J.Shapes) _byShapeId.Remove(s.ShapeId);
        foreach (var j in _joints) if (j.Uses(b)) j.Unbuild(this, bodyGone: true);
        // A wheel without a body is looked at again by ResolveWheelsAndJoints at the next step, so
        // it can find another rigid body.
        foreach (var w in b.Wheels) w.Body = null;
        b.Wheels.Clear();
        // Unsubscribed before the world removes the body, so an end raised by the removal cannot
        // reach OnEndCollide through this body after ForgetContacts has already queued the exit.
        b.J.BeginCollide -= _onBegin;
        b.J.EndCollide -= _onEnd;
        _world.Remove(b.J);
        if (!_static.Remove(b)) _movable.Remove(b);
    }

    /// <summary>
    /// Searches from the collider's own object upwards and returns the first active rigid body, or
    /// null when there is none. Inactive ones are passed over, so a collider below one belongs to
    /// the next active rigid body above.
    /// </summary>
    static RigidBody? NearestRigidBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>
    /// Registers a collider with one of three homes: its own kinematic body if it is a mover, the
    /// nearest rigid body above it, or a static body of its own. A set World marks it as registered
    /// and makes a second call do nothing.
    /// </summary>
    internal void AddCollider(Collider c)
    {
        if (c.World != null) return;
        c.World = this;
        if (c.IsTrigger) { c.TriggerIndex = _triggers.Count; _triggers.Add(c); }
        if (c.OwnsKinematicBody)
        {
            var mb = CreateBody(c.SceneObject, null, c, Jitter2.Dynamics.MotionType.Kinematic);
            AttachTo(c, mb);
            return;
        }
        var rb = NearestRigidBody(c);
        if (rb != null)
        {
            // AddRigidBody claims the registered colliders below it. World is already set on this
            // one, so it is normally claimed there with its shapes built, and attaching it again
            // would list it twice.
            if (rb.Body == null) { AddRigidBody(rb); if (c.Body != null) return; }
            if (rb.Body != null) { AttachTo(c, rb.Body); return; }
        }
        // This body exists for one collider only. The collider is recorded as its sole owner, and
        // RemoveCollider destroys the body with it.
        var sb = CreateBody(c.SceneObject, null, c, Jitter2.Dynamics.MotionType.Static);
        AttachTo(c, sb);
    }

    void AttachTo(Collider c, PhysicsBody b)
    {
        c.Body = b;
        // Kept when the collider later leaves, so that SendTrigger can still report the exit to
        // the rigid body's object.
        c.LastRigidBody = b.Component;
        b.Colliders.Add(c);
        RebuildShapes(b);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        var b = c.Body;
        // The index is tested too, because IsTrigger may have been switched off since the collider
        // was registered, and it must still leave the trigger list.
        if (c.IsTrigger || c.TriggerIndex >= 0) RemoveTrigger(c);
        c.World = null;
        c.Body = null;
        if (b == null) return;
        // The collider's Body is already null here, so its contacts are matched by the collider
        // itself and not through its body.
        ForgetContacts(b, c);
        b.Colliders.Remove(c);
        // A body made for this collider goes with it; a shared body stays and is rebuilt from the
        // colliders that remain.
        if (b.SoleOwner == c) DestroyBody(b);
        else RebuildShapes(b);
        c.Shapes.Clear();
    }

    /// <summary>
    /// Removes by moving the last trigger into the gap. The moved trigger keeps its old
    /// TriggerIndex, so the position is searched for here; the index serves only to tell registered
    /// (0 or more) from not registered (-1).
    /// </summary>
    void RemoveTrigger(Collider c)
    {
        int i = _triggers.IndexOf(c);
        if (i >= 0)
        {
            _triggers[i] = _triggers[^1];
            _triggers.RemoveAt(_triggers.Count - 1);
        }
        c.TriggerIndex = -1;
    }

    internal void RebuildCollider(Collider c)
    {
        if (c.World != this) return;
        // The trigger flag may have changed: re-home completely.
        RemoveCollider(c);
        AddCollider(c);
    }

    internal void AddRigidBody(RigidBody rb)
    {
        if (rb.Body != null) return;
        rb.World = this;
        var body = CreateBody(rb.SceneObject, rb, null,
            rb.IsKinematic ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic);
        rb.Body = body;
        body.J.AffectedByGravity = rb.UseGravity;
        body.J.EnableCcd = rb.ContinuousCollision;
        body.UpdateDamping();
        // Claim the colliders below that have no nearer rigid body.
        _scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            // Movers keep their own kinematic body even below a rigid body, and colliders that are
            // not registered are left for their own AddCollider call.
            if (c.World != this || c.OwnsKinematicBody || c.Body == body) continue;
            if (NearestRigidBody(c) != rb) continue;
            var old = c.Body;
            if (old != null)
            {
                ForgetContacts(old, c);
                old.Colliders.Remove(c);
                // A claimed collider usually had a static body of its own, which has no further
                // use. A rigid body that loses the collider to this nearer one is rebuilt without
                // its shapes.
                if (old.SoleOwner == c) DestroyBody(old);
                else RebuildShapes(old);
            }
            c.Body = body;
            c.LastRigidBody = rb;
            body.Colliders.Add(c);
        }
        _scratchColliders.Clear();
        // One rebuild after the loop covers all the claimed colliders; doing it for each claim
        // would build the same shapes again and again.
        RebuildShapes(body);
        // Velocities set before the body existed are applied now. A kinematic body skips this, as
        // its motion comes from ApplyTarget.
        if (!rb.IsKinematic)
        {
            body.J.Velocity = rb.PendingVelocity;
            body.J.AngularVelocity = rb.PendingAngularVelocity;
        }
    }

    internal void RemoveRigidBody(RigidBody rb)
    {
        var body = rb.Body;
        rb.Body = null;
        rb.World = null;
        if (body == null) return;
        ForgetContacts(body);
        _scratchColliders.Clear();
        // Copied before the body's list is emptied, because these colliders still need a new home
        // afterwards.
        _scratchColliders.AddRange(body.Colliders);
        foreach (var c in _scratchColliders)
        {
            c.Body = null;
            // A null World is what lets AddCollider accept the collider again below; with it set,
            // the call would return at once.
            c.World = null;
            if (c.TriggerIndex >= 0) RemoveTrigger(c);
        }
        body.Colliders.Clear();
        DestroyBody(body);
        // Colliders that stay live become static or join a rigid body above. Re-adding one can rebuild its
        // own rigid body (re-parenting), which reuses the scratch list: walk a copy.
        var leftover = _scratchColliders.ToArray();
        _scratchColliders.Clear();
        foreach (var c in leftover)
            if (c.IsActiveAndEnabled && !c.SceneObject.IsDestroyed && c.World == null) AddCollider(c);
    }

    /// <summary>
    /// Builds all shapes of a body anew from its colliders, in the body's frame. Each change to
    /// colliders, layers or scale comes through here, which keeps the shape-id map, mass and
    /// material in step with the shapes.
    /// </summary>
    void RebuildShapes(PhysicsBody b)
    {
        var j = b.J;
        // The old ids must go before ClearShapes, which empties the list they are read from.
        foreach (var s in j.Shapes) _byShapeId.Remove(s.ShapeId);
        if (j.Shapes.Count > 0) j.ClearShapes(MassInertiaUpdateMode.Preserve);
        var ot = b.Owner.Transform;
        var bodyRot = b.IsMover ? Quaternion.Identity : ot.Rotation;
        var inv = Quaternion.Inverse(bodyRot);
        var bodyPos = ot.Position;
        foreach (var c in b.Colliders)
        {
            c.Shapes.Clear();
            var ct = c.Transform;
            var rot = Quaternion.Normalize(inv * ct.Rotation);
            // The collider's place as seen from the body. With the body unrotated at (10, 0, 0)
            // and the collider at (10, 2, 0), the offset is (0, 2, 0).
            var off = Vector3.Transform(ct.Position - bodyPos, inv);
            c.LocalOffset = off;
            c.LocalOffsetKnown = true;
            c.SyncedLayer = c.SceneObject.Layer;
            c.SyncedScale = ct.LossyScale;
            c.BuildShapes(c.Shapes, rot, off, ct.LossyScale);
            foreach (var s in c.Shapes)
            {
                // Preserve leaves the mass alone while shapes are added; UpdateMass sets it once
                // after the loop.
                j.AddShape(s, MassInertiaUpdateMode.Preserve);
                _byShapeId[s.ShapeId] = c;
            }
        }
        b.HasChildColliders = false;
        foreach (var c in b.Colliders) if (c.SceneObject != b.Owner) b.HasChildColliders = true;
        b.RecordVersions();
        b.UpdateMass();
        b.MarkMaterialDirty();
        b.UpdateMaterial();
        // A sleeping body may have lost its support or changed its mass, so it is woken to settle
        // again.
        if (b.IsDynamic) j.SetActivationState(true);
    }

    /// <summary>
    /// Only listed here. The joint is built at the next step by ResolveWheelsAndJoints, when the
    /// bodies it needs may have been registered.
    /// </summary>
    internal void AddJoint(Joint j) { if (!_joints.Contains(j)) _joints.Add(j); }

    internal void RemoveJoint(Joint j)
    {
        j.Unbuild(this, bodyGone: false);
        _joints.Remove(j);
    }

    /// <summary>The Jitter world itself, for the engine and its benchmarks only.</summary>
    internal World JitterWorld => _world;

    internal void AddWheel(Wheel w) { if (!_wheels.Contains(w)) _wheels.Add(w); }

    /// <summary>
    /// Clears both ends of the link, since the body lists its wheels and each wheel points back to
    /// its body.
    /// </summary>
    internal void RemoveWheel(Wheel w)
    {
        w.Body?.Wheels.Remove(w);
        w.Body = null;
        _wheels.Remove(w);
    }

    // ---- the step ----

    public override void PhysicsStep(float dt)
    {
        // A zero or negative step has nothing to simulate, and ApplyTarget divides by dt.
        if (dt <= 0f) return;
        // Damping is worked out for a given step length, so a changed step means refreshing it on
        // every movable body.
        if (dt != LastStep)
        {
            LastStep = dt;
            foreach (var b in _movable) b.UpdateDamping();
        }
        // Jitter is tuned for steps of at most 1/60 s.
        _world.SubstepCount = Math.Max(1, (int)MathF.Ceiling(dt * 60f - 1e-3f));

        // Teleports come first, so that targets and wheels below start from the pose the code
        // asked for.
        SyncTransformsToBodies();
        ResolveWheelsAndJoints();
        for (int i = 0; i < _movable.Count; i++)
        {
            var b = _movable[i];
            if (b.HasTarget) ApplyTarget(b, dt);
            if (b.Wheels.Count > 0) Vehicles.Step(this, b, dt);
        }

        // The pose before the step is one end of the blend that EndFrame shows; the pose after it
        // is the other.
        for (int i = 0; i < _movable.Count; i++)
        {
            var b = _movable[i];
            if (b.Component == null || !b.Component.Interpolate) continue;
            b.PrevPosition = b.J.Position;
            b.PrevRotation = b.J.Orientation;
        }

        // The false turns off multithreading. Jitter raises the begin and end callbacks in here,
        // and they only queue events.
        _world.Step(dt, false);

        for (int i = 0; i < _movable.Count; i++)
        {
            var b = _movable[i];
            // A mover's transform leads and its body follows, so nothing is written back for it.
            if (b.IsMover) continue;
            // The velocity from ApplyTarget was meant for this one step. Left in place, it would
            // carry the body past its target in the next.
            if (b.KinematicMoved)
            {
                b.KinematicMoved = false;
                b.J.Velocity = JVector.Zero;
                b.J.AngularVelocity = JVector.Zero;
            }
            else if (!b.J.IsActive && b.Owner.Transform.Version == b.Version) continue;
            // (A resting bone whose parent bone moved is put back where its body rests.)
            var t = b.Owner.Transform;
            // Writing a parent's pose also shifts the objects below it. As parents come first in
            // the list, each child is put on its own pose afterwards.
            t.SetPositionAndRotation(b.J.Position, b.J.Orientation);
        }
        // A separate pass after all the writes, because a write to one transform can change the
        // version of another. These versions are the baseline that shows the next move made by
        // code.
        for (int i = 0; i < _movable.Count; i++) _movable[i].RecordVersions();

        // Overlaps are measured on the poses after the step, and callbacks come last, so
        // behaviours see transforms that match their bodies.
        UpdateTriggers();
        DeliverEvents();
    }

    /// <summary>Shows interpolating bodies between their last two physics poses for rendering. Done before the
    /// after-frame steps, so a camera following a car sees it where it will be drawn.</summary>
    public override void BeforeAfterFrame()
    {
        var eng = Engine;
        if (eng == null) return;
        float fixedDt = eng.Clock.FixedDelta;
        float alpha = fixedDt > 0f ? Math.Clamp((float)(eng.AccumulatedPhysics / fixedDt), 0f, 1f) : 1f;
        for (int i = 0; i < _movable.Count; i++)
        {
            var b = _movable[i];
            if (b.Component == null || !b.Component.Interpolate || !b.J.IsActive) continue;
            var t = b.Owner.Transform;
            if (t.Version != b.Version) continue; // code moved it this frame: that wins
            var p = Vector3.Lerp(b.PrevPosition, b.J.Position, alpha);
            var q = Quaternion.Slerp(b.PrevRotation, b.J.Orientation, alpha);
            t.SetPositionAndRotation(p, q);
            // The children moved with it: their colliders did not move within the body.
            b.RecordVersions();
            b.Interpolated = true;
        }
    }

    /// <summary>Puts interpolated transforms back on their physics poses before the frame's steps.</summary>
    public override void BeforeFrame()
    {
        for (int i = 0; i < _movable.Count; i++)
        {
            var b = _movable[i];
            if (!b.Interpolated) continue;
            b.Interpolated = false;
            var t = b.Owner.Transform;
            if (t.Version != b.Version) continue;
            t.SetPositionAndRotation(b.J.Position, b.J.Orientation);
            b.RecordVersions();
        }
    }

    void SyncTransformsToBodies()
    {
        for (int i = 0; i < _static.Count; i++) SyncOne(_static[i]);
        for (int i = 0; i < _movable.Count; i++) SyncOne(_movable[i]);
    }

    void SyncOne(PhysicsBody b)
    {
        var t = b.Owner.Transform;
        bool moved = t.Version != b.Version;
        // Code moved a collider within its body, changed a layer (the broad phase must judge its pairs again)
        // or rescaled an object: the shapes are built again. (Rebuilding records the versions: a move in the
        // same step must still reach the body.)
        if ((b.HasChildColliders && b.ChildMoved()) || b.LayersChanged() || (moved && b.ScaleChanged()))
            RebuildShapes(b);
        if (!moved) return;
        if (!NonFiniteGuard.Check(b.Owner, t.Position, "position") || !NonFiniteGuard.Check(b.Owner, t.Rotation, "rotation"))
        {
            // The object goes back to where physics has it rather than carry the bad pose on.
            // (A mover's turn is not physics' business: its own good turn stays, a bad one becomes upright.)
            var rotation = !b.IsMover ? (Quaternion)b.J.Orientation : NonFiniteGuard.Finite(t.Rotation) ? t.Rotation : Quaternion.Identity;
            t.SetPositionAndRotation(b.J.Position, rotation);
            b.Version = t.Version;
            return;
        }
        b.Version = t.Version;
        b.J.Position = t.Position;
        if (!b.IsMover) b.J.Orientation = t.Rotation;
    }

    /// <summary>Objects already named for a non-finite pose or velocity (one line each).</summary>
    internal readonly HashSet<SceneObject> RefusedNonFinite = new(ReferenceEqualityComparer.Instance);

    /// <summary>Places a mover's body at once, so queries later in the frame see it where it went.</summary>
    internal static void PlaceNow(PhysicsBody b)
    {
        var t = b.Owner.Transform;
        if (!NonFiniteGuard.Check(b.Owner, t.Position, "position")) t.Position = b.J.Position;
        b.Version = t.Version;
        b.J.Position = t.Position;
    }

    /// <summary>
    /// Moves a kinematic body by giving it the velocity that reaches the target in one step, so
    /// that it pushes what it meets, where a teleport would not. A target 0.1 m away with dt 0.02 s
    /// gives 5 m/s.
    /// </summary>
    static void ApplyTarget(PhysicsBody b, float dt)
    {
        b.HasTarget = false;
        b.KinematicMoved = true;
        var j = b.J;
        j.Velocity = ((JVector)b.TargetPosition - j.Position) * (1f / dt);
        var dq = Quaternion.Normalize(b.TargetRotation * Quaternion.Inverse(j.Orientation));
        // A quaternion and its negative are the same rotation; the one with W of zero or more
        // describes the shorter turn, at most 180 degrees.
        if (dq.W < 0) dq = -dq;
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        // The sine of half the angle; dividing the vector part by it gives the unit axis. For a 90
        // degree turn W and s are both about 0.707 and the angle is 1.571, so with dt 0.02 s the
        // speed is about 78.5 rad/s. Near zero there is no usable axis, so the spin is zero.
        float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
        j.AngularVelocity = s > 1e-6f ? new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt) : Vector3.Zero;
        // A sleeping body would ignore the velocities just set.
        j.SetActivationState(true);
    }

    /// <summary>
    /// Links wheels and joints to their bodies late, at each step, because they can be registered
    /// before the rigid body they need. What cannot be resolved yet is tried again at the next
    /// step.
    /// </summary>
    void ResolveWheelsAndJoints()
    {
        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            if (w.Body != null) continue;
            var rb = w.SceneObject.GetComponentInParent<RigidBody>();
            if (rb?.Body == null) continue;
            w.Body = rb.Body;
            rb.Body.Wheels.Add(w);
            rb.Body.Vehicle ??= new VehicleSettings();
        }
        for (int i = 0; i < _joints.Count; i++)
            if (!_joints[i].IsBuilt) _joints[i].TryBuild(this);
    }

    public override void Shutdown() => Dispose();

    public void Dispose()
    {
        // Shutdown and Dispose may both be called; the check makes the second call do nothing.
        if (!_world.IsDisposed) _world.Dispose();
    }
}

public static class PhysicsExtensions
{
    /// <summary>The engine's physics world (created on first use).</summary>
    public static PhysicsWorld Physics(this GameEngine engine) => engine.GetOrAddSystem<PhysicsWorld>();
}
