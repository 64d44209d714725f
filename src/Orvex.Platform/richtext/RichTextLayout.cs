/*
 * Turns tagged text into measured lines that a drawer walks by index. Update is the entry point:
 * RichTextParser supplies styled glyphs, each is measured, then Break chooses the line ends and
 * Emit groups each line's glyphs into runs. The glyph, width and visible-place lists run in
 * parallel, so one index addresses all three. Lines point into one shared run list, so the counts,
 * sizes and indices read from outside describe the last Update that rebuilt.
 */
using Platform.UI;

namespace Platform.RichText;

/// <summary>
/// A rich text parsed and broken into lines for a width (the same breaks as plain labels: spaces, between
/// wide characters, inside words that do not fit), as runs of one style each. Kept until the text, the
/// size, the width or the wrapping change. Runs of glyphs past the visible count are not drawn.
/// </summary>
public sealed class RichTextLayout
{
    /// <summary>
    /// X is measured from the line's left edge before alignment. FirstGlyph counts visible
    /// characters from the start of the text, so a typewriter limit can be compared with it
    /// directly.
    /// </summary>
    public readonly record struct Run(string Text, float X, float Size, Color Color, bool Bold, bool HasColor, int FirstGlyph);

    public readonly record struct Line(int FirstRun, int RunCount, float Width, float Height);

    private readonly List<RichGlyph> m_Glyphs = [];
    private readonly List<float> m_Widths = [];
    // For each glyph, its place among the visible characters (line breaks do not count).
    private readonly List<int> m_Visible = [];
    private readonly List<Run> m_Runs = [];
    private readonly List<Line> m_Lines = [];
    private string? m_Text;
    private float m_Size = -1f, m_Width = -1f, m_Spacing = -1f;
    private bool m_Wrap;
    private Color m_Color;

    public int LineCount => m_Lines.Count;

    public Line GetLine(int index) => m_Lines[index];

    public Run GetRun(int index) => m_Runs[index];

    /// <summary>Visible characters (line breaks not counted).</summary>
    public int CharacterCount { get; private set; }

    public float Height { get; private set; }

    public float WidestLine { get; private set; }

    /// <summary>
    /// Returns true when the layout was rebuilt and false when it was kept. Width is compared only
    /// while wrapping, so resizing an unwrapped text keeps the layout; turning wrapping on later
    /// rebuilds because the flag differs.
    /// </summary>
    public bool Update(string text, float size, Color color, float width, bool wrap, float lineSpacing)
    {
        if (text == m_Text && size == m_Size && wrap == m_Wrap && color == m_Color && lineSpacing == m_Spacing && (!wrap || width == m_Width)) return false;
        m_Text = text;
        m_Size = size;
        m_Width = width;
        m_Wrap = wrap;
        m_Color = color;
        m_Spacing = lineSpacing;
        m_Glyphs.Clear();
        m_Widths.Clear();
        m_Visible.Clear();
        m_Runs.Clear();
        m_Lines.Clear();
        RichTextParser.Parse(text, size, color, m_Glyphs);
        int visible = 0;
        foreach (var g in m_Glyphs)
        {
            m_Widths.Add(g.Char == '\n' ? 0f : UITextMetrics.Width(g.Char, g.Size));
            m_Visible.Add(visible);
            if (g.Char != '\n') visible++;
        }
        Break(wrap ? width : float.PositiveInfinity, lineSpacing);
        return true;
    }

    private void Break(float width, float spacing)
    {
        int count = 0;
        float height = 0f, widest = 0f;
        int lineStart = 0, lastBreak = -1;
        float lineWidth = 0f;
        var glyphs = m_Glyphs;
        // Runs one step past the last glyph so that the final line is emitted too. Empty text
        // therefore gives one empty line, and a trailing line break adds another.
        for (int i = 0; i <= glyphs.Count; i++)
        {
            if (i == glyphs.Count || glyphs[i].Char == '\n')
            {
                Emit(lineStart, i, ref height, ref widest, spacing);
                lineStart = i + 1;
                lastBreak = -1;
                lineWidth = 0f;
                continue;
            }
            char c = glyphs[i].Char;
            bool wide = UITextMetrics.IsWide(c);
            if (wide && i > lineStart) lastBreak = i;
            float w = m_Widths[i];
            // A space does not start a wrap, since Emit trims it from the line end. With width 5
            // and one unit per character, "ab cde" overflows at 'e': the cut falls after the
            // space, "ab" is emitted, and "cd" carries over with width 2 before 'e' is added.
            if (lineWidth + w > width && i > lineStart && c != ' ')
            {
                int cut = lastBreak > lineStart ? lastBreak : i;
                Emit(lineStart, cut, ref height, ref widest, spacing);
                lineStart = cut;
                while (lineStart < i && glyphs[lineStart].Char == ' ') lineStart++;
                lastBreak = -1;
                lineWidth = 0f;
                for (int j = lineStart; j < i; j++) lineWidth += m_Widths[j];
            }
            lineWidth += w;
            if (c == ' ' || wide) lastBreak = i + 1;
            // Spaces dropped at a wrap still count here, as they do in m_Visible, so a typewriter
            // steps through them.
            count++;
        }
        CharacterCount = count;
        Height = height;
        WidestLine = widest;
    }

    private void Emit(int start, int end, ref float height, ref float widest, float spacing)
    {
        while (end > start && m_Glyphs[end - 1].Char == ' ') end--;
        int firstRun = m_Runs.Count;
        // Starting from the base size gives empty lines a height and stops smaller tagged text
        // from shrinking its line: at base 20 and spacing 1.2, a line of size 10 is still 24 high.
        float x = 0f, tallest = m_Size;
        int i = start;
        while (i < end)
        {
            var g = m_Glyphs[i];
            int runStart = i;
            float runX = x;
            while (i < end && m_Glyphs[i].Size == g.Size && m_Glyphs[i].Color == g.Color && m_Glyphs[i].Bold == g.Bold && m_Glyphs[i].HasColor == g.HasColor)
            {
                x += m_Widths[i];
                i++;
            }
            var chars = new char[i - runStart];
            for (int k = 0; k < chars.Length; k++) chars[k] = m_Glyphs[runStart + k].Char;
            m_Runs.Add(new Run(new string(chars), runX, g.Size, g.Color, g.Bold, g.HasColor, m_Visible[runStart]));
            tallest = MathF.Max(tallest, g.Size);
        }
        float lineHeight = tallest * spacing;
        m_Lines.Add(new Line(firstRun, m_Runs.Count - firstRun, x, lineHeight));
        height += lineHeight;
        widest = MathF.Max(widest, x);
    }
}
