using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Tests.Physics;
using Xunit;

namespace Korvane.Engine.Tests.Navigation;

public class NavigationTests
{
    /// <summary>A 40 m lot with a 10 × 10 m building in the middle, a kerb strip and a walled courtyard in a corner.</summary>
    static PhysicsFixture Lot()
    {
        var f = new PhysicsFixture();
        f.StaticBox("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), Layers.Ground);
        f.StaticBox("Building", new Vector3(0, 5, 0), new Vector3(10, 10, 10));
        f.StaticBox("Kerb", new Vector3(0, 0.075f, -12), new Vector3(30, 0.15f, 1));
        // Courtyard: walls all round a 6 × 6 m yard centred at (14, 14).
        f.StaticBox("Wall N", new Vector3(14, 1.5f, 17.5f), new Vector3(7, 3, 1));
        f.StaticBox("Wall S", new Vector3(14, 1.5f, 10.5f), new Vector3(7, 3, 1));
        f.StaticBox("Wall E", new Vector3(17.5f, 1.5f, 14), new Vector3(1, 3, 7));
        f.StaticBox("Wall W", new Vector3(10.5f, 1.5f, 14), new Vector3(1, 3, 7));
        f.StaticBox("Trigger", new Vector3(-12, 1, 12), new Vector3(4, 2, 4), trigger: true);
        f.Host.Step();
        return f;
    }

    static float SegmentDistanceToBox(Vector3 a, Vector3 b, float half)
    {
        // Smallest distance of sampled points of the segment to the building's footprint.
        float best = float.MaxValue;
        for (int i = 0; i <= 200; i++)
        {
            var p = Vector3.Lerp(a, b, i / 200f);
            float dx = MathF.Max(0, MathF.Abs(p.X) - half), dz = MathF.Max(0, MathF.Abs(p.Z) - half);
            best = MathF.Min(best, MathF.Sqrt(dx * dx + dz * dz));
        }
        return best;
    }

    [Fact]
    public void Path_goes_around_a_building_with_few_corners_and_never_through_it()
    {
        var f = Lot();
        var grid = f.Engine.Navigation().Grid;
        var corners = new List<Vector3>();
        var from = new Vector3(0, 0, -8);
        var to = new Vector3(0, 0, 8);
        Assert.True(grid.FindPath(from, to, corners));
        Assert.Equal(from, corners[0]);
        Assert.Equal(to.X, corners[^1].X, 3);
        Assert.Equal(to.Z, corners[^1].Z, 3);
        // Smoothed: a couple of corners round the building, not a staircase of cells.
        Assert.InRange(corners.Count, 3, 6);
        float length = 0f;
        for (int i = 0; i + 1 < corners.Count; i++)
        {
            Assert.True(SegmentDistanceToBox(corners[i], corners[i + 1], 5f) >= 0.2f, $"segment {i} touches the building");
            length += Vector3.Distance(corners[i], corners[i + 1]);
        }
        // The straight line is 16 m; around a corner of the building is about 21 m; much more means a detour.
        Assert.InRange(length, 16.5f, 24f);
        // The kerb is stepped over and a trigger volume is no obstacle.
        Assert.True(grid.IsWalkable(new Vector3(0, 0, -12)));
        Assert.True(grid.IsWalkable(new Vector3(-12, 0, 12)));
        Assert.False(grid.IsWalkable(new Vector3(0, 0, 0)));
    }

    [Fact]
    public void Closed_courtyard_reports_no_path_and_an_agent_stays_put()
    {
        var f = Lot();
        var grid = f.Engine.Navigation().Grid;
        var corners = new List<Vector3>();
        var yard = new Vector3(14, 0, 14);
        Assert.True(grid.IsWalkable(yard));
        Assert.False(grid.FindPath(new Vector3(-15, 0, -15), yard, corners));
        Assert.Empty(corners);
        // And out of it, too; inside it, paths work.
        Assert.False(grid.FindPath(yard, new Vector3(-15, 0, -15), corners));
        Assert.True(grid.FindPath(yard, yard + new Vector3(1.5f, 0, 1.5f), corners));

        var o = new SceneObject("Agent");
        o.Transform.Position = new Vector3(-15, 0, -15);
        var agent = o.AddComponent(new NavAgent { Speed = 0f });
        f.Engine.Spawn(o);
        agent.Destination = yard;
        Assert.False(agent.HasPath);
        Assert.True(agent.PathFailed);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(o.Transform.Position, agent.SteeringTarget);
    }

    [Fact]
    public void Agent_walks_around_the_building_and_stops_at_its_stopping_distance()
    {
        var f = Lot();
        var o = new SceneObject("Agent");
        o.Transform.Position = new Vector3(0, 0, -8);
        var agent = o.AddComponent(new NavAgent { Speed = 3f, Acceleration = 20f, StoppingDistance = 1f });
        f.Engine.Spawn(o);
        f.Host.Step();
        var goal = new Vector3(0, 0, 8);
        agent.Destination = goal;
        float first = agent.RemainingDistance;
        Assert.True(first > 16.5f);
        var corner = agent.SteeringTarget;
        Assert.NotEqual(goal, corner);
        float closest = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            f.Host.Step();
            var p = o.Transform.Position;
            closest = MathF.Min(closest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
        }
        Assert.True(closest > 5.1f, $"walked into the building ({closest})");
        Assert.InRange(agent.RemainingDistance, 0.5f, 1.05f);
        Assert.InRange(Vector3.Distance(o.Transform.Position, goal), 0.5f, 1.1f);
    }

    [Fact]
    public void Warm_queries_allocate_nothing()
    {
        var f = Lot();
        var grid = f.Engine.Navigation().Grid;
        var corners = new List<Vector3>(32);
        var a = new Vector3(-15, 0, -15);
        var b = new Vector3(8, 0, 15);
        Assert.True(grid.FindPath(a, b, corners));
        // Both ways, often enough for the buffers to reach their size and the code its final compilation.
        int k = 0;
        void Query() { grid.FindPath(k % 2 == 0 ? a : b, k % 2 == 0 ? b : a, corners); k++; }
        for (int i = 0; i < 60; i++) Query();
        var m = Korvane.TestSupport.Measure.Run(50, Query);
        Assert.Equal(0, m.SteadyAllocBytes);
        // A busy machine may recompile a method under the loop once; a query that allocates would show in each.
        Assert.True(m.AllocatingCount <= 1, $"{m.AllocatingCount} of 50 queries allocated, at most {m.MaxAllocBytes} B");
    }
}

public class NavAgentReplanTests
{
    [Fact]
    public void A_moving_destination_is_planned_again_at_most_every_interval_and_small_moves_keep_the_path()
    {
        var f = new PhysicsFixture();
        f.StaticBox("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), Layers.Ground);
        f.StaticBox("Building", new Vector3(0, 5, 0), new Vector3(10, 10, 10));
        f.Host.Step();
        var o = new SceneObject("Agent");
        o.Transform.Position = new Vector3(0, 0, -10);
        var agent = o.AddComponent(new NavAgent { Speed = 0f, RepathInterval = 0.3f, RepathDistance = 0.5f });
        f.Engine.Spawn(o);
        f.Host.Step();
        var grid = f.Engine.Navigation().Grid;
        long q0 = grid.Queries;
        // A target walking across the far side, set every frame for a second (50 frames of 0.02 s).
        for (int i = 0; i < 50; i++)
        {
            agent.Destination = new Vector3(-8f + i * 0.32f, 0, 10);
            f.Host.Step();
        }
        long planned = grid.Queries - q0;
        Assert.InRange(planned, 3, 5);
        // The last plan went to where the target was at most one interval ago.
        Assert.True(agent.HasPath);
        Assert.True(Vector3.Distance(agent.Corners[^1], agent.Destination) < 0.32f * 16);
        // Jitter within the tolerance does not plan at all.
        f.Seconds(1f);
        long q1 = grid.Queries;
        var d = agent.Destination;
        for (int i = 0; i < 20; i++) { agent.Destination = d + new Vector3(i % 2 * 0.3f, 0, 0); f.Host.Step(); }
        Assert.Equal(q1, grid.Queries);
    }
}
