/*
 * Checks GameWebSocket against the WebSocket endpoint of a GameTestServer: requests, pushes,
 * garbage, close codes, the size cap and reconnecting. The constructor turns the callbacks into
 * lists; a test connects, provokes one condition and steps the HeadlessHost until the expected
 * event has been recorded. Failures show up in two places, as a logged error and as a closed event
 * with a WebSocket code, and the tests tell apart which faults give one or both.
 */
using Google.Protobuf;
using Msg;
using Netutils;
using Orvex.Client.Tests.Framework;
using Platform;
using TestPeers;

namespace Orvex.Client.Tests.Net;

[Collection("Statics")]
public sealed class GameWebSocketTests : IDisposable
{
    static readonly TimeSpan s_Bound = TimeSpan.FromSeconds(10);

    readonly HeadlessHost m_Host = new();
    readonly GameTestServer m_Server = GameTestServer.Start();
    readonly RecordingLogger.Scope m_LogScope;
    readonly RecordingLogger m_Log;
    readonly GameWebSocket m_Socket = new();
    readonly List<string> m_Events = new();
    readonly List<IMessage?> m_Pushes = new();

    public GameWebSocketTests()
    {
        m_LogScope = RecordingLogger.Install(out m_Log);
        m_Socket.OnConnected = (success, error) => m_Events.Add($"connected {success} {error}");
        m_Socket.OnClosed = (code, reason) => m_Events.Add($"closed {code} {reason}");
        m_Socket.OnRecv = (message, _) => m_Pushes.Add(message);
    }

    public void Dispose()
    {
        m_Socket.Close();
        m_Server.Dispose();
        m_Host.Dispose();
        m_LogScope.Dispose();
    }

    void RunUntil(Func<bool> condition, string what) => Assert.True(m_Host.RunUntil(condition, s_Bound), what);

    /// <summary>
    /// Returns once the server lists the connection as well, since a push sent before that could
    /// miss it.
    /// </summary>
    void Connect()
    {
        m_Socket.Connect(m_Server.WebSocketUrl, 0, 0);
        RunUntil(() => m_Events.Count > 0, "no connected event");
        Assert.Equal("connected True ", m_Events[0]);
        RunUntil(() => m_Server.Connections.Count == 1, "the server saw no connection");
    }

    string[] Closed => m_Events.Where(e => e.StartsWith("closed", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void RequestsPushesAndPingsTravelOverWebSocket()
    {
        Connect();
        var json = EnvelopeTests.SampleJson(10 * 1024);
        var game = new GameReq();
        NetUtil.SetGameReq(game, json);
        IMessage? login = null, answer = null;
        m_Socket.SendMessage(new LoginReq { AccessToken = "t" }, (m, _) => login = m);
        m_Socket.SendMessage(game, (m, _) => answer = m);
        m_Socket.SendMessage(new Msg.Ping());
        m_Server.Push(new NormalAck());
        RunUntil(() => login != null && answer != null && m_Pushes.Count == 2, "not every message arrived");

        // The two requests with callbacks take the ids 0 and 1; the Ping without one has an empty
        // PassThrough.
        Assert.Equal(["0", "1", ""], m_Server.Received.Select(p => p.RawAny.PassThrough));
        Assert.Empty(m_Server.Errors);
        Assert.Equal(Msg.ErrorCode.None, ((LoginResp)login!).Code);
        var response = (GameResp)answer!;
        Assert.Equal(json, NetUtil.ParseByteString(response.Response, response.Len));
        // The Pong answers a request and the NormalAck is pushed independently, so their order is
        // not fixed and the test looks for types, not positions.
        Assert.Contains(m_Pushes, m => m is Pong);
        Assert.Contains(m_Pushes, m => m is NormalAck);
    }

    [Fact]
    public void AGarbageMessageIsLoggedAndTheConnectionStays()
    {
        Connect();
        m_Server.SendGarbageEnvelope();
        // Messages keep their order, so once this push has arrived the garbage has been handled
        // and the log can be read without further waiting.
        m_Server.Push(new NormalAck());
        RunUntil(() => m_Pushes.Count == 1, "the connection did not survive");
        Assert.Contains(m_Log.Texts("error"), t => t.StartsWith("GameWebSocket OnReceivedMessage is error : ", StringComparison.Ordinal));
        Assert.Empty(Closed);
    }

    [Fact]
    public void TheServersCloseCodeAndReasonReachOnClosed()
    {
        Connect();
        m_Server.HalfCloseAll(1000, "bye");
        RunUntil(() => Closed.Length == 1, "no closed event");
        Assert.Equal("closed 1000 bye", Closed[0]);
        // Once closed, a send throws, whereas GameSocket silently ignores one in the same state.
        Assert.Throws<InvalidOperationException>(() => m_Socket.Send([1]));

        // With the old client gone a new connection can be made.
        m_Socket.Connect(m_Server.WebSocketUrl, 0, 0);
        // The first connection's event is still in the list, so the second brings the count to 2.
        RunUntil(() => m_Events.Count(e => e.StartsWith("connected True", StringComparison.Ordinal)) == 2, "no second connection");
    }

    [Fact]
    public void AnErrorEndingTheConnectionIsFollowedByTheClosedEvent()
    {
        Connect();
        m_Server.AbortAll();
        RunUntil(() => Closed.Length == 1, "no closed event");
        // 1006 is the code a client sets itself when a connection ends without a close frame, so
        // there is no reason text.
        Assert.Equal("closed 1006 ", Closed[0]);
        Assert.Contains(m_Log.Texts("error"), t => t.StartsWith("WebSocket Error : ", StringComparison.Ordinal));

        // Uses a socket and list of its own, so its events do not mix with those above. A refused
        // attempt raises closed and no connected event, so a caller waiting for a connection has
        // to watch both callbacks.
        var refused = new GameWebSocket();
        var events = new List<string>();
        refused.OnClosed = (code, _) => events.Add("closed " + code);
        refused.OnConnected = (_, _) => events.Add("connected");
        refused.Connect("ws://127.0.0.1:" + HttpTestServer.UnusedPort() + "/game", 0, 0);
        RunUntil(() => events.Count == 1, "a refused connection raised no closed event");
        Assert.Equal(["closed 1006"], events);
    }

    [Fact]
    public void AMessageAboveTheCapEndsTheConnection()
    {
        m_Socket.MaxMessageLength = 1024;
        Connect();
        m_Server.SendRaw(new byte[4096]);
        RunUntil(() => Closed.Length == 1, "no closed event");
        // 1009 is the code for a message that is too big, here 4096 bytes against 1024. The text
        // names the cap, not the size received.
        Assert.StartsWith("closed 1009 消息长度超过上限 1024", Closed[0]);
        Assert.Contains("WebSocket Error : 消息长度超过上限 1024", m_Log.Texts("error"));
    }

    [Fact]
    public void CloseForgetsTheClientAtOnceAndTheCloseEventFollows()
    {
        Connect();
        // Connecting while connected does nothing: after five steps the server has still accepted
        // a single connection.
        m_Socket.Connect(m_Server.WebSocketUrl, 0, 0);
        m_Host.Step(5);
        Assert.Equal(1, m_Server.Accepted);

        m_Socket.SendMessage(new Msg.Ping());
        m_Socket.Close();
        // Close drops the client at once, so a send throws even though the closed event has not
        // been delivered yet.
        Assert.Throws<InvalidOperationException>(() => m_Socket.SendMessage(new Msg.Ping()));
        RunUntil(() => Closed.Length == 1, "no closed event");
        Assert.Equal("closed 1000 ", Closed[0]);
        // The Ping sent just before Close still reached the server; closing does not discard what
        // was already sent.
        Assert.Single(m_Server.Received);
    }
}
