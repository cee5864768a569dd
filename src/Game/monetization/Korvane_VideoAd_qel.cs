using System.Collections;
using Korvane.Engine;

namespace Korvane.Game.Monetization;

/// <summary>
/// The house video ad: one video player on an object kept across scene loads, playing the house clip from its
/// link, shown inside a screen through a <see cref="KorvaneVideoAdButton"/>. A player error hides the picture.
/// </summary>
public class Korvane_VideoAd_qel : Behaviour
{
    public VideoPlayer? myvideoPlayer;

    public static Korvane_VideoAd_qel? mee => Published<Korvane_VideoAd_qel>.Value;

    /// <summary>The class-level values of the house video, one set per engine.</summary>
    public sealed class VideoAdState
    {
        public string videoStaticLink = "";
        public bool watingToShow;
        public KorvaneVideoAdButton? foundVideoImage;
        public string KorvaneVideoAdClickLink = "";
    }

    static VideoAdState S => GameSession.Of<VideoAdState>();
    public static string videoStaticLink { get => S.videoStaticLink; set => S.videoStaticLink = value ?? ""; }
    public static bool watingToShow { get => S.watingToShow; set => S.watingToShow = value; }
    public static KorvaneVideoAdButton? foundVideoImage { get => S.foundVideoImage; set => S.foundVideoImage = value; }
    public static string KorvaneVideoAdClickLink { get => S.KorvaneVideoAdClickLink; set => S.KorvaneVideoAdClickLink = value ?? ""; }

    readonly WaitUnscaledSeconds _second = new(1f);
    Routine? _waiting;

    protected override void OnCreated()
    {
        Engine!.KeepAcrossScenes(SceneObject);
        Published<Korvane_VideoAd_qel>.Publish(Engine, this);
        myvideoPlayer ??= SceneObject.GetComponent<VideoPlayer>();
        if (myvideoPlayer == null) Log.Error("Korvane_VideoAd_qel: no video player on " + SceneObject.Name);
        else myvideoPlayer.errorReceived += (_, _) => hide();
    }

    protected override void OnDisabled() => myvideoPlayer?.Stop();

    protected override void OnDestroyed() => Published<Korvane_VideoAd_qel>.Withdraw(Engine!, this);

    public static void SetKorvanevideoLink(string? videoFileURl)
    {
        var m = mee;
        if (m == null) return;
        if (string.IsNullOrEmpty(videoFileURl) || videoStaticLink.Length > 0) m.Log.Error("Alredy or not SetvideoLink, missing..!");
        else videoStaticLink = videoFileURl;
        if (m.myvideoPlayer == null) return;
        m.myvideoPlayer.url = videoStaticLink;
        m.enableAndPrepareVideo();
    }

    public void enableAndPrepareVideo()
    {
        var p = myvideoPlayer;
        if (p == null) return;
        if (!p.isPrepared)
        {
            Log.Debug("Korvane video isPreparing..!");
            p.Prepare();
            StopRoutine(_waiting);
            _waiting = StartRoutine(WaitPrepared());
        }
        else foundVideoImage?.showVideoImage();
    }

    // Once a second (real time: the video may be asked for on a paused screen) until the player is ready.
    IEnumerator WaitPrepared()
    {
        var p = myvideoPlayer;
        while (p != null && !p.isPrepared)
        {
            // A failed video has already hidden the picture through the error event.
            if (p.state == VideoState.Failed) yield break;
            yield return _second;
        }
        if (p == null) yield break;
        if (foundVideoImage != null) foundVideoImage.showVideoImage();
        else p.Pause();
    }

    /// <summary>Shows the house video in the screen's placement: the high-priority one for the exit page.</summary>
    public static void KorvaneVideoAdNow(bool forExit)
    {
        var m = mee;
        if (m == null)
        {
            // No engine log reachable without the ad object: the engine's of the current frame.
            EngineContext.Current?.Log.Error("KorvaneVideoAdCamera missing in Ads scene..!");
            return;
        }
        if (foundVideoImage != null) hide();
        var buttons = m.Engine!.FindComponents<KorvaneVideoAdButton>();
        if (buttons.Count >= 2) foundVideoImage = buttons[0].HighPriority == forExit ? buttons[0] : buttons[1];
        else if (buttons.Count == 1) foundVideoImage = buttons[0];
        else
        {
            m.Log.Error("KorvaneVideoAdPlacement not added..!");
            return;
        }
        m.WaitForLink();
    }

    public void showOnExit(KorvaneVideoAdButton? _foundVideoImage)
    {
        if (foundVideoImage != null) hide();
        foundVideoImage = _foundVideoImage;
        WaitForLink();
    }

    void WaitForLink()
    {
        watingToShow = true;
        if (myvideoPlayer == null || string.IsNullOrEmpty(myvideoPlayer.url))
        {
            Log.Error("watingToShow but KorvaneVideourl not ready");
            return;
        }
        enableAndPrepareVideo();
    }

    public static void hide()
    {
        watingToShow = false;
        mee?.myvideoPlayer?.Pause();
        foundVideoImage?.hideVideoImage();
    }

    public void hideForExit()
    {
        watingToShow = false;
        myvideoPlayer?.Pause();
    }
}
