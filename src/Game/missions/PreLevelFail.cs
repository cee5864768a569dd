using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>
/// The save-me ring: a last chance after a time-out or a hazard. The ring fills in 10 seconds; the save button
/// asks for a rewarded video, and a watched video puts the player back in the mission (with 100 more seconds
/// after a time-out). A full ring fails the mission.
/// </summary>
public class PreLevelFail : Behaviour
{
    public const float FillPerSecond = 0.1f;

    public UiImage? img;
    public UiButton? saveButton;
    public bool isFillCompleted;

    InputController? _input;

    // The keyboard's run flag is the Shift key itself: only the touch controls store one to switch off.
    InputController? InputState => (_input ??= FindWithTag("Input")?.GetComponent<InputController>()) is DesktopInputController ? null : _input;

    protected override void OnEnabled()
    {
        soundmanager_in_game.mee?.Stop("Beep");
        // Let go of running (and firing) the way each controller can: the desktop one reads its keys and takes no writes.
        InputState?.ReleaseRunAndFire();
        M_GameManager.PlayerCharAlive = false;
        if (img != null) img.FillAmount = 0f;
        MissionCursor.Refresh(this);
    }

    protected override void OnFirstFrame()
    {
        if (saveButton != null) saveButton.Clicked += saveButtonClick;
        int level = LevelSelection.SelectedLevelTemp;
        MissionServices.RunActions(PageType.PreLF, level, M_GameManager.mee?.levelInfo?.RewardOf(level) ?? 0);
        MissionServices.SendHeatMap(HeatMapEvents.SaveView, level);
    }

    protected override void OnFrame()
    {
        if (img == null) return;
        img.FillAmount = MathF.Min(1f, img.FillAmount + Time.Delta * FillPerSecond);
        if (img.FillAmount < 1f) return;
        isFillCompleted = true;
        SceneObject.SetActive(false);
        M_GameManager.mee?.AfterPreLevelRingFilled();
    }

    public void saveButtonClick() => MissionServices.ShowRewardVideoWithCallback(OnVideo);

    void OnVideo(bool watched)
    {
        if (!watched || !SceneObject.ActiveSelf) return;
        SceneObject.SetActive(false);
        M_GameManager.PlayerCharAlive = true;
        var gm = M_GameManager.mee;
        if (gm != null && gm.isTimeOut)
        {
            gm.MissionTime = 100;
            gm.isTimeOut = false;
        }
    }

    protected override void OnDisabled() => MissionCursor.Refresh(this);
}
