using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>
/// What the screens ask of the banner holder: a bottom banner (small or not), all banners hidden, the audience
/// network's interstitial. The ads side subscribes to these events; with no subscriber nothing is shown.
/// <see cref="Places"/> is the remote banner text ("menu", "ls", "gun"...): a screen shows its banner when the
/// text names it; empty until the remote configuration sets it.
/// </summary>
public static class Banners
{
    public sealed class State
    {
        public string Places = "";
        public string DialogPlaces = "";
        public Action<bool>? ShowBottomRequested;
        public Action? HideAllRequested;
        public Action? InterstitialRequested;
    }

    static State S => GameSession.Of<State>();

    /// <summary>The remote banner text (needFBBanner).</summary>
    public static string Places { get => S.Places; set => S.Places = value ?? ""; }
    /// <summary>The remote text of dialogs that show a banner and an interstitial (needFBAdOnDialog).</summary>
    public static string DialogPlaces { get => S.DialogPlaces; set => S.DialogPlaces = value ?? ""; }

    public static event Action<bool>? ShowBottomRequested { add => S.ShowBottomRequested += value; remove => S.ShowBottomRequested -= value; }
    public static event Action? HideAllRequested { add => S.HideAllRequested += value; remove => S.HideAllRequested -= value; }
    public static event Action? InterstitialRequested { add => S.InterstitialRequested += value; remove => S.InterstitialRequested -= value; }

    public static void ShowBottom(bool forceSmall) => S.ShowBottomRequested?.Invoke(forceSmall);
    public static void HideAll() => S.HideAllRequested?.Invoke();
    public static void ShowInterstitial() => S.InterstitialRequested?.Invoke();
}
