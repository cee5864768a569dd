using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>
/// Names of the main progress keys. Callers take key texts from here (and from <see cref="PrefKeys"/>),
/// never from literals of their own.
/// </summary>
public class GameEnum : Behaviour
{
    public static readonly string selectedCharacter = "selectedCharacter";
    public static readonly string SelectedLevel = "SelectedLevel";
    public static readonly string TotalUnlockedLevels = "TotalUnlockedLevels";
    // Deliberately the same text as SelectedLevel: both names read one stored value.
    public static readonly string SelectedGun = "SelectedLevel";
    public static readonly string TotalUnlockedGuns = "TotalUnlockedGuns";
    public static readonly string InGameCoins = "InGameCoins";
    public static readonly string shirts = "_SHIRTS";
    public static readonly string pants = "_PANTS";
    public static readonly string shoes = "_SHOES";
    public static readonly string accessories = "_ACCESSORIES";
    public static readonly string Female_shirts = "Female__SHIRTS";
    public static readonly string Female_pants = "Female__PANTS";
    public static readonly string Female_shoes = "Female__SHOES";
    public static readonly string Female_accessories = "Female__ACCESSORIES";

    public static int CurrentCar
    {
        get => Preferences.Current.GetInt(selectedCharacter, 1);
        set => Preferences.Current.SetInt(selectedCharacter, value);
    }

    public static int current_Level
    {
        get => Preferences.Current.GetInt(SelectedLevel, 1);
        set => Preferences.Current.SetInt(SelectedLevel, value);
    }
}
