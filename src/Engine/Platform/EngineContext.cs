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
    // The engine whose frame (or scene build) runs on this thread right now: static code called from its
    // behaviours must reach it, whatever other engines the process runs.
    [ThreadStatic] static GameEngine? _running;

    public static GameEngine? Current => _running ?? Scoped.Value ?? _appEngine;

    internal static GameEngine? Enter(GameEngine engine)
    {
        var previous = _running;
        _running = engine;
        return previous;
    }

    internal static void Leave(GameEngine? previous) => _running = previous;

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
