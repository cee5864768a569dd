/*
 * Keeps installs, events, properties and path values in one SQLite file, and answers the queries
 * that sum them up. The constructor opens the connection and creates missing tables; after that,
 * every public instance method takes _gate around its database work, because the connection must
 * not be used by two threads at once. An install is registered first and authenticated by the
 * caller before its events or values are written, as the write methods do not check it again. Both
 * of them also update the install's last-seen time in the same transaction.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Korvane.Cloud;

/// <summary>One analytics record as checked by <see cref="AnalyticsBatch"/>.</summary>
public sealed record AnalyticsEvent(long Id, long UnixMs, string Kind, string Name, string? Value, string? ParamsJson);

/// <summary>
/// Times are Unix milliseconds. Country is empty when the install has sent no "country" property.
/// </summary>
public sealed record InstallRow(string Device, string Model, long FirstSeen, long LastSeen, long Events, string Country);

/// <summary>
/// The service's SQLite file: installs (with a hash of their key, never the key), analytics events, user
/// properties and the realtime database's values. One connection, one writer at a time; every value is bound
/// as a parameter.
/// </summary>
public sealed class CloudStore : IDisposable
{
    readonly SqliteConnection _db;
    /// <summary>
    /// Held for the whole of an operation, including reading its rows. Private helpers that rely on
    /// the caller holding it say so.
    /// </summary>
    readonly object _gate = new();

    public CloudStore(string path)
    {
        // GetFullPath comes first so that a bare file name also yields a folder to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // With pooling off, Dispose really closes the file instead of handing the connection back
        // to a pool.
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _db.Open();
        Exec("PRAGMA journal_mode=WAL;");
        // Together with WAL this syncs the log at each commit, so a batch reported as stored
        // survives a power cut, at the cost of slower writes.
        Exec("PRAGMA synchronous=FULL;");
        // Waits up to 5 seconds when another process holds the file's lock before giving an error.
        Exec("PRAGMA busy_timeout=5000;");
        // The keys carry the rules: an event is unique per install and id, so two installs may
        // both use id 1, and a property or path holds one value. IF NOT EXISTS leaves existing
        // tables untouched, so a changed column here does not reach a database already created.
        Exec("""
            CREATE TABLE IF NOT EXISTS installs(device TEXT PRIMARY KEY, key_hash TEXT NOT NULL, model TEXT NOT NULL,
                first_seen INTEGER NOT NULL, last_seen INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS events(install TEXT NOT NULL, id INTEGER NOT NULL, t INTEGER NOT NULL, day TEXT NOT NULL,
                kind TEXT NOT NULL, name TEXT NOT NULL, value TEXT, params TEXT, PRIMARY KEY(install, id));
            CREATE INDEX IF NOT EXISTS events_day ON events(day);
            CREATE TABLE IF NOT EXISTS properties(install TEXT NOT NULL, name TEXT NOT NULL, value TEXT NOT NULL,
                PRIMARY KEY(install, name));
            CREATE TABLE IF NOT EXISTS rtdb(path TEXT PRIMARY KEY, value TEXT NOT NULL, install TEXT NOT NULL, updated INTEGER NOT NULL);
            """);
    }

    /// <summary>
    /// Takes no lock, which is fine only because the constructor alone calls it, before the store
    /// is shared.
    /// </summary>
    void Exec(string sql)
    {
        using var c = _db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    static long Now => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>
    /// Upper-case hex of the key's UTF-8 text. The stored hashes have this form, so changing it
    /// would lock out all registered installs.
    /// </summary>
    public static string Hash(string key) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)));

    /// <summary>A new install and its key; null when the device is registered already.</summary>
    public string? Register(string device, string model)
    {
        // 32 random bytes become 64 lower-case hex digits. The hash covers that text, not the
        // bytes, so the same key sent in upper case does not match.
        string key = Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();
        lock (_gate)
        {
            using var c = _db.CreateCommand();
            c.CommandText = "INSERT OR IGNORE INTO installs(device, key_hash, model, first_seen, last_seen) VALUES($d, $h, $m, $t, $t)";
            c.Parameters.AddWithValue("$d", device);
            c.Parameters.AddWithValue("$h", Hash(key));
            c.Parameters.AddWithValue("$m", model);
            c.Parameters.AddWithValue("$t", Now);
            // OR IGNORE inserts no row when the device exists, so the row count alone decides
            // between key and null. The old key stays valid, and no separate lookup can race with
            // the insert.
            return c.ExecuteNonQuery() == 1 ? key : null;
        }
    }

    /// <summary>True when <paramref name="key"/> is the install's key (compared in constant time).</summary>
    public bool Authenticate(string device, string key)
    {
        string? stored;
        lock (_gate)
        {
            using var c = _db.CreateCommand();
            c.CommandText = "SELECT key_hash FROM installs WHERE device = $d";
            c.Parameters.AddWithValue("$d", device);
            stored = c.ExecuteScalar() as string;
        }
        // An unknown device is refused just like a wrong key, and the caller cannot tell which it
        // was. Hashing and comparing are done outside the lock to keep it short.
        if (stored == null) return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(stored), Encoding.ASCII.GetBytes(Hash(key)));
    }

    /// <summary>Stores a whole batch or nothing; events already stored (a retried batch) are skipped. Returns the new ones.</summary>
    public int AddEvents(string install, IReadOnlyList<AnalyticsEvent> events)
    {
        lock (_gate)
        {
            // Leaving the method by an exception disposes the transaction without Commit, which
            // rolls back the whole batch.
            using var tx = _db.BeginTransaction();
            using var ins = _db.CreateCommand();
            ins.Transaction = tx;
            ins.CommandText = "INSERT OR IGNORE INTO events(install, id, t, day, kind, name, value, params) VALUES($i, $id, $t, $day, $k, $n, $v, $p)";
            // The parameters are created once and only their values change per event, so one
            // command serves the whole batch.
            var pI = ins.Parameters.Add("$i", SqliteType.Text);
            var pId = ins.Parameters.Add("$id", SqliteType.Integer);
            var pT = ins.Parameters.Add("$t", SqliteType.Integer);
            var pDay = ins.Parameters.Add("$day", SqliteType.Text);
            var pK = ins.Parameters.Add("$k", SqliteType.Text);
            var pN = ins.Parameters.Add("$n", SqliteType.Text);
            var pV = ins.Parameters.Add("$v", SqliteType.Text);
            var pP = ins.Parameters.Add("$p", SqliteType.Text);
            using var prop = _db.CreateCommand();
            prop.Transaction = tx;
            prop.CommandText = "INSERT INTO properties(install, name, value) VALUES($i, $n, $v) ON CONFLICT(install, name) DO UPDATE SET value = excluded.value";
            var qI = prop.Parameters.Add("$i", SqliteType.Text);
            var qN = prop.Parameters.Add("$n", SqliteType.Text);
            var qV = prop.Parameters.Add("$v", SqliteType.Text);
            int added = 0;
            foreach (var e in events)
            {
                pI.Value = install;
                pId.Value = e.Id;
                pT.Value = e.UnixMs;
                // The day is taken in UTC, whatever the server's time zone: 1700000000000 gives
                // "2023-11-14". In this form, text order is date order, which EventsPerDay relies
                // on.
                pDay.Value = DateTimeOffset.FromUnixTimeMilliseconds(e.UnixMs).UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
                pK.Value = e.Kind;
                pN.Value = e.Name;
                pV.Value = (object?)e.Value ?? DBNull.Value;
                pP.Value = (object?)e.ParamsJson ?? DBNull.Value;
                // 1 for a new event, 0 when this install has already stored the id.
                int n = ins.ExecuteNonQuery();
                added += n;
                // Only a new event may set a property. If "level" was 3 in an old batch and is 4
                // now, a repeat of the old batch inserts nothing and so cannot put 3 back. Among
                // new events the last to arrive wins, whatever their times.
                if (n == 1 && e.Kind == "property")
                {
                    qI.Value = install;
                    qN.Value = e.Name;
                    qV.Value = e.Value ?? "";
                    prop.ExecuteNonQuery();
                }
            }
            // Runs even when no event was new, since a repeated batch still shows that the install
            // is alive.
            Touch(install, tx);
            tx.Commit();
            return added;
        }
    }

    /// <summary>
    /// The caller must hold _gate and pass its open transaction: Microsoft.Data.Sqlite refuses a
    /// command that lacks the connection's pending one.
    /// </summary>
    void Touch(string install, SqliteTransaction? tx)
    {
        using var c = _db.CreateCommand();
        c.Transaction = tx;
        c.CommandText = "UPDATE installs SET last_seen = $t WHERE device = $d";
        c.Parameters.AddWithValue("$t", Now);
        c.Parameters.AddWithValue("$d", install);
        c.ExecuteNonQuery();
    }

    /// <summary>
    /// Replaces the whole value at the path and records who wrote it. Each path is a row of its
    /// own: writing "a/b" neither changes nor removes "a/b/c".
    /// </summary>
    public void SetValue(string path, string json, string install)
    {
        lock (_gate)
        {
            using var tx = _db.BeginTransaction();
            using var c = _db.CreateCommand();
            c.Transaction = tx;
            c.CommandText = "INSERT INTO rtdb(path, value, install, updated) VALUES($p, $v, $i, $t) ON CONFLICT(path) DO UPDATE SET value = excluded.value, install = excluded.install, updated = excluded.updated";
            c.Parameters.AddWithValue("$p", path);
            c.Parameters.AddWithValue("$v", json);
            c.Parameters.AddWithValue("$i", install);
            c.Parameters.AddWithValue("$t", Now);
            c.ExecuteNonQuery();
            Touch(install, tx);
            tx.Commit();
        }
    }

    /// <summary>
    /// Finds the exact path only, so asking for "a" does not gather the entries below it. Null
    /// means no such row.
    /// </summary>
    public string? GetValue(string path)
    {
        lock (_gate)
        {
            using var c = _db.CreateCommand();
            c.CommandText = "SELECT value FROM rtdb WHERE path = $p";
            c.Parameters.AddWithValue("$p", path);
            return c.ExecuteScalar() as string;
        }
    }

    /// <summary>
    /// Each count takes the lock on its own, so figures read one after another may stem from
    /// slightly different moments. This one covers all kinds, while EventsPerDay counts only kind
    /// "event".
    /// </summary>
    public long CountEvents() => Scalar("SELECT COUNT(*) FROM events");
    public long CountValues() => Scalar("SELECT COUNT(*) FROM rtdb");
    public long CountInstalls() => Scalar("SELECT COUNT(*) FROM installs");

    long Scalar(string sql)
    {
        lock (_gate)
        {
            using var c = _db.CreateCommand();
            c.CommandText = sql;
            return Convert.ToInt64(c.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
    }

    public List<InstallRow> Installs()
    {
        var list = new List<InstallRow>();
        lock (_gate)
        {
            using var c = _db.CreateCommand();
            // Lists the 200 installs seen most recently. COALESCE turns a missing country into an
            // empty text, as GetString would throw on a database null.
            c.CommandText = """
                SELECT i.device, i.model, i.first_seen, i.last_seen,
                       (SELECT COUNT(*) FROM events e WHERE e.install = i.device),
                       COALESCE((SELECT value FROM properties p WHERE p.install = i.device AND p.name = 'country'), '')
                FROM installs i ORDER BY i.last_seen DESC LIMIT 200
                """;
            using var r = c.ExecuteReader();
            while (r.Read()) list.Add(new InstallRow(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetString(5)));
        }
        return list;
    }

    /// <summary>(path, value) of the entries under <paramref name="prefix"/>.</summary>
    public List<(string path, string value)> ValuesUnder(string prefix)
    {
        var list = new List<(string, string)>();
        lock (_gate)
        {
            using var c = _db.CreateCommand();
            // Compares the start of the path literally. LIKE would treat "_", which paths may
            // contain, as a wildcard and would ignore letter case. The prefix "scores/" finds
            // "scores/ab" but not "scores2/ab"; an empty prefix matches all paths. At most 500
            // entries come back, the latest written first.
            c.CommandText = "SELECT path, value FROM rtdb WHERE substr(path, 1, length($p)) = $p ORDER BY updated DESC LIMIT 500";
            c.Parameters.AddWithValue("$p", prefix);
            using var r = c.ExecuteReader();
            while (r.Read()) list.Add((r.GetString(0), r.GetString(1)));
        }
        return list;
    }

    /// <summary>Events per day (newest 30 days), with the most frequent names of each day.</summary>
    public List<(string day, long count, string top)> EventsPerDay()
    {
        var list = new List<(string, long, string)>();
        lock (_gate)
        {
            using var c = _db.CreateCommand();
            c.CommandText = """
                SELECT day, COUNT(*) FROM events WHERE kind = 'event' GROUP BY day ORDER BY day DESC LIMIT 30
                """;
            // The days are read to the end first, so their reader is closed before the second
            // query runs once per day.
            var days = new List<(string, long)>();
            using (var r = c.ExecuteReader())
                while (r.Read()) days.Add((r.GetString(0), r.GetInt64(1)));
            using var top = _db.CreateCommand();
            // Sorting by name after the count gives equal counts a fixed order, so the text does
            // not change between calls.
            top.CommandText = "SELECT name, COUNT(*) AS n FROM events WHERE kind = 'event' AND day = $d GROUP BY name ORDER BY n DESC, name LIMIT 6";
            var pd = top.Parameters.Add("$d", SqliteType.Text);
            foreach (var (day, n) in days)
            {
                pd.Value = day;
                var sb = new StringBuilder();
                // Declared inside the loop so that it closes before the next day: the command
                // cannot run again while its reader is open.
                using var r = top.ExecuteReader();
                while (r.Read())
                {
                    // Builds a text such as "start 12, win 7", with the comma only between
                    // entries.
                    if (sb.Length > 0) sb.Append(", ");
                    sb.Append(r.GetString(0)).Append(' ').Append(r.GetInt64(1).ToString(CultureInfo.InvariantCulture));
                }
                list.Add((day, n, sb.ToString()));
            }
        }
        return list;
    }

    /// <summary>Installs per country ("" for not known yet).</summary>
    public List<(string country, long installs)> Countries()
    {
        var list = new List<(string, long)>();
        lock (_gate)
        {
            using var c = _db.CreateCommand();
            // The name test belongs in the join: moved to a WHERE, it would drop the installs
            // without a country. A property is unique per install, so the join cannot count an
            // install twice. Missing and empty countries fall into the same group.
            c.CommandText = """
                SELECT COALESCE(p.value, ''), COUNT(*) FROM installs i
                LEFT JOIN properties p ON p.install = i.device AND p.name = 'country'
                GROUP BY 1 ORDER BY 2 DESC, 1
                """;
            using var r = c.ExecuteReader();
            while (r.Read()) list.Add((r.GetString(0), r.GetInt64(1)));
        }
        return list;
    }

    public void Dispose()
    {
        // Taking the lock lets an operation in progress finish before the connection closes.
        lock (_gate) _db.Dispose();
    }
}
