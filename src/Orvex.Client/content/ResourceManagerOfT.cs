using System.Text;
using Platform;
using Platform.Assets;
using Platform.Audio;
using Platform.Rendering;

namespace Orvex.Resource;

/// <summary>
/// The asset manager: one loader of the main set, made on first use, and one loader per patch, each
/// made on first use of its name. Every operation has a main form and a patch form that takes the
/// patch name first; a patch name must be one safe path segment, since it becomes folders that are
/// cleaned and deleted. Main thread only.
/// </summary>
public class ResourceManager<T> where T : FileList, new()
{
    public ABInfo ABInfo = new();

    private MainAssetsLoader<T>? m_MainAssetsLoader;
    private readonly Dictionary<string, PatchAssetsLoader<T>> m_PatchAssetsLoaders = new(StringComparer.Ordinal);

    // The client's own data assets (the asset data tables), and the components and state behaviours of
    // its presentation code, may be made from its bundles.
    static ResourceManager()
    {
        DataAssetTypes.Register(typeof(ResourceManager<>).Assembly);
        PresentationTypes.Register();
    }

    public ResourceManager() => InitializeABInfo();

    /// <summary>Always true; setting it does nothing.</summary>
    public bool UseAssetBundles
    {
        get => true;
        set { }
    }

    /// <summary>Reads the bundle settings of the build from the built-in text resource "ABInfo".</summary>
    public void InitializeABInfo()
    {
        var resource = BuiltinResources.LoadText("ABInfo");
        if (resource is null)
        {
            logger.warn("ResourceManager: no built-in resource \"ABInfo\"; bundles are looked up without an extension");
            ABInfo = new ABInfo();
            return;
        }
        ABInfo = JsonUtil.FromJson<ABInfo>(resource.Text, JsonType.LibraryJson) ?? new ABInfo();
        ABInfo.FixedPatchInfos ??= new Dictionary<string, FileList>();
    }

    public MainAssetsLoader<T> MainAssetsLoader => m_MainAssetsLoader ??= new MainAssetsLoader<T>(ABInfo, true);

    /// <summary>The patch's loader, made on first use; null, with the error logged, for a name that is not one safe path segment.</summary>
    public PatchAssetsLoader<T>? GetPatchAssetsLoader(string patchName)
    {
        if (patchName is not null && m_PatchAssetsLoaders.TryGetValue(patchName, out var loader)) return loader;
        if (!ContentPathUtil.IsSafeSegment(patchName))
        {
            logger.error("ResourceManager: the patch name \"" + patchName + "\" is not one safe path segment; refused");
            return null;
        }
        loader = new PatchAssetsLoader<T>(patchName!, ABInfo, true);
        m_PatchAssetsLoaders[patchName!] = loader;
        return loader;
    }

    // The removing and unloading forms act only on a loader that exists.
    private PatchAssetsLoader<T>? FindPatchAssetsLoader(string patchName) =>
        patchName is not null && m_PatchAssetsLoaders.TryGetValue(patchName, out var loader) ? loader : null;

    // ---- registered sources ----

    public void AddWebAssetBundle(string assetBundleName, string filePath, string url, string? version) =>
        MainAssetsLoader.AddWebAssetBundle(assetBundleName, filePath, url, version);

    public void AddWebAssetBundle(string assetBundleName, string filePath, string url, string? version, string? md5, long length, sbyte baseUrl) =>
        MainAssetsLoader.AddWebAssetBundle(assetBundleName, filePath, url, version, md5, length, baseUrl);

    public void AddWebAssetBundle(string assetBundleName, string filePath, string url, string? version, bool queue, string? md5, long length, sbyte baseUrl) =>
        MainAssetsLoader.AddWebAssetBundle(assetBundleName, filePath, url, version, queue, md5, length, baseUrl);

    public void AddCacheAssetBundle(string assetBundleName, string url, uint version, uint crc, sbyte baseUrl) =>
        MainAssetsLoader.AddCacheAssetBundle(assetBundleName, url, version, crc, baseUrl);

    public void AddStorageAssetBundle(string assetBundleName, string filePath) =>
        MainAssetsLoader.AddStorageAssetBundle(assetBundleName, filePath);

    public void DelAssetBundleInfo(string assetBundleName) => m_MainAssetsLoader?.DelAssetBundleInfo(assetBundleName);

    public void ClearAssetBundleInfos() => m_MainAssetsLoader?.ClearAssetBundleInfos();

    public void AddWebAssetBundle(string patchName, string assetBundleName, string filePath, string url, string? version) =>
        GetPatchAssetsLoader(patchName)?.AddWebAssetBundle(assetBundleName, filePath, url, version);

    public void AddWebAssetBundle(string patchName, string assetBundleName, string filePath, string url, string? version, string? md5, long length, sbyte baseUrl) =>
        GetPatchAssetsLoader(patchName)?.AddWebAssetBundle(assetBundleName, filePath, url, version, md5, length, baseUrl);

    public void AddWebAssetBundle(string patchName, string assetBundleName, string filePath, string url, string? version, bool queue, string? md5, long length, sbyte baseUrl) =>
        GetPatchAssetsLoader(patchName)?.AddWebAssetBundle(assetBundleName, filePath, url, version, queue, md5, length, baseUrl);

    public void AddCacheAssetBundle(string patchName, string assetBundleName, string url, uint version, uint crc, sbyte baseUrl) =>
        GetPatchAssetsLoader(patchName)?.AddCacheAssetBundle(assetBundleName, url, version, crc, baseUrl);

    public void AddStorageAssetBundle(string patchName, string assetBundleName, string filePath) =>
        GetPatchAssetsLoader(patchName)?.AddStorageAssetBundle(assetBundleName, filePath);

    public void DelAssetBundleInfo(string patchName, string assetBundleName) => FindPatchAssetsLoader(patchName)?.DelAssetBundleInfo(assetBundleName);

    public void ClearAssetBundleInfos(string patchName) => FindPatchAssetsLoader(patchName)?.ClearAssetBundleInfos();

    // ---- loading, main set ----

    public IAssetBundleLoader? GetAssetBundle(string assetBundleName) => MainAssetsLoader.GetAssetBundle(assetBundleName);

    public IAssetBundleLoaderAsync LoadAssetBundle(string assetBundleName) => MainAssetsLoader.LoadAssetBundle(assetBundleName);

    public string[] GetAllDependencies(string assetBundleName) => MainAssetsLoader.GetAllDependencies(assetBundleName);

    public PlatformObject? LoadResource(string assetBundleName, string resourceName) => MainAssetsLoader.LoadResource(assetBundleName, resourceName);

    public PlatformObject? LoadResource(string assetBundleName, string resourceName, Type type) => MainAssetsLoader.LoadResource(assetBundleName, resourceName, type);

    public TAsset? LoadResource<TAsset>(string assetBundleName, string resourceName) where TAsset : PlatformObject =>
        MainAssetsLoader.LoadResource<TAsset>(assetBundleName, resourceName);

    public IAssetBundleLoaderAsync LoadResourceAsync(string assetBundleName, string resourceName) => MainAssetsLoader.LoadResourceAsync(assetBundleName, resourceName);

    public IAssetBundleLoaderAsync LoadResourceAsync(string assetBundleName, string resourceName, Type type) =>
        MainAssetsLoader.LoadResourceAsync(assetBundleName, resourceName, type);

    public IAssetBundleLoaderAsync LoadResourceAsync<TAsset>(string assetBundleName, string resourceName) where TAsset : PlatformObject =>
        MainAssetsLoader.LoadResourceAsync<TAsset>(assetBundleName, resourceName);

    public byte[] LoadBytes(string assetBundleName, string resourceName) => MainAssetsLoader.LoadBytes(assetBundleName, resourceName);

    public string LoadString(string assetBundleName, string resourceName) => MainAssetsLoader.LoadString(assetBundleName, resourceName);

    public TextAsset? LoadTextAsset(string assetBundleName, string resourceName) => MainAssetsLoader.LoadTextAsset(assetBundleName, resourceName);

    public AudioClip? LoadAudio(string assetBundleName, string resourceName) => MainAssetsLoader.LoadAudio(assetBundleName, resourceName);

    public Material? LoadMaterial(string assetBundleName, string resourceName) => MainAssetsLoader.LoadMaterial(assetBundleName, resourceName);

    public Texture2D? LoadTexture(string assetBundleName, string resourceName) => MainAssetsLoader.LoadTexture(assetBundleName, resourceName);

    public Sprite? LoadSprite(string assetBundleName, string resourceName) => MainAssetsLoader.LoadSprite(assetBundleName, resourceName);

    public FontData? LoadFont(string assetBundleName, string resourceName) => MainAssetsLoader.LoadFont(assetBundleName, resourceName);

    public PlatformObject? InstantiateResource(string assetBundleName, string resourceName) => MainAssetsLoader.InstantiateResource(assetBundleName, resourceName);

    public PlatformObject? InstantiateResource(string assetBundleName, string resourceName, Type type) => MainAssetsLoader.InstantiateResource(assetBundleName, resourceName, type);

    /// <summary>The bytes of a data-table file, installed or from the bundle "blueprints".</summary>
    public byte[]? LoadBlueprints(string file) => MainAssetsLoader.LoadBlueprints(file);

    // ---- loading, patches ----

    public IAssetBundleLoader? GetAssetBundle(string patchName, string assetBundleName) => GetPatchAssetsLoader(patchName)?.GetAssetBundle(assetBundleName);

    public IAssetBundleLoaderAsync? LoadAssetBundle(string patchName, string assetBundleName) => GetPatchAssetsLoader(patchName)?.LoadAssetBundle(assetBundleName);

    public string[] GetAllDependencies(string patchName, string assetBundleName) => GetPatchAssetsLoader(patchName)?.GetAllDependencies(assetBundleName) ?? [];

    public PlatformObject? LoadResource(string patchName, string assetBundleName, string resourceName) =>
        GetPatchAssetsLoader(patchName)?.LoadResource(assetBundleName, resourceName);

    public PlatformObject? LoadResource(string patchName, string assetBundleName, string resourceName, Type type) =>
        GetPatchAssetsLoader(patchName)?.LoadResource(assetBundleName, resourceName, type);

    public TAsset? LoadResource<TAsset>(string patchName, string assetBundleName, string resourceName) where TAsset : PlatformObject =>
        GetPatchAssetsLoader(patchName)?.LoadResource<TAsset>(assetBundleName, resourceName);

    public IAssetBundleLoaderAsync? LoadResourceAsync(string patchName, string assetBundleName, string resourceName) =>
        GetPatchAssetsLoader(patchName)?.LoadResourceAsync(assetBundleName, resourceName);

    public IAssetBundleLoaderAsync? LoadResourceAsync(string patchName, string assetBundleName, string resourceName, Type type) =>
        GetPatchAssetsLoader(patchName)?.LoadResourceAsync(assetBundleName, resourceName, type);

    public IAssetBundleLoaderAsync? LoadResourceAsync<TAsset>(string patchName, string assetBundleName, string resourceName) where TAsset : PlatformObject =>
        GetPatchAssetsLoader(patchName)?.LoadResourceAsync<TAsset>(assetBundleName, resourceName);

    public byte[]? LoadBytes(string patchName, string assetBundleName, string resourceName) => GetPatchAssetsLoader(patchName)?.LoadBytes(assetBundleName, resourceName);

    public string? LoadString(string patchName, string assetBundleName, string resourceName) => GetPatchAssetsLoader(patchName)?.LoadString(assetBundleName, resourceName);

    public TextAsset? LoadTextAsset(string patchName, string assetBundleName, string resourceName) =>
        GetPatchAssetsLoader(patchName)?.LoadTextAsset(assetBundleName, resourceName);

    public AudioClip? LoadAudio(string patchName, string assetBundleName, string resourceName) => GetPatchAssetsLoader(patchName)?.LoadAudio(assetBundleName, resourceName);

    public Material? LoadMaterial(string patchName, string assetBundleName, string resourceName) =>
        GetPatchAssetsLoader(patchName)?.LoadMaterial(assetBundleName, resourceName);

    public Texture2D? LoadTexture(string patchName, string assetBundleName, string resourceName) =>
        GetPatchAssetsLoader(patchName)?.LoadTexture(assetBundleName, resourceName);

    public Sprite? LoadSprite(string patchName, string assetBundleName, string resourceName) => GetPatchAssetsLoader(patchName)?.LoadSprite(assetBundleName, resourceName);

    public FontData? LoadFont(string patchName, string assetBundleName, string resourceName) => GetPatchAssetsLoader(patchName)?.LoadFont(assetBundleName, resourceName);

    public PlatformObject? InstantiateResource(string patchName, string assetBundleName, string resourceName) =>
        GetPatchAssetsLoader(patchName)?.InstantiateResource(assetBundleName, resourceName);

    // ---- built-in resources and the package ----

    /// <summary>A built-in resource (a text asset or a template), or null.</summary>
    public PlatformObject? Load(string name) => BuiltinResources.Load(name);

    public PlatformObject? Load(string name, Type type) => BuiltinResources.Load(name) is { } found && type.IsInstanceOfType(found) ? found : null;

    public TAsset? Load<TAsset>(string name) where TAsset : PlatformObject => BuiltinResources.Load(name) as TAsset;

    /// <summary>A new instance of a built-in resource; an error when there is none of that name.</summary>
    public PlatformObject Instantiate(string name) =>
        PlatformObject.Instantiate(Load(name) ?? throw new InvalidOperationException("Instantiate is null : " + name));

    /// <summary>The bytes of a file of the package's content folder; null when it cannot be read.</summary>
    public byte[]? LoadStreamingAssets(string path)
    {
        // On the desktop the package is a folder, so the read the phone makes through a web request on
        // the package's address is a plain file read.
        try
        {
            return File.ReadAllBytes(App.StreamingAssetsPath + "/" + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            logger.error("LoadStreamingAssets " + path + " : " + e.Message);
            return null;
        }
    }

    // ---- unloading ----

    public void Unload(string assetBundleName, bool unloadAllLoadedObjects) => m_MainAssetsLoader?.Unload(assetBundleName, unloadAllLoadedObjects);

    public void Unload(string patchName, string assetBundleName, bool unloadAllLoadedObjects) =>
        FindPatchAssetsLoader(patchName)?.Unload(assetBundleName, unloadAllLoadedObjects);

    /// <summary>Unloads the main set's bundles; with <paramref name="cleanInfos"/> its registered sources and the loader go too.</summary>
    public void UnloadAll(bool unloadAllLoadedObjects, bool cleanInfos)
    {
        if (m_MainAssetsLoader is null) return;
        m_MainAssetsLoader.UnloadAll(unloadAllLoadedObjects, cleanInfos);
        if (cleanInfos) m_MainAssetsLoader = null;
    }

    public void UnloadAll(string patchName, bool unloadAllLoadedObjects, bool cleanInfos)
    {
        var loader = FindPatchAssetsLoader(patchName);
        if (loader is null) return;
        if (cleanInfos) m_PatchAssetsLoaders.Remove(patchName);
        loader.UnloadAll(unloadAllLoadedObjects, cleanInfos);
    }

    public void Shutdown() => Shutdown(true);

    /// <summary>Unloads every bundle of the main set and the patches and forgets every loader and registered source.</summary>
    public void Shutdown(bool unloadAllLoadedObjects)
    {
        UnloadAll(unloadAllLoadedObjects, true);
        foreach (var loader in m_PatchAssetsLoaders.Values) loader.UnloadAll(unloadAllLoadedObjects, true);
        m_PatchAssetsLoaders.Clear();
    }

    /// <summary>Lets the collector free what nothing references; the layer holds no other cache of unused assets.</summary>
    public void UnloadUnusedAssets()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    // ---- installed files ----

    /// <summary>Installs the finished download of the main set and the data tables.</summary>
    public void CopyDownloadResource() => MainAssetsLoader.CopyDownloadResource();

    public void CopyDownloadResource(string patchName) => GetPatchAssetsLoader(patchName)?.CopyDownloadResource();

    /// <summary>Deletes the installed files of the main set and the data tables that their lists no longer name.</summary>
    public void CleanUnusedAssetFiles() => MainAssetsLoader.CleanUnusedAssetFiles();

    public void CleanUnusedAssetFiles(string patchName) => GetPatchAssetsLoader(patchName)?.CleanUnusedAssetFiles();

    /// <summary>
    /// The first start of a new build: every staged file goes, and so do the installed lists of the main
    /// set, the data tables and the built-in patches (their loaders are dropped and read again on next
    /// use); the installed bundle files stay until the next cleanup finds them unlisted.
    /// </summary>
    public void InitializeNewGame()
    {
        FileUtil.DeleteFiles(ResourceConst.AssetBundleDownloadPath, "*", true);
        FileUtil.DeleteFiles(ResourceConst.AssetBundlesMainPath, "*.json", true);
        FileUtil.DeleteFiles(ResourceConst.BlueprintsPath, "*.json", true);
        m_MainAssetsLoader = null;
        foreach (var patchName in ABInfo.FixedPatchInfos.Keys)
        {
            if (!ContentPathUtil.IsSafeSegment(patchName))
            {
                logger.error("ResourceManager: the built-in patch name \"" + patchName + "\" is not one safe path segment; left alone");
                continue;
            }
            FileUtil.DeleteFiles(ResourceConst.AssetBundlesPatchPath + patchName, "*.json", true);
            m_PatchAssetsLoaders.Remove(patchName);
        }
    }
}
