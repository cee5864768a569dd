using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>
/// Rewarded videos as the screens ask for them. The ad manager serves them by setting <see cref="Provider"/>;
/// with no provider a request is answered "not watched" at once and the player is told so by a toast.
/// </summary>
public static class RewardedVideo
{
    public const string NotAvailable = "No video available right now. Try again later.";

    /// <summary>Shows a video and calls back with true only when it was watched to its reward.</summary>
    public static Action<Action<bool>>? Provider
    {
        get => GameSession.Of<State>().Provider;
        set => GameSession.Of<State>().Provider = value;
    }

    public sealed class State { public Action<Action<bool>>? Provider; }

    public static void Show(Action<bool> done)
    {
        var provider = Provider;
        if (provider != null)
        {
            provider(done);
            return;
        }
        Toast.mee?.showToastNow(NotAvailable);
        done(false);
    }
}
