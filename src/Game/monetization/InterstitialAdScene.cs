using Korvane.Engine;
using Korvane.Services.Ads;

namespace Korvane.Game.Monetization;

/// <summary>The banner network's interstitial, tried before the rotation and shown on the pause and dialog pages.</summary>
public class InterstitialAdScene : BannerNetworkAdHolder
{
    public static InterstitialAdScene? mee => Published<InterstitialAdScene>.Value;

    protected override string AdName => "Interstitial";

    protected override void OnCreated()
    {
        if (PlacementId.Length == 0) PlacementId = "741852963014785_147258369014725";
        base.OnCreated();
        Published<InterstitialAdScene>.Publish(Engine!, this);
        Banners.InterstitialRequested += ShowRequested;
    }

    protected override void OnDestroyed()
    {
        Banners.InterstitialRequested -= ShowRequested;
        Published<InterstitialAdScene>.Withdraw(Engine!, this);
        base.OnDestroyed();
    }

    void ShowRequested() => ShowInterstitial();

    protected override BannerFullScreenAd Create() => Network.CreateInterstitial(PlacementId);

    /// <summary>True when an ad was shown, or when the player has ads off (bought, or the settings' "Show ads").</summary>
    public bool ShowInterstitial() => Show(!DesktopSettings.Current.ShowAds, "Ads are off in the settings: no interstitial.");
}
