/*
 * Compares three ways of fetching one file from a loopback server. The setup writes the file,
 * takes its MD5, publishes it with a file list and creates the client, the host and the resource
 * manager. The plain copy runs as a task of its own, while the downloader and the hot-update
 * machine are waited for by running the headless host. Before each iteration the downloaded copies
 * are deleted.
 */
using BenchmarkDotNet.Attributes;
using Orvex.Resource;
using Platform;
using TestPeers;

namespace Orvex.Bench;

/// <summary>
/// A large file fetched from a loopback server that streams it from disk: a plain HttpClient copy to a
/// file (the baseline), the resumable downloader of the expansion file followed by the MD5 of what it
/// wrote, and a whole run of the hot-update machine (list, comparison, the one file, its size and MD5
/// check, the staging list). The allocation column shows whether memory follows the file's size.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class HotUpdateBench
{
    /// <summary>
    /// Limits each wait on the host, so a stalled download fails instead of hanging the run.
    /// HotUpdateRun waits twice and can therefore take up to twice this long.
    /// </summary>
    private static readonly TimeSpan s_Bound = TimeSpan.FromMinutes(2);

    [Params(10, 100)]
    public int MB;

    private string m_Folder = "";
    private string m_Source = "";
    private HttpTestServer? m_Server;
    private HeadlessHost? m_Host;
    private ResourceManager<QZFileList>? m_Manager;
    private FileList.Asset m_Asset = new();
    private HttpClient? m_Client;

    [GlobalSetup]
    public void Setup()
    {
        m_Folder = Path.Combine(Path.GetTempPath(), "orvex-bench-hotupdate-" + MB);
        Directory.CreateDirectory(m_Folder);
        m_Source = Path.Combine(m_Folder, "big.bin");
        // The fixed seed gives the same file each time. One chunk of 1 MiB is refilled for every
        // write, so the setup's memory does not grow with MB.
        var random = new Random(26);
        var chunk = new byte[1 << 20];
        using (var file = File.Create(m_Source))
        {
            for (int i = 0; i < MB; i++)
            {
                random.NextBytes(chunk);
                file.Write(chunk);
            }
        }
        // Size and MD5 describe the file on disk: 100 gives 104,857,600 bytes. The list entry and
        // the check in ResumableDownloadAndMd5 share this object.
        m_Asset = new FileList.Asset { size = MB << 20, md5 = FileUtil.GetMD5FromFileStream(m_Source) };
        var list = new QZFileList { ID = "assetbundles", Version = "2" };
        list.Assets["big.bin"] = m_Asset;
        var listJson = System.Text.Encoding.UTF8.GetBytes(JsonUtil.ToJson(list, JsonType.LibraryJson, false));

        m_Server = HttpTestServer.Start();
        // The same file is served under two addresses: a plain one for the first two benchmarks,
        // and the name derived from the asset for the hot update.
        m_Server.Route("/big.bin", Streamed());
        m_Server.Route("/assetbundles/" + m_Asset.GetName("big.bin"), Streamed());
        m_Server.Route("/assetbundles/FileList.json", HttpRoute.Bytes(listJson));
        m_Client = new HttpClient();

        m_Host = new HeadlessHost(dataPath: Path.Combine(m_Folder, "data"));
        MainThreadUtility.Init();
        ResourceConst.PersistentDataPath = Path.Combine(m_Folder, "data") + "/";
        m_Manager = new ResourceManager<QZFileList>();
    }

    // The server reads the file as it sends it, so the process holds no copy of it.
    private HttpRoute Streamed() => new()
    {
        Handler = async (context, _) =>
        {
            // The length is set before the body is sent, as headers cannot change afterwards.
            context.Response.ContentLength = new FileInfo(m_Source).Length;
            context.Response.ContentType = "application/octet-stream";
            await using var file = new FileStream(m_Source, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, true);
            await file.CopyToAsync(context.Response.Body, context.RequestAborted);
        },
    };

    [GlobalCleanup]
    public void Cleanup()
    {
        // The folder goes last, after the host and the server that use files in it have been
        // disposed.
        HttpUtil.Shutdown();
        m_Host?.Dispose();
        m_Server?.Dispose();
        m_Client?.Dispose();
        Directory.Delete(m_Folder, true);
    }

    private string Target => Path.Combine(m_Folder, "copy.bin");

    /// <summary>
    /// One iteration is one invocation here, so this runs before every measured download. A file
    /// left from the previous one could otherwise be taken as already fetched.
    /// </summary>
    [IterationSetup]
    public void Clean()
    {
        FileUtil.DeleteFile(Target);
        FileUtil.DeleteFile(ResourceConst.DownloadAssetBundlesMainPath + "big.bin");
    }

    /// <summary>
    /// Task.Run keeps the continuations off the calling thread, which blocks until the result is
    /// there. ResponseHeadersRead lets the body be streamed to the file; the default would buffer
    /// all of it in memory first.
    /// </summary>
    [Benchmark(Baseline = true)]
    public long HttpClientCopy() => Task.Run(async () =>
    {
        using var response = await m_Client!.GetAsync(m_Server!.Url("/big.bin"), HttpCompletionOption.ResponseHeadersRead);
        await using var file = File.Create(Target);
        await response.Content.CopyToAsync(file);
        return file.Length;
    }).GetAwaiter().GetResult();

    [Benchmark]
    public string ResumableDownloadAndMd5()
    {
        // int.MinValue means that the callback has not come yet. Any other code ends the wait, and
        // only 0 counts as success.
        int code = int.MinValue;
        _ = new Orvex.Util.DownloadFile(m_Server!.Url("/big.bin"), Target, "1", (c, _, _, _) => code = c);
        if (!m_Host!.RunUntil(() => code != int.MinValue, s_Bound) || code != 0) throw new InvalidOperationException("the download failed: " + code);
        var md5 = FileUtil.GetMD5FromFileStream(Target);
        if (md5 != m_Asset.md5) throw new InvalidOperationException("wrong bytes");
        return md5;
    }

    [Benchmark]
    public long HotUpdateRun()
    {
        var machine = new DownloadMainAB<QZFileList>(m_Manager!, m_Server!.Url("/assetbundles/FileList.json"), m_Server.Url("/assetbundles/"));
        machine.Execute();
        // The machine stops at PreDownload until StartDownloadFile is called, so the run has two
        // waits. Both also end on Error, so that a failure does not use up the whole time limit.
        if (!m_Host!.RunUntil(() => machine.Status is DownloadStatus.PreDownload or DownloadStatus.Error, s_Bound)) throw new TimeoutException();
        machine.StartDownloadFile();
        if (!m_Host.RunUntil(() => machine.Status is DownloadStatus.Finished or DownloadStatus.Error, s_Bound)) throw new TimeoutException();
        if (machine.Status != DownloadStatus.Finished) throw new InvalidOperationException("the run failed");
        return machine.DownloadedBytes;
    }
}
