/*
 * Checks the simulation that turns a pattern of play into daily coins, experience and levels. Run
 * plays the pattern for a number of days, and its day records feed either direct checks on pacing
 * or PurchaseDays, which finds the day each price is reached. ReadAutoplayLines supplies outcomes
 * from logged text, so a pattern can also be built from real runs.
 */
using Crumbwick.Game.Rewards;

namespace Crumbwick.Game.Tests.Rewards;

public class ProgressionModelTests
{
    [Fact]
    public void ASteadyPlayerLevelsUpEveryDayOrTwoInTheFirstFortnight()
    {
        var days = ProgressionModel.Run(PlayPattern.Steady(5, 3, 3, 3, 3, 1), 28);

        Assert.Equal(28, days.Count);
        // Four clean levels and a one-star level pay 4 × 100 + 59 coins, and the level-up adds 50.
        // The 4 × 45 + 24 = 204 XP lies between 150 and 325, which is level 2 because the model
        // counts levels from one.
        Assert.Equal((509L, 204, 2), (days[0].CoinsEarned, days[0].Experience, days[0].Level));
        for (var d = 1; d < 14; d++)
        {
            Assert.True(days[d].LevelsReached > 0 || days[d - 1].LevelsReached > 0, $"no level reached on days {d} and {d + 1}");
        }

        // Later levels ask more: the fourth week still brings a level, but not every other day.
        Assert.InRange(days.Skip(21).Sum(d => d.LevelsReached), 1, 3);
        Assert.Equal(days.Sum(d => d.CoinsEarned), days[^1].Coins);
        Assert.True(days.Zip(days.Skip(1)).All(p => p.Second.Level >= p.First.Level && p.Second.Experience > p.First.Experience));
    }

    [Fact]
    public void TheModelReadsTheAutopilotsLinesAndNothingElse()
    {
        // The extra memory field is ignored, and the last two lines are dropped: one is not a
        // result and the other has stars that are not a number.
        var results = ProgressionModel.ReadAutoplayLines(new[]
        {
            "level=1 scenario=Circle stars=3 good=27/27 bad=0 memory=75 MB",
            "level=2 scenario=Square stars=1 good=28/29 bad=2 memory=86 MB",
            "Autopilot: something else",
            "level=3 scenario=Heart stars=x good=29/29 bad=0",
        });

        Assert.Equal(new[] { new LevelOutcome(3, 27, 27, 0), new LevelOutcome(1, 28, 29, 2) }, results);
        var day = Assert.Single(ProgressionModel.Run(new PlayPattern(2, results), 1));
        // 100 for the first; 20 + 40 × 26/29 for the second (spots share 896 ‰ → 35 coins, 13 XP).
        Assert.Equal((100L + 55, 45 + 23, 1), (day.CoinsEarned, day.Experience, day.Level));
        // A pattern with no outcomes gives no days at all, however many are asked for.
        Assert.Empty(ProgressionModel.Run(new PlayPattern(5, Array.Empty<LevelOutcome>()), 3));
    }
    [Fact]
    public void PricesBoughtInTurnAreReachedOnTheDayTheCoinsCoverThemAndEverythingBefore()
    {
        // 509, 1043, 1602, 2186 coins by the ends of the first four days.
        var days = ProgressionModel.Run(PlayPattern.Steady(5, 3, 3, 3, 3, 1), 4);
        // Prices add up in order to 0, 500, 1000, 2186 and 2187. The fourth is met exactly on day
        // 4, so equality is enough, and the fifth is one coin short. The last would overflow a
        // plain sum and must still come out as never reached.
        Assert.Equal(new int?[] { 1, 1, 2, 4, null, null }, ProgressionModel.PurchaseDays(days, new long[] { 0, 500, 500, 1186, 1, long.MaxValue }));
    }
}
