/*
 * Builds the clothing shop in one pass: light and camera, the stage with both heroes, the sounds,
 * then the canvas with its buttons and shelf. CustomizationManager sits on the canvas and is the
 * hub: Build and BuildShelf store widgets in its fields and tie button clicks to its methods, so
 * no shop rule is decided here. Dress changes come back through its Dressed event, which puts the
 * chosen clothes on the right body. Order matters in places, since later widgets cover earlier
 * ones and the tutorial component needs the Play button and the shelf to exist. The canvas joins
 * the scene last.
 */
using System.Numerics;
using Korvane.Content.Audio;
using Korvane.Content.Characters;
using Korvane.Engine;

namespace Korvane.Content.Scenes;

/// <summary>
/// "CharacterCustomization": the clothing shop. The hero on a turning stage, the male and female buttons, four
/// category tabs over six item slots with price badges and locks, Buy, Play (to the level selection) and Back.
/// </summary>
public static class CustomizationScene
{
    public const string Name = ScreenMoves.CharacterCustomization;
    /// <summary>
    /// The order must match ClothingCategory, because tab c is cast straight to that enum. Each
    /// label also names its button object, so "Shirts" gives "ShirtsButton".
    /// </summary>
    static readonly string[] CategoryLabels = { "Shirts", "Pants", "Shoes", "Accessories" };
    /// <summary>
    /// FemaleVideoButton serves as both object name and caption. The other two are captions only,
    /// and their buttons have separate object names.
    /// </summary>
    public const string FemaleVideoButton = "Female (Video)", UnlockAllLabel = "Unlock All Skins", TexturesLabel = "Textures";
    /// <summary>The tutorial object; its name is the stored key of a finished tutorial.</summary>
    public const string TutorialName = "CC_Tutorial";

    public static void Build(Scene scene)
    {
        scene.Render.Ambient = new Color(0.55f, 0.55f, 0.62f);
        scene.Add(ScreenKit.Sun(40f, -40f));
        var cam = ScreenKit.Camera("Main Camera", new Color(0.12f, 0.13f, 0.18f));
        cam.Transform.Position = new Vector3(0.9f, 1.3f, -3.4f);
        // Camera and target share x 0.9, so the view runs straight along z and the hero at x 0
        // stands off-centre, leaving room for the shelf.
        cam.Transform.LookAt(new Vector3(0.9f, 0.95f, 0));
        scene.Add(cam);

        var stage = new SceneObject("Stage");
        var disc = ScreenKit.Block(stage, "Disc", new Vector3(0, -0.05f, 0), new Vector3(2.4f, 0.1f, 2.4f),
                                   new Material("Stage", new Color(0.28f, 0.3f, 0.36f)), collide: false);
        // The disc turns together with the stage, so it must not count as static. Its centre at
        // -0.05 and height of 0.1 put its top at y 0, level with the heroes' origin.
        disc.IsStatic = false;
        var male = CharacterFactory.Hero(CharacterBuild.Male, withGun: false);
        male.Name = "MaleCharacter";
        male.Transform.SetParent(stage.Transform, false);
        var female = CharacterFactory.Hero(CharacterBuild.Female, withGun: false);
        female.Name = "FemaleCharacter";
        female.Transform.SetParent(stage.Transform, false);
        stage.Transform.Rotation = Transform.FromEuler(0, 200, 0);
        scene.Add(stage);

        AddShopSounds(scene, "CCMusic");

        var canvas = Ui.Canvas("CustomizationCanvas");
        // Both builds take prices and video counts from the same catalogue members; only the item
        // names differ by build.
        var shop = canvas.AddComponent(new CustomizationManager
        {
            maleCharacter = male, femaleCharacter = female, stage = stage.Transform,
            MalePrices = ClothingCatalogue.Prices, FemalePrices = ClothingCatalogue.Prices,
            MaleNames = ClothingCatalogue.Names(CharacterBuild.Male), FemaleNames = ClothingCatalogue.Names(CharacterBuild.Female),
            MaleVideos = ClothingCatalogue.Videos, FemaleVideos = ClothingCatalogue.Videos,
        });
        var maleBody = male.GetComponent<CharacterBody>()!;
        var femaleBody = female.GetComponent<CharacterBody>()!;
        // The manager reports only which items are worn and for whom; the catalogue turns them
        // into an outfit for that build. Both bodies are looked up once above and kept by this
        // handler.
        shop.Dressed += (isFemale, items) =>
        {
            if (isFemale) femaleBody.Wear(ClothingCatalogue.Dress(CharacterBuild.Female, items));
            else maleBody.Wear(ClothingCatalogue.Dress(CharacterBuild.Male, items));
        };

        var title = Ui.Text(canvas, "Title", "CLOTHING SHOP", new Vector2(0, -50), new Vector2(800, 60), 44, Color.White,
                            TextAnchor.MiddleCenter, new Vector2(0.5f, 1));
        title.Bold = true;
        title.Shadow = true;
        shop.coinsText = ScreenKit.AddCoins(canvas);

        shop.maleButton = Ui.Button(canvas, "MaleButton", "Male", new Vector2(110, -150), new Vector2(180, 56), ScreenKit.Blue, new Vector2(0, 1));
        shop.femaleButton = Ui.Button(canvas, "FemaleButton", "Female", new Vector2(110, -220), new Vector2(180, 56), ScreenKit.Blue, new Vector2(0, 1));
        shop.maleButton.Clicked += shop.MaleButton;
        shop.femaleButton.Clicked += shop.FemaleButton;
        // Over the female button until a video opens her in this run.
        shop.WatchVideoForFemaleButton = Ui.Button(canvas, FemaleVideoButton, FemaleVideoButton, new Vector2(110, -220), new Vector2(180, 56),
                                                   ScreenKit.Green, new Vector2(0, 1));
        // This button has the position and size of the female button and is created after it. Keep
        // that order: the later sibling is drawn on top and takes the click while it is active.
        shop.WatchVideoForFemaleButton.Clicked += shop.FemaleButtonWatchVideo;

        // Besides filling the manager's slot and tab arrays, this returns the panel's group, which
        // the tutorial component below needs.
        var shelf = BuildShelf(canvas, shop);

        // Offsets count from the anchor corner with y upwards. Anchor (1, 0) is the bottom right,
        // so a negative x moves the button inwards from the right edge.
        shop.playButton = Ui.Button(canvas, "Play", "Play", new Vector2(-150, 60), new Vector2(240, 70), ScreenKit.Accent, new Vector2(1, 0));
        shop.playButton.Clicked += shop.PlayButton;
        Ui.Button(canvas, "Back", "Back", new Vector2(120, 60), new Vector2(180, 56), ScreenKit.Blue, new Vector2(0, 0)).Clicked += shop.BackButton;
        shop.watchVideoButton = Ui.Button(canvas, "WatchVideo", "Watch Video +100", new Vector2(120, 140), new Vector2(200, 50),
                                          ScreenKit.Green, new Vector2(0, 0));
        shop.watchVideoButton.Clicked += shop.WatchVideo;
        shop.unlockALL_button = Ui.Button(canvas, "UnlockAllSkins", UnlockAllLabel, new Vector2(120, 200), new Vector2(200, 50),
                                          ScreenKit.Accent, new Vector2(0, 0));
        shop.unlockALL_button.Clicked += shop.UnlockALLSkinsButtonClick;
        // The lambda reads loadingBar and loadingText at the click, so they may be assigned
        // further down. Copying them into locals here would capture them before they are set.
        Ui.Button(canvas, "Textures", TexturesLabel, new Vector2(330, 60), new Vector2(180, 56), ScreenKit.Blue, new Vector2(0, 0)).Clicked +=
            () => ScreenMoves.LoadAsync(shop, ScreenMoves.TextureCustomization, shop.loadingBar, shop.loadingText);

        // The first-visit hint: an arrow at the category tabs until one is used.
        var tutorial = Ui.Element(canvas, TutorialName, new Vector2(-250, 275), new Vector2(460, 80), new Vector2(1, 0.5f));
        var tutorialText = Ui.Text(tutorial.SceneObject, "TutorialText", "Pick a category to dress your hero", new Vector2(0, 20),
                                   new Vector2(460, 36), 22, new Color(1f, 0.85f, 0.3f));
        tutorialText.Bold = true;
        tutorialText.Shadow = true;
        // The x of -172 equals that of the first tab in the shelf, and both parents sit at -250
        // from the right edge, so the arrow stands over "Shirts".
        var arrow = Ui.Element(tutorial.SceneObject, "MarkArrow", new Vector2(-172, -18), new Vector2(30, 30));
        // The shaft spans y -3 to 15 and the head -13 to -3, so they meet at -3 with the head
        // below and the arrow points down at the tabs.
        var shaft = Ui.Image(arrow.SceneObject, "Shaft", new Vector2(0, 6), new Vector2(8, 18), new Color(1f, 0.85f, 0.3f));
        shaft.PointerTarget = false;
        var head = Ui.Image(arrow.SceneObject, "Head", new Vector2(0, -8), new Vector2(20, 10), new Color(1f, 0.85f, 0.3f));
        head.PointerTarget = false;
        tutorial.SceneObject.SetActive(false);
        var popupHolder = Ui.Element(canvas, "PopupinHolder", new Vector2(-100, 270), new Vector2(640, 56), new Vector2(0.5f, 0));
        var popupBack = Ui.Image(popupHolder.SceneObject, "Message", Vector2.Zero, new Vector2(640, 56), new Color(0.05f, 0.2f, 0.1f, 0.85f));
        popupBack.PointerTarget = false;
        var popupText = Ui.Text(popupBack.SceneObject, "Text", "", Vector2.Zero, new Vector2(620, 56), 24, Color.White);
        popupText.Bold = true;
        // The component sits on the holder and is given the message box, a child, so the box can
        // be switched off while the component's own object stays active.
        popupHolder.SceneObject.AddComponent(new Popupin_CharacterCustomization { Popup_text = popupText, PopupObject = popupBack.SceneObject });
        canvas.AddComponent(new CharacterCutomize { Tutorial = tutorial.SceneObject, TutorialText = tutorialText, MarkArrow = arrow.SceneObject,
                                                    playButton = shop.playButton, panel = shelf });

        // The cover is added after the buttons and before the toast, because later children draw
        // over earlier ones.
        shop.FadeImage = ScreenKit.AddFadeCover(canvas, out var bar, out var percent);
        shop.loadingBar = bar;
        shop.loadingText = percent;
        ScreenKit.AddToast(canvas);
        scene.Add(canvas);
    }

    /// <summary>The dressing screens' sound manager: button, back and buy clicks and the music under
    /// <paramref name="musicKey"/>.</summary>
    internal static void AddShopSounds(Scene scene, string musicKey)
    {
        var soundObj = new SceneObject("SoundManager");
        var sm = soundObj.AddComponent(new Sound_manager_in_CC());
        ScreenKit.AddSound(sm, "Button", SoundBank.Click, 0.8f);
        ScreenKit.AddSound(sm, "Back", SoundBank.Click, 0.6f);
        ScreenKit.AddSound(sm, "Buy", SoundBank.Cash, 0.8f);
        // Only the music loops and goes through the music group; the three effects above are added
        // without a group. The caller's key becomes the name of the sound, which lets each
        // dressing screen use its own.
        ScreenKit.AddSound(sm, musicKey, SoundBank.Music3, 0.35f, loop: true, output: ScreenKit.MusicGroup(scene));
        scene.Add(soundObj);
    }

    /// <summary>The right-hand panel: category tabs, six slots, the item's name and price, Buy.</summary>
    static UiGroup BuildShelf(SceneObject canvas, CustomizationManager shop)
    {
        var panel = Ui.Image(canvas, "ShelfPanel", new Vector2(-250, 10), new Vector2(460, 470), ScreenKit.Panel, new Vector2(1, 0.5f));
        var p = panel.SceneObject;
        var group = p.AddComponent(new UiGroup());
        shop.categoryButtons = new UiButton[CategoryLabels.Length];
        for (int c = 0; c < CategoryLabels.Length; c++)
        {
            // Declared inside the loop so that each handler keeps its own category. A handler that
            // captured c would see its final value, 4, which no tab stands for.
            var cat = (ClothingCategory)c;
            // Tabs land at x -172, -57, 58 and 173. At 108 wide they leave gaps of 7 and just fit
            // the 460-wide panel, so a fifth would need a new layout.
            var b = Ui.Button(p, CategoryLabels[c] + "Button", CategoryLabels[c], new Vector2(-172 + c * 115, 200), new Vector2(108, 44), shop.idle);
            b.Clicked += () => shop.SelectCategory(cat);
            shop.categoryButtons[c] = b;
        }

        // The arrays below run in parallel: index i means the same slot in each of them, and it is
        // also the index sent to the manager on a click.
        int n = CustomizationManager.ItemsPerCategory;
        shop.slotButtons = new UiButton[n];
        shop.slotPrices = new UiText[n];
        shop.slotLocks = new SceneObject[n];
        shop.slotBadges = new SceneObject[n];
        shop.slotLabels = new UiText[n];
        shop.WatchVideos = new WatchVideoButton[n];
        for (int i = 0; i < n; i++)
        {
            int index = i;
            // Three columns, filled row by row: i = 4 gives column 1, row 1, so (0, -50). A
            // seventh item would fall at y -190, on top of the price line and Buy.
            var pos = new Vector2(-140 + (i % 3) * 140, 90 - (i / 3) * 140);
            var slot = Ui.Button(p, "Item" + (i + 1), (i + 1).ToString(), pos, new Vector2(120, 120), shop.idle);
            slot.Clicked += () => shop.SelectItem(index);
            shop.slotButtons[i] = slot;
            // The caption made by Ui.Button is reused as the item label. It is fetched before the
            // badge adds a second text under the slot.
            var label = slot.SceneObject.GetComponentInChildren<UiText>()!;
            label.FontSize = 17;
            label.Wrap = true;
            shop.slotLabels[i] = label;
            // The lock and the price badge sit on the slot and do not take its clicks.
            var lockBack = Ui.Image(slot.SceneObject, "Lock", new Vector2(38, 38), new Vector2(30, 30), new Color(0.1f, 0.1f, 0.12f, 0.85f));
            lockBack.PointerTarget = false;
            var shackle = Ui.Image(lockBack.SceneObject, "Shackle", new Vector2(0, 8), new Vector2(14, 10), new Color(0.85f, 0.85f, 0.88f));
            shackle.PointerTarget = false;
            var body = Ui.Image(lockBack.SceneObject, "Body", new Vector2(0, -4), new Vector2(20, 14), new Color(0.95f, 0.75f, 0.2f));
            body.PointerTarget = false;
            shop.slotLocks[i] = lockBack.SceneObject;
            // The price badge buys the slot's item at once.
            var badge = Ui.Image(slot.SceneObject, "PriceBadge", new Vector2(0, -44), new Vector2(100, 26), new Color(0, 0, 0, 0.65f));
            // Unlike the lock pictures, the badge stays a pointer target because it has its own
            // button: a click on the price buys, a click elsewhere on the slot selects.
            var badgeButton = badge.SceneObject.AddComponent(new UiButton());
            var buy = badge.SceneObject.AddComponent(new BuyButton { Mybutton = badgeButton });
            badgeButton.Clicked += () => buy.OnBuyClick(index);
            var price = Ui.Text(badge.SceneObject, "Price", "0", Vector2.Zero, new Vector2(100, 26), 18, new Color(1f, 0.85f, 0.3f));
            price.SceneObject.GetComponent<UiRect>()!.Fill();
            shop.slotPrices[i] = price;
            shop.slotBadges[i] = badge.SceneObject;
            shop.WatchVideos[i] = WatchVideoSlot(p, pos, index);
        }

        shop.itemText = Ui.Text(p, "ItemName", "", new Vector2(-60, -170), new Vector2(300, 40), 26, Color.White, TextAnchor.MiddleLeft);
        shop.itemText.Bold = true;
        shop.priceText = Ui.Text(p, "ItemPrice", "", new Vector2(-60, -205), new Vector2(300, 30), 20, new Color(1f, 0.85f, 0.3f), TextAnchor.MiddleLeft);
        shop.buyButton = Ui.Button(p, "BuyItem", "Buy", new Vector2(150, -190), new Vector2(120, 56), ScreenKit.Green);
        // Buy passes no index, unlike the badges, so the manager itself has to know which item is
        // meant.
        shop.buyButton.Clicked += shop.Buy;
        return group;
    }

    /// <summary>The slot's watch-video button: a green play mark at its top-left corner with the videos still to watch.</summary>
    static WatchVideoButton WatchVideoSlot(SceneObject panel, Vector2 slotPos, int index)
    {
        // A sibling of the slot drawn after it, so it takes its own clicks.
        var img = Ui.Image(panel, "V0", slotPos + new Vector2(-34, 36), new Vector2(48, 34), ScreenKit.Green);
        var button = img.SceneObject.AddComponent(new UiButton());
        var play = Ui.Image(img.SceneObject, "Play", new Vector2(-10, 0), new Vector2(12, 16), Color.White);
        play.PointerTarget = false;
        play.Texture = PlayMark;
        var text = Ui.Text(img.SceneObject, "Count", "", new Vector2(10, 0), new Vector2(24, 30), 20, Color.White);
        text.Bold = true;
        var w = img.SceneObject.AddComponent(new WatchVideoButton { VCountTxt = text });
        button.Clicked += () => w.clickOnWatchVideo(index);
        // Starts hidden. The returned component goes into WatchVideos, which gives the manager its
        // handle on the button.
        img.SceneObject.SetActive(false);
        return w;
    }

    /// <summary>
    /// Filled on first use and then shared by all slots and by later builds of the scene.
    /// </summary>
    static Texture? _playMark;
    /// <summary>A right-pointing triangle.</summary>
    static Texture PlayMark
    {
        get
        {
            if (_playMark != null) return _playMark;
            const int n = 16;
            var t = new Texture("UI/PlayMark", n, n);
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    // The triangle narrows by half a pixel per side with each column: x = 0 fills
                    // all 16 rows, x = 8 fills rows 4 to 11, x = 14 only rows 7 and 8, and x = 15
                    // none.
                    float half = (n - x) * 0.5f;
                    bool inside = MathF.Abs(y + 0.5f - n * 0.5f) < half;
                    // Outside pixels are transparent white, not black, so any smoothing between
                    // neighbours adds no dark rim.
                    t.SetPixel(x, y, inside ? Color.White : new Color(1, 1, 1, 0));
                }
            return _playMark = t;
        }
    }
}
