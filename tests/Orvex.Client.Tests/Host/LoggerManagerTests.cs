/*
 * Checks the two ways the log manager sends data out: events for analytics and zipped logs posted
 * to a service. Each test gets a manager writing below its own stage folder, while the analytics
 * events, build ids, upload callback and clipboard are static and are reset in the constructor. An
 * upload runs in steps: the logs are packed, CompressOver tells whoever waits, the archive is
 * posted, and the returned id becomes a link on the clipboard. Tests of that path run frames until
 * a result shows, and some call OnCompressFinished directly to choose the outcome.
 */
using System.IO.Compression;
using halvora;
using Platform;
using TestPeers;

namespace Orvex.Client.Tests.Host;

/// <summary>The logging manager: error reports to analytics, and log uploads to a loopback log service.</summary>
[Collection("Statics")]
public sealed class LoggerManagerTests : IDisposable, IClassFixture<HttpTestServers>
{
    private static readonly TimeSpan s_Bound = TimeSpan.FromSeconds(20);
    private readonly HostStage m_Stage = new();
    private readonly HttpTestServer m_Service;
    private readonly LoggerManager m_Log;

    public LoggerManagerTests(HttpTestServers servers)
    {
        m_Service = servers.Http;
        // The server is shared by the tests of this class, so earlier requests are dropped before
        // a test counts its own.
        m_Service.ClearReceived();
        m_Log = new LoggerManager(m_Stage.Folder.Path + "/internal/Log/cn/") { FlushInterval = 60_000 };
        HXAnalytics.Instance.ClearEvents();
        LoggerManager.BlueprintsBuildID = "";
        LoggerManager.AssetbundleBuildID = "";
        LoggerManager.GetUploadlogData = null;
        // The upload test waits for the text to become non-empty and the failure test expects it
        // to stay empty, so both need this start.
        Clipboard.Text = "";
    }

    public void Dispose()
    {
        // The log is shut down before the stage, because its files lie in the stage's folder.
        m_Log.Shutdown();
        LoggerManager.BlueprintsBuildID = "";
        LoggerManager.AssetbundleBuildID = "";
        LoggerManager.GetUploadlogData = null;
        m_Stage.Dispose();
    }

    private static (string EventName, string ParamsJson)[] Events => HXAnalytics.Instance.Events;

    /// <summary>
    /// The list is compared as a whole, so it also fixes the order and shows that the warning and
    /// the info line add no event.
    /// </summary>
    [Fact]
    public void ErrorAssertAndExceptionLinesAreReportedWithTheBuildIds()
    {
        LoggerManager.BlueprintsBuildID = "bp-7";
        LoggerManager.AssetbundleBuildID = "ab-9";
        m_Log.error("坏了");
        m_Log.warn("only a warning");
        m_Log.info("only a line");
        ((FileLogger)m_Log).OnLoggerReceived("an assertion", "at A", LogKind.Assert);
        ((FileLogger)m_Log).OnLoggerReceived("an exception", "at B", LogKind.Exception);
        // An empty message is still reported, with the word "empty" in its place.
        m_Log.error("");
        Assert.Equal(
        [
            ("logError", "{\"message\":\"坏了\",\"blueprintsBuildID\":\"bp-7\",\"assetbundleBuildID\":\"ab-9\"}"),
            ("logError", "{\"message\":\"an assertion\",\"blueprintsBuildID\":\"bp-7\",\"assetbundleBuildID\":\"ab-9\"}"),
            ("logError", "{\"message\":\"an exception\",\"blueprintsBuildID\":\"bp-7\",\"assetbundleBuildID\":\"ab-9\"}"),
            ("logError", "{\"message\":\"empty\",\"blueprintsBuildID\":\"bp-7\",\"assetbundleBuildID\":\"ab-9\"}"),
        ], Events);
    }

    [Fact]
    public void LongMessagesAreCutAndLaunchFailuresAreReportedEvenWhenLinesAreNot()
    {
        m_Log.error(new string('x', 3000));
        // The closing quote directly after 2048 characters shows that the other 952 of the 3000
        // were cut, since a longer message would not match.
        Assert.Contains("\"message\":\"" + new string('x', 2048) + "\",", Assert.Single(Events).ParamsJson);
        HXAnalytics.Instance.ClearEvents();

        // This switch silences reports from error lines but not those from TraceLaunchError, so a
        // single event is left.
        m_Log.ReportError = false;
        m_Log.error("not reported");
        m_Log.TraceLaunchError("no script");
        var (name, json) = Assert.Single(Events);
        Assert.Equal("LaunchError", name);
        Assert.StartsWith("{\"message\":\"启动游戏出错-no script\"", json);
    }

    [Fact]
    public void AnUploadPostsTheArchiveAndPutsTheLinkOnTheClipboard()
    {
        m_Service.Route("/logs/upload", HttpRoute.Text("log-42"));
        // The manager appends "/upload" for the request and "/assets/clientLogs/" plus the id for
        // the link, so the base address must not end in a slash.
        m_Log.UploadlogUrl = m_Service.Url("/logs").TrimEnd('/');
        m_Log.info("a line worth reading");
        m_Log.UploadLog();
        Assert.True(m_Stage.Host.RunUntil(() => Clipboard.Text.Length > 0, s_Bound), "no link came");
        Assert.Equal(m_Log.UploadlogUrl + "/assets/clientLogs/log-42/", Clipboard.Text);

        var request = Assert.Single(m_Service.Received);
        Assert.Equal(("POST", "/logs/upload"), (request.Method, request.Path));
        Assert.Equal("log.zip", request.Part("file")!.FileName);
        Assert.Equal("addClientLog", request.Part("code")!.Text);
        // No upload callback is set here, so the data part falls back to an empty JSON object.
        Assert.Equal("{}", request.Part("data")!.Text);
        using var archive = new ZipArchive(new MemoryStream(request.Part("file")!.Data));
        var console = archive.Entries.Single(e => e.Name == "console.log");
        using var reader = new StreamReader(console.Open());
        Assert.Contains("a line worth reading", reader.ReadToEnd());
    }

    /// <summary>
    /// 201 is in the 2xx range and still counts as a failure, so a check for that whole range would
    /// break this test.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    [InlineData(201)]
    public void AnUploadAnsweredWithAnythingButSuccessIsAFailure(int status)
    {
        // The failing answer carries a body that could pass for an id, so an empty clipboard shows
        // that the body is not used.
        m_Service.Route("/fail/upload", HttpRoute.Text("id", status));
        m_Log.UploadlogUrl = m_Service.Url("/fail").TrimEnd('/');
        LoggerManager.GetUploadlogData = () => "{\"player\":1}";
        m_Log.UploadLog();
        Assert.True(m_Stage.Host.RunUntil(() => m_Stage.Errors.Any(e => e.StartsWith("上传日志失败 : ", StringComparison.Ordinal)), s_Bound), "no failure was reported");
        Assert.Equal("", Clipboard.Text);
        Assert.Equal("{\"player\":1}", Assert.Single(m_Service.Received).Part("data")!.Text);
    }

    [Fact]
    public void WithoutAServiceNothingIsPackedAndWaitingUploadsShareOneArchive()
    {
        // UploadlogUrl has not been set yet, so the call must end before it packs an archive.
        m_Log.UploadLog();
        m_Stage.Step(3);
        Assert.Empty(Directory.GetFiles(m_Log.LogArchivePath));

        var calls = new List<string>();
        m_Log.CompressOver += (error, path) => calls.Add("first " + path);
        m_Log.CompressOver += (error, path) => calls.Add("second " + path);
        m_Log.OnCompressFinished(null, "one.zip");
        m_Log.OnCompressFinished(null, "two.zip");
        // One finished archive serves both waiting handlers in the order they were added and then
        // drops them, so "two.zip" reaches neither.
        Assert.Equal(["first one.zip", "second one.zip"], calls);

        // A failed archive ends the upload with its own line; the job that runs meanwhile finds no one waiting.
        m_Log.UploadlogUrl = m_Service.Url("/none").TrimEnd('/');
        m_Log.UploadLog();
        // UploadLog has started a real packing job; this reports a failure to the waiting upload
        // before that job's own result is delivered.
        m_Log.OnCompressFinished("disk full", "");
        Assert.Equal(["压缩日志文件失败 : disk full"], m_Stage.Errors);
        Assert.True(m_Stage.Host.RunUntil(() => Directory.GetFiles(m_Log.LogArchivePath, "*.zip").Length == 1, s_Bound));
        // The real archive now exists, and two more frames give its completion the chance to be
        // handled. No request may follow, as the failure already used up the waiting upload.
        m_Stage.Step(2);
        Assert.Empty(m_Service.Received);
    }
}
