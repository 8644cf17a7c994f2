/*
 * Pins down the arithmetic of RewardRules, which pays for the improvement a result makes on the
 * best so far. Earn takes the old best and an outcome and returns the coins, the experience and
 * the new best, which the caller passes in again next time. The table of cases fixes single steps,
 * the random run checks that many steps add up, and the last test covers the experience table.
 */
using Crumbwick.Game.Rewards;

namespace Crumbwick.Game.Tests.Rewards;

public class RewardRulesTests
{
    /// <summary>
    /// Each star is worth 20 coins and 10 XP, and the share of spots up to 40 coins and 15 XP,
    /// rounded down. The share is good minus bad over the total, in thousandths: (40 - 2) / 40
    /// gives 950, so 38 coins and 14 XP. Stars and share improve separately, so a best of (3, 500)
    /// followed by one star at 975 becomes (3, 975) and pays 99 - 80 = 19 coins.
    /// </summary>
    public static TheoryData<string, BestResult, LevelOutcome, long, int, BestResult> Cases => new()
    {
        // what, best before, result, coins, experience, best after
        { "a first clean three stars", BestResult.None, new(3, 40, 40, 0), 100, 45, new(3, 1000) },
        { "a first one star with a spot missed", BestResult.None, new(1, 39, 40, 0), 20 + 39, 10 + 14, new(1, 975) },
        { "bad spots count against the spots' share", BestResult.None, new(2, 40, 40, 2), 40 + 38, 20 + 14, new(2, 950) },
        { "more stars pay only the stars gained", new(1, 975), new(3, 40, 40, 0), 40 + 1, 20 + 1, new(3, 1000) },
        { "the same result again pays nothing", new(3, 1000), new(3, 40, 40, 0), 0, 0, new(3, 1000) },
        { "a worse result pays nothing and lowers nothing", new(3, 1000), new(1, 10, 40, 5), 0, 0, new(3, 1000) },
        { "fewer stars but more spots pay the spots", new(3, 500), new(1, 39, 40, 0), 19, 7, new(3, 975) },
        { "no good spots: stars only", BestResult.None, new(3, 0, 0, 0), 60, 30, new(3, 0) },
        { "counts beyond their ranges are brought into them", BestResult.None, new(9, 90, 40, -4), 100, 45, new(3, 1000) },
        { "more bad spots than good ones leave no share", BestResult.None, new(1, 3, 40, int.MaxValue), 20, 10, new(1, 0) },
        { "a damaged best reads as the nearest end", new(-7, 5000), new(3, 40, 40, 0), 60, 30, new(3, 1000) },
        { "huge counts do not overflow the share", BestResult.None, new(1, int.MaxValue, int.MaxValue, 0), 60, 25, new(1, 1000) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AResultEarnsWhatItImprovesOnTheBest(string what, BestResult before, LevelOutcome result, long coins, int experience, BestResult after)
    {
        var earned = RewardRules.Earn(before, result);
        Assert.True((coins, experience, after) == (earned.Coins, earned.Experience, earned.Best), $"{what}: {earned}");
    }

    [Fact]
    public void PlayingOneLevelOverAndOverNeverPaysMoreThanItsWorth()
    {
        // The fixed seed repeats the same 500 results on each run, so a failure can be reproduced.
        var random = new Random(7);
        var best = BestResult.None;
        long coins = 0;
        var experience = 0;
        for (var i = 0; i < 500; i++)
        {
            var total = random.Next(1, 60);
            // The upper bounds of Next are exclusive: stars run from 0 to 3, good spots from 0 to
            // the total, and bad spots from 0 to 4.
            var earned = RewardRules.Earn(best, new LevelOutcome(random.Next(0, 4), random.Next(0, total + 1), total, random.Next(0, 5)));
            Assert.True(earned.Coins >= 0 && earned.Experience >= 0, earned.ToString());
            (coins, experience, best) = (coins + earned.Coins, experience + earned.Experience, earned.Best);
        }

        // Each step pays the difference between two worths, so the payments add up to the worth of
        // the final best and rounding cannot build up over many small improvements.
        Assert.Equal((RewardRules.CoinsWorth(best), RewardRules.ExperienceWorth(best)), (coins, experience));
        Assert.True(coins <= RewardRules.MAX_LEVEL_COINS && experience <= RewardRules.MAX_LEVEL_EXPERIENCE);
    }

    [Fact]
    public void TheExperienceTableGrowsStrictlyAndPaysMoreForEveryLevel()
    {
        var table = RewardRules.ExperienceTable().levelData;
        Assert.Equal(RewardRules.EXPERIENCE_LEVELS, table.Length);
        // The thresholds are running totals, not amounts per level: 150 leads to the second level,
        // then 175 more makes 325 and 200 more makes 525.
        Assert.Equal((150, 325, 525), (table[0].nextLevelXP, table[1].nextLevelXP, table[2].nextLevelXP));
        // A reward belongs to the level being reached, so the first level-up pays entry 1, the 50
        // coins.
        Assert.Equal((50, 75), (table[1].reward, table[2].reward));
        for (var i = 1; i < table.Length; i++)
        {
            Assert.True(table[i].nextLevelXP > table[i - 1].nextLevelXP && table[i].reward > table[i - 1].reward, $"entry {i}");
        }
    }
}
