using Platform;
using Platform.UI;

namespace Orvex.Debugger;

/// <summary>
/// The console page: the captured log entries in a virtual list, filtered by kind and by a search
/// text, a detail panel for one entry, and the command line. Entries arrive on the logging thread and
/// wait in a locked queue; at most <see cref="MaxTransferPerFrame"/> of them enter the list per frame,
/// so a burst is spread over frames. The counts tell how many entries of each kind are in the list.
/// </summary>
public class ConsoleWindow : ConsoleInputPart
{
    public const int MaxTransferPerFrame = 20;

    public UITextInput? inputSearch;
    public VirtualVerticalLayoutGroup? listView;
    public ConsoleLogInfo? logInfo;
    public ConsoleLogFilter? infoFilter;
    public ConsoleLogFilter? warnFilter;
    public ConsoleLogFilter? errorFilter;
    public Queue<LogEntry> addEntries = new();
    public string search = "";

    private readonly Lock m_QueueLock = new();
    private readonly LogEntry[] m_Batch = new LogEntry[MaxTransferPerFrame];
    private Action<LogEntry>? m_OnLog;

    protected override void OnCreate()
    {
        base.OnCreate();
        inputSearch?.OnEndEdit.AddListener(OnSearchChanged);
        addEntries = new Queue<LogEntry>();
        m_OnLog = LogMessageReceived;
        OrvexDebugger.Instance.logMessageReceived += m_OnLog;
        UpdateAllLogs();
    }

    protected override void OnDestroy()
    {
        // A window destroyed without a shutdown of the console must not stay subscribed.
        if (m_OnLog is not null) OrvexDebugger.Instance.logMessageReceived -= m_OnLog;
    }

    /// <summary>On the logging thread: queues an entry that passes the search and the filters.</summary>
    public void LogMessageReceived(LogEntry logEntry)
    {
        if (!OrvexDebugger.Instance.PrintToWindow) return;
        var text = search;
        if (text.Length > 0 && !logEntry.logString.Contains(text, StringComparison.Ordinal)) return;
        if (!IsMatch(logEntry)) return;
        lock (m_QueueLock) addEntries.Enqueue(logEntry);
    }

    public bool IsMatch(LogEntry logEntry) => logEntry.logType switch
    {
        LogType.Info => infoFilter is { isOn: true },
        LogType.Warn => warnFilter is { isOn: true },
        LogType.Error => errorFilter is { isOn: true },
        _ => false,
    };

    /// <summary>Empties the list and queues every captured entry that passes the search and the filters.</summary>
    public void UpdateAllLogs()
    {
        listView?.ClearItems();
        lock (m_QueueLock) addEntries.Clear();
        SetCounts(0);
        var console = OrvexDebugger.Instance;
        var text = search;
        lock (console.LogLock)
        {
            foreach (var entry in console.LogEntries)
            {
                if (text.Length > 0 && !entry.logString.Contains(text, StringComparison.Ordinal)) continue;
                if (!IsMatch(entry)) continue;
                lock (m_QueueLock) addEntries.Enqueue(entry);
            }
        }
    }

    public void OnSearchChanged(string text)
    {
        search = text ?? "";
        UpdateAllLogs();
    }

    public void ShowLogEntry(LogEntry logEntry)
    {
        if (logInfo is null) return;
        logInfo.SceneObject.SetActive(true);
        logInfo.SetLogEntry(logEntry);
    }

    /// <summary>Empties the list; the captured entries stay, so the next refresh shows them again.</summary>
    public void OnClickClear()
    {
        listView?.ClearItems();
        lock (m_QueueLock) addEntries.Clear();
        SetCounts(0);
    }

    public void OnClickStickToBottom()
    {
        if (listView?.ScrollRect is { } scroll) scroll.VerticalNormalizedPosition = 0f;
    }

    /// <summary>Entries waiting to enter the list.</summary>
    public int Pending
    {
        get { lock (m_QueueLock) return addEntries.Count; }
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        Transfer();
    }

    /// <summary>Moves up to twenty waiting entries into the list, counting each under its kind's filter.</summary>
    public void Transfer()
    {
        int n = 0;
        lock (m_QueueLock)
            while (n < MaxTransferPerFrame && addEntries.Count > 0) m_Batch[n++] = addEntries.Dequeue();
        for (int i = 0; i < n; i++)
        {
            var entry = m_Batch[i];
            m_Batch[i] = null!;
            var filter = entry.logType switch
            {
                LogType.Error => errorFilter,
                LogType.Warn => warnFilter,
                LogType.Info => infoFilter,
                _ => null,
            };
            if (filter is not null) filter.Count++;
            listView?.AddItem(entry);
        }
    }

    private void SetCounts(int value)
    {
        if (infoFilter is not null) infoFilter.Count = value;
        if (warnFilter is not null) warnFilter.Count = value;
        if (errorFilter is not null) errorFilter.Count = value;
    }
}
