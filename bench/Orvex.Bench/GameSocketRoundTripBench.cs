using BenchmarkDotNet.Attributes;
using Google.Protobuf;
using Msg;
using Netutils;
using Platform;
using TestPeers;

namespace Orvex.Bench;

/// <summary>
/// 10,000 game requests over a loopback TCP connection to the test game server, each answered to its
/// callback: one after the other (each waits for its reply) and pipelined (all sent, then all awaited).
/// Events are drained as the socket's pump would, without the frame cadence.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 6, invocationCount: 1)]
public class GameSocketRoundTripBench
{
    const int c_Requests = 10_000;

    HeadlessHost m_Host = null!;
    GameTestServer m_Server = null!;
    GameSocket m_Socket = null!;
    GameReq m_Request = null!;
    int m_Answered;
    Action<IMessage, RawPacket> m_OnAnswer = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        m_Server = GameTestServer.Start();
        m_Socket = new GameSocket();
        var connected = false;
        m_Socket.OnConnected = (success, error) => connected = success ? true : throw new InvalidOperationException(error);
        m_Socket.Connect("127.0.0.1", m_Server.TcpPort);
        if (!m_Host.RunUntil(() => connected, TimeSpan.FromSeconds(10)))
            throw new TimeoutException("not connected");
        m_Request = new GameReq { Type = ServerType.Game, Message = "ping" };
        NetUtil.SetGameReq(m_Request, "{\"seq\":1,\"at\":1700000000}");
        m_OnAnswer = (_, _) => m_Answered++;
    }

    void WaitFor(int answered)
    {
        while (m_Answered < answered)
            m_Socket.ProcessOpMessage();
    }

    [Benchmark(OperationsPerInvoke = c_Requests)]
    public int OneAfterAnother()
    {
        m_Answered = 0;
        for (var i = 0; i < c_Requests; i++)
        {
            m_Socket.SendMessage(m_Request, m_OnAnswer);
            WaitFor(i + 1);
        }
        return m_Answered;
    }

    [Benchmark(OperationsPerInvoke = c_Requests)]
    public int Pipelined()
    {
        m_Answered = 0;
        for (var i = 0; i < c_Requests; i++)
            m_Socket.SendMessage(m_Request, m_OnAnswer);
        WaitFor(c_Requests);
        return m_Answered;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Socket.Close();
        m_Server.Dispose();
        m_Host.Dispose();
    }
}
