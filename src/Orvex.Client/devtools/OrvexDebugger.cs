using Platform;
using Platform.Rendering;

namespace Orvex.Debugger;

/// <summary>
/// The model of the in-game developer console: captured log entries, registered commands with their
/// history, options and log operations, and the screen's safe area. It owns the one console window,
/// made from the built-in resource "OrvexDebugger" on first use; the window only reads the model and
/// follows its events.
/// </summary>
/// <remarks>
/// Log capture runs on whatever thread logged, under <see cref="LogLock"/>; host subscribers of
/// <see cref="logMessageReceived"/> are called there and must hand the entry to the main thread
/// themselves. Subscribers made from script functions are never called off the main thread: their
/// entries wait in a bounded queue that the main thread empties at its next frame. Everything else is
/// main-thread only.
/// </remarks>
public class OrvexDebugger
{
    public const string CommandHistoryKey = "Orvex.Debugger.CommandHistory";
    public const string WindowResourceName = "OrvexDebugger";

    // Entries waiting for script subscribers when the main thread falls behind; beyond it the oldest go.
    public const int MaxScriptBacklog = 1000;

    public static readonly OrvexDebugger Instance;
    public static OrvexDebuggerWindow? windowInstance;

    // Explicit, so the console (and its read of the preferences) is made at first use and not earlier.
    static OrvexDebugger() => Instance = new OrvexDebugger();

    public int MaxEntryNumber = 1000;
    public int MaxHistoryNumber = 20;
    public int LogStringMaxLength = 256;
    public int StackTraceMaxLength = 1024;
    public int MinimizeType;
    public bool PrintToWindow = true;
    private List<LogEntry> m_LogEntries = new();
    public List<CommandEntry> CommandEntries = new();
    public List<OptionEntry> OptionEntries = new();
    public List<LogOperationEntry> LogOperationEntries = new();
    public bool LogEnabled = true;
    public bool useDeviceResolution = true;
    public Rect SafeArea;
    public Rect FullArea;

    public Action<LogEntry>? logMessageReceived;
    public Action<CommandEntry>? addCommandEntry;
    public Action<OptionEntry>? addOption;
    public Action<LogOperationEntry>? addLogOperation;
    public Action? safeAreaChanged;
    public Action<string>? executeCommand;

    public CommandHistory commandHistory;
    public bool isInitialize;

    private readonly Lock m_LogLock = new();
    private readonly Action<string, string, LogKind> m_OnLog;

    // The script subscribers' hand-over. m_DrainPosted: a drain is posted and has not run yet.
    private readonly Lock m_ScriptLock = new();
    private readonly Queue<(Action<LogEntry> Handler, LogEntry Entry)> m_ScriptQueue = new();
    private (Action<LogEntry> Handler, LogEntry Entry)[] m_ScriptBatch = new (Action<LogEntry>, LogEntry)[16];
    private bool m_DrainPosted;
    private int m_ScriptDropped;
    private static readonly SendOrPostCallback s_Drain = state => ((OrvexDebugger)state!).DeliverToScripts();

    // Set while this thread raises the log event: a subscriber's own log lines are stored but not
    // raised again, so a subscriber that logs cannot recurse without end.
    [ThreadStatic] private static bool t_Raising;

    public OrvexDebugger()
    {
        m_OnLog = OnLogReceived;
        commandHistory = new CommandHistory(CommandHistoryKey);
        UpdateScreen();
    }

    /// <summary>The lock that guards the captured entries; whoever reads them as a whole takes it.</summary>
    public Lock LogLock => m_LogLock;

    /// <summary>The captured entries, oldest first, at most <see cref="MaxEntryNumber"/> of them.</summary>
    public List<LogEntry> LogEntries
    {
        get
        {
            lock (m_LogLock) return Trimmed();
        }
        set
        {
            lock (m_LogLock)
            {
                m_LogEntries = value ?? new List<LogEntry>();
                m_Dropped = 0;
            }
        }
    }

    // Capture drops the oldest entries logically (m_Dropped counts them at the front of the list) and
    // removes them in one move once a quarter of the limit has gathered, so a full list does not shift
    // all its entries at every message. Every reader goes through Trimmed (under the lock) and sees
    // exactly what trimming at each message would have left.
    private int m_Dropped;

    private static int Slack(int max) => max / 4 + 16;

    private List<LogEntry> Trimmed()
    {
        var entries = m_LogEntries;
        int dropped = Math.Min(m_Dropped, entries.Count);
        if (dropped > 0) entries.RemoveRange(0, dropped);
        m_Dropped = 0;
        return entries;
    }

    // ---- lifecycle and window ----

    public void Initialize()
    {
        if (isInitialize) return;
        isInitialize = true;
        App.LogMessageReceivedThreaded += m_OnLog;
    }

    /// <summary>Unhooks the log, empties the registries, drops every subscriber and destroys the window; settings, areas and history stay.</summary>
    public void Shutdown()
    {
        isInitialize = false;
        App.LogMessageReceivedThreaded -= m_OnLog;
        lock (m_LogLock)
        {
            m_LogEntries.Clear();
            m_Dropped = 0;
        }
        CommandEntries.Clear();
        OptionEntries.Clear();
        LogOperationEntries.Clear();
        logMessageReceived = null;
        addCommandEntry = null;
        addOption = null;
        addLogOperation = null;
        safeAreaChanged = null;
        executeCommand = null;
        lock (m_ScriptLock)
        {
            m_ScriptQueue.Clear();
            m_ScriptDropped = 0;
            // A drain posted into a world that has since been reset never runs; the next hand-over posts anew.
            m_DrainPosted = false;
        }
        DestroyWindow();
    }

    /// <summary>The console window, made from the built-in resource when none is alive; null when the resource is missing.</summary>
    public OrvexDebuggerWindow? WindowInstance
    {
        get
        {
            if (PlatformObject.Exists(windowInstance)) return windowInstance;
            windowInstance = null;
            var template = BuiltinResources.LoadTemplate(WindowResourceName);
            if (template is null)
            {
                logger.error("OrvexDebugger: the built-in window resource \"" + WindowResourceName + "\" is missing");
                return null;
            }
            var obj = PlatformObject.Instantiate(template);
            Scenes.KeepAcrossLoads(obj);
            obj.SetActive(false);
            var window = obj.GetComponent<OrvexDebuggerWindow>();
            if (window is null)
            {
                logger.error("OrvexDebugger: the window resource \"" + WindowResourceName + "\" has no OrvexDebuggerWindow on its root");
                PlatformObject.Destroy(obj);
                return null;
            }
            windowInstance = window;
            return window;
        }
        set
        {
            if (ReferenceEquals(value, windowInstance)) return;
            DestroyWindow();
            windowInstance = value;
        }
    }

    public static void DestroyWindow()
    {
        var window = windowInstance;
        windowInstance = null;
        if (PlatformObject.Exists(window)) PlatformObject.Destroy(window!.SceneObject);
    }

    public void Show() => WindowInstance?.SceneObject.SetActive(true);

    public void Hide()
    {
        if (PlatformObject.Exists(windowInstance)) windowInstance!.SceneObject.SetActive(false);
    }

    public bool IsShow() => PlatformObject.Exists(windowInstance) && windowInstance!.SceneObject.ActiveInHierarchy;

    public void SetVisiable(bool visiable)
    {
        if (visiable) Show();
        else Hide();
    }

    public void SetTabVisiable(bool visiable) => WindowInstance?.SetTabVisiable(visiable);

    public void Minimize() => WindowInstance?.OnClickMinimize();

    public void Maximize() => WindowInstance?.OnClickMaximize();

    public void SetAutoSafeArea(bool minimizeWidth, bool minimizeHeight, bool maximizeWidth, bool maximizeHeight) =>
        WindowInstance?.SetAutoSafeArea(minimizeWidth, minimizeHeight, maximizeWidth, maximizeHeight);

    // ---- log entries ----

    /// <summary>The capture step, for every message of the engine's log, on the thread that logged it.</summary>
    public void OnLogReceived(string logString, string stackTrace, LogKind logType)
    {
        if (!LogEnabled) return;
        var type = logType switch
        {
            LogKind.Error or LogKind.Assert or LogKind.Exception => LogType.Error,
            LogKind.Warning => LogType.Warn,
            _ => LogType.Info,
        };
        var entry = new LogEntry(type, logString, stackTrace);
        lock (m_LogLock)
        {
            var entries = m_LogEntries;
            entries.Add(entry);
            int max = Math.Max(0, MaxEntryNumber);
            if (entries.Count - m_Dropped > max) m_Dropped = entries.Count - max;
            if (m_Dropped > Slack(max)) Trimmed();
        }
        RaiseLogMessage(entry);
    }

    private void RaiseLogMessage(LogEntry entry)
    {
        var handlers = logMessageReceived;
        if (handlers is null || t_Raising) return;
        t_Raising = true;
        try
        {
            if (FrameLoop.IsMainThread) handlers(entry);
            else if (handlers.HasSingleTarget) Dispatch(handlers, entry);
            else
                foreach (var handler in handlers.GetInvocationList()) Dispatch((Action<LogEntry>)handler, entry);
        }
        finally
        {
            t_Raising = false;
        }
    }

    private void Dispatch(Action<LogEntry> handler, LogEntry entry)
    {
        if (OrvexDelegateFactoryManager.IsScriptDelegate(handler)) HandToScripts(handler, entry);
        else handler(entry);
    }

    private void HandToScripts(Action<LogEntry> handler, LogEntry entry)
    {
        bool post;
        lock (m_ScriptLock)
        {
            if (m_ScriptQueue.Count >= MaxScriptBacklog)
            {
                m_ScriptQueue.Dequeue();
                m_ScriptDropped++;
            }
            m_ScriptQueue.Enqueue((handler, entry));
            post = !m_DrainPosted;
            m_DrainPosted = true;
        }
        if (post) MainThreadContext.Instance.Post(s_Drain, this);
    }

    /// <summary>Entries waiting for script subscribers (the main thread delivers them at its next frame).</summary>
    public int PendingForScripts
    {
        get { lock (m_ScriptLock) return m_ScriptQueue.Count; }
    }

    // On the main thread: every waiting entry, in capture order, to the script subscriber it was raised for.
    private void DeliverToScripts()
    {
        int count, dropped;
        lock (m_ScriptLock)
        {
            m_DrainPosted = false;
            count = m_ScriptQueue.Count;
            if (m_ScriptBatch.Length < count) m_ScriptBatch = new (Action<LogEntry>, LogEntry)[Math.Max(count, m_ScriptBatch.Length * 2)];
            for (int i = 0; i < count; i++) m_ScriptBatch[i] = m_ScriptQueue.Dequeue();
            dropped = m_ScriptDropped;
            m_ScriptDropped = 0;
        }
        if (dropped > 0) logger.warn("OrvexDebugger: " + dropped + " log entries were dropped before the main thread could hand them to scripts");
        bool outer = t_Raising;
        t_Raising = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var (handler, entry) = m_ScriptBatch[i];
                m_ScriptBatch[i] = default;
                try { handler(entry); }
                catch (Exception e) { logger.error("OrvexDebugger: a script log subscriber failed: " + e); }
            }
        }
        finally
        {
            t_Raising = outer;
        }
    }

    public List<LogEntry> FindAll(Predicate<LogEntry> match)
    {
        lock (m_LogLock) return Trimmed().FindAll(match);
    }

    public int Count(LogType logType)
    {
        lock (m_LogLock)
        {
            int n = 0;
            foreach (var entry in Trimmed())
                if (entry.logType == logType) n++;
            return n;
        }
    }

    /// <summary>Empties the captured entries; the window's list keeps its rows.</summary>
    public void Clear()
    {
        lock (m_LogLock)
        {
            m_LogEntries.Clear();
            m_Dropped = 0;
        }
    }

    public void AddLogOperation(string label, Action<LogEntry>? action)
    {
        var entry = new LogOperationEntry(label, action);
        LogOperationEntries.Add(entry);
        addLogOperation?.Invoke(entry);
    }

    // ---- commands ----

    public CommandEntry AddCommandEntry(string labelEN, string labelCN, string labelParam, string command)
    {
        var entry = new CommandEntry(labelCN, labelEN, labelParam, command);
        CommandEntries.Add(entry);
        addCommandEntry?.Invoke(entry);
        return entry;
    }

    /// <summary>Records the command in the history and raises <see cref="executeCommand"/>; subscribers interpret it.</summary>
    public void ExecuteCommand(string command)
    {
        commandHistory.AddHistory(command);
        executeCommand?.Invoke(command);
    }

    public void ClearExecuteCommand() => executeCommand = null;

    public CommandHistory CommandHistory => commandHistory;

    public string LastCommand => commandHistory.Last();

    public string NextCommand => commandHistory.Next();

    // ---- options ----

    /// <summary>Registers an option and raises <see cref="addOption"/>; null, and nothing added, when a non-empty key is taken.</summary>
    public OptionEntry? AddOption(string key, string title, OptionType type, OptionValueBase value)
    {
        key ??= "";
        if (key.Length > 0)
        {
            foreach (var option in OptionEntries)
                if (option.key == key) return null;
        }
        var entry = new OptionEntry(key, title, type, value);
        OptionEntries.Add(entry);
        addOption?.Invoke(entry);
        return entry;
    }

    public OptionEntry? AddOptionLabel(string title, string label, string key = "") =>
        AddOptionLabel(title, 0, 0, label, key);

    public OptionEntry? AddOptionLabel(string title, int width, int height, string label, string key = "") =>
        AddOptionLabel(title, new OptionValueLabel { width = width, height = height, label = label }, key);

    public OptionEntry? AddOptionLabel(string title, OptionValueLabel value, string key = "") =>
        AddOption(key, title, OptionType.Label, value);

    public OptionEntry? AddOptionButton(string title, string label, Action? action, string key = "") =>
        AddOptionButton(title, 0, 0, label, action, key);

    public OptionEntry? AddOptionButton(string title, int width, int height, string label, Action? action, string key = "") =>
        AddOptionButton(title, new OptionValueButton { width = width, height = height, label = label, action = action }, key);

    public OptionEntry? AddOptionButton(string title, OptionValueButton value, string key = "") =>
        AddOption(key, title, OptionType.Button, value);

    public OptionEntry? AddOptionToggle(string title, string label, bool isOn, Action<bool>? action, string key = "") =>
        AddOptionToggle(title, 0, 0, label, isOn, action, key);

    public OptionEntry? AddOptionToggle(string title, int width, int height, string label, bool isOn, Action<bool>? action, string key = "") =>
        AddOptionToggle(title, new OptionValueToggle { width = width, height = height, label = label, isOn = isOn, action = action }, key);

    public OptionEntry? AddOptionToggle(string title, OptionValueToggle value, string key = "") =>
        AddOption(key, title, OptionType.Toggle, value);

    public OptionEntry? AddOptionDropdown(string title, string[]? options, int value, Action<int>? action, string key = "") =>
        AddOptionDropdown(title, 0, 0, options, value, action, key);

    public OptionEntry? AddOptionDropdown(string title, int width, int height, string[]? options, int value, Action<int>? action, string key = "") =>
        AddOptionDropdown(title, new OptionValueDropdown { width = width, height = height, options = options, value = value, action = action }, key);

    public OptionEntry? AddOptionDropdown(string title, OptionValueDropdown value, string key = "") =>
        AddOption(key, title, OptionType.Dropdown, value);

    public OptionEntry? AddOptionInput(string title, string value, Action<string>? action, string key = "") =>
        AddOptionInput(title, 0, 0, value, action, key);

    public OptionEntry? AddOptionInput(string title, int width, int height, string value, Action<string>? action, string key = "") =>
        AddOptionInput(title, new OptionValueInput { width = width, height = height, value = value ?? "", action = action }, key);

    public OptionEntry? AddOptionInput(string title, OptionValueInput value, string key = "") =>
        AddOption(key, title, OptionType.Input, value);

    public OptionEntry? AddOptionSlider(string title, float value, float min, float max, string format, Action<float>? action, string key = "") =>
        AddOptionSlider(title, 0, 0, value, min, max, format, action, key);

    public OptionEntry? AddOptionSlider(string title, int width, int height, float value, float min, float max, string format, Action<float>? action, string key = "") =>
        AddOptionSlider(title, new OptionValueSlider { width = width, height = height, value = value, min = min, max = max, format = format ?? "", action = action }, key);

    public OptionEntry? AddOptionSlider(string title, OptionValueSlider value, string key = "") =>
        AddOption(key, title, OptionType.Slider, value);

    public OptionEntry? AddOptionImage(string title, Sprite? sprite, string key = "") =>
        AddOptionImage(title, 0, 0, sprite, key);

    public OptionEntry? AddOptionImage(string title, int width, int height, Sprite? sprite, string key = "") =>
        AddOptionImage(title, new OptionValueImage { width = width, height = height, sprite = sprite }, key);

    public OptionEntry? AddOptionImage(string title, OptionValueImage value, string key = "") =>
        AddOption(key, title, OptionType.Image, value);

    public OptionEntry? AddOptionRawImage(string title, Texture? texture, Rect uvRect, string key = "") =>
        AddOptionRawImage(title, 0, 0, texture, uvRect, key);

    public OptionEntry? AddOptionRawImage(string title, int width, int height, Texture? texture, Rect uvRect, string key = "") =>
        AddOptionRawImage(title, new OptionValueRawImage { width = width, height = height, texture = texture, uvRect = uvRect }, key);

    public OptionEntry? AddOptionRawImage(string title, OptionValueRawImage value, string key = "") =>
        AddOption(key, title, OptionType.RawImage, value);

    // ---- screen ----

    /// <summary>
    /// Reads the safe area and the full area again and raises <see cref="safeAreaChanged"/>. The desktop
    /// window is the display, so the device resolution and the rendering surface are the same size.
    /// </summary>
    public void UpdateScreen()
    {
        SafeArea = Screen.SafeArea;
        FullArea = new Rect(0, 0, Screen.Width, Screen.Height);
        safeAreaChanged?.Invoke();
    }

    /// <summary>Follows the safe area; the console window calls it once per frame while it is active.</summary>
    public void Update()
    {
        if (Screen.SafeArea != SafeArea) UpdateScreen();
    }

    public bool UseDeviceResolution
    {
        get => useDeviceResolution;
        set
        {
            if (useDeviceResolution == value) return;
            useDeviceResolution = value;
            UpdateScreen();
        }
    }
}
