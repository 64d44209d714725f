using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Orvex.Compile;
using Orvex.TestSupport;

namespace Orvex.Tests.Compiler;

/// <summary>
/// Each Listings/*.orv compiles to the listing in the .txt next to it, and the forms below to
/// Listings/forms.txt. A first line
/// "// options: defines=A,B ignore=f static=A.B statictypes=A const=K.V:5,N:text" sets compile options.
/// Set ORVEX_UPDATE_LISTINGS=1 to rewrite the expected files after a deliberate change.
/// </summary>
public class ListingTests
{
    private static string ListingDirectory => Path.Combine(AppContext.BaseDirectory, "Compiler", "Listings");

    public static TheoryData<string> Sources()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(ListingDirectory, "*.orv").Order(StringComparer.Ordinal))
            if (!file.EndsWith(".im.orv", StringComparison.Ordinal)) data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void CompilesToTheExpectedListing(string name)
    {
        var source = File.ReadAllText(Path.Combine(ListingDirectory, name + ".orv"));
        var units = Serializer.Serialize(name, source, [ListingDirectory], Options(source));
        var listing = Listing(units);
        Check(name, listing);
        // The compiled form of each listing survives the file format unchanged.
        var back = Deserializer.Deserialize(Serializer.SerializeUnits(units, 3));
        Assert.Equal(listing, Listing(back));
    }

    /// <summary>
    /// Expression forms at the corners of compiling, each compiled on its own: prefixes folded into
    /// literals or emitted, assignments of every kind on every target, operator levels across line
    /// breaks, "?.", spreads, base calls, nested functions and classes, an array past its element
    /// bound, and sources that fail. The expected file holds, per form, its listing (or its error) and
    /// the bytes of its compiled file, which also pin lines, constant order and constant flags.
    /// </summary>
    private static readonly string[] s_Forms =
    [
        "x = -5 + !true + ~7L - -(2.5) + -(-(3)) + -((4))",
        "x = -a + !b.c + ~d[1] - -(e) + !(f())",
        "x = \"s\"\n.length\ny = (5).x + (\"t\")[0]",
        "a.b.c = 1\na.b.c += 2\na[k] = 3\na[k] -= 4\na[\"k\"] = 5\na[\"k\"] *= 6\ng = 7\ng /= 8",
        "function f(p) { var l = 1\nl += p\nl = l % 3\nreturn function() { p = p + l\nl <<= 1\nreturn p } }",
        "x = a && b || c && (d || e) && f\ny = a ||\n b &&\n c\nz = a + b *\n c - d / e % f",
        "x = a | b & c ^ d << 2 >> 1 == e != f === g !== h < i <= j > k >= l",
        "x = a ? b : c ? d : e\ny = a ?? b ?? c\nz = (a ?? b) ? (c = 1) : d",
        "x = y = z = 1\na.b = c[d] = e",
        "f(1, 2)(3)\na.b(c).d(e, f.g(h))\nf() { a = 1, b = x + 2; \"c\": 3 }\na.b() { c = d }\n(f)(1)",
        "x = [1, 2; 3, [a, b], {}]\ny = { a = 1, b: 2, \"c\" = 3, 4 = d, 5L: e, true = f, g, h; }\nz = {}.a + [].b",
        "x = base.f()\ny = base\nz = a.base.f()\nw = a[\"base\"][\"f\"]()\nbase.g = 1",
        "x = a?.b\ny = a?.b()\nz = a?.[1]\nf(a...)\ng(a, b...)\nh = a[k](1)",
        "x = () => 1\ny = function() { return 2 }\nz = class { f() {} }\nw = async () => await f()\nv = { f() { return 1 } }",
        "-x = 1\n!a.b = 2\nx = [" + string.Join(",", Enumerable.Repeat("1", 240)) + "]",
        "if (a > 1 && b) { x = 1 } elif (c) { x = 2 } else { x = 3 }\nwhile (i < 10) { i += 1 }\nswitch (v + 1) { case 1 + 1: x = 1; break; default: x = 2 }",
        "for (i = a + 1, b * 2, -1) { s += i }\nfor (var j = 0; j < n.length; j++) { t = t + j }\nforeach (v in a.b(c)) { w = v }\nfor (;;) { break }",
        "function g() { throw \"e\" + x }\nfunction h(a) { return a ?? 0 }\nfunction k() { return\n}\ntry { f() } catch (e) { throw e.m }",
        "x = \"a ${b} c ${d + 1} e\" + 'f${g}' + `h${i.j}`\ny = __LINE__ + __FILE__\nz = null ?? nil",
        "x = \ny = 1",
        "x = a +\nf(1\n, 2)\n(3)",
        "x = a b\ny = (1\nz = [1 2]\nw = { a 1 }\nv = f(1 2)\nu = !\"s\"",
        "x = 1 +",
        "1 + 2\nx\n(a = 1)",
    ];

    [Fact]
    public void EachFormCompilesToTheExpectedListing()
    {
        var builder = new StringBuilder();
        foreach (var source in s_Forms) AppendOutcome(builder, source);
        // Two blocks of the compiler benchmark's source: its everyday forms, the second time with fresh names.
        AppendOutcome(builder, GeneratedSource.Generate(24));
        Check("forms", builder.ToString());
    }

    private static void AppendOutcome(StringBuilder builder, string source)
    {
        builder.Append("=== source\n").Append(source).Append("\n=== outcome\n");
        try
        {
            var units = Serializer.Serialize("forms", source, null, null);
            builder.Append(Listing(units));
            builder.Append("bytes ").Append(Convert.ToBase64String(Serializer.SerializeUnits(units, 3))).Append('\n');
        }
        catch (Exception e) when (e is LexerException or ParserException)
        {
            builder.Append(e.GetType().Name).Append(": ").Append(e.Message).Append('\n');
        }
    }

    /// <summary>Compares with Listings/<paramref name="name"/>.txt, rewriting it first when ORVEX_UPDATE_LISTINGS=1.</summary>
    private static void Check(string name, string listing)
    {
        if (Environment.GetEnvironmentVariable("ORVEX_UPDATE_LISTINGS") == "1")
            File.WriteAllText(Path.Combine(SourceDirectory(), "Listings", name + ".txt"), listing);
        Assert.Equal(File.ReadAllText(Path.Combine(ListingDirectory, name + ".txt")), listing);
    }

    internal static string Listing(SerializeData[] units)
    {
        var builder = new StringBuilder();
        foreach (var unit in units) builder.Append("== unit ").Append(unit.Breviary).Append(" ==\n").Append(unit);
        return builder.ToString();
    }

    private static CompileOption? Options(string source)
    {
        const string marker = "// options:";
        if (!source.StartsWith(marker, StringComparison.Ordinal)) return null;
        var option = new CompileOption();
        var line = source[marker.Length..source.IndexOf('\n')];
        foreach (var part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = (part[..part.IndexOf('=')], part[(part.IndexOf('=') + 1)..].Split(','));
            switch (key)
            {
                case "defines": option.defines = value; break;
                case "ignore": option.ignoreFunctions = value; break;
                case "static": option.staticVariables = value; break;
                case "statictypes": option.staticTypes = value; break;
                case "const":
                    foreach (var entry in value)
                    {
                        var (path, text) = (entry[..entry.IndexOf(':')].Split('.'), entry[(entry.IndexOf(':') + 1)..]);
                        object constant = double.TryParse(text, CultureInfo.InvariantCulture, out var number) ? number : text;
                        var table = option.scriptConst;
                        for (var i = 0; i < path.Length - 1; i++)
                        {
                            if (table.Get(path[i], out _) is not ScriptConst next) table.Add(path[i], next = new ScriptConst());
                            table = next;
                        }
                        table.Add(path[^1], constant);
                    }
                    break;
            }
        }
        return option;
    }

    private static string SourceDirectory([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
