/*
 * Samples Raylib's current input state into the given InputFrame on each Poll call. Keys go
 * through a table of pairs built once, while buttons, pointer, wheel and typed characters are read
 * directly. The two finger fields carry over between polls, so the phase and delta of touch 0
 * depend on the previous call.
 */
using System.Numerics;
using System.Text;
using Platform;
using Raylib_cs;

namespace Orvex.Desktop;

/// <summary>
/// Keyboard, mouse and typed text from the window. The left mouse button also acts as finger 0, so the
/// game sees touches as it would on a phone. Positions are flipped to the bottom-left origin.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_Keys = BuildKeys();
    private bool m_FingerDown;
    private Vector2 m_LastFinger;

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        // The three loops need both enums to number each run consecutively and in the same order,
        // since offset i is added to both sides.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.BackQuote, KeyboardKey.Grave), (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal),
            (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
        ]);
        return [.. list];
    }

    public void Poll(InputFrame frame)
    {
        foreach (var (key, raylib) in s_Keys) frame.SetKey(key, Raylib.IsKeyDown(raylib));
        frame.SetButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        frame.SetButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        frame.SetButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var mouse = Raylib.GetMousePosition();
        // Raylib measures y downwards from the top: in a window 720 high, a mouse y of 20 becomes
        // 700.
        var position = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        frame.PointerPosition = position;
        frame.PointerPresent = Raylib.IsCursorOnScreen();
        frame.Wheel = Raylib.GetMouseWheelMoveV();

        Span<char> chars = stackalloc char[2];
        // Each call takes one character off Raylib's queue and 0 means it is empty, so several
        // typed since the last poll all arrive, in order.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (Rune.TryCreate(c, out var rune))
            {
                // A code point above U+FFFF gives two UTF-16 units, hence the buffer of two.
                int n = rune.EncodeToUtf16(chars);
                for (int i = 0; i < n; i++) frame.AddText(chars[i]);
            }
        }

        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down)
        {
            // A press at (10, 10) gives Began with zero delta; at (13, 10) next, Moved with (3,
            // 0); unmoved after that, Stationary. Both fields must be updated only after the touch
            // is built.
            var phase = !m_FingerDown ? TouchPhase.Began : position != m_LastFinger ? TouchPhase.Moved : TouchPhase.Stationary;
            frame.AddTouch(new Touch(0, position, m_FingerDown ? position - m_LastFinger : Vector2.Zero, phase));
            m_FingerDown = true;
            m_LastFinger = position;
        }
        else if (m_FingerDown)
        {
            // Release is reported once, because clearing the flag stops later polls from adding a
            // touch.
            frame.AddTouch(new Touch(0, position, position - m_LastFinger, TouchPhase.Ended));
            m_FingerDown = false;
        }
    }
}
