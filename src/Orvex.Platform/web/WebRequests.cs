using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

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
    static readonly List<X509Certificate2> s_TrustedRoots = new();
    static int s_Running;

    /// <summary>
    /// The one client. Certificates are checked by the platform's standard validation; a certificate
    /// that fails it fails the request, unless its chain ends in a root given to <see cref="TrustRoot"/>.
    /// </summary>
    public static HttpClient Client => s_Client.Value;

    /// <summary>
    /// Also trusts certificates that chain to <paramref name="root"/>, for loopback servers with a
    /// self-signed certificate in tests. The host name must still match; the client never calls this.
    /// </summary>
    public static void TrustRoot(X509Certificate2 root)
    {
        ArgumentNullException.ThrowIfNull(root);
        lock (s_TrustedRoots)
            s_TrustedRoots.Add(root);
    }

    public static void ForgetTrustedRoots()
    {
        lock (s_TrustedRoots)
            s_TrustedRoots.Clear();
    }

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
            SslOptions = { RemoteCertificateValidationCallback = ValidateCertificate },
        };
        // Each request has its own time-out, which covers the body as well as the headers.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    // The standard verdict stands, except that a chain error may still pass through a root of TrustRoot;
    // a wrong or missing name never does.
    static bool ValidateCertificate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None)
            return true;
        if (errors != SslPolicyErrors.RemoteCertificateChainErrors || certificate == null)
            return false;
        X509Certificate2[] roots;
        lock (s_TrustedRoots)
            roots = s_TrustedRoots.ToArray();
        if (roots.Length == 0)
            return false;
        using var custom = new X509Chain();
        custom.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        custom.ChainPolicy.CustomTrustStore.AddRange(roots);
        custom.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        if (chain != null)
            foreach (var element in chain.ChainElements)
                custom.ChainPolicy.ExtraStore.Add(element.Certificate);
        return custom.Build(certificate as X509Certificate2 ?? X509CertificateLoader.LoadCertificate(certificate.GetRawCertData()));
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
