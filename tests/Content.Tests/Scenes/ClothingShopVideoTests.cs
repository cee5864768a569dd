/*
 * Runs the clothing shop scene headless and compares what the player sees with what the preference
 * store holds. Each test starts from Shop, which prepares the store and the static state before
 * the scene loads, then clicks by label or by control and checks the manager, the popup and the
 * saved keys. Delegates stand in for the rewarded video and the store: a video answers inside the
 * click, a purchase is only recorded. Ownership is saved under the item index plus a GameEnum
 * name, so the two heroes own items separately. Components belong to one loaded scene and must be
 * found again after LoadScene.
 */
using Korvane.Content.Characters;
using Korvane.Content.Scenes;
using Korvane.Engine;
using Xunit;

namespace Korvane.Content.Tests.Scenes;

/// <summary>The clothing shop's first visit, its rewarded-video paths and the unlock-all purchase.</summary>
public class ClothingShopVideoTests
{
    /// <summary>
    /// Starts a run in the shop, by default as a returning player with the tutorial done and the
    /// female hero open. GameRun calls seed, then prepare, and only then loads the scene, so both
    /// take effect before the shop first reads its state. The caller disposes the run.
    /// </summary>
    static GameRun Shop(bool tutorialDone = true, bool femaleOpened = true, Action<IPreferenceStore>? seed = null, Action? prepare = null)
    {
        var run = new GameRun(CustomizationScene.Name, seed: s =>
        {
            if (tutorialDone) s.SetInt(CustomizationScene.TutorialName, 3205);
            // The caller's seed runs after the default one and can overwrite it.
            seed?.Invoke(s);
        }, prepare: () =>
        {
            // This count is a static and not a stored key, so it is set in prepare, when the run's
            // engine scope is already active.
            if (femaleOpened) CustomizationManager.watchCountForFemale = 1;
            prepare?.Invoke();
        });
        // The constructor only asks for the scene; these frames let it come up before a test looks
        // for its components.
        run.Step(3);
        return run;
    }

    /// <summary>
    /// A missing button counts as hidden, and so does an active button under an inactive parent.
    /// </summary>
    static bool Visible(UiButton? b) => b != null && b.SceneObject.ActiveInHierarchy;

    [Fact]
    public void The_first_visit_opens_on_the_male_hero_without_Play_until_a_category_is_opened_and_only_once()
    {
        using var run = Shop(tutorialDone: false, prepare: () => CharacterCutomize.DefaultCharacter_Gender = false);
        var shop = run.Find<CustomizationManager>();
        var cc = run.Find<CharacterCutomize>();
        Assert.False(shop.isFemale); // the tutorial shows the male hero whatever was shown last
        Assert.False(Visible(shop.playButton));
        Assert.True(cc.Tutorial!.ActiveSelf);
        var popup = run.Find<Popupin_CharacterCustomization>();
        Assert.Equal(CharacterCutomize.TutorialMessage, popup.Popup_text!.Text);
        Assert.True(popup.Showing);
        run.Seconds(2.6f);
        Assert.False(popup.Showing);
        // The message timing out does not finish the tutorial. Only opening a category writes the
        // key, so a player who leaves earlier would see the tutorial again.
        Assert.False(run.Store.HasKey(CustomizationScene.TutorialName));

        run.Click("Pants");
        Assert.Equal(3205, run.Store.GetInt(CustomizationScene.TutorialName));
        Assert.False(cc.Tutorial.ActiveSelf);
        Assert.True(Visible(shop.playButton));
        // The panel fades in over a second.
        Assert.InRange(cc.panel!.Opacity, 0.01f, 0.2f);
        // A click lasts two frames, so a one-second fade has reached only about 0.02 to 0.03 at
        // the check above. Another 1.1 seconds carries it past its end, where it must rest at
        // exactly 1.
        run.Seconds(1.1f);
        Assert.Equal(1f, cc.panel.Opacity);

        // The next visit has no tutorial.
        run.Engine.LoadScene(CustomizationScene.Name);
        run.Step(3);
        Assert.False(run.Find<CharacterCutomize>().Tutorial!.ActiveSelf);
        Assert.True(Visible(run.Find<CustomizationManager>().playButton));
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData(false, false)] // skipped video: the female hero stays closed
    [InlineData(true, true)]
    public void The_female_hero_opens_with_a_watched_video_for_the_rest_of_the_run(bool watched, bool opens)
    {
        int asked = 0;
        // The fake video answers before the click returns, so the result can be checked without
        // waiting, and asked counts the requests.
        using var run = Shop(femaleOpened: false, prepare: () => MissionServices.RewardedVideo = done => { asked++; done(watched); });
        var shop = run.Find<CustomizationManager>();
        Assert.False(Visible(shop.femaleButton));
        Assert.True(Visible(shop.WatchVideoForFemaleButton));
        run.Click(CustomizationScene.FemaleVideoButton);
        Assert.Equal(1, asked);
        Assert.Equal(opens, shop.isFemale);
        Assert.Equal(opens ? 1 : 0, CustomizationManager.watchCountForFemale);
        Assert.Equal(opens, Visible(shop.femaleButton));
        Assert.Equal(!opens, Visible(shop.WatchVideoForFemaleButton));
        if (!opens)
        {
            // The button is hidden here and Click would throw, so its handler is called directly.
            // The skipped video left the count at 0, which is why a second request is expected.
            shop.FemaleButton(); // the female button itself asks for the video too
            Assert.Equal(2, asked);
            Assert.False(shop.isFemale);
            return;
        }

        // Back on the male hero and into the shop again: no second video.
        run.Click("Male");
        // Reloading the scene builds a new shop, but the static count stays at 1 within this run,
        // so asked must still be 1 at the end.
        run.Engine.LoadScene(CustomizationScene.Name);
        run.Step(3);
        shop = run.Find<CustomizationManager>();
        Assert.False(Visible(shop.WatchVideoForFemaleButton));
        run.Click("Female");
        Assert.True(shop.isFemale);
        Assert.Equal(1, asked);
    }

    [Fact]
    public void The_unlock_all_purchase_opens_the_female_hero_without_a_video()
    {
        // The female count is left unset, so only the stored purchase can be what opens the hero.
        using var run = Shop(femaleOpened: false, seed: s => s.SetInt(PrefKeys.UnlockedAllSkins, 1));
        var shop = run.Find<CustomizationManager>();
        Assert.False(Visible(shop.WatchVideoForFemaleButton));
        run.Click("Female");
        Assert.True(shop.isFemale);
    }

    [Fact]
    public void A_slot_counter_counts_watched_videos_down_persistently_and_owns_the_item_at_zero()
    {
        // The delegate captures this variable, so changing it later changes the answer of the next
        // video without installing a new delegate.
        bool watched = true;
        using var run = Shop(prepare: () => MissionServices.RewardedVideo = done => done(watched));
        var shop = run.Find<CustomizationManager>();
        run.Click("Shirts");
        // Videos is indexed by category, then slot: 0 is shirts, 1 pants, 2 shoes. Slot 4 needs 3
        // videos, hence the object name V3, which is also the key its counter is stored under. If
        // the catalogue changes, this line fails first and explains the rest.
        Assert.Equal(3, ClothingCatalogue.Videos[0][4]);
        var slot = shop.WatchVideos[4];
        Assert.Equal("V3", slot.SceneObject.Name);
        Assert.True(slot.SceneObject.ActiveSelf);
        Assert.Equal("3", slot.VCountTxt!.Text);
        Assert.False(shop.WatchVideos[1].SceneObject.ActiveSelf); // no video option
        Assert.True(shop.WatchVideos[2].SceneObject.ActiveSelf);   // a 2-video item
        var popup = run.Find<Popupin_CharacterCustomization>();

        run.ClickOn(slot.GetComponent<UiButton>()!);
        // One watched video takes the counter from 3 to 2, and the label follows the stored value.
        Assert.Equal(2, run.Store.GetInt("V3"));
        Assert.Equal("2", slot.VCountTxt.Text);
        Assert.Equal(WatchVideoButton.MoreVideos(2), popup.Popup_text!.Text);
        watched = false; // a skipped video counts nothing
        run.ClickOn(slot.GetComponent<UiButton>()!);
        Assert.Equal(2, run.Store.GetInt("V3"));

        // The counter survives leaving the shop.
        run.Engine.LoadScene(CustomizationScene.Name);
        run.Step(3);
        // The earlier shop and slot belong to the scene that was left, so both are fetched again
        // before the counter is read.
        shop = run.Find<CustomizationManager>();
        run.Click("Shirts");
        slot = shop.WatchVideos[4];
        Assert.Equal("2", slot.VCountTxt!.Text);
        watched = true;
        // Two more videos take the counter from 2 through 1 to 0, and reaching 0 writes the
        // ownership key for the male shirt only.
        run.ClickOn(slot.GetComponent<UiButton>()!);
        run.ClickOn(slot.GetComponent<UiButton>()!);
        Assert.Equal(0, run.Store.GetInt("V3"));
        Assert.Equal(3205, run.Store.GetInt("4" + GameEnum.shirts));
        Assert.False(run.Store.HasKey("4" + GameEnum.Female_shirts));
        Assert.False(slot.SceneObject.ActiveSelf);
        Assert.False(shop.slotLocks[4].ActiveSelf);
        Assert.Equal(WatchVideoButton.Unlocked, run.Find<Popupin_CharacterCustomization>().Popup_text!.Text);
        // Selecting the item now allows Play because it is owned; no coins were spent on it.
        shop.SelectItem(4);
        Assert.True(shop.CheckForPlay);

        // Items needing the same number of videos share the counter: the shoe that needs 3 shows no video button.
        run.Click("Shoes");
        Assert.Equal(3, ClothingCatalogue.Videos[2][5]);
        Assert.False(shop.WatchVideos[5].SceneObject.ActiveSelf);
        // A shared counter at zero hides the video button but does not give this shoe away: the
        // slot stays locked.
        Assert.True(shop.slotLocks[5].ActiveSelf);
        Assert.Equal(0, run.Store.GetInt(GameEnum.InGameCoins));
    }

    [Fact]
    public void A_counter_reaching_zero_on_the_female_hero_owns_the_female_item()
    {
        using var run = Shop(prepare: () => MissionServices.RewardedVideo = done => done(true));
        var shop = run.Find<CustomizationManager>();
        run.Click("Female");
        run.Click("Pants");
        // This item needs a single video, so one click goes from 1 to 0 and grants it.
        Assert.Equal(1, ClothingCatalogue.Videos[1][1]);
        run.ClickOn(shop.WatchVideos[1].GetComponent<UiButton>()!);
        // The saved mark is 3206 here but 3205 for the shirt, so ownership cannot be tested
        // against one fixed number.
        Assert.Equal(3206, run.Store.GetInt("1" + GameEnum.Female_pants));
        Assert.False(run.Store.HasKey("1" + GameEnum.pants));
    }

    [Fact]
    public void Unlock_all_skins_buys_the_full_game_and_its_grant_opens_every_item_on_the_open_shop()
    {
        // The provider only records the request and grants nothing, so the click and the later
        // grant are checked as two separate steps.
        var bought = new List<(int, bool)>();
        using var run = Shop(prepare: () => Purchases.Provider = (i, non) => bought.Add((i, non)));
        var shop = run.Find<CustomizationManager>();
        run.Click("Accessories");
        Assert.True(shop.slotLocks[3].ActiveSelf);
        Assert.True(shop.WatchVideos[1].SceneObject.ActiveSelf);
        run.Click(CustomizationScene.UnlockAllLabel);
        Assert.Equal(new[] { (Purchases.FullGame, true) }, bought);

        // The store's grant of the full game.
        CallbacksController.InAppCallBacks(InAppController.DefaultNonConsumables[0]);
        // The shop is not reloaded: the same instance must show the grant after one frame.
        run.Step();
        Assert.Equal(1, run.Store.GetInt(PrefKeys.UnlockedAllSkins));
        Assert.True(shop.unlockedALL);
        Assert.False(Visible(shop.unlockALL_button));
        for (int i = 0; i < CustomizationManager.ItemsPerCategory; i++)
        {
            Assert.False(shop.slotLocks[i].ActiveSelf);
            Assert.False(shop.slotBadges[i].ActiveSelf);
            Assert.False(shop.WatchVideos[i].SceneObject.ActiveSelf);
        }
        // A video click while everything is owned asks for no video.
        int asked = 0;
        MissionServices.RewardedVideo = done => { asked++; done(true); };
        // The video button is hidden by now, so the handler is called directly to prove that it
        // checks ownership itself.
        shop.WatchVideos[1].clickOnWatchVideo(1);
        Assert.Equal(0, asked);
    }

    [Fact]
    public void Play_refused_offers_the_full_game_a_second_later()
    {
        var bought = new List<(int, bool)>();
        using var run = Shop(prepare: () => Purchases.Provider = (i, non) => bought.Add((i, non)));
        run.Click("Shirts");
        // Nothing was bought on this fresh store, so choosing this shirt makes Play refuse.
        run.Click(ClothingCatalogue.MaleShirts[3].Name);
        run.Click("Play");
        // Right after the click there must be no offer yet; it appears only once the delay has
        // passed.
        Assert.Empty(bought);
        run.Seconds(1.1f);
        Assert.Equal(new[] { (Purchases.FullGame, true) }, bought);
        Assert.Equal(CustomizationScene.Name, run.Scene);
    }

    [Theory]
    [InlineData(2000, true)] // exactly the price
    [InlineData(1999, false)]
    public void A_slot_badge_buys_its_item_for_the_shown_hero_or_says_the_coins_are_short(int coins, bool buys)
    {
        var bought = new List<int>();
        int shakes = 0;
        using var run = Shop(seed: s => s.SetInt(GameEnum.InGameCoins, coins), prepare: () => Purchases.Provider = (i, _) => bought.Add(i));
        // Subscribed after Shop returns, so only shakes from the badge click onwards are counted.
        Platform.Of(run.Engine).ShakeRequested += _ => shakes++;
        var shop = run.Find<CustomizationManager>();
        run.Click("Female");
        run.Click("Shoes");
        Assert.Equal(2000, ClothingCatalogue.Prices[2][5]);
        Assert.True(shop.WatchVideos[5].SceneObject.ActiveSelf);
        run.ClickOn(shop.slotBadges[5].GetComponent<UiButton>()!);

        // With 2000 coins the price leaves 0; with 1999 the balance must stay untouched, with no
        // partial payment.
        Assert.Equal(buys ? 0 : coins, run.Store.GetInt(GameEnum.InGameCoins));
        Assert.Equal((buys ? 0 : coins).ToString(), shop.coinsText!.Text);
        Assert.Equal(buys, run.Store.HasKey("5" + GameEnum.Female_shoes));
        Assert.False(run.Store.HasKey("5" + GameEnum.shoes));
        Assert.Equal(!buys, shop.slotBadges[5].ActiveSelf);
        Assert.Equal(!buys, shop.WatchVideos[5].SceneObject.ActiveSelf);
        Assert.Equal(buys ? 0 : 1, shakes);
        if (buys) Assert.Equal(3207, run.Store.GetInt("5" + GameEnum.Female_shoes));
        else Assert.Equal(BuyButton.NotEnoughCoins, run.Find<Popupin_CharacterCustomization>().Popup_text!.Text);
        // Waits past the one-second delay in both cases: short coins must bring one full game
        // offer, and a successful purchase must not trigger a late one.
        run.Seconds(1.1f);
        Assert.Equal(buys ? Array.Empty<int>() : new[] { Purchases.FullGame }, bought);
    }
}
