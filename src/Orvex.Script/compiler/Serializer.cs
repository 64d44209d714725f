using Orvex.Tools;

namespace Orvex.Compile;

/// <summary>Compiles source text into units and into the compiled-script format.</summary>
public static class Serializer
{
    public const short DefaultVersion = 2;

    // The token buffer of the last compile on this thread, kept for the next one: a large file's tokens
    // are one large array, and allocating it anew for every compile costs full collections.
    [ThreadStatic] private static List<Token>? s_Tokens;
    private const int c_MaxKeptTokens = 1 << 22;

    /// <summary>
    /// One unit per compiled file: imported files depth first in the order of their #import lines, each
    /// after its own imports, then the main file. The first error stops the compile and nothing is returned.
    /// </summary>
    public static SerializeData[] Serialize(string? breviary, string buffer, string[]? searchPaths, CompileOption? compileOption)
    {
        var buffered = s_Tokens ?? new List<Token>();
        s_Tokens = null;
        try
        {
            var lexer = new ScriptLexer(buffer, breviary, buffered);
            var tokens = lexer.GetTokens();
            var parsers = new List<ScriptParser>();
            new ScriptParser(lexer.Breviary, tokens, searchPaths, compileOption ?? CompileOption.Default, parsers).Parse();
            var units = new SerializeData[parsers.Count];
            for (var i = 0; i < units.Length; i++) units[i] = new SerializeData(parsers[i]);
            return units;
        }
        finally
        {
            // Cleared so that the kept buffer holds no texts of this compile.
            buffered.Clear();
            if (buffered.Capacity <= c_MaxKeptTokens) s_Tokens = buffered;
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
            writer.Write(version);
            writer.Write(units.Length);
            foreach (var unit in units)
            {
                writer.Write(unit.Breviary);
                unit.Serialize(writer);
            }
        }
        return stream.ToArray();
    }
}
