/*
 * Holds a text option's content, which OptionInput overwrites when editing ends.
 */
namespace Orvex.Debugger;

public class OptionValueInput : OptionValueBase
{
    public string value = "";
    public Action<string>? action;
}
