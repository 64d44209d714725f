/// <summary>
/// One dedicated worker thread that runs a handler once, or forever with a pause before each run.
/// Handlers must not touch script or engine objects; a script function made into a handler is run on
/// the main thread while the worker waits. <see cref="Destroy"/> stops the thread cooperatively: the
/// periodic loop ends at once, a waiting script call is given up, and a long handler checks
/// <see cref="IsStopping"/>.
/// </summary>
public class ThreadPool
{
    public ThreadHandler? mHandler;

    /// <summary>Milliseconds of sleep before each run of the periodic form; at least 1.</summary>
    public int mPeriodic;

    public Thread? mThread;

    private readonly CancellationTokenSource m_Stop = new();

    private ThreadPool(ThreadHandler? handler, int periodic)
    {
        mHandler = handler;
        mPeriodic = periodic;
    }

    /// <summary>Whether <see cref="Destroy"/> was called: a running handler should return soon.</summary>
    public bool IsStopping => m_Stop.IsCancellationRequested;

    /// <summary>A thread that runs the handler once and ends.</summary>
    public static ThreadPool CreateThread(ThreadHandler? handler)
    {
        var pool = new ThreadPool(handler, 0);
        pool.Start(pool.RunOnce);
        return pool;
    }

    /// <summary>A thread that sleeps the period (at least 1 ms), runs the handler, and again until destroyed.</summary>
    public static ThreadPool CreatePeriodicThread(ThreadHandler? handler, int periodic)
    {
        var pool = new ThreadPool(handler, Math.Max(periodic, 1));
        pool.Start(pool.RunPeriodic);
        return pool;
    }

    /// <summary>Asks the thread to stop and forgets it; the handler is not cut off where it is.</summary>
    public void Destroy()
    {
        if (mThread is { IsAlive: true }) m_Stop.Cancel();
        mThread = null;
    }

    private void Start(ThreadStart body)
    {
        mThread = new Thread(body) { IsBackground = true, Name = "ThreadPool" };
        mThread.Start();
    }

    private void RunOnce()
    {
        MainThreadCall.StopToken = m_Stop.Token;
        Run(mHandler);
    }

    private void RunPeriodic()
    {
        MainThreadCall.StopToken = m_Stop.Token;
        var stop = m_Stop.Token;
        while (!stop.WaitHandle.WaitOne(mPeriodic))
        {
            if (!Run(mHandler)) return;
        }
    }

    // A handler failure ends its thread; the reason is logged rather than lost with the thread.
    private bool Run(ThreadHandler? handler)
    {
        if (handler is null) return true;
        try
        {
            handler();
            return true;
        }
        catch (OperationCanceledException) when (IsStopping)
        {
            return false;
        }
        catch (Exception e)
        {
            logger.error("ThreadPool handler failed : " + e);
            return false;
        }
    }
}
