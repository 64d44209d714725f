/*
 * Checks the bundle loaders one by one: from a file, from memory, from a stream, through the web
 * download queue and through the cache. They share one order of calls, in which Initialize starts
 * the load, and LoadAssetBundle or LoadAssetAsync then gives a handle to wait on. The local
 * loaders finish inside Initialize, while the web and cache loaders need the host to run until the
 * test server has answered. Server faults are therefore set before Initialize.
 */
using Orvex.Resource;
using Platform;
using Platform.Rendering;
using TestPeers;

namespace Orvex.Client.Tests.Content;

[Collection("Statics")]
public sealed class BundleLoaderTests : IDisposable
{
    /// <summary>
    /// Serves three bundles, web/b0.bundle to web/b2.bundle, from a local test server.
    /// </summary>
    private readonly WebContent m_Web = new(3);

    public void Dispose() => m_Web.Dispose();

    [Fact]
    public void AMissingFileGivesADoneHandleThatSaysFalse()
    {
        var loader = new AssetBundleLoaderABFile(m_Web.Data["missing.bundle"]);
        loader.Initialize();
        var handle = loader.LoadAssetBundle();
        // The handle is finished with full progress even though the load failed, so callers must
        // read its asset, a boxed bool, to learn the outcome.
        Assert.Equal((true, 1f, (object?)false), (handle.isDone, handle.progress, handle.asset));
        Assert.False(loader.IsLoadSuccessed);
        Assert.Throws<NullReferenceException>(() => loader.LoadAsset("dot"));
        Assert.Throws<NullReferenceException>(() => loader.LoadAssetAsync<Sprite>("dot"));
    }

    [Fact]
    public void FileMemoryAndStreamLoadersLoadAtOnce()
    {
        // The path leads straight into the server's folder, so no request is made.
        var path = m_Web.ServerFolder["web/b0.bundle"];
        var file = new AssetBundleLoaderABFile(path);
        file.Initialize();
        Assert.Equal((object?)true, file.LoadAssetBundle().asset);
        // The loader drops its path once the bundle is open, as the memory loader below drops its
        // byte array.
        Assert.Null(file.FilePath);
        // The bundle opens at once, but an asynchronous asset load still needs the host to run.
        var handle = file.LoadAssetAsync<Sprite>("dot");
        m_Web.RunUntil(() => handle.isDone, "the asset loaded");
        Assert.Same(file.LoadAsset<Sprite>("dot"), handle.asset);
        file.Unload(true);
        Assert.False(file.IsLoadSuccessed);

        var memory = new AssetBundleLoaderABMemory(File.ReadAllBytes(m_Web.ServerFolder["web/b1.bundle"]));
        memory.Initialize();
        Assert.NotNull(memory.LoadAsset("dot", typeof(Texture2D)));
        Assert.Null(memory.memory);

        // The using declaration disposes the stream at the end of the method, after the loader has
        // been unloaded.
        using var stream = File.OpenRead(m_Web.ServerFolder["web/b2.bundle"]);
        var fromStream = new AssetBundleLoaderABStream(stream);
        fromStream.Initialize();
        Assert.NotNull(fromStream.LoadAsset<Texture2D>("dot"));
        fromStream.Unload(false);
    }

    [Fact]
    public void WebHandlesWaitForTheDownloadThenFollowTheAssetRequest()
    {
        // The delay of 200 ms keeps the download running long enough for the unfinished state to
        // be checked.
        m_Web.Server.SetFault("web/b0.bundle", ContentFault.Slow(TimeSpan.FromMilliseconds(200)));
        var loader = new AssetBundleLoaderWebQueue(m_Web.Source(0));
        loader.Initialize();
        Assert.Equal(AssetBundleLoaderWeb.Status.Downloading, loader.status);
        var bundleHandle = loader.LoadAssetBundle();
        var assetHandle = loader.LoadAssetAsync<Sprite>("dot");
        Assert.Equal((false, 0f, null), (assetHandle.isDone, assetHandle.progress, assetHandle.asset));
        // MoveNext gives true while there is something to wait for, so a coroutine can yield on
        // the handle; it gives false once the asset is there.
        Assert.True(assetHandle.MoveNext());
        // A direct load during the download does not block: it gives null and logs an error that
        // advises loading asynchronously.
        Assert.Null(loader.LoadAsset("dot"));
        Assert.Contains(m_Web.Log.Texts("error"), t => t.StartsWith("AssetBundle(" + ResourceConst.AssetBundlesWebPath + "web/b0.bundle)还未下载完成,WebAB建议使用异步加载:dot"));

        m_Web.RunUntil(() => assetHandle.isDone, "the asset arrived");
        Assert.Equal((true, (object?)true, 1f), (bundleHandle.isDone, bundleHandle.asset, bundleHandle.progress));
        Assert.Equal(AssetBundleLoaderWeb.Status.Success, loader.status);
        // The source info is dropped after success, so read what you need from it earlier.
        Assert.Null(loader.AssetBundleInfo);
        Assert.Same(loader.LoadAsset<Sprite>("dot"), assetHandle.asset);
        Assert.False(assetHandle.MoveNext());

        // A second loader of the complete file succeeds inside Initialize, without a request.
        loader.Unload(true);
        // Zeroing the counters makes the later count of 0 prove that the second loader sent
        // nothing.
        m_Web.Server.ResetCounters();
        var again = new AssetBundleLoaderWebQueue(m_Web.Source(0));
        again.Initialize();
        Assert.Equal(AssetBundleLoaderWeb.Status.Success, again.status);
        Assert.Equal(0, m_Web.Server.TotalRequests);
        again.Unload(true);
    }

    [Fact]
    public void AMissingWebBundleFailsWithDoneHandles()
    {
        m_Web.Server.SetFault("web/b1.bundle", ContentFault.Code(404));
        var loader = new AssetBundleLoaderWebQueue(m_Web.Source(1));
        loader.Initialize();
        // Both handles are taken before the failure, to show that it reaches handles already given
        // out.
        var bundleHandle = loader.LoadAssetBundle();
        var assetHandle = loader.LoadAssetAsync("dot");
        m_Web.RunUntil(() => bundleHandle.isDone, "the download failed");
        Assert.Equal(AssetBundleLoaderWeb.Status.Fail, loader.status);
        Assert.Equal((object?)false, bundleHandle.asset);
        // The asset handle ends with null instead of staying open, so code waiting on it goes on.
        Assert.True(assetHandle.isDone);
        Assert.Null(assetHandle.asset);
    }

    [Fact]
    public void UnloadingWhileDownloadingIgnoresTheOutcome()
    {
        m_Web.Server.SetFault("web/b2.bundle", ContentFault.Slow(TimeSpan.FromMilliseconds(200)));
        var loader = new AssetBundleLoaderWebQueue(m_Web.Source(2));
        loader.Initialize();
        var handle = loader.LoadAssetAsync("dot");
        loader.Unload(true);
        // The unload does not wait for the running download, so the test lets it end and then
        // steps three more frames for a late callback to arrive.
        m_Web.RunUntil(() => DownloaderManager.Instance.RunningCount == 0, "the download finished");
        m_Web.Host.Step(3);
        Assert.Equal(AssetBundleLoaderWeb.Status.Unload, loader.status);
        Assert.Null(loader.AssetBundle);
        // A handle taken before the unload stays unfinished, so waiting on isDone alone would not
        // end.
        Assert.False(handle.isDone);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(403)]
    public void ACacheBundleAnsweredNotFoundFailsAtOnce(int status)
    {
        m_Web.Server.SetFault("web/b0.bundle", ContentFault.Code(status));
        var loader = new AssetBundleLoaderCache(new AssetBundleInfoCache(0, "web/b0.bundle", 1, 0));
        loader.Initialize();
        var handle = loader.LoadAssetBundle();
        m_Web.RunUntil(() => handle.isDone, "the cache download ended");
        // The single request shows that 404 and 403 end the load without a retry, unlike the 500
        // answers in the next test.
        Assert.Equal((AssetBundleLoaderCache.Status.Fail, (object?)false, 1), (loader.status, handle.asset, m_Web.Server.Requests("web/b0.bundle")));
        Assert.Null(loader.AssetBundleInfo);
        Assert.Null(loader.LoadAsset("dot", typeof(Sprite)));
        // AssetBundleInfo is already null at this point, and the message has nothing between its
        // parentheses.
        Assert.Contains(m_Web.Log.Texts("error"), t => t == "AssetBundle()还未下载完成,CacheAB建议使用异步加载:dot  Type:Platform.Rendering.Sprite");
    }

    [Fact]
    public void ACacheBundleIsRetriedEverySecondUntilItComesThenServedFromTheCache()
    {
        // The first two requests are answered with 500 and the third gets the file, which makes
        // the three requests counted below.
        m_Web.Server.SetFault("web/b0.bundle", ContentFault.Then(500, 500));
        // The checksum is taken from the served file, so it matches the download.
        var crc = Platform.Assets.Crc32.Of(File.ReadAllBytes(m_Web.ServerFolder["web/b0.bundle"]));
        var loader = new AssetBundleLoaderCache(new AssetBundleInfoCache(0, "web/b0.bundle", 7, crc));
        loader.Initialize();
        var handle = loader.LoadAssetAsync<Sprite>("dot");
        m_Web.RunUntil(() => handle.isDone, "the asset came after the retries");
        Assert.Equal(3, m_Web.Server.Requests("web/b0.bundle"));
        Assert.IsType<Sprite>(handle.asset);
        Assert.Equal(1f, loader.LoadProgress);
        loader.Unload(true);

        // The same arguments as before find the cached copy, so the request count stays at 3.
        var cached = new AssetBundleLoaderCache(new AssetBundleInfoCache(0, "web/b0.bundle", 7, crc));
        cached.Initialize();
        var again = cached.LoadAssetBundle();
        m_Web.RunUntil(() => again.isDone, "the cached copy opened");
        Assert.Equal(((object?)true, 3), (again.asset, m_Web.Server.Requests("web/b0.bundle")));
        cached.Unload(true);
    }
}
