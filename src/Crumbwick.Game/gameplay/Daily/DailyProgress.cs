using System.Globalization;

namespace Crumbwick.Game.Daily;

/// <summary>
/// The local date and time the daily cake and the weekly ranking go by. Tests set
/// <see cref="Now"/>; the game reads the machine's local clock.
/// </summary>
public static class DailyClock
{
    private static Func<DateTime> s_now = () => DateTime.Now;

    static DailyClock() => StaticState.Register(() => s_now = () => DateTime.Now);

    public static Func<DateTime> Now
    {
        get => s_now;
        set => s_now = value;
    }

    public static DateOnly Today => DateOnly.FromDateTime(s_now());
}

/// <summary>
/// The daily cake's results, kept as plain preference entries beside the level progress:
/// "DailyBestCrumbwick" followed by the date's digits ("DailyBestCrumbwick20270105") holds the day's
/// best stars (1 to 3), "DailyLastDayCrumbwick" the day number (days since 1 January of the year 1) of
/// the latest day whose cake was finished, and "DailyStreakCrumbwick" how many days in a row, up to that
/// one, had their cake finished. Each result is written to the disk at once.
/// </summary>
public static class DailyProgress
{
    public const string BEST_KEY = "DailyBestCrumbwick";
    public const string LAST_DAY_KEY = "DailyLastDayCrumbwick";
    public const string STREAK_KEY = "DailyStreakCrumbwick";

    /// <summary>The best stars of the cake of <paramref name="date"/>, 0 when it was not finished; a stored value out of 0 … 3 reads as the nearest of them.</summary>
    public static int BestStars(DateOnly date) => Math.Clamp(Preferences.GetInt(BestKey(date), 0), 0, LevelProgress.MAX_STARS);

    /// <summary>
    /// The streak to show on <paramref name="today"/>: the stored one while its last day is today or
    /// yesterday (or later than today, when the clock was set back), otherwise 0, as the run is broken.
    /// </summary>
    public static int Streak(DateOnly today)
    {
        if (LastDay() is not { } last)
        {
            return 0;
        }

        return today.DayNumber - last <= 1 ? StoredStreak() : 0;
    }

    /// <summary>
    /// Records a finished cake of <paramref name="date"/>: its best stars rise when beaten (the gain is
    /// reported to <see cref="LevelProgress.StarsGained"/>), and the streak counts the day: the day after
    /// the last one adds one, the same day again changes nothing, a later day after a gap starts again at
    /// 1, and an earlier day (the clock set back) leaves the streak and its last day as they are.
    /// Returns the stars gained.
    /// </summary>
    public static int Record(DateOnly date, int stars)
    {
        stars = Math.Clamp(stars, 0, LevelProgress.MAX_STARS);
        var best = BestStars(date);
        var gain = Math.Max(0, stars - best);
        if (gain > 0)
        {
            Preferences.SetInt(BestKey(date), stars);
        }

        var day = date.DayNumber;
        var last = LastDay();
        if (last == null || day > last)
        {
            var streak = last == day - 1 ? StoredStreak() : 0;
            Preferences.SetInt(STREAK_KEY, streak < int.MaxValue ? streak + 1 : int.MaxValue);
            Preferences.SetInt(LAST_DAY_KEY, day);
        }

        if (gain > 0)
        {
            LevelProgress.SendStarsGained(gain);
        }

        Preferences.Save();
        return gain;
    }

    private static string BestKey(DateOnly date) =>
        BEST_KEY + ((date.Year * 10000) + (date.Month * 100) + date.Day).ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored last day, or none when absent or not a day number (bad data counts as never played).</summary>
    private static int? LastDay()
    {
        const int absent = int.MinValue;
        var day = Preferences.GetInt(LAST_DAY_KEY, absent);
        return day is absent or < 0 or > 3652058 ? null : day;
    }

    private static int StoredStreak() => Math.Max(0, Preferences.GetInt(STREAK_KEY, 0));
}
