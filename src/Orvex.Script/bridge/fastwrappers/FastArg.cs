/*
 * Turns one script value into one typed host argument by testing its type tag and copying the
 * matching field, converting only where the two types differ. The numeric readers accept double
 * and 64-bit integer values; the boolean, string and object readers each accept their own set of
 * tags. Other tags go to Fail, which stores a default and answers false. No state is kept between
 * calls, and a caller must check the returned flag first, because a declined value also leaves
 * zero, false or null in the result.
 */
using System.Runtime.CompilerServices;

namespace Orvex.Userdata;

/// <summary>
/// Reads one script value as a host argument without boxing, for generated dispatchers. Each reader
/// gives exactly what <see cref="OrvexUtil.ChangeType"/> followed by the unboxing would, and answers
/// false for every kind of value it does not reproduce that way, so the caller takes the boxed path.
/// </summary>
public static class FastArg
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryDouble(ScriptValue value, out double result)
    {
        // A 64-bit integer widens implicitly and is rounded beyond 2^53: 9007199254740993 arrives
        // as 9007199254740992.
        if (value.valueType == ScriptValue.doubleValueType) result = value.doubleValue;
        else if (value.valueType == ScriptValue.longValueType) result = value.longValue;
        else return Fail(out result);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TrySingle(ScriptValue value, out float result)
    {
        // Both branches can lose precision without declining: the integer 16777217 arrives as
        // 16777216, and a double beyond the float range, such as 1e300, becomes infinity.
        if (value.valueType == ScriptValue.doubleValueType) result = (float)value.doubleValue;
        else if (value.valueType == ScriptValue.longValueType) result = value.longValue;
        else return Fail(out result);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryInt32(ScriptValue value, out int result)
    {
        // A 64-bit integer keeps its low 32 bits instead of failing when too large: 4294967297
        // gives 1 and 2147483648 gives -2147483648. The unchecked keeps this true in a build with
        // overflow checks on.
        if (value.valueType == ScriptValue.doubleValueType) result = ScriptValue.DoubleToInt32(value.doubleValue);
        else if (value.valueType == ScriptValue.longValueType) result = unchecked((int)value.longValue);
        else return Fail(out result);
        return true;
    }

    public static bool TryUInt32(ScriptValue value, out uint result)
    {
        // Negative integers wrap around: -1 gives 4294967295.
        if (value.valueType == ScriptValue.doubleValueType) result = OrvexUtil.DoubleToUInt32(value.doubleValue);
        else if (value.valueType == ScriptValue.longValueType) result = unchecked((uint)value.longValue);
        else return Fail(out result);
        return true;
    }

    public static bool TryInt64(ScriptValue value, out long result)
    {
        // Only a double needs converting; a 64-bit integer passes through with all its bits.
        if (value.valueType == ScriptValue.doubleValueType) result = ScriptValue.DoubleToInt64(value.doubleValue);
        else if (value.valueType == ScriptValue.longValueType) result = value.longValue;
        else return Fail(out result);
        return true;
    }

    public static bool TryUInt64(ScriptValue value, out ulong result)
    {
        // The bits are kept and only the sign is reread, so -1 gives 18446744073709551615.
        if (value.valueType == ScriptValue.doubleValueType) result = ScriptValue.DoubleToUInt64(value.doubleValue);
        else if (value.valueType == ScriptValue.longValueType) result = unchecked((ulong)value.longValue);
        else return Fail(out result);
        return true;
    }

    // The narrow integers pass a double through the 32-bit integer and keep a 64-bit integer's low bits.
    public static bool TryInt16(ScriptValue value, out short result)
    {
        // Two steps for a double: once the 32-bit integer is 70000, the cast keeps the low 16
        // bits, 4464. The integer 40000 gives -25536.
        if (value.valueType == ScriptValue.doubleValueType) result = unchecked((short)ScriptValue.DoubleToInt32(value.doubleValue));
        else if (value.valueType == ScriptValue.longValueType) result = unchecked((short)value.longValue);
        else return Fail(out result);
        return true;
    }

    public static bool TryUInt16(ScriptValue value, out ushort result)
    {
        // Low 16 bits without a sign: -1 gives 65535 and 65536 gives 0.
        if (value.valueType == ScriptValue.doubleValueType) result = unchecked((ushort)ScriptValue.DoubleToInt32(value.doubleValue));
        else if (value.valueType == ScriptValue.longValueType) result = unchecked((ushort)value.longValue);
        else return Fail(out result);
        return true;
    }

    public static bool TryByte(ScriptValue value, out byte result)
    {
        // Low 8 bits: 300 gives 44 and 256 gives 0.
        if (value.valueType == ScriptValue.doubleValueType) result = unchecked((byte)ScriptValue.DoubleToInt32(value.doubleValue));
        else if (value.valueType == ScriptValue.longValueType) result = unchecked((byte)value.longValue);
        else return Fail(out result);
        return true;
    }

    public static bool TrySByte(ScriptValue value, out sbyte result)
    {
        // Low 8 bits read as signed: 200 gives -56.
        if (value.valueType == ScriptValue.doubleValueType) result = unchecked((sbyte)ScriptValue.DoubleToInt32(value.doubleValue));
        else if (value.valueType == ScriptValue.longValueType) result = unchecked((sbyte)value.longValue);
        else return Fail(out result);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryBoolean(ScriptValue value, out bool result)
    {
        // Numbers are true unless zero, so NaN, which differs from 0, reads as true. Null, texts
        // and objects are declined, not taken as false.
        switch (value.valueType)
        {
            case ScriptValue.trueValueType: result = true; return true;
            case ScriptValue.falseValueType: result = false; return true;
            case ScriptValue.doubleValueType: result = value.doubleValue != 0; return true;
            case ScriptValue.longValueType: result = value.longValue != 0; return true;
            default: return Fail(out result);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryString(ScriptValue value, out string? result)
    {
        // Null is a successful read, so a null result with true means a null argument, while null
        // with false means declined.
        if (value.valueType == ScriptValue.stringValueType) result = value.stringValue;
        else if (value.valueType == ScriptValue.nullValueType) result = null;
        else return Fail(out result);
        return true;
    }

    /// <summary>
    /// The host object of a value that needs no conversion: null, a text, a host object, a script
    /// object's own value. Never for delegate parameters: there a script function becomes a callback.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryObject(ScriptValue value, out object? result)
    {
        // Numbers and booleans fall to the default branch, since handing them out as an object
        // would need a box.
        switch (value.valueType)
        {
            case ScriptValue.nullValueType: result = null; return true;
            case ScriptValue.stringValueType:
            case ScriptValue.objectValueType: result = value.objectValue; return true;
            case ScriptValue.scriptValueType: result = value.scriptValue.Value; return true;
            default: return Fail(out result);
        }
    }

    /// <summary>
    /// Assigns the out parameter and gives the answer in one expression, so each reader can decline
    /// with a single return.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Fail<T>(out T result)
    {
        result = default!;
        return false;
    }
}
