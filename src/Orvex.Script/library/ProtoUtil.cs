using System.Runtime.CompilerServices;

namespace Orvex.Proto;

/// <summary>
/// What the prototype functions share: the receiver check and the callback calls. Callbacks get a
/// null `this` and their arguments in the shared buffer, so a function must have read every
/// argument it needs before its first callback.
/// </summary>
internal static class ProtoUtil
{
    /// <summary>The receiver as the object the function works on; any other receiver is refused.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Receiver<T>(ScriptValue thisObject, string typeName) where T : ScriptObject =>
        thisObject.objectValue as T ?? NotReceiver<T>(thisObject, typeName);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static T NotReceiver<T>(ScriptValue thisObject, string typeName) =>
        throw new ExecutionException("类型[" + thisObject.ValueTypeName + "]不是" + typeName);

    /// <summary>
    /// A callback argument: anything callable. A value that cannot be called is refused here, before
    /// the function has changed anything, with the interpreter's own refusal text.
    /// </summary>
    public static ScriptObject Callback(ScriptValue[] args, int index, int length)
    {
        var value = OrvexUtil.GetArgs(args, index, length);
        if (value.valueType == ScriptValue.scriptValueType) return value.scriptValue;
        throw new ExecutionException("类型[" + value.ValueTypeName + "]不支持函数调用");
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ScriptValue Call(ScriptObject callback, ScriptValue a)
    {
        var parameters = OrvexUtil.Parameters;
        parameters[0] = a;
        return callback.Call(ScriptValue.Null, parameters, 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ScriptValue Call(ScriptObject callback, ScriptValue a, ScriptValue b)
    {
        var parameters = OrvexUtil.Parameters;
        parameters[0] = a;
        parameters[1] = b;
        return callback.Call(ScriptValue.Null, parameters, 2);
    }

    /// <summary>Whether a predicate answered true; any other answer counts as no.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Accepts(ScriptObject predicate, ScriptValue a) =>
        Call(predicate, a).valueType == ScriptValue.trueValueType;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Accepts(ScriptObject predicate, ScriptValue a, ScriptValue b) =>
        Call(predicate, a, b).valueType == ScriptValue.trueValueType;

    /// <summary>Whether a loop body asked to stop by answering false; any other answer goes on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Stops(ScriptObject body, ScriptValue a) =>
        Call(body, a).valueType == ScriptValue.falseValueType;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Stops(ScriptObject body, ScriptValue a, ScriptValue b) =>
        Call(body, a, b).valueType == ScriptValue.falseValueType;

    /// <summary>A count or index as the script number it is reported as.</summary>
    public static ScriptValue Number(int value) => new((double)value);

    public static ScriptValue Bool(bool value) => value ? ScriptValue.True : ScriptValue.False;
}
