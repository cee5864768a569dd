/*
 * Checks what the player sees and gets around a payment: coins and the reward pop-up, the buy
 * buttons, and the mouse pointer while the pop-up is open. RewardWorld adds an ad manager to a
 * StoreWorld, and the tests call its video callbacks directly in place of a real ad. Coins are
 * read back from the preferences, and the pop-up is reached through its static instance, so a
 * world must exist first. The changes to the pop-up, prices and pointer need frames, so tests step
 * the world before they look.
 */
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Monetization;

public class RewardTests
{
    sealed class RewardWorld : IDisposable
    {
        public readonly StoreWorld Store = new();
        public readonly AdManager Ads;
        public RewardWorld()
        {
            Ads = Store.Engine.Spawn(new SceneObject("Ads")).AddComponent(new AdManager());
            // One frame for the new ad manager to start before a test uses it.
            Store.Step();
        }
        public CoinsAddedPopUp PopUp => CoinsAddedPopUp.instance!;
        public int Coins => Store.Prefs.GetInt(GameEnum.InGameCoins);
        public void Dispose() => Store.Dispose();
    }

    /// <summary>
    /// "before" is the text the test puts in first, so rows that expect it show that the pop-up was
    /// left alone. An empty text means that it opened and cleared the line. The coins are paid in
    /// every row: 50 + 250 = 300.
    /// </summary>
    [Theory]
    [InlineData(RewardDescType.WatchVideo, RewardType.Coins, true, "Thank you for Watching!")]
    [InlineData(RewardDescType.Sharing, RewardType.Coins, true, "Thank you for Sharing!")]
    [InlineData(RewardDescType.Rating, RewardType.Coins, true, "Thank you for Rating!")]
    [InlineData(RewardDescType.Notification, RewardType.Coins, true, "")]
    [InlineData(RewardDescType.Other, RewardType.DoubleCoins, true, "")]
    [InlineData(RewardDescType.WelcomeGift, RewardType.WelcomeGift, false, "before")]
    [InlineData(RewardDescType.WatchVideo, RewardType.WatchVideoAgain, false, "before")]
    public void AddCoins_pays_and_opens_the_pop_up_by_kind(RewardDescType desc, RewardType type, bool popUp, string thanks)
    {
        using var w = new RewardWorld();
        w.Store.Prefs.SetInt(GameEnum.InGameCoins, 50);
        w.PopUp.Desc!.Text = "before";
        CallbacksController.AddCoins(250, desc, type);
        Assert.Equal(300, w.Coins);
        Assert.Equal(popUp, w.PopUp.IsOpen);
        Assert.Equal(thanks, w.PopUp.Desc.Text);
        if (popUp) Assert.Equal("Your reward 250 Coins", w.PopUp.RewardDesc!.Text);
    }

    [Fact]
    public void The_pop_up_springs_in_and_its_close_button_shows_only_after_the_panel_settled()
    {
        using var w = new RewardWorld();
        CallbacksController.AddCoins(100, RewardDescType.WatchVideo, RewardType.Coins);
        var close = w.PopUp.CloseBtn!.Transform;
        w.Store.Step();
        // After one frame the panel is still more than 100 units from its resting place at 0, so
        // it moves in instead of appearing there.
        Assert.True(w.PopUp.PopUp!.GetComponent<UiRect>()!.AnchoredPosition.Y > 100f);
        Assert.True(close.LocalScale.X < 0.01f);
        for (int i = 0; i < 60; i++) w.Store.Step();
        Assert.True(close.LocalScale.X < 0.01f, "close button before 2.5 s");
        Assert.Equal(0f, w.PopUp.PopUp!.GetComponent<UiRect>()!.AnchoredPosition.Y, 1f);
        // With the 61 frames before, this makes 191, about 3.2 s at 60 frames a second and so past
        // the 2.5 s at which the close button may grow.
        for (int i = 0; i < 130; i++) w.Store.Step();
        Assert.Equal(1f, close.LocalScale.X, 2);
        w.PopUp.Close();
        Assert.False(w.PopUp.IsOpen);
    }

    /// <summary>
    /// Payment needs both a watched video and the Coins type. The other rows each break one of
    /// these and must leave the balance and the pop-up untouched.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Coins, true, 175, true)]
    [InlineData(RewardType.Coins, false, 0, false)]
    [InlineData(RewardType.DoubleCoins, true, 0, false)]
    [InlineData(RewardType.Resume, true, 0, false)]
    public void A_video_without_a_callback_pays_only_coin_rewards(RewardType type, bool rewarded, int coins, bool popUp)
    {
        using var w = new RewardWorld();
        w.Ads.VideoRewardCoins = 175;
        // The manager keeps the reward type as a number, hence the cast.
        w.Ads.VideoRewardType = (int)type;
        CallbacksController.VideoRewardCallback(rewarded);
        Assert.Equal(coins, w.Coins);
        Assert.Equal(popUp, w.PopUp.IsOpen);
    }

    [Fact]
    public void Watching_another_video_pays_its_coins_and_closes_the_pop_up_only_when_watched()
    {
        using var w = new RewardWorld();
        w.Ads.RewardToWatchAnotherVideo = 120;
        CallbacksController.AddCoins(100, RewardDescType.WatchVideo, RewardType.Coins);
        w.PopUp.WatchVideoClick();
        // Plays the part of the ad's answer, here an unwatched video: the balance stays at 100 and
        // the pop-up stays open for another try.
        w.Ads.VideoWatchedSuccessfully(false);
        w.Store.Step();
        w.Store.Step();
        Assert.Equal(100, w.Coins);
        Assert.True(w.PopUp.IsOpen);
        w.PopUp.WatchVideoClick();
        w.Ads.VideoWatchedSuccessfully(true);
        w.Store.Step();
        w.Store.Step();
        // 100 from the first reward and 120 for the second video. The unwatched one in between
        // added nothing.
        Assert.Equal(220, w.Coins);
        Assert.False(w.PopUp.IsOpen);
    }
}

public class BuyButtonTests
{
    /// <summary>
    /// The button and the price label, as a child, are in place before the item is added and the
    /// object spawned, so the item finds both when it starts. The frame at the end lets it fill in
    /// the price and the locked state. It takes any BuyItem, including the offer page's subclass.
    /// </summary>
    static (BuyItem item, UiButton button, UiText price) Button(StoreWorld w, BuyItem item)
    {
        var o = new SceneObject("Buy");
        var button = o.AddComponent<UiButton>();
        var label = new SceneObject("Price");
        var price = label.AddComponent<UiText>();
        label.Transform.SetParent(o.Transform, false);
        o.AddComponent(item);
        w.Engine.Spawn(o);
        w.Step();
        return (item, button, price);
    }

    [Fact]
    public void A_button_shows_its_price_and_locks_when_its_product_or_its_discount_is_owned()
    {
        using var w = new StoreWorld();
        var (_, packButton, packPrice) = Button(w, new BuyItem { Index = 1, inAppCategory = 0 });
        Assert.Equal("2.99 USD", packPrice.Text);
        Assert.True(packButton.Interactable);

        // The discounted product 5 is bought before the button for product 4 exists. That button
        // must start locked although product 4 itself was never bought.
        w.Buy(5, nonConsumable: true, confirm: true); // the levels discount
        var (levels, levelsButton, levelsPrice) = Button(w, new BuyItem { Index = 4, inAppCategory = 1 });
        Assert.Equal("1.99 USD", levelsPrice.Text);
        Assert.Equal(5, levels.DiscountIndex);
        Assert.False(levelsButton.Interactable);
        // The offer page's button takes its product from the controller.
        var (offer, offerButton, _) = Button(w, new InAppPopBuyItem { TypeOfProduct = InAppType.UnlockAllUpgradesDiscountType });
        // The test set neither number: both were filled in from the product type, and the button
        // stays usable because that product isn't owned.
        Assert.Equal((7, 1), (offer.Index, offer.inAppCategory));
        Assert.True(offerButton.Interactable);
    }

    [Fact]
    public void A_failed_purchase_frees_the_button_and_a_bought_non_consumable_locks_it()
    {
        using var w = new StoreWorld();
        var (_, button, _) = Button(w, new BuyItem { Index = 2, inAppCategory = 1 });
        button.Click();
        w.Step();
        w.Dialog.Cancel();
        // Cancelling must give the button back, or the player couldn't try again.
        Assert.True(button.Interactable);
        button.Click();
        w.Step();
        w.Dialog.Confirm();
        Assert.False(button.Interactable);
        Assert.True(w.Prefs.GetInt(GameEnum.TotalUnlockedGuns) >= 10);
        // Category 0 is a consumable, so this button stays usable after a confirmed purchase,
        // unlike the one in category 1 above.
        var (_, pack, _) = Button(w, new BuyItem { Index = 0, inAppCategory = 0 });
        pack.Click();
        w.Step();
        w.Dialog.Confirm();
        Assert.True(pack.Interactable);
    }
}

public class PopUpPointerTests
{
    /// <summary>
    /// The lock is set before the pop-up opens, because the pop-up has to give back the state it
    /// found. Both changes are looked at after a frame has passed.
    /// </summary>
    [Fact]
    public void The_pop_up_frees_a_locked_pointer_while_it_shows_and_locks_it_again_after()
    {
        using var w = new StoreWorld();
        w.Engine.Input.PointerLocked = true;
        CallbacksController.AddCoins(100, RewardDescType.WatchVideo, RewardType.Coins);
        w.Step();
        Assert.False(w.Engine.Input.PointerLocked);
        CoinsAddedPopUp.instance!.Close();
        w.Step();
        Assert.True(w.Engine.Input.PointerLocked);
    }
}
