using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>
/// What the ads and the store ask of pages that live elsewhere: the exit page is told before anything takes the
/// screen (so the focus loss is not taken for the player leaving), and the welcome gift page is opened at the
/// first launch. The pages attach to these events when created; with nobody attached nothing happens.
/// </summary>
public static class PageHooks
{
    public sealed class State
    {
        public Action? FocusLossExpected;
        public Action? WelcomeGiftOpenRequested;
    }

    static State S => GameSession.Of<State>();

    /// <summary>The exit page's <c>setExpectedFocus</c> attaches here.</summary>
    public static event Action? FocusLossExpected { add => S.FocusLossExpected += value; remove => S.FocusLossExpected -= value; }
    /// <summary>The welcome gift page's <c>Open</c> attaches here.</summary>
    public static event Action? WelcomeGiftOpenRequested { add => S.WelcomeGiftOpenRequested += value; remove => S.WelcomeGiftOpenRequested -= value; }

    /// <summary>An ad, share or store page is about to take the screen.</summary>
    public static void ExpectFocusLoss() => S.FocusLossExpected?.Invoke();

    /// <summary>Opens the welcome gift page; false when no page is attached.</summary>
    public static bool OpenWelcomeGift()
    {
        var open = S.WelcomeGiftOpenRequested;
        if (open == null) return false;
        open();
        return true;
    }
}
