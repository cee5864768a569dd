using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>The coin balance. Every change reads the stored balance and writes the result back at once.</summary>
public static class Coins
{
    public static int Balance => Preferences.Current.GetInt(GameEnum.InGameCoins);

    /// <summary>Adds coins and returns the new stored balance.</summary>
    public static int Credit(int amount) => Credit(Preferences.Current, amount);

    public static int Credit(IPreferenceStore store, int amount)
    {
        if (amount < 0)
        {
            EngineContext.Current?.Log.Error($"Coins: a credit of {amount} is negative; nothing changed.");
            return store.GetInt(GameEnum.InGameCoins);
        }
        lock (store)
        {
            long sum = (long)store.GetInt(GameEnum.InGameCoins) + amount;
            // A huge balance stops at the top instead of wrapping round to a debt.
            int next = sum > int.MaxValue ? int.MaxValue : (int)sum;
            store.SetInt(GameEnum.InGameCoins, next);
            return next;
        }
    }

    /// <summary>Takes <paramref name="price"/> only when the balance covers all of it; true when taken.</summary>
    public static bool TryDebit(int price) => TryDebit(Preferences.Current, price);

    public static bool TryDebit(IPreferenceStore store, int price)
    {
        if (price < 0)
        {
            EngineContext.Current?.Log.Error($"Coins: a price of {price} is negative; nothing taken.");
            return false;
        }
        lock (store)
        {
            int balance = store.GetInt(GameEnum.InGameCoins);
            if (balance < price) return false;
            store.SetInt(GameEnum.InGameCoins, balance - price);
            return true;
        }
    }
}

/// <summary>The "TotalUnlockedLevels" counter: level indices 0 to value − 1 are playable.</summary>
public static class LevelProgress
{
    public const int StartingValue = 1;
    /// <summary>What the unlock-all purchase sets when the level screen is not loaded: every mission of the game
    /// (the content's twenty; a content test keeps the two equal).</summary>
    public const int UnlockAllDefault = 20;

    /// <summary>The stored counter; 1 before the level screen has written it.</summary>
    public static int Unlocked => Preferences.Current.GetInt(GameEnum.TotalUnlockedLevels, StartingValue);

    public static bool IsUnlocked(int levelIndex) => levelIndex >= 0 && levelIndex < Unlocked;

    /// <summary>Called by the level screen when it opens: writes the starting value when the key is absent.</summary>
    public static void EnsureStarted()
    {
        var s = Preferences.Current;
        if (!s.HasKey(GameEnum.TotalUnlockedLevels)) s.SetInt(GameEnum.TotalUnlockedLevels, StartingValue);
    }

    /// <summary>A won mission unlocks the next level when it was the highest unlocked one (or beyond); true when it did.</summary>
    public static bool OnMissionCompleted(int levelIndex)
    {
        var s = Preferences.Current;
        lock (s)
        {
            int value = s.GetInt(GameEnum.TotalUnlockedLevels, StartingValue);
            if (levelIndex < value - 1) return false;
            s.SetInt(GameEnum.TotalUnlockedLevels, value + 1);
            return true;
        }
    }

    /// <summary>One more level (the exit rewards); returns the new count.</summary>
    public static int UnlockOne()
    {
        var s = Preferences.Current;
        lock (s)
        {
            int value = s.GetInt(GameEnum.TotalUnlockedLevels, StartingValue) + 1;
            s.SetInt(GameEnum.TotalUnlockedLevels, value);
            return value;
        }
    }

    /// <summary>The unlock-all purchase: the level screen's button count when it is loaded, else 15.</summary>
    public static void UnlockAll(int? levelButtonCount = null) =>
        Preferences.Current.SetInt(GameEnum.TotalUnlockedLevels, levelButtonCount ?? UnlockAllDefault);
}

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
            if (!Coins.TryDebit(s, price)) return false;
            s.SetInt(PrefKeys.Gun(gunIndex), BoughtMarker);
            return true;
        }
    }

    /// <summary>The unlock-all purchase: the gun shop's gun count when it is loaded, else 10.</summary>
    public static void UnlockAll(int? gunCount = null) =>
        Preferences.Current.SetInt(GameEnum.TotalUnlockedGuns, gunCount ?? UnlockAllDefault);
}

public enum ClothingCategory { Shirts, Pants, Shoes, Accessories }

/// <summary>Clothing ownership: "UnlockedAllSkins" or the item's own key. Keys are only ever added.</summary>
public static class ClothingProgress
{
    public const int CategoryCount = 4;

    /// <summary>The category suffix of <see cref="GameEnum"/>: one underscore for the male keys, two for the female ones.</summary>
    public static string Suffix(bool male, ClothingCategory category) => (male, category) switch
    {
        (true, ClothingCategory.Shirts) => GameEnum.shirts,
        (true, ClothingCategory.Pants) => GameEnum.pants,
        (true, ClothingCategory.Shoes) => GameEnum.shoes,
        (true, _) => GameEnum.accessories,
        (false, ClothingCategory.Shirts) => GameEnum.Female_shirts,
        (false, ClothingCategory.Pants) => GameEnum.Female_pants,
        (false, ClothingCategory.Shoes) => GameEnum.Female_shoes,
        (false, _) => GameEnum.Female_accessories,
    };

    public static string Key(bool male, ClothingCategory category, int index) => PrefKeys.Item(index, Suffix(male, category));

    /// <summary>The value written under an item's key when it is bought: 3205 shirts, 3206 pants, 3207 shoes, 3208 accessories.</summary>
    public static int Marker(ClothingCategory category) => 3205 + (int)category;

    public static bool IsOwned(bool male, ClothingCategory category, int index)
    {
        var s = Preferences.Current;
        return s.HasKey(PrefKeys.UnlockedAllSkins) || s.HasKey(Key(male, category, index));
    }

    public static void MarkOwned(bool male, ClothingCategory category, int index) =>
        Preferences.Current.SetInt(Key(male, category, index), Marker(category));

    /// <summary>Takes the price and stores the item's key, or does nothing when the balance is short.</summary>
    public static bool TryBuy(bool male, ClothingCategory category, int index, int price)
    {
        var s = Preferences.Current;
        lock (s)
        {
            if (!Coins.TryDebit(s, price)) return false;
            s.SetInt(Key(male, category, index), Marker(category));
            return true;
        }
    }

    /// <summary>Item 0 of all eight categories; the customization screen writes these each time it is created.</summary>
    public static void WriteStarterItems()
    {
        for (int c = 0; c < CategoryCount; c++)
        {
            MarkOwned(true, (ClothingCategory)c, 0);
            MarkOwned(false, (ClothingCategory)c, 0);
        }
    }

    public static void UnlockAllSkins() => Preferences.Current.SetInt(PrefKeys.UnlockedAllSkins, 1);
}
