/*
 * Four directions, each named from start to end; LeftToRight is the zero default.
 */
namespace Platform.UI;

public enum UISliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
