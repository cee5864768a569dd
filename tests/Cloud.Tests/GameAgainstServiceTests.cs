/*
 * Runs the game's managers in a headless engine against a real service that listens on a local
 * address. The test stores remote values with the admin key, spawns the managers, and steps frames
 * until the values have arrived and the heat map is ready. It then reports one mission and flushes
 * both queues. The dashboard is read after the engine is disposed, so what it shows must come from
 * the service's store.
 */
using System.Net;
using System.Text;
using Korvane.Content.Gameplay;
using Korvane.Engine;
using Korvane.Services;
using Xunit;

namespace Korvane.Cloud.Tests;

/// <summary>The game's managers in a headless engine, talking to the real service.</summary>
public class GameAgainstServiceTests
{
    [Fact]
    public async Task Remote_values_reach_the_switches_and_the_heat_map_and_events_reach_the_dashboard()
    {
        await using var host = await CloudHost.Start();
        var put = new HttpRequestMessage(HttpMethod.Put, host.Address + "/config")
        {
            Content = new StringContent("{\"exitmessage\":\"Thanks for playing Korvane!\",\"needFBAd\":\"yes\",\"needbannerFB\":\"yes12\",\"RotationType\":\"1_3\"}", Encoding.UTF8, "application/json"),
        };
        put.Headers.TryAddWithoutValidation("Authorization", "Bearer " + CloudHost.AdminKey);
        Assert.Equal(HttpStatusCode.NoContent, (await host.Client.SendAsync(put)).StatusCode);

        string folder = ClientTests.TempFolder();
        var engine = new GameEngine { DataFolder = folder };
        using (engine)
        using (EngineContext.Use(engine))
        {
            Preferences.Install(engine);
            var cloud = CloudServices.Install(engine, new CloudSettings { Address = host.Address, RetryMin = TimeSpan.FromMilliseconds(50) });
            engine.Scenes.Register("Empty", _ => { });
            engine.LoadScene("Empty");
            var run = new HeadlessHost(engine);
            run.Step();
            RemoteTargets? targets = null;
            // Attached before the managers spawn, so the values cannot be read before anyone
            // listens.
            Firebase_Manager_qel.RemoteValuesRead += t => targets = t;
            var managers = CloudManagers.Spawn(engine);
            managers.GetComponent<HeatMapUploader>()!.syncDelay = 0.2f;

            var until = DateTime.UtcNow.AddSeconds(30);
            // Replies arrive in real time while frames are stepped, hence the short sleep. After
            // 30 seconds the loop gives up and the assertions below report what is missing.
            while ((targets == null || !HeatMapUploader.tempCounter) && DateTime.UtcNow < until) { run.Step(); Thread.Sleep(2); }
            Assert.NotNull(targets);
            Assert.Equal("Thanks for playing Korvane!", Firebase_Manager_qel.exitmessage);
            Assert.Equal("yes12", Firebase_Manager_qel.needFBBanner);
            // The text "1_3" sent as RotationType is split at the underscore into 1 and 3.
            Assert.Equal(new[] { 1, 3 }, targets!.RotationAdsList);

            // What the screens of one mission report.
            Firebase_Manager_qel.fireInMenu(1);
            HeatMap_qel.sendEvent(HeatMapEvents.MenuView, 0);
            HeatMap_qel.sendEvent(HeatMapEvents.LevelView, 2);
            HeatMap_qel.sendEvent(HeatMapEvents.InGameView, 2);
            Firebase_Manager_qel.fireLStarted(2, 1);
            HeatMap_qel.sendEvent(HeatMapEvents.WinView, 2);
            Firebase_Manager_qel.fireLCompleted(1);
            run.Step(3);

            // Sending runs in the background, so both queues must be empty before the page is
            // read, or the counts could lag.
            Assert.True(await cloud.Analytics.FlushAsync(TimeSpan.FromSeconds(30)));
            Assert.True(await cloud.Database.FlushAsync(TimeSpan.FromSeconds(30)));
            Assert.Empty(engine.Log.Texts(LogLevel.Error));
        }

        string page = await host.Client.GetStringAsync(host.Address + "/");
        // The page encodes its text for HTML, so the expected arrows are encoded the same way.
        Assert.Contains(WebUtility.HtmlEncode("menu 0 → level 2 → in game 2 → won 2"), page);
        Assert.Contains("inMenu1stTime 1", page);
        Assert.Contains("level_up 1", page);
        Assert.Equal(1, host.Store.CountInstalls());
    }
}
