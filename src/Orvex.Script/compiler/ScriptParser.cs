using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Orvex.Compile;

/// <summary>
/// Compiles one file's tokens in a single pass, emitting instructions as it reads. Statements are
/// emitted directly; expressions are read into a small tree (CodeDom) and emitted by one walk.
/// This file holds the token access, the constant pools and the emission state; the macro and import
/// passes, the statements and the expressions are in the other parts of the class.
/// </summary>
public sealed partial class ScriptParser
{
    // Source nesting (blocks, parentheses, nested functions) is bounded so that hostile input fails
    // with a compile error instead of overflowing the process's stack.
    private const int c_MaxDepth = 200;
    private const int c_MaxParameters = 120;
    private const int c_MaxArrayElements = 236;

    private TokenBuffer m_listTokens;
    private int m_iNextToken;
    private int m_Depth;

    private readonly CompileOption m_CompileOption;
    private readonly string[] m_SearchPaths;
    private readonly List<ScriptParser> m_Parsers;
    private readonly HashSet<string> m_ImportChain;
    private HashSet<string> m_Defines = new(StringComparer.Ordinal);

    // The tables below live in a workspace kept between compiles (see ParserWorkspace).
    private ParserWorkspace? m_Workspace;
    private readonly List<double> m_ConstDouble;
    private readonly Dictionary<long, int> m_ConstDoubleIndex;
    private readonly List<long> m_ConstLong;
    private readonly Dictionary<long, int> m_ConstLongIndex;
    private readonly List<string> m_ConstString;
    private readonly Dictionary<string, int> m_ConstStringIndex;
    private byte[] m_NoContext;
    private int m_NoContextLength;

    private readonly List<ScriptFunctionData> m_Functions;
    private readonly List<ScriptClassData> m_Classes;
    private ScriptFunctionData m_Context;

    private ScriptExecutable m_scriptExecutable = null!;
    // Finished executables are reused for later functions: most of a compile's allocations were these.
    private readonly Stack<ScriptExecutable> m_FreeExecutables;
    // Enclosing executables, outermost first.
    private readonly List<ScriptExecutable> m_Executables = new();
    private readonly Stack<List<ScriptInstructionCompiler>> m_Breaks = new();
    private readonly Stack<List<ScriptInstructionCompiler>> m_Continues = new();
    private readonly Stack<List<ScriptInstructionCompiler>> m_Cases = new();
    private List<ScriptInstructionCompiler> m_Break = new();
    private List<ScriptInstructionCompiler> m_Continue = new();
    private List<ScriptInstructionCompiler> m_Case = new();
    // Jump lists are dead once the statement that popped them has patched them, which it does before
    // the next loop or switch closes: each pop recycles the list popped before it.
    private readonly Stack<List<ScriptInstructionCompiler>> m_FreeJumps = new();
    // Stack-ordered scratch lists: each user appends after the current end and removes its own part.
    private readonly List<ScriptInstructionCompiler> m_PendingJumps = new();
    private readonly List<int> m_ParameterNames = new();
    // Names by number (see ScriptExecutable). A name read from a token is numbered by its lexeme
    // position, which equal texts share, so a name costs an array read instead of a hash of its text;
    // "this" is number 0 and made-up names (anonymous definitions) are numbered after the lexemes.
    private int[] m_LexemeNames;
    // Lexeme position -> 1 + its string constant, for names and texts read from tokens.
    private int[] m_LexemeConsts;
    // One past the highest lexeme position written into the two tables above.
    private int m_LexemeHigh;
    private Dictionary<string, int>? m_MadeUpNames;
    private readonly List<long> m_MemberEntries = new();
    private readonly List<string> m_MemberNames = new();

    public ScriptParser(string breviary, List<Token> tokens, string[]? searchPaths, CompileOption? compileOption, List<ScriptParser> parsers)
        : this(breviary, new TokenBuffer(tokens), searchPaths, compileOption, parsers)
    {
    }

    internal ScriptParser(string breviary, TokenBuffer tokens, string[]? searchPaths, CompileOption? compileOption, List<ScriptParser> parsers)
        : this(breviary, tokens, searchPaths, compileOption, parsers, new HashSet<string>(StringComparer.Ordinal))
    {
        var self = ImportKey(breviary);
        if (self != null) m_ImportChain.Add(self);
    }

    private ScriptParser(string breviary, TokenBuffer tokens, string[]? searchPaths, CompileOption? compileOption,
        List<ScriptParser> parsers, HashSet<string> importChain)
    {
        Breviary = breviary;
        m_listTokens = tokens;
        m_SearchPaths = searchPaths ?? [];
        m_CompileOption = compileOption ?? CompileOption.Default;
        m_Parsers = parsers;
        m_ImportChain = importChain;
        // Sized from the token count, so that a big file's tables are allocated about once instead of
        // doubling their way up.
        var workspace = m_Workspace = ParserWorkspace.Rent(tokens.Count);
        m_ConstDouble = workspace.ConstDouble;
        m_ConstDoubleIndex = workspace.ConstDoubleIndex;
        m_ConstLong = workspace.ConstLong;
        m_ConstLongIndex = workspace.ConstLongIndex;
        m_ConstString = workspace.ConstString;
        m_ConstStringIndex = workspace.ConstStringIndex;
        m_Functions = workspace.Functions;
        m_Classes = workspace.Classes;
        m_FreeExecutables = workspace.FreeExecutables;
        m_NoContext = workspace.NoContext;
        m_LexemeNames = workspace.LexemeNames;
        m_LexemeConsts = workspace.LexemeConsts;
    }

    /// <summary>
    /// Hands the tables back for the next compile once the unit has been copied out of them; the
    /// parser's lists are empty afterwards. Only the compile that made the parser may call it.
    /// </summary>
    internal void ReturnWorkspace()
    {
        var workspace = m_Workspace;
        if (workspace == null) return;
        m_Workspace = null;
        // The tables may have been replaced by larger ones while compiling.
        workspace.NoContext = m_NoContext;
        workspace.LexemeNames = m_LexemeNames;
        workspace.LexemeConsts = m_LexemeConsts;
        ParserWorkspace.Return(workspace, m_NoContextLength, m_LexemeHigh);
    }

    public string Breviary { get; }
    public CompileOption CompileOption => m_CompileOption;
    public ScriptFunctionData Context => m_Context;
    public List<ScriptFunctionData> Functions => m_Functions;
    public List<ScriptClassData> Classes => m_Classes;
    public List<double> ConstDouble => m_ConstDouble;
    public List<long> ConstLong => m_ConstLong;
    public List<string> ConstString => m_ConstString;
    public byte[] NoContext => m_NoContext.AsSpan(0, m_NoContextLength).ToArray();

    /// <summary>Current instruction count of the executable being emitted: the index of the next instruction.</summary>
    public int Index => m_scriptExecutable.Count();

    /// <summary>Runs the macro and import passes, compiles the statements and appends this parser to the shared list.</summary>
    public void Parse()
    {
        ParseMacro();
        ParseImport();
        m_iNextToken = 0;
        BeginExecutable(ExecutableBlock.Context);
        // A file's top level can hold much of its code (about one instruction for every four tokens of a
        // file of definitions and statements); its pooled buffer starts at that size instead of doubling
        // up to it, which copied the whole top level a dozen times in a large file.
        m_scriptExecutable.Reserve(m_listTokens.Count / 4);
        while (PeekType() != TokenType.Finished) ParseStatement();
        var executable = m_scriptExecutable;
        EndExecutable(ExecutableBlock.Context);
        m_Context = new ScriptFunctionData
        {
            scriptInstructions = executable.ScriptInstructions,
            internals = [],
            variableCount = executable.VariableCount,
            internalCount = executable.InternalCount,
        };
        ReleaseExecutable(executable);
        // The executables stay with the workspace; their code buffers go back to the shared pool.
        foreach (var free in m_FreeExecutables) free.Release();
        m_Parsers.Add(this);
    }

    // ---- errors and tokens ----

    private ParserException Error(Token? token, string message) => new(Breviary, token, message);

    // The throws of the token readers stay out of line: inlined, their temporaries would widen the
    // frames of the hot readers, which are cleared on every call.
    [DoesNotReturn, MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowAtEdge(string message) => throw Error(null, message);

    [DoesNotReturn, MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowAt(int token, string message) => throw Error(m_listTokens[token], message);

    [DoesNotReturn, MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowTooDeep() => throw Error(PeekOrLast(), $"Nesting deeper than {c_MaxDepth} levels.");

    private Token ReadToken()
    {
        if (m_iNextToken >= m_listTokens.Count) ThrowAtEdge("ReadToken - 没有更多的Token");
        return m_listTokens[m_iNextToken++];
    }

    private Token PeekToken()
    {
        if (m_iNextToken >= m_listTokens.Count) ThrowAtEdge("PeekToken - 没有更多的Token");
        return m_listTokens[m_iNextToken];
    }

    /// <summary>The kind of the next token, consumed; fails as <see cref="ReadToken"/> does past the end.</summary>
    private TokenType ReadType()
    {
        var index = m_iNextToken;
        if ((uint)index >= (uint)m_listTokens.Count) ThrowAtEdge("ReadToken - 没有更多的Token");
        m_iNextToken = index + 1;
        return m_listTokens.TypeInRange(index);
    }

    private bool PeekIs(TokenType type) => m_listTokens.TypeAt(m_iNextToken) == type;

    /// <summary>The kind of the next token, failing as <see cref="PeekToken"/> does past the end.</summary>
    private TokenType PeekType()
    {
        var index = m_iNextToken;
        if ((uint)index >= (uint)m_listTokens.Count) ThrowAtEdge("PeekToken - 没有更多的Token");
        return m_listTokens.TypeInRange(index);
    }

    /// <summary>The line of the token just read, failing as <see cref="LastToken"/> does at the start.</summary>
    private int LastLine()
    {
        if (m_iNextToken <= 0) ThrowAtEdge("LastToken - 没有更早的Token");
        return m_listTokens.LineAt(m_iNextToken - 1);
    }

    private void UndoToken()
    {
        if (m_iNextToken <= 0) ThrowAtEdge("UndoToken - 没有更早的Token");
        --m_iNextToken;
    }

    private Token LastToken()
    {
        if (m_iNextToken <= 0) ThrowAtEdge("LastToken - 没有更早的Token");
        return m_listTokens[m_iNextToken - 1];
    }

    private Token ReadExpected(TokenType type, string message)
    {
        var token = ReadToken();
        if (token.Type != type) throw Error(token, message);
        return token;
    }

    /// <summary>The number of a made-up name, which no token can spell (it holds a colon).</summary>
    private int NameOf(string text)
    {
        m_MadeUpNames ??= new Dictionary<string, int>(StringComparer.Ordinal);
        if (!m_MadeUpNames.TryGetValue(text, out var name))
        {
            name = m_listTokens.ValueCount + 1 + m_MadeUpNames.Count;
            m_MadeUpNames.Add(text, name);
        }
        return name;
    }

    /// <summary>The number of the name token (identifier or text) at <paramref name="token"/>.</summary>
    private int NameAt(int token)
    {
        var value = m_listTokens.ValueIndexAt(token);
        ref var name = ref LexemeEntry(ref m_LexemeNames, value);
        // 0 marks a lexeme not seen yet; "this" is the only name whose number is 0.
        if (name == 0) name = (string)m_listTokens.ValueAt(value)! == "this" ? -1 : value + 1;
        return name < 0 ? ScriptExecutable.ThisName : name;
    }

    /// <summary><see cref="ReadIdentifier"/>, returning the name's number.</summary>
    private int ReadName()
    {
        var token = m_iNextToken;
        ReadIdentifier();
        return NameAt(token);
    }

    private string ReadIdentifier()
    {
        var index = m_iNextToken;
        if (ReadType() != TokenType.Identifier) ThrowAt(index, "Identifier expected.");
        return (string)m_listTokens.LexemeAt(index)!;
    }
    /// <summary><see cref="ReadExpected"/> without building the token unless it is wrong.</summary>
    private void Expect(TokenType type, string message)
    {
        var index = m_iNextToken;
        if (ReadType() != type) ThrowAt(index, message);
    }

    private void ReadLeftBrace() => Expect(TokenType.LeftBrace, "Left brace '{' expected.");
    private void ReadLeftParenthesis() => Expect(TokenType.LeftPar, "Left parenthesis '(' expected.");
    private void ReadRightParenthesis() => Expect(TokenType.RightPar, "Right parenthesis ')' expected.");
    private void ReadColon() => Expect(TokenType.Colon, "Colon ':' expected.");
    private void ReadSemiColon() => Expect(TokenType.SemiColon, "SemiColon ';' expected.");

    private void Enter()
    {
        // The stack probe is a call into the runtime: made every sixteenth level, it still catches a
        // small thread stack long before the depth limit would.
        if (++m_Depth > c_MaxDepth || ((m_Depth & 15) == 0 && !RuntimeHelpers.TryEnsureSufficientExecutionStack()))
            ThrowTooDeep();
    }

    private void Leave() => m_Depth--;

    private Token? PeekOrLast() =>
        m_iNextToken < m_listTokens.Count ? m_listTokens[m_iNextToken] : m_listTokens.Count > 0 ? m_listTokens[^1] : null;

    // ---- constant pools ----

    /// <summary>Constants requested anywhere but in the file's top-level block keep their flag bit.</summary>
    private void Flag(int index, byte flag, bool force)
    {
        if (index >= m_NoContextLength) ExtendNoContext(index);
        ref var bits = ref m_NoContext[index];
        // Most uses find the flag already set; the block test is only needed the first time.
        if ((bits & flag) != 0) return;
        if (!force && m_scriptExecutable != null && m_scriptExecutable.IsTopLevel) return;
        bits |= flag;
    }

    private void ExtendNoContext(int index)
    {
        if (index >= m_NoContext.Length)
            Array.Resize(ref m_NoContext, Math.Max(m_NoContext.Length * 2, index + 1));
        m_NoContextLength = index + 1;
    }

    private int GetConstDouble(double value)
    {
        var bits = BitConverter.DoubleToInt64Bits(value);
        if (!m_ConstDoubleIndex.TryGetValue(bits, out var index))
        {
            index = m_ConstDouble.Count;
            m_ConstDouble.Add(value);
            m_ConstDoubleIndex.Add(bits, index);
        }
        Flag(index, ScriptConstValue.DoubleFlag, false);
        return index;
    }

    private int GetConstLong(long value)
    {
        if (!m_ConstLongIndex.TryGetValue(value, out var index))
        {
            index = m_ConstLong.Count;
            m_ConstLong.Add(value);
            m_ConstLongIndex.Add(value, index);
        }
        Flag(index, ScriptConstValue.LongFlag, false);
        return index;
    }

    private int GetConstString(string value, bool force = false)
    {
        // One probe whether the text is new or not: every name of a file comes here once.
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(m_ConstStringIndex, value, out var exists);
        if (!exists)
        {
            slot = m_ConstString.Count;
            m_ConstString.Add(value);
        }
        var index = slot;
        Flag(index, ScriptConstValue.StringFlag, force);
        return index;
    }

    /// <summary>
    /// <see cref="GetConstString"/> for the text of the token at <paramref name="token"/>, remembered by
    /// its lexeme position, so that every later use of the same text skips the hash of it.
    /// </summary>
    private int GetConstStringAt(int token, bool force = false)
    {
        ref var known = ref LexemeConst(token, out var value);
        if (known == 0)
        {
            known = GetConstString((string)m_listTokens.ValueAt(value)!, force) + 1;
            return known - 1;
        }
        Flag(known - 1, ScriptConstValue.StringFlag, force);
        return known - 1;
    }

    /// <summary>The remembered constant (1 + index, 0 when none) of the token's lexeme.</summary>
    private ref int LexemeConst(int token, out int value)
    {
        value = m_listTokens.ValueIndexAt(token);
        return ref LexemeEntry(ref m_LexemeConsts, value);
    }

    /// <summary>The entry of a table kept by lexeme position, grown to hold it; the workspace clears up to <see cref="m_LexemeHigh"/>.</summary>
    private ref int LexemeEntry(ref int[] table, int value)
    {
        if ((uint)value >= (uint)table.Length)
            Array.Resize(ref table, Math.Max(value + 1, Math.Max(table.Length * 2, m_listTokens.ValueCount)));
        if (value >= m_LexemeHigh) m_LexemeHigh = value + 1;
        return ref table[value];
    }

    // ---- emission ----

    public ScriptInstructionCompiler AddScriptInstruction(Opcode opcode, int opvalue, int line = -1) =>
        m_scriptExecutable.AddScriptInstruction(opcode, opvalue, line == -1 ? PeekLine() : line);

    public ScriptInstructionCompiler AddScriptInstructionWithoutValue(Opcode opcode, int line = -1) =>
        AddScriptInstruction(opcode, 0, line);

    private int PeekLine() =>
        m_iNextToken < m_listTokens.Count ? m_listTokens.LineAt(m_iNextToken) : m_listTokens.Count > 0 ? m_listTokens.LineAt(m_listTokens.Count - 1) : 0;

    private void BeginExecutable(ExecutableBlock block)
    {
        switch (block)
        {
            case ExecutableBlock.Context:
            case ExecutableBlock.Function:
                if (m_scriptExecutable != null) m_Executables.Add(m_scriptExecutable);
                if (m_FreeExecutables.TryPop(out var free))
                {
                    free.Reset(block);
                    m_scriptExecutable = free;
                }
                else m_scriptExecutable = new ScriptExecutable(block);
                break;
            default:
                m_scriptExecutable.BeginStack(block);
                switch (block)
                {
                    case ExecutableBlock.For:
                    case ExecutableBlock.Foreach:
                    case ExecutableBlock.While:
                        m_Breaks.Push(NewJumps());
                        m_Continues.Push(NewJumps());
                        break;
                    case ExecutableBlock.Switch:
                        m_Breaks.Push(NewJumps());
                        m_Cases.Push(NewJumps());
                        break;
                }
                break;
        }
    }

    private void EndExecutable(ExecutableBlock block)
    {
        switch (block)
        {
            case ExecutableBlock.Context:
            case ExecutableBlock.Function:
                m_scriptExecutable.Finished();
                if (m_Executables.Count > 0)
                {
                    m_scriptExecutable = m_Executables[^1];
                    m_Executables.RemoveAt(m_Executables.Count - 1);
                }
                else m_scriptExecutable = null!;
                break;
            default:
                switch (m_scriptExecutable.Block)
                {
                    case ExecutableBlock.For:
                    case ExecutableBlock.Foreach:
                    case ExecutableBlock.While:
                        m_Break = Recycle(m_Break, m_Breaks.Pop());
                        m_Continue = Recycle(m_Continue, m_Continues.Pop());
                        break;
                    case ExecutableBlock.Switch:
                        m_Break = Recycle(m_Break, m_Breaks.Pop());
                        m_Case = Recycle(m_Case, m_Cases.Pop());
                        break;
                }
                if (block != ExecutableBlock.ForBegin && block != ExecutableBlock.ForEnd) m_scriptExecutable.EndStack();
                break;
        }
    }

    private List<ScriptInstructionCompiler> NewJumps() => m_FreeJumps.TryPop(out var list) ? list : new List<ScriptInstructionCompiler>();

    private List<ScriptInstructionCompiler> Recycle(List<ScriptInstructionCompiler> previous, List<ScriptInstructionCompiler> popped)
    {
        previous.Clear();
        m_FreeJumps.Push(previous);
        return popped;
    }

    /// <summary>Hands a finished executable back once its results have been copied out.</summary>
    private void ReleaseExecutable(ScriptExecutable executable) => m_FreeExecutables.Push(executable);

    /// <summary>
    /// The internal slot through which the current function reaches a variable of an enclosing one, or -1
    /// when no enclosing function has it (the name is then global). Each function in between captures it
    /// in turn, so every link of the chain holds the cell.
    /// </summary>
    private int IsParentVariable(int name)
    {
        var own = m_scriptExecutable.GetInternalIndex(name);
        if (own >= 0) return own;
        var supplier = m_Executables.Count - 1;
        var parentIndex = -1;
        for (; supplier >= 0; supplier--)
        {
            // A local of that function shadows whatever it captured of the same name from further out.
            var executable = m_Executables[supplier];
            parentIndex = executable.GetParentInternalIndex(name);
            if (parentIndex < 0) parentIndex = executable.GetInternalIndex(name);
            if (parentIndex >= 0) break;
        }
        if (parentIndex < 0) return -1;
        for (var i = supplier + 1; i < m_Executables.Count; i++) parentIndex = m_Executables[i].AddInternalIndex(name, parentIndex);
        return m_scriptExecutable.AddInternalIndex(name, parentIndex);
    }

    private static string? ImportKey(string path)
    {
        try
        {
            return string.IsNullOrEmpty(path) || !File.Exists(path) ? null : Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
