/*
 * Executes a script function's compiled instructions over an operand stack, with one loop serving
 * both synchronous frames and coroutines. The caller prepares a `Frame`; `Dispatch` copies its
 * stack, `sp` and `ip` into locals, works on those, and passes helpers the slots or indexes they
 * need. Plain opcodes handle doubles in place and leave other kinds to helpers. Fused opcodes do a
 * whole run of instructions at once, and where they test operand kinds and the test fails, they
 * fall back to the head's plain form. For a coroutine, `AsyncIterator.MoveNext` calls the loop
 * once per step and interprets the number it answers.
 */
using System.Runtime.CompilerServices;
using Orvex.Compile;

namespace Orvex.Runtime;

public sealed partial class ScriptContext
{
    // What the loop answers besides the operand-stack index of a returned value.
    private const int c_NoResult = -1;
    /// <summary>
    /// Must stay negative and distinct from the other answers: `MoveNext` takes any answer of 0 or
    /// more as a stack index holding the returned value. After this one it resumes without pushing
    /// anything, so the awaited value is simply gone from the stack.
    /// </summary>
    private const int c_Await = -2;
    /// <summary>
    /// Unlike `c_Await`, the step that resumes after this answer pushes a value first: the awaited
    /// call's own result, null, or the shared coroutine result, depending on what was awaited.
    /// </summary>
    private const int c_NewAwait = -3;

    /// <summary>
    /// The dispatch loop of every frame, synchronous or coroutine: one switch on the opcode. It runs
    /// until a return, the end of the code or (in a coroutine frame) an await, and has no error
    /// handling of its own, so its locals stay in registers; <see cref="Run"/> catches, and resumes it
    /// at a catch target, and a coroutine's step lets the error through. <c>frame.ip</c> is kept current
    /// (the index after the running instruction) because the error handling reads the position there.
    /// It answers the operand-stack index of the returned value, <see cref="c_NoResult"/> for null, or,
    /// in a coroutine frame, <see cref="c_Await"/> or <see cref="c_NewAwait"/> with the awaited value
    /// just above <c>frame.sp</c>: a value result would keep a register busy all through the loop.
    /// Both type parameters are structs, so the JIT compiles one copy per frame kind and group rule,
    /// each with the other kind's instructions and the group check compiled away where they do not apply.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Dispatch<TFrame, TGroups>(ref Frame frame)
        where TFrame : struct, IFrameKind
        where TGroups : struct, IGroupCheck
    {
        // Few locals, no value temporaries: everything that is not number work on the operand stack
        // is in the helpers, so the loop's state stays in registers and its frame stays small. Static,
        // with the context reached through the frame, so that no register is spent on `this`.
        var instructions = frame.context.m_FunctionData.scriptInstructions;
        // The array is taken once per entry, and slots above `sp` are not cleared when they are
        // popped, so an old value can remain there until a later push overwrites it.
        var stack = frame.stack;
        // From here on the local is the true stack top. The loop writes it back to the frame only
        // at an await, so a helper that needs the top must be given it as an argument and must not
        // read `frame.sp`.
        var sp = frame.sp;
        // This is 0 on a coroutine's first step and the index after the await on a later one,
        // which is how the same loop both starts and resumes a call.
        var ip = frame.ip;
        // Indexed by the position of a fused head, this gives the position at which to go on after
        // its run. Only fused cases read it, and the `!` there states that it exists wherever such
        // a head does.
        var next = frame.context.m_Next;

        // The unsigned comparison covers both ends with one test: an `ip` equal to the length
        // stops the loop, and so would a negative one, since it turns into a very large number.
        while ((uint)ip < (uint)instructions.Length)
        {
            // A reference rather than a copy, so helpers can be handed the instruction itself and
            // fused cases can reach the ones behind it with `Unsafe.Add`.
            ref var instruction = ref instructions[ip];
            // From here to the end of the case the running instruction is at `ip - 1`, which is
            // the position given to helpers and used to look up `next`. For the instruction at 10,
            // `ip` is 11.
            frame.ip = ++ip;
            // A skipped instruction has no effect on the stack at all; `ip` has already moved, so
            // the loop simply goes on with the one behind it.
            if (TGroups.Enabled && !InOwnGroup(instruction)) continue;
            switch (instruction.opcode)
            {
                // These markers do nothing when run, but they do occupy positions in the
                // instruction array, and jump targets are positions in that array.
                case Opcode.Nop:
                case Opcode.LoadBegin:
                case Opcode.NewBegin:
                case Opcode.StoreBegin:
                case Opcode.ComputeBegin:
                case Opcode.CompareBegin:
                case Opcode.JumpBegin:
                    continue;

                // ---- loads

                case Opcode.LoadConstNull:
                    stack[++sp] = default;
                    continue;
                case Opcode.LoadConstDouble:
                    stack[++sp] = new ScriptValue(frame.constDouble[instruction.opvalue]);
                    continue;
                case Opcode.LoadConstLong:
                    stack[++sp] = new ScriptValue(frame.context.constLong[instruction.opvalue]);
                    continue;
                case Opcode.LoadConstString:
                    stack[++sp] = new ScriptValue(frame.context.constString[instruction.opvalue]);
                    continue;
                case Opcode.LoadConstFalse:
                    stack[++sp] = new ScriptValue(false);
                    continue;
                case Opcode.LoadConstTrue:
                    stack[++sp] = new ScriptValue(true);
                    continue;
                case Opcode.LoadLocal:
                    Copy(ref stack[++sp], frame.variables[instruction.opvalue]);
                    continue;
                case Opcode.LoadInternal:
                    Copy(ref stack[++sp], frame.cells![instruction.opvalue].value);
                    continue;
                case Opcode.LoadGlobal:
                    Copy(ref stack[++sp], frame.context.m_script.Global.m_Objects[instruction.opvalue]);
                    continue;
                case Opcode.LoadGlobalString:
                    frame.context.LoadGlobalString(ref instruction, stack, ++sp);
                    continue;
                case Opcode.LoadValue:
                    // The object is replaced by its member in the same slot, so `sp` does not
                    // change. The same holds for the named form below, which also needs its own
                    // position.
                    frame.context.LoadValue(ref stack[sp], instruction.opvalue);
                    continue;
                case Opcode.LoadValueString:
                    frame.context.LoadValueString(ref stack[sp], instruction.opvalue, ip - 1);
                    continue;
                case Opcode.LoadValueObject:
                    // The object is at `sp - 1` and the key at `sp`. The helper receives the
                    // object's slot by reference, and dropping the key leaves that slot as the new
                    // top.
                    frame.context.LoadValueObject(ref stack[sp - 1], stack[sp]);
                    sp--;
                    continue;
                case Opcode.LoadValueObjectDup:
                    // Nothing is consumed here: object and key stay where they are and one more
                    // slot is opened above them, so a later store can still use both.
                    frame.context.LoadValueObjectDup(stack, ++sp);
                    continue;
                case Opcode.LoadBase:
                    LoadBase(ref frame, ref stack[++sp]);
                    continue;
                case Opcode.CopyStackTop:
                    // The increment has to come after the copy. Arguments are evaluated from left
                    // to right, so `++sp` in the first one would make the second read the new slot
                    // and copy it onto itself.
                    Copy(ref stack[sp + 1], stack[sp]);
                    sp++;
                    continue;
                case Opcode.CopyStackTopIndex:
                    // The operand counts downwards from the top: 0 is the top itself and 1 is the
                    // slot below it. With `sp` at 5 and an operand of 1, slot 4 is copied to slot
                    // 6.
                    Copy(ref stack[sp + 1], stack[sp - instruction.opvalue]);
                    sp++;
                    continue;
                case Opcode.ToGlobal:
                case Opcode.ToGlobalFunction:
                    // The helper is given the top as it was before the pop, because the postfix
                    // decrement takes effect only after the argument has been read.
                    frame.context.ToGlobal(instructions, ip - 1, stack, sp--);
                    continue;

                // ---- creation

                case Opcode.NewFunction:
                case Opcode.NewLambdaFunction:
                case Opcode.NewAsyncFunction:
                case Opcode.NewAsyncLambdaFunction:
                    frame.context.NewFunction(ref frame, instruction.opcode, instruction.opvalue, ref stack[++sp]);
                    continue;
                case Opcode.NewArray:
                    sp = frame.context.NewArray(stack, sp, instruction.opvalue);
                    continue;
                case Opcode.NewMap:
                    frame.context.NewMap(ref stack[++sp]);
                    continue;
                case Opcode.NewType:
                    frame.context.NewType(ref frame, instruction.opvalue, ref stack[++sp]);
                    continue;

                // ---- stores

                case Opcode.StoreLocalAssign:
                    // The `Assign` forms leave one value on the stack because an assignment can be
                    // used as an expression; the plain forms further down take it off. Confusing
                    // the two shifts every later stack index by one.
                    Copy(ref frame.variables[instruction.opvalue], stack[sp]);
                    continue;
                case Opcode.StoreInternalAssign:
                    Copy(ref frame.cells![instruction.opvalue].value, stack[sp]);
                    continue;
                case Opcode.StoreValueStringAssign:
                    // Object and value take two slots, and one is left as the result of the
                    // expression. The final `true` tells the helper about this form; the popping
                    // form passes `false` and drops both slots.
                    frame.context.StoreValueString(ref stack[sp - 1], stack[sp], instruction.opvalue, ip - 1, true);
                    sp--;
                    continue;
                case Opcode.StoreValueObjectAssign:
                    // Object, key and value are at `sp - 2`, `sp - 1` and `sp`. Subtracting 2
                    // leaves the lowest slot as the result, while the form without `Assign`
                    // subtracts 3 and leaves none.
                    StoreValueObject(stack, sp, true);
                    sp -= 2;
                    continue;
                case Opcode.StoreGlobalAssign:
                    Copy(ref frame.context.m_script.Global.m_Objects[instruction.opvalue], stack[sp]);
                    continue;
                case Opcode.StoreGlobalStringAssign:
                    // The helper gets the instruction by reference together with the opcode of the
                    // matching store by index. The popping form passes `StoreGlobal` instead, so
                    // the two must not be exchanged.
                    frame.context.StoreGlobalString(ref instruction, stack[sp], Opcode.StoreGlobalAssign);
                    continue;
                case Opcode.StoreValueAssign:
                    StoreValue(ref stack[sp - 1], stack[sp], instruction.opvalue);
                    sp--;
                    continue;
                case Opcode.StoreLocal:
                    Copy(ref frame.variables[instruction.opvalue], stack[sp--]);
                    continue;
                case Opcode.StoreInternal:
                    Copy(ref frame.cells![instruction.opvalue].value, stack[sp--]);
                    continue;
                case Opcode.StoreGlobal:
                    Copy(ref frame.context.m_script.Global.m_Objects[instruction.opvalue], stack[sp--]);
                    continue;
                case Opcode.StoreGlobalString:
                    frame.context.StoreGlobalString(ref instruction, stack[sp--], Opcode.StoreGlobal);
                    continue;
                case Opcode.StoreValueString:
                    frame.context.StoreValueString(ref stack[sp - 1], stack[sp], instruction.opvalue, ip - 1, false);
                    sp -= 2;
                    continue;
                case Opcode.StoreValueObject:
                    StoreValueObject(stack, sp, false);
                    sp -= 3;
                    continue;

                // ---- arithmetic: the number cases in place, the rest by the left operand's kind

                case Opcode.Plus:
                {
                    // `left` is the stack slot itself, not a copy, so assigning to it stores the
                    // result where the top will be after the pop. With 2 in slot 4 and 3 in slot
                    // 5, slot 4 becomes 5 and `sp` becomes 4.
                    ref var left = ref stack[sp - 1];
                    ref var right = ref stack[sp];
                    if (left.valueType == ScriptValue.doubleValueType && right.valueType == ScriptValue.doubleValueType)
                        left = new ScriptValue(left.doubleValue + right.doubleValue);
                    else
                        Plus(ref left, right);
                    sp--;
                    continue;
                }
                case Opcode.Minus:
                {
                    ref var left = ref stack[sp - 1];
                    ref var right = ref stack[sp];
                    if (left.valueType == ScriptValue.doubleValueType && right.valueType == ScriptValue.doubleValueType)
                        left = new ScriptValue(left.doubleValue - right.doubleValue);
                    else
                        Arithmetic(Opcode.Minus, ref left, right);
                    sp--;
                    continue;
                }
                case Opcode.Multiply:
                {
                    ref var left = ref stack[sp - 1];
                    ref var right = ref stack[sp];
                    if (left.valueType == ScriptValue.doubleValueType && right.valueType == ScriptValue.doubleValueType)
                        left = new ScriptValue(left.doubleValue * right.doubleValue);
                    else
                        Arithmetic(Opcode.Multiply, ref left, right);
                    sp--;
                    continue;
                }
                case Opcode.Divide:
                {
                    // The in-place case is plain double division, so a zero divisor raises no
                    // error: 1 / 0 gives infinity and 0 / 0 gives NaN.
                    ref var left = ref stack[sp - 1];
                    ref var right = ref stack[sp];
                    if (left.valueType == ScriptValue.doubleValueType && right.valueType == ScriptValue.doubleValueType)
                        left = new ScriptValue(left.doubleValue / right.doubleValue);
                    else
                        Arithmetic(Opcode.Divide, ref left, right);
                    sp--;
                    continue;
                }
                case Opcode.Modulo:
                    // There is no in-place number case here; two doubles also go through the
                    // helper.
                    Arithmetic(Opcode.Modulo, ref stack[sp - 1], stack[sp]);
                    sp--;
                    continue;
                case Opcode.InclusiveOr:
                case Opcode.Combine:
                case Opcode.XOR:
                case Opcode.Shr:
                case Opcode.Shi:
                    Bitwise(instruction.opcode, ref stack[sp - 1], stack[sp]);
                    sp--;
                    continue;
                case Opcode.FlagNot:
                case Opcode.FlagMinus:
                case Opcode.FlagNegative:
                    // One operand is replaced in its own slot, so the stack depth stays the same.
                    Prefix(instruction.opcode, ref stack[sp]);
                    continue;

                // ---- comparisons

                case Opcode.Less:
                {
                    // Comparisons of doubles follow the usual floating-point rules: if either side
                    // is NaN, all four of these answer false. Hence `a < b` and `a >= b` can both
                    // be false, and one cannot be replaced by the negation of the other.
                    ref var left = ref stack[sp - 1];
                    ref var right = ref stack[sp];
                    if (left.valueType == ScriptValue.doubleValueType && right.valueType == ScriptValue.doubleValueType)
                        left = new ScriptValue(left.doubleValue < right.doubleValue);
                    else
                        Relational(Opcode.Less, ref left, right);
                    sp--;
                    continue;
                }
                case Opcode.LessOrEqual:
                {
                    ref var left = ref stack[sp - 1];
                    ref var right = ref stack[sp];
                    if (left.valueType == ScriptValue.doubleValueType && right.valueType == ScriptValue.doubleValueType)
                        left = new ScriptValue(left.doubleValue <= right.doubleValue);
                    else
                        Relational(Opcode.LessOrEqual, ref left, right);
                    sp--;
                    continue;
                }
                case Opcode.Greater:
                {
                    ref var left = ref stack[sp - 1];
                    ref var right = ref stack[sp];
                    if (left.valueType == ScriptValue.doubleValueType && right.valueType == ScriptValue.doubleValueType)
                        left = new ScriptValue(left.doubleValue > right.doubleValue);
                    else
                        Relational(Opcode.Greater, ref left, right);
                    sp--;
                    continue;
                }
                case Opcode.GreaterOrEqual:
                {
                    ref var left = ref stack[sp - 1];
                    ref var right = ref stack[sp];
                    if (left.valueType == ScriptValue.doubleValueType && right.valueType == ScriptValue.doubleValueType)
                        left = new ScriptValue(left.doubleValue >= right.doubleValue);
                    else
                        Relational(Opcode.GreaterOrEqual, ref left, right);
                    sp--;
                    continue;
                }
                case Opcode.Equal:
                case Opcode.NotEqual:
                case Opcode.EqualReference:
                case Opcode.NotEqualReference:
                {
                    // In place: a test against null of anything that is no object (a script object's
                    // "==" may have a say, a host object may hold null), and two doubles.
                    ref var left = ref stack[sp - 1];
                    ref var right = ref stack[sp];
                    bool equal;
                    // Only a null on the right is handled here. A null on the left with something
                    // else on the right goes to the helper, as does a script or host object
                    // compared with null.
                    if (right.valueType == ScriptValue.nullValueType && left.valueType != ScriptValue.scriptValueType && left.valueType != ScriptValue.objectValueType)
                        equal = left.valueType == ScriptValue.nullValueType;
                    else if (left.valueType == ScriptValue.doubleValueType && right.valueType == ScriptValue.doubleValueType)
                        equal = left.doubleValue == right.doubleValue;
                    else
                    {
                        // The helper is given the opcode and writes its answer into `left` itself,
                        // so this path must skip the inversion below.
                        Equality(instruction.opcode, ref left, right);
                        sp--;
                        continue;
                    }
                    // Comparing with the opcode test inverts the answer for the two "not equal"
                    // forms. For `3 != null`, `equal` is false and the opcode test is false, so
                    // the result is true; for `3 == null` the test is true and the result is
                    // false.
                    left = new ScriptValue(equal == (instruction.opcode is Opcode.Equal or Opcode.EqualReference));
                    sp--;
                    continue;
                }

                // ---- branches and the operand stack; only null and false count as false

                case Opcode.Jump:
                    // Targets are absolute positions, not distances, and replace the `ip` that was
                    // already advanced.
                    ip = instruction.opvalue;
                    continue;
                case Opcode.Pop:
                    sp--;
                    continue;
                case Opcode.PopNumber:
                    sp -= instruction.opvalue;
                    continue;
                case Opcode.FalseTo:
                {
                    // The condition is popped whether or not the jump is taken, so both paths go
                    // on with the same stack depth. The number 0 counts as true here, since only
                    // the value's kind is looked at.
                    var type = stack[sp--].valueType;
                    if (type == ScriptValue.nullValueType || type == ScriptValue.falseValueType) ip = instruction.opvalue;
                    continue;
                }
                case Opcode.TrueTo:
                {
                    var type = stack[sp--].valueType;
                    if (type != ScriptValue.nullValueType && type != ScriptValue.falseValueType) ip = instruction.opvalue;
                    continue;
                }
                case Opcode.FalseLoadFalse:
                {
                    // This behaves like a short-circuit "and". A false left side stays as the
                    // result and the jump skips the right side; otherwise it is popped to make
                    // room for the right side. A null left side becomes false, so the result is
                    // not null.
                    ref var top = ref stack[sp];
                    if (top.valueType == ScriptValue.nullValueType || top.valueType == ScriptValue.falseValueType)
                    {
                        top = new ScriptValue(false);
                        ip = instruction.opvalue;
                    }
                    else
                    {
                        sp--;
                    }
                    continue;
                }
                case Opcode.TrueLoadTrue:
                {
                    // The mirror case, a short-circuit "or": a left side of 5 leaves true, not 5,
                    // and skips the right side, while null or false is popped so that the right
                    // side takes its place.
                    ref var top = ref stack[sp];
                    if (top.valueType != ScriptValue.nullValueType && top.valueType != ScriptValue.falseValueType)
                    {
                        top = new ScriptValue(true);
                        ip = instruction.opvalue;
                    }
                    else
                    {
                        sp--;
                    }
                    continue;
                }
                case Opcode.NotNullTo:
                    // The value is kept when the jump is taken and popped only when it is null, so
                    // the code that follows can supply a substitute in the same slot.
                    if (stack[sp].valueType != ScriptValue.nullValueType) ip = instruction.opvalue;
                    else sp--;
                    continue;
                case Opcode.NullTo:
                    // Nothing is popped on either path: a null stays as the result at the target,
                    // and anything else stays as the operand of the next instruction.
                    if (stack[sp].valueType == ScriptValue.nullValueType) ip = instruction.opvalue;
                    continue;

                // ---- calls: the result goes into the lowest consumed slot

                case Opcode.CallEmpty:
                    CallEmpty(stack, sp--);
                    continue;
                case Opcode.Call:
                    // `IsCoroutine` is settled by the type argument, so each compiled loop
                    // contains only one of the two calls. Both answer the new stack top, and the
                    // synchronous helper serves `Call` and `CallVi` alike, told apart by its last
                    // argument.
                    sp = TFrame.IsCoroutine
                        ? frame.context.Call(stack, sp, instruction.opvalue, instruction.line)
                        : CallFromLoop(frame.context, stack, sp, instruction.opvalue, instruction.line, false);
                    continue;
                case Opcode.CallVi:
                    sp = TFrame.IsCoroutine
                        ? frame.context.CallVi(stack, sp, instruction.opvalue, instruction.line)
                        : CallFromLoop(frame.context, stack, sp, instruction.opvalue, instruction.line, true);
                    continue;
                case Opcode.CallUnfold:
                case Opcode.CallViUnfold:
                case Opcode.CallBase:
                case Opcode.CallBaseUnfold:
                    sp = frame.context.CallOther(ref frame, ref instruction, stack, sp);
                    continue;
                case Opcode.RetNone:
                    return c_NoResult;
                case Opcode.Ret:
                    // The answer is an index, so the caller must read the slot before the stack is
                    // used for anything else. `MoveNext` does so before it gives the frame back.
                    return sp;

                // ---- coroutine frames only: asynchronous calls and suspension

                case Opcode.CallAsync:
                case Opcode.CallViAsync:
                case Opcode.CallUnfoldAsync:
                case Opcode.CallViUnfoldAsync:
                case Opcode.CallBaseAsync:
                case Opcode.CallBaseUnfoldAsync:
                    if (!TFrame.IsCoroutine) throw UnknownOpcode(instruction.opcode);
                    sp = frame.context.CallAsyncForm(ref frame, ref instruction, stack, sp);
                    continue;
                case Opcode.Await:
                    if (!TFrame.IsCoroutine) throw UnknownOpcode(instruction.opcode);
                    // Saving `sp - 1` removes the awaited value from the stack but leaves it
                    // readable in the slot above. With `sp` at 4 the frame keeps 3, and the step
                    // reads slot 4. `frame.ip` already points behind the await, so nothing else
                    // has to be saved.
                    frame.sp = sp - 1;
                    return c_Await;
                case Opcode.NewAwait:
                    if (!TFrame.IsCoroutine) throw UnknownOpcode(instruction.opcode);
                    // The removed slot is the one the resuming step fills: with `sp` at 4 the
                    // frame keeps 3, and the result is later pushed into slot 4, exactly where the
                    // awaited value was.
                    frame.sp = sp - 1;
                    return c_NewAwait;

                // ---- try (synchronous frames only: an asynchronous function has no try) and throw

                case Opcode.TryTo:
                    // The check has to come before the helper, because `SetUp` gives a coroutine
                    // frame no try stack at all.
                    if (TFrame.IsCoroutine) throw UnknownOpcode(instruction.opcode);
                    TryTo(ref frame, instruction.opvalue);
                    continue;
                case Opcode.TryEnd:
                    if (TFrame.IsCoroutine) throw UnknownOpcode(instruction.opcode);
                    // An index of -1 means that no try is open. Leaving the block normally closes
                    // the innermost one and jumps to the operand's position.
                    frame.tryIndex--;
                    ip = instruction.opvalue;
                    continue;
                case Opcode.Throw:
                    throw new ScriptException(stack[sp]);

                // ---- fused runs (ScriptContext.Fusion): one dispatch for a whole run

                // Their operands are read from the instructions they cover, which nothing rewrites.

                case FusedArithmetic:
                case FusedArithmeticConstant:
                {
                    // The head keeps the operand of the load it stands for, and the covered
                    // instructions are still in place behind it. Kinds are therefore tested before
                    // `sp` or `ip` changes: on a mismatch the head runs as a plain `LoadLocal`,
                    // and the rest of the run follows one instruction at a time.
                    ref var left = ref frame.variables[instruction.opvalue];
                    if (left.valueType != ScriptValue.doubleValueType) goto case Opcode.LoadLocal;
                    ref var second = ref Unsafe.Add(ref instruction, 1);
                    double b;
                    if (instruction.opcode == FusedArithmeticConstant)
                    {
                        // Constants in this table are doubles already, so only the left operand
                        // needs a test of its kind.
                        b = frame.constDouble[second.opvalue];
                    }
                    else
                    {
                        ref var right = ref frame.variables[second.opvalue];
                        if (right.valueType != ScriptValue.doubleValueType) goto case Opcode.LoadLocal;
                        b = right.doubleValue;
                    }
                    stack[++sp] = new ScriptValue(Arithmetic(Unsafe.Add(ref instruction, 2).opcode, left.doubleValue, b));
                    // The head stands for three instructions. With it at 10, `ip` is 11 and
                    // becomes 13, past the second operand at 11 and the operator at 12.
                    ip += 2;
                    continue;
                }
                case FusedArithmeticStore:
                case FusedArithmeticStoreConstant:
                {
                    ref var left = ref frame.variables[instruction.opvalue];
                    if (left.valueType != ScriptValue.doubleValueType) goto case Opcode.LoadLocal;
                    ref var second = ref Unsafe.Add(ref instruction, 1);
                    double b;
                    if (instruction.opcode == FusedArithmeticStoreConstant)
                    {
                        b = frame.constDouble[second.opvalue];
                    }
                    else
                    {
                        ref var right = ref frame.variables[second.opvalue];
                        if (right.valueType != ScriptValue.doubleValueType) goto case Opcode.LoadLocal;
                        b = right.doubleValue;
                    }
                    // The operand stack is not touched at all. The target may be one of the
                    // operands, as in `i = i + 1`, because the right-hand side is computed before
                    // the variable is written.
                    frame.variables[Unsafe.Add(ref instruction, 3).opvalue] =
                        new ScriptValue(Arithmetic(Unsafe.Add(ref instruction, 2).opcode, left.doubleValue, b));
                    // The length of the run is not assumed here; the table gives the continuation
                    // for the head's position.
                    ip = next![ip - 1];
                    continue;
                }
                case FusedCompareJump:
                case FusedCompareJumpConstant:
                {
                    ref var left = ref frame.variables[instruction.opvalue];
                    if (left.valueType != ScriptValue.doubleValueType) goto case Opcode.LoadLocal;
                    var a = left.doubleValue;
                    ref var second = ref Unsafe.Add(ref instruction, 1);
                    double b;
                    if (instruction.opcode == FusedCompareJumpConstant)
                    {
                        b = frame.constDouble[second.opvalue];
                    }
                    else
                    {
                        ref var right = ref frame.variables[second.opvalue];
                        if (right.valueType != ScriptValue.doubleValueType) goto case Opcode.LoadLocal;
                        b = right.doubleValue;
                    }
                    // The last arm takes every opcode but the first three, so a run with any other
                    // operator in this place would be treated as `>=`.
                    var holds = Unsafe.Add(ref instruction, 2).opcode switch
                    {
                        Opcode.Less => a < b,
                        Opcode.LessOrEqual => a <= b,
                        Opcode.Greater => a > b,
                        _ => a >= b,
                    };
                    // The fourth instruction holds the target for a failed comparison. For `i <
                    // 10`, 3 goes on after the run and 10 jumps; a NaN operand jumps too, since no
                    // comparison with it holds.
                    ip = holds ? next![ip - 1] : Unsafe.Add(ref instruction, 3).opvalue;
                    continue;
                }
                case FusedStoreLocalPop:
                    Copy(ref frame.variables[instruction.opvalue], stack[sp--]);
                    ip = next![ip - 1];
                    continue;
                case FusedLoadMember:
                    Copy(ref stack[++sp], frame.variables[instruction.opvalue]);
                    // A failing read is the member instruction's.
                    frame.ip = ++ip;
                    // `ip` has moved on by one, so `ip - 1` is now the member instruction and no
                    // longer the head: with the head at 10, the position passed is 11.
                    frame.context.LoadValueString(ref stack[sp], Unsafe.Add(ref instruction, 1).opvalue, ip - 1);
                    continue;
                case FusedLoadMemberKeep:
                {
                    // The object is pushed twice because the read overwrites the upper copy with
                    // the member, while the lower one stays below it for the instructions that
                    // follow.
                    ref var obj = ref frame.variables[instruction.opvalue];
                    Copy(ref stack[++sp], obj);
                    Copy(ref stack[++sp], obj);
                    ip += 2;
                    frame.ip = ip;
                    frame.context.LoadValueString(ref stack[sp], Unsafe.Add(ref instruction, 2).opvalue, ip - 1);
                    continue;
                }
                case FusedLoadLocalMember:
                    // The first local stays as it is and only the second is replaced by its
                    // member, so the stack ends up with two more values, in the order the separate
                    // loads would give.
                    Copy(ref stack[++sp], frame.variables[instruction.opvalue]);
                    Copy(ref stack[++sp], frame.variables[Unsafe.Add(ref instruction, 1).opvalue]);
                    ip += 2;
                    frame.ip = ip;
                    frame.context.LoadValueString(ref stack[sp], Unsafe.Add(ref instruction, 2).opvalue, ip - 1);
                    continue;
                case FusedStoreMemberPop:
                    // Here the head is itself the member store, so `ip - 1` and `frame.ip` are
                    // already right for an error and `ip` moves only afterwards.
                    frame.context.StoreValueString(ref stack[sp - 1], stack[sp], instruction.opvalue, ip - 1, false);
                    sp -= 2;
                    ip = next![ip - 1];
                    continue;
                case FusedLoadElement:
                {
                    ref var obj = ref frame.variables[instruction.opvalue];
                    ref var key = ref frame.variables[Unsafe.Add(ref instruction, 1).opvalue];
                    // This test is also what permits the unchecked cast below: only a value of the
                    // script-object kind may be read as a `ScriptObject`. Any other object or key
                    // kind takes the separate instructions.
                    if (obj.valueType != ScriptValue.scriptValueType || key.valueType != ScriptValue.doubleValueType) goto case Opcode.LoadLocal;
                    ip += 2;
                    // Written before the read so that an error inside `GetValue` is placed at the
                    // element instruction, two behind the head.
                    frame.ip = ip;
                    stack[++sp] = Unsafe.As<ScriptObject>(obj.objectValue!).GetValue(key.doubleValue);
                    continue;
                }
                case FusedStoreElementPop:
                    StoreValueObject(stack, sp, false);
                    sp -= 3;
                    ip = next![ip - 1];
                    continue;
                case FusedReturnLocal:
                    // The local has to be copied up first, because the answer is an index into the
                    // operand stack and cannot point at a variable.
                    Copy(ref stack[++sp], frame.variables[instruction.opvalue]);
                    return sp;
                case FusedOperateLocal:
                {
                    // The left operand is already on the stack and only the right one is a local.
                    // If either is no double, the local is pushed as usual and the operator behind
                    // it runs by itself.
                    ref var left = ref stack[sp];
                    ref var right = ref frame.variables[instruction.opvalue];
                    if (left.valueType != ScriptValue.doubleValueType || right.valueType != ScriptValue.doubleValueType) goto case Opcode.LoadLocal;
                    left = new ScriptValue(Arithmetic(Unsafe.Add(ref instruction, 1).opcode, left.doubleValue, right.doubleValue));
                    ip++;
                    continue;
                }
                case FusedOperateConstant:
                {
                    ref var left = ref stack[sp];
                    // The fallback differs from the one for locals: the operand here is an index
                    // into the constants, so the head has to run as `LoadConstDouble`.
                    if (left.valueType != ScriptValue.doubleValueType) goto case Opcode.LoadConstDouble;
                    left = new ScriptValue(Arithmetic(Unsafe.Add(ref instruction, 1).opcode, left.doubleValue, frame.constDouble[instruction.opvalue]));
                    ip++;
                    continue;
                }
                case FusedLoadLocals:
                    Copy(ref stack[++sp], frame.variables[instruction.opvalue]);
                    Copy(ref stack[++sp], frame.variables[Unsafe.Add(ref instruction, 1).opvalue]);
                    ip++;
                    continue;
                case FusedPlusReturn:
                {
                    ref var left = ref stack[sp - 1];
                    ref var right = ref stack[sp];
                    // The fallback runs only the addition; the return is still the next
                    // instruction and then answers the same slot.
                    if (left.valueType != ScriptValue.doubleValueType || right.valueType != ScriptValue.doubleValueType) goto case Opcode.Plus;
                    left = new ScriptValue(left.doubleValue + right.doubleValue);
                    return sp - 1;
                }
                case FusedPlusStore:
                case FusedMinusStore:
                case FusedMultiplyStore:
                case FusedDivideStore:
                {
                    ref var left = ref stack[sp - 1];
                    ref var right = ref stack[sp];
                    // Both operands are already on the stack, so on a mismatch the operator can be
                    // applied at once, with no load to repeat.
                    if (left.valueType != ScriptValue.doubleValueType || right.valueType != ScriptValue.doubleValueType)
                    {
                        // The operator alone; the store and the pop follow as instructions of their own.
                        OperatorOf(instruction.opcode, ref left, right);
                        sp--;
                        continue;
                    }
                    var a = left.doubleValue;
                    var b = right.doubleValue;
                    var value = instruction.opcode switch
                    {
                        FusedPlusStore => a + b,
                        FusedMinusStore => a - b,
                        FusedMultiplyStore => a * b,
                        _ => a / b,
                    };
                    frame.variables[Unsafe.Add(ref instruction, 1).opvalue] = new ScriptValue(value);
                    // The result never reaches the stack. With operands in slots 4 and 5, the
                    // separate instructions would leave it in slot 4, store it and pop it, ending
                    // at 3, which is `sp - 2`.
                    sp -= 2;
                    ip = next![ip - 1];
                    continue;
                }
                case FusedPopJump:
                    sp--;
                    ip = Unsafe.Add(ref instruction, 1).opvalue;
                    continue;
                case FusedJumpPopJump:
                    sp--;
                    // Follows a jump to a pop with another jump behind it, all in one step. If the
                    // head's target is 40, the pop there is done by `sp--`, and the operand of the
                    // instruction at 41 becomes the new position.
                    ip = instructions[instruction.opvalue + 1].opvalue;
                    continue;

                default:
                    throw UnknownOpcode(instruction.opcode);
            }
        }
        // Running off the end counts as returning null: `MoveNext` has no case for this answer, so
        // the call's result keeps its initial null.
        return c_NoResult;
    }
}
