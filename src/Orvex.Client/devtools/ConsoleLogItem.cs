/*
 * Shows one LogEntry in the console's virtual list: SetDataContext passes the entry to
 * SetLogEntry, which keeps it so that a click can hand it to the window's ShowLogEntry.
 */
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Debugger;

/// <summary>A row of the console's log list: the kind's icon and the cut text; a click opens the entry in the detail panel.</summary>
public class ConsoleLogItem : Behaviour, IVirtualView
{
    public UIRect? rectTransform;
    public Sprite? spriteInfo;
    public Sprite? spriteWarn;
    public Sprite? spriteError;
    public UIImage? imageLogType;
    public UILabel? textLogStr;
    public ConsoleWindow? consoleWindow;
    public LogEntry? logEntry;

    protected override void OnCreate()
    {
        rectTransform = Transform as UIRect;
        SceneObject.GetComponent<UIButton>()?.OnClick.AddListener(OnClick);
    }

    /// <summary>
    /// The cast throws for data of another type; ConsoleWindow.Transfer adds LogEntry objects to
    /// the list.
    /// </summary>
    public void SetDataContext(object data) => SetLogEntry((LogEntry)data);

    public void SetLogEntry(LogEntry entry)
    {
        logEntry = entry;
        if (textLogStr is not null) textLogStr.Text = entry.LogString;
        if (imageLogType is null) return;
        // A kind outside these three leaves the previous sprite in place; ConsoleWindow.IsMatch
        // rejects such entries before they are queued.
        switch (entry.logType)
        {
            case LogType.Info: imageLogType.Sprite = spriteInfo; break;
            case LogType.Warn: imageLogType.Sprite = spriteWarn; break;
            case LogType.Error: imageLogType.Sprite = spriteError; break;
        }
    }

    public void OnClick()
    {
        if (logEntry is not null) consoleWindow?.ShowLogEntry(logEntry);
    }
}
