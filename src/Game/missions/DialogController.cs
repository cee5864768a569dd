using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>
/// The briefing panel. Continue starts the mission and shows the two hints one after the other; Cancel closes
/// it and brings it back 20 seconds after the mission manager's start delay, while the player roams.
/// </summary>
public class DialogController : Behaviour
{
    public UiButton? continueButton;
    public UiButton? cancelButton;
    public bool isMissionContinue;
    public bool isMissionCancelled;

    bool _bound;

    protected override void OnCreated() => Bind();

    void Bind()
    {
        if (_bound) return;
        _bound = true;
        if (continueButton != null) continueButton.Clicked += continueButtonClick;
        if (cancelButton != null) cancelButton.Clicked += CancelButtonClick;
    }

    protected override void OnEnabled()
    {
        var tweens = Engine!.Tweens();
        tweens.StopAll(SceneObject);
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(0f, s.Y, s.Z);
        tweens.ScaleAxis(SceneObject, 0, 1f, 0.5f).SetEase(Ease.BounceOut);
        if (MissionServices.NeedAdOnDialog)
        {
            MissionServices.ShowBottomBanner(false);
            MissionServices.ShowInterstitial();
        }
        MissionCursor.Refresh(this);
    }

    protected override void OnDisabled()
    {
        MissionServices.HideAllBanners();
        MissionCursor.Refresh(this);
    }

    static M_GameManager? Mission => M_GameManager.mee;

    public void continueButtonClick()
    {
        var gm = Mission;
        isMissionContinue = true;
        SceneObject.SetActive(false);
        if (gm == null) return;
        gm.FadeImage?.SetActive(true);
        gm.LevelStart();
        gm.instructionMsg?.SetActive(true);
        // Scheduled on the mission manager: this panel is hidden now and its own calls would not run.
        gm.CallLater(disableInstructionMsg, 5f);
    }

    public void CancelButtonClick()
    {
        var gm = Mission;
        isMissionCancelled = true;
        SceneObject.SetActive(false);
        if (gm == null) return;
        gm.CallLater(delayCallForLevelStart, gm.missionStart_Time + 20f);
    }

    public void disableInstructionMsg()
    {
        var gm = Mission;
        if (gm == null) return;
        gm.instructionMsg?.SetActive(false);
        gm.instructionMsg2?.SetActive(true);
        gm.CallLater(disableInstruction2Image, 5f);
    }

    public void disableInstruction2Image() => Mission?.instructionMsg2?.SetActive(false);

    /// <summary>The briefing comes back after a cancel, unless the game has finished meanwhile.</summary>
    public void delayCallForLevelStart()
    {
        var gm = Mission;
        if (gm == null) return;
        if (gm.gameManager != null && gm.gameManager.IsGameFinished) return;
        gm.delayDilaogsMissionCall();
    }
}
