using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>Gun ownership: a bought gun's decimal-index key, or an index below "TotalUnlockedGuns".</summary>
public static class GunProgress
{
    public const int StartingValue = 1;
    public const int UnlockAllDefault = 10;
    /// <summary>Stored under a gun's key after a purchase or a rewarded video.</summary>
    public const int BoughtMarker = 3205;
    /// <summary>Stored under a gun's key by the exit reward.</summary>
    public const int ExitRewardMarker = 45677;

    public static int Counter => Preferences.Current.GetInt(GameEnum.TotalUnlockedGuns, StartingValue);

    public static void EnsureStarted()
    {
        var s = Preferences.Current;
        if (!s.HasKey(GameEnum.TotalUnlockedGuns)) s.SetInt(GameEnum.TotalUnlockedGuns, StartingValue);
    }

    public static bool IsOwned(int gunIndex) =>
        Preferences.Current.HasKey(PrefKeys.Gun(gunIndex)) || gunIndex < Counter;

    public static void MarkOwned(int gunIndex, int marker = BoughtMarker) =>
        Preferences.Current.SetInt(PrefKeys.Gun(gunIndex), marker);

    /// <summary>Takes the price and marks the gun bought, or does nothing when the balance is short.</summary>
    public static bool TryBuy(int gunIndex, int price)
    {
        var s = Preferences.Current;
        lock (s)
        {
            if (price < 0 || s.GetInt(GameEnum.InGameCoins) < price) return Coins.TryDebit(s, price); // says why, takes nothing
            // The gun first, the coins after: a crash between the two writes leaves a gun not yet paid for,
            // never coins paid for no gun.
            s.SetInt(PrefKeys.Gun(gunIndex), BoughtMarker);
            return Coins.TryDebit(s, price);
        }
    }

    /// <summary>The unlock-all purchase: the gun shop's gun count when it is loaded, else 10.</summary>
    public static void UnlockAll(int? gunCount = null) =>
        Preferences.Current.SetInt(GameEnum.TotalUnlockedGuns, gunCount ?? UnlockAllDefault);
}
