namespace Orvex.Userdata;

/// <summary>Shared by every instance of the type: the target is the call's `this`.</summary>
public class ScriptInstanceMethodFunction : ScriptMethodFunction
{
    public ScriptInstanceMethodFunction(UserdataMethod method) : base(method) { }

    public override string ToString() => "实例函数 " + Method;

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length) =>
        Method.CallValue(false, thisObject.Value, parameters, length);
}
