using Korvane.TestSupport;
using System.Diagnostics;
using System.Globalization;
using Xunit;
using Xunit.Abstractions;

namespace Korvane.Engine.Tests.Storage;

/// <summary>
/// A child process writes to the store and is killed with SIGKILL at random moments; after every kill the store
/// must open cleanly and hold every write the child had acknowledged (the one write in flight may or may not be there).
/// </summary>
public class KillDurabilityTests(ITestOutputHelper output)
{
    const int Keys = 16;
    const int MinKills = 150, MaxKills = 150;
    static readonly TimeSpan Budget = TimeSpan.FromSeconds(75);

    [Fact]
    public void Acknowledged_writes_survive_sigkill_and_the_store_never_breaks()
    {
        if (OperatingSystem.IsWindows()) return; // SIGKILL is a Unix signal; Kill() there is TerminateProcess
        using var dir = new TempFolder();
        var rng = new Random(20261223);
        var clock = Stopwatch.StartNew();
        long next = 0;
        var lastInt = new Dictionary<int, long>();  // key → last acknowledged write
        var lastText = new Dictionary<int, long>();
        int kills = 0;

        while (kills < MaxKills && (kills < MinKills || clock.Elapsed < Budget))
        {
            int acksWanted = rng.Next(0, 60);
            int extraDelayMs = rng.Next(0, 4) == 0 ? rng.Next(0, 5) : 0;
            long acked = KillChild.RunAndKill("store", dir.Path, next, acksWanted, extraDelayMs, Keys.ToString(CultureInfo.InvariantCulture));
            for (long n = next; n <= acked; n++)
                (n % 2 == 0 ? lastInt : lastText)[(int)(n % Keys)] = n;
            long inFlight = acked + 1;
            kills++;

            var log = new Logger();
            using (var s = SqlitePreferenceStore.Open(dir.Path, log))
            {
                Assert.True(log.ErrorCount == 0, $"after kill {kills}: {string.Join("; ", log.Texts(LogLevel.Error))}");
                Assert.Null(s.MovedAsidePath);
                for (int k = 0; k < Keys; k++)
                {
                    CheckKey(s, k, lastInt, inFlight, isText: false, kills);
                    CheckKey(s, k, lastText, inFlight, isText: true, kills);
                }
            }
            // Anything past the last acknowledgement is skipped: the next child writes fresh numbers.
            next = inFlight + 1;
            ReconcileInFlight(dir.Path, inFlight, lastInt, lastText);
        }
        output.WriteLine($"{kills} kills, {next} writes in {clock.Elapsed.TotalSeconds:F1} s");
        Assert.True(kills >= MinKills);
    }

    static void CheckKey(SqlitePreferenceStore s, int k, Dictionary<int, long> last, long inFlight, bool isText, int kill)
    {
        bool inFlightHere = inFlight % Keys == k && (inFlight % 2 == 1) == isText;
        bool hasAck = last.TryGetValue(k, out long acked);
        string key = (isText ? "s" : "i") + k;
        if (!s.HasKey(key))
        {
            Assert.False(hasAck, $"kill {kill}: acknowledged write {acked} of '{key}' is gone");
            return;
        }
        long stored;
        if (isText)
        {
            string text = s.GetString(key, "?");
            int colon = text.IndexOf(':');
            Assert.True(colon > 1, $"kill {kill}: '{key}' holds a mangled text");
            stored = long.Parse(text[1..colon], CultureInfo.InvariantCulture);
            Assert.Equal(Text(stored), text);
        }
        else stored = s.GetInt(key, -1);

        bool ok = (hasAck && stored == acked) || (inFlightHere && stored == inFlight);
        Assert.True(ok, $"kill {kill}: '{key}' holds {stored}; acknowledged {(hasAck ? acked : -1)}, in flight {inFlight}");
    }

    /// <summary>The write in flight at the kill may have landed; if it did, it is now the key's last value.</summary>
    static void ReconcileInFlight(string dir, long inFlight, Dictionary<int, long> lastInt, Dictionary<int, long> lastText)
    {
        using var s = SqlitePreferenceStore.Open(dir);
        int k = (int)(inFlight % Keys);
        if (inFlight % 2 == 0)
        {
            if (s.GetInt("i" + k, -1) == inFlight) lastInt[k] = inFlight;
        }
        else if (s.GetString("s" + k).StartsWith("v" + inFlight.ToString(CultureInfo.InvariantCulture) + ":", StringComparison.Ordinal))
            lastText[k] = inFlight;
    }

    /// <summary>The text the child writes for write <paramref name="n"/> (the same rule as the child's).</summary>
    static string Text(long n) => "v" + n.ToString(CultureInfo.InvariantCulture) + ":" + new string((char)('a' + n % 26), (int)(n * 7919 % 9000));
}
