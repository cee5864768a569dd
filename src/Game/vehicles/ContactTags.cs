using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>
/// Tags of what touched a trigger. A car is tagged on its body object while its colliders sit on the parts below
/// it, so the body that carries a collider speaks for it too.
/// </summary>
public static class ContactTags
{
    public static bool Is(Collider c, string tag) =>
        c.SceneObject.CompareTag(tag) || (c.AttachedRigidBody?.SceneObject.CompareTag(tag) ?? false);

    /// <summary>The object that carries the tag: the collider's own, else its body's.</summary>
    public static SceneObject Owner(Collider c) => c.AttachedRigidBody?.SceneObject ?? c.SceneObject;
}
