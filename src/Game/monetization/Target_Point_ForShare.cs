using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Monetization;

/// <summary>
/// The scrolling signboard in the city: its picture drifts diagonally while someone looks at it, its two buttons
/// turn to face the player, one shares the game and one plays a rewarded video for 100 coins at once.
/// </summary>
public class Target_Point_ForShare : Behaviour
{
    public const int VideoCoins = 100;

    public TPSCamera? tPSCamera;
    public float scrollSpeed = 0.6f;
    public MeshRenderer? rend;
    public bool playerWatchingMe;
    public Transform? ButtonsContainer;
    public int ingamecoins;
    /// <summary>The two buttons' objects: with mouse look on, a click on the crosshair within
    /// <see cref="ReachMetres"/> presses the one it points at.</summary>
    public SceneObject? ShareButton, WatchVideoButton;
    public float ReachMetres = 12f;

    protected override void OnFirstFrame()
    {
        rend ??= SceneObject.GetComponent<MeshRenderer>();
        if (rend == null) Log.Error("Target_Point_ForShare: no renderer on '" + SceneObject.Name + "'; the picture stays still.");
    }

    protected override void OnBecameVisible() => playerWatchingMe = true;
    protected override void OnBecameInvisible() => playerWatchingMe = false;

    protected override void OnFrame()
    {
        if (!playerWatchingMe) return;
        var input = Input;
        if (input.PointerLocked && input.Mouse.WasPressed(MouseButton.Left)) PressAtCrosshair();
        float t = (float)Time.Time;
        if (rend?.Material is { } m) m.TextureOffset = new Vector2(t * scrollSpeed, -t * scrollSpeed);
        var cam = tPSCamera?.cameraTransform;
        if (cam == null || ButtonsContainer == null) return;
        // Its faces are drawn towards -Z: that side is turned to the camera.
        var from = ButtonsContainer.Position;
        ButtonsContainer.LookAt(from + (from - cam.Position));
        var e = ButtonsContainer.EulerAngles;
        ButtonsContainer.EulerAngles = new Vector3(0f, e.Y, e.Z);
    }

    void PressAtCrosshair()
    {
        var cam = Engine!.GetSystem<RenderWorld>()?.MainCamera;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Input.ScreenSize * 0.5f);
        if (!Engine.Physics().RayCast(ray.Origin, ray.Direction, out var hit, ReachMetres, triggers: TriggerQuery.Collide)) return;
        if (ShareButton != null && hit.SceneObject == ShareButton) ClickedShare();
        else if (WatchVideoButton != null && hit.SceneObject == WatchVideoButton) ClickedWatchVideo();
    }

    public void ClickedShare()
    {
        Log.Debug("ClickedInvite");
        qeltools.Share2020(GameAddresses.ShareText, AdManager.ShareTitle);
    }

    public void ClickedWatchVideo()
    {
        Log.Debug("ClickedWatchVideo");
        RewardedVideo.Show(rewarded =>
        {
            if (!rewarded) return;
            Firebase_Manager_qel.countWatchedVideo += 1;
            ingamecoins = Coins.Credit(VideoCoins);
            var gm = M_GameManager.mee;
            if (gm?.InGameCoinsText != null) gm.InGameCoinsText.Text = M_GameManager.NumberText(ingamecoins);
            if (gm?.hunderedPlusText != null)
            {
                gm.hunderedPlusText.SetActive(true);
                CallLater(HidePlus, 4f);
            }
        });
    }

    static void HidePlus() => M_GameManager.mee?.hunderedPlusText?.SetActive(false);
}
