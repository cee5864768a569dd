namespace Korvane.Game.Remote;

/// <summary>
/// The remote values meant for the ad manager, the ad controller, the exit page and the contact page, as read
/// in one pass. A null member was not assigned (its key was empty, too short, or the reading stopped before
/// it): the owner keeps its own value. The owners take these when <see cref="Firebase_Manager_qel.RemoteValuesRead"/>
/// is raised, or from <see cref="Firebase_Manager_qel.LastRemoteTargets"/> when they come later.
/// </summary>
public sealed class RemoteTargets
{
    // AdManager
    public List<int>? RatingPopInLevels;
    public List<int>? SharingPopInLevels;
    public int? RateCoins;
    public int? ShareCoins;
    public List<int>? DiscountPopInMenu;
    public int[]? UnlockPopIn_UP_LS;
    public List<int>? RotationAdsList;
    public List<int>? RotationVideoAdsList;
    /// <summary>The reading got past the rotation lists: the ad manager restarts its rotations.</summary>
    public bool SetInitialAdIndex;
    public string? RateDesc;
    public string? ShareDesc;
    public float? LcAdDelay;
    public float? LfAdDelay;
    public float? PreLfAdDelay;
    public float? LsAdDelay;
    public int? AdDelay;
    /// <summary>The reading got past "Addelay": the last ad time becomes minus the (new or kept) ad delay.</summary>
    public bool ResetLastAdShownTime;
    public string? ShareUrl;
    public int[]? AdInPages;
    // AdController: preload the exit-page interstitial now.
    public bool LoadIronSourceInterstitial;
    // KorvaneContactUS
    public List<int>? ThanksInLevels;
    // ExitPopUp: only ever switched on.
    public bool needNoVideo;

    /// <summary>Number of keys read before the reading ended (36 when it went through).</summary>
    public int KeysRead;
    /// <summary>The key whose value was not a number and stopped the reading; null when it went through.</summary>
    public string? StoppedAt;
}
