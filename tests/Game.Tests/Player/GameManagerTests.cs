/*
 * Covers the game manager's flow: pausing and resuming, the settings page, replaying, finishing
 * the game and the request to unlock all guns. Tests drive it through a HeroWorld, either with key
 * presses and button clicks or by calling the manager directly, and then look at panels, clock
 * scale, pointer lock and log. Press runs one frame with the key down, while a button click is
 * followed by an explicit step. The finish tests also wait out a delay of about two seconds before
 * the game-over state appears.
 */
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Player;

public class GameManagerTests
{
    [Fact]
    public void Escape_twice_stops_then_resumes_with_a_click_and_the_desktop_input_follows()
    {
        using var w = new HeroWorld();
        var input = (DesktopInputController)w.Input;
        w.Press(Key.Escape);
        Assert.True(w.Manager.IsGameStopped);
        // A clock scale of zero freezes game time, yet frames still run; that is why the second
        // Escape can be read and resume the game.
        Assert.Equal(0f, w.Engine.Clock.Scale);
        Assert.True(w.Manager._pauseObject!.ActiveSelf);
        Assert.False(input.IsVariablesUpdating);
        Assert.False(w.Engine.Input.PointerLocked);

        w.Press(Key.Escape);
        Assert.False(w.Manager.IsGameStopped);
        Assert.Equal(1f, w.Engine.Clock.Scale);
        Assert.False(w.Manager._pauseObject!.ActiveSelf);
        Assert.True(input.IsVariablesUpdating);
        Assert.True(w.Engine.Input.PointerLocked);
        var click = soundmanager_in_game.mee!.sounds.Find(s => s.name == "click")!.source!;
        Assert.True(click.IsPlaying || click.IsPlayPending);
    }

    [Fact]
    public void Settings_open_from_the_pause_panel_and_are_saved_when_left()
    {
        using var w = new HeroWorld();
        var dir = Path.Combine(Path.GetTempPath(), "korvane-settings-" + Guid.NewGuid().ToString("N"));
        // Settings go to a folder of this test's own, so saving here cannot disturb another test
        // or the player's files.
        SaveLoad.Attach(dir, w.Engine.Log);
        try
        {
            w.Press(Key.Escape);
            var pause = w.Manager._pauseObject!;
            pause.Transform.Find("Settings")!.SceneObject.GetComponent<UiButton>()!.Click();
            w.Step();
            var page = w.Rig.Panels.Transform.Find("SettingsPanel")!.SceneObject;
            Assert.True(page.ActiveSelf);
            Assert.False(pause.ActiveSelf);
            var slider = page.Transform.Find("Sensitivity")!.SceneObject.GetComponent<UiSlider>()!;
            // 30 is the default sensitivity, which HeroWorld restored when it was built.
            Assert.Equal(30f, slider.Value);
            slider.Value = 12f;
            page.Transform.Find("Back")!.SceneObject.GetComponent<UiButton>()!.Click();
            w.Step();
            Assert.True(pause.ActiveSelf);
            // Memory is set back to the defaults before loading, so the 12 read afterwards can
            // only have come from the saved settings.
            SaveLoad.ResetToDefaults();
            SaveLoad.LoadPlayerPreferences();
            Assert.Equal(12f, SaveLoad.TouchpadSensitivity);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Resuming_with_escape_closes_the_settings_page()
    {
        using var w = new HeroWorld();
        w.Press(Key.Escape);
        w.Manager._pauseObject!.Transform.Find("Settings")!.SceneObject.GetComponent<UiButton>()!.Click();
        w.Step();
        var page = w.Rig.Panels.Transform.Find("SettingsPanel")!.SceneObject;
        Assert.True(page.ActiveSelf);
        // Escape on the settings page resumes the game outright; it does not step back to the
        // pause panel as the Back button does.
        w.Press(Key.Escape);
        Assert.False(w.Manager.IsGameStopped);
        Assert.False(page.ActiveSelf);
    }

    [Fact]
    public void Replay_shows_fractional_progress_then_100_and_reloads_the_scene()
    {
        using var w = new HeroWorld();
        var texts = new List<string>();
        w.Manager.Replay();
        Assert.True(w.Manager._downloadObject!.ActiveSelf);
        // Loading the lot again replaces w.Rig, so the old player and the old progress text are
        // held here; w.Player would soon point at the new hero.
        var oldPlayer = w.Player;
        var text = w.Manager._progressText!;
        // The limit of 120 frames makes a reload that never happens fail at the assertion below
        // instead of looping forever.
        for (int i = 0; i < 120 && !oldPlayer.IsDestroyed; i++)
        {
            w.Step();
            var t = text.Text;
            // Only changes are recorded, so a text that stays the same over several frames gives
            // one entry.
            if (t != null && (texts.Count == 0 || texts[^1] != t)) texts.Add(t);
        }
        Assert.True(oldPlayer.IsDestroyed, "the scene was loaded again");
        Assert.Equal(new[] { "0%", "100%" }, texts); // our scenes build in one step: 0, then ready at 0.9
        Assert.NotNull(w.Engine.FindWithTag("Player"));
    }

    [Theory]
    [InlineData(0.225f, false, "22.5%")]
    [InlineData(0.225f, true, "22%")]
    [InlineData(0.5f, false, "50%")]
    [InlineData(0f, true, "0%")]
    public void Progress_text_is_whole_for_home_and_unrounded_for_replay(float progress, bool whole, string text) =>
        Assert.Equal(text, SceneLoadProgress.Text(SceneLoadProgress.Percent(progress, whole)));

    [Fact]
    public void Resume_brings_back_the_touch_controls_of_the_current_state()
    {
        using var w = new HeroWorld(touch: true);
        var m = (MobileInputController)w.Input;
        // The first on-foot control is made the scope button, which is why the last check skips
        // one entry and tests that button separately.
        m._scopeButton = m.PlayerOutCarObjects[0];
        w.Manager.StopGame();
        Assert.All(m.IndependentObjects.Concat(m.PlayerOutCarObjects), o => Assert.False(o.ActiveSelf));

        // The driving flag changes while the game is stopped, so resuming must look at the state
        // at that moment and not at what was visible before the stop.
        w.Player.IsDrivingVehicle = true;
        w.Manager.ResumeGame();
        Assert.All(m.PlayerOutCarObjects, o => Assert.False(o.ActiveSelf));
        Assert.All(m.IndependentObjects, o => Assert.True(o.ActiveSelf));

        w.Player.IsDrivingVehicle = false;
        w.Manager.StopGame();
        w.Manager.ResumeGame();
        // Unarmed: the scope button stays hidden; the rest of the on-foot controls come back.
        Assert.False(m.ScopeButton!.ActiveSelf);
        Assert.All(m.PlayerOutCarObjects.Skip(1), o => Assert.True(o.ActiveSelf));
    }

    [Fact]
    public void Escape_on_the_game_over_panel_leaves_the_mouse_free_for_its_buttons()
    {
        using var w = new HeroWorld();
        w.Step();
        w.Manager.FinishGame();
        // The game-over panel comes two seconds after the finish; 2.1 leaves a small margin for
        // whole frames.
        w.Seconds(2.1f);
        Assert.True(w.Manager._gameOverObject!.ActiveSelf);
        Assert.False(w.Engine.Input.PointerLocked);
        w.Press(Key.Escape);
        // Pressed twice on purpose: one press could pause the game and the next resume it, which
        // would lock the pointer again.
        w.Press(Key.Escape);
        Assert.False(w.Engine.Input.PointerLocked);
        Assert.False(w.Manager.IsGameStopped);
        Assert.False(w.Manager._pauseObject!.ActiveSelf);
        Assert.True(w.Manager._gameOverObject!.ActiveSelf);
    }

    [Fact]
    public void Finishing_twice_repeats_the_steps_and_leaves_no_error_line()
    {
        using var w = new HeroWorld();
        int finished = 0;
        w.Manager.OnGameFinishedEvent += () => finished++;
        // Run and fire are held before the finish, so reading them as released afterwards shows
        // that finishing cut them off while the keys are still down.
        w.Keys.Set(Key.LeftShift, true);
        w.Engine.Input.Mouse.SetButton(MouseButton.Left, true);
        w.Step();
        w.Manager.FinishGame();
        w.Manager.FinishGame();
        // The event is raised on each call, so a subscriber has to cope with being told twice.
        Assert.Equal(2, finished);
        // The desktop's run and fire are its keys: nothing was written into them, and they read released.
        Assert.Empty(w.Engine.Log.Texts(LogLevel.Error));
        Assert.False(w.Input.IsRun);
        Assert.False(w.Input.IsFirePressed);
        Assert.False(w.Input.IsVariablesUpdating);
        w.Seconds(2.1f);
        Assert.True(w.Manager.IsGameFinished);
        // The hero stops walking once the game is finished.
        w.Keys.Set(Key.W, true);
        w.Step(10);
        Assert.Equal(0f, w.Player.ForwardValue);
    }

    [Fact]
    public void Unlocking_all_guns_goes_to_the_purchase_flow_and_says_so_when_there_is_none()
    {
        using var w = new HeroWorld();
        w.Manager.UnlockAllGuns();
        Assert.True(w.Engine.Log.Contains("the store is not available", LogLevel.Warning));

        // The warning from the first call is cleared so that the count below covers only the call
        // with a subscriber.
        w.Engine.Log.Clear();
        int asked = 0;
        w.Manager.AllGunsPurchaseRequested += () => asked++;
        w.Manager.UnlockAllGuns();
        Assert.Equal(1, asked);
        Assert.Equal(0, w.Engine.Log.WarningCount);
    }

    [Fact]
    public void Finishing_on_touch_lets_go_of_run_and_fire()
    {
        using var w = new HeroWorld(touch: true);
        // Touch controls store run and fire as writable flags, unlike the desktop ones, so
        // finishing has to clear the stored values.
        w.Input.IsRun = true;
        w.Input.IsFirePressed = true;
        w.Manager.FinishGame();
        Assert.False(w.Input.IsRun);
        Assert.False(w.Input.IsFirePressed);
    }

    [Fact]
    public void The_pause_panel_draws_over_the_hud_and_the_grenade_label()
    {
        using var w = new Weapons.WeaponWorld(gun: 1);
        w.Keys.Set(Key.G, true); // a grenade in hand shows its "Explode in" label
        w.Step(10);
        w.Press(Key.Escape);
        w.Step();
        var commands = w.Engine.GetSystem<RenderWorld>()!.Overlay.Commands;
        // Gives the position of the last text command that matches, or -1 when there is none.
        // Commands are drawn in list order, so a higher position lies on top.
        int Last(Func<string, bool> match)
        {
            int at = -1;
            for (int i = 0; i < commands.Count; i++)
                if (commands[i].Kind == Draw2DKind.Text && commands[i].Text is { } t && match(t)) at = i;
            return at;
        }
        int paused = Last(t => t == "PAUSED");
        int label = Last(t => t.StartsWith("Explode in"));
        // Matches a text that starts with a digit and has a slash, such as "30/90".
        int health = Last(t => t.Length > 2 && char.IsDigit(t[0]) && t.Contains('/')); // the ammunition count
        // Presence is checked first: a missing label would give -1, and the order check below
        // would then pass without comparing anything.
        Assert.True(paused >= 0 && label >= 0 && health >= 0, $"paused {paused}, label {label}, health {health}");
        Assert.True(paused > label && paused > health, $"the panel drew at {paused}, before the label ({label}) or the HUD ({health})");
    }
}
