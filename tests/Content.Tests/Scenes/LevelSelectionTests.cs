/*
 * Checks the level building, where rooms open according to a stored count of unlocked levels and
 * walking into one chooses its level. `Building` starts the scene with that count and some coins,
 * and the tests then read the `LevelSelection` instance, move or walk the hero, or click buttons.
 * The count runs from 1 while rooms are indexed from 0, so the newest open room is always count -
 * 1. The choice itself lands in the static `SelectedLevelTemp`, which tests preset when they must
 * show that it stays unchanged.
 */
using System.Numerics;
using Korvane.Content.Scenes;
using Korvane.Engine;
using Xunit;

namespace Korvane.Content.Tests.Scenes;

public class LevelSelectionTests
{
    static GameRun Building(int? unlocked = null, int coins = 0)
    {
        var run = new GameRun(LevelSelectionScene.Name, seed: s =>
        {
            // With null the key is left unwritten, so the test sees what the scene makes of a
            // store that has no count.
            if (unlocked is { } n) s.SetInt(GameEnum.TotalUnlockedLevels, n);
            s.SetInt(GameEnum.InGameCoins, coins);
        });
        run.Step(2);
        return run;
    }

    /// <summary>
    /// The null case has no stored count and must come out as 1. The others cover a partly open
    /// building and one with its twenty rooms open.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(3, 3)]
    [InlineData(20, 20)]
    public void Rooms_below_the_unlocked_count_open_green_and_the_rest_stay_shut_red(int? stored, int open)
    {
        using var run = Building(stored);
        var ls = LevelSelection.mee!;
        // A room for every level of the missions, named by its index.
        Assert.Equal(20, ls.LevelSelectionButtons.Length);
        Assert.Equal(ls.levelInfo!.rewards.Count, ls.LevelSelectionButtons.Length);
        // The name carries the level: a room whose name is not an index chooses nothing, as the
        // lobby test shows.
        for (int k = 0; k < 20; k++) Assert.Equal(k.ToString(), ls.LevelSelectionButtons[k].Name);
        // Read from the store, not from the scene, so in the null case the starting count of 1
        // must have been written back.
        Assert.Equal(open, run.Store.GetInt(GameEnum.TotalUnlockedLevels));
        for (int k = 0; k < LevelSelectionScene.RoomCount; k++)
        {
            bool o = k < open;
            // An open room needs both its swinging door and its entry collider enabled; a shut one
            // has neither, so it cannot be chosen by walking up to it.
            Assert.Equal(o, ls.mainDoorOpens[k]!.Enabled);
            Assert.Equal(o, ls.LevelSelectionButtons[k].GetComponent<BoxCollider>()!.Enabled);
            Assert.Equal(o ? LevelSelection.UnlockedColor : LevelSelection.LockedColor, ls.levelNumberText[k]!.Color);
        }
        // With a count of 3 the open rooms are 0, 1 and 2, so the current door is index 2.
        Assert.Same(ls.mainDoorOpens[open - 1], ls.currentdoor);
        Assert.Equal(open < LevelSelectionScene.RoomCount, run.Object("UnlockAllLevels").ActiveSelf);
        Assert.Equal(LevelSelection.Instruction, run.Object("Instruction").GetComponentInChildren<UiText>()!.Text);

        // Open doors swing a quarter turn; shut ones do not move.
        run.Seconds(2f);
        var openYaw = Transform.ToEuler(ls.mainDoorOpens[0]!.Transform.LocalRotation).Y;
        // The swing goes the negative way, so a quarter turn of -90 degrees is read as about 270.
        Assert.InRange(openYaw, 265f, 275f);
        // With each room open there is no door at index `open` to look at, hence the guard. The
        // remainder makes a yaw read as 360 count as 0.
        if (open < LevelSelectionScene.RoomCount)
            Assert.Equal(0f, Transform.ToEuler(ls.mainDoorOpens[open]!.Transform.LocalRotation).Y % 360f, 1);
    }

    /// <summary>
    /// First, second and last place of the fifteen-entry table. The count n picks entry n - 1, so
    /// 15 reads index 14 and gets 33.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 3.2f)]
    [InlineData(15, 33f)]
    public void The_part_table_places_the_marker_and_logs_the_door(int n, float x)
    {
        using var run = Building(n);
        var ls = LevelSelection.mee!;
        var marker = ls.LevelIndicator!;
        var start = marker.Transform.Position;
        // The scene places its marker by `DoorX`, as a later test checks, so the default table is
        // put in by hand and the placing run again. Only x may change; y and z are kept from
        // `start`.
        ls.LevelIndicatorX = LevelSelection.DefaultIndicatorX;
        ls.LevelIndicatorFunction();
        Assert.Equal(new Vector3(x, start.Y, start.Z), marker.Transform.Position);
        Assert.Equal(marker.Transform.Position, ls.StartPosOfLevelIndicator);
        Assert.True(run.Engine.Log.Contains("AT Door" + n));
    }

    [Fact]
    public void A_count_beyond_the_table_leaves_the_marker_where_it_is()
    {
        // One more than the table's fifteen entries: a count of 16 would need index 15, which does
        // not exist.
        using var run = Building(16);
        var ls = LevelSelection.mee!;
        Assert.Equal(15, LevelSelection.DefaultIndicatorX.Length);
        ls.LevelIndicatorX = LevelSelection.DefaultIndicatorX;
        var before = ls.LevelIndicator!.Transform.Position;
        // Emptied so that a door line logged while the scene started cannot be mistaken for one
        // from the call below.
        run.Engine.Log.Clear();
        ls.LevelIndicatorFunction();
        Assert.Equal(before, ls.LevelIndicator.Transform.Position);
        Assert.False(run.Engine.Log.Contains("AT Door"));
    }

    [Fact]
    public void The_building_marks_its_newest_open_room()
    {
        using var run = Building(4);
        Assert.Equal(LevelSelectionScene.DoorX(3), LevelSelection.mee!.LevelIndicator!.Transform.Position.X, 3);
    }

    [Fact]
    public void Walking_into_an_open_room_chooses_its_level_and_opens_the_gun_shop_half_a_second_later()
    {
        // A count of 3 makes room 2 the newest open one, so its entry collider is enabled.
        using var run = Building(3);
        var room = LevelSelection.mee!.LevelSelectionButtons[2];
        var hero = run.Engine.FindWithTag("Player")!;
        // Put the hero in the corridor in front of room 2 and walk him in.
        hero.Transform.Position = new Vector3(LevelSelectionScene.DoorX(2), 0.05f, 2f);
        run.Step(5);
        // W is held down until the choice is made, because the hero has to cross into the room by
        // walking.
        run.Engine.Input.Keyboard.Set(Key.W, true);
        Assert.True(run.Until(() => LevelSelection.SelectedLevelTemp == 2, 6f));
        run.Engine.Input.Keyboard.Set(Key.W, false);
        // The screen's view, then the room's first entry, in the heat map.
        Assert.EndsWith(",L0,L2", run.Store.GetString(PrefKeys.heatmapstring));
        // The choice and the scene change are separate moments: the building must still be active
        // here, and the gun shop follows within the limit below.
        Assert.Equal(LevelSelectionScene.Name, run.Scene);
        Assert.True(run.Until(() => run.Scene == GunSelectionScene.Name, 1.5f));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Only_the_player_chooses_and_a_room_named_otherwise_says_so()
    {
        using var run = Building();
        // A marker value: entering room 0 would write 0, so a 5 that survives proves that nothing
        // was chosen.
        LevelSelection.SelectedLevelTemp = 5;
        var entry = LevelSelection.mee!.LevelSelectionButtons[0];
        var crate = new SceneObject("Crate");
        // The crate starts 3 units away and gets one frame there, so that moving it is a real
        // entry into the room. It has a collider and a body like something that could trigger the
        // room, but not the Player tag.
        crate.Transform.Position = entry.Transform.Position + new Vector3(0, 0, 3f);
        crate.AddComponent(new BoxCollider(new Vector3(0.5f, 0.5f, 0.5f)));
        crate.AddComponent(new RigidBody { IsKinematic = true });
        run.Engine.Spawn(crate);
        run.Step();
        crate.Transform.Position = entry.Transform.Position;
        run.Seconds(1f);
        Assert.Equal(5, LevelSelection.SelectedLevelTemp);
        Assert.Equal(LevelSelectionScene.Name, run.Scene);

        // Now the player enters, but the name holds no index. The room must log an error and leave
        // the choice at 5, and not fall back to some level.
        entry.Name = "lobby";
        var hero = run.Engine.FindWithTag("Player")!;
        hero.Transform.Position = entry.Transform.Position - new Vector3(0, 0.95f, 0);
        run.Seconds(1f);
        Assert.Equal(5, LevelSelection.SelectedLevelTemp);
        Assert.Contains(run.Errors, e => e.StartsWith("LevelSelectionInSideRoom: room 'lobby'"));
    }

    [Fact]
    public void The_video_button_without_a_video_says_so_and_pays_nothing_and_a_watched_one_pays_100()
    {
        using var run = Building(coins: 40);
        // The pointer is released first so that the button can be clicked.
        run.Engine.Input.PointerLocked = false;
        run.Click("+100 coins (video)");
        Assert.Equal(40, run.Store.GetInt(GameEnum.InGameCoins));
        Assert.True(Toast.mee!.SceneObject.ActiveSelf);
        Assert.Equal(RewardedVideo.NotAvailable, Toast.mee.toastTxt!.Text);

        MissionServices.RewardedVideo = done => done(true);
        // The delegate now reports a watched video at once, so the same button pays within the
        // click: 40 + 100 = 140, in the store and in the coin text.
        run.Click("+100 coins (video)");
        Assert.Equal(140, run.Store.GetInt(GameEnum.InGameCoins));
        Assert.Equal("140", LevelSelection.mee!.ingameCoinsText!.Text);
    }

    [Fact]
    public void The_unlock_all_grant_opens_every_room_and_hides_its_button()
    {
        using var run = Building();
        var ls = LevelSelection.mee!;
        // Called on the live scene, so it must update the doors, number colours and button already
        // on show as well as the stored count.
        ls.UnloclAllLevelCallback();
        Assert.Equal(LevelSelectionScene.RoomCount, run.Store.GetInt(GameEnum.TotalUnlockedLevels));
        Assert.All(ls.mainDoorOpens, d => Assert.True(d!.Enabled));
        Assert.All(ls.levelNumberText, t => Assert.Equal(LevelSelection.UnlockedColor, t!.Color));
        Assert.False(run.Object("UnlockAllLevels").ActiveSelf);
        // The static variant needs no instance and only its stored count is checked, which is
        // `UnlockAllDefault` and not the room count.
        LevelSelection.UnloclAllLevelCallbackClosed();
        Assert.Equal(LevelProgress.UnlockAllDefault, run.Store.GetInt(GameEnum.TotalUnlockedLevels));
    }

    [Fact]
    public void The_front_doors_open_when_the_player_walks_up()
    {
        using var run = Building();
        var left = run.Object("FrontDoorLeft").GetComponent<MainDoorOpen>()!;
        Assert.False(left.Enabled);
        run.Engine.Input.Keyboard.Set(Key.W, true);
        // The hero walks from his starting place until the left door reacts. The right one is
        // checked straight after, so both must be enabled together.
        Assert.True(run.Until(() => left.Enabled, 5f));
        run.Engine.Input.Keyboard.Set(Key.W, false);
        Assert.True(run.Object("FrontDoorRight").GetComponent<MainDoorOpen>()!.Enabled);
    }
}
