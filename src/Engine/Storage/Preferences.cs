namespace Korvane.Engine;

/// <summary>
/// The store that static game code reaches (progress helpers, key properties). It is the store of the current
/// engine (see <see cref="EngineContext"/>) unless a scope set by <see cref="Use"/> replaces it; a scope holds
/// for the calling flow only, so parallel tests each see their own store.
/// </summary>
public static class Preferences
{
    static readonly AsyncLocal<IPreferenceStore?> Scoped = new();

    /// <summary>The store in use. Throws when there is none: static progress code run outside an engine with no store is a set-up fault.</summary>
    public static IPreferenceStore Current =>
        TryCurrent ?? throw new InvalidOperationException(
            "No preference store: install one on the engine (EngineContext / Preferences.Install) or use Preferences.Use in tests.");

    public static IPreferenceStore? TryCurrent => Scoped.Value ?? EngineContext.Current?.Services.Get<IPreferenceStore>();

    /// <summary>Makes <paramref name="store"/> the current store for this flow until the scope is disposed.</summary>
    public static IDisposable Use(IPreferenceStore store)
    {
        var previous = Scoped.Value;
        Scoped.Value = store;
        return new Restore(() => Scoped.Value = previous);
    }

    /// <summary>Opens the SQLite store in the engine's data folder and registers it as the engine's store service.</summary>
    public static SqlitePreferenceStore Install(GameEngine engine)
    {
        var store = SqlitePreferenceStore.Open(engine.DataFolder, engine.Log);
        engine.Services.Set<IPreferenceStore>(store);
        engine.GetOrAddSystem<OwnedServices>().Track(store);
        return store;
    }

    internal static readonly IDisposable NoBatch = new Restore(() => { });

    internal sealed class Restore(Action undo) : IDisposable
    {
        Action? _undo = undo;
        public void Dispose()
        {
            _undo?.Invoke();
            _undo = null;
        }
    }
}

/// <summary>Disposes services the engine opened for itself (the store's file) when the engine shuts down.</summary>
internal sealed class OwnedServices : EngineSystem
{
    readonly List<IDisposable> _owned = new();
    public void Track(IDisposable d) => _owned.Add(d);
    public override void Shutdown()
    {
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        _owned.Clear();
        EngineContext.Forget(Engine);
    }
}
