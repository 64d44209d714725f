namespace Platform.Device;

/// <summary>
/// The on-screen keyboard as the client measures it: whether it shows, how much of the display it
/// covers and the height of its input box. A desktop has none; tests and the window set what a phone would report.
/// </summary>
public static class SoftKeyboard
{
    public static bool Visible { get; set; }

    /// <summary>Display height minus the visible frame of the game's view, in pixels (not 0 on every phone while hidden).</summary>
    public static int CoveredHeight { get; set; }

    /// <summary>Height of the keyboard's input box above it, in pixels.</summary>
    public static int InputHeight { get; set; }

    public static void Reset()
    {
        Visible = false;
        CoveredHeight = 0;
        InputHeight = 0;
    }
}
