using System.Text;
using Platform;
using Platform.Assets;
using Platform.Audio;
using Platform.Rendering;

namespace Orvex.Resource;

/// <summary>
/// The loader of one content set ("assetbundles", or "patches/" + patch): for every bundle name it picks
/// the source (a registered one, else the installed copy when the installed list names the bundle, else
/// the packaged copy), opens the bundles the set's manifest lists as its dependencies first, keeps one
/// bundle loader per name until it is unloaded, installs finished downloads and deletes files no list
/// names. Bundle names are lower-cased and given the set's extension first. Main thread only.
/// </summary>
public class AssetsLoader<T> where T : FileList, new()
{
    // The asset of a manifest bundle that holds its set's dependencies.
    private const string c_ManifestAsset = "manifest";
    // Dependencies deeper than this are still opened, from the outer bundle's full list, but not walked.
    private const int c_MaxDependencyDepth = 64;
    private const int c_MaxNames = 4096;

    private static readonly ContentManifest s_NoManifest = new([]);

    public ABInfo ABInfo;
    public string Name;
    public bool UseAssetBundles;
    public string ABPrefix;
    public FileList PackageAssets = new();

    private T m_StorageAssets = new();
    private ContentManifest? m_Manifest;
    private readonly Dictionary<string, IAssetBundleLoader> m_AssetBundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetBundleInfo> m_AssetBundleInfos = new(StringComparer.Ordinal);
    // Raw names as callers pass them, to their normal form; loads by the same text allocate nothing.
    private readonly Dictionary<string, string> m_Names = new(StringComparer.Ordinal);

    /// <summary>The "Assets" map of <see cref="StorageAssets"/> itself.</summary>
    public Dictionary<string, FileList.Asset> StorageAB;

    public AssetsLoader(string name, ABInfo abInfo, bool useAssetBundles, string abPrefix)
    {
        Name = name;
        ABInfo = abInfo;
        UseAssetBundles = useAssetBundles;
        ABPrefix = abPrefix ?? "";
        StorageAB = m_StorageAssets.Assets;
    }

    public string StoragePath => ResourceConst.AssetBundleDataPath + Name + "/";

    public string DownloadPath => ResourceConst.AssetBundleDownloadPath + Name + "/";

    /// <summary>The installed list once it has an ID, else the packaged one.</summary>
    public FileList NewAssets => string.IsNullOrEmpty(StorageAssets.ID) ? PackageAssets : StorageAssets;

    /// <summary>The installed list; setting one (null is ignored) empties the previous map and serves the new list's.</summary>
    public T StorageAssets
    {
        get => m_StorageAssets;
        set
        {
            if (value is null || ReferenceEquals(value, m_StorageAssets)) return;
            StorageAB.Clear();
            value.Assets ??= new Dictionary<string, FileList.Asset>();
            m_StorageAssets = value;
            StorageAB = value.Assets;
        }
    }

    /// <summary>The set's dependency manifest, opened on first use; without one, bundles have no dependencies.</summary>
    public ContentManifest Manifest
    {
        get
        {
            if (m_Manifest is not null) return m_Manifest;
            var bundle = ABInfo.ManifestName ?? "";
            var loader = GetAssetBundle(bundle, false, 0);
            m_Manifest = loader is { IsLoadSuccessed: true } ? loader.LoadAsset<ContentManifest>(c_ManifestAsset) : null;
            if (m_Manifest is null)
            {
                logger.error("AssetsLoader " + Name + ": no dependency manifest in \"" + GetAssetBundleName(bundle) + "\"; its bundles load without dependencies");
                m_Manifest = s_NoManifest;
            }
            return m_Manifest;
        }
    }

    /// <summary>A bundle name in its normal form: lower case (culture-independent), ending in the set's extension.</summary>
    public string GetAssetBundleName(string assetBundleName)
    {
        if (m_Names.TryGetValue(assetBundleName, out var normal)) return normal;
        var expansion = ABInfo.Expansion ?? "";
        normal = assetBundleName.ToLowerInvariant();
        if (!normal.EndsWith(expansion, StringComparison.Ordinal)) normal += expansion;
        if (m_Names.Count >= c_MaxNames) m_Names.Clear();
        m_Names[assetBundleName] = normal;
        return normal;
    }

    // ---- registered sources ----

    public void AddWebAssetBundle(string assetBundleName, string filePath, string url, string? version) =>
        AddWebAssetBundle(assetBundleName, filePath, url, version, null, 0, -1);

    public void AddWebAssetBundle(string assetBundleName, string filePath, string url, string? version, string? md5, long length, sbyte baseUrl) =>
        m_AssetBundleInfos[GetAssetBundleName(assetBundleName)] =
            new AssetBundleInfoWeb(baseUrl, url, Path.Combine(ResourceConst.AssetBundlesWebPath, filePath), version ?? "", md5 ?? "", length);

    // Every web source downloads through the shared queue; the flag stays for callers that pass it.
    public void AddWebAssetBundle(string assetBundleName, string filePath, string url, string? version, bool queue, string? md5, long length, sbyte baseUrl) =>
        AddWebAssetBundle(assetBundleName, filePath, url, version, md5, length, baseUrl);

    public void AddCacheAssetBundle(string assetBundleName, string url, uint version, uint crc, sbyte baseUrl) =>
        m_AssetBundleInfos[GetAssetBundleName(assetBundleName)] = new AssetBundleInfoCache(baseUrl, url, version, crc);

    public void AddStorageAssetBundle(string assetBundleName, string filePath) =>
        m_AssetBundleInfos[GetAssetBundleName(assetBundleName)] = new AssetBundleInfoStorage(filePath);

    /// <summary>Removes the source registered under exactly this name (not normalised).</summary>
    public void DelAssetBundleInfo(string assetBundleName) => m_AssetBundleInfos.Remove(assetBundleName);

    public void ClearAssetBundleInfos() => m_AssetBundleInfos.Clear();

    // ---- bundles ----

    /// <summary>The bundle's loader, with the bundle and its dependencies loaded or loading.</summary>
    public IAssetBundleLoader? GetAssetBundle(string assetBundleName) => GetAssetBundle(assetBundleName, true, 0);

    private IAssetBundleLoader? GetAssetBundle(string assetBundleName, bool dependencies, int depth)
    {
        var name = GetAssetBundleName(assetBundleName);
        if (m_AssetBundles.TryGetValue(name, out var loader)) return loader;
        loader = CreateLoader(name, ref dependencies);
        if (loader is null) return null;
        // In the cache before its dependencies are visited, so a cycle ends here.
        m_AssetBundles[name] = loader;
        if (UseAssetBundles && dependencies)
        {
            foreach (var dependency in Manifest.GetAllDependencies(ABPrefix + name))
            {
                var dependencyName = dependency.Length >= ABPrefix.Length ? dependency[ABPrefix.Length..] : dependency;
                GetAssetBundle(dependencyName, depth < c_MaxDependencyDepth, depth + 1);
            }
        }
        loader.Initialize();
        return loader;
    }

    private IAssetBundleLoader? CreateLoader(string name, ref bool dependencies)
    {
        if (m_AssetBundleInfos.TryGetValue(name, out var info))
        {
            dependencies = false;
            switch (info)
            {
                case AssetBundleInfoWeb web: return new AssetBundleLoaderWebQueue(web);
                case AssetBundleInfoCache cache: return new AssetBundleLoaderCache(cache);
                case AssetBundleInfoStorage storage: return new AssetBundleLoaderABFile(storage.filePath);
            }
        }
        if (!UseAssetBundles) return null;
        if (StorageAB.TryGetValue(name, out var asset)) return new AssetBundleLoaderABFile(StoragePath + asset.GetName(name));
        return new AssetBundleLoaderABFile(App.StreamingAssetsPath + "/" + ABInfo.StreamingPath + "/" + Name + "/" + name);
    }

    public IAssetBundleLoaderAsync LoadAssetBundle(string assetBundleName) => GetAssetBundle(assetBundleName)!.LoadAssetBundle();

    /// <summary>Every bundle the named one needs, with this set's prefix; the name is taken as given.</summary>
    public string[] GetAllDependencies(string assetBundleName) => Manifest.GetAllDependencies(ABPrefix + assetBundleName);

    // ---- assets ----

    public PlatformObject? LoadResource(string assetBundleName, string resourceName) =>
        GetAssetBundle(assetBundleName)?.LoadAsset(resourceName);

    public PlatformObject? LoadResource(string assetBundleName, string resourceName, Type type) =>
        GetAssetBundle(assetBundleName)?.LoadAsset(resourceName, type);

    public TAsset? LoadResource<TAsset>(string assetBundleName, string resourceName) where TAsset : PlatformObject =>
        GetAssetBundle(assetBundleName)?.LoadAsset<TAsset>(resourceName);

    public IAssetBundleLoaderAsync LoadResourceAsync(string assetBundleName, string resourceName) =>
        GetAssetBundle(assetBundleName)!.LoadAssetAsync(resourceName);

    public IAssetBundleLoaderAsync LoadResourceAsync(string assetBundleName, string resourceName, Type type) =>
        GetAssetBundle(assetBundleName)!.LoadAssetAsync(resourceName, type);

    public IAssetBundleLoaderAsync LoadResourceAsync<TAsset>(string assetBundleName, string resourceName) where TAsset : PlatformObject =>
        GetAssetBundle(assetBundleName)!.LoadAssetAsync<TAsset>(resourceName);

    /// <summary>The bytes of a text asset; an error when the bundle does not hold it.</summary>
    public byte[] LoadBytes(string assetBundleName, string resourceName)
    {
        var loader = GetAssetBundle(assetBundleName);
        // A packaged or installed bundle that did not open: said as plainly as a missing asset.
        if (loader is AssetBundleLoaderAB { IsLoadSuccessed: false })
            throw new FileNotFoundException("AssetsLoader " + Name + ": the bundle \"" + GetAssetBundleName(assetBundleName) + "\" is not there", GetAssetBundleName(assetBundleName));
        var asset = loader?.LoadAsset<TextAsset>(resourceName)
            ?? throw new FileNotFoundException("AssetsLoader " + Name + ": no text asset \"" + resourceName + "\" in \"" + GetAssetBundleName(assetBundleName) + "\"", resourceName);
        return asset.Bytes;
    }

    public string LoadString(string assetBundleName, string resourceName) =>
        Encoding.UTF8.GetString(LoadBytes(assetBundleName, resourceName));

    public TextAsset? LoadTextAsset(string assetBundleName, string resourceName) => LoadResource<TextAsset>(assetBundleName, resourceName);

    public AudioClip? LoadAudio(string assetBundleName, string resourceName) => LoadResource<AudioClip>(assetBundleName, resourceName);

    public Material? LoadMaterial(string assetBundleName, string resourceName) => LoadResource<Material>(assetBundleName, resourceName);

    public Texture2D? LoadTexture(string assetBundleName, string resourceName) => LoadResource<Texture2D>(assetBundleName, resourceName);

    public Sprite? LoadSprite(string assetBundleName, string resourceName) => LoadResource<Sprite>(assetBundleName, resourceName);

    public FontData? LoadFont(string assetBundleName, string resourceName) => LoadResource<FontData>(assetBundleName, resourceName);

    /// <summary>A new instance of the asset; null, with the error logged, when the bundle does not hold it.</summary>
    public PlatformObject? InstantiateResource(string assetBundleName, string resourceName) => InstantiateResource(assetBundleName, resourceName, null);

    /// <summary>A new instance of the asset of that type (a template among assets of one name); null, logged, when there is none.</summary>
    public PlatformObject? InstantiateResource(string assetBundleName, string resourceName, Type? type)
    {
        var asset = type is null ? LoadResource(assetBundleName, resourceName) : LoadResource(assetBundleName, resourceName, type);
        if (asset is null)
        {
            logger.error("Resource返回null, LoaderName:" + Name + "  AssetBundleName:" + assetBundleName + "  ResourceName:" + resourceName);
            return null;
        }
        return PlatformObject.Instantiate(asset);
    }

    // ---- unloading ----

    /// <summary>Unloads the one bundle (not its dependencies) and forgets its loader.</summary>
    public void Unload(string assetBundleName, bool unloadAllLoadedObjects)
    {
        var name = GetAssetBundleName(assetBundleName);
        if (!m_AssetBundles.Remove(name, out var loader)) return;
        loader.Unload(unloadAllLoadedObjects);
    }

    /// <summary>Unloads every bundle and drops the manifest; with <paramref name="cleanInfos"/> also every registered source.</summary>
    public void UnloadAll(bool unloadAllLoadedObjects, bool cleanInfos)
    {
        foreach (var loader in m_AssetBundles.Values) loader.Unload(unloadAllLoadedObjects);
        m_AssetBundles.Clear();
        m_Manifest = null;
        if (cleanInfos) m_AssetBundleInfos.Clear();
    }

    // ---- installed files ----

    /// <summary>
    /// Moves every listed file from <paramref name="from"/> (under its name) to <paramref name="to"/>
    /// (under its stored name), replacing what is there; a file not staged is left alone. A key or stored
    /// name that is not a safe relative path is refused and dropped from the list, so the list names
    /// only files it may.
    /// </summary>
    protected static void MoveListedFiles(FileList list, string from, string to, string setName)
    {
        foreach (var (name, asset) in list.Assets.ToArray())
        {
            if (!ContentPathUtil.TryGetFullPath(from, name, out var source) || !ContentPathUtil.TryGetFullPath(to, asset.GetName(name), out var target))
            {
                logger.error("AssetsLoader " + setName + ": the listed file \"" + name + "\" is not a safe relative path; skipped");
                list.Assets.Remove(name);
                continue;
            }
            FileUtil.MoveFile(source, target, true);
        }
    }

    /// <summary>Deletes every file under <see cref="StoragePath"/> that the installed list does not name.</summary>
    public virtual void CleanUnusedAssetFiles() => CleanUnusedAssetFiles(StoragePath, StorageAssets);

    /// <summary>
    /// Deletes every file under the folder and its sub-folders except its "FileList.json" and the stored
    /// files of the list; nothing without a list or a folder. Links to other folders are not followed.
    /// </summary>
    public static void CleanUnusedAssetFiles(string path, FileList? list)
    {
        if (list is null || !FileUtil.PathExist(path)) return;
        if (!SafeDelete.IsSafeFolder(path))
        {
            logger.error("CleanUnusedAssetFiles: refusing to clean " + path);
            return;
        }
        var kept = new HashSet<string>(StringComparer.Ordinal) { Path.GetFullPath(path + "/" + ResourceConst.FileListName) };
        foreach (var (name, asset) in list.Assets)
            if (ContentPathUtil.TryGetFullPath(path, asset.GetName(name), out var full)) kept.Add(full);
        var folders = new Stack<string>();
        folders.Push(Path.GetFullPath(path));
        while (folders.Count > 0)
        {
            var folder = folders.Pop();
            foreach (var file in Directory.GetFiles(folder))
            {
                if (kept.Contains(Path.GetFullPath(file))) continue;
                logger.info("清理AB文件 : " + file);
                File.Delete(file);
            }
            foreach (var sub in Directory.GetDirectories(folder))
                if (!new DirectoryInfo(sub).Attributes.HasFlag(FileAttributes.ReparsePoint)) folders.Push(sub);
        }
    }
}
