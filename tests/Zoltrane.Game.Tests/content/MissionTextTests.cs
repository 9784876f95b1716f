/*
 * Checks the progress text of missions, and that a distance is worded by Missions.Amount exactly
 * as PersonalBests words it.
 */
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Tests.Content;

/// <summary>A mission's progress writes a distance as the results do, and never shows a goal reached before it is.</summary>
public class MissionTextTests
{
    /// <summary>
    /// 797 metres rounds up to 0.80 KM, but 4996 would round to the goal's own 5.00, so it stays at
    /// 4.99 until 5000 is reached. Progress past the goal is held at it: 2000000 of 1000000 shows
    /// 1,000.00.
    /// </summary>
    [Theory]
    [InlineData(MissionGoal.TotalDistance, 800, 5000, "0.80 KM / 5.00 KM")]
    [InlineData(MissionGoal.TotalDistance, 797, 5000, "0.80 KM / 5.00 KM")]
    [InlineData(MissionGoal.Distance, 4996, 5000, "4.99 KM / 5.00 KM")]
    [InlineData(MissionGoal.Distance, 5000, 5000, "5.00 KM / 5.00 KM")]
    [InlineData(MissionGoal.TotalDistance, 123456, 1000000, "123.46 KM / 1,000.00 KM")]
    [InlineData(MissionGoal.TotalDistance, 2000000, 1000000, "1,000.00 KM / 1,000.00 KM")]
    [InlineData(MissionGoal.Runs, 4120, 10000, "4,120 / 10,000")]
    public void Progress_reads_in_the_goal_s_unit(MissionGoal goal, int value, int target, string said)
    {
        var row = new MissionRow("m", 1, goal, target, 100, "text");
        Assert.Equal(said, row.ProgressText(value));
    }

    [Fact]
    public void Distance_reads_as_the_results_write_it()
    {
        // 49995 lies halfway between two hundredths of a kilometre, where two ways of rounding
        // would part.
        foreach (int metres in new[] { 0, 5, 799, 1234, 49995, 99999 })
            Assert.Equal(Zoltrane.Game.Services.PersonalBests.DistanceText(metres), Missions.Amount(MissionGoal.Distance, metres));
    }
}
