/*
 * Builds the canvas of shared pop-ups and wires each page's controls to the component that runs
 * it. Spawn returns the canvas already in the engine or spawns the result of Build, which hangs
 * the pages on one root. Each Add method calls Page for the dimmed cover and its panel, creates
 * the page component, then fills it through Body and Button, whose click handlers are methods of
 * that component. The components sit on the root or on a holder, outside the cover they show and
 * hide, and keep direct references to the objects they switch.
 */
using System.Numerics;
using Korvane.Content.Scenes;
using Korvane.Engine;

namespace Korvane.Content.Gameplay;

/// <summary>
/// The pop-up pages every screen shares, on one canvas kept for the whole run, above the screens and the HUD
/// and the rig's pause panel: exit, rating, sharing, welcome gift, the two offer pages and the social
/// buttons.
/// </summary>
public static class PopupPages
{
    /// <summary>
    /// Both the root's name and the key Spawn searches for, so an unrelated object with this name
    /// would be returned in place of the pages.
    /// </summary>
    public const string ObjectName = "PopupPages";
    /// <summary>Above the gameplay rig's pause and result panels (100): the exit page opens from the pause panel.</summary>
    public const int SortOrder = 110;

    static readonly Color Dim = new(0, 0, 0, 0.6f);
    static readonly Color Gold = new(1f, 0.78f, 0.2f);
    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.14f, 1f);
    /// <summary>
    /// The colour of a star's cell, seen while the gold fill above it is hidden.
    /// </summary>
    static readonly Color StarOff = new(0.25f, 0.27f, 0.32f);

    /// <summary>Spawns the pages once per run (the app does it before the first scene).</summary>
    public static SceneObject Spawn(GameEngine engine)
    {
        // A repeated call hands back the first canvas, so the pages and their handlers exist once
        // however often this runs.
        var existing = engine.FindByName(ObjectName);
        if (existing != null) return existing;
        return engine.Spawn(Build());
    }

    /// <summary>The pages' canvas, not yet spawned; it keeps itself across scene loads once created.</summary>
    public static SceneObject Build()
    {
        var root = Ui.Canvas(ObjectName, SortOrder);
        root.AddComponent<SurviveSceneLoads>();
        // The pages go first: the exit page routes the back key to whichever of them is open.
        AddWelcomeGift(root);
        AddRate(root);
        AddShare(root);
        // One method builds both offers; the flag picks the names, the title, the texts and the
        // component class.
        AddOffer(root, levels: false);
        AddOffer(root, levels: true);
        AddSocial(root);
        AddExit(root);
        return root;
    }

    /// <summary>A dimmed full-screen holder (hidden by its page) with a panel in the middle.</summary>
    static (SceneObject popUp, SceneObject panel) Page(SceneObject root, string name, Vector2 size, string title)
    {
        // The zero size doesn't matter, because Fill stretches the cover over its parent.
        var dim = Ui.Image(root, name, Vector2.Zero, Vector2.Zero, Dim);
        dim.GetComponent<UiRect>()!.Fill();
        var panel = Ui.Image(dim.SceneObject, "Panel", Vector2.Zero, size, PanelColor);
        // Measured from the panel's centre: a panel 340 high has its title at y 130, and one 600
        // wide gives it 560 of width.
        var t = Ui.Text(panel.SceneObject, "Title", title, new Vector2(0, size.Y / 2 - 40), new Vector2(size.X - 40, 50), 34, Color.White);
        t.Bold = true;
        // Sits on the panel, so it follows the panel's visibility and the pointer is free to reach
        // the buttons while a page is up.
        panel.SceneObject.AddComponent(new FreePointerWhileShown());
        // Callers hide and show the first object, which takes the panel with it, and put their
        // controls on the second.
        return (dim.SceneObject, panel.SceneObject);
    }

    /// <summary>
    /// Adds a wrapping text centred at the given height. Each one is named "Desc", and the exit
    /// page has two on one panel, so reach them through the page's fields and not by name.
    /// </summary>
    static UiText Body(SceneObject panel, string text, float y, Vector2 size, float font = 22)
    {
        var t = Ui.Text(panel, "Desc", text, new Vector2(0, y), size, font, Color.White);
        t.Wrap = true;
        return t;
    }

    /// <summary>
    /// Adds a button and subscribes its handler in one step. The page component must exist before
    /// the call, since the handler is bound to that instance.
    /// </summary>
    static UiButton Button(SceneObject parent, string name, string label, Vector2 at, Vector2 size, Color color, Action click)
    {
        var b = Ui.Button(parent, name, label, at, size, color);
        b.Clicked += click;
        return b;
    }

    /// <summary>
    /// Unlike the other pages, this one has its own holder for the component. The holder stays in
    /// place while the pop-up beneath it is switched, and the component's two pop-up fields point
    /// at the same object.
    /// </summary>
    static void AddExit(SceneObject root)
    {
        var holder = Ui.Element(root, "ExitHolder", Vector2.Zero, Vector2.Zero);
        holder.Fill();
        var (popUp, panel) = Page(holder.SceneObject, "ExitPopUp", new Vector2(600, 340), "EXIT");
        var page = holder.SceneObject.AddComponent(new ExitPopUp());
        page.ExitInNoNet = popUp;
        page.PopUp = popUp;
        page.Description = Body(panel, "", 60, new Vector2(540, 70), 26);
        page.Description.Bold = true;
        page.Message = Body(panel, "", 0, new Vector2(540, 50), 20);
        page.Message.Color = Gold;
        page.YesBtn = Button(panel, "Yes", "Yes", new Vector2(-150, -100), new Vector2(220, 60), ScreenKit.Red, page.YesClick).SceneObject;
        page.NoBtn = Button(panel, "No", "No", new Vector2(150, -100), new Vector2(220, 60), ScreenKit.Blue, page.NoClick).SceneObject;
        // Takes the same rectangle as the plain No button, so the page must show one of the two at
        // a time.
        page.hiddenNo = Button(panel, "NoVideo", "No, +100 coins", new Vector2(150, -100), new Vector2(220, 60), ScreenKit.Green, page.watchVideo).SceneObject;
        // The X runs the same handler as No, so closing the page counts as declining. It is
        // centred 30 units in from the panel's top and right edges.
        page.Closebutton = Button(panel, "Close", "X", new Vector2(270, 140), new Vector2(48, 48), ScreenKit.Dark, page.NoClick).SceneObject;
    }

    /// <summary>
    /// Builds the five stars and the buttons below them. Rate and Thank You share one spot, for two
    /// successive states of the page.
    /// </summary>
    static void AddRate(SceneObject root)
    {
        var (popUp, panel) = Page(root, "RatePage", new Vector2(640, 380), "RATE US");
        var page = root.AddComponent(new RatePage { PopUp = popUp, Panel = panel });
        page.Desc = Body(panel, "Enjoying Korvane City? Tell us with a few stars.", 85, new Vector2(580, 60));
        // Star 1 is centred at x -200 and star 5 at 200; at 76 wide, neighbours are 24 apart.
        for (int i = 1; i <= 5; i++)
        {
            // The handler needs its own copy: a for loop has a single variable, which would read 6
            // in every handler once the loop has ended.
            int stars = i;
            var at = new Vector2(-200 + (i - 1) * 100, 0);
            var cell = Ui.Image(panel, "Star" + i, at, new Vector2(76, 76), StarOff);
            var fill = Ui.Image(cell.SceneObject, "Fill", Vector2.Zero, new Vector2(76, 76), Gold);
            fill.PointerTarget = false;
            // Added in order, so the fill of star n is at index n - 1.
            page.FillStars.Add(fill.SceneObject);
            // The button is fully transparent, so the star shows through and its number is drawn
            // on top.
            var b = Ui.Button(cell.SceneObject, "StarButton", i.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero,
                              new Vector2(76, 76), new Color(0, 0, 0, 0));
            b.Clicked += () => page.StarClick(stars);
        }
        page.RateBtn = Button(panel, "Rate", "Rate", new Vector2(0, -120), new Vector2(260, 60), ScreenKit.Green, page.RateClick).SceneObject;
        page.ThankYouBtn = Button(panel, "ThankYou", "Thank You", new Vector2(0, -120), new Vector2(260, 60), ScreenKit.Blue, page.ThankYouClick).SceneObject;
        Button(panel, "Later", "X", new Vector2(290, 160), new Vector2(48, 48), ScreenKit.Dark, page.Close);
    }

    static void AddShare(SceneObject root)
    {
        var (popUp, panel) = Page(root, "SharePage", new Vector2(600, 320), "SHARE");
        var page = root.AddComponent(new SharePage { PopUp = popUp, Panel = panel });
        page.Desc = Body(panel, "Invite your friends to Korvane City!", 40, new Vector2(540, 80));
        Button(panel, "Share", "Share", new Vector2(0, -80), new Vector2(260, 60), ScreenKit.Green, page.ShareClick);
        page.CloseBtn = Button(panel, "Close", "X", new Vector2(270, 130), new Vector2(48, 48), ScreenKit.Dark, page.Close).SceneObject;
    }

    /// <summary>
    /// The description starts empty for the page to fill. The claim button's own label is handed
    /// over too, so that its wording can change with the state of the gift.
    /// </summary>
    static void AddWelcomeGift(SceneObject root)
    {
        var (popUp, panel) = Page(root, "WelcomeGiftPage", new Vector2(640, 380), "WELCOME GIFT");
        var page = root.AddComponent(new WelcomeGiftPage { PopUp = popUp, Panel = panel });
        var coin = Ui.Image(panel, "Coin", new Vector2(0, 80), new Vector2(56, 56), Gold);
        coin.PointerTarget = false;
        page.Desc = Body(panel, "", -5, new Vector2(600, 110), 22);
        var claim = Button(panel, "Claim", "Claim", new Vector2(0, -130), new Vector2(260, 60), ScreenKit.Green, page.claimBtnClick);
        page.ClaimBtn = claim.SceneObject;
        page.ClaimButtonTxt = claim.SceneObject.GetComponentInChildren<UiText>();
        page.UnlockAllCarsBtn = Button(panel, "UnlockAllCars", "Unlock All", new Vector2(200, -130), new Vector2(160, 60), ScreenKit.Accent,
                                       page.InappUnlockAllCarClick).SceneObject;
        page.closeButton = Button(panel, "Close", "X", new Vector2(290, 160), new Vector2(48, 48), ScreenKit.Dark, page.CloseNow).SceneObject;
    }

    static void AddOffer(SceneObject root, bool levels)
    {
        var (popUp, panel) = Page(root, levels ? "LevelsInAppPage" : "UpgradesInAppPage", new Vector2(660, 400),
                                  levels ? "ALL LEVELS" : "ALL UPGRADES");
        // Typed as the shared base class, so everything below is wired once for both products.
        InAppOfferPage page = levels ? root.AddComponent(new LevelsInAppPage()) : root.AddComponent(new UpgradesInAppPage());
        page.PopUp = popUp;
        page.Panel = panel;

        // The full-price and discount groups cover the same area of the panel. The page holds both
        // and switches between them.
        var full = Ui.Element(panel, "UnlockAllPop", Vector2.Zero, new Vector2(660, 300));
        page.UnlockAllPop = full.SceneObject;
        page.UnlockAllDesc = Body(full.SceneObject, levels ? "" : "Unlock every gun and outfit at once!", 60, new Vector2(600, 70), 24);
        page.FullPrice = Ui.Text(full.SceneObject, "Price", "BUY", new Vector2(0, -10), new Vector2(300, 50), 30, Gold);
        Button(full.SceneObject, "Buy", "Buy", new Vector2(0, -95), new Vector2(260, 60), ScreenKit.Green, page.BuyFull);

        var discount = Ui.Element(panel, "DiscountPop", Vector2.Zero, new Vector2(660, 300));
        page.DiscountPop = discount.SceneObject;
        page.DiscountDesc = Body(discount.SceneObject, levels ? "" : "Every upgrade at half the price, today only!", 60, new Vector2(600, 70), 24);
        var was = Ui.Text(discount.SceneObject, "WasPrice", "BUY", new Vector2(-110, -10), new Vector2(200, 50), 26, new Color(0.7f, 0.7f, 0.7f));
        // A child of the old price, so the line moves and hides together with it.
        var strike = Ui.Image(was.SceneObject, "Strike", Vector2.Zero, new Vector2(120, 3), ScreenKit.Red);
        strike.PointerTarget = false;
        var now = Ui.Text(discount.SceneObject, "NowPrice", "BUY", new Vector2(110, -10), new Vector2(200, 50), 32, Gold);
        now.Bold = true;
        // Fixed text that is not worked out from the prices and not handed to the page: change it
        // by hand if the discount changes.
        var badge = Ui.Text(discount.SceneObject, "Badge", "-50%", new Vector2(250, 120), new Vector2(100, 40), 26, ScreenKit.Red);
        badge.Bold = true;
        Button(discount.SceneObject, "BuyDiscount", "Buy", new Vector2(0, -95), new Vector2(260, 60), ScreenKit.Green, page.BuyDiscount);
        // In the discount version the struck-out price is the full product's.
        page.OriginalPrice = was;
        // Sits on the panel and not in either price group, so it serves both versions.
        page.CloseBtn = Button(panel, "Close", "X", new Vector2(300, 170), new Vector2(48, 48), ScreenKit.Dark, page.Close).SceneObject;
        page.DiscountPrice = now;
    }

    static void AddSocial(SceneObject root)
    {
        var (popUp, panel) = Page(root, "SocialButtons", new Vector2(560, 360), "FOLLOW US");
        // Panel receives the dimmed cover here, not the inner panel, so hiding it clears the whole
        // screen.
        var page = root.AddComponent(new SocialBtnsController { Panel = popUp });
        Body(panel, "Follow Korvane City and get coins!", 100, new Vector2(500, 40));
        Button(panel, "Facebook", "Facebook", new Vector2(-120, 30), new Vector2(220, 56), ScreenKit.Blue, page.Facebook);
        Button(panel, "Twitter", "Twitter", new Vector2(120, 30), new Vector2(220, 56), ScreenKit.Blue, page.Twitter);
        Button(panel, "YouTube", "YouTube", new Vector2(-120, -45), new Vector2(220, 56), ScreenKit.Red, page.Youtube);
        Button(panel, "Instagram", "Instagram", new Vector2(120, -45), new Vector2(220, 56), ScreenKit.Accent, page.Instagram);
        Button(panel, "Close", "Close", new Vector2(0, -130), new Vector2(200, 50), ScreenKit.Dark, page.Hide);
    }
}
