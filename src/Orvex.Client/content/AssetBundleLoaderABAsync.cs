/*
 * Passes every query straight to the wrapped engine request and keeps no state of its own, so the
 * answers change as that request advances.
 */
#pragma warning disable IDE1006
using Platform.Assets;

namespace Orvex.Resource;

/// <summary>An asynchronous asset load straight from an open bundle.</summary>
public sealed class AssetBundleLoaderABAsync : IAssetBundleLoaderAsync
{
    private readonly BundleAssetRequest m_Request;

    public AssetBundleLoaderABAsync(BundleAssetRequest request) => m_Request = request;

    public override bool isDone => m_Request.IsDone;

    public override float progress => m_Request.Progress;

    public override object? asset => m_Request.Asset;
}
