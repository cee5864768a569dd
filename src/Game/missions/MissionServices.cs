using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>The pages the mission reports to the ad rotation.</summary>
public enum PageType { Menu = 0, LvlSelection = 1, Upgrade = 2, InGame = 3, LC = 4, LF = 5, PreLF = 6 }

/// <summary>
/// The one door from the mission flow to the ad rotation, rewarded videos and banners, and to the heat map.
/// Page reports and rewarded videos go to the ad manager of the start scene; without one (a mission scene
/// built on its own) page reports are skipped and a rewarded video answers "not watched" at once, so the
/// save-me ring fills on and the reward stays single.
/// </summary>
public static class MissionServices
{
    /// <summary>A page is showing: the ad manager may queue an interstitial or videos for it.</summary>
    public static void RunActions(PageType page, int level, int score)
    {
        if (AdManager.instance is { } ads) ads.RunActions(page, level, score);
        else EngineContext.Current?.Log.Debug($"---------- page {page} level {level} score {score} (no ad manager)");
    }

    /// <summary>Asks for a rewarded video; <paramref name="onResult"/> hears whether it was watched to the end.</summary>
    public static void ShowRewardVideoWithCallback(Action<bool> onResult)
    {
        var player = RewardedVideo;
        if (player != null)
        {
            player(onResult);
            return;
        }
        if (AdManager.instance is { } ads)
        {
            ads.ShowRewardVideoWithCallback(r => onResult(r));
            return;
        }
        EngineContext.Current?.Log.Debug("---------- rewarded video requested: no ad manager, not watched");
        onResult(false);
    }

    /// <summary>Who plays rewarded videos in this engine ahead of the ad manager (tests stand in for it here).</summary>
    public static Action<Action<bool>>? RewardedVideo
    {
        get => GameSession.Of<State>().RewardedVideo;
        set => GameSession.Of<State>().RewardedVideo = value;
    }

    public sealed class State { public Action<Action<bool>>? RewardedVideo; }

    /// <summary>Heat-map event of the mission screens (InGameView, WinView, FailView, SaveView, TimeUpCause).</summary>
    public static void SendHeatMap(HeatMapEvents e, int level) => HeatMap_qel.sendEvent(e, level);

    /// <summary>Bottom banner and the banner network's interstitial, shown over the briefing under a remote flag.</summary>
    public static bool NeedAdOnDialog => Firebase_Manager_qel.needFBAdOnDialog.Contains("dailog", StringComparison.Ordinal);
    public static void ShowBottomBanner(bool forceSmall) { }
    public static void ShowInterstitial() { }
    public static void HideAllBanners() { }
}
