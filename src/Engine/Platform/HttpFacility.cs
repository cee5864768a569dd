using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Korvane.Engine;

/// <summary>Limits of the engine's web requests; a request may tighten them for itself.</summary>
public sealed class HttpSettings
{
    /// <summary>A request that has not finished by then fails with a time-out.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);
    /// <summary>Answers longer than this fail instead of filling memory.</summary>
    public int MaxResponseBytes { get; set; } = 1 << 20;
    /// <summary>Bodies longer than this are refused before they are sent.</summary>
    public int MaxRequestBytes { get; set; } = 4 << 20;
    public int MaxRedirects { get; set; } = 3;
    public string UserAgent { get; set; } = "KorvaneEngine/1.0";
}

/// <summary>What came back from one web request. Exactly one of success, network error or error status holds.</summary>
public sealed class HttpResult
{
    public int StatusCode { get; init; }
    public string Text { get; init; } = "";
    /// <summary>Nothing usable came back: refused address, no connection, time-out, answer too large, bad encoding.</summary>
    public bool IsNetworkError { get; init; }
    /// <summary>The server answered with a status outside 200-299.</summary>
    public bool IsHttpError => !IsNetworkError && (StatusCode < 200 || StatusCode > 299);
    public bool Succeeded => !IsNetworkError && !IsHttpError;
    public bool TimedOut { get; init; }
    /// <summary>One line saying what went wrong; empty on success.</summary>
    public string Error { get; init; } = "";
    public double Milliseconds { get; init; }
}

/// <summary>
/// A request running off the main thread. Per-frame code polls <see cref="IsDone"/> (or a routine yields
/// <see cref="Wait"/>); the result is read on the main thread, so nothing of the request ever runs inside a frame.
/// </summary>
public sealed class HttpOperation
{
    readonly Task<HttpResult> _task;
    internal HttpOperation(Task<HttpResult> task) => _task = task;

    public bool IsDone => _task.IsCompleted;
    /// <summary>The result once <see cref="IsDone"/>; null before.</summary>
    public HttpResult? Result => _task.IsCompletedSuccessfully ? _task.Result : null;
    public Task<HttpResult> Task => _task;
    /// <summary>For a routine: <c>yield return op.Wait();</c>.</summary>
    public WaitUntil Wait() => new(() => _task.IsCompleted);
}

/// <summary>
/// The engine's HTTP client: GET, PUT and POST of text bodies, run on the thread pool with a time limit and a
/// size limit, for http and https addresses only. Redirects are followed only from http(s) to http(s) and never
/// from https down to http. Whatever the server sends (or fails to), the result is an <see cref="HttpResult"/>
/// with a one-line error; nothing throws. One per engine (<see cref="Of"/>); background services may call
/// <see cref="SendAsync"/> directly.
/// </summary>
public sealed class HttpFacility : IDisposable
{
    readonly HttpClient _client;
    public HttpSettings Settings { get; }

    public HttpFacility(HttpSettings? settings = null, HttpMessageHandler? handler = null)
    {
        Settings = settings ?? new HttpSettings();
        // Redirects are followed by hand so every hop is checked against the address rules.
        handler ??= new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectTimeout = TimeSpan.FromSeconds(5),
        };
        _client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    /// <summary>The engine's facility; made on first use.</summary>
    public static HttpFacility Of(GameEngine engine)
    {
        var h = engine.Services.Get<HttpFacility>();
        if (h != null) return h;
        h = new HttpFacility(engine.Services.Get<HttpSettings>());
        engine.Services.Set(h);
        engine.GetOrAddSystem<OwnedServices>().Track(h);
        return h;
    }

    public HttpOperation Get(string address, IReadOnlyDictionary<string, string>? headers = null, TimeSpan? timeout = null) =>
        new(SendAsync(HttpMethod.Get, address, null, null, headers, timeout));

    public HttpOperation Put(string address, string body, string contentType = "application/json",
        IReadOnlyDictionary<string, string>? headers = null, TimeSpan? timeout = null) =>
        new(SendAsync(HttpMethod.Put, address, body, contentType, headers, timeout));

    public HttpOperation Post(string address, string body, string contentType = "application/json",
        IReadOnlyDictionary<string, string>? headers = null, TimeSpan? timeout = null) =>
        new(SendAsync(HttpMethod.Post, address, body, contentType, headers, timeout));

    /// <summary>Sends one request; always completes with a result, never with an exception.</summary>
    public Task<HttpResult> SendAsync(HttpMethod method, string address, string? body, string? contentType,
        IReadOnlyDictionary<string, string>? headers = null, TimeSpan? timeout = null, CancellationToken cancel = default)
    {
        // Off the caller's thread from the first byte: even name resolution never runs inside a frame.
        return System.Threading.Tasks.Task.Run(() => SendCore(method, address, body, contentType, headers, timeout ?? Settings.Timeout, cancel));
    }

    async Task<HttpResult> SendCore(HttpMethod method, string address, string? body, string? contentType,
        IReadOnlyDictionary<string, string>? headers, TimeSpan timeout, CancellationToken cancel)
    {
        var watch = Stopwatch.StartNew();
        var uri = CheckAddress(address, out var reason);
        if (uri == null) return Fail($"refused '{AddressRules.Printable(address)}': {reason}", watch);
        byte[]? bytes = null;
        if (body != null)
        {
            bytes = Encoding.UTF8.GetBytes(body);
            if (bytes.Length > Settings.MaxRequestBytes)
                return Fail($"the body of {bytes.Length} bytes is over the limit of {Settings.MaxRequestBytes}", watch);
        }

        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(method, uri);
                request.Headers.UserAgent.ParseAdd(Settings.UserAgent);
                if (headers != null)
                    foreach (var (k, v) in headers)
                        if (!request.Headers.TryAddWithoutValidation(k, v))
                            return Fail($"the header '{k}' can't be sent", watch);
                if (bytes != null)
                {
                    request.Content = new ByteArrayContent(bytes);
                    request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType ?? "text/plain; charset=utf-8");
                }
                using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                int code = (int)response.StatusCode;
                if (code is >= 300 and <= 399 && response.Headers.Location != null)
                {
                    if (hop >= Settings.MaxRedirects) return Fail($"more than {Settings.MaxRedirects} redirects", watch, code);
                    var next = response.Headers.Location.IsAbsoluteUri ? response.Headers.Location : new Uri(uri, response.Headers.Location);
                    if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                        return Fail($"a redirect to the '{next.Scheme}' scheme is not followed", watch, code);
                    if (uri.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                        return Fail("a redirect from https to http is not followed", watch, code);
                    uri = next;
                    // A 303, and a POST answered by 301/302, continue as GET without the body, as browsers do.
                    if (code == 303 || (method == HttpMethod.Post && code is 301 or 302)) { method = HttpMethod.Get; bytes = null; }
                    continue;
                }

                long? declared = response.Content.Headers.ContentLength;
                if (declared > Settings.MaxResponseBytes)
                    return Fail($"the answer of {declared} bytes is over the limit of {Settings.MaxResponseBytes}", watch, code);
                var text = await ReadLimited(response.Content, limit.Token).ConfigureAwait(false);
                if (text == null)
                    return Fail($"the answer is over the limit of {Settings.MaxResponseBytes} bytes", watch, code);
                bool ok = code is >= 200 and <= 299;
                return new HttpResult
                {
                    StatusCode = code,
                    Text = text,
                    Error = ok ? "" : $"status {code} {OneLine(response.ReasonPhrase ?? "", 60)}: {OneLine(text, 160)}",
                    Milliseconds = watch.Elapsed.TotalMilliseconds,
                };
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new HttpResult { IsNetworkError = true, TimedOut = true, Error = $"no answer within {timeout.TotalSeconds:0.#} s", Milliseconds = watch.Elapsed.TotalMilliseconds };
        }
        catch (OperationCanceledException)
        {
            return Fail("cancelled", watch);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or FormatException or DecoderFallbackException or System.Security.Authentication.AuthenticationException)
        {
            return Fail(OneLine(ex.InnerException?.Message ?? ex.Message, 200), watch);
        }
    }

    async Task<string?> ReadLimited(HttpContent content, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > Settings.MaxResponseBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        // Bytes that are not UTF-8 become replacement characters; the JSON reader then says what is wrong.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Only absolute http and https addresses with a host, no blanks or control characters.</summary>
    public static Uri? CheckAddress(string? address, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(address)) { reason = "the address is empty"; return null; }
        if (address.Length > AddressRules.MaxLength) { reason = "the address is too long"; return null; }
        foreach (char c in address)
            if (c <= ' ' || char.IsControl(c) || char.IsWhiteSpace(c)) { reason = "the address contains blanks or control characters"; return null; }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(uri.Host))
        {
            reason = "only http and https addresses are requested";
            return null;
        }
        return uri;
    }

    static HttpResult Fail(string error, Stopwatch watch, int code = 0) =>
        new() { IsNetworkError = true, StatusCode = code, Error = error, Milliseconds = watch.Elapsed.TotalMilliseconds };

    /// <summary>A text cut to one printable line, for error lines.</summary>
    public static string OneLine(string text, int max)
    {
        var sb = new StringBuilder(Math.Min(text.Length, max + 1));
        foreach (char c in text)
        {
            if (sb.Length >= max) { sb.Append('…'); break; }
            // Unicode's own line and paragraph separators break a log line as surely as a newline.
            sb.Append(char.IsControl(c) || c is '\u2028' or '\u2029' ? ' ' : c);
        }
        return sb.ToString().Trim();
    }

    public void Dispose() => _client.Dispose();
}
