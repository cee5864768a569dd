using Korvane.Engine;

namespace Korvane.Services.Ads;

/// <summary>
/// The local mediation ad network: interstitials that are loaded on request and rewarded videos that it keeps
/// loaded by itself, both shown through <see cref="HouseAdScreen"/>. Results come back as events, on the main
/// thread. Fill, load time and failures follow its <see cref="AdNetworkSettings"/>.
/// </summary>
public sealed class MediationAdNetwork
{
    public const string RewardedVideoUnit = "rewardedVideo";
    public const string InterstitialUnit = "interstitial";

    readonly GameEngine _engine;
    public AdNetworkSettings Settings { get; }
    public string? AppKey { get; private set; }
    public bool InterstitialUnitOn { get; private set; }
    public bool RewardedUnitOn { get; private set; }
    public bool TrackNetworkState { get; set; }
    public bool Paused { get; private set; }

    double _interstitialReadyAt = double.NaN;
    double _videoReadyAt = double.NaN;

    public event Action? InterstitialReady, InterstitialOpened, InterstitialShowSucceeded, InterstitialClosed;
    public event Action<string>? InterstitialLoadFailed, InterstitialShowFailed, RewardedVideoShowFailed;
    public event Action? RewardedVideoOpened, RewardedVideoStarted, RewardedVideoEnded, RewardedVideoRewarded, RewardedVideoClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;

    public MediationAdNetwork(GameEngine engine, AdNetworkSettings settings)
    {
        _engine = engine;
        Settings = settings;
    }

    double Now => _engine.Clock.UnscaledTimeD;
    HouseAdScreen Screen => _engine.GetOrAddSystem<HouseAdScreen>();

    /// <summary>Starts the network for the given units; a rewarded unit starts loading its first video.</summary>
    public void Init(string appKey, params string[] units)
    {
        AppKey = appKey;
        foreach (var u in units)
        {
            if (u == InterstitialUnit) InterstitialUnitOn = true;
            else if (u == RewardedVideoUnit && !RewardedUnitOn)
            {
                RewardedUnitOn = true;
                LoadVideo();
            }
        }
    }

    void LoadVideo() => _videoReadyAt = Settings.Fill ? Now + Settings.LoadSeconds : double.NaN;

    public bool IsInterstitialReady() => InterstitialUnitOn && !double.IsNaN(_interstitialReadyAt) && Now >= _interstitialReadyAt;
    public bool IsRewardedVideoAvailable() => RewardedUnitOn && !double.IsNaN(_videoReadyAt) && Now >= _videoReadyAt;

    public void LoadInterstitial()
    {
        if (!InterstitialUnitOn) { InterstitialLoadFailed?.Invoke("interstitial unit not initialised"); return; }
        if (!Settings.Fill) { InterstitialLoadFailed?.Invoke("no fill"); return; }
        if (double.IsNaN(_interstitialReadyAt)) _interstitialReadyAt = Now + Settings.LoadSeconds;
        InterstitialReady?.Invoke();
    }

    public void ShowInterstitial()
    {
        if (!IsInterstitialReady()) { InterstitialShowFailed?.Invoke("no interstitial ready"); return; }
        if (Settings.FailShow) { InterstitialShowFailed?.Invoke("show failed"); return; }
        if (!Screen.Show(HouseAdKind.Interstitial, Settings.CloseAfterSeconds, Settings.VideoSeconds, _ => InterstitialClosed?.Invoke()))
        {
            InterstitialShowFailed?.Invoke("another ad is on screen");
            return;
        }
        _interstitialReadyAt = double.NaN;
        InterstitialOpened?.Invoke();
        InterstitialShowSucceeded?.Invoke();
    }

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable()) { RewardedVideoShowFailed?.Invoke("no video available"); return; }
        if (Settings.FailShow) { RewardedVideoShowFailed?.Invoke("show failed"); return; }
        if (!Screen.Show(HouseAdKind.RewardedVideo, Settings.CloseAfterSeconds, Settings.VideoSeconds, OnVideoClosed))
        {
            RewardedVideoShowFailed?.Invoke("another ad is on screen");
            return;
        }
        _videoReadyAt = double.NaN;
        RewardedVideoAvailabilityChanged?.Invoke(false);
        RewardedVideoOpened?.Invoke();
        RewardedVideoStarted?.Invoke();
    }

    void OnVideoClosed(bool watched)
    {
        if (watched)
        {
            RewardedVideoEnded?.Invoke();
            RewardedVideoRewarded?.Invoke();
        }
        RewardedVideoClosed?.Invoke();
        // The next video starts loading at once, as a mediation network refills its cache.
        LoadVideo();
        if (Settings.Fill) RewardedVideoAvailabilityChanged?.Invoke(true);
    }

    public void OnApplicationPause(bool paused) => Paused = paused;
}
