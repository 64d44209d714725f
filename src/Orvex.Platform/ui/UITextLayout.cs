namespace Platform.UI;

/// <summary>
/// Text broken into lines for a width: at spaces, between wide (CJK) characters and at line feeds; a word
/// wider than the line is cut where it overflows. The lines are kept until the text, size or width change.
/// </summary>
public sealed class UITextLayout
{
    private readonly List<string> m_Lines = [];
    private readonly List<float> m_Widths = [];
    private string? m_Text;
    private float m_Size = -1f, m_Width = -1f;
    private bool m_Wrap;

    public int LineCount => m_Lines.Count;

    public string Line(int index) => m_Lines[index];

    public float LineWidth(int index) => m_Widths[index];

    public float Size => m_Size;

    public float WidestLine
    {
        get
        {
            float w = 0f;
            foreach (float x in m_Widths) w = MathF.Max(w, x);
            return w;
        }
    }

    /// <summary>Lays out <paramref name="text"/>; true when the lines changed.</summary>
    public bool Update(string text, float size, float width, bool wrap)
    {
        if (ReferenceEquals(text, m_Text) || text == m_Text)
        {
            if (size == m_Size && wrap == m_Wrap && (!wrap || width == m_Width)) return false;
        }
        m_Text = text;
        m_Size = size;
        m_Width = width;
        m_Wrap = wrap;
        m_Lines.Clear();
        m_Widths.Clear();
        Break(text, size, wrap ? width : float.PositiveInfinity, m_Lines, m_Widths);
        return true;
    }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="width"/> where it can.</summary>
    public static void Break(string text, float size, float width, List<string>? lines, List<float> widths)
    {
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            BreakParagraph(text, start, end, size, width, lines, widths);
            start = end + 1;
        }
    }

    private static void BreakParagraph(string text, int from, int to, float size, float width, List<string>? lines, List<float> widths)
    {
        int lineStart = from;
        float lineWidth = 0f;
        int lastBreak = -1;
        for (int i = from; i < to; i++)
        {
            char c = text[i];
            bool wide = UITextMetrics.IsWide(c);
            if (wide && i > lineStart) lastBreak = i;
            float w = UITextMetrics.Width(c, size);
            if (lineWidth + w > width && i > lineStart && c != ' ')
            {
                int cut = lastBreak > lineStart ? lastBreak : i;
                Emit(text, lineStart, cut, size, lines, widths);
                lineStart = cut;
                while (lineStart < i && text[lineStart] == ' ') lineStart++;
                lastBreak = -1;
                lineWidth = UITextMetrics.Width(text.AsSpan(lineStart, i - lineStart), size);
            }
            lineWidth += w;
            if (c == ' ' || wide) lastBreak = i + 1;
        }
        Emit(text, lineStart, to, size, lines, widths);
    }

    private static void Emit(string text, int start, int end, float size, List<string>? lines, List<float> widths)
    {
        while (end > start && text[end - 1] == ' ') end--;
        widths.Add(UITextMetrics.Width(text.AsSpan(start, end - start), size));
        lines?.Add(start == 0 && end == text.Length ? text : text.Substring(start, end - start));
    }
}
