namespace Orvex.Resource;

/// <summary>Where content lives in the app's data folder; every folder text ends with "/".</summary>
public static class ResourceConst
{
    public const string FileListName = "FileList.json";

    private static string? s_PersistentDataPath;

    /// <summary>The app's internal files folder, taken once at first use; scripts may set another.</summary>
    public static string PersistentDataPath
    {
        get => s_PersistentDataPath ??= PathUtil.InternalDataPath;
        set => s_PersistentDataPath = value;
    }

    public static string AssetBundleDataPath => PersistentDataPath + "AssetBundles/";
    public static string AssetBundlesMainPath => AssetBundleDataPath + "assetbundles/";
    public static string BlueprintsPath => AssetBundleDataPath + "blueprints/";
    public static string AssetBundlesPatchPath => AssetBundleDataPath + "patches/";
    public static string AssetBundleDownloadPath => PersistentDataPath + "AssetBundlesDownload/";
    public static string DownloadAssetBundlesMainPath => AssetBundleDownloadPath + "assetbundles/";
    public static string DownloadBlueprintsPath => AssetBundleDownloadPath + "blueprints/";
    public static string DownloadAssetBundlesPatchPath => AssetBundleDownloadPath + "patches/";
    public static string AssetBundlesWebPath => PersistentDataPath + "AssetBundlesWeb/";
}
