// The native-function classes carry their script names, lower case included.
#pragma warning disable CS8981

namespace Orvex.Library;

/// <summary>
/// The table "math". Rounding keeps every value that is not a double as it is, "abs" and "clamp" keep
/// 64-bit integers integral, and the transcendental functions take the host double of their argument.
/// </summary>
public static class LibraryMath
{
    public static void Load(Script script)
    {
        var map = script.AddLibrary("math", [
            ("min", new min()),
            ("max", new max()),
            ("abs", new abs()),
            ("floor", new floor()),
            ("ceil", new ceil()),
            ("round", new round()),
            ("clamp", new clamp()),
            ("sqrt", new sqrt()),
            ("pow", new pow()),
            ("log", new log()),
            ("sin", new sin()),
            ("sinh", new sinh()),
            ("asin", new asin()),
            ("cos", new cos()),
            ("cosh", new cosh()),
            ("acos", new acos()),
            ("tan", new tan()),
            ("tanh", new tanh()),
            ("atan", new atan()),
        ], 4);
        // Short decimal constants as the game's scripts know them, not the exact values.
        map.SetValue("PI", new ScriptValue(3.141592653589793));
        map.SetValue("Deg2Rad", new ScriptValue(0.0174532924));
        map.SetValue("Rad2Deg", new ScriptValue(57.29578));
        map.SetValue("Epsilon", new ScriptValue(1.401298e-45));
    }

    /// <summary>
    /// The host conversion to a double: null 0, booleans 1 and 0, texts parsed, numbers as they are.
    /// Script numbers are read in place: boxing them for the conversion cost an allocation per call.
    /// </summary>
    private static double HostDouble(in ScriptValue value) => value.valueType switch
    {
        ScriptValue.doubleValueType => value.doubleValue,
        ScriptValue.longValueType => value.longValue,
        _ => HostConversion.ToDouble(value.Value),
    };

    /// <summary>The same to a 64-bit integer; a double rounds to the nearest, ties to even, as the host conversion does.</summary>
    private static long HostLong(in ScriptValue value) => value.valueType switch
    {
        ScriptValue.longValueType => value.longValue,
        ScriptValue.doubleValueType => Convert.ToInt64(value.doubleValue),
        _ => HostConversion.ToInt64(value.Value),
    };

    // Values of another kind than the current result are passed over; ties keep the earlier value.
    private static ScriptValue Extreme(ScriptValue[] args, int length, bool greater)
    {
        if (length == 0) return ScriptValue.Zero;
        var result = args[0];
        for (var i = 1; i < length; i++)
        {
            var value = args[i];
            if (value.valueType != result.valueType) continue;
            bool replace;
            switch (value.valueType)
            {
                case ScriptValue.doubleValueType:
                    replace = greater ? value.doubleValue > result.doubleValue : value.doubleValue < result.doubleValue;
                    break;
                case ScriptValue.longValueType:
                    replace = greater ? value.longValue > result.longValue : value.longValue < result.longValue;
                    break;
                case ScriptValue.scriptValueType:
                    replace = greater ? value.scriptValue.Greater(result) : value.scriptValue.Less(result);
                    break;
                default:
                    throw new ExecutionException(greater
                        ? "【>】运算符不支持当前类型 : " + result.ValueTypeName
                        : "【<】运算符不支持当前类型 : " + result.ValueTypeName);
            }
            if (replace) result = value;
        }
        return result;
    }

    private sealed class min : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => Extreme(args, length, false);
    }

    private sealed class max : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => Extreme(args, length, true);
    }

    private sealed class abs : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            var value = args[0];
            return value.valueType switch
            {
                // The most negative value has no positive counterpart and stays itself.
                ScriptValue.longValueType => value.longValue < 0 ? new ScriptValue(unchecked(-value.longValue)) : value,
                // Not Math.Abs: a negative zero is not below zero and so keeps its sign.
                ScriptValue.doubleValueType => value.doubleValue >= 0 ? value : new ScriptValue(-value.doubleValue),
                _ => value,
            };
        }
    }

    private sealed class floor : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) =>
            args[0].valueType == ScriptValue.doubleValueType ? new ScriptValue(Math.Floor(args[0].doubleValue)) : args[0];
    }

    private sealed class ceil : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) =>
            args[0].valueType == ScriptValue.doubleValueType ? new ScriptValue(Math.Ceiling(args[0].doubleValue)) : args[0];
    }

    private sealed class round : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            var value = args[0];
            if (value.valueType != ScriptValue.doubleValueType) return value;
            var places = length > 1 ? args[1].ToInt32() : 0;
            // Scales by 10^places, rounds ties to even and scales back; from 1e16 on it keeps the value.
            return new ScriptValue(Math.Round(value.doubleValue, places, MidpointRounding.ToEven));
        }
    }

    private sealed class clamp : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            var value = args[0];
            switch (value.valueType)
            {
                case ScriptValue.longValueType:
                {
                    var low = HostLong(args[1]);
                    if (value.longValue < low) return new ScriptValue(low);
                    var high = HostLong(args[2]);
                    return value.longValue > high ? new ScriptValue(high) : value;
                }
                case ScriptValue.doubleValueType:
                {
                    var low = HostDouble(args[1]);
                    if (value.doubleValue < low) return new ScriptValue(low);
                    var high = HostDouble(args[2]);
                    return value.doubleValue > high ? new ScriptValue(high) : value;
                }
                default:
                    return value;
            }
        }
    }

    private sealed class sqrt : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Math.Sqrt(HostDouble(args[0])));
    }

    private sealed class pow : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) =>
            new(Math.Pow(HostDouble(args[0]), HostDouble(args[1])));
    }

    private sealed class log : OrvexHandle
    {
        // Without a base the natural logarithm: the slot past the count holds whatever an earlier call left.
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => length > 1
            ? new ScriptValue(Math.Log(HostDouble(args[0]), HostDouble(args[1])))
            : new ScriptValue(Math.Log(HostDouble(args[0])));
    }

    private sealed class sin : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Math.Sin(HostDouble(args[0])));
    }

    private sealed class sinh : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Math.Sinh(HostDouble(args[0])));
    }

    private sealed class asin : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Math.Asin(HostDouble(args[0])));
    }

    private sealed class cos : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Math.Cos(HostDouble(args[0])));
    }

    private sealed class cosh : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Math.Cosh(HostDouble(args[0])));
    }

    private sealed class acos : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Math.Acos(HostDouble(args[0])));
    }

    private sealed class tan : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Math.Tan(HostDouble(args[0])));
    }

    private sealed class tanh : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Math.Tanh(HostDouble(args[0])));
    }

    private sealed class atan : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Math.Atan(HostDouble(args[0])));
    }
}
