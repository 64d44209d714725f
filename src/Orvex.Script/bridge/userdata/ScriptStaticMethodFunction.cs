/*
 * Calls a host overload set as static, with no target, so the call's thisObject is ignored;
 * UserdataType caches one per name.
 */
namespace Orvex.Userdata;

public class ScriptStaticMethodFunction : ScriptMethodFunction
{
    public ScriptStaticMethodFunction(UserdataMethod method) : base(method) { }

    public override string ToString() => "静态函数 " + Method;

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length) =>
        Method.CallValue(true, null, parameters, length);
}
