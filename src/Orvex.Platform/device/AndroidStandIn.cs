/*
 * Maps Java class names to C# lambdas, so that code written against Android's Java classes runs on
 * a desktop. Install has to run first: it clears the recorded state, wires one activity to its
 * player, views and keyboard dialog, and registers the class models with JavaBridge. Handlers that
 * stand for an action write it down through Note, and some also drive App or Vibration. Tests then
 * read Record and Alerts, and play the user's part through AnswerAlert, DeniedPermissions and the
 * settable properties.
 */
using System.Globalization;

namespace Platform.Device;

/// <summary>
/// The desktop implementations of the Java classes the client calls: the engine's player activity and
/// its views, the Android framework classes it touches (intents, processes, rectangles, the
/// notification manager) and the game's own plug-in classes. They answer as a phone would and record
/// what a phone would do, so tests read the record and raise the answers a user would give.
/// </summary>
public static class AndroidStandIn
{
    /// <summary>The engine's Android player class; its static field "currentActivity" is the running activity.</summary>
    public const string PlayerClassName = "platform.player.PlayerActivity";

    /// <summary>The activity's field that holds the engine's player object.</summary>
    public const string PlayerField = "mPlayer";

    /// <summary>
    /// The models are registered under these names, so each must equal the class name the calling
    /// code asks the bridge for.
    /// </summary>
    public const string PluginClassName = "com.orvex.plugin.OrvexUtil";
    public const string ToolsClassName = "tarvik.tools.TarvikTools";
    public const string VibrateClassName = "com.pellaro.NativeVibrate";

    /// <summary>
    /// Each flag is a single bit, so callers combine them with OR: new task with clear task gives
    /// 0x10008000.
    /// </summary>
    public const int FLAG_ACTIVITY_NEW_TASK = 0x10000000;
    public const int FLAG_ACTIVITY_CLEAR_TOP = 0x04000000;
    public const int FLAG_ACTIVITY_CLEAR_TASK = 0x00008000;

    /// <summary>A native alert waiting for the user's choice.</summary>
    public sealed record Alert(string Id, string? Title, string? Message, bool Cancelable, string? Button1, string? Button2, string? Button3);

    /// <summary>
    /// Guards the record and the alert list, which handlers append to while a test may be reading
    /// them.
    /// </summary>
    private static readonly object s_Sync = new();
    private static readonly List<string> s_Record = [];
    private static readonly List<Alert> s_Alerts = [];
    /// <summary>
    /// Ordinal comparison makes permission names case-sensitive, so a refusal has to be spelled
    /// exactly as the game asks for it.
    /// </summary>
    private static readonly HashSet<string> s_Denied = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until Install builds it; the player class's static field reads it at each access.
    /// </summary>
    private static JavaInstance? s_Activity;
    /// <summary>
    /// Created by the first call to the vibrator's Instance and dropped by Install.
    /// </summary>
    private static JavaInstance? s_Vibrator;

    /// <summary>The on-screen keyboard's height in pixels (0: hidden); the visible frame shrinks by it.</summary>
    public static int KeyboardHeight { get; set; }

    /// <summary>Whether the app may post notifications.</summary>
    public static bool NotificationsEnabled { get; set; } = true;

    /// <summary>The app's version code, as the package reports it.</summary>
    public static int VersionCode { get; set; } = 1;

    /// <summary>What the phone was asked to do, in order ("OpenSetting", "startActivity home", ...).</summary>
    public static string[] Record
    {
        get
        {
            // Returns a copy, so a caller can enumerate it while handlers go on adding entries.
            lock (s_Sync) return [.. s_Record];
        }
    }

    /// <summary>Alerts shown and not yet answered, oldest first.</summary>
    public static Alert[] Alerts
    {
        get
        {
            lock (s_Sync) return [.. s_Alerts];
        }
    }

    /// <summary>Permissions the user refuses; every other one is granted when asked for.</summary>
    public static ISet<string> DeniedPermissions => s_Denied;

    /// <summary>
    /// The user taps a choice of a shown alert (0 cancel, 1 to 3 the buttons): the plug-in answers the
    /// game's receiver "OrvexPluginUtilNotify" with "choice:id", as the phone's plug-in does.
    /// </summary>
    public static void AnswerAlert(string id, int choice)
    {
        // Removes every alert with this id, and the message goes out even when none matched. The
        // lock is released before sending, so the receiver never runs under it. Choice 2 on alert
        // "quit" sends "2:quit".
        lock (s_Sync) s_Alerts.RemoveAll(a => a.Id == id);
        NativeMessages.Send("OrvexPluginUtilNotify", "OnAlertClick", choice.ToString(CultureInfo.InvariantCulture) + ":" + id);
    }

    /// <summary>
    /// Can be called again to start afresh: the activity and the models are rebuilt each time, so
    /// Java objects obtained earlier belong to the previous set.
    /// </summary>
    internal static void Install()
    {
        lock (s_Sync)
        {
            s_Record.Clear();
            s_Alerts.Clear();
            s_Denied.Clear();
        }
        KeyboardHeight = 0;
        NotificationsEnabled = true;
        Vibration.Reset();
        s_Vibrator = null;

        var rect = new JavaClassModel("android.graphics.Rect");
        // Sizes are computed from the edge fields at each call. The casts need all four to be
        // present, which NewRect ensures by starting them at zero.
        rect.Constructor(_ => NewRect())
            .Method("height", (r, _) => (int)r.Fields["bottom"]! - (int)r.Fields["top"]!)
            .Method("width", (r, _) => (int)r.Fields["right"]! - (int)r.Fields["left"]!);
        // A view reports its own "height" field when it has one and the screen height otherwise,
        // so one model serves both the player's view and the keyboard's decor view.
        var view = new JavaClassModel("android.view.View")
            .Method("getHeight", (v, _) => v.Fields.TryGetValue("height", out var h) ? h : Screen.Height)
            .Method("getWindowVisibleDisplayFrame", (_, args) =>
            {
                // Fills the caller's rectangle in place instead of returning one. On a screen 1920
                // high with a keyboard of 600, bottom becomes 1320, and so does the rectangle's
                // height.
                var frame = (JavaInstance)args[0]!;
                frame.Fields["left"] = 0;
                frame.Fields["top"] = 0;
                frame.Fields["right"] = Screen.Width;
                frame.Fields["bottom"] = Screen.Height - KeyboardHeight;
                return null;
            });
        var window = new JavaClassModel("android.view.Window")
            .Method("getDecorView", (w, _) => w.Fields["decor"]);
        var dialog = new JavaClassModel("android.app.Dialog")
            .Method("getWindow", (d, _) => d.Fields["window"]);
        var player = new JavaClassModel("platform.player.Player")
            .Method("getView", (p, _) => p.Fields["view"]);
        var intent = new JavaClassModel("android.content.Intent");
        // The action is taken only from a string in first position; with no arguments, or another
        // type there, it stays null.
        intent.Constructor(args => NewIntent(args.Length > 0 ? args[0] as string : null))
            .StaticValue("ACTION_MAIN", "android.intent.action.MAIN")
            .StaticValue("CATEGORY_HOME", "android.intent.category.HOME")
            .StaticValue("FLAG_ACTIVITY_NEW_TASK", FLAG_ACTIVITY_NEW_TASK)
            .StaticValue("FLAG_ACTIVITY_CLEAR_TOP", FLAG_ACTIVITY_CLEAR_TOP)
            .StaticValue("FLAG_ACTIVITY_CLEAR_TASK", FLAG_ACTIVITY_CLEAR_TASK)
            .Method("setFlags", (i, args) =>
            {
                // Replaces earlier flags rather than adding to them, and returns the same intent
                // so calls can be chained.
                i.Fields["flags"] = (int)args[0]!;
                return i;
            })
            .Method("addCategory", (i, args) =>
            {
                i.Fields["category"] = args[0] as string;
                return i;
            });
        var packageManager = new JavaClassModel("android.content.pm.PackageManager")
            .Method("getLaunchIntentForPackage", (_, args) =>
            {
                // Answers for whatever package name is given, without a check that such an app
                // exists. The stored name is what startActivity later records.
                var launch = NewIntent("android.intent.action.MAIN");
                launch.Fields["package"] = args[0] as string;
                return launch;
            });
        var activity = new JavaClassModel("android.app.Activity")
            .Method("getPackageManager", (_, _) => new JavaInstance(packageManager))
            .Method("getPackageName", (_, _) => App.Identifier)
            .Method("startActivity", (_, args) =>
            {
                var started = (JavaInstance)args[0]!;
                // Going to the home screen puts the app in the background, hence the pause. Other
                // intents are only recorded.
                if (started.Fields.GetValueOrDefault("category") as string == "android.intent.category.HOME")
                {
                    Note("startActivity home");
                    App.SetPaused(true);
                }
                else
                {
                    // The package is preferred to the action as the name. A launch intent for
                    // "a.b" with flags 0x10008000 records "startActivity a.b flags 0x10008000";
                    // unset flags print as eight zeros.
                    Note("startActivity " + (started.Fields.GetValueOrDefault("package") ?? started.Fields.GetValueOrDefault("action")) +
                        " flags 0x" + ((int)(started.Fields.GetValueOrDefault("flags") ?? 0)).ToString("x8", CultureInfo.InvariantCulture));
                }
                return null;
            })
            .Method("finish", (_, _) =>
            {
                Note("finish");
                return null;
            });
        // The lambda reads s_Activity when the field is fetched, so it may be set up here before
        // the activity is assigned below.
        var playerClass = new JavaClassModel(PlayerClassName).StaticField("currentActivity", () => s_Activity);
        var process = new JavaClassModel("android.os.Process")
            .Static("myPid", _ => Environment.ProcessId)
            .Static("killProcess", args =>
            {
                // The request is recorded for whatever process id is passed, but only our own id
                // ends the loop.
                Note("killProcess " + Convert.ToString(args[0], CultureInfo.InvariantCulture));
                // The desktop ends the frame loop, never the process that may be running tests.
                if (args[0] is int pid && pid == Environment.ProcessId) App.Terminate();
                return null;
            });
        var notifications = new JavaClassModel("androidx.core.app.NotificationManagerCompat");
        // One model plays both roles: its static "from" returns an instance of itself.
        // NotificationsEnabled is read at each call, so a test can change it after Install.
        notifications.Static("from", _ => new JavaInstance(notifications))
            .Method("areNotificationsEnabled", (_, _) => NotificationsEnabled);

        var playerObject = new JavaInstance(player);
        playerObject.Fields["view"] = new JavaInstance(view);
        var keyboard = new JavaInstance(dialog);
        var keyboardWindow = new JavaInstance(window);
        var decor = new JavaInstance(view);
        // An explicit zero keeps this view from falling back to the screen height.
        decor.Fields["height"] = 0;
        keyboardWindow.Fields["decor"] = decor;
        keyboard.Fields["window"] = keyboardWindow;
        // The engine's keyboard input dialog, obfuscated to a one-letter field on the player.
        playerObject.Fields["b"] = keyboard;
        s_Activity = new JavaInstance(activity);
        // Completes the chain callers walk: the activity's player field, then that player's view
        // or keyboard dialog.
        s_Activity.Fields[PlayerField] = playerObject;

        // Registration comes last, when the objects are fully wired. The Environment model has no
        // members and only lets the class name resolve.
        foreach (var model in new[] { rect, view, window, dialog, player, intent, packageManager, activity, playerClass, process, notifications,
            new JavaClassModel("android.os.Environment"), Plugin(), Tools(), Vibrator() })
            JavaBridge.Register(model);

        JavaInstance NewRect()
        {
            var r = new JavaInstance(rect);
            r.Fields["left"] = r.Fields["top"] = r.Fields["right"] = r.Fields["bottom"] = 0;
            return r;
        }

        JavaInstance NewIntent(string? action)
        {
            var i = new JavaInstance(intent);
            i.Fields["action"] = action;
            return i;
        }
    }

    /// <summary>
    /// Queries answer directly with a value, while actions go through Note or Done, so only actions
    /// appear in the record.
    /// </summary>
    private static JavaClassModel Plugin() => new JavaClassModel(PluginClassName)
        .Static("InitContext", _ => null)
        .Static("GetManufacturer", _ => "Orvex")
        .Static("GetModel", _ => "Desktop")
        .Static("GetSystemVersion", _ => Environment.OSVersion.VersionString)
        .Static("GetPackageName", _ => App.Identifier)
        .Static("GetSDKVersion", _ => 34)
        .Static("GetVersionName", _ => App.Version)
        .Static("GetVersionNumber", _ => VersionCode.ToString(CultureInfo.InvariantCulture))
        .Static("OpenSetting", _ => Done("OpenSetting"))
        .Static("GotoAltStore", args => Done("GotoAltStore " + args[0]))
        .Static("RestartApp", _ =>
        {
            Note("RestartApp");
            App.Terminate();
            return null;
        })
        .Static("CheckPermission", args => !s_Denied.Contains((string)args[0]!))
        .Static("RequestPermission", args => Done("RequestPermission " + args[0]))
        .Static("ShouldShowRequestPermissionRationale", args => s_Denied.Contains((string)args[0]!))
        .Static("InstallNewApk", args =>
        {
            // Reports false after recording, as nothing is installed here.
            Note("InstallNewApk " + args[0]);
            return false;
        })
        .Static("Alert", args =>
        {
            // The argument count is checked first because the reads below index up to 6: id,
            // title, message, cancelable, then three button texts.
            if (args.Length != 7) throw new JavaException("java.lang.NoSuchMethodError: Alert takes 7 arguments, not " + args.Length);
            var alert = new Alert((string)args[0]!, args[1] as string, args[2] as string, (bool)args[3]!, args[4] as string, args[5] as string, args[6] as string);
            // The alert stays pending until AnswerAlert is called with its id.
            lock (s_Sync) s_Alerts.Add(alert);
            Note("Alert " + alert.Id + " " + alert.Title);
            return null;
        });

    private static JavaClassModel Tools() => new JavaClassModel(ToolsClassName)
        .Static("InitContext", _ => null)
        .Static("getObbDir", _ => Path.Combine(App.DataPath, "obb"));

    private static JavaClassModel Vibrator()
    {
        var model = new JavaClassModel(VibrateClassName);
        // Later calls return the same instance until Install clears it. The model is held in a
        // local so this lambda can refer to it.
        model.Static("Instance", _ => s_Vibrator ??= new JavaInstance(model))
            .Method("Init", (_, _) => null)
            .Method("StartVibrator", (_, args) =>
            {
                // Type and amplitude are only recorded; the second argument alone reaches
                // Vibration.
                Note($"StartVibrator type {args[0]} amplitude {args[2]}");
                Vibration.Vibrate((int)args[1]!);
                return null;
            });
        return model;
    }

    /// <summary>
    /// Returns null, the answer of a Java void method, so an action fits in a single expression.
    /// </summary>
    private static object? Done(string what)
    {
        Note(what);
        return null;
    }

    private static void Note(string what)
    {
        // The lock covers just the append; logging happens outside it.
        lock (s_Sync) s_Record.Add(what);
        PlatformLog.Info("Android: " + what);
    }
}
