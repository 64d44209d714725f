using System.Globalization;
using System.Runtime.CompilerServices;
using Orvex.Compile;
using Orvex.Function;

namespace Orvex.Runtime;

// The cases of the dispatch loop that are not plain number work: kept out of the loop so that it
// stays small enough for the JIT to keep its locals in registers.
public sealed partial class ScriptContext
{
    /// <summary>
    /// Only for code whose groups were set by hand: an instruction runs when its group is the one its
    /// opcode belongs to, is skipped in the group Nop (or none), and is refused in any other group.
    /// </summary>
    private static bool InOwnGroup(in ScriptInstruction instruction)
    {
        if (instruction.optype == ScriptInstruction.GroupOf(instruction.opcode, OpcodeType.Nop)) return true;
        if (instruction.optype == OpcodeType.Nop || (byte)instruction.optype > (byte)OpcodeType.Jump) return false;
        throw UnknownOpcode(instruction.opcode);
    }

    private static ExecutionException UnknownOpcode(Opcode opcode) =>
        new("unknown opcode : " + ScriptInstruction.GetName(opcode));

    private static ExecutionException TooManyArguments(int count) =>
        new("a call passes " + count.ToString(CultureInfo.InvariantCulture) + " arguments, more than the " +
            MaxParameters.ToString(CultureInfo.InvariantCulture) + " the argument buffer holds");

    private static ExecutionException TooManyTries() =>
        new("more than " + TryStackLength.ToString(CultureInfo.InvariantCulture) + " try blocks open in one function");

    // ---- keyed member access

    private static ScriptValue GetByKey(in ScriptValue obj, in ScriptValue key, Script script, string refusal)
    {
        switch (key.valueType)
        {
            case ScriptValue.scriptValueType:
            case ScriptValue.objectValueType:
                return obj.GetValue(key.objectValue!);
            case ScriptValue.doubleValueType:
                return obj.GetValue(key.doubleValue);
            case ScriptValue.longValueType:
                return obj.GetValue(key.longValue);
            case ScriptValue.stringValueType:
                return obj.GetValue(key.stringValue, script);
            default:
                throw new ExecutionException(refusal + key.ValueTypeName);
        }
    }

    private static void SetByKey(in ScriptValue obj, in ScriptValue key, in ScriptValue value)
    {
        switch (key.valueType)
        {
            case ScriptValue.scriptValueType:
            case ScriptValue.objectValueType:
                obj.SetValue(key.objectValue!, value);
                return;
            case ScriptValue.doubleValueType:
                obj.SetValue(key.doubleValue, value);
                return;
            case ScriptValue.longValueType:
                obj.SetValue(key.longValue, value);
                return;
            case ScriptValue.stringValueType:
                obj.SetValue(key.stringValue, value);
                return;
            default:
                throw new ExecutionException("类型[" + obj.ValueTypeName + "]不支持设置变量:" + key.ValueTypeName);
        }
    }

    /// <summary>
    /// The parent of the class the receiver was made from, or, in a method reached through a base
    /// call, the parent of that base type: a chain of base calls climbs one class per level.
    /// </summary>
    private static ScriptValue LoadBase(ref Frame frame)
    {
        ScriptType? type;
        if (frame.hasBaseType)
        {
            if (frame.baseType == null) throw new ExecutionException("base : the base call named no class");
            type = frame.baseType.Prototype;
        }
        else
        {
            if (frame.thisObject.Get() is not ScriptInstanceBase instance)
                throw new ExecutionException("base : this is not a class instance but " + frame.thisObject.ValueTypeName);
            type = instance.Prototype.Prototype;
        }
        return type == null ? ScriptValue.Null : new ScriptValue(type);
    }

    /// <summary>
    /// Rewrites a computed global chain: the instruction at <paramref name="index"/> becomes a load of
    /// the cache slot and the <paramref name="count"/> instructions before it stop doing anything; for
    /// a method the one just before loads null, so later calls get a null receiver.
    /// </summary>
    private static void CacheChain(ScriptInstruction[] instructions, int index, int count, int slot, bool function)
    {
        instructions[index].SetOpcode(Opcode.LoadGlobal, slot);
        var j = 1;
        if (function && count >= 1)
        {
            instructions[index - 1].SetOpcode(Opcode.LoadConstNull);
            j = 2;
        }
        for (; j <= count; j++) instructions[index - j].SetOpcode(Opcode.Nop);
    }

    // ---- creation

    /// <summary>Stores the creating frame's own cells into the new function, so both share the variables.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Capture(ScriptScriptFunctionBase function, ScriptContext context, InternalValue[]? cells)
    {
        var internals = context.m_FunctionData.internals;
        if (internals == null) return;
        for (var i = 0; i < internals.Length; i++)
        {
            var entry = internals[i];
            function.SetInternal(entry & 0xFFFF, cells![entry >> 16]);
        }
    }

    private ScriptType NewType(int index, InternalValue[]? cells)
    {
        var data = constClasses[index];
        var parent = m_script.TypeObject;
        // Only globals name parents; a name that holds no class leaves the parent Object, silently.
        if (data.parent >= 0 && m_script.Global.GetValue(constString[data.parent]).Get() is ScriptType found) parent = found;
        var type = new ScriptType(constString[data.name], parent, m_script);

        var functions = data.functions ?? [];
        var getters = 0;
        foreach (var entry in functions)
        {
            if (ScriptClassData.KindOf(entry) == ScriptClassData.KindGetter) getters++;
        }
        type.SetFunctionCapacity(functions.Length - getters);
        type.SetGetPropertyCapacity(getters);

        foreach (var entry in functions)
        {
            var context = constContexts[ScriptClassData.FunctionIndexOf(entry)];
            var name = constString[ScriptClassData.NameIndexOf(entry)];
            switch (ScriptClassData.KindOf(entry))
            {
                case ScriptClassData.KindMethod:
                {
                    var function = new ScriptScriptFunction(context);
                    Capture(function, context, cells);
                    type.SetValue(name, new ScriptValue(function));
                    break;
                }
                case ScriptClassData.KindAsync:
                {
                    var function = new ScriptScriptAsyncFunction(context);
                    Capture(function, context, cells);
                    type.SetValue(name, new ScriptValue(function));
                    break;
                }
                case ScriptClassData.KindGetter:
                {
                    var function = new ScriptScriptFunction(context);
                    Capture(function, context, cells);
                    type.AddGetProperty(name, function);
                    break;
                }
            }
        }
        return type;
    }

    // ---- calls

    /// <summary>
    /// Spreads the marked array arguments into the argument buffer; leaves <paramref name="sp"/> at
    /// the function's slot and returns the argument count.
    /// </summary>
    private static int GatherSpread(ScriptValue[] stack, ref int sp, long word, ScriptValue[] parameters)
    {
        var mask = (int)(word & 0xFF);
        var count = (int)(word >> 8);
        var first = sp - count;
        var length = 0;
        for (var j = 0; j < count; j++)
        {
            var value = stack[first + 1 + j];
            if (j < 8 && (mask & (1 << j)) != 0 && value.Get() is ScriptArray array)
            {
                var n = array.Length();
                if (length + n > MaxParameters) throw TooManyArguments(length + n);
                for (var i = 0; i < n; i++) parameters[length++] = array[i];
            }
            else
            {
                if (length >= MaxParameters) throw TooManyArguments(length + 1);
                parameters[length++] = value;
            }
        }
        sp = first;
        return length;
    }

    // ---- arithmetic: the left operand's kind decides; a 64-bit integer meeting a double becomes a double

    private static ScriptValue Plus(in ScriptValue left, in ScriptValue right)
    {
        switch (left.valueType)
        {
            case ScriptValue.scriptValueType:
                return Unsafe.As<ScriptObject>(left.objectValue!).Plus(right);
            case ScriptValue.stringValueType:
                // Concat hands back the other text itself when one side is empty.
                return new ScriptValue(string.Concat(left.stringValue, right.ToString()));
        }
        if (right.valueType == ScriptValue.stringValueType) return new ScriptValue(string.Concat(left.ToString(), right.stringValue));
        if (left.valueType == ScriptValue.doubleValueType) return new ScriptValue(left.doubleValue + right.ToDouble());
        if (left.valueType == ScriptValue.longValueType)
        {
            return right.valueType == ScriptValue.doubleValueType
                ? new ScriptValue(left.longValue + right.doubleValue)
                : new ScriptValue(unchecked(left.longValue + right.ToLong()));
        }
        throw new ExecutionException("【+】运算符不支持当前类型 : " + left.ValueTypeName);
    }

    private static ScriptValue Arithmetic(Opcode opcode, in ScriptValue left, in ScriptValue right)
    {
        switch (left.valueType)
        {
            case ScriptValue.scriptValueType:
            {
                var obj = Unsafe.As<ScriptObject>(left.objectValue!);
                return opcode switch
                {
                    Opcode.Minus => obj.Minus(right),
                    Opcode.Multiply => obj.Multiply(right),
                    Opcode.Divide => obj.Divide(right),
                    _ => obj.Modulo(right),
                };
            }
            case ScriptValue.doubleValueType:
                return new ScriptValue(DoubleArithmetic(opcode, left.doubleValue, right.ToDouble()));
            case ScriptValue.longValueType:
                if (right.valueType == ScriptValue.doubleValueType)
                    return new ScriptValue(DoubleArithmetic(opcode, left.longValue, right.doubleValue));
                return new ScriptValue(LongArithmetic(opcode, left.longValue, right.ToLong()));
        }
        var text = opcode switch
        {
            Opcode.Minus => "【-】运算符不支持当前类型 : ",
            Opcode.Multiply => "【*】运算符不支持当前类型 : ",
            Opcode.Divide => "【/】运算符不支持当前类型 : ",
            _ => "【%】运算符不支持当前类型 : ",
        };
        throw new ExecutionException(text + left.ValueTypeName);
    }

    private static double DoubleArithmetic(Opcode opcode, double a, double b) => opcode switch
    {
        Opcode.Minus => a - b,
        Opcode.Multiply => a * b,
        Opcode.Divide => a / b,
        _ => a % b, // truncated remainder with the sign of the left operand, as fmod
    };

    /// <summary>Wrapping arithmetic; division by zero gives 0 and the remainder by zero the left operand.</summary>
    private static long LongArithmetic(Opcode opcode, long a, long b)
    {
        switch (opcode)
        {
            case Opcode.Minus: return unchecked(a - b);
            case Opcode.Multiply: return unchecked(a * b);
            case Opcode.Divide:
                if (b == 0) return 0;
                if (b == -1) return unchecked(-a); // the most negative value stays itself instead of trapping
                return a / b;
            default:
                if (b == 0) return a;
                if (b == -1) return 0;
                return a % b;
        }
    }

    private static ScriptValue Bitwise(Opcode opcode, in ScriptValue left, in ScriptValue right)
    {
        switch (left.valueType)
        {
            case ScriptValue.scriptValueType:
            {
                var obj = Unsafe.As<ScriptObject>(left.objectValue!);
                return opcode switch
                {
                    Opcode.InclusiveOr => obj.InclusiveOr(right),
                    Opcode.Combine => obj.Combine(right),
                    Opcode.XOR => obj.XOR(right),
                    Opcode.Shr => obj.Shr(right),
                    _ => obj.Shi(right),
                };
            }
            case ScriptValue.longValueType:
            {
                var a = left.longValue;
                switch (opcode)
                {
                    case Opcode.InclusiveOr: return new ScriptValue(a | AsLong(right));
                    case Opcode.Combine: return new ScriptValue(a & AsLong(right));
                    case Opcode.XOR: return new ScriptValue(a ^ AsLong(right));
                    // Shift counts are taken modulo 64, as the hardware does.
                    case Opcode.Shr: return new ScriptValue(a >> right.ToInt32());
                    default: return new ScriptValue(a << right.ToInt32());
                }
            }
            case ScriptValue.trueValueType:
                if (opcode == Opcode.InclusiveOr) return ScriptValue.True;
                if (opcode == Opcode.Combine) return IsTrue(right) ? ScriptValue.True : ScriptValue.False;
                break;
            case ScriptValue.falseValueType:
                if (opcode == Opcode.InclusiveOr) return IsTrue(right) ? ScriptValue.True : ScriptValue.False;
                if (opcode == Opcode.Combine) return ScriptValue.False;
                break;
        }
        var text = opcode switch
        {
            Opcode.InclusiveOr => "【|】运算符不支持当前类型 : ",
            Opcode.Combine => "【&】运算符不支持当前类型 : ",
            Opcode.XOR => "【^】运算符不支持当前类型 : ",
            Opcode.Shr => "【>>】运算符不支持当前类型 : ",
            _ => "【<<】运算符不支持当前类型 : ",
        };
        throw new ExecutionException(text + left.ValueTypeName);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long AsLong(in ScriptValue value) =>
        value.valueType == ScriptValue.longValueType ? value.longValue : value.ToLong();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsTrue(in ScriptValue value) =>
        value.valueType != ScriptValue.nullValueType && value.valueType != ScriptValue.falseValueType;

    private static ScriptValue Prefix(Opcode opcode, in ScriptValue value)
    {
        switch (opcode)
        {
            case Opcode.FlagNot:
                if (value.valueType == ScriptValue.nullValueType || value.valueType == ScriptValue.falseValueType) return ScriptValue.True;
                if (value.valueType == ScriptValue.trueValueType) return ScriptValue.False;
                throw new ExecutionException("当前数据类型不支持取反操作 : " + value.ValueTypeName);
            case Opcode.FlagMinus:
                if (value.valueType == ScriptValue.doubleValueType) return new ScriptValue(-value.doubleValue);
                if (value.valueType == ScriptValue.longValueType) return new ScriptValue(unchecked(-value.longValue));
                throw new ExecutionException("当前数据类型不支持取负操作 : " + value.ValueTypeName);
            default:
                if (value.valueType == ScriptValue.longValueType) return new ScriptValue(~value.longValue);
                throw new ExecutionException("当前数据类型不支持取非操作 : " + value.ValueTypeName);
        }
    }

    // ---- comparisons

    private static bool Relational(Opcode opcode, in ScriptValue left, in ScriptValue right)
    {
        switch (left.valueType)
        {
            case ScriptValue.scriptValueType:
            {
                var obj = Unsafe.As<ScriptObject>(left.objectValue!);
                return opcode switch
                {
                    Opcode.Greater => obj.Greater(right),
                    Opcode.GreaterOrEqual => obj.GreaterOrEqual(right),
                    Opcode.Less => obj.Less(right),
                    _ => obj.LessOrEqual(right),
                };
            }
            case ScriptValue.doubleValueType:
                return CompareDoubles(opcode, left.doubleValue, right.ToDouble());
            case ScriptValue.longValueType:
            {
                if (right.valueType == ScriptValue.doubleValueType) return CompareDoubles(opcode, left.longValue, right.doubleValue);
                var a = left.longValue;
                var b = AsLong(right);
                return opcode switch
                {
                    Opcode.Greater => a > b,
                    Opcode.GreaterOrEqual => a >= b,
                    Opcode.Less => a < b,
                    _ => a <= b,
                };
            }
        }
        var text = opcode switch
        {
            Opcode.Greater => "【>】运算符不支持当前类型 : ",
            Opcode.GreaterOrEqual => "【>=】运算符不支持当前类型 : ",
            Opcode.Less => "【<】运算符不支持当前类型 : ",
            _ => "【<=】运算符不支持当前类型 : ",
        };
        throw new ExecutionException(text + left.ValueTypeName);
    }

    private static bool CompareDoubles(Opcode opcode, double a, double b) => opcode switch
    {
        Opcode.Greater => a > b,
        Opcode.GreaterOrEqual => a >= b,
        Opcode.Less => a < b,
        _ => a <= b,
    };

    /// <summary>The operator ==: numbers by value across the two kinds, texts by characters, no other conversion.</summary>
    internal static bool EqualValues(in ScriptValue left, in ScriptValue right)
    {
        switch (left.valueType)
        {
            case ScriptValue.nullValueType:
            case ScriptValue.trueValueType:
            case ScriptValue.falseValueType:
                return right.valueType == left.valueType;
            case ScriptValue.scriptValueType:
                return Unsafe.As<ScriptObject>(left.objectValue!).Equals(right);
            case ScriptValue.doubleValueType:
                if (right.valueType == ScriptValue.doubleValueType) return left.doubleValue == right.doubleValue;
                return right.valueType == ScriptValue.longValueType && left.doubleValue == right.longValue;
            case ScriptValue.longValueType:
                if (right.valueType == ScriptValue.longValueType) return left.longValue == right.longValue;
                return right.valueType == ScriptValue.doubleValueType && left.longValue == right.doubleValue;
            case ScriptValue.stringValueType:
                return right.valueType == ScriptValue.stringValueType && string.Equals(left.stringValue, right.stringValue);
            default:
                return Equals(left.objectValue, right.Value);
        }
    }

    /// <summary>The operator ===: identity for script objects and texts, otherwise as ==.</summary>
    internal static bool EqualReferenceValues(in ScriptValue left, in ScriptValue right)
    {
        switch (left.valueType)
        {
            case ScriptValue.scriptValueType:
                return Unsafe.As<ScriptObject>(left.objectValue!).EqualReference(right);
            case ScriptValue.stringValueType:
                return right.valueType == ScriptValue.stringValueType && ReferenceEquals(left.objectValue, right.objectValue);
            default:
                return EqualValues(left, right);
        }
    }
}
