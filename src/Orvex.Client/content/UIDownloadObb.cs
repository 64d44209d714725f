#pragma warning disable IDE1006 // member names are the ones the scene sets
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Commons.Util;
using Platform;
using Platform.UI;
using Platform.Web;

/// <summary>
/// The first screen: makes sure the app's expansion file is there before anything else runs. With the
/// file present it loads the scene "01-Launch"; without it, it checks that the expansion folder can be
/// written (asking for the storage permission when it cannot), fetches the entry configuration, picks
/// the entry for the app's version, downloads the expansion file with a progress bar and restarts the
/// app. Every error shows the retry button, which starts over. The scene sets the three controls
/// before the component is created (on an object activated after they are set).
/// </summary>
public class UIDownloadObb : Behaviour
{
    public const string EntryPath = "/public/entry/prod/entry_android.json";

    /// <summary>The server folder of this build's expansion file.</summary>
    public const string BuildID = "20240110-204014";

    public const string LaunchScene = "01-Launch";

    /// <summary>The entry configuration is read whole; a longer answer is refused.</summary>
    public const int MaxEntryBytes = 1 << 20;

    private const int c_MaxEntryDepth = 16;

    private static string? s_EntryUrl;

    /// <summary>
    /// The address of the entry configuration: its host is a deployment setting, the build
    /// configuration's "EntryUrl", unless the program was given another (null goes back to the setting).
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string EntryUrl
    {
        get => s_EntryUrl ?? Orvex.Config.GameConfig.Get("EntryUrl");
        set => s_EntryUrl = value;
    }

    public UIScrollbar? scrollbar;
    public UILabel? text;
    public UIButton? retry;

    private string obbPath = "";
    private string obbFileName = "";
    private string obbFile = "";
    private Orvex.Util.DownloadFile? downloadFile;

    public string ObbFile => obbFile;

    public Orvex.Util.DownloadFile? Download => downloadFile;

    protected override void OnCreate()
    {
        EngineUtil.InvariantCulture();
        LoggerManager.Instance.Initialize();
        obbPath = OrvexPluginUtil.getObbDir();
        obbFileName = "main." + OrvexPluginUtil.GetVersionNumber() + "." + App.Identifier + ".obb";
        obbFile = Path.Combine(obbPath, obbFileName);
        retry?.OnClick.AddListener(CheckDownload);
        SetText("loading");
        SetActive(retry, false);
        SetActive(scrollbar, true);
        Screen.SleepTimeout = -1;
        CheckLiuHaiPing();
    }

    protected override void OnStart() => CheckDownload();

    protected override void OnFixedUpdate()
    {
        var download = downloadFile;
        if (download is null || download.FileLength <= 0) return;
        if (scrollbar is not null) scrollbar.Size = download.Percent;
        SetText(EngineUtil.GetMemory(download.DownLength) + "/" + EngineUtil.GetMemory(download.FileLength));
    }

    protected override void OnDestroy()
    {
        downloadFile?.Destroy();
        downloadFile = null;
    }

    public void CheckLiuHaiPing()
    {
        var safe = Screen.SafeArea;
        if (Screen.Width - safe.Width < 1 || text is null) return;
        logger.info(string.Format("刘海屏位置 X:{0} ", safe.X));
        var rect = (UIRect)text.Transform;
        rect.AnchoredPosition += new System.Numerics.Vector2(safe.X, 0);
    }

    public void CheckDownload()
    {
        SetText("loading");
        if (scrollbar is not null) scrollbar.Size = 0;
        SetActive(retry, false);
        SetActive(scrollbar, true);
        if (!CheckPermissions()) return;
        var url = EntryUrl;
        var versionName = App.Version;
        logger.info("请求entry:" + url + "  versionName:" + versionName);
        HttpRequest request;
        try
        {
            request = HttpUtil.httpGet(url, (code, error, bytes, _, _) => OnEntry(code, error, bytes, versionName));
        }
        catch (Exception e) when (e is ArgumentException or UriFormatException)
        {
            ShowError("请求Entry失败 : " + e.Message);
            return;
        }
        request.Request.Download = new MemoryDownload { MaxLength = MaxEntryBytes };
        request.Send();
    }

    /// <summary>Whether the entry may be fetched: false when the file is already there (the game starts) or the folder cannot be written.</summary>
    public bool CheckPermissions()
    {
        if (File.Exists(obbFile))
        {
            StartGame();
            return false;
        }
        try
        {
            var test = obbPath + "/test";
            FileUtil.CreateFile(test, new byte[1]);
            File.Delete(test);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            RequestPermissions();
            LoggerManager.Instance.TraceLaunchError("访问Obb目录失败:" + e.Message);
            return false;
        }
    }

    public void RequestPermissions()
    {
        ShowError("没有存储权限,开始申请权限");
        OrvexPluginUtil.Alert("NOTICE", "This game will need storage permission to run.", null,
            "CONFIRM", () => OrvexPluginUtil.RequestPermission("android.permission.READ_EXTERNAL_STORAGE;android.permission.WRITE_EXTERNAL_STORAGE"),
            null, null,
            "Go to settings", OrvexPluginUtil.OpenSetting);
    }

    public void ShowError(string error)
    {
        SetActive(retry, true);
        SetActive(scrollbar, false);
        logger.info(error);
    }

    public void StartGame() => Scenes.Load(LaunchScene);

    private void OnEntry(int code, string error, byte[]? bytes, string versionName)
    {
        if (code != 0)
        {
            ShowError("请求Entry失败 : " + error);
            return;
        }
        try
        {
            var body = new UTF8Encoding(false).GetString(bytes ?? []);
            logger.info("请求entry成功,versionName:" + versionName + " " + body);
            var entries = JsonNode.Parse(body, documentOptions: new JsonDocumentOptions { MaxDepth = c_MaxEntryDepth }) as JsonArray
                ?? throw new InvalidDataException("the entry configuration is not an array");
            var entry = GetEntryInfo(entries, versionName) ?? throw new InvalidDataException("no entry for " + versionName + " and no default entry");
            var obbUrl = entry["ObbUrl"] is JsonValue value && value.TryGetValue<string>(out var text) ? text
                : throw new InvalidDataException("the entry has no \"ObbUrl\"");
            var address = obbUrl + BuildID + "/" + obbFileName;
            downloadFile?.Destroy();
            // The version name guards a partial file: only the same app version resumes it.
            downloadFile = new Orvex.Util.DownloadFile(address, obbFile, versionName, DownloadFileFinished);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or OverflowException or InvalidOperationException or ArgumentException)
        {
            ShowError("[DownloadObb]Entry 处理失败 : " + e.Message);
        }
    }

    /// <summary>
    /// The entry for <paramref name="version"/>: the first whose "Version" list names it exactly or by a
    /// range low-high (both ends included), with the keys it lacks taken from the last "Default" entry
    /// seen before the walk stopped; the default entry alone when none matches; null without either.
    /// </summary>
    public static JsonObject? GetEntryInfo(JsonArray entries, string version)
    {
        long number = EngineUtil.GetVersionNumber(version);
        JsonObject? versionEntry = null, defaultEntry = null;
        foreach (var node in entries)
        {
            if (versionEntry is not null && defaultEntry is not null) break;
            if (node is not JsonObject entry || entry["Version"] is not JsonArray versions)
                throw new InvalidDataException("every entry must be an object with a \"Version\" array");
            foreach (var item in versions)
            {
                if (item is not JsonValue value || !value.TryGetValue<string>(out var text))
                    throw new InvalidDataException("every \"Version\" of an entry must be a text");
                if (text == "Default")
                {
                    defaultEntry = entry;
                    continue;
                }
                if (versionEntry is not null) continue;
                bool matches;
                int dash = text.IndexOf('-');
                if (dash >= 0)
                    matches = EngineUtil.GetVersionNumber(text[..dash]) <= number && number <= EngineUtil.GetVersionNumber(text[(dash + 1)..]);
                else
                    matches = text == version;
                if (matches) versionEntry = entry;
            }
        }
        if (versionEntry is null) return defaultEntry;
        if (defaultEntry is not null && !ReferenceEquals(defaultEntry, versionEntry))
        {
            foreach (var (key, value) in defaultEntry)
                if (!versionEntry.ContainsKey(key)) versionEntry[key] = value?.DeepClone();
        }
        return versionEntry;
    }

    public void DownloadFileFinished(int errorCode, string errorMessage, string? fileName, byte[]? buffer) =>
        Orvex.NewTimer.LooperManager.Instance.Run(_ =>
        {
            if (errorCode == 0)
            {
                OrvexPluginUtil.RestartApp();
                return;
            }
            ShowError(string.Format("下载文件[{0}] 失败:{1} - {2}", fileName, errorCode, errorMessage));
        }, 0, null);

    private void SetText(string value)
    {
        if (text is not null) text.Text = value;
    }

    private static void SetActive(SceneComponent? component, bool active)
    {
        if (component is not null && PlatformObject.Exists(component)) component.SceneObject.SetActive(active);
    }
}
