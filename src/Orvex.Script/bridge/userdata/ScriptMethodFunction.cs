namespace Orvex.Userdata;

/// <summary>
/// A host overload set seen by scripts as a callable value. Not a script function: a host method
/// never becomes a host delegate.
/// </summary>
public abstract class ScriptMethodFunction : ScriptObject
{
    public readonly UserdataMethod Method;

    protected ScriptMethodFunction(UserdataMethod method) => Method = method;

    /// <summary>A new function over the same overload set whose target is fixed to the value's host value.</summary>
    public ScriptInstanceBindMethodFunction Bind(ScriptValue value) => new(Method, value.Value);
}
