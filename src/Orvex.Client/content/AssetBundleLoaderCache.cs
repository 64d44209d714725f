/*
 * Initialize starts a fetch, and Downloaded, called on its completion, moves the status from
 * Downloading to Success or Fail, or sets a timer that calls Download again. Asset loads do not
 * wait: without an open bundle the synchronous ones log an error and give null, while the
 * asynchronous ones return handles built on this loader. Unload is final, since Initialize acts
 * only in status None.
 */
#pragma warning disable IDE1006
using Platform;
using Platform.Assets;

namespace Orvex.Resource;

/// <summary>
/// A loader of a bundle fetched through the engine's bundle cache. Errors other than "not found" are
/// retried every second without end; "not found" fails for good.
/// </summary>
public sealed class AssetBundleLoaderCache : IAssetBundleLoader
{
    public enum Status
    {
        None = 0,
        Downloading = 1,
        Success = 2,
        Fail = 3,
        Unload = 4,
    }

    public const int RetryMilliseconds = 1000;

    public Bundle? AssetBundle;
    public AssetBundleInfoCache? AssetBundleInfo;
    public BundleCacheRequest? WebRequestAsyncOperation;
    public Status status;

    public AssetBundleLoaderCache(AssetBundleInfoCache source) => AssetBundleInfo = source;

    public bool IsLoaded => status is Status.Success or Status.Fail;

    /// <summary>
    /// Reads 1 after a failure too, and 0 while no request exists yet.
    /// </summary>
    public float LoadProgress => IsLoaded ? 1f : WebRequestAsyncOperation?.DownloadProgress ?? 0f;

    public void Initialize()
    {
        if (status != Status.None) return;
        status = Status.Downloading;
        Download();
    }

    public void Download()
    {
        var source = AssetBundleInfo;
        if (source is null) return;
        var operation = BundleCache.Fetch(DownloaderManager.Instance.GetBaseUrl(source.baseUrl) + source.url, source.version, source.crc);
        WebRequestAsyncOperation = operation;
        // The handler gets the operation it was attached to, not the field, which a retry
        // replaces.
        operation.Completed += _ => Downloaded(operation);
    }

    private void Downloaded(BundleCacheRequest operation)
    {
        if (status == Status.Unload)
        {
            // Opened too late: nobody will unload it otherwise.
            operation.Bundle?.Unload(true);
            return;
        }
        if (operation.Bundle is null)
        {
            // The status stays Downloading through a retry, so the bundle handle is not done until
            // a final outcome.
            if (!DownloaderManager.IsNotFound(operation.Request))
            {
                DownloaderManager.Instance.AddTimer(RetryMilliseconds, () =>
                {
                    // Unload may have come during the one-second wait; the check then ends the
                    // retries.
                    if (status == Status.Downloading) Download();
                });
                return;
            }
            status = Status.Fail;
        }
        else
        {
            status = Status.Success;
            AssetBundle = operation.Bundle;
        }
        // Only a final outcome gets here: a retry returns earlier and keeps the source, whose URL,
        // version and CRC Download needs again. After a failure, the messages of LoadAsset
        // therefore show an empty URL.
        AssetBundleInfo = null;
    }

    public bool IsLoadSuccessed => AssetBundle is not null;

    public IAssetBundleLoaderAsync LoadAssetBundle() => new AssetBundleLoaderCacheLoadAsync(this);

    public PlatformObject? LoadAsset(string name)
    {
        if (AssetBundle is not null) return AssetBundle.LoadAsset(name);
        logger.error("AssetBundle(" + Url + ")还未下载完成,CacheAB建议使用异步加载:" + name);
        return null;
    }

    public PlatformObject? LoadAsset(string name, Type type)
    {
        if (AssetBundle is not null) return AssetBundle.LoadAsset(name, type);
        logger.error(string.Format("AssetBundle({0})还未下载完成,CacheAB建议使用异步加载:{1}  Type:{2}", Url, name, type));
        return null;
    }

    public T? LoadAsset<T>(string name) where T : PlatformObject => LoadAsset(name, typeof(T)) as T;

    public IAssetBundleLoaderAsync LoadAssetAsync(string name) => new AssetBundleLoaderCacheAsync(this, name, null);

    public IAssetBundleLoaderAsync LoadAssetAsync(string name, Type type) => new AssetBundleLoaderCacheAsync(this, name, type);

    public IAssetBundleLoaderAsync LoadAssetAsync<T>(string name) where T : PlatformObject => new AssetBundleLoaderCacheAsync(this, name, typeof(T));

    public void Unload(bool unloadAllLoadedObjects)
    {
        // A fetch under way is not cancelled; this status tells Downloaded to unload its bundle on
        // arrival.
        status = Status.Unload;
        AssetBundle?.Unload(unloadAllLoadedObjects);
        AssetBundle = null;
    }

    private string Url => AssetBundleInfo?.url ?? "";
}
