/*
 * Checks that a web request completes inside a frame on the main thread, even if the server was
 * reached long before. A routine sends the request and yields its operation, and the test holds
 * back the frames until the server has seen it.
 */
using System.Collections;
using Platform;
using Platform.Web;
using TestPeers;

namespace Orvex.Platform.Tests.Web;

public sealed class WebRequestFrameTests(WebServers servers) : IClassFixture<WebServers>, IDisposable
{
    readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    sealed class Runner : Behaviour;

    [Fact]
    public void CompletionIsObservedOnTheMainThreadInAFrame()
    {
        servers.Http.Route("/frame", HttpRoute.Text("framed"));
        using var request = new WebRequest(servers.Http.Url("/frame")) { Download = new MemoryDownload() };
        string? seen = null;
        // Wait runs up to its first yield within this call, so the request goes out before any
        // frame.
        var routine = new SceneObject("runner").AddComponent<Runner>().StartRoutine(Wait());

        IEnumerator Wait()
        {
            var operation = request.Send();
            operation.Completed += _ => seen = $"{FrameLoop.IsMainThread} {FrameLoop.InFrame}";
            yield return operation;
            seen += " " + ((MemoryDownload)request.Download!).Text;
        }

        // Outside frames nothing completes, however long the I/O has been finished.
        Assert.True(SpinWait.SpinUntil(() => servers.Http.Received.Any(r => r.Path == "/frame"), 5000));
        Assert.False(request.IsDone);
        // Now frames run: the completion handler notes its thread and frame, then the routine
        // resumes and adds the text.
        Assert.True(m_Host.RunUntil(() => routine.IsDone, TimeSpan.FromSeconds(10)));
        Assert.Equal("True True framed", seen);
    }
}
