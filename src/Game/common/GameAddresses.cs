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

    public static void Register(GameEngine engine) => PlatformSettings.Of(engine).StoreWebPage = StoreWebPage;
}
