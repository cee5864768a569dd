namespace Korvane.Engine;

/// <summary>
/// The game's class-level state for one engine. Game classes keep their static names (other code reads them
/// so), but the values behind them live here, one instance of each state class per engine: two engines in one
/// process share nothing, and a new engine starts from the defaults.
/// </summary>
public sealed class GameSession
{
    readonly Dictionary<Type, object> _parts = new();
    static readonly GameSession Detached = new();

    /// <summary>This session's instance of <typeparamref name="T"/>, made with its defaults on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        lock (_parts)
        {
            if (_parts.TryGetValue(typeof(T), out var part)) return (T)part;
            var made = new T();
            _parts[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>Drops every state so the next read starts from the defaults (a new game).</summary>
    public void Clear()
    {
        lock (_parts) _parts.Clear();
    }

    /// <summary>
    /// <typeparamref name="T"/> of the engine current on this thread; with no engine at all (tools, a unit
    /// test of a plain type) one process-wide session stands in.
    /// </summary>
    public static T Of<T>() where T : class, new() => (EngineContext.Current?.Session ?? Detached).Get<T>();
}
