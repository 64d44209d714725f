/*
 * Holds a button option's caption and click callback; a null callback does nothing.
 */
namespace Orvex.Debugger;

public class OptionValueButton : OptionValueBase
{
    public string label = "";
    public Action? action;
}
