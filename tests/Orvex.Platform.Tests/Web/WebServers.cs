using System.Diagnostics;
using Platform.Web;
using TestPeers;

namespace Orvex.Platform.Tests.Web;

/// <summary>The loopback servers of the web tests, and the frame pump that waits for a request.</summary>
public sealed class WebServers : HttpTestServers
{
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
