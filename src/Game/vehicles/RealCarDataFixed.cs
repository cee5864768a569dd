using System.Numerics;

namespace Korvane.Game.Vehicles;

/// <summary>One car slot of a road: where a pooled car is shown, which side it drives and from which node.</summary>
[Serializable]
public sealed class RealCarDataFixed
{
    public Vector3 pos;
    /// <summary>Euler degrees.</summary>
    public Vector3 rot;
    /// <summary>Drives <see cref="Pathway.Path_L"/> forward through the nodes, else <see cref="Pathway.Path_R"/> backward.</summary>
    public bool isLeft;
    public int startIndex;
    /// <summary>Index of the road in the live road list while a car occupies the slot, else −1.</summary>
    public int PathIndex = -1;
    /// <summary>Index of the pooled car in the slot, else −1.</summary>
    public int realCarIndex = -1;
}
