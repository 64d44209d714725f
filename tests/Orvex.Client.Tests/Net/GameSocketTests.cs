/*
 * Drives a GameSocket against a GameTestServer over loopback TCP: matching replies to requests,
 * pushes, faulty frames, closing, DNS modes and reconnecting. The constructor points the socket's
 * callbacks at lists; a test then acts on the client or the server, steps the HeadlessHost until a
 * condition holds, and asserts on the lists, the server's record and the captured log. A request
 * sent with a callback carries a decimal id in PassThrough, which its reply repeats, while
 * messages that match no pending callback go to OnRecv. The logger and the DNS host are static,
 * and the shared collection keeps xUnit from running these tests in parallel with others that
 * belong to it.
 */
using System.Net.Sockets;
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using Msg;
using Netutils;
using Orvex.Client.Tests.Framework;
using Orvex.Net;
using Platform;
using TestPeers;

namespace Orvex.Client.Tests.Net;

[Collection("Statics")]
public sealed class GameSocketTests : IDisposable
{
    static readonly TimeSpan s_Bound = TimeSpan.FromSeconds(10);

    readonly HeadlessHost m_Host = new();
    readonly GameTestServer m_Server = GameTestServer.Start();
    readonly RecordingLogger.Scope m_LogScope;
    readonly RecordingLogger m_Log;
    readonly GameSocket m_Socket = new();
    readonly List<string> m_Events = new();
    readonly List<(IMessage? Message, RawPacket Packet)> m_Pushes = new();

    public GameSocketTests()
    {
        m_LogScope = RecordingLogger.Install(out m_Log);
        // An empty error leaves a trailing blank, which is why the tests expect "connected True "
        // with a space at the end.
        m_Socket.OnConnected = (success, error) => m_Events.Add($"connected {success} {error}");
        m_Socket.OnClosed = (code, text) => m_Events.Add($"closed {code} {text}");
        m_Socket.OnRecv = (message, packet) => m_Pushes.Add((message, packet));
    }

    /// <summary>
    /// The recording logger is removed last, so what the socket, server and host log while shutting
    /// down still goes to it.
    /// </summary>
    public void Dispose()
    {
        m_Socket.Close();
        m_Server.Dispose();
        m_Host.Dispose();
        m_LogScope.Dispose();
    }

    /// <summary>
    /// Stepping the host is also what delivers the socket's queued callbacks, so a test has to wait
    /// through this method; blocking the thread would hold up the events it waits for.
    /// </summary>
    void RunUntil(Func<bool> condition, string what) => Assert.True(m_Host.RunUntil(condition, s_Bound), what);

    /// <summary>
    /// Waits for both ends. The client can report success before the server has registered the
    /// connection, and a push made in between could miss it.
    /// </summary>
    void Connect()
    {
        m_Socket.Connect("127.0.0.1", m_Server.TcpPort);
        RunUntil(() => m_Events.Count > 0, "no connected event");
        Assert.Equal("connected True ", m_Events[0]);
        RunUntil(() => m_Server.Connections.Count == 1, "the server saw no connection");
    }

    /// <summary>
    /// Evaluated anew on each read, so it can serve as a wait condition.
    /// </summary>
    string[] Closed => m_Events.Where(e => e.StartsWith("closed", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void RequestsAreAnsweredToTheirCallbacksById()
    {
        Connect();
        var replies = new Dictionary<string, (IMessage Message, RawPacket Packet)>();
        var json = EnvelopeTests.SampleJson(10 * 1024);
        var game = new GameReq { Type = ServerType.Game, Message = "bag.list" };
        NetUtil.SetGameReq(game, json);
        var stamp = Timestamp.FromDateTime(new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc));

        m_Socket.SendMessage(new LoginReq { AccessToken = "token", PlayerID = 42 }, (m, p) => replies["login"] = (m, p));
        m_Socket.SendMessage(game, (m, p) => replies["game"] = (m, p));
        m_Socket.SendMessage(new Netutils.Ping { Timestamp = stamp }, (m, p) => replies["ping"] = (m, p), 3);
        m_Socket.SendMessage(new Msg.Ping());
        // The Ping sent without a callback is answered too, and its Pong counts as the one push.
        RunUntil(() => replies.Count == 3 && m_Pushes.Count == 1, "not every answer arrived");

        // Sends with a callback take the ids 0, 1 and 2 in order. The bare Ping has an empty
        // PassThrough and uses no id, so AutoId ends at 3, the next free number.
        Assert.Equal(["0", "1", "2", ""], m_Server.Received.Select(p => p.RawAny.PassThrough));
        Assert.Equal(Msg.ErrorCode.None, Assert.IsType<LoginResp>(replies["login"].Message).Code);
        Assert.Equal("0", replies["login"].Packet.RawAny.PassThrough);
        var answer = Assert.IsType<GameResp>(replies["game"].Message);
        Assert.NotEqual(0, answer.Len);
        // The JSON cannot be compared with the raw bytes: ParseByteString needs Len as well to
        // restore it.
        Assert.Equal(json, NetUtil.ParseByteString(answer.Response, answer.Len));
        Assert.Equal(stamp, Assert.IsType<PingAck>(replies["ping"].Message).Timestamp);
        Assert.IsType<Pong>(m_Pushes[0].Message);
        Assert.Equal(3UL, m_Socket.AutoId);
    }

    [Fact]
    public void PushesReachOnRecv()
    {
        Connect();
        // The envelope carries no id, so there is no callback to look up and the message goes to
        // OnRecv. The Chinese text also has to survive encoding and decoding.
        m_Server.Push(new ErrorResponse { Code = 7, Message = "维护中" });
        RunUntil(() => m_Pushes.Count == 1, "the push did not arrive");
        Assert.Equal("维护中", Assert.IsType<ErrorResponse>(m_Pushes[0].Message).Message);
        Assert.Equal("", m_Pushes[0].Packet.RawAny.PassThrough);
    }

    [Fact]
    public void SplitAndCoalescedFramesParse()
    {
        Connect();
        // The answer now arrives byte by byte, so prefix and envelope may have to be put together
        // from many reads.
        m_Server.SplitWrites = true;
        LoginResp? login = null;
        m_Socket.SendMessage(new LoginReq(), (m, _) => login = (LoginResp)m);
        RunUntil(() => login != null, "the byte-by-byte answer did not arrive");
        // A login without an access token is answered with InvalidToken, whereas the one with a
        // token above gets None. Here the code just shows that the whole reply was parsed.
        Assert.Equal(Msg.ErrorCode.InvalidToken, login!.Code);

        m_Server.SplitWrites = false;
        // The opposite case: one read may hold three frames, and they must come out in the order
        // they were written.
        m_Server.PushCoalesced(new Pong { Timestamp = 1 }, new Pong { Timestamp = 2 }, new Pong { Timestamp = 3 });
        RunUntil(() => m_Pushes.Count == 3, "the coalesced frames did not all arrive");
        Assert.Equal([1L, 2L, 3L], m_Pushes.Select(p => ((Pong)p.Message!).Timestamp));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("empty")]
    public void AFrameThatIsNoEnvelopeRaisesTheErrorEvent(string fault)
    {
        Connect();
        if (fault == "garbage")
            m_Server.SendGarbageEnvelope();
        else
            m_Server.SendZeroLengthFrame();
        // A valid push behind the bad frame shows that the stream is still in step. The length
        // prefix was correct, so the fault costs one frame and not the connection.
        m_Server.Push(new NormalAck());
        RunUntil(() => m_Pushes.Count == 1, "the connection did not survive the bad frame");
        Assert.Contains(m_Log.Texts("error"), t => t.StartsWith("ProcessOpMessage:Orvex.Net.OpRecv is error : ", StringComparison.Ordinal));
        // Zero bytes are a valid protobuf message with no field set, so the empty frame passes the
        // parser and fails later, while it is handled.
        if (fault == "garbage")
            Assert.Contains(m_Log.Texts("error"), t => t.StartsWith("解析 RawPaket 失败 : ", StringComparison.Ordinal));
        Assert.Equal(State.Connected, m_Socket.State);
    }

    [Fact]
    public void AnOversizePrefixClosesTheConnection()
    {
        Connect();
        // Unlike a bad envelope, a refused length leaves no way to find the next frame, so the
        // connection has to end. 32 MiB is above the socket's default limit.
        m_Server.SendOversizePrefix(32 * 1024 * 1024);
        RunUntil(() => Closed.Length == 1, "no closed event");
        Assert.StartsWith($"closed {SocketError.SocketError} 解析数据出错 : ", Closed[0]);
    }

    [Theory]
    [InlineData("abort")]
    [InlineData("half")]
    public void ThePeerGoingAwayRaisesOneClosedEvent(string how)
    {
        Connect();
        if (how == "abort")
            m_Server.AbortAll();
        else
            m_Server.HalfCloseAll();
        RunUntil(() => Closed.Length == 1, "no closed event");
        // Sending on the dead connection must neither throw nor raise a second closed event; the
        // steps after it give one time to show up.
        m_Socket.SendMessage(new Msg.Ping());
        m_Host.Step(10);
        Assert.Single(Closed);
        // The orderly end is noticed as a read of zero bytes and has a fixed text. After an abort
        // the text is left unchecked.
        if (how == "half")
            Assert.Equal($"closed {SocketError.SocketError} 接收数据为0, 断开链接", Closed[0]);
        Assert.Equal(State.None, m_Socket.State);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void UnknownDnsModesDoNothingButLog(int mode)
    {
        // The mode is checked even for a literal address. No connected event follows, not even a
        // failed one, so the log is the only sign.
        m_Socket.Connect("127.0.0.1", m_Server.TcpPort, mode);
        m_Host.Step(10);
        Assert.Empty(m_Events);
        Assert.Equal(State.None, m_Socket.State);
        Assert.Equal($"GameSocket.Connect : 不支持的DNS类型 {mode} [127.0.0.1:{m_Server.TcpPort}]", Assert.Single(m_Log.Texts("error")));
    }

    [Fact]
    public void ModeOneAsksTheSystemsResolver()
    {
        Tuple<string, System.Net.EndPoint>? reported = null;
        // The resolver may report from another thread. Publishing one tuple through a volatile
        // write lets the test see the error and the end point together.
        GameSocket.ParseDNS1("localhost", 4321, (error, endPoint) => Volatile.Write(ref reported, Tuple.Create(error, endPoint)));
        RunUntil(() => Volatile.Read(ref reported) != null, "the resolver did not report");
        var (error, endPoint) = reported!;
        Assert.Equal("", error);
        var address = Assert.IsType<System.Net.IPEndPoint>(endPoint);
        Assert.True(System.Net.IPAddress.IsLoopback(address.Address));
        Assert.Equal(4321, address.Port);

        // The .invalid domain is reserved and does not resolve. The expected text nests the
        // resolver's message inside that of Connect, and the exception text behind it varies, so
        // just the start is compared.
        m_Socket.Connect("no-such-host.invalid", m_Server.TcpPort, 1);
        RunUntil(() => m_Events.Count > 0, "no connected event");
        Assert.StartsWith("connected False 连接服务器出错Exception - DNS解析失败 [no-such-host.invalid] : "
            + $"连接服务器出错Exception - DNS解析失败1 [no-such-host.invalid:{m_Server.TcpPort}] : ", m_Events[0]);
    }

    [Fact]
    public void LocalhostNeverAsksTheResolver()
    {
        var previous = GameSocket.DnsOverHttpsHost;
        // Nothing listens on this port, so a lookup in mode 2 would fail and the connected event
        // would say False.
        GameSocket.DnsOverHttpsHost = "127.0.0.1:" + HttpTestServer.UnusedPort();
        try
        {
            m_Socket.Connect("localhost", m_Server.TcpPort, 2);
            RunUntil(() => m_Events.Count > 0, "no connected event");
            Assert.Equal("connected True ", m_Events[0]);
        }
        finally
        {
            // The host is static and would otherwise stay changed for later tests.
            GameSocket.DnsOverHttpsHost = previous;
        }
    }

    [Fact]
    public void InlineDeliveryIsRefused()
    {
        // The setter does not throw; it logs an error and the value stays false.
        m_Socket.AsyncCallback = true;
        Assert.False(m_Socket.AsyncCallback);
        Assert.StartsWith("GameSocket 不支持 AsyncCallback = true", Assert.Single(m_Log.Texts("error")));
    }

    [Fact]
    public void RepliesAreMatchedOnceAndPendingCallbacksOutliveReconnects()
    {
        // The server now merely records requests, so the test can write the replies itself and
        // choose their ids and order.
        m_Server.AnswerRequests = false;
        Connect();
        var calls = new List<(IMessage? Message, RawPacket Packet)>();
        m_Socket.SendMessage(new Msg.Ping(), (m, p) => calls.Add((m, p)));
        m_Socket.SendMessage(new Msg.Ping(), (m, p) => calls.Add((m, p)));
        RunUntil(() => m_Server.Received.Count == 2, "the requests did not arrive");

        // Two answers with id 0: the first is the reply, the second goes to OnRecv. An answer of a type
        // the client does not know still reaches its callback, without a message.
        var pong = GameAnswers.Envelope(new Pong { Timestamp = 9 }, "0");
        var unknown = new RawPacket { RawAny = new RawAny { Uri = "msg.Unheard", PassThrough = "1" } };
        m_Server.SendRaw([.. GameTestServer.Frame(pong.ToByteArray()), .. GameTestServer.Frame(pong.ToByteArray()),
            .. GameTestServer.Frame(unknown.ToByteArray())]);
        RunUntil(() => calls.Count == 2 && m_Pushes.Count == 1, "the answers did not arrive");
        Assert.Equal(9, ((Pong)calls[0].Message!).Timestamp);
        Assert.Null(calls[1].Message);
        Assert.Equal("msg.Unheard", calls[1].Packet.RawAny.Uri);
        Assert.Contains("找不到协议解析 : msg.Unheard", m_Log.Texts("error"));

        m_Socket.SendMessage(new Msg.Ping(), (m, p) => calls.Add((m, p)));
        RunUntil(() => m_Server.Received.Count == 3, "the third request did not arrive");
        // The request with id 2 is still unanswered here. Its callback must stay registered and
        // the counter must not restart, or a new request could take an id that is still pending.
        m_Socket.Close();
        m_Server.AnswerRequests = true;
        m_Socket.Connect("127.0.0.1", m_Server.TcpPort);
        // Waiting for a single server connection makes sure the old one is gone, so the next sends
        // go to the new one.
        RunUntil(() => m_Events.Count(e => e == "connected True ") == 2 && m_Server.Accepted == 2 && m_Server.Connections.Count == 1, "no second connection");
        // A message without an id must not be taken for the pending reply; the next one, marked 2,
        // is the reply.
        m_Server.Push(new Pong { Timestamp = 3 });
        m_Server.SendRaw(GameTestServer.Frame(GameAnswers.Envelope(new Pong { Timestamp = 2 }, "2").ToByteArray()));
        RunUntil(() => calls.Count == 3, "the late reply did not reach its callback");
        Assert.Equal(2, ((Pong)calls[2].Message!).Timestamp);
        Assert.Equal(3UL, m_Socket.AutoId);
    }
}
