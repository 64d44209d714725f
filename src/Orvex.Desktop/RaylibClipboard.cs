/*
 * Passes clipboard text between callers and Raylib, turning null into an empty string both ways.
 */
using Platform;
using Raylib_cs;

namespace Orvex.Desktop;

/// <summary>The window system's clipboard.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
