using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>Addresses the game opens. Content hands them to each engine's platform settings at start.</summary>
public static class GameAddresses
{
    /// <summary>Where the game's "market://" links (rate us, more games) lead.</summary>
    public const string StoreWebPage = "https://play.google.com/store/apps/";

    /// <summary>The house video clip (recorded from the game), next to the program.</summary>
    public const string HouseVideo = "Ads/house-ad.mp4";

    public static void Register(GameEngine engine) => PlatformSettings.Of(engine).StoreWebPage = StoreWebPage;
}
