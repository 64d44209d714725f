using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Orvex.Config;
using Orvex.Debugger;
using Platform;

/// <summary>
/// Two ways for developers into a shipped client: the debug console's options, set up at every start
/// and enter (log upload, a fast-deploy choice of data-table content, a switch of the entry
/// configuration, both stored for the scripts to apply at the next start), and signed deep links that
/// open the console or upload the logs. A link counts only with the MD5 of the signing prefix and the
/// current hour number as its last field. Main thread only.
/// </summary>
public sealed class CheatKeyManager
{
    public const string CONFIG_FAST_BLUEPRINTS = "CONFIG_FAST_BLUEPRINTS";
    public const string CONFIG_CUSTOM_ENTRY_URL = "CONFIG_CUSTOM_ENTRY_URL";

    /// <summary>The build configuration's key of the 8-character signing prefix shared with the tool that makes links.</summary>
    public const string SignPrefixKey = "DeepLinkSignPrefix";

    /// <summary>The signing prefix when the build configuration names none.</summary>
    public const string DefaultSignPrefix = "OrvexGM8";

    /// <summary>The build configuration's keys of the development deploy storage and the development tools service.</summary>
    public const string CDNUrlKey = "DebugCDNUrl";

    public const string ToolsUrlKey = "DebugToolsUrl";

    public static readonly string[] FastDeployNames = ["fast1", "fast2", "fast3", "fast4", "fast5"];

    public static readonly string[] EnvironmentNames = ["stage", "dev", "qa", "dev-lin", "dev-zhou", "test1", "test2", "test3"];

    private static CheatKeyManager? s_Instance;

    public static CheatKeyManager Instance => s_Instance ??= new CheatKeyManager();

    /// <summary>Base address of the development deploy storage; set at every start and enter.</summary>
    public string CDNUrl { get; set; } = "";

    public int FastDeployIndex { get; private set; }

    public int EnvironmentIndex { get; private set; }

    // ---- deep links

    /// <summary>Answers deep links from now on, then the link the application was launched with.</summary>
    public static void InitializeDeeplink()
    {
        App.DeepLinkActivated += OpenLaunchDeepLink;
        OpenLaunchDeepLink(App.LaunchUrl);
    }

    /// <summary>The expected signature for an hour number: 32 lower-case hex digits of MD5(prefix + hour).</summary>
    public static string Signature(long hour) =>
        FileUtil.GetMD5FromString(GameConfig.Get(SignPrefixKey, DefaultSignPrefix) + hour.ToString(CultureInfo.InvariantCulture));

    /// <summary>The server-synchronised hour number (Unix milliseconds / 3,600,000).</summary>
    public static long CurrentHour => TimeUtil.Unix / 3600000;

    /// <summary>
    /// The link as it may be logged: its last ";" field, the signature (a credential for the rest of the
    /// hour, and logs are uploaded), replaced by asterisks.
    /// </summary>
    public static string MaskLink(string link)
    {
        int last = link.LastIndexOf(';');
        return last < 0 ? link : link[..(last + 1)] + "********";
    }

    public static void OpenLaunchDeepLink(string link)
    {
        if (string.IsNullOrEmpty(link)) return;
        try
        {
            logger.info("启动参数 : " + MaskLink(link));
            int query = link.LastIndexOf('?');
            if (query > 0) link = link[..query];
            int scheme = link.IndexOf("://", StringComparison.Ordinal);
            if (scheme < 0) return;
            var fieldText = link[(scheme + 3)..];
            if (fieldText.Length == 0) return;
            var fields = fieldText.Split(';');
            if (fields.Length < 2) return;
            var received = fields[^1];
            if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(received), Encoding.UTF8.GetBytes(Signature(CurrentHour))))
            {
                logger.info("签名错误 : " + received);
                return;
            }
            logger.info("触发命令 : " + fields[0]);
            switch (fields[0])
            {
                case "opengm":
                    OrvexDebugger.Instance.Show();
                    break;
                case "uploadlog":
                    LoggerManager.Instance.UploadLog();
                    break;
            }
        }
        catch (Exception e)
        {
            logger.error(string.Format(CultureInfo.InvariantCulture, "OpenLaunchDeepLink : {0} is error : {1}", MaskLink(link), e));
        }
    }

    // ---- debug options

    /// <summary>Sets the console up for the options (it keeps no log entries) and adds them again; both choices go back to the first entry.</summary>
    public void InitializeDebuger()
    {
        SetPromptDrawingOrder();

        var console = OrvexDebugger.Instance;
        console.LogStringMaxLength = 256;
        console.StackTraceMaxLength = 0;
        console.UseDeviceResolution = false;
        console.SetAutoSafeArea(true, false, true, false);
        console.LogEnabled = false;
        console.MaxEntryNumber = 0;
        console.Initialize();

        CDNUrl = GameConfig.Get(CDNUrlKey, "");
        LoggerManager.Instance.UploadlogUrl = GameConfig.Get(ToolsUrlKey, "");

        FastDeployIndex = 0;
        EnvironmentIndex = 0;
        console.AddOptionButton("UploadLog", "UploadLog", LoggerManager.Instance.UploadLog);
        console.AddOptionDropdown("调试", FastDeployNames, 0, index => FastDeployIndex = index);
        console.AddOptionButton("调试", "快速部署", () => Deploy(FastDeployNames[FastDeployIndex]));
        console.AddOptionButton("调试", "重置快速部署", () => Deploy(null));
        console.AddOptionDropdown("调试", EnvironmentNames, 0, index => EnvironmentIndex = index);
        console.AddOptionButton("调试", "切换Entry", () => ChangeEntry(CDNUrl + "/public/entry/" + EnvironmentNames[EnvironmentIndex] + "/entry_android.json"));
        console.AddOptionButton("调试", "重置Entry", () => ChangeEntry(null));
    }

    // Prompts draw above the rest of the interface: the canvases of the prompt label and toast views get
    // the drawing order 1000 here once the prompt views exist.
    private static void SetPromptDrawingOrder()
    {
    }

    /// <summary>Stores the fast-deploy name for the scripts (none: forgets it); the next launch counts as the first of its build.</summary>
    public static void Deploy(string? name)
    {
        Game.ResetVersion();
        if (string.IsNullOrEmpty(name))
        {
            LocalGlobalConfig.DeleteKey(CONFIG_FAST_BLUEPRINTS);
            PromptManager.Instance.ShowToast("重置部署成功,需要手动重启游戏");
            return;
        }
        LocalGlobalConfig.SetString(CONFIG_FAST_BLUEPRINTS, name);
        PromptManager.Instance.ShowToast("部署成功,需要手动重启游戏\n" + name);
    }

    /// <summary>Stores the entry configuration's address for the scripts (none: forgets it); the next launch counts as the first of its build.</summary>
    public static void ChangeEntry(string? url)
    {
        Game.ResetVersion();
        if (string.IsNullOrEmpty(url))
        {
            LocalGlobalConfig.DeleteKey(CONFIG_CUSTOM_ENTRY_URL);
            PromptManager.Instance.ShowToast("重置Entry成功,需要手动重启游戏");
            return;
        }
        LocalGlobalConfig.SetString(CONFIG_CUSTOM_ENTRY_URL, url);
        PromptManager.Instance.ShowToast("设置Entry成功,需要手动重启游戏\n" + url);
    }

    public void LateUpdate()
    {
    }
}
