using Korvane.Engine;

namespace Korvane.Content;

/// <summary>Registers every scene (in build order) and every resource template of the game.</summary>
public static class KorvaneContent
{
    /// <summary>The scene the app opens when no --scene is given.</summary>
    public static string StartScene => KorvaneScene;

    public const string KorvaneScene = Scenes.KorvaneScene.Name;

    public static void Register(GameEngine engine)
    {
        Layers.Register(engine.Layers);
        GameMixer.Register(engine);
        GameAddresses.Register(engine);
        engine.Scenes.Register(KorvaneScene, Scenes.KorvaneScene.Build);
        engine.Scenes.Register(Scenes.AdvancedMobileScene.Name, Scenes.AdvancedMobileScene.Build);
        Audio.SoundBank.Register(engine.Resources);
        Effects.KorvaneEffects.Register(engine.Resources);
        Enemies.EnemyContent.Register(engine.Resources);
        Vehicles.VehicleContent.Register(engine.Resources);
    }

    /// <summary>The run-long managers (cloud, heat map, notifications); the app makes them before the first scene.</summary>
    public static SceneObject SpawnManagers(GameEngine engine) => Gameplay.CloudManagers.Spawn(engine);
}
