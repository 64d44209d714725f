namespace Orvex.Compile;

/// <summary>
/// The tables a parser fills while it compiles one file, kept for the next compile. Made anew for every
/// file they were, after the compiled code, most of what a compile allocated, and being alive all
/// through the compile they were copied through the young generations together with the code.
/// </summary>
internal sealed class ParserWorkspace
{
    // Enough for the files an import chain compiles at once and for compiles on a few threads.
    private const int c_Kept = 4;
    // A workspace grown by a file with more texts than this is let go rather than held.
    private const int c_MaxKeptStrings = 1 << 20;
    private static readonly Stack<ParserWorkspace> s_Free = new();

    public readonly List<double> ConstDouble = new();
    public readonly Dictionary<long, int> ConstDoubleIndex = new();
    public readonly List<long> ConstLong = new();
    public readonly Dictionary<long, int> ConstLongIndex = new();
    public readonly List<string> ConstString = new();
    public readonly Dictionary<string, int> ConstStringIndex = new(StringComparer.Ordinal);
    public readonly List<ScriptFunctionData> Functions = new();
    public readonly List<ScriptClassData> Classes = new();
    public readonly Stack<ScriptExecutable> FreeExecutables = new();
    public byte[] NoContext = new byte[1024];
    public int[] LexemeNames = [];
    public int[] LexemeConsts = [];

    /// <summary>A clean workspace with room for a file of <paramref name="tokenCount"/> tokens.</summary>
    public static ParserWorkspace Rent(int tokenCount)
    {
        ParserWorkspace? workspace;
        lock (s_Free) s_Free.TryPop(out workspace);
        workspace ??= new ParserWorkspace();
        // Typical code: a name or text every 30-40 tokens, a function every 50, a class every 130.
        workspace.ConstString.EnsureCapacity(tokenCount / 32);
        workspace.ConstStringIndex.EnsureCapacity(tokenCount / 32);
        workspace.Functions.EnsureCapacity(tokenCount / 48);
        workspace.Classes.EnsureCapacity(tokenCount / 128);
        return workspace;
    }

    /// <summary>
    /// Clears and keeps a workspace whose results have been copied out. <paramref name="noContextLength"/>
    /// and <paramref name="lexemeHigh"/> bound what the parser wrote into the flag and lexeme tables.
    /// </summary>
    public static void Return(ParserWorkspace workspace, int noContextLength, int lexemeHigh)
    {
        if (workspace.ConstString.Count > c_MaxKeptStrings) return;
        workspace.ConstDouble.Clear();
        workspace.ConstDoubleIndex.Clear();
        workspace.ConstLong.Clear();
        workspace.ConstLongIndex.Clear();
        workspace.ConstString.Clear();
        workspace.ConstStringIndex.Clear();
        workspace.Functions.Clear();
        workspace.Classes.Clear();
        Array.Clear(workspace.NoContext, 0, Math.Min(noContextLength, workspace.NoContext.Length));
        Array.Clear(workspace.LexemeNames, 0, Math.Min(lexemeHigh, workspace.LexemeNames.Length));
        Array.Clear(workspace.LexemeConsts, 0, Math.Min(lexemeHigh, workspace.LexemeConsts.Length));
        lock (s_Free)
        {
            if (s_Free.Count < c_Kept) s_Free.Push(workspace);
        }
    }
}
