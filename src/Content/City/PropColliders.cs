using System.Numerics;
using Korvane.Engine;

namespace Korvane.Content.City;

/// <summary>
/// The collider of a piece of street furniture. Round things (bins, poles, trunks, bollards, cones) get upright
/// capsules, so a hero or a car brushing one slides round it instead of stopping dead on a flat face.
/// </summary>
public static class PropColliders
{
    public static bool IsRound(StaticKind kind) =>
        kind is StaticKind.TrashCan or StaticKind.Pole or StaticKind.Tree or StaticKind.Bollard or StaticKind.Cone;

    /// <param name="size">full extents of the prop's box</param>
    public static Collider For(StaticKind kind, Vector3 size, Vector3 center)
    {
        if (!IsRound(kind)) return new BoxCollider(size, center);
        float radius = MathF.Min(size.X, size.Z) * 0.5f;
        return new CapsuleCollider(radius, MathF.Max(size.Y, radius * 2f), CapsuleAxis.Y, center);
    }
}
