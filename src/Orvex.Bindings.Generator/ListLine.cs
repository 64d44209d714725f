/*
 * Turns a checked-in text file into entries that hold the parsed names and the place they came
 * from. Read walks the file line by line, drops comments and blanks, splits at the arrow and
 * builds each entry through the private constructor. Location later rebuilds a Roslyn location
 * from the stored path and spans, so a message can point at the line.
 */
using System.Collections.Generic;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Orvex.Bindings.Generator;

/// <summary>
/// One entry of a checked-in list: a type name, optionally followed by " -> " and the type whose
/// wrapper serves it. "#" starts a comment; blank lines are skipped.
/// </summary>
internal sealed class ListLine
{
    public readonly string Path;
    public readonly int Line;
    public readonly string Type;
    public readonly string? Target;
    private readonly TextSpan m_Span;
    private readonly LinePositionSpan m_LineSpan;

    private ListLine(string path, int line, string type, string? target, TextSpan span, LinePositionSpan lineSpan)
    {
        Path = path;
        Line = line;
        Type = type;
        Target = target;
        m_Span = span;
        m_LineSpan = lineSpan;
    }

    public Location Location => Location.Create(Path, m_Span, m_LineSpan);

    public static List<ListLine> Read(AdditionalText file, CancellationToken cancel)
    {
        var lines = new List<ListLine>();
        var text = file.GetText(cancel);
        if (text == null) return lines;
        foreach (var line in text.Lines)
        {
            var content = line.ToString();
            var comment = content.IndexOf('#');
            // The comment is cut before the arrow is sought, so "A -> B # x -> y" gives Type "A"
            // and Target "B".
            if (comment >= 0) content = content.Substring(0, comment);
            var trimmed = content.Trim();
            if (trimmed.Length == 0) continue;
            string? target = null;
            var arrow = trimmed.IndexOf("->", System.StringComparison.Ordinal);
            if (arrow >= 0)
            {
                target = trimmed.Substring(arrow + 2).Trim();
                trimmed = trimmed.Substring(0, arrow).Trim();
            }
            // LineNumber counts from zero, hence the added one; the span covers the whole line,
            // comment included.
            lines.Add(new ListLine(file.Path, line.LineNumber + 1, trimmed, target, line.Span, text.Lines.GetLinePositionSpan(line.Span)));
        }
        return lines;
    }
}
