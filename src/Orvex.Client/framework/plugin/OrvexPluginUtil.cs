using Platform.Device;

namespace Commons.Util;

/// <summary>
/// The game's own Android plug-in: device facts, permissions, native alerts, the settings page,
/// restart, package install and the expansion-file folder. Its class handles are made at first use
/// and kept; a failure of that first use reaches the caller and leaves the facade unusable until
/// the next call tries again.
/// </summary>
public static class OrvexPluginUtil
{
    private static JavaRef? s_JavaClass;
    private static JavaRef? s_TarvikToolsJavaClass;
    private static JavaRef? s_EnvironmentClass;
    private static int s_World = -1;

    public static JavaRef JavaClass => Ready().Plugin;

    public static JavaRef TarvikToolsJavaClass => Ready().Tools;

    /// <summary>"android.os.Environment", kept for callers; nothing here uses it.</summary>
    public static JavaRef EnvironmentClass => Ready().Environment;

    // Handles belong to one world of the bridge; a new world (a new process on a phone) makes them again.
    private static (JavaRef Plugin, JavaRef Tools, JavaRef Environment) Ready()
    {
        if (s_World == JavaBridge.World && s_JavaClass is not null) return (s_JavaClass, s_TarvikToolsJavaClass!, s_EnvironmentClass!);
        s_JavaClass = null;
        var plugin = JavaBridge.FindClass(AndroidStandIn.PluginClassName);
        var tools = JavaBridge.FindClass(AndroidStandIn.ToolsClassName);
        var environment = JavaBridge.FindClass("android.os.Environment");
        JavaRef? player = null, activity = null;
        try
        {
            player = JavaBridge.FindClass(AndroidStandIn.PlayerClassName);
            activity = player.ReadStatic<JavaRef>("currentActivity");
            plugin.InvokeStatic("InitContext", activity);
            tools.InvokeStatic("InitContext", activity);
        }
        finally
        {
            activity?.Dispose();
            player?.Dispose();
        }
        OrvexPluginUtilNotify.Init();
        s_TarvikToolsJavaClass = tools;
        s_EnvironmentClass = environment;
        s_JavaClass = plugin;
        s_World = JavaBridge.World;
        return (plugin, tools, environment);
    }

    public static string GetManufacturer() => JavaClass.InvokeStatic<string>("GetManufacturer");

    public static string GetModel() => JavaClass.InvokeStatic<string>("GetModel");

    public static string GetSystemVersion() => JavaClass.InvokeStatic<string>("GetSystemVersion");

    public static string GetPackageName() => JavaClass.InvokeStatic<string>("GetPackageName");

    public static float GetSDKVersion() => JavaClass.InvokeStatic<int>("GetSDKVersion");

    public static string GetVersionName() => JavaClass.InvokeStatic<string>("GetVersionName");

    /// <summary>The app's version code as text; the expansion-file name is built from it.</summary>
    public static string GetVersionNumber() => JavaClass.InvokeStatic<string>("GetVersionNumber");

    public static string GetSystemOS() => "android";

    public static void OpenSetting() => JavaClass.InvokeStatic("OpenSetting");

    public static void OpenAltAppStore(string packageName) => JavaClass.InvokeStatic("GotoAltStore", packageName);

    public static void RestartApp() => JavaClass.InvokeStatic("RestartApp");

    public static bool CheckPermission(string permission) => JavaClass.InvokeStatic<bool>("CheckPermission", permission);

    /// <summary>Asks for one or more permissions, their names separated by ";".</summary>
    public static void RequestPermission(string permissions) => JavaClass.InvokeStatic("RequestPermission", permissions);

    public static bool ShouldShowRequestPermissionRationale(string permission) =>
        JavaClass.InvokeStatic<bool>("ShouldShowRequestPermissionRationale", permission);

    public static bool InstallNewApk(string apkPath) => JavaClass.InvokeStatic<bool>("InstallNewApk", apkPath);

    /// <summary>The folder of the app's expansion files.</summary>
    public static string getObbDir() => TarvikToolsJavaClass.InvokeStatic<string>("getObbDir");

    // Settings and ad hooks that mean nothing on this platform.
    public static string GetUserSettingString(string key, string def) => "";

    public static bool GetUserSettingBool(string key, bool def) => def;

    public static void SetUserSettingString(string key, string value)
    {
    }

    public static void SetUserSettingBool(string key, bool value)
    {
    }

    public static void SetUserSettingInt(string key, int value)
    {
    }

    public static void SetAdvertiserTrackingEnabled(bool enabled)
    {
    }

    public static void InitAdNetworkSdk(string appId)
    {
    }

    public static bool AppInsideRate() => false;

    public static bool IsAppInstalled(string urlScheme) => false;

    /// <summary>Through the support library's notification manager; every handle made is released, also on failure.</summary>
    public static bool areNotificationsEnabled()
    {
        JavaRef? player = null, activity = null, compat = null, manager = null;
        try
        {
            player = JavaBridge.FindClass(AndroidStandIn.PlayerClassName);
            activity = player.ReadStatic<JavaRef>("currentActivity");
            compat = JavaBridge.FindClass("androidx.core.app.NotificationManagerCompat");
            manager = compat.InvokeStatic<JavaRef>("from", activity);
            return manager.Invoke<bool>("areNotificationsEnabled");
        }
        finally
        {
            manager?.Dispose();
            compat?.Dispose();
            activity?.Dispose();
            player?.Dispose();
        }
    }

    /// <summary>
    /// Shows a native alert; the tapped choice comes back later to <see cref="OrvexPluginUtilNotify"/>
    /// and runs its action. Without a cancel action the alert cannot be cancelled.
    /// </summary>
    public static void Alert(string title, string message, Action? cancelAction, string? button1, Action? button1Action,
        string? button2, Action? button2Action, string? button3, Action? button3Action)
    {
        var plugin = JavaClass;
        var id = Guid.NewGuid().ToString();
        OrvexPluginUtilNotify.SetAlertAction(id, [cancelAction, button1Action, button2Action, button3Action]);
        plugin.InvokeStatic("Alert", id, title, message, cancelAction != null, button1, button2, button3);
    }
}
