using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;

namespace TestPeers;

/// <summary>
/// A loopback content server: serves the files of a folder (file lists, stored names, bundles) by
/// path, answers "Range: bytes=N-" with 206 unless told to ignore it, and applies per-path faults. It
/// counts requests per path and how many are in progress at once.
/// </summary>
public sealed class ContentServer : IDisposable
{
    private readonly HttpTestServer m_Server;
    private readonly string m_Root;
    private readonly ConcurrentDictionary<string, ContentFault> m_Faults = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> m_Counts = new(StringComparer.Ordinal);
    private int m_Concurrent, m_MaxConcurrent, m_Total;

    private ContentServer(string folder)
    {
        m_Root = Path.GetFullPath(folder);
        m_Server = HttpTestServer.Start();
        m_Server.Route("/*", new HttpRoute { Handler = Serve });
    }

    public static ContentServer Start(string folder) => new(folder);

    public string Folder => m_Root;

    /// <summary>The server's address, ending in "/".</summary>
    public string BaseUrl => m_Server.BaseAddress.ToString();

    public string Url(string path) => m_Server.Url(path);

    public void SetFault(string path, ContentFault fault) => m_Faults[Normalise(path)] = fault;

    public void ClearFault(string path) => m_Faults.TryRemove(Normalise(path), out _);

    /// <summary>Requests for the path so far.</summary>
    public int Requests(string path) => m_Counts.GetValueOrDefault(Normalise(path));

    public int TotalRequests => Volatile.Read(ref m_Total);

    public int Concurrent => Volatile.Read(ref m_Concurrent);

    /// <summary>The most requests in progress at the same moment since the last <see cref="ResetCounters"/>.</summary>
    public int MaxConcurrent => Volatile.Read(ref m_MaxConcurrent);

    public IReadOnlyList<ReceivedRequest> Received => m_Server.Received;

    public void ResetCounters()
    {
        m_Counts.Clear();
        Interlocked.Exchange(ref m_Total, 0);
        Interlocked.Exchange(ref m_MaxConcurrent, Volatile.Read(ref m_Concurrent));
        m_Server.ClearReceived();
    }

    private static string Normalise(string path) => Uri.UnescapeDataString(path).TrimStart('/');

    private async Task Serve(HttpContext context, ReceivedRequest received)
    {
        var path = Normalise(received.Path);
        int count = m_Counts.AddOrUpdate(path, 1, (_, n) => n + 1);
        Interlocked.Increment(ref m_Total);
        int now = Interlocked.Increment(ref m_Concurrent);
        for (int max; now > (max = Volatile.Read(ref m_MaxConcurrent));)
            if (Interlocked.CompareExchange(ref m_MaxConcurrent, now, max) == max) break;
        try
        {
            await Answer(context, path, count, m_Faults.GetValueOrDefault(path) ?? new ContentFault());
        }
        finally
        {
            Interlocked.Decrement(ref m_Concurrent);
        }
    }

    private async Task Answer(HttpContext context, string path, int count, ContentFault fault)
    {
        var response = context.Response;
        if (fault.Delay > TimeSpan.Zero)
        {
            try
            {
                await Task.Delay(fault.Delay, context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
        int? status = fault.Status ?? (count <= fault.Statuses.Length ? fault.Statuses[count - 1] : null);
        if (status is { } code && code != 200)
        {
            response.StatusCode = code;
            return;
        }
        // Only files below the folder are served; anything else is missing.
        var file = Path.GetFullPath(Path.Combine(m_Root, path));
        if (!file.StartsWith(m_Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(file))
        {
            response.StatusCode = 404;
            return;
        }
        var body = await File.ReadAllBytesAsync(file);
        long from = 0;
        var range = context.Request.Headers.Range.ToString();
        if (!fault.IgnoreRange && range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-')
            && long.TryParse(range["bytes=".Length..^1], out var start))
        {
            if (start >= body.Length)
            {
                response.StatusCode = 416;
                response.Headers.ContentRange = $"bytes */{body.Length}";
                return;
            }
            from = fault.RangeFrom ?? start;
            response.StatusCode = 206;
            response.Headers.ContentRange = $"bytes {from}-{body.Length - 1}/{body.Length}";
        }
        else
        {
            response.StatusCode = 200;
        }
        response.Headers.AcceptRanges = "bytes";
        response.ContentType = "application/octet-stream";
        long length = body.Length - from;
        if (!fault.NoContentLength) response.ContentLength = length;
        if (fault.TruncateAfter is { } cut && cut < length)
        {
            await response.Body.WriteAsync(body.AsMemory((int)from, (int)cut), context.RequestAborted);
            await response.Body.FlushAsync(context.RequestAborted);
            // The reset that Abort sends would throw away what is still on its way: let it arrive first,
            // so the client holds exactly the bytes sent.
            try
            {
                await Task.Delay(200, context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
            }
            context.Abort();
            return;
        }
        await response.Body.WriteAsync(body.AsMemory((int)from, (int)length), context.RequestAborted);
    }

    public void Dispose() => m_Server.Dispose();
}
