#pragma warning disable IDE1006
namespace Orvex.Resource;

/// <summary>The bundle handle of a web loader: done once the download succeeded or failed.</summary>
public sealed class AssetBundleLoaderWebLoadAsync : IAssetBundleLoaderAsync
{
    private readonly AssetBundleLoaderWeb m_Loader;

    public AssetBundleLoaderWebLoadAsync(AssetBundleLoaderWeb loader) => m_Loader = loader;

    public override bool isDone => m_Loader.status is AssetBundleLoaderWeb.Status.Success or AssetBundleLoaderWeb.Status.Fail;

    public override float progress => m_Loader.IsLoaded ? 1f : 0f;

    public override object? asset => m_Loader.IsLoadSuccessed;
}
