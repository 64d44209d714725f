using Platform.Web;

namespace Orvex.Resource;

/// <summary>
/// The queue of on-demand web bundle downloads: newest requests first, at most
/// <see cref="MaxDownloadQueue"/> running, failures retried from the end of the queue 5 s later, a
/// missing file reported as such, and one fetch for every callback waiting on the same file. A worker
/// thread runs the retry timers and hands their actions to the main thread; everything else runs on
/// the main thread.
/// </summary>
public sealed class DownloaderManager
{
    /// <summary>One queued or running download and everyone waiting for it.</summary>
    public sealed class DownloadData
    {
        public DownloadData(Downloader downloader, Action<Downloader.Code> callback)
        {
            Downloader = downloader;
            Callbacks.Add(callback);
        }

        public Downloader Downloader { get; }

        public List<Action<Downloader.Code>> Callbacks { get; } = new(1);

        internal int m_Version;
        internal string m_Path = "";
        internal Action<Downloader.Code> m_Completion = null!;
    }

    /// <summary>A retry waiting for its time (server-synchronised Unix milliseconds).</summary>
    public sealed class Timer
    {
        public Timer(long due, Action action)
        {
            Due = due;
            Action = action;
        }

        public long Due { get; }

        public Action Action { get; }
    }

    public const int MaxBaseUrlIndex = 100;
    public const int RetryMilliseconds = 5000;

    /// <summary>How many downloads may run at once.</summary>
    public static int MaxDownloadQueue = 8;

    /// <summary>When set, decides "not found" for a finished request in place of the status rule (404, 403).</summary>
    public static Func<WebRequest, bool>? CheckNotFound;

    /// <summary>Makes the downloader of a source; a test or benchmark may put a fake transport here.</summary>
    public static Func<AssetBundleInfoWeb, Downloader> CreateDownloader = source => new Downloader(source);

    public static DownloaderManager Instance { get; } = new();

    private readonly List<DownloadData> m_Queue = [];
    private readonly Dictionary<string, DownloadData> m_Paths = new(StringComparer.Ordinal);
    private readonly List<string> m_BaseUrls = [];
    private readonly List<Timer> m_Timers = [];
    private readonly object m_Lock = new();
    private volatile int m_Version;
    private volatile bool m_Shutdown = true;
    private int m_Running;

    private DownloaderManager() { }

    /// <summary>Downloads started and not yet finished.</summary>
    public int RunningCount => m_Running;

    /// <summary>Downloads waiting for a free slot.</summary>
    public int QueueCount => m_Queue.Count;

    // ---- starting and stopping ----

    /// <summary>Starts the retry-timer loop on a worker thread.</summary>
    public void Initialize()
    {
        if (!m_Shutdown) return;
        m_Shutdown = false;
        int version = m_Version;
        System.Threading.ThreadPool.QueueUserWorkItem(_ => TimerLoop(version));
    }

    /// <summary>
    /// Forgets every queued, running and waiting download; outcomes of downloads still running are
    /// ignored. Once until the next <see cref="Initialize"/>.
    /// </summary>
    public void Shutdown()
    {
        if (m_Shutdown) return;
        m_Shutdown = true;
        m_Version++;
        m_Queue.Clear();
        m_Paths.Clear();
        lock (m_Lock) m_Timers.Clear();
        m_Running = 0;
    }

    // ---- base URLs ----

    public void SetBaseUrl(byte index, string url)
    {
        if (index > MaxBaseUrlIndex)
        {
            logger.error(string.Format("最多支持100个BaseUrl,请检查索引 : {0} - {1}", index, url));
            return;
        }
        while (m_BaseUrls.Count <= index) m_BaseUrls.Add("");
        m_BaseUrls[index] = url ?? "";
    }

    public string GetBaseUrl(sbyte index) => index < 0 || index >= m_BaseUrls.Count ? "" : m_BaseUrls[index];

    // ---- completeness ----

    /// <summary>The bundle file exists and its ".v" sidecar holds the source's version (a missing sidecar reads as "").</summary>
    public static bool IsSuccessFile(AssetBundleInfoWeb source)
    {
        var path = source.filePath;
        if (!IsWebFilePath(path, out _) || !FileUtil.FileExist(path)) return false;
        return FileUtil.GetFileString(path + ".v") == source.version;
    }

    /// <summary>Whether a finished request means the file does not exist on the server.</summary>
    public static bool IsNotFound(WebRequest? request)
    {
        if (request is null) return false;
        if (CheckNotFound is { } check) return check(request);
        return request.ResponseCode is 404 or 403;
    }

    public static bool IsNotFound(HttpRequest? request) => IsNotFound(request?.Request);

    /// <summary>
    /// Whether a web bundle's file may be written: a full path inside <see cref="ResourceConst.AssetBundlesWebPath"/>,
    /// without "..", a backslash or a second root. Downloaded names come from content, so this is
    /// checked before anything is deleted or written.
    /// </summary>
    public static bool IsWebFilePath(string? path, out string error)
    {
        error = "";
        var root = ResourceConst.AssetBundlesWebPath;
        if (string.IsNullOrEmpty(path)) error = "the path is empty";
        else if (path.Contains('\\')) error = "the path holds a backslash";
        else if (!path.StartsWith(root, StringComparison.Ordinal)) error = "the path is not inside " + root;
        else
        {
            var relative = path[root.Length..];
            if (relative.Length == 0 || relative.StartsWith('/') || Path.IsPathRooted(relative)) error = "the path is rooted";
            else if (relative.Split('/').Any(s => s == ".." || s == ".")) error = "the path holds \"..\"";
            else if (!Path.GetFullPath(path).StartsWith(Path.GetFullPath(root), StringComparison.Ordinal)) error = "the path leaves " + root;
        }
        return error.Length == 0;
    }

    // ---- queueing ----

    /// <summary>
    /// Queues the source's file unless it is complete (then <paramref name="callback"/> hears Success at once);
    /// a second request for a file already queued or running only adds its callback.
    /// </summary>
    public void Download(AssetBundleInfoWeb source, Action<Downloader.Code> callback)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsWebFilePath(source.filePath, out var error))
        {
            logger.error(string.Format("下载地址非法 {0} : {1}", source.filePath, error));
            callback(Downloader.Code.NotFound);
            return;
        }
        if (IsSuccessFile(source))
        {
            callback(Downloader.Code.Success);
            return;
        }
        source.filePath = Path.GetFullPath(source.filePath);
        if (m_Paths.TryGetValue(source.filePath, out var waiting))
        {
            waiting.Callbacks.Add(callback);
            return;
        }
        var entry = new DownloadData(CreateDownloader(source), callback) { m_Path = source.filePath };
        // Made here, so that finishing one download and starting the next allocates nothing.
        entry.m_Completion = code => Completed(entry, code);
        m_Queue.Insert(0, entry);
        m_Paths[source.filePath] = entry;
        CheckDownload();
    }

    /// <summary>Starts the download at the front of the queue when a slot is free.</summary>
    private void CheckDownload()
    {
        if (m_Queue.Count == 0 || m_Running >= MaxDownloadQueue) return;
        m_Running++;
        var entry = m_Queue[0];
        m_Queue.RemoveAt(0);
        entry.m_Version = m_Version;
        entry.Downloader.StartDownload(entry.m_Completion);
    }

    private void Completed(DownloadData entry, Downloader.Code code)
    {
        if (entry.m_Version != m_Version) return;
        m_Running--;
        if (code == Downloader.Code.Fail)
        {
            RetryLater(entry);
            return;
        }
        CheckDownload();
        m_Paths.Remove(entry.m_Path);
        foreach (var callback in entry.Callbacks)
        {
            try
            {
                callback(code);
            }
            catch (Exception e)
            {
                logger.error(string.Format("下载回调出错 {0} : {1}", entry.Downloader.Url, e));
            }
        }
    }

    // Its own method: a closure here in Completed would be allocated on every completion, not only on failures.
    private void RetryLater(DownloadData entry) =>
        AddTimer(RetryMilliseconds, () =>
        {
            if (entry.m_Version != m_Version) return;
            m_Queue.Add(entry);
            CheckDownload();
        });

    // ---- timers ----

    public void AddTimer(long milliseconds, Action action)
    {
        lock (m_Lock) m_Timers.Add(new Timer(TimeUtil.Unix + milliseconds, action));
    }

    // Each loop belongs to one run of the manager: a quick Shutdown and Initialize leaves one loop, not two.
    private void TimerLoop(int version)
    {
        while (!m_Shutdown && version == m_Version)
        {
            Action? due = null;
            lock (m_Lock)
            {
                long now = TimeUtil.Unix;
                for (int i = 0; i < m_Timers.Count; i++)
                {
                    if (m_Timers[i].Due > now) continue;
                    due = m_Timers[i].Action;
                    m_Timers.RemoveAt(i);
                    break;
                }
            }
            if (due is not null) MainThreadUtility.RunOnMainThread(due);
            Thread.Sleep(100);
        }
    }
}
