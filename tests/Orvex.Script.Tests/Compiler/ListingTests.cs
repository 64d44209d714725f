using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Orvex.Compile;

namespace Orvex.Tests.Compiler;

/// <summary>
/// Each Listings/*.orv compiles to the listing in the .txt next to it. A first line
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
        if (Environment.GetEnvironmentVariable("ORVEX_UPDATE_LISTINGS") == "1")
            File.WriteAllText(Path.Combine(SourceDirectory(), "Listings", name + ".txt"), listing);
        Assert.Equal(File.ReadAllText(Path.Combine(ListingDirectory, name + ".txt")), listing);
        // The compiled form of each listing survives the file format unchanged.
        var back = Deserializer.Deserialize(Serializer.SerializeUnits(units, 3));
        Assert.Equal(listing, Listing(back));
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
