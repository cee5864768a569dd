/*
 * Builds the game's particle effects and decals as small object trees and registers each builder
 * under a string path. The store is handed functions, not finished objects, so Register itself
 * builds nothing. One-off effects start from Burst and rising smoke from SmokeColumn; each builder
 * then tunes the emitter and hangs extra layers on child objects. Decals take another route:
 * BuildDecal turns a DecalStyle into a textured quad with a timer. SoldierRagdoll also calls
 * BuildMuzzleFlash and BuildBlood directly and looks for the emitter on the returned object, so
 * the main emitter has to stay on the root.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Content.Effects;

/// <summary>
/// The game's particle effects and decals as object templates in the resource store. Impact effects spray along
/// their object's +Z (spawn them with <c>Transform.LookRotation(surfaceNormal)</c>); fire and smoke rise along +Y.
/// One-off effects play when spawned; the muzzle flash waits for Play (it sits on the gun).
/// </summary>
public static class KorvaneEffects
{
    /// <summary>
    /// Keys into the resource store. A new effect needs a constant here, an entry in Paths and a
    /// line in Register; nothing ties the three together at compile time.
    /// </summary>
    public const string MuzzleFlash = "Effects/MuzzleFlash", Blood = "Effects/Blood", Dust = "Effects/Dust",
        Sparks = "Effects/Sparks", Smoke = "Effects/Smoke", SmokePuff = "Effects/SmokePuff", Fire = "Effects/Fire",
        Explosion = "Effects/Explosion", MoneyBurst = "Effects/MoneyBurst",
        BulletHole = "Effects/BulletHole", BloodSplat = "Effects/BloodSplat";

    /// <summary>
    /// Lists the same eleven keys that Register fills, so a caller can walk the effects without
    /// knowing their names. Keep it in step with Register, or a listed path will have no builder
    /// here.
    /// </summary>
    public static IReadOnlyList<string> Paths { get; } = new[]
    {
        MuzzleFlash, Blood, Dust, Sparks, Smoke, SmokePuff, Fire, Explosion, MoneyBurst, BulletHole, BloodSplat,
    };

    /// <summary>Looks of pooled decals placed with <see cref="DecalSystem.Place"/>.</summary>
    public static readonly DecalStyle BulletHoleStyle = new()
    {
        Name = "BulletHole", Size = new Vector2(0.12f, 0.12f), MinSizeFraction = 0.8f, Color = new Color(0.2f, 0.19f, 0.18f, 0.95f),
        // Gone by 7.5 s, when shots clear their marks away anyway.
        Texture = EffectTextures.BulletHole, Lifetime = 6f, FadeTime = 1.5f,
    };

    /// <summary>
    /// Lasts twice as long as a bullet hole: 12 s plus a 3 s fade makes 15 s, by the same sum as
    /// the 7.5 s above. BuildDecal ignores MinSizeFraction, so a splat built from the template has
    /// the full 0.7 by 0.7 size.
    /// </summary>
    public static readonly DecalStyle BloodSplatStyle = new()
    {
        Name = "BloodSplat", Size = new Vector2(0.7f, 0.7f), MinSizeFraction = 0.6f, Color = new Color(0.45f, 0.02f, 0.03f, 0.9f),
        Texture = EffectTextures.Splat, Lifetime = 12f, FadeTime = 3f,
    };

    /// <summary>
    /// Registers builders by method group, so textures and emitters are only put together when the
    /// store runs them.
    /// </summary>
    public static void Register(ResourceStore store)
    {
        store.Register(MuzzleFlash, BuildMuzzleFlash);
        store.Register(Blood, BuildBlood);
        store.Register(Dust, BuildDust);
        store.Register(Sparks, BuildSparks);
        store.Register(Smoke, BuildSmoke);
        store.Register(SmokePuff, BuildSmokePuff);
        store.Register(Fire, BuildFire);
        store.Register(Explosion, BuildExplosion);
        store.Register(MoneyBurst, BuildMoneyBurst);
        // The decals need lambdas because BuildDecal takes arguments. The style is read when the
        // lambda runs, not at registration.
        store.Register(BulletHole, () => BuildDecal("BulletHole", BulletHoleStyle));
        store.Register(BloodSplat, () => BuildDecal("BloodSplat", BloodSplatStyle));
    }

    /// <summary>
    /// Common start for one-off effects: the whole count is released at time 0 and Looping is left
    /// alone. Burst(24) gives room for 24 particles and a single burst of 24. Whatever the caller
    /// does not set afterwards, such as shape or texture, keeps the emitter's own default.
    /// </summary>
    static ParticleEmitter Burst(int count, float duration = 0.1f)
    {
        // Capacity equals the burst, with a floor of 1 so that a count of zero still gives an
        // emitter with room for a particle. A caller that adds a second burst or a rate must raise
        // MaxParticles too.
        var e = new ParticleEmitter { Duration = duration, MaxParticles = Math.Max(count, 1) };
        e.Bursts.Add(new ParticleBurst(0f, count));
        return e;
    }

    /// <summary>
    /// The two fire colours are shared by the muzzle flash, sparks, fire and explosion, so a change
    /// here shifts the look of several effects at once.
    /// </summary>
    static readonly Color FireYellow = new(1f, 0.85f, 0.35f);
    static readonly Color FireOrange = new(1f, 0.45f, 0.08f);

    /// <summary>
    /// Three additive sprites that live at most 0.07 s, so each shot reads as a blink. The
    /// soldier's weapon fetches this emitter from the root object and needs it there.
    /// </summary>
    public static SceneObject BuildMuzzleFlash()
    {
        var o = new SceneObject("MuzzleFlash");
        var e = Burst(3, 0.05f);
        // Without this the gun would flash as soon as its owner appeared; the weapon has to call
        // Play for each shot.
        e.PlayOnEnable = false;
        e.WorldSpace = false; // rides with the muzzle
        e.Shape = EmitterShape.Cone;
        e.Direction = Vector3.UnitZ;
        e.ConeAngle = 10f;
        e.Speed = new ValueRange(0.5f, 2f);
        e.Lifetime = new ValueRange(0.04f, 0.07f);
        e.Size = new ValueRange(0.2f, 0.4f);
        e.Rotation = new ValueRange(0f, 360f);
        e.StartColor = new Color(1f, 0.95f, 0.7f);
        e.StartColor2 = FireYellow;
        // Shrinks each sprite to half over its life: one born at 0.4 ends at 0.2.
        e.SizeOverLife = LifeCurve.Linear(1f, 0.5f);
        e.Texture = EffectTextures.Flash;
        // Additive blending brightens what lies behind, and overlapping sprites add up to a hotter
        // core.
        e.Additive = true;
        o.AddComponent(e);
        return o;
    }

    /// <summary>
    /// Two layers: heavy droplets sprayed along +Z on the root, and a soft mist on a child.
    /// SoldierRagdoll picks up the droplet emitter from the root with GetComponent, so swapping the
    /// layers would give it the mist.
    /// </summary>
    public static SceneObject BuildBlood()
    {
        var o = new SceneObject("Blood");
        var e = Burst(24);
        e.Shape = EmitterShape.Cone;
        e.Direction = Vector3.UnitZ;
        e.ConeAngle = 35f;
        e.Speed = new ValueRange(1f, 3.5f);
        e.Lifetime = new ValueRange(0.35f, 0.7f);
        e.Size = new ValueRange(0.04f, 0.11f);
        // Positive gravity pulls the droplets down in an arc; the smoke and fire builders use
        // small negative values to make particles rise. Ignoring gravity, the fastest and
        // longest-lived drop travels 3.5 × 0.7, about 2.5 units.
        e.Gravity = 1f;
        e.StartColor = new Color(0.55f, 0.02f, 0.03f);
        e.StartColor2 = new Color(0.35f, 0f, 0.02f);
        e.ColorOverLife = LifeGradient.FadeOut(0.6f);
        o.AddComponent(e);
        // A little mist around the hit.
        var mist = Burst(6);
        // No cone or direction is set for the mist, so it does not follow the droplets' spray; its
        // low speed keeps it near the wound.
        mist.Speed = new ValueRange(0.2f, 0.6f);
        mist.Lifetime = new ValueRange(0.3f, 0.5f);
        mist.Size = new ValueRange(0.15f, 0.3f);
        // The mist swells while it fades: a puff born at 0.3 goes from 0.18 to 0.42.
        mist.SizeOverLife = LifeCurve.Linear(0.6f, 1.4f);
        mist.StartColor = new Color(0.5f, 0.03f, 0.04f, 0.6f);
        mist.ColorOverLife = LifeGradient.FadeOut(0.2f);
        mist.Texture = EffectTextures.Puff;
        new SceneObject("Mist", o).AddComponent(mist);
        return o;
    }

    /// <summary>
    /// A slow cloud that hangs at the surface, plus quick chips that fall out of it. The contrast
    /// comes from the forces: the cloud has strong drag and hardly any gravity, the chips full
    /// gravity and no drag set.
    /// </summary>
    public static SceneObject BuildDust()
    {
        var o = new SceneObject("Dust");
        var e = Burst(10);
        e.Shape = EmitterShape.Cone;
        e.Direction = Vector3.UnitZ;
        e.ConeAngle = 40f;
        e.Speed = new ValueRange(0.5f, 2.2f);
        // Drag stops the puffs soon after they leave the wall, so the cloud billows in place and
        // does not fly off as a jet.
        e.Drag = 2.5f;
        e.Gravity = 0.05f;
        e.Lifetime = new ValueRange(0.6f, 1.2f);
        e.Size = new ValueRange(0.15f, 0.3f);
        // Growth makes up for the short travel: a 0.3 puff ends at 0.66 across.
        e.SizeOverLife = LifeCurve.Linear(0.6f, 2.2f);
        e.Rotation = new ValueRange(0f, 360f);
        // The range straddles zero so that some puffs turn left and others right; with one sign
        // the cloud would seem to rotate as a whole.
        e.Spin = new ValueRange(-40f, 40f);
        e.StartColor = new Color(0.62f, 0.58f, 0.5f, 0.8f);
        e.StartColor2 = new Color(0.5f, 0.47f, 0.42f, 0.8f);
        e.ColorOverLife = LifeGradient.FadeOut(0.3f);
        e.Texture = EffectTextures.Puff;
        o.AddComponent(e);
        var chips = Burst(6);
        chips.Shape = EmitterShape.Cone;
        chips.Direction = Vector3.UnitZ;
        // Narrower than the dust cone and faster, so the chips shoot out ahead of the cloud. They
        // have no texture set and keep the emitter's default.
        chips.ConeAngle = 30f;
        chips.Speed = new ValueRange(2f, 4f);
        chips.Gravity = 1f;
        chips.Lifetime = new ValueRange(0.3f, 0.6f);
        chips.Size = new ValueRange(0.02f, 0.04f);
        chips.StartColor = new Color(0.45f, 0.43f, 0.4f);
        new SceneObject("Chips", o).AddComponent(chips);
        return o;
    }

    /// <summary>
    /// A wide, fast spray for hard surfaces. Lifetimes under half a second keep the sparks from
    /// reaching far in spite of speeds up to 8: at most 8 × 0.45 = 3.6 units before drag.
    /// </summary>
    public static SceneObject BuildSparks()
    {
        var o = new SceneObject("Sparks");
        var e = Burst(18);
        e.Shape = EmitterShape.Cone;
        e.Direction = Vector3.UnitZ;
        e.ConeAngle = 55f;
        e.Speed = new ValueRange(3f, 8f);
        e.Gravity = 1f;
        e.Drag = 0.5f;
        e.Lifetime = new ValueRange(0.15f, 0.45f);
        e.Size = new ValueRange(0.03f, 0.06f);
        e.SizeOverLife = LifeCurve.Linear(1f, 0.3f);
        e.StartColor = new Color(1f, 0.95f, 0.7f);
        e.StartColor2 = FireYellow;
        // Starts white, turns orange at 60% of life and keeps that orange while only alpha falls
        // to zero, so the sparks cool before they vanish.
        e.ColorOverLife = new LifeGradient((0f, Color.White), (0.6f, FireOrange), (1f, FireOrange.WithAlpha(0f)));
        e.Additive = true;
        o.AddComponent(e);
        return o;
    }

    /// <summary>
    /// Looping smoke shared by BuildSmoke and BuildFire. Width, particle size and capacity are
    /// derived from the two arguments, so columns of different strength keep the same proportions.
    /// </summary>
    static ParticleEmitter SmokeColumn(float rate, float size)
    {
        // Capacity must exceed the number alive at once, rate times the longest life of 3 s, or
        // new puffs would be held back and the column would pulse. At rate 7 about 21 are alive
        // and the cap is (int)24.5 + 4 = 28; at rate 5 it is 15 against 21. Raising Lifetime means
        // raising the 3.5 factor. The colour gradient begins and ends at zero alpha so that puffs
        // neither pop in nor cut off.
        var e = new ParticleEmitter
        {
            Looping = true, Duration = 5f, Rate = rate, MaxParticles = (int)(rate * 3.5f) + 4,
            Shape = EmitterShape.Cone, Direction = Vector3.UnitY, ConeAngle = 12f, Radius = size * 0.3f,
            Speed = new ValueRange(0.6f, 1.2f), Gravity = -0.04f, Drag = 0.2f,
            Lifetime = new ValueRange(2f, 3f), Size = new ValueRange(size * 0.7f, size),
            SizeOverLife = LifeCurve.Linear(0.5f, 2.6f), Rotation = new ValueRange(0f, 360f), Spin = new ValueRange(-25f, 25f),
            StartColor = new Color(0.3f, 0.3f, 0.32f, 0.65f), StartColor2 = new Color(0.45f, 0.45f, 0.47f, 0.55f),
            ColorOverLife = new LifeGradient((0f, Color.White.WithAlpha(0f)), (0.15f, Color.White), (0.6f, Color.White), (1f, Color.White.WithAlpha(0f))),
            Texture = EffectTextures.Puff,
        };
        return e;
    }

    /// <summary>
    /// The emitter loops, so this effect does not end by itself; whoever spawns it has to stop or
    /// remove it.
    /// </summary>
    public static SceneObject BuildSmoke()
    {
        var o = new SceneObject("Smoke");
        o.AddComponent(SmokeColumn(7f, 0.9f));
        return o;
    }

    /// <summary>
    /// A single soft cloud with no cone, unlike the looping column. Drag halts the eight puffs and
    /// slight negative gravity lets them drift up; the last is gone after about 1.4 s.
    /// </summary>
    public static SceneObject BuildSmokePuff()
    {
        var o = new SceneObject("SmokePuff");
        var e = Burst(8);
        e.Speed = new ValueRange(0.3f, 1f);
        e.Drag = 1.5f;
        e.Gravity = -0.03f;
        e.Lifetime = new ValueRange(0.8f, 1.4f);
        e.Size = new ValueRange(0.25f, 0.45f);
        e.SizeOverLife = LifeCurve.Linear(0.6f, 2f);
        e.Rotation = new ValueRange(0f, 360f);
        e.StartColor = new Color(0.55f, 0.55f, 0.55f, 0.6f);
        e.ColorOverLife = LifeGradient.FadeOut(0.2f);
        e.Texture = EffectTextures.Puff;
        o.AddComponent(e);
        return o;
    }

    /// <summary>
    /// Looping flames with their own smoke column on a child object, so the smoke can start higher
    /// and keep its normal blending while the flames are additive. Like BuildSmoke, it burns until
    /// someone removes it.
    /// </summary>
    public static SceneObject BuildFire()
    {
        var o = new SceneObject("Fire");
        // At 28 a second and at most 0.9 s of life about 25 flames are alive, well inside the cap
        // of 40. StartColor stays white so that the gradient alone carries the colour from yellow
        // through orange to a transparent dark red.
        var e = new ParticleEmitter
        {
            Looping = true, Duration = 2f, Rate = 28f, MaxParticles = 40,
            Shape = EmitterShape.Cone, Direction = Vector3.UnitY, ConeAngle = 10f, Radius = 0.35f,
            Speed = new ValueRange(0.8f, 1.8f), Gravity = -0.15f,
            Lifetime = new ValueRange(0.5f, 0.9f), Size = new ValueRange(0.5f, 0.8f),
            SizeOverLife = new LifeCurve((0f, 0.6f), (0.3f, 1f), (1f, 0.15f)),
            Rotation = new ValueRange(0f, 360f), Spin = new ValueRange(-90f, 90f),
            StartColor = Color.White,
            ColorOverLife = new LifeGradient((0f, FireYellow), (0.35f, FireOrange), (0.75f, new Color(0.7f, 0.12f, 0.05f, 0.7f)), (1f, new Color(0.3f, 0.05f, 0.02f, 0f))),
            Texture = EffectTextures.Puff, Additive = true,
        };
        o.AddComponent(e);
        var smoke = SmokeColumn(5f, 0.8f);
        var s = new SceneObject("Smoke", o);
        // Lifts the smoke into the upper flames. A flame climbs from about 0.4 to 1.6 units (0.8 ×
        // 0.5 to 1.8 × 0.9), so smoke started at the base would darken the fire itself.
        s.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        s.AddComponent(smoke);
        return o;
    }

    /// <summary>
    /// Four layers on separate objects: flash, fireball, smoke and glowing debris. The smoke
    /// outlasts the rest, up to 0.1 + 3.5 = 3.6 s, so removing the object earlier would cut it off.
    /// </summary>
    public static SceneObject BuildExplosion()
    {
        var o = new SceneObject("Explosion");
        // The flash: one big, short-lived star.
        var flash = Burst(2, 0.05f);
        // Zero speed keeps both flash sprites on the centre; they grow through SizeOverLife
        // instead.
        flash.Speed = 0f;
        flash.Lifetime = new ValueRange(0.12f, 0.18f);
        flash.Size = new ValueRange(5f, 7f);
        flash.Rotation = new ValueRange(0f, 90f);
        flash.SizeOverLife = LifeCurve.Linear(0.6f, 1.2f);
        flash.StartColor = new Color(1f, 0.95f, 0.8f);
        flash.ColorOverLife = LifeGradient.FadeOut(0.3f);
        flash.Texture = EffectTextures.Flash;
        flash.Additive = true;
        o.AddComponent(flash);

        var ball = Burst(36);
        ball.Radius = 0.6f;
        ball.Speed = new ValueRange(2f, 7f);
        // Strong drag turns a fast start into a ball that bursts open and then hangs, while the
        // size curve keeps it swelling to 1.6 times its birth size.
        ball.Drag = 3f;
        ball.Gravity = -0.1f;
        ball.Lifetime = new ValueRange(0.5f, 1.1f);
        ball.Size = new ValueRange(1.2f, 2f);
        ball.SizeOverLife = new LifeCurve((0f, 0.7f), (0.3f, 1.3f), (1f, 1.6f));
        ball.Rotation = new ValueRange(0f, 360f);
        ball.Spin = new ValueRange(-60f, 60f);
        ball.ColorOverLife = new LifeGradient((0f, FireYellow), (0.3f, FireOrange), (0.7f, new Color(0.55f, 0.1f, 0.04f, 0.6f)), (1f, new Color(0.2f, 0.05f, 0.02f, 0f)));
        ball.Texture = EffectTextures.Puff;
        ball.Additive = true;
        new SceneObject("Fireball", o).AddComponent(ball);

        var smoke = Burst(24);
        // Holds the dark smoke back so that the flash and fireball are seen first. With the
        // fade-in over the first 10% of life, a puff living 2 s reaches full strength 0.3 s after
        // the blast.
        smoke.StartDelay = 0.1f;
        smoke.Radius = 0.8f;
        smoke.Speed = new ValueRange(1f, 3f);
        smoke.Drag = 1.2f;
        smoke.Gravity = -0.08f;
        smoke.Lifetime = new ValueRange(2f, 3.5f);
        smoke.Size = new ValueRange(1.5f, 2.4f);
        smoke.SizeOverLife = LifeCurve.Linear(0.8f, 2.4f);
        smoke.Rotation = new ValueRange(0f, 360f);
        smoke.Spin = new ValueRange(-20f, 20f);
        smoke.StartColor = new Color(0.18f, 0.17f, 0.17f, 0.75f);
        smoke.StartColor2 = new Color(0.32f, 0.3f, 0.3f, 0.6f);
        smoke.ColorOverLife = new LifeGradient((0f, Color.White.WithAlpha(0f)), (0.1f, Color.White), (0.6f, Color.White), (1f, Color.White.WithAlpha(0f)));
        smoke.Texture = EffectTextures.Puff;
        new SceneObject("Smoke", o).AddComponent(smoke);

        // Fast embers under full gravity, with no drag set, so they fly out of the fireball and
        // rain down. Their object is called "Sparks", but it shares nothing with BuildSparks.
        var debris = Burst(40);
        debris.Shape = EmitterShape.Hemisphere;
        debris.Speed = new ValueRange(6f, 15f);
        debris.Gravity = 1f;
        debris.Lifetime = new ValueRange(0.6f, 1.3f);
        debris.Size = new ValueRange(0.06f, 0.12f);
        debris.SizeOverLife = LifeCurve.Linear(1f, 0.4f);
        debris.StartColor = new Color(1f, 0.9f, 0.6f);
        debris.ColorOverLife = new LifeGradient((0f, Color.White), (0.5f, FireOrange), (1f, FireOrange.WithAlpha(0f)));
        debris.Additive = true;
        new SceneObject("Sparks", o).AddComponent(debris);
        return o;
    }

    /// <summary>
    /// Banknotes that flutter and coins that drop. Half gravity and some drag keep the notes in the
    /// air for up to 2.2 s, while the coins fall at full gravity and are gone within 0.9 s.
    /// </summary>
    public static SceneObject BuildMoneyBurst()
    {
        var o = new SceneObject("MoneyBurst");
        var e = Burst(28);
        e.Shape = EmitterShape.Hemisphere;
        e.Radius = 0.3f;
        e.Speed = new ValueRange(2.5f, 5.5f);
        e.Gravity = 0.5f;
        e.Drag = 0.8f;
        e.Lifetime = new ValueRange(1.4f, 2.2f);
        e.Size = new ValueRange(0.22f, 0.3f);
        e.Rotation = new ValueRange(0f, 360f);
        // Fast tumbling either way: at 400 degrees a second a note living 2.2 s turns 880 degrees,
        // more than twice round.
        e.Spin = new ValueRange(-400f, 400f);
        e.ColorOverLife = LifeGradient.FadeOut(0.7f);
        e.Texture = EffectTextures.Bill;
        o.AddComponent(e);
        // Coins glinting among the notes.
        var glint = Burst(10);
        glint.Shape = EmitterShape.Hemisphere;
        glint.Speed = new ValueRange(3f, 6f);
        glint.Gravity = 1f;
        glint.Lifetime = new ValueRange(0.5f, 0.9f);
        glint.Size = new ValueRange(0.08f, 0.14f);
        glint.StartColor = new Color(1f, 0.85f, 0.25f);
        glint.ColorOverLife = LifeGradient.FadeOut(0.5f);
        glint.Texture = EffectTextures.Flash;
        glint.Additive = true;
        new SceneObject("Coins", o).AddComponent(glint);
        return o;
    }

    /// <summary>A decal that faces its object's +Z (spawn it with LookRotation(surfaceNormal)) and goes when it has faded.</summary>
    public static SceneObject BuildDecal(string name, DecalStyle style)
    {
        // The root keeps the pose given by the spawner and carries the timer; the quad's half
        // turn, offset and scale sit on a child so that the two rotations do not get in each
        // other's way.
        var o = new SceneObject(name);
        var quad = new SceneObject("Quad", o);
        // The quad mesh faces -Z; turned about Y it faces the object's +Z, a hair off the surface.
        quad.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // The offset is measured in the root's space, so the child's half turn does not flip it.
        // Without it the quad would lie in the wall's plane and flicker.
        quad.Transform.LocalPosition = new Vector3(0, 0, 0.01f);
        quad.Transform.LocalScale = new Vector3(style.Size.X, style.Size.Y, 1f);
        // A new Material is made on each call, so decals built here do not share one. It is
        // transparent because the style colours have alpha below 1.
        quad.AddComponent(new MeshRenderer(Mesh.Quad, new Material(style.Name, style.Color) { Texture = style.Texture, Transparent = true }) { CastsShadow = false });
        // Takes both times from the style, so template decals and pooled ones of the same style
        // follow the same figures.
        o.AddComponent(new Decal { Lifetime = style.Lifetime, FadeTime = style.FadeTime });
        return o;
    }
}
