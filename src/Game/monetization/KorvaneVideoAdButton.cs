using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Monetization;

/// <summary>
/// A placement of the house video inside a screen: a raw image that shows the video's current frame and a
/// button over it that opens the ad's link. It shows only in the levels the remote list names.
/// </summary>
public class KorvaneVideoAdButton : Behaviour
{
    /// <summary>The placement preferred on the exit screen.</summary>
    public bool HighPriority;
    /// <summary>The small "Ad" marker, shown half a second after the video.</summary>
    public SceneObject? adSymbol;

    public UiRect? myRect;
    public UiRawImage? myRawImage;
    public UiButton? myButton;

    public sealed class SizeState { public Vector2 VideoSizeFromYU; }
    /// <summary>When x > 0, the size every video picture takes.</summary>
    public static Vector2 VideoSizeFromYU
    {
        get => GameSession.Of<SizeState>().VideoSizeFromYU;
        set => GameSession.Of<SizeState>().VideoSizeFromYU = value;
    }

    static VideoPlayer? Player => Korvane_VideoAd_qel.mee?.myvideoPlayer;

    protected override void OnCreated()
    {
        myRawImage = SceneObject.GetComponent<UiRawImage>();
        myButton = SceneObject.GetComponent<UiButton>();
        myRect = SceneObject.GetComponent<UiRect>();
        if (myButton != null) myButton.Clicked += MDclickOnVideoad;
        hideVideoImage();
    }

    protected override void OnEnabled()
    {
        int level = Preferences.TryCurrent?.GetInt(GameEnum.SelectedLevel, 0) ?? 0;
        string text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Array.IndexOf(Firebase_Manager_qel.korvaneVinThisLevels, text) < 0)
        {
            SceneObject.SetActive(false);
            Player?.Pause();
        }
        else Player?.Play();
    }

    protected override void OnDisabled() => Player?.Pause();

    public void hideVideoImage()
    {
        if (myButton != null) myButton.Interactable = false;
        if (myRawImage != null) myRawImage.Opacity = 0f;
        adSymbol?.SetActive(false);
        CancelCall(nameof(delayAdsymbleshow));
    }

    public void showVideoImage()
    {
        var p = Player;
        if (p == null || !p.isPrepared)
        {
            Log.Error("Can't show Korvane Video Ad in UI");
            return;
        }
        if (myButton != null) myButton.Interactable = true;
        if (myRawImage != null)
        {
            myRawImage.Opacity = 1f;
            // The player's texture is refilled in place, so the picture follows the video from here on.
            myRawImage.Texture = p.texture;
        }
        p.Play();
        CancelCall(nameof(delayAdsymbleshow));
        CallLater(nameof(delayAdsymbleshow), 0.5f);
        var size = VideoSizeFromYU;
        if (size.X > 0f && myRect != null)
        {
            myRect.Size = size;
            Log.Debug("VideoSizeFromYU=" + size.X + "_" + size.Y);
        }
    }

    public void delayAdsymbleshow()
    {
        adSymbol?.SetActive(true);
        var p = Player;
        if (p != null && p.isPrepared) p.Play();
    }

    public void MDclickOnVideoad()
    {
        string link = Korvane_VideoAd_qel.KorvaneVideoAdClickLink;
        if (link.Length == 0)
        {
            hideVideoImage();
            return;
        }
        Platform.Of(Engine!).OpenAddress(link);
    }
}
