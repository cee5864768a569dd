namespace Korvane.Engine;

/// <summary>
/// The game's class-level state for one engine. Game classes keep their static names (other code reads them
/// so), but the values behind them live here, one instance of each state class per engine: two engines in one
/// process share nothing, and a new engine starts from the defaults.
/// </summary>
public sealed class GameSession
{
    // Read on hot paths (every manager's instance, every frame): each state class has a fixed slot, and a
    // read is an array index with no lock. Slots are only added under the lock, into a copied array.
    readonly object _gate = new();
    object?[] _slots = Array.Empty<object?>();
    static readonly GameSession Detached = new();
    static int _slotCount;

    static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slotCount) - 1;
    }

    /// <summary>This session's instance of <typeparamref name="T"/>, made with its defaults on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        int i = Slot<T>.Index;
        var slots = Volatile.Read(ref _slots);
        if (i < slots.Length && slots[i] is T found) return found;
        lock (_gate)
        {
            slots = _slots;
            if (i < slots.Length && slots[i] is T again) return again;
            var grown = new object?[Math.Max(slots.Length, i + 1)];
            Array.Copy(slots, grown, slots.Length);
            var made = new T();
            grown[i] = made;
            Volatile.Write(ref _slots, grown);
            return made;
        }
    }

    /// <summary>Drops every state so the next read starts from the defaults (a new game).</summary>
    public void Clear()
    {
        lock (_gate) Volatile.Write(ref _slots, Array.Empty<object?>());
    }

    /// <summary>
    /// <typeparamref name="T"/> of the engine current on this thread; with no engine at all (tools, a unit
    /// test of a plain type) one process-wide session stands in.
    /// </summary>
    public static T Of<T>() where T : class, new() => (EngineContext.Current?.Session ?? Detached).Get<T>();
}
