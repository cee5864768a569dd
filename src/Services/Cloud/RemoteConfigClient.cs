using System.Text;
using System.Text.Json;
using Korvane.Engine;

namespace Korvane.Services;

/// <summary>
/// Remote values: fetched as one JSON object of texts, kept as the last good answer in the data folder (so an
/// offline start has them), made visible by <see cref="Activate"/>. Before any activation, and for keys the
/// service does not name, the defaults answer; a key nobody knows reads as an empty text.
/// </summary>
public sealed class RemoteConfigClient
{
    readonly HttpFacility _http;
    readonly CloudSettings _settings;
    readonly Logger _log;
    readonly string _cachePath;
    readonly object _gate = new();
    Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    Dictionary<string, string> _fetched = new(StringComparer.Ordinal);
    Dictionary<string, string> _active = new(StringComparer.Ordinal);

    /// <summary>The last fetch got a good answer (false: failed, or cached values only).</summary>
    public bool LastFetchSucceeded { get; private set; }
    public string LastFetchError { get; private set; } = "";
    public bool HasCachedValues { get; }

    public RemoteConfigClient(HttpFacility http, CloudSettings settings, string folder, Logger log)
    {
        _http = http;
        _settings = settings;
        _log = log;
        _cachePath = Path.Combine(folder, "remote-config.json");
        try
        {
            if (File.Exists(_cachePath))
            {
                if (JsonReader.TryReadTextObject(File.ReadAllText(_cachePath), out var cached, out var error))
                {
                    _fetched = cached;
                    HasCachedValues = true;
                }
                else log.Error($"RemoteConfig: the cached values in '{_cachePath}' are broken ({error}); they are not used.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"RemoteConfig: can't read '{_cachePath}' ({ex.Message}).");
        }
    }

    public void SetDefaults(IReadOnlyDictionary<string, string> defaults)
    {
        lock (_gate) _defaults = new Dictionary<string, string>(defaults, StringComparer.Ordinal);
    }

    /// <summary>
    /// Asks the service for the values. Completes true with a good answer (cached for the next start) and false
    /// otherwise, with an error line; never throws. The cache expiry is accepted for the caller's sake: every
    /// call asks the service.
    /// </summary>
    public async Task<bool> FetchAsync(TimeSpan cacheExpiry = default)
    {
        _ = cacheExpiry;
        string url = _settings.ConfigUrl;
        if (url.Length == 0)
        {
            LastFetchError = "no cloud address is set";
            LastFetchSucceeded = false;
            return false;
        }
        var result = await _http.SendAsync(HttpMethod.Get, url, null, null, null, _settings.FetchTimeout).ConfigureAwait(false);
        if (!result.Succeeded)
        {
            Failed($"fetching {AddressRules.Printable(url)} failed: {result.Error}");
            return false;
        }
        if (!JsonReader.TryReadTextObject(result.Text, out var values, out var error))
        {
            Failed($"the answer of {AddressRules.Printable(url)} is broken: {error}; the earlier values stay");
            return false;
        }
        lock (_gate) _fetched = values;
        LastFetchSucceeded = true;
        LastFetchError = "";
        try { AtomicFile.Write(_cachePath, Encoding.UTF8.GetBytes(JsonSerializer.Serialize(values))); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"RemoteConfig: can't cache the values in '{_cachePath}' ({ex.Message}).");
        }
        return true;
    }

    void Failed(string error)
    {
        LastFetchSucceeded = false;
        LastFetchError = error;
        _log.Error("RemoteConfig: " + error + ".");
    }

    /// <summary>Makes the last good values (this fetch's, or the cached ones) the ones <see cref="GetValue"/> reads.</summary>
    public bool Activate()
    {
        lock (_gate)
        {
            _active = new Dictionary<string, string>(_fetched, StringComparer.Ordinal);
            return _active.Count > 0;
        }
    }

    /// <summary>The active value of <paramref name="key"/>, else its default, else an empty text.</summary>
    public string GetValue(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var v)) return v;
            return _defaults.TryGetValue(key, out var d) ? d : "";
        }
    }
}
