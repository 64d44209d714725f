/*
 * Holds a toggle option's state, which OptionToggle updates before invoking the callback.
 */
namespace Orvex.Debugger;

public class OptionValueToggle : OptionValueBase
{
    public string label = "";
    public bool isOn;
    public Action<bool>? action;
}
