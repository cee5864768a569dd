/*
 * Drives the gun shop scene as a player would: `Shop` starts a run with a seeded store, `Open`
 * clicks the briefcase and hands back the live `GunSelections`, and the tests then click buttons
 * by label. Results are read from three places: the shop component, its static fields, and the
 * run's preference store. Ownership is the thread through most tests, since it decides whether the
 * price, the buy button and Play are offered. Static members such as `Gunindex`, `Cameraanim` and
 * `Purchases.Provider` are not tied to one run, so tests that need them preset do it through
 * `prepare`.
 */
using Korvane.Content.Scenes;
using Korvane.Engine;
using Xunit;

namespace Korvane.Content.Tests.Scenes;

public class GunShopTests
{
    static GameRun Shop(int coins = 0, Action<IPreferenceStore>? seed = null, Action? prepare = null)
    {
        var run = new GameRun(GunSelectionScene.Name, seed: s =>
        {
            // Coins are written before the test's own seed runs, so a seed that sets the same key
            // wins.
            s.SetInt(GameEnum.InGameCoins, coins);
            seed?.Invoke(s);
        }, prepare: prepare);
        run.Step(2);
        return run;
    }

    /// <summary>
    /// Needs a run from `Shop`, whose two frames have already passed. The 1.1 s wait lets the case
    /// open before any card or button is read; the lid test measures its turn right after this
    /// call.
    /// </summary>
    static GunSelections Open(GameRun run)
    {
        run.Click("BriefCaseButton");
        run.Seconds(1.1f);
        return GunSelections.mee!;
    }

    /// <summary>
    /// The order is name, barrel, caliber, velocity, weight, price. Expected rows must follow it,
    /// because whole arrays are compared.
    /// </summary>
    static string[] Card(GunSelections s) =>
        new[] { s.GunName!.Text, s.BarrelLength!.Text, s.Caliber!.Text, s.Muzzle_Velocity!.Text, s.Weight!.Text, s.GunPrice!.Text };

    [Fact]
    public void The_cards_read_exactly_as_printed_and_locked_guns_show_their_price()
    {
        using var run = Shop();
        var shop = Open(run);
        // The comparison is exact, so trailing spaces, the double space in "Pay  3000" and the
        // mixed "M/S" and "M/s" all count. The first gun is owned from the start: its price is
        // empty and its buy button hidden.
        Assert.Equal(new[] { "AK", "BarrelLength : 415 MM", "Caliber : 7.62 MM ", "Muzzle Velocity : 715 M/S", "Weight : 3.47 KG", "" }, Card(shop));
        Assert.False(shop.buy_Gun_Button!.SceneObject.ActiveSelf);
        Assert.True(shop.MyPlayButton_Interactable);
        var expected = new[]
        {
            new[] { "AUG", "BarrelLength : 20 CM", "Caliber : 9 MM ", "Muzzle Velocity : 295 M/S", "Weight : 2.5 KG", "Pay 1500" },
            new[] { "M4A1", "BarrelLength : 36.83 CM", "Caliber : 5.56 MM ", "Muzzle Velocity : 905 M/s", "Weight : 3.51 KG", "Pay  3000" },
            new[] { "VAL", "BarrelLength : 71.5 CM", "Caliber : 5.56 MM", "Muzzle Velocity : 970 M/S", "Weight : 3.6 KG", "Pay  4500" },
            new[] { "Mini Gun", "BarrelLength : 55.88 CM", "Caliber : 7.62 MM ", "Muzzle Velocity : 853.44 M/S", "Weight : 3.9 KG", "Pay  6000" },
        };
        // Gun 0 was checked above and has no row in `expected`, so gun i is compared with row i -
        // 1: the first click shows gun 1, the AUG, from row 0.
        for (int i = 1; i <= 4; i++)
        {
            run.Click(">");
            Assert.Equal(i, GunSelections.Gunindex);
            Assert.Equal(expected[i - 1], Card(shop));
            Assert.True(shop.buy_Gun_Button.SceneObject.ActiveSelf);
            Assert.True(shop.Locked_Image_for_Gun!.SceneObject.ActiveSelf);
            Assert.False(shop.MyPlayButton_Interactable);
            // Only the shown gun's model may be active, so each step must also switch off the one
            // it leaves.
            Assert.True(shop.originalGuns[i].ActiveSelf);
            Assert.False(shop.originalGuns[i - 1].ActiveSelf);
        }
        Assert.False(shop.nextButton!.Interactable);
        // Beyond the table the card keeps what it shows.
        shop.FillCard(5);
        Assert.Equal(expected[3], Card(shop));
        // Four clicks lead from gun 4 back to gun 0, where the previous button must go dead just
        // as the next button did at the other end.
        for (int i = 3; i >= 0; i--) run.Click("<");
        Assert.Equal(0, GunSelections.Gunindex);
        Assert.False(shop.previousButton!.Interactable);
        Assert.True(shop.MyPlayButton_Interactable);
    }

    [Fact]
    public void Too_few_coins_take_nothing_open_the_purchase_and_offer_the_video_and_play_stays_shut()
    {
        var bought = new List<int>();
        // 2999 is one coin short of the 3000 asked for gun 2. The provider only records the
        // product asked for and drops its second argument, so the request is visible but grants
        // nothing.
        using var run = Shop(coins: 2999, prepare: () => Purchases.Provider = (i, _) => bought.Add(i));
        var shop = Open(run);
        run.Click(">");
        run.Click(">");
        run.Click("Buy");
        Assert.Equal(2999, run.Store.GetInt(GameEnum.InGameCoins));
        // A bought gun is stored under its index as text, so a missing key "2" means that gun 2
        // was not bought.
        Assert.False(run.Store.HasKey("2"));
        Assert.Equal(new[] { Purchases.UnlockAllGuns }, bought);
        Assert.True(shop.WatchVideoToUnlock!.ActiveSelf);
        run.Click("Play");
        // Play on a locked gun asks for the same purchase again: one entry comes from Buy, the
        // second from Play.
        Assert.Equal(new[] { Purchases.UnlockAllGuns, Purchases.UnlockAllGuns }, bought);
        // Time for a scene change to happen if Play had started one. The road test finds
        // `Cameraanim` at 1 after reaching the mission, so 0 below shows the player never left.
        run.Seconds(0.5f);
        Assert.Equal(GunSelectionScene.Name, run.Scene);
        Assert.Equal(0, GunSelections.Cameraanim);

        // A watched video unlocks the shown gun for good.
        MissionServices.RewardedVideo = done => done(true);
        // The video delegate reports success at once, so the unlock is complete when the click
        // returns and no waiting is needed.
        run.Click("Unlock with a video");
        Assert.Equal(GunSelections.GunMarker, run.Store.GetInt("2"));
        Assert.Equal(GunSelections.Purchased, shop.GunPrice!.Text);
        Assert.True(shop.MyPlayButton_Interactable);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_nothing_and_the_gun_stays_owned()
    {
        // Exactly the price of gun 2: 3000 - 3000 = 0, so the check for enough coins must accept
        // equality.
        using var run = Shop(coins: 3000);
        var shop = Open(run);
        run.Click(">");
        run.Click(">");
        run.Click("Buy");
        Assert.Equal(0, run.Store.GetInt(GameEnum.InGameCoins));
        Assert.Equal("0", shop.ingameCoinText!.Text);
        Assert.Equal(GunSelections.Purchased, shop.GunPrice!.Text);
        Assert.True(shop.MyPlayButton_Interactable);
        // Stepping to gun 1 and back makes the shop judge gun 2 afresh, which shows that ownership
        // outlasts the card on which it was bought.
        run.Click("<");
        run.Click(">");
        Assert.False(shop.buy_Gun_Button!.SceneObject.ActiveSelf);
        Assert.True(shop.MyPlayButton_Interactable);
    }

    [Fact]
    public void A_gun_is_owned_by_its_key_or_by_the_counter()
    {
        using var run = Shop(seed: s =>
        {
            s.SetInt(GameEnum.TotalUnlockedGuns, 3);
            s.SetInt("4", 45677);
        });
        var shop = Open(run);
        // Gun 0 is read before any click, so the list ends with five entries, one for each index
        // from 0 to 4.
        var owned = new List<bool> { shop.MyPlayButton_Interactable };
        for (int i = 1; i <= 4; i++)
        {
            run.Click(">");
            owned.Add(shop.MyPlayButton_Interactable);
        }
        // The counter of 3 owns indexes 0, 1 and 2. Gun 3 has neither the counter nor a key, and
        // gun 4 is owned by its key alone, so ownership may have gaps.
        Assert.Equal(new[] { true, true, true, false, true }, owned);
    }

    [Fact]
    public void The_unlock_all_grant_owns_every_gun_and_hides_its_button()
    {
        using var run = Shop();
        var shop = Open(run);
        Assert.True(shop.UnlockAllGunsButton!.ActiveSelf);
        run.Click(">");
        // Called while locked gun 1 is on show, so the grant must refresh the open card too: Play
        // becomes usable without another click.
        shop.UnlockAllGunsCallback();
        Assert.Equal(5, run.Store.GetInt(GameEnum.TotalUnlockedGuns));
        Assert.False(shop.UnlockAllGunsButton.ActiveSelf);
        Assert.True(shop.MyPlayButton_Interactable);
        // The static variant needs no shop instance and stores 10 instead of 5. Indexes below the
        // counter are owned, so both values cover guns 0 to 4.
        GunSelections.UnlockAllGunsCallbackClosed();
        Assert.Equal(10, run.Store.GetInt(GameEnum.TotalUnlockedGuns));
    }

    [Fact]
    public void The_camera_glides_in_on_the_first_visit_and_rests_at_once_after_a_mission()
    {
        using (var run = Shop())
        {
            var shop = GunSelections.mee!;
            Assert.True(shop.IsCameraMoving);
            Assert.False(run.Object("Instruction").ActiveSelf);
            // The glide must be over by now. The instruction is looked for only after two more
            // seconds, about 5.2 s into the visit.
            run.Seconds(3.2f);
            Assert.False(shop.IsCameraMoving);
            Assert.Equal(GunSelections.RestingCameraPosition, shop.Camera!.Transform.LocalPosition);
            run.Seconds(2f);
            Assert.True(run.Object("Instruction").ActiveSelf);
            Assert.Equal(GunSelections.Instruction, run.Object("Instruction").GetComponentInChildren<UiText>()!.Text);
        }
        // `Cameraanim` at 1 stands for a return from a mission, so the camera must rest without a
        // glide. `Gunindex` starts at 3 to prove that the scene sets the choice back to gun 0.
        using (var run = Shop(prepare: () => { GunSelections.Cameraanim = 1; GunSelections.Gunindex = 3; }))
        {
            var shop = GunSelections.mee!;
            Assert.False(shop.IsCameraMoving);
            Assert.Equal(GunSelections.RestingCameraPosition, shop.Camera!.Transform.LocalPosition);
            Assert.True(run.Object("Instruction").ActiveSelf);
            Assert.Equal(0, GunSelections.Gunindex);
        }
    }

    [Fact]
    public void The_case_lid_opens_and_back_returns_to_the_building()
    {
        using var run = Shop();
        var lid = run.Object("Lid");
        // `Quaternion` is a struct, so this keeps the shut rotation while the lid turns.
        var shut = lid.Transform.LocalRotation;
        var shop = Open(run);
        // The angle between two rotations is twice the arc cosine of their dot product. `Abs` is
        // needed because q and -q are the same rotation, and `Min` keeps rounding above 1 from
        // giving NaN. A turn of 105 degrees has a dot of about 0.609, whose arc cosine is 52.5
        // degrees.
        float turned = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(System.Numerics.Quaternion.Dot(shut, lid.Transform.LocalRotation)))) * 180f / MathF.PI;
        Assert.InRange(turned, 104f, 106f);
        Assert.True(shop.MyPlayButton!.ActiveSelf && shop.BackButton!.ActiveSelf && shop.Coins!.ActiveSelf);
        run.Click("Back");
        Assert.True(run.Until(() => run.Scene == LevelSelectionScene.Name, 1f));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Unlock_all_guns_asks_for_confirmation_then_unlocks_every_gun()
    {
        using var run = Shop();
        // The other tests here replace the provider or call the grant directly; this one goes
        // through the real dialog, so the store managers are spawned by hand and given two frames.
        Gameplay.StoreManagers.Spawn(run.Engine);
        run.Step(2);
        Open(run);
        run.Click("Unlock all guns");
        Assert.True(PurchaseDialog.mee!.IsOpen);
        // Opening the dialog must not grant anything: the counter stays at its starting 1 until
        // Confirm, and Cancel leaves it there too.
        Assert.Equal(1, run.Store.GetInt(GameEnum.TotalUnlockedGuns));
        run.Click("Cancel");
        Assert.Equal(1, run.Store.GetInt(GameEnum.TotalUnlockedGuns));
        run.Click("Unlock all guns");
        run.Click("Confirm");
        // The counter equals the number of priced guns, so each index in the table lies below it.
        // Confirming also turns ads off, stored as the text "true" and not as a number.
        Assert.Equal(GunSelectionScene.Prices.Length, run.Store.GetInt(GameEnum.TotalUnlockedGuns));
        Assert.Equal("true", run.Store.GetString(PrefKeys.NoAds));
        Assert.False(run.Object("UnlockAllGuns").ActiveSelf);
        Assert.Empty(run.Errors);
    }
}
