namespace Platform;

/// <summary>
/// The running application: its data folders, the URL it was opened with, its log events and the
/// system's events (low memory, quit request, quitting, deep links, pause and focus). Event handlers may
/// be added and removed from any thread; the events are raised on the main thread, except
/// <see cref="LogMessageReceivedThreaded"/>.
/// </summary>
public static class App
{
    private static string s_DataPath = DefaultDataPath();
    private static string s_LaunchUrl = "";
    private static string s_StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    private static bool s_QuitRequested;
    private static bool s_Paused;
    private static bool s_Focused = true;

    /// <summary>For every log message, on the main thread (messages from other threads a frame later).</summary>
    public static event Action<string, string, LogKind>? LogMessageReceived;

    /// <summary>For every log message, at once, on the thread that logged it.</summary>
    public static event Action<string, string, LogKind>? LogMessageReceivedThreaded;

    public static event Action? LowMemory;

    /// <summary>Asked when the application is to quit; quitting goes ahead only when no handler answers false.</summary>
    public static event Func<bool>? WantsToQuit;

    /// <summary>Raised once when the application is about to end.</summary>
    public static event Action? Quitting;

    /// <summary>A deep link opened the running application; <see cref="LaunchUrl"/> holds it too.</summary>
    public static event Action<string>? DeepLinkActivated;

    /// <summary>The data folder: the XDG data home's "orvex-client" unless the host was given another.</summary>
    public static string DataPath => s_DataPath;

    /// <summary>The folder for content that must survive updates (inside the data folder).</summary>
    public static string PersistentDataPath => Path.Combine(s_DataPath, "persistent");

    /// <summary>The app's private files folder (inside the data folder), in place of the phone's internal storage.</summary>
    public static string InternalDataPath => Path.Combine(s_DataPath, "internal");

    /// <summary>
    /// The package's read-only content folder (the packaged bundles lie under it). Hosts point it at the
    /// content they mount; by default the "StreamingAssets" folder beside the program.
    /// </summary>
    public static string StreamingAssetsPath
    {
        get => s_StreamingAssetsPath;
        set => s_StreamingAssetsPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(value ?? throw new ArgumentNullException(nameof(value))));
    }

    /// <summary>The URL the application was opened with, or the last deep link; empty when none.</summary>
    public static string LaunchUrl => s_LaunchUrl;

    /// <summary>The application's version name, as a phone's package reports it.</summary>
    public static string Version { get; set; } = "1.0.0";

    /// <summary>The application's identifier (its package name on a phone).</summary>
    public static string Identifier { get; set; } = "com.orvex.client";

    /// <summary>Whether the app runs as on a phone, touch first; the desktop program is not one, tests may say so.</summary>
    public static bool IsMobilePlatform { get; set; }

    /// <summary>Whether a host runs frames (updater objects are only made then).</summary>
    public static bool IsPlaying { get; internal set; }

    public static bool IsQuitRequested => s_QuitRequested;

    public static bool IsPaused => s_Paused;

    public static bool IsFocused => s_Focused;

    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "orvex-client");
    }

    /// <summary>Sets the data folder and launch URL; hosts call it before the first frame.</summary>
    public static void Configure(string dataPath, string? launchUrl)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataPath);
        // Unsaved preferences belong to the old folder: written there before it changes.
        Prefs.Unload();
        s_DataPath = Path.GetFullPath(dataPath);
        s_LaunchUrl = launchUrl ?? "";
        Directory.CreateDirectory(s_DataPath);
        Directory.CreateDirectory(PersistentDataPath);
        Directory.CreateDirectory(InternalDataPath);
    }

    internal static void Reset()
    {
        LogMessageReceived = null;
        LogMessageReceivedThreaded = null;
        LowMemory = null;
        WantsToQuit = null;
        Quitting = null;
        DeepLinkActivated = null;
        s_QuitRequested = false;
        s_Paused = false;
        s_Focused = true;
        IsMobilePlatform = false;
        IsPlaying = false;
    }

    /// <summary>Asks to quit; the host ends after the current frame unless a handler of <see cref="WantsToQuit"/> refuses.</summary>
    public static void Quit()
    {
        var handlers = WantsToQuit;
        if (handlers is not null)
        {
            foreach (Func<bool> handler in handlers.GetInvocationList())
            {
                bool allow;
                try { allow = handler(); }
                catch (Exception e) { PlatformLog.Exception(e); allow = true; }
                if (!allow) return;
            }
        }
        s_QuitRequested = true;
    }

    /// <summary>Ends the application after the current frame without asking <see cref="WantsToQuit"/>, as a killed process would.</summary>
    public static void Terminate() => s_QuitRequested = true;

    /// <summary>Raises <see cref="Quitting"/> and saves preferences; the host calls it once at the end.</summary>
    internal static void RaiseQuitting()
    {
        try { Quitting?.Invoke(); } catch (Exception e) { PlatformLog.Exception(e); }
        Prefs.Save();
    }

    public static void RaiseLowMemory()
    {
        try { LowMemory?.Invoke(); } catch (Exception e) { PlatformLog.Exception(e); }
    }

    /// <summary>Delivers a deep link to the running application (hosts and tests).</summary>
    public static void OpenDeepLink(string url)
    {
        s_LaunchUrl = url ?? "";
        try { DeepLinkActivated?.Invoke(s_LaunchUrl); } catch (Exception e) { PlatformLog.Exception(e); }
    }

    /// <summary>The application went to the background (true) or came back; behaviours hear it through OnPause.</summary>
    public static void SetPaused(bool paused)
    {
        if (s_Paused == paused) return;
        s_Paused = paused;
        FrameLoop.RaisePause(paused);
    }

    public static void SetFocused(bool focused)
    {
        if (s_Focused == focused) return;
        s_Focused = focused;
        FrameLoop.RaiseFocus(focused);
    }

    internal static void RaiseLog(string message, string stack, LogKind kind) => LogMessageReceived?.Invoke(message, stack, kind);

    internal static void RaiseLogThreaded(string message, string stack, LogKind kind) => LogMessageReceivedThreaded?.Invoke(message, stack, kind);
}
