using System.Numerics;

namespace Platform;

/// <summary>
/// Input for the current frame, polled from <see cref="Source"/> at the start of each frame: keys
/// held, pressed and released this frame; the pointer and its buttons; touches; the wheel; typed text.
/// </summary>
public static class InputState
{
    private static readonly InputFrame s_Frame = new();
    private static readonly bool[] s_PrevKeys = new bool[(int)Key.Slash + 1];
    private static readonly bool[] s_PrevButtons = new bool[3];
    private static string s_Text = "";

    /// <summary>The input source; null means no input at all (a headless host without a test source).</summary>
    public static IInputSource? Source { get; set; }

    public static bool GetKey(Key key) => (uint)key < (uint)s_PrevKeys.Length && s_Frame.m_Keys[(int)key];

    public static bool GetKeyDown(Key key) => (uint)key < (uint)s_PrevKeys.Length && s_Frame.m_Keys[(int)key] && !s_PrevKeys[(int)key];

    public static bool GetKeyUp(Key key) => (uint)key < (uint)s_PrevKeys.Length && !s_Frame.m_Keys[(int)key] && s_PrevKeys[(int)key];

    /// <summary>
    /// A movement axis in [-1, 1] from the keys: "Horizontal" is D or Right against A or Left, "Vertical"
    /// W or Up against S or Down. Other names are an error, as a misspelt axis would read 0 for ever.
    /// </summary>
    public static float GetAxis(string name) => name switch
    {
        "Horizontal" => Held(Key.D, Key.Right) - Held(Key.A, Key.Left),
        "Vertical" => Held(Key.W, Key.Up) - Held(Key.S, Key.Down),
        _ => throw new ArgumentException($"No input axis is named \"{name}\" (there are \"Horizontal\" and \"Vertical\").", nameof(name)),
    };

    private static float Held(Key a, Key b) => GetKey(a) || GetKey(b) ? 1f : 0f;

    public static bool AnyKey
    {
        get
        {
            foreach (bool held in s_Frame.m_Keys) if (held) return true;
            foreach (bool held in s_Frame.m_Buttons) if (held) return true;
            return false;
        }
    }

    /// <summary>Pointer position in screen pixels, bottom-left origin.</summary>
    public static Vector2 PointerPosition => s_Frame.PointerPosition;

    public static bool PointerPresent => s_Frame.PointerPresent;

    /// <summary>Button 0 left, 1 right, 2 middle.</summary>
    public static bool GetButton(int button) => (uint)button < 3u && s_Frame.m_Buttons[button];

    public static bool GetButtonDown(int button) => (uint)button < 3u && s_Frame.m_Buttons[button] && !s_PrevButtons[button];

    public static bool GetButtonUp(int button) => (uint)button < 3u && !s_Frame.m_Buttons[button] && s_PrevButtons[button];

    public static Vector2 Wheel => s_Frame.Wheel;

    public static int TouchCount => s_Frame.m_Touches.Count;

    public static Touch GetTouch(int index) => s_Frame.m_Touches[index];

    /// <summary>Text typed since the last frame.</summary>
    public static string TypedText => s_Text;

    internal static void Poll()
    {
        Array.Copy(s_Frame.m_Keys, s_PrevKeys, s_PrevKeys.Length);
        Array.Copy(s_Frame.m_Buttons, s_PrevButtons, s_PrevButtons.Length);
        s_Frame.BeginPoll();
        try
        {
            Source?.Poll(s_Frame);
        }
        catch (Exception e)
        {
            PlatformLog.Exception(e);
        }
        // Only build a string in frames where something was typed.
        s_Text = s_Frame.m_Text.Length == 0 ? "" : s_Frame.m_Text.ToString();
    }

    internal static void Reset()
    {
        Source = null;
        s_Frame.ReleaseAll();
        Array.Clear(s_PrevKeys);
        Array.Clear(s_PrevButtons);
        s_Text = "";
        s_Frame.PointerPosition = default;
        s_Frame.PointerPresent = true;
    }
}
