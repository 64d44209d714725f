/*
 * Tests the queue of web bundle downloads against a test content server: how many run at once, in
 * which order waiting ones start, and what is left on disk after success or failure. Queue hands a
 * bundle to the shared DownloaderManager, and its callback adds the index and result code to
 * m_Told. RunUntil then steps the host until the expected number of results or requests is there.
 * A finished bundle has a ".v" file with its version beside it, which lets a later request end
 * without the network.
 */
using Orvex.Resource;
using TestPeers;

namespace Orvex.Client.Tests.Content;

/// <summary>
/// DownloaderManager.Instance and MaxDownloadQueue are shared by the whole process, so these tests
/// must not run in parallel with others that use them.
/// </summary>
[Collection("Statics")]
public sealed class DownloaderManagerTests : IDisposable
{
    private readonly WebContent m_Web = new();
    /// <summary>
    /// In the order the callbacks came, which several tests compare with the order of the calls.
    /// </summary>
    private readonly List<(int Index, Downloader.Code Code)> m_Told = [];

    public void Dispose() => m_Web.Dispose();

    private static DownloaderManager Manager => DownloaderManager.Instance;

    private void Queue(int i, AssetBundleInfoWeb? source = null) =>
        Manager.Download(source ?? m_Web.Source(i), code => m_Told.Add((i, code)));

    [Fact]
    public void TwelveBundlesRunAtMostTheBoundAtOnceNewestFirst()
    {
        // The first eight end one by one, far apart, so the four that wait start in a known order
        // and reach the server in it even on a busy machine.
        for (int i = 0; i < 12; i++)
            m_Web.Server.SetFault("web/b" + i + ".bundle", ContentFault.Slow(TimeSpan.FromMilliseconds(i < 8 ? 300 + 250 * i : 300)));
        // The delays set above go from 300 ms for b0 to 2050 ms for b7, so a slot becomes free
        // about every 250 ms.
        for (int i = 0; i < 12; i++) Queue(i);
        // Holds right after the calls, before any step: downloads start inside Download itself
        // while there is room.
        Assert.Equal((8, 4), (Manager.RunningCount, Manager.QueueCount));

        m_Web.RunUntil(() => m_Told.Count == 12, "all twelve finished");
        Assert.All(m_Told, t => Assert.Equal(Downloader.Code.Success, t.Code));
        Assert.Equal(8, m_Web.Server.MaxConcurrent);
        Assert.Equal(12, m_Web.Server.TotalRequests);
        // The first eight started at once; of the four that waited, the newest went first.
        var order = m_Web.Server.Received.Select(r => r.Path).ToList();
        // Skips the first eight requests, which start together and may arrive in any order.
        Assert.Equal(["/web/b11.bundle", "/web/b10.bundle", "/web/b9.bundle", "/web/b8.bundle"], order[8..]);
        Assert.All(Enumerable.Range(0, 12), i => Assert.True(File.Exists(ResourceConst.AssetBundlesWebPath + "web/b" + i + ".bundle.v")));
    }

    [Fact]
    public void ASecondRunFindsTheSidecarsAndAsksNothing()
    {
        for (int i = 0; i < 3; i++) Queue(i);
        m_Web.RunUntil(() => m_Told.Count == 3, "the first run finished");
        // Sets the counts back to zero, so that any later request belongs to the second run.
        m_Web.Server.ResetCounters();
        m_Told.Clear();

        for (int i = 0; i < 3; i++) Queue(i);
        Assert.Equal(3, m_Told.Count); // told at once
        m_Web.Host.Step(10);
        Assert.Equal(0, m_Web.Server.TotalRequests);

        // Another version is fetched again.
        Queue(0, m_Web.Source(0, "2"));
        m_Web.RunUntil(() => m_Told.Count == 4, "the new version came");
        Assert.Equal(1, m_Web.Server.Requests("web/b0.bundle"));
        Assert.Equal("2", File.ReadAllText(ResourceConst.AssetBundlesWebPath + "web/b0.bundle.v"));
    }

    [Theory]
    [InlineData(404)]
    [InlineData(403)]
    public void MissingFilesEndAtOnceAndFreeTheirSlot(int status)
    {
        // With one slot, b1 can start only after b0 has given its slot back, so its success proves
        // that the slot was freed.
        DownloaderManager.MaxDownloadQueue = 1;
        m_Web.Server.SetFault("web/b0.bundle", ContentFault.Code(status));
        Queue(0);
        Queue(1);
        Assert.Equal(1, Manager.QueueCount);
        m_Web.RunUntil(() => m_Told.Count == 2, "both finished");
        // NotFound is reported straight away for both statuses, with no retry, unlike a server
        // error.
        Assert.Equal([(0, Downloader.Code.NotFound), (1, Downloader.Code.Success)], m_Told);
        Assert.Contains(m_Web.Log.Texts("error"), t => t.StartsWith("链接返回NotFound,地址不存在,请检查下载地址:web/b0.bundle"));
        Assert.False(File.Exists(ResourceConst.AssetBundlesWebPath + "web/b0.bundle"));
    }

    [Fact]
    public void AServerErrorIsRetriedLaterFromTheEndOfTheQueue()
    {
        DownloaderManager.MaxDownloadQueue = 1;
        m_Web.Server.SetFault("web/b0.bundle", ContentFault.Then(500));
        m_Web.Server.SetFault("web/b1.bundle", ContentFault.Slow(TimeSpan.FromMilliseconds(200)));
        Queue(0);
        // Waits for the manager to be done with the failed answer. m_Told cannot serve for this,
        // because a failure that will be retried is not reported.
        m_Web.RunUntil(() => m_Web.Server.Requests("web/b0.bundle") == 1 && Manager.RunningCount == 0, "the first answer came");
        // Asked for in the meantime, b1 starts before the retry of b0.
        Queue(1);
        m_Web.RunUntil(() => m_Told.Count == 2, "both finished");
        Assert.Equal([(1, Downloader.Code.Success), (0, Downloader.Code.Success)], m_Told);
        // b0 went to the back of the queue after its 500, so b1 comes between its two requests.
        Assert.Equal(["/web/b0.bundle", "/web/b1.bundle", "/web/b0.bundle"], m_Web.Server.Received.Select(r => r.Path));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADownloadCutMidBodyLeavesNoBundleInPlace(bool noLength)
    {
        // Without a Content-Length there is no announced size to compare with the bytes received,
        // so the cut has to be noticed in another way.
        m_Web.Server.SetFault("web/b0.bundle", ContentFault.Cut(100) with { NoContentLength = noLength });
        Queue(0);
        m_Web.RunUntil(() => m_Web.Server.Requests("web/b0.bundle") == 1 && Manager.RunningCount == 0, "the cut answer came");
        var path = ResourceConst.AssetBundlesWebPath + "web/b0.bundle";
        Assert.False(File.Exists(path));
        Assert.False(File.Exists(path + ".v"));
        // The temporary file goes too, so the retry starts from nothing.
        Assert.False(File.Exists(path + Downloader.TempExtension));
        Assert.Empty(m_Told); // a failure waits for its retry

        // Removed before the next steps, so that the waiting retry gets the whole bundle.
        m_Web.Server.ClearFault("web/b0.bundle");
        m_Web.RunUntil(() => m_Told.Count == 1, "the retry succeeded");
        Assert.Equal(File.ReadAllBytes(m_Web.ServerFolder["web/b0.bundle"]), File.ReadAllBytes(path));
    }

    [Fact]
    public void AFileThatFailsItsCheckIsNotKept()
    {
        // The address is right but the check value does not fit the served bundle, so the transfer
        // succeeds and the check afterwards fails.
        var wrong = new AssetBundleInfoWeb(0, "web/b0.bundle", ResourceConst.AssetBundlesWebPath + "web/b0.bundle", "1", new string('0', 32), 0);
        Queue(0, wrong);
        m_Web.RunUntil(() => m_Web.Server.Requests("web/b0.bundle") == 1 && Manager.RunningCount == 0, "the answer came");
        Assert.False(File.Exists(wrong.filePath));
        // A failed check is handled like a broken transfer: the caller hears nothing yet.
        Assert.Empty(m_Told);
    }

    [Fact]
    public void TwoAsksForOneFileMakeOneFetch()
    {
        // The delay keeps the first fetch running when the second call comes, so the two can share
        // it. Each caller still gets its own callback.
        m_Web.Server.SetFault("web/b0.bundle", ContentFault.Slow(TimeSpan.FromMilliseconds(100)));
        Queue(0);
        Queue(0);
        m_Web.RunUntil(() => m_Told.Count == 2, "both were told");
        Assert.Equal(1, m_Web.Server.Requests("web/b0.bundle"));
    }

    [Fact]
    public void ShutdownForgetsRunningDownloadsAndFreesTheBound()
    {
        for (int i = 0; i < 10; i++) m_Web.Server.SetFault("web/b" + i + ".bundle", ContentFault.Slow(TimeSpan.FromMilliseconds(300)));
        // With a bound of eight, eight downloads are running and two are waiting when Shutdown is
        // called.
        for (int i = 0; i < 10; i++) Queue(i);
        Manager.Shutdown();
        Manager.Initialize();
        Assert.Equal((0, 0), (Manager.RunningCount, Manager.QueueCount));
        m_Web.Server.SetFault("web/b11.bundle", ContentFault.Slow(TimeSpan.FromMilliseconds(300)));
        Queue(11);
        // Starts at once, so the eight abandoned downloads no longer take up slots.
        Assert.Equal(1, Manager.RunningCount);
        m_Web.RunUntil(() => m_Told.Count == 1, "the new download finished");
        // Thirty more frames give late answers to the abandoned downloads time to arrive; none of
        // them may reach a callback.
        m_Web.Host.Step(30);
        Assert.Equal([(11, Downloader.Code.Success)], m_Told);
    }

    /// <summary>
    /// Covers a step upwards, one hidden behind a folder, a backslash, and a rooted path. The
    /// backslash is refused even though the name stays in the web folder.
    /// </summary>
    [Theory]
    [InlineData("../escape.bundle")]
    [InlineData("web/../../escape.bundle")]
    [InlineData("web\\b0.bundle")]
    [InlineData("/escape.bundle")]
    public void WebPathsOutsideTheWebFolderAreRefusedBeforeAnythingIsTouched(string relative)
    {
        var victim = m_Web.Data["escape.bundle"];
        File.WriteAllText(victim, "keep");
        // The version file needs watching as well, since a finished download writes both.
        File.WriteAllText(victim + ".v", "keep");
        var source = new AssetBundleInfoWeb(0, "web/b0.bundle", ResourceConst.AssetBundlesWebPath + relative, "1", "", 0);
        Queue(0, source);
        // Read without a step: the refusal is reported inside the call, before a slot or a request
        // is used.
        Assert.Equal([(0, Downloader.Code.NotFound)], m_Told);
        Assert.Equal(("keep", "keep"), (File.ReadAllText(victim), File.ReadAllText(victim + ".v")));
        Assert.Equal(0, m_Web.Server.TotalRequests);
        Assert.Single(m_Web.Log.Texts("error"), t => t.StartsWith("下载地址非法"));
        // The lookup for finished files has to refuse the same path, or a file outside the folder
        // could count as downloaded.
        Assert.False(DownloaderManager.IsSuccessFile(source));
    }

    [Fact]
    public void BaseUrlsTakeIndexesUpTo100()
    {
        Manager.SetBaseUrl(100, "http://hundred/");
        Assert.Equal("http://hundred/", Manager.GetBaseUrl(100));
        // An index that was never set and a negative one both give an empty string instead of an
        // exception.
        Assert.Equal("", Manager.GetBaseUrl(50));
        Assert.Equal("", Manager.GetBaseUrl(-1));
        Manager.SetBaseUrl(101, "http://too-far/");
        // Index 100 is the last one accepted; 101 is logged together with the rejected address and
        // does not throw.
        Assert.Single(m_Web.Log.Texts("error"), "最多支持100个BaseUrl,请检查索引 : 101 - http://too-far/");
    }
}
