using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>
/// The place a level's player must reach. In the helicopter levels (0, 10 and 17) the hero boards: the view
/// goes to the helicopter's camera, the helicopter takes off and the mission finishes 6 seconds later;
/// elsewhere reaching it finishes the mission at once.
/// </summary>
public class LevelTargetCollider : Behaviour
{
    public const float TakeOffSeconds = 6f;

    public int triggeredNumber;

    public static bool IsHelicopterLevel(int level) => level is 0 or 10 or 17;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag != "Player") return;
        var gm = M_GameManager.mee;
        triggeredNumber++;
        if (IsHelicopterLevel(LevelSelection.SelectedLevelTemp))
        {
            gm?.distanceObject?.SetActive(false);
            if (triggeredNumber != 1) return;
            gm?.FadeImage?.SetActive(true);
            var hero = gm?.PlayerCharacter ?? FindByName("Player");
            var camera = hero?.GetComponent<PlayerVehicleAbility>()?.tpsCamera ?? FindComponent<TPSCamera>();
            camera?.SceneObject.SetActive(false);
            hero?.SetActive(false);
            TakeOff(gm?.helicopter);
            gm?.helicopterCamera?.SceneObject.SetActive(true);
            CallLater(nameof(delayGameOver), TakeOffSeconds);
            return;
        }
        if (triggeredNumber == 1) GameManagerOf(gm)?.FinishGame();
    }

    /// <summary>Starts the helicopter's take-off: its animation controller, or the scripted climb of a stand-in.</summary>
    static void TakeOff(Transform? helicopter)
    {
        if (helicopter == null) return;
        var anim = helicopter.SceneObject.GetComponentInChildren<AnimationController>(includeInactive: true);
        if (anim != null) anim.Enabled = true;
        var climb = helicopter.SceneObject.GetComponentInChildren<TakeOffFlight>(includeInactive: true);
        if (climb != null) climb.Enabled = true;
    }

    GameManager? GameManagerOf(M_GameManager? gm) =>
        gm?.gameManager ?? FindWithTag("GameManager")?.GetComponent<GameManager>();

    public void delayGameOver() => GameManagerOf(M_GameManager.mee)?.FinishGame();
}
