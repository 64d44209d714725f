using System.Collections.Concurrent;
using System.Net;

namespace Platform.Web;

/// <summary>
/// What all web requests share: one HttpClient (so connections are pooled and reused across requests)
/// and the queue through which finished I/O reaches the main thread. <see cref="Update"/> runs in the
/// frame loop's early update; a request counts as done only from that point on.
/// </summary>
public static class WebRequests
{
    static readonly ConcurrentQueue<(WebRequest Request, WebRequest.Outcome Outcome)> s_Finished = new();
    static readonly Lazy<HttpClient> s_Client = new(CreateClient);
    static int s_Running;

    /// <summary>
    /// The one client. Certificates are checked by the platform's standard validation; nothing here
    /// installs a validation callback, so a bad certificate always fails the request.
    /// </summary>
    public static HttpClient Client => s_Client.Value;

    /// <summary>Requests sent whose completion the main thread has not observed yet.</summary>
    public static int Running => Volatile.Read(ref s_Running);

    static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            UseCookies = false,
            // Pooled connections are recycled now and then so that DNS changes are picked up.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };
        // Each request has its own time-out, which covers the body as well as the headers.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    internal static void Started()
    {
        Interlocked.Increment(ref s_Running);
        if (FrameLoop.IsMainThread)
            Hook();
        else
            MainThreadContext.Instance.Post(static _ => Hook(), null);
    }

    // The runner goes into the early update when the first request is sent, and again after a host
    // has started a new world (which rebuilds the phases).
    static void Hook()
    {
        var phase = FrameLoop.GetPhase(typeof(FrameLoop.EarlyUpdate));
        if (phase == null || phase.IndexOf(typeof(WebRequests)) >= 0)
            return;
        phase.InsertBefore(typeof(FrameLoop.LogDelivery), typeof(WebRequests), Update);
    }

    internal static void Finished(WebRequest request, WebRequest.Outcome outcome) =>
        s_Finished.Enqueue((request, outcome));

    /// <summary>Marks requests whose I/O has finished as done. Main thread, once per frame.</summary>
    public static void Update()
    {
        // Only what was queued before this call: a completion callback that sends a new request that
        // fails at once must not be delivered within the same pass.
        for (var n = s_Finished.Count; n > 0 && s_Finished.TryDequeue(out var item); n--)
        {
            Interlocked.Decrement(ref s_Running);
            item.Request.Deliver(item.Outcome);
        }
    }
}
