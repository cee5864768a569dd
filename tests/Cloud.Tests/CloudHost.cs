using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Korvane.Cloud.Tests;

/// <summary>The real service on a loopback port of its own, with a data folder of its own.</summary>
public sealed class CloudHost : IAsyncDisposable
{
    public const string AdminKey = "test-admin-key";
    WebApplication _app;
    public string Folder { get; }
    public string Address { get; private set; } = "";
    public CloudStore Store => _app.Services.GetRequiredService<CloudStore>();
    public readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(30) };

    CloudHost(WebApplication app, string folder)
    {
        _app = app;
        Folder = folder;
    }

    static WebApplication Build(string folder, int port, string adminKey) =>
        CloudApp.Build(new[] { "--urls", $"http://127.0.0.1:{port}", "--Logging:LogLevel:Default=Warning" }, o =>
        {
            o.DataFolder = folder;
            o.AdminKey = adminKey;
        });

    public static async Task<CloudHost> Start(string adminKey = AdminKey, string? folder = null)
    {
        folder ??= Path.Combine(Path.GetTempPath(), "korvane-cloud-" + Guid.NewGuid().ToString("N"));
        var host = new CloudHost(Build(folder, 0, adminKey), folder);
        await host._app.StartAsync();
        host.Address = host._app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        return host;
    }

    public int Port => new Uri(Address).Port;

    /// <summary>The service goes away (connections refused) until <see cref="Restart"/>.</summary>
    public async Task Stop()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    /// <summary>Back on the same port and data folder.</summary>
    public async Task Restart(string adminKey = AdminKey)
    {
        _app = Build(Folder, Port, adminKey);
        await _app.StartAsync();
    }

    public async ValueTask DisposeAsync()
    {
        try { await _app.StopAsync(); await _app.DisposeAsync(); } catch (ObjectDisposedException) { }
        Client.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
