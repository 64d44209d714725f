/*
 * Drives HttpUtil through a headless host against local test servers, so requests advance only as
 * the test steps frames. A test sets up a route, sends a request with Record as its listener, and
 * runs the host until the calls gathered in m_Calls can be checked. The listener gets code 0 for
 * success, 2 for the other statuses tried here, 1 for a network failure and -1 after it has
 * thrown. HttpUtil is static, so its state is shut down after each test.
 */
using System.Text;
using System.Text.Json;
using Platform;
using Platform.Web;
using TestPeers;

namespace Orvex.Client.Tests.Framework;

[Collection("Statics")]
public sealed class HttpUtilTests : IDisposable, IClassFixture<HttpTestServers>
{
    /// <summary>
    /// Upper limit for one wait; it has to exceed the five-second slow route and the one-unit
    /// timeout used below.
    /// </summary>
    static readonly TimeSpan s_Bound = TimeSpan.FromSeconds(10);

    sealed record Call(int Code, string Error, byte[]? Bytes, string Url, DownloadTarget? Handler);

    readonly HeadlessHost m_Host = new();
    /// <summary>
    /// The servers come from a class fixture and are shared by the tests here, so Received also
    /// holds requests of earlier tests. That is why tests use paths of their own and filter by
    /// path.
    /// </summary>
    readonly HttpTestServer m_Http;
    readonly HttpTestServer m_Https;
    readonly List<Call> m_Calls = new();

    public HttpUtilTests(HttpTestServers servers)
    {
        m_Http = servers.Http;
        m_Https = servers.Https;
    }

    public void Dispose()
    {
        // Shutdown removes the ____HttpRequest scene object, so it runs while the host is still
        // there.
        HttpUtil.Shutdown();
        m_Host.Dispose();
    }

    void Record(int code, string error, byte[]? bytes, string url, DownloadTarget? handler) =>
        m_Calls.Add(new Call(code, error, bytes, url, handler));

    /// <summary>
    /// Listeners are called from host frames, so blocking here without stepping would never see a
    /// call. The count is a minimum; a test that must rule out extra calls steps further
    /// afterwards.
    /// </summary>
    void RunUntilCalled(int calls = 1) =>
        Assert.True(m_Host.RunUntil(() => m_Calls.Count >= calls, s_Bound), "the listener was not called in time");

    [Theory]
    [InlineData(200, "hello 你好", 0, "")]
    [InlineData(204, "", 2, "{0} responseCode : 204")]
    [InlineData(404, "missing page", 2, "{0} responseCode : 404")]
    [InlineData(500, "server broke", 2, "{0} responseCode : 500")]
    public void StatusesMapToListenerCodes(int status, string body, int code, string error)
    {
        var url = m_Http.Url("/status/" + status);
        m_Http.Route("/status/" + status, HttpRoute.Text(body, status));
        var request = HttpUtil.httpGet(url, Record).Send();
        RunUntilCalled();
        // Two more frames give a surplus call the chance to show up before Assert.Single.
        m_Host.Step(2);

        var call = Assert.Single(m_Calls);
        Assert.Equal((code, string.Format(error, url), url), (call.Code, call.Error, call.Url));
        // The body is handed over for failing statuses too. GetString throws on null, so the 204
        // row also proves that an empty body arrives as an empty array.
        Assert.Equal(body, Encoding.UTF8.GetString(call.Bytes!));
        Assert.IsType<MemoryDownload>(call.Handler);
        // A finished request lets go of its listener and reports fixed values: progress 1 and a
        // byte count of -1.
        Assert.Null(request.Listener);
        Assert.True(request.IsDone);
        Assert.Equal((1f, -1L), (request.downloadProgress, request.downloadedBytes));
    }

    [Fact]
    public void SendingTwiceSendsOnce()
    {
        m_Http.Route("/twice", HttpRoute.Text("once"));
        var request = HttpUtil.httpGet(m_Http.Url("/twice"), Record).Send();
        request.Send();
        RunUntilCalled();
        // The extra frames would let a second request reach the server, so the two checks below
        // cover both the listener and the wire.
        m_Host.Step(3);
        Assert.Equal(0, Assert.Single(m_Calls).Code);
        Assert.Single(m_Http.Received, r => r.Path == "/twice");
    }

    [Fact]
    public void RequestsCarryTheDefaultHeadersAndTimeout()
    {
        m_Http.Route("/headers", HttpRoute.Text("ok"));
        var request = HttpUtil.httpGet(m_Http.Url("/headers"), Record);
        Assert.Equal(15, request.Request.Timeout);
        // Creating the request sends nothing, which leaves room to change the inner Request before
        // Send.
        Assert.DoesNotContain(m_Http.Received, r => r.Path == "/headers");
        request.Send();
        RunUntilCalled();
        var received = m_Http.Received.Last(r => r.Path == "/headers");
        Assert.Equal("GET", received.Method);
        Assert.Equal("*", received.Header("Access-Control-Allow-Origin"));
        Assert.Equal("utf-8", received.Header("charset"));
        Assert.Equal("application/json", received.Header("Content-Type"));
    }

    public static TheoryData<string> NetworkFailures => new() { "closed", "timeout", "https", "dropped" };

    [Theory]
    [MemberData(nameof(NetworkFailures))]
    public void NetworkFailuresGiveCodeOne(string kind)
    {
        // All routes are set up for each kind, though a run uses just one of them.
        m_Http.Route("/slow", HttpRoute.Slow(TimeSpan.FromSeconds(5), "late"));
        m_Http.Route("/dropped", HttpRoute.Dropped());
        m_Https.Route("/secure", HttpRoute.Text("secret"));
        var url = kind switch
        {
            "closed" => $"http://127.0.0.1:{HttpTestServer.UnusedPort()}/nothing",
            "timeout" => m_Http.Url("/slow"),
            "https" => m_Https.Url("/secure"),
            _ => m_Http.Url("/dropped"),
        };
        var request = HttpUtil.httpGet(url, Record);
        // Shortened from the default of 15 so that the request gives up before the slow route
        // answers after five seconds.
        request.Request.Timeout = 1;
        request.Send();
        RunUntilCalled();

        var call = Assert.Single(m_Calls);
        Assert.Equal(1, call.Code);
        Assert.StartsWith(url + " : ", call.Error);
        // The part after the separator depends on the kind of failure, so only its presence is
        // checked.
        Assert.True(call.Error.Length > (url + " : ").Length);
        Assert.Null(call.Bytes);
        // The failure has to come before the request itself goes out: the server must hold no
        // record of the path.
        if (kind == "https")
            Assert.DoesNotContain(m_Https.Received, r => r.Path == "/secure");
    }

    [Fact]
    public void AListenerThatThrowsIsCalledAgainWithMinusOne()
    {
        m_Http.Route("/ok", HttpRoute.Text("fine"));
        var url = m_Http.Url("/ok");
        HttpUtil.httpGet(url, (code, error, bytes, u, handler) =>
        {
            Record(code, error, bytes, u, handler);
            // Only the first call throws. The exception is caught and reported to the same
            // listener as a second call with code -1; the further frames then show that there is
            // no third.
            if (code == 0)
                throw new InvalidOperationException("listener broke");
        }).Send();
        RunUntilCalled(2);
        m_Host.Step(3);

        Assert.Equal([0, -1], m_Calls.Select(c => c.Code));
        Assert.StartsWith(url + " : System.InvalidOperationException: listener broke", m_Calls[1].Error);
        Assert.Null(m_Calls[1].Bytes);
    }

    [Fact]
    public void ShutdownMidRequestMeansNoCallAtAll()
    {
        m_Http.Route("/late", HttpRoute.Slow(TimeSpan.FromMilliseconds(300), "too late"));
        var request = HttpUtil.httpGet(m_Http.Url("/late"), Record).Send();
        // Two frames get the request under way, while the 300 ms delay keeps it from finishing
        // before Shutdown.
        m_Host.Step(2);
        HttpUtil.Shutdown();
        Assert.Null(Scenes.Find("____HttpRequest"));

        // Frames run on until the abandoned request has completed underneath.
        Assert.True(m_Host.RunUntil(() => WebRequests.Running == 0, s_Bound));
        m_Host.Step(3);
        Assert.Empty(m_Calls);
        // The web request underneath has ended, but nothing was left to carry its result over, so
        // the wrapper stays not done.
        Assert.False(request.IsDone);
    }

    [Fact]
    public void StopAllAbandonsRunningRequestsAndKeepsTheHostObject()
    {
        m_Http.Route("/slow2", HttpRoute.Slow(TimeSpan.FromMilliseconds(300), "x"));
        HttpUtil.httpGet(m_Http.Url("/slow2"), Record).Send();
        m_Host.Step();
        HttpUtil.StopAll();
        Assert.True(m_Host.RunUntil(() => WebRequests.Running == 0, s_Bound));
        m_Host.Step(3);
        Assert.Empty(m_Calls);
        // Unlike Shutdown, StopAll leaves the scene object in place, and a new request must still
        // work through it.
        Assert.NotNull(Scenes.Find("____HttpRequest"));

        m_Http.Route("/after", HttpRoute.Text("after"));
        HttpUtil.httpGet(m_Http.Url("/after"), Record).Send();
        RunUntilCalled();
        Assert.Equal(0, m_Calls[0].Code);
    }

    [Fact]
    public void GetAsyncCompletesItsAwaiterAndAnAsyncMethodResumesOnTheMainThread()
    {
        m_Http.Route("/async", HttpRoute.Text("awaited"));
        var url = m_Http.Url("/async");

        // The callback runs before the request goes out, so a header set in it reaches the server.
        // The async form needs no Send call.
        var awaiter = HttpUtil.httpGetAsync(url, request => request.Request.SetRequestHeader("X-Pre", "set"));
        Assert.True(m_Host.RunUntil(() => awaiter.IsCompleted, s_Bound));
        var (code, error, bytes) = awaiter.GetResult();
        Assert.Equal((0, "", "awaited"), (code, error, Encoding.UTF8.GetString(bytes!)));
        Assert.Equal("set", m_Http.Received.Last(r => r.Path == "/async").Header("X-Pre"));

        string? resumed = null;
        // Fetch runs up to its await and returns; only the stepped frames below let it resume. The
        // task is dropped, so an exception inside it would show up as a timeout here.
        _ = Fetch();
        Assert.True(m_Host.RunUntil(() => resumed != null, s_Bound));
        Assert.Equal("0 awaited main", resumed);

        async Task Fetch()
        {
            var (code, _, bytes) = await HttpUtil.httpGetAsync(url);
            // The thread is looked up after the await, so the text tells where the continuation
            // really ran.
            resumed = $"{code} {Encoding.UTF8.GetString(bytes!)} {(FrameLoop.IsMainThread ? "main" : "worker")}";
        }
    }

    [Fact]
    public void PostsSendTheirBodies()
    {
        m_Http.Route("/post", HttpRoute.EchoRequest());
        HttpUtil.httpPost(m_Http.Url("/post"), "正文 text", Record).Send();
        var awaiter = HttpUtil.httpPostAsync(m_Http.Url("/post"), new byte[] { 0, 1, 2 });
        RunUntilCalled();
        // Only the text post reports to Record; the byte post is seen through its awaiter, so each
        // needs its own wait.
        Assert.True(m_Host.RunUntil(() => awaiter.IsCompleted, s_Bound));

        var posts = m_Http.Received.Where(r => r.Path == "/post").ToArray();
        Assert.All(posts, r => Assert.Equal("POST", r.Method));
        Assert.Contains(posts, r => r.BodyText == "正文 text");
        Assert.Contains(posts, r => r.Body.SequenceEqual(new byte[] { 0, 1, 2 }));
        Assert.Equal(0, m_Calls[0].Code);
    }

    [Fact]
    public void FormPostReachesTheServerPartByPart()
    {
        m_Http.Route("/upload", HttpRoute.EchoRequest());
        var form = new WebForm();
        form.AddBinaryData("file", [80, 75, 3, 4], "log.zip");
        form.AddField("code", "addClientLog");
        form.AddField("data", "{}");
        HttpUtil.httpPost(m_Http.Url("/upload"), form, Record).Send();
        RunUntilCalled();

        var call = Assert.Single(m_Calls);
        Assert.Equal(0, call.Code);
        var parts = JsonDocument.Parse(call.Bytes).RootElement.GetProperty("parts").EnumerateArray()
            .Select(p => (p.GetProperty("name").GetString(), p.GetProperty("fileName").GetString(), p.GetProperty("length").GetInt32()))
            .ToArray();
        // Parts keep the order in which they were added, and plain fields have no file name.
        // Lengths are in bytes: four for the array, 12 for addClientLog, two for the braces.
        Assert.Equal([("file", "log.zip", 4), ("code", null, 12), ("data", null, 2)], parts);
        var received = m_Http.Received.Last(r => r.Path == "/upload");
        // The form's own content type replaces the application/json that other requests carry by
        // default.
        Assert.StartsWith("multipart/form-data; boundary=", received.Header("Content-Type"));
        Assert.Equal("addClientLog", received.Part("code")!.Text);
    }

    [Fact]
    public void AFileTargetGivesCodeZeroWithoutBytes()
    {
        var path = Path.Combine(App.DataPath, "downloads", "file.bin");
        m_Http.Route("/file", HttpRoute.Bytes([5, 6, 7]));
        var request = HttpUtil.httpGet(m_Http.Url("/file"), Record);
        // Must be set before Send. It takes the place of the memory target, so the content goes to
        // disk and the listener gets null bytes along with success.
        request.Request.Download = new FileDownload(path);
        request.Send();
        RunUntilCalled();

        var call = Assert.Single(m_Calls);
        Assert.Equal((0, "", null), (call.Code, call.Error, call.Bytes));
        Assert.IsType<FileDownload>(call.Handler);
        Assert.Equal(new byte[] { 5, 6, 7 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void TranscodingFailuresGiveEmptyTextAndOneErrorLine()
    {
        using var scope = RecordingLogger.Install(out var recorder);
        Assert.Equal("a+b%26c", HttpUtil.urlencode("a b&c"));
        Assert.Equal("a b&c", HttpUtil.urldecode("a+b%26c"));
        // The GBK bytes of this character are D6 D0; URL encoding writes them in lower case,
        // quoted-printable in upper case.
        Assert.Equal("%d6%d0", HttpUtil.urlencode("中", "GBK"));
        Assert.Equal("=D6=D0", HttpUtil.qpencode("中", "GBK"));
        Assert.Equal("", HttpUtil.urlencode("text", "no-such-encoding"));
        Assert.Equal("", HttpUtil.qpdecode("text", "no-such-encoding"));
        var errors = recorder.Texts("error");
        // Exactly two lines: the four valid calls log nothing, and each unknown encoding gives one
        // error instead of an exception.
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("urlencode is error data : text  System.ArgumentException", errors[0]);
        Assert.StartsWith("qpdecode is error data : text  ", errors[1]);
    }
}
