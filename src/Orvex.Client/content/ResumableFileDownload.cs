#pragma warning disable IDE1006 // member names are the ones scripts use
using System.Net;
using System.Text;
using Platform.Web;

namespace Orvex.Util;

/// <summary>
/// The transfer shared by <see cref="DownloadFile"/> and <see cref="Orvex.Net.DownloadFile"/>: one GET on
/// a worker thread that resumes a partial file. Data for path P goes to P + ".temp", guarded by the
/// version text in P + ".version"; P appears only once the whole file is there. A 206 answer whose
/// range continues the partial data to the file's end is appended to it; a 200 answer, or a 206 from
/// the file's start, rewrites it from the start; a 416 answer, or a 206 of any other range, drops it
/// (the next attempt starts over); any other status fails and keeps it for the next attempt.
/// </summary>
public abstract class ResumableFileDownload
{
    public const int READ_LENGTH = 4096;

    /// <summary>Without a file name the body stays in memory: it may not be longer than this.</summary>
    public const long MaxBufferLength = 64L << 20;

    // Reads are small; the file takes them in larger writes.
    private const int c_FileBuffer = 64 << 10;

    protected readonly string m_url;
    protected readonly string? m_fileName;
    protected readonly string? m_fileVersion;
    protected readonly DownloadFile.DownloadCallback? m_callBack;
    private long lastSpeedTime, lastLength, downSpeed;
    protected Stream? m_fileStream;
    protected Stream? m_httpStream;
    private long m_DownLength, m_FileLength;
    private volatile bool m_IsFinished;
    private int m_Reported;
    protected readonly object m_Lock = new();
    protected readonly CancellationTokenSource m_Stop = new();

    protected ResumableFileDownload(string url, string? fileName, string? fileVersion, DownloadFile.DownloadCallback? callBack)
    {
        m_url = url ?? throw new ArgumentNullException(nameof(url));
        m_fileName = string.IsNullOrEmpty(fileName) ? null : fileName;
        m_fileVersion = fileVersion;
        m_callBack = callBack;
        lastSpeedTime = Environment.TickCount64;
    }

    /// <summary>Bytes present so far, resumed bytes included.</summary>
    public long DownLength => Interlocked.Read(ref m_DownLength);

    /// <summary>Resumed bytes plus the answer's content length.</summary>
    public long FileLength => Interlocked.Read(ref m_FileLength);

    public bool IsFinished => m_IsFinished;

    public float Percent
    {
        get
        {
            if (m_IsFinished) return 1f;
            var length = FileLength;
            return length < 1 ? 0f : (float)DownLength / length;
        }
    }

    /// <summary>Bytes per second over the time since the last sample, sampled at most every 101 ms.</summary>
    public long Speed
    {
        get
        {
            if (m_IsFinished) return 0;
            var now = Environment.TickCount64;
            var elapsed = now - lastSpeedTime;
            if (elapsed < 101) return downSpeed;
            var length = DownLength;
            downSpeed = (length - lastLength) * 1000 / elapsed;
            lastLength = length;
            lastSpeedTime = now;
            return downSpeed;
        }
    }

    /// <summary>Ends the transfer: a request still running fails, and the failure reaches the callback.</summary>
    public virtual void Destroy()
    {
        lock (m_Lock)
        {
            m_Stop.Cancel();
            CloseStreams();
        }
    }

    // ---- what the two copies set differently ----

    /// <summary>Whether an unchanged version file is written again.</summary>
    protected abstract bool RewritesVersion { get; }

    /// <summary>Whether the answer's start is logged.</summary>
    protected abstract bool LogsStart { get; }

    /// <summary>Time until the answer's headers, and for each read of the body; none when infinite.</summary>
    protected virtual TimeSpan ResponseTimeout => Timeout.InfiniteTimeSpan;

    protected virtual TimeSpan ReadTimeout => Timeout.InfiniteTimeSpan;

    /// <summary>Tells the outcome; called once, on the worker thread.</summary>
    protected abstract void Finshed(int errorCode, string errorMessage, byte[]? buffer);

    // ---- the transfer (worker thread) ----

    protected void Transfer()
    {
        int code = 0;
        string message = "";
        byte[]? buffer = null;
        try
        {
            buffer = Run();
        }
        catch (Exception e)
        {
            code = ErrorCode(e);
            message = e.ToString();
        }
        // Nothing may escape a worker thread: it would end the process.
        try
        {
            Report(code, message, buffer);
        }
        catch (Exception e)
        {
            logger.error("下载文件 " + m_url + " CallBack is error : " + e.Message);
        }
    }

    private void Report(int errorCode, string errorMessage, byte[]? buffer)
    {
        if (Interlocked.Exchange(ref m_Reported, 1) != 0) return;
        Finshed(errorCode, errorMessage, buffer);
    }

    private byte[]? Run()
    {
        long start = OpenTarget();
        // Destroy cancels through m_Stop; the time-outs through the linked source's timer.
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(m_Stop.Token);
        var token = timer.Token;
        using var request = new HttpRequestMessage(System.Net.Http.HttpMethod.Get, m_url);
        if (start > 0) request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(start, null);
        timer.CancelAfter(ResponseTimeout);
        using var response = Await(WebRequests.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token));
        start = CheckStatus(response, start);
        var contentLength = response.Content.Headers.ContentLength ?? -1;
        if (m_fileName is null && contentLength > MaxBufferLength)
            throw new InvalidDataException(string.Format("the answer of {0} bytes is longer than {1} bytes", contentLength, MaxBufferLength));
        Interlocked.Exchange(ref m_FileLength, contentLength + start);
        Interlocked.Exchange(ref m_DownLength, start);
        if (LogsStart) logger.info(string.Format("开始下载文件:{0}  续传进度:{1}/{2}", m_url, DownLength, FileLength));

        var body = Await(response.Content.ReadAsStreamAsync(token));
        lock (m_Lock)
        {
            token.ThrowIfCancellationRequested();
            m_httpStream = body;
        }
        var piece = new byte[READ_LENGTH];
        bool readTimeout = ReadTimeout != Timeout.InfiniteTimeSpan;
        // The answer's time-out ends with its headers; reads have their own.
        timer.CancelAfter(Timeout.InfiniteTimeSpan);
        while (true)
        {
            int read;
            try
            {
                if (readTimeout) timer.CancelAfter(ReadTimeout);
                read = Await(body.ReadAsync(piece.AsMemory(0, READ_LENGTH), token));
            }
            catch (IOException) when (!token.IsCancellationRequested)
            {
                // The connection ended early: what arrived stays for the next attempt.
                break;
            }
            catch (ObjectDisposedException) when (!token.IsCancellationRequested)
            {
                break;
            }
            if (read == 0) break;
            Interlocked.Add(ref m_DownLength, read);
            lock (m_Lock)
            {
                token.ThrowIfCancellationRequested();
                if (m_fileName is null && m_fileStream!.Length + read > MaxBufferLength)
                    throw new InvalidDataException(string.Format("the answer is longer than {0} bytes", MaxBufferLength));
                m_fileStream?.Write(piece, 0, read);
            }
        }
        token.ThrowIfCancellationRequested();
        if (DownLength < FileLength)
            throw new IOException(string.Format("文件未下载完全 已下载大小:{0}/{1}", DownLength, FileLength));
        if (m_fileName is null)
        {
            lock (m_Lock) return ((MemoryStream)m_fileStream!).ToArray();
        }
        lock (m_Lock) CloseStreams();
        var temp = m_fileName + ".temp";
        FileUtil.MoveFile(temp, m_fileName, true);
        FileUtil.DeleteFile(m_fileName + ".version");
        FileUtil.DeleteFile(temp);
        return null;
    }

    /// <summary>Opens the temporary file (or the memory buffer) and gives the length already there.</summary>
    private long OpenTarget()
    {
        if (m_fileName is null)
        {
            lock (m_Lock) m_fileStream = new MemoryStream();
            return 0;
        }
        var temp = m_fileName + ".temp";
        var versionFile = m_fileName + ".version";
        if (string.IsNullOrEmpty(m_fileVersion))
        {
            FileUtil.DeleteFile(versionFile);
            FileUtil.DeleteFile(temp);
        }
        else
        {
            var stored = FileUtil.GetFileString(versionFile);
            bool differs = string.IsNullOrEmpty(stored) || stored != m_fileVersion;
            if (differs)
            {
                FileUtil.DeleteFile(versionFile);
                FileUtil.DeleteFile(temp);
            }
            if (differs || RewritesVersion) FileUtil.CreateFile(versionFile, m_fileVersion);
        }
        FileUtil.CreateDirectoryByFile(temp);
        lock (m_Lock)
        {
            m_Stop.Token.ThrowIfCancellationRequested();
            var stream = new FileStream(temp, FileMode.Append, FileAccess.Write, FileShare.Read, c_FileBuffer);
            m_fileStream = stream;
            return stream.Length;
        }
    }

    /// <summary>The start position the body continues from; a failure for an answer that cannot be used.</summary>
    private long CheckStatus(HttpResponseMessage response, long start)
    {
        switch (response.StatusCode)
        {
            case HttpStatusCode.PartialContent when start > 0:
                var range = response.Content.Headers.ContentRange;
                switch (ResumedRange.Check(range, start))
                {
                    case ResumedPart.Continues: return start;
                    case ResumedPart.FromStart: return Rewrite(start);
                }
                DropPartial();
                throw new RangeException(ResumedRange.Describe(range, start));
            case HttpStatusCode.OK or HttpStatusCode.PartialContent:
                return Rewrite(start);
            case HttpStatusCode.RequestedRangeNotSatisfiable:
                DropPartial();
                throw new StatusException(response);
            default:
                throw new StatusException(response);
        }
    }

    // The whole file: what was there before must not stay in front of it.
    private long Rewrite(long start)
    {
        if (start > 0)
        {
            lock (m_Lock)
            {
                m_fileStream!.Dispose();
                m_fileStream = new FileStream(m_fileName! + ".temp", FileMode.Create, FileAccess.Write, FileShare.Read, c_FileBuffer);
            }
        }
        return 0;
    }

    // The next attempt starts over without a range.
    private void DropPartial()
    {
        lock (m_Lock) CloseStreams();
        if (m_fileName is null) return;
        FileUtil.DeleteFile(m_fileName + ".temp");
        FileUtil.DeleteFile(m_fileName + ".version");
    }

    // A cancellation that Destroy did not ask for is one of the time-outs.
    private T Await<T>(Task<T> task)
    {
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (OperationCanceledException) when (!m_Stop.IsCancellationRequested)
        {
            throw new TimeoutException("The request timed out.");
        }
    }

    private T Await<T>(ValueTask<T> task) => task.IsCompletedSuccessfully ? task.Result : Await(task.AsTask());

    /// <summary>
    /// The client's failure status in the numbering of <see cref="WebExceptionStatus"/> (name resolution 1,
    /// connect 2, protocol error 7 for an error status, time-out 14, ...); -1 for anything else.
    /// </summary>
    private static int ErrorCode(Exception e) => e switch
    {
        StatusException => (int)WebExceptionStatus.ProtocolError,
        RangeException => (int)WebExceptionStatus.ServerProtocolViolation,
        TimeoutException => (int)WebExceptionStatus.Timeout,
        HttpRequestException { HttpRequestError: var error } => error switch
        {
            HttpRequestError.NameResolutionError => (int)WebExceptionStatus.NameResolutionFailure,
            HttpRequestError.ConnectionError => (int)WebExceptionStatus.ConnectFailure,
            HttpRequestError.SecureConnectionError => (int)WebExceptionStatus.SecureChannelFailure,
            HttpRequestError.ProxyTunnelError => (int)WebExceptionStatus.ProxyNameResolutionFailure,
            HttpRequestError.ResponseEnded => (int)WebExceptionStatus.ConnectionClosed,
            HttpRequestError.HttpProtocolError or HttpRequestError.InvalidResponse => (int)WebExceptionStatus.ServerProtocolViolation,
            _ => (int)WebExceptionStatus.UnknownError,
        },
        _ => -1,
    };

    protected void CloseStreams()
    {
        m_httpStream?.Dispose();
        m_httpStream = null;
        m_fileStream?.Dispose();
        m_fileStream = null;
    }

    protected void MarkFinished() => m_IsFinished = true;

    private sealed class RangeException(string message) : Exception(message);

    private sealed class StatusException(HttpResponseMessage response)
        : Exception(string.Format("{0} responseCode : {1}", response.RequestMessage?.RequestUri, (int)response.StatusCode));
}
