/*
 * Turns overlaps and contacts between colliders into enter and exit calls on behaviours, by way of
 * one queue, _events. The arbiter handlers count the open arbiters of each collider pair and queue
 * an event at the first and the last. After the world has stepped, PhysicsStep calls
 * UpdateTriggers, which compares the overlaps it finds with the remembered pairs, and then
 * DeliverEvents, which empties the queue. ForgetContacts queues the exits of a body or collider
 * that leaves, to be heard at the next delivery. _contactPairs and _arbiterPairs must change
 * together, or a count no longer matches the arbiters behind it.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Korvane.Engine;

/// <summary>The world's contact dispatch: trigger overlaps measured after each step, collision begin and end from Jitter2's arbiters, and the enter/exit calls delivered once per pair to colliders' and bodies' objects.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Stamp is the value _stamp had in the last step that found the two overlapping; one that lags
    /// behind means the overlap is over.
    /// </summary>
    struct TriggerPair { public Collider A, B; public int Stamp; }
    /// <summary>
    /// Count is the number of arbiters open between the two colliders. Colliders with several
    /// shapes can have several at once, so the contact lasts until the last one ends.
    /// </summary>
    struct ContactPair { public Collider A, B; public int Count; }
    enum EventKind : byte { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }
    struct PendingEvent
    {
        public EventKind Kind;
        public Collider A, B;
        /// <summary>
        /// Only CollisionEnter fills this and the velocities; the other kinds leave them null and
        /// zero, so an exit reports a relative velocity of zero.
        /// </summary>
        public Arbiter? Arbiter;
        public Vector3 VelA, VelB;
    }
    readonly Dictionary<long, TriggerPair> _triggerPairs = new(256);
    readonly Dictionary<long, ContactPair> _contactPairs = new(1024);
    /// <summary>
    /// The key each open arbiter was counted under. Its end must not look the shapes up again:
    /// RebuildShapes takes their ids out of _byShapeId before it clears them from the body.
    /// </summary>
    readonly Dictionary<Arbiter, long> _arbiterPairs = new(2048);
    readonly List<PendingEvent> _events = new(256);
    readonly List<long> _scratchKeys = new();
    readonly List<Arbiter> _scratchArbiters = new();
    readonly Collision _collision = new();
    /// <summary>
    /// Set once in the constructor and shared by the bodies: CreateBody subscribes them,
    /// DestroyBody takes them off again.
    /// </summary>
    readonly Action<Arbiter> _onBegin, _onEnd;
    int _stamp;

    /// <summary>
    /// The smaller id goes into the high half, so the order of the arguments does not matter: ids 3
    /// and 7 give (3 &lt;&lt; 32) | 7 either way. The uint cast keeps a sign bit from spreading
    /// into the high half.
    /// </summary>
    static long KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>
    /// Finds overlaps by polling: pairs seen now get the new stamp, unknown ones also queue an
    /// enter, and whatever keeps an old stamp exits. A trigger that was removed is no longer
    /// visited, so its pairs end here too.
    /// </summary>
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
                    // A reference into the dictionary's storage, so a known pair is stamped in
                    // place. Adding an entry may move that storage, so the reference must not be
                    // used after the insert below.
                    ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_triggerPairs, key);
                    bool known = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair);
                    // Another shape of the same two colliders has already proved the overlap this
                    // step, so the costly narrow test is skipped.
                    if (known && pair.Stamp == _stamp) continue;
                    var osh = (RigidBodyShape)Candidates[k];
                    var oriA = tb.J.Orientation; var posA = tb.J.Position;
                    var oriB = ob.J.Orientation; var posB = ob.J.Position;
                    // The tree compared boxes only; this tests the real shapes. Body poses are
                    // enough because RebuildShapes builds each shape with its offset inside the
                    // body.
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
        // Dictionary permits Remove during its own enumeration, but not adding; keep inserts out
        // of this loop.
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
        // A shape with no registered collider is not tracked at all, so its end finds no key and
        // is ignored as well.
        if (!_byShapeId.TryGetValue(data.Key.Key1, out var a) || !_byShapeId.TryGetValue(data.Key.Key2, out var b)) return;
        long key = KeyOf(a, b);
        _arbiterPairs[arb] = key;
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_contactPairs, key, out bool exists);
        if (!exists) { pair.A = a; pair.B = b; }
        pair.Count++;
        // Only the step from 0 to 1 is an enter. If two shapes of one collider land on the same
        // floor, Count goes to 2 but one event is queued.
        if (pair.Count == 1)
            _events.Add(new PendingEvent
            {
                Kind = EventKind.CollisionEnter, A = a, B = b, Arbiter = arb,
                VelA = arb.Body1.Velocity, VelB = arb.Body2.Velocity,
            });
    }

    void OnEndCollide(Arbiter arb)
    {
        // Removing the key makes the second call for the same arbiter, or one already dropped by
        // ForgetContacts, return here, so Count falls once per arbiter.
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
            // With a single collider only its pairs match, whatever its Body link says;
            // RemoveCollider has cleared that link by now. For a whole body, the Colliders lists
            // also catch a collider whose link is already gone.
            bool hit = only != null ? p.A == only || p.B == only : p.A.Body == b || p.B.Body == b || b.Colliders.Contains(p.A) || b.Colliders.Contains(p.B);
            if (!hit) continue;
            _scratchKeys.Add(kv.Key);
            _events.Add(new PendingEvent { Kind = EventKind.CollisionExit, A = p.A, B = p.B });
        }
        foreach (var k in _scratchKeys) _contactPairs.Remove(k);
        if (_scratchKeys.Count > 0)
        {
            _scratchArbiters.Clear();
            // Without this, a late end of one of these arbiters could lower the count of a new
            // contact between the same two colliders, since the key would be equal.
            foreach (var kv in _arbiterPairs) if (_scratchKeys.Contains(kv.Value)) _scratchArbiters.Add(kv.Key);
            foreach (var a in _scratchArbiters) _arbiterPairs.Remove(a);
            _scratchArbiters.Clear();
        }
        _scratchKeys.Clear();
    }

    void DeliverEvents()
    {
        // Handlers may remove colliders or bodies, which queues more exits. Count is read again
        // each turn, so those are delivered in this same pass before the list is cleared.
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
                    // Fallback values: midway between the two objects, with no normal. They stay
                    // for exits and for an arbiter that is no longer tracked by the time of
                    // delivery.
                    Vector3 point = (e.A.Transform.Position + e.B.Transform.Position) * 0.5f, normal = Vector3.Zero;
                    if (e.Arbiter != null && _arbiterPairs.ContainsKey(e.Arbiter)) ReadContact(e.Arbiter, e.A.Body?.J, ref point, ref normal);
                    // Each side gets its own velocity minus the other's: with A at 3 and B at 1
                    // along X, A hears 2 and B hears -2.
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
        // The lowest bit tells whether Contact0 is in use; if not, the caller's fallback values
        // are left alone.
        if ((d.UsageMask & 1) == 0) return;
        point = (Vector3)(arb.Body1.Position + d.Contact0.RelativePosition1);
        var n = (Vector3)d.Contact0.Normal;
        if (towards != null)
        {
            var other = towards == arb.Body1 ? arb.Body2 : arb.Body1;
            // Orient by which side of the contact point each body lies on.
            float side = Vector3.Dot(n, (Vector3)towards.Position - point) - Vector3.Dot(n, (Vector3)other.Position - point);
            // The contact point cancels out of the subtraction, so side is the normal dotted with
            // towards minus other. With the normal (0, -1, 0), towards at height 2 and other at 0,
            // side is -2 and the normal flips to point up.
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
            // Tested right before each call, so a behaviour that an earlier handler switched off
            // is passed over.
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
            // One shared object, filled again before each call. A handler that keeps it will later
            // read another contact's values.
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
}
