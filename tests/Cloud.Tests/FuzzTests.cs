using System.Net;
using System.Text;
using System.Text.Json;
using Korvane.Engine;
using Korvane.Engine.Tests.Fuzz;
using Korvane.Engine.Tests.Platform;
using Korvane.Services;
using Xunit;
using Xunit.Abstractions;

namespace Korvane.Cloud.Tests;

/// <summary>
/// Mutated requests against the real service and mutated answers against the game's remote-values client, from
/// a fixed seed (KORVANE_FUZZ_CASES for more): the service never fails with a 5xx and keeps serving, the client
/// never throws and every refusal is one readable line.
/// </summary>
public class FuzzTests(ITestOutputHelper output)
{
    const string Device = "0123456789abcdef0123456789abcdef";
    static readonly string[] Tokens = { "\"id\"", "\"t\"", "\"kind\"", "\"name\"", "\"params\"", "\"events\"", "\"device\"", "\"model\"", "{", "}", "[", "]", ":", ",", "null", "1e400", "-1", "\"event\"", "\"property\"" };

    [Fact]
    public async Task The_service_answers_every_mutated_request_without_a_server_error()
    {
        await using var host = await CloudHost.Start();
        var reg = await host.Client.PostAsync(host.Address + "/installs", Json($$"""{"device":"{{Device}}","model":"fuzz"}"""));
        Assert.Equal(HttpStatusCode.Created, reg.StatusCode);
        string key = JsonDocument.Parse(await reg.Content.ReadAsStringAsync()).RootElement.GetProperty("key").GetString()!;

        var examples = new (HttpMethod Method, string Path, string Body, bool Install, bool Admin)[]
        {
            (HttpMethod.Post, "/installs", $$"""{"device":"{{Device.Replace('0', 'f')}}","model":"m"}""", false, false),
            (HttpMethod.Post, "/analytics", """{"events":[{"id":1,"t":1766534400000,"kind":"event","name":"level_start","params":{"level":3,"gun":"ak"}}]}""", true, false),
            (HttpMethod.Post, "/analytics", """{"events":[{"id":2,"t":1766534400001,"kind":"property","name":"gender","value":"male"}]}""", true, false),
            (HttpMethod.Put, "/config", """{"exitmessage":"Come back","RotationType":"1_3"}""", false, true),
            (HttpMethod.Put, $"/users/{Device}.json", """{"coins":5,"name":"Zoë"}""", true, false),
            (HttpMethod.Get, $"/users/{Device}.json", "", false, true),
            (HttpMethod.Get, "/config", "", false, false),
        };
        var rng = new Random(Fuzz.Seed(10));
        int cases = Fuzz.Cases(2000), refused = 0;
        for (int i = 0; i < cases; i++)
        {
            var ex = Fuzz.Pick(rng, examples);
            string path = rng.Next(6) == 0 ? Fuzz.Mutate(rng, ex.Path) : ex.Path;
            string body = ex.Body.Length > 0 && rng.Next(5) != 0 ? Fuzz.Mutate(rng, ex.Body, Tokens) : ex.Body;
            HttpRequestMessage request;
            try { request = new HttpRequestMessage(ex.Method, host.Address + (path.StartsWith('/') ? path : "/" + path)); }
            catch (UriFormatException) { continue; } // not even a request
            if (body.Length > 0) request.Content = Json(body);
            if (ex.Install && rng.Next(8) != 0)
            {
                request.Headers.TryAddWithoutValidation("X-Install-Id", rng.Next(10) == 0 ? Fuzz.Mutate(rng, Device) : Device);
                request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + (rng.Next(10) == 0 ? Fuzz.Mutate(rng, key) : key));
            }
            if (ex.Admin && rng.Next(8) != 0) request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + CloudHost.AdminKey);
            HttpResponseMessage response;
            try { response = await host.Client.SendAsync(request); }
            catch (HttpRequestException e) when (e.Message.Contains("ASCII", StringComparison.Ordinal)) { continue; } // the client won't send such a header
            using var _ = response;
            int status = (int)response.StatusCode;
            string text = await response.Content.ReadAsStringAsync();
            string what = $"case {i}: {ex.Method} {Fuzz.BadMessage(path, 0)} → {status} {text[..Math.Min(text.Length, 200)]}";
            Assert.True(status < 500, what);
            if (status >= 400 && text.StartsWith('{'))
            {
                refused++;
                var error = JsonDocument.Parse(text).RootElement.GetProperty("error").GetString();
                Assert.True(Fuzz.BadMessage(error, 300) == null, $"{what}: {Fuzz.BadMessage(error, 300)}");
            }
        }
        // Still serving: the dashboard and a good write.
        Assert.Equal(HttpStatusCode.OK, (await host.Client.GetAsync(host.Address + "/")).StatusCode);
        var good = new HttpRequestMessage(HttpMethod.Put, $"{host.Address}/users/{Device}.json") { Content = Json("""{"coins":7}""") };
        good.Headers.TryAddWithoutValidation("X-Install-Id", Device);
        good.Headers.TryAddWithoutValidation("Authorization", "Bearer " + key);
        Assert.Equal(HttpStatusCode.OK, (await host.Client.SendAsync(good)).StatusCode);
        output.WriteLine($"{cases} requests, {refused} refused with a reason");
        Assert.True(refused > cases / 10);
    }

    static readonly string[] Answers =
    {
        """{"exitmessage":"Come back soon","RotationType":"1_3","coins":5,"on":true}""",
        """{}""",
        """{"nested":{"a":1}}""",
    };

    [Fact]
    public async Task The_game_reads_every_mutated_remote_values_answer_without_throwing()
    {
        var rng = new Random(Fuzz.Seed(11));
        int cases = Fuzz.Cases(2000), taken = 0;
        var replies = new Queue<byte[]?>();
        using var server = new RawServer((_, _) => { lock (replies) return replies.Count > 0 ? replies.Dequeue() : RawServer.Http(200, "{}"); });
        string folder = ClientTests.TempFolder();
        var (engine, cloud) = ClientTests.Game(folder, server.Url("").TrimEnd('/'), s => s.FetchTimeout = TimeSpan.FromSeconds(10));
        using (engine)
        {
            for (int i = 0; i < cases; i++)
            {
                string body = rng.Next(4) == 0 ? Fuzz.Pick(rng, Answers) : Fuzz.Mutate(rng, Fuzz.Pick(rng, Answers), Tokens);
                int status = rng.Next(5) == 0 ? Fuzz.Pick(rng, new[] { 204, 301, 404, 500, 503, 999 }) : 200;
                byte[] reply = rng.Next(8) switch
                {
                    0 => Encoding.UTF8.GetBytes(Fuzz.Mutate(rng, $"HTTP/1.1 {status} X\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}")),
                    1 => RawServer.Http(status, body, "Content-Type: application/json; charset=utf-16\r\n"),
                    _ => RawServer.Http(status, body),
                };
                lock (replies) replies.Enqueue(reply);
                engine.Log.Clear();
                bool ok = await cloud.RemoteConfig.FetchAsync();
                if (ok) taken++;
                else Assert.NotEqual("", cloud.RemoteConfig.LastFetchError);
                cloud.RemoteConfig.Activate();
                Assert.NotNull(cloud.RemoteConfig.GetValue("exitmessage"));
                foreach (var line in engine.Log.Texts(LogLevel.Error))
                    Assert.True(Fuzz.BadMessage(line, 600) == null, $"case {i}: {Fuzz.BadMessage(line, 600)}: {line}");
            }
        }
        try { Directory.Delete(folder, true); } catch (IOException) { }
        output.WriteLine($"{cases} answers, {taken} taken");
        Assert.InRange(taken, 1, cases - 1);
    }

    /// <summary>The files the cloud clients read from the data folder at start, with a good example of each.</summary>
    static readonly (string File, string Good)[] StartFiles =
    {
        (CloudSettings.FileName, """{"address":"http://127.0.0.1:9","remoteConfigAddress":"https://example.com/config"}"""),
        ("cloud/remote-config.json", """{"exitmessage":"Come back","RotationType":"1_3"}"""),
        ("cloud/install.json", """{"device":"0123456789abcdef0123456789abcdef","address":"http://127.0.0.1:9","key":"abc"}"""),
        (DynamicLinks.DropFileName, "https://korvane.example/l?level=3"),
        ("cloud/database-pending.json", """{"users/0123456789abcdef0123456789abcdef":{"value":"{\"coins\":5}","version":3}}"""),
    };

    [Fact]
    public void The_cloud_clients_start_on_any_file_they_find_in_the_data_folder()
    {
        var rng = new Random(Fuzz.Seed(12));
        int cases = Math.Max(1, Fuzz.Cases(2000) / 4), errors = 0;
        for (int i = 0; i < cases; i++)
        {
            string folder = ClientTests.TempFolder();
            Directory.CreateDirectory(Path.Combine(folder, "cloud"));
            var (file, good) = Fuzz.Pick(rng, StartFiles);
            string text = rng.Next(8) == 0 ? Fuzz.Pick(rng, Fuzz.Nasty) : Fuzz.Mutate(rng, good, Tokens);
            File.WriteAllBytes(Path.Combine(folder, file), new UTF8Encoding(false, false).GetBytes(text));
            var engine = new GameEngine { DataFolder = folder };
            try
            {
                var settings = CloudSettings.Load(folder, null, engine.Log);
                var cloud = CloudServices.Install(engine, settings);
                cloud.RemoteConfig.Activate();
                Assert.NotNull(cloud.RemoteConfig.GetValue("exitmessage"));
                engine.Frame(1f / 60f);
                foreach (var line in engine.Log.Texts(LogLevel.Error))
                {
                    errors++;
                    Assert.True(Fuzz.BadMessage(line, 600) == null, $"case {i} ({file}): {Fuzz.BadMessage(line, 600)}: {line}");
                }
            }
            finally
            {
                engine.Dispose();
                try { Directory.Delete(folder, true); } catch (IOException) { }
            }
        }
        output.WriteLine($"{cases} start-up files, {errors} error lines");
    }

    static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");
}
