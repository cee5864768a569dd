using Korvane.Engine;
using Korvane.Services.Ads;

namespace Korvane.Game.Monetization;

/// <summary>
/// The banner network's rewarded video, tried before the video rotation. The player asks for it, so the
/// settings' "Show ads" does not switch it off.
/// </summary>
public class RewardedVideoAdScene : BannerNetworkAdHolder
{
    public const string UserId = "USER_ID";
    public const string Currency = "REWARD_ID";

    public static RewardedVideoAdScene? mee => Published<RewardedVideoAdScene>.Value;

    Action<bool>? _result;
    bool _rewarded;

    protected override string AdName => "RewardedVideo";

    protected override void OnCreated()
    {
        if (PlacementId.Length == 0) PlacementId = "741852963014785_963852741096385";
        base.OnCreated();
        Published<RewardedVideoAdScene>.Publish(Engine!, this);
    }

    protected override void OnDestroyed()
    {
        Published<RewardedVideoAdScene>.Withdraw(Engine!, this);
        base.OnDestroyed();
    }

    protected override BannerFullScreenAd Create() => Network.CreateRewardedVideo(PlacementId, UserId, Currency);

    protected override void Hook(BannerFullScreenAd ad)
    {
        ad.RewardSucceeded += () =>
        {
            Log.Debug("RewardedVideo ad reward succeeded.");
            _rewarded = true;
        };
        ad.RewardFailed += () => Log.Debug("RewardedVideo ad reward failed.");
    }

    protected override void Closed(BannerFullScreenAd ad)
    {
        var result = _result;
        _result = null;
        result?.Invoke(_rewarded);
    }

    /// <summary>
    /// Shows the loaded video; false when none is loaded. <paramref name="onResult"/> hears whether it was
    /// watched to its reward when it closes; with no ads bought nothing shows and it hears true at once.
    /// </summary>
    public bool ShowRewardedVideo(Action<bool>? onResult = null)
    {
        _rewarded = false;
        _result = onResult;
        bool wasLoaded = isLoaded;
        if (!Show(skip: false, ""))
        {
            _result = null;
            return false;
        }
        // Shown: the result waits for the close. Not shown (ads bought): counted as watched now.
        if (wasLoaded && isLoaded)
        {
            _result = null;
            onResult?.Invoke(true);
        }
        return true;
    }
}
