using System.Collections.Concurrent;
using System.Numerics;
using Korvane.Content.Audio;
using Korvane.Content.Effects;
using Korvane.Engine;

namespace Korvane.Content.Vehicles;

/// <summary>
/// Assembles a drivable car from a model: the body on its rigid body (origin at the centre of mass), colliders
/// on children tagged "Car", four wheels on springs with their meshes, the seat and the exit point, the engine
/// sound, lamps, and the explosion with its flame, smoke and burnt-out look.
/// </summary>
public static class CarFactory
{
    static readonly ConcurrentDictionary<Color, Material> Paints = new();
    static readonly Material GlassMat = new("Car glass", new Color(0.2f, 0.27f, 0.34f));
    static readonly Material TrimMat = new("Car trim", Color.White);
    static readonly Material LampMat = new("Car lamps", Color.White) { Emission = 0.85f };
    static readonly Material DeadLampMat = new("Car lamps burnt", new Color(0.12f, 0.11f, 0.1f));
    static readonly Material WheelMat = new("Car wheel", Color.White);
    static readonly Material Burnt = new("Car burnt", new Color(0.1f, 0.09f, 0.085f));
    static readonly Material SirenMat = new("Police siren", Color.White) { Emission = 0.9f };

    static Material PaintOf(Color c) => Paints.GetOrAdd(c, k => new Material("Car paint", k));

    public const string SeatName = "PlayerSit", StandName = "PlayerStand";

    /// <summary>Builds a car; <paramref name="paint"/> picks one of the model's colours (wrapping).</summary>
    public static SceneObject Build(CarModel m, int paint = 0, bool trafficCar = false)
    {
        var meshes = CarMeshes.For(m);
        var car = new SceneObject(m.Name) { Tag = "Car", Layer = Layers.Vehicle };

        var paintMat = PaintOf(m.Paints[((paint % m.Paints.Length) + m.Paints.Length) % m.Paints.Length]);
        var hp = new Korvane.Game.Vehicles.VehicleHP { burntMaterial = Burnt, deadLampMaterial = DeadLampMat };
        MeshRenderer Part(string name, Mesh mesh, Material mat, bool burns = true)
        {
            var o = new SceneObject(name, car) { Layer = Layers.Vehicle };
            var r = o.AddComponent(new MeshRenderer(mesh, mat));
            if (burns) hp.burntRenderers.Add(r);
            return r;
        }
        Part("Paint", meshes.Paint, paintMat);
        Part("Glass", meshes.Glass, GlassMat);
        Part("Trim", meshes.Trim, TrimMat);
        hp.lamps.Add(Part("Lamps", meshes.Lamps, LampMat, burns: false));
        if (meshes.SirenRed != null) { Part("SirenRed", meshes.SirenRed, SirenMat, burns: false); }
        if (meshes.SirenBlue != null) { Part("SirenBlue", meshes.SirenBlue, SirenMat, burns: false); }

        // Colliders: the hull and the cabin, on children at the car's origin so that their position is the car's.
        float comY = m.CentreOfMassHeight, comZ = m.CentreOfMassForward;
        var (zr, br, _) = m.Hull[0];
        var (zf, _, _) = m.Hull[^1];
        float hullBottom = m.Hull[1].bottom;
        var hull = new SceneObject("Body", car) { Tag = "Car", Layer = Layers.Vehicle };
        hull.AddComponent(new BoxCollider(new Vector3(m.Width, m.Belt - hullBottom, zf - zr),
            new Vector3(0, (m.Belt + hullBottom) * 0.5f - comY, (zf + zr) * 0.5f - comZ)));
        var cabin = new SceneObject("Cabin", car) { Tag = "Car", Layer = Layers.Vehicle };
        float cabLen = m.CabinFrontBase - m.CabinRearBase;
        cabin.AddComponent(new BoxCollider(new Vector3(m.Width * 0.86f, m.Roof - m.Belt, cabLen * 0.85f),
            new Vector3(0, (m.Roof + m.Belt) * 0.5f - comY, (m.CabinFrontBase + m.CabinRearBase) * 0.5f - comZ)));
        _ = br;

        var body = car.AddComponent(new RigidBody { Mass = m.Mass, Drag = 0f, AngularDrag = 0.05f, Interpolate = true });
        _ = body;

        // Wheels: the object sits at the top of the suspension; its first child is the visible wheel.
        float corner = m.Mass * 0.25f;
        float spring = corner * MathF.Pow(2f * MathF.PI * m.SpringHz, 2f);
        float damper = 2f * m.DampingRatio * MathF.Sqrt(spring * corner);
        float sag = corner * 9.81f / spring;
        float top = MathF.Max(0.05f, m.Suspension - sag) + m.WheelRadius;
        var wheels = new List<Wheel>();
        foreach (var (name, x, z) in new[] { ("FL", -1f, 1f), ("FR", 1f, 1f), ("RL", -1f, -1f), ("RR", 1f, -1f) })
        {
            var w = new SceneObject("Wheel " + name, car) { Layer = Layers.Vehicle };
            w.Transform.LocalPosition = new Vector3(x * m.TrackHalf, top - comY, z * m.WheelBase * 0.5f - comZ);
            wheels.Add(w.AddComponent(new Wheel
            {
                Radius = m.WheelRadius, SuspensionDistance = m.Suspension, Spring = spring, Damper = damper, WheelMass = 18f,
                // The rear holds a little more than the front: a car that runs wide rather than spins.
                SidewaysGrip = z < 0f ? 1.2f : 1f,
                DriveRatio = m.DriveRatio, MaxMotorPower = m.PowerKw * 1000f / (m.Drive == Korvane.Game.Vehicles.DriveType.AllWheelDrive ? 4f : 2f),
                GroundMask = PhysicsWorld.DefaultQueryMask & ~(1 << Layers.Vehicle) & ~(1 << Layers.Player) & ~(1 << Layers.Pedestrian)
                             & ~(1 << Layers.EnemyBase) & ~(1 << Layers.EnemyDamagable) & ~(1 << Layers.Ragdoll),
            }));
            var visual = new SceneObject("Visual", w) { Layer = Layers.Vehicle };
            visual.Transform.LocalPosition = new Vector3(0, -(m.Suspension - sag), 0);
            hp.burntRenderers.Add(visual.AddComponent(new MeshRenderer(meshes.Wheel, WheelMat) { FarMesh = meshes.FarWheel, FarDistance = CarMeshes.FarWheelDistance }));
        }

        var seat = new SceneObject(SeatName, car);
        seat.Transform.LocalPosition = new Vector3(-m.HalfWidth * 0.38f, m.Belt - 0.55f - comY, (m.CabinFrontBase + m.CabinRearBase) * 0.5f - 0.15f - comZ);
        var stand = new SceneObject(StandName, car);
        stand.Transform.LocalPosition = new Vector3(-m.HalfWidth - 0.7f, -comY, seat.Transform.LocalPosition.Z);

        var engine = car.AddComponent(new AudioSource
        {
            Clip = SoundBank.Get(SoundBank.EngineLoop), Loop = true, SpatialBlend = 1f, Volume = 0.55f, MinDistance = 4f, MaxDistance = 120f,
        });

        // The explosion: a burst and a flame that keeps burning, a column of smoke, the bang and the crackle.
        var flameRoot = KorvaneEffects.BuildFire();
        flameRoot.Name = "Flame";
        flameRoot.Transform.SetParent(car.Transform, false);
        flameRoot.Transform.LocalPosition = new Vector3(0, m.Belt - comY, (m.CabinFrontBase + zf) * 0.5f - comZ);
        var blast = KorvaneEffects.BuildExplosion();
        blast.Transform.SetParent(flameRoot.Transform, false);
        foreach (var e in flameRoot.GetComponentsInChildren<ParticleEmitter>(true)) e.PlayOnEnable = false;
        // A car fire: wider and taller than a bin fire, over the whole engine bay.
        var fire = flameRoot.GetComponent<ParticleEmitter>()!;
        fire.Radius = m.HalfWidth * 0.7f;
        fire.Rate = 60f;
        fire.MaxParticles = 80;
        fire.Size = new ValueRange(0.9f, 1.5f);
        fire.Speed = new ValueRange(1.2f, 2.6f);
        var smoke = KorvaneEffects.BuildSmoke();
        smoke.Transform.SetParent(car.Transform, false);
        smoke.Transform.LocalPosition = new Vector3(0, m.Roof - comY, 0);
        foreach (var e in smoke.GetComponentsInChildren<ParticleEmitter>(true)) { e.PlayOnEnable = false; e.Looping = true; }
        var bang = new SceneObject("ExplosionSound", car);
        var bangSrc = bang.AddComponent(new AudioSource { Clip = SoundBank.Get(SoundBank.Explosion), SpatialBlend = 1f, Volume = 1f, MinDistance = 8f });
        var crackle = new SceneObject("FireSound", car);
        var crackleSrc = crackle.AddComponent(new AudioSource { Clip = SoundBank.Get(SoundBank.FireLoop), Loop = true, SpatialBlend = 1f, Volume = 0.6f, MinDistance = 3f });
        hp._flameEffect = flameRoot.GetComponent<ParticleEmitter>();
        hp._smokeEffect = smoke.GetComponent<ParticleEmitter>();
        hp._explosionSound = bangSrc;
        hp._fireSound = crackleSrc;

        var vehicle = car.AddComponent(new Korvane.Game.Vehicles.Vehicle { PlayerSit = seat.Transform, PlayerStand = stand.Transform, IdleSound = engine });
        var drive = car.AddComponent(new Korvane.Game.Vehicles.WheelDrive
        {
            driveType = m.Drive, is_AIVehicle = trafficCar, wheelShape = car, airDrag = m.AirDrag,
            wheelFL = wheels[0], wheelFR = wheels[1],
        });
        car.AddComponent(hp);
        car.AddComponent(new Korvane.Game.Vehicles.VehicleGN());
        _ = vehicle; _ = drive;
        return car;
    }

    /// <summary>How high above the road the car's origin rests, for placing it.</summary>
    public static float RestHeight(CarModel m) => m.CentreOfMassHeight;
}
