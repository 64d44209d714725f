/*
 * Reads one expression by recursive descent and returns its CodeDom tree. GetObject is the entry:
 * it collects operands from GetOneObject, combines them by operator level, then handles
 * assignment, "??" and "?:" by calling itself for the right-hand parts. GetOneObject picks a
 * reader from the operand's first token, lets GetVariable wrap the result in its postfix chain,
 * and applies the prefix last. Calls, brackets, arrays and maps lead back into GetObject for their
 * inner expressions. The methods share the cursor m_iNextToken, so each one depends on its caller
 * having left the cursor exactly where it expects, before or after the opening token.
 */
using Orvex.Compile.CodeDom;

namespace Orvex.Compile;

// Reading expressions into CodeDom nodes: precedence, operands, postfix chains and prefix folding.
public sealed partial class ScriptParser
{
    /// <summary>
    /// Limits the position of a spread argument, not how many there are: zero-based positions 0 to
    /// 7 may be spread, while plain arguments may go beyond that.
    /// </summary>
    private const int c_MaxSpreadArguments = 8;

    private readonly CodeNodes m_Nodes = new();
    /// <summary>
    /// Indexed by m_Depth together with m_Operators, so both must grow in step. A nested expression
    /// is read while the outer lists still hold waiting entries, so it must run at another depth or
    /// it would mix its operands with theirs. GetObject leaves its pair empty before it returns
    /// normally.
    /// </summary>
    private readonly List<List<CodeObject>> m_Operands = new();
    private readonly List<List<TempOperator>> m_Operators = new();

    /// <summary>A whole expression: binary operators by level, then assignment, then "??" or "?:".</summary>
    private CodeObject GetObject()
    {
        Enter();
        PeekType();
        var firstLine = m_listTokens.LineAt(m_iNextToken);
        var result = GetOneObject();
        TempOperator? op = TempOperator.GetOperator(PeekType());
        if (op != null)
        {
            // One pair of work lists per nesting depth, reused by every expression read at that depth.
            var depth = m_Depth;
            while (depth >= m_Operands.Count)
            {
                m_Operands.Add(new List<CodeObject>());
                m_Operators.Add(new List<TempOperator>());
            }
            var operands = m_Operands[depth];
            var operators = m_Operators[depth];
            operands.Add(result);
            // With a - b - c, the second "-" finds an equal level waiting, so a - b is combined
            // first. When the new operator has a higher level than the waiting one, nothing is
            // combined yet, and the loop after this one joins the last pair first.
            while (op != null)
            {
                m_iNextToken++;
                PeekType();
                var line = m_listTokens.LineAt(m_iNextToken);
                // Left associativity: whatever waits with a level at least as high is combined first.
                while (operators.Count > 0 && operators[^1].Level >= op.Level) Combine(operands, operators, line);
                operators.Add(op);
                operands.Add(GetOneObject());
                op = TempOperator.GetOperator(PeekType());
            }
            while (operators.Count > 0) Combine(operands, operators, firstLine);
            // Each operator joins two operands into one, so with no operators left exactly one
            // operand remains, and it is the whole tree. It must be taken out before the list is
            // cleared for the next expression at this depth.
            result = operands[0];
            operands.Clear();
        }
        var next = PeekType();
        // Assignment needs a member as its target: after a + b the result is an operator node, so
        // a following "=" is not consumed here and stays for the caller. The value is read by a
        // full GetObject, which makes a = b = c mean a = (b = c) and a = b ?? c assign the result
        // of b ?? c.
        if (result is CodeMember member && IsAssign(next))
        {
            m_iNextToken++;
            result = m_Nodes.Assign(member, GetObject(), next, member.line);
            // The old value of next is the assignment token just consumed, so it must be read
            // again before the tests below.
            next = PeekType();
        }
        // Tested after the binary operators, so a + b ?? c means (a + b) ?? c. The right side is a
        // full GetObject, so a ?? b ?? c groups as a ?? (b ?? c), and a "?:" in the last branch of
        // another nests to the right in the same way.
        if (next == TokenType.EmptyRet)
        {
            var line = m_listTokens.LineAt(m_iNextToken++);
            result = m_Nodes.EmptyRet(result, GetObject(), line);
        }
        else if (next == TokenType.QuestionMark)
        {
            var line = m_listTokens.LineAt(m_iNextToken++);
            var whenTrue = GetObject();
            ReadColon();
            result = m_Nodes.Ternary(result, whenTrue, GetObject(), line);
        }
        Leave();
        return result;
    }

    /// <summary>
    /// Replaces the top two operands with one node for the top operator. The right operand was
    /// pushed last, so it is popped first; swapping the two would turn a - b into b - a. Needs at
    /// least two operands and one operator.
    /// </summary>
    private void Combine(List<CodeObject> operands, List<TempOperator> operators, int line)
    {
        var right = operands[^1];
        operands.RemoveAt(operands.Count - 1);
        var left = operands[^1];
        operands[^1] = m_Nodes.Operator(left, right, operators[^1].Operator, line);
        operators.RemoveAt(operators.Count - 1);
    }

    private static bool IsAssign(TokenType type) => type switch
    {
        TokenType.Assign or TokenType.PlusAssign or TokenType.MinusAssign or TokenType.MultiplyAssign or
        TokenType.DivideAssign or TokenType.ModuloAssign or TokenType.InclusiveOrAssign or TokenType.CombineAssign or
        TokenType.XORAssign or TokenType.ShiAssign or TokenType.ShrAssign => true,
        _ => false,
    };

    /// <summary>One operand: an optional prefix, the operand start and its postfix chain.</summary>
    private CodeObject GetOneObject()
    {
        Enter();
        // After this call token is the index of the operand's own first token, past any prefix, so
        // lines and errors below refer to the operand and not to the "!" or "-".
        var prefix = ReadOperandStart(out var token, out var type);
        var line = m_listTokens.LineAt(token);
        CodeObject result;
        switch (type)
        {
            case TokenType.LeftBrace:
                // GetMap reads the "{" itself, so the token goes back first. GetArray, by
                // contrast, starts after the "[" that has already been read.
                UndoToken();
                result = GetMap();
                break;
            case TokenType.LeftBracket:
                result = GetArray(line);
                break;
            case TokenType.LeftPar:
                if (IsLambda())
                {
                    // IsLambda needs the cursor just after "(", while the function reader has to
                    // see the "(" again, hence the step back once the choice is made.
                    UndoToken();
                    result = m_Nodes.Function(ParseFunctionContent(false, true).Index, true, false, line);
                }
                else
                {
                    result = m_Nodes.Region(GetObject(), line);
                    ReadRightParenthesis();
                }
                break;
            case TokenType.Function:
                UndoToken();
                result = m_Nodes.Function(ParseFunctionContent(true, false).Index, false, false, line);
                break;
            case TokenType.Boolean:
            case TokenType.Number:
            case TokenType.String:
            case TokenType.Null:
                result = m_Nodes.Literal(m_listTokens.LexemeAt(token), line);
                break;
            case TokenType.Class:
                var (classIndex, _, async) = ParseClassContent();
                result = new CodeClass(classIndex, async, line);
                break;
            case TokenType.Async:
                if (PeekIs(TokenType.LeftPar))
                {
                    // Steps past "(" because IsLambda scans from just after it; the UndoToken
                    // below then restores the position for the function reader.
                    ReadToken();
                    if (!IsLambda()) throw Error(m_listTokens[token], "async 后必须是函数");
                    UndoToken();
                    result = m_Nodes.Function(ParseFunctionContent(false, true).Index, true, true, line);
                }
                else
                {
                    result = m_Nodes.Function(ParseFunctionContent(true, false).Index, false, true, line);
                }
                break;
            case TokenType.Await:
                // Reads a full expression rather than one operand, so await a + b awaits the
                // result of a + b.
                result = new CodeAwait(GetObject(), line);
                break;
            case TokenType.Identifier:
                result = ResolveName(token, line);
                break;
            default:
                throw Error(m_listTokens[token], "Object起始关键字错误 ");
        }
        // The postfix chain is read before the prefix is applied, so -a.b negates the value of a.b
        // and !f() inverts the result of the call.
        result = GetVariable(result);
        if (prefix != TokenType.None) ApplyPrefix(ref result, prefix, m_listTokens[token]);
        Leave();
        return result;
    }

    /// <summary>Reads an operand's optional prefix ("!", "-" or "~") and its first token; returns the prefix or None.</summary>
    private TokenType ReadOperandStart(out int token, out TokenType type)
    {
        token = m_iNextToken;
        type = ReadType();
        if (type != TokenType.Not && type != TokenType.Negative && type != TokenType.Minus) return TokenType.None;
        var prefix = type;
        token = m_iNextToken;
        type = ReadType();
        return prefix;
    }

    /// <summary>Just after "(": whether the first ")" is followed by "=>" (nesting is not counted).</summary>
    private bool IsLambda()
    {
        for (var i = m_iNextToken; i < m_listTokens.Count; i++)
        {
            if (m_listTokens.TypeAt(i) == TokenType.RightPar) return m_listTokens.TypeAt(i + 1) == TokenType.Lambda;
        }
        return false;
    }

    /// <summary>
    /// The order sets the scoping: a local hides a captured variable of the same name, and a
    /// captured one hides a name lookup. A name found in neither scope is no error here; it becomes
    /// a named member with a null parent.
    /// </summary>
    private CodeMember ResolveName(int token, int line)
    {
        var name = NameAt(token);
        var local = m_scriptExecutable.GetIndex(name);
        if (local >= 0) return m_Nodes.Index(local, line);
        var captured = IsParentVariable(name);
        if (captured >= 0) return m_Nodes.Internal(captured, line);
        return m_Nodes.Name(null, (string)m_listTokens.LexemeAt(token)!, false, line);
    }

    /// <summary>Calls, brackets and member accesses after an operand; "(" and "[" must stay on the same line.</summary>
    private CodeObject GetVariable(CodeObject parent)
    {
        var links = 0;
        while (true)
        {
            var token = m_iNextToken;
            var type = PeekType();
            var line = m_listTokens.LineAt(token);
            // A "(" or "[" on a later line ends the chain and is left for the caller, so it can
            // begin something new. "." and "?." have no such test, which lets a chain continue on
            // the next line.
            var sameLine = line == LastLine();
            switch (type)
            {
                case TokenType.LeftPar when sameLine:
                    m_iNextToken++;
                    parent = GetCall(parent, line, false);
                    break;
                case TokenType.LeftBracket when sameLine:
                    m_iNextToken++;
                    parent = GetBracketMember(parent, line, false);
                    break;
                case TokenType.Period:
                    m_iNextToken++;
                    parent = m_Nodes.Name(parent, ReadIdentifier(), false, line);
                    break;
                case TokenType.QuestionMarkDot:
                    m_iNextToken++;
                    var next = PeekType();
                    if (next == TokenType.LeftPar)
                    {
                        m_iNextToken++;
                        parent = GetCall(parent, line, true);
                    }
                    else if (next == TokenType.LeftBracket)
                    {
                        m_iNextToken++;
                        parent = GetBracketMember(parent, line, true);
                    }
                    else
                    {
                        parent = m_Nodes.Name(parent, ReadIdentifier(), true, line);
                    }
                    break;
                default:
                    return parent;
            }
            // Each link is one more level of the tree that emission walks recursively.
            if (++links + m_Depth > c_MaxDepth * 4) throw Error(m_listTokens[token], $"Nesting deeper than {c_MaxDepth} levels.");
        }
    }

    private CodeMember GetBracketMember(CodeObject parent, int line, bool nullTo)
    {
        var key = GetObject();
        Expect(TokenType.RightBracket, "Right bracket ']' expected for array indexing expression.");
        // A plain string key makes a["x"] the same kind of node as a.x. Numbers, computed keys and
        // parenthesised strings stay keyed members whose key is an expression.
        if (key is CodeNativeObject { obj: string name } && !key.HasPrefix)
            return m_Nodes.Name(parent, name, nullTo, line);
        return m_Nodes.Member(parent, key, nullTo, line);
    }

    /// <summary>
    /// Starts after the "(" has been consumed. The test for ")" at the top of each round covers
    /// both an empty list and a trailing comma, as in f(a,).
    /// </summary>
    private CodeCallFunction GetCall(CodeObject member, int line, bool nullTo)
    {
        var call = m_Nodes.Call(member, nullTo, line);
        var spread = 0;
        while (true)
        {
            if (PeekIs(TokenType.RightPar))
            {
                m_iNextToken++;
                break;
            }
            var argument = GetObject();
            var unfold = false;
            if (PeekIs(TokenType.Params))
            {
                var dots = ReadToken();
                unfold = true;
                // The spread mask has eight bits: a spread further right would overlap the argument count.
                if (call.Parameters.Count >= c_MaxSpreadArguments)
                    throw Error(dots, "只有前8个参数可以使用 ... 展开");
                spread++;
            }
            call.Parameters.Add(m_Nodes.Parameter(argument, unfold));
            var separator = m_iNextToken;
            var type = ReadType();
            if (type == TokenType.RightPar) break;
            if (type != TokenType.Comma)
                throw Error(m_listTokens[separator], "Comma ',' or right parenthesis ')' expected in function declararion.");
        }
        // A "{" following the ")" is taken as a map belonging to this call, with no same-line
        // test.
        if (PeekIs(TokenType.LeftBrace)) call.Variables = GetMap();
        return call;
    }

    /// <summary>
    /// Starts after the "[" has been consumed. A trailing separator is accepted, as in [1, 2,], but
    /// an empty slot as in [1,,2] fails because GetObject cannot start at a comma.
    /// </summary>
    private CodeArray GetArray(int line)
    {
        var array = m_Nodes.Array(line);
        while (true)
        {
            if (PeekIs(TokenType.RightBracket))
            {
                m_iNextToken++;
                return array;
            }
            array.Elements.Add(GetObject());
            var separator = m_iNextToken;
            var type = ReadType();
            if (type == TokenType.RightBracket) return array;
            if (type != TokenType.Comma && type != TokenType.SemiColon)
                throw Error(m_listTokens[separator], "Comma ',' or SemiColon ';' or right parenthesis ']' expected in array object.");
        }
    }

    private CodeMap GetMap()
    {
        // Takes the opening "{" without checking it, so callers must make sure the cursor stands
        // on one.
        var open = ReadToken();
        var map = m_Nodes.Map(open.SourceLine);
        while (true)
        {
            var token = ReadToken();
            switch (token.Type)
            {
                case TokenType.RightBrace:
                    return map;
                // Separators are simply skipped, so repeated or trailing ones do no harm. Entries
                // do not need one between them either: { a = 1 b = 2 } gives two entries, since
                // the value of a ends where b begins.
                case TokenType.Comma:
                case TokenType.SemiColon:
                    continue;
                case TokenType.Identifier:
                case TokenType.String:
                case TokenType.Number:
                case TokenType.Boolean:
                    var next = PeekToken();
                    // The key was read as a bare token and not through GetObject, so this "=" is a
                    // separator and does not become an assignment expression.
                    if (next.Type == TokenType.Assign || next.Type == TokenType.Colon)
                    {
                        ReadToken();
                        map.Variables.Add(m_Nodes.Entry(token.Lexeme!, GetObject()));
                    }
                    else if (next.Type == TokenType.Comma || next.Type == TokenType.SemiColon)
                    {
                        // A key on its own gets a null value node. The separator was only peeked
                        // at, so the next round of the loop discards it.
                        map.Variables.Add(m_Nodes.Entry(token.Lexeme!, null));
                    }
                    else if (next.Type == TokenType.LeftPar && (token.Type == TokenType.Identifier || token.Type == TokenType.String))
                    {
                        // Handles the short form name(...) without a keyword. The cursor goes back
                        // to the key because the function reader starts at the name; number and
                        // boolean keys are excluded from this form.
                        UndoToken();
                        var (index, _) = ParseFunctionContent(false, false);
                        map.Variables.Add(m_Nodes.Entry(token.Lexeme!, m_Nodes.Function(index, false, false, token.SourceLine)));
                    }
                    else throw Error(next, "Map变量赋值符号为[=]或者[:]");
                    break;
                case TokenType.Function:
                    // ParseFunctionContent expects to read the "function" keyword itself here.
                    // After "async" no step back is needed, since the following token was only
                    // peeked at.
                    UndoToken();
                    AddMapFunction(map, token, false, true);
                    break;
                case TokenType.Async:
                    var after = PeekToken();
                    if (after.Type == TokenType.Function) AddMapFunction(map, token, true, true);
                    else if ((after.Type == TokenType.Identifier || after.Type == TokenType.String) &&
                             m_iNextToken + 1 < m_listTokens.Count && m_listTokens[m_iNextToken + 1].Type == TokenType.LeftPar)
                        AddMapFunction(map, token, true, false);
                    else throw Error(after, "Map开始关键字必须为[变量名称]或者[function]关键字");
                    break;
                default:
                    throw Error(token, "Map开始关键字必须为[变量名称]或者[function]关键字");
            }
        }
    }

    /// <summary>
    /// The entry's key is the name returned by ParseFunctionContent. The token supplies just the
    /// line, and is the "function" or "async" keyword that began the entry.
    /// </summary>
    private void AddMapFunction(CodeMap map, Token token, bool async, bool needFunction)
    {
        var (index, name) = ParseFunctionContent(needFunction, false);
        map.Variables.Add(m_Nodes.Entry(name, m_Nodes.Function(index, false, async, token.SourceLine)));
    }

    /// <summary>A prefix on a literal (or a parenthesised literal) is folded into it; otherwise it is recorded.</summary>
    private void ApplyPrefix(ref CodeObject code, TokenType prefix, Token token)
    {
        var literal = code as CodeNativeObject;
        // Looks through one pair of parentheses, so -(5) becomes the plain literal -5 and the
        // region node is dropped. Folding changes the value and sets no flag, which is why -(-5)
        // can fold a second time and give 5.
        if (literal == null && code is CodeRegion { Context: CodeNativeObject inner } && !code.HasPrefix) literal = inner;
        if (literal != null && !literal.HasPrefix)
        {
            literal.obj = Fold(literal.obj, prefix, token);
            code = literal;
            return;
        }
        // The value is not known yet, so the prefix is kept as a flag on the node and no type
        // check happens here. A literal, in contrast, is checked at once by Fold.
        switch (prefix)
        {
            case TokenType.Not: code.Not = true; break;
            case TokenType.Minus: code.Minus = true; break;
            case TokenType.Negative: code.Negative = true; break;
        }
    }

    /// <summary>
    /// Computes the prefixed value while parsing: !true gives false and ~5 gives -6. A prefix that
    /// does not suit the literal's type is a parse error, and strings and null accept none.
    /// </summary>
    private object? Fold(object? value, TokenType prefix, Token token)
    {
        switch (value)
        {
            case bool flag:
                if (prefix == TokenType.Not) return !flag;
                throw Error(token, "bool 不支持 [-][~] 符号");
            case double number:
                if (prefix == TokenType.Minus) return -number;
                throw Error(token, "double 不支持 [!][~] 符号");
            case long integer:
                // Negating the smallest long overflows; unchecked makes it wrap back to the same
                // value instead of throwing, whatever the project's overflow setting.
                if (prefix == TokenType.Minus) return unchecked(-integer);
                if (prefix == TokenType.Negative) return ~integer;
                throw Error(token, "long 不支持 [!] 符号");
            default:
                throw Error(token, "数据类型不支持 [!][-][~] 符号");
        }
    }
}
