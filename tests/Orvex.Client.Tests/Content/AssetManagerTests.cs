/*
 * Drives ResourceManager<QZFileList> against sample bundles on disk, from resolving a name to
 * reading assets, installing a staged download and deleting leftover files. A typical install test
 * puts files and a FileList.json in a download folder, calls CopyDownloadResource to move them
 * into the installed folder, then loads an asset to see which source won. CleanUnusedAssetFiles
 * afterwards deletes installed files that the list does not name. The manager caches its loaders
 * and the static Bundle registry holds the open bundles, so a bundle that is already loaded takes
 * a new source only after Unload or Shutdown.
 */
using System.Text;
using Orvex.Resource;
using Platform;
using Platform.Assets;
using Platform.Rendering;

namespace Orvex.Client.Tests.Content;

/// <summary>
/// xUnit runs the classes of one collection one after another, so no other "Statics" class runs
/// while these tests change static paths and the registry of open bundles.
/// </summary>
[Collection("Statics")]
public sealed class AssetManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case shares this object
    /// with another.
    /// </summary>
    private readonly SampleContent m_Content = new();

    public void Dispose() => m_Content.Dispose();

    /// <summary>
    /// Gives a manager with no cached loaders. The folders and the open bundles are still static
    /// state, shared with other managers.
    /// </summary>
    private static ResourceManager<QZFileList> NewManager() => new();

    /// <summary>
    /// The extension is added only where it is missing, whatever its case: UI/Main gains it, while
    /// ui/main.BUNDLE is only lower-cased and does not become ui/main.bundle.bundle.
    /// </summary>
    [Theory]
    [InlineData("UI/Main")]
    [InlineData("ui/main")]
    [InlineData("ui/main.BUNDLE")]
    [InlineData("ui/main.bundle")]
    public void BundleNamesAreLowerCasedAndGetTheExtension(string name) =>
        Assert.Equal("ui/main.bundle", NewManager().MainAssetsLoader.GetAssetBundleName(name));

    [Fact]
    public void ABundleOpensWithEveryDependencyOfTheManifest()
    {
        var manager = NewManager();
        Assert.Equal(["common.bundle", "base.bundle"], manager.GetAllDependencies("ui/main.bundle"));
        // Opening by a mixed-case name without extension also opens both dependencies. The loader
        // is cached under the normalised name, where the later call with ui/main.bundle finds it.
        var loader = manager.GetAssetBundle("UI/Main")!;
        Assert.True(loader.IsLoadSuccessed);
        // The dependencies are open, so the template's image from common.bundle resolves.
        Assert.NotNull(Bundle.FindOpen("common.bundle"));
        Assert.NotNull(Bundle.FindOpen("base.bundle"));
        var panel = (SceneObject)manager.InstantiateResource("ui/main", "panel")!;
        // Reference equality shows that the panel's image was resolved into the open common.bundle
        // and not loaded as a second copy.
        Assert.Same(manager.LoadSprite("common", "frame"), panel.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal("main title", manager.LoadString("ui/main", "title"));
        Assert.Same(loader, manager.GetAssetBundle("ui/main.bundle"));
        Assert.Same(manager.LoadResource("ui/main", "title"), manager.LoadTextAsset("ui/main", "title"));
        // A bundle's handle carries a boxed bool, true for an opened bundle, rather than an asset.
        Assert.Equal((object?)true, manager.LoadAssetBundle("ui/main").asset);
    }

    [Fact]
    public void MissingAssetsAndBundlesAnswerAsTheyShould()
    {
        var manager = NewManager();
        // A name missing from an open bundle gives null and a logged error, for plain loads and
        // for instantiating.
        Assert.Null(manager.LoadResource("ui/main", "nothing"));
        Assert.Null(manager.InstantiateResource("ui/main", "nothing"));
        // The message carries the bundle name as the caller wrote it, without the added extension.
        Assert.Contains("Resource返回null, LoaderName:assetbundles  AssetBundleName:ui/main  ResourceName:nothing", m_Content.Log.Texts("error"));
        // LoadBytes raises for the same missing name that gives null from LoadResource, so callers
        // of the two need different handling.
        Assert.Throws<FileNotFoundException>(() => manager.LoadBytes("ui/main", "nothing"));
        // A bundle with no file anywhere: a loader without a bundle, whose loads raise.
        var missing = manager.GetAssetBundle("missing")!;
        // GetAssetBundle still returns a loader here, so a null check alone does not reveal the
        // failure; IsLoadSuccessed does.
        Assert.False(missing.IsLoadSuccessed);
        // The exception depends on the method: the object load fails on the absent bundle, while
        // the string load reports a missing file.
        Assert.Throws<NullReferenceException>(() => manager.LoadResource("missing", "x"));
        Assert.Throws<FileNotFoundException>(() => manager.LoadString("missing", "x"));
        Assert.Throws<InvalidOperationException>(() => manager.Instantiate("no such built-in"));
    }

    [Fact]
    public void AsynchronousLoadsGiveTheSameAsset()
    {
        var manager = NewManager();
        var handle = manager.LoadResourceAsync<TextAsset>("ui/main", "title");
        // The host has to run for the handle to finish, so the test pumps it for up to ten seconds
        // and fails if the time runs out.
        Assert.True(m_Content.Host.RunUntil(() => handle.isDone, TimeSpan.FromSeconds(10)));
        Assert.Same(manager.LoadTextAsset("ui/main", "title"), handle.asset);
    }

    [Fact]
    public void PatchBundleNamesLoadFromTheirPatch()
    {
        var manager = ResourceManager.Instance;
        // The text between patches/ and the next slash is the patch name and the rest is the
        // bundle: patches/p1/ui/main.bundle splits into p1 and ui/main.bundle.
        Assert.True(manager.ParsePatch("patches/p1/ui/main.bundle", out var patch, out var bundle));
        Assert.Equal(("p1", "ui/main.bundle"), (patch, bundle));
        // One bundle name gives two titles because the patch and the main set resolve it
        // separately; loading from the patch does not replace the main bundle.
        Assert.Equal("patch title", manager.LoadString(patch!, bundle, "title"));
        Assert.Equal("main title", manager.LoadString("ui/main", "title"));
        // A patch's manifest names its bundles with the patch's prefix; dependencies stay in the patch.
        Assert.Equal(["patches/p1/ui/main.bundle"], manager.GetAllDependencies("p1", "extra.bundle"));
        Assert.Equal("extra", manager.LoadString("p1", "extra", "extra"));
        Assert.True(manager.IsFixedPatch("p1"));
        Assert.False(manager.IsFixedPatch("p2"));
        // A patch's list carries the patches/ prefix in its ID, although callers pass only p1.
        Assert.Equal("patches/p1", manager.LoadPatchFileList("p1", false)!.ID);

        // A name without the prefix is no error: the result is false, patch becomes null and
        // bundle receives the input unchanged.
        Assert.False(manager.ParsePatch("ui/main.bundle", out patch, out bundle));
        Assert.Equal((null, "ui/main.bundle"), (patch, bundle));
        // With the prefix but no bundle after the patch name there is nothing to load, so this
        // raises instead of returning false.
        Assert.Throws<ArgumentException>(() => manager.ParsePatch("patches/p1", out _, out _));
    }

    /// <summary>
    /// The cases cover an empty name, the dot segments, both separators, an absolute path and a
    /// drive prefix. A patch name becomes a folder under patches/, so such names could point at a
    /// different folder.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/tmp")]
    [InlineData("C:")]
    public void APatchNameMustBeOneSafeSegment(string name)
    {
        var manager = NewManager();
        // What "patches/" + name would reach: the patch folders themselves, or the folder above them.
        string[] kept = [m_Content.Data["AssetBundles/keep.txt"], m_Content.Data["AssetBundles/patches/keep.txt"]];
        // Both files must exist beforehand, otherwise the final check would have nothing to lose.
        foreach (var file in kept)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "keep");
        }
        // A refused name raises nothing in these calls: the two with a result give null, the other
        // two just come back, and the reason is in the log.
        Assert.Null(manager.GetPatchAssetsLoader(name));
        manager.CleanUnusedAssetFiles(name);
        manager.CopyDownloadResource(name);
        Assert.Null(manager.LoadResource(name, "ui/main", "title"));
        Assert.Contains(m_Content.Log.Texts("error"), t => t.Contains("is not one safe path segment"));
        // Names with a forward slash are left out because ParsePatch splits there:
        // patches/a/b/ui.bundle reads as patch a with bundle b/ui.bundle.
        if (!name.Contains('/')) Assert.Throws<ArgumentException>(() => ResourceManager.Instance.ParsePatch("patches/" + name + "/ui.bundle", out _, out _));
        Assert.All(kept, file => Assert.True(File.Exists(file)));
    }

    [Fact]
    public void RegisteredSourcesWinAndAreKeptUnderTheirNormalName()
    {
        var manager = NewManager();
        var file = m_Content.Data["elsewhere/ui.bundle"];
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The bundle's own name differs from the one it is registered under, and loading goes by
        // the registered one.
        File.WriteAllBytes(file, SampleContent.TextBundle("elsewhere.bundle", "title.txt", "registered title"));
        manager.AddStorageAssetBundle("UI/Main", file);
        Assert.Equal("registered title", manager.LoadString("ui/main", "title"));
        // Registered sources load no dependencies.
        Assert.Null(Bundle.FindOpen("common.bundle"));

        // The name is stored normalised, and removing takes the stored name as it is.
        manager.DelAssetBundleInfo("UI/Main");
        // Unloading forces the next load to look up the source again. It still finds the
        // registered file, because UI/Main matched no stored key.
        manager.Unload("ui/main", true);
        Assert.Equal("registered title", manager.LoadString("ui/main", "title"));
        manager.DelAssetBundleInfo("ui/main.bundle");
        // A loader in the cache keeps its source until it is unloaded.
        Assert.Equal("registered title", manager.LoadString("ui/main", "title"));
        // With the loader gone and the registration removed, the lookup falls through to the
        // packaged bundle.
        manager.Unload("ui/main", true);
        Assert.Equal("main title", manager.LoadString("ui/main", "title"));
    }

    [Fact]
    public void WebSourcesGetAQueuedWebLoader()
    {
        var manager = NewManager();
        manager.AddWebAssetBundle("web/flag", "web/flag.bundle", "web/flag.bundle", null);
        manager.AddCacheAssetBundle("web/cached", "web/cached.bundle", 1, 0, 0);
        // The checks below need only the loader types and the built path, so no download has to
        // complete.
        DownloaderManager.Instance.Shutdown();
        Assert.IsType<AssetBundleLoaderWebQueue>(manager.GetAssetBundle("web/flag"));
        Assert.IsType<AssetBundleLoaderCache>(manager.GetAssetBundle("web/cached"));
        var web = (AssetBundleLoaderWebQueue)manager.GetAssetBundle("web/flag")!;
        // The path given at registration is relative; the loader's info holds it with the web
        // folder in front.
        Assert.Equal(ResourceConst.AssetBundlesWebPath + "web/flag.bundle", web.AssetBundleInfo!.filePath);
        manager.Shutdown();
    }

    [Fact]
    public void UnloadingClosesBundlesAndShutdownForgetsTheLoaders()
    {
        var manager = NewManager();
        var before = manager.MainAssetsLoader;
        manager.LoadResource("ui/main", "title");
        // The same bundle is opened from the patch too, so the steps below can tell main bundles
        // from patch ones.
        manager.LoadResource("p1", "ui/main", "title");
        manager.Unload("ui/main", true);
        Assert.Null(Bundle.FindOpen("ui/main.bundle"));
        // Unloading a bundle leaves its dependencies open.
        Assert.NotNull(Bundle.FindOpen("common.bundle"));
        // With these arguments the main set's bundles close, common.bundle among them, while the
        // patch's bundle stays open and the main loader object is kept.
        manager.UnloadAll(true, false);
        Assert.Null(Bundle.FindOpen("common.bundle"));
        Assert.Same(before, manager.MainAssetsLoader);
        Assert.NotNull(Bundle.FindOpen("patches/p1/ui/main.bundle"));
        // Shutdown goes further: patch bundles close as well, and the next read of
        // MainAssetsLoader gives a new loader.
        manager.Shutdown();
        Assert.Empty(Bundle.OpenBundles);
        Assert.NotSame(before, manager.MainAssetsLoader);
    }

    [Fact]
    public void DataTableFilesComePackagedThenInstalled()
    {
        var manager = NewManager();
        Assert.Equal("packaged items", Encoding.UTF8.GetString(manager.LoadBlueprints("items.bytes")!));
        Assert.Equal("blueprints", manager.MainAssetsLoader.NewBlueprintsAssets.ID);

        var staged = new QZFileList { ID = "blueprints", Version = "46", BuildID = "20260102-000000" };
        // Stage puts the file in the download folder and returns its list entry. The list has to
        // be written as well before CopyDownloadResource can install anything.
        staged.Assets["items.bytes"] = m_Content.Stage("blueprints", "items.bytes", Encoding.UTF8.GetBytes("installed items"));
        AssetsLoader.WriteFileList(ResourceConst.DownloadBlueprintsPath, staged);
        manager.CopyDownloadResource();

        // No Shutdown is needed between the install and this load: the same manager already
        // prefers the installed file to the packaged one.
        Assert.Equal("installed items", Encoding.UTF8.GetString(manager.LoadBlueprints("items.bytes")!));
        Assert.Equal("46", manager.MainAssetsLoader.NewBlueprintsAssets.Version);
        // A file the installed list does not name still comes from the bundle.
        Assert.StartsWith("function Start", Encoding.UTF8.GetString(manager.LoadBlueprints("scripts/Start.orv.bytes")!));
        // The installed list survives a new loader.
        manager.Shutdown();
        Assert.Equal("installed items", Encoding.UTF8.GetString(manager.LoadBlueprints("items.bytes")!));
        Assert.False(Directory.Exists(ResourceConst.DownloadBlueprintsPath));
    }

    [Fact]
    public void TheSingleDataTableBundleIsInstalledAsABundleOfTheMainSet()
    {
        var manager = NewManager();
        var staged = new QZFileList { ID = "blueprints", Version = "47" };
        // The staged bytes are the packaged bundle itself, so the content stays the same and only
        // the place it is loaded from changes.
        var bundle = File.ReadAllBytes(m_Content.Packaged("assetbundles", "blueprints.bundle"));
        staged.Assets["blueprints.bundle"] = m_Content.Stage("blueprints", "blueprints.bundle", bundle);
        AssetsLoader.WriteFileList(ResourceConst.DownloadBlueprintsPath, staged);
        manager.CopyDownloadResource();

        var loader = manager.MainAssetsLoader;
        // An entry named blueprints.bundle in the data table list ends up among the main set's
        // bundles, and the installed data table list stays empty.
        Assert.True(loader.StorageAB.ContainsKey("blueprints.bundle"));
        Assert.Empty(loader.StorageBlueprintsAssets.Assets);
        // The file on disk is named by GetName, from the key and the entry's own data, not by the
        // key alone.
        Assert.True(File.Exists(ResourceConst.AssetBundlesMainPath + staged.Assets["blueprints.bundle"].GetName("blueprints.bundle")));
        Assert.Equal("packaged items", Encoding.UTF8.GetString(manager.LoadBlueprints("items.bytes")!));
        Assert.IsType<AssetBundleLoaderABFile>(manager.GetAssetBundle("blueprints"));
    }

    [Fact]
    public void AStagedDownloadIsInstalledAndTheCleanupDeletesExactlyTheUnlistedFiles()
    {
        var manager = NewManager();
        var staged = new QZFileList { ID = "assetbundles", Version = "68", BuildID = "20260103-000000" };
        staged.Assets["ui/main.bundle"] = m_Content.Stage("assetbundles", "ui/main.bundle", SampleContent.TextBundle("ui/main.bundle", "title.txt", "new title"));
        // Listed but not staged: kept from an earlier install, or taken from the package.
        staged.Assets["common.bundle"] = new FileList.Asset { size = 1, md5 = "00000000000000000000000000000000" };
        AssetsLoader.WriteFileList(ResourceConst.DownloadAssetBundlesMainPath, staged);
        // Old files lying in the installed folder.
        var stale = m_Content.Data["AssetBundles/assetbundles/ui/main.bundle_10_old"];
        // The stale file imitates an older stored name of the same bundle, and stray.bin below is
        // in no list; the cleanup has to delete both.
        Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
        File.WriteAllText(stale, "old");
        File.WriteAllText(m_Content.Data["AssetBundles/assetbundles/stray.bin"], "stray");

        manager.CopyDownloadResource();
        // The staging folder goes even though common.bundle was listed without a file, so a
        // missing staged file does not stop the install.
        Assert.False(Directory.Exists(ResourceConst.DownloadAssetBundlesMainPath));
        var stored = "AssetBundles/assetbundles/" + staged.Assets["ui/main.bundle"].GetName("ui/main.bundle");
        Assert.True(File.Exists(m_Content.Data[stored]));
        Assert.Equal("68", manager.MainAssetsLoader.NewAssets.Version);
        Assert.Equal("new title", manager.LoadString("ui/main", "title"));
        // The open bundle and the loaders are let go first, so the cleanup works from the
        // installed list on disk.
        manager.Shutdown();

        manager.CleanUnusedAssetFiles();
        // The list file itself is kept, next to the single stored bundle. common.bundle is listed
        // but has no installed file, so it does not appear.
        Assert.Equal(["AssetBundles/assetbundles/FileList.json", stored], m_Content.Data.Listing().Where(f => f.StartsWith("AssetBundles/")));
        Assert.Contains("清理AB文件 : " + m_Content.Data["AssetBundles/assetbundles/stray.bin"], m_Content.Log.Texts("info"));
        // Cleaning again finds nothing more.
        manager.CleanUnusedAssetFiles();
        Assert.Equal(2, m_Content.Data.Listing().Count(f => f.StartsWith("AssetBundles/")));
    }

    /// <summary>
    /// The keys climb with dot segments, start at a root or a drive, use backslashes, or name the
    /// folder itself with a single dot.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("../../outside/x")]
    [InlineData("ui/../../x")]
    [InlineData("/x")]
    [InlineData("a\\..\\x")]
    [InlineData("C:/x")]
    [InlineData(".")]
    public void UnsafeListKeysMoveAndDeleteNothingOutside(string key)
    {
        var manager = NewManager();
        // These are places an unchecked key could reach: from AssetBundles/assetbundles/, ../x is
        // AssetBundles/x and ../../outside/x is outside/x. The first file lies on the download
        // side.
        var outside = m_Content.Data["AssetBundlesDownload/x"];
        var sibling = m_Content.Data["AssetBundles/x"];
        var victim = m_Content.Data["outside/x"];
        foreach (var f in new[] { outside, sibling, victim })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(f)!);
            File.WriteAllText(f, "keep");
        }
        var staged = new QZFileList { ID = "assetbundles" };
        // Size 4 and the MD5 of "keep" match the planted files, so a mismatch cannot be the reason
        // for refusing the entry; only its key can.
        staged.Assets[key] = new FileList.Asset { size = 4, md5 = FileUtil.GetMD5FromString("keep") };
        // A valid entry in the same list shows that a refused key skips that entry and not the
        // whole install.
        staged.Assets["ui/main.bundle"] = m_Content.Stage("assetbundles", "ui/main.bundle", SampleContent.TextBundle("ui/main.bundle", "title.txt", "new"));
        AssetsLoader.WriteFileList(ResourceConst.DownloadAssetBundlesMainPath, staged);
        // An MD5 can carry a path too: the stored name is checked as well.
        var patchStaged = new QZFileList { ID = "patches/p1" };
        // The key is valid here and the path hides in md5, which becomes part of the stored file
        // name.
        patchStaged.Assets["ui/main.bundle"] = new FileList.Asset { size = 4, md5 = "/../../../outside/x" };
        AssetsLoader.WriteFileList(ResourceConst.DownloadAssetBundlesPatchPath + "p1/", patchStaged);

        // Both steps run for the main set and for the patch, since installing could move a file
        // out of place and cleaning could delete one.
        manager.CopyDownloadResource();
        manager.CopyDownloadResource("p1");
        manager.CleanUnusedAssetFiles();
        manager.CleanUnusedAssetFiles("p1");

        foreach (var f in new[] { outside, sibling, victim }) Assert.Equal("keep", File.ReadAllText(f));
        Assert.Contains(m_Content.Log.Texts("error"), t => t.Contains("is not a safe relative path; skipped"));
        // The safe entry is installed and the refused one is not in the installed list.
        Assert.Equal(["ui/main.bundle"], manager.MainAssetsLoader.StorageAB.Keys);
        Assert.Empty(manager.GetPatchAssetsLoader("p1")!.StorageAB);
    }

    [Fact]
    public void APatchDownloadIsInstalledOnlyWithAnID()
    {
        var manager = NewManager();
        var staged = new QZFileList();
        staged.Assets["ui/main.bundle"] = m_Content.Stage("patches/p1", "ui/main.bundle", SampleContent.TextBundle("patches/p1/ui/main.bundle", "title.txt", "patched again"));
        AssetsLoader.WriteFileList(ResourceConst.DownloadAssetBundlesPatchPath + "p1/", staged);
        // Without an ID the call leaves the staged files where they are, and the patch keeps
        // serving its packaged title.
        manager.CopyDownloadResource("p1");
        Assert.True(File.Exists(ResourceConst.DownloadAssetBundlesPatchPath + "p1/FileList.json"));
        Assert.Equal("patch title", manager.LoadString("p1", "ui/main", "title"));

        staged.ID = "patches/p1";
        AssetsLoader.WriteFileList(ResourceConst.DownloadAssetBundlesPatchPath + "p1/", staged);
        // The load above cached the old patch bundle. Shutdown drops it, so the load after the
        // install has to open the new file.
        manager.Shutdown();
        manager.CopyDownloadResource("p1");
        Assert.False(Directory.Exists(ResourceConst.DownloadAssetBundlesPatchPath + "p1"));
        Assert.Equal("patched again", manager.LoadString("p1", "ui/main", "title"));
        // After the install the newest list is the installed list object itself, no longer the
        // packaged one.
        Assert.Same(manager.GetPatchAssetsLoader("p1")!.StorageAssets, manager.GetPatchAssetsLoader("p1")!.NewAssets);
    }

    [Fact]
    public void ANewGameDropsTheInstalledListsAndTheNextCleanupEveryInstalledBundle()
    {
        var manager = NewManager();
        var staged = new QZFileList { ID = "assetbundles" };
        staged.Assets["ui/main.bundle"] = m_Content.Stage("assetbundles", "ui/main.bundle", SampleContent.TextBundle("ui/main.bundle", "title.txt", "new"));
        AssetsLoader.WriteFileList(ResourceConst.DownloadAssetBundlesMainPath, staged);
        manager.CopyDownloadResource();
        var patch = new QZFileList { ID = "patches/p1" };
        patch.Assets["extra.bundle"] = m_Content.Stage("patches/p1", "extra.bundle", SampleContent.TextBundle("patches/p1/extra.bundle", "extra.txt", "x"));
        AssetsLoader.WriteFileList(ResourceConst.DownloadAssetBundlesPatchPath + "p1/", patch);
        manager.CopyDownloadResource("p1");
        // This file is staged without being in a list, like the rest of a broken download; the new
        // game has to remove it too.
        m_Content.Stage("assetbundles", "left.bundle", [1, 2, 3]);
        manager.Shutdown();

        manager.InitializeNewGame();
        Assert.False(Directory.Exists(ResourceConst.AssetBundleDownloadPath));
        // The lists go at once and the bundle files with the cleanup further down. Without a list
        // the installed bundles are no longer looked up, so the title comes from the package
        // again.
        Assert.False(File.Exists(ResourceConst.AssetBundlesMainPath + "FileList.json"));
        Assert.False(File.Exists(ResourceConst.AssetBundlesPatchPath + "p1/FileList.json"));
        Assert.Equal("main title", manager.LoadString("ui/main", "title"));
        manager.Shutdown();
        // With no installed list, the leftover bundles count as unlisted and are deleted. The
        // patch folder needs its own call.
        manager.CleanUnusedAssetFiles();
        manager.CleanUnusedAssetFiles("p1");
        Assert.DoesNotContain(m_Content.Data.Listing(), f => f.StartsWith("AssetBundles/"));
    }

    [Fact]
    public void SettingTheInstalledListToItselfKeepsItsFiles()
    {
        var loader = NewManager().MainAssetsLoader;
        var list = new QZFileList { ID = "x" };
        list.Assets["a.bundle"] = new FileList.Asset { size = 1, md5 = "m" };
        loader.StorageAssets = list;
        // The setter empties the list it replaces, so assigning the current list again must not
        // count as a replacement, or its entries would be lost.
        loader.StorageAssets = list;
        // Null is ignored and the current list stays in place.
        loader.StorageAssets = null!;
        Assert.Same(list.Assets, loader.StorageAB);
        Assert.Single(loader.StorageAB);
        var previous = list.Assets;
        loader.StorageAssets = new QZFileList();
        // The old dictionary is emptied in place, so code that still holds the old list sees its
        // entries vanish.
        Assert.Empty(previous);
    }

    [Fact]
    public void PackagedFilesAndBuiltInResourcesAreRead()
    {
        var manager = NewManager();
        Assert.Equal(File.ReadAllBytes(m_Content.Packaged("assetbundles", "base.bundle")), manager.LoadStreamingAssets("AssetBundles/assetbundles/base.bundle"));
        Assert.Null(manager.LoadStreamingAssets("AssetBundles/none"));
        Assert.IsType<TextAsset>(manager.Load("ABInfo"));
        // A resource of another type than the one asked for gives null instead of a failed cast.
        Assert.Null(manager.Load<SceneObject>("ABInfo"));
        Assert.Equal(".bundle", manager.ABInfo.Expansion);
        Assert.True(manager.UseAssetBundles);
    }

    [Fact]
    public void DamagedAndHostileStagedListsInstallOrFailButTouchNothingOutside()
    {
        // The fixed seed makes a failing round repeatable.
        var random = new Random(2026);
        // Keys are glued together from these pieces, for example "..", "/" and "x" into "../x".
        // Ordinary names are mixed with separators, a colon, a control character and a tilde.
        string[] pieces = ["..", ".", "/", "\\", "ui", "a.bundle", ":", "x", "\u0007", "~"];
        var victim = m_Content.Data["victim/file"];
        Directory.CreateDirectory(Path.GetDirectoryName(victim)!);
        File.WriteAllText(victim, "keep");
        for (int round = 0; round < 150; round++)
        {
            var manager = NewManager();
            var staged = new QZFileList { ID = "assetbundles" };
            // A list gets one to four entries; a key that comes up twice overwrites the earlier
            // entry.
            for (int n = random.Next(1, 5); n > 0; n--)
            {
                var key = string.Concat(Enumerable.Range(0, random.Next(1, 6)).Select(_ => pieces[random.Next(pieces.Length)]));
                // About a third of the entries carry a climbing path in md5, whatever their key
                // holds.
                var md5 = random.Next(3) == 0 ? "/../../victim/file" : "00000000000000000000000000000000";
                staged.Assets[key] = new FileList.Asset { size = random.Next(0, 9), md5 = md5 };
            }
            var json = Encoding.UTF8.GetBytes(JsonUtil.ToJson(staged));
            // About half of the rounds overwrite one to three bytes with printable characters. The
            // JSON may then fail to parse, or still parse with a changed key or value.
            if (random.Next(2) == 0)
                for (int n = random.Next(1, 4); n > 0; n--) json[random.Next(json.Length)] = (byte)random.Next(32, 127);
            Directory.CreateDirectory(ResourceConst.DownloadAssetBundlesMainPath);
            File.WriteAllBytes(ResourceConst.DownloadAssetBundlesMainPath + "FileList.json", json);
            // An exception of another type than JsonException escapes and fails the test.
            try
            {
                manager.CopyDownloadResource();
                manager.CleanUnusedAssetFiles();
            }
            catch (System.Text.Json.JsonException)
            {
                // A list that does not parse is the reader's error, raised to the caller.
            }
            Assert.Equal("keep", File.ReadAllText(victim));
            // Removing both folders lets the next round start without staged or installed files,
            // while the victim file stays for the whole run.
            FileUtil.DeleteFolder(ResourceConst.AssetBundleDownloadPath);
            FileUtil.DeleteFolder(ResourceConst.AssetBundleDataPath);
        }
    }

    [Fact]
    public void AnOversizedListIsRefusedUnread()
    {
        Directory.CreateDirectory(ResourceConst.DownloadAssetBundlesMainPath);
        // SetLength gives the file its size, one byte over the limit, without writing content. The
        // block closes the file before the manager opens it.
        using (var file = File.Create(ResourceConst.DownloadAssetBundlesMainPath + "FileList.json"))
            file.SetLength(AssetsLoader.MaxFileListBytes + 1);
        // InvalidDataException instead of a JSON error shows that the size is checked before
        // parsing, since the file holds no valid JSON.
        Assert.Throws<InvalidDataException>(() => NewManager().CopyDownloadResource());
    }
}
