using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>The menu panel's banner: the small bottom banner while the menu shows, when the remote text names "menu".</summary>
public class mainmenu_qel : Behaviour
{
    protected override void OnEnabled()
    {
        if (Firebase_Manager_qel.needFBBanner.Contains("menu", StringComparison.Ordinal)) Banners.ShowBottom(true);
    }

    protected override void OnDisabled() => Banners.HideAll();
}
