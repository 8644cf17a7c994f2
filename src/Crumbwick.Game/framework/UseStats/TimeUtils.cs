using System.Globalization;

namespace QZCore
{
    /// <summary>
    /// The epoch clock of the program (milliseconds and seconds since 1970-01-01 00:00 UTC) and small date
    /// helpers. The clock is the engine's device clock, so tests can set the time.
    /// </summary>
    public static class TimeUtils
    {
        public const int SECOND = 1000;
        public const int MINUTE = 60000;
        public const int HOUR = 3600000;
        public const int DAY = 86400000;
        public const long MS_IN_DAYS = 86400000L;

        public static long GetEpochTimeMills() => Now().ToUnixTimeMilliseconds();

        public static long GetEpochTimeSeconds() => GetEpochTimeMills() / 1000;

        /// <summary>The UTC date-time <paramref name="eventTime"/> milliseconds after 1970-01-01 00:00 UTC (clamped to the calendar's range).</summary>
        public static DateTime GetDateTimeFromEpochTime(long eventTime)
        {
            var min = (DateTime.MinValue - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerMillisecond;
            var max = (DateTime.MaxValue - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerMillisecond;
            return DateTime.UnixEpoch.AddTicks(Math.Clamp(eventTime, min, max) * TimeSpan.TicksPerMillisecond);
        }

        /// <summary>Milliseconds from 1970-01-01 00:00 UTC to <paramref name="date"/> (a local date-time is converted; unspecified counts as UTC), rounded.</summary>
        public static long ConvertDateTimeToEpochTime(DateTime date)
        {
            var utc = date.Kind == DateTimeKind.Local ? date.ToUniversalTime() : date;
            return (long)Math.Round((utc - DateTime.UnixEpoch).TotalMilliseconds);
        }

        /// <summary>Milliseconds from the epoch to 00:00:01 UTC of the date; 0 when that is not after the epoch or the date does not exist.</summary>
        public static long GetTimeMills(int year, int month, int day)
        {
            if (year < 1 || year > 9999 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month))
            {
                return 0;
            }

            var millis = (new DateTime(year, month, day, 0, 0, 1, DateTimeKind.Utc) - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerMillisecond;
            return millis > 0 ? millis : 0;
        }

        /// <summary>Day of month, the full month name of the current culture and the year of the UTC date: "5 March 2020".</summary>
        public static string GetDateStringFromEpochTime(long eventTime)
        {
            var date = GetDateTimeFromEpochTime(eventTime);
            var month = CultureInfo.CurrentCulture.DateTimeFormat.GetMonthName(date.Month);
            return string.Create(CultureInfo.InvariantCulture, $"{date.Day} {month} {date.Year}");
        }

        /// <summary>Day, two-digit month and two-digit year of the UTC date: "5.03.20".</summary>
        public static string GetDateStringAsNumberFormatFromEpochTime(long eventTime)
        {
            var date = GetDateTimeFromEpochTime(eventTime);
            return string.Create(CultureInfo.InvariantCulture, $"{date.Day}.{date.Month:00}.{date.Year % 100:00}");
        }

        /// <summary>Today's day of the week in UTC moved by <paramref name="offset"/> days, wrapped into Sunday to Saturday.</summary>
        public static DayOfWeek GetDayOfTheWeek(int offset = 0)
        {
            var day = ((int)Now().UtcDateTime.DayOfWeek + offset % 7 + 7) % 7;
            return (DayOfWeek)day;
        }

        /// <summary>The current time with the local offset: the engine's device clock, or the system clock before an engine exists.</summary>
        internal static DateTimeOffset Now() => World.HasCurrent ? World.Current.Device.Now() : DateTimeOffset.Now;
    }
}
