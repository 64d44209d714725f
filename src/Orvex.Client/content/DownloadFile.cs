#pragma warning disable IDE1006 // member names are the ones scripts use
using Platform.Web;

namespace Orvex.Util;

/// <summary>
/// A self-running resumable download of one file (or, without a file name, into memory) on its own
/// thread, for a progress bar: <see cref="ResumableFileDownload.Percent"/>, <see cref="ResumableFileDownload.Speed"/>
/// and the byte counts may be read at any time. The callback is told the outcome once, on the main
/// thread at the game looper's next update.
/// </summary>
public class DownloadFile : ResumableFileDownload
{
    /// <summary>The outcome: errorCode 0 for success; the bytes in buffer only when no file name was given.</summary>
    public delegate void DownloadCallback(int errorCode, string errorMessage, string? fileName, byte[]? buffer);

    private ThreadPool? m_thread;

    public DownloadFile(string url, DownloadCallback? callBack) : this(url, null, null, callBack) { }

    public DownloadFile(string url, string? fileName, DownloadCallback? callBack) : this(url, fileName, null, callBack) { }

    public DownloadFile(string url, string? fileName, string? fileVersion, DownloadCallback? callBack)
        : base(url, fileName, fileVersion, callBack)
    {
        // The looper's updater object is made on the main thread; the worker only queues on it.
        _ = NewTimer.LooperManager.Instance;
        m_thread = ThreadPool.CreateThread(Transfer);
    }

    protected override bool RewritesVersion => true;

    protected override bool LogsStart => true;

    public override void Destroy()
    {
        lock (m_Lock)
        {
            m_thread?.Destroy();
            m_thread = null;
        }
        base.Destroy();
    }

    protected override void Finshed(int errorCode, string errorMessage, byte[]? buffer)
    {
        if (errorCode == 0) logger.info("下载文件成功 url:" + m_url);
        else logger.error(string.Format("下载文件失败 url:{0} code:{1} message:{2}", m_url, errorCode, errorMessage));
        MarkFinished();
        // Closed before the callback is queued: a callback that starts the next attempt must find the
        // partial file complete on disk, not still in this stream's buffer.
        lock (m_Lock) CloseStreams();
        try
        {
            var callBack = m_callBack;
            var fileName = m_fileName;
            NewTimer.LooperManager.Instance.Run(_ => callBack?.Invoke(errorCode, errorMessage, fileName, buffer), 0, null);
        }
        catch (Exception e)
        {
            logger.error("下载文件 " + m_url + " CallBack is error : " + e.Message);
        }
    }
}
