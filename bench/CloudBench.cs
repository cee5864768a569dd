/*
 * Benchmarks the cloud service from both ends, using a temporary folder that is deleted
 * afterwards. Service hosts the real application in this process, registers the installs, lets
 * them post batches concurrently and then counts what was stored. FrameSide builds a game engine
 * with the cloud services installed and times single calls on its own thread. Run calls them one
 * after the other, so the server has stopped before the frame costs are taken, and merges both
 * sets of figures into one result.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Korvane.Cloud;
using Korvane.Engine;
using Korvane.Services;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Korvane.Bench;

/// <summary>
/// The cloud service under analytics load: 16 installs post batches of 100 events at once over loopback until
/// 64,000 events are in; events_per_s counts what the database holds at the end over the wall time,
/// median_ms is the median batch round trip. Then the game's side: what one analytics event and one heat-map
/// upload cost the calling (frame) thread, in microseconds and bytes, and a whole heat-map event with its
/// durable store write (heatmap_event_ms).
/// </summary>
[Benchmark("cloud", "cloud service: concurrent analytics batches stored; frame cost of events and uploads; median_ms: one analytics batch stored")]
public sealed class CloudBench : IBenchmark
{
    /// <summary>
    /// 16 clients x 40 batches x 100 events gives the 64,000 events expected in the store.
    /// </summary>
    const int Clients = 16, BatchSize = 100, BatchesPerClient = 40;
    /// <summary>
    /// Set at the end of FrameSide and read by Run, so FrameSide has to finish before the result is
    /// built.
    /// </summary>
    static double HeatMapEventMs;

    public BenchResult Run(string[] args)
    {
        // A fresh name for each run, so the event count starts from an empty store and runs do not
        // share data.
        string dir = Path.Combine(Path.GetTempPath(), "korvane-bench-cloud-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (eventsPerSecond, medianBatch, stored, expected) = Service(dir).GetAwaiter().GetResult();
            var (eventUs, eventBytes, uploadUs, uploadBytes) = FrameSide(Path.Combine(dir, "game"));
            Console.WriteLine($"service: {stored}/{expected} events stored, {eventsPerSecond:0} events/s, batch median {medianBatch:0.00} ms");
            Console.WriteLine($"frame side: LogEvent {eventUs:0.00} us ({eventBytes} B), heat-map upload {uploadUs:0.00} us ({uploadBytes} B), whole heat-map event with its store write {HeatMapEventMs:0.000} ms");
            return new BenchResult { MedianMs = medianBatch, AllocBytesPerFrame = eventBytes }
                .Add("events_per_s", Math.Round(eventsPerSecond))
                .Add("events_stored", stored)
                .Add("events_sent", expected)
                .Add("clients", Clients)
                .Add("batch_size", BatchSize)
                .Add("log_event_us", eventUs)
                .Add("log_event_bytes", eventBytes)
                .Add("heatmap_upload_us", uploadUs)
                .Add("heatmap_upload_bytes", uploadBytes)
                .Add("heatmap_event_ms", HeatMapEventMs);
        }
        finally
        {
            // A folder that is missing or still in use raises an IOException; ignoring it keeps
            // cleanup from replacing the benchmark's result or its real error.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static async Task<(double perSecond, double medianMs, long stored, long expected)> Service(string dir)
    {
        // Port 0 lets the system choose a free port, so the actual address can be read only after
        // StartAsync.
        var app = CloudApp.Build(new[] { "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning" }, o => o.DataFolder = Path.Combine(dir, "service"));
        await app.StartAsync();
        try
        {
            string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
            // Allows 32 connections, twice the number of clients, so requests do not queue for a
            // connection inside the HTTP client and inflate the latencies.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients * 2 });
            var keys = new string[Clients];
            var devices = new string[Clients];
            // Installs are registered one at a time before the wall clock starts; each reply
            // carries the key that authorises that device's batches.
            for (int c = 0; c < Clients; c++)
            {
                devices[c] = Guid.NewGuid().ToString("N");
                var r = await http.PostAsync(address + "/installs", new StringContent($"{{\"device\":\"{devices[c]}\",\"model\":\"bench\"}}", Encoding.UTF8, "application/json"));
                using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
                keys[c] = doc.RootElement.GetProperty("key").GetString()!;
            }
            var latencies = new List<double>();
            long t = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            var wall = Stopwatch.StartNew();
            // Select is lazy, so it is ToArray that starts every client; each then sends its own
            // batches one after another while the clients overlap.
            var tasks = Enumerable.Range(0, Clients).Select(async c =>
            {
                var mine = new List<double>();
                // Runs on across a client's batches, from 1 to 4000, so event ids are unique
                // within an install but repeat between installs.
                long id = 0;
                for (int b = 0; b < BatchesPerClient; b++)
                {
                    var sb = new StringBuilder("{\"events\":[");
                    for (int e = 0; e < BatchSize; e++)
                    {
                        if (e > 0) sb.Append(',');
                        sb.Append("{\"id\":").Append(++id).Append(",\"t\":").Append(t).Append(",\"kind\":\"event\",\"name\":\"inMenuPage\",\"params\":{\"level\":")
                          .Append(e % 15).Append(",\"type\":\"unityRad\"}}");
                    }
                    sb.Append("]}");
                    using var req = new HttpRequestMessage(HttpMethod.Post, address + "/analytics") { Content = new StringContent(sb.ToString(), Encoding.UTF8, "application/json") };
                    req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", keys[c]);
                    req.Headers.Add("X-Install-Id", devices[c]);
                    // Taken after the body is built, so the latency covers the request and its
                    // fully read response, while the wall time includes building the JSON too.
                    long t0 = Stopwatch.GetTimestamp();
                    using var resp = await http.SendAsync(req);
                    mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    // A rejected batch throws here and surfaces through WhenAll, so a failed run
                    // reports no figures.
                    resp.EnsureSuccessStatusCode();
                }
                // Clients finish on different threads and List is not thread-safe, so each merges
                // its private list once, under the lock.
                lock (latencies) latencies.AddRange(mine);
            }).ToArray();
            await Task.WhenAll(tasks);
            double seconds = wall.Elapsed.TotalSeconds;
            long stored = app.Services.GetRequiredService<CloudStore>().CountEvents();
            long expected = (long)Clients * BatchesPerClient * BatchSize;
            // The rate uses the stored count rather than the sent one, so events that never
            // reached the database lower it.
            return (stored / seconds, BenchMath.Median(latencies), stored, expected);
        }
        finally
        {
            // Runs on failure as well, so the service is shut down before Run deletes the folder
            // holding its data.
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    /// <summary>The calling thread's cost of one analytics event and one realtime-database upload (offline: the same work).</summary>
    static (double eventUs, long eventBytes, double uploadUs, long uploadBytes) FrameSide(string folder)
    {
        using var engine = new GameEngine { DataFolder = folder };
        var cloud = CloudServices.Install(engine, new CloudSettings());
        var entry = cloud.Database.GetReference("HeatMapMain/M1D1/" + cloud.Identity.DeviceId);
        var parameters = new[] { new AnalyticsParameter("level", 3), new AnalyticsParameter("type", "unityRad") };
        string record = "*,M0,L3,G3,W3";
        // Warms both calls with the same arguments as the timed loops; the flush that follows is
        // waited for so this backlog is dealt with before timing begins.
        for (int i = 0; i < 2000; i++) { cloud.Analytics.LogEvent("totalVideosAds", parameters); entry.SetValue(record); }
        cloud.Analytics.FlushAsync(TimeSpan.FromSeconds(60)).Wait();

        const int N = 5000;
        var ev = new List<double>(N);
        var up = new List<double>(N);
        // This counter sees the current thread only, so allocations by background senders are left
        // out; the lists are presized so that adding samples does not grow them between readings.
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < N; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            cloud.Analytics.LogEvent("totalVideosAds", parameters);
            // Milliseconds times 1000 gives microseconds: 0.0025 ms is recorded as 2.5.
            ev.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000);
        }
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        // A separate loop, so the readings a0, a1 and a2 split the bytes cleanly between events
        // and uploads.
        for (int i = 0; i < N; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            entry.SetValue(record);
            up.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000);
        }
        long a2 = GC.GetAllocatedBytesForCurrentThread();
        cloud.Analytics.FlushAsync(TimeSpan.FromSeconds(60)).Wait();

        // A whole heat-map event as a screen sends it: the record rewritten in the (durable) preference store,
        // then uploaded.
        Preferences.Install(engine);
        // RemoteState.Current and Preferences.Current are reached statically, so this engine has
        // to be the current one while the heat-map events are sent.
        using (EngineContext.Use(engine))
        {
            var state = RemoteState.Current;
            state.tempCounter = true;
            state.tempp = entry;
            Preferences.Current.SetString(Korvane.Game.Common.PrefKeys.heatmapstring, "*");
            var hm = new List<double>(500);
            // 500 samples cycling through levels 0 to 14, each timed as one whole sendEvent call.
            for (int i = 0; i < 500; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                HeatMap_qel.sendEvent(HeatMapEvents.LevelView, i % 15);
                hm.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            HeatMapEventMs = BenchMath.Median(hm);
        }
        // Bytes per call use integer division, so 1,003,000 bytes over 5000 calls reports 200.
        return (BenchMath.Median(ev), (a1 - a0) / N, BenchMath.Median(up), (a2 - a1) / N);
    }
}
