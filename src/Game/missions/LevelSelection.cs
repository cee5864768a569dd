using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>
/// The level selection building: unlocked rooms have open doors, green numbers and live entry triggers; locked
/// ones stay shut with red numbers. It also shows the coins, with 100 more for a video, and the unlock-all button.
/// Its selected level outlives the scene.
/// </summary>
public partial class LevelSelection : Behaviour
{
    public const string Instruction = "Get into the unlocked room and tap on mission.";
    public static readonly Color UnlockedColor = new(0.15f, 0.85f, 0.25f);
    public static readonly Color LockedColor = new(0.9f, 0.15f, 0.12f);
    /// <summary>Where the marker goes for 1 to 15 unlocked rooms, unless the building gives its own table.</summary>
    public static readonly float[] DefaultIndicatorX = { 0f, 3.2f, 6.67f, 10f, 13.4f, 19.5f, 23f, 26.2f, 29.7f, 33f, 33f, 26.2f, 29.7f, 33f, 33f };

    /// <summary>0-based index of the mission being played.</summary>
    public static int SelectedLevelTemp
    {
        get => GameSession.Of<State>().SelectedLevelTemp;
        set => GameSession.Of<State>().SelectedLevelTemp = value;
    }

    /// <summary>The value behind the static, one per engine.</summary>
    public sealed class State { public int SelectedLevelTemp; }

    public static LevelSelection? mee => Published<LevelSelection>.Value;

    public LevelInfo? levelInfo;
    /// <summary>Room entry objects, each with a box collider, by level index.</summary>
    public SceneObject[] LevelSelectionButtons = Array.Empty<SceneObject>();
    public MainDoorOpen?[] mainDoorOpens = Array.Empty<MainDoorOpen?>();
    public TextMesh?[] levelNumberText = Array.Empty<TextMesh?>();
    public SceneObject? FadeImage, LevelIndicator;
    public Vector3 StartPosOfLevelIndicator;
    /// <summary>The marker's x for 1, 2, 3... unlocked rooms: the building's door positions.</summary>
    public float[] LevelIndicatorX = DefaultIndicatorX;
    public MainDoorOpen? currentdoor;
    public int ingameCoins;
    public UiText? ingameCoinsText;
    public SceneObject? UnlockeLevelsButton;
    public SceneObject? femaleCharacter, femaleCharacterCamera, maleCharacter, maleCharacterCamera, LevelSelectionCanvas;
    /// <summary>The fade cover's progress bar and text while the gun shop loads.</summary>
    public UiSlider? loadingBar;
    public UiText? loadingText;

    protected override void OnCreated() => Published<LevelSelection>.Publish(Engine!, this);
    protected override void OnDestroyed() => Published<LevelSelection>.Withdraw(Engine!, this);

    protected override void OnEnabled()
    {
        if (Firebase_Manager_qel.needFBBanner.Contains("ls", StringComparison.Ordinal)) Banners.ShowBottom(true);
    }

    protected override void OnFirstFrame()
    {
        Time.Scale = 1f;
        LevelSelectionCanvas?.SetActive(true);
        bool female = CharacterCutomize.IsFemale;
        femaleCharacter?.SetActive(female);
        femaleCharacterCamera?.SetActive(female);
        maleCharacter?.SetActive(!female);
        maleCharacterCamera?.SetActive(!female);

        SoundManager_in_LevelSelection.mee?.play("LevelMusic");
        LevelProgress.EnsureStarted();
        int unlocked = LevelProgress.Unlocked;
        for (int k = 0; k < LevelSelectionButtons.Length; k++)
        {
            bool open = k < unlocked;
            var door = k < mainDoorOpens.Length ? mainDoorOpens[k] : null;
            if (door != null)
            {
                door.Enabled = open;
                if (open) currentdoor = door;
            }
            var box = LevelSelectionButtons[k]?.GetComponent<BoxCollider>();
            if (box != null) box.Enabled = open;
            Colour(k, open);
        }
        if (unlocked >= mainDoorOpens.Length) UnlockeLevelsButton?.SetActive(false);
        InstructionPanel.mee?.show(Instruction);
        ingameCoins = Coins.Balance;
        ShowCoins();
        LevelIndicatorFunction();
        MissionServices.RunActions(PageType.LvlSelection, SelectedLevelTemp, levelInfo?.RewardOf(SelectedLevelTemp) ?? 0);
        HeatMap_qel.sendEvent(HeatMapEvents.LevelView, SelectedLevelTemp);
    }

    void Colour(int k, bool open)
    {
        var t = k < levelNumberText.Length ? levelNumberText[k] : null;
        if (t != null) t.Color = open ? UnlockedColor : LockedColor;
    }

    void ShowCoins()
    {
        if (ingameCoinsText != null) ingameCoinsText.Text = ingameCoins.ToString(CultureInfo.InvariantCulture);
    }

    static void Button() => SoundManager_in_LevelSelection.mee?.play("Button");

    /// <summary>Puts the marker at the newest unlocked room.</summary>
    public void LevelIndicatorFunction()
    {
        if (LevelIndicator == null) return;
        int n = LevelProgress.Unlocked;
        if (n < 1 || n > LevelIndicatorX.Length) return;
        var p = LevelIndicator.Transform.Position;
        p.X = LevelIndicatorX[n - 1];
        LevelIndicator.Transform.Position = p;
        StartPosOfLevelIndicator = p;
        Log.Debug("AT Door" + n.ToString(CultureInfo.InvariantCulture));
    }

    public void goto_GunSelection()
    {
        Button();
        FadeImage?.SetActive(true);
        ScreenMoves.LoadAsync(this, ScreenMoves.GunSelection, loadingBar, loadingText);
    }

    public void BackButton()
    {
        Button();
        ScreenMoves.LoadNow(this, ScreenMoves.CharacterCustomization);
    }

    /// <summary>The pro-level button opens the online battle's page.</summary>
    public void ProLevelButtonClick()
    {
        Button();
        OnlineBattleWelcome.mee?.ShowOnlineBattlePopup(false);
    }

    public void WatchVideoButtonClick()
    {
        Button();
        RewardedVideo.Show(watched =>
        {
            if (!watched || IsDestroyed) return;
            ingameCoins = Coins.Credit(100);
            ShowCoins();
        });
    }

    public void UnlockAllLevelsBtnClcik()
    {
        Purchases.BuyProductID(Purchases.UnlockAllLevels, true);
        HeatMap_qel.sendEvent(HeatMapEvents.InappView, 1);
    }

    /// <summary>The unlock-all grant on the open screen: every room opens.</summary>
    public void UnloclAllLevelCallback()
    {
        Button();
        LevelProgress.UnlockAll(LevelSelectionButtons.Length);
        foreach (var d in mainDoorOpens)
            if (d != null) d.Enabled = true;
        foreach (var b in LevelSelectionButtons)
        {
            var box = b?.GetComponent<BoxCollider>();
            if (box != null) box.Enabled = true;
        }
        UnlockeLevelsButton?.SetActive(false);
        for (int k = 0; k < levelNumberText.Length; k++) Colour(k, true);
    }

    /// <summary>The unlock-all grant while the screen is not open.</summary>
    public static void UnloclAllLevelCallbackClosed() => LevelProgress.UnlockAll();

    public void AddVideoRewardCoins(int coinsToadd)
    {
        ingameCoins = Coins.Credit(coinsToadd);
        ShowCoins();
    }
}
