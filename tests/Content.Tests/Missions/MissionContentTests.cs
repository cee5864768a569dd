/*
 * Builds the mission briefings and checks that rewards, dialogs and the unlock-all default agree
 * with the level count.
 */
using Korvane.Content.Missions;
using Xunit;

namespace Korvane.Content.Tests.Missions;

public class MissionContentTests
{
    [Fact]
    public void Every_level_has_a_briefing_and_a_reward_that_grows_and_unlock_all_opens_them_all()
    {
        var info = MissionBriefings.Build();
        Assert.Equal(MissionBriefings.LevelCount, info.rewards.Count);
        Assert.Equal(MissionBriefings.LevelCount, info.dialogClasses.Count);
        for (int i = 0; i < MissionBriefings.LevelCount; i++)
        {
            Assert.NotEmpty(info.dialogClasses[i].dialogs);
            Assert.True(info.dialogClasses[i].dialogs[0].Length > 40, $"level {i}: a briefing says what to do and where");
            // Strictly greater: two neighbouring levels with equal rewards fail. Level 0 has no
            // predecessor to compare with.
            if (i > 0) Assert.True(info.rewards[i] > info.rewards[i - 1]);
        }
        Assert.Equal(MissionBriefings.LevelCount, LevelProgress.UnlockAllDefault);
    }
}
