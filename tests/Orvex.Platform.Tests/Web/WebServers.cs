using System.Diagnostics;
using Platform.Web;
using TestPeers;

namespace Orvex.Platform.Tests.Web;

/// <summary>One plain and one self-signed HTTPS loopback server, shared by the tests of a class.</summary>
public sealed class WebServers : IDisposable
{
    public HttpTestServer Http { get; } = HttpTestServer.Start();
    public HttpTestServer Https { get; } = HttpTestServer.Start(https: true);

    public void Dispose()
    {
        Http.Dispose();
        Https.Dispose();
    }

    /// <summary>Runs the early-update pump frame after frame until the request is done, within a bound.</summary>
    public static void Complete(WebRequest request, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "request not done in time: " + request.Url);
            WebRequests.Update();
            Thread.Yield();
        }
    }
}
