/*
 * Runs Orvex.Util.DownloadFile and Orvex.Net.DownloadFile against a local content server that can
 * be told to cut, delay or misstate its answers. A test prepares or leaves partial data beside
 * Target (".temp" for the bytes, ".version" for the version they belong to), starts a download and
 * pumps the headless host until Told has recorded the outcome in m_Told. It then checks the code,
 * the Range header the server received and the files on disk. The constructor must have the host,
 * logger and server running before a download starts, and Dispose puts the static timeout back.
 */
using Orvex.Client.Tests.Framework;
using Platform;
using TestPeers;
using UtilDownloadFile = Orvex.Util.DownloadFile;

namespace Orvex.Client.Tests.Content;

[Collection("Statics")]
public sealed class ResumableDownloadTests : IDisposable
{
    /// <summary>
    /// Several expected texts spell this size out, such as "/100000" and "-99999/100000", so
    /// changing it means changing them too.
    /// </summary>
    private const int Size = 100_000;
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private readonly TempFolder m_ServerFolder = new();
    private readonly TempFolder m_Data = new();
    private readonly HeadlessHost m_Host;
    private readonly ContentServer m_Server;
    private readonly RecordingLogger.Scope m_LogScope;
    private readonly RecordingLogger m_Log;
    private readonly byte[] m_Bytes = new byte[Size];
    /// <summary>
    /// One entry per callback, in the order they came. The thread id is taken inside the callback
    /// because the assertions run later and could not recover it.
    /// </summary>
    private readonly List<(int Code, string Message, string? FileName, byte[]? Buffer, int Thread)> m_Told = [];
    /// <summary>
    /// Read by the field initializer, before a test body can change the static value, so that
    /// Dispose can restore it.
    /// </summary>
    private readonly int m_PreviousTimeout = Orvex.Net.DownloadFile.Timeout;

    public ResumableDownloadTests()
    {
        m_Host = new HeadlessHost(dataPath: m_Data.Path);
        MainThreadUtility.Init();
        m_LogScope = RecordingLogger.Install(out m_Log);
        // The fixed seed gives the same bytes on each run, and random content makes a shifted or
        // doubled range show up in the byte comparison.
        new Random(26).NextBytes(m_Bytes);
        File.WriteAllBytes(m_ServerFolder["big.bin"], m_Bytes);
        m_Server = ContentServer.Start(m_ServerFolder.Path);
    }

    public void Dispose()
    {
        Orvex.Net.DownloadFile.Timeout = m_PreviousTimeout;
        m_Host.Dispose();
        m_Server.Dispose();
        m_LogScope.Dispose();
        m_ServerFolder.Dispose();
        m_Data.Dispose();
    }

    private string Target => m_Data["obb/main.obb"];

    private void Told(int code, string message, string? fileName, byte[]? buffer) =>
        m_Told.Add((code, message, fileName, buffer, Environment.CurrentManagedThreadId));

    /// <summary>
    /// Constructing the object is enough to start the transfer. The result is needed only by tests
    /// that look at its progress or destroy it.
    /// </summary>
    private UtilDownloadFile Start(string version = "1.0.0", string? fileName = null) =>
        new(m_Server.Url("big.bin"), fileName ?? Target, version, Told);

    /// <summary>
    /// The count is the total since the test began, not the number of new callbacks: a second
    /// download in the same test waits for 2 and reads m_Told[1].
    /// </summary>
    private void WaitTold(int count = 1) => Assert.True(m_Host.RunUntil(() => m_Told.Count >= count, Bound), "the callback was told");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnInterruptedDownloadResumesForTheSameVersionAndStartsOverForAnother(bool sameVersion)
    {
        m_Server.SetFault("big.bin", ContentFault.Cut(40_000));
        Start();
        WaitTold();
        // What arrived before the reset: all 40000 bytes sent, unless a busy machine read too late.
        var kept = new FileInfo(Target + ".temp").Length;
        Assert.InRange(kept, 0, 40_000);
        Assert.Equal(-1, m_Told[0].Code);
        Assert.Contains("文件未下载完全 已下载大小:" + kept + "/100000", m_Told[0].Message);
        Assert.False(File.Exists(Target));
        // The version text outlives the failure, and the next start depends on it to decide
        // whether the kept bytes may be continued.
        Assert.Equal("1.0.0", File.ReadAllText(Target + ".version"));

        m_Server.ClearFault("big.bin");
        var download = Start(sameVersion ? "1.0.0" : "1.0.1");
        WaitTold(2);
        Assert.Equal((0, "", Target), (m_Told[1].Code, m_Told[1].Message, m_Told[1].FileName));
        // With all 40000 bytes kept and the same version the header is "bytes=40000-". Another
        // version, or nothing kept, must send no Range header at all.
        Assert.Equal(sameVersion && kept > 0 ? "bytes=" + kept + "-" : null, m_Server.Received[^1].Header("Range"));
        Assert.Equal(m_Bytes, File.ReadAllBytes(Target));
        Assert.False(File.Exists(Target + ".temp") || File.Exists(Target + ".version"));
        Assert.Equal((1f, Size, true), (download.Percent, download.DownLength, download.IsFinished));
        Assert.Contains(m_Log.Texts("info"), t => t == string.Format("开始下载文件:{0}  续传进度:{1}/{2}", m_Server.Url("big.bin"), sameVersion ? kept : 0, Size));
        // The callback ran on the main thread.
        Assert.All(m_Told, t => Assert.Equal(MainThreadUtility.MainTheradId, t.Thread));
    }

    [Fact]
    public void AServerIgnoringTheRangeRewritesThePartialFile()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        // Stands for an earlier run that stopped after 30000 bytes of version 1.0.0. The folder
        // has to be made first, as WriteAllBytes does not create it.
        File.WriteAllBytes(Target + ".temp", m_Bytes[..30_000]);
        File.WriteAllText(Target + ".version", "1.0.0");
        m_Server.SetFault("big.bin", new ContentFault { IgnoreRange = true });
        Start();
        WaitTold();
        Assert.Equal(0, m_Told[0].Code);
        Assert.Equal("bytes=30000-", m_Server.Received[^1].Header("Range"));
        // Appending the whole answer would have made it 130000 bytes.
        Assert.Equal(m_Bytes, File.ReadAllBytes(Target));
    }

    [Theory]
    [InlineData(0L)] // the whole file after all: rewritten from the start in the same run
    [InlineData(20_000L)] // overlapping the partial data
    [InlineData(40_000L)] // leaving a gap after it
    public void APartAnswerThatDoesNotContinueThePartialDataIsNeverAppended(long from)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        File.WriteAllBytes(Target + ".temp", m_Bytes[..30_000]);
        File.WriteAllText(Target + ".version", "1.0.0");
        // The request asks for bytes from 30000 on, so only an answer starting exactly there would
        // fit. For 20000 the server answers "bytes 20000-99999/100000", which would repeat 10000
        // bytes if appended.
        m_Server.SetFault("big.bin", new ContentFault { RangeFrom = from });
        Start();
        WaitTold();
        Assert.Equal("bytes=30000-", m_Server.Received[^1].Header("Range"));
        if (from == 0)
        {
            Assert.Equal(0, m_Told[0].Code);
            Assert.Equal(m_Bytes, File.ReadAllBytes(Target));
            return;
        }
        Assert.Equal(11, m_Told[0].Code); // the client's protocol-violation status
        Assert.Contains($"the answer's range \"bytes {from}-99999/100000\" does not continue the 30000 bytes", m_Told[0].Message);
        RetryStartsOver();
    }

    // The partial data is gone, so the next attempt asks for the whole file and gets it.
    private void RetryStartsOver()
    {
        // Expects exactly one earlier callback, since it waits for the second. A server fault set
        // by the caller stays in place; the retry passes because it sends no Range header.
        Assert.False(File.Exists(Target) || File.Exists(Target + ".temp") || File.Exists(Target + ".version"));

        Start();
        WaitTold(2);
        Assert.Equal(0, m_Told[1].Code);
        Assert.Null(m_Server.Received[^1].Header("Range"));
        Assert.Equal(m_Bytes, File.ReadAllBytes(Target));
    }

    [Fact]
    public void ARangeBeyondTheFileDropsThePartialDataAndTheRetryStartsOver()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        // The partial data is 100010 bytes long while the last valid offset is 99999, so the
        // requested range starts past the end and the server answers 416.
        File.WriteAllBytes(Target + ".temp", new byte[Size + 10]);
        File.WriteAllText(Target + ".version", "1.0.0");
        Start();
        WaitTold();
        Assert.Equal(7, m_Told[0].Code); // the client's protocol-error status
        Assert.Contains("responseCode : 416", m_Told[0].Message);
        RetryStartsOver();
    }

    [Fact]
    public void AnErrorStatusFailsAndKeepsThePartialData()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        File.WriteAllBytes(Target + ".temp", m_Bytes[..1000]);
        File.WriteAllText(Target + ".version", "1.0.0");
        // Unlike 416, a 503 says nothing about the kept bytes, so they must survive for a later
        // attempt.
        m_Server.SetFault("big.bin", ContentFault.Code(503));
        Start();
        WaitTold();
        Assert.Equal(7, m_Told[0].Code);
        Assert.Contains(m_Log.Texts("error"), t => t.StartsWith("下载文件失败 url:" + m_Server.Url("big.bin") + " code:7 message:"));
        Assert.Equal(m_Bytes[..1000], File.ReadAllBytes(Target + ".temp"));
        Assert.False(File.Exists(Target));
    }

    [Fact]
    public void AnAnswerWithoutALengthIsReadToItsEnd()
    {
        // Without a length the client cannot compare received bytes with a total, so the end of
        // the body has to count as completion.
        m_Server.SetFault("big.bin", new ContentFault { NoContentLength = true });
        Start();
        WaitTold();
        Assert.Equal(0, m_Told[0].Code);
        Assert.Equal(m_Bytes, File.ReadAllBytes(Target));
    }

    [Fact]
    public void WithoutAFileNameTheBodyComesInTheBuffer()
    {
        new UtilDownloadFile(m_Server.Url("big.bin"), Told);
        WaitTold();
        Assert.Equal((0, null), (m_Told[0].Code, m_Told[0].FileName));
        Assert.Equal(m_Bytes, m_Told[0].Buffer);
        // The target would lie under "obb", so a listing without that text shows that nothing was
        // written there.
        Assert.DoesNotContain(m_Data.Listing(), f => f.Contains("obb"));
    }

    [Fact]
    public void DestroyDuringTheTransferTellsAFailure()
    {
        m_Server.SetFault("big.bin", ContentFault.Slow(TimeSpan.FromSeconds(10)));
        var download = Start();
        // Destroy has to hit a request that is really under way. Waiting for the server to count
        // it, with the answer held back for ten seconds, ensures that.
        Assert.True(m_Host.RunUntil(() => m_Server.Concurrent == 1, Bound), "the request reached the server");
        download.Destroy();
        WaitTold();
        Assert.NotEqual(0, m_Told[0].Code);
        Assert.True(download.IsFinished);
        Assert.False(File.Exists(Target));
    }

    [Fact]
    public void TheScriptsDownloaderWaitsSecondsAndTellsTheMainThread()
    {
        // Three of its units must be enough for a loopback answer: they are seconds.
        new Orvex.Net.DownloadFile(m_Server.Url("big.bin"), Target, "1.0.0", Told);
        WaitTold();
        Assert.Equal((0, MainThreadUtility.MainTheradId), (m_Told[0].Code, m_Told[0].Thread));
        Assert.Equal(m_Bytes, File.ReadAllBytes(Target));

        // Changed only after the first download has finished. One second against an answer delayed
        // by five makes the time-out certain, and a different target keeps the first file out of
        // it.
        Orvex.Net.DownloadFile.Timeout = 1;
        m_Server.SetFault("big.bin", ContentFault.Slow(TimeSpan.FromSeconds(5)));
        new Orvex.Net.DownloadFile(m_Server.Url("big.bin"), m_Data["other.bin"], "1.0.0", Told);
        WaitTold(2);
        Assert.Equal(14, m_Told[1].Code); // the client's time-out status
    }
}
