using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Rendering;

/// <summary>The sun's view of the static world, baked on the CPU.</summary>
public class SunShadowBakeTests
{
    static GameEngine Lot(out RenderWorld world)
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var ground = new SceneObject("Ground") { IsStatic = true };
        ground.AddComponent(new MeshRenderer(MeshBuilder.Plane(80f, 80f).Build("Ground"), new Material("Grass", Color.White)));
        // a 10 m cube tower at the origin
        var tower = new SceneObject("Tower") { IsStatic = true };
        tower.Transform.Position = new Vector3(0, 5f, 0);
        tower.AddComponent(new MeshRenderer(MeshBuilder.Box(new Vector3(4f, 10f, 4f)).Build("Tower"), new Material("Wall", Color.White)));
        engine.Spawn(ground);
        engine.Spawn(tower);
        host.Step(1);
        world = engine.GetSystem<RenderWorld>()!;
        return engine;
    }

    [Fact]
    public void Ground_behind_a_tower_from_the_sun_is_in_shadow_and_ground_before_it_is_lit()
    {
        using var engine = Lot(out var world);
        var sun = Vector3.Normalize(new Vector3(1f, -1f, 0.3f));
        var bake = SunShadowBake.FromWorld(world, sun, 512)!;
        Assert.NotNull(bake);
        // The roof's far corner casts to where the sun's ray through it meets the ground.
        var behind = new Vector3(2f, 10f, 0f) + sun * 8f;
        behind.Y = 0f;
        var up = Vector3.UnitY;
        Assert.True(bake.Visibility(behind, up) < 0.1f, $"behind the tower: {bake.Visibility(behind, up)}");
        Assert.True(bake.Visibility(new Vector3(-6f, 0f, 0f), up) > 0.9f, "before the tower, towards the sun");
        Assert.True(bake.Visibility(new Vector3(0f, 0f, 15f), up) > 0.9f, "to the side");
        // the roof faces the sun with nothing above it; the far wall faces away from it
        Assert.True(bake.Visibility(new Vector3(0f, 10f, 0f), up) > 0.9f, "the roof");
        // a shadow is as long as the tower is tall: 10 m up, the sun 45° down, it ends about 10 m past the far wall
        Assert.True(bake.Visibility(new Vector3(2f + 7f, 0f, 0.5f), up) < 0.5f);
        Assert.True(bake.Visibility(new Vector3(2f + 13f, 0f, 0.5f), up) > 0.9f);
    }

    [Fact]
    public void Moving_things_are_left_out_and_an_empty_world_bakes_nothing()
    {
        using var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var crate = new SceneObject("Crate");
        crate.AddComponent(new MeshRenderer(MeshBuilder.Box(Vector3.One * 3f).Build("Crate"), new Material("Crate", Color.White)));
        engine.Spawn(crate);
        host.Step(1);
        Assert.Null(SunShadowBake.FromWorld(engine.GetSystem<RenderWorld>()!, -Vector3.UnitY, 256));
    }
}
