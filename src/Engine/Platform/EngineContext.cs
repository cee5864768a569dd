namespace Korvane.Engine;

/// <summary>
/// The engine that static game code talks to (logging with game time, the random generator, the store).
/// The app makes its engine current once at start; a test makes its own engine current for its flow with
/// <see cref="Use"/>, which wins over the app-wide one and never leaks into other tests.
/// </summary>
public static class EngineContext
{
    static readonly AsyncLocal<GameEngine?> Scoped = new();
    static GameEngine? _appEngine;

    public static GameEngine? Current => Scoped.Value ?? _appEngine;

    /// <summary>The app-wide engine: set once by the app when it starts.</summary>
    public static void SetAppEngine(GameEngine engine)
    {
        _appEngine = engine;
        engine.GetOrAddSystem<OwnedServices>();
    }

    /// <summary>Makes <paramref name="engine"/> current for this flow until the scope is disposed.</summary>
    public static IDisposable Use(GameEngine engine)
    {
        var previous = Scoped.Value;
        Scoped.Value = engine;
        return new Preferences.Restore(() => Scoped.Value = previous);
    }

    internal static void Forget(GameEngine engine)
    {
        if (ReferenceEquals(_appEngine, engine)) _appEngine = null;
    }
}
