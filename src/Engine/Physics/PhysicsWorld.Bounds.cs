using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>World boxes of every static, solid collider on the masked layers, read from the broad phase (for
    /// baking navigation and the like without touching physics types).</summary>
    public void StaticSolidBounds(int layerMask, List<(Vector3 min, Vector3 max)> boxes)
    {
        var proxies = new List<IDynamicTreeProxy>();
        var everything = new JBoundingBox(new JVector(-1e6f), new JVector(1e6f));
        _tree.Query(proxies, everything);
        foreach (var p in proxies)
        {
            if (p is not IColliderShape owned || p is not RigidBodyShape shape) continue;
            var c = owned.Owner;
            if (c.IsTrigger || c.Body == null || !c.Body.IsStatic || !LayerTable.InMask(c.Layer, layerMask)) continue;
            var bb = shape.WorldBoundingBox;
            boxes.Add((bb.Min, bb.Max));
        }
    }
}
