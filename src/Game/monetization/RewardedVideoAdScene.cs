using Korvane.Engine;
using Korvane.Services.Ads;

namespace Korvane.Game.Monetization;

/// <summary>
/// The banner ad network's rewarded-video holder: keeps one rewarded video loaded (carrying the reward data
/// "USER_ID" / "REWARD_ID") and shows it when the ad manager asks. The video plays the house clip with a
/// progress bar; the result goes to the caller when the video closes: watched to its end, or closed early
/// (no reward).
/// </summary>
public class RewardedVideoAdScene : Behaviour
{
    public const string RewardUserId = "USER_ID";
    public const string RewardCurrency = "REWARD_ID";

    /// <summary>The network's placement of this rewarded video (a setting).</summary>
    public string PlacementId = "1038214937561204_2417310129480200";
    /// <summary>Network behaviour; null reads "ads.json" of the data folder when created (tests set it).</summary>
    public AdSettings? Settings;

    public BannerNetworkFullScreenAd? rewardedVideoAd;
    public bool isLoaded;
    public bool didClose;

    Action<bool>? _result;

    public static RewardedVideoAdScene? mee => Published<RewardedVideoAdScene>.Value;

    protected override void OnCreated()
    {
        Published<RewardedVideoAdScene>.Publish(Engine!, this);
        Settings ??= AdController.SettingsOf(Engine!);
    }

    protected override void OnFirstFrame() => LoadRewardedVideo();

    protected override void OnFrame() => rewardedVideoAd?.Update();

    public void LoadRewardedVideo()
    {
        rewardedVideoAd?.Dispose();
        var ad = new BannerNetworkFullScreenAd(Engine!, PlacementId, Settings!.BannerFullScreen, rewarded: true, RewardUserId, RewardCurrency);
        ad.Register(SceneObject);
        ad.Loaded += () =>
        {
            Log.Debug("RewardedVideo ad loaded.");
            isLoaded = true;
            didClose = false;
        };
        ad.LoadFailed += e => Log.Debug("RewardedVideo ad failed to load with error: " + e);
        ad.Impression += () => Log.Debug("RewardedVideo ad logged impression.");
        ad.Clicked += () => Log.Debug("RewardedVideo ad clicked.");
        ad.RewardSucceeded += () => Log.Debug("RewardedVideo ad reward succeeded.");
        ad.RewardFailed += e => Log.Debug("RewardedVideo ad reward failed: " + e);
        ad.Finished += watched =>
        {
            Log.Debug("RewardedVideo ad did close.");
            didClose = true;
            ad.Dispose();
            var done = _result;
            _result = null;
            done?.Invoke(watched);
        };
        ad.ActivityDestroyed += () =>
        {
            if (!didClose) Log.Debug("RewardedVideo activity destroyed without being closed.");
        };
        rewardedVideoAd = ad;
        ad.LoadAd();
    }

    public void loadNextAd() => LoadRewardedVideo();

    /// <summary>
    /// True when a rewarded video was shown, or when ads are bought off (then nothing is shown and
    /// <paramref name="onResult"/> hears true at once). A shown video answers when it closes.
    /// </summary>
    public bool ShowRewardedVideo(Action<bool>? onResult = null)
    {
        if (!isLoaded) return false;
        if (AdManager.NoAdsBought)
        {
            Log.Debug("purchased..!");
            onResult?.Invoke(true);
            return true;
        }
        if (rewardedVideoAd == null) return false;
        PageHooks.ExpectFocusLoss();
        _result = onResult;
        if (!rewardedVideoAd.Show())
        {
            _result = null;
            return false;
        }
        isLoaded = false;
        CancelCall(nameof(loadNextAd));
        CallLater(nameof(loadNextAd), 10f);
        return true;
    }

    protected override void OnDestroyed()
    {
        rewardedVideoAd?.Dispose();
        Log.Debug("RewardedVideoAdTest was destroyed!");
        Published<RewardedVideoAdScene>.Withdraw(Engine!, this);
    }
}
