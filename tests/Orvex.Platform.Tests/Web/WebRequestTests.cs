/*
 * Checks web requests end to end against local HTTP and HTTPS servers: results, headers, uploads,
 * downloads to memory or file, limits, abort and reuse of connections. A typical test registers a
 * route, sends a request, lets WebServers.Complete bring it to its end, and then reads the result
 * and what the server received. The servers are a class fixture shared by the tests, so routes and
 * the log of received requests build up; the tests tell their own entries apart by path.
 */
using System.Text;
using System.Text.Json;
using Platform.Web;
using TestPeers;

namespace Orvex.Platform.Tests.Web;

public sealed class WebRequestTests(WebServers servers) : IClassFixture<WebServers>
{
    readonly HttpTestServer m_Http = servers.Http;

    /// <summary>
    /// Builds a GET request without sending it, so a test can still add headers. The body goes to
    /// memory unless a target is given, and the caller disposes the request.
    /// </summary>
    WebRequest Get(string path, DownloadTarget? target = null)
    {
        var request = new WebRequest(m_Http.Url(path)) { Download = target ?? new MemoryDownload() };
        return request;
    }

    [Fact]
    public void GetIntoMemorySendsHeadersAndReturnsTheBody()
    {
        m_Http.Route("/hello", HttpRoute.Text("你好 world") with { Headers = new Dictionary<string, string> { ["X-Reply"] = "yes" } });
        using var request = Get("/hello");
        request.SetRequestHeader("Access-Control-Allow-Origin", "*");
        request.SetRequestHeader("Content-Type", "application/json");
        // Header names ignore case, so this replaces the value above instead of adding a second
        // one; the server must see just the later value.
        request.SetRequestHeader("content-type", "application/json; x=1");
        request.Send();
        // Sending returns at once; the result is there only after Complete.
        Assert.False(request.IsDone);
        WebServers.Complete(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal("你好 world", ((MemoryDownload)request.Download!).Text);
        Assert.Equal("yes", request.GetResponseHeader("x-reply"));
        Assert.Equal(1f, request.DownloadProgress);
        // Counts bytes, not characters: the two Chinese characters take 3 bytes each in UTF-8, so
        // 8 characters are 12 bytes.
        Assert.Equal(Encoding.UTF8.GetByteCount("你好 world"), request.DownloadedBytes);

        var received = m_Http.Received.Last(r => r.Path == "/hello");
        Assert.Equal("GET", received.Method);
        Assert.Equal("*", received.Header("Access-Control-Allow-Origin"));
        Assert.Equal("application/json; x=1", received.Header("Content-Type"));
    }

    /// <summary>
    /// A 302 is reported as it came, with its own body, and counts as a success. From the two error
    /// statuses the body stays readable as well.
    /// </summary>
    [Theory]
    [InlineData(204, WebRequestResult.Success, "")]
    [InlineData(302, WebRequestResult.Success, "moved")]
    [InlineData(404, WebRequestResult.ProtocolError, "no such page")]
    [InlineData(500, WebRequestResult.ProtocolError, "boom")]
    public void StatusesAreReportedWithTheirBodies(int status, WebRequestResult result, string body)
    {
        var path = "/status/" + status;
        m_Http.Route(path, HttpRoute.Text(body, status));
        using var request = Get(path);
        request.Send();
        WebServers.Complete(request);

        Assert.Equal(result, request.Result);
        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(body, ((MemoryDownload)request.Download!).Text);
        if (result == WebRequestResult.ProtocolError)
            Assert.Contains(status.ToString(), request.Error);
    }

    /// <summary>
    /// Pairs a kind of failure with the exact error text. An empty text means that the wording is
    /// left open and the error just has to be non-empty.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "closed", "Cannot connect to destination host" },
        { "timeout", "Request timeout" },
        { "https", "Unable to complete SSL connection" },
        { "dropped", "" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailuresWithoutAnAnswerAreConnectionErrors(string kind, string error)
    {
        // The answer takes five seconds and the request below allows one, so the timeout comes
        // first.
        m_Http.Route("/slow", HttpRoute.Slow(TimeSpan.FromSeconds(5), "late"));
        m_Http.Route("/dropped", HttpRoute.Dropped());
        servers.Https.Route("/secure", HttpRoute.Text("secret"));
        var url = kind switch
        {
            "closed" => $"http://127.0.0.1:{HttpTestServer.UnusedPort()}/x",
            "timeout" => m_Http.Url("/slow"),
            "https" => servers.Https.Url("/secure"),
            _ => m_Http.Url("/dropped"),
        };
        using var request = new WebRequest(url) { Download = new MemoryDownload(), Timeout = 1 };
        request.Send();
        WebServers.Complete(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // No status line arrived, so the code stays 0 instead of taking a value from an HTTP
        // status.
        Assert.Equal(0, request.ResponseCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
        if (error != "")
            Assert.Equal(error, request.Error);
        Assert.Null(((MemoryDownload)request.Download!).Data);
    }

    [Fact]
    public void RawUploadCarriesItsBytesAndContentType()
    {
        m_Http.Route("/upload", HttpRoute.Text("ok"));
        // Large enough that the body is unlikely to pass in one piece, and seeded, so a failure
        // can be repeated.
        var data = new byte[200_000];
        new Random(7).NextBytes(data);
        using var request = new WebRequest(m_Http.Url("/upload"), "POST")
        {
            Upload = new UploadBody(data),
            Download = new MemoryDownload(),
        };
        request.SetRequestHeader("Content-Type", "application/x-protobuf");
        request.Send();
        WebServers.Complete(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(1f, request.UploadProgress);
        var received = m_Http.Received.Last(r => r.Path == "/upload");
        Assert.Equal("POST", received.Method);
        // Compares the whole body, so a lost, doubled or reordered piece would show.
        Assert.Equal(data, received.Body);
        Assert.Equal("application/x-protobuf", received.Header("Content-Type"));
    }

    [Fact]
    public void MultipartFormReachesTheServerPartByPart()
    {
        m_Http.Route("/form", HttpRoute.EchoRequest());
        var form = new WebForm();
        form.AddField("code", "addClientLog");
        // The character outside ASCII shows whether the field's encoding survives the trip.
        form.AddField("data", "{\"名\":1}");
        // The bytes 0 and 255 would not survive if the part were handled as text.
        form.AddBinaryData("file", [1, 2, 3, 0, 255], "log.zip", "application/zip");
        using var request = new WebRequest(m_Http.Url("/form"), "POST")
        {
            Upload = new UploadBody(form.Data),
            Download = new MemoryDownload(),
        };
        // The form's headers carry the multipart boundary. Without them the server could not tell
        // where one part ends and the next begins.
        foreach (var (name, value) in form.Headers)
            request.SetRequestHeader(name, value);
        request.Send();
        WebServers.Complete(request);

        var received = m_Http.Received.Last(r => r.Path == "/form");
        Assert.Equal(["code", "data", "file"], received.Parts.Select(p => p.Name));
        Assert.Equal("addClientLog", received.Part("code")!.Text);
        Assert.Equal("{\"名\":1}", received.Part("data")!.Text);
        Assert.Equal("log.zip", received.Part("file")!.FileName);
        Assert.Equal("application/zip", received.Part("file")!.ContentType);
        Assert.Equal(new byte[] { 1, 2, 3, 0, 255 }, received.Part("file")!.Data);
        // The route answers with a JSON account of the request, a second check that three parts
        // arrived.
        var echo = JsonDocument.Parse(((MemoryDownload)request.Download!).Text!).RootElement;
        Assert.Equal(3, echo.GetProperty("parts").GetArrayLength());
    }

    [Fact]
    public void FileTargetWritesCreatesFoldersAndKeepsErrorPagesOut()
    {
        var folder = Path.Combine(Path.GetTempPath(), "orvex-web-" + Guid.NewGuid().ToString("N"));
        // Neither folder exists yet, so the download has to create both.
        var file = Path.Combine(folder, "sub", "bundle.bin");
        try
        {
            var part1 = Enumerable.Range(0, 100_000).Select(i => (byte)i).ToArray();
            m_Http.Route("/part1", HttpRoute.Bytes(part1));
            m_Http.Route("/part2", HttpRoute.Bytes([9, 9, 9]));
            m_Http.Route("/missing", HttpRoute.Text("not here", 404));

            // The request is disposed at the end of this block, so it no longer holds the file
            // when the next one targets the same path.
            using (var first = Get("/part1", new FileDownload(file)))
            {
                first.Send();
                WebServers.Complete(first);
                Assert.Equal(WebRequestResult.Success, first.Result);
            }
            using (var missing = Get("/missing", new FileDownload(file)))
            {
                missing.Send();
                WebServers.Complete(missing);
                Assert.Equal(WebRequestResult.ProtocolError, missing.Result);
            }
            // The 404 page went to the same path, yet the file still has the bytes of the first
            // download.
            Assert.Equal(part1, File.ReadAllBytes(file));
        }
        finally
        {
            // If the test fails before the first download there is no folder, and deleting it
            // would throw and hide the real failure.
            if (Directory.Exists(folder))
                Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARangeRequestResumesAFileByAppendingAndAWholeAnswerReplacesIt(bool acceptRanges)
    {
        // The pattern repeats after 256 bytes and 1234 is no multiple of that, so a wrong join
        // shows: the byte at 1234 is 190, while the one at 0 is 0.
        var data = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();
        m_Http.Route("/bundle", HttpRoute.Bytes(data) with { AcceptRanges = acceptRanges });
        var file = Path.Combine(Path.GetTempPath(), "orvex-web-" + Guid.NewGuid().ToString("N") + ".temp");
        try
        {
            // Stands for an interrupted download: the first 1234 bytes, indices 0 to 1233.
            File.WriteAllBytes(file, data[..1234]);
            var target = new FileDownload(file, append: true);
            using var request = Get("/bundle", target);
            // Asks for everything from the first byte not yet kept. The test sets this header
            // itself; the target is told only to append.
            request.SetRequestHeader("Range", "bytes=1234-");
            request.Send();
            WebServers.Complete(request);

            // A server that honours the range answers 206 with the remaining 3766 bytes; one that
            // ignores it answers 200 with all 5000.
            Assert.Equal(acceptRanges ? 206 : 200, request.ResponseCode);
            if (acceptRanges) Assert.Equal("bytes 1234-4999/5000", request.GetResponseHeader("Content-Range"));
            // Appending a whole answer would leave 1234 bytes too many in front.
            Assert.Equal(!acceptRanges, target.Restarted);
            // Both ways end in the same whole file, by appending or by starting over.
            Assert.Equal(data, File.ReadAllBytes(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void UnwritableFileIsADataProcessingError()
    {
        m_Http.Route("/data", HttpRoute.Text("data"));
        // A folder stands where the file should go.
        var folder = Directory.CreateTempSubdirectory("orvex-web-").FullName;
        try
        {
            using var request = Get("/data", new FileDownload(folder));
            request.Send();
            WebServers.Complete(request);
            Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
            // The server did answer, so its status stays; the failure lies in storing the body.
            Assert.Equal(200, request.ResponseCode);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Covers both kinds of target, with and without an announced length.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)] // no length announced: the bound stops the body as it streams
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void AnAnswerLongerThanTheTargetsBoundFails(bool file, bool chunked)
    {
        // 904 bytes over the bound of 4096 set below.
        var body = new byte[5000];
        m_Http.Route("/long", new HttpRoute
        {
            Handler = async (context, _) =>
        {
            // With the length announced, the excess can be known before the body is read.
            if (!chunked) context.Response.ContentLength = body.Length;
            await context.Response.Body.WriteAsync(body);
        }
        });
        var path = Path.Combine(Path.GetTempPath(), "orvex-web-" + Guid.NewGuid().ToString("N") + ".bin");
        try
        {
            DownloadTarget target = file ? new FileDownload(path) { MaxLength = 4096 } : new MemoryDownload { MaxLength = 4096 };
            using var request = Get("/long", target);
            request.Send();
            WebServers.Complete(request);
            Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
            // The file may never have been created; if it was, it must not have grown past the
            // bound. A memory target gives no partial data.
            if (file) Assert.True(!File.Exists(path) || new FileInfo(path).Length <= 4096);
            else Assert.Null(((MemoryDownload)target).Data);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void AbortEndsARunningRequestAndDisposeReleasesTheTarget()
    {
        // Thirty seconds keep the answer far away, so it is the abort that ends the request.
        m_Http.Route("/hang", HttpRoute.Slow(TimeSpan.FromSeconds(30)));
        var request = Get("/hang");
        request.Send();
        request.Abort();
        // An aborted request is brought to its end like any other before its result is read.
        WebServers.Complete(request);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request aborted", request.Error);

        m_Http.Route("/quick", HttpRoute.Text("quick"));
        var done = Get("/quick");
        done.Send();
        WebServers.Complete(done);
        // Taken before the request is disposed, so the target can be looked at afterwards.
        var target = (MemoryDownload)done.Download!;
        Assert.NotNull(target.Data);
        done.Dispose();
        // Disposing the request disposes its target too, so a caller must take the data out first.
        Assert.Null(target.Data);
        Assert.True(target.IsDisposed);
    }

    [Fact]
    public void ARequestIsSentOnceAndFixedOnceSent()
    {
        m_Http.Route("/once", HttpRoute.Text("once"));
        using var request = Get("/once");
        var operation = request.Send();
        // The refused second call must not reach the server, which the count at the end confirms.
        Assert.Throws<InvalidOperationException>(() => request.Send());
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("A", "b"));
        Assert.Throws<InvalidOperationException>(() => request.Timeout = 3);
        var calls = 0;
        operation.Completed += _ => calls++;
        WebServers.Complete(request);
        // A handler added after completion still runs, at once, so callers need not check whether
        // they are too late. One call from each handler makes two.
        operation.Completed += _ => calls++;
        Assert.Equal(2, calls);
        Assert.Equal(1, m_Http.Received.Count(r => r.Path == "/once"));
    }

    [Fact]
    public void SequentialRequestsShareOneConnection()
    {
        m_Http.Route("/again", HttpRoute.Text("again"));
        // Remembers how long the shared log is, so that only requests made from here on are looked
        // at.
        var before = m_Http.Received.Count;
        for (var i = 0; i < 5; i++)
        {
            // Disposed at the end of each round, before the next request is made, so no two
            // overlap.
            using var request = Get("/again");
            request.Send();
            WebServers.Complete(request);
            Assert.Equal(WebRequestResult.Success, request.Result);
        }
        var connections = m_Http.Received.Skip(before).Where(r => r.Path == "/again").Select(r => r.ConnectionId).Distinct();
        // One distinct connection id over five requests means that disposing a request leaves its
        // connection open for the next.
        Assert.Single(connections);
    }
}
