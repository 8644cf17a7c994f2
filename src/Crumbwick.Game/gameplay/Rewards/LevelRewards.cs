using System.Globalization;
using Crumbwick.Game.Content.Levels;
using QZCore;
using QZGameplay;

namespace Crumbwick.Game.Rewards;

/// <summary>
/// One level's earnings as they were paid: the coins and experience the result earned, the coins its
/// level-ups paid, and the bank and experience level before and after.
/// </summary>
public sealed record RewardReport(string Key, long Coins, int Experience, long LevelUpCoins, long BalanceBefore, long BalanceAfter, int LevelBefore, int LevelAfter, int Frame)
{
    /// <summary>Experience levels reached by this result.</summary>
    public int LevelsReached => LevelAfter - LevelBefore;
}

/// <summary>
/// The one place where a finished level becomes coins and experience. The game calls
/// <see cref="EarnForPlayedLevel"/> when a level's result is stored; any other way of finishing a level
/// (a daily cake, for one) calls <see cref="Earn"/> with its own key. Each key keeps the best result it
/// was paid for (in the save bucket "BUCKET_GAMEPLAY", see docs/save-format.md), so a result pays only
/// what it improves on that best (<see cref="RewardRules"/>): playing a level again for the same result
/// is worth nothing.
/// </summary>
public static class LevelRewards
{
    /// <summary>Key prefixes: shipped levels by their level number, user levels by their name, daily cakes by their date.</summary>
    public const string SHIPPED_PREFIX = "level-";
    public const string USER_PREFIX = "user-";
    public const string DAILY_PREFIX = "daily-";

    private static RewardReport? s_last;
    private static RewardReport? s_unannounced;
    private static HashSet<string>? s_shippedSources;

    static LevelRewards()
    {
        StaticState.Register(() =>
        {
            s_last = null;
            s_unannounced = null;
            Earned = null;
        });
    }

    /// <summary>Raised after every <see cref="Earn"/>, once the coins and experience are stored.</summary>
    public static Action<RewardReport>? Earned;

    /// <summary>The last earnings paid in this run, or none.</summary>
    public static RewardReport? Last => s_last;

    /// <summary>The key of a shipped level: its level number, as <see cref="LevelProgress"/> keeps its stars ("level-0" is the first).</summary>
    public static string ShippedKey(int levelNumber) => SHIPPED_PREFIX + levelNumber.ToString(CultureInfo.InvariantCulture);

    /// <summary>The key of a user level: its name.</summary>
    public static string UserKey(string name) => USER_PREFIX + name;

    /// <summary>The key of the daily cake of <paramref name="date"/>: "daily-2027-01-05".</summary>
    public static string DailyKey(DateOnly date) => DAILY_PREFIX + date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// The key of the level played at <paramref name="levelNumber"/>: a level read from a user's file by
    /// its name (it may come round at several level numbers), every other level (a shipped one, or a
    /// scenario without a level file) by its number.
    /// </summary>
    public static string KeyFor(int levelNumber, LevelDefinition? definition) =>
        definition != null && !IsShippedSource(definition.Source) ? UserKey(definition.Name) : ShippedKey(levelNumber);

    /// <summary>The best result paid for <paramref name="key"/> so far (none when it was never paid).</summary>
    public static BestResult Best(string key)
    {
        var core = Umbrella.Instance.Core;
        if (core == null)
        {
            return BestResult.None;
        }

        return new BestResult(core.GetInt(BucketGameplay.REWARD_BEST_STARS, 0, key), core.GetInt(BucketGameplay.REWARD_BEST_SPOTS, 0, key)).Clamped();
    }

    /// <summary>
    /// Pays the level the game has just finished (its stars and spots from the judging) under
    /// <paramref name="key"/>, or, without one, under its <see cref="KeyFor"/> key.
    /// </summary>
    public static RewardReport? EarnForPlayedLevel(string? key = null)
    {
        var manager = GameManager.Instance;
        var judge = JudgingSystemManager.Instance;
        if (manager == null || judge == null)
        {
            return null;
        }

        var result = new LevelOutcome(judge.NumStars(), judge.CountGoodCollisions, judge.NumGoodColliders, judge.CountBadCollisions);
        return Earn(key ?? KeyOfPlayedLevel()!, result);
    }

    /// <summary>The <see cref="KeyFor"/> key of the level the game is playing; none without a game.</summary>
    public static string? KeyOfPlayedLevel()
    {
        var manager = GameManager.Instance;
        if (manager == null)
        {
            return null;
        }

        var definition = manager.CurrentLevel()?.GetComponent<LevelInfo>()?.Definition;
        return KeyFor(manager.PlayedLevelNumber(), definition);
    }

    /// <summary>
    /// Pays <paramref name="result"/> of the level under <paramref name="key"/>: the coins and experience
    /// it improves on that key's best go to the bank and the experience manager, every experience level
    /// it reaches pays its reward into the bank, the new best is kept, and the save buckets are written
    /// and the preferences flushed to the disk at once, so a crash right after loses none of it. Any key
    /// works ("daily-2027-01-05" for a daily cake); keys are compared exactly.
    /// </summary>
    public static RewardReport Earn(string key, LevelOutcome result)
    {
        var before = Best(key);
        var earnings = RewardRules.Earn(before, result);
        var core = Umbrella.Instance.Core;
        if (earnings.Best != before && core != null)
        {
            core.SetInt(BucketGameplay.REWARD_BEST_STARS, earnings.Best.Stars, key);
            core.SetInt(BucketGameplay.REWARD_BEST_SPOTS, earnings.Best.SpotPermille, key);
        }

        var bank = SimpleBank.Instance;
        var balanceBefore = bank?.Money ?? 0;
        if (earnings.Coins > 0)
        {
            bank?.AddMoney(earnings.Coins);
        }

        var experience = ExperienceManager.Instance;
        var levelBefore = experience?.Level ?? 0;
        long levelUpCoins = 0;
        if (earnings.Experience > 0 && experience != null)
        {
            // The kit reports each level reached with its reward; the game pays rewards in coins.
            void Pay(int level, int reward) => levelUpCoins = Saturating.Add(levelUpCoins, Math.Max(0, reward));
            ExperienceManager.LevelUp += Pay;
            try
            {
                experience.GiveXPAndCatchUp(earnings.Experience);
            }
            finally
            {
                ExperienceManager.LevelUp -= Pay;
            }
        }

        if (levelUpCoins > 0)
        {
            bank?.AddMoney(levelUpCoins);
        }

        var report = new RewardReport(key, earnings.Coins, earnings.Experience, levelUpCoins, balanceBefore, bank?.Money ?? 0, levelBefore, experience?.Level ?? 0, Time.FrameCount);
        s_last = report;
        if (report.LevelsReached > 0)
        {
            s_unannounced = report;
        }

        core?.SaveBucketData();
        Earned?.Invoke(report);
        return report;
    }

    /// <summary>The latest earnings that reached an experience level and were not shown yet; taking them marks them shown.</summary>
    public static RewardReport? TakeUnannouncedLevelUp()
    {
        var report = s_unannounced;
        s_unannounced = null;
        return report;
    }

    /// <summary>Whether a level's file is one shipped inside the game (its source is a level resource of the game assembly).</summary>
    private static bool IsShippedSource(string source)
    {
        s_shippedSources ??= new HashSet<string>(typeof(LevelSet).Assembly.GetManifestResourceNames().Where(n => n.StartsWith(LevelSet.RESOURCE_PREFIX, StringComparison.Ordinal)), StringComparer.Ordinal);
        return s_shippedSources.Contains(source);
    }
}
