using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>The club's door in the city: walking into it offers the visit.</summary>
public class ClubCollider : Behaviour
{
    public SceneObject? gotoClub;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.CompareTag("Player")) gotoClub?.SetActive(true);
    }
}
