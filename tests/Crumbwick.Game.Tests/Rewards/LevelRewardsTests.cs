/*
 * Exercises LevelRewards together with the bank, the experience manager and the saved preferences.
 * A typical test starts the progression services, earns for some level keys, restarts without a
 * quit and starts the services again to see what was kept. The keys matter as much as the amounts,
 * because the best result is stored per key and decides what a repeat can still pay. The remaining
 * tests cover a real folder on disk, damaged data, the ends of the number ranges and how keys are
 * formed.
 */
using Crumbwick.Engine.Hosting;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Rewards;
using Crumbwick.Game.Tests.Kit;
using QZCore;
using QZGameplay;

namespace Crumbwick.Game.Tests.Rewards;

public class LevelRewardsTests : KitTest
{
    private static readonly LevelOutcome Clean = new(3, 40, 40, 0);

    /// <summary>
    /// Has to be called again after each Restart, before the bank or the experience manager is
    /// read.
    /// </summary>
    private void StartProgression() => ProgressionContent.BuildServices().SetActive(true);

    /// <summary>
    /// Level counts from zero, and the experience is a running total that a level-up does not
    /// reset: 114 + 45 leaves 159 at level 1.
    /// </summary>
    private static (long Money, int Level, int Xp) Progress() =>
        (SimpleBank.Instance!.Money, ExperienceManager.Instance!.Level, ExperienceManager.Instance.CurrentXP);

    [Fact]
    public void EarningsSurviveAKillAndAReplayOfTheSameKeyEarnsNothing()
    {
        StartProgression();
        var first = LevelRewards.Earn(LevelRewards.ShippedKey(0), Clean);
        LevelRewards.Earn(LevelRewards.ShippedKey(1), Clean);
        LevelRewards.Earn(LevelRewards.ShippedKey(2), new LevelOutcome(1, 39, 40, 0));
        Assert.Equal((100L, 45, 0L, 0, 0), (first.Coins, first.Experience, first.LevelUpCoins, first.LevelBefore, first.LevelAfter));
        // 45 + 45 + 24 = 114 XP; the fourth clean level passes 150 and reaches level 2, paying its 50 coins.
        var fourth = LevelRewards.Earn(LevelRewards.DailyKey(new DateOnly(2027, 1, 5)), Clean);
        Assert.Equal("daily-2027-01-05", fourth.Key);
        Assert.Equal((100L, 45, 50L, 0, 1, 259L), (fourth.Coins, fourth.Experience, fourth.LevelUpCoins, fourth.LevelBefore, fourth.LevelAfter, fourth.BalanceBefore));
        // 259 coins before the fourth level, plus 100 for it and 50 for the level-up, make 409.
        Assert.Equal((409L, 1, 159), Progress());
        // Taking the report also clears it, so a level-up is handed out once and the second call
        // gives null.
        Assert.Equal(fourth, LevelRewards.TakeUnannouncedLevelUp());
        Assert.Null(LevelRewards.TakeUnannouncedLevelUp());

        // Killed without a quit: everything was written when it was earned.
        Restart(quit: false);
        StartProgression();
        Assert.Equal((409L, 1, 159), Progress());
        // 39 good spots of 40 are stored as 975 thousandths beside the one star.
        Assert.Equal(new BestResult(1, 975), LevelRewards.Best(LevelRewards.ShippedKey(2)));

        var again = LevelRewards.Earn(LevelRewards.ShippedKey(0), Clean);
        // The best was one star and 975, so three clean stars pay only the difference: 100 - 59 =
        // 41 coins and 45 - 24 = 21 XP.
        var better = LevelRewards.Earn(LevelRewards.ShippedKey(2), Clean);
        // The literal key is the one DailyKey built above, so this weaker result meets the clean
        // best and pays nothing.
        var daily = LevelRewards.Earn("daily-2027-01-05", new LevelOutcome(2, 40, 40, 1));
        Assert.Equal((0L, 0), (again.Coins, again.Experience));
        Assert.Equal((41L, 21), (better.Coins, better.Experience));
        Assert.Equal((0L, 0), (daily.Coins, daily.Experience));
        Assert.Equal((450L, 1, 180), Progress());
    }

    [Fact]
    public void TheEarningsReachTheFileOnDiskAtOnce()
    {
        // Uses a real folder, because the question here is what has reached the file and not what
        // the running world holds in memory.
        var folder = Directory.CreateTempSubdirectory("crumbwick-rewards-");
        try
        {
            var world = new World(new EngineOptions { Preferences = FilePreferenceStore.InFolder(folder.FullName) });
            var host = new HeadlessHost(world);
            world.Scenes.Register("Boot", _ => SceneRig.Bootstrap());
            world.Scenes.Load("Boot");
            host.Step();
            StartProgression();
            LevelRewards.Earn(LevelRewards.UserKey("My cake"), Clean);

            // Another reader of the folder, as the next start after a kill -9 would be, finds it all.
            var disk = FilePreferenceStore.InFolder(folder.FullName);
            Assert.Equal(45, disk.GetInt(ExperienceManager.CURRENT_XP, 0));
            var store = new SaveDataManager();
            // Created only for its effect as the new world over the preferences read back from
            // disk; it must come before the store is initialised, so that the store does not read
            // through the first world.
            new World(new EngineOptions { Preferences = disk });
            store.Initialise(new SceneObject("SaveData").AddComponent<ProjectSaveDataInterface>());
            // The bank's money is one value saved without a sub-key, while best stars are saved
            // per level key.
            Assert.Equal(100L, store.GetLong(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null));
            Assert.Equal(3, store.GetInt(BucketGameplay.REWARD_BEST_STARS, "user-My cake"));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void ADamagedRecordOfBestsStartsEmptyWhileTheBankKeepsItsCoins()
    {
        StartProgression();
        LevelRewards.Earn(LevelRewards.ShippedKey(0), Clean);
        // Overwrites just the bucket that holds the bests with data that cannot be decoded. The
        // bank's coins are saved in another bucket, which is why they survive.
        Prefs.SetString(BucketGameplay.BUCKET_KEY, "{\"version\":\"0.0.1.0\", \"compressed\":true, \"data\":\"not base64!\"}");

        Restart(quit: false);
        StartProgression();
        Assert.Equal(BestResult.None, LevelRewards.Best(LevelRewards.ShippedKey(0)));
        Assert.Equal(100L, SimpleBank.Instance!.Money);
        // The level pays once more (the record of what it paid is gone); the bank only grows.
        Assert.Equal(100L, LevelRewards.Earn(LevelRewards.ShippedKey(0), Clean).Coins);
        Assert.Equal(200L, SimpleBank.Instance.Money);
    }

    [Fact]
    public void CoinsAndExperienceStopAtTheEndsOfTheirRanges()
    {
        StartProgression();
        SimpleBank.Instance!.OverrideMoney(long.MaxValue - 10);
        // The restart below makes no quit, so the changed balance is saved explicitly first.
        Quazel.Save();
        Prefs.SetInt(ExperienceManager.CURRENT_LEVEL, RewardRules.EXPERIENCE_LEVELS - 1);
        // Only 5 below the integer limit, so adding the 45 XP of a clean level would overflow
        // without a clamp; the bank likewise has room for 10 of the 100 coins.
        Prefs.SetInt(ExperienceManager.CURRENT_XP, int.MaxValue - 5);
        Restart(quit: false);
        StartProgression();

        var report = LevelRewards.Earn("level-9", Clean);
        Assert.Equal(long.MaxValue, report.BalanceAfter);
        var last = RewardRules.ExperienceTable().levelData[^1].nextLevelXP;
        // At the last level the experience comes to rest at the final table entry's threshold,
        // even though the stored value was far above it.
        Assert.Equal((RewardRules.EXPERIENCE_LEVELS - 1, last), (ExperienceManager.Instance!.Level, ExperienceManager.Instance.CurrentXP));
        Assert.Equal(0, report.LevelsReached);
    }

    /// <summary>
    /// In the shipped case the 7 comes from the number passed to KeyFor and not from the 03 in the
    /// file name. The last row shows that a path under levels/ does not by itself make a level a
    /// shipped one.
    /// </summary>
    public static TheoryData<string, string, string> Keys => new()
    {
        // where the level file came from, its name, the key
        { "levels/03_heart.json", "Heart", "level-7" },
        { "/home/baker/.local/share/crumbwick/levels/heart.json", "MyHeart", "user-MyHeart" },
        { "levels/heart.json", "Heart2", "user-Heart2" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void ShippedLevelsAreKeyedByTheirNumberAndUserLevelsByTheirName(string source, string name, string key)
    {
        // Starts from a real shipped level and changes only the source and name, so nothing else
        // can account for the differing keys.
        var definition = LevelSet.LoadShipped().Levels[0] with { Source = source, Name = name };
        Assert.Equal(key, LevelRewards.KeyFor(7, definition));
        // With no definition to look at, the key falls back to the level number.
        Assert.Equal("level-7", LevelRewards.KeyFor(7, null));
    }
}
