using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Character widths for text layout, measured once per character through the render backend (at a
/// reference size, scaled linearly) and cached. Without a backend the headless fixed metrics apply: wide
/// characters one size across, others half. Line breaking sums these widths, so it allocates nothing.
/// </summary>
public static class UITextMetrics
{
    private const float c_Reference = 100f;
    private static readonly Dictionary<char, float> s_Widths = [];
    private static readonly string[] s_Ascii = BuildAscii();
    private static IRenderBackend? s_Backend;

    private static string[] BuildAscii()
    {
        var table = new string[128];
        for (int i = 0; i < table.Length; i++) table[i] = ((char)i).ToString();
        return table;
    }

    /// <summary>The advance of <paramref name="c"/> at <paramref name="size"/>.</summary>
    public static float Width(char c, float size)
    {
        var backend = RenderPipeline.Backend;
        if (backend is null) return c >= 0x1100 ? size : size * 0.5f;
        if (!ReferenceEquals(backend, s_Backend))
        {
            s_Widths.Clear();
            s_Backend = backend;
        }
        if (!s_Widths.TryGetValue(c, out float width))
        {
            var text = c < 128 ? s_Ascii[c] : c.ToString();
            width = char.IsSurrogate(c) ? c_Reference : backend.MeasureText(text, c_Reference).X;
            s_Widths[c] = width;
        }
        return width * (size / c_Reference);
    }

    /// <summary>The width of a run of text on one line.</summary>
    public static float Width(ReadOnlySpan<char> text, float size)
    {
        float width = 0f;
        foreach (char c in text) width += Width(c, size);
        return width;
    }

    /// <summary>Whether a line may break before and after this character (ideographs, kana, hangul, full-width forms).</summary>
    public static bool IsWide(char c) =>
        c >= 0x1100 && (c <= 0x115F || (c >= 0x2E80 && c <= 0xA4CF) || (c >= 0xAC00 && c <= 0xD7A3) || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFF00 && c <= 0xFF60) || (c >= 0xFFE0 && c <= 0xFFE6));
}
