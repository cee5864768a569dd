using System.Numerics;
using Korvane.Content.Traffic;
using Korvane.Engine;
using Korvane.Game.Tests.Player;
using Xunit;

namespace Korvane.Game.Tests.Vehicles;

[Collection("SaveLoad")]
public class TrafficTests
{
    [Fact]
    public void Roads_drive_five_metres_right_of_their_nodes_forward_and_left_of_them_backward()
    {
        using var engine = new GameEngine();
        var road = new SceneObject("Road");
        var a = new SceneObject("A", road);
        a.Transform.Position = new Vector3(0, 0, 0);
        var b = new SceneObject("B", road); // facing east: its right is south
        b.Transform.Position = new Vector3(10, 0, 20);
        b.Transform.Rotation = Transform.FromEuler(0, 90, 0);
        var nested = new SceneObject("C", b); // nodes are taken depth first
        nested.Transform.Position = new Vector3(30, 0, 20);
        var off = new SceneObject("Off", road);
        off.SetActive(false);
        var p = road.AddComponent(new Pathway());
        engine.Spawn(road);
        static void Near(Vector3[] want, List<Vector3> got)
        {
            Assert.Equal(want.Length, got.Count);
            for (int i = 0; i < want.Length; i++) Assert.True(Vector3.Distance(want[i], got[i]) < 1e-3f, $"node {i}: {got[i]}, wanted {want[i]}");
        }
        Near(new[] { new Vector3(5, 0, 0), new Vector3(10, 0, 15), new Vector3(30, 0, 15) }, p.Path_L);
        Near(new[] { new Vector3(-5, 0, 0), new Vector3(10, 0, 25), new Vector3(30, 0, 25) }, p.Path_R);
    }

    [Fact]
    public void A_slot_exactly_at_the_distance_gets_a_car_and_a_dry_pool_tries_again_thirty_frames_later()
    {
        var near = TrafficWorld.Slot(0);
        var second = TrafficWorld.Slot(100, left: false);
        using var t = new TrafficWorld(new[] { near, second }, cars: 1, distance: 200);
        var hero = t.World.Player.Transform.Position;
        // The first slot at exactly 60 m from the hero, the second one well within reach.
        t.Controller.distanceToShowRealCars = 60;
        near.pos = hero + Vector3.Normalize(new Vector3(-1, 0, -0.5f)) * 60f;
        second.pos = new Vector3(-5, hero.Y, hero.Z + 40f);
        t.NextScan();
        Assert.Equal(0, near.realCarIndex);
        Assert.Equal(0, near.PathIndex);
        var car = t.Cars[0];
        Assert.True(car.SceneObject.ActiveSelf);
        Assert.Same(near, car.myRealCarData);
        Assert.Same(t.Road.Path_L, car.CurrentPathToFollow);
        Assert.Equal(near.startIndex, car.current_node);
        Assert.Equal(-1, second.realCarIndex); // every car is out

        // The car is hidden (say, for distance): the next scan gives the waiting slot the car.
        car.SceneObject.SetActive(false);
        near.realCarIndex = near.PathIndex = -1;
        near.pos = new Vector3(5, 0.7f, 290f); // now out of reach
        t.NextScan();
        Assert.Equal(0, second.realCarIndex);
        Assert.Same(t.Road.Path_R, car.CurrentPathToFollow);
        Assert.False(car.onLeftPath);
        Assert.Empty(t.Engine.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_car_farther_than_the_distance_is_hidden_and_frees_its_slot_but_one_exactly_there_stays()
    {
        var slot = TrafficWorld.Slot(0);
        using var t = new TrafficWorld(new[] { slot }, distance: 80);
        t.NextScan();
        var car = t.Cars[0];
        Assert.True(car.SceneObject.ActiveSelf);
        var hero = t.World.Player.Transform.Position;
        car.is_AIVehicle = false; // held where we put it
        car.GetComponent<RigidBody>()!.IsKinematic = true;
        car.Transform.Position = hero + new Vector3(0, 0, 80f);
        t.NextScan();
        Assert.True(car.SceneObject.ActiveSelf);
        car.Transform.Position = hero + new Vector3(0, 0, 80.5f);
        slot.pos = hero + new Vector3(0, 0, 300f); // so that the hidden car is not shown on it again at once
        t.NextScan();
        Assert.False(car.SceneObject.ActiveSelf);
        Assert.Equal(-1, slot.realCarIndex);
        Assert.Equal(-1, slot.PathIndex);
    }

    [Fact]
    public void Placing_a_car_on_a_slot_without_road_or_car_index_logs_and_places_nothing()
    {
        using var t = new TrafficWorld(Array.Empty<RealCarDataFixed>());
        var car = t.Cars[0];
        car.SceneObject.SetActive(true);
        var before = car.Transform.Position;
        car.PlaceMeAndStart(new RealCarDataFixed { pos = new Vector3(1, 2, 3), PathIndex = 0, realCarIndex = -1 });
        Assert.Contains("PathIndex or realCarIndex -1", t.Engine.Log.Texts(LogLevel.Error));
        Assert.Equal(before, car.Transform.Position);
    }

    [Theory]
    [InlineData(true, 20, 0)]    // the last node of the left path: on to node 0
    [InlineData(true, 7, 8)]
    [InlineData(false, 0, 20)]   // node 0 of the right path: on to the last node
    [InlineData(false, 7, 6)]
    public void Within_four_metres_of_its_node_a_car_moves_on_and_wraps_at_either_end(bool left, int node, int next)
    {
        using var t = new TrafficWorld(Array.Empty<RealCarDataFixed>());
        var car = t.Cars[0];
        car.SceneObject.SetActive(true);
        car.onLeftPath = left;
        car.CurrentPathToFollow = left ? t.Road.Path_L : t.Road.Path_R;
        car.current_node = node;
        var at = car.CurrentPathToFollow[node];
        car.Transform.Position = at + new Vector3(0, 0, 4.2f);
        car.checkWayPointDistance();
        Assert.Equal(node, car.current_node);
        car.Transform.Position = at + new Vector3(0, 0, 3.9f);
        car.checkWayPointDistance();
        Assert.Equal(next, car.current_node);
    }

    [Theory]
    [InlineData(0f, 10f, 0f)]      // straight ahead
    [InlineData(10f, 0f, 70f)]     // directly to the right: full lock
    [InlineData(-10f, 0f, -70f)]
    [InlineData(10f, 10f, 49.5f)]  // 45 degrees: 70 × sin 45°
    [InlineData(0f, -10f, 0f)]     // straight behind
    public void Traffic_and_police_steer_by_the_sideways_share_of_the_target(float x, float z, float expected)
    {
        using var t = new TrafficWorld(Array.Empty<RealCarDataFixed>());
        var car = t.Cars[0];
        car.SceneObject.SetActive(true);
        car.Transform.SetPositionAndRotation(new Vector3(0, 0.7f, 0), Quaternion.Identity);
        car.CurrentPathToFollow = new List<Vector3> { new(x, 0.7f, z) };
        car.current_node = 0;
        car.applystreeforAI();
        Assert.Equal(expected, car.wheelFL!.SteerAngle, 0.5f);
        Assert.Equal(expected, car.wheelFR!.SteerAngle, 0.5f);
        Assert.Equal(expected, AI_police_car.SteerAngleTo(car.Transform, new Vector3(x, 0.7f, z), 70f), 0.5f);
    }

    [Fact]
    public void A_traffic_car_drives_its_lane_and_holds_its_speed_cap_without_reversing()
    {
        var slot = TrafficWorld.Slot(-60);
        using var t = new TrafficWorld(new[] { slot }, distance: 400);
        t.NextScan();
        var car = t.Cars[0];
        car.max_speed_AI = 30f;
        var body = car.GetComponent<RigidBody>()!;
        float top = 0f;
        for (int i = 0; i < 60 * 12; i++)
        {
            t.World.Step();
            top = MathF.Max(top, car.currentspeed);
            // At or above the cap the front wheels coast.
            if (car.currentspeed >= car.max_speed_AI) Assert.Equal(0f, car.wheelFL!.MotorTorque);
            Assert.InRange(car.Transform.Position.X, 3.5f, 6.5f); // on its lane, 5 m right of the nodes
        }
        Assert.True(car.Transform.Position.Z > -20f, $"at {car.Transform.Position}, {car.currentspeed:0.0} km/h, top {top:0.0}, braking {car.isBraking}");
        // The wheel's speed in km/h is the body's speed: 3.6 × m/s.
        Assert.InRange(car.currentspeed, body.Velocity.Length() * 3.6f - 2f, body.Velocity.Length() * 3.6f + 2f);
        Assert.InRange(top, 27f, 34f);
        Assert.True(Vector3.Dot(body.Velocity, Vector3.UnitZ) > 0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_or_the_hero_ahead_makes_a_traffic_car_brake_and_hoot_once_armed(bool hero)
    {
        var slot = TrafficWorld.Slot(-60);
        SceneObject? parked = null;
        using var t = new TrafficWorld(new[] { slot }, cars: 1, distance: 400, heroAt: hero ? new Vector3(5, 0, 10) : null, extra: scene =>
        {
            if (hero) return;
            // A car standing in the lane.
            parked = Korvane.Content.Vehicles.CarFactory.Build(Korvane.Content.Vehicles.CarModel.Van);
            parked.Transform.Position = new Vector3(5, 0.9f, 10);
            scene.Add(parked);
        });
        t.NextScan();
        var car = t.Cars[0];
        bool braked = false, horn = false;
        float waiting = 0f;
        int frameBraked = -1;
        for (int i = 0; i < 60 * 25 && !braked; i++)
        {
            t.World.Step();
            if (car.isBraking) { braked = true; waiting = car.waiting_time; frameBraked = t.Engine.Clock.FrameCount; horn = car.horn!.IsPlaying; }
        }
        Assert.True(braked, "never braked");
        Assert.InRange(waiting, 1.9f, 5f);
        Assert.True(horn);
        float gap = (hero ? t.World.Player.Transform.Position.Z : parked!.Transform.Position.Z) - car.Transform.Position.Z;
        // Seen by the ten-metre ray from the front bumper (centres: half a car, ten metres, half the obstacle).
        Assert.InRange(gap, 2f, 15.5f);
        // Braking stops it short of the obstacle; it does not run into it.
        t.World.Seconds(1.5f);
        var body = car.GetComponent<RigidBody>()!;
        float stillGap = (hero ? t.World.Player.Transform.Position.Z : parked!.Transform.Position.Z) - car.Transform.Position.Z;
        Assert.True(stillGap > 2.4f, $"gap {stillGap:0.00} m");
        _ = body;
        _ = frameBraked;
    }

    [Fact]
    public void The_reaction_lets_go_after_two_seconds_and_rearms_when_the_waiting_time_has_run_out()
    {
        using var t = new TrafficWorld(Array.Empty<RealCarDataFixed>());
        var car = t.Cars[0];
        car.SceneObject.SetActive(true);
        car.is_AIVehicle = false; // standing, only its sensors are stepped here
        car.GetComponent<RigidBody>()!.IsKinematic = true;
        car.Transform.SetPositionAndRotation(new Vector3(-40, 0.8f, 0), Quaternion.Identity);
        var box = new SceneObject("Other car") { Tag = "Car" };
        box.Transform.Position = new Vector3(-40, 1f, 13); // seen by the long ray, beyond the close range
        box.AddComponent(new BoxCollider(new Vector3(2, 1.5f, 4)));
        t.Engine.Spawn(box);
        t.World.Step(2);
        car.Sensors();
        Assert.True(car.isBraking);
        float wait = car.waiting_time;
        Assert.InRange(wait, 2f, 5f);
        Assert.False(car.hitting); // straight ahead is not the left side
        box.SetActive(false);
        for (int i = 0; i < 110; i++) { t.World.Step(); car.Sensors(); }
        Assert.True(car.isBraking);
        for (int i = 0; i < 20; i++) { t.World.Step(); car.Sensors(); }
        Assert.False(car.isBraking); // leaveBraking two seconds after the reaction
        // The obstacle back: no reaction while the waiting time runs, one as soon as it has run out.
        box.SetActive(true);
        t.World.Step();
        int frames = 0;
        while (!car.isBraking && frames < 400) { car.Sensors(); if (!car.isBraking) { t.World.Step(); frames++; } }
        Assert.True(car.isBraking);
        Assert.InRange(frames / 60f, wait - 2.2f - 0.1f, wait - 2.2f + 0.15f);

        // Right in front, the brake holds whatever the timers say, and lets go once the way is clear.
        t.World.Seconds(2.2f);
        for (int i = 0; i < 10; i++) { t.World.Step(); car.Sensors(); }
        Assert.False(car.isBraking);
        box.Transform.Position = new Vector3(-40, 1f, 6);
        t.World.Step(); car.Sensors();
        Assert.True(car.isBraking);
        for (int i = 0; i < 300; i++) { t.World.Step(); car.Sensors(); }
        Assert.True(car.isBraking);
        box.SetActive(false);
        // Free once any reaction still running (re-armed meanwhile) has let go too.
        for (int i = 0; i < 130; i++) { t.World.Step(); car.Sensors(); }
        Assert.False(car.isBraking);
    }

    [Fact]
    public void A_car_seen_on_the_left_lets_go_after_a_second_and_forgets_it_once_armed_again()
    {
        using var t = new TrafficWorld(Array.Empty<RealCarDataFixed>());
        var car = t.Cars[0];
        car.SceneObject.SetActive(true);
        car.is_AIVehicle = false;
        car.GetComponent<RigidBody>()!.IsKinematic = true;
        car.Transform.SetPositionAndRotation(new Vector3(-40, 0.8f, 0), Quaternion.Identity);
        var box = new SceneObject("Car on the left") { Tag = "Car" };
        box.Transform.Position = new Vector3(-43, 1f, 5); // only the left rays reach it
        box.AddComponent(new BoxCollider(new Vector3(2f, 1.5f, 1.5f)));
        t.Engine.Spawn(box);
        t.World.Step(2);
        car.Sensors();
        Assert.True(car.hitting);
        Assert.True(car.isBraking);
        box.SetActive(false);
        // While waiting: a second on, the hitting timer lets the brake go.
        for (int i = 0; i < 65; i++) { t.World.Step(); car.Sensors(); }
        Assert.False(car.isBraking);
        Assert.Equal(0f, car.stoptimer);
        // Once the waiting time is over the reaction is over: free, and the left side forgotten.
        while (car.waiting_time > 0f) { t.World.Step(); car.Sensors(); }
        Assert.False(car.hitting);
        for (int i = 0; i < 200; i++) { t.World.Step(); car.Sensors(); Assert.False(car.isBraking); }
    }

    [Fact]
    public void Entering_another_zone_leaves_placed_cars_on_their_paths_and_new_cars_take_the_new_roads()
    {
        var slotA = TrafficWorld.Slot(0);
        Pathway roadB = null!;
        Chowrasta zoneB = null!;
        var slotB = new RealCarDataFixed { pos = new Vector3(-20, 0.7f, 60), isLeft = true, startIndex = 1 };
        using var t = new TrafficWorld(new[] { slotA }, cars: 2, distance: 200, extra: scene =>
        {
            var road = new SceneObject("Road B");
            for (int i = 0; i < 5; i++) new SceneObject($"N{i}", road).Transform.Position = new Vector3(-25, 0, 40 + i * 20);
            roadB = road.AddComponent(new Pathway { myRealCarsData = new[] { slotB } });
            scene.Add(road);
            zoneB = new SceneObject("Zone B").AddComponent(new Chowrasta());
            zoneB.myAllRoads.Add(roadB);
            zoneB.SceneObject.Transform.Position = new Vector3(60, 1, 0);
            zoneB.SceneObject.AddComponent(new BoxCollider(new Vector3(6, 4, 6)) { IsTrigger = true });
            scene.Add(zoneB.SceneObject);
        });
        t.NextScan();
        var first = t.Cars[0];
        Assert.Same(t.Road.Path_L, first.CurrentPathToFollow);
        Assert.Equal(-1, slotB.realCarIndex); // not a live road yet
        // The hero walks into zone B.
        t.World.Player.Transform.Position = new Vector3(60, 0, 0);
        t.World.Step(3);
        Assert.Same(zoneB.myAllRoads, Chowrasta.currentAllRoads);
        t.NextScan();
        Assert.Same(t.Road.Path_L, first.CurrentPathToFollow);
        Assert.Equal(1, slotB.realCarIndex);
        Assert.Equal(0, slotB.PathIndex);
        Assert.Same(roadB.Path_L, t.Cars[1].CurrentPathToFollow);
    }
}
