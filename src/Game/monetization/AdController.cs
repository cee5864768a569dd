using System.Collections;
using Korvane.Engine;
using Korvane.Services;
using Korvane.Services.Ads;

namespace Korvane.Game.Monetization;

/// <summary>
/// The one owner of the two full-screen ad networks: shows what the ad manager asks for, falls back from one
/// network to the other, and turns the networks' reports into one rewarded-video result for the ad manager.
/// Two side duties: the one-time country lookup, and the heat map's database reference (kept by the
/// <see cref="HeatMapUploader"/>, which this hands the upload to).
/// </summary>
public class AdController : Behaviour
{
    public const string NotReadyToast = "Video not ready to display";
    public const string CountryIdKey = "myCountryID", CountryNameKey = "myCountryName", CityKey = "myCity";
    /// <summary>Longest country or city text kept from the location service's answer.</summary>
    public const int MaxLocationText = 100;

    public string VideoNetGameID = "3816431";
    public string IronSourceID = "9a1c4e7b";
    public string VideoNetPlacementId = VideoAdNetwork.RewardedPlacement;

    public bool IsVideoNetVideoRequested;
    public bool IsVideoNetAdRequested;
    public bool IsRewardVideoRequested;
    public bool IsVideoRewarded;
    public bool IsEnableVideoNetInterstital;
    public bool IsEnableVideoNetReward;

    /// <summary>Network behaviour; null reads "ads.json" of the data folder when created (tests set it).</summary>
    public AdSettings? Settings;

    public MediationAdNetwork Mediation { get; private set; } = null!;
    public VideoAdNetwork VideoNet { get; private set; } = null!;

    /// <summary>Seconds after creation before the cloud services are checked for the heat map's database.</summary>
    public float fireBaseSyncDelay = 10f;

    public static AdController? instance => Published<AdController>.Value;

    // The heat map's database state, kept by the uploader.
    public static bool isInitDone => HeatMapUploader.isInitDone;
    public static bool tempCounter => HeatMapUploader.tempCounter;
    public static DatabaseReference? tempp => HeatMapUploader.tempp;

    /// <summary>The country lookup's routine while it runs.</summary>
    public Routine? CountryLookup { get; private set; }

    /// <summary>The controller's ad settings when there is one, else the data folder's file (one read per holder).</summary>
    public static AdSettings SettingsOf(GameEngine engine) => instance?.Settings ?? AdSettings.Load(engine.DataFolder, engine.Log);

    protected override void OnCreated()
    {
        Published<AdController>.Publish(Engine!, this);
        Settings ??= AdSettings.Load(Engine!.DataFolder, Engine.Log);
        Mediation = new MediationAdNetwork(Engine!, Settings.Mediation);
        VideoNet = new VideoAdNetwork(Engine!, Settings.Video);
        // Every full-screen network plays the house clip.
        var screen = Engine!.GetOrAddSystem<HouseAdScreen>();
        if (screen.VideoUrl.Length == 0) screen.VideoUrl = GameAddresses.HouseVideo;

        if (Preferences.TryCurrent != null) HeatMapUploader.WriteInstallKeys(Engine!);
        CallLater(nameof(delayFireBaseSync), fireBaseSyncDelay);
    }

    /// <summary>The heat map's database is checked for now; the uploader builds the reference when it passes.</summary>
    public void delayFireBaseSync()
    {
        var uploader = RemoteState.Current.uploader;
        if (uploader != null) uploader.delayFireBaseSync();
        // Runs without the cloud managers (bare scenes, tests) have none: worth a warning, not an error.
        else Log.Warning("AdController: no heat-map uploader in this run; the heat map stays on this machine.");
    }

    /// <summary>Uploads the stored heat-map record through the database reference (nothing now before it exists).</summary>
    public static void setMyHeatMap() => HeatMapUploader.setMyHeatMap();

    IEnumerator getMyCountryDetails()
    {
        var settings = Settings!;
        if (string.IsNullOrWhiteSpace(settings.LocationService))
        {
            Log.Debug("AdController: no location service is set; the country stays unknown.");
            yield break;
        }
        var op = HttpFacility.Of(Engine!).Get(settings.LocationService.TrimEnd('/') + "/json/",
                                              timeout: TimeSpan.FromSeconds(settings.LocationTimeoutSeconds));
        yield return op.Wait();
        var r = op.Result;
        if (r == null || !r.Succeeded)
        {
            Log.Error("getMyCountryDetails..! " + (r?.Error ?? "the request did not complete"));
            yield break;
        }
        if (!JsonReader.TryParse(r.Text, out var root, out var error) || root.ValueKind != System.Text.Json.JsonValueKind.Object)
        {
            Log.Error("getMyCountryDetails..! the answer is not a JSON object" + (error.Length > 0 ? " (" + error + ")" : ""));
            yield break;
        }
        var prefs = Preferences.TryCurrent;
        if (prefs == null) yield break;
        Keep(prefs, root, "countryCode", CountryIdKey);
        Keep(prefs, root, "country", CountryNameKey);
        Keep(prefs, root, "city", CityKey);
        Log.Debug("myCountryDetails=" + prefs.GetString(CountryNameKey, ""));
    }

    // A present text field is stored; a missing, empty, over-long or non-text one is left for the next launch.
    void Keep(IPreferenceStore prefs, System.Text.Json.JsonElement root, string field, string key)
    {
        var v = JsonReader.GetString(root, field)?.Trim();
        if (string.IsNullOrEmpty(v)) return;
        if (v.Length > MaxLocationText || v.Any(char.IsControl))
        {
            Log.Error($"AdController: the location service's \"{field}\" is not a plain short text; not kept.");
            return;
        }
        prefs.SetString(key, v);
    }

    protected override void OnDestroyed() => Published<AdController>.Withdraw(Engine!, this);

    protected override void OnFirstFrame()
    {
        // Until all three are known, every launch asks again (routines start once the object is live).
        var prefs = Preferences.TryCurrent;
        if (prefs != null && !(prefs.HasKey(CountryIdKey) && prefs.HasKey(CountryNameKey) && prefs.HasKey(CityKey)))
            CountryLookup = StartRoutine(getMyCountryDetails());

        var m = Mediation;
        m.InterstitialReady += () => Log.Debug("------- Interstitial ad ready");
        m.InterstitialLoadFailed += e => Log.Debug("------- Interstitial load failed: " + e);
        m.InterstitialShowSucceeded += () => Log.Debug("------- Interstitial shown");
        m.InterstitialShowFailed += e => Log.Debug("------- Interstitial show failed: " + e);
        m.InterstitialOpened += () => Log.Debug("------- Interstitial opened");
        m.InterstitialClosed += () => Log.Debug("------- Interstitial closed");
        m.RewardedVideoOpened += () => IsVideoRewarded = false;
        m.RewardedVideoRewarded += () =>
        {
            IsRewardVideoRequested = false;
            IsVideoRewarded = true;
        };
        m.RewardedVideoClosed += () =>
        {
            IsRewardVideoRequested = false;
            AdManager.instance?.VideoWatchedSuccessfully(IsVideoRewarded);
        };
        m.RewardedVideoAvailabilityChanged += a => Log.Debug("------- Rewarded video available: " + a);
        m.RewardedVideoStarted += () => Log.Debug("------- Rewarded video started");
        m.RewardedVideoEnded += () => Log.Debug("------- Rewarded video ended");
        m.RewardedVideoShowFailed += e =>
        {
            // Nothing is on screen, so nothing will close: further rewarded requests must not stay refused.
            IsRewardVideoRequested = false;
            Log.Debug("------- Rewarded video show failed: " + e);
        };

        if (VideoNet.IsSupported) VideoNet.Initialize(VideoNetGameID);
        m.Init(IronSourceID, MediationAdNetwork.RewardedVideoUnit);
        m.Init(IronSourceID, MediationAdNetwork.InterstitialUnit);
        m.TrackNetworkState = true;
    }


    protected override void OnPauseChanged(bool paused) => Mediation.OnApplicationPause(paused);

    public bool IsIronSourceInterstitialAvailable() => Mediation.IsInterstitialReady();
    public bool IsIronSourceRewardVideoAvailable() => Mediation.IsRewardedVideoAvailable();

    public void LoadIronSourceInterstitial()
    {
        if (!Mediation.IsInterstitialReady()) Mediation.LoadInterstitial();
    }

    /// <summary>The player switched ads off in the settings: interstitials (not rewarded videos) are skipped.</summary>
    static bool InterstitialsOff()
    {
        if (DesktopSettings.Current.ShowAds) return false;
        EngineContext.Current?.Log.Debug("------- Ads are off in the settings: no interstitial");
        return true;
    }

    public void ShowIronSourceInterstitial()
    {
        if (InterstitialsOff()) return;
        if (Mediation.IsInterstitialReady())
        {
            PageHooks.ExpectFocusLoss();
            Mediation.ShowInterstitial();
        }
        else if (IsEnableVideoNetInterstital)
        {
            PageHooks.ExpectFocusLoss();
            ShowVideoNetAd();
        }
        else Log.Debug("------- Interstital ads not ready to display");
    }

    public void ShowAnyInterstitialOnexit() => ShowIronSourceInterstitial();

    public void ShowVideoNetAd()
    {
        if (InterstitialsOff() || IsVideoNetAdRequested || !VideoNet.IsReady()) return;
        PageHooks.ExpectFocusLoss();
        IsVideoNetAdRequested = true;
        Firebase_Manager_qel.fireTotalVideos("unityNad");
        VideoNet.Show(OnVideoNetInterstitial);
    }

    void OnVideoNetInterstitial(ShowResult r)
    {
        IsVideoNetAdRequested = false;
        if (r == ShowResult.Failed)
        {
            if (Mediation.IsInterstitialReady()) ShowIronSourceInterstitial();
            else Log.Debug("------- Video network interstitial failed, nothing else ready");
        }
        else Log.Debug("------- Video network interstitial " + r);
    }

    public void ShowIronSourceRewardVideo()
    {
        if (IsRewardVideoRequested)
        {
            Log.Debug("------- Rewarded video already on screen");
            return;
        }
        if (Mediation.IsRewardedVideoAvailable())
        {
            IsRewardVideoRequested = true;
            PageHooks.ExpectFocusLoss();
            Mediation.ShowRewardedVideo();
        }
        else if (IsEnableVideoNetReward)
        {
            PageHooks.ExpectFocusLoss();
            ShowVideoNetRewardedVideoAd();
        }
        else AdManager.ShowToast(NotReadyToast);
    }

    public void ShowVideoNetRewardedVideoAd()
    {
        if (IsRewardVideoRequested || IsVideoNetVideoRequested) return;
        PageHooks.ExpectFocusLoss();
        Firebase_Manager_qel.fireTotalVideos("unityRad");
        IsVideoNetVideoRequested = true;
        IsRewardVideoRequested = true;
        VideoNet.Show(VideoNetPlacementId, OnVideoNetRewarded);
    }

    void OnVideoNetRewarded(ShowResult r)
    {
        IsVideoNetVideoRequested = false;
        IsRewardVideoRequested = false;
        switch (r)
        {
            case ShowResult.Skipped: AdManager.instance?.VideoWatchedSuccessfully(false); break;
            case ShowResult.Finished: AdManager.instance?.VideoWatchedSuccessfully(true); break;
            default:
                if (Mediation.IsRewardedVideoAvailable())
                {
                    IsRewardVideoRequested = true;
                    PageHooks.ExpectFocusLoss();
                    Mediation.ShowRewardedVideo();
                }
                else AdManager.ShowToast(NotReadyToast);
                break;
        }
    }

    public void RequestAdmobRewardBasedVideo() => Log.Debug("------- search-company rewarded video: not used in this game");

}
