/*
 * Packs the sample content, serves it from a local HTTP server, loads a sprite through the bundle
 * download queue, then draws it and checks its pixels. The setup changes state that outlives the
 * test method: the data path, the downloader and the thread's synchronization context. The nested
 * finally blocks undo it from the inside out: downloader and HTTP first, while the window and
 * server still exist, then the window, then the context and the server.
 */
using System.Numerics;
using Orvex.Desktop;
using Orvex.Packer;
using Orvex.Resource;
using Orvex.TestSupport;
using Platform;
using Platform.Rendering;
using TestPeers;

namespace Orvex.Desktop.Tests;

/// <summary>The sample's web bundle, packed, served on loopback, fetched through the download queue and drawn.</summary>
public sealed class WebBundleWindowTests : WindowTestFolder
{
    private static string Repository() => RepositoryRoot.Find();

    [Fact]
    public void ASpriteFromADownloadedBundleIsDrawn()
    {
        AssertDisplay();
        var packed = Path.Combine(m_Folder, "packed");
        ContentPacker.Pack(Path.Combine(Repository(), "content"), packed);
        var served = Path.Combine(packed, "server", "web", "web", "flag.bundle");
        var shot = Path.Combine(m_Folder, "flag.png");
        var previousData = ResourceConst.PersistentDataPath;
        // The root is the outer web folder, so the packed web/web/flag.bundle is requested as
        // web/flag.bundle.
        var server = ContentServer.Start(Path.Combine(packed, "server", "web"));
        // Read before the window is created, because the window replaces it.
        var context = SynchronizationContext.Current;
        try
        {
            using var host = new WindowHost(400, 400, "web bundle", Path.Combine(m_Folder, "data"), null);
            MainThreadUtility.Init();
            ResourceConst.PersistentDataPath = App.InternalDataPath + "/";
            try
            {
                DownloaderManager.Instance.Initialize();
                DownloaderManager.Instance.SetBaseUrl(0, server.BaseUrl);
                // Hash and length are computed from the packed file, so they stay right when the
                // content changes.
                var source = new AssetBundleInfoWeb(0, "web/flag.bundle", ResourceConst.AssetBundlesWebPath + "web/flag.bundle", "1",
                    FileUtil.GetMD5FromFileStream(served), new FileInfo(served).Length);
                var loader = new AssetBundleLoaderWebQueue(source);
                loader.Initialize();
                var handle = loader.LoadAssetAsync<Sprite>("flag");
                // Frames run while the download is awaited; the limit of 600 turns a lost download
                // into a failed assertion instead of an endless loop.
                for (int frame = 0; frame < 600 && !handle.isDone; frame++) host.Frame();
                Assert.True(handle.isDone, "the web bundle did not arrive");
                Assert.Equal(1, server.Requests("web/flag.bundle"));

                var camera = new SceneObject("camera").AddComponent<Camera>();
                camera.Transform.Position = new Vector3(0, 0, -10);
                // The size is half the view's height, so 4 units fill the 400 pixels.
                camera.OrthographicSize = 2f; // 100 pixels a unit
                camera.BackgroundColor = Color.Black;
                var flag = new SceneObject("flag");
                flag.Transform.Position = new Vector3(0, -1, 0);
                flag.Transform.LocalScale = new Vector3(10, 10, 1); // 32 pixels at 160 a unit: 2 units
                flag.AddComponent<SpriteRenderer>().Sprite = (Sprite)handle.asset!;
                host.Run(2);
                host.Screenshot(shot);
                // Unloaded only after the screenshot, since the sprite being drawn comes from this
                // bundle.
                loader.Unload(true);
            }
            finally
            {
                DownloaderManager.Instance.Shutdown();
                HttpUtil.Shutdown();
                ResourceConst.PersistentDataPath = previousData;
            }
        }
        finally
        {
            // The window made its frame queue the thread's context; the server's shutdown must not wait on it.
            SynchronizationContext.SetSynchronizationContext(context);
            server.Dispose();
        }
        // GetPixel counts from the bottom: the flag stands from y 100 to 300, red above white.
        var image = Texture2D.FromPng(File.ReadAllBytes(shot));
        var top = image.GetPixel(200, 250);
        var bottom = image.GetPixel(200, 150);
        var outside = image.GetPixel(200, 350);
        // White has a high red too, so the low green is what tells the halves apart and catches an
        // upside-down image.
        Assert.True(top.R > 0.8f && top.G < 0.3f, $"top {top}");
        Assert.True(bottom.R > 0.9f && bottom.G > 0.9f && bottom.B > 0.9f, $"bottom {bottom}");
        Assert.True(outside.R < 0.1f, $"above {outside}");
    }
}
