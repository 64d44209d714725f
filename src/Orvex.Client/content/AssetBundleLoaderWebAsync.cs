#pragma warning disable IDE1006
using Platform.Assets;

namespace Orvex.Resource;

/// <summary>
/// An asset load from a web loader: waits for the bundle, then starts the asset request the first time
/// it is asked about, and follows it. Done with no asset when the bundle never came.
/// </summary>
public sealed class AssetBundleLoaderWebAsync : IAssetBundleLoaderAsync
{
    private readonly AssetBundleLoaderWeb m_Loader;
    private readonly string m_Name;
    private readonly Type? m_Type;
    private BundleAssetRequest? m_Request;

    public AssetBundleLoaderWebAsync(AssetBundleLoaderWeb loader, string name, Type? type)
    {
        m_Loader = loader;
        m_Name = name;
        m_Type = type;
    }

    private BundleAssetRequest? Request()
    {
        if (m_Request is null && m_Loader.IsLoaded && m_Loader.AssetBundle is { } bundle)
            m_Request = m_Type is null ? bundle.LoadAssetAsync(m_Name) : bundle.LoadAssetAsync(m_Name, m_Type);
        return m_Request;
    }

    public override bool isDone => m_Loader.IsLoaded && (Request()?.IsDone ?? true);

    public override float progress => Request()?.Progress ?? 0f;

    public override object? asset => Request()?.Asset;
}
