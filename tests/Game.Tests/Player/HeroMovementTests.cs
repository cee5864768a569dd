/*
 * Measures how the hero moves over the ground when keys are held: standing, walking, running and
 * sliding round an obstacle. Each test builds a HeroWorld, holds keys and lets simulated seconds
 * pass. The result is then judged from the hero's position, in the speed test through
 * HorizontalSpeed.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Player;

public class HeroMovementTests
{
    /// <summary>
    /// Average speed from the straight line between start and end, with height left out; a curved
    /// path would read as slower than it was.
    /// </summary>
    static float HorizontalSpeed(HeroWorld w, float seconds)
    {
        var p0 = w.Player.Transform.Position;
        w.Seconds(seconds);
        var d = w.Player.Transform.Position - p0;
        d.Y = 0;
        return d.Length() / seconds;
    }

    [Fact]
    public void Hero_stands_on_the_ground_and_walks_and_runs_at_the_clip_speeds()
    {
        using var w = new HeroWorld();
        Assert.True(w.Player.IsGrounded);
        Assert.InRange(w.Player.Transform.Position.Y, -0.05f, 0.1f);
        Assert.Equal(0, w.Engine.Log.ErrorCount);

        w.Keys.Set(Key.W, true);
        // Half a second lets the walk reach its full speed, so the start-up does not lower the
        // average.
        w.Seconds(0.5f);
        Assert.InRange(HorizontalSpeed(w, 2f), 1.3f, 1.9f);

        w.Keys.Set(Key.LeftShift, true);
        w.Seconds(0.7f);
        Assert.True(w.Player.IsRunning);
        Assert.InRange(HorizontalSpeed(w, 2f), 4.8f, 6.2f);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    [InlineData(0.2f)]
    [InlineData(0.3f)]
    [InlineData(-0.3f)]
    [InlineData(0.55f)]
    public void Walking_into_a_bin_off_its_centre_slides_round_it(float offset)
    {
        // A city bin (0.55 m across, as the district places them) a little to the side of the hero's way.
        using var w = new HeroWorld(extra: scene =>
        {
            var (size, _, kind) = Korvane.Content.City.CityGenerator.PropShape(Korvane.Content.City.PropKind.TrashCan);
            var bin = new SceneObject("Bin") { IsStatic = true };
            // The position is the centre of the box, so half the height puts its foot on the
            // ground.
            bin.Transform.Position = new Vector3(offset, size.Y * 0.5f, 3f);
            bin.AddComponent(Korvane.Content.City.PropColliders.For(kind, size, Vector3.Zero));
            scene.Add(bin);
        });
        w.Keys.Set(Key.W, true);
        w.Seconds(4f);
        // The bin stands at z 3 and is 0.55 across, so 4.2 is well past its far side.
        Assert.True(w.Player.Transform.Position.Z > 4.2f, $"held up by the bin at z {w.Player.Transform.Position.Z:0.00}");
    }
}
