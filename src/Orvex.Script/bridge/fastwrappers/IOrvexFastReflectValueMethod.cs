namespace Orvex;

/// <summary>
/// A generated dispatcher that can also read its arguments straight from script values, so the
/// common call boxes nothing. It declines (false) for any overload or argument it does not convert
/// exactly as <see cref="OrvexUtil.ChangeType"/> would; the boxed <see cref="IOrvexFastReflectMethod.Call"/> then runs.
/// </summary>
public interface IOrvexFastReflectValueMethod : IOrvexFastReflectMethod
{
    bool TryCall(object? target, int methodIndex, ScriptValue[] args, int length, out ScriptValue result);
}
