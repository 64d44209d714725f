/*
 * Launches the client in a headless world, breaks its start script so that a restart fails, and
 * follows the repair dialog from its first texts to its last. FailARestart brings the dialog up,
 * Serve sets out what the loopback server answers, and ClickButton starts the repair; the tests
 * then run frames until the status is Finished. Because a failed repair ends in the same texts as
 * a good one, the captured engine log is what tells the two apart. The theories at the end call
 * the dialog's static helpers for wiping, texts and script address without a launch. Language,
 * global values and configuration are process-wide, so they are put back after use.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Orvex.Client.Tests.Framework;
using Platform;
using Platform.Device;
using Platform.UI;
using TestPeers;

namespace Orvex.Client.Tests.Host;

/// <summary>
/// The repair dialog after a failed soft restart: the wipe of the data folders, the entry configuration
/// and the signed repair script from a loopback server, the script's own engine, and every failure
/// still ending in the success texts.
/// </summary>
[Collection("Statics")]
public sealed class LaunchErrorTests : IClassFixture<HttpTestServers>, IDisposable
{
    private readonly HttpTestServer m_Http;
    /// <summary>
    /// The public half goes into the build configuration and the private half signs the script.
    /// xUnit builds a new instance per test, so a signature from one test does not fit another
    /// test's key.
    /// </summary>
    private readonly ECDsa m_Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private readonly List<string> m_EngineLog = [];
    /// <summary>
    /// Read before a test body can change the device language, so Dispose can put the old value
    /// back.
    /// </summary>
    private readonly SystemLanguage m_Language = DeviceInfo.Language;
    private LaunchStage? m_Launch;

    public LaunchErrorTests(HttpTestServers servers) => m_Http = servers.Http;

    /// <summary>
    /// The stage is null in tests that did not go through FailARestart. Clearing the global values
    /// removes the "repaired" mark, which would otherwise break the null check in the bad-signature
    /// test.
    /// </summary>
    public void Dispose()
    {
        m_Launch?.Dispose();
        m_Key.Dispose();
        DeviceInfo.Language = m_Language;
        Game.GlobalValues.Clear();
    }

    /// <summary>
    /// The first entry carries a version range and a host under the reserved .invalid domain, so
    /// picking it would make the download fail. The entry listing "Default" is the one to be used;
    /// Serve fills in its {url}.
    /// </summary>
    private const string Entry = """
        [ { "Version": ["1.0.0-1.9.9"], "LaunchErrorUrl": "http://wrong.invalid/never" },
          { "Version": ["2.0.0", "Default"], "LaunchErrorUrl": "{url}" } ]
        """;

    // A repair that waits two frames in a coroutine, then leaves a mark through the bridge.
    private const string Repair = """
        var Game = importType("Game")
        async function repair() { await null
        await null
        Game.SetGlobalValue("repaired", "yes") }
        repair()
        """;

    /// <summary>
    /// A PEM key spans several lines while the configuration holds one setting per line, so each
    /// line break is written as a backslash followed by n.
    /// </summary>
    private string PublicKey => m_Key.ExportSubjectPublicKeyInfoPem().Replace("\n", "\\n");

    /// <summary>
    /// Script and signature are separate arguments so that a test can pair a script with a
    /// signature from another key. The signature is served at the script's path plus ".sig", for
    /// example /repair.orv.sig.
    /// </summary>
    private void Serve(string route, byte[] script, byte[] signature)
    {
        m_Http.Route("/entry.json", HttpRoute.Text(Entry.Replace("{url}", m_Http.Url(route))));
        m_Http.Route(route, HttpRoute.Bytes(script));
        m_Http.Route(route + ".sig", HttpRoute.Bytes(signature));
    }

    /// <summary>
    /// Launches once with a working start script, swaps in one that cannot be parsed, and restarts.
    /// The first launch must succeed, since the dialog under test belongs to a restart and not to a
    /// cold start.
    /// </summary>
    private LaunchError FailARestart(string entryUrl)
    {
        // The fallback address points at loopback port 1, where no script is served by these
        // tests, so a repair that succeeds took its address from the entry configuration.
        m_Launch = new LaunchStage(config: $"EntryUrl={entryUrl}\nLaunchErrorUrl=http://127.0.0.1:1/fallback.orv\nLaunchErrorScriptKey={PublicKey}\n");
        m_Launch.Stage.Script("Start.orv", "function Start(restart) { }");
        m_Launch.Launch();
        // Attached after the good launch, so the list holds lines from the broken restart onwards.
        App.LogMessageReceived += (message, _, _) => m_EngineLog.Add(message);
        m_Launch.Stage.Script("Start.orv", "function Start(restart) { this is not a script");
        // Launch has already packed the working script; without packing again the restart would
        // not see the broken one.
        m_Launch.Stage.Pack();
        Game.RestartGame();
        m_Launch.Step();
        return Assert.IsType<LaunchError>(LaunchError.instance);
    }

    /// <summary>
    /// Clicks through the stage's input instead of calling the handler, so the button must really
    /// be hit. Corners 0 and 2 lie diagonally opposite, so their mean is the centre: (10, 20) and
    /// (110, 60) give (60, 40).
    /// </summary>
    private void ClickButton(LaunchError dialog)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((UIRect)dialog.button!.Transform).GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        m_Launch!.Stage.Click(new Vector2(centre.X, centre.Y));
    }

    [Fact]
    public void ARepairWipesTheDataFoldersThenRunsTheSignedScriptInItsOwnEngine()
    {
        var script = Encoding.UTF8.GetBytes(Repair);
        Serve("/repair.orv", script, m_Key.SignData(script, HashAlgorithmName.SHA256));
        DeviceInfo.Language = SystemLanguage.Portuguese;
        var dialog = FailARestart(m_Http.Url("/entry.json"));
        Assert.Contains(m_EngineLog, l => l.StartsWith("LaunchError : ", StringComparison.Ordinal));
        Assert.True(dialog.SceneObject.ActiveInHierarchy);
        Assert.Equal(("Problema no Download", "Reparar"), (dialog.title!.Text, dialog.buttonText!.Text));

        var folder = m_Launch!.Stage.Folder;
        // One file in each place the wipe must reach: two subfolders of the internal folder, a
        // nested persistent folder, and the downloaded bundles under the data folder.
        var stored = new[] { folder["internal/PlayerConfig/1.ini"], folder["internal/ImageCache/a.png"], folder["persistent/x/y.bin"], folder["data/AssetBundles/assetbundles/b.bundle"] };
        foreach (var file in stored)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "x");
        }
        // Preferences are not files in these folders, so this key checks that the wipe clears them
        // as well.
        Platform.Prefs.SetString("kept", "no");
        ClickButton(dialog);
        Assert.Equal(LaunchError.Status.Clean, dialog.status);
        Assert.False(dialog.button!.SceneObject.ActiveSelf);
        Assert.Equal("Atualizando o Cache...", dialog.message!.Text);
        dialog.OnButtonClick(); // ignored while it works
        // The download needs real time and the script awaits two frames, so frames are run until
        // the status changes, within the default bound of 20 seconds.
        Assert.True(m_Launch.RunUntil(() => dialog.status == LaunchError.Status.Finished));

        Assert.Equal("yes", Game.GetGlobalValue("repaired"));
        Assert.Equal(("Cache Limpo", "Tudo Certo!"), (dialog.title.Text, dialog.buttonText.Text));
        Assert.True(dialog.button.SceneObject.ActiveSelf);
        Assert.All(stored, file => Assert.False(File.Exists(file), file));
        // The enumeration throws if the folder is missing, so this line checks both that the
        // internal folder still exists and that it is empty.
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder["internal"]));
        Assert.True(Directory.Exists(folder["persistent"]));
        Assert.False(Platform.Prefs.HasKey("kept"));
        // The success texts also appear after a failed script, so the absence of this line is
        // needed to show that the repair really ran.
        Assert.DoesNotContain(m_EngineLog, l => l.Contains("ExecuteScript Error", StringComparison.Ordinal));
        Assert.Contains(m_Http.Received, r => r.Path == "/repair.orv.sig");

        // In the Finished state the same handler quits the client instead of starting another
        // repair.
        dialog.OnButtonClick();
        Assert.True(App.IsQuitRequested);
    }

    [Fact]
    public void AScriptWithABadSignatureIsRefusedAndTheDialogStillFinishes()
    {
        var script = Encoding.UTF8.GetBytes(Repair);
        // The signature is well formed and covers the same bytes, but comes from a key that does
        // not match the configured one. The refusal therefore rests on the key and not on a
        // damaged signature.
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        Serve("/bad.orv", script, other.SignData(script, HashAlgorithmName.SHA256));
        // Greek has no text table, so the English texts are expected.
        DeviceInfo.Language = SystemLanguage.Greek;
        var dialog = FailARestart(m_Http.Url("/entry.json"));
        Assert.Equal("Download Issue", dialog.title!.Text);
        ClickButton(dialog);
        Assert.True(m_Launch!.RunUntil(() => dialog.status == LaunchError.Status.Finished));
        Assert.Null(Game.GetGlobalValue("repaired"));
        var error = Assert.Single(m_EngineLog, l => l.StartsWith("LaunchError ExecuteScript Error : ", StringComparison.Ordinal));
        Assert.Contains("Script Download Fail", error);
        Assert.Equal("Cache Cleared", dialog.title.Text);
    }

    [Fact]
    public void AnUnreachableEntryConfigurationEndsInTheSuccessTextsAfterItsErrorLine()
    {
        DeviceInfo.Language = SystemLanguage.ChineseSimplified;
        // Nothing listens on the unused port, so the run fails at the entry configuration, before
        // a script address is known.
        var dialog = FailARestart($"http://127.0.0.1:{HttpTestServer.UnusedPort()}/entry.json");
        ClickButton(dialog);
        Assert.True(m_Launch!.RunUntil(() => dialog.status == LaunchError.Status.Finished));
        var error = Assert.Single(m_EngineLog, l => l.StartsWith("LaunchError ExecuteScript Error : ", StringComparison.Ordinal));
        Assert.Contains("Entry Download Fail : ", error);
        Assert.Equal(("缓存清理完成", "好的！"), (dialog.title!.Text, dialog.buttonText!.Text));

        // Shown again after it finished: the first texts, while the button already quits.
        LaunchError.Show("again");
        Assert.Equal("下载异常", dialog.title.Text);
        Assert.Equal(LaunchError.Status.Finished, dialog.status);
    }

    /// <summary>
    /// The case value becomes the first of the five wipe folders while the other four stay valid.
    /// The kept file lies in one of the valid ones, so its survival shows that one refused folder
    /// stops their wipe too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("relative/content")]
    [InlineData("/")]
    [InlineData("~")]
    public void TheWipeRefusesEmptyRelativeRootAndHomeFoldersAndLogsIt(string content)
    {
        using var stage = new HostStage();
        var logged = new List<string>();
        App.LogMessageReceived += (message, _, _) => logged.Add(message);
        // Attribute arguments must be constants, so "~" is a marker that is swapped here for the
        // real profile path.
        if (content == "~") content = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var keep = stage.Folder["internal/keep.txt"];
        Directory.CreateDirectory(Path.GetDirectoryName(keep)!);
        File.WriteAllText(keep, "x");
        LaunchError.DeleteCache(new LaunchError.WipeFolders(content, stage.Folder["data/s"], stage.Folder["data/w"], stage.Folder["internal"], stage.Folder["persistent"]));
        stage.Step();
        Assert.Contains(logged, l => l.StartsWith("LaunchError DeleteCache Error : ", StringComparison.Ordinal) && l.Contains("refusing", StringComparison.Ordinal));
        Assert.True(File.Exists(keep));
    }

    /// <summary>
    /// Plain Chinese falls back to English just as Greek does, while the Traditional variant has
    /// its own table.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Portuguese, "Problema no Download")]
    [InlineData(SystemLanguage.Greek, "Download Issue")]
    [InlineData(SystemLanguage.Chinese, "Download Issue")]
    [InlineData(SystemLanguage.ChineseTraditional, "下載問題")]
    [InlineData(SystemLanguage.Japanese, "ダウンロード問題")]
    [InlineData(SystemLanguage.Thai, "ปัญหาดาวน์โหลด")]
    public void TheDevicesLanguageChoosesTheTexts(SystemLanguage language, string title)
    {
        DeviceInfo.Language = language;
        Assert.Equal(title, LaunchError.GetString("Title"));
        // The comparison is ordered, so a table with a missing, extra or moved key fails. A new
        // language needs these seven keys and a higher count below.
        foreach (var table in LaunchError.LanguageContent.Values)
            Assert.Equal(["Title", "Desc", "Button", "Cleaning", "SuccessTitle", "SuccessDesc", "OK"], table.Keys);
        Assert.Equal(16, LaunchError.LanguageContent.Count);
    }

    /// <summary>
    /// An earlier entry without "Default" is passed over, giving "b". With no "Default" entry, no
    /// address in it, or an empty one, the LaunchErrorUrl of the build configuration is returned.
    /// </summary>
    [Theory]
    [InlineData("""[{"Version":["1.0.0-2.0.0"],"LaunchErrorUrl":"a"},{"Version":["Default"],"LaunchErrorUrl":"b"}]""", "b")]
    [InlineData("""[{"Version":["1.0.0"],"LaunchErrorUrl":"a"}]""", "configured")]
    [InlineData("""[{"Version":["Default"]}]""", "configured")]
    [InlineData("""[{"Version":["Default"],"LaunchErrorUrl":""}]""", "configured")]
    public void TheRepairScriptsAddressComesFromTheDefaultEntry(string entry, string url)
    {
        LaunchStage.Configure("LaunchErrorUrl=configured");
        try
        {
            Assert.Equal(url, LaunchError.RepairScriptUrl(entry));
        }
        finally
        {
            // The configuration is static and no LaunchStage is disposed here to reset it, so it
            // is restored even when the assertion fails.
            LaunchStage.Configure("");
        }
    }
}
