using System.Globalization;
using Orvex.Compile.CodeDom;

namespace Orvex.Compile;

// Emitting expression trees: one walk that leaves the expression's value on the operand stack.
public sealed partial class ScriptParser
{
    private int m_EmitDepth;
    private readonly List<List<CodeOperator>> m_Spines = new();

    private void PushObject(CodeObject code, bool awaitMode = false)
    {
        // The tree's depth is bounded by the reading side; this guards the walk itself on small stacks.
        if (++m_EmitDepth > c_MaxDepth * 8 || ((m_EmitDepth & 15) == 0 && !System.Runtime.CompilerServices.RuntimeHelpers.TryEnsureSufficientExecutionStack()))
            throw Error(PeekOrLast(), $"Nesting deeper than {c_MaxDepth} levels.");
        switch (code)
        {
            case CodeNativeObject literal:
                PushLiteral(literal.obj, literal.line);
                break;
            case CodeMemberIndex local:
                AddScriptInstruction(Opcode.LoadLocal, local.index, local.line);
                break;
            case CodeMemberInternal captured:
                AddScriptInstruction(Opcode.LoadInternal, captured.index, captured.line);
                break;
            case CodeOperator op:
                PushOperator(op);
                break;
            case CodeCallFunction call:
                if (!PushCall(call, awaitMode))
                {
                    m_EmitDepth--;
                    return;
                }
                break;
            case CodeAssign assign:
                PushAssign(assign);
                break;
            case CodeMemberString { Parent: null } name:
                if (!PushName(name)) return;
                break;
            case CodeMemberString member:
                if (PushConstantChain(member)) break;
                PushMemberString(member);
                break;
            case CodeMemberObject member:
                PushObject(member.Parent!);
                var skip = member.nullTo ? AddScriptInstruction(Opcode.NullTo, 0, member.line) : (ScriptInstructionCompiler?)null;
                PushObject(member.codeKey!);
                AddScriptInstructionWithoutValue(Opcode.LoadValueObject, member.line);
                skip?.SetValue(Index);
                break;
            case CodeRegion region:
                PushObject(region.Context);
                break;
            case CodeFunction function:
                var opcode = function.lambda
                    ? function.async ? Opcode.NewAsyncLambdaFunction : Opcode.NewLambdaFunction
                    : function.async ? Opcode.NewAsyncFunction : Opcode.NewFunction;
                AddScriptInstruction(opcode, function.func, function.line);
                break;
            case CodeClass type:
                AddScriptInstruction(Opcode.NewType, type.index, type.line);
                break;
            case CodeArray array:
                if (array.Elements.Count > c_MaxArrayElements)
                    throw Error(PeekOrLast(), string.Format(CultureInfo.InvariantCulture, "一次性申请Array变量不能超过{0}个,可是使用add或+代替:{1}", c_MaxArrayElements, array.Elements.Count));
                foreach (var element in array.Elements) PushObject(element);
                AddScriptInstruction(Opcode.NewArray, array.Elements.Count, array.line);
                break;
            case CodeMap map:
                PushMap(map);
                break;
            case CodeTernary ternary:
                PushObject(ternary.Allow);
                var whenFalse = AddScriptInstruction(Opcode.FalseTo, 0, ternary.line);
                PushObject(ternary.True);
                var end = AddScriptInstruction(Opcode.Jump, 0, ternary.line);
                whenFalse.SetValue(Index);
                PushObject(ternary.False);
                end.SetValue(Index);
                break;
            case CodeEmptyRet empty:
                PushObject(empty.Emtpy);
                var notNull = AddScriptInstruction(Opcode.NotNullTo, 0, empty.line);
                PushObject(empty.Ret);
                notNull.SetValue(Index);
                break;
            case CodeAwait wait:
                PushObject(wait.codeObject, true);
                AddScriptInstructionWithoutValue(Opcode.NewAwait, wait.line);
                break;
            default:
                throw Error(PeekOrLast(), "不支持的语法 : " + code);
        }
        PushFlag(code);
        m_EmitDepth--;
    }

    private void PushFlag(CodeObject code)
    {
        if (code.Not) AddScriptInstructionWithoutValue(Opcode.FlagNot, code.line);
        else if (code.Minus) AddScriptInstructionWithoutValue(Opcode.FlagMinus, code.line);
        else if (code.Negative) AddScriptInstructionWithoutValue(Opcode.FlagNegative, code.line);
    }

    private void PushLiteral(object? value, int line)
    {
        switch (value)
        {
            case null:
                AddScriptInstructionWithoutValue(Opcode.LoadConstNull, line);
                break;
            case bool flag:
                AddScriptInstructionWithoutValue(flag ? Opcode.LoadConstTrue : Opcode.LoadConstFalse, line);
                break;
            case double number:
                AddScriptInstruction(Opcode.LoadConstDouble, GetConstDouble(number), line);
                break;
            case long integer:
                AddScriptInstruction(Opcode.LoadConstLong, GetConstLong(integer), line);
                break;
            case string text:
                AddScriptInstruction(Opcode.LoadConstString, GetConstString(text), line);
                break;
            default:
                throw Error(PeekOrLast(), "未知的常量 " + value.GetType().Name + ":" + Convert.ToString(value, CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A bare name: the base reference, a compile-time constant or a global. False when the flag is already emitted.</summary>
    private bool PushName(CodeMemberString name)
    {
        var key = name.key!;
        if (key == ScriptConstValue.Base)
        {
            AddScriptInstructionWithoutValue(Opcode.LoadBase, name.line);
            return true;
        }
        var constant = m_CompileOption.mScriptConst.Get(key, out var contains);
        if (contains)
        {
            if (constant is ScriptConst) throw Error(PeekOrLast(), "常量不是基础变量:" + key);
            PushLiteral(constant, 0);
            PushFlag(name);
            m_EmitDepth--;
            return false;
        }
        AddScriptInstruction(Opcode.LoadGlobalString, GetConstString(key), name.line);
        return true;
    }

    /// <summary>The names of a plain chain a.b.c rooted at a bare name that is neither "base" nor nested in "?.".</summary>
    private static List<string>? GetChain(CodeMemberString member)
    {
        var names = new List<string>();
        CodeObject? current = member;
        while (current is CodeMemberString link && !link.nullTo)
        {
            names.Add(link.key!);
            if (link.Parent == null)
            {
                if (link.key == ScriptConstValue.Base) return null;
                names.Reverse();
                return names;
            }
            current = link.Parent;
        }
        return null;
    }

    /// <summary>A chain rooted at a constant table compiles to the final constant, resolved link by link.</summary>
    private bool PushConstantChain(CodeMemberString member)
    {
        if (m_CompileOption.mScriptConst.values.Count == 0) return false;
        var chain = GetChain(member);
        if (chain == null) return false;
        var value = m_CompileOption.mScriptConst.Get(chain[0], out var contains);
        if (!contains) return false;
        var last = chain[^1];
        for (var i = 1; i < chain.Count; i++)
        {
            if (value is not ScriptConst table) throw Error(PeekOrLast(), "常量已经是基础变量,不能再往下取值:" + last);
            value = table.Get(chain[i], out contains);
            if (!contains && i == chain.Count - 1) throw Error(PeekOrLast(), "未知的常量:" + last);
        }
        if (value is ScriptConst) throw Error(PeekOrLast(), "常量不是基础变量:" + last);
        PushLiteral(value, 0);
        return true;
    }

    private void PushMemberString(CodeMemberString member)
    {
        var chain = m_CompileOption.mStaticVariables.Count > 0 ? GetChain(member) : null;
        if (chain != null && m_CompileOption.IsStaticVariable(string.Join('.', chain)))
        {
            // A cacheable chain: plain loads, then its dotted name for the interpreter to cache it under.
            PushPlainChain(member, chain);
            AddScriptInstruction(Opcode.LoadConstString, GetConstString(string.Join('.', chain)), member.line);
            AddScriptInstruction(Opcode.ToGlobal, chain.Count + 1, member.line);
            return;
        }
        PushObject(member.Parent!);
        var skip = member.nullTo ? AddScriptInstruction(Opcode.NullTo, 0, member.line) : (ScriptInstructionCompiler?)null;
        AddScriptInstruction(Opcode.LoadValueString, GetConstString(member.key!), member.line);
        skip?.SetValue(Index);
    }

    /// <summary>The loads of a chain without any caching of its own links, so the cached count stays exact.</summary>
    private void PushPlainChain(CodeMemberString member, List<string> chain)
    {
        var links = new List<CodeMemberString>(chain.Count);
        for (CodeObject? current = member; current is CodeMemberString link; current = link.Parent) links.Add(link);
        var root = links[^1];
        AddScriptInstruction(Opcode.LoadGlobalString, GetConstString(root.key!), root.line);
        for (var i = links.Count - 2; i >= 0; i--)
            AddScriptInstruction(Opcode.LoadValueString, GetConstString(links[i].key!), links[i].line);
    }

    /// <summary>Operators nest to the left, so the left spine is walked iteratively: long chains need no deep recursion.</summary>
    private void PushOperator(CodeOperator top)
    {
        var depth = m_EmitDepth;
        while (depth >= m_Spines.Count) m_Spines.Add(new List<CodeOperator>());
        var spine = m_Spines[depth];
        CodeObject current = top;
        while (current is CodeOperator op && (op == top || !op.HasPrefix))
        {
            spine.Add(op);
            current = op.Left;
        }
        PushObject(current);
        for (var i = spine.Count - 1; i >= 0; i--)
        {
            var op = spine[i];
            switch (op.TokenType)
            {
                case TokenType.And:
                    var andEnd = AddScriptInstruction(Opcode.FalseLoadFalse, 0, op.line);
                    PushObject(op.Right);
                    andEnd.SetValue(Index);
                    break;
                case TokenType.Or:
                    var orEnd = AddScriptInstruction(Opcode.TrueLoadTrue, 0, op.line);
                    PushObject(op.Right);
                    orEnd.SetValue(Index);
                    break;
                default:
                    PushObject(op.Right);
                    AddScriptInstructionWithoutValue(TempOperator.GetOpcode(op.TokenType), op.line);
                    break;
            }
            if (i > 0) PushFlag(op);
        }
        spine.Clear();
    }

    private void PushMap(CodeMap map)
    {
        AddScriptInstructionWithoutValue(Opcode.NewMap, map.line);
        foreach (var entry in map.Variables)
        {
            var line = entry.value?.line ?? map.line;
            AddScriptInstructionWithoutValue(Opcode.CopyStackTop, line);
            if (!TryPushMapKey(entry.key, line)) throw Error(PeekOrLast(), "未知的map key 类型 : " + entry.key);
            if (entry.value == null) AddScriptInstructionWithoutValue(Opcode.LoadConstNull, line);
            else PushObject(entry.value);
            if (entry.key is string name) AddScriptInstruction(Opcode.StoreValueString, GetConstString(name), line);
            else AddScriptInstructionWithoutValue(Opcode.StoreValueObject, line);
        }
    }

    /// <summary>Loads a map key that is not a text (a text key goes into the store instruction); false for a key of no known kind.</summary>
    private bool TryPushMapKey(object? key, int line)
    {
        switch (key)
        {
            case double number:
                AddScriptInstruction(Opcode.LoadConstDouble, GetConstDouble(number), line);
                return true;
            case long integer:
                AddScriptInstruction(Opcode.LoadConstLong, GetConstLong(integer), line);
                return true;
            case bool flag:
                AddScriptInstructionWithoutValue(flag ? Opcode.LoadConstTrue : Opcode.LoadConstFalse, line);
                return true;
            case string:
                return true;
            default:
                return false;
        }
    }

    private void PushAssign(CodeAssign assign)
    {
        var target = assign.member;
        var line = target.line;
        var compound = assign.AssignType != TokenType.Assign;
        var op = compound ? TempOperator.GetOpcode(assign.AssignType) : Opcode.Nop;
        switch (target)
        {
            case CodeMemberIndex local:
                if (compound) AddScriptInstruction(Opcode.LoadLocal, local.index, line);
                PushObject(assign.value);
                if (compound) AddScriptInstructionWithoutValue(op, line);
                AddScriptInstruction(Opcode.StoreLocalAssign, local.index, line);
                break;
            case CodeMemberInternal captured:
                if (compound) AddScriptInstruction(Opcode.LoadInternal, captured.index, line);
                PushObject(assign.value);
                if (compound) AddScriptInstructionWithoutValue(op, line);
                AddScriptInstruction(Opcode.StoreInternalAssign, captured.index, line);
                break;
            case CodeMemberString { Parent: null } name:
                // Assignment targets are globals even when the name is "base" or a constant.
                var global = GetConstString(name.key!);
                if (compound) AddScriptInstruction(Opcode.LoadGlobalString, global, line);
                PushObject(assign.value);
                if (compound) AddScriptInstructionWithoutValue(op, line);
                AddScriptInstruction(Opcode.StoreGlobalStringAssign, global, line);
                break;
            case CodeMemberString member:
                PushObject(member.Parent!);
                var key = GetConstString(member.key!);
                if (compound)
                {
                    AddScriptInstructionWithoutValue(Opcode.CopyStackTop, line);
                    AddScriptInstruction(Opcode.LoadValueString, key, line);
                }
                PushObject(assign.value);
                if (compound) AddScriptInstructionWithoutValue(op, line);
                AddScriptInstruction(Opcode.StoreValueStringAssign, key, line);
                break;
            case CodeMemberObject member:
                PushObject(member.Parent!);
                PushObject(member.codeKey!);
                if (compound) AddScriptInstructionWithoutValue(Opcode.LoadValueObjectDup, line);
                PushObject(assign.value);
                if (compound) AddScriptInstructionWithoutValue(op, line);
                AddScriptInstructionWithoutValue(Opcode.StoreValueObjectAssign, line);
                break;
            default:
                throw Error(PeekOrLast(), "不支持的语法 : " + assign);
        }
    }

    /// <summary>Emits a call. False when the call was dropped (its prefix then has no effect either).</summary>
    private bool PushCall(CodeCallFunction call, bool awaitMode)
    {
        if (call.Member is CodeMemberString { Parent: null } callee && m_CompileOption.IsIgnoreFunction(callee.key!))
        {
            AddScriptInstructionWithoutValue(Opcode.LoadConstNull, call.line);
            return false;
        }
        var mask = 0;
        for (var i = 0; i < call.Parameters.Count; i++)
            if (call.Parameters[i].unfold) mask |= 1 << i;
        var count = call.Parameters.Count;
        var operand = mask == 0 ? count : GetConstLong((long)(uint)mask | ((long)count << 8));
        var line = call.line;
        if (call.Member is CodeMemberString { Parent: not null } or CodeMemberObject)
        {
            var member = (CodeMember)call.Member;
            var chain = member is CodeMemberString named && m_CompileOption.HasStaticNames ? GetChain(named) : null;
            var cached = chain != null && chain.Count > 1 && m_CompileOption.IsStaticFunction(string.Join('.', chain))
                && !m_CompileOption.mScriptConst.values.ContainsKey(chain[0]);
            if (cached) PushPlainChain((CodeMemberString)member.Parent!, chain!.GetRange(0, chain.Count - 1));
            else PushObject(member.Parent!);
            AddScriptInstructionWithoutValue(Opcode.CopyStackTop, line);
            var skipMember = member.nullTo ? AddScriptInstruction(Opcode.NullTo, 0, line) : (ScriptInstructionCompiler?)null;
            if (member is CodeMemberString method)
            {
                AddScriptInstruction(Opcode.LoadValueString, GetConstString(method.key!), method.line);
                if (cached)
                {
                    AddScriptInstruction(Opcode.LoadConstString, GetConstString(string.Join('.', chain!)), method.line);
                    AddScriptInstruction(Opcode.ToGlobalFunction, chain!.Count + 2, method.line);
                }
            }
            else
            {
                PushObject(member.codeKey!);
                AddScriptInstructionWithoutValue(Opcode.LoadValueObject, member.line);
            }
            skipMember?.SetValue(Index);
            var skipCall = call.nullTo ? AddScriptInstruction(Opcode.NullTo, 0, line) : (ScriptInstructionCompiler?)null;
            foreach (var parameter in call.Parameters) PushObject(parameter.obj);
            var isBase = member.Parent is CodeMemberString { key: ScriptConstValue.Base };
            Opcode opcode;
            if (isBase) opcode = mask == 0 ? (awaitMode ? Opcode.CallBaseAsync : Opcode.CallBase) : (awaitMode ? Opcode.CallBaseUnfoldAsync : Opcode.CallBaseUnfold);
            else opcode = mask == 0 ? (awaitMode ? Opcode.CallViAsync : Opcode.CallVi) : (awaitMode ? Opcode.CallViUnfoldAsync : Opcode.CallViUnfold);
            AddScriptInstruction(opcode, operand, line);
            PushInitialisers(call);
            var end = AddScriptInstruction(Opcode.Jump, 0, line);
            skipCall?.SetValue(Index);
            AddScriptInstruction(Opcode.PopNumber, 2, line);
            AddScriptInstructionWithoutValue(Opcode.LoadConstNull, line);
            end.SetValue(Index);
        }
        else
        {
            PushObject(call.Member);
            var skip = call.nullTo ? AddScriptInstruction(Opcode.NullTo, 0, line) : (ScriptInstructionCompiler?)null;
            foreach (var parameter in call.Parameters) PushObject(parameter.obj);
            var opcode = mask == 0 ? (awaitMode ? Opcode.CallAsync : Opcode.Call) : (awaitMode ? Opcode.CallUnfoldAsync : Opcode.CallUnfold);
            AddScriptInstruction(opcode, operand, line);
            PushInitialisers(call);
            skip?.SetValue(Index);
        }
        return true;
    }

    private void PushInitialisers(CodeCallFunction call)
    {
        if (call.Variables == null) return;
        foreach (var entry in call.Variables.Variables)
        {
            if (entry.value == null) throw Error(PeekOrLast(), "不支持的语法 : " + entry.key);
            AddScriptInstructionWithoutValue(Opcode.CopyStackTop, entry.value.line);
            PushObject(entry.value);
            AddScriptInstruction(Opcode.StoreValueString, GetConstString(Convert.ToString(entry.key, CultureInfo.InvariantCulture) ?? ""), entry.value.line);
        }
    }
}
