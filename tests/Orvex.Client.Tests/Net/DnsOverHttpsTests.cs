/*
 * Drives GameSocket in connect mode 2, where a host name is resolved by an HTTPS query to a
 * loopback answerer before the TCP connection goes to a loopback game server. The fixture keeps
 * both servers running for the whole class, while a new socket, host and event list are built for
 * each test. Callbacks are written into that list as text, and the tests step the host until the
 * expected state shows. The answerer's address and the trusted roots are static state, so they are
 * set before connecting and put back afterwards.
 */
using Orvex.Client.Tests.Framework;
using Orvex.Net;
using Platform;
using Platform.Web;
using TestPeers;

namespace Orvex.Client.Tests.Net;

/// <summary>The DNS-over-HTTPS answerer and the game server, shared by the tests of this class.</summary>
public sealed class DnsPeers : IDisposable
{
    public DnsTestServer Dns { get; } = DnsTestServer.Start();
    public GameTestServer Game { get; } = GameTestServer.Start();

    public DnsPeers()
    {
        Dns.AddRecord("game.test", "127.0.0.1");
        // The queries go over TLS, so without this root the handshake would fail and no test could
        // resolve a name.
        WebRequests.TrustRoot(Dns.Certificate);
    }

    public void Dispose()
    {
        WebRequests.ForgetTrustedRoots();
        Dns.Dispose();
        Game.Dispose();
    }
}

[Collection("Statics")]
public sealed class DnsOverHttpsTests : IDisposable, IClassFixture<DnsPeers>
{
    static readonly TimeSpan s_Bound = TimeSpan.FromSeconds(20);

    readonly HeadlessHost m_Host = new();
    readonly DnsPeers m_Peers;
    /// <summary>
    /// Read by the field initializer, before the constructor body overwrites the static, so Dispose
    /// can put the earlier value back.
    /// </summary>
    readonly string m_PreviousHost = GameSocket.DnsOverHttpsHost;
    readonly RecordingLogger.Scope m_LogScope;
    readonly GameSocket m_Socket = new();
    readonly List<string> m_Events = new();

    public DnsOverHttpsTests(DnsPeers peers)
    {
        m_Peers = peers;
        // The answerer outlives a single test, so a fault set by an earlier one would otherwise
        // still be active here.
        m_Peers.Dns.Fault = DnsFault.None;
        GameSocket.DnsOverHttpsHost = peers.Dns.Host;
        m_LogScope = RecordingLogger.Install(out _);
        m_Socket.OnConnected = (success, error) => m_Events.Add($"connected {success} {error}");
        m_Socket.OnClosed = (code, text) => m_Events.Add($"closed {code} {text}");
    }

    public void Dispose()
    {
        m_Socket.Close();
        GameSocket.DnsOverHttpsHost = m_PreviousHost;
        HttpUtil.Shutdown();
        m_Host.Dispose();
        m_LogScope.Dispose();
    }

    /// <summary>
    /// Connects in mode 2 and returns the first event as text; Assert.Single also fails if a second
    /// event arrived by then.
    /// </summary>
    string Outcome(string host)
    {
        m_Socket.Connect(host, m_Peers.Game.TcpPort, 2);
        Assert.True(m_Host.RunUntil(() => m_Events.Count > 0, s_Bound), "no connected event");
        return Assert.Single(m_Events);
    }

    [Fact]
    public void ModeTwoResolvesThroughTheAnswerer()
    {
        // The accept count runs on across the tests of the class, so only its growth by one proves
        // this connection.
        var accepted = m_Peers.Game.Accepted;
        Assert.Equal("connected True ", Outcome("game.test"));
        Assert.Equal("game.test", m_Peers.Dns.Names[^1]);
        Assert.True(m_Host.RunUntil(() => m_Peers.Game.Accepted == accepted + 1, s_Bound));
    }

    /// <summary>
    /// The code in the message tells the stage: 2-1 for a failed request or unreadable reply, 2-2
    /// for a reply without an address, 2-3 for IPv6 only. {0} becomes the game port and {1} the
    /// answerer's host; braces are doubled because the text passes through string.Format.
    /// </summary>
    [Theory]
    [InlineData(DnsFault.Status3, "2-2 [game.test:{0}] : {{\"Status\":3,")]
    [InlineData(DnsFault.NoAnswer, "2-2 [game.test:{0}] : {{\"Status\":0,")]
    [InlineData(DnsFault.OnlyIpv6, "2-3 [game.test:{0}]")]
    [InlineData(DnsFault.NotJson, "2-1 [game.test:{0}] : https://{1}/resolve?name=game.test : System.Text.Json.JsonException")]
    [InlineData(DnsFault.Http500, "2-1 [game.test:{0}] : https://{1}/resolve?name=game.test responseCode : 500")]
    public void FailuresEndInTheFailedConnectedEvent(DnsFault fault, string detail)
    {
        m_Peers.Dns.Fault = fault;
        var expected = "connected False 连接服务器出错Exception - DNS解析失败 [game.test] : 连接服务器出错Exception - DNS解析失败"
            + string.Format(detail, m_Peers.Game.TcpPort, m_Peers.Dns.Host);
        Assert.StartsWith(expected, Outcome("game.test"));
        Assert.Equal(Orvex.Net.State.None, m_Socket.State);
    }

    [Fact]
    public void TheHostNameIsEscapedInTheQuery()
    {
        // Unescaped, the ampersand would start a second name parameter and the answerer would see
        // only game.test.
        Assert.StartsWith("connected False", Outcome("game.test&name=other.test"));
        Assert.Equal("game.test&name=other.test", m_Peers.Dns.Names[^1]);
    }

    [Fact]
    public void ASlowAnswerAfterCloseDoesNotConnect()
    {
        m_Peers.Dns.Fault = DnsFault.Slow;
        m_Peers.Dns.SlowDelay = TimeSpan.FromMilliseconds(300);
        var asked = m_Peers.Dns.Names.Count;
        var accepted = m_Peers.Game.Accepted;
        m_Socket.Connect("game.test", m_Peers.Game.TcpPort, 2);
        // Closing only after the answerer has seen the query makes sure that a lookup is really in
        // flight.
        Assert.True(m_Host.RunUntil(() => m_Peers.Dns.Names.Count > asked, s_Bound), "the answerer was not asked");
        m_Socket.Close();
        Assert.True(m_Host.RunUntil(() => WebRequests.Running == 0, s_Bound), "the slow answer never came");
        // Extra steps give a late continuation the chance to connect or raise an event before both
        // are ruled out.
        m_Host.Step(20);
        Assert.Equal([$"closed {System.Net.Sockets.SocketError.OperationAborted} "], m_Events);
        Assert.Equal(Orvex.Net.State.None, m_Socket.State);
        Assert.Equal(accepted, m_Peers.Game.Accepted);
    }

    [Fact]
    public void AnUntrustedCertificateFails()
    {
        // A server of its own: a pooled connection to the trusted one would skip the handshake.
        using var untrusted = DnsTestServer.Start();
        untrusted.AddRecord("game.test", "127.0.0.1");
        GameSocket.DnsOverHttpsHost = untrusted.Host;
        Assert.StartsWith("connected False 连接服务器出错Exception - DNS解析失败 [game.test] : 连接服务器出错Exception - DNS解析失败2-1", Outcome("game.test"));
        // No name was recorded, so the connection broke off before the query was read.
        Assert.Empty(untrusted.Names);
    }
}
