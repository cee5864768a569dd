/*
 * Plays missions in the city through a PilotRun and checks how they begin, are lost, saved or won,
 * and what they pay. A test picks the level, the unlocked count and the coins, usually calls
 * StartMission to get past the briefing, then causes an event and steps simulated time until its
 * delayed effect is due. Results are read from the mission's UI objects, the saved store and the
 * engine log. The waits matter: many checks sit just before or just after a timer runs out, so
 * changing a delay in the game means changing the matching step here.
 */
using System.Numerics;
using Korvane.Content.Missions;
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Missions;

/// <summary>The mission's course in the city: losing, the countdown, the ring, the result and the pickups.</summary>
public class MissionFlowTests
{
    static void Seconds(PilotRun p, float s) => p.Step(s);

    [Fact]
    public void Standing_still_loses_by_time_out_through_the_ring_and_pays_nothing()
    {
        // The hero neither moves nor fights, so the clock alone ends the mission. Starting with 70
        // coins and 10 unlocked levels makes any payment or unlock visible at the end.
        using var p = new PilotRun(9, unlocked: 10, coins: 70, move: false);
        p.StartMission();
        Assert.Equal(100, p.Mission.MissionTime);
        // Half a second beyond the 100 second limit, so the last tick has surely been counted.
        Seconds(p, 100.5f);
        Assert.True(p.Mission.isTimeOut);
        Assert.True(p.Mission.preLevelFail!.SceneObject.ActiveInHierarchy);
        Assert.False(M_GameManager.PlayerCharAlive);
        // No video: the ring fills in 10 seconds and the mission fails 2 seconds later.
        p.Mission.preLevelFail.saveButton!.Click();
        // The three waits straddle the two delays: at 9.0 s the ring is about nine tenths full, at
        // 10.2 s it is full, and at 12.4 s the failure due at 12 s has come.
        Seconds(p, 9.0f);
        Assert.False(p.Mission.preLevelFail.isFillCompleted);
        Assert.InRange(p.Mission.preLevelFail.img!.FillAmount, 0.9f, 0.99f);
        Seconds(p, 1.2f);
        Assert.True(p.Mission.preLevelFail.isFillCompleted);
        Assert.True(p.Mission.ringfilled);
        Seconds(p, 2.2f);
        Assert.Equal("Mission Failed", p.Mission.GameOverText!.Text);
        Assert.Equal("0", p.Mission.LevelRewardText!.Text);
        Assert.False(p.Hero.IsAlive);
        Assert.Equal(70, p.Store.GetInt(GameEnum.InGameCoins));
        Assert.Equal(10, p.Store.GetInt(GameEnum.TotalUnlockedLevels));
        Assert.Contains(p.Engine.Log.Lines, l => l.Text == "level Failed");
        // Each heat map entry is looked up as an event code followed directly by the level number,
        // here 9.
        string heat = p.Store.GetString(PrefKeys.heatmapstring);
        foreach (var code in new[] { HeatMap_qel.InGameView, HeatMap_qel.TimeUpCause, HeatMap_qel.SaveView, HeatMap_qel.FailView })
            Assert.Contains(code + "9", heat);
    }

    [Fact]
    public void Walking_into_the_soldiers_without_firing_loses_by_death()
    {
        // With fight off the pilot still walks its course but never shoots, so the soldiers decide
        // the result. The unlocked count must stay 2 and the coins 0.
        using var p = new PilotRun(1, unlocked: 2, fight: false);
        p.StartMission();
        Assert.True(p.PlayToResult(190f));
        Assert.False(p.Hero.IsAlive);
        Assert.Equal("Mission Failed", p.Mission.GameOverText!.Text);
        Assert.False(p.Mission.DoubleCoinsObject!.ActiveSelf);
        Assert.Equal(2, p.Store.GetInt(GameEnum.TotalUnlockedLevels));
        Assert.Equal(0, p.Store.GetInt(GameEnum.InGameCoins));
    }

    /// <summary>
    /// Levels count from zero, so with 4 unlocked the highest playable one is 3. Winning level 3
    /// raises the count to 5, while replaying level 1 leaves it at 4.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 5)]
    [InlineData(1, 4, 4)]
    public void Only_winning_the_highest_unlocked_level_unlocks_the_next(int level, int unlocked, int after)
    {
        using var p = new PilotRun(level, unlocked);
        p.StartMission();
        p.Manager.FinishGame();
        // The result follows FinishGame after a delay, so it is read 2.1 seconds later.
        Seconds(p, 2.1f);
        Assert.Equal("Mission Completed", p.Mission.GameOverText!.Text);
        Assert.Equal(after, p.Store.GetInt(GameEnum.TotalUnlockedLevels));
        // The log line must appear exactly when the count did not change, so this one check covers
        // both cases.
        Assert.Equal(after == unlocked, p.Engine.Log.Lines.Any(l => l.Text == "Played Old Level Can't Unlock next level.....!"));
        Assert.False(p.Mission.MissionTimeText!.SceneObject.ActiveSelf);
        Assert.False(p.Mission.inGameCoinsObj!.ActiveSelf);
    }

    [Fact]
    public void Finishing_twice_pays_and_unlocks_once()
    {
        using var p = new PilotRun(3, unlocked: 4, coins: 0, move: false);
        p.StartMission();
        // The second call comes while the first result is still pending, and the 2.5 seconds after
        // it are enough for both to play out. A repeated payout would leave twice the reward in
        // the store, which began at 0.
        p.Manager.FinishGame();
        p.Step(0.5f);
        p.Manager.FinishGame();
        p.Step(2.5f);
        Assert.Equal(p.Mission.levelInfo!.rewards[3], p.Store.GetInt(GameEnum.InGameCoins));
        Assert.Equal(5, p.Store.GetInt(GameEnum.TotalUnlockedLevels));
        Assert.Equal("Mission Completed", p.Mission.GameOverText!.Text);
    }

    [Fact]
    public void A_saved_time_out_gets_100_seconds_and_a_saved_hazard_keeps_the_clock()
    {
        using var p = new PilotRun(2, unlocked: 3, move: false);
        // This video reports success at once, inside the button's click, so the checks after each
        // Click need no step in between.
        MissionServices.RewardedVideo = done => done(true);
        p.StartMission();
        // One second left makes the next tick the time-out, instead of playing through the whole
        // limit.
        p.Mission.MissionTime = 1;
        Seconds(p, 1.05f);
        var ring = p.Mission.preLevelFail!;
        Assert.True(ring.SceneObject.ActiveSelf);
        ring.saveButton!.Click();
        Assert.False(ring.SceneObject.ActiveSelf);
        Assert.True(M_GameManager.PlayerCharAlive);
        Assert.Equal(100, p.Mission.MissionTime);
        Assert.False(p.Mission.isTimeOut);

        // LevelFailed with 150 seconds left stands for a hazard: isTimeOut is false, so saving
        // must not reset the clock to 100.
        p.Mission.MissionTime = 150;
        p.Mission.LevelFailed();
        Seconds(p, 3f);
        Assert.Equal(150, p.Mission.MissionTime); // the clock stands while the ring shows
        ring.saveButton.Click();
        Assert.Equal(150, p.Mission.MissionTime);
        Seconds(p, 1f);
        Assert.Equal(149, p.Mission.MissionTime);
    }

    [Fact]
    public void The_clock_turns_red_pulses_and_beeps_at_six_and_is_yellow_and_still_at_seven()
    {
        using var p = new PilotRun(2, unlocked: 3, move: false);
        p.StartMission();
        var text = p.Mission.MissionTimeText!;
        var pulse = text.GetComponent<PingPong>()!;
        var beep = soundmanager_in_game.mee!.sounds.Find(s => s.name == "Beep")!.source!;
        // The clock drops by one each second, so 8 becomes 7 after the first step and 6 after the
        // second, which checks both sides of the warning limit.
        p.Mission.MissionTime = 8;
        Seconds(p, 1f);
        Assert.Equal(7, p.Mission.MissionTime);
        Assert.Equal("7", text.Text);
        Assert.Equal(M_GameManager.Yellow, text.Color);
        Assert.False(pulse.Enabled);
        Assert.False(beep.IsPlaying);
        Seconds(p, 1f);
        Assert.Equal("6", text.Text);
        Assert.Equal(M_GameManager.Red, text.Color);
        Assert.True(pulse.Enabled);
        Assert.True(beep.IsPlaying);
        // Enabled is true as soon as the warning starts, but the pulsing itself is checked a
        // second later, once the component has had frames to run.
        Seconds(p, 1f);
        Assert.True(pulse.IsPulsing);
    }

    [Fact]
    public void The_double_reward_is_paid_once_per_result()
    {
        using var p = new PilotRun(4, unlocked: 5, coins: 10);
        p.StartMission();
        p.Manager.FinishGame();
        Seconds(p, 2.1f);
        int reward = p.Mission.levelInfo!.rewards[4];
        // No ad network yet: the video is not watched and nothing more is paid.
        p.Mission.DoubleCoins();
        Assert.Equal(10 + reward, p.Store.GetInt(GameEnum.InGameCoins));
        // The watched video is installed only after the unpaid attempt. Of the two calls that
        // follow just one may pay: the store ends at 10 + 2 × reward, not 10 + 3 × reward, while
        // the reward text shows 2 × reward without the starting 10.
        MissionServices.RewardedVideo = done => done(true);
        p.Mission.DoubleCoins();
        p.Mission.DoubleCoins();
        Assert.Equal(10 + 2 * reward, p.Store.GetInt(GameEnum.InGameCoins));
        Assert.Equal((2 * reward).ToString(), p.Mission.LevelRewardText!.Text);
        Assert.False(p.Mission.DoubleCoinsObject!.ActiveSelf);
    }

    [Fact]
    public void A_cancelled_briefing_comes_back_30_seconds_later_typed_to_the_end()
    {
        using var p = new PilotRun(6, unlocked: 7);
        p.Host.InputSource = null; // nobody presses Continue
        var dialog = p.Mission.dialogController!;
        // The briefing opens about ten seconds into the level.
        Seconds(p, 10.1f);
        Assert.True(dialog.SceneObject.ActiveSelf);
        dialog.cancelButton!.Click();
        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.False(M_GameManager.PlayerCharAlive);
        // The dialog is checked at 29.5 and 30.5 seconds after the cancel, on either side of the
        // 30 second return.
        Seconds(p, 29.5f);
        Assert.False(dialog.SceneObject.ActiveSelf);
        Seconds(p, 1f);
        Assert.True(dialog.SceneObject.ActiveSelf);
        // Eight seconds let the typewriter reach the end, so its current text must equal the whole
        // first dialog of level 6 and the label must show the same.
        Seconds(p, 8f);
        var typer = p.Mission.typeWriterEffect!;
        Assert.Equal(p.Mission.levelInfo!.dialogClasses[6].dialogs[0], typer.currentText);
        Assert.Equal(typer.fullText, p.Mission.currentMissionDialog!.Text);
    }

    [Fact]
    public void Level_18_places_its_eight_soldiers_at_level_1s_positions()
    {
        using var p = new PilotRun(18, unlocked: 19, move: false);
        p.StartMission();
        // The mission's soldiers; the gangs by the club stand in every mission.
        var soldiers = p.Engine.FindComponents<EnemyBehaviour>().FindAll(s => !s.Name.StartsWith("Gang_"));
        Assert.Equal(8, soldiers.Count);
        var at = p.Mission.level1EnemyPositions;
        // Each of the eight positions needs some soldier within half a metre, so the order in
        // which they were spawned does not matter and small shifts are allowed.
        for (int i = 0; i < 8; i++)
            Assert.Contains(soldiers, s => Vector3.Distance(s.Transform.Position, at[i]!.Transform.Position) < 0.5f);
        Assert.Equal(150, p.Mission.MissionTime);
    }

    [Fact]
    public void Two_cash_pickups_within_4_seconds_pay_100_each_and_the_popup_hides_4_seconds_after_each()
    {
        using var p = new PilotRun(2, unlocked: 3, coins: 5, move: false);
        p.StartMission();
        var hero = p.Hero.Transform.Position;
        var ahead = p.Hero.Transform.Forward;
        // Spawns a cash trigger d metres ahead of the hero. Its box is 3 m high around a centre
        // 0.8 m up, so with d at 0 it already overlaps him and is collected without a step being
        // walked.
        SceneObject Cash(float d)
        {
            var o = new SceneObject("Cash") { Layer = Layers.IgnoreRaycast };
            o.Transform.Position = hero + ahead * d + new Vector3(0, 0.8f, 0);
            o.AddComponent(new BoxCollider(new Vector3(2f, 3f, 1f)) { IsTrigger = true });
            o.AddComponent(new MoneyForPlayer());
            return p.Engine.Spawn(o);
        }
        var a = Cash(0f);
        Seconds(p, 0.2f);
        Assert.False(a.ActiveSelf);
        Assert.Equal(105, p.Store.GetInt(GameEnum.InGameCoins));
        Assert.True(p.Mission.hunderedPlusText!.ActiveSelf);
        Seconds(p, 2f);
        var b = Cash(0f);
        Seconds(p, 0.2f);
        Assert.False(b.ActiveSelf);
        Assert.Equal(205, p.Store.GetInt(GameEnum.InGameCoins));
        Assert.Equal("205", p.Mission.InGameCoinsText!.Text);
        // The second pickup does not extend the popup. Here 0.2 + 2 + 0.2 + 1.8 = 4.2 s have
        // passed since the first cash appeared but only 2 s since the second, and the popup is
        // already hidden.
        Seconds(p, 1.8f); // 4 s after the first pickup
        Assert.False(p.Mission.hunderedPlusText.ActiveSelf);
    }

    [Fact]
    public void A_land_mine_fires_once_and_hides_when_the_ring_opens()
    {
        using var p = new PilotRun(2, unlocked: 3, move: false);
        p.StartMission();
        var mine = new SceneObject("Landmine") { Layer = Layers.IgnoreRaycast };
        mine.Transform.Position = p.Hero.Transform.Position;
        // The box reaches from the ground to 1 m up around the hero's own position, so the mine is
        // triggered as soon as it is spawned.
        mine.AddComponent(new BoxCollider(new Vector3(1.2f, 1f, 1.2f), new Vector3(0, 0.5f, 0)) { IsTrigger = true });
        var lm = mine.AddComponent(new Landmine());
        p.Engine.Spawn(mine);
        // At half a second the mine has fired but the ring is still closed; at 1.1 s the ring is
        // open and the mine hidden. The log line is counted again then, because the hero has stood
        // in the trigger the whole time.
        Seconds(p, 0.5f);
        Assert.Single(p.Engine.Log.Lines, l => l.Text == "LandmineActivated");
        Assert.False(p.Mission.preLevelFail!.SceneObject.ActiveSelf);
        Seconds(p, 0.6f);
        Assert.True(p.Mission.preLevelFail.SceneObject.ActiveSelf);
        Assert.False(mine.ActiveSelf);
        Assert.Single(p.Engine.Log.Lines, l => l.Text == "LandmineActivated");
    }

    /// <summary>
    /// Both cases press the same keys, and the switch's value is itself the expected result:
    /// nothing happens without it, and with it F opens the ring and L then finishes the game.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void L_finishes_and_F_fails_only_with_the_developer_switch(bool dev)
    {
        using var p = new PilotRun(2, unlocked: 3, move: false, dev: dev);
        p.StartMission();
        var keys = p.Engine.Input.Keyboard;
        keys.Set(Key.F, true);
        p.Step(0.1f);
        keys.Set(Key.F, false);
        p.Step(0.1f);
        Assert.Equal(dev, p.Mission.preLevelFail!.SceneObject.ActiveSelf);
        keys.Set(Key.L, true);
        p.Step(0.1f);
        keys.Set(Key.L, false);
        p.Step(2.1f);
        Assert.Equal(dev, p.Manager.IsGameFinished);
    }

    [Fact]
    public void The_tenth_grenade_of_level_5_finishes_the_mission()
    {
        using var p = new PilotRun(5, unlocked: 6, move: false);
        p.StartMission();
        // Nine grenades must not be enough. The 2.1 second wait gives a finish wrongly started by
        // the ninth time to show before the tenth is counted.
        for (int i = 0; i < 9; i++) p.Mission.CountGrenade(null);
        p.Step(2.1f);
        Assert.False(p.Manager.IsGameFinished);
        p.Mission.CountGrenade(null);
        p.Step(2.1f);
        Assert.True(p.Manager.IsGameFinished);
        Assert.Equal(10, p.Mission.grenedeCount);
    }

    [Fact]
    public void Police_cars_come_from_their_template_and_a_missing_template_is_skipped_quietly()
    {
        using var p = new PilotRun(4, unlocked: 5, move: false);
        p.StartMission();
        p.Step(0.1f);
        var spots = p.Engine.FindComponents<PoliceCarSpawn>();
        Assert.Equal(2, spots.Count);
        // The null-conditional turns a spot that spawned nothing into a failed comparison rather
        // than an exception.
        Assert.All(spots, s => Assert.Equal("Car", s.spawned?.Tag));
        var nowhere = new SceneObject("PoliceCarSpawn");
        // No template exists at this path, so spawned must stay null and the log must hold no
        // error that names it.
        var spawn = nowhere.AddComponent(new PoliceCarSpawn { templatePath = "Vehicles/NoSuchCar" });
        p.Engine.Spawn(nowhere);
        p.Step(0.1f);
        Assert.Null(spawn.spawned);
        Assert.DoesNotContain(p.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("NoSuchCar"));
    }

    [Fact]
    public void Falling_into_the_sea_opens_the_ring()
    {
        using var p = new PilotRun(6, unlocked: 7, move: false);
        p.StartMission();
        var layout = p.Engine.FindComponent<Korvane.Content.City.CityMap>()!.Layout;
        // Over the water beyond the quay edge: he drops in.
        p.Hero.Transform.Position = new Vector3(0f, 0.5f, layout.QuayEdgeZ - 8f);
        p.Step(2f);
        Assert.Contains(p.Engine.Log.Lines, l => l.Text == "In to the ocean");
        Assert.True(p.Mission.preLevelFail!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_briefing_frees_the_cursor_and_a_mouse_click_on_Continue_starts_the_mission()
    {
        using var p = new PilotRun(2, unlocked: 3);
        p.Host.InputSource = null; // the mouse does it
        p.Step(1f);
        Assert.True(p.Engine.Input.PointerLocked);
        // This brings the time to 10.5 s, past the opening of the briefing, which must have
        // released the pointer that was locked at 1 s.
        p.Step(9.5f);
        var dialog = p.Mission.dialogController!;
        Assert.True(dialog.SceneObject.ActiveSelf);
        Assert.False(p.Engine.Input.PointerLocked);
        // A pause and a resume over the briefing leave the cursor free for it.
        p.Manager.StopGame();
        p.Step(0.1f);
        p.Manager.ResumeGame();
        p.Step(0.1f);
        Assert.False(p.Engine.Input.PointerLocked);
        var mouse = p.Engine.Input.Mouse;
        var (pos, size) = dialog.continueButton!.GetComponent<UiRect>()!.ScreenBounds();
        // The bounds give a corner and a size, so half the size is added to hit the button's
        // centre. Moving, pressing and releasing each get their own step, so the UI sees them as
        // separate states.
        mouse.SetPosition(pos + size / 2);
        p.Step(0.05f);
        mouse.SetButton(MouseButton.Left, true);
        p.Step(0.05f);
        mouse.SetButton(MouseButton.Left, false);
        p.Step(0.1f);
        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.True(M_GameManager.PlayerCharAlive);
        Assert.True(p.Engine.Input.PointerLocked);
    }

    [Fact]
    public void Continue_shows_the_two_hints_five_seconds_each()
    {
        using var p = new PilotRun(6, unlocked: 7, move: false);
        p.StartMission();
        Assert.True(p.Mission.dialogController!.isMissionContinue);
        Assert.True(p.Mission.instructionMsg!.ActiveSelf);
        Assert.False(p.Mission.instructionMsg2!.ActiveSelf);
        // The first hint gives way to the second at 5 seconds, and after 10.2 seconds in all both
        // are gone.
        p.Step(5.1f);
        Assert.False(p.Mission.instructionMsg.ActiveSelf);
        Assert.True(p.Mission.instructionMsg2.ActiveSelf);
        p.Step(5.1f);
        Assert.False(p.Mission.instructionMsg2.ActiveSelf);
    }

    [Fact]
    public void Pause_panel_resumes_and_restarts_the_city_at_once()
    {
        using var p = new PilotRun(2, unlocked: 3, move: false);
        p.StartMission();
        p.Manager.StopGame();
        p.Step(0.1f);
        var pause = p.Manager._pauseObject!.GetComponent<PauseController>()!;
        pause.ResumeButton!.Click();
        // Checked without a step: resuming has to restore the time scale within the click itself.
        Assert.Equal(1f, p.Engine.Clock.Scale);
        Assert.False(pause.SceneObject.ActiveSelf);
        p.Manager.StopGame();
        p.Step(0.1f);
        // The old manager is kept because the scene's name is the same before and after; only a
        // different instance proves that the city was really loaded anew. The restart is made from
        // a pause, so the time scale must also be back at 1.
        var before = M_GameManager.mee;
        pause.RestartButton!.Click();
        p.Step(0.1f);
        Assert.Equal("Korvane", p.Engine.ActiveScene.Name);
        Assert.Equal(1f, p.Engine.Clock.Scale);
        Assert.NotSame(before, M_GameManager.mee);
    }

    [Fact]
    public void The_full_game_grant_adds_100000_coins_and_shows_them()
    {
        using var p = new PilotRun(2, unlocked: 3, coins: 7, move: false);
        // StartMission is not called, so the grant must also reach the store and the coin text
        // before the mission has begun.
        p.Step(0.1f);
        M_GameManager.fullCoinsForFullGame();
        Assert.Equal(100007, p.Store.GetInt(GameEnum.InGameCoins));
        Assert.Equal("100007", p.Mission.InGameCoinsText!.Text);
    }

    [Fact]
    public void A_homing_blast_keeps_the_offset_it_chose_and_explodes_beside_the_player()
    {
        using var p = new PilotRun(6, unlocked: 7, move: false);
        p.StartMission();
        var hero = p.Hero.Transform;
        var missile = p.Engine.Instantiate(p.Engine.Resources.Load(KorvaneMissions.MissilePath)!, hero.Position + new Vector3(30, 6, 30), Quaternion.Identity);
        var blast = missile.GetComponent<M_Bullet>()!;
        p.Step(0.05f);
        // The offset is fixed at 1 in X and a whole number from 1 to 4 in Z. The test keeps the
        // value it finds, so it holds for whichever one was chosen.
        var chosen = blast.Direction;
        Assert.Equal(1f, chosen.X);
        Assert.InRange(chosen.Z, 1f, 4f);
        Assert.Equal(MathF.Round(chosen.Z), chosen.Z);
        // The hero walks for half a second so that an offset worked out again from his position
        // would show up as a change.
        p.Engine.Input.Keyboard.Set(Key.W, true);
        p.Step(0.5f);
        p.Engine.Input.Keyboard.Set(Key.W, false);
        Assert.Equal(chosen, blast.Direction);
        p.Step(3f);
        Assert.True(missile.IsDestroyed);
        Assert.True(p.Hero.IsAlive);
        // The hero's transform is read live, so the distance is to where he stands now and not to
        // where the missile was first aimed.
        Assert.True(Vector3.Distance(p.Mission._ParticleSystem!.Transform.Position, hero.Position) < 6f);
    }
}
