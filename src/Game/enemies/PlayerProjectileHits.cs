/*
 * Applies bullet and grenade hits to characters: the struck object's tag selects the branch, and a
 * missing component makes the hit do nothing here.
 */
using Korvane.Engine;

namespace Korvane.Game.Player.Weapons;

public partial class PlayerBullet
{
    partial void DamageTargets(RayHit hit)
    {
        var obj = hit.SceneObject;
        if (obj.Tag == "EnemyDamagable")
            obj.GetComponent<EnemyDamagable>()?.ApplyDamage(Transform, hit.Point);
        if (obj.Tag == "AiCharDamagable" && obj.GetComponent<RagDollAndCharacter_qel>() is { } person)
        {
            person.ApplyDamage(this, hit.Point);
            soundmanager_in_game.play_WatchOut_sound(hit.Transform);
        }
    }
}

public partial class PlayerGrenade
{
    partial void ImpactOtherKinds(Collider c)
    {
        var obj = c.SceneObject;
        // Substring match, so "EnemyDamagable" passes too, but only an object with an
        // EnemyBehaviour dies.
        if (obj.Tag.Contains("Enemy", StringComparison.Ordinal)) obj.GetComponent<EnemyBehaviour>()?.EnemyDie();
    }
}
