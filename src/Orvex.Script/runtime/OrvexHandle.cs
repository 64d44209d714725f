namespace Orvex;

/// <summary>
/// A native function callable from scripts. Only the first <paramref name="length"/> entries of
/// <paramref name="Parameters"/> are arguments; the array is usually the shared argument buffer and
/// must not be kept beyond the call.
/// </summary>
public interface OrvexHandle
{
    ScriptValue Call(ScriptValue obj, ScriptValue[] Parameters, int length);
}
