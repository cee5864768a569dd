using Korvane.Engine;

namespace Korvane.Game.Common;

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

    /// <summary>The full-game grant: the open shop shows it at once, else only the key is stored.</summary>
    public static void UnlockAllSkins()
    {
        if (CustomizationManager.instance is { } shop) shop.UnlockAllSkinsCallback();
        else CustomizationManager.UnlockAllSkinsCallbackClosed();
        // The texture screen sells the same purchase as its own unlock-all: it owns the textures too (its own key).
        if (Character_Customization.mee is { } textures) textures.UnlockAllItemsCallback();
        else Character_Customization.UnlockAllItemsCallbackClosed();
    }
}
