using Platform;

namespace Orvex.Debugger;

/// <summary>The panel listing the registered commands; picking one puts its text into the command line.</summary>
public class ConsoleCommands : Behaviour
{
    public Transform? items;
    /// <summary>One row: carries a <see cref="ConsoleCommandItem"/>.</summary>
    public SceneObject? itemTemplate;

    private Action<CommandEntry>? m_OnAdd;

    protected override void OnCreate()
    {
        m_OnAdd = AddCommandEntry;
        var console = OrvexDebugger.Instance;
        console.addCommandEntry += m_OnAdd;
        foreach (var entry in console.CommandEntries.ToArray()) AddCommandEntry(entry);
    }

    protected override void OnDestroy()
    {
        if (m_OnAdd is not null) OrvexDebugger.Instance.addCommandEntry -= m_OnAdd;
    }

    public void AddCommandEntry(CommandEntry commandEntry)
    {
        if (itemTemplate is null || items is null) return;
        var item = ConsoleRows.Add(itemTemplate, items);
        item.GetComponent<ConsoleCommandItem>()?.SetCommandEntry(commandEntry);
    }

    public void OnClickCollider() => SceneObject.SetActive(false);
}
