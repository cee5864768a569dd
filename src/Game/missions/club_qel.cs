using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>The club pop-up's panel: it springs open sideways, with the dialog ads when the remote text names "club".</summary>
public class club_qel : Behaviour
{
    protected override void OnEnabled()
    {
        EnableObjectsWithTween.SpringOpenWidth(SceneObject);
        if (!Firebase_Manager_qel.needFBAdOnDialog.Contains("club", StringComparison.Ordinal)) return;
        Banners.ShowBottom(false);
        Banners.ShowInterstitial();
    }

    protected override void OnDisabled() => Banners.HideAll();
}
