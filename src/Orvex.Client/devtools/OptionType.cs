/*
 * Selects which widget template the options page instantiates for an option.
 */
namespace Orvex.Debugger;

public enum OptionType
{
    Label = 0,
    Button = 1,
    Toggle = 2,
    Dropdown = 3,
    Input = 4,
    Slider = 5,
    Image = 6,
    RawImage = 7,
}
