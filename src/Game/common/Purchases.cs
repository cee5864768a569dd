using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>
/// Store purchases as the screens start them (product index in the non-consumable or consumable list). They go
/// to <see cref="Provider"/> when one is set (a test's or a tool's stand-in), else to the purchase controller;
/// with neither the player is told the store is not open and nothing is bought.
/// </summary>
public static class Purchases
{
    public const string NotAvailable = "The store is not available right now.";
    /// <summary>Non-consumable products the screens buy.</summary>
    public const int FullGame = 0, UnlockAllGuns = 2, UnlockAllLevels = 4;

    public sealed class State { public Action<int, bool>? Provider; }

    public static Action<int, bool>? Provider
    {
        get => GameSession.Of<State>().Provider;
        set => GameSession.Of<State>().Provider = value;
    }

    public static void BuyProductID(int InAppIndex, bool IsNonConsumable, SceneObject? BuyBtn = null)
    {
        var p = Provider;
        if (p != null) { p(InAppIndex, IsNonConsumable); return; }
        var store = InAppController.instance;
        if (store != null) { store.BuyProductID(InAppIndex, IsNonConsumable, BuyBtn); return; }
        EngineContext.Current?.Log.Warning("Purchases: the store is not available; nothing was bought.");
        Toast.mee?.showToastNow(NotAvailable);
    }
}
