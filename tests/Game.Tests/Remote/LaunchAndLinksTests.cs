/*
 * Checks how the manager starts without a network, how tester links act, and which analytics
 * events are written. Each test spawns the managers in a RemoteWorld and steps it until a flag of
 * Firebase_Manager_qel shows that the phase is over. Results are then read from that class's
 * static members, the store, the engine log and the recorded event lines. Many events are refused
 * until the start-up check is done, so the order of spawning, waiting and firing matters.
 */
using Korvane.Engine;
using Korvane.Services;
using Xunit;

namespace Korvane.Game.Tests.Remote;

/// <summary>The manager's launch sequence offline, its analytics events and tester links.</summary>
public sealed class LaunchAndLinksTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test swaps in a world with a prepared folder; Dispose then closes
    /// whichever is current.
    /// </summary>
    RemoteWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void Offline_fresh_install_keeps_the_defaults_until_the_failed_fetch_completes()
    {
        int raised = 0;
        // Subscribed before the managers exist, so that a reading during their start would be
        // counted too.
        Firebase_Manager_qel.RemoteValuesRead += _ => raised++;
        _w.SpawnManagers();
        Assert.NotNull(Firebase_Manager_qel.mee);
        Assert.True(Firebase_Manager_qel.needFBAd);
        Assert.Equal("yes1", Firebase_Manager_qel.needFBBanner);
        Assert.True(_w.StepUntil(() => Firebase_Manager_qel.mee!.onTimeDone));
        Assert.True(Firebase_Manager_qel.isInitDone);
        Assert.True(Firebase_Manager_qel.firebaseInitialized);
        // With nothing fetched and nothing cached, the completed fetch replaces the defaults: true
        // becomes false and "yes1" becomes an empty string.
        Assert.False(Firebase_Manager_qel.needFBAd);
        Assert.Equal("", Firebase_Manager_qel.needFBBanner);
        Assert.Equal(100, _w.Store.GetInt(PrefKeys.firstTimePlayingGame));
        Assert.Contains("RemoteConfig done..!", _w.Engine.Log.Texts(LogLevel.Debug));
        // Thirty further frames give a repeated reading the chance to show up before the count is
        // checked.
        _w.Host.Step(30);
        Assert.Equal(1, raised);
        // Being offline is an expected state, so the failed fetch must leave neither errors nor
        // warnings.
        Assert.Empty(_w.Engine.Log.Texts(LogLevel.Error));
        Assert.Empty(_w.Engine.Log.Texts(LogLevel.Warning));
        Assert.Contains(_w.EventLines(), l => l.Contains("\"levelPlayed\"") && l.Contains("\"value\":\"0\""));
    }

    [Fact]
    public void Offline_start_reads_the_values_cached_by_an_earlier_run()
    {
        // The cache file has to be there before the world starts, so the world made by the field
        // is closed and a new one gets its folder filled first.
        _w.Dispose();
        _w = new RemoteWorld(prepareFolder: f =>
        {
            Directory.CreateDirectory(Path.Combine(f, "cloud"));
            File.WriteAllText(Path.Combine(f, "cloud", "remote-config.json"), "{\"exitmessage\":\"From the cache\",\"needFBAd\":\"yes\",\"needbannerFB\":\"yes2\"}");
        });
        _w.SpawnManagers();
        Assert.True(_w.StepUntil(() => Firebase_Manager_qel.mee!.onTimeDone));
        Assert.Equal("From the cache", Firebase_Manager_qel.exitmessage);
        // The text "yes" is read as true, while the banner value is kept as the text itself.
        Assert.True(Firebase_Manager_qel.needFBAd);
        Assert.Equal("yes2", Firebase_Manager_qel.needFBBanner);
    }

    [Fact]
    public void A_tester_link_turns_tester_mode_and_the_console_on_and_it_lasts()
    {
        var managers = _w.SpawnManagers();
        var console = managers.GetComponentInChildren<DebugConsole>(includeInactive: true)!;
        Assert.False(console.SceneObject.ActiveSelf);
        _w.Cloud.Links.Offer("https://korvane.page.link/open?x=1");
        _w.Host.Step(2);
        Assert.Equal("https://korvane.page.link/open?x=1", Firebase_Manager_qel.myDynamicLink);
        // This link is stored as the latest one but leaves tester mode off; the later one, which
        // carries bravodesk=7, turns it on.
        Assert.False(Firebase_Manager_qel.korvaneTester);

        // A link dropped into the data folder arrives the same way.
        File.WriteAllText(Path.Combine(_w.Folder, DynamicLinks.DropFileName), "https://korvane.page.link/t?bravodesk=7\n");
        Assert.True(_w.StepUntil(() => Firebase_Manager_qel.korvaneTester));
        // The file ends in a line break, which must not end up in the link.
        Assert.Equal("https://korvane.page.link/t?bravodesk=7", Firebase_Manager_qel.myDynamicLink);
        Assert.Equal(1000, _w.Store.GetInt(PrefKeys.korvanetester));
        Assert.True(console.SceneObject.ActiveSelf);
        // The file is removed once it has been taken, so the same link does not arrive again.
        Assert.False(File.Exists(Path.Combine(_w.Folder, DynamicLinks.DropFileName)));
        Assert.Contains("Received dynamic link https://korvane.page.link/t?bravodesk=7", _w.Engine.Log.Texts(LogLevel.Debug));
        Assert.Contains(_w.EventLines(), l => l.Contains("\"korvanetester\"") && l.Contains("\"value\":\"Headless\""));

        // Offer returns false for a link with a line break inside and for one of 5000 characters.
        Assert.False(_w.Cloud.Links.Offer("bad\nlink"));
        Assert.False(_w.Cloud.Links.Offer(new string('x', 5000)));
    }

    [Fact]
    public void A_stored_tester_flag_is_taken_at_the_next_start()
    {
        // 1000 is the value a tester link leaves in the store, so this stands for a start after
        // such a link.
        _w.Store.SetInt(PrefKeys.korvanetester, 1000);
        _w.SpawnManagers();
        _w.Host.Step(2);
        Assert.True(Firebase_Manager_qel.korvaneTester);
    }

    [Fact]
    public void Page_and_level_events_wait_for_the_check_and_carry_their_parameters()
    {
        // Before the check is done these calls log an error each and write no event, which is why
        // the list of names further down starts with "share".
        Firebase_Manager_qel.fireInMenu(1);
        Firebase_Manager_qel.fireLStarted(3, 1);
        Firebase_Manager_qel.fireLCompleted(1);
        Assert.Equal(new[] { "fire not inited fireLFail", "fire not inited fireLStarted", "fire not inited fireLCompleted" }, _w.Engine.Log.Texts(LogLevel.Error));
        // These go without the check.
        Firebase_Manager_qel.fireShare();
        Firebase_Manager_qel.fireExitVideo(true);

        _w.SpawnManagers();
        Assert.True(_w.StepUntil(() => Firebase_Manager_qel.isInitDone));
        // The same call gives different events: the first writes menu1 and inMenu1stTime, the
        // second menu2 and inMenuPage.
        Firebase_Manager_qel.fireInMenu(1);
        Firebase_Manager_qel.fireInMenu(1);
        Firebase_Manager_qel.fireLS(1);
        // Starting a level sets the video count back to 0. The 1 assigned after that is what the
        // level_end event carries as vcount.
        Firebase_Manager_qel.countWatchedVideo = 4;
        LevelSelection.SelectedLevelTemp = 2;
        Firebase_Manager_qel.fireLStarted(2, 5);
        Assert.Equal(0, Firebase_Manager_qel.countWatchedVideo);
        Firebase_Manager_qel.countWatchedVideo = 1;
        Firebase_Manager_qel.fireLFail(5, failCoz.water);
        // Together with the selected level 2 this makes the quitAt value "2_3".
        PoliceCar_Gameconfigs.inGameWentCounter = 3;
        Firebase_Manager_qel.fireQuit(false);
        Firebase_Manager_qel.fireTotalVideos("unityRad");
        Firebase_Manager_qel.fireYesExitVideo(false, true);

        var lines = _w.EventLines();
        // Joins the event names in the order written, so a missing, extra or misplaced event fails
        // the comparison.
        string Names() => string.Join(" ", lines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
        Assert.Equal("share exitRvideoInMenu levelPlayed menu1 inMenu1stTime menu2 inMenuPage ls1 inLevels1stTime level_start level_end quitAt totalVideosAds YesExitIngRV", Names());
        Assert.Contains(lines, l => l.Contains("\"level_end\"") && l.Contains("\"failcoz\":\"water\"") && l.Contains("\"vcount\":1") && l.Contains("\"level\":2") && l.Contains("\"car\":5"));
        Assert.Contains(lines, l => l.Contains("\"quitAt\"") && l.Contains("\"at\":\"2_3\""));
        Assert.Contains(lines, l => l.Contains("\"totalVideosAds\"") && l.Contains("\"position\":\"inPages\"") && l.Contains("\"type\":\"unityRad\""));
        Assert.Contains(lines, l => l.Contains("\"menu1\"") && l.Contains("\"value\":\"mC1\""));
        LevelSelection.SelectedLevelTemp = 0;
    }
}
