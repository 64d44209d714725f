using System.Globalization;
using Orvex;

/// <summary>
/// The numeric results of script callbacks: the host runtime's standard conversion of the returned
/// value (integers round to the nearest, ties to even; true and false give 1 and 0; numeric text is
/// parsed; anything else fails with the runtime's conversion error). Script numbers skip the box.
/// </summary>
public static class DelegateResult
{
    public static double ToDouble(ScriptValue value) => value.valueType switch
    {
        ScriptValue.doubleValueType => value.doubleValue,
        ScriptValue.longValueType => Convert.ToDouble(value.longValue),
        _ => ToNumber<double>(value),
    };

    public static float ToSingle(ScriptValue value) => value.valueType switch
    {
        ScriptValue.doubleValueType => Convert.ToSingle(value.doubleValue),
        ScriptValue.longValueType => Convert.ToSingle(value.longValue),
        _ => ToNumber<float>(value),
    };

    public static int ToInt32(ScriptValue value) => value.valueType switch
    {
        ScriptValue.doubleValueType => Convert.ToInt32(value.doubleValue),
        ScriptValue.longValueType => Convert.ToInt32(value.longValue),
        _ => ToNumber<int>(value),
    };

    public static long ToInt64(ScriptValue value) => value.valueType switch
    {
        ScriptValue.doubleValueType => Convert.ToInt64(value.doubleValue),
        ScriptValue.longValueType => value.longValue,
        _ => ToNumber<long>(value),
    };

    public static uint ToUInt32(ScriptValue value) => value.valueType switch
    {
        ScriptValue.doubleValueType => Convert.ToUInt32(value.doubleValue),
        ScriptValue.longValueType => Convert.ToUInt32(value.longValue),
        _ => ToNumber<uint>(value),
    };

    public static ulong ToUInt64(ScriptValue value) => value.valueType switch
    {
        ScriptValue.doubleValueType => Convert.ToUInt64(value.doubleValue),
        ScriptValue.longValueType => Convert.ToUInt64(value.longValue),
        _ => ToNumber<ulong>(value),
    };

    public static T ToNumber<T>(ScriptValue value) where T : struct =>
        (T)Convert.ChangeType(value.Value, typeof(T), CultureInfo.InvariantCulture)!;
}
