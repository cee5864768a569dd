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

    /// <summary>The value behind the static, one per engine.</summary>
    public sealed class GenderState { public string Character_Gender = Male; }

    public static bool IsFemale => Character_Gender == Female;
}
