using Korvane.Engine;

namespace Korvane.Services.Ads;

public enum ShowResult { Failed, Skipped, Finished }

/// <summary>
/// The local video ad network: a placement is shown with a callback that hears failed, skipped or finished.
/// The default placement is a skippable interstitial video; other placements are rewarded (no skip until
/// their end; the close forfeits the reward and reports skipped).
/// </summary>
public sealed class VideoAdNetwork
{
    public const string DefaultPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";

    readonly GameEngine _engine;
    public AdNetworkSettings Settings { get; }
    public string? GameId { get; private set; }
    public bool IsInitialized => GameId != null;
    double _readyAt = double.NaN;

    public VideoAdNetwork(GameEngine engine, AdNetworkSettings settings)
    {
        _engine = engine;
        Settings = settings;
    }

    double Now => _engine.Clock.UnscaledTimeD;

    /// <summary>The network runs on every desktop this game runs on.</summary>
    public bool IsSupported => true;

    public void Initialize(string gameId)
    {
        GameId = gameId;
        Refill();
    }

    void Refill() => _readyAt = Settings.Fill ? Now + Settings.LoadSeconds : double.NaN;

    public bool IsReady(string? placement = null) => IsInitialized && !double.IsNaN(_readyAt) && Now >= _readyAt;

    public void Show(Action<ShowResult> result) => Show(DefaultPlacement, result);

    public void Show(string placement, Action<ShowResult> result)
    {
        if (!IsReady(placement) || Settings.FailShow) { result(ShowResult.Failed); return; }
        bool rewarded = placement != DefaultPlacement;
        var kind = rewarded ? HouseAdKind.RewardedVideo : HouseAdKind.Interstitial;
        if (!_engine.GetOrAddSystem<HouseAdScreen>().Show(kind, Settings.CloseAfterSeconds, Settings.VideoSeconds, completed =>
            {
                Refill();
                result(rewarded && !completed ? ShowResult.Skipped : ShowResult.Finished);
            }))
        {
            result(ShowResult.Failed);
            return;
        }
        _readyAt = double.NaN;
    }
}
