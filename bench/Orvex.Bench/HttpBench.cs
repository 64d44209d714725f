using BenchmarkDotNet.Attributes;
using Platform.Web;
using TestPeers;

namespace Orvex.Bench;

/// <summary>
/// 1,000 GETs one after the other against a loopback server, each completed through the main-thread
/// pump as a frame would. Requests per second = 1000 / the time per operation. After each iteration the
/// server's log tells how many connections served the requests: one shared client keeps one open.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8, invocationCount: 1)]
public class HttpBench
{
    const int c_Requests = 1000;

    HttpTestServer m_Server = null!;
    string m_Url = "";
    readonly HashSet<string> m_Connections = new();

    [GlobalSetup]
    public void Setup()
    {
        m_Server = HttpTestServer.Start();
        m_Server.Route("/ping", HttpRoute.Text("pong"));
        m_Url = m_Server.Url("/ping");
    }

    [Benchmark(OperationsPerInvoke = c_Requests)]
    public int SequentialGets()
    {
        var bytes = 0;
        for (var i = 0; i < c_Requests; i++)
        {
            using var request = new WebRequest(m_Url) { Download = new MemoryDownload() };
            request.Send();
            while (!request.IsDone)
                WebRequests.Update();
            if (request.Result != WebRequestResult.Success)
                throw new InvalidOperationException(request.Error);
            bytes += ((MemoryDownload)request.Download!).Data!.Length;
        }
        return bytes;
    }

    [IterationCleanup]
    public void CountConnections()
    {
        foreach (var received in m_Server.Received)
            m_Connections.Add(received.ConnectionId);
        m_Server.ClearReceived();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// HttpBench: {m_Connections.Count} server connection(s) served every request");
        m_Server.Dispose();
    }
}
