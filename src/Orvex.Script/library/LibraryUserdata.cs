using Orvex.Proto;
using Orvex.Userdata;

// The native-function classes carry their script names, lower case included.
#pragma warning disable CS8981

namespace Orvex.Library;

/// <summary>
/// The table "userdata": host member types, host type tests, script-side static members on host
/// types and host methods bound to a target. A script object's host type is the type it reports.
/// </summary>
public static class LibraryUserdata
{
    public static void Load(Script script)
    {
        script.AddLibrary("userdata", [
            ("fieldTypeOf", new fieldTypeOf()),
            ("isType", new isType()),
            ("extend", new extend()),
            ("bind", new bind()),
        ], 0);
    }

    private static System.Type HostType(ScriptValue value) =>
        (value.Get() ?? throw new ExecutionException("参数必须是 userdata : " + value.ValueTypeName)).Type;

    private sealed class fieldTypeOf : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            var name = args[1].ToString();
            var type = OrvexTypeManager.GetType(HostType(args[0])).GetVariableType(name)
                ?? throw new ExecutionException("找不到变量 : " + name);
            return OrvexTypeManager.GetUserdataType(type);
        }
    }

    private sealed class isType : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            if (length < 2) return ScriptValue.False;
            var value = args[0].Get();
            var type = args[1].Get();
            return ProtoUtil.Bool(value != null && type != null && type.Type.IsAssignableFrom(value.Type));
        }
    }

    private sealed class extend : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            OrvexTypeManager.GetType(HostType(args[0])).SetValue(args[1].ToString(), args[2]);
            return ScriptValue.Null;
        }
    }

    private sealed class bind : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            var method = args[0].Get<ScriptMethodFunction>() ?? throw new ExecutionException("bind 的参数必须是 host 函数 : " + args[0].ValueTypeName);
            return new ScriptValue(method.Bind(args[1]));
        }
    }
}
