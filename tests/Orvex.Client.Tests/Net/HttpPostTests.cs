/*
 * Tests NetUtil.httpPost, which wraps a message in a RawPacket, posts it with a token and hands
 * the parsed answer or an error to a callback. The constructor sets up one route that answers
 * properly, one that returns plain text and one that returns status 500. Post sends a Ping to a
 * route and steps the host until the callback has run; the tests then inspect m_Calls and the
 * request the server recorded.
 */
using Google.Protobuf;
using Microsoft.AspNetCore.Http;
using Msg;
using Netutils;
using Orvex.Client.Tests.Framework;
using Platform;
using TestPeers;

namespace Orvex.Client.Tests.Net;

[Collection("Statics")]
public sealed class HttpPostTests : IDisposable, IClassFixture<HttpTestServers>
{
    static readonly TimeSpan s_Bound = TimeSpan.FromSeconds(10);

    readonly HeadlessHost m_Host = new();
    readonly HttpTestServer m_Http;
    readonly RecordingLogger.Scope m_LogScope;
    readonly List<(int Code, string? Error, IMessage? Message, RawPacket? Packet, string Url)> m_Calls = new();

    public HttpPostTests(HttpTestServers servers)
    {
        m_Http = servers.Http;
        m_LogScope = RecordingLogger.Install(out _);
        // Answers with a Pong that carries the request's pass-through.
        m_Http.Route("/rpc", new HttpRoute
        {
            Handler = async (context, request) =>
            {
                var asked = RawPacket.Parser.ParseFrom(request.Body);
                var answer = GameAnswers.Envelope(new Pong { Timestamp = 5 }, asked.RawAny.PassThrough);
                context.Response.ContentType = "application/x-protobuf";
                await context.Response.Body.WriteAsync(answer.ToByteArray());
            },
        });
        m_Http.Route("/text", HttpRoute.Text("no envelope here"));
        m_Http.Route("/broken", HttpRoute.Code(500));
    }

    /// <summary>
    /// The static HttpUtil is shut down while the host still exists, so no request carries over
    /// into the next test.
    /// </summary>
    public void Dispose()
    {
        HttpUtil.Shutdown();
        m_Host.Dispose();
        m_LogScope.Dispose();
    }

    void Post(string path)
    {
        NetUtil.httpPost(m_Http.Url(path), "tok", new Msg.Ping(), (code, error, message, packet, url) => m_Calls.Add((code, error, message, packet, url)));
        Assert.True(m_Host.RunUntil(() => m_Calls.Count > 0, s_Bound), "recv was not called");
        // The extra steps give a wrong second callback time to arrive, which Assert.Single in the
        // tests would catch.
        m_Host.Step(3);
    }

    [Fact]
    public void AnEnvelopeIsPostedWithTheTokenAndStampsAndItsAnswerParsed()
    {
        Post("/rpc");
        // The server is shared by the tests of this class, so its record may hold earlier
        // requests; the last one for the path belongs to this test.
        var request = m_Http.Received.Last(r => r.Path == "/rpc");
        Assert.Equal("application/x-protobuf", request.Header("Content-Type"));
        Assert.Equal("tok", request.Header("x-jurn-user-token"));
        Assert.Matches("^[0-9]{18}$", request.Header("x-jurn-request-id"));
        var sent = RawPacket.Parser.ParseFrom(request.Body);
        Assert.Equal("msg.Ping", sent.RawAny.Uri);
        // The stamp differs between requests, so its shape of 18 digits is checked here, and
        // further down that the answer returns the same value.
        Assert.Matches("^[0-9]{18}$", sent.RawAny.PassThrough);

        var call = Assert.Single(m_Calls);
        // Success is code 0 with a null error.
        Assert.Equal((0, null, m_Http.Url("/rpc")), (call.Code, call.Error, call.Url));
        Assert.Equal(5, Assert.IsType<Pong>(call.Message).Timestamp);
        Assert.Equal(sent.RawAny.PassThrough, call.Packet!.RawAny.PassThrough);
    }

    /// <summary>
    /// The text answer fails in parsing and gives -1; status 500 gives 2. The {0} stands for the
    /// full URL, which is known at run time, and the text after the expected start is not compared.
    /// </summary>
    [Theory]
    [InlineData("/text", -1, "{0} : System.IO.InvalidDataException")]
    [InlineData("/broken", 2, "{0} responseCode : 500")]
    public void FailuresReachRecvOnceWithoutAMessage(string path, int code, string error)
    {
        Post(path);
        var call = Assert.Single(m_Calls);
        Assert.Equal(code, call.Code);
        Assert.StartsWith(string.Format(error, m_Http.Url(path)), call.Error);
        Assert.Null(call.Message);
        Assert.Null(call.Packet);
    }
}
