/*
 * Names four move directions plus None; Left, being zero, is the default.
 */
namespace Platform.UI;

public enum UIMoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}
