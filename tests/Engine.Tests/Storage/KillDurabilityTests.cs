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
    const int MinKills = 25, MaxKills = 300;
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
            long acked = RunAndKill(dir.Path, next, acksWanted, extraDelayMs);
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

    /// <summary>Starts a writer at write <paramref name="first"/>, kills it after some acknowledgements; returns the last acknowledged write.</summary>
    static long RunAndKill(string dir, long first, int acksWanted, int extraDelayMs)
    {
        var psi = ChildStartInfo();
        psi.ArgumentList.Add(dir);
        psi.ArgumentList.Add(first.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add(Keys.ToString(CultureInfo.InvariantCulture));
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        long acked = first - 1;
        var reader = p.StandardOutput;
        string? line = reader.ReadLine();
        Assert.True(line == "ready", $"child did not start: '{line}'");
        int seen = 0;
        while (seen < acksWanted && (line = reader.ReadLine()) != null)
        {
            acked = long.Parse(line.AsSpan(4), CultureInfo.InvariantCulture);
            seen++;
        }
        if (extraDelayMs > 0) Thread.Sleep(extraDelayMs);
        try { p.Kill(); } // SIGKILL on Unix
        catch (InvalidOperationException) { } // it had already ended
        // Acknowledgements already printed before the kill count as well.
        while ((line = reader.ReadLine()) != null)
            if (line.StartsWith("ack ", StringComparison.Ordinal)) acked = long.Parse(line.AsSpan(4), CultureInfo.InvariantCulture);
        p.WaitForExit();
        return acked;
    }

    /// <summary>The text the child writes for write <paramref name="n"/> (the same rule as the child's).</summary>
    static string Text(long n) => "v" + n.ToString(CultureInfo.InvariantCulture) + ":" + new string((char)('a' + n % 26), (int)(n * 7919 % 9000));

    static ProcessStartInfo ChildStartInfo()
    {
        // tests/Engine.Tests/bin/<Config>/<tfm>/ → tests/StoreKillChild/bin/<Config>/<tfm>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name, config = here.Parent!.Name;
        string childDir = Path.GetFullPath(Path.Combine(here.FullName, "..", "..", "..", "..", "StoreKillChild", "bin", config, tfm));
        string dll = Path.Combine(childDir, "Korvane.StoreKillChild.dll");
        Assert.True(File.Exists(dll), $"child not built: {dll}");
        string host = Environment.ProcessPath is { } pp && Path.GetFileNameWithoutExtension(pp) == "dotnet"
            ? pp
            : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(host);
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        return psi;
    }
}
