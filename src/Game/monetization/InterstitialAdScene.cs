using Korvane.Engine;
using Korvane.Services.Ads;

namespace Korvane.Game.Monetization;

/// <summary>
/// The banner ad network's interstitial holder: keeps one interstitial loaded and shows it when the ad manager
/// asks, loading the next one 10 s after a show. Lives with the ad manager for the whole run.
/// </summary>
public class InterstitialAdScene : Behaviour
{
    /// <summary>The network's placement of this interstitial (a setting).</summary>
    public string PlacementId = "1038214937561204_2417309562813590";
    /// <summary>Network behaviour; null reads "ads.json" of the data folder when created (tests set it).</summary>
    public AdSettings? Settings;

    public BannerNetworkFullScreenAd? interstitialAd;
    public bool isLoaded;
    public bool didClose;

    public static InterstitialAdScene? mee => Published<InterstitialAdScene>.Value;

    protected override void OnCreated()
    {
        Published<InterstitialAdScene>.Publish(Engine!, this);
        Settings ??= AdController.SettingsOf(Engine!);
        // The pause and dialog pages ask for it through the banner requests.
        Banners.InterstitialRequested += ShowRequested;
        Log.Debug("Banner ad network initialised");
    }

    protected override void OnFirstFrame() => LoadInterstitial();

    protected override void OnFrame() => interstitialAd?.Update();

    public void LoadInterstitial()
    {
        interstitialAd?.Dispose();
        var ad = new BannerNetworkFullScreenAd(Engine!, PlacementId, Settings!.BannerFullScreen, rewarded: false);
        ad.Register(SceneObject);
        ad.Loaded += () =>
        {
            Log.Debug("Interstitial ad loaded.");
            isLoaded = true;
            didClose = false;
        };
        ad.LoadFailed += e => Log.Debug("Interstitial ad failed to load with error: " + e);
        ad.Impression += () => Log.Debug("Interstitial ad logged impression.");
        ad.Clicked += () => Log.Debug("Interstitial ad clicked.");
        ad.Closed += () =>
        {
            Log.Debug("Interstitial ad did close.");
            didClose = true;
            ad.Dispose();
        };
        ad.ActivityDestroyed += () =>
        {
            if (!didClose) Log.Debug("Interstitial activity destroyed without being closed.");
        };
        interstitialAd = ad;
        ad.LoadAd();
    }

    public void loadNextAd() => LoadInterstitial();

    void ShowRequested() => ShowInterstitial();

    /// <summary>True when an interstitial was shown, or when ads are bought off or switched off in the settings
    /// (nothing is shown then).</summary>
    public bool ShowInterstitial()
    {
        if (!isLoaded) return false;
        if (AdManager.NoAdsBought)
        {
            Log.Debug("purchased..!");
            return true;
        }
        if (!DesktopSettings.Current.ShowAds)
        {
            Log.Debug("Ads are off in the settings: no interstitial.");
            return true;
        }
        if (interstitialAd == null) return false;
        PageHooks.ExpectFocusLoss();
        if (!interstitialAd.Show()) return false;
        isLoaded = false;
        CancelCall(nameof(loadNextAd));
        CallLater(nameof(loadNextAd), 10f);
        return true;
    }

    protected override void OnDestroyed()
    {
        Banners.InterstitialRequested -= ShowRequested;
        interstitialAd?.Dispose();
        Log.Debug("InterstitialAdTest was destroyed!");
        Published<InterstitialAdScene>.Withdraw(Engine!, this);
    }
}
