/*
 * Holds a dropdown option's choices, selection and callback; OptionDropdown writes selections
 * back.
 */
namespace Orvex.Debugger;

public class OptionValueDropdown : OptionValueBase
{
    public string[]? options;
    /// <summary>The selected index.</summary>
    public int value;
    public Action<int>? action;
}
