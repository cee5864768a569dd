namespace Korvane.Engine;

/// <summary>
/// A persistent key-value store of 32-bit integers and texts. Keys are case-sensitive; a key holds one value,
/// either an integer or a text, and writing replaces whatever it held. Writes are durable when the call returns;
/// reads never touch the disk.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    /// <summary>The integer under the key, or <paramref name="defaultValue"/> when the key is absent or holds a text.</summary>
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    /// <summary>The text under the key, or <paramref name="defaultValue"/> when the key is absent or holds an integer.</summary>
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);

    /// <summary>
    /// Writes this thread makes until the returned scope is disposed reach the file together, in one
    /// transaction: a process killed meanwhile keeps all of them or none. Reads see them at once; scopes nest and
    /// the outermost one writes. A store that keeps nothing on disk has nothing to group.
    /// </summary>
    IDisposable Batch() => Preferences.NoBatch;
}

/// <summary>What a key holds: an integer or a text (<see cref="Text"/> not null).</summary>
internal readonly record struct PreferenceValue(int Int, string? Text)
{
    public bool IsText => Text != null;
}

/// <summary>A store kept in memory only: for tests, and the fallback when no file can be used.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    readonly object _gate = new();

    public int Count { get { lock (_gate) return _values.Count; } }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var v) && !v.IsText ? v.Int : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var v) && v.IsText ? v.Text! : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) _values[key] = new PreferenceValue(value, null);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate) _values[key] = new PreferenceValue(0, value);
    }
}
