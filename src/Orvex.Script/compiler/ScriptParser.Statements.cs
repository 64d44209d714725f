/*
 * Turns statements straight into instructions: there is no statement tree, just expression nodes
 * that GetObject reads and PushObject emits. ParseStatement picks a method by the first token, and
 * blocks call it again until their closing token. A forward jump is emitted with operand 0 and
 * patched through SetValue once Index has reached its target; loops collect their break and
 * continue jumps from m_Break and m_Continue as soon as the body has ended. Between statements the
 * operand stack must be level, apart from two values per enclosing switch. Function and class
 * bodies go into m_Functions and m_Classes, and the surrounding code refers to them by index.
 */
using Orvex.Compile.CodeDom;

namespace Orvex.Compile;

// Statements: each form is emitted as it is read.
public sealed partial class ScriptParser
{
    /// <summary>
    /// Take and Release work on the same value, so a statement in a function body that sits inside
    /// an expression gives back its own nodes and not those of the outer expression, which is still
    /// waiting to be emitted.
    /// </summary>
    private void ParseStatement()
    {
        var nodes = m_Nodes.Take();
        ParseStatementForm();
        // The statement is emitted: its expression nodes are free for the next one.
        m_Nodes.Release(nodes);
    }

    /// <summary>
    /// The first token is already consumed when a form's method runs. Forms that must see it again,
    /// such as expressions, blocks and plain functions, step back with UndoToken first.
    /// </summary>
    private void ParseStatementForm()
    {
        // Kept so that the error in the default case points at the token that began the statement.
        var token = m_iNextToken;
        switch (ReadType())
        {
            case TokenType.Var: ParseVar(); break;
            case TokenType.LeftBrace:
                UndoToken();
                ParseStatementBlock(ExecutableBlock.Block);
                break;
            case TokenType.LeftPar:
            case TokenType.Boolean:
            case TokenType.Number:
            case TokenType.String:
            case TokenType.Identifier:
                UndoToken();
                ParseExpressionStatement();
                break;
            // An empty statement. No form here demands a closing semicolon; one that follows a
            // statement is swallowed by this case on the next round.
            case TokenType.SemiColon: break;
            case TokenType.If: ParseIf(); break;
            case TokenType.While: ParseWhile(); break;
            case TokenType.For: ParseFor(); break;
            case TokenType.Foreach: ParseForeach(); break;
            case TokenType.Switch: ParseSwitch(); break;
            // Labels are read like any other statement of the switch body, so the code under a
            // label simply follows it in the instruction stream.
            case TokenType.Case: ParseCase(); break;
            case TokenType.Default: ParseDefault(); break;
            case TokenType.Try: ParseTry(); break;
            case TokenType.Throw: ParseThrow(); break;
            case TokenType.Return: ParseReturn(); break;
            case TokenType.Break: ParseBreak(); break;
            case TokenType.Continue: ParseContinue(); break;
            case TokenType.Function:
                UndoToken();
                ParseFunctionStatement(false);
                break;
            // The async word stays consumed, because ParseFunctionContent expects the function
            // word as its next token.
            case TokenType.Async:
                ParseFunctionStatement(true);
                break;
            case TokenType.Class: ParseClassStatement(); break;
            case TokenType.Await: ParseAwaitStatement(); break;
            default:
                ThrowAt(token, "不支持的语法 ");
                break;
        }
    }

    /// <summary>"{" statements "}" in a new scope of the given kind.</summary>
    private void ParseStatementBlock(ExecutableBlock block)
    {
        Enter();
        ReadLeftBrace();
        // The scope opens after the brace and closes after the matching one. Callers with breaks
        // or continues to patch read m_Break and m_Continue directly after this method returns.
        BeginExecutable(block);
        while (!PeekIs(TokenType.RightBrace)) ParseStatement();
        m_iNextToken++;
        EndExecutable(block);
        Leave();
    }

    /// <summary>
    /// Accepts an assignment or a call and rejects other expressions, such as a lone "a + b". Both
    /// kinds leave one value on the stack, which the Pop removes to keep it level.
    /// </summary>
    private void ParseExpressionStatement()
    {
        var code = GetObject();
        if (code is not CodeAssign && code is not CodeCallFunction)
            throw Error(PeekOrLast(), "语法错误 " + code.GetType().FullName);
        PushObject(code);
        AddScriptInstructionWithoutValue(Opcode.Pop, code.line);
    }

    /// <summary>One expression read and emitted; returns the line of its node.</summary>
    private int EmitExpression()
    {
        var code = GetObject();
        PushObject(code);
        return code.line;
    }

    /// <summary>
    /// Declares names up to the first one that has a value. "var a, b = 1" stores null in a,
    /// declares b, then returns with b as the next token, so that the caller's loop compiles "b =
    /// 1" as the next statement. Callers must therefore keep calling ParseStatement.
    /// </summary>
    private void ParseVar()
    {
        if (PeekIs(TokenType.LeftBrace))
        {
            ParseMultipleReturn();
            return;
        }
        while (true)
        {
            // The slot is added before "=" is looked for, so the assignment read afterwards finds
            // the name already declared as a local.
            var slot = m_scriptExecutable.AddIndex(ReadName());
            if (PeekIs(TokenType.Assign))
            {
                // The name, "=" and the value are read again as an assignment statement.
                UndoToken();
                return;
            }
            // Frame slots are pooled and keep what an earlier call left there: a declared local starts null.
            var line = LastLine();
            AddScriptInstructionWithoutValue(Opcode.LoadConstNull, line);
            AddScriptInstruction(Opcode.StoreLocal, slot, line);
            if (!PeekIs(TokenType.Comma)) return;
            m_iNextToken++;
        }
    }

    /// <summary>
    /// Handles "var {a, b} = value": the value is computed once and each name receives the member
    /// of the same name. At least one name is needed, and a comma must be followed by another.
    /// </summary>
    private void ParseMultipleReturn()
    {
        var brace = ReadToken();
        // The names' tokens: each gives the name's number for its slot and its text for the member read.
        var names = new List<int>();
        while (true)
        {
            names.Add(m_iNextToken);
            ReadIdentifier();
            var token = ReadToken();
            if (token.Type == TokenType.RightBrace) break;
            if (token.Type != TokenType.Comma) throw Error(token, "Right brace '}' expected.");
        }
        // Slots are added once the whole list has been read, in the order of the names, so
        // slots[i] belongs to names[i].
        var slots = names.Select(name => m_scriptExecutable.AddIndex(NameAt(name))).ToList();
        ReadExpected(TokenType.Assign, "Catch '=' expected.");
        var value = GetOneObject();
        PushObject(value);
        var line = brace.SourceLine;
        for (var i = 0; i < names.Count; i++)
        {
            // With the value v on the stack, the round for a goes [v], [v, v], [v, v.a], [v]. The
            // copy is what LoadValueString uses up, which leaves v for the next name and for the
            // final Pop.
            AddScriptInstructionWithoutValue(Opcode.CopyStackTop, line);
            AddScriptInstruction(Opcode.LoadValueString, GetConstStringAt(names[i]), line);
            AddScriptInstruction(Opcode.StoreLocal, slots[i], line);
        }
        AddScriptInstructionWithoutValue(Opcode.Pop, line);
    }

    /// <summary>
    /// Leaves the condition's value on the stack: if and while consume it with FalseTo, while
    /// switch keeps it for its labels to compare with.
    /// </summary>
    private void ParseCondition()
    {
        ReadLeftParenthesis();
        var condition = GetObject();
        ReadRightParenthesis();
        PushObject(condition);
    }

    /// <summary>
    /// Each branch ends in a jump to the end of the whole chain. With "if", "else if" and "else"
    /// that makes three jumps, all patched to the same Index after the last block.
    /// </summary>
    private void ParseIf()
    {
        // The list is shared and used as a stack: an if nested in a branch adds its jumps above
        // this one's and removes them before returning. Entries from first onward are therefore
        // the ones of this chain.
        var ends = m_PendingJumps;
        var first = ends.Count;
        ParseConditionalBranch(ends);
        while (true)
        {
            if (PeekIs(TokenType.ElseIf))
            {
                ReadToken();
                ParseConditionalBranch(ends);
            }
            else if (PeekIs(TokenType.Else))
            {
                ReadToken();
                // "else if" as two words continues the chain like the single ElseIf token; any
                // other else ends it.
                if (PeekIs(TokenType.If))
                {
                    ReadToken();
                    ParseConditionalBranch(ends);
                    continue;
                }
                ParseStatementBlock(ExecutableBlock.If);
                ends.Add(AddScriptInstruction(Opcode.Jump, 0));
                break;
            }
            else break;
        }
        for (var i = first; i < ends.Count; i++) ends[i].SetValue(Index);
        ends.RemoveRange(first, ends.Count - first);
    }

    private void ParseConditionalBranch(List<ScriptInstructionCompiler> ends)
    {
        ParseCondition();
        var next = AddScriptInstruction(Opcode.FalseTo, 0);
        ParseStatementBlock(ExecutableBlock.If);
        ends.Add(AddScriptInstruction(Opcode.Jump, 0));
        // Patched after the closing Jump has been added, so a false condition lands on the next
        // branch's test and not on the jump that leaves the chain.
        next.SetValue(Index);
    }

    /// <summary>
    /// The start index is taken before the condition is emitted, so both the jump back and a
    /// continue evaluate the condition again. A break lands behind the jump back, where a false
    /// condition goes too.
    /// </summary>
    private void ParseWhile()
    {
        var start = Index;
        ParseCondition();
        var end = AddScriptInstruction(Opcode.FalseTo, 0);
        ParseStatementBlock(ExecutableBlock.While);
        var breaks = m_Break;
        var continues = m_Continue;
        AddScriptInstruction(Opcode.Jump, start);
        end.SetValue(Index);
        CompilerUtil.SetValue(breaks, Index);
        CompilerUtil.SetValue(continues, start);
    }

    /// <summary>
    /// The form must be known before reading on, since the two forms emit their parts in different
    /// orders.
    /// </summary>
    private void ParseFor()
    {
        ReadLeftParenthesis();
        if (IsNumericFor()) ParseNumericFor();
        else ParseClassicFor();
    }

    /// <summary>
    /// "for (i = a, b)" or "for (var i = a, b, step)": the name, "=" and a first expression ended by a
    /// comma. Decided on the tokens alone, so that nothing is compiled twice when it is a C-style for.
    /// </summary>
    private bool IsNumericFor()
    {
        // Works on a copy of the position, so the chosen method still starts at the first token
        // after the parenthesis.
        var i = m_iNextToken;
        var tokens = m_listTokens;
        if (i < tokens.Count && tokens[i].Type == TokenType.Var) i++;
        // The bound check keeps tokens[i + 1] inside the list when the source ends early.
        if (i + 1 >= tokens.Count || tokens[i].Type != TokenType.Identifier || tokens[i + 1].Type != TokenType.Assign) return false;
        // Only separators outside brackets decide. In "i = f(a, b), 9" the first comma is at depth
        // 1 and is passed over, the second is at depth 0 and gives true; in "i = 0; i < 9;" the
        // semicolon gives false.
        var depth = 0;
        for (i += 2; i < tokens.Count; i++)
        {
            switch (tokens[i].Type)
            {
                case TokenType.LeftPar:
                case TokenType.LeftBracket:
                case TokenType.LeftBrace:
                    depth++;
                    break;
                case TokenType.RightPar:
                case TokenType.RightBracket:
                case TokenType.RightBrace:
                    // Falling below zero means the for's own closing parenthesis was reached
                    // without a comma.
                    if (--depth < 0) return false;
                    break;
                case TokenType.SemiColon:
                    if (depth == 0) return false;
                    break;
                case TokenType.Comma:
                    if (depth == 0) return true;
                    break;
                case TokenType.Finished:
                    return false;
            }
        }
        return false;
    }

    /// <summary>
    /// Counts the variable up to and including the end value: "for (i = 1, 3)" runs with 1, 2 and
    /// 3. End and step are evaluated once, before the loop, and kept in hidden locals, so changes
    /// made in the body to what they were computed from have no effect.
    /// </summary>
    private void ParseNumericFor()
    {
        if (PeekIs(TokenType.Var)) ReadToken();
        var name = ReadName();
        // Skips the "=" that IsNumericFor has already checked.
        ReadToken();
        // An outer scope for the variable and the two hidden locals, closed after the loop's last
        // instruction.
        BeginExecutable(ExecutableBlock.Block);
        var begin = GetObject();
        ReadExpected(TokenType.Comma, "Comma ',' expected.");
        var variable = m_scriptExecutable.AddIndex(name);
        var endTemp = m_scriptExecutable.AddTempIndex();
        var stepTemp = m_scriptExecutable.AddTempIndex();
        PushObject(begin);
        AddScriptInstruction(Opcode.StoreLocal, variable, begin.line);
        var finishLine = EmitExpression();
        AddScriptInstruction(Opcode.StoreLocal, endTemp, finishLine);
        if (PeekIs(TokenType.Comma))
        {
            ReadToken();
            EmitExpression();
        }
        else
        {
            // Without a third expression the step is the constant 1. Either path leaves one value
            // for the store below.
            AddScriptInstruction(Opcode.LoadConstDouble, GetConstDouble(1), finishLine);
        }
        AddScriptInstruction(Opcode.StoreLocal, stepTemp, finishLine);
        ReadRightParenthesis();
        var loop = Index;
        // The end value is pushed first, so the test reads end >= variable.
        AddScriptInstruction(Opcode.LoadLocal, endTemp);
        AddScriptInstruction(Opcode.LoadLocal, variable);
        AddScriptInstructionWithoutValue(Opcode.GreaterOrEqual);
        var end = AddScriptInstruction(Opcode.FalseTo, 0);
        ParseStatementBlock(ExecutableBlock.For);
        var breaks = m_Break;
        var continues = m_Continue;
        // The target of continue: it must still add the step, or the variable would stay the same
        // and the loop would not advance.
        var step = Index;
        var line = LastToken().SourceLine;
        AddScriptInstruction(Opcode.LoadLocal, stepTemp, line);
        AddScriptInstruction(Opcode.LoadLocal, variable, line);
        AddScriptInstructionWithoutValue(Opcode.Plus, line);
        AddScriptInstruction(Opcode.StoreLocal, variable, line);
        AddScriptInstruction(Opcode.Jump, loop, line);
        EndExecutable(ExecutableBlock.Block);
        end.SetValue(Index);
        CompilerUtil.SetValue(breaks, Index);
        CompilerUtil.SetValue(continues, step);
    }

    /// <summary>
    /// Code is emitted in source order, so the step part comes out before the body. Jumps restore
    /// the running order: init, condition, jump to the body, body, jump back to the step, jump to
    /// the condition.
    /// </summary>
    private void ParseClassicFor()
    {
        BeginExecutable(ExecutableBlock.ForBegin);
        ParseStatementsUntil(TokenType.SemiColon);
        var start = Index;
        // Stays null when the condition is left out. No exit test is emitted then, and the loop
        // ends only through a statement that leaves it.
        ScriptInstructionCompiler? end = null;
        if (PeekIs(TokenType.SemiColon)) ReadToken();
        else
        {
            EmitExpression();
            ReadSemiColon();
            end = AddScriptInstruction(Opcode.FalseTo, 0);
        }
        // A true condition has to hop over the step code that follows.
        var toBody = AddScriptInstruction(Opcode.Jump, 0);
        var step = Index;
        BeginExecutable(ExecutableBlock.ForEnd);
        ParseStatementsUntil(TokenType.RightPar);
        AddScriptInstruction(Opcode.Jump, start);
        toBody.SetValue(Index);
        ParseStatementBlock(ExecutableBlock.For);
        var breaks = m_Break;
        var continues = m_Continue;
        AddScriptInstruction(Opcode.Jump, step);
        end?.SetValue(Index);
        CompilerUtil.SetValue(breaks, Index);
        CompilerUtil.SetValue(continues, step);
        // Closes the ForEnd and ForBegin scopes. They stay open across the body, so names declared
        // in the init part can be used there.
        m_scriptExecutable.EndStack();
        m_scriptExecutable.EndStack();
    }

    /// <summary>The init or step part of a C-style for: statements without separators, up to the closing token.</summary>
    private void ParseStatementsUntil(TokenType close)
    {
        while (true)
        {
            // Checked before each statement, because ParseStatement would take a semicolon as an
            // empty statement and run on into the condition. "var i = 0;" needs two rounds, one
            // for the declaration and one for the assignment.
            if (PeekIs(close))
            {
                ReadToken();
                return;
            }
            ParseStatement();
        }
    }

    /// <summary>
    /// Keeps the iterated object in a hidden local, fetches its IteratorNext member once and calls
    /// it before each round. The result of the call decides whether the body runs.
    /// </summary>
    private void ParseForeach()
    {
        ReadLeftParenthesis();
        BeginExecutable(ExecutableBlock.Block);
        if (PeekIs(TokenType.Var)) ReadToken();
        var name = ReadName();
        ReadExpected(TokenType.In, "In 'in' expected.");
        var value = GetObject();
        ReadRightParenthesis();
        var variable = m_scriptExecutable.AddIndex(name);
        var target = m_scriptExecutable.AddTempIndex();
        var next = m_scriptExecutable.AddTempIndex();
        var line = value.line;
        PushObject(value);
        AddScriptInstruction(Opcode.StoreLocal, target, line);
        AddScriptInstruction(Opcode.LoadLocal, target, line);
        AddScriptInstruction(Opcode.LoadValueString, GetConstString(ScriptConstValue.IteratorNext), line);
        AddScriptInstruction(Opcode.StoreLocal, next, line);
        // Both the jump back and a continue return here, so each of them asks the iterator for
        // another round.
        var loop = Index;
        AddScriptInstruction(Opcode.LoadLocal, target, line);
        AddScriptInstruction(Opcode.LoadLocal, next, line);
        AddScriptInstruction(Opcode.CallEmpty, 0, line);
        var end = AddScriptInstruction(Opcode.FalseTo, 0, line);
        // The loop variable receives the iterated object itself, not the result of the call. It is
        // stored anew in each round, so an assignment to it in the body does not last.
        AddScriptInstruction(Opcode.LoadLocal, target, line);
        AddScriptInstruction(Opcode.StoreLocal, variable, line);
        ParseStatementBlock(ExecutableBlock.Foreach);
        var breaks = m_Break;
        var continues = m_Continue;
        AddScriptInstruction(Opcode.Jump, loop, LastToken().SourceLine);
        EndExecutable(ExecutableBlock.Block);
        end.SetValue(Index);
        CompilerUtil.SetValue(breaks, Index);
        CompilerUtil.SetValue(continues, loop);
    }

    /// <summary>
    /// Keeps two values on the stack during the body: the switch value and, above it, a flag that
    /// says whether a label has matched. A break and a failed last label both land on the PopNumber
    /// that drops the pair, so neither may drop it beforehand.
    /// </summary>
    private void ParseSwitch()
    {
        ParseCondition();
        AddScriptInstructionWithoutValue(Opcode.LoadConstFalse);
        ParseStatementBlock(ExecutableBlock.Switch);
        var breaks = m_Break;
        var cases = m_Case;
        CompilerUtil.SetValue(cases, Index);
        CompilerUtil.SetValue(breaks, Index);
        AddScriptInstruction(Opcode.PopNumber, 2, LastToken().SourceLine);
    }

    /// <summary>A label belongs to the switch body it stands in; outside one there is nothing to attach it to.</summary>
    private void CheckInSwitch(Token label)
    {
        // Blocks belongs to the current executable, so a switch around the enclosing function does
        // not count. Callers check this before they look at m_Cases.
        foreach (var block in m_scriptExecutable.Blocks)
            if (block == ExecutableBlock.Switch) return;
        throw Error(label, "case/default 只能用在 switch 语句中");
    }

    /// <summary>
    /// Enters and leaves with [value, flag] on the stack. For switch (2) with cases 1, 2 and 3,
    /// case 1 compares unequal and jumps to case 2 with false; case 2 matches and its body runs
    /// with true. Without a break, case 3 finds the flag set, skips its comparison and runs as
    /// well.
    /// </summary>
    private void ParseCase()
    {
        var label = LastToken();
        CheckInSwitch(label);
        var pending = m_Cases.Peek();
        // The previous label's failed test continues here, with false as its flag.
        CompilerUtil.SetValue(pending, Index);
        pending.Clear();
        var line = label.SourceLine;
        // A set flag jumps over the comparison with true still on the stack. Otherwise the flag is
        // dropped, leaving the value on top to be copied and compared.
        var matched = AddScriptInstruction(Opcode.TrueLoadTrue, 0, line);
        AddScriptInstructionWithoutValue(Opcode.CopyStackTop, line);
        EmitExpression();
        ReadColon();
        AddScriptInstructionWithoutValue(Opcode.Equal, line);
        // Both paths meet here with one result above the switch value, which the next instruction
        // tests.
        matched.SetValue(Index);
        pending.Add(AddScriptInstruction(Opcode.FalseLoadFalse, 0, line));
        // The test consumed a true result, so the flag is pushed again before the statements of
        // the label.
        AddScriptInstructionWithoutValue(Opcode.LoadConstTrue, line);
    }

    /// <summary>
    /// Emits no test: a failed case before it jumps here and a matched one runs into it. The list
    /// is emptied so that the jump is not patched again at the next label or at the end of the
    /// switch.
    /// </summary>
    private void ParseDefault()
    {
        CheckInSwitch(LastToken());
        ReadColon();
        var pending = m_Cases.Peek();
        CompilerUtil.SetValue(pending, Index);
        pending.Clear();
    }

    /// <summary>
    /// Emits TryTo, the body, TryEnd and then the catch block. TryTo is patched with the start of
    /// the catch code, and TryEnd with the index behind it, so a body that finishes normally passes
    /// over the catch.
    /// </summary>
    private void ParseTry()
    {
        // Must come before TryTo and outside the body's scope, since the catch block reads these
        // hidden locals after that scope has ended.
        var saved = SaveSwitchValues();
        var tryTo = AddScriptInstruction(Opcode.TryTo, 0);
        Enter();
        ReadLeftBrace();
        BeginExecutable(ExecutableBlock.Block);
        // From here to EndTry, a break or continue that leaves the body also has to close the
        // region. The catch block is parsed after EndTry, so jumps out of it close nothing for
        // this try.
        m_scriptExecutable.BeginTry();
        while (!PeekIs(TokenType.RightBrace)) ParseStatement();
        ReadToken();
        m_scriptExecutable.EndTry();
        EndExecutable(ExecutableBlock.Block);
        Leave();
        var tryEnd = AddScriptInstruction(Opcode.TryEnd, 0, LastToken().SourceLine);
        tryTo.SetValue(Index);
        ReadExpected(TokenType.Catch, "Catch 'catch' expected.");
        ReadLeftParenthesis();
        var nameIndex = m_iNextToken;
        var nameToken = ReadExpected(TokenType.Identifier, "Identifier expected.");
        ReadRightParenthesis();
        BeginExecutable(ExecutableBlock.Block);
        var slot = m_scriptExecutable.AddIndex(NameAt(nameIndex));
        // The error is on top of the stack when the catch code starts. It has to be stored before
        // the switch values are pushed back, or they would cover it.
        AddScriptInstruction(Opcode.StoreLocal, slot, nameToken.SourceLine);
        if (saved != null) PushSwitchValues(saved, nameToken.SourceLine);
        ParseStatementBlock(ExecutableBlock.Block);
        EndExecutable(ExecutableBlock.Block);
        tryEnd.SetValue(Index);
    }

    /// <summary>
    /// Entering a catch block abandons the frame's operand stack, and with it the value and matched flag
    /// of every switch the try stands in: the switch's next label or its end would then read below the
    /// stack. A try inside a switch therefore copies those pairs into hidden locals first (the stack holds
    /// nothing else between statements) and its catch block puts them back. Null when there is no switch.
    /// </summary>
    private int[]? SaveSwitchValues()
    {
        var switches = 0;
        foreach (var block in m_scriptExecutable.Blocks)
            if (block == ExecutableBlock.Switch) switches++;
        if (switches == 0) return null;
        // Two slots for each switch of the current executable, the outermost first and the value
        // before its flag.
        var slots = new int[switches * 2];
        for (var i = 0; i < slots.Length; i++) slots[i] = m_scriptExecutable.AddTempIndex();
        var line = PeekLine();
        // Stores run from last to first because the top of the stack is the innermost flag. For
        // one switch, slots[1] takes the flag and slots[0] the value; loading them in forward
        // order rebuilds the same pair for the try body.
        for (var i = slots.Length - 1; i >= 0; i--) AddScriptInstruction(Opcode.StoreLocal, slots[i], line);
        PushSwitchValues(slots, line);
        return slots;
    }

    private void PushSwitchValues(int[] slots, int line)
    {
        foreach (var slot in slots) AddScriptInstruction(Opcode.LoadLocal, slot, line);
    }

    private void ParseThrow()
    {
        var line = EmitExpression();
        AddScriptInstructionWithoutValue(Opcode.Throw, line);
    }

    private void ParseReturn()
    {
        var wordLine = LastLine();
        var next = PeekType();
        var nextLine = m_listTokens.LineAt(m_iNextToken);
        // A value has to start on the same line as the word return. With "return" on one line and
        // "x = 1" on the next, nothing is returned and the assignment is a statement of its own.
        if (next == TokenType.RightBrace || next == TokenType.SemiColon || next == TokenType.Finished || nextLine != wordLine)
        {
            AddScriptInstructionWithoutValue(Opcode.RetNone, nextLine);
            return;
        }
        EmitExpression();
        AddScriptInstructionWithoutValue(Opcode.Ret, nextLine);
    }

    private void ParseBreak()
    {
        var word = LastToken();
        var blocks = m_scriptExecutable.Blocks;
        // Searches from the innermost block outwards, passing through if and plain blocks. Blocks
        // covers just the current executable, so a function body inside a loop cannot break out of
        // that loop.
        for (var i = blocks.Count - 1; i >= 0; i--)
        {
            switch (blocks[i])
            {
                case ExecutableBlock.For:
                case ExecutableBlock.Foreach:
                case ExecutableBlock.While:
                case ExecutableBlock.Switch:
                    m_Breaks.Peek().Add(EmitLeave(i, false, word.SourceLine));
                    return;
            }
        }
        throw Error(word, "当前代码块不支持 break 操作");
    }

    private void ParseContinue()
    {
        var word = LastToken();
        var blocks = m_scriptExecutable.Blocks;
        // Unlike break, this search passes over a switch to the loop around it, which is why
        // EmitLeave is told that it serves a continue.
        for (var i = blocks.Count - 1; i >= 0; i--)
        {
            switch (blocks[i])
            {
                case ExecutableBlock.For:
                case ExecutableBlock.Foreach:
                case ExecutableBlock.While:
                    m_Continues.Peek().Add(EmitLeave(i, true, word.SourceLine));
                    return;
            }
        }
        throw Error(word, "当前代码块不支持 continue 操作");
    }

    /// <summary>
    /// The jump of a break or continue out to the block at <paramref name="target"/>. Every try body it
    /// leaves is closed on the way (a plain jump would leave the region open, so a later error would go
    /// to a stale catch block and a loop would overflow the try stack), and a continue that leaves a
    /// switch drops the switch's two stack values first. The returned handle is the jump to patch.
    /// </summary>
    private ScriptInstructionCompiler EmitLeave(int target, bool isContinue, int line)
    {
        if (isContinue)
        {
            // Each switch between here and the loop holds a pair on the stack. A break needs no
            // such step, because it stops at the innermost switch or loop.
            var blocks = m_scriptExecutable.Blocks;
            for (var i = blocks.Count - 1; i > target; i--)
                if (blocks[i] == ExecutableBlock.Switch) AddScriptInstruction(Opcode.PopNumber, 2, line);
        }
        var tries = 0;
        // Counts the try bodies opened inside the target block. With target 2, a recorded depth of
        // 4 counts, while 3 or less belongs to a try that stays open.
        foreach (var depth in m_scriptExecutable.TryDepths)
            if (depth > target + 1) tries++;
        // TryEnd closes a region and jumps. For three regions, two are emitted that go to the very
        // next instruction, and the third carries the real jump to be patched.
        for (var i = 1; i < tries; i++) AddScriptInstruction(Opcode.TryEnd, Index + 1, line);
        return AddScriptInstruction(tries > 0 ? Opcode.TryEnd : Opcode.Jump, 0, line);
    }

    /// <summary>
    /// An await used as a statement: its result is popped, as for any other expression statement.
    /// </summary>
    private void ParseAwaitStatement()
    {
        var value = GetObject();
        PushObject(value, true);
        AddScriptInstructionWithoutValue(Opcode.NewAwait, value.line);
        AddScriptInstructionWithoutValue(Opcode.Pop, value.line);
    }

    private void ParseFunctionStatement(bool async)
    {
        PeekType();
        var line = m_listTokens.LineAt(m_iNextToken);
        // The name stands after the function word. It is looked up now because
        // ParseFunctionContent moves the position past the whole body.
        var nameToken = NameTokenAt(m_iNextToken + 1);
        var (index, name) = ParseFunctionContent(true, false);
        // The body is compiled the same way in both cases; the opcode alone makes the function
        // asynchronous.
        AddScriptInstruction(async ? Opcode.NewAsyncFunction : Opcode.NewFunction, index, line);
        StoreDefinition(name, nameToken, line);
    }

    /// <summary>The token if a definition's name stands there, -1 when the name will be made up.</summary>
    private int NameTokenAt(int token) =>
        m_listTokens.TypeAt(token) is TokenType.Identifier or TokenType.String ? token : -1;

    /// <summary>At the file's top level a definition is a global; anywhere else a local of the current block.</summary>
    private void StoreDefinition(string name, int nameToken, int line)
    {
        // A name taken from the source is looked up by its token, a made-up one by its text.
        if (m_scriptExecutable.IsTopLevel)
            AddScriptInstruction(Opcode.StoreGlobalString, nameToken >= 0 ? GetConstStringAt(nameToken) : GetConstString(name), line);
        else AddScriptInstruction(Opcode.StoreLocal, m_scriptExecutable.AddIndex(nameToken >= 0 ? NameAt(nameToken) : NameOf(name)), line);
    }

    private void ParseClassStatement()
    {
        var line = LastLine();
        // The class word is already consumed, so the name, if there is one, is the next token.
        var nameToken = NameTokenAt(m_iNextToken);
        var (index, name, _) = ParseClassContent();
        AddScriptInstruction(Opcode.NewType, index, line);
        // A class without a name has nowhere to be stored, so the value that NewType leaves is
        // dropped.
        if (name.Length == 0) AddScriptInstructionWithoutValue(Opcode.Pop, line);
        else StoreDefinition(name, nameToken, line);
    }

    /// <summary>
    /// The shared part of definitions, function expressions, lambdas and methods: optional word, optional
    /// name, optional parameters, then the body in its own executable. Returns the function index.
    /// </summary>
    private (int Index, string Name) ParseFunctionContent(bool needFunction, bool lambda)
    {
        Enter();
        if (needFunction) Expect(TokenType.Function, "Function declaration must start with the 'function' or '#' keyword.");
        string name;
        var next = PeekType();
        // A lambda has no name, so an identifier here would be an error that surfaces at the "=>"
        // check.
        if (!lambda && (next == TokenType.Identifier || next == TokenType.String))
        {
            name = (string)m_listTokens.LexemeAt(m_iNextToken++)!;
        }
        else
        {
            name = MadeUpName();
        }
        // A shared list: this function uses the entries from firstParameter on and removes them
        // before its body is parsed, so that functions nested in the body can use the list too.
        var parameters = m_ParameterNames;
        var firstParameter = parameters.Count;
        var variadic = false;
        if (PeekIs(TokenType.LeftPar))
        {
            m_iNextToken++;
            while (true)
            {
                var token = m_iNextToken;
                var type = ReadType();
                // Ends an empty list, and also one with a comma after its last name: "(a, )" has
                // one parameter.
                if (type == TokenType.RightPar) break;
                if (type == TokenType.Params)
                {
                    variadic = true;
                    token = m_iNextToken;
                    type = ReadType();
                }
                if (type != TokenType.Identifier) ThrowAt(token, "Unexpected token in function declaration.");
                parameters.Add(NameAt(token));
                if (parameters.Count - firstParameter > c_MaxParameters) ThrowAt(token, "函数参数超过最大数量120");
                var separator = m_iNextToken;
                type = ReadType();
                if (type == TokenType.RightPar) break;
                // After a params name only the closing parenthesis is accepted, so the variadic
                // parameter has to be the last one.
                if (type != TokenType.Comma || variadic)
                    ThrowAt(separator, "Comma ',' or right parenthesis ')' expected in function declararion.");
            }
        }
        if (lambda) Expect(TokenType.Lambda, "Lambda '=>' expected.");
        // From here on instructions go to the function's own executable. It is held in a local
        // because its results are still read after EndExecutable.
        BeginExecutable(ExecutableBlock.Function);
        var executable = m_scriptExecutable;
        var line = PeekLine();
        var parameterCount = parameters.Count - firstParameter;
        // Each StoreLocal pops one argument, in the order of the names: for "(a, b)" the top of
        // the stack goes to a and the value beneath it to b.
        for (var i = firstParameter; i < parameters.Count; i++)
            AddScriptInstruction(Opcode.StoreLocal, executable.AddIndex(parameters[i]), line);
        parameters.RemoveRange(firstParameter, parameterCount);
        ReadLeftBrace();
        while (!PeekIs(TokenType.RightBrace)) ParseStatement();
        m_iNextToken++;
        EndExecutable(ExecutableBlock.Function);
        // Added only when the body is finished, so nested functions come first: with an empty
        // list, b inside a gets index 0 and a gets 1. The result of this method relies on a being
        // the last entry.
        m_Functions.Add(new ScriptFunctionData
        {
            scriptInstructions = executable.ScriptInstructions,
            internals = executable.ScriptInternals,
            variableCount = executable.VariableCount,
            internalCount = executable.InternalCount,
            parameterCount = parameterCount,
            param = variadic,
        });
        // Comes after its instructions and counts have been handed to the function data.
        ReleaseExecutable(executable);
        Leave();
        return (m_Functions.Count - 1, name);
    }

    /// <summary>The name of a function written without one: the file and the line it starts on.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private string MadeUpName() => Breviary + ":" + m_listTokens.LineAt(m_iNextToken);

    /// <summary>Name, optional parent, members. Returns the class index, its name and whether a member is asynchronous.</summary>
    private (int Index, string Name, bool Async) ParseClassContent()
    {
        Enter();
        var name = "";
        var nameToken = NameTokenAt(m_iNextToken);
        PeekType();
        if (nameToken >= 0)
        {
            m_iNextToken++;
            name = (string)m_listTokens.LexemeAt(nameToken)!;
        }
        var parentToken = -1;
        if (PeekIs(TokenType.Colon))
        {
            ReadToken();
            parentToken = m_iNextToken;
            ReadIdentifier();
        }
        ReadLeftBrace();
        // Shared with the classes nested in method bodies and used as a stack, three entries per
        // member: kind, function index and name token. m_MemberNames runs alongside with one text
        // per member.
        var members = m_MemberEntries;
        var firstMember = members.Count;
        var async = false;
        while (true)
        {
            var token = ReadToken();
            if (token.Type == TokenType.RightBrace) break;
            if (token.Type == TokenType.SemiColon) continue;
            var kind = ScriptClassData.KindMethod;
            // "get" is a getter mark only when a name follows. In "get() {}" or "get {}" it is the
            // name of an ordinary method.
            if (token.Type == TokenType.Identifier && (string)token.Lexeme! == "get" && !PeekIs(TokenType.LeftPar) && !PeekIs(TokenType.LeftBrace))
            {
                kind = ScriptClassData.KindGetter;
                token = ReadToken();
            }
            else if (token.Type == TokenType.Async)
            {
                kind = ScriptClassData.KindAsync;
                async = true;
                token = ReadToken();
            }
            int function;
            string member;
            int memberToken;
            if (token.Type == TokenType.Function)
            {
                // ParseFunctionContent reads the function word itself, so it is put back; the name
                // is then one token further on.
                UndoToken();
                memberToken = NameTokenAt(m_iNextToken + 1);
                (function, member) = ParseFunctionContent(true, false);
            }
            else if ((token.Type == TokenType.Identifier || token.Type == TokenType.String) &&
                     (PeekIs(TokenType.LeftPar) || PeekIs(TokenType.LeftBrace)))
            {
                UndoToken();
                memberToken = m_iNextToken;
                (function, member) = ParseFunctionContent(false, false);
            }
            else throw Error(token, "Class 开始关键字必须为[变量名称]或者[function]关键字");
            // The member names become constants only after the whole class is read, as before the
            // pools saw them: class name, parent, then members in order.
            members.Add(kind);
            members.Add(function);
            members.Add(memberToken);
            m_MemberNames.Add(member);
        }
        var data = new ScriptClassData
        {
            name = nameToken >= 0 ? GetConstStringAt(nameToken, true) : GetConstString(name, true),
            parent = parentToken < 0 ? -1 : GetConstStringAt(parentToken, true),
        };
        // With two members of an outer class already waiting and one read here, the lists hold 9
        // and 3 entries, firstMember is 6, count is 1 and firstName is 2.
        var count = (members.Count - firstMember) / 3;
        var functions = count == 0 ? [] : new long[count];
        var firstName = m_MemberNames.Count - count;
        for (var i = 0; i < count; i++)
        {
            var at = firstMember + 3 * i;
            // A token of -1 marks a method without a written name, whose made-up text is used
            // instead.
            var memberName = members[at + 2] >= 0 ? GetConstStringAt((int)members[at + 2], true) : GetConstString(m_MemberNames[firstName + i], true);
            functions[i] = ScriptClassData.MakeFunction((int)members[at], (int)members[at + 1], memberName);
        }
        data.functions = functions;
        // Restores both lists to the length they had on entry, so an enclosing class finds its own
        // members untouched.
        members.RemoveRange(firstMember, members.Count - firstMember);
        m_MemberNames.RemoveRange(firstName, count);
        m_Classes.Add(data);
        Leave();
        return (m_Classes.Count - 1, name, async);
    }
}
