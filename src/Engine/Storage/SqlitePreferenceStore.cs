using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Korvane.Engine;

/// <summary>
/// The preference store on disk: one SQLite database in the data folder, mirrored in a dictionary so reads
/// never touch the file. Each write is its own transaction, committed with a full sync before the call
/// returns, so a process killed right after a write keeps it and a kill during one leaves the old value.
/// A file that can't be opened is moved aside and a fresh one made; when even that fails the store keeps
/// working in memory for the run. Either way the game goes on, with an error line saying what happened.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "preferences.db";

    const string Schema =
        "CREATE TABLE IF NOT EXISTS preferences (" +
        "key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT) WITHOUT ROWID";
    const string UpsertInt =
        "INSERT INTO preferences (key, int_value, text_value) VALUES ($key, $value, NULL) " +
        "ON CONFLICT(key) DO UPDATE SET int_value = excluded.int_value, text_value = NULL";
    const string UpsertText =
        "INSERT INTO preferences (key, int_value, text_value) VALUES ($key, NULL, $value) " +
        "ON CONFLICT(key) DO UPDATE SET int_value = NULL, text_value = excluded.text_value";

    readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    readonly object _gate = new();
    readonly Logger? _log;
    SqliteConnection? _connection;
    SqliteCommand? _setInt, _setText;
    SqliteParameter? _intKey, _intValue, _textKey, _textValue;
    bool _closed;

    /// <summary>The database file.</summary>
    public string DatabasePath { get; }
    /// <summary>Where a broken file was moved on open, if one was.</summary>
    public string? MovedAsidePath { get; private set; }
    /// <summary>False when no file could be used and values last only for this run.</summary>
    public bool IsPersistent => _connection != null;
    /// <summary>"wal" or "delete" (the rollback journal) once open.</summary>
    public string JournalMode { get; private set; } = "";
    public int Count { get { lock (_gate) return _values.Count; } }

    SqlitePreferenceStore(string path, Logger? log)
    {
        DatabasePath = path;
        _log = log;
    }

    /// <summary>Opens (or creates) the store in a folder.</summary>
    public static SqlitePreferenceStore Open(string folder, Logger? log = null)
    {
        var store = new SqlitePreferenceStore(Path.Combine(Path.GetFullPath(folder), FileName), log);
        store.OpenOrRecover(folder);
        return store;
    }

    void OpenOrRecover(string folder)
    {
        try { Directory.CreateDirectory(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            FallBackToMemory($"can't create the folder: {ex.Message}");
            return;
        }

        if (TryOpen(out var reason, out bool inUse)) return;
        if (inUse)
        {
            FallBackToMemory(reason);
            return;
        }
        string? aside = MoveAside();
        if (aside == null && File.Exists(DatabasePath))
        {
            FallBackToMemory($"{reason}; it could not be moved aside either");
            return;
        }
        MovedAsidePath = aside;
        if (TryOpen(out var again, out _))
        {
            _log?.Error(aside != null
                ? $"PreferenceStore: can't open '{DatabasePath}' ({reason}); moved it to '{aside}' and started a fresh store."
                : $"PreferenceStore: can't open '{DatabasePath}' ({reason}); started a fresh store.");
            return;
        }
        FallBackToMemory($"{reason}; a fresh store failed too: {again}");
    }

    void FallBackToMemory(string reason)
    {
        CloseConnection();
        _values.Clear();
        _log?.Error($"PreferenceStore: can't use '{DatabasePath}' ({reason}); progress is kept in memory for this run only.");
    }

    bool TryOpen(out string reason, out bool inUse)
    {
        reason = "";
        inUse = false;
        _values.Clear();
        try
        {
            var cs = new SqliteConnectionStringBuilder
            {
                DataSource = DatabasePath,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false, // a closed store must really let go of the file
                // Only another process can hold the file; the game waits this long for it, not the default 30 s.
                DefaultTimeout = 2,
            }.ToString();
            _connection = new SqliteConnection(cs);
            _connection.Open();
            Exec("PRAGMA busy_timeout = 2000");
            // Checked and read before anything is written, so a file that turns out broken is moved aside unchanged.
            var check = Convert.ToString(Scalar("PRAGMA quick_check"), CultureInfo.InvariantCulture);
            if (check != "ok")
            {
                reason = $"integrity check failed: {check}";
                CloseConnection();
                return false;
            }
            Exec(Schema);
            Load();
            JournalMode = Convert.ToString(Scalar("PRAGMA journal_mode = WAL"), CultureInfo.InvariantCulture) ?? "";
            // FULL syncs every commit (the WAL, or the rollback journal and database) before returning.
            Exec("PRAGMA synchronous = FULL");
            PrepareWrites();
            return true;
        }
        catch (SqliteException ex)
        {
            reason = $"SQLite error {ex.SqliteErrorCode}: {ex.Message}";
            inUse = ex.SqliteErrorCode is 5 or 6; // busy or locked: another process has it; leave the file alone
            CloseConnection();
            _values.Clear();
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            reason = ex.Message;
            CloseConnection();
            _values.Clear();
            return false;
        }
    }

    void Load()
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT key, int_value, text_value FROM preferences";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            string key = r.GetString(0);
            if (!r.IsDBNull(2)) _values[key] = new PreferenceValue(0, r.GetString(2));
            else if (!r.IsDBNull(1))
            {
                long v = r.GetInt64(1);
                if (v is < int.MinValue or > int.MaxValue)
                {
                    _log?.Warning($"PreferenceStore: '{key}' holds {v}, outside 32 bits; it reads as absent.");
                    continue;
                }
                _values[key] = new PreferenceValue((int)v, null);
            }
        }
    }

    void PrepareWrites()
    {
        _setInt = _connection!.CreateCommand();
        _setInt.CommandText = UpsertInt;
        _intKey = _setInt.Parameters.Add("$key", SqliteType.Text);
        _intValue = _setInt.Parameters.Add("$value", SqliteType.Integer);
        _setInt.Prepare();
        _setText = _connection.CreateCommand();
        _setText.CommandText = UpsertText;
        _textKey = _setText.Parameters.Add("$key", SqliteType.Text);
        _textValue = _setText.Parameters.Add("$value", SqliteType.Text);
        _setText.Prepare();
    }

    string? MoveAside()
    {
        CloseConnection();
        if (!File.Exists(DatabasePath)) return null;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{DatabasePath}.broken-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{DatabasePath}.broken-{stamp}-{n}";
        try
        {
            File.Move(DatabasePath, target);
            // The journal files belong to the broken database; a fresh one must not pick them up.
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(DatabasePath + suffix)) File.Move(DatabasePath + suffix, target + suffix);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    void Exec(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    object? Scalar(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    void CloseConnection()
    {
        _setInt?.Dispose();
        _setText?.Dispose();
        _setInt = _setText = null;
        _connection?.Dispose();
        _connection = null;
    }

    // ---- the five operations ----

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
        lock (_gate)
        {
            if (_setInt != null)
            {
                _intKey!.Value = key;
                _intValue!.Value = value;
                Write(_setInt, key);
            }
            else if (_closed) ReportClosed(key);
            _values[key] = new PreferenceValue(value, null);
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            if (_setText != null)
            {
                _textKey!.Value = key;
                _textValue!.Value = value;
                Write(_setText, key);
            }
            else if (_closed) ReportClosed(key);
            _values[key] = new PreferenceValue(0, value);
        }
    }

    void Write(SqliteCommand cmd, string key)
    {
        try { cmd.ExecuteNonQuery(); }
        catch (SqliteException ex)
        {
            // The run keeps the value; only its survival past this run is lost, and the log says so.
            _log?.Error($"PreferenceStore: couldn't save '{key}' (SQLite error {ex.SqliteErrorCode}: {ex.Message}); it is kept for this run only.");
        }
    }

    void ReportClosed(string key) =>
        _log?.Error($"PreferenceStore: '{key}' was written after the store was closed; it is not saved.");

    public void Dispose()
    {
        lock (_gate)
        {
            _closed = true;
            CloseConnection();
        }
    }
}
