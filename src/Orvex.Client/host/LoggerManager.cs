using System.Text;
using halvora;
using Platform;
using Platform.Web;

/// <summary>
/// The client's log writer: the file log with the host's settings, installed as the sink of the log
/// facade at launch. It reports every error, assertion and exception line, and every launch failure,
/// to the publisher SDK's analytics, and uploads the packed log files to the log service on request,
/// putting the link on the clipboard for the developer.
/// </summary>
public class LoggerManager : FileLogger
{
    /// <summary>The record reported for an error: exactly these members, in this order.</summary>
    public sealed class ErrorMessage
    {
        public string message = "";
        public string blueprintsBuildID = "";
        public string assetbundleBuildID = "";
    }

    private static LoggerManager? s_Instance;

    /// <summary>The longest message text that is reported.</summary>
    public static int ErrorMessageMaxLength = 2048;

    /// <summary>Build ids of the data-table and asset content, sent with every reported error; scripts set them.</summary>
    public static string BlueprintsBuildID = "";

    public static string AssetbundleBuildID = "";

    /// <summary>Supplies the "data" field of an upload; scripts set it. Without it, or when it gives null, "{}" is sent.</summary>
    public static Func<string>? GetUploadlogData;

    /// <summary>The one instance, made on first use (which opens the log file) and never replaced.</summary>
    public static LoggerManager Instance => s_Instance ??= new LoggerManager();

    /// <summary>Closes and forgets the instance, so that a test world opens its log in its own data folder.</summary>
    public static void Reset()
    {
        var current = s_Instance;
        s_Instance = null;
        if (current is null) return;
        current.Shutdown();
        if (ReferenceEquals(logger.ILogger, current)) logger.ILogger = null;
    }

    /// <summary>Opens the log in the internal files folder's "Log/cn/".</summary>
    public LoggerManager() : this(PathUtil.InternalDataPath + "Log/cn/")
    {
    }

    /// <summary>Opens the log below <paramref name="basePath"/> (a folder text ending in "/").</summary>
    public LoggerManager(string basePath)
    {
        UploadlogTimeout = 30;
        ReportError = true;
        PlayerId = "";
        Initialize(basePath);
        // Host lines go straight into the file buffer instead of round the engine console.
        PrintConsole = false;
        PrintServerTime = false;
        PrintDeviceInfo();
        loggerReceived += OnLoggerReceived;
        compressFinished += OnCompressFinished;
    }

    /// <summary>Base address of the log service; empty until set (the debug options set it).</summary>
    public string UploadlogUrl { get; set; } = "";

    /// <summary>Seconds an upload may take.</summary>
    public int UploadlogTimeout { get; set; }

    /// <summary>Whether captured error lines are reported; launch failures are reported regardless.</summary>
    public bool ReportError { get; set; }

    public bool PrintServerTime { get; set; }

    public string PlayerId { get; set; }

    public string ConsoleFullFileName => console?.FullFileName ?? "";

    /// <summary>The upload steps waiting for the running archive job, in the order they were added.</summary>
    public Action<string?, string>? CompressOver { get; set; }

    /// <summary>Installs this instance as the log facade's sink.</summary>
    public void Initialize() => logger.ILogger = this;

    /// <summary>A captured line (on the main thread): errors, assertions and exceptions are reported, their message only.</summary>
    public new void OnLoggerReceived(string msg, string stackTrace, LogKind type)
    {
        if (ReportError && type is LogKind.Error or LogKind.Assert or LogKind.Exception) TraceError("logError", msg);
    }

    /// <summary>Reports an event to analytics; never fails, and logs nothing (a log line would be reported again).</summary>
    public void TraceError(string eventName, string msg)
    {
        try
        {
            var record = new ErrorMessage
            {
                message = string.IsNullOrEmpty(msg) ? "empty" : msg.Length >= ErrorMessageMaxLength ? msg[..ErrorMessageMaxLength] : msg,
                blueprintsBuildID = BlueprintsBuildID ?? "",
                assetbundleBuildID = AssetbundleBuildID ?? "",
            };
            HXAnalytics.Instance.TraceEvent(eventName, JsonUtil.ToJson(record, JsonType.EngineJson));
        }
        catch (Exception)
        {
        }
    }

    public void TraceLaunchError(string error) => TraceError("LaunchError", "启动游戏出错-" + error);

    /// <summary>Packs the log files; <paramref name="call"/> gets (error or null, archive path) when the running or new job ends.</summary>
    public void StartCompress(Action<string?, string> call)
    {
        CompressOver += call;
        Compress();
    }

    public void OnCompressFinished(string? error, string fileName)
    {
        var over = CompressOver;
        CompressOver = null;
        over?.Invoke(error, fileName);
    }

    /// <summary>Packs the logs and posts the archive to the log service; nothing without a service address.</summary>
    public void UploadLog()
    {
        if (string.IsNullOrEmpty(UploadlogUrl)) return;
        StartCompress(Upload);
    }

    private void Upload(string? error, string archive)
    {
        if (!string.IsNullOrEmpty(error))
        {
            logger.error("压缩日志文件失败 : " + error);
            return;
        }
        var form = new WebForm();
        form.AddBinaryData("file", FileUtil.GetFileBuffer(archive) ?? [], "log.zip");
        form.AddField("code", "addClientLog");
        form.AddField("data", GetUploadlogData?.Invoke() ?? "{}");
        var service = UploadlogUrl;
        var request = HttpUtil.httpPost(service + "/upload", form, (code, text, bytes, url, handler) => Uploaded(service, code, text, bytes));
        request.Request.Timeout = UploadlogTimeout;
        request.Send();
    }

    // Any outcome but success, an HTTP status other than 200 included, is a failed upload.
    private static void Uploaded(string service, int code, string error, byte[]? bytes)
    {
        if (code != 0)
        {
            logger.error("上传日志失败 : " + error);
            PromptManager.Instance.ShowLabel("上传日志失败 : " + error);
            return;
        }
        var link = service + "/assets/clientLogs/" + new UTF8Encoding(false).GetString(bytes ?? []) + "/";
        logger.debug("上传日志成功, 请复制连接地址 " + link + " 到 asana");
        PromptManager.Instance.ShowLabel("上传日志成功");
        Clipboard.Text = link;
    }
}
