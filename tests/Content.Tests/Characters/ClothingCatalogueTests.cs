/*
 * Checks that neighbouring clothing items can be told apart and that the stock covers the expected
 * styles. The first test dresses a build twice with one category moved on by one item, compares
 * the meshes through Cut, and accepts equal meshes only if Distance finds a clear colour gap. The
 * second test reads the catalogue's lists directly, without dressing anybody.
 */
using Korvane.Content.Characters;
using Korvane.Engine;
using Xunit;

namespace Korvane.Content.Tests.Characters;

public class ClothingCatalogueTests
{
    /// <summary>
    /// Sums the absolute differences of red, green and blue and leaves alpha out. A gap of 0.2 in
    /// red and 0.15 in green gives 0.35, which passes the 0.3 limit used below.
    /// </summary>
    static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    /// <summary>The meshes a slot puts on the body, by name: a different cut builds different pieces.</summary>
    static string Cut(CharacterBuild build, CharacterOutfit o, OutfitSlot slot)
    {
        var pieces = new List<BodyMeshes.Piece>();
        BodyMeshes.PiecesFor(slot, build, o, pieces);
        return string.Join("|", pieces.Select(p => p.Bone + ":" + p.Mesh.Name));
    }

    [Theory]
    [InlineData(CharacterBuild.Male)]
    [InlineData(CharacterBuild.Female)]
    public void Every_piece_differs_from_its_neighbour_in_cut_or_clearly_in_colour(CharacterBuild build)
    {
        var slots = new[] { OutfitSlot.Shirt, OutfitSlot.Pants, OutfitSlot.Shoes, OutfitSlot.Accessory };
        for (int c = 0; c < 4; c++)
            for (int i = 0; i + 1 < ClothingCatalogue.Items; i++)
            {
                // The other three categories stay at item 0, so a difference between a and b can
                // come only from category c.
                var items = new int[4];
                items[c] = i;
                var a = ClothingCatalogue.Dress(build, items);
                items[c] = i + 1;
                var b = ClothingCatalogue.Dress(build, items);
                bool cut = Cut(build, a, slots[c]) != Cut(build, b, slots[c]);
                var (ca, cb) = c switch
                {
                    0 => (a.ShirtColor, b.ShirtColor),
                    1 => (a.PantsColor, b.PantsColor),
                    2 => (a.ShoesColor, b.ShoesColor),
                    _ => (a.AccessoryColor, b.AccessoryColor),
                };
                Assert.True(cut || Distance(ca, cb) > 0.3f, $"{build} category {c}: items {i} and {i + 1} look alike");
            }
    }

    [Fact]
    public void The_stock_has_every_cut_the_shop_sells()
    {
        var shirts = ClothingCatalogue.MaleShirts.Concat(ClothingCatalogue.FemaleShirts).Select(s => s.Style).ToHashSet();
        Assert.Equal(Enum.GetValues<ShirtStyle>().ToHashSet(), shirts);
        Assert.Contains(PantsStyle.Skirt, ClothingCatalogue.FemalePants.Select(p => p.Style));
        Assert.DoesNotContain(PantsStyle.Skirt, ClothingCatalogue.MalePants.Select(p => p.Style));
        Assert.Equal(Enum.GetValues<ShoeStyle>().ToHashSet(), ClothingCatalogue.MaleShoes.Select(s => s.Style).ToHashSet());
        var extras = ClothingCatalogue.MaleAccessories.Concat(ClothingCatalogue.FemaleAccessories).Select(e => e.Kind).ToHashSet();
        // Listed by hand, unlike the shirt and shoe styles, so a new Accessory value is not
        // required here until it is added.
        foreach (var k in new[] { Accessory.Cap, Accessory.Hat, Accessory.Glasses, Accessory.Bag, Accessory.Chain, Accessory.Bandana })
            Assert.Contains(k, extras);
    }
}
