using Platform.Web;

namespace Platform.Assets;

/// <summary>A fetch through the bundle cache: done with the open bundle, or with none and the error.</summary>
public sealed class BundleCacheRequest : AsyncOperation
{
    internal BundleCacheRequest() { }

    /// <summary>The web request when the bundle had to be downloaded; null when it came from the cache.</summary>
    public WebRequest? Request { get; internal set; }

    public Bundle? Bundle { get; private set; }

    public string? Error { get; private set; }

    /// <summary>The HTTP status of the download; 0 when none was made or no answer came.</summary>
    public long ResponseCode { get; private set; }

    public float DownloadProgress => IsDone ? 1f : Request?.DownloadProgress ?? 0f;

    internal void Complete(Bundle? bundle, string? error)
    {
        Bundle = bundle;
        Error = error;
        ResponseCode = Request?.ResponseCode ?? 0;
        Finish();
    }
}
