using System.Numerics;
using System.Text;

namespace Platform;

/// <summary>
/// What an input source reports for one frame: which keys and pointer buttons are held, where the
/// pointer is, the wheel movement, the touches and the typed text. The frame is cleared of touches,
/// wheel and text before each poll; held keys and buttons stay until the source changes them.
/// </summary>
public sealed class InputFrame
{
    internal readonly bool[] m_Keys = new bool[(int)Key.Slash + 1];
    internal readonly bool[] m_Buttons = new bool[3];
    internal readonly List<Touch> m_Touches = new(10);
    internal readonly StringBuilder m_Text = new();

    public Vector2 PointerPosition { get; set; }

    public Vector2 Wheel { get; set; }

    public bool PointerPresent { get; set; } = true;

    public void SetKey(Key key, bool down)
    {
        if ((uint)key < (uint)m_Keys.Length) m_Keys[(int)key] = down;
    }

    public void SetButton(int button, bool down)
    {
        if ((uint)button < (uint)m_Buttons.Length) m_Buttons[button] = down;
    }

    public void AddTouch(Touch touch) => m_Touches.Add(touch);

    public void AddText(char c) => m_Text.Append(c);

    public void AddText(string text) => m_Text.Append(text);

    internal void BeginPoll()
    {
        m_Touches.Clear();
        m_Text.Clear();
        Wheel = default;
    }

    internal void ReleaseAll()
    {
        Array.Clear(m_Keys);
        Array.Clear(m_Buttons);
        BeginPoll();
    }
}
