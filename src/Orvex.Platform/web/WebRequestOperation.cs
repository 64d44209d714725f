namespace Platform.Web;

/// <summary>The running send of one <see cref="WebRequest"/>, for routines to wait on.</summary>
public sealed class WebRequestOperation
{
    Action<WebRequestOperation>? m_Completed;

    internal WebRequestOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }

    public bool IsDone => Request.IsDone;

    public float Progress => Request.DownloadProgress;

    /// <summary>Called on the main thread when the request is done; at once when it already is.</summary>
    public event Action<WebRequestOperation> Completed
    {
        add
        {
            if (IsDone)
                value(this);
            else
                m_Completed += value;
        }
        remove => m_Completed -= value;
    }

    internal void RaiseCompleted()
    {
        var completed = m_Completed;
        m_Completed = null;
        completed?.Invoke(this);
    }
}
