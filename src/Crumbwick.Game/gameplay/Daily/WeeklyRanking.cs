using QZGameplay;

namespace Crumbwick.Game.Daily;

/// <summary>
/// The weekly baker's ranking: the stars the player gained this week (from Monday 00:00 local time;
/// only gains, a result that does not beat its best adds nothing) against <see cref="BAKERS"/> generated
/// bakers. A baker's name and pace come from the seed of the week (its Monday's day number); their
/// stars grow hour by hour through the week, so the table is the same for the same week and hour on
/// every machine. The player's count is kept as plain preference entries: "WeekStartCrumbwick" (the
/// day number of the week's Monday) and "WeekStarsCrumbwick" (the stars gained since then).
/// </summary>
public static class WeeklyRanking
{
    public const int BAKERS = 9;
    public const int HOURS_IN_WEEK = 7 * 24;
    public const string WEEK_KEY = "WeekStartCrumbwick";
    public const string STARS_KEY = "WeekStarsCrumbwick";

    /// <summary>Counts every gain of stars into the week's total (the level list's and the daily cake's results).</summary>
    public static void Install()
    {
        // Once per run, however often the content is installed.
        LevelProgress.StarsGained -= AddPlayerStars;
        LevelProgress.StarsGained += AddPlayerStars;
    }

    /// <summary>The Monday of the week <paramref name="date"/> lies in.</summary>
    public static DateOnly WeekStart(DateOnly date) => date.AddDays(-(((int)date.DayOfWeek + 6) % 7));

    /// <summary>Whole hours from the week's Monday 00:00 to <paramref name="now"/> (0 … 168).</summary>
    public static int HoursIntoWeek(DateTime now)
    {
        var start = WeekStart(DateOnly.FromDateTime(now)).ToDateTime(TimeOnly.MinValue);
        return (int)Math.Clamp((now.Ticks - start.Ticks) / TimeSpan.TicksPerHour, 0, HOURS_IN_WEEK);
    }

    /// <summary>The player's stars of the week <paramref name="today"/> lies in: 0 when the stored count belongs to another week.</summary>
    public static int PlayerStars(DateOnly today) =>
        Preferences.GetInt(WEEK_KEY, int.MinValue) == WeekStart(today).DayNumber ? Math.Max(0, Preferences.GetInt(STARS_KEY, 0)) : 0;

    /// <summary>Adds a gain to this week's count; a count of another week (the last one, or a later one when the clock was set back) starts again from 0.</summary>
    public static void AddPlayerStars(int gain)
    {
        if (gain <= 0)
        {
            return;
        }

        var today = DailyClock.Today;
        var stars = PlayerStars(today);
        Preferences.SetInt(WEEK_KEY, WeekStart(today).DayNumber);
        Preferences.SetInt(STARS_KEY, stars > int.MaxValue - gain ? int.MaxValue : stars + gain);
    }

    /// <summary>The generated bakers of the week <paramref name="now"/> lies in, with their stars at that hour.</summary>
    public static IReadOnlyList<(string Name, int Stars)> Bakers(DateTime now)
    {
        var week = WeekStart(DateOnly.FromDateTime(now)).DayNumber;
        var names = RandomAINameManager.PickRestrictedNames(BAKERS, new DailyRandom(WeekSeed(week, -1)).NextBelow);
        var hours = HoursIntoWeek(now);
        return names.Select((name, i) => (name, BakerStars(week, i, hours))).ToArray();
    }

    /// <summary>
    /// Baker <paramref name="baker"/>'s stars after <paramref name="hours"/> hours of week
    /// <paramref name="week"/>: each baker bakes in a share of the hours (5 to 30 %, from the week's
    /// seed) and gains 1 to their best batch of stars in each, so the count never falls within a week.
    /// </summary>
    public static int BakerStars(int week, int baker, int hours)
    {
        var pace = new DailyRandom(WeekSeed(week, baker));
        var share = pace.Next(50, 301);
        var batch = pace.Next(2, 7);
        var stars = 0;
        for (var h = 0; h < Math.Min(hours, HOURS_IN_WEEK); h++)
        {
            var hour = new DailyRandom(WeekSeed(week, baker) ^ ((ulong)(h + 1) * 0xD6E8FEB86659FD93UL));
            if (hour.Next(0, 1000) < share)
            {
                stars += hour.Next(1, batch + 1);
            }
        }

        return stars;
    }

    private static ulong WeekSeed(int week, int baker) => ((ulong)week * 0xA24BAED4963EE407UL) + (ulong)(baker + 2);
}
