using System.Globalization;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text;
using Platform;

/// <summary>
/// The client's log writer. It takes every engine log message, from any thread, formats it as one
/// line "[time]prefix[type] text", keeps the lines in memory and appends them to console.log once a
/// second; errors and exceptions are written at once, with their stack text. At initialisation the
/// previous day's file moves into a dated backup folder, and <see cref="Compress"/> packs the backup
/// folder into one zip archive for upload.
/// </summary>
public class FileLogger : ILogger
{
    // Lock order: this static lock first, then a file's own lock, never the reverse.
    private static readonly object sync = new();

    [ThreadStatic]
    private static bool t_InSubscriber;

    public event Action<string, string, LogKind>? loggerReceived;
    public event Action<string?, string>? compressFinished;

    protected FileLoggerFile? console;
    private readonly StringBuilder builder = new();
    private bool isCompressing;
    private string m_Prefix = string.Empty;
    private string m_TimeFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>Milliseconds between flushes; tests shorten it.</summary>
    public int FlushInterval { get; set; } = 1000;

    public bool PrintConsole { get; set; } = true;
    public string LogPath { get; set; } = string.Empty;
    public string LogBackupPath { get; set; } = string.Empty;
    public string LogArchivePath { get; set; } = string.Empty;
    public bool IsPlaying { get; set; }
    public LoggerState State { get; set; } = LoggerState.None;
    public bool IsDestroy => State == LoggerState.Destroy;

    public virtual void debug(string message) => Send(message, LogKind.Info);

    public virtual void info(string message) => Send(message, LogKind.Info);

    public virtual void warn(string message) => Send(message, LogKind.Warning);

    public virtual void error(string message) => Send(message, LogKind.Error);

    public virtual string Prefix
    {
        get => m_Prefix;
        set => m_Prefix = value ?? string.Empty;
    }

    public virtual string TimeFormat
    {
        get => m_TimeFormat;
        set => m_TimeFormat = value;
    }

    private void Send(string message, LogKind kind)
    {
        if (PrintConsole)
        {
            // The engine's threaded log callback brings the message back as a line.
            switch (kind)
            {
                case LogKind.Info: PlatformLog.Info(message); break;
                case LogKind.Warning: PlatformLog.Warning(message); break;
                default: PlatformLog.Error(message); break;
            }
        }
        else
        {
            OnLoggerReceived(message, string.Empty, kind);
        }
    }

    public void Initialize(bool internalPath) =>
        Initialize(internalPath ? PathUtil.InternalDataPath : PathUtil.PersistentDataPath);

    public void Initialize(string path)
    {
        if (State != LoggerState.None)
            return;
        State = LoggerState.Init;
        LogPath = path + "Log/";
        LogBackupPath = LogPath + "Backup/";
        LogArchivePath = path + "LogArchive/";
        IsPlaying = App.IsPlaying;

        FileUtil.CreateDirectory(LogPath);
        FileUtil.DeleteFolder(LogArchivePath, true);
        FileUtil.CreateDirectory(LogArchivePath);

        lock (sync)
            builder.Clear();
        console = new FileLoggerFile(LogPath, LogBackupPath, 3, "console");
        console.Initialize();

        App.LogMessageReceivedThreaded += OnLoggerReceived;
        _ = FlushLoop();
    }

    private async Task FlushLoop()
    {
        while (true)
        {
            await Task.Delay(FlushInterval).ConfigureAwait(false);
            if (State == LoggerState.Destroy)
                return;
            try
            {
                WriteToFileThread();
            }
            catch (Exception e)
            {
                // A full disk must not end the loop; the lines stay lost, the next flush tries again.
                ReportOwnFailure("log flush failed: " + e.Message);
            }
        }
    }

    public void Shutdown()
    {
        if (State != LoggerState.Init)
            return;
        App.LogMessageReceivedThreaded -= OnLoggerReceived;
        WriteToFileThread();
        State = LoggerState.Destroy;
        console?.Destroy();
    }

    /// <summary>The engine's threaded log callback: formats and buffers one line.</summary>
    public void OnLoggerReceived(string condition, string stackTrace, LogKind type)
    {
        lock (sync)
        {
            if (State == LoggerState.Destroy)
                return;
            var time = new DateTime(TimeUtil.s_UtcTicks(), DateTimeKind.Utc).ToString(TimeFormat, CultureInfo.InvariantCulture);
            builder.Append('[').Append(time).Append(']').Append(Prefix).Append('[').Append(TypeName(type)).Append("] ")
                .Append(condition).Append('\n');
            if (type is LogKind.Error or LogKind.Exception)
            {
                builder.Append(stackTrace);
                // A stack text without its own final line feed would run into the next line.
                if (!string.IsNullOrEmpty(stackTrace) && stackTrace[^1] != '\n')
                    builder.Append('\n');
                WriteToFileThread();
            }

            var subscribers = loggerReceived;
            // A subscriber that logs would otherwise call itself without end.
            if (subscribers != null && !t_InSubscriber)
                MainThreadUtility.RunOnMainThread(() => Raise(subscribers, condition, stackTrace, type));
        }
    }

    private static void Raise(Action<string, string, LogKind> subscribers, string condition, string stackTrace, LogKind type)
    {
        t_InSubscriber = true;
        try
        {
            subscribers(condition, stackTrace, type);
        }
        finally
        {
            t_InSubscriber = false;
        }
    }

    /// <summary>The line's type name, as the engine's log types are called in log files.</summary>
    public static string TypeName(LogKind type) => type switch
    {
        LogKind.Error => "Error",
        LogKind.Assert => "Assert",
        LogKind.Warning => "Warning",
        LogKind.Exception => "Exception",
        _ => "Log",
    };

    /// <summary>Writes everything buffered, in the order it was logged.</summary>
    public void WriteToFileThread()
    {
        if (State == LoggerState.Destroy)
            return;
        var file = console;
        if (file == null)
            return;
        bool fileLocked = false;
        try
        {
            byte[] bytes;
            lock (sync)
            {
                if (builder.Length == 0)
                    return;
                bytes = Encoding.UTF8.GetBytes(builder.ToString());
                builder.Clear();
                // Taking the file before letting go of the buffer keeps two flushes in buffer order.
                Monitor.Enter(file.sync, ref fileLocked);
            }
            file.Write(bytes);
        }
        finally
        {
            if (fileLocked)
                Monitor.Exit(file.sync);
        }
    }

    /// <summary>Appends the device block to the buffer (not through the line format).</summary>
    public void PrintDeviceInfo()
    {
        var entry = System.Reflection.Assembly.GetEntryAssembly()?.GetName();
        var lines = new (string Format, object? Value)[]
        {
            ("Now Time = {0}", TimeUtil.GetNowDateString("yyyy-MM-dd HH:mm:ss")),
            ("TimeZone = {0}", TimeZoneInfo.Local.DisplayName),
            ("RuntimePlatform = {0}", RuntimeInformation.RuntimeIdentifier),
            ("platform = {0}", "Android"),
            ("bundleIdentifier = {0}", entry?.Name ?? string.Empty),
            ("version = {0}", entry?.Version?.ToString() ?? string.Empty),
            ("systemLanguage = {0}", CultureInfo.InstalledUICulture.EnglishName),
            ("operatingSystem = {0}", RuntimeInformation.OSDescription),
            ("processorType = {0}", RuntimeInformation.ProcessArchitecture),
            ("systemMemorySize = {0} mb", GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)),
            // The desktop build draws through its own backend; no graphics device is known here.
            ("graphicsDeviceVersion = {0}", string.Empty),
            ("graphicsDeviceName = {0}", string.Empty),
            ("graphicsMemorySize = {0} mb", 0),
            ("deviceModel = {0}", RuntimeInformation.OSArchitecture),
            ("deviceName = {0}", Environment.MachineName),
            ("batteryLevel = {0}", -1),
            ("InternalDataPath = {0}", App.InternalDataPath + "/"),
            ("persistentDataPath = {0}", App.PersistentDataPath),
        };
        var block = new StringBuilder("=============================设备信息=============================");
        foreach (var (format, value) in lines)
            block.Append("\r\n").AppendFormat(CultureInfo.InvariantCulture, format, value);
        lock (sync)
            builder.Append(block).Append('\n');
    }

    /// <summary>Starts one archive job of the backup folder unless one is running.</summary>
    public void Compress()
    {
        lock (sync)
        {
            if (isCompressing)
                return;
            isCompressing = true;
        }
        Task.Run(CompressJob);
    }

    private void CompressJob()
    {
        var archive = string.Format("{0}{1}.zip", LogArchivePath, Guid.NewGuid().ToString("D"));
        try
        {
            WriteToFileThread();
            console!.BackupFile();
            FileUtil.DeleteEmptyFolder(LogBackupPath, true);
            var temp = archive + ".part";
            ZipFile.CreateFromDirectory(LogBackupPath, temp);
            File.Move(temp, archive);
            var done = compressFinished;
            if (done != null)
                MainThreadUtility.RunOnMainThread(() => done(null, archive));
        }
        catch (Exception e)
        {
            var done = compressFinished;
            if (done != null)
                MainThreadUtility.RunOnMainThread(() => done(e.ToString(), archive));
        }
        finally
        {
            lock (sync)
                isCompressing = false;
        }
    }

    private static void ReportOwnFailure(string text)
    {
        try
        {
            Console.Error.WriteLine(text);
        }
        catch (IOException)
        {
        }
    }
}
