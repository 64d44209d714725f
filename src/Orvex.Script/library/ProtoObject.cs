/*
 * Gives scripts a text form, a hash code, a type test, an identity test and a way to add a
 * computed property to a class. Load registers one handler for each; only instanceOf keeps state,
 * the engine, whose type values stand for numbers, booleans and texts. The handlers toString,
 * getHashCode and instanceOf work on the receiver, while referenceEquals and addGetProperty ignore
 * it and take their input from the arguments.
 */
using Orvex.Function;
using Orvex.Runtime;
using Orvex.Userdata;

// The native-function classes carry their script names, lower case included.
#pragma warning disable CS8981

namespace Orvex.Proto;

/// <summary>
/// The members of "Object", the root of every prototype chain: every value, numbers and texts
/// included, reaches them.
/// </summary>
public static class ProtoObject
{
    public static ScriptType Load(Script script, ScriptType type)
    {
        type.SetFunctions(script, [
            ("toString", new toString()),
            ("getHashCode", new getHashCode()),
            ("instanceOf", new instanceOf(script)),
            ("referenceEquals", new referenceEquals()),
            ("addGetProperty", new addGetProperty()),
        ]);
        return type;
    }

    private sealed class toString : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) => new(thisObject.ToString());
    }

    private sealed class getHashCode : OrvexHandle
    {
        /// <summary>
        /// A 32-bit hash fits a double exactly, so distinct hashes stay distinct.
        /// </summary>
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) => new((double)thisObject.GetHashCode());
    }

    private sealed class instanceOf(Script script) : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var target = OrvexUtil.GetArgs(args, 0, length);
            // The switch is on the type of the receiver, not on the receiver: script types are
            // compared along the prototype chain, host types by assignability.
            switch (TypeOf(thisObject).objectValue)
            {
                case ScriptType type:
                    // A class counts as an instance of itself and of each of its ancestors.
                    for (var current = type; current != null; current = current.Prototype)
                    {
                        // With class B derived from A, an instance of B tries B, then A, and
                        // matches either. A target that is no class matches nothing and gives
                        // false here, while the host branch below throws.
                        if (target.valueType == ScriptValue.scriptValueType && ReferenceEquals(current, target.objectValue))
                            return ScriptValue.True;
                    }
                    return ScriptValue.False;
                case ScriptUserdata { Value: System.Type hostType }:
                    if (target.objectValue is not ScriptUserdata { Value: System.Type targetType })
                        throw new ExecutionException("instanceOf 参数必须是类型 : " + target.ValueTypeName);
                    // The target is the wider side: a host string is an instance of System.Object
                    // because Object can be assigned from String, not the other way round.
                    return ProtoUtil.Bool(targetType.IsAssignableFrom(hostType));
                default:
                    return ScriptValue.False;
            }
        }

        private ScriptValue TypeOf(ScriptValue value)
        {
            switch (value.valueType)
            {
                case ScriptValue.scriptValueType:
                    // An instance answers with its class, and a class with itself, which lets the
                    // chain walk start at the class. Other objects are judged by their host type.
                    return value.scriptValue switch
                    {
                        ScriptInstanceBase instance => new ScriptValue(instance.Prototype),
                        ScriptType => value,
                        var obj => OrvexTypeManager.GetUserdataType(obj.Type),
                    };
                case ScriptValue.doubleValueType:
                case ScriptValue.longValueType: return script.TypeNumberValue;
                case ScriptValue.trueValueType:
                case ScriptValue.falseValueType: return script.TypeBooleanValue;
                case ScriptValue.stringValueType: return script.TypeStringValue;
                // Kinds without a type of their own, null among them, count as Object.
                default: return script.TypeObjectValue;
            }
        }
    }

    private sealed class referenceEquals : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var a = OrvexUtil.GetArgs(args, 0, length);
            var b = OrvexUtil.GetArgs(args, 1, length);
            // Numbers and booleans have no identity: each stands for a fresh host object.
            if (IsValueKind(a) || IsValueKind(b)) return ScriptValue.False;
            // Two texts with the same characters are equal here only if they are the same string
            // object.
            return ProtoUtil.Bool(ReferenceEquals(a.Value, b.Value));
        }

        /// <summary>
        /// The test is a range, so it relies on the order of the kind constants: numbers and
        /// booleans must lie between these two, and a new kind placed between them would count as
        /// one without identity.
        /// </summary>
        private static bool IsValueKind(ScriptValue value) =>
            value.valueType is >= ScriptValue.doubleValueType and <= ScriptValue.falseValueType;
    }

    private sealed class addGetProperty : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var type = ProtoUtil.Receiver<ScriptType>(OrvexUtil.GetArgs(args, 0, length), "Class");
            // The name is the argument's text form, so it need not be a string.
            var name = OrvexUtil.GetArgs(args, 1, length).ToString();
            // Anything but a function registers an absent getter: reading the property then fails
            // with the missing-getter error.
            type.AddGetProperty(name, OrvexUtil.GetArgs(args, 2, length).Get<ScriptFunction>()!);
            return ScriptValue.Null;
        }
    }
}
