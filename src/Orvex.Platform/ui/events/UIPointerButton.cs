/*
 * Tells pointer buttons apart; Left is zero, so new pointer data starts there.
 */
namespace Platform.UI;

public enum UIPointerButton
{
    Left,
    Right,
    Middle,
}
