using Orvex.Config;
using Orvex.Resource;

/// <summary>
/// The game's one asset manager over its file-list type, with what the host and the scripts need
/// around it: the build id, the patch form of bundle names, the built-in patches and the download
/// bound. Every subsystem and every script uses <see cref="Instance"/>.
/// </summary>
public class ResourceManager : ResourceManager<QZFileList>
{
    private const string c_PatchPrefix = "patches/";

    private static ResourceManager? s_Instance;

    /// <summary>The one instance, made at first use.</summary>
    public static ResourceManager Instance => s_Instance ??= new ResourceManager();

    public string BuildID;

    public ResourceManager()
    {
        InitializeABInfo();
        BuildID = GameConfig.Get("BuildID");
    }

    public string AssetBundlesMainPath => ResourceConst.AssetBundlesMainPath;
    public string BlueprintsPath => ResourceConst.BlueprintsPath;
    public string AssetBundlesPatchPath => ResourceConst.AssetBundlesPatchPath;
    public string AssetBundleDownloadPath => ResourceConst.AssetBundleDownloadPath;
    public string AssetBundlesWebPath => ResourceConst.AssetBundlesWebPath;

    /// <summary>Called by the host at every start and enter: web bundles download at most 8 at a time.</summary>
    public void Initialize() => DownloaderManager.MaxDownloadQueue = 8;

    public bool IsFixedPatch(string patchName) => patchName is not null && ABInfo.FixedPatchInfos.ContainsKey(patchName);

    public void CopyMainDownloadResource() => CopyDownloadResource();

    /// <summary>The patch's newest list (installed once it has an ID, else built in); null for a refused patch name.</summary>
    public FileList? LoadPatchFileList(string patchName, bool force) => GetPatchAssetsLoader(patchName)?.NewAssets;

    /// <summary>
    /// Splits "patches/" + patch + "/" + bundle into its patch and bundle; any other name is a bundle of the
    /// main set. A name with nothing after its patch, or a patch that is not one safe path segment, is refused
    /// with an argument error.
    /// </summary>
    public bool ParsePatch(string assetBundleName, out string? patch, out string assetBundle)
    {
        ArgumentNullException.ThrowIfNull(assetBundleName);
        patch = null;
        assetBundle = assetBundleName;
        if (!assetBundleName.StartsWith(c_PatchPrefix, StringComparison.Ordinal)) return false;
        var rest = assetBundleName[c_PatchPrefix.Length..];
        int slash = rest.IndexOf('/');
        if (slash < 0) throw new ArgumentException("The patch bundle name \"" + assetBundleName + "\" names no bundle after its patch.", nameof(assetBundleName));
        var name = rest[..slash];
        if (!ContentPathUtil.IsSafeSegment(name))
        {
            logger.error("ResourceManager.ParsePatch: the patch name \"" + name + "\" of \"" + assetBundleName + "\" is not one safe path segment; refused");
            throw new ArgumentException("The patch name \"" + name + "\" is not one safe path segment.", nameof(assetBundleName));
        }
        patch = name;
        assetBundle = rest[(slash + 1)..];
        return true;
    }

    /// <summary>Shuts the instance down and forgets it, so the next use starts from the settings and lists on disk.</summary>
    public static void Reset()
    {
        s_Instance?.Shutdown();
        s_Instance = null;
    }
}
