namespace Orvex.Runtime;

/// <summary>An awaitable over a host predicate; its result is always null.</summary>
public sealed class CoroutineFuncPoll : ICoroutine
{
    private readonly Func<bool> function;

    public CoroutineFuncPoll(Func<bool> function) => this.function = function;

    public bool IsDone => function();

    public ScriptValue Result => ScriptValue.Null;
}
