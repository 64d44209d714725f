using System.Buffers;
using System.Net;
using System.Security.Authentication;

namespace Platform.Web;

/// <summary>
/// One HTTP request over the shared client. Set it up, <see cref="Send"/> it once, and read the outcome
/// when <see cref="IsDone"/> is set. The I/O runs on worker threads; the outcome becomes visible on the
/// main thread in the frame's early update (<see cref="WebRequests.Update"/>). Progress values may be
/// read at any time. <see cref="Dispose"/> aborts a running request and releases its targets.
/// </summary>
public sealed class WebRequest : IDisposable
{
    internal sealed record Outcome(
        WebRequestResult Result,
        string? Error,
        long ResponseCode,
        Dictionary<string, string> Headers,
        object? Collected);

    static readonly Dictionary<string, string> s_NoHeaders = new();

    readonly List<KeyValuePair<string, string>> m_Headers = new();
    string m_Url;
    string m_Method;
    int m_Timeout;
    DownloadTarget? m_Download;
    UploadBody? m_Upload;

    CancellationTokenSource? m_Cancel;
    WebRequestOperation? m_Operation;
    Outcome? m_Outcome;
    volatile bool m_Aborted;
    bool m_Disposed;
    long m_Downloaded;
    long m_ContentLength = -1;
    long m_Uploaded;

    public WebRequest(string url, string method = "GET")
    {
        m_Url = url ?? throw new ArgumentNullException(nameof(url));
        m_Method = method ?? throw new ArgumentNullException(nameof(method));
    }

    public string Url
    {
        get => m_Url;
        set { CheckNotSent(); m_Url = value ?? throw new ArgumentNullException(nameof(value)); }
    }

    public string Method
    {
        get => m_Method;
        set { CheckNotSent(); m_Method = value ?? throw new ArgumentNullException(nameof(value)); }
    }

    /// <summary>Seconds for the whole request, body included; 0 or less means none.</summary>
    public int Timeout
    {
        get => m_Timeout;
        set { CheckNotSent(); m_Timeout = value; }
    }

    public DownloadTarget? Download
    {
        get => m_Download;
        set { CheckNotSent(); m_Download = value; }
    }

    public UploadBody? Upload
    {
        get => m_Upload;
        set { CheckNotSent(); m_Upload = value; }
    }

    /// <summary>Sets a header, replacing one of the same name (names compare ignoring case).</summary>
    public void SetRequestHeader(string name, string value)
    {
        CheckNotSent();
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        var i = m_Headers.FindIndex(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        if (i >= 0)
            m_Headers[i] = new(name, value);
        else
            m_Headers.Add(new(name, value));
    }

    public string? GetRequestHeader(string name) =>
        m_Headers.Find(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    public bool IsSent => m_Operation != null;

    /// <summary>Set on the main thread once the outcome is known.</summary>
    public bool IsDone { get; private set; }

    public WebRequestResult Result => m_Outcome?.Result ?? WebRequestResult.InProgress;

    /// <summary>The platform's error text for any result but success; null on success.</summary>
    public string? Error => m_Outcome?.Error;

    /// <summary>The HTTP status, 0 when no answer arrived.</summary>
    public long ResponseCode => m_Outcome?.ResponseCode ?? 0;

    public IReadOnlyDictionary<string, string> ResponseHeaders => m_Outcome?.Headers ?? s_NoHeaders;

    public string? GetResponseHeader(string name) =>
        m_Outcome != null && m_Outcome.Headers.TryGetValue(name, out var value) ? value : null;

    public long DownloadedBytes => Interlocked.Read(ref m_Downloaded);

    /// <summary>0 to 1; stays 0 while the length is unknown, 1 once done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone)
                return 1f;
            var length = Interlocked.Read(ref m_ContentLength);
            return length > 0 ? Math.Clamp((float)DownloadedBytes / length, 0f, 1f) : 0f;
        }
    }

    public float UploadProgress
    {
        get
        {
            if (IsDone || m_Upload == null || m_Upload.Data.Length == 0)
                return IsDone ? 1f : 0f;
            return Math.Clamp((float)Interlocked.Read(ref m_Uploaded) / m_Upload.Data.Length, 0f, 1f);
        }
    }

    /// <summary>Starts the request. Main thread; a request is sent once.</summary>
    public WebRequestOperation Send()
    {
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        if (m_Operation != null)
            throw new InvalidOperationException("The request has already been sent.");
        m_Operation = new WebRequestOperation(this);
        m_Cancel = new CancellationTokenSource();
        if (m_Timeout > 0)
            m_Cancel.CancelAfter(TimeSpan.FromSeconds(m_Timeout));
        WebRequests.Started();
        var token = m_Cancel.Token;
        _ = Task.Run(() => Run(token));
        return m_Operation;
    }

    /// <summary>Ends a running request; it completes as a connection error "Request aborted".</summary>
    public void Abort()
    {
        if (m_Operation == null || IsDone)
            return;
        m_Aborted = true;
        try
        {
            m_Cancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        if (m_Disposed)
            return;
        Abort();
        m_Disposed = true;
        m_Download?.Dispose();
        m_Upload = null;
    }

    void CheckNotSent()
    {
        if (m_Operation != null)
            throw new InvalidOperationException("The request has already been sent.");
    }

    internal void Deliver(Outcome outcome)
    {
        m_Cancel?.Dispose();
        m_Cancel = null;
        m_Outcome = outcome;
        if (!m_Disposed)
            m_Download?.Deliver(outcome.Collected);
        IsDone = true;
        m_Operation!.Finish();
    }

    async Task Run(CancellationToken token)
    {
        Outcome outcome;
        try
        {
            outcome = await Exchange(token);
        }
        catch (OperationCanceledException)
        {
            outcome = Failed(WebRequestResult.ConnectionError, m_Aborted ? "Request aborted" : "Request timeout");
        }
        catch (HttpRequestException e)
        {
            outcome = Failed(WebRequestResult.ConnectionError, Describe(e));
        }
        catch (TargetException e)
        {
            outcome = e.Partial with { Result = WebRequestResult.DataProcessingError, Error = e.InnerException!.Message };
        }
        catch (Exception e)
        {
            // Whatever else the stack throws still has to complete the request, or it would never be done.
            outcome = Failed(WebRequestResult.ConnectionError, e.Message);
        }
        WebRequests.Finished(this, outcome);
    }

    async Task<Outcome> Exchange(CancellationToken token)
    {
        using var message = BuildMessage();
        using var response = await WebRequests.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token);
        var code = (long)response.StatusCode;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers)
            headers[name] = string.Join(", ", values);
        foreach (var (name, values) in response.Content.Headers)
            headers[name] = string.Join(", ", values);
        var length = response.Content.Headers.ContentLength ?? -1;
        Interlocked.Exchange(ref m_ContentLength, length);
        var errorStatus = code >= 400;
        var error = errorStatus ? $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd() : null;
        var partial = new Outcome(errorStatus ? WebRequestResult.ProtocolError : WebRequestResult.Success,
            error, code, headers, null);

        await using var body = await response.Content.ReadAsStreamAsync(token);
        if (m_Download == null)
        {
            await Drain(body, Stream.Null, token, partial);
            return partial;
        }
        Stream sink;
        try
        {
            sink = m_Download.Open(length, code, errorStatus, response.Content.Headers.ContentRange);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new TargetException(partial, e);
        }
        await using (sink)
        {
            await Drain(body, sink, token, partial);
            return partial with { Collected = m_Download.Collect(sink) };
        }
    }

    async Task Drain(Stream body, Stream sink, CancellationToken token, Outcome partial)
    {
        var length = Interlocked.Read(ref m_ContentLength);
        var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            while (true)
            {
                var read = await body.ReadAsync(buffer, token);
                if (read == 0)
                    break;
                try
                {
                    await sink.WriteAsync(buffer.AsMemory(0, read), token);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new TargetException(partial, e);
                }
                var downloaded = Interlocked.Add(ref m_Downloaded, read);
                // A float written from the I/O thread; the main thread reads it when it likes.
                if (length > 0)
                    m_Operation!.ReportProgress((float)downloaded / length);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(new HttpMethod(m_Method), m_Url);
        if (m_Upload != null)
            message.Content = new UploadContent(m_Upload.Data, this);
        foreach (var (name, value) in m_Headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value))
                continue;
            // Content headers ("Content-Type" and the like) live on the body; a request without one
            // gets an empty body to carry them, so that they are still sent.
            message.Content ??= new ByteArrayContent([]);
            message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }
        if (m_Upload?.ContentType != null)
        {
            message.Content!.Headers.Remove("Content-Type");
            message.Content.Headers.TryAddWithoutValidation("Content-Type", m_Upload.ContentType);
        }
        return message;
    }

    static Outcome Failed(WebRequestResult result, string error) => new(result, error, 0, s_NoHeaders, null);

    static string Describe(HttpRequestException e)
    {
        if (e.InnerException is AuthenticationException || e.HttpRequestError == HttpRequestError.SecureConnectionError)
            return "Unable to complete SSL connection";
        return e.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => "Cannot resolve destination host",
            HttpRequestError.ConnectionError => "Cannot connect to destination host",
            HttpRequestError.ResponseEnded or HttpRequestError.InvalidResponse => "Receiving data failed",
            _ => e.Message,
        };
    }

    /// <summary>A write to the download target failed: the answer itself was fine.</summary>
    sealed class TargetException(Outcome partial, Exception inner) : Exception(inner.Message, inner)
    {
        public Outcome Partial { get; } = partial;
    }

    /// <summary>A raw body that reports how much of it has been written to the connection.</summary>
    sealed class UploadContent(byte[] data, WebRequest owner) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
            await SerializeToStreamAsync(stream, context, CancellationToken.None);

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context,
            CancellationToken cancellationToken)
        {
            Interlocked.Exchange(ref owner.m_Uploaded, 0);
            for (var offset = 0; offset < data.Length; offset += 64 * 1024)
            {
                var count = Math.Min(64 * 1024, data.Length - offset);
                await stream.WriteAsync(data.AsMemory(offset, count), cancellationToken);
                Interlocked.Add(ref owner.m_Uploaded, count);
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            length = data.Length;
            return true;
        }
    }
}
