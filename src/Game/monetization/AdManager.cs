/*
 * Decides when interstitials and rewarded videos run, and starts the game by opening the menu
 * scene. Screens call RunActions with their page, which prepares ads through RequestAd and
 * RequestRewardVideo and schedules ShowAd after a page's own delay. ShowAd and ShowFromRotation
 * try the banner network first, then the network whose code sits in the current rotation slot, and
 * Advance moves that slot on. TakeRemote can replace the rotations, page switches and delays while
 * the game runs, so slot indexes are range-checked before use. A video's result comes back through
 * VideoWatchedSuccessfully, to the waiting callback or, without one, to CallbacksController.
 */
using System.Collections;
using Korvane.Engine;

namespace Korvane.Game.Monetization;

/// <summary>The callback of a rewarded video: true when it was watched up to its reward.</summary>
public delegate void RewardVideoCallback(bool isRewarded);

/// <summary>
/// Every screen's door to advertising: screens report the page they show, and this decides whether and when an
/// interstitial follows, which network is next in the rotations, and where a rewarded video's result goes.
/// Lives on the start scene's whole-run object.
/// </summary>
public partial class AdManager : Behaviour
{
    public const string NoAdsKey = PrefKeys.NoAds;
    public const string IsRatedKey = "IsRated";
    public const string SessionCountKey = "SessionCount";

    public const int MenuBuildIndex = 1;
    public const float FirstLaunchMenuDelay = 0.5f;

    /// <summary>The loading screen: shown from creation until the menu scene has loaded.</summary>
    public SceneObject? Loading;
    /// <summary>
    /// The count as it stood before this launch: OnFirstFrame reads it, then stores it plus one, so
    /// the first launch sees 0.
    /// </summary>
    public int SessionCount;
    /// <summary>
    /// Position in RotationAdsList of the next interstitial, not a network code. SetInitialAdIndex
    /// puts it at -1 only for the moment before Advance moves it.
    /// </summary>
    public int AdIndexAtRAdsList;
    public int AdIndexAtVideoRAdsList;
    public int WelcomeGiftReward = 500;
    public int RewardToWatchAnotherVideo = 100;
    /// <summary>
    /// A page's slot is on only when it holds its own position plus one: slot 1 level selection, 2
    /// upgrade, 3 LC, 4 PreLF, 5 LF. These defaults turn on LC (4 in slot 3) and LF (6 in slot 5).
    /// </summary>
    public int[] AdInPages = { 0, 0, 0, 4, 0, 6 };
    /// <summary>
    /// Network codes in showing order. ShowAd sends 1 to IronSource and 3 to the video network; 0
    /// marks an empty slot that Advance tries to step over.
    /// </summary>
    public List<int> RotationAdsList = new() { 1 };
    public List<int> RotationVideoAdsList = new() { 1 };
    public int AdDelay = 90;
    public float LcAdDelay = 1.5f;
    public float LfAdDelay = 1.5f;
    public float PreLfAdDelay = 0.5f;
    public float LsAdDelay = 1f;
    public int VideoRewardCoins;
    public int VideoRewardType;
    /// <summary>
    /// Engine time of the last rotation interstitial, on the same clock as Now. The next one is due
    /// at this value plus AdDelay.
    /// </summary>
    public float LastAdShownTime;
    /// <summary>
    /// Holds one waiting callback at most. DelayCallCallBack clears it when it delivers the result,
    /// so each callback set here is used once.
    /// </summary>
    public RewardVideoCallback? RewardSuccessEvent;
    public int RotationAdCheckCount;
    public int RotationVideoAdCheckCount;

    /// <summary>
    /// Null until OnCreated publishes this object and after OnDestroyed withdraws it, so callers
    /// have to test it.
    /// </summary>
    public static AdManager? instance => Published<AdManager>.Value;

    /// <summary>1: the unlock-all upgrades purchase is owned.</summary>
    public static int UpgradeUnlocked
    {
        // Without preferences this reads 0, not owned, and the setter does nothing.
        get => Preferences.TryCurrent?.GetInt(PrefKeys.UpgradeUnlockedA, 0) ?? 0;
        set => Preferences.TryCurrent?.SetInt(PrefKeys.UpgradeUnlockedA, value);
    }

    /// <summary>1: the unlock-all levels purchase is owned.</summary>
    public static int LevelsUnlocked
    {
        get => Preferences.TryCurrent?.GetInt(PrefKeys.LevelsUnlockedA, 0) ?? 0;
        set => Preferences.TryCurrent?.SetInt(PrefKeys.LevelsUnlockedA, value);
    }

    protected override void OnCreated()
    {
        Loading?.SetActive(true);
        Published<AdManager>.Publish(Engine!, this);
        // Makes the first interstitial due from time 0: -90 + 90 = 0 with the default delay.
        LastAdShownTime = -AdDelay;
        Engine!.SceneLoaded += OnSceneLoaded;
        Firebase_Manager_qel.RemoteValuesRead += TakeRemote;
        // The remote values may have been read before this object subscribed. Taking the last ones
        // here covers that case, while the event covers later reads.
        if (Firebase_Manager_qel.LastRemoteTargets is { } read) TakeRemote(read);
    }

    protected override void OnDestroyed()
    {
        // The event is static and would otherwise keep calling, and holding on to, this destroyed
        // object.
        Firebase_Manager_qel.RemoteValuesRead -= TakeRemote;
        Engine!.SceneLoaded -= OnSceneLoaded;
        Published<AdManager>.Withdraw(Engine!, this);
    }

    void OnSceneLoaded(Scene scene)
    {
        if (scene.BuildIndex == MenuBuildIndex) Loading?.SetActive(false);
    }

    /// <summary>Starts the game: the menu at once, or the welcome gift first on the very first launch.</summary>
    protected override void OnFirstFrame()
    {
        ResumePendingRewards();
        var prefs = Preferences.TryCurrent;
        if (prefs != null && !prefs.HasKey(PrefKeys.IsGotWelcomeGift))
        {
            // Stored before the page is opened, so the gift is offered on one launch only, even
            // when no page opens. Either way the menu follows after FirstLaunchMenuDelay.
            prefs.SetString(PrefKeys.IsGotWelcomeGift, PrefKeys.True);
            if (!PageHooks.OpenWelcomeGift()) Log.Warning("AdManager: no welcome gift page; the first launch goes straight to the menu.");
            CallLater(nameof(OpenMenuSceneQuick), FirstLaunchMenuDelay);
        }
        else OpenMenuSceneQuick();
        if (prefs != null)
        {
            SessionCount = prefs.GetInt(SessionCountKey, 0);
            prefs.SetInt(SessionCountKey, SessionCount + 1);
        }
        SceneObject.Name = "AdManager";
    }

    /// <summary>Loads the menu scene (second in the build order) in the background.</summary>
    public void OpenMenuSceneQuick()
    {
        // Checked first because the loading screen goes away only when this scene has loaded;
        // without it the error line explains why the game stays here.
        if (Engine!.Scenes.At(MenuBuildIndex) == null)
        {
            Log.Error("AdManager: the build has no menu scene; staying here.");
            return;
        }
        Engine.LoadSceneInBackground(MenuBuildIndex);
    }

    public void BuyItem(int index, bool IsNonConsumable, SceneObject? BuyBtn)
    {
        PageHooks.ExpectFocusLoss();
        Purchases.BuyProductID(index, IsNonConsumable, BuyBtn);
    }

    /// <summary>The remote configuration's values for the rotation; a missing one keeps ours.</summary>
    void TakeRemote(RemoteTargets t)
    {
        // The list is copied, so later changes to the remote object don't reach the rotation. The
        // index is not moved here; after a shorter list it may lie past the end, which the show
        // methods read as code 0.
        if (t.RotationAdsList is { Count: > 0 } ads) RotationAdsList = new List<int>(ads);
        if (t.RotationVideoAdsList is { Count: > 0 } videos) RotationVideoAdsList = new List<int>(videos);
        // Only an array of exactly six entries is taken, so each slot the pages test exists.
        if (t.AdInPages is { Length: 6 } pages) AdInPages = (int[])pages.Clone();
        if (t.AdDelay is { } d) AdDelay = d;
        if (t.LcAdDelay is { } lc) LcAdDelay = lc;
        if (t.LfAdDelay is { } lf) LfAdDelay = lf;
        if (t.PreLfAdDelay is { } plf) PreLfAdDelay = plf;
        if (t.LsAdDelay is { } ls) LsAdDelay = ls;
        // Has to follow the AdDelay line: with a new delay of 60 the time becomes -60, and an ad
        // is due from time 0.
        if (t.ResetLastAdShownTime) LastAdShownTime = -AdDelay;
        // Runs after both lists are replaced, so the starting slots are picked from the new
        // rotations.
        if (t.SetInitialAdIndex) SetInitialAdIndex();
        if (t.LoadIronSourceInterstitial) AdController.instance?.LoadIronSourceInterstitial();
        TakeRemotePages(t);
    }

    static AdController? Controller => AdController.instance;
    float Now => Time.Time;
    /// <summary>
    /// Only the exact text "true" counts; a missing key, or no preferences at all, reads as false.
    /// </summary>
    static bool Pref(string key) => (Preferences.TryCurrent?.GetString(key, "false") ?? "false") == "true";
    /// <summary>The player bought the ads off.</summary>
    public static bool NoAdsBought => Pref(NoAdsKey);
    static bool ShowAdsSetting => DesktopSettings.Current.ShowAds;
    /// <summary>
    /// Slot(3, 4) is true only when AdInPages[3] is 4. Any other number there, or a slot past the
    /// end, means off.
    /// </summary>
    bool Slot(int slot, int on) => slot < AdInPages.Length && AdInPages[slot] == on;
    // Page analytics wait for the cloud services (they log an error line when called before).
    static int SelectedGun => Preferences.TryCurrent?.GetInt(GameEnum.SelectedGun, 0) ?? 0;

    // ---- rotations ----

    public void SetInitialAdIndex()
    {
        // Advance adds one before it looks, so -1 makes it start at slot 0. With {0, 1} it finds
        // slot 0 empty and ends on slot 1.
        AdIndexAtRAdsList = -1;
        RotationAdCheckCount = 0;
        setNextInterstitialAdIndex();
        AdIndexAtVideoRAdsList = -1;
        RotationVideoAdCheckCount = 0;
        setNextVideoAdIndex();
    }

    public void setNextInterstitialAdIndex() => Advance(RotationAdsList, ref AdIndexAtRAdsList, ref RotationAdCheckCount);
    public void setNextVideoAdIndex() => Advance(RotationVideoAdsList, ref AdIndexAtVideoRAdsList, ref RotationVideoAdCheckCount);

    // One slot on, skipping at most two empty (0) slots.
    static void Advance(List<int> list, ref int index, ref int counter)
    {
        // An empty list leaves the index and counter alone; going on would read an element that
        // isn't there.
        if (list.Count == 0) return;
        do
        {
            // The counter isn't reset here: callers set it to 0 first to get the full three steps.
            // With {1, 0, 0, 0, 3} from slot 0, it tries 1, 2 and 3 and stops on the empty slot 3.
            // This limit also ends the loop on a list of zeros.
            counter++;
            index++;
            if (index >= list.Count) index = 0;
        } while (list[index] == 0 && counter < 3);
    }

    // ---- pages ----

    public void RunActions(PageType CurrentPage, int LvlNo, int score)
    {
        Log.Debug("----- RunActions pageType=" + CurrentPage + " LvlNo=" + LvlNo);
        switch (CurrentPage)
        {
            case PageType.Menu:
                if (IsOpenLevelDiscountFrmPush) CheckLevelsInAppPopUp(PageType.Menu);
                else CheckUpgradeInAppPopUp(PageType.Menu);
                loadForExitPageAds();
                // The menu loads ahead for the two pages that show after LsAdDelay, level
                // selection and upgrade.
                if (Slot(1, 2) || Slot(2, 3)) RequestAd();
                RequestRewardVideo();
                if (Firebase_Manager_qel.isInitDone) Firebase_Manager_qel.fireInMenu(SelectedGun);
                break;
            case PageType.LvlSelection:
                RequestRewardVideo();
                CheckLevelsInAppPopUp(PageType.LvlSelection);
                if (Slot(1, 2)) CallLater(nameof(ShowAd), LsAdDelay);
                if (Firebase_Manager_qel.isInitDone) Firebase_Manager_qel.fireLS(SelectedGun);
                break;
            case PageType.Upgrade:
                RequestRewardVideo();
                CheckUpgradeInAppPopUp(PageType.Upgrade);
                if (Slot(2, 3)) CallLater(nameof(ShowAd), LsAdDelay);
                if (Firebase_Manager_qel.isInitDone) Firebase_Manager_qel.fireCS(SelectedGun);
                break;
            case PageType.InGame:
                RequestRewardVideo();
                // Play loads ahead for the pages that end a level: LC, PreLF and LF.
                if (Slot(3, 4) || Slot(4, 5) || Slot(5, 6)) RequestAd();
                loadForExitPageAds();
                Firebase_Manager_qel.setUserProperty("levelPlayed", LvlNo.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            case PageType.LC:
                CheckAndDisplayPopUp(LvlNo);
                // ShowAd tests purchase, settings and AdDelay again when the call fires, so this
                // only schedules an attempt.
                if (Slot(3, 4)) CallLater(nameof(ShowAd), LcAdDelay);
                Firebase_Manager_qel.setUserProperty("levelCompletes", LvlNo.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            case PageType.LF:
                if (Slot(5, 6)) CallLater(nameof(ShowAd), LfAdDelay);
                break;
            case PageType.PreLF:
                if (Slot(4, 5)) CallLater(nameof(ShowAd), PreLfAdDelay);
                break;
        }
    }

    public void loadForExitPageAds()
    {
        var exit = Firebase_Manager_qel.needAdOnIngameExit;
        // A remote value of two or more characters without "rew" asks for an interstitial on exit;
        // onExitpageShownAd asks for it whatever that value is.
        if ((exit.Length > 1 && !exit.Contains("rew", StringComparison.Ordinal)) || Firebase_Manager_qel.onExitpageShownAd)
        {
            if (Controller is { } c)
            {
                c.LoadIronSourceInterstitial();
                c.IsEnableVideoNetInterstital = true;
            }
            Log.Debug("Load E Ads..!");
        }
    }

    // ---- interstitials ----

    public void RequestAd()
    {
        if (NoAdsBought)
        {
            Log.Debug("----NoAds purchased: no interstitial requested");
            return;
        }
        if (!ShowAdsSetting)
        {
            Log.Debug("----Ads are off in the settings: no interstitial requested");
            return;
        }
        // Drops a request still waiting from an earlier page, so repeated calls don't pile up.
        CancelCall(nameof(RequestAdWithDelay));
        float due = LastAdShownTime + AdDelay;
        // Waits half the remaining time, so loading starts before the ad is due. With an ad at 100
        // and a delay of 90, a request at 130 runs at 160, leaving 30 seconds until 190.
        if (Now < due) CallLater(nameof(RequestAdWithDelay), (due - Now) * 0.5f);
        else RequestAdWithDelay();
    }

    public void RequestAdWithDelay()
    {
        var c = Controller;
        if (c == null) return;
        // IronSource loads only when the current slot holds its code 1. A 0 in the first slot
        // stops this load whatever the current slot holds, and the index test covers a list that
        // became shorter.
        if (RotationAdsList.Count > 0 && RotationAdsList[0] != 0 && AdIndexAtRAdsList >= 0 && AdIndexAtRAdsList < RotationAdsList.Count
            && RotationAdsList[AdIndexAtRAdsList] == 1)
            c.LoadIronSourceInterstitial();
        // Needs code 3 anywhere in the rotation, not just in the current slot.
        if (RotationAdsList.Contains(3)) c.IsEnableVideoNetInterstital = true;
    }

    public void RequestRewardVideo()
    {
        var c = Controller;
        if (c == null) return;
        foreach (var code in RotationVideoAdsList)
            if (code == 2) c.RequestAdmobRewardBasedVideo();
        if (RotationVideoAdsList.Contains(3)) c.IsEnableVideoNetReward = true;
    }

    public void ShowAd()
    {
        // Besides the purchase, an interstitial is held back while the remote switch waits for a
        // rating and IsRated isn't "true".
        if (NoAdsBought || (!Pref(IsRatedKey) && Firebase_Manager_qel.NeedtoWaitRate))
        {
            Log.Debug("----NoAds purchased so returning or rating not done..!");
            return;
        }
        if (!ShowAdsSetting)
        {
            Log.Debug("----Ads are off in the settings: no interstitial");
            return;
        }
        // The banner network's interstitial goes first when the remote switch asks; it keeps out of the rotation.
        if (Firebase_Manager_qel.needFBAdOnLCLFalso && Firebase_Manager_qel.needFBAd && InterstitialAdScene.mee is { } fb)
        {
            PageHooks.ExpectFocusLoss();
            // A true result ends here with LastAdShownTime untouched, so this ad doesn't restart
            // the AdDelay wait. False falls through to the rotation.
            if (fb.ShowInterstitial()) return;
        }
        if (AdIndexAtRAdsList >= 0 && RotationAdsList.Count > 0 && Now >= LastAdShownTime + AdDelay)
        {
            int code = AdIndexAtRAdsList < RotationAdsList.Count ? RotationAdsList[AdIndexAtRAdsList] : 0;
            switch (code)
            {
                case 1: Controller?.ShowIronSourceInterstitial(); break;
                case 2: break;
                case 3: Controller?.ShowVideoNetAd(); break;
                default: Log.Error("----------- Ads Not Activated"); break;
            }
            // Starts the next wait: with a time of 200 and a delay of 90, the rotation is due
            // again from 290.
            LastAdShownTime = Now;
            // Gives Advance its full three steps to find a filled slot.
            RotationAdCheckCount = 0;
            setNextInterstitialAdIndex();
        }
        else Log.Error("------- Wait for addelay or Ads Not Activated");
    }

    // ---- rewarded videos ----

    public void ShowRewardVideoWithCallback(RewardVideoCallback? SuccessCallback)
    {
        // Stored before the video starts, so it is in place whenever the result arrives. A second
        // call replaces a callback still waiting.
        RewardSuccessEvent = SuccessCallback;
        ShowFromRotation();
    }

    public void ShowRewardVideo(int coins, RewardType type)
    {
        VideoRewardCoins = coins;
        VideoRewardType = (int)type;
        ShowFromRotation();
    }

    void ShowFromRotation()
    {
        // The banner network's rewarded video first; its close decides the reward.
        if (Firebase_Manager_qel.needFBAd && RewardedVideoAdScene.mee is { } fb)
        {
            PageHooks.ExpectFocusLoss();
            // The holder gets the result method directly. When it returns true the rotation keeps
            // its slot for the next video.
            if (fb.ShowRewardedVideo(VideoWatchedSuccessfully)) return;
        }
        if (AdIndexAtVideoRAdsList < 0 || RotationVideoAdsList.Count == 0) return;
        int code = AdIndexAtVideoRAdsList < RotationVideoAdsList.Count ? RotationVideoAdsList[AdIndexAtVideoRAdsList] : 0;
        switch (code)
        {
            case 1: Controller?.ShowIronSourceRewardVideo(); break;
            case 3: Controller?.ShowVideoNetRewardedVideoAd(); break;
        }
        RotationVideoAdCheckCount = 0;
        setNextVideoAdIndex();
    }

    public void VideoWatchedSuccessfully(bool _isRewarded)
    {
        Log.Error("VideoWatchedSuccessfully");
        // The result goes through a routine, so the reward code doesn't run inside the ad
        // network's own call.
        StartRoutine(DelayCallCallBack(_isRewarded));
    }

    IEnumerator DelayCallCallBack(bool rewarded)
    {
        yield return null;
        var pending = RewardSuccessEvent;
        if (pending != null)
        {
            // Cleared before the call, so a callback that starts another video can set a new
            // callback without losing it here.
            RewardSuccessEvent = null;
            pending(rewarded);
            Log.Error("delayCallCallBack" + rewarded);
        }
        else
        {
            VideoRewardCallback(rewarded);
            Log.Error("eventNull delayCallCallBack" + rewarded);
        }
    }

    // A video started without a callback (the exit page's coins) is paid by the reward callbacks.
    static void VideoRewardCallback(bool rewarded) => CallbacksController.VideoRewardCallback(rewarded);

    // ---- banners ----

    /// <summary>When the gun shop closes: the banners stay, change or go by the remote level list and chance.</summary>
    public void hideFBBannersRandomly()
    {
        string level = LevelSelection.SelectedLevelTemp.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // One draw serves both decisions below: a number under actr_rand keeps or shows, the rest
        // hide. With actr_rand 3, a 2 shows and a 3 hides.
        int r = Engine!.Random.Range(0, 10);
        int type = Firebase_Manager_qel.actr_type;
        if (!Firebase_Manager_qel.actr.Contains(level, StringComparison.Ordinal))
        {
            AdViewScene.hideAll();
            return;
        }
        // Type 1 goes with the rectangle's flag and type 2 with the strip's. Type 3 is an
        // interstitial, so it never counts as showing.
        bool showingNow = (type == 1 && AdViewScene.showing1) || (type == 2 && AdViewScene.showing2);
        if (showingNow)
        {
            if (r >= Firebase_Manager_qel.actr_rand) AdViewScene.hideAll();
            return;
        }
        // Clears both flags and replaces the shown views first, so what is shown next is a fresh
        // banner and the other kind doesn't stay beside it.
        AdViewScene.hideAll();
        if (r >= Firebase_Manager_qel.actr_rand) return;
        switch (type)
        {
            // False leaves the choice to the switches in needFBBanner; true, in the next case,
            // asks for the strip alone at the bottom.
            case 1: AdViewScene.show_Bottom(false); break;
            case 2: AdViewScene.show_Bottom(true); break;
            case 3: CallLater(nameof(delayIntertRnd), 20f); break;
            default: return;
        }
        Log.Error("hideFBBanners = " + type.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Target of the 20-second call for type 3. It goes straight to the holder, so the rotation and
    /// LastAdShownTime don't change.
    /// </summary>
    public void delayIntertRnd() => InterstitialAdScene.mee?.ShowInterstitial();

    public static void ShowToast(string msg) => Toast.mee?.showToastNow(msg);
}
