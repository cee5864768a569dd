using Korvane.Engine;

namespace Korvane.Content.Characters;

/// <summary>
/// The clothing shop's stock: six shirts, pants, shoes and accessories for each hero, in shop order. Item 0 of each
/// category is the hero's own default piece; the others differ in cut, colour or both.
/// </summary>
public static class ClothingCatalogue
{
    public const int Items = 6;

    public readonly record struct Shirt(string Name, ShirtStyle Style, Color Color);
    public readonly record struct Pants(string Name, PantsStyle Style, Color Color);
    public readonly record struct Shoes(string Name, ShoeStyle Style, Color Color);
    public readonly record struct Extra(string Name, Accessory Kind, Color Color);

    // Neighbours differ in cut (and mostly colour too): a tee, a shirt, a hoodie, a jacket, a vest, a tank top.
    public static readonly Shirt[] MaleShirts =
    {
        new("Field Jacket", ShirtStyle.Jacket, new(0.25f, 0.3f, 0.22f)),
        new("Red Tee", ShirtStyle.TShirt, new(0.82f, 0.18f, 0.16f)),
        new("Grey Hoodie", ShirtStyle.Hoodie, new(0.5f, 0.52f, 0.55f)),
        new("White Tank", ShirtStyle.Tank, new(0.92f, 0.92f, 0.9f)),
        new("Denim Vest", ShirtStyle.Vest, new(0.25f, 0.36f, 0.6f)),
        new("Navy Shirt", ShirtStyle.LongSleeve, new(0.14f, 0.2f, 0.42f)),
    };

    public static readonly Shirt[] FemaleShirts =
    {
        new("Black Jacket", ShirtStyle.Jacket, new(0.15f, 0.15f, 0.18f)),
        new("Pink Tee", ShirtStyle.TShirt, new(0.92f, 0.45f, 0.62f)),
        new("Teal Tank", ShirtStyle.Tank, new(0.15f, 0.62f, 0.66f)),
        new("Purple Hoodie", ShirtStyle.Hoodie, new(0.5f, 0.26f, 0.62f)),
        new("Red Vest", ShirtStyle.Vest, new(0.75f, 0.14f, 0.16f)),
        new("White Shirt", ShirtStyle.LongSleeve, new(0.94f, 0.94f, 0.92f)),
    };

    // Jeans, chinos, shorts, cargo pants, track pants; the female set has a skirt.
    public static readonly Pants[] MalePants =
    {
        new("Black Trousers", PantsStyle.Long, new(0.14f, 0.14f, 0.16f)),
        new("Blue Jeans", PantsStyle.Long, new(0.2f, 0.3f, 0.55f)),
        new("Khaki Shorts", PantsStyle.Shorts, new(0.62f, 0.54f, 0.36f)),
        new("Cargo Pants", PantsStyle.Cargo, new(0.36f, 0.38f, 0.24f)),
        new("Track Pants", PantsStyle.Track, new(0.55f, 0.1f, 0.12f)),
        new("Beige Chinos", PantsStyle.Long, new(0.82f, 0.74f, 0.56f)),
    };

    public static readonly Pants[] FemalePants =
    {
        new("Blue Jeans", PantsStyle.Long, new(0.2f, 0.28f, 0.5f)),
        new("Black Track Pants", PantsStyle.Track, new(0.08f, 0.08f, 0.1f)),
        new("Denim Shorts", PantsStyle.Shorts, new(0.35f, 0.48f, 0.72f)),
        new("Red Skirt", PantsStyle.Skirt, new(0.7f, 0.16f, 0.18f)),
        new("Cream Chinos", PantsStyle.Long, new(0.9f, 0.86f, 0.74f)),
        new("Olive Cargo", PantsStyle.Cargo, new(0.34f, 0.38f, 0.22f)),
    };

    // Trainers, boots, shoes and sandals.
    public static readonly Shoes[] MaleShoes =
    {
        new("Brown Boots", ShoeStyle.Boots, new(0.35f, 0.22f, 0.12f)), new("White Trainers", ShoeStyle.Trainers, new(0.93f, 0.93f, 0.93f)),
        new("Black Shoes", ShoeStyle.Shoes, new(0.07f, 0.07f, 0.08f)), new("Red Trainers", ShoeStyle.Trainers, new(0.8f, 0.15f, 0.14f)),
        new("Tan Sandals", ShoeStyle.Sandals, new(0.6f, 0.42f, 0.25f)), new("Black Boots", ShoeStyle.Boots, new(0.1f, 0.1f, 0.11f)),
    };

    public static readonly Shoes[] FemaleShoes =
    {
        new("White Trainers", ShoeStyle.Trainers, new(0.85f, 0.85f, 0.85f)), new("Black Boots", ShoeStyle.Boots, new(0.07f, 0.07f, 0.08f)),
        new("Pink Trainers", ShoeStyle.Trainers, new(0.95f, 0.5f, 0.7f)), new("Tan Sandals", ShoeStyle.Sandals, new(0.6f, 0.42f, 0.25f)),
        new("Teal Boots", ShoeStyle.Boots, new(0.15f, 0.65f, 0.68f)), new("Red Shoes", ShoeStyle.Shoes, new(0.78f, 0.1f, 0.14f)),
    };

    // Caps, hats, glasses, a backpack, a chain, a bandana.
    public static readonly Extra[] MaleAccessories =
    {
        new("Nothing", Accessory.None, new(0.15f, 0.15f, 0.17f)), new("Red Cap", Accessory.Cap, new(0.8f, 0.16f, 0.14f)),
        new("Sunglasses", Accessory.Glasses, new(0.06f, 0.06f, 0.07f)), new("Backpack", Accessory.Bag, new(0.3f, 0.34f, 0.2f)),
        new("Gold Chain", Accessory.Chain, new(0.95f, 0.75f, 0.2f)), new("Black Hat", Accessory.Hat, new(0.1f, 0.1f, 0.12f)),
    };

    public static readonly Extra[] FemaleAccessories =
    {
        new("Nothing", Accessory.None, new(0.15f, 0.15f, 0.17f)), new("Sunglasses", Accessory.Glasses, new(0.06f, 0.06f, 0.07f)),
        new("Pink Cap", Accessory.Cap, new(0.92f, 0.45f, 0.62f)), new("Red Bandana", Accessory.Bandana, new(0.8f, 0.12f, 0.14f)),
        new("Sun Hat", Accessory.Hat, new(0.9f, 0.82f, 0.6f)), new("Silver Chain", Accessory.Chain, new(0.82f, 0.84f, 0.88f)),
    };

    /// <summary>Coins per item by category (shirts, pants, shoes, accessories); item 0 is free.</summary>
    public static readonly int[][] Prices =
    {
        new[] { 0, 500, 800, 1200, 2000, 3000 },
        new[] { 0, 400, 700, 1000, 1600, 2500 },
        new[] { 0, 300, 500, 800, 1200, 2000 },
        new[] { 0, 250, 600, 900, 1500, 2500 },
    };

    /// <summary>Rewarded videos that own an item instead of its price (0: coins only); items needing the same number
    /// share one counter.</summary>
    public static readonly int[][] Videos =
    {
        new[] { 0, 0, 2, 0, 3, 0 },
        new[] { 0, 1, 0, 0, 3, 0 },
        new[] { 0, 0, 2, 0, 0, 3 },
        new[] { 0, 1, 0, 0, 2, 0 },
    };

    public static string[][] Names(CharacterBuild build)
    {
        bool f = build == CharacterBuild.Female;
        return new[]
        {
            Array.ConvertAll(f ? FemaleShirts : MaleShirts, s => s.Name), Array.ConvertAll(f ? FemalePants : MalePants, s => s.Name),
            Array.ConvertAll(f ? FemaleShoes : MaleShoes, s => s.Name), Array.ConvertAll(f ? FemaleAccessories : MaleAccessories, s => s.Name),
        };
    }

    /// <summary>The hero of <paramref name="build"/> in items shirt, pant, shoe and accessory; an index out of the stock falls back to item 0.</summary>
    public static CharacterOutfit Dress(CharacterBuild build, ReadOnlySpan<int> items)
    {
        bool f = build == CharacterBuild.Female;
        var shirt = Pick(f ? FemaleShirts : MaleShirts, items[0]);
        var pants = Pick(f ? FemalePants : MalePants, items[1]);
        var shoes = Pick(f ? FemaleShoes : MaleShoes, items[2]);
        var extra = Pick(f ? FemaleAccessories : MaleAccessories, items[3]);
        return CharacterOutfit.Hero(build) with
        {
            Shirt = shirt.Style, ShirtColor = shirt.Color, Pants = pants.Style, PantsColor = pants.Color,
            Shoes = shoes.Style, ShoesColor = shoes.Color, Accessory = extra.Kind, AccessoryColor = extra.Color,
        };
    }

    /// <summary>The outfit the hero of <paramref name="build"/> left the clothing shop in.</summary>
    public static CharacterOutfit Chosen(CharacterBuild build)
    {
        Span<int> items = stackalloc int[4];
        CustomizationManager.Outfit(build == CharacterBuild.Female, items);
        return Dress(build, items);
    }

    static T Pick<T>(T[] stock, int index) => (uint)index < (uint)stock.Length ? stock[index] : stock[0];
}
