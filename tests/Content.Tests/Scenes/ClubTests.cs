/*
 * Covers the club door and the gangs in the city scene, and the guests and exit inside the club.
 * Most tests place the hero in or beside a zone, step a few frames so the zone can react, then
 * answer its popup by clicking. The results are read from the store, the active scene, the engine
 * log and static managers such as M_GameManager.mee, which exist only once the scene is running.
 * Two tests need no scene: one checks how a gang name is cut from an object name, the other builds
 * a group on an empty engine.
 */
using System.Numerics;
using Korvane.Content.Scenes;
using Korvane.Engine;
using Xunit;

namespace Korvane.Content.Tests.Scenes;

public class ClubTests
{
    /// <summary>
    /// Writes the balance to the store before the city loads, then steps three frames so its
    /// objects can be found.
    /// </summary>
    static GameRun City(int coins, Action? prepare = null)
    {
        var run = new GameRun(KorvaneScene.Name, seed: s => s.SetInt(GameEnum.InGameCoins, coins), prepare: prepare);
        run.Step(3);
        return run;
    }

    /// <summary>
    /// Moves the hero straight to the zone instead of walking. The position is set 0.95 below the
    /// zone's centre, and the three frames give the zone time to notice the overlap.
    /// </summary>
    static void WalkInto(GameRun run, SceneObject zone)
    {
        var hero = run.Engine.FindWithTag("Player")!;
        hero.Transform.Position = zone.Transform.Position - new Vector3(0, 0.95f, 0);
        run.Step(3);
    }

    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    public void The_club_door_asks_1000_coins_and_takes_them_only_when_the_balance_covers_it(int coins, bool enters)
    {
        var bought = new List<int>();
        // Records purchase requests without granting anything, so the poor case can show that the
        // full game was offered.
        using var run = City(coins, prepare: () => Purchases.Provider = (i, _) => bought.Add(i));
        var popup = run.Object("GotoClubPopup");
        Assert.False(popup.ActiveSelf);
        WalkInto(run, run.Object("ClubDoorZone"));
        Assert.True(popup.ActiveSelf);
        Assert.False(run.Engine.Input.PointerLocked); // the question can be answered with the mouse
        run.Click("Yes");
        if (enters)
        {
            // The price equals the balance here, 1000 - 1000 = 0, so the exact amount must be
            // enough.
            Assert.Equal(0, run.Store.GetInt(GameEnum.InGameCoins));
            Assert.False(popup.ActiveSelf);
            // The scene change may take some frames, so up to 60 are allowed before this counts as
            // a failure.
            Assert.True(run.Until(() => run.Scene == ClubScene.Name, 1f));
            Assert.Empty(bought);
        }
        else
        {
            var poor = run.Object("NotEnoughCoins");
            Assert.True(poor.ActiveSelf);
            Assert.Equal(999, run.Store.GetInt(GameEnum.InGameCoins));
            // 63 frames, just past one second: by then both panels have closed and the offer has
            // been made, while the hero is still in the city.
            run.Seconds(1.05f);
            Assert.False(popup.ActiveSelf);
            Assert.False(poor.ActiveSelf);
            Assert.Equal(new[] { Purchases.FullGame }, bought);
            Assert.Equal(KorvaneScene.Name, run.Scene);
        }
    }

    [Fact]
    public void Gang_members_stand_still_and_their_area_talks_when_the_hero_comes_near()
    {
        using var run = City(0);
        var area = run.Object("Gang_Vipers");
        // The members have no parent in the running scene, so they are collected by name prefix
        // and not through the group.
        var members = run.Engine.FindComponents<EnemyBehaviour>(includeInactive: true).FindAll(e => e.Name.StartsWith("Gang_Vipers"));
        Assert.Equal(3, members.Count);
        Assert.All(members, m => Assert.False(m.Enabled));
        Assert.All(members, m => Assert.Null(m.SceneObject.Parent));
        // Their behaviour is disabled so they stand still, yet they must go on taking part in
        // collisions.
        Assert.All(members, m => Assert.True(m.GetComponent<CapsuleMover>()!.DetectCollisions));
        // Into the area beside the group, not into the members.
        var hero0 = run.Engine.FindWithTag("Player")!;
        hero0.Transform.Position = area.Transform.Position + new Vector3(4.5f, -1f, 0f);
        run.Step(3);
        var gm = M_GameManager.mee!;
        Assert.True(gm.isPlayerInsideGangCollider);
        Assert.Equal("Vipers", gm.gangColliderName);
        Assert.True(run.Engine.Log.Contains("col names : Vipers"));
        var talk = soundmanager_in_game.mee!.sounds.Find(s => s.name == "grouptalking")!;
        Assert.True(talk.source!.IsPlaying);
        var hero = run.Engine.FindWithTag("Player")!;
        // Moving 30 units away leaves the area, which must clear the inside flag again.
        hero.Transform.Position += new Vector3(0, 0, -30f);
        run.Step(3);
        Assert.False(gm.isPlayerInsideGangCollider);
    }

    /// <summary>
    /// Only the second piece counts: Gang_Vipers_north still gives Vipers, and a name without an
    /// underscore gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("Gang_Vipers", "Vipers")]
    [InlineData("Gang_Vipers_north", "Vipers")]
    [InlineData("Gangs", "")]
    public void The_gang_name_is_the_part_after_the_first_underscore(string objectName, string gang) =>
        Assert.Equal(gang, GangsCollider.GangName(objectName));

    [Fact]
    public void A_gang_group_with_one_child_has_no_members()
    {
        var engine = new GameEngine();
        using var _ = engine;
        // Makes this engine current before any component is created, as GameRun does for the other
        // tests.
        using var scope = EngineContext.Use(engine);
        var group = new SceneObject("GangGroup");
        new SceneObject("Gang_Lonely", group);
        var gc = group.AddComponent(new GangController());
        engine.Spawn(group);
        new HeadlessHost(engine).Step(2);
        Assert.Empty(gc.obj);
    }

    [Fact]
    public void Guests_react_to_a_bump_with_a_gesture_and_a_voice_at_their_place_and_the_exit_asks_first()
    {
        using var run = new GameRun(ClubScene.Name);
        run.Step(3);
        Assert.Contains(Soundmanager_in_club.mee!.Speakers, s => s.IsPlaying);
        var guest = run.Engine.FindComponents<BarCharecters_Hitting>()[0];
        var hero = run.Engine.FindWithTag("Player")!;
        hero.Transform.Position = guest.Transform.Position + new Vector3(0, 0, -0.9f);
        run.Step(3);
        Assert.True(run.Engine.Log.Contains("char_hit"));
        // Both ends are allowed, so the gesture number is one of 1, 2, 3 or 4.
        Assert.InRange(guest.rand, 1, 4);
        var sm = Soundmanager_in_club.mee;
        var voices = new[] { sm.male_character_Hello, sm.Fiu_Fiu_sound, sm.Coward_Man, sm.WrongHouseSound,
                             sm.female_compalining1, sm.female_compalining2, sm.female_compalining3, sm.female_compalining4 };
        // The voice is not predictable, so all eight candidates are checked and exactly one must
        // be active, whichever guest was hit.
        var playing = Array.FindAll(voices, v => v!.ActiveSelf);
        Assert.Single(playing);
        // The voice object is moved under the guest, which makes the sound come from where the
        // guest stands.
        Assert.Same(guest.Transform, playing[0]!.Transform.Parent);
        // Facing the player now.
        var toHero = Vector3.Normalize(new Vector3(hero.Transform.Position.X - guest.Transform.Position.X, 0, hero.Transform.Position.Z - guest.Transform.Position.Z));
        // Height is left out of the direction, and a dot product above 0.95 means the guest faces
        // the hero to within about 18 degrees.
        Assert.True(Vector3.Dot(guest.Transform.Forward, toHero) > 0.95f);

        var popup = run.Object("ExitSurePopup");
        hero.Transform.Position = run.Object("ExitZone").Transform.Position - new Vector3(0, 0.95f, 0);
        run.Step(3);
        Assert.True(popup.ActiveSelf);
        Assert.False(run.Engine.Input.PointerLocked);
        run.Click("No");
        Assert.False(popup.ActiveSelf);
        Assert.True(run.Engine.Input.PointerLocked); // back to mouse look
        Assert.Equal(ClubScene.Name, run.Scene);
        // Answering No left the hero inside the zone. Stepping out and back in makes a new entry,
        // which brings the question up again.
        hero.Transform.Position += new Vector3(0, 0, -4f);
        run.Step(3);
        hero.Transform.Position = run.Object("ExitZone").Transform.Position - new Vector3(0, 0.95f, 0);
        run.Step(3);
        run.Click("Yes");
        Assert.Equal(KorvaneScene.Name, run.Scene);
    }
}
