/*
 * Packs a script value into a small immutable struct and moves data between scripts and the host.
 * Host data enters through the constructors or CreateValue and leaves through Value, the typed
 * conversions and ToString. The type byte says which other field has meaning, so members test it
 * before they read the number or cast the reference with Unsafe.As, which checks nothing itself.
 * Member access and calls go on to the held ScriptObject; the overloads taking a Script also reach
 * the built-in types, and what is left ends in an ExecutionException.
 */
using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using Orvex.Runtime;
using Orvex.Userdata;

namespace Orvex;

/// <summary>
/// The one value type of the engine: a type byte, one 8-byte number and one reference. Every
/// constructor writes all three, so the slot a type does not use is always zero or null; numbers,
/// booleans and null never allocate.
/// </summary>
public readonly struct ScriptValue : IEquatable<ScriptValue>
{
    /// <summary>
    /// Null has to stay 0: default(ScriptValue), and so each slot of a fresh ScriptValue array,
    /// then reads as script null without a constructor call.
    /// </summary>
    public const byte nullValueType = 0;
    public const byte scriptValueType = 1;
    public const byte doubleValueType = 2;
    public const byte longValueType = 3;
    /// <summary>
    /// True and false are two types, so the type byte alone decides a boolean and its number slot
    /// stays 0.
    /// </summary>
    public const byte trueValueType = 4;
    public const byte falseValueType = 5;
    public const byte stringValueType = 6;
    public const byte objectValueType = 7;

    public static readonly ScriptValue Null = default;
    public static readonly ScriptValue True = new(true);
    public static readonly ScriptValue False = new(false);
    /// <summary>
    /// The decimal point matters: new(0) would pick the int constructor and give a host object of
    /// type 7 instead of a script number.
    /// </summary>
    public static readonly ScriptValue Zero = new(0.0);
    public static readonly ScriptValue InvalidIndex = new(-1.0);

    /// <summary>
    /// Value hands out these two boxes, so turning a boolean into an object allocates nothing.
    /// </summary>
    private static readonly object s_BoxedTrue = true;
    private static readonly object s_BoxedFalse = false;

    /// <summary>The text (type 6), the script object (type 1) or the host object (type 7).</summary>
    public readonly object? objectValue;

    /// <summary>
    /// The double (type 2), or the bits of the 64-bit integer (type 3). Doubles are the common
    /// number, so they get the native field: a double kept in a register needs no moves between
    /// integer and floating-point registers, while the integer view costs one bit copy.
    /// </summary>
    public readonly double doubleValue;

    public readonly byte valueType;

    public ScriptValue(bool value)
    {
        objectValue = null;
        doubleValue = 0;
        valueType = value ? trueValueType : falseValueType;
    }

    public ScriptValue(double value)
    {
        objectValue = null;
        doubleValue = value;
        valueType = doubleValueType;
    }

    public ScriptValue(long value)
    {
        objectValue = null;
        doubleValue = BitConverter.Int64BitsToDouble(value);
        valueType = longValueType;
    }

    /// <summary>
    /// A null text becomes script null, so type 6 promises a non-null string; the empty text stays
    /// type 6.
    /// </summary>
    public ScriptValue(string? value)
    {
        objectValue = value;
        doubleValue = 0;
        valueType = value == null ? nullValueType : stringValueType;
    }

    /// <summary>
    /// Null turns into the null type here as well, which is why the members below can use the
    /// object of a type-1 value without a null check.
    /// </summary>
    public ScriptValue(ScriptObject? value)
    {
        objectValue = value;
        doubleValue = 0;
        valueType = value == null ? nullValueType : scriptValueType;
    }

    // Host numbers other than double and long stay host objects: no conversion to double here
    // (CreateValue is the converting entry).
    public ScriptValue(sbyte value) : this((object)value) { }
    /// <summary>
    /// The cast to object selects the object constructor. new ScriptValue(5) is thus type 7 with a
    /// boxed int and IsNumber is false for it, while CreateValue(5) gives the double 5.
    /// </summary>
    public ScriptValue(byte value) : this((object)value) { }
    public ScriptValue(short value) : this((object)value) { }
    public ScriptValue(ushort value) : this((object)value) { }
    public ScriptValue(int value) : this((object)value) { }
    public ScriptValue(uint value) : this((object)value) { }
    public ScriptValue(ulong value) : this((object)value) { }
    public ScriptValue(char value) : this((object)value) { }
    public ScriptValue(float value) : this((object)value) { }
    public ScriptValue(decimal value) : this((object)value) { }

    /// <summary>Any host object, held unchanged as type 7, even when it is null, a text or a script object.</summary>
    public ScriptValue(object? value)
    {
        objectValue = value;
        doubleValue = 0;
        valueType = objectValueType;
    }

    /// <summary>
    /// The number is taken as raw bits, so for a double pass BitConverter.DoubleToInt64Bits(1.5),
    /// not 1.5 cast to long.
    /// </summary>
    private ScriptValue(byte type, long number, object? reference)
    {
        objectValue = reference;
        doubleValue = BitConverter.Int64BitsToDouble(number);
        valueType = type;
    }

    /// <summary>A value built from its three parts unchecked; callers keep the invariants themselves.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ScriptValue Raw(byte type, long number, object? reference) => new(type, number, reference);

    /// <summary>
    /// Undoes the bit copy of the long constructor and has meaning for type 3 only: on the double
    /// 1.0 it gives 4607182418800017408.
    /// </summary>
    public long longValue
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => BitConverter.DoubleToInt64Bits(doubleValue);
    }

    /// <summary>The text of a type-6 value; null for every other type.</summary>
    public string stringValue
    {
        // The type test is what makes the unchecked cast valid. A string held as type 7 gives null
        // here, although objectValue is a text.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => valueType == stringValueType ? Unsafe.As<string>(objectValue!) : null!;
    }

    /// <summary>The object of a type-1 value; null for every other type.</summary>
    public ScriptObject scriptValue
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => valueType == scriptValueType ? Unsafe.As<ScriptObject>(objectValue!) : null!;
    }

    /// <summary>
    /// Looks at the type alone: a type-7 value holding a null reference is not IsNull, though its
    /// text form is "null" and its type name "Null".
    /// </summary>
    public bool IsNull => valueType == nullValueType;
    /// <summary>
    /// True only for the boolean true; it is no test of truthiness, so the number 1 gives false.
    /// </summary>
    public bool IsTrue => valueType == trueValueType;
    public bool IsFalse => valueType == falseValueType;
    public bool IsString => valueType == stringValueType;
    public bool IsScriptObject => valueType == scriptValueType;
    public bool IsNumber => valueType == doubleValueType || valueType == longValueType;

    public ScriptObject? Get() => valueType == scriptValueType ? Unsafe.As<ScriptObject>(objectValue!) : null;

    /// <summary>
    /// Null has two causes, a value that is no script object and an object of another class than T;
    /// neither throws.
    /// </summary>
    public T? Get<T>() where T : ScriptObject => valueType == scriptValueType ? objectValue as T : null;

    /// <summary>The host form of the value.</summary>
    public object? Value => valueType switch
    {
        scriptValueType => Unsafe.As<ScriptObject>(objectValue!).Value,
        doubleValueType => doubleValue,
        longValueType => longValue,
        trueValueType => s_BoxedTrue,
        falseValueType => s_BoxedFalse,
        stringValueType or objectValueType => objectValue,
        _ => null,
    };

    public string ValueTypeName => valueType switch
    {
        scriptValueType => Unsafe.As<ScriptObject>(objectValue!).ValueTypeName,
        doubleValueType or longValueType => "Number",
        trueValueType or falseValueType => "Boolean",
        stringValueType => "String",
        objectValueType => objectValue?.GetType().FullName ?? "Null",
        _ => "Null",
    };

    /// <summary>Converts an arbitrary host value; host numbers of at most 32 bits become doubles.</summary>
    public static ScriptValue CreateValue(object? value)
    {
        switch (value)
        {
            case null: return Null;
            // A boxed ScriptValue is unwrapped and returned as it is, so converting twice does no
            // harm.
            case ScriptValue scriptValue: return scriptValue;
            case bool b: return b ? True : False;
            case string s: return new ScriptValue(s);
            case double d: return new ScriptValue(d);
            case int i: return new ScriptValue((double)i);
            case float f: return new ScriptValue((double)f);
            case byte u8: return new ScriptValue((double)u8);
            case sbyte i8: return new ScriptValue((double)i8);
            case short i16: return new ScriptValue((double)i16);
            case ushort u16: return new ScriptValue((double)u16);
            case uint u32: return new ScriptValue((double)u32);
            case long l: return new ScriptValue(l);
            // The variable is still typed object, so this calls the object constructor and keeps
            // the number exact as type 7. A double has only 53 significant bits and would round
            // large values.
            case ulong or decimal: return new ScriptValue(value);
            // Stands before the Delegate, IList and default cases, so a script object stays type 1
            // whatever interfaces its class has.
            case ScriptObject obj: return new ScriptValue(obj);
            case System.Type type: return OrvexTypeManager.GetUserdataType(type);
            case Delegate del: return new ScriptValue(new ScriptUserdataDelegate(del));
            // Keeps an enum member as a plain type-7 value; without this case the default would
            // wrap it in a ScriptUserdataObject.
            case Enum: return new ScriptValue(value);
            // Arrays and List<T> implement the non-generic IList and land here. A collection
            // without that interface, such as HashSet<T>, takes the default case.
            case IList list: return new ScriptValue(new ScriptUserdataArray(list, OrvexTypeManager.GetType(value.GetType())));
            default: return new ScriptValue(new ScriptUserdataObject(value, OrvexTypeManager.GetType(value.GetType())));
        }
    }

    // ---- double to integer: toward zero; finite values beyond the range give the nearest bound,
    // both infinities the lowest value, NaN zero.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int DoubleToInt32(double value)
    {
        // NaN fails both comparisons and so takes the slow path.
        if (value > -2147483649.0 && value < 2147483648.0) return (int)value;
        // Reached by NaN, the infinities and finite values that do not fit after truncation.
        // -2147483648.5 is not among them: it passes the test above and truncates to int.MinValue.
        return DoubleToInt32Slow(value);
    }

    /// <summary>
    /// 1e10 gives 2147483647 and -1e10 gives -2147483648, while positive infinity gives -2147483648
    /// too. NaN is tested first, since it would fail value &gt; 0 and come out as int.MinValue.
    /// </summary>
    private static int DoubleToInt32Slow(double value)
    {
        if (double.IsNaN(value)) return 0;
        if (double.IsInfinity(value)) return int.MinValue;
        return value > 0 ? int.MaxValue : int.MinValue;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long DoubleToInt64(double value)
    {
        // The lower bound is inclusive because -2^63 is itself a double and the next double below
        // it is already out of range. The upper bound 2^63 is one more than long.MaxValue, so it
        // is excluded.
        if (value >= -9223372036854775808.0 && value < 9223372036854775808.0) return (long)value;
        return DoubleToInt64Slow(value);
    }

    private static long DoubleToInt64Slow(double value)
    {
        if (double.IsNaN(value)) return 0;
        if (double.IsInfinity(value)) return long.MinValue;
        return value > 0 ? long.MaxValue : long.MinValue;
    }

    public static ulong DoubleToUInt64(double value)
    {
        // Negative numbers go through long and keep their bit pattern: -1 gives
        // 18446744073709551615, and -0.5 truncates to 0.
        if (value < 0) return unchecked((ulong)DoubleToInt64(value));
        if (double.IsNaN(value)) return 0;
        // The bound is 2^64, and positive infinity passes this test too. Without it the cast below
        // would be out of range, and C# leaves the result of such a cast unspecified.
        if (value >= 18446744073709551616.0) return ulong.MaxValue;
        return (ulong)value;
    }

    // ---- typed conversions

    public int ToInt32()
    {
        // Script doubles are cut toward zero: 2.7 gives 2 and -3.9 gives -3.
        if (valueType == doubleValueType) return DoubleToInt32(doubleValue);
        // Keeps the low 32 bits and does not clamp as the double path does: 4294967297 gives 1.
        if (valueType == longValueType) return unchecked((int)longValue);
        // Host objects follow the rules of Convert, which differ from the double path: a decimal
        // 3.5 rounds to 4, a null reference gives 0, and a number out of range throws
        // OverflowException.
        if (valueType == objectValueType) return Convert.ToInt32(objectValue, CultureInfo.InvariantCulture);
        // Null, booleans, texts and script objects end here; the text "5" is not parsed as a
        // number.
        return NotConvertible<int>("]不支持转换为 int32");
    }

    public long ToLong()
    {
        if (valueType == doubleValueType) return DoubleToInt64(doubleValue);
        if (valueType == longValueType) return longValue;
        if (valueType == objectValueType) return Convert.ToInt64(objectValue, CultureInfo.InvariantCulture);
        return NotConvertible<long>("]不支持转换为 long");
    }

    public ulong ToULong()
    {
        if (valueType == doubleValueType) return DoubleToUInt64(doubleValue);
        // Reinterprets the bits, so -1 gives 18446744073709551615, the same as the double -1 does
        // through DoubleToUInt64.
        if (valueType == longValueType) return unchecked((ulong)longValue);
        if (valueType == objectValueType) return Convert.ToUInt64(objectValue, CultureInfo.InvariantCulture);
        return NotConvertible<ulong>("]不支持转换为 ulong");
    }

    public double ToDouble()
    {
        if (valueType == doubleValueType) return doubleValue;
        // An implicit numeric conversion, not a bit copy. Beyond 2^53 it may round:
        // 9007199254740993 becomes 9007199254740992.
        if (valueType == longValueType) return longValue;
        if (valueType == objectValueType) return Convert.ToDouble(objectValue, CultureInfo.InvariantCulture);
        return NotConvertible<double>("]不支持转换为 double");
    }

    public char ToChar()
    {
        // Goes through int and then keeps the low 16 bits, so both 65 and 65601 give 'A'.
        if (valueType == doubleValueType) return unchecked((char)DoubleToInt32(doubleValue));
        if (valueType == longValueType) return unchecked((char)longValue);
        if (valueType == objectValueType) return Convert.ToChar(objectValue, CultureInfo.InvariantCulture);
        return NotConvertible<char>("]不支持转换为 char");
    }

    // Out of line, so that the conversions stay small enough to inline.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private T NotConvertible<T>(string suffix) => throw new ExecutionException("类型[" + ValueTypeName + suffix);

    // ---- text form

    public override string ToString() => valueType switch
    {
        nullValueType => "null",
        trueValueType => "true",
        falseValueType => "false",
        stringValueType => Unsafe.As<string>(objectValue!),
        doubleValueType => NumberToString(doubleValue),
        longValueType => longValue.ToString(CultureInfo.InvariantCulture),
        scriptValueType => Unsafe.As<ScriptObject>(objectValue!).ToString() ?? "",
        _ => HostToString(objectValue),
    };

    /// <summary>
    /// IFormattable is tried before the plain ToString so that host numbers and dates do not depend
    /// on the machine's culture: a decimal 1.5 is "1.5" everywhere. A ToString that returns null
    /// becomes the empty text.
    /// </summary>
    internal static string HostToString(object? value) => value switch
    {
        null => "null",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// The one text form of doubles: at most 15 significant digits, trailing zeros dropped, exponent
    /// form when the decimal exponent lies outside -4 .. 14, invariant symbols.
    /// </summary>
    public static string NumberToString(double value)
    {
        // Also catches -0.0, so no sign is shown. Further down, 3.0 gives "3" through long, 0.1 +
        // 0.2 gives "0.3" after rounding to 15 digits, and 1e15 misses the whole-number range and
        // gives "1E+15".
        if (value == 0) return "0";
        // Whole numbers are the common case and need no rounding: plain digits.
        if (value > -1e15 && value < 1e15 && value == Math.Truncate(value))
            return ((long)value).ToString(CultureInfo.InvariantCulture);
        // "G15" switches to exponent form exactly outside -5 < e < 15 and pads the exponent to two digits.
        return value.ToString("G15", CultureInfo.InvariantCulture);
    }

    // ---- equality and hash: a double and a 64-bit integer are never equal here (the script
    // operator == compares them by value elsewhere).

    public bool Equals(ScriptValue other)
    {
        // Past this line both sides have the same type, so the casts below hold for other as well.
        // Null, true and false need nothing more and reach the default case.
        if (valueType != other.valueType) return false;
        switch (valueType)
        {
            // Compares as numbers and not as bits: 0.0 equals -0.0, and NaN equals nothing, itself
            // included.
            case doubleValueType: return doubleValue == other.doubleValue;
            case longValueType: return longValue == other.longValue;
            case stringValueType: return string.Equals(Unsafe.As<string>(objectValue!), Unsafe.As<string>(other.objectValue!));
            case scriptValueType: return Unsafe.As<ScriptObject>(objectValue!).Equals(other);
            // Resolves to the static object.Equals, which copes with null on either side and
            // otherwise asks the host object. A boxed int 5 equals another boxed int 5 but not a
            // boxed uint 5.
            case objectValueType: return Equals(objectValue, other.objectValue);
            default: return true;
        }
    }

    public override bool Equals(object? obj)
    {
        // Compares with a raw host value without converting it. A boxed long matches type 3 only
        // and a boxed double type 2 only; a boxed int 5 falls to the last case, so it does not
        // equal the script number 5.
        switch (obj)
        {
            case null: return valueType == nullValueType;
            case ScriptValue value: return Equals(value);
            case long l: return valueType == longValueType && longValue == l;
            case double d: return valueType == doubleValueType && doubleValue == d;
            case string s: return valueType == stringValueType && string.Equals(Unsafe.As<string>(objectValue!), s);
            case bool b: return valueType == (b ? trueValueType : falseValueType);
            case ScriptObject so: return valueType == scriptValueType && Equals(Unsafe.As<ScriptObject>(objectValue!).Value, so);
            default: return valueType == objectValueType && Equals(objectValue, obj);
        }
    }

    public override int GetHashCode()
    {
        // Must agree with Equals(ScriptValue): equal values need equal hashes. Null, false and
        // zero may share 0, because Equals tells them apart by type.
        switch (valueType)
        {
            case nullValueType: return 0;
            case doubleValueType:
                var d = doubleValue;
                return d == 0 ? 0 : d.GetHashCode(); // 0.0 and -0.0 are equal, so hash alike
            case longValueType: return longValue.GetHashCode();
            case trueValueType: return 1;
            case falseValueType: return 0;
            default: return objectValue?.GetHashCode() ?? 0;
        }
    }

    // ---- member access with the engine: values that are not objects reach the members of their
    // built-in type.

    public ScriptValue GetValue(string key, Script script)
    {
        // The object itself answers for type 1; for the others the engine's built-in type does, so
        // this value is not passed along and a method found this way needs it later as thisObject.
        switch (valueType)
        {
            case scriptValueType: return Unsafe.As<ScriptObject>(objectValue!).GetValue(key);
            case trueValueType:
            case falseValueType: return script.TypeBoolean.GetValue(key);
            case doubleValueType:
            case longValueType: return script.TypeNumber.GetValue(key);
            case stringValueType: return script.TypeString.GetValue(key);
            // Type-7 host values have no type of their own here and share the members of the root
            // Object type.
            case objectValueType: return script.TypeObject.GetValue(key);
            // Only null is left at this point, hence the fixed type name in the message.
            default: throw new ExecutionException("类型[" + "Null" + "]不支持获取变量 String : [" + key + "]");
        }
    }

    /// <summary>
    /// Unlike the text-key version, a type-7 value is refused here together with null, which is why
    /// the message asks ValueTypeName.
    /// </summary>
    public ScriptValue GetValueByIndex(int key, Script script)
    {
        switch (valueType)
        {
            case scriptValueType: return Unsafe.As<ScriptObject>(objectValue!).GetValueByIndex(key);
            case trueValueType:
            case falseValueType: return script.TypeBoolean.GetValueByIndex(key);
            case doubleValueType:
            case longValueType: return script.TypeNumber.GetValueByIndex(key);
            case stringValueType: return script.TypeString.GetValueByIndex(key);
            default:
                throw new ExecutionException(string.Format(CultureInfo.InvariantCulture,
                    "类型[{0}]不支持获取变量 Index : [{1}]", ValueTypeName, key));
        }
    }

    // ---- member access without the engine: objects, and characters of texts

    public ScriptValue GetValue(string key)
    {
        // Without an engine at hand the built-in types cannot be reached, so even a text has no
        // named members in this overload.
        if (valueType == scriptValueType) return Unsafe.As<ScriptObject>(objectValue!).GetValue(key);
        throw new ExecutionException("类型[" + ValueTypeName + "]不支持获取变量 String : [" + key + "]");
    }

    public ScriptValue GetValue(double key)
    {
        if (valueType == scriptValueType) return Unsafe.As<ScriptObject>(objectValue!).GetValue(key);
        // The index is cut toward zero, so 2.9 reads index 2. The result is a boxed char of type
        // 7, not a text of length one, and an index outside the text throws
        // IndexOutOfRangeException rather than ExecutionException.
        if (valueType == stringValueType) return new ScriptValue(Unsafe.As<string>(objectValue!)[DoubleToInt32(key)]);
        throw new ExecutionException(string.Format(CultureInfo.InvariantCulture,
            "类型[{0}]不支持获取变量 Double : [{1}]", ValueTypeName, NumberToString(key)));
    }

    public ScriptValue GetValue(long key)
    {
        if (valueType == scriptValueType) return Unsafe.As<ScriptObject>(objectValue!).GetValue(key);
        // Only the low 32 bits of the key count: 4294967297 reads index 1.
        if (valueType == stringValueType) return new ScriptValue(Unsafe.As<string>(objectValue!)[unchecked((int)key)]);
        throw new ExecutionException(string.Format(CultureInfo.InvariantCulture,
            "类型[{0}]不支持获取变量 Long : [{1}]", ValueTypeName, key));
    }

    public ScriptValue GetValue(object key)
    {
        if (valueType == scriptValueType) return Unsafe.As<ScriptObject>(objectValue!).GetValue(key);
        // Convert rounds halves to the even neighbour where the double overload truncates: a boxed
        // 3.5 reads index 4 here and index 3 there.
        if (valueType == stringValueType)
            return new ScriptValue(Unsafe.As<string>(objectValue!)[Convert.ToInt32(key, CultureInfo.InvariantCulture)]);
        throw new ExecutionException(string.Format(CultureInfo.InvariantCulture,
            "类型[{0}]不支持获取变量 Object : [{1}]", ValueTypeName, HostToString(key)));
    }

    public void SetValueByIndex(int key, ScriptValue value)
    {
        // The write goes into the held object and not into this readonly struct, so copies of the
        // value that refer to the same object see it. Texts are refused, as strings cannot be
        // changed.
        if (valueType == scriptValueType) { Unsafe.As<ScriptObject>(objectValue!).SetValueByIndex(key, value); return; }
        throw new ExecutionException(string.Format(CultureInfo.InvariantCulture,
            "类型[{0}]不支持设置变量 Index : [{1}]", ValueTypeName, key));
    }

    public void SetValue(string key, ScriptValue value)
    {
        if (valueType == scriptValueType) { Unsafe.As<ScriptObject>(objectValue!).SetValue(key, value); return; }
        throw new ExecutionException("类型[" + ValueTypeName + "]不支持设置变量 String : [" + key + "]");
    }

    public void SetValue(double key, ScriptValue value)
    {
        if (valueType == scriptValueType) { Unsafe.As<ScriptObject>(objectValue!).SetValue(key, value); return; }
        throw new ExecutionException(string.Format(CultureInfo.InvariantCulture,
            "类型[{0}]不支持设置变量 Double : [{1}]", ValueTypeName, NumberToString(key)));
    }

    public void SetValue(long key, ScriptValue value)
    {
        if (valueType == scriptValueType) { Unsafe.As<ScriptObject>(objectValue!).SetValue(key, value); return; }
        throw new ExecutionException(string.Format(CultureInfo.InvariantCulture,
            "类型[{0}]不支持设置变量 Long : [{1}]", ValueTypeName, key));
    }

    public void SetValue(object key, ScriptValue value)
    {
        if (valueType == scriptValueType) { Unsafe.As<ScriptObject>(objectValue!).SetValue(key, value); return; }
        throw new ExecutionException(string.Format(CultureInfo.InvariantCulture,
            "类型[{0}]不支持设置变量 Object : [{1}]", ValueTypeName, HostToString(key)));
    }

    // ---- calls through a value

    public ScriptValue Call(ScriptValue thisObject) => Call(thisObject, OrvexUtil.VALUE_EMPTY, 0);

    /// <summary>
    /// length gives the number of arguments in use; parameters may be a longer, shared buffer, as
    /// in the host-side call below, so its own Length says nothing about the call.
    /// </summary>
    public ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length)
    {
        if (valueType == scriptValueType) return Unsafe.As<ScriptObject>(objectValue!).Call(thisObject, parameters, length);
        throw new ExecutionException("类型[" + ValueTypeName + "]不支持函数调用");
    }

    /// <summary>
    /// baseType is handed on untouched for base calls; a value that is no object fails with a
    /// message of its own, which tells the two kinds of call apart.
    /// </summary>
    public ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length, ScriptType baseType)
    {
        if (valueType == scriptValueType)
            return Unsafe.As<ScriptObject>(objectValue!).Call(thisObject, parameters, length, baseType);
        throw new ExecutionException("类型[" + ValueTypeName + "]不支持base函数调用");
    }

    public ScriptValue CallAsync(ScriptValue thisObject, ScriptValue[] parameters, int length)
    {
        if (valueType == scriptValueType) return Unsafe.As<ScriptObject>(objectValue!).CallAsync(thisObject, parameters, length);
        throw new ExecutionException("类型[" + ValueTypeName + "]不支持函数调用");
    }

    public ScriptValue CallAsync(ScriptValue thisObject, ScriptValue[] parameters, int length, ScriptType baseType)
    {
        if (valueType == scriptValueType)
            return Unsafe.As<ScriptObject>(objectValue!).CallAsync(thisObject, parameters, length, baseType);
        throw new ExecutionException("类型[" + ValueTypeName + "]不支持base函数调用");
    }

    /// <summary>
    /// Host-side call: the host arguments go into the shared argument buffer from slot 0 on, so at
    /// most 128 of them, and a nested call overwrites them.
    /// </summary>
    public ScriptValue call(ScriptValue thisObject, params object?[] args)
    {
        // The buffer is not cleared: slots from args.Length on keep what earlier calls left there,
        // so the callee has to go by the length passed below.
        var parameters = OrvexUtil.Parameters;
        // All arguments are converted before the call starts, so an int 3 arrives as the double
        // 3.0 and a host list as a userdata array.
        for (var i = 0; i < args.Length; i++) parameters[i] = CreateValue(args[i]);
        return Call(thisObject, parameters, args.Length);
    }
}
