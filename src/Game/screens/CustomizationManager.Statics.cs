using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>The outfit each character left the clothing shop in; the later scenes dress their hero with it.</summary>
public partial class CustomizationManager
{
    public sealed class OutfitState
    {
        public int MaleShirt, MalePant, MaleShoe, MaleAccesory, FemaleShirt, FemalePant, FemaleShoe, FemaleAccesory;
        /// <summary>Rewarded videos watched to open the female hero in this run.</summary>
        public int watchCountForFemale;
    }

    static OutfitState S => GameSession.Of<OutfitState>();

    public static int MaleShirt { get => S.MaleShirt; set => S.MaleShirt = value; }
    public static int MalePant { get => S.MalePant; set => S.MalePant = value; }
    public static int MaleShoe { get => S.MaleShoe; set => S.MaleShoe = value; }
    public static int MaleAccesory { get => S.MaleAccesory; set => S.MaleAccesory = value; }
    public static int FemaleShirt { get => S.FemaleShirt; set => S.FemaleShirt = value; }
    public static int FemalePant { get => S.FemalePant; set => S.FemalePant = value; }
    public static int FemaleShoe { get => S.FemaleShoe; set => S.FemaleShoe = value; }
    public static int FemaleAccesory { get => S.FemaleAccesory; set => S.FemaleAccesory = value; }
    public static int watchCountForFemale { get => S.watchCountForFemale; set => S.watchCountForFemale = value; }

    /// <summary>The stored outfit of one character as shirt, pant, shoe and accessory indices.</summary>
    public static void Outfit(bool female, Span<int> into)
    {
        var s = S;
        if (female) { into[0] = s.FemaleShirt; into[1] = s.FemalePant; into[2] = s.FemaleShoe; into[3] = s.FemaleAccesory; }
        else { into[0] = s.MaleShirt; into[1] = s.MalePant; into[2] = s.MaleShoe; into[3] = s.MaleAccesory; }
    }

    public static void StoreOutfit(bool female, ReadOnlySpan<int> items)
    {
        var s = S;
        if (female) { s.FemaleShirt = items[0]; s.FemalePant = items[1]; s.FemaleShoe = items[2]; s.FemaleAccesory = items[3]; }
        else { s.MaleShirt = items[0]; s.MalePant = items[1]; s.MaleShoe = items[2]; s.MaleAccesory = items[3]; }
    }
}
