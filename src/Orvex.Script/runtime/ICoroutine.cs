namespace Orvex.Runtime;

/// <summary>Something an asynchronous function can await: done once, then read for its result.</summary>
public interface ICoroutine
{
    bool IsDone { get; }

    ScriptValue Result { get; }
}
