using System.Globalization;
using Korvane.Engine;
using Korvane.Services;

namespace Korvane.Game.Screens;

/// <summary>
/// The back key's page: give up the mission, go back to the menu or leave the game, by scene; leaving may first
/// show an ad, a rewarded video or a level unlock, as the remote values say. It also tells a focus loss the game
/// caused (an ad, the store page, a link: <see cref="setExpectedFocus"/>) from the player leaving the window.
/// Lives on the run-long pages canvas, so it works in every scene.
/// </summary>
public class ExitPopUp : Behaviour
{
    public const string GiveUpQuestion = "Are you sure you want to give up ?";
    public const string MenuQuestion = "Do you want to go back to Main Menu ?";
    public const string ExitQuestion = "Are you sure you want to exit GAME ?";
    public const int ExitVideoCoins = 100;
    /// <summary>What the exit reward stores under a gun key (a bought gun holds 3205).</summary>
    public const int ExitRewardGunValue = 45677;

    public SceneObject? ExitInNoNet, PopUp, YesBtn, NoBtn, hiddenNo, Closebutton;
    public UiText? Description;
    /// <summary>The remote exit message (remote "exitmessage"), shown under the question when there is one.</summary>
    public UiText? Message;
    public bool isNativeExtiOpened;
    /// <summary>The next focus loss is the game's own doing; true when created, so start-up focus changes never count.</summary>
    public bool expectedFocus = true;

    /// <summary>Reads a remote value by key; null reads the cloud services' remote configuration (tests set it).</summary>
    public Func<string, string>? RemoteValue;

    // Timers on real time: the pop-up also opens over the paused game (time scale 0), and an ad on screen
    // stops game time, yet the quit must come when it was promised.
    /// <summary>The game manager whose pause panel opened the page: the game stays stopped under the question
    /// and No goes back to that panel.</summary>
    GameManager? _pausedBy;
    double _closeRevealAt = double.NaN, _focusResetAt = double.NaN, _quitAt = double.NaN, _exitAdAt = double.NaN;

    public sealed class State
    {
        public bool needNoVideo;
        public SceneObject? myCanvas;
        public readonly List<IBackKeyPage> pages = new();
    }

    /// <summary>Pages that the back key closes first, newest registration on top.</summary>
    public static void RegisterPage(IBackKeyPage page) { if (!S.pages.Contains(page)) S.pages.Add(page); }
    public static void UnregisterPage(IBackKeyPage page) => S.pages.Remove(page);

    static State S => GameSession.Of<State>();

    public static ExitPopUp? instance => Published<ExitPopUp>.Value;
    public static SceneObject? myCanvas => S.myCanvas;
    /// <summary>Plain No in place of the watch-video No (remote "vExitBtn").</summary>
    public static bool needNoVideo { get => S.needNoVideo; set => S.needNoVideo = value; }

    protected override void OnCreated()
    {
        Published<ExitPopUp>.Publish(Engine!, this);
        S.myCanvas = SceneObject;
        Firebase_Manager_qel.RemoteValuesRead += TakeRemote;
        if (Firebase_Manager_qel.LastRemoteTargets is { } read) TakeRemote(read);
        // The ads and the store announce what takes the screen through the page hooks.
        PageHooks.FocusLossExpected += setExpectedFocus;
        PopUp?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        Firebase_Manager_qel.RemoteValuesRead -= TakeRemote;
        PageHooks.FocusLossExpected -= setExpectedFocus;
        Published<ExitPopUp>.Withdraw(Engine!, this);
    }

    static void TakeRemote(RemoteTargets t)
    {
        if (t.needNoVideo) needNoVideo = true;
    }

    double Now => Time.UnscaledTimeD;

    string Remote(string key)
    {
        if (RemoteValue != null) return RemoteValue(key) ?? "";
        return Engine!.Services.Get<CloudServices>()?.RemoteConfig.GetValue(key) ?? "";
    }

    static IPreferenceStore Prefs => Preferences.Current;

    // ---- the scene decides the branch ----

    static bool InGameplay => M_GameManager.mee != null;
    static bool InLevelSelection => LevelSelection.mee != null;

    /// <summary>A scene whose Escape already belongs to the pause panel (the gameplay rig's game manager).</summary>
    bool EscapePauses => FindWithTag("GameManager")?.GetComponent<GameManager>() != null;

    protected override void OnFrame()
    {
        double now = Now;
        if (PageSlide.Due(ref _closeRevealAt, now)) Closebutton?.SetActive(true);
        if (PageSlide.Due(ref _focusResetAt, now)) expectedFocus = false;
        if (PageSlide.Due(ref _exitAdAt, now)) delayAdInExit();
        if (PageSlide.Due(ref _quitAt, now)) delayQuit();
        // The pause panel's own Home action lets time run as it hides; the question keeps the game stopped.
        if (_pausedBy != null && isNativeExtiOpened && Time.Scale != 0f) Time.Scale = 0f;

        if (!Input.Keyboard.WasPressed(Key.Escape)) return;
        if (PurchaseDialog.mee is { IsOpen: true }) return;
        var pages = S.pages;
        for (int i = pages.Count - 1; i >= 0; i--)
            if (pages[i].IsOpen)
            {
                pages[i].BackKeyClose();
                return;
            }
        // Where Escape pauses, it only takes this page down again (the pause panel's Home opens it).
        if (!isNativeExtiOpened && EscapePauses) return;
        BackKey();
    }

    /// <summary>The platform's back key: closes the page when open, else asks the scene's question.</summary>
    public void BackKey()
    {
        if (isNativeExtiOpened)
        {
            // Over the pause, the same Escape resumes the game: the pause panel is not brought back.
            _pausedBy = null;
            _closeRevealAt = double.NaN;
            Hide();
            return;
        }
        Open();
    }

    /// <summary>Shows the page with the question of the current scene.</summary>
    public void Open()
    {
        PopUp?.SetActive(true);
        if (Firebase_Manager_qel.needFBBanner.Contains("ex", StringComparison.Ordinal)) Banners.ShowBottom(false);
        if (Firebase_Manager_qel.onExitpageShownAd) AdController.instance?.ShowAnyInterstitialOnexit();
        if (YesBtn != null) YesBtn.Transform.LocalScale = System.Numerics.Vector3.One;
        if (NoBtn != null) NoBtn.Transform.LocalScale = System.Numerics.Vector3.One;
        if (Description != null) Description.Text = Question();
        if (Message != null) Message.Text = Firebase_Manager_qel.exitmessage;
        isNativeExtiOpened = true;
        Firebase_Manager_qel.fireEvent("ExitPopup");
        if (needNoVideo)
        {
            hiddenNo?.SetActive(false);
            NoBtn?.SetActive(true);
        }
        else
        {
            NoBtn?.SetActive(false);
            hiddenNo?.SetActive(true);
        }
        Closebutton?.SetActive(false);
        _closeRevealAt = Now + 1.0;
    }

    public static string Question()
    {
        if (InGameplay) return M_GameManager.PlayerCharAlive ? GiveUpQuestion : MenuQuestion;
        if (InLevelSelection) return MenuQuestion;
        return ExitQuestion;
    }

    /// <summary>The pause panel's Home: in the city and the level building it asks first; elsewhere it goes home.</summary>
    public static void LeaveFromPause(GameManager gameManager)
    {
        var page = instance;
        if (page != null && (InGameplay || InLevelSelection))
        {
            if (!page.isNativeExtiOpened) page.Open();
            if (gameManager.IsGameStopped) page._pausedBy = gameManager;
            return;
        }
        gameManager.LoadHomeScreen();
    }

    void Hide()
    {
        PopUp?.SetActive(false);
        Banners.HideAll();
        isNativeExtiOpened = false;
    }

    public void NoClick()
    {
        _closeRevealAt = double.NaN;
        Hide();
        var gm = _pausedBy;
        _pausedBy = null;
        if (gm != null && gm.IsGameStopped)
        {
            Time.Scale = 0f;
            gm._pauseObject?.SetActive(true);
        }
    }

    public void watchVideo()
    {
        AdManager.instance?.ShowRewardVideo(ExitVideoCoins, RewardType.Coins);
        Firebase_Manager_qel.fireExitVideo(true);
        NoClick();
    }

    public void YesClick()
    {
        _pausedBy = null;
        if (InGameplay)
        {
            var gm = FindWithTag("GameManager")?.GetComponent<GameManager>();
            if (M_GameManager.PlayerCharAlive)
            {
                // Giving up from the pause panel: the game runs again so the save-me ring can fill.
                if (gm != null && gm.IsGameStopped) gm.ResumeGame();
                M_GameManager.mee?.LevelFailed();
                Firebase_Manager_qel.currentReason = failCoz.escape;
            }
            else if (gm != null) gm.LoadHomeScreen();
            else Log.Error("ExitPopUp: no GameManager in the gameplay scene; cannot go home.");
            CommonEnding();
            return;
        }
        if (InLevelSelection)
        {
            LevelSelection.mee?.BackButton();
            CommonEnding();
            return;
        }
        LeaveGame();
    }

    void CommonEnding()
    {
        _exitAdAt = Now + 0.5;
        _closeRevealAt = double.NaN;
        Hide();
        Firebase_Manager_qel.fireExitVideo(false);
    }

    void LeaveGame()
    {
        Firebase_Manager_qel.fireExitVideo(false);
        string exita = Remote("exita");
        if (exita.Length < 2)
        {
            int went = PoliceCar_Gameconfigs.inGameWentCounter;
            int unlocked = LevelProgress.Unlocked;
            bool notEvenOne = unlocked == 1 && went == 0;
            string trails = Remote("ingameMaxTrails");
            if (trails.Length > 0)
            {
                if (!int.TryParse(trails.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                    Log.Error($"ExitPopUp: the remote \"ingameMaxTrails\" value '{trails}' is not a whole number; it is left out.");
                else if (n < went)
                {
                    Firebase_Manager_qel.fireQuit(false);
                    QuitAfter(1.0);
                    int count = LevelProgress.UnlockOne();
                    AdManager.ShowToast("Congratulations unlocked NEW LEVEL " + count.ToString(CultureInfo.InvariantCulture));
                    return;
                }
                else if (notEvenOne)
                {
                    Firebase_Manager_qel.fireQuit(true);
                    QuitAfter(0.5);
                    AdManager.ShowToast("Please Play first LEVEL ");
                    return;
                }
                else notEvenOne = false;
            }
            Firebase_Manager_qel.fireQuit(notEvenOne);
            QuitAfter(0.5);
            return;
        }
        ShowExitAd(exita, inGame: false);
        QuitAfter(1.0);
    }

    static void ExitInterstitial(string value)
    {
        var c = AdController.instance;
        if (c == null) return;
        if (value.Contains('3', StringComparison.Ordinal)) c.ShowVideoNetAd();
        else c.ShowAnyInterstitialOnexit();
    }

    void QuitAfter(double seconds) => _quitAt = Now + seconds;

    /// <summary>True while a quit is on its way (the page said goodbye).</summary>
    public bool IsQuitting => !double.IsNaN(_quitAt);

    public void delayQuit()
    {
        setExpectedFocus();
        OpenExitLinkOnce(Firebase_Manager_qel.fullyExitLink2);
        Platform.Of(Engine!).Quit();
    }

    public void delayAdInExit()
    {
        if (AdManager.NoAdsBought) return;
        string v = Remote("ingexita");
        if (v.Length < 2) return;
        ShowExitAd(v, inGame: true);
    }

    /// <summary>The remote exit ad: a rewarded video when its value asks for one ("rew"), else an interstitial.</summary>
    static void ShowExitAd(string value, bool inGame)
    {
        bool rewarded = value.Contains("rew", StringComparison.Ordinal);
        if (rewarded) AdManager.instance?.ShowRewardVideo(ExitVideoCoins, RewardType.Coins);
        else ExitInterstitial(value);
        Firebase_Manager_qel.fireYesExitVideo(!rewarded, inGame);
    }

    /// <summary>The remote exit link, opened once per install.</summary>
    void OpenExitLinkOnce(string link)
    {
        if (link.Length <= 5 || Prefs.HasKey(PrefKeys.alreadywentonExitLink)) return;
        Prefs.SetInt(PrefKeys.alreadywentonExitLink, 1);
        Platform.Of(Engine!).OpenAddress(link);
    }

    // ---- focus ----

    /// <summary>Called right before anything of ours takes the screen (an ad, the store page, a link): the focus
    /// loss that follows within two seconds is not the player leaving.</summary>
    public static void setExpectedFocus()
    {
        var page = instance;
        if (page == null) return;
        page.expectedFocus = true;
        page._focusResetAt = page.Now + 2.0;
    }

    protected override void OnFocusChanged(bool focused)
    {
        if (focused || expectedFocus) return;
        UnexpectedClose();
    }

    /// <summary>The window lost its focus (or was minimised) without the game having caused it.</summary>
    public void UnexpectedClose()
    {
        var prefs = Prefs;
        if (Firebase_Manager_qel.korvaneTester && AdManager.instance != null) AdManager.ShowToast("Unexpected Close..!");
        OpenExitLinkOnce(Firebase_Manager_qel.fullyExitLink);
        if (Firebase_Manager_qel.fullyExitAd && !prefs.HasKey(PrefKeys.alreadywentonExitLink))
        {
            prefs.SetInt(PrefKeys.alreadywentonExitLink, 1);
            AdController.instance?.ShowAnyInterstitialOnexit();
        }
        string message = Firebase_Manager_qel.exitmessage;
        if (message.Length < 3) return;
        if (InGameplay)
        {
            int next = LevelProgress.Unlocked + 1;
            AdManager.ShowToast("Congratulations..! New Level Unlocked..!\nLevel " + next.ToString(CultureInfo.InvariantCulture));
            LevelProgress.UnlockOne();
        }
        else
        {
            int n = prefs.GetInt(GameEnum.SelectedGun, 0) + 1;
            AdManager.ShowToast("Congratulations..! New Car Unlocked..!");
            prefs.SetInt(PrefKeys.Gun(n), ExitRewardGunValue);
        }
    }
}
