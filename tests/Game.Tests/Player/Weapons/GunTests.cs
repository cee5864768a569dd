/*
 * Plays the guns through a WeaponWorld: rate of fire, magazine and reserve, reloading, drawing and
 * putting away, scoping and the HUD texts, with picking up and dropping in PickUpTests. A test
 * sets the gun's numbers, sends key or mouse input, steps by frames or seconds, and then reads the
 * player, the gun and the HUD. Some flags change at the press itself, while the gun in hand
 * follows only when its motion is over, which is what the waits are for. Slots count from 0 and
 * digit keys from 1, so Digit2 means slot 1.
 */
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Player.Weapons;

public class GunTests
{
    /// <summary>
    /// The text is reserve first, then magazine: "90/30" is 90 in reserve and 30 loaded, and "0/0"
    /// is shown with no gun in hand.
    /// </summary>
    static string AmmoText(WeaponWorld w) => w.Player.weaponSettings.BulletCountText!.GetComponent<UiText>()!.Text;

    [Fact]
    public void Holding_fire_shoots_every_nine_frames_or_so_and_stops_after_the_magazine_with_the_reload_hint()
    {
        using var w = new WeaponWorld(gun: 2, extra: WeaponWorld.WallAt(15f));
        var gun = w.Gun!;
        Assert.NotNull(gun);
        // Set here so that the counts below don't hang on the gun's own tuning.
        gun.ShootFrequency = 0.14f;
        gun.MagCapacity = 30;
        gun.BulletsInMag = 30;
        var shots = new List<int>();
        var hint = w.Rig.Hud.Transform.FindDeep("ReloadHint")!.SceneObject;
        bool hintBefore30 = false, hintAt30 = false;
        w.Player.OnGunFireEvent += () =>
        {
            shots.Add(w.Engine.Clock.FrameCount);
            // The |= remembers a hint seen at any of the first 29 shots. At the 30th the hint has
            // to be up already when the event is raised, not a frame later.
            if (shots.Count < 30) hintBefore30 |= hint.ActiveSelf;
            else hintAt30 = hint.ActiveSelf;
        };

        w.Mouse.SetButton(MouseButton.Left, true);
        // Longer than the magazine lasts: 29 gaps of 0.14 s are about 4.1 s. The rest of the hold
        // shows that an empty gun neither fires on nor reloads from its reserve of 120.
        w.Seconds(6f);
        w.Mouse.SetButton(MouseButton.Left, false);

        Assert.Equal(30, shots.Count);
        // At 60 frames a second 0.14 s is 8.4 frames, and a shot can only fall on a whole frame,
        // so the gaps vary around that.
        for (int i = 1; i < shots.Count; i++) Assert.InRange(shots[i] - shots[i - 1], 8, 10);
        Assert.Equal(0, gun.BulletsInMag);
        Assert.False(hintBefore30);
        Assert.True(hintAt30);
        Assert.Equal("120/0", AmmoText(w));
    }

    [Theory]
    [InlineData(60)]
    [InlineData(14)]
    [InlineData(3)]
    public void A_held_trigger_fires_at_the_guns_interval_whatever_the_frame_rate(int fps)
    {
        using var w = new WeaponWorld(gun: 2, extra: WeaponWorld.WallAt(15f));
        var gun = w.Gun!;
        gun.ShootFrequency = 0.14f;
        // More than two seconds of fire can use (about 15 rounds), so the magazine never limits
        // the count.
        gun.MagCapacity = 60;
        gun.BulletsInMag = 60;
        int shots = 0;
        double first = -1, last = 0;
        w.Player.OnGunFireEvent += () => shots++;
        w.Host.FrameTime = 1f / fps;

        w.Mouse.SetButton(MouseButton.Left, true);
        for (int i = 0; i < 2 * fps; i++) // two seconds
        {
            w.Host.Step();
            // Set once, at the first frame that has seen a shot; the hold is measured from there
            // to the last frame.
            if (shots > 0 && first < 0) first = w.Engine.Clock.GameTime;
            last = w.Engine.Clock.GameTime;
        }
        w.Mouse.SetButton(MouseButton.Left, false);

        // One round at the first frame and one every 0.14 s of the hold after it, at 60, 14 or 3 frames a
        // second alike (a frame-bound gun gets 6 rounds at 3 frames a second, 10 at 14).
        int expected = (int)Math.Floor((last - first) / 0.14 + 1e-6) + 1;
        // If the first frame fires, 60 frames a second leave about 1.98 s, so 14 intervals and 15
        // rounds. At 3 frames a second five frames of 1/3 s remain, 1.67 s, so 11 intervals and 12
        // rounds, which is the least accepted here.
        Assert.True(expected >= 12, $"held only {last - first:0.00} s");
        // At 3 frames a second one frame spans more than two intervals, so several rounds have to
        // go out in the same frame to reach this count.
        Assert.InRange(shots, expected - 1, expected);
        Assert.Equal(60 - shots, gun.BulletsInMag);
    }

    [Fact]
    public void Reload_hint_shows_after_the_last_round_and_goes_after_its_time()
    {
        // One round is left, so a single click empties the magazine.
        using var w = new WeaponWorld(gun: 2, setUp: r => r.Player.weaponSettings.AllWeapons[2]!.BulletsInMag = 1);
        var hint = w.Rig.Hud.Transform.FindDeep("ReloadHint")!.SceneObject;
        w.Click(MouseButton.Left);
        Assert.Equal(0, w.Gun!.BulletsInMag);
        Assert.True(hint.ActiveSelf);
        w.Seconds(1.5f);
        Assert.False(hint.ActiveSelf);
    }

    /// <summary>
    /// A reload moves the smaller of the free room and the reserve. With 10 of 30 loaded there is
    /// room for 20: a reserve of 5 gives 15 and 0, a reserve of 100 gives 30 and 80.
    /// </summary>
    public static TheoryData<int, int, int, int, int, bool> Reloads => new()
    {
        // magazine, capacity, reserve -> magazine, reserve after; whether the reload ran
        { 10, 30, 5, 15, 0, true },
        { 10, 30, 100, 30, 80, true },
        { 30, 30, 90, 30, 90, false },   // full magazine: refused
        { 12, 30, 0, 12, 0, false },     // nothing in reserve: refused
    };

    [Theory]
    [MemberData(nameof(Reloads))]
    public void Reload_moves_what_the_reserve_has_into_the_magazine(int mag, int cap, int reserve, int magAfter, int reserveAfter, bool runs)
    {
        using var w = new WeaponWorld(gun: 2, setUp: r =>
        {
            var g = r.Player.weaponSettings.AllWeapons[2]!;
            g.BulletsInMag = mag;
            g.MagCapacity = cap;
            g.BulletsAmount = reserve;
        });
        w.Press(Key.R);
        Assert.Equal(runs, w.Player.IsReloading);
        // The gun is blocked while the reload runs and has to be free again at the end, also after
        // a refused one.
        if (runs) Assert.False(w.Gun!.CanShoot);
        w.Seconds(2f);
        Assert.False(w.Player.IsReloading);
        Assert.Equal(magAfter, w.Gun!.BulletsInMag);
        Assert.Equal(reserveAfter, w.Gun.BulletsAmount);
        Assert.Equal($"{reserveAfter}/{magAfter}", AmmoText(w));
        Assert.True(w.Gun.CanShoot);
    }

    [Fact]
    public void A_second_reload_is_refused_once_the_reserve_is_spent()
    {
        using var w = new WeaponWorld(gun: 2, setUp: r =>
        {
            var g = r.Player.weaponSettings.AllWeapons[2]!;
            g.BulletsInMag = 10;
            g.BulletsAmount = 5;
        });
        w.Press(Key.R);
        w.Seconds(2f);
        Assert.Equal("0/15", AmmoText(w));
        // The magazine holds 15 and still has room, so only the empty reserve can be the reason
        // for the refusal.
        w.Press(Key.R);
        Assert.False(w.Player.IsReloading);
    }

    [Fact]
    public void A_gun_drawn_with_an_empty_magazine_reloads_by_itself()
    {
        // Only one frame is settled, so that the reload which follows the draw happens under the
        // test's eyes and not before it.
        using var w = new WeaponWorld(gun: 2, settleFrames: 1, setUp: r =>
        {
            var g = r.Player.weaponSettings.AllWeapons[2]!;
            g.BulletsInMag = 0;
            g.BulletsAmount = 40;
        });
        Assert.True(w.Host.StepUntil(() => w.Player.IsReloading, 120));
        w.Seconds(2f);
        Assert.Equal(30, w.Gun!.BulletsInMag);
        // 30 of the 40 went into the empty magazine.
        Assert.Equal(10, w.Gun.BulletsAmount);
    }

    [Fact]
    public void Pressing_the_digit_of_the_gun_in_hand_puts_it_away_and_again_draws_it()
    {
        using var w = new WeaponWorld(gun: 1);
        var aug = w.Slot(1)!;
        Assert.Same(aug, w.Gun);
        Assert.True(aug.SceneObject.ActiveSelf);

        w.Press(Key.Digit2);
        // The mode flips at the press, but the gun leaves the hand only after the wait below.
        Assert.True(w.Player.IsUnarmedMode);
        w.Seconds(1.2f);
        Assert.Null(w.Gun);
        Assert.Equal(-1, w.Player.CurrentWeaponIndex);
        Assert.False(aug.SceneObject.ActiveSelf);
        Assert.Equal("0/0", AmmoText(w));

        w.Press(Key.Digit2);
        Assert.False(w.Player.IsUnarmedMode);
        w.Seconds(1.2f);
        Assert.Same(aug, w.Gun);
        Assert.True(aug.SceneObject.ActiveSelf);
        // The same rounds as at the start: putting a gun away and drawing it again does not change
        // its ammunition.
        Assert.Equal("90/30", AmmoText(w));
    }

    [Fact]
    public void The_shop_gun_in_slot_zero_starts_put_away_and_only_the_first_empty_slot_choice_puts_a_gun_away()
    {
        using var w = new WeaponWorld(gun: 0);
        // The gun is carried in slot 0 but not in hand, so its own digit draws it below instead of
        // putting it away.
        Assert.True(w.Player.IsUnarmedMode);
        Assert.Null(w.Gun);
        w.Press(Key.Digit1);
        w.Seconds(1.2f);
        Assert.Same(w.Slot(0), w.Gun);
        // Slot 4 is empty (the Mini Gun is not owned): the first such choice puts the gun away, later ones do nothing.
        w.Press(Key.Digit5);
        w.Seconds(1.2f);
        Assert.Null(w.Gun);
        w.Press(Key.Digit1);
        w.Seconds(1.2f);
        Assert.Same(w.Slot(0), w.Gun);
        w.Press(Key.Digit5);
        w.Seconds(1.2f);
        Assert.Same(w.Slot(0), w.Gun);
        Assert.False(w.Player.IsUnarmedMode);
    }

    [Fact]
    public void A_digit_pressed_during_the_start_up_put_away_draws_the_gun_once_it_is_over()
    {
        // Two frames in, the put-away clip of the start is still playing.
        using var w = new WeaponWorld(gun: 0, settleFrames: 2);
        Assert.True(w.Player.IsUnarmedMode);
        w.Press(Key.Digit1);
        // The press comes too early to act on, so it has to be remembered; the wait covers the
        // rest of the putting away and then the draw.
        w.Seconds(2.5f);
        Assert.Same(w.Slot(0), w.Gun);
        Assert.False(w.Player.IsUnarmedMode);
    }

    [Fact]
    public void Scope_toggles_but_is_refused_while_reloading_or_throwing_a_grenade()
    {
        // Not full, because R is refused on a full magazine and there would be no reload to try
        // the scope against.
        using var w = new WeaponWorld(gun: 1, setUp: r => r.Player.weaponSettings.AllWeapons[1]!.BulletsInMag = 20);
        w.Click(MouseButton.Right);
        Assert.True(w.Player.IsScoping);
        w.Click(MouseButton.Right);
        Assert.False(w.Player.IsScoping);

        w.Press(Key.R);
        Assert.True(w.Player.IsReloading);
        w.Click(MouseButton.Right);
        Assert.False(w.Player.IsScoping);
        w.Seconds(2f);
        Assert.False(w.Player.IsReloading);

        // Holding G keeps the throw going while the scope is tried; it ends only after the key is
        // let go.
        w.Keys.Set(Key.G, true);
        w.Step(2);
        Assert.True(w.Player.IsThrowingGrenade);
        w.Click(MouseButton.Right);
        Assert.False(w.Player.IsScoping);
        w.Keys.Set(Key.G, false);
        w.Seconds(1f);
        Assert.False(w.Player.IsThrowingGrenade);
    }

    [Fact]
    public void A_gun_without_a_scope_does_not_scope_and_says_so_on_the_hud()
    {
        using var w = new WeaponWorld(gun: 4);
        Assert.False(w.Gun!.ScopeSettings.IsScopeAvailable);
        var hint = w.Rig.Hud.Transform.FindDeep("NoScopeHint")!.SceneObject;
        // Checked before the click, so that the hint seen later can only come from the refused
        // scope.
        Assert.False(hint.ActiveSelf);
        w.Click(MouseButton.Right);
        Assert.False(w.Player.IsScoping);
        Assert.True(hint.ActiveSelf);
        Assert.Equal("The " + w.Gun.SceneObject.Name + " has no scope", hint.GetComponent<UiText>()!.Text);
        w.Seconds(2f);
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void The_crosshair_turns_to_its_enemy_form_over_anything_tagged_enemy()
    {
        // Each tag gets a world of its own with a wall of that tag 12 m away. The two checks below
        // also require that exactly one form is on at a time.
        foreach (var (tag, enemy) in new[] { ("Building", false), ("EnemyDamagable", true), ("Enemy", true) })
        {
            using var w = new WeaponWorld(gun: 1, extra: WeaponWorld.WallAt(12f, tag));
            var c = w.Rig.Hud.GetComponentInChildren<PlayerCrosshair>()!;
            w.Step(2);
            Assert.Equal(enemy, c.enemyCrosshair!.SceneObject.ActiveSelf);
            Assert.Equal(!enemy, c.peacefuCrosshair!.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void Kick_range_upside_down_is_reported_and_straightened()
    {
        var log = new Logger();
        // The maximum of 0.2 lies under the minimum of 0.5; after Validate it reads 0.5, and the
        // log names the fault. No world or engine is needed for this.
        var gun = new PlayerWeapon { MinDeviationAlongY = 0.5f, MaxDeviationAlongY = 0.2f };
        gun.Validate(log);
        Assert.Equal(0.5f, gun.MaxDeviationAlongY);
        Assert.Contains(log.Lines, l => l.Text.Contains("MinDeviationAlongY has to be less than maxDeviationAlongY"));
    }
}

public class PickUpTests
{
    /// <summary>
    /// The transform that the gun in slot 1 hangs from, so it can only be asked for while that slot
    /// is filled.
    /// </summary>
    static Transform Hand(WeaponWorld w) => w.Slot(1)!.Transform.Parent!;

    [Fact]
    public void Walking_into_a_gun_picks_it_up_into_the_first_free_slot_and_draws_it()
    {
        SceneObject? lying = null;
        // The scene arrives through extra and is used in setUp, so this relies on the world
        // calling extra first.
        using var w = new WeaponWorld(gun: 1, setUp: r =>
        {
            var hand = r.Player.weaponSettings.AllWeapons[1]!.Transform.Parent;
            lying = Korvane.Content.Weapons.DistrictWeapons.PickUp(4, new System.Numerics.Vector3(0, 0.9f, 3f), 0f, hand);
            w_scene!.Add(lying);
        }, extra: s => w_scene = s);
        var picked = new List<PlayerWeapon>();
        w.Player.OnWeaponPickedUpEvent += picked.Add;
        w.Keys.Set(Key.W, true);
        Assert.True(w.Host.StepUntil(() => picked.Count > 0, 300), "walked into the gun");
        w.Keys.Set(Key.W, false);
        var mini = lying!.GetComponent<PlayerWeapon>()!;
        Assert.Same(mini, w.Slot(0)); // slot 0 was free: only the AUG is carried
        Assert.Same(Hand(w), mini.Transform.Parent);
        Assert.Equal(System.Numerics.Vector3.One, mini.Transform.LocalScale);
        // A carried gun has its collider off and is back at normal scale; lying on the ground
        // after a drop it has the collider on and twice the size.
        Assert.False(lying.GetComponent<Collider>()!.Enabled);
        w.Seconds(1.2f);
        Assert.Same(mini, w.Gun);
        Assert.True(mini.SceneObject.ActiveSelf);
        Assert.False(w.Slot(1)!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A static field, because the setUp lambda has to reach the scene that the extra lambda
    /// receives; it holds the scene of the latest world that set it.
    /// </summary>
    static Scene? w_scene;

    [Fact]
    public void Dropping_puts_the_gun_three_metres_ahead_at_hand_height_and_walking_back_into_it_picks_it_up()
    {
        using var w = new WeaponWorld(gun: 1);
        var aug = w.Slot(1)!;
        // Hand height and hero position are noted before the drop, since afterwards the gun has no
        // parent to ask.
        var handY = aug.Transform.Parent!.Position.Y;
        var heroAt = w.Player.Transform.Position;
        w.Press(Key.K);
        Assert.Null(w.Slot(1));
        Assert.Null(w.Gun);
        Assert.Equal(-1, w.Player.CurrentWeaponIndex);
        Assert.True(w.Player.IsUnarmedMode);
        Assert.Equal("0/0", w.Player.weaponSettings.BulletCountText!.GetComponent<UiText>()!.Text);
        Assert.Null(aug.Transform.Parent);
        var d = aug.Transform.Position - heroAt;
        // About 3 m ahead, with 0.7 m of play to either side.
        Assert.InRange(d.Z, 2.3f, 3.7f);
        Assert.InRange(aug.Transform.Position.Y, handY - 0.2f, handY + 0.2f);
        Assert.Equal(new System.Numerics.Vector3(2f), aug.Transform.LocalScale);
        Assert.True(aug.GetComponent<Collider>()!.Enabled);

        w.Keys.Set(Key.W, true);
        // Both slots are free after the drop, so the gun may come back into either.
        Assert.True(w.Host.StepUntil(() => w.Slot(0) == aug || w.Slot(1) == aug, 400), "picked up again");
        w.Keys.Set(Key.W, false);
    }

    [Fact]
    public void With_every_slot_full_the_gun_stays_on_the_ground()
    {
        using var w = new WeaponWorld(gun: 1);
        var slots = w.Player.weaponSettings.AllWeapons;
        // Fills only the empty slots, with the same gun again: what counts here is that no slot is
        // null.
        for (int i = 0; i < slots.Length; i++) slots[i] ??= w.Slot(1);
        var lying = Korvane.Content.Weapons.DistrictWeapons.PickUp(3, new System.Numerics.Vector3(0, 0.9f, 2.5f), 0f, w.Slot(1)!.Transform.Parent);
        w.Engine.Spawn(lying);
        w.Keys.Set(Key.W, true);
        w.Seconds(3f);
        w.Keys.Set(Key.W, false);
        // After three seconds of walking at it, the gun still hangs from nothing and can still be
        // touched, so it was not taken.
        Assert.Null(lying.Transform.Parent);
        Assert.True(lying.GetComponent<Collider>()!.Enabled);
    }
}
