using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Korvane.Engine;

/// <summary>
/// The preference store on disk: one SQLite database in the data folder, mirrored in a dictionary so reads
/// never touch the file. Each write is its own transaction, committed with a full sync before the call
/// returns, so a process killed right after a write keeps it and a kill during one leaves the old value.
/// Only a file that really fails to read (not a database, damaged, a foreign table) is moved aside for a fresh
/// one. A file that reads but can't be written (read-only, a full disk, another writer holding it) keeps its
/// values for the run: the store says so in one error line, keeps every later write in memory and tries to
/// save them again from time to time and when it closes.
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
    // Values written while the file refused writes, saved on the next successful retry.
    readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    readonly object _gate = new();
    readonly Logger? _log;
    readonly string _folder;
    SqliteConnection? _connection;
    SqliteCommand? _setInt, _setText;
    SqliteParameter? _intKey, _intValue, _textKey, _textValue;
    bool _closed;
    // False when the file's values could not be read: writing into it then could replace progress never seen.
    bool _mayRetry;
    long _nextRetry;

    /// <summary>The database file.</summary>
    public string DatabasePath { get; }
    /// <summary>Where a broken file was moved on open, if one was.</summary>
    public string? MovedAsidePath { get; private set; }
    /// <summary>True while writes reach the file; false while they are kept in memory only.</summary>
    public bool IsPersistent => _setInt != null;
    /// <summary>Writes kept in memory because the file refused them.</summary>
    public int UnsavedCount { get { lock (_gate) return _unsaved.Count; } }
    /// <summary>"wal" or "delete" (the rollback journal) once open.</summary>
    public string JournalMode { get; private set; } = "";
    public int Count { get { lock (_gate) return _values.Count; } }
    /// <summary>How long the store waits after a refused write before trying the file again.</summary>
    public TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(10);

    SqlitePreferenceStore(string folder, Logger? log)
    {
        _folder = Path.GetFullPath(folder);
        DatabasePath = Path.Combine(_folder, FileName);
        _log = log;
    }

    /// <summary>Opens (or creates) the store in a folder.</summary>
    public static SqlitePreferenceStore Open(string folder, Logger? log = null)
    {
        var store = new SqlitePreferenceStore(folder, log);
        store.OpenOrRecover();
        return store;
    }

    enum ReadResult { Read, Broken, Unreadable }

    void OpenOrRecover()
    {
        try { Directory.CreateDirectory(_folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing was there to read, so saving later can't replace anything.
            Unwritable($"can't create the folder: {ex.Message}", mayRetry: true);
            return;
        }

        bool existed = File.Exists(DatabasePath);
        var read = TryRead(_values, out var reason);
        if (read == ReadResult.Unreadable && existed && !Path.Exists(DatabasePath + "-wal"))
        {
            // A write-ahead file can't be read in a folder that refuses its index file; with no journal
            // pending, the file alone holds every value and can be read as it stands.
            _values.Clear();
            if (TryRead(_values, out _, asItStands: true) == ReadResult.Read) read = ReadResult.Read;
        }
        if (read == ReadResult.Unreadable)
        {
            // Locked by another process, no permission, a damaged disk: the file may be fine, so it stays.
            _values.Clear();
            Unwritable(reason, mayRetry: !existed);
            return;
        }
        if (read == ReadResult.Broken)
        {
            string? aside = MoveAside();
            if (aside == null && File.Exists(DatabasePath))
            {
                _values.Clear();
                Unwritable($"{reason}; it could not be moved aside either", mayRetry: false);
                return;
            }
            MovedAsidePath = aside;
            _values.Clear();
            _log?.Error(aside != null
                ? $"PreferenceStore: can't open '{DatabasePath}' ({reason}); moved it to '{aside}' and started a fresh store."
                : $"PreferenceStore: can't open '{DatabasePath}' ({reason}); started a fresh store.");
            if (TryRead(_values, out var again) != ReadResult.Read)
            {
                _values.Clear();
                Unwritable($"a fresh store failed too: {again}", mayRetry: true);
                return;
            }
        }
        if (!TryMakeWritable(out var writeError)) Unwritable(writeError, mayRetry: true);
    }

    /// <summary>The store goes on from memory; one error line says why and whether it will try the file again.</summary>
    void Unwritable(string reason, bool mayRetry)
    {
        CloseConnection();
        _mayRetry = mayRetry;
        _nextRetry = Stopwatch.GetTimestamp() + (long)(RetryInterval.TotalSeconds * Stopwatch.Frequency);
        _log?.Error(mayRetry
            ? $"PreferenceStore: can't write '{DatabasePath}' ({reason}); values are kept in memory and saved when the file can be written again."
            : $"PreferenceStore: can't use '{DatabasePath}' ({reason}); it is left untouched and progress is kept in memory for this run only.");
    }

    SqliteConnection Connect(bool asItStands = false) => new(new SqliteConnectionStringBuilder
    {
        DataSource = asItStands ? "file:" + Uri.EscapeDataString(DatabasePath).Replace("%2F", "/") + "?immutable=1" : DatabasePath,
        Mode = asItStands ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
        Pooling = false, // a closed store must really let go of the file
        // Only another process can hold the file; the game waits this long for it, not the default 30 s.
        DefaultTimeout = 2,
    }.ToString());

    /// <summary>Opens the file and reads every value into <paramref name="into"/>, writing nothing.</summary>
    ReadResult TryRead(Dictionary<string, PreferenceValue> into, out string reason, bool asItStands = false, bool quiet = false)
    {
        reason = "";
        CloseConnection();
        try
        {
            _connection = Connect(asItStands);
            _connection.Open();
            Exec("PRAGMA busy_timeout = 2000");
            var check = Convert.ToString(Scalar("PRAGMA quick_check"), CultureInfo.InvariantCulture);
            if (check != "ok")
            {
                reason = $"integrity check failed: {check}";
                CloseConnection();
                return ReadResult.Broken;
            }
            if (!SchemaFits(out bool hasTable, out reason))
            {
                CloseConnection();
                return ReadResult.Broken;
            }
            if (hasTable) Load(into, quiet ? null : _log);
            if (asItStands) CloseConnection();
            return ReadResult.Read;
        }
        catch (SqliteException ex)
        {
            reason = $"SQLite error {ex.SqliteErrorCode}: {ex.Message}";
            CloseConnection();
            // Only "not a database" and "damaged" mean the file itself is bad; every other error is about reaching it.
            return ex.SqliteErrorCode is 11 or 26 ? ReadResult.Broken : ReadResult.Unreadable;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            reason = ex.Message;
            CloseConnection();
            return ReadResult.Unreadable;
        }
    }

    /// <summary>False for a "preferences" table this store did not make (other columns).</summary>
    bool SchemaFits(out bool hasTable, out string reason)
    {
        reason = "";
        var columns = new List<string>();
        using (var cmd = _connection!.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM pragma_table_info('preferences') ORDER BY cid";
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(0));
        }
        hasTable = columns.Count > 0;
        if (!hasTable) return true; // a new file: the table is made when writing starts
        if (columns is ["key", "int_value", "text_value"]) return true;
        reason = $"its preferences table has other columns ({string.Join(", ", columns)})";
        return false;
    }

    /// <summary>Makes the table if needed and switches to the write-ahead journal; every write of the store starts here.</summary>
    bool TryMakeWritable(out string reason)
    {
        reason = "";
        try
        {
            if (_connection == null)
            {
                _connection = Connect();
                _connection.Open();
                Exec("PRAGMA busy_timeout = 2000");
            }
            // SQLite opens a file it may not write read-only without a word; every write would then fail.
            if (raw.sqlite3_db_readonly(_connection.Handle, "main") == 1)
            {
                reason = "the file is read-only";
                CloseConnection();
                return false;
            }
            Exec(Schema);
            JournalMode = Convert.ToString(Scalar("PRAGMA journal_mode = WAL"), CultureInfo.InvariantCulture) ?? "";
            // FULL syncs every commit (the WAL, or the rollback journal and database) before returning.
            Exec("PRAGMA synchronous = FULL");
            PrepareWrites();
            return true;
        }
        catch (SqliteException ex)
        {
            reason = $"SQLite error {ex.SqliteErrorCode}: {ex.Message}";
            CloseConnection();
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            reason = ex.Message;
            CloseConnection();
            return false;
        }
    }

    /// <summary>Reads every row; <paramref name="log"/> (null on a retry, which said it all once already) hears of the bad ones.</summary>
    void Load(Dictionary<string, PreferenceValue> into, Logger? log)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT key, int_value, text_value, typeof(key), typeof(int_value), typeof(text_value) FROM preferences";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            string keyType = r.GetString(3), intType = r.GetString(4), textType = r.GetString(5);
            if (keyType != "text")
            {
                log?.Warning($"PreferenceStore: a key stored as {keyType} is not a name; it is skipped.");
                continue;
            }
            string key = r.GetString(0);
            if (textType == "text" && intType == "null") into[key] = new PreferenceValue(0, r.GetString(2));
            else if (intType == "integer" && textType == "null")
            {
                long v = r.GetInt64(1);
                if (v is < int.MinValue or > int.MaxValue)
                {
                    log?.Warning($"PreferenceStore: '{LogText.Quote(key)}' holds {v}, outside 32 bits; it reads as absent.");
                    continue;
                }
                into[key] = new PreferenceValue((int)v, null);
            }
            else
                log?.Warning($"PreferenceStore: '{LogText.Quote(key)}' holds a {intType} number and a {textType} text, not one integer or text; it reads as absent.");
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
        string stamp = Clock.CurrentUtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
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

    /// <summary>
    /// Tries now to save the writes the file refused: reopens it, takes up values another run left there for keys
    /// not written since, and saves the rest. True when nothing is left unsaved.
    /// </summary>
    public bool RetryWrites()
    {
        lock (_gate) return RetryLocked(force: true);
    }

    bool RetryLocked(bool force)
    {
        if (_setInt != null) return _unsaved.Count == 0 || SaveUnsaved();
        if (_closed && !force) return false;
        if (!_mayRetry) return false;
        if (!force && Stopwatch.GetTimestamp() < _nextRetry) return false;
        _nextRetry = Stopwatch.GetTimestamp() + (long)(RetryInterval.TotalSeconds * Stopwatch.Frequency);
        try { Directory.CreateDirectory(_folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
        var onFile = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (TryRead(onFile, out _, quiet: true) != ReadResult.Read || !TryMakeWritable(out _))
        {
            CloseConnection();
            return false;
        }
        foreach (var (key, value) in onFile)
            if (!_unsaved.Contains(key) && !_batched.Contains(key)) _values[key] = value;
        return SaveUnsaved();
    }

    bool SaveUnsaved()
    {
        int count = _unsaved.Count;
        if (!WriteKeys(_unsaved)) return false;
        _unsaved.Clear();
        if (count > 0) _log?.Warning($"PreferenceStore: '{DatabasePath}' takes writes again; {count} value(s) kept in memory are saved.");
        return true;
    }

    /// <summary>Writes the current values of <paramref name="keys"/> in one transaction; false (connection closed) when it fails.</summary>
    bool WriteKeys(IEnumerable<string> keys)
    {
        try
        {
            using var tx = _connection!.BeginTransaction();
            _setInt!.Transaction = tx;
            _setText!.Transaction = tx;
            foreach (var key in keys)
            {
                var v = _values[key];
                if (v.IsText)
                {
                    _textKey!.Value = key;
                    _textValue!.Value = v.Text;
                    _setText.ExecuteNonQuery();
                }
                else
                {
                    _intKey!.Value = key;
                    _intValue!.Value = v.Int;
                    _setInt.ExecuteNonQuery();
                }
            }
            tx.Commit();
            return true;
        }
        catch (SqliteException)
        {
            CloseConnection();
            return false;
        }
        finally
        {
            if (_setInt != null) _setInt.Transaction = null;
            if (_setText != null) _setText.Transaction = null;
        }
    }

    // ---- writes that must land together ----

    // The thread of the open batch and its depth; only that thread's writes wait for the batch.
    int _batchThread, _batchDepth;
    readonly HashSet<string> _batched = new(StringComparer.Ordinal);

    public IDisposable Batch()
    {
        lock (_gate)
        {
            int me = Environment.CurrentManagedThreadId;
            // Another thread's batch is open: this caller's writes go straight to the file, as without a batch.
            if (_batchDepth > 0 && _batchThread != me) return Preferences.NoBatch;
            _batchThread = me;
            _batchDepth++;
            return new Preferences.Restore(EndBatch);
        }
    }

    bool InBatch => _batchDepth > 0 && _batchThread == Environment.CurrentManagedThreadId;

    void EndBatch()
    {
        lock (_gate)
        {
            if (--_batchDepth > 0 || _batched.Count == 0) return;
            if (_closed) { foreach (var k in _batched) ReportClosed(k); _batched.Clear(); return; }
            if (_setInt == null)
            {
                // Saved with the other refused writes, still in one transaction, when the file takes writes again.
                _unsaved.UnionWith(_batched);
                _batched.Clear();
                RetryLocked(force: false);
                return;
            }
            if (!WriteKeys(_batched))
            {
                _unsaved.UnionWith(_batched);
                Unwritable($"saving {_batched.Count} value(s) together failed", mayRetry: true);
            }
            _batched.Clear();
        }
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
        key = Storable(key, "a key");
        lock (_gate)
        {
            _values[key] = new PreferenceValue(value, null);
            if (_closed) { ReportClosed(key); return; }
            if (InBatch) { _batched.Add(key); return; }
            if (_setInt == null && !RetryLocked(force: false)) { _unsaved.Add(key); return; }
            _intKey!.Value = key;
            _intValue!.Value = value;
            Write(_setInt!, key);
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        key = Storable(key, "a key");
        value = Storable(value, $"the text of '{LogText.Quote(key, 40)}'");
        lock (_gate)
        {
            _values[key] = new PreferenceValue(0, value);
            if (_closed) { ReportClosed(key); return; }
            if (InBatch) { _batched.Add(key); return; }
            if (_setText == null && !RetryLocked(force: false)) { _unsaved.Add(key); return; }
            _textKey!.Value = key;
            _textValue!.Value = value;
            Write(_setText!, key);
        }
    }

    void Write(SqliteCommand cmd, string key)
    {
        try { cmd.ExecuteNonQuery(); }
        catch (SqliteException ex)
        {
            // The run keeps the value and tries to save it again later; the log says so once, not per write.
            _unsaved.Add(key);
            Unwritable($"saving '{LogText.Quote(key)}' failed with SQLite error {ex.SqliteErrorCode}: {ex.Message}", mayRetry: true);
        }
    }

    /// <summary>
    /// The text as the file will give it back, so the run uses that form too (two keys must not part now and
    /// merge later): a lone half of a surrogate pair can't be stored as UTF-8 and comes back as U+FFFD, and SQLite
    /// cuts some texts at a NUL character, so NUL becomes U+FFFD as well.
    /// </summary>
    string Storable(string text, string what)
    {
        bool broken = false;
        for (int i = 0; i < text.Length && !broken; i++)
        {
            char c = text[i];
            if (c == '\0') broken = true;
            else if (!char.IsSurrogate(c)) continue;
            else if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else broken = true;
        }
        if (!broken) return text;
        _log?.Warning($"PreferenceStore: {what} holds a NUL or a broken Unicode character; it is kept with U+FFFD in its place.");
        return System.Text.Encoding.UTF8.GetString(System.Text.Encoding.UTF8.GetBytes(text)).Replace('\0', '\uFFFD');
    }

    void ReportClosed(string key) =>
        _log?.Error($"PreferenceStore: '{key}' was written after the store was closed; it is not saved.");

    public void Dispose()
    {
        lock (_gate)
        {
            if (_closed) return;
            // A last try for writes the file refused during the run.
            if (_unsaved.Count > 0 && !RetryLocked(force: true))
                _log?.Error($"PreferenceStore: {_unsaved.Count} value(s) could not be saved to '{DatabasePath}' before closing.");
            _closed = true;
            CloseConnection();
        }
    }
}
