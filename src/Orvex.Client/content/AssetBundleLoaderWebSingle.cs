namespace Orvex.Resource;

/// <summary>A web loader of its own kind; it downloads through the shared queue as well.</summary>
public sealed class AssetBundleLoaderWebSingle : AssetBundleLoaderWeb
{
    public AssetBundleLoaderWebSingle(AssetBundleInfoWeb source) : base(source) { }

    protected override void Download() => DownloaderManager.Instance.Download(AssetBundleInfo!, OnDownloaded);
}
