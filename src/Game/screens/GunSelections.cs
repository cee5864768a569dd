/*
 * Runs the shop from the closed briefcase to the loading of the next scene. The first frame places
 * the camera and prompts for the case; BriefCase opens it and a second later ShowFirstGun brings
 * up gun 0 and the controls. From then on Gunindex ties everything together: stepping changes it,
 * FillCard writes that gun's card and ShowOwnership decides between Play and buying. Coins, a
 * video or the unlock-all purchase record ownership in GunProgress first, and the card is
 * refreshed afterwards. Gunindex and Cameraanim live in the game session, so they survive this
 * object.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>
/// The gun shop: open the briefcase, step through the guns with their cards, buy locked ones with coins or a
/// video, and play the mission with the gun shown. The selected gun outlives the shop's scene: the hero equips
/// it in the city.
/// </summary>
public partial class GunSelections : Behaviour
{
    public const string Instruction = "Tap on BriefCase to select the Gun.";
    public const string Purchased = "Purchased";
    public const int GunMarker = 3205;
    /// <summary>Where the shop camera rests when its opening move is skipped.</summary>
    public static readonly Vector3 RestingCameraPosition = new(0.073f, 0.41f, 1.114f);

    /// <summary>
    /// Kept in the session so that the choice can be read after this scene is gone. It lasts until
    /// the shop next starts, because OnFirstFrame sets it back to 0.
    /// </summary>
    public static int Gunindex
    {
        get => GameSession.Of<State>().Gunindex;
        set => GameSession.Of<State>().Gunindex = value;
    }

    /// <summary>1 once the player left the shop for a mission: the shop then skips its camera move.</summary>
    public static int Cameraanim
    {
        get => GameSession.Of<State>().Cameraanim;
        set => GameSession.Of<State>().Cameraanim = value;
    }

    /// <summary>The values behind the statics, one per engine.</summary>
    public sealed class State { public int Gunindex; public int Cameraanim; }

    /// <summary>
    /// GunSelectionInSideRoom reaches the shop's particles and play control through this reference,
    /// which is published in OnCreated and withdrawn in OnDestroyed.
    /// </summary>
    public static GunSelections? mee => Published<GunSelections>.Value;

    /// <summary>
    /// The length of this array is the number of guns in the shop. The same index is used for
    /// GunPrices, Cards and GunProgress, so reordering the guns means reordering the tables and
    /// would also shift what players already own.
    /// </summary>
    public SceneObject[] originalGuns = Array.Empty<SceneObject>();
    public int[] GunPrices = Array.Empty<int>();
    public LevelInfo? levelInfo;
    public SceneObject? GunSpecifications;
    public UiText? GunName, BarrelLength, Caliber, Muzzle_Velocity, Weight, GunPrice;
    public UiButton? buy_Gun_Button;
    public UiImage? Locked_Image_for_Gun;
    public UiButton? nextButton, previousButton;
    public SceneObject? MyPlayButton, playButton, watchVideoButton, WatchVideoToUnlock, UnlockAllGunsButton, GunLockButton;
    public SceneObject? BackButton, Coins;
    public UiText? ingameCoinText;
    public SceneObject? BriefCaseButton, gunBoxDoor, arrow, Camera, GunSelectionCanvas, FadeImage;
    public ParticleEmitter? gunselectedParticles;
    /// <summary>
    /// A copy of Common.Coins.Balance for the label. OnClickBuy tests the balance itself, so this
    /// must be refreshed after each change of coins.
    /// </summary>
    public int InGameCoins;
    /// <summary>
    /// Checked by playbutton instead of disabling the button: on a locked gun Play is only dimmed,
    /// and a click there leads to the unlock-all purchase.
    /// </summary>
    public bool MyPlayButton_Interactable = true;
    /// <summary>The lid's and the camera's opening moves (turn of the lid in degrees about its hinge, camera start pose).</summary>
    public float lidOpenDegrees = -105f;
    public Vector3 cameraStartPosition = new(0.073f, 1.5f, -1.6f);
    public Vector3 cameraStartEuler = new(-12f, 0f, 0f);
    public float cameraMoveSeconds = 3f;
    public UiSlider? loadingBar;
    public UiText? loadingText;

    /// <summary>
    /// Set by the first click on the briefcase. It stops a second opening, silences a late
    /// instruction and tells UnlockAllGunsCallback whether ownership controls may be shown yet.
    /// </summary>
    bool _caseOpened;

    /// <summary>The card lines of each gun, exactly as printed.</summary>
    public static readonly (string name, string barrel, string caliber, string velocity, string weight, string pay)[] Cards =
    {
        ("AK", "BarrelLength : 415 MM", "Caliber : 7.62 MM ", "Muzzle Velocity : 715 M/S", "Weight : 3.47 KG", ""),
        ("AUG", "BarrelLength : 20 CM", "Caliber : 9 MM ", "Muzzle Velocity : 295 M/S", "Weight : 2.5 KG", "Pay "),
        ("M4A1", "BarrelLength : 36.83 CM", "Caliber : 5.56 MM ", "Muzzle Velocity : 905 M/s", "Weight : 3.51 KG", "Pay  "),
        ("VAL", "BarrelLength : 71.5 CM", "Caliber : 5.56 MM", "Muzzle Velocity : 970 M/S", "Weight : 3.6 KG", "Pay  "),
        ("Mini Gun", "BarrelLength : 55.88 CM", "Caliber : 7.62 MM ", "Muzzle Velocity : 853.44 M/S", "Weight : 3.9 KG", "Pay  "),
    };

    protected override void OnCreated() => Published<GunSelections>.Publish(Engine!, this);
    protected override void OnDestroyed() => Published<GunSelections>.Withdraw(Engine!, this);

    int GunCount => originalGuns.Length;
    /// <summary>
    /// An index outside the price table gives 0 instead of throwing, so the table may be shorter
    /// than the gun list.
    /// </summary>
    int Price(int i) => i >= 0 && i < GunPrices.Length ? GunPrices[i] : 0;
    static void Sound(string name) => soundManager_in_gunSelection.mee?.play(name);

    protected override void OnFirstFrame()
    {
        // The time scale is shared with the mission, where a pause sets it to 0; the shop needs
        // running time for its opening moves.
        Time.Scale = 1f;
        Gunindex = 0;
        GunSelectionCanvas?.SetActive(true);
        Sound("GunMusic");
        if (Camera != null)
        {
            if (Cameraanim != 0)
            {
                Camera.Transform.LocalPosition = RestingCameraPosition;
                // Four zero components make no rotation: the camera keeps its parent's bearing.
                Camera.Transform.LocalRotation = Quaternion.Identity;
            }
            else PlayCameraMove();
        }
        InGameCoins = Common.Coins.Balance;
        ShowBalance();
        GunProgress.EnsureStarted();
        if (GunProgress.Counter >= GunCount) UnlockAllGunsButton?.SetActive(false);
        // On a first visit the prompt waits 5 seconds, which is 2 seconds after the default
        // 3-second camera move ends. The delay does not follow cameraMoveSeconds, so a longer move
        // needs a longer wait here. When the move is skipped the prompt comes at once.
        if (Cameraanim != 0) ShowInstruction();
        else CallLater(nameof(ShowInstruction), 5f);
        // No gun is shown before the case opens, so there is nothing to buy yet; ShowOwnership
        // brings these two back for a locked gun.
        buy_Gun_Button?.SceneObject.SetActive(false);
        Locked_Image_for_Gun?.SceneObject.SetActive(false);
        int level = LevelSelection.SelectedLevelTemp;
        MissionServices.RunActions(PageType.Upgrade, level, levelInfo?.RewardOf(level) ?? 0);
    }

    void PlayCameraMove()
    {
        var cam = Camera!;
        // The start pose is set before the tweens are created so that the move begins there. It
        // ends at the same resting position that a skipped move sets directly.
        cam.Transform.LocalPosition = cameraStartPosition;
        cam.Transform.LocalRotation = Transform.FromEuler(cameraStartEuler);
        var tweens = Engine!.Tweens();
        tweens.Move(cam, RestingCameraPosition, cameraMoveSeconds).SetEase(Ease.CubicInOut);
        tweens.Rotate(cam, Vector3.Zero, cameraMoveSeconds).SetEase(Ease.CubicInOut);
    }

    /// <summary>The camera's opening move is still running.</summary>
    public bool IsCameraMoving => Camera != null && Engine != null && Engine.Tweens().IsTweening(Camera);

    public void ShowInstruction()
    {
        // BriefCase also cancels the pending call; this check covers a direct call after the case
        // was opened.
        if (_caseOpened) return;
        InstructionPanel.mee?.show(Instruction);
        arrow?.SetActive(true);
    }

    void ShowBalance()
    {
        if (ingameCoinText != null) ingameCoinText.Text = InGameCoins.ToString(CultureInfo.InvariantCulture);
    }

    public void BriefCase()
    {
        if (_caseOpened) return;
        _caseOpened = true;
        Sound("Button");
        arrow?.SetActive(false);
        CancelCall(nameof(ShowInstruction));
        if (gunBoxDoor != null)
            Engine!.Tweens().RotateBy(gunBoxDoor, Vector3.UnitX, lidOpenDegrees, 1f).SetEase(Ease.QuadOut);
        // One second is also the length of the lid's turn, so the gun appears as the lid comes to
        // rest. Change the two together.
        CallLater(nameof(ShowFirstGun), 1f);
        if (BriefCaseButton != null) Destroy(BriefCaseButton);
        BriefCaseButton = null;
        InstructionPanel.mee?.delayDisablePanel();
        if (Firebase_Manager_qel.needFBBanner.Contains("gun", StringComparison.Ordinal)) Banners.ShowBottom(false);
    }

    /// <summary>The case is open: the first gun, the controls and its card.</summary>
    public void ShowFirstGun()
    {
        for (int i = 0; i < originalGuns.Length; i++) originalGuns[i]?.SetActive(i == 0);
        nextButton?.SceneObject.SetActive(true);
        previousButton?.SceneObject.SetActive(true);
        // Gun 0 has nothing before it, so Previous starts disabled; with a single gun Next is
        // disabled as well.
        if (previousButton != null) previousButton.Interactable = false;
        if (nextButton != null) nextButton.Interactable = GunCount > 1;
        MyPlayButton?.SetActive(true);
        Coins?.SetActive(true);
        watchVideoButton?.SetActive(true);
        BackButton?.SetActive(true);
        if (GunProgress.Counter < GunCount) UnlockAllGunsButton?.SetActive(true);
        Gunindex = 0;
        GunSpecifications?.SetActive(true);
        FillCard(0);
        ShowOwnership(0);
    }

    /// <summary>Fills the data card of a gun (barrel, calibre, muzzle velocity, weight); beyond the table the card keeps what it shows.</summary>
    public void FillCard(int index)
    {
        GunSpecifications?.SetActive(true);
        if (index < 0 || index >= Cards.Length) return;
        var c = Cards[index];
        Set(GunName, c.name);
        Set(BarrelLength, c.barrel);
        Set(Caliber, c.caliber);
        Set(Muzzle_Velocity, c.velocity);
        Set(Weight, c.weight);
        // The prefix carries its own trailing space: a price of 500 for gun 1 gives "Pay 500". Gun
        // 0 is never sold, so its price stays empty.
        Set(GunPrice, index == 0 ? "" : c.pay + Price(index).ToString(CultureInfo.InvariantCulture));
    }

    static void Set(UiText? t, string s)
    {
        if (t != null) t.Text = s;
    }

    /// <summary>
    /// Gun 0 counts as owned without any stored record, so there is always one gun to play with.
    /// </summary>
    public static bool IsOwned(int index) => index == 0 || GunProgress.IsOwned(index);

    /// <summary>
    /// Play and the buying controls are set as opposites from one test, so a gun is either playable
    /// or for sale. The price label goes too when the gun is owned, which is why "Purchased" shows
    /// right after buying but not when the player steps away and back.
    /// </summary>
    void ShowOwnership(int index)
    {
        bool owned = IsOwned(index);
        MyPlayButton_Interactable = owned;
        buy_Gun_Button?.SceneObject.SetActive(!owned);
        Locked_Image_for_Gun?.SceneObject.SetActive(!owned);
        GunPrice?.SceneObject.SetActive(!owned);
        var play = MyPlayButton?.GetComponent<UiGroup>();
        if (play != null) play.Opacity = owned ? 1f : 0.6f;
    }

    public void NextButton()
    {
        Sound("Button");
        // Returning before HideGuns keeps the last gun on screen. With five guns, a step from 3 to
        // 4 disables Next, since 4 < 4 is false, and a further call stops here.
        if (Gunindex >= GunCount - 1) return;
        HideGuns();
        if (previousButton != null) previousButton.Interactable = true;
        Gunindex++;
        FillCard(Gunindex);
        ShowOwnership(Gunindex);
        if (nextButton != null) nextButton.Interactable = Gunindex < GunCount - 1;
        originalGuns[Gunindex]?.SetActive(true);
        // The video offer was made for the gun the player could not afford, so it does not follow
        // to another one.
        WatchVideoToUnlock?.SetActive(false);
    }

    public void PreviousButtonClick()
    {
        Sound("Button");
        // The mirror of NextButton: at gun 0 it leaves before anything is hidden, and a step from
        // 1 to 0 disables Previous.
        if (Gunindex <= 0) return;
        HideGuns();
        if (nextButton != null) nextButton.Interactable = true;
        Gunindex--;
        FillCard(Gunindex);
        ShowOwnership(Gunindex);
        if (Gunindex == 0 && previousButton != null) previousButton.Interactable = false;
        originalGuns[Gunindex]?.SetActive(true);
        WatchVideoToUnlock?.SetActive(false);
    }

    void HideGuns()
    {
        foreach (var g in originalGuns) g?.SetActive(false);
    }

    public void OnClickBuy()
    {
        int i = Gunindex;
        int price = Price(i);
        // A balance equal to the price is enough: 300 coins pass for a price of 300, while 299
        // lead to the unlock-all purchase and the video offer. A gun that already has a stored key
        // skips this refusal.
        if (Common.Coins.Balance < price && !Preferences.Current.HasKey(PrefKeys.Gun(i)))
        {
            UnlockAllGunsButtonClick();
            WatchVideoToUnlock?.SetActive(true);
            return;
        }
        Sound("Buy");
        GunProgress.TryBuy(i, price);
        // The balance is read back after TryBuy rather than worked out here, so the label shows
        // what the coin store really holds.
        InGameCoins = Common.Coins.Balance;
        ShowBalance();
        GunProgress.MarkOwned(i, GunMarker);
        Granted();
    }

    /// <summary>The shown gun became the player's: the card says so and Play starts the mission.</summary>
    void Granted()
    {
        // Only the card changes here; callers record the ownership before they call. The
        // "Purchased" text lasts until FillCard next writes the label.
        buy_Gun_Button?.SceneObject.SetActive(false);
        Locked_Image_for_Gun?.SceneObject.SetActive(false);
        Set(GunPrice, Purchased);
        GunPrice?.SceneObject.SetActive(true);
        MyPlayButton_Interactable = true;
        var play = MyPlayButton?.GetComponent<UiGroup>();
        if (play != null) play.Opacity = 1f;
    }

    public void WatchVideoButtonClick()
    {
        Sound("Button");
        RewardedVideo.Show(watched =>
        {
            // The answer comes through a callback, possibly after the shop was destroyed. Coins
            // are credited only for a watched video while this object still exists.
            if (!watched || IsDestroyed) return;
            InGameCoins = Common.Coins.Credit(100);
            ShowBalance();
        });
    }

    public void WatchVideoForGunUnlock()
    {
        Sound("Button");
        // The index is taken before the video starts because the shown gun may change before the
        // answer. If it began on gun 2 and gun 3 is now shown, gun 2 becomes owned and the card of
        // gun 3 is left alone.
        int i = Gunindex;
        RewardedVideo.Show(watched =>
        {
            if (!watched || IsDestroyed) return;
            Sound("Buy");
            WatchVideoToUnlock?.SetActive(false);
            GunProgress.MarkOwned(i, GunMarker);
            if (i == Gunindex) Granted();
        });
    }

    public void playbutton()
    {
        Sound("Button");
        if (!MyPlayButton_Interactable)
        {
            UnlockAllGunsButtonClick();
            return;
        }
        // Set before the load so that the next visit to the shop starts with the camera at rest.
        Cameraanim = 1;
        FadeImage?.SetActive(true);
        ScreenMoves.LoadAsync(this, ScreenMoves.Korvane, loadingBar, loadingText);
    }

    /// <summary>
    /// Besides its own button, this is where OnClickBuy and playbutton send a player who cannot
    /// afford or does not own the shown gun.
    /// </summary>
    public void UnlockAllGunsButtonClick()
    {
        Sound("Button");
        Purchases.BuyProductID(Purchases.UnlockAllGuns, true);
        HeatMap_qel.sendEvent(HeatMapEvents.InappView, 2);
    }

    /// <summary>The unlock-all-guns grant with the shop open.</summary>
    public void UnlockAllGunsCallback()
    {
        GunProgress.UnlockAll(GunCount);
        GunLockButton?.SetActive(false);
        UnlockAllGunsButton?.SetActive(false);
        // Before the case opens no gun is shown and the buying controls must stay hidden.
        // Afterwards this makes a locked gun on screen playable at once.
        if (_caseOpened) ShowOwnership(Gunindex);
    }

    /// <summary>The unlock-all-guns grant while the shop is not open.</summary>
    public static void UnlockAllGunsCallbackClosed() => GunProgress.UnlockAll();

    public void BackButtonClick()
    {
        Sound("Back");
        FadeImage?.SetActive(true);
        // Cameraanim is left as it is, so coming back from level selection repeats the camera move
        // unless playbutton has already set it.
        ScreenMoves.LoadAsync(this, ScreenMoves.LevelSelection, loadingBar, loadingText);
    }

    public void goto_InGame()
    {
        FadeImage?.SetActive(true);
        ScreenMoves.LoadAsync(this, ScreenMoves.Korvane, loadingBar, loadingText);
    }

    public void clickOnLockedGuns(int num) { }
    public void nextCamPoint() { }

    // The ad manager decides by the remote level list whether the banners stay, change or go.
    protected override void OnDisabled()
    {
        if (AdManager.instance is { } ads) ads.hideFBBannersRandomly();
        else Banners.HideAll();
    }
}
