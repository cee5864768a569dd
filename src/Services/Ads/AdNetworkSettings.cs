using System.Text.Json;
using Korvane.Engine;

namespace Korvane.Services.Ads;

/// <summary>How one local ad network behaves: whether it has something to show, how long a load takes, whether showing fails.</summary>
public sealed class AdNetworkSettings
{
    /// <summary>The network has a creative to give (off: every load fails, nothing is ever ready).</summary>
    public bool Fill { get; set; } = true;
    /// <summary>Seconds (real time) from a load request to the creative being ready.</summary>
    public float LoadSeconds { get; set; } = 1f;
    /// <summary>A show reports failure instead of opening.</summary>
    public bool FailShow { get; set; }
    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public float CloseAfterSeconds { get; set; } = 3f;
    /// <summary>Length of a rewarded video, seconds.</summary>
    public float VideoSeconds { get; set; } = 15f;

    public AdNetworkSettings Copy() => (AdNetworkSettings)MemberwiseClone();
}

/// <summary>The settings of both full-screen networks, read from "ads.json" in the data folder.</summary>
public sealed class AdSettings
{
    public const string FileName = "ads.json";

    public AdNetworkSettings Mediation { get; set; } = new();
    public AdNetworkSettings Video { get; set; } = new();
    /// <summary>The banner network's interstitial and rewarded-video ad objects.</summary>
    public AdNetworkSettings BannerFullScreen { get; set; } = new();

    /// <summary>Reads the file; a missing file gives the defaults, a bad one an error line and the defaults.</summary>
    public static AdSettings Load(string dataFolder, Logger? log)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return new AdSettings();
        try
        {
            var read = JsonSerializer.Deserialize<AdSettings>(File.ReadAllText(path), Options);
            if (read == null) throw new JsonException("empty");
            read.Mediation ??= new AdNetworkSettings();
            read.Video ??= new AdNetworkSettings();
            read.BannerFullScreen ??= new AdNetworkSettings();
            Sanitise(read.Mediation);
            Sanitise(read.Video);
            Sanitise(read.BannerFullScreen);
            return read;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log?.Error($"Ad settings: {path} is not valid ({e.Message}); the default ad settings are used.");
            return new AdSettings();
        }
    }

    static void Sanitise(AdNetworkSettings s)
    {
        if (!float.IsFinite(s.LoadSeconds) || s.LoadSeconds < 0f) s.LoadSeconds = 1f;
        if (!float.IsFinite(s.CloseAfterSeconds) || s.CloseAfterSeconds < 0f) s.CloseAfterSeconds = 3f;
        if (!float.IsFinite(s.VideoSeconds) || s.VideoSeconds <= 0f) s.VideoSeconds = 15f;
    }

    static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
}
