/*
 * Holds the text of a display-only option, which has no callback.
 */
namespace Orvex.Debugger;

public class OptionValueLabel : OptionValueBase
{
    public string label = "";
}
