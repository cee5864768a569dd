using System.Numerics;
using Korvane.Content.Audio;
using Korvane.Content.Vehicles;
using Korvane.Engine;

namespace Korvane.Content.Traffic;

/// <summary>
/// Traffic and police cars built on the car models: a traffic car drives its lane at a town pace with a sensor
/// fan at its front bumper and a horn; the police car "Traffic/PoliceCar" chases the hero with siren and light bar.
/// </summary>
public static class TrafficCars
{
    public const string PoliceCarPath = "Traffic/PoliceCar";

    /// <summary>Town pace for traffic (km/h, the unit of the wheel-speed formula) and a brake that stops it in time.</summary>
    public const float TrafficTopSpeed = 42f, TrafficBrakeTorque = 1400f;
    public const float PoliceTopSpeed = 95f;

    static readonly Lazy<AudioClip> SirenClip = new(() => new AudioClip("siren", 2 * 22050, 22050, 1, () => Siren(22050, 2 * 22050)));

    /// <summary>Registers the police car at its own path and at the vehicles' police car path, which missions'
    /// police spots take their car from.</summary>
    public static void Register(ResourceStore store)
    {
        store.Register(PoliceCarPath, () => PoliceCar(Vector3.Zero, 0f));
        store.Register(VehicleContent.PoliceCar, () => PoliceCar(Vector3.Zero, 0f));
    }

    /// <summary>A pooled traffic car (hidden until placed on a slot).</summary>
    public static SceneObject TrafficCar(int index)
    {
        var models = CarModel.Civilian;
        var m = models[index % models.Count];
        var car = CarFactory.Build(m, paint: index / models.Count + index * 7, trafficCar: true);
        car.Name = $"Traffic {m.Name} {index + 1}";
        var drive = car.GetComponent<WheelDrive>()!;
        drive.max_speed_AI = TrafficTopSpeed;
        drive.maxBrakeTorque = TrafficBrakeTorque;
        drive.Sensor = AddSensor(car, m);
        drive.horn = car.AddComponent(new AudioSource { Clip = SoundBank.Get(SoundBank.Horn), SpatialBlend = 1f, Volume = 0.7f, MinDistance = 5f, MaxDistance = 80f });
        return car;
    }

    /// <summary>A police car at a place and heading, chasing the hero from its first frame.</summary>
    public static SceneObject PoliceCar(Vector3 position, float yaw)
    {
        var m = CarModel.Police;
        var car = CarFactory.Build(m, trafficCar: false);
        car.Name = "Police car";
        car.Transform.Position = position + Vector3.UnitY * CarFactory.RestHeight(m);
        car.Transform.Rotation = Transform.FromEuler(0, yaw, 0);
        var drive = car.GetComponent<WheelDrive>()!;
        // Its own light bar materials, so that flashing one car does not flash every police car.
        MeshRenderer? Lamp(string name)
        {
            var r = car.Transform.Find(name)?.SceneObject.GetComponent<MeshRenderer>();
            if (r?.Material != null) r.Material = r.Material.Clone();
            return r;
        }
        var red = Lamp("SirenRed");
        var blue = Lamp("SirenBlue");
        if (red?.Material != null) red.Material.Color = new Color(1f, 0.12f, 0.1f);
        if (blue?.Material != null) blue.Material.Color = new Color(0.15f, 0.35f, 1f);
        var horn = car.AddComponent(new AudioSource { Clip = SoundBank.Get(SoundBank.Horn), SpatialBlend = 1f, Volume = 0.7f, MinDistance = 5f });
        var siren = car.AddComponent(new AudioSource { Clip = SirenClip.Value, Loop = true, SpatialBlend = 1f, Volume = 0.8f, MinDistance = 10f, MaxDistance = 250f });
        car.AddComponent(new AI_police_car
        {
            WheelFL = drive.wheelFL, WheelFR = drive.wheelFR, Sensor = AddSensor(car, m), horn = horn, siren = siren,
            sirenRed = red, sirenBlue = blue, max_speed_AI = PoliceTopSpeed,
        });
        return car;
    }

    /// <summary>The sensor sits at the middle of the front bumper, at bonnet height.</summary>
    static SceneObject AddSensor(SceneObject car, CarModel m)
    {
        var s = new SceneObject("Sensor", car);
        float front = m.Hull[^1].z - m.CentreOfMassForward;
        s.Transform.LocalPosition = new Vector3(0, m.Belt - 0.2f - m.CentreOfMassHeight, front + 0.25f);
        return s;
    }

    /// <summary>A wailing siren: a tone sweeping up and down twice a second's worth, with a harmonic.</summary>
    static float[] Siren(int rate, int frames)
    {
        var s = new float[frames];
        double phase = 0;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)rate;
            float sweep = 0.5f - 0.5f * MathF.Cos(t * MathF.PI); // one rise and fall over the two seconds
            float f = 650f + 550f * sweep;
            phase += f / rate;
            float x = MathF.Sin((float)(phase * 2 * Math.PI)) * 0.7f + MathF.Sin((float)(phase * 4 * Math.PI)) * 0.2f;
            s[i] = x * 0.6f;
        }
        return s;
    }
}
