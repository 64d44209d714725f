namespace Orvex.Runtime;

/// <summary>An awaitable completed explicitly, by a script or the host.</summary>
public sealed class CoroutineEpoll : ICoroutine
{
    public bool IsDone { get; set; }

    public ScriptValue Result { get; set; }

    public void Done(ScriptValue result)
    {
        IsDone = true;
        Result = result;
    }
}
