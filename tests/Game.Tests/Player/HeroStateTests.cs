/*
 * Checks the hero's states and the rules for moving between them: crouching, jumping, falling,
 * running, health and death, footsteps and leaving a vehicle. Each test puts a HeroWorld into one
 * state by key or direct call, steps a chosen number of frames or seconds, and reads the result
 * from the player and its components. Many checks depend on timing, so the step counts are part of
 * what is tested.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Player;

public class HeroStateTests
{
    [Fact]
    public void Jump_while_crouching_only_stands_and_a_jump_rises_then_falls_back()
    {
        using var w = new HeroWorld();
        w.Press(Key.C);
        Assert.True(w.Player.IsCrouching);
        Assert.Equal(1.3f, w.Player.CharacterController!.Height);

        float y0 = w.Player.Transform.Position.Y;
        w.Press(Key.Space);
        Assert.False(w.Player.IsCrouching);
        Assert.False(w.Player.JumpingTriggered);
        Assert.Equal(1.8f, w.Player.CharacterController!.Height);
        // Five frames without any rise show that the first Space press was used up by standing and
        // did not queue a jump.
        w.Step(5);
        Assert.InRange(w.Player.Transform.Position.Y, y0 - 0.01f, y0 + 0.01f);

        w.Press(Key.Space);
        Assert.True(w.Player.JumpingTriggered);
        w.Seconds(0.25f);
        Assert.InRange(w.Player.Transform.Position.Y - y0, 1.9f, 2.3f); // 8 m/s for 0.25 s (to the frame)
        // A second press in the air starts nothing.
        w.Press(Key.Space);
        Assert.False(w.Player.JumpingTriggered);
        w.Seconds(2f);
        Assert.True(w.Player.IsGrounded);
        Assert.InRange(w.Player.Transform.Position.Y, y0 - 0.01f, y0 + 0.01f);
    }

    [Fact]
    public void First_airborne_frame_falls_at_the_reset_speed_plus_one_frame_of_gravity()
    {
        // Starting 30 up with no settling frames makes the next step the hero's very first one in
        // the air.
        using var w = new HeroWorld(start: new Vector3(0, 30, 0), settleFrames: 0);
        float dt = 1f / 60f;
        w.Step();
        Assert.False(w.Player.IsGrounded);
        // With 60 frames a second one frame adds 9.81 / 60, about 0.16, so the values are about
        // 1.36 and then 1.53.
        Assert.Equal(1.2f + 9.81f * dt, w.Player.Gravity, 4);
        w.Step();
        Assert.Equal(1.2f + 2 * 9.81f * dt, w.Player.Gravity, 4);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Running_backwards_needs_the_hero_unarmed(bool unarmed, bool runs)
    {
        using var w = new HeroWorld();
        w.Player.IsUnarmedMode = unarmed;
        w.Keys.Set(Key.S, true);
        w.Keys.Set(Key.LeftShift, true);
        w.Step(20);
        Assert.Equal(runs, w.Player.IsRunning);
    }

    [Fact]
    public void Health_is_capped_at_100_has_no_floor_and_death_finishes_the_game_two_seconds_later()
    {
        using var w = new HeroWorld();
        var hp = w.Player.SceneObject.GetComponent<PlayerHP>()!;
        hp.AddDeltaHP(-20);
        hp.AddDeltaHP(50);
        // 100 - 20 + 50 would be 130; the cap holds it at 100.
        Assert.Equal(100f, hp.HP);
        Assert.Equal(1f, hp.healthBarImage!.FillAmount);

        int finished = 0;
        w.Manager.OnGameFinishedEvent += () => finished++;
        hp.AddDeltaHP(-80);
        hp.ApplyDamage(30);
        // 100 - 80 leaves 20, and 30 more damage gives -10, so code that reads HP must expect
        // negative values.
        Assert.Equal(-10f, hp.HP);
        Assert.False(w.Player.IsAlive);
        Assert.Equal(1, finished);
        Assert.False(w.Player.CharacterController!.Enabled);
        Assert.False(hp.disappearingUI[0].ActiveSelf);

        // The finish event has already fired, but the finished flag waits; checks at 1.9 and 2.1
        // seconds close in on the two-second delay.
        Assert.False(w.Manager.IsGameFinished);
        w.Seconds(1.9f);
        Assert.False(w.Manager.IsGameFinished);
        w.Seconds(0.2f);
        Assert.True(w.Manager.IsGameFinished);
        Assert.True(w.Manager._gameOverObject!.ActiveSelf);
    }

    [Fact]
    public void Footsteps_closer_than_the_cooldown_sound_once()
    {
        using var w = new HeroWorld();
        var steps = w.Player.SceneObject.GetComponent<FootstepSounds>()!;
        steps.PlayFootstepSound();
        Assert.True(steps.audioSource!.IsPlaying || steps.audioSource.IsPlayPending);
        // Stopped by hand so that any sound heard later must come from a new footstep.
        steps.audioSource.Stop();
        w.Seconds(0.1f);
        steps.PlayFootstepSound();
        Assert.False(steps.audioSource.IsPlaying || steps.audioSource.IsPlayPending);
        // Now about 0.2 seconds after the first step, so the cooldown lies between 0.1 and 0.2
        // seconds.
        w.Seconds(0.1f);
        steps.PlayFootstepSound();
        Assert.True(steps.audioSource.IsPlaying || steps.audioSource.IsPlayPending);
    }

    [Fact]
    public void Getting_out_of_a_vehicle_turns_the_heros_collisions_back_on_within_two_physics_steps()
    {
        using var w = new HeroWorld();
        var mover = w.Player.SceneObject.GetComponent<CapsuleMover>()!;
        w.Player.GetInVehicle();
        w.Step();
        // In a vehicle the hero's own collisions are off, otherwise the capsule would push against
        // the car around it.
        Assert.False(mover.DetectCollisions);
        w.Player.GetOutVehicle();
        // Not in the same frame: the hero first leaves the car's collider.
        Assert.False(mover.DetectCollisions);
        w.Seconds(0.1f);
        Assert.True(mover.DetectCollisions);
    }
}
