/*
 * Creates one shared physics material per surface, which the bullet decal table refers to when
 * pairing each surface with its mark and spray.
 */
using System.Numerics;
using Korvane.Content.Audio;
using Korvane.Content.Effects;
using Korvane.Engine;

namespace Korvane.Content.Weapons;

/// <summary>The surfaces bullets can tell apart, by physics material name.</summary>
public static class Surfaces
{
    public static readonly PhysicsMaterial Concrete = new("Concrete", 0.7f);
    public static readonly PhysicsMaterial Metal = new("Metal", 0.45f);
    public static readonly PhysicsMaterial Wood = new("Wood", 0.6f);
    public static readonly PhysicsMaterial Glass = new("Glass", 0.3f);
    public static readonly PhysicsMaterial Grass = new("Grass", 0.8f);

    /// <summary>
    /// Keep this below the fields: static initializers run in textual order, so above them the
    /// array would hold nulls.
    /// </summary>
    public static IReadOnlyList<PhysicsMaterial> All { get; } = new[] { Concrete, Metal, Wood, Glass, Grass };
}
