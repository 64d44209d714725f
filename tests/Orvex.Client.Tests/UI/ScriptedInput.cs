using System.Numerics;
using Platform;

namespace Orvex.Client.Tests.UI;

/// <summary>
/// An input source driven by a test frame by frame: fingers put down, moved and lifted by id (reported in
/// the order they went down, with their phases and deltas), the left mouse button, the pointer and the wheel.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<(int Id, Vector2 Position, Vector2 Last, bool New)> m_Fingers = [];
    private readonly List<int> m_Lifted = [];
    private readonly bool[] m_Buttons = new bool[3];
    private Vector2 m_Pointer;
    private float m_Wheel;

    public void Down(int finger, Vector2 position) => m_Fingers.Add((finger, position, position, true));

    public void Move(int finger, Vector2 position)
    {
        int i = m_Fingers.FindIndex(f => f.Id == finger);
        m_Fingers[i] = m_Fingers[i] with { Position = position };
    }

    public void Up(int finger) => m_Lifted.Add(finger);

    public void Mouse(bool down, Vector2 position)
    {
        m_Buttons[0] = down;
        m_Pointer = position;
    }

    public void Wheel(float delta) => m_Wheel = delta;

    public void Poll(InputFrame frame)
    {
        frame.SetButton(0, m_Buttons[0]);
        frame.PointerPosition = m_Pointer;
        frame.Wheel = new Vector2(0f, m_Wheel);
        m_Wheel = 0f;
        for (int i = 0; i < m_Fingers.Count; i++)
        {
            var (id, position, last, isNew) = m_Fingers[i];
            bool lifted = m_Lifted.Contains(id);
            var phase = lifted ? TouchPhase.Ended : isNew ? TouchPhase.Began : position != last ? TouchPhase.Moved : TouchPhase.Stationary;
            frame.AddTouch(new Touch(id, position, isNew ? Vector2.Zero : position - last, phase));
            m_Fingers[i] = (id, position, position, false);
        }
        m_Fingers.RemoveAll(f => m_Lifted.Contains(f.Id));
        m_Lifted.Clear();
    }
}
