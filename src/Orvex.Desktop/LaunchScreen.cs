using Platform;
using Platform.UI;

namespace Orvex.Desktop;

/// <summary>The launch canvas's behaviour: the button counts its clicks on its label, and the counter shows the frame.</summary>
public sealed class LaunchScreen : Behaviour
{
    public const string Title = "Orvex 客户端";

    private int m_Clicks;
    private int m_Frame = -1;
    private UIButton? m_Button;

    public UIButton? Button
    {
        get => m_Button;
        set
        {
            m_Button?.OnClick.RemoveListener(Clicked);
            m_Button = value;
            m_Button?.OnClick.AddListener(Clicked);
        }
    }

    public UILabel? Counter { get; set; }

    public int Clicks => m_Clicks;

    public static string ClickText(int clicks) => $"点击次数 {clicks}";

    /// <summary>The label on the button.</summary>
    public UILabel? ButtonLabel => m_Button?.SceneObject.GetComponentInChildren<UILabel>();

    private void Clicked()
    {
        m_Clicks++;
        if (ButtonLabel is { } label) label.Text = ClickText(m_Clicks);
    }

    protected override void OnUpdate()
    {
        if (Counter is null || m_Frame == Timing.FrameCount) return;
        m_Frame = Timing.FrameCount;
        Counter.Text = "frame " + m_Frame;
    }
}
