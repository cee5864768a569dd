/*
 * Holds values bound for a remote JSON store until the service has answered for them, and sends
 * them from one background loop. A DatabaseReference only builds a path; RealtimeDatabase.Set
 * checks path and size, puts the value in _pending and signals the loop. Run first saves the
 * waiting values to disk, then starts a Write for each path not already in flight, with a key from
 * CloudInstall and at times UploadRetry allows. Callers and the loop share _pending, _version and
 * _dirty under _gate. Dispose flushes if it can, then stops the loop.
 */
using System.Text;
using System.Text.Json;
using Korvane.Engine;

namespace Korvane.Services;

/// <summary>A place in the realtime database: a path of child names under the root.</summary>
public sealed class DatabaseReference
{
    readonly RealtimeDatabase _db;
    public string Path { get; }

    internal DatabaseReference(RealtimeDatabase db, string path)
    {
        _db = db;
        Path = path;
    }

    /// <summary>The child <paramref name="name"/>, which may itself hold "/"-separated names.</summary>
    public DatabaseReference Child(string name) => new(_db, Path.Length == 0 ? name : Path + "/" + name);

    /// <summary>Replaces the value here with a text.</summary>
    public bool SetValue(string text) => _db.Set(Path, JsonSerializer.Serialize(text));

    /// <summary>Replaces the value here with a JSON value (checked before it is kept).</summary>
    public bool SetRawJsonValue(string json) => _db.SetJson(Path, json);
}

/// <summary>
/// The realtime database, spoken in its REST form: a value is written with a PUT of JSON to
/// "{address}/{path}.json". The newest value of every path is kept in the data folder until the service has
/// it, so writes made offline or while it is down arrive when it comes back. Per path at most one write is in
/// flight and the newest value wins: a value set while an older one is on its way is sent right after it.
/// </summary>
public sealed class RealtimeDatabase : IDisposable
{
    public const int MaxPaths = 1000;
    public const int MaxValueBytes = 64 * 1024;

    readonly HttpFacility _http;
    readonly CloudSettings _settings;
    readonly CloudInstall _install;
    readonly Logger _log;
    readonly string _pendingPath;
    /// <summary>
    /// Guards _pending with its entries, _version and _dirty. It is released before a request or a
    /// write of the pending file starts, so a caller of Set does not wait for either.
    /// </summary>
    readonly object _gate = new();
    readonly Dictionary<string, Pending> _pending = new(StringComparer.Ordinal);
    readonly SemaphoreSlim _signal = new(0);
    readonly CancellationTokenSource _stop = new();
    readonly Task _worker;
    /// <summary>
    /// One counter for all paths, raised for each stored value, so a version names exactly one
    /// value. It is not saved: loaded values are numbered afresh.
    /// </summary>
    long _version;
    readonly UploadRetry _retry;
    int _writes;
    bool _dirty;

    sealed class Pending
    {
        public string Json = "";
        public long Version;
        public bool InFlight;
    }

    public DatabaseReference RootReference { get; }
    /// <summary>Writes the service accepted in this run.</summary>
    public int AcceptedWrites => Volatile.Read(ref _writes);
    public int PeakInFlight { get; private set; }

    public RealtimeDatabase(HttpFacility http, CloudSettings settings, CloudInstall install, string folder, Logger log)
    {
        _http = http;
        _settings = settings;
        _install = install;
        _log = log;
        _retry = new UploadRetry(settings, log, "RealtimeDatabase");
        _pendingPath = System.IO.Path.Combine(folder, "database-pending.json");
        RootReference = new DatabaseReference(this, "");
        // Must run before the worker starts: it fills _pending without taking the lock.
        LoadPending();
        // Unwrap makes _worker end when Run ends. Without it the task would end at Run's first
        // await, and Dispose would not wait for the last save.
        _worker = Task.Factory.StartNew(Run, TaskCreationOptions.LongRunning).Unwrap();
    }

    /// <summary>
    /// Nothing is checked here; a bad path is refused only when a value is set. An empty path gives
    /// the root, which cannot be written because ValidPath refuses an empty path.
    /// </summary>
    public DatabaseReference GetReference(string path) => RootReference.Child(path);

    /// <summary>Paths not yet accepted by the service, with their newest value.</summary>
    public Dictionary<string, string> PendingValues()
    {
        lock (_gate)
        {
            var d = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (k, v) in _pending) d[k] = v.Json;
            return d;
        }
    }

    internal bool SetJson(string path, string json)
    {
        // The parse check also protects the pending file: SavePendingIfChanged puts this text into
        // it as it stands, so one malformed value would make the whole file unreadable.
        if (Encoding.UTF8.GetByteCount(json) > MaxValueBytes || !JsonReader.TryParse(json, out _, out var error))
        {
            _log.Error($"RealtimeDatabase: the value for '{AddressRules.Printable(path)}' is not JSON of at most {MaxValueBytes} bytes{(json.Length > 0 ? "" : " (empty)")}; not written.");
            return false;
        }
        _ = error;
        return Set(path, json);
    }

    internal bool Set(string path, string json)
    {
        if (!ValidPath(path, out var reason))
        {
            _log.Error($"RealtimeDatabase: '{AddressRules.Printable(path)}' is not a database path ({reason}); not written.");
            return false;
        }
        // Repeated here because SetValue comes straight to this method. The serialized form
        // counts, quotes included: 65534 plain letters make 65536 bytes and pass, one letter more
        // is refused.
        if (Encoding.UTF8.GetByteCount(json) > MaxValueBytes)
        {
            _log.Error($"RealtimeDatabase: the value for '{path}' is over {MaxValueBytes} bytes; not written.");
            return false;
        }
        lock (_gate)
        {
            if (!_pending.TryGetValue(path, out var p))
            {
                // Only a new path can hit the limit; a path that already waits can still get a
                // newer value when 1000 are waiting.
                if (_pending.Count >= MaxPaths)
                {
                    _log.Error($"RealtimeDatabase: {MaxPaths} paths already wait for the service; '{path}' is not written.");
                    return false;
                }
                _pending[path] = p = new Pending();
            }
            p.Json = json;
            p.Version = ++_version;
            _dirty = true;
        }
        _signal.Release();
        return true;
    }

    /// <summary>Child names of letters, digits, '-' and '_' (1-128 each), at most 16 deep.</summary>
    public static bool ValidPath(string path, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(path)) { reason = "it is empty"; return false; }
        // Split keeps empty names, so "/a", "a/" and "a//b" are all refused below. The allowed
        // characters also keep '.', '?' and '#' out of the request address that Write builds from
        // the path.
        var parts = path.Split('/');
        if (parts.Length > 16) { reason = "it is more than 16 names deep"; return false; }
        foreach (var part in parts)
        {
            if (part.Length == 0 || part.Length > 128) { reason = "a name in it is empty or too long"; return false; }
            foreach (char c in part)
                if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') { reason = $"'{(char.IsControl(c) ? '?' : c)}' is not allowed in a name"; return false; }
        }
        return true;
    }

    /// <summary>Waits until the service has every value set so far (false on time-out or with no address).</summary>
    public async Task<bool> FlushAsync(TimeSpan timeout)
    {
        // True means that nothing waits any more, which includes values the service refused and
        // Write dropped. With values waiting and no address, the whole timeout passes before false
        // comes back.
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            lock (_gate) if (_pending.Count == 0) return true;
            // Wakes the loop at once instead of after its 500 ms wait. It does not shorten a retry
            // wait, since Run still checks Due.
            _signal.Release();
            await Task.Delay(10).ConfigureAwait(false);
        }
        return false;
    }

    async Task Run()
    {
        var token = _stop.Token;
        var inFlight = new List<Task>();
        while (!token.IsCancellationRequested)
        {
            // The 500 ms limit matters after a failure: no signal comes when the retry wait is
            // over, so the loop has to look by itself.
            try { await _signal.WaitAsync(TimeSpan.FromMilliseconds(500), token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
            // Saved before the address and retry checks, so values set offline or during a retry
            // wait reach the disk too.
            SavePendingIfChanged();
            if (!_settings.Online || !_retry.Due) continue;
            var starts = new List<(string path, string json, long version)>();
            lock (_gate)
                foreach (var (path, p) in _pending)
                    if (!p.InFlight)
                    {
                        // Marked in the same lock that copies the text and version, so Write can
                        // later tell whether the value it sent is still the newest.
                        p.InFlight = true;
                        starts.Add((path, p.Json, p.Version));
                    }
            if (starts.Count == 0) continue;
            string? key = await _install.KeyFor(_http, _settings.Address, _settings.InstallsUrl, _settings.UploadTimeout).ConfigureAwait(false);
            if (key == null)
            {
                // Without a key nothing was sent, so the marks are taken back; a path left marked
                // would be passed over in every later round.
                lock (_gate) foreach (var s in starts) if (_pending.TryGetValue(s.path, out var p)) p.InFlight = false;
                _retry.Backoff();
                continue;
            }
            var headers = _install.Headers(key);
            inFlight.Clear();
            foreach (var s in starts) inFlight.Add(Write(s.path, s.json, s.version, headers, key));
            lock (_gate)
            {
                int n = 0;
                foreach (var p in _pending.Values) if (p.InFlight) n++;
                PeakInFlight = Math.Max(PeakInFlight, n);
            }
            // A new round starts only when all writes of this one have ended, which keeps each
            // path to one request at a time.
            await Task.WhenAll(inFlight).ConfigureAwait(false);
            SavePendingIfChanged();
        }
        SavePendingIfChanged();
    }

    async Task Write(string path, string json, long version, Dictionary<string, string> headers, string key)
    {
        var result = await _http.SendAsync(HttpMethod.Put, _settings.Address + "/" + path + ".json", json, "application/json",
            headers, _settings.UploadTimeout).ConfigureAwait(false);
        bool again = false;
        lock (_gate)
        {
            if (!_pending.TryGetValue(path, out var p)) return;
            p.InFlight = false;
            // 400, 413 and 422 are taken as a verdict on the value itself, so it is finished like
            // an accepted one instead of being retried. If version 5 was sent and version 6 was
            // set meanwhile, the versions differ and the entry stays for the next round.
            if (result.Succeeded || result.StatusCode is 400 or 413 or 422)
            {
                if (result.Succeeded) Interlocked.Increment(ref _writes);
                // Only the value that was sent is done; a newer one set meanwhile stays and goes next.
                if (p.Version == version) { _pending.Remove(path); _dirty = true; }
                else again = true;
            }
        }
        if (result.Succeeded) { _retry.Recovered(); if (again) _signal.Release(); return; }
        if (result.StatusCode is 400 or 413 or 422)
        {
            _log.Error($"RealtimeDatabase: the service refused the value of '{path}' ({result.Error}); it is dropped.");
            return;
        }
        // 401 and 403 concern the key, not the value: the key is forgotten and the value stays in
        // _pending.
        if (result.StatusCode is 401 or 403) _install.Forget(key);
        // Report must come before Backoff: it logs an error only while the failure count is 0, and
        // Backoff raises that count. Each failed write counts, so with the default settings three
        // in one round bring the wait to 4 seconds.
        _retry.Report($"RealtimeDatabase: writing '{path}' failed ({result.Error}); kept and sent again later.");
        _retry.Backoff();
    }


    void LoadPending()
    {
        try
        {
            if (!File.Exists(_pendingPath)) return;
            if (!JsonReader.TryParse(File.ReadAllText(_pendingPath), out var root, out var error) || root.ValueKind != JsonValueKind.Object)
            {
                _log.Error($"RealtimeDatabase: '{_pendingPath}' is broken ({(error.Length > 0 ? error : "not an object")}); the values waiting in it are lost.");
                return;
            }
            // Entries with an invalid path or beyond the limit are left out without a log line.
            // _dirty stays false, so loading alone does not rewrite the file.
            foreach (var p in root.EnumerateObject())
                if (ValidPath(p.Name, out _) && _pending.Count < MaxPaths)
                    _pending[p.Name] = new Pending { Json = p.Value.GetRawText(), Version = ++_version };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"RealtimeDatabase: can't read '{_pendingPath}' ({ex.Message}).");
        }
    }

    void SavePendingIfChanged()
    {
        string text;
        lock (_gate)
        {
            if (!_dirty) return;
            // Cleared together with the copy of the values, so a Set that comes during the file
            // write marks it again and is saved next time. A failed write sets it back below, and
            // the loop tries again.
            _dirty = false;
            var sb = new StringBuilder("{");
            bool first = true;
            foreach (var (path, p) in _pending)
            {
                if (!first) sb.Append(',');
                first = false;
                sb.Append(JsonSerializer.Serialize(path)).Append(':').Append(p.Json);
            }
            text = sb.Append('}').ToString();
        }
        try { AtomicFile.Write(_pendingPath, Encoding.UTF8.GetBytes(text)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"RealtimeDatabase: can't keep the waiting values in '{_pendingPath}' ({ex.Message}).");
            lock (_gate) _dirty = true;
        }
    }

    public void Dispose()
    {
        // Flushing needs the running worker, so it comes before Cancel. It is skipped during a
        // retry wait, when the values are left to the pending file.
        if (_settings.Online && _retry.Due) FlushAsync(_settings.ShutdownGrace).Wait();
        _stop.Cancel();
        // Gives Run time to leave its loop and do its final save; a request under way is awaited
        // first, for at most 5 seconds here.
        try { _worker.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
