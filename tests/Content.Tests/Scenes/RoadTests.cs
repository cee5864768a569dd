using Korvane.Content.Scenes;
using Korvane.Engine;
using Xunit;

namespace Korvane.Content.Tests.Scenes;

/// <summary>The whole road of a player, driven by the scripted input the app takes with --script.</summary>
public class RoadTests
{
    static string Script => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scenes", "road.txt"));

    [Fact]
    public void From_the_start_scene_through_the_screens_into_the_mission_with_the_bought_gun()
    {
        // A returning player: the welcome gift of a first launch is behind them.
        using var run = new GameRun(script: Script, seed: s => { s.SetInt(GameEnum.InGameCoins, 2000); s.SetString(PrefKeys.IsGotWelcomeGift, PrefKeys.True); },
                                    prepare: () => LevelSelection.SelectedLevelTemp = 7);
        var visited = new List<string>();
        run.Engine.SceneLoaded += s => visited.Add(s.Name);
        visited.Add(run.Scene);

        Assert.True(run.Until(() => run.Scene == KorvaneScene.Name, 30f), $"stopped in {run.Scene}; errors: {string.Join("; ", run.Errors)}");
        run.Step(30);

        Assert.Equal(new[] { StartScene.Name, MainMenuScene.Name, CustomizationScene.Name, LevelSelectionScene.Name, GunSelectionScene.Name, KorvaneScene.Name },
                     visited);
        Assert.Equal(0, LevelSelection.SelectedLevelTemp); // room 0, not the stale choice
        Assert.Equal(1, GunSelections.Gunindex);            // the AUG, bought on the way
        Assert.Equal(1, GunSelections.Cameraanim);
        var hero = run.Engine.FindWithTag("Player")!.GetComponent<PlayerBehaviour>()!;
        Assert.NotNull(hero.weaponSettings.AllWeapons[1]);
        Assert.Equal(1, hero.CurrentWeaponIndex);

        // What the store keeps: the AUG's price taken, its key, the starting counters, the first-run full screen.
        var store = run.Store;
        Assert.Equal(2000 - GunSelectionScene.Prices[1], store.GetInt(GameEnum.InGameCoins));
        Assert.Equal(GunSelections.GunMarker, store.GetInt("1"));
        Assert.False(store.HasKey("2"));
        Assert.Equal(1, store.GetInt(GameEnum.TotalUnlockedLevels));
        Assert.Equal(1, store.GetInt(GameEnum.TotalUnlockedGuns));
        Assert.Equal(1, store.GetInt(PrefKeys.EnableFullScreen));
        // The heat map of the road: menu (with the stale choice), customization, the building (shown, then room 0
        // entered), the mission started.
        Assert.Equal("*,M7,TH1,L7,L0,G0", store.GetString(PrefKeys.heatmapstring));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Home_from_the_city_returns_to_the_main_menu_by_build_order_and_the_test_loader_opens_the_test_scene()
    {
        using var run = new GameRun(KorvaneScene.Name);
        run.Step(3);
        run.Engine.FindWithTag("GameManager")!.GetComponent<GameManager>()!.LoadHomeScreen();
        Assert.True(run.Until(() => run.Scene == MainMenuScene.Name, 1f));
        Assert.Equal(1, run.Engine.ActiveScene.BuildIndex);

        run.Engine.Spawn(new SceneObject("Loader")).AddComponent(new TestLoadIngame());
        run.Step(2);
        Assert.Equal(AdvancedMobileScene.Name, run.Scene);
        Assert.Equal(new[] { "Start", "DUVMainMenu", "CharacterCustomization", "LevelSelection", "GunSelection", "Korvane",
                             "ModernHotel_Club_Scene", "Advanced (Mobile)" },
                     run.Engine.Scenes.All.Take(8).Select(s => s.Name));
    }
}
