using Korvane.Engine;
using Korvane.Services.Ads;

namespace Korvane.Game.Monetization;

/// <summary>
/// The one owner of the two full-screen ad networks: shows what the ad manager asks for, falls back from one
/// network to the other, and turns the networks' reports into one rewarded-video result for the ad manager.
/// </summary>
public class AdController : Behaviour
{
    public const string NotReadyToast = "Video not ready to display";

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

    public static AdController? instance => Published<AdController>.Value;

    protected override void OnCreated()
    {
        Published<AdController>.Publish(Engine!, this);
        Settings ??= AdSettings.Load(Engine!.DataFolder, Engine.Log);
        Mediation = new MediationAdNetwork(Engine!, Settings.Mediation);
        VideoNet = new VideoAdNetwork(Engine!, Settings.Video);
        // Every full-screen network plays the house clip.
        var screen = Engine!.GetOrAddSystem<HouseAdScreen>();
        if (screen.VideoUrl.Length == 0) screen.VideoUrl = GameAddresses.HouseVideo;
    }

    protected override void OnDestroyed() => Published<AdController>.Withdraw(Engine!, this);

    protected override void OnFirstFrame()
    {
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
        m.RewardedVideoShowFailed += e => Log.Debug("------- Rewarded video show failed: " + e);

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

    public void ShowIronSourceInterstitial()
    {
        if (Mediation.IsInterstitialReady())
        {
            ExitPopUp.setExpectedFocus();
            Mediation.ShowInterstitial();
        }
        else if (IsEnableVideoNetInterstital)
        {
            ExitPopUp.setExpectedFocus();
            ShowVideoNetAd();
        }
        else Log.Debug("------- Interstital ads not ready to display");
    }

    public void ShowAnyInterstitialOnexit() => ShowIronSourceInterstitial();

    public void ShowVideoNetAd()
    {
        if (IsVideoNetAdRequested || !VideoNet.IsReady()) return;
        IsVideoNetAdRequested = true;
        ExitPopUp.setExpectedFocus();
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
            ExitPopUp.setExpectedFocus();
            Mediation.ShowRewardedVideo();
        }
        else if (IsEnableVideoNetReward)
        {
            ExitPopUp.setExpectedFocus();
            ShowVideoNetRewardedVideoAd();
        }
        else AdManager.ShowToast(NotReadyToast);
    }

    public void ShowVideoNetRewardedVideoAd()
    {
        if (IsRewardVideoRequested || IsVideoNetVideoRequested) return;
        ExitPopUp.setExpectedFocus();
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
                    ExitPopUp.setExpectedFocus();
                    Mediation.ShowRewardedVideo();
                }
                else AdManager.ShowToast(NotReadyToast);
                break;
        }
    }

    public void RequestAdmobRewardBasedVideo() => Log.Debug("------- search-company rewarded video: not used in this game");

}
