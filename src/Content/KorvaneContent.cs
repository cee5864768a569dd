using Korvane.Engine;

namespace Korvane.Content;

/// <summary>Registers every scene (in build order) and every resource template of the game.</summary>
public static class KorvaneContent
{
    /// <summary>The scene the app opens when no --scene is given: the first of the build order.</summary>
    public static string StartScene => Scenes.StartScene.Name;

    public const string KorvaneScene = Scenes.KorvaneScene.Name;

    public static void Register(GameEngine engine)
    {
        Layers.Register(engine.Layers);
        GameMixer.Register(engine);
        GameAddresses.Register(engine);
        GameUi.Register(engine);
        // Build order: the start scene first, the main menu second ("home" loads it by its index).
        engine.Scenes.Register(Scenes.StartScene.Name, Scenes.StartScene.Build);
        engine.Scenes.Register(Scenes.MainMenuScene.Name, Scenes.MainMenuScene.Build);
        engine.Scenes.Register(Scenes.CustomizationScene.Name, Scenes.CustomizationScene.Build);
        engine.Scenes.Register(Scenes.LevelSelectionScene.Name, Scenes.LevelSelectionScene.Build);
        engine.Scenes.Register(Scenes.GunSelectionScene.Name, Scenes.GunSelectionScene.Build);
        engine.Scenes.Register(KorvaneScene, Scenes.KorvaneScene.Build);
        engine.Scenes.Register(Scenes.ClubScene.Name, Scenes.ClubScene.Build);
        engine.Scenes.Register(Scenes.AdvancedMobileScene.Name, Scenes.AdvancedMobileScene.Build);
        engine.Scenes.Register(Scenes.PoliceChaseScene.Name, Scenes.PoliceChaseScene.Build);
        engine.Scenes.Register(Scenes.TextureCustomizationScene.Name, Scenes.TextureCustomizationScene.Build);
        Audio.SoundBank.Register(engine.Resources);
        Effects.KorvaneEffects.Register(engine.Resources);
        Enemies.EnemyContent.Register(engine.Resources);
        Vehicles.VehicleContent.Register(engine.Resources);
        // After the vehicles: the traffic's chasing police car takes over their police car path.
        Traffic.PedestrianTemplates.Register(engine.Resources);
        Traffic.TrafficCars.Register(engine.Resources);
    }

    /// <summary>The run-long managers (cloud, heat map, notifications, the store, the pop-up pages); the app makes them before the first scene.</summary>
    public static SceneObject SpawnManagers(GameEngine engine)
    {
        Gameplay.StoreManagers.Spawn(engine);
        Gameplay.HouseAds.SpawnVideoAd(engine);
        Gameplay.PopupPages.Spawn(engine);
        return Gameplay.CloudManagers.Spawn(engine);
    }
}
