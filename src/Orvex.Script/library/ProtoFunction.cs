/*
 * Registers the script members of function values: bind and bindObject set and read the object a
 * function is bound to, while call runs the receiver with an explicit self object taken from its
 * first argument.
 */
using Orvex.Function;
using Orvex.Runtime;

// The native-function classes carry their script names, lower case included.
#pragma warning disable CS8981

namespace Orvex.Proto;

/// <summary>The members of function values.</summary>
public static class ProtoFunction
{
    public static ScriptType Load(Script script, ScriptType type)
    {
        type.SetFunctions(script, [
            ("bind", new bind()),
            ("bindObject", new bindObject()),
            ("call", new call()),
        ]);
        return type;
    }

    private sealed class bind : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) =>
            new(ProtoUtil.Receiver<ScriptFunction>(thisObject, "Function").SetBindObject(OrvexUtil.GetArgs(args, 0, length)));
    }

    private sealed class bindObject : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) =>
            ProtoUtil.Receiver<ScriptFunction>(thisObject, "Function").BindObject;
    }

    private sealed class call : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            // Must come before the shift, which overwrites index 0, and must reject a missing
            // argument, since length 0 would make the copy count -1.
            var self = OrvexUtil.GetArgsThrow(args, 0, length);
            // The callee sees the remaining arguments from index 0 on.
            Array.Copy(args, 1, args, 0, length - 1);
            // call(o, 1, 2) arrives with length 3 and goes on with self o and length 2; the
            // leftover last slot lies beyond that length.
            return thisObject.Call(self, args, length - 1);
        }
    }
}
