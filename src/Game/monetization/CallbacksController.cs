using Korvane.Engine;
using Korvane.Services;
using Korvane.Services.Purchasing;

namespace Korvane.Game.Monetization;

/// <summary>
/// The one place that grants what a purchase unlocks and pays coin rewards, with a toast.
/// </summary>
public class CallbacksController : Behaviour
{
    public const string FullGameToast = "Congratulations..! \nUnlocked Level, Guns, Coins..!!";
    public const string AllGunsToast = "Congratulations..! \nUnlocked All Guns..!";
    public const string AllLevelsToast = "Congratulations..! \nUnlocked All Levels..!";

    public static CallbacksController? instance => Published<CallbacksController>.Value;

    protected override void OnCreated() => Published<CallbacksController>.Publish(Engine!, this);
    protected override void OnDestroyed() => Published<CallbacksController>.Withdraw(Engine!, this);

    /// <summary>Grants a purchased product. <paramref name="restored"/>: a product already owned is applied again
    /// (its unlocks) quietly, and its coins were paid when it was bought and are not paid a second time.</summary>
    public static void InAppCallBacks(string productID, bool restored = false)
    {
        var prefs = Preferences.Current;
        prefs.SetString(PrefKeys.NoAds, "true");
        var iap = InAppController.instance;
        var non = iap?.NonConsumableProducts ?? InAppController.DefaultNonConsumables;
        if (Is(non, 0, productID) || Is(non, 1, productID))
        {
            EngineContext.Current?.Log.Debug("Purchase Success FullGame=" + productID);
            ClothingProgress.UnlockAllSkins();
            UnlockAllLevels();
            UnlockAllGuns();
            if (!restored) M_GameManager.fullCoinsForFullGame();
            if (!restored) Toast.mee?.showToastNow(FullGameToast);
        }
        else if (Is(non, 2, productID) || Is(non, 3, productID))
        {
            UnlockAllGuns();
            if (!restored) Toast.mee?.showToastNow(AllGunsToast);
        }
        else if (Is(non, 4, productID) || Is(non, 5, productID))
        {
            UnlockAllLevels();
            if (!restored) Toast.mee?.showToastNow(AllLevelsToast);
        }
        else if (!restored && InAppController.instance?.m_StoreController?.Find(productID) is { Type: ProductType.Consumable, Coins: > 0 } pack)
        {
            // A coin pack pays here, inside the grant, so a purchase and its coins land together.
            AddCoins(pack.Coins, RewardDescType.Other, RewardType.Coins);
        }
        LogEvent("PSuccess=" + productID);
    }

    static bool Is(string[] list, int i, string id) => i < list.Length && string.Equals(list[i], id, StringComparison.Ordinal);

    static void UnlockAllGuns()
    {
        var shop = GunSelections.mee;
        if (shop != null) shop.UnlockAllGunsCallback();
        else GunSelections.UnlockAllGunsCallbackClosed();
    }

    static void UnlockAllLevels()
    {
        var ls = LevelSelection.mee;
        if (ls != null) ls.UnloclAllLevelCallback();
        else LevelSelection.UnloclAllLevelCallbackClosed();
    }

    /// <summary>Logs a purchase result; the analytics service takes letters, digits and _ only, up to 40, so
    /// "PSuccess=korvane.allguns" goes out as "PSuccess_korvane_allguns".</summary>
    internal static void LogEvent(string name)
    {
        var engine = EngineContext.Current;
        if (engine?.Services.Get<CloudServices>() is not { } cloud) return;
        var chars = new char[Math.Min(name.Length, 40)];
        for (int i = 0; i < chars.Length; i++) chars[i] = char.IsAsciiLetterOrDigit(name[i]) ? name[i] : '_';
        cloud.Analytics.LogEvent(new string(chars));
    }

    /// <summary>Pays the reward of a video started without a callback of its own, by the ad manager's reward type.</summary>
    public static void VideoRewardCallback(bool isRewarded)
    {
        if (!isRewarded) return;
        var ads = AdManager.instance;
        if (ads == null) return;
        switch ((RewardType)ads.VideoRewardType)
        {
            case RewardType.Coins:
                AddCoins(ads.VideoRewardCoins, RewardDescType.WatchVideo, RewardType.Coins);
                break;
            case RewardType.DoubleCoins:
            case RewardType.Resume:
                EngineContext.Current?.Log.Debug("------- VideoRewardCallback " + (RewardType)ads.VideoRewardType + ": paid by the screen that asked");
                break;
        }
    }

    /// <summary>Pays coins: a toast, the level screen's counter when it is open, else the stored total; then the
    /// coins-added pop-up, except for a welcome gift (its page thanks the player) and a second video.</summary>
    public static void AddCoins(int coins, RewardDescType rewardDescType, RewardType rewardType)
    {
        Toast.mee?.showToastNow(coins + " Coins added..!");
        var ls = LevelSelection.mee;
        if (ls != null) ls.AddVideoRewardCoins(coins);
        else
        {
            int balance = Coins.Credit(coins);
            // The city's counter shows the new total at once.
            if (M_GameManager.mee?.InGameCoinsText is { } text) text.Text = M_GameManager.NumberText(balance);
        }
        if (rewardType is RewardType.WelcomeGift or RewardType.WatchVideoAgain) return;
        CoinsAddedPopUp.instance?.Open(coins, rewardDescType);
    }
}
