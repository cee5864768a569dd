/*
 * Builds the keyframed clips of the humanoid rig in code, as two sets: one for the hero and one
 * for soldiers and townsfolk. Reading Hero or Townsfolk builds that set on first use under a
 * shared lock and hands back the same instance afterwards. Looping gaits come from Cycle and
 * Strafe, which sample sine curves scaled by the numbers of a Gait; one-shot actions chain Pose,
 * Hips and Rest at fixed times. Root velocity and named events travel with the clips. One-shot
 * clips place their last keys exactly at the clip's length, so a new length means moving those
 * keys and any end event too.
 */
using System.Numerics;
using Korvane.Engine;
using B = Korvane.Content.Characters.HumanBones;

namespace Korvane.Content.Characters;

/// <summary>
/// Procedural clips of the humanoid rig. Angles are Euler degrees off the rest pose, where limbs hang straight down
/// and the body faces +Z. Signs: -X swings a leg or arm forward and +X bends a knee; -X on a forearm bends the
/// elbow; +X on the spine leans forward; +Z moves a hanging limb towards +X (left arm out is -Z, right arm out +Z);
/// +Y turns to the right. Foot contacts call "PlayFootstepSound".
/// </summary>
public static class CharacterClips
{
    public const string Footstep = "PlayFootstepSound";
    /// <summary>
    /// One full turn in radians. Sin(Tau * p) makes a whole wave while p goes from 0 to 1, so the
    /// end of a looping clip meets its start without a jump; a factor that is not whole would break
    /// the loop.
    /// </summary>
    const float Tau = MathF.PI * 2f;
    /// <summary>
    /// Key count handed to each channel of Cycle and Strafe. The hip bob runs two waves per cycle,
    /// so it gets half as many keys per wave as the legs and is the first to look coarse if this is
    /// lowered.
    /// </summary>
    const int CycleKeys = 16;

    static Vector3 X(float x) => new(x, 0, 0);
    static Vector3 E(float x, float y, float z) => new(x, y, z);

    /// <summary>Keys several bones at one time.</summary>
    static AnimationClip Pose(this AnimationClip c, float t, params (string bone, Vector3 euler)[] keys)
    {
        // Writes into the clip it was given and returns that same clip for chaining. A bone that
        // is not listed gets no key at this time, so its motion here depends on its keys at other
        // times.
        foreach (var (bone, e) in keys) c.Key(bone, t, e);
        return c;
    }

    /// <summary>
    /// The offset is in metres from the hips' rest place. Bending the legs does not lower the body
    /// by itself, so a crouched pose needs a matching negative Y here to keep the feet near the
    /// ground.
    /// </summary>
    static AnimationClip Hips(this AnimationClip c, float t, Vector3 offset) => c.KeyPosition(B.Hips, t, offset);

    /// <summary>Every bone at rest (clips that return to standing end with this).</summary>
    static AnimationClip Rest(this AnimationClip c, float t)
    {
        // Keys the whole list and not just the bones a clip has moved, so no limb keeps an earlier
        // bend. At time 0 it gives later poses a start to move away from; at the end it brings the
        // character back to standing.
        foreach (var b in B.All) c.Key(b, t, Vector3.Zero);
        return c.Hips(t, Vector3.Zero);
    }

    // ---- walking and running ----

    /// <summary>Numbers of a gait; angles in degrees, lengths in metres.</summary>
    sealed record Gait
    {
        /// <summary>
        /// The defaults are the walk. CrouchGait sets each number itself, and RunGait leaves only
        /// HipsDrop and HipsBack at their default of zero, so changing another default here alters
        /// the walking clips alone. LegBias is the angle the thigh swings around, and Leg is the
        /// swing to either side of it.
        /// </summary>
        public float Leg = 24, LegBias = -2, Knee = 6, KneeSwing = 48, Arm = 20, ArmOut = 7, Elbow = 12, ElbowSwing = 18;
        public float Lean = 3, HipTurn = 6, ChestTurn = 7, Bob = 0.022f, HipsDrop, HipsBack, ToeRoll = 8;
    }

    /// <summary>
    /// Shared by both sets. Variants are made using "with", which copies the record, so they leave
    /// these numbers as they are.
    /// </summary>
    static readonly Gait WalkGait = new();
    static readonly Gait RunGait = new()
    {
        Leg = 38, LegBias = -10, Knee = 18, KneeSwing = 85, Arm = 34, ArmOut = 10, Elbow = 78, ElbowSwing = 14,
        Lean = 12, HipTurn = 8, ChestTurn = 11, Bob = 0.035f, ToeRoll = 14,
    };
    /// <summary>
    /// HipsDrop belongs with LegBias and Knee: thighs 60 degrees forward and knees bent by 92
    /// shorten the legs, and the hips sink 0.29 m to match. Change one and the feet float or sink.
    /// CrouchIdle uses the same hip drop and setback, so moving between the two does not shift the
    /// body.
    /// </summary>
    static readonly Gait CrouchGait = new()
    {
        Leg = 16, LegBias = -60, Knee = 92, KneeSwing = 28, Arm = 10, ArmOut = 10, Elbow = 30, ElbowSwing = 10,
        Lean = 28, HipTurn = 4, ChestTurn = 4, Bob = 0.015f, HipsDrop = -0.29f, HipsBack = -0.1f, ToeRoll = 4,
    };

    /// <summary>A two-step cycle: left heel strikes at a quarter, right at three quarters; <paramref name="backwards"/> plays it in reverse.</summary>
    static AnimationClip Cycle(string name, float length, float speed, Gait g, bool backwards, bool footsteps)
    {
        // The keys walk on the spot, and this velocity alone carries the character forward.
        // Nothing ties it to the leg swing: at 1.6 m/s a walk of 1 s covers 1.6 m per cycle, so a
        // change of speed without a change of length or Leg makes the feet slide.
        var c = new AnimationClip(name, length, loops: true) { RootVelocity = new Vector3(0, 0, backwards ? -speed : speed) };
        // Reversal flips the sign of S and leaves C as it is. The legs then swing the other way
        // while each knee still bends in the same half of the cycle, so the left foot ends its
        // swing at a quarter in both directions and the footstep times hold.
        float Ph(float p) => backwards ? 1f - p : p;
        float S(float p) => MathF.Sin(Tau * Ph(p));
        float C(float p) => MathF.Cos(Tau * Ph(p));
        // Negative is forward, so the left leg is furthest forward where S is 1: for a forward
        // walk at p 0.25 that is -2 - 24 = -26 degrees. At p 0.75 it trails at +22. The right
        // thigh is half a cycle away.
        float ThighL(float p) => g.LegBias - g.Leg * S(p);
        float ThighR(float p) => g.LegBias + g.Leg * S(p);
        // The knee bends only in the half of the cycle where its own leg swings through, peaking
        // at p 0 for the left: 6 + 48 = 54 degrees in a walk. Squaring the clipped cosine lets the
        // bend start and stop softly instead of with a kink. The other half keeps the small
        // standing bend.
        float KneeL(float p) => g.Knee + g.KneeSwing * Sq(MathF.Max(0, C(p)));
        float KneeR(float p) => g.Knee + g.KneeSwing * Sq(MathF.Max(0, -C(p)));
        c.Cycle(B.ThighL, CycleKeys, p => X(ThighL(p)));
        c.Cycle(B.ThighR, CycleKeys, p => X(ThighR(p)));
        c.Cycle(B.ShinL, CycleKeys, p => X(KneeL(p)));
        c.Cycle(B.ShinR, CycleKeys, p => X(KneeR(p)));
        // Cancels the pitch of thigh and shin so the sole stays level, then adds the toe roll. For
        // the left foot of a walk at p 0.25 that gives -(-26 + 6) - 8 = 12, which leaves the toes
        // 8 degrees up at the heel strike; at p 0.75 they point 8 degrees down for the push-off.
        c.Cycle(B.FootL, CycleKeys, p => X(-(ThighL(p) + KneeL(p)) - g.ToeRoll * S(p)));
        c.Cycle(B.FootR, CycleKeys, p => X(-(ThighR(p) + KneeR(p)) + g.ToeRoll * S(p)));
        // The pelvis turns with the forward leg and tips 2 degrees down on the side of the
        // swinging leg. Spine and chest turn and tip against it.
        c.Cycle(B.Hips, CycleKeys, p => E(0, g.HipTurn * S(p), 2f * C(p)));
        // Two waves per cycle, one for each step. Subtracting 1 keeps the bob at or below
        // HipsDrop: the hips are highest as the legs pass and 2 * Bob lower at each contact, 0.044
        // m for the walk.
        c.CyclePosition(B.Hips, CycleKeys, p => new Vector3(0, g.HipsDrop + g.Bob * (MathF.Cos(2 * Tau * Ph(p)) - 1f), g.HipsBack));
        // Spine and chest share the lean 60 to 40, and the same split divides the counter-turn, so
        // together they reach the full Lean and ChestTurn. Keep each pair of factors adding up to
        // 1.
        c.Cycle(B.Spine, CycleKeys, p => E(g.Lean * 0.6f, -g.ChestTurn * 0.4f * S(p), 0));
        c.Cycle(B.Chest, CycleKeys, p => E(g.Lean * 0.4f, -g.ChestTurn * 0.6f * S(p), -1.5f * C(p)));
        // Neck and head take back 0.5 and 0.4 of the lean, so the face keeps a tenth of it: about
        // 1.2 degrees in a run that leans 12. They also undo 0.6 of the chest's turn to steady the
        // gaze.
        c.Cycle(B.Neck, CycleKeys, p => E(-g.Lean * 0.5f, g.ChestTurn * 0.3f * S(p), 0));
        c.Cycle(B.Head, CycleKeys, p => E(-g.Lean * 0.4f, g.ChestTurn * 0.3f * S(p), 0));
        // Arms swing against the legs: the left arm comes forward with the right leg.
        c.Cycle(B.UpperArmL, CycleKeys, p => E(g.Arm * S(p), 0, -g.ArmOut));
        c.Cycle(B.UpperArmR, CycleKeys, p => E(-g.Arm * S(p), 0, g.ArmOut));
        // The elbow closes further only while its arm is in front. For the walk the left forearm
        // goes from -12 to -30 degrees at p 0.75, where the upper arm is furthest forward.
        c.Cycle(B.ForearmL, CycleKeys, p => X(-(g.Elbow + g.ElbowSwing * MathF.Max(0, -S(p)))));
        c.Cycle(B.ForearmR, CycleKeys, p => X(-(g.Elbow + g.ElbowSwing * MathF.Max(0, S(p)))));
        c.Cycle(B.HandL, CycleKeys, _ => E(-5, 0, 0));
        c.Cycle(B.HandR, CycleKeys, _ => E(-5, 0, 0));
        if (footsteps)
        {
            // A quarter and three quarters are where S peaks, the legs are furthest apart and the
            // hips lowest. Moving the phase of the curves means moving these as well.
            c.Event(length * 0.25f, Footstep);
            c.Event(length * 0.75f, Footstep);
        }
        return c;
    }

    static float Sq(float v) => v * v;

    /// <summary>Side steps: the legs sway together with a gap, the knee of the leg that leads lifts. +1 goes right.</summary>
    static AnimationClip Strafe(string name, float length, float speed, float side, Gait g, bool footsteps)
    {
        // side must be 1 or -1, because it also scales the speed and the sway; a fraction would
        // weaken both.
        var c = new AnimationClip(name, length, loops: true) { RootVelocity = new Vector3(side * speed, 0, 0) };
        // Told apart by Leg: the run's 38 gives 22 degrees, while the walk's 24 and the crouch's
        // 16 give 13. Run variants made using "with" keep Leg and so the wide sway.
        float amp = g.Leg > 30f ? 22f : 13f; // runs sway wider
        float S(float p) => MathF.Sin(Tau * p);
        float C(float p) => MathF.Cos(Tau * p);
        // Both thighs sway the same way, and the fixed 4 degrees outward on each keeps the legs
        // from crossing. Going right in a walk at p 0.25, the left is at 13 - 4 = 9 and the right
        // at 13 + 4 = 17.
        float ZL(float p) => side * amp * S(p) - 4f;
        float ZR(float p) => side * amp * S(p) + 4f;
        // With side 1 the right knee peaks at p 0 and the left at 0.5; -1 swaps them. Only 0.6 of
        // the knee swing is used, so a walking side step peaks at 6 + 28.8 = 34.8 degrees.
        float KL(float p) => g.Knee + g.KneeSwing * 0.6f * Sq(MathF.Max(0, -side * C(p)));
        float KR(float p) => g.Knee + g.KneeSwing * 0.6f * Sq(MathF.Max(0, side * C(p)));
        // The thigh comes forward by 0.35 of the knee bend, so the foot lifts under the body
        // instead of kicking out behind.
        c.Cycle(B.ThighL, CycleKeys, p => E(g.LegBias - KL(p) * 0.35f, 0, ZL(p)));
        c.Cycle(B.ThighR, CycleKeys, p => E(g.LegBias - KR(p) * 0.35f, 0, ZR(p)));
        c.Cycle(B.ShinL, CycleKeys, p => X(KL(p)));
        c.Cycle(B.ShinR, CycleKeys, p => X(KR(p)));
        // Negates the pitch of thigh plus shin and the sideways tilt of the thigh, to keep the
        // sole level. At the walk's peak the thigh is at -14.18 and the knee at 34.8, so the foot
        // gets -20.62.
        c.Cycle(B.FootL, CycleKeys, p => E(-(g.LegBias - KL(p) * 0.35f + KL(p)), 0, -ZL(p)));
        c.Cycle(B.FootR, CycleKeys, p => E(-(g.LegBias - KR(p) * 0.35f + KR(p)), 0, -ZR(p)));
        c.Cycle(B.Hips, CycleKeys, p => E(0, 0, -side * 3f * S(p)));
        c.CyclePosition(B.Hips, CycleKeys, p => new Vector3(0, g.HipsDrop + g.Bob * (MathF.Cos(2 * Tau * p) - 1f), g.HipsBack));
        c.Cycle(B.Spine, CycleKeys, p => E(g.Lean * 0.6f, 0, side * 2f * S(p)));
        c.Cycle(B.Chest, CycleKeys, p => E(g.Lean * 0.4f, 0, side * 1.5f * S(p)));
        c.Cycle(B.UpperArmL, CycleKeys, p => E(-4f, 0, -g.ArmOut - 4f * S(p)));
        c.Cycle(B.UpperArmR, CycleKeys, p => E(-4f, 0, g.ArmOut - 4f * S(p)));
        c.Cycle(B.ForearmL, CycleKeys, _ => X(-g.Elbow - 6f));
        c.Cycle(B.ForearmR, CycleKeys, _ => X(-g.Elbow - 6f));
        if (footsteps)
        {
            c.Event(length * 0.25f, Footstep);
            c.Event(length * 0.75f, Footstep);
        }
        return c;
    }

    static AnimationClip Idle(string name, float length)
    {
        // No root velocity is set, since the character stays in place. One slow breath spans the
        // clip: chest, spine, arms and hips follow the same sine.
        var c = new AnimationClip(name, length, loops: true);
        float S(float p) => MathF.Sin(Tau * p);
        c.Cycle(B.Chest, 8, p => E(1.5f * S(p), 0, 0));
        c.Cycle(B.Spine, 8, p => E(1f + 0.5f * S(p), 0, 0));
        // Shifted by one radian so the head's slow look to the sides does not keep time with the
        // breathing.
        c.Cycle(B.Head, 8, p => E(-1f, 6f * MathF.Sin(Tau * p + 1f), 0));
        c.Cycle(B.UpperArmL, 8, p => E(2f, 0, -6f - 1.5f * S(p)));
        c.Cycle(B.UpperArmR, 8, p => E(2f, 0, 6f + 1.5f * S(p)));
        c.Cycle(B.ForearmL, 8, _ => X(-10f));
        c.Cycle(B.ForearmR, 8, _ => X(-10f));
        // The legs stand slightly apart, one ahead of the other. On each side thigh, shin and foot
        // add up to zero pitch, -2 + 4 - 2 on the left and 2 + 2 - 4 on the right, so the soles
        // stay flat; change one and adjust the others.
        c.Cycle(B.ThighL, 8, _ => E(-2f, 0, -2f));
        c.Cycle(B.ThighR, 8, _ => E(2f, 0, 2f));
        c.Cycle(B.ShinL, 8, _ => X(4f));
        c.Cycle(B.ShinR, 8, _ => X(2f));
        c.Cycle(B.FootL, 8, _ => E(-2f, 0, 2f));
        c.Cycle(B.FootR, 8, _ => E(-4f, 0, -2f));
        c.CyclePosition(B.Hips, 8, p => new Vector3(0, -0.006f - 0.003f * S(p), 0));
        return c;
    }

    static AnimationClip CrouchIdle()
    {
        var c = new AnimationClip("CrouchIdle", 2.5f, loops: true);
        float S(float p) => MathF.Sin(Tau * p);
        // The leg angles again cancel, -62 + 96 - 34 and -58 + 94 - 36, to keep both soles level
        // in the crouch.
        c.Cycle(B.ThighL, 8, _ => E(-62f, 0, -6f));
        c.Cycle(B.ThighR, 8, _ => E(-58f, 0, 6f));
        c.Cycle(B.ShinL, 8, _ => X(96f));
        c.Cycle(B.ShinR, 8, _ => X(94f));
        c.Cycle(B.FootL, 8, _ => E(-34f, 0, 6f));
        c.Cycle(B.FootR, 8, _ => E(-36f, 0, -6f));
        c.Cycle(B.Spine, 8, p => E(18f + S(p), 0, 0));
        c.Cycle(B.Chest, 8, p => E(10f + S(p), 0, 0));
        // Neck and head lift the gaze back up by 20 of the 28 degrees that spine and chest lean
        // forward.
        c.Cycle(B.Neck, 8, _ => X(-12f));
        c.Cycle(B.Head, 8, _ => X(-8f));
        c.Cycle(B.UpperArmL, 8, _ => E(-20f, 0, -10f));
        c.Cycle(B.UpperArmR, 8, _ => E(-20f, 0, 10f));
        c.Cycle(B.ForearmL, 8, _ => X(-35f));
        c.Cycle(B.ForearmR, 8, _ => X(-35f));
        c.CyclePosition(B.Hips, 8, p => new Vector3(0, -0.29f - 0.004f * S(p), -0.1f));
        return c;
    }

    // ---- the hero ----

    /// <summary>Clips of the hero, by name.</summary>
    public sealed class HeroSet
    {
        /// <summary>
        /// Fields start as null in spite of their types, and BuildHero has to fill each one. A new
        /// clip needs a field here, an entry in All and a value in BuildHero.
        /// </summary>
        public AnimationClip Idle = null!, Walk = null!, WalkBack = null!, StrafeLeft = null!, StrafeRight = null!;
        public AnimationClip Run = null!, RunBack = null!, RunLeft = null!, RunRight = null!;
        public AnimationClip CrouchIdle = null!, CrouchWalk = null!, CrouchBack = null!, CrouchLeft = null!, CrouchRight = null!;
        public AnimationClip Jump = null!, Fall = null!, Land = null!, Die = null!, SitInCar = null!;
        public AnimationClip Armed = null!, Aim = null!, Reload = null!, ChangeWeapon = null!, GrenadeWindUp = null!, GrenadeThrow = null!;
        /// <summary>
        /// Makes a new array on each read, so keep the result when going over it repeatedly.
        /// </summary>
        public IEnumerable<AnimationClip> All => new[]
        {
            Idle, Walk, WalkBack, StrafeLeft, StrafeRight, Run, RunBack, RunLeft, RunRight, CrouchIdle, CrouchWalk, CrouchBack,
            CrouchLeft, CrouchRight, Jump, Fall, Land, Die, SitInCar, Armed, Aim, Reload, ChangeWeapon, GrenadeWindUp, GrenadeThrow,
        };
    }

    /// <summary>Walking speed of the hero's clips, metres per second (the root motion the capsule receives).</summary>
    public const float HeroWalkSpeed = 1.6f, HeroRunSpeed = 5.5f, HeroStrafeSpeed = 1.4f, HeroCrouchSpeed = 0.9f;

    static HeroSet? _hero;
    static readonly object Gate = new();

    /// <summary>
    /// The lock lets two threads asking at once get the same set. If building throws, nothing is
    /// stored and the next read tries again. Callers share the clips, so a change made to one shows
    /// up for whoever else uses the set.
    /// </summary>
    public static HeroSet Hero
    {
        get { lock (Gate) return _hero ??= BuildHero(); }
    }

    static HeroSet BuildHero()
    {
        // Names on the left are fields of the set; the calls on the right are the builder methods
        // of the outer class. The other clips are assigned below, because their keys are chained
        // by hand.
        var h = new HeroSet
        {
            Idle = Idle("Idle", 3f),
            Walk = Cycle("Walk", 1.0f, HeroWalkSpeed, WalkGait, false, true),
            WalkBack = Cycle("WalkBack", 1.05f, 1.3f, WalkGait, true, true),
            StrafeLeft = Strafe("StrafeLeft", 0.9f, HeroStrafeSpeed, -1f, WalkGait, true),
            StrafeRight = Strafe("StrafeRight", 0.9f, HeroStrafeSpeed, 1f, WalkGait, true),
            Run = Cycle("Run", 0.62f, HeroRunSpeed, RunGait, false, true),
            RunBack = Cycle("RunBack", 0.7f, 3.4f, RunGait with { LegBias = 0, Lean = 4 }, true, true),
            RunLeft = Strafe("RunLeft", 0.6f, 3.8f, -1f, RunGait with { LegBias = -4, Lean = 6 }, true),
            RunRight = Strafe("RunRight", 0.6f, 3.8f, 1f, RunGait with { LegBias = -4, Lean = 6 }, true),
            CrouchIdle = CrouchIdle(),
            CrouchWalk = Cycle("CrouchWalk", 1.2f, HeroCrouchSpeed, CrouchGait, false, true),
            CrouchBack = Cycle("CrouchBack", 1.2f, 0.75f, CrouchGait, true, true),
            CrouchLeft = Strafe("CrouchLeft", 1.2f, 0.75f, -1f, CrouchGait, true),
            CrouchRight = Strafe("CrouchRight", 1.2f, 0.75f, 1f, CrouchGait, true),
        };

        // Crouch, push-off at 0.12 s with the toes pointed, then legs tucked at the end. It stops
        // in the air and not at rest, leaving the way down to Fall and Land. "FinishedJumping"
        // sits on the final instant and must stay within the length.
        h.Jump = new AnimationClip("Jump", 0.5f, loops: false)
            .Pose(0f, (B.ThighL, X(-25)), (B.ThighR, X(-25)), (B.ShinL, X(45)), (B.ShinR, X(45)), (B.FootL, X(-20)), (B.FootR, X(-20)),
                (B.Spine, X(15)), (B.UpperArmL, E(30, 0, -8)), (B.UpperArmR, E(30, 0, 8)), (B.ForearmL, X(-20)), (B.ForearmR, X(-20)))
            .Hips(0f, new Vector3(0, -0.12f, 0))
            .Pose(0.12f, (B.ThighL, X(-8)), (B.ThighR, X(2)), (B.ShinL, X(8)), (B.ShinR, X(5)), (B.FootL, X(25)), (B.FootR, X(25)),
                (B.Spine, X(-3)), (B.UpperArmL, E(-60, 0, -12)), (B.UpperArmR, E(-60, 0, 12)), (B.ForearmL, X(-30)), (B.ForearmR, X(-30)))
            .Hips(0.12f, Vector3.Zero)
            .Pose(0.5f, (B.ThighL, X(-50)), (B.ThighR, X(-35)), (B.ShinL, X(75)), (B.ShinR, X(60)), (B.FootL, X(0)), (B.FootR, X(0)),
                (B.Spine, X(8)), (B.UpperArmL, E(-40, 0, -25)), (B.UpperArmR, E(-40, 0, 25)), (B.ForearmL, X(-40)), (B.ForearmR, X(-40)))
            .Hips(0.5f, new Vector3(0, 0.05f, 0))
            .Event(0f, "StartJumping").Event(0.5f, "FinishedJumping");

        h.Fall = new AnimationClip("Fall", 0.8f, loops: true);
        // The thighs paddle in opposite directions, 6 degrees around their middle, while the arms
        // flap together: the left and right Z angles mirror each other.
        h.Fall.Cycle(B.ThighL, 8, p => X(-32 + 6 * MathF.Sin(Tau * p))).Cycle(B.ThighR, 8, p => X(-26 - 6 * MathF.Sin(Tau * p)))
            .Cycle(B.ShinL, 8, _ => X(45)).Cycle(B.ShinR, 8, _ => X(38))
            .Cycle(B.UpperArmL, 8, p => E(-20, 0, -55 - 8 * MathF.Sin(Tau * p))).Cycle(B.UpperArmR, 8, p => E(-20, 0, 55 + 8 * MathF.Sin(Tau * p)))
            .Cycle(B.ForearmL, 8, _ => X(-30)).Cycle(B.ForearmR, 8, _ => X(-30)).Cycle(B.Spine, 8, _ => X(6)).Cycle(B.Head, 8, _ => X(-8));

        // Starts at the deepest point, hips 0.2 m down with leg angles that add up to level soles
        // (-42 + 78 - 36), and only rises from there. The sound event is at 0 so that it falls on
        // the impact.
        h.Land = new AnimationClip("Land", 0.4f, loops: false)
            .Pose(0f, (B.ThighL, X(-42)), (B.ThighR, X(-38)), (B.ShinL, X(78)), (B.ShinR, X(72)), (B.FootL, X(-36)), (B.FootR, X(-34)),
                (B.Spine, X(22)), (B.Chest, X(6)), (B.UpperArmL, E(-25, 0, -22)), (B.UpperArmR, E(-25, 0, 22)), (B.ForearmL, X(-30)), (B.ForearmR, X(-30)))
            .Hips(0f, new Vector3(0, -0.2f, -0.05f))
            .Rest(0.4f)
            .Event(0f, "LandSound");

        // Falls onto the back: negative X on the hips tips the body backwards to -88 degrees while
        // the hip offset drops it 0.86 m. It ends lying down, with no closing Rest, which would
        // stand the character up again. The 0.45 m backwards is in the hip keys, not in root
        // velocity.
        h.Die = new AnimationClip("Die", 1.2f, loops: false)
            .Rest(0f)
            .Pose(0.25f, (B.ThighL, X(-15)), (B.ThighR, X(-12)), (B.ShinL, X(38)), (B.ShinR, X(32)), (B.Spine, X(-10)), (B.Head, X(-15)),
                (B.UpperArmL, E(0, 0, -25)), (B.UpperArmR, E(0, 0, 25)), (B.Hips, X(-10)))
            .Hips(0.25f, new Vector3(0, -0.12f, 0))
            .Pose(0.7f, (B.Hips, X(-80)), (B.ThighL, X(-12)), (B.ThighR, X(-6)), (B.ShinL, X(22)), (B.ShinR, X(15)), (B.Spine, X(-4)),
                (B.UpperArmL, E(-20, 0, -70)), (B.UpperArmR, E(-20, 0, 70)), (B.Head, E(-10, 25, 0)))
            .Hips(0.7f, new Vector3(0, -0.8f, -0.35f))
            .Pose(1.2f, (B.Hips, X(-88)), (B.ThighL, X(-6)), (B.ThighR, X(-2)), (B.ShinL, X(8)), (B.ShinR, X(4)), (B.Spine, X(0)),
                (B.UpperArmL, E(10, 0, -80)), (B.UpperArmR, E(10, 0, 80)), (B.ForearmL, X(-20)), (B.ForearmR, X(-10)), (B.Head, E(-5, 35, 0)))
            .Hips(1.2f, new Vector3(0, -0.86f, -0.45f));

        h.SitInCar = new AnimationClip("SitInCar", 2f, loops: true);
        // Thigh, shin and foot cancel (-88 + 85 + 3), so the feet rest flat on the floor. The
        // upper arms swing 3 degrees in opposite directions, as hands on a wheel do.
        h.SitInCar.Cycle(B.ThighL, 4, _ => E(-88, 0, -4)).Cycle(B.ThighR, 4, _ => E(-88, 0, 4))
            .Cycle(B.ShinL, 4, _ => X(85)).Cycle(B.ShinR, 4, _ => X(85)).Cycle(B.FootL, 4, _ => X(3)).Cycle(B.FootR, 4, _ => X(3))
            .Cycle(B.Spine, 8, p => E(-6, 3 * MathF.Sin(Tau * p), 0))
            .Cycle(B.UpperArmL, 8, p => E(-45 + 3 * MathF.Sin(Tau * p), 0, 10)).Cycle(B.UpperArmR, 8, p => E(-45 - 3 * MathF.Sin(Tau * p), 0, -10))
            .Cycle(B.ForearmL, 4, _ => X(-45)).Cycle(B.ForearmR, 4, _ => X(-45))
            .CyclePosition(B.Hips, 4, _ => new Vector3(0, -0.45f, -0.05f));

        // Upper-body clips: arms only (the arms layer lays them over the legs).
        // Rifle at the hip: the right upper arm turned in so the forearm crosses the body; the left arm reaches for
        // the fore grip (the reach pass pins it exactly when the game gives it a weight).
        var holdL = new[] { (B.UpperArmL, E(-40, 40, 10)), (B.ForearmL, X(-80)), (B.HandL, E(0, 0, 0)) };
        // holdL and holdR repeat the middle values of Armed. Reload and ChangeWeapon start and end
        // on them and GrenadeWindUp starts on them, so these clips meet the rifle hold without a
        // jump. Change Armed and both arrays together.
        var holdR = new[] { (B.UpperArmR, E(5, -30, -8)), (B.ForearmR, X(-95)), (B.HandR, E(0, 0, 0)) };
        h.Armed = new AnimationClip("Armed", 2f, loops: true);
        h.Armed.Cycle(B.UpperArmL, 8, p => E(-40 + 1.5f * MathF.Sin(Tau * p), 40, 10)).Cycle(B.ForearmL, 4, _ => X(-80)).Cycle(B.HandL, 4, _ => Vector3.Zero)
            .Cycle(B.UpperArmR, 8, p => E(5 + 1.5f * MathF.Sin(Tau * p), -30, -8)).Cycle(B.ForearmR, 4, _ => X(-95)).Cycle(B.HandR, 4, _ => Vector3.Zero);
        // Rifle at the shoulder.
        h.Aim = new AnimationClip("Aim", 2f, loops: true)
            .Pose(0f, (B.UpperArmR, E(-70, -25, -10)), (B.ForearmR, X(-25)), (B.HandR, Vector3.Zero), (B.UpperArmL, E(-65, 35, 15)), (B.ForearmL, X(-35)), (B.HandL, Vector3.Zero));

        // The right arm has the same key at 0.3 and 1.3 s, holding the rifle while the left hand
        // goes down at 0.55 and back up at 0.9. The event falls on the last instant, when both
        // arms are back in the hold.
        h.Reload = new AnimationClip("Reload", 1.6f, loops: false)
            .Pose(0f, holdL).Pose(0f, holdR)
            .Pose(0.3f, (B.UpperArmL, E(-30, 0, 20)), (B.ForearmL, X(-100)), (B.UpperArmR, E(-20, 0, 10)), (B.ForearmR, X(-80)))
            .Pose(0.55f, (B.UpperArmL, E(10, 0, -10)), (B.ForearmL, X(-40)), (B.HandL, E(20, 0, 0)))
            .Pose(0.9f, (B.UpperArmL, E(-35, 0, 25)), (B.ForearmL, X(-95)), (B.HandL, E(0, 20, 0)))
            .Pose(1.3f, (B.UpperArmR, E(-20, 0, 10)), (B.ForearmR, X(-80)))
            .Pose(1.6f, holdL).Pose(1.6f, holdR)
            .Event(1.6f, "FinishedReloading");

        // "UnequipEvent" shares its time with the middle pose, where the right arm is furthest
        // back. Move the two together, or the weapon changes while the hand is in view.
        h.ChangeWeapon = new AnimationClip("ChangeWeapon", 1f, loops: false)
            .Pose(0f, holdL).Pose(0f, holdR)
            .Pose(0.5f, (B.UpperArmR, E(35, 0, 30)), (B.ForearmR, X(-90)), (B.HandR, E(0, 0, 0)), (B.UpperArmL, E(5, 0, -5)), (B.ForearmL, X(-15)), (B.HandL, Vector3.Zero))
            .Pose(1f, holdL).Pose(1f, holdR)
            .Event(0f, "StartChangingWeapon").Event(0.5f, "UnequipEvent").Event(1f, "FinishChangingWeapon");

        // Last pose of the wind-up and first pose of the throw. Sharing the array lets the throw
        // pick up exactly where the wind-up stops, with the right arm raised almost straight
        // overhead.
        var windUp = new[] { (B.UpperArmR, E(-170, 0, 15)), (B.ForearmR, X(-70)), (B.HandR, X(-20)), (B.UpperArmL, E(-70, 0, 20)), (B.ForearmL, X(-20)), (B.HandL, Vector3.Zero) };
        h.GrenadeWindUp = new AnimationClip("GrenadeWindUp", 0.5f, loops: false).Pose(0f, holdL).Pose(0f, holdR).Pose(0.5f, windUp);
        // The release event is on the 0.25 s key, where the arm has come down from -170 to -110
        // and the elbow has opened from -70 to -10. The clip ends with the arms lowered and does
        // not return to the rifle hold.
        h.GrenadeThrow = new AnimationClip("GrenadeThrow", 0.7f, loops: false)
            .Pose(0f, windUp)
            .Pose(0.25f, (B.UpperArmR, E(-110, 0, 10)), (B.ForearmR, X(-10)), (B.HandR, X(10)), (B.UpperArmL, E(-10, 0, 10)), (B.ForearmL, X(-40)))
            .Pose(0.7f, (B.UpperArmR, E(-40, 0, 8)), (B.ForearmR, X(-25)), (B.HandR, Vector3.Zero), (B.UpperArmL, E(0, 0, -5)), (B.ForearmL, X(-15)))
            .Event(0.25f, "GrenadeStartFlying").Event(0.7f, "GrenadeThrown");
        return h;
    }

    // ---- soldiers and townsfolk ----

    public sealed class TownsfolkSet
    {
        /// <summary>
        /// As with the hero's set, the fields are null until the builder fills them, and a new clip
        /// must also be added to All.
        /// </summary>
        public AnimationClip Idle = null!, Walk = null!, WalkBack = null!, Run = null!, StrafeLeft = null!, StrafeRight = null!;
        public AnimationClip Fear1 = null!, Fear2 = null!, Fear3 = null!, Hit1 = null!, Hit2 = null!, Hit3 = null!, Die = null!;
        public IEnumerable<AnimationClip> All => new[] { Idle, Walk, WalkBack, Run, StrafeLeft, StrafeRight, Fear1, Fear2, Fear3, Hit1, Hit2, Hit3, Die };
    }

    /// <summary>Root-motion speeds of the townsfolk clips, metres per second ("Forward" 1 walks, 2 runs).</summary>
    public const float TownWalkSpeed = 1.4f, TownRunSpeed = 4f, TownStrafeSpeed = 1.3f;

    static TownsfolkSet? _town;

    /// <summary>
    /// Uses the same lock as Hero, but the two sets are built independently, each on its own first
    /// read.
    /// </summary>
    public static TownsfolkSet Townsfolk
    {
        get { lock (Gate) return _town ??= BuildTownsfolk(); }
    }

    static TownsfolkSet BuildTownsfolk()
    {
        // The last argument is false throughout, so these gaits raise no footstep events, unlike
        // the hero's.
        var t = new TownsfolkSet
        {
            Idle = Idle("TownIdle", 3.4f),
            Walk = Cycle("TownWalk", 1.05f, TownWalkSpeed, WalkGait with { Arm = 24, Elbow = 10 }, false, false),
            WalkBack = Cycle("TownWalkBack", 1.1f, 1.1f, WalkGait, true, false),
            Run = Cycle("TownRun", 0.7f, TownRunSpeed, RunGait, false, false),
            StrafeLeft = Strafe("TownStrafeLeft", 0.9f, TownStrafeSpeed, -1f, WalkGait, false),
            StrafeRight = Strafe("TownStrafeRight", 0.9f, TownStrafeSpeed, 1f, WalkGait, false),
        };

        // Cowering: knees bend, arms over the head, trembling.
        var cower = new[]
        {
            (B.ThighL, X(-45)), (B.ThighR, X(-40)), (B.ShinL, X(75)), (B.ShinR, X(70)), (B.FootL, X(-30)), (B.FootR, X(-30)),
            (B.Spine, X(30)), (B.Chest, X(15)), (B.Head, X(20)), (B.UpperArmL, E(-160, 0, 15)), (B.UpperArmR, E(-160, 0, -15)),
            (B.ForearmL, X(-110)), (B.ForearmR, X(-110)),
        };
        t.Fear1 = new AnimationClip("Fear1", 2.4f, loops: false).Rest(0f).Pose(0.3f, cower).Hips(0.3f, new Vector3(0, -0.2f, -0.06f));
        // Trembling: the spine alternates between 27 and 33 degrees around the cower's 30, at 0.6,
        // 0.9, 1.2, 1.5 and 1.8 s. The last key must come before the cower is set again at 1.95.
        for (int i = 1; i <= 5; i++) t.Fear1.Key(B.Spine, 0.3f + i * 0.3f, X(30 + (i % 2 == 0 ? 3 : -3)));
        t.Fear1.Pose(1.95f, cower).Hips(1.95f, new Vector3(0, -0.2f, -0.06f)).Rest(2.4f);

        // Hands up, leaning away, shaking.
        var handsUp = new[] { (B.UpperArmL, E(-165, 0, -15)), (B.UpperArmR, E(-165, 0, 15)), (B.ForearmL, X(-20)), (B.ForearmR, X(-20)), (B.Spine, X(-8)), (B.Head, X(-10)), (B.ThighL, X(-10)), (B.ShinL, X(15)) };
        t.Fear2 = new AnimationClip("Fear2", 2f, loops: false).Rest(0f).Pose(0.25f, handsUp).Hips(0.25f, new Vector3(0, -0.02f, -0.08f));
        // Shakes the forearms against each other around the pose's -20: when one is at -30 the
        // other is at -10. The keys run from 0.5 to 1.5 s and have to end before the pose repeats
        // at 1.6.
        for (int i = 1; i <= 5; i++) t.Fear2.Key(B.ForearmL, 0.25f + i * 0.25f, X(i % 2 == 0 ? -10 : -30)).Key(B.ForearmR, 0.25f + i * 0.25f, X(i % 2 == 0 ? -30 : -10));
        t.Fear2.Pose(1.6f, handsUp).Hips(1.6f, new Vector3(0, -0.02f, -0.08f)).Rest(2f);

        // Flinch, hands before the face, looking around.
        var guard = new[] { (B.ThighL, X(-20)), (B.ThighR, X(-18)), (B.ShinL, X(35)), (B.ShinR, X(32)), (B.FootL, X(-15)), (B.FootR, X(-14)), (B.UpperArmL, E(-50, 0, 10)), (B.UpperArmR, E(-50, 0, -10)), (B.ForearmL, X(-120)), (B.ForearmR, X(-120)), (B.Spine, X(10)) };
        // The head looks left, right, then a little left, and the chest follows with about a third
        // of the turn. The guard pose has no keys for head or chest, so setting it again at 1.8
        // does not cut the look short; the final Rest straightens them.
        t.Fear3 = new AnimationClip("Fear3", 2.2f, loops: false).Rest(0f).Pose(0.2f, guard).Hips(0.2f, new Vector3(0, -0.08f, 0))
            .Key(B.Head, 0.6f, E(0, -45, 0)).Key(B.Chest, 0.6f, E(0, -15, 0))
            .Key(B.Head, 1.2f, E(0, 45, 0)).Key(B.Chest, 1.2f, E(0, 15, 0))
            .Key(B.Head, 1.6f, E(0, -20, 0)).Key(B.Chest, 1.6f, E(0, -8, 0))
            .Pose(1.8f, guard).Hips(1.8f, new Vector3(0, -0.08f, 0)).Rest(2.2f);

        // A blow that snaps the upper body back: head, chest and spine add up to 56 degrees. The
        // hit lands within 0.1 s and the rest of the clip is recovery, which is what makes it read
        // as an impact.
        t.Hit1 = new AnimationClip("Hit1", 0.45f, loops: false).Rest(0f)
            .Pose(0.1f, (B.Head, X(-30)), (B.Chest, X(-18)), (B.Spine, X(-8)), (B.UpperArmL, E(0, 0, -15)), (B.UpperArmR, E(0, 0, 15)))
            .Rest(0.45f);
        // Doubles over forward, with spine, chest and head adding up to 65 degrees and the
        // forearms folding in. The knees give a little, so the hips drop 0.05 m with them.
        t.Hit2 = new AnimationClip("Hit2", 0.5f, loops: false).Rest(0f)
            .Pose(0.12f, (B.Spine, X(35)), (B.Chest, X(15)), (B.Head, X(15)), (B.UpperArmL, E(-35, 0, 10)), (B.UpperArmR, E(-35, 0, -10)),
                (B.ForearmL, X(-90)), (B.ForearmR, X(-90)), (B.ThighL, X(-10)), (B.ThighR, X(-10)), (B.ShinL, X(15)), (B.ShinR, X(15)))
            .Hips(0.12f, new Vector3(0, -0.05f, -0.05f))
            .Rest(0.5f);
        // Twists to the right: spine and chest turn 50 degrees together, and the head turns back
        // 20 so the face moves less than the shoulders.
        t.Hit3 = new AnimationClip("Hit3", 0.5f, loops: false).Rest(0f)
            .Pose(0.1f, (B.Chest, E(0, 35, 0)), (B.Spine, E(0, 15, 0)), (B.Head, E(0, -20, 0)), (B.UpperArmR, E(30, 0, 25)), (B.UpperArmL, E(-20, 0, -10)))
            .Rest(0.5f);

        // Crumples and falls on the face.
        t.Die = new AnimationClip("TownDie", 1.4f, loops: false).Rest(0f)
            .Pose(0.3f, (B.ThighL, X(-25)), (B.ThighR, X(-20)), (B.ShinL, X(50)), (B.ShinR, X(45)), (B.Spine, X(20)), (B.UpperArmL, E(-30, 0, 0)), (B.UpperArmR, E(-30, 0, 0)))
            .Hips(0.3f, new Vector3(0, -0.2f, 0))
            .Pose(0.8f, (B.Hips, X(80)), (B.ThighL, X(5)), (B.ThighR, X(8)), (B.ShinL, X(15)), (B.ShinR, X(20)), (B.Spine, X(5)),
                (B.UpperArmL, E(-150, 0, -30)), (B.UpperArmR, E(-150, 0, 30)), (B.Head, X(-10)))
            .Hips(0.8f, new Vector3(0, -0.82f, 0.4f))
            .Pose(1.4f, (B.Hips, X(88)), (B.ThighL, X(2)), (B.ThighR, X(4)), (B.ShinL, X(6)), (B.ShinR, X(10)), (B.Spine, X(0)),
                (B.UpperArmL, E(-160, 0, -40)), (B.UpperArmR, E(-140, 0, 35)), (B.Head, E(-15, 70, 0)))
            .Hips(1.4f, new Vector3(0, -0.86f, 0.5f));
        return t;
    }
}
