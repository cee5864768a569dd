using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>The pause panel's ads: the bottom banner and the audience network's interstitial while paused.</summary>
public class pause_qel : Behaviour
{
    protected override void OnEnabled()
    {
        Banners.ShowBottom(false);
        Banners.ShowInterstitial();
    }

    protected override void OnDisabled() => Banners.HideAll();
}
