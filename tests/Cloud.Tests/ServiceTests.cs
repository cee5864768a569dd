/*
 * Drives the cloud service over HTTP and checks its answers and, through the host's store, what it
 * kept. A test starts its own host with an empty data folder, registers an install where it needs
 * a key, and sends requests put together by the small helpers at the top. Status codes alone do
 * not prove that a refused request left no trace, so tests of refusals also count stored events,
 * values or installs. The last two tests build the application directly, because they change
 * options that the shared host start is not given here.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Xunit;

namespace Korvane.Cloud.Tests;

public class ServiceTests
{
    /// <summary>
    /// Identifiers are 32 hex digits, the form Guid.ToString("N") gives. The fuzz test shows that
    /// "short" is refused as one.
    /// </summary>
    const string Device = "0123456789abcdef0123456789abcdef";
    const string Other = "fedcba9876543210fedcba9876543210";

    static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    /// <summary>
    /// A null argument leaves its part out, while an empty bearer still sends the header with
    /// nothing after "Bearer". The headers are added without validation, so the client does not
    /// reject odd values before the service sees them.
    /// </summary>
    static HttpRequestMessage Request(HttpMethod method, string url, string? body, string? bearer = null, string? install = null)
    {
        var r = new HttpRequestMessage(method, url);
        if (body != null) r.Content = Json(body);
        if (bearer != null) r.Headers.TryAddWithoutValidation("Authorization", "Bearer " + bearer);
        if (install != null) r.Headers.TryAddWithoutValidation("X-Install-Id", install);
        return r;
    }

    /// <summary>
    /// Returns the key the service hands out for this device, which later requests must send
    /// together with the same identifier. It works once per device and host, because a second
    /// registration is answered with Conflict and fails the assertion here.
    /// </summary>
    static async Task<string> Register(CloudHost host, string device = Device)
    {
        var r = await host.Client.PostAsync(host.Address + "/installs", Json($"{{\"device\":\"{device}\",\"model\":\"Test rig\"}}"));
        Assert.Equal(HttpStatusCode.Created, r.StatusCode);
        using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
        return doc.RootElement.GetProperty("key").GetString()!;
    }

    /// <summary>
    /// Builds one event stamped with the current time in Unix milliseconds. The extra text goes in
    /// unescaped before the closing brace, so it must begin with a comma: ",\"evil\":1" adds a
    /// field named evil. The name is not escaped either, which lets the fuzz test send bad ones.
    /// </summary>
    static string Event(long id, string name = "inMenuPage", string extra = "") =>
        $"{{\"id\":{id},\"t\":{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()},\"kind\":\"event\",\"name\":\"{name}\"{extra}}}";

    [Fact]
    public async Task Remote_values_change_only_with_the_admin_key_and_only_to_an_object_of_texts()
    {
        await using var host = await CloudHost.Start();
        Assert.Equal("{}", await host.Client.GetStringAsync(host.Address + "/config"));

        var none = await host.Client.SendAsync(Request(HttpMethod.Put, host.Address + "/config", "{\"exitmessage\":\"x\"}"));
        Assert.Equal(HttpStatusCode.Unauthorized, none.StatusCode);
        var wrong = await host.Client.SendAsync(Request(HttpMethod.Put, host.Address + "/config", "{\"exitmessage\":\"x\"}", "guess"));
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);

        var ok = await host.Client.SendAsync(Request(HttpMethod.Put, host.Address + "/config", "{\"exitmessage\":\"See you\",\"Addelay\":\"60\"}", CloudHost.AdminKey));
        Assert.Equal(HttpStatusCode.NoContent, ok.StatusCode);

        // In turn: not an object, a nested object, a number as value, cut-off JSON, an empty body,
        // and a name of 200 characters. The admin key is right in each case, so the refusal can
        // only be about the body.
        foreach (var bad in new[] { "[1]", "{\"a\":{\"b\":\"c\"}}", "{\"a\":5}", "{\"a\":", "", "{\"" + new string('k', 200) + "\":\"v\"}" })
        {
            var r = await host.Client.SendAsync(Request(HttpMethod.Put, host.Address + "/config", bad, CloudHost.AdminKey));
            Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
            Assert.Contains("error", await r.Content.ReadAsStringAsync());
        }
        // Well-formed JSON, refused for its size alone, hence a different status from the
        // malformed bodies above.
        var huge = await host.Client.SendAsync(Request(HttpMethod.Put, host.Address + "/config", "{\"a\":\"" + new string('x', 70_000) + "\"}", CloudHost.AdminKey));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, huge.StatusCode);

        // The values of the one accepted request are still there, in the order they were sent, so
        // none of the refused bodies replaced or emptied them.
        Assert.Equal("{\"exitmessage\":\"See you\",\"Addelay\":\"60\"}", await host.Client.GetStringAsync(host.Address + "/config"));

        // A broken hand edit is reported, not served.
        await Task.Delay(20);
        File.WriteAllText(Path.Combine(host.Folder, "remote-config.json"), "{\"exitmessage\": oops");
        // The stamp is moved five seconds ahead so that it surely differs from that of the
        // service's own write, however coarse the file clock is.
        File.SetLastWriteTimeUtc(Path.Combine(host.Folder, "remote-config.json"), DateTime.UtcNow.AddSeconds(5));
        var broken = await host.Client.GetAsync(host.Address + "/config");
        Assert.Equal(HttpStatusCode.InternalServerError, broken.StatusCode);
        Assert.Contains("broken", await broken.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Without_an_admin_key_in_the_settings_nobody_changes_the_values()
    {
        await using var host = await CloudHost.Start(adminKey: "");
        var r = await host.Client.SendAsync(Request(HttpMethod.Put, host.Address + "/config", "{\"a\":\"b\"}", ""));
        // A host with a key answers Unauthorized to a wrong or missing one. Forbidden tells this
        // case apart, and the body gives the reason.
        Assert.Equal(HttpStatusCode.Forbidden, r.StatusCode);
        Assert.Contains("no admin key", await r.Content.ReadAsStringAsync());
        Assert.Equal("{}", await host.Client.GetStringAsync(host.Address + "/config"));
    }

    [Fact]
    public async Task Analytics_need_the_installs_key_and_a_retried_batch_is_stored_once()
    {
        await using var host = await CloudHost.Start();
        string key = await Register(host);
        // The identifier is taken, so registering again yields no second key for it, even with
        // another model.
        var again = await host.Client.PostAsync(host.Address + "/installs", Json($"{{\"device\":\"{Device}\",\"model\":\"x\"}}"));
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);

        string batch = $"{{\"events\":[{Event(1)},{Event(2, "level_end", ",\"params\":{\"level\":3,\"failcoz\":\"time\"}")}]}}";
        // Three ways to fail: no credentials, a wrong key with the right identifier, and a genuine
        // key with another install's identifier. The last shows that key and identifier are
        // checked as a pair.
        Assert.Equal(HttpStatusCode.Unauthorized, (await host.Client.SendAsync(Request(HttpMethod.Post, host.Address + "/analytics", batch))).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await host.Client.SendAsync(Request(HttpMethod.Post, host.Address + "/analytics", batch, "wrong", Device))).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await host.Client.SendAsync(Request(HttpMethod.Post, host.Address + "/analytics", batch, key, Other))).StatusCode);
        Assert.Equal(0, host.Store.CountEvents());

        var ok = await host.Client.SendAsync(Request(HttpMethod.Post, host.Address + "/analytics", batch, key, Device));
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        // The same batch with the same event ids, as a client would send it after losing the first
        // reply. It must succeed, or the client would keep retrying, yet it stores 0 new events
        // and the total stays at 2.
        var retry = await host.Client.SendAsync(Request(HttpMethod.Post, host.Address + "/analytics", batch, key, Device));
        Assert.Contains("\"stored\":0", await retry.Content.ReadAsStringAsync());
        Assert.Equal(2, host.Store.CountEvents());
    }

    [Fact]
    public async Task Database_writes_go_only_under_the_installs_own_identifier()
    {
        await using var host = await CloudHost.Start();
        string key = await Register(host);
        // The last part of the path, without .json, names the install that owns the value. A write
        // is allowed only when it equals the identifier in the request's header.
        string own = host.Address + "/HeatMapMain/M12D24/" + Device + ".json";
        Assert.Equal(HttpStatusCode.OK, (await host.Client.SendAsync(Request(HttpMethod.Put, own, "\"*,M0\"", key, Device))).StatusCode);
        // The credentials are valid here but the path belongs to someone else, so the answer is
        // Forbidden. The next line has the right path and a wrong key, which gives Unauthorized.
        Assert.Equal(HttpStatusCode.Forbidden, (await host.Client.SendAsync(Request(HttpMethod.Put, host.Address + "/HeatMapMain/M12D24/" + Other + ".json", "\"x\"", key, Device))).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await host.Client.SendAsync(Request(HttpMethod.Put, own, "\"y\"", "nope", Device))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await host.Client.SendAsync(Request(HttpMethod.Put, own, "not json", key, Device))).StatusCode);
        // A dot inside a path segment makes the path itself invalid, although the key, the
        // identifier and the body are all good.
        Assert.Equal(HttpStatusCode.BadRequest, (await host.Client.SendAsync(Request(HttpMethod.Put, host.Address + "/a.b/" + Device + ".json", "\"y\"", key, Device))).StatusCode);

        // Reading needs the admin key.
        Assert.Equal(HttpStatusCode.Unauthorized, (await host.Client.GetAsync(own)).StatusCode);
        var read = await host.Client.SendAsync(Request(HttpMethod.Get, own, null, CloudHost.AdminKey));
        Assert.Equal("\"*,M0\"", await read.Content.ReadAsStringAsync());
        // Only the first write was accepted. The refused ones neither added a value nor, as the
        // read above shows, changed the first.
        Assert.Equal(1, host.Store.CountValues());
    }

    [Fact]
    public async Task Fuzz_malformed_and_oversized_bodies_are_refused_and_nothing_is_stored()
    {
        await using var host = await CloudHost.Start();
        string key = await Register(host);
        string analytics = host.Address + "/analytics";
        string db = host.Address + "/HeatMapMain/M1D1/" + Device + ".json";
        string big = new('x', 600 * 1024);
        // Each entry must give a 4xx status. Some batches begin with a good event followed by a
        // repeated id or a bad name, and these must be refused whole. Others test sizes: a name of
        // 41 characters, a parameter text of 101, 501 events, a model of 65 characters. The rest
        // have wrong types, unknown fields, a property without a value, deep nesting or malformed
        // paths.
        var cases = new List<(string url, HttpMethod method, string body)>
        {
            (analytics, HttpMethod.Post, ""),
            (analytics, HttpMethod.Post, "null"),
            (analytics, HttpMethod.Post, "[]"),
            (analytics, HttpMethod.Post, "{\"events\":[]}"),
            (analytics, HttpMethod.Post, "{\"events\":{}}"),
            (analytics, HttpMethod.Post, "{\"events\":[1]}"),
            (analytics, HttpMethod.Post, $"{{\"events\":[{Event(1)},{Event(1)}]}}"),
            (analytics, HttpMethod.Post, $"{{\"events\":[{Event(1)},{Event(2, "bad name")}]}}"),
            (analytics, HttpMethod.Post, $"{{\"events\":[{Event(1, new string('n', 41))}]}}"),
            (analytics, HttpMethod.Post, $"{{\"events\":[{Event(0)}]}}"),
            (analytics, HttpMethod.Post, $"{{\"events\":[{Event(-4)}]}}"),
            (analytics, HttpMethod.Post, $"{{\"events\":[{Event(1, "x", ",\"evil\":1")}]}}"),
            (analytics, HttpMethod.Post, $"{{\"events\":[{Event(1, "x", ",\"params\":{\"a\":{\"b\":1}}")}]}}"),
            (analytics, HttpMethod.Post, $"{{\"events\":[{Event(1, "x", ",\"params\":{\"a\":\"" + new string('v', 101) + "\"}")}]}}"),
            (analytics, HttpMethod.Post, $"{{\"events\":[{Event(1, "x", ",\"params\":{\"a\":1.5}")}]}}"),
            (analytics, HttpMethod.Post, "{\"events\":[{\"id\":1,\"t\":5,\"kind\":\"event\",\"name\":\"x\"}]}"),
            (analytics, HttpMethod.Post, "{\"events\":[{\"id\":1,\"t\":1766000000000,\"kind\":\"property\",\"name\":\"x\"}]}"),
            (analytics, HttpMethod.Post, "{\"events\":[{\"id\":1,\"t\":1766000000000,\"kind\":\"drop table\",\"name\":\"x\"}]}"),
            (analytics, HttpMethod.Post, "{\"events\":[" + string.Join(",", Enumerable.Range(1, 501).Select(i => Event(i))) + "]}"),
            (analytics, HttpMethod.Post, "{\"events\":[\"" + big + "\"]}"),
            (analytics, HttpMethod.Post, new string('[', 5000)),
            (analytics, HttpMethod.Post, "\u0000\u0001\u00ff garbage"),
            (db, HttpMethod.Put, ""),
            (db, HttpMethod.Put, "{\"a\":"),
            (db, HttpMethod.Put, "\"" + new string('h', 70_000) + "\""),
            (db, HttpMethod.Put, new string('[', 100) + new string(']', 100)),
            (host.Address + "/HeatMapMain/M1D1/" + Device, HttpMethod.Put, "\"x\""),
            (host.Address + "/HeatMap$Main/" + Device + ".json", HttpMethod.Put, "\"x\""),
            (host.Address + "/HeatMapMain//" + Device + ".json", HttpMethod.Put, "\"x\""),
            (host.Address + "/installs", HttpMethod.Post, "{\"device\":\"short\"}"),
            (host.Address + "/installs", HttpMethod.Post, "{\"device\":\"" + Other + "\",\"model\":\"" + new string('m', 65) + "\"}"),
            (host.Address + "/installs", HttpMethod.Post, big),
        };
        foreach (var (url, method, body) in cases)
        {
            // Valid credentials go with each case, so a refusal comes from the body or the path
            // and not from a missing key.
            var r = await host.Client.SendAsync(Request(method, url, body, key, Device));
            int code = (int)r.StatusCode;
            Assert.True(code is >= 400 and < 500, $"{method} {url[host.Address.Length..]} with '{body[..Math.Min(body.Length, 60)]}' gave {code}");
            // Routing can answer 404 or 405 before any handler runs, so those two need not carry
            // an error text.
            if (code != 404 && code != 405) Assert.Contains("error", await r.Content.ReadAsStringAsync());
        }

        // Random damage to a good batch: never a server error, and nothing refused is stored.
        var rng = new Random(7);
        string good = $"{{\"events\":[{Event(1)},{Event(2, "level_up", ",\"params\":{\"level\":2,\"car\":1}")}]}}";
        for (int i = 0; i < 300; i++)
        {
            var chars = good.ToCharArray();
            // Replaces one to three characters, since the upper bound of Next is exclusive, with
            // codes 0 to 127. The result may still be a valid batch, for instance when the digit
            // of an id becomes another digit, so success is allowed below.
            for (int k = rng.Next(1, 4); k > 0; k--) chars[rng.Next(chars.Length)] = (char)rng.Next(0, 128);
            long before = host.Store.CountEvents();
            var r = await host.Client.SendAsync(Request(HttpMethod.Post, analytics, new string(chars), key, Device));
            int code = (int)r.StatusCode;
            Assert.True(code < 500, $"mutation {i} gave {code}");
            // The count is compared with the one taken just before, not with zero, because earlier
            // mutations may have been accepted and stored.
            if (code >= 400) Assert.Equal(before, host.Store.CountEvents());
        }

        // A body larger than it claims, sent in chunks with no length.
        var chunked = new HttpRequestMessage(HttpMethod.Post, analytics)
        {
            Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes("{\"events\":[\"" + big + "\"]}"))),
        };
        // Without a declared length the service cannot refuse by looking at a header. It has to
        // notice the excess while reading, and the answer must still be the one for oversized
        // bodies.
        chunked.Headers.TransferEncodingChunked = true;
        chunked.Headers.TryAddWithoutValidation("Authorization", "Bearer " + key);
        chunked.Headers.TryAddWithoutValidation("X-Install-Id", Device);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await host.Client.SendAsync(chunked)).StatusCode);

        // Events are not counted here because accepted mutations may have left some. Values and
        // installs must be untouched: none of the former, and only the install registered at the
        // start.
        Assert.Equal(0, host.Store.CountValues());
        Assert.Equal(1, host.Store.CountInstalls());
        // Still serving.
        Assert.Equal(HttpStatusCode.OK, (await host.Client.GetAsync(host.Address + "/")).StatusCode);
        var fine = await host.Client.SendAsync(Request(HttpMethod.Post, analytics, $"{{\"events\":[{Event(900)}]}}", key, Device));
        Assert.Equal(HttpStatusCode.OK, fine.StatusCode);
    }

    [Fact]
    public async Task Dashboard_shows_installs_heat_maps_in_words_days_and_countries()
    {
        await using var host = await CloudHost.Start();
        string key = await Register(host);
        // One property event giving the country, then two plain events that the page must total as
        // "inMenuPage 2".
        string props = $"{{\"events\":[{{\"id\":1,\"t\":{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()},\"kind\":\"property\",\"name\":\"country\",\"value\":\"Norway\"}},{Event(2)},{Event(3)}]}}";
        Assert.Equal(HttpStatusCode.OK, (await host.Client.SendAsync(Request(HttpMethod.Post, host.Address + "/analytics", props, key, Device))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await host.Client.SendAsync(Request(HttpMethod.Put, host.Address + "/HeatMapMain/M12D24/" + Device + ".json", "\"*,M0,L3,G3,W3,CR,TH-2\"", key, Device))).StatusCode);
        // The second install sends no country and no events, which gives the page an "unknown"
        // entry. With two installs in all, one of them makes 50 %.
        await Register(host, Other);

        string page = await host.Client.GetStringAsync(host.Address + "/");
        Assert.Contains(WebUtility.HtmlEncode("menu 0 → level 3 → in game 3 → won 3 → unlock-car reward click → theme -2"), page);
        Assert.Contains("Norway", page);
        Assert.Contains("unknown", page);
        Assert.Contains(DateTime.UtcNow.ToString("yyyy-MM-dd"), page);
        Assert.Contains("inMenuPage 2", page);
        Assert.Contains("50 %", page);
        // This host was never sent remote values, so the page says so instead of listing them.
        Assert.Contains("None set: the game uses its defaults.", page);
    }

    [Fact]
    public void Heat_map_words_cover_every_code_and_mark_what_they_do_not_know()
    {
        // Codes are separated by commas and the leading star yields no words. Several codes share
        // their first letter, so the longer ones must be told apart: C is "cars" but CR is a
        // reward click and CB "came back", and T4 is "time up 4" but TH1 is "theme 1".
        Assert.Equal(new[] { "house ad 7", "ad set-up", "menu 0", "rate pop-up 5", "purchase page 1", "cars", "level 3", "in game 3",
            "failed 3", "save offer 3", "won 3", "exit page", "unlock-car reward click", "money reward click", "went to background",
            "came back", "time up 4", "theme 1" },
            HeatMapWords.Decode("*,=7,A,M0,R5,I1,C,L3,G3,F3,S3,W3,E,CR,MR,B,CB,T4,TH1"));
        // An unknown code is kept with a question mark in front, so it stays visible in the path.
        // A negative number is read as part of the code: L-1 gives "level -1".
        Assert.Equal(new[] { "?Q9", "level -1" }, HeatMapWords.Decode("*,Q9,L-1"));
    }

    [Fact]
    public async Task A_dashboard_key_in_the_settings_closes_the_dashboard_to_others()
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvane-cloud-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system choose a free port, so tests do not collide. The real address is
        // known only after StartAsync, which is why it is read from Urls afterwards.
        var app = CloudApp.Build(new[] { "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning" }, o => { o.DataFolder = folder; o.DashboardKey = "look"; });
        await app.StartAsync();
        try
        {
            string address = app.Urls.First();
            using var http = new HttpClient();
            Assert.Equal(HttpStatusCode.Unauthorized, (await http.GetAsync(address + "/")).StatusCode);
            Assert.Equal(HttpStatusCode.Unauthorized, (await http.GetAsync(address + "/?key=nope")).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(address + "/?key=look")).StatusCode);
        }
        finally
        {
            // In the finally block, so a failed assertion does not leave a server listening for
            // the rest of the run.
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    [Fact]
    public async Task One_address_registers_only_so_many_installs_a_minute()
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvane-cloud-" + Guid.NewGuid().ToString("N"));
        var app = CloudApp.Build(new[] { "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning" }, o => { o.DataFolder = folder; o.InstallsPerMinute = 3; });
        await app.StartAsync();
        try
        {
            string address = app.Urls.First();
            using var http = new HttpClient();
            var codes = new List<int>();
            // Each round uses a fresh identifier, so no request can fail as a duplicate. With a
            // limit of 3, requests 1 to 3 give 201 and requests 4 and 5 give 429. All come from
            // the loopback address and so count against one allowance.
            for (int i = 0; i < 5; i++)
            {
                string device = Guid.NewGuid().ToString("N");
                var r = await http.PostAsync(address + "/installs", Json($"{{\"device\":\"{device}\",\"model\":\"x\"}}"));
                codes.Add((int)r.StatusCode);
                if (i == 4) Assert.Contains("too many installs", await r.Content.ReadAsStringAsync());
            }
            Assert.Equal(new[] { 201, 201, 201, 429, 429 }, codes);
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }
}
