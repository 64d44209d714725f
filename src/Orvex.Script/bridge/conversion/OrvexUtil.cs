using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Orvex.Function;
using Orvex.Runtime;

namespace Orvex;

/// <summary>The engine's shared buffers and the helpers at the boundary between script and host values.</summary>
public static class OrvexUtil
{
    public static readonly System.Type TYPE_VOID = typeof(void);
    public static readonly System.Type TYPE_OBJECT = typeof(object);
    public static readonly System.Type TYPE_VALUE = typeof(ScriptValue);
    public static readonly System.Type TYPE_TYPE = typeof(System.Type);
    public static readonly System.Type TYPE_DELEGATE = typeof(Delegate);
    public static readonly System.Type TYPE_BOOL = typeof(bool);
    public static readonly System.Type TYPE_STRING = typeof(string);
    public static readonly System.Type TYPE_SBYTE = typeof(sbyte);
    public static readonly System.Type TYPE_BYTE = typeof(byte);
    public static readonly System.Type TYPE_SHORT = typeof(short);
    public static readonly System.Type TYPE_USHORT = typeof(ushort);
    public static readonly System.Type TYPE_INT = typeof(int);
    public static readonly System.Type TYPE_UINT = typeof(uint);
    public static readonly System.Type TYPE_LONG = typeof(long);
    public static readonly System.Type TYPE_ULONG = typeof(ulong);
    public static readonly System.Type TYPE_FLOAT = typeof(float);
    public static readonly System.Type TYPE_DOUBLE = typeof(double);
    public static readonly System.Type TYPE_DECIMAL = typeof(decimal);
    public static readonly System.Type TYPE_PARAMATTRIBUTE = typeof(ParamArrayAttribute);
    public static readonly System.Type TYPE_EXTENSIONATTRIBUTE = typeof(System.Runtime.CompilerServices.ExtensionAttribute);

    // Entries past `length` keep what earlier calls left there until Script.ClearStack: callers must
    // never read beyond the count they were given. Process-wide and unguarded: one engine thread.
    public static readonly ScriptValue[] Parameters = new ScriptValue[128];

    // Shared empty arrays, never written.
    public static readonly string[] KEY_EMPTY = [];
    public static readonly ScriptValue[] VALUE_EMPTY = [];
    public static readonly InternalValue[] INTERNAL_EMPTY = [];
    public static readonly System.Type[] TYPE_EMPTY = [];
    public static readonly bool[] BOOL_EMPTY = [];
    public static readonly object[] OBJECT_EMPTY = [];

    /// <summary>A script-object value without an object: the shape every `this` value takes.</summary>
    public static readonly ScriptValue CommonThisValue = ScriptValue.Raw(ScriptValue.scriptValueType, 0, null);

    /// <summary>The compiled-file version from which per-string flags are stored.</summary>
    public const int VersionNoContext = 3;

    public static ScriptValue GetArgs(ScriptValue[] parameters, int index, int length) =>
        index < length ? parameters[index] : ScriptValue.Null;

    public static ScriptValue GetArgs(ScriptValue[] parameters, int index, int length, ScriptValue def) =>
        index < length ? parameters[index] : def;

    public static ScriptValue GetArgsThrow(ScriptValue[] parameters, int index, int length)
    {
        if (index < length) return parameters[index];
        throw new ExecutionException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "参数个数少于要获取的索引 index:{0} length:{1}", index, length));
    }

    /// <summary>The bracketed argument texts for error messages; never fails itself.</summary>
    public static string GetParametersString(ScriptValue[] parameters, int length) => GetParametersString(parameters, 0, length);

    /// <summary>The same for <paramref name="length"/> entries from <paramref name="offset"/>.</summary>
    public static string GetParametersString(ScriptValue[] parameters, int offset, int length)
    {
        if (length <= 0) return "";
        var builder = new StringBuilder();
        for (var i = 0; i < length; i++)
        {
            string text;
            try
            {
                text = parameters[offset + i].ToString();
                if (text.Length > 64) text = text[..64];
            }
            catch (Exception)
            {
                builder.Append("[toString Error]");
                continue;
            }
            builder.Append('[').Append(text).Append(']');
        }
        return builder.ToString();
    }

    // ---- conversion of script values into host values

    /// <summary>
    /// The one conversion of a script value into a host value of <paramref name="type"/>. Numbers are
    /// converted by the target; texts, booleans and host objects pass unchecked, so a mismatch shows
    /// only where the host uses the value.
    /// </summary>
    public static object? ChangeType(ScriptValue value, System.Type type)
    {
        if (ReferenceEquals(type, TYPE_VALUE)) return value;
        switch (value.valueType)
        {
            case ScriptValue.nullValueType:
                return null;
            case ScriptValue.scriptValueType:
                var obj = value.scriptValue;
                if (obj is ScriptFunction && TYPE_DELEGATE.IsAssignableFrom(type))
                    return OrvexDelegateFactoryManager.CreateDelegate(type, obj);
                return obj.Value;
            case ScriptValue.doubleValueType:
                return DoubleToType(value.doubleValue, type);
            case ScriptValue.longValueType:
                return LongToType(value.longValue, type);
            case ScriptValue.trueValueType:
                return s_True;
            case ScriptValue.falseValueType:
                return s_False;
            default:
                return value.objectValue;
        }
    }

    private static readonly object s_True = true;
    private static readonly object s_False = false;

    // Integer targets follow the engine's double-to-integer rule (toward zero, nearest bound, NaN 0),
    // so infinities and out-of-range numbers give defined results rather than whatever the hardware does.
    private static object DoubleToType(double value, System.Type type)
    {
        if (ReferenceEquals(type, TYPE_INT)) return ScriptValue.DoubleToInt32(value);
        if (ReferenceEquals(type, TYPE_FLOAT)) return (float)value;
        if (ReferenceEquals(type, TYPE_DOUBLE) || ReferenceEquals(type, TYPE_OBJECT)) return value;
        if (ReferenceEquals(type, TYPE_LONG)) return ScriptValue.DoubleToInt64(value);
        if (ReferenceEquals(type, TYPE_STRING)) return ScriptValue.NumberToString(value);
        if (type.IsEnum) return Enum.ToObject(type, ScriptValue.DoubleToInt64(value));
        if (ReferenceEquals(type, TYPE_SBYTE)) return unchecked((sbyte)ScriptValue.DoubleToInt32(value));
        if (ReferenceEquals(type, TYPE_BYTE)) return unchecked((byte)ScriptValue.DoubleToInt32(value));
        if (ReferenceEquals(type, TYPE_SHORT)) return unchecked((short)ScriptValue.DoubleToInt32(value));
        if (ReferenceEquals(type, TYPE_USHORT)) return unchecked((ushort)ScriptValue.DoubleToInt32(value));
        if (ReferenceEquals(type, TYPE_UINT)) return DoubleToUInt32(value);
        if (ReferenceEquals(type, TYPE_ULONG)) return ScriptValue.DoubleToUInt64(value);
        if (ReferenceEquals(type, TYPE_BOOL)) return value != 0 ? s_True : s_False;
        throw new InvalidCastException("其他数字类型请先转换再传入 source:DoubleNumber  target:" + type.FullName);
    }

    private static object LongToType(long value, System.Type type)
    {
        if (ReferenceEquals(type, TYPE_INT)) return unchecked((int)value);
        if (ReferenceEquals(type, TYPE_FLOAT)) return (float)value;
        if (ReferenceEquals(type, TYPE_LONG) || ReferenceEquals(type, TYPE_OBJECT)) return value;
        if (ReferenceEquals(type, TYPE_DOUBLE)) return (double)value;
        if (ReferenceEquals(type, TYPE_STRING)) return value.ToString(CultureInfo.InvariantCulture);
        if (type.IsEnum) return Enum.ToObject(type, value);
        if (ReferenceEquals(type, TYPE_SBYTE)) return unchecked((sbyte)value);
        if (ReferenceEquals(type, TYPE_BYTE)) return unchecked((byte)value);
        if (ReferenceEquals(type, TYPE_SHORT)) return unchecked((short)value);
        if (ReferenceEquals(type, TYPE_USHORT)) return unchecked((ushort)value);
        if (ReferenceEquals(type, TYPE_UINT)) return unchecked((uint)value);
        if (ReferenceEquals(type, TYPE_ULONG)) return unchecked((ulong)value);
        if (ReferenceEquals(type, TYPE_BOOL)) return value != 0 ? s_True : s_False;
        throw new InvalidCastException("其他数字类型请先转换再传入 source:LongNumber  target:" + type.FullName);
    }

    /// <summary>A negative number passes through the 32-bit signed integer, so -1 gives 4294967295.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static uint DoubleToUInt32(double value) =>
        value < 0 ? unchecked((uint)ScriptValue.DoubleToInt32(value)) : (uint)Math.Min(ScriptValue.DoubleToInt64(value), uint.MaxValue);

    /// <summary>
    /// Whether overload resolution may pass the value to a parameter of <paramref name="type"/>.
    /// Numbers are offered to every primitive parameter only; enums, decimals and texts refuse them.
    /// </summary>
    public static bool CanChangeType(ScriptValue value, System.Type type)
    {
        if (ReferenceEquals(type, TYPE_OBJECT) || ReferenceEquals(type, TYPE_VALUE)) return true;
        switch (value.valueType)
        {
            case ScriptValue.nullValueType:
                return !type.IsValueType;
            case ScriptValue.doubleValueType:
            case ScriptValue.longValueType:
                return type.IsPrimitive;
            case ScriptValue.trueValueType:
            case ScriptValue.falseValueType:
                return ReferenceEquals(type, TYPE_BOOL);
            case ScriptValue.stringValueType:
                return ReferenceEquals(type, TYPE_STRING);
            case ScriptValue.scriptValueType:
                var obj = value.scriptValue;
                if (TYPE_DELEGATE.IsAssignableFrom(type)) return obj is ScriptFunction;
                return type.IsAssignableFrom(obj.ValueType);
            default:
                return value.objectValue == null ? !type.IsValueType : type.IsInstanceOfType(value.objectValue);
        }
    }

    /// <summary>The test for the "value" of a ref/out argument: null suits value types too.</summary>
    public static bool CanChangeTypeRefOut(ScriptValue value, System.Type type) =>
        value.valueType == ScriptValue.nullValueType || CanChangeType(value, type);

    // ---- reflection predicates

    public static bool IsParams(ParameterInfo parameter) => parameter.IsDefined(TYPE_PARAMATTRIBUTE, false);

    public static bool IsRetvalOrOut(ParameterInfo parameter) => parameter.IsOut || parameter.ParameterType.IsByRef;

    public static bool IsGenericMethod(MethodBase method) => method.IsGenericMethod && method.ContainsGenericParameters;

    public static bool IsExtensionMethod(MemberInfo member) => member.IsDefined(TYPE_EXTENSIONATTRIBUTE, false);

    public static bool IsExtensionType(System.Type type) => type.IsDefined(TYPE_EXTENSIONATTRIBUTE, false);

    /// <summary>Reads until the buffer is full or the stream ends; the rest of the buffer is left as it was.</summary>
    public static int ReadBytes(Stream stream, byte[] buffer) =>
        stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
}
