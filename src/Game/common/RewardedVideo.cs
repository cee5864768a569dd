using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>
/// Rewarded videos as the screens ask for them, through the one video door of the game
/// (<see cref="MissionServices.RewardedVideo"/>, then the ad manager); with no one to play them a request is
/// answered "not watched" at once and the player is told so by a toast.
/// </summary>
public static class RewardedVideo
{
    public const string NotAvailable = "No video available right now. Try again later.";

    public static void Show(Action<bool> done)
    {
        var provider = MissionServices.RewardedVideo;
        if (provider != null)
        {
            provider(done);
            return;
        }
        if (AdManager.instance is { } ads)
        {
            ads.ShowRewardVideoWithCallback(r => done(r));
            return;
        }
        Toast.mee?.showToastNow(NotAvailable);
        done(false);
    }
}
