/*
 * Shows one registered command as a row: ConsoleCommands copies the template and calls
 * SetCommandEntry, and a click hands the kept entry to the input part, which fills the field
 * without running it.
 */
using Platform;
using Platform.UI;

namespace Orvex.Debugger;

/// <summary>A row of the command list: the command's labels; a click picks it.</summary>
public class ConsoleCommandItem : Behaviour
{
    public UILabel? labelEN;
    public UILabel? lableCN;
    public UILabel? labelParam;
    public ConsoleInputPart? consoleInputPart;
    public CommandEntry? commandEntry;

    protected override void OnCreate() => SceneObject.GetComponent<UIButton>()?.OnClick.AddListener(OnClick);

    public void SetCommandEntry(CommandEntry commandEntry)
    {
        this.commandEntry = commandEntry;
        if (labelEN is not null) labelEN.Text = commandEntry.labelEN;
        if (lableCN is not null) lableCN.Text = commandEntry.labelCN;
        if (labelParam is not null) labelParam.Text = commandEntry.labelParam;
    }

    public void OnClick()
    {
        // Without an entry or an input part the click does nothing.
        if (commandEntry is not null) consoleInputPart?.SelectCommand(commandEntry);
    }
}
