/*
 * Lets callers load one bundle's assets directly or through an IAssetBundleLoaderAsync that
 * routines wait on.
 */
using Platform;

namespace Orvex.Resource;

/// <summary>The loader of one bundle, whatever its source.</summary>
public interface IAssetBundleLoader
{
    void Initialize();

    bool IsLoadSuccessed { get; }

    IAssetBundleLoaderAsync LoadAssetBundle();

    /// <summary>
    /// The result can be null, so check it before use.
    /// </summary>
    PlatformObject? LoadAsset(string name);

    PlatformObject? LoadAsset(string name, Type type);

    T? LoadAsset<T>(string name) where T : PlatformObject;

    /// <summary>
    /// Wait until isDone before reading asset, which can be null.
    /// </summary>
    IAssetBundleLoaderAsync LoadAssetAsync(string name);

    IAssetBundleLoaderAsync LoadAssetAsync(string name, Type type);

    IAssetBundleLoaderAsync LoadAssetAsync<T>(string name) where T : PlatformObject;

    void Unload(bool unloadAllLoadedObjects);
}
