/*
 * Opens the exit question held by ClubController when the player enters the trigger; the
 * controller is found by object name on the first frame, and without it entering does nothing.
 */
using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>The club's exit zone: walking in asks whether to leave.</summary>
public class ExitCollidersInClub : Behaviour
{
    public ClubController? clubController;

    protected override void OnFirstFrame()
    {
        clubController = FindByName("ClubController")?.GetComponent<ClubController>();
        if (clubController == null) Log.Error("ExitCollidersInClub: no ClubController in the club.");
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.CompareTag("Player")) clubController?.exitSurePopup?.SetActive(true);
    }
}
