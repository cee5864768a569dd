/*
 * Drives the clothing shop by its buttons and checks the coin store, the ownership keys, the
 * shop's widgets and the clothes on the models. Shop prepares a run: coins and keys go into the
 * preference store, while the gender, the outfits and the video count are static fields set in the
 * prepare step. Owning an item means having a key made of its index and its category suffix, and
 * Play depends on owning what is worn. The later tests follow the stored outfit out of the shop,
 * into the level selection and the city.
 */
using Korvane.Content.Characters;
using Korvane.Content.Scenes;
using Korvane.Engine;
using Xunit;

namespace Korvane.Content.Tests.Scenes;

public class ClothingShopTests
{
    /// <summary>The shop on a later visit (tutorial done) with the female hero opened by a video in this run,
    /// unless <paramref name="firstVisit"/>.</summary>
    static GameRun Shop(int coins = 0, Action<IPreferenceStore>? seed = null, Action? prepare = null, bool firstVisit = false)
    {
        // The caller's seed runs after the coins and the tutorial key, so it can overwrite either.
        // The caller's prepare likewise runs after the female hero is opened.
        var run = new GameRun(CustomizationScene.Name, seed: s =>
        {
            s.SetInt(GameEnum.InGameCoins, coins);
            if (!firstVisit) s.SetInt(CustomizationScene.TutorialName, 3205);
            seed?.Invoke(s);
        }, prepare: () =>
        {
            if (!firstVisit) CustomizationManager.watchCountForFemale = 1;
            prepare?.Invoke();
        });
        run.Step(3);
        return run;
    }

    /// <summary>
    /// Reads the clothes from the model's body, so a test sees what is really worn and not just
    /// what the shop has selected.
    /// </summary>
    static CharacterOutfit Worn(SceneObject model) => model.GetComponent<CharacterBody>()!.Outfit;

    [Theory]
    [InlineData(700, true)]   // exactly the price: the balance ends at 0
    [InlineData(699, false)]  // one coin short: nothing taken, nothing owned
    [InlineData(5000, true)]
    public void Buying_a_female_pant_takes_its_price_only_when_the_balance_covers_it(int coins, bool bought)
    {
        using var run = Shop(coins);
        var shop = run.Find<CustomizationManager>();
        run.Click("Female");
        run.Click("Pants");
        run.Click(ClothingCatalogue.FemalePants[2].Name);
        // The theory's amounts are built around this price; if the catalogue's price changes, the
        // 700 and 699 rows must change with it.
        Assert.Equal("Price 700", shop.priceText!.Text);
        Assert.True(shop.slotLocks[2].ActiveSelf);
        // The hero tries the item on before it is bought.
        Assert.Equal(ClothingCatalogue.FemalePants[2].Color, Worn(shop.femaleCharacter!).PantsColor);
        // Style as well as colour, because trying on an item must change the cut too.
        Assert.Equal(PantsStyle.Shorts, Worn(shop.femaleCharacter!).Pants);
        run.Click("Buy");

        // 700 leaves 0 and 5000 leaves 4300, while 699 stays 699.
        int left = bought ? coins - 700 : coins;
        Assert.Equal(left, run.Store.GetInt(GameEnum.InGameCoins));
        Assert.Equal(left.ToString(), shop.coinsText!.Text);
        // The gender is part of the suffix, so index 2 has a separate key for each hero.
        Assert.Equal(bought, run.Store.HasKey("2" + GameEnum.Female_pants));
        Assert.False(run.Store.HasKey("2" + GameEnum.pants)); // the male pant is another item
        Assert.Equal(!bought, shop.buyButton!.SceneObject.ActiveSelf);
        Assert.Equal(!bought, shop.slotLocks[2].ActiveSelf);
        // The stored number is checked as well, since HasKey above would accept any value.
        if (bought) Assert.Equal(3206, run.Store.GetInt("2" + GameEnum.Female_pants));
        else Assert.Equal(CustomizationManager.NotEnoughCoins, Toast.mee!.toastTxt!.Text);
        // The unbought pant is still being tried on, so Play stays blocked until it is owned.
        Assert.Equal(bought, shop.CheckForPlay);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Item_zero_of_every_category_is_owned_and_everything_else_is_locked()
    {
        using var run = Shop();
        var shop = run.Find<CustomizationManager>();
        // Four suffixes for each hero. Index 1 stands for the locked items here; the loop further
        // down goes through the rest, but only for the category on screen.
        foreach (var suffix in new[] { GameEnum.shirts, GameEnum.pants, GameEnum.shoes, GameEnum.accessories,
                                       GameEnum.Female_shirts, GameEnum.Female_pants, GameEnum.Female_shoes, GameEnum.Female_accessories })
        {
            Assert.True(run.Store.HasKey("0" + suffix), suffix);
            Assert.False(run.Store.HasKey("1" + suffix), suffix);
        }
        Assert.False(shop.slotLocks[0].ActiveSelf);
        Assert.False(shop.slotBadges[0].ActiveSelf);
        for (int i = 1; i < CustomizationManager.ItemsPerCategory; i++)
        {
            Assert.True(shop.slotLocks[i].ActiveSelf);
            // Row 0 of the prices belongs to the shirts, the category the shop opens on.
            Assert.Equal(ClothingCatalogue.Prices[0][i].ToString(), shop.slotPrices[i].Text);
        }
        // The selected item is number 0, which is owned, so there is nothing to buy and Play is
        // free.
        Assert.False(shop.buyButton!.SceneObject.ActiveSelf);
        Assert.True(shop.CheckForPlay);
    }

    [Fact]
    public void The_unlock_all_key_owns_every_item_of_both_heroes()
    {
        using var run = Shop(seed: s => s.SetInt(PrefKeys.UnlockedAllSkins, 1));
        var shop = run.Find<CustomizationManager>();
        foreach (var gender in new[] { "Female", "Male" })
        {
            run.Click(gender);
            foreach (var cat in new[] { "Shirts", "Pants", "Shoes", "Accessories" })
            {
                run.Click(cat);
                for (int i = 0; i < CustomizationManager.ItemsPerCategory; i++)
                {
                    // Selects by index, without needing the item's name, so the same loop serves
                    // both heroes and all four categories.
                    shop.SelectItem(i);
                    Assert.False(shop.slotLocks[i].ActiveSelf);
                    Assert.False(shop.buyButton!.SceneObject.ActiveSelf);
                    Assert.True(shop.CheckForPlay);
                }
            }
        }
        // The run starts with no coins, and the balance must not go below zero through items that
        // were unlocked and not bought.
        Assert.Equal(0, run.Store.GetInt(GameEnum.InGameCoins));
    }

    [Fact]
    public void Play_with_an_unowned_item_stays_and_says_so()
    {
        // Plenty of coins, so only the missing ownership can hold Play back.
        using var run = Shop(coins: 100000);
        run.Click("Shoes");
        run.Click(ClothingCatalogue.MaleShoes[4].Name);
        run.Click("Play");
        // Gives a wrongly started scene change 30 steps to show itself before the scene name is
        // checked.
        run.Step(30);
        Assert.Equal(CustomizationScene.Name, run.Scene);
        Assert.Equal(CustomizationManager.PlayLocked, Toast.mee!.toastTxt!.Text);
        // Play must not buy the item on the quiet, even though the balance would cover it.
        Assert.Equal(100000, run.Store.GetInt(GameEnum.InGameCoins));
    }

    [Fact]
    public void The_watch_video_button_pays_100_only_for_a_watched_video()
    {
        // No video player is set up by this test here, so the button can only report that none is
        // available. The block form disposes this run before the next ones start.
        using (var run = Shop(coins: 50))
        {
            run.Click("Watch Video +100");
            Assert.Equal(RewardedVideo.NotAvailable, Toast.mee!.toastTxt!.Text);
            Assert.Equal(50, run.Store.GetInt(GameEnum.InGameCoins));
        }
        foreach (bool watched in new[] { true, false })
        {
            // The answer is installed in the prepare step, and the callback runs at once. A
            // watched video gives 50 + 100 = 150; a refused one leaves 50.
            using var run = Shop(coins: 50, prepare: () => MissionServices.RewardedVideo = done => done(watched));
            var shop = run.Find<CustomizationManager>();
            run.Click("Watch Video +100");
            int expected = watched ? 150 : 50;
            Assert.Equal(expected, run.Store.GetInt(GameEnum.InGameCoins));
            Assert.Equal(expected.ToString(), shop.coinsText!.Text);
        }
    }

    [Fact]
    public void Play_stores_the_outfit_and_gender_and_the_level_selection_hero_wears_it()
    {
        using var run = Shop(coins: 100000);
        var shop = run.Find<CustomizationManager>();
        // Bought pieces of the female hero, then Play.
        run.Click("Female");
        // No click on Shirts is needed: that category is showing after the gender is chosen.
        run.Click(ClothingCatalogue.FemaleShirts[4].Name);
        run.Click("Buy");
        run.Click("Accessories");
        run.Click(ClothingCatalogue.FemaleAccessories[2].Name);
        run.Click("Buy");
        Assert.True(shop.CheckForPlay);
        run.Click("Play");
        // Leaving the shop takes time, so the run goes on until the scene changes. The two further
        // steps let the new scene settle before its hero is read.
        Assert.True(run.Until(() => run.Scene == LevelSelectionScene.Name, 10f), $"stopped in {run.Scene}");
        run.Step(2);

        Assert.Equal("Female", CharacterCutomize.Character_Gender);
        // Order is shirt, pant, shoe, accessory. The two untouched categories stay at item 0, and
        // the male hero's separate fields must not pick up the female choices.
        Assert.Equal((4, 0, 0, 2), (CustomizationManager.FemaleShirt, CustomizationManager.FemalePant, CustomizationManager.FemaleShoe,
                                    CustomizationManager.FemaleAccesory));
        Assert.Equal((0, 0, 0, 0), (CustomizationManager.MaleShirt, CustomizationManager.MalePant, CustomizationManager.MaleShoe,
                                    CustomizationManager.MaleAccesory));
        var hero = run.Engine.FindWithTag("Player")!.GetComponent<CharacterBody>()!;
        Assert.Equal(CharacterBuild.Female, hero.Build);
        Assert.Equal(ClothingCatalogue.FemaleShirts[4].Color, hero.Outfit.ShirtColor);
        Assert.Equal(Accessory.Cap, hero.Outfit.Accessory);
        Assert.Equal(ClothingCatalogue.FemaleAccessories[2].Color, hero.Outfit.AccessoryColor);
    }

    [Fact]
    public void The_shop_reopens_on_the_outfit_left_in_and_Back_goes_to_the_main_menu()
    {
        // The store says what is owned and the static fields say what was last worn. Shirt 5 is
        // worn without a key, while pant 3 and shoe 1 have theirs.
        using var run = Shop(seed: s => { s.SetInt("3" + GameEnum.pants, 3206); s.SetInt("1" + GameEnum.shoes, 3207); },
                             prepare: () => { CustomizationManager.MalePant = 3; CustomizationManager.MaleShoe = 1; CustomizationManager.MaleShirt = 5; });
        // The array below lists shirt, pants, shoes and accessory, so only its first entry differs
        // from the outfit set above.
        var shop = run.Find<CustomizationManager>();
        // Shirt 5 is not owned, so the shop falls back to shirt 0 for it.
        Assert.Equal(new[] { 0, 3, 1, 0 }, shop.current);
        Assert.Equal(ClothingCatalogue.MalePants[3].Color, Worn(shop.maleCharacter!).PantsColor);
        Assert.Equal(ClothingCatalogue.MaleShoes[1].Color, Worn(shop.maleCharacter!).ShoesColor);
        run.Click("Back");
        Assert.True(run.Until(() => run.Scene == ScreenMoves.MainMenu, 10f), $"stopped in {run.Scene}");
    }

    /// <summary>
    /// The four indices in each row all differ, so a piece read from the wrong position asks for
    /// another item number.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 2, 1, 0, 3 })]
    [InlineData(true, new[] { 5, 2, 4, 1 })]
    public void The_city_hero_is_the_chosen_gender_in_exactly_the_chosen_pieces(bool female, int[] items)
    {
        using var run = new GameRun(KorvaneScene.Name, prepare: () =>
        {
            // Gender and outfits are set before the city loads, because the hero is built from
            // them.
            CharacterCutomize.Character_Gender = female ? CharacterCutomize.Female : CharacterCutomize.Male;
            CustomizationManager.StoreOutfit(female, items);
            CustomizationManager.StoreOutfit(!female, new[] { 1, 1, 1, 1 }); // the other hero's outfit is not worn
        });
        run.Step(2);
        var hero = run.Engine.FindWithTag("Player")!;
        var body = hero.GetComponent<CharacterBody>()!;
        Assert.Equal(female ? CharacterBuild.Female : CharacterBuild.Male, body.Build);
        // Positions in items follow the same order as the shop: shirt, pants, shoes, accessory.
        var shirt = (female ? ClothingCatalogue.FemaleShirts : ClothingCatalogue.MaleShirts)[items[0]];
        var pants = (female ? ClothingCatalogue.FemalePants : ClothingCatalogue.MalePants)[items[1]];
        var shoes = (female ? ClothingCatalogue.FemaleShoes : ClothingCatalogue.MaleShoes)[items[2]];
        var extra = (female ? ClothingCatalogue.FemaleAccessories : ClothingCatalogue.MaleAccessories)[items[3]];
        var o = body.Outfit;
        Assert.Equal((shirt.Style, shirt.Color), (o.Shirt, o.ShirtColor));
        Assert.Equal((pants.Style, pants.Color), (o.Pants, o.PantsColor));
        Assert.Equal((shoes.Style, shoes.Color), (o.Shoes, o.ShoesColor));
        Assert.Equal((extra.Kind, extra.Color), (o.Accessory, o.AccessoryColor));
        var gm = M_GameManager.mee!;
        // Only the chosen gender's field is filled and the other stays null; PlayerCharacter gives
        // the same object for either gender.
        Assert.Same(hero, female ? gm.femaleCharacter : gm.maleCharacter);
        Assert.Null(female ? gm.maleCharacter : gm.femaleCharacter);
        Assert.Same(hero, gm.PlayerCharacter);
    }
}
