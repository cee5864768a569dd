using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>
/// What every person that can fall as a rag doll shares: the switch between the animated body (capsule on, bones
/// kinematic and their colliders off) and the rag doll (bones loose), and the recovery that puts the bones back
/// and lets the person stand again.
/// </summary>
public abstract class RagDollCharacter : Behaviour
{
    public AnimationController? myAnim;
    public CapsuleCollider? myCaps;
    public AudioSource? myaudio;
    public RigidBody[] myrigs = Array.Empty<RigidBody>();
    public Collider[] myColliders = Array.Empty<Collider>();
    public Vector3[] myColliderPoses = Array.Empty<Vector3>();
    public bool ragDollIsReady;
    public bool IamFree;

    /// <summary>Seconds back in the scene after a recovery.</summary>
    public const float ReadyAfterRecovery = 10f;
    public const float ReadyAfterSetUp = 1f;

    /// <summary>Lying as a rag doll right now.</summary>
    public bool IsRagdoll { get; private set; }

    protected override void OnCreated()
    {
        myAnim = GetComponent<AnimationController>();
        myCaps = GetComponent<CapsuleCollider>();
        myrigs = SceneObject.GetComponentsInChildren<RigidBody>(includeInactive: true).ToArray();
        myColliders = SceneObject.GetComponentsInChildren<Collider>(includeInactive: true).ToArray();
        myColliderPoses = new Vector3[myColliders.Length];
        if (myCaps == null) Log.Error($"{GetType().Name}: no capsule collider on the character.");
        enableOrDisableRagDoll(false);
        IamFree = false;
    }

    protected override void OnFirstFrame() => CallLater(nameof(delayReady), ReadyAfterSetUp);

    /// <summary>On: the body falls loose. Off: the animated, standing body (and the bones' standing pose is recorded).</summary>
    public virtual void enableOrDisableRagDoll(bool enableIt)
    {
        IsRagdoll = enableIt;
        if (myAnim != null) myAnim.Enabled = !enableIt;
        if (myCaps != null) myCaps.Enabled = !enableIt;
        for (int i = 0; i < myrigs.Length; i++) myrigs[i].IsKinematic = !enableIt;
        for (int i = 0; i < myColliders.Length; i++)
        {
            var c = myColliders[i];
            if (c == myCaps) continue;
            if (!enableIt)
            {
                myColliderPoses[i] = c.Transform.LocalPosition;
                c.Enabled = false;
            }
            else c.Enabled = true;
        }
    }

    /// <summary>Puts the bones back where they stood, switches the animated body on and hides the person until ready.</summary>
    public void resetMyPoses()
    {
        for (int i = 0; i < myColliders.Length; i++)
        {
            var c = myColliders[i];
            if (c == myCaps) continue;
            c.Transform.LocalPosition = myColliderPoses[i];
            c.Enabled = false;
        }
        for (int i = 0; i < myrigs.Length; i++) myrigs[i].IsKinematic = true;
        if (myAnim != null) myAnim.Enabled = true;
        if (myCaps != null) myCaps.Enabled = true;
        IsRagdoll = false;
        ragDollIsReady = false;
        CallLater(nameof(delayReady), ReadyAfterRecovery);
        IamFree = true;
        OnRecovered();
        SceneObject.SetActive(false);
    }

    protected virtual void OnRecovered() { }

    public abstract void delayReady();
}
