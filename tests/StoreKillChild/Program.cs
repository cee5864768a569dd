using System.Globalization;
using Korvane.Engine;
using Korvane.Game.Common;
using Korvane.Game.Player;
using Microsoft.Data.Sqlite;
using Korvane.Game.Monetization;

// Runs one of the game's write paths without end, printing "ack N" after write N has returned, until it is killed.
namespace Korvane.StoreKillChild;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 3)
        {
            Console.Error.WriteLine("usage: Korvane.StoreKillChild store|coins|settings|startup DIR FIRST [KEYS]");
            return 2;
        }
        string mode = args[0], dir = args[1];
        long first = long.Parse(args[2], CultureInfo.InvariantCulture);
        var log = new Logger { Sink = l => Console.Error.WriteLine(l.Text) };
        return mode switch
        {
            "store" => Store(dir, first, int.Parse(args[3], CultureInfo.InvariantCulture), log),
            "coins" => CoinsPaid(dir, first, log),
            "settings" => Settings(dir, first, log),
            "startup" => Startup(dir, first, log),
            "full" => DiskFull(dir, log),
            "gunshop" => GunShop(dir, first, log),
            "purchases" => Purchases(dir, first, log),
            _ => 2,
        };
    }

    static void Ack(long n)
    {
        Console.Out.WriteLine("ack " + n.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }

    static void Ready()
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
    }

    /// <summary>Write N stores N under "i{N % keys}" and a text made from N under "s{N % keys}".</summary>
    static int Store(string dir, long first, int keys, Logger log)
    {
        using var store = SqlitePreferenceStore.Open(dir, log);
        if (!store.IsPersistent) return 3;
        Ready();
        for (long n = first; ; n++)
        {
            int k = (int)(n % keys);
            if (n % 2 == 0) store.SetInt("i" + k, (int)n);
            else store.SetString("s" + k, Text(n));
            Ack(n);
        }
    }

    /// <summary>Mission rewards: write N credits <see cref="Reward"/>(N) coins through the game's coin code.</summary>
    static int CoinsPaid(string dir, long first, Logger log)
    {
        using var store = SqlitePreferenceStore.Open(dir, log);
        if (!store.IsPersistent) return 3;
        Ready();
        for (long n = first; ; n++)
        {
            Coins.Credit(store, Reward(n));
            if (!store.IsPersistent) return 4; // kept in memory only: not acknowledged
            Ack(n);
        }
    }

    /// <summary>Settings saved: write N stores gun slot N and a sensitivity made from N, then saves the file.</summary>
    static int Settings(string dir, long first, Logger log)
    {
        SaveLoad.Attach(dir, log);
        Ready();
        for (long n = first; ; n++)
        {
            int errors = log.ErrorCount;
            SaveLoad.WeaponIndex = (int)n;
            SaveLoad.TouchpadSensitivity = Sensitivity(n);
            SaveLoad.IsAutoShoot = n % 2 == 1;
            SaveLoad.SavePlayerPreferences();
            if (log.ErrorCount != errors) return 4;
            Ack(n);
        }
    }

    /// <summary>
    /// The store's start-up again and again: the file is put back to the rollback journal, so every open switches
    /// it to the write-ahead journal; write N then stores N under "n".
    /// </summary>
    static int Startup(string dir, long first, Logger log)
    {
        Ready();
        string db = Path.Combine(dir, SqlitePreferenceStore.FileName);
        for (long n = first; ; n++)
        {
            if (File.Exists(db))
            {
                using var c = new SqliteConnection($"Data Source={db};Pooling=False");
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "PRAGMA journal_mode = DELETE";
                cmd.ExecuteNonQuery();
            }
            using var store = SqlitePreferenceStore.Open(dir, log);
            if (!store.IsPersistent || store.MovedAsidePath != null) return 3;
            store.SetInt("n", (int)n);
            Ack(n);
        }
    }

    /// <summary>Guns bought with coins: write N buys gun N for <see cref="GunPrice"/> through the game's shop code.</summary>
    static int GunShop(string dir, long first, Logger log)
    {
        using var store = SqlitePreferenceStore.Open(dir, log);
        if (!store.IsPersistent) return 3;
        using var scope = Preferences.Use(store);
        if (!store.HasKey("funded")) { Coins.Credit(store, 1_000_000); store.SetInt("funded", 1); }
        Ready();
        for (long n = first; ; n++)
        {
            if (!GunProgress.TryBuy((int)n + 100, GunPrice)) return 4;
            Ack(n);
        }
    }

    public const int GunPrice = 100;

    /// <summary>
    /// Store purchases confirmed at once: write N buys <see cref="StoreGame.PurchaseOf"/>(N) through the game's purchase
    /// controller and is acknowledged when the store has answered success. The game starts as a launch does
    /// (receipts a kill left ungranted are handed over first).
    /// </summary>
    static int Purchases(string dir, long first, Logger log)
    {
        using var game = StoreGame.Start(dir, log);
        bool succeeded = false;
        InAppController.InAppSuccessCallBack += () => succeeded = true;
        Ready();
        for (long n = first; ; n++)
        {
            succeeded = false;
            var (index, nonConsumable) = StoreGame.PurchaseOf(n);
            game.Iap.BuyProductID(index, nonConsumable, null);
            if (succeeded) Ack(n);
            game.Step();
        }
    }

    /// <summary>
    /// Run with a file size limit (the parent's ulimit): reads what the store holds, then writes growing texts
    /// until the disk "fills". Prints what it saw, one line each, for the parent to check.
    /// </summary>
    static int DiskFull(string dir, Logger log)
    {
        using var store = SqlitePreferenceStore.Open(dir, log);
        Console.Out.WriteLine($"coins {store.GetInt("InGameCoins")} persistent {store.IsPersistent} aside {store.MovedAsidePath != null}");
        int n = 0;
        for (; n < 400 && store.IsPersistent; n++) store.SetString("filler" + n, new string('x', 8000));
        Console.Out.WriteLine($"refused after {n} persistent {store.IsPersistent} unsaved {store.UnsavedCount} errors {log.ErrorCount}");
        store.SetInt("InGameCoins", 999);
        Console.Out.WriteLine($"coins {store.GetInt("InGameCoins")} retry {store.RetryWrites()} errors {log.ErrorCount}");
        Console.Out.Flush();
        return 0;
    }

    /// <summary>A text that names its write and varies in length, so some writes span several pages.</summary>
    public static string Text(long n) => "v" + n.ToString(CultureInfo.InvariantCulture) + ":" + new string((char)('a' + n % 26), (int)(n * 7919 % 9000));
    public static int Reward(long n) => 50 + (int)(n % 7) * 25;
    public static float Sensitivity(long n) => 1 + n % 59;
}
