using System.Runtime.CompilerServices;
using Orvex.Compile;
using Orvex.Function;

namespace Orvex.Runtime;

public sealed partial class ScriptContext
{
    /// <summary>
    /// The dispatch loop of a synchronous frame: one switch on the opcode. It runs until a return or
    /// the end of the code and has no error handling of its own, so its locals stay in registers;
    /// <see cref="Run"/> catches, and resumes it at a catch target. <c>frame.ip</c> is kept current
    /// (the index after the running instruction) because the error handling reads the position there.
    /// Numbers are handled in place in the operand stack; everything else goes through the small
    /// helpers of ScriptContext.Operators.
    /// </summary>
    private ScriptValue Dispatch(ref Frame frame)
    {
        var instructions = m_FunctionData.scriptInstructions;
        var stack = frame.stack;
        var variables = frame.variables;
        var cells = frame.cells;
        var sp = frame.sp;
        var ip = frame.ip;
        var script = m_script;
        var global = script.Global;
        var parameters = OrvexUtil.Parameters;
        var constString = this.constString;
        var checkGroups = m_CheckGroups;

        while ((uint)ip < (uint)instructions.Length)
        {
            ref var instruction = ref instructions[ip];
            frame.ip = ++ip;
            if (checkGroups && !InOwnGroup(instruction)) continue;
            var operand = instruction.opvalue;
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
                    stack[++sp] = new ScriptValue(constDouble[operand]);
                    continue;
                case Opcode.LoadConstLong:
                    stack[++sp] = new ScriptValue(constLong[operand]);
                    continue;
                case Opcode.LoadConstString:
                    stack[++sp] = new ScriptValue(constString[operand]);
                    continue;
                case Opcode.LoadConstFalse:
                    stack[++sp] = ScriptValue.False;
                    continue;
                case Opcode.LoadConstTrue:
                    stack[++sp] = ScriptValue.True;
                    continue;
                case Opcode.LoadLocal:
                    stack[++sp] = variables[operand];
                    continue;
                case Opcode.LoadInternal:
                    stack[++sp] = cells![operand].value;
                    continue;
                case Opcode.LoadGlobal:
                    stack[++sp] = global.GetValueByIndex(operand);
                    continue;
                case Opcode.LoadGlobalString:
                {
                    var slot = global.GetIndex(constString[operand]);
                    stack[++sp] = global.GetValueByIndex(slot);
                    instruction.SetOpcode(Opcode.LoadGlobal, slot);
                    continue;
                }
                case Opcode.LoadValue:
                {
                    ref var top = ref stack[sp];
                    top = top.GetValueByIndex(operand, script);
                    continue;
                }
                case Opcode.LoadValueString:
                {
                    ref var top = ref stack[sp];
                    top = top.GetValue(constString[operand], script);
                    continue;
                }
                case Opcode.LoadValueObject:
                {
                    var key = stack[sp--];
                    ref var obj = ref stack[sp];
                    if (obj.valueType == ScriptValue.scriptValueType && key.valueType == ScriptValue.doubleValueType)
                        obj = Unsafe.As<ScriptObject>(obj.objectValue!).GetValue(key.doubleValue);
                    else
                        obj = GetByKey(obj, key, script, "不支持当前类型获取变量 LoadValueObject : ");
                    continue;
                }
                case Opcode.LoadValueObjectDup:
                {
                    var value = GetByKey(stack[sp - 1], stack[sp], script, "不支持当前类型获取变量 LoadValueObjectDup : ");
                    stack[++sp] = value;
                    continue;
                }
                case Opcode.LoadBase:
                {
                    var value = LoadBase(ref frame);
                    stack[++sp] = value;
                    continue;
                }
                case Opcode.CopyStackTop:
                {
                    var value = stack[sp];
                    stack[++sp] = value;
                    continue;
                }
                case Opcode.CopyStackTopIndex:
                {
                    var value = stack[sp - operand];
                    stack[++sp] = value;
                    continue;
                }
                case Opcode.ToGlobal:
                case Opcode.ToGlobalFunction:
                {
                    // The first run computed the chain; from now on the code reads the cached global.
                    var slot = global.GetIndex(stack[sp--].ToString());
                    global.SetValueByIndex(slot, stack[sp]);
                    CacheChain(instructions, ip - 1, operand, slot, instruction.opcode == Opcode.ToGlobalFunction);
                    continue;
                }

                // ---- creation

                case Opcode.NewFunction:
                {
                    var context = constContexts[operand];
                    var function = new ScriptScriptFunction(context);
                    Capture(function, context, cells);
                    stack[++sp] = new ScriptValue(function);
                    continue;
                }
                case Opcode.NewLambdaFunction:
                {
                    var context = constContexts[operand];
                    var function = new ScriptScriptBindFunction(context, frame.thisObject);
                    Capture(function, context, cells);
                    stack[++sp] = new ScriptValue(function);
                    continue;
                }
                case Opcode.NewAsyncFunction:
                {
                    var context = constContexts[operand];
                    var function = new ScriptScriptAsyncFunction(context);
                    Capture(function, context, cells);
                    stack[++sp] = new ScriptValue(function);
                    continue;
                }
                case Opcode.NewAsyncLambdaFunction:
                {
                    var context = constContexts[operand];
                    var function = new ScriptScriptAsyncBindFunction(context, frame.thisObject);
                    Capture(function, context, cells);
                    stack[++sp] = new ScriptValue(function);
                    continue;
                }
                case Opcode.NewArray:
                {
                    var array = new ScriptArray(script);
                    var first = sp - operand + 1;
                    for (var i = first; i <= sp; i++) array.Add(stack[i]);
                    sp = first;
                    stack[sp] = new ScriptValue(array);
                    continue;
                }
                case Opcode.NewMap:
                    stack[++sp] = new ScriptValue(new ScriptMapObject(script));
                    continue;
                case Opcode.NewType:
                {
                    var type = NewType(operand, cells);
                    stack[++sp] = new ScriptValue(type);
                    continue;
                }

                // ---- stores

                case Opcode.StoreLocalAssign:
                    variables[operand] = stack[sp];
                    continue;
                case Opcode.StoreInternalAssign:
                    cells![operand].value = stack[sp];
                    continue;
                case Opcode.StoreValueStringAssign:
                {
                    var value = stack[sp--];
                    ref var obj = ref stack[sp];
                    obj.SetValue(constString[operand], value);
                    obj = value;
                    continue;
                }
                case Opcode.StoreValueObjectAssign:
                {
                    var value = stack[sp--];
                    var key = stack[sp--];
                    ref var obj = ref stack[sp];
                    SetByKey(obj, key, value);
                    obj = value;
                    continue;
                }
                case Opcode.StoreGlobalAssign:
                    global.SetValueByIndex(operand, stack[sp]);
                    continue;
                case Opcode.StoreGlobalStringAssign:
                {
                    var name = constString[operand];
                    global.SetValue(name, stack[sp]);
                    instruction.SetOpcode(Opcode.StoreGlobalAssign, global.GetIndex(name));
                    continue;
                }
                case Opcode.StoreValueAssign:
                {
                    var value = stack[sp--];
                    ref var obj = ref stack[sp];
                    obj.SetValueByIndex(operand, value);
                    obj = value;
                    continue;
                }
                case Opcode.StoreLocal:
                    variables[operand] = stack[sp--];
                    continue;
                case Opcode.StoreInternal:
                    cells![operand].value = stack[sp--];
                    continue;
                case Opcode.StoreGlobal:
                    global.SetValueByIndex(operand, stack[sp--]);
                    continue;
                case Opcode.StoreGlobalString:
                {
                    var name = constString[operand];
                    global.SetValue(name, stack[sp]);
                    instruction.SetOpcode(Opcode.StoreGlobal, global.GetIndex(name));
                    sp--;
                    continue;
                }
                case Opcode.StoreValueString:
                {
                    var value = stack[sp--];
                    var obj = stack[sp--];
                    obj.SetValue(constString[operand], value);
                    continue;
                }
                case Opcode.StoreValueObject:
                {
                    var value = stack[sp--];
                    var key = stack[sp--];
                    var obj = stack[sp--];
                    if (obj.valueType == ScriptValue.scriptValueType && key.valueType == ScriptValue.doubleValueType)
                        Unsafe.As<ScriptObject>(obj.objectValue!).SetValue(key.doubleValue, value);
                    else
                        SetByKey(obj, key, value);
                    continue;
                }

                // ---- arithmetic: the number cases in place, the rest by the left operand's kind

                case Opcode.Plus:
                {
                    ref var left = ref stack[sp - 1];
                    ref var right = ref stack[sp];
                    if (left.valueType == ScriptValue.doubleValueType && right.valueType == ScriptValue.doubleValueType)
                        left = new ScriptValue(left.doubleValue + right.doubleValue);
                    else if (left.valueType == ScriptValue.longValueType && right.valueType == ScriptValue.longValueType)
                        left = new ScriptValue(unchecked(left.longValue + right.longValue));
                    else
                        left = Plus(left, right);
                    sp--;
                    continue;
                }
                case Opcode.Minus:
                {
                    ref var left = ref stack[sp - 1];
                    ref var right = ref stack[sp];
                    if (left.valueType == ScriptValue.doubleValueType && right.valueType == ScriptValue.doubleValueType)
                        left = new ScriptValue(left.doubleValue - right.doubleValue);
                    else if (left.valueType == ScriptValue.longValueType && right.valueType == ScriptValue.longValueType)
                        left = new ScriptValue(unchecked(left.longValue - right.longValue));
                    else
                        left = Arithmetic(Opcode.Minus, left, right);
                    sp--;
                    continue;
                }
                case Opcode.Multiply:
                {
                    ref var left = ref stack[sp - 1];
                    ref var right = ref stack[sp];
                    if (left.valueType == ScriptValue.doubleValueType && right.valueType == ScriptValue.doubleValueType)
                        left = new ScriptValue(left.doubleValue * right.doubleValue);
                    else if (left.valueType == ScriptValue.longValueType && right.valueType == ScriptValue.longValueType)
                        left = new ScriptValue(unchecked(left.longValue * right.longValue));
                    else
                        left = Arithmetic(Opcode.Multiply, left, right);
                    sp--;
                    continue;
                }
                case Opcode.Divide:
                {
                    ref var left = ref stack[sp - 1];
                    ref var right = ref stack[sp];
                    if (left.valueType == ScriptValue.doubleValueType && right.valueType == ScriptValue.doubleValueType)
                        left = new ScriptValue(left.doubleValue / right.doubleValue);
                    else
                        left = Arithmetic(Opcode.Divide, left, right);
                    sp--;
                    continue;
                }
                case Opcode.Modulo:
                {
                    ref var left = ref stack[sp - 1];
                    ref var right = ref stack[sp];
                    if (left.valueType == ScriptValue.doubleValueType && right.valueType == ScriptValue.doubleValueType)
                        left = new ScriptValue(left.doubleValue % right.doubleValue);
                    else
                        left = Arithmetic(Opcode.Modulo, left, right);
                    sp--;
                    continue;
                }
                case Opcode.InclusiveOr:
                case Opcode.Combine:
                case Opcode.XOR:
                case Opcode.Shr:
                case Opcode.Shi:
                {
                    ref var left = ref stack[sp - 1];
                    left = Bitwise(instruction.opcode, left, stack[sp]);
                    sp--;
                    continue;
                }
                case Opcode.FlagNot:
                case Opcode.FlagMinus:
                case Opcode.FlagNegative:
                {
                    ref var top = ref stack[sp];
                    top = Prefix(instruction.opcode, top);
                    continue;
                }

                // ---- comparisons

                case Opcode.Greater:
                case Opcode.GreaterOrEqual:
                case Opcode.Less:
                case Opcode.LessOrEqual:
                {
                    ref var left = ref stack[sp - 1];
                    ref var right = ref stack[sp];
                    bool result;
                    if (left.valueType == ScriptValue.doubleValueType && right.valueType == ScriptValue.doubleValueType)
                    {
                        var a = left.doubleValue;
                        var b = right.doubleValue;
                        result = instruction.opcode switch
                        {
                            Opcode.Greater => a > b,
                            Opcode.GreaterOrEqual => a >= b,
                            Opcode.Less => a < b,
                            _ => a <= b,
                        };
                    }
                    else
                    {
                        result = Relational(instruction.opcode, left, right);
                    }
                    left = result ? ScriptValue.True : ScriptValue.False;
                    sp--;
                    continue;
                }
                case Opcode.Equal:
                case Opcode.NotEqual:
                {
                    ref var left = ref stack[sp - 1];
                    ref var right = ref stack[sp];
                    bool result;
                    if (left.valueType == ScriptValue.doubleValueType && right.valueType == ScriptValue.doubleValueType)
                        result = left.doubleValue == right.doubleValue;
                    else
                        result = EqualValues(left, right);
                    left = result == (instruction.opcode == Opcode.Equal) ? ScriptValue.True : ScriptValue.False;
                    sp--;
                    continue;
                }
                case Opcode.EqualReference:
                case Opcode.NotEqualReference:
                {
                    ref var left = ref stack[sp - 1];
                    var result = EqualReferenceValues(left, stack[sp]);
                    left = result == (instruction.opcode == Opcode.EqualReference) ? ScriptValue.True : ScriptValue.False;
                    sp--;
                    continue;
                }

                // ---- branches and the operand stack; only null and false count as false

                case Opcode.Jump:
                    ip = operand;
                    continue;
                case Opcode.Pop:
                    sp--;
                    continue;
                case Opcode.PopNumber:
                    sp -= operand;
                    continue;
                case Opcode.FalseTo:
                {
                    var type = stack[sp--].valueType;
                    if (type == ScriptValue.nullValueType || type == ScriptValue.falseValueType) ip = operand;
                    continue;
                }
                case Opcode.TrueTo:
                {
                    var type = stack[sp--].valueType;
                    if (type != ScriptValue.nullValueType && type != ScriptValue.falseValueType) ip = operand;
                    continue;
                }
                case Opcode.FalseLoadFalse:
                {
                    var type = stack[sp].valueType;
                    if (type == ScriptValue.nullValueType || type == ScriptValue.falseValueType)
                    {
                        stack[sp] = ScriptValue.False;
                        ip = operand;
                    }
                    else
                    {
                        sp--;
                    }
                    continue;
                }
                case Opcode.TrueLoadTrue:
                {
                    var type = stack[sp].valueType;
                    if (type != ScriptValue.nullValueType && type != ScriptValue.falseValueType)
                    {
                        stack[sp] = ScriptValue.True;
                        ip = operand;
                    }
                    else
                    {
                        sp--;
                    }
                    continue;
                }
                case Opcode.NotNullTo:
                    if (stack[sp].valueType != ScriptValue.nullValueType) ip = operand;
                    else sp--;
                    continue;
                case Opcode.NullTo:
                    if (stack[sp].valueType == ScriptValue.nullValueType) ip = operand;
                    continue;

                // ---- calls: arguments through the shared buffer, the result in the lowest consumed
                // slot; a failing callee's record is dropped by the frame's error handling

                case Opcode.CallEmpty:
                {
                    var function = stack[sp--];
                    ref var obj = ref stack[sp];
                    obj = function.Call(obj, OrvexUtil.VALUE_EMPTY, 0);
                    continue;
                }
                case Opcode.Call:
                {
                    if ((uint)operand > MaxParameters) throw TooManyArguments(operand);
                    for (var i = operand - 1; i >= 0; i--) parameters[i] = stack[sp--];
                    ref var function = ref stack[sp];
                    script.PushCallRecord(m_Breviary, instruction.line);
                    function = function.Call(ScriptValue.Null, parameters, operand);
                    script.CallRecordCount--;
                    continue;
                }
                case Opcode.CallVi:
                {
                    if ((uint)operand > MaxParameters) throw TooManyArguments(operand);
                    for (var i = operand - 1; i >= 0; i--) parameters[i] = stack[sp--];
                    var function = stack[sp--];
                    ref var obj = ref stack[sp];
                    script.PushCallRecord(m_Breviary, instruction.line);
                    obj = function.Call(obj, parameters, operand);
                    script.CallRecordCount--;
                    continue;
                }
                case Opcode.CallUnfold:
                {
                    var length = GatherSpread(stack, ref sp, constLong[operand], parameters);
                    ref var function = ref stack[sp];
                    script.PushCallRecord(m_Breviary, instruction.line);
                    function = function.Call(ScriptValue.Null, parameters, length);
                    script.CallRecordCount--;
                    continue;
                }
                case Opcode.CallViUnfold:
                {
                    var length = GatherSpread(stack, ref sp, constLong[operand], parameters);
                    var function = stack[sp--];
                    ref var obj = ref stack[sp];
                    script.PushCallRecord(m_Breviary, instruction.line);
                    obj = function.Call(obj, parameters, length);
                    script.CallRecordCount--;
                    continue;
                }
                case Opcode.CallBase:
                {
                    if ((uint)operand > MaxParameters) throw TooManyArguments(operand);
                    for (var i = operand - 1; i >= 0; i--) parameters[i] = stack[sp--];
                    var function = stack[sp--];
                    ref var baseReference = ref stack[sp];
                    script.PushCallRecord(m_Breviary, instruction.line);
                    baseReference = function.Call(frame.thisObject, parameters, operand, baseReference.Get<ScriptType>()!);
                    script.CallRecordCount--;
                    continue;
                }
                case Opcode.CallBaseUnfold:
                {
                    var length = GatherSpread(stack, ref sp, constLong[operand], parameters);
                    var function = stack[sp--];
                    ref var baseReference = ref stack[sp];
                    script.PushCallRecord(m_Breviary, instruction.line);
                    baseReference = function.Call(frame.thisObject, parameters, length, baseReference.Get<ScriptType>()!);
                    script.CallRecordCount--;
                    continue;
                }
                case Opcode.RetNone:
                    return ScriptValue.Null;
                case Opcode.Ret:
                    return stack[sp];

                // ---- try and throw

                case Opcode.TryTo:
                    if (frame.tryIndex + 1 >= TryStackLength) throw TooManyTries();
                    frame.tryStack[++frame.tryIndex] = operand;
                    continue;
                case Opcode.TryEnd:
                    frame.tryIndex--;
                    ip = operand;
                    continue;
                case Opcode.Throw:
                    throw new ScriptException(stack[sp]);

                default:
                    throw UnknownOpcode(instruction.opcode);
            }
        }
        return ScriptValue.Null;
    }
}
