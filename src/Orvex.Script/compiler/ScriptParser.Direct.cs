using System.Globalization;
using System.Runtime.CompilerServices;

namespace Orvex.Compile;

// Emitting everyday expressions while they are read, without building their tree. Anything out of
// the ordinary (nested functions and classes, "?.", spreads, await, calls through "base", compile
// options that rewrite names, and every error) rewinds to where the expression began and reads it
// again through the tree, so both ways give the same code, constants, lines and errors.
public sealed partial class ScriptParser
{
    /// <summary>Compiles every expression through the tree; the tests compare both ways with it.</summary>
    [ThreadStatic] internal static bool TreeOnly;

    private sealed class Rewind : Exception
    {
    }

    private static readonly Rewind s_Rewind = new();

    private enum Shape : byte
    {
        /// <summary>A literal read but not emitted yet: a prefix or a "[...]" key may still change it.</summary>
        Pending,
        Value,
        Local,
        Internal,
        Global,
        /// <summary>A named member; its LoadValueString is the last instruction.</summary>
        MemberString,
        /// <summary>A member by key; its LoadValueObject is the last instruction.</summary>
        MemberObject,
        Region,
        Call,
        Assign,
    }

    /// <summary>What a direct read left on the stack, as much as the statement around it needs.</summary>
    private struct Direct
    {
        /// <summary>The line the tree would give the expression's node.</summary>
        public int Line;
        /// <summary>Slot or constant index of a variable or member.</summary>
        public int Key;
        public int LiteralLine;
        /// <summary>
        /// A pending literal's value: the token it was read from, or, once a prefix folded it, the
        /// complement of its place among the folded values. No reference in here: the shape is a
        /// plain value, which the parser's methods need not clear on every call.
        /// </summary>
        public int LiteralToken;
        public Shape Shape;
        /// <summary>A region holding a single literal that is still pending.</summary>
        public bool InnerPending;
        /// <summary>The member's own name is "base" (a call through its child would be a base call).</summary>
        public bool KeyIsBase;
        public bool ParentIsBase;
        /// <summary>A prefix was emitted after it.</summary>
        public bool Flagged;

        public void Set(Shape shape, int line, int key = 0)
        {
            this = default;
            Shape = shape;
            Line = line;
            Key = key;
        }
    }

    private bool m_DirectAllowed;
    private bool m_Journaling;
    private readonly List<(int Index, byte Bits)> m_FlagJournal = new();
    private TempOperator[] m_DirectOps = new TempOperator[16];
    private int[] m_DirectJumps = new int[16];
    private int m_DirectOpCount;
    private readonly List<object?> m_Folded = new();

    private struct DirectMark
    {
        public int Token, Depth, Code, Doubles, Longs, Strings, NoContext;
    }

    private DirectMark m_Mark;

    /// <summary>Whether this compile may emit directly: only without options that rewrite names and calls.</summary>
    private bool DirectAllowed() =>
        !TreeOnly && m_CompileOption.mScriptConst.values.Count == 0 && m_CompileOption.mIgnoreFunctions.Count == 0 &&
        !m_CompileOption.HasStaticNames;

    // ---- entry points ----

    /// <summary>One expression emitted directly; false, with everything rewound, when the tree has to do it.</summary>
    private bool TryDirect(out int line) => TryDirect(false, out line);

    /// <summary>An expression statement: an assignment or a call, its value dropped.</summary>
    private bool TryDirectStatement() => TryDirect(true, out _);

    private bool TryDirect(bool statement, out int line)
    {
        line = 0;
        if (!m_DirectAllowed) return false;
        BeginDirect();
        try
        {
            DirectGetObject(false, out var result);
            line = result.Line;
            if (statement)
            {
                // Anything else is a syntax error, which the tree reports.
                if (result.Shape != Shape.Assign && result.Shape != Shape.Call) throw s_Rewind;
                Emit(Opcode.Pop, 0, result.Line);
            }
            m_Journaling = false;
            return true;
        }
        catch (Exception e) when (e is Rewind or ParserException)
        {
            RewindDirect();
            return false;
        }
    }

    private void BeginDirect()
    {
        m_Mark = new DirectMark
        {
            Token = m_iNextToken,
            Depth = m_Depth,
            Code = Index,
            Doubles = m_ConstDouble.Count,
            Longs = m_ConstLong.Count,
            Strings = m_ConstString.Count,
            NoContext = m_NoContextLength,
        };
        m_FlagJournal.Clear();
        m_Journaling = true;
        m_DirectOpCount = 0;
        m_Folded.Clear();
    }

    private void RewindDirect()
    {
        var mark = m_Mark;
        m_Journaling = false;
        m_iNextToken = mark.Token;
        m_Depth = mark.Depth;
        m_DirectOpCount = 0;
        m_scriptExecutable.Truncate(mark.Code);
        for (var i = m_ConstDouble.Count - 1; i >= mark.Doubles; i--) m_ConstDoubleIndex.Remove(BitConverter.DoubleToInt64Bits(m_ConstDouble[i]));
        m_ConstDouble.RemoveRange(mark.Doubles, m_ConstDouble.Count - mark.Doubles);
        for (var i = m_ConstLong.Count - 1; i >= mark.Longs; i--) m_ConstLongIndex.Remove(m_ConstLong[i]);
        m_ConstLong.RemoveRange(mark.Longs, m_ConstLong.Count - mark.Longs);
        for (var i = m_ConstString.Count - 1; i >= mark.Strings; i--) m_ConstStringIndex.Remove(m_ConstString[i]);
        m_ConstString.RemoveRange(mark.Strings, m_ConstString.Count - mark.Strings);
        for (var i = m_FlagJournal.Count - 1; i >= 0; i--) m_NoContext[m_FlagJournal[i].Index] = m_FlagJournal[i].Bits;
        m_FlagJournal.Clear();
        Array.Clear(m_NoContext, mark.NoContext, m_NoContextLength - mark.NoContext);
        m_NoContextLength = mark.NoContext;
    }

    // ---- expressions ----
    // The shape travels by reference: copying it in and out of every call cost more than the work.
    // The rarer forms are kept out of line, so that the hot readers' frames stay small: every
    // reference-holding temporary of an inlined callee is one more slot cleared on each call.

    /// <summary>Binary operators by level as the tree combines them, then assignment, then "??" or "?:".</summary>
    private void DirectGetObject(bool allowPending, out Direct result)
    {
        Direct discard;
        Enter();
        PeekType();
        var firstLine = m_listTokens.LineAt(m_iNextToken);
        DirectGetOneObject(allowPending, out result);
        var op = TempOperator.GetOperator(PeekType());
        if (op != null)
        {
            Materialize(ref result);
            var bottom = m_DirectOpCount;
            while (op != null)
            {
                m_iNextToken++;
                PeekType();
                var line = m_listTokens.LineAt(m_iNextToken);
                while (m_DirectOpCount > bottom && m_DirectOps[m_DirectOpCount - 1].Level >= op.Level) Combine(line);
                PushDirectOp(op);
                DirectGetOneObject(false, out discard);
                op = TempOperator.GetOperator(PeekType());
            }
            while (m_DirectOpCount > bottom) Combine(firstLine);
            result.Set(Shape.Value, firstLine);
        }
        var next = PeekType();
        if (IsAssign(next))
        {
            switch (result.Shape)
            {
                case Shape.Local:
                case Shape.Internal:
                case Shape.Global:
                case Shape.MemberString:
                case Shape.MemberObject:
                    // The tree drops a prefix on an assignment target; that rare form goes through it.
                    if (result.Flagged) throw s_Rewind;
                    m_iNextToken++;
                    DirectAssign(ref result, next);
                    next = PeekType();
                    break;
            }
        }
        if (next == TokenType.EmptyRet)
        {
            Materialize(ref result);
            var line = m_listTokens.LineAt(m_iNextToken++);
            var notNull = Emit(Opcode.NotNullTo, 0, line);
            DirectGetObject(false, out discard);
            PatchHere(notNull);
            result.Set(Shape.Value, line);
        }
        else if (next == TokenType.QuestionMark)
        {
            Materialize(ref result);
            var line = m_listTokens.LineAt(m_iNextToken++);
            var whenFalse = Emit(Opcode.FalseTo, 0, line);
            DirectGetObject(false, out discard);
            ReadColon();
            var end = Emit(Opcode.Jump, 0, line);
            PatchHere(whenFalse);
            DirectGetObject(false, out discard);
            PatchHere(end);
            result.Set(Shape.Value, line);
        }
        // Only a bare literal stays pending: the tree folds a prefix into "(5)" but not into "((5))".
        if (!allowPending || result.Shape == Shape.Region) Materialize(ref result);
        Leave();
    }

    private void PushDirectOp(TempOperator op)
    {
        if (m_DirectOpCount == m_DirectOps.Length)
        {
            Array.Resize(ref m_DirectOps, m_DirectOpCount * 2);
            Array.Resize(ref m_DirectJumps, m_DirectOpCount * 2);
        }
        // "&&" and "||" jump over their right side: the jump goes in now, its line and target when combined.
        var jump = op.Operator switch
        {
            TokenType.And => Emit(Opcode.FalseLoadFalse, 0, 0),
            TokenType.Or => Emit(Opcode.TrueLoadTrue, 0, 0),
            _ => -1,
        };
        m_DirectOps[m_DirectOpCount] = op;
        m_DirectJumps[m_DirectOpCount] = jump;
        m_DirectOpCount++;
    }

    private void Combine(int line)
    {
        var top = --m_DirectOpCount;
        var jump = m_DirectJumps[top];
        if (jump >= 0)
        {
            m_scriptExecutable.SetLine(jump, line);
            m_scriptExecutable.SetOperand(jump, Index);
        }
        else Emit(TempOperator.GetOpcode(m_DirectOps[top].Operator), 0, line);
    }

    /// <summary>One operand: an optional prefix, the operand start and its postfix chain.</summary>
    private void DirectGetOneObject(bool allowPending, out Direct result)
    {
        Enter();
        var prefix = ReadOperandStart(out var token, out var type);
        var line = m_listTokens.LineAt(token);
        switch (type)
        {
            case TokenType.Identifier:
                DirectName(token, line, out result);
                break;
            case TokenType.Boolean:
            case TokenType.Number:
            case TokenType.String:
            case TokenType.Null:
                result = default;
                result.Set(Shape.Pending, line);
                result.LiteralLine = line;
                result.LiteralToken = token;
                break;
            case TokenType.LeftPar:
                if (IsLambda()) throw s_Rewind;
                DirectGetObject(true, out var inner);
                ReadRightParenthesis();
                result = default;
                result.Set(Shape.Region, line);
                if (inner.Shape == Shape.Pending)
                {
                    result.InnerPending = true;
                    result.LiteralLine = inner.LiteralLine;
                    result.LiteralToken = inner.LiteralToken;
                }
                break;
            case TokenType.LeftBracket:
                DirectArray(line, out result);
                break;
            case TokenType.LeftBrace:
                UndoToken();
                DirectMap(out result);
                break;
            default:
                throw s_Rewind;
        }
        DirectVariable(ref result);
        if (prefix != TokenType.None)
        {
            if (result.Shape == Shape.Pending || result.Shape == Shape.Region && result.InnerPending)
            {
                // A literal, or a parenthesised one, takes the prefix into its value.
                m_Folded.Add(Fold(LiteralValue(in result), prefix, m_listTokens[token]));
                var literalLine = result.LiteralLine;
                result.Set(Shape.Pending, literalLine);
                result.LiteralLine = literalLine;
                result.LiteralToken = ~(m_Folded.Count - 1);
            }
            else
            {
                Materialize(ref result);
                var flag = prefix switch
                {
                    TokenType.Not => Opcode.FlagNot,
                    TokenType.Minus => Opcode.FlagMinus,
                    _ => Opcode.FlagNegative,
                };
                Emit(flag, 0, result.Line);
                result.Flagged = true;
            }
        }
        if (!allowPending) Materialize(ref result);
        Leave();
    }

    /// <summary>Emits a pending literal (or the one a region holds); any other shape is already on the stack.</summary>
    private void Materialize(ref Direct result)
    {
        if (result.Shape == Shape.Pending)
        {
            PushDirectLiteral(in result);
            result.Shape = Shape.Value;
        }
        else if (result.Shape == Shape.Region)
        {
            if (result.InnerPending) PushDirectLiteral(in result);
            result.Shape = Shape.Value;
            result.InnerPending = false;
        }
    }

    /// <summary>A literal as read from its token takes its constant by the token's lexeme position.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PushDirectLiteral(in Direct literal)
    {
        if (literal.LiteralToken >= 0)
        {
            switch (m_listTokens.LexemeAt(literal.LiteralToken))
            {
                case string:
                    Emit(Opcode.LoadConstString, GetConstStringAt(literal.LiteralToken), literal.LiteralLine);
                    return;
                case double number:
                    Emit(Opcode.LoadConstDouble, GetConstDoubleAt(literal.LiteralToken, number), literal.LiteralLine);
                    return;
            }
        }
        PushLiteral(LiteralValue(in literal), literal.LiteralLine);
    }

    private object? LiteralValue(in Direct literal) =>
        literal.LiteralToken >= 0 ? m_listTokens.LexemeAt(literal.LiteralToken) : m_Folded[~literal.LiteralToken];

    private void DirectName(int token, int line, out Direct result)
    {
        result = default;
        var name = NameAt(token);
        var local = m_scriptExecutable.GetIndex(name);
        if (local >= 0)
        {
            Emit(Opcode.LoadLocal, local, line);
            result.Set(Shape.Local, line, local);
            return;
        }
        var captured = IsParentVariable(name);
        if (captured >= 0)
        {
            Emit(Opcode.LoadInternal, captured, line);
            result.Set(Shape.Internal, line, captured);
            return;
        }
        if ((string)m_listTokens.LexemeAt(token)! == ScriptConstValue.Base) throw s_Rewind;
        var global = GetConstStringAt(token);
        Emit(Opcode.LoadGlobalString, global, line);
        result.Set(Shape.Global, line, global);
    }

    /// <summary>Calls, brackets and member accesses after an operand; "(" and "[" must stay on the same line.</summary>
    private void DirectVariable(ref Direct result)
    {
        var links = 0;
        while (true)
        {
            var token = m_iNextToken;
            var type = PeekType();
            var line = m_listTokens.LineAt(token);
            switch (type)
            {
                case TokenType.LeftPar when line == LastLine():
                    Materialize(ref result);
                    m_iNextToken++;
                    DirectCall(ref result, line);
                    break;
                case TokenType.LeftBracket when line == LastLine():
                    Materialize(ref result);
                    m_iNextToken++;
                    DirectBracket(ref result, line);
                    break;
                case TokenType.Period:
                    Materialize(ref result);
                    m_iNextToken++;
                    var name = m_iNextToken;
                    Expect(TokenType.Identifier, "Identifier expected.");
                    DirectMember(ref result, GetConstStringAt(name), m_listTokens.LexemeAt(name) is ScriptConstValue.Base, line);
                    break;
                case TokenType.QuestionMarkDot:
                    throw s_Rewind;
                default:
                    return;
            }
            if (++links + m_Depth > c_MaxDepth * 4) throw s_Rewind;
        }
    }

    /// <summary>Replaces the object on the stack by its named member.</summary>
    private void DirectMember(ref Direct result, int key, bool keyIsBase, int line)
    {
        Emit(Opcode.LoadValueString, key, line);
        var parentIsBase = result.KeyIsBase;
        result.Set(Shape.MemberString, line, key);
        result.KeyIsBase = keyIsBase;
        result.ParentIsBase = parentIsBase;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void DirectBracket(ref Direct result, int line)
    {
        DirectGetObject(true, out var key);
        Expect(TokenType.RightBracket, "Right bracket ']' expected for array indexing expression.");
        // A text key is a named member, as if written with a dot.
        if (key.Shape == Shape.Pending && LiteralValue(in key) is string name)
        {
            DirectMember(ref result, GetConstString(name), name == ScriptConstValue.Base, line);
            return;
        }
        Materialize(ref key);
        Emit(Opcode.LoadValueObject, 0, line);
        // Calling it would need the object copied before the key: the tree does that form.
        if (PeekIs(TokenType.LeftPar) && m_listTokens.LineAt(m_iNextToken) == LastLine()) throw s_Rewind;
        result.Set(Shape.MemberObject, line);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void DirectCall(ref Direct result, int line)
    {
        var method = result.Shape == Shape.MemberString;
        if (method)
        {
            if (result.ParentIsBase) throw s_Rewind;
            // The member's load moves behind a copy of the object it is called on.
            m_scriptExecutable.Truncate(Index - 1);
            Emit(Opcode.CopyStackTop, 0, line);
            Emit(Opcode.LoadValueString, result.Key, result.Line);
        }
        else if (result.Shape == Shape.MemberObject) throw s_Rewind;
        var count = DirectList(TokenType.RightPar, false);
        Emit(method ? Opcode.CallVi : Opcode.Call, count, line);
        if (PeekIs(TokenType.LeftBrace)) DirectInitialisers();
        if (method)
        {
            var end = Emit(Opcode.Jump, 0, line);
            Emit(Opcode.PopNumber, 2, line);
            Emit(Opcode.LoadConstNull, 0, line);
            PatchHere(end);
        }
        result.Set(Shape.Call, line);
    }

    /// <summary>"f() { a = 1 }": each entry is stored on the call's result.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void DirectInitialisers()
    {
        m_iNextToken++;
        for (var token = DirectEntryKey(); token >= 0; token = DirectEntryKey())
        {
            var next = PeekType();
            if (next != TokenType.Assign && next != TokenType.Colon) throw s_Rewind;
            m_iNextToken++;
            var copy = Emit(Opcode.CopyStackTop, 0, 0);
            DirectGetObject(false, out var value);
            m_scriptExecutable.SetLine(copy, value.Line);
            var name = Convert.ToString(m_listTokens.LexemeAt(token), CultureInfo.InvariantCulture) ?? "";
            Emit(Opcode.StoreValueString, GetConstString(name), value.Line);
        }
    }

    /// <summary>The key token of the next entry of a "{...}" being read, or -1 at its closing brace.</summary>
    private int DirectEntryKey()
    {
        while (true)
        {
            var token = m_iNextToken;
            switch (ReadType())
            {
                case TokenType.RightBrace:
                    return -1;
                case TokenType.Comma:
                case TokenType.SemiColon:
                    continue;
                case TokenType.Identifier:
                case TokenType.String:
                case TokenType.Number:
                case TokenType.Boolean:
                    return token;
                default:
                    throw s_Rewind;
            }
        }
    }

    /// <summary>Expressions separated by commas (or semicolons in an array) up to <paramref name="close"/>; returns how many.</summary>
    private int DirectList(TokenType close, bool array)
    {
        var count = 0;
        while (true)
        {
            if (PeekIs(close))
            {
                m_iNextToken++;
                return count;
            }
            DirectGetObject(false, out _);
            // A spread argument puts its mask among the constants before the callee's: the tree does that.
            if (!array && PeekIs(TokenType.Params)) throw s_Rewind;
            count++;
            var type = ReadType();
            if (type == close) return count;
            if (type != TokenType.Comma && !(array && type == TokenType.SemiColon)) throw s_Rewind;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void DirectArray(int line, out Direct result)
    {
        var count = DirectList(TokenType.RightBracket, true);
        if (count > c_MaxArrayElements) throw s_Rewind;
        Emit(Opcode.NewArray, count, line);
        result = default;
        result.Set(Shape.Value, line);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void DirectMap(out Direct result)
    {
        var mapLine = m_listTokens.LineAt(m_iNextToken++);
        Emit(Opcode.NewMap, 0, mapLine);
        for (var token = DirectEntryKey(); token >= 0; token = DirectEntryKey())
        {
            var key = m_listTokens.LexemeAt(token);
            var next = PeekType();
            if (next == TokenType.Assign || next == TokenType.Colon)
            {
                m_iNextToken++;
                // Every instruction of the entry takes the line of its value, known once it is read.
                var first = Index;
                Emit(Opcode.CopyStackTop, 0, 0);
                PushMapKey(key, 0);
                var keyEnd = Index;
                DirectGetObject(false, out var value);
                for (var i = first; i < keyEnd; i++) m_scriptExecutable.SetLine(i, value.Line);
                StoreMapEntry(key, token, value.Line);
            }
            else if (next == TokenType.Comma || next == TokenType.SemiColon)
            {
                Emit(Opcode.CopyStackTop, 0, mapLine);
                PushMapKey(key, mapLine);
                Emit(Opcode.LoadConstNull, 0, mapLine);
                StoreMapEntry(key, token, mapLine);
            }
            else throw s_Rewind;
        }
        result = default;
        result.Set(Shape.Value, mapLine);
    }

    private void PushMapKey(object? key, int line)
    {
        if (!TryPushMapKey(key, line)) throw s_Rewind;
    }

    private void StoreMapEntry(object? key, int token, int line)
    {
        if (key is string) Emit(Opcode.StoreValueString, GetConstStringAt(token), line);
        else Emit(Opcode.StoreValueObject, 0, line);
    }

    /// <summary>The target's load is already emitted: a plain assignment takes it back, a compound one keeps it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void DirectAssign(ref Direct result, TokenType type)
    {
        var compound = type != TokenType.Assign;
        var op = compound ? TempOperator.GetOpcode(type) : Opcode.Nop;
        var line = result.Line;
        var key = result.Key;
        Opcode store;
        switch (result.Shape)
        {
            case Shape.Local:
                store = Opcode.StoreLocalAssign;
                if (!compound) DropLast(Opcode.LoadLocal);
                break;
            case Shape.Internal:
                store = Opcode.StoreInternalAssign;
                if (!compound) DropLast(Opcode.LoadInternal);
                break;
            case Shape.Global:
                store = Opcode.StoreGlobalStringAssign;
                if (!compound) DropLast(Opcode.LoadGlobalString);
                break;
            case Shape.MemberString:
                store = Opcode.StoreValueStringAssign;
                DropLast(Opcode.LoadValueString);
                if (compound)
                {
                    Emit(Opcode.CopyStackTop, 0, line);
                    Emit(Opcode.LoadValueString, key, line);
                }
                break;
            default:
                store = Opcode.StoreValueObjectAssign;
                key = 0;
                DropLast(Opcode.LoadValueObject);
                if (compound) Emit(Opcode.LoadValueObjectDup, 0, line);
                break;
        }
        DirectGetObject(false, out _);
        if (compound) Emit(op, 0, line);
        Emit(store, key, line);
        result.Set(Shape.Assign, line);
    }

    /// <summary>Points the jump at <paramref name="jump"/> to the next instruction.</summary>
    private void PatchHere(int jump) => m_scriptExecutable.SetOperand(jump, Index);

    /// <summary>Appends an instruction at an explicit line and returns its index.</summary>
    private int Emit(Opcode opcode, int opvalue, int line) => m_scriptExecutable.Emit(opcode, opvalue, line);

    private void DropLast(Opcode expected)
    {
        var last = Index - 1;
        // The shapes above promise it; anything else would be a fault of this reader, not of the source.
        if (last < m_Mark.Code || m_scriptExecutable.OpcodeAt(last) != expected)
            throw new InvalidOperationException("direct emission lost track of its last instruction");
        m_scriptExecutable.Truncate(last);
    }
}
