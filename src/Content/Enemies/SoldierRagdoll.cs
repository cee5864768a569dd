using System.Numerics;
using Korvane.Content.Audio;
using Korvane.Content.Characters;
using Korvane.Content.Effects;
using Korvane.Engine;

namespace Korvane.Content.Enemies;

/// <summary>
/// The enemy soldier template "Targets/SoldierRagdoll": a soldier-coloured character on the layer "EnemyBase"
/// tagged "Enemy", with a capsule mover, a trigger capsule for cars, a path-planning agent, rag-doll bones that
/// are also its hit zones (layer "EnemyDamagable"), a rifle that fires soldier bullets, and a blood effect.
/// </summary>
public static class SoldierRagdoll
{
    public const string Path = "Targets/SoldierRagdoll";
    public const string BulletPath = "Targets/EnemyBullet";

    /// <summary>What the soldier's eye ray and bullets can hit: the world, cars and the hero, never soldiers.</summary>
    public const int SightMask = (1 << Layers.Default) | (1 << Layers.Ground) | (1 << Layers.Player) | (1 << Layers.Vehicle);

    public const float HeadMultiplier = 4f, TorsoMultiplier = 1f, LimbMultiplier = 0.6f;

    /// <summary>The soldier's fight, tuned so the hero wins from cover and loses in the open (see the design
    /// record's table): health, a round's damage on the hero, the rifle's rhythm, its cone and the reaction.</summary>
    public const float Health = 100f, BulletDamage = 20f, RoundInterval = 0.12f, BurstPause = 0.8f, ReactionTime = 0.5f;
    public const float FirstShotSpread = 7f, SpreadDegrees = 1.5f, AimSettleTime = 1f;
    public const int BurstLength = 3;

    public static void Register(ResourceStore store)
    {
        var bullet = new ObjectTemplate(BulletPath, BuildBullet);
        store.Register(BulletPath, bullet);
        // Every other soldier falls as a rag doll; the rest play their death. The count is the store's own, so
        // two engines in one process each get the same sequence of soldiers.
        int seed = 0;
        store.Register(Path, () => { int s = seed++; return Build(s, ragdolled: (s & 1) == 0, bullet); });
    }

    /// <summary>
    /// Shared by the bullets, so changing it at run time recolours those in flight too. Unlit, it
    /// stays bright in shadow.
    /// </summary>
    static readonly Material Tracer = new("Tracer", new Color(1f, 0.85f, 0.4f)) { Unlit = true };

    public static SceneObject BuildBullet()
    {
        var o = new SceneObject("EnemyBullet") { Tag = "EnemyBullet", Layer = Layers.IgnoreRaycast };
        var streak = new SceneObject("Streak", o);
        streak.Transform.LocalScale = new Vector3(0.025f, 0.025f, 0.6f);
        streak.AddComponent(new MeshRenderer(Mesh.Box, Tracer));
        o.AddComponent(new EnemyBullet { _startSpeed = 100f, _damage = BulletDamage, _layerMask = SightMask });
        return o;
    }

    public static SceneObject Build(int seed, bool ragdolled, ObjectTemplate? bullet = null)
    {
        var root = CharacterFactory.Soldier(seed);
        root.Name = "Soldier";
        root.Tag = "Enemy";
        root.Layer = Layers.EnemyBase;
        root.AddComponent(new CapsuleMover { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0), StepOffset = 0.35f });
        root.AddComponent(new CapsuleCollider(0.45f, 1.8f, CapsuleAxis.Y, new Vector3(0, 0.9f, 0)) { IsTrigger = true });
        root.AddComponent(new NavAgent { Speed = 0f, StoppingDistance = 1.3f });
        var body = root.GetComponent<CharacterBody>()!;
        // The rag-doll bones are the soldier's hit zones.
        RagdollRig.Add(body, (o, part) =>
        {
            o.Layer = Layers.EnemyDamagable;
            o.Tag = "EnemyDamagable";
            o.AddComponent(new EnemyDamagable
            {
                _damageMultiplier = part switch { RagdollPart.Head => HeadMultiplier, RagdollPart.Torso => TorsoMultiplier, _ => LimbMultiplier },
            });
        });

        // Eyes: the look ray starts here.
        var eye = new SceneObject("Eye", body.Head.SceneObject);
        eye.Transform.LocalPosition = new Vector3(0, 0.1f, 0.12f);

        // The rifle: fires from its muzzle, and drops at death.
        var rifle = body.HeldItem!;
        rifle.Layer = Layers.EnemyWeapon;
        rifle.AddComponent(new BoxCollider(new Vector3(0.05f, 0.1f, 0.7f), new Vector3(0, 0.04f, 0.15f)));
        rifle.AddComponent(new RigidBody { Mass = 3f, IsKinematic = true });
        var muzzle = new SceneObject("Muzzle", rifle);
        muzzle.Transform.LocalPosition = new Vector3(0, 0.06f, 0.58f);
        var flash = KorvaneEffects.BuildMuzzleFlash();
        flash.Transform.SetParent(muzzle.Transform, false);
        var sound = rifle.AddComponent(new AudioSource { Clip = SoundBank.Get(SoundBank.Gunshot), SpatialBlend = 1f, Volume = 0.7f, PlayOnEnable = false });
        var gun = rifle.AddComponent(new EnemyWeapon
        {
            BulletTemplate = bullet ?? new ObjectTemplate(BulletPath, BuildBullet),
            BulletPosition = muzzle.Transform,
            BulletLifeTime = 1f,
            ShootFrequency = RoundInterval,
            BurstLength = BurstLength,
            BurstPause = BurstPause,
            Spread = SpreadDegrees,
            FireSound = sound,
            FireParticleSystem = flash.GetComponent<ParticleEmitter>(),
        });

        var blood = KorvaneEffects.BuildBlood();
        blood.Transform.SetParent(root.Transform, false);
        var bloodFx = blood.GetComponent<ParticleEmitter>()!;
        bloodFx.PlayOnEnable = false;

        var enemy = root.AddComponent(new EnemyBehaviour
        {
            BloodEffect = bloodFx,
            ShootRadius = 40f,
            _HP = Health,
        });
        enemy.VisionSettings.VisionPosition = eye.Transform;
        enemy.VisionSettings.VisionLayers = SightMask;
        enemy.WeaponSettings.Weapon = gun;
        enemy.WeaponSettings.TimeBeforeShot = 0.1f;
        enemy.WeaponSettings.ReactionTime = ReactionTime;
        enemy.WeaponSettings.FirstShotSpread = FirstShotSpread;
        enemy.WeaponSettings.AimSettleTime = AimSettleTime;
        enemy.DeathSettings.IsRagdolled = ragdolled;
        enemy.DeathSettings.EnemyDieTime = 20f;
        enemy.DeathSettings.Items = new[] { rifle.Transform };
        enemy.AI_Behaviour.AttackMotion = (seed % 3) == 0 ? AttackMotion.None : AttackMotion.Strafe;
        enemy.AI_Behaviour.SearchSettings = SearchSettings.Search;

        root.AddComponent(new EnemyRadarableObject { RadarableImageTemplate = EnemyContent.MarkerTemplate });
        return root;
    }
}
