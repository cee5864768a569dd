/*
 * Makes a club guest respond when the player touches its trigger. The first frame looks up the
 * animation controller and capsule unless they are already set. Each entry by an object tagged
 * "Player" then turns the guest and draws one number that picks both the gesture and the voice
 * line, while _charType picks the set of voices.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>A club guest who turns to the player when bumped, reacts with one of four gestures and says something.</summary>
public class BarCharecters_Hitting : Behaviour
{
    /// <summary>0 = male guest, otherwise female.</summary>
    public int _charType;
    public AnimationController? myAnim;
    public CapsuleCollider? myCaps;
    public ClubController? clubController;
    public int rand;

    /// <summary>
    /// Indexed by rand - 1: draws 2 and 4 share "IsHit1", so four voice lines go with three
    /// distinct triggers.
    /// </summary>
    static readonly string[] Triggers = { "IsHit", "IsHit1", "IsHit2", "IsHit1" };

    protected override void OnFirstFrame()
    {
        clubController = FindByName("ClubController")?.GetComponent<ClubController>();
        myAnim ??= GetComponentInChildren<AnimationController>();
        myCaps ??= GetComponent<CapsuleCollider>();
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        Log.Debug("char_hit");
        var to = other.Transform.Position - Transform.Position;
        // Dropping the height difference keeps the guest upright when the player's origin is
        // higher or lower.
        to.Y = 0f;
        // Almost no horizontal offset gives no usable direction, and normalising zero yields NaN,
        // so the guest then keeps its rotation.
        if (to.LengthSquared() > 1e-6f) Transform.Rotation = Transform.LookRotation(Vector3.Normalize(to));
        rand = Random.Range(1, 5);
        myAnim?.SetTrigger(Triggers[rand - 1]);
        var at = myCaps != null ? myCaps.Transform : Transform;
        if (_charType == 0)
        {
            switch (rand)
            {
                case 1: Soundmanager_in_club.play_Male_FiuFiu_sound_At(at); break;
                case 2: Soundmanager_in_club.play_Male_Coward_sound_At(at); break;
                case 3: Soundmanager_in_club.play_Male_WrongHouse_sound_At(at); break;
                default: Soundmanager_in_club.play_Male_Hello_sound_At(at); break;
            }
        }
        else
        {
            switch (rand)
            {
                case 1: Soundmanager_in_club.play_femaleComplaining1_sound_At(at); break;
                case 2: Soundmanager_in_club.play_femaleComplaining2_sound_At(at); break;
                case 3: Soundmanager_in_club.play_femaleComplaining3_sound_At(at); break;
                default: Soundmanager_in_club.play_femaleComplaining4_sound_At(at); break;
            }
        }
    }
}
