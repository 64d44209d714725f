using System.Runtime.CompilerServices;

/// <summary>
/// An awaitable result holder. <see cref="Completed(object)"/> stores the result and calls every
/// continuation in order on the calling thread; the list is kept, so a second completion calls them again.
/// </summary>
public class Awaiter : INotifyCompletion
{
    public object? result;
    public readonly List<Action> continuation = new();

    public bool IsCompleted { get; private set; }

    public Awaiter GetAwaiter() => this;

    public object? GetResult() => result;

    public void OnCompleted(Action continuation) => this.continuation.Add(continuation);

    public void Completed() => Completed(null);

    public void Completed(object? result)
    {
        this.result = result;
        IsCompleted = true;
        // Continuations added by a continuation wait for the next completion.
        for (int i = 0, n = continuation.Count; i < n; i++)
            continuation[i]();
    }
}
