using System.Net.Http.Headers;

namespace Platform.Web;

/// <summary>
/// Where a request's response body goes. The request's I/O opens and closes the sink on a worker
/// thread; what the target shows to callers is set on the main thread when completion is observed.
/// A target serves one request; releasing the request releases it.
/// </summary>
public abstract class DownloadTarget : IDisposable
{
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// The most bytes the target may hold (for a file, its whole length); 0 or less for no bound. A
    /// longer answer fails the request as a data-processing error before more is written.
    /// </summary>
    public long MaxLength { get; set; }

    /// <summary>
    /// Opens the sink for a body of the given length (-1 when unknown) answered with that status and
    /// Content-Range (null when none). Worker thread.
    /// </summary>
    internal abstract Stream Open(long contentLength, long statusCode, bool errorStatus, ContentRangeHeaderValue? range);

    /// <summary>Takes what the sink collected, on the worker thread, after the sink was written in full.</summary>
    internal virtual object? Collect(Stream sink) => null;

    /// <summary>Shows the collected result. Main thread.</summary>
    internal virtual void Deliver(object? collected) { }

    public virtual void Dispose() => IsDisposed = true;
}
