using System.Globalization;
using System.Runtime.CompilerServices;
using Orvex.Compile;
using Orvex.Function;

namespace Orvex.Runtime;

// The cases of the dispatch loop that are not plain number work. They are kept out of the loop (and
// out of inlining) so that the loop stays small enough for the JIT to keep its state in registers;
// each one writes its result straight into the operand-stack slot it is given.
public sealed partial class ScriptContext
{
    /// <summary>
    /// A value copy that skips the write barrier when there is no reference to copy: numbers,
    /// booleans and null are most of what loops move between locals and the operand stack.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Copy(ref ScriptValue target, in ScriptValue source)
    {
        if (source.objectValue == null) target = ScriptValue.Raw(source.valueType, source.longValue, null);
        else target = source;
    }

    /// <summary>The kind of frame a copy of the dispatch loop runs: synchronous, or a coroutine's.</summary>
    internal interface IFrameKind
    {
        static abstract bool IsCoroutine { get; }
    }

    internal struct SyncFrame : IFrameKind
    {
        public static bool IsCoroutine => false;
    }

    internal struct CoroutineFrame : IFrameKind
    {
        public static bool IsCoroutine => true;
    }

    internal interface IGroupCheck
    {
        static abstract bool Enabled { get; }
    }

    internal struct TrustGroups : IGroupCheck
    {
        public static bool Enabled => false;
    }

    internal struct CheckGroups : IGroupCheck
    {
        public static bool Enabled => true;
    }

    /// <summary>
    /// Only for code whose groups were set by hand: an instruction runs when its group is the one its
    /// opcode belongs to, is skipped in the group Nop (or none), and is refused in any other group.
    /// </summary>
    private static bool InOwnGroup(in ScriptInstruction instruction)
    {
        // The fused values are the interpreter's own; compiled code gets them refused.
        if (instruction.optype == ScriptInstruction.GroupOf(instruction.opcode, OpcodeType.Nop) && instruction.opcode < FirstFused) return true;
        if (instruction.optype == OpcodeType.Nop || (byte)instruction.optype > (byte)OpcodeType.Jump) return false;
        throw UnknownOpcode(instruction.opcode);
    }

    private static ExecutionException UnknownOpcode(Opcode opcode) =>
        new("unknown opcode : " + ScriptInstruction.GetName(opcode));

    private static ExecutionException TooManyArguments(int count) =>
        new("a call passes " + count.ToString(CultureInfo.InvariantCulture) + " arguments, more than the " +
            MaxParameters.ToString(CultureInfo.InvariantCulture) + " the argument buffer holds");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void TryTo(ref Frame frame, int target)
    {
        if (frame.tryIndex + 1 >= TryStackLength)
            throw new ExecutionException("more than " + TryStackLength.ToString(CultureInfo.InvariantCulture) + " try blocks open in one function");
        frame.tryStack[++frame.tryIndex] = target;
    }

    // ---- loads

    /// <summary>Reads the global by name once; the instruction then reads its slot.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void LoadGlobalString(ref ScriptInstruction instruction, ScriptValue[] stack, int sp)
    {
        var global = m_script.Global;
        var slot = global.GetIndex(constString[instruction.opvalue]);
        stack[sp] = global.GetValueByIndex(slot);
        instruction.SetOpcode(Opcode.LoadGlobal, slot);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void LoadValue(ref ScriptValue top, int index) => top = top.GetValueByIndex(index, m_script);

    /// <summary>
    /// top.name. A class instance's own field is looked for first where this instruction found it
    /// last time: the guess holds when the field table has the very same name text there.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void LoadValueString(ref ScriptValue top, int name, int at)
    {
        var key = constString[name];
        if (top.valueType == ScriptValue.scriptValueType && top.objectValue!.GetType() == typeof(ScriptInstance))
        {
            var instance = Unsafe.As<ScriptInstance>(top.objectValue);
            if (!instance.TryGetField(key, ref m_MemberGuesses[at], out var value)) value = ClassMember(instance, key, at);
            top = value;
            return;
        }
        top = top.GetValue(key, m_script);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void LoadValueObject(ref ScriptValue obj, in ScriptValue key)
    {
        if (obj.valueType == ScriptValue.scriptValueType && key.valueType == ScriptValue.doubleValueType)
            obj = Unsafe.As<ScriptObject>(obj.objectValue!).GetValue(key.doubleValue);
        else
            obj = GetByKey(obj, key, "不支持当前类型获取变量 LoadValueObject : ");
    }

    /// <summary>obj, key -> obj, key, obj[key]: the read half of a compound element assignment.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void LoadValueObjectDup(ScriptValue[] stack, int sp) =>
        stack[sp] = GetByKey(stack[sp - 2], stack[sp - 1], "不支持当前类型获取变量 LoadValueObjectDup : ");

    private ScriptValue GetByKey(in ScriptValue obj, in ScriptValue key, string refusal)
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
                return obj.GetValue(key.stringValue, m_script);
            default:
                throw new ExecutionException(refusal + key.ValueTypeName);
        }
    }

    /// <summary>
    /// The parent of the class the receiver was made from, or, in a method reached through a base
    /// call, the parent of that base type: a chain of base calls climbs one class per level.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LoadBase(ref Frame frame, ref ScriptValue slot)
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
        slot = type == null ? ScriptValue.Null : new ScriptValue(type);
    }

    /// <summary>
    /// Caches a computed global chain (name on top, value below it) in the global of that name, and
    /// rewrites the code: the instruction at <paramref name="index"/> becomes a load of that slot and
    /// the ones before it that computed the chain stop doing anything; for a method the one just
    /// before loads null instead, so later calls get a null receiver. Nothing refreshes the cache.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ToGlobal(ScriptInstruction[] instructions, int index, ScriptValue[] stack, int sp)
    {
        var global = m_script.Global;
        var slot = global.GetIndex(stack[sp].ToString());
        global.SetValueByIndex(slot, stack[sp - 1]);
        ref var instruction = ref instructions[index];
        var count = instruction.opvalue;
        var function = instruction.opcode == Opcode.ToGlobalFunction;
        instruction.SetOpcode(Opcode.LoadGlobal, slot);
        var j = 1;
        if (function && count >= 1)
        {
            instructions[index - 1].SetOpcode(Opcode.LoadConstNull);
            j = 2;
        }
        for (; j <= count; j++) instructions[index - j].SetOpcode(Opcode.Nop);
    }

    // ---- creation

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void NewFunction(ref Frame frame, Opcode opcode, int index, ref ScriptValue slot)
    {
        var context = constContexts[index];
        ScriptScriptFunctionBase function = opcode switch
        {
            Opcode.NewFunction => new ScriptScriptFunction(context),
            // Lambdas keep the `this` of the frame that creates them.
            Opcode.NewLambdaFunction => new ScriptScriptBindFunction(context, frame.thisObject),
            Opcode.NewAsyncFunction => new ScriptScriptAsyncFunction(context),
            _ => new ScriptScriptAsyncBindFunction(context, frame.thisObject),
        };
        Capture(function, context, ref frame);
        slot = new ScriptValue(function);
    }

    /// <summary>Stores the creating frame's cells into the new function, so both share the variables.</summary>
    private static void Capture(ScriptScriptFunctionBase function, ScriptContext context, ref Frame frame)
    {
        var internals = context.m_FunctionData.internals;
        if (internals == null) return;
        var cells = frame.cells!;
        var level = frame.level >= 0 ? s_Levels[frame.level] : null;
        for (var i = 0; i < internals.Length; i++)
        {
            var entry = internals[i];
            var cell = cells[entry >> 16];
            function.SetInternal(entry & 0xFFFF, cell);
            level?.Escape(entry >> 16, cell);
        }
    }

    /// <summary>Pops <paramref name="count"/> values into a new array, the deepest first; returns the new top index.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int NewArray(ScriptValue[] stack, int sp, int count)
    {
        var array = new ScriptArray(m_script);
        var first = sp - count + 1;
        for (var i = first; i <= sp; i++) array.Add(stack[i]);
        stack[first] = new ScriptValue(array);
        return first;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void NewMap(ref ScriptValue slot) => slot = new ScriptValue(new ScriptMapObject(m_script));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void NewType(ref Frame frame, int index, ref ScriptValue slot)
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

        // Methods are bound to no receiver: each call supplies it.
        foreach (var entry in functions)
        {
            var context = constContexts[ScriptClassData.FunctionIndexOf(entry)];
            var name = constString[ScriptClassData.NameIndexOf(entry)];
            switch (ScriptClassData.KindOf(entry))
            {
                case ScriptClassData.KindMethod:
                {
                    var function = new ScriptScriptFunction(context);
                    Capture(function, context, ref frame);
                    type.SetValue(name, new ScriptValue(function));
                    break;
                }
                case ScriptClassData.KindAsync:
                {
                    var function = new ScriptScriptAsyncFunction(context);
                    Capture(function, context, ref frame);
                    type.SetValue(name, new ScriptValue(function));
                    break;
                }
                case ScriptClassData.KindGetter:
                {
                    var function = new ScriptScriptFunction(context);
                    Capture(function, context, ref frame);
                    type.AddGetProperty(name, function);
                    break;
                }
            }
        }
        slot = new ScriptValue(type);
    }

    // ---- stores

    /// <summary>Stores by name once; the instruction then stores by slot.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StoreGlobalString(ref ScriptInstruction instruction, in ScriptValue value, Opcode slotForm)
    {
        var global = m_script.Global;
        var name = constString[instruction.opvalue];
        global.SetValue(name, value);
        instruction.SetOpcode(slotForm, global.GetIndex(name));
    }

    /// <summary>What an instruction last found along a script class's chain, valid while no type changed.</summary>
    private struct ClassMemberCache
    {
        public ScriptType? type;
        public int epoch;
        public ScriptValue value;
    }

    private ClassMemberCache[]? m_ClassMembers;

    /// <summary>
    /// A name the instance has no field of, read from its class: a method, mostly. A plain member
    /// found along a script class's chain is kept at the instruction until some type changes.
    /// </summary>
    private ScriptValue ClassMember(ScriptInstance instance, string key, int at)
    {
        var type = instance.Prototype;
        var caches = m_ClassMembers;
        if (caches != null)
        {
            ref var cache = ref caches[at];
            if (ReferenceEquals(cache.type, type) && cache.epoch == ScriptType.s_Epoch) return cache.value;
        }
        if (type.GetType() != typeof(ScriptType) || !type.TryGetMember(key, out var value)) return type.GetValue(key, instance);
        caches ??= m_ClassMembers = new ClassMemberCache[m_FunctionData.scriptInstructions.Length];
        caches[at] = new ClassMemberCache { type = type, epoch = ScriptType.s_Epoch, value = value };
        return value;
    }

    /// <summary>obj.name = value, a class instance's field found as by <see cref="LoadValueString"/>; the assigning form leaves the value where obj was.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StoreValueString(ref ScriptValue obj, in ScriptValue value, int name, int at, bool assign)
    {
        var key = constString[name];
        if (obj.valueType == ScriptValue.scriptValueType && obj.objectValue!.GetType() == typeof(ScriptInstance))
            Unsafe.As<ScriptInstance>(obj.objectValue).SetField(key, value, ref m_MemberGuesses[at]);
        else
            obj.SetValue(key, value);
        if (assign) obj = value;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void StoreValue(ref ScriptValue obj, in ScriptValue value, int index)
    {
        obj.SetValueByIndex(index, value);
        obj = value;
    }

    /// <summary>obj, key, value on top: obj[key] = value; the assigning form leaves the value where obj was.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void StoreValueObject(ScriptValue[] stack, int sp, bool assign)
    {
        ref var obj = ref stack[sp - 2];
        ref var key = ref stack[sp - 1];
        ref var value = ref stack[sp];
        switch (key.valueType)
        {
            case ScriptValue.doubleValueType:
                obj.SetValue(key.doubleValue, value);
                break;
            case ScriptValue.stringValueType:
                obj.SetValue(key.stringValue, value);
                break;
            case ScriptValue.longValueType:
                obj.SetValue(key.longValue, value);
                break;
            case ScriptValue.scriptValueType:
            case ScriptValue.objectValueType:
                obj.SetValue(key.objectValue!, value);
                break;
            default:
                throw new ExecutionException("类型[" + obj.ValueTypeName + "]不支持设置变量:" + key.ValueTypeName);
        }
        if (assign) obj = value;
    }

    // ---- calls: arguments through the shared buffer, one call record while the callee runs; a
    // failing callee's record is dropped by the frame's error handling, which knows the count at entry

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void CallEmpty(ScriptValue[] stack, int sp)
    {
        ref var obj = ref stack[sp - 1];
        obj = stack[sp].Call(obj, OrvexUtil.VALUE_EMPTY, 0);
    }

    /// <summary>function, a1..an -> result; returns the new top index. The coroutine loop's call: the synchronous loop calls through <see cref="CallFromLoop"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int Call(ScriptValue[] stack, int sp, int count, int line)
    {
        if ((uint)count > MaxParameters) throw TooManyArguments(count);
        var first = sp - count + 1;
        ref var function = ref stack[first - 1];
        var script = m_script;
        script.PushCallRecord(m_Breviary, line);
        if (function.valueType != ScriptValue.scriptValueType) throw NotCallable(function);
        Invoke(ref function, Unsafe.As<ScriptObject>(function.objectValue!), ScriptValue.Null, stack, first, count);
        script.CallRecordCount--;
        return first - 1;
    }

    /// <summary>object, function, a1..an -> result, with the object as `this`; returns the new top index. The coroutine loop's, as <see cref="Call"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int CallVi(ScriptValue[] stack, int sp, int count, int line)
    {
        if ((uint)count > MaxParameters) throw TooManyArguments(count);
        var first = sp - count + 1;
        ref var function = ref stack[first - 1];
        ref var obj = ref stack[first - 2];
        var script = m_script;
        script.PushCallRecord(m_Breviary, line);
        if (function.valueType != ScriptValue.scriptValueType) throw NotCallable(function);
        Invoke(ref obj, Unsafe.As<ScriptObject>(function.objectValue!), obj, stack, first, count);
        script.CallRecordCount--;
        return first - 2;
    }

    /// <summary>
    /// A callee's Call with the arguments on the caller's operand stack. A compiled function is
    /// entered directly and reads them there; anything else gets them in the shared argument buffer.
    /// </summary>
    /// <remarks><paramref name="result"/> may be the receiver's own slot: it is written only when the callee returns.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Invoke(ref ScriptValue result, ScriptObject callee, in ScriptValue thisObject, ScriptValue[] stack, int first, int count)
    {
        if (callee is ScriptScriptFunction function)
        {
            function.m_Context.Run(ref result, thisObject, stack, first, count, function.m_internalValues, null, false, true);
        }
        else if (callee is ScriptScriptBindFunction bound)
        {
            bound.m_Context.Run(ref result, bound.m_BindObject, stack, first, count, bound.m_internalValues, null, false, true);
        }
        else
        {
            var parameters = OrvexUtil.Parameters;
            for (var i = 0; i < count; i++) Copy(ref parameters[i], stack[first + i]);
            result = callee.Call(thisObject, parameters, count);
        }
    }

    private static ExecutionException NotCallable(in ScriptValue function) =>
        new("类型[" + function.ValueTypeName + "]不支持函数调用");

    /// <summary>The spreading calls and the base calls.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int CallOther(ref Frame frame, ref ScriptInstruction instruction, ScriptValue[] stack, int sp)
    {
        var opcode = instruction.opcode;
        var parameters = OrvexUtil.Parameters;
        int length;
        if (opcode == Opcode.CallBase)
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
        if (opcode == Opcode.CallUnfold)
        {
            ref var function = ref stack[sp];
            script.PushCallRecord(m_Breviary, instruction.line);
            function = function.Call(ScriptValue.Null, parameters, length);
            script.CallRecordCount--;
            return sp;
        }
        var callee = stack[sp--];
        ref var below = ref stack[sp];
        script.PushCallRecord(m_Breviary, instruction.line);
        if (opcode == Opcode.CallViUnfold)
            below = callee.Call(below, parameters, length);
        else
            // The receiver of a base call is the running method's own `this`; a base reference that
            // holds no class passes none, and `base` in the callee then fails.
            below = callee.Call(frame.thisObject, parameters, length, below.Get<ScriptType>()!);
        script.CallRecordCount--;
        return sp;
    }

    /// <summary>
    /// Spreads the marked array arguments into the argument buffer; leaves <paramref name="sp"/> at
    /// the function's slot and returns the argument count. Only the first eight arguments can be marked.
    /// </summary>
    private static int GatherSpread(ScriptValue[] stack, ref int sp, long word, ScriptValue[] parameters)
    {
        var mask = (int)(word & 0xFF);
        var count = (int)(word >> 8);
        var first = sp - count;
        var length = 0;
        for (var j = 0; j < count; j++)
        {
            ref var value = ref stack[first + 1 + j];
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

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Plus(ref ScriptValue left, in ScriptValue right)
    {
        switch (left.valueType)
        {
            case ScriptValue.scriptValueType:
                left = Unsafe.As<ScriptObject>(left.objectValue!).Plus(right);
                return;
            case ScriptValue.stringValueType:
                // Concat hands back the other text itself when one side is empty.
                left = new ScriptValue(string.Concat(left.stringValue, right.ToString()));
                return;
        }
        if (right.valueType == ScriptValue.stringValueType)
            left = new ScriptValue(string.Concat(left.ToString(), right.stringValue));
        else if (left.valueType == ScriptValue.doubleValueType)
            left = new ScriptValue(left.doubleValue + right.ToDouble());
        else if (left.valueType == ScriptValue.longValueType)
            left = right.valueType == ScriptValue.doubleValueType
                ? new ScriptValue(left.longValue + right.doubleValue)
                : new ScriptValue(unchecked(left.longValue + AsLong(right)));
        else
            throw new ExecutionException("【+】运算符不支持当前类型 : " + left.ValueTypeName);
    }

    /// <summary>The operator a fused operator-and-store run covers, on operands it does not take in place.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void OperatorOf(Opcode fused, ref ScriptValue left, in ScriptValue right)
    {
        if (fused == FusedPlusStore) Plus(ref left, right);
        else Arithmetic(fused == FusedMinusStore ? Opcode.Minus : fused == FusedMultiplyStore ? Opcode.Multiply : Opcode.Divide, ref left, right);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Arithmetic(Opcode opcode, ref ScriptValue left, in ScriptValue right)
    {
        switch (left.valueType)
        {
            case ScriptValue.scriptValueType:
            {
                var obj = Unsafe.As<ScriptObject>(left.objectValue!);
                left = opcode switch
                {
                    Opcode.Minus => obj.Minus(right),
                    Opcode.Multiply => obj.Multiply(right),
                    Opcode.Divide => obj.Divide(right),
                    _ => obj.Modulo(right),
                };
                return;
            }
            case ScriptValue.doubleValueType:
                left = new ScriptValue(DoubleArithmetic(opcode, left.doubleValue,
                    right.valueType == ScriptValue.doubleValueType ? right.doubleValue : right.ToDouble()));
                return;
            case ScriptValue.longValueType:
                left = right.valueType == ScriptValue.doubleValueType
                    ? new ScriptValue(DoubleArithmetic(opcode, left.longValue, right.doubleValue))
                    : new ScriptValue(LongArithmetic(opcode, left.longValue, AsLong(right)));
                return;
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

    /// <summary>
    /// +, -, * and / of two doubles, for the fused runs, by the operator instruction they cover; a Plus
    /// that is followed by Ret is itself fused, and still adds.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Arithmetic(Opcode opcode, double a, double b)
    {
        if (opcode == Opcode.Plus) return a + b;
        if (opcode == Opcode.Minus) return a - b;
        if (opcode == Opcode.Multiply) return a * b;
        if (opcode == Opcode.Divide) return a / b;
        return a + b;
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

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Bitwise(Opcode opcode, ref ScriptValue left, in ScriptValue right)
    {
        switch (left.valueType)
        {
            case ScriptValue.scriptValueType:
            {
                var obj = Unsafe.As<ScriptObject>(left.objectValue!);
                left = opcode switch
                {
                    Opcode.InclusiveOr => obj.InclusiveOr(right),
                    Opcode.Combine => obj.Combine(right),
                    Opcode.XOR => obj.XOR(right),
                    Opcode.Shr => obj.Shr(right),
                    _ => obj.Shi(right),
                };
                return;
            }
            case ScriptValue.longValueType:
            {
                var a = left.longValue;
                left = opcode switch
                {
                    Opcode.InclusiveOr => new ScriptValue(a | AsLong(right)),
                    Opcode.Combine => new ScriptValue(a & AsLong(right)),
                    Opcode.XOR => new ScriptValue(a ^ AsLong(right)),
                    // Shift counts are taken modulo 64, as C# does for 64-bit shifts.
                    Opcode.Shr => new ScriptValue(a >> right.ToInt32()),
                    _ => new ScriptValue(a << right.ToInt32()),
                };
                return;
            }
            case ScriptValue.trueValueType:
                if (opcode == Opcode.InclusiveOr) { left = ScriptValue.True; return; }
                if (opcode == Opcode.Combine) { left = new ScriptValue(IsTrue(right)); return; }
                break;
            case ScriptValue.falseValueType:
                if (opcode == Opcode.InclusiveOr) { left = new ScriptValue(IsTrue(right)); return; }
                if (opcode == Opcode.Combine) { left = ScriptValue.False; return; }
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

    /// <summary>!, prefix - and ~; script objects are not asked.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Prefix(Opcode opcode, ref ScriptValue value)
    {
        switch (opcode)
        {
            case Opcode.FlagNot:
                if (value.valueType == ScriptValue.nullValueType || value.valueType == ScriptValue.falseValueType) value = ScriptValue.True;
                else if (value.valueType == ScriptValue.trueValueType) value = ScriptValue.False;
                else throw new ExecutionException("当前数据类型不支持取反操作 : " + value.ValueTypeName);
                return;
            case Opcode.FlagMinus:
                if (value.valueType == ScriptValue.doubleValueType) value = new ScriptValue(-value.doubleValue);
                else if (value.valueType == ScriptValue.longValueType) value = new ScriptValue(unchecked(-value.longValue));
                else throw new ExecutionException("当前数据类型不支持取负操作 : " + value.ValueTypeName);
                return;
            default:
                if (value.valueType == ScriptValue.longValueType) value = new ScriptValue(~value.longValue);
                else throw new ExecutionException("当前数据类型不支持取非操作 : " + value.ValueTypeName);
                return;
        }
    }

    // ---- comparisons: the result replaces the left operand as a plain boolean

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Relational(Opcode opcode, ref ScriptValue left, in ScriptValue right)
    {
        bool result;
        switch (left.valueType)
        {
            case ScriptValue.scriptValueType:
            {
                var obj = Unsafe.As<ScriptObject>(left.objectValue!);
                result = opcode switch
                {
                    Opcode.Greater => obj.Greater(right),
                    Opcode.GreaterOrEqual => obj.GreaterOrEqual(right),
                    Opcode.Less => obj.Less(right),
                    _ => obj.LessOrEqual(right),
                };
                break;
            }
            case ScriptValue.doubleValueType:
                result = CompareDoubles(opcode, left.doubleValue,
                    right.valueType == ScriptValue.doubleValueType ? right.doubleValue : right.ToDouble());
                break;
            case ScriptValue.longValueType:
                if (right.valueType == ScriptValue.doubleValueType)
                {
                    result = CompareDoubles(opcode, left.longValue, right.doubleValue);
                    break;
                }
                var a = left.longValue;
                var b = AsLong(right);
                result = opcode switch
                {
                    Opcode.Greater => a > b,
                    Opcode.GreaterOrEqual => a >= b,
                    Opcode.Less => a < b,
                    _ => a <= b,
                };
                break;
            default:
                var text = opcode switch
                {
                    Opcode.Greater => "【>】运算符不支持当前类型 : ",
                    Opcode.GreaterOrEqual => "【>=】运算符不支持当前类型 : ",
                    Opcode.Less => "【<】运算符不支持当前类型 : ",
                    _ => "【<=】运算符不支持当前类型 : ",
                };
                throw new ExecutionException(text + left.ValueTypeName);
        }
        left = new ScriptValue(result);
    }

    private static bool CompareDoubles(Opcode opcode, double a, double b) => opcode switch
    {
        Opcode.Greater => a > b,
        Opcode.GreaterOrEqual => a >= b,
        Opcode.Less => a < b,
        _ => a <= b,
    };

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Equality(Opcode opcode, ref ScriptValue left, in ScriptValue right)
    {
        var result = opcode switch
        {
            Opcode.Equal => EqualValues(left, right),
            Opcode.NotEqual => !EqualValues(left, right),
            Opcode.EqualReference => EqualReferenceValues(left, right),
            _ => !EqualReferenceValues(left, right),
        };
        left = new ScriptValue(result);
    }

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
