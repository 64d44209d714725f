using Platform;

namespace Orvex.Debugger;

/// <summary>Opens the console window on a key press (F1 by default) and closes it on the next.</summary>
public class OrvexDebuggerHotkey : Behaviour
{
    public Key key = Key.F1;

    protected override void OnUpdate()
    {
        if (!InputState.GetKeyDown(key)) return;
        var console = OrvexDebugger.Instance;
        console.SetVisiable(!console.IsShow());
    }
}
