namespace Orvex.Debugger;

/// <summary>A registered console command: its labels for the command list and the text it puts into the command input.</summary>
public class CommandEntry
{
    public string labelCN;
    public string labelEN;
    public string labelParam;
    public string command;

    public CommandEntry(string labelCN, string labelEN, string labelParam, string command)
    {
        this.labelCN = labelCN ?? "";
        this.labelEN = labelEN ?? "";
        this.labelParam = labelParam ?? "";
        this.command = command ?? "";
    }
}
