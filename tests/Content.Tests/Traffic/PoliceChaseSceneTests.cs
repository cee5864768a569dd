/*
 * Loads the police chase scene in a headless engine and lets it run without input, tracking how
 * near the police car gets to the hero. The engine has to be the current context before content is
 * registered and the scene loaded.
 */
using System.Numerics;
using Korvane.Content;
using Korvane.Content.Scenes;
using Korvane.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Korvane.Content.Tests.Traffic;

/// <summary>
/// xUnit runs the classes of one collection one after another, never in parallel.
/// </summary>
[Collection("SaveLoad")]
public class PoliceChaseSceneTests
{
    readonly ITestOutputHelper _out;
    public PoliceChaseSceneTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void In_the_chase_scene_the_police_car_comes_for_the_hero_with_its_siren_on()
    {
        using var engine = new GameEngine();
        using var scope = EngineContext.Use(engine);
        var host = new HeadlessHost(engine);
        KorvaneContent.Register(engine);
        engine.LoadScene(PoliceChaseScene.Name);
        host.Step(2);
        var police = engine.FindComponent<AI_police_car>()!;
        var hero = engine.FindComponent<PlayerBehaviour>()!.Transform;
        float start = Vector3.Distance(police.Transform.Position, hero.Position);
        float closest = start;
        // Takes 1200 steps and keeps the minimum, so a car that arrives and then drifts off still
        // passes.
        for (int i = 0; i < 60 * 20; i++)
        {
            host.Step();
            closest = MathF.Min(closest, Vector3.Distance(police.Transform.Position, hero.Position));
        }
        _out.WriteLine($"police from {start:0.0} m to {closest:0.0} m; at {police.Transform.Position}, hero {hero.Position}");
        Assert.True(closest < 15f, $"closest {closest:0.0} m (from {start:0.0})");
        Assert.True(police.siren!.IsPlaying);
        Assert.Empty(engine.Log.Texts(LogLevel.Error));
    }
}
