using System.Numerics;
using Commons.Util;
using GameLogic.Rendering;
using Msg;
using Orvex.Client.Tests.Framework;
using Orvex.Client.Tests.Host;
using Orvex.Config;
using Orvex.Resource;
using Platform;
using Platform.Device;
using Platform.UI;
using TestPeers;

namespace Orvex.Client.Tests.Island;

/// <summary>
/// The island's first start against a loopback content server that holds the next version of the
/// sample: the launch finds the expansion file, the start screen updates both content sets, the game
/// restarts on them, and the island shows the new content and plays online against a loopback game server.
/// </summary>
[Collection("Statics")]
public sealed class IslandUpdateTests : IDisposable
{
    private static readonly string s_Sample = Path.Combine(AppContext.BaseDirectory, "content");
    private const string Panel = "StartCanvas/StartPanel/";
    // The next version: the island has another name (a data table of the main set) and its map
    // button another label (the island's script among the data tables).
    private const string NewName = "新岛", NewMapLabel = "海图";

    private readonly TempFolder m_Next = new();
    private readonly ContentServer m_Content;
    private readonly GameTestServer m_Game = GameTestServer.Start();
    private readonly LaunchStage m_Launch;

    public IslandUpdateTests()
    {
        ClientCommonData.Unload();
        LocalPlayerConfig.Reset();
        PackNextVersion();
        m_Content = ContentServer.Start(m_Next["packed/server"]);
        m_Launch = new LaunchStage(s_Sample);
        Game.SetGlobalValue("UpdateUrl", m_Content.BaseUrl);
        LocalGlobalConfig.SetString("IslandServer", "127.0.0.1:" + m_Game.TcpPort);
        LocalGlobalConfig.SetString("IslandToken", "island-token");
    }

    public void Dispose()
    {
        Game.DelGlobalValue("UpdateUrl");
        m_Launch.Dispose();
        ClientCommonData.Unload();
        LocalPlayerConfig.Reset();
        DrawGridMgr.DestroyInstance();
        m_Game.Dispose();
        m_Content.Dispose();
        m_Next.Dispose();
    }

    private static void Replace(string file, string from, string to)
    {
        var text = File.ReadAllText(file);
        Assert.True(text.Contains(from, StringComparison.Ordinal), $"{Path.GetFileName(file)} no longer holds {from}");
        File.WriteAllText(file, text.Replace(from, to, StringComparison.Ordinal));
    }

    private void PackNextVersion()
    {
        var source = m_Next["content"];
        foreach (var file in Directory.GetFiles(s_Sample, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(source, Path.GetRelativePath(s_Sample, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Replace(Path.Combine(source, "content.json"), "\"Version\": \"1\"", "\"Version\": \"2\"");
        Replace(Path.Combine(source, "bundles/datatable/ClientCommonData.asset"), "\"Value\": \"小岛\"", $"\"Value\": \"{NewName}\"");
        Replace(Path.Combine(source, "blueprints/scripts/Island.orv.bytes"), "\"地图\"", $"\"{NewMapLabel}\"");
        Orvex.Packer.ContentPacker.Pack(source, m_Next["packed"]);
    }

    /// <summary>The files of a set whose server entry differs from the one the package was made with.</summary>
    private Dictionary<string, FileList.Asset> Changed(string set)
    {
        var package = AssetsLoader.ReadFileList<QZFileList>(m_Launch.Stage.Folder["packed/server/" + set + "/"]);
        var next = AssetsLoader.ReadFileList<QZFileList>(m_Next["packed/server/" + set + "/"]);
        return next.Assets.Where(a => !package.Assets.TryGetValue(a.Key, out var old) || old.md5 != a.Value.md5)
            .ToDictionary(a => a.Key, a => a.Value);
    }

    private static UILabel Label(string path) => Scenes.Find(path)!.GetComponent<UILabel>()!;

    private void Press(string path)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((UIRect)Scenes.Find(path)!.Transform).GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        m_Launch.Stage.Click(new Vector2(centre.X, centre.Y));
    }

    private void RunUntil(Func<bool> condition, string what) => Assert.True(m_Launch.RunUntil(condition), what + "\n" + m_Launch.LogText);

    private static string ScriptPath(FileList.Asset script) => "blueprints/" + script.GetName("scripts/Island.orv.bytes");

    // What the toasts show now or have queued.
    private static List<string> Toasts()
    {
        var toast = PromptManager.Instance.PromptToast!;
        var texts = toast.labels.ToList();
        if (toast.element is PromptToastElement { text: { } shown }) texts.Insert(0, shown.Text);
        return texts;
    }

    private string[] States(string set) =>
        [.. m_Launch.Lines("update    " + set + "    ").Select(l => l[(l.LastIndexOf(' ') + 1)..].Trim())];

    /// <summary>The expansion-file screen as the program's first scene holds it.</summary>
    private static void ShowExpansionScreen()
    {
        var canvas = UIFactory.Canvas("ObbCanvas", new Vector2(720, 1280));
        var track = UIFactory.Image("Progress", canvas.Transform, Vector2.Zero, new Vector2(560, 28), Color.White);
        var holder = new SceneObject("DownloadObb");
        holder.SetActive(false);
        var screen = holder.AddComponent<UIDownloadObb>();
        screen.scrollbar = track.SceneObject.AddComponent<UIScrollbar>();
        screen.text = UIFactory.Label("Text", canvas.Transform, new Vector2(0, 60), new Vector2(600, 60), "");
        screen.retry = UIFactory.Button("Retry", canvas.Transform, new Vector2(0, -120), new Vector2(260, 90), "重试", Color.White);
        holder.SetActive(true);
    }

    [Fact]
    public void TheFirstStartUpdatesBothSetsRestartsAndPlaysTheNewIslandOnline()
    {
        // The launch: the expansion file is in the desktop's expansion folder, so the screen goes
        // straight on to the launch scene, where the game starts.
        var obb = Path.Combine(OrvexPluginUtil.getObbDir(), "main." + OrvexPluginUtil.GetVersionNumber() + "." + App.Identifier + ".obb");
        Directory.CreateDirectory(Path.GetDirectoryName(obb)!);
        File.WriteAllBytes(obb, [1, 2, 3]);
        Scenes.Register(UIDownloadObb.LaunchScene, _ => UIFactory.EventSystem());
        ShowExpansionScreen();
        RunUntil(() => Scenes.Active.Name == UIDownloadObb.LaunchScene, "the launch scene was not loaded");
        Assert.Equal(0, m_Content.TotalRequests);
        m_Launch.Launch();

        // The start screen compares both sets with the server and asks once for what differs.
        var main = Changed("assetbundles");
        var tables = Changed("blueprints");
        // The main set carries the data tables as one bundle too.
        Assert.Equal(["blueprints.bundle", "datatable.bundle"], main.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(["scripts/Island.orv.bytes"], tables.Keys);
        long total = main.Values.Sum(a => a.size) + tables.Values.Sum(a => a.size);
        RunUntil(() => Scenes.Find(Panel + "Download")?.ActiveSelf == true, "the player was not asked");
        Assert.Equal("Orvex 1.0.0 - 1.1", Label(Panel + "Title").Text);
        Assert.Equal("下载 " + EngineUtil.GetMemory(total) + "?", Label(Panel + "Hint").Text);
        Assert.Equal(0, m_Content.Requests("assetbundles/" + main["datatable.bundle"].GetName("datatable.bundle")));

        // The data tables' file is slow to come: the hint shows the main set's bytes as done meanwhile.
        var scriptPath = ScriptPath(tables["scripts/Island.orv.bytes"]);
        m_Content.SetFault(scriptPath, ContentFault.Slow(TimeSpan.FromMilliseconds(1500)));
        Press(Panel + "Download");
        var hints = new List<string>();
        RunUntil(() =>
        {
            if (Scenes.Find(Panel + "Hint")?.GetComponent<UILabel>()?.Text is { } hint && (hints.Count == 0 || hints[^1] != hint)) hints.Add(hint);
            return Scenes.Active.Name == Game.StartSceneName;
        }, "the game did not restart");
        var progress = "下载中 " + EngineUtil.GetMemory(main.Values.Sum(a => a.size)) + " / " + EngineUtil.GetMemory(total);
        Assert.Contains(progress, hints);
        string[] run = ["RequestAssets", "CheckAssets", "CheckAssetsOver", "PreDownload", "Download", "DownloadOver", "Finished"];
        Assert.Equal(run, States("main"));
        Assert.Equal(run, States("blueprints"));
        Assert.Single(m_Launch.Lines("update install"));
        Assert.All(main, a => Assert.Equal(1, m_Content.Requests("assetbundles/" + a.Value.GetName(a.Key))));
        Assert.Equal(1, m_Content.Requests(scriptPath));
        Assert.Equal(5, m_Content.TotalRequests); // two lists, three files

        // The restarted start screen reads the installed lists, one version on, and checks no more.
        m_Launch.Step(2);
        Assert.Equal("Orvex 1.0.0 - 2.2", Label(Panel + "Title").Text);
        Assert.Equal("又回来了", Label(Panel + "Hint").Text);

        // The island on the new content: its new name greets, its new script labels the map button.
        Press(Panel + "Enter");
        Assert.Equal("欢迎来到" + NewName, Label("IslandCanvas/IslandPanel/Greeting").Text);
        Assert.Equal(NewMapLabel, Label("IslandHud/Map/Label").Text);
        Press("IslandHud/Map");
        Assert.False(Scenes.Find("IslandCanvas")!.Transform.Find("IslandPanel")!.SceneObject.ActiveSelf);

        // Online: the island logs in with its token, and what the server pushes shows as a toast.
        RunUntil(() => m_Game.Received.Any(p => p.RawAny.Uri == "msg.LoginReq"), "the island did not log in");
        var login = LoginReq.Parser.ParseFrom(m_Game.Received.First(p => p.RawAny.Uri == "msg.LoginReq").RawAny.Raw);
        Assert.Equal("island-token", login.AccessToken);
        RunUntil(() => m_Launch.Stage.Run("return IslandOnline.saved").IsTrue, "the saved game was not stored");
        var (body, len) = GameAnswers.Pack("新岛上起风了");
        m_Game.Push(new GameResp { Code = ErrorCode.None, Response = body, Len = len });
        RunUntil(() => Toasts().Contains("新岛上起风了"), "the pushed notice was not shown");
        Assert.Empty(m_Launch.Stage.Errors);
        var errors = m_Launch.Lines("][Error]");
        Assert.True(errors.Length == 0, string.Join("\n", errors));
        Assert.DoesNotContain("island-token", m_Launch.LogText, StringComparison.Ordinal);
    }

    [Fact]
    public void AFileThatFailsLeavesTheGameOnItsOldContentWithNothingInstalled()
    {
        m_Launch.Launch();
        var scriptPath = ScriptPath(Changed("blueprints")["scripts/Island.orv.bytes"]);
        m_Content.SetFault(scriptPath, ContentFault.Code(500));
        RunUntil(() => Scenes.Find(Panel + "Download")?.ActiveSelf == true, "the player was not asked");
        Press(Panel + "Download");
        RunUntil(() => Label(Panel + "Hint").Text == "更新失败", "the failure was not shown");
        Assert.Equal("Error", States("blueprints")[^1]);
        Assert.Equal("Finished", States("main")[^1]);
        // The main set came whole, yet nothing is installed and the game does not restart.
        m_Launch.Step(5);
        Assert.Empty(m_Launch.Lines("update install"));
        Assert.NotEqual(Game.StartSceneName, Scenes.Active.Name);
        Assert.Equal("Orvex 1.0.0 - 1.1", Label(Panel + "Title").Text);
        Assert.Null(Scenes.Find(Panel + "Download")); // inactive
        Press(Panel + "Enter");
        Assert.Equal("欢迎来到小岛", Label("IslandCanvas/IslandPanel/Greeting").Text);
        Assert.Equal("地图", Label("IslandHud/Map/Label").Text);
    }
}
