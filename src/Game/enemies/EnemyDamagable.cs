using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Enemies;

/// <summary>A hit zone of a soldier's body (head, torso, limbs): passes bullet damage, scaled, to the soldier.</summary>
public class EnemyDamagable : Behaviour, IHeroBulletTarget
{
    public float _damageMultiplier = 1f;
    public EnemyBehaviour? _enemyScript;

    protected override void OnFirstFrame() => dealyGetTheRoot();

    public void dealyGetTheRoot()
    {
        var root = Transform.Root.SceneObject;
        _enemyScript = root.GetComponent<EnemyBehaviour>();
        Log.Debug("root name is : " + root.Name);
        SceneObject.Tag = "EnemyDamagable";
        if (Layers.LayerToName(SceneObject.Layer) != "EnemyDamagable")
            Log.Error($"EnemyDamagable: '{Name}' has to be on the layer \"EnemyDamagable\".");
    }

    public void HitByHeroBullet(PlayerBullet bullet, Vector3 hitPoint) => ApplyDamage(bullet.Transform, hitPoint);

    /// <summary>Damage from a hero bullet; the blood shows where the bullet is.</summary>
    public void ApplyDamage(Transform bullet) => ApplyDamage(bullet, bullet.Position);

    /// <summary>Damage from a hero bullet that hit this zone at <paramref name="hitPoint"/>.</summary>
    public void ApplyDamage(Transform bullet, Vector3 hitPoint)
    {
        // A zone hit before its first frame still finds its soldier.
        if (_enemyScript == null) _enemyScript = Transform.Root.SceneObject.GetComponent<EnemyBehaviour>();
        var pb = bullet.SceneObject.GetComponent<PlayerBullet>();
        if (pb == null || _enemyScript == null) return;
        _enemyScript.ApplyDamage(pb.Damage * _damageMultiplier, hitPoint);
    }
}
