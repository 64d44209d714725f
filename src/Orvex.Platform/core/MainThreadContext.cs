using System.Collections.Concurrent;

namespace Platform;

/// <summary>
/// The main thread's synchronisation context: work posted from any thread runs on the main thread in
/// the early update of the next frame, in posting order. Work posted while the queue is being drained
/// waits for the following frame, so a post from posted work cannot starve the frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> m_Queue = new();

    public static MainThreadContext Instance { get; } = new();

    private MainThreadContext() { }

    public int Pending => m_Queue.Count;

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        m_Queue.Enqueue((d, state));
    }

    /// <summary>On the main thread runs at once; elsewhere posts and waits for the main thread to run it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (FrameLoop.IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure is not null) throw new AggregateException(failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    internal void Drain()
    {
        int count = m_Queue.Count;
        while (count-- > 0 && m_Queue.TryDequeue(out var item))
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                PlatformLog.Exception(e);
            }
        }
    }

    internal void Clear() => m_Queue.Clear();
}
