/*
 * Names three ways to choose a size; Unconstrained is the zero default.
 */
namespace Platform.UI;

public enum UIFitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}
