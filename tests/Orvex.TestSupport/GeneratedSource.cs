using System.Text;

namespace Orvex.TestSupport;

/// <summary>
/// The compiler benchmark's source: functions, classes and expressions in blocks of twelve lines. The
/// listing tests compile it too, so what is timed is also checked.
/// </summary>
public static class GeneratedSource
{
    /// <summary>Blocks of twelve lines, repeated until the wanted line count.</summary>
    public static string Generate(int lines)
    {
        var builder = new StringBuilder(lines * 32);
        var written = 0;
        for (var i = 0; written < lines; i++)
        {
            builder.Append("function f").Append(i).Append("(a, b) {\n")
                .Append("    var x = a + b * 2 - (a % 3)\n")
                .Append("    if (x > 10 && b != null) { x = x - 1 } else { x += 3 }\n")
                .Append("    for (var k = 0; k < b; k++) { x = x + k }\n")
                .Append("    return x\n")
                .Append("}\n")
                .Append("class C").Append(i).Append(" : Base {\n")
                .Append("    get value { return this.v ?? 0 }\n")
                .Append("    add(n) { this.v = this.value + n; return this }\n")
                .Append("}\n")
                .Append("r").Append(i).Append(" = f").Append(i).Append("(1, 2) + C").Append(i).Append("().add(3).value\n")
                .Append("s").Append(i).Append(" = \"item ${r").Append(i).Append("}\" + [1, 2, 3].length + { a = 1 }.a\n");
            written += 12;
        }
        return builder.ToString();
    }
}
