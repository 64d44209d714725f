using System.Runtime.CompilerServices;
using Orvex.Compile;

namespace Orvex.Runtime;

// Asynchronous calls run on coroutine frames through the one dispatch loop (ScriptContext.Dispatch);
// what is theirs alone is here: the iterator's entry points and the asynchronous call forms.
public sealed partial class ScriptContext
{
    /// <summary>Builds the iterator of one asynchronous call; nothing runs until its first step.</summary>
    public IEnumerator<object?> ExecuteCoroutine(ScriptValue thisObject, ScriptValue[]? args, int length, InternalValue[]? internalValues) =>
        new AsyncIterator(this, thisObject, args, length, internalValues, null, false);

    /// <summary>The same for a method reached through a base call; only `base` behaves differently.</summary>
    public IEnumerator<object?> ExecuteCoroutine(ScriptValue thisObject, ScriptValue[]? args, int length, InternalValue[]? internalValues, ScriptType? baseType) =>
        new AsyncIterator(this, thisObject, args, length, internalValues, baseType, true);

    /// <summary>
    /// The asynchronous calls: operands, receivers, spreads and call records as their synchronous
    /// forms, but the callee is asked through CallAsync, so an asynchronous callee hands back its
    /// started iterator instead of a scheduled coroutine. Returns the new top index.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int CallAsyncForm(ref Frame frame, ref ScriptInstruction instruction, ScriptValue[] stack, int sp)
    {
        var opcode = instruction.opcode;
        var parameters = OrvexUtil.Parameters;
        int length;
        if (opcode is Opcode.CallAsync or Opcode.CallViAsync or Opcode.CallBaseAsync)
        {
            length = instruction.opvalue;
            if ((uint)length > MaxParameters) throw TooManyArguments(length);
            for (var i = length - 1; i >= 0; i--) parameters[i] = stack[sp--];
        }
        else
        {
            length = GatherSpread(stack, ref sp, constLong[instruction.opvalue], parameters);
        }

        var script = m_script;
        if (opcode is Opcode.CallAsync or Opcode.CallUnfoldAsync)
        {
            ref var function = ref stack[sp];
            script.PushCallRecord(m_Breviary, instruction.line);
            if (function.valueType != ScriptValue.scriptValueType) throw NotCallable(function);
            function = function.scriptValue.CallAsync(ScriptValue.Null, parameters, length);
            script.CallRecordCount--;
            return sp;
        }
        var callee = stack[sp--];
        ref var below = ref stack[sp];
        script.PushCallRecord(m_Breviary, instruction.line);
        if (callee.valueType != ScriptValue.scriptValueType) throw NotCallable(callee);
        if (opcode is Opcode.CallViAsync or Opcode.CallViUnfoldAsync)
            below = callee.scriptValue.CallAsync(below, parameters, length);
        else
            below = callee.scriptValue.CallAsync(frame.thisObject, parameters, length, below.Get<ScriptType>()!);
        script.CallRecordCount--;
        return sp;
    }
}
