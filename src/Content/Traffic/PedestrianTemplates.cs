using System.Numerics;
using Korvane.Content.Audio;
using Korvane.Content.Characters;
using Korvane.Content.Effects;
using Korvane.Engine;

namespace Korvane.Content.Traffic;

/// <summary>
/// People of the city: the pooled traffic pedestrian "Traffic/Pedestrian" that rides walkers, and the fixed
/// bystander and gang member that stand in a scene. Each is a townsperson of the character kit (men and women
/// in varied clothes, skin and hair by seed) with a rag doll whose bones lie on the layer "Ragdoll".
/// </summary>
public static class PedestrianTemplates
{
    public const string PedestrianPath = "Traffic/Pedestrian";
    public const string BystanderPath = "Traffic/Bystander";
    public const string GangsterPath = "Traffic/Gangster";

    /// <summary>A pedestrian falls to the third hero round.</summary>
    public const float PedestrianHp = 3f * Weapons.WeaponTemplates.HeroBulletDamage;

    static int _seed = 1;

    public static void Register(ResourceStore store)
    {
        store.Register(PedestrianPath, () => Pedestrian(_seed++));
        store.Register(BystanderPath, () => Standing(_seed++, gangster: false));
        store.Register(GangsterPath, () => Standing(_seed++, gangster: true));
    }

    /// <summary>Rag-doll bones fall on the ground and on cars, but not on each other or on the hero's capsule.</summary>
    public static void ConfigurePhysics(GameEngine engine)
    {
        var w = engine.Physics();
        w.SetLayerCollision(Layers.Ragdoll, Layers.Ragdoll, false);
        w.SetLayerCollision(Layers.Ragdoll, Layers.Player, false);
        w.SetLayerCollision(Layers.Ragdoll, Layers.EnemyBase, false);
        w.SetLayerCollision(Layers.Ragdoll, Layers.EnemyDamagable, false);
    }

    /// <summary>A traffic pedestrian, inactive until the pool gives it a walker.</summary>
    public static SceneObject Pedestrian(int seed)
    {
        var root = Body(seed, "Pedestrian");
        var blood = KorvaneEffects.BuildBlood();
        blood.Transform.SetParent(root.Transform, false);
        blood.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        var fx = blood.GetComponent<ParticleEmitter>()!;
        fx.PlayOnEnable = false;
        root.AddComponent(new RagDollAndCharacter_qel { BloodEffect = fx, _HP = PedestrianHp, myaudio = Scream(root) });
        return root;
    }

    /// <summary>A bystander (or gang member) that stands where it is placed.</summary>
    public static SceneObject Standing(int seed, bool gangster)
    {
        var root = Body(seed, gangster ? "Gangster" : "Bystander");
        root.GetComponent<AnimationController>()!.SetFloat("Forward", 0f);
        var audio = Scream(root);
        if (gangster) root.AddComponent(new RagdollForGangsters { myaudio = audio });
        else root.AddComponent(new RagDollAndCharacter_qel2 { myaudio = audio });
        return root;
    }

    static SceneObject Body(int seed, string name)
    {
        var root = CharacterFactory.Pedestrian(seed);
        root.Name = name;
        root.Layer = Layers.EnemyDamagable;
        // The contact volume: cars drive into it, bullets strike it; nothing is pushed by it.
        root.AddComponent(new CapsuleCollider(0.35f, 1.8f, CapsuleAxis.Y, new Vector3(0, 0.9f, 0)) { IsTrigger = true, HitByQueries = true });
        var body = root.GetComponent<CharacterBody>()!;
        RagdollRig.Add(body, (o, _) => o.Layer = Layers.Ragdoll);
        return root;
    }

    static AudioSource Scream(SceneObject root) =>
        root.AddComponent(new AudioSource { Clip = SoundBank.Get(SoundBank.Scream), SpatialBlend = 1f, Volume = 0.8f, PlayOnEnable = false });
}
