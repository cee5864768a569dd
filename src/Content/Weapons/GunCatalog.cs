using System.Numerics;
using Korvane.Content.Audio;
using Korvane.Content.Characters;
using Korvane.Content.Effects;
using Korvane.Engine;

namespace Korvane.Content.Weapons;

/// <summary>How one gun of the shop's table handles: rounds, rhythm, kick, sound and scope.</summary>
public sealed record GunStats(
    int Index, string Name, int MagCapacity, int Reserve, float ShootFrequency, float Damage,
    float MinKickY, float MaxKickY, float KickX, float Shake,
    float ShotPitch, float ShotVolume, bool Scope, float ScopeFov, Vector3 ScopeCamera);

/// <summary>
/// The five guns of the gun shop, by shop index, as low-poly models with a <see cref="PlayerWeapon"/>. Every
/// model's origin is the pistol grip, +Z the barrel, +Y up; children "Muzzle" (flash and bullets), "LeftHandIk"
/// (fore grip) and, for scoped guns, "ScopeCamera" (the camera container's place while scoping, in the camera
/// pivot's frame: just in front of the hero's face on the sight line, so the view is the gun's and clear of him).
/// </summary>
public static class GunCatalog
{
    /// <summary>
    /// These are positions in Table and Meshes as well as switch cases, so renumbering one means
    /// moving its row too.
    /// </summary>
    public const int AK = 0, AUG = 1, M4A1 = 2, VAL = 3, MiniGun = 4;

    /// <summary>Damage is per round on a soldier's torso (100 HP; head ×4, limbs ×0.6): three or four body hits
    /// of a rifle drop him, one head shot of a scoped gun does; the Mini Gun trades damage for rate.</summary>
    public static readonly GunStats[] Table =
    {
        new(AK, "AK", 30, 90, 0.13f, 34f, 0.2f, 0.45f, 0.15f, 3f, 0.9f, 0.9f, false, 50f, Vector3.Zero),
        new(AUG, "AUG", 30, 90, 0.11f, 28f, 0.1f, 0.3f, 0.1f, 2f, 1.05f, 0.8f, true, 35f, new Vector3(0.16f, 0.04f, 0.45f)),
        new(M4A1, "M4A1", 30, 120, 0.1f, 26f, 0.12f, 0.3f, 0.1f, 2.5f, 1.15f, 0.85f, true, 45f, new Vector3(0.16f, 0.04f, 0.45f)),
        new(VAL, "VAL", 20, 80, 0.09f, 36f, 0.08f, 0.2f, 0.06f, 1.5f, 1.6f, 0.45f, true, 28f, new Vector3(0.16f, 0.04f, 0.45f)),
        new(MiniGun, "Mini Gun", 200, 600, 0.05f, 12f, 0.04f, 0.12f, 0.12f, 1f, 0.75f, 1f, false, 50f, Vector3.Zero),
    };

    public static int Count => Table.Length;

    /// <summary>
    /// The materials are created once and handed to the renderers of every gun that uses them, not
    /// made per gun.
    /// </summary>
    static readonly Material Black = new("Gun black", new Color(0.1f, 0.1f, 0.11f));
    static readonly Material Steel = new("Gun steel", new Color(0.32f, 0.33f, 0.35f));
    static readonly Material Wood = new("Gun wood", new Color(0.45f, 0.26f, 0.12f));
    static readonly Material Olive = new("Gun olive", new Color(0.33f, 0.38f, 0.22f));
    static readonly Material Tan = new("Gun tan", new Color(0.62f, 0.52f, 0.36f));
    static readonly Material Lens = new("Scope lens", new Color(0.25f, 0.6f, 0.95f)) { Emission = 0.6f };

    /// <summary>
    /// One slot per gun, null until that gun is first built. The length must cover every index in
    /// Table.
    /// </summary>
    static readonly Mesh?[] Meshes = new Mesh?[5];
    /// <summary>
    /// Guards Meshes while a slot is checked and filled.
    /// </summary>
    static readonly object Gate = new();

    /// <summary>A gun of the table, ready for a slot: <see cref="PlayerWeapon"/> set from its stats, sounds,
    /// muzzle flash, bullets from <paramref name="bullet"/>, and a disabled trigger so it can be dropped and picked up.</summary>
    public static SceneObject Build(int index, ObjectTemplate bullet)
    {
        var stats = Table[index];
        var o = new SceneObject(stats.Name);
        BuildModel(o, index);

        var muzzle = new SceneObject("Muzzle", o);
        muzzle.Transform.LocalPosition = MuzzleAt(index);
        var flash = KorvaneEffects.BuildMuzzleFlash();
        // Seen from over the shoulder the flash must be big enough to read.
        var fe = flash.GetComponent<ParticleEmitter>()!;
        float k = index == MiniGun ? 2.4f : index == VAL ? 1.2f : 1.8f;
        fe.Size = new ValueRange(fe.Size.Min * k, fe.Size.Max * k);
        flash.Transform.SetParent(muzzle.Transform, false);

        var left = new SceneObject(GunModels.LeftHandGrip, o);
        left.Transform.LocalPosition = LeftHandAt(index);
        left.Transform.LocalRotation = Transform.FromEuler(0f, 0f, 90f);

        var fire = o.AddComponent(new AudioSource
        {
            Clip = SoundBank.Get(SoundBank.Gunshot), Pitch = stats.ShotPitch, Volume = stats.ShotVolume, SpatialBlend = 0.6f,
        });
        var idle = o.AddComponent(new AudioSource { Clip = SoundBank.Get(SoundBank.EmptyClick), Volume = 0.7f, SpatialBlend = 0.6f });

        var w = o.AddComponent(new PlayerWeapon
        {
            BulletTemplate = bullet,
            BulletPosition = muzzle.Transform,
            MagCapacity = stats.MagCapacity,
            BulletsInMag = stats.MagCapacity,
            BulletsAmount = stats.Reserve,
            ShootFrequency = stats.ShootFrequency,
            BulletDamage = stats.Damage,
            MinDeviationAlongY = stats.MinKickY,
            MaxDeviationAlongY = stats.MaxKickY,
            DeviationAlongX = stats.KickX,
            CameraShakeForce = stats.Shake,
            FireSound = fire,
            IdleSound = idle,
            FireParticleSystem = flash.GetComponent<ParticleEmitter>(),
            LeftHandIk = left.Transform,
            canReloadAutomatically = true,
        });
        if (stats.Scope)
        {
            var cam = new SceneObject("ScopeCamera", o);
            cam.Transform.LocalPosition = stats.ScopeCamera;
            w.ScopeSettings.IsScopeAvailable = true;
            w.ScopeSettings.FieldOfView = stats.ScopeFov;
            w.ScopeSettings.CameraPosition = cam.Transform;
            w.ScopeSettings.PlayerSpineRotation = new Vector3(0, 0, 0);
        }

        // Lying in the street the gun is picked up by walking into it; in hand the trigger is off.
        var trigger = o.AddComponent(new BoxCollider(new Vector3(0.5f, 0.5f, 1.2f), new Vector3(0, 0.05f, 0.25f)) { IsTrigger = true });
        trigger.Enabled = false;
        o.AddComponent(new WeaponPickUp());
        o.AddComponent(new WeaponPickUpAdditional());
        return o;
    }

    /// <summary>
    /// Points just past the front of the barrel. The AK's barrel is centred at 0.56 and 0.42 long,
    /// so it ends at 0.77 and the muzzle is at 0.78; the Mini Gun's barrels end at 0.9 and its
    /// muzzle is at 0.92.
    /// </summary>
    static Vector3 MuzzleAt(int index) => index switch
    {
        AK => new Vector3(0, 0.06f, 0.78f),
        AUG => new Vector3(0, 0.06f, 0.6f),
        M4A1 => new Vector3(0, 0.065f, 0.7f),
        VAL => new Vector3(0, 0.06f, 0.72f),
        _ => new Vector3(0, 0.02f, 0.92f),
    };

    /// <summary>
    /// Slightly to the -X side of the gun. The shared default of z = 0.28 falls on the AK's
    /// handguard, which spans 0.23 to 0.43, and on the M4A1's rail guard, which spans 0.25 to 0.47.
    /// </summary>
    static Vector3 LeftHandAt(int index) => index switch
    {
        AUG => new Vector3(-0.03f, 0f, 0.3f),
        MiniGun => new Vector3(-0.05f, 0.08f, 0.35f),
        _ => new Vector3(-0.03f, 0f, 0.28f),
    };

    /// <summary>
    /// Adds one child in the gun's own space, with the angles in degrees and no turn when they are
    /// left out. Shadow casting is off for these small pieces; the body renderer keeps its default.
    /// </summary>
    static void Part(SceneObject gun, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var p = new SceneObject(name, gun);
        p.Transform.LocalPosition = position;
        p.Transform.LocalScale = scale;
        if (euler != null) p.Transform.LocalRotation = Transform.FromEuler(euler.Value);
        p.AddComponent(new MeshRenderer(mesh, material) { CastsShadow = false });
    }

    /// <summary>The model of a gun alone, for showing it (the gun shop's case).</summary>
    public static SceneObject Model(int index)
    {
        var o = new SceneObject(Table[index].Name);
        BuildModel(o, index);
        return o;
    }

    static void BuildModel(SceneObject o, int index)
    {
        Mesh body;
        // The lock covers both the check and the build, so two threads asking for the same gun
        // cannot build its mesh twice. Later calls reuse the stored mesh.
        lock (Gate) body = Meshes[index] ??= BodyMesh(index);
        switch (index)
        {
            case AK:
                o.AddComponent(new MeshRenderer(body, Black));
                Part(o, "Stock", Mesh.Box, Wood, new Vector3(0, 0.03f, -0.19f), new Vector3(0.045f, 0.08f, 0.24f), new Vector3(-6, 0, 0));
                Part(o, "Handguard", Mesh.Box, Wood, new Vector3(0, 0.055f, 0.33f), new Vector3(0.05f, 0.05f, 0.2f));
                Part(o, "Magazine", Mesh.Box, Steel, new Vector3(0, -0.05f, 0.16f), new Vector3(0.035f, 0.17f, 0.06f), new Vector3(-22, 0, 0));
                break;
            case AUG:
                o.AddComponent(new MeshRenderer(body, Olive));
                // A cylinder stands along Y and is two units tall, so 90 degrees about X lays it
                // along the barrel and its Y scale is half the length. This scope spans 0.08 ±
                // 0.11, and the lens sits at its front end, z = 0.19.
                Part(o, "Scope", Mesh.Cylinder, Black, new Vector3(0, 0.15f, 0.08f), new Vector3(0.045f, 0.11f, 0.045f), new Vector3(90, 0, 0));
                Part(o, "Lens", Mesh.Sphere, Lens, new Vector3(0, 0.15f, 0.19f), new Vector3(0.04f, 0.04f, 0.01f));
                Part(o, "Magazine", Mesh.Box, Black, new Vector3(0, -0.06f, -0.1f), new Vector3(0.035f, 0.15f, 0.06f), new Vector3(-12, 0, 0));
                break;
            case M4A1:
                o.AddComponent(new MeshRenderer(body, Black));
                Part(o, "Stock", Mesh.Box, Tan, new Vector3(0, 0.025f, -0.2f), new Vector3(0.04f, 0.08f, 0.2f));
                Part(o, "Scope", Mesh.Cylinder, Black, new Vector3(0, 0.14f, 0.1f), new Vector3(0.04f, 0.08f, 0.04f), new Vector3(90, 0, 0));
                // Follows the scope's front end, 0.1 + 0.08 = 0.18; moving or lengthening the
                // scope means moving the lens.
                Part(o, "Lens", Mesh.Sphere, Lens, new Vector3(0, 0.14f, 0.18f), new Vector3(0.035f, 0.035f, 0.01f));
                Part(o, "Magazine", Mesh.Box, Tan, new Vector3(0, -0.055f, 0.13f), new Vector3(0.032f, 0.15f, 0.06f), new Vector3(-8, 0, 0));
                break;
            case VAL:
                o.AddComponent(new MeshRenderer(body, Black));
                // Reaches from z = 0.35 to 0.61. The VAL's body mesh has no barrel box, so this
                // part is all that shows of the barrel.
                Part(o, "Suppressor", Mesh.Cylinder, Steel, new Vector3(0, 0.06f, 0.48f), new Vector3(0.06f, 0.13f, 0.06f), new Vector3(90, 0, 0));
                Part(o, "Scope", Mesh.Cylinder, Black, new Vector3(0, 0.14f, 0.06f), new Vector3(0.04f, 0.1f, 0.04f), new Vector3(90, 0, 0));
                Part(o, "Lens", Mesh.Sphere, Lens, new Vector3(0, 0.14f, 0.16f), new Vector3(0.035f, 0.035f, 0.01f));
                Part(o, "Stock", Mesh.Box, Steel, new Vector3(0, 0.03f, -0.2f), new Vector3(0.02f, 0.09f, 0.22f));
                Part(o, "Magazine", Mesh.Box, Black, new Vector3(0, -0.045f, 0.12f), new Vector3(0.03f, 0.12f, 0.06f), new Vector3(-10, 0, 0));
                break;
            default:
                o.AddComponent(new MeshRenderer(body, Steel));
                // Offset to +X: it spans 0.03 to 0.15, while the housing ends at 0.065, so it
                // sticks out on that side.
                Part(o, "Drum", Mesh.Box, Olive, new Vector3(0.09f, -0.04f, 0.05f), new Vector3(0.12f, 0.16f, 0.2f));
                Part(o, "Handle", Mesh.Box, Black, new Vector3(0, 0.16f, 0.1f), new Vector3(0.03f, 0.03f, 0.25f));
                break;
        }
    }

    /// <summary>
    /// Joins the pieces that share the body's material into one mesh, drawn by a single renderer.
    /// Each box is given as full size, then centre, measured from the grip at the origin.
    /// </summary>
    static Mesh BodyMesh(int index)
    {
        var b = new MeshBuilder();
        switch (index)
        {
            case AK:
                b.AddBox(new Vector3(0.05f, 0.075f, 0.36f), new Vector3(0, 0.05f, 0.08f));    // receiver
                // Starts at z = 0.35 while the receiver ends at 0.26; the wooden handguard added
                // in BuildModel covers the gap.
                b.AddBox(new Vector3(0.022f, 0.022f, 0.42f), new Vector3(0, 0.06f, 0.56f));   // long barrel
                b.AddBox(new Vector3(0.012f, 0.04f, 0.02f), new Vector3(0, 0.1f, 0.72f));     // front sight
                b.AddBox(new Vector3(0.035f, 0.1f, 0.04f), new Vector3(0, -0.02f, 0f));       // grip
                break;
            case AUG:
                // Bullpup: the magazine sits behind the grip, the body runs back to the shoulder.
                b.AddBox(new Vector3(0.06f, 0.09f, 0.6f), new Vector3(0, 0.04f, 0.0f));
                b.AddBox(new Vector3(0.024f, 0.024f, 0.28f), new Vector3(0, 0.06f, 0.45f));
                b.AddBox(new Vector3(0.035f, 0.1f, 0.04f), new Vector3(0, -0.03f, 0.02f));
                b.AddBox(new Vector3(0.035f, 0.08f, 0.035f), new Vector3(0, -0.02f, 0.26f));  // fore grip
                break;
            case M4A1:
                b.AddBox(new Vector3(0.045f, 0.07f, 0.32f), new Vector3(0, 0.05f, 0.1f));
                b.AddBox(new Vector3(0.05f, 0.055f, 0.22f), new Vector3(0, 0.06f, 0.36f));     // rail guard
                // Starts at z = 0.44, inside the rail guard that ends at 0.47, so no gap shows
                // between them.
                b.AddBox(new Vector3(0.02f, 0.02f, 0.24f), new Vector3(0, 0.065f, 0.56f));
                b.AddBox(new Vector3(0.03f, 0.02f, 0.3f), new Vector3(0, 0.095f, 0.2f));      // top rail
                b.AddBox(new Vector3(0.035f, 0.1f, 0.035f), new Vector3(0, -0.02f, 0f));
                break;
            case VAL:
                b.AddBox(new Vector3(0.045f, 0.07f, 0.3f), new Vector3(0, 0.05f, 0.1f));
                b.AddBox(new Vector3(0.035f, 0.1f, 0.035f), new Vector3(0, -0.02f, 0f));
                b.AddBox(new Vector3(0.03f, 0.02f, 0.2f), new Vector3(0, 0.09f, 0.08f));
                break;
            default:
                // Six barrels round a spindle, a motor housing behind them.
                for (int i = 0; i < 6; i++)
                {
                    // Steps of 60 degrees at radius 0.04 around a centre at y = 0.02: barrel 0 is
                    // at x = 0.04 and barrel 3 at x = -0.04. Neighbours are 0.04 apart and 0.028
                    // thick, which leaves a gap of 0.012.
                    float a = i * MathF.Tau / 6f;
                    var at = new Vector3(MathF.Cos(a) * 0.04f, 0.02f + MathF.Sin(a) * 0.04f, 0.55f);
                    // The order matters, as System.Numerics applies the left matrix first: stretch
                    // along Y, lay along Z, then move into place. Moving before turning would
                    // swing the offset round the origin as well. Each barrel ends up spanning z =
                    // 0.2 to 0.9.
                    b.Append(Mesh.Cylinder, Matrix4x4.CreateScale(0.028f, 0.35f, 0.028f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at));
                }
                // The housing's front face is at 0.05 + 0.15 = 0.2, exactly where the barrels
                // begin.
                b.AddBox(new Vector3(0.13f, 0.13f, 0.3f), new Vector3(0, 0.02f, 0.05f));
                b.AddBox(new Vector3(0.12f, 0.03f, 0.03f), new Vector3(0, 0.02f, 0.6f));      // barrel clamp
                b.AddBox(new Vector3(0.04f, 0.1f, 0.04f), new Vector3(0, -0.07f, -0.02f));
                break;
        }
        return b.Build("Gun " + index);
    }
}
