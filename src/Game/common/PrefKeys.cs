using System.Globalization;

namespace Korvane.Game.Common;

/// <summary>
/// Every other key the game keeps in the preference store. The progress keys are in <see cref="GameEnum"/>;
/// keys built from an index are made by the functions here so their spelling lives in one place.
/// </summary>
public static class PrefKeys
{
    // Clothing and textures
    public const string UnlockedAllSkins = "UnlockedAllSkins";
    public const string UnlockedAll = "UnlockedAll";
    public const string FemaleShirtTexture = "Shirt";
    public const string FemalePantTexture = "pant";
    public const string MaleShirtTexture = "MaleShirt";
    public const string MalePantTexture = "MalePant";

    // Purchases, ads and pages
    public const string NoAds = "NoAds";
    public const string UpgradeUnlockedA = "UpgradeUnlockedA";
    public const string LevelsUnlockedA = "LevelsUnlockedA";
    public const string ConsumableProductPrefix = "consumableProducts_";
    public const string NonConsumableProductPrefix = "nonConsumableProducts_";
    public const string IsRestored = "IsRestored";
    public const string IsGotWelcomeGift = "IsGotWelcomeGift";
    public const string SessionCount = "SessionCount";
    public const string MenuPageNavigationCount = "MenuPageNavigationCount";
    public const string LevelsPageNavigationCount = "LevelsPageNavigationCount";
    public const string UpgradePageNavigationCount = "UpgradePageNavigationCount";
    public const string IsRated = "IsRated";
    public const string IsFBShared = "IsFBShared";
    public const string YoutubeUsed = "YoutubeUsed";
    public const string TwitterUsed = "TwitterUsed";
    public const string FacebookUsed = "FacebookUsed";
    public const string InstagramUsed = "InstagramUsed";
    public const string alreadywentonExitLink = "alreadywentonExitLink";
    public const string EnableFullScreen = "EnableFullScreen";

    // Analytics and remote configuration
    public const string korvanetester = "korvanetester";
    public const string firstTimePlayingGame = "firstTimePlayingGame";
    public const string HeatMapDate = "HeatMapDate";
    public const string myHeatMapKey = "myHeatMapKey";
    public const string heatmapstring = "heatmapstring";
    public const string myCountryID = "myCountryID";
    public const string myCountryName = "myCountryName";
    public const string myCity = "myCity";
    public const string NotificationTime = "NotificationTime";

    /// <summary>Text values of the flag keys ("NoAds", "IsRated"...).</summary>
    public const string True = "true";
    public const string False = "false";

    /// <summary>Key of bought gun <paramref name="index"/>: its decimal text.</summary>
    public static string Gun(int index) => index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Key of clothing item <paramref name="index"/> with a category suffix of <see cref="GameEnum"/>.</summary>
    public static string Item(int index, string categorySuffix) => index.ToString(CultureInfo.InvariantCulture) + categorySuffix;

    /// <summary>Key of texture <paramref name="index"/> with one of the texture suffixes above.</summary>
    public static string Texture(int index, string textureSuffix) => index.ToString(CultureInfo.InvariantCulture) + textureSuffix;

    /// <summary>Counter of rewarded videos still to watch for items that need <paramref name="videos"/> videos.</summary>
    public static string VideoCounter(int videos) => "V" + videos.ToString(CultureInfo.InvariantCulture);

    /// <summary>Written with a purchase's grant, in the same write: a receipt handed over again after a kill is not granted twice.</summary>
    public static string GrantedReceipt(string transactionId) => "granted_" + transactionId;

    public static string ConsumablePrice(int index) => ConsumableProductPrefix + index.ToString(CultureInfo.InvariantCulture);
    public static string NonConsumablePrice(int index) => NonConsumableProductPrefix + index.ToString(CultureInfo.InvariantCulture);
}
