using Korvane.Engine;

namespace Korvane.Game.Player.Weapons;

public partial class PlayerBullet
{
    partial void DamageTargets(RayHit hit)
    {
        var obj = hit.SceneObject;
        if (obj.Tag == "EnemyDamagable")
            obj.GetComponent<EnemyDamagable>()?.ApplyDamage(Transform, hit.Point);
    }
}

public partial class PlayerGrenade
{
    partial void ImpactOtherKinds(Collider c)
    {
        var obj = c.SceneObject;
        if (obj.Tag.Contains("Enemy", StringComparison.Ordinal)) obj.GetComponent<EnemyBehaviour>()?.EnemyDie();
    }
}
