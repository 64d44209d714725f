namespace Orvex.Runtime;

/// <summary>An awaitable that asks a script function at each check; done only when it answers exactly true.</summary>
public sealed class CoroutinePoll : ICoroutine
{
    private readonly ScriptValue function;
    private readonly ScriptValue result;

    public CoroutinePoll(ScriptValue function, ScriptValue result)
    {
        this.function = function;
        this.result = result;
    }

    public bool IsDone => function.Call(ScriptValue.Null).valueType == ScriptValue.trueValueType;

    public ScriptValue Result => result.Call(ScriptValue.Null);
}
