using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>
/// The clothing shop: four categories of six items for each character, the item shown on the hero on the stage,
/// ownership by item key (or every item after "UnlockedAllSkins"), buying with coins, Play to the level selection
/// in the outfit shown and Back to the main menu.
/// </summary>
public partial class CustomizationManager : Behaviour
{
    public const int ItemsPerCategory = 6;
    public const string PlayLocked = "Unlock It To Play With", NotEnoughCoins = "Not enough coins";

    /// <summary>Prices by category then item, per character; item 0 of each is free.</summary>
    public int[][] MalePrices = Empty(), FemalePrices = Empty();
    public string[][] MaleNames = EmptyNames(), FemaleNames = EmptyNames();
    /// <summary>Rewarded videos that own each item, by category then item, per character; 0: no video option.</summary>
    public int[][] MaleVideos = Empty(), FemaleVideos = Empty();

    public SceneObject? maleCharacter, femaleCharacter, FadeImage;
    public Transform? stage;
    public UiButton? maleButton, femaleButton, buyButton, playButton, watchVideoButton;
    /// <summary>Shown over the female button until a video opens the female hero in this run.</summary>
    public UiButton? WatchVideoForFemaleButton;
    public UiButton? unlockALL_button;
    /// <summary>One per slot: the watch-N-videos button of the slot's item.</summary>
    public WatchVideoButton[] WatchVideos = Array.Empty<WatchVideoButton>();
    public UiButton[] categoryButtons = Array.Empty<UiButton>();
    public UiButton[] slotButtons = Array.Empty<UiButton>();
    public UiText[] slotPrices = Array.Empty<UiText>();
    public SceneObject[] slotLocks = Array.Empty<SceneObject>(), slotBadges = Array.Empty<SceneObject>();
    public UiText[] slotLabels = Array.Empty<UiText>();
    public UiText? coinsText, itemText, priceText;
    public UiSlider? loadingBar;
    public UiText? loadingText;
    public Color idle = new(0.2f, 0.22f, 0.3f), highlighted = new(0.95f, 0.7f, 0.15f);
    /// <summary>Turn of the stage in degrees a second.</summary>
    public float turnSpeed = 20f;

    /// <summary>The shown character and its items (shirt, pant, shoe, accessory).</summary>
    public bool isFemale;
    public readonly int[] current = new int[ClothingProgress.CategoryCount];
    public ClothingCategory category = ClothingCategory.Shirts;
    /// <summary>The unlock-all-skins purchase was granted during this visit.</summary>
    public bool unlockedALL;

    /// <summary>Raised when the shown character or one of its items changes: the scene dresses the model.</summary>
    public event Action<bool, int[]>? Dressed;

    public static CustomizationManager? instance => Published<CustomizationManager>.Value;

    static int[][] Empty() => new[] { new int[ItemsPerCategory], new int[ItemsPerCategory], new int[ItemsPerCategory], new int[ItemsPerCategory] };
    static string[][] EmptyNames() => new[] { new string[ItemsPerCategory], new string[ItemsPerCategory], new string[ItemsPerCategory], new string[ItemsPerCategory] };

    protected override void OnCreated()
    {
        Published<CustomizationManager>.Publish(Engine!, this);
        ClothingProgress.WriteStarterItems();
    }

    protected override void OnDestroyed() => Published<CustomizationManager>.Withdraw(Engine!, this);

    protected override void OnFirstFrame()
    {
        Time.Scale = 1f;
        Sound_manager_in_CC.mee?.play("CCMusic");
        HeatMap_qel.sendEvent(HeatMapEvents.ThemeView, 1);
        // First visit: the tutorial opens on the male hero; later visits on the hero last shown.
        bool tutorial = CharacterCutomize.mee?.onStart() ?? false;
        ShowCharacter(!tutorial && !CharacterCutomize.DefaultCharacter_Gender && !FemaleLocked);
    }

    protected override void OnFrame()
    {
        if (stage != null) stage.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnSpeed * Time.FrameDelta * MathF.PI / 180f) * stage.Rotation;
    }

    public bool UnlockedAll => unlockedALL || Preferences.Current.HasKey(PrefKeys.UnlockedAllSkins);

    /// <summary>The female hero opens with a rewarded video once a run; the unlock-all purchase opens her for good.</summary>
    public bool FemaleLocked => watchCountForFemale <= 0 && !UnlockedAll;
    public int Videos(ClothingCategory c, int index) => (isFemale ? FemaleVideos : MaleVideos)[(int)c][index];
    public int Price(ClothingCategory c, int index) => (isFemale ? FemalePrices : MalePrices)[(int)c][index];
    public bool Owns(ClothingCategory c, int index) => ClothingProgress.IsOwned(!isFemale, c, index);

    /// <summary>True when every item shown is owned: only then does Play leave.</summary>
    public bool CheckForPlay
    {
        get
        {
            for (int c = 0; c < current.Length; c++) if (!Owns((ClothingCategory)c, current[c])) return false;
            return true;
        }
    }

    void ShowCharacter(bool female)
    {
        isFemale = female;
        CharacterCutomize.DefaultCharacter_Gender = !female;
        femaleCharacter?.SetActive(female);
        maleCharacter?.SetActive(!female);
        // The screen opens on what this character last left in, or on item 0 where that is no longer owned.
        Outfit(female, current);
        for (int c = 0; c < current.Length; c++)
            if ((uint)current[c] >= ItemsPerCategory || !Owns((ClothingCategory)c, current[c])) current[c] = 0;
        category = ClothingCategory.Shirts;
        Dressed?.Invoke(female, current);
        Refresh();
    }

    static void Sound(string name) => Sound_manager_in_CC.mee?.play(name);

    public void MaleButton()
    {
        Sound("Button");
        ShowCharacter(false);
        PanelOpened();
    }

    public void FemaleButton()
    {
        if (FemaleLocked) { FemaleButtonWatchVideo(); return; }
        Sound("Button");
        ShowCharacter(true);
        PanelOpened();
    }

    /// <summary>A rewarded video watched to the end opens the female hero for the rest of the run.</summary>
    public void FemaleButtonWatchVideo()
    {
        Sound("Button");
        RewardedVideo.Show(watched =>
        {
            if (!watched || IsDestroyed) return;
            watchCountForFemale++;
            ShowCharacter(true);
            PanelOpened();
        });
    }

    public void SelectCategory(ClothingCategory c)
    {
        Sound("Button");
        category = c;
        Refresh();
        PanelOpened();
    }

    /// <summary>Opening a panel (or switching hero) ends the tutorial and fades the panel in.</summary>
    void PanelOpened()
    {
        var cc = CharacterCutomize.mee;
        if (cc == null) return;
        cc.TutorialFunc();
        cc.FadeElement(cc.panel);
    }

    public void SelectItem(int index)
    {
        if ((uint)index >= ItemsPerCategory) return;
        Sound("Button");
        current[(int)category] = index;
        Dressed?.Invoke(isFemale, current);
        Refresh();
    }

    /// <summary>Buys the item shown in the open category; nothing is taken when the balance is short.</summary>
    public void Buy()
    {
        int index = current[(int)category];
        if (Owns(category, index)) return;
        if (ClothingProgress.TryBuy(!isFemale, category, index, Price(category, index))) Sound("Buy");
        else
        {
            Sound("Back");
            Toast.mee?.showToastNow(NotEnoughCoins);
        }
        Refresh();
    }

    public void WatchVideo()
    {
        Sound("Button");
        // 100 coins per video watched to the end; a skipped or missing video grants nothing.
        RewardedVideo.Show(watched =>
        {
            if (!watched || IsDestroyed) return;
            Coins.Credit(100);
            Refresh();
        });
    }

    public void PlayButton()
    {
        Sound("Button");
        if (!CheckForPlay)
        {
            Toast.mee?.showToastNow(PlayLocked);
            CancelCall(nameof(BuytoInapp)); // one offer however often Play is pressed
            CallLater(nameof(BuytoInapp), 1f);
            return;
        }
        StoreOutfit(isFemale, current);
        CharacterCutomize.Character_Gender = isFemale ? CharacterCutomize.Female : CharacterCutomize.Male;
        FadeImage?.SetActive(true);
        ScreenMoves.LoadAsync(this, ScreenMoves.LevelSelection, loadingBar, loadingText);
    }

    /// <summary>The full-game purchase, offered a second after Play was refused.</summary>
    public void BuytoInapp() => Purchases.BuyProductID(Purchases.FullGame, true);

    public void UnlockALLSkinsButtonClick()
    {
        Sound("Button");
        Purchases.BuyProductID(Purchases.FullGame, true);
    }

    /// <summary>The full-game purchase was granted while the shop is open: every item of both heroes is owned.</summary>
    public void UnlockAllSkinsCallback()
    {
        UnlockAllSkinsCallbackClosed();
        unlockedALL = true;
        Refresh();
    }

    /// <summary>The same grant with the shop closed: only the key.</summary>
    public static void UnlockAllSkinsCallbackClosed() => Preferences.Current.SetInt(PrefKeys.UnlockedAllSkins, 1);

    public void BackButton()
    {
        Sound("Back");
        FadeImage?.SetActive(true);
        ScreenMoves.LoadAsync(this, ScreenMoves.MainMenu, loadingBar, loadingText);
    }

    /// <summary>Balance, badges, locks, highlights and the Buy button for what is shown now.</summary>
    public void Refresh()
    {
        if (coinsText != null) coinsText.Text = Coins.Balance.ToString();
        int cat = (int)category, shown = current[cat];
        for (int i = 0; i < slotButtons.Length && i < ItemsPerCategory; i++)
        {
            bool owned = Owns(category, i);
            if (i < slotPrices.Length) slotPrices[i].Text = Price(category, i).ToString();
            if (i < slotBadges.Length) slotBadges[i].SetActive(!owned);
            if (i < slotLabels.Length) slotLabels[i].Text = (isFemale ? FemaleNames : MaleNames)[cat][i] ?? "";
            if (i < slotLocks.Length) slotLocks[i].SetActive(!owned);
            var img = slotButtons[i].GetComponent<UiImage>();
            if (img != null) img.Color = i == shown ? highlighted : idle;
        }
        for (int c = 0; c < categoryButtons.Length; c++)
        {
            var img = categoryButtons[c].GetComponent<UiImage>();
            if (img != null) img.Color = c == cat ? highlighted : idle;
        }
        bool all = UnlockedAll;
        for (int i = 0; i < WatchVideos.Length && i < ItemsPerCategory; i++)
        {
            int videos = Videos(category, i);
            if (all || videos <= 0 || Owns(category, i)) WatchVideos[i].hideButton();
            else WatchVideos[i].showButton(videos);
        }
        unlockALL_button?.SceneObject.SetActive(!all);
        bool locked = FemaleLocked;
        femaleButton?.SceneObject.SetActive(!locked);
        WatchVideoForFemaleButton?.SceneObject.SetActive(locked);
        bool ownedShown = Owns(category, shown);
        buyButton?.SceneObject.SetActive(!ownedShown);
        if (priceText != null) priceText.Text = ownedShown ? "Owned" : $"Price {Price(category, shown)}";
        if (itemText != null) itemText.Text = (isFemale ? FemaleNames : MaleNames)[cat][shown] ?? "";
        if (maleButton != null) maleButton.Interactable = isFemale;
        if (femaleButton != null) femaleButton.Interactable = !isFemale;
    }
}
