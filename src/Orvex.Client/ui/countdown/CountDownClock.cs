using System.Globalization;

/// <summary>The clock text of a countdown label, formatted again only when the time it shows changes.</summary>
internal sealed class CountDownClock
{
    private int m_LastHour = -1, m_LastMinute = -1, m_LastSecond = -1;

    /// <summary>The text for that time, or null when it is the one shown last. An hour of -1 stands for the minute form.</summary>
    public string? Next(int hours, int minutes, int seconds, string hourFormatter, string minuteFormatter)
    {
        if (hours == m_LastHour && minutes == m_LastMinute && seconds == m_LastSecond) return null;
        m_LastHour = hours;
        m_LastMinute = minutes;
        m_LastSecond = seconds;
        return hours >= 0
            ? string.Format(CultureInfo.InvariantCulture, hourFormatter, hours, minutes, seconds)
            : string.Format(CultureInfo.InvariantCulture, minuteFormatter, minutes, seconds);
    }
}
