/*
 * Exposes a host StringBuilder to scripts as an object with callable members. Load registers one
 * handler object per script name on the given type. Handlers keep no state, so the same instances
 * serve every builder: the receiver of each call supplies the StringBuilder through Self. Handlers
 * fetch the builder first, then read the arguments, and only then change the text in place. The
 * inserting and appending members turn values into text through HostText, while replace uses the
 * script's own ToString.
 */
using System.Globalization;
using System.Text;
using Orvex.Runtime;

// The native-function classes carry their script names, lower case included.
#pragma warning disable CS8981

namespace Orvex.Proto;

/// <summary>
/// The members of string builders; all but "length" return the builder, so calls chain. Appended
/// values are written as the host text of their host value (nothing for null, "True" and "False"
/// for booleans), unlike the text forms that "format" and "join" write.
/// </summary>
public static class ProtoStringBuilder
{
    public static ScriptType Load(Script script, ScriptType type)
    {
        type.SetFunctions(script, [
            ("length", new length()),
            ("setLength", new setLength()),
            ("clear", new clear()),
            ("append", new append()),
            ("appendFormat", new appendFormat()),
            ("insert", new insert()),
            ("remove", new remove()),
            ("replace", new replace()),
        ]);
        return type;
    }

    /// <summary>
    /// A receiver that is not a ScriptStringBuilder ends in an ExecutionException here, before an
    /// argument is converted or a text changed.
    /// </summary>
    private static StringBuilder Self(ScriptValue thisObject) =>
        ProtoUtil.Receiver<ScriptStringBuilder>(thisObject, "StringBuilder").Builder;

    /// <summary>The host text of a value's host value; null writes nothing.</summary>
    private static string? HostText(ScriptValue value) => value.valueType switch
    {
        ScriptValue.nullValueType => null,
        ScriptValue.trueValueType => "True",
        ScriptValue.falseValueType => "False",
        ScriptValue.doubleValueType or ScriptValue.longValueType or ScriptValue.stringValueType => value.ToString(),
        _ => value.Value switch
        {
            null => null,
            IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
            var host => host.ToString(),
        },
    };

    private sealed class length : OrvexHandle
    {
        /// <summary>
        /// The cast makes the count a script double, the same form ProtoUtil.Number gives to
        /// counts.
        /// </summary>
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) => new((double)Self(thisObject).Length);
    }

    private sealed class setLength : OrvexHandle
    {
        /// <summary>
        /// A smaller length cuts the tail: "abc" set to 2 leaves "ab". A negative one makes
        /// StringBuilder throw ArgumentOutOfRangeException.
        /// </summary>
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            // Growing pads with U+0000.
            Self(thisObject).Length = OrvexUtil.GetArgs(args, 0, length).ToInt32();
            return thisObject;
        }
    }

    private sealed class clear : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            Self(thisObject).Clear();
            return thisObject;
        }
    }

    private sealed class append : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var builder = Self(thisObject);
            // Texts of objects may run script code, which reuses the shared buffer.
            args = ScriptArray.Detach(args, length);
            // Bounded by length, because entries past it are not arguments of this call. Each text
            // is appended before the next is made, so an error in a later one leaves the earlier
            // ones in place; "a", null, true appends "aTrue".
            for (var i = 0; i < length; i++) builder.Append(HostText(args[i]));
            return thisObject;
        }
    }

    private sealed class appendFormat : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var builder = Self(thisObject);
            var format = OrvexUtil.GetArgsThrow(args, 0, length);
            // Starts at 1 because argument 0 is the format. The values are gathered before the
            // format is turned into text.
            var values = ProtoString.FormatValues(args, 1, length);
            builder.AppendFormat(ProtoString.CompositeFormatter.Instance, format.ToString(), values);
            return thisObject;
        }
    }

    private sealed class insert : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var builder = Self(thisObject);
            var index = OrvexUtil.GetArgs(args, 0, length).ToInt32();
            var text = HostText(OrvexUtil.GetArgs(args, 1, length));
            // The unsigned compare refuses both ends at once, since -1 becomes 4294967295. An
            // index equal to the length passes and appends. The check follows HostText because
            // making the text may run script code that changes the builder's length.
            if ((uint)index > (uint)builder.Length)
                throw new ArgumentOutOfRangeException(nameof(index), index, "StringBuilder.insert index outside 0 to length");
            builder.Insert(index, text);
            return thisObject;
        }
    }

    private sealed class remove : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var builder = Self(thisObject);
            // Takes a start and a count, so 1 and 2 turn "abcd" into "ad". A range reaching
            // outside the text throws ArgumentOutOfRangeException.
            builder.Remove(OrvexUtil.GetArgs(args, 0, length).ToInt32(), OrvexUtil.GetArgs(args, 1, length).ToInt32());
            return thisObject;
        }
    }

    private sealed class replace : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var builder = Self(thisObject);
            var oldValue = OrvexUtil.GetArgs(args, 0, length).ToString();
            var newValue = OrvexUtil.GetArgs(args, 1, length).ToString();
            // StringBuilder.Replace rejects an empty search text with an ArgumentException;
            // testing first gives scripts the engine's own error type.
            if (oldValue.Length == 0) throw new ExecutionException("StringBuilder.replace 被替换的字符串不能为空");
            builder.Replace(oldValue, newValue);
            return thisObject;
        }
    }
}
