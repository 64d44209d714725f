namespace Orvex.Runtime;

/// <summary>Decides how long a coroutine waits on a value it yielded that is not an iterator.</summary>
public interface ICoroutineProcessor
{
    /// <summary>The value the innermost iterator yielded, given at every step it waits.</summary>
    void SetCurrent(object current);

    /// <summary>True to keep waiting; false when the wait is over, with its result.</summary>
    bool MoveNext(out ScriptValue result);

    /// <summary>
    /// Whether a yielded host iterator is a handle this processor waits on itself (and whose result it
    /// gives the script) instead of one the scheduler runs as a nested iterator.
    /// </summary>
    bool Awaits(object current) => false;
}
