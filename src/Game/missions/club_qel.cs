using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>The club pop-up's panel: it springs open sideways, with the dialog ads when the remote text names "club".</summary>
public class club_qel : Behaviour
{
    protected override void OnEnabled()
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new System.Numerics.Vector3(0f, s.Y, s.Z);
        Engine!.Tweens().ScaleAxis(SceneObject, 0, 1f, 0.5f).SetEase(Ease.BounceOut).SetUnscaled();
        if (!Firebase_Manager_qel.needFBAdOnDialog.Contains("club", StringComparison.Ordinal)) return;
        Banners.ShowBottom(false);
        Banners.ShowInterstitial();
    }

    protected override void OnDisabled() => Banners.HideAll();
}
