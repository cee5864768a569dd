using Korvane.App;
using Xunit;

namespace Korvane.Cloud.Tests;

/// <summary>The app itself, started with --cloud and --link, against the running service.</summary>
public class AppAgainstServiceTests
{
    [Fact]
    public async Task The_app_registers_reports_and_takes_the_tester_link()
    {
        await using var host = await CloudHost.Start();
        string data = ClientTests.TempFolder();
        var options = AppOptions.Parse(new[]
        {
            "--headless", "--scene", "Korvane", "--frames", "240", "--data-dir", data,
            "--cloud", host.Address, "--link", "https://korvane.page.link/t?bravodesk=1",
        }, out var error);
        Assert.True(options != null, error);
        Assert.Equal(0, await Task.Run(() => Korvane.App.Program.Run(options!)));

        Assert.Equal(1, host.Store.CountInstalls());
        var install = Assert.Single(host.Store.Installs());
        Assert.Equal("Headless", install.Model);
        // levelPlayed on the first start, korvanetester from the link.
        Assert.Equal(2, install.Events);
        Assert.True(File.Exists(Path.Combine(data, "cloud", "install.json")));

        // Offline next time: the same game, nothing lost, the events wait on disk.
        await host.Stop();
        var offline = AppOptions.Parse(new[] { "--headless", "--scene", "Korvane", "--frames", "60", "--data-dir", data, "--link", "https://korvane.page.link/t?bravodesk=2" }, out _);
        Assert.Equal(0, await Task.Run(() => Korvane.App.Program.Run(offline!)));
        var lines = Directory.GetFiles(Path.Combine(data, "cloud", "events"), "events-*.log").SelectMany(File.ReadAllLines).ToList();
        Assert.Contains(lines, l => l.Contains("\"korvanetester\""));
    }

    [Fact]
    public async Task A_mission_played_headless_shows_on_the_dashboard_with_its_heat_map()
    {
        await using var host = await CloudHost.Start();
        string data = ClientTests.TempFolder();
        Directory.CreateDirectory(data);
        string script = Path.Combine(data, "finish.txt");
        // The developer key L finishes the mission; the result comes two seconds later.
        File.WriteAllText(script, "60 key-down L\n62 key-up L\n");
        var options = AppOptions.Parse(new[]
        {
            "--headless", "--scene", "Korvane", "--dev", "--frames", "900", "--script", script, "--data-dir", data, "--cloud", host.Address,
        }, out var error);
        Assert.True(options != null, error);
        Assert.Equal(0, await Task.Run(() => Korvane.App.Program.Run(options!)));

        var install = Assert.Single(host.Store.Installs());
        var (path, value) = Assert.Single(host.Store.ValuesUnder("HeatMapMain/"));
        Assert.EndsWith("/" + install.Device, path);
        Assert.Equal("\"*,G0,W0\"", value);
        string page = await host.Client.GetStringAsync(host.Address + "/");
        Assert.Contains(System.Net.WebUtility.HtmlEncode("in game 0 → won 0"), page);
    }
}
