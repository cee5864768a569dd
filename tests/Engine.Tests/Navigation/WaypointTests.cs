/*
 * Checks waypoint walkers by running a headless engine for a set time and comparing where they end
 * up with a position worked out by hand. World builds a one-walker scene on the square route, and
 * Expected computes the same journey independently of the engine, so the two can disagree. The
 * other tests cover when the walker writes its transform, speed changes, a stopped clock and a
 * crowd of walkers.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Navigation;

public class WaypointTests
{
    // A 10 × 10 m square: a lap is 40 m as a loop, 30 m each way back and forth.
    static readonly Vector3[] Square = { new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10) };

    /// <summary>
    /// The walker joins the group before PlaceAt, and both come before Spawn, so the first frame
    /// already starts at distance 0 in the given direction. The caller receives the engine and has
    /// to dispose it.
    /// </summary>
    static (GameEngine engine, HeadlessHost host, WaypointGroup group, WaypointWalker walker) World(WaypointRouteKind kind, float speed, int direction = 1)
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine); // 60 frames a second
        var g = new SceneObject("Group");
        var group = g.AddComponent(new WaypointGroup(Square, kind));
        var w = new SceneObject("Walker", g);
        var walker = w.AddComponent(new WaypointWalker { MoveSpeed = speed });
        group.AddWalker(walker);
        walker.PlaceAt(0f, direction);
        engine.Spawn(g);
        return (engine, host, group, walker);
    }

    [Theory]
    [InlineData(WaypointRouteKind.Loop, 1, 7.5f)]          // 15 m: up the second leg
    [InlineData(WaypointRouteKind.Loop, 1, 19f)]           // 38 m: on the closing leg
    [InlineData(WaypointRouteKind.Loop, 1, 23f)]           // 46 m: round once and 6 m on
    [InlineData(WaypointRouteKind.Loop, -1, 1f)]           // backwards from point 0, along the closing leg
    [InlineData(WaypointRouteKind.BackAndForth, 1, 17f)]   // 34 m: to the end (30) and 4 m back
    [InlineData(WaypointRouteKind.BackAndForth, 1, 31f)]   // 62 m: there, back, and 2 m out again
    public void Walkers_travel_their_chain_and_wrap_or_turn_at_the_end(WaypointRouteKind kind, int dir, float seconds)
    {
        var (engine, host, _, walker) = World(kind, 2f, dir);
        using var _e = engine;
        host.StepSeconds(seconds);
        var (pos, heading) = Expected(kind, dir, seconds * 2f);
        Assert.InRange(Vector3.Distance(walker.Position, pos), 0f, 0.1f);
        Assert.InRange(Vector3.Distance(walker.Heading, heading), 0f, 0.01f);
    }

    // Where a walker is, and which way it goes, after d metres: worked out on the unfolded chain.
    static (Vector3, Vector3) Expected(WaypointRouteKind kind, int dir, float d)
    {
        var pts = new List<Vector3>(Square);
        if (kind == WaypointRouteKind.Loop) pts.Add(Square[0]);
        else for (int i = Square.Length - 2; i >= 0; i--) pts.Add(Square[i]);
        // Reversing a closed loop still starts at point 0 but heads for point 3, so 2 m backwards
        // is (0, 0, 2).
        if (dir < 0) pts.Reverse();
        float lap = 0;
        for (int i = 1; i < pts.Count; i++) lap += Vector3.Distance(pts[i - 1], pts[i]);
        // A lap is 40 m as a loop and 60 m there and back, so 46 m becomes 6 and 62 m becomes 2.
        d %= lap;
        for (int i = 1; i < pts.Count; i++)
        {
            float leg = Vector3.Distance(pts[i - 1], pts[i]);
            if (d <= leg) return (Vector3.Lerp(pts[i - 1], pts[i], d / leg), Vector3.Normalize(pts[i] - pts[i - 1]));
            d -= leg;
        }
        // Reached only when rounding leaves d just above the length of the last leg.
        return (pts[^1], Vector3.UnitZ);
    }

    [Fact]
    public void A_bare_walker_leaves_its_transform_alone_and_a_carried_one_moves_it()
    {
        var (engine, host, _, walker) = World(WaypointRouteKind.Loop, 3f);
        using var _e = engine;
        var before = walker.Transform.Position;
        host.Step(30);
        Assert.Equal(before, walker.Transform.Position);
        Assert.True(walker.Position.X > 1f);
        var rider = new SceneObject("Rider");
        engine.Spawn(rider);
        // Passing false keeps the rider's local offset, which is zero here, so its world position
        // must match the walker's once the walker starts writing its transform.
        rider.Transform.SetParent(walker.Transform, false);
        host.Step(2);
        Assert.InRange(Vector3.Distance(walker.Transform.Position, walker.Position), 0f, 0.01f);
        Assert.InRange(Vector3.Distance(rider.Transform.Position, walker.Position), 0f, 0.01f);
    }

    [Fact]
    public void Speed_changes_take_effect_and_a_paused_game_stops_the_walkers()
    {
        var (engine, host, _, walker) = World(WaypointRouteKind.Loop, 1f);
        using var _e = engine;
        host.StepSeconds(1f);
        float d1 = walker.Distance;
        walker.MoveSpeed = 4f;
        host.StepSeconds(1f);
        Assert.InRange(walker.Distance - d1, 3.9f, 4.1f);
        engine.Clock.Scale = 0f;
        float d2 = walker.Distance;
        host.Step(60);
        Assert.Equal(d2, walker.Distance);
    }

    [Fact]
    public void Thousands_of_walkers_are_stepped_every_frame()
    {
        using var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var g = new SceneObject("Group");
        var group = g.AddComponent(new WaypointGroup(Square));
        for (int i = 0; i < 4000; i++)
        {
            var w = new SceneObject("W", g).AddComponent(new WaypointWalker { MoveSpeed = 1f + i % 3 });
            group.AddWalker(w);
            // Walker i starts at i % 40 metres, so walker 4 starts at 4 m and walker 5 at 5 m, far
            // enough from the 40 m lap end not to wrap.
            w.PlaceAt(i % 40);
        }
        engine.Spawn(g);
        Assert.Equal(4000, engine.Waypoints().WalkerCount);
        var start = group.Walkers[5].Distance;
        host.StepSeconds(0.5f);
        Assert.InRange(group.Walkers[5].Distance - start, 1.4f, 1.6f); // 3 m/s
        Assert.InRange(group.Walkers[4].Distance - 4f, 0.9f, 1.1f);    // 2 m/s
    }
}
