namespace Orvex.Debugger;

/// <summary>The command line of the minimised console, with a button that maximises the window again.</summary>
public class MiniCommandWindow : ConsoleInputPart
{
    public void OnClickMaximize() => OrvexDebugger.Instance.Maximize();
}
