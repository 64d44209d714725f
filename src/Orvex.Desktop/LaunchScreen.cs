using Platform;
using Platform.Rendering;

namespace Orvex.Desktop;

/// <summary>The launch screen's texts: the title above the logo and the frame counter below it.</summary>
public sealed class LaunchScreen : Behaviour
{
    public const string Title = "Orvex 客户端";

    private static readonly GuiStyle s_Title = new() { FontSize = 48, TextColor = Color.White, Alignment = TextAlignment.MiddleCenter };
    private static readonly GuiStyle s_Counter = new() { FontSize = 28, TextColor = new Color(0.8f, 0.85f, 1f), Alignment = TextAlignment.MiddleCenter };
    private int m_Frame = -1;
    private string m_CounterText = "";

    /// <summary>Where the title is drawn (GUI pixels, top-left origin).</summary>
    public static Rect TitleArea => new(0, Screen.Height / 2f - 128 - 120, Screen.Width, 80);

    public static Rect CounterArea => new(0, Screen.Height / 2f + 128 + 40, Screen.Width, 60);

    protected override void OnGui()
    {
        Gui.Label(TitleArea, Title, s_Title);
        // The text changes once a frame; build it only then.
        if (m_Frame != Timing.FrameCount)
        {
            m_Frame = Timing.FrameCount;
            m_CounterText = "frame " + m_Frame;
        }
        Gui.Label(CounterArea, m_CounterText, s_Counter);
    }
}
