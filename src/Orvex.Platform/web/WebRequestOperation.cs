namespace Platform.Web;

/// <summary>
/// The running send of one <see cref="WebRequest"/>, for routines to yield: done, and its completion
/// handlers run, on the main thread in the early update of the frame that observes the outcome.
/// </summary>
public sealed class WebRequestOperation : AsyncOperation
{
    internal WebRequestOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }
}
