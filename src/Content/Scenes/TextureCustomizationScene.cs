/*
 * Puts together the shop scene where the hero's shirt and pants textures are chosen. Build makes
 * one Character_Customization object, and nearly all later steps either fill its fields or connect
 * a button's click to one of its methods. The object comes before the models and swatch rows
 * because Model uses its materials and Row shows its female textures. A list position ties a
 * swatch to its texture, and the click passes that position on. The canvas that carries the object
 * joins the scene last, once its fields are filled.
 */
using System.Numerics;
using Korvane.Content.Audio;
using Korvane.Content.Characters;
using Korvane.Engine;

namespace Korvane.Content.Scenes;

/// <summary>
/// "Character_Customization": the texture screen. The hero on a stage wears a shirt and pants material of its own
/// whose texture the swatches swap (stripes, checks, camouflage, plaid, dots, star prints, zigzags, denim).
/// </summary>
public static class TextureCustomizationScene
{
    public const string Name = ScreenMoves.TextureCustomization;
    public const string DefaultLabel = "Default", WatchVideoLabel = "Watch Video +100", UnlockAllLabel = "Unlock All";

    /// <summary>
    /// Seven prices, as many as each texture list holds; Build assigns this one array to both
    /// heroes. A texture added to a list needs a price here as well.
    /// </summary>
    public static readonly int[] ShirtPrices = { 150, 250, 400, 600, 800, 1000, 1500 };
    public static readonly int[] PantPrices = { 100, 200, 350, 500, 700, 900, 1200 };

    static readonly Color White = new(0.95f, 0.95f, 0.93f), Black = new(0.08f, 0.08f, 0.1f), Navy = new(0.1f, 0.14f, 0.35f),
        Red = new(0.78f, 0.12f, 0.12f), Gold = new(0.95f, 0.75f, 0.2f), Pink = new(0.93f, 0.5f, 0.66f), Teal = new(0.12f, 0.58f, 0.6f),
        Olive = new(0.33f, 0.37f, 0.2f), Khaki = new(0.66f, 0.58f, 0.4f), Brown = new(0.36f, 0.24f, 0.14f), Grey = new(0.45f, 0.46f, 0.48f),
        Denim = new(0.22f, 0.33f, 0.58f), Purple = new(0.45f, 0.22f, 0.58f), Orange = new(0.95f, 0.5f, 0.15f);

    /// <summary>
    /// The order matters: Row gives swatch i the texture at i, and its click passes i to
    /// custom_Shirt. The camouflage shirt at index 2 becomes the swatch "Shirts3", and 400 is the
    /// shirt price at the same index.
    /// </summary>
    public static Texture[] FemaleShirts() => new[]
    {
        ClothTextures.Stripes("F Shirt Stripes", Pink, White, 8, false),
        ClothTextures.Checks("F Shirt Checks", Red, Black, 6),
        ClothTextures.Camo("F Shirt Camo", new[] { new Color(0.35f, 0.36f, 0.4f), new Color(0.55f, 0.56f, 0.6f), new Color(0.78f, 0.78f, 0.8f), Black }, 11),
        ClothTextures.Dots("F Shirt Dots", Navy, White, 12, 3f),
        ClothTextures.Plaid("F Shirt Plaid", Teal, Navy, Gold),
        ClothTextures.Stars("F Shirt Stars", Purple, Gold),
        ClothTextures.Zigzag("F Shirt Zigzag", Teal, White),
    };

    /// <summary>
    /// Same length as the female list, because the row has as many swatches as that list has
    /// entries. The patterns need not match by position: index 3 is plaid here but dots for the
    /// female hero.
    /// </summary>
    public static Texture[] MaleShirts() => new[]
    {
        ClothTextures.Stripes("M Shirt Stripes", Navy, White, 8, false),
        ClothTextures.Checks("M Shirt Checks", new Color(0.35f, 0.55f, 0.85f), White, 8),
        ClothTextures.Camo("M Shirt Camo", new[] { Olive, Brown, new Color(0.5f, 0.52f, 0.3f), Black }, 5),
        ClothTextures.Plaid("M Shirt Plaid", Red, Black, White),
        ClothTextures.Dots("M Shirt Dots", Black, Red, 10, 2.5f),
        ClothTextures.Stars("M Shirt Stars", Black, Gold),
        ClothTextures.Zigzag("M Shirt Zigzag", Orange, Navy),
    };

    public static Texture[] FemalePants() => new[]
    {
        ClothTextures.Denim("F Pant Denim", Denim, 3),
        ClothTextures.Camo("F Pant Camo", new[] { Pink, new Color(0.7f, 0.3f, 0.45f), White, Purple }, 21),
        ClothTextures.Stripes("F Pant Pinstripe", Black, Grey, 16, true),
        ClothTextures.Checks("F Pant Checks", Grey, White, 8),
        ClothTextures.Plaid("F Pant Plaid", Red, Navy, Gold),
        ClothTextures.Dots("F Pant Dots", Black, White, 8, 1.6f),
        ClothTextures.Zigzag("F Pant Zigzag", Black, Pink),
    };

    /// <summary>
    /// The last two entries differ in kind from the female pants: index 5 is a striped track pant
    /// and index 6 a second camouflage, where the other list has dots and zigzag.
    /// </summary>
    public static Texture[] MalePants() => new[]
    {
        ClothTextures.Denim("M Pant Denim", Denim * 0.8f, 4),
        ClothTextures.Camo("M Pant Camo", new[] { Khaki, new Color(0.5f, 0.42f, 0.28f), new Color(0.78f, 0.7f, 0.52f), Brown }, 9),
        ClothTextures.Stripes("M Pant Pinstripe", Grey, Black, 16, true),
        ClothTextures.Checks("M Pant Checks", Brown, Khaki, 6),
        ClothTextures.Plaid("M Pant Plaid", Olive, Brown, Gold),
        ClothTextures.Stripes("M Pant Track", Black, White, 4, true),
        ClothTextures.Camo("M Pant Urban", new[] { Grey, Black, new Color(0.7f, 0.7f, 0.72f), new Color(0.3f, 0.3f, 0.32f) }, 17),
    };

    public static void Build(Scene scene)
    {
        scene.Render.Ambient = new Color(0.55f, 0.55f, 0.62f);
        scene.Add(ScreenKit.Sun(40f, -40f));
        var cam = ScreenKit.Camera("Main Camera", new Color(0.14f, 0.12f, 0.17f));
        cam.Transform.Position = new Vector3(-0.9f, 1.3f, -3.4f);
        // Camera and target share x = -0.9, so the view runs along z and the heroes at x = 0 stand
        // beside the middle of the picture. The aim drops 0.35 over 3.4 units, about six degrees.
        cam.Transform.LookAt(new Vector3(-0.9f, 0.95f, 0));
        scene.Add(cam);

        var stage = new SceneObject("Stage");
        // With its centre at -0.05 and a height of 0.1, the disc's top lies at y = 0, level with
        // the stage origin under which the heroes are placed.
        var disc = ScreenKit.Block(stage, "Disc", new Vector3(0, -0.05f, 0), new Vector3(2.4f, 0.1f, 2.4f),
                                   new Material("Stage", new Color(0.3f, 0.27f, 0.34f)), collide: false);
        disc.IsStatic = false;
        // The half turn reaches the heroes because Model parents them without keeping their world
        // pose, so a model whose front is +z looks toward the camera at z = -3.4.
        stage.Transform.Rotation = Transform.FromEuler(0, 180, 0);
        scene.Add(stage);

        // Each hero has a separate material for each garment, so a texture set on one leaves the
        // other three alone.
        var screen = new Character_Customization
        {
            Female_CharacterMaterial_Shirt = new Material("Female Shirt", Color.White),
            Female_CharacterMaterial_Pants = new Material("Female Pants", Color.White),
            male_CharacterMaterial_Shirt = new Material("Male Shirt", Color.White),
            male_CharacterMaterial_Pants = new Material("Male Pants", Color.White),
            Female_Character_textures_Shirt = FemaleShirts(), Female_Character_textures_Pants = FemalePants(),
            male_Character_textures_Shirt = MaleShirts(), male_Character_textures_Pants = MalePants(),
            Female_Default_shirt = ClothTextures.Plain("F Shirt Plain", White), Female_Default_Pant = ClothTextures.Plain("F Pant Plain", Black),
            male_Default_shirt = ClothTextures.Plain("M Shirt Plain", White), male_Default_Pant = ClothTextures.Plain("M Pant Plain", new Color(0.2f, 0.2f, 0.24f)),
            Female_price_shirt = ShirtPrices, Female_price_Pant = PantPrices, male_price_shirt = ShirtPrices, male_price_Pant = PantPrices,
        };
        // Both heroes take the same spot on the stage and neither is switched off here.
        screen.Female_Character = Model(stage, CharacterBuild.Female, ShirtStyle.TShirt, screen.Female_CharacterMaterial_Shirt, screen.Female_CharacterMaterial_Pants);
        screen.Male_Character = Model(stage, CharacterBuild.Male, ShirtStyle.LongSleeve, screen.male_CharacterMaterial_Shirt, screen.male_CharacterMaterial_Pants);

        CustomizationScene.AddShopSounds(scene, "Music");

        var canvas = Ui.Canvas("TextureCanvas");
        // Attached while its labels, buttons and swatches are still null; the steps below fill
        // them before the canvas enters the scene, so keep new assignments above that last call.
        canvas.AddComponent(screen);
        var title = Ui.Text(canvas, "Title", "TEXTURE STUDIO", new Vector2(0, -50), new Vector2(800, 60), 44, Color.White,
                            TextAnchor.MiddleCenter, new Vector2(0.5f, 1));
        title.Bold = true;
        title.Shadow = true;
        screen.TotalCoinsText = ScreenKit.AddCoins(canvas);

        var panel = Ui.Image(canvas, "SwatchPanel", new Vector2(300, 60), new Vector2(540, 400), ScreenKit.Panel, new Vector2(0, 0.5f)).SceneObject;
        // The chosen swatch's marker: a gold outline that rides on the swatch.
        screen.SelectedImage = Ui.Element(canvas, "SelectedImage", Vector2.Zero, new Vector2(58, 58)).SceneObject;
        var gold = new Color(1f, 0.8f, 0.2f);
        // Each edge is 5 thick and centred 31 out, covering 28.5 to 33.5, so the outline just
        // overlaps the rim of a 58-wide swatch (29 from its centre). The edges ignore the pointer
        // so that they don't take clicks meant for the swatch.
        foreach (var (pos, size) in new[] { (new Vector2(0, 31), new Vector2(66, 5)), (new Vector2(0, -31), new Vector2(66, 5)),
                                            (new Vector2(-31, 0), new Vector2(5, 66)), (new Vector2(31, 0), new Vector2(5, 66)) })
            Ui.Image(screen.SelectedImage, "Edge", pos, size, gold).PointerTarget = false;
        screen.SelectedImage.SetActive(false);
        // Row also stores the swatch images on the screen, while the price labels come back as its
        // result. At y = 110 and -50 the rows end above the strip at -160 that holds price, lock
        // and Buy.
        screen.PricesText_Shirts = Row(panel, screen, "Shirts", 110, screen.Female_Character_textures_Shirt, true);
        screen.PricesText_Pants = Row(panel, screen, "Pants", -50, screen.Female_Character_textures_Pants, false);

        screen.PriceText = Ui.Text(panel, "PriceText", "", new Vector2(-120, -160), new Vector2(240, 40), 28, new Color(1f, 0.85f, 0.3f));
        screen.PriceText.Bold = true;
        var lockBack = Ui.Image(panel, "LockSymbol", new Vector2(20, -160), new Vector2(36, 36), new Color(0.1f, 0.1f, 0.12f, 0.9f));
        lockBack.PointerTarget = false;
        Ui.Image(lockBack.SceneObject, "Shackle", new Vector2(0, 9), new Vector2(16, 12), new Color(0.85f, 0.85f, 0.88f)).PointerTarget = false;
        Ui.Image(lockBack.SceneObject, "Body", new Vector2(0, -5), new Vector2(24, 16), new Color(0.95f, 0.75f, 0.2f)).PointerTarget = false;
        // The shackle and body are children of the backing square, so switching this one object
        // shows or hides the whole lock.
        screen.lockSymbol = lockBack.SceneObject;
        screen.Buy_Button = Ui.Button(panel, "Buy", "Buy", new Vector2(160, -160), new Vector2(140, 56), ScreenKit.Green);
        screen.Buy_Button.Clicked += screen.buyButton;

        var male = Ui.Button(canvas, "MaleButton", "Male", new Vector2(-110, -150), new Vector2(180, 56), ScreenKit.Blue, new Vector2(1, 1));
        male.Clicked += screen.MaleButton;
        var female = Ui.Button(canvas, "FemaleButton", "Female", new Vector2(-110, -220), new Vector2(180, 56), ScreenKit.Blue, new Vector2(1, 1));
        female.Clicked += screen.FemaleButton;

        screen.Select_Button = Ui.Button(canvas, "Select", "Select", new Vector2(-150, 60), new Vector2(240, 70), ScreenKit.Accent, new Vector2(1, 0));
        screen.Select_Button.Clicked += screen.Button_Select;
        Ui.Button(canvas, "Back", "Back", new Vector2(120, 60), new Vector2(180, 56), ScreenKit.Blue, new Vector2(0, 0)).Clicked += screen.BackButton;
        Ui.Button(canvas, "WatchVideo", WatchVideoLabel, new Vector2(120, 140), new Vector2(200, 50), ScreenKit.Green, new Vector2(0, 0)).Clicked += screen.watchVideo;
        screen.unlockALL_button = Ui.Button(canvas, "UnlockAll", UnlockAllLabel, new Vector2(120, 200), new Vector2(200, 50), ScreenKit.Accent, new Vector2(0, 0));
        screen.unlockALL_button.Clicked += screen.UnlockALLSkinsButtonClick;

        screen.FadeImage = ScreenKit.AddFadeCover(canvas, out var bar, out var percent);
        screen.loadingBar = bar;
        screen.loadingText = percent;
        ScreenKit.AddToast(canvas);
        scene.Add(canvas);
    }

    static SceneObject Model(SceneObject stage, CharacterBuild build, ShirtStyle shirt, Material shirtMaterial, Material pantsMaterial)
    {
        // The with expression changes a copy, so only shirt and pants differ from the hero's usual
        // outfit.
        var outfit = CharacterOutfit.Hero(build) with { Shirt = shirt, Pants = PantsStyle.Long };
        var model = CharacterFactory.Hero(build, outfit, withGun: false);
        model.Name = build == CharacterBuild.Female ? "FemaleCharacter" : "MaleCharacter";
        // A model without a CharacterBody would fail on the next line, as the mark only quiets the
        // compiler.
        var body = model.GetComponent<CharacterBody>()!;
        body.UseMaterial(OutfitSlot.Shirt, shirtMaterial);
        body.UseMaterial(OutfitSlot.Pants, pantsMaterial);
        model.Transform.SetParent(stage.Transform, false);
        return model;
    }

    /// <summary>A row of swatch buttons (the shown hero's textures) with their price labels and a Default button.</summary>
    static UiText[] Row(SceneObject panel, Character_Customization screen, string label, float y, Texture[] female, bool shirts)
    {
        var heading = Ui.Text(panel, label + "Heading", label.ToUpperInvariant(), new Vector2(-200, y + 62), new Vector2(140, 30), 22, Color.White, TextAnchor.MiddleLeft);
        heading.Bold = true;
        var def = Ui.Button(panel, label + "Default", DefaultLabel, new Vector2(190, y + 62), new Vector2(110, 32), ScreenKit.Blue);
        // The argument picks the garment: 1 for the shirt, 0 for the pants.
        def.Clicked += () => screen.defaultTecture(shirts ? 1 : 0);
        var prices = new UiText[female.Length];
        var swatches = new UiImage[female.Length];
        for (int i = 0; i < female.Length; i++)
        {
            // The click handler needs its own copy: a for loop has one shared i, which would be 7
            // for each swatch by the time anyone clicks.
            int index = i;
            // Seven swatches 72 apart run from -216 to 216, centred in the 540-wide panel. An
            // eighth would sit at 288, past the panel's edge at 270.
            var pos = new Vector2(-216 + i * 72, y);
            var frame = Ui.Image(panel, $"{label}{i + 1}Frame", pos, new Vector2(66, 66), new Color(0, 0, 0, 0.5f));
            frame.PointerTarget = false;
            var img = Ui.Image(panel, $"{label}{i + 1}", pos, new Vector2(58, 58), Color.White);
            img.Texture = female[i];
            var b = img.SceneObject.AddComponent(new UiButton());
            // The index applies to whichever hero the screen is working on, so the handler names
            // no hero. The marker is then moved to the clicked image; img is declared inside the
            // loop, so each handler holds its own.
            b.Clicked += () =>
            {
                if (shirts) screen.custom_Shirt(index); else screen.custom_Pant(index);
                screen.ChangePositionof_Selected_image(img.SceneObject);
            };
            prices[i] = Ui.Text(panel, $"{label}{i + 1}Price", "", pos + new Vector2(0, -44), new Vector2(68, 24), 17, new Color(1f, 0.85f, 0.3f));
            swatches[i] = img;
        }
        if (shirts) screen.ShirtSwatches = swatches; else screen.PantSwatches = swatches;
        return prices;
    }
}
