/*
 * Supplies the city's colours in two ways that differ in lifetime. The colour values are static,
 * so code can read them without an instance, while the five materials are created anew with each
 * CityPalette. Code that builds one district has to pass a single palette around, because a second
 * instance brings five more materials and splits the batches. Ground, Painted and Glass have a
 * white base so that the vertex colours decide what is seen; Lamp and Water carry a tint of their
 * own.
 */
using Korvane.Engine;

namespace Korvane.Content.City;

/// <summary>
/// The district's colours and its handful of shared materials. Surfaces take their colour from vertex colours,
/// so the whole city draws with five materials and the static batches stay few.
/// </summary>
public sealed class CityPalette
{
    /// <summary>
    /// The order matters as much as the values: Facade picks by position, so inserting, removing or
    /// moving an entry recolours whatever was chosen by index. The table must keep at least one
    /// entry, since Facade divides by its length.
    /// </summary>
    static readonly Color[] Facades =
    {
        new(0.86f, 0.62f, 0.42f), new(0.62f, 0.74f, 0.86f), new(0.92f, 0.86f, 0.66f), new(0.66f, 0.78f, 0.6f),
        new(0.84f, 0.5f, 0.46f), new(0.8f, 0.8f, 0.84f), new(0.95f, 0.93f, 0.88f), new(0.58f, 0.56f, 0.66f),
        new(0.76f, 0.66f, 0.54f), new(0.52f, 0.66f, 0.7f),
    };

    /// <summary>
    /// Follows the table's length, so code that picks an index below it needs no change when a
    /// colour is added.
    /// </summary>
    public static int FacadeCount => Facades.Length;
    /// <summary>
    /// Wraps an index of either sign into the table. C#'s % keeps the sign of the left operand,
    /// hence the added length and second %: with ten colours, 23 gives 3, and -3 gives -3, then 7,
    /// then 7.
    /// </summary>
    public static Color Facade(int i) => Facades[((i % Facades.Length) + Facades.Length) % Facades.Length];

    public static readonly Color Asphalt = new(0.2f, 0.21f, 0.23f);
    public static readonly Color AsphaltLight = new(0.27f, 0.28f, 0.3f);
    public static readonly Color LineWhite = new(0.93f, 0.93f, 0.9f);
    public static readonly Color LineYellow = new(0.95f, 0.78f, 0.2f);
    public static readonly Color Sidewalk = new(0.68f, 0.67f, 0.64f);
    public static readonly Color SidewalkJoint = new(0.6f, 0.59f, 0.57f);
    public static readonly Color Kerb = new(0.82f, 0.81f, 0.78f);
    public static readonly Color Plot = new(0.5f, 0.5f, 0.49f);
    public static readonly Color Grass = new(0.38f, 0.6f, 0.3f);
    public static readonly Color Path = new(0.8f, 0.72f, 0.56f);
    public static readonly Color Paving = new(0.74f, 0.67f, 0.56f);
    public static readonly Color Stone = new(0.56f, 0.54f, 0.5f);
    public static readonly Color Roof = new(0.38f, 0.38f, 0.4f);
    public static readonly Color RoofDetail = new(0.7f, 0.71f, 0.73f);
    public static readonly Color GlassTint = new(0.32f, 0.44f, 0.56f);
    public static readonly Color ShopGlass = new(0.2f, 0.27f, 0.33f);
    public static readonly Color Metal = new(0.3f, 0.32f, 0.35f);
    public static readonly Color SignalBox = new(0.14f, 0.15f, 0.16f);
    public static readonly Color Timber = new(0.5f, 0.38f, 0.27f);
    public static readonly Color Hull = new(0.92f, 0.92f, 0.94f);
    public static readonly Color HullStripe = new(0.2f, 0.32f, 0.55f);
    public static readonly Color Bark = new(0.42f, 0.3f, 0.2f);
    public static readonly Color Leaves = new(0.3f, 0.55f, 0.25f);
    public static readonly Color ConeOrange = new(0.98f, 0.45f, 0.08f);
    public static readonly Color Wood = new(0.6f, 0.42f, 0.25f);
    public static readonly Color BinGreen = new(0.18f, 0.36f, 0.26f);
    public static readonly Color WaterShallow = new(0.2f, 0.52f, 0.66f);
    public static readonly Color Land = new(0.46f, 0.52f, 0.4f);
    /// <summary>Shop sign boards, and the pale lettering strip on them.</summary>
    public static readonly Color[] Signs =
    {
        new(0.78f, 0.16f, 0.14f), new(0.12f, 0.36f, 0.7f), new(0.14f, 0.55f, 0.3f), new(0.95f, 0.7f, 0.12f),
        new(0.55f, 0.2f, 0.55f), new(0.9f, 0.42f, 0.1f), new(0.1f, 0.1f, 0.12f),
    };
    public static readonly Color SignLetters = new(0.97f, 0.96f, 0.9f);

    /// <summary>Road, sidewalk, kerb, lawn and marking surfaces.</summary>
    public Material Ground { get; } = new("City Ground", Color.White);
    /// <summary>Facades, roofs and props.</summary>
    public Material Painted { get; } = new("City Painted", Color.White);
    /// <summary>Window glass, with a little glow so facades read at a distance.</summary>
    public Material Glass { get; } = new("City Glass", Color.White) { Emission = 0.12f };
    /// <summary>Lamp heads.</summary>
    public Material Lamp { get; } = new("City Lamp", new Color(1f, 0.95f, 0.8f)) { Emission = 0.9f };
    /// <summary>
    /// Sets Waves, which the other four materials leave at its default, so the sea needs a material
    /// of its own and can't be merged into Ground.
    /// </summary>
    public Material Water { get; } = new("City Sea", new Color(0.16f, 0.42f, 0.62f)) { Emission = 0.05f, Waves = 1f };

    /// <summary>
    /// Builds a new array on each read, but it holds this palette's own material instances, so a
    /// change made to one through the list reaches the surfaces using it. A material added to the
    /// class has to be added here by hand too.
    /// </summary>
    public IEnumerable<Material> All => new[] { Ground, Painted, Glass, Lamp, Water };
}
