using Platform;
using Platform.Assets;

namespace Orvex.Resource;

/// <summary>
/// A loader of a bundle held locally (a file, bytes or a stream), loaded at once by <see cref="Initialize"/>.
/// When the bundle failed to load, every asset load raises a null-reference error to the caller.
/// </summary>
public abstract class AssetBundleLoaderAB : IAssetBundleLoader
{
    public Bundle? AssetBundle;

    public abstract void Initialize();

    public virtual bool IsLoadSuccessed => AssetBundle is not null;

    public virtual IAssetBundleLoaderAsync LoadAssetBundle() => new AssetBundleLoaderLoadSuccessAsync(this);

    public virtual PlatformObject? LoadAsset(string name) => Bundle().LoadAsset(name);

    public virtual PlatformObject? LoadAsset(string name, Type type) => Bundle().LoadAsset(name, type);

    public virtual T? LoadAsset<T>(string name) where T : PlatformObject => Bundle().LoadAsset<T>(name);

    public virtual IAssetBundleLoaderAsync LoadAssetAsync(string name) => new AssetBundleLoaderABAsync(Bundle().LoadAssetAsync(name));

    public virtual IAssetBundleLoaderAsync LoadAssetAsync(string name, Type type) => new AssetBundleLoaderABAsync(Bundle().LoadAssetAsync(name, type));

    public virtual IAssetBundleLoaderAsync LoadAssetAsync<T>(string name) where T : PlatformObject =>
        new AssetBundleLoaderABAsync(Bundle().LoadAssetAsync<T>(name));

    public virtual void Unload(bool unloadAllLoadedObjects)
    {
        AssetBundle?.Unload(unloadAllLoadedObjects);
        AssetBundle = null;
    }

    private Bundle Bundle() => AssetBundle ?? throw new NullReferenceException($"{GetType().Name}: the bundle is not loaded (missing or unreadable)");
}
