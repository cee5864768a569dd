using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>
/// A traffic pedestrian: waits in the pool, rides a waypoint walker near the player, takes the hero's bullets,
/// falls when the player's car hits it, and goes back to the pool after it fell.
/// </summary>
public sealed class RagDollAndCharacter_qel : RagDollCharacter, IHeroBulletTarget
{
    public const float TimeOnGround = 5f;
    /// <summary>Metres per second a frightened pedestrian's walker runs at.</summary>
    public const float FearSpeed = 4f;

    public float _HP = 100f;
    public ParticleEmitter? BloodEffect;
    public DummyWalker? waypointsTraveler;
    public MeshRenderer? myRenderer;
    /// <summary>The body's meshes (the character is built of rigid pieces on its bones).</summary>
    public MeshRenderer[] mySkin = Array.Empty<MeshRenderer>();
    public int rand;

    float _startHp;

    protected override void OnCreated()
    {
        base.OnCreated();
        _startHp = _HP;
        mySkin = SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
        myRenderer = mySkin.Length > 0 ? mySkin[0] : null;
        // Crowds are many and small on screen: no shadows from them.
        for (int i = 0; i < mySkin.Length; i++) mySkin[i].CastsShadow = false;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        SceneObject.Tag = "AiCharDamagable";
        if (SceneObject.Layer != Layers.NameToLayer("EnemyDamagable"))
            Log.Error("RagDollAndCharacter_qel: has to be on the layer EnemyDamagable.");
    }

    public override void enableOrDisableRagDoll(bool enableIt)
    {
        if (enableIt && Transform.Parent != null)
        {
            // Falls where it is: off its walker, which walks on bare.
            var walker = Transform.Parent.SceneObject.GetComponent<DummyWalker>();
            Transform.SetParent(null, true);
            if (walker != null) ReleaseWalker(walker);
        }
        base.enableOrDisableRagDoll(enableIt);
    }

    /// <summary>The walker no longer carries this pedestrian and walks at its own pace again.</summary>
    internal void ReleaseWalker(DummyWalker walker)
    {
        if (walker.myRealCharacter == this) walker.myRealCharacter = null;
        if (walker.traveler != null) walker.traveler.MoveSpeed = walker.walkSpeed;
    }

    public override void delayReady()
    {
        ragDollIsReady = true;
        // Back to the pool, unless the pool already gave it a walker again while it was getting ready.
        if (Transform.Parent == null) SceneObject.SetActive(false);
    }

    protected override void OnRecovered() => _HP = _startHp;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!ragDollIsReady) return;
        var obj = other.SceneObject;
        if (ContactTags.Is(other, "Player") && IsPlayersCar(other))
        {
            enableOrDisableRagDoll(true);
            soundmanager_in_game.play_die_sound_At(Transform);
            CancelCall(nameof(resetMyPoses));
            CallLater(nameof(resetMyPoses), TimeOnGround);
            return;
        }
        if (obj.GetComponent<Chowrasta>() == null && (myRenderer == null || !myRenderer.IsVisible) && !IsCallPending(nameof(resetMyPoses)))
            CallLater(nameof(resetMyPoses), TimeOnGround);
    }

    /// <summary>The car the player drives: tagged "Player" on the cars' layer (the hero on foot is not).</summary>
    static bool IsPlayersCar(Collider c)
    {
        int layer = ContactTags.Owner(c).Layer;
        return layer == Layers.EnemyBase || layer == Layers.Vehicle;
    }

    /// <summary>The hero's bullet hit the body: damage, and a warning whistle at it.</summary>
    public void HitByHeroBullet(PlayerBullet bullet, Vector3 hitPoint)
    {
        if (!SceneObject.CompareTag("AiCharDamagable")) return;
        ApplyDamage(bullet, hitPoint);
        soundmanager_in_game.play_WatchOut_sound(Transform);
    }

    /// <summary>A hero bullet hit: blood, fright, and down once the health is gone.</summary>
    public void ApplyDamage(PlayerBullet bullet, Vector3 hitPoint)
    {
        waypointsTraveler = Transform.Parent?.SceneObject.GetComponent<DummyWalker>();
        if (Transform.Parent == null) return;
        if (!ragDollIsReady) return;
        if (BloodEffect != null) BloodEffect.Transform.Position = hitPoint;
        attack();
        var pool = Cars_Char_PoolManager.mee;
        if (pool != null && pool.isBecomeChild && waypointsTraveler?.traveler != null) waypointsTraveler.traveler.MoveSpeed = FearSpeed;
        if (BloodEffect != null) { BloodEffect.Stop(); BloodEffect.Play(); }
        _HP -= bullet._damage;
        if (_HP <= 0f)
        {
            enableOrDisableRagDoll(true);
            CallLater(nameof(resetMyPoses), TimeOnGround);
            myaudio?.Play();
        }
    }

    /// <summary>One of three fear reactions, at random.</summary>
    public void attack()
    {
        rand = Random.Range(1, 4);
        myAnim?.SetTrigger(rand switch { 1 => "isFear1", 2 => "isFear2", _ => "isFear3" });
    }
}
