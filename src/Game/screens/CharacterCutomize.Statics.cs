using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>The clothing shop's choices that the later scenes read.</summary>
public partial class CharacterCutomize : Behaviour
{
    public const string Male = "Male", Female = "Female";

    /// <summary>"Male" or "Female": which character the level selection, the city and the club show.</summary>
    public static string Character_Gender
    {
        get => GameSession.Of<GenderState>().Character_Gender;
        set => GameSession.Of<GenderState>().Character_Gender = value;
    }

    /// <summary>Which character the clothing shop opens with: true the male, false the female (the last one shown).</summary>
    public static bool DefaultCharacter_Gender
    {
        get => GameSession.Of<GenderState>().DefaultCharacter_Gender;
        set => GameSession.Of<GenderState>().DefaultCharacter_Gender = value;
    }

    /// <summary>The values behind the statics, one per engine.</summary>
    public sealed class GenderState { public string Character_Gender = Male; public bool DefaultCharacter_Gender = true; }

    public static bool IsFemale => Character_Gender == Female;
}
