using Platform;
using Platform.UI;

namespace Orvex.Debugger;

/// <summary>The detail panel of one log entry: its full text and a button per registered log operation, which acts on the entry shown when it is clicked.</summary>
public class ConsoleLogInfo : Behaviour
{
    public UILabel? text;
    public Transform? buttons;
    /// <summary>One operation button: a button with a text child.</summary>
    public SceneObject? itemTemplate;
    public LogEntry? logEntry;

    private Action<LogOperationEntry>? m_OnAdd;

    protected override void OnCreate()
    {
        m_OnAdd = AddLogOperation;
        var console = OrvexDebugger.Instance;
        console.addLogOperation += m_OnAdd;
        foreach (var operation in console.LogOperationEntries.ToArray()) AddLogOperation(operation);
    }

    protected override void OnDestroy()
    {
        if (m_OnAdd is not null) OrvexDebugger.Instance.addLogOperation -= m_OnAdd;
    }

    public void AddLogOperation(LogOperationEntry logOperation)
    {
        if (itemTemplate is null || buttons is null) return;
        var item = ConsoleRows.Add(itemTemplate, buttons);
        if (item.GetComponentInChildren<UILabel>() is { } label) label.Text = logOperation.label;
        item.GetComponent<UIButton>()?.OnClick.AddListener(() =>
        {
            if (logEntry is not null) logOperation.action?.Invoke(logEntry);
        });
    }

    public void SetLogEntry(LogEntry logEntry)
    {
        this.logEntry = logEntry;
        if (text is not null) text.Text = logEntry.LogInfo;
    }

    /// <summary>A click outside the panel closes it.</summary>
    public void OnClickCollider() => SceneObject.SetActive(false);
}
