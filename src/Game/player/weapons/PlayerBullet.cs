using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player.Weapons;

/// <summary>The hero's bullet: pushes bodies, damages enemies and pedestrians, and puffs by surface tag.</summary>
public class PlayerBullet : AbstractBullet
{
    protected override void OnCreated()
    {
        if (SceneObject.Tag != "PlayerBullet") Log.Error("PlayerBullet: has to be tagged as PlayerBullet.");
    }

    public override void CollisiionImpact(RayHit hit)
    {
        var obj = hit.SceneObject;
        var body = hit.RigidBody;
        if (body != null) body.AddForceAtPosition(Transform.Forward * 1800f, hit.Point);
        obj.GetComponent<IHeroBulletTarget>()?.HitByHeroBullet(this, hit.Point);
        var gm = M_GameManager.mee;
        if (gm == null) return;
        switch (obj.Tag)
        {
            case "Car": case "Road": Puff(gm.miscPArticle, hit); break;
            case "Building": case "Trees": Puff(gm.concrete, hit); break;
            case "cones": case "poles": Puff(gm.smokePuff, hit); break;
        }
    }

    void Puff(ObjectTemplate? effect, RayHit hit)
    {
        if (effect == null) return;
        var pool = Engine!.Pool();
        // Puffs spray along their +Z: away from the surface.
        var fx = pool.Take(effect, hit.Point, Transform.LookRotation(hit.Normal));
        var emitter = fx.GetComponent<ParticleEmitter>();
        emitter?.Play();
        // Put away once played out; left alone they would pile up for the whole mission.
        pool.Return(fx, emitter != null ? emitter.TotalDurationWithChildren : 2f);
    }
}
