#pragma warning disable IDE1006
using Platform.Web;

namespace Orvex.Resource;

/// <summary>
/// One fetch of a web bundle. The body goes to a temporary file beside the bundle, which replaces the
/// bundle only after its size and MD5 passed the check, and the ".v" sidecar is written last: a fetch
/// cut off midway never leaves a damaged bundle where a complete one is expected.
/// </summary>
public class Downloader
{
    public enum Code
    {
        Success = 0,
        Fail = 1,
        NotFound = 2,
    }

    /// <summary>Seconds for one fetch; -1 for none.</summary>
    public static int RequestTimeout = -1;

    public const string TempExtension = ".download";

    public readonly AssetBundleInfoWeb assetBundleInfo;
    public readonly string versionPath;

    private Action<Code>? m_Callback;
    private HttpRequest? m_Request;

    public Downloader(AssetBundleInfoWeb source)
    {
        assetBundleInfo = source ?? throw new ArgumentNullException(nameof(source));
        versionPath = source.filePath + ".v";
    }

    public string Url => string.Join(";", assetBundleInfo.urls);

    /// <summary>Fetches the file unless it is already complete; tells <paramref name="callback"/> the outcome once, on the main thread.</summary>
    public virtual void StartDownload(Action<Code> callback)
    {
        m_Callback = callback;
        if (DownloaderManager.IsSuccessFile(assetBundleInfo))
        {
            Done(Code.Success);
            return;
        }
        FileUtil.DeleteFile(versionPath);
        FileUtil.CreateDirectoryByFile(assetBundleInfo.filePath);
        Fetch(0);
    }

    private void Fetch(int index)
    {
        var temp = assetBundleInfo.filePath + TempExtension;
        var url = DownloaderManager.Instance.GetBaseUrl(assetBundleInfo.baseUrl) + assetBundleInfo.urls[index];
        FileUtil.DeleteFile(temp);
        m_Request = HttpUtil.httpGet(url, (code, error, _, _, _) => Answered(index, code, error));
        m_Request.Request.Timeout = RequestTimeout;
        m_Request.Request.Download = new FileDownload(temp);
        m_Request.Send();
    }

    private void Answered(int index, int code, string error)
    {
        var request = m_Request;
        m_Request = null;
        var temp = assetBundleInfo.filePath + TempExtension;
        if (code != 0)
        {
            FileUtil.DeleteFile(temp);
            if (index + 1 < assetBundleInfo.urls.Count)
            {
                Fetch(index + 1);
                return;
            }
            if (code == 2 && DownloaderManager.IsNotFound(request))
            {
                logger.error("链接返回NotFound,地址不存在,请检查下载地址:" + Url);
                Done(Code.NotFound);
                return;
            }
            logger.warn("下载失败 {0} : {1}", Url, error);
            Done(Code.Fail);
            return;
        }
        if (!FileUtil.FileExist(temp) || !FileUtil.CompareFile(temp, assetBundleInfo.md5, assetBundleInfo.length))
        {
            logger.warn("下载文件检测失败 {0}", Url);
            FileUtil.DeleteFile(temp);
            Done(Code.Fail);
            return;
        }
        FileUtil.MoveFile(temp, assetBundleInfo.filePath, true);
        FileUtil.CreateFile(versionPath, assetBundleInfo.version);
        Done(Code.Success);
    }

    /// <summary>Tells the outcome once; fakes of the transport call it too.</summary>
    protected void Done(Code code)
    {
        var callback = m_Callback;
        m_Callback = null;
        callback?.Invoke(code);
    }
}
