using BenchmarkDotNet.Attributes;
using Orvex.Resource;
using Platform;
using Platform.Assets;

namespace Orvex.Bench;

/// <summary>
/// Bundles of 2,000 incompressible text assets, 5 MB and 50 MB in all: opening reads only the archive
/// directory and the manifest, so both open in about the same time; loading 100 assets reads just those.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class BundleOpenBench
{
    private const int c_Assets = 2000;
    private string m_Small = "", m_Large = "";
    private string[] m_Names = [];

    [GlobalSetup]
    public void Setup()
    {
        var folder = Path.Combine(Path.GetTempPath(), "orvex-bench-bundles");
        Directory.CreateDirectory(folder);
        m_Small = Write(Path.Combine(folder, "small.bundle"), "small.bundle", 5 << 20);
        m_Large = Write(Path.Combine(folder, "large.bundle"), "large.bundle", 50 << 20);
        m_Names = Enumerable.Range(0, 100).Select(i => "text" + (i * 20)).ToArray();
    }

    private static string Write(string path, string name, int totalBytes)
    {
        var random = new Random(1);
        var writer = new BundleWriter(name);
        for (int i = 0; i < c_Assets; i++)
        {
            var data = new byte[totalBytes / c_Assets];
            random.NextBytes(data);
            writer.Add(new BundleAssetInfo { Name = "assets/bench/text" + i + ".bytes", Kind = AssetKinds.Text, File = "assets/bench/text" + i + ".bytes" }, data);
        }
        using var file = File.Create(path);
        writer.Write(file);
        return path;
    }

    [Benchmark(Baseline = true)]
    public int Open5MB()
    {
        var bundle = Bundle.LoadFromFile(m_Small)!;
        int n = bundle.Assets.Count;
        bundle.Unload(true);
        return n;
    }

    [Benchmark]
    public int Open50MB()
    {
        var bundle = Bundle.LoadFromFile(m_Large)!;
        int n = bundle.Assets.Count;
        bundle.Unload(true);
        return n;
    }

    [Benchmark]
    public int Open50MBAndLoad100()
    {
        var bundle = Bundle.LoadFromFile(m_Large)!;
        int bytes = 0;
        foreach (var name in m_Names) bytes += bundle.LoadAsset<TextAsset>(name)!.Bytes.Length;
        bundle.Unload(true);
        return bytes;
    }
}

/// <summary>
/// 1,000 web sources queued at once and completed one by one through a transport that answers when told:
/// the time and allocation of one completion on the main thread (the queue step, the start of the next
/// download and the callback).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class DownloadQueueBench
{
    private const int c_Sources = 1000;

    private sealed class FakeDownloader(AssetBundleInfoWeb source, Queue<FakeDownloader> started) : Downloader(source)
    {
        public override void StartDownload(Action<Code> callback)
        {
            Callback = callback;
            started.Enqueue(this);
        }

        public Action<Code>? Callback;
    }

    private readonly Queue<FakeDownloader> m_Started = new(64);
    private static readonly Action<Downloader.Code> s_Told = _ => { };
    private int m_Round;

    [GlobalSetup]
    public void Setup()
    {
        ResourceConst.PersistentDataPath = Path.Combine(Path.GetTempPath(), "orvex-bench-queue") + "/";
        DownloaderManager.CreateDownloader = source => new FakeDownloader(source, m_Started);
        DownloaderManager.MaxDownloadQueue = 8;
    }

    [IterationSetup]
    public void Queue()
    {
        m_Round++;
        for (int i = 0; i < c_Sources; i++)
        {
            var path = ResourceConst.AssetBundlesWebPath + "r" + m_Round + "/b" + i + ".bundle";
            DownloaderManager.Instance.Download(new AssetBundleInfoWeb(0, "b" + i + ".bundle", path, "1", "", 0), s_Told);
        }
    }

    [Benchmark(OperationsPerInvoke = c_Sources)]
    public int CompleteAll()
    {
        int done = 0;
        while (m_Started.TryDequeue(out var downloader))
        {
            downloader.Callback!(Downloader.Code.Success);
            done++;
        }
        return done;
    }
}
