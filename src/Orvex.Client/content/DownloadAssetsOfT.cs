#pragma warning disable IDE1006 // member names are the ones scripts use
using System.Text;
using Platform.Web;

namespace Orvex.Resource;

/// <summary>
/// Brings one content set up to date with the content server: fetches the server's list, compares it
/// on a worker thread with what is packaged, installed and already staged, waits in PreDownload for
/// <see cref="StartDownloadFile"/>, then fetches the missing files one after another into the staging
/// folder, checks each by size and MD5, and writes the staging list. Installing is the caller's next
/// step (<c>CopyDownloadResource</c>). Main thread only, except the comparison's file checks.
/// </summary>
public class DownloadAssets<T> where T : FileList, new()
{
    /// <summary>One file to fetch: its listed size and MD5, and its name in the list.</summary>
    public class DownloadFileInfo : FileList.Asset
    {
        public string name = "";

        public DownloadFileInfo() { }

        public DownloadFileInfo(string name, FileList.Asset asset)
        {
            this.name = name;
            size = asset.size;
            md5 = asset.md5;
        }
    }

    private List<string> fileListUrls = [];
    private List<string> assetsUrls = [];
    private FileList packageAssets = new();
    private string downloadPath = "";
    private string storagePath = "";
    private bool isBlueprints;
    private List<DownloadFileInfo> downloadFiles = [];
    private DownloadFileInfo? downloadingFile;
    private HttpRequest? downloadRequest;
    private long downloadedSize;
    private DownloadStatus status;
    private bool isDownloading;
    private DownloadHandlerWMFile? downloadHandlerWMFile;
    // Bumped by every Execute, so answers and comparisons of an earlier run are dropped.
    private int m_Run;

    /// <summary>Told every change of state on the main thread: the error text with Error, null otherwise.</summary>
    public Action<DownloadStatus, string?>? OnStatus;

    /// <summary>A private copy of the set's installed list; it becomes the staging list.</summary>
    public T StorageAssets { get; private set; } = new();

    /// <summary>The server's list, once it has been read.</summary>
    public T? RemoteAssets { get; private set; }

    public bool IsBreakpoint { get; set; }

    /// <summary>Bytes of the running file that were on disk when its request started.</summary>
    public long BreakPointPosition { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds for the list request.</summary>
    public int RequestTimeout { get; set; } = 15;

    /// <summary>Seconds given to each file attempt before it is sent; file requests then run without a time-out.</summary>
    public int DownloadTimeout { get; set; }

    /// <summary>The comparison found a file that differs from both the package and the installed copy.</summary>
    public bool IsDownloaded { get; private set; }

    /// <summary>More data-table files to fetch than this, and the single bundle is fetched instead.</summary>
    public int DownloadBlueprintsABCount { get; set; } = 20;

    public bool IsDownloadBlueprintsAB { get; private set; }

    public long DownloadTotalBytes { get; private set; }

    public int DownloadIndex { get; private set; }

    public DownloadStatus Status => status;

    public bool IsOver => status == DownloadStatus.Over;

    public int DownloadFileCount => downloadFiles.Count;

    public long DownloadedBytes
    {
        get
        {
            var bytes = downloadedSize;
            if (isDownloading && downloadRequest is not null)
            {
                bytes += downloadRequest.Request.DownloadedBytes;
                // A server that ignored the range rewrote the file from its start.
                if (downloadRequest.Request.Download is not FileDownload { Restarted: true }) bytes += BreakPointPosition;
            }
            return bytes;
        }
    }

    public double DownloadProgress => DownloadTotalBytes < 1 ? 0 : (double)DownloadedBytes / DownloadTotalBytes;

    public void Initialize(List<string> fileListUrls, List<string> assetsUrls, FileList? packageAssets, T? storageAssets,
        string downloadPath, string storagePath, bool isBlueprints) =>
        Initialize(fileListUrls, assetsUrls, packageAssets, storageAssets, downloadPath, storagePath, isBlueprints, false);

    public void Initialize(List<string> fileListUrls, List<string> assetsUrls, FileList? packageAssets, T? storageAssets,
        string downloadPath, string storagePath, bool isBlueprints, bool isBreakpoint)
    {
        this.fileListUrls = fileListUrls ?? [];
        this.assetsUrls = assetsUrls ?? [];
        this.packageAssets = packageAssets ?? new FileList();
        this.downloadPath = downloadPath;
        this.storagePath = storagePath;
        this.isBlueprints = isBlueprints;
        // Through JSON and back, so the loader's own list is never changed by a run.
        StorageAssets = storageAssets is null
            ? new T()
            : AssetsLoader.ParseFileList<T>(JsonUtil.ToJson(storageAssets, JsonType.LibraryJson, false));
        IsBreakpoint = isBreakpoint;
        downloadFiles = [];
    }

    // ---- driving ----

    /// <summary>Starts the whole run again from the server's list; nothing in Over.</summary>
    public void Execute()
    {
        if (status == DownloadStatus.Over) return;
        int run = ++m_Run;
        // A file request of the previous run must not keep writing into staging.
        downloadRequest?.Request.Abort();
        downloadRequest = null;
        isDownloading = false;
        IsDownloaded = false;
        downloadedSize = 0;
        DownloadIndex = 0;
        DownloadTotalBytes = 0;
        SetStatus(DownloadStatus.RequestAssets, null);
        FallbackGet(fileListUrls, "", RequestTimeout, request =>
        {
            // A list is read whole: bound it before anything is collected.
            request.Request.Download = new MemoryDownload { MaxLength = AssetsLoader.MaxFileListBytes };
        }, (code, error, bytes, url) =>
        {
            if (run != m_Run || status == DownloadStatus.Over) return;
            if (code != 0)
            {
                Fail("请求列表失败 : " + error);
                return;
            }
            var body = Encoding.UTF8.GetString(bytes ?? []);
            try
            {
                RemoteAssets = AssetsLoader.ParseFileList<T>(body);
            }
            catch (Exception e)
            {
                Fail(string.Format("文件下载错误,json解析失败 {0} : {1} - {2}", url, body, e.Message));
                return;
            }
            try
            {
                CheckAssets(run);
            }
            catch (Exception e)
            {
                Fail(string.Format("CheckAssets错误 : {0}", e));
            }
        });
    }

    /// <summary>In PreDownload only: the go-ahead for fetching the files.</summary>
    public void StartDownloadFile()
    {
        if (status != DownloadStatus.PreDownload) return;
        SetStatus(DownloadStatus.Download, null);
        DownloadFile();
    }

    /// <summary>The file being fetched finishes; the next one waits for <see cref="Continue"/>.</summary>
    public void Pause() => IsPaused = true;

    public void Continue()
    {
        if (!IsPaused) return;
        IsPaused = false;
        if (status == DownloadStatus.Download && !isDownloading) DownloadFile();
    }

    // ---- comparison ----

    // The worker changes only its own copies of the installed map and the fetch list; they replace the
    // machine's when its completion reaches the main thread for the same run.
    private void CheckAssets(int run)
    {
        SetStatus(DownloadStatus.CheckAssets, null);
        downloadFiles = [];
        var remote = RemoteAssets!;
        var package = packageAssets;
        var storage = new Dictionary<string, FileList.Asset>(StorageAssets.Assets, StringComparer.Ordinal);
        string staging = downloadPath, stored = storagePath;
        Task.Run(() =>
        {
            try
            {
                var files = Compare(remote, package, storage, staging, stored, out var differs);
                MainThreadUtility.RunOnMainThread(() =>
                {
                    if (run != m_Run || status == DownloadStatus.Over) return;
                    try
                    {
                        StorageAssets.Assets = storage;
                        downloadFiles = files;
                        IsDownloaded = differs;
                        CheckAssetsOver();
                    }
                    catch (Exception e)
                    {
                        Fail(string.Format("CheckAssets错误 : {0}", e));
                    }
                });
            }
            catch (Exception e)
            {
                MainThreadUtility.RunOnMainThread(() =>
                {
                    if (run == m_Run && status != DownloadStatus.Over) Fail(string.Format("CheckAssets错误 : {0}", e));
                });
            }
        });
    }

    private static List<DownloadFileInfo> Compare(FileList remote, FileList package, Dictionary<string, FileList.Asset> storage,
        string downloadPath, string storagePath, out bool differs)
    {
        differs = false;
        // The names come from the server: one that leaves its folder fails the run before any file is touched.
        var paths = new List<(string Name, FileList.Asset Asset, string Staged, string Stored)>(remote.Assets.Count);
        foreach (var (name, asset) in remote.Assets)
        {
            if (!ContentPathUtil.TryGetFullPath(downloadPath, name, out var staged))
                throw new InvalidDataException("the listed file \"" + name + "\" is not a safe relative path");
            if (!ContentPathUtil.TryGetFullPath(storagePath, asset.GetName(name), out var stored))
                throw new InvalidDataException("the stored name \"" + asset.GetName(name) + "\" is not a safe relative path");
            paths.Add((name, asset, staged, stored));
        }
        var files = new List<DownloadFileInfo>();
        foreach (var (name, asset, staged, stored) in paths)
        {
            if (package.Assets.TryGetValue(name, out var packaged) && asset.Equals(packaged))
            {
                storage.Remove(name);
                FileUtil.DeleteFile(staged);
                continue;
            }
            if (storage.TryGetValue(name, out var installed) && asset.Equals(installed) && FileUtil.FileExist(stored))
            {
                FileUtil.DeleteFile(staged);
                continue;
            }
            differs = true;
            if (asset.IsSame(staged))
            {
                storage[name] = asset;
                continue;
            }
            files.Add(new DownloadFileInfo(name, asset));
        }
        return files;
    }

    private void CheckAssetsOver()
    {
        SetStatus(DownloadStatus.CheckAssetsOver, null);
        if (downloadFiles.Count == 0)
        {
            Finish();
            return;
        }
        DownloadIndex = 0;
        downloadedSize = 0;
        DownloadTotalBytes = 0;
        var abInfo = RemoteAssets!.ABInfo;
        if (isBlueprints && abInfo is not null && downloadFiles.Count > DownloadBlueprintsABCount)
        {
            IsDownloadBlueprintsAB = true;
            StorageAssets.Assets.Clear();
            const string bundle = MainAssetsLoader<T>.BlueprintsBundle;
            if (abInfo.IsSame(downloadPath + bundle))
            {
                StorageAssets.Assets[bundle] = abInfo;
                Finish();
                return;
            }
            downloadFiles = [new DownloadFileInfo(bundle, abInfo)];
        }
        foreach (var file in downloadFiles) DownloadTotalBytes += file.size;
        logger.info(string.Format("需要下载文件数量 : {0}  总大小 : {1}", downloadFiles.Count, MainThreadUtility.GetMemory(DownloadTotalBytes)));
        SetStatus(DownloadStatus.PreDownload, null);
    }

    // ---- download loop ----

    private void DownloadFile()
    {
        if (status == DownloadStatus.Over) return;
        if (DownloadIndex >= downloadFiles.Count)
        {
            SetStatus(DownloadStatus.DownloadOver, null);
            Finish();
            return;
        }
        if (IsPaused) return;
        int run = m_Run;
        var file = downloadingFile = downloadFiles[DownloadIndex];
        var staged = downloadPath + file.name;
        var remote = file.GetName(file.name);
        logger.info("开始下载文件:" + file.name + "  Size:" + MainThreadUtility.GetMemory(file.size) + "  MD5:" + file.md5 + "  URL:" + remote);
        isDownloading = true;
        FallbackGet(assetsUrls, remote, DownloadTimeout, request =>
        {
            if (IsBreakpoint)
            {
                downloadHandlerWMFile = new DownloadHandlerWMFile(staged, string.Format("{0}_{1}", file.md5, file.size), file.size);
                BreakPointPosition = downloadHandlerWMFile.StartPosition;
                if (BreakPointPosition > 0) request.Request.SetRequestHeader("Range", string.Format("bytes={0}-", BreakPointPosition));
                request.Request.Download = downloadHandlerWMFile.DownloadHandler;
            }
            else
            {
                BreakPointPosition = 0;
                downloadHandlerWMFile = null;
                request.Request.Download = new FileDownload(staged) { MaxLength = file.size };
            }
            request.Request.Timeout = 0;
            downloadRequest = request;
        }, (code, error, _, url) =>
        {
            if (run != m_Run) return;
            isDownloading = false;
            if (status == DownloadStatus.Over) return;
            downloadRequest = null;
            try
            {
                FileAnswered(file, staged, code, error, url);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail("下载文件 " + url + " 失败 : " + e.Message);
            }
        });
    }

    private void FileAnswered(DownloadFileInfo file, string staged, int code, string error, string url)
    {
        var handler = downloadHandlerWMFile;
        downloadHandlerWMFile = null;
        // A dropped connection keeps the temporary data, so the next run resumes with a range (a part
        // that did not continue it has deleted it, so that run asks for the whole file); anything the
        // server answered (an error status included) ends the file's attempt.
        if (handler is not null && code != 1) handler.Finished();
        if (code != 0)
        {
            Fail("下载文件 " + url + " 失败 : " + error);
            return;
        }
        if (!file.IsSame(staged, out var size, out var md5))
        {
            Fail(string.Format("文件下载错误 {0}, 文件检测错误 http:{1}({2}) -> local:{3}({4})", url, file.md5, file.size, md5, size));
            return;
        }
        downloadedSize += file.size;
        DownloadIndex++;
        StorageAssets.Assets[file.name] = new FileList.Asset { size = file.size, md5 = file.md5 };
        DownloadFile();
    }

    private void Finish()
    {
        var remote = RemoteAssets!;
        StorageAssets.ID = remote.ID;
        StorageAssets.EngineVersion = remote.EngineVersion;
        StorageAssets.BuildID = remote.BuildID;
        StorageAssets.BuildTime = remote.BuildTime;
        StorageAssets.Version = remote.Version;
        StorageAssets.UUID = remote.UUID;
        StorageAssets.CopyFrom(remote);
        AssetsLoader.WriteFileList(downloadPath, StorageAssets);
        SetStatus(DownloadStatus.Finished, null);
    }

    // ---- helpers ----

    /// <summary>
    /// A GET of url + part for each URL in turn until one answers; the caller gets the first success,
    /// or the last code with every failure's text, one per line.
    /// </summary>
    private static void FallbackGet(List<string> urls, string part, int timeout, Action<HttpRequest>? adjust,
        Action<int, string, byte[]?, string> answered)
    {
        var errors = new StringBuilder();
        void Attempt(int index)
        {
            if (index >= urls.Count)
            {
                answered(urls.Count == 0 ? 1 : -1, urls.Count == 0 ? "no address" : errors.ToString().TrimEnd('\n'), null, "");
                return;
            }
            var url = urls[index] + part;
            var request = HttpUtil.httpGet(url, (code, error, bytes, _, _) =>
            {
                // A second call with -1 tells that handling the first one failed; that attempt has been answered.
                if (code == -1)
                {
                    logger.error("DownloadAssets: handling the answer of " + url + " failed : " + error);
                    return;
                }
                if (code == 0)
                {
                    answered(0, "", bytes, url);
                    return;
                }
                errors.Append(error).Append('\n');
                if (index + 1 < urls.Count)
                {
                    Attempt(index + 1);
                    return;
                }
                answered(code, errors.ToString().TrimEnd('\n'), null, url);
            });
            if (timeout >= 0) request.Request.Timeout = timeout;
            adjust?.Invoke(request);
            request.Send();
        }
        Attempt(0);
    }

    private void Fail(string error)
    {
        logger.error("下载出错 : " + error);
        SetStatus(DownloadStatus.Error, error);
    }

    private void SetStatus(DownloadStatus next, string? error)
    {
        if (status == next) return;
        status = next;
        if (next is DownloadStatus.Finished or DownloadStatus.Error) IsPaused = false;
        try
        {
            OnStatus?.Invoke(next, error);
        }
        catch (Exception e)
        {
            logger.error("DownloadAssets.OnStatus is error : " + e);
        }
    }
}
