using System.Diagnostics;
using System.Globalization;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// The preference store: 100,000 reads (served from memory) and 2,000 durable writes (each synced before it
/// returns). median_ms is the median write; alloc_bytes_per_frame is what one read allocates; read_syscalls
/// counts the process's read system calls during the reads (Linux), which stays near zero when reads never
/// reach the file.
/// </summary>
[Benchmark("store", "preference store: in-memory reads and durable SQLite writes; median_ms: one durable write")]
public sealed class StoreBench : IBenchmark
{
    public BenchResult Run(string[] args)
    {
        const int Reads = 100_000, Writes = 2_000, Keys = 200;
        string dir = Path.Combine(Path.GetTempPath(), "korvane-bench-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = SqlitePreferenceStore.Open(dir);
            var keys = new string[Keys];
            for (int i = 0; i < Keys; i++) keys[i] = "key" + i.ToString(CultureInfo.InvariantCulture);

            var writeMs = new List<double>(Writes);
            var total = Stopwatch.StartNew();
            for (int i = 0; i < Writes; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                if (i % 4 == 3) store.SetString(keys[i % Keys], "value " + i.ToString(CultureInfo.InvariantCulture));
                else store.SetInt(keys[i % Keys], i);
                writeMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            double writeSeconds = total.Elapsed.TotalSeconds;

            long sink = 0;
            for (int i = 0; i < 200_000; i++) sink += store.GetInt(keys[i % Keys]); // warm-up past the first JIT tier
            long syscr0 = ReadSyscalls();
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            total.Restart();
            for (int i = 0; i < Reads; i++)
            {
                string k = keys[i % Keys];
                if (i % 4 == 3) sink += store.GetString(k).Length;
                else sink += store.GetInt(k);
            }
            double readSeconds = total.Elapsed.TotalSeconds;
            long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            long syscr = ReadSyscalls() - syscr0;

            double readsPerS = Reads / readSeconds, writesPerS = Writes / writeSeconds;
            Console.WriteLine($"store: {Reads} reads in {readSeconds * 1000:F2} ms ({readsPerS:F0}/s), " +
                              $"{Writes} durable writes in {writeSeconds * 1000:F0} ms ({writesPerS:F0}/s), journal {store.JournalMode}, checksum {sink}");
            return new BenchResult { MedianMs = BenchMath.Median(writeMs), AllocBytesPerFrame = alloc / Reads }
                .Add("warmup", "200,000 reads before timing, past the first JIT tier").Add("reads_per_s", readsPerS)
                .Add("writes_per_s", writesPerS)
                .Add("read_syscalls", syscr)
                .Add("journal_mode", store.JournalMode);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Read system calls of this process so far (-1 where /proc is not there).</summary>
    static long ReadSyscalls()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/io"))
                if (line.StartsWith("syscr:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return -1;
    }
}
