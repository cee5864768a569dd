/*
 * Defines the state machines that turn gameplay parameters into character poses. Each property
 * builds its graph on first use and then hands out that same instance, so a change to a returned
 * graph reaches the other characters playing it. A base layer moves the body, and the hero and
 * soldier graphs add a second layer for the arms. No edge links the two layers: they stay in step
 * by testing the same parameters, so death, for instance, needs an edge in each.
 */
using Korvane.Engine;
using B = Korvane.Content.Characters.HumanBones;

namespace Korvane.Content.Characters;

/// <summary>
/// The animation graphs of the game's characters, built once and shared. Parameter names are the ones the
/// hero, soldier, pedestrian and bar-guest behaviours set.
/// </summary>
public static class CharacterGraphs
{
    static AnimationGraph? _hero, _town, _soldier;
    /// <summary>
    /// One lock covers the three caches, so two threads asking first at the same moment still share
    /// one graph.
    /// </summary>
    static readonly object Gate = new();

    /// <summary>
    /// The hero: base layer with idle/walk/strafe, run and crouch blends by "Strafe" and "Forward", jump, fall, land,
    /// death and sitting in a car; an arms layer with the armed and aiming holds, reload, weapon change and grenade.
    /// </summary>
    public static AnimationGraph Hero
    {
        get { lock (Gate) return _hero ??= BuildHero(); }
    }

    /// <summary>Soldiers and townsfolk: locomotion by "Forward" (1 walks, 2 runs) and "Strafe", three fears, three hits, death.</summary>
    public static AnimationGraph Townsfolk
    {
        get { lock (Gate) return _town ??= BuildTownsfolk(); }
    }

    /// <summary>The townsfolk graph with an arms layer that holds a rifle, let go during reactions and death.</summary>
    public static AnimationGraph Soldier
    {
        // Built as a separate graph, not by adding to the cached Townsfolk one, so pedestrians do
        // not gain the arms layer.
        get { lock (Gate) return _soldier ??= BuildTownsfolk(armed: true); }
    }

    static AnimationGraph BuildHero()
    {
        var c = CharacterClips.Hero;
        // IsGrounded starts true because the ground states leave for Jump once it is false.
        // WeaponMode starts at 0, which counts as armed; a negative value means empty hands.
        var g = new AnimationGraph("Hero")
            .AddFloat("Forward").AddFloat("Strafe").AddBool("IsRun").AddInt("WeaponMode", 0).AddTrigger("ChangeWeapon")
            .AddBool("IsAiming").AddTrigger("Reload").AddBool("IsJumping").AddBool("IsGrounded", true).AddBool("IsCrouch")
            .AddTrigger("StandGrenade").AddTrigger("ThrowGrenade").AddBool("InVehicle").AddTrigger("Died");
        var b = g.Base;
        var loco = b.AddState("Locomotion", new BlendMotion("Walk", "Strafe", "Forward")
            .Add(c.Idle, 0, 0).Add(c.Walk, 0, 1).Add(c.WalkBack, 0, -1).Add(c.StrafeLeft, -1, 0).Add(c.StrafeRight, 1, 0));
        var run = b.AddState("Run", new BlendMotion("Run", "Strafe", "Forward")
            .Add(c.Run, 0, 1).Add(c.RunBack, 0, -1).Add(c.RunLeft, -1, 0).Add(c.RunRight, 1, 0));
        var crouch = b.AddState("Crouch", new BlendMotion("Crouch", "Strafe", "Forward")
            .Add(c.CrouchIdle, 0, 0).Add(c.CrouchWalk, 0, 1).Add(c.CrouchBack, 0, -1).Add(c.CrouchLeft, -1, 0).Add(c.CrouchRight, 1, 0));
        var jump = b.AddState("Jump", c.Jump);
        var fall = b.AddState("Fall", c.Fall);
        var land = b.AddState("Land", c.Land);
        var die = b.AddState("Die", c.Die);
        var sit = b.AddState("SitInCar", c.SitInCar);
        // Die has no outgoing edge, and this shuts out the any-state ones too; otherwise InVehicle
        // turning true could move a dead hero into the seat.
        die.AcceptsAnyStateTransitions = false;
        b.DefaultState = loco;

        loco.To(run, 0.2f).WhenTrue("IsRun");
        run.To(loco, 0.25f).WhenFalse("IsRun");
        loco.To(crouch, 0.25f).WhenTrue("IsCrouch");
        run.To(crouch, 0.25f).WhenTrue("IsCrouch");
        crouch.To(loco, 0.25f).WhenFalse("IsCrouch");
        // Losing the ground is what starts Jump, so stepping off a ledge plays it as well.
        foreach (var ground in new[] { loco, run, crouch }) ground.To(jump, 0.08f).WhenFalse("IsGrounded");
        // If IsGrounded returns at 0.2 of the clip, Jump still plays on to 0.4 before landing. A
        // hero still airborne at the clip's end goes to Fall, which can land at any moment.
        jump.To(land, 0.08f).AfterExitTime(0.4f).WhenTrue("IsGrounded");
        jump.To(fall, 0.2f).AfterExitTime(1f).WhenFalse("IsGrounded");
        fall.To(land, 0.08f).WhenTrue("IsGrounded");
        land.To(crouch, 0.2f).AfterExitTime(0.7f).WhenTrue("IsCrouch");
        land.To(loco, 0.2f).AfterExitTime(0.7f);
        b.FromAnyState(die, 0.15f).OnTrigger("Died");
        b.FromAnyState(sit, 0.2f).WhenTrue("InVehicle");
        sit.To(loco, 0.2f).WhenFalse("InVehicle");

        // GunHandReach tests layer 1 for the states Armed and Aim. If this layer moves or those
        // names change, its test fails and the left hand lets go of the gun.
        var arms = g.AddLayer("Arms", 1f, B.Arms);
        var free = arms.AddState("Unarmed", (Motion?)null);
        var armed = arms.AddState("Armed", c.Armed);
        var aim = arms.AddState("Aim", c.Aim);
        var reload = arms.AddState("Reload", c.Reload);
        var change = arms.AddState("ChangeWeapon", c.ChangeWeapon);
        var windUp = arms.AddState("GrenadeWindUp", c.GrenadeWindUp);
        var toss = arms.AddState("GrenadeThrow", c.GrenadeThrow);
        var dead = arms.AddState("Dead", (Motion?)null);
        var seated = arms.AddState("Seated", (Motion?)null);
        dead.AcceptsAnyStateTransitions = false;
        arms.DefaultState = armed;

        // WeaponMode is an integer, so "greater than -1" and "less than 0" are exact opposites: 0
        // leads to Armed, -1 to Unarmed, and no value opens both or neither.
        free.To(armed, 0.2f).When("WeaponMode", ConditionTest.Greater, -1);
        armed.To(free, 0.2f).When("WeaponMode", ConditionTest.Less, 0);
        armed.To(aim, 0.15f).WhenTrue("IsAiming").When("WeaponMode", ConditionTest.Greater, -1);
        aim.To(armed, 0.15f).WhenFalse("IsAiming");
        aim.To(free, 0.2f).When("WeaponMode", ConditionTest.Less, 0);
        arms.FromAnyState(reload, 0.15f).OnTrigger("Reload");
        arms.FromAnyState(change, 0.15f).OnTrigger("ChangeWeapon");
        arms.FromAnyState(windUp, 0.12f).OnTrigger("StandGrenade");
        // The wind-up has no exit time, so it holds until ThrowGrenade arrives or an any-state
        // edge takes over.
        windUp.To(toss, 0.05f).OnTrigger("ThrowGrenade");
        // WeaponMode is tested once the clip has played out, so a weapon put away during the
        // action ends in Unarmed.
        foreach (var action in new[] { reload, change, toss })
        {
            action.To(armed, 0.2f).AfterExitTime(1f).When("WeaponMode", ConditionTest.Greater, -1);
            action.To(free, 0.2f).AfterExitTime(1f).When("WeaponMode", ConditionTest.Less, 0);
        }
        arms.FromAnyState(dead, 0.15f).OnTrigger("Died");
        arms.FromAnyState(seated, 0.2f).WhenTrue("InVehicle");
        seated.To(armed, 0.2f).WhenFalse("InVehicle").When("WeaponMode", ConditionTest.Greater, -1);
        seated.To(free, 0.2f).WhenFalse("InVehicle").When("WeaponMode", ConditionTest.Less, 0);
        return g;
    }

    static AnimationGraph BuildTownsfolk(bool armed = false)
    {
        var c = CharacterClips.Townsfolk;
        var g = new AnimationGraph(armed ? "Soldier" : "Townsfolk").AddFloat("Forward").AddFloat("Strafe")
            .AddTrigger("isFear1").AddTrigger("isFear2").AddTrigger("isFear3")
            .AddTrigger("IsHit").AddTrigger("IsHit1").AddTrigger("IsHit2").AddTrigger("Die");
        var b = g.Base;
        var loco = b.AddState("Locomotion", new BlendMotion("Locomotion", "Strafe", "Forward")
            .Add(c.Idle, 0, 0).Add(c.Walk, 0, 1).Add(c.Run, 0, 2).Add(c.WalkBack, 0, -1).Add(c.StrafeLeft, -1, 0).Add(c.StrafeRight, 1, 0));
        b.DefaultState = loco;
        var die = b.AddState("Die", c.Die);
        die.AcceptsAnyStateTransitions = false;
        (string trigger, AnimationClip clip)[] reactions =
        {
            ("isFear1", c.Fear1), ("isFear2", c.Fear2), ("isFear3", c.Fear3), ("IsHit", c.Hit1), ("IsHit1", c.Hit2), ("IsHit2", c.Hit3),
        };
        // Hit triggers run one number behind their clips: IsHit plays Hit1, IsHit1 plays Hit2 and
        // IsHit2 plays Hit3.
        foreach (var (trigger, clip) in reactions)
        {
            var s = b.AddState(clip.Name, clip);
            b.FromAnyState(s, 0.12f).OnTrigger(trigger).CanRestartTarget = true;
            s.To(loco, 0.25f).AfterExitTime(0.9f);
        }
        b.FromAnyState(die, 0.12f).OnTrigger("Die");
        if (!armed) return g;

        var arms = g.AddLayer("Arms", 1f, B.Arms);
        var hold = arms.AddState("Armed", CharacterClips.Hero.Armed);
        var dead = arms.AddState("Dead", (Motion?)null);
        dead.AcceptsAnyStateTransitions = false;
        arms.DefaultState = hold;
        foreach (var (trigger, clip) in reactions)
        {
            // The arms let go of the gun while the body reacts; an empty state runs one unit of time per second.
            var free = arms.AddState("Free " + clip.Name, (Motion?)null);
            arms.FromAnyState(free, 0.1f).OnTrigger(trigger).CanRestartTarget = true;
            // The empty state counts seconds, so the clip's length is multiplied in: for a 2 s
            // clip the arms return at 1.8 s, just as the body reaches 0.9 of its clip and blends
            // back over the same 0.25.
            free.To(hold, 0.25f).AfterExitTime(clip.Length * 0.9f);
        }
        arms.FromAnyState(dead, 0.1f).OnTrigger("Die");
        return g;
    }
}
