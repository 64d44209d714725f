/*
 * Sets up web bundle downloads end to end for tests: it writes small bundles to a folder, serves
 * them over HTTP and restarts the download manager with that server as its base address. Tests
 * describe a bundle with Source, hand it to the code they exercise and pump the host with
 * RunUntil. The manager, its queue limit and the data path are static, so Dispose stops the
 * downloads first and then restores them.
 */
using Orvex.Client.Tests.Framework;
using Orvex.Resource;
using Platform;
using Platform.Assets;
using Platform.Rendering;
using TestPeers;

namespace Orvex.Client.Tests.Content;

/// <summary>
/// A headless world with the download queue running, a data folder for the client's content and a
/// content server over a folder of small web bundles "web/b{i}.bundle" (each a 2 x 2 texture "dot").
/// </summary>
public sealed class WebContent : IDisposable
{
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private readonly string m_PreviousData = ResourceConst.PersistentDataPath;
    /// <summary>
    /// Saved so that a test may change the queue limit freely.
    /// </summary>
    private readonly int m_PreviousQueue = DownloaderManager.MaxDownloadQueue;
    private readonly RecordingLogger.Scope m_Log;

    public WebContent(int bundles = 12)
    {
        Host = new HeadlessHost(dataPath: Data.Path);
        MainThreadUtility.Init();
        ResourceConst.PersistentDataPath = Data.Path + "/";
        m_Log = RecordingLogger.Install(out var log);
        Log = log;
        for (int i = 0; i < bundles; i++) File.WriteAllBytes(ServerFolder["web/b" + i + ".bundle"], Bundle(i));
        Server = ContentServer.Start(ServerFolder.Path);
        // The manager is a singleton that may still carry state from before, so it is shut down
        // before being initialized. The base address is set after that.
        DownloaderManager.Instance.Shutdown();
        DownloaderManager.Instance.Initialize();
        DownloaderManager.Instance.SetBaseUrl(0, Server.BaseUrl);
    }

    public TempFolder Data { get; } = new();
    /// <summary>
    /// The placeholder entry creates the "web" folder, which the constructor's writes rely on.
    /// </summary>
    public TempFolder ServerFolder { get; } = new TempFolder().With("web/.keep=");
    public HeadlessHost Host { get; }
    public ContentServer Server { get; }
    public RecordingLogger Log { get; }

    public static byte[] Bundle(int i)
    {
        var texture = new Texture2D(2, 2);
        // Red tells the bundles apart: 0, 20, 40 and so on up to 220 for the default twelve. From
        // i = 13 the product, 260, no longer fits a byte.
        texture.Fill(Color.FromBytes((byte)(i * 20), 100, 200));
        var writer = new BundleWriter("web/b" + i + ".bundle");
        writer.Add(new BundleAssetInfo { Name = "assets/web/dot.png", Kind = AssetKinds.Texture, File = "dot.png" }, texture.EncodeToPng());
        // The sprite has no bytes of its own. It shares the texture's name and points to it.
        writer.Add(new BundleAssetInfo { Name = "assets/web/dot.png", Kind = AssetKinds.Sprite, Texture = "assets/web/dot.png" });
        return writer.ToArray();
    }

    /// <summary>The source of web bundle i as the asset manager registers it, checked by MD5 and length.</summary>
    public AssetBundleInfoWeb Source(int i, string version = "1", bool check = true)
    {
        // MD5 and length are taken from the served file at the time of the call. With check off,
        // an empty MD5 and length 0 are passed instead.
        var file = ServerFolder["web/b" + i + ".bundle"];
        return new AssetBundleInfoWeb(0, "web/b" + i + ".bundle", ResourceConst.AssetBundlesWebPath + "web/b" + i + ".bundle", version,
            check ? FileUtil.GetMD5FromFileStream(file) : "", check ? new FileInfo(file).Length : 0);
    }

    public void RunUntil(Func<bool> condition, string what) => Assert.True(Host.RunUntil(condition, Bound), what);

    public void Dispose()
    {
        DownloaderManager.Instance.Shutdown();
        HttpUtil.Shutdown();
        // Written in full because plain Bundle means this class's own method here.
        Platform.Assets.Bundle.UnloadAllBundles(true);
        Host.Dispose();
        Server.Dispose();
        m_Log.Dispose();
        ResourceConst.PersistentDataPath = m_PreviousData;
        DownloaderManager.MaxDownloadQueue = m_PreviousQueue;
        Data.Dispose();
        ServerFolder.Dispose();
    }
}
