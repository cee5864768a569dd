using Korvane.Content.Scenes;
using Korvane.Engine;
using Korvane.Services.Ads;
using Xunit;

namespace Korvane.Content.Tests.Scenes;

/// <summary>The house ads on the road of a player: the menu's house video, and a rewarded video in the clothing shop.</summary>
public class HouseAdRoadTests
{
    [Fact]
    public void A_rewarded_video_in_the_clothing_shop_plays_the_house_clip_pays_at_its_end_and_pays_nothing_when_closed_early()
    {
        const string script = """
            240 click Start
            480 click Watch Video +100
            """;
        // A returning player: the welcome gift of a first launch is behind them.
        using var run = new GameRun(script: script, seed: s => s.SetString(PrefKeys.IsGotWelcomeGift, PrefKeys.True));
        Assert.True(run.Until(() => run.Scene == CustomizationScene.Name, 10f), $"stopped in {run.Scene}");
        var screen = run.Engine.GetOrAddSystem<HouseAdScreen>();
        Assert.True(run.Until(() => screen.Showing, 10f));
        Assert.Equal(HouseAdKind.RewardedVideo, screen.Kind);
        Assert.Equal(0f, run.Engine.Clock.Scale);
        // Frames at their real pace for a while: the clip's frames come from the decoder's own process.
        for (int i = 0; i < 90; i++) { run.Step(); Thread.Sleep(10); }
        Assert.True(screen.Video!.FramesShown > 5, screen.Video.LastError);
        int before = run.Store.GetInt(GameEnum.InGameCoins);
        Assert.True(run.Until(() => !screen.Showing, 20f));
        run.Step(3);
        Assert.Equal(before + 100, run.Store.GetInt(GameEnum.InGameCoins));
        Assert.Equal(1f, run.Engine.Clock.Scale);

        // The next video is loaded 10 s after the last show; this one is closed early with Esc.
        run.Seconds(11f);
        run.Click("Watch Video +100");
        Assert.True(screen.Showing);
        run.Seconds(2f);
        run.Engine.Input.Keyboard.Set(Key.Escape, true);
        run.Step();
        run.Engine.Input.Keyboard.Set(Key.Escape, false);
        run.Step(3);
        Assert.False(screen.Showing);
        Assert.Equal(before + 100, run.Store.GetInt(GameEnum.InGameCoins));
        // The ad manager's traces of the results are error lines by design; nothing else went wrong.
        Assert.DoesNotContain(run.Errors, e => !e.Contains("VideoWatchedSuccessfully") && !e.Contains("delayCallCallBack"));
    }

    [Fact]
    public void The_main_menu_shows_the_house_video_only_in_the_listed_levels()
    {
        using (var shown = new GameRun(prepare: () => Firebase_Manager_qel.korvaneVinThisLevels = new[] { "0" }))
        {
            // The run-long objects the app spawns with its first scene, the house video's player among them.
            KorvaneContent.SpawnManagers(shown.Engine);
            Assert.True(shown.Until(() => shown.Scene == MainMenuScene.Name, 10f));
            shown.Step(2);
            var button = shown.Find<KorvaneVideoAdButton>();
            Assert.Same(button, Korvane_VideoAd_qel.foundVideoImage);
            Assert.True(shown.Until(() => { Thread.Sleep(5); return button.myRawImage!.Opacity == 1f; }, 10f), string.Join("; ", shown.Errors));
            Assert.Same(Korvane_VideoAd_qel.mee!.myvideoPlayer!.texture, button.myRawImage!.Texture);
            Assert.Empty(shown.Errors);
        }
        using (var hidden = new GameRun())
        {
            KorvaneContent.SpawnManagers(hidden.Engine);
            Assert.True(hidden.Until(() => hidden.Scene == MainMenuScene.Name, 10f));
            hidden.Seconds(1f);
            Assert.False(hidden.Find<KorvaneVideoAdButton>().SceneObject.ActiveSelf);
            Assert.False(Korvane_VideoAd_qel.mee!.myvideoPlayer!.isPrepared);
            Assert.Empty(hidden.Errors);
        }
    }
}
