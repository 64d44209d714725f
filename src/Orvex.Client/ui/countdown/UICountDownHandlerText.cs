using System.Globalization;
using Platform.UI;

/// <summary>
/// Shows the time left on the plain label of its object. Unlike the rich-text handler it works on the
/// unrounded time, so 59.5 s left show as "00:59".
/// </summary>
public class UICountDownHandlerText : UICountDownHandler
{
    public static string s_HourFormatter = "{0:D2}:{1:D2}:{2:D2}";
    public static string s_MinuteFormatter = "{0:D2}:{1:D2}";

    private int m_LastHour = -1, m_LastMinute = -1, m_LastSecond = -1;
    private UILabel? m_Text;

    private UILabel? Text => m_Text ??= SceneObject.GetComponent<UILabel>();

    public override void OnProgressChanged(float remainTime, float totalTime)
    {
        if (Text is null) return;
        float remain = MathF.Max(remainTime, 0f);
        int seconds = Math.Min((int)MathF.Ceiling(remain % 60f), 59);
        if (remain > 3600f) Show((int)MathF.Floor(remain / 3600f), (int)MathF.Floor(remain % 3600f / 60f), seconds);
        else Show(-1, (int)MathF.Floor(remain / 60f), seconds);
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
