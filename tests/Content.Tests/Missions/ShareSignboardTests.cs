/*
 * Plays the city scene and works its share signboard in two ways. The first test calls the sign's
 * click methods directly and follows the effects into the coin store, the texts, the clipboard and
 * the log. The second places the camera and presses the real mouse button, so it also covers
 * aiming and reach.
 */
using Korvane.Content.Tests.Scenes;
using Korvane.Engine;
using Xunit;

namespace Korvane.Content.Tests.Missions;

public class ShareSignboardTests
{
    [Fact]
    public void The_city_signboard_scrolls_while_seen_pays_a_watched_video_and_copies_the_invite()
    {
        using var run = new GameRun("Korvane", seed: s => s.SetInt(GameEnum.InGameCoins, 250));
        run.Step(3);
        var sign = run.Find<Target_Point_ForShare>();
        var board = sign.SceneObject.GetComponent<MeshRenderer>()!.Material!;
        Assert.True(sign.playerWatchingMe, "the signboard ahead of the hero's start is seen");
        var before = board.TextureOffset;
        run.Seconds(0.5f);
        var moved = board.TextureOffset - before;
        // Half a second must move the picture by more than 0.2 on each axis, so a drift slower
        // than 0.4 a second fails.
        Assert.True(moved.X > 0.2f && moved.Y < -0.2f, $"the picture drifts diagonally: {moved}");

        // Not watched: nothing changes.
        MissionServices.RewardedVideo = done => done(false);
        sign.ClickedWatchVideo();
        Assert.Equal(250, run.Store.GetInt(GameEnum.InGameCoins));

        MissionServices.RewardedVideo = done => done(true);
        sign.ClickedWatchVideo();
        var gm = M_GameManager.mee!;
        Assert.Equal(350, run.Store.GetInt(GameEnum.InGameCoins));
        Assert.Equal("350", gm.InGameCoinsText!.Text);
        Assert.True(gm.hunderedPlusText!.ActiveSelf);
        // The two waits bracket the hiding time: the text still shows after 3.8 seconds and is
        // gone after 4.2.
        run.Seconds(3.8f);
        Assert.True(gm.hunderedPlusText.ActiveSelf);
        run.Seconds(0.4f);
        Assert.False(gm.hunderedPlusText.ActiveSelf);
        // Two clicks but one finished video, so the refused one must not be counted.
        Assert.Equal(1, Firebase_Manager_qel.countWatchedVideo);

        sign.ClickedShare();
        var clip = (HeadlessClipboard)Clipboard.Of(run.Engine);
        Assert.Equal(AdManager.ShareTitle + "\n" + GameAddresses.ShareText, clip.Text);
        Assert.Contains(GameAddresses.GamePage, clip.Text);
        Assert.Equal(qeltools.CopiedToast, Toast.mee!.toastTxt!.Text);
        Assert.True(run.Engine.Log.Contains("ClickedInvite"));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void With_mouse_look_a_click_on_the_crosshair_presses_the_button_it_points_at_within_reach()
    {
        using var run = new GameRun("Korvane");
        run.Step(3);
        var sign = run.Find<Target_Point_ForShare>();
        var clip = (HeadlessClipboard)Clipboard.Of(run.Engine);
        // Hold the camera still in front of the share button, off the rig.
        run.Find<TPSCamera>().Enabled = false;
        var cam = run.Engine.GetSystem<RenderWorld>()!.MainCamera!.SceneObject.Transform;
        var button = sign.ShareButton!.Transform;
        // Backs off from the button against its forward axis and looks at it, so it sits under the
        // crosshair. Press and release get a step each, which leaves the button up for the next
        // call.
        void AimFrom(float metres)
        {
            cam.Position = button.Position - button.Forward * metres;
            cam.LookAt(button.Position);
            run.Engine.Input.PointerLocked = true;
            var m = run.Engine.Input.Mouse;
            m.SetButton(MouseButton.Left, true);
            run.Step();
            m.SetButton(MouseButton.Left, false);
            run.Step();
        }
        // The far shot comes first because the clipboard keeps its text: after a successful copy,
        // null could no longer prove that 20 metres is out of reach.
        AimFrom(20f);
        Assert.Null(clip.Text);
        AimFrom(6f);
        Assert.Equal(AdManager.ShareTitle + "\n" + GameAddresses.ShareText, clip.Text);
    }
}
