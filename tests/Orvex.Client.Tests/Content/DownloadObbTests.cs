/*
 * Runs the obb download screen in a headless host against a test content server and checks what
 * the player and the log get to see. The constructor sets up the host, the app version, the entry
 * address and a served file, so a test changes what it needs and then calls Screen. From there
 * RunUntil steps the host until the file has led to a restart or the retry button appears. A
 * second group of tests calls GetEntryInfo directly with JSON and needs no screen. Static state
 * such as App.Version, EntryUrl and the log sink is put back in Dispose.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvex.Client.Tests.Framework;
using Platform;
using Platform.Device;
using Platform.UI;
using TestPeers;

namespace Orvex.Client.Tests.Content;

/// <summary>
/// These tests change static members of App, UIDownloadObb and logger, so they must not run beside
/// others that use them; xUnit runs one collection's classes in turn.
/// </summary>
[Collection("Statics")]
public sealed class DownloadObbTests : IDisposable
{
    private const string Obb = "main.1.com.orvex.client.obb";
    /// <summary>
    /// Upper limit for one wait. It matters only when a test fails, since RunUntil returns as soon
    /// as its condition holds.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private readonly TempFolder m_Data = new();
    private readonly TempFolder m_ServerFolder = new();
    private readonly HeadlessHost m_Host;
    private readonly ContentServer m_Server;
    private readonly byte[] m_ObbBytes = new byte[300_000];
    /// <summary>
    /// Stays null in tests that never call Screen, which is why Dispose checks it.
    /// </summary>
    private RecordingLogger.Scope? m_LogScope;
    private RecordingLogger m_Log = new();
    private bool m_LaunchLoaded;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the version from before
    /// the constructor replaces it.
    /// </summary>
    private readonly string m_PreviousVersion = App.Version;
    // The screen installs the game's log writer; the sink from before comes back afterwards.
    private readonly ILogger? m_PreviousSink = logger.ILogger;

    public DownloadObbTests()
    {
        m_Host = new HeadlessHost(dataPath: m_Data.Path);
        MainThreadUtility.Init();
        App.Version = "1.2.5";
        // The seed is fixed, so the content is the same on every run.
        new Random(108).NextBytes(m_ObbBytes);
        m_Server = ContentServer.Start(m_ServerFolder.Path);
        UIDownloadObb.EntryUrl = m_Server.Url("public/entry/prod/entry_android.json");
        Scenes.Register(UIDownloadObb.LaunchScene, _ => m_LaunchLoaded = true);
        // Comes last because the entry it writes contains the address of the server started above.
        ServeObb();
    }

    public void Dispose()
    {
        UIDownloadObb.EntryUrl = null;
        App.Version = m_PreviousVersion;
        // The order counts: the recording scope ends first, then the logger manager is reset, and
        // then the earlier sink goes back, so that nothing done before can replace it again. The
        // folders are deleted after the host and the server that use them.
        m_LogScope?.Dispose();
        LoggerManager.Reset();
        logger.ILogger = m_PreviousSink;
        HttpUtil.Shutdown();
        m_Host.Dispose();
        m_Server.Dispose();
        m_ServerFolder.Dispose();
        m_Data.Dispose();
    }

    private string ObbFolder => Path.Combine(App.DataPath, "obb");

    /// <summary>
    /// Overwrites the earlier entry, so a test that calls it before Screen replaces the one from
    /// the constructor.
    /// </summary>
    private void ServeEntry(string json)
    {
        var file = m_ServerFolder["public/entry/prod/entry_android.json"];
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    private void ServeObb()
    {
        var file = m_ServerFolder["obb/" + UIDownloadObb.BuildID + "/" + Obb];
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, m_ObbBytes);
        // The entry names just the base address "obb/"; the screen adds the build ID and the file
        // name, which is why the file lies under both.
        ServeEntry("[{\"Version\":[\"Default\"],\"ObbUrl\":\"" + m_Server.Url("obb/") + "\"}]");
    }

    /// <summary>The screen as its scene holds it; the log is recorded from its first frame on.</summary>
    private UIDownloadObb Screen()
    {
        var canvas = UIFactory.Canvas("ObbCanvas", new Vector2(720, 1280));
        var track = UIFactory.Image("Progress", canvas.Transform, Vector2.Zero, new Vector2(560, 28), Color.White);
        var scrollbar = track.SceneObject.AddComponent<UIScrollbar>();
        var text = UIFactory.Label("Text", canvas.Transform, new Vector2(0, 60), new Vector2(600, 60), "");
        var retry = UIFactory.Button("Retry", canvas.Transform, new Vector2(0, -120), new Vector2(260, 90), "重试", Color.White);
        var holder = new SceneObject("DownloadObb");
        // The holder stays inactive until the three references are assigned, so the screen does
        // not become active without them.
        holder.SetActive(false);
        var screen = holder.AddComponent<UIDownloadObb>();
        (screen.scrollbar, screen.text, screen.retry) = (scrollbar, text, retry);
        holder.SetActive(true);
        // Creating the screen installed the game's log writer; the test reads what follows.
        m_LogScope = RecordingLogger.Install(out m_Log);
        return screen;
    }

    private void RunUntil(Func<bool> condition, string what) => Assert.True(m_Host.RunUntil(condition, Bound), what);

    /// <summary>
    /// Looks at the object's own flag alone, not at its parents. A null component throws here and
    /// fails the test.
    /// </summary>
    private static bool Shown(SceneComponent? component) => component!.SceneObject.ActiveSelf;

    private const string Entries = """
        [{"Version":["Default"],"ObbUrl":"A","LaunchErrorUrl":"L"},
         {"Version":["1.0.0-1.2.99"],"ObbUrl":"B"},
         {"Version":["1.3","2.0.0"],"Extra":1}]
        """;

    /// <summary>
    /// 1.2.5 lies inside "1.0.0-1.2.99" and 1.0.0 is its lower bound, which belongs to the range.
    /// That entry has no LaunchErrorUrl, so "L" comes from the default.
    /// </summary>
    [Theory]
    [InlineData("1.2.5", "B", "L")]
    [InlineData("1.0.0", "B", "L")]
    [InlineData("1.3.0", "A", "L")] // "1.3" matches only the text "1.3"
    [InlineData("2.0.0", "A", "L")] // the version entry has no address: the default's serves
    public void TheEntryIsPickedByVersionAndFilledFromTheDefault(string version, string url, string repair)
    {
        var entry = UIDownloadObb.GetEntryInfo((JsonArray)JsonNode.Parse(Entries)!, version)!;
        Assert.Equal((url, repair), ((string?)entry["ObbUrl"], (string?)entry["LaunchErrorUrl"]));
        // Extra stands in the third entry alone. Its value shows that 2.0.0 really picked that
        // entry, although the address "A" came from the default.
        Assert.Equal(version == "2.0.0" ? 1 : null, (int?)entry["Extra"]);
    }

    /// <summary>
    /// No match and no default gives null and not an exception. The other cases are a Version that
    /// is no array, an entry that is no object, and a range whose bound is not a number.
    /// </summary>
    [Theory]
    [InlineData("""[{"Version":["1.0.0"]}]""", null)]
    [InlineData("""[{"Version":"Default"}]""", typeof(InvalidDataException))]
    [InlineData("""[3]""", typeof(InvalidDataException))]
    [InlineData("""[{"Version":["1.x-2.0.0"]}]""", typeof(FormatException))]
    public void EntriesWithoutAMatchOrOfAnotherShapeAreRefused(string json, Type? error)
    {
        var entries = (JsonArray)JsonNode.Parse(json)!;
        if (error is null) Assert.Null(UIDownloadObb.GetEntryInfo(entries, "1.3.0"));
        else Assert.Throws(error, () => UIDownloadObb.GetEntryInfo(entries, "1.3.0"));
    }

    [Fact]
    public void MangledEntryConfigurationsFailOnlyWithTheHandledErrors()
    {
        var text = """[{"Version":["Default"],"ObbUrl":"A"},{"Version":["1.0.0-1.2.99","1.2.5"],"ObbUrl":"B","More":{"a":[1,2]}}]"""u8.ToArray();
        var random = new Random(1108);
        for (int round = 0; round < 2000; round++)
        {
            var mangled = (byte[])text.Clone();
            // Next(32, 127) gives printable ASCII, so the damage hits the JSON structure and the
            // version texts and not the encoding.
            for (int n = random.Next(1, 6); n > 0; n--) mangled[random.Next(mangled.Length)] = (byte)random.Next(32, 127);
            // The empty catch is the actual check: the listed exception types are expected, and
            // any other type escapes and fails the test. Damage that leaves the text usable passes
            // as well.
            try
            {
                if (JsonNode.Parse(mangled, documentOptions: new JsonDocumentOptions { MaxDepth = 16 }) is JsonArray entries)
                    UIDownloadObb.GetEntryInfo(entries, "1.2.5");
            }
            catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or OverflowException or InvalidOperationException)
            {
            }
        }
    }

    [Fact]
    public void WithTheFilePresentTheLaunchSceneLoadsWithoutARequest()
    {
        Directory.CreateDirectory(ObbFolder);
        // One byte is enough, because the screen goes by the file's presence and does not compare
        // its content.
        File.WriteAllBytes(Path.Combine(ObbFolder, Obb), [1]);
        var screen = Screen();
        m_Host.Step(3);
        Assert.True(m_LaunchLoaded);
        Assert.Equal(0, m_Server.TotalRequests);
        Assert.Null(screen.Download);
    }

    [Fact]
    public void TheMissingFileIsFetchedFromTheEntrysAddressWithProgressAndTheAppRestarts()
    {
        var screen = Screen();
        // Read before the host has made a step, so this is the state the screen starts in.
        Assert.Equal("loading", screen.text!.Text);
        Assert.False(Shown(screen.retry));
        RunUntil(() => App.IsRestartRequested, "the app restarted");

        Assert.Equal(m_ObbBytes, File.ReadAllBytes(Path.Combine(ObbFolder, Obb)));
        // A single request for the file means that it came in one go, without a second attempt.
        Assert.Equal(1, m_Server.Requests("obb/" + UIDownloadObb.BuildID + "/" + Obb));
        Assert.Contains("RestartApp", AndroidStandIn.Record);
        var size = EngineUtil.GetMemory(m_ObbBytes.Length);
        // At the end the received and the total size are the same, so the text shows one value
        // twice.
        Assert.Equal(size + "/" + size, screen.text.Text);
        Assert.Equal(1f, screen.scrollbar!.Size);
        Assert.Contains(m_Log.Texts("info"), t => t.StartsWith("请求entry成功,versionName:1.2.5 [{"));
        // After a download the app restarts; the launch scene is loaded directly only when the
        // file was there from the beginning.
        Assert.False(m_LaunchLoaded);
    }

    [Fact]
    public void AFailedEntryRequestShowsRetryWhichStartsOver()
    {
        // Then(500) spoils one request, so the retry meets a working server without the test
        // clearing the fault.
        m_Server.SetFault("public/entry/prod/entry_android.json", ContentFault.Then(500));
        var screen = Screen();
        RunUntil(() => Shown(screen.retry), "the retry button was shown");
        Assert.False(Shown(screen.scrollbar));
        Assert.Contains(m_Log.Texts("info"), t => t.StartsWith("请求Entry失败 : ") && t.EndsWith("responseCode : 500"));

        screen.retry!.OnClick.Invoke();
        // Checked without a step in between: the click itself has to hide the button, or a second
        // click could start another run.
        Assert.False(Shown(screen.retry));
        RunUntil(() => App.IsRestartRequested, "the second try downloaded the file");
    }

    /// <summary>
    /// The three cases fail one after another on the way to the address: the shape of the document,
    /// the choice of the entry, and the missing ObbUrl.
    /// </summary>
    [Theory]
    [InlineData("""{"Version":["Default"]}""", "[DownloadObb]Entry 处理失败 : the entry configuration is not an array")]
    [InlineData("""[{"Version":["1.0.0"],"ObbUrl":"x"}]""", "[DownloadObb]Entry 处理失败 : no entry for 1.2.5 and no default entry")]
    [InlineData("""[{"Version":["Default"]}]""", "[DownloadObb]Entry 处理失败 : the entry has no \"ObbUrl\"")]
    public void AnUnusableEntryConfigurationShowsRetry(string json, string error)
    {
        ServeEntry(json);
        var screen = Screen();
        RunUntil(() => Shown(screen.retry), "the retry button was shown");
        Assert.Contains(error, m_Log.Texts("info"));
    }

    [Fact]
    public void AFailedDownloadShowsRetry()
    {
        // The entry request still succeeds, so the failure belongs to the second stage, the file
        // itself.
        m_Server.SetFault("obb/" + UIDownloadObb.BuildID + "/" + Obb, ContentFault.Code(404));
        var screen = Screen();
        RunUntil(() => Shown(screen.retry), "the retry button was shown");
        Assert.Contains(m_Log.Texts("info"), t => t.StartsWith("下载文件[" + Path.Combine(ObbFolder, Obb) + "] 失败:7 - "));
        Assert.False(App.IsRestartRequested);
    }

    [Fact]
    public void AnUnwritableFolderAsksForTheStoragePermission()
    {
        // A plain file in the folder's place makes it impossible to create the folder, which the
        // screen treats as missing storage permission.
        File.WriteAllText(ObbFolder, "a file where the folder should be");
        var screen = Screen();
        m_Host.Step(2);
        Assert.True(Shown(screen.retry));
        // The folder is tried before the network, so the server has not been asked for anything.
        Assert.Equal(0, m_Server.TotalRequests);
        var alert = Assert.Single(AndroidStandIn.Alerts);
        Assert.Equal(("NOTICE", "This game will need storage permission to run.", false), (alert.Title, alert.Message, alert.Cancelable));
        Assert.Equal(("CONFIRM", null, "Go to settings"), (alert.Button1, alert.Button2, alert.Button3));
        Assert.Contains("没有存储权限,开始申请权限", m_Log.Texts("info"));

        AndroidStandIn.AnswerAlert(alert.Id, 1);
        // The request does not follow the answer at once, so the host has to go on stepping until
        // it is recorded.
        RunUntil(() => AndroidStandIn.Record.Any(r => r.StartsWith("RequestPermission")), "the permission was asked for");
        Assert.Contains("RequestPermission android.permission.READ_EXTERNAL_STORAGE;android.permission.WRITE_EXTERNAL_STORAGE", AndroidStandIn.Record);
    }
}
