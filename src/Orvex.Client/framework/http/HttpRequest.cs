using System.Collections;
using Platform.Web;

/// <summary>
/// One web request with the client's defaults (a time-out of <see cref="HttpUtil.DefaultTimeout"/>
/// seconds, three headers, a memory download target) whose outcome reaches <see cref="Listener"/> once
/// on the main thread: 0 success, 1 network failure, 2 HTTP failure; and a second time with -1 when
/// examining the outcome or the listener's handling of it fails. Nothing is sent before
/// <see cref="Send"/>, so callers may change <see cref="Request"/> in between.
/// </summary>
public class HttpRequest
{
    public string Url { get; private set; } = "";

    public HttpMethod Method { get; private set; }

    /// <summary>Cleared once it has been called.</summary>
    public HttpListener? Listener { get; set; }

    public WebRequest Request { get; private set; } = null!;

    /// <summary>Set when the response has arrived.</summary>
    public bool IsDone { get; private set; }

    internal HttpUtil.HttpBehaviour? m_Owner;

    public float downloadProgress => IsDone ? 1f : Request.DownloadProgress;

    public long downloadedBytes => IsDone ? -1 : Request.DownloadedBytes;

    public void InitRequest(string url, HttpMethod method, HttpListener? listener)
    {
        Url = url;
        Listener = listener;
        Method = method;
        IsDone = false;
        Request = new WebRequest(url, method.ToString())
        {
            Timeout = HttpUtil.DefaultTimeout,
            Download = new MemoryDownload(),
        };
        Request.SetRequestHeader("Access-Control-Allow-Origin", "*");
        Request.SetRequestHeader("charset", "utf-8");
        Request.SetRequestHeader("Content-Type", "application/json");
    }

    public HttpRequest httpGet(string url, HttpListener? listener)
    {
        InitRequest(url, HttpMethod.GET, listener);
        return this;
    }

    public HttpRequest httpPost(string url, byte[] postData, HttpListener? listener)
    {
        InitRequest(url, HttpMethod.POST, listener);
        Request.Upload = new UploadBody(postData ?? []);
        return this;
    }

    /// <summary>A multipart POST; the form's "Content-Type" replaces "application/json".</summary>
    public HttpRequest httpPost(string url, WebForm formData, HttpListener? listener)
    {
        ArgumentNullException.ThrowIfNull(formData);
        InitRequest(url, HttpMethod.POST, listener);
        Request.Upload = new UploadBody(formData.Data);
        foreach (var (name, value) in formData.Headers)
            Request.SetRequestHeader(name, value);
        return this;
    }

    /// <summary>Starts the request routine on <see cref="HttpUtil.RequestBehaviour"/>.</summary>
    public HttpRequest Send()
    {
        // A second routine would release the web request under the first one.
        if (Request.IsSent)
        {
            logger.warn("HttpRequest is already sent : {0}", Url);
            return this;
        }
        HttpUtil.RequestBehaviour.Run(this);
        return this;
    }

    /// <summary>Drops a request whose routine was stopped: no listener call, the web request released.</summary>
    internal void Abandon()
    {
        Listener = null;
        Request.Dispose();
    }

    internal IEnumerator Routine()
    {
        try
        {
            yield return Request.Send();
            IsDone = true;
            var listener = Listener;
            if (listener == null)
                yield break;
            try
            {
                Report(listener);
            }
            catch (Exception e)
            {
                // A failure of this second call leaves the routine; the engine logs it.
                listener(-1, string.Format("{0} : {1}", Url, e), null, Url, Request.Download);
            }
            finally
            {
                Listener = null;
            }
        }
        finally
        {
            Request.Dispose();
            m_Owner?.Finished(this);
            m_Owner = null;
        }
    }

    void Report(HttpListener listener)
    {
        var request = Request;
        var handler = request.Download;
        if (request.Result is not (WebRequestResult.Success or WebRequestResult.ProtocolError))
        {
            listener(1, Url + " : " + request.Error, null, Url, handler);
            return;
        }
        var httpError = request.Result == WebRequestResult.ProtocolError;
        if (handler is not MemoryDownload memory)
        {
            if (httpError)
                listener(2, StatusError(), null, Url, handler);
            else
                listener(0, "", null, Url, handler);
            return;
        }
        if (!httpError && request.ResponseCode == 200)
            listener(0, "", memory.Data, Url, handler);
        else
            listener(2, StatusError(), memory.Data, Url, handler);
    }

    string StatusError() => string.Format("{0} responseCode : {1}", Url, Request.ResponseCode);
}
