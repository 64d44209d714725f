using System.Globalization;
using System.Runtime.ExceptionServices;
using Platform;

/// <summary>
/// Brings a script callback invoked on another thread to the main thread: the script engine and its
/// shared argument buffer are single-threaded. The calling thread posts the call to the main thread,
/// which runs it at its next frame, and waits for the result or the error. The wait ends early, with
/// an error, when the main thread stops running or the calling thread is told to stop.
/// </summary>
public static class MainThreadCall
{
    // How often a waiting thread checks that the main thread still runs frames.
    private const int c_CheckMilliseconds = 50;

    [ThreadStatic] private static CancellationToken t_Stop;

    /// <summary>The calling thread's stop signal: a worker sets it once, and a wait for the main thread ends when it fires.</summary>
    public static CancellationToken StopToken
    {
        get => t_Stop;
        set => t_Stop = value;
    }

    /// <summary>Whether the calling thread is the captured main thread; false on every thread before one is captured.</summary>
    public static bool OnMainThread => MainThreadUtility.MainTheradId != 0 && MainThreadUtility.IsMainThread;

    public static void Run(Action call) => Run<object?>(() =>
    {
        call();
        return null;
    });

    public static T Run<T>(Func<T> call)
    {
        var context = MainThreadUtility.MainSynchronizationContext;
        if (MainThreadUtility.MainTheradId == 0 || context is null || !App.IsPlaying)
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "A script callback was invoked on thread {0}, but no main thread is running to call the script on.", Environment.CurrentManagedThreadId));
        var pending = new Pending<T>(call);
        context.Post(static state => ((Pending<T>)state!).RunOnMain(), pending);
        try
        {
            while (!pending.Done.Wait(c_CheckMilliseconds, t_Stop))
            {
                if (!App.IsPlaying && pending.Abandon())
                    throw new InvalidOperationException("The main thread stopped before it ran a script callback posted to it.");
            }
        }
        catch (OperationCanceledException)
        {
            pending.Abandon();
            throw;
        }
        pending.Done.Dispose();
        if (pending.Failure != null) ExceptionDispatchInfo.Throw(pending.Failure);
        return pending.Result;
    }

    private sealed class Pending<T>
    {
        private const int c_Waiting = 0, c_Running = 1, c_Abandoned = 2;

        private readonly Func<T> m_Call;
        private int m_State;
        public readonly ManualResetEventSlim Done = new();
        public T Result = default!;
        public Exception? Failure;

        public Pending(Func<T> call) => m_Call = call;

        // A call whose caller gave up waiting is not run: nobody would see its result.
        public void RunOnMain()
        {
            if (Interlocked.CompareExchange(ref m_State, c_Running, c_Waiting) != c_Waiting) return;
            try
            {
                Result = m_Call();
            }
            catch (Exception e)
            {
                Failure = e;
            }
            finally
            {
                Done.Set();
            }
        }

        /// <summary>True when the call had not started; a call already running finishes on its own.</summary>
        public bool Abandon() => Interlocked.CompareExchange(ref m_State, c_Abandoned, c_Waiting) == c_Waiting;
    }
}
