/*
 * Passes clipboard text through a replaceable backend, substituting null text in both directions
 * and logging backend exceptions, so a failing host clipboard doesn't throw into callers.
 */
namespace Platform;

/// <summary>The clipboard's text: the host's system clipboard, or a private one when the host has none.</summary>
public static class Clipboard
{
    private sealed class Private : IClipboard
    {
        private string m_Text = "";
        public string GetText() => m_Text;
        public void SetText(string text) => m_Text = text;
    }

    private static IClipboard s_Backend = new Private();

    public static IClipboard Backend
    {
        get => s_Backend;
        // Null installs a fresh in-memory backend, so s_Backend is never null and Text needs no
        // check.
        set => s_Backend = value ?? new Private();
    }

    public static string Text
    {
        get
        {
            try { return s_Backend.GetText() ?? ""; }
            catch (Exception e) { PlatformLog.Exception(e); return ""; }
        }
        set
        {
            try { s_Backend.SetText(value ?? ""); }
            catch (Exception e) { PlatformLog.Exception(e); }
        }
    }

    internal static void Reset() => s_Backend = new Private();
}
