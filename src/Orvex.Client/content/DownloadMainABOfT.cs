/*
 * Points an inherited download run at the main loader's lists and folders; the shorter
 * constructors wrap a single URL in a one-element list and end in the last one, which alone calls
 * Initialize.
 */
namespace Orvex.Resource;

/// <summary>The update of a manager's main set: its package and installed lists, staging and storage folders.</summary>
public class DownloadMainAB<T> : DownloadAssets<T> where T : FileList, new()
{
    public DownloadMainAB(ResourceManager<T> manager, string fileListUrl, string assetsUrl) : this(manager, [fileListUrl], [assetsUrl]) { }

    public DownloadMainAB(ResourceManager<T> manager, List<string> fileListUrls, string assetsUrl) : this(manager, fileListUrls, [assetsUrl]) { }

    public DownloadMainAB(ResourceManager<T> manager, string fileListUrl, List<string> assetsUrls) : this(manager, [fileListUrl], assetsUrls) { }

    public DownloadMainAB(ResourceManager<T> manager, List<string> fileListUrls, List<string> assetsUrls)
    {
        var loader = manager.MainAssetsLoader;
        // The base constructor receives no arguments, so this call hands over the whole setup; the
        // final flag is false as for patches, while the data-table update passes true.
        Initialize(fileListUrls, assetsUrls, loader.PackageAssets, loader.StorageAssets, loader.DownloadPath, loader.StoragePath, false);
    }
}
