namespace Platform;

/// <summary>
/// Work that finishes in a later frame (a load, a request). Routines can yield it; <see cref="Completed"/>
/// runs on the main thread when it finishes (at once for handlers added afterwards).
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? m_Completed;
    private volatile bool m_Done;
    private float m_Progress;

    public bool IsDone => m_Done;

    /// <summary>From 0 to 1; 1 once done.</summary>
    public float Progress
    {
        get => m_Done ? 1f : m_Progress;
        protected set => m_Progress = Math.Clamp(value, 0f, 1f);
    }

    public event Action<AsyncOperation>? Completed
    {
        add
        {
            if (value is null) return;
            if (m_Done) Invoke(value);
            else m_Completed += value;
        }
        remove => m_Completed -= value;
    }

    /// <summary>Marks the operation finished and runs the completion handlers; main thread only, once.</summary>
    public void Finish()
    {
        if (m_Done) return;
        m_Progress = 1f;
        m_Done = true;
        var handlers = m_Completed;
        m_Completed = null;
        if (handlers is not null) Invoke(handlers);
    }

    public void ReportProgress(float progress) => Progress = progress;

    private void Invoke(Action<AsyncOperation> handlers)
    {
        try
        {
            handlers(this);
        }
        catch (Exception e)
        {
            PlatformLog.Exception(e);
        }
    }
}
