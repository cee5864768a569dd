namespace Korvane.Game.Missions;

/// <summary>Per-level data shared by level selection and the mission: the coin reward and the briefing of every level index.</summary>
public sealed class LevelInfo
{
    public int levelMultiplier;
    public string[] LevelName = Array.Empty<string>();
    public List<int> gunRates = new();
    /// <summary>Coins for completing each level index.</summary>
    public List<int> rewards = new();
    public string[] playerStatus = Array.Empty<string>();
    /// <summary>The briefing of each level index; the first line is the one shown.</summary>
    public List<dialogClass> dialogClasses = new();

    /// <summary>The reward of a level index, 0 for one the data does not cover.</summary>
    public int RewardOf(int level) => level >= 0 && level < rewards.Count ? rewards[level] : 0;

    /// <summary>The first briefing line of a level index, or empty.</summary>
    public string BriefingOf(int level) =>
        level >= 0 && level < dialogClasses.Count && dialogClasses[level].dialogs.Count > 0 ? dialogClasses[level].dialogs[0] : "";
}

/// <summary>One level's briefing lines.</summary>
public sealed class dialogClass
{
    public string levelName = "";
    public List<string> dialogs = new();
}
