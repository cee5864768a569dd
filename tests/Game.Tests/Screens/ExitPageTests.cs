using Korvane.Engine;
using Korvane.Services.Ads;
using Xunit;

namespace Korvane.Game.Tests.Screens;

public class ExitPageTests
{
    static UiText Question(PageWorld w) => w.Exit.Description!;

    /// <summary>The city's hub with its save-me ring and the rig's game manager, alive or not.</summary>
    static (M_GameManager hub, PreLevelFail ring, GameManager gm) Mission(PageWorld w, bool alive)
    {
        // The object carries the tag as well as the component, so that game code can find it
        // either way.
        var gmObj = new SceneObject("GameManager") { Tag = "GameManager" };
        var gm = gmObj.AddComponent(new GameManager());
        w.Engine.Spawn(gmObj);
        var ringObj = new SceneObject("PreLevelFail");
        var ring = ringObj.AddComponent(new PreLevelFail());
        // The ring starts hidden, so a test that later finds it active knows that the exit page
        // switched it on.
        ringObj.SetActive(false);
        w.Engine.Spawn(ringObj);
        var hubObj = new SceneObject("M_GameManager");
        var hub = hubObj.AddComponent(new M_GameManager { preLevelFail = ring, gameManager = gm });
        w.Engine.Spawn(hubObj);
        w.Host.Step(2);
        // Set after the two frames, so nothing that runs while the components start can overwrite
        // the value a test asked for.
        M_GameManager.PlayerCharAlive = alive;
        return (hub, ring, gm);
    }

    [Fact]
    public void In_the_menu_escape_asks_to_exit_the_game_and_a_second_escape_closes_it_without_an_ad()
    {
        // Ads are available here, otherwise the missing ad at the end would prove nothing.
        using var w = new PageWorld(withAds: true);
        w.Host.StepSeconds(1f);
        w.Press(Key.Escape);
        Assert.True(w.Exit.isNativeExtiOpened);
        Assert.True(w.Exit.PopUp!.ActiveSelf);
        Assert.Equal(ExitPopUp.ExitQuestion, Question(w).Text);
        // The close button waits a second; the watch-video No is the default one.
        Assert.False(w.Exit.Closebutton!.ActiveSelf);
        Assert.True(w.Exit.hiddenNo!.ActiveSelf);
        Assert.False(w.Exit.NoBtn!.ActiveSelf);
        w.Host.StepSeconds(1.05f);
        Assert.True(w.Exit.Closebutton.ActiveSelf);

        w.Press(Key.Escape);
        Assert.False(w.Exit.isNativeExtiOpened);
        Assert.False(w.Exit.PopUp.ActiveSelf);
        // Two seconds is longer than the quit delays tested in this class, so a quit left pending
        // would have happened by now.
        w.Host.StepSeconds(2f);
        Assert.False(w.Quit);
        // The screen system may not exist at all. Comparing with true accepts null as well as
        // false.
        Assert.NotEqual(true, w.Engine.GetSystem<HouseAdScreen>()?.Showing);
    }

    [Fact]
    public void Fresh_install_with_no_remote_values_leaves_half_a_second_after_yes()
    {
        using var w = new PageWorld();
        w.Exit.Open();
        w.Exit.YesClick();
        // 0.4 seconds is short of the half second and 0.4 + 0.2 = 0.6 is past it, which pins the
        // delay between the two.
        w.Host.StepSeconds(0.4f);
        Assert.False(w.Quit);
        w.Host.StepSeconds(0.2f);
        Assert.True(w.Quit);
    }

    [Fact]
    public void A_rewarded_exit_asks_for_a_video_and_the_game_still_ends_a_second_later_with_the_video_on_screen()
    {
        using var w = new PageWorld(withAds: true);
        w.Host.StepSeconds(1f); // the rewarded video loads
        // This value turns the plain exit into one that asks for a rewarded video.
        w.Remote["exita"] = "rew";
        w.Exit.Open();
        w.Exit.YesClick();
        w.Host.Step(3);
        var screen = w.Engine.GetSystem<HouseAdScreen>()!;
        Assert.True(screen.Showing);
        Assert.Equal(HouseAdKind.RewardedVideo, screen.Kind);
        Assert.Equal(100, w.Ads!.VideoRewardCoins);
        // The video stops game time; the promised quit comes anyway.
        w.Host.StepSeconds(0.9f);
        // Together with the three frames above, 0.9 seconds is still under one second and another
        // 0.2 goes over it. The quit has to count time that runs on while the game clock is
        // stopped.
        Assert.False(w.Quit);
        w.Host.StepSeconds(0.2f);
        Assert.True(w.Quit);
    }

    /// <summary>
    /// "-1" unlocks level 2 and holds the quit back a full second. "5" leaves one level unlocked
    /// and shows the hint with the usual half second. "five" cannot be parsed, so no toast appears
    /// and the plain quit follows.
    /// </summary>
    [Theory]
    [InlineData("-1", 1.0f, "Congratulations unlocked NEW LEVEL 2", 2)]
    [InlineData("5", 0.5f, "Please Play first LEVEL ", 1)]
    [InlineData("five", 0.5f, "", 1)]
    public void The_trials_value_may_unlock_a_level_or_send_a_new_player_back_to_play(string trails, float quitAfter, string toast, int levels)
    {
        using var w = new PageWorld();
        w.Remote["ingameMaxTrails"] = trails;
        w.Exit.Open();
        w.Exit.YesClick();
        w.Host.Step();
        Assert.Equal(toast, w.ToastText);
        Assert.Equal(levels, LevelProgress.Unlocked);
        // Stops a tenth of a second early, then goes a tenth past: for a delay of 1.0 that is 0.9
        // without a quit and 1.1 with one.
        w.Host.StepSeconds(quitAfter - 0.1f);
        Assert.False(w.Quit);
        w.Host.StepSeconds(0.2f);
        Assert.True(w.Quit);
        // A value that is no number is said so, and the plain quit follows.
        Assert.Equal(trails == "five", w.Engine.Log.Texts(LogLevel.Error).Any(l => l.StartsWith("ExitPopUp:", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_exit_link_of_the_remote_values_opens_once_per_install_on_the_way_out()
    {
        using var w = new PageWorld();
        Firebase_Manager_qel.fullyExitLink2 = "https://example.com/bye";
        w.Exit.Open();
        w.Exit.YesClick();
        w.Host.StepSeconds(0.6f);
        Assert.True(w.Quit);
        Assert.Equal("https://example.com/bye", Assert.Single(w.Browser.Opened).AbsoluteUri);
        w.Restart();
        // The link is set again for the second run, so the empty browser list comes from the mark
        // stored by the first run and not from a missing link.
        Firebase_Manager_qel.fullyExitLink2 = "https://example.com/bye";
        w.Exit.Open();
        w.Exit.YesClick();
        w.Host.StepSeconds(0.6f);
        Assert.True(w.Quit);
        Assert.Empty(w.Browser.Opened);
    }

    [Fact]
    public void In_level_selection_yes_goes_back_one_screen()
    {
        using var w = new PageWorld(firstScene: ScreenMoves.LevelSelection);
        var ls = new SceneObject("LevelSelection");
        ls.AddComponent(new LevelSelection());
        w.Engine.Spawn(ls);
        w.Host.Step(2);
        w.Exit.Open();
        Assert.Equal(ExitPopUp.MenuQuestion, Question(w).Text);
        // In this scene Yes leads to the previous screen, so the page closes and the game must not
        // quit.
        w.Exit.YesClick();
        w.Host.Step(2);
        Assert.Equal(ScreenMoves.CharacterCustomization, w.Scene);
        Assert.False(w.Exit.isNativeExtiOpened);
        Assert.False(w.Quit);
    }

    [Fact]
    public void In_the_city_escape_stays_with_the_pause_and_the_pause_panels_home_asks_to_give_up_the_mission()
    {
        using var w = new PageWorld(firstScene: ScreenMoves.Korvane);
        var (_, ring, gm) = Mission(w, alive: true);
        w.Press(Key.Escape);
        Assert.False(w.Exit.isNativeExtiOpened);

        // The pause panel is reached with the game already stopped, so the test stops it before
        // asking to leave.
        gm.StopGame();
        ExitPopUp.LeaveFromPause(gm);
        Assert.True(w.Exit.isNativeExtiOpened);
        Assert.Equal(ExitPopUp.GiveUpQuestion, Question(w).Text);
        // Opened over the stopped game, its close button still comes.
        w.Host.StepSeconds(1.1f);
        Assert.True(w.Exit.Closebutton!.ActiveSelf);

        // Giving up a living hero's mission does not leave the scene. The game runs again, the
        // save-me ring appears and the fail reason becomes escape.
        w.Exit.YesClick();
        Assert.False(gm.IsGameStopped);
        Assert.True(ring.SceneObject.ActiveSelf);
        Assert.Equal(failCoz.escape, Firebase_Manager_qel.currentReason);
        Assert.Equal(ScreenMoves.Korvane, w.Scene);
        Assert.False(w.Quit);
    }

    [Fact]
    public void Asked_from_the_pause_panel_the_game_stays_stopped_and_no_goes_back_to_the_panel()
    {
        using var w = new PageWorld(firstScene: ScreenMoves.Korvane);
        var (_, ring, gm) = Mission(w, alive: true);
        var panel = new SceneObject("PausePanel");
        w.Engine.Spawn(panel);
        var pause = panel.AddComponent(new PauseController());
        // Tells the game manager which panel to bring back when the player answers No.
        gm._pauseObject = panel;
        gm.StopGame();
        ExitPopUp.LeaveFromPause(gm);
        pause.mainMenuButtonClick(); // the panel's own Home action: hides itself, time runs
        w.Host.Step();
        // The panel's own action would let time run again, but the open question must keep the
        // clock at zero. Otherwise the mission would go on behind the page.
        Assert.Equal(0f, w.Engine.Clock.Scale);
        w.Exit.NoClick();
        w.Host.Step();
        Assert.True(panel.ActiveSelf);
        Assert.True(gm.IsGameStopped);
        Assert.Equal(0f, w.Engine.Clock.Scale);
        // No must not count as giving up, so the ring stays hidden.
        Assert.False(ring.SceneObject.ActiveSelf);
    }

    [Fact]
    public void In_the_city_after_the_hero_died_yes_goes_home()
    {
        using var w = new PageWorld(firstScene: ScreenMoves.Korvane);
        // The same scene as in the tests above, but with a dead hero there is no mission left to
        // give up. The page therefore asks the menu question, and Yes goes home without the ring.
        var (_, ring, gm) = Mission(w, alive: false);
        ExitPopUp.LeaveFromPause(gm);
        Assert.Equal(ExitPopUp.MenuQuestion, Question(w).Text);
        w.Exit.YesClick();
        w.Host.StepSeconds(1f);
        Assert.Equal(ScreenMoves.MainMenu, w.Scene);
        Assert.False(ring.SceneObject.ActiveSelf);
        Assert.False(w.Quit);
    }

    [Fact]
    public void Outside_a_mission_the_pause_panels_home_goes_home_at_once()
    {
        // No mission hub is spawned here, so there is nothing to ask about and the page stays
        // closed.
        using var w = new PageWorld(firstScene: ScreenMoves.Club);
        var gmObj = new SceneObject("GameManager") { Tag = "GameManager" };
        var gm = gmObj.AddComponent(new GameManager());
        w.Engine.Spawn(gmObj);
        w.Host.Step();
        ExitPopUp.LeaveFromPause(gm);
        Assert.False(w.Exit.isNativeExtiOpened);
        w.Host.StepSeconds(1f);
        Assert.Equal(ScreenMoves.MainMenu, w.Scene);
    }

    [Fact]
    public void Focus_lost_right_after_the_game_opened_something_is_not_the_player_leaving()
    {
        using var w = new PageWorld();
        // Without an exit message an unexpected loss gives nothing, so the checks for a missing
        // reward below would pass for the wrong reason.
        Firebase_Manager_qel.exitmessage = "come back";
        // The reward is the gun after the selected one: 2 is selected, so the key for gun 3 is
        // watched.
        w.Prefs.SetInt(GameEnum.SelectedGun, 2);
        var app = w.Engine.Application;

        // From the start until a first expected loss has run out, nothing counts.
        app.SetFocus(false);
        // Focus is given back each time so that the next loss is a real change.
        app.SetFocus(true);
        Assert.False(w.Prefs.HasKey(PrefKeys.Gun(3)));

        ExitPopUp.setExpectedFocus();
        // 1.5 seconds is inside the two-second window, so this loss still counts as the game's own
        // doing.
        w.Host.StepSeconds(1.5f);
        app.SetFocus(false);
        app.SetFocus(true);
        Assert.False(w.Prefs.HasKey(PrefKeys.Gun(3)));

        // A second call restarts the two seconds.
        ExitPopUp.setExpectedFocus();
        // Three seconds have now passed since the first call but 1.5 since the second. Had the
        // second call not restarted the window, this loss would already unlock the gun.
        w.Host.StepSeconds(1.5f);
        app.SetFocus(false);
        app.SetFocus(true);
        Assert.False(w.Prefs.HasKey(PrefKeys.Gun(3)));

        // 1.5 + 0.6 = 2.1 seconds since the last call, so the window is over and the next loss
        // counts as the player leaving.
        w.Host.StepSeconds(0.6f);
        app.SetFocus(false);
        Assert.Equal(ExitPopUp.ExitRewardGunValue, w.Prefs.GetInt(PrefKeys.Gun(3)));
        Assert.Equal("Congratulations..! New Car Unlocked..!", w.ToastText);
    }

    [Fact]
    public void An_unexpected_close_in_a_mission_unlocks_the_next_level_and_without_an_exit_message_nothing()
    {
        using var w = new PageWorld(firstScene: ScreenMoves.Korvane);
        Mission(w, alive: true);
        // The flag is set from the start, so it is cleared by hand instead of waiting for the
        // window to run out.
        w.Exit.expectedFocus = false;
        w.Exit.UnexpectedClose();
        Assert.Equal(1, LevelProgress.Unlocked);
        Firebase_Manager_qel.exitmessage = "hey";
        w.Exit.UnexpectedClose();
        // In a mission the reward is a level, from 1 to 2, where the test above got a gun.
        Assert.Equal(2, LevelProgress.Unlocked);
        Assert.Equal("Congratulations..! New Level Unlocked..!\nLevel 2", w.ToastText);
    }

    [Fact]
    public void An_unexpected_close_with_the_exit_link_and_the_exit_ad_opens_only_the_link_once()
    {
        using var w = new PageWorld(withAds: true);
        w.Host.StepSeconds(1f);
        Firebase_Manager_qel.fullyExitLink = "https://example.com/stay";
        // Both the link and the ad are set up and an ad has had time to load, so the missing ad
        // shows that the link takes precedence.
        Firebase_Manager_qel.fullyExitAd = true;
        w.Exit.expectedFocus = false;
        w.Engine.Application.SetFocus(false);
        w.Host.Step(2);
        Assert.Equal("https://example.com/stay", Assert.Single(w.Browser.Opened).AbsoluteUri);
        Assert.NotEqual(true, w.Engine.GetSystem<HouseAdScreen>()?.Showing);
        Assert.Equal(1, w.Prefs.GetInt(PrefKeys.alreadywentonExitLink));
        w.Engine.Application.SetFocus(true);
        // Cleared again so that the second loss also counts as unexpected. That nothing opens now
        // is due to the stored mark, and the used-up link does not let the ad through either.
        w.Exit.expectedFocus = false;
        w.Engine.Application.SetFocus(false);
        w.Host.Step(2);
        Assert.Single(w.Browser.Opened);
        Assert.NotEqual(true, w.Engine.GetSystem<HouseAdScreen>()?.Showing);
    }

    [Fact]
    public void An_ad_on_screen_marks_the_focus_loss_as_expected()
    {
        using var w = new PageWorld(withAds: true);
        w.Host.StepSeconds(1f);
        w.Exit.expectedFocus = false;
        w.Controller!.LoadIronSourceInterstitial();
        // Gives the interstitial time to load, since showing it needs one that is ready.
        w.Host.StepSeconds(0.5f);
        w.Controller.ShowIronSourceInterstitial();
        // Checked without a step in between: the flag must be set by the show call itself, before
        // the ad can take the focus away.
        Assert.True(w.Exit.expectedFocus);
    }

    [Fact]
    public void The_remote_exit_message_shows_on_the_exit_page()
    {
        using var w = new PageWorld();
        // Set before the page opens, so that the text is there when the page is shown.
        Firebase_Manager_qel.exitmessage = "See you soon, driver!";
        w.Exit.Open();
        Assert.Equal("See you soon, driver!", w.Exit.Message!.Text);
    }
}
