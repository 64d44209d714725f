using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Orvex.Compile;
using Orvex.Function;

namespace Orvex.Runtime;

/// <summary>
/// One compiled function bound to its unit: the engine, the unit's name and constant pools, the
/// function's code and the unit's sibling functions and classes. It holds no per-call state, so one
/// context may run in several frames at once; frames come from the process-wide pools below.
/// </summary>
public sealed partial class ScriptContext
{
    internal readonly Script m_script;
    internal readonly double[] constDouble;
    internal readonly long[] constLong;
    internal readonly string[] constString;
    internal readonly ScriptContext[] constContexts;
    internal readonly ScriptClassData[] constClasses;
    internal readonly string m_Breviary;
    // Its instruction array is this context's own copy of the unit's code: the in-place rewrites of
    // global accesses (and the fused runs of ScriptContext.Fusion) change the one array that every
    // function object of this function runs, while the unit's own code stays as compiled.
    internal readonly ScriptFunctionData m_FunctionData;
    // Set when some instruction's group does not follow from its opcode (only hand-built code does
    // that); the loop then checks the group of every instruction before dispatching on the opcode.
    private readonly bool m_CheckGroups;

    public ScriptContext(Script script, string breviary, ScriptFunctionData functionData, double[] constDouble,
        long[] constLong, string[] constString, ScriptContext[] constContexts, ScriptClassData[] constClasses)
    {
        m_script = script;
        m_Breviary = breviary;
        m_FunctionData = functionData;
        m_FunctionData.scriptInstructions = (ScriptInstruction[])(functionData.scriptInstructions ?? []).Clone();
        this.constDouble = constDouble;
        this.constLong = constLong;
        this.constString = constString;
        this.constContexts = constContexts;
        this.constClasses = constClasses;
        foreach (var instruction in m_FunctionData.scriptInstructions)
        {
            if (instruction.optype != ScriptInstruction.GroupOf(instruction.opcode, OpcodeType.Nop)) m_CheckGroups = true;
        }
        // Code that uses the fused values itself is checked instruction by instruction, which refuses them.
        if (HasFusedValues(m_FunctionData.scriptInstructions)) m_CheckGroups = true;
        if (!m_CheckGroups) m_Fused = Fuse(m_FunctionData.scriptInstructions);
        m_Next = Threads(m_FunctionData.scriptInstructions, m_Fused);
        m_MemberGuesses = new int[m_FunctionData.scriptInstructions.Length];
        m_Prologue = Prologue(m_FunctionData);
        if (m_Prologue > 0)
        {
            m_ParameterSlots = new int[m_Prologue];
            for (var i = 0; i < m_Prologue; i++)
            {
                var store = m_FunctionData.scriptInstructions[i];
                m_ParameterSlots[i] = store.opcode == Opcode.StoreLocal ? store.opvalue : ~store.opvalue;
            }
        }
    }

    // The compiled code of a function begins with one store per parameter, first parameter first,
    // that moves the arguments from the operand stack into their variables. When it does, a call
    // stores the arguments there itself and starts after those stores: the same variables, the same
    // empty operand stack, a few dispatches fewer. -1 when the code does not begin that way.
    private readonly int m_Prologue;

    // Per parameter stored by the prologue, where the store puts it (see Target).
    private readonly int[] m_ParameterSlots = [];

    private static int Prologue(ScriptFunctionData data)
    {
        var code = data.scriptInstructions;
        var count = data.parameterCount;
        if (count > code.Length) return -1;
        for (var i = 0; i < count; i++)
        {
            var instruction = code[i];
            if (instruction.optype != OpcodeType.Store) return -1;
            // A store the frame has no room for fails where it stands, in the code.
            if (instruction.opcode == Opcode.StoreLocal)
            {
                if ((uint)instruction.opvalue >= VariableValueLength) return -1;
            }
            else if (instruction.opcode != Opcode.StoreInternal || (uint)instruction.opvalue >= (uint)data.internalCount)
            {
                return -1;
            }
        }
        return count;
    }

    public Script script => m_script;

    public int internalCount => m_FunctionData.internalCount;

    public string Breviary => m_Breviary;

    public ScriptFunctionData FunctionData => m_FunctionData;

    // ---- frame pools: process-wide, shared by every engine; frames nest strictly on the one engine thread

    public const int ValueCacheLength = 64;
    public const int VariableValueLength = 128;
    public const int StackValueLength = 256;
    public const int TryStackLength = 16;
    public const int AsyncValueLength = 64;
    /// <summary>The size of the argument buffer and of the call-record table.</summary>
    public const int MaxParameters = 128;

    public static readonly ScriptValue[][] VariableValues = NewLevels<ScriptValue>(VariableValueLength);
    public static readonly ScriptValue[][] StackValues = NewLevels<ScriptValue>(StackValueLength);
    internal static readonly int[][] TryStackValues = NewLevels<int>(TryStackLength);
    // The arguments each running frame was entered with, for the texts of wrapped host errors: the
    // shared argument buffer holds whatever the last call anywhere put there.
    internal static readonly ScriptValue[][] ArgumentValues = NewLevels<ScriptValue>(MaxParameters);

    /// <summary>The next free level: the number of synchronous frames now running.</summary>
    public static int VariableValueIndex;

    /// <summary>The highest <see cref="VariableValueIndex"/> since the last <see cref="ClearPools"/>.</summary>
    public static int MaxVariableValueIndex;

    public static AsyncValue[] AsyncValuePool = [];
    public static int AsyncValuePoolLength;
    public static int MinAsyncValueIndex = int.MaxValue;

    /// <summary>The locals and operand stack of one asynchronous frame, recycled through <see cref="AsyncValuePool"/>.</summary>
    public sealed class AsyncValue
    {
        public readonly ScriptValue[] variable = new ScriptValue[AsyncValueLength];
        public readonly ScriptValue[] stack = new ScriptValue[AsyncValueLength];
    }

    private static T[][] NewLevels<T>(int length)
    {
        var levels = new T[ValueCacheLength][];
        for (var i = 0; i < levels.Length; i++) levels[i] = new T[length];
        return levels;
    }

    /// <summary>Takes a free asynchronous frame, or makes one; its slots keep what the last user left.</summary>
    public static AsyncValue TakeAsyncValue()
    {
        if (AsyncValuePoolLength > 0)
        {
            AsyncValuePoolLength--;
            return AsyncValuePool[AsyncValuePoolLength];
        }
        return new AsyncValue();
    }

    public static void ReleaseAsyncValue(AsyncValue value)
    {
        if (AsyncValuePoolLength == AsyncValuePool.Length) Array.Resize(ref AsyncValuePool, AsyncValuePoolLength + 4);
        if (AsyncValuePoolLength < MinAsyncValueIndex) MinAsyncValueIndex = AsyncValuePoolLength;
        AsyncValuePool[AsyncValuePoolLength++] = value;
    }

    /// <summary>
    /// Drops what finished calls left in the pools. Levels below <see cref="VariableValueIndex"/> belong
    /// to running frames and stay; try stacks hold only integers.
    /// </summary>
    public static void ClearPools()
    {
        for (var level = VariableValueIndex; level < MaxVariableValueIndex; level++)
        {
            Array.Clear(VariableValues[level]);
            Array.Clear(StackValues[level]);
            Array.Clear(ArgumentValues[level]);
            s_Levels[level].Clear();
        }
        for (var i = MinAsyncValueIndex; i < AsyncValuePoolLength; i++)
        {
            var value = AsyncValuePool[i];
            Array.Clear(value.variable);
            Array.Clear(value.stack);
        }
        MaxVariableValueIndex = 0;
        MinAsyncValueIndex = int.MaxValue;
    }

    // ---- one activation

    /// <summary>The state of a running frame that outlives one pass of the dispatch loop.</summary>
    internal struct Frame
    {
        public ScriptContext context;
        public double[] constDouble;
        public ScriptValue[] variables;
        public ScriptValue[] stack;
        public InternalValue[]? cells;
        public int[] tryStack;
        public ScriptValue thisObject;
        public ScriptType? baseType;
        public int sp;
        public int ip;
        public int tryIndex;
        public int level;
        // Where the arguments the frame was entered with can be read, for the texts of wrapped host
        // errors: the caller's operand stack, which stays as it is while the callee runs, or a copy.
        public ScriptValue[]? arguments;
        public int argumentOffset;
        public int argumentLength;
        public int stackInfoLength;
        public bool hasBaseType;
    }

    /// <summary>Runs the function once; only the first <paramref name="length"/> entries of <paramref name="args"/> count.</summary>
    public ScriptValue Execute(ScriptValue thisObject, ScriptValue[]? args, int length, InternalValue[]? internalValues)
    {
        ScriptValue result = default;
        Run(ref result, thisObject, args, 0, length, internalValues, null, false, false);
        return result;
    }

    /// <summary>The same for a method reached through a base call; only `base` behaves differently.</summary>
    public ScriptValue Execute(ScriptValue thisObject, ScriptValue[]? args, int length, InternalValue[]? internalValues, ScriptType? baseType)
    {
        ScriptValue result = default;
        Run(ref result, thisObject, args, 0, length, internalValues, baseType, true, false);
        return result;
    }

    /// <summary>The arrays of one synchronous level, reached with one lookup.</summary>
    private sealed class Level(int level)
    {
        public readonly ScriptValue[] variables = VariableValues[level];
        public readonly ScriptValue[] stack = StackValues[level];
        public readonly int[] tryStack = TryStackValues[level];
        public readonly ScriptValue[] arguments = ArgumentValues[level];
        // The frame's cell table, and the cells its own captured variables use until a function
        // captures one: only then must the next frame at this level get a new cell in its place.
        public InternalValue[] cells = [];
        public InternalValue[] spare = [];

        public void Grow(int count)
        {
            var old = spare.Length;
            Array.Resize(ref cells, count);
            Array.Resize(ref spare, count);
            for (var i = old; i < count; i++) spare[i] = new InternalValue();
        }

        /// <summary>The cell went into a function object that may outlive the frame: this level stops reusing it.</summary>
        public void Escape(int index, InternalValue cell)
        {
            if (ReferenceEquals(spare[index], cell)) spare[index] = new InternalValue();
        }

        public void Clear()
        {
            Array.Clear(cells);
            foreach (var cell in spare) cell.value = default;
        }
    }

    private static readonly Level[] s_Levels = Enumerable.Range(0, ValueCacheLength).Select(level => new Level(level)).ToArray();

    /// <summary>
    /// Runs the function and writes what it returns into <paramref name="result"/>, which may be the
    /// very slot the receiver came from: the receiver is taken before anything runs. Nothing is written
    /// when it fails. The arguments are <paramref name="length"/> entries of <paramref name="args"/> from
    /// <paramref name="offset"/>; <paramref name="onCallerStack"/> says they lie on the operand stack of
    /// a suspended caller, where they stay while this frame runs, so they need no copy for error texts.
    /// </summary>
    internal void Run(ref ScriptValue result, in ScriptValue thisObject, ScriptValue[]? args, int offset, int length,
        InternalValue[]? internalValues, ScriptType? baseType, bool hasBaseType, bool onCallerStack)
    {
        var level = VariableValueIndex;
        if (level >= ValueCacheLength) throw TooDeep();
        Unsafe.SkipInit(out Frame frame);
        Enter(ref frame, level, thisObject, args, offset, length, internalValues, baseType, hasBaseType, onCallerStack);
        // Taken only now: nothing above runs script code, and a failure there leaves no level behind.
        VariableValueIndex = level + 1;

        for (; ; )
        {
            try
            {
                var top = m_CheckGroups ? Dispatch<SyncFrame, CheckGroups>(ref frame) : Dispatch<SyncFrame, TrustGroups>(ref frame);
                VariableValueIndex = level;
                if (top < 0) result = default;
                else Copy(ref result, frame.stack[top]);
                return;
            }
            catch (Exception e)
            {
                Raise(ref frame, e);
            }
        }
    }

    /// <summary>
    /// A call from a synchronous dispatch loop, function and arguments on its operand stack (and,
    /// for a method call, the receiver below them, which is then `this`); the result goes into the
    /// lowest slot the call consumes, whose index it returns. A compiled function's frame is set up
    /// and run right here rather than through <see cref="Run"/>, one native call fewer per script
    /// call; its error handling is <see cref="Run"/>'s.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int CallFromLoop(ScriptContext caller, ScriptValue[] stack, int sp, int count, int line, bool method)
    {
        if ((uint)count > MaxParameters) throw TooManyArguments(count);
        var first = sp - count + 1;
        var resultIndex = method ? first - 2 : first - 1;
        ref var function = ref stack[first - 1];
        var script = caller.m_script;
        script.PushCallRecord(caller.m_Breviary, line);
        if (function.valueType != ScriptValue.scriptValueType) throw NotCallable(function);
        var callee = Unsafe.As<ScriptObject>(function.objectValue!);
        ScriptContext context;
        InternalValue[]? cells;
        ref readonly var thisObject = ref ScriptValue.Null;
        if (callee is ScriptScriptFunction plain)
        {
            context = plain.m_Context;
            cells = plain.m_internalValues;
            if (method) thisObject = ref stack[resultIndex];
        }
        else if (callee is ScriptScriptBindFunction bound)
        {
            context = bound.m_Context;
            cells = bound.m_internalValues;
            thisObject = ref bound.m_BindObject;
        }
        else
        {
            var parameters = OrvexUtil.Parameters;
            for (var i = 0; i < count; i++) Copy(ref parameters[i], stack[first + i]);
            stack[resultIndex] = callee.Call(method ? stack[resultIndex] : ScriptValue.Null, parameters, count);
            script.CallRecordCount--;
            return resultIndex;
        }

        var level = VariableValueIndex;
        if (level >= ValueCacheLength) throw TooDeep();
        Unsafe.SkipInit(out Frame frame);
        context.Enter(ref frame, level, thisObject, stack, first, count, cells, null, false, true);
        VariableValueIndex = level + 1;
        for (; ; )
        {
            try
            {
                var top = context.m_CheckGroups ? Dispatch<SyncFrame, CheckGroups>(ref frame) : Dispatch<SyncFrame, TrustGroups>(ref frame);
                VariableValueIndex = level;
                ref var result = ref stack[resultIndex];
                if (top < 0) result = default;
                else Copy(ref result, frame.stack[top]);
                script.CallRecordCount--;
                return resultIndex;
            }
            catch (Exception e)
            {
                context.Raise(ref frame, e);
            }
        }
    }

    /// <summary>
    /// The frame's answer to an error that left its loop: returns when an open try caught it (the
    /// frame then goes on at the catch target); otherwise releases the frame and raises.
    /// </summary>
    private void Raise(ref Frame frame, Exception e)
    {
        Exception? raise;
        try
        {
            raise = HandleError(ref frame, e);
        }
        catch
        {
            Leave(ref frame);
            throw;
        }
        if (raise == null) return;
        Leave(ref frame);
        if (ReferenceEquals(raise, e)) ExceptionDispatchInfo.Throw(e);
        throw raise;
    }

    private static ExecutionException TooDeep() =>
        new("script calls nested deeper than " + ValueCacheLength.ToString(CultureInfo.InvariantCulture) + " synchronous frames");

    /// <summary>Sets up every field of a frame at <paramref name="level"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Enter(ref Frame frame, int level, in ScriptValue thisObject, ScriptValue[]? args, int offset, int length,
        InternalValue[]? internalValues, ScriptType? baseType, bool hasBaseType, bool onCallerStack)
    {
        var arrays = s_Levels[level];
        frame.context = this;
        frame.constDouble = constDouble;
        frame.variables = arrays.variables;
        frame.stack = arrays.stack;
        frame.tryStack = arrays.tryStack;
        frame.thisObject = thisObject;
        frame.baseType = baseType;
        frame.hasBaseType = hasBaseType;
        frame.level = level;
        frame.tryIndex = -1;
        frame.stackInfoLength = m_script.CallRecordCount;
        if (level + 1 > MaxVariableValueIndex) MaxVariableValueIndex = level + 1;
        Copy(ref frame.variables[0], thisObject);
        frame.cells = EnterLevelCells(arrays, internalValues);
        if (m_Prologue >= 0)
        {
            BindArguments(frame.variables, frame.cells, args, offset, length);
            frame.sp = -1;
            frame.ip = m_Prologue;
        }
        else
        {
            frame.sp = PushArguments(frame.stack, args, offset, length);
            frame.ip = 0;
        }
        if (onCallerStack)
        {
            frame.arguments = args!;
            frame.argumentOffset = offset;
            frame.argumentLength = length;
        }
        else
        {
            frame.arguments = arrays.arguments;
            frame.argumentOffset = 0;
            frame.argumentLength = length > 0 ? SaveArguments(arrays.arguments, args, length) : 0;
        }
    }

    /// <summary>
    /// The cells of a synchronous frame, in its level's table: cells captured from outside are shared,
    /// the frame's own captured variables start empty in the level's spare cells. A function that
    /// captures one of those takes it over (<see cref="Level.Escape"/>), so only calls that create
    /// closures allocate cells.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private InternalValue[]? EnterLevelCells(Level arrays, InternalValue[]? internalValues)
    {
        var count = m_FunctionData.internalCount;
        if (count <= 0) return null;
        if (arrays.spare.Length < count) arrays.Grow(count);
        var cells = arrays.cells;
        var spare = arrays.spare;
        var outside = internalValues == null ? 0 : Math.Min(count, internalValues.Length);
        for (var i = 0; i < count; i++)
        {
            var cell = i < outside ? internalValues![i] : null;
            if (cell == null)
            {
                cell = spare[i];
                cell.value = default;
            }
            cells[i] = cell;
        }
        return cells;
    }

    /// <summary>The cells of an asynchronous frame, which outlives the level it started on: all its own.</summary>
    private InternalValue[]? EnterCells(InternalValue[]? internalValues)
    {
        var count = m_FunctionData.internalCount;
        if (count <= 0) return null;
        // Cells captured from outside are shared; the empty entries are this call's own variables
        // that inner functions capture, new on every call.
        var cells = new InternalValue[count];
        for (var i = 0; i < count; i++)
        {
            var cell = internalValues != null && i < internalValues.Length ? internalValues[i] : null;
            cells[i] = cell ?? new InternalValue();
        }
        return cells;
    }

    /// <summary>Pushes the arguments last parameter first, so the first argument ends on top; returns the stack index.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int PushArguments(ScriptValue[] stack, ScriptValue[]? args, int offset, int length)
    {
        var n = m_FunctionData.parameterCount;
        var sp = -1;
        var i = n - 1;
        if (m_FunctionData.param && n > 0)
        {
            var rest = new ScriptArray(m_script);
            for (var j = n - 1; j < length; j++) rest.Add(args![offset + j]);
            stack[++sp] = new ScriptValue(rest);
            i = n - 2;
        }
        for (; i >= 0; i--) stack[++sp] = i < length ? args![offset + i] : ScriptValue.Null;
        return sp;
    }

    /// <summary>What the parameter stores at the start of the code would do with the pushed arguments.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void BindArguments(ScriptValue[] variables, InternalValue[]? cells, ScriptValue[]? args, int offset, int length)
    {
        var slots = m_ParameterSlots;
        var n = slots.Length;
        if (n == 0) return;
        var plain = m_FunctionData.param ? n - 1 : n;
        for (var i = 0; i < plain; i++)
        {
            ref var target = ref Target(slots[i], variables, cells);
            if (i < length) Copy(ref target, args![offset + i]);
            else target = default;
        }
        if (plain < n)
        {
            var rest = new ScriptArray(m_script);
            for (var j = n - 1; j < length; j++) rest.Add(args![offset + j]);
            Target(slots[n - 1], variables, cells) = new ScriptValue(rest);
        }
    }

    /// <summary>A parameter's variable: a local at its index, a cell at the complement of its index.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref ScriptValue Target(int slot, ScriptValue[] variables, InternalValue[]? cells)
    {
        if (slot >= 0) return ref variables[slot];
        return ref cells![~slot].value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int SaveArguments(ScriptValue[] saved, ScriptValue[]? args, int length)
    {
        if (args == null || length <= 0) return 0;
        var count = Math.Min(Math.Min(length, args.Length), saved.Length);
        for (var i = 0; i < count; i++) Copy(ref saved[i], args[i]);
        return length;
    }

    /// <summary>Releases the frame's level and the call records of calls the error interrupted.</summary>
    private void Leave(ref Frame frame)
    {
        VariableValueIndex = frame.level;
        m_script.CallRecordCount = frame.stackInfoLength;
    }

    /// <summary>
    /// The frame's error handling: null when an open try catches the error (the frame is then set up
    /// to continue at the catch target), otherwise the error to raise from the frame.
    /// </summary>
    private Exception? HandleError(ref Frame frame, Exception e)
    {
        // Calls in progress below this frame have released their levels and records already; the
        // record of this frame's own interrupted call goes here.
        m_script.CallRecordCount = frame.stackInfoLength;
        VariableValueIndex = frame.level + 1;
        var position = frame.ip - 1;

        if (e is ScriptException thrown)
        {
            if (frame.tryIndex >= 0)
            {
                EnterCatch(ref frame, thrown.value);
                return null;
            }
            thrown.message = Position(position) + "\n  " + thrown.message;
            return thrown;
        }
        if (e is ExecutionException error)
        {
            error.message = Position(position) + "\n  " + error.message;
            if (frame.tryIndex >= 0)
            {
                EnterCatch(ref frame, ScriptValue.CreateValue(error));
                return null;
            }
            return error;
        }
        if (frame.tryIndex >= 0)
        {
            EnterCatch(ref frame, ScriptValue.CreateValue(e));
            return null;
        }
        return new ExecutionException(Position(position) +
            OrvexUtil.GetParametersString(frame.arguments ?? [], frame.argumentOffset, frame.argumentLength), e);
    }

    private static void EnterCatch(ref Frame frame, ScriptValue value)
    {
        frame.stack[0] = value;
        frame.sp = 0;
        frame.ip = frame.tryStack[frame.tryIndex];
        frame.tryIndex--;
    }

    /// <summary>"unit:line(Opcode)", the position part of the error texts.</summary>
    private string Position(int index) =>
        m_Breviary + ":" + m_FunctionData.scriptInstructions[index].line.ToString(CultureInfo.InvariantCulture) +
        "(" + ScriptInstruction.GetName(OriginalOpcode(index)) + ")";
}
