/*
 * Exercises the main menu and what hangs from it: the start scene before it, the options and
 * settings, wallpapers, toasts, pop-ups, full screen, and the road through customization to the
 * level building. Tests that name `MainMenuScene` enter the menu directly, while a `GameRun`
 * without a scene begins at the start scene. Each lets a frame or more pass before reading the
 * menu, then clicks by label or calls a component and advances the run's own clock. Timed
 * behaviour is checked just before and just after its moment.
 */
using Korvane.Content.Characters;
using Korvane.Content.Scenes;
using Korvane.Engine;
using Xunit;

namespace Korvane.Content.Tests.Scenes;

public class MainMenuTests
{
    [Fact]
    public void The_start_scene_opens_the_main_menu_and_keeps_its_managers()
    {
        using var run = new GameRun();
        Assert.Equal(StartScene.Name, run.Scene);
        // A first launch shows the welcome gift and opens the menu half a second later, under it.
        run.Step();
        Assert.Equal(StartScene.Name, run.Scene);
        Assert.True(run.Find<WelcomeGiftPage>().IsOpen);
        Assert.True(run.Until(() => run.Scene == MainMenuScene.Name, 1f));
        run.Step(2);
        // The page was opened in the start scene, so finding it open here shows that it survives
        // the scene change, as the "Managers" object below must too.
        Assert.True(run.Find<WelcomeGiftPage>().IsOpen);
        Assert.Equal(1, run.Engine.ActiveScene.BuildIndex);
        Assert.NotNull(run.Engine.FindByName("Managers"));
        Assert.True(run.Object("MenuPanel").ActiveInHierarchy);
        Assert.False(run.Object("OptionsPanel").ActiveSelf);
        // A closed panel is both inactive and flattened to zero height, which is where its spring
        // begins when Options opens it.
        Assert.Equal(0f, run.Object("OptionsPanel").Transform.LocalScale.Y);
    }

    /// <summary>
    /// Decibels are 20 times the base-10 logarithm of the slider: 0.1 gives -20. At 0 the logarithm
    /// has no finite value, so the menu uses a floor of -80.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    public void The_volume_slider_sets_MusicVol_in_decibels(float value, float db)
    {
        using var run = new GameRun(MainMenuScene.Name);
        run.Step(2);
        var menu = Main_menu_manager.mee!;
        menu.VolumeSlider!.Value = value == 1f ? 0.5f : 1f; // a change, so the slider reports
        menu.VolumeSlider.Value = value;
        Assert.True(menu.MusicMixer!.GetFloat("MusicVol", out var got));
        Assert.Equal(db, got, 3);
        // -80 dB would still be a gain of 0.0001, so zero on the slider must silence the group
        // completely.
        if (value == 0f) Assert.Equal(0f, menu.MusicMixer.FindGroup("Music")!.Gain);
    }

    [Fact]
    public void Options_reach_the_full_settings_and_the_music_slider_is_the_settings_music_volume()
    {
        using var run = new GameRun(MainMenuScene.Name);
        // Loaded by hand from the run's data folder, the same folder whose settings file is read
        // back at the end.
        DesktopSettings.Load(run.DataDir, run.Engine.Log);
        run.Step(2);
        var menu = Main_menu_manager.mee!;
        run.Click("Options");
        run.Seconds(0.6f); // the panel springs open
        menu.VolumeSlider!.Value = 0.25f;
        // The menu slider writes into the shared settings and not just the mixer, which is why the
        // settings page opened below starts at 0.25.
        Assert.Equal(0.25f, DesktopSettings.Current.MusicVolume);

        run.Click("All settings");
        var page = run.Find<DesktopSettingsPage>();
        Assert.True(page.SceneObject.ActiveInHierarchy);
        Assert.Equal(0.25f, page.musicVolume!.Value);
        page.musicVolume.Value = 0.5f;
        Assert.True(run.Engine.GetSystem<AudioSystem>()!.Mixer.GetFloat(GameMixer.MusicVol, out var db));
        // 20 times the base-10 logarithm of 0.5 is about -6.02, so moving the page's slider
        // reaches the mixer at once.
        Assert.Equal(-6.02f, db, 0.01f);
        run.Click("Key bindings"); // the same sub-pages as in the game
        run.Click("Back");
        // The first Back leaves the key bindings for the settings page; this one leaves the
        // settings for the options panel.
        run.Click("Back");
        Assert.True(run.Object("OptionsPanel").ActiveSelf);
        Assert.Equal(0.5f, menu.VolumeSlider.Value); // one setting, two sliders
        // Read from the file and not from `Current`, so this proves the new volume was saved.
        var stored = DesktopSettings.Read(Path.Combine(run.DataDir, DesktopSettings.FileName), run.Engine.Log);
        Assert.Equal(0.5f, stored.MusicVolume);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_wallpapers_fade_out_and_in_once_each_in_a_16_second_cycle()
    {
        using var run = new GameRun(MainMenuScene.Name);
        run.Step(1);
        var layers = Main_menu_manager.mee!.mainmenu_Bgs;
        Assert.Equal(3, layers.Count);
        var outs = new int[3];
        var ins = new int[3];
        // Remembers that a layer has reached 0 and not yet come back. Without it, each further
        // sample taken at 0 would count as another trip.
        var low = new bool[3];
        var sampled = new List<float[]>();
        // Sample every half second over just over one cycle and count each layer's trips to 0 and back to 1.
        for (int t = 0; t <= 37; t++)
        {
            var o = new float[3];
            for (int i = 0; i < 3; i++)
            {
                o[i] = layers[i].Opacity;
                // A trip out counts at 0.001 or less, and a trip back only at 0.999 or more after
                // that, so values in the middle of a fade count as neither.
                if (!low[i] && o[i] <= 0.001f) { low[i] = true; outs[i]++; }
                else if (low[i] && o[i] >= 0.999f) { low[i] = false; ins[i]++; }
            }
            // Stored before the clock moves on, so `sampled[t]` is the state t / 2 seconds in:
            // index 6 is 3 s, 10 is 5 s, 32 is 16 s and 36 is 18 s.
            sampled.Add(o);
            run.Seconds(0.5f);
        }
        Assert.Equal(new[] { 1, 1, 1 }, outs);
        Assert.Equal(new[] { 1, 1, 1 }, ins);
        // Layer 0 starts to go after 3 s and is gone by 5 s; layer 2, the last, is back by 18 s.
        Assert.Equal(1f, sampled[6][0], 3);
        Assert.Equal(0f, sampled[10][0], 3);
        Assert.Equal(0f, sampled[32][2], 3);
        Assert.All(sampled[36], o => Assert.Equal(1f, o, 3));
        // The routine ran again at 16 s: layer 0 goes once more from 19 s.
        run.Seconds(2.5f); // 21 s
        Assert.Equal(0f, layers[0].Opacity, 3);
    }

    [Fact]
    public void A_toast_shown_again_within_4_seconds_stays_4_seconds_after_the_second_call()
    {
        using var run = new GameRun(MainMenuScene.Name);
        run.Step(2);
        var toast = Toast.mee!;
        Assert.False(toast.SceneObject.ActiveSelf);
        toast.showToastNow("first");
        run.Seconds(3f);
        toast.showToastNow("second");
        // That makes 6.5 s since the first call but only 3.5 s since the second. A timer left from
        // the first toast would have hidden it already.
        run.Seconds(3.5f);
        Assert.True(toast.SceneObject.ActiveSelf);
        Assert.Equal("second", toast.toastTxt!.Text);
        // 4.1 s after the second call, just past its time. Hiding the toast must also set its
        // `count` back to 0.
        run.Seconds(0.6f);
        Assert.False(toast.SceneObject.ActiveSelf);
        Assert.Equal(0f, toast.count);
    }

    [Fact]
    public void Full_screen_is_left_and_entered_a_second_later_on_the_first_run_only()
    {
        using var run = new GameRun(MainMenuScene.Name);
        var platform = Platform.Of(run.Engine);
        run.Step(2);
        Assert.False(platform.FullScreen);
        // The title's one second plus a small margin; just before this the window was still not
        // full screen.
        run.Seconds(1.05f);
        Assert.True(platform.FullScreen);
        // This stored mark is what tells a later visit that the first-run switch has been made.
        Assert.Equal(1, run.Store.GetInt(PrefKeys.EnableFullScreen));

        // A later run: the menu leaves the screen as it is.
        platform.FullScreen = false;
        // The same run loads the menu again, with the mark still in its store, which stands for a
        // later start. Two seconds are more than the first switch needed.
        run.Engine.LoadScene(MainMenuScene.Name);
        run.Seconds(2f);
        Assert.False(platform.FullScreen);
    }

    [Fact]
    public void Start_shows_the_loading_panel_and_reaches_the_customization_screen_whose_buttons_lead_on_and_back()
    {
        // The female hero was opened by a video earlier in the run.
        using var run = new GameRun(MainMenuScene.Name, prepare: () => CustomizationManager.watchCountForFemale = 1);
        run.Step(2);
        run.Click("Start");
        Assert.True(run.Object("LoadingPanel").ActiveSelf);
        Assert.False(run.Object("MenuPanel").ActiveSelf);
        Assert.True(run.Until(() => run.Scene == CustomizationScene.Name, 1f));
        run.Step(2);
        run.Click("Female");
        // False means female in this flag. `Character_Gender` is a separate text, checked after
        // Play has been clicked.
        Assert.False(CharacterCutomize.DefaultCharacter_Gender);
        run.Click("Back");
        Assert.True(run.Until(() => run.Scene == MainMenuScene.Name, 1f));
        run.Step(2);
        run.Step(2);
        run.Click("Start");
        Assert.True(run.Until(() => run.Scene == CustomizationScene.Name, 1f));
        run.Step(2);
        Assert.True(run.Find<CustomizationManager>().isFemale); // the shop reopens on the character last shown
        run.Click("Play");
        Assert.True(run.Until(() => run.Scene == LevelSelectionScene.Name, 1f));
        Assert.Equal("Female", CharacterCutomize.Character_Gender);
        run.Step(5);
        // The chosen character walks the level building.
        var hero = run.Engine.FindWithTag("Player")!;
        Assert.Equal(CharacterBuild.Female, hero.GetComponent<CharacterBody>()!.Build);
        // The level building must use the very object tagged as the player, not a second female
        // character beside it.
        Assert.Same(hero, LevelSelection.mee!.femaleCharacter);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Options_open_over_the_menu_and_quit_asks_on_the_exit_page_before_leaving_the_game()
    {
        using var run = new GameRun(MainMenuScene.Name);
        KorvaneContent.SpawnManagers(run.Engine); // the run-long pages, as the app makes them
        run.Step(2);
        run.Click("Options");
        Assert.True(run.Object("OptionsPanel").ActiveSelf);
        // The spring needs time to reach full height. Closing below has no such wait: the panel
        // must be inactive and flat as soon as `OptionsClose` returns.
        run.Seconds(0.6f);
        Assert.Equal(1f, run.Object("OptionsPanel").Transform.LocalScale.Y, 2);
        Main_menu_manager.mee!.OptionsClose();
        Assert.False(run.Object("OptionsPanel").ActiveSelf);
        Assert.Equal(0f, run.Object("OptionsPanel").Transform.LocalScale.Y);
        run.Step();
        run.Click("Quit");
        // Quit only opens the question; the request to leave must wait for Yes.
        Assert.False(run.Engine.Application.QuitRequested);
        Assert.Equal(ExitPopUp.ExitQuestion, ExitPopUp.instance!.Description!.Text);
        Assert.True(ExitPopUp.instance.PopUp!.ActiveInHierarchy);
        run.Step();
        run.Click("Yes");
        // The request comes a while after Yes, not within the click, so the clock has to run on
        // before it is checked.
        run.Seconds(2f);
        Assert.True(run.Engine.Application.QuitRequested);
    }

    [Fact]
    public void The_message_pop_up_runs_its_action_once_on_OK_and_without_one_only_closes()
    {
        using var run = new GameRun(MainMenuScene.Name);
        run.Step(2);
        var popup = Popup.mee!;
        int ran = 0;
        // The action only raises the counter, so `ran` tells how many times OK has run it. It must
        // still be 0 runs until the click.
        popup.Show(() => ran++, "Reward", "You got 100 coins.");
        run.Step();
        Assert.True(popup.popUpObj!.ActiveSelf);
        Assert.Equal("You got 100 coins.", popup.InfoText!.Text);
        run.Click("OK");
        Assert.Equal(1, ran);
        Assert.False(popup.popUpObj.ActiveSelf);
        // Closing also empties the title, so the old one cannot show up in the next message.
        Assert.Equal("", popup.titleText!.Text);
        // A null action is allowed. `ran` staying at 1 afterwards also proves that the action of
        // the earlier message was not kept and run again.
        popup.Show(null, "Note", "Nothing to do.");
        popup.okBtnClick();
        Assert.Equal(1, ran);
        Assert.False(popup.popUpObj.ActiveSelf);
    }
}
