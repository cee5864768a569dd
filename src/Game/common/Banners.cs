using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>
/// What the screens ask of the banner holder: a bottom banner (small or not), all banners hidden, the audience
/// network's interstitial. The ads side subscribes to these events; with no subscriber nothing is shown.
/// </summary>
public static class Banners
{
    public sealed class State
    {
        public Action<bool>? ShowBottomRequested;
        public Action? HideAllRequested;
        public Action? InterstitialRequested;
    }

    static State S => GameSession.Of<State>();

    public static event Action<bool>? ShowBottomRequested { add => S.ShowBottomRequested += value; remove => S.ShowBottomRequested -= value; }
    public static event Action? HideAllRequested { add => S.HideAllRequested += value; remove => S.HideAllRequested -= value; }
    public static event Action? InterstitialRequested { add => S.InterstitialRequested += value; remove => S.InterstitialRequested -= value; }

    public static void ShowBottom(bool forceSmall) => S.ShowBottomRequested?.Invoke(forceSmall);
    public static void HideAll() => S.HideAllRequested?.Invoke();
    public static void ShowInterstitial() => S.InterstitialRequested?.Invoke();
}
