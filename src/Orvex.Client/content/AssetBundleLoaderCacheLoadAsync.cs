#pragma warning disable IDE1006
namespace Orvex.Resource;

/// <summary>The bundle handle of a cache loader: done once the download succeeded or failed.</summary>
public sealed class AssetBundleLoaderCacheLoadAsync : IAssetBundleLoaderAsync
{
    private readonly AssetBundleLoaderCache m_Loader;

    public AssetBundleLoaderCacheLoadAsync(AssetBundleLoaderCache loader) => m_Loader = loader;

    public override bool isDone => m_Loader.status is AssetBundleLoaderCache.Status.Success or AssetBundleLoaderCache.Status.Fail;

    public override float progress => m_Loader.LoadProgress;

    public override object? asset => m_Loader.IsLoadSuccessed;
}
