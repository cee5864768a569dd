using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>Addresses the game opens. Content hands them to each engine's platform settings at start.</summary>
public static class GameAddresses
{
    /// <summary>Where the game's "market://" links (rate us, more games) lead.</summary>
    public const string StoreWebPage = "https://play.google.com/store/apps/";

    /// <summary>The house video clip (recorded from the game), next to the program.</summary>
    public const string HouseVideo = "Ads/house-ad.mp4";

    /// <summary>The game's own identifier in the store.</summary>
    public const string ApplicationIdentifier = "com.korvane.city";

    /// <summary>The store's details page of this game (the rating page sends high ratings there).</summary>
    public const string StoreDetailsPage = "market://details?id=" + ApplicationIdentifier;

    // The maker's pages of the social buttons.
    public const string FacebookPage = "https://www.facebook.com/korvanecity";
    public const string TwitterPage = "https://twitter.com/korvanecity";
    public const string YoutubePage = "https://www.youtube.com/@korvanecity";
    public const string InstagramPage = "https://www.instagram.com/korvanecity";

    /// <summary>The game's own page in the store, the link every share carries.</summary>
    public const string GamePage = StoreWebPage + "details?id=" + ApplicationIdentifier;
    /// <summary>What a share says.</summary>
    public const string ShareText = "Play Korvane City with me! " + GamePage;

    /// <summary>Share pages of the social sites the desktop build offers: the page + the URL-escaped text.</summary>
    public static readonly IReadOnlyDictionary<string, string> SharePages = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["facebook"] = "https://www.facebook.com/sharer/sharer.php?u=",
        ["twitter"] = "https://twitter.com/intent/tweet?text=",
        ["whatsapp"] = "https://wa.me/?text=",
    };

    /// <summary>The support chat's send-message page; the support number comes after it. Empty: the contact
    /// panel opens nothing and says so.</summary>
    public const string SupportChatPage = "https://wa.me/";
    public const string SupportNumber = "";

    public static void Register(GameEngine engine) => PlatformSettings.Of(engine).StoreWebPage = StoreWebPage;
}
