using System.Runtime.CompilerServices;

/// <summary>The typed form of <see cref="Awaiter"/>; the HTTP forms use (errorCode, error, bytes).</summary>
public class Awaiter<T> : INotifyCompletion
{
    public T result = default!;
    public readonly List<Action> continuation = new();

    public bool IsCompleted { get; private set; }

    public Awaiter<T> GetAwaiter() => this;

    public T GetResult() => result;

    public void OnCompleted(Action continuation) => this.continuation.Add(continuation);

    public void Completed(T result)
    {
        this.result = result;
        IsCompleted = true;
        for (int i = 0, n = continuation.Count; i < n; i++)
            continuation[i]();
    }
}
