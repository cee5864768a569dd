using System.Text;
using Korvane.Engine;
using Korvane.Engine.Tests.Platform;
using Korvane.Services;
using Xunit;

namespace Korvane.Cloud.Tests;

/// <summary>The game's cloud clients against the real service on a loopback port.</summary>
public class ClientTests
{
    static readonly TimeSpan Long = TimeSpan.FromSeconds(30);

    internal static string TempFolder() => Path.Combine(Path.GetTempPath(), "korvane-client-" + Guid.NewGuid().ToString("N"));

    internal static (GameEngine engine, CloudServices cloud) Game(string folder, string address, Action<CloudSettings>? tune = null)
    {
        var engine = new GameEngine { DataFolder = folder };
        var settings = new CloudSettings
        {
            Address = address,
            RetryMin = TimeSpan.FromMilliseconds(50),
            RetryMax = TimeSpan.FromMilliseconds(200),
            FetchTimeout = TimeSpan.FromSeconds(10),
        };
        tune?.Invoke(settings);
        return (engine, CloudServices.Install(engine, settings));
    }

    static async Task PutConfig(CloudHost host, string json)
    {
        var r = new HttpRequestMessage(HttpMethod.Put, host.Address + "/config") { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        r.Headers.TryAddWithoutValidation("Authorization", "Bearer " + CloudHost.AdminKey);
        Assert.True((await host.Client.SendAsync(r)).IsSuccessStatusCode);
    }

    [Fact]
    public async Task Remote_values_arrive_are_cached_and_serve_an_offline_start()
    {
        await using var host = await CloudHost.Start();
        await PutConfig(host, "{\"exitmessage\":\"Come back soon\",\"RotationType\":\"1_3\"}");
        string folder = TempFolder();
        var (engine, cloud) = Game(folder, host.Address);
        using (engine)
        {
            cloud.RemoteConfig.SetDefaults(new Dictionary<string, string> { ["exitmessage"] = "default", ["other"] = "d" });
            Assert.Equal("default", cloud.RemoteConfig.GetValue("exitmessage"));
            Assert.True(await cloud.RemoteConfig.FetchAsync());
            // Fetched values are seen only once activated.
            Assert.Equal("default", cloud.RemoteConfig.GetValue("exitmessage"));
            cloud.RemoteConfig.Activate();
            Assert.Equal("Come back soon", cloud.RemoteConfig.GetValue("exitmessage"));
            Assert.Equal("d", cloud.RemoteConfig.GetValue("other"));
            Assert.Equal("", cloud.RemoteConfig.GetValue("nobody"));
        }

        await host.Stop();
        var (offline, cloud2) = Game(folder, host.Address, s => s.FetchTimeout = TimeSpan.FromSeconds(3));
        using (offline)
        {
            Assert.False(await cloud2.RemoteConfig.FetchAsync());
            Assert.Contains("RemoteConfig: fetching", string.Join("|", offline.Log.Texts(LogLevel.Error)));
            cloud2.RemoteConfig.Activate();
            Assert.Equal("Come back soon", cloud2.RemoteConfig.GetValue("exitmessage"));
            Assert.Equal("1_3", cloud2.RemoteConfig.GetValue("RotationType"));
        }
    }

    [Theory]
    [InlineData("[\"not\",\"an\",\"object\"]", "not an object")]
    [InlineData("{\"exitmessage\":{\"deep\":1}}", "not a text")]
    [InlineData("<html>", "not valid JSON")]
    [InlineData(null, "no answer within")]
    public async Task A_broken_or_silent_answer_keeps_the_earlier_values_with_an_error_line(string? answer, string reason)
    {
        using var server = new RawServer((_, _) => answer == null ? null : RawServer.Http(200, answer));
        string folder = TempFolder();
        Directory.CreateDirectory(Path.Combine(folder, "cloud"));
        File.WriteAllText(Path.Combine(folder, "cloud", "remote-config.json"), "{\"exitmessage\":\"cached\"}");
        var (engine, cloud) = Game(folder, "", s => { s.RemoteConfigAddress = server.Url("/config"); s.FetchTimeout = TimeSpan.FromMilliseconds(400); });
        using (engine)
        {
            Assert.False(await cloud.RemoteConfig.FetchAsync());
            Assert.Contains(reason, Assert.Single(engine.Log.Texts(LogLevel.Error)));
            cloud.RemoteConfig.Activate();
            Assert.Equal("cached", cloud.RemoteConfig.GetValue("exitmessage"));
        }
    }

    [Fact]
    public async Task Events_logged_offline_stay_on_disk_and_are_sent_once_the_service_is_set()
    {
        string folder = TempFolder();
        var (engine, cloud) = Game(folder, "", s => s.EventLogFileBytes = 600);
        using (engine)
        {
            for (int i = 0; i < 40; i++) cloud.Analytics.LogEvent("inMenuPage", new AnalyticsParameter("level", i), new AnalyticsParameter("type", "x"));
            cloud.Analytics.SetUserProperty("country", "Chile");
            cloud.Analytics.SetCurrentScreen("menu1", "mC1");
            cloud.Analytics.LogEvent("bad name");
            Assert.True(await cloud.Analytics.FlushAsync(Long));
            Assert.Equal(42, cloud.Analytics.WrittenId);
        }
        // Rotated by size: several files, every line intact.
        var files = Directory.GetFiles(Path.Combine(folder, "cloud", "events"), "events-*.log");
        Assert.True(files.Length > 3, $"{files.Length} files");
        Assert.Equal(42, files.Sum(f => File.ReadAllLines(f).Length));

        await using var host = await CloudHost.Start();
        var (online, cloud2) = Game(folder, host.Address, s => s.BatchSize = 10);
        using (online)
        {
            Assert.True(await cloud2.Analytics.FlushAsync(Long));
            Assert.Equal(42, host.Store.CountEvents());
            // What the service has is no longer kept, apart from the file being written.
            Assert.True(Directory.GetFiles(Path.Combine(folder, "cloud", "events"), "events-*.log").Length <= 1);
        }
        Assert.Contains("Chile", host.Store.Countries()[0].country);
    }

    [Fact]
    public async Task Events_wait_while_the_service_is_down_and_arrive_once_when_it_returns()
    {
        await using var host = await CloudHost.Start();
        string folder = TempFolder();
        var (engine, cloud) = Game(folder, host.Address);
        using (engine)
        {
            cloud.Analytics.LogEvent("first");
            Assert.True(await cloud.Analytics.FlushAsync(Long));
            await host.Stop();
            for (int i = 0; i < 30; i++) cloud.Analytics.LogEvent("whileDown");
            Assert.False(await cloud.Analytics.FlushAsync(TimeSpan.FromMilliseconds(600)));
            Assert.Equal(31, cloud.Analytics.WrittenId);
            Assert.True(cloud.Analytics.FailedSends > 0);
            await host.Restart();
            Assert.True(await cloud.Analytics.FlushAsync(Long));
            Assert.Equal(31, host.Store.CountEvents());
        }
    }

    [Fact]
    public async Task Database_values_coalesce_while_down_and_the_newest_arrives_when_it_returns()
    {
        await using var host = await CloudHost.Start();
        string folder = TempFolder();
        var (engine, cloud) = Game(folder, host.Address);
        using (engine)
        {
            string device = cloud.Identity.DeviceId;
            var entry = cloud.Database.RootReference.Child("HeatMapMain").Child("M12D24").Child(device);
            Assert.Equal("HeatMapMain/M12D24/" + device, entry.Path);
            Assert.True(entry.SetValue("*,M0"));
            Assert.True(await cloud.Database.FlushAsync(Long));
            Assert.Equal(1, cloud.Database.AcceptedWrites);

            await host.Stop();
            for (int i = 1; i <= 50; i++) entry.SetValue("*,M0" + string.Concat(Enumerable.Repeat(",L1", i)));
            Assert.False(await cloud.Database.FlushAsync(TimeSpan.FromMilliseconds(600)));
            Assert.Single(cloud.Database.PendingValues());
            await host.Restart();
            Assert.True(await cloud.Database.FlushAsync(Long));
            // Fifty values while down became one write of the newest.
            Assert.InRange(cloud.Database.AcceptedWrites, 2, 3);
            Assert.Equal(1, cloud.Database.PeakInFlight);
            Assert.Equal("\"*,M0" + string.Concat(Enumerable.Repeat(",L1", 50)) + "\"", host.Store.GetValue("HeatMapMain/M12D24/" + device));
            Assert.False(cloud.Database.RootReference.Child("bad.name").SetValue("x"));
        }
    }

    [Fact]
    public async Task Database_values_set_with_no_address_are_kept_and_sent_on_a_later_online_start()
    {
        string folder = TempFolder();
        string device;
        var (engine, cloud) = Game(folder, "");
        using (engine)
        {
            device = cloud.Identity.DeviceId;
            cloud.Database.GetReference("HeatMapMain/M1D2/" + device).SetValue("*,M0,L1");
            cloud.Database.GetReference("HeatMapMain/M1D2/" + device).SetValue("*,M0,L1,G1");
            Assert.False(await cloud.Database.FlushAsync(TimeSpan.FromMilliseconds(300)));
        }
        await using var host = await CloudHost.Start();
        var (online, cloud2) = Game(folder, host.Address);
        using (online)
        {
            Assert.True(await cloud2.Database.FlushAsync(Long));
            Assert.Equal("\"*,M0,L1,G1\"", host.Store.GetValue("HeatMapMain/M1D2/" + device));
        }
    }

    [Fact]
    public async Task Analytics_and_the_database_starting_together_register_the_install_once()
    {
        await using var host = await CloudHost.Start();
        for (int round = 0; round < 3; round++)
        {
            var (engine, cloud) = Game(TempFolder(), host.Address);
            using (engine)
            {
                cloud.Analytics.LogEvent("inMenu1stTime");
                cloud.Database.GetReference("HeatMapMain/M1D1/" + cloud.Identity.DeviceId).SetValue("*,M0");
                Assert.True(await cloud.Analytics.FlushAsync(Long));
                Assert.True(await cloud.Database.FlushAsync(Long));
                Assert.Empty(engine.Log.Texts(LogLevel.Error));
            }
        }
        Assert.Equal(3, host.Store.CountInstalls());
        Assert.Equal(3, host.Store.CountEvents());
    }

    [Fact]
    public async Task A_value_set_while_the_older_one_is_on_its_way_is_sent_right_after_it()
    {
        int puts = 0;
        using var server = new RawServer((_, head) =>
        {
            if (head.StartsWith("POST /installs")) return RawServer.Http(201, "{\"key\":\"k\"}");
            if (Interlocked.Increment(ref puts) == 1) Thread.Sleep(500);
            return RawServer.Http(200, "\"ok\"");
        });
        var (engine, cloud) = Game(TempFolder(), server.Url("").TrimEnd('/'));
        using (engine)
        {
            var entry = cloud.Database.GetReference("HeatMapMain/M1D1/x");
            entry.SetValue("*,M0");
            var until = DateTime.UtcNow.AddSeconds(10);
            while (Volatile.Read(ref puts) == 0 && DateTime.UtcNow < until) await Task.Delay(5);
            entry.SetValue("*,M0,L1");
            entry.SetValue("*,M0,L1,G1");
            Assert.True(await cloud.Database.FlushAsync(Long));
            Assert.Equal(2, Volatile.Read(ref puts));
            Assert.Equal(2, cloud.Database.AcceptedWrites);
            Assert.Equal(1, cloud.Database.PeakInFlight);
        }
    }

    [Fact]
    public async Task The_event_log_stays_within_its_budget_and_says_what_it_dropped()
    {
        string folder = TempFolder();
        var (engine, cloud) = Game(folder, "", s => { s.EventLogFileBytes = 300; s.EventLogTotalBytes = 1500; });
        using (engine)
        {
            for (int i = 0; i < 200; i++) cloud.Analytics.LogEvent("inGamePage", new AnalyticsParameter("level", i));
            Assert.True(await cloud.Analytics.FlushAsync(Long));
            var files = Directory.GetFiles(Path.Combine(folder, "cloud", "events"), "events-*.log");
            Assert.InRange(files.Sum(f => new FileInfo(f).Length), 1, 1500 + 300);
            Assert.Contains(engine.Log.Texts(LogLevel.Error), l => l.Contains("were never sent and are dropped"));
        }
    }

    [Fact]
    public async Task A_line_torn_by_a_crash_is_skipped_and_the_rest_is_sent()
    {
        string folder = TempFolder();
        var events = Path.Combine(folder, "cloud", "events");
        Directory.CreateDirectory(events);
        long t = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        File.WriteAllText(Path.Combine(events, "events-000000000001.log"),
            $"{{\"id\":1,\"t\":{t},\"kind\":\"event\",\"name\":\"a\"}}\n{{\"id\":2,\"t\":{t},\"kind\":\"event\",\"name\":\"b\"}}\n{{\"id\":3,\"t\":{t},\"ki");
        await using var host = await CloudHost.Start();
        var (engine, cloud) = Game(folder, host.Address);
        using (engine)
        {
            // The next event continues after the highest whole one.
            cloud.Analytics.LogEvent("c");
            Assert.True(await cloud.Analytics.FlushAsync(Long));
            Assert.Equal(3, host.Store.CountEvents());
            Assert.Contains(engine.Log.Texts(LogLevel.Error), l => l.Contains("broken line"));
        }
    }

    [Theory]
    [InlineData("{\"address\":\"http://127.0.0.1:5080/\"}", null, "http://127.0.0.1:5080", "")]
    [InlineData("{\"address\":\"http://127.0.0.1:5080\"}", "https://cloud.example/", "https://cloud.example", "")]
    [InlineData(null, "http://127.0.0.1:9", "http://127.0.0.1:9", "")]
    [InlineData("{\"address\":\"file:///etc/passwd\"}", null, "", "is not usable")]
    [InlineData("{\"address\": 5", null, "", "is not a settings object")]
    [InlineData("[]", null, "", "is not a settings object")]
    [InlineData(null, "javascript:alert(1)", "", "is not usable")]
    public void Settings_file_and_command_line_give_the_address_or_offline_with_a_reason(string? file, string? flag, string address, string error)
    {
        string folder = TempFolder();
        Directory.CreateDirectory(folder);
        if (file != null) File.WriteAllText(Path.Combine(folder, CloudSettings.FileName), file);
        var log = new Logger();
        var s = CloudSettings.Load(folder, flag, log);
        Assert.Equal(address, s.Address);
        Assert.Equal(address.Length > 0, s.Online);
        if (error.Length == 0) Assert.Equal(0, log.ErrorCount);
        else Assert.Contains(error, Assert.Single(log.Texts(LogLevel.Error)));
    }

    [Fact]
    public async Task What_is_logged_right_before_quitting_still_reaches_the_service()
    {
        await using var host = await CloudHost.Start();
        var (engine, cloud) = Game(TempFolder(), host.Address);
        Korvane.Engine.Preferences.Install(engine);
        HttpFacility.Of(engine);
        cloud.Analytics.LogEvent("quitAt0LVL");
        cloud.Database.GetReference("HeatMapMain/M1D1/" + cloud.Identity.DeviceId).SetValue("*,E");
        engine.Dispose();
        Assert.Equal(1, host.Store.CountEvents());
        Assert.Equal(1, host.Store.CountValues());
    }
}
