using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Korvane.Engine;

namespace Korvane.Services;

/// <summary>One parameter of an analytics event: a whole number or a text.</summary>
public readonly record struct AnalyticsParameter(string Name, string? Text, long Number)
{
    public AnalyticsParameter(string name, long number) : this(name, null, number) { }
    public AnalyticsParameter(string name, string text) : this(name, text, 0) { }
    public bool IsText => Text != null;
}

/// <summary>
/// Analytics: every event, user property and current screen goes at once to a background writer that appends it
/// to an event log in the data folder (one JSON line each, files rotated by size) and then, when the service
/// address is set, sends what is not sent yet in batches; a failed send is retried later with a growing wait.
/// The caller's thread only queues a record: nothing here blocks or touches the disk inside a frame.
/// </summary>
public sealed class AnalyticsClient : IDisposable
{
    public const int MaxNameLength = 40;
    public const int MaxParameters = 25;
    public const int MaxTextLength = 100;

    readonly HttpFacility _http;
    readonly CloudSettings _settings;
    readonly CloudInstall _install;
    readonly Logger _log;
    readonly string _folder;
    readonly ConcurrentQueue<Record> _queue = new();
    readonly SemaphoreSlim _signal = new(0);
    readonly CancellationTokenSource _stop = new();
    readonly Task _worker;
    long _nextId;
    long _writtenId;
    long _sentId;
    long _passes;
    readonly UploadRetry _retry;
    FileStream? _current;
    long _currentFirstId;

    readonly record struct Record(string Kind, string Name, string? Value, AnalyticsParameter[]? Parameters, long UnixMs);

    /// <summary>Highest event id written to the log / accepted by the service.</summary>
    public long WrittenId => Interlocked.Read(ref _writtenId);
    public long SentId => Interlocked.Read(ref _sentId);
    public long QueuedId => Interlocked.Read(ref _nextId);
    public int FailedSends => _retry.Failures;

    public AnalyticsClient(HttpFacility http, CloudSettings settings, CloudInstall install, string folder, Logger log)
    {
        _http = http;
        _settings = settings;
        _install = install;
        _log = log;
        _retry = new UploadRetry(settings, log, "Analytics");
        _folder = Path.Combine(folder, "events");
        Recover();
        _worker = Task.Factory.StartNew(Run, TaskCreationOptions.LongRunning).Unwrap();
    }

    public void LogEvent(string name) => Enqueue("event", name, null, null);
    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Enqueue("event", name, null, parameters);
    public void SetUserProperty(string name, string value) => Enqueue("property", name, value ?? "", null);
    public void SetCurrentScreen(string screenName, string screenClass) => Enqueue("screen", screenName, screenClass ?? "", null);

    void Enqueue(string kind, string name, string? value, AnalyticsParameter[]? parameters)
    {
        if (!ValidName(name))
        {
            _log.Error($"Analytics: '{AddressRules.Printable(name)}' is not a usable {kind} name (letters, digits and _, up to {MaxNameLength}); not logged.");
            return;
        }
        if (parameters != null && parameters.Length > MaxParameters)
        {
            _log.Error($"Analytics: the event '{name}' has {parameters.Length} parameters, more than {MaxParameters}; not logged.");
            return;
        }
        if (parameters != null)
            foreach (var p in parameters)
                if (!ValidName(p.Name))
                {
                    _log.Error($"Analytics: the event '{name}' has a parameter named '{AddressRules.Printable(p.Name)}'; not logged.");
                    return;
                }
        Interlocked.Increment(ref _nextId);
        _queue.Enqueue(new Record(kind, name, value, parameters, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        _signal.Release();
    }

    public static bool ValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength) return false;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        return true;
    }

    /// <summary>Waits until everything logged so far is on disk and, when online, accepted (or a send failed).</summary>
    public async Task<bool> FlushAsync(TimeSpan timeout)
    {
        long target = QueuedId;
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (WrittenId >= target && (!_settings.Online || SentId >= target))
            {
                // One more whole pass of the writer, so the rotation and trimming of this write are done too.
                long pass = Interlocked.Read(ref _passes);
                _signal.Release();
                while (Interlocked.Read(ref _passes) <= pass && DateTime.UtcNow < until) await Task.Delay(5).ConfigureAwait(false);
                return Interlocked.Read(ref _passes) > pass;
            }
            _signal.Release();
            await Task.Delay(10).ConfigureAwait(false);
        }
        return false;
    }

    // ---- background side ----

    async Task Run()
    {
        var token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            try { await _signal.WaitAsync(TimeSpan.FromMilliseconds(500), token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
            try
            {
                WriteQueued();
                if (_settings.Online && _retry.Due && SentId < WrittenId) await SendPending().ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Analytics: the event log in '{_folder}' failed ({ex.Message}); trying again.");
                CloseCurrent();
            }
            Interlocked.Increment(ref _passes);
        }
        try { WriteQueued(); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { _log.Error($"Analytics: {ex.Message}"); }
        CloseCurrent();
    }

    void WriteQueued()
    {
        if (_queue.IsEmpty) return;
        long last = WrittenId;
        while (_queue.TryDequeue(out var r))
        {
            if (_current == null) OpenCurrent(last + 1);
            _current!.Write(Encoding.UTF8.GetBytes(Line(last + 1, r) + "\n"));
            // Counted as soon as it is in the file, so a failure further on never hands its id out twice.
            last++;
            Interlocked.Exchange(ref _writtenId, last);
            if (_current.Position >= _settings.EventLogFileBytes)
            {
                _current.Flush(flushToDisk: true);
                CloseCurrent();
            }
        }
        _current?.Flush(flushToDisk: true);
        Interlocked.Exchange(ref _writtenId, last);
        TrimToBudget();
    }

    static string Line(long id, Record r)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("id", id);
            w.WriteNumber("t", r.UnixMs);
            w.WriteString("kind", r.Kind);
            w.WriteString("name", r.Name);
            if (r.Value != null) w.WriteString("value", Cut(r.Value));
            if (r.Parameters != null && r.Parameters.Length > 0)
            {
                w.WriteStartObject("params");
                foreach (var p in r.Parameters)
                {
                    if (p.IsText) w.WriteString(p.Name, Cut(p.Text!));
                    else w.WriteNumber(p.Name, p.Number);
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    static string Cut(string s) => s.Length <= MaxTextLength ? s : s[..MaxTextLength];

    void OpenCurrent(long firstId)
    {
        Directory.CreateDirectory(_folder);
        _currentFirstId = firstId;
        _current = new FileStream(SegmentPath(firstId), FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    void CloseCurrent()
    {
        _current?.Dispose();
        _current = null;
    }

    string SegmentPath(long firstId) => Path.Combine(_folder, "events-" + firstId.ToString("D12", CultureInfo.InvariantCulture) + ".log");

    /// <summary>The log's files, oldest first, with the id of their first event.</summary>
    List<(long first, string path)> Segments()
    {
        var list = new List<(long, string)>();
        if (!Directory.Exists(_folder)) return list;
        foreach (var path in Directory.GetFiles(_folder, "events-*.log"))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (long.TryParse(name.AsSpan(7), NumberStyles.None, CultureInfo.InvariantCulture, out long first)) list.Add((first, path));
        }
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return list;
    }

    /// <summary>Picks up after the last run: the newest written id and the last id the service accepted.</summary>
    void Recover()
    {
        try
        {
            var segs = Segments();
            long written = 0;
            if (segs.Count > 0)
            {
                written = segs[^1].first - 1;
                foreach (var (id, _) in ReadLines(segs[^1].path)) written = Math.Max(written, id);
            }
            long sent = 0;
            string cursor = Path.Combine(_folder, "sent");
            if (File.Exists(cursor) && long.TryParse(File.ReadAllText(cursor).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var s)) sent = s;
            if (sent > written) sent = written;
            _writtenId = written;
            _nextId = written;
            _sentId = sent;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Analytics: can't read the event log in '{_folder}' ({ex.Message}); starting a new one.");
        }
    }

    /// <summary>The lines of one file that parse, with their ids; a torn last line (a crash mid-write) is skipped.</summary>
    IEnumerable<(long id, string line)> ReadLines(string path)
    {
        string[] lines;
        using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var reader = new StreamReader(f, Encoding.UTF8))
            lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        foreach (var line in lines)
        {
            if (!JsonReader.TryParse(line, out var root, out _) || JsonReader.GetInt64(root, "id") is not long id)
            {
                _log.Error($"Analytics: a broken line in '{Path.GetFileName(path)}' is skipped.");
                continue;
            }
            yield return (id, line);
        }
    }

    async Task SendPending()
    {
        while (SentId < WrittenId && !_stop.IsCancellationRequested)
        {
            var batch = new List<string>(_settings.BatchSize);
            long lastId = SentId;
            foreach (var (first, path) in Segments())
            {
                if (batch.Count >= _settings.BatchSize) break;
                foreach (var (id, line) in ReadLines(path))
                {
                    if (id <= SentId) continue;
                    batch.Add(line);
                    lastId = id;
                    if (batch.Count >= _settings.BatchSize) break;
                }
            }
            if (batch.Count == 0) { MarkSent(WrittenId); return; }

            string? key = await _install.KeyFor(_http, _settings.Address, _settings.InstallsUrl, _settings.UploadTimeout).ConfigureAwait(false);
            if (key == null) { _retry.Backoff(); return; }
            string body = "{\"events\":[" + string.Join(",", batch) + "]}";
            var result = await _http.SendAsync(HttpMethod.Post, _settings.AnalyticsUrl, body, "application/json",
                _install.Headers(key), _settings.UploadTimeout).ConfigureAwait(false);
            if (result.Succeeded) { _retry.Recovered(); MarkSent(lastId); continue; }
            if (result.StatusCode is 401 or 403) { _install.Forget(key); }
            else if (result.StatusCode is 400 or 413 or 422)
            {
                // The service will refuse these lines whenever they are sent: keeping them would stop every later event.
                _log.Error($"Analytics: the service refused {batch.Count} events ({result.Error}); they stay in the local log only.");
                MarkSent(lastId);
                continue;
            }
            _retry.Report($"Analytics: sending {batch.Count} events failed ({result.Error}); trying again later.");
            _retry.Backoff();
            return;
        }
    }


    void MarkSent(long id)
    {
        Interlocked.Exchange(ref _sentId, id);
        AtomicFile.Write(Path.Combine(_folder, "sent"), Encoding.ASCII.GetBytes(id.ToString(CultureInfo.InvariantCulture)));
        // Files whose every event is accepted are no longer needed.
        var segs = Segments();
        for (int i = 0; i + 1 < segs.Count; i++)
            if (segs[i + 1].first - 1 <= id && segs[i].first != _currentFirstId) TryDelete(segs[i].path);
    }

    void TrimToBudget()
    {
        var segs = Segments();
        long total = 0;
        foreach (var (_, p) in segs) total += new FileInfo(p).Length;
        for (int i = 0; i + 1 < segs.Count && total > _settings.EventLogTotalBytes; i++)
        {
            long size = new FileInfo(segs[i].path).Length;
            long lastInFile = segs[i + 1].first - 1;
            if (lastInFile > SentId)
            {
                _log.Error($"Analytics: the event log is over {_settings.EventLogTotalBytes} bytes; events {Math.Max(SentId + 1, segs[i].first)}-{lastInFile} were never sent and are dropped.");
                Interlocked.Exchange(ref _sentId, lastInFile);
            }
            TryDelete(segs[i].path);
            total -= size;
        }
    }

    void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { _log.Error($"Analytics: can't remove '{path}' ({ex.Message})."); }
    }

    public void Dispose()
    {
        // A quitting game gets a moment to hand over its last events; whatever is left goes at the next start.
        if (_settings.Online && _retry.Due) FlushAsync(_settings.ShutdownGrace).Wait();
        _stop.Cancel();
        try { _worker.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
