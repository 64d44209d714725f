using System.Globalization;
using Platform.RichText;

/// <summary>
/// Shows the time left on the rich-text label of its object, rounded up to whole seconds, as "01:01:02"
/// from an hour up and "01:00" below.
/// </summary>
public class UICountDownHandlerTMP : UICountDownHandler
{
    public static string s_HourFormatter = "{0:D2}:{1:D2}:{2:D2}";
    public static string s_MinuteFormatter = "{0:D2}:{1:D2}";

    private int m_LastHour = -1, m_LastMinute = -1, m_LastSecond = -1;
    private UIRichText? m_Text;

    private UIRichText? Text => m_Text ??= SceneObject.GetComponent<UIRichText>();

    public override void OnProgressChanged(float remainTime, float totalTime)
    {
        if (Text is null) return;
        // A timer read just past its end reports a little below zero: show no time left.
        int s = (int)MathF.Ceiling(MathF.Max(remainTime, 0f));
        int seconds = Math.Min(s % 60, 59);
        if (s >= 3600) Show(s / 3600, s % 3600 / 60, seconds);
        else Show(-1, s / 60, seconds);
    }

    public override void OnCompleted() => Show(-1, 0, 0);

    // An hour of -1 stands for the minute form.
    private void Show(int hours, int minutes, int seconds)
    {
        if (Text is not { } text) return;
        if (hours == m_LastHour && minutes == m_LastMinute && seconds == m_LastSecond) return;
        m_LastHour = hours;
        m_LastMinute = minutes;
        m_LastSecond = seconds;
        text.Text = hours >= 0
            ? string.Format(CultureInfo.InvariantCulture, s_HourFormatter, hours, minutes, seconds)
            : string.Format(CultureInfo.InvariantCulture, s_MinuteFormatter, minutes, seconds);
    }
}
