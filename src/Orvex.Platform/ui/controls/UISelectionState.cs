/*
 * The states UISelectable picks from its flags, Disabled taking precedence.
 */
namespace Platform.UI;

public enum UISelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
