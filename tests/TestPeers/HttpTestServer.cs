/*
 * Runs an in-process Kestrel server whose replies come from a routing table that can change while
 * it runs. StartAsync starts the web app first and wraps it afterwards, because the port is known
 * only once Kestrel has bound it. Each request then goes through Handle, which has Read buffer the
 * body and ReadParts split a multipart form, logs the result, looks the route up with Find and
 * writes the reply, passing through AnswerRange for partial content. Request threads and the
 * test's thread share the route table and the log, both guarded by m_Lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace TestPeers;

/// <summary>
/// A real HTTP (or HTTPS) server on 127.0.0.1 with a port chosen by the system. A test sets routes by
/// path, then reads what was received. Paths ending in "/*" match every path under them; an unknown
/// path answers 404 with an empty body. Every request is logged, with its body and multipart parts,
/// before it is answered (or dropped), so a client that has seen the answer also finds the log entry.
/// </summary>
public sealed class HttpTestServer : IAsyncDisposable, IDisposable
{
    readonly WebApplication m_App;
    /// <summary>
    /// Keys are stored in the form Normalise gives, with a leading slash, and compared
    /// case-sensitively, so "/A" and "/a" are two routes.
    /// </summary>
    readonly Dictionary<string, HttpRoute> m_Routes = new(StringComparer.Ordinal);
    readonly List<ReceivedRequest> m_Received = new();
    /// <summary>
    /// Guards m_Routes and m_Received. No await happens while it is held; bodies are read before it
    /// is taken and replies are written after it is released.
    /// </summary>
    readonly object m_Lock = new();

    public Uri BaseAddress { get; }
    public int Port { get; }
    public bool IsHttps { get; }

    /// <summary>The self-signed certificate of an HTTPS server (made at start), else null.</summary>
    public X509Certificate2? Certificate { get; }

    /// <summary>
    /// Needs an app that has already started: the listener asks for port 0, and the addresses
    /// feature shows the real port only after binding.
    /// </summary>
    HttpTestServer(WebApplication app, X509Certificate2? certificate)
    {
        m_App = app;
        Certificate = certificate;
        IsHttps = certificate != null;
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.First();
        Port = new Uri(address).Port;
        BaseAddress = new Uri($"{(IsHttps ? "https" : "http")}://127.0.0.1:{Port}/");
    }

    public static HttpTestServer Start(bool https = false) => StartAsync(https).GetAwaiter().GetResult();

    public static async Task<HttpTestServer> StartAsync(bool https = false)
    {
        var certificate = https ? CreateSelfSignedCertificate() : null;
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // Lifts Kestrel's default body size limit, so that a large upload is read and logged
            // in full instead of being refused.
            kestrel.Limits.MaxRequestBodySize = null;
            kestrel.Listen(IPAddress.Loopback, 0, listen =>
            {
                if (certificate != null)
                    listen.UseHttps(certificate);
            });
        });
        var app = builder.Build();
        HttpTestServer? server = null;
        // The lambda captures the variable, not its present null, so it sees the server assigned
        // below. The port is handed out only through that object, so a client learns it after the
        // assignment.
        app.Run(context => server!.Handle(context));
        await app.StartAsync();
        server = new HttpTestServer(app, certificate);
        return server;
    }

    /// <summary>An absolute url for a path on this server ("/a/b" or "a/b").</summary>
    public string Url(string path) => new Uri(BaseAddress, path.TrimStart('/')).ToString();

    /// <summary>
    /// Adds the route or replaces the one at the same path. The route is looked up once a request's
    /// body has been read, so a change also applies to a request that is still uploading.
    /// </summary>
    public void Route(string path, HttpRoute route)
    {
        lock (m_Lock)
            m_Routes[Normalise(path)] = route;
    }

    public void RemoveRoute(string path)
    {
        lock (m_Lock)
            m_Routes.Remove(Normalise(path));
    }

    public IReadOnlyList<ReceivedRequest> Received
    {
        // Returns a copy, so the list a test holds does not grow or change while later requests
        // arrive.
        get { lock (m_Lock) return m_Received.ToArray(); }
    }

    public ReceivedRequest? LastReceived
    {
        get { lock (m_Lock) return m_Received.Count > 0 ? m_Received[^1] : null; }
    }

    public void ClearReceived()
    {
        lock (m_Lock)
            m_Received.Clear();
    }

    /// <summary>A loopback port that nothing listens on at the moment of the call.</summary>
    public static int UnusedPort()
    {
        // Binding to port 0 makes the system pick a free port; closing the listener frees it
        // again. Nothing reserves it afterwards, so another process may take it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    async Task Handle(HttpContext context)
    {
        // The body is read to its end before the log entry is made, so concurrent requests are
        // logged in the order their bodies finished, not the order they connected.
        var received = await Read(context);
        HttpRoute? route;
        lock (m_Lock)
        {
            m_Received.Add(received);
            route = Find(received.Path);
        }
        if (route == null)
        {
            context.Response.StatusCode = 404;
            return;
        }
        if (route.Delay > TimeSpan.Zero)
        {
            try
            {
                // A client that disconnects during the delay cancels the wait, and the request
                // ends there with neither reply nor handler call.
                await Task.Delay(route.Delay, context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
        if (route.Drop)
        {
            context.Abort();
            return;
        }
        if (route.Handler != null)
        {
            // The handler writes the whole reply itself: the route's Status, Headers, Body and
            // ContentType are not applied. The request body has already been consumed, so it must
            // be taken from the received record.
            await route.Handler(context, received);
            return;
        }
        var response = context.Response;
        // AnswerRange returns true when it has written the full reply, either 206 or 416. On false
        // nothing has been sent yet, and the ordinary answer follows.
        if (route.AcceptRanges && route.Body != null && await AnswerRange(context, route))
            return;
        response.StatusCode = route.Status;
        if (route.Headers != null)
            foreach (var (name, value) in route.Headers)
                response.Headers[name] = value;
        var body = route.Echo ? System.Text.Encoding.UTF8.GetBytes(received.ToJson()) : route.Body;
        if (route.Echo)
            response.ContentType = "application/json; charset=utf-8";
        else if (route.ContentType != null)
            response.ContentType = route.ContentType;
        // Statuses 204 and 304 may not carry a body, and Kestrel rejects a write to such a
        // response, so a configured body is left out.
        if (body is { Length: > 0 } && route.Status != 204 && route.Status != 304)
        {
            response.ContentLength = body.Length;
            await response.Body.WriteAsync(body, context.RequestAborted);
        }
    }

    static async Task<bool> AnswerRange(HttpContext context, HttpRoute route)
    {
        var body = route.Body!;
        var response = context.Response;
        // Set before the header is examined, so a whole-body answer also tells the client that
        // ranges are supported.
        response.Headers.AcceptRanges = "bytes";
        var range = context.Request.Headers.Range.ToString();
        if (!range.StartsWith("bytes=", StringComparison.Ordinal))
            return false;
        // Just one range with an explicit start is served. "bytes=-5" has an empty start and
        // "bytes=0-1,4-5" splits into three pieces, so both return false and get the whole body.
        var bounds = range["bytes=".Length..].Split('-');
        if (bounds.Length != 2 || !long.TryParse(bounds[0], out var from))
            return false;
        // Both ends are inclusive. For a 10-byte body, "bytes=4-" gives to = 9 and a length of 6.
        // An end that is not a number becomes -1, which is below any start and so leads to 416.
        var to = bounds[1].Length == 0 ? body.Length - 1 : long.TryParse(bounds[1], out var end) ? end : -1;
        if (from >= body.Length || to < from)
        {
            response.StatusCode = 416;
            response.Headers.ContentRange = $"bytes */{body.Length}";
            return true;
        }
        // An end beyond the body is cut back: "bytes=4-99" on 10 bytes sends 4-9/10. This also
        // keeps the int casts below within range.
        to = Math.Min(to, body.Length - 1);
        response.StatusCode = 206;
        response.ContentType = route.ContentType ?? "application/octet-stream";
        response.Headers.ContentRange = $"bytes {from}-{to}/{body.Length}";
        response.ContentLength = to - from + 1;
        await response.Body.WriteAsync(body.AsMemory((int)from, (int)(to - from + 1)), context.RequestAborted);
        return true;
    }

    /// <summary>
    /// The caller must hold m_Lock, since this walks m_Routes. An exact path beats any wildcard.
    /// </summary>
    HttpRoute? Find(string path)
    {
        if (m_Routes.TryGetValue(path, out var route))
            return route;
        // The longest matching "/*" prefix wins.
        HttpRoute? best = null;
        var bestLength = -1;
        foreach (var (key, value) in m_Routes)
        {
            if (!key.EndsWith("/*", StringComparison.Ordinal))
                continue;
            var prefix = key[..^1];
            if (path.StartsWith(prefix, StringComparison.Ordinal) && prefix.Length > bestLength)
            {
                best = value;
                bestLength = prefix.Length;
            }
        }
        return best;
    }

    static string Normalise(string path) => path.StartsWith('/') ? path : "/" + path;

    static async Task<ReceivedRequest> Read(HttpContext context)
    {
        var request = context.Request;
        using var buffer = new MemoryStream();
        try
        {
            await request.Body.CopyToAsync(buffer, context.RequestAborted);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or BadHttpRequestException)
        {
            // A client that gave up mid-body is still logged with what arrived.
        }
        var body = buffer.ToArray();
        // Header names ignore case, as in HTTP, and a header sent several times becomes one
        // comma-joined string.
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in request.Headers)
            headers[name] = values.ToString();
        var parts = await ReadParts(request.ContentType, body);
        return new ReceivedRequest(request.Method, request.Path.Value ?? "/", request.QueryString.Value ?? "",
            headers, body, parts, context.Connection.Id);
    }

    static async Task<IReadOnlyList<ReceivedPart>> ReadParts(string? contentType, byte[] body)
    {
        if (contentType == null || !MediaTypeHeaderValue.TryParse(contentType, out var media) ||
            !media.MediaType.Equals("multipart/form-data", StringComparison.OrdinalIgnoreCase))
            return [];
        // The boundary may be quoted in the header, while the delimiter lines in the body carry it
        // without quotes.
        var boundary = HeaderUtilities.RemoveQuotes(media.Boundary).Value;
        if (string.IsNullOrEmpty(boundary))
            return [];
        var parts = new List<ReceivedPart>();
        try
        {
            var reader = new MultipartReader(boundary, new MemoryStream(body));
            while (await reader.ReadNextSectionAsync() is { } section)
            {
                ContentDispositionHeaderValue.TryParse(section.ContentDisposition, out var disposition);
                using var data = new MemoryStream();
                await section.Body.CopyToAsync(data);
                // A part without a usable disposition gets an empty name. FileName stays null
                // unless the part declared one, which tells a plain field from an uploaded file.
                parts.Add(new ReceivedPart(
                    HeaderUtilities.RemoveQuotes(disposition?.Name ?? "").Value ?? "",
                    disposition?.FileName.HasValue == true ? HeaderUtilities.RemoveQuotes(disposition.FileName).Value : null,
                    section.ContentType,
                    data.ToArray()));
            }
        }
        catch (IOException)
        {
            // A malformed body keeps the parts read so far; the raw body is logged anyway.
        }
        return parts;
    }

    static X509Certificate2 CreateSelfSignedCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // Clients connect by IP address, and certificate name checks compare an address with the
        // IP entries, not the DNS ones.
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(
            X509KeyUsageFlags.DigitalSignature | X509KeyUsageFlags.KeyEncipherment, false));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(
            [new Oid("1.3.6.1.5.5.7.3.1")], false));
        // Validity starts a day in the past, so a small clock difference does not make the
        // certificate not yet valid.
        var now = DateTimeOffset.UtcNow;
        using var certificate = request.CreateSelfSigned(now.AddDays(-1), now.AddDays(7));
        // Reloaded from PKCS#12 so that the private key is usable by the TLS stack on every platform.
        return X509CertificateLoader.LoadPkcs12(certificate.Export(X509ContentType.Pfx), null);
    }

    public async ValueTask DisposeAsync()
    {
        // Requests still running get up to two seconds to finish before the stop gives up waiting
        // for them.
        using (var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2)))
            await m_App.StopAsync(stop.Token);
        await m_App.DisposeAsync();
        // Comes last because the HTTPS listener uses the certificate until the app is gone.
        Certificate?.Dispose();
    }

    // Off the calling thread: a test's main thread may carry the frame loop's context, which the
    // stop's continuations would wait for while this call blocks it.
    public void Dispose() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();
}
