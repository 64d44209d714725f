using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Orvex.Config;
using Platform;
using Platform.Device;

/// <summary>
/// The engine library's operations that are not about the scene (the versions aside): the short base-32 form of numbers, GUIDs, hexadecimal text, AES in CBC mode, zip archives,
/// the process culture, device facts, Android actions, screen rotation, HTTP with fallback servers, the
/// storage paths scripts read and the development copy of the common scripts.
/// </summary>
public static partial class EngineUtil
{
    // ---- values fixed at first use

    private static bool s_StaticsTaken;
    private static bool s_IsLandscape, s_IsPortrait;
    private static string s_Version = "", s_BuildVersion = "";

    // Taken together at first use and never again, as a phone's build and screen are fixed for a process.
    private static void TakeStatics()
    {
        if (s_StaticsTaken) return;
        s_IsLandscape = Screen.Width >= Screen.Height;
        s_IsPortrait = Screen.Height >= Screen.Width;
        s_Version = App.Version;
        s_BuildVersion = GameConfig.Get("BuildID");
        s_StaticsTaken = true;
    }

    /// <summary>Whether the screen was at least as wide as high at first use (a later rotation does not change it).</summary>
    public static bool IsLandscape
    {
        get
        {
            TakeStatics();
            return s_IsLandscape;
        }
    }

    public static bool IsPortrait
    {
        get
        {
            TakeStatics();
            return s_IsPortrait;
        }
    }

    /// <summary>The application's version name.</summary>
    public static string Version
    {
        get
        {
            TakeStatics();
            return s_Version;
        }
    }

    /// <summary>The build configuration's "BuildID"; empty when it has none.</summary>
    public static string BuildVersion
    {
        get
        {
            TakeStatics();
            return s_BuildVersion;
        }
    }

    /// <summary>Forgets the values taken at first use, so that a test world starts like a new process.</summary>
    [UnGenerateOrvex]
    public static void ResetStatics()
    {
        s_StaticsTaken = false;
        s_PlayerObject = null;
        s_Rect = null;
    }

    // ---- storage paths (plain concatenations: a doubled separator is part of the value)

    public const string FileListJson = "FileList.json";

    public static string PersistentDataPath => PathUtil.PersistentDataPath;
    public static string InternalDataPath => PathUtil.InternalDataPath;
    public static string AssetBundlesPath => PersistentDataPath + "AssetBundles/";
    public static string AssetBundlesMainPath => AssetBundlesPath + "/assetbundles/";
    public static string AssetBundlesMainJson => AssetBundlesMainPath + "/FileList.json";
    public static string AssetBundlesPatchPath => AssetBundlesPath + "/patches/";
    public static string BlueprintsPath => AssetBundlesPath + "/blueprints/";
    public static string BlueprintsJson => BlueprintsPath + "/FileList.json";
    public static string ApkJson => AssetBundlesPath + "/apkJson/FileList.json";
    public static string DownloadPath => PersistentDataPath + "Download/";
    public static string DownloadAssetBundleMainPath => DownloadPath + "/assetbundles/";
    public static string DownloadAssetBundlesPatchPath => DownloadPath + "/patches/";
    public static string DownloadBlueprintsPath => DownloadPath + "/blueprints/";
    public static string DownloadApkPath => PersistentDataPath + "Apks/";
    public static string ImageCachePath => PersistentDataPath + "ImageCache/";

    // ---- encodings

    /// <summary>The digits 2 to 9 and the capital letters without I and O.</summary>
    public const string base32 = "23456789ABCDEFGHJKLMNPQRSTUVWXYZ";

    public const int division = 32;

    /// <summary>The base-32 form, most significant symbol first; defined for values from 0.</summary>
    public static string ChangeLongToBase32(long value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        Span<char> text = stackalloc char[13];
        int at = text.Length;
        while (true)
        {
            text[--at] = base32[(int)(value % division)];
            if (value < division) break;
            value /= division;
        }
        return new string(text[at..]);
    }

    /// <summary>The number of a base-32 form in any letter case; -1 for a symbol outside the alphabet.</summary>
    public static long ChangeBase32ToLong(string? text)
    {
        long result = 0;
        foreach (char c in (text ?? "").ToUpperInvariant())
        {
            int index = base32.IndexOf(c);
            if (index < 0) return -1;
            result = unchecked(result * division + index);
        }
        return result;
    }

    /// <summary>A new random GUID's 16 bytes (first three fields little-endian) as base64: 24 characters ending "==".</summary>
    public static string GenerateGUID() => Convert.ToBase64String(Guid.NewGuid().ToByteArray());

    public static string ByteToString(byte[]? buffer) => buffer is null ? "" : Convert.ToHexStringLower(buffer);

    /// <summary>AES-CBC with PKCS#7 padding under the caller's key (16, 24 or 32 bytes) and 16-byte vector; no key is built in.</summary>
    public static byte[] AesEncrypt(byte[] encrypt, byte[] key, byte[] iv)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptCbc(encrypt, iv, PaddingMode.PKCS7);
    }

    public static byte[] AesDecrypt(byte[] decrypt, byte[] key, byte[] iv)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.DecryptCbc(decrypt, iv, PaddingMode.PKCS7);
    }

    /// <summary>A zip archive of the folder at the optimal level; with <paramref name="includeBaseDirectory"/> the folder's name is its top entry.</summary>
    public static void Compression(string sourceDirectoryName, string destinationArchiveFileName, bool includeBaseDirectory) =>
        ZipFile.CreateFromDirectory(sourceDirectoryName, destinationArchiveFileName, CompressionLevel.Optimal, includeBaseDirectory);

    /// <summary>The same at a level: 0 optimal, 1 fastest, 2 no compression.</summary>
    public static void Compression(string sourceDirectoryName, string destinationArchiveFileName, int level, bool includeBaseDirectory)
    {
        var compression = level switch
        {
            0 => CompressionLevel.Optimal,
            1 => CompressionLevel.Fastest,
            2 => CompressionLevel.NoCompression,
            _ => throw new ArgumentOutOfRangeException(nameof(level), level, "0 optimal, 1 fastest, 2 no compression"),
        };
        ZipFile.CreateFromDirectory(sourceDirectoryName, destinationArchiveFileName, compression, includeBaseDirectory);
    }

    // ---- platform

    /// <summary>Number formats, parsing, upper-casing and comparison follow invariant rules on this thread and every later one.</summary>
    public static void InvariantCulture()
    {
        TakeStatics();
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }

    public static string GetMemory(long by) => MainThreadUtility.GetMemory(by);

    public static PlatformType PlatformType => MainThreadUtility.PlatformType;

    private static JavaRef? s_PlayerObject;
    private static JavaRef? s_Rect;
    private static int s_JavaWorld = -1;

    /// <summary>
    /// The on-screen keyboard's height in pixels: the input field's height when asked for, plus the
    /// display's full height less the game view's visible frame. 0 when the view or the keyboard's
    /// dialog cannot be found.
    /// </summary>
    public static int GetKeyboardHeight(bool includeInput)
    {
        if (s_JavaWorld != JavaBridge.World) (s_PlayerObject, s_Rect, s_JavaWorld) = (null, null, JavaBridge.World);
        if (s_PlayerObject is null)
        {
            using var player = JavaBridge.FindClass(AndroidStandIn.PlayerClassName);
            using var activity = player.ReadStatic<JavaRef>("currentActivity");
            s_PlayerObject = activity.Read<JavaRef>(AndroidStandIn.PlayerField);
        }
        using var view = s_PlayerObject.Invoke<JavaRef>("getView");
        using var dialog = s_PlayerObject.Read<JavaRef>("b");
        if (view is null || dialog is null) return 0;
        int input = 0;
        if (includeInput)
        {
            using var window = dialog.Invoke<JavaRef>("getWindow");
            using var decor = window?.Invoke<JavaRef>("getDecorView");
            input = decor?.Invoke<int>("getHeight") ?? 0;
        }
        s_Rect ??= JavaBridge.New("android.graphics.Rect");
        view.Invoke("getWindowVisibleDisplayFrame", s_Rect);
        return input + Screen.Height - s_Rect.Invoke<int>("height");
    }

    /// <summary>One vibration, when the device has a vibrator.</summary>
    public static void Vibrate()
    {
        if (Vibration.IsSupported) Vibration.Vibrate();
    }

    /// <summary>Sends the app to the background by opening the home screen.</summary>
    public static void BackHome()
    {
        using var player = JavaBridge.FindClass(AndroidStandIn.PlayerClassName);
        using var activity = player.ReadStatic<JavaRef>("currentActivity");
        using var intentClass = JavaBridge.FindClass("android.content.Intent");
        using var intent = JavaBridge.New("android.content.Intent", intentClass.ReadStatic<string>("ACTION_MAIN"));
        using var flagged = intent.Invoke<JavaRef>("setFlags", intentClass.ReadStatic<int>("FLAG_ACTIVITY_NEW_TASK"));
        using var home = intent.Invoke<JavaRef>("addCategory", intentClass.ReadStatic<string>("CATEGORY_HOME"));
        activity.Invoke("startActivity", intent);
    }

    /// <summary>Relaunches the app through its launch intent, finishes the activity and ends the process.</summary>
    public static void RestartGame()
    {
        using var player = JavaBridge.FindClass(AndroidStandIn.PlayerClassName);
        using var activity = player.ReadStatic<JavaRef>("currentActivity");
        using var packageManager = activity.Invoke<JavaRef>("getPackageManager");
        using var intent = packageManager.Invoke<JavaRef>("getLaunchIntentForPackage", App.Identifier);
        using var intentClass = JavaBridge.FindClass("android.content.Intent");
        int flags = intentClass.ReadStatic<int>("FLAG_ACTIVITY_NEW_TASK") | intentClass.ReadStatic<int>("FLAG_ACTIVITY_CLEAR_TOP")
            | intentClass.ReadStatic<int>("FLAG_ACTIVITY_CLEAR_TASK");
        using var flagged = intent.Invoke<JavaRef>("setFlags", flags);
        activity.Invoke("startActivity", intent);
        activity.Invoke("finish");
        using var process = JavaBridge.FindClass("android.os.Process");
        process.InvokeStatic("killProcess", process.InvokeStatic<int>("myPid"));
    }

    /// <summary>True allows both landscape sides; false keeps the current landscape side (other orientations change nothing).</summary>
    public static void SetScreenRotatable(bool rotatable)
    {
        if (rotatable)
        {
            Screen.AutorotateToLandscapeLeft = true;
            Screen.AutorotateToLandscapeRight = true;
        }
        else if (Screen.Orientation == ScreenOrientation.LandscapeRight)
        {
            Screen.AutorotateToLandscapeLeft = false;
        }
        else if (Screen.Orientation == ScreenOrientation.LandscapeLeft)
        {
            Screen.AutorotateToLandscapeRight = false;
        }
    }

    public static string GetSuperAccessToken() => "";

    public static bool NativeMessageBox(string title, string message, string ok, string cancel) => true;

    public static void FixShader(PlatformObject? obj)
    {
    }

    // ---- HTTP with fallbacks

    /// <summary>Each fallback base followed by the path of <paramref name="originalUrl"/>; empty (and logged) when it has no path.</summary>
    public static string[] GetEntryFallbackUrls(string originalUrl, string[]? fallbackUrl)
    {
        if (fallbackUrl is null || fallbackUrl.Length == 0) return [];
        try
        {
            int start = originalUrl.StartsWith("https://", StringComparison.Ordinal) ? 8 : 7;
            int slash = originalUrl.IndexOf('/', start);
            if (slash < 0) throw new FormatException("no path after the host of " + originalUrl);
            var path = originalUrl[slash..];
            var urls = new string[fallbackUrl.Length];
            for (int i = 0; i < urls.Length; i++) urls[i] = fallbackUrl[i] + path;
            return urls;
        }
        catch (Exception e)
        {
            logger.error("解析FallbackURL失败: {0}", e.ToString());
            return [];
        }
    }

    /// <summary>
    /// GET of <paramref name="originalUrl"/>, then of each fallback in turn, one at a time, until one
    /// succeeds; <paramref name="callBack"/> hears the outcome once: the success, or the last failure with
    /// every attempt's error text joined by " - ".
    /// </summary>
    public static void HttpGetFallback(string originalUrl, string[]? fallbackUrl, HttpListener callBack, Action<HttpRequest>? updateRequest, int timeout)
    {
        var fallbacks = GetEntryFallbackUrls(originalUrl, fallbackUrl);
        var errors = new StringBuilder();
        int next = 0;
        bool waiting = false;
        HttpListener listener = null!;
        listener = (code, error, bytes, url, handler) =>
        {
            // A request calls again with -1 when its listener failed; the attempt has been answered by then.
            if (!waiting) return;
            waiting = false;
            if (code == 0)
            {
                callBack(code, error, bytes, url, handler);
                return;
            }
            errors.Append(error);
            if (next < fallbacks.Length)
            {
                errors.Append(" - ");
                Request(fallbacks[next++]);
                return;
            }
            callBack(code, errors.ToString(), bytes, url, handler);
        };
        Request(originalUrl);

        void Request(string url)
        {
            var request = HttpUtil.httpGet(url, listener);
            request.Request.Timeout = timeout;
            waiting = true;
            request.Send();
            updateRequest?.Invoke(request);
        }
    }

    // ---- development tool

    /// <summary>
    /// Copies the common scripts of a development checkout ("../Common/Scripts/*.script") into
    /// "Assets/ScriptOrvex/Game/Common" as ".im.orv" files, deletes the ones no longer there and
    /// rewrites "ImportCommon.orv"; true when anything changed.
    /// </summary>
    public static bool CopyCommonScript()
    {
        var source = Path.GetFullPath("../Common/Scripts/");
        if (!Directory.Exists(source)) return false;
        var target = Path.GetFullPath("Assets/ScriptOrvex/Game/Common");
        Directory.CreateDirectory(target);
        bool changed = false;
        var copied = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(source, "*.script", SearchOption.TopDirectoryOnly))
        {
            var to = Path.GetFullPath(target + "/" + Path.GetFileNameWithoutExtension(file) + ".im.orv");
            changed |= FileUtil.SyncFile(file, to);
            copied.Add(to);
        }
        foreach (var file in Directory.GetFiles(target, "*.orv", SearchOption.TopDirectoryOnly))
        {
            if (Path.GetFileNameWithoutExtension(file) == "ImportCommon" || copied.Contains(Path.GetFullPath(file))) continue;
            File.Delete(file);
            changed = true;
        }
        if (!changed) return false;
        var imports = new StringBuilder();
        foreach (var file in Directory.GetFiles(target, "*.orv", SearchOption.TopDirectoryOnly))
        {
            var name = Path.GetFileName(file);
            if (name == "ImportCommon.orv") continue;
            imports.Append("#import 'Common/").Append(name).Append("'\n");
        }
        File.WriteAllText(target + "/ImportCommon.orv", imports.ToString(), new UTF8Encoding(false));
        return true;
    }
}
