/*
 * Turns source text into compiled units, and units into one byte image. Serialize lexes and parses
 * the text and builds one SerializeData from each parser that the root parse leaves in the list.
 * SerializeBytes hands that array to SerializeUnits, which writes a header, the unit count, and
 * then each unit's breviary followed by its body.
 */
using Orvex.Tools;

namespace Orvex.Compile;

/// <summary>Compiles source text into units and into the compiled-script format.</summary>
public static class Serializer
{
    public const short DefaultVersion = 2;

    public static SerializeData[] Serialize(string? breviary, string buffer, string[]? searchPaths, CompileOption? compileOption)
    {
        var lexer = new ScriptLexer(buffer, breviary);
        var tokens = lexer.Lex(true);
        try
        {
            var parsers = new List<ScriptParser>();
            new ScriptParser(lexer.Breviary, tokens, searchPaths, compileOption ?? CompileOption.Default, parsers).Parse();
            var units = new SerializeData[parsers.Count];
            for (var i = 0; i < units.Length; i++) units[i] = new SerializeData(parsers[i]);
            // Runs only after the loop above has built a unit from each parser, since the units
            // are made from the parsers' state.
            foreach (var parser in parsers) parser.ReturnWorkspace();
            return units;
        }
        finally
        {
            // In a finally block, so that pooled token arrays also go back when parsing throws.
            tokens.Release();
        }
    }

    public static byte[] SerializeBytes(string? breviary, string buffer, string[]? searchPaths, CompileOption? compileOption) =>
        SerializeBytes(breviary, buffer, searchPaths, compileOption, DefaultVersion);

    public static byte[] SerializeBytes(string? breviary, string buffer, string[]? searchPaths, CompileOption? compileOption, short version) =>
        SerializeUnits(Serialize(breviary, buffer, searchPaths, compileOption), version);

    /// <summary>The compiled-script file of the given units, in execution order.</summary>
    public static byte[] SerializeUnits(SerializeData[] units, short version)
    {
        using var stream = new MemoryStream();
        using (var writer = new OrvexWriter(stream, version))
        {
            writer.Write((byte)0);
            writer.Write(Deserializer.HeaderMarker);
            // The version goes into the file here; the writer holds it as well, because
            // WriteNoContext decides by it.
            writer.Write(version);
            writer.Write(units.Length);
            foreach (var unit in units)
            {
                writer.Write(unit.Breviary);
                unit.Serialize(writer);
            }
        }
        // The inner using has disposed and so flushed the writer by now.
        return stream.ToArray();
    }
}
