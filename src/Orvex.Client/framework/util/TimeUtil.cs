using System.Globalization;

/// <summary>
/// The client's clock: the server's time in Unix milliseconds once scripts have handed it over
/// (<see cref="Initialize"/>), advancing with the device's UTC clock from then on; the device's own
/// Unix time before that.
/// </summary>
public static class TimeUtil
{
    public const long MinuteMilliseconds = 60000;
    public const long HourMilliseconds = 3600000;
    public const long DayMilliseconds = 86400000;

    public static string TimeFormat = "yyyy-MM-dd HH:mm:ss";
    public static readonly DateTime BaseTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public static readonly long BaseTick = BaseTime.Ticks;

    private static long mServerTimestamp;
    private static long mStartTime = BaseTick;

    // The device's UTC clock in ticks; tests replace it to move time without waiting.
    public static Func<long> s_UtcTicks = () => DateTime.UtcNow.Ticks;

    /// <summary>Synchronises to a server time; may be called again at any time.</summary>
    public static void Initialize(long timestamp)
    {
        mServerTimestamp = timestamp;
        mStartTime = s_UtcTicks();
    }

    // Back to device time, as at process start.
    public static void Unsynchronise()
    {
        mServerTimestamp = 0;
        mStartTime = BaseTick;
    }

    public static long Unix => mServerTimestamp + TicksToMilliseconds(s_UtcTicks() - mStartTime);

    public static long LocalUnix => TicksToMilliseconds(s_UtcTicks() - BaseTick);

    public static DateTime Now => GetDateTime(Unix);

    public static DateTime UtcNow => GetUtcDateTime(Unix);

    /// <summary>Unix milliseconds of the next local midnight.</summary>
    public static long ZeroTime
    {
        get
        {
            var now = Now;
            return GetUnix(new DateTime(now.Year, now.Month, now.Day, 23, 59, 59, 999, DateTimeKind.Local)) + 1;
        }
    }

    /// <summary>Unix milliseconds of the next UTC midnight.</summary>
    public static long UtcZeroTime
    {
        get
        {
            var now = UtcNow;
            return GetUnix(new DateTime(now.Year, now.Month, now.Day, 23, 59, 59, 999, DateTimeKind.Utc)) + 1;
        }
    }

    // Halves round to even, as the division is done in floating point.
    private static long TicksToMilliseconds(long ticks) => (long)Math.Round(ticks / 10000.0);

    /// <summary>Unix milliseconds of a date-time; any kind but UTC counts as local time.</summary>
    public static long GetUnix(DateTime time)
    {
        if (time.Kind != DateTimeKind.Utc)
            time = time.ToUniversalTime();
        return TicksToMilliseconds(time.Ticks - BaseTick);
    }

    public static DateTime GetUtcDateTime(long timestamp) => BaseTime.AddTicks(timestamp * TimeSpan.TicksPerMillisecond);

    public static DateTime GetDateTime(long timestamp) => GetUtcDateTime(timestamp).ToLocalTime();

    public static string GetNowDateString() => GetNowDateString(TimeFormat);

    public static string GetNowDateString(string format) => Now.ToString(format, CultureInfo.InvariantCulture);

    public static string GetUtcNowDateString() => GetUtcNowDateString(TimeFormat);

    public static string GetUtcNowDateString(string format) => UtcNow.ToString(format, CultureInfo.InvariantCulture);

    public static string GetDateString(long timestamp) => GetDateString(timestamp, TimeFormat);

    public static string GetDateString(long timestamp, string format) =>
        GetDateTime(timestamp).ToString(format, CultureInfo.InvariantCulture);

    public static string GetUtcDateString(long timestamp) => GetUtcDateString(timestamp, TimeFormat);

    public static string GetUtcDateString(long timestamp, string format) =>
        GetUtcDateTime(timestamp).ToString(format, CultureInfo.InvariantCulture);

    public static bool IsSameYear(long time1, long time2) => GetDateTime(time1).Year == GetDateTime(time2).Year;

    public static bool IsSameYearUtc(long time1, long time2) => GetUtcDateTime(time1).Year == GetUtcDateTime(time2).Year;

    public static bool IsSameMonth(long time1, long time2)
    {
        DateTime a = GetDateTime(time1), b = GetDateTime(time2);
        return a.Year == b.Year && a.Month == b.Month;
    }

    public static bool IsSameMonthUtc(long time1, long time2)
    {
        DateTime a = GetUtcDateTime(time1), b = GetUtcDateTime(time2);
        return a.Year == b.Year && a.Month == b.Month;
    }

    // UTC days, whatever the local zone.
    public static bool IsSameDay(long time1, long time2) => time1 / DayMilliseconds == time2 / DayMilliseconds;

    public static bool IsSameHour(long time1, long time2) => time1 / HourMilliseconds == time2 / HourMilliseconds;

    public static bool IsSameMinute(long time1, long time2) => time1 / MinuteMilliseconds == time2 / MinuteMilliseconds;
}
