/*
 * Runs the "Streets" scene headless for a minute of frames, sampling how well the pooled cars keep
 * to their paths and to the road and how often they hit each other. CarKnocks, added to each
 * pooled car, records the hits through its collision callback, while the test reads positions and
 * paths between host steps. The same engine then carries on into the second half, where the hero
 * is put in front of a car picked from the running traffic, and its braking flag and distance are
 * watched.
 */
using System.Numerics;
using Korvane.Content;
using Korvane.Content.City;
using Korvane.Content.Gameplay;
using Korvane.Content.Scenes;
using Korvane.Content.Traffic;
using Korvane.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Korvane.Game.Tests.Vehicles;

/// <summary>
/// Counts the car's crashes into other cars: one per pair of cars, however often the two bodies touch and part
/// again within five seconds (a shove in a jam is one crash, not twenty).
/// </summary>
sealed class CarKnocks : Behaviour
{
    public readonly List<(WheelDrive other, float time, Vector3 at)> Crashes = new();
    protected override void OnCollisionEntered(Collision c)
    {
        // A collider without a body, or a body without a WheelDrive, yields null here, so contacts
        // with scenery or people are not counted.
        var other = c.Collider?.AttachedRigidBody?.GetComponent<WheelDrive>();
        if (other == null) return;
        // The five seconds run from the crash that was counted, since an ignored touch leaves the
        // stored time alone. Touches at 10 s, 14 s and 16 s therefore give two crashes, at 10 s
        // and 16 s.
        foreach (var k in Crashes) if (k.other == other && Time.Time - k.time < 5f) return;
        Crashes.Add((other, Time.Time, Transform.Position));
    }
}

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because the test
/// resets SaveLoad for itself.
/// </summary>
[Collection("SaveLoad")]
public class CityTrafficTests
{
    readonly ITestOutputHelper _out;
    public CityTrafficTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Gives the distance on the ground plane from a point to the nearest segment of a closed path;
    /// height is ignored, and an empty path returns float.MaxValue.
    /// </summary>
    static float DistanceToPath(Vector3 p, List<Vector3> path)
    {
        float best = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        for (int i = 0; i < path.Count; i++)
        {
            var a = new Vector2(path[i].X, path[i].Z);
            // The modulo closes the loop: with four points, the last segment joins point 3 to
            // point 0.
            var b = new Vector2(path[(i + 1) % path.Count].X, path[(i + 1) % path.Count].Z);
            var ab = b - a;
            // Clamping keeps the nearest point on the segment. From (0,0) to (10,0), a point at
            // (12,1) projects to 1.2, is clamped to 1 and lies 2.24 m away. Coinciding nodes take
            // 0, which avoids a division by zero.
            float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }

    [Fact]
    public void Over_a_minute_city_traffic_keeps_its_lanes_rarely_knocks_into_each_other_and_brakes_for_the_hero()
    {
        var engine = new GameEngine();
        // Declared before the engine's own using, so it is disposed after it: the engine shuts
        // down while its context is still current.
        using var scope = EngineContext.Use(engine);
        using var _e = engine;
        var host = new HeadlessHost(engine);
        SaveLoad.ResetToDefaults();
        KorvaneContent.Register(engine);
        CityMap map = null!;
        GameplayRigParts rig = null!;
        TrafficParts parts = null!;
        // The callback fills map, rig and parts, so they stay null until the scene has loaded.
        engine.Scenes.Register("Streets", scene =>
        {
            KorvaneScene.BuildStreets(scene, out map, out rig);
            parts = TrafficNetwork.AddTo(scene, map.Layout);
        });
        engine.LoadScene("Streets");
        host.Step(2);
        var knocks = new List<CarKnocks>();
        foreach (var car in parts.Pool.allWheelDrives) knocks.Add(car.SceneObject.AddComponent(new CarKnocks()));

        int samples = 0, offLane = 0, offRoad = 0;
        double carSeconds = 0;
        float worst = 0f;
        var layout = map.Layout;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            host.Step();
            if (frame % 10 != 0) continue;
            foreach (var car in parts.Pool.allWheelDrives)
            {
                if (!car.SceneObject.ActiveSelf || car.CurrentPathToFollow.Count == 0) continue;
                // A sample stands for the ten frames since the last one: a car active throughout
                // gives 360 samples, and 360 × 10/60 s makes one car-minute.
                carSeconds += 10 / 60.0;
                var p = car.Transform.Position;
                float d = DistanceToPath(p, car.CurrentPathToFollow);
                samples++;
                worst = MathF.Max(worst, d);
                if (d > 3f) offLane++;
                if (!layout.IsOnRoad(p.X, p.Z)) offRoad++;
            }
        }
        int knocksTotal = 0, atJunctions = 0;
        foreach (var k in knocks)
            foreach (var w in k.Crashes)
            {
                knocksTotal++;
                if (layout.Intersections.Exists(x => x.Area.Contains(w.at.X, w.at.Z))) atJunctions++;
            }
        double crashes = knocksTotal / 2.0; // each knock is felt by both cars
        double carMinutes = carSeconds / 60.0;
        _out.WriteLine($"{samples} samples over {carMinutes:0.0} car-minutes: {offLane} more than 3 m off their lane (worst {worst:0.0} m), {offRoad} off the tarmac; {crashes} crashes between cars ({atJunctions / 2} at crossroads) = {crashes / carMinutes:0.00} per car-minute");
        Assert.True(samples > 500);
        // Integer division rounds the allowance down: 549 samples permit 10 off the lane and,
        // below, 5 off the road.
        Assert.True(offLane <= samples / 50, $"{offLane} of {samples} samples off the lane");
        Assert.True(offRoad <= samples / 100, $"{offRoad} of {samples} samples off the road");
        Assert.True(crashes / carMinutes < 0.25, $"{crashes / carMinutes:0.00} knocks per car-minute");
        Assert.Empty(engine.Log.Texts(LogLevel.Error));

        // The hero steps into the lane 28 m ahead of a car going along a straight: it stops short of him.
        WheelDrive? chosen = null;
        Vector3 standAt = default;
        for (int tries = 0; tries < 600 && chosen == null; tries++)
        {
            host.Step();
            foreach (var car in parts.Pool.allWheelDrives)
            {
                if (!car.SceneObject.ActiveSelf || car.currentspeed < 25f || car.isBraking) continue;
                var fwd = car.Transform.Forward;
                var ahead = car.Transform.Position + fwd * 28f;
                var path = car.CurrentPathToFollow;
                // The node it drives to and the next lie on the same straight, past the place.
                int n = car.current_node, m = car.onLeftPath ? (n + 1) % path.Count : (n - 1 + path.Count) % path.Count;
                var leg = path[m] - path[n];
                // A dot product of 0.99 allows about 8° between the leg and the car's heading; the
                // absolute value accepts a leg running either way.
                if (leg.Length() < 5f || MathF.Abs(Vector3.Dot(Vector3.Normalize(leg), fwd)) < 0.99f) continue;
                if (Vector3.Dot(path[n] - car.Transform.Position, fwd) < 10f) continue;
                if (DistanceToPath(ahead, path) > 1f || !layout.IsOnRoad(ahead.X, ahead.Z)) continue;
                chosen = car;
                standAt = new Vector3(ahead.X, 0.05f, ahead.Z);
                break;
            }
        }
        Assert.NotNull(chosen);
        rig.Hero.Transform.Position = standAt;
        bool braked = false;
        float closest = float.MaxValue;
        for (int i = 0; i < 60 * 6; i++)
        {
            host.Step();
            // Latched, because the car may let go of the brake again before the six seconds are
            // over.
            braked |= chosen!.isBraking;
            var flat = chosen.Transform.Position - rig.Hero.Transform.Position;
            flat.Y = 0;
            closest = MathF.Min(closest, flat.Length());
        }
        _out.WriteLine($"braked {braked}, closest {closest:0.0} m");
        Assert.True(braked);
        // The distance runs between the two transforms' positions, not between bumper and body.
        Assert.True(closest > 2.6f, $"came within {closest:0.0} m of the hero");
    }
}
