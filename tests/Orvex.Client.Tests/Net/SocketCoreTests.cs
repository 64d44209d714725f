/*
 * Tests OrvexClientSocket against a RawTcpPeer that reads and writes plain bytes, so the tests can
 * check the exact wire format, split frames at will and break connections off. SocketEvents
 * records callbacks as lines such as "recv 2", in order. Events are queued by the socket and
 * delivered while the host steps, because the constructor registers m_Socket with SocketUtil. Two
 * tests build a socket of their own instead: one drains the queue by calling ProcessOpMessage, the
 * other has events handled inline.
 */
using System.Net;
using System.Net.Sockets;
using Orvex.Client.Tests.Framework;
using Orvex.Net;
using Platform;
using TestPeers;

namespace Orvex.Client.Tests.Net;

[Collection("Statics")]
public sealed class SocketCoreTests : IDisposable
{
    static readonly TimeSpan s_Bound = TimeSpan.FromSeconds(10);

    readonly HeadlessHost m_Host = new();
    readonly RawTcpPeer m_Peer = RawTcpPeer.Start();
    readonly OrvexClientSocket m_Socket = new();
    readonly SocketEvents m_Events;

    public SocketCoreTests()
    {
        m_Events = new SocketEvents(m_Socket);
        SocketUtil.RegisterSocketBehaviour(m_Socket);
    }

    public void Dispose()
    {
        m_Socket.Close();
        m_Peer.Dispose();
        m_Host.Dispose();
    }

    void RunUntil(Func<bool> condition, string what) => Assert.True(m_Host.RunUntil(condition, s_Bound), what);

    /// <summary>
    /// Checks the first connected event of the test, so after a second attempt that reports one, a
    /// test has to wait and compare for itself.
    /// </summary>
    void Connected()
    {
        RunUntil(() => m_Events.Has("connected"), "no connected event");
        Assert.Equal("connected True ", m_Events.Of("connected")[0]);
        Assert.Equal(State.Connected, m_Socket.State);
    }

    [Theory]
    [InlineData("localhost")]
    [InlineData("127.0.0.1")]
    public void LocalhostAndLiteralAddressesSkipTheResolver(string host)
    {
        var asked = 0;
        // This resolver counts calls and never reports, so asking it would leave the connection
        // hanging as well.
        m_Socket.Connect(host, m_Peer.Port, (_, _, _) => asked++);
        Connected();
        Assert.Equal(0, asked);
        Assert.True(m_Socket.IsConnected);
    }

    [Fact]
    public void ResolverReportsFromAnyThread()
    {
        // The report comes from a pool thread, possibly after Connect has returned. The resolver
        // further down reports from inside Connect, and both must work.
        m_Socket.Connect("game.test", m_Peer.Port, (host, port, report) =>
            System.Threading.ThreadPool.QueueUserWorkItem(_ => report("", new IPEndPoint(IPAddress.Loopback, port))));
        Connected();

        m_Socket.Close();
        // A non-empty error marks the lookup as failed, and the end point is then null.
        m_Socket.Connect("game.test", m_Peer.Port, (host, port, report) => report("没有这个名字", null!));
        RunUntil(() => m_Events.Has("connected", 2), "no second connected event");
        Assert.Equal("connected False 连接服务器出错Exception - DNS解析失败 [game.test] : 没有这个名字", m_Events.Of("connected")[1]);
        Assert.Equal(State.None, m_Socket.State);
        // The one closed event stems from Close above; a failed attempt reports connected False
        // and no closed event.
        Assert.Single(m_Events.Of("closed"));
    }

    [Fact]
    public void AResolverAnsweringAfterCloseDoesNotReviveTheSocket()
    {
        Action<string, EndPoint>? late = null;
        m_Socket.Connect("game.test", m_Peer.Port, (_, _, report) => late = report);
        Assert.Equal(State.Connecting, m_Socket.State);
        m_Socket.Close();
        // The report belongs to an attempt that was closed. Acting on it would open a connection
        // after the caller had given up.
        late!("", new IPEndPoint(IPAddress.Loopback, m_Peer.Port));
        m_Host.Step(5);
        Assert.Equal([SocketEvents.Closed(SocketError.OperationAborted, "")], m_Events.Lines);
        Assert.Equal(State.None, m_Socket.State);

        // The next attempt is unaffected, and the old report stays dead.
        m_Socket.Connect("127.0.0.1", m_Peer.Port);
        // The socket is connecting or connected again, so its state alone cannot expose the stale
        // report; it has to be tied to its own attempt. If it were accepted, the peer could count
        // a second connection.
        late("", new IPEndPoint(IPAddress.Loopback, m_Peer.Port));
        Connected();
        RunUntil(() => m_Peer.Accepted == 1, "the peer saw no connection");
        m_Host.Step(5);
        Assert.Equal(1, m_Peer.Accepted);
    }

    [Fact]
    public void ARefusedConnectionReportsItsEndPointAndErrorName()
    {
        var port = HttpTestServer.UnusedPort();
        m_Socket.Connect("127.0.0.1", port);
        RunUntil(() => m_Events.Has("connected"), "no connected event");
        // Comparing the whole list also shows that no closed event follows a refused attempt.
        Assert.Equal([$"connected False 连接服务器出错SocketError - [127.0.0.1:{port}] : ConnectionRefused"], m_Events.Lines);
        Assert.Equal(State.None, m_Socket.State);
    }

    /// <summary>
    /// 300 is 0x012C, sent low byte first as 2C 01 and filled with zeros to the width of the
    /// prefix.
    /// </summary>
    [Theory]
    [InlineData(2, "2C01")]
    [InlineData(4, "2C010000")]
    [InlineData(8, "2C01000000000000")]
    public void FramesGoOutBehindTheirLength(int head, string prefix)
    {
        m_Socket.HeadLength = head;
        m_Socket.Connect("127.0.0.1", m_Peer.Port);
        Connected();
        var payload = Enumerable.Range(0, 300).Select(i => (byte)i).ToArray();
        // The second argument does not go over the wire; it comes back in the sent event and tells
        // the caller which send is done.
        m_Socket.Send(payload, 7);
        Assert.Equal(prefix + Convert.ToHexString(payload), Convert.ToHexString(m_Peer.Read(head + 300)));
        RunUntil(() => m_Events.Has("sent"), "no sent event");
        Assert.Equal(["sent 7"], m_Events.Of("sent"));
    }

    [Fact]
    public void APayloadItsPrefixCannotCarryIsRefused()
    {
        m_Socket.HeadLength = 2;
        m_Socket.Connect("127.0.0.1", m_Peer.Port);
        Connected();
        // Two bytes carry at most 65535; 65536 would be cut to 0 and put the peer out of step. The
        // send is refused with an error event while the connection stays open, so the next payload
        // arrives as 01 00 05.
        m_Socket.Send(new byte[65536], 1);
        m_Socket.Send([5], 2);
        Assert.Equal("010005", Convert.ToHexString(m_Peer.Read(3)));
        RunUntil(() => m_Events.Has("sent"), "no sent event");
        Assert.StartsWith("error 发送数据出错 : 数据长度 65536", Assert.Single(m_Events.Of("error")));
        Assert.Equal(["sent 2"], m_Events.Of("sent"));
        Assert.Throws<ArgumentOutOfRangeException>(() => m_Socket.HeadLength = 3);
        // A rejected width leaves the previous one in force.
        Assert.Equal(2, m_Socket.HeadLength);
    }

    [Fact]
    public void ReceivedBytesAreCutIntoFramesInOrder()
    {
        m_Socket.Connect("127.0.0.1", m_Peer.Port);
        Connected();
        // The second frame is a bare prefix of zero and must still raise an event, recorded as
        // "recv 0".
        var two = GameTestServer.Frame([1, 2]).Concat(GameTestServer.Frame([])).ToArray();
        var split = GameTestServer.Frame(new byte[10000]);
        m_Peer.Write(two);
        m_Peer.Write(split[..5000]);
        // The first part of the split frame holds its 4-byte prefix and 4996 of 10000 payload
        // bytes, so just two frames can be complete here.
        RunUntil(() => m_Events.Has("recv", 2), "the first two frames did not arrive");
        m_Peer.Write(split[5000..]);
        RunUntil(() => m_Events.Has("recv", 3), "the split frame did not arrive");
        Assert.Equal(["recv 2", "recv 0", "recv 10000"], m_Events.Of("recv"));
        Assert.Equal(new byte[] { 1, 2 }, m_Events.Frames[0]);
    }

    /// <summary>
    /// The first prefix is 0x80000000 and is tried with the default limit, which a maxFrame of 0
    /// leaves in place. The second is 0x0401 = 1025, one above its limit of 1024.
    /// </summary>
    [Theory]
    [InlineData("00000080", 0)]
    [InlineData("01040000", 1024)]
    public void AnImpossibleFrameLengthClosesTheConnection(string prefix, int maxFrame)
    {
        if (maxFrame > 0)
            m_Socket.MaxFrameLength = maxFrame;
        m_Socket.Connect("127.0.0.1", m_Peer.Port);
        Connected();
        m_Peer.Write(Convert.FromHexString(prefix));
        RunUntil(() => m_Events.Has("closed"), "no closed event");
        var closed = Assert.Single(m_Events.Of("closed"));
        Assert.StartsWith(SocketEvents.Closed(SocketError.SocketError, "解析数据出错 : "), closed);
        Assert.Equal(State.None, m_Socket.State);
    }

    [Fact]
    public void APeerThatStopsSendingClosesOnce()
    {
        m_Socket.Connect("127.0.0.1", m_Peer.Port);
        Connected();
        // The peer could still read after this, but the socket takes a read of zero bytes as the
        // end of the whole connection.
        m_Peer.ShutdownSend();
        RunUntil(() => m_Events.Has("closed"), "no closed event");
        m_Host.Step(5);
        Assert.Equal([SocketEvents.Closed(SocketError.SocketError, "接收数据为0, 断开链接")], m_Events.Of("closed"));
    }

    [Fact]
    public void AResetClosesOnce()
    {
        m_Socket.Connect("127.0.0.1", m_Peer.Port);
        Connected();
        // The reset may be noticed by the send or by the receive, and the later send meets a
        // closed socket; together they may raise one closed event.
        m_Socket.Send(new byte[100], 0);
        m_Peer.Reset();
        RunUntil(() => m_Events.Has("closed"), "no closed event");
        m_Socket.Send(new byte[100], 0);
        m_Host.Step(5);
        Assert.Single(m_Events.Of("closed"));
        Assert.Equal(State.None, m_Socket.State);
    }

    [Fact]
    public void CloseRaisesOneClosedEventHoweverManyRaceForIt()
    {
        m_Socket.Connect("127.0.0.1", m_Peer.Port);
        Connected();
        using var start = new ManualResetEventSlim();
        var threads = Enumerable.Range(0, 8).Select(i => new Thread(() =>
        {
            // Holds the threads back until they are all started, so that Close and Disconnect
            // really compete. Which one wins is open, so the event's text is not checked.
            start.Wait();
            if (i % 2 == 0)
                m_Socket.Close();
            else
                m_Socket.Disconnect(SocketError.SocketError, "race " + i);
        })).ToList();
        threads.ForEach(t => t.Start());
        start.Set();
        // With the threads finished, the Close after this is certain to come last, and it must
        // stay silent.
        threads.ForEach(t => t.Join());
        m_Socket.Close();
        m_Host.Step(5);
        Assert.Single(m_Events.Of("closed"));
    }

    [Fact]
    public void SendsBeforeTheConnectionAreDropped()
    {
        m_Socket.Send([1], 1);
        Action<string, EndPoint>? report = null;
        m_Socket.Connect("game.test", m_Peer.Port, (_, _, r) => report = r);
        m_Socket.Send([2], 2);
        report!("", new IPEndPoint(IPAddress.Loopback, m_Peer.Port));
        Connected();
        m_Socket.Send([3], 3);
        // Sends made before and during connecting are dropped, not kept for later. Had one been
        // held back, the first five bytes would end in 01 or 02 instead of 03.
        Assert.Equal("0100000003", Convert.ToHexString(m_Peer.Read(5)));
    }

    [Fact]
    public void AClosedSocketConnectsAgainFromEmptyState()
    {
        m_Socket.Connect("127.0.0.1", m_Peer.Port);
        Connected();
        // Announces 5 bytes but delivers 2, so an unfinished frame can lie in the receive buffer
        // at Close. If it survived, the next connection's first bytes 03 00 00 would complete it
        // as "recv 5", and the stream would be out of step from there.
        m_Peer.Write([5, 0, 0, 0, 1, 2]);
        RunUntil(() => m_Peer.Accepted == 1 && m_Socket.State == State.Connected, "not connected");
        m_Socket.Close();
        m_Socket.Connect("127.0.0.1", m_Peer.Port);
        RunUntil(() => m_Events.Has("connected", 2) && m_Peer.Accepted == 2, "no second connection");
        m_Peer.Write(GameTestServer.Frame([7, 7, 7]));
        RunUntil(() => m_Events.Has("recv"), "nothing received on the second connection");
        m_Host.Step(5);
        Assert.Equal(["recv 3"], m_Events.Of("recv"));
        Assert.Equal(State.Connected, m_Socket.State);
        Assert.Single(m_Events.Of("closed"));
    }

    [Fact]
    public void AFailingHandlerLeavesTheRestQueued()
    {
        // This socket is not registered with SocketUtil, so stepping the host does not drain its
        // queue and the test decides when events are handled.
        var socket = new OrvexClientSocket();
        var events = new SocketEvents(socket);
        var first = true;
        // Replaces the handler that SocketEvents installed, so the line has to be added by hand.
        socket.OnReceived = data =>
        {
            events.Add("recv " + data[0]);
            if (first)
            {
                first = false;
                throw new InvalidOperationException("boom");
            }
        };
        socket.Connect("127.0.0.1", m_Peer.Port);
        m_Peer.Write(GameTestServer.Frame([1]).Concat(GameTestServer.Frame([2])).Concat(GameTestServer.Frame([3])).ToArray());
        // One connected event and three frames make four queued messages.
        RunUntil(() => socket.PendingOpMessages == 4, "the frames did not arrive");

        socket.ProcessOpMessage();
        // The exception ends this pass: frames 2 and 3 stay queued, and the error event is placed
        // behind them. The next pass therefore handles recv 2, recv 3 and then the error.
        Assert.Equal(["connected True ", "recv 1"], events.Lines);
        socket.ProcessOpMessage();
        Assert.Equal(["recv 2", "recv 3"], events.Lines[2..4]);
        Assert.StartsWith("error ProcessOpMessage:Orvex.Net.OpRecv is error : System.InvalidOperationException: boom", events.Lines[4]);
        socket.Close();
    }

    [Fact]
    public void InlineModeHandlesEventsOnTheSocketsThreads()
    {
        using var _ = RecordingLogger.Install(out var log);
        var socket = new OrvexClientSocket { AsyncCallback = true };
        var events = new SocketEvents(socket);
        socket.OnReceived = _ => throw new InvalidOperationException("recv fails");
        // With the error handler failing as well, the log is the last place where the failure can
        // show.
        socket.OnError = _ => throw new InvalidOperationException("error fails too");
        socket.Connect("127.0.0.1", m_Peer.Port);
        m_Peer.Write(GameTestServer.Frame([1]));
        // Waits without stepping the host, since inline events arrive on the socket's own threads.
        Assert.True(SpinWait.SpinUntil(() => log.Texts("error").Length > 0, s_Bound));
        Assert.Equal(["connected True "], events.Lines);
        Assert.Contains("error fails too", log.Texts("error")[0]);
        socket.Close();
        // Nothing goes through the queue in this mode, not even the event raised by Close.
        Assert.Equal(0, socket.PendingOpMessages);
    }
}
