namespace Orvex.Debugger;

/// <summary>A button of the log detail panel: its label and what it does with the entry shown.</summary>
public class LogOperationEntry
{
    public string label;
    public Action<LogEntry>? action;

    public LogOperationEntry(string label, Action<LogEntry>? action)
    {
        this.label = label ?? "";
        this.action = action;
    }
}
