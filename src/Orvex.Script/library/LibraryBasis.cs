/*
 * Fills an engine with its global functions, each implemented by a small nested handle class whose
 * Call receives the receiver, the argument buffer and the argument count. Load creates the handles
 * and binds them to names; from then on scripts reach them only through those globals. Handles
 * that need the engine, for call positions, loading or built-in type values, keep the Script they
 * were built with, and the others hold no state. The numeric and character conversions share one
 * base class that branches on the kind of the value, while the bridge functions unwrap host types
 * and hand them to OrvexTypeManager or to reflection.
 */
using System.Reflection;
using System.Text;
using Orvex.Function;
using Orvex.Runtime;
using Orvex.Userdata;

// The native function classes are named exactly like their script names, lower case included.
#pragma warning disable CS8981

namespace Orvex.Library;

/// <summary>
/// The language's global functions: output, type tests, conversions, prototypes, cloning, loading
/// further files and the entry points of the host-object bridge. Missing arguments read as null:
/// the argument buffer past the count holds whatever earlier calls left there.
/// </summary>
public static class LibraryBasis
{
    public static void Load(Script script)
    {
        script.SetGlobal("print", script.CreateFunction(new print(script)));
        script.SetGlobal("printf", script.CreateFunction(new printf(script)));
        script.SetGlobal("pairs", script.CreateFunction(new pairs(script)));
        script.SetGlobal("gc", script.CreateFunction(new gc(script)));
        script.SetGlobal("clearVariables", script.CreateFunction(new clearVariables()));
        script.SetGlobal("isNull", script.CreateFunction(new isNull()));
        script.SetGlobal("isBoolean", script.CreateFunction(new isBoolean()));
        script.SetGlobal("isBool", script.CreateFunction(new isBoolean()));
        script.SetGlobal("isNumber", script.CreateFunction(new isNumber()));
        script.SetGlobal("isDouble", script.CreateFunction(new isDouble()));
        script.SetGlobal("isLong", script.CreateFunction(new isLong()));
        script.SetGlobal("isString", script.CreateFunction(new isString()));
        script.SetGlobal("isFunction", script.CreateFunction(new isFunction()));
        script.SetGlobal("isArray", script.CreateFunction(new isArray()));
        script.SetGlobal("isMap", script.CreateFunction(new isMap()));
        script.SetGlobal("isUserdata", script.CreateFunction(new isUserdata()));
        script.SetGlobal("isType", script.CreateFunction(new isType()));
        script.SetGlobal("isInstance", script.CreateFunction(new isInstance()));
        script.SetGlobal("toInt8", script.CreateFunction(new toInt8()));
        script.SetGlobal("toUint8", script.CreateFunction(new toUint8()));
        script.SetGlobal("toInt16", script.CreateFunction(new toInt16()));
        script.SetGlobal("toUint16", script.CreateFunction(new toUint16()));
        script.SetGlobal("toInt32", script.CreateFunction(new toInt32()));
        script.SetGlobal("toUint32", script.CreateFunction(new toUint32()));
        script.SetGlobal("toInt64", script.CreateFunction(new toInt64()));
        script.SetGlobal("toUint64", script.CreateFunction(new toUint64()));
        script.SetGlobal("toSbyte", script.CreateFunction(new toInt8()));
        script.SetGlobal("toByte", script.CreateFunction(new toUint8()));
        script.SetGlobal("toShort", script.CreateFunction(new toInt16()));
        script.SetGlobal("toUshort", script.CreateFunction(new toUint16()));
        script.SetGlobal("toInt", script.CreateFunction(new toInt32()));
        script.SetGlobal("toUint", script.CreateFunction(new toUint32()));
        script.SetGlobal("toLong", script.CreateFunction(new toInt64()));
        script.SetGlobal("toUlong", script.CreateFunction(new toUint64()));
        script.SetGlobal("toBool", script.CreateFunction(new toBool()));
        script.SetGlobal("toBoolean", script.CreateFunction(new toBool()));
        script.SetGlobal("toChar", script.CreateFunction(new toChar()));
        script.SetGlobal("toFloat", script.CreateFunction(new toFloat()));
        script.SetGlobal("toDecimal", script.CreateFunction(new toDecimal()));
        script.SetGlobal("toNumber", script.CreateFunction(new toNumber()));
        script.SetGlobal("toDouble", script.CreateFunction(new toNumber()));
        script.SetGlobal("toEnum", script.CreateFunction(new toEnum()));
        script.SetGlobal("toString", script.CreateFunction(new toString()));
        script.SetGlobal("typeOf", script.CreateFunction(new typeOf(script)));
        script.SetGlobal("setPrototype", script.CreateFunction(new setPrototype()));
        // Runs the same class as typeOf, so the two names give equal answers for numbers, strings
        // and host objects as well as for script objects.
        script.SetGlobal("getPrototype", script.CreateFunction(new typeOf(script)));
        script.SetGlobal("setPropertys", script.CreateFunction(new setPropertys()));
        script.SetGlobal("createArray", script.CreateFunction(new createArray()));
        script.SetGlobal("getBase", script.CreateFunction(new getBase()));
        script.SetGlobal("clone", script.CreateFunction(new clone()));
        script.SetGlobal("require", script.CreateFunction(new require(script)));
        script.SetGlobal("setFastReflectClass", script.CreateFunction(new setFastReflectClass()));
        script.SetGlobal("isFastReflectClass", script.CreateFunction(new isFastReflectClass()));
        script.SetGlobal("pushSearch", script.CreateFunction(new pushSearch(script)));
        script.SetGlobal("pushAssembly", script.CreateFunction(new pushAssembly()));
        script.SetGlobal("importType", script.CreateFunction(new importType()));
        script.SetGlobal("importNamespace", script.CreateFunction(new importNamespace()));
        script.SetGlobal("importExtension", script.CreateFunction(new importExtension()));
        script.SetGlobal("genericType", script.CreateFunction(new genericType()));
        script.SetGlobal("genericMethod", script.CreateFunction(new genericMethod()));
    }

    /// <summary>
    /// Passes the count along, because args[0] read directly in a call without arguments could be a
    /// leftover of an earlier call.
    /// </summary>
    private static ScriptValue Arg(ScriptValue[] args, int length) => OrvexUtil.GetArgs(args, 0, length);

    /// <summary>The host type a wrapper reports; a value that is not a wrapper is a host failure.</summary>
    private static System.Type HostType(ScriptValue value) =>
        value.Get<ScriptUserdata>()?.Type ?? throw new InvalidCastException("a host type or object wrapper is needed, not " + value.ValueTypeName);

    /// <summary>"file:line " of the call record the interpreter pushed last: the calling instruction.</summary>
    private static StringBuilder Position(Script script)
    {
        var info = script.GetStackInfo();
        var builder = new StringBuilder();
        builder.Append(info.Breviary).Append(':').Append(info.Line).Append(' ');
        return builder;
    }

    /// <summary>
    /// The line ends in a plain \n on every platform, and text and line end go out in a single
    /// Write.
    /// </summary>
    private static void WriteLine(StringBuilder builder) => Console.Out.Write(builder.Append('\n').ToString());

    // ---- output and engine

    private sealed class print(Script script) : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            var builder = Position(script);
            for (var i = 0; i < length; i++)
            {
                if (i > 0) builder.Append("    ");
                builder.Append(args[i].ToString());
            }
            WriteLine(builder);
            return ScriptValue.Null;
        }
    }

    /// <summary>
    /// Only the exact pair {} is a placeholder, and each one takes the next argument. Text such as
    /// {0} is copied as it stands, and arguments left over after the last placeholder are ignored.
    /// </summary>
    private sealed class printf(Script script) : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            var format = Arg(args, length).ToString();
            var builder = Position(script);
            // Argument 0 is the format itself, so the first placeholder reads argument 1.
            var next = 1;
            for (var i = 0; i < format.Length; i++)
            {
                // The bounds test lets a '{' at the very end of the format count as plain text. In
                // "{{}" the first brace is copied, since another '{' follows it, and the second
                // opens a placeholder.
                if (format[i] == '{' && i + 1 < format.Length && format[i + 1] == '}')
                {
                    // A placeholder beyond the arguments writes null, never a stale buffer entry.
                    builder.Append(OrvexUtil.GetArgs(args, next++, length).ToString());
                    // Steps onto the '}', and the loop's own increment then passes it; without
                    // this the closing brace would be printed after the argument.
                    i++;
                }
                else
                {
                    builder.Append(format[i]);
                }
            }
            WriteLine(builder);
            return ScriptValue.Null;
        }
    }

    /// <summary>An iterator object whose "next" steps the container and fills its "key" and "value".</summary>
    private sealed class pairs(Script script) : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // Created before the step object, because each step takes the iterator and writes its
            // keys and values there; SetNext then ties the step back to the iterator.
            var iterator = new ScriptEnumerator(script);
            // Arrays and sets share ArrayPairs, so a set is given positions as keys. Userdata is
            // accepted only when the wrapped host object can be enumerated, and an argument that
            // fits no arm raises a script error before any iteration starts.
            OrvexHandle step = Arg(args, length).Get() switch
            {
                ScriptArray array => new ArrayPairs(iterator, array.GetEnumerator()),
                ScriptMap map => new MapPairs(iterator, map.GetEnumerator()),
                ScriptHashSet set => new ArrayPairs(iterator, set.GetEnumerator()),
                ScriptUserdata userdata => userdata.Value is System.Collections.IEnumerable sequence
                    ? new UserdataPairs(iterator, sequence.GetEnumerator())
                    : throw new ExecutionException("pairs 只支持继承 IEnumerable 的类"),
                ScriptInstance instance => new StringMapPairs(iterator, Named(instance)),
                ScriptType type => new StringMapPairs(iterator, Named(type)),
                ScriptGlobal global => new StringMapPairs(iterator, global.GetEnumerator()),
                _ => throw new ExecutionException("pairs 必须用于 array, map, type, global 或者 继承 IEnumerable 的 userdata 类型"),
            };
            iterator.SetNext(step);
            return new ScriptValue(iterator);
        }

        /// <summary>
        /// The parameter type selects the string-keyed enumeration through the interface, whatever
        /// other GetEnumerator the argument's class may declare.
        /// </summary>
        private static IEnumerator<KeyValuePair<string, ScriptValue>> Named(IEnumerable<KeyValuePair<string, ScriptValue>> members) =>
            members.GetEnumerator();
    }

    private sealed class gc(Script script) : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // Read before ClearStack, so the flag cannot depend on what that call does to the
            // argument buffer.
            var full = Arg(args, length).IsTrue;
            script.ClearStack();
            // A blocking, compacting collection of all generations, which can be slow; it runs
            // only when the script passes true, and otherwise only the engine's stack is cleared.
            if (full) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
            return ScriptValue.Null;
        }
    }

    private sealed class clearVariables : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // Arguments that are not script instances are skipped without an error, so one call
            // may mix them.
            for (var i = 0; i < length; i++) args[i].Get<ScriptInstanceBase>()?.ClearVariables();
            return ScriptValue.Null;
        }
    }

    private sealed class require(Script script) : OrvexHandle
    {
        /// <summary>
        /// The result of LoadFile becomes the result of the call, so a loaded file can hand a value
        /// to the script that required it.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) =>
            script.LoadFile(Arg(args, length).ToString(), null);
    }

    private sealed class pushSearch(Script script) : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            script.PushSearchPath(Arg(args, length).ToString());
            return ScriptValue.Null;
        }
    }

    // ---- type tests

    private sealed class isNull : OrvexHandle
    {
        /// <summary>
        /// A call without arguments answers true, since the missing argument reads as null.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Arg(args, length).IsNull);
    }

    private sealed class isBoolean : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // True and false are two separate value kinds, not one kind with a payload, so both
            // have to be asked for.
            var value = Arg(args, length);
            return new ScriptValue(value.IsTrue || value.IsFalse);
        }
    }

    private sealed class isNumber : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Arg(args, length).IsNumber);
    }

    private sealed class isDouble : OrvexHandle
    {
        /// <summary>
        /// Compares the stored kind, not the numeric value: 3 held as a double is a double here and
        /// not a long.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) =>
            new(Arg(args, length).valueType == ScriptValue.doubleValueType);
    }

    private sealed class isLong : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) =>
            new(Arg(args, length).valueType == ScriptValue.longValueType);
    }

    private sealed class isString : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Arg(args, length).IsString);
    }

    private sealed class isFunction : OrvexHandle
    {
        /// <summary>
        /// The pattern is false for null, so a value that holds no script object answers false
        /// instead of failing. The array, map, userdata, type and instance tests below work the
        /// same way.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Arg(args, length).Get() is ScriptFunction);
    }

    private sealed class isArray : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Arg(args, length).Get() is ScriptArray);
    }

    private sealed class isMap : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Arg(args, length).Get() is ScriptMap);
    }

    /// <summary>
    /// Classes derived from ScriptUserdata match too, so the wrappers of enum types, for instance,
    /// also answer true.
    /// </summary>
    private sealed class isUserdata : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Arg(args, length).Get() is ScriptUserdata);
    }

    /// <summary>
    /// Asks for ScriptType, the script-side type object that setPrototype accepts as a prototype
    /// and getBase walks through.
    /// </summary>
    private sealed class isType : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Arg(args, length).Get() is ScriptType);
    }

    private sealed class isInstance : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Arg(args, length).Get() is ScriptInstance);
    }

    // ---- conversions: script numbers are truncated (low bits for the narrow types), anything else
    // goes through the host conversion

    /// <summary>A conversion of the first argument, by its kind: a 64-bit integer, a double, or any other value.</summary>
    private abstract class Conversion : OrvexHandle
    {
        /// <summary>
        /// Only the two script number kinds take the fast paths. Texts, booleans, null and wrapped
        /// host objects all go to FromHost, where a null value converts to zero instead of failing.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            var value = Arg(args, length);
            return value.valueType switch
            {
                ScriptValue.longValueType => FromLong(value.longValue),
                ScriptValue.doubleValueType => FromDouble(value.doubleValue),
                _ => FromHost(value.Value),
            };
        }

        /// <summary>
        /// No override checks the range: integer targets keep the low bits, and float or double may
        /// lose digits. Decimal can hold any long exactly.
        /// </summary>
        protected abstract ScriptValue FromLong(long value);

        /// <summary>
        /// The targets narrower than 32 bits first become an int and then lose their high bits; the
        /// wider integer targets use a helper of their own size. Decimal is the one override that
        /// goes through the host conversion and can therefore fail.
        /// </summary>
        protected abstract ScriptValue FromDouble(double value);

        /// <summary>
        /// Unlike the number paths, this one can throw: a text that does not parse or a value
        /// outside the target range reaches the script as an error rather than being cut to fit.
        /// </summary>
        protected abstract ScriptValue FromHost(object? value);
    }

    private sealed class toInt8 : Conversion
    {
        /// <summary>
        /// 200 gives -56, which is 200 - 256, and 300 gives 44.
        /// </summary>
        protected override ScriptValue FromLong(long value) => new(unchecked((sbyte)value));
        /// <summary>
        /// 200.7 is first truncated to 200 and then wraps to -56, the same answer as for the
        /// integer 200.
        /// </summary>
        protected override ScriptValue FromDouble(double value) => new(unchecked((sbyte)ScriptValue.DoubleToInt32(value)));
        /// <summary>
        /// The text "200" fails with an overflow here, although the number 200 wraps to -56.
        /// </summary>
        protected override ScriptValue FromHost(object? value) => new(HostConversion.ToSByte(value));
    }

    private sealed class toUint8 : Conversion
    {
        /// <summary>
        /// 300 gives 44 and -1 gives 255.
        /// </summary>
        protected override ScriptValue FromLong(long value) => new(unchecked((byte)value));
        protected override ScriptValue FromDouble(double value) => new(unchecked((byte)ScriptValue.DoubleToInt32(value)));
        protected override ScriptValue FromHost(object? value) => new(HostConversion.ToByte(value));
    }

    private sealed class toInt16 : Conversion
    {
        /// <summary>
        /// 40000 gives -25536, which is 40000 - 65536.
        /// </summary>
        protected override ScriptValue FromLong(long value) => new(unchecked((short)value));
        protected override ScriptValue FromDouble(double value) => new(unchecked((short)ScriptValue.DoubleToInt32(value)));
        protected override ScriptValue FromHost(object? value) => new(HostConversion.ToInt16(value));
    }

    private sealed class toUint16 : Conversion
    {
        /// <summary>
        /// 70000 gives 4464, which is 70000 - 65536, and -1 gives 65535.
        /// </summary>
        protected override ScriptValue FromLong(long value) => new(unchecked((ushort)value));
        protected override ScriptValue FromDouble(double value) => new(unchecked((ushort)ScriptValue.DoubleToInt32(value)));
        protected override ScriptValue FromHost(object? value) => new(HostConversion.ToUInt16(value));
    }

    private sealed class toInt32 : Conversion
    {
        /// <summary>
        /// 3000000000 gives -1294967296, which is 3000000000 - 4294967296.
        /// </summary>
        protected override ScriptValue FromLong(long value) => new(unchecked((int)value));
        protected override ScriptValue FromDouble(double value) => new(ScriptValue.DoubleToInt32(value));
        protected override ScriptValue FromHost(object? value) => new(HostConversion.ToInt32(value));
    }

    private sealed class toUint32 : Conversion
    {
        /// <summary>
        /// -1 gives 4294967295.
        /// </summary>
        protected override ScriptValue FromLong(long value) => new(unchecked((uint)value));
        /// <summary>
        /// Uses an unsigned helper, because an int cannot represent the upper half of the range,
        /// 2147483648 to 4294967295.
        /// </summary>
        protected override ScriptValue FromDouble(double value) => new(OrvexUtil.DoubleToUInt32(value));
        protected override ScriptValue FromHost(object? value) => new(HostConversion.ToUInt32(value));
    }

    private sealed class toInt64 : Conversion
    {
        protected override ScriptValue FromLong(long value) => new(value);
        protected override ScriptValue FromDouble(double value) => new(ScriptValue.DoubleToInt64(value));
        protected override ScriptValue FromHost(object? value) => new(HostConversion.ToInt64(value));
    }

    private sealed class toUint64 : Conversion
    {
        /// <summary>
        /// The bits stay as they are, so -1 gives 18446744073709551615.
        /// </summary>
        protected override ScriptValue FromLong(long value) => new(unchecked((ulong)value));
        protected override ScriptValue FromDouble(double value) => new(ScriptValue.DoubleToUInt64(value));
        protected override ScriptValue FromHost(object? value) => new(HostConversion.ToUInt64(value));
    }

    private sealed class toBool : OrvexHandle
    {
        /// <summary>
        /// Needs no branch by kind, since the host rule covers numbers as well: zero and null are
        /// false and any other number is true. A text must be "true" or "false" in any letter case;
        /// "1" fails.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) =>
            new(HostConversion.ToBoolean(Arg(args, length).Value));
    }

    private sealed class toChar : Conversion
    {
        /// <summary>
        /// 65 gives 'A', and so does 65601, which is 65536 + 65.
        /// </summary>
        protected override ScriptValue FromLong(long value) => new(unchecked((char)value));
        protected override ScriptValue FromDouble(double value) => new(unchecked((char)ScriptValue.DoubleToInt32(value)));
        /// <summary>
        /// A text must be exactly one character long; "AB" or an empty text fails.
        /// </summary>
        protected override ScriptValue FromHost(object? value) => new(HostConversion.ToChar(value));
    }

    private sealed class toFloat : Conversion
    {
        /// <summary>
        /// A float has 24 significant bits, so 16777217 becomes 16777216.
        /// </summary>
        protected override ScriptValue FromLong(long value) => new((float)value);
        /// <summary>
        /// A double too large for a float becomes infinity instead of failing, for example 1e39.
        /// </summary>
        protected override ScriptValue FromDouble(double value) => new((float)value);
        protected override ScriptValue FromHost(object? value) => new(HostConversion.ToSingle(value));
    }

    private sealed class toDecimal : Conversion
    {
        protected override ScriptValue FromLong(long value) => new((decimal)value);
        /// <summary>
        /// Fails for NaN, infinities and values beyond the decimal range. The host conversion keeps
        /// about 15 significant digits, so 0.30000000000000004 becomes 0.3.
        /// </summary>
        protected override ScriptValue FromDouble(double value) => new(HostConversion.ToDecimal(value));
        protected override ScriptValue FromHost(object? value) => new(HostConversion.ToDecimal(value));
    }

    private sealed class toNumber : Conversion
    {
        /// <summary>
        /// Exact up to 2 to the power 53; above that neighbouring integers merge, so
        /// 9007199254740993 becomes 9007199254740992.
        /// </summary>
        protected override ScriptValue FromLong(long value) => new((double)value);
        protected override ScriptValue FromDouble(double value) => new(value);
        /// <summary>
        /// Under the invariant culture the point is the decimal separator and a comma only groups
        /// digits: "3.5" is 3.5 and "1,500" is 1500.
        /// </summary>
        protected override ScriptValue FromHost(object? value) => new(HostConversion.ToDouble(value));
    }

    private sealed class toEnum : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // Only the enum type wrapper is accepted; an enum value, or the wrapper of some other
            // host type, is refused before the second argument is looked at.
            var type = Arg(args, length).Get<ScriptUserdataEnumType>()?.Type
                ?? throw new InvalidCastException("toEnum needs an enum type, not " + Arg(args, length).ValueTypeName);
            var value = OrvexUtil.GetArgs(args, 1, length);
            // A text may be a member name, several names joined by commas, or a number, and an
            // unknown name throws. A true third argument ignores letter case; the count is tested
            // first so that a stale buffer entry cannot switch this on.
            if (value.IsString)
                return ScriptValue.CreateValue(Enum.Parse(type, value.stringValue, length > 2 && args[2].IsTrue));
            // Enum.ToObject does not ask whether a member has this value, so a number without a
            // matching name still gives an enum value.
            return ScriptValue.CreateValue(Enum.ToObject(type, value.ToLong()));
        }
    }

    private sealed class toString : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Arg(args, length).ToString());
    }

    // ---- prototypes and objects

    private sealed class typeOf(Script script) : OrvexHandle
    {
        /// <summary>
        /// Answers with the type object of the first argument. For an instance of a class B based
        /// on A that is B, and for the type B itself it is A, because both cases return Prototype.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            var value = Arg(args, length);
            switch (value.valueType)
            {
                case ScriptValue.scriptValueType:
                    switch (value.scriptValue)
                    {
                        case ScriptInstanceBase instance:
                            return new ScriptValue(instance.Prototype);
                        case ScriptType type:
                            return new ScriptValue(type.Prototype);
                        // Catches the remaining script objects, which are answered with the
                        // userdata type registered for the host type they report.
                        case var other:
                            return OrvexTypeManager.GetUserdataType(other.Type);
                    }
                case ScriptValue.doubleValueType:
                // Both number kinds share one type object; isDouble and isLong are the way to tell
                // them apart.
                case ScriptValue.longValueType:
                    return script.TypeNumberValue;
                case ScriptValue.trueValueType:
                case ScriptValue.falseValueType:
                    return script.TypeBooleanValue;
                case ScriptValue.stringValueType:
                    return script.TypeStringValue;
                // Null ends here too, so a call without arguments gives the object type instead of
                // an error.
                default:
                    return script.TypeObjectValue;
            }
        }
    }

    private sealed class setPrototype : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // Both arguments are checked before anything is changed, so a wrong second argument
            // leaves the target as it was.
            var target = Arg(args, length).Get() ?? throw new ExecutionException("setPrototype 第1个参数必须是 ScriptObject");
            var type = OrvexUtil.GetArgs(args, 1, length).Get<ScriptType>() ?? throw new ExecutionException("setPrototype 第2个参数必须是 ScriptType");
            // A target that is a script object but neither a type nor an instance passes the check
            // above and is left unchanged, without an error.
            if (target is ScriptType targetType) targetType.Prototype = type;
            else if (target is ScriptInstanceBase instance) instance.Prototype = type;
            return ScriptValue.Null;
        }
    }

    private sealed class setPropertys : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            var target = Arg(args, length);
            // Without a map there is nothing to set and the target comes back as given, whatever
            // its kind.
            if (OrvexUtil.GetArgs(args, 1, length).Get<ScriptMap>() is not { } map) return target;
            foreach (var (key, value) in map)
            {
                // Properties are named by strings, so map entries with other keys are passed over.
                if (key is not string name) continue;
                // Checked inside the loop, so an unsuitable target fails only when a string-keyed
                // entry turns up, and before any property is written. An empty map with a number
                // as target just returns the number.
                var instance = target.Get<ScriptInstanceBase>()
                    ?? throw new InvalidCastException("setPropertys needs an object with a prototype, not " + target.ValueTypeName);
                instance.SetValue(name, value);
            }
            return target;
        }
    }

    private sealed class getBase : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // An instance needs two steps, to its type and from there to the base, while a type
            // needs one. With B based on A, both an instance of B and B itself give A. Other
            // values have no parent and give null.
            var parent = Arg(args, length).Get() switch
            {
                ScriptInstanceBase instance => instance.Prototype.Prototype,
                ScriptType type => type.Prototype,
                _ => null,
            };
            return new ScriptValue(parent);
        }
    }

    private sealed class clone : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            var value = Arg(args, length);
            // A value that holds no script object is returned as it is, since there is nothing to
            // copy.
            if (value.Get() is not { } source) return value;
            // The flag for Clone is true unless the script passes a second argument that is not
            // true; testing the count first keeps a leftover buffer entry from deciding it.
            return new ScriptValue(source.Clone(length < 2 || args[1].IsTrue));
        }
    }

    // ---- bridge entry points

    private sealed class createArray : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // Every host type value counts: enum and delegate types have their own wrappers, whose value is the type too.
            var type = (Arg(args, length).Get<ScriptUserdata>()?.Value as System.Type)
                ?? throw new InvalidCastException("createArray needs a host type, not " + Arg(args, length).ValueTypeName);
            // The elements start at the default of the type: zero, false or null. A negative
            // length makes Array.CreateInstance throw.
            return ScriptValue.CreateValue(Array.CreateInstance(type, OrvexUtil.GetArgs(args, 1, length).ToInt32()));
        }
    }

    private sealed class pushAssembly : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            var value = Arg(args, length);
            Assembly? assembly;
            if (value.IsString)
            {
                // The try covers the load alone, so an error from PushAssembly below always
                // reaches the script.
                try
                {
                    assembly = Assembly.Load(value.stringValue);
                }
                catch (Exception) when (length > 1 && !args[1].IsTrue)
                {
                    // Reached only when the script passed a second argument that is not true. With
                    // one argument the filter is false and the load error travels on. Nothing is
                    // registered on this path.
                    return ScriptValue.Null;
                }
            }
            else
            {
                // A value that wraps something other than an assembly becomes null here and is
                // passed on as null.
                assembly = value.Value as Assembly;
            }
            OrvexTypeManager.PushAssembly(assembly);
            return ScriptValue.Null;
        }
    }

    private sealed class importType : OrvexHandle
    {
        /// <summary>
        /// Looks the type up by name, whereas typeOf asks the same manager with a host type it
        /// already has.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) =>
            OrvexTypeManager.GetUserdataType(Arg(args, length).ToString());
    }

    private sealed class setFastReflectClass : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // Anything but a binding class registers nothing.
            OrvexTypeManager.SetFastReflectClass(HostType(Arg(args, length)), OrvexUtil.GetArgs(args, 1, length).Value as IOrvexFastReflectClass);
            return ScriptValue.Null;
        }
    }

    private sealed class isFastReflectClass : OrvexHandle
    {
        /// <summary>
        /// HostType accepts a wrapped object as well as a wrapped type, so scripts may ask with
        /// either; anything else fails rather than answering false.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) =>
            new(OrvexTypeManager.IsFastReflectClass(HostType(Arg(args, length))));
    }

    private sealed class importNamespace : OrvexHandle
    {
        /// <summary>
        /// This method only wraps the name and looks nothing up itself, so it does not report a
        /// misspelt namespace.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) =>
            new(new ScriptNamespace(Arg(args, length).ToString()));
    }

    private sealed class importExtension : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            var value = Arg(args, length);
            // A text names the extension class and a type wrapper supplies it directly; any other
            // argument loads nothing and raises no error.
            if (value.IsString) OrvexTypeManager.LoadExtension(value.stringValue);
            else if (value.Get<ScriptUserdataType>() is { } type) OrvexTypeManager.LoadExtension(type.Type);
            return ScriptValue.Null;
        }
    }

    /// <summary>The host types the arguments from position 1 on report; each must be a script object.</summary>
    private static System.Type[] TypeArguments(ScriptValue[] args, int length, string message)
    {
        // The first argument is the generic type or method, so a count of 3 leaves two type
        // arguments. Max avoids a negative array size for a count of 0.
        var types = new System.Type[Math.Max(length - 1, 0)];
        for (var i = 1; i < length; i++)
        {
            // Messages count arguments from 1, hence i + 1: a bad args[1] is reported as argument
            // 2.
            types[i - 1] = args[i].Get()?.Type
                ?? throw new ExecutionException(string.Format(System.Globalization.CultureInfo.InvariantCulture, message, i + 1));
        }
        return types;
    }

    private sealed class genericType : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            var type = Arg(args, length).Get() ?? throw new ExecutionException("generic_type 第1个参数必须是 Type");
            var types = TypeArguments(args, length, "generic_type 第{0}个参数必须是 Type");
            // The argument only supplies its host type; the closed type is built by the object
            // OrvexTypeManager returns for it.
            return OrvexTypeManager.GetType(type.Type).MakeGenericType(types);
        }
    }

    private sealed class genericMethod : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            var function = Arg(args, length).Get<ScriptMethodFunction>() ?? throw new ExecutionException("generic_method 第1个参数必须是函数");
            var types = TypeArguments(args, length, "generic_method 第{0}个参数必须是 Type");
            // The host requires a generic method definition and exactly one type for each of its
            // type parameters, and throws otherwise.
            var method = function.Method.MakeGenericMethod(types);
            // The closed method gets a new function object of the matching kind. Only the method
            // is handed over, so nothing else of the argument function is carried along, and that
            // function itself stays unchanged.
            return method.IsStatic
                ? new ScriptValue(new ScriptStaticMethodFunction(method))
                : new ScriptValue(new ScriptInstanceMethodFunction(method));
        }
    }
}
