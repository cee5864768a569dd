using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>
/// A person standing in the scene who falls at any touch and stands again at the same place later:
/// <see cref="RagDollAndCharacter_qel2"/> (bystanders) and <see cref="RagdollForGangsters"/> (gang members).
/// </summary>
public abstract class StandingRagDoll : RagDollCharacter
{
    public bool isTriggered;
    public bool allreayDie;

    /// <summary>Seconds on the ground before the body is put back together.</summary>
    public abstract float TimeOnGround { get; }

    Vector3 _standPos;
    Quaternion _standRot;
    Transform? _standParent;

    protected override void OnCreated()
    {
        base.OnCreated();
        _standParent = Transform.Parent;
        _standPos = Transform.LocalPosition;
        _standRot = Transform.LocalRotation;
    }

    public override void delayReady()
    {
        ragDollIsReady = true;
        SceneObject.SetActive(true);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!ragDollIsReady) return;
        isTriggered = true;
        allreayDie = true;
        enableOrDisableRagDoll(true);
        CallLater(nameof(resetMyPoses), TimeOnGround);
        myaudio?.Play();
    }

    // A rag doll's bones carry the character's root along only through their own bodies; the root itself
    // stays, so "its place" is where it stood.
    protected override void OnRecovered()
    {
        if (Transform.Parent != _standParent) Transform.SetParent(_standParent, false);
        Transform.LocalPosition = _standPos;
        Transform.LocalRotation = _standRot;
        isTriggered = false;
    }
}
