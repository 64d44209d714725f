/*
 * Checks TimeUtil's server-adjusted clock, its conversions to and from Unix milliseconds, and its
 * calendar comparisons. Tests that need a known time hold a FixedClock, which replaces the static
 * tick source TimeUtil.s_UtcTicks, so time moves only when the test moves it. Disposing the clock
 * restores the former source and ends any synchronisation, so each such test must keep it in a
 * using.
 */
namespace Orvex.Client.Tests.Framework;

[Collection("Statics")]
public class TimeUtilTests
{
    /// <summary>Sets the device clock to a UTC instant for the life of the scope.</summary>
    public sealed class FixedClock : IDisposable
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so this holds the source that was
        /// in place before the replacement.
        /// </summary>
        private readonly Func<long> m_Previous = TimeUtil.s_UtcTicks;
        /// <summary>
        /// The installed lambda reads this field at each call, so changing it moves the clock at
        /// once.
        /// </summary>
        public long Ticks;

        public FixedClock(DateTime utc)
        {
            Ticks = utc.Ticks;
            TimeUtil.s_UtcTicks = () => Ticks;
        }

        public void Advance(TimeSpan span) => Ticks += span.Ticks;

        public void Dispose()
        {
            TimeUtil.s_UtcTicks = m_Previous;
            // Restoring the tick source alone would leave the server time given to Initialize in
            // force for later tests.
            TimeUtil.Unsynchronise();
        }
    }

    [Fact]
    public void ServerTimeAdvancesWithTheDeviceClock()
    {
        using var clock = new FixedClock(new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc));
        const long server = 1_704_189_600_000; // 2024-01-02 10:00 UTC
        TimeUtil.Initialize(server);
        clock.Advance(TimeSpan.FromMilliseconds(2500));
        Assert.Equal(server + 2500, TimeUtil.Unix);
        Assert.Equal(new DateTime(2030, 5, 6, 7, 8, 11, 500, DateTimeKind.Utc), TimeUtil.GetUtcDateTime(TimeUtil.LocalUnix));
        // UtcZeroTime is the coming midnight of the server's day, not the past one: 2024-01-02
        // 10:00:02.5 gives 2024-01-03 00:00. The device's date in 2030 plays no part.
        Assert.Equal(TimeUtil.GetUnix(new DateTime(2024, 1, 3, 0, 0, 0, DateTimeKind.Utc)), TimeUtil.UtcZeroTime);
        Assert.Equal("2024-01-02 10:00:02", TimeUtil.GetUtcNowDateString());
    }

    [Fact]
    public void UnsynchronisedClockIsTheDeviceClock()
    {
        using var clock = new FixedClock(new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal(TimeUtil.LocalUnix, TimeUtil.Unix);
        Assert.Equal(1_735_689_600_000, TimeUtil.Unix);
    }

    [Fact]
    public void SubMillisecondTicksRoundHalvesToEven()
    {
        // 5000 ticks are 0.5 ms and round to 0; 10000 more make 1.5 ms, which rounds to 2.
        // Rounding halves up would give 1 for the first, and truncating would give 1 for the
        // second.
        using var clock = new FixedClock(TimeUtil.BaseTime.AddTicks(5000));
        Assert.Equal(0, TimeUtil.LocalUnix);
        clock.Ticks += 10000;
        Assert.Equal(2, TimeUtil.LocalUnix);
    }

    [Theory]
    [InlineData(DayMs - 1, DayMs, false)]
    [InlineData(0, DayMs - 1, true)]
    [InlineData(-1, 0, true)] // truncation toward zero puts both in day 0
    public void IsSameDayComparesUtcDayNumbers(long a, long b, bool same) => Assert.Equal(same, TimeUtil.IsSameDay(a, b));

    private const long DayMs = TimeUtil.DayMilliseconds;

    [Fact]
    public void ConversionsAgreeAcrossKinds()
    {
        Assert.Equal("1970-01-01 00:00:00", TimeUtil.GetUtcDateString(0));
        var utc = new DateTime(2024, 6, 1, 12, 30, 0, DateTimeKind.Utc);
        // ToLocalTime changes the clock reading and the Kind but not the instant, so GetUnix has
        // to take the Kind into account.
        Assert.Equal(TimeUtil.GetUnix(utc), TimeUtil.GetUnix(utc.ToLocalTime()));
        Assert.Equal(utc, TimeUtil.GetUtcDateTime(TimeUtil.GetUnix(utc)));
        Assert.Equal(DateTimeKind.Local, TimeUtil.GetDateTime(0).Kind);
        Assert.True(TimeUtil.IsSameMonthUtc(TimeUtil.GetUnix(utc), TimeUtil.GetUnix(utc.AddDays(20))));
        Assert.False(TimeUtil.IsSameYearUtc(TimeUtil.GetUnix(utc), TimeUtil.GetUnix(utc.AddYears(1))));
        // Both values lie in hour 1, as its first and last millisecond, while the next check
        // straddles the boundary between minutes 0 and 1.
        Assert.True(TimeUtil.IsSameHour(3_600_000, 7_199_999));
        Assert.False(TimeUtil.IsSameMinute(59_999, 60_000));
    }
}
