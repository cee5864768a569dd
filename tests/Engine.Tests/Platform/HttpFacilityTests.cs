/*
 * Exercises HttpFacility against real loopback sockets, and JsonReader on good and bad text. Most
 * HTTP tests script a RawServer reply, start a request and pass the operation to Run, which blocks
 * until a result is there. Failures are expected as an HttpResult with an error text, not as an
 * exception. The last test instead steps a GameEngine by hand while AskingBehaviour polls its
 * request from a routine, to show that frames keep running meanwhile.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Xunit;

namespace Korvane.Engine.Tests.Platform;

/// <summary>Asks in its first frame and waits in a routine, as game code does.</summary>
sealed class AskingBehaviour : Behaviour
{
    public string Url = "";
    public HttpResult? Got;
    /// <summary>
    /// Goes up once for each time the routine finds the request unfinished, so it counts the frames
    /// that ran during the wait.
    /// </summary>
    public int FramesWaited;
    protected override void OnFirstFrame() => StartRoutine(Ask());
    System.Collections.IEnumerator Ask()
    {
        var op = HttpFacility.Of(Engine!).Get(Url);
        var wait = op.Wait();
        while (!op.IsDone) { FramesWaited++; yield return null; }
        // The operation is already done here, so this also covers yielding a wait whose request
        // has completed: the routine must still resume and store the result.
        yield return wait;
        Got = op.Result;
    }
}

public class HttpFacilityTests
{
    /// <summary>
    /// Upper bound for a single request, far above the 300 ms timeout tested below, so reaching it
    /// means the operation hung.
    /// </summary>
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    static HttpResult Run(HttpOperation op)
    {
        // Task.Wait rethrows when a task has faulted, so passing this line also shows that the
        // failure was turned into a result.
        Assert.True(op.Task.Wait(Wait), "the request never completed");
        Assert.True(op.IsDone);
        return op.Result!;
    }

    [Fact]
    public void Get_and_put_come_back_with_status_and_text_off_the_calling_thread()
    {
        // The request head starts with the method, so a PUT is answered with 201 and "made" and
        // anything else with 200 and the JSON text.
        using var server = new RawServer((_, head) => RawServer.Http(head.StartsWith("PUT") ? 201 : 200, head.StartsWith("PUT") ? "made" : "{\"a\":1}"));
        using var http = new HttpFacility();
        var get = Run(http.Get(server.Url("/config")));
        Assert.True(get.Succeeded);
        Assert.Equal(200, get.StatusCode);
        Assert.Equal("{\"a\":1}", get.Text);
        Assert.Equal("", get.Error);

        var put = Run(http.Put(server.Url("/x.json"), "\"v\"", headers: new Dictionary<string, string> { ["X-Install-Id"] = "abc" }));
        Assert.True(put.Succeeded);
        Assert.Equal("made", put.Text);
        // The server adds to this list from its connection tasks, so it must be read under the
        // same lock.
        lock (server.Requests) Assert.Contains(server.Requests, r => r.StartsWith("PUT /x.json") && r.Contains("X-Install-Id: abc"));
    }

    [Fact]
    public void Error_status_is_an_http_error_with_the_reason_in_one_line()
    {
        // The body has three lines on purpose: the error text must carry the status and still hold
        // no line break.
        using var server = new RawServer((_, _) => RawServer.Http(503, "down\nfor\nrepairs"));
        using var http = new HttpFacility();
        var r = Run(http.Get(server.Url()));
        Assert.True(r.IsHttpError);
        Assert.False(r.IsNetworkError);
        Assert.False(r.Succeeded);
        Assert.Contains("503", r.Error);
        Assert.DoesNotContain('\n', r.Error);
    }

    [Fact]
    public void Silent_server_times_out_within_the_limit()
    {
        // A null reply keeps the connection open without a byte, so the client's own limit of 300
        // ms has to end the request.
        using var server = new RawServer((_, _) => null);
        using var http = new HttpFacility(new HttpSettings { Timeout = TimeSpan.FromMilliseconds(300) });
        var r = Run(http.Get(server.Url()));
        Assert.True(r.IsNetworkError);
        Assert.True(r.TimedOut);
        Assert.Contains("no answer within", r.Error);
        // The lower bound allows 50 ms of timer slack under the 300 ms limit; the upper one stays
        // well below the 20 s of Wait.
        Assert.InRange(r.Milliseconds, 250, 10_000);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Oversized_answers_fail_whether_or_not_their_length_is_declared(bool declared)
    {
        string big = new('x', 5000);
        // The declared answer carries Content-Length: 5000, which can be refused from the header.
        // The other has no length and ends when the connection closes, so the excess over 1000
        // bytes shows only as the body is read.
        using var server = new RawServer((_, _) => declared
            ? RawServer.Http(200, big)
            : Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n" + big));
        using var http = new HttpFacility(new HttpSettings { MaxResponseBytes = 1000 });
        var r = Run(http.Get(server.Url()));
        Assert.True(r.IsNetworkError);
        Assert.Contains("over the limit of 1000", r.Error);
        Assert.Equal("", r.Text);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "scheme")]
    [InlineData("ftp://example.com/x", "scheme")]
    public void Redirects_to_other_schemes_are_not_followed(string location, string word)
    {
        using var server = new RawServer((_, _) => RawServer.Http(302, "", $"Location: {location}\r\n"));
        using var http = new HttpFacility();
        var r = Run(http.Get(server.Url()));
        Assert.True(r.IsNetworkError);
        Assert.Contains(word, r.Error);
    }

    [Fact]
    public void Redirect_within_http_is_followed_and_loops_end()
    {
        // /start falls through to the 301 and lands on /final, which answers "here". /loop
        // redirects to itself, so only a cap on the number of redirects can end it.
        using var server = new RawServer((_, head) => head.StartsWith("GET /final")
            ? RawServer.Http(200, "here")
            : head.StartsWith("GET /loop") ? RawServer.Http(302, "", "Location: /loop\r\n") : RawServer.Http(301, "", "Location: /final\r\n"));
        using var http = new HttpFacility();
        Assert.Equal("here", Run(http.Get(server.Url("/start"))).Text);
        var loop = Run(http.Get(server.Url("/loop")));
        Assert.True(loop.IsNetworkError);
        Assert.Contains("redirects", loop.Error);
    }

    /// <summary>
    /// In order: 10 bytes declared but 3 sent, no status line at all, and a status that is not a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 10\r\nConnection: close\r\n\r\nabc")]   // cut short
    [InlineData("garbage that is not http at all\r\n\r\n")]
    [InlineData("HTTP/1.1 abc\r\n\r\n")]
    public void Broken_answers_end_in_an_error_never_an_exception(string raw)
    {
        using var server = new RawServer((_, _) => Encoding.ASCII.GetBytes(raw));
        using var http = new HttpFacility();
        var r = Run(http.Get(server.Url()));
        Assert.True(r.IsNetworkError);
        Assert.NotEqual("", r.Error);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("http://exa mple.com/")]
    [InlineData("")]
    [InlineData("/relative")]
    public void Refused_addresses_send_nothing(string address)
    {
        using var http = new HttpFacility();
        // Even a refused address gives back an operation that completes, so callers handle it like
        // any other failed request.
        var r = Run(http.Get(address));
        Assert.True(r.IsNetworkError);
        Assert.StartsWith("refused", r.Error);
    }

    [Fact]
    public void Nobody_listening_is_a_network_error()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        // Port 0 made the system pick a free port. It has to be read while the listener runs;
        // after Stop nothing accepts connections there.
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        using var http = new HttpFacility();
        var r = Run(http.Get($"http://127.0.0.1:{port}/"));
        Assert.True(r.IsNetworkError);
        Assert.NotEqual("", r.Error);
    }
}

public class JsonReaderTests
{
    [Theory]
    [InlineData("{\"a\":\"x\",\"n\":5,\"b\":true}", true, "")]
    [InlineData("[1,2]", false, "list")]
    [InlineData("{\"a\":{\"b\":1}}", false, "'a'")]
    [InlineData("{\"a\":null}", false, "null")]
    [InlineData("{\"a\":", false, "not valid JSON")]
    [InlineData("", false, "empty")]
    [InlineData("<html>", false, "not valid JSON")]
    public void Text_objects_are_read_or_refused_with_a_reason(string text, bool ok, string reason)
    {
        // Values come out as text whatever their JSON type, so 5 reads as "5" and true as "true".
        // Nested objects, null values and lists are refused, and a refusal leaves the dictionary
        // empty rather than partly filled.
        Assert.Equal(ok, JsonReader.TryReadTextObject(text, out var values, out var error));
        if (ok)
        {
            Assert.Equal("x", values["a"]);
            Assert.Equal("5", values["n"]);
            Assert.Equal("true", values["b"]);
        }
        else
        {
            Assert.Empty(values);
            Assert.Contains(reason, error);
        }
    }

    [Fact]
    public void Deep_nesting_is_refused_not_a_stack_overflow()
    {
        // The brackets balance, so the text is refused for its depth of 10,000 and not for its
        // syntax. A stack overflow could not be caught and would end the whole test process.
        string deep = new string('[', 10_000) + new string(']', 10_000);
        Assert.False(JsonReader.TryParse(deep, out _, out var error));
        Assert.Contains("not valid JSON", error);
    }

    [Fact]
    public void Frames_go_on_while_a_slow_answer_is_on_its_way()
    {
        using var server = new RawServer((_, _) => { Thread.Sleep(1500); return RawServer.Http(200, "late"); });
        using var engine = new GameEngine();
        engine.Scenes.Register("Empty", _ => { });
        engine.LoadScene("Empty");
        var o = new SceneObject("Asker");
        var asker = o.AddComponent<AskingBehaviour>();
        // Must be set before the first Step, because the behaviour starts its request in its first
        // frame.
        asker.Url = server.Url();
        engine.Spawn(o);
        var host = new HeadlessHost(engine);
        var frameMs = new List<double>();
        // Keeps a lost answer from looping forever; Got is then still null and the assertion after
        // the loop fails.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (asker.Got == null && DateTime.UtcNow < until)
        {
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            host.Step();
            frameMs.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // Paces the loop: 1.5 s at 5 ms a turn leaves room for up to about 300 frames, of
            // which 20 are required.
            Thread.Sleep(5);
        }
        Assert.Equal("late", asker.Got!.Text);
        // A frame that waited for the answer would leave only a frame or two in its 1.5 s; a loaded machine may
        // stall one frame now and then, so the typical frame is what is checked.
        Assert.True(asker.FramesWaited >= 20, $"{asker.FramesWaited} frames while waiting");
        // Sorted so that the middle element is the median.
        frameMs.Sort();
        Assert.True(frameMs[frameMs.Count / 2] < 50, $"the median frame took {frameMs[frameMs.Count / 2]:0} ms");
    }
}
