using System.Globalization;
using Korvane.Engine;

// Writes to a preference store without end, printing "ack N" after write N has returned, until it is killed.
// Write N stores N under "i{N % keys}" and a text made from N under "s{N % keys}".
namespace Korvane.StoreKillChild;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 3)
        {
            Console.Error.WriteLine("usage: Korvane.StoreKillChild DIR FIRST KEYS");
            return 2;
        }
        string dir = args[0];
        long first = long.Parse(args[1], CultureInfo.InvariantCulture);
        int keys = int.Parse(args[2], CultureInfo.InvariantCulture);
        var log = new Logger { Sink = l => Console.Error.WriteLine(l.Text) };
        using var store = SqlitePreferenceStore.Open(dir, log);
        if (!store.IsPersistent) return 3;
        var stdout = Console.Out;
        stdout.WriteLine("ready");
        stdout.Flush();
        for (long n = first; ; n++)
        {
            int k = (int)(n % keys);
            if (n % 2 == 0) store.SetInt("i" + k, (int)n);
            else store.SetString("s" + k, Text(n));
            stdout.WriteLine("ack " + n.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
    }

    /// <summary>A text that names its write and varies in length, so some writes span several pages.</summary>
    public static string Text(long n) => "v" + n.ToString(CultureInfo.InvariantCulture) + ":" + new string((char)('a' + n % 26), (int)(n * 7919 % 9000));
}
