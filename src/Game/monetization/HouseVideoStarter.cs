using Korvane.Engine;

namespace Korvane.Game.Monetization;

/// <summary>Puts the house video into the screen's placement when the screen opens (the link is set once per run).</summary>
public class HouseVideoStarter : Behaviour
{
    public string Link = GameAddresses.HouseVideo;
    public bool ForExit;

    protected override void OnFirstFrame()
    {
        // A screen opened on its own (a developer's --scene) has no run-long house video.
        if (Korvane_VideoAd_qel.mee == null)
        {
            Log.Debug("HouseVideoStarter: no house video player in this run");
            return;
        }
        // The placement hides itself in levels the remote list leaves out: then there is nothing to show here.
        if (SceneObject.GetComponentInChildren<KorvaneVideoAdButton>() == null)
        {
            Log.Debug("HouseVideoStarter: the house video is not shown on this screen");
            return;
        }
        if (Korvane_VideoAd_qel.videoStaticLink.Length == 0) Korvane_VideoAd_qel.SetKorvanevideoLink(Link);
        Korvane_VideoAd_qel.KorvaneVideoAdNow(ForExit);
    }

    protected override void OnDestroyed()
    {
        // The placement goes with this screen: the player must not keep a button of a finished scene.
        if (Korvane_VideoAd_qel.foundVideoImage is { } b && b.SceneObject.IsDestroyed) Korvane_VideoAd_qel.foundVideoImage = null;
    }
}
