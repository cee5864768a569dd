/*
 * Decides when offer, rating and share pages open, and pays coin rewards after a delay without
 * losing them on exit. Page checks count visits in the preferences and compare them with
 * thresholds that TakeRemotePages can replace. Social links and shares feed AddCoinsWithDelay,
 * which stores an entry before starting its timer; Pay later finds that entry by id, credits it
 * and removes it. ResumePendingRewards must run at start before any coins move, since it compares
 * the current balance with the one noted in each entry.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Korvane.Engine;

namespace Korvane.Game.Monetization;

// The pop-ups the ad manager decides: the offer pages, the rating and sharing prompts, the social links and
// the coin rewards that follow them a little later.
public partial class AdManager
{
    /// <summary>Pending delayed rewards, kept so a reward is paid even when the game is left before it is due.</summary>
    public const string PendingRewardsKey = "PendingDelayedRewards";
    public const string ShareTitle = "Invite Friends To Join";
    public const string PushScene = "PushController";

    public List<int> RatingPopInLevels = new();
    public List<int> SharingPopInLevels = new();
    public float PopUpDelayTime = 1f;
    public string ShareUrl = "";
    /// <summary>
    /// Shared by the upgrade and the level checks: once either opens a menu offer, both menu
    /// branches return before counting.
    /// </summary>
    public bool IsUpgradeShownInMenu;
    public int PageNavigateCount;
    public List<int> DiscountPopInMenu = new();
    /// <summary>
    /// Visit counts that open an offer: index 0 is for the upgrade page, index 1 for level
    /// selection. The checks test the length first, so a shorter array just turns the missing offer
    /// off.
    /// </summary>
    public int[] UnlockPopIn_UP_LS = { 2, 3 };
    /// <summary>
    /// One-shot requests for a discount offer in the menu; each is cleared once its check has asked
    /// for the page to open.
    /// </summary>
    public bool IsOpenUpgradeDiscountFrmPush, IsOpenLevelDiscountFrmPush;
    public string RateDesc = "", ShareDesc = "";
    public int RateCoins = 100, ShareCoins = 100;

    // The maker's pages opened by the social buttons.
    public string FacebookAddress = GameAddresses.FacebookPage;
    public string TwitterAddress = GameAddresses.TwitterPage;
    public string YoutubeAddress = GameAddresses.YoutubePage;
    public string InstagramAddress = GameAddresses.InstagramPage;

    /// <summary>
    /// Holds the share subscribers in the game session. The event, CanShare and newShare all go
    /// through this one object, so they agree on whether anyone is listening.
    /// </summary>
    public sealed class ShareState { public Action<string, string>? ShareRequested; }

    /// <summary>The share action of the platform (text, title); whoever owns sharing subscribes.</summary>
    public static event Action<string, string>? ShareRequested
    {
        add => GameSession.Of<ShareState>().ShareRequested += value;
        remove => GameSession.Of<ShareState>().ShareRequested -= value;
    }

    public const string ShareUnavailableToast = "Sharing is not available right now.";

    /// <summary>True when something on this platform takes the share action.</summary>
    public static bool CanShare => GameSession.Of<ShareState>().ShareRequested != null;

    /// <summary>
    /// Takes over only the values the remote set carries; a null field keeps the current setting.
    /// Lists and the array are copied, so later edits to the remote object don't reach the manager.
    /// </summary>
    void TakeRemotePages(RemoteTargets t)
    {
        if (t.RatingPopInLevels is { } r) RatingPopInLevels = new List<int>(r);
        if (t.SharingPopInLevels is { } s) SharingPopInLevels = new List<int>(s);
        if (t.RateCoins is { } rc) RateCoins = rc;
        if (t.ShareCoins is { } sc) ShareCoins = sc;
        if (t.DiscountPopInMenu is { } d) DiscountPopInMenu = new List<int>(d);
        if (t.UnlockPopIn_UP_LS is { } u) UnlockPopIn_UP_LS = (int[])u.Clone();
        if (t.RateDesc is { } rd) RateDesc = rd;
        if (t.ShareDesc is { } sd) ShareDesc = sd;
        if (t.ShareUrl is { } url) ShareUrl = url;
    }

    // ---- offers ----

    public void CheckUpgradeInAppPopUp(PageType CurrentPage)
    {
        // Players who already own the upgrades are neither counted nor shown an offer.
        if (UpgradeUnlocked == 1) return;
        var prefs = Preferences.Current;
        SessionCount = prefs.GetInt(PrefKeys.SessionCount, 1);
        int count = 0;
        if (CurrentPage == PageType.Upgrade)
        {
            count = prefs.GetInt(PrefKeys.UpgradePageNavigationCount, 0) + 1;
            prefs.SetInt(PrefKeys.UpgradePageNavigationCount, count);
            PageNavigateCount = count;
            // With the default threshold of 2, the first visit stores 1, the second opens the
            // offer and resets the count to 0, so the offer returns on every second visit.
            if (UnlockPopIn_UP_LS.Length >= 1 && count == UnlockPopIn_UP_LS[0])
            {
                OpenOffer(UpgradesInAppPage.instance, discount: false);
                prefs.SetInt(PrefKeys.UpgradePageNavigationCount, 0);
            }
        }
        else if (CurrentPage == PageType.Menu)
        {
            if (IsUpgradeShownInMenu) return;
            count = prefs.GetInt(PrefKeys.MenuPageNavigationCount, 0) + 1;
            prefs.SetInt(PrefKeys.MenuPageNavigationCount, count);
            // Either a push request or a session number in the remote list is enough; with a list
            // of 3 and 5, the offer opens in the third and fifth sessions.
            if (IsOpenUpgradeDiscountFrmPush || (DiscountPopInMenu.Count > 0 && DiscountPopInMenu.Contains(SessionCount)))
            {
                OpenOffer(UpgradesInAppPage.instance, discount: true);
                IsUpgradeShownInMenu = true;
                IsOpenUpgradeDiscountFrmPush = false;
            }
        }
        Log.Debug("---CheckUpgradeInAppPopUp SessionCount=" + SessionCount.ToString(CultureInfo.InvariantCulture) +
                  ":::pageNavigationCount=" + count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A page that isn't present is skipped quietly. The discount flag is set before Open so the
    /// page already has it when it opens.
    /// </summary>
    static void OpenOffer(InAppOfferPage? page, bool discount)
    {
        if (page == null) return;
        page.IsShowDiscountPop = discount;
        page.Open();
    }

    /// <summary>
    /// Same pattern as the upgrade check, with its own visit counter and index 1 of the thresholds.
    /// The menu branch shares the menu counter with the upgrade check, but only a push request
    /// opens the discount here, not the session number.
    /// </summary>
    public void CheckLevelsInAppPopUp(PageType CurrentPage)
    {
        if (LevelsUnlocked == 1) return;
        var prefs = Preferences.Current;
        SessionCount = prefs.GetInt(PrefKeys.SessionCount, 1);
        int count = 0;
        if (CurrentPage == PageType.LvlSelection)
        {
            count = prefs.GetInt(PrefKeys.LevelsPageNavigationCount, 0) + 1;
            prefs.SetInt(PrefKeys.LevelsPageNavigationCount, count);
            PageNavigateCount = count;
            if (UnlockPopIn_UP_LS.Length >= 2 && count == UnlockPopIn_UP_LS[1])
            {
                OpenOffer(LevelsInAppPage.instance, discount: false);
                prefs.SetInt(PrefKeys.LevelsPageNavigationCount, 0);
            }
        }
        else if (CurrentPage == PageType.Menu)
        {
            if (IsUpgradeShownInMenu) return;
            count = prefs.GetInt(PrefKeys.MenuPageNavigationCount, 0) + 1;
            prefs.SetInt(PrefKeys.MenuPageNavigationCount, count);
            if (IsOpenLevelDiscountFrmPush)
            {
                OpenOffer(LevelsInAppPage.instance, discount: true);
                IsUpgradeShownInMenu = true;
                IsOpenLevelDiscountFrmPush = false;
            }
        }
        Log.Debug("---CheckLevelsInAppPopUp SessionCount=" + SessionCount.ToString(CultureInfo.InvariantCulture) +
                  ":::pageNavigationCount=" + count.ToString(CultureInfo.InvariantCulture));
    }

    // ---- rating and sharing prompts ----

    public bool CheckAndDisplayPopUp(int LvlNo)
    {
        var prefs = Preferences.Current;
        if (RatingPopInLevels.Contains(LvlNo) && prefs.GetString(PrefKeys.IsRated, PrefKeys.False) == PrefKeys.False)
        {
            CallLater(nameof(ShowRatePopUp), PopUpDelayTime);
            return true;
        }
        if (SharingPopInLevels.Contains(LvlNo) && prefs.GetString(PrefKeys.IsFBShared, PrefKeys.False) == PrefKeys.False)
        {
            CallLater(nameof(ShowSharePopUp), PopUpDelayTime);
            return true;
        }
        return false;
    }

    public void ShowRatePopUp() => RatePage.instance?.Open();
    public void ShowSharePopUp() => SharePage.instance?.Open();

    // ---- social links and sharing ----

    public void FBLike(int rewardCoins) => Social(FacebookAddress, PrefKeys.FacebookUsed, rewardCoins);
    public void TwitterFollow(int rewardCoins) => Social(TwitterAddress, PrefKeys.TwitterUsed, rewardCoins);
    public void YoutubeSubscribe(int rewardCoins) => Social(YoutubeAddress, PrefKeys.YoutubeUsed, rewardCoins);
    public void InstagramFollow(int rewardCoins) => Social(InstagramAddress, PrefKeys.InstagramUsed, rewardCoins);

    /// <summary>
    /// Marks the link as used and schedules its reward as soon as the address has been handed to
    /// the platform; nothing here waits for the player to follow or like. A reward of zero or less
    /// opens the link without paying.
    /// </summary>
    void Social(string address, string usedKey, int rewardCoins)
    {
        PageHooks.ExpectFocusLoss();
        Platform.Of(Engine!).OpenAddress(address);
        Preferences.Current.SetString(usedKey, PrefKeys.True);
        if (rewardCoins > 0) AddCoinsWithDelay(2f, rewardCoins, RewardDescType.Sharing);
    }

    public void FacebookShare(int rewardCoins)
    {
        PageHooks.ExpectFocusLoss();
        // Written down before the share action starts, so the reward is already stored if the
        // player leaves the game from there.
        if (rewardCoins > 0) AddCoinsWithDelay(2f, rewardCoins, RewardDescType.Sharing);
        newShare();
    }

    public void newShare()
    {
        PageHooks.ExpectFocusLoss();
        var share = GameSession.Of<ShareState>().ShareRequested;
        if (share != null) share(ShareUrl, ShareTitle);
        else Log.Warning("AdManager: nothing on this platform shares yet; the share was not sent.");
        Firebase_Manager_qel.fireShare();
    }

    public void ShowSocialBtns() => SocialBtnsController.instance?.Show();
    public void HideSocialBtns() => SocialBtnsController.instance?.Hide();

    public void GoToPush()
    {
        // Looked up before loading, so a build without the scene logs an error and keeps the
        // current one.
        if (Engine!.Scenes.Find(PushScene) == null)
        {
            Log.Error($"AdManager: no scene \"{PushScene}\" in this build; staying here.");
            return;
        }
        Engine.LoadScene(PushScene);
    }

    // ---- delayed rewards ----

    /// <summary>Pays <paramref name="coins"/> after <paramref name="waitTime"/> seconds. The reward is written down
    /// first, so leaving the game before it is due pays it at the next start.</summary>
    public void AddCoinsWithDelay(float waitTime, int coins, RewardDescType TypeofDesc)
    {
        if (coins <= 0) return;
        var list = ReadPending();
        long id = 1;
        // One above the highest pending id, so ids stay unique within the list: with 1 and 3
        // waiting, the new entry gets 4, and an empty list starts at 1.
        foreach (var r in list) id = Math.Max(id, r.Id + 1);
        // A BalanceBefore of -1 means payment has not begun.
        var reward = new PendingReward(id, coins, TypeofDesc, -1);
        list.Add(reward);
        // Must come before the routine starts, since Pay looks the entry up in the store and not
        // in memory.
        WritePending(list);
        StartRoutine(PayLater(waitTime, reward.Id));
    }

    /// <summary>
    /// Carries only the id, so the amount paid is the one in the stored entry when the wait ends.
    /// </summary>
    IEnumerator PayLater(float waitTime, long id)
    {
        yield return new WaitSeconds(waitTime);
        Pay(id);
    }

    /// <summary>Pays a written-down reward once. Before the coins move, the balance is noted in the entry, so a
    /// start after a crash in between can tell whether the coins went in.</summary>
    void Pay(long id)
    {
        var list = ReadPending();
        int i = list.FindIndex(r => r.Id == id);
        // An entry that is no longer stored has nothing left to pay, which keeps a second call
        // with the same id from paying twice.
        if (i < 0) return;
        var r = list[i];
        // The note has to be stored before AddCoins. For 100 coins on a balance of 500 it holds
        // 500: a restart that finds 600 knows the coins went in, one that still finds 500 knows
        // they didn't.
        list[i] = r with { BalanceBefore = Coins.Balance };
        WritePending(list);
        CallbacksController.AddCoins(r.Coins, r.Desc, RewardType.Coins);
        list.RemoveAt(i);
        WritePending(list);
    }

    /// <summary>At start, before anything else can move coins: a reward caught between its note and its removal
    /// was paid when the balance moved since the note, else it is still owed; owed rewards are paid after the
    /// usual wait.</summary>
    void ResumePendingRewards()
    {
        var list = ReadPending();
        if (list.Count == 0) return;
        int balance = Coins.Balance;
        var owed = new List<PendingReward>();
        foreach (var r in list)
        {
            // A noted balance that differs from the current one means the reward was paid, so the
            // entry is left out. Entries with -1 were never started and stay owed.
            if (r.BalanceBefore >= 0 && r.BalanceBefore != balance) continue;
            // The old note is cleared, so the next start doesn't compare against a stale balance.
            owed.Add(r with { BalanceBefore = -1 });
        }
        // Stored before the routines start, so each one finds its entry and the already paid ones
        // are gone.
        WritePending(owed);
        foreach (var r in owed) StartRoutine(PayLater(2f, r.Id));
    }

    /// <summary>
    /// One stored reward; BalanceBefore is the coin balance just before payment, or -1 while it is
    /// still waiting.
    /// </summary>
    public readonly record struct PendingReward(long Id, int Coins, RewardDescType Desc, int BalanceBefore);

    /// <summary>Entries "id:coins:desc:balanceBefore" joined by ";"; a broken entry is dropped with an error line.</summary>
    List<PendingReward> ReadPending()
    {
        var list = new List<PendingReward>();
        var text = Preferences.Current.GetString(PendingRewardsKey, "");
        if (text.Length == 0) return list;
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = part.Split(':');
            // Ids and coins allow no sign or spaces, coins must be above zero, and the description
            // must be a defined enum value. Only the last field may carry a sign, because -1 is
            // valid there.
            if (f.Length == 4
                && long.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out long id)
                && int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out int coins) && coins > 0
                && int.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out int desc) && Enum.IsDefined(typeof(RewardDescType), desc)
                && int.TryParse(f[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int before) && before >= -1)
                list.Add(new PendingReward(id, coins, (RewardDescType)desc, before));
            else Log.Error($"AdManager: a stored pending reward '{part}' is broken; it is dropped.");
        }
        // Broken entries are missing from this list, so the next WritePending removes them from
        // the store too.
        return list;
    }

    /// <summary>
    /// Replaces the whole stored list, so callers pass every entry that should survive. The field
    /// order and the invariant culture must match ReadPending; the description is written as its
    /// number, so renumbering the enum would change what stored rewards mean.
    /// </summary>
    static void WritePending(List<PendingReward> list)
    {
        var sb = new StringBuilder();
        foreach (var r in list)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(CultureInfo.InvariantCulture, $"{r.Id}:{r.Coins}:{(int)r.Desc}:{r.BalanceBefore}");
        }
        Preferences.Current.SetString(PendingRewardsKey, sb.ToString());
    }
}
