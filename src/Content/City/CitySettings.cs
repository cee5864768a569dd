namespace Korvane.Content.City;

/// <summary>The knobs of the district generator. The same settings always give the same district.</summary>
public sealed record CitySettings
{
    /// <summary>The seed of the shipped district; players learn its streets, so it never changes by run.</summary>
    public const int DistrictSeed = 20261;

    public int Seed { get; init; } = DistrictSeed;
    public int BlocksX { get; init; } = 6;
    public int BlocksZ { get; init; } = 6;
    /// <summary>Kerb to kerb across a road: four lanes, the traffic lines sit 5 m either side of the centre.</summary>
    public float RoadWidth { get; init; } = 14f;
    /// <summary>Kerb to kerb across a block.</summary>
    public float BlockSize { get; init; } = 44f;
    public float SidewalkWidth { get; init; } = 4f;
    public float KerbHeight { get; init; } = 0.15f;
    public float KerbWidth { get; init; } = 0.3f;
    /// <summary>Depth of the built-up strips beyond the ring roads on the landward sides.</summary>
    public float EdgeDepth { get; init; } = 30f;
    /// <summary>Width of the seaside walk between the south road and the quay edge.</summary>
    public float PromenadeWidth { get; init; } = 12f;
    public float FloorHeight { get; init; } = 3.2f;
    public int MinFloors { get; init; } = 2;
    public int MaxFloors { get; init; } = 16;
    /// <summary>Spacing of street lights along a sidewalk.</summary>
    public float LightSpacing { get; init; } = 19f;
    /// <summary>Spacing of traffic route nodes along a straight road.</summary>
    public float RouteNodeSpacing { get; init; } = 14f;

    public float Pitch => RoadWidth + BlockSize;
}
