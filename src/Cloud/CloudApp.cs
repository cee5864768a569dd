/*
 * Builds the web application and answers its routes, with CloudStore holding the data and
 * RemoteConfigFile the remote values. Build wires settings, singletons, the rate limiter and
 * Kestrel's limits, then Map adds the routes. A handler that takes an upload checks the caller
 * where a key is needed, reads the body through ReadBody under a byte limit, checks the content
 * and only then stores it. Install and Admin return null to let a request through, or the finished
 * refusal for the handler to return. The handlers share no state of their own beyond the two
 * singletons and the options.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;

namespace Korvane.Cloud;

/// <summary>
/// The game's cloud service: remote values (GET/PUT /config), install keys (POST /installs), analytics batches
/// (POST /analytics), the realtime database in its REST form (PUT/GET /{path}.json) and the dashboard (/).
/// Every upload names its install and proves it with the install's key; bad input is answered 4xx with the
/// reason and nothing of it is stored.
/// </summary>
public static class CloudApp
{
    public static WebApplication Build(string[] args, Action<CloudOptions>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.Services.Configure<CloudOptions>(builder.Configuration.GetSection("Cloud"));
        // PostConfigure runs after the "Cloud" section is bound, so what the caller sets here wins
        // over files, environment and command line.
        if (configure != null) builder.Services.PostConfigure(configure);
        // One store for the whole process, as its lock guards a single connection. The container
        // creates it on first use and, having created it, also disposes it at shutdown.
        builder.Services.AddSingleton(sp => new CloudStore(sp.GetRequiredService<IOptions<CloudOptions>>().Value.DatabaseFile));
        builder.Services.AddSingleton<RemoteConfigFile>();
        // Each remote address gets its own one-minute window: with InstallsPerMinute at 60, the
        // 61st request in a window is answered 429 at once, since a queue limit of 0 lets nothing
        // wait. Math.Max keeps the limit at 1 or more, because the limiter throws on a permit
        // limit of zero or less.
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = 429;
            o.OnRejected = (ctx, cancel) =>
            {
                ctx.HttpContext.Response.ContentType = "application/json";
                return new ValueTask(ctx.HttpContext.Response.WriteAsync("{\"error\":\"too many installs registered from this address; try again in a minute\"}", cancel));
            };
            // Registering is the one open door: an address may make only so many installs a minute.
            o.AddPolicy("installs", ctx => RateLimitPartition.GetFixedWindowLimiter(
                ctx.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = Math.Max(1, ctx.RequestServices.GetRequiredService<IOptions<CloudOptions>>().Value.InstallsPerMinute),
                    Window = TimeSpan.FromMinutes(1),
                    QueueLimit = 0,
                }));
        });
        builder.WebHost.ConfigureKestrel(k =>
        {
            // 1,048,576 bytes, the server-wide ceiling. ReadBody sets a limit per request in its
            // place.
            k.Limits.MaxRequestBodySize = 1 << 20;
            k.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(15);
            k.AddServerHeader = false;
        });
        var app = builder.Build();
        // Without this middleware the "installs" policy would not be applied. Routes that name no
        // policy pass through it unlimited.
        app.UseRateLimiter();
        Map(app);
        return app;
    }

    static void Map(WebApplication app)
    {
        app.MapGet("/", (HttpContext ctx, CloudStore store, RemoteConfigFile config, IOptions<CloudOptions> options) =>
        {
            string wanted = options.Value.DashboardKey;
            // An empty DashboardKey skips the check altogether.
            if (wanted.Length > 0)
            {
                string auth = ctx.Request.Headers.Authorization.ToString();
                string given = ctx.Request.Query["key"].ToString();
                // The query key goes first and the header counts only when the query has none.
                // "Bearer " is 7 characters long, hence the cut at 7; the match is case-sensitive,
                // so "bearer x" counts as no key.
                if (given.Length == 0 && auth.StartsWith("Bearer ", StringComparison.Ordinal)) given = auth[7..];
                if (!SameKey(given, wanted)) return Bad(401, "the dashboard needs its key (?key=...)");
            }
            return Results.Content(Dashboard.Render(store, config), "text/html; charset=utf-8");
        });

        // Needs no key, as the game reads its values here. A failed read answers 500 in the
        // problem-details form, not in the {"error": ...} form of Bad.
        app.MapGet("/config", (RemoteConfigFile config) =>
            config.TryRead(out var json, out var reason)
                ? Results.Content(json, "application/json; charset=utf-8")
                : Results.Problem(reason, statusCode: 500));

        app.MapPut("/config", async (HttpContext ctx, RemoteConfigFile config, IOptions<CloudOptions> options) =>
        {
            // Comes before ReadBody, so a caller without the admin key is turned away before the
            // body is read.
            if (Admin(ctx, options.Value) is { } refused) return refused;
            var (body, tooLarge) = await ReadBody(ctx, options.Value.MaxConfigBytes);
            if (tooLarge) return Bad(413, $"the values are over {options.Value.MaxConfigBytes} bytes");
            return config.TryWrite(body, out var reason) ? Results.NoContent() : Bad(400, reason);
        });

        // Asks for no key, since this is where an install gets one; the rate limit at the end of
        // the route stands in for it.
        app.MapPost("/installs", async (HttpContext ctx, CloudStore store) =>
        {
            var (body, tooLarge) = await ReadBody(ctx, 4096);
            if (tooLarge) return Bad(413, "the registration is over 4096 bytes");
            string? device = null, model = null;
            try
            {
                using var doc = JsonDocument.Parse(body);
                // JSON that is not an object leaves device null and is refused by the device check
                // below. A missing or non-text "model" becomes an empty text and is accepted.
                if (doc.RootElement.ValueKind == JsonValueKind.Object)
                {
                    device = doc.RootElement.TryGetProperty("device", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString() : null;
                    model = doc.RootElement.TryGetProperty("model", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString() : "";
                }
            }
            catch (JsonException) { return Bad(400, "the registration is not JSON"); }
            if (!ValidDevice(device)) return Bad(400, "\"device\" must be 32 lower-case hex digits");
            if (model == null || model.Length > 64 || model.Any(char.IsControl)) return Bad(400, "\"model\" must be a text of at most 64 characters");
            // This answer is the one time the key leaves the service: the store keeps only its
            // hash, and a second registration of the same device gets 409 instead of a key.
            var key = store.Register(device!, model);
            if (key == null) return Bad(409, "this device is registered already");
            return Results.Json(new Dictionary<string, string> { ["key"] = key }, statusCode: 201);
        }).RequireRateLimiting("installs");

        app.MapPost("/analytics", async (HttpContext ctx, CloudStore store, IOptions<CloudOptions> options) =>
        {
            if (Install(ctx, store, out var install) is { } refused) return refused;
            var (body, tooLarge) = await ReadBody(ctx, options.Value.MaxBatchBytes);
            if (tooLarge) return Bad(413, $"the batch is over {options.Value.MaxBatchBytes} bytes");
            if (!AnalyticsBatch.TryRead(body, options.Value.MaxBatchEvents, out var events, out var reason)) return Bad(400, reason);
            int added = store.AddEvents(install, events);
            // The two counts differ when a batch is sent again: a repeat of 20 stored events
            // answers stored 0, received 20, which tells the client it can drop them.
            return Results.Json(new Dictionary<string, int> { ["stored"] = added, ["received"] = events.Count });
        });

        // The catch-all takes the paths no fixed route matches, so PUT /config never lands here.
        // The last name must equal the caller's identifier: for install D, "scores/D.json" passes
        // while "D/scores.json" gets 403. The slash in the comparison stops a longer name that
        // merely ends in D.
        app.MapPut("/{**path}", async (HttpContext ctx, string path, CloudStore store, IOptions<CloudOptions> options) =>
        {
            if (!DatabasePath(path, out var dbPath, out var why)) return Bad(400, why);
            if (Install(ctx, store, out var install) is { } refused) return refused;
            // An install writes its own entries only: the last name of the path is its device identifier.
            if (!dbPath.EndsWith("/" + install, StringComparison.Ordinal) && dbPath != install)
                return Bad(403, "an install may write only under its own device identifier");
            var (body, tooLarge) = await ReadBody(ctx, options.Value.MaxValueBytes);
            if (tooLarge) return Bad(413, $"the value is over {options.Value.MaxValueBytes} bytes");
            string json;
            try
            {
                using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 32 });
                // The value is stored and echoed as the client wrote it, without reformatting. The
                // text has to be taken while the document is still open.
                json = doc.RootElement.GetRawText();
            }
            catch (JsonException ex) { return Bad(400, "the value is not JSON: " + AnalyticsBatch.Short(ex.Message)); }
            store.SetValue(dbPath, json, install);
            return Results.Content(json, "application/json");
        });

        app.MapGet("/{**path}", (HttpContext ctx, string path, CloudStore store, IOptions<CloudOptions> options) =>
        {
            // Comes before the admin check, so a stray address that does not end in .json gets a
            // plain 404 rather than a question for the key.
            if (!DatabasePath(path, out var dbPath, out var why)) return Bad(404, why);
            if (Admin(ctx, options.Value) is { } refused) return refused;
            // A path never written answers null, the same as a path where a client stored null.
            return Results.Content(store.GetValue(dbPath) ?? "null", "application/json");
        });
    }

    /// <summary>
    /// Gives refusals one shape, {"error": reason}, that clients can read whatever the status.
    /// </summary>
    static IResult Bad(int status, string reason) =>
        Results.Json(new Dictionary<string, string> { ["error"] = reason }, statusCode: status);

    /// <summary>
    /// Upper-case digits are refused, so a device has one spelling only. The ordinal path
    /// comparison and the store's primary key both count on that.
    /// </summary>
    static bool ValidDevice(string? d) =>
        d != null && d.Length == 32 && d.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    /// <summary>"a/b/c.json" → "a/b/c"; the names follow the same rules as the game's client.</summary>
    static bool DatabasePath(string path, out string dbPath, out string why)
    {
        dbPath = "";
        why = "";
        if (!path.EndsWith(".json", StringComparison.Ordinal)) { why = "database paths end in .json"; return false; }
        // Drops the five characters of ".json": "scores/ab.json" becomes "scores/ab", two names.
        // ".json" alone leaves nothing and is refused, and "a//b.json" fails on its empty middle
        // name.
        dbPath = path[..^5];
        var parts = dbPath.Split('/');
        if (dbPath.Length == 0 || parts.Length > 16) { why = "the path must hold 1 to 16 names"; return false; }
        foreach (var p in parts)
            if (p.Length == 0 || p.Length > 128 || !p.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            { why = "names in a path are 1-128 letters, digits, - or _"; return false; }
        return true;
    }

    /// <summary>
    /// Returns null when the install is proven. The identifier's form is checked before the store
    /// is asked, so a missing or malformed header costs no query. install is set even on a refusal,
    /// so use it only after null.
    /// </summary>
    static IResult? Install(HttpContext ctx, CloudStore store, out string install)
    {
        install = ctx.Request.Headers["X-Install-Id"].ToString();
        string auth = ctx.Request.Headers.Authorization.ToString();
        if (!ValidDevice(install)) return Bad(401, "the X-Install-Id header must name a registered install");
        if (!auth.StartsWith("Bearer ", StringComparison.Ordinal)) return Bad(401, "the Authorization header must carry the install's key");
        if (!store.Authenticate(install, auth[7..])) return Bad(401, "the install's key is not valid");
        return null;
    }

    static IResult? Admin(HttpContext ctx, CloudOptions options)
    {
        // Must stay ahead of the comparison: a request without a Bearer header is compared as an
        // empty key, which would match an unset AdminKey.
        if (options.AdminKey.Length == 0) return Bad(403, "no admin key is set in the service's settings");
        string auth = ctx.Request.Headers.Authorization.ToString();
        if (!SameKey(auth.StartsWith("Bearer ", StringComparison.Ordinal) ? auth[7..] : "", options.AdminKey))
            return Bad(401, "the admin key is missing or wrong");
        return null;
    }

    /// <summary>Compared through their hashes in constant time, so neither length nor content leaks by timing.</summary>
    static bool SameKey(string given, string wanted) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(wanted)));

    /// <summary>The body as text, or too-large once more than <paramref name="max"/> bytes arrive (whatever the headers claim).</summary>
    static async Task<(string body, bool tooLarge)> ReadBody(HttpContext ctx, int max)
    {
        // Refuses early when the header admits to too much. A chunked body has no length, the
        // comparison with null is false, and the loop below does the counting.
        if (ctx.Request.ContentLength > max) return ("", true);
        var feature = ctx.Features.Get<IHttpMaxRequestBodySizeFeature>();
        // One byte over the limit is let through so that the loop can see the excess itself. The
        // feature is read-only once reading has begun, hence the test.
        if (feature is { IsReadOnly: false }) feature.MaxRequestBodySize = max + 1;
        using var ms = new MemoryStream();
        var buffer = new byte[8192];
        try
        {
            int n;
            while ((n = await ctx.Request.Body.ReadAsync(buffer)) > 0)
            {
                // Checked before the write, so the buffer never holds more than max bytes; a body
                // of exactly max passes.
                if (ms.Length + n > max) return ("", true);
                ms.Write(buffer, 0, n);
            }
        }
        catch (BadHttpRequestException) { return ("", true); }
        // GetBuffer returns the whole backing array, which is usually longer than the content, so
        // the length must be given. Bytes that are not valid UTF-8 turn into replacement
        // characters instead of failing.
        return (Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length), false);
    }
}
