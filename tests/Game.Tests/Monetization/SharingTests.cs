/*
 * Checks that share links open only for sites the game knows, and that the support contact panel
 * shows and opens under the right conditions. Each test builds its own World, which makes a fresh
 * engine current, gives it an in-memory preference store and installs a headless platform backend.
 * That backend records opened addresses in Backend.Opened, so the tests read the outcome there and
 * in the engine's log.
 */
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Monetization;

public class SharingTests
{
    sealed class World : IDisposable
    {
        public readonly GameEngine Engine = new();
        public readonly HeadlessPlatformBackend Backend = new();
        public readonly HeadlessHost Host;
        readonly IDisposable _scope;
        public World()
        {
            // The engine has to be current before anything else, because the static helpers under
            // test take no engine argument.
            _scope = EngineContext.Use(Engine);
            Engine.Services.Set<IPreferenceStore>(new MemoryPreferenceStore());
            Platform.Install(Engine, Backend);
            Host = new HeadlessHost(Engine);
        }
        public void Dispose()
        {
            // The engine goes first, so its teardown still runs with itself as the current engine.
            Engine.Dispose();
            _scope.Dispose();
        }
    }

    [Fact]
    public void A_share_page_opens_only_for_a_known_site_with_the_text_escaped()
    {
        using var w = new World();
        Assert.True(qeltools.OpenSharePage("twitter", "Play & win #1"));
        Assert.Equal("https://twitter.com/intent/tweet?text=Play%20%26%20win%20%231", Assert.Single(w.Backend.Opened).AbsoluteUri);
        Assert.False(qeltools.OpenSharePage("javascript:alert(1)//", "x"));
        Assert.Single(w.Backend.Opened);
        Assert.True(w.Engine.Log.ErrorCount > 0);
    }

    [Fact]
    public void The_contact_panel_shows_in_its_levels_and_opens_nothing_in_reward_mode_or_without_a_number()
    {
        using var w = new World();
        KorvaneContactUS.ThanksInLevels = new List<int> { 2, 5 };
        // Level 4 is not in the list of 2 and 5, so the panel hides itself as soon as it is added.
        LevelSelection.SelectedLevelTemp = 4;
        var panel = w.Engine.Spawn(new SceneObject("Contact")).AddComponent(new KorvaneContactUS { onlyInSomeLevels = true });
        Assert.False(panel.SceneObject.ActiveSelf);
        LevelSelection.SelectedLevelTemp = 5;
        panel.showNow();
        panel.hideNow();
        panel.SceneObject.SetActive(true);
        Assert.True(panel.SceneObject.ActiveSelf);

        panel.switchToReward();
        panel.openContactUs();
        Assert.Empty(w.Backend.Opened);
        Assert.Equal(0, w.Engine.Log.ErrorCount);
        panel.switchToWriting();
        panel.openContactUs();
        // This build has no support number: nothing opens, and the log says why.
        Assert.Empty(w.Backend.Opened);
        Assert.True(w.Engine.Log.Contains("KorvaneContactUS: no support number"));

        Preferences.Current.SetInt(GameEnum.SelectedLevel, 3);
        Preferences.Current.SetInt(GameEnum.TotalUnlockedLevels, 7);
        Assert.Equal("Korvane City\nC3_L3_T7\nHello Korvane..!\n", KorvaneContactUS.Message());
    }
}
