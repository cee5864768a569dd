using Korvane.Engine;
using Korvane.Services.Ads;

namespace Korvane.Game.Monetization;

/// <summary>
/// What the banner network's interstitial and rewarded-video holders share: one ad object loaded at the start,
/// shown once, disposed when closed, and the next one loaded 10 s after a show.
/// </summary>
public abstract class BannerNetworkAdHolder : Behaviour
{
    public string PlacementId = "";
    /// <summary>Null: the banner settings of "ads.json" (tests set it).</summary>
    public AdNetworkSettings? Settings;
    public float nextLoadDelay = 10f;

    public bool isLoaded;
    public bool didClose;

    public BannerAdNetwork Network { get; private set; } = null!;
    protected BannerFullScreenAd? Ad { get; private set; }

    protected abstract string AdName { get; }
    protected abstract BannerFullScreenAd Create();

    protected override void OnCreated()
    {
        Settings ??= AdSettings.Load(Engine!.DataFolder, Engine.Log).Banner;
        Network = new BannerAdNetwork(Engine!, Settings);
        Network.Initialize();
    }

    protected override void OnFirstFrame() => loadNextAd();

    /// <summary>Makes a new ad object and starts loading it.</summary>
    public void loadNextAd()
    {
        Ad?.Dispose();
        var ad = Ad = Create();
        ad.Register(SceneObject);
        ad.Loaded += () =>
        {
            Log.Debug(AdName + " ad loaded.");
            isLoaded = true;
            didClose = false;
        };
        ad.LoadFailed += e => Log.Debug(AdName + " ad failed to load: " + e);
        ad.Impression += () => Log.Debug(AdName + " ad impression logged.");
        ad.Closed += () =>
        {
            Log.Debug(AdName + " ad closed.");
            didClose = true;
            Closed(ad);
            ad.Dispose();
        };
        ad.ActivityDestroyed += () =>
        {
            if (!didClose) Log.Debug(AdName + " ad activity destroyed before it closed.");
        };
        Hook(ad);
        ad.LoadAd();
    }

    protected virtual void Hook(BannerFullScreenAd ad) { }
    protected virtual void Closed(BannerFullScreenAd ad) { }

    static bool NoAds => (Preferences.TryCurrent?.GetString(PrefKeys.NoAds, PrefKeys.False) ?? PrefKeys.False) == PrefKeys.True;

    /// <summary>
    /// Shows the loaded ad: false when none is loaded. With no ads bought (or <paramref name="skip"/>), true
    /// without showing anything, so the caller takes it as done.
    /// </summary>
    protected bool Show(bool skip, string skipLine)
    {
        if (!isLoaded || Ad == null) return false;
        if (NoAds)
        {
            Log.Debug("purchased..!");
            return true;
        }
        if (skip)
        {
            Log.Debug(skipLine);
            return true;
        }
        PageHooks.ExpectFocusLoss();
        if (!Ad.Show()) return false;
        isLoaded = false;
        CancelCall(nameof(loadNextAd));
        CallLater(nameof(loadNextAd), nextLoadDelay);
        return true;
    }

    protected override void OnDestroyed()
    {
        Ad?.Dispose();
        Log.Debug(AdName + "AdTest was destroyed!");
    }
}
