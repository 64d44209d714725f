/*
 * Runs the body of an asynchronous script function on a frame that outlives its suspensions.
 * ExecuteCoroutine wraps a call in an AsyncIterator; DispatchAsync, given that iterator,
 * interprets instructions from frame.ip on and reports through its return value whether the call
 * was suspended or has ended. The stack top and instruction index live in locals meanwhile:
 * frame.ip is updated before each instruction, frame.sp only at a suspension. CallAsyncForm
 * carries out the asynchronous call instructions, moving arguments from the operand stack to a
 * parameter array and leaving the result on top of the stack.
 */
using System.Runtime.CompilerServices;
using Orvex.Compile;

namespace Orvex.Runtime;

// The asynchronous body: the same instructions as the synchronous loop, run on a coroutine frame
// that survives suspensions. It has no error handling (no try, no positions added) and adds the
// await and asynchronous-call instructions. Speed matters less here than in the synchronous loop,
// so every instruction that is not plain stack work goes through the shared helpers.
public sealed partial class ScriptContext
{
    /// <summary>Builds the iterator of one asynchronous call; nothing runs until its first step.</summary>
    public IEnumerator<object?> ExecuteCoroutine(ScriptValue thisObject, ScriptValue[]? args, int length, InternalValue[]? internalValues) =>
        new AsyncIterator(this, thisObject, args, length, internalValues, null, false);

    /// <summary>The same for a method reached through a base call; only `base` behaves differently.</summary>
    public IEnumerator<object?> ExecuteCoroutine(ScriptValue thisObject, ScriptValue[]? args, int length, InternalValue[]? internalValues, ScriptType? baseType) =>
        new AsyncIterator(this, thisObject, args, length, internalValues, baseType, true);

    /// <summary>
    /// Runs from <c>frame.ip</c> until a suspension (true, with the iterator's current value and state
    /// set), or a return or the end of the code (false, with the iterator's result set on a return).
    /// </summary>
    private bool DispatchAsync(ref Frame frame, AsyncIterator iterator)
    {
        var instructions = m_FunctionData.scriptInstructions;
        // The arrays are references, so writes to them reach the frame at once. The integers sp
        // and ip are copies, and what a resumed run must see has to be stored back into the frame.
        var stack = frame.stack;
        var variables = frame.variables;
        var sp = frame.sp;
        var ip = frame.ip;

        // The unsigned test ends the loop for an index past the last instruction and for a
        // negative one alike.
        while ((uint)ip < (uint)instructions.Length)
        {
            ref var instruction = ref instructions[ip];
            // Advanced before the instruction runs, so a branch simply overwrites ip and a resumed
            // frame starts behind its await. Cases that need the index of the current instruction
            // use ip - 1.
            frame.ip = ++ip;
            // A refused instruction is skipped without touching the stack, since ip has already
            // moved on.
            if (m_CheckGroups && !InOwnGroup(instruction)) continue;
            switch (instruction.opcode)
            {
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
                    stack[++sp] = new ScriptValue(constDouble[instruction.opvalue]);
                    continue;
                case Opcode.LoadConstLong:
                    stack[++sp] = new ScriptValue(constLong[instruction.opvalue]);
                    continue;
                case Opcode.LoadConstString:
                    stack[++sp] = new ScriptValue(constString[instruction.opvalue]);
                    continue;
                case Opcode.LoadConstFalse:
                    stack[++sp] = ScriptValue.False;
                    continue;
                case Opcode.LoadConstTrue:
                    stack[++sp] = ScriptValue.True;
                    continue;
                case Opcode.LoadLocal:
                    stack[++sp] = variables[instruction.opvalue];
                    continue;
                // A fused run starts with its original first instruction; the rest of the run
                // follows unfused, so here it simply runs one instruction at a time.
                case FusedArithmetic:
                case FusedCompareJump:
                    FusedAt(this, ip - 1, instruction.opcode);
                    goto case Opcode.LoadLocal;
                case Opcode.LoadInternal:
                    stack[++sp] = frame.cells![instruction.opvalue].value;
                    continue;
                case Opcode.LoadGlobal:
                    stack[++sp] = m_script.Global.GetValueByIndex(instruction.opvalue);
                    continue;
                case Opcode.LoadGlobalString:
                    LoadGlobalString(ref instruction, stack, ++sp);
                    continue;
                case Opcode.LoadValue:
                    // The top slot goes in by reference and sp stays as it is, so the loaded value
                    // takes the place of the object it came from.
                    LoadValue(ref stack[sp], instruction.opvalue);
                    continue;
                case Opcode.LoadValueString:
                    LoadValueString(ref stack[sp], instruction.opvalue);
                    continue;
                case Opcode.LoadValueObject:
                    // The lower slot is passed by reference and the top one by value; dropping the
                    // top leaves the lower slot as the new top.
                    LoadValueObject(ref stack[sp - 1], stack[sp]);
                    sp--;
                    continue;
                case Opcode.LoadValueObjectDup:
                    // Unlike LoadValueObject this drops nothing: sp grows by one, and the operands
                    // stay in their slots below the result.
                    LoadValueObjectDup(stack, ++sp);
                    continue;
                case Opcode.LoadBase:
                    LoadBase(ref frame, ref stack[++sp]);
                    continue;
                case Opcode.CopyStackTop:
                    stack[sp + 1] = stack[sp];
                    sp++;
                    continue;
                case Opcode.CopyStackTopIndex:
                    // The operand counts down from the top: 0 copies the top itself, 1 the slot
                    // beneath it.
                    stack[sp + 1] = stack[sp - instruction.opvalue];
                    sp++;
                    continue;
                case Opcode.ToGlobal:
                case Opcode.ToGlobalFunction:
                    // The postfix decrement passes the old top index to the helper and pops the
                    // slot for the instructions that follow.
                    ToGlobal(instructions, ip - 1, stack, sp--);
                    continue;

                // ---- creation

                case Opcode.NewFunction:
                case Opcode.NewLambdaFunction:
                case Opcode.NewAsyncFunction:
                case Opcode.NewAsyncLambdaFunction:
                    NewFunction(ref frame, instruction.opcode, instruction.opvalue, ref stack[++sp]);
                    continue;
                case Opcode.NewArray:
                    // The helper returns the new top index, because how far the stack shrinks
                    // depends on the operand.
                    sp = NewArray(stack, sp, instruction.opvalue);
                    continue;
                case Opcode.NewMap:
                    NewMap(ref stack[++sp]);
                    continue;
                case Opcode.NewType:
                    NewType(ref frame, instruction.opvalue, ref stack[++sp]);
                    continue;

                // ---- stores

                case Opcode.StoreLocalAssign:
                    // The Assign forms leave one value on the stack as the result of the
                    // expression, while the plain stores further down pop all they use.
                    // StoreValueStringAssign therefore lowers sp by 1 and StoreValueString by 2.
                    variables[instruction.opvalue] = stack[sp];
                    continue;
                case FusedStoreLocalPop:
                    // Only the store is done here and the value stays on the stack, because the
                    // rest of the run still executes as separate instructions.
                    FusedAt(this, ip - 1, FusedStoreLocalPop);
                    goto case Opcode.StoreLocalAssign;
                case Opcode.StoreInternalAssign:
                    frame.cells![instruction.opvalue].value = stack[sp];
                    continue;
                case Opcode.StoreValueStringAssign:
                    StoreValueString(ref stack[sp - 1], stack[sp], instruction.opvalue, true);
                    sp--;
                    continue;
                case Opcode.StoreValueObjectAssign:
                    // Works on the slots sp - 2, sp - 1 and sp and keeps one: with sp at 5 the
                    // result lies at 3, whereas StoreValueObject would end at 2.
                    StoreValueObject(stack, sp, true);
                    sp -= 2;
                    continue;
                case Opcode.StoreGlobalAssign:
                    m_script.Global.SetValueByIndex(instruction.opvalue, stack[sp]);
                    continue;
                case Opcode.StoreGlobalStringAssign:
                    // The last argument is the index-based store matching this form; the popping
                    // form passes StoreGlobal instead.
                    StoreGlobalString(ref instruction, stack[sp], Opcode.StoreGlobalAssign);
                    continue;
                case Opcode.StoreValueAssign:
                    StoreValue(ref stack[sp - 1], stack[sp], instruction.opvalue);
                    sp--;
                    continue;
                case Opcode.StoreLocal:
                    variables[instruction.opvalue] = stack[sp--];
                    continue;
                case Opcode.StoreInternal:
                    frame.cells![instruction.opvalue].value = stack[sp--];
                    continue;
                case Opcode.StoreGlobal:
                    m_script.Global.SetValueByIndex(instruction.opvalue, stack[sp--]);
                    continue;
                case Opcode.StoreGlobalString:
                    StoreGlobalString(ref instruction, stack[sp--], Opcode.StoreGlobal);
                    continue;
                case Opcode.StoreValueString:
                    StoreValueString(ref stack[sp - 1], stack[sp], instruction.opvalue, false);
                    sp -= 2;
                    continue;
                case Opcode.StoreValueObject:
                    StoreValueObject(stack, sp, false);
                    sp -= 3;
                    continue;

                // ---- arithmetic and comparisons

                case Opcode.Plus:
                    // This and the other binary operators pass the lower slot by reference to
                    // receive the result, then drop the upper operand, so two slots become one.
                    Plus(ref stack[sp - 1], stack[sp]);
                    sp--;
                    continue;
                case Opcode.Minus:
                case Opcode.Multiply:
                case Opcode.Divide:
                case Opcode.Modulo:
                    Arithmetic(instruction.opcode, ref stack[sp - 1], stack[sp]);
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
                    // A prefix operator rewrites its single operand in place, so sp does not
                    // change.
                    Prefix(instruction.opcode, ref stack[sp]);
                    continue;
                case Opcode.Less:
                case Opcode.LessOrEqual:
                case Opcode.Greater:
                case Opcode.GreaterOrEqual:
                    Relational(instruction.opcode, ref stack[sp - 1], stack[sp]);
                    sp--;
                    continue;
                case Opcode.Equal:
                case Opcode.NotEqual:
                case Opcode.EqualReference:
                case Opcode.NotEqualReference:
                    Equality(instruction.opcode, ref stack[sp - 1], stack[sp]);
                    sp--;
                    continue;

                // ---- branches and the operand stack; only null and false count as false

                case Opcode.Jump:
                    // Targets are absolute indexes into the instruction array, not offsets. A
                    // target equal to the array length ends the loop, and with it the call,
                    // without a result.
                    ip = instruction.opvalue;
                    continue;
                case Opcode.Pop:
                    sp--;
                    continue;
                case Opcode.PopNumber:
                    sp -= instruction.opvalue;
                    continue;
                case Opcode.FalseTo:
                    // The condition is popped whether or not the branch is taken, so both paths
                    // continue at the same stack depth.
                    if (!IsTrue(stack[sp--])) ip = instruction.opvalue;
                    continue;
                case Opcode.TrueTo:
                    if (IsTrue(stack[sp--])) ip = instruction.opvalue;
                    continue;
                case Opcode.FalseLoadFalse:
                    // Short-circuit "and": a null or false operand is turned into the boolean
                    // false and kept as the result at the jump target. A true one is popped, so
                    // that the value of the next operand can take its slot.
                    if (!IsTrue(stack[sp]))
                    {
                        stack[sp] = ScriptValue.False;
                        ip = instruction.opvalue;
                    }
                    else
                    {
                        sp--;
                    }
                    continue;
                case Opcode.TrueLoadTrue:
                    // The mirror case, "or": a true operand such as the number 5 becomes the
                    // boolean true and stays for the jump target, while null or false is popped
                    // and execution falls through.
                    if (IsTrue(stack[sp]))
                    {
                        stack[sp] = ScriptValue.True;
                        ip = instruction.opvalue;
                    }
                    else
                    {
                        sp--;
                    }
                    continue;
                case Opcode.NotNullTo:
                    // A non-null value stays on the stack for the jump target, and a null is
                    // popped before falling through. The stack is thus one slot deeper on the jump
                    // path, until the code that follows pushes its own value.
                    if (stack[sp].valueType != ScriptValue.nullValueType) ip = instruction.opvalue;
                    else sp--;
                    continue;
                case Opcode.NullTo:
                    // Does not pop on either path: the null itself is left at the target, and a
                    // non-null value stays for the next instruction to use.
                    if (stack[sp].valueType == ScriptValue.nullValueType) ip = instruction.opvalue;
                    continue;

                // ---- calls

                case Opcode.CallEmpty:
                    CallEmpty(stack, sp--);
                    continue;
                case Opcode.Call:
                    // The call helpers consume callee and arguments and return the new top index,
                    // so sp must be taken from them and not computed here.
                    sp = Call(stack, sp, instruction.opvalue, instruction.line);
                    continue;
                case Opcode.CallVi:
                    sp = CallVi(stack, sp, instruction.opvalue, instruction.line);
                    continue;
                case Opcode.CallUnfold:
                case Opcode.CallViUnfold:
                case Opcode.CallBase:
                case Opcode.CallBaseUnfold:
                    sp = CallOther(ref frame, ref instruction, stack, sp);
                    continue;
                case Opcode.CallAsync:
                case Opcode.CallViAsync:
                case Opcode.CallUnfoldAsync:
                case Opcode.CallViUnfoldAsync:
                case Opcode.CallBaseAsync:
                case Opcode.CallBaseUnfoldAsync:
                    sp = CallAsyncForm(ref frame, ref instruction, stack, sp);
                    continue;

                // ---- suspension and return

                case Opcode.Await:
                    // The saved top leaves out the awaited value: with sp at 4 the frame keeps 3,
                    // while the next line still reads slot 4 through the local. Without this store
                    // a resumed run would start from an outdated stack top.
                    frame.sp = sp - 1;
                    iterator.Suspend(stack[sp].Value, AsyncIterator.StateAwait);
                    return true;
                case Opcode.NewAwait:
                    frame.sp = sp - 1;
                    // Differs from Await only in the state passed on, by which the iterator can
                    // tell the two apart.
                    iterator.Suspend(stack[sp].Value, AsyncIterator.StateNewAwait);
                    return true;
                case Opcode.Ret:
                    // The result is handed to the iterator before returning, because the return
                    // value says only that the call has ended.
                    iterator.Return(stack[sp]);
                    return false;
                case Opcode.RetNone:
                    return false;

                case Opcode.Throw:
                    // Nothing in this loop catches the exception, so it leaves DispatchAsync and
                    // goes to the caller.
                    throw new ScriptException(stack[sp]);

                // TryTo, TryEnd and everything unknown: an asynchronous function has no try.
                default:
                    throw UnknownOpcode(instruction.opcode);
            }
        }
        return false;
    }

    /// <summary>
    /// The asynchronous calls: operands, receivers, spreads and call records as their synchronous
    /// forms, but the callee is asked through CallAsync, so an asynchronous callee hands back its
    /// started iterator instead of a scheduled coroutine. Returns the new top index.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int CallAsyncForm(ref Frame frame, ref ScriptInstruction instruction, ScriptValue[] stack, int sp)
    {
        var opcode = instruction.opcode;
        // The array belongs to OrvexUtil, not to this call. Slots past the arguments are not
        // cleared here, so length has to travel with it to tell the callee how many entries count.
        var parameters = OrvexUtil.Parameters;
        int length;
        if (opcode is Opcode.CallAsync or Opcode.CallViAsync or Opcode.CallBaseAsync)
        {
            length = instruction.opvalue;
            // Compared as unsigned, so a negative count is refused too, before anything is written
            // to the array.
            if ((uint)length > MaxParameters) throw TooManyArguments(length);
            // The last argument is on top, so the array is filled from the back: with three
            // arguments the top goes to parameters[2]. Afterwards sp points at the callee.
            for (var i = length - 1; i >= 0; i--) parameters[i] = stack[sp--];
        }
        else
        {
            // For the spread forms the operand is an index into constLong, not an argument count.
            // GatherSpread lowers sp through the reference and returns the number of arguments it
            // gathered.
            length = GatherSpread(stack, ref sp, constLong[instruction.opvalue], parameters);
        }

        var script = m_script;
        if (opcode is Opcode.CallAsync or Opcode.CallUnfoldAsync)
        {
            // Taken by reference, so that the result overwrites the function in its own slot and
            // sp can be returned unchanged.
            ref var function = ref stack[sp];
            // Pushed before the type check, so that a "not callable" error is raised with this
            // line already on record.
            script.PushCallRecord(m_Breviary, instruction.line);
            if (function.valueType != ScriptValue.scriptValueType) throw NotCallable(function);
            // A plain call has no receiver, so the callee gets the script null as its this value.
            function = function.scriptValue.CallAsync(ScriptValue.Null, parameters, length);
            script.CallRecordCount--;
            return sp;
        }
        // The callee is copied out because its slot is given up. The slot beneath it holds the
        // receiver, or the base type for the base forms, and will take the result, so the two
        // slots become one.
        var callee = stack[sp--];
        ref var below = ref stack[sp];
        script.PushCallRecord(m_Breviary, instruction.line);
        if (callee.valueType != ScriptValue.scriptValueType) throw NotCallable(callee);
        // Here the slot beneath is the receiver and becomes the callee's this value. The base
        // forms keep the this value of the running frame and pass the slot's type as an extra
        // argument. In both, the slot is read before the result overwrites it.
        if (opcode is Opcode.CallViAsync or Opcode.CallViUnfoldAsync)
            below = callee.scriptValue.CallAsync(below, parameters, length);
        else
            below = callee.scriptValue.CallAsync(frame.thisObject, parameters, length, below.Get<ScriptType>()!);
        // Undoes the push above. The record covers the CallAsync call itself, not the later steps
        // of an iterator it returns.
        script.CallRecordCount--;
        return sp;
    }
}
