namespace Orvex.Resource;

/// <summary>The loader of one named patch, "patches/" + patch; its manifest names its bundles with that prefix.</summary>
public class PatchAssetsLoader<T> : AssetsLoader<T> where T : FileList, new()
{
    public string PatchName;

    public PatchAssetsLoader(string patchName, ABInfo abInfo, bool useAssetBundles)
        : base("patches/" + patchName, abInfo, useAssetBundles, "patches/" + patchName + "/")
    {
        // The name becomes folders that are cleaned and deleted.
        if (!ContentPathUtil.IsSafeSegment(patchName)) throw new ArgumentException("The patch name \"" + patchName + "\" is not one safe path segment.", nameof(patchName));
        PatchName = patchName;
        PackageAssets = abInfo.FixedPatchInfos.TryGetValue(patchName, out var fixedList) && fixedList is not null ? fixedList : new FileList();
        StorageAssets = AssetsLoader.ReadFileList<T>(StoragePath);
    }

    /// <summary>Installs a finished download of the patch; a staged list without an ID is not installed.</summary>
    public void CopyDownloadResource()
    {
        var staged = AssetsLoader.ReadFileList<T>(DownloadPath);
        if (string.IsNullOrEmpty(staged.ID)) return;
        MoveListedFiles(staged, DownloadPath, StoragePath, Name);
        StorageAssets = staged;
        AssetsLoader.WriteFileList(StoragePath, staged);
        FileUtil.DeleteFile(DownloadPath + "/" + ResourceConst.FileListName);
        FileUtil.DeleteFolder(DownloadPath);
    }
}
