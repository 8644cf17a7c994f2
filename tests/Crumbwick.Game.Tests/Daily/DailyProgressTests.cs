/*
 * Pins what a finished daily cake leaves behind: the best stars of its day, a streak of days in a
 * row, and a report of the stars gained. The tests feed DailyProgress.Record and read Streak and
 * BestStars back, or look at the stored keys themselves. Streak takes the day it is asked about,
 * so later days can be tried without moving the clock.
 */
using Crumbwick.Game.Daily;
using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Game.Tests.Daily;

public class DailyProgressTests : GameTest
{
    private static readonly DateOnly Day0 = new(2027, 1, 5);

    public static TheoryData<string, (int Day, int Stars)[], int, int, int> Plays() => new()
    {
        // name, the days (after Day0) finished with their stars, then the streak shown on the last day played,
        // the streak shown the day after it, and the best of day 0
        { "three days in a row", [(0, 2), (1, 3), (2, 1)], 3, 3, 2 },
        { "the same day twice keeps the streak and raises the best", [(0, 1), (0, 3)], 1, 1, 3 },
        { "a gap starts again at one", [(0, 3), (1, 3), (3, 2)], 1, 1, 3 },
        { "the clock set back changes nothing but that day's best", [(0, 3), (1, 3), (2, 3), (-3, 2)], 3, 3, 3 },
        { "a lower result never lowers the best", [(0, 3), (0, 1)], 1, 1, 3 },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void TheStreakCountsDaysInARowAndEachDayKeepsItsBest(string name, (int Day, int Stars)[] plays, int streak, int streakNextDay, int bestOfDay0)
    {
        foreach (var (day, stars) in plays)
        {
            DailyProgress.Record(Day0.AddDays(day), stars);
        }

        // The latest day, not the last entry: with the clock set back the plays end on day -3, yet
        // the streak still belongs to day 2.
        var lastPlayed = Day0.AddDays(plays.Max(p => p.Day));
        Assert.True(streak == DailyProgress.Streak(lastPlayed), name);
        // A day later the streak still stands, because that day can yet be played; two days later
        // a day has been missed and it reads 0.
        Assert.Equal(streakNextDay, DailyProgress.Streak(lastPlayed.AddDays(1)));
        Assert.Equal(0, DailyProgress.Streak(lastPlayed.AddDays(2)));
        Assert.Equal(bestOfDay0, DailyProgress.BestStars(Day0));
    }

    [Fact]
    public void DamagedEntriesReadAsNeverPlayedAndTheNextPlayMendsThem()
    {
        Prefs.SetString(DailyProgress.LAST_DAY_KEY, "yesterday");
        Prefs.SetInt(DailyProgress.STREAK_KEY, -4);
        // A best above the range is not dropped but reads as 3, the highest.
        Prefs.SetInt(DailyProgress.BEST_KEY + "20270105", 99);
        Assert.Equal(0, DailyProgress.Streak(Day0));
        Assert.Equal(3, DailyProgress.BestStars(Day0));

        DailyProgress.Record(Day0, 2);
        // The new streak is 1, not -4 + 1: the damaged value is replaced, not counted on from.
        Assert.Equal(1, DailyProgress.Streak(Day0));
        Assert.Equal(Day0.DayNumber, Prefs.GetInt(DailyProgress.LAST_DAY_KEY));
    }

    [Fact]
    public void AResultAndTheWeeksStarsAreOnTheDiskAsSoonAsTheyAreRecorded()
    {
        var folder = Directory.CreateTempSubdirectory("crumbwick-daily-save-").FullName;
        try
        {
            _ = new World(new EngineOptions { Preferences = FilePreferenceStore.InFolder(folder), RandomSeed = 1 });
            DailyClock.Now = () => Day0.ToDateTime(new TimeOnly(18, 0));
            // Installed before the result is recorded, so that its two stars reach the week's
            // count read below.
            WeeklyRanking.Install();
            DailyProgress.Record(Day0, 2);

            // Read by a second store, as the next start after a kill would read it: nothing else was written.
            var after = FilePreferenceStore.InFolder(folder);
            Assert.Equal(2, after.GetInt(DailyProgress.BEST_KEY + "20270105"));
            Assert.Equal(1, after.GetInt(DailyProgress.STREAK_KEY));
            Assert.Equal(2, after.GetInt(WeeklyRanking.STARS_KEY));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void OnlyGainsReachTheStarsGainedHook()
    {
        var gains = new List<int>();
        // Daily cakes and ordinary levels report to this one event. Day 0 rises by 1, by nothing,
        // then by 2 from 1 to 3; level 4 rises by 2, then by nothing. The two plays without a gain
        // send no 0.
        LevelProgress.StarsGained += gains.Add;
        DailyProgress.Record(Day0, 1);
        DailyProgress.Record(Day0, 1);
        DailyProgress.Record(Day0, 3);
        LevelProgress.Record(4, 2);
        LevelProgress.Record(4, 2);
        Assert.Equal([1, 2, 2], gains);
    }
}
