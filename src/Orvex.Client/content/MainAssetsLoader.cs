#pragma warning disable IDE1006 // the installed list's JSON keys are its members' names
using Platform;

namespace Orvex.Resource;

/// <summary>
/// The loader of the main content set "assetbundles", which also owns the data-table set "blueprints":
/// its files installed one by one under <see cref="StorageBlueprintsPath"/>, or all in the single
/// bundle "blueprints.bundle" of the main set.
/// </summary>
public class MainAssetsLoader<T> : AssetsLoader<T> where T : FileList, new()
{
    public const string BlueprintsBundle = "blueprints.bundle";
    public const string BlueprintsAssetPrefix = "assets/assetbundles/assetbundles/blueprints/";
    public const string BlueprintsFileListAsset = "BlueprintsFileList";

    /// <summary>The installed lists of the main set and of the data tables, kept in one file.</summary>
    public class ABFileList
    {
        public T mainAssets = new();
        public T blueprints = new();
    }

    private T? m_PackageBlueprintsAssets;

    public MainAssetsLoader(ABInfo abInfo, bool useAssetBundles) : base("assetbundles", abInfo, useAssetBundles, "")
    {
        StorageABFileList = ReadABFileList(StoragePath);
        var package = BuiltinResources.LoadText("AssetBundles");
        PackageAssets = package is null ? new FileList() : AssetsLoader.ParseFileList<FileList>(package.Text);
        StorageAssets = StorageABFileList.mainAssets;
    }

    /// <summary>The installed combined list, as read from <see cref="AssetsLoader{T}.StoragePath"/> + "FileList.json".</summary>
    public ABFileList StorageABFileList { get; }

    public T StorageBlueprintsAssets => StorageABFileList.blueprints;

    /// <summary>The data-table list of the packaged (or installed single) bundle "blueprints", read on first use.</summary>
    public T PackageBlueprintsAssets =>
        m_PackageBlueprintsAssets ??= AssetsLoader.ParseFileList<T>(LoadString("blueprints", BlueprintsFileListAsset));

    public FileList NewBlueprintsAssets => string.IsNullOrEmpty(StorageBlueprintsAssets.ID) ? PackageBlueprintsAssets : StorageBlueprintsAssets;

    public string StorageBlueprintsPath => ResourceConst.AssetBundleDataPath + "blueprints/";

    public string DownloadBlueprintsPath => ResourceConst.AssetBundleDownloadPath + "blueprints/";

    private static ABFileList ReadABFileList(string folder)
    {
        var text = AssetsLoader.ReadListText(folder + ResourceConst.FileListName);
        if (string.IsNullOrEmpty(text)) return new ABFileList();
        var lists = JsonUtil.FromJson<ABFileList>(text, JsonType.LibraryJson) ?? new ABFileList();
        lists.mainAssets = AssetsLoader.CheckFileList(lists.mainAssets);
        lists.blueprints = AssetsLoader.CheckFileList(lists.blueprints);
        return lists;
    }

    private void WriteABFileList() =>
        FileUtil.CreateFile(StoragePath + ResourceConst.FileListName, JsonUtil.ToJson(StorageABFileList, JsonType.LibraryJson, false));

    /// <summary>
    /// The bytes of a data-table file: the installed file when the installed data-table list names it
    /// (null when that file is missing), else the file's asset in the bundle "blueprints".
    /// </summary>
    public byte[]? LoadBlueprints(string file)
    {
        if (StorageBlueprintsAssets.Assets.TryGetValue(file, out var asset))
            return FileUtil.GetFileBuffer(StorageBlueprintsPath + "/" + asset.GetName(file));
        return LoadBytes("blueprints", BlueprintsAssetPrefix + file);
    }

    /// <summary>
    /// Installs a finished download of the main set and of the data tables from their staging folders,
    /// writes the combined list and removes the staging folders.
    /// </summary>
    public void CopyDownloadResource()
    {
        var staged = AssetsLoader.ReadFileList<T>(DownloadPath);
        var stagedBlueprints = AssetsLoader.ReadFileList<T>(DownloadBlueprintsPath);
        if (staged.Assets.Count > 0)
        {
            MoveListedFiles(staged, DownloadPath, StoragePath, Name);
            StorageABFileList.mainAssets = staged;
        }
        if (stagedBlueprints.Assets.Count > 0)
        {
            if (stagedBlueprints.Assets.TryGetValue(BlueprintsBundle, out var single))
            {
                // The whole data-table set as one bundle of the main set.
                if (ContentPathUtil.TryGetFullPath(StoragePath, single.GetName(BlueprintsBundle), out var target))
                {
                    FileUtil.MoveFile(DownloadBlueprintsPath + "/" + BlueprintsBundle, target, true);
                    StorageABFileList.mainAssets.Assets[BlueprintsBundle] = single;
                }
                else
                {
                    logger.error("AssetsLoader blueprints: the stored name of \"" + BlueprintsBundle + "\" is not a safe relative path; skipped");
                }
                m_PackageBlueprintsAssets = null;
                StorageABFileList.blueprints = new T();
            }
            else
            {
                MoveListedFiles(stagedBlueprints, DownloadBlueprintsPath, StorageBlueprintsPath, "blueprints");
                StorageABFileList.blueprints = stagedBlueprints;
            }
        }
        WriteABFileList();
        StorageAssets = StorageABFileList.mainAssets;
        FileUtil.DeleteFile(DownloadPath + "/" + ResourceConst.FileListName);
        FileUtil.DeleteFile(DownloadBlueprintsPath + "/" + ResourceConst.FileListName);
        FileUtil.DeleteFolder(DownloadPath);
        FileUtil.DeleteFolder(DownloadBlueprintsPath);
    }

    /// <summary>Cleans the main folder against the main list and the data-table folder against its list.</summary>
    public override void CleanUnusedAssetFiles()
    {
        base.CleanUnusedAssetFiles();
        CleanUnusedAssetFiles(StorageBlueprintsPath, StorageBlueprintsAssets);
    }
}
