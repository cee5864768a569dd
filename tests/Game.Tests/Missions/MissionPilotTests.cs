/*
 * Plays whole missions through PilotRun and checks how each one ends: the result text, the reward,
 * the coins, the unlocked levels and the heat-map entries. The abstract base holds the one
 * scenario, Wins, and the derived classes only supply pairs of level and unlocked count. By
 * default xUnit treats a class as one collection, so the cases inside a class run in turn.
 */
using Korvane.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Korvane.Game.Tests.Missions;

/// <summary>The pilot wins every level; split in four classes so the levels run in parallel.</summary>
public abstract class PilotTable
{
    readonly ITestOutputHelper _out;
    protected PilotTable(ITestOutputHelper output) => _out = output;

    protected void Wins(int level, int unlocked)
    {
        // Starting with 50 coins instead of none lets the coin check show that the reward is added
        // to the balance, not written over it.
        using var p = new PilotRun(level, unlocked, coins: 50);
        p.StartMission();
        Assert.True(M_GameManager.PlayerCharAlive);
        bool done = p.PlayToResult(limit: 190f);
        // Written before the asserts, so a failed run still reports its time and kills.
        _out.WriteLine($"level {level}: {(done ? "result" : "no result")} after {p.Seconds:0.0} s, kills {M_GameManager.enemiesCount}, text '{p.Mission.GameOverText?.Text}'");
        Assert.True(done, $"level {level} did not end");
        Assert.Equal("Mission Completed", p.Mission.GameOverText!.Text);
        int reward = p.Mission.levelInfo!.rewards[level];
        Assert.Equal(reward, p.Mission.rewards);
        // The reward plus whatever cash the pilot picked up on the way.
        int coins = p.Store.GetInt(GameEnum.InGameCoins);
        Assert.True(coins >= 50 + reward && (coins - 50 - reward) % MoneyForPlayer.Amount == 0, $"coins {coins}");
        // Only a win on the newest level opens another: level 1 with 2 unlocked gives 3, level 3
        // with 10 unlocked stays at 10.
        int expectUnlocked = level >= unlocked - 1 ? unlocked + 1 : unlocked;
        Assert.Equal(expectUnlocked, p.Store.GetInt(GameEnum.TotalUnlockedLevels));
        // The flag is down after a win too, so false does not mean that the hero died.
        Assert.False(M_GameManager.PlayerCharAlive);
        // The heat map heard the mission open and the win.
        string heat = p.Store.GetString(PrefKeys.heatmapstring);
        Assert.Contains(HeatMap_qel.InGameView + level, heat);
        Assert.Contains(HeatMap_qel.WinView + level, heat);
    }
}

public class PilotLevels0To4(ITestOutputHelper o) : PilotTable(o)
{
    [Theory]
    [InlineData(0, 1)] [InlineData(1, 2)] [InlineData(2, 3)] [InlineData(3, 10)] [InlineData(4, 5)]
    public void Pilot_wins(int level, int unlocked) => Wins(level, unlocked);
}

public class PilotLevels5To9(ITestOutputHelper o) : PilotTable(o)
{
    [Theory]
    [InlineData(5, 6)] [InlineData(6, 7)] [InlineData(7, 8)] [InlineData(8, 9)] [InlineData(9, 20)]
    public void Pilot_wins(int level, int unlocked) => Wins(level, unlocked);
}

public class PilotLevels10To14(ITestOutputHelper o) : PilotTable(o)
{
    [Theory]
    [InlineData(10, 11)] [InlineData(11, 12)] [InlineData(12, 13)] [InlineData(13, 14)] [InlineData(14, 15)]
    public void Pilot_wins(int level, int unlocked) => Wins(level, unlocked);
}

public class PilotLevels15To19(ITestOutputHelper o) : PilotTable(o)
{
    [Theory]
    [InlineData(15, 16)] [InlineData(16, 17)] [InlineData(17, 18)] [InlineData(18, 19)] [InlineData(19, 20)]
    public void Pilot_wins(int level, int unlocked) => Wins(level, unlocked);
}
