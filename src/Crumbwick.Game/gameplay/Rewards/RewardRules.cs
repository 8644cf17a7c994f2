using QZGameplay;

namespace Crumbwick.Game.Rewards;

/// <summary>What a finished level showed: its stars and its good and bad spots.</summary>
public readonly record struct LevelOutcome(int Stars, int Good, int GoodTotal, int Bad)
{
    /// <summary>A result as a steady player gets it: every good spot for three stars, one of forty missed for one or two.</summary>
    public static LevelOutcome Typical(int stars) => stars >= 3 ? new LevelOutcome(3, 40, 40, 0) : new LevelOutcome(Math.Max(0, stars), 39, 40, stars == 2 ? 1 : 0);
}

/// <summary>
/// The best that has been rewarded for one level: its stars (0 … 3) and its share of clean good spots in
/// per mille (0 … 1000). The two grow separately, each only ever upwards.
/// </summary>
public readonly record struct BestResult(int Stars, int SpotPermille)
{
    public static readonly BestResult None = new(0, 0);

    /// <summary>Both parts brought into their ranges (a damaged stored value reads as the nearest end).</summary>
    public BestResult Clamped() => new(Math.Clamp(Stars, 0, RewardRules.MAX_STARS), Math.Clamp(SpotPermille, 0, RewardRules.PERMILLE));
}

/// <summary>What one finished level earns: coins and experience, and the best stored for its key afterwards.</summary>
public readonly record struct LevelEarnings(long Coins, int Experience, BestResult Best);

/// <summary>
/// The rules that turn a finished level into coins and experience. A level's worth is its stars plus its
/// share of clean good spots (good spots reached less bad spots touched, over the good spots it has), and
/// a level pays only what its best result grew by: the first result pays its whole worth, an improvement
/// the difference, the same or a worse result nothing. So the most one level ever pays, however often
/// it is played, is the worth of three stars and a clean tray: <see cref="MAX_LEVEL_COINS"/> coins and
/// <see cref="MAX_LEVEL_EXPERIENCE"/> experience. docs/progression.md gives the reasoning for the numbers.
/// </summary>
public static class RewardRules
{
    public const int MAX_STARS = 3;
    public const int PERMILLE = 1000;

    public const int COINS_PER_STAR = 20;
    public const int COINS_FOR_CLEAN_SPOTS = 40;
    public const int EXPERIENCE_PER_STAR = 10;
    public const int EXPERIENCE_FOR_CLEAN_SPOTS = 15;

    public const int MAX_LEVEL_COINS = (MAX_STARS * COINS_PER_STAR) + COINS_FOR_CLEAN_SPOTS;
    public const int MAX_LEVEL_EXPERIENCE = (MAX_STARS * EXPERIENCE_PER_STAR) + EXPERIENCE_FOR_CLEAN_SPOTS;

    /// <summary>Experience the first level asks for; every further level asks <see cref="EXPERIENCE_STEP_GROWTH"/> more than the one before.</summary>
    public const int FIRST_LEVEL_EXPERIENCE = 150;
    public const int EXPERIENCE_STEP_GROWTH = 25;

    /// <summary>Levels in the experience table; the last one fills and stays full.</summary>
    public const int EXPERIENCE_LEVELS = 200;

    /// <summary>Coins paid for reaching a level, per level number shown (level 2 pays 50, level 3 pays 75, …).</summary>
    public const int LEVEL_UP_COINS_PER_LEVEL = 25;

    /// <summary>The share of clean good spots in per mille: good spots reached less bad ones touched, over the good spots (0 for a level without good spots).</summary>
    public static int SpotPermille(LevelOutcome result)
    {
        if (result.GoodTotal <= 0)
        {
            return 0;
        }

        var clean = Math.Clamp((long)result.Good - Math.Max(0, result.Bad), 0, result.GoodTotal);
        return (int)(clean * PERMILLE / result.GoodTotal);
    }

    /// <summary>The coins a best result is worth in all.</summary>
    public static long CoinsWorth(BestResult best)
    {
        best = best.Clamped();
        return (best.Stars * COINS_PER_STAR) + (best.SpotPermille * COINS_FOR_CLEAN_SPOTS / PERMILLE);
    }

    /// <summary>The experience a best result is worth in all.</summary>
    public static int ExperienceWorth(BestResult best)
    {
        best = best.Clamped();
        return (best.Stars * EXPERIENCE_PER_STAR) + (best.SpotPermille * EXPERIENCE_FOR_CLEAN_SPOTS / PERMILLE);
    }

    /// <summary>
    /// What <paramref name="result"/> earns over the best recorded before it: the growth of the level's
    /// worth, never below nothing, and the best to record from now on.
    /// </summary>
    public static LevelEarnings Earn(BestResult before, LevelOutcome result)
    {
        before = before.Clamped();
        var after = new BestResult(Math.Max(before.Stars, Math.Clamp(result.Stars, 0, MAX_STARS)), Math.Max(before.SpotPermille, SpotPermille(result)));
        return new LevelEarnings(CoinsWorth(after) - CoinsWorth(before), ExperienceWorth(after) - ExperienceWorth(before), after);
    }

    /// <summary>Coins paid when the experience level of index <paramref name="levelIndex"/> (shown as <paramref name="levelIndex"/> + 1) is reached.</summary>
    public static int LevelUpCoins(int levelIndex) => (int)Math.Min(int.MaxValue, (long)LEVEL_UP_COINS_PER_LEVEL * (Math.Max(0, levelIndex) + 1L));

    /// <summary>
    /// The experience table the game counts in: accumulative, the first level asking
    /// <see cref="FIRST_LEVEL_EXPERIENCE"/> and each further one <see cref="EXPERIENCE_STEP_GROWTH"/> more,
    /// each paying <see cref="LevelUpCoins"/> when reached.
    /// </summary>
    public static ExpData ExperienceTable()
    {
        var levels = new LevelData[EXPERIENCE_LEVELS];
        long total = 0;
        for (var i = 0; i < levels.Length; i++)
        {
            total += FIRST_LEVEL_EXPERIENCE + ((long)EXPERIENCE_STEP_GROWTH * i);
            levels[i] = new LevelData((int)Math.Min(int.MaxValue, total), LevelUpCoins(i));
        }

        return new ExpData { levelData = levels };
    }
}
