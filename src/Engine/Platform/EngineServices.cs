namespace Korvane.Engine;

/// <summary>The services every run of the app has: the preference store in the data folder and a platform.</summary>
public static class EngineServices
{
    /// <summary>
    /// Call once the data folder is decided: opens the store there, gives the engine a headless platform
    /// (a window host replaces its backend) and makes the engine the one static game code talks to.
    /// </summary>
    public static void InstallDefaults(GameEngine engine)
    {
        if (engine.Services.Get<IPreferenceStore>() == null) Preferences.Install(engine);
        Platform.Of(engine);
        EngineContext.SetAppEngine(engine);
    }
}
