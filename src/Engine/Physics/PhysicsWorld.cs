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

    // contacts
    struct TriggerPair { public Collider A, B; public int Stamp; }
    struct ContactPair { public Collider A, B; public int Count; }
    enum EventKind : byte { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }
    struct PendingEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public Arbiter? Arbiter;
        public Vector3 VelA, VelB;
    }
    readonly Dictionary<long, TriggerPair> _triggerPairs = new(256);
    readonly Dictionary<long, ContactPair> _contactPairs = new(1024);
    readonly Dictionary<Arbiter, long> _arbiterPairs = new(2048);
    readonly List<PendingEvent> _events = new(256);
    readonly List<long> _scratchKeys = new();
    readonly List<Arbiter> _scratchArbiters = new();
    readonly Collision _collision = new();
    readonly Action<Arbiter> _onBegin, _onEnd;
    int _stamp;

    // queries
    internal readonly List<IDynamicTreeProxy> Candidates = new(256);
    readonly List<Collider> _excluded = new();
    readonly List<Collider> _scratchColliders = new();
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.SweepCastFilterPre _sweepPre;
    int _qMask;
    bool _qTriggers;
    bool _qSolid;
    PhysicsBody? _qIgnoreBody;

    public PhysicsWorld()
    {
        _world = new World();
        // Deterministic: a run does not depend on object hash codes or on what ran before in the process
        // (measured: no slower than the regular mode on our step benchmark).
        _world.SolveMode = SolveMode.Deterministic;
        _world.BroadPhaseFilter = new LayerFilter(this);
        _tree = _world.DynamicTree;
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

    public bool GetLayerCollision(int layerA, int layerB) => (_layerCollides[layerA] & (1 << layerB)) != 0;

    /// <summary>The layers that collide with a layer, as a mask (what a mover on that layer is blocked by).</summary>
    public int CollisionMaskOf(int layer) => _layerCollides[layer];

    sealed class LayerFilter(PhysicsWorld w) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
            var a = sa.Owner;
            var b = sb.Owner;
            // Triggers are measured by their own overlap pass and never push.
            if (a.IsTrigger || b.IsTrigger) return false;
            if (!a.CollisionsEnabled || !b.CollisionsEnabled) return false;
            if ((w._layerCollides[a.SceneObject.Layer] & (1 << b.SceneObject.Layer)) == 0) return false;
            var ba = a.Body;
            var bb = b.Body;
            if (ba != null && bb != null && ba.HasJointIgnores && bb.HasJointIgnores &&
                w._ignoredPairs.Contains(PairOf(ba.J, bb.J))) return false;
            return true;
        }
    }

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
        body.IsMover = sole != null && sole.OwnsKinematicBody;
        if (!body.IsMover) j.Orientation = t.Rotation;
        body.Version = t.Version;
        j.BeginCollide += _onBegin;
        j.EndCollide += _onEnd;
        if (motion == Jitter2.Dynamics.MotionType.Static) _static.Add(body);
        else InsertMovable(body);
        return body;
    }

    void InsertMovable(PhysicsBody b)
    {
        // Parents first, so a bone's transform is written after the bone above it.
        int i = _movable.Count;
        while (i > 0 && _movable[i - 1].Depth > b.Depth) i--;
        _movable.Insert(i, b);
    }

    void DestroyBody(PhysicsBody b)
    {
        ForgetContacts(b);
        foreach (var s in b.J.Shapes) _byShapeId.Remove(s.ShapeId);
        foreach (var j in _joints) if (j.Uses(b)) j.Unbuild(this, bodyGone: true);
        foreach (var w in b.Wheels) w.Body = null;
        b.Wheels.Clear();
        b.J.BeginCollide -= _onBegin;
        b.J.EndCollide -= _onEnd;
        _world.Remove(b.J);
        if (!_static.Remove(b)) _movable.Remove(b);
    }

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
            if (rb.Body == null) { AddRigidBody(rb); if (c.Body != null) return; }
            if (rb.Body != null) { AttachTo(c, rb.Body); return; }
        }
        var sb = CreateBody(c.SceneObject, null, c, Jitter2.Dynamics.MotionType.Static);
        AttachTo(c, sb);
    }

    void AttachTo(Collider c, PhysicsBody b)
    {
        c.Body = b;
        c.LastRigidBody = b.Component;
        b.Colliders.Add(c);
        RebuildShapes(b);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        var b = c.Body;
        if (c.IsTrigger || c.TriggerIndex >= 0) RemoveTrigger(c);
        c.World = null;
        c.Body = null;
        if (b == null) return;
        ForgetContacts(b, c);
        b.Colliders.Remove(c);
        if (b.SoleOwner == c) DestroyBody(b);
        else RebuildShapes(b);
        c.Shapes.Clear();
    }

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
            if (c.World != this || c.OwnsKinematicBody || c.Body == body) continue;
            if (NearestRigidBody(c) != rb) continue;
            var old = c.Body;
            if (old != null)
            {
                ForgetContacts(old, c);
                old.Colliders.Remove(c);
                if (old.SoleOwner == c) DestroyBody(old);
                else RebuildShapes(old);
            }
            c.Body = body;
            c.LastRigidBody = rb;
            body.Colliders.Add(c);
        }
        _scratchColliders.Clear();
        RebuildShapes(body);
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
        _scratchColliders.AddRange(body.Colliders);
        foreach (var c in _scratchColliders)
        {
            c.Body = null;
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

    void RebuildShapes(PhysicsBody b)
    {
        var j = b.J;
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
            var off = Vector3.Transform(ct.Position - bodyPos, inv);
            c.LocalOffset = off;
            c.LocalOffsetKnown = true;
            c.SyncedLayer = c.SceneObject.Layer;
            c.SyncedScale = ct.LossyScale;
            c.BuildShapes(c.Shapes, rot, off, ct.LossyScale);
            foreach (var s in c.Shapes)
            {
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
        if (b.IsDynamic) j.SetActivationState(true);
    }

    internal void AddJoint(Joint j) { if (!_joints.Contains(j)) _joints.Add(j); }

    internal void RemoveJoint(Joint j)
    {
        j.Unbuild(this, bodyGone: false);
        _joints.Remove(j);
    }

    /// <summary>The Jitter world itself, for the engine and its benchmarks only.</summary>
    internal World JitterWorld => _world;

    internal void AddWheel(Wheel w) { if (!_wheels.Contains(w)) _wheels.Add(w); }

    internal void RemoveWheel(Wheel w)
    {
        w.Body?.Wheels.Remove(w);
        w.Body = null;
        _wheels.Remove(w);
    }

    // ---- the step ----

    public override void PhysicsStep(float dt)
    {
        if (dt <= 0f) return;
        if (dt != LastStep)
        {
            LastStep = dt;
            foreach (var b in _movable) b.UpdateDamping();
        }
        // Jitter is tuned for steps of at most 1/60 s.
        _world.SubstepCount = Math.Max(1, (int)MathF.Ceiling(dt * 60f - 1e-3f));

        SyncTransformsToBodies();
        ResolveWheelsAndJoints();
        for (int i = 0; i < _movable.Count; i++)
        {
            var b = _movable[i];
            if (b.HasTarget) ApplyTarget(b, dt);
            if (b.Wheels.Count > 0) Vehicles.Step(this, b, dt);
        }

        for (int i = 0; i < _movable.Count; i++)
        {
            var b = _movable[i];
            if (b.Component == null || !b.Component.Interpolate) continue;
            b.PrevPosition = b.J.Position;
            b.PrevRotation = b.J.Orientation;
        }

        _world.Step(dt, false);

        for (int i = 0; i < _movable.Count; i++)
        {
            var b = _movable[i];
            if (b.IsMover) continue;
            if (b.KinematicMoved)
            {
                b.KinematicMoved = false;
                b.J.Velocity = JVector.Zero;
                b.J.AngularVelocity = JVector.Zero;
            }
            else if (!b.J.IsActive && b.Owner.Transform.Version == b.Version) continue;
            // (A resting bone whose parent bone moved is put back where its body rests.)
            var t = b.Owner.Transform;
            t.SetPositionAndRotation(b.J.Position, b.J.Orientation);
        }
        for (int i = 0; i < _movable.Count; i++) _movable[i].RecordVersions();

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

    static void ApplyTarget(PhysicsBody b, float dt)
    {
        b.HasTarget = false;
        b.KinematicMoved = true;
        var j = b.J;
        j.Velocity = ((JVector)b.TargetPosition - j.Position) * (1f / dt);
        var dq = Quaternion.Normalize(b.TargetRotation * Quaternion.Inverse(j.Orientation));
        if (dq.W < 0) dq = -dq;
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
        j.AngularVelocity = s > 1e-6f ? new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt) : Vector3.Zero;
        j.SetActivationState(true);
    }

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

    // ---- contacts ----

    static long KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    void UpdateTriggers()
    {
        _stamp++;
        for (int ti = 0; ti < _triggers.Count; ti++)
        {
            var t = _triggers[ti];
            var tb = t.Body;
            if (tb == null) continue;
            for (int si = 0; si < t.Shapes.Count; si++)
            {
                var ts = t.Shapes[si];
                Candidates.Clear();
                var box = ts.WorldBoundingBox;
                _tree.Query(Candidates, box);
                for (int k = 0; k < Candidates.Count; k++)
                {
                    if (Candidates[k] is not IColliderShape os) continue;
                    var o = os.Owner;
                    var ob = o.Body;
                    if (o == t || ob == null || ob == tb || o.World != this) continue;
                    if (o.IsTrigger && o.Id < t.Id) continue; // the other trigger handles this pair
                    if (tb.IsStatic && ob.IsStatic) continue;
                    if (!GetLayerCollision(t.SceneObject.Layer, o.SceneObject.Layer)) continue;
                    long key = KeyOf(t, o);
                    ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_triggerPairs, key);
                    bool known = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair);
                    if (known && pair.Stamp == _stamp) continue;
                    var osh = (RigidBodyShape)Candidates[k];
                    var oriA = tb.J.Orientation; var posA = tb.J.Position;
                    var oriB = ob.J.Orientation; var posB = ob.J.Position;
                    if (!NarrowPhase.Overlap(ts, osh, oriA, oriB, posA, posB)) continue;
                    if (known) pair.Stamp = _stamp;
                    else
                    {
                        _triggerPairs[key] = new TriggerPair { A = t, B = o, Stamp = _stamp };
                        _events.Add(new PendingEvent { Kind = EventKind.TriggerEnter, A = t, B = o });
                    }
                }
            }
        }
        Candidates.Clear();
        foreach (var kv in _triggerPairs)
        {
            if (kv.Value.Stamp == _stamp) continue;
            _events.Add(new PendingEvent { Kind = EventKind.TriggerExit, A = kv.Value.A, B = kv.Value.B });
            _triggerPairs.Remove(kv.Key);
        }
    }

    void OnBeginCollide(Arbiter arb)
    {
        if (_arbiterPairs.ContainsKey(arb)) return; // raised for each of its two bodies
        ref var data = ref arb.Handle.Data;
        if (!_byShapeId.TryGetValue(data.Key.Key1, out var a) || !_byShapeId.TryGetValue(data.Key.Key2, out var b)) return;
        long key = KeyOf(a, b);
        _arbiterPairs[arb] = key;
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_contactPairs, key, out bool exists);
        if (!exists) { pair.A = a; pair.B = b; }
        pair.Count++;
        if (pair.Count == 1)
            _events.Add(new PendingEvent
            {
                Kind = EventKind.CollisionEnter, A = a, B = b, Arbiter = arb,
                VelA = arb.Body1.Velocity, VelB = arb.Body2.Velocity,
            });
    }

    void OnEndCollide(Arbiter arb)
    {
        if (!_arbiterPairs.Remove(arb, out long key)) return;
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_contactPairs, key);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair)) return;
        if (--pair.Count > 0) return;
        _events.Add(new PendingEvent { Kind = EventKind.CollisionExit, A = pair.A, B = pair.B });
        _contactPairs.Remove(key);
    }

    /// <summary>A body (or one collider of it) leaves: its open contacts end now, its arbiters are forgotten.</summary>
    void ForgetContacts(PhysicsBody b, Collider? only = null)
    {
        if (_contactPairs.Count == 0 && _arbiterPairs.Count == 0) return;
        _scratchKeys.Clear();
        foreach (var kv in _contactPairs)
        {
            var p = kv.Value;
            bool hit = only != null ? p.A == only || p.B == only : p.A.Body == b || p.B.Body == b || b.Colliders.Contains(p.A) || b.Colliders.Contains(p.B);
            if (!hit) continue;
            _scratchKeys.Add(kv.Key);
            _events.Add(new PendingEvent { Kind = EventKind.CollisionExit, A = p.A, B = p.B });
        }
        foreach (var k in _scratchKeys) _contactPairs.Remove(k);
        if (_scratchKeys.Count > 0)
        {
            _scratchArbiters.Clear();
            foreach (var kv in _arbiterPairs) if (_scratchKeys.Contains(kv.Value)) _scratchArbiters.Add(kv.Key);
            foreach (var a in _scratchArbiters) _arbiterPairs.Remove(a);
            _scratchArbiters.Clear();
        }
        _scratchKeys.Clear();
    }

    void DeliverEvents()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerExit:
                    SendTrigger(e.A, e.B, e.Kind == EventKind.TriggerEnter);
                    SendTrigger(e.B, e.A, e.Kind == EventKind.TriggerEnter);
                    break;
                default:
                    bool enter = e.Kind == EventKind.CollisionEnter;
                    Vector3 point = (e.A.Transform.Position + e.B.Transform.Position) * 0.5f, normal = Vector3.Zero;
                    if (e.Arbiter != null && _arbiterPairs.ContainsKey(e.Arbiter)) ReadContact(e.Arbiter, e.A.Body?.J, ref point, ref normal);
                    SendCollision(e.A, e.B, enter, point, normal, e.VelA - e.VelB);
                    SendCollision(e.B, e.A, enter, point, -normal, e.VelB - e.VelA);
                    break;
            }
        }
        _events.Clear();
    }

    /// <summary>First contact point of the arbiter, and its normal turned to point towards <paramref name="towards"/>.</summary>
    static void ReadContact(Arbiter arb, JBody? towards, ref Vector3 point, ref Vector3 normal)
    {
        ref var d = ref arb.Handle.Data;
        if ((d.UsageMask & 1) == 0) return;
        point = (Vector3)(arb.Body1.Position + d.Contact0.RelativePosition1);
        var n = (Vector3)d.Contact0.Normal;
        if (towards != null)
        {
            var other = towards == arb.Body1 ? arb.Body2 : arb.Body1;
            // Orient by which side of the contact point each body lies on.
            float side = Vector3.Dot(n, (Vector3)towards.Position - point) - Vector3.Dot(n, (Vector3)other.Position - point);
            if (side < 0) n = -n;
        }
        normal = n;
    }

    void SendTrigger(Collider self, Collider other, bool enter)
    {
        var obj = self.SceneObject;
        SendTriggerTo(obj, other, enter);
        // A collider that just left (disabled, deactivated) still speaks for the body it belonged to.
        var rb = self.Body != null ? self.Body.Component : self.LastRigidBody;
        var rbObj = rb?.SceneObject;
        if (rbObj != null && rbObj != obj) SendTriggerTo(rbObj, other, enter);
    }

    void SendTriggerTo(SceneObject obj, Collider other, bool enter)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                if (enter) b.OnTriggerEntered(other);
                else b.OnTriggerExited(other);
            }
            catch (Exception ex) { Engine?.Log.Error($"{b.GetType().Name}: {ex}"); }
        }
    }

    void SendCollision(Collider self, Collider other, bool enter, Vector3 point, Vector3 normal, Vector3 relVel)
    {
        var obj = self.SceneObject;
        SendCollisionTo(obj, self, other, enter, point, normal, relVel);
        var rbObj = self.Body?.Component?.SceneObject;
        if (rbObj != null && rbObj != obj) SendCollisionTo(rbObj, self, other, enter, point, normal, relVel);
    }

    void SendCollisionTo(SceneObject obj, Collider self, Collider other, bool enter, Vector3 point, Vector3 normal, Vector3 relVel)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            var c = _collision;
            c.Collider = other;
            c.ThisCollider = self;
            c.Point = point;
            // The receiving side's normal points from the other towards it; the arbiter's first body is "A".
            c.Normal = normal;
            c.RelativeVelocity = relVel;
            try
            {
                if (enter) b.OnCollisionEntered(c);
                else b.OnCollisionExited(c);
            }
            catch (Exception ex) { Engine?.Log.Error($"{b.GetType().Name}: {ex}"); }
        }
    }

    // ---- queries ----

    bool QueryPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        if ((_qMask & (1 << c.SceneObject.Layer)) == 0) return false;
        if (c.IsTrigger && !_qTriggers && (_qSolid || !c.HitByQueries)) return false;
        if (_qIgnoreBody != null && c.Body == _qIgnoreBody) return false;
        if (_qSolid && !c.CollisionsEnabled) return false;
        for (int i = 0; i < _excluded.Count; i++) if (_excluded[i] == c) return false;
        return true;
    }

    void SetQuery(int mask, TriggerQuery triggers, PhysicsBody? ignore = null)
    {
        _qMask = mask;
        _qTriggers = triggers == TriggerQuery.Collide || (triggers == TriggerQuery.UseDefault && QueriesHitTriggers);
        _qIgnoreBody = ignore;
        _qSolid = false;
    }

    /// <summary>The nearest collider along a ray. <paramref name="direction"/> need not be unit length.</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultQueryMask, TriggerQuery triggers = TriggerQuery.UseDefault)
    {
        SetQuery(layerMask, triggers);
        _excluded.Clear();
        return RayCastCore(origin, direction, maxDistance, out hit);
    }

    internal bool RayCastIgnoring(PhysicsBody ignore, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit)
    {
        SetQuery(layerMask, TriggerQuery.Ignore, ignore);
        _qSolid = true; // wheels do not ride on ghosts (a mover with collisions off)
        _excluded.Clear();
        bool r = RayCastCore(origin, direction, maxDistance, out hit);
        _qIgnoreBody = null;
        _qSolid = false;
        return r;
    }

    bool RayCastCore(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0f)) return false;
        JVector o = origin, d = direction / len;
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? _tree.RayCast(o, d, _rayPre, null, out var proxy, out var normal, out float lambda)
            : _tree.RayCast(o, d, maxDistance, _rayPre, null, out proxy, out normal, out lambda);
        if (!ok || proxy is not IColliderShape s) return false;
        hit.Collider = s.Owner;
        hit.Distance = lambda;
        hit.Point = o + d * lambda;
        hit.Normal = normal;
        return true;
    }

    /// <summary>Every collider along a ray, nearest first (at most 64); returns how many were added to <paramref name="results"/>.</summary>
    public int RayCastAll(Vector3 origin, Vector3 direction, List<RayHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultQueryMask, TriggerQuery triggers = TriggerQuery.UseDefault)
    {
        SetQuery(layerMask, triggers);
        _excluded.Clear();
        int n = 0;
        while (n < 64 && RayCastCore(origin, direction, maxDistance, out var hit))
        {
            results.Add(hit);
            _excluded.Add(hit.Collider);
            n++;
        }
        _excluded.Clear();
        return n;
    }

    /// <summary>The first collider a sphere meets moving from <paramref name="origin"/> along <paramref name="direction"/>.
    /// Colliders the sphere already overlaps where it starts are not reported (a character's ground probe starting
    /// inside its own capsule sees the ground, not itself).</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultQueryMask, TriggerQuery triggers = TriggerQuery.UseDefault)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || radius <= 0f || !(maxDistance > 0f)) return false;
        SetQuery(layerMask, triggers);
        _excluded.Clear();
        JVector o = origin, d = direction / len;
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        for (int attempt = 0; attempt < 16; attempt++)
        {
            if (!_tree.SweepCastSphere(radius, o, d, max, _sweepPre, null, out var proxy, out _, out var pointB, out var normal, out float lambda))
                break;
            if (proxy is not IColliderShape s) break;
            if (lambda <= 1e-6f)
            {
                _excluded.Add(s.Owner);
                continue;
            }
            hit.Collider = s.Owner;
            hit.Distance = lambda;
            hit.Point = pointB;
            var n = -(Vector3)normal;
            hit.Normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -(Vector3)d;
            _excluded.Clear();
            return true;
        }
        _excluded.Clear();
        return false;
    }

    /// <summary>Every collider touching a sphere; adds each once to <paramref name="results"/> and returns how many it added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = DefaultQueryMask,
        TriggerQuery triggers = TriggerQuery.UseDefault)
    {
        if (radius <= 0f) return 0;
        SetQuery(layerMask, triggers);
        _excluded.Clear();
        var support = new CapsuleSupport(radius, 0f);
        return Overlap(in support, center, new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius)), results);
    }

    internal int Overlap<T>(in T support, JVector center, JBoundingBox box, List<Collider> results) where T : ISupportMappable
    {
        Candidates.Clear();
        _tree.Query(Candidates, box);
        int start = results.Count;
        var identity = JQuaternion.Identity;
        for (int i = 0; i < Candidates.Count; i++)
        {
            var p = Candidates[i];
            if (!QueryPre(p)) continue;
            var c = ((IColliderShape)p).Owner;
            if (c.Body == null || results.Contains(c)) continue;
            var shape = (RigidBodyShape)p;
            var ori = c.Body.J.Orientation; var pos = c.Body.J.Position;
            if (NarrowPhase.Overlap(support, shape, identity, ori, center, pos)) results.Add(c);
        }
        Candidates.Clear();
        return results.Count - start;
    }

    internal DynamicTree Tree => _tree;
    internal DynamicTree.SweepCastFilterPre SweepPre => _sweepPre;
    internal void SetMoverQuery(int mask, PhysicsBody self) { SetQuery(mask, TriggerQuery.Ignore, self); _qSolid = true; _excluded.Clear(); }
    internal void EndMoverQuery() { _qIgnoreBody = null; _qSolid = false; }
    internal bool AcceptsForQuery(IDynamicTreeProxy p) => QueryPre(p);
    internal void Exclude(Collider c) => _excluded.Add(c);
    internal bool MoverRay(Vector3 origin, Vector3 dir, float max, out RayHit hit) => RayCastCore(origin, dir, max, out hit);
    internal void ClearExcluded() => _excluded.Clear();

    public override void Shutdown() => Dispose();

    public void Dispose()
    {
        if (!_world.IsDisposed) _world.Dispose();
    }
}

public static class PhysicsExtensions
{
    /// <summary>The engine's physics world (created on first use).</summary>
    public static PhysicsWorld Physics(this GameEngine engine) => engine.GetOrAddSystem<PhysicsWorld>();
}
