/*
 * Runs a child process on one of four write paths, kills it, and inspects what is on disk, 60
 * times per test on a single folder. Writes are numbered: acked is the last number the child
 * reported, and the one after it is in flight and may or may not have landed. Each round therefore
 * accepts two outcomes, adopts the one it finds as the new baseline, and starts the next child
 * from there. Errors in the log or a file moved aside fail the test.
 */
using Korvane.TestSupport;
using System.Globalization;
using Korvane.Game.Common;
using Korvane.Game.Player;
using Xunit;
using Xunit.Abstractions;

namespace Korvane.Engine.Tests.Storage;

/// <summary>
/// SIGKILL at random moments on the game's own write paths: coins paid, a setting saved, the store's start-up.
/// After every kill each acknowledged value is there, granted once, and nothing is moved aside.
/// </summary>
[Collection("SaveLoad")]
public class WritePathKillTests(ITestOutputHelper output)
{
    const int Kills = 60;

    [Fact]
    public void Coins_paid_survive_sigkill_and_are_granted_once()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var rng = new Random(20261224);
        long next = 0, balance = 0;
        for (int kill = 1; kill <= Kills; kill++)
        {
            long acked = KillChild.RunAndKill("coins", dir.Path, next, rng.Next(0, 40), Delay(rng));
            // With nothing acknowledged this loop must add nothing and inFlight must equal next,
            // which holds when acked comes back as next - 1.
            for (long n = next; n <= acked; n++) balance += Reward(n);
            long inFlight = acked + 1;
            var log = new Logger();
            using (var s = SqlitePreferenceStore.Open(dir.Path, log))
            {
                Assert.True(log.ErrorCount == 0, $"kill {kill}: {string.Join("; ", log.Texts(LogLevel.Error))}");
                Assert.Null(s.MovedAsidePath);
                int stored = s.GetInt(GameEnum.InGameCoins);
                // The credit in flight may have landed whole; never half, never twice.
                long withInFlight = balance + Reward(inFlight);
                // Credit 0 pays 50 and credit 1 pays 75, so with 0 acknowledged and 1 in flight
                // only 50 or 125 passes. A value of 200 would mean credit 1 was granted twice.
                Assert.True(stored == balance || stored == withInFlight,
                    $"kill {kill}: {stored} coins stored; acknowledged {balance}, with the one in flight {withInFlight}");
                if (stored == withInFlight) balance = withInFlight;
            }
            // The number in flight is passed over even if its credit never landed. That is
            // harmless, because its reward then never entered balance.
            next = inFlight + 1;
        }
        Assert.Empty(Directory.GetFiles(dir.Path, "*.broken-*"));
        output.WriteLine($"{Kills} kills, {next} credits, {balance} coins");
    }

    [Fact]
    public void A_gun_bought_with_coins_survives_sigkill_and_no_coin_is_lost()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var rng = new Random(20261227);
        long next = 0;
        for (int kill = 1; kill <= Kills; kill++)
        {
            long acked = KillChild.RunAndKill("gunshop", dir.Path, next, rng.Next(0, 40), Delay(rng));
            long inFlight = acked + 1;
            var log = new Logger();
            using (var s = SqlitePreferenceStore.Open(dir.Path, log))
            {
                Assert.True(log.ErrorCount == 0, $"kill {kill}: {string.Join("; ", log.Texts(LogLevel.Error))}");
                Assert.Null(s.MovedAsidePath);
                if (!s.HasKey("funded")) { next = 0; continue; } // killed before the first credit
                using var scope = Preferences.Use(s);
                int owned = 0;
                // Counts from gun 0, not from next, because the file holds the purchases of all
                // earlier rounds and the coin sum below needs every one.
                for (long n = 0; n <= inFlight; n++)
                {
                    bool has = GunProgress.IsOwned((int)n + 100);
                    // A missing gun is excused only when it lies above acked, and within this loop
                    // that leaves just the one in flight.
                    Assert.True(has || n >= next && n > acked, $"kill {kill}: gun {n + 100} was paid for and is not owned");
                    if (has) owned++;
                }
                // Each owned gun cost its price once; the one in flight may be owned before it is paid, never paid and not owned.
                int coins = Coins.Balance, paidAll = 1_000_000 - owned * 100;
                // Three owned guns call for 999,700 coins. 999,800 passes only if the gun in
                // flight is owned, and 999,600, a price paid without a gun, always fails.
                Assert.True(coins == paidAll || coins == paidAll + 100 && GunProgress.IsOwned((int)inFlight + 100),
                    $"kill {kill}: {coins} coins for {owned} guns");
                // Later children buy on from the last gun on the file.
                next = GunProgress.IsOwned((int)inFlight + 100) ? inFlight + 1 : inFlight;
                // Left unsettled, the extra 100 coins would carry into later rounds, where the
                // allowance applies to a different gun.
                if (coins == paidAll + 100) s.SetInt(GameEnum.InGameCoins, coins - 100); // settle the one bought unpaid
            }
        }
        Assert.Empty(Directory.GetFiles(dir.Path, "*.broken-*"));
        output.WriteLine($"{Kills} kills, {next} guns bought");
    }

    [Fact]
    public void A_setting_saved_survives_sigkill_whole()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var rng = new Random(20261225);
        long next = 0, last = -1;
        for (int kill = 1; kill <= Kills; kill++)
        {
            long acked = KillChild.RunAndKill("settings", dir.Path, next, rng.Next(0, 30), Delay(rng));
            // If the child acknowledged nothing, last keeps the value found on disk in the
            // previous round.
            if (acked >= next) last = acked;
            long inFlight = acked + 1;
            var log = new Logger();
            SaveLoad.Attach(dir.Path, log);
            // SaveLoad keeps its values in static state. Without the reset, a load that did
            // nothing could pass on values left from the round before.
            SaveLoad.ResetToDefaults();
            SaveLoad.LoadPlayerPreferences();
            Assert.True(log.ErrorCount == 0, $"kill {kill}: {string.Join("; ", log.Texts(LogLevel.Error))}");
            int index = SaveLoad.WeaponIndex;
            // Until a save has landed, last is -1 and the index must read -1 too; the field checks
            // below are then skipped.
            Assert.True(index == last || index == inFlight, $"kill {kill}: gun slot {index}; acknowledged {last}, in flight {inFlight}");
            if (index >= 0)
            {
                // Every field from the same save: the file was never half-written.
                Assert.Equal(Sensitivity(index), SaveLoad.TouchpadSensitivity);
                // The other fields follow from the index, so a mix of two saves shows. Index 61
                // needs sensitivity 1 + 61 % 59 = 3 and, being odd, auto-shoot on.
                Assert.Equal(index % 2 == 1, SaveLoad.IsAutoShoot);
            }
            last = index;
            next = inFlight + 1;
        }
        Assert.Empty(Directory.GetFiles(dir.Path, "*.broken-*"));
        // Clears the static settings so that the next test does not inherit them.
        SaveLoad.ResetToDefaults();
        output.WriteLine($"{Kills} kills, {next} saves");
    }

    [Fact]
    public void The_stores_start_up_survives_sigkill_during_the_journal_switch()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var rng = new Random(20261226);
        long next = 0, last = -1;
        for (int kill = 1; kill <= Kills; kill++)
        {
            // Few acknowledgements and a short wait, so most kills land inside an open.
            long acked = KillChild.RunAndKill("startup", dir.Path, next, rng.Next(0, 4), rng.Next(0, 12));
            if (acked >= next) last = acked;
            long inFlight = acked + 1;
            var log = new Logger();
            using (var s = SqlitePreferenceStore.Open(dir.Path, log))
            {
                Assert.True(log.ErrorCount == 0, $"kill {kill}: {string.Join("; ", log.Texts(LogLevel.Error))}");
                Assert.Null(s.MovedAsidePath);
                // A missing key reads as -1, the starting value of last, so a kill before the
                // first write still passes.
                int stored = s.GetInt("n", -1);
                Assert.True(stored == last || stored == inFlight, $"kill {kill}: {stored} stored; acknowledged {last}, in flight {inFlight}");
                last = stored;
            }
            next = inFlight + 1;
        }
        Assert.Empty(Directory.GetFiles(dir.Path, "*.broken-*"));
        output.WriteLine($"{Kills} kills, {next} opens");
    }

    // The child's rules for write N.
    static int Reward(long n) => 50 + (int)(n % 7) * 25;
    /// <summary>
    /// Runs from 1 to 59 and then repeats: save 58 gives 59, save 59 gives 1.
    /// </summary>
    static float Sensitivity(long n) => 1 + n % 59;

    /// <summary>
    /// On average three draws in four give no delay; the fourth gives 0 to 4.
    /// </summary>
    static int Delay(Random rng) => rng.Next(0, 4) == 0 ? rng.Next(0, 5) : 0;
}
