using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>The "TotalUnlockedLevels" counter: level indices 0 to value − 1 are playable.</summary>
public static class LevelProgress
{
    public const int StartingValue = 1;
    /// <summary>What the unlock-all purchase sets when the level screen is not loaded: every mission of the game
    /// (the content's twenty; a content test keeps the two equal).</summary>
    public const int UnlockAllDefault = 20;

    /// <summary>The stored counter; 1 before the level screen has written it.</summary>
    public static int Unlocked => Preferences.Current.GetInt(GameEnum.TotalUnlockedLevels, StartingValue);

    public static bool IsUnlocked(int levelIndex) => levelIndex >= 0 && levelIndex < Unlocked;

    /// <summary>Called by the level screen when it opens: writes the starting value when the key is absent.</summary>
    public static void EnsureStarted()
    {
        var s = Preferences.Current;
        if (!s.HasKey(GameEnum.TotalUnlockedLevels)) s.SetInt(GameEnum.TotalUnlockedLevels, StartingValue);
    }

    /// <summary>A won mission unlocks the next level when it was the highest unlocked one (or beyond); true when it did.</summary>
    public static bool OnMissionCompleted(int levelIndex)
    {
        var s = Preferences.Current;
        lock (s)
        {
            int value = s.GetInt(GameEnum.TotalUnlockedLevels, StartingValue);
            if (levelIndex < value - 1) return false;
            s.SetInt(GameEnum.TotalUnlockedLevels, value + 1);
            return true;
        }
    }

    /// <summary>One more level (the exit rewards); returns the new count.</summary>
    public static int UnlockOne()
    {
        var s = Preferences.Current;
        lock (s)
        {
            int value = s.GetInt(GameEnum.TotalUnlockedLevels, StartingValue) + 1;
            s.SetInt(GameEnum.TotalUnlockedLevels, value);
            return value;
        }
    }

    /// <summary>The unlock-all purchase: the level screen's button count when it is loaded, else 15.</summary>
    public static void UnlockAll(int? levelButtonCount = null) =>
        Preferences.Current.SetInt(GameEnum.TotalUnlockedLevels, levelButtonCount ?? UnlockAllDefault);
}
