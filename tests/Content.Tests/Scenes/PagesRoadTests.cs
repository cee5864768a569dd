using Korvane.Content.Scenes;
using Korvane.Engine;
using Xunit;

namespace Korvane.Content.Tests.Scenes;

/// <summary>The pop-up pages as a player meets them, clicked through the scripted input the app takes.</summary>
public class PagesRoadTests
{
    const string FirstStart = """
        # A first start: the welcome gift over the menu, claimed; the rating page from the menu, answered low;
        # then the back key and Yes: the game ends half a second later.
        60 click Claim
        100 click Rate us
        140 click 2
        150 click Thank You
        200 key-down Escape
        201 key-up Escape
        240 click Yes
        """;

    [Fact]
    public void A_first_start_claims_the_gift_rates_and_leaves_by_the_back_key()
    {
        using var run = new GameRun(script: FirstStart, seed: s => s.SetInt(GameEnum.InGameCoins, 100));
        Assert.True(run.Until(() => run.Engine.Application.QuitRequested, 6f), $"errors: {string.Join("; ", run.Errors)}");
        Assert.Equal(MainMenuScene.Name, run.Scene);
        Assert.Equal(100 + run.Find<AdManager>().WelcomeGiftReward, run.Store.GetInt(GameEnum.InGameCoins));
        Assert.Equal(PrefKeys.True, run.Store.GetString(PrefKeys.IsRated));
        Assert.Equal(PrefKeys.True, run.Store.GetString(PrefKeys.IsGotWelcomeGift));
        Assert.True(run.Engine.Clock.FrameCount >= 270);
        // This run has no cloud services: the quit's analytics event says so, and nothing else goes wrong.
        Assert.Equal(new[] { "fire not inited fireLStarted" }, run.Errors);
    }
}
