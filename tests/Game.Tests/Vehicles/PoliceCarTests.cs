/*
 * Exercises the police car's chase: steering and closing in, front-wheel drive up to a speed cap,
 * and braking with the horn when the hero is ahead. Chase puts the car at the origin and the hero
 * at a chosen point, and the caller disposes of the world it returns. The last test is separate
 * and shows that the game configs belong to the current engine.
 */
using System.Numerics;
using Korvane.Content.Traffic;
using Korvane.Engine;
using Korvane.Game.Tests.Player;
using Xunit;

namespace Korvane.Game.Tests.Vehicles;

[Collection("SaveLoad")]
public class PoliceCarTests
{
    /// <summary>
    /// At the default yaw of 0 the car faces +Z, so the hero's X and Z tell directly how far he is
    /// to its side and ahead.
    /// </summary>
    static (HeroWorld world, AI_police_car police) Chase(Vector3 hero, float policeYaw = 0f)
    {
        SceneObject car = null!;
        var world = new HeroWorld(start: hero, groundSize: 600f, extra: scene =>
        {
            car = TrafficCars.PoliceCar(Vector3.Zero, policeYaw);
            scene.Add(car);
        });
        return (world, car.GetComponent<AI_police_car>()!);
    }

    [Fact]
    public void The_police_car_turns_toward_the_hero_and_closes_in_on_him()
    {
        // The hero is 72 m away and about 56° to the right of the car's nose, which calls for a
        // clear right lock on the first step.
        var (world, police) = Chase(new Vector3(60, 0, 40));
        using var _ = world;
        Assert.Same(world.Player.Transform, police.player);
        world.Step();
        Assert.True(police.WheelFL!.SteerAngle > 20f, $"steers right toward the hero: {police.WheelFL.SteerAngle:0.0}");
        Assert.Equal(police.WheelFL.SteerAngle, police.WheelFR!.SteerAngle);
        float start = Vector3.Distance(police.Transform.Position, world.Player.Transform.Position);
        float closest = start;
        for (int i = 0; i < 60 * 10; i++)
        {
            world.Step();
            // Keeps the minimum, because the car may drive past the hero and be further away when
            // the ten seconds end.
            closest = MathF.Min(closest, Vector3.Distance(police.Transform.Position, world.Player.Transform.Position));
        }
        Assert.True(closest < 12f, $"came within {closest:0.0} m of the hero (from {start:0.0} m)");
        Assert.True(police.siren!.IsPlaying);
        Assert.Empty(world.Engine.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Accelerating_it_drives_only_its_front_wheels_and_coasts_at_its_speed_cap()
    {
        var (world, police) = Chase(new Vector3(0, 0, 400));
        using var _ = world;
        // Lowers the cap so that it is reached within the eight seconds below; the hero, 400 m
        // straight ahead, leaves room for the run.
        police.max_speed_AI = 25f;
        var wheels = police.GetComponent<WheelDrive>()!.m_Wheels;
        world.Step(2);
        // The rear wheels are found by leaving out the two front ones, so the test does not depend
        // on the order of m_Wheels.
        var rear = Array.FindAll(wheels, w => w != police.WheelFL && w != police.WheelFR);
        Assert.Equal(2, rear.Length);
        Assert.InRange(police.WheelFL!.MotorTorque, AI_police_car.MinTorque, AI_police_car.MaxTorque);
        Assert.NotEqual(police.WheelFL.MotorTorque, police.WheelFR!.MotorTorque); // each its own draw
        Assert.All(rear, w => Assert.Equal(0f, w.MotorTorque));
        bool coasted = false;
        for (int i = 0; i < 60 * 8; i++)
        {
            world.Step();
            // The torque check runs only in frames at or above the cap. The flag proves there was
            // such a frame, as otherwise the loop would have checked nothing.
            if (police.currentspeed >= police.max_speed_AI) { Assert.Equal(0f, police.WheelFL.MotorTorque); coasted = true; }
        }
        Assert.True(coasted);
        Assert.InRange(police.currentspeed, 20f, 29f);
    }

    [Fact]
    public void Seeing_the_hero_ahead_it_brakes_its_front_wheels_only_and_starts_its_horn()
    {
        var (world, police) = Chase(new Vector3(0, 0, 30));
        using var _ = world;
        var wheels = police.GetComponent<WheelDrive>()!.m_Wheels;
        var rear = Array.FindAll(wheels, w => w != police.WheelFL && w != police.WheelFR);
        bool braked = false;
        for (int i = 0; i < 60 * 8 && !braked; i++)
        {
            world.Step();
            braked = police.isBraking;
        }
        Assert.True(braked);
        // One more frame after the flag goes up, before the wheels' torques are read.
        world.Step();
        Assert.Equal(AI_police_car.BrakeTorque, police.WheelFL!.BrakeTorque);
        Assert.Equal(AI_police_car.BrakeTorque, police.WheelFR!.BrakeTorque);
        Assert.All(rear, w => Assert.Equal(0f, w.BrakeTorque));
        Assert.Equal(0f, police.WheelFL.MotorTorque);
        Assert.True(police.horn!.IsPlaying && police.horn.Loop);
        Assert.InRange(police.waiting_time, 1.5f, 5f);
        world.Seconds(2.1f);
        Assert.False(police.isBraking); // leaveBraking two seconds on
    }

    [Fact]
    public void Game_configs_start_from_their_defaults_in_each_game()
    {
        using var world = new HeroWorld();
        Assert.Equal(20, PoliceCar_Gameconfigs.FrameRateFor_LOW);
        Assert.Equal(25, PoliceCar_Gameconfigs.FrameRateFor_MED);
        Assert.Equal(0, PoliceCar_Gameconfigs.inGameWentCounter);
        Assert.Equal(0.02f, PoliceCar_Gameconfigs.myfixedDeltaTime);
        Assert.Equal(60, PoliceCar_Gameconfigs.mytargetFrameRate);
        Assert.True(PoliceCar_Gameconfigs.requireSkidMarks);
        // Written while the first world's engine is current. Inside the other engine's context the
        // same member reads 0, and once that context is disposed the 3 is back, so the value is
        // held per engine although it is accessed like a static.
        PoliceCar_Gameconfigs.inGameWentCounter = 3;
        using var other = new GameEngine();
        using (EngineContext.Use(other)) Assert.Equal(0, PoliceCar_Gameconfigs.inGameWentCounter);
        Assert.Equal(3, PoliceCar_Gameconfigs.inGameWentCounter);
    }
}
