using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>
/// A road: its nodes are its child objects (depth first). Traffic drives 5 metres to either side of the node
/// chain: <see cref="Path_L"/> on each node's right going forward, <see cref="Path_R"/> on its left going back.
/// </summary>
public sealed class Pathway : Behaviour
{
    public const float SideOffset = 5f;

    public List<Vector3> Path_L = new();
    public List<Vector3> Path_R = new();
    public RealCarDataFixed[] myRealCarsData = Array.Empty<RealCarDataFixed>();

    protected override void OnCreated() => BuildPaths();

    /// <summary>Rebuilds both driven lines from the active nodes under the road.</summary>
    public void BuildPaths()
    {
        Path_L.Clear();
        Path_R.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) AddNodes(children[i]);
    }

    void AddNodes(Transform t)
    {
        if (!t.SceneObject.ActiveSelf) return;
        var p = t.Position;
        var left = t.Left;
        Path_L.Add(p - SideOffset * left);
        Path_R.Add(p + SideOffset * left);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) AddNodes(children[i]);
    }
}
