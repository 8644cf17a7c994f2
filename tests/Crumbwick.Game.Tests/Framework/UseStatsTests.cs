/*
 * Tests the usage statistics, the time helpers and the version functions under a controlled clock.
 * UseStatsTests replaces the device clock with a field, and Boot stands for one process run: a new
 * save store read from the preferences and a new statistics manager. For a second run to see the
 * first one's counts, the first store must be saved before Boot is called again. TimeUtilsTests
 * sets the clock where the result depends on it, and ApplicationVersionTests needs no game world.
 */
using System.Globalization;
using Crumbwick.Game.Tests.Support;
using QZCore;

namespace Crumbwick.Game.Tests.Framework;

public sealed class UseStatsTests : GameTest
{
    /// <summary>
    /// The two-hour offset makes local and UTC dates differ around midnight, which the calendar-day
    /// cases use.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2024, 3, 10, 9, 0, 0, TimeSpan.FromHours(2));

    private DateTimeOffset m_now = Start;

    public UseStatsTests()
    {
        // The lambda reads the field at each call, so assigning m_now moves the clock for managers
        // that already exist.
        World.Device.Now = () => m_now;
    }

    private SaveDataManager NewSaveStore()
    {
        var store = new SaveDataManager();
        store.Initialise(null);
        return store;
    }

    /// <summary>One process run: a save store loaded from the preferences and a counted boot.</summary>
    private (SaveDataManager Save, UseStatsManager Stats) Boot()
    {
        var save = NewSaveStore();
        var stats = new UseStatsManager();
        stats.Initialise(save);
        return (save, stats);
    }

    [Fact]
    public void TheFirstBootSetsTheInstallAndTheSecondCountsOnlyBoots()
    {
        var (save, stats) = Boot();

        Assert.Equal(Start.ToUnixTimeMilliseconds(), stats.GetInstallTime());
        Assert.Equal(1, stats.GetNumberOfBoots());
        // The boot that brings in a version is not counted for that version, so the count is 0 now
        // and 1 after the next boot.
        Assert.Equal(0, stats.GetNumberOfBootsThisVersion());
        Assert.Equal("0.0.1.0", save.GetString("current_install_version", null, ""));
        Assert.Equal("0.0.1.0", save.GetString("original_install_version", null, ""));
        Assert.False(stats.GetHasBeenUpdated());
        // Boot builds its store from the preferences, so without this save the next run would look
        // like a first install.
        save.Save();

        m_now = Start.AddDays(1);
        var (_, second) = Boot();
        Assert.Equal(2, second.GetNumberOfBoots());
        Assert.Equal(1, second.GetNumberOfBootsThisVersion());
        Assert.Equal(Start.ToUnixTimeMilliseconds(), second.GetInstallTime());
        Assert.Equal(TimeUtils.DAY, second.GetTimeSinceInstallTime());
    }

    [Fact]
    public void ANewVersionRestartsTheCountsOfThisVersion()
    {
        // Prepares the preferences as an older version would have left them; the store is saved
        // and dropped before Boot.
        var old = NewSaveStore();
        old.SetString("current_install_version", null, "0.0.0.9");
        old.SetString("original_install_version", null, "0.0.0.9");
        old.SetInt("stats_boot_count", null, 6);
        old.SetInt("stats_boot_count_this_version", null, 6);
        old.SetInt("stats_session_count_this_version", null, 4);
        old.Save();

        var (save, stats) = Boot();

        // The total goes on from 6 to 7, while the counts for this version fall back to 0 because
        // the stored version differs from the running one.
        Assert.Equal(7, stats.GetNumberOfBoots());
        Assert.Equal(0, stats.GetNumberOfBootsThisVersion());
        Assert.Equal(0, stats.GetNumberOfSessionsThisVersion());
        Assert.Equal("0.0.1.0", save.GetString("current_install_version", null, ""));
        Assert.True(stats.GetHasBeenUpdated());
    }

    [Fact]
    public void PausesAddTheForegroundTimeAndResumesCountSessions()
    {
        var (save, stats) = Boot();

        m_now = Start.AddSeconds(90);
        stats.DoOnApplicationPause(true);
        Assert.Equal(90_000, save.GetLong("accumulative_session_time", null, 0));
        Assert.Equal(m_now.ToUnixTimeMilliseconds(), stats.GetLastSessionFinishedTimeStamp());

        // Time in the background counts nowhere, and a repeated pause adds nothing.
        m_now = Start.AddSeconds(500);
        Assert.Equal(90_000, stats.GetAccumulativeSessionTime());
        stats.DoOnApplicationPause(true);
        Assert.Equal(90_000, save.GetLong("accumulative_session_time", null, 0));

        // The resume opens a new foreground stretch at 500 seconds and counts a session; the boot
        // itself counted none.
        stats.DoOnApplicationPause(false);
        Assert.Equal(1, stats.GetNumberOfSessions());
        Assert.Equal(1, stats.GetNumberOfSessionsThisVersion());
        Assert.Equal(m_now.ToUnixTimeMilliseconds(), stats.GetSessionStartTime());

        m_now = Start.AddSeconds(504.5);
        // The open stretch is added to the stored time: 90,000 + 4,500 ms. In seconds the half is
        // cut off, giving 94.
        Assert.Equal(94_500, stats.GetAccumulativeSessionTime());
        Assert.Equal(94, stats.GetAccumulativeSessionTimeSeconds());
        m_now = Start.AddSeconds(510);
        stats.DoOnApplicationPause(true);
        // 90 seconds before the first pause plus 10 from second 500 to 510 make 100,000 ms.
        Assert.Equal(100_000, save.GetLong("accumulative_session_time", null, 0));
    }

    [Fact]
    public void PlaysCountPerBootAndInTotal()
    {
        var (save, stats) = Boot();
        stats.RecordANewPlay();
        stats.RecordANewPlay();
        save.Save();

        var (_, next) = Boot();
        next.RecordANewPlay();

        // The count per boot lives in the manager, so the old one still says 2 and the new one 1.
        // The total comes through the save store: 2 + 1 = 3.
        Assert.Equal(2, stats.GetNumberOfPlaysThisBoot());
        Assert.Equal(1, next.GetNumberOfPlaysThisBoot());
        Assert.Equal(3, next.GetTotalNumberOfPlays());
    }

    [Fact]
    public void WithoutASaveStoreTheStatisticsReadZeroAndStoreNothing()
    {
        var stats = new UseStatsManager();
        stats.Initialise(null);
        m_now = Start.AddSeconds(30);
        stats.DoOnApplicationPause(true);
        stats.DoOnApplicationPause(false);
        stats.RecordANewPlay();

        Assert.Equal(0, stats.GetInstallTime());
        Assert.Equal(0, stats.GetTimeSinceInstallTime());
        Assert.Equal(0, stats.GetNumberOfBoots());
        Assert.Equal(0, stats.GetNumberOfSessions());
        Assert.Equal(0, stats.GetTotalNumberOfPlays());
        Assert.Equal(0, stats.NumberOfDaysSinceInstall());
        Assert.False(stats.GetHasBeenUpdated());
        // This count needs no store, so it still works when the saved statistics read zero.
        Assert.Equal(1, stats.GetNumberOfPlaysThisBoot());
        Assert.False(Prefs.HasKey(BucketUseStats.BUCKET_KEY));
    }

    /// <summary>
    /// Elapsed days are full 24-hour spans, so 9 days 23:59 gives 9, though ten midnights have
    /// passed. In the last row 01:00+02:00 is still 9 March in UTC; the expected 0 shows that
    /// calendar days follow the local offset.
    /// </summary>
    [Theory]
    [InlineData("2024-03-10T23:30:00+02:00", "2024-03-11T00:30:00+02:00", 0, 1)]
    [InlineData("2024-03-01T12:00:00+02:00", "2024-03-11T11:59:00+02:00", 9, 10)]
    [InlineData("2024-03-01T12:00:00+02:00", "2024-03-11T12:00:00+02:00", 10, 10)]
    [InlineData("2024-03-10T01:00:00+02:00", "2024-03-10T23:00:00+02:00", 0, 0)]
    public void DaysSinceInstallCountElapsedDaysAndLocalCalendarDays(string install, string now, int days, int calendarDays)
    {
        m_now = DateTimeOffset.Parse(install, CultureInfo.InvariantCulture);
        var (_, stats) = Boot();
        m_now = DateTimeOffset.Parse(now, CultureInfo.InvariantCulture);

        Assert.Equal(days, stats.NumberOfDaysSinceInstall());
        Assert.Equal(calendarDays, stats.NumberOfDaysSinceInstallIgnoringTime());
        Assert.Equal(DateTimeOffset.Parse(install, CultureInfo.InvariantCulture).UtcDateTime, stats.DateTimeSinceInstall());
        Assert.Equal(DateTimeKind.Utc, stats.DateTimeSinceInstall().Kind);
    }
}

public sealed class TimeUtilsTests : GameTest
{
    [Theory]
    [InlineData(1999, 1)]
    [InlineData(1000, 1)]
    [InlineData(999, 0)]
    [InlineData(-1500, -1)]
    public void EpochSecondsAreMillisecondsDividedTowardZero(long millis, long seconds)
    {
        World.Device.Now = () => DateTimeOffset.FromUnixTimeMilliseconds(millis);

        Assert.Equal(millis, TimeUtils.GetEpochTimeMills());
        Assert.Equal(seconds, TimeUtils.GetEpochTimeSeconds());
    }

    [Fact]
    public void ConvertsBetweenEpochMillisecondsAndDates()
    {
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), TimeUtils.GetDateTimeFromEpochTime(0));
        Assert.Equal(DateTimeKind.Utc, TimeUtils.GetDateTimeFromEpochTime(0).Kind);
        Assert.Equal(new DateTime(2020, 3, 5, 10, 30, 0, 250, DateTimeKind.Utc), TimeUtils.GetDateTimeFromEpochTime(1583404200250));
        // Values outside the DateTime range are clamped to its ends, year 9999 or year 1, and do
        // not throw.
        Assert.Equal(9999, TimeUtils.GetDateTimeFromEpochTime(long.MaxValue).Year);
        Assert.Equal(1, TimeUtils.GetDateTimeFromEpochTime(long.MinValue).Year);
        Assert.Equal(1583404200250, TimeUtils.ConvertDateTimeToEpochTime(new DateTime(2020, 3, 5, 10, 30, 0, 250, DateTimeKind.Utc)));
        // 16,000 ticks are 1.6 ms, and the result 2 shows rounding to the nearest millisecond, not
        // truncation.
        Assert.Equal(2, TimeUtils.ConvertDateTimeToEpochTime(DateTime.UnixEpoch.AddTicks(16_000)));
        var local = new DateTime(2020, 3, 5, 10, 30, 0, DateTimeKind.Local);
        // The expected value uses the machine's own time zone as well, so the test holds wherever
        // it runs.
        Assert.Equal(new DateTimeOffset(local).ToUnixTimeMilliseconds(), TimeUtils.ConvertDateTimeToEpochTime(local));
    }

    /// <summary>
    /// Midnight on 5 March 2020 is 1583366400000, and one second more gives the expected number. A
    /// date before 1970 or one that does not exist gives 0.
    /// </summary>
    [Theory]
    [InlineData(1970, 1, 1, 1000)]
    [InlineData(2020, 3, 5, 1583366401000)]
    [InlineData(1969, 12, 31, 0)]
    [InlineData(2020, 2, 30, 0)]
    [InlineData(2020, 13, 1, 0)]
    public void TimeMillsIsOneSecondPastMidnightUtc(int year, int month, int day, long expected) =>
        Assert.Equal(expected, TimeUtils.GetTimeMills(year, month, day));

    [Fact]
    public void FormatsDates()
    {
        // The culture is put back in the finally block, because a changed one could alter
        // formatting in later tests on this thread.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            var time = new DateTimeOffset(2020, 3, 5, 23, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();

            Assert.Equal("5 March 2020", TimeUtils.GetDateStringFromEpochTime(time));
            // The day has no leading zero, while month and year have two digits. Only the month
            // name in the long form changes with the culture.
            Assert.Equal("5.03.20", TimeUtils.GetDateStringAsNumberFormatFromEpochTime(time));
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("5 März 2020", TimeUtils.GetDateStringFromEpochTime(time));
            Assert.Equal("15.11.09", TimeUtils.GetDateStringAsNumberFormatFromEpochTime(new DateTimeOffset(2009, 11, 15, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds()));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The clock stands on Sunday in UTC. An offset of 8 wraps to 1, Monday; -15 leaves -1 after
    /// whole weeks, which must wrap to Saturday and not become a negative day.
    /// </summary>
    [Theory]
    [InlineData(0, DayOfWeek.Sunday)]
    [InlineData(-1, DayOfWeek.Saturday)]
    [InlineData(1, DayOfWeek.Monday)]
    [InlineData(8, DayOfWeek.Monday)]
    [InlineData(-15, DayOfWeek.Saturday)]
    public void DayOfTheWeekIsTodayInUtcMovedAndWrapped(int offset, DayOfWeek expected)
    {
        // Sunday 23:30 UTC is already Monday in the local offset; the day is taken in UTC.
        World.Device.Now = () => new DateTimeOffset(2024, 3, 11, 1, 30, 0, TimeSpan.FromHours(2));

        Assert.Equal(expected, TimeUtils.GetDayOfTheWeek(offset));
    }
}

public sealed class ApplicationVersionTests
{
    /// <summary>
    /// The version has four parts. A greater depth pads with zeros, a smaller one cuts, and
    /// anything below 1 still gives the first part.
    /// </summary>
    [Theory]
    [InlineData(3, "0.0.1")]
    [InlineData(6, "0.0.1.0.0.0")]
    [InlineData(2, "0.0")]
    [InlineData(4, "0.0.1.0")]
    [InlineData(5, "0.0.1.0.0")]
    [InlineData(1, "0")]
    [InlineData(0, "0")]
    [InlineData(-3, "0")]
    public void VersionToADepth(int depth, string expected) => Assert.Equal(expected, QZCore.Application.GetApplicationVersion(depth));

    /// <summary>
    /// As text "1.10.0" would sort before "1.2.0"; as numbers 2 is less than 10. Equal versions do
    /// not precede each other.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", "1.10.0", true)]
    [InlineData("1.2", "1.2", false)]
    [InlineData("1.10.0", "1.2.0", false)]
    [InlineData("0.9.9", "1.0", true)]
    [InlineData("1.2.3", "1.2", false)]
    [InlineData("2.0", "1.9", false)]
    [InlineData("0.0.1.0", "0.0.1.1", true)]
    public void PrecedesComparesPartsAsNumbers(string version, string other, bool expected) =>
        Assert.Equal(expected, QZCore.Application.PrecedesVersion(version, other));

    [Fact]
    public void TheVersionIsTheFrameworkConstant() => Assert.Equal("0.0.1.0", QZCore.Application.GetApplicationVersion());
}
