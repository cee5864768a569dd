/*
 * Runs the try-on and buy flow for two heroes, with IsFemale deciding which hero's materials,
 * textures, prices and keys each helper uses. A texture button goes through TryOn, which changes
 * the material, records the index and has ShowState choose between Select and the lock, price and
 * Buy. At most one unowned texture stays on the shown hero, because trying the other kind, or
 * switching hero, takes it off again. buyButton acts on the kind last touched, debits the coins
 * and then writes the ownership key. Ownership lives in the preference store, while the indices
 * worn live only in this object.
 */
using System.Globalization;
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>
/// The texture screen: dresses the heroes by swapping the texture of their shirt and pants materials. Textures are
/// sold for coins under keys of their own (index + "Shirt", "pant", "MaleShirt", "MalePant"; "UnlockedAll"),
/// apart from the clothing shop's. A video pays 100 coins. Select goes on to the level selection, Back to the menu.
/// </summary>
public class Character_Customization : Behaviour
{
    public const string PayPrefix = "PAY ";
    /// <summary>The current index of a kind while the free default texture is on.</summary>
    public const int DefaultTexture = -1;

    public Material? Female_CharacterMaterial_Shirt, Female_CharacterMaterial_Pants, male_CharacterMaterial_Shirt, male_CharacterMaterial_Pants;
    public Texture[] Female_Character_textures_Shirt = Array.Empty<Texture>(), Female_Character_textures_Pants = Array.Empty<Texture>(),
        male_Character_textures_Shirt = Array.Empty<Texture>(), male_Character_textures_Pants = Array.Empty<Texture>();
    public Texture? Female_Default_shirt, Female_Default_Pant, male_Default_shirt, male_Default_Pant;
    /// <summary>
    /// Prices run parallel to the texture arrays: index 3 of Female_price_shirt prices index 3 of
    /// Female_Character_textures_Shirt, and the same 3 goes into its ownership key. Reordering one
    /// array without the others would misprice textures or hand over ones already sold.
    /// </summary>
    public int[] Female_price_shirt = Array.Empty<int>(), Female_price_Pant = Array.Empty<int>(),
        male_price_shirt = Array.Empty<int>(), male_price_Pant = Array.Empty<int>();
    public UiText[] PricesText_Shirts = Array.Empty<UiText>(), PricesText_Pants = Array.Empty<UiText>();
    /// <summary>The texture buttons, by index; they show the shown hero's textures.</summary>
    public UiImage[] ShirtSwatches = Array.Empty<UiImage>(), PantSwatches = Array.Empty<UiImage>();
    public UiText? PriceText, TotalCoinsText;
    public SceneObject? Female_Character, Male_Character, lockSymbol, SelectedImage, FadeImage;
    public UiButton? Buy_Button, Select_Button, unlockALL_button;
    public UiSlider? loadingBar;
    public UiText? loadingText;

    /// <summary>
    /// A copy of the balance for the coin label only; purchases are checked against the store, so
    /// this must be refreshed after each debit or credit.
    /// </summary>
    public int InGameCoins;
    public bool IsFemale = true;
    /// <summary>
    /// Kept per hero, so each remembers what it wears while the other is shown. DefaultTexture (-1)
    /// means the free one, and the ownership checks count a negative index as owned.
    /// </summary>
    public int current_texture_Shirt = DefaultTexture, current_texture_Pant = DefaultTexture,
        male_current_texture_Shirt = DefaultTexture, male_current_texture_Pant = DefaultTexture;
    /// <summary>
    /// The Selecting pair names the kind last touched, and with both false buyButton does nothing.
    /// A ChangeMatof flag means the shown hero is wearing a texture of that kind that is not owned
    /// and has to come off later.
    /// </summary>
    public bool SelectingShirt, SelectingPant, ChangeMatofShirt, ChangeMatofPant, unlockedALL;

    public static Character_Customization? mee => Published<Character_Customization>.Value;

    /// <summary>
    /// A separate type from the clothing shop's own GenderState, with its own starting value
    /// (female here, male there), so setting one does not change the other.
    /// </summary>
    public sealed class GenderState { public string Character_Gender = CharacterCutomize.Female; }
    /// <summary>The hero shown when Select left this screen.</summary>
    public static string Character_Gender
    {
        get => GameSession.Of<GenderState>().Character_Gender;
        set => GameSession.Of<GenderState>().Character_Gender = value;
    }

    protected override void OnCreated() => Published<Character_Customization>.Publish(Engine!, this);
    protected override void OnDestroyed() => Published<Character_Customization>.Withdraw(Engine!, this);

    protected override void OnFirstFrame()
    {
        Time.Scale = 1f;
        Sound("Music");
        InGameCoins = Coins.Balance;
        ShowCoins();
        // The female lists match the starting value of IsFemale; WritePrices takes its swatches
        // from that field, not from the method called.
        ChangePricesToWomanTextures();
        OnStart();
        MissionServices.RunActions(PageType.Upgrade, LevelSelection.SelectedLevelTemp, 0);
    }

    static void Sound(string name) => Sound_manager_in_CC.mee?.play(name);

    /// <summary>
    /// The field covers an unlock made while this screen is open, the key one stored before.
    /// </summary>
    public bool UnlockedAll => unlockedALL || Preferences.Current.HasKey(PrefKeys.UnlockedAll);

    /// <summary>
    /// The hero is part of the key, so a shirt bought for the female leaves the male's shirt of the
    /// same index unsold.
    /// </summary>
    public static string ShirtKey(bool female, int index) => PrefKeys.Texture(index, female ? PrefKeys.FemaleShirtTexture : PrefKeys.MaleShirtTexture);
    public static string PantKey(bool female, int index) => PrefKeys.Texture(index, female ? PrefKeys.FemalePantTexture : PrefKeys.MalePantTexture);
    /// <summary>Stored with a bought texture: 3205 a female shirt, 3206 a male shirt, 5023 either pant.</summary>
    public static int Marker(bool female, bool shirt) => shirt ? (female ? 3205 : 3206) : 5023;

    /// <summary>
    /// Reads and writes go to the shown hero, so code working on the hero being left has to finish
    /// before IsFemale changes.
    /// </summary>
    int CurrentShirt { get => IsFemale ? current_texture_Shirt : male_current_texture_Shirt; set { if (IsFemale) current_texture_Shirt = value; else male_current_texture_Shirt = value; } }
    int CurrentPant { get => IsFemale ? current_texture_Pant : male_current_texture_Pant; set { if (IsFemale) current_texture_Pant = value; else male_current_texture_Pant = value; } }
    Material? ShirtMaterial => IsFemale ? Female_CharacterMaterial_Shirt : male_CharacterMaterial_Shirt;
    Material? PantMaterial => IsFemale ? Female_CharacterMaterial_Pants : male_CharacterMaterial_Pants;
    Texture[] ShirtTextures => IsFemale ? Female_Character_textures_Shirt : male_Character_textures_Shirt;
    Texture[] PantTextures => IsFemale ? Female_Character_textures_Pants : male_Character_textures_Pants;
    int[] ShirtPrices => IsFemale ? Female_price_shirt : male_price_shirt;
    int[] PantPrices => IsFemale ? Female_price_Pant : male_price_Pant;

    /// <summary>The default texture is free; another is owned by its key or by "UnlockedAll".</summary>
    public bool OwnsShirt(int index) => index < 0 || UnlockedAll || Preferences.Current.HasKey(ShirtKey(IsFemale, index));
    public bool OwnsPant(int index) => index < 0 || UnlockedAll || Preferences.Current.HasKey(PantKey(IsFemale, index));

    /// <summary>
    /// Resets both heroes directly, since the Revert methods reach only the shown one. Bought
    /// textures are not put back on either: the screen starts from the defaults, which are owned,
    /// hence Select visible and Buy hidden.
    /// </summary>
    public void OnStart()
    {
        PriceText?.SceneObject.SetActive(false);
        SetTexture(Female_CharacterMaterial_Shirt, Female_Default_shirt);
        SetTexture(Female_CharacterMaterial_Pants, Female_Default_Pant);
        SetTexture(male_CharacterMaterial_Shirt, male_Default_shirt);
        SetTexture(male_CharacterMaterial_Pants, male_Default_Pant);
        current_texture_Shirt = current_texture_Pant = male_current_texture_Shirt = male_current_texture_Pant = DefaultTexture;
        lockSymbol?.SetActive(false);
        Buy_Button?.SceneObject.SetActive(false);
        Select_Button?.SceneObject.SetActive(true);
        unlockALL_button?.SceneObject.SetActive(!UnlockedAll);
        ShowModel();
    }

    static void SetTexture(Material? m, Texture? t)
    {
        if (m != null) m.Texture = t;
    }

    void ShowModel()
    {
        Female_Character?.SetActive(IsFemale);
        Male_Character?.SetActive(!IsFemale);
    }

    void ShowCoins()
    {
        if (TotalCoinsText != null) TotalCoinsText.Text = InGameCoins.ToString(CultureInfo.InvariantCulture);
    }

    public void ChangePricesToWomanTextures() => WritePrices(Female_price_shirt, Female_price_Pant);
    public void ChangePricesToManTextures() => WritePrices(male_price_shirt, male_price_Pant);

    /// <summary>
    /// Each loop stops at the shorter of its two arrays, so surplus labels or swatches keep what
    /// they had. Prices come from the arguments but textures from IsFemale, so IsFemale must
    /// already be set to the matching hero.
    /// </summary>
    void WritePrices(int[] shirts, int[] pants)
    {
        for (int i = 0; i < ShirtSwatches.Length && i < ShirtTextures.Length; i++) ShirtSwatches[i].Texture = ShirtTextures[i];
        for (int i = 0; i < PantSwatches.Length && i < PantTextures.Length; i++) PantSwatches[i].Texture = PantTextures[i];
        for (int i = 0; i < shirts.Length && i < PricesText_Shirts.Length; i++) PricesText_Shirts[i].Text = shirts[i].ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < pants.Length && i < PricesText_Pants.Length; i++) PricesText_Pants[i].Text = pants[i].ToString(CultureInfo.InvariantCulture);
    }

    public void MaleButton() => SwitchTo(false);
    public void FemaleButton() => SwitchTo(true);

    void SwitchTo(bool female)
    {
        Sound("Button");
        // The hero left keeps only what it owns: an unbought texture tried on goes back to the default.
        RevertUnowned();
        // Must come after RevertUnowned, which finds indices, materials and keys through IsFemale;
        // the other way round it would check the hero arriving and leave the unbought texture on
        // the one going.
        IsFemale = female;
        ShowModel();
        if (female) ChangePricesToWomanTextures(); else ChangePricesToManTextures();
        SelectedImage?.SetActive(false);
        SelectingShirt = SelectingPant = false;
        ShowOwnedState();
    }

    void RevertUnowned()
    {
        if (!OwnsShirt(CurrentShirt)) RevertShirt();
        if (!OwnsPant(CurrentPant)) RevertPant();
        ChangeMatofShirt = ChangeMatofPant = false;
    }

    public void custom_Shirt(int index) => TryOn(shirt: true, index);
    public void custom_Pant(int index) => TryOn(shirt: false, index);

    /// <summary>Puts a shirt or pant texture on the model; an unowned one comes off again when the other kind is tried.</summary>
    void TryOn(bool shirt, int index)
    {
        var list = shirt ? ShirtTextures : PantTextures;
        // The cast turns a negative index into a huge number, so one comparison rejects both ends
        // before any state has changed.
        if ((uint)index >= (uint)list.Length)
        {
            Log.Error($"Character_Customization: no {(shirt ? "shirt" : "pant")} texture {index} (there are {list.Length}).");
            return;
        }
        // Set before PayLine, which picks the shirt or pant price list from SelectingShirt.
        SelectingShirt = shirt;
        SelectingPant = !shirt;
        Sound("Button");
        SetTexture(shirt ? ShirtMaterial : PantMaterial, list[index]);
        PayLine(index);
        // The index is stored first because the check reads it back to decide between Select and
        // Buy.
        if (shirt) { CurrentShirt = index; CheckShirt(); }
        else { CurrentPant = index; CheckPant(); }
        if (UnlockedAll) return;
        if (shirt)
        {
            // Example: unowned pants 2 are on and shirt 1 is tried. The pants return to the
            // default with index -1, and ChangeMatofShirt becomes true if shirt 1 is unowned.
            // Owned pants have no flag set and stay on.
            if (ChangeMatofPant) RevertPant();
            ChangeMatofShirt = !OwnsShirt(index);
        }
        else
        {
            if (ChangeMatofShirt) RevertShirt();
            ChangeMatofPant = !OwnsPant(index);
        }
    }

    // The model wears the default again, so the screen's current index says so too (the checks then see it owned).
    void RevertShirt()
    {
        SetTexture(ShirtMaterial, IsFemale ? Female_Default_shirt : male_Default_shirt);
        CurrentShirt = DefaultTexture;
        ChangeMatofShirt = false;
    }

    void RevertPant()
    {
        SetTexture(PantMaterial, IsFemale ? Female_Default_Pant : male_Default_Pant);
        CurrentPant = DefaultTexture;
        ChangeMatofPant = false;
    }

    void PayLine(int index)
    {
        var prices = SelectingShirt ? ShirtPrices : PantPrices;
        // An index without a price leaves the previous text in place.
        if (PriceText != null && (uint)index < (uint)prices.Length)
            PriceText.Text = PayPrefix + prices[index].ToString(CultureInfo.InvariantCulture);
    }

    public void CheckShirt() => ShowState(OwnsShirt(CurrentShirt));
    public void CheckPant() => ShowState(OwnsPant(CurrentPant));

    void ShowOwnedState()
    {
        if (UnlockedAll) { ShowState(true); return; }
        // Both kinds must be owned, since Select leaves with the whole outfit.
        ShowState(OwnsShirt(CurrentShirt) && OwnsPant(CurrentPant));
    }

    void ShowState(bool owned)
    {
        // Overrides the argument: once everything is unlocked, no caller can bring back the lock,
        // price or Buy button.
        if (UnlockedAll)
        {
            lockSymbol?.SetActive(false);
            unlockALL_button?.SceneObject.SetActive(false);
            Buy_Button?.SceneObject.SetActive(false);
            PriceText?.SceneObject.SetActive(false);
            Select_Button?.SceneObject.SetActive(true);
            return;
        }
        Select_Button?.SceneObject.SetActive(owned);
        Buy_Button?.SceneObject.SetActive(!owned);
        lockSymbol?.SetActive(!owned);
        PriceText?.SceneObject.SetActive(!owned);
    }

    /// <summary>
    /// Shows the state for any index of the shown hero without putting that texture on or changing
    /// what buyButton would buy.
    /// </summary>
    public void CheckInfoShirt(int index) => ShowState(OwnsShirt(index));
    public void CheckInfoPant(int index) => ShowState(OwnsPant(index));

    /// <summary>
    /// Any non-zero argument means the shirt, zero the pants.
    /// </summary>
    public void defaultTecture(int shirt)
    {
        Sound("Button");
        SelectingShirt = shirt != 0;
        SelectingPant = shirt == 0;
        if (SelectingShirt) RevertShirt(); else RevertPant();
        // The chosen kind's flag was just cleared, so these two lines can only take off an unowned
        // texture of the other kind. Everything worn is then owned, which is why Select can be
        // shown without a check.
        if (ChangeMatofPant) RevertPant();
        if (ChangeMatofShirt) RevertShirt();
        lockSymbol?.SetActive(false);
        PriceText?.SceneObject.SetActive(false);
        Buy_Button?.SceneObject.SetActive(false);
        Select_Button?.SceneObject.SetActive(true);
    }

    public void buyButton()
    {
        if (UnlockedAll) { ShowState(true); return; }
        bool shirt;
        if (SelectingShirt) shirt = true;
        else if (SelectingPant) shirt = false;
        else return;
        int index = shirt ? CurrentShirt : CurrentPant;
        var prices = shirt ? ShirtPrices : PantPrices;
        // The default's -1 becomes 4294967295 as a uint and fails the range test.
        if ((uint)index >= (uint)prices.Length) return; // the free default: nothing to buy
        string key = shirt ? ShirtKey(IsFemale, index) : PantKey(IsFemale, index);
        var s = Preferences.Current;
        if (s.HasKey(key))
        {
            // Already owned: nothing is charged a second time.
            if (shirt) CheckShirt(); else CheckPant();
            return;
        }
        // The debit comes before the key is written, so a refused payment leaves the texture
        // unowned; it stays on the model, still flagged.
        if (!Coins.TryDebit(s, prices[index]))
        {
            Sound("Button");
            if (IsFemale) Purchases.BuyProductID(Purchases.FullGame, true);
            return;
        }
        Sound("Buy");
        InGameCoins = Coins.Balance;
        ShowCoins();
        // Ownership tests look only for the key's presence, so the marker value does not affect
        // them.
        s.SetInt(key, Marker(IsFemale, shirt));
        // The texture now belongs to the hero, so trying the other kind must no longer remove it.
        if (shirt) ChangeMatofShirt = false; else ChangeMatofPant = false;
        Select_Button?.SceneObject.SetActive(true);
        if (shirt) CheckShirt(); else CheckPant();
    }

    public void watchVideo()
    {
        Sound("Button");
        RewardedVideo.Show(watched =>
        {
            // The callback can arrive after the screen has gone; in that case, or when the video
            // was not watched, no coins are credited.
            if (!watched || IsDestroyed) return;
            InGameCoins = Coins.Credit(100);
            ShowCoins();
        });
    }

    public void Button_Select()
    {
        Sound("Button");
        // Records only the hero; the texture indices are not saved.
        Character_Gender = IsFemale ? CharacterCutomize.Female : CharacterCutomize.Male;
        FadeImage?.SetActive(true);
        ScreenMoves.LoadAsync(this, ScreenMoves.LevelSelection, loadingBar, loadingText);
    }

    public void BackButton()
    {
        Sound("Back");
        FadeImage?.SetActive(true);
        ScreenMoves.LoadAsync(this, ScreenMoves.MainMenu, loadingBar, loadingText);
    }

    public void UnlockALLSkinsButtonClick()
    {
        Sound("Button");
        Purchases.BuyProductID(Purchases.FullGame, true);
    }

    /// <summary>
    /// Needs the open screen: it stores the unlock, then clears the flags so that a texture being
    /// tried on stays on.
    /// </summary>
    public void UnlockAllItemsCallback()
    {
        UnlockAllItemsCallbackClosed();
        unlockedALL = true;
        ChangeMatofShirt = ChangeMatofPant = false;
        ShowState(true);
    }

    /// <summary>
    /// Static, so the unlock can be stored with no screen open; UnlockedAll finds the key the next
    /// time it is read.
    /// </summary>
    public static void UnlockAllItemsCallbackClosed() => Preferences.Current.SetInt(PrefKeys.UnlockedAll, 1);

    /// <summary>Moves the chosen-texture marker onto a texture button (shown again so its animation restarts).</summary>
    public void ChangePositionof_Selected_image(SceneObject button)
    {
        if (SelectedImage == null) return;
        SelectedImage.SetActive(false);
        SelectedImage.Transform.SetParent(button.Transform, false);
        SelectedImage.SetActive(true);
    }
}
