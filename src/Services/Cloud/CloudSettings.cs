using System.Text.Json;
using Korvane.Engine;

namespace Korvane.Services;

/// <summary>
/// Where the game's cloud service is, read from "cloud-settings.json" in the data folder; <c>--cloud URL</c>
/// wins over the file. With no address every cloud part works offline on its local files.
/// </summary>
public sealed class CloudSettings
{
    public const string FileName = "cloud-settings.json";

    /// <summary>The service's root ("http://127.0.0.1:5080"): remote values, analytics, installs, the database.</summary>
    public string Address { get; set; } = "";
    /// <summary>Remote values from somewhere else (any JSON object of texts); empty: "{Address}/config".</summary>
    public string RemoteConfigAddress { get; set; } = "";
    public TimeSpan FetchTimeout { get; set; } = TimeSpan.FromSeconds(8);
    public TimeSpan UploadTimeout { get; set; } = TimeSpan.FromSeconds(10);
    /// <summary>Analytics events sent per request.</summary>
    public int BatchSize { get; set; } = 200;
    /// <summary>A log file is closed and a new one begun past this size.</summary>
    public long EventLogFileBytes { get; set; } = 256 * 1024;
    /// <summary>All log files together; past it the oldest go, sent or not, so the disk never fills.</summary>
    public long EventLogTotalBytes { get; set; } = 16L * 1024 * 1024;
    /// <summary>Wait after a failed upload; doubles per failure up to <see cref="RetryMax"/>.</summary>
    public TimeSpan RetryMin { get; set; } = TimeSpan.FromSeconds(1);
    public TimeSpan RetryMax { get; set; } = TimeSpan.FromSeconds(60);
    /// <summary>How long a quitting game waits for its last uploads (when the service is not known to be down).</summary>
    public TimeSpan ShutdownGrace { get; set; } = TimeSpan.FromSeconds(2);
    /// <summary>How often the data folder is looked at for a dropped link file.</summary>
    public TimeSpan LinkPollInterval { get; set; } = TimeSpan.FromSeconds(1);

    public bool Online => Address.Length > 0;

    public string ConfigUrl => RemoteConfigAddress.Length > 0 ? RemoteConfigAddress : Online ? Address + "/config" : "";
    public string AnalyticsUrl => Online ? Address + "/analytics" : "";
    public string InstallsUrl => Online ? Address + "/installs" : "";

    /// <summary>Reads the file of <paramref name="dataFolder"/> (missing: offline), then applies <paramref name="cloudOverride"/>.</summary>
    public static CloudSettings Load(string dataFolder, string? cloudOverride, Logger log)
    {
        var s = new CloudSettings();
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path);
                if (!JsonReader.TryParse(text, out var root, out var error) || root.ValueKind != JsonValueKind.Object)
                    log.Error($"CloudSettings: '{path}' is not a settings object ({(error.Length > 0 ? error : "wrong shape")}); working offline.");
                else
                {
                    s.Address = Clean(JsonReader.GetString(root, "address"), "address", log);
                    s.RemoteConfigAddress = Clean(JsonReader.GetString(root, "remoteConfigAddress"), "remoteConfigAddress", log);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"CloudSettings: can't read '{path}' ({ex.Message}); working offline.");
        }
        if (cloudOverride != null) s.Address = Clean(cloudOverride, "--cloud", log);
        return s;
    }

    /// <summary>An http(s) address without a trailing slash, or empty with an error line.</summary>
    public static string Clean(string? address, string what, Logger log)
    {
        if (string.IsNullOrEmpty(address)) return "";
        if (HttpFacility.CheckAddress(address, out var reason) == null)
        {
            log.Error($"CloudSettings: {what} '{AddressRules.Printable(address)}' is not usable: {reason}; working offline.");
            return "";
        }
        return address.TrimEnd('/');
    }
}
