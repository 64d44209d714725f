/*
 * Measures what fetching assets by name through the resource manager costs, warm and cold, against
 * reading the same bundle files directly. Setup writes a packaged bundle set to a temporary
 * folder, points the application paths at it and loads everything once, which leaves m_Cached
 * warm. The benchmarks share the name arrays and the file list that Setup fills. Cold and
 * OpeningTheBytesDirectly shut m_Cached down, so Cached needs a Setup of its own before it, which
 * BenchmarkDotNet gives each benchmark.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Orvex.Resource;
using Platform;
using Platform.Assets;

namespace Orvex.Bench;

/// <summary>
/// 500 text assets of 4 KB by name through the asset manager: 50 packaged bundles of 10 assets, each
/// needing the same two shared bundles through the set's manifest. Cached: every bundle open and every
/// asset loaded before, per asset (target: under 1 us, nothing allocated). Cold: a new manager opens
/// the 52 bundles with their dependencies and reads each asset once, per asset, against opening the
/// same files and reading the same assets straight from the bundle layer.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class AssetManagerBench
{
    private const int c_Bundles = 50;
    private const int c_PerBundle = 10;
    private const int c_Assets = c_Bundles * c_PerBundle;

    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "orvex-bench-assets");
    /// <summary>
    /// Parallel to m_AssetNames: slot b * 10 + i holds asset i of bundle b, so slot 37 pairs set/b3
    /// with set3text7.
    /// </summary>
    private string[] m_BundleNames = [];
    private string[] m_AssetNames = [];
    /// <summary>
    /// Full paths in the order the bundles were added: the two shared ones at 0 and 1, then set
    /// bundle b at 2 + b.
    /// </summary>
    private string[] m_Files = [];
    private HeadlessHost? m_Host;
    private ResourceManager<QZFileList>? m_Cached;

    [GlobalSetup]
    public void Setup()
    {
        // A run that was cut short skips Cleanup, so its leftovers are removed before the fixed
        // folder is filled again.
        if (Directory.Exists(m_Root)) Directory.Delete(m_Root, true);
        // This path must agree with StreamingAssetsPath and with the folder, extension and
        // manifest name in the ABInfo text below.
        var set = Path.Combine(m_Root, "packaged", "AssetBundles", "assetbundles");
        Directory.CreateDirectory(set);
        var random = new Random(500);
        var bundles = new Dictionary<string, string[]>();
        string[] shared = ["shared/a.bundle", "shared/b.bundle"];
        foreach (var name in shared)
        {
            bundles[name] = [];
            Write(set, name, "shared", random, 4);
        }
        m_BundleNames = new string[c_Assets];
        m_AssetNames = new string[c_Assets];
        for (int b = 0; b < c_Bundles; b++)
        {
            var name = "set/b" + b + ".bundle";
            bundles[name] = shared;
            Write(set, name, "set" + b, random, c_PerBundle);
            for (int i = 0; i < c_PerBundle; i++)
            {
                // Bundles by the names scripts use: without the extension, as the manager normalises them.
                m_BundleNames[b * c_PerBundle + i] = "set/b" + b;
                m_AssetNames[b * c_PerBundle + i] = "set" + b + "text" + i;
            }
        }
        var manifest = new BundleWriter("assetbundles.bundle");
        manifest.Add(new BundleAssetInfo { Name = "manifest", Kind = AssetKinds.Manifest, File = "manifest" }, new ContentManifest(bundles).Write());
        File.WriteAllBytes(Path.Combine(set, "assetbundles.bundle"), manifest.ToArray());
        m_Files = [.. bundles.Keys.Select(n => Path.Combine(set, n))];

        m_Host = new HeadlessHost(dataPath: Path.Combine(m_Root, "data"));
        App.StreamingAssetsPath = Path.Combine(m_Root, "packaged");
        ResourceConst.PersistentDataPath = Path.Combine(m_Root, "data") + "/";
        BuiltinResources.AddText("ABInfo", """{"StreamingPath":"AssetBundles","Expansion":".bundle","ManifestName":"assetbundles"}""");
        BuiltinResources.AddText("AssetBundles", "{}");
        m_Cached = new ResourceManager<QZFileList>();
        // Doubles as the warm-up: it loads all 500 assets and compares their total length with 500
        // * 4096 = 2,048,000 bytes, so a set that loads wrongly stops the run here.
        if (Cached() != c_Assets * 4096L) throw new InvalidOperationException("the assets did not load");
    }

    private static void Write(string folder, string bundle, string prefix, Random random, int count)
    {
        var writer = new BundleWriter(bundle);
        for (int i = 0; i < count; i++)
        {
            var data = new byte[4096];
            random.NextBytes(data);
            var asset = "assets/" + prefix + "/" + prefix + "text" + i + ".bytes";
            writer.Add(new BundleAssetInfo { Name = asset, Kind = AssetKinds.Text, File = asset }, data);
        }
        var path = Path.Combine(folder, bundle);
        // The bundle name carries a folder, as in set/b3.bundle, which has to exist before the
        // file is written.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, writer.ToArray());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Manager and bundles go first and the folder last, since a file still open can block the
        // deletion on Windows.
        m_Cached?.Shutdown();
        Bundle.UnloadAllBundles(true);
        m_Host?.Dispose();
        Directory.Delete(m_Root, true);
    }

    /// <summary>
    /// Returning the sum makes BenchmarkDotNet consume it, so the loads cannot be optimised away.
    /// </summary>
    [Benchmark(OperationsPerInvoke = c_Assets)]
    public long Cached()
    {
        long bytes = 0;
        var manager = m_Cached!;
        for (int i = 0; i < c_Assets; i++) bytes += ((TextAsset)manager.LoadResource(m_BundleNames[i], m_AssetNames[i])!).Bytes.Length;
        return bytes;
    }

    [Benchmark(OperationsPerInvoke = c_Assets)]
    public long Cold()
    {
        // Setup left the assets loaded through m_Cached, so it is shut down before a new manager
        // opens the same files.
        m_Cached!.Shutdown();
        var manager = new ResourceManager<QZFileList>();
        long bytes = 0;
        for (int i = 0; i < c_Assets; i++) bytes += ((TextAsset)manager.LoadResource(m_BundleNames[i], m_AssetNames[i])!).Bytes.Length;
        manager.Shutdown(true);
        return bytes;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = c_Assets)]
    public long OpeningTheBytesDirectly()
    {
        m_Cached!.Shutdown();
        var open = new Bundle[m_Files.Length];
        for (int i = 0; i < m_Files.Length; i++) open[i] = Bundle.LoadFromFile(m_Files[i])!;
        long bytes = 0;
        // The shared bundles in slots 0 and 1 are opened but not read from, just as Cold asks only
        // for assets of the set bundles.
        for (int b = 0; b < c_Bundles; b++)
            for (int i = 0; i < c_PerBundle; i++)
                bytes += open[2 + b].LoadAsset<TextAsset>(m_AssetNames[b * c_PerBundle + i])!.Bytes.Length;
        foreach (var bundle in open) bundle.Unload(true);
        return bytes;
    }
}
