using Xunit;
using Korvane.Engine;
using Korvane.Services.Purchasing;

namespace Korvane.Game.Tests.Monetization;

public class PurchaseTests
{
    [Fact]
    public void The_store_starts_and_caches_every_price()
    {
        using var w = new StoreWorld();
        Assert.True(w.Iap.IsInitialized);
        Assert.Equal("4.99 USD", w.Prefs.GetString(PrefKeys.NonConsumableProductPrefix + "0"));
        Assert.Equal("0.99 USD", w.Prefs.GetString(PrefKeys.ConsumableProductPrefix + "0"));
        for (int i = 0; i < 8; i++) Assert.True(w.Prefs.HasKey(PrefKeys.NonConsumableProductPrefix + i));
    }

    public static TheoryData<int, bool, bool, bool, int> Grants => new()
    {
        // index, skins, levels, guns, coins
        { 0, true, true, true, 100000 },
        { 1, true, true, true, 100000 },
        { 2, false, false, true, 0 },
        { 3, false, false, true, 0 },
        { 4, false, true, false, 0 },
        { 5, false, true, false, 0 },
        { 6, false, false, false, 0 },
    };

    [Theory, MemberData(nameof(Grants))]
    public void Each_product_grants_what_it_unlocks_and_switches_ads_off(int index, bool skins, bool levels, bool guns, int coins)
    {
        using var w = new StoreWorld();
        Assert.NotEqual("true", w.Prefs.GetString(PrefKeys.NoAds));
        w.Buy(index, nonConsumable: true, confirm: true);
        Assert.Equal("true", w.Prefs.GetString(PrefKeys.NoAds));
        Assert.Equal(skins, w.Prefs.HasKey(PrefKeys.UnlockedAllSkins));
        Assert.Equal(levels, w.Prefs.GetInt(GameEnum.TotalUnlockedLevels) >= 15);
        Assert.Equal(guns, w.Prefs.GetInt(GameEnum.TotalUnlockedGuns) >= 10);
        Assert.Equal(coins, w.Prefs.GetInt(GameEnum.InGameCoins));
        Assert.Equal(index is 4 or 5 ? 1 : 0, w.Prefs.GetInt(PrefKeys.LevelsUnlockedA));
        Assert.Equal(index is 6 or 7 ? 1 : 0, w.Prefs.GetInt(PrefKeys.UpgradeUnlockedA));
        Assert.True(w.Iap.IsRestorableProduct(index));
        Assert.True(w.Engine.Log.Contains("Purchasing product asychronously: '" + InAppController.DefaultNonConsumables[index] + "'"));
    }

    [Fact]
    public void A_consumable_sets_no_ads_grants_each_time_and_unlocks_nothing()
    {
        using var w = new StoreWorld();
        int fired = 0;
        InAppController.InAppSuccessCallBack += () => fired++;
        w.Buy(0, nonConsumable: false, confirm: true);
        w.Buy(0, nonConsumable: false, confirm: true);
        Assert.Equal(2, fired);
        Assert.Equal(2, w.ReceiptCount("korvane.coins.small"));
        Assert.Equal("true", w.Prefs.GetString(PrefKeys.NoAds));
        Assert.False(w.Prefs.HasKey(PrefKeys.UnlockedAllSkins));
        // The coin pack pays its catalogue coins per receipt.
        Assert.Equal(2 * 5000, w.Prefs.GetInt(GameEnum.InGameCoins));
    }

    [Fact]
    public void A_non_consumable_is_never_bought_or_granted_twice()
    {
        using var w = new StoreWorld();
        w.Buy(0, nonConsumable: true, confirm: true);
        int failed = 0;
        InAppController.InAppSFailCallBack += () => failed++;
        w.Iap.BuyProductID(0, true, null);
        w.Step();
        Assert.False(w.Dialog.IsOpen);
        Assert.Equal(1, failed);
        Assert.True(w.Engine.Log.Contains("PurchaseFailureReason: DuplicateTransaction"));
        Assert.Equal(100000, w.Prefs.GetInt(GameEnum.InGameCoins));
        Assert.Equal(1, w.ReceiptCount("korvane.fullgame"));
    }

    [Fact]
    public void Cancel_and_unknown_products_buy_nothing()
    {
        using var w = new StoreWorld();
        int failed = 0, ok = 0;
        InAppController.InAppSFailCallBack += () => failed++;
        InAppController.InAppSuccessCallBack += () => ok++;
        w.Buy(2, nonConsumable: true, confirm: false);
        Assert.Equal(1, failed);
        Assert.True(w.Engine.Log.Contains("PurchaseFailureReason: UserCancelled"));
        w.Buy(40, nonConsumable: true, confirm: true);
        Assert.True(w.Engine.Log.Contains("BuyProductID: FAIL. Not purchasing product"));
        Assert.Equal(0, ok);
        Assert.False(w.Prefs.HasKey(PrefKeys.NoAds));
        Assert.Equal(0, w.ReceiptCount("korvane.allguns"));
        Assert.False(w.Iap.IsRestorableProduct(2));
    }

    [Fact]
    public void A_restart_owns_the_purchase_exactly_once_and_restores_it_from_the_receipts()
    {
        using var w = new StoreWorld();
        w.Buy(0, nonConsumable: true, confirm: true);
        w.Restart();
        Assert.True(w.Iap.IsRestorableProduct(0));
        Assert.Equal(100000, w.Prefs.GetInt(GameEnum.InGameCoins));
        Assert.Equal(1, w.ReceiptCount("korvane.fullgame"));
        Assert.Equal("true", w.Prefs.GetString(PrefKeys.IsRestored));

        // Progress lost, receipts kept: the next start restores the unlocks (the coins were paid once already).
        w.Restart(StoreWorld.WipeProgress);
        Assert.True(w.Prefs.HasKey(PrefKeys.UnlockedAllSkins));
        Assert.True(w.Prefs.GetInt(GameEnum.TotalUnlockedGuns) >= 10);
        Assert.True(w.Prefs.GetInt(GameEnum.TotalUnlockedLevels) >= 15);
        Assert.Equal("true", w.Prefs.GetString(PrefKeys.NoAds));
        Assert.Equal(1, w.ReceiptCount("korvane.fullgame"));
    }

    [Fact]
    public void A_receipt_left_ungranted_is_granted_at_the_next_start()
    {
        using var w = new StoreWorld();
        w.Restart();
        using (var r = ReceiptStore.Open(Path.Combine(w.Folder, SqlitePreferenceStore.FileName), null)!)
            r.Add("korvane.allguns", ProductType.NonConsumable);
        w.Restart();
        Assert.True(w.Prefs.GetInt(GameEnum.TotalUnlockedGuns) >= 10);
        w.Restart();
        Assert.Equal(1, w.ReceiptCount("korvane.allguns"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"products\": []}")]
    [InlineData("{\"currency\": \"USD\", \"products\": 5}")]
    public void A_bad_catalogue_is_an_error_line_and_an_empty_store(string json)
    {
        var log = new Logger();
        var c = ProductCatalog.Parse(json, "test.json", log);
        Assert.Equal(0, c.Count);
        Assert.Equal(1, log.ErrorCount);
    }

    [Fact]
    public void A_bad_entry_is_skipped_and_the_rest_sold()
    {
        var log = new Logger();
        var c = ProductCatalog.Parse("{\"currency\":\"EUR\",\"products\":[{\"id\":\"a\",\"type\":\"consumable\",\"price\":1.5},{\"id\":\"b\",\"type\":\"weird\",\"price\":1}]}", "t", log);
        Assert.Equal("1.50 EUR", c.Find("a")!.LocalizedPriceString);
        Assert.Null(c.Find("b"));
        Assert.Equal(1, log.ErrorCount);
    }
}
