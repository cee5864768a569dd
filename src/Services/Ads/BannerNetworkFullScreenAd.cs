using Korvane.Engine;

namespace Korvane.Services.Ads;

/// <summary>
/// One interstitial or rewarded-video ad object of the local banner ad network: created with a placement,
/// registered with its holder's scene object, loaded, shown once through <see cref="HouseAdScreen"/>, then
/// disposed. Its callbacks arrive on the main thread from <see cref="Update"/>, which the holder calls each
/// frame. Fill, load time and show failure follow its <see cref="AdNetworkSettings"/>.
/// </summary>
public sealed class BannerNetworkFullScreenAd : IDisposable
{
    readonly GameEngine _engine;
    public AdNetworkSettings Settings { get; }
    public string PlacementId { get; }
    public bool Rewarded { get; }
    /// <summary>The reward data a rewarded ad carries to the network.</summary>
    public string? RewardUserId { get; }
    public string? RewardCurrency { get; }
    public SceneObject? Holder { get; private set; }
    public bool IsDisposed { get; private set; }
    public bool IsLoaded { get; private set; }
    public bool WasShown { get; private set; }

    double _loadDoneAt = double.NaN;

    public event Action? Loaded, Impression, Clicked, Closed, ActivityDestroyed, RewardSucceeded;
    public event Action<string>? LoadFailed, RewardFailed;
    /// <summary>How the shown ad ended: true when a rewarded video was watched to its end (always true for an interstitial).</summary>
    public event Action<bool>? Finished;

    public BannerNetworkFullScreenAd(GameEngine engine, string placementId, AdNetworkSettings settings, bool rewarded,
        string? rewardUserId = null, string? rewardCurrency = null)
    {
        _engine = engine;
        PlacementId = placementId;
        Settings = settings;
        Rewarded = rewarded;
        RewardUserId = rewardUserId;
        RewardCurrency = rewardCurrency;
    }

    double Now => _engine.Clock.UnscaledTimeD;

    public void Register(SceneObject holder) => Holder = holder;

    public void LoadAd()
    {
        if (IsDisposed || WasShown) return;
        _loadDoneAt = Now + Settings.LoadSeconds;
    }

    /// <summary>Delivers a finished load; the holder calls it every frame.</summary>
    public void Update()
    {
        if (IsDisposed || double.IsNaN(_loadDoneAt) || Now < _loadDoneAt) return;
        _loadDoneAt = double.NaN;
        if (Holder is { IsDestroyed: true })
        {
            ActivityDestroyed?.Invoke();
            return;
        }
        if (!Settings.Fill) { LoadFailed?.Invoke("no fill"); return; }
        IsLoaded = true;
        Loaded?.Invoke();
    }

    /// <summary>Opens the loaded ad; false when there is none or the network fails to show it.</summary>
    public bool Show()
    {
        if (IsDisposed || !IsLoaded || WasShown || Settings.FailShow) return false;
        var kind = Rewarded ? HouseAdKind.RewardedVideo : HouseAdKind.Interstitial;
        var screen = _engine.GetOrAddSystem<HouseAdScreen>();
        if (!screen.Show(kind, Settings.CloseAfterSeconds, Settings.VideoSeconds, OnClosed)) return false;
        screen.CreativeClicked += OnClicked;
        IsLoaded = false;
        WasShown = true;
        Impression?.Invoke();
        return true;
    }

    void OnClicked() => Clicked?.Invoke();

    void OnClosed(bool completed)
    {
        _engine.GetOrAddSystem<HouseAdScreen>().CreativeClicked -= OnClicked;
        if (Rewarded)
        {
            if (completed) RewardSucceeded?.Invoke();
            else RewardFailed?.Invoke("closed before the end");
        }
        Closed?.Invoke();
        Finished?.Invoke(!Rewarded || completed);
    }

    public void Dispose()
    {
        IsDisposed = true;
        IsLoaded = false;
        _loadDoneAt = double.NaN;
    }
}
