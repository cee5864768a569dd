using System.Numerics;
using Korvane.Content;
using Korvane.Content.City;
using Korvane.Content.Enemies;
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Enemies;

/// <summary>The city scene as the app loads it, with its navigation and radar.</summary>
// Shares the hero's settings file and the mission statics with the other hero tests: run them one at a time.
public class DistrictEnemiesTests
{
    static (GameEngine engine, HeadlessHost host) Load()
    {
        var engine = new GameEngine();
        // The mission reads and pays coins: the city needs a store.
        engine.Services.Set<IPreferenceStore>(new MemoryPreferenceStore());
        var host = new HeadlessHost(engine);
        KorvaneContent.Register(engine);
        engine.LoadScene(KorvaneContent.KorvaneScene);
        host.Step(2);
        return (engine, host);
    }

    [Fact]
    public void The_city_waits_for_the_mission_whose_soldiers_the_radar_tracks()
    {
        var (engine, host) = Load();
        using var _ = engine;
        using var scope = EngineContext.Use(engine);
        Assert.NotNull(engine.Resources.Load(SoldierRagdoll.Path));
        // Before a mission only the club's gangs stand in the city.
        int gang = engine.FindComponents<EnemyBehaviour>().Count(s => s.Name.StartsWith("Gang_"));
        Assert.Equal(6, gang);
        Assert.Equal(gang, engine.FindComponents<EnemyBehaviour>().Count);
        LevelSelection.SelectedLevelTemp = 1;
        M_GameManager.mee!.LevelStart();
        host.Step(2);
        var soldiers = engine.FindComponents<EnemyBehaviour>();
        Assert.Equal(8 + gang, soldiers.Count);
        var radar = engine.FindWithTag("Radar")!.GetComponent<Radar>()!;
        // The mission's soldiers and the gang members standing by the club.
        Assert.Equal(8 + gang, radar._radarableObjects.Count);
        host.Step(120);
        Assert.Empty(engine.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void City_paths_keep_out_of_every_building()
    {
        var (engine, _) = Load();
        using var __ = engine;
        var layout = engine.FindComponent<CityMap>()!.Layout;
        var grid = engine.Navigation().Grid;
        var corners = new List<Vector3>();
        var start = layout.HeroStart.Position;
        int checkedPaths = 0;
        foreach (var block in layout.Blocks)
        {
            if (block.Kind == BlockKind.Edge) continue;
            var goal = new Vector3(block.Outer.MinX + 2f, 0.15f, block.Outer.MinZ + 2f); // a sidewalk corner
            // Blocks without a path are skipped, so the count of checked paths below keeps the
            // test from passing with nothing tested.
            if (!grid.FindPath(start, goal, corners)) continue;
            checkedPaths++;
            // Each leg is sampled at 41 points, both ends included: a 40 m leg is tested every
            // metre.
            for (int i = 0; i + 1 < corners.Count; i++)
                for (int k = 0; k <= 40; k++)
                {
                    var p = Vector3.Lerp(corners[i], corners[i + 1], k / 40f);
                    foreach (var b in layout.Buildings)
                        Assert.False(b.Footprint.Contains(p.X, p.Z), $"path to block {block.Index} crosses building {b.Index}");
                }
        }
        Assert.True(checkedPaths >= 10, $"only {checkedPaths} blocks reached");
        // Inside a building is no place to go.
        var building = layout.Buildings[0].Footprint;
        Assert.False(grid.IsWalkable(building.CenterAt(0.15f)));
    }
}
