/*
 * Checks the stored player progress: coins, the level counter, gun and clothing ownership, and the
 * exact key texts they are kept under. The constructor builds an engine on a data folder with a
 * unique name, installs its preference store and makes it the current engine, so the static
 * progress classes read and write this test's store. xUnit makes a new instance for each test
 * case, so nothing carries over between cases. Tests seed values through Store or the progress
 * classes, act, then read the outcome back by either route.
 */
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Common;

/// <summary>Each test runs against its own store in a fresh data folder, reached the way game code reaches it.</summary>
public sealed class ProgressTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run side by side, or a folder left over from an earlier
    /// run, out of each other's data.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "korvane-progress-" + Guid.NewGuid().ToString("N"));
    readonly GameEngine _engine;
    readonly IDisposable _scope;

    public ProgressTests()
    {
        _engine = new GameEngine { DataFolder = _dir };
        Preferences.Install(_engine);
        _scope = EngineContext.Use(_engine);
    }

    public void Dispose()
    {
        // The scope ends before the engine it points to is disposed, and the folder goes last
        // because an open database file can block its deletion. A folder that still can't be
        // deleted is left behind rather than failing the test.
        _scope.Dispose();
        _engine.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Looked up on each use, not cached, so it follows whichever store is current at that moment.
    /// </summary>
    IPreferenceStore Store => Preferences.Current;

    /// <summary>What the first screens write on their first opening.</summary>
    static void OpenFirstScreens()
    {
        LevelProgress.EnsureStarted();
        GunProgress.EnsureStarted();
        ClothingProgress.WriteStarterItems();
    }

    [Fact]
    public void Key_texts_are_exactly_the_tabled_ones()
    {
        // The texts are written out as literals because saved data is found by them: renaming a
        // key would orphan existing saves. SelectedGun is expected to carry the same text as
        // SelectedLevel, so both constants address one stored entry.
        var expected = new (string field, string text)[]
        {
            (GameEnum.selectedCharacter, "selectedCharacter"), (GameEnum.SelectedLevel, "SelectedLevel"),
            (GameEnum.TotalUnlockedLevels, "TotalUnlockedLevels"), (GameEnum.SelectedGun, "SelectedLevel"),
            (GameEnum.TotalUnlockedGuns, "TotalUnlockedGuns"), (GameEnum.InGameCoins, "InGameCoins"),
            (GameEnum.shirts, "_SHIRTS"), (GameEnum.pants, "_PANTS"), (GameEnum.shoes, "_SHOES"),
            (GameEnum.accessories, "_ACCESSORIES"), (GameEnum.Female_shirts, "Female__SHIRTS"),
            (GameEnum.Female_pants, "Female__PANTS"), (GameEnum.Female_shoes, "Female__SHOES"),
            (GameEnum.Female_accessories, "Female__ACCESSORIES"),
        };
        foreach (var (field, text) in expected) Assert.Equal(text, field);
        // The item number goes in front of the category text, and the flag picks the set: true
        // with 3 gives "3_SHIRTS", false with 0 gives "0Female__ACCESSORIES".
        Assert.Equal("3_SHIRTS", ClothingProgress.Key(true, ClothingCategory.Shirts, 3));
        Assert.Equal("0Female__ACCESSORIES", ClothingProgress.Key(false, ClothingCategory.Accessories, 0));
        Assert.Equal("12_SHOES", ClothingProgress.Key(true, ClothingCategory.Shoes, 12));
        Assert.Equal("7", PrefKeys.Gun(7));
        Assert.Equal("V3", PrefKeys.VideoCounter(3));
        Assert.Equal("2MalePant", PrefKeys.Texture(2, PrefKeys.MalePantTexture));
        Assert.Equal("consumableProducts_1", PrefKeys.ConsumablePrice(1));
    }

    [Fact]
    public void A_fresh_install_has_no_coins_one_level_gun_zero_and_item_zero_of_every_category()
    {
        Assert.Equal(0, Coins.Balance);
        Assert.Equal(1, LevelProgress.Unlocked); // before the level screen ever opened
        OpenFirstScreens();
        Assert.Equal(0, Coins.Balance);
        Assert.Equal(1, Store.GetInt(GameEnum.TotalUnlockedLevels));
        Assert.Equal(1, Store.GetInt(GameEnum.TotalUnlockedGuns));
        // The counters hold a count while the arguments are zero-based, so a counter of 1 covers
        // index 0 and not index 1.
        Assert.True(LevelProgress.IsUnlocked(0));
        Assert.False(LevelProgress.IsUnlocked(1));
        Assert.True(GunProgress.IsOwned(0));
        Assert.False(GunProgress.IsOwned(1));
        foreach (bool male in new[] { true, false })
            for (int c = 0; c < ClothingProgress.CategoryCount; c++)
            {
                Assert.True(ClothingProgress.IsOwned(male, (ClothingCategory)c, 0));
                Assert.False(ClothingProgress.IsOwned(male, (ClothingCategory)c, 1));
            }
        Assert.Equal(3205, Store.GetInt("0_SHIRTS"));
        Assert.Equal(3208, Store.GetInt("0Female__ACCESSORIES"));
    }

    [Fact]
    public void Starting_counters_never_overwrite_progress()
    {
        // Seeded before the first screens run: a start that wrote its 1 unconditionally would
        // throw these values away.
        Store.SetInt(GameEnum.TotalUnlockedLevels, 6);
        Store.SetInt(GameEnum.TotalUnlockedGuns, 3);
        OpenFirstScreens();
        Assert.Equal(6, LevelProgress.Unlocked);
        Assert.Equal(3, GunProgress.Counter);
    }

    [Theory]
    [InlineData(500, 500, true, 0)]
    [InlineData(500, 501, false, 500)]
    [InlineData(0, 0, true, 0)]
    [InlineData(0, 1, false, 0)]
    [InlineData(1000, 1, true, 999)]
    public void A_debit_happens_only_when_the_balance_covers_the_whole_price(int balance, int price, bool taken, int after)
    {
        // A price equal to the balance is covered, so 500 for 500 leaves 0. At 501 nothing is
        // taken, not even the 500 that is there, and a price of 0 succeeds on an empty balance.
        Store.SetInt(GameEnum.InGameCoins, balance);
        Assert.Equal(taken, Coins.TryDebit(price));
        Assert.Equal(after, Coins.Balance);
    }

    [Fact]
    public void Buying_stores_the_key_only_when_the_coins_are_taken()
    {
        Store.SetInt(GameEnum.InGameCoins, 300);
        // One coin short: the purchase must leave both the balance and the key untouched.
        Assert.False(ClothingProgress.TryBuy(false, ClothingCategory.Pants, 2, 301));
        Assert.Equal(300, Coins.Balance);
        Assert.False(Store.HasKey("2Female__PANTS"));

        Assert.True(ClothingProgress.TryBuy(false, ClothingCategory.Pants, 2, 300));
        Assert.Equal(0, Coins.Balance);
        Assert.Equal(3206, Store.GetInt("2Female__PANTS"));

        // The balance is 0 here, so the gun is tried at one coin over 1500 and then at exactly
        // 1500.
        Coins.Credit(1500);
        Assert.False(GunProgress.TryBuy(4, 1501));
        Assert.False(GunProgress.IsOwned(4));
        Assert.True(GunProgress.TryBuy(4, 1500));
        Assert.Equal(0, Coins.Balance);
        Assert.Equal(GunProgress.BoughtMarker, Store.GetInt("4"));
    }

    [Fact]
    public void Credits_add_to_the_stored_balance_and_stop_at_the_top()
    {
        Assert.Equal(100, Coins.Credit(100));
        Assert.Equal(100100, Coins.Credit(100000));
        // Plain int addition of 100 would wrap round to a negative balance; the credit has to stop
        // at int.MaxValue.
        Store.SetInt(GameEnum.InGameCoins, int.MaxValue - 5);
        Assert.Equal(int.MaxValue, Coins.Credit(100));
        Assert.Equal(int.MaxValue, Coins.Balance);
    }

    [Fact]
    public void Negative_amounts_change_nothing_and_say_so()
    {
        Store.SetInt(GameEnum.InGameCoins, 50);
        // Subtracting -10 unchecked would hand out 10 coins. Each of the two refused calls logs
        // one error, which makes the count of 2 below.
        Assert.False(Coins.TryDebit(-10));
        Assert.Equal(50, Coins.Credit(-10));
        Assert.Equal(50, Coins.Balance);
        Assert.Equal(2, _engine.Log.ErrorCount);
    }

    [Theory]
    [InlineData(3, 0, 3)]  // replaying an old level unlocks nothing
    [InlineData(3, 1, 3)]
    [InlineData(3, 2, 4)]  // the highest unlocked level
    [InlineData(3, 5, 4)]  // beyond it (a level reached some other way)
    [InlineData(1, 0, 2)]
    public void Winning_the_highest_unlocked_level_unlocks_the_next(int stored, int won, int after)
    {
        // With 3 levels unlocked the highest has index 2, so only a win at 2 or above moves the
        // counter, and by one step: winning 5 gives 4, not 6. The return value says whether it
        // moved.
        Store.SetInt(GameEnum.TotalUnlockedLevels, stored);
        Assert.Equal(after > stored, LevelProgress.OnMissionCompleted(won));
        Assert.Equal(after, LevelProgress.Unlocked);
    }

    [Fact]
    public void Exit_rewards_and_unlock_all_set_the_level_counter()
    {
        LevelProgress.EnsureStarted();
        Assert.Equal(2, LevelProgress.UnlockOne());
        LevelProgress.UnlockAll();
        Assert.Equal(LevelProgress.UnlockAllDefault, LevelProgress.Unlocked);
        LevelProgress.UnlockAll(levelButtonCount: 12);
        Assert.Equal(12, LevelProgress.Unlocked);
        GunProgress.UnlockAll();
        Assert.Equal(10, GunProgress.Counter);
        // The counter is set to the given count, not merely raised: it drops from 10 to 8, which
        // is why index 8 is not owned.
        GunProgress.UnlockAll(gunCount: 8);
        Assert.True(GunProgress.IsOwned(7));
        Assert.False(GunProgress.IsOwned(8));
    }

    [Fact]
    public void A_gun_is_owned_by_its_key_or_by_the_counter()
    {
        GunProgress.EnsureStarted();
        Assert.False(GunProgress.IsOwned(3));
        GunProgress.MarkOwned(3);
        Assert.True(GunProgress.IsOwned(3));   // key present, counter 1
        Assert.False(GunProgress.IsOwned(2));

        Store.SetInt(GameEnum.TotalUnlockedGuns, 4);
        Assert.True(GunProgress.IsOwned(2));   // below the counter, no key
        Assert.False(Store.HasKey("2"));
        // Ownership rests on the key being present, whatever marker it holds: gun 9 lies above the
        // counter of 4 and is still owned.
        GunProgress.MarkOwned(9, GunProgress.ExitRewardMarker);
        Assert.Equal(45677, Store.GetInt("9"));
        Assert.True(GunProgress.IsOwned(9));
    }

    [Fact]
    public void Unlocked_all_skins_owns_every_item_without_its_key()
    {
        Assert.False(ClothingProgress.IsOwned(true, ClothingCategory.Shoes, 7));
        ClothingProgress.UnlockAllSkins();
        Assert.Equal(1, Store.GetInt(PrefKeys.UnlockedAllSkins));
        Assert.True(ClothingProgress.IsOwned(true, ClothingCategory.Shoes, 7));
        Assert.True(ClothingProgress.IsOwned(false, ClothingCategory.Accessories, 42));
        // One flag answers for the whole wardrobe; no key is written per item.
        Assert.False(Store.HasKey("7_SHOES"));
    }

    [Fact]
    public void SelectedGun_and_SelectedLevel_name_one_stored_value_and_the_properties_default_to_1()
    {
        Assert.Equal(1, GameEnum.current_Level);
        Assert.Equal(1, GameEnum.CurrentCar);
        // The level is written once and read back under both names, since they share one entry.
        GameEnum.current_Level = 7;
        Assert.Equal(7, Store.GetInt(GameEnum.SelectedGun));
        Assert.Equal(7, Store.GetInt("SelectedLevel"));
        GameEnum.CurrentCar = 2;
        Assert.Equal(2, Store.GetInt("selectedCharacter"));
        Assert.Equal(2, GameEnum.CurrentCar);
    }

    [Fact]
    public void Progress_survives_a_restart_of_the_game()
    {
        OpenFirstScreens();
        Coins.Credit(250);
        LevelProgress.OnMissionCompleted(0);
        ClothingProgress.MarkOwned(true, ClothingCategory.Shirts, 3);

        // A second store on the same folder, opened while the first is still in use, so the values
        // must already have reached the folder. Preferences.Use makes it current for the block
        // only.
        using var again = SqlitePreferenceStore.Open(_dir);
        using (Preferences.Use(again))
        {
            Assert.Equal(250, Coins.Balance);
            // 1 from the first opening plus 1 for winning level 0, the highest unlocked then.
            Assert.Equal(2, LevelProgress.Unlocked);
            Assert.True(ClothingProgress.IsOwned(true, ClothingCategory.Shirts, 3));
        }
    }
}
