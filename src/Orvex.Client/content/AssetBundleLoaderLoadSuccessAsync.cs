#pragma warning disable IDE1006
namespace Orvex.Resource;

/// <summary>The bundle handle of a file, memory or stream loader: done at once, its asset whether the bundle loaded.</summary>
public sealed class AssetBundleLoaderLoadSuccessAsync : IAssetBundleLoaderAsync
{
    private readonly IAssetBundleLoader m_Loader;

    public AssetBundleLoaderLoadSuccessAsync(IAssetBundleLoader loader) => m_Loader = loader;

    public override bool isDone => true;

    public override float progress => 1f;

    // A bundle file that was missing reports false, as the web and cache handles do.
    public override object? asset => m_Loader.IsLoadSuccessed;
}
