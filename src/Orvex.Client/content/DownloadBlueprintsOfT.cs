namespace Orvex.Resource;

/// <summary>The update of a manager's data tables, fetched one by one or as the single bundle of the main set.</summary>
public class DownloadBlueprints<T> : DownloadAssets<T> where T : FileList, new()
{
    public DownloadBlueprints(ResourceManager<T> manager, string fileListUrl, string assetsUrl) : this(manager, [fileListUrl], [assetsUrl]) { }

    public DownloadBlueprints(ResourceManager<T> manager, List<string> fileListUrls, string assetsUrl) : this(manager, fileListUrls, [assetsUrl]) { }

    public DownloadBlueprints(ResourceManager<T> manager, string fileListUrl, List<string> assetsUrls) : this(manager, [fileListUrl], assetsUrls) { }

    public DownloadBlueprints(ResourceManager<T> manager, List<string> fileListUrls, List<string> assetsUrls)
    {
        var loader = manager.MainAssetsLoader;
        Initialize(fileListUrls, assetsUrls, loader.PackageBlueprintsAssets, loader.StorageBlueprintsAssets,
            loader.DownloadBlueprintsPath, loader.StorageBlueprintsPath, true);
    }
}
