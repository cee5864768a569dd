/*
 * Kills a child process 40 times while it confirms purchases, with every round on the same folder
 * so that damage would carry over. Each round adds the acknowledged purchases to running tallies,
 * restarts the game in this process and compares receipts, grants and coins. The tallies are only
 * lower bounds, because a purchase may have landed without being acknowledged. The coin balance is
 * compared exactly, against what the receipts on file pay.
 */
using Korvane.TestSupport;
using Korvane.Game.Common;
using Korvane.Game.Monetization;
using Korvane.Services.Purchasing;
using Korvane.StoreKillChild;
using Xunit;
using Xunit.Abstractions;

namespace Korvane.Engine.Tests.Storage;

/// <summary>
/// SIGKILL at random moments while the game confirms store purchases. After each kill the game starts again on
/// the folder; then every acknowledged purchase has its receipt, every receipt is granted, and each was granted
/// once: the coins on file are exactly what the receipts pay.
/// </summary>
[Collection("SaveLoad")]
public class PurchaseKillTests(ITestOutputHelper output)
{
    const int Kills = 40;

    [Fact]
    public void Purchases_confirmed_survive_sigkill_and_are_granted_exactly_once()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        // The fixed seed repeats the drawn kill parameters, but where a kill lands still depends
        // on the machine's timing.
        var rng = new Random(20270102);
        var catalog = ProductCatalog.Load(ProductCatalog.DefaultPath, null);
        var consumables = InAppController.DefaultConsumables;
        var nonConsumables = InAppController.DefaultNonConsumables;
        var ackedPacks = new Dictionary<string, int>();
        var ackedOwned = new HashSet<string>();
        long next = 0;
        int receiptsSeen = 0;
        for (int kill = 1; kill <= Kills; kill++)
        {
            var acks = new List<long>();
            KillChild.RunAndKill("purchases", dir.Path, next, rng.Next(0, 12), rng.Next(0, 3) == 0 ? rng.Next(0, 30) : 0, acks);
            foreach (var n in acks)
            {
                var (index, non) = StoreGame.PurchaseOf(n);
                if (non) ackedOwned.Add(nonConsumables[index]);
                else ackedPacks[consumables[index]] = ackedPacks.GetValueOrDefault(consumables[index]) + 1;
                // Acknowledged numbers 5, 6 and 7 leave next at 8, and the step after the loop
                // makes it 9, since 8 may already be on file.
                next = Math.Max(next, n + 1);
            }
            next += 1; // the purchase in flight, whether or not it landed

            var log = new Logger();
            // Starting the game has to finish a grant the kill interrupted, so the checks below
            // accept no ungranted receipt.
            using (var game = StoreGame.Start(dir.Path, log))
            {
                Assert.True(log.ErrorCount == 0, $"kill {kill}: {string.Join("; ", log.Texts(LogLevel.Error))}");
                List<Receipt> receipts;
                // Receipts live in the same database file as the preferences. They are read
                // through a second handle, which closes before the checks begin.
                using (var r = ReceiptStore.Open(Path.Combine(dir.Path, SqlitePreferenceStore.FileName), null)!) receipts = r.All();
                var prefs = Preferences.Current;
                long expected = 0;
                foreach (var receipt in receipts)
                {
                    Assert.True(receipt.Granted, $"kill {kill}: receipt of {receipt.ProductId} left ungranted after a start");
                    Assert.True(prefs.HasKey(PrefKeys.GrantedReceipt(receipt.TransactionId)), $"kill {kill}: {receipt.ProductId} marked granted, grant not on file");
                    // Consumables pay their catalog amount, the first two non-consumables 100,000
                    // each, and the rest add no coins.
                    if (receipt.Type == ProductType.Consumable) expected += catalog.Find(receipt.ProductId)!.Coins;
                    else if (receipt.ProductId == nonConsumables[0] || receipt.ProductId == nonConsumables[1]) expected += 100_000;
                }
                foreach (var (id, count) in ackedPacks)
                    Assert.True(receipts.Count(x => x.ProductId == id) >= count, $"kill {kill}: {count} acknowledged {id}, fewer receipts");
                foreach (var id in ackedOwned)
                    Assert.True(game.Iap.m_StoreController!.HasReceipt(id), $"kill {kill}: acknowledged {id} is not owned");
                foreach (var id in nonConsumables)
                    Assert.True(receipts.Count(x => x.ProductId == id) <= 1, $"kill {kill}: {id} sold twice");
                // One grant per receipt: a second grant of any of them would show here.
                Assert.Equal(expected, prefs.GetInt(GameEnum.InGameCoins));
                // IndexOf returns -1 for a product outside the list, so the lower bound keeps
                // consumables from counting as gun purchases.
                bool guns = receipts.Any(x => Array.IndexOf(nonConsumables, x.ProductId) is >= 0 and <= 3);
                if (guns) Assert.True(prefs.GetInt(GameEnum.TotalUnlockedGuns) >= GunProgress.UnlockAllDefault, $"kill {kill}: guns bought, not unlocked");
                if (receipts.Any(x => x.ProductId == nonConsumables[4] || x.ProductId == nonConsumables[5]))
                    Assert.Equal(1, prefs.GetInt(PrefKeys.LevelsUnlockedA));
                receiptsSeen = receipts.Count;
            }
        }
        Assert.Empty(Directory.GetFiles(dir.Path, "*.broken-*"));
        output.WriteLine($"{Kills} kills, {receiptsSeen} receipts");
        // Guards against an empty pass: the last restart must show at least 41 receipts for 40
        // kills.
        Assert.True(receiptsSeen > Kills, "too few purchases went through to test anything");
    }
}
