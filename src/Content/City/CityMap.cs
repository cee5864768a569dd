using System.Numerics;
using Korvane.Engine;

namespace Korvane.Content.City;

/// <summary>The district's data on its root object, for whatever needs the roads, walks or spawn points.</summary>
public sealed class CityMap : Component
{
    public CityLayout Layout { get; }
    /// <summary>
    /// The scene object each static collision box's collider belongs on, in the order of
    /// <see cref="CityLayout.StaticBoxes"/>. Several ground boxes share their ground batch; use
    /// <see cref="LocalPose"/> for the collider's pose on its object.
    /// </summary>
    public IReadOnlyList<SceneObject> BoxObjects { get; }

    /// <summary>Centre and rotation of box i in its object's own frame.</summary>
    public (Vector3 center, Quaternion rotation) LocalPose(int i)
    {
        var box = Layout.StaticBoxes[i];
        var t = BoxObjects[i].Transform;
        return (t.InverseTransformPoint(box.Center), Quaternion.Normalize(Quaternion.Inverse(t.Rotation) * box.Rotation));
    }

    public CityMap(CityLayout layout, IReadOnlyList<SceneObject> boxObjects)
    {
        Layout = layout;
        BoxObjects = boxObjects;
    }
}
