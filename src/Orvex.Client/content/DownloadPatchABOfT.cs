namespace Orvex.Resource;

/// <summary>The update of one patch of a manager; the patch's loader is made when needed.</summary>
public class DownloadPatchAB<T> : DownloadAssets<T> where T : FileList, new()
{
    public DownloadPatchAB(ResourceManager<T> manager, string patchName, string fileListUrl, string assetsUrl)
        : this(manager, patchName, [fileListUrl], [assetsUrl]) { }

    public DownloadPatchAB(ResourceManager<T> manager, string patchName, List<string> fileListUrls, string assetsUrl)
        : this(manager, patchName, fileListUrls, [assetsUrl]) { }

    public DownloadPatchAB(ResourceManager<T> manager, string patchName, string fileListUrl, List<string> assetsUrls)
        : this(manager, patchName, [fileListUrl], assetsUrls) { }

    public DownloadPatchAB(ResourceManager<T> manager, string patchName, List<string> fileListUrls, List<string> assetsUrls)
    {
        // The patch name becomes the staging and storage folders.
        var loader = manager.GetPatchAssetsLoader(patchName)
            ?? throw new ArgumentException("The patch name \"" + patchName + "\" is not one safe path segment.", nameof(patchName));
        Initialize(fileListUrls, assetsUrls, loader.PackageAssets, loader.StorageAssets, loader.DownloadPath, loader.StoragePath, false);
    }
}
