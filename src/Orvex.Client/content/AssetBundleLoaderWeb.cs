using Platform;
using Platform.Assets;

namespace Orvex.Resource;

/// <summary>
/// A loader of an on-demand web bundle: the file is fetched through the download queue (unless it is
/// already complete) and the bundle opened from it. Until then synchronous loads answer null with a
/// logged hint to load asynchronously, and asynchronous handles wait.
/// </summary>
public abstract class AssetBundleLoaderWeb : IAssetBundleLoader
{
    public enum Status
    {
        None = 0,
        Downloading = 1,
        Success = 2,
        Fail = 3,
        Unload = 4,
    }

    public Bundle? AssetBundle;
    public AssetBundleInfoWeb? AssetBundleInfo;
    public Status status;

    protected AssetBundleLoaderWeb(AssetBundleInfoWeb source) => AssetBundleInfo = source;

    public bool IsLoaded => status is Status.Success or Status.Fail;

    public virtual void Initialize()
    {
        if (status != Status.None || AssetBundleInfo is null) return;
        if (DownloaderManager.IsSuccessFile(AssetBundleInfo))
        {
            OnDownloaded(Downloader.Code.Success);
            return;
        }
        status = Status.Downloading;
        Download();
    }

    protected abstract void Download();

    /// <summary>The queue's answer: Success opens the bundle, NotFound fails, Fail waits for the queue's retry.</summary>
    protected void OnDownloaded(Downloader.Code code)
    {
        if (status == Status.Unload) return;
        switch (code)
        {
            case Downloader.Code.Success:
                status = Status.Success;
                AssetBundle = Bundle.LoadFromFile(AssetBundleInfo!.filePath);
                AssetBundleInfo = null;
                break;
            case Downloader.Code.NotFound:
                status = Status.Fail;
                AssetBundle = null;
                break;
        }
    }

    public virtual bool IsLoadSuccessed => AssetBundle is not null;

    public virtual IAssetBundleLoaderAsync LoadAssetBundle() => new AssetBundleLoaderWebLoadAsync(this);

    public virtual PlatformObject? LoadAsset(string name)
    {
        if (AssetBundle is not null) return AssetBundle.LoadAsset(name);
        logger.error("AssetBundle(" + FilePath + ")还未下载完成,WebAB建议使用异步加载:" + name);
        return null;
    }

    public virtual PlatformObject? LoadAsset(string name, Type type)
    {
        if (AssetBundle is not null) return AssetBundle.LoadAsset(name, type);
        logger.error(string.Format("AssetBundle({0})还未下载完成,WebAB建议使用异步加载:{1}[{2}]", FilePath, name, type));
        return null;
    }

    public virtual T? LoadAsset<T>(string name) where T : PlatformObject => LoadAsset(name, typeof(T)) as T;

    public virtual IAssetBundleLoaderAsync LoadAssetAsync(string name) => new AssetBundleLoaderWebAsync(this, name, null);

    public virtual IAssetBundleLoaderAsync LoadAssetAsync(string name, Type type) => new AssetBundleLoaderWebAsync(this, name, type);

    public virtual IAssetBundleLoaderAsync LoadAssetAsync<T>(string name) where T : PlatformObject => new AssetBundleLoaderWebAsync(this, name, typeof(T));

    public virtual void Unload(bool unloadAllLoadedObjects)
    {
        status = Status.Unload;
        AssetBundle?.Unload(unloadAllLoadedObjects);
        AssetBundle = null;
    }

    // Empty once the source was dropped after the download.
    private string FilePath => AssetBundleInfo?.filePath ?? "";
}
