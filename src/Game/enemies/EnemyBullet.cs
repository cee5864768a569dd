using Korvane.Engine;

namespace Korvane.Game.Enemies;

/// <summary>A soldier's bullet: it hurts the player and shows him where it came from; anything else just stops it.</summary>
public class EnemyBullet : AbstractBullet
{
    /// <summary>The gun that fired it.</summary>
    public Transform? MasterOfBullet { get; set; }

    protected override void OnCreated()
    {
        if (SceneObject.Tag != "EnemyBullet") Log.Error("EnemyBullet: has to be tagged as EnemyBullet.");
    }

    public override void CollisiionImpact(RayHit hit)
    {
        var obj = hit.SceneObject;
        if (obj.Tag != "Player")
        {
            // Back to the pool at once (a bullet of no pool is destroyed).
            Engine!.Pool().Return(SceneObject);
            return;
        }
        obj.GetComponent<PlayerHP>()?.ApplyDamage(Damage);
        var marker = obj.GetComponent<PlayerHitMarker>();
        if (marker != null && MasterOfBullet != null) marker.CreateHitMarkerObject(MasterOfBullet);
    }
}
