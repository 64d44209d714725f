using Orvex.Compile.CodeDom;

namespace Orvex.Compile;

/// <summary>
/// The expression nodes of one parser, pooled per kind (see <see cref="CodePool{T}"/>). A statement
/// takes a <see cref="Mark"/> before it reads its expressions and releases it once they are emitted;
/// statements nested in a function expression mark and release above the nodes still in use.
/// </summary>
internal sealed class CodeNodes
{
    public struct Mark
    {
        public int Indexes, Internals, Names, Objects, Operators, Literals, Assigns, Calls, Parameters, Regions, Arrays, Maps, Entries, Functions, EmptyRets, Ternaries, Handed;
    }

    private readonly CodePool<CodeMemberIndex> m_Indexes = new();
    private readonly CodePool<CodeMemberInternal> m_Internals = new();
    private readonly CodePool<CodeMemberString> m_Names = new();
    private readonly CodePool<CodeMemberObject> m_Objects = new();
    private readonly CodePool<CodeOperator> m_Operators = new();
    private readonly CodePool<CodeNativeObject> m_Literals = new();
    private readonly CodePool<CodeAssign> m_Assigns = new();
    private readonly CodePool<CodeCallFunction> m_Calls = new();
    private readonly CodePool<CodeFunctionParameter> m_Parameters = new();
    private readonly CodePool<CodeRegion> m_Regions = new();
    private readonly CodePool<CodeArray> m_Arrays = new();
    private readonly CodePool<CodeMap> m_Maps = new();
    private readonly CodePool<MapVariable> m_Entries = new();
    private readonly CodePool<CodeFunction> m_Functions = new();
    private readonly CodePool<CodeEmptyRet> m_EmptyRets = new();
    private readonly CodePool<CodeTernary> m_Ternaries = new();

    // Nodes handed out and not yet taken back, over all kinds. Most statements start with none in use
    // (only those of a function written inside an expression do not), and then a mark costs a read
    // instead of sixteen.
    private int m_Handed;
    private readonly List<Mark> m_Marks = new();

    /// <summary>A mark to release down to: -1 when no node is in use, else the position of the saved counts.</summary>
    public int Take()
    {
        if (m_Handed == 0) return -1;
        m_Marks.Add(new Mark
        {
            Indexes = m_Indexes.Used,
            Internals = m_Internals.Used,
            Names = m_Names.Used,
            Objects = m_Objects.Used,
            Operators = m_Operators.Used,
            Literals = m_Literals.Used,
            Assigns = m_Assigns.Used,
            Calls = m_Calls.Used,
            Parameters = m_Parameters.Used,
            Regions = m_Regions.Used,
            Arrays = m_Arrays.Used,
            Maps = m_Maps.Used,
            Entries = m_Entries.Used,
            Functions = m_Functions.Used,
            EmptyRets = m_EmptyRets.Used,
            Ternaries = m_Ternaries.Used,
            Handed = m_Handed,
        });
        return m_Marks.Count - 1;
    }

    /// <summary>Takes back every node handed out since <see cref="Take"/> returned <paramref name="mark"/>.</summary>
    public void Release(int mark)
    {
        if (mark < 0)
        {
            if (m_Handed != 0) Restore(default);
            return;
        }
        var saved = m_Marks[mark];
        m_Marks.RemoveRange(mark, m_Marks.Count - mark);
        if (m_Handed != saved.Handed) Restore(saved);
    }

    private void Restore(in Mark mark)
    {
        m_Indexes.Used = mark.Indexes;
        m_Internals.Used = mark.Internals;
        m_Names.Used = mark.Names;
        m_Objects.Used = mark.Objects;
        m_Operators.Used = mark.Operators;
        m_Literals.Used = mark.Literals;
        m_Assigns.Used = mark.Assigns;
        m_Calls.Used = mark.Calls;
        m_Parameters.Used = mark.Parameters;
        m_Regions.Used = mark.Regions;
        m_Arrays.Used = mark.Arrays;
        m_Maps.Used = mark.Maps;
        m_Entries.Used = mark.Entries;
        m_Functions.Used = mark.Functions;
        m_EmptyRets.Used = mark.EmptyRets;
        m_Ternaries.Used = mark.Ternaries;
        m_Handed = mark.Handed;
    }

    public CodeMemberIndex Index(int index, int line)
    {
        m_Handed++;
        var node = m_Indexes.Reuse();
        if (node == null) return m_Indexes.Add(new CodeMemberIndex(index, line));
        node.Init(null, index, null, null, false, line);
        return node;
    }

    public CodeMemberInternal Internal(int index, int line)
    {
        m_Handed++;
        var node = m_Internals.Reuse();
        if (node == null) return m_Internals.Add(new CodeMemberInternal(index, line));
        node.Init(null, index, null, null, false, line);
        return node;
    }

    /// <summary>A bare name (no parent) or a named member.</summary>
    public CodeMemberString Name(CodeObject? parent, string key, bool nullTo, int line)
    {
        m_Handed++;
        var node = m_Names.Reuse() ?? m_Names.Add(new CodeMemberString(key, line));
        node.Init(parent, -1, key, null, nullTo, line);
        return node;
    }

    public CodeMemberObject Member(CodeObject parent, CodeObject codeKey, bool nullTo, int line)
    {
        m_Handed++;
        var node = m_Objects.Reuse() ?? m_Objects.Add(new CodeMemberObject(parent, codeKey, line));
        node.Init(parent, -1, null, codeKey, nullTo, line);
        return node;
    }

    public CodeOperator Operator(CodeObject left, CodeObject right, TokenType type, int line)
    {
        m_Handed++;
        var node = m_Operators.Reuse();
        if (node == null) return m_Operators.Add(new CodeOperator(left, right, type, line));
        node.Init(left, right, type, line);
        return node;
    }

    public CodeNativeObject Literal(object? value, int line)
    {
        m_Handed++;
        var node = m_Literals.Reuse();
        if (node == null) return m_Literals.Add(new CodeNativeObject(value, line));
        node.Init(value, line);
        return node;
    }

    public CodeAssign Assign(CodeMember member, CodeObject value, TokenType type, int line)
    {
        m_Handed++;
        var node = m_Assigns.Reuse();
        if (node == null) return m_Assigns.Add(new CodeAssign(member, value, type, line));
        node.Init(member, value, type, line);
        return node;
    }

    public CodeCallFunction Call(CodeObject member, bool nullTo, int line)
    {
        m_Handed++;
        var node = m_Calls.Reuse() ?? m_Calls.Add(new CodeCallFunction(member, line));
        node.Init(member, nullTo, line);
        return node;
    }

    public CodeFunctionParameter Parameter(CodeObject value, bool unfold)
    {
        m_Handed++;
        var node = m_Parameters.Reuse();
        if (node == null) return m_Parameters.Add(new CodeFunctionParameter(value, unfold));
        node.Init(value, unfold);
        return node;
    }

    public CodeRegion Region(CodeObject context, int line)
    {
        m_Handed++;
        var node = m_Regions.Reuse();
        if (node == null) return m_Regions.Add(new CodeRegion(context, line));
        node.Init(context, line);
        return node;
    }

    public CodeArray Array(int line)
    {
        m_Handed++;
        var node = m_Arrays.Reuse();
        if (node == null) return m_Arrays.Add(new CodeArray(line));
        node.Init(line);
        return node;
    }

    public CodeMap Map(int line)
    {
        m_Handed++;
        var node = m_Maps.Reuse();
        if (node == null) return m_Maps.Add(new CodeMap(line));
        node.Init(line);
        return node;
    }

    public MapVariable Entry(object key, CodeObject? value)
    {
        m_Handed++;
        var node = m_Entries.Reuse();
        if (node == null) return m_Entries.Add(new MapVariable(key, value));
        node.Init(key, value);
        return node;
    }

    public CodeFunction Function(int func, bool lambda, bool async, int line)
    {
        m_Handed++;
        var node = m_Functions.Reuse();
        if (node == null) return m_Functions.Add(new CodeFunction(func, lambda, async, line));
        node.Init(func, lambda, async, line);
        return node;
    }

    public CodeEmptyRet EmptyRet(CodeObject empty, CodeObject ret, int line)
    {
        m_Handed++;
        var node = m_EmptyRets.Reuse();
        if (node == null) return m_EmptyRets.Add(new CodeEmptyRet(empty, ret, line));
        node.Init(empty, ret, line);
        return node;
    }

    public CodeTernary Ternary(CodeObject allow, CodeObject whenTrue, CodeObject whenFalse, int line)
    {
        m_Handed++;
        var node = m_Ternaries.Reuse();
        if (node == null) return m_Ternaries.Add(new CodeTernary(allow, whenTrue, whenFalse, line));
        node.Init(allow, whenTrue, whenFalse, line);
        return node;
    }
}
