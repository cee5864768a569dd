using System.Numerics;
using Korvane.Content.Audio;
using Korvane.Content.Effects;
using Korvane.Engine;

namespace Korvane.Content.Weapons;

/// <summary>
/// Object templates of the weapons: the hero's bullet, the hand grenade, bullet marks per surface and the impact
/// puffs of the mission manager. Each template is one shared instance, so the pool can keep its copies apart.
/// </summary>
public static class WeaponTemplates
{
    public static readonly ObjectTemplate Bullet = new("Weapons/PlayerBullet", BuildBullet);
    public static readonly ObjectTemplate Grenade = new("Weapons/HandGrenade", BuildGrenade);

    public static readonly ObjectTemplate ConcreteHole = new("Weapons/Decals/ConcreteHole", () => Hole("ConcreteHole", new Color(0.16f, 0.15f, 0.14f, 0.95f), 0.13f));
    public static readonly ObjectTemplate MetalHole = new("Weapons/Decals/MetalHole", () => Hole("MetalHole", new Color(0.08f, 0.08f, 0.09f, 0.95f), 0.08f));
    public static readonly ObjectTemplate WoodHole = new("Weapons/Decals/WoodHole", () => Hole("WoodHole", new Color(0.22f, 0.12f, 0.05f, 0.95f), 0.11f));
    public static readonly ObjectTemplate GlassCrack = new("Weapons/Decals/GlassCrack", () => Hole("GlassCrack", new Color(0.9f, 0.95f, 1f, 0.85f), 0.3f, EffectTextures.Splat));
    public static readonly ObjectTemplate GrassDirt = new("Weapons/Decals/GrassDirt", () => Hole("GrassDirt", new Color(0.25f, 0.18f, 0.1f, 0.9f), 0.22f, EffectTextures.Splat));

    public static readonly ObjectTemplate ChipsPuff = new("Weapons/Decals/Chips", () => Sprayed("Chips", KorvaneEffects.BuildDust(), new Color(0.7f, 0.68f, 0.64f, 0.85f)));
    public static readonly ObjectTemplate SparksPuff = new("Weapons/Decals/Sparks", () => Sprayed("Sparks", KorvaneEffects.BuildSparks(), null));
    public static readonly ObjectTemplate SplintersPuff = new("Weapons/Decals/Splinters", () => Sprayed("Splinters", KorvaneEffects.BuildDust(), new Color(0.55f, 0.38f, 0.2f, 0.85f)));
    public static readonly ObjectTemplate ShardsPuff = new("Weapons/Decals/Shards", () => Sprayed("Shards", KorvaneEffects.BuildSparks(), new Color(0.8f, 0.92f, 1f, 0.9f)));
    public static readonly ObjectTemplate EarthPuff = new("Weapons/Decals/Earth", () => Sprayed("Earth", KorvaneEffects.BuildDust(), new Color(0.4f, 0.3f, 0.18f, 0.85f)));

    /// <summary>The mission manager's impact puffs (they spray along +Z).</summary>
    public static readonly ObjectTemplate MiscImpact = new("Weapons/Impacts/Misc", KorvaneEffects.BuildDust);
    public static readonly ObjectTemplate ConcreteImpact = new("Weapons/Impacts/Concrete", () => Tint(KorvaneEffects.BuildDust(), new Color(0.8f, 0.78f, 0.74f, 0.85f)));
    public static readonly ObjectTemplate SmokeImpact = new("Weapons/Impacts/Smoke", KorvaneEffects.BuildSmokePuff);

    /// <summary>Marks a bullet leaves: a hole and a spray per surface. The decals last a hair longer than the
    /// destroy time, so they have faded out when the bullet's timer puts them away.</summary>
    public static BulletDecals Decals { get; } = new()
    {
        defaultDecalDestroyTime = 7.5f,
        decalProperties = new[]
        {
            new DecalProperty { name = "Concrete", surfacePhysicMaterial = Surfaces.Concrete, decalTemplates = new[] { ConcreteHole, ChipsPuff } },
            new DecalProperty { name = "Metal", surfacePhysicMaterial = Surfaces.Metal, decalTemplates = new[] { MetalHole, SparksPuff } },
            new DecalProperty { name = "Wood", surfacePhysicMaterial = Surfaces.Wood, decalTemplates = new[] { WoodHole, SplintersPuff } },
            new DecalProperty { name = "Glass", surfacePhysicMaterial = Surfaces.Glass, decalTemplates = new[] { GlassCrack, ShardsPuff } },
            new DecalProperty { name = "Grass", surfacePhysicMaterial = Surfaces.Grass, decalTemplates = new[] { GrassDirt, EarthPuff } },
        },
    };

    public static void Register(ResourceStore store)
    {
        foreach (var t in new[] { Bullet, Grenade, ConcreteHole, MetalHole, WoodHole, GlassCrack, GrassDirt, ChipsPuff, SparksPuff,
                                  SplintersPuff, ShardsPuff, EarthPuff, MiscImpact, ConcreteImpact, SmokeImpact })
            store.Register(t.Name, t);
    }

    static readonly Material TracerMaterial = new("Tracer", new Color(1f, 0.85f, 0.4f)) { Unlit = true, Emission = 1f };
    static readonly Material GrenadeBody = new("Grenade", new Color(0.2f, 0.27f, 0.15f));
    static readonly Material GrenadeCap = new("Grenade cap", new Color(0.55f, 0.55f, 0.5f));
    static readonly PhysicsMaterial GrenadeSurface = new("Grenade", 0.5f, 0.3f);

    /// <summary>What one hero round takes when its gun sets no damage of its own (each gun of the shop does).</summary>
    public const float HeroBulletDamage = 20f;

    public const int HeroBulletMask = PhysicsWorld.DefaultQueryMask & ~(1 << Layers.Player) & ~(1 << Layers.EnemyBase) & ~(1 << Layers.EnemyWeapon);

    public static SceneObject BuildBullet()
    {
        var o = new SceneObject("PlayerBullet") { Tag = "PlayerBullet", Layer = Layers.IgnoreRaycast };
        o.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false, Mass = 0.02f });
        o.AddComponent(new SphereCollider(0.05f) { IsTrigger = true });
        // Soldiers are hit on their body zones, not on the capsule that carries them nor on the rifle they hold.
        o.AddComponent(new PlayerBullet
        {
            _bulletDecals = Decals,
            _damage = HeroBulletDamage,
            _layerMask = HeroBulletMask,
        });
        // A streak behind the bullet: at 100 m/s a frame covers about 1.7 m.
        var tracer = new SceneObject("Tracer", o);
        tracer.Transform.LocalPosition = new Vector3(0, 0, -0.7f);
        tracer.Transform.LocalScale = new Vector3(0.025f, 0.025f, 1.4f);
        tracer.AddComponent(new MeshRenderer(Mesh.Box, TracerMaterial) { CastsShadow = false });
        return o;
    }

    public static SceneObject BuildGrenade()
    {
        // Small: the hero's hand shows it two and a half times larger.
        var o = new SceneObject("HandGrenade") { Layer = Layers.IgnoreRaycast };
        var shell = new SceneObject("Shell", o);
        shell.Transform.LocalScale = new Vector3(0.075f, 0.09f, 0.075f);
        shell.AddComponent(new MeshRenderer(Mesh.Sphere, GrenadeBody));
        var cap = new SceneObject("Cap", o);
        cap.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        cap.Transform.LocalScale = new Vector3(0.03f, 0.022f, 0.03f);
        cap.AddComponent(new MeshRenderer(Mesh.Box, GrenadeCap));
        var lever = new SceneObject("Lever", o);
        lever.Transform.LocalPosition = new Vector3(0.018f, 0.03f, 0);
        lever.Transform.LocalScale = new Vector3(0.008f, 0.05f, 0.012f);
        lever.AddComponent(new MeshRenderer(Mesh.Box, GrenadeCap));
        // 2000 N for one step throws it at about 13 m/s.
        o.AddComponent(new RigidBody { IsKinematic = true, Mass = 3f, Drag = 0.05f, AngularDrag = 0.5f });
        o.AddComponent(new SphereCollider(0.045f) { SharedMaterial = GrenadeSurface });

        var blast = KorvaneEffects.BuildExplosion();
        foreach (var e in blast.GetComponentsInChildren<ParticleEmitter>(includeInactive: true)) e.PlayOnEnable = false;
        blast.Transform.SetParent(o.Transform, false);
        var boom = new SceneObject("ExplosionSound", o);
        boom.AddComponent(new AudioSource { Clip = SoundBank.Get(SoundBank.Explosion), SpatialBlend = 0.7f, Volume = 1f, MaxDistance = 300f });

        o.AddComponent(new PlayerGrenade { _explosionParticle = blast, _explosionSound = boom, _explosionForce = 30f });

        // The fuse in the HUD, under the crosshair, for as long as the grenade exists.
        var canvas = new SceneObject("FuseCanvas", o);
        canvas.AddComponent(new Canvas { SortOrder = 12 });
        var textObj = new SceneObject("Fuse", canvas);
        textObj.AddComponent(new UiRect { Anchor = new Vector2(0.5f, 0.5f), Size = new Vector2(300, 40), AnchoredPosition = new Vector2(0, -90) });
        var text = textObj.AddComponent(new UiText { Text = "Explode in 5", FontSize = 26, Color = new Color(1f, 0.55f, 0.15f), Alignment = TextAnchor.MiddleCenter, Bold = true, Shadow = true });
        o.AddComponent(new GrenadeExplosionDelay { _delayText = text });
        return o;
    }

    /// <summary>A flat mark facing its object's +Y, as a bullet places it (up turned onto the surface normal).</summary>
    static SceneObject Hole(string name, Color color, float size, Texture? texture = null)
    {
        var o = new SceneObject(name);
        var quad = new SceneObject("Quad", o);
        // The quad faces -Z; a quarter turn about X lays it face up, a hair off the surface.
        quad.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        quad.Transform.LocalPosition = new Vector3(0, 0.012f, 0);
        quad.Transform.LocalScale = new Vector3(size, size, 1f);
        quad.AddComponent(new MeshRenderer(Mesh.Quad, new Material(name, color) { Texture = texture ?? EffectTextures.BulletHole, Transparent = true }) { CastsShadow = false });
        o.AddComponent(new Decal { Lifetime = 6.1f, FadeTime = 1.5f });
        return o;
    }

    /// <summary>An impact spray turned from +Z to +Y, with its emitter on the root so its duration can be read.</summary>
    static SceneObject Sprayed(string name, SceneObject effect, Color? tint)
    {
        var o = new SceneObject(name);
        if (tint != null) Tint(effect, tint.Value);
        effect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        effect.Transform.SetParent(o.Transform, false);
        // The root emitter only carries the duration of the whole spray.
        o.AddComponent(new ParticleEmitter { Duration = effect.GetComponent<ParticleEmitter>()!.TotalDurationWithChildren, MaxParticles = 1 });
        return o;
    }

    static SceneObject Tint(SceneObject effect, Color color)
    {
        var e = effect.GetComponent<ParticleEmitter>();
        if (e != null)
        {
            e.StartColor = color;
            e.StartColor2 = color;
        }
        return effect;
    }
}
