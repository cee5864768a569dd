/*
 * Plays the texture customization screen through a GameRun, clicking controls by label and then
 * checking the preference store, the hero's materials and which buttons are visible. Tests get
 * their run from Screen, which seeds the store and steps the scene before the first click; a test
 * that leaves for another scene polls with Until. Ownership lives in keys made of an item index
 * and a prefix, so the tests look at exact keys as well as at the screen. Purchases and rewarded
 * videos go through static hooks that are replaced in the prepare callback.
 */
using Korvane.Content.Scenes;
using Korvane.Engine;
using Xunit;

namespace Korvane.Content.Tests.Scenes;

public class TextureScreenTests
{
    /// <summary>
    /// The caller owns the returned run and must dispose it. With no arguments the player has 0
    /// coins, so a test that buys something has to pass an amount.
    /// </summary>
    static GameRun Screen(int coins = 0, Action<IPreferenceStore>? seed = null, Action? prepare = null)
    {
        var run = new GameRun(TextureCustomizationScene.Name, seed: s =>
        {
            // Coins are written before the caller's seed runs, so a seed that sets the same key
            // wins.
            s.SetInt(GameEnum.InGameCoins, coins);
            seed?.Invoke(s);
        }, prepare: prepare);
        run.Step(3);
        return run;
    }

    /// <summary>
    /// A null button counts as hidden. ActiveInHierarchy also turns false when a parent is switched
    /// off, unlike the ActiveSelf checks made on the lock symbol and the price text.
    /// </summary>
    static bool Shown(UiButton? b) => b != null && b.SceneObject.ActiveInHierarchy;

    [Fact]
    public void Buying_male_shirt_2_stores_its_own_key_and_no_clothing_key()
    {
        using var run = Screen(coins: 1000);
        var screen = run.Find<Character_Customization>();
        Assert.True(screen.IsFemale); // the screen opens on the female hero
        run.Click("Male");
        // Labels count from one and the arrays from zero, so Shirts3 is index 2, the same digit
        // that starts the stored key below.
        run.Click("Shirts3");
        Assert.Same(screen.male_Character_textures_Shirt[2], screen.male_CharacterMaterial_Shirt!.Texture);
        Assert.Equal("PAY 400", screen.PriceText!.Text);
        Assert.False(Shown(screen.Select_Button));
        Assert.True(screen.lockSymbol!.ActiveSelf);
        run.Click("Buy");

        Assert.Equal(3206, run.Store.GetInt("2" + PrefKeys.MaleShirtTexture));
        // 1000 coins less the price of 400 shown on the button.
        Assert.Equal(600, run.Store.GetInt(GameEnum.InGameCoins));
        Assert.Equal("600", screen.TotalCoinsText!.Text);
        Assert.True(Shown(screen.Select_Button));
        Assert.False(Shown(screen.Buy_Button));
        Assert.False(screen.lockSymbol.ActiveSelf);
        // These keys carry the same index 2 under other prefixes. Any of them appearing would mean
        // that one purchase also marks an item of another hero or of the clothing shop.
        foreach (var key in new[] { "2" + PrefKeys.FemaleShirtTexture, "2" + GameEnum.shirts, "2" + GameEnum.Female_shirts })
            Assert.False(run.Store.HasKey(key), key);
        // Bought once: another press takes nothing.
        screen.buyButton();
        // The Buy button is hidden by now, so the method is called directly. A second charge would
        // leave 200.
        Assert.Equal(600, run.Store.GetInt(GameEnum.InGameCoins));
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData(true)]  // the female hero's purchase also offers the full game
    [InlineData(false)]
    public void Too_few_coins_take_nothing(bool female)
    {
        var bought = new List<int>();
        // The 349 coins must stay below the price of Pants3; if that price fell to 349 or less,
        // the purchase would succeed and the test would no longer cover a refusal.
        using var run = Screen(coins: 349, prepare: () => Purchases.Provider = (i, _) => bought.Add(i));
        var screen = run.Find<Character_Customization>();
        if (!female) run.Click("Male");
        run.Click("Pants3");
        run.Click("Buy");
        Assert.Equal(349, run.Store.GetInt(GameEnum.InGameCoins));
        Assert.False(run.Store.HasKey("2" + (female ? PrefKeys.FemalePantTexture : PrefKeys.MalePantTexture)));
        Assert.True(Shown(screen.Buy_Button));
        // Comparing whole sequences also fixes the count: exactly one offer for the female hero,
        // none for the male.
        Assert.Equal(female ? new[] { Purchases.FullGame } : Array.Empty<int>(), bought);
    }

    [Fact]
    public void Choosing_a_pant_after_an_unowned_shirt_puts_the_default_shirt_back()
    {
        // Index 4 under the female pant prefix makes Pants5 owned, while the shirts stay locked.
        using var run = Screen(seed: s => s.SetInt("4" + PrefKeys.FemalePantTexture, 5023));
        var screen = run.Find<Character_Customization>();
        run.Click("Shirts2");
        Assert.Same(screen.Female_Character_textures_Shirt[1], screen.Female_CharacterMaterial_Shirt!.Texture);
        run.Click("Pants5"); // owned
        // The unowned shirt was only being tried on. Picking owned pants has to drop it, which is
        // why Select can come back instead of Buy.
        Assert.Same(screen.Female_Default_shirt, screen.Female_CharacterMaterial_Shirt.Texture);
        Assert.Same(screen.Female_Character_textures_Pants[4], screen.Female_CharacterMaterial_Pants!.Texture);
        Assert.True(Shown(screen.Select_Button));
        Assert.False(Shown(screen.Buy_Button));
        // And the default button takes an unowned pant off again.
        run.Click("Pants1");
        Assert.False(Shown(screen.Select_Button));
        screen.defaultTecture(0);
        Assert.Same(screen.Female_Default_Pant, screen.Female_CharacterMaterial_Pants.Texture);
        Assert.True(Shown(screen.Select_Button));
    }

    /// <summary>
    /// Each half has its own using block, so the first game is disposed before the second starts
    /// with a different seed.
    /// </summary>
    [Fact]
    public void The_texture_keys_and_the_clothing_keys_own_nothing_of_each_other()
    {
        // The clothing shop's unlock-all owns no texture...
        using (var run = Screen(seed: s => s.SetInt(PrefKeys.UnlockedAllSkins, 1)))
        {
            var screen = run.Find<Character_Customization>();
            run.Click("Shirts1");
            Assert.False(Shown(screen.Select_Button));
            Assert.True(Shown(screen.unlockALL_button));
        }
        // ...and the texture screen's own unlock-all owns every texture but no clothing item.
        using (var run = Screen(seed: s => s.SetInt(PrefKeys.UnlockedAll, 1)))
        {
            var screen = run.Find<Character_Customization>();
            run.Click("Pants7");
            Assert.True(Shown(screen.Select_Button));
            Assert.False(Shown(screen.Buy_Button));
            Assert.False(screen.lockSymbol!.ActiveSelf);
            Assert.False(screen.PriceText!.SceneObject.ActiveSelf);
            Assert.False(Shown(screen.unlockALL_button));
            // Asked while the second run is still alive, with the texture unlock-all in its store;
            // the clothing items must still read as not owned.
            Assert.False(ClothingProgress.IsOwned(true, ClothingCategory.Shirts, 1));
            Assert.False(ClothingProgress.IsOwned(false, ClothingCategory.Pants, 5));
        }
    }

    [Fact]
    public void Unlock_all_buys_the_full_game_and_its_grant_owns_every_texture()
    {
        var bought = new List<int>();
        using var run = Screen(prepare: () => Purchases.Provider = (i, _) => bought.Add(i));
        var screen = run.Find<Character_Customization>();
        run.Click(TextureCustomizationScene.UnlockAllLabel);
        Assert.Equal(new[] { Purchases.FullGame }, bought);
        // Plays the shop's answer by hand. The step after it gives the screen a frame to react
        // before its unlock-all button is checked.
        CallbacksController.InAppCallBacks(InAppController.DefaultNonConsumables[0]);
        run.Step();
        Assert.Equal(1, run.Store.GetInt(PrefKeys.UnlockedAll));
        Assert.False(Shown(screen.unlockALL_button));
        run.Click("Shirts6");
        Assert.True(Shown(screen.Select_Button));
        // The run began with 0 coins, so the balance is the grant alone; choosing Shirts6
        // afterwards must not charge for it.
        Assert.Equal(100000, run.Store.GetInt(GameEnum.InGameCoins)); // the full game's coins, nothing taken
    }

    [Fact]
    public void A_watched_video_pays_100_and_Select_leaves_with_the_hero_shown()
    {
        // The hook reports a fully watched video at once, so the reward is already paid when the
        // click returns: 30 + 100 = 130.
        using var run = Screen(coins: 30, prepare: () => MissionServices.RewardedVideo = done => done(true));
        var screen = run.Find<Character_Customization>();
        run.Click(TextureCustomizationScene.WatchVideoLabel);
        Assert.Equal(130, run.Store.GetInt(GameEnum.InGameCoins));
        Assert.Equal("130", screen.TotalCoinsText!.Text);
        run.Click("Male");
        run.Click("Select");
        Assert.True(run.Until(() => run.Scene == LevelSelectionScene.Name, 10f), $"stopped in {run.Scene}");
        // The gender is static, so it can still be read after the screen has given way to level
        // selection.
        Assert.Equal("Male", Character_Customization.Character_Gender);
    }

    [Fact]
    public void Back_returns_to_the_main_menu_and_the_shop_leads_here()
    {
        using (var run = Screen())
        {
            run.Click("Back");
            Assert.True(run.Until(() => run.Scene == ScreenMoves.MainMenu, 10f), $"stopped in {run.Scene}");
        }
        using (var run = new GameRun(CustomizationScene.Name, seed: s => s.SetInt(CustomizationScene.TutorialName, 3205)))
        {
            run.Step(3);
            run.Click(CustomizationScene.TexturesLabel);
            Assert.True(run.Until(() => run.Scene == TextureCustomizationScene.Name, 10f), $"stopped in {run.Scene}");
        }
    }
}
