namespace Orvex.Runtime;

/// <summary>Waits on awaitables (<see cref="ICoroutine"/>) until they are done; any other value is no wait.</summary>
public class DefaultCoroutineProcessor : ICoroutineProcessor
{
    private ICoroutine? coroutine;

    public void SetCurrent(object current)
    {
        if (!ReferenceEquals(current, coroutine)) coroutine = current as ICoroutine;
    }

    public bool MoveNext(out ScriptValue result)
    {
        result = ScriptValue.Null;
        if (coroutine == null) return false;
        if (!coroutine.IsDone) return true;
        result = coroutine.Result;
        coroutine = null;
        return false;
    }
}
