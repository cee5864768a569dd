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
    public const string NoAdsKey = "NoAds";
    public const string IsRatedKey = "IsRated";
    public const string SessionCountKey = "SessionCount";

    public int SessionCount;
    public int AdIndexAtRAdsList;
    public int AdIndexAtVideoRAdsList;
    public int WelcomeGiftReward = 500;
    public int RewardToWatchAnotherVideo = 100;
    public int[] AdInPages = { 0, 0, 0, 4, 0, 6 };
    public List<int> RotationAdsList = new() { 1 };
    public List<int> RotationVideoAdsList = new() { 1 };
    public int AdDelay = 90;
    public float LcAdDelay = 1.5f;
    public float LfAdDelay = 1.5f;
    public float PreLfAdDelay = 0.5f;
    public float LsAdDelay = 1f;
    public int VideoRewardCoins;
    public int VideoRewardType;
    public float LastAdShownTime;
    public RewardVideoCallback? RewardSuccessEvent;
    public int RotationAdCheckCount;
    public int RotationVideoAdCheckCount;

    public static AdManager? instance => Published<AdManager>.Value;

    protected override void OnCreated()
    {
        Published<AdManager>.Publish(Engine!, this);
        LastAdShownTime = -AdDelay;
        Firebase_Manager_qel.RemoteValuesRead += TakeRemote;
        if (Firebase_Manager_qel.LastRemoteTargets is { } read) TakeRemote(read);
    }

    protected override void OnDestroyed()
    {
        Firebase_Manager_qel.RemoteValuesRead -= TakeRemote;
        Published<AdManager>.Withdraw(Engine!, this);
    }

    protected override void OnFirstFrame()
    {
        ResumePendingRewards();
        Launch();
        var prefs = Preferences.TryCurrent;
        if (prefs != null)
        {
            SessionCount = prefs.GetInt(SessionCountKey, 0);
            prefs.SetInt(SessionCountKey, SessionCount + 1);
        }
        SceneObject.Name = "AdManager";
    }

    /// <summary>The remote configuration's values for the rotation; a missing one keeps ours.</summary>
    void TakeRemote(RemoteTargets t)
    {
        if (t.RotationAdsList is { Count: > 0 } ads) RotationAdsList = new List<int>(ads);
        if (t.RotationVideoAdsList is { Count: > 0 } videos) RotationVideoAdsList = new List<int>(videos);
        if (t.AdInPages is { Length: 6 } pages) AdInPages = (int[])pages.Clone();
        if (t.AdDelay is { } d) AdDelay = d;
        if (t.LcAdDelay is { } lc) LcAdDelay = lc;
        if (t.LfAdDelay is { } lf) LfAdDelay = lf;
        if (t.PreLfAdDelay is { } plf) PreLfAdDelay = plf;
        if (t.LsAdDelay is { } ls) LsAdDelay = ls;
        if (t.ResetLastAdShownTime) LastAdShownTime = -AdDelay;
        if (t.SetInitialAdIndex) SetInitialAdIndex();
        if (t.LoadIronSourceInterstitial) AdController.instance?.LoadIronSourceInterstitial();
        TakeRemotePages(t);
    }

    static AdController? Controller => AdController.instance;
    float Now => Time.Time;
    static bool Pref(string key) => (Preferences.TryCurrent?.GetString(key, "false") ?? "false") == "true";
    bool Slot(int slot, int on) => slot < AdInPages.Length && AdInPages[slot] == on;
    // Page analytics wait for the cloud services (they log an error line when called before).
    static int SelectedGun => Preferences.TryCurrent?.GetInt(GameEnum.SelectedGun, 0) ?? 0;

    // ---- rotations ----

    public void SetInitialAdIndex()
    {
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
        if (list.Count == 0) return;
        do
        {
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
                if (Slot(3, 4) || Slot(4, 5) || Slot(5, 6)) RequestAd();
                loadForExitPageAds();
                SetUserProperty("levelPlayed", LvlNo.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            case PageType.LC:
                CheckAndDisplayPopUp(LvlNo);
                if (Slot(3, 4)) CallLater(nameof(ShowAd), LcAdDelay);
                SetUserProperty("levelCompletes", LvlNo.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            case PageType.LF:
                if (Slot(5, 6)) CallLater(nameof(ShowAd), LfAdDelay);
                break;
            case PageType.PreLF:
                if (Slot(4, 5)) CallLater(nameof(ShowAd), PreLfAdDelay);
                break;
        }
    }

    // Only when the app installed the cloud services: a bare scene does not start them for a page report.
    void SetUserProperty(string name, string value) => Engine!.Services.Get<Korvane.Services.CloudServices>()?.Analytics.SetUserProperty(name, value);

    public void loadForExitPageAds()
    {
        var exit = Firebase_Manager_qel.needAdOnIngameExit;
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
        if (Pref(NoAdsKey))
        {
            Log.Debug("----NoAds purchased: no interstitial requested");
            return;
        }
        CancelCall(nameof(RequestAdWithDelay));
        float due = LastAdShownTime + AdDelay;
        if (Now < due) CallLater(nameof(RequestAdWithDelay), (due - Now) * 0.5f);
        else RequestAdWithDelay();
    }

    public void RequestAdWithDelay()
    {
        var c = Controller;
        if (c == null) return;
        if (RotationAdsList.Count > 0 && RotationAdsList[0] != 0 && AdIndexAtRAdsList >= 0 && AdIndexAtRAdsList < RotationAdsList.Count
            && RotationAdsList[AdIndexAtRAdsList] == 1)
            c.LoadIronSourceInterstitial();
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
        if (Pref(NoAdsKey) || (!Pref(IsRatedKey) && Firebase_Manager_qel.NeedtoWaitRate))
        {
            Log.Debug("----NoAds purchased so returning or rating not done..!");
            return;
        }
        // The banner network's interstitial goes first; it keeps out of the rotation and its delay.
        if (Firebase_Manager_qel.needFBAdOnLCLFalso && Firebase_Manager_qel.needFBAd && InterstitialAdScene.mee?.ShowInterstitial() == true) return;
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
            LastAdShownTime = Now;
            RotationAdCheckCount = 0;
            setNextInterstitialAdIndex();
        }
        else Log.Error("------- Wait for addelay or Ads Not Activated");
    }

    // ---- rewarded videos ----

    public void ShowRewardVideoWithCallback(RewardVideoCallback? SuccessCallback)
    {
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
        // The banner network's rewarded video goes first. Its result comes when it closes: the reward only for a
        // video watched to its end, nothing for one closed early.
        if (Firebase_Manager_qel.needFBAd && RewardedVideoAdScene.mee?.ShowRewardedVideo(VideoWatchedSuccessfully) == true) return;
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
        StartRoutine(DelayCallCallBack(_isRewarded));
    }

    IEnumerator DelayCallCallBack(bool rewarded)
    {
        yield return null;
        var pending = RewardSuccessEvent;
        if (pending != null)
        {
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

    // Pays a video started without a callback (the exit page's coins).
    void VideoRewardCallback(bool rewarded)
    {
        if (!rewarded) return;
        if (VideoRewardType == (int)RewardType.Coins) Coins.Credit(VideoRewardCoins);
        else Log.Debug("Video reward " + (RewardType)VideoRewardType + ": handled by the screen that asked");
    }

    public static void ShowToast(string msg) => Toast.mee?.showToastNow(msg);
}
