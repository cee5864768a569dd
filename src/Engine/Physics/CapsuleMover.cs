using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Engine;

/// <summary>Which sides of a capsule mover touched something during its last move.</summary>
[Flags]
public enum MoverContacts
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// The character controller of the hero, soldiers and pedestrians: an upright capsule that is moved by code,
/// sliding along what it meets, stepping up kerbs and stopping on slopes it cannot climb. It is a collider too,
/// so ray casts, trigger volumes and cars see it. <see cref="Height"/> includes both caps; <see cref="Collider.Center"/>
/// is the capsule's centre relative to the object (feet at Center.Y - Height/2). The capsule never tilts.
/// </summary>
public sealed class CapsuleMover : Collider
{
    float _radius = 0.4f;
    float _height = 1.8f;
    bool _detect = true;

    /// <summary>Highest ledge the mover steps onto without jumping, metres.</summary>
    public float StepOffset { get; set; } = 0.3f;
    /// <summary>Steepest slope it walks on, degrees; steeper ground acts as a wall and lets it slide down.</summary>
    public float SlopeLimit { get; set; } = 45f;
    /// <summary>Gap kept between the capsule and what it touches, metres.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    public float Radius { get => _radius; set { if (_radius != value) { _radius = MathF.Max(0.01f, value); Rebuild(); } } }
    public float Height { get => _height; set { if (_height != value) { _height = MathF.Max(0.02f, value); Rebuild(); } } }

    /// <summary>Off: the mover passes through everything and nothing collides with it.</summary>
    public bool DetectCollisions
    {
        get => _detect;
        set { if (_detect != value) { _detect = value; Rebuild(); } }
    }

    /// <summary>Whether the last move ended standing on walkable ground.</summary>
    public bool IsGrounded { get; private set; }
    /// <summary>Metres per second of the last move (what actually happened, after sliding).</summary>
    public Vector3 Velocity { get; private set; }
    public MoverContacts LastContacts { get; private set; }
    /// <summary>The colliders the last move touched (reused between moves).</summary>
    public IReadOnlyList<Collider> Touched => _touched;

    readonly List<Collider> _touched = new();

    public CapsuleMover() { Center = new Vector3(0, 0.9f, 0); }

    internal override bool OwnsKinematicBody => true;
    internal override bool CollisionsEnabled => _detect;

    float HalfLength => MathF.Max(0f, _height * 0.5f - _radius);

    internal override void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 offset, Vector3 scale)
    {
        float r = MathF.Min(_radius, _height * 0.5f);
        into.Add(Place(new OwnedCapsule(this, r, 2f * HalfLength), Quaternion.Identity, Vector3.Zero, Vector3.One, Quaternion.Identity));
    }

    /// <summary>Moves by <paramref name="motion"/> metres with collide-and-slide; returns the sides that touched something.</summary>
    public MoverContacts Move(Vector3 motion)
    {
        if (!NonFiniteGuard.Check(SceneObject, motion, "motion")) motion = Vector3.Zero;
        var t = Transform;
        var start = t.Position;
        _touched.Clear();
        var w = World;
        var body = Body;
        float dt = Engine?.Clock.Delta ?? 0f;
        if (w == null || body == null || !_detect)
        {
            t.Position = start + motion;
            if (body != null) PhysicsWorld.PlaceNow(body);
            Velocity = dt > 0f ? motion / dt : Vector3.Zero;
            IsGrounded = false;
            LastContacts = MoverContacts.None;
            return MoverContacts.None;
        }

        bool wasGrounded = IsGrounded;
        w.SetMoverQuery(w.CollisionMaskOf(SceneObject.Layer), body);
        var flags = MoverContacts.None;
        var c = start + Center;
        Depenetrate(w, ref c);

        var horiz = new Vector3(motion.X, 0, motion.Z);
        float upMove = MathF.Max(0f, motion.Y);
        float downMove = MathF.Max(0f, -motion.Y);
        float stepUp = wasGrounded && upMove == 0f && horiz.LengthSquared() > 1e-10f ? StepOffset : 0f;

        // Up (jump plus the step allowance), across, then down again by what the step allowance lifted.
        var start0 = c;
        var flagsA = MoverContacts.None;
        var a = Path(w, start0, horiz, upMove, downMove, stepUp, wasGrounded, ref flagsA);
        flags = flagsA;
        c = a;
        float want = horiz.Length();
        if (stepUp > 0f && (flagsA & MoverContacts.Sides) != 0)
        {
            // The lifted path may have hit a ceiling the plain path passes under (crouching under a beam).
            var flagsB = MoverContacts.None;
            var b = Path(w, start0, horiz, upMove, downMove, 0f, wasGrounded, ref flagsB);
            float da = new Vector2(a.X - start0.X, a.Z - start0.Z).Length();
            float db = new Vector2(b.X - start0.X, b.Z - start0.Z).Length();
            if (db > da + 1e-4f && want > 0f) { c = b; flags = flagsB; }
        }
        w.EndMoverQuery();

        t.Position = c - Center;
        PhysicsWorld.PlaceNow(body);
        Velocity = dt > 0f ? (t.Position - start) / dt : Vector3.Zero;
        IsGrounded = (flags & MoverContacts.Below) != 0;
        LastContacts = flags;
        return flags;
    }

    Vector3 Path(PhysicsWorld w, Vector3 c, Vector3 horiz, float upMove, float downMove, float stepUp, bool wasGrounded, ref MoverContacts flags)
    {
        float before = c.Y;
        if (upMove + stepUp > 0f) c = Slide(w, c, new Vector3(0, upMove + stepUp, 0), Pass.Up, ref flags);
        float lifted = MathF.Max(0f, c.Y - before - upMove);
        if (horiz.LengthSquared() > 1e-12f) c = Slide(w, c, horiz, Pass.Across, ref flags);
        float down = downMove + lifted;
        if (down > 0f) c = Slide(w, c, new Vector3(0, -down, 0), Pass.Down, ref flags);
        else if (!(upMove > 0f) && wasGrounded)
        {
            // Resting: look a little below so standing still keeps the grounded flag.
            var pf = MoverContacts.None;
            var probe = Slide(w, c, new Vector3(0, -2f * SkinWidth, 0), Pass.Down, ref pf);
            if ((pf & MoverContacts.Below) != 0) { flags |= MoverContacts.Below; c = probe; }
        }
        return c;
    }

    /// <summary>A steep contact under the capsule may be the edge of a kerb: it is ground if flat ground lies just past it.</summary>
    bool IsLedgeEdge(PhysicsWorld w, Vector3 c, Vector3 point, float walkable)
    {
        var out2 = new Vector3(point.X - c.X, 0, point.Z - c.Z);
        if (out2.LengthSquared() < 1e-10f) return false;
        var probe = point + Vector3.Normalize(out2) * 0.03f + new Vector3(0, 0.05f, 0);
        return w.MoverRay(probe, -Vector3.UnitY, 0.1f, out var hit) && hit.Normal.Y >= walkable;
    }

    enum Pass { Up, Across, Down }

    Vector3 Slide(PhysicsWorld w, Vector3 c, Vector3 move, Pass pass, ref MoverContacts flags)
    {
        float walkable = MathF.Cos(SlopeLimit * MathF.PI / 180f);
        float skin = SkinWidth;
        w.ClearExcluded();
        int grazes = 0;
        for (int iter = 0; iter < 5; iter++)
        {
            float len = move.Length();
            if (len < 1e-6f) break;
            var dir = move / len;
            if (!Sweep(w, c, dir, len + skin, out float dist, out var n, out var other, out var hitPoint))
            {
                c += move;
                break;
            }
            if (dist <= skin && Vector3.Dot(dir, n) > -0.05f && grazes++ < 4)
            {
                // Touching something we move along or away from (the floor under a walk): it does not block.
                w.Exclude(other);
                iter--;
                continue;
            }
            float travel = Math.Clamp(dist - skin, 0f, len);
            c += dir * travel;
            if (!_touched.Contains(other)) _touched.Add(other);
            bool ground = n.Y >= walkable ||
                (pass == Pass.Down && n.Y > 0.05f && hitPoint.Y < c.Y - HalfLength && IsLedgeEdge(w, c, hitPoint, walkable));
            if (ground) flags |= MoverContacts.Below;
            else if (n.Y < -0.7f) flags |= MoverContacts.Above;
            else flags |= MoverContacts.Sides;
            if (pass == Pass.Down && ground) break; // landed
            var rest = move - dir * travel;
            if (pass == Pass.Across && !ground)
            {
                // A wall or a slope too steep to climb: slide along it without being lifted.
                var flat = new Vector3(n.X, 0, n.Z);
                if (flat.LengthSquared() > 1e-8f) n = Vector3.Normalize(flat);
            }
            if (pass == Pass.Up && n.Y < 0f) break; // ceiling
            rest -= n * Vector3.Dot(rest, n);
            if (pass == Pass.Across) rest.Y = MathF.Max(0f, rest.Y);
            move = rest;
        }
        w.ClearExcluded();
        return c;
    }

    bool Sweep(PhysicsWorld w, Vector3 c, Vector3 dir, float dist, out float toi, out Vector3 normal, out Collider other, out Vector3 point)
    {
        toi = 0f;
        point = c;
        normal = Vector3.Zero;
        other = null!;
        float r = MathF.Min(_radius, _height * 0.5f);
        JQuaternion ori = JQuaternion.Identity;
        JVector pos = c, d = dir;
        if (!w.Tree.SweepCastCapsule(r, HalfLength, ori, pos, d, dist, w.SweepPre, null,
                out var proxy, out _, out var pb, out var n, out float lambda))
            return false;
        point = pb;
        if (proxy is not IColliderShape s) return false;
        other = s.Owner;
        toi = lambda;
        var nn = -(Vector3)n;
        if (lambda <= 1e-6f || nn.LengthSquared() < 1e-10f)
        {
            // Already touching: take the separating direction of the overlap.
            var sup = new CapsuleSupport(r, HalfLength);
            var shape = (RigidBodyShape)proxy;
            var bj = other.Body!.J;
            var bori = bj.Orientation; var bpos = bj.Position;
            if (NarrowPhase.MprEpa(sup, shape, ori, bori, pos, bpos, out _, out _, out var sn, out _, 0.05f))
                nn = -(Vector3)sn;
            if (nn.LengthSquared() < 1e-10f) nn = -dir;
        }
        normal = Vector3.Normalize(nn);
        return true;
    }

    void Depenetrate(PhysicsWorld w, ref Vector3 c)
    {
        float r = MathF.Min(_radius, _height * 0.5f);
        float hl = HalfLength;
        // Inflated by half the skin, so moves start clear of what they touch (the sweeps keep a full skin).
        var sup = new CapsuleSupport(r + SkinWidth * 0.5f, hl);
        var ori = JQuaternion.Identity;
        for (int iter = 0; iter < 3; iter++)
        {
            bool moved = false;
            var ext = new Vector3(r + SkinWidth, r + hl + SkinWidth, r + SkinWidth);
            var box = new JBoundingBox(c - ext, c + ext);
            var cands = w.Candidates;
            cands.Clear();
            w.Tree.Query(cands, box);
            for (int i = 0; i < cands.Count; i++)
            {
                var p = cands[i];
                if (!w.AcceptsForQuery(p)) continue;
                var o = ((IColliderShape)p).Owner;
                if (o.Body == null || !o.CollisionsEnabled) continue;
                var shape = (RigidBodyShape)p;
                var bori = o.Body.J.Orientation; var bpos = o.Body.J.Position;
                JVector pos = c;
                if (!NarrowPhase.MprEpa(sup, shape, ori, bori, pos, bpos, out _, out _, out var n, out float pen, 0.05f)) continue;
                if (pen <= 1e-5f) continue;
                c -= (Vector3)n * (pen + 1e-4f);
                moved = true;
            }
            cands.Clear();
            if (!moved) break;
        }
    }
}
