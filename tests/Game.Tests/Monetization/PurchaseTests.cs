/*
 * Checks buying from the local store at three levels: the game's purchase controller with its
 * dialog and preferences, the product catalogue's parser, and the store itself with a hand-made
 * listener. Most tests buy through a StoreWorld and then compare three records that must agree:
 * the preferences that hold unlocks and coins, the receipts in the database, and the log. Receipts
 * outlive a restart, so a start can restore unlocks from them without paying coins twice. The
 * parser tests need no world, just a logger whose error count shows how many entries were refused.
 */
using Microsoft.Data.Sqlite;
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
        // The price is kept as display text under a prefix and the product's index, so the two
        // prefixes keep item 0 of each kind apart.
        Assert.Equal("4.99 USD", w.Prefs.GetString(PrefKeys.NonConsumableProductPrefix + "0"));
        Assert.Equal("0.99 USD", w.Prefs.GetString(PrefKeys.ConsumableProductPrefix + "0"));
        for (int i = 0; i < 8; i++) Assert.True(w.Prefs.HasKey(PrefKeys.NonConsumableProductPrefix + i));
    }

    /// <summary>
    /// One test run for each row. Row 6 expects none of the four grants, because what it unlocks is
    /// the upgrade flag that the test body checks by index.
    /// </summary>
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
        // The threshold is compared with the expected flag, so the test also fails when a product
        // unlocks levels it shouldn't. The guns below work the same way.
        Assert.Equal(levels, w.Prefs.GetInt(GameEnum.TotalUnlockedLevels) >= 15);
        Assert.Equal(guns, w.Prefs.GetInt(GameEnum.TotalUnlockedGuns) >= 10);
        Assert.Equal(coins, w.Prefs.GetInt(GameEnum.InGameCoins));
        // These flags follow from the index and not from the row: 4 and 5 both mark the levels as
        // unlocked, so either product sets the same flag.
        Assert.Equal(index is 4 or 5 ? 1 : 0, w.Prefs.GetInt(PrefKeys.LevelsUnlockedA));
        Assert.Equal(index is 6 or 7 ? 1 : 0, w.Prefs.GetInt(PrefKeys.UpgradeUnlockedA));
        Assert.True(w.Iap.IsRestorableProduct(index));
        Assert.True(w.Engine.Log.Contains("Purchasing product asychronously: '" + InAppController.DefaultNonConsumables[index] + "'"));
    }

    /// <summary>
    /// The same product is bought twice on purpose: a consumable must leave two receipts and pay 2
    /// × 5000 = 10000 coins, where a non-consumable would be refused the second time.
    /// </summary>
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
        // Attached after the first purchase, so the count covers the second attempt alone.
        InAppController.InAppSFailCallBack += () => failed++;
        // Called on the controller directly, because no dialog is expected to open that could be
        // answered.
        w.Iap.BuyProductID(0, true, null);
        w.Step();
        Assert.False(w.Dialog.IsOpen);
        Assert.Equal(1, failed);
        Assert.True(w.Engine.Log.Contains("PurchaseFailureReason: DuplicateTransaction"));
        // Still the coins of one purchase; a second grant would make it 200000.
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
        // Checked before the unknown product is tried, so this one failure belongs to the
        // cancelled dialog.
        Assert.Equal(1, failed);
        Assert.True(w.Engine.Log.Contains("PurchaseFailureReason: UserCancelled"));
        // No product has index 40, so the controller turns the request down with a log line and no
        // receipt or unlock follows.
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
        // The restart found the receipt and didn't pay its coins again.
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
        // Writes the receipt straight into the store's database, past the controller, which leaves
        // a purchase that was recorded but never granted. The block closes this second handle
        // before the next start opens the file.
        using (var r = ReceiptStore.Open(Path.Combine(w.Folder, SqlitePreferenceStore.FileName), null)!)
            r.Add("korvane.allguns", ProductType.NonConsumable);
        w.Restart();
        Assert.True(w.Prefs.GetInt(GameEnum.TotalUnlockedGuns) >= 10);
        // One more start after the grant, to show that handling the receipt doesn't add another.
        w.Restart();
        Assert.Equal(1, w.ReceiptCount("korvane.allguns"));
    }

    /// <summary>
    /// Text that isn't JSON, an empty product list without a currency, and a product list that
    /// isn't an array. Each must give an empty catalogue and a single error line instead of an
    /// exception.
    /// </summary>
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
        // The price 1.5 is shown with two decimals and the catalogue's currency. The unknown type
        // drops entry b at the cost of one error, and entry a stays on sale.
        var c = ProductCatalog.Parse("{\"currency\":\"EUR\",\"products\":[{\"id\":\"a\",\"type\":\"consumable\",\"price\":1.5},{\"id\":\"b\",\"type\":\"weird\",\"price\":1}]}", "t", log);
        Assert.Equal("1.50 EUR", c.Find("a")!.LocalizedPriceString);
        Assert.Null(c.Find("b"));
        Assert.Equal(1, log.ErrorCount);
    }

    /// <summary>
    /// Three entries, one valid: coins on a non-consumable and a negative amount each drop their
    /// entry with an error, hence two errors.
    /// </summary>
    [Fact]
    public void Coins_in_the_catalogue_belong_to_consumables_only()
    {
        var log = new Logger();
        var c = ProductCatalog.Parse("{\"currency\":\"USD\",\"products\":[" +
            "{\"id\":\"pack\",\"type\":\"consumable\",\"price\":1,\"coins\":500}," +
            "{\"id\":\"odd\",\"type\":\"nonconsumable\",\"price\":1,\"coins\":500}," +
            "{\"id\":\"neg\",\"type\":\"consumable\",\"price\":1,\"coins\":-5}]}", "t", log);
        Assert.Equal(500, c.Find("pack")!.Coins);
        Assert.Null(c.Find("odd"));
        Assert.Null(c.Find("neg"));
        Assert.Equal(2, log.ErrorCount);
    }

    /// <summary>
    /// Stands in for the game's controller: it keeps the failure reasons in the order they arrive
    /// and accepts every receipt as granted.
    /// </summary>
    sealed class Heard : IPurchaseListener
    {
        public readonly List<PurchaseFailureReason> Failures = new();
        public int Granted;
        public void OnInitialized(LocalStore controller, LocalStore extensions) { }
        public void OnInitializeFailed(InitializationFailureReason error) { }
        public PurchaseProcessingResult ProcessPurchase(Receipt purchase) { Granted++; return PurchaseProcessingResult.Complete; }
        public void OnPurchaseFailed(StoreProduct? product, PurchaseFailureReason failureReason) => Failures.Add(failureReason);
    }

    /// <summary>
    /// Keeps the answer callback instead of answering, so a purchase stays open until the test
    /// calls Answer. A later question replaces the stored callback.
    /// </summary>
    sealed class Later : IPurchaseConfirmation
    {
        public Action<bool>? Answer;
        public bool Ask(StoreProduct product, Action<bool> answer) { Answer = answer; return true; }
    }

    /// <summary>
    /// Walks one store through the reasons in a fixed order, since several depend on the step
    /// before: a pending purchase needs an unanswered question, and a duplicate needs a completed
    /// one.
    /// </summary>
    [Fact]
    public void Each_failure_reason_buys_nothing_and_tells_the_listener_once()
    {
        string dir = Path.Combine(Path.GetTempPath(), "korvane-fail-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string db = Path.Combine(dir, "store.db");
        try
        {
            var heard = new Heard();
            var ask = new Later();
            // Declared inside the try, so the store is closed before the finally block deletes its
            // folder.
            using var store = LocalStore.Open(db, new Logger());
            var ids = new[] { ("korvane.coins.small", ProductType.Consumable), ("korvane.allguns", ProductType.NonConsumable) };
            store.InitiatePurchase("korvane.allguns"); // before initialising: nobody to tell, nothing bought
            store.Initialize(heard, ids);

            store.Confirmation = null; // no dialog to ask the player
            store.InitiatePurchase("korvane.allguns");
            store.Confirmation = ask;
            store.InitiatePurchase("korvane.fullgame"); // not registered
            store.InitiatePurchase("korvane.coins.small");
            store.InitiatePurchase("korvane.allguns"); // the first is still waiting for the player
            ask.Answer!(false);
            store.InitiatePurchase("korvane.allguns");
            ask.Answer!(true);
            store.InitiatePurchase("korvane.allguns"); // owned
            // The request made before Initialize is missing from this list, because no listener
            // was known at that time.
            Assert.Equal(new[]
            {
                PurchaseFailureReason.PurchasingUnavailable, PurchaseFailureReason.ProductUnavailable,
                PurchaseFailureReason.ExistingPurchasePending, PurchaseFailureReason.UserCancelled,
                PurchaseFailureReason.DuplicateTransaction,
            }, heard.Failures);
            // The one grant is the confirmed korvane.allguns purchase.
            Assert.Equal(1, heard.Granted);

            // A receipt that can't be saved is a failure, never a grant.
            using (var other = new SqliteConnection("Data Source=" + db + ";Pooling=False"))
            {
                other.Open();
                using var cmd = other.CreateCommand();
                cmd.CommandText = "DROP TABLE purchase_receipts";
                cmd.ExecuteNonQuery();
            }
            store.InitiatePurchase("korvane.coins.small");
            ask.Answer!(true);
            Assert.Equal(PurchaseFailureReason.Unknown, heard.Failures[^1]);
            Assert.Equal(1, heard.Granted);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
