/*
 * Runs the whole placeholder scene headless as a smoke test of physics and input together. The
 * steps share one engine and depend on their order: the crates settle first, then the car is
 * driven from where it rests, and last a ray is cast at a building.
 */
using System.Numerics;
using Korvane.Content;
using Korvane.Content.Scenes;
using Korvane.Engine;
using Korvane.TestSupport;
using Korvane.TestSupport.Characters;
using Korvane.TestSupport.Scenes;
using Xunit;

namespace Korvane.Engine.Tests.Physics;

public class PlaceholderPhysicsTests
{
    [Fact]
    public void Crates_fall_onto_the_district_and_the_car_drives_on_the_arrow_keys()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        TestScenes.Register(engine);
        engine.LoadScene(TestScenes.Placeholder);
        // The crates need this time to land and calm down, since each must then be slower than
        // 0.2.
        host.StepSeconds(5f);
        var errors = engine.Log.Texts(LogLevel.Error);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        for (int i = 0; i < 6; i++)
        {
            var crate = engine.FindByName($"Crate {i}")!;
            Assert.InRange(crate.Transform.Position.Y, 0.4f, 4.5f); // down on the square or on another crate
            var rb = crate.GetComponent<RigidBody>()!;
            Assert.True(rb.Velocity.Length() < 0.2f, $"{crate.Name} at {crate.Transform.Position} moves at {rb.Velocity}");
        }
        var car = engine.FindByName("Test Car")!;
        var start = car.Transform.Position;
        engine.Input.Keyboard.Set(Key.Up, true);
        host.StepSeconds(2f);
        Assert.True(car.Transform.Position.Z > start.Z + 2f);
        // The ray runs from height 60 down to -40, so it could also hit the ground; the height
        // check below is what tells a roof from the street.
        Assert.True(engine.Physics().RayCast(new Vector3(-47.5f, 60, 22), -Vector3.UnitY, out var roof, 100f));
        Assert.True(roof.Point.Y > 5f, "buildings are solid");
    }
}
