namespace Orvex.Resource;

/// <summary>The web loader the asset manager creates: it downloads through the shared queue.</summary>
public sealed class AssetBundleLoaderWebQueue : AssetBundleLoaderWeb
{
    public AssetBundleLoaderWebQueue(AssetBundleInfoWeb source) : base(source) { }

    protected override void Download() => DownloaderManager.Instance.Download(AssetBundleInfo!, OnDownloaded);
}
