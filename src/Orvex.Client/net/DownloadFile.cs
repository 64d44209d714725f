#pragma warning disable IDE1006 // member names are the ones scripts use
using Orvex.Util;

namespace Orvex.Net;

/// <summary>
/// The downloader that scripts create: the same resumable transfer as <see cref="Orvex.Util.DownloadFile"/>
/// on a dedicated thread, with class-wide request limits in seconds and a callback that reaches the
/// main thread at the game looper's next update, since the script engine is single-threaded.
/// </summary>
public class DownloadFile : ResumableFileDownload
{
    /// <summary>Seconds until the answer's headers arrive.</summary>
    public static int Timeout = 3;

    /// <summary>Seconds a request body waits for the server's go-ahead; a GET sends no body, so it only travels along.</summary>
    public static int ContinueTimeout = 3;

    /// <summary>Seconds for each read of the body.</summary>
    public static int ReadWriteTimeout = 3;

    private Thread? m_thread;

    public DownloadFile(string url, Orvex.Util.DownloadFile.DownloadCallback? callBack) : this(url, null, null, callBack) { }

    public DownloadFile(string url, string? fileName, Orvex.Util.DownloadFile.DownloadCallback? callBack) : this(url, fileName, null, callBack) { }

    public DownloadFile(string url, string? fileName, string? fileVersion, Orvex.Util.DownloadFile.DownloadCallback? callBack)
        : base(url, fileName, fileVersion, callBack)
    {
        _ = NewTimer.LooperManager.Instance;
        m_thread = new Thread(Transfer) { IsBackground = true, Name = "DownloadFile" };
        m_thread.Start();
    }

    protected override bool RewritesVersion => false;

    protected override bool LogsStart => false;

    protected override TimeSpan ResponseTimeout => Seconds(Timeout);

    protected override TimeSpan ReadTimeout => Seconds(ReadWriteTimeout);

    private static TimeSpan Seconds(int seconds) => seconds > 0 ? TimeSpan.FromSeconds(seconds) : System.Threading.Timeout.InfiniteTimeSpan;

    public override void Destroy()
    {
        lock (m_Lock) m_thread = null;
        base.Destroy();
    }

    /// <summary>Marks the download finished, closes its streams and posts the callback to the main thread.</summary>
    protected override void Finshed(int errorCode, string errorMessage, byte[]? buffer)
    {
        MarkFinished();
        lock (m_Lock) CloseStreams();
        var callBack = m_callBack;
        var fileName = m_fileName;
        NewTimer.LooperManager.Instance.Run(_ => callBack?.Invoke(errorCode, errorMessage, fileName, buffer), 0, null);
    }
}
