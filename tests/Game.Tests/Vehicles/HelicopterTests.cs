/*
 * Checks the helicopter's back-and-forth flight, its rotor sound under pause, and the follower
 * that trails the hero. Flying builds a world with one helicopter at a given yaw and place and
 * hands both back; the caller owns the world and must dispose of it. The flight tests set the
 * helicopter's state fields directly and then step time, so their durations are tied to its speed.
 */
using System.Numerics;
using Korvane.Content.Vehicles;
using Korvane.Engine;
using Korvane.Game.Tests.Player;
using Xunit;

namespace Korvane.Game.Tests.Vehicles;

public class HelicopterTests
{
    static (HeroWorld w, Helicopter h) Flying(float yaw, Vector3 at)
    {
        SceneObject heli = null!;
        // The callback has to run inside the HeroWorld constructor, as heli is read straight after
        // it. A single settle frame keeps the helicopter close to its starting place.
        var w = new HeroWorld(extra: scene =>
        {
            heli = HelicopterFactory.Build();
            heli.Transform.Position = at;
            heli.Transform.Rotation = Transform.FromEuler(0, yaw, 0);
            scene.Add(heli);
        }, settleFrames: 1);
        return (w, heli.GetComponent<Helicopter>()!);
    }

    [Fact]
    public void Flies_its_leg_then_turns_round_and_flies_back_with_the_rotor_turning()
    {
        var (w, h) = Flying(90f, new Vector3(0, 60, 0));
        using var _ = w;
        h._distance = 40f;
        var rotor0 = h._rotor!.Rotation;
        // Timed around the 40 m leg: after 0.9 s it must be past 30 m and still flying forward,
        // and half a second later it must be turning.
        w.Seconds(0.9f);
        Assert.True(h.canGoForward);
        Assert.True(h.Transform.Position.X > 30f);
        Assert.NotEqual(rotor0, h._rotor.Rotation);
        w.Seconds(0.5f);
        Assert.False(h.canGoForward); // past 40 m: turning on the spot
        var turnAt = h.Transform.Position;
        w.Seconds(5f);
        Assert.True(h.canGoForward, "the turn ends once the yaw is more than 180° from the recorded one");
        Assert.True(Vector3.Distance(turnAt, h._startPoint) < 1f);
        // The turn began at a yaw of 90°, so being more than 180° away from it means just over
        // 270°.
        Assert.InRange(h.Transform.EulerAngles.Y, 265f, 280f); // flying back west
    }

    [Fact]
    public void A_turn_that_wraps_past_360_degrees_ends_early()
    {
        var (w, h) = Flying(350f, new Vector3(0, 60, 0));
        using var _ = w;
        // Puts the helicopter straight into its turn, with 350° as the recorded yaw, without
        // flying a leg first.
        h.canGoForward = false;
        h._rotationY = 350f;
        int frames = 0;
        while (!h.canGoForward && frames < 600) { w.Step(); frames++; }
        // Raw yaw values: 350° → 0.4° already differs by more than 180°, after some 10° of turning, not 180°.
        Assert.True(frames < 30, $"turned for {frames} frames");
        Assert.InRange(h.Transform.EulerAngles.Y, 0f, 15f);
    }

    [Fact]
    public void Pause_silences_the_rotor_and_resume_starts_it()
    {
        var (w, h) = Flying(0f, new Vector3(0, 60, 0));
        using var _ = w;
        w.Step(2);
        var motor = h.SceneObject.GetComponent<HelicopterGN>()!._motorSound!;
        Assert.True(motor.IsPlaying);
        // No frame is stepped between these calls and the checks, so the sound has to change
        // within the call itself.
        w.Manager.StopGame();
        Assert.False(motor.IsPlaying);
        w.Manager.ResumeGame();
        Assert.True(motor.IsPlaying);
    }

    [Fact]
    public void The_follower_keeps_behind_and_above_its_target_and_looks_at_it()
    {
        SceneObject follower = null!;
        using var w = new HeroWorld(extra: scene =>
        {
            follower = new SceneObject("Chase");
            follower.Transform.Position = new Vector3(30, 20, 30);
            follower.AddComponent(new HelicopterFollow());
            scene.Add(follower);
        });
        w.Seconds(4f);
        var hero = w.Player.Transform;
        var f = follower.Transform;
        // Height is zeroed on both points, so the 15 m is ground distance; the height is checked
        // separately below.
        Assert.Equal(15f, Vector3.Distance(new Vector3(f.Position.X, 0, f.Position.Z), new Vector3(hero.Position.X, 0, hero.Position.Z)), 1);
        Assert.InRange(f.Position.Y - hero.Position.Y, 4.5f, 5.5f);
        var toHero = Vector3.Normalize(hero.Position - f.Position);
        Assert.True(Vector3.Dot(toHero, f.Forward) > 0.99f);
    }
}
