namespace Platform.Device;

/// <summary>The on-screen keyboard as the engine reports it.</summary>
public static class SoftKeyboard
{
    /// <summary>Whether the keyboard shows; a desktop has none, so it shows while the Android stand-in has it cover part of the display.</summary>
    public static bool Visible => AndroidStandIn.KeyboardHeight > 0;
}
