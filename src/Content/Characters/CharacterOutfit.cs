/*
 * Describes a character's look as a record: a style and a colour for the clothing pieces, plus
 * skin, hair and one accessory. Hero and Soldier return fixed looks, while Pedestrian rolls one
 * from a seed by picking from the small palettes held here. Callers vary a look by copying it with
 * a with-expression, as CharacterFactory.Soldier does for the skin and ClothingCatalogue.Dress
 * does for the clothes. A property that an initializer leaves out keeps the default given here.
 */
using Korvane.Engine;

namespace Korvane.Content.Characters;

/// <summary>
/// Pedestrian draws from the first four; Hoodie and Vest reach a hero through ClothingCatalogue.
/// </summary>
public enum ShirtStyle { TShirt, LongSleeve, Jacket, Tank, Hoodie, Vest }
public enum PantsStyle { Long, Shorts, Cargo, Track, Skirt }
public enum ShoeStyle { Trainers, Boots, Shoes, Sandals }
public enum HairStyle { Short, Buzz, Long, Ponytail, Bald }
public enum Accessory { None, Cap, Glasses, Bag, Helmet, Hat, Chain, Bandana }

/// <summary>What a character wears and looks like. Each clothing piece becomes its own meshes on the bones it covers.</summary>
public sealed record CharacterOutfit
{
    public Color Skin { get; init; } = new(0.87f, 0.67f, 0.53f);
    public HairStyle Hair { get; init; } = HairStyle.Short;
    public Color HairColor { get; init; } = new(0.18f, 0.12f, 0.08f);
    public ShirtStyle Shirt { get; init; } = ShirtStyle.TShirt;
    public Color ShirtColor { get; init; } = new(0.85f, 0.25f, 0.2f);
    public PantsStyle Pants { get; init; } = PantsStyle.Long;
    public Color PantsColor { get; init; } = new(0.2f, 0.25f, 0.45f);
    public Color ShoesColor { get; init; } = new(0.12f, 0.12f, 0.13f);
    /// <summary>
    /// Looks that don't set this, such as the female Hero and Pedestrian, follow the default, so
    /// changing it changes their footwear.
    /// </summary>
    public ShoeStyle Shoes { get; init; } = ShoeStyle.Trainers;
    public Accessory Accessory { get; init; } = Accessory.None;
    public Color AccessoryColor { get; init; } = new(0.15f, 0.15f, 0.17f);

    /// <summary>
    /// CharacterFactory.Soldier indexes this by seed modulo length (seed 7 gives 7 % 5 = 2), so
    /// reordering or resizing it changes the skin that existing seeds get.
    /// </summary>
    public static readonly Color[] SkinTones =
    {
        new(0.96f, 0.8f, 0.69f), new(0.87f, 0.67f, 0.53f), new(0.76f, 0.56f, 0.42f), new(0.55f, 0.38f, 0.26f), new(0.38f, 0.25f, 0.17f),
    };

    /// <summary>
    /// Hero and Soldier read entries 0 and 1 by position, so those two must stay in place.
    /// </summary>
    public static readonly Color[] HairColors =
    {
        new(0.08f, 0.06f, 0.05f), new(0.22f, 0.14f, 0.08f), new(0.45f, 0.3f, 0.16f), new(0.8f, 0.65f, 0.38f), new(0.55f, 0.55f, 0.55f),
    };

    static readonly Color[] ClothColors =
    {
        new(0.85f, 0.25f, 0.2f), new(0.2f, 0.45f, 0.8f), new(0.95f, 0.8f, 0.25f), new(0.25f, 0.6f, 0.35f), new(0.9f, 0.9f, 0.88f),
        new(0.55f, 0.3f, 0.6f), new(0.95f, 0.55f, 0.2f), new(0.3f, 0.3f, 0.33f), new(0.9f, 0.45f, 0.6f), new(0.2f, 0.65f, 0.7f),
    };

    static readonly Color[] TrouserColors =
    {
        new(0.2f, 0.25f, 0.45f), new(0.15f, 0.15f, 0.17f), new(0.45f, 0.38f, 0.28f), new(0.35f, 0.36f, 0.38f), new(0.3f, 0.22f, 0.15f),
    };

    /// <summary>The hero's default look for a build.</summary>
    public static CharacterOutfit Hero(CharacterBuild build) => build == CharacterBuild.Female
        ? new CharacterOutfit
        {
            Hair = HairStyle.Ponytail, HairColor = HairColors[1], Shirt = ShirtStyle.Jacket, ShirtColor = new(0.15f, 0.15f, 0.18f),
            Pants = PantsStyle.Long, PantsColor = new(0.2f, 0.28f, 0.5f), ShoesColor = new(0.85f, 0.85f, 0.85f),
        }
        : new CharacterOutfit
        {
            Hair = HairStyle.Short, HairColor = HairColors[0], Shirt = ShirtStyle.Jacket, ShirtColor = new(0.25f, 0.3f, 0.22f),
            Pants = PantsStyle.Long, PantsColor = new(0.14f, 0.14f, 0.16f), Shoes = ShoeStyle.Boots, ShoesColor = new(0.35f, 0.22f, 0.12f),
        };

    /// <summary>Olive uniform, camouflage-brown trousers, black boots and a helmet.</summary>
    public static CharacterOutfit Soldier() => new()
    {
        Skin = SkinTones[2], Hair = HairStyle.Buzz, HairColor = HairColors[0], Shirt = ShirtStyle.LongSleeve,
        ShirtColor = new(0.3f, 0.36f, 0.2f), Pants = PantsStyle.Long, PantsColor = new(0.38f, 0.34f, 0.22f),
        ShoesColor = new(0.07f, 0.07f, 0.07f), Accessory = Accessory.Helmet, AccessoryColor = new(0.26f, 0.3f, 0.17f),
    };

    /// <summary>A random townsperson; the same seed gives the same look.</summary>
    public static CharacterOutfit Pedestrian(int seed, CharacterBuild build)
    {
        // One generator feeds all the choices below, each taking the next number in turn. Adding,
        // removing or reordering a draw gives existing seeds a different look.
        var r = new Random(seed);
        T Pick<T>(T[] a) => a[r.Next(a.Length)];
        // Repeated entries act as weights: Short fills two of the four male places, so half the
        // men get it. Either branch draws once, so the later picks stay in step for both builds.
        var hair = build == CharacterBuild.Female
            ? Pick(new[] { HairStyle.Long, HairStyle.Ponytail, HairStyle.Short })
            : Pick(new[] { HairStyle.Short, HairStyle.Buzz, HairStyle.Short, HairStyle.Bald });
        var acc = Pick(new[] { Accessory.None, Accessory.None, Accessory.Cap, Accessory.Glasses, Accessory.Bag });
        // Initializers run in written order, so the order of these properties is part of what a
        // seed means.
        return new CharacterOutfit
        {
            Skin = Pick(SkinTones), Hair = hair, HairColor = Pick(HairColors),
            Shirt = Pick(new[] { ShirtStyle.TShirt, ShirtStyle.LongSleeve, ShirtStyle.Jacket, ShirtStyle.Tank }), ShirtColor = Pick(ClothColors),
            Pants = r.Next(4) == 0 ? PantsStyle.Shorts : PantsStyle.Long, PantsColor = Pick(TrouserColors),
            ShoesColor = Pick(new[] { new Color(0.12f, 0.12f, 0.13f), new Color(0.9f, 0.9f, 0.9f), new Color(0.4f, 0.25f, 0.15f) }),
            Accessory = acc, AccessoryColor = Pick(ClothColors) * 0.8f,
        };
    }
}
