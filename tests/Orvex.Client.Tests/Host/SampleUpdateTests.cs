/*
 * Runs the sample's start script against a loopback content server whose main set is one version
 * ahead, and follows it from the download prompt to the restarted game. ServeNewerMainSet packs
 * the sample, copies both sets into the server's folder and rewrites the main file list with one
 * more bundle. The test does that first, then sets the UpdateUrl global, and launches last,
 * because the start script needs both from its first frames. Pressing Download leads to the
 * restart, after which the new version, the new text, the update states and the request count are
 * checked.
 */
using System.Numerics;
using Orvex.Client.Tests.Content;
using Orvex.Client.Tests.Framework;
using Orvex.Resource;
using Platform;
using Platform.UI;
using TestPeers;

namespace Orvex.Client.Tests.Host;

/// <summary>The sample's start script updating its content from a loopback content server before the game starts.</summary>
[Collection("Statics")]
public sealed class SampleUpdateTests : IDisposable
{
    private static readonly string s_Sample = Path.Combine(AppContext.BaseDirectory, "content");
    private readonly TempFolder m_Packed = new();
    private readonly TempFolder m_ServerFolder = new();
    private readonly ContentServer m_Server;

    public SampleUpdateTests() => m_Server = ContentServer.Start(m_ServerFolder.Path);

    public void Dispose()
    {
        // The global is set through a static call and would outlast this test, so it is removed
        // here along with the server it points at.
        Game.DelGlobalValue("UpdateUrl");
        m_Server.Dispose();
        m_Packed.Dispose();
        m_ServerFolder.Dispose();
    }

    private static UILabel Label(string path) => Scenes.Find(path)!.GetComponent<UILabel>()!;

    private static void Press(LaunchStage launch, string path)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((UIRect)Scenes.Find(path)!.Transform).GetWorldCorners(corners);
        // Corners 0 and 2 lie on a diagonal, so their mean is the middle: (100, 100) and (300,
        // 200) give (200, 150).
        var centre = (corners[0] + corners[2]) / 2;
        launch.Stage.Click(new Vector2(centre.X, centre.Y));
    }

    /// <summary>The packer's server copy of the main set, one version on, with one more bundle.</summary>
    private FileList.Asset ServeNewerMainSet()
    {
        Orvex.Packer.ContentPacker.Pack(s_Sample, m_Packed.Path);
        // The data tables as packaged: that set has nothing to fetch.
        foreach (var set in new[] { "assetbundles", "blueprints" })
        {
            var from = m_Packed["server/" + set];
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                var target = m_ServerFolder[set + "/" + Path.GetRelativePath(from, file)];
                // File.Copy does not create folders, so each file's own subfolder has to exist
                // before the copy.
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
        var list = AssetsLoader.ReadFileList<QZFileList>(m_ServerFolder["assetbundles/"]);
        var bytes = SampleContent.TextBundle("news.bundle", "news.txt", "新内容");
        // The entry must describe exactly the bytes written below; its size also feeds the
        // expected prompt and its name the expected request.
        var news = new FileList.Asset { size = bytes.Length, md5 = FileUtil.GetMD5FromBuffer(bytes) };
        File.WriteAllBytes(m_ServerFolder["assetbundles/" + news.GetName("news.bundle")], bytes);
        list.Assets["news.bundle"] = news;
        list.Version = "2";
        AssetsLoader.WriteFileList(m_ServerFolder["assetbundles/"], list);
        return news;
    }

    [Fact]
    public void ANewerServerListIsAskedForDownloadedInstalledAndSeenAfterTheRestart()
    {
        var news = ServeNewerMainSet();
        Game.SetGlobalValue("UpdateUrl", m_Server.BaseUrl);
        using var launch = new LaunchStage(s_Sample).Launch();
        const string panel = "StartCanvas/StartPanel/";
        // The button may not exist in the first frames; a missing object compares as not active,
        // so the wait simply goes on.
        Assert.True(launch.RunUntil(() => Scenes.Find(panel + "Download")?.ActiveSelf == true), "the player was asked");
        Assert.Equal("下载 " + EngineUtil.GetMemory(news.size) + "?", Label(panel + "Hint").Text);
        Assert.Equal("Orvex 1.0.0 - 1.1", Label(panel + "Title").Text);

        Press(launch, panel + "Download");
        Assert.True(launch.RunUntil(() => Scenes.Active.Name == Game.StartSceneName), "the game restarted");
        launch.Step(2);
        // The restarted start screen reads the installed list, one version on.
        Assert.Equal("Orvex 1.0.0 - 1.2", Label(panel + "Title").Text);
        Assert.Equal("新内容", ResourceManager.Instance.LoadString("news", "news"));
        // The last word of each progress line is the state, so "update    main    Download" gives
        // "Download".
        string[] States(string set) => [.. launch.Lines("update    " + set + "    ").Select(l => l[(l.LastIndexOf(' ') + 1)..].Trim())];
        Assert.Equal(["RequestAssets", "CheckAssets", "CheckAssetsOver", "PreDownload", "Download", "DownloadOver", "Finished"], States("main"));
        Assert.Equal(["RequestAssets", "CheckAssets", "CheckAssetsOver", "Finished"], States("blueprints"));
        // A single request shows that the restarted game used the installed bundle instead of
        // fetching it again.
        Assert.Equal(1, m_Server.Requests("assetbundles/" + news.GetName("news.bundle")));
    }
}
