using System.Numerics;
using Korvane.Engine;

namespace Korvane.Content.Vehicles;

/// <summary>What kind of body a car model has beyond its hull and cabin.</summary>
public enum CarBodyStyle { Hatchback, Saloon, Pickup, Van, Sports, Police }

/// <summary>
/// One car model as numbers, in metres on the ground frame (y = 0 the road, z forward from the middle of the
/// wheelbase). The hull is lofted through <see cref="Hull"/> sections, the cabin through four: where the
/// windscreen and rear window meet the hull and the roof.
/// </summary>
public sealed record CarModel
{
    public required string Name { get; init; }
    public required CarBodyStyle Style { get; init; }
    public required float Length { get; init; }
    public required float Width { get; init; }
    public required float WheelBase { get; init; }
    public required float WheelRadius { get; init; }
    public float WheelWidth { get; init; } = 0.22f;
    /// <summary>Wheel centres this far in from the body's sides.</summary>
    public float WheelInset { get; init; } = 0.14f;
    public required float Mass { get; init; }
    public required float CentreOfMassHeight { get; init; }
    /// <summary>Centre of mass this far ahead of the middle of the wheelbase (engine in front).</summary>
    public float CentreOfMassForward { get; init; } = 0.15f;
    public required Korvane.Game.Vehicles.DriveType Drive { get; init; }
    /// <summary>Hull sections from rear to front: (z, bottom, top).</summary>
    public required (float z, float bottom, float top)[] Hull { get; init; }
    /// <summary>Cabin: rear base, rear roof, front roof and windscreen base z; roof height; roof inset from the sides.</summary>
    public required float CabinRearBase { get; init; }
    public required float CabinRearRoof { get; init; }
    public required float CabinFrontRoof { get; init; }
    public required float CabinFrontBase { get; init; }
    public required float Roof { get; init; }
    public float RoofInset { get; init; } = 0.18f;
    /// <summary>The cabin's floor line (the hull's top under it).</summary>
    public required float Belt { get; init; }
    public float Suspension { get; init; } = 0.24f;
    /// <summary>Body roll and pitch: spring natural frequency (Hz) and damping ratio of each corner.</summary>
    public float SpringHz { get; init; } = 1.5f;
    public float DampingRatio { get; init; } = 0.45f;
    /// <summary>Gearing from the drive's torque to the wheels, and the motor's power (kW) shared by the driven wheels.</summary>
    public float DriveRatio { get; init; } = 1.5f;
    public float PowerKw { get; init; } = 100f;
    /// <summary>Newtons per (m/s)² of air drag.</summary>
    public float AirDrag { get; init; } = 0.42f;
    public required Color[] Paints { get; init; }

    public float HalfWidth => Width * 0.5f;
    public float TrackHalf => HalfWidth - WheelInset;

    public static readonly CarModel Hatchback = new()
    {
        Name = "Hatchback", Style = CarBodyStyle.Hatchback, Length = 3.9f, Width = 1.72f, WheelBase = 2.45f, WheelRadius = 0.3f,
        Mass = 1000f, CentreOfMassHeight = 0.5f, Drive = Korvane.Game.Vehicles.DriveType.FrontWheelDrive,
        Hull = new[] { (-1.95f, 0.36f, 0.86f), (-1.88f, 0.3f, 0.95f), (1.05f, 0.3f, 0.95f), (1.8f, 0.3f, 0.8f), (1.95f, 0.36f, 0.66f) },
        CabinRearBase = -1.84f, CabinRearRoof = -1.62f, CabinFrontRoof = 0.2f, CabinFrontBase = 1.05f, Roof = 1.5f, Belt = 0.95f,
        DriveRatio = 1.3f, PowerKw = 75f,
        Paints = new[] { new Color(0.86f, 0.18f, 0.15f), new Color(0.95f, 0.78f, 0.2f), new Color(0.3f, 0.62f, 0.85f), new Color(0.92f, 0.92f, 0.9f) },
    };

    public static readonly CarModel Saloon = new()
    {
        Name = "Saloon", Style = CarBodyStyle.Saloon, Length = 4.6f, Width = 1.8f, WheelBase = 2.75f, WheelRadius = 0.32f,
        Mass = 1300f, CentreOfMassHeight = 0.52f, Drive = Korvane.Game.Vehicles.DriveType.RearWheelDrive,
        Hull = new[] { (-2.3f, 0.38f, 0.92f), (-2.2f, 0.32f, 1.0f), (1.35f, 0.32f, 1.0f), (2.15f, 0.32f, 0.84f), (2.3f, 0.38f, 0.7f) },
        CabinRearBase = -1.3f, CabinRearRoof = -0.72f, CabinFrontRoof = 0.45f, CabinFrontBase = 1.35f, Roof = 1.46f, Belt = 1.0f,
        DriveRatio = 1.6f, PowerKw = 115f,
        Paints = new[] { new Color(0.15f, 0.2f, 0.32f), new Color(0.55f, 0.56f, 0.58f), new Color(0.1f, 0.1f, 0.11f), new Color(0.45f, 0.12f, 0.12f) },
    };

    public static readonly CarModel Pickup = new()
    {
        Name = "Pickup", Style = CarBodyStyle.Pickup, Length = 5.1f, Width = 1.92f, WheelBase = 3.1f, WheelRadius = 0.38f, WheelWidth = 0.27f,
        Mass = 1750f, CentreOfMassHeight = 0.68f, CentreOfMassForward = 0.3f, Drive = Korvane.Game.Vehicles.DriveType.AllWheelDrive,
        Hull = new[] { (-2.55f, 0.5f, 1.12f), (-2.5f, 0.46f, 1.15f), (1.55f, 0.46f, 1.15f), (2.45f, 0.46f, 1.06f), (2.55f, 0.52f, 0.9f) },
        CabinRearBase = -0.25f, CabinRearRoof = -0.2f, CabinFrontRoof = 0.85f, CabinFrontBase = 1.55f, Roof = 1.9f, Belt = 1.15f,
        Suspension = 0.3f, SpringHz = 1.3f, AirDrag = 0.6f, DriveRatio = 1.8f, PowerKw = 130f,
        Paints = new[] { new Color(0.2f, 0.35f, 0.22f), new Color(0.75f, 0.72f, 0.65f), new Color(0.55f, 0.25f, 0.1f) },
    };

    public static readonly CarModel Van = new()
    {
        Name = "Van", Style = CarBodyStyle.Van, Length = 4.9f, Width = 1.9f, WheelBase = 3.0f, WheelRadius = 0.34f, WheelWidth = 0.24f,
        Mass = 1650f, CentreOfMassHeight = 0.72f, Drive = Korvane.Game.Vehicles.DriveType.RearWheelDrive,
        Hull = new[] { (-2.45f, 0.4f, 1.1f), (-2.42f, 0.36f, 1.12f), (1.75f, 0.36f, 1.12f), (2.35f, 0.36f, 1.0f), (2.45f, 0.42f, 0.82f) },
        CabinRearBase = -2.42f, CabinRearRoof = -2.38f, CabinFrontRoof = 1.05f, CabinFrontBase = 1.75f, Roof = 2.15f, Belt = 1.12f, RoofInset = 0.06f,
        Suspension = 0.28f, SpringHz = 1.4f, AirDrag = 0.7f, DriveRatio = 1.6f, PowerKw = 95f,
        Paints = new[] { new Color(0.93f, 0.93f, 0.9f), new Color(0.2f, 0.4f, 0.7f), new Color(0.85f, 0.55f, 0.15f) },
    };

    public static readonly CarModel Sports = new()
    {
        Name = "Sports", Style = CarBodyStyle.Sports, Length = 4.4f, Width = 1.92f, WheelBase = 2.6f, WheelRadius = 0.33f, WheelWidth = 0.27f,
        Mass = 1150f, CentreOfMassHeight = 0.42f, CentreOfMassForward = 0f, Drive = Korvane.Game.Vehicles.DriveType.AllWheelDrive,
        Hull = new[] { (-2.2f, 0.3f, 0.8f), (-2.1f, 0.22f, 0.86f), (0.9f, 0.22f, 0.8f), (2.05f, 0.22f, 0.58f), (2.2f, 0.28f, 0.48f) },
        CabinRearBase = -1.55f, CabinRearRoof = -0.75f, CabinFrontRoof = 0.05f, CabinFrontBase = 0.95f, Roof = 1.2f, Belt = 0.82f, RoofInset = 0.24f,
        Suspension = 0.18f, SpringHz = 1.9f, DampingRatio = 0.55f, AirDrag = 0.34f, DriveRatio = 1.3f, PowerKw = 220f,
        Paints = new[] { new Color(0.95f, 0.45f, 0.05f), new Color(0.9f, 0.1f, 0.1f), new Color(0.12f, 0.55f, 0.3f), new Color(0.95f, 0.85f, 0.1f) },
    };

    /// <summary>The police car: the saloon's body in dark blue with white doors and a light bar.</summary>
    public static readonly CarModel Police = Saloon with
    {
        Name = "Police", Style = CarBodyStyle.Police, Mass = 1350f, Drive = Korvane.Game.Vehicles.DriveType.AllWheelDrive,
        DriveRatio = 1.4f, PowerKw = 160f,
        Paints = new[] { new Color(0.08f, 0.12f, 0.28f) },
    };

    public static IReadOnlyList<CarModel> Civilian { get; } = new[] { Hatchback, Saloon, Pickup, Van, Sports };
}
