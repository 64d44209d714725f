using System.Numerics;
using System.Text;

namespace Platform;

/// <summary>
/// An input source driven by calls, for tests and tools: keys and the pointer stay as set; a pressed
/// pointer is also finger 0, with its phase worked out from frame to frame as on a phone.
/// </summary>
public sealed class ManualInputSource : IInputSource
{
    private readonly HashSet<Key> m_Keys = [];
    private readonly bool[] m_Buttons = new bool[3];
    private readonly StringBuilder m_Text = new();
    private Vector2 m_Pointer;
    private Vector2 m_Wheel;
    private bool m_FingerDown;
    private bool m_FingerWasDown;
    private Vector2 m_LastFinger;
    private bool m_Cancel;

    public void Press(Key key) => m_Keys.Add(key);

    public void Release(Key key) => m_Keys.Remove(key);

    public void MovePointer(Vector2 position) => m_Pointer = position;

    /// <summary>Presses the left button at <paramref name="position"/>; the touch begins next frame.</summary>
    public void PointerDown(Vector2 position)
    {
        m_Pointer = position;
        m_Buttons[0] = true;
        m_FingerDown = true;
    }

    public void PointerUp()
    {
        m_Buttons[0] = false;
        m_FingerDown = false;
    }

    public void SetButton(int button, bool down) => m_Buttons[button] = down;

    public void Scroll(Vector2 delta) => m_Wheel += delta;

    public void Type(string text) => m_Text.Append(text);

    /// <summary>Cancels the current touch (as a phone does when a call comes in).</summary>
    public void CancelTouch() => m_Cancel = true;

    public void Poll(InputFrame frame)
    {
        for (var key = Key.A; key <= Key.Slash; key++) frame.SetKey(key, m_Keys.Contains(key));
        for (int i = 0; i < 3; i++) frame.SetButton(i, m_Buttons[i]);
        frame.PointerPosition = m_Pointer;
        frame.Wheel = m_Wheel;
        m_Wheel = default;
        if (m_Text.Length > 0)
        {
            frame.AddText(m_Text.ToString());
            m_Text.Clear();
        }

        if (m_Cancel && m_FingerWasDown)
        {
            frame.AddTouch(new Touch(0, m_Pointer, m_Pointer - m_LastFinger, TouchPhase.Canceled));
            m_FingerWasDown = false;
            m_FingerDown = false;
            m_Buttons[0] = false;
        }
        else if (m_FingerDown)
        {
            var phase = !m_FingerWasDown ? TouchPhase.Began : m_Pointer != m_LastFinger ? TouchPhase.Moved : TouchPhase.Stationary;
            var delta = m_FingerWasDown ? m_Pointer - m_LastFinger : Vector2.Zero;
            frame.AddTouch(new Touch(0, m_Pointer, delta, phase));
            m_FingerWasDown = true;
            m_LastFinger = m_Pointer;
        }
        else if (m_FingerWasDown)
        {
            frame.AddTouch(new Touch(0, m_Pointer, m_Pointer - m_LastFinger, TouchPhase.Ended));
            m_FingerWasDown = false;
        }
        m_Cancel = false;
    }
}
