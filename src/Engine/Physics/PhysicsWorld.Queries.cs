/*
 * Answers ray, sweep and overlap questions from the broad phase tree. A query stores its rules in
 * the _q fields through SetQuery, and QueryPre then judges each proxy, either as the filter inside
 * a tree cast or called directly on gathered candidates. Those fields, _excluded and Candidates
 * are shared, so queries cannot be nested or run in parallel. A mover calls SetMoverQuery, makes
 * its sweeps and rays, and closes with EndMoverQuery; a public query in between would replace its
 * rules.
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

/// <summary>The world's queries through the broad phase: ray casts, sphere casts and overlaps with layer masks and trigger choice, and the capsule mover's sweeps.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Shared with UpdateTriggers. Users clear it before filling it, so nothing that fills it may
    /// be called while it is being walked.
    /// </summary>
    internal readonly List<IDynamicTreeProxy> Candidates = new(256);
    readonly List<Collider> _excluded = new();
    readonly List<Collider> _scratchColliders = new();
    /// <summary>
    /// QueryPre as delegates made once in the constructor, so a cast does not allocate one.
    /// </summary>
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.SweepCastFilterPre _sweepPre;
    int _qMask;
    bool _qTriggers;
    /// <summary>
    /// Set for wheels and movers, which care about what blocks them: triggers and colliders with
    /// collisions off are then passed over.
    /// </summary>
    bool _qSolid;
    PhysicsBody? _qIgnoreBody;

    bool QueryPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        if ((_qMask & (1 << c.SceneObject.Layer)) == 0) return false;
        // A trigger the query did not ask for still counts if its HitByQueries is set, except in a
        // solid query, where that flag has no say.
        if (c.IsTrigger && !_qTriggers && (_qSolid || !c.HitByQueries)) return false;
        if (_qIgnoreBody != null && c.Body == _qIgnoreBody) return false;
        if (_qSolid && !c.CollisionsEnabled) return false;
        for (int i = 0; i < _excluded.Count; i++) if (_excluded[i] == c) return false;
        return true;
    }

    /// <summary>
    /// Also resets _qSolid, so callers that want a solid query must set it after this call.
    /// </summary>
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
        // Drops the rules of this one ray, so the body is not held on to afterwards.
        _qIgnoreBody = null;
        _qSolid = false;
        return r;
    }

    bool RayCastCore(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        float len = direction.Length();
        // The negated comparison also refuses a NaN distance, which a plain <= 0 test would let
        // through.
        if (len < 1e-9f || !(maxDistance > 0f)) return false;
        // With a unit direction, lambda is a distance in world units: direction (0, 0, 10) and a
        // hit 5 away give 5, not 0.5.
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
        // Casts again from the same origin each turn with the colliders already found excluded, so
        // the next nearest comes up and a collider with several shapes is listed once. The cost is
        // one cast per hit plus a last one that misses.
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
        // An infinite length is replaced by a large finite one for the sweep.
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        for (int attempt = 0; attempt < 16; attempt++)
        {
            if (!_tree.SweepCastSphere(radius, o, d, max, _sweepPre, null, out var proxy, out _, out var pointB, out var normal, out float lambda))
                break;
            if (proxy is not IColliderShape s) break;
            // The sphere already touches this collider at the start. The whole collider is
            // excluded and the sweep repeated; after 16 such starts the cast gives up and reports
            // no hit.
            if (lambda <= 1e-6f)
            {
                _excluded.Add(s.Owner);
                continue;
            }
            hit.Collider = s.Owner;
            hit.Distance = lambda;
            hit.Point = pointB;
            var n = -(Vector3)normal;
            // If the sweep gives no usable normal, the hit faces back along the motion: a sphere
            // moving straight down gets (0, 1, 0).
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
        // A capsule of zero length is a sphere.
        var support = new CapsuleSupport(radius, 0f);
        return Overlap(in support, center, new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius)), results);
    }

    /// <summary>
    /// The caller's box must enclose the support at center, since it alone picks the candidates;
    /// QueryPre and the exact shape test then thin them out. The support is tested unrotated.
    /// </summary>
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
            // Skips further shapes of a collider already added, and also colliders the caller's
            // list held before; neither is counted in the result.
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
    /// <summary>
    /// The order matters: SetQuery turns _qSolid off, so it is turned on afterwards.
    /// </summary>
    internal void SetMoverQuery(int mask, PhysicsBody self) { SetQuery(mask, TriggerQuery.Ignore, self); _qSolid = true; _excluded.Clear(); }
    internal void EndMoverQuery() { _qIgnoreBody = null; _qSolid = false; }
    /// <summary>
    /// For proxies a mover gathers from Tree itself, so that they obey the same rules as its
    /// sweeps.
    /// </summary>
    internal bool AcceptsForQuery(IDynamicTreeProxy p) => QueryPre(p);
    /// <summary>
    /// Holds until ClearExcluded or the next query that empties the list.
    /// </summary>
    internal void Exclude(Collider c) => _excluded.Add(c);
    /// <summary>
    /// Keeps the rules of SetMoverQuery and the current exclusions, which RayCast would overwrite.
    /// </summary>
    internal bool MoverRay(Vector3 origin, Vector3 dir, float max, out RayHit hit) => RayCastCore(origin, dir, max, out hit);
    internal void ClearExcluded() => _excluded.Clear();
}
