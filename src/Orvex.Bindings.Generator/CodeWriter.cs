/*
 * Collects generated source in one buffer and tracks the brace depth, so each Open needs a
 * matching Close.
 */
using System.Text;

namespace Orvex.Bindings.Generator;

/// <summary>Indented text for generated sources; every line ends with a line feed.</summary>
internal sealed class CodeWriter
{
    private readonly StringBuilder m_Text = new();
    private int m_Indent;

    public CodeWriter Line(string text = "")
    {
        // Empty lines get no indentation, which avoids trailing spaces.
        if (text.Length > 0) m_Text.Append(' ', m_Indent * 4).Append(text);
        m_Text.Append('\n');
        return this;
    }

    public CodeWriter Open(string text)
    {
        Line(text);
        Line("{");
        m_Indent++;
        return this;
    }

    public CodeWriter Close(string text = "}")
    {
        // The indent drops first so that the closing text lines up with its opening brace.
        m_Indent--;
        Line(text);
        return this;
    }

    public override string ToString() => m_Text.ToString();
}
